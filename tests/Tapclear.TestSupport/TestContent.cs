using Tapclear.ContentBuild;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Tests.Support;

/// <summary>Shared set-up: quiet logs, the fixture content built once into a temporary content folder.</summary>
public static class TestContent
{
    private static readonly string s_runDir = Path.Combine(Path.GetTempPath(), "tapclear-tests", Guid.NewGuid().ToString("N"));
    private static string? s_built;

    static TestContent()
    {
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(s_runDir, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }

    /// <summary>The fixture content (a few tables and board files) as copied beside the test project.</summary>
    public static string FixtureSource => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    /// <summary>The cipher settings the content is built with.</summary>
    public static string SettingsFile => RepoContent.SettingsFile;

    /// <summary>The fixture content built as the game ships it (tables enciphered).</summary>
    public static string Built => s_built ??= BuildInto(NewTempDir());

    /// <summary>A new empty folder of this test run, removed when the process ends.</summary>
    public static string NewTempDir()
    {
        string dir = Path.Combine(s_runDir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string BuildInto(string dir)
    {
        // The fixture holds board files for only a few of its levels, so it is built without the content checks.
        int written = ContentBuilder.Build(FixtureSource, dir, TextWriter.Null, SettingsFile, validate: false);
        if (written < 0)
            throw new InvalidOperationException("fixture content did not build");
        return dir;
    }

    /// <summary>Points the game at a content folder and an empty in-memory preference store.</summary>
    public static MemoryPreferenceStore Use(string? contentRoot = null)
    {
        ResourceStore.Reset();
        ResourceStore.Root = contentRoot ?? Built;
        CSVManager.Inst.ClearMapTileCache();
        CipherSettings.Current = null;
        var store = new MemoryPreferenceStore();
        PreferenceStore.Current = store;
        return store;
    }

    /// <summary>
    /// Server settings without any address: every web call then fails at once instead of waiting on a real
    /// connection, whose answer time would race the fake clock (and a local server left running on the
    /// machine would answer).
    /// </summary>
    public static void UseOfflineServers() =>
        ResourceStore.AddMemory(ServerSettings.ResourcePath, System.Text.Encoding.UTF8.GetBytes("<servers/>"));

    /// <summary>A table manager loaded from the fixture content with the device clock at the given UTC day.</summary>
    public static CSVManager LoadTables(DateTime utcDay, string? contentRoot = null)
    {
        Use(contentRoot);
        DeviceClock.Source = new FakeDeviceClock(utcDay);
        CSVManager.Inst.Init();
        return CSVManager.Inst;
    }
}
