using System.Buffers.Binary;
using FontStashSharp.Interfaces;
using Tapclear.Core;

namespace Tapclear.Desktop;

/// <summary>
/// A font of the fallback chain read from its file only when a character first needs it: the kanji and Hangul
/// fonts hold megabytes each, and a game in a Latin language draws nothing from them. Until then its line metrics
/// come from the file's horizontal header, as the rasteriser computes them, so the glyphs of the fonts before it
/// are placed the same either way. A file that can no longer be read gives no glyphs (and one log line).
/// </summary>
internal sealed class LazyFontSource : IFontSource
{
    private readonly string m_path;
    private readonly Func<byte[], IFontSource> m_load;
    private readonly VerticalMetrics m_metrics;
    private IFontSource? m_source;
    private bool m_failed;

    private LazyFontSource(string path, Func<byte[], IFontSource> load, VerticalMetrics metrics)
    {
        m_path = path;
        m_load = load;
        m_metrics = metrics;
    }

    /// <summary>True once the font has been read from its file.</summary>
    public bool IsLoaded => m_source != null;

    /// <summary>
    /// The source for the font file, not read yet beyond its header; null with the cause when the file is missing
    /// or is not a font.
    /// </summary>
    public static LazyFontSource? Open(string path, Func<byte[], IFontSource> load, out string? problem)
    {
        problem = null;
        VerticalMetrics? metrics;
        try
        {
            metrics = VerticalMetrics.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (metrics == null)
        {
            problem = "no font header";
            return null;
        }
        return new LazyFontSource(path, load, metrics.Value);
    }

    private IFontSource? Source()
    {
        if (m_source != null || m_failed)
            return m_source;
        try
        {
            m_source = m_load(File.ReadAllBytes(m_path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            m_failed = true;
            Debug.LogError("[LazyFontSource] the font file " + m_path + " cannot be read: " + e.Message + "; its characters are not drawn");
        }
        return m_source;
    }

    public int? GetGlyphId(int codepoint) => Source()?.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        if (m_source != null)
        {
            m_source.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
            return;
        }
        m_metrics.ForSize(fontSize, out ascent, out descent, out lineHeight);
    }

    // A glyph id was given by the loaded font, so these are only asked of a loaded one.
    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        if (Source() is { } source)
        {
            source.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
            return;
        }
        advance = x0 = y0 = x1 = y1 = 0;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        Source()?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        Source()?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

    public void Dispose()
    {
        m_source?.Dispose();
        m_source = null;
    }

    /// <summary>The ascender, descender and line gap of a TrueType or OpenType file's horizontal header, in font units.</summary>
    internal readonly record struct VerticalMetrics(short Ascent, short Descent, short LineGap)
    {
        /// <summary>
        /// The metrics at a pixel height as the rasteriser gives them: scaled so that ascent to descent is the size,
        /// rounded half away from zero.
        /// </summary>
        public void ForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        {
            float scale = fontSize / (Ascent - Descent);
            ascent = (int)(Ascent * scale + 0.5f);
            descent = (int)(Descent * scale - 0.5f);
            lineHeight = (int)((Ascent - Descent + LineGap) * scale + 0.5f);
        }

        /// <summary>The file's metrics; null when it has no well-formed table directory with a horizontal header.</summary>
        public static VerticalMetrics? Read(string path)
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            Span<byte> head = stackalloc byte[12];
            if (fs.Read(head) != 12)
                return null;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */)
                return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
            if (tables == 0 || tables > 512)
                return null;
            var directory = new byte[tables * 16];
            if (fs.Read(directory) != directory.Length)
                return null;
            for (int i = 0; i < tables; i++)
            {
                ReadOnlySpan<byte> record = directory.AsSpan(i * 16, 16);
                if (BinaryPrimitives.ReadUInt32BigEndian(record) != 0x68686561 /* hhea */)
                    continue;
                uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                if (length < 36 || offset + (long)length > fs.Length)
                    return null;
                fs.Position = offset;
                Span<byte> hhea = stackalloc byte[10];
                if (fs.Read(hhea) != 10)
                    return null;
                var m = new VerticalMetrics(BinaryPrimitives.ReadInt16BigEndian(hhea[4..]), BinaryPrimitives.ReadInt16BigEndian(hhea[6..]),
                    BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
                return m.Ascent > m.Descent ? m : null;
            }
            return null;
        }
    }
}
