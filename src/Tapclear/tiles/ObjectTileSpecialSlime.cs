using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A slime: when it dies it bursts on its cell for a moment, then tells the board, which grows bubbles in the
/// cells around it; it leaves the board just after.
/// </summary>
public class ObjectTileSpecialSlime : ObjectTileSpecial
{
    public const float BurstTime = 0.1f;

    public TweenController? m_goTcIdle;
    public TweenController? m_goTcDestroy;

    private bool m_isBursting;

    /// <summary>A second destroy during the burst would burst it twice.</summary>
    public override bool SetDestroy(GameValue.DamageType damageType) => !m_isBursting && base.SetDestroy(damageType);

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_isBursting = false;
        m_goTcIdle?.Reset();
        m_goTcDestroy?.Reset();
        base.Init(pos, layerIdx, parent);
        m_goTcIdle?.SceneObject.SetActive(true);
        m_goTcDestroy?.SceneObject.SetActive(false);
        m_goTcIdle?.PlayTweenOpenAnim();
    }

    public override IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        m_isBursting = true;
        IEnumerator burst = CoUpdateDestroyAnimation();
        while (burst.MoveNext())
            yield return burst.Current;
        m_isBursting = false;
        IEnumerator rest = base.CoUpdateDestroy(damageType);
        while (rest.MoveNext())
            yield return rest.Current;
    }

    public IEnumerator CoUpdateDestroyAnimation()
    {
        m_goTcDestroy?.SceneObject.SetActive(true);
        m_goTcIdle?.SceneObject.SetActive(false);
        m_goTcDestroy?.PlayTweenOpenAnim();
        m_parent?.SetLockTime(m_pos.x, m_pos.y, BurstTime);
        BoardServices.PlaySound(CSVSoundInfo.Key.SlimeDestroy);
        yield return new WaitForSeconds(BurstTime);
        PlayEffectAt(GameValue.EffectType.TileSlimeDestroy, Transform.Position);
        m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
    }
}
