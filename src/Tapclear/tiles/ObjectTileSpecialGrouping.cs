using Tapclear.Board;
using Tapclear.Core;

namespace Tapclear.Tiles;

/// <summary>
/// Base of the tiles that join the touching tiles of their kind and colour in their layer into one group. The
/// group is built at the end of the first turn and kept; members that have left the board no longer count.
/// </summary>
public class ObjectTileSpecialGrouping : ObjectTileSpecial, IObjectTileSpecialGrouping
{
    private static int s_nextPlacement;

    protected readonly List<ObjectTile> m_listGroupTile = new();
    /// <summary>The placement number of each member when the group was built (a pooled object placed again gets a new one).</summary>
    private readonly List<int> m_listGroupPlacement = new();
    private int m_placement;

    public IReadOnlyList<ObjectTile> listGroupTile => m_listGroupTile;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_placement = ++s_nextPlacement;
        base.Init(pos, layerIdx, parent);
        m_listGroupTile.Clear();
        m_listGroupPlacement.Clear();
        UpdateIcon();
    }

    public override void ReturnObject()
    {
        m_listGroupTile.Clear();
        m_listGroupPlacement.Clear();
        base.ReturnObject();
    }

    public virtual void UpdateCheckGrouping()
    {
        if (m_listGroupTile.Count == 0)
            SetGroupTile();
    }

    public virtual bool isGroupMainTile => true;

    public virtual void SetGroupTile()
    {
        m_listGroupTile.Clear();
        m_listGroupPlacement.Clear();
        List<ObjectTile?[]>? grid = m_parent?.GetTileListFromLayer(m_layerIdx);
        List<Vector2Int> cells = grid != null ? GetMatchTileList(grid, m_pos) : new List<Vector2Int>();
        if (cells.Count == 0)
        {
            AddMember(this);
            return;
        }
        foreach (Vector2Int c in cells)
        {
            if (grid![c.y][c.x] is ObjectTile t)
                AddMember(t);
        }
    }

    private void AddMember(ObjectTile t)
    {
        m_listGroupTile.Add(t);
        m_listGroupPlacement.Add(t is ObjectTileSpecialGrouping g ? g.m_placement : 0);
    }

    public virtual void UpdateIcon()
    {
    }

    /// <summary>
    /// A member still on the board as it was when the group was built: a member given back to the pool may
    /// already serve another piece, which is no member.
    /// </summary>
    protected bool IsLiveMember(ObjectTile member)
    {
        int i = m_listGroupTile.IndexOf(member);
        return i >= 0 && member is ObjectTileSpecialGrouping g && g.m_placement == m_listGroupPlacement[i]
            && member.isObjectOn && m_parent != null && m_parent.GetTileAtLayer(member.pos.x, member.pos.y, member.layerIdx) == member;
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        UpdateDurationByDamage(damage);
        UpdateIcon();
        m_parent?.AddEvent(GameValue.GameEventType.TileDestroy, this, 0);
        m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv?.gamePoint ?? 0);
        if (m_duration.Data == 0)
            DestroyGroupWhenSpent(type);
    }

    /// <summary>When no live member of the group can take a hit any more, every live member goes.</summary>
    protected void DestroyGroupWhenSpent(GameValue.DamageType type)
    {
        if (m_listGroupTile.Count == 0)
            return;
        foreach (ObjectTile m in m_listGroupTile)
        {
            if (IsLiveMember(m) && m.IsEnableDamage())
                return;
        }
        foreach (ObjectTile m in m_listGroupTile.ToArray())
        {
            if (IsLiveMember(m))
                m.SetDestroy(type);
        }
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (m_isDestroying)
            return false;
        m_parent?.SetDestroy(this, damageType, false);
        if (m_effectTypeDestrory != GameValue.EffectType.None)
            PlayEffectAt(m_effectTypeDestrory, Transform.Position);
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    /// <summary>
    /// The cells joined to the start through side-by-side steps between tiles of the start's kind and colour,
    /// found by row runs and column runs of two or more, in the order found; empty for a tile with no such neighbour.
    /// </summary>
    public static List<Vector2Int> GetMatchTileList(List<ObjectTile?[]> grid, Vector2Int start)
    {
        var result = new List<Vector2Int>();
        if (!GameValue.IsInMap(start.x, start.y) || grid[start.y][start.x] is not ObjectTile first || first.csv == null)
            return result;
        int kind = first.csv.tileSubType;
        GameValue.TileColor color = first.csv.tileColor;
        bool Match(int x, int y) =>
            GameValue.IsInMap(x, y) && grid[y][x] is ObjectTile t && t.csv != null && t.csv.tileSubType == kind && t.csv.tileColor == color;

        void Run(Vector2Int cell, bool alongRow)
        {
            int dx = alongRow ? 1 : 0, dy = alongRow ? 0 : 1;
            int lo = 0, hi = 0;
            while (Match(cell.x - dx * (lo + 1), cell.y - dy * (lo + 1)))
                lo++;
            while (Match(cell.x + dx * (hi + 1), cell.y + dy * (hi + 1)))
                hi++;
            if (lo + hi + 1 < 2)
                return;
            for (int i = -lo; i <= hi; i++)
            {
                var c = new Vector2Int(cell.x + dx * i, cell.y + dy * i);
                if (result.Contains(c))
                    continue;
                result.Add(c);
                Run(c, !alongRow);
            }
        }

        Run(start, true);
        Run(start, false);
        return result;
    }
}
