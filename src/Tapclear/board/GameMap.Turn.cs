using System.Globalization;
using System.Numerics;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

public partial class GameMap
{
    // ---- cell locks ------------------------------------------------------------------------------

    public void InitLockTime()
    {
        foreach (LockTimer[] row in m_lockEndTime)
        {
            foreach (LockTimer t in row)
                t.Init();
        }
    }

    /// <summary>Locks the cell (every cell of a multi-cell target tile's block) until now + duration; answers the end time.</summary>
    public float SetLockTime(int x, int y, float duration)
    {
        float end = GameClock.Time + duration;
        if (!CheckInMap(x, y))
            return end;
        GetLockBlock(x, y, out int w, out int h);
        for (int cy = y; cy < y + h; cy++)
        {
            for (int cx = x; cx < x + w; cx++)
            {
                if (GameValue.IsInMap(cx, cy))
                    m_lockEndTime[cy][cx].AddLockTime(end);
            }
        }
        return end;
    }

    public void RemoveLockTime(int x, int y, float lockEndTime)
    {
        if (!CheckInMap(x, y))
            return;
        GetLockBlock(x, y, out int w, out int h);
        for (int cy = y; cy < y + h; cy++)
        {
            for (int cx = x; cx < x + w; cx++)
            {
                if (GameValue.IsInMap(cx, cy))
                    m_lockEndTime[cy][cx].RemoveLockTime(lockEndTime);
            }
        }
    }

    /// <summary>The block a lock at the cell covers: the target tile's size, or the cell alone.</summary>
    private void GetLockBlock(int x, int y, out int w, out int h)
    {
        ObjectTile? target = GetTargetTile(x, y);
        w = target != null ? target.sizeX : 1;
        h = target != null ? target.sizeY : 1;
    }

    public void SetLockTimeAll(float time)
    {
        float end = GameClock.Time + time;
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
                m_lockEndTime[y][x].AddLockTime(end);
        }
    }

    public bool IsTileLocked(int x, int y)
    {
        if (!CheckInMap(x, y))
            return false;
        return m_lockEndTime[y][x].isLocked;
    }

    /// <summary>Some used cell is locked.</summary>
    public bool IsExistLockTime()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (m_lockEndTime[y][x].isLocked)
                    return true;
            }
        }
        return false;
    }

    private bool IsAnyCellLocked()
    {
        foreach (LockTimer[] row in m_lockEndTime)
        {
            foreach (LockTimer t in row)
            {
                if (t.isLocked)
                    return true;
            }
        }
        return false;
    }

    // ---- drop requests ---------------------------------------------------------------------------

    /// <summary>No pending gravity pass, release time 0, empty column queues.</summary>
    public void InitDropTileTime()
    {
        m_dropTileTime.Clear();
        m_lastTopDropTileTime = 0f;
        foreach (List<ObjectTile> queue in m_topDropTile)
            queue.Clear();
    }

    /// <summary>Asks for a gravity pass shortly after something left or entered the board; requests of one frame collapse.</summary>
    public void CheckDropTile()
    {
        AddDropTileTime(GameClock.Time + GameValue.Tile_DropCheckDelayTime);
    }

    /// <summary>Asks for a gravity pass at a game time; the requests stay in time order and equal times collapse.</summary>
    public void AddDropTileTime(float time)
    {
        int i = m_dropTileTime.Count;
        while (i > 0 && m_dropTileTime[i - 1] > time)
            i--;
        if (i > 0 && m_dropTileTime[i - 1] == time)
            return;
        m_dropTileTime.Insert(i, time);
    }

    public List<float> dropTileTime => m_dropTileTime;

    /// <summary>A tile has landed: the booster previews are refreshed late in the frame.</summary>
    public void EndDropTile()
    {
        m_isUpdatePreviewBoosterIcon = true;
    }

    // ---- busy test -------------------------------------------------------------------------------

    /// <summary>The board is busy: a pending gravity pass, a used cell's tile in play, a listed effect still on, a locked cell, or the start placement.</summary>
    public bool isPlayingTurn
    {
        get
        {
            if (m_dropTileTime.Count > 0)
                return true;
            // The searches' grid, while it is still the board's, holds the target tiles this test looks up.
            List<ObjectTile?[]>? grid = IsSearchGridCurrent() ? m_searchGrid : null;
            foreach (int y in m_tileLineY)
            {
                // Otherwise each row's layers are looked up once for the row, not once per cell.
                ObjectMapUnit?[][]? layers = grid == null && y >= 0 && y < GameValue.Tile_CountY ? LayerRows(y) : null;
                foreach (int x in m_tileLineX)
                {
                    bool inMap = GameValue.IsInMap(x, y);
                    ObjectTile? t = grid != null && inMap ? grid[y][x]
                        : layers != null && inMap ? TargetTileInRows(layers, x)
                        : GetTargetTile(x, y);
                    if (t != null && t.isPlayingTurn)
                        return true;
                    // A piece that lands over a tile still falling (a sprout's wave) hides it from the target
                    // look-up: the board stays busy until that tile has landed too.
                    if (t != null && t.layerIdx > GameValue.Map_LayerTile
                        && m_layer[GameValue.Map_LayerTile].tiles[y][x] is ObjectTile under && under.isPlayingTurn)
                        return true;
                }
            }
            while (m_effectList.Count > 0)
            {
                if (m_effectList[0].isObjectOn)
                    return true;
                m_effectList.RemoveAt(0);
            }
            if (IsAnyCellLocked())
                return true;
            return m_isCheckPlayerGame;
        }
    }

    // ---- the board's side of a destruction -------------------------------------------------------

    /// <summary>
    /// Near damage to the neighbours of a tapped normal tile, tap damage to the cover over the cell, then the
    /// destroy and score events. A support-booster death only switches the particle off before the events.
    /// </summary>
    public void SetDestroy(ObjectTile tile, GameValue.DamageType damageType, bool useEvent)
    {
        bool cover = false;
        switch (damageType)
        {
            case GameValue.DamageType.CreateSupportBooster:
                tile.SetInactiveEffectDestroy();
                break;
            case GameValue.DamageType.TabPos:
                if (tile.type == GameValue.TileType.Normal)
                {
                    foreach (Vector2Int d in GameValue.DirectionVec)
                    {
                        int nx = tile.pos.x + d.x;
                        int ny = tile.pos.y + d.y;
                        if (!GameValue.IsInMap(nx, ny))
                            continue;
                        GetTargetTile(nx, ny)?.SetDamage(GameValue.DamageType.Near, 1, tile.color, -1);
                    }
                }
                cover = true;
                break;
            case GameValue.DamageType.Booster:
                cover = tile.type == GameValue.TileType.Normal || tile.type == GameValue.TileType.Booster;
                break;
        }
        if (cover && GameValue.IsInMap(tile.pos.x, tile.pos.y))
        {
            ObjectTile? top = GetTopTile(tile.pos.x, tile.pos.y);
            if (top != null && top.isCover && top != tile)
                top.SetDamage(GameValue.DamageType.TabPos, 1, tile.color, -1);
        }
        if (useEvent)
        {
            AddEvent(GameValue.GameEventType.TileDestroy, tile, 0);
            AddEvent(GameValue.GameEventType.AddGamePoint, tile, tile.csv?.gamePoint ?? 0);
        }
    }

    /// <summary>
    /// A dying normal tile may feed a gathering special of its colour. The gathering kinds hook in here; with
    /// none of them on the board nothing happens.
    /// </summary>
    public void CheckGatherTile(Vector3 targetPos, CSVObjectTileInfo? targetCSV)
    {
        OnCheckGatherTile(targetPos, targetCSV);
    }

    partial void OnCheckGatherTile(Vector3 targetPos, CSVObjectTileInfo? targetCSV);

    /// <summary>A scratch grid of 9 rows of 9 integers.</summary>
    public static int[][] GetTempMap(int initValue)
    {
        var map = new int[GameValue.Tile_CountY][];
        for (int y = 0; y < map.Length; y++)
        {
            map[y] = new int[GameValue.Tile_CountX];
            Array.Fill(map[y], initValue);
        }
        return map;
    }

    internal static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}
