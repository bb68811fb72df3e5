using System.Text;

namespace Tapclear.Core;

/// <summary>Severity of a log line written through <see cref="Debug"/>.</summary>
public enum LogType { Log, Warning, Error }

/// <summary>
/// The one log wrapper of the game. A debug build writes every line to stderr and to "tapclear.log" in the user's
/// data folder; any other build writes its warnings and errors to that file only, so a fault in a shipped build
/// leaves a trace. The file is capped at <see cref="LogFileCap"/> bytes: when a line would pass the cap the file
/// becomes "tapclear.old.log" (replacing the older one) and a new file starts. A release build appends to the
/// file of the previous run; a debug build starts each run with a new file and keeps the previous run's as the
/// old one. Listeners (tests, the developer overlay) see every line that is written.
/// </summary>
public static class Debug
{
    public const string LogFileName = "tapclear.log";
    public const string OldLogFileName = "tapclear.old.log";

    /// <summary>Bytes the log file may hold before it is moved aside.</summary>
    public const long LogFileCap = 1024 * 1024;

    // A longer line is cut so that one line never passes the cap (a UTF-16 unit takes at most 3 bytes in UTF-8).
    private const int MaxLineChars = (int)(LogFileCap / 4);

    private static readonly UTF8Encoding s_utf8 = new(false);

#if DEBUG
    private static bool s_isDebugBuild = true;
#else
    private static bool s_isDebugBuild = false;
#endif
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static long s_fileSize;
    // The data folder the open file (or the failed attempt) belongs to; another folder opens again.
    private static string? s_fileDir;

    /// <summary>Every line that is written, with its level. Called on the writing thread.</summary>
    public static event Action<LogType, string>? LogReceived;

    /// <summary>True in a debug build; tests may switch it off to see the release behaviour.</summary>
    public static bool IsDebugBuild { get => s_isDebugBuild; set => s_isDebugBuild = value; }

    /// <summary>When false (the default under tests that set it), lines are not echoed to stderr.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>When false no log file is opened (tests switch this off).</summary>
    public static bool WriteToFile { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, object? context) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarning(object? message, object? context) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogError(object? message, object? context) => Write(LogType.Error, message);

    /// <summary>Sends the engine's own log lines through this wrapper; the game calls it once at start.</summary>
    public static void RouteEngineLog()
    {
        Tapclear.Engine.EngineLog.Sink = static (level, text) =>
        {
            switch (level)
            {
                case Tapclear.Engine.EngineLogLevel.Warning:
                    LogWarning(text);
                    break;
                case Tapclear.Engine.EngineLogLevel.Error:
                    LogError(text);
                    break;
                default:
                    Log(text);
                    break;
            }
        };
    }

    /// <summary>Raises an error when the condition is false, in every build.</summary>
    public static void Assert(bool condition)
    {
        if (!condition)
            throw new InvalidOperationException("Assertion failed");
    }

    /// <summary>Closes the log file; the next line opens it again as a new run would.</summary>
    public static void CloseLogFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            s_fileDir = null;
            s_fileSize = 0;
        }
    }

    private static void Write(LogType type, object? message)
    {
        bool debugBuild = s_isDebugBuild;
        if (!debugBuild && type == LogType.Log)
            return;
        string text = message?.ToString() ?? "Null";
        LogReceived?.Invoke(type, text);
        string prefix = type switch { LogType.Warning => "W ", LogType.Error => "E ", _ => "I " };
        lock (s_lock)
        {
            if (debugBuild && WriteToConsole)
                Console.Error.WriteLine(prefix + text);
            if (WriteToFile)
                WriteFileLine(prefix, text, debugBuild);
        }
    }

    private static void WriteFileLine(string prefix, string text, bool debugBuild)
    {
        string dir = Tapclear.Engine.Application.PersistentDataPath;
        if (s_fileDir != dir)
            OpenFile(dir, debugBuild);
        if (s_file == null)
            return;
        if (text.Length > MaxLineChars)
            text = text.Substring(0, MaxLineChars);
        long bytes = s_utf8.GetByteCount(prefix) + s_utf8.GetByteCount(text) + s_utf8.GetByteCount(s_file.NewLine);
        if (s_fileSize > 0 && s_fileSize + bytes > LogFileCap)
        {
            RollOver(dir);
            if (s_file == null)
                return;
        }
        try
        {
            s_file.Write(prefix);
            s_file.WriteLine(text);
            s_file.Flush();
            s_fileSize += bytes;
        }
        catch (IOException)
        {
            DropFile();
        }
    }

    /// <summary>Opens the folder's log file for appending; a debug build first moves the previous run's file aside.</summary>
    private static void OpenFile(string dir, bool freshFile)
    {
        s_file?.Dispose();
        s_file = null;
        s_fileDir = dir;
        s_fileSize = 0;
        try
        {
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, LogFileName);
            if (freshFile && File.Exists(path))
                File.Move(path, Path.Combine(dir, OldLogFileName), overwrite: true);
            OpenWriter(path);
        }
        catch (IOException)
        {
            DropFile();
        }
        catch (UnauthorizedAccessException)
        {
            DropFile();
        }
    }

    /// <summary>Moves the full file to the old name, replacing the older one, and starts a new file.</summary>
    private static void RollOver(string dir)
    {
        s_file?.Dispose();
        s_file = null;
        s_fileSize = 0;
        try
        {
            string path = Path.Combine(dir, LogFileName);
            File.Move(path, Path.Combine(dir, OldLogFileName), overwrite: true);
            OpenWriter(path);
        }
        catch (IOException)
        {
            DropFile();
        }
        catch (UnauthorizedAccessException)
        {
            DropFile();
        }
    }

    private static void OpenWriter(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        s_fileSize = stream.Length;
        s_file = new StreamWriter(stream, s_utf8);
    }

    // The folder stays marked as tried, so a file that cannot be written is not tried again on every line.
    private static void DropFile()
    {
        try
        {
            s_file?.Dispose();
        }
        catch (IOException)
        {
        }
        s_file = null;
        s_fileSize = 0;
    }
}
