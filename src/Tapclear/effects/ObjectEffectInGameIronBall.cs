/*
 * Gives the straight-line attack its iron ball look: the base class moves the object and damages
 * the cells, while this class supplies the times, the rolling particle and sound, and a shake
 * through AttackTile.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>The iron ball: rolls along a row in 1.4 s, shaking the screen for every tile it hits.</summary>
public class ObjectEffectInGameIronBall : ObjectEffectLineAttackSequential
{
    public const int ShakeIngameIronBallAttack = 4;

    protected HeldParticle m_effectMove;

    public override void Init(Vector2Int pos, System.Numerics.Vector3 worldPosFrom, System.Numerics.Vector3 worldPosTo, GameMap? parent)
    {
        m_effectMove = default;
        base.Init(pos, worldPosFrom, worldPosTo, parent);
    }

    public override float GetDuration() => GameValue.IngameItem_IronBallDuration;

    /// <summary>
    /// The lock outlasts the roll by 0.05 s, and the base calls EndTweenMove only when it is over.
    /// </summary>
    public override float GetLockTime() => GameValue.IngameItem_IronBallDuration + 0.05f;

    public override float GetWaitTimeAfterEndMove() => GameValue.IngameItem_IronBallWaitAfterEndMove;

    public override void StartTweenMove()
    {
        m_effectMove = HeldParticle.Play(GameValue.EffectType.EffectIngameIronBallMove, Transform.Position, Transform, 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.IronBallRolling);
    }

    public override void EndTweenMove()
    {
        base.EndTweenMove();
        m_effectMove = m_effectMove.Stop();
    }

    /// <summary>
    /// The base calls this just after damaging the cell, so the lookup sees the board as the hit
    /// left it; a cell with no target tile gives no shake.
    /// </summary>
    public override void AttackTile(Vector2Int pos)
    {
        if (m_parent?.GetTargetTile(pos.x, pos.y) != null)
            m_parent.PlayShake(ShakeIngameIronBallAttack);
    }
}
