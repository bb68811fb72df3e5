using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the looks of the board's play: the booster glow and shadows, the rocket head, and the particle
/// sprites of tile bursts in the six colours, rocket trails and bomb blasts. Particle sprites are soft white
/// or colour shapes on transparency so that the particle colour and alpha can tint them.
/// </summary>
internal static class PlayFxPainter
{
    public const string BoosterGlow = "ingame_booster_glow";
    public const string BoosterShadow = "ingame_booster_shadow";
    public const string RocketHead = "ingame_rocket_head";
    public const string TrailFlame = "fx_trail_flame";
    public const string TrailSmoke = "fx_trail_smoke";
    public const string BlastFlash = "fx_blast_flash";
    public const string BlastRing = "fx_blast_ring";
    public const string BlastDebris = "fx_blast_debris";
    public const string Sparkle = "fx_sparkle";

    public static string DiscoShadowName(int color) => "ingame_disco_shadow_" + TilePainter.ColorNames[color];

    public static string DiscoGlowName(int color) => "ingame_disco_glow_" + TilePainter.ColorNames[color];

    /// <summary>A shard of a burst tile of the colour.</summary>
    public static string ShardName(int color) => "fx_shard_" + TilePainter.ColorNames[color];

    public static void Register(AtlasBuilder b)
    {
        b.Add(BoosterGlow, 96, 96, c => SoftDisc(c, 96, new SKColor(0xFF, 0xE2, 0x6A), 0.5f));
        b.Add(BoosterShadow, 64, 24, c => SoftOval(c, 64, 24, new SKColor(0, 0, 0, 120)));
        b.Add(RocketHead, 72, 48, PaintRocketHead);
        b.Add(TrailFlame, 32, 32, c => SoftDisc(c, 32, SKColors.White, 0.15f));
        b.Add(TrailSmoke, 32, 32, c => SoftDisc(c, 32, new SKColor(255, 255, 255, 150), 0.45f));
        b.Add(BlastFlash, 64, 64, c => SoftDisc(c, 64, SKColors.White, 0.05f));
        b.Add(BlastRing, 96, 96, PaintRing);
        b.Add(BlastDebris, 24, 24, PaintDebris);
        b.Add(Sparkle, 32, 32, PaintSparkle);
        for (int i = 0; i < 6; i++)
        {
            int color = i;
            SKColor col = TilePainter.Colors[color];
            b.Add(DiscoShadowName(color), 64, 24, c => SoftOval(c, 64, 24, Paint.Shade(col, 0.4f).WithAlpha(130)));
            b.Add(DiscoGlowName(color), 96, 96, c => SoftDisc(c, 96, Paint.Lighten(col, 0.3f).WithAlpha(150), 0.55f));
            b.Add(ShardName(color), 28, 28, c => PaintShard(c, col));
        }
    }

    /// <summary>A disc that is full in the middle and fades to nothing at its edge; hard = share of the radius kept full.</summary>
    private static void SoftDisc(SKCanvas c, int size, SKColor color, float hard)
    {
        float m = size / 2f;
        using var p = Paint.Fill(color);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m,
            new[] { color, color, color.WithAlpha(0) }, new[] { 0f, hard, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(m, m, m, p);
    }

    private static void SoftOval(SKCanvas c, int w, int h, SKColor color)
    {
        using var p = Paint.Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.18f);
        c.DrawOval(new SKRect(w * 0.12f, h * 0.2f, w * 0.88f, h * 0.8f), p);
    }

    private static void PaintRocketHead(SKCanvas c)
    {
        using (var flame = Paint.Fill(new SKColor(0xFF, 0x9A, 0x20, 230)))
        {
            flame.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawOval(new SKRect(2, 16, 26, 32), flame);
        }
        TilePainter.PaintRocket(c, 14f, 24f, 1f, shadow: false);
    }

    private static void PaintRing(SKCanvas c)
    {
        using var p = Paint.Stroke(new SKColor(255, 255, 255, 230), 7f);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
        c.DrawCircle(48, 48, 38, p);
    }

    private static void PaintDebris(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(12, 2);
        path.LineTo(22, 10);
        path.LineTo(16, 22);
        path.LineTo(4, 18);
        path.LineTo(3, 7);
        path.Close();
        using (var p = Paint.Fill(new SKColor(0xFF, 0xC8, 0x50)))
            c.DrawPath(path, p);
        using (var st = Paint.Stroke(new SKColor(0x70, 0x30, 0x10), 2f))
            c.DrawPath(path, st);
    }

    private static void PaintSparkle(SKCanvas c)
    {
        using SKPath star = Shapes.Star(16f, 16f, 15f, 0.28f, 0.05f);
        using var p = Paint.Fill(SKColors.White);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1f);
        c.DrawPath(star, p);
    }

    /// <summary>A small glossy shard in the tile colour.</summary>
    private static void PaintShard(SKCanvas c, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(14, 2);
        path.LineTo(25, 12);
        path.LineTo(18, 26);
        path.LineTo(5, 22);
        path.LineTo(3, 9);
        path.Close();
        Paint.Glossy(c, path, color, 24f, 2f, shadow: false);
    }
}
