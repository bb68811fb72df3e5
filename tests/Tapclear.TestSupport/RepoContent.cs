using Tapclear.ContentBuild;

namespace Tapclear.Tests.Support;

/// <summary>
/// The one way tests find the game's content: the authored folder at the top of the repository, the same content
/// built as the game reads it, and the folder the desktop program's own build wrote beside it.
/// </summary>
public static class RepoContent
{
    private static string? s_root;
    private static string? s_built;

    /// <summary>The repository's top folder (the one holding Tapclear.slnx) above the running tests, or null.</summary>
    public static string? FindRoot() => RepoRoot.Find();

    public static string Root => s_root ??= FindRoot()
        ?? throw new DirectoryNotFoundException("no Tapclear.slnx above " + AppContext.BaseDirectory);

    /// <summary>The authored content folder: tables and board files as CSV, string files, fonts, settings.</summary>
    public static string Source => Path.Combine(Root, "content");

    /// <summary>The cipher values and server addresses the game ships with.</summary>
    public static string SettingsFile => Path.Combine(Source, "settings", "security.xml");

    /// <summary>The authored content built as the game ships it (tables enciphered), once per test run.</summary>
    public static string Built => s_built ??= Build();

    /// <summary>The content folder the desktop program's build wrote (same configuration and framework as the tests).</summary>
    public static string GameBuilt
    {
        get
        {
            string baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            string tfm = Path.GetFileName(baseDir);
            string config = Path.GetFileName(Path.GetDirectoryName(baseDir))!;
            string built = Path.Combine(Root, "src", "Tapclear.Desktop", "bin", config, tfm, "content");
            if (!Directory.Exists(Path.Combine(built, "CSV")))
                throw new DirectoryNotFoundException("the game's built content was not found at " + built);
            return built;
        }
    }

    private static string Build()
    {
        string dir = TestContent.NewTempDir();
        var log = new StringWriter();
        if (ContentBuilder.Build(Source, dir, log, SettingsFile) < 0)
            throw new InvalidOperationException("content did not build: " + log);
        return dir;
    }
}
