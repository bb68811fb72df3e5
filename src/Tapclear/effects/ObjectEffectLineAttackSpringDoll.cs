/*
 * Runs a spring doll's jump along one row or column. Init dresses the doll for its direction and
 * starts CoUpdateEffect, which locks the line, starts the picture's tween and then destroys tiles
 * cell by cell at the tween's pace. The picture and the destruction are tied only by StepTime and
 * the step count, so a change to one must be matched in the other. At the end the particles and
 * trails are cleaned up, the board checks for drops and the object is returned.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// A full spring doll's jump: the doll's picture flies from its anchor cell past the board's edge while every
/// tile of every cell of the anchor's line, from the anchor to the edge, is told to go.
/// </summary>
public class ObjectEffectLineAttackSpringDoll : ObjectEffect
{
    /// <summary>
    /// Added to the step count, so that the jump runs two steps past the reach.
    /// </summary>
    public const int const_springdoll_size = 2;
    public const float StepTime = 0.05f;
    public const float EndWaitTime = 0.5f;

    public Vector2Int m_pos;
    public Vector3 m_worldPosFrom;
    public Vector3 m_worldPosTo;
    public TweenPosition? m_goTweenPos;
    public SceneObject? m_goPositionUp;
    public SceneObject? m_goPositionDown;
    public SceneObject? m_goPositionLeft;
    public SceneObject? m_goPositionRight;
    public TweenController? m_goTcAnimation;
    public UISprite? m_goIconTop;
    public UISprite? m_goIconBottom;
    public EffectParticle? m_goEpJumpUD;
    public EffectParticle? m_goEpJumpLR;
    public TrailRenderer? m_trailJumpUD;
    public TrailRenderer? m_trailJumpLR;

    protected float m_lockedTime = 0.05f;
    protected GameValue.Direction m_direction = GameValue.Direction.None;

    public float lockedTime => m_lockedTime;
    public GameValue.Direction direction => m_direction;

    public virtual float GetDuration() => 0.5f;

    public virtual float GetWaitTimeAfterEndMove() => 0f;

    public virtual void StartTweenMove()
    {
    }

    public virtual void EndTweenMove()
    {
    }

    public float GetLockTime() => 0.5f;

    /// <summary>The steps of a jump: from the anchor to the rocket's reach in that direction, plus the doll's size.</summary>
    public static int GetStepCount(Vector2Int pos, GameValue.Direction direction)
    {
        // A direction with no entry in the reach table gives no steps.
        int d = (int)direction;
        if (d < 0 || d >= ObjectEffectBoosterRocket.Reach.Length)
            return 0;
        // Up and Down count along y, the others along x. With a reach of 0 and an anchor at 4, the
        // result is |0 - 4| + 2 = 6 steps.
        int c = direction is GameValue.Direction.Up or GameValue.Direction.Down ? pos.y : pos.x;
        return Math.Abs(ObjectEffectBoosterRocket.Reach[d] - c) + const_springdoll_size;
    }

    public virtual void Init(Vector2Int pos, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap parent, string spriteName, GameValue.Direction direction)
    {
        // Both particles are hidden because an earlier jump may have used the other axis;
        // CoUpdateEffect shows the one it needs.
        m_goEpJumpUD?.SceneObject.SetActive(false);
        m_goEpJumpLR?.SceneObject.SetActive(false);
        m_pos = pos;
        m_worldPosFrom = worldPosFrom;
        m_worldPosTo = worldPosTo;
        m_parent = parent;
        if (m_goIconTop != null)
            m_goIconTop.spriteName = spriteName;
        if (m_goIconBottom != null)
            m_goIconBottom.spriteName = spriteName + "01";
        // The animated part hangs under the holder for its direction. With None there is no
        // holder, and the part stays where it is.
        SceneObject? anchor = direction switch
        {
            GameValue.Direction.Up => m_goPositionUp,
            GameValue.Direction.Down => m_goPositionDown,
            GameValue.Direction.Left => m_goPositionLeft,
            GameValue.Direction.Right => m_goPositionRight,
            _ => null,
        };
        if (m_goTcAnimation != null && anchor != null)
        {
            Transform t = m_goTcAnimation.Transform;
            // The part keeps its local values when it changes parent, so they are reset below to
            // make it sit exactly on the new holder.
            t.SetParent(anchor.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }
        m_direction = direction;
        StartPooledCoroutine(CoUpdateEffect());
    }

    private (EffectParticle? particle, TrailRenderer? trail) JumpParts() =>
        m_direction is GameValue.Direction.Up or GameValue.Direction.Down ? (m_goEpJumpUD, m_trailJumpUD) : (m_goEpJumpLR, m_trailJumpLR);

    private void Lock(int x, int y)
    {
        if (m_parent != null && GameValue.IsInMap(x, y))
            m_parent.SetLockTime(x, y, m_lockedTime);
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        // Without a board or a direction there is no line to run along, so the object is returned
        // at once, before anything is locked or shown.
        if (map == null || m_direction == GameValue.Direction.None)
        {
            ReturnObject();
            yield break;
        }
        (EffectParticle? particle, TrailRenderer? trail) = JumpParts();
        if (particle != null)
        {
            particle.SceneObject.SetActive(true);
            particle.Init(map.m_goEffectDepthWidget?.SceneObject, RenderQueueModifier.renderType.front);
            particle.Play();
        }
        if (trail != null)
        {
            trail.Clear();
            trail.emitting = true;
        }

        int steps = GetStepCount(m_pos, m_direction);
        // One StepTime per step plus a small margin: 6 steps lock the line for 0.35 s, while the
        // waits of the destroying loop add up to 0.275 s.
        m_lockedTime = steps * StepTime + 0.05f;
        float endTime = GameClock.Time + m_lockedTime;
        // The lock reaches from the anchor to the edge ahead. Up and Left also take one cell
        // behind the anchor: Up from y = 4 locks rows 0 to 5, while Down from y = 4 locks row 4
        // and those after it.
        switch (m_direction)
        {
            case GameValue.Direction.Up:
                for (int y = 0; y < Math.Min(m_pos.y + 2, GameValue.Tile_CountY); y++)
                    Lock(m_pos.x, y);
                break;
            case GameValue.Direction.Down:
                for (int y = m_pos.y; y < GameValue.Tile_CountY; y++)
                    Lock(m_pos.x, y);
                break;
            case GameValue.Direction.Left:
                for (int x = 0; x < Math.Min(m_pos.x + 2, GameValue.Tile_CountX); x++)
                    Lock(x, m_pos.y);
                break;
            default:
                for (int x = m_pos.x; x < GameValue.Tile_CountX; x++)
                    Lock(x, m_pos.y);
                break;
        }
        if (m_goTweenPos != null)
        {
            // The tween is switched off and its object put back to zero, so the doll does not show
            // where an earlier jump left it.
            m_goTweenPos.enabled = false;
            m_goTweenPos.Transform.LocalPosition = Vector3.Zero;
        }
        yield return new WaitForSeconds(0f);

        Vector2Int v = GameValue.DirectionVec[(int)m_direction];
        if (m_goTweenPos != null)
        {
            m_goTweenPos.from = Vector3.Zero;
            // The doll flies three cells further than the steps, to get clear of the board, and
            // its duration grows by the same three, which keeps the pace at one cell per StepTime:
            // 6 steps give 9 cells in 0.45 s. Y is negated because rows count downwards while
            // local Y points up.
            m_goTweenPos.to = new Vector3(v.x * GameValue.Tile_SizeX * (steps + 3), -v.y * GameValue.Tile_SizeY * (steps + 3), 0f);
            m_goTweenPos.duration = StepTime * (steps + 3);
            m_goTweenPos.ResetToBeginning();
            m_goTweenPos.PlayForward();
        }
        m_goTcAnimation?.ResetTweenOpenAnim();
        m_goTcAnimation?.PlayTweenOpenAnim();
        // Here -1 means that no number has been given yet; one that is already set is kept.
        if (m_sequenceID == -1)
            m_sequenceID = map.nextObjectEffectSequenceIndex;

        // Starts at the anchor cell itself, unlike the sequential line attack. The first wait is
        // half a step, so cell 0 goes at 0 s, cell 1 at 0.025 s and cell 2 at 0.075 s, each later
        // cell half a step before the doll's even pace would centre it there. Steps outside the
        // board only pass the time.
        for (int i = 0; i < steps; i++)
        {
            int x = m_pos.x + v.x * i, y = m_pos.y + v.y * i;
            if (GameValue.IsInMap(x, y))
            {
                foreach (Tiles.ObjectTile t in map.GetTargetTilesFromPosAll(x, y))
                    t.SetDestroy(GameValue.DamageType.Special);
            }
            yield return new WaitForSeconds(i == 0 ? StepTime * 0.5f : StepTime);
        }
        // The board may drop tiles only after the lock has ended and a further EndWaitTime has
        // passed.
        while (GameClock.Time < endTime)
            yield return null;
        yield return new WaitForSeconds(EndWaitTime);
        StopParts();
        map.CheckDropTile();
        ReturnObject();
    }

    /// <summary>
    /// Cleans up both axes, whichever was used, so that the object's next jump does not start with
    /// an old trail or particle. A trail that was not assigned is searched for under its particle,
    /// inactive children included.
    /// </summary>
    private void StopParts()
    {
        TrailRenderer? ud = m_trailJumpUD ?? m_goEpJumpUD?.SceneObject.GetComponentInChildren<TrailRenderer>(true);
        TrailRenderer? lr = m_trailJumpLR ?? m_goEpJumpLR?.SceneObject.GetComponentInChildren<TrailRenderer>(true);
        foreach (TrailRenderer? t in (TrailRenderer?[])[ud, lr])
        {
            if (t == null)
                continue;
            t.Clear();
            t.emitting = false;
        }
        if (m_goEpJumpUD != null)
        {
            m_goEpJumpUD.Stop();
            m_goEpJumpUD.SceneObject.SetActive(false);
        }
        if (m_goEpJumpLR != null)
        {
            m_goEpJumpLR.Stop();
            m_goEpJumpLR.SceneObject.SetActive(false);
        }
    }
}
