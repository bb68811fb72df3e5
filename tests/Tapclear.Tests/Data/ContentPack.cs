using System.Text.RegularExpressions;
using System.Xml;
using Tapclear.ContentBuild;

namespace Tapclear.Tests.Data;

/// <summary>The shipped content of the repository, and the same content built as the game reads it.</summary>
internal static partial class ContentPack
{
    public static readonly string[] LanguageFiles =
        { "StringInfo_Eng", "StringInfo_Kor", "StringInfo_Ger", "StringInfo_Fre", "StringInfo_Spa", "StringInfo_Jap",
          "StringInfo_Rus", "StringInfo_Ita", "StringInfo_Por" };

    private static string? s_source;
    private static string? s_built;

    /// <summary>The authored content folder at the top of the repository.</summary>
    public static string Source => s_source ??= FindSource();

    public static string Built => s_built ??= Build();

    private static string FindSource()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tapclear.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Tapclear.slnx above " + AppContext.BaseDirectory);
    }

    private static string Build()
    {
        string dir = TestContent.NewTempDir();
        var log = new StringWriter();
        if (ContentBuilder.Build(Source, dir, log) < 0)
            throw new InvalidOperationException("content did not build: " + log);
        return dir;
    }

    /// <summary>Key and text of every entry of a string file, in file order, read straight from the authored XML.</summary>
    public static List<(string Key, string Text)> ReadStrings(string file)
    {
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(Path.Combine(Source, "String", file + ".xml"));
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
        string src = Path.Combine(Path.GetDirectoryName(Source)!, "src", "Tapclear");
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
