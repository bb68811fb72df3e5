/*
 * Fills an atlas with number sprites that are drawn in code. Register names each sprite, sizes it
 * with SizeOf and hands the builder a callback, which calls PaintGlyph for the tintable styles or
 * PaintBaked for the small two-colour counters. Both painters get a centre line from GlyphPath and
 * turn it into a shape by stroking it at different widths, so a glyph and its outlines come from
 * the same path. The stroke and outline constants feed both the painting and Margin, which keeps
 * sprite size and painted reach in step.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the glyph sprites of image-number labels. Each glyph is a thick round-capped stroke, so the
/// digits look bold and soft. A style has the glyph itself and, of the same size so they line up, the
/// first outline ("_strok") and the wider second outline ("_outline", with a drop below); all three are
/// white so a label can tint them.
/// </summary>
internal static class DigitPainter
{
    /// <summary>Tag of the large tintable glyph style: "num_0" .. "num_9", "num_x", "num_+", "num_-", "num_%", "num_:", "num_/".</summary>
    public const string NumberTag = "num_";

    /// <summary>The characters painted in the tintable style.</summary>
    public const string NumberChars = "0123456789x+-%:/";

    private const float Stroke = 15f;       // glyph stroke width, in the 60 x 80 design box
    private const float FirstOutline = 6f;  // added on each side by "_strok"
    private const float SecondOutline = 5f; // added on each side by "_outline" beyond the first

    /// <summary>
    /// Adds 48 tintable sprites, 16 characters in three layers, and 20 baked counter digits.
    /// Character '7', for instance, becomes num_7, num_7_strok and num_7_outline.
    /// </summary>
    public static void Register(AtlasBuilder b)
    {
        foreach (char ch in NumberChars)
        {
            char glyph = ch;
            (int w, int h) = SizeOf(glyph, 1f);
            string name = NumberTag + glyph;
            b.Add(name, w, h, c => PaintGlyph(c, glyph, 1f, GlyphLayer.Face));
            b.Add(name + "_strok", w, h, c => PaintGlyph(c, glyph, 1f, GlyphLayer.First));
            b.Add(name + "_outline", w, h, c => PaintGlyph(c, glyph, 1f, GlyphLayer.Second));
        }
        // Small counters with their dark outline painted in.
        for (char d = '0'; d <= '9'; d++)
        {
            // The callbacks capture this copy because a for loop has one variable for all its
            // rounds; a callback that captured d and ran after the loop would see ':', the
            // character after '9'.
            char glyph = d;
            (int w, int h) = SizeOf(glyph, 0.5f);
            b.Add("indi_block_count_" + glyph, w, h, c => PaintBaked(c, glyph, 0.5f, new SKColor(0x24, 0x2A, 0x48)));
            b.Add("ingame_ui_count_" + glyph, w, h, c => PaintBaked(c, glyph, 0.5f, new SKColor(0x3A, 0x1E, 0x10)));
        }
    }

    private enum GlyphLayer { Face, First, Second }

    /// <summary>
    /// Room around the design box, 6 + 5 + 3 = 14 units. The widest stroke is 37 units, so half of
    /// it reaches 18.5 from a centre line that lies 7.5 inside the box. That is 11 beyond the edge
    /// and leaves 3 spare. Larger outline constants enlarge the margin by themselves.
    /// </summary>
    private static float Margin => FirstOutline + SecondOutline + 3f;

    /// <summary>Design width of a glyph (its box in the 80-high design space).</summary>
    private static float DesignWidth(char ch) => ch switch
    {
        '1' => 40f,
        ':' => 24f,
        '-' or 'x' or '+' or '/' => 48f,
        '%' => 70f,
        _ => 60f,
    };

    /// <summary>
    /// The extra 3 in the height holds the drop of the second outline. A '0' at scale 1 is 60 + 28
    /// = 88 by 80 + 28 + 3 = 111 pixels; at 0.5 it is 44 by 55.5, rounded up to 56 so the last row
    /// is not cut.
    /// </summary>
    public static (int Width, int Height) SizeOf(char ch, float scale) =>
        ((int)MathF.Ceiling((DesignWidth(ch) + 2f * Margin) * scale), (int)MathF.Ceiling((80f + 2f * Margin + 3f) * scale));

    private static void PaintGlyph(SKCanvas c, char ch, float scale, GlyphLayer layer)
    {
        c.Save();
        c.Scale(scale);
        // Comes after the scale, so the margin is in design units: at scale 0.5 the glyph box
        // starts 7 pixels in, matching SizeOf.
        c.Translate(Margin, Margin);
        using SKPath path = GlyphPath(ch);
        switch (layer)
        {
            case GlyphLayer.Face:
                using (var p = Paint.Stroke(SKColors.White, Stroke))
                {
                    p.Shader = Paint.Vertical(0, 80, new[] { SKColors.White, SKColors.White, new SKColor(0xD8, 0xD8, 0xD8) }, new[] { 0f, 0.5f, 1f });
                    c.DrawPath(path, p);
                }
                using (var hi = Paint.Stroke(new SKColor(255, 255, 255, 255), Stroke * 0.3f))
                {
                    c.Save();
                    c.Translate(-1.5f, -2.5f);
                    c.ClipRect(new SKRect(-20, -20, 100, 38));
                    c.DrawPath(path, hi);
                    c.Restore();
                }
                break;
            case GlyphLayer.First:
                using (var p = Paint.Stroke(SKColors.White, Stroke + 2f * FirstOutline))
                    c.DrawPath(path, p);
                break;
            default:
                // The stroke is 15 + 2 x 11 = 37 units wide. It is drawn in place and again 3
                // units lower, so the two overlap into one shape with a thicker lower edge; the
                // outer Restore undoes the shift.
                using (var p = Paint.Stroke(SKColors.White, Stroke + 2f * (FirstOutline + SecondOutline)))
                {
                    c.DrawPath(path, p);
                    c.Translate(0, 3f);
                    c.DrawPath(path, p);
                }
                break;
        }
        c.Restore();
    }

    private static void PaintBaked(SKCanvas c, char ch, float scale, SKColor outline)
    {
        c.Save();
        c.Scale(scale);
        c.Translate(Margin, Margin);
        using SKPath path = GlyphPath(ch);
        // The outline goes down first, 8 units a side and with a copy 2 units lower, because the
        // face painted after it must cover its middle.
        using (var o = Paint.Stroke(outline, Stroke + 2f * (FirstOutline + 2f)))
        {
            c.Save();
            c.Translate(0, 2f);
            c.DrawPath(path, o);
            c.Restore();
            c.DrawPath(path, o);
        }
        using (var p = Paint.Stroke(SKColors.White, Stroke))
        {
            p.Shader = Paint.Vertical(0, 80, SKColors.White, new SKColor(0xE6, 0xEA, 0xF4));
            c.DrawPath(path, p);
        }
        c.Restore();
    }

    /// <summary>The glyph's centre line in a design box DesignWidth x 80 (strokes reach half the stroke beyond it).</summary>
    private static SKPath GlyphPath(char ch)
    {
        // The caller owns the path and must dispose it. A character without a case yields an empty
        // path, so a new one needs a case here and, unless 60 units suit it, a width in
        // DesignWidth.
        var p = new SKPath();
        const float t = Stroke / 2f;          // keep strokes inside the box
        const float top = t, bottom = 80f - t;
        float w = DesignWidth(ch);
        float l = t, r = w - t;
        float mx = w / 2f;
        switch (ch)
        {
            case '0':
                // The corner radius is half the width, 22.5 for the 45 unit wide centre line, so
                // top and bottom become full half circles.
                p.AddRoundRect(new SKRect(l, top, r, bottom), (r - l) / 2f, (r - l) / 2f);
                break;
            case '1':
                p.MoveTo(mx - 10f, top + 10f);
                p.LineTo(mx + 4f, top);
                p.LineTo(mx + 4f, bottom);
                break;
            case '2':
                p.MoveTo(l + 1f, top + 15f);
                p.CubicTo(l + 3f, top - 3f, r + 1f, top - 4f, r, top + 17f);
                p.CubicTo(r - 1f, top + 30f, l + 10f, bottom - 18f, l, bottom);
                p.LineTo(r + 1f, bottom);
                break;
            case '3':
                p.MoveTo(l + 1f, top + 8f);
                p.CubicTo(l + 12f, top - 4f, r + 2f, top - 2f, r - 1f, top + 15f);
                p.CubicTo(r - 3f, top + 28f, mx + 4f, 39f, mx - 4f, 39f);
                p.CubicTo(r + 6f, 39f, r + 3f, bottom + 3f, mx, bottom);
                p.CubicTo(l + 10f, bottom + 1f, l + 2f, bottom - 6f, l, bottom - 9f);
                break;
            case '4':
                p.MoveTo(r - 8f, bottom);
                p.LineTo(r - 8f, top);
                p.LineTo(l, 54f);
                p.LineTo(r + 1f, 54f);
                break;
            case '5':
                p.MoveTo(r, top);
                p.LineTo(l + 4f, top);
                p.LineTo(l + 2f, 37f);
                p.CubicTo(l + 18f, 28f, r + 3f, 34f, r, 52f);
                p.CubicTo(r - 2f, bottom + 2f, l + 8f, bottom + 3f, l, bottom - 8f);
                break;
            case '6':
                p.MoveTo(r - 3f, top + 2f);
                p.CubicTo(l + 6f, top + 4f, l - 1f, 35f, l, 52f);
                p.AddOval(new SKRect(l, 34f, r, bottom));
                break;
            case '7':
                p.MoveTo(l, top);
                p.LineTo(r, top);
                p.CubicTo(r - 14f, 36f, mx - 6f, 52f, mx - 6f, bottom);
                break;
            case '8':
                p.AddOval(new SKRect(l + 4f, top, r - 4f, 38f));
                p.AddOval(new SKRect(l, 38f, r, bottom));
                break;
            case '9':
                p.AddOval(new SKRect(l, top, r, 46f));
                p.MoveTo(r, 28f);
                p.CubicTo(r + 1f, 45f, r - 6f, bottom - 2f, l + 3f, bottom - 2f);
                break;
            case 'x':
                p.MoveTo(l + 2f, 30f); p.LineTo(r - 2f, bottom - 4f);
                p.MoveTo(r - 2f, 30f); p.LineTo(l + 2f, bottom - 4f);
                break;
            case '+':
                p.MoveTo(mx, 22f); p.LineTo(mx, 66f);
                p.MoveTo(l, 44f); p.LineTo(r, 44f);
                break;
            case '-':
                p.MoveTo(l + 2f, 44f); p.LineTo(r - 2f, 44f);
                break;
            case ':':
                // A segment of half a unit is enough for a dot, since the round caps widen it to
                // the full stroke.
                p.MoveTo(mx, 26f); p.LineTo(mx, 26.5f);
                p.MoveTo(mx, bottom - 4f); p.LineTo(mx, bottom - 3.5f);
                break;
            case '/':
                p.MoveTo(r, top); p.LineTo(l, bottom);
                break;
            case '%':
                p.AddCircle(l + 10f, top + 12f, 12f);
                p.AddCircle(r - 10f, bottom - 12f, 12f);
                p.MoveTo(r - 4f, top); p.LineTo(l + 4f, bottom);
                break;
        }
        return p;
    }
}
