/*
 * Runs the content build on temporary copies of the shipped tables and checks what it refuses and
 * what it cleans up. For a broken row, Faults supplies the case name and the expected file, column
 * and reason, Break makes the matching change in the copy and returns the line, and the test
 * compares both with the single error logged. The case names tie Faults to the switch in Break, so
 * the two must be changed together. The last two tests cover a missing table and outputs left over
 * from a removed level.
 */
using Tapclear.ContentBuild;

namespace Tapclear.Tests.Data;

/// <summary>The content build refuses broken tables and board files, naming file, line, column and reason.</summary>
public class ContentValidationTests
{
    /// <summary>The shipped tables and board files in a folder of their own, to break one thing in.</summary>
    private static string CopyOfShippedTables()
    {
        string dir = TestContent.NewTempDir();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoContent.Source, "CSV"), "*.csv", SearchOption.AllDirectories))
        {
            // The path is taken relative to the content root, not to its CSV folder, so the copies
            // keep the "CSV/..." layout that the build reads and its errors name.
            string target = Path.Combine(dir, Path.GetRelativePath(RepoContent.Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>Sets one cell of the line (1-based) of a table; gives the line.</summary>
    private static int SetCell(string dir, string rel, int line, int column, string value)
    {
        string path = Path.Combine(dir, rel);
        // Lines are split at '\n' only, so a '\r' stays on the lines that are not touched; the
        // changed line loses its own.
        string[] lines = File.ReadAllText(path).Split('\n');
        string[] cells = lines[line - 1].TrimEnd('\r').Split(',');
        // The column counts from 0 while the line counts from 1, the same way the expected error
        // positions are written.
        cells[column] = value;
        lines[line - 1] = string.Join(",", cells);
        File.WriteAllText(path, string.Join("\n", lines));
        return line;
    }

    /// <summary>The 1-based line of the row whose key is given.</summary>
    private static int LineOf(string dir, string rel, int key) =>
        Array.FindIndex(File.ReadAllLines(Path.Combine(dir, rel)), l => l.StartsWith(key + ",", StringComparison.Ordinal)) + 1;

    private const string Levels = "CSV/LevelInfo.csv";
    private const string Board = "CSV/Map/MapInfo_0001.csv";

    /// <summary>
    /// A column of -1 means that the error names a line but no column.
    /// </summary>
    public static TheoryData<string, string, int, string> Faults => new()
    {
        // case, file, column, what the error says
        { "moves 0", Levels, 3, "moves 0 is outside 1..999" },
        { "moves not a number", Levels, 3, "not a number: 'many'" },
        { "mission count 10000", Levels, 5, "mission count 10000 is outside 1..9999" },
        { "mission count 0", Levels, 5, "mission count 0 is outside 1..9999" },
        { "unknown mission type", Levels, 4, "mission type 99 has no row in MissionInfo" },
        { "unknown special drop tile", Levels, 26, "tile key 9999 has no row in ObjectTileInfo" },
        { "unknown drop column tile", Levels, 39, "tile key 8888 has no row in ObjectTileInfo" },
        { "unknown episode", Levels, 2, "episode 77 has no row in EpisodeInfo" },
        { "short level row", Levels, 10, "short row" },
        { "level without board file", Levels, 0, "has no board file CSV/Map/MapInfo_0003.csv" },
        { "generator lists of unequal length", Levels, -1, "SetParamType" },
        { "unknown mission tile", "CSV/MissionInfo.csv", 2, "tile key 7777 has no row in ObjectTileInfo" },
        { "tile type not a number", "CSV/ObjectTileInfo.csv", 2, "not a number: 'x'" },
        { "episode ends before it starts", "CSV/EpisodeInfo.csv", 3, "is before the first" },
        { "cell off the board", Board, 1, "x 9 is outside 0..8" },
        { "unknown layer", Board, 3, "layer 6 is outside 0..5" },
        { "unknown tile on a board", Board, 0, "tile key 5555 has no row in ObjectTileInfo" },
        { "board cell not a number", Board, 2, "not a number: 'top'" },
    };

    /// <summary>
    /// Makes the one change that belongs to the case and returns the 1-based line the error must
    /// name, which is not always in the file that was changed.
    /// </summary>
    private static int Break(string dir, string name)
    {
        // LineOf gives 0 when no row has the key; SetCell would then index line -1 and throw
        // instead of breaking the wrong row.
        int level1 = LineOf(dir, Levels, 1);
        switch (name)
        {
            case "moves 0": return SetCell(dir, Levels, level1, 3, "0");
            case "moves not a number": return SetCell(dir, Levels, level1, 3, "many");
            case "mission count 10000": return SetCell(dir, Levels, level1, 5, "10000");
            case "mission count 0": return SetCell(dir, Levels, level1, 5, "0");
            case "unknown mission type": return SetCell(dir, Levels, level1, 4, "99");
            case "unknown special drop tile":
                // Two cells change, but the error is expected only for the tile key in column 26.
                SetCell(dir, Levels, level1, 27, "10");
                return SetCell(dir, Levels, level1, 26, "9999");
            case "unknown drop column tile": return SetCell(dir, Levels, level1, 39, "8888");
            case "unknown episode": return SetCell(dir, Levels, level1, 2, "77");
            case "short level row":
                string path = Path.Combine(dir, Levels);
                string[] lines = File.ReadAllText(path).Split('\n');
                // Keeps columns 0 to 9, so the first one missing is column 10, the one Faults
                // expects.
                lines[level1 - 1] = string.Join(",", lines[level1 - 1].Split(',').Take(10));
                File.WriteAllText(path, string.Join("\n", lines));
                return level1;
            case "level without board file":
                // The row of level 3 stays and only its board goes, so the error points at the
                // level's key in column 0 of the level table.
                File.Delete(Path.Combine(dir, "CSV/Map/MapInfo_0003.csv"));
                return LineOf(dir, Levels, 3);
            case "generator lists of unequal length":
                // The lists in columns 58, 60 and 61 hold two values each, while "40/" has one
                // value and an empty part. The fault lies between columns, so the error names
                // none.
                SetCell(dir, Levels, level1, 57, "1");
                SetCell(dir, Levels, level1, 58, "3/5");
                SetCell(dir, Levels, level1, 59, "40/");
                SetCell(dir, Levels, level1, 60, "50/50");
                return SetCell(dir, Levels, level1, 61, "10/10");
            case "unknown mission tile": return SetCell(dir, "CSV/MissionInfo.csv", LineOf(dir, "CSV/MissionInfo.csv", 1), 2, "7777");
            case "tile type not a number": return SetCell(dir, "CSV/ObjectTileInfo.csv", LineOf(dir, "CSV/ObjectTileInfo.csv", 1), 2, "x");
            case "episode ends before it starts": return SetCell(dir, "CSV/EpisodeInfo.csv", LineOf(dir, "CSV/EpisodeInfo.csv", 1), 3, "0");
            case "cell off the board": return SetCell(dir, Board, 2, 1, "9");
            case "unknown layer": return SetCell(dir, Board, 2, 3, "6");
            case "unknown tile on a board":
                // Layer 0 holds only used-cell marks, so the line is put in layer 1, where its key
                // stands for a tile.
                SetCell(dir, Board, 2, 3, "1");
                return SetCell(dir, Board, 2, 0, "5555");
            case "board cell not a number": return SetCell(dir, Board, 2, 2, "top");
            // A case added to Faults without a branch here fails by name instead of building
            // unbroken tables.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenRowStopsTheBuildNamingFileLineColumnAndReason(string name, string file, int column, string reason)
    {
        string source = CopyOfShippedTables();
        int line = Break(source, name);
        string output = TestContent.NewTempDir();
        var log = new StringWriter();

        // The build reports a refusal by returning -1, not by throwing.
        Assert.Equal(-1, ContentBuilder.Build(source, output, log, RepoContent.SettingsFile));

        string where = file + " line " + line + (column >= 0 ? ", column " + column : "") + ": ";
        string[] errors = log.ToString().Split('\n').Where(l => l.StartsWith("content build: error: ", StringComparison.Ordinal)).ToArray();
        // One broken cell must give exactly one error, with no follow-up errors from other checks.
        string error = Assert.Single(errors);
        Assert.Contains(where, error);
        Assert.Contains(reason, error);
        // A refused build must leave the output folder empty, including files for the tables that
        // were in order.
        Assert.Empty(Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void AMissingTableStopsTheBuild()
    {
        string source = CopyOfShippedTables();
        // The whole table is gone, so the expected error names only the file, without line or
        // column.
        File.Delete(Path.Combine(source, "CSV", "SoundInfo.csv"));
        var log = new StringWriter();
        Assert.Equal(-1, ContentBuilder.Build(source, TestContent.NewTempDir(), log, RepoContent.SettingsFile));
        Assert.Contains("content build: error: CSV/SoundInfo.csv: missing", log.ToString());
    }

    [Fact]
    public void OutputsWhoseSourceIsGoneAreRemoved()
    {
        string source = CopyOfShippedTables();
        string output = TestContent.NewTempDir();
        // The first build fills the output folder that the second one has to clean, so both must
        // use the same folder.
        Assert.True(ContentBuilder.Build(source, output, TextWriter.Null, RepoContent.SettingsFile) > 0);
        Assert.True(File.Exists(Path.Combine(output, "CSV", "Map", "MapInfo_0001.bytes")));

        // A level and its board file taken out: the next build leaves no board file of it behind.
        string last = Directory.GetFiles(Path.Combine(source, "CSV", "Map")).Order(StringComparer.Ordinal).Last();
        // Parsing drops the padding, "0003" becoming 3, so the number matches the key at the start
        // of the level's row.
        int level = int.Parse(Path.GetFileNameWithoutExtension(last).Substring("MapInfo_".Length), System.Globalization.CultureInfo.InvariantCulture);
        File.Delete(last);
        string levels = Path.Combine(source, Levels);
        // The row has to go with the board, because a level without a board file is itself an
        // error that stops the build.
        File.WriteAllLines(levels, File.ReadAllLines(levels).Where(l => !l.StartsWith(level + ",", StringComparison.Ordinal)));
        var log = new StringWriter();
        // The log is passed as the assertion message, so a refused build shows its reason.
        Assert.True(ContentBuilder.Build(source, output, log, RepoContent.SettingsFile) >= 0, log.ToString());

        Assert.False(File.Exists(Path.Combine(output, "CSV", "Map", Path.GetFileNameWithoutExtension(last) + ".bytes")));
        // The board of level 1 must survive, which shows that only the orphaned output was
        // removed.
        Assert.True(File.Exists(Path.Combine(output, "CSV", "Map", "MapInfo_0001.bytes")));
    }
}
