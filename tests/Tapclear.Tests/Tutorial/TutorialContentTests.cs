/*
 * Checks the tutorial table in the repository's content against the map, tile and text files it
 * refers to, without starting a scene. Rows splits the table into columns that the tests read by
 * position, while BoardCells and KindsByCell read one level's map into lookups by cell. The tests
 * parse cell lists with TutorialManager.ParsingPosition, the game's own parser, so they see the
 * same cells the game would. Most findings are gathered in a list and asserted at the end, so one
 * run reports them together.
 */
using System.Globalization;
using System.Xml.Linq;
using Tapclear.Data;
using Tapclear.Tutorial;

namespace Tapclear.Tests.Tutorial;

/// <summary>
/// Every row of the shipped tutorial table: the cells it names hold a tile on its level's board, item indices name
/// an item button, every text key has a text in each of the nine languages, speakers are figures, companion rows
/// exist, and every feature the shipped levels reach has its row.
/// </summary>
public sealed class TutorialContentTests
{
    /// <summary>
    /// These are the endings of the StringInfo file names, so each must match a file exactly or
    /// loading the texts throws.
    /// </summary>
    private static readonly string[] Languages = ["Eng", "Fre", "Ger", "Ita", "Jap", "Kor", "Por", "Rus", "Spa"];

    /// <summary>
    /// The header and empty lines are dropped. The split knows no quoting, so a comma inside a
    /// value would shift every later column of that row, and the tests would read the wrong fields.
    /// </summary>
    private static List<string[]> Rows()
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepoContent.Source, "CSV", "TutorialInfo.csv"));
        return lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
    }

    private static HashSet<(int, int)> BoardCells(int level)
    {
        // The level number is padded to four digits: level 9 is read from MapInfo_0009.csv.
        string path = Path.Combine(RepoContent.Source, "CSV", "Map", string.Format(CultureInfo.InvariantCulture, "MapInfo_{0:0000}.csv", level));
        var cells = new HashSet<(int, int)>();
        foreach (string line in File.ReadAllLines(path).Skip(1))
        {
            string[] c = line.Split(',');
            // Lines with fewer than four columns are passed over. Several pieces stacked on one
            // cell leave a single entry, as only the cell's presence matters here.
            if (c.Length >= 4)
                cells.Add((int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture)));
        }
        return cells;
    }

    [Fact]
    public void EveryRowPointsAtWhatItsLevelHasAndSpeaksInEveryLanguage()
    {
        List<string[]> rows = Rows();
        var keys = rows.Select(r => int.Parse(r[0], CultureInfo.InvariantCulture)).ToHashSet();
        // Each language becomes a lookup from text key to text. A key that appears twice in one
        // language's file makes ToDictionary throw, so duplicates stop the test here instead of
        // being listed as a problem.
        var texts = Languages.ToDictionary(l => l, l => XDocument.Load(Path.Combine(RepoContent.Source, "String", "StringInfo_" + l + ".xml"))
            .Root!.Elements("string").ToDictionary(e => (string)e.Attribute("key")!, e => (string)e.Attribute("string")!));
        var problems = new List<string>();
        foreach (string[] r in rows)
        {
            int key = int.Parse(r[0], CultureInfo.InvariantCulture);
            int level = int.Parse(r[2], CultureInfo.InvariantCulture);
            bool ingame = r[3] == "1";
            var stepType = (TutorialKinds.StepType)int.Parse(r[7], CultureInfo.InvariantCulture);
            int text = int.Parse(r[9], CultureInfo.InvariantCulture);
            string param1 = r[16], param2 = r[17];
            int charType = int.Parse(r[19], CultureInfo.InvariantCulture);
            int withTutorial = int.Parse(r[23], CultureInfo.InvariantCulture);

            // A text of -1 means that the row says nothing. Otherwise the key must exist in each
            // language, and an empty text counts as missing.
            if (text != -1)
            {
                foreach (string lang in Languages)
                {
                    if (!texts[lang].TryGetValue(text.ToString(CultureInfo.InvariantCulture), out string? s) || s.Length == 0)
                        problems.Add($"row {key}: text {text} missing in {lang}");
                }
            }
            // A speaker of -1 stands for none and is in range; Max itself is already out of range.
            if (charType < -1 || charType >= (int)TutorialDescriptionAni.CharType.Max)
                problems.Add($"row {key}: speaker {charType}");
            // A text may go without a speaker only when param1 is a single character, the form
            // that names an item button.
            if (text != -1 && charType == -1 && param1.Length != 1)
                problems.Add($"row {key}: a text without a speaker");
            // Zero means no companion, so only other values are looked up among the table's keys.
            if (withTutorial != 0 && !keys.Contains(withTutorial))
                problems.Add($"row {key}: companion row {withTutorial} missing");

            // Reward rows are handled first because their param1 pairs name items and not cells.
            // Left to run on, they would be checked against a board they have nothing to do with.
            if (stepType == TutorialKinds.StepType.GiveReward)
            {
                if (TutorialManager.ParsingPosition(param1).Count == 0 || !int.TryParse(param2, out int count) || count <= 0)
                    problems.Add($"row {key}: a reward without items or a positive count");
                continue;
            }
            // Length tells the two forms apart: an item index such as "2" is one character, while
            // the shortest cell, such as "3_7", has three. Only 0 to 3 name an item, so "4" is
            // reported.
            if (param1.Length == 1)
            {
                int item = int.Parse(param1, CultureInfo.InvariantCulture);
                if (item < 0 || item > 3)
                    problems.Add($"row {key}: item index {item}");
                continue;
            }
            // Lobby rows and rows without a level of their own have no board to compare with.
            if (!ingame || level < 1)
                continue;
            HashSet<(int, int)> cells = BoardCells(level);
            // In a level, the second list is the cells to tap for a finger step (no arrows, tap input).
            string taps = r[10] == "-1" && r[8] == "0" ? param2 : "";
            // An empty list parses to no pairs, so a row without tap cells simply passes the
            // second round. ParsingPosition also drops malformed pieces, so this loop reports
            // wrong cells but not badly written ones.
            foreach (string list in new[] { param1, taps })
            {
                foreach ((int x, int y) in TutorialManager.ParsingPosition(list))
                {
                    if (!cells.Contains((x, y)))
                        problems.Add($"row {key}: cell {x}_{y} is not on level {level}'s board");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryFeatureTheShippedLevelsReachHasItsRow()
    {
        // Column 4 marks a feature's row and column 5 holds which feature it is. Several rows for
        // one feature fold into one entry.
        var features = Rows().Where(r => r[4] == "1").Select(r => (TutorialKinds.NewContentSub2Type)int.Parse(r[5], CultureInfo.InvariantCulture)).ToHashSet();
        // This list is kept by hand: a feature that newly comes within reach is checked only once
        // it is added here. Extra features in the table do no harm, because the check runs from
        // this list to the table.
        TutorialKinds.NewContentSub2Type[] reached =
        [
            TutorialKinds.NewContentSub2Type.StarChest, TutorialKinds.NewContentSub2Type.StarChestReward,
            TutorialKinds.NewContentSub2Type.PobbleChest, TutorialKinds.NewContentSub2Type.PobbleAssist,
            TutorialKinds.NewContentSub2Type.TumboGift, TutorialKinds.NewContentSub2Type.DailyQuest,
            TutorialKinds.NewContentSub2Type.DailyBonus, TutorialKinds.NewContentSub2Type.Team,
            TutorialKinds.NewContentSub2Type.StartLevel02, TutorialKinds.NewContentSub2Type.StartLevel03,
            TutorialKinds.NewContentSub2Type.StartLevel04, TutorialKinds.NewContentSub2Type.StartLevel05,
            TutorialKinds.NewContentSub2Type.StartLevel06,
        ];
        Assert.All(reached, f => Assert.Contains(f, features));
        // A feature's rows are remembered by its bit, never as the lobby's stored step, so they cannot hide later rows.
        Assert.All(Rows().Where(r => r[4] == "1"), r => Assert.Equal("1", r[24]));
    }

    /// <summary>The tile rows of the shipped table that are special pieces: key to sub-kind.</summary>
    private static Dictionary<int, int> SpecialKinds() =>
        File.ReadAllLines(Path.Combine(RepoContent.Source, "CSV", "ObjectTileInfo.csv")).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split(',')).Where(c => c[2] == "2")
            .ToDictionary(c => int.Parse(c[0], CultureInfo.InvariantCulture), c => int.Parse(c[3], CultureInfo.InvariantCulture));

    /// <summary>The special kinds lying on each cell of a level's board.</summary>
    private static Dictionary<(int, int), HashSet<int>> KindsByCell(int level, Dictionary<int, int> kinds)
    {
        var cells = new Dictionary<(int, int), HashSet<int>>();
        string path = Path.Combine(RepoContent.Source, "CSV", "Map", string.Format(CultureInfo.InvariantCulture, "MapInfo_{0:0000}.csv", level));
        foreach (string line in File.ReadAllLines(path).Skip(1))
        {
            string[] c = line.Split(',');
            // Column 0 is the tile key. Keys missing from kinds belong to ordinary tiles, so a
            // cell holding nothing special gets no entry in the result.
            if (c.Length < 4 || !kinds.TryGetValue(int.Parse(c[0], CultureInfo.InvariantCulture), out int kind))
                continue;
            (int, int) cell = (int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture));
            // On a cell's first special piece the lookup leaves set null, so one new set is stored
            // in the dictionary and kept in set for the Add below.
            if (!cells.TryGetValue(cell, out HashSet<int>? set))
                cells[cell] = set = new HashSet<int>();
            set.Add(kind);
        }
        return cells;
    }

    [Fact]
    public void EverySpecialPieceIsIntroducedOnTheLevelWhereAPlayerFirstMeetsIt()
    {
        Dictionary<int, int> kinds = SpecialKinds();
        // The level each kind first lies on.
        var firstLevel = new Dictionary<int, int>();
        // The scan stops at the first level number without a file, so a gap in the numbering would
        // hide the levels after it. Levels are visited in rising order, so TryAdd keeps the lowest
        // level for each kind.
        for (int level = 1; File.Exists(Path.Combine(RepoContent.Source, "CSV", "Map", string.Format(CultureInfo.InvariantCulture, "MapInfo_{0:0000}.csv", level))); level++)
        {
            foreach (HashSet<int> set in KindsByCell(level, kinds).Values)
                foreach (int kind in set)
                    firstLevel.TryAdd(kind, level);
        }
        // Without this guard, missing map files or an empty kinds table would leave nothing to
        // check, and the test would pass without proving anything.
        Assert.True(firstLevel.Count > 30, "the shipped levels hold the special pieces");

        // A row introduces a kind when the cells it points at hold that kind on its level's board.
        var introduced = new Dictionary<int, int>();
        foreach (string[] r in Rows().Where(r => r[3] == "1"))
        {
            int level = int.Parse(r[2], CultureInfo.InvariantCulture);
            // One character is an item index and an empty value points at nothing, so neither can
            // introduce a piece.
            if (level < 1 || r[16].Length <= 1)
                continue;
            // Each kind keeps the lowest level that points at it. One pointed at on levels 55 and
            // 23 ends up with 23, whatever the order of the rows.
            Dictionary<(int, int), HashSet<int>> board = KindsByCell(level, kinds);
            foreach ((int x, int y) in TutorialManager.ParsingPosition(r[16]))
                if (board.TryGetValue((x, y), out HashSet<int>? set))
                    foreach (int kind in set)
                        introduced[kind] = Math.Min(introduced.GetValueOrDefault(kind, int.MaxValue), level);
        }
        // A kind is reported if no row points at it or if the first such row comes too late: first
        // met on level 23 but introduced on 55 fails, introduced on 23 passes.
        var missing = firstLevel.Where(k => !introduced.TryGetValue(k.Key, out int at) || at > k.Value)
            .Select(k => $"{(Tapclear.Board.GameValue.TileSpecialType)k.Key} (first on level {k.Value})").ToList();
        Assert.True(missing.Count == 0, "no row introduces: " + string.Join(", ", missing));
    }
}
