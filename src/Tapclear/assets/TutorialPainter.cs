/*
 * Draws the tutorial's sprites and the figures behind the board in code and registers them with
 * the atlas. Register is the entry point: it hands the AtlasBuilder a name, a size and a paint
 * callback per sprite, and the callbacks draw at pixel positions that fit those sizes. The talking
 * figures, the character and Tumbo go through PaintFigure, and PaintSun draws its rays and then
 * calls it too. FigureName and BgFigureName build the names at registration, so a lookup through
 * them gets the same spelling.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the tutorial's sprites and the figures behind the board: the pointing arrow, the finger and its touch
/// ring, the continue button, the speech bubble and name plate, the six talking figures in their resting and
/// talking looks, and the level's character, Tumbo and sun in their five moods.
/// </summary>
public static class TutorialPainter
{
    public const string Arrow = "tutorial_arrow";
    public const string Finger = "tutorial_finger";
    public const string TouchRing = "tutorial_touch_ring";
    public const string Button = "tutorial_bt_continue";
    public const string Bubble = "tutorial_bubble";
    public const string NamePlate = "tutorial_name_plate";
    public const string ItemPlate = "tutorial_item_plate";

    /// <summary>The six talking figures by their type: Tumbo, Kippo, Tornel, Vessa, Obrun, Ulvene.</summary>
    public static readonly string[] FigureNames = ["tumbo", "kippo", "tornel", "vessa", "obrun", "ulvene"];

    /// <summary>The moods of the figures behind the board.</summary>
    public static readonly string[] Moods = ["idle", "bored", "nervous", "cheer", "sad"];

    /// <summary>The figures behind the board: the character, Tumbo and the sun.</summary>
    public static readonly string[] BgFigures = ["char", "tumbo", "sun"];

    /// <summary>
    /// Builds the key under which Register files the sprite: FigureName(0, true) gives
    /// tutorial_char_tumbo_talk. The figure is an index into FigureNames, so a value outside 0 to 5
    /// throws.
    /// </summary>
    public static string FigureName(int figure, bool talking) =>
        string.Format(CultureInfo.InvariantCulture, "tutorial_char_{0}_{1}", FigureNames[figure], talking ? "talk" : "default");

    /// <summary>
    /// BgFigureName(2, 3) gives game_bgfig_sun_cheer. The index into Moods is also the mood number
    /// PaintFigure branches on, so reordering Moods without changing the cases there would put the
    /// wrong face under a name.
    /// </summary>
    public static string BgFigureName(int figure, int mood) =>
        string.Format(CultureInfo.InvariantCulture, "game_bgfig_{0}_{1}", BgFigures[figure], Moods[mood]);

    private static readonly SKColor Ink = new(0x2A, 0x1A, 0x3E);

    /// <summary>
    /// Runs in step with FigureNames: row 0 is painted under the name tumbo, row 1 under kippo. A
    /// name added without a row here would fail with an index error when its sprite is painted. The
    /// ears number picks a branch in PaintFigure: 1 for tall ovals, 2 for round ears, other values
    /// for a tuft.
    /// </summary>
    private static readonly (SKColor body, SKColor belly, int ears)[] Figures =
    [
        (new SKColor(0xFF, 0xB0, 0x3A), new SKColor(0xFF, 0xE6, 0xA8), 0),
        (new SKColor(0x5C, 0xC8, 0xF0), new SKColor(0xD8, 0xF4, 0xFF), 1),
        (new SKColor(0x8C, 0xD0, 0x52), new SKColor(0xE6, 0xF8, 0xC8), 2),
        (new SKColor(0xF0, 0x6A, 0xB4), new SKColor(0xFF, 0xDC, 0xEE), 1),
        (new SKColor(0xA8, 0x78, 0x50), new SKColor(0xF0, 0xDA, 0xC0), 2),
        (new SKColor(0x9C, 0x7C, 0xF0), new SKColor(0xE8, 0xE0, 0xFF), 0),
    ];

    internal static void Register(AtlasBuilder b)
    {
        b.Add(Arrow, 120, 150, PaintArrow);
        b.Add(Finger, 140, 180, PaintFinger);
        b.Add(TouchRing, 160, 160, PaintRing);
        // The number after the size is the slice border, which has to cover the rounded corner so
        // that only the part between the corners is stretched. The button's corner ends at 4 + 44
        // = 48 pixels, inside 50; the bubble's at 6 + 52 = 58, inside 60; the item plate's at 6 +
        // 56 = 62, inside 64.
        b.AddSliced(Button, 120, 110, 50, PaintButton);
        b.AddSliced(Bubble, 160, 160, 60, PaintBubble);
        b.AddSliced(NamePlate, 90, 60, 28, PaintNamePlate);
        b.AddSliced(ItemPlate, 160, 160, 64, PaintItemPlate);
        for (int f = 0; f < FigureNames.Length; f++)
        {
            // The lambdas below capture this copy. A for loop has one variable for all its rounds,
            // so a callback that captured f and ran after the loop would read 6 and index past the
            // end of Figures.
            int figure = f;
            // The size is given twice, to the atlas and to PaintFigure, which works out its
            // proportions from it. The two must agree, or the figure is drawn off centre or cut
            // off.
            b.Add(FigureName(f, false), 260, 300, c => PaintFigure(c, Figures[figure], talking: false, mood: 0, 260, 300));
            b.Add(FigureName(f, true), 260, 300, c => PaintFigure(c, Figures[figure], talking: true, mood: 0, 260, 300));
        }
        for (int m = 0; m < Moods.Length; m++)
        {
            int mood = m;
            // The character borrows Kippo's look, Figures[1], and Tumbo keeps his own, so a colour
            // change in that table shows both in the tutorial and behind the board.
            b.Add(BgFigureName(0, m), 240, 280, c => PaintFigure(c, Figures[1], talking: false, mood: mood, 240, 280));
            b.Add(BgFigureName(1, m), 200, 220, c => PaintFigure(c, Figures[0], talking: false, mood: mood, 200, 220));
            b.Add(BgFigureName(2, m), 200, 200, c => PaintSun(c, mood));
        }
    }

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    private static void PaintArrow(SKCanvas c)
    {
        using var path = new SKPath();
        // Points down: a shaft and a wide head.
        path.MoveTo(40, 8);
        path.LineTo(80, 8);
        path.LineTo(80, 76);
        path.LineTo(112, 76);
        path.LineTo(60, 142);
        path.LineTo(8, 76);
        path.LineTo(40, 76);
        path.Close();
        using SKPaint glow = Fill(new SKColor(0xFF, 0xF0, 0x80, 0x90));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
        c.DrawPath(path, glow);
        using SKPaint body = Fill(new SKColor(0xFF, 0xD2, 0x2E));
        c.DrawPath(path, body);
        using SKPaint edge = Stroke(new SKColor(0xB8, 0x5A, 0x10), 5f);
        c.DrawPath(path, edge);
        using SKPaint shine = Stroke(new SKColor(0xFF, 0xFF, 0xE0, 0xC0), 6f);
        c.DrawLine(52, 18, 52, 70, shine);
    }

    private static void PaintFinger(SKCanvas c)
    {
        using SKPaint skin = Fill(new SKColor(0xFF, 0xE0, 0xC4));
        using SKPaint edge = Stroke(new SKColor(0x9A, 0x5A, 0x3A), 5f);
        // The pointing finger stands up from a fist; its tip is the top middle of the sprite.
        var finger = new SKRoundRect(new SKRect(50, 6, 90, 110), 20, 20);
        var fist = new SKRoundRect(new SKRect(24, 80, 128, 172), 34, 34);
        c.DrawRoundRect(fist, skin);
        c.DrawRoundRect(fist, edge);
        c.DrawRoundRect(finger, skin);
        c.DrawRoundRect(finger, edge);
        using SKPaint nail = Fill(new SKColor(0xFF, 0xF4, 0xEC));
        c.DrawOval(new SKRect(58, 12, 82, 36), nail);
        using SKPaint crease = Stroke(new SKColor(0xC8, 0x8A, 0x6A), 4f);
        c.DrawLine(50, 120, 110, 120, crease);
        c.DrawLine(54, 144, 112, 144, crease);
    }

    private static void PaintRing(SKCanvas c)
    {
        using SKPaint ring = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xE0), 10f);
        // The Solid style keeps the ring's own shape at full strength and adds the blur outside
        // it. The ring's outer edge is at 64 + 5 = 69 of 80 pixels, which leaves 11 for the soft
        // rim.
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3f);
        c.DrawCircle(80, 80, 64, ring);
        using SKPaint inner = Fill(new SKColor(0xFF, 0xF6, 0xA0, 0x70));
        c.DrawCircle(80, 80, 44, inner);
    }

    private static void PaintButton(SKCanvas c)
    {
        var r = new SKRoundRect(new SKRect(4, 4, 116, 104), 44, 44);
        // The gradient points are canvas coordinates and span the rectangle's own y range, 4 to
        // 104, so moving the rectangle means moving them as well.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 104),
            [new SKColor(0x8C, 0xE8, 0x4A), new SKColor(0x3A, 0xA8, 0x2C)], SKShaderTileMode.Clamp);
        using SKPaint fill = new() { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(r, fill);
        using SKPaint edge = Stroke(new SKColor(0x1E, 0x6A, 0x1A), 6f);
        c.DrawRoundRect(r, edge);
        using SKPaint shine = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x50));
        c.DrawRoundRect(new SKRoundRect(new SKRect(18, 12, 102, 44), 16, 16), shine);
    }

    private static void PaintBubble(SKCanvas c)
    {
        var r = new SKRoundRect(new SKRect(6, 6, 154, 154), 52, 52);
        using SKPaint shadow = Fill(new SKColor(0, 0, 0, 0x40));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
        c.DrawRoundRect(new SKRoundRect(new SKRect(8, 12, 154, 156), 52, 52), shadow);
        using SKPaint fill = Fill(new SKColor(0xFF, 0xFD, 0xF4));
        c.DrawRoundRect(r, fill);
        using SKPaint edge = Stroke(new SKColor(0x6A, 0x4C, 0x9A), 6f);
        c.DrawRoundRect(r, edge);
    }

    private static void PaintNamePlate(SKCanvas c)
    {
        // A radius of 26 on a plate 54 high leaves 2 pixels of straight side, so the ends are
        // almost half circles.
        var r = new SKRoundRect(new SKRect(3, 3, 87, 57), 26, 26);
        using SKPaint fill = Fill(new SKColor(0x6A, 0x4C, 0x9A));
        c.DrawRoundRect(r, fill);
        using SKPaint edge = Stroke(new SKColor(0xFF, 0xE6, 0x8A), 4f);
        c.DrawRoundRect(r, edge);
    }

    private static void PaintItemPlate(SKCanvas c)
    {
        var r = new SKRoundRect(new SKRect(6, 6, 154, 154), 56, 56);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 154),
            [new SKColor(0x7C, 0x5C, 0xD8), new SKColor(0x4A, 0x34, 0x9C)], SKShaderTileMode.Clamp);
        using SKPaint fill = new() { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(r, fill);
        using SKPaint edge = Stroke(new SKColor(0xFF, 0xD8, 0x5A), 8f);
        c.DrawRoundRect(r, edge);
    }

    /// <summary>
    /// A round figure: body, belly, ears by kind, and a face by its mood (0 idle, 1 bored, 2 nervous, 3 cheering,
    /// 4 sad) or, talking, with its mouth open.
    /// </summary>
    private static void PaintFigure(SKCanvas c, (SKColor body, SKColor belly, int ears) look, bool talking, int mood, int w, int h)
    {
        // The whole figure hangs on this centre and radius, with the body 10 pixels above the
        // bottom edge: at 260 by 300, r = 93.6 and cy = 300 - 93.6 - 10 = 196.4. Body, ears, arms
        // and belly scale with r, while the eyes and mouth have fixed pixel sizes, so on a smaller
        // figure they take up more of the body.
        float cx = w / 2f;
        float r = w * 0.36f;
        float cy = h - r - 10f;
        using SKPaint body = Fill(look.body);
        using SKPaint edge = Stroke(Ink, 5f);
        using SKPaint ink = Fill(Ink);
        using SKPaint inkLine = Stroke(Ink, 5f);
        using SKPaint belly = Fill(look.belly);

        if (mood == 3)
        {
            // Arms up.
            using SKPaint arm = Stroke(look.body, 18f);
            // The hands reach 1.25 r = 0.45 w from the centre. At w = 200 that is x = 10, and the
            // round cap of the 18-pixel line takes 9 more, so a longer arm would be cut off at the
            // sprite's edge. The body is painted later and hides the shoulders.
            c.DrawLine(cx - r * 0.8f, cy - r * 0.1f, cx - r * 1.25f, cy - r * 1.1f, arm);
            c.DrawLine(cx + r * 0.8f, cy - r * 0.1f, cx + r * 1.25f, cy - r * 1.1f, arm);
        }
        // Ears and tuft have no outline and come before the body circle, which covers their lower
        // parts. Type 0 and the sun's 3 both fall to the default and get the tuft.
        switch (look.ears)
        {
            case 1:
                c.DrawOval(new SKRect(cx - r * 0.95f, cy - r * 1.45f, cx - r * 0.35f, cy - r * 0.45f), body);
                c.DrawOval(new SKRect(cx + r * 0.35f, cy - r * 1.45f, cx + r * 0.95f, cy - r * 0.45f), body);
                break;
            case 2:
                c.DrawCircle(cx - r * 0.7f, cy - r * 0.78f, r * 0.3f, body);
                c.DrawCircle(cx + r * 0.7f, cy - r * 0.78f, r * 0.3f, body);
                break;
            default:
                using (var tuft = new SKPath())
                {
                    tuft.MoveTo(cx - r * 0.25f, cy - r * 0.9f);
                    tuft.QuadTo(cx, cy - r * 1.6f, cx + r * 0.3f, cy - r * 0.95f);
                    c.DrawPath(tuft, body);
                }
                break;
        }
        c.DrawCircle(cx, cy, r, body);
        c.DrawCircle(cx, cy, r, edge);
        c.DrawOval(new SKRect(cx - r * 0.55f, cy + r * 0.05f, cx + r * 0.55f, cy + r * 0.9f), belly);

        float ey = cy - r * 0.25f;
        float ex = r * 0.36f;
        using SKPaint white = Fill(SKColors.White);
        if (mood == 1)
        {
            // Half-closed, bored eyes.
            c.DrawLine(cx - ex - 12, ey, cx - ex + 12, ey, inkLine);
            c.DrawLine(cx + ex - 12, ey, cx + ex + 12, ey, inkLine);
        }
        else if (mood == 3)
        {
            // Happy arcs.
            using var eyes = new SKPath();
            eyes.MoveTo(cx - ex - 13, ey + 4);
            // The y axis points down, so a smaller y bows the curve upwards: with ends at ey + 4
            // and the control point at ey - 14, the middle reaches ey - 5.
            eyes.QuadTo(cx - ex, ey - 14, cx - ex + 13, ey + 4);
            eyes.MoveTo(cx + ex - 13, ey + 4);
            eyes.QuadTo(cx + ex, ey - 14, cx + ex + 13, ey + 4);
            c.DrawPath(eyes, inkLine);
        }
        else
        {
            // Idle, nervous and sad figures share these eyes, and so do the talking ones, which
            // are registered with mood 0.
            c.DrawCircle(cx - ex, ey, 13, white);
            c.DrawCircle(cx + ex, ey, 13, white);
            c.DrawCircle(cx - ex + 2, ey + 2, 7, ink);
            c.DrawCircle(cx + ex + 2, ey + 2, 7, ink);
        }

        float my = cy + r * 0.2f;
        using var mouth = new SKPath();
        // Talking replaces only the mood's mouth; eyes, arms, sweat and tear still follow mood.
        if (talking)
        {
            c.DrawOval(new SKRect(cx - 16, my - 8, cx + 16, my + 20), ink);
        }
        else
        {
            switch (mood)
            {
                case 1:
                    c.DrawOval(new SKRect(cx - 12, my - 4, cx + 12, my + 22), ink);
                    break;
                case 2:
                    mouth.MoveTo(cx - 20, my + 6);
                    mouth.LineTo(cx - 10, my);
                    mouth.LineTo(cx, my + 6);
                    mouth.LineTo(cx + 10, my);
                    mouth.LineTo(cx + 20, my + 6);
                    c.DrawPath(mouth, inkLine);
                    break;
                case 3:
                    mouth.MoveTo(cx - 24, my - 2);
                    mouth.QuadTo(cx, my + 34, cx + 24, my - 2);
                    mouth.Close();
                    c.DrawPath(mouth, ink);
                    break;
                case 4:
                    mouth.MoveTo(cx - 18, my + 14);
                    // The control point lies above the ends, so the middle comes to my + 4 while
                    // the corners stay at my + 14, which turns the mouth down.
                    mouth.QuadTo(cx, my - 6, cx + 18, my + 14);
                    c.DrawPath(mouth, inkLine);
                    break;
                default:
                    mouth.MoveTo(cx - 18, my);
                    mouth.QuadTo(cx, my + 18, cx + 18, my);
                    c.DrawPath(mouth, inkLine);
                    break;
            }
        }
        using SKPaint cheek = Fill(new SKColor(0xFF, 0x80, 0x90, 0x70));
        c.DrawCircle(cx - r * 0.62f, cy, 10, cheek);
        c.DrawCircle(cx + r * 0.62f, cy, 10, cheek);
        if (mood == 2)
        {
            using SKPaint sweat = Fill(new SKColor(0x7C, 0xD4, 0xFF));
            c.DrawOval(new SKRect(cx + r * 0.75f, cy - r * 0.9f, cx + r * 0.75f + 16, cy - r * 0.9f + 24), sweat);
        }
        if (mood == 4)
        {
            using SKPaint tear = Fill(new SKColor(0x7C, 0xD4, 0xFF));
            c.DrawOval(new SKRect(cx - ex - 6, ey + 14, cx - ex + 6, ey + 32), tear);
        }
    }

    private static void PaintSun(SKCanvas c, int mood)
    {
        using SKPaint ray = Stroke(new SKColor(0xFF, 0xC8, 0x30), 10f);
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            // The rays stand 30 degrees apart and run from 62 to 90 pixels around (100, 100). They
            // come before the body, which covers the parts it overlaps.
            c.DrawLine(100 + (float)Math.Cos(a) * 62, 100 + (float)Math.Sin(a) * 62,
                100 + (float)Math.Cos(a) * 90, 100 + (float)Math.Sin(a) * 90, ray);
        }
        PaintFigure(c, (new SKColor(0xFF, 0xD8, 0x3A), new SKColor(0xFF, 0xD8, 0x3A), 3), false, mood, 200, 200);
    }
}
