/*
 * Renders draw lists through the real graphics device and judges the result by reading pixels
 * back. Most tests build a DrawList in virtual 1080 x 1920 coordinates, have the fixture capture
 * it at some window size, and scale the expected positions by the same factor before sampling.
 * Work that touches the game, its fonts or its device goes through the fixture's Run, which hands
 * back plain values to assert on. The renderer belongs to the shared game, so its counters carry
 * over between tests and are compared with a value read beforehand.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Assets;
using Tapclear.Engine;
using Xunit.Abstractions;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class RenderingTests
{
    /// <summary>
    /// Fully saturated colours, so that a test can tell them apart by channel even where edges are
    /// blended.
    /// </summary>
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public RenderingTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    /// <summary>
    /// Painted inside Run because the layout measures its text with the game's own fonts.
    /// </summary>
    private DrawList FirstScene() => m_gfx.Run(game =>
    {
        var list = new DrawList();
        FirstScenePainter.Paint(list, new FontTextMeasurer(game.Fonts!));
        return list;
    });

    /// <summary>
    /// Matches the body of white text; saturated colours and the darker blended rim of a glyph fail
    /// on at least one channel.
    /// </summary>
    private static bool Bright(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [Fact]
    public void FirstScene_ShowsPanelTitleAndEveryLineCentred()
    {
        Picture pic = m_gfx.Capture(FirstScene(), 540, 960, "first-scene.png");
        m_output.WriteLine("saved " + pic.Path);
        // Virtual to captured pixels: 540 / 1080 = 0.5.
        const float s = 0.5f;

        Assert.True(Picture.Near(pic.At(10, 10), FirstScenePainter.Background));
        RectF panel = FirstScenePainter.PanelRect;
        Assert.True(Picture.Near(pic.At((int)((panel.X + 10) * s), (int)((panel.Y + 10) * s)), FirstScenePainter.PanelColor));
        // Below the panel there is only the background.
        Assert.True(pic.All(new Rectangle(0, (int)(panel.Bottom * s) + 2, 540, 40), c => Picture.Near(c, FirstScenePainter.Background)));

        var title = new Rectangle(0, (int)(FirstScenePainter.TitleTop * s), 540, (int)(FirstScenePainter.TitleSize * s));
        // The counts are lower bounds on ink in the band, so small changes in glyph rasterising do
        // not fail the test.
        Assert.True(pic.Count(title, Bright) > 300, "title fill");
        Assert.True(pic.Count(title, c => c.R < 160 && c.G < 70 && c.B < 40) > 150, "title outline");

        for (int i = 0; i < FirstScenePainter.Lines.Length; i++)
        {
            // Rows are found from the same constants the painter uses, so a changed layout moves
            // the sampled bands with it.
            int top = (int)((FirstScenePainter.FirstLineTop + i * FirstScenePainter.LineStep) * s);
            var line = new Rectangle(0, top, 540, (int)(FirstScenePainter.LineSize * s) + 2);
            Assert.True(pic.Count(line, Bright) > 150, "line " + i);
            // The layout centred the run with the measurer's width; the drawn run must sit centred too.
            int left = int.MaxValue, right = int.MinValue;
            // Finds the outermost bright columns of the row. Their midpoint should be 270, half of
            // 540, within 3 pixels. A row without ink has already failed the count above.
            for (int y = line.Top; y < line.Bottom; y++)
                for (int x = 0; x < 540; x++)
                    if (Bright(pic.At(x, y))) { left = Math.Min(left, x); right = Math.Max(right, x); }
            // (The Japanese line ends in a full-width mark whose ink sits at the left of its em box.)
            if (!FirstScenePainter.Lines[i].EndsWith('！'))
                Assert.InRange((left + right) / 2f, 270f - 3f, 270f + 3f);
        }
    }

    [Fact]
    public void TheWindow_RunsTheEngineFrameAtSixtyFramesAndDrawsTheFirstScene()
    {
        (string title, bool resizable, bool fixedStep, double fps, Picture pic) = m_gfx.Run(game =>
        {
            // The engine loop is static, so it is reset before the scene is set up and again once
            // the pixels are read; otherwise state would pass between this test and others.
            EngineLoop.ResetAll();
            TextMetrics.Measurer = new FontTextMeasurer(game.Fonts!);
            // The start scene has to be registered before it is loaded.
            SceneManager.SetStartScene(Desktop.FirstScene.Build);
            SceneManager.LoadStartScene();
            game.RunOneFrame();
            game.RunOneFrame();
            // What the window's update left in the engine's draw list, drawn as its Draw does.
            using var target = new RenderTarget2D(game.GraphicsDevice, DesktopGame.DefaultWidth, DesktopGame.DefaultHeight);
            game.Renderer!.Render(EngineLoop.DrawList, target, target.Width, target.Height);
            // The target is unbound before it is read back, as a render target should not be read
            // while it is still the one being drawn to.
            game.GraphicsDevice.SetRenderTarget(null);
            var pixels = new Color[target.Width * target.Height];
            target.GetData(pixels);
            EngineLoop.ResetAll();
            Assert.Equal((540, 960), (Engine.UI.Screen.width, Engine.UI.Screen.height));
            return (game.Window.Title, game.Window.AllowUserResizing, game.IsFixedTimeStep,
                1.0 / game.TargetElapsedTime.TotalSeconds, new Picture(target.Width, target.Height, pixels, null));
        });
        Assert.Equal("Tapclear", title);
        Assert.True(resizable);
        Assert.True(fixedStep);
        // A range, because TimeSpan counts in ticks of 100 ns: a sixtieth of a second is stored as
        // about 166,667 ticks, which gives 59.9999 frames.
        Assert.InRange(fps, 59.99, 60.01);
        RectF p = FirstScenePainter.PanelRect;
        Assert.True(Picture.Near(pic.At(2, 2), FirstScenePainter.Background));
        // Halved for the 540 x 960 target, then moved 5 pixels inwards from the panel's lower left
        // corner.
        Assert.True(Picture.Near(pic.At((int)(p.X / 2) + 5, (int)(p.Bottom / 2) - 5), FirstScenePainter.PanelColor));
        Assert.True(pic.Count(new Rectangle(0, (int)(FirstScenePainter.TitleTop / 2), 540, FirstScenePainter.TitleSize / 2), Bright) > 300);
    }

    /// <summary>
    /// The sizes cover the three shapes. 800 x 600 has scale 0.3125 and bars at the sides; 540 x
    /// 1300 has scale 0.5 and a picture 960 high, leaving 170 pixels above and below; 1080 x 1920
    /// fits exactly, so the bar rectangles are empty.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(540, 1300)]
    [InlineData(1080, 1920)]
    public void Letterbox_KeepsTheAspectWithBlackBars(int width, int height)
    {
        Picture pic = m_gfx.Capture(FirstScene(), width, height, $"letterbox-{width}x{height}.png");
        Letterbox box = Letterbox.Fit(width, height, 1080, 1920);
        // Exact zero rather than near black: nothing of the scene may bleed into a bar.
        static bool Black(Color c) => c.R == 0 && c.G == 0 && c.B == 0;

        Assert.True(pic.All(new Rectangle(0, 0, box.X, height), Black));
        Assert.True(pic.All(new Rectangle(box.Right, 0, width - box.Right, height), Black));
        Assert.True(pic.All(new Rectangle(0, 0, width, box.Y), Black));
        Assert.True(pic.All(new Rectangle(0, box.Bottom, width, height - box.Bottom), Black));
        // The virtual screen fills the box edge to edge.
        Assert.True(Picture.Near(pic.At(box.X, box.Y), FirstScenePainter.Background));
        // Right and Bottom are exclusive, so the last pixel of the box is one less.
        Assert.True(Picture.Near(pic.At(box.Right - 1, box.Bottom - 1), FirstScenePainter.Background));
        RectF panel = FirstScenePainter.PanelRect;
        // 20 virtual pixels inside the panel is still about 6 captured pixels at scale 0.3125,
        // clear of the edge.
        Assert.True(Picture.Near(pic.At(box.X + (int)((panel.X + 20) * box.Scale), box.Y + (int)((panel.Bottom - 20) * box.Scale)),
            FirstScenePainter.PanelColor));
    }

    [Fact]
    public void Clips_NestByIntersection_RestoreOnPop_AndNeverReachTheBars()
    {
        var list = new DrawList { ClearColor = Blue };
        list.PushClip(new RectF(100, 100, 400, 400));
        // The first clip spans 100 to 500 on both axes and this one 300 to 700, so together they
        // leave 300 to 500.
        list.PushClip(new RectF(300, 300, 400, 400));
        // Far larger than the screen, so the red that shows is the clip region itself.
        list.AddRect(new RectF(-1000, -1000, 4000, 4000), Red);
        list.PopClip();
        // With the outer clip back in force, a rectangle from 0 to 200 shows from 100 to 200.
        list.AddRect(new RectF(0, 0, 200, 200), Green);
        list.PopClip();
        // Drawn without a clip and wider than the screen on both sides: the letterbox alone has to
        // keep it off the bars.
        list.AddRect(new RectF(-1000, 1700, 4000, 1000), Color32.White);
        Picture pic = m_gfx.Capture(list, 800, 600, "clips.png");
        Letterbox box = Letterbox.Fit(800, 600, 1080, 1920);
        // Samples at a virtual position: scaled, then shifted by the box's corner.
        Color At(float vx, float vy) => pic.At(box.X + (int)(vx * box.Scale), box.Y + (int)(vy * box.Scale));

        Assert.True(Picture.Near(At(400, 400), Red));            // inside both
        Assert.True(Picture.Near(At(250, 450), Blue));           // inside the outer only
        Assert.True(Picture.Near(At(600, 600), Blue));           // inside the inner only
        Assert.True(Picture.Near(At(150, 150), Green));          // outer region again after the pop
        Assert.True(Picture.Near(At(50, 50), Blue));             // outside the outer
        Assert.True(Picture.Near(At(540, 1800), Color32.White)); // unclipped again
        Assert.True(pic.All(new Rectangle(0, 0, box.X, 600), c => c == Color.Black));
        Assert.True(pic.All(new Rectangle(box.Right, 0, 800 - box.Right, 600), c => c == Color.Black));
    }

    [Fact]
    public void Text_ScalesAndRotatesAroundItsPosition_WithOutlineAndShadow()
    {
        const string word = "Tapclear";
        var list = new DrawList { ClearColor = Color32.Black };
        // The plain word is the yardstick for the doubled and the turned one. The words stand far
        // enough apart to be measured in separate bands.
        list.AddText(word, 0, word.Length, 40, new System.Numerics.Vector2(100, 100), Color32.White);
        list.AddText(word, 0, word.Length, 40, new System.Numerics.Vector2(100, 300), Color32.White, scale: 2f);
        list.AddText(word, 0, word.Length, 40, new System.Numerics.Vector2(900, 700), Color32.White, rotation: MathF.PI / 2f);
        list.AddText(word, 0, word.Length, 40, new System.Numerics.Vector2(100, 1300), Color32.White,
            outlineWidth: 4f, outlineColor: Red);
        list.AddText(word, 0, word.Length, 40, new System.Numerics.Vector2(100, 1600), Color32.White,
            outlineWidth: 6f, outlineColor: Green, shadowOnly: true);
        Picture pic = m_gfx.Capture(list, 1080, 1920, "text-transforms.png");

        // Smallest rectangle around the matching pixels. The extremes are inclusive, hence the +
        // 1: columns 3 to 5 give a width of 3. With no match the result is empty.
        Rectangle Ink(Rectangle area, Func<Color, bool> match)
        {
            int l = int.MaxValue, t = int.MaxValue, r = int.MinValue, b = int.MinValue;
            for (int y = area.Top; y < area.Bottom; y++)
                for (int x = area.Left; x < area.Right; x++)
                    if (match(pic.At(x, y))) { l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x); b = Math.Max(b, y); }
            return l == int.MaxValue ? Rectangle.Empty : new Rectangle(l, t, r - l + 1, b - t + 1);
        }

        Rectangle plain = Ink(new Rectangle(0, 80, 1080, 100), Bright);
        Rectangle doubled = Ink(new Rectangle(0, 280, 1080, 160), Bright);
        Assert.InRange(doubled.Width / (float)plain.Width, 1.9f, 2.1f);
        Assert.InRange(doubled.Height / (float)plain.Height, 1.8f, 2.2f);
        // The gap between the position and the first ink doubles with the text. Scaling about the
        // word's centre would instead push the left edge below 100.
        Assert.InRange(doubled.Left - 100, 0, 2 * (plain.Left - 100) + 3); // scaled about the position

        // A quarter turn (y down) runs the word downwards from the position, its body to the left.
        Rectangle turned = Ink(new Rectangle(700, 650, 300, 500), Bright);
        // Turned by 90 degrees, the word's length becomes its height.
        Assert.InRange(turned.Height / (float)plain.Width, 0.95f, 1.05f);
        // One pixel of slack around the position (900, 700) for blended edges.
        Assert.True(turned.Right <= 901 && turned.Top >= 699, turned.ToString());

        Rectangle fill = Ink(new Rectangle(0, 1280, 1080, 100), Bright);
        Rectangle ring = Ink(new Rectangle(0, 1280, 1080, 100), c => c.R > 200 && c.G < 60 && c.B < 60);
        // The outline of width 4 has to stand out by about 4 pixels on the sides measured here.
        Assert.InRange(fill.Left - ring.Left, 3, 5);
        Assert.InRange(ring.Right - fill.Right, 3, 5);
        Assert.InRange(fill.Top - ring.Top, 3, 5);

        Rectangle face = Ink(new Rectangle(0, 1580, 1080, 100), Bright);
        Rectangle shadow = Ink(new Rectangle(0, 1580, 1080, 100), c => c.G > 200 && c.R < 60);
        Assert.InRange(shadow.Right - face.Right, 5, 7);
        Assert.InRange(shadow.Bottom - face.Bottom, 5, 7);
        // This tells a shadow from an outline: a copy shifted right by 6 begins 6 pixels after the
        // face, whereas a ring of width 6 would begin before it.
        Assert.InRange(shadow.Left - face.Left, 5, 7);
    }

    [Fact]
    public void TextSpreadOverSeveralSmallGlyphPages_DrawsThePixelsOfOneLargePage()
    {
        // 62 glyphs, cut below into runs of 16, 16, 16 and 14.
        const string glyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var list = new DrawList { ClearColor = Color32.Black };
        float y = 20;
        foreach (int size in new[] { 36, 70, 110 })
        {
            for (int part = 0; part < glyphs.Length; part += 16)
            {
                // The runs starting at 0 and 32 get an outline and the other two none, so both
                // kinds of glyph are spread over the pages.
                list.AddText(glyphs, part, Math.Min(16, glyphs.Length - part), size, new System.Numerics.Vector2(20, y), Color32.White,
                    outlineWidth: part % 32 == 0 ? 3f : 0f, outlineColor: Red);
                // Twelve rows at 1.2 times their size add up to about 1037 pixels, so they end
                // near y = 1057, well inside the target.
                y += size * 1.2f;
            }
        }
        (Color[] pixels, int pages) Draw(int pageSize) => m_gfx.Run(game =>
        {
            using FontLibrary fonts = FontLibrary.Load(null, out _, fallbacksWhenNeeded: true, pageSize)!;
            using var renderer = new DrawListRenderer(game.GraphicsDevice, fonts, null);
            // The fonts, renderer and target are new for each call and the draw list is shared,
            // which leaves the page size as the difference between the two pictures.
            using var target = new RenderTarget2D(game.GraphicsDevice, 1080, 1920, false, SurfaceFormat.Color, DepthFormat.None);
            renderer.Render(list, target, 1080, 1920);
            game.GraphicsDevice.SetRenderTarget(null);
            var read = new Color[1080 * 1920];
            target.GetData(read);
            // The pages are counted after rendering, when the glyphs in the list have been placed.
            return (read, fonts.Fonts.Atlases.Count);
        });

        (Color[] large, int largePages) = Draw(1024);
        (Color[] small, int smallPages) = Draw(FontLibrary.GlyphPageSize);
        // Checks the premise first: unless one picture used a single page and the other several,
        // equal pixels would prove nothing.
        Assert.Equal(1, largePages);
        Assert.True(smallPages >= 2, smallPages + " page(s)");
        Assert.True(large.AsSpan().SequenceEqual(small), "the pixels differ");
        // Two blank pictures would be equal too, so some text must really have been drawn.
        Assert.Contains(small, c => Bright(c));
    }

    [Fact]
    public void Textures_UploadOnce_FollowTheirVersion_AndAreDroppedWhenReleased()
    {
        // Sixteen bytes are 2 x 2 pixels of 4 channels; i % 4 picks the channel, in the order R,
        // G, B, A.
        static byte[] Solid(Color32 c) => Enumerable.Range(0, 16).Select(i => (i % 4) switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A }).ToArray();
        var texture = new EngineTexture("solid", 2, 2, Solid(Red)) { Linear = false };
        var list = new DrawList { ClearColor = Blue };
        list.AddRect(new RectF(0, 0, 1080, 1920), Color32.White, texture);
        // The count runs on in the shared renderer, so the test looks at how far it rises.
        int Uploads() => m_gfx.Run(g => g.Renderer!.TextureUploads);

        int before = Uploads();
        // 90 x 160 has the shape of the virtual screen, so there are no bars and (45, 80) is the
        // centre. Two captures of unchanged pixels must cost one upload.
        Assert.True(Picture.Near(m_gfx.Capture(list, 90, 160).At(45, 80), Red));
        Assert.True(Picture.Near(m_gfx.Capture(list, 90, 160).At(45, 80), Red));
        Assert.Equal(before + 1, Uploads());

        // The same texture object with new content: the next capture has to upload it again
        // instead of reusing the cached copy.
        texture.SetPixels(Solid(Green));
        Assert.True(Picture.Near(m_gfx.Capture(list, 90, 160).At(45, 80), Green));
        Assert.Equal(before + 2, Uploads());

        int cached = m_gfx.Run(g => g.Renderer!.CachedTextures);
        texture.Release();
        // The draw list still names the released texture, yet nothing of it may show: the blue
        // clear colour comes through. The cache count is compared after this capture.
        Assert.True(Picture.Near(m_gfx.Capture(list, 90, 160).At(45, 80), Blue));
        Assert.Equal(cached - 1, m_gfx.Run(g => g.Renderer!.CachedTextures));
    }

    /// <summary>
    /// One scene is blurred with different settings, and the width of the grey band at a hard edge
    /// serves as the measure of the blur.
    /// </summary>
    [Fact]
    public void Blur_SoftensWhatCameBefore_StrongerWithMorePasses_AndSparesWhatFollows()
    {
        // Width in pixels of the soft band across a hard white/black edge at x = 270, and the value
        // just right of the edge. A fading blur carries its strength in Scale.
        (int width, int justRight) Edge(int interpolation, int downsample, int iterations, float strength, string name)
        {
            var list = new DrawList { ClearColor = Color32.Black };
            list.AddRect(new RectF(0, 0, 540, 1920), Color32.White);
            // Add returns a reference to the stored command, so the settings are written in place,
            // before the next command is added.
            ref DrawCommand blur = ref list.Add(DrawOp.Blur);
            blur.BlurInterpolation = interpolation;
            blur.BlurDownsample = downsample;
            blur.BlurIterations = iterations;
            blur.Scale = strength;
            // In captured pixels this square begins at x = 400, so the samples at 398 and 402 lie
            // on either side of its left edge.
            list.AddRect(new RectF(800, 200, 200, 200), Color32.White);
            Picture pic = m_gfx.Capture(list, 540, 960, name);
            // Drawn after the blur: still a hard edge.
            Assert.True(pic.At(398, 150).R < 5 && pic.At(402, 150).R > 250, "sharp after the blur");
            // Far from the edge the blur neither darkens nor brightens.
            Assert.True(pic.At(100, 480).R > 250 && pic.At(2, 2).R > 245 && pic.At(500, 900).R < 5, "flat areas kept");
            // On one row across the edge, pixels neither almost black nor almost white count as
            // soft. The second value is read just inside the black half, where light can only have
            // come from the blur.
            return (pic.Count(new Rectangle(200, 480, 140, 1), c => c.R > 8 && c.R < 247), pic.At(271, 480).R);
        }

        (int none, _) = Edge(0, 1, 1, 1f, "blur-off.png");
        (int faded, _) = Edge(0, 1, 1, 0f, "blur-faded-out.png");
        (int weak, int weakRight) = Edge(1, 1, 1, 1f, "blur-weak.png");
        (_, int halfRight) = Edge(1, 1, 1, 0.5f, "blur-weak-half.png");
        (int strong, _) = Edge(1, 2, 2, 1f, "blur-strong.png");
        m_output.WriteLine($"edge widths: off {none}, weak {weak}, strong {strong}; beside the edge {weakRight}, at half {halfRight}");
        // With an interpolation of 0 the edge stays hard, at full strength and at none.
        Assert.Equal(0, none);
        Assert.Equal(0, faded);
        Assert.True(weak >= 2, "weak blur softens the edge");
        Assert.True(strong > weak, "strong blur reaches further");
        // Half strength should mix the sharp and the blurred picture equally. The sharp one is
        // black here, so half of the blurred value is expected: a full value of 60 would allow 26
        // to 34.
        Assert.InRange(halfRight, weakRight / 2 - 4, weakRight / 2 + 4);
    }

    [Fact]
    public void SteadyFrame_AllocatesNothingPerCommand_AndBatchesByTexture()
    {
        DrawList list = FirstScene();
        // Separate small quads, 2 wide with a gap of 1, that share one state and so can go out in
        // a single batch.
        for (int i = 0; i < 300; i++)
            list.AddRect(new RectF(i * 3, 1500, 2, 2), Color32.White);
        (long bytes, int calls) = m_gfx.Run(game =>
        {
            using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960);
            // Three frames to warm up, so that first-time costs such as glyphs and growing buffers
            // fall outside the measurement.
            for (int i = 0; i < 3; i++)
                game.Renderer!.Render(list, target, 540, 960);
            // Counts the current thread's allocations, so it must be read on the thread that
            // renders, inside Run, and work on other threads does not disturb it.
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
                game.Renderer!.Render(list, target, 540, 960);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            game.GraphicsDevice.SetRenderTarget(null);
            return (allocated, game.Renderer!.LastDrawCalls);
        });
        m_output.WriteLine($"allocated {bytes} bytes over 10 frames, {calls} draw calls");
        // Some 3,000 commands were drawn; one small object per command would be tens of kilobytes.
        // A few hundred bytes may come from MonoGame's own housekeeping now and then.
        Assert.InRange(bytes, 0, 1024);
        // Screen fill and panel, the glyph atlas, then the 300 quads: three texture changes.
        Assert.InRange(calls, 1, 4);
    }
}
