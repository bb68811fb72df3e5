using System.Text.RegularExpressions;
using System.Xml;

namespace Tapclear.Tests.Data;

/// <summary>Readers of the shipped string files and of the text keys the game's code names.</summary>
internal static partial class ContentPack
{
    public static readonly string[] LanguageFiles =
        { "StringInfo_Eng", "StringInfo_Kor", "StringInfo_Ger", "StringInfo_Fre", "StringInfo_Spa", "StringInfo_Jap",
          "StringInfo_Rus", "StringInfo_Ita", "StringInfo_Por" };

    /// <summary>Key and text of every entry of a string file, in file order, read straight from the authored XML.</summary>
    public static List<(string Key, string Text)> ReadStrings(string file)
    {
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(Path.Combine(RepoContent.Source, "String", file + ".xml"));
        var list = new List<(string, string)>();
        foreach (XmlElement e in doc.SelectNodes("stringinfo/string")!)
            list.Add((e.GetAttribute("key"), e.GetAttribute("string")));
        return list;
    }

    /// <summary>The placeholders of a format text ("{0}", "{1:00}"), sorted, escaped braces left out.</summary>
    public static string Placeholders(string format) =>
        string.Join(" ", PlaceholderPattern().Matches(format.Replace("{{", "").Replace("}}", "")).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>Text keys written as literals in the game's code: SetKey("205"), GetString("205"), StringKey(205).</summary>
    public static IEnumerable<(string Where, string Key)> KeysInGameCode()
    {
        string src = Path.Combine(RepoContent.Root, "src", "Tapclear");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(src, file);
            if (rel.StartsWith("obj", StringComparison.Ordinal) || rel.StartsWith("bin", StringComparison.Ordinal))
                continue;
            foreach (Match m in LiteralKeyPattern().Matches(File.ReadAllText(file)))
                yield return (rel, m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        }
    }

    [GeneratedRegex(@"(?:SetKey|GetString)\(\s*""(\d+)""|StringKey\(\s*(\d+)\s*\)")]
    private static partial Regex LiteralKeyPattern();
}
