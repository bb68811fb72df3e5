/*
 * Draws the lobby's interface sprites, page backdrops and episode thumbnails with SkiaSharp.
 * Register pairs each atlas name with a size, optional stretch borders and a paint callback, and
 * the callbacks draw in the sprite's own pixels. Most build up from back to front: shadow, body,
 * edge, then gloss, so reordering the steps hides parts. The callbacks share only constants and
 * read-only tables, so none depends on another having run. Thumbnails take their scene from
 * EpisodeArt and only crop, scale and frame it.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the lobby's own sprites: the top-bar slots and buttons, the menu bar, the level road's nodes, the
/// episode button, the episode-list rows, badges, locks, the unlock burst and the episode thumbnails.
/// </summary>
internal static class LobbyStagePainter
{
    public const string TopSlot = "lobby_top_slot";
    public const string TopPlus = "lobby_bt_plus";
    public const string TopOption = "lobby_bt_option";
    public const string MenuBg = "lobby_menu_bg";
    public const string MenuSelect = "lobby_menu_select";
    public const string MenuBar = "lobby_menu_bar";
    public const string Badge = "lobby_badge";
    public const string RoadNodeClear = "lobby_road_node_clear";
    public const string RoadNodeCurrent = "lobby_road_node_current";
    public const string RoadNodeLocked = "lobby_road_node_locked";
    public const string RoadDot = "lobby_road_dot";
    public const string Lock = "lobby_icon_lock";
    public const string Check = "lobby_icon_check";
    public const string EpisodePlate = "lobby_episode_plate";
    public const string Row = "lobby_episode_row";
    public const string RowCurrent = "lobby_episode_row_current";
    public const string RowLine = "lobby_episode_row_line";
    public const string ThumbFrame = "lobby_thumb_frame";
    public const string Burst = "lobby_burst";
    public const string Chat = "lobby_bt_chat";
    public const string Shine = "lobby_shine";
    public const string PageGlow = "lobby_page_glow";

    /// <summary>The backdrops of the pages by page index (shop, hearts, level, team, ranking).</summary>
    public static readonly string[] PageBg = ["lobby_page_bg_shop", "lobby_page_bg_lives", "lobby_page_bg_home", "lobby_page_bg_team", "lobby_page_bg_rank"];

    /// <summary>
    /// Rows run parallel to PageBg: a page added there without a row here makes Register fail with
    /// an index error. Each row needs three colours, to match the stops 0, 0.5 and 1.
    /// </summary>
    private static readonly SKColor[][] PageBgColors =
    [
        [new(0xFF, 0xD8, 0x7A), new(0xFF, 0x9A, 0x5C), new(0xE8, 0x5A, 0x7A)],
        [new(0xFF, 0xB8, 0xD8), new(0xF2, 0x6A, 0xA8), new(0x9A, 0x3C, 0xC8)],
        [new(0x9C, 0xE0, 0xFF), new(0x4C, 0x9C, 0xF0), new(0x2C, 0x4C, 0xC0)],
        [new(0xB8, 0xF4, 0x9C), new(0x4C, 0xC8, 0x8C), new(0x1C, 0x7C, 0x9C)],
        [new(0xC8, 0xB8, 0xFF), new(0x7C, 0x6C, 0xF0), new(0x34, 0x2C, 0xA8)],
    ];

    public const int SlotWidth = 120;
    public const int SlotHeight = 88;
    /// <summary>
    /// Must cover the pill's round ends. They start at x 4 with radius 38 and finish at 42, inside
    /// the 44-pixel border, so stretching the middle doesn't distort them.
    /// </summary>
    public const int SlotBorder = 44;
    /// <summary>
    /// PaintNode takes its centre from this, but its radii of 70 and 56 are fixed, so a new size
    /// would not scale the stone.
    /// </summary>
    public const int NodeSize = 168;
    public const int ThumbSize = 192;

    private static readonly SKColor Ink = new(0x1E, 0x22, 0x3A);
    private static readonly SKColor Navy = new(0x16, 0x2A, 0x6E);

    public static void Register(AtlasBuilder b)
    {
        b.AddSliced(TopSlot, SlotWidth, SlotHeight, SlotBorder, PaintTopSlot);
        b.Add(TopPlus, 84, 84, PaintPlus);
        b.Add(TopOption, 112, 112, PaintGear);
        // The edge lines drawn by PaintMenuBg lie in the top 16 rows, inside the 40-pixel border,
        // so they keep their thickness when the bar grows taller.
        b.Add(MenuBg, 64, 200, 16, 16, 40, 40, PaintMenuBg);
        b.AddSliced(MenuSelect, 120, 120, 48, PaintMenuSelect);
        b.Add(MenuBar, 12, 120, PaintMenuBar);
        b.Add(Badge, 64, 64, PaintBadge);
        b.Add(RoadNodeClear, NodeSize, NodeSize, c => PaintNode(c, new SKColor(0x3D, 0xC2, 0x5A)));
        b.Add(RoadNodeCurrent, NodeSize, NodeSize, c => PaintNode(c, new SKColor(0xFF, 0xB4, 0x1E)));
        b.Add(RoadNodeLocked, NodeSize, NodeSize, c => PaintNode(c, new SKColor(0x8A, 0x93, 0xB0)));
        b.Add(RoadDot, 36, 36, PaintDot);
        b.Add(Lock, 80, 96, PaintLock);
        b.Add(Check, 72, 72, PaintCheck);
        // Only the sides have borders, because the plate stretches sideways. 240 less twice 96
        // leaves 48 middle columns, and the corner curves end at x 50, well within the border.
        b.Add(EpisodePlate, 240, 120, 96, 96, 0, 0, PaintEpisodePlate);
        b.AddSliced(Row, 120, 120, 48, c => PaintRow(c, new SKColor(0xFF, 0xF8, 0xEA), new SKColor(0xE9, 0xC9, 0x92)));
        b.AddSliced(RowCurrent, 120, 120, 48, c => PaintRow(c, new SKColor(0xFF, 0xF1, 0xB8), new SKColor(0xF2, 0xA9, 0x2A)));
        b.Add(RowLine, 64, 8, 24, 24, 0, 0, PaintRowLine);
        b.AddSliced(ThumbFrame, 120, 120, 40, PaintThumbFrame);
        b.Add(Burst, 512, 512, PaintBurst);
        b.Add(Chat, 120, 112, PaintChat);
        b.Add(Shine, 128, 128, PaintShine);
        b.Add(PageGlow, 128, 128, PaintPageGlow);
        for (int i = 0; i < PageBg.Length; i++)
        {
            // Declared inside the loop, so each callback captures its own page's colours.
            SKColor[] colors = PageBgColors[i];
            b.Add(PageBg[i], 32, 512, c =>
            {
                using var p = Paint.Fill(SKColors.White);
                p.Shader = Paint.Vertical(0, 512, colors, new[] { 0f, 0.5f, 1f });
                c.DrawRect(0, 0, 32, 512, p);
            });
        }
        // Episodes count from 1, so the last one equals EpisodeCount.
        for (int i = 1; i <= EpisodeArt.EpisodeCount; i++)
        {
            // A for loop has one shared variable, so a callback that captured i and ran after the
            // loop would see EpisodeCount + 1. The copy gives each callback its own number.
            int episode = i;
            b.Add(EpisodeArt.ThumbnailName(episode), ThumbSize, ThumbSize, c => PaintThumbnail(c, episode));
        }
    }

    /// <summary>A dark, glassy pill that holds a counter of the top bar.</summary>
    private static void PaintTopSlot(SKCanvas c)
    {
        // The inset leaves room for the outer half of the 4-pixel rim and for the shadow, which
        // sits 3 pixels lower and ends at y 85 of 88 before blurring.
        var r = new SKRect(4, 6, SlotWidth - 4, SlotHeight - 6);
        // Half the height makes the ends full semicircles: the rectangle is 76 tall, so the radius
        // is 38.
        float rad = r.Height / 2f;
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 80)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 3, r.Right, r.Bottom + 3), rad, rad, shadow);
        }
        using (var body = Paint.Fill(Navy))
        {
            // The shader replaces Navy as the visible colour. Its alpha of 235 makes the pill
            // slightly see-through.
            body.Shader = Paint.Vertical(r.Top, r.Bottom, new SKColor(0x0E, 0x1C, 0x52, 235), new SKColor(0x23, 0x3C, 0x8C, 235));
            c.DrawRoundRect(r, rad, rad, body);
        }
        using (var st = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 200), 4f))
            c.DrawRoundRect(r, rad, rad, st);
        using (var gloss = Paint.Fill(SKColors.White))
        {
            // Covers only the upper half, from (20, 12) to (100, 40), and fades to nothing at its
            // lower edge so that no line shows across the pill.
            var g = new SKRect(r.Left + 16, r.Top + 6, r.Right - 16, r.MidY - 4);
            gloss.Shader = Paint.Vertical(g.Top, g.Bottom, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0));
            c.DrawRoundRect(g, 14, 14, gloss);
        }
    }

    /// <summary>A round green button with a white plus.</summary>
    private static void PaintPlus(SKCanvas c)
    {
        using var circle = Shapes.Circle(42, 42, 34);
        // The 68 is the circle's diameter, twice the radius of 34. The other round Glossy calls
        // here follow the same rule, so change both numbers together.
        Paint.Glossy(c, circle, new SKColor(0x3C, 0xC8, 0x46), 68f, 4f);
        using var plus = new SKPath();
        plus.AddRoundRect(new SKRect(24, 36, 60, 48), 5, 5);
        plus.AddRoundRect(new SKRect(36, 24, 48, 60), 5, 5);
        // This outlines each bar separately and so also draws lines inside the cross. The white
        // bars painted next cover those and leave a 2.5-pixel green edge.
        using (var st = Paint.Stroke(new SKColor(0x1C, 0x6A, 0x22), 5f))
            c.DrawPath(plus, st);
        using var white = Paint.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(24, 36, 60, 48), 5, 5, white);
        c.DrawRoundRect(new SKRect(36, 24, 48, 60), 5, 5, white);
    }

    /// <summary>A cog wheel on a blue round button.</summary>
    private static void PaintGear(SKCanvas c)
    {
        using var circle = Shapes.Circle(56, 56, 48);
        Paint.Glossy(c, circle, new SKColor(0x3A, 0x8C, 0xF0), 96f, 5f);
        using var gear = new SKPath();
        const int teeth = 8;
        // Walks 16 steps of 22.5 degrees, alternating radius 31 for a tooth and 24 for a gap. Each
        // step adds two points 6.19 degrees either side of its centre, so the flats span about
        // 12.4 degrees and the remaining 10.1 form the slopes.
        for (int i = 0; i < teeth * 2; i++)
        {
            float a = MathF.PI * 2f * i / (teeth * 2);
            float r = i % 2 == 0 ? 31f : 24f;
            float a0 = a - MathF.PI / (teeth * 2) * 0.55f, a1 = a + MathF.PI / (teeth * 2) * 0.55f;
            var p0 = new SKPoint(56 + MathF.Cos(a0) * r, 56 + MathF.Sin(a0) * r);
            var p1 = new SKPoint(56 + MathF.Cos(a1) * r, 56 + MathF.Sin(a1) * r);
            if (i == 0)
                gear.MoveTo(p0);
            else
                gear.LineTo(p0);
            gear.LineTo(p1);
        }
        gear.Close();
        gear.AddCircle(56, 56, 10, SKPathDirection.CounterClockwise);
        // Even-odd filling leaves the inner circle empty, so the blue button shows through the
        // hub. The dark stroke also runs around this hole and keeps 3 pixels visible inside it.
        gear.FillType = SKPathFillType.EvenOdd;
        using (var st = Paint.Stroke(new SKColor(0x12, 0x3A, 0x7A), 6f))
            c.DrawPath(gear, st);
        using var white = Paint.Fill(SKColors.White);
        // The range is the centre 56 plus and minus the tooth radius 31.
        white.Shader = Paint.Vertical(25, 87, SKColors.White, new SKColor(0xD6, 0xE4, 0xF8));
        c.DrawPath(gear, white);
    }

    /// <summary>The menu bar: a deep blue strip with a light top edge (stretched across the screen).</summary>
    private static void PaintMenuBg(SKCanvas c)
    {
        using (var body = Paint.Fill(Navy))
        {
            body.Shader = Paint.Vertical(0, 200, new[] { new SKColor(0x3E, 0x6C, 0xD8), new SKColor(0x25, 0x48, 0xAE), new SKColor(0x18, 0x2E, 0x7C) },
                new[] { 0f, 0.3f, 1f });
            // DrawRect takes x, y, width and height, unlike SKRect, which takes four edges. The
            // body therefore fills y 10 to 200, and the light edge then covers its first 6 rows.
            c.DrawRect(0, 10, 64, 190, body);
        }
        using (var edge = Paint.Fill(new SKColor(0x9C, 0xC8, 0xFF)))
            c.DrawRect(0, 10, 64, 6, edge);
        using (var dark = Paint.Fill(new SKColor(0x0E, 0x1E, 0x5A)))
            c.DrawRect(0, 4, 64, 6, dark);
        using var fade = Paint.Fill(SKColors.Black);
        // The gradient spans 10 rows but only the first 4 are painted, so the shadow reaches an
        // alpha of about 28, not 70, before the dark line starts at y 4.
        fade.Shader = Paint.Vertical(0, 10, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70));
        c.DrawRect(0, 0, 64, 4, fade);
    }

    /// <summary>The raised plate behind the chosen menu button.</summary>
    private static void PaintMenuSelect(SKCanvas c)
    {
        var r = new SKRect(6, 6, 114, 114);
        using (var glow = Paint.Fill(new SKColor(0xFF, 0xE8, 0x7A, 120)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawRoundRect(r, 30, 30, glow);
        }
        // The face sits 4 pixels inside the glow, which leaves a yellow halo around it. Its
        // corners end at x 38, inside the 48-pixel border given in Register.
        var face = new SKRect(10, 10, 110, 110);
        using (var body = Paint.Fill(new SKColor(0xFF, 0xC2, 0x3A)))
        {
            body.Shader = Paint.Vertical(face.Top, face.Bottom, new SKColor(0xFF, 0xE3, 0x6A), new SKColor(0xFF, 0xA8, 0x22));
            c.DrawRoundRect(face, 28, 28, body);
        }
        using (var st = Paint.Stroke(new SKColor(0xB8, 0x62, 0x08), 4f))
            c.DrawRoundRect(face, 28, 28, st);
        using var gloss = Paint.Fill(SKColors.White);
        var g = new SKRect(face.Left + 10, face.Top + 6, face.Right - 10, face.MidY - 6);
        gloss.Shader = Paint.Vertical(g.Top, g.Bottom, new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 10));
        c.DrawRoundRect(g, 18, 18, gloss);
    }

    /// <summary>
    /// Two touching lines make an engraved divider: a dark one from x 3 to 7 and a light one from 7
    /// to 9. Both are strongest at y 60 and fade to nothing at the ends.
    /// </summary>
    private static void PaintMenuBar(SKCanvas c)
    {
        using var p = Paint.Fill(SKColors.White);
        p.Shader = Paint.Vertical(0, 120, new[] { new SKColor(255, 255, 255, 0), new SKColor(0x0C, 0x1A, 0x50, 200), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.5f, 1f });
        c.DrawRect(3, 0, 4, 120, p);
        using var hi = Paint.Fill(SKColors.White);
        hi.Shader = Paint.Vertical(0, 120, new[] { new SKColor(255, 255, 255, 0), new SKColor(0x8C, 0xB8, 0xFF, 170), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.5f, 1f });
        c.DrawRect(7, 0, 2, 120, hi);
    }

    private static void PaintBadge(SKCanvas c)
    {
        using var circle = Shapes.Circle(32, 32, 26);
        Paint.Glossy(c, circle, new SKColor(0xF0, 0x36, 0x3C), 52f, 3f);
        using var st = Paint.Stroke(SKColors.White, 4f);
        // Drawn over the glossy disc. The ring covers radii 24 to 28, leaving 4 pixels of free
        // margin in the 64-pixel sprite.
        c.DrawCircle(32, 32, 26, st);
    }

    /// <summary>A round level stone of the road: a thick white rim around a glossy face of the colour.</summary>
    private static void PaintNode(SKCanvas c, SKColor color)
    {
        const float m = NodeSize / 2f;
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
            c.DrawOval(new SKRect(18, m + 30, NodeSize - 18, NodeSize - 8), shadow);
        }
        // The same disc size as the white rim but 6 pixels lower, so only a dark crescent shows
        // below and gives the stone its thickness. It must be painted before the rim.
        using (var rimDark = Paint.Fill(Paint.Shade(color, 0.45f)))
            c.DrawCircle(m, m + 6, 70, rimDark);
        using (var rim = Paint.Fill(SKColors.White))
        {
            rim.Shader = Paint.Vertical(m - 70, m + 70, SKColors.White, new SKColor(0xD8, 0xE0, 0xF0));
            c.DrawCircle(m, m, 70, rim);
        }
        // Radius 56 inside the 70 rim leaves a white ring 14 pixels wide.
        using var face = Shapes.Circle(m, m, 56);
        // The stone already has its ground shadow, so Glossy is told not to add one on top of the
        // rim.
        Paint.Glossy(c, face, color, 112f, 4f, shadow: false);
    }

    private static void PaintDot(SKCanvas c)
    {
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.DrawCircle(18, 21, 13, shadow);
        }
        using var dot = Paint.Fill(SKColors.White);
        // Runs over the dot's own height, 18 plus and minus 13.
        dot.Shader = Paint.Vertical(5, 31, SKColors.White, new SKColor(0xF4, 0xE2, 0xB8));
        c.DrawCircle(18, 18, 13, dot);
        using var st = Paint.Stroke(new SKColor(0xB8, 0x8E, 0x4E), 2.5f);
        c.DrawCircle(18, 18, 13, st);
    }

    /// <summary>A golden padlock.</summary>
    private static void PaintLock(SKCanvas c)
    {
        using (var shackle = new SKPath())
        {
            // The arc ends at (62, 32) and the next line extends it into the right leg. The left
            // leg needs its own MoveTo, because the arc began on that side.
            shackle.AddArc(new SKRect(18, 6, 62, 58), 180f, 180f);
            shackle.LineTo(62, 44);
            shackle.MoveTo(18, 32);
            shackle.LineTo(18, 44);
            using (var st = Paint.Stroke(Ink, 15f))
                c.DrawPath(shackle, st);
            using (var st = Paint.Stroke(new SKColor(0xC8, 0xCE, 0xDC), 8f))
                c.DrawPath(shackle, st);
        }
        using var body = new SKPath();
        // The body starts at y 40 and is painted after the shackle, so it hides the legs' ends at
        // y 44.
        body.AddRoundRect(new SKRect(8, 40, 72, 90), 12, 12);
        Paint.Glossy(c, body, new SKColor(0xF6, 0xB8, 0x22), 50f, 4f);
        using var hole = Paint.Fill(new SKColor(0x5A, 0x34, 0x08));
        c.DrawCircle(40, 60, 7, hole);
        c.DrawRect(37, 62, 6, 14, hole);
    }

    private static void PaintCheck(SKCanvas c)
    {
        using var circle = Shapes.Circle(36, 36, 30);
        Paint.Glossy(c, circle, new SKColor(0x3C, 0xC8, 0x46), 60f, 3f);
        using var mark = new SKPath();
        mark.MoveTo(22, 37);
        mark.LineTo(32, 47);
        mark.LineTo(51, 26);
        // The mark is an open path stroked twice. Widths 11 and 6 leave a 2.5-pixel green edge
        // around the white.
        using (var st = Paint.Stroke(new SKColor(0x1C, 0x6A, 0x22), 11f))
            c.DrawPath(mark, st);
        using var w = Paint.Stroke(SKColors.White, 6f);
        c.DrawPath(mark, w);
    }

    /// <summary>The episode button: a wide purple tab with a gold edge (stretched sideways).</summary>
    private static void PaintEpisodePlate(SKCanvas c)
    {
        var r = new SKRect(6, 8, 234, 108);
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom + 5), 44, 44, shadow);
        }
        using (var edge = Paint.Fill(new SKColor(0xFF, 0xC8, 0x3C)))
        {
            edge.Shader = Paint.Vertical(r.Top, r.Bottom, new SKColor(0xFF, 0xE8, 0x8A), new SKColor(0xE0, 0x8E, 0x14));
            c.DrawRoundRect(r, 44, 44, edge);
        }
        // Inset by 7 on all sides. The face's radius of 37 is the outer 44 less the same 7, which
        // keeps the gold edge equally wide around the corners.
        var face = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7);
        using (var body = Paint.Fill(new SKColor(0x7A, 0x3C, 0xD8)))
        {
            body.Shader = Paint.Vertical(face.Top, face.Bottom, new SKColor(0xA4, 0x6C, 0xF6), new SKColor(0x5C, 0x24, 0xB0));
            c.DrawRoundRect(face, 37, 37, body);
        }
        using var gloss = Paint.Fill(SKColors.White);
        var g = new SKRect(face.Left + 18, face.Top + 5, face.Right - 18, face.MidY - 4);
        gloss.Shader = Paint.Vertical(g.Top, g.Bottom, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0));
        c.DrawRoundRect(g, 20, 20, gloss);
    }

    private static void PaintRow(SKCanvas c, SKColor face, SKColor edge)
    {
        // The bottom stops at 112, not 116, to leave space for the shadow drawn 4 pixels lower.
        var r = new SKRect(4, 4, 116, 112);
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 50)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), 28, 28, shadow);
        }
        using (var e = Paint.Fill(edge))
            c.DrawRoundRect(r, 28, 28, e);
        // The inset is 5 at the top and sides but 7 at the bottom, so the edge colour forms a
        // thicker lower lip.
        var f = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 7);
        using var body = Paint.Fill(face);
        body.Shader = Paint.Vertical(f.Top, f.Bottom, Paint.Lighten(face, 0.5f), face);
        c.DrawRoundRect(f, 23, 23, body);
    }

    private static void PaintRowLine(SKCanvas c)
    {
        using var p = Paint.Fill(new SKColor(0xD8, 0xB4, 0x7A));
        // A radius of 2 on a 4-pixel height gives round ends. They lie within the 24-pixel side
        // borders, so stretching leaves them round.
        c.DrawRoundRect(new SKRect(2, 2, 62, 6), 2, 2, p);
    }

    private static void PaintThumbFrame(SKCanvas c)
    {
        var r = new SKRect(6, 6, 114, 114);
        // Only strokes are drawn, so the middle stays transparent for the picture behind. This one
        // reaches from the sprite's edge at 0 to 12, and the narrower gold leaves 2.5 pixels of
        // brown on both sides.
        using (var st = Paint.Stroke(new SKColor(0x5C, 0x3A, 0x12), 12f))
            c.DrawRoundRect(r, 30, 30, st);
        using var gold = Paint.Stroke(new SKColor(0xFF, 0xD0, 0x4A), 7f);
        gold.Shader = Paint.Vertical(0, 120, new SKColor(0xFF, 0xF0, 0xA0), new SKColor(0xE8, 0x96, 0x18));
        c.DrawRoundRect(r, 30, 30, gold);
    }

    /// <summary>Sun rays fading outwards, for the unlock show and the play button's halo.</summary>
    private static void PaintBurst(SKCanvas c)
    {
        const float m = 256f;
        using var ray = Paint.Fill(SKColors.White);
        // One radial gradient serves all the rays. Its alpha reaches 0 at radius 256, so the rays'
        // straight outer ends fade out before they can be seen.
        ray.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m,
            new[] { new SKColor(255, 250, 210, 230), new SKColor(255, 230, 140, 120), new SKColor(255, 220, 120, 0) }, new[] { 0f, 0.5f, 1f },
            SKShaderTileMode.Clamp);
        const int rays = 16;
        using var path = new SKPath();
        // Rays stand 22.5 degrees apart. Each reaches 6.19 degrees to either side of its centre
        // line, so it fills a little over half of its share and the rest stays empty.
        for (int i = 0; i < rays; i++)
        {
            float a = MathF.PI * 2f * i / rays;
            float w = MathF.PI / rays * 0.55f;
            path.MoveTo(m, m);
            path.LineTo(m + MathF.Cos(a - w) * m, m + MathF.Sin(a - w) * m);
            path.LineTo(m + MathF.Cos(a + w) * m, m + MathF.Sin(a + w) * m);
            path.Close();
        }
        c.DrawPath(path, ray);
        using var core = Paint.Fill(SKColors.White);
        // A glow of radius 115.2 covers the point where the wedges meet. Passing null for the
        // positions spaces the two colours evenly, from centre to edge.
        core.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m * 0.45f,
            new[] { new SKColor(255, 255, 240, 230), new SKColor(255, 255, 220, 0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(m, m, m * 0.45f, core);
    }

    /// <summary>A speech bubble button (the lobby chat).</summary>
    private static void PaintChat(SKCanvas c)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(8, 10, 112, 84), 30, 30);
        bubble.MoveTo(30, 78);
        bubble.LineTo(22, 104);
        bubble.LineTo(56, 80);
        bubble.Close();
        Paint.Glossy(c, bubble, new SKColor(0x46, 0xB4, 0xF4), 90f, 5f);
        using var dots = Paint.Fill(SKColors.White);
        for (int i = 0; i < 3; i++)
            c.DrawCircle(36 + i * 24, 47, 7, dots);
    }

    /// <summary>A four-pointed sparkle.</summary>
    private static void PaintShine(SKCanvas c)
    {
        using var glow = Paint.Fill(SKColors.White);
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 40, new[] { new SKColor(255, 255, 230, 200), new SKColor(255, 255, 230, 0) },
            null, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 40, glow);
        using var star = new SKPath();
        star.MoveTo(64, 4);
        // The control points lie just 6 pixels from the centre on each axis, which pulls the sides
        // inwards and leaves four thin tips.
        star.QuadTo(70, 58, 124, 64);
        star.QuadTo(70, 70, 64, 124);
        star.QuadTo(58, 70, 4, 64);
        star.QuadTo(58, 58, 64, 4);
        star.Close();
        using var p = Paint.Fill(new SKColor(255, 255, 245));
        c.DrawPath(star, p);
    }

    /// <summary>A soft round light, tinted by the widget.</summary>
    private static void PaintPageGlow(SKCanvas c)
    {
        using var glow = Paint.Fill(SKColors.White);
        // White at full strength in the centre lets a tint show unchanged. Alpha falls to 0 at
        // radius 64, exactly the sprite's edge, so no border is visible.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64, new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 0) },
            null, SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 64, glow);
    }

    /// <summary>The episode's scene in a rounded square.</summary>
    private static void PaintThumbnail(SKCanvas c, int episode)
    {
        var r = new SKRect(4, 4, ThumbSize - 4, ThumbSize - 4);
        using var clip = new SKPath();
        clip.AddRoundRect(r, 30, 30);
        // Saves the clip and transform so that the frame at the end is drawn in plain sprite
        // pixels. Without the matching Restore it would be scaled and clipped with the scene.
        c.Save();
        // Set before the transforms, so the rounded square is in sprite pixels; the last argument
        // smooths its edge.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // The scene is 540 x 960; the thumbnail shows its middle band around the horizon.
        float scale = r.Width / 540f * 1.25f;
        // The calls apply to scene points in reverse order: shift, scale, then move to the middle.
        // The 184-pixel width gives a scale of about 0.426, so the square shows 432 scene units
        // each way, x 54 to 486.
        c.Translate(r.MidX, r.MidY);
        c.Scale(scale);
        // Moves the scene's middle column and the episode's horizon to the origin, so both land at
        // the thumbnail's centre (96, 96).
        c.Translate(-270f, -EpisodeArt.HorizonY(episode));
        EpisodeArt.PaintScene(c, episode);
        c.Restore();
        using var st = Paint.Stroke(new SKColor(255, 255, 255, 230), 5f);
        c.DrawRoundRect(r, 30, 30, st);
    }
}
