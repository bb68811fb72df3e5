using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tapclear.Engine;

/// <summary>How the stored file was found when the store was made.</summary>
public enum PreferenceFileState
{
    /// <summary>No file yet: the store starts empty.</summary>
    New = 0,
    /// <summary>The file was read.</summary>
    Loaded = 1,
    /// <summary>The file was damaged or missing and the backup copy was read.</summary>
    RestoredFromBackup = 2,
    /// <summary>The file was damaged, moved aside, and no backup could be read: the store starts empty.</summary>
    Damaged = 3,
    /// <summary>The file exists but cannot be opened (or moved aside): it is left alone and nothing is written.</summary>
    Unreadable = 4,
}

/// <summary>
/// A preference store kept in one JSON file. The file is read once when the store is made. <see cref="Flush"/>
/// writes a temporary file beside it, moves the previous good file to the backup (".bak") and renames the
/// temporary file into place, so a crash at any moment leaves a complete file: the new one, the previous one, or
/// the finished temporary file with the previous one as backup, which the next start reads.
/// <para>
/// A file that cannot be parsed (or is not a regular file, or is larger than <see cref="MaxFileBytes"/>) is never
/// overwritten: it is moved aside as "prefs.json.damaged-&lt;UTC stamp&gt;" and the backup is read instead. A file
/// that exists but cannot be opened is left alone and the store writes nothing this run. What the player should be
/// told is handed out once through <see cref="TakeNotice"/>.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string DamagedInfix = ".damaged-";

    /// <summary>Largest file the store reads; anything larger is treated as damaged.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private enum ReadKind
    {
        Missing,
        Good,
        Damaged,
        NoAccess,
        Folder,
    }

    private readonly Queue<PreferenceNotice> m_notices = new();
    private bool m_readOnly;
    private bool m_mainIsGood;
    private bool m_backupIsMain;
    private bool m_toldSaveFailed;

    public FilePreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string TempPath => FilePath + TempSuffix;

    /// <summary>How the file was found at start.</summary>
    public PreferenceFileState State { get; private set; }

    /// <summary>Where a damaged file was moved to; null when none was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>True when nothing is written this run (the file could not be opened or moved aside).</summary>
    public bool IsReadOnly => m_readOnly;

    /// <summary>Whether the last <see cref="Flush"/> failed to write.</summary>
    public bool LastFlushFailed { get; private set; }

    public override PreferenceNotice TakeNotice() => m_notices.Count > 0 ? m_notices.Dequeue() : PreferenceNotice.None;

    private void Load()
    {
        ReadKind main = Read(FilePath, out string reason);
        switch (main)
        {
            case ReadKind.Good:
                State = PreferenceFileState.Loaded;
                m_mainIsGood = true;
                m_backupIsMain = SameBytes(FilePath, BackupPath);
                return;
            case ReadKind.Missing:
                // A save interrupted between its two renames leaves the finished temporary file and the backup.
                if (Read(TempPath, out _) == ReadKind.Good)
                {
                    EngineLog.Warning("[FilePreferenceStore] the last save was interrupted; its finished file " + TempPath + " is read");
                    State = PreferenceFileState.Loaded;
                    // Put in place now: the next save writes its temporary file anew and must not cut into the only
                    // copy of the newest data.
                    try
                    {
                        File.Move(TempPath, FilePath);
                        m_mainIsGood = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        EngineLog.Error("[FilePreferenceStore] cannot put " + TempPath + " in place (" + e.Message + "): it is left alone and nothing is saved");
                        m_readOnly = true;
                        m_notices.Enqueue(PreferenceNotice.NotSaving);
                    }
                    return;
                }
                if (Read(BackupPath, out _) == ReadKind.Good)
                {
                    EngineLog.Warning("[FilePreferenceStore] no preference file, the backup " + BackupPath + " is read");
                    Restored();
                    return;
                }
                Clear();
                State = PreferenceFileState.New;
                return;
            case ReadKind.Folder:
                EngineLog.Error("[FilePreferenceStore] " + FilePath + " is a folder, not a file: saves fail until it is removed");
                if (Read(BackupPath, out _) == ReadKind.Good)
                {
                    Restored();
                    return;
                }
                Clear();
                State = PreferenceFileState.New;
                return;
            case ReadKind.NoAccess:
                EngineLog.Error("[FilePreferenceStore] cannot open " + FilePath + " (" + reason + "): it is left alone and nothing is saved");
                Clear();
                m_readOnly = true;
                State = PreferenceFileState.Unreadable;
                m_notices.Enqueue(PreferenceNotice.NotSaving);
                return;
        }

        // Damaged: moved aside, never overwritten.
        string aside = AsidePath();
        try
        {
            File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[FilePreferenceStore] damaged preference file " + FilePath + " (" + reason + ") cannot be moved aside (" + e.Message +
                "): it is left alone and nothing is saved");
            m_readOnly = true;
            State = PreferenceFileState.Unreadable;
            if (Read(BackupPath, out _) != ReadKind.Good)
                Clear();
            m_notices.Enqueue(PreferenceNotice.NotSaving);
            return;
        }
        DamagedCopyPath = aside;
        EngineLog.Error("[FilePreferenceStore] damaged preference file (" + reason + ") moved to " + aside);
        if (Read(BackupPath, out _) == ReadKind.Good)
        {
            Restored();
            return;
        }
        Clear();
        State = PreferenceFileState.Damaged;
        m_notices.Enqueue(PreferenceNotice.DamagedNotRestored);
    }

    private void Restored()
    {
        State = PreferenceFileState.RestoredFromBackup;
        m_notices.Enqueue(PreferenceNotice.RestoredFromBackup);
    }

    private void Clear()
    {
        m_strings.Clear();
        m_ints.Clear();
    }

    private string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string path = FilePath + DamagedInfix + stamp;
        for (int n = 1; File.Exists(path) || Directory.Exists(path); n++)
            path = FilePath + DamagedInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return path;
    }

    /// <summary>Whether both files can be read and hold the same bytes (the last run's last saves changed nothing).</summary>
    private static bool SameBytes(string a, string b)
    {
        try
        {
            if (!File.Exists(b) || new FileInfo(a).Length != new FileInfo(b).Length)
                return false;
            return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Reads one file into the entries (on <see cref="ReadKind.Good"/> only; otherwise they are untouched).</summary>
    private ReadKind Read(string path, out string reason)
    {
        reason = "";
        if (Directory.Exists(path))
            return ReadKind.Folder;
        if (!File.Exists(path) && !IsLink(path))
            return ReadKind.Missing;
        if (!IsRegularFile(path))
        {
            reason = "not a regular file";
            return ReadKind.Damaged;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                reason = "larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return ReadKind.Damaged;
            }
            bytes = ReadBounded(stream);
            if (bytes.Length > MaxFileBytes)
            {
                reason = "larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return ReadKind.Damaged;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadKind.NoAccess;
        }

        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json.Slice(3);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            if (reader.BytesConsumed != json.Length && !IsWhiteSpace(json.Slice((int)reader.BytesConsumed)))
            {
                reason = "text after the end of the data";
                return ReadKind.Damaged;
            }
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the data is not an object";
                return ReadKind.Damaged;
            }
            if (!ReadSection(root, "strings", JsonValueKind.String, out reason,
                    (name, v) => strings[name] = v.GetString() ?? "")
                || !ReadSection(root, "ints", JsonValueKind.Number, out reason, (name, v) =>
                {
                    if (v.TryGetInt32(out int n))
                        ints[name] = n;
                    else
                        EngineLog.Warning("[FilePreferenceStore] damaged entry \"" + name + "\" in " + path + " : not a whole number, left out");
                }))
                return ReadKind.Damaged;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return ReadKind.Damaged;
        }
        catch (InvalidOperationException e)
        {
            reason = e.Message;
            return ReadKind.Damaged;
        }
        Clear();
        foreach (KeyValuePair<string, string> kv in strings)
            m_strings[kv.Key] = kv.Value;
        foreach (KeyValuePair<string, int> kv in ints)
            m_ints[kv.Key] = kv.Value;
        return ReadKind.Good;
    }

    private static bool ReadSection(JsonElement root, string section, JsonValueKind kind, out string reason, Action<string, JsonElement> take)
    {
        reason = "";
        if (!root.TryGetProperty(section, out JsonElement list))
            return true;
        if (list.ValueKind != JsonValueKind.Object)
        {
            reason = "\"" + section + "\" is not an object";
            return false;
        }
        foreach (JsonProperty p in list.EnumerateObject())
        {
            if (p.Value.ValueKind == kind)
                take(p.Name, p.Value);
            else
                EngineLog.Warning("[FilePreferenceStore] damaged entry \"" + p.Name + "\" in \"" + section + "\" : a " + p.Value.ValueKind + ", left out");
        }
        return true;
    }

    private static bool IsWhiteSpace(ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }
        return true;
    }

    /// <summary>Reads at most one byte more than the limit, whatever the file claims its length is.</summary>
    private static byte[] ReadBounded(Stream stream)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        while (buffer.Length <= MaxFileBytes)
        {
            int want = (int)Math.Min(chunk.Length, MaxFileBytes + 1 - buffer.Length);
            int n = stream.Read(chunk, 0, want);
            if (n == 0)
                break;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>Whether the path (links followed) is a regular file: no device, pipe or socket is ever opened.</summary>
    private static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path);
        try
        {
            if (NativeStat(path, out FileStatus status) != 0)
                return false;
            return (status.Mode & FileTypeMask) == RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }
    }

    protected override void OnFlush()
    {
        if (m_readOnly)
            return;
        // A save that changed nothing since the last one, once the backup too holds what the file holds, would write
        // the same two files again: it is skipped (the start saves the language it just read, and more), so no write
        // to the disk waits for the drive. The first such save still writes, so two saves in a row leave the values
        // in both files.
        if (m_mainIsGood && m_backupIsMain && !HasChanges && !LastFlushFailed && File.Exists(FilePath) && File.Exists(BackupPath))
            return;
        bool unchanged = !HasChanges;
        string temp = TempPath;
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartObject("strings");
                    foreach (KeyValuePair<string, string> kv in m_strings)
                        writer.WriteString(kv.Key, kv.Value);
                    writer.WriteEndObject();
                    writer.WriteStartObject("ints");
                    foreach (KeyValuePair<string, int> kv in m_ints)
                        writer.WriteNumber(kv.Key, kv.Value);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            // The previous good file becomes the backup by a rename; the finished temporary file then takes its place.
            bool rotated = false;
            if (m_mainIsGood && File.Exists(FilePath) && !Directory.Exists(FilePath))
            {
                File.Move(FilePath, BackupPath, overwrite: true);
                rotated = true;
            }
            File.Move(temp, FilePath, overwrite: true);
            // The backup holds these values too when the file it was held the same ones.
            m_backupIsMain = rotated && unchanged && !LastFlushFailed;
            m_mainIsGood = true;
            LastFlushFailed = false;
            HasChanges = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[FilePreferenceStore] cannot write " + FilePath + " : " + e.Message);
            LastFlushFailed = true;
            if (!m_toldSaveFailed)
            {
                m_toldSaveFailed = true;
                m_notices.Enqueue(PreferenceNotice.SaveFailed);
            }
            try
            {
                if (File.Exists(temp))
                    File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
