/*
 * Draws small near-white and grey sprites in code and hands them to an AtlasBuilder under fixed
 * string keys. Register is the single entry point: each Add call takes a key, a pixel width and
 * height, and a callback that draws in that sprite's own coordinates. The callbacks make and
 * dispose their own paints and paths and share no state, so their order is free, but within a
 * callback later draws cover earlier ones.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Paints the pieces the special tiles throw when they break: all light so the particles tint them.</summary>
internal static class SpecialFxPainter
{
    public const string WoodChip = "fx_wood_chip";
    public const string WaterDrop = "fx_water_drop";
    public const string Petal = "fx_petal";
    public const string Bead = "fx_bead";
    public const string Bolt = "fx_bolt";
    public const string ChocoShard = "fx_choco_shard";
    public const string ArrowHead = "fx_arrow_head";

    /// <summary>
    /// Kept by hand beside Register: a sprite added there needs its constant listed here too, or
    /// code that walks this array will miss it.
    /// </summary>
    public static readonly string[] Names = [WoodChip, WaterDrop, Petal, Bead, Bolt, ChocoShard, ArrowHead];

    public static void Register(AtlasBuilder b)
    {
        b.Add(WoodChip, 28, 28, c =>
        {
            using var p = Shapes.Rounded(new[] { new SKPoint(3, 10), new SKPoint(24, 4), new SKPoint(26, 15), new SKPoint(6, 24) }, 2f);
            using var f = Paint.Fill(new SKColor(0xF2, 0xF2, 0xF2));
            c.DrawPath(p, f);
            using var grain = Paint.Stroke(new SKColor(0xB8, 0xB8, 0xB8), 1.5f);
            c.DrawLine(7, 13, 22, 9, grain);
            c.DrawLine(8, 18, 21, 14, grain);
        });
        b.Add(WaterDrop, 24, 28, c =>
        {
            using var p = Shapes.Drop(12, 15, 11);
            using var f = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 230));
            c.DrawPath(p, f);
            using var hi = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF));
            c.DrawCircle(9, 17, 2.5f, hi);
        });
        b.Add(Petal, 28, 28, c =>
        {
            using var p = new SKPath();
            p.MoveTo(14, 2);
            p.CubicTo(26, 8, 24, 22, 14, 26);
            p.CubicTo(4, 22, 2, 8, 14, 2);
            using var f = Paint.Fill(new SKColor(0xF4, 0xF4, 0xF4));
            c.DrawPath(p, f);
            using var vein = Paint.Stroke(new SKColor(0xC8, 0xC8, 0xC8), 1.2f);
            c.DrawLine(14, 6, 14, 22, vein);
        });
        b.Add(Bead, 24, 24, c =>
        {
            using var f = Paint.Fill(SKColors.White);
            // The highlight sits up and left of the bead's centre. The far rim is about 14.2 from
            // (9, 9), past the gradient radius of 13, so Clamp carries the end grey out to the
            // edge.
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(9, 9), 13, new[] { SKColors.White, new SKColor(0xD0, 0xD0, 0xD0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(12, 12, 10, f);
        });
        b.Add(Bolt, 24, 24, c =>
        {
            using var f = Paint.Fill(new SKColor(0xEE, 0xEE, 0xEE));
            c.DrawRoundRect(new SKRect(3, 8, 21, 16), 2, 2, f);
            using var d = Paint.Fill(new SKColor(0xB0, 0xB0, 0xB0));
            c.DrawCircle(6, 12, 3.5f, d);
        });
        b.Add(ChocoShard, 26, 26, c =>
        {
            using var p = Shapes.Rounded(new[] { new SKPoint(4, 6), new SKPoint(20, 2), new SKPoint(24, 20), new SKPoint(10, 24) }, 1.5f);
            using var f = Paint.Fill(new SKColor(0xEA, 0xEA, 0xEA));
            c.DrawPath(p, f);
            using var edge = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF), 2f);
            c.DrawLine(6, 8, 19, 4, edge);
        });
        b.Add(ArrowHead, 48, 48, c =>
        {
            using var glow = Paint.Fill(SKColors.White);
            // The gradient radius equals the circle's, so alpha reaches 0 exactly at the rim and
            // the glow has no hard edge. The middle stop falls at 0.35 * 24 = 8.4 pixels, with
            // alpha 160.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(24, 24), 24,
                new[] { SKColors.White, new SKColor(255, 255, 255, 160), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(24, 24, 24, glow);
            using var star = Shapes.Star(24, 24, 14, 0.4f, 0.05f);
            using var f = Paint.Fill(SKColors.White);
            c.DrawPath(star, f);
        });
    }
}
