namespace Tapclear.Engine;

/// <summary>Process-wide facts and requests: the user's data folder, quitting, the build kind.</summary>
public static class Application
{
    private static string? s_persistentDataPath;

    /// <summary>
    /// The folder the game keeps its files in: $XDG_DATA_HOME/tapclear, else ~/.local/share/tapclear.
    /// Tests point it at a temporary folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= DefaultDataPath();
        set => s_persistentDataPath = value;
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

    private static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tapclear");
    }
}
