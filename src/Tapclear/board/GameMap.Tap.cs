using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

// A tap on a cell: the group search, the move, the booster a large group leaves or the combination of a
// booster group, the damage to the group, the heal step, and the preview icons of the normal tiles.
public partial class GameMap
{
    private readonly List<ObjectTile> m_tabTiles = new();
    private readonly List<ObjectTile?[]> m_searchGrid = new();
    private readonly List<Vector2Int> m_searchScratch = new();
    private int m_searchGridChanges = -1;
    private long m_searchGridFrame = -1;

    /// <summary>
    /// The grid of target tiles as <see cref="GetTargetTiles"/> gives it, filled into one grid the board keeps
    /// for its own searches (valid until the next search).
    /// </summary>
    private List<ObjectTile?[]> GetSearchGrid()
    {
        if (m_searchGrid.Count == 0)
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
                m_searchGrid.Add(new ObjectTile?[GameValue.Tile_CountX]);
        }
        // Searches of one frame share the grid while no tile has entered or left a layer since it was filled.
        if (IsSearchGridCurrent())
            return m_searchGrid;
        m_searchGridChanges = GameMapLayer.changes;
        m_searchGridFrame = GameClock.FrameCount;
        foreach (ObjectTile?[] row in m_searchGrid)
            Array.Clear(row);
        foreach (int y in m_tileLineY)
        {
            if (y < 0 || y >= GameValue.Tile_CountY)
                continue;
            ObjectTile?[] row = m_searchGrid[y];
            foreach (int x in m_tileLineX)
            {
                if (x >= 0 && x < GameValue.Tile_CountX)
                    row[x] = TargetTileInMap(x, y);
            }
        }
        return m_searchGrid;
    }

    /// <summary>The board's search grid was filled in this frame and no tile has entered or left a layer since.</summary>
    private bool IsSearchGridCurrent() =>
        m_searchGrid.Count != 0 && m_searchGridChanges == GameMapLayer.changes && m_searchGridFrame == GameClock.FrameCount;

    /// <summary><see cref="GetTargetTile(int, int)"/> for a cell known to lie on the board.</summary>
    private ObjectTile? TargetTileInMap(int x, int y)
    {
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            if (m_layer[l].tiles[y][x] is ObjectTile t && !t.isCover)
                return t;
        }
        return null;
    }

    /// <summary>The group search into a list the caller gives (emptied first).</summary>
    public void GetMatchTileList(int x, int y, List<ObjectTile?[]> tiles, List<Vector2Int> result)
    {
        result.Clear();
        BeginSearch(tiles);
        VisitX(result, x, y, tiles);
        VisitY(result, x, y, tiles);
    }

    partial void OnTabPos(Vector2Int pos)
    {
        if (!IsEnableInput())
            return;
        if (m_consumeItemType != GameValue.ConsumeIngameItemType.None)
        {
            IngameConsumeItem(pos);
            return;
        }
        StartPooledCoroutine(CoUpdateTabPos(pos));
    }

    /// <summary>Whether the cell holds a tappable group; the group's cells in search order.</summary>
    public bool IsEnableTabPos(Vector2Int pos, out List<Vector2Int> matchPos)
    {
        if (!CheckInMap(pos.x, pos.y))
        {
            matchPos = new List<Vector2Int>();
            return false;
        }
        // The grid holds each used cell's target tile; a cell off the board's lines has none to search from.
        List<ObjectTile?[]> grid = GetSearchGrid();
        ObjectTile? t = grid[pos.y][pos.x];
        if (t == null)
        {
            matchPos = new List<Vector2Int>();
            return false;
        }
        if (t.type != GameValue.TileType.Normal && t.type != GameValue.TileType.Booster
            && !(t.type == GameValue.TileType.Special && t.csv?.tileSubType == (int)GameValue.TileSpecialType.Bubble))
        {
            matchPos = new List<Vector2Int>();
            return false;
        }
        // The search runs into a list the board keeps; the caller gets its own copy of exactly the group's size.
        GetMatchTileList(pos.x, pos.y, grid, m_tabSearch);
        matchPos = new List<Vector2Int>(m_tabSearch);
        m_tabSearch.Clear();
        return matchPos.Count >= GameValue.GetMatchMin(t.type);
    }

    private readonly List<Vector2Int> m_tabSearch = new();

    /// <summary>The group through (x, y): runs along the row first, then the column, depth first.</summary>
    public List<Vector2Int> GetMatchTileList(int x, int y, List<ObjectTile?[]> tiles)
    {
        var list = new List<Vector2Int>();
        GetMatchTileList(x, y, tiles, list);
        return list;
    }

    // What one search has seen, kept in tables of one entry per cell that a search number makes valid, so that a
    // new search clears nothing: the cells already in the group, what it read of each cell's tile (its kind,
    // colour, whether it may join a group now, i.e. not dying, moving or waiting to drop, and whether a cage holds
    // it) and the row and column runs found through a cell.
    private const int SearchCells = GameValue.Tile_CountX * GameValue.Tile_CountY;
    private int m_searchNumber;
    private bool m_searchOnLiveGrid;
    private readonly int[] m_searchVisited = new int[SearchCells];
    private readonly int[] m_searchCellRead = new int[SearchCells];
    private readonly GameValue.TileType[] m_searchCellType = new GameValue.TileType[SearchCells];
    private readonly GameValue.TileColor[] m_searchCellColor = new GameValue.TileColor[SearchCells];
    private readonly bool[] m_searchCellJoins = new bool[SearchCells];
    private readonly bool[] m_searchCellFrozen = new bool[SearchCells];
    private readonly int[] m_searchRowRun = new int[SearchCells];
    private readonly int[] m_searchColumnRun = new int[SearchCells];
    private readonly byte[] m_searchRowFrom = new byte[SearchCells];
    private readonly byte[] m_searchRowTo = new byte[SearchCells];
    private readonly byte[] m_searchColumnFrom = new byte[SearchCells];
    private readonly byte[] m_searchColumnTo = new byte[SearchCells];
    // Runs whose cells are all in the group already, noted at their first cell with their last: walked again,
    // they would add nothing.
    private readonly int[] m_searchRowDone = new int[SearchCells];
    private readonly int[] m_searchColumnDone = new int[SearchCells];
    private readonly byte[] m_searchRowDoneTo = new byte[SearchCells];
    private readonly byte[] m_searchColumnDoneTo = new byte[SearchCells];

    /// <summary>Starts a search over the grid: every table entry of the last one becomes stale.</summary>
    private void BeginSearch(List<ObjectTile?[]> tiles)
    {
        if (m_searchNumber == int.MaxValue)
        {
            m_searchNumber = 0;
            Array.Clear(m_searchVisited);
            Array.Clear(m_searchCellRead);
            Array.Clear(m_searchRowRun);
            Array.Clear(m_searchColumnRun);
            Array.Clear(m_searchRowDone);
            Array.Clear(m_searchColumnDone);
        }
        m_searchNumber++;
        // The board's own grid, filled since the last layer change, holds each cell's target tile as the layers do.
        m_searchOnLiveGrid = ReferenceEquals(tiles, m_searchGrid) && m_searchGridChanges == GameMapLayer.changes;
    }

    /// <summary>Marks the cells a caller's list already holds.</summary>
    private void MarkVisited(List<Vector2Int> matchList, List<ObjectTile?[]> tiles)
    {
        BeginSearch(tiles);
        foreach (Vector2Int p in matchList)
        {
            if (GameValue.IsInMap(p.x, p.y))
                m_searchVisited[p.y * GameValue.Tile_CountX + p.x] = m_searchNumber;
        }
    }

    public void AddMatchTileListX(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList, tiles);
        VisitX(matchList, x, y, tiles);
    }

    public void AddMatchTileListY(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList, tiles);
        VisitY(matchList, x, y, tiles);
    }

    /// <summary>Reads the cell's tile into the search's tables unless this search has read it; false for no tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReadCell(List<ObjectTile?[]> tiles, int x, int y)
    {
        int k = y * GameValue.Tile_CountX + x;
        if (m_searchCellRead[k] == m_searchNumber)
            return m_searchCellType[k] != GameValue.TileType.None || tiles[y][x] != null;
        return ReadNewCell(tiles, x, y, k);
    }

    private bool ReadNewCell(List<ObjectTile?[]> tiles, int x, int y, int k)
    {
        m_searchCellRead[k] = m_searchNumber;
        ObjectTile? u = tiles[y][x];
        if (u == null)
        {
            m_searchCellType[k] = GameValue.TileType.None;
            return false;
        }
        CSVObjectTileInfo? csv = u.csv;
        m_searchCellType[k] = csv?.tileType ?? GameValue.TileType.None;
        m_searchCellColor[k] = csv?.tileColor ?? GameValue.TileColor.None;
        m_searchCellJoins[k] = u.isEnableMatch;
        // On the live grid a tile standing on its own anchor cell is that cell's target tile, so it is held by a
        // cage only when it is the cage itself.
        m_searchCellFrozen[k] = m_searchOnLiveGrid && u.pos.x == x && u.pos.y == y
            ? csv != null && csv.type == CSVObjectTileInfo.Type.SpecialCage
            : u.IsFreeze();
        return true;
    }

    /// <summary>The fewest cells of a group of the kind, without a call for the two kinds that form groups.</summary>
    private static int MatchMin(GameValue.TileType type) => type switch
    {
        GameValue.TileType.Normal => GameValue.Tile_MatchNormalMin,
        GameValue.TileType.Booster => GameValue.Tile_MatchBoosterMin,
        _ => GameValue.GetMatchMin(type),
    };

    /// <summary>The tile at (x, y) may join a run started by a tile of that kind and colour (as <see cref="GameMapCreator"/> decides).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool JoinsRun(List<ObjectTile?[]> tiles, int x, int y, GameValue.TileType type, GameValue.TileColor color)
    {
        if (!ReadCell(tiles, x, y))
            return false;
        int k = y * GameValue.Tile_CountX + x;
        if (!m_searchCellJoins[k] || m_searchCellFrozen[k] || m_searchCellType[k] != type)
            return false;
        return type != GameValue.TileType.Normal || m_searchCellColor[k] == color;
    }

    /// <summary>
    /// <see cref="GameMapCreator.GetEnableMatchX"/> over what the search has read of the cells. A run found from a
    /// cell that may itself join is the run of each of its cells (they are all of one kind and colour and may
    /// join), so it is noted for them and not walked again in this search.
    /// </summary>
    private void RunX(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        int k = y * GameValue.Tile_CountX + x;
        if (m_searchRowRun[k] == m_searchNumber)
        {
            from = m_searchRowFrom[k];
            to = m_searchRowTo[k];
            return;
        }
        from = to = x;
        ReadCell(tiles, x, y);
        GameValue.TileType type = m_searchCellType[k];
        if (type != GameValue.TileType.Normal && type != GameValue.TileType.Booster)
        {
            GameMapCreator.GetEnableMatchX(tiles, x, y, out from, out to);   // logs the kind that cannot start a run
            return;
        }
        if (m_searchCellFrozen[k])
            return;
        GameValue.TileColor color = m_searchCellColor[k];
        for (int i = x - 1; i >= 0 && JoinsRun(tiles, i, y, type, color); i--)
            from = i;
        for (int i = x + 1; i < GameValue.Tile_CountX && JoinsRun(tiles, i, y, type, color); i++)
            to = i;
        if (!m_searchCellJoins[k])
            return;
        for (int i = from; i <= to; i++)
        {
            int c = y * GameValue.Tile_CountX + i;
            m_searchRowRun[c] = m_searchNumber;
            m_searchRowFrom[c] = (byte)from;
            m_searchRowTo[c] = (byte)to;
        }
    }

    /// <summary><see cref="GameMapCreator.GetEnableMatchY"/> over what the search has read of the cells, noted as <see cref="RunX"/> notes.</summary>
    private void RunY(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        int k = y * GameValue.Tile_CountX + x;
        if (m_searchColumnRun[k] == m_searchNumber)
        {
            from = m_searchColumnFrom[k];
            to = m_searchColumnTo[k];
            return;
        }
        from = to = y;
        ReadCell(tiles, x, y);
        GameValue.TileType type = m_searchCellType[k];
        if (type != GameValue.TileType.Normal && type != GameValue.TileType.Booster)
        {
            GameMapCreator.GetEnableMatchY(tiles, x, y, out from, out to);
            return;
        }
        if (m_searchCellFrozen[k])
            return;
        GameValue.TileColor color = m_searchCellColor[k];
        for (int i = y - 1; i >= 0 && JoinsRun(tiles, x, i, type, color); i--)
            from = i;
        for (int i = y + 1; i < GameValue.Tile_CountY && JoinsRun(tiles, x, i, type, color); i++)
            to = i;
        if (!m_searchCellJoins[k])
            return;
        for (int i = from; i <= to; i++)
        {
            int c = i * GameValue.Tile_CountX + x;
            m_searchColumnRun[c] = m_searchNumber;
            m_searchColumnFrom[c] = (byte)from;
            m_searchColumnTo[c] = (byte)to;
        }
    }

    /// <summary>The run along the row through (x, y), each new cell followed by its own column run.</summary>
    private void VisitX(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] == null)
            return;
        int start = y * GameValue.Tile_CountX + x;
        int from, to;
        if (m_searchRowRun[start] == m_searchNumber)
        {
            from = m_searchRowFrom[start];
            to = m_searchRowTo[start];
        }
        else
            RunX(tiles, x, y, out from, out to);
        if (to - from + 1 < MatchMin(m_searchCellType[start]))
            return;
        int first = y * GameValue.Tile_CountX + from;
        if (m_searchRowDone[first] == m_searchNumber && m_searchRowDoneTo[first] == to)
            return;
        for (int i = from; i <= to; i++)
        {
            int k = y * GameValue.Tile_CountX + i;
            if (m_searchVisited[k] == m_searchNumber)
                continue;
            m_searchVisited[k] = m_searchNumber;
            matchList.Add(new Vector2Int(i, y));
            VisitY(matchList, i, y, tiles);
        }
        m_searchRowDone[first] = m_searchNumber;
        m_searchRowDoneTo[first] = (byte)to;
    }

    /// <summary>The run along the column through (x, y), each new cell followed by its own row run.</summary>
    private void VisitY(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] == null)
            return;
        int start = y * GameValue.Tile_CountX + x;
        int from, to;
        if (m_searchColumnRun[start] == m_searchNumber)
        {
            from = m_searchColumnFrom[start];
            to = m_searchColumnTo[start];
        }
        else
            RunY(tiles, x, y, out from, out to);
        if (to - from + 1 < MatchMin(m_searchCellType[start]))
            return;
        int first = from * GameValue.Tile_CountX + x;
        if (m_searchColumnDone[first] == m_searchNumber && m_searchColumnDoneTo[first] == to)
            return;
        for (int i = from; i <= to; i++)
        {
            int k = i * GameValue.Tile_CountX + x;
            if (m_searchVisited[k] == m_searchNumber)
                continue;
            m_searchVisited[k] = m_searchNumber;
            matchList.Add(new Vector2Int(x, i));
            VisitX(matchList, x, i, tiles);
        }
        m_searchColumnDone[first] = m_searchNumber;
        m_searchColumnDoneTo[first] = (byte)to;
    }

    /// <summary>The tap, resolved within the frame of the tap.</summary>
    public IEnumerator CoUpdateTabPos(Vector2Int pos)
    {
        if (!IsEnableTabPos(pos, out List<Vector2Int> matchPos))
        {
            foreach (ObjectTile t in GetTargetTilesFromPos(pos.x, pos.y, true))
                t.ShowNoMatchEffect();
            BoardServices.PlaySound(CSVSoundInfo.Key.TileNoMatch);
            yield break;
        }
        List<ObjectTile> group = m_tabTiles;
        group.Clear();
        foreach (Vector2Int p in matchPos)
        {
            ObjectTile? t = GetTargetTile(p);
            if (t != null)
                group.Add(t);
        }
        ObjectTile? target = GetTargetTile(pos);
        if (target == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error TabPos TargetTile is null Pos({0},{1})", pos.x, pos.y));
            yield break;
        }
        m_isTabPos = true;
        ResetSingleDamage();
        SetTurnState(TurnState.TurnIn);
        AddEvent(GameValue.GameEventType.TabPos, null, 0);

        GameValue.TileType tileType = target.type;
        switch (tileType)
        {
            case GameValue.TileType.Normal:
                ResolveNormalGroup(pos, target, group);
                break;
            case GameValue.TileType.Booster:
                ResolveBoosterGroup(pos, group);
                break;
        }
        group.Clear();
        StartPooledCoroutine(CoCheckTabPosTileState(tileType));
    }

    private void ResolveNormalGroup(Vector2Int pos, ObjectTile target, List<ObjectTile> group)
    {
        GameValue.TileBoosterType booster = GameValue.GetBoosterTypeByMatch(group.Count);
        if (booster != GameValue.TileBoosterType.None)
        {
            int effectKey = booster switch
            {
                GameValue.TileBoosterType.Rocket => (int)CSVObjectEffectInfo.Type.MatchTo_Rocket,
                GameValue.TileBoosterType.Bomb => (int)CSVObjectEffectInfo.Type.MatchTo_Bomb,
                GameValue.TileBoosterType.Disco => (int)CSVObjectEffectInfo.Type.MatchTo_DiscoBlue + (int)target.color,
                _ => -1,
            };
            if (effectKey < 0)
                Debug.LogError("[GameMap] CoUpdateTabPos Error ToBooster:" + booster);
            CSVObjectEffectInfo? row = effectKey < 0 ? null : CSVManager.Inst.GetEffectInfo(effectKey);
            if (row != null && CreateEffect(pos.x, pos.y, row) is ObjectEffectMatchBooster effect)
                effect.Init(pos, group, this);
        }
        foreach (ObjectTile t in group)
        {
            if (booster != GameValue.TileBoosterType.None)
                t.SetInactiveEffectDestroy();
            t.SetDamage(GameValue.DamageType.TabPos, 1, t.color, -1);
        }
    }

    private void ResolveBoosterGroup(Vector2Int pos, List<ObjectTile> group)
    {
        int effectKey = GameValue.GetEffectTypeByMatch(group);
        if (effectKey == (int)CSVObjectEffectInfo.Type.None)
        {
            foreach (ObjectTile t in group)
                t.SetDamage(GameValue.DamageType.TabPos, 1, t.color, -1);
            return;
        }
        CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo(effectKey);
        if (row != null && CreateEffect(pos.x, pos.y, row) is ObjectEffectMatchEffectBooster effect)
            effect.Init(pos, group, this);
        foreach (ObjectTile t in group)
            SetDestroy(t, GameValue.DamageType.TabPos, true);
        foreach (ObjectTile t in group)
            t.ReturnObject();
    }

    /// <summary>Forgets the explosion ids single-damage specials took in the last turn.</summary>
    public void ResetSingleDamage() => OnResetSingleDamage();

    partial void OnResetSingleDamage();

    /// <summary>After a tap: recovering specials not hit in this turn heal, those hit are re-armed.</summary>
    public IEnumerator CoCheckTabPosTileState(GameValue.TileType tileType)
    {
        if (tileType == GameValue.TileType.Booster)
        {
            while (isPlayingTurn)
                yield return null;
        }
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t != null && t.type == GameValue.TileType.Special && t.csv != null && t.csv.param00 > 0)
                    OnUpdateRecoveryDuration(t, false);
            }
        }
    }

    /// <summary>A recovering special heals (false) or is re-armed (true); other kinds ignore it.</summary>
    partial void OnUpdateRecoveryDuration(ObjectTile tile, bool isTurnOut);

    /// <summary>Turns the normal tile of a cell into the tile of a key, with a sparkle, after a delay.</summary>
    public IEnumerator CoReplaceTileNormalToBooster(Vector2Int posTarget, int replaceTileType, GameValue.EffectType effectType, float duration, float delay)
    {
        ObjectTile? t = GetTileAtLayer(posTarget.x, posTarget.y, GameValue.Map_LayerTile);
        if (t == null)
        {
            Debug.LogError("[GameMap] CoReplaceTile : destroy && null == targetTile, pos:" + posTarget);
            yield break;
        }
        if (t.type != GameValue.TileType.Normal || t is not ObjectTileNormal normal)
        {
            Debug.LogError("[GameMap] CoReplaceTile : targetTile.type != GameValue.TileType.Normal, pos:" + posTarget);
            yield break;
        }
        SetLockTimeAll(delay + duration);
        yield return new WaitForSeconds(delay);
        ObjectFrame? frame = GetTargetFrame(posTarget.x, posTarget.y);
        BoardServices.PlayEffect(effectType, frame != null ? frame.Transform.Position : GetWorldPosition(posTarget.x, posTarget.y),
            GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.BoosterItemCreate);
        yield return new WaitForSeconds(duration);
        normal.SetDestroyAndCreateTile(GameValue.DamageType.CreateSupportBooster, posTarget, (CSVObjectTileInfo.Type)replaceTileType);
        while (normal.isObjectOn)
            yield return null;
        UpdateBoosterMatchEnable();
        BoardServices.PlaySound(CSVSoundInfo.Key.ClearMoveEffectEnd);
    }

    /// <summary>Every normal tile shows the booster its group would make; the shuffle flag says whether no normal group is left.</summary>
    public void UpdatePreviewBoosterIconAndCheckShuffle()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (GetTileAtLayer(x, y, GameValue.Map_LayerTile) is ObjectTileNormal n)
                    n.SetPreviewBooster(GameValue.TileBoosterType.None);
            }
        }
        List<ObjectTile?[]> grid = GetSearchGrid();
        List<Vector2Int> group = m_searchScratch;
        m_shuffle = true;
        // A group is the same whichever of its cells it is searched from, so a cell of a group already found is
        // not searched again (a group too small for a booster would otherwise be searched once per cell).
        int[] found = m_previewFound;
        if (++m_previewPass == int.MaxValue)
        {
            Array.Clear(found);
            m_previewPass = 1;
        }
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (grid[y][x] is not ObjectTileNormal t || t.type != GameValue.TileType.Normal || !t.isEnableMatch)
                    continue;
                if (t.previewBooter != GameValue.TileBoosterType.None)
                    continue;
                if (found[y * GameValue.Tile_CountX + x] == m_previewPass)
                    continue;
                GetMatchTileList(x, y, grid, group);
                if (group.Count > 0)
                    m_shuffle = false;
                foreach (Vector2Int p in group)
                    found[p.y * GameValue.Tile_CountX + p.x] = m_previewPass;
                GameValue.TileBoosterType b = GameValue.GetBoosterTypeByMatch(group.Count);
                if (b == GameValue.TileBoosterType.None)
                    continue;
                foreach (Vector2Int p in group)
                    (grid[p.y][p.x] as ObjectTileNormal)?.SetPreviewBooster(b);
            }
        }
        group.Clear();
    }

    private readonly int[] m_previewFound = new int[SearchCells];
    private int m_previewPass;

    /// <summary>Every booster on the board works out its combine glow again.</summary>
    public void UpdateBoosterMatchEnable()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (GetTargetTile(x, y) is ObjectTileBooster b)
                    b.UpdateMatchEnable();
            }
        }
    }

    public void SetIgnoreBoosterMatchEnable(bool isIgnore)
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (GetTargetTile(x, y) is ObjectTileBooster b)
                    b.SetIgnoreEnableBoosterMatch(isIgnore);
            }
        }
    }

    public bool shuffle => m_shuffle;

    /// <summary>The end-of-level move bonus is setting off its boosters (rockets launch silently then).</summary>
    public bool IsPlayingLeftMoveRocket() => m_parent?.isPlayingLeftMove ?? false;

    partial void OnInitFinished()
    {
        ResetTurnCycle();
        m_isUpdatePreviewBoosterIcon = false;
        UpdatePreviewBoosterIconAndCheckShuffle();
        UpdateBoosterMatchEnable();
    }
}
