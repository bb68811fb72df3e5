namespace Tapclear.Engine.UI;

/// <summary>
/// Metrics used when no host has set <see cref="TextMetrics.Measurer"/>: a fixed advance per
/// character (wide characters twice as wide), so that layout still works without fonts.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize)
    {
        float w = 0f;
        foreach (char c in text)
            w += UITextLayout.IsWide(c) ? fontSize : fontSize * 0.5f;
        return w;
    }

    public float LineHeight(int fontSize) => fontSize * 1.25f;

    public bool HasGlyph(int codePoint) => true;
}
