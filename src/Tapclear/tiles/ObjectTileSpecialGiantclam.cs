using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A giant clam that opens a little more at each hit and closes again when it heals; its look is numbered by the
/// hits taken. When it counts for a mission its pearl flies to the counter carrying the clam's burst.
/// </summary>
public class ObjectTileSpecialGiantclam : ObjectTileSpecialRecovery
{
    public const string const_animation_Closed = "Ani_st_oyster";
    public const string const_animation_Close = "Ani_st_oyster_close";
    public const string const_animation_Open = "Ani_st_oyster_open";
    public const string const_animation_Opened = "Ani_st_oyster_open_01";

    public Animator? m_goAnimator;
    /// <summary>The stage sprites' base name (the whole clam's name without its zeros).</summary>
    public string spriteNameGiantclam = string.Empty;
    public int m_duraionMax;
    public EffectParticle? m_effectParticle;

    /// <summary>The animation state played last.</summary>
    public string lastAnimation { get; private set; } = string.Empty;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        if (spriteNameGiantclam.Length == 0)
        {
            CSVObjectTileInfo? csvGiantclam = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialGiantclam);
            if (csvGiantclam == null)
                Debug.LogError("[ ObjectTileSpecialGiantclam ] : null == csvGiantclam ");
            else
            {
                spriteNameGiantclam = csvGiantclam.spriteName.Replace("0", string.Empty, StringComparison.Ordinal);
                m_duraionMax = csvGiantclam.duration;
            }
        }
        m_effectParticle = null;
        base.Init(pos, layerIdx, parent);
        PlayAnimation(const_animation_Closed);
    }

    public void PlayAnimation(string name)
    {
        lastAnimation = name;
        if (m_goAnimator == null)
            return;
        m_goAnimator.Play(name);
        m_goAnimator.enabled = true;
    }

    /// <summary>Called by the template's animation when it has finished.</summary>
    public void StopAnimation()
    {
        if (m_goAnimator != null)
            m_goAnimator.enabled = false;
    }

    public override void UpdateIcon()
    {
        if (m_duration.Data <= 0 || m_goIcon == null || spriteNameGiantclam.Length == 0)
            return;
        m_goIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", spriteNameGiantclam, Math.Max(m_duraionMax - m_duration.Data, 0));
    }

    public override void UpdateDurationByDamage(int damage)
    {
        int last = m_duration.Data;
        base.UpdateDurationByDamage(damage);
        UpdateAnimatioin(last);
    }

    public void UpdateAnimatioin(int lastDuration)
    {
        if (m_duration.Data == lastDuration)
            return;
        if (m_duration.Data == m_duraionMax)
        {
            PlayAnimation(const_animation_Close);
            BoardServices.PlaySound(CSVSoundInfo.Key.GiantclamClose);
        }
        else
        {
            PlayAnimation(const_animation_Open);
            BoardServices.PlaySound(CSVSoundInfo.Key.GiantclamOpen);
        }
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        int before = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        // The destroy sound belongs to the killing hit alone, not to hits taken while the clam is already dying.
        if (before > 0 && m_duration.Data == 0)
            BoardServices.PlaySound(CSVSoundInfo.Key.GiantclamDestroy);
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowGiantclam);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionGiantclam flight)
        {
            Debug.LogError("[ObjectTileSpecialGiantclam] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        m_effectParticle = EffectManager.Inst?.PlayEffect(GameValue.EffectType.TileGiantclamDestroy, Transform.Position, m_parent?.GetTransParentEffect(), 1f);
        Vector3 from = MissionFlightStart();
        flight.Init(currSpriteName, m_effectParticle, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        // The flight holds the burst from now on.
        m_effectParticle = null;
        BoardServices.PlaySound(CSVSoundInfo.Key.TumbioDestroy);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return flight;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        int last = m_duration.Data;
        base.LoadFromTileData(data);
        UpdateIcon();
        UpdateAnimatioin(last);
    }

    public override int GetHelpfulMissionPriorityNum() => m_duration.Data == 1 ? 10 : 1;
}
