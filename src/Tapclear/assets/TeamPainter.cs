/*
 * Draws the team screens' sprites as vector shapes and hands them to an AtlasBuilder under fixed
 * names. Register is the entry point: it pairs each name with a size and a painting callback, and
 * the same names serve as lookup keys through the constants, Grades and Medal. Each painter works
 * in the literal pixel coordinates of the size registered for it, so size and painter must change
 * together. Layers go from back to front, and one painter, PaintRow, serves the member rows, the
 * chat bubbles and the heart card with different colours.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the team screens' sprites: the text field and its pencil, the empty emblem slot, the three grade marks
/// (member, co-leader, leader), the gold, silver and bronze medals and the member rows of the player and of others.
/// </summary>
internal static class TeamPainter
{
    public const string InputBox = "team_input_box";
    public const string Pencil = "team_icon_pencil";
    public const string EmptySlot = "team_icon_slot_empty";
    public const string GradeMember = "team_grade_member";
    public const string GradeCoLeader = "team_grade_coleader";
    public const string GradeLeader = "team_grade_leader";
    /// <summary>
    /// The number endings run opposite ways: the player's own row is 02 and the others' 01, while
    /// the player's own profile frame below is 01 and the others' 02.
    /// </summary>
    public const string RowMyself = "team_frame_box02";
    public const string RowOther = "team_frame_box01";
    public const string ProfileFrameMyself = "rank_frame_profile01";
    public const string ProfileFrameOther = "rank_frame_profile02";
    public const string BubbleMyself = "team_chat_bubble_me";
    public const string BubbleOther = "team_chat_bubble_other";
    public const string HeartCard = "team_chat_heart_card";

    /// <summary>
    /// Ordered from the lowest grade to the highest, so index 0 is the member and index 2 the
    /// leader; reordering changes which mark an index picks.
    /// </summary>
    public static readonly string[] Grades = [GradeMember, GradeCoLeader, GradeLeader];

    /// <summary>
    /// The 0 is a fixed character and not padding, so place 1 gives "team_icon_rank01". Register
    /// adds places 1 to 3 only.
    /// </summary>
    public static string Medal(int place) => "team_icon_rank0" + place.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static readonly SKColor Ink = new(0x36, 0x29, 0x5C);

    public static void Register(AtlasBuilder b)
    {
        // The corners of the box end 4 + 24 = 28 pixels from the top and left and 96 − 66 = 30
        // from the bottom, within the 30 passed here. Check that number whenever a radius or an
        // inset changes.
        b.AddSliced(InputBox, 96, 96, 30, PaintInputBox);
        b.Add(Pencil, 64, 64, PaintPencil);
        b.Add(EmptySlot, 128, 128, PaintEmptySlot);
        b.Add(GradeMember, 72, 72, PaintMember);
        b.Add(GradeCoLeader, 72, 72, c => PaintStarMark(c, new SKColor(0xC8, 0xD2, 0xE0)));
        b.Add(GradeLeader, 72, 72, PaintCrown);
        // Gold, silver, bronze: the position in this array plus one is the place in the sprite
        // name and the digit on the disc.
        SKColor[] medals = [new(0xFF, 0xC8, 0x2E), new(0xC8, 0xD0, 0xDC), new(0xD8, 0x8A, 0x4A)];
        for (int i = 0; i < medals.Length; i++)
        {
            // Place and colour are declared inside the loop so that each callback captures its own
            // pair. Capturing i would share one variable, which is 3 once the loop has ended.
            int place = i + 1;
            SKColor colour = medals[i];
            b.Add(Medal(place), 96, 96, c => PaintMedal(c, colour, place));
        }
        // In PaintRow the bottom corners end at 90 − 26 = 64, which is exactly 32 pixels from the
        // lower edge, so a larger radius there needs a larger number here.
        b.AddSliced(RowMyself, 96, 96, 32, c => PaintRow(c, new SKColor(0xFF, 0xE8, 0xB0), new SKColor(0xE8, 0xA8, 0x3A)));
        b.AddSliced(RowOther, 96, 96, 32, c => PaintRow(c, new SKColor(0xFF, 0xFA, 0xEE), new SKColor(0xC8, 0xB8, 0x9A)));
        b.Add(ProfileFrameMyself, 128, 128, c => PaintProfileFrame(c, new SKColor(0xFF, 0xC8, 0x2E)));
        b.Add(ProfileFrameOther, 128, 128, c => PaintProfileFrame(c, new SKColor(0x6C, 0x9C, 0xE8)));
        b.AddSliced(BubbleMyself, 96, 96, 34, c => PaintRow(c, new SKColor(0xD4, 0xF5, 0xB8), new SKColor(0x7C, 0xC0, 0x54)));
        b.AddSliced(BubbleOther, 96, 96, 34, c => PaintRow(c, SKColors.White, new SKColor(0xB0, 0xBC, 0xD8)));
        b.AddSliced(HeartCard, 96, 96, 34, c => PaintRow(c, new SKColor(0xFF, 0xE4, 0xEC), new SKColor(0xE8, 0x7A, 0x9A)));
    }

    private static void PaintInputBox(SKCanvas c)
    {
        using var shadow = Paint.Fill(new SKColor(0x20, 0x18, 0x40, 60));
        c.DrawRoundRect(new SKRect(4, 8, 92, 94), 24, 24, shadow);
        using var body = Paint.Fill(SKColors.White);
        // With a shader set, the paint's own colour supplies only its alpha, so the opaque white
        // above keeps the gradient opaque.
        body.Shader = Paint.Vertical(4, 90, new SKColor(0xF2, 0xF0, 0xFA), SKColors.White);
        c.DrawRoundRect(new SKRect(4, 4, 92, 90), 24, 24, body);
        using var edge = Paint.Stroke(new SKColor(0x9A, 0x90, 0xC8), 4f);
        // A 4-pixel stroke reaches 2 pixels to each side, so a rectangle inset by 2 with a radius
        // smaller by 2 puts the stroke's outer side exactly on the body's outline.
        c.DrawRoundRect(new SKRect(6, 6, 90, 88), 22, 22, edge);
    }

    private static void PaintPencil(SKCanvas c)
    {
        c.Save();
        // The pencil is laid out upright and turned 45° clockwise about the sprite's middle, which
        // brings the point to the lower left and the eraser to the upper right. The Restore at the
        // end undoes the turn for whatever is drawn next.
        c.RotateDegrees(45f, 32, 32);
        using var wood = Paint.Fill(new SKColor(0xFF, 0xC0, 0x3A));
        c.DrawRect(new SKRect(24, 8, 40, 44), wood);
        using var stripe = Paint.Fill(new SKColor(0xE0, 0x8E, 0x1A));
        c.DrawRect(new SKRect(31, 8, 33, 44), stripe);
        using var eraser = Paint.Fill(new SKColor(0xF0, 0x7A, 0x8A));
        c.DrawRoundRect(new SKRect(24, 2, 40, 10), 3, 3, eraser);
        using var tipWood = Paint.Fill(new SKColor(0xF6, 0xD9, 0xA8));
        using var tip = new SKPath();
        tip.MoveTo(24, 44);
        tip.LineTo(40, 44);
        tip.LineTo(32, 60);
        tip.Close();
        c.DrawPath(tip, tipWood);
        using var lead = Paint.Fill(Ink);
        // The dot ends at y = 60, where the wooden cone ends, but is wider than the cone at that
        // height, which gives a blunt tip.
        c.DrawCircle(32, 57, 3, lead);
        c.Restore();
    }

    private static void PaintEmptySlot(SKCanvas c)
    {
        using var fill = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 90));
        c.DrawRoundRect(new SKRect(8, 8, 120, 120), 26, 26, fill);
        using var dash = Paint.Stroke(new SKColor(0x9A, 0x90, 0xC8), 5f);
        // Dashes of 14 pixels with gaps of 9, measured along the outline.
        dash.PathEffect = SKPathEffect.CreateDash([14f, 9f], 0f);
        c.DrawRoundRect(new SKRect(10, 10, 118, 118), 24, 24, dash);
        using var plus = Paint.Stroke(new SKColor(0x9A, 0x90, 0xC8), 9f);
        // Round caps add half the stroke width at each end, so each 48-pixel bar comes out 57
        // pixels long.
        plus.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(64, 40, 64, 88, plus);
        c.DrawLine(40, 64, 88, 64, plus);
    }

    private static void PaintMember(SKCanvas c)
    {
        using SKPath badge = Shapes.Circle(36, 36, 28);
        Paint.Glossy(c, badge, new SKColor(0x6C, 0xB4, 0xE8), 72f, 3f);
        using var head = Paint.Fill(SKColors.White);
        c.DrawCircle(36, 28, 9, head);
        // Starts at y = 39, two pixels below the head's lower edge at 28 + 9 = 37, so that the
        // badge colour separates head and shoulders.
        c.DrawRoundRect(new SKRect(22, 39, 50, 54), 8, 8, head);
    }

    private static void PaintStarMark(SKCanvas c, SKColor colour)
    {
        using SKPath star = Shapes.Star(36, 38, 32, 0.5f, 0.12f);
        Paint.Glossy(c, star, colour, 72f, 3f);
    }

    /// <summary>
    /// The five upper corners mirror each other about x = 36, the middle of the 72-pixel sprite,
    /// and the gem sits on the same axis.
    /// </summary>
    private static void PaintCrown(SKCanvas c)
    {
        using var crown = new SKPath();
        crown.MoveTo(8, 58);
        crown.LineTo(8, 22);
        crown.LineTo(22, 38);
        crown.LineTo(36, 12);
        crown.LineTo(50, 38);
        crown.LineTo(64, 22);
        crown.LineTo(64, 58);
        crown.Close();
        Paint.Glossy(c, crown, new SKColor(0xFF, 0xC8, 0x2E), 72f, 3f);
        using var gem = Paint.Fill(new SKColor(0xE8, 0x3A, 0x5A));
        c.DrawCircle(36, 46, 6, gem);
    }

    /// <summary>
    /// The ribbons come first because the disc has to cover their lower ends: the corner (24, 40)
    /// is about 31 pixels from the disc's centre, just inside its radius of 32. Moving or shrinking
    /// the disc would bare those ends.
    /// </summary>
    private static void PaintMedal(SKCanvas c, SKColor colour, int place)
    {
        using var ribbon = Paint.Fill(new SKColor(0x3C, 0x6C, 0xD8));
        using var left = new SKPath();
        left.MoveTo(30, 4);
        left.LineTo(46, 4);
        left.LineTo(40, 44);
        left.LineTo(24, 40);
        left.Close();
        c.DrawPath(left, ribbon);
        using var right = new SKPath();
        right.MoveTo(50, 4);
        right.LineTo(66, 4);
        right.LineTo(72, 40);
        right.LineTo(56, 44);
        right.Close();
        using var ribbon2 = Paint.Fill(new SKColor(0xE8, 0x4A, 0x4A));
        c.DrawPath(right, ribbon2);
        using SKPath disc = Shapes.Circle(48, 60, 32);
        Paint.Glossy(c, disc, colour, 96f, 4f);
        using var ring = Paint.Stroke(Paint.Lighten(colour, 0.5f), 3f);
        c.DrawCircle(48, 60, 24, ring);
        using var digit = new SKFont(SKTypeface.Default, 34f) { Embolden = true };
        using var ink = Paint.Fill(Paint.Shade(colour, 0.45f));
        string text = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = digit.MeasureText(text);
        // Subtracting half the measured width centres the digit on x = 48 whatever its glyph's
        // width; a 20-pixel digit starts at x = 38. The 72 is the baseline, 12 pixels below the
        // disc's centre.
        c.DrawText(text, 48 - w / 2f, 72, digit, ink);
    }

    /// <summary>A ring around a profile picture, open in the middle.</summary>
    private static void PaintProfileFrame(SKCanvas c, SKColor colour)
    {
        using var ring = Paint.Stroke(colour, 12f);
        // The 12-pixel stroke covers 2 to 14 pixels from each side, leaving an opening of 100 by
        // 100 pixels for the picture.
        c.DrawRoundRect(new SKRect(8, 8, 120, 120), 24, 24, ring);
        using var edge = Paint.Stroke(Paint.Shade(colour, 0.6f), 3f);
        // Centred on the ring's outer side, this darker line covers 0.5 to 3.5 pixels from the
        // sprite's edge, so it stays inside the 128 pixels.
        c.DrawRoundRect(new SKRect(2, 2, 126, 126), 28, 28, edge);
    }

    /// <summary>
    /// The shadow shares the body's width but lies 4 pixels lower, so the opaque body leaves only a
    /// strip of it at the bottom. The edge stroke is inset by 2, half its width, to end flush with
    /// the body.
    /// </summary>
    private static void PaintRow(SKCanvas c, SKColor body, SKColor edge)
    {
        using var shadow = Paint.Fill(new SKColor(0x30, 0x20, 0x10, 50));
        c.DrawRoundRect(new SKRect(3, 7, 93, 94), 26, 26, shadow);
        using var fill = Paint.Fill(body);
        fill.Shader = Paint.Vertical(3, 90, Paint.Lighten(body, 0.4f), body);
        c.DrawRoundRect(new SKRect(3, 3, 93, 90), 26, 26, fill);
        using var line = Paint.Stroke(edge, 4f);
        c.DrawRoundRect(new SKRect(5, 5, 91, 88), 24, 24, line);
    }
}
