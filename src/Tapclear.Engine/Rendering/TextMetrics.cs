namespace Tapclear.Engine;

/// <summary>The text measurer shared by the engine's label layout and the renderer.</summary>
public static class TextMetrics
{
    /// <summary>Set by the host (the desktop renderer, or a test) to the font chain it draws with.</summary>
    public static ITextMeasurer? Measurer { get; set; }
}
