using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A hermit crab of two hit points: hidden in its shell at two, out of it at one. A hit brings it out, a heal sends
/// it back in; when it counts for a mission it runs to the counter, otherwise it dies with the common burst.
/// </summary>
public class ObjectTileSpecialHermitCrab : ObjectTileSpecialRecovery
{
    /// <summary>How long the crab holds its cell while it comes out of its shell.</summary>
    public const float ComeOutTime = 0.7f;
    /// <summary>How long the crab holds its cell while it goes back in.</summary>
    public const float GoInTime = 0.5f;

    public TweenController? m_goTcToIn;
    public TweenController? m_goTcToOut;
    public TweenController? m_goTcIn;
    public TweenController? m_goTcOut;
    /// <summary>The row's sprite name; the looks come from the animations.</summary>
    public string spriteName = string.Empty;
    public int m_duraionMax;
    protected bool m_isPlayingMissionAni;

    public bool isPlayingMissionAni => m_isPlayingMissionAni;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTcToIn?.Reset();
        m_goTcToOut?.Reset();
        m_goTcIn?.Reset();
        m_goTcOut?.Reset();
        m_isPlayingMissionAni = false;
        if (spriteName.Length == 0)
        {
            CSVObjectTileInfo? csv = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialHermitCrab);
            if (csv == null)
                Debug.LogError("[ ObjectTileSpecialHermitCrab ] : null == csv ");
            else
            {
                spriteName = csv.spriteName;
                m_duraionMax = csv.duration;
            }
        }
        base.Init(pos, layerIdx, parent);
    }

    public override void UpdateIcon()
    {
        switch (m_duration.Data)
        {
            case 2:
                m_goTcOut?.DisableOpenAnim();
                m_goTcToOut?.SetStartOpenAni();
                m_goTcIn?.PlayTweenOpenAnim();
                break;
            case 1:
                m_goTcIn?.DisableOpenAnim();
                m_goTcToIn?.SetStartOpenAni();
                m_goTcOut?.PlayTweenOpenAnim();
                break;
        }
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        if (m_duration.Data == 2)
            BoardServices.PlaySound(CSVSoundInfo.Key.HermitCrabClose);
        else if (m_duration.Data == 1)
            BoardServices.PlaySound(CSVSoundInfo.Key.HermitCrabOpen);
    }

    public override IEnumerator CoUpdateDurationByDamage()
    {
        float time = 0f;
        if (m_duration.Data == 2)
        {
            m_goTcIn?.DisableOpenAnim();
            m_goTcOut?.DisableOpenAnim();
            m_goTcToIn?.PlayTweenOpenAnim();
            time = GoInTime;
        }
        else if (m_duration.Data == 1)
        {
            m_goTcIn?.DisableOpenAnim();
            m_goTcOut?.DisableOpenAnim();
            m_goTcToOut?.PlayTweenOpenAnim();
            time = ComeOutTime;
        }
        m_parent?.SetLockTime(m_pos.x, m_pos.y, time);
        if (time > 0f)
            yield return new WaitForSeconds(time);
        yield return StartCoroutine(base.CoUpdateDurationByDamage());
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        int before = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        // Only the killing hit plays the common death; hits taken while it is already dying play nothing.
        if (before > 0 && m_duration.Data == 0 && !m_isPlayingMissionAni)
        {
            PlayEffectAt(GameValue.EffectType.EffectDestroyCommon, Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.SpecialTileDestroyCommon);
        }
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        PlayEffectAt(GameValue.EffectType.TileHermitCrabDestroy, m_goIcon?.Transform.Position ?? Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.HermitCrabDestroy);
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowHermitCrab);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionHermitCrab flight)
        {
            Debug.LogError("[ObjectTileSpecialHermitCrab] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = MissionFlightStart();
        flight.Init(currSpriteName, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        m_isPlayingMissionAni = true;
        return flight;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }

    public override int GetHelpfulMissionPriorityNum() => m_duration.Data == 1 ? 10 : 1;
}
