using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Xunit.Abstractions;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class BoardRenderingTests
{
    private static readonly Color32 Backdrop = new(70, 110, 170, 255);

    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public BoardRenderingTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    /// <summary>The content the game project builds beside its program (same configuration and framework).</summary>
    [Fact]
    public void LevelOneBoard_DrawsFramesBackdropOutlineAndTilesCentred()
    {
        string content = RepoContent.GameBuilt;
        (Picture pic, List<(int X, int Y, bool Used)> cells) = m_gfx.Run(game =>
        {
            EngineLoop.ResetAll();
            Engine.UI.UIDrawSystem.EnsureRegistered();
            Engine.UI.Screen.width = 1080;
            Engine.UI.Screen.height = 1920;
            string oldRoot = ResourceStore.Root;
            ResourceStore.Reset();
            ResourceStore.Root = content;
            PreferenceStore.Current = new MemoryPreferenceStore();
            CSVManager.Inst.m_mapTileInfo.Clear();
            CSVManager.Inst.Init();
            GameAtlases.Build(useCache: false);
            BoardTemplates.Register();

            var uiRoot = new SceneObject("UI Root");
            uiRoot.AddComponent<Engine.UI.UIRoot>();
            ObjectPool pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            GameSlot slot = Templates.Instantiate(BoardTemplates.GameSlotPath, uiRoot.Transform)!.GetComponent<GameSlot>()!;
            GameMap map = slot.gameMap!;
            pool.Init(map.transParentLayer, map.transParentEffect, slot.GetEventParent());
            slot.Init(CSVManager.Inst.GetLevelInfo(1)!, null);
            EngineLoop.RunFrame(1f / 60f);

            DrawList list = EngineLoop.DrawList;
            list.ClearColor = Backdrop;
            using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960, false, SurfaceFormat.Color, DepthFormat.None);
            game.Renderer!.Render(list, target, 540, 960);
            game.GraphicsDevice.SetRenderTarget(null);
            var pixels = new Color[540 * 960];
            target.GetData(pixels);
            string path = Path.Combine(GraphicsFixture.OutputFolder, "board-level-01.png");
            using (FileStream file = File.Create(path))
                target.SaveAsPng(file, 540, 960);

            // Each cell's centre on the picture, from the board's world positions (the UI root maps them).
            var result = new List<(int, int, bool)>();
            for (int y = 0; y < 9; y++)
            {
                for (int x = 0; x < 9; x++)
                {
                    System.Numerics.Vector3 w = map.GetWorldPosition(x, y);
                    System.Numerics.Vector3 r = uiRoot.Transform.InverseTransformPoint(w);
                    result.Add(((int)((540 + r.X) * 0.5f), (int)((960 - r.Y) * 0.5f), map.GetTargetFrame(x, y)!.isObjectOn));
                }
            }
            EngineLoop.ResetAll();
            CSVManager.Inst.m_mapTileInfo.Clear();
            ResourceStore.Reset();
            ResourceStore.Root = oldRoot;
            return (new Picture(540, 960, pixels, path), result);
        });
        m_output.WriteLine("saved " + pic.Path);

        static bool IsBackdrop(Color c) => Math.Abs(c.R - Backdrop.R) < 6 && Math.Abs(c.G - Backdrop.G) < 6 && Math.Abs(c.B - Backdrop.B) < 6;

        // A used cell shows its tile; a cell outside the level shows the plain background.
        foreach ((int x, int y, bool used) in cells)
            Assert.Equal(!used, IsBackdrop(pic.At(x, y)));

        // The drawn board is centred horizontally and vertically on the screen.
        int left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        for (int y = 0; y < pic.Height; y++)
        {
            for (int x = 0; x < pic.Width; x++)
            {
                if (IsBackdrop(pic.At(x, y)))
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        m_output.WriteLine($"board drawn at x {left}..{right}, y {top}..{bottom}");
        Assert.InRange((left + right) / 2f, 270f - 4f, 270f + 4f);
        Assert.InRange((top + bottom) / 2f, 480f - 8f, 480f + 8f);
    }
}
