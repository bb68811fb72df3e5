using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>Reads the rows of a data table file.</summary>
public static class CsvRows
{
    /// <summary>
    /// Maps every line of the enciphered table "CSV/" + file to a row and hands on, in file order, each one whose cells all read; a
    /// line with a missing or damaged cell is logged by <see cref="CSVRow.Check"/> and skipped. A missing file gives
    /// no rows.
    /// </summary>
    public static void Read<TRow>(string file, Func<CSVRow, TRow> map, Action<TRow> take)
    {
        CSVFile? csv = BaseCSVHelper.LoadEncInResource("CSV/" + file);
        if (csv == null)
            return;
        foreach (string[] fields in csv.Data)
        {
            var r = new CSVRow(file, fields);
            TRow row = map(r);
            if (r.Check())
                take(row);
        }
    }
}

/// <summary>A table file and how one of its lines becomes a row (the content build checks every line with it).</summary>
public interface ICsvFormat
{
    /// <summary>The table's file under "CSV/", without extension.</summary>
    string File { get; }

    /// <summary>Makes a row of a line; the row tells which cell failed.</summary>
    object MapRow(CSVRow row);
}

/// <summary>
/// One keyed data table of a row class: the file it is read from, how a line becomes a row, the row's key, and the
/// log lines of a repeated key (the first row is kept) and of a look-up that finds nothing.
/// </summary>
public class CsvTable<TRow, TMap> : ICsvFormat
    where TRow : class
    where TMap : class, IDictionary<int, TRow>, new()
{
    private readonly string m_file;
    private readonly Func<CSVRow, TRow> m_map;
    private readonly Func<TRow, int> m_key;
    private readonly Func<TRow, string>? m_duplicate;
    private readonly Action<int>? m_missing;

    /// <param name="file">The table's file under "CSV/".</param>
    /// <param name="map">Makes a row of a line.</param>
    /// <param name="key">The key a row is kept under.</param>
    /// <param name="missing">Logs a look-up of a key the table does not hold; none logs nothing.</param>
    /// <param name="duplicate">The log line of a repeated key; by default "[CSVManager] Error Duplicate", the row
    /// class and the key.</param>
    public CsvTable(string file, Func<CSVRow, TRow> map, Func<TRow, int> key, Action<int>? missing = null,
        Func<TRow, string>? duplicate = null)
    {
        m_file = file;
        m_map = map;
        m_key = key;
        m_missing = missing;
        m_duplicate = duplicate;
    }

    public string File => m_file;

    public object MapRow(CSVRow row) => m_map(row);

    /// <summary>The rows under their keys.</summary>
    public TMap rows { get; set; } = new();

    /// <summary>Reads the file again; <paramref name="kept"/> sees each row kept, in file order.</summary>
    public void Load(Action<TRow>? kept = null)
    {
        rows.Clear();
        CsvRows.Read(m_file, m_map, row =>
        {
            int k = m_key(row);
            if (!rows.TryAdd(k, row))
            {
                Debug.LogError(m_duplicate?.Invoke(row)
                    ?? "[CSVManager] Error Duplicate " + typeof(TRow).Name + " Key:" + k.ToString(CultureInfo.InvariantCulture));
                return;
            }
            kept?.Invoke(row);
        });
    }

    /// <summary>The row of the key; none (logged as the table says) when the table does not hold it.</summary>
    public TRow? Get(int key)
    {
        if (rows.TryGetValue(key, out TRow? row))
            return row;
        m_missing?.Invoke(key);
        return null;
    }
}

/// <summary>A keyed data table whose rows iterate in file order.</summary>
public sealed class CsvTable<TRow> : CsvTable<TRow, OrderedDictionary<int, TRow>>
    where TRow : class
{
    /// <inheritdoc cref="CsvTable{TRow, TMap}(string, Func{CSVRow, TRow}, Func{TRow, int}, Action{int}?, Func{TRow, string}?)"/>
    public CsvTable(string file, Func<CSVRow, TRow> map, Func<TRow, int> key, Action<int>? missing = null,
        Func<TRow, string>? duplicate = null)
        : base(file, map, key, missing, duplicate)
    {
    }
}
