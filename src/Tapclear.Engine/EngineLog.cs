namespace Tapclear.Engine;

public enum EngineLogLevel { Info, Warning, Error }

/// <summary>The engine's own log lines. The game routes them into its log wrapper through <see cref="Sink"/>.</summary>
public static class EngineLog
{
    public static Action<EngineLogLevel, string>? Sink { get; set; }

    public static void Info(string message) => Write(EngineLogLevel.Info, message);
    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);
    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    private static void Write(EngineLogLevel level, string message)
    {
        Action<EngineLogLevel, string>? sink = Sink;
        if (sink != null)
            sink(level, message);
        else if (level != EngineLogLevel.Info)
            Console.Error.WriteLine(message);
    }
}
