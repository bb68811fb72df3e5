/*
 * Draws the round Tumbo figures, the clown fish and a puff of cloud, and registers them by name
 * with the atlas builder. One method paints every figure, from the small looks to the big one and
 * the mission icons; the caller chooses size, colour and a look number that selects the headwear.
 * Figures are laid out on a 112 unit grid and scaled, while fish and puff use fixed coordinates.
 * Parts are painted from back to front, and nothing is remembered between calls.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the creatures that fly to their counters: the Tumbo figures in their looks, the big figure and the
/// clown fish. Each is a round, outlined character that reads at the size of a mission icon.
/// </summary>
internal static class CreaturePainter
{
    private const int Size = TilePainter.TileSize;

    /// <summary>How many looks a small Tumbo figure has.</summary>
    public const int TumboLooks = 3;

    /// <summary>
    /// Two digits always, so look 0 is "ingame_icon_s_tumbo00" and doesn't collide with
    /// TumboRowName, which has no number.
    /// </summary>
    public static string TumboName(int look) => "ingame_icon_s_tumbo" + look.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public const string TumboBigName = "ingame_icon_s_tumbobig";
    /// <summary>The figure row's own sprite: the first look, as the figures show elsewhere (tutorials, lists).</summary>
    public const string TumboRowName = "ingame_icon_s_tumbo";
    /// <summary>The puff a figure leaves as it pops out of its cell.</summary>
    public const string PopOutPuffName = "fx_tumbo_puff";
    public const string ClownFishName = "ingame_icon_s_clownfish";

    /// <summary>
    /// One body colour per look, so it needs at least TumboLooks entries. Entry 0 also colours the
    /// row sprite and the mission icon.
    /// </summary>
    private static readonly SKColor[] s_tumboColors =
    {
        new(0xF2, 0x8C, 0x3A), new(0x5C, 0xB8, 0xE6), new(0xB0, 0x7C, 0xE8),
    };

    public static void Register(AtlasBuilder b)
    {
        for (int i = 0; i < TumboLooks; i++)
        {
            // The copy gives each callback its own look. With the shared loop variable, a callback
            // run later would index the colours with 3, one past the end.
            int look = i;
            b.Add(TumboName(look), Size, Size, c => PaintTumbo(c, Size, s_tumboColors[look], look));
        }
        // Look 3 has no case of its own and falls to the default, the crown. The colour is
        // repeated for the mission icon below, so the two should change together.
        b.Add(TumboBigName, Size * 2, Size * 2, c => PaintTumbo(c, Size * 2, new SKColor(0xE8, 0x5A, 0x6A), 3));
        b.Add(ClownFishName, Size, Size, PaintClownFish);
        b.Add(TumboRowName, Size, Size, c => PaintTumbo(c, Size, s_tumboColors[0], 0));
        b.Add("mission_icon_tumbo", ItemPainter.MissionSize, ItemPainter.MissionSize, c => PaintTumbo(c, ItemPainter.MissionSize, s_tumboColors[0], 0));
        b.Add("mission_icon_tumbobig", ItemPainter.MissionSize, ItemPainter.MissionSize,
            c => PaintTumbo(c, ItemPainter.MissionSize, new SKColor(0xE8, 0x5A, 0x6A), 3));
        b.Add(PopOutPuffName, 96, 96, PaintPuff);
    }

    /// <summary>A soft white cloud of round puffs.</summary>
    private static void PaintPuff(SKCanvas c)
    {
        using var fill = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xD8));
        using var rim = Paint.Stroke(new SKColor(0xD8, 0xE4, 0xF0, 0xC0), 3f);
        (float X, float Y, float R)[] puffs = [(30f, 56f, 20f), (50f, 40f, 24f), (70f, 56f, 20f), (48f, 64f, 22f)];
        // All rims are drawn before any fill. The fills then cover the rims where circles overlap,
        // so the four read as one cloud with an outer edge; drawing circle by circle would leave
        // lines inside it.
        foreach ((float x, float y, float r) in puffs)
            c.DrawCircle(x, y, r, rim);
        foreach ((float x, float y, float r) in puffs)
            c.DrawCircle(x, y, r, fill);
    }

    /// <summary>A round figure with ears, a face and, by look, a tuft, a cap or a bow.</summary>
    private static void PaintTumbo(SKCanvas c, int size, SKColor body, int look)
    {
        // Every coordinate and stroke width is multiplied by this, so the outline keeps its
        // proportion: 4 units at size 112, 8 at size 224.
        float s = size / 112f;
        using var outline = Paint.Stroke(Paint.Shade(body, 0.45f), 4f * s);
        using var fill = Paint.Fill(body);
        using var belly = Paint.Fill(Paint.Lighten(body, 0.55f));
        using var dark = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
        using var white = Paint.Fill(SKColors.White);
        using var cheek = Paint.Fill(new SKColor(0xFF, 0x8A, 0x9A, 0xC0));
        // ears
        foreach (float ex in new[] { 30f, 82f })
        {
            // The ears come before the body, whose oval covers their lower part and makes them
            // look attached.
            c.DrawCircle(ex * s, 28f * s, 14f * s, fill);
            c.DrawCircle(ex * s, 28f * s, 14f * s, outline);
        }
        var bodyRect = new SKRect(14f * s, 22f * s, 98f * s, 104f * s);
        // The path exists only for the shadow, which takes a path; the body itself is drawn from
        // the rectangle.
        using (var path = new SKPath())
        {
            path.AddOval(bodyRect);
            Paint.Shadow(c, path, 3f * s, 4f * s, 70);
        }
        c.DrawOval(bodyRect, fill);
        c.DrawOval(new SKRect(32f * s, 62f * s, 80f * s, 102f * s), belly);
        // Comes after the belly, so that the belly's fill cannot paint over the body's edge.
        c.DrawOval(bodyRect, outline);
        // face
        c.DrawCircle(42f * s, 56f * s, 8f * s, white);
        c.DrawCircle(70f * s, 56f * s, 8f * s, white);
        // The pupils sit 1 unit right of and below the whites, which gives the figure its gaze.
        c.DrawCircle(43f * s, 57f * s, 4.5f * s, dark);
        c.DrawCircle(71f * s, 57f * s, 4.5f * s, dark);
        c.DrawCircle(32f * s, 70f * s, 6f * s, cheek);
        c.DrawCircle(80f * s, 70f * s, 6f * s, cheek);
        using (var mouth = new SKPath())
        {
            mouth.MoveTo(48f * s, 72f * s);
            // A quadratic curve only goes halfway to its control point: with ends at 72 and
            // control at 82, the smile's lowest point is 77.
            mouth.QuadTo(56f * s, 82f * s, 64f * s, 72f * s);
            using var line = Paint.Stroke(new SKColor(0x2A, 0x1E, 0x1A), 3f * s);
            c.DrawPath(mouth, line);
        }
        // Numbers outside 0 to 2 get the crown, so a further small look needs its own case here
        // besides a colour and a higher TumboLooks.
        switch (look)
        {
            case 0: // tuft
                using (var tuft = new SKPath())
                {
                    // The path stays open: filling closes it implicitly, but the outline leaves
                    // the base free, so the tuft grows out of the head without a line.
                    tuft.MoveTo(50f * s, 24f * s);
                    tuft.QuadTo(56f * s, 4f * s, 64f * s, 22f * s);
                    c.DrawPath(tuft, fill);
                    c.DrawPath(tuft, outline);
                }
                break;
            case 1: // cap
                using (var cap = Paint.Fill(new SKColor(0xF5, 0xD0, 0x3C)))
                {
                    var r = new SKRect(30f * s, 14f * s, 82f * s, 40f * s);
                    // With the centre included, the upper half arc becomes a closed shape whose
                    // straight lower edge lies at y 27 and is outlined too.
                    c.DrawArc(r, 180f, 180f, true, cap);
                    c.DrawArc(r, 180f, 180f, true, outline);
                }
                break;
            case 2: // bow
                using (var bow = Paint.Fill(new SKColor(0xFF, 0x5C, 0x8A)))
                {
                    // The two loops touch at x 84, and the small circle centred there forms the
                    // knot over the join.
                    c.DrawOval(new SKRect(66f * s, 18f * s, 84f * s, 32f * s), bow);
                    c.DrawOval(new SKRect(84f * s, 18f * s, 102f * s, 32f * s), bow);
                    c.DrawCircle(84f * s, 25f * s, 5f * s, bow);
                }
                break;
            default: // crown of the big figure
                using (var crown = Paint.Fill(new SKColor(0xFF, 0xD2, 0x3F)))
                using (var path = new SKPath())
                {
                    // Three spikes with the middle one highest, at y 2 against 6. The base at 26
                    // lies below the top of the head at 22, so no gap shows.
                    path.MoveTo(34f * s, 26f * s);
                    path.LineTo(40f * s, 6f * s);
                    path.LineTo(50f * s, 18f * s);
                    path.LineTo(56f * s, 2f * s);
                    path.LineTo(62f * s, 18f * s);
                    path.LineTo(72f * s, 6f * s);
                    path.LineTo(78f * s, 26f * s);
                    path.Close();
                    c.DrawPath(path, crown);
                    c.DrawPath(path, outline);
                }
                break;
        }
    }

    /// <summary>An orange fish with white bands, facing right.</summary>
    internal static void PaintClownFish(SKCanvas c)
    {
        // The coordinates are not scaled, so a caller with a canvas of another size has to scale
        // it first.
        var orange = new SKColor(0xFF, 0x7A, 0x1E);
        using var fill = Paint.Fill(orange);
        using var outline = Paint.Stroke(new SKColor(0x3A, 0x1C, 0x10), 4f);
        using var band = Paint.Fill(SKColors.White);
        using var dark = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
        using var tail = new SKPath();
        // The tail's tip at x 26 lies inside the body, which begins at 18 and is painted over it,
        // hiding the join.
        tail.MoveTo(26f, 56f);
        tail.LineTo(6f, 36f);
        tail.LineTo(6f, 76f);
        tail.Close();
        c.DrawPath(tail, fill);
        c.DrawPath(tail, outline);
        var body = new SKRect(18f, 30f, 104f, 82f);
        c.DrawOval(body, fill);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddOval(body);
            // The bands are plain rectangles from y 26 to 86, taller than the body at 30 to 82.
            // The clip gives them the curve of the oval.
            c.ClipPath(clip, antialias: true);
        }
        c.DrawRect(new SKRect(40f, 26f, 50f, 86f), band);
        c.DrawRect(new SKRect(68f, 26f, 78f, 86f), band);
        c.Restore();
        // Drawn after Restore, because the clip would cut off the outer half of the stroke, and
        // after the bands, which would cover its inner half.
        c.DrawOval(body, outline);
        c.DrawCircle(88f, 50f, 6f, band);
        c.DrawCircle(89f, 50f, 3.5f, dark);
    }
}
