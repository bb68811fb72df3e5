/*
 * Covers the slot's rules for missions, the end of a game and the next tile to drop, along with
 * booster combinations and pool preloading. Most tests build a level on a bare board, overwrite
 * the slot's or the level's data, then call one rule and read the result. The order matters where
 * InitGameInfo is used: it works out the special drop counts from the level data and the tiles on
 * the board, so both are set up before it.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class MissionTests
{
    /// <summary>
    /// The mission type is also the key under which mission data is looked up, and leftCount is
    /// what remains to be collected.
    /// </summary>
    private static MissionInfo Mission(int type, int count) => new() { missionType = type, leftCount = count };

    private static void KillBlue(BoardRig board)
    {
        // Tiles already being destroyed are passed over, so repeated calls in the same frame hit a
        // different blue tile each time.
        ObjectTile blue = board.Map.GetTargetTileList(1).First(t => !t.isDestroying);
        blue.SetDamage(GameValue.DamageType.Booster, 1, blue.color, 1);
    }

    [Fact]
    public void TileCountsForTheFirstOpenMissionOnly()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameSlot slot = board.Slot;
        slot.mission.Clear();
        slot.mission.Add(Mission(1, 1));
        // A blue tile counts for type 1 and for type 7 alike, so the two missions compete for it.
        // The first kill closes the first mission and leaves the second at 2.
        slot.mission.Add(Mission(7, 2));
        KillBlue(board);
        Assert.Equal((0, 2), (slot.mission[0].leftCount, slot.mission[1].leftCount));
        KillBlue(board);
        KillBlue(board);
        // Three more kills meet a count of 2, so the last one finds nothing open and the count
        // must stop at 0.
        KillBlue(board);
        Assert.Equal((0, 0), (slot.mission[0].leftCount, slot.mission[1].leftCount));
        Assert.True(slot.isMissionSuccess);
        Assert.True(slot.isGameEnd);
    }

    [Fact]
    public void MissionWaitingForARelatedOneIsNotClear()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        var row = new CSVMissionInfo { key = 900 };
        row.tileKey.Add(new SecInt(1));
        // Mission 900 is tied to mission 5. Its own count is already 0, yet it stays unclear until
        // mission 5 reaches 0 too.
        row.relateKey.Add(new SecInt(5));
        CSVManager.Inst.m_missionInfo[900] = row;
        var list = new List<MissionInfo> { Mission(900, 0), Mission(5, 2) };
        GameSlot.CheckMissionClear(list);
        Assert.Equal((false, false), (list[0].clear, list[1].clear));
        list[1].leftCount = 0;
        GameSlot.CheckMissionClear(list);
        Assert.Equal((true, true), (list[0].clear, list[1].clear));
    }

    /// <summary>
    /// The game ends when moves run out or when no mission is open. An empty mission list counts as
    /// success, so the last case ends with 3 moves left. The late flag is up at exactly 1 move, not
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(5, true, false)]
    [InlineData(1, true, false)]
    [InlineData(0, true, true)]
    [InlineData(3, false, true)]
    public void GameEnd(int moves, bool withMissions, bool end)
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        board.Slot.leftMoves = moves;
        if (!withMissions)
            board.Slot.mission.Clear();
        board.Slot.CheckMissionClear();
        Assert.Equal(end, board.Slot.isGameEnd);
        Assert.Equal(moves == 1, board.Slot.isLateMoves);
    }

    /// <summary>
    /// Two tiles side by side are enough to make a board playable, and so is a single booster.
    /// Tiles that touch only at corners are not, nor is a board without either kind.
    /// </summary>
    public static IEnumerable<object[]> Boards =>
    [
        // cells of normal tiles, cells of boosters, impossible
        [new[] { (0, 0), (1, 1), (2, 2), (3, 1) }, Array.Empty<(int, int)>(), true],
        [new[] { (1, 1), (2, 1) }, Array.Empty<(int, int)>(), false],
        [new[] { (2, 2), (2, 3) }, Array.Empty<(int, int)>(), false],
        [Array.Empty<(int, int)>(), new[] { (4, 4) }, false],
        [new[] { (1, 1), (3, 3) }, new[] { (5, 5) }, false],
        [Array.Empty<(int, int)>(), Array.Empty<(int, int)>(), true],
    ];

    [Theory]
    [MemberData(nameof(Boards))]
    public void ImpossibleBoard((int, int)[] normals, (int, int)[] boosters, bool impossible)
    {
        using var board = GameRig.BareBoard();
        board.Build(4);
        GameMap map = board.Map;
        // The tiles are copied into a list first, so returning them to the pool cannot disturb the
        // sequence being walked.
        foreach (ObjectTile t in map.GetTileAll(GameValue.TileType.Normal).Concat(map.GetTileAll(GameValue.TileType.Booster)).ToList())
            t.ReturnObject();
        CSVManager csv = CSVManager.Inst;
        int colour = 0;
        foreach ((int x, int y) in normals)
            map.CreateTile(x, y, 1, csv.GetTileInfo(1 + colour++ % 6)!);
        foreach ((int x, int y) in boosters)
            map.CreateTile(x, y, 1, csv.GetTileInfo(102)!);
        Assert.Equal(impossible, board.Slot.IsImpossibleTabPos());
    }

    [Fact]
    public void NextTileOfAColumn()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameSlot slot = board.Slot;
        var colours = slot.csvLevel!.topDropInfo.normalColor.Select(c => (GameValue.TileColor)c.Data).ToList();
        var keys = colours.Select(c => (int)c + 1).ToList();

        slot.topDropColumnInfo[3].tileKey = 200;
        // A column's own drop comes before the random draw. With one left, the first call gives
        // 200 and the second falls back to the level's colours.
        slot.topDropColumnInfo[3].leftCount = 1;
        Assert.Equal(200, slot.GetRandomTile(3, null));
        Assert.Contains(slot.GetRandomTile(3, null), keys);

        for (int i = 0; i < 50; i++)
        {
            // The second argument lists colours to avoid. When it names all of them the draw still
            // returns one of the level's keys, and when it leaves one out that one must come every
            // time. Fifty rounds make a lucky pass unlikely.
            Assert.Contains(slot.GetRandomTile(0, colours), keys);
            Assert.Equal(keys[^1], slot.GetRandomTile(0, colours.Take(colours.Count - 1).ToList()));
        }
    }

    /// <summary>
    /// What the mission still needs beyond the tiles on the board is shared between two drop
    /// entries, the first taking the odd one: 10 - 4 = 6 gives 3 and 3, 10 - 5 = 5 gives 3 and 2.
    /// With 3 needed and 5 present the result stops at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 3, 3)]
    [InlineData(10, 5, 3, 2)]
    [InlineData(3, 5, 0, 0)]
    public void SpecialDropsServingAMissionAreLimited(int need, int onBoard, int first, int second)
    {
        using var board = GameRig.BareBoard();
        BoardQueryTests.RegisterRecording("Tile/TileSpecialBalloon");
        board.Build(1);
        CSVLevelInfo level = board.Slot.csvLevel!;
        level.missionInfo.Clear();
        level.missionInfo.Add(Mission(100, need));
        level.topDropInfo.special.Add(new TopDropSpecialProb { tileKey = 200, prob = 5 });
        level.topDropInfo.special.Add(new TopDropSpecialProb { tileKey = 200, prob = 5 });
        for (int i = 0; i < onBoard; i++)
            board.Map.CreateTile(i + 1, 1, 2, CSVManager.Inst.GetTileInfo(200)!);
        board.Slot.InitGameInfo();
        Assert.Equal(new[] { first, second }, board.Slot.topDropSpecialLeftCount);
    }

    [Fact]
    public void PreloadPassesRunOnce()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        CSVObjectTileInfo blue = CSVManager.Inst.GetTileInfo(1)!;
        int before = board.Pool.GetFreeCount(ObjectPool.Type.Tile, blue);
        board.Pool.PreloadBeforeGameMap();
        int after = board.Pool.GetFreeCount(ObjectPool.Type.Tile, blue);
        Assert.True(after >= 162);
        board.Pool.PreloadBeforeGameMap();
        board.Pool.PreloadAfterGameMap(board.Slot);
        board.Pool.PreloadAfterGameMap(board.Slot);
        // Neither the repeated first pass nor the two later passes may change the number of free
        // blue tiles.
        Assert.Equal(after, board.Pool.GetFreeCount(ObjectPool.Type.Tile, blue));
        Assert.True(before < after);
    }
}

public class CombinationTests
{
    /// <summary>
    /// The strongest pair decides, whatever else is in the group: two discos, disco with bomb,
    /// disco with rocket, two bombs, bomb with rocket, two rockets. With one disco its colour is
    /// added, so 107 beside a bomb gives 18 + (107 - 103) = 22. Fewer than two boosters give 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 100 }, 0)]
    [InlineData(new[] { 103 }, 0)]
    [InlineData(new[] { 100, 101 }, 9)]
    [InlineData(new[] { 102, 102, 100 }, 10)]
    [InlineData(new[] { 102, 100, 101 }, 11)]
    [InlineData(new[] { 105, 100 }, 12 + 2)]
    [InlineData(new[] { 100, 107, 102, 100, 101 }, 18 + 4)]
    [InlineData(new[] { 103, 108, 102 }, 24)]
    public void CombinationOfABoosterGroup(int[] keys, int expected)
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        var tiles = keys.Select((k, i) => board.Map.CreateTile(i, 0, 3, CSVManager.Inst.GetTileInfo(k)!)!).ToList();
        Assert.Equal(expected, GameValue.GetEffectTypeByMatch(tiles));
    }
}

public class TopDropTests
{
    [Fact]
    public void SpentSpecialsNeverDropAgainAndNothingLeftGivesMinusOne()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        CSVLevelInfo level = board.Slot.csvLevel!;
        level.topDropInfo.special.Add(new TopDropSpecialProb { tileKey = 200, prob = 100 });
        using var log = new LogCapture();
        board.Slot.InitGameInfo();
        // The count is set after InitGameInfo, which would otherwise overwrite it.
        board.Slot.topDropSpecialLeftCount[0] = 1;
        Assert.Equal(200, board.Slot.GetRandomTile(4, null));
        Assert.Equal(0, board.Slot.topDropSpecialLeftCount[0]);
        // The spent special is not replaced by a normal colour here: the draw finds no entry, logs
        // the error and returns -1.
        Assert.Equal(-1, board.Slot.GetRandomTile(4, null));
        Assert.Contains(log.Errors, e => e.StartsWith("[CSVLevelInfo] GetRandomTile Invalid Idx, Normal.Count:3, Special.Count:1", StringComparison.Ordinal));
    }
}
