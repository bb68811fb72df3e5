using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>A texture packed in bands that can be read again is held band by band: only the bands drawn lately.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class BandedTextureTests
{
    private readonly GraphicsFixture m_gfx;

    public BandedTextureTests(GraphicsFixture gfx) => m_gfx = gfx;

    private const int W = 40, Band = 32, H = Band * 5 + 10;

    /// <summary>Each row its own shade, so a band's pixels show which rows they came from.</summary>
    private static byte[] Rows()
    {
        var p = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                p[(y * W + x) * 4] = (byte)y;
        return p;
    }

    private static byte[] OnGpu(Texture2D t)
    {
        var back = new byte[t.Width * t.Height * 4];
        t.GetData(back);
        return back;
    }

    private static byte[] RowsOf(byte[] pixels, int top, int count) => pixels.AsSpan(top * W * 4, count * W * 4).ToArray();

    [Fact]
    public void ABandIsUploadedWhenFirstDrawn_WithItsRows_AndTheCoordinatesMovedIntoIt()
    {
        byte[] pixels = Rows();
        m_gfx.Run(game =>
        {
            using var cache = new TextureCache(game.GraphicsDevice);
            var atlas = new EngineTexture("atlas", W, H, () => new MemoryStream(pixels)) { BandRows = Band };
            // (first row, last row + 1) drawn, and the band expected.
            foreach ((int top, int bottom, int band) in new[] { (40, 60, 1), (32, 64, 1), (0, 5, 0), (161, 170, 5) })
            {
                float v0 = top / (float)H, v1 = bottom / (float)H;
                Texture2D t = cache.Get(atlas, 0, ref v0, ref v1)!;
                int rows = Math.Min(Band, H - band * Band);
                Assert.Equal((W, rows), (t.Width, t.Height));
                Assert.Equal(RowsOf(pixels, band * Band, rows), OnGpu(t));
                Assert.Equal((top - band * Band) / (float)rows, v0, 4);
                Assert.Equal((bottom - band * Band) / (float)rows, v1, 4);
            }
            Assert.Equal(3, cache.HeldBands);
            Assert.Equal(3, cache.Uploads);
            Assert.False(atlas.HoldsPixels);

            // Undrawn a while, a band goes on its own; the others stay.
            float a = 40f / H, b = 60f / H;
            cache.Get(atlas, TextureCache.UnusedBandFrames, ref a, ref b);
            cache.Sweep(TextureCache.UnusedBandFrames + 1);
            Assert.Equal(1, cache.HeldBands);
            return 0;
        });
    }

    [Fact]
    public void ARunAcrossTwoBands_HoldsTheTextureWhole_AndAPaintedOneLetsItsPixelsGoAtItsFirstBand()
    {
        byte[] pixels = Rows();
        m_gfx.Run(game =>
        {
            int runs = 0;
            var reclaim = new MemoryReclaim(() => 0, () => runs++);
            using var cache = new TextureCache(game.GraphicsDevice, reclaim);

            var atlas = new EngineTexture("atlas", W, H, () => new MemoryStream(pixels)) { BandRows = Band };
            float v0 = 20f / H, v1 = 40f / H;
            Texture2D whole = cache.Get(atlas, 0, ref v0, ref v1)!;
            Assert.Equal((W, H), (whole.Width, whole.Height));
            Assert.Equal((20f / H, 40f / H), (v0, v1));
            Assert.Equal(pixels, OnGpu(whole));
            v0 = 40f / H;
            v1 = 50f / H;
            Assert.Same(whole, cache.Get(atlas, 1, ref v0, ref v1));   // whole from then on
            Assert.Equal(0, cache.HeldBands);

            // Painted this run: its pixels are in memory until the band is on the GPU, then read from the copy.
            var painted = new EngineTexture("painted", W, H, (byte[])pixels.Clone()) { BandRows = Band, PixelSource = () => new MemoryStream(pixels) };
            v0 = 70f / H;
            v1 = 90f / H;
            Assert.Equal(RowsOf(pixels, 64, Band), OnGpu(cache.Get(painted, 2, ref v0, ref v1)!));
            Assert.False(painted.HoldsPixels);
            for (int i = 0; i < MemoryReclaim.QuietFrames; i++)
                reclaim.Tick();
            Assert.Equal(1, runs);

            // One that cannot be read again (no copy yet) is drawn whole, its pixels kept.
            var only = new EngineTexture("only", W, H, (byte[])pixels.Clone()) { BandRows = Band };
            v0 = 70f / H;
            v1 = 90f / H;
            Assert.Equal(H, cache.Get(only, 3, ref v0, ref v1)!.Height);
            Assert.True(only.HoldsPixels);
            return 0;
        });
    }

    [Fact]
    public void AQuadFromABand_IsDrawnFromThatBandsRows()
    {
        // Five bands of solid colours; a quad showing the middle of band 3 must show band 3's colour.
        var colours = new[] { (255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0), (0, 255, 255), (255, 0, 255) };
        var pixels = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            (int r, int g, int b) = colours[y / Band];
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }
        var atlas = new EngineTexture("atlas", W, H, () => new MemoryStream(pixels)) { BandRows = Band };
        var list = new DrawList { ClearColor = Color32.Black };
        list.AddQuad(atlas, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1080, 0), new System.Numerics.Vector2(1080, 1920),
            new System.Numerics.Vector2(0, 1920), new System.Numerics.Vector2(0.1f, (3 * Band + 4) / (float)H),
            new System.Numerics.Vector2(0.9f, (3 * Band + 28) / (float)H), Color32.White);
        Picture pic = m_gfx.Capture(list, 54, 96);
        Assert.True(Picture.Near(pic.At(27, 48), new Color32(255, 255, 0, 255)));
        Assert.True(Picture.Near(pic.At(2, 2), new Color32(255, 255, 0, 255)) && Picture.Near(pic.At(51, 93), new Color32(255, 255, 0, 255)));
    }
}
