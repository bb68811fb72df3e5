using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Desktop;

/// <summary>
/// GPU copies of engine textures: uploaded on first use and again when the texture's version
/// changes; dropped when the texture is released or has not been drawn for a while. A texture that can read its
/// pixels again (a painted atlas with its copy on disk) loses its managed pixels once they are on the GPU, and is
/// streamed from its source in bands of rows when it is uploaded again, so no whole managed copy comes back. A
/// texture whose sprites are packed in bands of rows (a painted atlas) is held band by band: only the bands drawn
/// lately are on the GPU, so a level does not hold the lobby's pictures.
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
        float v0 = 0f, v1 = 1f;
        return Get(texture, frame, ref v0, ref v1, whole: true);
    }

    /// <summary>
    /// The GPU texture for drawing the rows between the texture coordinates <paramref name="v0"/> and
    /// <paramref name="v1"/>: for a texture packed in bands (<see cref="EngineTexture.BandRows"/>) that can be read
    /// again, the band holding them, the coordinates moved into it; otherwise the whole texture. Null when released or
    /// its pixels are still being made.
    /// </summary>
    public Texture2D? Get(EngineTexture texture, long frame, ref float v0, ref float v1) => Get(texture, frame, ref v0, ref v1, whole: false);

    private Texture2D? Get(EngineTexture texture, long frame, ref float v0, ref float v1, bool whole)
    {
        if (texture.IsReleased || texture.IsPending)
            return null;
        if (!m_entries.TryGetValue(texture.Id, out Entry? entry))
        {
            entry = new Entry(texture);
            m_entries.Add(texture.Id, entry);
        }
        else if (entry.Version != texture.Version)
        {
            // Changed in memory: every copy on the GPU is stale.
            entry.DropBands();
            if (entry.Gpu != null)
                entry.Gpu = Upload(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        entry.LastFrame = frame;

        int band = whole || entry.Whole || texture.BandRows <= 0 || texture.PixelSource == null ? -1 : BandOf(texture, v0, v1);
        if (band < 0)
        {
            if (!whole && texture.BandRows > 0 && texture.PixelSource != null)
                entry.Whole = true;   // a run across two bands: this texture stays whole from now on
            if (entry.Gpu == null)
            {
                entry.DropBands();
                entry.Gpu = Upload(null, texture);
            }
            else if (texture.HoldsPixels && texture.DropPixels())
            {
                // Uploaded before its source was ready (the first start writes the copy on a worker).
                m_reclaim?.Request();
            }
            return entry.Gpu;
        }

        if (entry.Gpu != null)
        {
            // Uploaded whole before its copy was written; from now on only the bands drawn are held.
            entry.Gpu.Dispose();
            entry.Gpu = null;
        }
        int rows = texture.BandRows, top = band * rows, height = Math.Min(rows, texture.Height - top);
        entry.Bands ??= new Band[(texture.Height + rows - 1) / rows];
        ref Band b = ref entry.Bands[band];
        if (b.Gpu == null)
        {
            b.Gpu = UploadBand(texture, top, height);
            if (b.Gpu == null)
            {
                entry.Whole = true;
                float a = 0f, z = 1f;
                return Get(texture, frame, ref a, ref z, whole: true);
            }
        }
        b.LastFrame = frame;
        v0 = (v0 * texture.Height - top) / height;
        v1 = (v1 * texture.Height - top) / height;
        return b.Gpu;
    }

    /// <summary>The band holding the rows between the coordinates, or -1 when they reach into two.</summary>
    private static int BandOf(EngineTexture texture, float v0, float v1)
    {
        float top = MathF.Min(v0, v1) * texture.Height, bottom = MathF.Max(v0, v1) * texture.Height;
        int rows = texture.BandRows;
        int first = Math.Clamp((int)MathF.Floor(top / rows), 0, (texture.Height - 1) / rows);
        int last = Math.Clamp((int)MathF.Ceiling(bottom / rows) - 1, 0, (texture.Height - 1) / rows);
        return first == last ? first : -1;
    }

    /// <summary>Frames a band of a banded texture may go undrawn before it is dropped (streamed again on use).</summary>
    internal const long UnusedBandFrames = 120;

    /// <summary>Bands held on the GPU now, over every texture (for tests).</summary>
    public int HeldBands
    {
        get
        {
            int n = 0;
            foreach (Entry e in m_entries.Values)
            {
                if (e.Bands == null)
                    continue;
                foreach (Band b in e.Bands)
                    n += b.Gpu != null ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Drops released textures and those not drawn for a while, and the bands not drawn for a while.</summary>
    public void Sweep(long frame)
    {
        foreach (KeyValuePair<int, Entry> pair in m_entries)
        {
            Entry e = pair.Value;
            if (e.Source.IsReleased || frame - e.LastFrame > UnusedFrames)
            {
                m_dropped.Add(pair.Key);
                continue;
            }
            if (e.Bands == null)
                continue;
            for (int i = 0; i < e.Bands.Length; i++)
            {
                if (e.Bands[i].Gpu != null && frame - e.Bands[i].LastFrame > UnusedBandFrames)
                {
                    e.Bands[i].Gpu!.Dispose();
                    e.Bands[i].Gpu = null;
                    m_reclaim?.RequestTrim();
                }
            }
        }
        for (int i = 0; i < m_dropped.Count; i++)
        {
            Entry e = m_entries[m_dropped[i]];
            e.Gpu?.Dispose();
            e.DropBands();
            m_entries.Remove(m_dropped[i]);
        }
        if (m_dropped.Count > 0)
            m_reclaim?.RequestTrim();
        m_dropped.Clear();
    }

    /// <summary>
    /// Uploads the rows of one band: from the managed pixels while the texture holds them (then lets them go, as
    /// the source has them), else streamed from the source. Null when the source fell short.
    /// </summary>
    private Texture2D? UploadBand(EngineTexture texture, int top, int height)
    {
        var gpu = new Texture2D(m_device, texture.Width, height, false, SurfaceFormat.Color);
        int rowBytes = texture.Width * 4;
        if (texture.HoldsPixels)
        {
            gpu.SetData(texture.Pixels, top * rowBytes, height * rowBytes);
            if (texture.DropPixels())
                m_reclaim?.Request();
            Uploads++;
            return gpu;
        }
        try
        {
            using Stream? stream = texture.PixelSource?.Invoke();
            if (stream != null)
            {
                Skip(stream, (long)top * rowBytes);
                CopyRows(stream, gpu, texture.Width, 0, height);
                Uploads++;
                return gpu;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Tapclear.Core.Debug.LogWarning("[TextureCache] streaming a band of " + texture.Name + " : " + e.Message + "; reading it whole");
        }
        gpu.Dispose();
        return null;
    }

    private void Skip(Stream stream, long bytes)
    {
        if (stream.CanSeek)
        {
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        m_band ??= new byte[StreamBufferBytes];
        while (bytes > 0)
        {
            int n = (int)Math.Min(bytes, m_band.Length);
            stream.ReadExactly(m_band, 0, n);
            bytes -= n;
        }
    }

    /// <summary>Reads <paramref name="count"/> rows from the stream into the GPU texture from row <paramref name="first"/>, a few rows at a time.</summary>
    private void CopyRows(Stream stream, Texture2D gpu, int width, int first, int count)
    {
        int rowBytes = width * 4;
        int rows = Math.Clamp(Math.Min(BandRows, StreamBufferBytes / rowBytes), 1, count);
        if (m_band == null || m_band.Length < rows * rowBytes)
            m_band = new byte[rows * rowBytes];
        for (int y = 0; y < count; y += rows)
        {
            int n = Math.Min(rows, count - y);
            stream.ReadExactly(m_band, 0, n * rowBytes);
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first + y, width, n), m_band, 0, n * rowBytes);
        }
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

    /// <summary>Rows per band of a streamed upload at most.</summary>
    internal const int BandRows = 256;

    /// <summary>
    /// Bytes of the buffer a streamed upload reads its rows through, kept for the run: a few rows of a wide atlas,
    /// small enough to stay out of the large-object heap.
    /// </summary>
    internal const int StreamBufferBytes = 64 << 10;

    private byte[]? m_band;

    /// <summary>Bytes of the streaming buffer held now (tests).</summary>
    internal int StreamBufferHeld => m_band?.Length ?? 0;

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
            CopyRows(stream, gpu, texture.Width, 0, texture.Height);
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
        {
            entry.Gpu?.Dispose();
            entry.DropBands();
        }
        m_entries.Clear();
    }

    private struct Band
    {
        public Texture2D? Gpu;
        public long LastFrame;
    }

    private sealed class Entry
    {
        public Entry(EngineTexture source)
        {
            Source = source;
            Version = source.Version;
        }

        public readonly EngineTexture Source;

        /// <summary>The whole texture on the GPU; null while it is held band by band (or not uploaded yet).</summary>
        public Texture2D? Gpu;

        /// <summary>The bands of a banded texture, each uploaded when first drawn.</summary>
        public Band[]? Bands;

        /// <summary>Set once a run reached across two bands: the texture is held whole from then on.</summary>
        public bool Whole;

        public int Version;
        public long LastFrame;

        public void DropBands()
        {
            if (Bands == null)
                return;
            for (int i = 0; i < Bands.Length; i++)
            {
                Bands[i].Gpu?.Dispose();
                Bands[i].Gpu = null;
            }
        }
    }
}
