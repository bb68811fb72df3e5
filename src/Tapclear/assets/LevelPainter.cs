/*
 * Paints the level screen's sprites and keeps them in one shared atlas. Build and
 * BuildInBackground pass on to a static PaintedAtlas, which was given Register as the source of
 * its sprites; Register in turn binds each sprite name to a size and a painter. The public names
 * are the keys for finding a sprite in that atlas, and Main may be null, so callers have to allow
 * for that. Painters work in the fixed coordinates of their own picture and build up layers,
 * commonly shadow, rim, body and gloss, so order matters.
 */
using SkiaSharp;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Paints the level screen's own sprites into the level atlas (cached like the game atlas): the episode
/// backgrounds, the head-up plate, moves badge and score gauge, the item bar's slots, locks and counts, the
/// banners, the option icons and the celebration pieces.
/// </summary>
internal static class LevelPainter
{
    /// <summary>Raise whenever a painter here changes.</summary>
    public const int PainterVersion = 4;

    public const string AtlasName = "LevelAtlas";

    public const int BgWidth = 360;
    public const int BgHeight = 640;
    /// <summary>
    /// Must not exceed the number of rows in BgPalette, as each background indexes it; a seventh
    /// episode without a seventh row would fail when painted.
    /// </summary>
    public const int EpisodeBgCount = 6;

    public const string HudPlate = "level_hud_plate";
    public const string MovesBadge = "level_moves_badge";
    public const string GaugeTrack = "level_gauge_track";
    public const string GaugeFill = "level_gauge_fill";
    public const string GaugeHead = "level_gauge_head";
    public const string ItemSlot = "level_item_slot";
    public const string Lock = "level_lock";
    public const string CountBadge = "level_count_badge";
    public const string CountBg = "level_count_bg";
    public const string Pause = "level_bt_pause";
    public const string IconSound = "level_icon_sound";
    public const string IconMusic = "level_icon_music";
    public const string IconOff = "level_icon_off";
    public const string Check = "level_check";
    public const string Banner = "level_banner";
    public const string HeartBroken = "level_icon_heart_broken";
    public const string Eye = "level_icon_eye";
    public const string Firework = "level_firework";
    public const string Rays = "level_rays";
    public const string Soft = "level_soft";
    public const string Plus = "level_icon_plus";

    /// <summary>
    /// PaintGaugeFill takes its gradient length and its end radius (44 / 2 = 22) from these two
    /// sizes.
    /// </summary>
    public const int GaugeWidth = 700;
    public const int GaugeHeight = 44;

    /// <summary>
    /// Static fields are set in text order, so BgPalette is still null while this one is being
    /// built. Painting has to wait until the class has finished initialising.
    /// </summary>
    private static readonly PaintedAtlas s_atlas = new(AtlasName, PainterVersion, Register);

    public static Atlas? Main => s_atlas.atlas;

    /// <summary>
    /// Episodes are counted from 1 in the names and padded to two digits: 3 gives "game_bg_03". The
    /// invariant culture keeps the key the same whatever the user's locale.
    /// </summary>
    public static string BgName(int episode) => "game_bg_" + episode.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Paints (or loads) the level atlas once.</summary>
    public static Atlas Build(bool useCache = true) => s_atlas.Build(useCache);

    /// <summary>Loads the level atlas, or starts painting it on the worker threads and gives it at once.</summary>
    public static Atlas BuildInBackground() => s_atlas.BuildInBackground();

    /// <summary>True unless the level atlas is being painted on the worker threads.</summary>
    public static bool IsReady => s_atlas.IsReady;

    internal static void Reset() => s_atlas.Reset();

    // Sky top, sky bottom, far hills, near hills, accent (bokeh) per episode.
    private static readonly SKColor[][] BgPalette =
    [
        [new(0x6F, 0xD3, 0xFF), new(0xC9, 0xF1, 0xFF), new(0x7F, 0xD6, 0x7A), new(0x3F, 0xA8, 0x4E), new(0xFF, 0xF6, 0xB0)],
        [new(0x4F, 0xB8, 0xF0), new(0xFF, 0xE7, 0xB8), new(0x3C, 0xC4, 0xD8), new(0xF2, 0xCF, 0x86), new(0xFF, 0xFF, 0xFF)],
        [new(0xFF, 0x9E, 0xC8), new(0xFF, 0xE0, 0xEE), new(0xE8, 0x7F, 0xC0), new(0xB8, 0x5A, 0xC8), new(0xFF, 0xF0, 0xA0)],
        [new(0x3B, 0x2C, 0x7A), new(0xE8, 0x8A, 0xA0), new(0x5E, 0x3F, 0x8F), new(0x2C, 0x25, 0x5C), new(0xFF, 0xD8, 0x7A)],
        [new(0x7E, 0xB6, 0xF0), new(0xEA, 0xF6, 0xFF), new(0xC4, 0xDE, 0xF5), new(0xF4, 0xFA, 0xFF), new(0xFF, 0xFF, 0xFF)],
        [new(0x1E, 0x2A, 0x6E), new(0x5A, 0x4F, 0xC0), new(0x38, 0x2E, 0x8A), new(0x20, 0x1A, 0x5A), new(0x9F, 0xE8, 0xFF)],
    ];

    public static void Register(AtlasBuilder b)
    {
        for (int e = 0; e < EpisodeBgCount; e++)
        {
            // The painter needs its own copy, because e is shared by the whole loop and would be 6
            // in a painter run later, past the end of the palette. The name is built at once, so
            // it can use e directly. Names count from 1, palette rows from 0.
            int episode = e;
            b.Add(BgName(e + 1), BgWidth, BgHeight, c => PaintBackground(c, episode));
        }
        // The plate's outer corners finish curving 62 units in (6 + 56), within the 70 given here.
        // A larger corner radius in PaintHudPlate would need a larger value here too.
        b.AddSliced(HudPlate, 180, 180, 70, PaintHudPlate);
        b.Add(MovesBadge, 230, 230, PaintMovesBadge);
        b.AddSliced(GaugeTrack, 96, 56, 27, PaintGaugeTrack);
        b.Add(GaugeFill, GaugeWidth, GaugeHeight, PaintGaugeFill);
        b.Add(GaugeHead, 96, 96, c => PaintSoft(c, 96, new SKColor(0xFF, 0xFF, 0xC0)));
        b.Add(Soft, 128, 128, c => PaintSoft(c, 128, SKColors.White));
        b.Add(ItemSlot, 190, 190, PaintItemSlot);
        b.Add(Lock, 90, 90, PaintLock);
        b.Add(CountBadge, 64, 64, c => PaintCountBadge(c, 64));
        // The same drawing as CountBadge, registered a second time as a sliced sprite.
        b.AddSliced(CountBg, 64, 64, 31, c => PaintCountBadge(c, 64));
        b.Add(Pause, 130, 130, PaintPause);
        b.Add(IconSound, 110, 110, c => PaintSpeaker(c, 110));
        b.Add(IconMusic, 110, 110, c => PaintNote(c, 110));
        b.Add(IconOff, 110, 110, c => PaintSlash(c, 110));
        b.Add(Check, 72, 72, PaintCheck);
        b.AddSliced(Banner, 240, 200, 96, PaintBanner);
        b.Add(HeartBroken, 180, 180, PaintHeartBroken);
        b.Add(Eye, 100, 100, PaintEye);
        b.Add(Firework, 160, 160, PaintFirework);
        b.Add(Rays, 400, 400, PaintRays);
        b.Add(Plus, 80, 80, PaintPlus);
        foreach (string kind in new[] { "rocket", "bomb", "disco" })
        {
            string k = kind;
            b.Add("popup_continue_icon_" + k, 120, 120, c => PaintContinueBooster(c, k));
        }
    }

    // ---- backgrounds --------------------------------------------------------------------------------------------

    private static void PaintBackground(SKCanvas c, int episode)
    {
        SKColor[] pal = BgPalette[episode];
        using (var sky = Paint.Fill(SKColors.White))
        {
            // The second colour is reached at 0.62 of the height, about y 397, and from there the
            // sky blends halfway towards the far hills so that the horizon has no hard line.
            sky.Shader = Paint.Vertical(0, BgHeight, new[] { pal[0], pal[1], Paint.Mix(pal[1], pal[2], 0.5f) }, new[] { 0f, 0.62f, 1f });
            c.DrawRect(0, 0, BgWidth, BgHeight, sky);
        }
        // The seed depends on the episode alone, so a repaint gives the same scene. All lights and
        // clouds draw from this one sequence, so adding or removing a call moves everything that
        // comes after it.
        var rnd = new Random(17 + episode * 31);
        // Soft lights floating in the sky.
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * BgWidth;
            // Lights stay in the upper 70 percent, with centres above y 448. Their radius is 6 to
            // 28 and their alpha 40 to 109, since the upper bound of Next is excluded.
            float y = (float)rnd.NextDouble() * BgHeight * 0.7f;
            float r = 6f + (float)rnd.NextDouble() * 22f;
            using var p = Paint.Fill(pal[4].WithAlpha((byte)(40 + rnd.Next(70))));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f);
            c.DrawCircle(x, y, r, p);
        }
        // A few puffy clouds.
        for (int i = 0; i < 4; i++)
        {
            float cx = 40f + (float)rnd.NextDouble() * (BgWidth - 80f);
            // Each cloud gets its own band, 95 units below the one before, with up to 30 units of
            // scatter. This spreads the clouds down the sky where a free random height could bunch
            // them together.
            float cy = 40f + i * 95f + (float)rnd.NextDouble() * 30f;
            float s = 0.6f + (float)rnd.NextDouble() * 0.6f;
            // Indexes 3 and 5 are the palettes with dark skies, so their clouds are fainter. They
            // are row numbers from 0, not the episode numbers used in the names.
            using var p = Paint.Fill(SKColors.White.WithAlpha((byte)(episode == 3 || episode == 5 ? 50 : 150)));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawOval(cx, cy, 46f * s, 16f * s, p);
            c.DrawCircle(cx - 16f * s, cy - 8f * s, 18f * s, p);
            c.DrawCircle(cx + 12f * s, cy - 12f * s, 22f * s, p);
        }
        // The far hills come first, as the nearer range must overlap them. Their base lines are at
        // 0.74 and 0.84 of the height, about y 474 and 538.
        Hills(c, pal[2], 0.74f, 34f, 1.3f, 0.4f);
        Hills(c, pal[3], 0.84f, 26f, 2.1f, 1.7f);
        // A light haze towards the bottom keeps the board readable.
        using (var haze = Paint.Fill(SKColors.White))
        {
            haze.Shader = Paint.Vertical(BgHeight * 0.55f, BgHeight, new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(40) }, new[] { 0f, 1f });
            // The last two arguments are a width and a height, not edges: 352 + 288 reaches the
            // bottom at 640.
            c.DrawRect(0, BgHeight * 0.55f, BgWidth, BgHeight * 0.45f, haze);
        }
    }

    /// <summary>
    /// Fills a wavy range of hills down to the bottom edge. Level is the base line as a share of
    /// the height, height the size of the main wave, freq the number of half waves across the
    /// picture and phase a shift that keeps two ranges from lining up.
    /// </summary>
    private static void Hills(SKCanvas c, SKColor color, float level, float height, float freq, float phase)
    {
        using var path = new SKPath();
        float baseY = BgHeight * level;
        path.MoveTo(0, BgHeight);
        // A step of 6 divides the width of 360 evenly, so the last point lands exactly on the
        // right edge. With a width that 6 does not divide, the hill would slope down to the corner
        // from its last point.
        for (int x = 0; x <= BgWidth; x += 6)
        {
            float t = x / (float)BgWidth;
            // The waves are subtracted because y grows downwards. A second wave, 2.3 times as fast
            // and 0.3 as high, breaks the regular shape. For the far hills at x 0 this gives 473.6
            // - sin(0.4) * 34, about 460.
            float y = baseY - MathF.Sin(t * MathF.PI * freq + phase) * height - MathF.Sin(t * MathF.PI * freq * 2.3f) * height * 0.3f;
            path.LineTo(x, y);
        }
        path.LineTo(BgWidth, BgHeight);
        path.Close();
        using var p = Paint.Fill(color);
        p.Shader = Paint.Vertical(baseY - height, BgHeight, new[] { Paint.Lighten(color, 0.25f), color, Paint.Shade(color, 0.8f) }, new[] { 0f, 0.3f, 1f });
        c.DrawPath(path, p);
    }

    // ---- head-up display ----------------------------------------------------------------------------------------

    private static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        // Takes a position and a size and turns them into the edges SKRect expects. The caller
        // owns the returned path and must dispose it.
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    private static void PaintHudPlate(SKCanvas c)
    {
        using SKPath outer = RoundRect(6, 4, 168, 166, 56);
        Paint.Shadow(c, outer, 6f, 6f, 90);
        using (var rim = Paint.Fill(new SKColor(0x3A, 0x2E, 0x8C)))
            c.DrawPath(outer, rim);
        using SKPath inner = RoundRect(14, 12, 152, 148, 48);
        using (var body = Paint.Fill(SKColors.White))
        {
            // The body is inset by 8 units at the sides and its radius drops by the same 8, from
            // 56 to 48, which keeps the rim even round the upper corners. It ends at y 160 against
            // the rim's 170, so the lower rim is slightly thicker.
            body.Shader = Paint.Vertical(12, 160, new[] { new SKColor(0x8C, 0x7C, 0xF2), new SKColor(0x5E, 0x4C, 0xD0), new SKColor(0x4A, 0x3A, 0xB2) }, new[] { 0f, 0.5f, 1f });
            c.DrawPath(inner, body);
        }
        using SKPath gloss = RoundRect(22, 18, 136, 60, 30);
        using (var g = Paint.Fill(SKColors.White))
        {
            g.Shader = Paint.Vertical(18, 78, new[] { SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0) }, new[] { 0f, 1f });
            c.DrawPath(gloss, g);
        }
    }

    private static void PaintMovesBadge(SKCanvas c)
    {
        using SKPath disc = Shapes.Circle(115, 115, 104);
        Paint.Shadow(c, disc, 6f, 6f, 110);
        using (var rim = Paint.Fill(new SKColor(0x3A, 0x2E, 0x8C)))
            c.DrawPath(disc, rim);
        using SKPath ring = Shapes.Circle(115, 113, 94);
        using (var gold = Paint.Fill(SKColors.White))
        {
            // The gradient runs from 19 to 207, the top and bottom of the gold ring (113 less and
            // plus 94). The ring sits two units higher than the other circles, which leaves more
            // gold above the face and more dark rim below.
            gold.Shader = Paint.Vertical(19, 207, new[] { new SKColor(0xFF, 0xF0, 0x9A), new SKColor(0xFF, 0xC2, 0x2E), new SKColor(0xE8, 0x8A, 0x10) }, new[] { 0f, 0.5f, 1f });
            c.DrawPath(ring, gold);
        }
        using SKPath face = Shapes.Circle(115, 115, 78);
        using (var f = Paint.Fill(SKColors.White))
        {
            f.Shader = Paint.Vertical(37, 193, new[] { new SKColor(0x6A, 0x5A, 0xE8), new SKColor(0x3E, 0x2E, 0xA8) }, new[] { 0f, 1f });
            c.DrawPath(face, f);
        }
        using var shine = Paint.Fill(SKColors.White.WithAlpha(70));
        c.DrawOval(115, 70, 56, 26, shine);
    }

    private static void PaintGaugeTrack(SKCanvas c)
    {
        using SKPath outer = RoundRect(2, 2, 92, 52, 26);
        using (var rim = Paint.Fill(new SKColor(0x2A, 0x20, 0x6E)))
            c.DrawPath(outer, rim);
        using SKPath inner = RoundRect(7, 7, 82, 42, 21);
        using var body = Paint.Fill(SKColors.White);
        // Darker at the top than at the bottom, the reverse of the raised parts, so the track
        // looks hollow.
        body.Shader = Paint.Vertical(7, 49, new[] { new SKColor(0x18, 0x12, 0x48), new SKColor(0x34, 0x2A, 0x80) }, new[] { 0f, 1f });
        c.DrawPath(inner, body);
    }

    private static void PaintGaugeFill(SKCanvas c)
    {
        using SKPath bar = RoundRect(0, 0, GaugeWidth, GaugeHeight, GaugeHeight / 2f);
        using (var body = Paint.Fill(SKColors.White))
        {
            // Colour depends on the place along the full bar: with a width of 700 the second stop
            // falls at 315 and the third at 525.
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(GaugeWidth, 0),
                new[] { new SKColor(0x5C, 0xE0, 0x4A), new SKColor(0xC8, 0xF0, 0x3A), new SKColor(0xFF, 0xD0, 0x2A), new SKColor(0xFF, 0x8E, 0x2A) },
                new[] { 0f, 0.45f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bar, body);
        }
        using SKPath gloss = RoundRect(8, 4, GaugeWidth - 16, GaugeHeight * 0.38f, GaugeHeight * 0.19f);
        using var g = Paint.Fill(SKColors.White.WithAlpha(110));
        c.DrawPath(gloss, g);
    }

    /// <summary>
    /// Draws a round glow whose alpha falls from that of the given colour to 140 at 0.35 of the
    /// radius and to 0 at the edge, so the circle has no visible outline. WithAlpha keeps the
    /// colour itself, so the glow does not shift in hue as it fades.
    /// </summary>
    private static void PaintSoft(SKCanvas c, int size, SKColor color)
    {
        float h = size / 2f;
        using var p = Paint.Fill(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(h, h), h,
            new[] { color, color.WithAlpha(140), color.WithAlpha(0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(h, h, h, p);
    }

    // ---- item bar -----------------------------------------------------------------------------------------------

    private static void PaintItemSlot(SKCanvas c)
    {
        using SKPath outer = RoundRect(8, 6, 174, 174, 52);
        Paint.Shadow(c, outer, 7f, 6f, 110);
        using (var rim = Paint.Fill(new SKColor(0x2E, 0x5C, 0xB8)))
            c.DrawPath(outer, rim);
        using SKPath inner = RoundRect(16, 14, 158, 156, 44);
        using (var body = Paint.Fill(SKColors.White))
        {
            // The gradient covers y 14 to 170, exactly the inner panel. Moving or resizing that
            // panel means changing these two numbers as well.
            body.Shader = Paint.Vertical(14, 170, new[] { new SKColor(0xD8, 0xF2, 0xFF), new SKColor(0x8C, 0xCC, 0xFA), new SKColor(0x5A, 0xA4, 0xEE) }, new[] { 0f, 0.55f, 1f });
            c.DrawPath(inner, body);
        }
        using SKPath gloss = RoundRect(26, 20, 138, 54, 26);
        using var g = Paint.Fill(SKColors.White.WithAlpha(110));
        c.DrawPath(gloss, g);
    }

    private static void PaintLock(SKCanvas c)
    {
        using (var shackle = Paint.Stroke(new SKColor(0x6E, 0x74, 0x86), 10f))
        {
            using var arc = new SKPath();
            // Half an ellipse from the left side over the top to (63, 32). The next line carries
            // on from there as the right leg, while the left leg needs its own MoveTo back at the
            // arc's start.
            arc.AddArc(new SKRect(27, 12, 63, 52), 180, 180);
            arc.LineTo(63, 44);
            arc.MoveTo(27, 32);
            arc.LineTo(27, 44);
            c.DrawPath(arc, shackle);
        }
        using SKPath body = RoundRect(16, 40, 58, 44, 10);
        Paint.Glossy(c, body, new SKColor(0xF2, 0xB8, 0x2E), 44f, 3f);
        using var hole = Paint.Fill(new SKColor(0x6A, 0x40, 0x10));
        // A circle and a bar in the same opaque colour overlap to form the keyhole.
        c.DrawCircle(45, 58, 6, hole);
        c.DrawRect(42, 60, 6, 12, hole);
    }

    private static void PaintCountBadge(SKCanvas c, int size)
    {
        float h = size / 2f;
        using SKPath disc = Shapes.Circle(h, h, h - 2f);
        using (var rim = Paint.Fill(SKColors.White))
            c.DrawPath(disc, rim);
        using SKPath inner = Shapes.Circle(h, h, h - 6f);
        using var body = Paint.Fill(SKColors.White);
        // For a size of 64 the white disc has a radius of 30 and the red one 26, leaving a rim of
        // 4. The gradient from 6 to 58 matches the red disc.
        body.Shader = Paint.Vertical(6, size - 6, new[] { new SKColor(0xFF, 0x6A, 0x6A), new SKColor(0xE0, 0x2A, 0x3A) }, new[] { 0f, 1f });
        c.DrawPath(inner, body);
    }

    private static void PaintPause(SKCanvas c)
    {
        using SKPath disc = Shapes.Circle(65, 63, 58);
        Paint.Shadow(c, disc, 5f, 5f, 110);
        using (var rim = Paint.Fill(new SKColor(0x3A, 0x2E, 0x8C)))
            c.DrawPath(disc, rim);
        using SKPath face = Shapes.Circle(65, 61, 50);
        using (var f = Paint.Fill(SKColors.White))
        {
            f.Shader = Paint.Vertical(11, 111, new[] { new SKColor(0xA8, 0x9C, 0xFF), new SKColor(0x5E, 0x4C, 0xD6) }, new[] { 0f, 1f });
            c.DrawPath(face, f);
        }
        // A cog.
        using var cog = new SKPath();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen corners, 22.5 degrees apart, alternate between radius 32 and 24 and so make
            // eight teeth. The count must stay even, or two equal corners would meet where the
            // outline closes.
            float a = i * MathF.PI / 8f;
            float r = i % 2 == 0 ? 32f : 24f;
            float x = 65 + MathF.Cos(a) * r, y = 61 + MathF.Sin(a) * r;
            if (i == 0)
                cog.MoveTo(x, y);
            else
                cog.LineTo(x, y);
        }
        cog.Close();
        using (var white = Paint.Fill(SKColors.White))
        {
            using SKPath round = Shapes.Rounded(Points(cog), 3f);
            c.DrawPath(round, white);
        }
        // The hole is a disc painted over the cog in a shade near the button's face, not an
        // opening, so it should be recoloured along with the face.
        using var holeP = Paint.Fill(new SKColor(0x6E, 0x5C, 0xE0));
        c.DrawCircle(65, 61, 11, holeP);
    }

    /// <summary>
    /// Copies a path's points for Shapes.Rounded. It suits outlines made of straight lines, like
    /// the cog; on a curved path the control points would come out as if they were corners.
    /// </summary>
    private static List<SKPoint> Points(SKPath path)
    {
        var list = new List<SKPoint>();
        foreach (SKPoint p in path.Points)
            list.Add(p);
        return list;
    }

    private static void PaintSpeaker(SKCanvas c, int s)
    {
        using var p = Paint.Fill(new SKColor(0x4A, 0x3A, 0xB2));
        using var path = new SKPath();
        path.MoveTo(18, 42);
        path.LineTo(38, 42);
        path.LineTo(62, 20);
        path.LineTo(62, 90);
        path.LineTo(38, 68);
        path.LineTo(18, 68);
        path.Close();
        c.DrawPath(path, p);
        using var wave = Paint.Stroke(new SKColor(0x4A, 0x3A, 0xB2), 8f);
        wave.StrokeCap = SKStrokeCap.Round;
        // The waves sweep from -50 to 50 degrees, evenly about the direction straight to the
        // right. Both ellipses are centred on y 55, the middle line of the speaker.
        c.DrawArc(new SKRect(52, 34, 82, 76), -50, 100, false, wave);
        c.DrawArc(new SKRect(56, 22, 98, 88), -50, 100, false, wave);
    }

    private static void PaintNote(SKCanvas c, int s)
    {
        var col = new SKColor(0x4A, 0x3A, 0xB2);
        using var p = Paint.Fill(col);
        c.DrawOval(36, 80, 16, 12, p);
        c.DrawOval(78, 70, 16, 12, p);
        // Each stem stops at the height of its note head's centre (24 + 56 = 80 and 16 + 54 = 70),
        // so head and stem join without a gap.
        c.DrawRect(46, 24, 8, 56, p);
        c.DrawRect(88, 16, 8, 54, p);
        using var beam = new SKPath();
        // The beam rises 10 units from left to right, as the right-hand note sits 10 higher, and
        // it covers the top ends of both stems.
        beam.MoveTo(46, 24);
        beam.LineTo(96, 14);
        beam.LineTo(96, 30);
        beam.LineTo(46, 40);
        beam.Close();
        c.DrawPath(beam, p);
    }

    private static void PaintSlash(SKCanvas c, int s)
    {
        // The wider white line goes under the red one and shows as a border of 4 units on each
        // side, which sets the stroke apart from a picture beneath it.
        using var outline = Paint.Stroke(SKColors.White, 18f);
        outline.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(20, 20, s - 20, s - 20, outline);
        using var red = Paint.Stroke(new SKColor(0xE8, 0x34, 0x3A), 10f);
        red.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(20, 20, s - 20, s - 20, red);
    }

    private static void PaintCheck(SKCanvas c)
    {
        using SKPath disc = Shapes.Circle(36, 36, 32);
        using (var rim = Paint.Fill(SKColors.White))
            c.DrawPath(disc, rim);
        using SKPath inner = Shapes.Circle(36, 36, 27);
        Paint.Glossy(c, inner, new SKColor(0x3C, 0xC8, 0x4A), 27f, 0f, false);
        using var tick = Paint.Stroke(SKColors.White, 8f);
        tick.StrokeCap = SKStrokeCap.Round;
        // The round join softens the elbow at (32, 47), where the default mitre would form a sharp
        // point.
        tick.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        path.MoveTo(22, 37);
        path.LineTo(32, 47);
        path.LineTo(51, 26);
        c.DrawPath(path, tick);
    }

    private static void PaintBanner(SKCanvas c)
    {
        using SKPath outer = RoundRect(6, 10, 228, 176, 80);
        Paint.Shadow(c, outer, 8f, 8f, 110);
        using (var rim = Paint.Fill(SKColors.White))
            c.DrawPath(outer, rim);
        using SKPath inner = RoundRect(14, 18, 212, 160, 72);
        using (var body = Paint.Fill(SKColors.White))
        {
            // The body is inset by 8 units on all sides and its radius is 72 against the rim's 80,
            // so the white edge has the same width around the corners.
            body.Shader = Paint.Vertical(18, 178, new[] { new SKColor(0xFF, 0x9A, 0xD0), new SKColor(0xF0, 0x4E, 0x9C), new SKColor(0xC8, 0x2E, 0x7E) }, new[] { 0f, 0.55f, 1f });
            c.DrawPath(inner, body);
        }
        using SKPath gloss = RoundRect(28, 24, 184, 56, 28);
        using var g = Paint.Fill(SKColors.White.WithAlpha(90));
        c.DrawPath(gloss, g);
    }

    private static void PaintHeartBroken(SKCanvas c)
    {
        // Small enough that both tilted halves stay inside the picture, lobes included.
        using SKPath heart = Shapes.Heart(90, 100, 54);
        Paint.Shadow(c, heart, 6f, 6f, 100);
        // Each half is the whole heart seen through a clip covering one side of a zigzag. The
        // state is saved for each half because clips intersect: without the Restore between them,
        // the right half would be limited to the left one's area and vanish.
        c.Save();
        using (var left = new SKPath())
        {
            left.MoveTo(0, 0);
            left.LineTo(92, 0);
            left.LineTo(80, 50);
            left.LineTo(98, 86);
            left.LineTo(82, 180);
            left.LineTo(0, 180);
            left.Close();
            // The clip is set before the canvas moves, so the zigzag stays put while the heart is
            // tilted and shifted behind it. Set afterwards, the break line would tilt along with
            // the heart.
            c.ClipPath(left);
            c.Translate(-10, 4);
            // Tilts about (90, 160), near the tip, so the lobes swing apart much more than the
            // bottom does. The right half mirrors the angle and the sideways shift.
            c.RotateDegrees(-12, 90, 160);
            Paint.Glossy(c, heart, new SKColor(0xF0, 0x3C, 0x5A), 74f, 4f, false);
        }
        c.Restore();
        c.Save();
        using (var right = new SKPath())
        {
            // The inner edge repeats the left half's points (92, 0), (80, 50), (98, 86) and (82,
            // 180) in its own order. Change them in both places, or the halves will overlap or
            // leave a gap.
            right.MoveTo(92, 0);
            right.LineTo(180, 0);
            right.LineTo(180, 180);
            right.LineTo(82, 180);
            right.LineTo(98, 86);
            right.LineTo(80, 50);
            right.Close();
            c.ClipPath(right);
            c.Translate(10, 4);
            c.RotateDegrees(12, 90, 160);
            Paint.Glossy(c, heart, new SKColor(0xF0, 0x3C, 0x5A), 74f, 4f, false);
        }
        c.Restore();
    }

    private static void PaintEye(SKCanvas c)
    {
        using var white = Paint.Fill(SKColors.White);
        using var path = new SKPath();
        path.MoveTo(8, 50);
        // A quadratic curve gets only halfway to its control point, so the lids peak at y 28 and
        // 72, not 6 and 94. That leaves room for the iris, which spans 32 to 68.
        path.QuadTo(50, 6, 92, 50);
        path.QuadTo(50, 94, 8, 50);
        path.Close();
        using (var rim = Paint.Stroke(new SKColor(0x3A, 0x2E, 0x8C), 8f))
            c.DrawPath(path, rim);
        c.DrawPath(path, white);
        using var iris = Paint.Fill(new SKColor(0x3A, 0x8C, 0xF0));
        c.DrawCircle(50, 50, 18, iris);
        using var pupil = Paint.Fill(new SKColor(0x1A, 0x1A, 0x40));
        c.DrawCircle(50, 50, 9, pupil);
        // The glint goes on last, above the pupil, and reuses the white paint, which is why that
        // paint is declared for the whole method.
        c.DrawCircle(56, 44, 4, white);
    }

    private static void PaintFirework(SKCanvas c)
    {
        using var p = Paint.Stroke(SKColors.White, 5f);
        p.StrokeCap = SKStrokeCap.Round;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Twelve rays, 30 degrees apart, alternate between long and short. The longest reaches
            // 80 + 74 = 154, and half the stroke's width still fits in the picture of 160.
            float r0 = 26f, r1 = i % 2 == 0 ? 74f : 58f;
            c.DrawLine(80 + MathF.Cos(a) * r0, 80 + MathF.Sin(a) * r0, 80 + MathF.Cos(a) * r1, 80 + MathF.Sin(a) * r1, p);
        }
        using var dot = Paint.Fill(SKColors.White);
        for (int i = 0; i < 12; i++)
        {
            // Half a step, 15 degrees, is added so that the dots fall between the rays.
            float a = i * MathF.PI / 6f + MathF.PI / 12f;
            c.DrawCircle(80 + MathF.Cos(a) * 44f, 80 + MathF.Sin(a) * 44f, 4f, dot);
        }
    }

    private static void PaintRays(SKCanvas c)
    {
        using var p = Paint.Fill(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(200, 200), 200,
            new[] { SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(80), SKColors.White.WithAlpha(0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        for (int i = 0; i < 14; i++)
        {
            // The rays repeat every 25.7 degrees and each is about 11.6 wide, so the gaps are a
            // little wider than the rays. The outer end is a straight line, but the gradient has
            // faded to nothing there.
            float a0 = i * MathF.PI * 2f / 14f, a1 = a0 + MathF.PI / 14f * 0.9f;
            using var ray = new SKPath();
            ray.MoveTo(200, 200);
            ray.LineTo(200 + MathF.Cos(a0) * 200, 200 + MathF.Sin(a0) * 200);
            ray.LineTo(200 + MathF.Cos(a1) * 200, 200 + MathF.Sin(a1) * 200);
            ray.Close();
            c.DrawPath(ray, p);
        }
    }

    private static void PaintPlus(SKCanvas c)
    {
        using SKPath disc = Shapes.Circle(40, 40, 36);
        Paint.Glossy(c, disc, new SKColor(0x3C, 0xC8, 0x4A), 36f, 3f, false);
        using var w = Paint.Fill(SKColors.White);
        // Both bars are centred on (40, 40) and opaque, so the place where they cross does not
        // show.
        c.DrawRoundRect(new SKRect(20, 34, 60, 46), 5, 5, w);
        c.DrawRoundRect(new SKRect(34, 20, 46, 60), 5, 5, w);
    }

    private static void PaintContinueBooster(SKCanvas c, string kind)
    {
        using SKPath disc = Shapes.Circle(60, 60, 54);
        // A kind other than "rocket" or "bomb" gets the disco colour here and the disco ball in
        // the switch below. A new booster needs a case in both.
        SKColor col = kind switch
        {
            "rocket" => new SKColor(0x3A, 0x8C, 0xF0),
            "bomb" => new SKColor(0xF0, 0x8A, 0x2A),
            _ => new SKColor(0xA8, 0x5A, 0xF0),
        };
        Paint.Glossy(c, disc, col, 54f, 4f);
        c.Save();
        c.Translate(4f, 4f);
        // Together these steps fit a tile cell into the disc whatever TileSize is: the cell
        // becomes 112 * 0.85 = 95.2 units wide and starts at 4 + 0.09 * 95.2, about 12.6. Its
        // middle lands near 60.2, close to the disc's centre at 60.
        c.Scale(112f / TilePainter.TileSize * 0.85f);
        c.Translate(TilePainter.TileSize * 0.09f, TilePainter.TileSize * 0.09f);
        switch (kind)
        {
            case "rocket":
                TilePainter.PaintRocketPairIcon(c);
                break;
            case "bomb":
                TilePainter.PaintBomb(c, TilePainter.TileSize / 2f, TilePainter.TileSize / 2f + 6f, 30f, true);
                break;
            default:
                TilePainter.PaintDiscoBall(c, TilePainter.TileSize / 2f, TilePainter.TileSize / 2f, 34f, new SKColor(0x9F, 0xC4, 0xFF), sparkle: true);
                break;
        }
        c.Restore();
    }
}
