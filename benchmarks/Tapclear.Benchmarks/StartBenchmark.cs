using System.Diagnostics;
using System.Globalization;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// One start of the real first scene, painted and with its sounds, headless, on the user data folder given
/// (empty: a first start; kept from an earlier run: a warm start), up to the terms popup or the lobby. The fake
/// clock steps the fixed waits (splash, cover), so the wall time is the start's own work, the wait for the
/// worker threads included. One start per process: the painted atlas and the sounds stay in memory. The desktop
/// program's own steps before the scene (its checks, the window) are timed by <see cref="DesktopStartBenchmark"/>.
/// </summary>
public static class StartBenchmark
{
    public static void Run(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        Tapclear.Core.Debug.WriteToFile = false;
        Tapclear.Core.Debug.WriteToConsole = false;
        string content = RepoContent.Built;
        var sw = Stopwatch.StartNew();
        Application.PersistentDataPath = dataFolder;
        // As the desktop program starts: what the runtime compiled in the last start is compiled again on a worker.
        Tapclear.Desktop.StartupJitProfile.Begin();
        using var host = new HeadlessHost();
        StartScene.UseAssets = true;
        // The shipped server list, as the game reads it in the start scene's first frame.
        TestContent.Use(content);
        SceneManager.SetStartScene(StartScene.Build);
        sw.Restart();
        SceneManager.LoadStartScene();
        long frames = 0;
        while (sw.Elapsed < TimeSpan.FromSeconds(120))
        {
            host.StepFrame();
            frames++;
            if (Tapclear.Desktop.StartupJitProfile.StartIsUsable())
                break;
        }
        // As the program does after the frame that shows it.
        _ = Tapclear.Desktop.StartupJitProfile.End();
        // The window would upload the atlases at the first draws: a warm start reads their pixels from the copies
        // then (the headless host draws nothing), so that read is counted here as the renderer does it.
        long read = ReadAtlasPixels();
        sw.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "start to terms: {0:F0} ms wall, {1} frames, {2:F1} s game time, {3:F1} MB of atlas pixels read",
            sw.Elapsed.TotalMilliseconds, frames, GameClock.Time, read / 1e6));
        WaitForAtlasCopy(dataFolder);
    }

    /// <summary>
    /// Reads the pixels of every atlas not held in memory from its source in bands of rows, as the renderer's upload
    /// does; gives the bytes read.
    /// </summary>
    private static long ReadAtlasPixels()
    {
        long total = 0;
        byte[] band = new byte[256 * 2048 * 4];
        foreach (Atlas? atlas in new[] { Tapclear.Assets.GameAtlases.Main, Tapclear.Frame.FramePainter.Main, Tapclear.Assets.LevelPainter.Main })
        {
            if (atlas == null || atlas.Texture.HoldsPixels || atlas.Texture.PixelSource is not { } source)
                continue;
            using Stream? stream = source();
            if (stream == null)
                continue;
            int n;
            while ((n = stream.Read(band, 0, band.Length)) > 0)
                total += n;
        }
        return total;
    }

    /// <summary>
    /// A first start writes the painted atlas's copy on a worker after the atlas is up; the game keeps running
    /// meanwhile, this process would end before it is written, and every later start would paint again. Waits
    /// for the copy (at most a minute), so that the next start on the folder is a warm one.
    /// </summary>
    private static void WaitForAtlasCopy(string dataFolder)
    {
        string copy = Path.Combine(dataFolder, "cache", "atlas",
            "v" + Tapclear.Assets.GameAtlases.PainterVersion.ToString(CultureInfo.InvariantCulture), Tapclear.Assets.GameAtlases.MainAtlasName + ".txt");
        var wait = Stopwatch.StartNew();
        while (!File.Exists(copy) && wait.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(50);
    }
}
