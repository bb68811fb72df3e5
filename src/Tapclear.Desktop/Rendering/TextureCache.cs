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
/// lately are on the GPU, so a level does not hold the lobby's pictures. The renderer's quads hold even less of a
/// band: the rectangle around what has been drawn from it while it stayed on the GPU (with a margin, so a filtered
/// edge reads the same texels), grown when a quad reaches past it.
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
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        return Get(texture, frame, ref u0, ref u1, ref v0, ref v1, whole: true, box: false);
    }

    /// <summary>
    /// The GPU texture for drawing the rows between the texture coordinates <paramref name="v0"/> and
    /// <paramref name="v1"/>: for a texture packed in bands (<see cref="EngineTexture.BandRows"/>) that can be read
    /// again, the band holding them, the coordinates moved into it; otherwise the whole texture. Null when released or
    /// its pixels are still being made.
    /// </summary>
    public Texture2D? Get(EngineTexture texture, long frame, ref float v0, ref float v1)
    {
        float u0 = 0f, u1 = 1f;
        return Get(texture, frame, ref u0, ref u1, ref v0, ref v1, whole: false, box: false);
    }

    /// <summary>
    /// The GPU texture for drawing the part between (<paramref name="u0"/>, <paramref name="v0"/>) and
    /// (<paramref name="u1"/>, <paramref name="v1"/>): for a texture held in bands, the rectangle of the band that holds
    /// it and everything drawn from that band lately (see <see cref="Want"/>), the coordinates moved into it; otherwise
    /// the whole texture. Null when released or its pixels are still being made.
    /// </summary>
    public Texture2D? Get(EngineTexture texture, long frame, ref float u0, ref float u1, ref float v0, ref float v1) =>
        Get(texture, frame, ref u0, ref u1, ref v0, ref v1, whole: false, box: true);

    /// <summary>Pixels of margin kept around what is drawn from a band, so a filtered edge reads the texels it would read whole.</summary>
    internal const int BoxMargin = 2;

    /// <summary>
    /// Tells that a quad of this frame will draw the part between the coordinates, before any is drawn: the first
    /// quad of the frame that needs a band to grow grows it to hold all of them, so a band is uploaded at most once a
    /// frame however its quads are ordered.
    /// </summary>
    public void Want(EngineTexture texture, long frame, float u0, float u1, float v0, float v1)
    {
        if (texture.IsReleased || texture.IsPending || texture.BandRows <= 0 || texture.PixelSource == null)
            return;
        if (m_entries.TryGetValue(texture.Id, out Entry? entry) && entry.Whole)
            return;
        int band = BandOf(texture, v0, v1);
        if (band < 0)
            return;
        if (entry == null)
        {
            entry = new Entry(texture);
            m_entries.Add(texture.Id, entry);
        }
        entry.Bands ??= new Band[(texture.Height + texture.BandRows - 1) / texture.BandRows];
        ref Band b = ref entry.Bands[band];
        Box want = QuadBox(texture, band, u0, u1, v0, v1);
        b.Want = b.WantFrame == frame + 1 ? b.Want.Union(want) : want;
        b.WantFrame = frame + 1;
    }

    private Texture2D? Get(EngineTexture texture, long frame, ref float u0, ref float u1, ref float v0, ref float v1, bool whole, bool box)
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
        Box need = box ? QuadBox(texture, band, u0, u1, v0, v1) : new Box(0, 0, texture.Width, height);
        if (b.Gpu == null || !b.Held.Contains(need))
        {
            if (b.WantFrame == frame + 1)
                need = need.Union(b.Want);
            if (b.Gpu != null)
            {
                need = need.Union(b.Held);
                // Quads of this frame may still be batched with the smaller copy: it goes at the end of the frame.
                m_retired.Add(b.Gpu);
                b.Gpu = null;
            }
            b.Gpu = UploadRect(texture, need.X0, top + need.Y0, need.Width, need.Height);
            if (b.Gpu == null)
            {
                entry.Whole = true;
                float a = 0f, z = 1f, c = 0f, d = 1f;
                return Get(texture, frame, ref c, ref d, ref a, ref z, whole: true, box: false);
            }
            b.Held = need;
        }
        b.LastFrame = frame;
        Box held = b.Held;
        if (box)
        {
            u0 = (u0 * texture.Width - held.X0) / held.Width;
            u1 = (u1 * texture.Width - held.X0) / held.Width;
        }
        v0 = (v0 * texture.Height - top - held.Y0) / held.Height;
        v1 = (v1 * texture.Height - top - held.Y0) / held.Height;
        return b.Gpu;
    }

    /// <summary>The pixels of a band a quad reads, with the margin, clipped to the band.</summary>
    private static Box QuadBox(EngineTexture texture, int band, float u0, float u1, float v0, float v1)
    {
        int top = band * texture.BandRows, rows = Math.Min(texture.BandRows, texture.Height - top);
        // A coordinate a rounding step off a pixel's edge counts as on it; the margin covers the rest.
        const float Step = 1f / 1024f;
        int x0 = Math.Clamp((int)MathF.Floor(MathF.Min(u0, u1) * texture.Width + Step) - BoxMargin, 0, texture.Width - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(u0, u1) * texture.Width - Step) + BoxMargin, x0 + 1, texture.Width);
        int y0 = Math.Clamp((int)MathF.Floor(MathF.Min(v0, v1) * texture.Height + Step) - top - BoxMargin, 0, rows - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(v0, v1) * texture.Height - Step) - top + BoxMargin, y0 + 1, rows);
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>A rectangle of a band's pixels: columns [X0, X1), rows [Y0, Y1) from the band's top.</summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public int Width => X1 - X0;
        public int Height => Y1 - Y0;
        public bool Contains(Box o) => o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;
        public Box Union(Box o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    private readonly List<Texture2D> m_retired = new();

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
    public int HeldBands => HeldBandCopies().Count();

    /// <summary>Bytes of the bands held on the GPU now, over every texture (for tests).</summary>
    public long HeldBandBytes => HeldBandCopies().Sum(g => (long)g.Width * g.Height * 4);

    private IEnumerable<Texture2D> HeldBandCopies()
    {
        foreach (Entry e in m_entries.Values)
        {
            if (e.Bands == null)
                continue;
            foreach (Band b in e.Bands)
            {
                if (b.Gpu != null)
                    yield return b.Gpu;
            }
        }
    }

    /// <summary>Drops released textures and those not drawn for a while, and the bands not drawn for a while.</summary>
    public void Sweep(long frame)
    {
        if (m_retired.Count > 0)
        {
            foreach (Texture2D t in m_retired)
                t.Dispose();
            m_retired.Clear();
            m_reclaim?.RequestTrim();
        }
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
    /// Uploads a rectangle of a band: from the managed pixels while the texture holds them (then lets them go, as
    /// the source has them), else streamed from the source. Null when the source fell short.
    /// </summary>
    private Texture2D? UploadRect(EngineTexture texture, int left, int top, int width, int height)
    {
        var gpu = new Texture2D(m_device, width, height, false, SurfaceFormat.Color);
        int rowBytes = texture.Width * 4;
        if (texture.HoldsPixels)
        {
            if (width == texture.Width)
                gpu.SetData(texture.Pixels, top * rowBytes, height * rowBytes);
            else
                CopyRows(new MemoryStream(texture.Pixels, top * rowBytes, height * rowBytes, writable: false), gpu, texture.Width, left, height);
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
                CopyRows(stream, gpu, texture.Width, left, height);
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

    /// <summary>
    /// Reads <paramref name="count"/> rows of a texture <paramref name="width"/> pixels wide from the stream, a few
    /// rows at a time, into the GPU texture from its top: the columns from <paramref name="left"/> on, as many as the
    /// GPU texture is wide.
    /// </summary>
    private void CopyRows(Stream stream, Texture2D gpu, int width, int left, int count)
    {
        int rowBytes = width * 4, keptBytes = gpu.Width * 4;
        int rows = Math.Clamp(Math.Min(BandRows, StreamBufferBytes / rowBytes), 1, count);
        if (m_band == null || m_band.Length < rows * rowBytes)
            m_band = new byte[rows * rowBytes];
        for (int y = 0; y < count; y += rows)
        {
            int n = Math.Min(rows, count - y);
            stream.ReadExactly(m_band, 0, n * rowBytes);
            if (keptBytes != rowBytes)
            {
                // The kept columns of each row moved to the front, one row after the other (never over a row still to move).
                for (int r = 0; r < n; r++)
                    Buffer.BlockCopy(m_band, r * rowBytes + left * 4, m_band, r * keptBytes, keptBytes);
            }
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, gpu.Width, n), m_band, 0, n * keptBytes);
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

        /// <summary>The part of the band <see cref="Gpu"/> holds.</summary>
        public Box Held;

        /// <summary>What the quads of one frame draw from the band; that frame + 1 in <see cref="WantFrame"/> (0: none yet).</summary>
        public Box Want;
        public long WantFrame;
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
