/*
 * Draws the popup sprites and icons and registers them with the atlas under fixed names. Register
 * hands the AtlasBuilder a size and a paint callback per sprite, and the callbacks build up the
 * picture by painting layers over one another, so the order of the draw calls matters. Many shades
 * are worked out from a base colour through Paint, and the icon outlines come from Shapes. The
 * heart, coin and star painters take a centre and a radius and are public, so other painters can
 * draw them at another size.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Paints buttons, popup panels and the heart, coin and star icons.</summary>
internal static class UiPainter
{
    public const int ButtonSize = 120;
    /// <summary>
    /// Has to cover the rounded corner, 6 + 34 = 40 pixels in PaintButton, so that slicing
    /// stretches only what lies between the corners. PanelBorder keeps the same rule: the panel's
    /// lower corners take 14 + 44 = 58 of its 72.
    /// </summary>
    public const int ButtonBorder = 46;
    public const int PanelSize = 200;
    public const int PanelBorder = 72;

    /// <summary>
    /// One row gives two sprites, raised (_00) and pressed (_01), as in popup_button_blue_00.
    /// PaintButton works out outline, lip and gradient from this single colour, so a new button
    /// colour needs only a row here.
    /// </summary>
    public static readonly (string Name, SKColor Color)[] ButtonColors =
    {
        ("blue", new SKColor(0x2F, 0x8E, 0xF5)),
        ("yellow", new SKColor(0xFF, 0xC2, 0x1C)),
        ("green", new SKColor(0x45, 0xC2, 0x3A)),
        ("red", new SKColor(0xF0, 0x45, 0x45)),
        ("purple", new SKColor(0x9C, 0x5A, 0xEB)),
        ("grey", new SKColor(0x9A, 0xA0, 0xAE)),
    };

    public static void Register(AtlasBuilder b)
    {
        foreach ((string name, SKColor color) in ButtonColors)
        {
            SKColor col = color;
            b.AddSliced("popup_button_" + name + "_00", ButtonSize, ButtonSize, ButtonBorder, c => PaintButton(c, col, pressed: false));
            b.AddSliced("popup_button_" + name + "_01", ButtonSize, ButtonSize, ButtonBorder, c => PaintButton(c, col, pressed: true));
        }
        b.AddSliced("popup_bg", PanelSize, PanelSize, PanelBorder, PaintPanel);
        b.AddSliced("popup_bg_inner", 96, 96, 36, PaintInnerBox);
        // The detail at the ribbon's ends stays within 72 pixels of the sides: the tails stop at x
        // = 40 and 200 and the band's corners at 36 and 204. What lies between looks alike along x
        // and can be stretched.
        b.Add("popup_title", 240, 96, 72, 72, 0, 0, PaintTitleRibbon);
        b.Add("popup_bt_close", 92, 92, PaintCloseButton);
        b.Add("icon_heart", 96, 96, c => PaintHeart(c, 48, 50, 40));
        b.Add("icon_coin", 96, 96, c => PaintCoin(c, 48, 48, 40, greyed: false));
        b.Add("icon_coin_01", 96, 96, c => PaintCoin(c, 48, 48, 40, greyed: true));
        b.Add("icon_star", 96, 96, c => PaintStar(c, 48, 50, 44, empty: false));
        b.Add("icon_star_empty", 96, 96, c => PaintStar(c, 48, 50, 44, empty: true));
    }

    /// <summary>A raised candy button: a darker lip below a glossy face; pressed, the face sits on the lip.</summary>
    private static void PaintButton(SKCanvas c, SKColor color, bool pressed)
    {
        const float s = ButtonSize;
        // Lip and top add up to 15 in both states, so the lower shape stays at y = 15 to 114. The
        // face is 99 high in both and moves from 6 to 105 down to 12 to 111, which reads as a
        // press without the base moving. Changing one number needs the matching change in the
        // other.
        float lip = pressed ? 3f : 9f;
        float top = pressed ? 12f : 6f;
        var face = new SKRect(6, top, s - 6, s - 6 - lip);
        var under = new SKRect(6, top + lip, s - 6, s - 6);
        const float radius = 34f;
        var outline = Paint.Shade(color, 0.38f);

        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawRoundRect(new SKRect(under.Left, under.Top + 3, under.Right, under.Bottom + 3), radius, radius, shadow);
        }
        using (var st = Paint.Stroke(outline, 5f))
        {
            // Both outlines are stroked before the fills. The fills then hide the inner half of
            // the 5-pixel line and the part of the face's outline that crosses the lip, which
            // leaves 2.5 pixels around the joined shape.
            c.DrawRoundRect(under, radius, radius, st);
            c.DrawRoundRect(face, radius, radius, st);
        }
        using (var lipPaint = Paint.Fill(Paint.Shade(color, 0.62f)))
            c.DrawRoundRect(under, radius, radius, lipPaint);
        using (var body = Paint.Fill(color))
        {
            // The four colours pair up with the four stops. The short step from 0.45 to 0.55 makes
            // a visible break near the middle, on the raised face at about y = 50.6 to 60.5.
            body.Shader = Paint.Vertical(face.Top, face.Bottom,
                new[] { Paint.Lighten(color, 0.35f), Paint.Lighten(color, 0.08f), color, Paint.Shade(color, 0.85f) },
                new[] { 0f, 0.45f, 0.55f, 1f });
            c.DrawRoundRect(face, radius, radius, body);
        }
        // Gloss band over the upper half of the face, inset so the ends stay rounded.
        using (var gloss = Paint.Fill(SKColors.White))
        {
            var g = new SKRect(face.Left + 12, face.Top + 6, face.Right - 12, face.MidY - 2);
            gloss.Shader = Paint.Vertical(g.Top, g.Bottom, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 25));
            c.DrawRoundRect(g, 20, 20, gloss);
        }
    }

    /// <summary>A cream panel with a thick white rim, a blue frame and a soft drop shadow.</summary>
    private static void PaintPanel(SKCanvas c)
    {
        const float s = PanelSize;
        var frame = new SKRect(10, 8, s - 10, s - 14);
        const float r = 44f;
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawRoundRect(new SKRect(frame.Left, frame.Top + 6, frame.Right, frame.Bottom + 6), r, r, shadow);
        }
        var blue = new SKColor(0x2C, 0x6E, 0xD0);
        using (var outer = Paint.Fill(blue))
        {
            outer.Shader = Paint.Vertical(frame.Top, frame.Bottom, new SKColor(0x5A, 0x9C, 0xF5), blue, new SKColor(0x1F, 0x4F, 0xA8));
            c.DrawRoundRect(frame, r, r, outer);
        }
        using (var st = Paint.Stroke(new SKColor(0x14, 0x34, 0x78), 4f))
            c.DrawRoundRect(frame, r, r, st);
        // Frame, rim and cream area are nested with radii of 44, 34 and 27. The radius shrinks by
        // the side inset, 10 and then 7, which keeps the bands even round the corners, so a new
        // inset needs a new radius. The bottom inset is 12, which makes the blue a little thicker
        // there.
        var rim = new SKRect(frame.Left + 10, frame.Top + 10, frame.Right - 10, frame.Bottom - 12);
        using (var white = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF)))
            c.DrawRoundRect(rim, r - 10, r - 10, white);
        var inner = new SKRect(rim.Left + 7, rim.Top + 7, rim.Right - 7, rim.Bottom - 7);
        using (var cream = Paint.Fill(new SKColor(0xFF, 0xF6, 0xE2)))
        {
            cream.Shader = Paint.Vertical(inner.Top, inner.Bottom, new SKColor(0xFF, 0xFB, 0xF0), new SKColor(0xFC, 0xEC, 0xCC));
            c.DrawRoundRect(inner, r - 17, r - 17, cream);
        }
        // Gloss on the top frame.
        using (var gloss = Paint.Stroke(new SKColor(255, 255, 255, 90), 3f))
        {
            using var arc = new SKPath();
            arc.MoveTo(frame.Left + r, frame.Top + 4);
            arc.LineTo(frame.Right - r, frame.Top + 4);
            c.DrawPath(arc, gloss);
        }
    }

    /// <summary>A recessed box for content inside a panel.</summary>
    private static void PaintInnerBox(SKCanvas c)
    {
        var box = new SKRect(3, 3, 93, 93);
        const float r = 24f;
        using (var fill = Paint.Fill(new SKColor(0xF0, 0xDC, 0xB4)))
            c.DrawRoundRect(box, r, r, fill);
        c.Save();
        // Confines the blurred inset to the box. The restore has to come before the border, which
        // is centred on the box's edge and would lose its outer half to the clip.
        c.ClipRoundRect(new SKRoundRect(box, r, r), SKClipOperation.Intersect, true);
        using (var inset = Paint.Stroke(new SKColor(0x9C, 0x78, 0x46, 110), 6f))
        {
            inset.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            // Shifted so that the shade falls mainly along the top and sides: the bottom edge lies
            // at 93 + 6 = 99, and even the inner side of its 6-pixel line, at 96, is outside the
            // clip.
            c.DrawRoundRect(new SKRect(box.Left, box.Top + 2, box.Right, box.Bottom + 6), r, r, inset);
        }
        c.Restore();
        using (var st = Paint.Stroke(new SKColor(0xD2, 0xB4, 0x82), 2f))
            c.DrawRoundRect(box, r, r, st);
    }

    /// <summary>A title ribbon, stretched in the middle.</summary>
    private static void PaintTitleRibbon(SKCanvas c)
    {
        var red = new SKColor(0xF2, 0x55, 0x4A);
        var dark = Paint.Shade(red, 0.6f);
        var outline = Paint.Shade(red, 0.35f);
        // Folded tails.
        using (var tail = Paint.Fill(dark))
        using (var st = Paint.Stroke(outline, 4f))
        {
            foreach (int side in new[] { -1, 1 })
            {
                using var p = new SKPath();
                float x0 = side < 0 ? 4 : 236, x1 = side < 0 ? 40 : 200;
                p.MoveTo(x0, 34);
                p.LineTo(x1, 34);
                p.LineTo(x1, 84);
                p.LineTo(x0, 84);
                // Cuts the notch halfway down the tail, 14 pixels towards the middle: 4 + 14 = 18
                // on the left, where side is -1, and 236 - 14 = 222 on the right.
                p.LineTo(x0 + side * -14, 59);
                p.Close();
                c.DrawPath(p, st);
                c.DrawPath(p, tail);
            }
        }
        // Painted after the tails to cover their inner ends; they reach y = 84, 10 below the band,
        // and so seem to come from behind it.
        var band = new SKRect(22, 12, 218, 74);
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 80)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawRoundRect(new SKRect(band.Left, band.Top + 4, band.Right, band.Bottom + 4), 14, 14, shadow);
        }
        using (var st = Paint.Stroke(outline, 4.5f))
            c.DrawRoundRect(band, 14, 14, st);
        using (var body = Paint.Fill(red))
        {
            body.Shader = Paint.Vertical(band.Top, band.Bottom, Paint.Lighten(red, 0.3f), red, Paint.Shade(red, 0.8f));
            c.DrawRoundRect(band, 14, 14, body);
        }
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 80)))
            c.DrawRoundRect(new SKRect(band.Left + 10, band.Top + 5, band.Right - 10, band.MidY - 3), 8, 8, gloss);
    }

    private static void PaintCloseButton(SKCanvas c)
    {
        var red = new SKColor(0xF0, 0x48, 0x48);
        using SKPath circle = Shapes.Circle(46, 44, 38);
        Paint.Glossy(c, circle, red, 76f, 5f);
        using var cross = new SKPath();
        cross.MoveTo(32, 30); cross.LineTo(60, 58);
        cross.MoveTo(60, 30); cross.LineTo(32, 58);
        // The same cross is stroked twice, 17 wide and then 10, which leaves a dark rim of 3.5
        // pixels round the white.
        using (var rim = Paint.Stroke(Paint.Shade(red, 0.4f), 17f))
            c.DrawPath(cross, rim);
        using (var white = Paint.Stroke(SKColors.White, 10f))
            c.DrawPath(cross, white);
    }

    public static void PaintHeart(SKCanvas c, float cx, float cy, float r)
    {
        using SKPath heart = Shapes.Heart(cx, cy, r);
        Paint.Glossy(c, heart, new SKColor(0xF5, 0x33, 0x55), r * 2f);
    }

    public static void PaintCoin(SKCanvas c, float cx, float cy, float r, bool greyed)
    {
        // Only these two colours depend on greyed; outline, rim, face, ring and star are derived
        // from them, so both coins keep the same shape.
        SKColor gold = greyed ? new SKColor(0xA8, 0xA8, 0xB0) : new SKColor(0xFF, 0xC4, 0x22);
        SKColor edge = greyed ? new SKColor(0x70, 0x70, 0x7A) : new SKColor(0xD9, 0x86, 0x10);
        SKColor outline = Paint.Shade(edge, 0.45f);
        Paint.Shadow(c, Shapes.Circle(cx, cy, r), r * 0.08f, r * 0.06f, 100);
        using (var st = Paint.Stroke(outline, r * 0.12f))
            c.DrawCircle(cx, cy, r, st);
        using (var rim = Paint.Fill(edge))
        {
            rim.Shader = Paint.Vertical(cy - r, cy + r, Paint.Lighten(gold, 0.3f), edge);
            c.DrawCircle(cx, cy, r, rim);
        }
        float ir = r * 0.76f;
        using (var face = Paint.Fill(gold))
        {
            face.Shader = Paint.Vertical(cy - ir, cy + ir, Paint.Lighten(gold, 0.5f), gold, Paint.Shade(gold, 0.85f));
            c.DrawCircle(cx, cy, ir, face);
        }
        using (var ring = Paint.Stroke(Paint.Shade(edge, 0.8f), r * 0.05f))
            c.DrawCircle(cx, cy, ir, ring);
        // Embossed star.
        using SKPath star = Shapes.Star(cx, cy + r * 0.03f, ir * 0.62f, 0.5f, 0.12f);
        using (var deep = Paint.Fill(Paint.Shade(edge, 0.85f)))
        {
            c.Save();
            // The dark star is moved down by 0.04 r, 1.6 pixels at r = 40, and the light one is
            // drawn over it unmoved, so a thin dark edge below makes the star look raised. The
            // restore has to come before the light star.
            c.Translate(0, r * 0.04f);
            c.DrawPath(star, deep);
            c.Restore();
        }
        using (var lightStar = Paint.Fill(Paint.Lighten(gold, 0.55f)))
            c.DrawPath(star, lightStar);
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 130)))
        {
            gloss.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
            c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.78f, cx - r * 0.05f, cy - r * 0.42f), gloss);
        }
    }

    /// <summary>
    /// Both states use the same star outline, so an empty star and a filled one match in place. The
    /// empty one skips Paint.Glossy and runs from dark at the top to lighter at the bottom, which
    /// makes it look hollow.
    /// </summary>
    public static void PaintStar(SKCanvas c, float cx, float cy, float r, bool empty)
    {
        using SKPath star = Shapes.Star(cx, cy, r, 0.52f, 0.14f);
        if (!empty)
        {
            Paint.Glossy(c, star, new SKColor(0xFF, 0xCC, 0x1A), r * 1.9f);
            return;
        }
        using (var st = Paint.Stroke(new SKColor(0x3A, 0x3E, 0x56), r * 0.1f))
            c.DrawPath(star, st);
        using var fill = Paint.Fill(new SKColor(0x6B, 0x72, 0x90));
        fill.Shader = Paint.Vertical(cy - r, cy + r, new SKColor(0x55, 0x5C, 0x78), new SKColor(0x82, 0x8A, 0xA8));
        c.DrawPath(star, fill);
    }
}
