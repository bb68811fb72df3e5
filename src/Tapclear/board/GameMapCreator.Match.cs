using Tapclear.Core;
using Tapclear.Tiles;

namespace Tapclear.Board;

public static partial class GameMapCreator
{
    /// <summary>
    /// The run of cells along row y through (x, y) that may join the tile there: same type, and for a normal tile
    /// the same colour; boosters join boosters of any kind. A caged start tile stands alone.
    /// </summary>
    public static void GetEnableMatchX(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        from = to = x;
        ObjectTile? t = tiles[y][x];
        if (t == null || !IsRunStart(t))
            return;
        for (int i = x - 1; i >= 0; i--)
        {
            if (!IsRunMember(t, tiles[y][i]))
                break;
            from = i;
        }
        for (int i = x + 1; i < GameValue.Tile_CountX; i++)
        {
            if (!IsRunMember(t, tiles[y][i]))
                break;
            to = i;
        }
    }

    /// <summary>The same run along column x.</summary>
    public static void GetEnableMatchY(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        from = to = y;
        ObjectTile? t = tiles[y][x];
        if (t == null || !IsRunStart(t))
            return;
        for (int i = y - 1; i >= 0; i--)
        {
            if (!IsRunMember(t, tiles[i][x]))
                break;
            from = i;
        }
        for (int i = y + 1; i < GameValue.Tile_CountY; i++)
        {
            if (!IsRunMember(t, tiles[i][x]))
                break;
            to = i;
        }
    }

    private static bool IsRunStart(ObjectTile t)
    {
        if (t.type != GameValue.TileType.Normal && t.type != GameValue.TileType.Booster)
        {
            Debug.LogError("[GameMapCreator] Error TileType:" + t.type);
            return false;
        }
        return !t.IsFreeze();
    }

    private static bool IsRunMember(ObjectTile start, ObjectTile? u)
    {
        if (u == null || !u.isEnableMatch || u.IsFreeze() || u.type != start.type)
            return false;
        return start.type != GameValue.TileType.Normal || u.color == start.color;
    }
}
