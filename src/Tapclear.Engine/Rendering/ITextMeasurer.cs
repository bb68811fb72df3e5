namespace Tapclear.Engine;

/// <summary>
/// Text metrics shared by the engine's layout and the renderer, so a label's printed size is the
/// same headless and on screen. Fonts are chosen per character from the fallback chain.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text run at the font size, in virtual pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize);

    /// <summary>Height of one line at the font size.</summary>
    float LineHeight(int fontSize);

    /// <summary>True when some font of the chain has a glyph for the code point.</summary>
    bool HasGlyph(int codePoint);
}
