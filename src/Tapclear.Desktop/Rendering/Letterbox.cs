using System.Numerics;

namespace Tapclear.Desktop;

/// <summary>
/// Where the virtual screen lands in a target of some pixel size: the largest rectangle of the
/// virtual aspect that fits, centred, with bars on the two remaining sides.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public static Letterbox Fit(int targetWidth, int targetHeight, float virtualWidth, float virtualHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0 || virtualWidth <= 0 || virtualHeight <= 0)
            return new Letterbox(0, 0, Math.Max(0, targetWidth), Math.Max(0, targetHeight), 1f);
        float scale = MathF.Min(targetWidth / virtualWidth, targetHeight / virtualHeight);
        int width = Math.Clamp((int)MathF.Round(virtualWidth * scale), 1, targetWidth);
        int height = Math.Clamp((int)MathF.Round(virtualHeight * scale), 1, targetHeight);
        return new Letterbox((targetWidth - width) / 2, (targetHeight - height) / 2, width, height, scale);
    }

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>Target pixel to virtual pixel.</summary>
    public Vector2 ToVirtual(int x, int y) => new((x - X) / Scale, (y - Y) / Scale);

    /// <summary>Target pixel to virtual pixel, held inside the virtual screen.</summary>
    public Vector2 ToVirtualClamped(int x, int y) =>
        ToVirtual(Math.Clamp(x, X, Right - 1), Math.Clamp(y, Y, Bottom - 1));
}
