using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Desktop;

/// <summary>
/// GPU copies of engine textures: uploaded on first use and again when the texture's version
/// changes; dropped when the texture is released or has not been drawn for a while. A texture that can read its
/// pixels again (a painted atlas with its copy on disk) loses its managed pixels once they are on the GPU, and is
/// streamed from its source in bands of rows when it is uploaded again, so no whole managed copy comes back.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is dropped (it is uploaded again on use).</summary>
    private const long UnusedFrames = 600;

    private readonly GraphicsDevice m_device;
    private readonly Dictionary<int, Entry> m_entries = new();
    private readonly List<int> m_dropped = new();
    private readonly MemoryReclaim? m_reclaim;

    /// <param name="reclaim">Told when a texture lets its managed pixels go, so the memory goes back to the system.</param>
    public TextureCache(GraphicsDevice device, MemoryReclaim? reclaim = null)
    {
        m_device = device;
        m_reclaim = reclaim;
    }

    public int Count => m_entries.Count;

    /// <summary>Uploads counted since creation (for tests).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture for the engine texture, or null when it has been released or its pixels are still being made.</summary>
    public Texture2D? Get(EngineTexture texture, long frame)
    {
        if (texture.IsReleased || texture.IsPending)
            return null;
        if (!m_entries.TryGetValue(texture.Id, out Entry? entry))
        {
            entry = new Entry(texture, Upload(null, texture));
            m_entries.Add(texture.Id, entry);
        }
        else if (entry.Version != texture.Version)
        {
            entry.Gpu = Upload(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        else if (texture.HoldsPixels)
        {
            // Uploaded before its source was ready (the first start writes the copy on a worker).
            if (texture.DropPixels())
                m_reclaim?.Request();
        }
        entry.LastFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Drops released textures and those not drawn for a while.</summary>
    public void Sweep(long frame)
    {
        foreach (KeyValuePair<int, Entry> pair in m_entries)
        {
            if (pair.Value.Source.IsReleased || frame - pair.Value.LastFrame > UnusedFrames)
                m_dropped.Add(pair.Key);
        }
        for (int i = 0; i < m_dropped.Count; i++)
        {
            m_entries[m_dropped[i]].Gpu.Dispose();
            m_entries.Remove(m_dropped[i]);
        }
        m_dropped.Clear();
    }

    private Texture2D Upload(Texture2D? existing, EngineTexture texture)
    {
        Texture2D? gpu = existing;
        if (gpu == null || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            existing?.Dispose();
            gpu = new Texture2D(m_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        if (texture.HoldsPixels || !UploadFromSource(gpu, texture))
            gpu.SetData(texture.Pixels);
        if (texture.DropPixels())
            m_reclaim?.Request();
        Uploads++;
        return gpu;
    }

    /// <summary>Rows per band of a streamed upload (a 2048-wide texture: 2 MB a band).</summary>
    internal const int BandRows = 256;

    private byte[]? m_band;

    /// <summary>Uploads the texture band by band from its source; false when it has none or it fell short.</summary>
    private bool UploadFromSource(Texture2D gpu, EngineTexture texture)
    {
        Func<Stream?>? source = texture.PixelSource;
        if (source == null)
            return false;
        try
        {
            using Stream? stream = source();
            if (stream == null)
                return false;
            int rowBytes = texture.Width * 4;
            int rows = Math.Clamp(BandRows, 1, texture.Height);
            if (m_band == null || m_band.Length < rows * rowBytes)
                m_band = new byte[rows * rowBytes];
            for (int y = 0; y < texture.Height; y += rows)
            {
                int band = Math.Min(rows, texture.Height - y);
                stream.ReadExactly(m_band, 0, band * rowBytes);
                gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, texture.Width, band), m_band, 0, band * rowBytes);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Tapclear.Core.Debug.LogWarning("[TextureCache] streaming " + texture.Name + " : " + e.Message + "; reading it whole");
            return false;
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in m_entries.Values)
            entry.Gpu.Dispose();
        m_entries.Clear();
    }

    private sealed class Entry
    {
        public Entry(EngineTexture source, Texture2D gpu)
        {
            Source = source;
            Gpu = gpu;
            Version = source.Version;
        }

        public readonly EngineTexture Source;
        public Texture2D Gpu;
        public int Version;
        public long LastFrame;
    }
}
