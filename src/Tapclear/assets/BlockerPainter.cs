/*
 * Draws the blocker sprites with SkiaSharp and hands them to the atlas builder, each as a name, a
 * size and a callback that paints onto a canvas. Register ties the names to the paint methods. The
 * coloured crate is the plain crate with a badge on top, and both balloon entry points end in one
 * private method. No state is kept between calls, so a picture depends only on its arguments and
 * the tables in TilePainter. Within a picture the order of drawing is the layering: a wide dark
 * stroke goes down first and a narrower light one or a fill covers its middle, which leaves the
 * dark edge.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Paints the blockers: wooden boxes in three strengths, balloons, the cage and the bubble.</summary>
internal static class BlockerPainter
{
    private const int Size = TilePainter.TileSize;

    public static void Register(AtlasBuilder b)
    {
        b.Add("ingame_icon_s_box00", Size, Size, c => PaintBox(c, 0));
        b.Add("ingame_icon_s_box01", Size, Size, c => PaintBox(c, 1));
        b.Add("ingame_icon_s_box02", Size, Size, c => PaintBox(c, 2));
        for (int i = 0; i < 6; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, and a callback run after
            // the loop would see 6, past the colours 0 to 5.
            int color = i;
            b.Add("ingame_icon_s_box_" + TilePainter.ColorNames[color], Size, Size, c => PaintColorBox(c, color));
        }
        // The -1 means that no shape is printed. The pink here is the same value PaintBalloonOf
        // uses for a negative colour, so change both together.
        b.Add("ingame_icon_s_balloon", Size, Size, c => PaintBalloon(c, new SKColor(0xFF, 0x6F, 0xB5), -1));
        for (int i = 0; i < 6; i++)
        {
            int color = i;
            b.Add("ingame_icon_s_balloon_" + TilePainter.ColorNames[color], Size, Size,
                c => PaintBalloon(c, TilePainter.Colors[color], color));
        }
        b.Add("ingame_icon_s_cage", Size, Size, PaintCage);
        b.Add("ingame_icon_s_bubble", Size, Size, PaintBubble);
    }

    /// <summary>A wooden crate; stronger boxes carry more iron.</summary>
    public static void PaintBox(SKCanvas c, int strength)
    {
        // Strengths 0 and 1 share the light wood and 2 gets the darker one. The iron is cumulative
        // further down: 1 adds corner plates, 2 adds plates and bands.
        var wood = strength == 2 ? new SKColor(0xB0, 0x6A, 0x34) : new SKColor(0xD8, 0x95, 0x4A);
        var dark = Paint.Shade(wood, 0.45f);
        // The margins are 6 at the top and 10 at the bottom, so the crate's centre lies 2 units
        // above the middle of the sprite. PaintColorBox relies on that offset.
        var box = new SKRect(8, 6, Size - 8, Size - 10);
        using SKPath outline = new();
        outline.AddRoundRect(box, 12, 12);
        Paint.Shadow(c, outline, 4f, 3f, 110);
        // A stroke is centred on its path, so the fill drawn next hides the inner half and 2.5 of
        // the 5 units stay visible as the edge.
        using (var st = Paint.Stroke(dark, 5f))
            c.DrawPath(outline, st);
        using (var fill = Paint.Fill(wood))
        {
            // With a shader set, the gradient supplies the colour and the paint's own colour no
            // longer shows.
            fill.Shader = Paint.Vertical(box.Top, box.Bottom, Paint.Lighten(wood, 0.25f), wood, Paint.Shade(wood, 0.82f));
            c.DrawPath(outline, fill);
        }
        c.Save();
        // Keeps the plank marks inside the rounded outline. The matching Restore has to come
        // before the iron parts, which reach slightly beyond the box and would otherwise be cut.
        c.ClipPath(outline, SKClipOperation.Intersect, true);
        // Planks.
        using (var seam = Paint.Stroke(Paint.Shade(wood, 0.62f), 2.5f))
        {
            // Three seams at 1/4, 2/4 and 3/4 of the height make four planks.
            for (int i = 1; i < 4; i++)
            {
                float y = box.Top + box.Height * i / 4f;
                c.DrawLine(box.Left, y, box.Right, y, seam);
            }
        }
        using (var grain = Paint.Stroke(Paint.Shade(wood, 0.8f).WithAlpha(140), 1.2f))
        {
            for (int i = 0; i < 4; i++)
            {
                // The extra half puts the grain in the middle of each plank, at 12.5%, 37.5%,
                // 62.5% and 87.5% of the height.
                float y = box.Top + box.Height * (i + 0.5f) / 4f;
                // The two marks shift in opposite directions from plank to plank so that the grain
                // doesn't line up: the first starts at 14 on the top plank and 41 on the last, the
                // second at 50 and then 35.
                c.DrawLine(box.Left + 14 + i * 9, y - 2, box.Left + 40 + i * 9, y - 2, grain);
                c.DrawLine(box.Left + 50 - i * 5, y + 4, box.Left + 80 - i * 5, y + 4, grain);
            }
        }
        c.Restore();
        // Frame boards and the cross brace.
        var frameWood = Paint.Lighten(wood, 0.12f);
        // The brace is drawn twice along the same line, 17 wide in dark and then 12 wide in wood,
        // which leaves a 2.5 unit edge on both sides. Keep the end points of the two passes equal.
        using (var brace = Paint.Stroke(dark, 17f))
        {
            brace.StrokeCap = SKStrokeCap.Butt;
            c.Save();
            c.ClipPath(outline, SKClipOperation.Intersect, true);
            c.DrawLine(box.Left + 10, box.Bottom - 10, box.Right - 10, box.Top + 10, brace);
            c.Restore();
        }
        using (var brace = Paint.Stroke(frameWood, 12f))
        {
            brace.StrokeCap = SKStrokeCap.Butt;
            c.Save();
            c.ClipPath(outline, SKClipOperation.Intersect, true);
            c.DrawLine(box.Left + 10, box.Bottom - 10, box.Right - 10, box.Top + 10, brace);
            c.Restore();
        }
        // Comes after the brace so that the boards lie over its ends. At 5 units in and 9 wide,
        // they cover the strip from 0.5 to 9.5 units inside the box.
        using (var frame = Paint.Stroke(frameWood, 9f))
            c.DrawRoundRect(new SKRect(box.Left + 5, box.Top + 5, box.Right - 5, box.Bottom - 5), 8, 8, frame);
        using (var frameLine = Paint.Stroke(dark, 2f))
        {
            // These two lines, at 10 and 1 units in, border the boards on their inner and outer
            // sides.
            c.DrawRoundRect(new SKRect(box.Left + 10, box.Top + 10, box.Right - 10, box.Bottom - 10), 5, 5, frameLine);
            c.DrawRoundRect(new SKRect(box.Left + 1, box.Top + 1, box.Right - 1, box.Bottom - 1), 11, 11, frameLine);
        }
        if (strength >= 1)
        {
            // Iron corner plates with rivets.
            var iron = new SKColor(0x9C, 0xA4, 0xB4);
            foreach ((float x, float y) in new[] { (box.Left, box.Top), (box.Right, box.Top), (box.Left, box.Bottom), (box.Right, box.Bottom) })
            {
                // The signs point from the corner into the crate. For the top right corner sx is
                // -1 and sy is 1, so the plate runs 26 units left and 26 down.
                float sx = x < Size / 2f ? 1 : -1, sy = y < Size / 2f ? 1 : -1;
                using var plate = new SKPath();
                plate.MoveTo(x, y);
                plate.LineTo(x + sx * 26, y);
                plate.LineTo(x, y + sy * 26);
                plate.Close();
                using (var pst = Paint.Stroke(new SKColor(0x3A, 0x3E, 0x4A), 3.5f))
                    c.DrawPath(plate, pst);
                using (var pf = Paint.Fill(iron))
                {
                    // At the bottom corners y + sy * 26 lies above y, so Min and Max put the ends
                    // in order and the light stays at the top of all four plates.
                    pf.Shader = Paint.Vertical(Math.Min(y, y + sy * 26), Math.Max(y, y + sy * 26), SKColors.White, iron, Paint.Shade(iron, 0.7f));
                    c.DrawPath(plate, pf);
                }
                using var rivet = Paint.Fill(new SKColor(0x4A, 0x50, 0x5E));
                c.DrawCircle(x + sx * 7, y + sy * 7, 2.6f, rivet);
            }
        }
        if (strength >= 2)
        {
            // Iron bands across.
            var iron = new SKColor(0x8A, 0x92, 0xA4);
            // The bands sit at 30% and 70% of the height, clear of the corner plates' rivets.
            foreach (float y in new[] { box.Top + box.Height * 0.3f, box.Top + box.Height * 0.7f })
            {
                var band = new SKRect(box.Left - 1, y - 5, box.Right + 1, y + 5);
                using (var bst = Paint.Stroke(new SKColor(0x34, 0x38, 0x44), 3f))
                    c.DrawRect(band, bst);
                using (var bf = Paint.Fill(iron))
                {
                    bf.Shader = Paint.Vertical(band.Top, band.Bottom, Paint.Lighten(iron, 0.5f), iron, Paint.Shade(iron, 0.7f));
                    c.DrawRect(band, bf);
                }
                using var rivet = Paint.Fill(new SKColor(0x3A, 0x3E, 0x4A));
                // Four rivets have three gaps between them, hence the division by 3: they run from
                // 14 units inside the left edge to 14 inside the right.
                for (int i = 0; i < 4; i++)
                    c.DrawCircle(box.Left + 14 + i * (box.Width - 28) / 3f, y, 2.2f, rivet);
            }
        }
    }

    /// <summary>A crate that only a match of one colour opens: a badge of that colour's shape on the front.</summary>
    public static void PaintColorBox(SKCanvas c, int color)
    {
        // Strength 0 brings no iron, so the badge covers only wood and brace. The colour is used
        // directly as an index and must be a real tile colour; -1 is meant for balloons only.
        PaintBox(c, 0);
        const float m = Size / 2f;
        // The badge is centred at m - 2 because that is the vertical centre of the crate.
        using (var plate = Paint.Fill(new SKColor(0x3A, 0x24, 0x14)))
            c.DrawCircle(m, m - 2, 27f, plate);
        using (var ring = Paint.Stroke(new SKColor(0xF4, 0xDC, 0xB0), 3f))
            c.DrawCircle(m, m - 2, 27f, ring);
        using SKPath shape = TilePainter.ShapeOf(color, m, m - 2, 19f);
        Paint.Glossy(c, shape, TilePainter.Colors[color], 38f, 3f, shadow: false);
    }

    /// <summary>A balloon of no colour (-1) or of a tile colour, with that colour's shape printed on it.</summary>
    public static void PaintBalloonOf(SKCanvas c, int color) =>
        PaintBalloon(c, color < 0 ? new SKColor(0xFF, 0x6F, 0xB5) : TilePainter.Colors[color], color);

    /// <summary>
    /// Takes the body colour apart from the shape index, because a balloon without a tile colour
    /// has no entry in the colour table to look up.
    /// </summary>
    private static void PaintBalloon(SKCanvas c, SKColor color, int shapeColor)
    {
        // Only cx follows Size. The oval spans y 6 to 86 and the knot 85 to 92 as fixed numbers,
        // so another tile size would stretch the string but not move the balloon.
        const float cx = Size / 2f, cy = 46f;
        // String.
        using (var str = Paint.Stroke(new SKColor(0xF4, 0xF4, 0xF8), 2.5f))
        {
            using var sp = new SKPath();
            sp.MoveTo(cx, 90);
            sp.CubicTo(cx - 8, 96, cx + 8, 100, cx - 2, Size - 4);
            c.DrawPath(sp, str);
        }
        using var balloon = new SKPath();
        balloon.AddOval(new SKRect(cx - 36, cy - 40, cx + 36, cy + 40));
        Paint.Glossy(c, balloon, color, 80f);
        // Knot.
        using var knot = new SKPath();
        // The tip at 85 reaches 1 unit into the oval and the base at 92 lies below the string's
        // start at 90, so the knot hides both joins.
        knot.MoveTo(cx - 5, 92);
        knot.LineTo(cx + 5, 92);
        knot.LineTo(cx, 85);
        knot.Close();
        using (var kst = Paint.Stroke(Paint.Shade(color, 0.42f), 3f))
            c.DrawPath(knot, kst);
        using (var kf = Paint.Fill(Paint.Shade(color, 0.85f)))
            c.DrawPath(knot, kf);
        // A negative index must not reach ShapeOf, which is asked for the shape of a tile colour.
        if (shapeColor >= 0)
        {
            // The colour's own shape, printed on the balloon.
            using SKPath mark = TilePainter.ShapeOf(shapeColor, cx, cy + 4, 15f);
            using var ink = Paint.Fill(new SKColor(255, 255, 255, 190));
            c.DrawPath(mark, ink);
        }
    }

    /// <summary>Bars over the cell: the tile below shows through.</summary>
    public static void PaintCage(SKCanvas c)
    {
        var steel = new SKColor(0x9A, 0xA6, 0xBA);
        var dark = new SKColor(0x2C, 0x32, 0x44);
        var frame = new SKRect(6, 6, Size - 6, Size - 6);
        // All dark bars come first, then the steel ones: 13 against 7 wide leaves 3 units of edge
        // on each side.
        using (var st = Paint.Stroke(dark, 13f))
        {
            for (int i = 1; i < 4; i++)
            {
                float x = frame.Left + frame.Width * i / 4f;
                c.DrawLine(x, frame.Top, x, frame.Bottom, st);
            }
        }
        using (var bar = Paint.Stroke(steel, 7f))
        {
            for (int i = 1; i < 4; i++)
            {
                float x = frame.Left + frame.Width * i / 4f;
                // Gradient points are canvas coordinates, not relative to the line, so each bar
                // needs its own shader around its x. The span of 4 to either side just covers the
                // half width of 3.5.
                bar.Shader = SKShader.CreateLinearGradient(new SKPoint(x - 4, 0), new SKPoint(x + 4, 0),
                    new[] { SKColors.White, steel, Paint.Shade(steel, 0.6f) }, null, SKShaderTileMode.Clamp);
                c.DrawLine(x, frame.Top, x, frame.Bottom, bar);
            }
        }
        // The bars end exactly on the frame line, so the rim has to be drawn after them to cover
        // their ends.
        using (var st = Paint.Stroke(dark, 15f))
            c.DrawRoundRect(frame, 14, 14, st);
        using (var rim = Paint.Stroke(steel, 9f))
        {
            rim.Shader = Paint.Vertical(frame.Top, frame.Bottom, SKColors.White, steel, Paint.Shade(steel, 0.65f));
            c.DrawRoundRect(frame, 14, 14, rim);
        }
        // Lock plate.
        var plate = new SKRect(Size / 2f - 14, Size - 34, Size / 2f + 14, Size - 8);
        // The lock is drawn last because it overlaps the foot of the middle bar and part of the
        // bottom rim.
        using (var pst = Paint.Stroke(dark, 4f))
            c.DrawRoundRect(plate, 5, 5, pst);
        using (var pf = Paint.Fill(new SKColor(0xFF, 0xC4, 0x2A)))
        {
            pf.Shader = Paint.Vertical(plate.Top, plate.Bottom, new SKColor(0xFF, 0xE8, 0x8A), new SKColor(0xE0, 0x98, 0x18));
            c.DrawRoundRect(plate, 5, 5, pf);
        }
        using var hole = Paint.Fill(dark);
        // The circle reaches down to MidY + 1.5 and the slot starts at MidY, so the two overlap
        // and read as one keyhole.
        c.DrawCircle(plate.MidX, plate.MidY - 2, 3.5f, hole);
        c.DrawRect(new SKRect(plate.MidX - 1.5f, plate.MidY, plate.MidX + 1.5f, plate.MidY + 7), hole);
    }

    /// <summary>A soap bubble around the cell: clear in the middle, tinted rim and highlights.</summary>
    public static void PaintBubble(SKCanvas c)
    {
        const float cx = Size / 2f, cy = Size / 2f, r = 50f;
        using (var body = Paint.Fill(SKColors.White))
        {
            // Alpha rises from 20 in the centre to 60 at three quarters of the radius and 170 at
            // the edge, which keeps the cell's content visible through the middle.
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                new[] { new SKColor(0xC8, 0xEC, 0xFF, 20), new SKColor(0xB4, 0xE4, 0xFF, 60), new SKColor(0x9C, 0xD8, 0xFF, 170) },
                new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }
        using (var rim = Paint.Stroke(SKColors.White, 3.5f))
        {
            // The first colour is repeated as the last so that the sweep closes without a visible
            // seam.
            rim.Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                new[] { new SKColor(0x8C, 0xE0, 0xFF), new SKColor(0xF0, 0x9C, 0xFF), new SKColor(0xFF, 0xF0, 0x9C), new SKColor(0x9C, 0xFF, 0xC8), new SKColor(0x8C, 0xE0, 0xFF) },
                null);
            c.DrawCircle(cx, cy, r - 1.5f, rim);
        }
        using (var gloss = Paint.Stroke(new SKColor(255, 255, 255, 230), 6f))
        {
            using var arc = new SKPath();
            // Skia measures angles clockwise from the right, so 200 to 255 degrees is the upper
            // left. The fainter arc below, from 20 to 60, lies opposite it at the lower right.
            arc.AddArc(new SKRect(cx - r + 10, cy - r + 10, cx + r - 10, cy + r - 10), 200f, 55f);
            c.DrawPath(arc, gloss);
        }
        using (var dot = Paint.Fill(new SKColor(255, 255, 255, 240)))
            c.DrawCircle(cx + r * 0.45f, cy - r * 0.55f, 4.5f, dot);
        using (var dot2 = Paint.Fill(new SKColor(255, 255, 255, 150)))
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - r + 12, cy - r + 12, cx + r - 12, cy + r - 12), 20f, 40f);
            using var st = Paint.Stroke(new SKColor(255, 255, 255, 130), 4f);
            c.DrawPath(arc, st);
        }
    }
}
