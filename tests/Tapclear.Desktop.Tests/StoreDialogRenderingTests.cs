/*
 * Drives the game frame by frame from its start scene to the lobby and into a purchase, then
 * checks the rendered dialog and the result of cancelling it. All of this happens inside one
 * GraphicsFixture.Run callback, in which each wait is a RunUntil with a frame limit. A problem
 * found there is kept in a string that is asserted after Run returns. The engine, resource and
 * preference state is static, so it is set up before the scene loads, and the finally block resets
 * the game and restores the resource root.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Services;

namespace Tapclear.Desktop.Tests;

/// <summary>
/// The local test store's purchase dialog drawn as the game draws it: the game boots offscreen against a local
/// test server address, a purchase starts, and the Buy / Cancel dialog with the product and its price is saved.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class StoreDialogRenderingTests
{
    /// <summary>
    /// Half the 1080 x 1920 screen each way, so a point on the screen lands at half its coordinates
    /// in the picture.
    /// </summary>
    private const int W = 540, H = 960;

    private readonly GraphicsFixture m_gfx;

    public StoreDialogRenderingTests(GraphicsFixture gfx) => m_gfx = gfx;

    /// <summary>
    /// Steps the game by a fixed 1/60 second, so 60 * 60 frames are one minute of game time however
    /// fast they run. The condition is tested before each frame and once more after the last, so
    /// one met by the final frame still counts, and one already true runs no frame.
    /// </summary>
    private static bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            EngineLoop.RunFrame(1f / 60f);
            // Frames here can run faster than real time; the short sleep gives work on other
            // threads a chance to finish.
            if (i % 30 == 0)
                Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void TheTestStoresDialogDrawsAboveTheLobby()
    {
        string? failure = null;
        string path = Path.Combine(GraphicsFixture.OutputFolder, "store-dialog.png");
        m_gfx.Run(game =>
        {
            EngineLoop.ResetAll();
            Engine.UI.UIDrawSystem.EnsureRegistered();
            Engine.UI.Screen.width = 1080;
            Engine.UI.Screen.height = 1920;
            string oldRoot = ResourceStore.Root;
            ResourceStore.Reset();
            ResourceStore.Root = RepoContent.GameBuilt;
            // A local test server address nobody answers on: the login gives up, the test store still opens its dialog.
            ResourceStore.AddMemory(ServerSettings.ResourcePath, Encoding.UTF8.GetBytes(
                "<servers selected=\"LocalTestServer\"><server kind=\"LocalTestServer\" url=\"http://127.0.0.1:9/htdocs/gamefizzle/\" ip=\"http://127.0.0.1:9/htdocs/gamefizzle/\" /></servers>"));
            PreferenceStore.Current = new MemoryPreferenceStore();
            SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
            try
            {
                SceneManager.SetStartScene(StartScene.Build);
                SceneManager.LoadStartScene();
                // The order of the tests matters: the stage manager may still be null in the first
                // frames, and PopupManager is read only once the lobby has been reached.
                if (!RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage && PopupManager.Inst!.isInit, 60 * 60))
                {
                    failure = "never reached the lobby";
                    return 0;
                }
                // The result is ignored on purpose: popups get up to 20 seconds of game time to go
                // away, and the purchase starts either way.
                RunUntil(() => PopupManager.Inst!.isPopupEmpty, 60 * 20);
                CSVInAppPurchaseInfo row = CSVManager.Inst.inAppPurchaseInfo.Values.First(r => r.googleKey == "tapclear.coin.pack03");
                // A list and not a flag, so that a second callback would show up in the count.
                var results = new List<bool>();
                ThirdPartyManager.Inst!.Purchase(row, (ok, _) => results.Add(ok));
                if (!RunUntil(() => PopupManager.Inst!.IsActivePopup(PopupManager.PopupType.NoticeYesNo), 60 * 5))
                {
                    failure = "the store dialog never opened";
                    return 0;
                }
                // The condition is never true, so this runs exactly 60 frames and gives the dialog
                // a second of game time before it is drawn.
                RunUntil(() => false, 60);
                using var target = new RenderTarget2D(game.GraphicsDevice, W, H, false, SurfaceFormat.Color, DepthFormat.None);
                game.Renderer!.Render(EngineLoop.DrawList, target, W, H);
                // The target has to be unbound before its pixels can be read back.
                game.GraphicsDevice.SetRenderTarget(null);
                var pixels = new Color[W * H];
                target.GetData(pixels);
                using (FileStream file = File.Create(path))
                    target.SaveAsPng(file, W, H);
                // Row 480, column 270 - 150 = 120, so index 480 * 540 + 120 = 259320: left of the
                // centre, at half height. A light, warm colour there counts as the dialog's
                // window.
                Color window = pixels[(H / 2) * W + W / 2 - 150];
                if (!(window.R > 200 && window.G > 185 && window.B > 140))
                    failure = "the dialog's window is not drawn: " + window;

                // Cancel ends the purchase with one failed callback and no waiting indicator.
                ((NoticeYesNoPopup)PopupManager.Inst!.GetPopup(PopupManager.PopupType.NoticeYesNo)!).OnClickedNo();
                RunUntil(() => results.Count > 0, 60 * 5);
                if (results.Count != 1 || results[0] || PopupManager.Inst.loadingCount != 0)
                    failure = "cancel gave " + string.Join(",", results) + " with " + PopupManager.Inst.loadingCount + " waiting";
            }
            finally
            {
                // Runs on the early returns as well, so a failed wait does not leave the booted
                // game behind for the next test.
                GameRig.Reset();
                ResourceStore.Root = oldRoot;
            }
            return 0;
        });
        Assert.True(failure == null, failure);
        Assert.True(File.Exists(path));
    }
}
