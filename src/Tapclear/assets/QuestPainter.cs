/*
 * Draws the quest sprites in code and hands each to an AtlasBuilder under a fixed name, with its
 * pixel size and a painter callback. Register is the entry point; it only stores the callbacks,
 * and the drawing happens when the builder runs them. Painters for a single sprite use absolute
 * pixel positions that fit the size given in Register, while PaintChest scales from its width and
 * helpers such as PaintStar, PaintKey, PaintEmblem and PaintDisco take a centre and a radius. The
 * glossy bodies come from Paint.Glossy, whose size argument sets the thickness of shadow, rim and
 * gloss. The only shared state is read-only colours and the chest table, so a painter depends on
 * nothing but its arguments.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the quests' sprites: the event icons of the level page with their plate, gauge and open sign, the
/// four assist-streak figures, the four chests closed and open, the lights and flying stars, and the level-up
/// burst of the play button.
/// </summary>
internal static class QuestPainter
{
    public const string Light = "quest_light";
    public const string FlyStar = "quest_star_fly";
    public const string LevelUpBurst = "lobby_levelup_burst";
    public const string IconPlate = "lobby_quest_plate";
    public const string GaugeBg = "lobby_quest_gauge_bg";
    public const string GaugeFill = "lobby_quest_gauge";
    public const string OpenSign = "lobby_quest_open_sign";
    public const string ItemPlate = "quest_item_plate";
    public const string IconPobbleChest = "lobby_icon_pobblechest";
    public const string IconStarChest = "lobby_icon_starchest";
    public const string IconStarRanking = "lobby_icon_starranking";
    public const string IconTeamRanking = "lobby_icon_teamranking";
    public const string IconTeamChest = "lobby_icon_teamchest";
    public const string IconTumboGift = "lobby_icon_tumbogift";
    public const string IconDailyBonus = "lobby_icon_dailybonus";
    public const string AssistCover = "lobby_icon_pobbleassist_cover";
    public const string AssistRing = "lobby_icon_pobbleassist_ring";
    public const string PopupPobbleChest = "lobby_ui_pobblechest";
    public const string PopupStarChest = "lobby_ui_starchest";
    public const string OysterOpen = "popup_daily_bonus_oyster_open";
    public const string Clock = "quest_clock";
    public const string StepMarker = "quest_step_marker";
    public const string GiftKey = "quest_gift_key";
    /// <summary>
    /// The four kinds are not sprite names themselves. Each is put into the names made by
    /// ChestClosed and ChestOpen, and PaintEmblem switches on it to pick the picture on the lock
    /// plate.
    /// </summary>
    public const string ChestPobble = "pobble";
    public const string ChestStar = "star";
    public const string ChestTeam = "team";
    public const string ChestTumbo = "tumbo";

    /// <summary>
    /// The kind goes in unchecked: "star" gives "quest_chest_star_closed", and a kind missing from
    /// Chests gives a name that Register never adds.
    /// </summary>
    public static string ChestClosed(string kind) => "quest_chest_" + kind + "_closed";

    public static string ChestOpen(string kind) => "quest_chest_" + kind + "_open";

    /// <summary>
    /// Tasks count from 0, so the seven names end in 00 to 06. D2 pads to two digits, and the
    /// number is not checked against the range.
    /// </summary>
    public static string DailyTaskName(int task) => string.Format(CultureInfo.InvariantCulture, "lobby_icon_dailyquest_{0:D2}", task);

    /// <summary>
    /// Steps count from 1, unlike the daily tasks: Register adds the names ending in 01 to 04.
    /// </summary>
    public static string AssistName(int step) => string.Format(CultureInfo.InvariantCulture, "lobby_icon_pobbleassist_{0:D2}", step);

    private static readonly SKColor Ink = new(0x2A, 0x1A, 0x3E);
    /// <summary>
    /// Shared by the stars, the coins, the cup, the gift key and the assist rings, so a change of
    /// this colour shows in all of them.
    /// </summary>
    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);

    /// <summary>Chest looks: body, trim and the emblem drawn on the front.</summary>
    private static readonly (string kind, SKColor body, SKColor trim)[] Chests =
    [
        (ChestPobble, new SKColor(0xE0, 0x6A, 0x3C), new SKColor(0xFF, 0xD2, 0x4A)),
        (ChestStar, new SKColor(0x5A, 0x4C, 0xE0), new SKColor(0xFF, 0xD8, 0x40)),
        (ChestTeam, new SKColor(0x2C, 0xA8, 0x78), new SKColor(0xE8, 0xF0, 0xFF)),
        (ChestTumbo, new SKColor(0xE8, 0x4C, 0x9A), new SKColor(0x9C, 0xF0, 0xFF)),
    ];

    /// <summary>
    /// Adds every quest sprite to the builder. The two numbers after a name are the sprite's width
    /// and height, and the painter's coordinates are written for them, so a new size needs new
    /// coordinates unless the painter scales itself.
    /// </summary>
    public static void Register(AtlasBuilder b)
    {
        b.Add(Light, 128, 128, PaintLight);
        b.Add(FlyStar, 128, 128, c => PaintStar(c, 64, 66, 56, Gold));
        b.Add(LevelUpBurst, 256, 256, PaintLevelUp);
        b.Add(IconPlate, 170, 170, PaintPlate);
        b.AddSliced(GaugeBg, 64, 36, 17, PaintGaugeBg);
        b.Add(GaugeFill, 142, 28, PaintGaugeFill);
        b.Add(OpenSign, 150, 62, PaintOpenSign);
        b.Add(ItemPlate, 220, 220, PaintItemPlate);
        // The colours are taken from Chests by position but the emblem by kind, so the order of
        // that table matters: swapping its first two rows would put the star emblem on a chest in
        // the other chest's colours.
        b.Add(IconPobbleChest, 132, 132, c => PaintChest(c, 132, 132, Chests[0].body, Chests[0].trim, ChestPobble, false));
        b.Add(IconStarChest, 132, 132, c => PaintChest(c, 132, 132, Chests[1].body, Chests[1].trim, ChestStar, false));
        b.Add(IconTeamChest, 132, 132, c => PaintChest(c, 132, 132, Chests[2].body, Chests[2].trim, ChestTeam, false));
        b.Add(IconStarRanking, 132, 132, PaintStarRanking);
        b.Add(IconTeamRanking, 132, 132, PaintTeamRanking);
        b.Add(IconTumboGift, 132, 132, PaintGift);
        b.Add(IconDailyBonus, 132, 132, PaintOyster);
        b.Add(AssistCover, 132, 132, PaintAssistCover);
        b.Add(AssistRing, 186, 186, PaintAssistRing);
        b.Add(PopupPobbleChest, 120, 120, c => PaintChest(c, 120, 120, Chests[0].body, Chests[0].trim, ChestPobble, false));
        b.Add(PopupStarChest, 120, 120, c => PaintChest(c, 120, 120, Chests[1].body, Chests[1].trim, ChestStar, false));
        for (int step = 1; step <= 4; step++)
        {
            // The callback runs after the loop, and a for loop has one variable for all its turns.
            // Without this copy each painter would see step at 5 and PaintAssist would read past
            // its four colours.
            int s = step;
            b.Add(AssistName(s), 132, 132, c => PaintAssist(c, s));
        }
        for (int step = 1; step <= 4; step++)
        {
            int s = step;
            // The same figures again under a second set of names, lobby_ui_pobble01 to 04; a
            // change in PaintAssist reaches both sets.
            b.Add(string.Format(CultureInfo.InvariantCulture, "lobby_ui_pobble{0:D2}", s), 132, 132, c => PaintAssist(c, s));
        }
        b.Add(OysterOpen, 132, 132, PaintOysterOpen);
        b.Add(Clock, 64, 64, PaintClock);
        b.Add(StepMarker, 130, 130, PaintStepMarker);
        b.Add(GiftKey, 120, 120, c => PaintKey(c, 60, 60, 50, Gold));
        for (int task = 0; task < 7; task++)
        {
            // Copied for the same reason as the step above. Here the shared variable would end at
            // 7, which PaintDailyTask accepts, so all seven icons would silently become the three
            // stars.
            int t = task;
            b.Add(DailyTaskName(t), 132, 132, c => PaintDailyTask(c, t));
        }
        foreach ((string kind, SKColor body, SKColor trim) in Chests)
        {
            // No copies are needed here, since foreach gives each turn its own variables. At a
            // width of 460 the scale in PaintChest is 1, so its constants can be read as pixels of
            // this sprite.
            b.Add(ChestClosed(kind), 460, 420, c => PaintChest(c, 460, 420, body, trim, kind, false));
            b.Add(ChestOpen(kind), 460, 420, c => PaintChest(c, 460, 420, body, trim, kind, true));
        }
    }

    // ---- lights and stars ----------------------------------------------------------------------------------------

    private static void PaintLight(SKCanvas c)
    {
        // The shader supplies the colours, but the paint's own alpha still multiplies them, so the
        // paint has to be opaque for the gradient to keep its full strength.
        using var p = Paint.Fill(SKColors.White);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            [new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)], [0f, 0.35f, 1f],
            SKShaderTileMode.Clamp);
        c.DrawCircle(64, 64, 64, p);
        using var ray = Paint.Fill(new SKColor(255, 255, 255, 90));
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            // Each turn starts from the unrotated canvas thanks to Save and Restore, so i * 45 is
            // the ray's full angle. The ray is a thin triangle, 8 px wide at the centre, with its
            // tip 2 px from the sprite's edge.
            c.RotateDegrees(i * 45f, 64, 64);
            using var path = new SKPath();
            path.MoveTo(60, 64);
            path.LineTo(64, 2);
            path.LineTo(68, 64);
            path.Close();
            c.DrawPath(path, ray);
            c.Restore();
        }
    }

    /// <summary>
    /// Draws a star with two eyes around a centre, every part in proportion to r. The flying star
    /// has r = 56 at y = 66, so its circle ends at 122 of 128 and leaves room for the shadow, which
    /// Glossy drops by 112 * 0.045, about 5 px.
    /// </summary>
    private static void PaintStar(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var star = Shapes.Star(cx, cy, r, 0.5f, 0.14f);
        Paint.Glossy(c, star, color, r * 2f, r * 0.1f);
        using var eye = Paint.Fill(new SKColor(0x6A, 0x3A, 0x08));
        // This DrawOval overload takes the centre and the two radii, while DrawRect with four
        // numbers takes left, top, width and height. Both are used below, so mind which one is
        // being edited.
        c.DrawOval(cx - r * 0.2f, cy + r * 0.02f, r * 0.07f, r * 0.12f, eye);
        c.DrawOval(cx + r * 0.2f, cy + r * 0.02f, r * 0.07f, r * 0.12f, eye);
    }

    private static void PaintLevelUp(SKCanvas c)
    {
        using var glow = Paint.Fill(SKColors.White);
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [new SKColor(255, 250, 200, 255), new SKColor(255, 210, 80, 170), new SKColor(255, 160, 40, 0)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(128, 128, 128, glow);
        using var spark = Paint.Fill(new SKColor(255, 255, 255, 230));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Twelve sparks stand 30 degrees apart, in turn large on an outer ring and small on an
            // inner one. The outer ones reach 112 + 14 = 126 from the centre, just inside the
            // sprite's half width of 128.
            float r = i % 2 == 0 ? 112f : 84f;
            using var s = Shapes.Star(128 + MathF.Cos(a) * r, 128 + MathF.Sin(a) * r, i % 2 == 0 ? 14f : 9f, 0.4f, 0.05f);
            c.DrawPath(s, spark);
        }
    }

    // ---- icon parts ----------------------------------------------------------------------------------------------

    private static void PaintPlate(SKCanvas c)
    {
        using var circle = Shapes.Circle(85, 85, 72);
        Paint.Shadow(c, circle, 5f, 5f, 90);
        using (var body = Paint.Fill(SKColors.White))
        {
            // The gradient runs over the circle's own height, 85 - 72 = 13 to 85 + 72 = 157, so
            // these limits must follow when the radius changes.
            body.Shader = Paint.Vertical(13, 157, new SKColor(0xFF, 0xFB, 0xEE), new SKColor(0xFF, 0xE0, 0xA8));
            c.DrawPath(circle, body);
        }
        // Drawn after the body so that it covers the body's edge. It spans radii 68.5 to 75.5, and
        // the light inner ring ends at 65.5, which leaves a thin band of plate between them.
        using (var rim = Paint.Stroke(new SKColor(0xC8, 0x7A, 0x24), 7f))
            c.DrawPath(circle, rim);
        using var inner = Paint.Stroke(new SKColor(255, 255, 255, 170), 3f);
        c.DrawCircle(85, 85, 64, inner);
    }

    private static void PaintGaugeBg(SKCanvas c)
    {
        // The inset of 2 px keeps the 3 px outline, which lies half outside the rectangle, within
        // the sprite. The corner radius of 16 is half the height of 32, so the ends are half
        // circles.
        var r = new SKRect(2, 2, 62, 34);
        using (var body = Paint.Fill(new SKColor(0x2A, 0x20, 0x52, 230)))
            c.DrawRoundRect(r, 16, 16, body);
        using var st = Paint.Stroke(new SKColor(255, 255, 255, 220), 3f);
        c.DrawRoundRect(r, 16, 16, st);
    }

    private static void PaintGaugeFill(SKCanvas c)
    {
        // As in the gauge's background, the corner radius of 12 is half the height of 24 and gives
        // fully round ends. Unlike the background this is a plain sprite, added without slicing.
        var r = new SKRect(1, 2, 141, 26);
        using var body = Paint.Fill(new SKColor(0x5C, 0xD8, 0x3A));
        body.Shader = Paint.Vertical(2, 26, new SKColor(0xB8, 0xFF, 0x7A), new SKColor(0x3C, 0xB0, 0x20));
        c.DrawRoundRect(r, 12, 12, body);
        using var gloss = Paint.Fill(new SKColor(255, 255, 255, 90));
        c.DrawRoundRect(new SKRect(8, 5, 134, 12), 4, 4, gloss);
    }

    private static void PaintOpenSign(SKCanvas c)
    {
        var r = new SKRect(4, 6, 146, 56);
        using var path = new SKPath();
        path.AddRoundRect(r, 24, 24);
        // The 50 is the height of the sign, 56 - 6, and must follow it, because Glossy scales the
        // shadow, rim and glint by it.
        Paint.Glossy(c, path, new SKColor(0xFF, 0x4A, 0x5A), 50f, 4f);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // An exclamation mark and two sparkles: the sign reads without words in every language.
        c.DrawRoundRect(new SKRect(69, 14, 81, 38), 5, 5, text);
        c.DrawCircle(75, 46, 5, text);
        // The two stars stand 37 px to either side of the exclamation mark at x = 75, so the three
        // move together if the sign's width changes.
        using var s1 = Shapes.Star(38, 31, 12, 0.4f, 0.05f);
        using var s2 = Shapes.Star(112, 31, 12, 0.4f, 0.05f);
        using var gold = Paint.Fill(new SKColor(0xFF, 0xE8, 0x6A));
        c.DrawPath(s1, gold);
        c.DrawPath(s2, gold);
    }

    private static void PaintItemPlate(SKCanvas c)
    {
        using var circle = Shapes.Circle(110, 110, 96);
        using var glow = Paint.Fill(SKColors.White);
        // The gradient fades out at radius 100 but the circle ends at 96, where the alpha is
        // already down to about 14 of 255, so the cut edge barely shows.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(110, 110), 100,
            [new SKColor(255, 255, 230, 240), new SKColor(255, 220, 120, 140), new SKColor(255, 200, 80, 0)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        c.DrawPath(circle, glow);
        using var rim = Paint.Stroke(new SKColor(255, 255, 255, 200), 4f);
        c.DrawCircle(110, 110, 80, rim);
    }

    // ---- the chests ----------------------------------------------------------------------------------------------

    /// <summary>A chest of the given size: a rounded body with bands and a lock plate, the lid shut or thrown open.</summary>
    private static void PaintChest(SKCanvas c, float w, float h, SKColor body, SKColor trim, string kind, bool open)
    {
        // Every measure comes from the width, and h only sets the bottom edge. At 460 by 420 a
        // closed box runs from 150 to 400; at 132 by 132 the scale is about 0.287 and it runs from
        // 43 to 126, a little taller in proportion.
        float u = w / 460f;
        float left = 40 * u, right = w - 40 * u;
        // An open box starts 40 units lower, which makes room above it for the lid, the glow and
        // the coins.
        float top = open ? 190 * u : 150 * u, bottom = h - 20 * u;
        var box = new SKRect(left, top, right, bottom);
        using var boxPath = new SKPath();
        boxPath.AddRoundRect(box, 34 * u, 34 * u);
        if (open)
        {
            // The glow of the treasure and the lid thrown back behind the box.
            using var glow = Paint.Fill(SKColors.White);
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, top), 220 * u,
                [new SKColor(255, 250, 200, 255), new SKColor(255, 220, 100, 120), new SKColor(255, 200, 80, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(w / 2, top, 220 * u, glow);
            // The lid leans back on its hinge behind the box.
            c.Save();
            // The pivot lies on the lid's lower edge, 20 units in from the box's right side. The
            // bands are drawn under the same turn so that they stay on the lid, hence the Restore
            // only after them.
            c.RotateDegrees(-14f, right - 20 * u, top - 24 * u);
            using var lid = new SKPath();
            lid.AddRoundRect(new SKRect(left + 10 * u, 30 * u, right - 10 * u, top - 24 * u), 40 * u, 40 * u);
            Paint.Glossy(c, lid, Paint.Shade(body, 0.8f), 120 * u, 8 * u);
            using (var lidBand = Paint.Fill(Paint.Shade(trim, 0.85f)))
            {
                // The last but one number is a height, not a bottom edge: 30 + (top - 54) ends at
                // top - 24, exactly the lid's lower edge.
                c.DrawRect(left + 70 * u, 30 * u, 40 * u, top - 54 * u, lidBand);
                c.DrawRect(right - 110 * u, 30 * u, 40 * u, top - 54 * u, lidBand);
            }
            c.Restore();
            // The dark inside and the coins reach below the top of the box on purpose of the
            // layering: the box is painted after them and hides their lower part, so the coins
            // seem to lie in it.
            using var inside = Paint.Fill(Paint.Shade(body, 0.45f));
            c.DrawRoundRect(new SKRect(left + 14 * u, top - 26 * u, right - 14 * u, top + 26 * u), 20 * u, 20 * u, inside);
            using var coins = Paint.Fill(Gold);
            for (int i = 0; i < 5; i++)
                c.DrawOval(left + (70 + i * 72) * u, top - 4 * u, 34 * u, 16 * u, coins);
        }
        // Must come after the glow, lid and coins of an open chest and before the closed lid,
        // which lies over it. The size is the box's real height, so the gloss fits both the open
        // and the shut form.
        Paint.Glossy(c, boxPath, body, bottom - top, 9 * u);
        using (var band = Paint.Fill(trim))
        {
            band.Shader = Paint.Vertical(top, bottom, Paint.Lighten(trim, 0.3f), Paint.Shade(trim, 0.75f));
            // The two bands mirror each other: one starts 70 units from the left side, the other
            // ends 70 units from the right side.
            c.DrawRect(left + 70 * u, top, 40 * u, bottom - top, band);
            c.DrawRect(right - 110 * u, top, 40 * u, bottom - top, band);
        }
        if (!open)
        {
            using var lid = new SKPath();
            // The shut lid overhangs the box by 10 units on each side and overlaps its top by 20,
            // and the trim strip drawn next hides the joint.
            lid.AddRoundRect(new SKRect(left - 10 * u, 60 * u, right + 10 * u, top + 20 * u), 44 * u, 44 * u);
            Paint.Glossy(c, lid, Paint.Lighten(body, 0.08f), 110 * u, 9 * u);
            using var rim = Paint.Fill(trim);
            c.DrawRoundRect(new SKRect(left - 10 * u, top - 4 * u, right + 10 * u, top + 22 * u), 10 * u, 10 * u, rim);
        }
        // The lock plate with the chest's emblem.
        float cx = w / 2, cy = open ? top + 90 * u : top + 40 * u;
        // Painted last, over bands and lid. It sits 40 units below the box's top when shut, where
        // it crosses the lid's lower edge, and 90 units below when open, clear of the coins.
        using var plate = Shapes.RoundSquare(cx, cy, 58 * u, 20 * u);
        Paint.Glossy(c, plate, trim, 116 * u, 6 * u);
        PaintEmblem(c, kind, cx, cy, 38 * u);
    }

    /// <summary>
    /// Draws the picture for a chest kind within about r of the centre. PaintTeamRanking also
    /// borrows it to put the team emblem on its cup.
    /// </summary>
    private static void PaintEmblem(SKCanvas c, string kind, float cx, float cy, float r)
    {
        switch (kind)
        {
            case ChestStar:
                using (var s = Shapes.Star(cx, cy, r, 0.5f, 0.1f))
                    Paint.Glossy(c, s, Gold, r * 2f, r * 0.12f, shadow: false);
                break;
            case ChestTeam:
                using (var fill = Paint.Fill(new SKColor(0x2C, 0x7A, 0xE8)))
                {
                    c.DrawCircle(cx - r * 0.45f, cy - r * 0.2f, r * 0.32f, fill);
                    c.DrawCircle(cx + r * 0.45f, cy - r * 0.2f, r * 0.32f, fill);
                    // The middle head comes after the side heads, so it overlaps them and stands
                    // in front; all share one colour and one shoulder shape.
                    c.DrawCircle(cx, cy - r * 0.35f, r * 0.36f, fill);
                    c.DrawRoundRect(new SKRect(cx - r * 0.9f, cy + r * 0.1f, cx + r * 0.9f, cy + r * 0.75f), r * 0.3f, r * 0.3f, fill);
                }
                break;
            case ChestTumbo:
                PaintKey(c, cx, cy, r, new SKColor(0xFF, 0xD8, 0x3A));
                break;
            // Takes ChestPobble and also any unknown kind, so a mistyped kind shows this drop with
            // eyes instead of failing.
            default:
                using (var drop = Shapes.Drop(cx, cy + r * 0.1f, r * 0.85f))
                    Paint.Glossy(c, drop, new SKColor(0x3C, 0xA8, 0xF8), r * 1.7f, r * 0.12f, shadow: false);
                using (var eye = Paint.Fill(Ink))
                {
                    c.DrawCircle(cx - r * 0.28f, cy + r * 0.15f, r * 0.11f, eye);
                    c.DrawCircle(cx + r * 0.28f, cy + r * 0.15f, r * 0.11f, eye);
                }
                break;
        }
    }

    /// <summary>
    /// Draws a key lying flat, bow to the left. It reaches from cx - 0.8r to cx + 0.95r: the gift
    /// key with r = 50 at x = 60 spans 20 to 107.5 of its 120 px.
    /// </summary>
    private static void PaintKey(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var key = new SKPath();
        // All parts go in one path so that they get one outline and one gradient. Glossy strokes
        // the outlines first and fills afterwards, so the fill hides the lines where the parts
        // overlap.
        key.AddCircle(cx - r * 0.35f, cy, r * 0.45f);
        key.AddRect(new SKRect(cx - r * 0.05f, cy - r * 0.14f, cx + r * 0.95f, cy + r * 0.14f));
        key.AddRect(new SKRect(cx + r * 0.55f, cy, cx + r * 0.72f, cy + r * 0.45f));
        key.AddRect(new SKRect(cx + r * 0.78f, cy, cx + r * 0.95f, cy + r * 0.35f));
        Paint.Glossy(c, key, color, r * 1.2f, r * 0.1f, shadow: false);
        using var hole = Paint.Fill(Ink);
        // The hole is a dark disc painted on the key, not a gap; nothing behind the key shows
        // through it.
        c.DrawCircle(cx - r * 0.35f, cy, r * 0.16f, hole);
    }

    // ---- event icons ---------------------------------------------------------------------------------------------

    private static void PaintStarRanking(SKCanvas c)
    {
        PaintStar(c, 66, 60, 48, Gold);
        // Follows the star because the ribbon lies across its lower part, from y = 92 on.
        PaintRibbonNumber(c, new SKColor(0xE8, 0x3C, 0x4C));
    }

    private static void PaintTeamRanking(SKCanvas c)
    {
        using var cup = new SKPath();
        // The bowl is traced clockwise, the direction AddRect and AddRoundRect use by default.
        // With the path's winding fill the overlaps at the stem and foot then stay solid; tracing
        // the bowl the other way would cut a gap where it meets the stem.
        cup.MoveTo(30, 24);
        cup.LineTo(102, 24);
        cup.CubicTo(102, 74, 86, 88, 66, 88);
        cup.CubicTo(46, 88, 30, 74, 30, 24);
        cup.Close();
        cup.AddRect(new SKRect(58, 86, 74, 100));
        cup.AddRoundRect(new SKRect(40, 98, 92, 112), 5, 5);
        Paint.Glossy(c, cup, Gold, 88f, 5f);
        using var handle = Paint.Stroke(Paint.Shade(Gold, 0.7f), 7f);
        // Angles run clockwise from three o'clock, so 90 with a sweep of 180 is the left half of
        // the oval, and 270 with the same sweep is the right half.
        c.DrawArc(new SKRect(14, 30, 44, 66), 90, 180, false, handle);
        c.DrawArc(new SKRect(88, 30, 118, 66), 270, 180, false, handle);
        PaintEmblem(c, ChestTeam, 66, 54, 24);
    }

    /// <summary>
    /// Despite its name it writes no number: it draws a ribbon with three dots at x = 48, 66 and
    /// 84, centred on the ribbon.
    /// </summary>
    private static void PaintRibbonNumber(SKCanvas c, SKColor color)
    {
        using var ribbon = new SKPath();
        ribbon.AddRoundRect(new SKRect(26, 92, 106, 122), 10, 10);
        Paint.Glossy(c, ribbon, color, 30f, 3f);
        using var dot = Paint.Fill(SKColors.White);
        for (int i = 0; i < 3; i++)
            c.DrawCircle(48 + i * 18, 107, 4, dot);
    }

    private static void PaintGift(SKCanvas c)
    {
        using var box = new SKPath();
        box.AddRoundRect(new SKRect(22, 52, 110, 118), 12, 12);
        Paint.Glossy(c, box, new SKColor(0xE8, 0x4C, 0x9A), 66f, 4f);
        using var lid = new SKPath();
        lid.AddRoundRect(new SKRect(16, 38, 116, 62), 10, 10);
        // The lid is painted over the box and overlaps it by 10 px, from 52 to 62, so no gap shows
        // between them. The band then runs over both, and the key over the band.
        Paint.Glossy(c, lid, new SKColor(0xF2, 0x6A, 0xB0), 24f, 4f);
        using var band = Paint.Fill(new SKColor(0x9C, 0xF0, 0xFF));
        c.DrawRect(58, 38, 16, 80, band);
        using var bow = Paint.Fill(new SKColor(0x6C, 0xD8, 0xF8));
        // Centres and radii again: the two loops span 34 to 66 and 66 to 98, so they meet in the
        // middle of the band.
        c.DrawOval(50, 30, 16, 10, bow);
        c.DrawOval(82, 30, 16, 10, bow);
        PaintKey(c, 66, 86, 26, new SKColor(0xFF, 0xD8, 0x3A));
    }

    private static void PaintOyster(SKCanvas c)
    {
        using var lower = new SKPath();
        lower.AddOval(new SKRect(16, 60, 116, 116));
        Paint.Glossy(c, lower, new SKColor(0x8C, 0x6C, 0xE8), 56f, 4f);
        // The order makes the pearl sit inside: it covers the lower shell, and the upper shell,
        // whose edge arches to y = 54 in the middle, then covers the pearl's top at 50.
        using var pearl = Shapes.Circle(66, 70, 20);
        Paint.Glossy(c, pearl, new SKColor(0xF4, 0xF0, 0xFF), 40f, 3f, shadow: false);
        using var upper = new SKPath();
        upper.MoveTo(16, 66);
        upper.CubicTo(20, 16, 112, 16, 116, 66);
        upper.CubicTo(90, 50, 42, 50, 16, 66);
        upper.Close();
        Paint.Glossy(c, upper, new SKColor(0xA8, 0x8C, 0xFF), 40f, 4f);
        using var ridge = Paint.Stroke(new SKColor(255, 255, 255, 130), 3f);
        for (int i = -2; i <= 2; i++)
            c.DrawLine(66, 56, 66 + i * 18, 30 + Math.Abs(i) * 6, ridge);
    }

    /// <summary>An opened shell: the lid tipped back, the inside shining.</summary>
    private static void PaintOysterOpen(SKCanvas c)
    {
        using var lid = new SKPath();
        lid.MoveTo(18, 62);
        lid.CubicTo(14, 6, 118, 6, 114, 62);
        lid.CubicTo(92, 40, 40, 40, 18, 62);
        lid.Close();
        Paint.Glossy(c, lid, new SKColor(0xA8, 0x8C, 0xFF), 40f, 4f);
        using var inside = new SKPath();
        inside.AddOval(new SKRect(14, 58, 118, 118));
        Paint.Glossy(c, inside, new SKColor(0xFF, 0xE6, 0xF4), 56f, 4f);
        // Laid on the same oval as the pale inside, it covers the outline Glossy gave it and
        // brings back the lower shell's colour from PaintOyster. The two ovals must change
        // together.
        using var rim = Paint.Stroke(new SKColor(0x8C, 0x6C, 0xE8), 5f);
        c.DrawOval(new SKRect(14, 58, 118, 118), rim);
    }

    /// <summary>A round clock face whose single hand points up; the popups turn the whole face.</summary>
    private static void PaintClock(SKCanvas c)
    {
        // The face is centred in the 64 px sprite, so turning the sprite about its middle does not
        // make it wobble.
        using var face = Shapes.Circle(32, 32, 28);
        Paint.Glossy(c, face, new SKColor(0xF4, 0xF0, 0xFF), 28f, 3f, shadow: false);
        using var rim = Paint.Stroke(Ink, 4f);
        c.DrawCircle(32, 32, 28, rim);
        using var hand = Paint.Stroke(new SKColor(0xE0, 0x4A, 0x4A), 5f);
        hand.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(32, 32, 32, 12, hand);
        using var hub = Paint.Fill(Ink);
        c.DrawCircle(32, 32, 4, hub);
    }

    /// <summary>The ring that marks the current streak step.</summary>
    private static void PaintStepMarker(SKCanvas c)
    {
        // The wide faint stroke and the narrow solid one share a radius, which makes a glow on
        // both sides of the ring. The glow reaches 52 + 7 = 59 from the centre, inside the half
        // width of 65.
        using var glow = Paint.Stroke(new SKColor(0xFF, 0xE0, 0x60, 120), 14f);
        c.DrawCircle(65, 65, 52, glow);
        using var ring = Paint.Stroke(Gold, 7f);
        c.DrawCircle(65, 65, 52, ring);
    }

    /// <summary>The assist figure: a round helper whose cape and stars grow with the streak.</summary>
    private static void PaintAssist(SKCanvas c, int step)
    {
        SKColor[] colors = [new(0x5C, 0xC8, 0xF8), new(0x4C, 0xD8, 0x7A), new(0xFF, 0xB4, 0x2E), new(0xFF, 0x5A, 0x7A)];
        // The step must be 1 to 4; any other value throws here, as there are four colours.
        SKColor body = colors[step - 1];
        // The first step has no cape. It is painted before the head, which hides its upper middle.
        if (step >= 2)
        {
            using var cape = new SKPath();
            cape.MoveTo(30, 58);
            cape.LineTo(102, 58);
            cape.LineTo(116, 118);
            cape.LineTo(16, 118);
            cape.Close();
            Paint.Glossy(c, cape, Paint.Shade(body, 0.7f), 60f, 4f, shadow: false);
        }
        using var head = Shapes.Circle(66, 70, 42);
        Paint.Glossy(c, head, body, 84f, 5f);
        using var eye = Paint.Fill(Ink);
        c.DrawOval(52, 68, 6, 9, eye);
        c.DrawOval(80, 68, 6, 9, eye);
        using var smile = Paint.Stroke(Ink, 4f);
        c.DrawArc(new SKRect(54, 74, 78, 94), 20, 140, false, smile);
        for (int i = 0; i < step; i++)
        {
            // Centres the row of stars on x = 66: one star stands at 66, two at 53 and 79, four at
            // 27, 53, 79 and 105. The division must stay in floats, since with whole numbers two
            // stars would land at 66 and 92.
            float x = 66 + (i - (step - 1) / 2f) * 26;
            using var s = Shapes.Star(x, 22, 12, 0.45f, 0.08f);
            Paint.Glossy(c, s, Gold, 24f, 2f, shadow: false);
        }
    }

    private static void PaintAssistCover(SKCanvas c)
    {
        // The same circle as the head in PaintAssist, so laid over that sprite in the same place
        // it covers the head exactly. Move or resize both together; the cape's lower corners and
        // the stars lie outside it.
        using var head = Shapes.Circle(66, 70, 42);
        using var body = Paint.Fill(new SKColor(0x9A, 0xA2, 0xC0, 230));
        c.DrawPath(head, body);
        using var st = Paint.Stroke(new SKColor(0x5A, 0x60, 0x7C), 5f);
        c.DrawPath(head, st);
        using var q = Paint.Fill(SKColors.White);
        using var mark = new SKPath();
        mark.AddCircle(66, 96, 6);
        c.DrawPath(mark, q);
        using var hook = Paint.Stroke(SKColors.White, 9f);
        c.DrawArc(new SKRect(48, 40, 84, 72), 180, 230, false, hook);
        c.DrawLine(68, 72, 66, 82, hook);
    }

    private static void PaintAssistRing(SKCanvas c)
    {
        using var ring = Paint.Stroke(Gold, 8f);
        // The sweep begins and ends in the same gold, so no seam shows where the circle closes.
        ring.Shader = SKShader.CreateSweepGradient(new SKPoint(93, 93), [Gold, new SKColor(0xFF, 0xF4, 0xA0), Gold]);
        c.DrawCircle(93, 93, 86, ring);
    }

    /// <summary>The seven daily tasks: a disco pair, a rocket, a flag, a bomb, footsteps, a disco ball and three stars.</summary>
    private static void PaintDailyTask(SKCanvas c, int task)
    {
        switch (task)
        {
            case 0:
                PaintDisco(c, 48, 66, 30);
                // The second ball overlaps the first, from x = 56 to 78, and stands in front
                // because it is painted later.
                PaintDisco(c, 86, 66, 30);
                break;
            case 1:
                PaintRocket(c);
                break;
            case 2:
                using (var pole = Paint.Fill(new SKColor(0x8A, 0x5A, 0x2A)))
                    c.DrawRoundRect(new SKRect(36, 18, 46, 118), 4, 4, pole);
                using (var flag = new SKPath())
                {
                    flag.MoveTo(46, 22);
                    flag.LineTo(112, 40);
                    flag.LineTo(46, 62);
                    flag.Close();
                    Paint.Glossy(c, flag, new SKColor(0x4C, 0xD8, 0x5A), 40f, 4f);
                }
                break;
            case 3:
                using (var bomb = Shapes.Circle(62, 74, 38))
                    Paint.Glossy(c, bomb, new SKColor(0x3A, 0x3E, 0x5A), 76f, 5f);
                using (var fuse = Paint.Stroke(new SKColor(0xC8, 0x8A, 0x3A), 6f))
                    c.DrawArc(new SKRect(70, 18, 110, 50), 180, 100, false, fuse);
                // The fuse's arc ends near x = 93, y = 18, and the spark is placed over that end;
                // a change to the arc has to move the spark too.
                using (var spark = Shapes.Star(104, 22, 12, 0.4f, 0.05f))
                    Paint.Glossy(c, spark, new SKColor(0xFF, 0x9A, 0x2A), 24f, 2f, shadow: false);
                break;
            case 4:
                using (var foot = Paint.Fill(new SKColor(0x5A, 0x8C, 0xF0)))
                {
                    for (int i = 0; i < 3; i++)
                    {
                        // Each foot is 30 px further right and 28 px higher than the last, at (34,
                        // 100), (64, 72) and (94, 44), and its toes are placed relative to it.
                        float x = 34 + i * 30, y = 100 - i * 28;
                        c.DrawOval(x, y, 13, 18, foot);
                        c.DrawCircle(x - 8, y - 22, 4, foot);
                        c.DrawCircle(x, y - 25, 4, foot);
                        c.DrawCircle(x + 8, y - 22, 4, foot);
                    }
                }
                break;
            case 5:
                PaintDisco(c, 66, 66, 46);
                break;
            // Task 6 comes here, as would any number outside 0 to 5. The middle star is larger and
            // higher than the other two.
            default:
                for (int i = 0; i < 3; i++)
                {
                    float x = 30 + i * 36, y = i == 1 ? 50 : 74;
                    using var s = Shapes.Star(x, y, i == 1 ? 30 : 24, 0.5f, 0.1f);
                    Paint.Glossy(c, s, Gold, 50f, 3f);
                }
                break;
        }
    }

    private static void PaintDisco(SKCanvas c, float cx, float cy, float r)
    {
        using var ball = Shapes.Circle(cx, cy, r);
        Paint.Glossy(c, ball, new SKColor(0xB0, 0x7C, 0xF8), r * 2f, r * 0.1f);
        // Line width follows the ball but does not fall under 1.5 px. The balls used here, with
        // radii 30 and 46, get 1.8 and 2.76; the limit takes over below a radius of 25.
        using var grid = Paint.Stroke(new SKColor(255, 255, 255, 120), Math.Max(1.5f, r * 0.06f));
        c.Save();
        // The grid lines run the full width and height of the square around the ball, so without
        // the clip they would stick out past its edge. Restore lifts the clip again.
        c.ClipPath(ball);
        for (int i = -2; i <= 2; i++)
        {
            c.DrawLine(cx + i * r * 0.4f, cy - r, cx + i * r * 0.4f, cy + r, grid);
            c.DrawLine(cx - r, cy + i * r * 0.4f, cx + r, cy + i * r * 0.4f, grid);
        }
        c.Restore();
    }

    private static void PaintRocket(SKCanvas c)
    {
        c.Save();
        // The rocket is built upright and then turned about the sprite's centre, so its nose
        // points to the upper right. The coordinates below are those before the turn, and the
        // window and flame must be drawn before Restore to turn with it.
        c.RotateDegrees(45, 66, 66);
        using var body = new SKPath();
        body.MoveTo(66, 14);
        body.CubicTo(88, 34, 88, 80, 80, 100);
        body.LineTo(52, 100);
        body.CubicTo(44, 80, 44, 34, 66, 14);
        body.Close();
        Paint.Glossy(c, body, new SKColor(0xF0, 0x4A, 0x4A), 86f, 4f);
        using var window = Shapes.Circle(66, 52, 10);
        Paint.Glossy(c, window, new SKColor(0x9C, 0xE0, 0xFF), 20f, 3f, shadow: false);
        using var flame = Paint.Fill(new SKColor(0xFF, 0xB4, 0x2E));
        // The flame starts at y = 96, 4 px above the rocket's base, so no gap opens between the
        // two.
        c.DrawOval(66, 110, 10, 14, flame);
        c.Restore();
    }
}
