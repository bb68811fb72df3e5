using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>
/// Reads the cells of one table row by the cell conventions: integers (sign and white space allowed), decimals with
/// '.', flags (exactly 1 is true) and texts as written. The first cell that is missing or not a number marks the
/// row as failed; <see cref="Check"/> then logs it once and the loader skips the row.
/// </summary>
public readonly struct CSVRow
{
    private readonly string[] m_fields;
    private readonly string m_table;
    private readonly int[] m_failColumn;

    public CSVRow(string table, string[] fields)
    {
        m_table = table;
        m_fields = fields;
        m_failColumn = new[] { -1 };
    }

    public int Count => m_fields.Length;

    public bool IsValid => m_failColumn[0] < 0;

    public string KeyText => m_fields.Length > 0 ? m_fields[0].Trim() : "";

    public int Int(int column)
    {
        if (column < m_fields.Length
            && int.TryParse(m_fields[column], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            return v;
        Fail(column);
        return 0;
    }

    public float Float(int column)
    {
        if (column < m_fields.Length
            && float.TryParse(m_fields[column], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            return v;
        Fail(column);
        return 0f;
    }

    public bool Flag(int column) => Int(column) == 1;

    public string Text(int column)
    {
        if (column < m_fields.Length)
            return m_fields[column];
        Fail(column);
        return "";
    }

    /// <summary>The first column that was missing or not a number; -1 while every cell read was sound.</summary>
    public int FailedColumn => m_failColumn[0];

    /// <summary>Why the first failed column failed ("short row" or the cell that is not a number); empty when none did.</summary>
    public string Problem
    {
        get
        {
            int column = m_failColumn[0];
            if (column < 0)
                return "";
            return column >= m_fields.Length ? "short row" : "not a number: '" + m_fields[column] + "'";
        }
    }

    private void Fail(int column)
    {
        if (m_failColumn[0] < 0)
            m_failColumn[0] = column;
    }

    /// <summary>True when every cell read so far was sound; otherwise logs the row and its first bad column.</summary>
    public bool Check()
    {
        int column = m_failColumn[0];
        if (column < 0)
            return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture,
            "[CSVManager] {0} row {1} skipped, column {2} {3}", m_table, KeyText, column, Problem));
        return false;
    }
}
