using System.Diagnostics.CodeAnalysis;

namespace Tapclear.Engine;

/// <summary>Process-wide facts and requests: the user's data folder, quitting, the build kind.</summary>
public static class Application
{
    /// <summary>The data folder's name until a host names it.</summary>
    public const string DefaultDataFolderName = "engine";

    private static string s_dataFolderName = DefaultDataFolderName;
    private static string? s_pinnedDataPath;
    private static string? s_namedDataPath;

    /// <summary>
    /// The name of the user's data folder under the data home; the host sets it when it starts (a game names
    /// its own folder). A name must be one plain folder name: anything else is logged and ignored.
    /// </summary>
    public static string DataFolderName
    {
        get => s_dataFolderName;
        set
        {
            if (!IsPlainFolderName(value))
            {
                EngineLog.Error("[Application] DataFolderName : not a plain folder name, ignored: \"" + value + "\"");
                return;
            }
            s_dataFolderName = value;
            s_namedDataPath = null;
        }
    }

    /// <summary>
    /// The folder the game keeps its files in: $XDG_DATA_HOME/<see cref="DataFolderName"/>, else
    /// ~/.local/share/<see cref="DataFolderName"/>. Tests may pin it to a temporary folder; setting null
    /// returns it to the named folder.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get => s_pinnedDataPath ?? (s_namedDataPath ??= DataPathFor(s_dataFolderName));
        set => s_pinnedDataPath = value;
    }

    /// <summary>The folder the game's shipped content lies in (beside the program by default).</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

#if DEBUG
    public static bool IsDevelopmentBuild { get; set; } = true;
#else
    public static bool IsDevelopmentBuild { get; set; }
#endif

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised once when the game asks to quit; the host closes its window.</summary>
    public static event Action? QuitRequested;

    public static void Quit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    private static int s_loadsFinished;

    /// <summary>
    /// Loads the game has reported finished so far (a counter that only grows): a host that gives memory back after
    /// loading does it once the next load is over rather than guessing from the allocation alone.
    /// </summary>
    public static int LoadsFinished => Volatile.Read(ref s_loadsFinished);

    /// <summary>Tells the host that a load (a stage switch, a level's start) is over and what it left is garbage.</summary>
    public static void NotifyLoadFinished() => Interlocked.Increment(ref s_loadsFinished);

    /// <summary>Opening an address is handed to the host (a browser on the desktop); tests record it.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            EngineLog.Warning("[Application] OpenURL : not a web address, ignored");
            return;
        }
        UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    internal static void ResetQuit() => IsQuitRequested = false;

    private static string DataPathFor(string folderName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, folderName);
    }

    private static bool IsPlainFolderName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOf(Path.DirectorySeparatorChar) < 0 && name.IndexOf(Path.AltDirectorySeparatorChar) < 0;
}
