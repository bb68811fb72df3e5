using System.Globalization;
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

public partial class GameMap
{
    // ---- coordinates -----------------------------------------------------------------------------

    /// <summary>The world position of the cell's centre (no bounds test).</summary>
    public Vector3 GetWorldPosition(int x, int y)
    {
        var local = new Vector3(GameValue.Tile_SizeX * x, -GameValue.Tile_SizeY * y, 0f);
        Transform? layer1 = m_transParentLayer[GameValue.Map_LayerTile];
        return layer1 != null ? layer1.TransformPoint(local) : local;
    }

    /// <summary>
    /// The cell holding a point of the tile layer's space. Points one unit or more left of or above the board
    /// give column or row -1 and beyond; points less than one unit outside still give 0. May lie outside 0..8.
    /// </summary>
    public static Vector2Int GetMapPos(Vector3 p)
    {
        float q = p.X + 57f;
        if (q < 0f)
            q -= 113f;
        float r = p.Y - 57f;
        if (r > 0f)
            r += 113f;
        return new Vector2Int((int)(q / 114f), (int)(r / -114f));
    }

    public Vector2Int GetMapPosByWorldPos(Vector3 worldPos)
    {
        Transform? layer1 = m_transParentLayer[GameValue.Map_LayerTile];
        return GetMapPos(layer1 != null ? layer1.InverseTransformPoint(worldPos) : worldPos);
    }

    private static bool CheckInMap(int x, int y)
    {
        if (GameValue.IsInMap(x, y))
            return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] IsInMap({0},{1}) == false", x, y));
        return false;
    }

    // ---- cell queries ----------------------------------------------------------------------------

    /// <summary>The topmost tile of the cell that is not a cover, searching layers 4 to 0.</summary>
    public ObjectTile? GetTargetTile(int x, int y)
    {
        if (!CheckInMap(x, y))
            return null;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            GameMapLayer layer = m_layer[l];
            if (layer.mayHoldTiles && layer.tiles[y][x] is ObjectTile t && !t.isCover)
                return t;
        }
        return null;
    }

    public ObjectTile? GetTargetTile(Vector2Int pos) => GetTargetTile(pos.x, pos.y);

    /// <summary>The topmost tile of the cell, covers included.</summary>
    public ObjectTile? GetTopTile(int x, int y)
    {
        if (!CheckInMap(x, y))
            return null;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            if (m_layer[l].tiles[y][x] is ObjectTile t)
                return t;
        }
        return null;
    }

    public int GetTopTileLayer(int x, int y)
    {
        if (!CheckInMap(x, y))
            return 0;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            if (m_layer[l].tiles[y][x] is ObjectTile)
                return l;
        }
        return 0;
    }

    /// <summary>The tile linked into the cell of that layer, or null (no bounds test beyond the grid).</summary>
    public ObjectTile? GetTileAtLayer(int x, int y, int layerIdx)
    {
        if (!GameValue.IsInMap(x, y) || layerIdx < 0 || layerIdx >= GameValue.Map_LayerMax)
            return null;
        return m_layer[layerIdx].tiles[y][x] as ObjectTile;
    }

    public ObjectFrame? GetTargetFrame(int x, int y)
    {
        if (!CheckInMap(x, y))
            return null;
        return m_layer[GameValue.Map_LayerFrame].tiles[y][x] as ObjectFrame;
    }

    /// <summary>The first non-cover tile from the top, or the cell's frame when that frame is off; null for an empty used cell.</summary>
    public ObjectMapUnit? GetMapUnit(int x, int y)
    {
        if (!CheckInMap(x, y))
            return null;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            ObjectMapUnit? unit = m_layer[l].tiles[y][x];
            if (unit is ObjectTile t && !t.isCover)
                return t;
            if (unit is ObjectFrame f && !f.isObjectOn)
                return f;
        }
        return null;
    }

    /// <summary>From the top down: the covers met before the target tile (when asked), then the target tile.</summary>
    public List<ObjectTile> GetTargetTilesFromPos(int x, int y, bool includeCover)
    {
        var list = new List<ObjectTile>();
        if (!CheckInMap(x, y))
            return list;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            if (m_layer[l].tiles[y][x] is not ObjectTile t)
                continue;
            if (t.isCover)
            {
                if (includeCover)
                    list.Add(t);
                continue;
            }
            list.Add(t);
            break;
        }
        return list;
    }

    /// <summary>Every tile linked into the cell, layer 4 first.</summary>
    public List<ObjectTile> GetTargetTilesFromPosAll(int x, int y)
    {
        var list = new List<ObjectTile>();
        if (!CheckInMap(x, y))
            return list;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            if (m_layer[l].tiles[y][x] is ObjectTile t)
                list.Add(t);
        }
        return list;
    }

    public bool IsTileEmpty(int x, int y) => GetTargetTile(x, y) == null;

    public bool IsTileStatic(int x, int y)
    {
        ObjectTile? t = GetTargetTile(x, y);
        if (t == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error Logic, Tile Null Pos({0},{1})", x, y));
            return false;
        }
        return t.isStatic;
    }

    /// <summary>The target tiles of the four neighbours; beyond the first or last used row or column a neighbour is null.</summary>
    public void GetNearTile(ObjectTile tile, out ObjectTile? up, out ObjectTile? down, out ObjectTile? left, out ObjectTile? right)
    {
        up = down = left = right = null;
        if (m_tileLineX.Count == 0 || m_tileLineY.Count == 0)
            return;
        Vector2Int p = tile.pos;
        if (p.y - 1 >= m_tileLineY[0] && GameValue.IsInMap(p.x, p.y - 1))
            up = GetTargetTile(p.x, p.y - 1);
        if (p.y + 1 <= m_tileLineY[^1] && GameValue.IsInMap(p.x, p.y + 1))
            down = GetTargetTile(p.x, p.y + 1);
        if (p.x - 1 >= m_tileLineX[0] && GameValue.IsInMap(p.x - 1, p.y))
            left = GetTargetTile(p.x - 1, p.y);
        if (p.x + 1 <= m_tileLineX[^1] && GameValue.IsInMap(p.x + 1, p.y))
            right = GetTargetTile(p.x + 1, p.y);
    }

    /// <summary>The lowest row of the column whose frame is on; 0 when none.</summary>
    public int GetMapBottom(int x)
    {
        for (int y = GameValue.Tile_CountY - 1; y >= 0; y--)
        {
            if (GameValue.IsInMap(x, y) && m_layer[GameValue.Map_LayerFrame].tiles[y][x] is ObjectFrame f && f.isObjectOn)
                return y;
        }
        return 0;
    }

    /// <summary>The outline code of a position: the neighbour bits of the used frames around it.</summary>
    public int GetFrameLineValue(Vector2Int pos)
    {
        int value = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = pos.x + dx;
                int y = pos.y + dy;
                if (!GameValue.IsInMap(x, y))
                    continue;
                if (m_layer[GameValue.Map_LayerFrame].tiles[y][x] is ObjectFrame f && f.isObjectOn)
                    value += GameValue.FrameLineValue[dy + 1, dx + 1];
            }
        }
        return value;
    }

    private static List<ObjectTile?[]> MakeTileGrid()
    {
        var grid = new List<ObjectTile?[]>(GameValue.Tile_CountY);
        for (int y = 0; y < GameValue.Tile_CountY; y++)
            grid.Add(new ObjectTile?[GameValue.Tile_CountX]);
        return grid;
    }

    /// <summary>The target tile of every used row and column, null elsewhere.</summary>
    public List<ObjectTile?[]> GetTargetTiles()
    {
        List<ObjectTile?[]> grid = MakeTileGrid();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
                grid[y][x] = GetTargetTile(x, y);
        }
        return grid;
    }

    public List<ObjectTile?[]>? GetTileListFromLayer(int layerIdx)
    {
        if (layerIdx == GameValue.Map_LayerFrame)
            return null;
        List<ObjectTile?[]> grid = MakeTileGrid();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
                grid[y][x] = GetTileAtLayer(x, y, layerIdx);
        }
        return grid;
    }

    public List<ObjectTile> GetTargetTileList(GameValue.TileType type)
    {
        var list = new List<ObjectTile>();
        FillTargetTileList(type, list);
        return list;
    }

    /// <summary>Fills the list (cleared first) with the target tiles of that type, rows then columns.</summary>
    public void FillTargetTileList(GameValue.TileType type, List<ObjectTile> list)
    {
        list.Clear();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t != null && t.type == type)
                    list.Add(t);
            }
        }
    }

    /// <summary>True when some target tile of the used cells has that type.</summary>
    public bool HasTargetTile(GameValue.TileType type)
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (GetTargetTile(x, y) is ObjectTile t && t.type == type)
                    return true;
            }
        }
        return false;
    }

    public List<ObjectTile> GetTargetTileList(int tileKey)
    {
        var list = new List<ObjectTile>();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t?.csv != null && t.csv.key == tileKey)
                    list.Add(t);
            }
        }
        return list;
    }

    public List<ObjectTile> GetTargetAndTopTileListAll(int tileKey)
    {
        var list = new List<ObjectTile>();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? target = GetTargetTile(x, y);
                if (target?.csv != null && target.csv.key == tileKey)
                    list.Add(target);
                ObjectTile? top = GetTopTile(x, y);
                if (top != null && top != target && top.csv != null && top.csv.key == tileKey)
                    list.Add(top);
            }
        }
        return list;
    }

    public List<ObjectTile> GetTileAll(GameValue.TileType type)
    {
        var list = new List<ObjectTile>();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                for (int l = 0; l < GameValue.Map_LayerMax; l++)
                {
                    if (m_layer[l].tiles[y][x] is ObjectTile t && t.type == type)
                        list.Add(t);
                }
            }
        }
        return list;
    }

    public int GetTileCount(int tileKey)
    {
        int count = 0;
        for (int l = 0; l < GameValue.Map_LayerMax; l++)
            count += m_layer[l].GetTileCount(tileKey);
        return count;
    }

    public ObjectTile? GetTileOne(int tileKey)
    {
        for (int l = 0; l < GameValue.Map_LayerMax; l++)
        {
            ObjectTile? t = m_layer[l].GetTileOne(tileKey);
            if (t != null)
                return t;
        }
        Debug.LogError("[GameMap] GetTileOne is Null TileKey:" + tileKey.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>No target tile of a used cell is moving or waiting to drop.</summary>
    public bool IsNoneTileMoving()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t != null && (t.isMoving || t.isWaitDrop))
                    return false;
            }
        }
        return true;
    }

    public List<ObjectEffect> GetEffectList(int effectType)
    {
        var list = new List<ObjectEffect>();
        foreach (ObjectEffect e in m_effectList)
        {
            if (e.isObjectOn && e.csv != null && e.csv.key == effectType)
                list.Add(e);
        }
        return list;
    }

    /// <summary>Like the target tile, but waves, rose beds and bead curtains are looked through: tiles fall through them.</summary>
    public ObjectTile? GetTargetTileForDrop(int x, int y)
    {
        if (!CheckInMap(x, y))
            return null;
        for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
        {
            GameMapLayer layer = m_layer[l];
            if (!layer.mayHoldTiles || layer.tiles[y][x] is not ObjectTile t)
                continue;
            // A tile without a row is neither a cover nor a special.
            CSVObjectTileInfo? row = t.csv;
            if (row == null)
                return t;
            if (row.isCover)
                continue;
            if (row.tileType == GameValue.TileType.Special)
            {
                var sub = (GameValue.TileSpecialType)row.tileSubType;
                if (sub == GameValue.TileSpecialType.Wave || sub == GameValue.TileSpecialType.RoseBeds
                    || sub == GameValue.TileSpecialType.BeadCurtain)
                    continue;
            }
            return t;
        }
        return null;
    }

    /// <summary>The full fall height: from the new-tile start down to one cell below the bottom row.</summary>
    public float GetHeightFromTopDropToTileBottom() => MathF.Abs(m_topDropTilePos.Y - TileBottomY);
}
