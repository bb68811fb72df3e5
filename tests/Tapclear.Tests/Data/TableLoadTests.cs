/*
 * Checks the way from a CSV source through the content build to loaded tables, including missing,
 * damaged and partly bad ones. Tests that need altered data build the fixtures into a temporary
 * folder, overwrite or delete a resource there and load from it. LoadWithTable does this for one
 * table and returns the errors of the load. The last test compares tables read ahead with the same
 * tables loaded directly, and changes the store in between.
 */
using Tapclear.ContentBuild;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tests.Data;

public class TableLoadTests
{
    private static readonly DateTime Day = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void EveryLoaderRunsOnTheFixturesWithoutAnError()
    {
        // Has to be open before LoadTables, because the load itself is what is being watched.
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day);

        Assert.Empty(log.Errors);
        Assert.Equal(2, m.m_systemValue.Count);
        Assert.Equal(2, m.soundInfo.Count);
        Assert.Equal(3, m.episodeInfo.Count);
        // Compares order as well as content: level keys come out ascending.
        Assert.Equal(new[] { 1, 7, 12 }, m.levelInfo.Keys);
        Assert.Equal(14, m.tileInfo.Count);
        Assert.Equal(6, m.GetTileNormalList().Count);
        Assert.Equal(2, m.m_effectInfo.Count);
        Assert.Equal(3, m.m_eventInfo.Count);
        Assert.Equal(3, m.m_missionInfo.Count);
        Assert.Equal(4, m.m_tutorialInfo.Count);
        Assert.Equal(4, m.inAppPurchaseInfo.Count);
        // Package rows are grouped, so this counts the contents of package 1000 and not the
        // packages.
        Assert.Equal(2, m.packageInfo[1000].Count);
        Assert.Equal(5, m.questEventInfo.Count);
        Assert.Equal(3, m.rewardEventInfo.Count);
        Assert.Equal(7, m.rewardGroupInfo.Count);
        Assert.Equal(3, m.m_starRankingInfo.Count);
        Assert.Equal(3, m.m_teamRankingInfo.Count);
        Assert.Equal(3, m.m_teamChestInfo.Count);
        Assert.Equal(2, m.gameContinueShopInfo.Count);
        Assert.Equal(3, m.m_itemInfo.Count);
        Assert.Equal(3, m.teamIconInfoSorted.Count);
        Assert.Contains(log.Lines, l => l.Text == "[CSVManager] Init!!");
        // This warning is expected with the fixtures; it does not count among log.Errors, which is
        // checked to be empty above.
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text == "[CSVManager] EpisodeInfo Last EpisodeNum:2");
    }

    [Fact]
    public void TheContentBuildEnciphersTablesThatReadBackAsWritten()
    {
        string built = TestContent.Built;
        string source = Path.Combine(TestContent.FixtureSource, "CSV", "LevelInfo.csv");
        byte[] stored = File.ReadAllBytes(Path.Combine(built, "CSV", "LevelInfo.bytes"));

        Assert.False(File.Exists(Path.Combine(built, "CSV", "LevelInfo.csv")));
        // Text from the source table must not be readable in the stored bytes.
        Assert.DoesNotContain("Level12", System.Text.Encoding.UTF8.GetString(stored));
        TestContent.Use(built);
        // Compares bytes, not parsed rows, so line ends and encoding must come back unchanged too.
        Assert.Equal(File.ReadAllBytes(source), SecurityPlayerPrefs.Decrypt(stored));
        Assert.True(File.Exists(Path.Combine(built, "settings", "security.xml")));

        // A second build over an up-to-date folder writes nothing.
        Assert.Equal(0, ContentBuilder.Build(TestContent.FixtureSource, built, TextWriter.Null, TestContent.SettingsFile, validate: false));
    }

    [Fact]
    public void AMissingTableLogsOneErrorAndTheRestLoad()
    {
        // A folder of its own, since a file is deleted from it; the shared built folder must stay
        // whole for the other tests.
        string dir = TestContent.BuildInto(TestContent.NewTempDir());
        File.Delete(Path.Combine(dir, "CSV", "ObjectEffectInfo.bytes"));
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day, dir);

        Assert.Equal(new[] { "[csv] Invalid enc Path : CSV/ObjectEffectInfo" }, log.Errors);
        // The missing table ends up as an empty collection, not null, and the tables checked below
        // still load.
        Assert.Empty(m.m_effectInfo);
        Assert.Equal(3, m.m_eventInfo.Count);
        Assert.Equal(3, m.teamIconInfoSorted.Count);
    }

    [Fact]
    public void ADamagedTableResourceIsLoggedAndLeftEmpty()
    {
        string dir = TestContent.BuildInto(TestContent.NewTempDir());
        // Three bytes cannot be read back as a table. The message says Data here, where a missing
        // file gives Path.
        File.WriteAllBytes(Path.Combine(dir, "CSV", "ItemInfo.bytes"), new byte[] { 1, 2, 3 });
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day, dir);
        Assert.Equal(new[] { "[csv] Invalid enc Data : CSV/ItemInfo" }, log.Errors);
        Assert.Empty(m.m_itemInfo);
    }

    [Fact]
    public void BadRowsAreLoggedAndSkippedAndDuplicateKeysKeepTheFirst()
    {
        // The first line is a header and is passed over without an error. Columns in the messages
        // count from 0: "2,Short,0,0" fills columns 0 to 3, so column 4 is the first one missing,
        // and in the next row column 4 holds the x.
        CSVManager m = LoadWithTable("ObjectTileInfo",
            "key,name,tileType\n" +
            "1,Blue,0,0,0,1,0,0,1,1,0,0,0,0,blue,T,10\n" +
            "1,BlueAgain,0,0,0,9,0,0,1,1,0,0,0,0,blue2,T,10\n" +
            "2,Short,0,0\n" +
            "3,NotANumber,0,0,x,1,0,0,1,1,0,0,0,0,s,T,10\n" +
            "4,Green,0,0,1,1,0,0,1,1,0,0,0,0,green,T,10\n", out List<string> errors);

        Assert.Equal(new[] { 1, 4 }, m.tileInfo.Keys);
        // The two rows with key 1 differ in one number, 1 against 9, so a duration of 1 shows that
        // the first row stayed.
        Assert.Equal(1, m.GetTileInfo(1)!.duration);
        // Rejected rows must not reach the list of normal tiles either, which is filled apart from
        // the keyed table.
        Assert.Equal(new[] { 1, 4 }, m.GetTileNormalList().Select(t => t.key));
        Assert.Equal(new[]
        {
            "[CSVManager] Error Duplicate CSVObjectTileInfo Key:1",
            "[CSVManager] ObjectTileInfo row 2 skipped, column 4 short row",
            "[CSVManager] ObjectTileInfo row 3 skipped, column 4 not a number: 'x'",
        }, errors);
    }

    [Theory]
    [InlineData("LevelInfo")]
    [InlineData("TutorialInfo")]
    [InlineData("StarRankingInfo")]
    [InlineData("TeamRankingInfo")]
    [InlineData("ItemInfo")]
    [InlineData("TeamIconInfo")]
    public void DuplicateKeysInEveryKeyedTableKeepTheFirstRow(string table)
    {
        string path = Path.Combine(TestContent.FixtureSource, "CSV", table + ".csv");
        string[] lines = File.ReadAllLines(path);
        // lines[0] is the header, so lines[1] is the first data row; added again at the end it
        // repeats a key already loaded.
        string text = string.Join("\n", lines) + "\n" + lines[1] + "\n";
        CSVManager fresh = LoadWithTable(table, text, out List<string> errors);
        Assert.Single(errors);
        Assert.Contains("Duplicate", errors[0]);

        CSVManager normal = TestContent.LoadTables(Day);
        int Count(CSVManager m) => table switch
        {
            "LevelInfo" => m.levelInfo.Count,
            "TutorialInfo" => m.m_tutorialInfo.Count,
            "StarRankingInfo" => m.m_starRankingInfo.Count,
            "TeamRankingInfo" => m.m_teamRankingInfo.Count,
            "ItemInfo" => m.m_itemInfo.Count,
            _ => m.teamIconInfoSorted.Count,
        };
        // An equal count shows that the repeated row was not added beside the first one.
        Assert.Equal(Count(normal), Count(fresh));
    }

    [Fact]
    public void ATableWithAByteOrderMarkKeepsItsFirstRow()
    {
        // This table has no header, so its first line is data. If the mark stayed attached to the
        // key, the 1 would not be read as a number and the row would be lost.
        CSVManager m = LoadWithTable("SystemValue", "\uFEFF1,BoosterItemOpenLevelNum,3\n2000,Cost,900\n", out List<string> errors);
        Assert.Empty(errors);
        Assert.Equal(3f, m.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum));
    }

    /// <summary>Loads the fixtures with one table replaced by the text (written straight into the resource format,
    /// byte-order mark and all) and returns the error lines of the load.</summary>
    private static CSVManager LoadWithTable(string table, string csv, out List<string> errors)
    {
        // The order matters: the build would write the normal table, so the replacement has to
        // come after it and before the load.
        string dir = TestContent.BuildInto(TestContent.NewTempDir());
        TestContent.Use(dir);
        File.WriteAllBytes(Path.Combine(dir, "CSV", table + ".bytes"), ContentBuilder.EncipherTable(csv));
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day, dir);
        // Copied into a list of its own because the capture is disposed when the method returns.
        errors = log.Errors.ToList();
        return m;
    }

    [Fact]
    public void TablesReadAheadAreTheTablesAsStoredWhenTheyAreLoaded()
    {
        // Uses the content shipped with the repository rather than the small fixtures, so real
        // tables are compared.
        TestContent.Use(RepoContent.Built);
        CSVManager m = CSVManager.Inst;
        string[] paths = m.RowFormats().Select(t => "CSV/" + t.File).ToArray();
        // Turns a table into text for comparison; a table that could not be loaded becomes "none"
        // instead of throwing.
        string Rows(CSVFile? f) => f == null ? "none" : string.Join("\n", f.Data.Select(r => string.Join(",", r)));
        // Taken before the first read ahead, so these texts come from the direct path and serve as
        // the reference.
        Dictionary<string, string> plain = paths.ToDictionary(p => p, p => Rows(BaseCSVHelper.LoadEncInResource(p)));

        // Every shipped table read ahead is the table loaded the usual way.
        m.ReadAhead();
        // The read ahead runs in the background; without the wait the comparison might not use its
        // results.
        BaseCSVHelper.WaitForReadAhead();
        Assert.All(paths, p => Assert.Equal(plain[p], Rows(BaseCSVHelper.LoadEncInResource(p))));

        // A table stored anew after the read ahead, or damaged, is loaded as it is then; an earlier read ahead is dropped.
        const string level = "CSV/LevelInfo", mission = "CSV/MissionInfo";
        m.ReadAhead();
        m.ReadAhead();
        BaseCSVHelper.WaitForReadAhead();
        // A valid but different table stored under the level path: if the old read ahead were
        // still used, level rows would come back instead of episode rows.
        byte[] other = ResourceStore.LoadBytes("CSV/EpisodeInfo")!;
        ResourceStore.AddMemory(level, other);
        ResourceStore.AddMemory(mission, [1, 2, 3]);
        using var log = new LogCapture();
        Assert.Equal(plain["CSV/EpisodeInfo"], Rows(BaseCSVHelper.LoadEncInResource(level)));
        // A good copy had been read ahead, yet the damaged bytes now stored decide: the result is
        // null and the error is logged.
        Assert.Null(BaseCSVHelper.LoadEncInResource(mission));
        Assert.Contains("[csv] Invalid enc Data : " + mission, log.Errors);
        // Storing two tables anew must not spoil the others that were read ahead.
        Assert.Equal(plain["CSV/ObjectTileInfo"], Rows(BaseCSVHelper.LoadEncInResource("CSV/ObjectTileInfo")));
    }
}
