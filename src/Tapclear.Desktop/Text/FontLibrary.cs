using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Tapclear.Core;

namespace Tapclear.Desktop;

/// <summary>
/// The game's fonts: one FontStashSharp font system holding the fallback chain, so every character
/// is drawn from the first font that has it. Latin, Greek and Cyrillic come from DejaVu Sans, kana and
/// kanji from IPA Gothic (ahead of Nanum Gothic, whose kana would not match IPA's kanji), Hangul
/// from Nanum Gothic. The game reads the fonts after the first only when a character needs them
/// (<c>fallbacksWhenNeeded</c>), so a game in a Latin language never holds the megabytes of the kanji and Hangul fonts.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public static readonly string[] ChainFiles = { "DejaVuSans.ttf", "ipag.ttf", "NanumGothic.ttf" };

    /// <summary>
    /// Width and height of a glyph atlas page: a screen's glyphs in a Latin language fill about one, and a page is
    /// added only when one is full, so a game holds what its texts need, a megabyte at a time.
    /// </summary>
    public const int GlyphPageSize = 512;

    private readonly RecordingLoader m_loader;

    private FontLibrary(FontSystem fonts, RecordingLoader loader)
    {
        Fonts = fonts;
        m_loader = loader;
    }

    public FontSystem Fonts { get; }

    /// <summary>The folder the shipped fonts are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(Tapclear.Engine.Application.ContentPath, "fonts");

    /// <summary>Loads the chain from the folder; null (and a log line) when a font is missing or unreadable.</summary>
    public static FontLibrary? Load(string? folder = null) => Load(folder, out _);

    /// <summary>Loads the chain from the folder; null when a font is missing or unreadable, with the cause.</summary>
    /// <param name="fallbacksWhenNeeded">
    /// Reads the fonts after the first from their files only when a character first needs one; until then only
    /// their headers are checked.
    /// </param>
    public static FontLibrary? Load(string? folder, out string? problem, bool fallbacksWhenNeeded = false) =>
        Load(folder, out problem, fallbacksWhenNeeded, GlyphPageSize);

    /// <summary>The same with pages of another size (tests).</summary>
    internal static FontLibrary? Load(string? folder, out string? problem, bool fallbacksWhenNeeded, int pageSize)
    {
        problem = null;
        folder ??= DefaultFolder;
        var loader = new RecordingLoader();
        var settings = new FontSystemSettings
        {
            // More pages are added only when the texts fill one (the kanji of a long Japanese page).
            TextureWidth = pageSize,
            TextureHeight = pageSize,
            PremultiplyAlpha = true,
            FontLoader = loader,
        };
        var fonts = new FontSystem(settings);
        foreach (string file in ChainFiles)
        {
            string path = Path.Combine(folder, file);
            if (!File.Exists(path))
            {
                problem = "the font file " + path + " is missing";
                Debug.LogError("[FontLibrary] font file missing: " + path);
                fonts.Dispose();
                return null;
            }
            try
            {
                if (fallbacksWhenNeeded && file != ChainFiles[0])
                {
                    LazyFontSource? lazy = LazyFontSource.Open(path, loader.LoadNow, out string? cause);
                    if (lazy == null)
                        throw new InvalidDataException(cause);
                    loader.Next = lazy;
                    fonts.AddFont(Array.Empty<byte>());
                }
                else
                    fonts.AddFont(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The font parser reports a file it cannot read with a plain exception.
                problem = "the font file " + path + " cannot be read: " + e.Message;
                Debug.LogError("[FontLibrary] " + problem);
                fonts.Dispose();
                return null;
            }
        }
        return new FontLibrary(fonts, loader);
    }

    /// <summary>True when some font of the chain has a glyph for the code point.</summary>
    public bool HasGlyph(int codePoint)
    {
        List<IFontSource> sources = m_loader.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].GetGlyphId(codePoint) != null)
                return true;
        }
        return false;
    }

    public void Dispose() => Fonts.Dispose();

    /// <summary>The fallback fonts read from their files so far (tests).</summary>
    internal int LoadedFallbacks => m_loader.Sources.Count(s => s is LazyFontSource { IsLoaded: true });

    /// <summary>
    /// The stock loader, keeping the sources it makes so glyph coverage can be asked; a font read when needed is
    /// handed to the font system through <see cref="Next"/>.
    /// </summary>
    private sealed class RecordingLoader : IFontLoader
    {
        private readonly StbTrueTypeSharpLoader m_inner = new(new StbTrueTypeSharpSettings());
        public readonly List<IFontSource> Sources = new();

        /// <summary>The source the next load gives instead of reading its data.</summary>
        public IFontSource? Next;

        public IFontSource Load(byte[] data)
        {
            IFontSource source = Next ?? m_inner.Load(data);
            Next = null;
            Sources.Add(source);
            return source;
        }

        public IFontSource LoadNow(byte[] data) => m_inner.Load(data);
    }
}
