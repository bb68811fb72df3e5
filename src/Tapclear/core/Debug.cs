using System.Text;

namespace Tapclear.Core;

/// <summary>Severity of a log line written through <see cref="Debug"/>.</summary>
public enum LogType { Log, Warning, Error }

/// <summary>
/// The one log wrapper of the game. In a debug build lines go to stderr and to "tapclear.log" in the
/// user's data folder; in any other build nothing is written. Listeners (tests, the developer overlay)
/// see every line that would be written.
/// </summary>
public static class Debug
{
#if DEBUG
    private static bool s_isDebugBuild = true;
#else
    private static bool s_isDebugBuild = false;
#endif
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static bool s_fileTried;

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

    private static void Write(LogType type, object? message)
    {
        if (!s_isDebugBuild)
            return;
        string text = message?.ToString() ?? "Null";
        LogReceived?.Invoke(type, text);
        lock (s_lock)
        {
            string prefix = type switch { LogType.Warning => "W ", LogType.Error => "E ", _ => "I " };
            if (WriteToConsole)
                Console.Error.WriteLine(prefix + text);
            if (WriteToFile)
            {
                OpenFile();
                if (s_file != null)
                {
                    s_file.WriteLine(prefix + text);
                    s_file.Flush();
                }
            }
        }
    }

    private static void OpenFile()
    {
        if (s_fileTried)
            return;
        s_fileTried = true;
        try
        {
            string dir = Tapclear.Engine.Application.PersistentDataPath;
            Directory.CreateDirectory(dir);
            s_file = new StreamWriter(Path.Combine(dir, "tapclear.log"), append: false, new UTF8Encoding(false));
        }
        catch (IOException)
        {
            s_file = null;
        }
        catch (UnauthorizedAccessException)
        {
            s_file = null;
        }
    }
}
