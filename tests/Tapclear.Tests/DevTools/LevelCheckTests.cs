using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.DevTools;

namespace Tapclear.Tests.DevTools;

public class LevelCheckTests
{
    private static string Cells(MatchInfo? g) =>
        g == null ? "" : string.Join(" ", g.matchPos.OrderBy(p => p.y).ThenBy(p => p.x).Select(p => $"{p.x},{p.y}"));

    // Rows 1..7 of level 1, whose missions want blue and red; '.' cells form no group.
    public static IEnumerable<object[]> HintCases =>
    [
        // The largest group of a mission colour, before a larger group of another colour.
        [new[] { "ggggg", "", "bb", "", "rrr" }, "1,5 2,5 3,5"],
        // A mission colour comes before boosters.
        [new[] { "ggg", "", "...RB", "", "bb" }, "1,5 2,5"],
        // No mission colour: a lone booster before any plain group; a bomb before a rocket, a disco before both.
        [new[] { "ggggg", "", "", "...R", "", "B" }, "1,6"],
        [new[] { "ggggg", "", "...R", "", "B", "", "D" }, "1,7"],
        // Boosters lying together: their combination, before a lone disco.
        [new[] { "ggggg", "", "...RB", "", "D" }, "4,3 5,3"],
        // Only plain groups of other colours: the largest.
        [new[] { "ggg", "", "gggg" }, "1,3 2,3 3,3 4,3"],
        // Nothing tappable.
        [new[] { "" }, ""],
    ];

    [Theory]
    [MemberData(nameof(HintCases))]
    public void BotTapsTheGroupTheHintWouldShow(string[] layout, string expected)
    {
        using var h = GameRig.Board();
        h.Paint(layout);
        Assert.Equal(expected, Cells(new HintBot(1).ChooseGroup(h.Slot)));
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// With a mission on boxes, the bot taps the group that hits one (here the pair beside the box) before a larger
    /// group of a mission colour; with the boxes' mission met it goes back to the colours.
    /// </summary>
    [Fact]
    public void BotPrefersTheGroupTheSpecialPiecesSayHelps()
    {
        using var h = GameRig.Board();
        h.Paint("bbbb", "", "", "", "", "gg", "");
        h.Set(3, 6, 500);
        h.Slot.mission.Insert(0, new MissionInfo { missionType = 111, leftCount = 3 });
        Assert.Equal("1,6 2,6", Cells(new HintBot(1).ChooseGroup(h.Slot)));
        h.Slot.mission[0].leftCount = 0;
        Assert.Equal("1,1 2,1 3,1 4,1", Cells(new HintBot(1).ChooseGroup(h.Slot)));
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>Every level row of the authored level table.</summary>
    public static IEnumerable<object[]> Levels => File.ReadLines(Path.Combine(RepoContent.Source, "CSV", "LevelInfo.csv")).Skip(1)
        .Where(l => l.Trim().Length > 0)
        .Select(l => new object[] { int.Parse(l.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>Every shipped level is won by the bot within a few of the checker's runs.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void BotWinsEveryLevelWithinAFewRuns(int levelNum)
    {
        const int MaxRuns = 10;
        GameRig.Reset();   // the checker plays on the game's own services, whatever test ran before
        using var log = new LogCapture();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), RepoContent.Built);
        var played = new List<LevelRunResult>();
        for (int i = 0; i < MaxRuns && !played.Any(r => r.won); i++)
        {
            LevelRunResult? r = LevelChecker.PlayLevel(levelNum, LevelChecker.RunSeed(levelNum, i));
            Assert.True(r.HasValue, "no level " + levelNum);
            Assert.False(r.Value.stuck, $"the board of level {levelNum} stopped in run {i}");
            Assert.Empty(log.Errors);
            played.Add(r.Value);
        }
        Assert.True(played.Any(r => r.won), $"level {levelNum} lost {played.Count} runs, missions left: "
            + string.Join(",", played.Select(r => r.countLeft)));
    }

    /// <summary>The levels of the special-tile episodes, from level 21 to the last shipped level.</summary>
    public static IEnumerable<object[]> SpecialLevels => Levels.Where(l => (int)l[0] >= 21);

    /// <summary>
    /// The special-tile levels stay tuned: over ten of the checker's runs the bot neither always wins nor nearly
    /// always loses (the levels were set to 40 to 90 % over thirty runs).
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialLevels))]
    public void SpecialLevelsAreNeitherTrivialNorOutOfReach(int levelNum)
    {
        GameRig.Reset();
        using var log = new LogCapture();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), RepoContent.Built);
        LevelCheckRow row = LevelChecker.CheckLevel(levelNum, 10)!;
        Assert.InRange(row.wins, 2, 9);
        Assert.Empty(log.Errors);
    }
}

/// <summary>The level checker on content where a level does not load.</summary>
public class LevelCheckLoadTests
{
    [Fact]
    public void ALevelThatDoesNotLoadFailsTheCheckInsteadOfBeingSkipped()
    {
        GameRig.Reset();   // the checker plays on the game's own services, whatever test ran before
        string dir = TestContent.NewTempDir();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoContent.Built, "CSV"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(RepoContent.Built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        File.Copy(RepoContent.SettingsFile, Path.Combine(dir, "settings", "security.xml"));
        File.Delete(Path.Combine(dir, "CSV", "Map", "MapInfo_0002.bytes"));
        using var log = new LogCapture();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), dir);

        LevelCheckRow broken = LevelChecker.CheckLevel(2, 3);
        Assert.True(broken.loadFailed);
        Assert.Equal(0, broken.runs);
        Assert.Contains("FAILED", LevelChecker.FormatRow(broken));
        Assert.Contains(log.Errors, e => e.Contains("level 2 did not load", StringComparison.Ordinal));

        LevelCheckRow sound = LevelChecker.CheckLevel(1, 1);
        Assert.False(sound.loadFailed);
        Assert.Equal(1, sound.runs);
        Assert.Equal(0, sound.errorRuns);
    }
}
