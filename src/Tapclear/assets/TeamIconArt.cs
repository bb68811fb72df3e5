/*
 * Turns an emblem number from 1 to 24 into a 128 by 128 texture drawn with SkiaSharp. Load reads
 * the number out of a texture path and asks the shared dictionary, which runs Paint for a number
 * it lacks; Paint sets up a bitmap and PaintIcon draws on it. PaintIcon derives outline, colour
 * and sign from the number alone, so painting a number again gives the same picture. Outlines and
 * signs are built with the same small path helpers.
 */
using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// The 24 team emblems ("Texture/TeamIcon/team_icon_01" .. "_24"): eight outlines (shield, round badge, star,
/// hexagon, diamond, heart, pennant, crest) in three colour families, each with its own sign inside, so no two
/// emblems share both shape and colour. Painted on first use and kept.
/// </summary>
public static class TeamIconArt
{
    /// <summary>
    /// Equals 8 outlines times 3 colour rows. Raising it alone would make number 25 an exact repeat
    /// of emblem 1, because outline, row and sign all wrap round to 0 there.
    /// </summary>
    public const int IconCount = 24;
    /// <summary>
    /// The outlines, the signs and the inset ring use literal coordinates laid out for 128 pixels,
    /// so another size would move the canvas edge without scaling the drawing.
    /// </summary>
    public const int Size = 128;
    public const string Folder = "Texture/TeamIcon/";
    public const string Prefix = "team_icon_";

    /// <summary>
    /// Keyed by emblem number and never emptied here, so callers asking for the same number share
    /// one texture object.
    /// </summary>
    private static readonly ConcurrentDictionary<int, EngineTexture> s_icons = new();

    /// <summary>
    /// Rows are the families (strong, dark, pale) and columns the eight hues. PaintIcon indexes
    /// them modulo 3 and modulo 8, so the table must keep that many entries both ways.
    /// </summary>
    private static readonly SKColor[][] s_families =
    [
        [new SKColor(0xE8, 0x4A, 0x4A), new SKColor(0x3C, 0x8D, 0xE8), new SKColor(0x4C, 0xB8, 0x5A), new SKColor(0xF2, 0xB1, 0x2E),
         new SKColor(0x9B, 0x59, 0xD6), new SKColor(0x2E, 0xC4, 0xC4), new SKColor(0xF0, 0x7A, 0x2C), new SKColor(0xE8, 0x5A, 0xA8)],
        [new SKColor(0x8E, 0x1F, 0x2F), new SKColor(0x1F, 0x3E, 0x8E), new SKColor(0x1E, 0x6B, 0x3A), new SKColor(0xA8, 0x6A, 0x10),
         new SKColor(0x4E, 0x25, 0x8C), new SKColor(0x14, 0x6E, 0x78), new SKColor(0x8A, 0x3A, 0x12), new SKColor(0x8C, 0x1E, 0x5E)],
        [new SKColor(0xF7, 0xA8, 0xA8), new SKColor(0xA8, 0xCC, 0xF7), new SKColor(0xB4, 0xE6, 0xA8), new SKColor(0xFA, 0xE0, 0x96),
         new SKColor(0xD4, 0xB4, 0xF0), new SKColor(0xA0, 0xEE, 0xE4), new SKColor(0xFA, 0xC8, 0x9C), new SKColor(0xF5, 0xB8, 0xDC)],
    ];

    /// <summary>
    /// Pads to two digits, so 7 ends in "07". The number is not checked: 25 gives a path for which
    /// Load returns null.
    /// </summary>
    public static string PathOf(int number) => Folder + Prefix + number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The emblem of a texture path "Texture/TeamIcon/team_icon_NN" (1 to 24); none for any other path.</summary>
    public static EngineTexture? Load(string path)
    {
        string p = ResourceStore.Normalize(path);
        if (!p.StartsWith(Folder + Prefix, StringComparison.OrdinalIgnoreCase))
            return null;
        // NumberStyles.None admits digits only, so a sign, a space or any other text left after
        // the prefix ends in null. Leading zeros do not matter: "7" and "07" both give 7 and reach
        // the same cache entry.
        if (!int.TryParse(p.AsSpan((Folder + Prefix).Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number) ||
            number < 1 || number > IconCount)
            return null;
        // Two threads that miss at the same moment may both run Paint, but GetOrAdd keeps one
        // result and returns that one to both.
        return s_icons.GetOrAdd(number, Paint);
    }

    private static EngineTexture Paint(int number)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            PaintIcon(canvas, number);
            canvas.Flush();
        }
        // Bytes gives the pixels as a managed array of 128 × 128 × 4 = 65,536 bytes, so the
        // texture does not depend on the bitmap disposed on return.
        return new EngineTexture(Prefix + number.ToString("00", CultureInfo.InvariantCulture), Size, Size, bitmap.Bytes);
    }

    /// <summary>Shape by (number − 1) mod 8, colour family by (number − 1) / 8, sign by number.</summary>
    internal static void PaintIcon(SKCanvas c, int number)
    {
        // The number must be 1 or more, since 0 would lead to column −1 of the colour row. Number
        // 12 gives i = 11: outline 3 (hexagon), family 1 (dark) and sign 11 (two dots).
        int i = number - 1;
        int shape = i % 8;
        int family = i / 8 % 3;
        // Each family shifts the columns by three, so one outline changes hue as well as tone: the
        // shield takes columns 0, 3 and 6 in emblems 1, 9 and 17.
        SKColor body = s_families[family][(shape + family * 3) % 8];
        using SKPath outline = Outline(shape);
        // The Assets prefix is needed because the bare name Paint means this class's own method
        // here.
        Assets.Paint.Glossy(c, outline, body, Size, 5f);
        using var ring = Assets.Paint.Stroke(Assets.Paint.Lighten(body, 0.55f), 4f);
        c.Save();
        // Shrinks the outline to 78 % about (64, 66) so that the ring sits inside the edge. The
        // stroke shrinks too, from 4 to about 3.1 pixels.
        c.Translate(64f, 66f);
        c.Scale(0.78f);
        c.Translate(-64f, -66f);
        c.DrawPath(outline, ring);
        c.Restore();
        // The pale family takes a dark sign made from its body colour, as cream would hardly show
        // on it.
        SKColor signColor = family == 2 ? Assets.Paint.Shade(body, 0.45f) : new SKColor(0xFF, 0xF8, 0xE8);
        // Twelve signs serve 24 emblems, so numbers 12 apart share one but differ in outline, such
        // as 1 (shield) and 13 (diamond).
        Sign(c, i % 12, signColor);
    }

    /// <summary>
    /// The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath Outline(int shape)
    {
        var p = new SKPath();
        switch (shape)
        {
            case 0: // shield
                p.MoveTo(64, 10);
                p.LineTo(112, 26);
                p.CubicTo(112, 74, 96, 102, 64, 120);
                p.CubicTo(32, 102, 16, 74, 16, 26);
                p.Close();
                break;
            case 1: // round badge
                p.AddCircle(64, 64, 54);
                break;
            case 2: // star
                Star(p, 64, 68, 58, 26, 5);
                break;
            case 3: // hexagon
                Polygon(p, 64, 64, 56, 6, 0f);
                break;
            case 4: // diamond
                Closed(p, 64, 8, 118, 64, 64, 120, 10, 64);
                break;
            case 5: // heart
                ClosedCurves(p, 64, 116, 14, 82, 4, 50, 22, 30, 38, 12, 58, 20, 64, 38, 70, 20, 90, 12, 106, 30, 124, 50, 114, 82, 64, 116);
                break;
            case 6: // pennant
                Closed(p, 18, 12, 110, 12, 110, 118, 64, 94, 18, 118);
                break;
            default: // crest: a rounded square turned a little
                p.AddRoundRect(new SKRect(16, 16, 112, 112), 22, 22);
                break;
        }
        return p;
    }

    /// <summary>
    /// Walks 2 × points corners, switching between the outer and inner radius. The angle starts at
    /// −90°, which is straight up because y grows downwards; with 5 points each step is 36° and the
    /// first corner of the star outline is (64, 68 − 58 = 10).
    /// </summary>
    private static void Star(SKPath p, float cx, float cy, float outer, float inner, int points)
    {
        for (int k = 0; k < points * 2; k++)
        {
            float r = k % 2 == 0 ? outer : inner;
            double a = -Math.PI / 2 + k * Math.PI / points;
            Vertex(p, k, cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        p.Close();
    }

    /// <summary>
    /// The turn is in radians and places the first corner. With 0 the hexagon starts at (120, 64)
    /// on the right; with −π/2 the triangle sign starts at its top, (64, 48).
    /// </summary>
    private static void Polygon(SKPath p, float cx, float cy, float r, int sides, float turn)
    {
        for (int k = 0; k < sides; k++)
        {
            double a = turn + k * 2 * Math.PI / sides;
            Vertex(p, k, cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        p.Close();
    }

    /// <summary>The k-th corner of an outline: the first starts it, the others join it.</summary>
    private static void Vertex(SKPath p, int k, float x, float y)
    {
        if (k == 0)
            p.MoveTo(x, y);
        else
            p.LineTo(x, y);
    }

    /// <summary>A closed outline from (x, y) along curves given six values each: two control points and the end.</summary>
    private static void ClosedCurves(SKPath p, float x, float y, params ReadOnlySpan<float> curves)
    {
        p.MoveTo(x, y);
        // Stops when fewer than six values are left, so an incomplete last curve is dropped. The
        // heart passes 24 values, hence four curves, the last ending at the start point.
        for (int k = 0; k + 5 < curves.Length; k += 6)
            p.CubicTo(curves[k], curves[k + 1], curves[k + 2], curves[k + 3], curves[k + 4], curves[k + 5]);
        p.Close();
    }

    /// <summary>A closed outline through the corners given as x, y pairs.</summary>
    private static void Closed(SKPath p, params ReadOnlySpan<float> xy)
    {
        // Integer division ignores an odd value left at the end.
        for (int k = 0; k < xy.Length / 2; k++)
            Vertex(p, k, xy[2 * k], xy[2 * k + 1]);
        p.Close();
    }

    /// <summary>One of twelve signs in the emblem's middle.</summary>
    private static void Sign(SKCanvas c, int sign, SKColor color)
    {
        using var fill = Assets.Paint.Fill(color);
        using var stroke = Assets.Paint.Stroke(color, 7f);
        stroke.StrokeCap = SKStrokeCap.Round;
        using var p = new SKPath();
        switch (sign)
        {
            case 0: Star(p, 64, 66, 22, 10, 5); c.DrawPath(p, fill); break;
            case 1: c.DrawCircle(64, 66, 16, fill); break;
            case 2: // wave
                p.MoveTo(40, 70);
                p.CubicTo(50, 54, 58, 54, 64, 68);
                p.CubicTo(70, 82, 78, 82, 88, 64);
                c.DrawPath(p, stroke);
                break;
            case 3: // anchor
                c.DrawLine(64, 46, 64, 86, stroke);
                c.DrawLine(52, 54, 76, 54, stroke);
                // Sweeps from 20° to 160°, which is the lower part of the oval because angles run
                // clockwise on a y-down canvas.
                p.AddArc(new SKRect(44, 62, 84, 92), 20, 140);
                c.DrawPath(p, stroke);
                break;
            case 4: // bolt
                Closed(p, 70, 42, 50, 70, 64, 70, 56, 92, 80, 62, 66, 62);
                c.DrawPath(p, fill);
                break;
            case 5: // crown
                Closed(p, 42, 84, 42, 54, 53, 68, 64, 48, 75, 68, 86, 54, 86, 84);
                c.DrawPath(p, fill);
                break;
            case 6: // leaf
                p.MoveTo(44, 86);
                p.CubicTo(44, 56, 62, 44, 86, 44);
                p.CubicTo(86, 70, 72, 86, 44, 86);
                p.Close();
                c.DrawPath(p, fill);
                break;
            case 7: // moon
                p.AddCircle(64, 66, 20);
                using (var cut = new SKPath())
                {
                    // The cutting circle lies up and to the right of the first, so the difference
                    // leaves a crescent at the lower left.
                    cut.AddCircle(74, 58, 17);
                    using SKPath moon = p.Op(cut, SKPathOp.Difference);
                    c.DrawPath(moon, fill);
                }
                break;
            case 8: // cross
                c.DrawLine(64, 46, 64, 86, stroke);
                c.DrawLine(44, 66, 84, 66, stroke);
                break;
            case 9: // triangle
                Polygon(p, 64, 70, 22, 3, (float)(-Math.PI / 2));
                c.DrawPath(p, fill);
                break;
            case 10: // drop
                ClosedCurves(p, 64, 42, 80, 62, 84, 72, 84, 76, 84, 88, 74, 94, 64, 94, 54, 94, 44, 88, 44, 76, 44, 72, 48, 62, 64, 42);
                c.DrawPath(p, fill);
                break;
            default: // two dots
                c.DrawCircle(52, 66, 10, fill);
                c.DrawCircle(76, 66, 10, fill);
                break;
        }
    }
}
