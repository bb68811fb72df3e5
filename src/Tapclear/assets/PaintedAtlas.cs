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
    public PaintedAtlas(string name, int version, Action<AtlasBuilder> register)
    {
        m_name = name;
        m_version = version;
        m_register = register;
    }

    /// <summary>The folder of the cached atlases.</summary>
    public static string CacheFolder => Path.Combine(Application.PersistentDataPath, "cache", "atlas");

    /// <summary>The built atlas; none before <see cref="Build"/>.</summary>
    public Atlas? atlas { get; private set; }

    /// <summary>A builder holding every sprite painter of the atlas.</summary>
    public AtlasBuilder CreateBuilder()
    {
        var b = new AtlasBuilder();
        m_register(b);
        return b;
    }

    /// <summary>Paints (or loads) the atlas once; later calls return the same atlas.</summary>
    public Atlas Build(bool useCache = true)
    {
        if (atlas != null)
            return atlas;
        string cacheDir = CacheFolder;
        Atlas? built = useCache ? AtlasCache.TryLoad(cacheDir, m_name, m_version) : null;
        if (built != null)
            built.Texture.PixelSource = SourceOf(built.Texture, built.Texture.PixelSource!);
        else
        {
            built = CreateBuilder().Build(m_name);
            if (useCache)
            {
                // The copy for later starts is written on a worker; the pixels are not changed after. Once it is
                // on disk the texture may drop its managed pixels and read them from the copy again.
                // (The pixels are not dropped before the copy is written, so the worker still finds them.)
                Atlas saved = built;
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
        }
        atlas = built;
        return built;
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
        Atlas painted = CreateBuilder().Build(m_name);
        if (painted.Texture.Width != texture.Width || painted.Texture.Height != texture.Height)
            return null;
        return new MemoryStream(painted.Texture.Pixels, writable: false);
    }

    /// <summary>Forgets the built atlas (tests).</summary>
    public void Reset() => atlas = null;
}
