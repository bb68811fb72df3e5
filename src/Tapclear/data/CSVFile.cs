using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>
/// One parsed table: rows of text fields in file order. Lines end at line feeds; carriage returns vanish; fields
/// split at every comma with no quoting. A row is kept only when it has at least two fields and its first field is
/// an integer above 0, so headers, comments, blank lines and rows keyed 0 drop out.
/// </summary>
public sealed class CSVFile
{
    private const char ByteOrderMark = '\uFEFF';

    private readonly List<string[]> m_data = new();

    public List<string[]> Data => m_data;

    public void Load(TextAsset asset) => Load(asset.Text, asset.Name);

    public void Load(string text) => Load(text, "");

    /// <summary>Parses the text and appends its rows. A leading byte-order mark is removed (with a warning) so
    /// that the first line is read like every other.</summary>
    public void Load(string text, string source)
    {
        if (string.IsNullOrEmpty(text))
            return;
        int start = 0;
        if (text[0] == ByteOrderMark)
        {
            Debug.LogWarning("[csv] byte-order mark removed : " + source);
            start = 1;
        }

        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            string line = text.Substring(start, end - start);
            start = end + 1;
            if (line.Contains('\r'))
                line = line.Replace("\r", "");
            string[] fields = line.Split(',');
            if (fields.Length >= 2 && IsKey(fields[0]))
                m_data.Add(fields);
        }
    }

    /// <summary>A row key: a 32-bit integer above 0, white space around it and a sign allowed.</summary>
    public static bool IsKey(string field) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key) && key > 0;
}
