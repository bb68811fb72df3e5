/*
 * Moves an object along a straight path in a set time and damages the board's cells as it enters
 * them. Init stores the path and starts CoUpdateEffect, which locks the row or column, moves the
 * object, walks the newly entered cells each frame, waits out the lock and then lets the board
 * drop its tiles. Subclasses supply three times through GetDuration, GetLockTime and
 * GetWaitTimeAfterEndMove, and hang their sights and sounds on StartTweenMove, AttackTile and
 * EndTweenMove.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>
/// Base of the items that travel a straight path across the board and hit every cell they reach, in the
/// frame they reach it. The start cell itself is never hit.
/// </summary>
public class ObjectEffectLineAttackSequential : ObjectEffect
{
    /// <summary>Points closer than this on an axis share it.</summary>
    private const float AxisEpsilon = 0.01f;

    protected Vector2Int m_pos;
    protected Vector3 m_worldPosFrom;
    protected Vector3 m_worldPosTo;
    protected float m_lockedTime;

    public float lockedTime => m_lockedTime;

    public virtual void Init(Vector2Int pos, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap? parent)
    {
        m_pos = pos;
        m_worldPosFrom = worldPosFrom;
        m_worldPosTo = worldPosTo;
        m_parent = parent;
        StartPooledCoroutine(CoUpdateEffect());
    }

    public virtual float GetLockTime()
    {
        Debug.LogError("[ObjectEffectLineAttackSequential] Need Override Func GetLockTime");
        return 0f;
    }

    /// <summary>
    /// Subclasses must override this. A result of zero or less puts the object at its end point on
    /// the first pass, and the whole path is hit in that frame.
    /// </summary>
    public virtual float GetDuration()
    {
        Debug.LogError("[ObjectEffectLineAttackSequential] Need Override Func GetDuration");
        return 0f;
    }

    public virtual float GetWaitTimeAfterEndMove()
    {
        Debug.LogError("[ObjectEffectLineAttackSequential] Need Override Func GetWaitTimeAfterEndMove");
        return 0f;
    }

    public virtual void StartTweenMove()
    {
    }

    /// <summary>
    /// Overrides need to call this one, or the board's state is not updated when the move ends.
    /// </summary>
    public virtual void EndTweenMove()
    {
        m_parent?.UpdateStateObject(GameValue.TileSpecialType.None);
    }

    public virtual void AttackTile(Vector2Int pos)
    {
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        Transform? p = Transform.Parent;
        Vector3 from = p != null ? p.InverseTransformPoint(m_worldPosFrom) : m_worldPosFrom;
        Vector3 to = p != null ? p.InverseTransformPoint(m_worldPosTo) : m_worldPosTo;
        float duration = GetDuration();
        m_lockedTime = GetLockTime();
        float start = GameClock.Time;
        float endTime = start + m_lockedTime;
        if (map != null)
        {
            // A path with equal X and different Y locks the whole column of m_pos, and the
            // opposite case locks the whole row. A slanted path or one of no length locks nothing.
            if (MathF.Abs(from.X - to.X) < AxisEpsilon && MathF.Abs(from.Y - to.Y) >= AxisEpsilon)
            {
                for (int y = 0; y < GameValue.Tile_CountY; y++)
                    map.SetLockTime(m_pos.x, y, m_lockedTime);
            }
            else if (MathF.Abs(from.Y - to.Y) < AxisEpsilon && MathF.Abs(from.X - to.X) >= AxisEpsilon)
            {
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                    map.SetLockTime(x, m_pos.y, m_lockedTime);
            }
        }
        Transform.LocalPosition = from;
        StartTweenMove();
        // The number is taken once per run, so all the hits of one pass carry the same one.
        if (map != null)
            m_sequenceID = map.nextObjectEffectSequenceIndex;
        Vector2Int endCell = map?.GetMapPosByWorldPos(m_worldPosTo) ?? m_pos;
        Vector2Int last = map?.GetMapPosByWorldPos(m_worldPosFrom) ?? m_pos;
        while (true)
        {
            float elapsed = GameClock.Time - start;
            bool finished = duration <= 0f || elapsed >= duration;
            Transform.LocalPosition = finished ? to : Vector3.Lerp(from, to, elapsed / duration);
            // Time alone does not end the loop: the end cell must also have been walked. The pass
            // that first finds the time over still hits the remaining cells, and the next one
            // leaves.
            if (finished && last == endCell)
                break;
            Vector2Int curr = map?.GetMapPosByWorldPos(Transform.Position) ?? last;
            // A slow frame can cross several cells, so the walk goes through each one between the
            // last and the current. From (3, 2) to (3, 5) it hits (3, 3), (3, 4) and (3, 5); the
            // cell it starts from was dealt with before.
            if (curr != last)
            {
                Vector2Int step = curr.x > last.x ? new Vector2Int(1, 0)
                    : curr.x < last.x ? new Vector2Int(-1, 0)
                    : curr.y > last.y ? new Vector2Int(0, 1)
                    : new Vector2Int(0, -1);
                Vector2Int c = last;
                while (c != curr)
                {
                    c += step;
                    // The path may begin or end outside the board; such cells are walked but not
                    // hit.
                    if (GameValue.IsInMap(c.x, c.y))
                    {
                        map?.GetTargetTile(c.x, c.y)?.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, m_sequenceID);
                        AttackTile(c);
                    }
                    // Off the path's axis the walk cannot reach the cell: stop at the axis end.
                    if ((step.x != 0 && c.x == curr.x) || (step.y != 0 && c.y == curr.y))
                        break;
                }
                last = curr;
            }
            yield return null;
        }
        // The rest of the lock is waited out first, so that the drop check below comes when the
        // locks set above have run their time.
        if (GameClock.Time < endTime)
            yield return new WaitForSeconds(endTime - GameClock.Time);
        EndTweenMove();
        map?.CheckDropTile();
        float wait = GetWaitTimeAfterEndMove();
        yield return new WaitForSeconds(wait);
        ReturnObject();
    }
}
