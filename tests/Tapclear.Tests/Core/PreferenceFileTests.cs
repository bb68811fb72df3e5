/*
 * Puts a preference file into a chosen state, opens a FilePreferenceStore on it and checks which
 * values survive, which notice is given and what the next save does. Each test works in its own
 * temporary folder, and the coin number it reads back tells which of the files the values came
 * from. Values are read back through a second store on the same path, so the check sees the disk
 * and not the first store's memory. Other tests follow the backup over several saves, the saves
 * that are skipped, and a folder that refuses writes. The last class kills a separate saving
 * process over and over and looks at what it left behind.
 */
using System.Text;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

/// <summary>
/// The preference file on disk when it is damaged, missing, unreadable or unwritable: what the player keeps, what
/// they are told, and that the damaged file itself is never overwritten.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PreferenceFileTests : IDisposable
{
    private const string Coins = "coins";
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly string m_path;
    private readonly LogCapture m_log = new();

    public PreferenceFileTests()
    {
        Debug.RouteEngineLog();
        m_path = Path.Combine(m_dir, "prefs.json");
    }

    /// <summary>
    /// Gives back the permissions that a test took away, also when it failed halfway, so the
    /// temporary files can be read and removed later. The folder comes before the file, because a
    /// folder without its execute bit hides what is in it.
    /// </summary>
    public void Dispose()
    {
        m_log.Dispose();
        if (File.Exists(Path.Combine(m_dir, "lockedout")))
            File.SetUnixFileMode(Path.Combine(m_dir, "lockedout"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (Directory.Exists(m_dir))
            File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (File.Exists(m_path) && !Directory.Exists(m_path))
            File.SetUnixFileMode(m_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Good(5) gives {"strings":{"name":"Kim"},"ints":{"coins":5}}. Tests compare this text with
    /// the file's content exactly, so its layout matters as well as its values.
    /// </summary>
    private static string Good(int coins) => "{\"strings\":{\"name\":\"Kim\"},\"ints\":{\"" + Coins + "\":" + coins + "}}";

    /// <summary>
    /// Permission bits do not hold back a privileged process, so the cases built on them expect
    /// something else when this is true.
    /// </summary>
    private static readonly bool s_root = Environment.IsPrivilegedProcess;

    /// <summary>What the player keeps: the main file's coins, the backup's, the interrupted save's, or nothing.</summary>
    public enum Kept
    {
        /// <summary>
        /// The numbers are the coins that Prepare writes into the respective file, so a cast to int
        /// gives the value to expect. Nothing is 0 because that is the default the test passes to
        /// GetInt.
        /// </summary>
        Main = 222,
        Backup = 111,
        Interrupted = 333,
        Nothing = 0,
    }

    /// <summary>
    /// The names select the branches of Prepare, which throws on one it does not know, so a new row
    /// needs a branch there as well. A missing file and a directory also lead to the backup, but
    /// there is no damaged file to move aside.
    /// </summary>
    public static TheoryData<string, Kept, PreferenceNotice, bool> Cases => new()
    {
        // case, what the player keeps, the notice, whether the damaged file is moved aside
        { "good file", Kept.Main, PreferenceNotice.None, false },
        { "byte-order mark", Kept.Main, PreferenceNotice.None, false },
        { "truncated", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "flipped bytes", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "empty", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "junk", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "trailing garbage", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "deep nesting", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "root of a wrong type", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "section of a wrong type", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "huge", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "symlink to /dev/zero", Kept.Backup, PreferenceNotice.RestoredFromBackup, true },
        { "damaged, no backup", Kept.Nothing, PreferenceNotice.DamagedNotRestored, true },
        { "damaged, damaged backup", Kept.Nothing, PreferenceNotice.DamagedNotRestored, true },
        { "one entry of a wrong type", Kept.Main, PreferenceNotice.None, false },
        { "missing, backup present", Kept.Backup, PreferenceNotice.RestoredFromBackup, false },
        { "save interrupted between its renames", Kept.Interrupted, PreferenceNotice.None, false },
        { "symlink to a good file", Kept.Main, PreferenceNotice.None, false },
        // Root opens any file whatever its mode, so there the file simply reads.
        { "mode 000", s_root ? Kept.Main : Kept.Nothing, s_root ? PreferenceNotice.None : PreferenceNotice.NotSaving, false },
        { "directory in place", Kept.Backup, PreferenceNotice.RestoredFromBackup, false },
    };

    private void Prepare(string name)
    {
        string bak = m_path + FilePreferenceStore.BackupSuffix;
        // The backup is there in every case unless a branch deletes or spoils it. This gives "mode
        // 000" its point: without root, the store does not fall back to this readable backup for a
        // file it may not open.
        File.WriteAllText(bak, Good((int)Kept.Backup));
        string good = Good((int)Kept.Main);
        switch (name)
        {
            case "good file":
                File.WriteAllText(m_path, good);
                break;
            case "byte-order mark":
                // The three bytes are the UTF-8 byte-order mark, which some editors put at the
                // start; the JSON after it must still be read.
                File.WriteAllBytes(m_path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good)]);
                break;
            case "truncated":
                // The text has 47 characters, so 23 are kept and the file ends inside the value,
                // at {"strings":{"name":"Kim without a closing quote.
                File.WriteAllText(m_path, good.Substring(0, good.Length / 2));
                break;
            case "flipped bytes":
                byte[] flipped = Encoding.UTF8.GetBytes(good);
                // The opening brace 0x7B becomes 0x21, an exclamation mark. The byte in the
                // middle, the quote 0x22 after Kim, becomes 0xA3, which cannot stand alone in
                // UTF-8.
                flipped[0] ^= 0x5A;
                flipped[flipped.Length / 2] ^= 0x81;
                File.WriteAllBytes(m_path, flipped);
                break;
            case "empty":
                File.WriteAllBytes(m_path, []);
                break;
            case "junk":
                byte[] junk = new byte[4096];
                // The fixed seed gives the same junk on each run, so a failure can be repeated.
                new Random(17).NextBytes(junk);
                File.WriteAllBytes(m_path, junk);
                break;
            case "trailing garbage":
                // A complete document comes first, so a reader that stopped at its closing brace
                // would accept the file.
                File.WriteAllText(m_path, good + "}garbage");
                break;
            case "deep nesting":
                // The brackets are balanced, so the text is well formed but 100,000 levels deep.
                // The load has to end in an ordinary rejection: a stack overflow cannot be caught
                // and would take the test process with it.
                File.WriteAllText(m_path, "{\"strings\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
                break;
            case "root of a wrong type":
                File.WriteAllText(m_path, "[" + good + "]");
                break;
            case "section of a wrong type":
                // The ints section is sound and holds 222, yet the backup's 111 is expected: one
                // section of a wrong type rejects the whole file, unlike a single entry of a wrong
                // type.
                File.WriteAllText(m_path, "{\"strings\":\"Kim\",\"ints\":{\"" + Coins + "\":222}}");
                break;
            case "huge":
                using (FileStream f = File.Create(m_path))
                {
                    f.Write(Encoding.UTF8.GetBytes(good));
                    // Stretches the file to one byte over the limit without writing the rest. The
                    // good JSON at its start must not be enough to have it accepted.
                    f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
                }
                break;
            case "symlink to /dev/zero":
                // The device reports no length but delivers bytes without end, so a check of the
                // file size alone would let it through and reading to the end would never finish.
                File.CreateSymbolicLink(m_path, "/dev/zero");
                break;
            case "damaged, no backup":
                File.Delete(bak);
                File.WriteAllText(m_path, "{\"ints\":");
                break;
            case "damaged, damaged backup":
                File.WriteAllText(bak, "{\"ints\":{\"" + Coins + "\":");
                File.WriteAllText(m_path, "not json");
                break;
            case "one entry of a wrong type":
                // Two entries do not fit their sections, a number among the strings and a text
                // among the ints. The coins beside them are still kept.
                File.WriteAllText(m_path, "{\"strings\":{\"name\":7},\"ints\":{\"" + Coins + "\":222,\"hearts\":\"five\"}}");
                break;
            case "missing, backup present":
                break;
            case "save interrupted between its renames":
                // The main file is missing while the backup holds 111 and the temporary file 333.
                // The finished temporary file is the newer one and has to win over the backup,
                // without a notice.
                File.WriteAllText(m_path + FilePreferenceStore.TempSuffix, Good((int)Kept.Interrupted));
                break;
            case "symlink to a good file":
                File.WriteAllText(Path.Combine(m_dir, "elsewhere.json"), good);
                File.CreateSymbolicLink(m_path, Path.Combine(m_dir, "elsewhere.json"));
                break;
            case "mode 000":
                File.WriteAllText(m_path, good);
                File.SetUnixFileMode(m_path, UnixFileMode.None);
                break;
            case "directory in place":
                Directory.CreateDirectory(m_path);
                break;
            default:
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatThePlayerKeepsFromADamagedFile(string name, Kept kept, PreferenceNotice notice, bool movedAside)
    {
        Prepare(name);
        // The bytes must be taken before the store is created, as its constructor moves a damaged
        // file away. Links are left out because reading /dev/zero would not end, and "mode 000"
        // because the file may not be readable.
        byte[]? before = File.Exists(m_path) && !Directory.Exists(m_path) && new FileInfo(m_path).LinkTarget == null && name != "mode 000"
            ? File.ReadAllBytes(m_path) : null;

        var store = new FilePreferenceStore(m_path);

        Assert.Equal((int)kept, store.GetInt(Coins, 0));
        Assert.Equal(notice, store.TakeNotice());
        // Taking a notice clears it, so the player is told once.
        Assert.Equal(PreferenceNotice.None, store.TakeNotice());

        // Asks for all entries, not just regular files, since the link to /dev/zero is moved aside
        // too.
        string[] aside = Directory.GetFileSystemEntries(m_dir, "prefs.json" + FilePreferenceStore.DamagedInfix + "*");
        if (movedAside)
        {
            // Moved aside whole, with one error line; nothing is lost of it.
            string copy = Assert.Single(aside);
            Assert.Equal(copy, store.DamagedCopyPath);
            // Among the cases that move something aside, only the link to /dev/zero has no bytes
            // taken beforehand. For it the link itself must have been moved, still pointing at the
            // same target.
            if (before != null)
                Assert.Equal(before, File.ReadAllBytes(copy));
            else
                Assert.Equal("/dev/zero", new FileInfo(copy).LinkTarget);
            Assert.Single(m_log.Errors, e => e.Contains("damaged preference file", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(aside);
        }
        if (name == "save interrupted between its renames")
        {
            // The finished file is put in place at once, so the next save's temporary file cannot cut into it.
            Assert.False(File.Exists(m_path + FilePreferenceStore.TempSuffix));
            Assert.Equal(Good((int)Kept.Interrupted), File.ReadAllText(m_path));
        }
        if (name == "one entry of a wrong type")
        {
            Assert.Equal("", store.GetString("name", ""));
            Assert.Contains(m_log.Lines, l => l.Type == LogType.Warning && l.Text.Contains("\"hearts\"", StringComparison.Ordinal));
        }

        // The next save: written where it can be, never over a file that could not be opened.
        store.SetInt(Coins, 444);
        store.Flush();
        // Here the flush is skipped rather than failed, so LastFlushFailed stays false. Once the
        // file can be read again it must hold the old 222. The checks below expect 444 on disk,
        // hence the early return.
        if (notice == PreferenceNotice.NotSaving)
        {
            Assert.False(store.LastFlushFailed);
            File.SetUnixFileMode(m_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(Good((int)Kept.Main), File.ReadAllText(m_path));
            return;
        }
        if (name == "directory in place")
        {
            Assert.True(store.LastFlushFailed);
            Assert.Equal(PreferenceNotice.SaveFailed, store.TakeNotice());
            // The second save fails as well but gives no second notice. After the directory is
            // gone, a plain Flush without a new SetInt writes the 444, so a failed save keeps its
            // changes pending.
            store.Flush();
            Assert.Equal(PreferenceNotice.None, store.TakeNotice());
            Directory.Delete(m_path);
            store.Flush();
            Assert.False(store.LastFlushFailed);
        }
        Assert.Equal(444, new FilePreferenceStore(m_path).GetInt(Coins, 0));
        Assert.Equal(PreferenceNotice.None, store.TakeNotice());
    }

    [Fact]
    public void EverySaveKeepsThePreviousGoodFileAsTheBackup()
    {
        var store = new FilePreferenceStore(m_path);
        Assert.Equal(PreferenceFileState.New, store.State);
        store.SetInt(Coins, 1);
        store.Flush();
        // The first save finds no earlier file, so there is nothing to keep as a backup. From then
        // on the backup trails by one save: after 1, 2 and 3 the main file holds 3 and the backup
        // 2.
        Assert.False(File.Exists(m_path + FilePreferenceStore.BackupSuffix));
        store.SetInt(Coins, 2);
        store.Flush();
        store.SetInt(Coins, 3);
        store.Flush();

        Assert.Equal(3, new FilePreferenceStore(m_path).GetInt(Coins, 0));
        Assert.Equal(2, new FilePreferenceStore(m_path + FilePreferenceStore.BackupSuffix).GetInt(Coins, 0));
        Assert.False(File.Exists(m_path + FilePreferenceStore.TempSuffix));
    }

    [Fact]
    public void SavesThatChangeNothingWriteOnlyUntilBothFilesHoldTheValues()
    {
        string backup = m_path + FilePreferenceStore.BackupSuffix;
        // A file written by another hand: a save that writes puts the store's values over it, a skipped one leaves it.
        string Outside(int coins)
        {
            File.WriteAllText(m_path, Good(coins));
            return Good(coins);
        }

        File.WriteAllText(m_path, Good(5));
        File.WriteAllText(backup, Good(4));
        var store = new FilePreferenceStore(m_path);
        // The first save after the start writes, though nothing changed: the backup then holds the start's values.
        store.Flush();
        Assert.Equal(5, new FilePreferenceStore(m_path).GetInt(Coins, 0));
        Assert.Equal(5, new FilePreferenceStore(backup).GetInt(Coins, 0));
        // A start on two files that hold the same bytes writes nothing for such a save.
        store = new FilePreferenceStore(m_path);
        // The 6 on disk must survive the flush. Had the store written, its own 5 would stand there
        // again.
        string outside = Outside(6);
        store.Flush();
        Assert.Equal(outside, File.ReadAllText(m_path));
        File.WriteAllText(m_path, File.ReadAllText(backup));

        // Nothing changed and both files hold the values: no write, also for a value set to what it was.
        outside = Outside(7);
        store.Flush();
        // Both calls set what the store already holds, 5 and Kim, so they do not count as changes.
        store.SetInt(Coins, 5);
        store.SetString("name", "Kim");
        store.Flush();
        Assert.Equal(outside, File.ReadAllText(m_path));

        // A change writes, and the first save after it writes again so that the backup catches up.
        store.SetInt(Coins, 8);
        store.Flush();
        Assert.Equal(8, new FilePreferenceStore(m_path).GetInt(Coins, 0));
        // The backup holds 7, the number written from outside, and not the store's former 5: a
        // save keeps the file it finds on disk, whatever is in it.
        Assert.Equal(7, new FilePreferenceStore(backup).GetInt(Coins, 0));
        store.Flush();
        Assert.Equal(8, new FilePreferenceStore(backup).GetInt(Coins, 0));
        outside = Outside(9);
        store.Flush();
        Assert.Equal(outside, File.ReadAllText(m_path));

        // A key deleted, or a file gone, is written again.
        store.DeleteKey("name");
        store.Flush();
        Assert.False(new FilePreferenceStore(m_path).HasKey("name"));
        // Lets the backup catch up with the deletion first. The next flush then has no reason to
        // write other than the missing main file.
        store.Flush();
        File.Delete(m_path);
        store.Flush();
        Assert.Equal(8, new FilePreferenceStore(m_path).GetInt(Coins, 0));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenFailsEachSaveButTellsOnceAndKeepsTrying()
    {
        File.WriteAllText(m_path, Good(5));
        // Root writes into any folder whatever its mode; there a folder under /proc stands for one it cannot write.
        string path = m_path;
        if (s_root)
            path = "/proc/self/tapclear-prefs/prefs.json";
        else
            File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Without root the folder can still be entered and read, so the 5 loads and only writing
        // fails. Under /proc there is no file at all, which gives the default 0 and no notice.
        var store = new FilePreferenceStore(path);
        Assert.Equal(s_root ? 0 : 5, store.GetInt(Coins, 0));
        Assert.Equal(PreferenceNotice.None, store.TakeNotice());

        store.SetInt(Coins, 6);
        store.Flush();
        store.Flush();
        Assert.True(store.LastFlushFailed);
        Assert.Equal(PreferenceNotice.SaveFailed, store.TakeNotice());
        Assert.Equal(PreferenceNotice.None, store.TakeNotice());
        // Each of the two failed saves logs its own error, while the notice for the player came
        // only once.
        Assert.Equal(2, m_log.Errors.Count(e => e.Contains("cannot write", StringComparison.Ordinal)));
        if (s_root)
            return;

        File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // No value is set again before this flush, so the 6 that could not be written earlier must
        // still be waiting in the store.
        store.Flush();
        Assert.False(store.LastFlushFailed);
        Assert.Equal(6, new FilePreferenceStore(m_path).GetInt(Coins, 0));
    }
}

/// <summary>A saving process killed at random moments never loses a save it completed.</summary>
public class PreferenceKillTests
{
    /// <summary>
    /// Starts a child process that saves to the path and prints a number for each completed save,
    /// kills it, and opens the file it left. All 50 trials share one file, so each child starts
    /// from what the kill before it left behind.
    /// </summary>
    [Fact]
    public void KilledDuringSavesItNeverLosesACompletedSave()
    {
        string dir = TestContent.NewTempDir();
        string path = Path.Combine(dir, "prefs.json");
        string child = Path.Combine(AppContext.BaseDirectory, "Tapclear.SaveChild.dll");
        // The seed fixes the number of saves and the length of the spin, but the moment the kill
        // lands still depends on the machine.
        var random = new Random(20271227);
        int last = 0;
        for (int trial = 0; trial < 50; trial++)
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(path);
            using var process = System.Diagnostics.Process.Start(start)!;
            // A random number of completed saves, then a kill at a random moment inside the next ones.
            int saves = random.Next(1, 6);
            for (int i = 0; i < saves; i++)
            {
                // Waits until the child has printed a line. A null means that its output ended,
                // for example because it did not start properly, and fails the test here.
                string? line = process.StandardOutput.ReadLine();
                Assert.NotNull(line);
                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            // Spinning gives delays much shorter than the milliseconds of a sleep, so the kill can
            // fall at different points within a single save.
            Thread.SpinWait(random.Next(0, 200_000));
            process.Kill();
            // The child must be gone before the store opens the file, or both could be working on
            // it at once.
            process.WaitForExit();
            // Saves the parent had not yet read may have completed too; none may go missing.
            while (process.StandardOutput.ReadLine() is { } more)
                last = int.Parse(more, System.Globalization.CultureInfo.InvariantCulture);

            var store = new FilePreferenceStore(path);
            // More than last is fine, because a save can reach the disk before its number is
            // printed. If 7 was the last number read and the kill came after save 8 was in place,
            // 8 passes, while 6 would be a lost save.
            Assert.True(store.GetInt("n", 0) >= last, "trial " + trial + ": read " + store.GetInt("n", 0) + " after save " + last + " completed");
            // Falling back to the backup would raise a notice, so this asks for the newest
            // complete file and not just for some readable one.
            Assert.Equal(PreferenceNotice.None, store.TakeNotice());
            last = store.GetInt("n", 0);
        }
        // No kill may leave a file that the store takes for damaged and moves aside.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }
}
