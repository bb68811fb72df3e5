using Tapclear.Engine;

namespace Tapclear;

/// <summary>The iron ball: rolls along a row in 1.4 s, shaking the screen for every tile it hits.</summary>
public class ObjectEffectInGameIronBall : ObjectEffectLineAttackSequential
{
    public const int ShakeIngameIronBallAttack = 4;

    public override float GetDuration() => GameValue.IngameItem_IronBallDuration;

    public override float GetLockTime() => GameValue.IngameItem_IronBallDuration + 0.05f;

    public override float GetWaitTimeAfterEndMove() => GameValue.IngameItem_IronBallWaitAfterEndMove;

    public override void StartTweenMove()
    {
        BoardServices.PlayEffect(GameValue.EffectType.EffectIngameIronBallMove, Transform.Position, Transform, 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.IronBallRolling);
    }

    public override void AttackTile(Vector2Int pos)
    {
        if (m_parent?.GetTargetTile(pos.x, pos.y) != null)
            m_parent.PlayShake(ShakeIngameIronBallAttack);
    }
}
