using Microsoft.Xna.Framework;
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

    /// <summary>Each pixel its row and column, so a copy shows which part of the texture it holds.</summary>
    private static byte[] RowsAndColumns()
    {
        var p = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                (p[(y * W + x) * 4], p[(y * W + x) * 4 + 1]) = ((byte)y, (byte)x);
        return p;
    }

    private static byte[] Region(byte[] pixels, int left, int top, int width, int height)
    {
        var r = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            Array.Copy(pixels, ((top + y) * W + left) * 4, r, y * width * 4, width * 4);
        return r;
    }

    [Fact]
    public void AQuadHoldsOnlyThePartOfItsBandItReads_AndTheBandGrowsOnceAFrameToWhatTheFrameDraws()
    {
        byte[] pixels = RowsAndColumns();
        const int M = TextureCache.BoxMargin;
        m_gfx.Run(game =>
        {
            using var cache = new TextureCache(game.GraphicsDevice);
            var atlas = new EngineTexture("atlas", W, H, () => new MemoryStream(pixels)) { BandRows = Band };

            // Columns 10..20 of rows 40..50 (band 1): that and the margin around it, nothing more.
            float u0 = 10f / W, u1 = 20f / W, v0 = 40f / H, v1 = 50f / H;
            Texture2D t = cache.Get(atlas, 1, ref u0, ref u1, ref v0, ref v1)!;
            Assert.Equal((10 + 2 * M, 10 + 2 * M), (t.Width, t.Height));
            Assert.Equal(Region(pixels, 10 - M, 40 - M, t.Width, t.Height), OnGpu(t));
            Assert.Equal(M / (float)t.Width, u0, 4);
            Assert.Equal((10f + M) / t.Width, u1, 4);
            Assert.Equal(M / (float)t.Height, v0, 4);
            Assert.Equal((10f + M) / t.Height, v1, 4);
            Assert.Equal(t.Width * t.Height * 4, cache.HeldBandBytes);

            // Inside what is held: the same copy. A mirrored quad reads the same part.
            (u0, u1, v0, v1) = (18f / W, 12f / W, 42f / H, 48f / H);
            Assert.Same(t, cache.Get(atlas, 2, ref u0, ref u1, ref v0, ref v1));
            Assert.Equal(1, cache.Uploads);

            // A frame reaching past it on two sides: one upload, holding all of it, whatever quad comes first.
            cache.Want(atlas, 3, 0f, 4f / W, 33f / H, 36f / H);
            cache.Want(atlas, 3, 30f / W, 38f / W, 55f / H, 60f / H);
            (u0, u1, v0, v1) = (30f / W, 38f / W, 55f / H, 60f / H);
            Texture2D grown = cache.Get(atlas, 3, ref u0, ref u1, ref v0, ref v1)!;
            int top = 32, right = Math.Min(W, 38 + M), bottom = Math.Min(64, 60 + M);
            Assert.Equal((right, bottom - top), (grown.Width, grown.Height));
            Assert.Equal(Region(pixels, 0, top, grown.Width, grown.Height), OnGpu(grown));
            (u0, u1, v0, v1) = (0f, 4f / W, 33f / H, 36f / H);
            Assert.Same(grown, cache.Get(atlas, 3, ref u0, ref u1, ref v0, ref v1));
            Assert.Equal(1f / grown.Height, v0, 4);
            Assert.Equal(4f / grown.Height, v1, 4);
            Assert.Equal(2, cache.Uploads);
            cache.Sweep(3);
            Assert.Equal((long)grown.Width * grown.Height * 4, cache.HeldBandBytes);

            // Another band's quad starts small there too; undrawn a while, a band goes and starts small again.
            (u0, u1, v0, v1) = (5f / W, 9f / W, 100f / H, 104f / H);
            Texture2D other = cache.Get(atlas, 4, ref u0, ref u1, ref v0, ref v1)!;
            Assert.Equal((4 + 2 * M, 4 + 2 * M), (other.Width, other.Height));
            cache.Sweep(4 + TextureCache.UnusedBandFrames + 1);
            Assert.Equal(0, cache.HeldBands);
            (u0, u1, v0, v1) = (10f / W, 20f / W, 40f / H, 50f / H);
            Assert.Equal(10 + 2 * M, cache.Get(atlas, 200, ref u0, ref u1, ref v0, ref v1)!.Width);
            return 0;
        });
    }

    [Fact]
    public void SpritesDrawnFromThePartsOfTheirBands_ShowThePixelsOfTheTextureHeldWhole()
    {
        // Opaque sprites in transparent padding across three bands, drawn filtered, shrunk and enlarged, turned, mirrored and sliced.
        const int TW = 256, TB = 64, TH = TB * 3 + 20;
        var pixels = new byte[TW * TH * 4];
        var sprites = new List<(int x, int y, int w, int h)>();
        for (int band = 0; band * TB < TH; band++)
        {
            for (int x = 2; x + 40 < TW; x += 44)
            {
                int h = Math.Min(TB - 4, TH - band * TB - 4);
                sprites.Add((x, band * TB + 2, 40, h));
            }
        }
        var random = new Random(5);
        foreach ((int x, int y, int w, int h) in sprites)
        {
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int k = ((y + j) * TW + x + i) * 4;
                    (pixels[k], pixels[k + 1], pixels[k + 2], pixels[k + 3]) = ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
                }
        }

        DrawList Frame(EngineTexture texture, int count)
        {
            var list = new DrawList { ClearColor = new Color32(20, 30, 40, 255) };
            for (int n = 0; n < count; n++)
            {
                (int x, int y, int w, int h) = sprites[(n * 7) % sprites.Count];
                float cx = 120 + n % 5 * 200, cy = 150 + n / 5 * 330, size = 10 + n * 3;
                var (s, c) = MathF.SinCos(n * 0.4f);
                System.Numerics.Vector2 P(float dx, float dy) => new(cx + dx * c - dy * s, cy + dx * s + dy * c);
                // Every third quad mirrored, every fourth a slice of its sprite.
                float u0 = x / (float)TW, u1 = (x + w) / (float)TW, v0 = y / (float)TH, v1 = (y + h) / (float)TH;
                if (n % 4 == 3)
                    (u0, v1) = ((x + 10) / (float)TW, (y + h - 12) / (float)TH);
                if (n % 3 == 2)
                    (u0, u1) = (u1, u0);
                list.AddQuad(texture, P(-size, -size), P(size, -size), P(size, size), P(-size, size),
                    new System.Numerics.Vector2(u0, v0), new System.Numerics.Vector2(u1, v1), Color32.White);
            }
            return list;
        }

        var whole = new EngineTexture("whole", TW, TH, (byte[])pixels.Clone()) { Linear = true };
        var banded = new EngineTexture("banded", TW, TH, () => new MemoryStream(pixels)) { Linear = true, BandRows = TB };
        // A first frame with a few sprites, then one with more of them, so the bands grow between the two.
        foreach (int count in new[] { 4, 25 })
        {
            Picture expected = m_gfx.Capture(Frame(whole, count), 540, 960);
            Picture drawn = m_gfx.Capture(Frame(banded, count), 540, 960);
            // Texture coordinates moved into a part are rounded apart from the whole texture's, as they are for a whole band:
            // a filtered texel may come out one step off, never more, on a few pixels.
            int differ = 0, most = 0;
            for (int i = 0; i < expected.Pixels.Length; i++)
            {
                Color a = expected.Pixels[i], b = drawn.Pixels[i];
                int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
                differ += d > 0 ? 1 : 0;
                most = Math.Max(most, d);
            }
            Assert.True(most <= 1 && differ < expected.Pixels.Length / 1000, count + " sprites: " + differ + " pixels differ, by up to " + most);
        }
    }
}
