using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// One painted atlas, built once: loaded from the copy an earlier start with the same painter version cached
/// under the user's data folder, or painted by its painters (and cached) when there is none.
/// </summary>
internal sealed class PaintedAtlas
{
    private readonly string m_name;
    private readonly int m_version;
    private readonly Action<AtlasBuilder> m_register;

    /// <param name="name">The atlas name (and the cached files' name).</param>
    /// <param name="version">The painter version; a cached copy of another version is painted anew.</param>
    /// <param name="register">Adds every sprite painter of the atlas to a builder.</param>
    /// <param name="bandRows">Rows of the bands the sprites are packed in (0: anywhere); see <see cref="AtlasBuilder.Build"/>.</param>
    public PaintedAtlas(string name, int version, Action<AtlasBuilder> register, int bandRows = 0)
    {
        m_name = name;
        m_version = version;
        m_register = register;
        m_bandRows = bandRows;
    }

    private readonly int m_bandRows;

    /// <summary>The folder of the cached atlases.</summary>
    public static string CacheFolder => Path.Combine(Application.PersistentDataPath, "cache", "atlas");

    private static int s_painting;
    private Task? m_painting;

    /// <summary>The built atlas (its sprites perhaps still being painted); none before <see cref="Build"/>.</summary>
    public Atlas? atlas { get; private set; }

    /// <summary>A builder holding every sprite painter of the atlas.</summary>
    public AtlasBuilder CreateBuilder()
    {
        var b = new AtlasBuilder();
        m_register(b);
        return b;
    }

    /// <summary>Paints (or loads) the atlas once; later calls return the same atlas (waiting for a painting underway).</summary>
    public Atlas Build(bool useCache = true)
    {
        if (atlas != null)
        {
            m_painting?.GetAwaiter().GetResult();
            return atlas;
        }
        Atlas? loaded = useCache ? Load() : null;
        if (loaded != null)
            return loaded;
        Atlas built = Paint();
        if (useCache)
            SaveInBackground(built);
        atlas = built;
        return built;
    }

    /// <summary>
    /// Loads the cached copy, or gives the atlas at once with its sprites still being painted on the worker
    /// threads (see <see cref="AtlasBuilder.BuildInBackground"/>): whatever is built with it meanwhile finds every
    /// sprite, and its pictures are drawn from when the painting ends. Later calls return the same atlas.
    /// </summary>
    public Atlas BuildInBackground(bool useCache = true)
    {
        if (atlas != null)
            return atlas;
        Atlas? loaded = useCache ? Load() : null;
        if (loaded != null)
            return loaded;
        AtlasBuilder builder = CreateBuilder();
        (Atlas built, Task painted) = builder.BuildInBackground(m_name, WidthFor(builder), bandRows: m_bandRows);
        Interlocked.Increment(ref s_painting);
        m_painting = painted.ContinueWith(t =>
        {
            Interlocked.Decrement(ref s_painting);
            if (t.Exception != null)
                Debug.LogError("[PaintedAtlas] painting " + m_name + " failed: " + t.Exception.GetBaseException().Message);
            else if (useCache)
                SaveInBackground(built);
        }, TaskScheduler.Default);
        atlas = built;
        return built;
    }

    /// <summary>True unless the atlas is being painted on the worker threads.</summary>
    public bool IsReady => m_painting is not { IsCompleted: false };

    /// <summary>Atlases being painted on the worker threads now, in this run.</summary>
    public static bool IsAnyPainting => Volatile.Read(ref s_painting) > 0;

    private Atlas? Load()
    {
        Atlas? loaded = AtlasCache.TryLoad(CacheFolder, m_name, m_version);
        if (loaded == null)
            return null;
        loaded.Texture.PixelSource = SourceOf(loaded.Texture, loaded.Texture.PixelSource!);
        loaded.Texture.BandRows = m_bandRows;
        atlas = loaded;
        return loaded;
    }

    /// <summary>
    /// Writes the copy for later starts on a worker; the pixels are not changed after. Once it is on disk the texture
    /// may drop its managed pixels and read them from the copy again. (The pixels are not dropped before the copy is
    /// written, so the worker still finds them.)
    /// </summary>
    private void SaveInBackground(Atlas saved)
    {
        string cacheDir = CacheFolder;
        int version = m_version;
        _ = Task.Run(() =>
        {
            if (AtlasCache.Save(cacheDir, saved, version, saved.Texture.Pixels))
            {
                string path = Path.Combine(AtlasCache.FolderOf(cacheDir, version), saved.Name + AtlasCache.PixelExtension);
                saved.Texture.PixelSource = SourceOf(saved.Texture, CopyOpener(path, saved.Texture.Width, saved.Texture.Height));
            }
        });
    }

    /// <summary>
    /// The texture's source: its copy, else the atlas painted again. Made apart from the painting and saving so that
    /// it holds only the texture and the copy's opener, never the painted pixels it replaces.
    /// </summary>
    private Func<Stream?> SourceOf(EngineTexture texture, Func<Stream?> fromCopy) => () => fromCopy() ?? Repaint(texture);

    private static Func<Stream?> CopyOpener(string path, int width, int height) => () => AtlasCache.OpenPixels(path, width, height);

    /// <summary>
    /// The pixels painted again, for a texture whose copy on disk has gone since it was loaded; null when the
    /// painting no longer gives an atlas of that size (the sprite table would not match it).
    /// </summary>
    private Stream? Repaint(EngineTexture texture)
    {
        Debug.LogWarning("[PaintedAtlas] the copy of " + m_name + " is gone; painting it again");
        Atlas painted = Paint();
        if (painted.Texture.Width != texture.Width || painted.Texture.Height != texture.Height)
            return null;
        return new MemoryStream(painted.Texture.Pixels, writable: false);
    }

    /// <summary>The widths an atlas without bands may take; a banded one is always the widest.</summary>
    internal static readonly int[] Widths = [2048, 1536, 1024, 768, 512];

    /// <summary>
    /// Paints the atlas: a banded one at the full width (its bands are whole rows), any other at the width of
    /// <see cref="Widths"/> that packs it into the fewest pixels, so a few tall pictures do not leave most of a wide
    /// texture empty. The same sprites always give the same layout.
    /// </summary>
    private Atlas Paint()
    {
        AtlasBuilder builder = CreateBuilder();
        return builder.Build(m_name, WidthFor(builder), bandRows: m_bandRows);
    }

    private int WidthFor(AtlasBuilder builder) => m_bandRows > 0 ? Widths[0] : TightestWidth(builder);

    internal static int TightestWidth(AtlasBuilder builder, int padding = 2)
    {
        var sizes = builder.Entries.Select(e => (e.Width, e.Height)).ToList();
        int best = Widths[0];
        long bestArea = long.MaxValue;
        foreach (int width in Widths)
        {
            (RectPacker.Placement[] placed, int height) = RectPacker.Pack(sizes, width, padding);
            if (placed.Any(p => p.X < 0))
                continue;
            long area = (long)width * ((height + 3) / 4 * 4);
            if (area < bestArea)
                (best, bestArea) = (width, area);
        }
        return best;
    }

    /// <summary>Forgets the built atlas, once a painting underway has ended (tests).</summary>
    public void Reset()
    {
        m_painting?.GetAwaiter().GetResult();
        m_painting = null;
        atlas = null;
    }
}
