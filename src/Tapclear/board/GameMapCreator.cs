using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Board;

/// <summary>Turns a level's map file into one grid of tile rows per layer.</summary>
public static partial class GameMapCreator
{
    public const int KeyFrameUse = (int)CSVObjectTileInfo.Type.Frame;
    public const int KeyFrameNotUse = -(int)CSVObjectTileInfo.Type.Frame;

    /// <summary>A layer-0 mark row: used (99999) or not in use (-99999).</summary>
    public static CSVObjectTileInfo MakeFrameMark(bool use) =>
        new() { key = use ? KeyFrameUse : KeyFrameNotUse, tileType = GameValue.TileType.None };

    /// <summary>
    /// The per-layer grids [y][x] of a level, only for layers with at least one map row, or null when the level
    /// has no map. Cells whose map key was the random normal colour are appended to randomPos in the order met.
    /// </summary>
    public static SortedDictionary<int, CSVObjectTileInfo?[][]>? CreateMapTileFromMapData(int levelNum, List<Vector2Int> randomPos)
    {
        randomPos.Clear();
        CSVManager csv = CSVManager.Inst;
        List<CSVMapTileInfo>? listMapTile = csv.LoadMapTileInfo(levelNum);
        if (listMapTile == null)
        {
            Debug.LogError("[GameMapCreator] Invalid listMapTile LevelNum:" + levelNum.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        var groups = new List<CSVMapTileInfo>[GameValue.Map_LayerMax];
        for (int i = 0; i < groups.Length; i++)
            groups[i] = new List<CSVMapTileInfo>();
        foreach (CSVMapTileInfo row in listMapTile)
        {
            if (row.layer >= 0 && row.layer < GameValue.Map_LayerMax)
                groups[row.layer].Add(row);
        }

        List<CSVObjectTileInfo> candidates = GetRandomColorCandidates(csv, csv.GetLevelInfo(levelNum));

        var result = new SortedDictionary<int, CSVObjectTileInfo?[][]>();
        for (int layer = 0; layer < GameValue.Map_LayerMax; layer++)
        {
            List<CSVMapTileInfo> group = groups[layer];
            if (group.Count == 0)
                continue;
            var grid = new CSVObjectTileInfo?[GameValue.Tile_CountY][];
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                grid[y] = new CSVObjectTileInfo?[GameValue.Tile_CountX];
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                {
                    CSVMapTileInfo? row = FindRow(group, x, y);
                    if (layer == GameValue.Map_LayerFrame)
                    {
                        grid[y][x] = MakeFrameMark(row != null);
                    }
                    else if (row == null)
                    {
                        grid[y][x] = null;
                    }
                    else if (row.key == (int)CSVObjectTileInfo.Type.NormalRandom)
                    {
                        if (candidates.Count == 0)
                        {
                            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                                "[GameMapCreator] No normal tile for a random cell, LevelNum:{0} Pos({1},{2})", levelNum, x, y));
                            continue;
                        }
                        BaseShuffle.ShuffleList(candidates);
                        grid[y][x] = candidates[0];
                        randomPos.Add(new Vector2Int(x, y));
                    }
                    else
                    {
                        grid[y][x] = csv.GetTileInfo(row.key);
                    }
                }
            }
            result[layer] = grid;
        }
        return result;
    }

    /// <summary>
    /// The normal rows a random cell may become: the level's drop colours in order, or every colour when the
    /// level lists none. Colours without a normal row are left out.
    /// </summary>
    public static List<CSVObjectTileInfo> GetRandomColorCandidates(CSVManager csv, CSVLevelInfo? level)
    {
        var result = new List<CSVObjectTileInfo>();
        if (level != null && level.topDropInfo.normalColor.Count > 0)
        {
            foreach (SecInt c in level.topDropInfo.normalColor)
            {
                CSVObjectTileInfo? row = csv.GetTileNormalColor((GameValue.TileColor)c.Data);
                if (row != null)
                    result.Add(row);
            }
        }
        else
        {
            for (int c = 0; c < (int)GameValue.TileColor.Max; c++)
            {
                CSVObjectTileInfo? row = csv.GetTileNormalColor((GameValue.TileColor)c);
                if (row != null)
                    result.Add(row);
            }
        }
        return result;
    }

    private static CSVMapTileInfo? FindRow(List<CSVMapTileInfo> group, int x, int y)
    {
        foreach (CSVMapTileInfo row in group)
        {
            if (row.posX == x && row.posY == y)
                return row;
        }
        return null;
    }
}
