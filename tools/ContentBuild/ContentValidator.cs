using System.Globalization;
using System.Text;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.ContentBuild;

/// <summary>One fault of the authored content: the file (relative to the content folder), its line (1-based; 0 for
/// the whole file), the column (numbered from 0; -1 for the whole line) and why.</summary>
public sealed record ContentError(string File, int Line, int Column, string Reason)
{
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line > 0)
            sb.Append(" line ").Append(Line.ToString(CultureInfo.InvariantCulture));
        if (Column >= 0)
            sb.Append(", column ").Append(Column.ToString(CultureInfo.InvariantCulture));
        return sb.Append(": ").Append(Reason).ToString();
    }
}

/// <summary>
/// Checks the authored tables and board files before they are built: every line of every table the game loads is
/// read with the game's own row reader (so a missing or non-numeric cell, or a row the reader rejects, is found
/// here and not at run time), then the values the game relies on are checked against their ranges (moves 1 to
/// 999, mission counts 1 to 9,999, board cells 0 to 8, layers 0 to 5) and their references (every level has its
/// board file and its episode, every mission type and tile key names a row).
/// </summary>
public static class ContentValidator
{
    public const int MovesMax = 999;
    public const int MissionCountMax = 9999;
    public const int BoardSize = 9;
    public const int LayerMax = 5;

    private sealed class Table
    {
        public required string File;
        public string[] Header = Array.Empty<string>();
        public readonly List<(int Line, string[] Fields)> Rows = new();
        public readonly HashSet<int> BadLines = new();
        public readonly HashSet<int> Keys = new();
    }

    public static List<ContentError> Check(string sourceDir)
    {
        var errors = new List<ContentError>();
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        bool console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        try
        {
            foreach (ICsvFormat format in CSVManager.Inst.RowFormats())
            {
                Table? table = ReadTable(sourceDir, ContentBuilder.TableFolder + "/" + format.File + ".csv", errors);
                if (table == null)
                    continue;
                tables[format.File] = table;
                foreach ((int line, string[] fields) in table.Rows)
                    CheckCells(table, line, fields, format.MapRow, errors);
            }
        }
        finally
        {
            Debug.WriteToConsole = console;
        }

        tables.TryGetValue("ObjectTileInfo", out Table? tiles);
        tables.TryGetValue("MissionInfo", out Table? missions);
        tables.TryGetValue("EpisodeInfo", out Table? episodes);
        if (tables.TryGetValue("LevelInfo", out Table? levels))
            CheckLevels(sourceDir, levels, tiles, missions, episodes, errors);
        if (missions != null && tiles != null)
        {
            foreach ((int line, string[] f) in Sound(missions))
            {
                for (int c = 2; c <= 11; c++)
                    TileKey(missions, line, f, c, tiles, errors);
            }
        }
        if (episodes != null)
        {
            foreach ((int line, string[] f) in Sound(episodes))
            {
                if (Int(f, 2) > Int(f, 3))
                    errors.Add(Error(episodes, line, 3, "the last level " + Int(f, 3).ToString(CultureInfo.InvariantCulture) + " is before the first " + Int(f, 2).ToString(CultureInfo.InvariantCulture)));
            }
        }
        CheckBoardFiles(sourceDir, tiles, errors);
        return errors;
    }

    /// <summary>The lines of a table that the game keeps (those whose first field is a key above 0), by the game's parse rules.</summary>
    private static Table? ReadTable(string sourceDir, string rel, List<ContentError> errors)
    {
        string path = Path.Combine(sourceDir, rel);
        if (!File.Exists(path))
        {
            errors.Add(new ContentError(rel, 0, -1, "missing: the game loads this table"));
            return null;
        }
        string text = new UTF8Encoding(false).GetString(File.ReadAllBytes(path));
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text.Substring(1);
        var table = new Table { File = rel };
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] fields = lines[i].Replace("\r", "", StringComparison.Ordinal).Split(',');
            if (fields.Length >= 2 && int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int key) && key > 0)
            {
                table.Rows.Add((i + 1, fields));
                table.Keys.Add(key);
            }
            else if (table.Rows.Count == 0 && table.Header.Length == 0 && fields.Length >= 2)
            {
                table.Header = fields;
            }
        }
        return table;
    }

    /// <summary>Reads the line with the game's row reader: its first bad cell, or an error it logs, is the fault.</summary>
    private static void CheckCells(Table table, int line, string[] fields, Func<CSVRow, object> map, List<ContentError> errors)
    {
        var row = new CSVRow(table.File, fields);
        var logged = new List<string>();
        void OnLog(LogType type, string text)
        {
            if (type == LogType.Error)
                logged.Add(text);
        }
        Debug.LogReceived += OnLog;
        try
        {
            map(row);
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
        if (row.FailedColumn >= 0)
        {
            errors.Add(Error(table, line, row.FailedColumn, row.Problem));
            table.BadLines.Add(line);
        }
        foreach (string text in logged)
        {
            errors.Add(Error(table, line, -1, text));
            table.BadLines.Add(line);
        }
    }

    /// <summary>The rows whose cells all read.</summary>
    private static IEnumerable<(int Line, string[] Fields)> Sound(Table table) => table.Rows.Where(r => !table.BadLines.Contains(r.Line));

    private static int Int(string[] f, int c) => int.Parse(f[c], NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static ContentError Error(Table table, int line, int column, string reason)
    {
        string name = column >= 0 && column < table.Header.Length && table.Header[column].Trim().Length > 0
            ? " (" + table.Header[column].Trim() + ")" : "";
        return new ContentError(table.File, line, column, (name.Length > 0 ? name.Substring(1) + " " : "") + reason);
    }

    private static void Range(Table table, int line, string[] f, int c, int min, int max, string what, List<ContentError> errors)
    {
        int v = Int(f, c);
        if (v < min || v > max)
        {
            errors.Add(Error(table, line, c, what + " " + v.ToString(CultureInfo.InvariantCulture) + " is outside " +
                min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static void TileKey(Table table, int line, string[] f, int c, Table? tiles, List<ContentError> errors)
    {
        // NormalRandom stands for a normal tile of a colour the level allows; it has no row of its own.
        int key = Int(f, c);
        if (key != 0 && key != (int)CSVObjectTileInfo.Type.NormalRandom && tiles != null && !tiles.Keys.Contains(key))
            errors.Add(Error(table, line, c, "tile key " + key.ToString(CultureInfo.InvariantCulture) + " has no row in ObjectTileInfo"));
    }

    private static void CheckLevels(string sourceDir, Table levels, Table? tiles, Table? missions, Table? episodes, List<ContentError> errors)
    {
        foreach ((int line, string[] f) in Sound(levels))
        {
            int level = Int(f, 0);
            if (episodes != null && !episodes.Keys.Contains(Int(f, 2)))
                errors.Add(Error(levels, line, 2, "episode " + f[2].Trim() + " has no row in EpisodeInfo"));
            Range(levels, line, f, 3, 1, MovesMax, "moves", errors);
            for (int c = 4; c <= 18; c += 2)
            {
                int type = Int(f, c);
                if (type == 0)
                    continue;
                if (missions != null && !missions.Keys.Contains(type))
                    errors.Add(Error(levels, line, c, "mission type " + type.ToString(CultureInfo.InvariantCulture) + " has no row in MissionInfo"));
                Range(levels, line, f, c + 1, 1, MissionCountMax, "mission count", errors);
            }
            for (int c = 26; c <= 34; c += 2)
            {
                if (Int(f, c + 1) != 0)
                    TileKey(levels, line, f, c, tiles, errors);
                Range(levels, line, f, c + 1, 0, int.MaxValue, "weight", errors);
            }
            for (int c = 39; c <= 55; c += 2)
            {
                TileKey(levels, line, f, c, tiles, errors);
                Range(levels, line, f, c + 1, 0, int.MaxValue, "drop count", errors);
            }
            string map = ContentBuilder.TableFolder + "/" + CSVManager.GetMapFileName(level) + ".csv";
            if (!File.Exists(Path.Combine(sourceDir, map)))
                errors.Add(Error(levels, line, 0, "level " + level.ToString(CultureInfo.InvariantCulture) + " has no board file " + map));
        }
    }

    private static void CheckBoardFiles(string sourceDir, Table? tiles, List<ContentError> errors)
    {
        string folder = Path.Combine(sourceDir, ContentBuilder.TableFolder, "Map");
        if (!Directory.Exists(folder))
            return;
        foreach (string path in Directory.EnumerateFiles(folder, "*.csv").Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(sourceDir, path).Replace('\\', '/');
            Table board = ReadTable(sourceDir, rel, errors)!;
            foreach ((int line, string[] f) in board.Rows)
            {
                var row = new CSVRow(rel, f);
                row.Int(0);
                row.Int(1);
                row.Int(2);
                row.Int(3);
                if (row.FailedColumn >= 0)
                {
                    errors.Add(new ContentError(rel, line, row.FailedColumn, row.Problem));
                    continue;
                }
                Range(board, line, f, 1, 0, BoardSize - 1, "x", errors);
                Range(board, line, f, 2, 0, BoardSize - 1, "y", errors);
                Range(board, line, f, 3, 0, LayerMax, "layer", errors);
                // On layer 0 any key marks a cell of the board; on the others it is the tile placed.
                if (Int(f, 3) is > 0 and <= LayerMax)
                    TileKey(board, line, f, 0, tiles, errors);
            }
        }
    }
}
