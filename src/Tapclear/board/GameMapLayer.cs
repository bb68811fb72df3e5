using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// One layer of the board: 9 rows (y, 0 = top) of 9 cells (x, 0 = left). Layer 0 holds a frame per cell;
/// the other layers hold the tile covering each cell, a multi-cell tile entered in every cell of its block.
/// </summary>
public partial class GameMapLayer
{
    public GameMap? m_parent;
    public ObjectMapUnit?[][]? m_tiles;

    public ObjectMapUnit?[][] tiles => m_tiles ??= MakeGrid();

    // Whether a tile may lie in some cell: set by every link, worked out afresh when the layer is emptied.
    private bool m_mayHoldTiles;

    /// <summary>
    /// False only when no cell holds a tile (frames at most): the board's cell queries pass over the layer then.
    /// Most levels use only a few of the layers.
    /// </summary>
    public bool mayHoldTiles => m_mayHoldTiles;

    /// <summary>Counts every entry and removal of a tile in any layer, so a search can tell its grid is still the board's.</summary>
    public static int changes { get; private set; }

    private static ObjectMapUnit?[][] MakeGrid()
    {
        var grid = new ObjectMapUnit?[GameValue.Tile_CountY][];
        for (int y = 0; y < grid.Length; y++)
            grid[y] = new ObjectMapUnit?[GameValue.Tile_CountX];
        return grid;
    }

    /// <summary>Stores the board, makes the grid once and empties it of everything but frames.</summary>
    public void Init(GameMap? parent)
    {
        changes++;
        m_parent = parent;
        ObjectMapUnit?[][] grid = tiles;
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                ObjectMapUnit? unit = grid[y][x];
                if (unit == null || unit is ObjectFrame)
                    continue;
                if (unit.isObjectOn)
                    unit.ReturnObject();
                grid[y][x] = null;
            }
        }
        // A piece given back above may have put another in (a link sets the flag): look at what is left.
        m_mayHoldTiles = false;
        foreach (ObjectMapUnit?[] row in grid)
        {
            foreach (ObjectMapUnit? unit in row)
            {
                if (unit is ObjectTile)
                    m_mayHoldTiles = true;
            }
        }
    }

    /// <summary>Enters the tile into every on-board cell of its block; a cell held by another unit is taken over (logged).</summary>
    public void LinkTile(int x, int y, ObjectTile tile)
    {
        changes++;
        m_mayHoldTiles = true;
        int w = tile.csv?.sizeX ?? 0;
        int h = tile.csv?.sizeY ?? 0;
        ObjectMapUnit?[][] grid = tiles;
        for (int cy = y; cy <= y + h - 1; cy++)
        {
            for (int cx = x; cx <= x + w - 1; cx++)
            {
                if (!GameValue.IsInMap(cx, cy))
                    continue;
                ObjectMapUnit? curr = grid[cy][cx];
                if (curr != null && curr != tile)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMapLayer] Error LinkTile Pos({0},{1}) Curr:{2} -> To:{3}",
                        cx, cy, curr.Name, tile.Name));
                }
                grid[cy][cx] = tile;
            }
        }
    }

    /// <summary>Removes the tile found at (x, y) from every on-board cell of its block.</summary>
    public void UnlinkTile(int x, int y)
    {
        changes++;
        if (!GameValue.IsInMap(x, y))
            return;
        ObjectMapUnit?[][] grid = tiles;
        if (grid[y][x] is not ObjectTile tile)
            return;
        Vector2Int p = tile.pos;
        int w = tile.csv?.sizeX ?? 1;
        int h = tile.csv?.sizeY ?? 1;
        if (!ContainsCell(p, w, h, x, y))
        {
            // The tile's own cell moved away from this cell: its block here is unknown, so only this cell goes.
            grid[y][x] = null;
            return;
        }
        for (int cy = p.y; cy <= p.y + h - 1; cy++)
        {
            for (int cx = p.x; cx <= p.x + w - 1; cx++)
            {
                if (GameValue.IsInMap(cx, cy) && grid[cy][cx] == tile)
                    grid[cy][cx] = null;
            }
        }
    }

    private static bool ContainsCell(Vector2Int p, int w, int h, int x, int y) =>
        x >= p.x && x <= p.x + w - 1 && y >= p.y && y <= p.y + h - 1;

    /// <summary>The first tile with the key on the level's used lines, or null.</summary>
    public ObjectTile? GetTileOne(int tileKey)
    {
        if (m_parent == null)
            return null;
        ObjectMapUnit?[][] grid = tiles;
        foreach (int y in m_parent.tileLineY)
        {
            foreach (int x in m_parent.tileLineX)
            {
                if (grid[y][x] is ObjectTile t && t.csv != null && t.csv.key == tileKey)
                    return t;
            }
        }
        return null;
    }

    /// <summary>Cells on the used lines whose tile has the key (a multi-cell tile counts once per cell).</summary>
    public int GetTileCount(int tileKey)
    {
        if (m_parent == null)
            return 0;
        int count = 0;
        ObjectMapUnit?[][] grid = tiles;
        foreach (int y in m_parent.tileLineY)
        {
            foreach (int x in m_parent.tileLineX)
            {
                if (grid[y][x] is ObjectTile t && t.csv != null && t.csv.key == tileKey)
                    count++;
            }
        }
        return count;
    }
}
