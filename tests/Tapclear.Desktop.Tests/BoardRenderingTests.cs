/*
 * Renders whole boards offscreen at half the size of the 1080 x 1920 screen and judges them by
 * their pixels. Each test opens the shipped content, builds a slot with its pool under a UI root,
 * steps the engine loop and renders its draw list over a plain backdrop colour. Pixels and cell
 * positions are copied out of the graphics call, and the static engine state is reset before it
 * ends. The checks then run on the copies, treating any pixel that differs from the backdrop as
 * drawn.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Xunit.Abstractions;

namespace Tapclear.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the engine loop, tables and resource root are static.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class BoardRenderingTests
{
    /// <summary>
    /// The checks tell drawn from undrawn by this colour, so it must stay unlike whatever the board
    /// draws.
    /// </summary>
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
            string oldRoot = BoardContent.Open(content);

            var uiRoot = new SceneObject("UI Root");
            uiRoot.AddComponent<Engine.UI.UIRoot>();
            ObjectPool pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            GameSlot slot = Templates.Instantiate(BoardTemplates.GameSlotPath, uiRoot.Transform)!.GetComponent<GameSlot>()!;
            GameMap map = slot.gameMap!;
            // The parents come from the slot's map, so the slot is instantiated first.
            pool.Init(map.transParentLayer, map.transParentEffect, slot.GetEventParent());
            slot.Init(CSVManager.Inst.GetLevelInfo(1)!, null);
            // One frame fills the draw list that is rendered below.
            EngineLoop.RunFrame(1f / 60f);

            DrawList list = EngineLoop.DrawList;
            list.ClearColor = Backdrop;
            using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960, false, SurfaceFormat.Color, DepthFormat.None);
            game.Renderer!.Render(list, target, 540, 960);
            // The target is unbound before its pixels are read back.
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
                    // The root's origin is the middle of the screen with y pointing up, while
                    // pixels count from the top left at half size. A cell at (-200, 300) lands on
                    // pixel ((540 - 200) / 2, (960 - 300) / 2) = (170, 330).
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

        // A channel may be up to 5 steps off and still count as backdrop, which allows for
        // rounding in the render.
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
                // Only drawn pixels widen the bounds, so they end as the smallest box around the
                // board.
                if (IsBackdrop(pic.At(x, y)))
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        m_output.WriteLine($"board drawn at x {left}..{right}, y {top}..{bottom}");
        // The middle of the box is compared with the picture's middle, 270 by 480. With nothing
        // drawn the starting extremes add up to -1, giving -0.5, so an empty picture fails here
        // too.
        Assert.InRange((left + right) / 2f, 270f - 4f, 270f + 4f);
        Assert.InRange((top + bottom) / 2f, 480f - 8f, 480f + 8f);
    }

    /// <summary>
    /// A shaped board (level 2, a diamond) whose top tiles burst: while the new tiles queue above the board and fall
    /// in, nothing of them shows above any column's top cell, neither over the sky nor beside the board.
    /// </summary>
    [Fact]
    public void FallingTilesShowOnlyInsideTheirColumnsCells()
    {
        string content = RepoContent.GameBuilt;
        var shots = new List<Picture>();
        var columns = new List<(int X, int Left, int Right, int TopEdge)>();
        bool refilled = false;
        m_gfx.Run(game =>
        {
            string oldRoot = BoardContent.Open(content);
            EngineRandom.Seed(5);

            var uiRoot = new SceneObject("UI Root");
            uiRoot.AddComponent<Engine.UI.UIRoot>();
            ObjectPool pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            GameSlot slot = Templates.Instantiate(BoardTemplates.GameSlotPath, uiRoot.Transform)!.GetComponent<GameSlot>()!;
            GameMap map = slot.gameMap!;
            pool.Init(map.transParentLayer, map.transParentEffect, slot.GetEventParent());
            slot.Init(CSVManager.Inst.GetLevelInfo(2)!, null);
            slot.PlayGameStart();
            for (int i = 0; i < 30; i++)
                EngineLoop.RunFrame(1f / 60f);

            (int, int) Pixel(int x, int y, float dx, float dy)
            {
                // The offsets are in root units from the cell's centre, dy upwards, and are halved
                // with the rest: 57 up becomes 28.5 pixels.
                System.Numerics.Vector3 r = uiRoot.Transform.InverseTransformPoint(map.GetWorldPosition(x, y));
                return ((int)((540 + r.X + dx) * 0.5f), (int)((960 - r.Y - dy) * 0.5f));
            }

            // Every used column loses its top tile.
            for (int x = 0; x < 9; x++)
            {
                int top = -1;
                // Stops at the first used cell from row 0 down, which in a shaped board differs
                // from column to column.
                for (int y = 0; y < 9 && top < 0; y++)
                {
                    if (map.GetTargetFrame(x, y)?.isObjectOn == true)
                        top = y;
                }
                // A column with no used cell has no top edge to guard and is left out of the
                // checks.
                if (top < 0)
                    continue;
                (int left, int edge) = Pixel(x, top, -40f, 57f);
                (int right, _) = Pixel(x, top, 40f, 57f);
                // Left and right lie 40 units either side of the centre, a strip about 40 pixels
                // wide inside the column.
                columns.Add((x, left, right, edge));
                // Taken away without a burst, so only tiles are drawn near the top edges.
                map.GetTargetTile(x, top)!.ReturnObject();
            }
            // Taking tiles away leaves gaps; this call sets off the drop that the pictures follow.
            map.CheckDropTile();
            // Eight pictures four frames apart cover the first 32 frames, a little over half a
            // second of falling.
            for (int shot = 0; shot < 8; shot++)
            {
                for (int i = 0; i < 4; i++)
                    EngineLoop.RunFrame(1f / 60f);
                DrawList list = EngineLoop.DrawList;
                list.ClearColor = Backdrop;
                using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960, false, SurfaceFormat.Color, DepthFormat.None);
                game.Renderer!.Render(list, target, 540, 960);
                game.GraphicsDevice.SetRenderTarget(null);
                var pixels = new Color[540 * 960];
                target.GetData(pixels);
                string path = Path.Combine(GraphicsFixture.OutputFolder, $"board-refill-{shot}.png");
                using (FileStream file = File.Create(path))
                    target.SaveAsPng(file, 540, 960);
                shots.Add(new Picture(540, 960, pixels, path));
            }
            // The rest of the fall gets at most 120 more frames and ends early once the turn is
            // over.
            for (int i = 0; i < 120 && map.isPlayingTurn; i++)
                EngineLoop.RunFrame(1f / 60f);
            refilled = true;
            for (int y = 0; y < 9; y++)
            {
                for (int x = 0; x < 9; x++)
                {
                    // One used cell without a tile is enough to call the refill incomplete.
                    if (map.GetTargetFrame(x, y)?.isObjectOn == true && map.GetTargetTile(x, y) == null)
                        refilled = false;
                }
            }
            EngineLoop.ResetAll();
            CSVManager.Inst.m_mapTileInfo.Clear();
            ResourceStore.Reset();
            ResourceStore.Root = oldRoot;
            return 0;
        });

        static bool IsBackdrop(Color c) => Math.Abs(c.R - Backdrop.R) < 6 && Math.Abs(c.G - Backdrop.G) < 6 && Math.Abs(c.B - Backdrop.B) < 6;

        // Without columns the loops below would check nothing and pass.
        Assert.NotEmpty(columns);
        foreach (Picture pic in shots)
        {
            // From two cells above each column's top edge down to a few pixels short of it (the outline's width).
            foreach ((int x, int left, int right, int edge) in columns)
            {
                // A cell is 57 pixels high here, so 114 is two cells. An edge at 200 checks rows
                // 86 to 193; near the top of the picture the range is cut at row 0.
                for (int py = Math.Max(0, edge - 114); py < edge - 6; py++)
                {
                    for (int px = left; px <= right; px++)
                        Assert.True(IsBackdrop(pic.At(px, py)), $"column {x}: pixel ({px},{py}) above its top cell drawn in {pic.Path}");
                }
            }
        }
        // Shows that tiles really came in, since a board where nothing fell would also keep the
        // strips above it clear.
        Assert.True(refilled, "the board was not refilled");
    }
}
