/*
 * Compares a FontLibrary that reads its fallback fonts on demand with one that reads them at once.
 * Line metrics taken from a font's header must equal the rasteriser's, so that text can be laid
 * out before a fallback is read. The last test works on a copy of the font folder, first with a
 * damaged fallback and then with one deleted after loading.
 */
using Tapclear.Core;

namespace Tapclear.Desktop.Tests;

/// <summary>The fallback fonts read only when a character needs them: same layout as the fonts read at once.</summary>
public sealed class FontLibraryTests
{
    private static FontLibrary Load(bool whenNeeded, string? folder = null) =>
        FontLibrary.Load(folder, out string? problem, whenNeeded) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The last value is how many fallbacks the text may cause to be read: none for Latin, Cyrillic
    /// and the symbols, one for the Japanese line, two for the Korean.
    /// </summary>
    public static TheoryData<string, string, int> Texts => new()
    {
        { "Latin", "Level 1 — Clear the goals! Größe, ça va, ¿Qué? ЁЖИК …★♥", 0 },
        { "Japanese", "レベル1 目標をクリア！", 1 },
        { "Korean", "레벨 1 목표를 달성하세요!", 2 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextIsLaidOutAsWithEveryFontRead_ReadingOnlyTheFallbacksItsCharactersNeed(string language, string text, int fallbacksRead)
    {
        using FontLibrary eager = Load(false), lazy = Load(true);
        foreach (float size in new[] { 18f, 31.5f, 48f, 96f })
        {
            Assert.Equal(eager.Fonts.GetFont(size).MeasureString(text), lazy.Fonts.GetFont(size).MeasureString(text));
            Assert.Equal(eager.Fonts.GetFont(size).LineHeight, lazy.Fonts.GetFont(size).LineHeight);
        }
        // Checked after four sizes were measured, so a fallback counts once however many sizes use
        // it.
        Assert.True(fallbacksRead == lazy.LoadedFallbacks, language + ": " + lazy.LoadedFallbacks + " fallback fonts read");
    }

    [Fact]
    public void AFallbacksLineMetricsFromItsHeader_MatchTheRasterisersAtEverySize()
    {
        var loader = new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new());
        foreach (string file in FontLibrary.ChainFiles)
        {
            string path = Path.Combine(FontLibrary.DefaultFolder, file);
            using var read = loader.Load(File.ReadAllBytes(path));
            using LazyFontSource lazy = LazyFontSource.Open(path, _ => throw new InvalidOperationException("read"), out _)!;
            // Covers 1024 sizes, from 4 to 259.75. A step of 0.25 is exact in binary, so the sizes
            // do not drift.
            for (float size = 4f; size < 260f; size += 0.25f)
            {
                read.GetMetricsForSize(size, out int a, out int d, out int l);
                lazy.GetMetricsForSize(size, out int la, out int ld, out int ll);
                Assert.True((a, d, l) == (la, ld, ll), file + " at " + size + ": " + (a, d, l) + " from the font, " + (la, ld, ll) + " from its header");
            }
            // Shows that the metrics above came without the font itself being read.
            Assert.False(lazy.IsLoaded);
        }
    }

    [Fact]
    public void AFallbackThatIsNotAFont_RefusesTheLoad_AndOneGoneSinceIsSkippedWithOneErrorLine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string file in FontLibrary.ChainFiles)
                File.Copy(Path.Combine(FontLibrary.DefaultFolder, file), Path.Combine(dir, file));
            string kanji = Path.Combine(dir, FontLibrary.ChainFiles[1]);
            // Keeps the good bytes beside the font, to be moved back once the refusal is checked.
            File.WriteAllBytes(kanji + ".good", File.ReadAllBytes(kanji));
            // The file is there but holds no font, so Load must refuse it at once, even with
            // fallbacks read when needed.
            File.WriteAllBytes(kanji, new byte[4096]);
            Assert.Null(FontLibrary.Load(dir, out string? problem, fallbacksWhenNeeded: true));
            Assert.Contains("cannot be read", problem);

            File.Move(kanji + ".good", kanji, overwrite: true);
            using FontLibrary fonts = Load(true, dir);
            // Deleted after a successful load and before any text needs it, so the loss is first
            // met while measuring.
            File.Delete(kanji);
            var errors = new List<string>();
            Debug.LogReceived += Record;
            try
            {
                // The next font of the chain (Nanum Gothic has kana too) draws them; the gone file is named once.
                Assert.True(fonts.Fonts.GetFont(32).MeasureString("Levelレベル").X > fonts.Fonts.GetFont(32).MeasureString("Level").X);
                // Asks for the gone font again at another size and with kanji; the single error
                // expected below shows that it is not reported twice.
                fonts.Fonts.GetFont(40).MeasureString("目標レベル");
            }
            finally
            {
                // LogReceived outlives this test, so the recorder is taken off even when an
                // assertion fails.
                Debug.LogReceived -= Record;
            }
            Assert.Single(errors, e => e.Contains(FontLibrary.ChainFiles[1], StringComparison.Ordinal));
            void Record(LogType type, string message)
            {
                if (type == LogType.Error)
                    errors.Add(message);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
