/*
 * Boots the whole game offscreen, plays a level through failure, retry and success, and saves a
 * picture at each stop. One test does it all inside a single GraphicsFixture.Run: RunUntil and
 * Frames advance the engine by simulated frames, and Draw renders the current draw list and
 * returns its pixels. Game state is set directly to reach the next popup quickly, so the steps
 * depend on their order. Problems gather in a list and are asserted after the work has returned,
 * so one wrong window does not stop the later pictures.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Tests.Support;
using Tapclear.Tutorial;
using Xunit.Abstractions;

namespace Tapclear.Desktop.Tests;

/// <summary>
/// The level screen drawn as the game draws it: the whole game boots offscreen into a level, and the head-up
/// display, the armed item, the continue offer, the fail popup and the level-complete popup are drawn and saved.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class LevelScreenRenderingTests
{
    /// <summary>
    /// Half the 1080 by 1920 screen the game lays out for; the pixel positions in the checks are in
    /// this smaller size.
    /// </summary>
    private const int W = 540, H = 960;

    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public LevelScreenRenderingTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so reaching it on the
    /// final frame still counts. The limit is in simulated time: 60 * 10 frames are ten game
    /// seconds, however long they take to run.
    /// </summary>
    private static bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            EngineLoop.RunFrame(1f / 60f);
            // Gives other threads a moment every 30 frames, as the simulated frames otherwise run
            // without a pause.
            if (i % 30 == 0)
                Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// The condition is never met, so exactly n frames run and the result means nothing.
    /// </summary>
    private static void Frames(int n) => RunUntil(() => false, n);

    private static Color[] Draw(DesktopGame game, string name, List<string> saved)
    {
        DrawList list = EngineLoop.DrawList;
        using var target = new RenderTarget2D(game.GraphicsDevice, W, H, false, SurfaceFormat.Color, DepthFormat.None);
        game.Renderer!.Render(list, target, W, H);
        // Takes the target off the device before its pixels are read and saved.
        game.GraphicsDevice.SetRenderTarget(null);
        var pixels = new Color[W * H];
        target.GetData(pixels);
        string path = Path.Combine(GraphicsFixture.OutputFolder, "level-" + name + ".png");
        using (FileStream file = File.Create(path))
            target.SaveAsPng(file, W, H);
        saved.Add(path);
        return pixels;
    }

    /// <summary>Where the dimmed frame is not the dim colour over the plain frame (pixels that did not change between two plain frames).</summary>
    private static List<string> DimProblems(Color[] plain, Color[] plainAgain, Color[] dimmed, Engine.UI.Color dim)
    {
        var problems = new List<string>();
        int compared = 0;
        // Samples every 211th pixel, 2457 of the 518400. As 211 shares no factor with the width of
        // 540, the samples move through the columns and do not stay in a few.
        for (int i = 0; i < plain.Length; i += 211)
        {
            // A pixel that differs between the two plain frames belongs to something moving, so
            // its value under the dim cannot be foretold.
            if (plain[i] != plainAgain[i])
                continue;
            compared++;
            float a = dim.a;
            // Ordinary alpha blending: a black dim with alpha 0.5 over a red of 200 should give 0
            // + 200 * 0.5 = 100. A difference of up to 3 is let through for rounding.
            int r = (int)MathF.Round(dim.r * 255f * a + plain[i].R * (1f - a));
            int g = (int)MathF.Round(dim.g * 255f * a + plain[i].G * (1f - a));
            int b = (int)MathF.Round(dim.b * 255f * a + plain[i].B * (1f - a));
            if (Math.Abs(dimmed[i].R - r) > 3 || Math.Abs(dimmed[i].G - g) > 3 || Math.Abs(dimmed[i].B - b) > 3)
            {
                // Keeps the first five mismatches, enough to show the place and colours without
                // flooding the report.
                if (problems.Count < 5)
                    problems.Add($"dim at ({i % W},{i / W}): {dimmed[i]} over {plain[i]}, expected ({r},{g},{b})");
            }
        }
        // Fewer than 2456 / 2 = 1228 still pixels would make a pass mean little, so that is a
        // problem too.
        if (compared < plain.Length / 211 / 2)
            problems.Add("too few still pixels to check the dim: " + compared);
        return problems;
    }

    /// <summary>
    /// The bounds are exclusive lower limits: (201, 186, 141) passes, (200, 186, 141) does not.
    /// </summary>
    private static bool IsCream(Color c) => c.R > 200 && c.G > 185 && c.B > 140;

    [Fact]
    public void TheLevelScreenAndItsPopupsDraw()
    {
        var saved = new List<string>();
        var failures = new List<string>();
        m_gfx.Run(game =>
        {
            EngineLoop.ResetAll();
            Engine.UI.UIDrawSystem.EnsureRegistered();
            Engine.UI.Screen.width = 1080;
            Engine.UI.Screen.height = 1920;
            // Read before the store is reset and pointed elsewhere, so the finally block can put
            // it back.
            string oldRoot = ResourceStore.Root;
            ResourceStore.Reset();
            ResourceStore.Root = RepoContent.GameBuilt;
            // Set before the preferences below are written, so the game starts from a store held
            // in memory.
            PreferenceStore.Current = new MemoryPreferenceStore();
            SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
            // The tutorials are done, so none covers the screens drawn here.
            SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialLobby, TutorialRig.DoneKey);
            SecurityPlayerPrefs.SetInt(UserDynamic.PlayerPrefsNameTutorialGame, TutorialRig.DoneKey);
            SecurityPlayerPrefs.SetInt(UserTutorial.PlayerPrefsName_ShowTutorial, TutorialRig.AllFeatures);
            var data = new MemoryLevelPlayData { coin = 1000, lastLevelNum = 20 };
            // Gives 12 of the first item and 3 of the others, so the display has both a two-digit
            // and a one-digit count to draw.
            for (int i = 0; i < 4; i++)
                data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, i, i == 0 ? 12 : 3);
            for (int i = 0; i < 3; i++)
                data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, i, 2);
            GameRig.Services.LevelData = data;
            try
            {
                SceneManager.SetStartScene(StartScene.Build);
                SceneManager.LoadStartScene();
                // Also waits for the stage change to end and the popups to be ready, since the
                // next step asks for another change. The limit is 3600 frames, one game minute.
                if (!RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage && PopupManager.Inst!.isInit, 60 * 60))
                {
                    failures.Add("never reached the lobby");
                    return 0;
                }
                StageManager.Inst!.ChangeStage(StageManager.Stage.Game);
                GameStage? stage = null;
                // The condition stores the stage on each try, so the variable holds the playing
                // stage once it is met.
                if (!RunUntil(() => (stage = GameStage.Inst) != null && stage.state == GameStage.State.Play && !StageManager.Inst.isChangingStage, 60 * 10))
                {
                    failures.Add("play never began");
                    return 0;
                }
                // Lets a game second pass after play begins before the reference picture is taken.
                Frames(60);
                Color[] plain = Draw(game, "play", saved);

                // The tutorial's dimmed layer over the level: every pixel is the layer's colour laid over what it covers.
                TutorialManager tutorial = TutorialManager.Inst!;
                tutorial.m_goSpriteBG!.SceneObject.SetActive(true);
                // One frame puts the switched-on layer into the draw list; few frames between the
                // pictures keep most pixels comparable.
                Frames(1);
                Color[] dimmed = Draw(game, "tutorial-dim", saved);
                tutorial.m_goSpriteBG.SceneObject.SetActive(false);
                Frames(1);
                // A second plain picture, taken after the dimmed one, tells DimProblems which
                // pixels changed on their own.
                Color[] plainAgain = Draw(game, "play-again", saved);
                failures.AddRange(DimProblems(plain, plainAgain, dimmed, TutorialTemplates.Dim));

                stage!.m_goConsumeIngame!.OnClickedItem(GameValue.ConsumeIngameItemType.Hammer);
                Frames(30);
                Draw(game, "item-armed", saved);
                // Disarms the hammer before the moves run out, so the continue offer is drawn
                // without it.
                stage.m_goConsumeIngame.SetStop();
                Frames(30);

                // Running out of moves is what brings up the continue offer; refusing it below
                // leads on to the fail popup.
                stage.gameSlot!.leftMoves = 0;
                RunUntil(() => PopupManager.Inst!.IsActivePopup(PopupManager.PopupType.GameContinue), 60 * 10);
                Frames(40);
                // Looks at one pixel of the window, row 520 and column 70. The fail and success
                // checks use the same column at rows 280 and 630.
                if (!IsCream(Draw(game, "continue-popup", saved)[(H / 2 + 40) * W + W / 2 - 200]))
                    failures.Add("the continue offer's window is not drawn");

                ((GameContinuePopup)PopupManager.Inst!.GetPopup(PopupManager.PopupType.GameContinue)!).OnClickedCancel();
                RunUntil(() => PopupManager.Inst.IsActivePopup(PopupManager.PopupType.GameFail), 60 * 5);
                Frames(40);
                if (!IsCream(Draw(game, "fail-popup", saved)[(H / 2 - 200) * W + W / 2 - 200]))
                    failures.Add("the fail popup's window is not drawn");

                ((GameFailPopup)PopupManager.Inst.GetPopup(PopupManager.PopupType.GameFail)!).OnClickedOk();
                // Confirming the failure starts the level again, so the stage passes through Ready
                // before it returns to Play.
                RunUntil(() => stage.state == GameStage.State.Ready, 60 * 3);
                Frames(70);
                Draw(game, "ready", saved);
                RunUntil(() => stage.state == GameStage.State.Play, 60 * 5);
                Frames(10);
                stage.gameSlot.leftMoves = 3;
                // With the goals emptied by hand, CheckMissionClear has to be called to make the
                // game notice. Three moves are left, so the level is won and not lost.
                foreach (MissionInfo m in stage.gameSlot.mission)
                    m.leftCount = 0;
                stage.gameSlot.CheckMissionClear();
                Frames(20);
                Draw(game, "complete-banner", saved);
                RunUntil(() => PopupManager.Inst.IsActivePopup(PopupManager.PopupType.GameSuccess), 60 * 30);
                Frames(100);
                Draw(game, "success-celebration", saved);
                var success = (GameSuccessPopup)PopupManager.Inst.GetPopup(PopupManager.PopupType.GameSuccess)!;
                // Waits until the content is shown and the stars have reached the stage's result,
                // so the last picture has the finished popup.
                RunUntil(() => success.isShowContent && success.shownStars >= stage.resultStarCount, 60 * 10);
                Frames(40);
                if (!IsCream(Draw(game, "success-popup", saved)[(H / 2 + 150) * W + W / 2 - 200]))
                    failures.Add("the level-complete window is not drawn");
            }
            finally
            {
                // Runs on the early returns as well, so a boot that stalls does not leave its game
                // state to the next test.
                GameRig.Reset();
                ResourceStore.Root = oldRoot;
            }
            return 0;
        });
        foreach (string p in saved)
            m_output.WriteLine("saved " + p);
        // Comes before the count, so a run that stopped early reports its reason and not just a
        // wrong number of pictures.
        Assert.Empty(failures);
        Assert.Equal(10, saved.Count);
    }
}
