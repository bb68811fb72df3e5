using System.Collections;
using System.Globalization;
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
        if (m_searchGridChanges == GameMapLayer.changes && m_searchGridFrame == GameClock.FrameCount)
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
        Array.Clear(m_searchVisited);
        Array.Clear(m_searchCellRead);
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
        StartCoroutine(CoUpdateTabPos(pos));
    }

    /// <summary>Whether the cell holds a tappable group; the group's cells in search order.</summary>
    public bool IsEnableTabPos(Vector2Int pos, out List<Vector2Int> matchPos)
    {
        matchPos = new List<Vector2Int>();
        ObjectTile? t = GetTargetTile(pos);
        if (t == null)
            return false;
        if (t.type != GameValue.TileType.Normal && t.type != GameValue.TileType.Booster
            && !(t.type == GameValue.TileType.Special && t.csv?.tileSubType == (int)GameValue.TileSpecialType.Bubble))
            return false;
        GetMatchTileList(pos.x, pos.y, GetSearchGrid(), matchPos);
        return matchPos.Count >= GameValue.GetMatchMin(t.type);
    }

    /// <summary>The group through (x, y): runs along the row first, then the column, depth first.</summary>
    public List<Vector2Int> GetMatchTileList(int x, int y, List<ObjectTile?[]> tiles)
    {
        var list = new List<Vector2Int>();
        GetMatchTileList(x, y, tiles, list);
        return list;
    }

    // The cells already in the group being searched, one flag per cell, so a cell is looked up and not searched for.
    private readonly bool[] m_searchVisited = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];

    /// <summary>Marks the cells a caller's list already holds.</summary>
    private void MarkVisited(List<Vector2Int> matchList)
    {
        Array.Clear(m_searchVisited);
        Array.Clear(m_searchCellRead);
        foreach (Vector2Int p in matchList)
        {
            if (GameValue.IsInMap(p.x, p.y))
                m_searchVisited[p.y * GameValue.Tile_CountX + p.x] = true;
        }
    }

    public void AddMatchTileListX(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList);
        VisitX(matchList, x, y, tiles);
    }

    public void AddMatchTileListY(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        MarkVisited(matchList);
        VisitY(matchList, x, y, tiles);
    }

    // What a search has read of each cell's tile, once per search: its kind, colour, whether it may join a
    // group now (not dying, moving or waiting to drop) and whether a cage holds it.
    private readonly bool[] m_searchCellRead = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly GameValue.TileType[] m_searchCellType = new GameValue.TileType[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly GameValue.TileColor[] m_searchCellColor = new GameValue.TileColor[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly bool[] m_searchCellJoins = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly bool[] m_searchCellFrozen = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];

    /// <summary>Reads the cell's tile into the search's tables unless this search has read it; false for no tile.</summary>
    private bool ReadCell(List<ObjectTile?[]> tiles, int x, int y)
    {
        int k = y * GameValue.Tile_CountX + x;
        if (m_searchCellRead[k])
            return m_searchCellType[k] != GameValue.TileType.None || tiles[y][x] != null;
        m_searchCellRead[k] = true;
        ObjectTile? u = tiles[y][x];
        if (u == null)
        {
            m_searchCellType[k] = GameValue.TileType.None;
            return false;
        }
        m_searchCellType[k] = u.type;
        m_searchCellColor[k] = u.color;
        m_searchCellJoins[k] = u.isEnableMatch;
        m_searchCellFrozen[k] = u.IsFreeze();
        return true;
    }

    /// <summary>The tile at (x, y) may join a run started by a tile of that kind and colour (as <see cref="GameMapCreator"/> decides).</summary>
    private bool JoinsRun(List<ObjectTile?[]> tiles, int x, int y, GameValue.TileType type, GameValue.TileColor color)
    {
        if (!ReadCell(tiles, x, y))
            return false;
        int k = y * GameValue.Tile_CountX + x;
        if (!m_searchCellJoins[k] || m_searchCellFrozen[k] || m_searchCellType[k] != type)
            return false;
        return type != GameValue.TileType.Normal || m_searchCellColor[k] == color;
    }

    /// <summary><see cref="GameMapCreator.GetEnableMatchX"/> over what the search has read of the cells.</summary>
    private void RunX(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        from = to = x;
        ReadCell(tiles, x, y);
        int k = y * GameValue.Tile_CountX + x;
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
    }

    /// <summary><see cref="GameMapCreator.GetEnableMatchY"/> over what the search has read of the cells.</summary>
    private void RunY(List<ObjectTile?[]> tiles, int x, int y, out int from, out int to)
    {
        from = to = y;
        ReadCell(tiles, x, y);
        int k = y * GameValue.Tile_CountX + x;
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
    }

    /// <summary>The run along the row through (x, y), each new cell followed by its own column run.</summary>
    private void VisitX(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] == null)
            return;
        RunX(tiles, x, y, out int from, out int to);
        if (to - from + 1 < GameValue.GetMatchMin(m_searchCellType[y * GameValue.Tile_CountX + x]))
            return;
        for (int i = from; i <= to; i++)
        {
            int k = y * GameValue.Tile_CountX + i;
            if (m_searchVisited[k])
                continue;
            m_searchVisited[k] = true;
            matchList.Add(new Vector2Int(i, y));
            VisitY(matchList, i, y, tiles);
        }
    }

    /// <summary>The run along the column through (x, y), each new cell followed by its own row run.</summary>
    private void VisitY(List<Vector2Int> matchList, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] == null)
            return;
        RunY(tiles, x, y, out int from, out int to);
        if (to - from + 1 < GameValue.GetMatchMin(m_searchCellType[y * GameValue.Tile_CountX + x]))
            return;
        for (int i = from; i <= to; i++)
        {
            int k = i * GameValue.Tile_CountX + x;
            if (m_searchVisited[k])
                continue;
            m_searchVisited[k] = true;
            matchList.Add(new Vector2Int(x, i));
            VisitX(matchList, x, i, tiles);
        }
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
        StartCoroutine(CoCheckTabPosTileState(tileType));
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
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (grid[y][x] is not ObjectTileNormal t || t.type != GameValue.TileType.Normal || !t.isEnableMatch)
                    continue;
                if (t.previewBooter != GameValue.TileBoosterType.None)
                    continue;
                GetMatchTileList(x, y, grid, group);
                if (group.Count > 0)
                    m_shuffle = false;
                GameValue.TileBoosterType b = GameValue.GetBoosterTypeByMatch(group.Count);
                if (b == GameValue.TileBoosterType.None)
                    continue;
                foreach (Vector2Int p in group)
                    (grid[p.y][p.x] as ObjectTileNormal)?.SetPreviewBooster(b);
            }
        }
        group.Clear();
    }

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
