/*
 * Stores a colour as four bytes; float inputs pass through one helper that rounds and clamps them.
 */
using System.Runtime.InteropServices;

namespace Tapclear.Engine;

/// <summary>8-bit RGBA colour, straight (not premultiplied) alpha.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static Color32 FromFloats(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Adding 127 rounds the division to nearest: 128 by 128 gives 16511 / 255 = 64, and 255 leaves
    /// the other channel unchanged.
    /// </summary>
    public static Color32 Multiply(Color32 x, Color32 y) =>
        new((byte)((x.R * y.R + 127) / 255), (byte)((x.G * y.G + 127) / 255),
            (byte)((x.B * y.B + 127) / 255), (byte)((x.A * y.A + 127) / 255));

    /// <summary>
    /// Scales the present alpha instead of replacing it.
    /// </summary>
    public Color32 WithAlpha(float alpha) => this with { A = ToByte(A / 255f * alpha) };

    /// <summary>
    /// Clamping precedes the cast, so 1.2 (306) gives 255 instead of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
