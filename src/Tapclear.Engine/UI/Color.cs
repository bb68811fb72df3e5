/*
 * Holds a colour value and the arithmetic that blends, scales and compares it. Channels are stored
 * exactly as given: neither the constructor nor the operators clamp them, so intermediate results
 * may leave 0..1. Bytes enter through FromColor32 and TryParseHex, which divide by 255, and leave
 * through ToColor32.
 */
using System.Globalization;

namespace Tapclear.Engine.UI;

/// <summary>A colour with float channels 0..1 and straight alpha, as widgets and tweens use it.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;

    /// <summary>
    /// Clamps t first, so the result stays between x and y: t = 1.5 gives y.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// Extrapolates when t is outside 0..1: from 0 to 1 with t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the other channels, so white * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Compares channels exactly, without tolerance, so colours that differ only by rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public readonly Color32 ToColor32() => Color32.FromFloats(r, g, b, a);

    public static Color FromColor32(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Parses "rrggbb" or "rrggbbaa" (hexadecimal, either case); false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // Failure leaves white in the result, even when earlier pairs parsed, because the parsed
        // colour is assigned only at the end.
        color = white;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        Span<byte> v = stackalloc byte[4];
        // Six digits fill only three bytes, so alpha is preset to opaque: "ff8000" gives 255, 128,
        // 0, 255.
        v[3] = 255;
        for (int i = 0; i < hex.Length / 2; i++)
        {
            // AllowHexSpecifier alone admits no sign or white space, so both characters must be
            // hex digits.
            if (!byte.TryParse(hex.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out v[i]))
                return false;
        }
        color = new Color(v[0] / 255f, v[1] / 255f, v[2] / 255f, v[3] / 255f);
        return true;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
