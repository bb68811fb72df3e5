/*
 * Tests the log file on disk: which levels are written, what a new run does with the previous
 * lines, how a full file is rotated, and whether concurrent writers keep lines whole. Each test
 * opens a private folder object, which points the static logger at a fresh directory, and reads
 * the current and old files back through it. Disposing it restores the logger's settings, so the
 * tests must not share that logger while running.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class LogFileTests
{
    /// <summary>A private data folder with the log file switched on; everything is put back afterwards.</summary>
    private sealed class LogFolder : IDisposable
    {
        private readonly string m_savedPath;
        private readonly bool m_savedFile, m_savedConsole, m_savedDebug;

        public LogFolder(bool debugBuild)
        {
            Dir = TestContent.NewTempDir();
            m_savedPath = Application.PersistentDataPath;
            (m_savedFile, m_savedConsole, m_savedDebug) = (Debug.WriteToFile, Debug.WriteToConsole, Debug.IsDebugBuild);
            // Closing first ends any file open under the earlier path, so the next write opens one
            // in the new folder.
            Debug.CloseLogFile();
            Application.PersistentDataPath = Dir;
            Debug.WriteToFile = true;
            Debug.WriteToConsole = false;
            Debug.IsDebugBuild = debugBuild;
        }

        public string Dir { get; }

        public string[] Lines(string name)
        {
            string path = Path.Combine(Dir, name);
            // A file that does not exist reads as no lines, so tests can compare contents without
            // first asking whether it was created.
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }

        public string[] Current => Lines(Debug.LogFileName);
        public string[] Old => Lines(Debug.OldLogFileName);

        public void Dispose()
        {
            // The file is closed before the path changes back and before the folder goes, because
            // some systems refuse to delete an open file.
            Debug.CloseLogFile();
            Application.PersistentDataPath = m_savedPath;
            (Debug.WriteToFile, Debug.WriteToConsole, Debug.IsDebugBuild) = (m_savedFile, m_savedConsole, m_savedDebug);
            Directory.Delete(Dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, new[] { "W warn", "E err" })]
    [InlineData(true, new[] { "I plain", "W warn", "E err" })]
    public void AReleaseBuildWritesItsWarningsAndErrorsAndADebugBuildEveryLine(bool debugBuild, string[] expected)
    {
        using var folder = new LogFolder(debugBuild);
        Debug.Log("plain");
        Debug.LogWarning("warn");
        Debug.LogError("err");
        Assert.Equal(expected, folder.Current);
    }

    /// <summary>
    /// A release build adds to the existing file, while a debug build moves it to the old name and
    /// starts afresh.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "E first run", "E second run" }, new string[0])]
    [InlineData(true, new[] { "E second run" }, new[] { "E first run" })]
    public void ANewRunKeepsThePreviousRunsLines(bool debugBuild, string[] current, string[] old)
    {
        using var folder = new LogFolder(debugBuild);
        Debug.LogError("first run");
        // Closing the file plays the end of a run, as the next write has to open it again.
        Debug.CloseLogFile();
        Debug.LogError("second run");
        Assert.Equal(current, folder.Current);
        Assert.Equal(old, folder.Old);
    }

    [Fact]
    public void AFullFileMovesAsideAndOnlyOneOldFileIsKept()
    {
        using var folder = new LogFolder(debugBuild: false);
        static string Line(char tag, int i) => tag + i.ToString("D4") + new string('x', 995);
        // Each line is 1 + 4 + 995 = 1000 characters, plus the level prefix and the line break.
        // The text is plain ASCII, so characters equal bytes.
        int bytesPerLine = "E ".Length + Line('a', 0).Length + Environment.NewLine.Length;
        // Rounding down gives the largest number of whole lines within the cap; one more would
        // exceed it.
        int perFile = (int)(Debug.LogFileCap / bytesPerLine);

        for (int i = 0; i < perFile; i++)
            Debug.LogError(Line('a', i));
        Assert.Equal(perFile, folder.Current.Length);
        Assert.Empty(folder.Old);

        // The first b line no longer fits, so the a lines move to the old file and the b lines
        // fill a new one.
        for (int i = 0; i < perFile; i++)
            Debug.LogError(Line('b', i));
        Assert.Equal(Enumerable.Range(0, perFile).Select(i => "E " + Line('a', i)), folder.Old);
        Assert.Equal(Enumerable.Range(0, perFile).Select(i => "E " + Line('b', i)), folder.Current);

        // This line forces a second move: the b lines replace the a lines in the old file, leaving
        // two files at most.
        Debug.LogError(Line('c', 0));
        Assert.Equal(["E " + Line('c', 0)], folder.Current);
        Assert.All(folder.Old, l => Assert.StartsWith("E b", l));
        Assert.Equal([Debug.LogFileName, Debug.OldLogFileName], Directory.GetFiles(folder.Dir).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(folder.Dir), f => Assert.InRange(new FileInfo(f).Length, 1, Debug.LogFileCap));
    }

    [Fact]
    public void LinesWrittenFromManyThreadsArriveWhole()
    {
        using var folder = new LogFolder(debugBuild: false);
        const int threads = 8, lines = 300;
        string pad = new('y', 200);
        // The barrier holds the threads until all eight are ready, so their writes really overlap.
        using var start = new Barrier(threads);
        Thread[] workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < lines; i++)
                Debug.LogWarning("t" + t + " n" + i + " " + pad);
        })).ToArray();
        foreach (Thread w in workers)
            w.Start();
        foreach (Thread w in workers)
            w.Join();

        var expected = new HashSet<string>();
        for (int t = 0; t < threads; t++)
            for (int i = 0; i < lines; i++)
                expected.Add("W t" + t + " n" + i + " " + pad);
        // The count of 2400 and the set comparison work together: with 2400 distinct expected
        // lines, a lost, doubled or broken line fails one of them.
        Assert.Equal(threads * lines, folder.Current.Length);
        Assert.True(expected.SetEquals(folder.Current));
    }
}
