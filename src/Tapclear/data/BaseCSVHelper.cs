using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>Loads tables from the game's resources.</summary>
public static class BaseCSVHelper
{
    private static readonly object s_readAheadLock = new();
    private static Task<Dictionary<string, (byte[] stored, CSVFile file)>>? s_readAhead;

    /// <summary>
    /// Deciphers and parses the enciphered tables on a thread of their own, one after the other (the game's thread
    /// keeps the other cores; the pool's workers may be busy painting), so the load that follows (the boot's, a few
    /// frames later) finds them done. A table is taken from the read ahead only when it is done and its stored bytes
    /// are the ones read then; anything else (still reading, a table changed, damaged, or with a byte-order mark to warn
    /// about) is loaded as always, never waited for. An earlier read ahead not taken is dropped.
    /// </summary>
    public static void ReadAhead(IEnumerable<string> csvPaths)
    {
        string[] paths = csvPaths.ToArray();
        var ahead = Task.Factory.StartNew(() =>
        {
            var read = new Dictionary<string, (byte[], CSVFile)>(StringComparer.Ordinal);
            foreach (string path in paths)
            {
                byte[]? stored = ResourceStore.LoadBytes(path);
                byte[]? plain = stored == null ? null : SecurityPlayerPrefs.Decrypt(stored);
                if (stored == null || plain == null || plain.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                    continue;
                var file = new CSVFile();
                file.Load(new System.Text.UTF8Encoding(false).GetString(plain), path);
                read[path] = (stored, file);
            }
            return read;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        lock (s_readAheadLock)
            s_readAhead = ahead;
    }

    /// <summary>Waits until the last read ahead is done (tests).</summary>
    internal static void WaitForReadAhead()
    {
        lock (s_readAheadLock)
            s_readAhead?.Wait();
    }

    /// <summary>The table read ahead for the path, when its stored bytes are these; taken once.</summary>
    private static CSVFile? TakeReadAhead(string csvPath, byte[] stored)
    {
        Task<Dictionary<string, (byte[] stored, CSVFile file)>>? ahead;
        lock (s_readAheadLock)
            ahead = s_readAhead;
        if (ahead == null || !ahead.IsCompletedSuccessfully)
            return null;
        Dictionary<string, (byte[] stored, CSVFile file)> read = ahead.Result;
        (byte[] stored, CSVFile file) entry;
        lock (s_readAheadLock)
        {
            if (!read.Remove(csvPath, out entry))
                return null;
        }
        return entry.stored.AsSpan().SequenceEqual(stored) ? entry.file : null;
    }

    /// <summary>Loads, deciphers and parses an enciphered table resource; null when it is missing or damaged.</summary>
    public static CSVFile? LoadEncInResource(string csvPath)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(csvPath);
        if (asset == null)
        {
            Debug.LogError("[csv] Invalid enc Path : " + csvPath);
            return null;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[debug] encData File Size [{0}] : {1}", csvPath, asset.Bytes.Length));
        if (TakeReadAhead(csvPath, asset.Bytes) is { } ready)
            return ready;
        byte[]? plain = SecurityPlayerPrefs.Decrypt(asset.Bytes);
        if (plain == null)
        {
            Debug.LogError("[csv] Invalid enc Data : " + csvPath);
            return null;
        }
        var file = new CSVFile();
        file.Load(new System.Text.UTF8Encoding(false).GetString(plain), csvPath);
        return file;
    }

    /// <summary>Loads and parses a plain text table resource; null when it is missing.</summary>
    public static CSVFile? LoadInResource(string csvPath)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(csvPath);
        if (asset == null)
        {
            Debug.LogError("[csv] Invalid csv Path : " + csvPath);
            return null;
        }
        var file = new CSVFile();
        file.Load(asset);
        return file;
    }

    /// <summary>The plain development file of a table. The game reads only enciphered resources, so this gives no table.</summary>
    public static CSVFile? Load(string csvPath) => null;
}
