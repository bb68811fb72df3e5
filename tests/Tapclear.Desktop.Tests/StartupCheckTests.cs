/*
 * Runs the desktop program's start checks against a throwaway copy of the built content with one
 * thing broken, and checks both the list of problems and the refusal made from it. Each breakage
 * comes from a table, is applied to the copy, and only then are the static ResourceStore and
 * CipherSettings pointed at that folder. A second test takes StartupJitProfile through Begin and
 * End, then calls Begin again with a data folder that cannot be used. Dispose puts the resource
 * state back after each case.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>A broken installation is named by its real cause before a window opens, and the start is refused.</summary>
public sealed class StartupCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the root in force before the
    /// case changes it.
    /// </summary>
    private readonly string m_savedRoot = ResourceStore.Root;

    public void Dispose()
    {
        // These settings are static. Left alone, they would point later tests at a folder the case
        // has already deleted.
        ResourceStore.Reset();
        ResourceStore.Root = m_savedRoot;
        CipherSettings.Current = null;
    }

    /// <summary>The content the desktop program's build wrote beside it, in a folder of its own, to break one thing in.</summary>
    private static string CopyOfContent()
    {
        string source = RepoContent.GameBuilt;
        // The new Guid gives an empty target, which matters because File.Copy throws when the file
        // already exists.
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-start-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so CSV, String, settings and fonts sit in
            // the copy where the checks look for them.
            string target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>
    /// Each row pairs a breakage, which must match a case label in the test's switch, with text
    /// that a reported problem must contain. An empty text means that no problem may be reported;
    /// "nothing" matches no case and leaves the copy whole.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "nothing", "" },
        { "a table removed", "the table CSV/LevelInfo is missing" },
        { "a table damaged", "the table CSV/MissionInfo does not decipher" },
        { "a string table removed", "the string table String/StringInfo_Jap is missing" },
        { "a string table damaged", "the string table String/StringInfo_Ger is not readable XML" },
        { "the cipher settings removed", "the cipher settings" },
        { "a font removed", "the font file" },
        { "a font damaged", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void AStartOnBrokenContentNamesTheCauseAndExitsNonZero(string breakage, string cause)
    {
        string dir = CopyOfContent();
        try
        {
            switch (breakage)
            {
                case "a table removed": File.Delete(Path.Combine(dir, "CSV", "LevelInfo.bytes")); break;
                case "a table damaged": File.WriteAllBytes(Path.Combine(dir, "CSV", "MissionInfo.bytes"), [1, 2, 3]); break;
                case "a string table removed": File.Delete(Path.Combine(dir, "String", "StringInfo_Jap.xml")); break;
                // The text stops in the middle of an attribute, so the file exists but cannot be
                // parsed as XML.
                case "a string table damaged": File.WriteAllText(Path.Combine(dir, "String", "StringInfo_Ger.xml"), "<stringinfo><string key="); break;
                case "the cipher settings removed": File.Delete(Path.Combine(dir, "settings", "security.xml")); break;
                case "a font removed": File.Delete(Path.Combine(dir, "fonts", FontLibrary.ChainFiles[1])); break;
                // The file is present with a plausible length, so the problem has to come from
                // reading it and not from its absence.
                case "a font damaged": File.WriteAllBytes(Path.Combine(dir, "fonts", FontLibrary.ChainFiles[0]), new byte[4096]); break;
            }
            ResourceStore.Reset();
            ResourceStore.Root = dir;
            CipherSettings.Current = null;

            List<string> problems = Program.StartupProblems(Path.Combine(dir, "fonts"));
            if (cause.Length == 0)
            {
                Assert.Empty(problems);
                return;
            }
            // Other problems may be listed beside it, since one breakage can have several effects;
            // one entry with the cause is enough.
            Assert.Contains(problems, p => p.Contains(cause, StringComparison.Ordinal));
            var error = new StringWriter();
            Assert.Equal(Program.StartFailedExitCode, Program.Refuse(problems, error));
            Assert.Contains(cause, error.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
    [Fact]
    public async Task TheStartsCompileRecordIsWrittenToTheDataFoldersCacheAndAnUnusableFolderOnlyWarns()
    {
        // The folder is only named here, not created, so finding the record below it also shows
        // that the missing folders were made.
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-jit-" + Guid.NewGuid().ToString("N"));
        using var log = new Tapclear.Tests.Support.LogCapture();
        try
        {
            Application.PersistentDataPath = dir;
            StartupJitProfile.Begin();
            // Code run for the first time now is compiled, and so recorded; the record is written when the start's screen is up.
            var firstRun = new List<(int, Guid, decimal)> { (1, Guid.Empty, 2m) };
            Assert.Single(firstRun);
            // The file is looked for only after this await, because the record is written by the
            // time End completes.
            await StartupJitProfile.End();
            Assert.True(File.Exists(Path.Combine(dir, "cache", "jit", StartupJitProfile.FileName)));

            // A data folder that is a file: the start goes on, with a warning and no error.
            Directory.CreateDirectory(dir);
            // No cache folder can be created below a path that is a file, whatever the user's
            // permissions are.
            string blocked = Path.Combine(dir, "blocked");
            File.WriteAllText(blocked, "");
            Application.PersistentDataPath = blocked;
            StartupJitProfile.Begin();
            Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("[StartupJitProfile]", StringComparison.Ordinal));
            Assert.Empty(log.Errors);
        }
        finally
        {
            Application.PersistentDataPath = null;
        }
    }
}
