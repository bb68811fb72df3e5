/*
 * Draws the board pieces and registers them with an AtlasBuilder: six sprites for each of the six
 * colours and three boosters without a colour. A colour is an index from 0 to 5 that picks the
 * name, the RGB value and the outline together, so ColorNames, Colors and ShapeOf must agree on
 * the order. The booster painters are shared between full-size sprites and the small previews,
 * which first paint a plain tile, then a dark disc, then the booster shrunk onto it. Painters that
 * move, turn or clip the canvas pair Save with Restore, so the caller's canvas state survives.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the board pieces: the six tile colours (each its own shape as well as its colour), their booster
/// previews, hint glows, rockets, the bomb and the disco balls.
/// </summary>
internal static class TilePainter
{
    public const int TileSize = 112;
    /// <summary>
    /// Wider than a tile by 12 pixels on each side, which gives the blurred halo in PaintGlow room
    /// to fade out.
    /// </summary>
    public const int GlowSize = 136;

    /// <summary>Colour names in tile colour order (Blue 0 .. Yellow 5).</summary>
    public static readonly string[] ColorNames = { "blue", "green", "orange", "purple", "red", "yellow" };

    /// <summary>
    /// Indexed in step with ColorNames and with the cases of ShapeOf.
    /// </summary>
    public static readonly SKColor[] Colors =
    {
        new(0x2E, 0x8B, 0xFF), new(0x3D, 0xC8, 0x3F), new(0xFF, 0x8A, 0x1A),
        new(0xA8, 0x4D, 0xF2), new(0xF2, 0x36, 0x4C), new(0xFF, 0xD0, 0x1E),
    };

    public static string TileName(int color) => "ingame_icon_n_" + ColorNames[color];

    public static void Register(AtlasBuilder b)
    {
        for (int i = 0; i < 6; i++)
        {
            // A copy for each turn of the loop, since the callbacks would otherwise share i, whose
            // value is 6 after the loop and outside both arrays.
            int color = i;
            string name = TileName(color);
            b.Add(name, TileSize, TileSize, c => PaintTile(c, color));
            b.Add(name + "_rocket", TileSize, TileSize, c => { PaintTile(c, color); PreviewRocket(c); });
            b.Add(name + "_bomb", TileSize, TileSize, c => { PaintTile(c, color); PreviewBomb(c); });
            b.Add(name + "_disco", TileSize, TileSize, c => { PaintTile(c, color); PreviewDisco(c); });
            b.Add("glow_hint_n_" + ColorNames[color], GlowSize, GlowSize, c => PaintGlow(c, color));
            b.Add("ingame_icon_b_disco_" + ColorNames[color], TileSize, TileSize, c => PaintDisco(c, color));
        }
        b.Add("ingame_icon_b_rocket_lr", TileSize, TileSize, c => PaintRocketPair(c, horizontal: true));
        b.Add("ingame_icon_b_rocket_ud", TileSize, TileSize, c => PaintRocketPair(c, horizontal: false));
        // Centred 6 pixels low, at y = 62, to leave room for the fuse: the spark's centre comes
        // out at 62 − 1.4 × 38 = 8.8.
        b.Add("ingame_icon_b_bomb", TileSize, TileSize, c => PaintBomb(c, TileSize / 2f, TileSize / 2f + 6f, 38f, true));
    }

    /// <summary>The outline of colour <paramref name="color"/>'s shape at the given centre and radius.</summary>
    public static SKPath ShapeOf(int color, float cx, float cy, float r) => color switch
    {
        0 => Shapes.Drop(cx, cy + 0.04f * r, r * 1.02f),
        1 => Shapes.RoundSquare(cx, cy, r * 0.84f, r * 0.3f),
        2 => Shapes.Diamond(cx, cy, r * 1.04f),
        3 => Shapes.Quatrefoil(cx, cy, r * 1.02f),
        4 => Shapes.Heart(cx, cy + 0.04f * r, r * 0.98f),
        _ => Shapes.Star(cx, cy + 0.05f * r, r * 1.08f, 0.56f, 0.14f),
    };

    /// <summary>
    /// Centres the outline at (56, 54), two pixels above the middle of the sprite. It draws at the
    /// canvas origin, so a caller who wants the tile elsewhere translates the canvas first.
    /// </summary>
    public static void PaintTile(SKCanvas c, int color)
    {
        const float s = TileSize;
        using SKPath path = ShapeOf(color, s / 2f, s / 2f - 2f, 47f);
        Paint.Glossy(c, path, Colors[color], 96f);
    }

    /// <summary>
    /// Strokes the tile's outline at radius 50 against the tile's 47, first as a wide soft halo and
    /// then as a thin, nearly white core. The core has to come second or the halo would wash over
    /// it.
    /// </summary>
    private static void PaintGlow(SKCanvas c, int color)
    {
        const float s = GlowSize;
        using SKPath path = ShapeOf(color, s / 2f, s / 2f, 50f);
        using var p = Paint.Stroke(Paint.Lighten(Colors[color], 0.35f), 14f);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7f);
        c.DrawPath(path, p);
        using var core = Paint.Stroke(Paint.Lighten(Colors[color], 0.8f).WithAlpha(220), 4f);
        core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        c.DrawPath(path, core);
    }

    // --- booster previews: a small white emblem with a dark rim on the tile ---

    private static readonly SKColor EmblemRim = new(0x1E, 0x22, 0x3A, 230);

    /// <summary>
    /// Scales the full-size pair to 40 % about the tile's centre. The noses reach 4 + 50 = 54
    /// pixels from the centre at full size, so about 21.6 here, inside the disc's radius of 24.
    /// </summary>
    private static void PreviewRocket(SKCanvas c)
    {
        const float m = TileSize / 2f;
        EmblemDisc(c, m, m);
        c.Save();
        c.Translate(m, m);
        c.Scale(0.4f);
        c.Translate(-m, -m);
        PaintRocketPair(c, horizontal: true, shadow: false);
        c.Restore();
    }

    private static void EmblemDisc(SKCanvas c, float cx, float cy)
    {
        using var rim = Paint.Fill(EmblemRim);
        c.DrawCircle(cx, cy, 24f, rim);
        using var ring = Paint.Stroke(new SKColor(255, 255, 255, 200), 2.5f);
        c.DrawCircle(cx, cy, 24f, ring);
    }

    private static void PreviewBomb(SKCanvas c)
    {
        const float m = TileSize / 2f;
        EmblemDisc(c, m, m);
        // Set 4 pixels low because the fuse and spark rise above the ball: with r = 14 the ball
        // ends 18 pixels below the tile's centre, and the spark's centre lies about 15.6 above it.
        PaintBomb(c, m, m + 4f, 14f, false);
    }

    private static void PreviewDisco(SKCanvas c)
    {
        const float m = TileSize / 2f;
        EmblemDisc(c, m, m);
        // A radius of 17 leaves a dark border of 7 pixels inside the disc.
        PaintDiscoBall(c, m, m, 17f, new SKColor(0x9F, 0xC4, 0xFF), sparkle: false);
    }

    // --- boosters ---

    /// <summary>Two rockets back to back, flying apart along the row (or the column).</summary>
    private static void PaintRocketPair(SKCanvas c, bool horizontal, bool shadow = true)
    {
        const float m = TileSize / 2f;
        c.Save();
        // Turning the canvas about the centre lets the upright pair reuse the drawing of the
        // horizontal one.
        if (!horizontal)
            c.RotateDegrees(90f, m, m);
        // A small flame between the two tails.
        using (var glow = Paint.Fill(new SKColor(0xFF, 0xA0, 0x20, 220)))
        {
            // The flame goes down before the rockets. It reaches 9 pixels from the centre while
            // the tails begin at about 7 to 8, so its ends slip under them and no gap shows.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawOval(new SKRect(m - 9, m - 9, m + 9, m + 9), glow);
        }
        using (var core = Paint.Fill(new SKColor(0xFF, 0xF0, 0xA0)))
            c.DrawOval(new SKRect(m - 5, m - 6, m + 5, m + 6), core);
        PaintRocket(c, m + 4f, m, 1f, shadow);
        // The direction −1 mirrors the second rocket, so the tails face each other 4 pixels either
        // side of the centre.
        PaintRocket(c, m - 4f, m, -1f, shadow);
        c.Restore();
    }

    /// <summary>The rocket pair lying along the row, without its shadow (for icons).</summary>
    public static void PaintRocketPairIcon(SKCanvas c) => PaintRocketPair(c, horizontal: true, shadow: false);

    /// <summary>One rocket whose tail is at (x, y) and whose nose points along +dir on the x axis.</summary>
    public static void PaintRocket(SKCanvas c, float x, float y, float dir, bool shadow = true)
    {
        c.Save();
        c.Translate(x, y);
        // Mirrors along x only, so a rocket pointing left keeps its light side on top. The
        // direction is meant to be 1 or −1, as any other size would stretch the rocket.
        c.Scale(dir, 1f);
        var red = new SKColor(0xEE, 0x3B, 0x3B);
        var white = new SKColor(0xF4, 0xF6, 0xFA);
        var blue = new SKColor(0x3A, 0x7C, 0xF0);
        var outline = new SKColor(0x2A, 0x1E, 0x30);

        using var body = new SKPath();
        body.MoveTo(4, -13);
        body.LineTo(28, -13);
        body.QuadTo(46, -12, 50, 0);
        body.QuadTo(46, 12, 28, 13);
        body.LineTo(4, 13);
        body.QuadTo(2, 0, 4, -13);
        body.Close();
        // Two separate triangles in one path, their bases at y = ±12 just inside the body's ±13,
        // so the body painted later hides the joins.
        using var fin = new SKPath();
        fin.MoveTo(8, -12);
        fin.LineTo(3, -24);
        fin.QuadTo(14, -24, 22, -12);
        fin.Close();
        fin.MoveTo(8, 12);
        fin.LineTo(3, 24);
        fin.QuadTo(14, 24, 22, 12);
        fin.Close();

        if (shadow)
            Paint.Shadow(c, body, 4f, 3f, 90);
        // Both outlines come before both fills. The fills cover the inner half of the 4.5-pixel
        // strokes, leaving about 2.25 pixels outside, and no outline crosses the join of fin and
        // body.
        using (var st = Paint.Stroke(outline, 4.5f))
        {
            c.DrawPath(fin, st);
            c.DrawPath(body, st);
        }
        using (var f = Paint.Fill(blue))
        {
            f.Shader = Paint.Vertical(-25, 25, Paint.Lighten(blue, 0.4f), blue, Paint.Shade(blue, 0.7f));
            c.DrawPath(fin, f);
        }
        using (var f = Paint.Fill(white))
        {
            f.Shader = Paint.Vertical(-15, 15, SKColors.White, white, new SKColor(0xB8, 0xC0, 0xD0));
            c.DrawPath(body, f);
        }
        // Red nose cone.
        c.Save();
        // The clip cuts the plain red rectangle from x = 32 onwards into the shape of the nose.
        // Window and gloss are drawn under the same clip, which the first Restore removes; the
        // second undoes the move and mirroring.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var f = Paint.Fill(red))
        {
            f.Shader = Paint.Vertical(-15, 15, Paint.Lighten(red, 0.35f), red, Paint.Shade(red, 0.65f));
            c.DrawRect(new SKRect(32, -20, 60, 20), f);
        }
        using (var window = Paint.Fill(new SKColor(0x5A, 0xB4, 0xFF)))
        using (var wst = Paint.Stroke(outline, 2.5f))
        {
            c.DrawCircle(21, 0, 5.5f, wst);
            c.DrawCircle(21, 0, 5.5f, window);
        }
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 150)))
            c.DrawRoundRect(new SKRect(8, -10, 44, -6), 2, 2, gloss);
        c.Restore();
        using (var st = Paint.Stroke(outline, 2.5f))
            c.DrawLine(32, -12, 32, 12, st);
        c.Restore();
    }

    /// <summary>
    /// Every length is a multiple of r, so the same drawing serves the booster at r = 38 and the
    /// preview at r = 14. The flag full only adds the shadow.
    /// </summary>
    public static void PaintBomb(SKCanvas c, float cx, float cy, float r, bool full)
    {
        var dark = new SKColor(0x2B, 0x2F, 0x45);
        var outline = new SKColor(0x10, 0x12, 0x1E);
        if (full)
            Paint.Shadow(c, Shapes.Circle(cx, cy, r), r * 0.1f, r * 0.08f, 110);
        // Fuse cap and fuse.
        using (var cap = Paint.Fill(new SKColor(0x8A, 0x90, 0xA6)))
        {
            using var st = Paint.Stroke(outline, r * 0.1f);
            // The cap reaches down to 0.8 r above the centre while the ball's top is at 1.0 r, so
            // the ball, painted later, covers its lower part and the cap appears to sit in it.
            var capRect = new SKRect(cx - r * 0.28f, cy - r * 1.12f, cx + r * 0.28f, cy - r * 0.8f);
            c.DrawRoundRect(capRect, r * 0.08f, r * 0.08f, st);
            c.DrawRoundRect(capRect, r * 0.08f, r * 0.08f, cap);
        }
        using (var fuse = Paint.Stroke(new SKColor(0xC9, 0x9A, 0x5B), r * 0.12f))
        {
            using var fp = new SKPath();
            fp.MoveTo(cx, cy - r * 1.1f);
            fp.QuadTo(cx + r * 0.1f, cy - r * 1.45f, cx + r * 0.45f, cy - r * 1.38f);
            c.DrawPath(fp, fuse);
        }
        using (var st = Paint.Stroke(outline, r * 0.12f))
            c.DrawCircle(cx, cy, r, st);
        using (var body = Paint.Fill(dark))
        {
            // The gradient's centre lies up and to the left of the ball's, which puts the light
            // side there, in line with the gloss below.
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
                new[] { new SKColor(0x6A, 0x72, 0x96), dark, new SKColor(0x12, 0x14, 0x22) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 170)))
        {
            gloss.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f);
            c.DrawOval(new SKRect(cx - r * 0.62f, cy - r * 0.72f, cx - r * 0.05f, cy - r * 0.32f), gloss);
        }
        // Spark at the fuse's end.
        float sx = cx + r * 0.5f, sy = cy - r * 1.4f;
        using (var glow = Paint.Fill(new SKColor(0xFF, 0xB0, 0x20, 200)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.12f);
            c.DrawCircle(sx, sy, r * 0.28f, glow);
        }
        using (var spark = Paint.Fill(new SKColor(0xFF, 0xF4, 0xB0)))
        using (SKPath star = Shapes.Star(sx, sy, r * 0.3f, 0.4f, 0.05f))
            c.DrawPath(star, spark);
    }

    /// <summary>The disco booster of a colour, for pictures that show one inside something.</summary>
    public static void PaintDiscoPublic(SKCanvas c, int color) => PaintDisco(c, color);

    /// <summary>
    /// Builds up from the back: shadow, dark outline, ball, then the emblem. The ball covers the
    /// inner half of the 5-pixel outline, so 2.5 pixels of it remain visible.
    /// </summary>
    private static void PaintDisco(SKCanvas c, int color)
    {
        const float m = TileSize / 2f;
        Paint.Shadow(c, Shapes.Circle(m, m, 44f), 4f, 3f, 110);
        using (var st = Paint.Stroke(Paint.Shade(Colors[color], 0.35f), 5f))
            c.DrawCircle(m, m, 44f, st);
        PaintDiscoBall(c, m, m, 44f, Colors[color], sparkle: true);
        // The colour's own shape in the middle, so the ball's colour reads without colour vision.
        using SKPath emblem = ShapeOf(color, m, m, 17f);
        using (var rim = Paint.Stroke(new SKColor(255, 255, 255, 235), 5f))
            c.DrawPath(emblem, rim);
        using (var fill = Paint.Fill(Colors[color]))
        {
            SKRect eb = emblem.Bounds;
            // Bounds also takes in the curves' control points, so the gradient may span slightly
            // more than the visible emblem.
            fill.Shader = Paint.Vertical(eb.Top, eb.Bottom, Paint.Lighten(Colors[color], 0.4f), Colors[color]);
            c.DrawPath(emblem, fill);
        }
    }

    /// <summary>A mirrored ball: faceted sphere in the colour, lit from the upper left.</summary>
    public static void PaintDiscoBall(SKCanvas c, float cx, float cy, float r, SKColor color, bool sparkle)
    {
        using var ball = Shapes.Circle(cx, cy, r);
        c.Save();
        // The facets are rectangles whose corners stick out past the circle, most of all in the
        // top and bottom rows; this clip trims them to the ball.
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        using (var body = Paint.Fill(color))
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.4f,
                new[] { Paint.Lighten(color, 0.7f), color, Paint.Shade(color, 0.45f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }
        // Facets: rows of tiles along latitude bands, lighter and darker in a checker.
        int rows = 7;
        for (int row = 0; row < rows; row++)
        {
            float y0 = cy - r + 2f * r * row / rows, y1 = cy - r + 2f * r * (row + 1) / rows;
            float ym = (y0 + y1) * 0.5f - cy;
            // Half the circle's width at the middle of the row, by Pythagoras. The Max keeps the
            // square root's argument from going negative.
            float half = MathF.Sqrt(Math.Max(0f, r * r - ym * ym));
            // Fits as many roughly square facets as the row's width allows, so rows shorten
            // towards the poles. With r = 44 a row is 12.6 high; the top row is 45.3 wide, and
            // 45.3 / 12.6 = 3.6 gives 3 columns.
            int cols = Math.Max(2, (int)(half * 2f / (2f * r / rows)));
            for (int col = 0; col < cols; col++)
            {
                float x0 = cx - half + 2f * half * col / cols, x1 = cx - half + 2f * half * (col + 1) / cols;
                bool light = (row + col) % 2 == 0;
                float nx = ((x0 + x1) * 0.5f - cx) / r, ny = ym / r;
                // Brightness falls as the facet lies further right and down: 0.55 at the centre,
                // clamped to 1 at the far upper left and to 0 at the far lower right.
                float lit = Math.Clamp(0.55f - 0.45f * nx - 0.5f * ny, 0f, 1f);
                byte a = (byte)(light ? 40 + 110 * lit : 10 + 30 * lit);
                // Light facets are white with an alpha from 40 to 150, and dark ones are black
                // with an alpha from 50 down to 20, so both brighten towards the light while the
                // ball's colour shows through.
                using var f = Paint.Fill(light ? new SKColor(255, 255, 255, a) : new SKColor(0, 0, 0, (byte)(50 - 30 * lit)));
                // The inset of 0.6 leaves seams of 1.2 pixels between facets. It does not scale
                // with r, so seams look relatively wider on the small preview ball.
                c.DrawRect(new SKRect(x0 + 0.6f, y0 + 0.6f, x1 - 0.6f, y1 - 0.6f), f);
            }
        }
        c.Restore();
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 150)))
        {
            gloss.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f);
            c.DrawOval(new SKRect(cx - r * 0.65f, cy - r * 0.78f, cx - r * 0.05f, cy - r * 0.38f), gloss);
        }
        // Drawn after the clip is lifted because the upper star spills over the rim: its centre is
        // about 0.83 r from the ball's, and it is given a radius of 0.28 r.
        if (sparkle)
        {
            using var sp = Paint.Fill(SKColors.White);
            using SKPath s1 = Shapes.Star(cx + r * 0.55f, cy - r * 0.62f, r * 0.28f, 0.25f, 0.02f);
            using SKPath s2 = Shapes.Star(cx - r * 0.6f, cy + r * 0.5f, r * 0.18f, 0.25f, 0.02f);
            c.DrawPath(s1, sp);
            c.DrawPath(s2, sp);
        }
    }
}
