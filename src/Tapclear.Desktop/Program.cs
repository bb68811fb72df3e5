using Tapclear.App;
using Tapclear.Core;
using Tapclear.Desktop.Services;
using Tapclear.Engine;
using Tapclear.Net;
using Tapclear.Services;

namespace Tapclear.Desktop;

public static class Program
{
    /// <summary>The exit code of a start refused because the content or the fonts are broken.</summary>
    public const int StartFailedExitCode = 1;

    public static int Main(string[] args) => Run();

    /// <summary>
    /// The game's run, as the program starts it: the content and fonts checked, the desktop's notifications
    /// connected, the window opened on the start scene. <paramref name="prepare"/> gets the game before it runs
    /// (a timed start watches its frames); see <see cref="DesktopGame"/> for <paramref name="stepWholeFrames"/>.
    /// </summary>
    public static int Run(bool stepWholeFrames = false, Action<DesktopGame>? prepare = null)
    {
        Application.DataFolderName = DesktopGame.DataFolder;
        Debug.RouteEngineLog();
        StartupJitProfile.Begin();
        // The checks read every table, string table and font: they run on the workers while the window's platform
        // is set up (its window stays hidden until the game runs), and a broken installation is refused before it shows.
        Task<List<string>> checks = Task.Run(() => StartupProblems());
        // The server list's first read sets up the address and network parsers: done beside the window's set-up too.
        ServerSettings.ReadAhead();
        using var game = new DesktopGame(StartScene.Build, showStartCard: true, stepWholeFrames);
        List<string> problems = checks.Result;
        if (problems.Count > 0)
            return Refuse(problems, Console.Error);
        // Notifications that fall due while the game runs go to the desktop's notification service.
        using var notifications = new DBusNotificationPoster();
        ThirdPartyServices.notifications = new ScheduledNotifications(notifications);
        StartupJitProfile.EndWhenUsable(game);
        prepare?.Invoke(game);
        game.Run();
        return game.StartFailure == null ? 0 : Refuse([game.StartFailure], Console.Error);
    }

    /// <summary>What keeps the game from starting, checked before a window opens: the content folder and the fonts.</summary>
    public static List<string> StartupProblems(string? fontFolder = null)
    {
        // The fonts are read on a worker beside the content; their problem follows the content's.
        Task<string?> fontCheck = Task.Run(() =>
        {
            using FontLibrary? fonts = FontLibrary.Load(fontFolder, out string? fontProblem);
            return fontProblem;
        });
        List<string> problems = ContentCheck.Problems();
        if (fontCheck.Result is { } problem)
            problems.Add(problem);
        return problems;
    }

    /// <summary>Names every problem on the error output and in the log; gives the exit code of a refused start.</summary>
    public static int Refuse(IEnumerable<string> problems, TextWriter error)
    {
        error.WriteLine("Tapclear cannot start:");
        foreach (string problem in problems)
        {
            error.WriteLine("  " + problem);
            Debug.LogError("[Program] cannot start: " + problem);
        }
        return StartFailedExitCode;
    }
}
