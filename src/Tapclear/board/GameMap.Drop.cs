using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

// Drops and refill: the gravity pass, the new tiles that queue above each column and stream in one per
// column every release step, and the assisted refill that grows a group next to the new tiles.
public partial class GameMap
{
    // A pass refills each used cell at most once.
    private readonly List<Vector2Int> m_refillPos = new(GameValue.Tile_CountX * GameValue.Tile_CountY);
    private readonly List<GameValue.TileColor> m_exceptColor = new();

    /// <summary>The late-frame drop step: a due gravity pass, then the column releases; true when a pass ran.</summary>
    public bool UpdateDropTileTime()
    {
        float now = GameClock.Time;
        bool due = false;
        while (m_dropTileTime.Count > 0 && m_dropTileTime[0] <= now)
        {
            m_dropTileTime.RemoveAt(0);
            due = true;
        }
        if (due)
            UpdateDropTile();
        if (m_lastTopDropTileTime == 0f || now >= m_lastTopDropTileTime)
            UpdateTopDropTile();
        return due;
    }

    /// <summary>
    /// One gravity pass: from the bottom used row up, every free landing cell takes the nearest tile above it
    /// that can fall there, or is refilled from the top when nothing above it could fall.
    /// </summary>
    public void UpdateDropTile()
    {
        List<Vector2Int> refill = m_refillPos;
        refill.Clear();
        // A free cell that waits on a lock (its own or one above it) gets another pass once that lock ends:
        // nothing else would ask for one, and the cell would stay empty.
        float retry = float.MaxValue;
        // Only the marked columns hold free landing cells. The marks are taken up now; whatever this pass changes
        // marks columns again (a wide piece moving down frees cells above in every column it spans, looked at
        // in the rows still to come), and so does every column where the pass found a free cell.
        int visit = m_dropColumns;
        m_dropColumns = 0;
        int found = 0;
        for (int yi = m_tileLineY.Count - 1; yi >= 0; yi--)
        {
            int y = m_tileLineY[yi];
            foreach (int x in m_tileLineX)
            {
                int bit = 1 << x;
                if (((visit | m_dropColumns) & bit) == 0)
                    continue;
                ObjectFrame? frame = GetTargetFrame(x, y);
                if (frame == null || !frame.isObjectOn || GetTargetTileForDrop(x, y) != null)
                    continue;
                found |= bit;
                if (IsTileLocked(x, y))
                {
                    retry = Math.Min(retry, m_lockEndTime[y][x].m_endTime);
                    continue;
                }
                bool searching = true;
                for (int ui = yi - 1; ui >= 0 && searching; ui--)
                {
                    int uy = m_tileLineY[ui];
                    if (IsTileLocked(x, uy))
                    {
                        retry = Math.Min(retry, m_lockEndTime[uy][x].m_endTime);
                        searching = false;
                        break;
                    }
                    ObjectTile? t = GetTargetTileForDrop(x, uy);
                    if (t == null)
                        continue;
                    searching = false;
                    if (t.IsFreeze() || !t.IsDropTo(y))
                        break;
                    MoveTileForDrop(t, y);
                }
                if (searching)
                    refill.Add(new Vector2Int(x, y));
            }
        }
        m_dropColumns |= found;
        if (refill.Count > 0)
            CreateTopDropTile(refill);
        if (retry < float.MaxValue)
            AddDropTileTime(retry);
    }

    /// <summary>The tile comes to rest with its bottom row on row y, keeping its columns.</summary>
    private void MoveTileForDrop(ObjectTile t, int y)
    {
        int w = t.sizeX;
        int h = t.sizeY;
        var to = new Vector2Int(t.pos.x, y - h + 1);
        if (h > 1 && w > 1)
        {
            for (int cx = t.pos.x; cx < t.pos.x + w; cx++)
            {
                if (!GameValue.IsInMap(cx, y))
                    continue;
                ObjectTile? other = GetTargetTileForDrop(cx, y);
                if (other != null && other != t)
                    return;
            }
        }
        UnlinkTile(t.pos.x, t.pos.y, t.layerIdx);
        LinkTile(to.x, to.y, t.layerIdx, t);
        if (t.isWaitDrop)
            t.SetPos(to);
        else
            t.DropToPos(to.x, to.y);
    }

    /// <summary>Refill of the cells of one pass: the assisted refill when it applies, else random tiles.</summary>
    public void CreateTopDropTile(List<Vector2Int> topDropTileList)
    {
        if (!CreateTopDropTileForBuff(topDropTileList))
            CreateTopDropTileRandom(topDropTileList);
    }

    public void CreateTopDropTileRandom(List<Vector2Int> topDropTileList)
    {
        foreach (Vector2Int p in topDropTileList)
        {
            int key = GetRefillKey(p.x, null, out CSVObjectTileInfo? row);
            CreateQueuedTile(key, row, p);
        }
    }

    /// <summary>
    /// The next key of column x. A draw that gives no tile row (no weight left, no colour) gives a normal tile
    /// of one of the level's colours instead, so that no used cell stays empty. The row comes with a drawn key
    /// found in the table.
    /// </summary>
    private int GetRefillKey(int x, List<GameValue.TileColor>? except, out CSVObjectTileInfo? row)
    {
        int key = m_parent?.GetRandomTile(x, except) ?? -1;
        if (key > 0 && CSVManager.Inst.tileInfo.TryGetValue(key, out row))
            return key;
        row = null;
        CSVLevelInfo? level = m_parent?.csvLevel;
        List<CSVObjectTileInfo> candidates = GameMapCreator.GetRandomColorCandidates(CSVManager.Inst, level);
        if (candidates.Count == 0)
            return key;
        return candidates[EngineRandom.Range(0, candidates.Count)].key;
    }

    private void CreateQueuedTile(int key, CSVObjectTileInfo? row, Vector2Int p)
    {
        Vector3 start = m_topDropTilePos + new Vector3(GameValue.Tile_SizeX * p.x, 0f, 0f);
        ObjectTile? tile = row != null ? CreateTileTop(row, p.x, p.y, start) : CreateTileTop(key, p.x, p.y, start);
        if (tile == null)
            return;
        tile.SetWaitDrop();
        m_topDropTile[p.x].Add(tile);
    }

    /// <summary>Creates the tile of a key for a cell on layer 1 and shows it at a start point above the board.</summary>
    public ObjectTile? CreateTileTop(int tileKey, int x, int y, Vector3 startPos)
    {
        CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(tileKey);
        return row == null ? null : CreateTileTop(row, x, y, startPos);
    }

    private ObjectTile? CreateTileTop(CSVObjectTileInfo row, int x, int y, Vector3 startPos)
    {
        ObjectTile? tile = CreateTile(x, y, GameValue.Map_LayerTile, row);
        if (tile != null)
            tile.Transform.LocalPosition = startPos;
        return tile;
    }

    /// <summary>Releases the first queued tile of every column; the next release follows one step later.</summary>
    public void UpdateTopDropTile()
    {
        bool released = false;
        for (int x = 0; x < m_topDropTile.Length; x++)
        {
            List<ObjectTile> queue = m_topDropTile[x];
            if (queue.Count == 0)
                continue;
            ObjectTile t = queue[0];
            queue.RemoveAt(0);
            // A queued tile hit on its cell went back to the pool; the pool may already have handed it out again
            // (released by then, or queued over another column): nothing more happens to it here.
            if (!t.isEnable || !t.isWaitDrop || t.pos.x != x)
                continue;
            OnReleaseDropTile(t);
            t.DropToPos(t.pos.x, t.pos.y);
            released = true;
        }
        if (released)
            m_lastTopDropTileTime = GameClock.Time + GameValue.Tile_TopDropTime;
    }

    /// <summary>A tile leaves its column queue (change tiles note that they dropped in).</summary>
    partial void OnReleaseDropTile(ObjectTile tile);

    /// <summary>Tiles still waiting above a column, in release order.</summary>
    public List<ObjectTile> GetTopDropQueue(int x) => m_topDropTile[x];

    /// <summary>The tappable groups holding the given cells, each once, represented by its first cell in list order.</summary>
    public List<MatchInfo> SearchMatchPos(List<Vector2Int> posList)
    {
        var result = new List<MatchInfo>();
        int[][] covered = GetTempMap(0);
        foreach (Vector2Int p in posList)
        {
            if (!GameValue.IsInMap(p.x, p.y) || covered[p.y][p.x] != 0)
                continue;
            if (!IsEnableTabPos(p, out List<Vector2Int> group))
                continue;
            var info = new MatchInfo();
            info.Init(GetTargetTile(p), group);
            result.Add(info);
            foreach (Vector2Int g in group)
                covered[g.y][g.x] = 1;
        }
        return result;
    }

    /// <summary>
    /// After lost tries the refill may give some new tiles the colour of a group next to them, so that the
    /// group grows to a target size. True when it made the tiles.
    /// </summary>
    public bool CreateTopDropTileForBuff(List<Vector2Int> topDropTileList)
    {
        int step;
        int chance;
        Const? c = Const.Inst;
        if (c != null && c.testBuff)
        {
            step = c.testBuffStep;
            chance = c.testBuffPercent;
        }
        else
        {
            int lose = BoardServices.GetLoseCount();
            if ((c != null && c.testUI) || lose < 1)
                return false;
            step = lose;
            chance = GameValue.GetBuffPercent(step);
        }
        if (EngineRandom.Range(0, 100) >= chance)
            return false;
        int target = GameValue.GetBuffStepValue(Math.Min(step, GameValue.BuffStepCount), Math.Min(topDropTileList.Count, GameValue.BuffValueCount - 1));
        if (target == 0)
            return false;

        CSVLevelInfo? level = m_parent?.csvLevel;
        int[][] taken = GetTempMap(0);
        var near = new List<Vector2Int>();
        foreach (Vector2Int p in topDropTileList)
        {
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int nx = p.x + d.x;
                int ny = p.y + d.y;
                if (!GameValue.IsInMap(nx, ny) || taken[ny][nx] != 0)
                    continue;
                ObjectTile? t = GetTargetTile(nx, ny);
                if (t == null || t.type != GameValue.TileType.Normal || !IsLevelColor(level, t.color))
                    continue;
                near.Add(new Vector2Int(nx, ny));
                taken[ny][nx] = 1;
            }
        }
        if (near.Count == 0)
            return false;

        List<MatchInfo> candidates = SearchMatchPos(near);
        int[][] groupMap = GetTempMap(MatchGroupMap_Default);
        foreach (Vector2Int p in topDropTileList)
            groupMap[p.y][p.x] = MatchGroupMap_TilePos;
        for (int i = 0; i < candidates.Count; i++)
        {
            foreach (Vector2Int g in candidates[i].matchPos)
            {
                if (groupMap[g.y][g.x] != MatchGroupMap_Default)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Logic Error! Already Write MatchGroupMap[{0}][{1}]={2}, Curr:{3}",
                        g.x, g.y, groupMap[g.y][g.x], i));
                }
                groupMap[g.y][g.x] = i;
            }
        }
        candidates.Sort(static (a, b) => a.matchPos.Count.CompareTo(b.matchPos.Count));

        var collected = new List<Vector2Int>();
        foreach (MatchInfo m in candidates)
        {
            if (m.matchPos.Count == 0)
            {
                Debug.LogError("[GameMap] Logic Error! matchPos.Count==0");
                continue;
            }
            if (m.tile == null)
                continue;
            collected.Clear();
            int need = target - m.matchPos.Count;
            SearchMatchToForBuff(m.tile.pos, groupMap, need, collected);
            if (m.matchPos.Count + collected.Count < target)
                continue;
            m_exceptColor.Clear();
            m_exceptColor.Add(m.tile.color);
            int groupKey = m.tile.csv?.key ?? -1;
            foreach (Vector2Int p in topDropTileList)
            {
                CSVObjectTileInfo? row = null;
                int key = collected.Contains(p) ? groupKey : GetRefillKey(p.x, m_exceptColor, out row);
                CreateQueuedTile(key, row, p);
            }
            return true;
        }
        return false;
    }

    private static bool IsLevelColor(CSVLevelInfo? level, GameValue.TileColor color)
    {
        if (level == null)
            return false;
        foreach (SecInt c in level.topDropInfo.normalColor)
        {
            if (c.Data == (int)color)
                return true;
        }
        return false;
    }

    /// <summary>Finds the seed cell next to the group's tile and collects new cells from it.</summary>
    public void SearchMatchToForBuff(Vector2Int tilePos, int[][] groupMap, int addCount, List<Vector2Int> result)
    {
        foreach (Vector2Int d in GameValue.DirectionVec)
        {
            var seed = new Vector2Int(tilePos.x + d.x, tilePos.y + d.y);
            if (!GameValue.IsInMap(seed.x, seed.y) || groupMap[seed.y][seed.x] != MatchGroupMap_TilePos)
                continue;
            SearchMatchPosForBuff(seed, groupMap, addCount, result);
            return;
        }
    }

    /// <summary>Depth-first collection of refill cells; true once enough cells are collected.</summary>
    public bool SearchMatchPosForBuff(Vector2Int pos, int[][] groupMap, int addCount, List<Vector2Int> result)
    {
        result.Add(pos);
        if (result.Count >= addCount)
            return true;
        foreach (Vector2Int d in GameValue.DirectionVec)
        {
            var n = new Vector2Int(pos.x + d.x, pos.y + d.y);
            if (!GameValue.IsInMap(n.x, n.y) || groupMap[n.y][n.x] != MatchGroupMap_TilePos || result.Contains(n))
                continue;
            if (SearchMatchPosForBuff(n, groupMap, addCount, result))
                return true;
        }
        return false;
    }
}
