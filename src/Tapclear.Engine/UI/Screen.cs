namespace Tapclear.Engine.UI;

/// <summary>The size of the device screen (the window) in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int width { get; set; } = 1080;
    public static int height { get; set; } = 1920;
}
