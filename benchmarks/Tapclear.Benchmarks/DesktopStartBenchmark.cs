using System.Diagnostics;
using System.Globalization;
using Tapclear.Desktop;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// One start of the desktop program as a player starts it, on the user data folder given (empty: a first start;
/// kept from an earlier run: a warm start): the program's own run (content and font checks, notifications, the
/// window, the title card, the start scene on the shipped content and settings), every frame drawn, up to the
/// first frame drawn with the terms popup or the lobby. The game steps whole frames, so the fixed waits (splash,
/// cover) take their frames but no time: the figure is the work the player waits for, from the process's start
/// (the runtime's own start included). Run it as its own process, once per start.
/// </summary>
public static class DesktopStartBenchmark
{
    public static int Run(string dataFolder)
    {
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double main = (DateTime.UtcNow - processStart).TotalMilliseconds;
        Directory.CreateDirectory(dataFolder);
        Application.PersistentDataPath = dataFolder;
        // The content folder the desktop program's own build wrote beside it (this harness's folder holds the fonts only).
        Application.ContentPath = RepoContent.GameBuilt;
        var sw = Stopwatch.StartNew();
        double firstFrame = -1, usable = -1, drawing = 0;
        int frames = 0;
        long drawStart = 0;
        int code = Tapclear.Desktop.Program.Run(stepWholeFrames: true, prepare: game =>
        {
            EngineLoop.RenderPhase += _ => drawStart = Stopwatch.GetTimestamp();
            game.FrameDrawn += () =>
            {
                frames++;
                if (drawStart != 0)
                    drawing += Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
                drawStart = 0;
                if (firstFrame < 0)
                    firstFrame = sw.Elapsed.TotalMilliseconds;
                if (usable < 0 && IsUsable())
                {
                    usable = sw.Elapsed.TotalMilliseconds;
                    game.Exit();
                }
                else if (sw.Elapsed > TimeSpan.FromSeconds(120))
                    game.Exit();
            };
        });
        if (usable < 0)
        {
            Console.WriteLine("desktop start: no usable screen (exit code " + code.ToString(CultureInfo.InvariantCulture) + ")");
            return 1;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "desktop start to terms: {0:F0} ms from the process's start ({1:F0} ms to the program, {2:F0} ms to the first frame, {3:F0} ms more to a usable screen; {4} frames, {5:F0} ms of them listing and drawing the scene)",
            main + usable, main, firstFrame, usable - firstFrame, frames, drawing));
        return 0;
    }

    private static bool IsUsable() =>
        PopupManager.Inst is { } popups && popups.GetPopup(PopupManager.PopupType.Terms) is Popup p && p.SceneObject.ActiveInHierarchy
        || StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false };
}
