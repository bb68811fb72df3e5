using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class TextureMemoryTests
{
    private readonly GraphicsFixture m_gfx;

    public TextureMemoryTests(GraphicsFixture gfx) => m_gfx = gfx;

    /// <summary>A pattern no two rows of which are alike; taller than a band of a streamed upload and not a multiple of it.</summary>
    private static byte[] Pattern(int width, int height)
    {
        var p = new byte[width * height * 4];
        for (int i = 0; i < p.Length; i++)
            p[i] = (byte)(i * 7 + i / (width * 4) * 13);
        return p;
    }

    private static byte[] OnGpu(Texture2D t)
    {
        var back = new byte[t.Width * t.Height * 4];
        t.GetData(back);
        return back;
    }

    [Fact]
    public void ATextureThatCanBeReadAgain_LeavesMemoryOnceUploaded_AndIsUploadedAgainFromItsSource()
    {
        const int W = 300, H = TextureCache.BandRows * 2 + 37;
        byte[] pixels = Pattern(W, H);
        m_gfx.Run(game =>
        {
            using var cache = new TextureCache(game.GraphicsDevice);
            var held = new EngineTexture("held", W, H, (byte[])pixels.Clone()) { PixelSource = () => new MemoryStream(pixels) };
            var lazy = new EngineTexture("lazy", W, H, () => new MemoryStream(pixels));
            var plain = new EngineTexture("plain", W, H, (byte[])pixels.Clone());

            Assert.Equal(pixels, OnGpu(cache.Get(held, 0)!));
            Assert.False(held.HoldsPixels);
            Assert.Equal(pixels, OnGpu(cache.Get(lazy, 0)!));
            Assert.False(lazy.HoldsPixels);
            cache.Get(plain, 0);
            Assert.True(plain.HoldsPixels);   // its only copy

            // Undrawn for a while: the GPU copies go, and the next use streams them again, still without a managed copy.
            cache.Sweep(10_000);
            Assert.Equal(0, cache.Count);
            Assert.Equal(pixels, OnGpu(cache.Get(held, 10_001)!));
            Assert.False(held.HoldsPixels);

            // Reading the pixels brings them back; changed in memory they are the only copy and stay.
            held.Pixels[0] = 201;
            held.MarkChanged();
            Assert.Equal(201, OnGpu(cache.Get(held, 10_002)!)[0]);
            Assert.True(held.HoldsPixels);

            // Uploaded before its copy was written: dropped at the first draw after the copy is there.
            var early = new EngineTexture("early", W, H, (byte[])pixels.Clone());
            cache.Get(early, 10_003);
            early.PixelSource = () => new MemoryStream(pixels);
            cache.Get(early, 10_004);
            Assert.False(early.HoldsPixels);
            Assert.Equal(pixels, early.Pixels);

            // Still being painted: not drawn and not uploaded, so no half-painted copy stays on the GPU.
            var painting = new EngineTexture("painting", W, H, new byte[W * H * 4]) { IsPending = true };
            int uploads = cache.Uploads;
            Assert.Null(cache.Get(painting, 10_005));
            pixels.CopyTo(painting.Pixels, 0);
            painting.IsPending = false;
            Assert.Equal(pixels, OnGpu(cache.Get(painting, 10_006)!));
            Assert.Equal(uploads + 1, cache.Uploads);
            return 0;
        });
    }

    [Fact]
    public void AWideTextureStreamedFromItsSource_IsReadThroughABufferOfAFewRows_AndArrivesWhole()
    {
        const int W = 2048, H = 300;
        byte[] pixels = Pattern(W, H);
        m_gfx.Run(game =>
        {
            using var cache = new TextureCache(game.GraphicsDevice);
            var wide = new EngineTexture("wide", W, H, () => new MemoryStream(pixels));
            Assert.Equal(pixels, OnGpu(cache.Get(wide, 0)!));
            Assert.InRange(cache.StreamBufferHeld, W * 4, TextureCache.StreamBufferBytes);
            return 0;
        });
    }

    [Fact]
    public void ASourceThatFails_FallsBackToTheTexturesPixels_AndNeverUploadsHalfATexture()
    {
        const int W = 64, H = TextureCache.BandRows + 10;
        byte[] pixels = Pattern(W, H);
        m_gfx.Run(game =>
        {
            using var cache = new TextureCache(game.GraphicsDevice);
            int calls = 0;
            // The first opening ends early (a file cut short); the whole read that follows gets all of it.
            var texture = new EngineTexture("cut", W, H, () => ++calls == 1 ? new MemoryStream(pixels, 0, pixels.Length / 2) : new MemoryStream(pixels));
            Assert.Equal(pixels, OnGpu(cache.Get(texture, 0)!));
            Assert.Equal(2, calls);
            Assert.False(texture.HoldsPixels);
            return 0;
        });
    }
}
