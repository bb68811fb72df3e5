/*
 * Draws the jelly, the slime, the slime burst and the flower seed in code and hands each painter
 * to an atlas builder under its sprite name. Register is the way in: it adds the cell-sized
 * sprites directly and passes three of the same painters through Mission, which shrinks the canvas
 * so that a goal icon needs no drawing of its own. The painters use literal coordinates reaching
 * about 106, so they do not follow Size when it changes. Nothing is kept between calls beyond the
 * fixed colours.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>The jelly, the slime (idle and bursting) and the flower seed, with their mission icons.</summary>
internal static class GeneratorTilePainter
{
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    public const string Jelly = "ingame_icon_s_jelly";
    public const string Slime = "ingame_icon_s_slime";
    public const string SlimeBurst = "ingame_icon_s_slime_burst";
    public const string FlowerSeed = "ingame_icon_s_flowerseed";

    private static readonly SKColor JellyPink = new(0xF2, 0x6F, 0xB8);
    private static readonly SKColor SlimeGreen = new(0x7C, 0xD0, 0x3A);
    private static readonly SKColor SeedBrown = new(0xA8, 0x6A, 0x32);

    public static void Register(AtlasBuilder b)
    {
        b.Add(Jelly, Size, Size, PaintJelly);
        b.Add(Slime, Size, Size, PaintSlime);
        b.Add(SlimeBurst, Size, Size, PaintSlimeBurst);
        b.Add(FlowerSeed, Size, Size, PaintFlowerSeed);
        Mission(b, "jelly", PaintJelly);
        Mission(b, "slime", PaintSlime);
        Mission(b, "flowerseed", PaintFlowerSeed);
    }

    /// <summary>
    /// Reuses a cell painter for a smaller icon by scaling the canvas from its top left corner,
    /// then restores it so the scale does not reach later drawing.
    /// </summary>
    private static void Mission(AtlasBuilder b, string name, Action<SKCanvas> paint) =>
        b.Add("mission_icon_" + name, MissionSize, MissionSize, c =>
        {
            c.Save();
            // The cast forces a float division; two ints would truncate the factor to 0 whenever
            // Size is above 80.
            c.Scale(MissionSize / (float)Size);
            paint(c);
            c.Restore();
        });

    /// <summary>A wobbly see-through square of pink jelly with a shine, filling the cell.</summary>
    private static void PaintJelly(SKCanvas c)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(6, 8, 106, 106), 22, 22);
        using (var f = Paint.Fill(JellyPink))
        {
            // The three stops are partly transparent (alpha 230, 210 and 220 out of 255), so
            // whatever lies under the jelly shows through.
            f.Shader = Paint.Vertical(8, 106, Paint.Lighten(JellyPink, 0.45f).WithAlpha(230), JellyPink.WithAlpha(210), Paint.Shade(JellyPink, 0.75f).WithAlpha(220));
            c.DrawPath(path, f);
        }
        using (var st = Paint.Stroke(Paint.Shade(JellyPink, 0.6f), 4f))
            c.DrawPath(path, st);
        using var shine = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 170));
        c.DrawOval(new SKRect(20, 18, 58, 34), shine);
        c.DrawCircle(84, 28, 5, shine);
    }

    /// <summary>
    /// Builds the closed outline shared by the resting and the bursting slime. Squash lowers the
    /// crown while the base stays near y 100: 0 gives a top of 24, 1 gives 24 + 18 = 42. The caller
    /// owns the path and must dispose it.
    /// </summary>
    private static SKPath SlimeBody(float squash)
    {
        var p = new SKPath();
        float top = 24 + squash * 18;
        p.MoveTo(10, 100);
        p.CubicTo(6, 60, 30, top, 56, top);
        p.CubicTo(82, top, 106, 60, 102, 100);
        p.CubicTo(84, 92, 74, 106, 56, 98);
        p.CubicTo(38, 106, 28, 92, 10, 100);
        p.Close();
        return p;
    }

    /// <summary>A green slime blob with two eyes.</summary>
    private static void PaintSlime(SKCanvas c)
    {
        using SKPath body = SlimeBody(0f);
        Paint.Glossy(c, body, SlimeGreen, Size, 4f);
        using var white = Paint.Fill(SKColors.White);
        using var black = Paint.Fill(new SKColor(0x20, 0x30, 0x18));
        c.DrawCircle(42, 58, 9, white);
        c.DrawCircle(70, 58, 9, white);
        c.DrawCircle(44, 60, 4.5f, black);
        c.DrawCircle(72, 60, 4.5f, black);
    }

    /// <summary>The slime flattened and splashing out as it bursts.</summary>
    private static void PaintSlimeBurst(SKCanvas c)
    {
        using SKPath body = SlimeBody(1f);
        Paint.Glossy(c, body, SlimeGreen, Size, 4f, false);
        using var drops = Paint.Fill(Paint.Lighten(SlimeGreen, 0.2f));
        c.DrawCircle(14, 30, 8, drops);
        c.DrawCircle(98, 26, 7, drops);
        c.DrawCircle(56, 14, 6, drops);
        c.DrawCircle(24, 60, 5, drops);
        c.DrawCircle(90, 58, 5, drops);
    }

    /// <summary>A brown seed with a stripe and a small sprout on top.</summary>
    private static void PaintFlowerSeed(SKCanvas c)
    {
        using var seed = new SKPath();
        seed.AddOval(new SKRect(24, 34, 88, 104));
        Paint.Glossy(c, seed, SeedBrown, Size, 4f);
        using (var stripe = Paint.Stroke(Paint.Lighten(SeedBrown, 0.4f), 4f))
            c.DrawLine(56, 42, 56, 96, stripe);
        var leaf = new SKColor(0x4C, 0xB8, 0x44);
        using var stem = Paint.Stroke(Paint.Shade(leaf, 0.7f), 5f);
        c.DrawLine(56, 36, 56, 18, stem);
        using var l = new SKPath();
        // Two leaves mirrored about x 56, each a loop starting and ending at (56, 20). Control
        // points pair up, such as 40 with 72 and 26 with 86, so change both sides together.
        l.MoveTo(56, 20);
        l.CubicTo(40, 4, 26, 14, 30, 22);
        l.CubicTo(40, 28, 50, 26, 56, 20);
        l.MoveTo(56, 20);
        l.CubicTo(72, 4, 86, 14, 82, 22);
        l.CubicTo(72, 28, 62, 26, 56, 20);
        using var lf = Paint.Fill(leaf);
        c.DrawPath(l, lf);
    }
}
