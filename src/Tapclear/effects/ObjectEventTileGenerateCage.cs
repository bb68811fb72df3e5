/*
 * Throws a cage from a point offset from the machine's cell to the target cell, with one effect at
 * the start and another at the landing. The inherited Init starts CoUpdateEvent; the cell lock,
 * the scale tween, the position tween and the wait share m_duration, so they run over the same
 * span.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>A cage machine's cage: thrown from the machine's hatch, it locks its cell for the throw and lands over the piece there.</summary>
public class ObjectEventTileGenerateCage : ObjectEventTileGenerate
{
    public static readonly Vector3 HatchOffset = new(57f, -57f, 0f);

    public TweenScale? tweenScale;
    public TweenPosition? tweenPosition;
    /// <summary>
    /// Added in the parent's local units: a from of (100, 200) starts the throw at (157, 143).
    /// </summary>
    public Vector3 m_posAdd = HatchOffset;

    protected override GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.Cage;

    public override IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        Transform? space = Transform.Parent;
        // Init made from local to the parent, so it is turned back into a world position for the
        // effect.
        Vector3 hatch = space != null ? space.TransformPoint(from + m_posAdd) : from + m_posAdd;
        BoardServices.PlayEffect(GameValue.EffectType.TileCageMachineGenerateStart, hatch, m_parent?.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.FishingBoatCage);
        m_parent?.SetLockTime(m_posEnd.x, m_posEnd.y, m_duration);
        if (tweenScale != null)
        {
            tweenScale.duration = m_duration;
            tweenScale.ResetToBeginning();
            tweenScale.enabled = true;
            tweenScale.PlayForward();
        }
        StartPositionTween(tweenPosition, from + m_posAdd, to);
        yield return new WaitForSeconds(m_duration);
        CreatePiece(csvGenerate);
        Vector3 land = space != null ? space.TransformPoint(to) : to;
        BoardServices.PlayEffect(GameValue.EffectType.TileCageMachineGenerateEnd, land, m_parent?.GetTransParentEffect(), 1f);
        // Comes after the landing effect because it returns this object to the pool.
        Finish();
    }
}
