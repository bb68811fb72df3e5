/*
 * Draws the shop and hearts sprites as vector art and enters them in an atlas. Register hands the
 * AtlasBuilder a name, a pixel size and a painter for each sprite; the painters draw on the canvas
 * they are given, with outlines from Shapes, fills from Paint, and coins and hearts from
 * UiPainter. Coordinates are fixed pixels within the registered size, so a size and its painter
 * must change together. Layers go on back to front, so the order of calls inside a painter decides
 * what covers what.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the shop's and the hearts page's pictures: the six coin packs (growing piles), the six packages
/// (chests of rising worth), the shop's badge, the two gift-row looks and the empty box, the input hint pencil
/// and the arrow buttons of the support popup.
/// </summary>
internal static class ShopPainter
{
    public const string HeartFromUser = "heartbox_from_user";
    public const string HeartFromSystem = "heartbox_from_system";
    public const string HeartEmpty = "heartbox_empty";
    public const string Badge = "shop_badge";
    public const string InputHint = "input_hint";
    public const string ArrowLeft = "popup_arrow_left";
    public const string ArrowRight = "popup_arrow_right";
    public const string RowPlate = "shop_row_plate";

    /// <summary>
    /// The number is padded to two digits, so pack 1 is "shop_icon_coin_01". Register builds its
    /// atlas names with this same method, which keeps both sides in step.
    /// </summary>
    public static string CoinPack(int i) => string.Format(CultureInfo.InvariantCulture, "shop_icon_coin_{0:D2}", i);

    public static string Package(int i) => string.Format(CultureInfo.InvariantCulture, "shop_package_{0:D2}", i);

    private static readonly SKColor[] PackageColors =
    [
        new(0x4C, 0xA8, 0xF0), new(0x48, 0xC0, 0x6A), new(0xA0, 0x5C, 0xE8), new(0xF0, 0x7C, 0x3A), new(0xE8, 0x48, 0x78), new(0x30, 0xB8, 0xB0),
    ];

    public static void Register(AtlasBuilder b)
    {
        for (int i = 1; i <= 6; i++)
        {
            // The lambdas capture n, a fresh variable in each pass. Capturing i would share the
            // one loop variable, which stands at 7 once the loop is over.
            int n = i;
            b.Add(CoinPack(n), 220, 180, c => PaintCoinPile(c, n));
            b.Add(Package(n), 300, 260, c => PaintPackage(c, n));
        }
        b.Add(Badge, 200, 84, PaintBadge);
        b.Add(HeartFromUser, 160, 160, PaintFromUser);
        b.Add(HeartFromSystem, 160, 160, PaintFromSystem);
        b.Add(HeartEmpty, 200, 200, PaintEmpty);
        b.Add(InputHint, 72, 72, PaintPencil);
        b.Add(ArrowLeft, 96, 96, c => PaintArrow(c, left: true));
        b.Add(ArrowRight, 96, 96, c => PaintArrow(c, left: false));
        // The plate's corners end 34 pixels in (inset 4 plus radius 30), inside the 44 given here.
        b.AddSliced(RowPlate, 120, 120, 44, PaintRowPlate);
    }

    /// <summary>A pile of coins: more coins and a taller pile for the bigger packs.</summary>
    private static void PaintCoinPile(SKCanvas c, int pack)
    {
        int columns = Math.Min(2 + pack / 2, 4);
        int height = 1 + pack;
        float r = 26f;
        // Columns stand 1.8r apart, a little less than a coin's width, and this start centres the
        // row on x = 110.
        float x0 = 110f - (columns - 1) * r * 0.9f;
        for (int col = 0; col < columns; col++)
        {
            // The peak is column (columns - 1) / 2 in whole numbers, left of centre for an even
            // count, and each column away from it loses two coins. Pack 6 gives 5, 7, 5, 3; pack 1
            // gives 2 and 1, where Math.Max keeps the second column from vanishing.
            int stack = Math.Max(1, height - Math.Abs(col - (columns - 1) / 2) * 2);
            for (int k = 0; k < stack; k++)
                UiPainter.PaintCoin(c, x0 + col * r * 1.8f, 150f - k * 14f, r, greyed: false);
        }
        if (pack >= 4)
        {
            using var glow = Paint.Fill(new SKColor(0xFF, 0xF4, 0xB0, 0xB0));
            using SKPath star = Shapes.Star(176f, 40f, 18f + pack * 2f, 0.35f);
            c.DrawPath(star, glow);
        }
    }

    /// <summary>A treasure chest in the package's colour with coins spilling out; richer packages show more gold.</summary>
    private static void PaintPackage(SKCanvas c, int n)
    {
        SKColor body = PackageColors[(n - 1) % PackageColors.Length];
        using SKPath box = new();
        box.AddRoundRect(new SKRect(40f, 120f, 260f, 240f), 18f, 18f);
        Paint.Glossy(c, box, body, 120f);
        using SKPath lid = new();
        lid.AddRoundRect(new SKRect(34f, 70f, 266f, 134f), 26f, 26f);
        Paint.Glossy(c, lid, Paint.Shade(body, 0.85f), 64f);
        using (var band = Paint.Fill(new SKColor(0xFF, 0xC8, 0x2E)))
        {
            c.DrawRect(new SKRect(134f, 70f, 166f, 240f), band);
            c.DrawRect(new SKRect(40f, 126f, 260f, 140f), band);
        }
        using (var lockPaint = Paint.Fill(new SKColor(0xFF, 0xE8, 0x80)))
            c.DrawCircle(150f, 150f, 16f, lockPaint);
        // One coin per package number, 28 apart and alternating between two heights. Being drawn
        // last, they lie over the top of the lid.
        for (int k = 0; k < n; k++)
            UiPainter.PaintCoin(c, 80f + k * 28f, 62f - (k % 2) * 14f, 20f, greyed: false);
    }

    private static void PaintBadge(SKCanvas c)
    {
        using SKPath p = new();
        p.MoveTo(10f, 10f);
        p.LineTo(190f, 10f);
        p.LineTo(174f, 42f);
        p.LineTo(190f, 74f);
        p.LineTo(10f, 74f);
        p.LineTo(26f, 42f);
        p.Close();
        // In this class the last argument of Paint.Glossy equals the painted shape's height, here
        // 74 - 10 = 64, so adjust it when resizing a shape.
        Paint.Glossy(c, p, new SKColor(0xF0, 0x3C, 0x50), 64f);
    }

    private static void PaintFromUser(SKCanvas c)
    {
        using SKPath disc = Shapes.Circle(80f, 80f, 70f);
        Paint.Glossy(c, disc, new SKColor(0x6C, 0xB4, 0xF4), 140f);
        using (var skin = Paint.Fill(new SKColor(0xFF, 0xDC, 0xB8)))
        {
            c.DrawCircle(80f, 64f, 26f, skin);
            c.DrawOval(new SKRect(38f, 92f, 122f, 150f), skin);
        }
        UiPainter.PaintHeart(c, 122f, 122f, 28f);
    }

    private static void PaintFromSystem(SKCanvas c)
    {
        using SKPath box = new();
        box.AddRoundRect(new SKRect(24f, 60f, 136f, 146f), 12f, 12f);
        Paint.Glossy(c, box, new SKColor(0xF0, 0x5A, 0x8C), 86f);
        using (var ribbon = Paint.Fill(new SKColor(0xFF, 0xD8, 0x40)))
        {
            c.DrawRect(new SKRect(72f, 60f, 88f, 146f), ribbon);
            c.DrawOval(new SKRect(44f, 34f, 80f, 62f), ribbon);
            c.DrawOval(new SKRect(80f, 34f, 116f, 62f), ribbon);
        }
        UiPainter.PaintHeart(c, 80f, 108f, 26f);
    }

    private static void PaintEmpty(SKCanvas c)
    {
        using SKPath heart = Shapes.Heart(100f, 104f, 80f);
        using (var fill = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x90)))
            c.DrawPath(heart, fill);
        using var stroke = Paint.Stroke(new SKColor(0xE0, 0x6A, 0x8C), 8f);
        // Dashes of 18 with gaps of 12. The stroke comes after the fill, which would otherwise
        // tint its inner half.
        stroke.PathEffect = SKPathEffect.CreateDash([18f, 12f], 0f);
        c.DrawPath(heart, stroke);
    }

    private static void PaintPencil(SKCanvas c)
    {
        c.Save();
        // The pencil is laid out upright around x = 36 and turned about the sprite's centre, which
        // swings the tip to the lower left. Save and Restore keep the turn from reaching later
        // drawing on this canvas.
        c.RotateDegrees(45f, 36f, 36f);
        using (var body = Paint.Fill(new SKColor(0xFF, 0xB8, 0x2E)))
            c.DrawRoundRect(new SKRect(28f, 8f, 44f, 52f), 3f, 3f, body);
        using (var tip = Paint.Fill(new SKColor(0x5A, 0x44, 0x3A)))
        {
            using SKPath p = new();
            p.MoveTo(28f, 52f);
            p.LineTo(44f, 52f);
            p.LineTo(36f, 66f);
            p.Close();
            c.DrawPath(p, tip);
        }
        using (var eraser = Paint.Fill(new SKColor(0xF0, 0x80, 0x90)))
            c.DrawRoundRect(new SKRect(28f, 2f, 44f, 12f), 3f, 3f, eraser);
        c.Restore();
    }

    private static void PaintArrow(SKCanvas c, bool left)
    {
        using SKPath disc = Shapes.Circle(48f, 48f, 42f);
        Paint.Glossy(c, disc, new SKColor(0x2F, 0x8E, 0xF5), 84f);
        using SKPath p = new();
        // d mirrors the chevron about x = 48: its point is at 62 for right and 34 for left. The
        // path stays open so that the stroke draws no back edge.
        float d = left ? -1f : 1f;
        p.MoveTo(48f - 12f * d, 26f);
        p.LineTo(48f + 14f * d, 48f);
        p.LineTo(48f - 12f * d, 70f);
        using var stroke = Paint.Stroke(SKColors.White, 11f);
        c.DrawPath(p, stroke);
    }

    private static void PaintRowPlate(SKCanvas c)
    {
        using SKPath p = new();
        p.AddRoundRect(new SKRect(4f, 4f, 116f, 116f), 30f, 30f);
        using (var fill = Paint.Fill(new SKColor(0xFF, 0xFA, 0xEE)))
        {
            fill.Shader = Paint.Vertical(4f, 116f, new SKColor(0xFF, 0xFD, 0xF6), new SKColor(0xFF, 0xEE, 0xD0));
            c.DrawPath(p, fill);
        }
        using var stroke = Paint.Stroke(new SKColor(0xD8, 0xB0, 0x70), 5f);
        c.DrawPath(p, stroke);
    }
}
