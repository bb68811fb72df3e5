namespace Tapclear.Engine;

/// <summary>
/// The text measurer the engine's layout uses. The host sets it at start-up (the desktop host sets
/// one built on the fonts it draws with; tests may set a headless one). Null until a host sets it.
/// </summary>
public static class TextMetrics
{
    public static ITextMeasurer? Measurer { get; set; }
}
