/*
 * Checks that the characters in the shipped string files can be drawn by at least one font of the
 * fallback chain. CharacterMap parses a font's bytes into a set of covered code points, and the
 * coverage test asks each map in turn about each character. The parsed fonts sit in one lazy
 * static array shared by the tests. A second test proves the parser itself on known characters,
 * since a parser that accepted everything would hide gaps.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Tapclear.Tests.Data;

public class FontCoverageTests
{
    /// <summary>The shipped fonts in the order the renderer falls back through them.</summary>
    private static readonly string[] Chain = { "DejaVuSans.ttf", "ipag.ttf", "NanumGothic.ttf" };

    /// <summary>
    /// Parsed on first use and then kept, so the string file cases don't read the fonts again. The
    /// array keeps the order of Chain, on which the indexes in the reader test rely.
    /// </summary>
    private static readonly Lazy<CharacterMap[]> s_fonts = new(() =>
        Chain.Select(f => CharacterMap.Read(File.ReadAllBytes(Path.Combine(RepoContent.Source, "fonts", f)))).ToArray());

    public static TheoryData<string> Files => new(ContentPack.LanguageFiles);

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryCharacterOfTheStringFileHasAGlyph(string file)
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((string key, string text) in ContentPack.ReadStrings(file))
        {
            // Steps by two UTF-16 units over a surrogate pair, so a character above U+FFFF is
            // looked up as one code point. A lone surrogate makes ConvertToUtf32 throw, which
            // fails the test.
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (cp == '\n' || cp == ' ')
                    continue;
                if (!s_fonts.Value.Any(f => f.Has(cp)))
                    missing.Add(key + " U+" + cp.ToString("X4", CultureInfo.InvariantCulture) + " '" + char.ConvertFromUtf32(cp) + "'");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void TheMapReaderTellsCoveredFromUncovered()
    {
        CharacterMap[] f = s_fonts.Value;
        Assert.True(f[0].Has('A') && f[0].Has('Ж') && f[0].Has('é'));
        Assert.False(f[0].Has('한'));
        Assert.True(f[1].Has('漢') && f[1].Has('か'));
        Assert.True(f[2].Has('한'));
        // U+E000 is the first private use code point; a reader that marked too much as covered
        // would fail here.
        Assert.DoesNotContain(f, x => x.Has(0xE000));
    }

    /// <summary>Which code points a TrueType font maps to a glyph (its Unicode "cmap" subtable, format 4 or 12).</summary>
    private sealed class CharacterMap
    {
        private readonly HashSet<int> m_codePoints = new();

        public bool Has(int cp) => m_codePoints.Contains(cp);

        public static CharacterMap Read(byte[] font)
        {
            ReadOnlySpan<byte> b = font;
            int tables = U16(b, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // The table directory starts after a 12-byte header and has 16-byte records: the
                // tag comes first and the offset from the file start is at byte 8.
                int rec = 12 + 16 * i;
                if (b.Slice(rec, 4).SequenceEqual("cmap"u8))
                    cmap = (int)U32(b, rec + 8);
            }
            if (cmap < 0)
                throw new InvalidDataException("no cmap table");
            int best = -1, bestFormat = 0;
            int subtables = U16(b, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(b, rec), encoding = U16(b, rec + 2);
                // Subtable offsets count from the start of the cmap table, not from the start of
                // the file.
                int offset = cmap + (int)U32(b, rec + 4);
                int format = U16(b, offset);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                // Format 12 wins over format 4 in whatever order they appear, because it can also
                // map code points above U+FFFF.
                if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
                {
                    best = offset;
                    bestFormat = format;
                }
            }
            var map = new CharacterMap();
            if (bestFormat == 12)
                map.ReadFormat12(b, best);
            else if (bestFormat == 4)
                map.ReadFormat4(b, best);
            else
                throw new InvalidDataException("no Unicode cmap subtable");
            return map;
        }

        private void ReadFormat12(ReadOnlySpan<byte> b, int t)
        {
            uint groups = U32(b, t + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = t + 16 + 12 * g;
                int first = (int)U32(b, rec), last = (int)U32(b, rec + 4);
                uint glyph = U32(b, rec + 8);
                // A group starting at glyph 0 maps its first code point to the missing glyph.
                for (int c = glyph == 0 ? first + 1 : first; c <= last; c++)
                    m_codePoints.Add(c);
            }
        }

        private void ReadFormat4(ReadOnlySpan<byte> b, int t)
        {
            // The font stores twice the segment count, hence the division.
            int segs = U16(b, t + 6) / 2;
            // Four parallel arrays of 16-bit values follow each other; the extra 2 skips a padding
            // word after the end codes.
            int ends = t + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, rangeOffsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(b, ends + 2 * s), start = U16(b, starts + 2 * s);
                int delta = U16(b, deltas + 2 * s), ro = U16(b, rangeOffsets + 2 * s);
                // The last segment ends at 0xFFFF as a terminator, which is not a character to
                // count.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (ro == 0)
                    {
                        // The sum wraps at 16 bits, so a large delta acts as a negative one: 65 +
                        // 65508 = 65573, which wraps to glyph 37.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range offset counts in bytes from its own entry. With ro = 4 and the
                        // second character of the segment, the glyph is read 6 bytes past that
                        // entry. Zero means no glyph and must be tested before delta is added, or
                        // it would look covered.
                        glyph = U16(b, rangeOffsets + 2 * s + ro + 2 * (c - start));
                        if (glyph != 0)
                            glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0)
                        m_codePoints.Add(c);
                }
            }
        }

        private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

        private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
    }
}
