/*
 * Drives the idle and landing tweens of a falling piece and hands its collection to a pooled
 * flight event. Init rewinds the landing tween and starts the idle loop through the helper in
 * ObjectTileSpecialTumbo; CoUpdateDropToPos adds the landing tween after the base drop.
 * ShowMissionAni sends off a flight that carries the sprite name of the piece's row.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>The big Tumbo figure over two columns: it falls, lands and is collected like the small ones.</summary>
public class ObjectTileSpecialTumboBig : ObjectTileSpecialFallObject
{
    public TweenController? m_goTcIdleTarget;
    public TweenController? m_goTcDownTarget;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_goTcDownTarget?.ResetTweenOpenAnim();
        ObjectTileSpecialTumbo.PlayIdleAtRandomPhase(m_goTcIdleTarget);
    }

    public override IEnumerator CoUpdateDropToPos()
    {
        // Waits for the whole base drop, so the landing tween cannot start while the figure is
        // still falling.
        yield return StartCoroutine(base.CoUpdateDropToPos());
        m_goTcDownTarget?.PlayTweenOpenAnim();
    }

    protected override void PreloadObjectAndEffect()
    {
        base.PreloadObjectAndEffect();
        ObjectPool.Inst?.LoadObjectForPreload(ObjectPool.Type.Event, CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowTumboBig), 1);
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowTumboBig);
        // A missing row, a missing pool or an object of another type all end in the base's
        // animation, which still receives targetEnd.
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionTumboBig flight)
        {
            Debug.LogError("[ObjectTileSpecialTumboBig] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = MissionFlightStart();
        // Without a target the flight ends where it starts.
        flight.Init(m_csv?.spriteName ?? string.Empty, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        BoardServices.PlaySound(CSVSoundInfo.Key.BigTumbioDestroy);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return flight;
    }
}
