/*
 * Checks the start of a level, from adjusting the tile colours to opening the board for input. Map
 * tests paint a staged 7 by 7 board and call the map directly to move the share of grouped cells
 * into a percentage range or to pick tiles for boosters. Booster tests plug answers into the rig's
 * Services, then PlayAndWatch starts the slot and steps the host frame by frame, noting when each
 * booster appears. The answers have to be plugged in before that start, because the start consumes
 * them. The last class runs the same start on a player data object instead of plugged services.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class LevelStartTests
{
    /// <summary>
    /// Builds seven strings of seven letters by asking f for each cell. Both arguments run from 0
    /// to 6, while the board's own cells, as read back through UsedCells, count from 1.
    /// </summary>
    private static string[] Rows(Func<int, int, char> f) =>
        Enumerable.Range(0, 7).Select(y => new string(Enumerable.Range(0, 7).Select(x => f(x, y)).ToArray())).ToArray();

    private static readonly char[] s_three = ['b', 'g', 'r'];

    /// <summary>
    /// The percentages apply to all 49 cells and the lower bound is rounded up: 65 gives 31.85, so
    /// at least 32 cells must be grouped, 30 gives 15 and 90 gives 45.
    /// </summary>
    [Theory]
    [InlineData(65, 75)]
    [InlineData(30, 40)]
    [InlineData(90, 100)]
    public void RaiseBringsALoneBoardUpToTheMinimum(int min, int max)
    {
        using var b = GameRig.StagedBoard();
        // A step right changes the remainder by 1 and a step down by 2, so no two neighbours share
        // a colour and the count starts at 0.
        b.PaintColors(Rows((x, y) => s_three[(x + 2 * y) % 3]));
        Assert.Equal(0, b.GroupedCount());
        b.Map.UpdateGameMapForStartMatch(b.UsedCells(), min, max);
        Assert.True(b.GroupedCount() >= (int)MathF.Ceiling(min * 49 / 100f), "grouped " + b.GroupedCount());
    }

    [Fact]
    public void LowerBreaksPairsDownToTheMaximum()
    {
        using var b = GameRig.StagedBoard();
        // Integer division pairs the columns 0-1, 2-3 and 4-5 and leaves column 6 alone, and each
        // row swaps the two colours. That makes three pairs in each of seven rows, 3 * 2 * 7 = 42
        // grouped cells.
        b.PaintColors(Rows((x, y) => s_three[(x / 2 + y) % 2]));
        Assert.Equal(42, b.GroupedCount());
        b.Map.UpdateGameMapForStartMatch(b.UsedCells(), 0, 60);
        int grouped = b.GroupedCount();
        // 60 percent of 49 is 29.4, so 29 is the largest whole count allowed. The lower bound of 1
        // makes sure that the pass thins the pairs out and does not break them all.
        Assert.InRange(grouped, 1, 29);
        // The recoloured tiles took the level's third colour, never next to each other.
        Assert.Contains(b.Map.GetTargetTileList(GameValue.TileType.Normal), t => t.color == GameValue.TileColor.Red);
    }

    [Fact]
    public void OnlyRandomColourCellsChangeAndNoCellsMeansNoChange()
    {
        using var b = GameRig.StagedBoard();
        b.PaintColors(Rows((x, y) => s_three[(x + 2 * y) % 3]));
        // Rows 1, 3, 5 and 7 are offered for recolouring, 28 cells in all. The rows between them
        // stand for tiles whose colour the level fixes.
        List<Vector2Int> random = b.UsedCells().Where(p => p.y % 2 == 1).ToList();
        var before = b.UsedCells().ToDictionary(p => p, p => b.Map.GetTargetTile(p)!.color);
        // Asking for 100 percent on a board with no groups gives the pass every reason to act, so
        // an unchanged board shows that the empty cell list alone holds it back.
        b.Map.UpdateGameMapForStartMatch(new List<Vector2Int>(), 100, 100);
        Assert.All(b.UsedCells(), p => Assert.Equal(before[p], b.Map.GetTargetTile(p)!.color));
        b.Map.UpdateGameMapForStartMatch(random, 100, 100);
        Assert.All(b.UsedCells().Where(p => !random.Contains(p)), p => Assert.Equal(before[p], b.Map.GetTargetTile(p)!.color));
        Assert.Contains(random, p => before[p] != b.Map.GetTargetTile(p)!.color);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(30)]
    public void BoostersSpreadWhileTheBoardAllows(int count)
    {
        using var b = GameRig.StagedBoard();
        b.Set(4, 4, (int)CSVObjectTileInfo.Type.BoosterBomb);
        List<ObjectTile> normals = b.Map.GetTargetTileList(GameValue.TileType.Normal);
        List<ObjectTile> chosen = b.Map.ShuffleForCreateBoosterItem(normals, count);
        // The full count must come back even for 30, where tiles have to touch: a 7 by 7 board
        // holds at most 25 cells without two side by side. Spacing is therefore a preference that
        // gives way to the count, and it is checked up to 12 only.
        Assert.Equal(count, chosen.Count);
        Assert.Equal(count, chosen.Distinct().Count());
        if (count <= 12)
        {
            // 48 tiles around one booster leave room for at least 12 tiles that touch nothing taken.
            foreach (ObjectTile t in chosen)
            {
                Assert.DoesNotContain(chosen, o => o != t && Math.Abs(o.pos.x - t.pos.x) + Math.Abs(o.pos.y - t.pos.y) == 1);
                Assert.False(Math.Abs(t.pos.x - 4) + Math.Abs(t.pos.y - 4) == 1, "next to the booster: " + t.pos);
            }
        }
    }

    /// <summary>Plays the level start and records each booster as it appears: time after the start and key.</summary>
    private static List<(float Time, int Key)> PlayAndWatch(BoardRig b, bool isContinue, List<bool>? gateSeen = null)
    {
        // Tiles are remembered by object, so a booster that stays on the board for hundreds of
        // frames is recorded once, at the first frame that shows it.
        var seen = new HashSet<ObjectTile>();
        var result = new List<(float, int)>();
        float start = GameClock.Time;
        if (isContinue)
            b.Slot.PlayGameContinue();
        else
            b.Slot.PlayGameStart();
        for (int f = 0; f < 60 * 6; f++)
        {
            // The sample is taken before the frame is stepped, so the first entry shows the gate
            // as the start call left it, with no frame run in between.
            gateSeen?.Add(b.Map.isCheckPlayerGame);
            foreach (ObjectTile t in b.Map.GetTargetTileList(GameValue.TileType.Booster))
            {
                if (seen.Add(t))
                    result.Add((GameClock.Time - start, t.csv!.key));
            }
            b.Host.StepFrame();
        }
        return result;
    }

    /// <summary>
    /// Both rocket keys fold into one letter, which keeps the expected order independent of the
    /// rocket's direction. Keys other than 100 to 102 count as discos, whose key also carries a
    /// colour.
    /// </summary>
    private static char Kind(int key) => key switch
    {
        100 or 101 => 'R',
        102 => 'B',
        _ => 'D',
    };

    /// <summary>
    /// In each case one of the two chosen boosters is held and the other is not. Both still appear
    /// on the board, but only the held one is taken from the player.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "RD", 1, 0)]
    [InlineData(0, 2, "RD", 0, 1)]
    public void StartBoostersComeInTurnAndAreTakenOnlyWhileHeld(int rocketsHeld, int discosHeld, string order, int rocketsTaken, int discosTaken)
    {
        using var b = GameRig.StagedBoard();
        var taken = new List<GameValue.ConsumeBoosterItemType>();
        int saves = 0;
        // The flags are indexed by booster type in the order rocket, bomb, disco, so this chooses
        // a rocket and a disco.
        b.Services.LastBoosterItem = () => [true, false, true];
        b.Services.BoosterCount = t => t == GameValue.ConsumeBoosterItemType.Rocket ? rocketsHeld : discosHeld;
        b.Services.TakeBooster = taken.Add;
        b.Services.SaveUserData = () => saves++;
        var gate = new List<bool>();
        List<(float Time, int Key)> placed = PlayAndWatch(b, false, gate);
        Assert.Equal(order, new string(placed.Select(p => Kind(p.Key)).ToArray()));
        Assert.InRange(placed[0].Time, 0.7f, 0.8f);
        Assert.InRange(placed[1].Time - placed[0].Time, 0.65f, 0.75f);
        // A disco's key is 103 plus its colour number, so subtracting 103 gives the colour back.
        // It has to be one of the three colours this level uses.
        Assert.Contains((GameValue.TileColor)(placed[1].Key - 103), new[] { GameValue.TileColor.Blue, GameValue.TileColor.Green, GameValue.TileColor.Red });
        Assert.Equal(rocketsTaken, taken.Count(t => t == GameValue.ConsumeBoosterItemType.Rocket));
        Assert.Equal(discosTaken, taken.Count(t => t == GameValue.ConsumeBoosterItemType.Disco));
        // The stage is told of both uses, including the booster that was not held, while the
        // player data is saved once for the whole start.
        Assert.Equal(new[] { GameValue.ConsumeBoosterItemType.Rocket, GameValue.ConsumeBoosterItemType.Disco }, b.Stage.BoosterUse);
        Assert.Equal(1, saves);
        // Input stays gated from the start until both boosters stand, then opens.
        Assert.True(gate[0]);
        Assert.False(gate[^1]);
        Assert.False(b.Map.isPlayingTurn);
    }

    [Fact]
    public void AssistRewardComesFirstAlternatingThenTheChosenBoosters()
    {
        using var b = GameRig.StagedBoard();
        // Index 0 with count 2 and index 1 with count 1 are dealt in turn, one of each per round:
        // rocket, bomb, then the rocket left over. The chosen bomb follows, which gives RBRB.
        b.Services.PobbleAssistReward = () =>
        [
            new ItemInfo { itemIndex = 0, itemCount = 2 },
            new ItemInfo { itemIndex = 1, itemCount = 1 },
        ];
        b.Services.LastBoosterItem = () => [false, true, false];
        List<(float Time, int Key)> placed = PlayAndWatch(b, false);
        Assert.Equal("RBRB", new string(placed.Select(p => Kind(p.Key)).ToArray()));
        // The loop stops at the third booster, so it measures the gaps inside the reward and
        // leaves the gap before the chosen bomb unchecked.
        for (int i = 1; i < 3; i++)
            Assert.InRange(placed[i].Time - placed[i - 1].Time, 0.65f, 0.75f);
    }

    [Fact]
    public void ContinueBoostersComeDiscoFirstWithoutTakingAnything()
    {
        using var b = GameRig.StagedBoard();
        var taken = new List<GameValue.ConsumeBoosterItemType>();
        // These are counts per type, not flags: two rockets, no bomb and one disco. The disco is
        // placed first although it stands last in the list.
        b.Services.ContinueBoosterItem = () => [2, 0, 1];
        b.Services.BoosterCount = _ => 5;
        b.Services.TakeBooster = taken.Add;
        List<(float Time, int Key)> placed = PlayAndWatch(b, true);
        Assert.Equal("DRR", new string(placed.Select(p => Kind(p.Key)).ToArray()));
        Assert.Empty(taken);
        Assert.False(b.Map.isCheckPlayerGame);
    }

    [Fact]
    public void BoostersBeyondTheFreeTilesAreNeitherPlacedNorTaken()
    {
        using var b = GameRig.StagedBoard();
        // One tile is left for three chosen boosters. The rocket comes first and uses it up, so
        // the bomb and the disco find no place and must not be charged, though three of each are
        // held.
        foreach (Vector2Int p in b.UsedCells().Skip(1))
            b.Clear(p.x, p.y);
        var taken = new List<GameValue.ConsumeBoosterItemType>();
        b.Services.LastBoosterItem = () => [true, true, true];
        b.Services.BoosterCount = _ => 3;
        b.Services.TakeBooster = taken.Add;
        List<(float Time, int Key)> placed = PlayAndWatch(b, false);
        Assert.Single(placed);
        Assert.Equal(new[] { GameValue.ConsumeBoosterItemType.Rocket }, taken);
    }
}

public class LevelDataServiceTests
{
    [Fact]
    public void WithoutPluggedServicesTheLevelsPlayerDataAnswers()
    {
        var data = new MemoryLevelPlayData();
        data.lastBoosterItem[(int)GameValue.ConsumeBoosterItemType.Bomb] = true;
        data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, (int)GameValue.ConsumeBoosterItemType.Bomb, 2);
        data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, (int)GameValue.ConsumeIngameItemType.Hammer, 1);
        try
        {
            // The rig is declared inside the try block, so it is disposed before the finally block
            // resets the shared state, even when an assertion fails.
            using var b = GameRig.StagedBoard(data: data);
            b.Slot.PlayGameStart();
            Assert.True(b.Host.RunUntil(() => !b.Map.isCheckPlayerGame, 3f));
            Assert.Single(b.Map.GetTargetTileList(GameValue.TileType.Booster));
            // Two bombs were held and one was placed, so one is left.
            Assert.Equal(1, data.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, (int)GameValue.ConsumeBoosterItemType.Bomb));
            Assert.True(data.saveCount > 0 && data.uploadCount > 0);

            // The placed booster lands on a random cell, and the hammer leaves boosters alone: aim at a plain tile.
            Vector2Int target = b.UsedCells().First(c => b.Map.GetTargetTile(c.x, c.y) is { type: GameValue.TileType.Normal });
            b.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.Hammer);
            b.Map.IngameConsumeItem(target);
            Assert.Equal(new[] { GameValue.ConsumeIngameItemType.Hammer }, b.Stage.Consumed);
            // No anchor was put into the player data, so using one must not reach the stage and
            // the hammer stays the single entry.
            b.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.Anchor);
            b.Map.IngameConsumeItem(target);
            Assert.Single(b.Stage.Consumed);
        }
        finally
        {
            GameRig.Reset();
        }
    }
}
