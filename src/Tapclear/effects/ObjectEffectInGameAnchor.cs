/*
 * Gives the straight-line attack its anchor look: the base class moves the object and damages the
 * cells, and this class supplies the times, the falling particle, the sounds and the landing. The
 * base calls StartTweenMove as the fall begins and EndTweenMove once the lock time is over.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>The anchor: drops down a column in 1.2 s, lands with a shake and rests 0.6 s.</summary>
public class ObjectEffectInGameAnchor : ObjectEffectLineAttackSequential
{
    public const int ShakeIngameAnchor = 2;

    /// <summary>Where the landing particle plays; may be absent.</summary>
    public Transform? m_goTransAnchorEndEffectPos;

    protected HeldParticle m_effectMove;

    public override void Init(Vector2Int pos, System.Numerics.Vector3 worldPosFrom, System.Numerics.Vector3 worldPosTo, GameMap? parent)
    {
        // The handle kept from an earlier use is dropped before base.Init, which starts the
        // coroutine that fills it again.
        m_effectMove = default;
        base.Init(pos, worldPosFrom, worldPosTo, parent);
    }

    public override float GetDuration() => GameValue.IngameItem_AnchorDuration;

    /// <summary>
    /// The base waits out this time before EndTweenMove, so the landing effects come about 0.05 s
    /// after the fall ends.
    /// </summary>
    public override float GetLockTime() => GameValue.IngameItem_AnchorDuration + 0.05f;

    public override float GetWaitTimeAfterEndMove() => GameValue.IngameItem_AnchorWaitAfterEndMove;

    public override void StartTweenMove()
    {
        m_effectMove = HeldParticle.Play(GameValue.EffectType.EffectIngameAnchorMove, Transform.Position, Transform, 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.AnchorFall);
        StartPooledCoroutine(CoCrushSound());
    }

    /// <summary>
    /// Runs beside the fall and counts from its start, so the crush sound follows
    /// SfxAnchorCrushWaitTime and not EndTweenMove.
    /// </summary>
    private static IEnumerator CoCrushSound()
    {
        yield return new WaitForSeconds(GameValue.SfxAnchorCrushWaitTime);
        BoardServices.PlaySound(CSVSoundInfo.Key.AnchorCrush);
    }

    public override void EndTweenMove()
    {
        base.EndTweenMove();
        m_effectMove = m_effectMove.Stop();
        BoardServices.PlayEffect(GameValue.EffectType.EffectIngameAnchorStop,
            m_goTransAnchorEndEffectPos?.Position ?? Transform.Position, Transform, 1f);
        m_parent?.PlayShake(ShakeIngameAnchor);
    }
}
