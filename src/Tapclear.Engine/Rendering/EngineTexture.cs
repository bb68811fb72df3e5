namespace Tapclear.Engine;

/// <summary>
/// A texture the engine hands to the renderer: RGBA8 pixels, premultiplied alpha, rows top to bottom.
/// Painted atlases and runtime texture widgets fill it; the renderer uploads it again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class EngineTexture
{
    private static int s_nextId;

    public EngineTexture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, premultiplied alpha.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Set when the texture should be sampled with linear filtering (the default) or point.</summary>
    public bool Linear { get; set; } = true;

    /// <summary>Released textures are dropped by the renderer at the next frame.</summary>
    public bool IsReleased { get; private set; }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Pixels = pixels;
        Version++;
    }

    public void MarkChanged() => Version++;

    public void Release() => IsReleased = true;
}
