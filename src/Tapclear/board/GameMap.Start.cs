/*
 * Tunes how many of a new level's random-colour tiles are tappable, and swaps normal tiles for
 * boosters at the start of play and after a continue. The tuning marks cells in a temporary grid,
 * counts the tappable normal tiles and then raises or lowers that count by replacing single tiles.
 * Each booster pass picks spread-out cells, starts one delayed replacement per cell and waits
 * until none of those cells holds a normal tile. The passes share m_startBoosterPos, so they must
 * run one after another, and m_isCheckPlayerGame stays true while they do.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

// The level start: the smart start at set-up, and the boosters placed when play starts and after a continue.
public partial class GameMap
{
    /// <summary>Smart-start grid values.</summary>
    public const int StartMatch_Fixed = -2;
    /// <summary>
    /// Marks a lone normal tile that may be recoloured, and also a cell without a normal tile, so
    /// code that reads this value must check the tile type as well.
    /// </summary>
    public const int StartMatch_NoGroup = -1;
    /// <summary>
    /// Marks a normal tile that may be recoloured and counts as part of a tappable group; only
    /// these cells are candidates when the share is lowered.
    /// </summary>
    public const int StartMatch_Group = 0;

    /// <summary>Time of one booster replacement at the level start; the next one starts this much later.</summary>
    public const float StartBoosterReplaceTime = 0.7f;

    /// <summary>Extra wait after the last placement before the cells are watched.</summary>
    public const float StartBoosterWaitAfter = 0.05f;

    /// <summary>
    /// Cells of the booster pass now running. Each pass clears the list before placing and hands a
    /// copy to the final wait.
    /// </summary>
    private readonly List<Vector2Int> m_startBoosterPos = new();

    /// <summary>
    /// The range carries the minimum percentage in x and the maximum in y.
    /// </summary>
    partial void OnUpdateGameMapForStartMatch(List<Vector2Int> randomPos, Vector2Int range) =>
        UpdateGameMapForStartMatch(randomPos, range.x, range.y);

    /// <summary>
    /// Recolours random-colour tiles so that the share of normal tiles in tappable groups falls into
    /// [startMatchMin, startMatchMax] percent: lone tiles take a neighbour's colour, or a grouped tile with
    /// exactly one partner takes a colour no neighbour has.
    /// </summary>
    public void UpdateGameMapForStartMatch(List<Vector2Int> posNormalRandomTile, int startMatchMin, int startMatchMax)
    {
        // Without random-colour cells there is nothing that may be recoloured.
        if (posNormalRandomTile.Count == 0)
            return;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "[GameMap] ------------------------StartMatch Min:{0} Max:{1} LoseCount:{2}----------------------",
            startMatchMin, startMatchMax, BoardServices.GetLoseCount()));

        int[][] grid = GetTempMap(StartMatch_Group);
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                // Tiles outside the given list keep their colour: neither the raising nor the
                // lowering step touches a cell with this mark.
                if (!posNormalRandomTile.Contains(new Vector2Int(x, y)))
                    grid[y][x] = StartMatch_Fixed;
            }
        }

        var noGroup = new List<Vector2Int>();
        int normalCount = 0;
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t == null || t.type != GameValue.TileType.Normal)
                {
                    // This also overwrites a fixed mark, so after this loop only normal tiles can
                    // still be fixed.
                    grid[y][x] = StartMatch_NoGroup;
                    continue;
                }
                normalCount++;
                // The tap test is made for recolourable tiles alone; a fixed tile keeps its mark
                // and does not enter noGroup.
                if (grid[y][x] != StartMatch_Fixed && !IsEnableTabPos(new Vector2Int(x, y)))
                {
                    grid[y][x] = StartMatch_NoGroup;
                    noGroup.Add(new Vector2Int(x, y));
                }
            }
        }
        // Stops before the percentages below would divide by zero.
        if (normalCount == 0)
            return;

        // Counts every normal tile that is not in noGroup, fixed ones included.
        int tappable = normalCount - noGroup.Count;
        // The minimum rounds up and the maximum rounds down, so whole counts stay inside the
        // percentages. With 37 normal tiles and a range of 30 to 50, 11.1 becomes 12 and 18.5
        // becomes 18.
        int minCount = (int)MathF.Ceiling(startMatchMin * normalCount / 100f);
        int maxCount = (int)MathF.Floor(startMatchMax * normalCount / 100f);
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[GameMap] GameMapForStartMatch MatchPercent:{0} Min:{1} Max:{2}",
            tappable * 100f / normalCount, startMatchMin, startMatchMax));

        // At most one of the two steps runs, and a count already inside the range leaves the board
        // as it is.
        if (tappable < minCount)
            tappable = RaiseStartMatch(grid, noGroup, tappable, minCount);
        else if (tappable > maxCount)
            tappable = LowerStartMatch(grid, noGroup, tappable, maxCount);

        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[GameMap] GameMapForStartMatch Change MatchPercent:{0} Min:{1} Max:{2}",
            tappable * 100f / normalCount, startMatchMin, startMatchMax));
        Debug.LogWarning("[GameMap] -------------------------------------------------------------------");
    }

    private ObjectTile? ReplaceTileByRow(ObjectTile old, CSVObjectTileInfo? row) => CreateTileOnLayer(old, old.layerIdx, row);

    /// <summary>
    /// Pairs lone tiles with a random neighbour until the count has passed minCount or the list is
    /// used up. The result is a running tally: it adds the cells changed here and does not search
    /// the board again, so a third tile that happens to match the new colour is not added.
    /// </summary>
    private int RaiseStartMatch(int[][] grid, List<Vector2Int> noGroup, int tappable, int minCount)
    {
        BaseShuffle.ShuffleList(noGroup);
        var dirs = new List<Vector2Int>(GameValue.DirectionVec);
        int i = 0;
        // Equality keeps the loop going, so with enough usable cells it ends at minCount + 1 or
        // minCount + 2, depending on whether the last step added one tile or two.
        while (tappable <= minCount && i < noGroup.Count)
        {
            Vector2Int c = noGroup[i];
            // Grid and list must agree: a cell that gains a group is marked and leaves noGroup in
            // the same step. An entry that breaks this is logged and passed over, and the index
            // must advance or the loop would not end.
            if (grid[c.y][c.x] != StartMatch_NoGroup)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error NoMatchTile({0},{1})", c.x, c.y));
                i++;
                continue;
            }
            // A fresh order for each cell keeps the choice of neighbour from favouring one
            // direction.
            BaseShuffle.ShuffleList(dirs);
            bool done = false;
            foreach (Vector2Int d in dirs)
            {
                var n = new Vector2Int(c.x + d.x, c.y + d.y);
                // Has to come before the grid is read, because a cell on the edge has neighbours
                // outside the arrays.
                if (!GameValue.IsInMap(n.x, n.y))
                    continue;
                ObjectTile? nTile = GetTargetTile(n.x, n.y);
                ObjectTile? cTile = GetTargetTile(c.x, c.y);
                // The type check is what separates a lone normal tile from a cell without one,
                // since both carry the no-group mark.
                if (nTile == null || nTile.type != GameValue.TileType.Normal || cTile == null)
                    continue;
                int v = grid[n.y][n.x];
                // A lone tile is not matched to a fixed neighbour; it tries its other directions
                // instead.
                if (v == StartMatch_Fixed)
                    continue;
                if (v == StartMatch_NoGroup)
                {
                    // Both tiles are alone, so the neighbour is rebuilt from this tile's row and
                    // the two become a pair, which adds 2 to the count.
                    ObjectTile? made = CreateTileOnLayer(nTile, cTile.layerIdx, cTile.csv);
                    if (made == null)
                        continue;
                    grid[n.y][n.x] = StartMatch_Group;
                    grid[c.y][c.x] = StartMatch_Group;
                    tappable += 2;
                    int ni = noGroup.IndexOf(n);
                    if (ni >= 0)
                    {
                        noGroup.RemoveAt(ni);
                        // Removing an earlier entry moves the current cell down by one, and the
                        // index must follow so that the removal after the loop hits the right
                        // cell. With i = 2 and ni = 0, the current cell is now at 1 and i becomes
                        // 1. Earlier entries exist when cells were passed over for lack of a
                        // usable neighbour.
                        if (ni < i)
                            i--;
                    }
                }
                else if (v == StartMatch_Group)
                {
                    // The neighbour already has a group, so this tile takes its row and joins;
                    // only one tile is gained.
                    if (ReplaceTileByRow(cTile, nTile.csv) == null)
                        continue;
                    grid[c.y][c.x] = StartMatch_Group;
                    tappable += 1;
                }
                else
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Invalid TempMap Value:{0}, pos({1}, {2})", v, n.x, n.y));
                }
                done = true;
                break;
            }
            // Removal brings the next entry to index i, so the index advances only when the cell
            // stays in the list.
            if (done)
                noGroup.RemoveAt(i);
            else
                i++;
        }
        return tappable;
    }

    /// <summary>Gives the tile back and creates a tile of the row in its cell on the given layer.</summary>
    private ObjectTile? CreateTileOnLayer(ObjectTile old, int layerIdx, CSVObjectTileInfo? row)
    {
        // Checked before the old tile is given back, so a missing row leaves the cell unchanged.
        if (row == null)
            return null;
        // Read before the tile is given back, so the new tile's cell does not depend on what is
        // left in the old one.
        Vector2Int p = old.pos;
        old.ReturnObject();
        return CreateTile(p.x, p.y, layerIdx, row);
    }

    /// <summary>
    /// Takes single tiles out of their groups, in random order, until the count is down to maxCount
    /// or the candidates run out. Each success lowers the count by exactly one, so it does not go
    /// below maxCount.
    /// </summary>
    private int LowerStartMatch(int[][] grid, List<Vector2Int> noGroup, int tappable, int maxCount)
    {
        var candidates = new List<Vector2Int>();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (grid[y][x] == StartMatch_Group)
                    candidates.Add(new Vector2Int(x, y));
            }
        }
        BaseShuffle.ShuffleList(candidates);
        List<GameValue.TileColor> levelColors = GetLevelNormalColors();
        var nearColors = new List<GameValue.TileColor>(4);
        var free = new List<GameValue.TileColor>(levelColors.Count);
        foreach (Vector2Int c in candidates)
        {
            if (tappable <= maxCount)
                break;
            ObjectTile? tile = GetTargetTile(c.x, c.y);
            if (tile == null || tile.type != GameValue.TileType.Normal)
            {
                Debug.LogError("[GameMap] UpdateGameMapForStartMatch Tile != TileType.Normal name:" + (tile?.Name ?? "null"));
                continue;
            }
            // Counted on the board as it is now, because earlier replacements in this loop may
            // have changed the neighbours.
            int same = 0;
            nearColors.Clear();
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int nx = c.x + d.x;
                int ny = c.y + d.y;
                if (!GameValue.IsInMap(nx, ny))
                    continue;
                ObjectTile? n = GetTargetTile(nx, ny);
                if (n == null || n.type != GameValue.TileType.Normal)
                    continue;
                if (n.color == tile.color)
                    same++;
                nearColors.Add(n.color);
            }
            // A tile with one partner sits at the end of its group, so removing it does not split
            // the rest: in a row of three, an end has 1 and the middle has 2, and recolouring an
            // end leaves a pair. A tile whose only partner was recoloured earlier has 0 and is
            // passed over.
            if (same != 1)
                continue;
            free.Clear();
            foreach (GameValue.TileColor col in levelColors)
            {
                if (!nearColors.Contains(col))
                    free.Add(col);
            }
            // Happens when the neighbours show all level colours, or when the level gives no
            // colours; the tile then keeps its own.
            if (free.Count == 0)
                continue;
            BaseShuffle.ShuffleList(free);
            if (ReplaceTileByRow(tile, CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.GetNormalKey(free[0]))) == null)
                continue;
            grid[c.y][c.x] = StartMatch_NoGroup;
            noGroup.Add(c);
            tappable--;
        }
        return tappable;
    }

    /// <summary>The level's normal colours (the colours new tiles may have).</summary>
    public List<GameValue.TileColor> GetLevelNormalColors()
    {
        var list = new List<GameValue.TileColor>();
        CSVLevelInfo? level = m_parent?.csvLevel;
        // With no level the list is empty: lowering the share then changes nothing, and a disco
        // takes colour value 0.
        if (level == null)
            return list;
        foreach (SecInt c in level.topDropInfo.normalColor)
            list.Add((GameValue.TileColor)c.Data);
        return list;
    }

    // ---- boosters placed when play starts and after a continue -----------------------------------

    partial void OnCheckPlayGameStart()
    {
        BoardServices.quests.InitPlayGameStart();
        StartPooledCoroutine(CoCheckPlayGameStart());
    }

    partial void OnCheckPlayGameContinue()
    {
        StartPooledCoroutine(CoCheckPlayGameContinue());
    }

    /// <summary>
    /// The assist reward must finish before the chosen boosters are placed. Both use
    /// m_startBoosterPos, and the second pass can pick only from the normal tiles that the first
    /// has left.
    /// </summary>
    public IEnumerator CoCheckPlayGameStart()
    {
        m_isCheckPlayerGame = true;
        yield return CoCheckPobbleAssistRewardItem();
        yield return CoCheckBoosterConsumeItem();
        m_isCheckPlayerGame = false;
    }

    public IEnumerator CoCheckPlayGameContinue()
    {
        m_isCheckPlayerGame = true;
        yield return CoCheckContinueItem();
        m_isCheckPlayerGame = false;
    }

    /// <summary>The tile key of a booster type: a rocket of either direction, the bomb, or a disco of a level colour.</summary>
    public int GetBoosterTileKey(GameValue.ConsumeBoosterItemType type)
    {
        switch (type)
        {
            case GameValue.ConsumeBoosterItemType.Rocket:
                // The upper bound of the range is exclusive, so 0 and 1 are drawn and each
                // direction can come up.
                return EngineRandom.Range(0, 2) == 0 ? (int)CSVObjectTileInfo.Type.BoosterRocketLR : (int)CSVObjectTileInfo.Type.BoosterRocketUD;
            case GameValue.ConsumeBoosterItemType.Bomb:
                return (int)CSVObjectTileInfo.Type.BoosterBomb;
            case GameValue.ConsumeBoosterItemType.Disco:
                List<GameValue.TileColor> colors = GetLevelNormalColors();
                int c = colors.Count > 0 ? (int)colors[EngineRandom.Range(0, colors.Count)] : 0;
                // The disco keys are reached by adding the colour's number to the blue one, so
                // colour value 2 gives BoosterDiscoBlue + 2. The order of the keys must therefore
                // follow the order of the colours.
                return (int)CSVObjectTileInfo.Type.BoosterDiscoBlue + c;
            default:
                return -1;
        }
    }

    /// <summary>The uncaged normal tiles that boosters may replace.</summary>
    private List<ObjectTile> GetFreeNormalTiles()
    {
        List<ObjectTile> list = GetTargetTileList(GameValue.TileType.Normal);
        list.RemoveAll(t => t.IsFreeze());
        return list;
    }

    public IEnumerator CoCheckPobbleAssistRewardItem()
    {
        Const? c = Const.Inst;
        if (c != null && c.testUI && !c.testPobbleAssist)
            yield break;
        List<ItemInfo>? reward = BoardServices.quests.GetPobbleAssistReward();
        if (reward == null || reward.Count == 0)
            yield break;
        int rockets = 0;
        int bombs = 0;
        foreach (ItemInfo item in reward)
        {
            // Index 0 adds to the rockets, and any other index adds to the bombs.
            if (item.itemIndex != 0)
                bombs += item.itemCount;
            else
                rockets += item.itemCount;
        }
        List<ObjectTile> chosen = ShuffleForCreateBoosterItem(GetFreeNormalTiles(), rockets + bombs);
        m_startBoosterPos.Clear();
        float delay = 0f;
        int next = 0;
        // Rockets and bombs take turns while both last, sharing one index into the chosen cells.
        // Two rockets and one bomb are placed as rocket, bomb, rocket with delays 0, 0.7 and 1.4,
        // and the wait below lasts 2.15 seconds. When fewer cells were chosen than boosters
        // earned, the later ones are left out.
        for (int j = 0; j < Math.Max(rockets, bombs); j++)
        {
            if (j < rockets && next < chosen.Count)
            {
                PlaceStartBooster(chosen[next++].pos, GetBoosterTileKey(GameValue.ConsumeBoosterItemType.Rocket), delay);
                delay += StartBoosterReplaceTime;
            }
            if (j < bombs && next < chosen.Count)
            {
                PlaceStartBooster(chosen[next++].pos, GetBoosterTileKey(GameValue.ConsumeBoosterItemType.Bomb), delay);
                delay += StartBoosterReplaceTime;
            }
        }
        if (m_startBoosterPos.Count == 0)
            yield break;
        // The delay now equals the start of the last replacement plus its length, so the cells are
        // watched only after all motions have had their time.
        yield return new WaitForSeconds(delay + StartBoosterWaitAfter);
        yield return CoWaitBoosterCreate(new List<Vector2Int>(m_startBoosterPos));
    }

    public IEnumerator CoCheckBoosterConsumeItem()
    {
        bool[] chosenTypes = BoardServices.player.lastBoosterItem;
        // The loop below indexes the array up to Max, so a shorter one ends the pass before
        // anything is placed.
        if (chosenTypes.Length < (int)GameValue.ConsumeBoosterItemType.Max)
        {
            Debug.LogError("[GameMap - InitGameMapConsumeItemBooster consumeBoosters.Length < (int)GameValue.ConsumeBoosterItemType.Max] cout : "
                + D(chosenTypes.Length));
            yield break;
        }
        var types = new List<GameValue.ConsumeBoosterItemType>();
        for (int i = 0; i < (int)GameValue.ConsumeBoosterItemType.Max; i++)
        {
            if (chosenTypes[i])
                types.Add((GameValue.ConsumeBoosterItemType)i);
        }
        if (types.Count == 0)
            yield break;
        List<ObjectTile> chosen = ShuffleForCreateBoosterItem(GetFreeNormalTiles(), types.Count);
        m_startBoosterPos.Clear();
        float delay = 0f;
        // Stock and log are touched only for boosters that got a cell; with three types and two
        // cells, the third is neither placed nor taken.
        for (int i = 0; i < types.Count && i < chosen.Count; i++)
        {
            GameValue.ConsumeBoosterItemType type = types[i];
            PlaceStartBooster(chosen[i].pos, GetBoosterTileKey(type), delay);
            delay += StartBoosterReplaceTime;
            // Only what the player holds is taken: a count never goes below 0.
            if (BoardServices.player.GetBoosterCount(type) > 0)
                BoardServices.player.TakeBooster(type);
            m_parent?.SetAnalyticsLogConsumeBoosterItemUse(type);
        }
        if (m_startBoosterPos.Count == 0)
            yield break;
        // Saved once after all boosters are taken, and before the wait, so the saved counts do not
        // depend on the animation finishing.
        BoardServices.player.SaveUserData();
        yield return new WaitForSeconds(delay + StartBoosterWaitAfter);
        yield return CoWaitBoosterCreate(new List<Vector2Int>(m_startBoosterPos));
    }

    public IEnumerator CoCheckContinueItem()
    {
        int[] counts = BoardServices.player.continueBoosterItem;
        if (counts.Length < (int)GameValue.ConsumeBoosterItemType.Max)
        {
            Debug.LogError("[GameMap] boosterCount.Length < (int)GameValue.ConsumeBoosterItemType.Max] cout : " + D(counts.Length));
            yield break;
        }
        var types = new List<GameValue.ConsumeBoosterItemType>();
        // Goes from the highest type to the lowest and repeats each by its count: 1 at index 0 and
        // 2 at index 2 give the order 2, 2, 0. If cells run short, the lowest types are the ones
        // left out.
        for (int i = (int)GameValue.ConsumeBoosterItemType.Max - 1; i >= 0; i--)
        {
            for (int k = 0; k < counts[i]; k++)
                types.Add((GameValue.ConsumeBoosterItemType)i);
        }
        if (types.Count == 0)
            yield break;
        List<ObjectTile> chosen = ShuffleForCreateBoosterItem(GetFreeNormalTiles(), types.Count);
        m_startBoosterPos.Clear();
        float delay = 0f;
        for (int i = 0; i < types.Count && i < chosen.Count; i++)
        {
            PlaceStartBooster(chosen[i].pos, GetBoosterTileKey(types[i]), delay);
            delay += StartBoosterReplaceTime;
        }
        if (m_startBoosterPos.Count == 0)
            yield break;
        yield return new WaitForSeconds(delay + StartBoosterWaitAfter);
        yield return CoWaitBoosterCreate(new List<Vector2Int>(m_startBoosterPos));
    }

    /// <summary>
    /// Records the cell and starts the replacement without waiting for it. Callers space the
    /// replacements by raising the delay, and must do the waiting themselves.
    /// </summary>
    private void PlaceStartBooster(Vector2Int pos, int key, float delay)
    {
        m_startBoosterPos.Add(pos);
        StartPooledCoroutine(CoReplaceTileNormalToBooster(pos, key, GameValue.EffectType.TileToBoosterReplace, StartBoosterReplaceTime, delay));
    }

    /// <summary>
    /// Picks count tiles to become boosters, spread out: a tile is taken first only when no neighbour is a tile
    /// already taken or a booster; the rest of the count is filled from the others in shuffled order.
    /// </summary>
    public List<ObjectTile> ShuffleForCreateBoosterItem(List<ObjectTile> normalTiles, int count)
    {
        // The caller's list is shuffled and loses the tiles picked. The result holds fewer than
        // count tiles when the list runs out, so callers must check its length.
        var result = new List<ObjectTile>();
        if (count <= 0)
            return result;
        BaseShuffle.ShuffleList(normalTiles);
        for (int i = 0; i < normalTiles.Count && result.Count < count;)
        {
            ObjectTile t = normalTiles[i];
            if (IsSpreadFree(t.pos, result))
            {
                result.Add(t);
                // The index stays where it is, because the next tile has moved into this place.
                // One pass is enough: the picked list only grows, so a tile refused once would be
                // refused again.
                normalTiles.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
        // Gives up the spacing to reach the count. For three tiles at (0,0), (1,0) and (0,1) with
        // the first one picked, both others touch it and are added here.
        while (result.Count < count && normalTiles.Count > 0)
        {
            result.Add(normalTiles[0]);
            normalTiles.RemoveAt(0);
        }
        return result;
    }

    private bool IsSpreadFree(Vector2Int p, List<ObjectTile> taken)
    {
        foreach (Vector2Int d in GameValue.DirectionVec)
        {
            int nx = p.x + d.x;
            int ny = p.y + d.y;
            if (!GameValue.IsInMap(nx, ny))
                continue;
            // Picked tiles are still normal tiles on the board at this point, so the booster check
            // below would not notice them.
            foreach (ObjectTile t in taken)
            {
                if (t.pos.x == nx && t.pos.y == ny)
                    return false;
            }
            ObjectTile? n = GetTargetTile(nx, ny);
            if (n != null && n.type == GameValue.TileType.Booster)
                return false;
        }
        return true;
    }

    /// <summary>Waits one frame at a time until no listed cell holds a normal tile.</summary>
    public IEnumerator CoWaitBoosterCreate(List<Vector2Int> listPos)
    {
        // Tested before the first yield, so it ends at once when no cell is normal. There is no
        // time limit: one listed cell that stays normal holds up the start or continue sequence.
        while (IsExistTileTypeFromPosisions(listPos, GameValue.TileType.Normal))
            yield return null;
    }

    public bool IsExistTileTypeFromPosisions(List<Vector2Int> listPos, GameValue.TileType tileType)
    {
        foreach (Vector2Int p in listPos)
        {
            ObjectTile? t = GetTargetTile(p.x, p.y);
            // An empty cell does not count as a match, and an empty list gives false.
            if (t != null && t.type == tileType)
                return true;
        }
        return false;
    }
}
