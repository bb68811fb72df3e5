using System.Collections;
using System.Globalization;
using System.Numerics;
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
    // The same grid as one array, cell y * width + x, for the searches' reads.
    private readonly ObjectTile?[] m_searchFlat = new ObjectTile?[SearchCells];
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
        Array.Clear(m_searchFlat);
        foreach (int y in m_tileLineY)
        {
            if (y < 0 || y >= GameValue.Tile_CountY)
                continue;
            ObjectTile?[] row = m_searchGrid[y];
            ObjectMapUnit?[][] layers = LayerRows(y);
            foreach (int x in m_tileLineX)
            {
                if (x >= 0 && x < GameValue.Tile_CountX)
                    m_searchFlat[y * GameValue.Tile_CountX + x] = row[x] = TargetTileInRows(layers, x);
            }
        }
        return m_searchGrid;
    }

    /// <summary>The board's search grid was filled in this frame and no tile has entered or left a layer since.</summary>
    private bool IsSearchGridCurrent() =>
        m_searchGrid.Count != 0 && m_searchGridChanges == GameMapLayer.changes && m_searchGridFrame == GameClock.FrameCount;

    // Row y of every layer, for a pass along the row that looks at each cell's layers.
    private readonly ObjectMapUnit?[][] m_layerRows = new ObjectMapUnit?[GameValue.Map_LayerMax][];

    /// <summary>Row y of every layer, in an array the board keeps (valid until the next call).</summary>
    private ObjectMapUnit?[][] LayerRows(int y)
    {
        ObjectMapUnit?[][] rows = m_layerRows;
        for (int l = 0; l < rows.Length; l++)
            rows[l] = m_layer[l].tiles[y];
        return rows;
    }

    /// <summary><see cref="GetTargetTile(int, int)"/> at x of the row <see cref="LayerRows"/> gave, for a cell on the board.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ObjectTile? TargetTileInRows(ObjectMapUnit?[][] rows, int x)
    {
        for (int l = rows.Length - 1; l >= 0; l--)
        {
            if (rows[l][x] is ObjectTile t && !t.isCover)
                return t;
        }
        return null;
    }

    /// <summary>The group search into a list the caller gives (emptied first).</summary>
    public void GetMatchTileList(int x, int y, List<ObjectTile?[]> tiles, List<Vector2Int> result)
    {
        result.Clear();
        if (TryMaskSearch(result, tiles, x, y))
            return;
        BeginSearch(tiles);
        Walk(result, tiles, SearchRow, x, y);
        Walk(result, tiles, SearchColumn, x, y);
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

    /// <summary>Whether the cell holds a tappable group; the group's cells in search order, in a list of the caller's own.</summary>
    public bool IsEnableTabPos(Vector2Int pos, out List<Vector2Int> matchPos)
    {
        // The search runs into a list the board keeps; the caller gets its own copy of exactly the group's size.
        bool tappable = TabSearch(pos, m_tabSearch);
        matchPos = new List<Vector2Int>(m_tabSearch);
        m_tabSearch.Clear();
        return tappable;
    }

    /// <summary>Whether the cell holds a tappable group; the group's cells in search order put into <paramref name="matchPos"/> (emptied first).</summary>
    public bool IsEnableTabPos(Vector2Int pos, List<Vector2Int> matchPos) => TabSearch(pos, matchPos);

    /// <summary>Whether the cell holds a tappable group, for a caller that needs no more than that.</summary>
    public bool IsEnableTabPos(Vector2Int pos)
    {
        bool tappable = TabSearch(pos, m_tabSearch);
        m_tabSearch.Clear();
        return tappable;
    }

    /// <summary>The number of cells of the tappable group at the cell; 0 when the cell holds none.</summary>
    public int GetTabGroupSize(Vector2Int pos)
    {
        int size = TabSearch(pos, m_tabSearch) ? m_tabSearch.Count : 0;
        m_tabSearch.Clear();
        return size;
    }

    private bool TabSearch(Vector2Int pos, List<Vector2Int> group)
    {
        group.Clear();
        if (!CheckInMap(pos.x, pos.y))
            return false;
        // The grid holds each used cell's target tile; a cell off the board's lines has none to search from.
        List<ObjectTile?[]> grid = GetSearchGrid();
        int k = pos.y * GameValue.Tile_CountX + pos.x;
        ObjectTile? t = m_searchFlat[k];
        if (t == null)
            return false;
        CSVObjectTileInfo? row = t.csv;
        ref SearchCell c = ref m_search[k];
        GameValue.TileType type = DecodeRow(ref c, row);
        if (type == GameValue.TileType.Normal || type == GameValue.TileType.Booster)
        {
            // The grid is the board's own and current, so a tile on its own cell is caged only if it is the cage.
            if (!(t.pos.x == pos.x && t.pos.y == pos.y ? c.Cage : t.IsFreeze()))
            {
                MaskSearch(group, grid, pos.x, pos.y, type, c.Color, true);
                return group.Count >= MatchMin(type);
            }
        }
        else if (!(type == GameValue.TileType.Special && row?.tileSubType == (int)GameValue.TileSpecialType.Bubble))
            return false;
        GetMatchTileList(pos.x, pos.y, grid, group);
        return group.Count >= GameValue.GetMatchMin(type);
    }

    private readonly List<Vector2Int> m_tabSearch = new();
    private readonly List<Vector2Int> m_tabCells = new();

    /// <summary>The group through (x, y): runs along the row first, then the column, depth first.</summary>
    public List<Vector2Int> GetMatchTileList(int x, int y, List<ObjectTile?[]> tiles)
    {
        var list = new List<Vector2Int>();
        GetMatchTileList(x, y, tiles, list);
        return list;
    }

    // What one search has seen, kept in one entry per cell that a search number makes valid, so that a new search
    // clears nothing: what the search read of the cell's tile (its kind,
    // colour, whether it may join a group now, i.e. not dying, moving or waiting to drop, and whether a cage holds
    // it), the row and column runs found through the cell, and, at a run's first cell, whether that run's cells are
    // all in the group already (walked again, it would add nothing). One entry per cell keeps what a step looks at
    // together.
    private struct SearchCell
    {
        public int Read;
        public int RowRun;
        public int ColumnRun;
        public int RowDone;
        public int ColumnDone;
        public GameValue.TileType Type;
        public GameValue.TileColor Color;
        // The tile row Type and Color (and Cage) were decoded from: a row's values are held masked and cost a
        // division each to read, so they are decoded again only when the cell shows another row.
        public CSVObjectTileInfo? Row;
        public bool Cage;
        public bool HasTile;
        public bool Joins;
        public bool Frozen;
        public byte RowFrom;
        public byte RowTo;
        public byte ColumnFrom;
        public byte ColumnTo;
        public byte RowDoneTo;
        public byte ColumnDoneTo;
    }

    private const int SearchCells = GameValue.Tile_CountX * GameValue.Tile_CountY;
    private int m_searchNumber;
    private bool m_searchOnLiveGrid;
    private readonly SearchCell[] m_search = new SearchCell[SearchCells];
    // The cells in the group so far, a bit per cell of each row and of each column, so that a run's walk passes
    // over the cells already in the group at once.
    private readonly ushort[] m_searchRowIn = new ushort[GameValue.Tile_CountY];
    private readonly ushort[] m_searchColumnIn = new ushort[GameValue.Tile_CountX];

    /// <summary>Starts a search over the grid: every entry of the last one becomes stale.</summary>
    private void BeginSearch(List<ObjectTile?[]> tiles)
    {
        if (m_searchNumber == int.MaxValue)
        {
            m_searchNumber = 0;
            Array.Clear(m_search);
        }
        m_searchNumber++;
        ushort[] rowIn = m_searchRowIn, columnIn = m_searchColumnIn;
        for (int i = 0; i < rowIn.Length; i++)
            rowIn[i] = 0;
        for (int i = 0; i < columnIn.Length; i++)
            columnIn[i] = 0;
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
                MarkInGroup(p.x, p.y);
        }
    }

    public void AddMatchTileListX(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList, tiles);
        Walk(matchList, tiles, SearchRow, x, y);
    }

    public void AddMatchTileListY(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList, tiles);
        Walk(matchList, tiles, SearchColumn, x, y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkInGroup(int x, int y)
    {
        m_searchRowIn[y] |= (ushort)(1 << x);
        m_searchColumnIn[x] |= (ushort)(1 << y);
    }

    /// <summary>Reads the cell's tile into its entry unless this search has read it; false for no tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReadCell(List<ObjectTile?[]> tiles, int x, int y, ref SearchCell c)
    {
        if (c.Read == m_searchNumber)
            return c.HasTile;
        return ReadNewCell(tiles, x, y, ref c);
    }

    private bool ReadNewCell(List<ObjectTile?[]> tiles, int x, int y, ref SearchCell c)
    {
        c.Read = m_searchNumber;
        ObjectTile? u = m_searchOnLiveGrid ? m_searchFlat[y * GameValue.Tile_CountX + x] : tiles[y][x];
        if (u == null)
        {
            c.HasTile = false;
            c.Type = GameValue.TileType.None;
            c.Row = null;
            return false;
        }
        c.HasTile = true;
        DecodeRow(ref c, u.csv);
        c.Joins = u.isEnableMatch;
        // On the live grid a tile standing on its own anchor cell is that cell's target tile, so it is held by a
        // cage only when it is the cage itself.
        c.Frozen = m_searchOnLiveGrid && u.pos.x == x && u.pos.y == y ? c.Cage : u.IsFreeze();
        return true;
    }

    /// <summary>The kind of the tile row, with its colour and whether it is a cage left in the cell's entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static GameValue.TileType DecodeRow(ref SearchCell c, CSVObjectTileInfo? row)
    {
        if (!ReferenceEquals(c.Row, row) || row == null)
            DecodeNewRow(ref c, row);
        return c.Type;
    }

    private static void DecodeNewRow(ref SearchCell c, CSVObjectTileInfo? row)
    {
        c.Row = row;
        c.Type = row?.tileType ?? GameValue.TileType.None;
        c.Color = row?.tileColor ?? GameValue.TileColor.None;
        c.Cage = row != null && row.type == CSVObjectTileInfo.Type.SpecialCage;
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
        ref SearchCell c = ref m_search[y * GameValue.Tile_CountX + x];
        if (!ReadCell(tiles, x, y, ref c))
            return false;
        if (!c.Joins || c.Frozen || c.Type != type)
            return false;
        return type != GameValue.TileType.Normal || c.Color == color;
    }

    /// <summary>
    /// <see cref="GameMapCreator.GetEnableMatchX"/> over what the search has read of the cells. A run found from a
    /// cell that may itself join is the run of each of its cells (they are all of one kind and colour and may
    /// join), so it is noted for them and not walked again in this search.
    /// </summary>
    private void RunX(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        ref SearchCell c = ref m_search[y * GameValue.Tile_CountX + x];
        if (c.RowRun == m_searchNumber)
        {
            from = c.RowFrom;
            to = c.RowTo;
            return;
        }
        from = to = x;
        ReadCell(tiles, x, y, ref c);
        GameValue.TileType type = c.Type;
        if (type != GameValue.TileType.Normal && type != GameValue.TileType.Booster)
        {
            GameMapCreator.GetEnableMatchX(tiles, x, y, out from, out to);   // logs the kind that cannot start a run
            return;
        }
        if (c.Frozen)
            return;
        GameValue.TileColor color = c.Color;
        for (int i = x - 1; i >= 0 && JoinsRun(tiles, i, y, type, color); i--)
            from = i;
        for (int i = x + 1; i < GameValue.Tile_CountX && JoinsRun(tiles, i, y, type, color); i++)
            to = i;
        if (!c.Joins)
            return;
        int row = y * GameValue.Tile_CountX;
        for (int i = from; i <= to; i++)
        {
            ref SearchCell r = ref m_search[row + i];
            r.RowRun = m_searchNumber;
            r.RowFrom = (byte)from;
            r.RowTo = (byte)to;
        }
    }

    /// <summary><see cref="GameMapCreator.GetEnableMatchY"/> over what the search has read of the cells, noted as <see cref="RunX"/> notes.</summary>
    private void RunY(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        ref SearchCell c = ref m_search[y * GameValue.Tile_CountX + x];
        if (c.ColumnRun == m_searchNumber)
        {
            from = c.ColumnFrom;
            to = c.ColumnTo;
            return;
        }
        from = to = y;
        ReadCell(tiles, x, y, ref c);
        GameValue.TileType type = c.Type;
        if (type != GameValue.TileType.Normal && type != GameValue.TileType.Booster)
        {
            GameMapCreator.GetEnableMatchY(tiles, x, y, out from, out to);
            return;
        }
        if (c.Frozen)
            return;
        GameValue.TileColor color = c.Color;
        for (int i = y - 1; i >= 0 && JoinsRun(tiles, x, i, type, color); i--)
            from = i;
        for (int i = y + 1; i < GameValue.Tile_CountY && JoinsRun(tiles, x, i, type, color); i++)
            to = i;
        if (!c.Joins)
            return;
        for (int i = from; i <= to; i++)
        {
            ref SearchCell r = ref m_search[i * GameValue.Tile_CountX + x];
            r.ColumnRun = m_searchNumber;
            r.ColumnFrom = (byte)from;
            r.ColumnTo = (byte)to;
        }
    }

    private const int SearchRow = 0, SearchColumn = 1;

    // A run the walk has opened and not yet closed: its axis and line, the cells of it still to take (a bit per
    // cell) and its first and last cell, where it is noted as walked when it closes.
    private struct SearchStep
    {
        public int Left;
        public byte Axis;
        public byte Line;
        public byte From;
        public byte To;
    }

    // Every open run holds a cell taken by the run below it, so the walk is never deeper than the board's cells.
    private readonly SearchStep[] m_searchSteps = new SearchStep[SearchCells + 1];

    /// <summary>
    /// The run along the axis through (x, y), each new cell of it followed at once by its own run along the other
    /// axis, and so on, depth first; the runs still open wait on a stack the board keeps. A run's cells that a
    /// deeper run took in meanwhile are passed over.
    /// </summary>
    private void Walk(List<Vector2Int> matchList, List<ObjectTile?[]> tiles, int axis, int x, int y)
    {
        SearchStep[] steps = m_searchSteps;
        if (!OpenRun(tiles, axis, x, y, ref steps[0]))
            return;
        int top = 1;
        ushort[] rowIn = m_searchRowIn, columnIn = m_searchColumnIn;
        while (top > 0)
        {
            ref SearchStep step = ref steps[top - 1];
            bool row = step.Axis == SearchRow;
            int left = step.Left & ~(row ? rowIn[step.Line] : columnIn[step.Line]);
            if (left == 0)
            {
                CloseRun(ref step);
                top--;
                continue;
            }
            int i = BitOperations.TrailingZeroCount(left);
            step.Left = left & ~((2 << i) - 1);
            int cx = row ? i : step.Line, cy = row ? step.Line : i;
            MarkInGroup(cx, cy);
            matchList.Add(new Vector2Int(cx, cy));
            if (OpenRun(tiles, row ? SearchColumn : SearchRow, cx, cy, ref steps[top]))
                top++;
        }
    }

    /// <summary>
    /// Finds the run along the axis through (x, y) into <paramref name="step"/>; false when there is nothing to
    /// walk: no tile, a run too short for a group, or a run this search has walked already.
    /// </summary>
    private bool OpenRun(List<ObjectTile?[]> tiles, int axis, int x, int y, ref SearchStep step)
    {
        ref SearchCell start = ref m_search[y * GameValue.Tile_CountX + x];
        if (!ReadCell(tiles, x, y, ref start))
            return false;
        int from, to;
        if (axis == SearchRow)
        {
            if (start.RowRun == m_searchNumber)
            {
                from = start.RowFrom;
                to = start.RowTo;
            }
            else
                RunX(tiles, x, y, out from, out to);
        }
        else if (start.ColumnRun == m_searchNumber)
        {
            from = start.ColumnFrom;
            to = start.ColumnTo;
        }
        else
            RunY(tiles, x, y, out from, out to);
        if (to - from + 1 < MatchMin(start.Type))
            return false;
        ref SearchCell first = ref axis == SearchRow
            ? ref m_search[y * GameValue.Tile_CountX + from]
            : ref m_search[from * GameValue.Tile_CountX + x];
        if (axis == SearchRow
            ? first.RowDone == m_searchNumber && first.RowDoneTo == to
            : first.ColumnDone == m_searchNumber && first.ColumnDoneTo == to)
            return false;
        step.Axis = (byte)axis;
        step.Line = (byte)(axis == SearchRow ? y : x);
        step.From = (byte)from;
        step.To = (byte)to;
        step.Left = ((1 << (to + 1)) - 1) & ~((1 << from) - 1);
        return true;
    }

    /// <summary>Notes at the run's first cell that this search has walked the run, so it is not walked again.</summary>
    private void CloseRun(ref SearchStep step)
    {
        if (step.Axis == SearchRow)
        {
            ref SearchCell first = ref m_search[step.Line * GameValue.Tile_CountX + step.From];
            first.RowDone = m_searchNumber;
            first.RowDoneTo = step.To;
        }
        else
        {
            ref SearchCell first = ref m_search[step.From * GameValue.Tile_CountX + step.Line];
            first.ColumnDone = m_searchNumber;
            first.ColumnDoneTo = step.To;
        }
    }

    // The search from a normal tile or a booster that no cage holds. Every cell taken into such a group after the
    // start was taken in as a member of a run, so it is of the start's kind (and, for a normal tile, colour), free
    // to match and not caged, and its own runs join on the same terms as the start's. What the search has read is
    // then kept as bits: per row the cells read, per row and per column the cells that may join, and the cells in
    // the group. A run is the stretch of joining cells on either side of its cell (the cell itself counts whatever
    // it is: a start waiting to drop still starts its runs), found with bit steps, reading only the cells at its
    // ends not read yet. The cells and their order are those of the walk above, which serves the other starts (a
    // bubble, a caged tile, an empty cell).
    private const int MaskRead = 0, MaskJoinRow = GameValue.Tile_CountY, MaskJoinColumn = 2 * GameValue.Tile_CountY,
        MaskInRow = 2 * GameValue.Tile_CountY + GameValue.Tile_CountX,
        MaskInColumn = 3 * GameValue.Tile_CountY + GameValue.Tile_CountX;
    private readonly ushort[] m_mask = new ushort[3 * GameValue.Tile_CountY + 2 * GameValue.Tile_CountX];
    private GameValue.TileType m_maskType;
    private GameValue.TileColor m_maskColor;
    private int m_maskMin;
    private bool m_maskOnLiveGrid;

    private bool TryMaskSearch(List<Vector2Int> result, List<ObjectTile?[]> tiles, int x, int y)
    {
        bool live = ReferenceEquals(tiles, m_searchGrid) && m_searchGridChanges == GameMapLayer.changes;
        int k = y * GameValue.Tile_CountX + x;
        ObjectTile? start = live ? m_searchFlat[k] : tiles[y][x];
        if (start == null)
            return false;
        ref SearchCell c = ref m_search[k];
        GameValue.TileType type = DecodeRow(ref c, start.csv);
        if (type != GameValue.TileType.Normal && type != GameValue.TileType.Booster)
            return false;
        if (live && start.pos.x == x && start.pos.y == y ? c.Cage : start.IsFreeze())
            return false;
        MaskSearch(result, tiles, x, y, type, c.Color, live);
        return true;
    }

    /// <summary>The search from (x, y), a tile of the kind and colour that no cage holds, into the list.</summary>
    private void MaskSearch(List<Vector2Int> result, List<ObjectTile?[]> tiles, int x, int y, GameValue.TileType type,
        GameValue.TileColor color, bool live)
    {
        m_maskType = type;
        m_maskColor = color;
        m_maskMin = MatchMin(type);
        m_maskOnLiveGrid = live;
        Array.Clear(m_mask);
        MaskRead1(tiles, x, y);
        MaskWalk(result, tiles, SearchRow, x, y);
        MaskWalk(result, tiles, SearchColumn, x, y);
    }

    /// <summary>Reads a cell not read yet in this search: whether it may join the search's runs.</summary>
    private void MaskRead1(List<ObjectTile?[]> tiles, int x, int y)
    {
        ushort[] mask = m_mask;
        mask[MaskRead + y] |= (ushort)(1 << x);
        int k = y * GameValue.Tile_CountX + x;
        ObjectTile? u = m_maskOnLiveGrid ? m_searchFlat[k] : tiles[y][x];
        if (u == null || !u.isEnableMatch)
            return;
        ref SearchCell c = ref m_search[k];
        if (DecodeRow(ref c, u.csv) != m_maskType)
            return;
        if (m_maskType == GameValue.TileType.Normal && c.Color != m_maskColor)
            return;
        if (m_maskOnLiveGrid && u.pos.x == x && u.pos.y == y ? c.Cage : u.IsFreeze())
            return;
        mask[MaskJoinRow + y] |= (ushort)(1 << x);
        mask[MaskJoinColumn + x] |= (ushort)(1 << y);
    }

    /// <summary><see cref="Walk"/> over the search's bits.</summary>
    private void MaskWalk(List<Vector2Int> matchList, List<ObjectTile?[]> tiles, int axis, int x, int y)
    {
        SearchStep[] steps = m_searchSteps;
        if (!(axis == SearchRow ? MaskOpenRow(tiles, x, y, ref steps[0]) : MaskOpenColumn(tiles, x, y, ref steps[0])))
            return;
        int top = 1;
        ushort[] mask = m_mask;
        while (top > 0)
        {
            ref SearchStep step = ref steps[top - 1];
            int line = step.Line;
            // Each axis in code of its own: the walk turns from one to the other at nearly every step.
            if (step.Axis == SearchRow)
            {
                int left = step.Left & ~mask[MaskInRow + line];
                if (left == 0)
                {
                    top--;
                    continue;
                }
                int i = BitOperations.TrailingZeroCount(left);
                step.Left = left & ~((2 << i) - 1);
                mask[MaskInRow + line] |= (ushort)(1 << i);
                mask[MaskInColumn + i] |= (ushort)(1 << line);
                matchList.Add(new Vector2Int(i, line));
                if (MaskOpenColumn(tiles, i, line, ref steps[top]))
                    top++;
            }
            else
            {
                int left = step.Left & ~mask[MaskInColumn + line];
                if (left == 0)
                {
                    top--;
                    continue;
                }
                int i = BitOperations.TrailingZeroCount(left);
                step.Left = left & ~((2 << i) - 1);
                mask[MaskInRow + i] |= (ushort)(1 << line);
                mask[MaskInColumn + line] |= (ushort)(1 << i);
                matchList.Add(new Vector2Int(line, i));
                if (MaskOpenRow(tiles, line, i, ref steps[top]))
                    top++;
            }
        }
    }

    /// <summary>The run along row y through (x, y) into <paramref name="step"/>; false when it is too short for a group.</summary>
    private bool MaskOpenRow(List<ObjectTile?[]> tiles, int x, int y, ref SearchStep step)
    {
        ushort[] mask = m_mask;
        int from, to;
        while (true)
        {
            int members = mask[MaskJoinRow + y];
            int below = ~members & ((1 << x) - 1);
            from = below == 0 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)below);
            if (from == 0 || (mask[MaskRead + y] & (1 << (from - 1))) != 0)
                break;
            MaskRead1(tiles, from - 1, y);
        }
        while (true)
        {
            int members = mask[MaskJoinRow + y];
            int above = ~members & ((1 << GameValue.Tile_CountX) - 1) & ~((2 << x) - 1);
            to = above == 0 ? GameValue.Tile_CountX - 1 : BitOperations.TrailingZeroCount(above) - 1;
            if (to == GameValue.Tile_CountX - 1 || (mask[MaskRead + y] & (1 << (to + 1))) != 0)
                break;
            MaskRead1(tiles, to + 1, y);
        }
        if (to - from + 1 < m_maskMin)
            return false;
        step.Axis = SearchRow;
        step.Line = (byte)y;
        step.Left = ((1 << (to + 1)) - 1) & ~((1 << from) - 1);
        return true;
    }

    /// <summary>The run along column x through (x, y) into <paramref name="step"/>; false when it is too short for a group.</summary>
    private bool MaskOpenColumn(List<ObjectTile?[]> tiles, int x, int y, ref SearchStep step)
    {
        ushort[] mask = m_mask;
        int from, to;
        while (true)
        {
            int members = mask[MaskJoinColumn + x];
            int below = ~members & ((1 << y) - 1);
            from = below == 0 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)below);
            if (from == 0 || (mask[MaskRead + from - 1] & (1 << x)) != 0)
                break;
            MaskRead1(tiles, x, from - 1);
        }
        while (true)
        {
            int members = mask[MaskJoinColumn + x];
            int above = ~members & ((1 << GameValue.Tile_CountY) - 1) & ~((2 << y) - 1);
            to = above == 0 ? GameValue.Tile_CountY - 1 : BitOperations.TrailingZeroCount(above) - 1;
            if (to == GameValue.Tile_CountY - 1 || (mask[MaskRead + to + 1] & (1 << x)) != 0)
                break;
            MaskRead1(tiles, x, to + 1);
        }
        if (to - from + 1 < m_maskMin)
            return false;
        step.Axis = SearchColumn;
        step.Line = (byte)x;
        step.Left = ((1 << (to + 1)) - 1) & ~((1 << from) - 1);
        return true;
    }

    /// <summary>The tap, resolved within the frame of the tap.</summary>
    public IEnumerator CoUpdateTabPos(Vector2Int pos)
    {
        // The group's cells are read before anything else searches, so the board's own list serves.
        List<Vector2Int> matchPos = m_tabCells;
        if (!IsEnableTabPos(pos, matchPos))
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
        matchPos.Clear();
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
