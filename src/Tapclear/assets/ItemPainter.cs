/*
 * Registers painters for the item icons and the mission goal icons with an atlas builder. It
 * borrows artwork from the tile, blocker and UI painters and draws the hammer, anchor, iron ball,
 * shuffle arrows and rainbow pieces itself. OnDisc puts a coloured disc behind an item, while
 * Mission shrinks cell-sized art to the mission icon through Scaled, which restores the canvas
 * afterwards. Later strokes cover earlier ones, so the drawing order inside each painter is part
 * of the result.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the item icons of the shop, rewards and the booster and in-level item choices, and the mission
/// icons of the level's goal counters (smaller copies of the board pieces).
/// </summary>
internal static class ItemPainter
{
    private const int Size = TilePainter.TileSize;
    public const int MissionSize = 80;

    public static void Register(AtlasBuilder b)
    {
        // The rocket pair is drawn for a whole cell, so it is shrunk to 0.8 about the centre to
        // sit within the disc. The bomb and the disco ball take a radius and need no scaling.
        b.Add("item_icon_booster_rocket", Size, Size, c => OnDisc(c, new SKColor(0x3A, 0x8C, 0xF0), () => Scaled(c, 0.8f, () => TilePainter.PaintRocketPairIcon(c))));
        b.Add("item_icon_booster_bomb", Size, Size, c => OnDisc(c, new SKColor(0xF0, 0x8A, 0x2A), () => TilePainter.PaintBomb(c, Size / 2f, Size / 2f + 6f, 28f, true)));
        b.Add("item_icon_booster_disco", Size, Size, c => OnDisc(c, new SKColor(0xA8, 0x5A, 0xF0), () => TilePainter.PaintDiscoBall(c, Size / 2f, Size / 2f, 32f, new SKColor(0x9F, 0xC4, 0xFF), sparkle: true)));
        b.Add("item_icon_coin", Size, Size, c => UiPainter.PaintCoin(c, Size / 2f, Size / 2f, 44f, greyed: false));
        b.Add("item_icon_heart", Size, Size, c => UiPainter.PaintHeart(c, Size / 2f, Size / 2f + 2f, 46f));
        b.Add("item_icon_heart_unlimited", Size, Size, PaintHeartUnlimited);
        foreach (string item in new[] { "hammer", "anchor", "ironball", "shuffle" })
        {
            string kind = item;
            b.Add("item_icon_ingame_" + kind, Size, Size, c => PaintItem(c, kind));
        }

        for (int i = 0; i < 6; i++)
        {
            // The lambdas below need their own copy: a for loop has one shared i, so a lambda run
            // after the loop would see 6 and ask for a colour past the last index, 5.
            int color = i;
            string name = TilePainter.ColorNames[color];
            b.Add("mission_icon_" + name, MissionSize, MissionSize, c => Mission(c, () => TilePainter.PaintTile(c, color)));
            b.Add("mission_icon_balloon_" + name, MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintBalloonOf(c, color)));
            b.Add("mission_icon_box_" + name, MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintColorBox(c, color)));
        }
        b.Add("mission_icon_rainbow", MissionSize, MissionSize, c => Mission(c, () => PaintRainbowGem(c)));
        // The colour passed is -1, outside the 0 to 5 used for the tile colours in the loop above.
        b.Add("mission_icon_balloon", MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintBalloonOf(c, -1)));
        b.Add("mission_icon_balloon_rainbow", MissionSize, MissionSize, c => Mission(c, () => PaintRainbowBalloon(c)));
        b.Add("mission_icon_box", MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintBox(c, 0)));
        // The badge goes on after the box; in the other order the box would cover it.
        b.Add("mission_icon_box_rainbow", MissionSize, MissionSize, c => Mission(c, () => { BlockerPainter.PaintBox(c, 0); PaintRainbowBadge(c); }));
        b.Add("mission_icon_bubble", MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintBubble(c)));
        b.Add("mission_icon_cage", MissionSize, MissionSize, c => Mission(c, () => BlockerPainter.PaintCage(c)));
    }

    /// <summary>An in-level item icon: "hammer", "anchor", "ironball" or "shuffle" on its coloured disc.</summary>
    public static void PaintItem(SKCanvas c, string kind)
    {
        // Kinds other than the first three, null included, fall to the default and get the shuffle
        // icon, so a misspelt name shows as arrows and raises no error.
        switch (kind)
        {
            case "hammer":
                OnDisc(c, new SKColor(0x4C, 0xB8, 0x4A), () => PaintHammer(c));
                break;
            case "anchor":
                OnDisc(c, new SKColor(0x2E, 0x9C, 0xC8), () => PaintAnchor(c));
                break;
            case "ironball":
                OnDisc(c, new SKColor(0xE0, 0x4E, 0x4E), () => PaintIronBall(c));
                break;
            default:
                OnDisc(c, new SKColor(0xF0, 0xB0, 0x20), () => PaintShuffle(c));
                break;
        }
    }

    /// <summary>
    /// Scales from the top left corner, not the centre, because the target picture is MissionSize
    /// wide: cell coordinates 0 to Size land on 0 to 80. Centring would shift the art by half the
    /// difference.
    /// </summary>
    private static void Mission(SKCanvas c, Action paint) => Scaled(c, MissionSize / (float)Size, paint, centre: false);

    /// <summary>
    /// Runs paint with the canvas scaled, then undoes the scale. With centre on, the middle of the
    /// cell stays where it is and a point 40 units from it ends up 32 units away at a scale of 0.8.
    /// If paint throws, Restore is not reached.
    /// </summary>
    private static void Scaled(SKCanvas c, float scale, Action paint, bool centre = true)
    {
        c.Save();
        if (centre)
        {
            // The canvas applies these to a point in reverse order: the cell's middle moves to the
            // origin, the scale is applied there, and the middle moves back.
            c.Translate(Size / 2f, Size / 2f);
            c.Scale(scale);
            c.Translate(-Size / 2f, -Size / 2f);
        }
        else
        {
            c.Scale(scale);
        }
        paint();
        c.Restore();
    }

    /// <summary>A glossy coloured disc with the icon on it.</summary>
    private static void OnDisc(SKCanvas c, SKColor color, Action icon)
    {
        using SKPath disc = Shapes.Circle(Size / 2f, Size / 2f - 1f, 48f);
        Paint.Glossy(c, disc, color, 96f);
        // A faint dark circle, two units lower than the disc's own centre, makes the middle look
        // sunken. The icon is drawn after it and is not clipped to the disc.
        using (var inner = Paint.Fill(new SKColor(0, 0, 0, 40)))
            c.DrawCircle(Size / 2f, Size / 2f + 1f, 38f, inner);
        icon();
    }

    private static void PaintHeartUnlimited(SKCanvas c)
    {
        UiPainter.PaintHeart(c, Size / 2f, Size / 2f + 2f, 46f);
        using var sign = new SKPath();
        float cx = Size / 2f, cy = Size / 2f + 4f;
        // A lying eight: two loops crossing in the middle.
        sign.MoveTo(cx, cy);
        // Four curves, two to a loop, reach 26 units either side of the heart's middle and pass
        // through (cx, cy) again halfway. That makes one continuous line, which lets a single
        // stroke draw the whole sign.
        sign.CubicTo(cx + 8, cy - 14, cx + 26, cy - 14, cx + 26, cy);
        sign.CubicTo(cx + 26, cy + 14, cx + 8, cy + 14, cx, cy);
        sign.CubicTo(cx - 8, cy - 14, cx - 26, cy - 14, cx - 26, cy);
        sign.CubicTo(cx - 26, cy + 14, cx - 8, cy + 14, cx, cy);
        // The same line is stroked twice, wide and dark and then narrow and white, leaving a dark
        // edge of (13 - 7) / 2 = 3 units on each side.
        using (var rim = Paint.Stroke(new SKColor(0x8A, 0x10, 0x28), 13f))
            c.DrawPath(sign, rim);
        using (var white = Paint.Stroke(SKColors.White, 7f))
            c.DrawPath(sign, white);
    }

    private static void PaintHammer(SKCanvas c)
    {
        c.Save();
        // The hammer is laid out upright and tilted as a whole. A negative angle turns it
        // anticlockwise, since y grows downwards, and the Restore at the end removes the tilt.
        c.RotateDegrees(-35f, Size / 2f, Size / 2f);
        float m = Size / 2f;
        var outline = new SKColor(0x2A, 0x1C, 0x14);
        var handle = new SKRect(m - 6, m - 10, m + 6, m + 40);
        // Outlines are stroked before the fill, which then hides the inner half of the stroke: of
        // the 4 units, 2 remain visible outside the handle.
        using (var st = Paint.Stroke(outline, 4f))
            c.DrawRoundRect(handle, 5, 5, st);
        using (var wood = Paint.Fill(new SKColor(0xC8, 0x84, 0x44)))
        {
            wood.Shader = SKShader.CreateLinearGradient(new SKPoint(handle.Left, 0), new SKPoint(handle.Right, 0),
                new[] { new SKColor(0xE8, 0xA8, 0x60), new SKColor(0xA8, 0x64, 0x30) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(handle, 5, 5, wood);
        }
        // The head ends at m - 8 and the handle starts at m - 10, so they overlap by two units and
        // no gap shows. The head must be drawn after the handle to hide its top end.
        var head = new SKRect(m - 28, m - 34, m + 28, m - 8);
        using (var st = Paint.Stroke(outline, 4.5f))
            c.DrawRoundRect(head, 6, 6, st);
        using (var steel = Paint.Fill(new SKColor(0x9C, 0xA6, 0xB8)))
        {
            steel.Shader = Paint.Vertical(head.Top, head.Bottom, new[] { SKColors.White, new SKColor(0xA8, 0xB2, 0xC4), new SKColor(0x5A, 0x62, 0x74) }, new[] { 0f, 0.45f, 1f });
            c.DrawRoundRect(head, 6, 6, steel);
        }
        using (var band = Paint.Fill(new SKColor(0xE0, 0x4A, 0x3A)))
            c.DrawRect(new SKRect(m - 9, head.Top + 2, m + 9, head.Bottom - 2), band);
        c.Restore();
    }

    private static void PaintAnchor(SKCanvas c)
    {
        float m = Size / 2f;
        using var path = new SKPath();
        // Three separate open lines in one path: the shank, the crossbar and the curved arms. They
        // are meant to be stroked, not filled, and stroking them together keeps the dark edge from
        // cutting across the places where they meet.
        path.MoveTo(m, m - 22);
        path.LineTo(m, m + 30);
        path.MoveTo(m - 16, m - 14);
        path.LineTo(m + 16, m - 14);
        path.MoveTo(m - 30, m + 6);
        path.QuadTo(m - 26, m + 32, m, m + 32);
        path.QuadTo(m + 26, m + 32, m + 30, m + 6);
        using (var rim = Paint.Stroke(new SKColor(0x14, 0x1C, 0x2C), 15f))
        {
            c.DrawPath(path, rim);
            // The ring's lower edge is at m - 21, just past the shank's start at m - 22, so the
            // two join. Both are outlined here before either gets its steel colour, for the same
            // reason.
            c.DrawCircle(m, m - 30, 9f, rim);
        }
        using (var steel = Paint.Stroke(new SKColor(0x8C, 0x98, 0xB0), 8f))
        {
            steel.Shader = Paint.Vertical(m - 40, m + 36, new SKColor(0xE8, 0xEE, 0xF8), new SKColor(0x60, 0x6C, 0x84));
            c.DrawPath(path, steel);
            c.DrawCircle(m, m - 30, 9f, steel);
        }
        // Barbs at the arm ends.
        using var barb = Paint.Fill(new SKColor(0x8C, 0x98, 0xB0));
        using var bst = Paint.Stroke(new SKColor(0x14, 0x1C, 0x2C), 3f);
        // The sign mirrors one triangle about the middle: a factor of -1 puts its corners at m -
        // 30, m - 38 and m - 22.
        foreach (float sx in new[] { -1f, 1f })
        {
            using var tri = new SKPath();
            tri.MoveTo(m + sx * 30, m - 4);
            tri.LineTo(m + sx * 38, m + 12);
            tri.LineTo(m + sx * 22, m + 10);
            tri.Close();
            c.DrawPath(tri, bst);
            c.DrawPath(tri, barb);
        }
    }

    private static void PaintIronBall(SKCanvas c)
    {
        float m = Size / 2f;
        var dark = new SKColor(0x3A, 0x40, 0x52);
        using (var st = Paint.Stroke(new SKColor(0x10, 0x12, 0x1C), 5f))
            c.DrawCircle(m, m + 2, 30f, st);
        using (var body = Paint.Fill(dark))
        {
            // The light comes from the upper left, away from the ball's own centre. The far edge
            // of the ball is about 45.6 units from the gradient's centre, slightly beyond its
            // radius of 44, and Clamp carries the darkest colour over that last strip.
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(m - 10, m - 10), 44f,
                new[] { new SKColor(0xB8, 0xC0, 0xD4), new SKColor(0x58, 0x60, 0x76), new SKColor(0x1C, 0x20, 0x2C) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(m, m + 2, 30f, body);
        }
        using (var seam = Paint.Stroke(new SKColor(0x20, 0x24, 0x30, 200), 3f))
        {
            c.DrawOval(new SKRect(m - 30, m - 6, m + 30, m + 10), seam);
        }
        using var rivet = Paint.Fill(new SKColor(0xD0, 0xD6, 0xE4));
        // The rivets follow the front curve of the seam, so the middle one sits at m + 10 and the
        // outer two at m + 7. Comparing dx with 0 is exact here because the values are literals.
        foreach (float dx in new[] { -20f, 0f, 20f })
            c.DrawCircle(m + dx, m + 2 + (dx == 0 ? 8 : 5), 2.6f, rivet);
        using var gloss = Paint.Fill(new SKColor(255, 255, 255, 150));
        gloss.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
        c.DrawOval(new SKRect(m - 20, m - 22, m - 2, m - 12), gloss);
    }

    private static void PaintShuffle(SKCanvas c)
    {
        float m = Size / 2f;
        using var arcs = new SKPath();
        var ring = new SKRect(m - 24, m - 24, m + 24, m + 24);
        // Angles run clockwise from three o'clock. The arcs cover 200 to 330 and 20 to 150
        // degrees, leaving two gaps of 50 degrees for the arrow heads. AddArc starts a new
        // contour, so no line joins the arcs.
        arcs.AddArc(ring, 200f, 130f);
        arcs.AddArc(ring, 20f, 130f);
        using (var rim = Paint.Stroke(new SKColor(0x5A, 0x34, 0x08), 15f))
            c.DrawPath(arcs, rim);
        using (var white = Paint.Stroke(SKColors.White, 8f))
            c.DrawPath(arcs, white);
        // Arrow heads at the ends of both arcs (at 330 and 150 degrees).
        foreach (float deg in new[] { 330f, 150f })
        {
            float a = deg * MathF.PI / 180f;
            float x = m + 24 * MathF.Cos(a), y = m + 24 * MathF.Sin(a);
            float tx = -MathF.Sin(a), ty = MathF.Cos(a);   // direction of travel (clockwise)
            float nx = MathF.Cos(a), ny = MathF.Sin(a);
            using var head = new SKPath();
            // The tip lies 14 units ahead along the direction of travel; the two back corners lie
            // 11 units to either side and 2 units behind. At 330 degrees the arc ends near (m +
            // 20.8, m - 12) and the head points down and to the right.
            head.MoveTo(x + tx * 14, y + ty * 14);
            head.LineTo(x + nx * 11 - tx * 2, y + ny * 11 - ty * 2);
            head.LineTo(x - nx * 11 - tx * 2, y - ny * 11 - ty * 2);
            head.Close();
            using (var hr = Paint.Stroke(new SKColor(0x5A, 0x34, 0x08), 4f))
                c.DrawPath(head, hr);
            using var hf = Paint.Fill(SKColors.White);
            c.DrawPath(head, hf);
        }
    }

    /// <summary>A gem of six wedges, one per tile colour: any colour counts.</summary>
    private static void PaintRainbowGem(SKCanvas c)
    {
        float m = Size / 2f;
        using SKPath disc = Shapes.Circle(m, m, 44f);
        Paint.Shadow(c, disc, 4f, 3f, 110);
        using (var st = Paint.Stroke(new SKColor(0x30, 0x20, 0x40), 5f))
            c.DrawPath(disc, st);
        for (int i = 0; i < 6; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(m, m);
            // Wedges start at the top and go clockwise: wedge 0 spans -90 to -30 degrees, and six
            // of 60 degrees close the circle. With the last argument false, the arc is joined to
            // the centre by a line, which gives the wedge its straight side.
            wedge.ArcTo(new SKRect(m - 44, m - 44, m + 44, m + 44), -90f + 60f * i, 60f, false);
            wedge.Close();
            using var f = Paint.Fill(TilePainter.Colors[i]);
            // The gradient spans the full height of the gem and not the single wedge, so the light
            // falls across all six colours as on one surface.
            f.Shader = Paint.Vertical(m - 44, m + 44, Paint.Lighten(TilePainter.Colors[i], 0.35f), TilePainter.Colors[i], Paint.Shade(TilePainter.Colors[i], 0.8f));
            c.DrawPath(wedge, f);
        }
        using (var gloss = Paint.Fill(SKColors.White))
        {
            var oval = new SKRect(m - 30, m - 40, m + 30, m - 6);
            gloss.Shader = Paint.Vertical(oval.Top, oval.Bottom, new SKColor(255, 255, 255, 190), new SKColor(255, 255, 255, 10));
            c.DrawOval(oval, gloss);
        }
        using SKPath star = Shapes.Star(m, m + 2, 16f, 0.5f, 0.12f);
        using (var rim = Paint.Stroke(new SKColor(0x30, 0x20, 0x40), 4f))
            c.DrawPath(star, rim);
        using var white = Paint.Fill(SKColors.White);
        c.DrawPath(star, white);
    }

    /// <summary>
    /// The badge is drawn at a fixed height of 46 to suit the balloon, where the box takes the
    /// default just above the cell's middle.
    /// </summary>
    private static void PaintRainbowBalloon(SKCanvas c)
    {
        BlockerPainter.PaintBalloonOf(c, -1);
        PaintRainbowBadge(c, 46f);
    }

    private static void PaintRainbowBadge(SKCanvas c, float cy = Size / 2f - 2f)
    {
        float m = Size / 2f;
        for (int i = 0; i < 6; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(m, cy);
            wedge.ArcTo(new SKRect(m - 20, cy - 20, m + 20, cy + 20), -90f + 60f * i, 60f, false);
            wedge.Close();
            using var f = Paint.Fill(TilePainter.Colors[i]);
            c.DrawPath(wedge, f);
        }
        // The white ring covers radius 18 to 22, hiding the outer edge of the wedges, which end at
        // 20.
        using var ring = Paint.Stroke(SKColors.White, 4f);
        c.DrawCircle(m, cy, 20f, ring);
    }
}
