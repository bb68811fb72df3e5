using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Desktop;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// Draw submission of level 1 through the desktop renderer on a real graphics device (offscreen; software GL on
/// a machine without a graphics card). The game boots into the level as the desktop game runs it; each frame the
/// engine steps untimed, then the renderer's submission of the frame's draw list is timed, alone (the managed
/// side and the driver's taking of the calls) and with the frame finished (a read-back of one pixel waits for the
/// device), with the bytes the submission allocates.
/// </summary>
public static class DrawSubmitBenchmark
{
    private const int W = DesktopGame.DefaultWidth, H = DesktopGame.DefaultHeight;

    public static void Quick(int rounds)
    {
        Tapclear.Core.Debug.WriteToFile = false;
        using var game = new DesktopGame(null);
        game.RunOneFrame();
        if (game.Renderer is not DrawListRenderer renderer)
        {
            Console.WriteLine("draw submit: no graphics device (" + game.StartFailure + ")");
            return;
        }
        if (!EnterLevel())
        {
            Console.WriteLine("draw submit: level 1 did not start");
            return;
        }
        using var target = new RenderTarget2D(game.GraphicsDevice, W, H, false, SurfaceFormat.Color, DepthFormat.None);
        var pixel = new Microsoft.Xna.Framework.Color[1];
        var corner = new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1);
        for (int i = 0; i < 120; i++)
        {
            EngineLoop.RunFrame(1f / 60f);
            renderer.Render(EngineLoop.DrawList, target, W, H);
            target.GetData(0, corner, pixel, 0, 1);
        }
        game.GraphicsDevice.SetRenderTarget(null);

        var submit = new List<double>();
        var finished = new List<double>();
        long bytes = 0, submits = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            double s = 0, f = 0;
            for (int i = 0; i < 60; i++)
            {
                EngineLoop.RunFrame(1f / 60f);
                DrawList list = EngineLoop.DrawList;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                renderer.Render(list, target, W, H);
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                submits++;
                s += sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                renderer.Render(list, target, W, H);
                target.GetData(0, corner, pixel, 0, 1);
                sw.Stop();
                f += sw.Elapsed.TotalMilliseconds;
            }
            game.GraphicsDevice.SetRenderTarget(null);
            submit.Add(s / 60);
            finished.Add(f / 60);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "level 1 draw submit ({0} x {1}, {2} draw calls, {3} state changes): submit {4} ms, with the frame finished {5} ms, {6:F0} B per submit",
            W, H, renderer.LastDrawCalls, renderer.LastStateChanges, SearchBenchmark.Stat(submit), SearchBenchmark.Stat(finished),
            bytes / (double)Math.Max(1, submits)));
    }

    /// <summary>The real first scene on the built content, through the lobby into level 1.</summary>
    private static bool EnterLevel()
    {
        EngineLoop.ResetAll();
        Engine.UI.UIDrawSystem.EnsureRegistered();
        Engine.UI.Screen.width = 1080;
        Engine.UI.Screen.height = 1920;
        ResourceStore.Reset();
        ResourceStore.Root = RepoContent.GameBuilt;
        PreferenceStore.Current = new MemoryPreferenceStore();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        GameRig.Services.LevelData = new MemoryLevelPlayData { coin = 1000, lastLevelNum = 1 };
        EngineRandom.Seed(7);
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.LoadStartScene();
        if (!RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage && PopupManager.Inst!.isInit, 60 * 60))
            return false;
        StageManager.Inst!.ChangeStage(StageManager.Stage.Game);
        return RunUntil(() => GameStage.Inst is GameStage s && s.state == GameStage.State.Play && !StageManager.Inst.isChangingStage, 60 * 10);
    }

    private static bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            EngineLoop.RunFrame(1f / 60f);
            if (i % 30 == 0)
                Thread.Sleep(1);
        }
        return done();
    }
}
