/*
 * Draws the sprites of the frame atlas in code with SkiaSharp. Build goes through a PaintedAtlas
 * that is given Register, and Register pairs each sprite name with a cell size and a painter;
 * templates then reach the finished sprites through Main and the name constants. The painters use
 * fixed pixel coordinates inside their own cell, so a size in Register and the numbers in its
 * painter have to change together. Later shapes cover earlier ones, which makes the drawing order
 * inside a painter part of the picture.
 */
using SkiaSharp;
using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Frame;

/// <summary>
/// Paints the sprites of the start screens, the stage backdrops, the loading bar and spinner and the answer icons
/// of the notices into the frame atlas (cached like the game atlas).
/// </summary>
internal static class FramePainter
{
    /// <summary>Raise whenever a painter here changes.</summary>
    public const int PainterVersion = 6;

    public const string AtlasName = "FrameAtlas";

    /// <summary>
    /// These names are the link between an entry in Register and the sprites that ask for it, so
    /// use the constants on both sides and keep each value unique within the atlas.
    /// </summary>
    public const string White = "frame_white";
    public const string BgSplash = "frame_bg_splash";
    public const string BgLobby = "frame_bg_lobby";
    public const string BgGame = "frame_bg_game";
    public const string Logo = "frame_logo";
    public const string Glow = "frame_glow";
    public const string BarBg = "frame_bar_bg";
    public const string BarFill = "frame_bar_fill";
    public const string Spinner = "frame_spinner";
    public const string IconCheck = "frame_icon_check";
    public const string IconCross = "frame_icon_cross";
    public const string IconPlay = "frame_icon_play";
    public const string Document = "frame_document";
    public const string Sparkle = "frame_sparkle";
    public const string Dot = "frame_dot";
    public const string NodeBlue = "frame_node_blue";
    public const string NodeGold = "frame_node_gold";

    /// <summary>
    /// Used both for the cell in Register and for centring the word in PaintLogo, so the two stay
    /// in step.
    /// </summary>
    public const int LogoWidth = 1000;
    public const int LogoHeight = 300;
    public const int BarSize = 64;
    /// <summary>
    /// Two borders of 30 leave a strip of 4 pixels (64 - 60) in the middle to stretch, so the round
    /// ends keep their shape at any bar length.
    /// </summary>
    public const int BarBorder = 30;

    private static readonly PaintedAtlas s_atlas = new(AtlasName, PainterVersion, Register);

    /// <summary>
    /// FrameUi takes whatever this holds at the moment a sprite is made, so Build belongs before
    /// the templates that use the frame atlas.
    /// </summary>
    public static Atlas? Main => s_atlas.atlas;

    /// <summary>Paints (or loads) the frame atlas once.</summary>
    public static Atlas Build(bool useCache = true) => s_atlas.Build(useCache);

    internal static void Reset() => s_atlas.Reset();

    public static void Register(AtlasBuilder b)
    {
        // Plain white, so that FrameUi.Rect can size it freely and give it any colour.
        b.Add(White, 16, 16, c => c.Clear(SKColors.White));
        // The word mark's tiles, here too, so the splash needs no other atlas while the game's is painted.
        for (int i = 0; i < TilePainter.ColorNames.Length; i++)
        {
            // A lambda captures the for variable itself, not its value. Without this copy,
            // painters that run after the loop would all see the final count, which is past the
            // last colour.
            int color = i;
            b.Add(TilePainter.TileName(color), TilePainter.TileSize, TilePainter.TileSize, c => TilePainter.PaintTile(c, color));
        }
        // The backdrops change only from top to bottom, so 64 columns are enough to hold the whole
        // picture.
        b.Add(BgSplash, 64, 512, c => PaintBackdrop(c, new SKColor(0x7F, 0xE0, 0xFF), new SKColor(0x3C, 0x9E, 0xF5), new SKColor(0x2B, 0x46, 0xB8)));
        b.Add(BgLobby, 64, 512, c => PaintBackdrop(c, new SKColor(0xFF, 0xE0, 0x9A), new SKColor(0x7E, 0xD0, 0xF2), new SKColor(0x3B, 0x7E, 0xD8)));
        b.Add(BgGame, 64, 512, c => PaintBackdrop(c, new SKColor(0x4A, 0x3F, 0x9E), new SKColor(0x2C, 0x2F, 0x78), new SKColor(0x17, 0x1A, 0x45)));
        b.Add(Logo, LogoWidth, LogoHeight, PaintLogo);
        b.Add(Glow, 256, 256, PaintGlow);
        b.AddSliced(BarBg, BarSize, BarSize, BarBorder, PaintBarTrack);
        b.AddSliced(BarFill, BarSize, BarSize, BarBorder, PaintBarFill);
        b.Add(Spinner, 160, 160, PaintSpinner);
        b.Add(IconCheck, 96, 96, PaintCheck);
        b.Add(IconCross, 96, 96, PaintCross);
        b.Add(IconPlay, 112, 112, PaintPlay);
        b.Add(Document, 180, 200, PaintDocument);
        b.Add(Sparkle, 64, 64, PaintSparkle);
        b.Add(NodeBlue, 200, 200, c => PaintNode(c, new SKColor(0x2F, 0x8E, 0xF5)));
        b.Add(NodeGold, 200, 200, c => PaintNode(c, new SKColor(0xFF, 0xC2, 0x1C)));
        // The dark disc sits 2 pixels lower than the white one, so it shows 3 pixels above (4 to
        // 7) and 7 below (31 to 38) and reads as a rim with a soft shadow.
        b.Add(Dot, 40, 40, c =>
        {
            using var rim = Paint.Fill(new SKColor(0x2B, 0x46, 0xB8, 160));
            c.DrawCircle(20, 21, 17, rim);
            using var dot = Paint.Fill(SKColors.White);
            c.DrawCircle(20, 19, 12, dot);
        });
    }

    private static void PaintBackdrop(SKCanvas c, SKColor top, SKColor middle, SKColor bottom)
    {
        using var p = Paint.Fill(SKColors.White);
        // The shader takes the place of the flat white. The middle colour falls at about row 230
        // (0.45 x 512), slightly above the centre; the 512 here and in the rectangle must match
        // the cell height in Register.
        p.Shader = Paint.Vertical(0, 512, new[] { top, middle, bottom }, new[] { 0f, 0.45f, 1f });
        c.DrawRect(0, 0, 64, 512, p);
    }

    /// <summary>
    /// Tries the bundled font, then the system's bold face, then the library default, so the logo
    /// is still painted when the font file is missing or unreadable. The letter shapes then differ,
    /// but PaintLogo measures them and still centres the word.
    /// </summary>
    private static SKTypeface LogoTypeface()
    {
        string path = Path.Combine(Application.ContentPath, "fonts", "DejaVuSans-Bold.ttf");
        SKTypeface? face = File.Exists(path) ? SKTypeface.FromFile(path) : null;
        return face ?? SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;
    }

    /// <summary>The word mark: each letter a tile colour, a white rim, a dark outline, a drop shadow and a gloss.</summary>
    private static void PaintLogo(SKCanvas c)
    {
        const string word = "Tapclear";
        SKColor[] colours = TilePainter.Colors;
        // One entry per letter, each an index into the tile colours; the seventh and eighth
        // letters reuse the first two. A longer word needs more entries here, or the body loop
        // runs off the end.
        int[] order = { 0, 1, 2, 3, 4, 5, 0, 1 };
        using SKTypeface face = LogoTypeface();
        using var font = new SKFont(face, 210f) { Edging = SKFontEdging.Antialias };
        // The widths are measured before anything is placed, because the start position depends on
        // the total. Eight letters have seven gaps, so the spacing takes 42 pixels off the sum; a
        // total of 800 would start the word at x = 100. Nothing scales the word down, so a larger
        // font or longer word can run out of the cell.
        float[] widths = new float[word.Length];
        float total = 0f;
        const float spacing = -6f;
        for (int i = 0; i < word.Length; i++)
        {
            widths[i] = font.MeasureText(word[i].ToString());
            total += widths[i] + (i > 0 ? spacing : 0f);
        }
        float x = (LogoWidth - total) / 2f;
        const float baseline = 220f;
        // The outlines of the whole word are kept because the passes below go over all letters in
        // turn; the last loop disposes them.
        var paths = new SKPath[word.Length];
        for (int i = 0; i < word.Length; i++)
        {
            // A gentle wave: letters rise and fall and lean a little, like tiles bouncing.
            float lift = MathF.Sin(i * 0.9f) * 14f;
            // Canvas y grows downwards, so subtracting the lift raises the letter. The third
            // letter (i = 2) gets sin(1.8) x 14, about 13.6 pixels up.
            paths[i] = font.GetTextPath(word[i].ToString(), new SKPoint(x, baseline - lift));
            // Each letter turns by at most 4 degrees about its own middle, 70 pixels above the
            // unlifted baseline. Turning about the canvas origin would also shift it sideways.
            var tilt = SKMatrix.CreateRotationDegrees(MathF.Sin(i * 1.7f) * 4f, x + widths[i] / 2f, baseline - 70f);
            paths[i].Transform(tilt);
            x += widths[i] + spacing;
        }
        var outline = new SKColor(0x1B, 0x22, 0x5C);
        // Shadows, dark outlines and white rims are each finished for the whole word before the
        // next layer starts. Drawn letter by letter, the wide outline of one letter would cover
        // the edge of the letter before it.
        foreach (SKPath path in paths)
            Paint.Shadow(c, path, 12f, 6f, 120);
        // A stroke is centred on the path, so 34 reaches 17 pixels outwards and the white 18 drawn
        // over it reaches 9, which leaves a dark band of 8 pixels around the white rim.
        using (var outer = Paint.Stroke(outline, 34f))
        {
            foreach (SKPath path in paths)
                c.DrawPath(path, outer);
        }
        using (var rim = Paint.Stroke(SKColors.White, 18f))
        {
            foreach (SKPath path in paths)
                c.DrawPath(path, rim);
        }
        for (int i = 0; i < word.Length; i++)
        {
            SKColor col = colours[order[i]];
            // Taken after the tilt and lift, so the gradient and the gloss follow each letter
            // where it really stands.
            SKRect b = paths[i].Bounds;
            using var body = Paint.Fill(col);
            // The pure tile colour sits 62% of the way down, with lighter tones above it and a
            // darker one at the foot.
            body.Shader = Paint.Vertical(b.Top, b.Bottom,
                new[] { Paint.Lighten(col, 0.5f), Paint.Lighten(col, 0.1f), col, Paint.Shade(col, 0.72f) },
                new[] { 0f, 0.4f, 0.62f, 1f });
            c.DrawPath(paths[i], body);
            using var thin = Paint.Stroke(Paint.Shade(col, 0.5f), 3f);
            c.DrawPath(paths[i], thin);
            // Gloss over the upper part of the letter.
            c.Save();
            // The clip keeps the gloss rectangle inside the letter. Save and Restore must stay
            // paired around it, since clips only ever narrow and the next letter would otherwise
            // be cut to this one's shape.
            c.ClipPath(paths[i], SKClipOperation.Intersect, true);
            using var gloss = Paint.Fill(SKColors.White);
            // The gradient reaches zero alpha exactly where the rectangle ends, at 45% of the
            // height, so the gloss has no visible lower edge.
            gloss.Shader = Paint.Vertical(b.Top, b.Top + b.Height * 0.45f, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0));
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.45f), gloss);
            c.Restore();
            paths[i].Dispose();
        }
    }

    private static void PaintGlow(SKCanvas c)
    {
        using var p = Paint.Fill(SKColors.White);
        // The radius is half the cell, so the glow is fully transparent where it meets the sides;
        // Clamp carries that last transparent stop on into the corners.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            new[] { new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 256, 256, p);
    }

    private static void PaintBarTrack(SKCanvas c)
    {
        var r = new SKRect(2, 2, BarSize - 2, BarSize - 2);
        float rad = (BarSize - 4) / 2f;
        using (var fill = Paint.Fill(new SKColor(0x14, 0x1E, 0x52, 200)))
            c.DrawRoundRect(r, rad, rad, fill);
        // The rectangle is inset by 2, half the stroke width, so the white line's outer edge meets
        // the track's edge instead of spilling past it; the radius shrinks by the same 2.
        using (var st = Paint.Stroke(new SKColor(255, 255, 255, 230), 4f))
            c.DrawRoundRect(new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 2), rad - 2, rad - 2, st);
    }

    private static void PaintBarFill(SKCanvas c)
    {
        // An inset of 8 keeps the fill inside the track's white line, whose inner edge is at 6,
        // with a gap of 2 pixels when both sprites are drawn at the same size.
        var r = new SKRect(8, 8, BarSize - 8, BarSize - 8);
        float rad = (BarSize - 16) / 2f;
        using (var body = Paint.Fill(SKColors.White))
        {
            body.Shader = Paint.Vertical(r.Top, r.Bottom,
                new[] { new SKColor(0xC8, 0xFF, 0x7A), new SKColor(0x6F, 0xD8, 0x2E), new SKColor(0x3E, 0xA8, 0x1C) },
                new[] { 0f, 0.5f, 1f });
            c.DrawRoundRect(r, rad, rad, body);
        }
        using (var gloss = Paint.Fill(new SKColor(255, 255, 255, 120)))
            c.DrawRoundRect(new SKRect(r.Left + 6, r.Top + 4, r.Right - 6, r.MidY - 2), rad / 2, rad / 2, gloss);
    }

    /// <summary>Twelve dots on a ring, fading round it; turned in steps it reads as a spinner.</summary>
    private static void PaintSpinner(SKCanvas c)
    {
        const int dots = 12;
        for (int i = 0; i < dots; i++)
        {
            // Starts at the top and goes clockwise in steps of 30 degrees, so the fourth dot (i =
            // 3) lies at the right, at (138, 80).
            float a = -MathF.PI / 2f + i * MathF.Tau / dots;
            float cx = 80f + MathF.Cos(a) * 58f, cy = 80f + MathF.Sin(a) * 58f;
            // The last dot (i = 11) has alpha 57 and radius 8.5. More than 15 dots would take the
            // alpha below zero, and the cast to byte would wrap it round to a bright value.
            byte alpha = (byte)(255 - i * 18);
            float radius = 14f - i * 0.5f;
            using var p = Paint.Fill(new SKColor(255, 255, 255, alpha));
            c.DrawCircle(cx, cy, radius, p);
        }
    }

    private static void PaintCheck(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(20, 50);
        path.LineTo(40, 70);
        path.LineTo(78, 26);
        // The wide dark stroke goes first; the white one over it leaves 5.5 pixels of outline on
        // each side ((24 - 13) / 2). PaintCross uses the same widths so the two icons match.
        using (var outer = Paint.Stroke(new SKColor(0x1A, 0x4A, 0x12), 24f))
            c.DrawPath(path, outer);
        using (var inner = Paint.Stroke(SKColors.White, 13f))
            c.DrawPath(path, inner);
    }

    private static void PaintCross(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(26, 26);
        path.LineTo(70, 70);
        // A second MoveTo starts a separate line, so the two diagonals are not joined along the
        // side.
        path.MoveTo(70, 26);
        path.LineTo(26, 70);
        using (var outer = Paint.Stroke(new SKColor(0x5A, 0x14, 0x14), 24f))
            c.DrawPath(path, outer);
        using (var inner = Paint.Stroke(SKColors.White, 13f))
            c.DrawPath(path, inner);
    }

    /// <summary>A round glossy level button with a white rim.</summary>
    private static void PaintNode(SKCanvas c, SKColor colour)
    {
        using (var rim = new SKPath())
        {
            // The centre is 4 pixels above the middle of the cell, which leaves 16 pixels below
            // the disc for its shadow and 8 above.
            rim.AddCircle(100, 96, 88);
            Paint.Shadow(c, rim, 6f, 5f, 110);
            using var white = Paint.Fill(SKColors.White);
            c.DrawPath(rim, white);
            using var edge = Paint.Stroke(Paint.Shade(colour, 0.45f), 4f);
            c.DrawPath(rim, edge);
        }
        using var body = new SKPath();
        // A radius of 74 inside the disc of 88 leaves a white ring 14 pixels wide.
        body.AddCircle(100, 96, 74);
        // The 148 is the body's diameter, as the 44 in PaintDocument is for its seal of radius 22,
        // so change it along with the radius. The body casts no shadow because the rim already has
        // one.
        Paint.Glossy(c, body, colour, 148f, 4f, shadow: false);
    }

    private static void PaintPlay(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(34, 20);
        path.LineTo(92, 56);
        path.LineTo(34, 92);
        path.Close();
        // The fill drawn afterwards hides the inner half of this stroke, leaving 8 pixels of
        // outline outside the triangle.
        using (var outer = Paint.Stroke(new SKColor(0x1A, 0x4A, 0x12), 16f))
            c.DrawPath(path, outer);
        using (var fill = Paint.Fill(SKColors.White))
            c.DrawPath(path, fill);
    }

    /// <summary>A sheet of paper with text lines and a red seal.</summary>
    private static void PaintDocument(SKCanvas c)
    {
        var sheet = new SKRect(22, 12, 158, 184);
        using (var path = new SKPath())
        {
            path.AddRoundRect(sheet, 14, 14);
            Paint.Shadow(c, path, 6f, 5f, 90);
        }
        using (var paper = Paint.Fill(SKColors.White))
        {
            paper.Shader = Paint.Vertical(sheet.Top, sheet.Bottom, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xE8, 0xEE, 0xF8));
            c.DrawRoundRect(sheet, 14, 14, paper);
        }
        using (var st = Paint.Stroke(new SKColor(0x2C, 0x6E, 0xD0), 5f))
            c.DrawRoundRect(sheet, 14, 14, st);
        using (var line = Paint.Stroke(new SKColor(0x9A, 0xAE, 0xD0), 8f))
        {
            for (int i = 0; i < 5; i++)
            {
                float y = 44 + i * 24;
                // The last line, at y = 140, stops at 100 because the seal starts at x = 106 (128
                // - 22); the line above it, at y = 116, ends clear of the seal's top at 136.
                float right = i == 4 ? 100 : 136;
                c.DrawLine(44, y, right, y, line);
            }
        }
        using var seal = new SKPath();
        seal.AddCircle(128, 158, 22);
        Paint.Glossy(c, seal, new SKColor(0xF2, 0x36, 0x4C), 44f);
    }

    private static void PaintSparkle(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(32, 2);
        // The control points lie close to the centre (32, 32), which pulls the sides inwards and
        // leaves four thin points. The shape is white so that FrameUi.Sparkles can colour it.
        path.QuadTo(36, 28, 62, 32);
        path.QuadTo(36, 36, 32, 62);
        path.QuadTo(28, 36, 2, 32);
        path.QuadTo(28, 28, 32, 2);
        path.Close();
        using var p = Paint.Fill(SKColors.White);
        c.DrawPath(path, p);
    }
}
