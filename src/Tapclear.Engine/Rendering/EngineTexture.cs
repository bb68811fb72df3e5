namespace Tapclear.Engine;

/// <summary>
/// A texture the engine hands to the renderer: RGBA8 pixels, premultiplied alpha, rows top to bottom.
/// Painted atlases and runtime texture widgets fill it; the renderer uploads it again whenever
/// <see cref="Version"/> changes. A texture whose pixels can be read again from elsewhere (a painted atlas's copy
/// on disk) may be given a <see cref="PixelSource"/>: the renderer then streams it to the GPU and drops the managed
/// copy after the upload, and reading <see cref="Pixels"/> brings the copy back from the source.
/// </summary>
public sealed class EngineTexture
{
    private static int s_nextId;

    private byte[]? m_pixels;
    private volatile Func<Stream?>? m_source;
    private volatile bool m_pending;

    public EngineTexture(string name, int width, int height, byte[]? pixels = null)
        : this(width, height, name)
    {
        m_pixels = pixels ?? new byte[width * height * 4];
        if (m_pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    /// <summary>The size checked and the texture numbered; the public constructors then give it its pixels or their source.</summary>
    private EngineTexture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>A texture whose pixels are not read until asked for (or streamed by the renderer) from the source.</summary>
    public EngineTexture(string name, int width, int height, Func<Stream?> source)
        : this(width, height, name)
    {
        m_source = source;
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes of the whole texture: width × height × 4.</summary>
    public int ByteCount => Width * Height * 4;

    /// <summary>
    /// RGBA8, premultiplied alpha. A copy dropped after an upload is read again from the source; a source that
    /// fails gives transparent pixels (and a log line).
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            byte[]? pixels = m_pixels;
            if (pixels != null)
                return pixels;
            pixels = new byte[ByteCount];
            if (!ReadSource(pixels))
                EngineLog.Error("[EngineTexture] the pixels of " + Name + " could not be read again; drawn transparent");
            m_pixels = pixels;
            return pixels;
        }
    }

    /// <summary>True while the managed copy of the pixels is in memory.</summary>
    public bool HoldsPixels => m_pixels != null;

    /// <summary>
    /// Opens the pixels again: a stream of <see cref="ByteCount"/> bytes, rows top to bottom. Null when the texture
    /// has none (its managed copy is the only one) or the source cannot be read. Set from any thread; cleared when
    /// the pixels are changed in memory, which are then the only copy.
    /// </summary>
    public Func<Stream?>? PixelSource
    {
        get => m_source;
        set => m_source = value;
    }

    /// <summary>Drops the managed copy when the pixels can be read again from the source; true when dropped.</summary>
    public bool DropPixels()
    {
        if (m_source == null || m_pixels == null)
            return false;
        m_pixels = null;
        return true;
    }

    /// <summary>Fills the buffer from the source; false when there is none or it gave fewer bytes.</summary>
    private bool ReadSource(byte[] into)
    {
        Func<Stream?>? source = m_source;
        if (source == null)
            return false;
        try
        {
            using Stream? stream = source();
            if (stream == null)
                return false;
            stream.ReadExactly(into);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            EngineLog.Warning("[EngineTexture] reading " + Name + " again : " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// True while the pixels are still being made on other threads: the renderer draws nothing of the texture (nor
    /// uploads it) until it is cleared. Set and cleared from any thread.
    /// </summary>
    public bool IsPending
    {
        get => m_pending;
        set => m_pending = value;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rows of the bands the texture's pictures are packed in: none reaches across a multiple of it (a painted
    /// atlas). The renderer may then hold a texture it can read again band by band, only the bands drawn lately.
    /// 0 when pictures may lie anywhere.
    /// </summary>
    public int BandRows { get; set; }

    /// <summary>Set when the texture should be sampled with linear filtering (the default) or point.</summary>
    public bool Linear { get; set; } = true;

    /// <summary>Released textures are dropped by the renderer at the next frame.</summary>
    public bool IsReleased { get; private set; }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        m_pixels = pixels;
        m_source = null;
        Version++;
    }

    /// <summary>The pixels were changed in memory: they are the only copy from now on.</summary>
    public void MarkChanged()
    {
        m_source = null;
        Version++;
    }

    public void Release() => IsReleased = true;
}
