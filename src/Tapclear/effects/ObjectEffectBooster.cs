using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>Base of the booster explosions: started at a cell by a dying booster or a combination.</summary>
public class ObjectEffectBooster : ObjectEffect
{
    /// <summary>Screen shakes of the booster family.</summary>
    public const int ShakeBoosterBombxBomb = 0;
    public const int ShakeBoosterBomb = 3;

    protected Vector2Int m_pos;

    public Vector2Int pos => m_pos;

    /// <summary>Stores the cell and the board, scores the row's points, and starts the kind's task.</summary>
    public virtual void Init(Vector2Int pos, GameMap parent)
    {
        if (m_csv == null)
            Debug.LogError("[ObjectEffect] Logic Error! Need to call Init() name:" + SceneObject.Name);
        m_parent = parent;
        m_pos = pos;
        if (m_csv != null && m_csv.gamePoint > 0)
            parent.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv.gamePoint);
    }

    /// <summary>Hits the target tile of a cell with booster damage; an empty cell is skipped.</summary>
    protected void HitCell(int x, int y, bool lookBelowDestroying)
    {
        if (m_parent == null || !GameValue.IsInMap(x, y))
            return;
        ObjectTile? t = m_parent.GetTargetTile(x, y);
        if (t == null)
            return;
        if (t.isDestroying && lookBelowDestroying)
        {
            ObjectTile? below = null;
            for (int l = t.layerIdx - 1; l >= 0; l--)
            {
                ObjectTile? u = m_parent.GetTileAtLayer(x, y, l);
                if (u != null && !u.isDestroying)
                {
                    below = u;
                    break;
                }
            }
            if (below == null)
                return;
            t = below;
        }
        t.SetDamage(GameValue.DamageType.Booster, 1, t.color, m_sequenceID);
    }

    /// <summary>Locks one cell when it lies on the board.</summary>
    protected void LockCell(int x, int y, float seconds)
    {
        if (m_parent != null && GameValue.IsInMap(x, y))
            m_parent.SetLockTime(x, y, seconds);
    }

    protected static IEnumerator WaitUntilTime(float endTime)
    {
        while (GameClock.Time < endTime)
            yield return null;
    }
}
