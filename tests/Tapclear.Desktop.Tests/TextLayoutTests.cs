/*
 * Checks how laid-out text is reused: when the renderer's layout counter rises, when layouts that
 * are no longer drawn are dropped, and whether a cached layout gives the same pixels as drawing
 * the text through its font. A last test counts the draws and state changes of a mixed frame. The
 * tests reach the renderer through GraphicsFixture, with Capture for a picture or Run for direct
 * access to the device. Its layout counter and cache live on between captures, so the tests
 * compare values taken before and after instead of expecting fixed totals.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class TextLayoutTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Brown = new(120, 50, 20, 255);

    private readonly GraphicsFixture m_gfx;

    public TextLayoutTests(GraphicsFixture gfx) => m_gfx = gfx;

    /// <summary>
    /// Builds three text runs, which cost three layouts when none is cached. The list is new on
    /// each call, so any reuse between two captures has to come from the text and size and not from
    /// the list object.
    /// </summary>
    private static DrawList Labels(string plain, int plainSize, string outlined)
    {
        var list = new DrawList { ClearColor = new Color32(20, 30, 60, 255) };
        list.AddText(plain, 0, plain.Length, plainSize, new NVector2(80, 200), White);
        list.AddText(outlined, 0, outlined.Length, 72, new NVector2(80, 500), White, outlineWidth: 6f, outlineColor: Brown);
        // A tweened copy of the same run: its own size, laid out once as well.
        list.AddText(outlined, 0, outlined.Length, 72, new NVector2(80, 800), White, scale: 1.3f, rotation: 0.2f);
        return list;
    }

    /// <summary>
    /// A running total that is not reset between captures, so callers subtract an earlier reading.
    /// </summary>
    private int Layouts() => m_gfx.Run(game => game.Renderer!.TextLayouts);

    [Fact]
    public void AnUnchangedLabel_IsLaidOutOnce_AndAgainOnlyWhenItsTextOrSizeChanges()
    {
        int before = Layouts();
        Picture first = m_gfx.Capture(Labels("Level 12", 64, "Moves 25"), 540, 960);
        Assert.Equal(3, Layouts() - before);

        // Frames with the same labels, one of them built again as a new string, lay out nothing.
        m_gfx.Capture(Labels("Level 12", 64, "Moves 25"), 540, 960);
        // The copied string is a different object with the same characters; a cache that compared
        // references would lay it out again.
        Picture again = m_gfx.Capture(Labels(new string("Level 12".AsSpan()), 64, "Moves 25"), 540, 960);
        Assert.Equal(3, Layouts() - before);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.True(first.Count(new Rectangle(0, 90, 540, 60), c => c.R > 200 && c.G > 200) > 100, "the plain label is drawn");

        (string plain, int size, string outlined, int added)[] changes =
        {
            ("Level 12", 64, "Moves 24", 2), // the outlined run and its tweened copy
            ("Level 12", 60, "Moves 24", 1),
            ("Level 13", 60, "Moves 24", 1),
        };
        // The rows build on each other, so each count is relative to the row before. The second
        // changes only the size, 64 to 60, and the third only the plain text, so each adds one
        // layout.
        foreach ((string plain, int size, string outlined, int added) in changes)
        {
            int was = Layouts();
            m_gfx.Capture(Labels(plain, size, outlined), 540, 960);
            Assert.Equal(added, Layouts() - was);
        }
    }

    [Fact]
    public void RunsNotDrawnForAWhile_AreDropped()
    {
        m_gfx.Capture(Labels("Dropped soon", 64, "Kept 1"), 540, 960);
        // Read after the capture, so it includes the runs just drawn as well as any still held
        // from earlier captures.
        int held = m_gfx.Run(game => game.Renderer!.CachedTextLayouts);
        var quiet = new DrawList();
        // The same text and size as the outlined run above, so this one stays in use while the
        // others go undrawn.
        quiet.AddText("Kept 1", 0, 6, 72, new NVector2(80, 500), White);
        int after = m_gfx.Run(game =>
        {
            using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960);
            // Twice the keeping time, so the unused runs are well past their limit when the count
            // is read.
            for (int i = 0; i < TextLayoutCache.KeepFrames * 2; i++)
                game.Renderer!.Render(quiet, target, 540, 960);
            game.GraphicsDevice.SetRenderTarget(null);
            return game.Renderer!.CachedTextLayouts;
        });
        Assert.True(after < held, $"held {held}, after {after}");
        // The run drawn in each of these frames must still be held; an empty cache would also pass
        // the check above.
        Assert.True(after >= 1);
    }

    /// <summary>
    /// Draws each run twice into the same target, once by the font and once from a cached layout,
    /// and compares the two pictures. The cases cover an upright run, a rotated one, one rotated
    /// and enlarged, and one shrunk.
    /// </summary>
    [Fact]
    public void APlacedLayout_DrawsTheSamePixelsAsTheFontDrawingTheRunItself()
    {
        (float size, float rotation, float stretch)[] runs = { (36f, 0f, 1f), (40f, 0.35f, 1f), (29f, -0.2f, 1.37f), (52f, 0f, 0.8f) };
        m_gfx.Run(game =>
        {
            GraphicsDevice device = game.GraphicsDevice;
            using var batch = new QuadBatch(device);
            var cache = new TextLayoutCache(device);
            using var target = new RenderTarget2D(device, 400, 300, false, SurfaceFormat.Color, DepthFormat.None);
            var direct = new Color[400 * 300];
            var placed = new Color[400 * 300];
            foreach ((float size, float rotation, float stretch) in runs)
            {
                DynamicSpriteFont font = game.Fonts!.Fonts.GetFont(size);
                const string text = "Tap 3 jelly \u00e9\u00df \u30b9\u30bf\u30fc";
                // The fractions are deliberate: a layout that rounded its glyphs to whole pixels
                // before placing them could differ from the font's own drawing.
                var position = new Vector2(40.5f, 120.25f);
                var scale = new Vector2(stretch, stretch);
                Draw(device, batch, target, direct, () => font.DrawText(batch, text, position, Color.White, rotation,
                    Vector2.Zero, scale, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0));
                Draw(device, batch, target, placed, () => batch.AddRun(cache.Get(font, size, text, 0, text.Length, 1), position,
                    Color.White, rotation, scale));
                // Guards the comparison below, since two black pictures would be equal too.
                Assert.True(direct.Count(c => c.R > 128) > 200, "the run is drawn at size " + size);
                // Every pixel has to match exactly; no tolerance is allowed.
                Assert.Equal(direct, placed);
            }
            device.SetRenderTarget(null);
            return 0;
        });
    }

    [Fact]
    public void AFrameOfManyQuads_SetsBlendStateOnceAndTheSamplerOnlyWhenItChanges()
    {
        var list = new DrawList();
        // Quads and text alternate, so each neighbour needs the other sampler and no two text runs
        // follow each other. The last pair starts at x = 20 + 5 * 60 = 320, inside the 540 pixel
        // target.
        for (int i = 0; i < 6; i++)
        {
            list.AddRect(new RectF(20 + i * 60, 20, 40, 40), White);
            list.AddText("Aa", 0, 2, 48, new NVector2(20 + i * 60, 100), White);
        }
        (int draws, int states) = m_gfx.Run(game =>
        {
            using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960);
            game.Renderer!.Render(list, target, 540, 960);
            game.GraphicsDevice.SetRenderTarget(null);
            return (game.Renderer.LastDrawCalls, game.Renderer.LastStateChanges);
        });
        // The background joins the first quad; after that every quad and run is its own draw. Blend,
        // depth and rasteriser are set once, the sampler at each switch between point (quads) and
        // linear (glyphs).
        Assert.Equal(12, draws);
        // One change for the states set once, and twelve for the sampler: six quads and six runs
        // in turn, the first quad included.
        Assert.Equal(1 + 12, states);
    }

    /// <summary>
    /// Both ways of drawing pass through here, so they start from the same black target and batch
    /// settings, and a difference can only come from the draw action.
    /// </summary>
    private static void Draw(GraphicsDevice device, QuadBatch batch, RenderTarget2D target, Color[] into, Action draw)
    {
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        // Covers the whole target, so a clip left by an earlier draw cannot cut the run.
        device.ScissorRectangle = new Rectangle(0, 0, target.Width, target.Height);
        batch.Begin(target.Width, target.Height);
        draw();
        // The batch has to be flushed while the target is still bound; the target is then unbound
        // so that it can be read.
        batch.Flush();
        device.SetRenderTarget(null);
        target.GetData(into);
    }
}
