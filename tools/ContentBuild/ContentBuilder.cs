using System.Text;
using Tapclear.Core;

namespace Tapclear.ContentBuild;

/// <summary>
/// Turns the authored content folder into the game's content folder: tables and board files under "CSV/" (plain
/// UTF-8 CSV) are enciphered with the preference cipher into ".bytes" files; everything else is copied as it is.
/// Files whose output is already up to date are left alone; outputs whose source is gone are removed. Before
/// anything is written the tables and board files are checked (<see cref="ContentValidator"/>): any fault stops
/// the build with its file, line, column and reason.
/// </summary>
public static class ContentBuilder
{
    public const string TableFolder = "CSV";
    public const string SettingsFile = "settings/security.xml";

    /// <summary>The developer switches, copied only into debug builds.</summary>
    public const string DeveloperFile = "settings/developer.xml";

    /// <summary>Builds <paramref name="outputDir"/> from <paramref name="sourceDir"/>; the number of files written,
    /// or -1 with a message on <paramref name="log"/> when the cipher settings are missing or broken or the content
    /// has faults. <paramref name="validate"/> false skips the content checks (partial test fixtures).</summary>
    public static int Build(string sourceDir, string outputDir, TextWriter log, string? settingsPath = null, bool includeDeveloper = false,
        bool validate = true)
    {
        settingsPath ??= Path.Combine(sourceDir, SettingsFile);
        if (!File.Exists(settingsPath))
        {
            log.WriteLine("content build: missing cipher settings " + settingsPath);
            return -1;
        }
        CipherSettings? settings = CipherSettings.Parse(File.ReadAllText(settingsPath, Encoding.UTF8));
        if (settings == null)
        {
            log.WriteLine("content build: broken cipher settings " + settingsPath);
            return -1;
        }
        SecurityPlayerPrefs.UseSettings(settings);

        if (validate)
        {
            List<ContentError> errors = ContentValidator.Check(sourceDir);
            if (errors.Count > 0)
            {
                foreach (ContentError e in errors)
                    log.WriteLine("content build: error: " + e);
                log.WriteLine("content build: " + errors.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fault(s) in " + sourceDir + "; nothing was built");
                return -1;
            }
        }

        int written = 0;
        var produced = new HashSet<string>(StringComparer.Ordinal);
        string settingsFull = Path.GetFullPath(settingsPath);
        foreach (string file in Directory.EnumerateFiles(sourceDir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(sourceDir, file).Replace('\\', '/');
            // The developer switches ship only with debug builds.
            if (rel == DeveloperFile && !includeDeveloper)
                continue;
            if (IsTable(rel))
            {
                byte[] plain = File.ReadAllBytes(file);
                if (plain.Length >= 3 && plain[0] == 0xEF && plain[1] == 0xBB && plain[2] == 0xBF)
                {
                    log.WriteLine("content build: byte-order mark removed from " + rel);
                    plain = plain.AsSpan(3).ToArray();
                }
                string target = Path.Combine(outputDir, Path.ChangeExtension(rel, ".bytes"));
                produced.Add(Path.GetFullPath(target));
                if (WriteIfChanged(target, SecurityPlayerPrefs.Encrypt(plain)))
                    written++;
            }
            else
            {
                produced.Add(Path.GetFullPath(Path.Combine(outputDir, rel)));
                if (WriteIfChanged(Path.Combine(outputDir, rel), File.ReadAllBytes(file)))
                    written++;
            }
        }

        // A build without the developer switches drops a copy an earlier build left.
        string developer = Path.Combine(outputDir, DeveloperFile);
        if (!includeDeveloper && File.Exists(developer))
            File.Delete(developer);

        // The game reads its cipher settings from its own content folder.
        if (!settingsFull.StartsWith(Path.GetFullPath(sourceDir), StringComparison.Ordinal)
            && WriteIfChanged(Path.Combine(outputDir, SettingsFile), File.ReadAllBytes(settingsPath)))
            written++;
        produced.Add(Path.GetFullPath(Path.Combine(outputDir, SettingsFile)));
        RemoveStale(outputDir, produced, log);
        return written;
    }

    /// <summary>Removes every output whose source is gone (a deleted table or board file must not ship on).</summary>
    private static void RemoveStale(string outputDir, HashSet<string> produced, TextWriter log)
    {
        foreach (string file in Directory.EnumerateFiles(outputDir, "*", SearchOption.AllDirectories))
        {
            if (produced.Contains(Path.GetFullPath(file)))
                continue;
            File.Delete(file);
            log.WriteLine("content build: removed stale " + Path.GetRelativePath(outputDir, file).Replace('\\', '/'));
        }
    }

    private static bool IsTable(string rel) =>
        rel.StartsWith(TableFolder + "/", StringComparison.Ordinal) && rel.EndsWith(".csv", StringComparison.OrdinalIgnoreCase);

    /// <summary>Enciphers a table for the resource format (tests use it to make one-off fixtures).</summary>
    public static byte[] EncipherTable(string csvText) => SecurityPlayerPrefs.Encrypt(new UTF8Encoding(false).GetBytes(csvText));

    private static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return true;
    }
}
