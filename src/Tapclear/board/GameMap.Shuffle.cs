using System.Collections;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Board;

// The shuffle of the normal tiles when no group is left (and for the shuffle item), the colour change when
// no colour has two tiles, and the search for every tappable group.
public partial class GameMap
{
    /// <summary>Length of the shuffle motion when no configured motion is stored.</summary>
    public const float ShuffleMotionTimeDefault = 0.6f;

    /// <summary>Wait after the motion before the shuffle flags clear.</summary>
    public const float ShuffleEndWait = 0.05f;



    /// <summary>A normal neighbour of the tile within the used bounds, in the order up, down, left, right.</summary>
    private void GetNormalNeighbours(ObjectTile tile, List<ObjectTile> into)
    {
        into.Clear();
        GetNearTile(tile, out ObjectTile? up, out ObjectTile? down, out ObjectTile? left, out ObjectTile? right);
        AddIfNormal(up, into);
        AddIfNormal(down, into);
        AddIfNormal(left, into);
        AddIfNormal(right, into);
    }

    private static void AddIfNormal(ObjectTile? t, List<ObjectTile> into)
    {
        if (t != null && t.type == GameValue.TileType.Normal)
            into.Add(t);
    }

    /// <summary>
    /// Rearranges the normal tiles so that a tappable pair exists, after a wait of delay seconds. One attempt:
    /// nothing happens while a cell is locked or when no two normal tiles touch.
    /// </summary>
    public IEnumerator CoUpdateShuffle(float delay)
    {
        m_shuffleWait = true;
        if (m_tileLineX.Count <= 0 || m_tileLineY.Count <= 0)
        {
            Debug.LogError("[GameMap] CoUpdateShuffle m_tileLineX.Count <= 0 || m_tileLineY.Count <= 0");
            m_shuffleWait = false;
            yield break;
        }
        if (IsExistLockTime())
        {
            Debug.LogWarning("[GameMap] CoUpdateShuffle : IsExistLockTime()");
            m_shuffleWait = false;
            yield break;
        }
        List<ObjectTile> normals = GetTargetTileList(GameValue.TileType.Normal);
        normals.RemoveAll(t => t.IsFreeze());
        var colorCount = new int[(int)GameValue.TileColor.Max];
        bool findNearNormalTile = false;
        var near = new List<ObjectTile>(4);
        foreach (ObjectTile t in normals)
        {
            int c = (int)t.color;
            if (c >= 0 && c < colorCount.Length)
                colorCount[c]++;
            if (!findNearNormalTile)
            {
                GetNormalNeighbours(t, near);
                findNearNormalTile = near.Count > 0;
            }
        }
        if (!findNearNormalTile)
        {
            Debug.Log("[GameMap] false == findNearNormalTile");
            m_shuffleWait = false;
            m_shuffle = false;
            yield break;
        }

        EffectTweener? motion = EffectManager.Inst?.GetEffectTweener(EffectManager.TweenerType.TileShufflePos);
        float animationShuffleTime = motion != null && motion.duration > 0f ? motion.duration : ShuffleMotionTimeDefault;
        AnimationCurve? curve = motion?.animationCurve;
        var colors = new List<GameValue.TileColor>();
        for (int c = 0; c < colorCount.Length; c++)
        {
            if (colorCount[c] >= 2)
                colors.Add((GameValue.TileColor)c);
        }
        List<ObjectTile> moved;
        List<ObjectTile>? targets = null;
        List<ObjectTile>? nears = null;
        if (colors.Count > 0)
        {
            BaseShuffle.ShuffleList(colors);
            SetLockTimeAll(animationShuffleTime + delay);
            TileShuffle(normals, colors[0], out moved);
        }
        else
        {
            if (!TileColorChange(normals, out targets, out nears, 1))
            {
                m_shuffleWait = false;
                m_shuffle = false;
                yield break;
            }
            SetLockTimeAll(animationShuffleTime + delay);
            moved = normals;
        }
        if (delay > 0f)
            yield return new WaitForSeconds(delay);

        StartPooledCoroutine(CoMoveTilesToCells(moved, animationShuffleTime, curve));
        BoardServices.PlaySound(CSVSoundInfo.Key.Shuffle);
        yield return new WaitForSeconds(animationShuffleTime * 0.5f);
        if (targets != null && nears != null)
        {
            for (int i = 0; i < targets.Count && i < nears.Count; i++)
            {
                if (nears[i] is ObjectTileNormal n && n.isObjectOn)
                    n.SetChangeColor(targets[i]);
            }
        }
        m_isUpdatePreviewBoosterIcon = true;
        yield return new WaitForSeconds(animationShuffleTime * 0.5f);
        yield return new WaitForSeconds(ShuffleEndWait);
        m_shuffleWait = false;
        m_shuffle = false;
    }

    /// <summary>Moves every tile from where it is to its cell's position in the given time along the curve (eased without one).</summary>
    private IEnumerator CoMoveTilesToCells(List<ObjectTile> tiles, float duration, AnimationCurve? curve)
    {
        var from = new Vector3[tiles.Count];
        for (int i = 0; i < tiles.Count; i++)
        {
            tiles[i].SetPos(tiles[i].pos);
            from[i] = tiles[i].Transform.LocalPosition;
        }
        float t = 0f;
        while (t < duration)
        {
            float k = t / duration;
            k = curve != null && curve.keys.Length > 0 ? curve.Evaluate(k) : k * k * (3f - 2f * k);
            for (int i = 0; i < tiles.Count; i++)
            {
                ObjectTile tile = tiles[i];
                if (tile.isObjectOn)
                    tile.Transform.LocalPosition = Vector3.Lerp(from[i], GetLocalPosition(tile.pos.x, tile.pos.y), k);
            }
            yield return null;
            t += GameClock.DeltaTime;
        }
        foreach (ObjectTile tile in tiles)
        {
            if (tile.isObjectOn)
                tile.Transform.LocalPosition = GetLocalPosition(tile.pos.x, tile.pos.y);
        }
    }

    private void UnlinkAll(List<ObjectTile> tiles)
    {
        foreach (ObjectTile t in tiles)
        {
            if (GetTileAtLayer(t.pos.x, t.pos.y, t.layerIdx) == t)
                UnlinkTile(t.pos.x, t.pos.y, t.layerIdx);
        }
    }

    private void LinkAt(ObjectTile t, Vector2Int cell)
    {
        t.SetPosJust(cell);
        LinkTile(cell.x, cell.y, t.layerIdx, t);
    }

    /// <summary>
    /// Moves the uncaged tiles so that two tiles of selectTileColor stand side by side on a pair of touching
    /// cells, and the others in one random cycle. The out list holds every tile that took a new cell.
    /// </summary>
    public void TileShuffle(List<ObjectTile> listTile, GameValue.TileColor selectTileColor, out List<ObjectTile> listTileShuffle)
    {
        var pool = new List<ObjectTile>();
        foreach (ObjectTile t in listTile)
        {
            if (!t.IsFreeze())
                pool.Add(t);
        }
        var result = new List<ObjectTile>();
        listTileShuffle = result;

        var entries = new List<(ObjectTile Tile, List<ObjectTile> Near)>();
        foreach (ObjectTile t in pool)
        {
            var near = new List<ObjectTile>(4);
            GetNormalNeighbours(t, near);
            if (near.Count > 0)
                entries.Add((t, near));
        }
        var cell = new Dictionary<ObjectTile, Vector2Int>();
        foreach (ObjectTile t in pool)
            cell[t] = t.pos;
        UnlinkAll(pool);

        var colorTiles = new List<ObjectTile>();
        foreach (ObjectTile t in pool)
        {
            if (t.color == selectTileColor)
                colorTiles.Add(t);
        }
        if (entries.Count == 0 || colorTiles.Count < 2)
        {
            foreach (ObjectTile t in pool)
                LinkAt(t, cell[t]);
            m_isUpdatePreviewBoosterIcon = false;
            return;
        }

        var pe = entries[EngineRandom.Range(0, entries.Count)];
        ObjectTile p = pe.Tile;
        ObjectTile n = pe.Near[EngineRandom.Range(0, pe.Near.Count)];
        BaseShuffle.ShuffleList(colorTiles);
        ObjectTile a = colorTiles[0];
        ObjectTile b = colorTiles[1];
        if (cell[a].x == cell[b].x || cell[a].y == cell[b].y)
        {
            foreach (var e in entries)
            {
                if (e.Tile == a || e.Tile == b)
                    continue;
                p = e.Tile;
                n = e.Near[EngineRandom.Range(0, e.Near.Count)];
                break;
            }
        }
        ObjectTile x, y;
        if (p == b || n == a)
        {
            x = b;
            y = a;
        }
        else
        {
            x = a;
            y = b;
        }

        Vector2Int cx = cell[x], cy = cell[y], cp = cell[p], cn = cell[n];
        var next = new Dictionary<ObjectTile, Vector2Int>();
        next[x] = cp;
        next[p] = cx;
        next[y] = cn;
        next[n] = cy;
        if (next[x] == cx || next[y] == cy)
            (next[x], next[y]) = (next[y], next[x]);

        result.Add(x);
        result.Add(y);
        if (p != x)
            result.Add(p);
        if (n != y)
            result.Add(n);
        foreach (ObjectTile t in result)
            pool.Remove(t);

        BaseShuffle.ShuffleList(pool);
        for (int i = 0; i < pool.Count; i++)
            next[pool[i]] = cell[pool[(i + 1) % pool.Count]];
        result.AddRange(pool);

        foreach (ObjectTile t in result)
            LinkAt(t, next.TryGetValue(t, out Vector2Int to) ? to : cell[t]);
        m_isUpdatePreviewBoosterIcon = false;
    }

    /// <summary>
    /// Moves the given tiles in one random cycle and picks up to changeCount (target, neighbour) pairs at the
    /// new cells; the neighbour is later recoloured to its target's colour. False when no pair can be found.
    /// </summary>
    public bool TileColorChange(List<ObjectTile> listTile, out List<ObjectTile> out_listTarget, out List<ObjectTile> out_listNear, int changeCount)
    {
        out_listTarget = new List<ObjectTile>();
        out_listNear = new List<ObjectTile>();
        if (listTile.Count <= 0)
        {
            Debug.LogError("[TileColorChange] listTile.Count <= 0");
            return false;
        }
        var copy = new List<ObjectTile>(listTile);
        BaseShuffle.ShuffleList(copy);
        var cells = new Vector2Int[copy.Count];
        for (int i = 0; i < copy.Count; i++)
            cells[i] = copy[i].pos;
        UnlinkAll(copy);
        for (int i = 0; i < copy.Count; i++)
            LinkAt(copy[i], cells[(i + 1) % copy.Count]);

        var near = new List<ObjectTile>(4);
        for (int k = 0; k < changeCount; k++)
        {
            int idx = 0;
            for (; idx < copy.Count; idx++)
            {
                GetNormalNeighbours(copy[idx], near);
                if (near.Count > 0)
                    break;
            }
            if (idx >= copy.Count)
            {
                Debug.LogWarning("[TileColorChange] index >= listTemp.Count");
                return false;
            }
            ObjectTile target = copy[idx];
            ObjectTile neighbour = near[EngineRandom.Range(0, near.Count)];
            out_listTarget.Add(target);
            out_listNear.Add(neighbour);
            copy.Remove(target);
            copy.Remove(neighbour);
            if (copy.Count <= 0 && k + 1 < changeCount)
            {
                Debug.LogWarning("[TileColorChange] listTemp.Count <= 0");
                return true;
            }
        }
        return true;
    }

    /// <summary>Every tappable group on the used cells, each once, found from its first cell in reading order.</summary>
    public List<MatchInfo> SearchMatchPosAll()
    {
        var posList = new List<Vector2Int>();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
                posList.Add(new Vector2Int(x, y));
        }
        return SearchMatchPos(posList);
    }
}
