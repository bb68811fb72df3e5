using SkiaSharp;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Collects named sprites with their size, 9-slice borders and painter, packs them and paints them into one
/// RGBA8 premultiplied texture. Painters draw into a canvas whose origin is the sprite's top-left corner and
/// which is clipped to the sprite.
/// </summary>
public sealed class AtlasBuilder
{
    public sealed record Entry(string Name, int Width, int Height, Action<SKCanvas> Paint,
        int BorderLeft, int BorderRight, int BorderTop, int BorderBottom)
    {
        /// <summary>The sprites drawn together: each group is packed apart, below the one before.</summary>
        public int Group { get; init; }
    }

    /// <summary>The group of the sprites added from now on (0 at first).</summary>
    public int Group { get; set; }

    private readonly List<Entry> m_entries = new();
    private readonly HashSet<string> m_names = new(StringComparer.Ordinal);

    public IReadOnlyList<Entry> Entries => m_entries;

    public void Add(string name, int width, int height, Action<SKCanvas> paint) =>
        Add(name, width, height, 0, 0, 0, 0, paint);

    /// <summary>Adds a 9-slice sprite with the same border on every side.</summary>
    public void AddSliced(string name, int width, int height, int border, Action<SKCanvas> paint) =>
        Add(name, width, height, border, border, border, border, paint);

    public void Add(string name, int width, int height, int left, int right, int top, int bottom, Action<SKCanvas> paint)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError(FormattableString.Invariant($"[AtlasBuilder] Add : invalid size {width}x{height} for {name}"));
            return;
        }
        if (!m_names.Add(name))
        {
            Debug.LogError("[AtlasBuilder] Add : duplicate sprite name " + name);
            return;
        }
        m_entries.Add(new Entry(name, width, height, paint, left, right, top, bottom) { Group = Group });
    }

    private static int s_paintTotal;
    private static int s_paintDone;

    /// <summary>When set, each sprite painted in the background first takes one of its permits (tests pace the painting).</summary>
    internal static SemaphoreSlim? BackgroundPaintGate { get; set; }

    /// <summary>Sprites given to the painters so far in this run, and how many of them are painted.</summary>
    public static (int done, int total) PaintCounts => (Volatile.Read(ref s_paintDone), Volatile.Read(ref s_paintTotal));

    private static void PaintInto(Entry e, byte[] atlas, int atlasWidth, int x, int y)
    {
        var info = new SKImageInfo(e.Width, e.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.ClipRect(new SKRect(0, 0, e.Width, e.Height));
            e.Paint(canvas);
            canvas.Flush();
        }
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        int row = e.Width * 4;
        int stride = bitmap.RowBytes;
        for (int r = 0; r < e.Height; r++)
            src.Slice(r * stride, row).CopyTo(atlas.AsSpan(((y + r) * atlasWidth + x) * 4, row));
    }

    /// <summary>
    /// Packs and paints every sprite. The texture is as narrow as <paramref name="width"/> allows and a multiple of 4
    /// high. With <paramref name="bandRows"/> no sprite (none taller than a band) reaches across a multiple of it and
    /// each group starts on a band of its own, so a renderer holding the texture band by band holds only the bands
    /// of the groups drawn.
    /// </summary>
    public Atlas Build(string atlasName, int width = 2048, int padding = 2, int bandRows = 0)
    {
        (Atlas atlas, RectPacker.Placement[] placements) = Plan(atlasName, width, padding, bandRows);
        Paint(atlas.Texture, placements);
        return atlas;
    }

    /// <summary>
    /// Packs the sprites and gives the atlas at once, its sprite table complete, while the sprites are painted on the
    /// worker threads: its texture is <see cref="EngineTexture.IsPending"/> (drawn by nothing) until the task ends.
    /// The sprites count towards <see cref="PaintCounts"/> from this call on.
    /// </summary>
    public (Atlas atlas, Task painted) BuildInBackground(string atlasName, int width = 2048, int padding = 2, int bandRows = 0)
    {
        (Atlas atlas, RectPacker.Placement[] placements) = Plan(atlasName, width, padding, bandRows);
        EngineTexture texture = atlas.Texture;
        texture.IsPending = true;
        SemaphoreSlim? gate = BackgroundPaintGate;
        Task painted = Task.Run(() =>
        {
            try
            {
                // One core fewer than the machine has: the game's own thread goes on with the start meanwhile.
                Paint(texture, placements, gate, Math.Max(1, Environment.ProcessorCount - 1));
            }
            finally
            {
                texture.IsPending = false;
            }
        });
        return (atlas, painted);
    }

    /// <summary>The packing, the atlas with every sprite's place and a texture of transparent pixels to paint into.</summary>
    private (Atlas atlas, RectPacker.Placement[] placements) Plan(string atlasName, int width, int padding, int bandRows)
    {
        var placements = new RectPacker.Placement[m_entries.Count];
        int usedHeight = 0;
        foreach (int group in m_entries.Select(e => e.Group).Distinct().Order())
        {
            var members = new List<int>();
            for (int i = 0; i < m_entries.Count; i++)
            {
                if (m_entries[i].Group == group)
                    members.Add(i);
            }
            int top = usedHeight == 0 ? 0 : bandRows > 0 ? (usedHeight + bandRows - 1) / bandRows * bandRows : usedHeight;
            (RectPacker.Placement[] placed, int groupHeight) = RectPacker.Pack(members.Select(i => (m_entries[i].Width, m_entries[i].Height)).ToList(),
                width, padding, bandRows);
            for (int k = 0; k < members.Count; k++)
                placements[members[k]] = placed[k].X < 0 ? placed[k] : new RectPacker.Placement(placed[k].X, placed[k].Y + top);
            usedHeight = Math.Max(usedHeight, top + groupHeight);
        }
        int height = Math.Max(4, (usedHeight + 3) / 4 * 4);

        var texture = new EngineTexture(atlasName, width, height, new byte[width * height * 4]) { BandRows = bandRows };
        var atlas = new Atlas(atlasName, texture);
        for (int i = 0; i < m_entries.Count; i++)
        {
            Entry e = m_entries[i];
            if (placements[i].X < 0)
                continue;
            atlas.Add(new AtlasSprite(e.Name, placements[i].X, placements[i].Y, e.Width, e.Height,
                e.BorderLeft, e.BorderRight, e.BorderTop, e.BorderBottom));
        }
        Interlocked.Add(ref s_paintTotal, m_entries.Count);
        return (atlas, placements);
    }

    /// <summary>
    /// Paints each sprite into a bitmap of its own, on as many threads as there are cores, and copies it into its
    /// place; the places never overlap, so the copies need no lock.
    /// </summary>
    private void Paint(EngineTexture texture, RectPacker.Placement[] placements, SemaphoreSlim? gate = null, int threads = -1)
    {
        byte[] pixels = texture.Pixels;
        int width = texture.Width;
        Parallel.For(0, m_entries.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            gate?.Wait();
            RectPacker.Placement p = placements[i];
            Entry e = m_entries[i];
            try
            {
                if (p.X < 0)
                {
                    Debug.LogError("[AtlasBuilder] Build : sprite does not fit the atlas width: " + e.Name);
                    return;
                }
                PaintInto(e, pixels, width, p.X, p.Y);
            }
            catch (Exception ex)
            {
                Debug.LogError("[AtlasBuilder] Build : painting " + e.Name + " failed: " + ex.Message);
            }
            finally
            {
                Interlocked.Increment(ref s_paintDone);
            }
        });
    }
}
