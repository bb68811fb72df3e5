using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A small Tumbo figure, one of several looks chosen at random, that falls with the tiles and is collected when
/// a drop brings it to the bottom of its column; it then flies to its counter in the same look.
/// </summary>
public class ObjectTileSpecialTumbo : ObjectTileSpecialFallObject
{
    public SceneObject?[] m_goTumbo = Array.Empty<SceneObject?>();
    public TweenController?[] m_goTcIdle = Array.Empty<TweenController?>();
    public TweenController?[] m_goTcDwon = Array.Empty<TweenController?>();
    public int m_index;
    public TweenController? m_goTcIdleTarget;
    public TweenController? m_goTcDownTarget;

    protected override void Awake()
    {
        base.Awake();
        if (m_goTumbo.Length != m_goTcIdle.Length || m_goTumbo.Length != m_goTcDwon.Length)
            Debug.LogError("[ ObjectTileSpecialTumbo ] m_goTumbo.Length != m_goTcIdle.Length || m_goTumbo.Length != m_goTcDwon.Length");
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        InitObject();
    }

    public void InitObject()
    {
        int looks = Math.Min(m_goTumbo.Length, Math.Min(m_goTcIdle.Length, m_goTcDwon.Length));
        m_index = looks > 0 ? EngineRandom.Range(0, looks) : 0;
        for (int i = 0; i < m_goTumbo.Length; i++)
            m_goTumbo[i]?.SetActive(i == m_index);
        // The figure is its look; the face only holds it.
        if (m_goIcon != null)
            m_goIcon.spriteName = string.Empty;
        m_goTcIdleTarget = m_index < m_goTcIdle.Length ? m_goTcIdle[m_index] : null;
        m_goTcDownTarget = m_index < m_goTcDwon.Length ? m_goTcDwon[m_index] : null;
        m_goTcDownTarget?.ResetTweenOpenAnim();
        PlayIdleAtRandomPhase(m_goTcIdleTarget);
    }

    /// <summary>Plays the idle loop from a random point, so figures on the board do not move in step.</summary>
    internal static void PlayIdleAtRandomPhase(TweenController? idle)
    {
        if (idle == null)
            return;
        idle.PlayTweenOpenAnim();
        idle.SetOpenAnimFactor(EngineRandom.Range(0f, 1f));
    }

    public override IEnumerator CoUpdateDropToPos()
    {
        yield return StartCoroutine(base.CoUpdateDropToPos());
        m_goTcDownTarget?.PlayTweenOpenAnim();
    }

    protected override void PreloadObjectAndEffect()
    {
        base.PreloadObjectAndEffect();
        ObjectPool.Inst?.LoadObjectForPreload(ObjectPool.Type.Event, CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowTumbo), 1);
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowTumbo);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionTumbo flight)
        {
            Debug.LogError("[ObjectTileSpecialTumbo] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = MissionFlightStart();
        flight.Init(m_index, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        BoardServices.PlaySound(CSVSoundInfo.Key.TumbioDestroy);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return flight;
    }
}
