// TEMPORARY: removed when the engine kernel lands on main.
namespace Tapclear.Engine;
public static class Application
{
    private static string? s_path;
    public static string PersistentDataPath
    {
        // The path is worked out on the first read and kept, so a later change of the environment
        // variable has no effect. A non-empty XDG_DATA_HOME wins; otherwise .local/share under the
        // user's home is the base.
        get => s_path ??= Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "tapclear");
        set => s_path = value;
    }
}
public enum EngineLogLevel { Info, Warning, Error }
public static class EngineLog
{
    public static Action<EngineLogLevel, string>? Sink;
    public static void Info(string m) => Sink?.Invoke(EngineLogLevel.Info, m);
    public static void Warning(string m) => Sink?.Invoke(EngineLogLevel.Warning, m);
    public static void Error(string m) => Sink?.Invoke(EngineLogLevel.Error, m);
}
public static class EngineRandom
{
    /// <summary>
    /// The fixed seed gives the same sequence of draws on every run until Seed replaces the
    /// generator.
    /// </summary>
    private static Random s_r = new(1);
    /// <summary>
    /// The upper bound is exclusive: Range(0, 3) gives 0, 1 or 2.
    /// </summary>
    public static int Range(int a, int b) => s_r.Next(a, b);
    public static void Seed(int s) => s_r = new Random(s);
}
public class SceneObject { public string Name = ""; }
public class AudioClip { }
public static class DeviceClock { public static DateTime UtcNow => DateTime.UtcNow; public static DateTime Now => DateTime.Now; }
