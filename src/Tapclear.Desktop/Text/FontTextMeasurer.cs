using System.Text;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// Text metrics from the fonts the renderer draws with: the advance width of a run and the line
/// height at a font size in virtual pixels.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary m_fonts;
    private readonly StringBuilder m_scratch = new(256);

    public FontTextMeasurer(FontLibrary fonts) => m_fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize)
    {
        if (text.IsEmpty || fontSize <= 0)
            return 0f;
        m_scratch.Clear();
        m_scratch.Append(text);
        return m_fonts.Fonts.GetFont(fontSize).MeasureString(m_scratch).X;
    }

    public float LineHeight(int fontSize) => fontSize <= 0 ? 0f : m_fonts.Fonts.GetFont(fontSize).LineHeight;

    public bool HasGlyph(int codePoint) => m_fonts.HasGlyph(codePoint);
}
