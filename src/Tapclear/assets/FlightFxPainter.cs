/*
 * Paints the five effect sprites of flights and blasts and holds the names they are filed under.
 * Register hands the builder a name, a pixel size and a paint method for each; GameAtlases calls
 * it before it sets any Group, so these sprites fall in the builder's starting group. The paint
 * methods share no state and draw in fixed pixels, so a size in Register and the coordinates in
 * its method must change together.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Names and timings of the board's flight and blast looks.</summary>
public static class BoardFxLooks
{
    public const string ArrowHeadSprite = "ingame_fx_arrow_head";
    public const string ArrowTrailSprite = "ingame_fx_arrow_trail";
    public const string SparkBeamSprite = "ingame_fx_spark_beam";
    public const string GlowSprite = "ingame_fx_glow";
    public const string RingSprite = "ingame_fx_ring";

    /// <summary>Flight time of a mission icon into its counter.</summary>
    public const float MissionFlightTime = 0.55f;
}

/// <summary>
/// Paints the looks of the board's flights and blasts: the move-bonus arrow head and its trail, the spark
/// beam (one cell long along its up axis), a soft glow and a blast ring.
/// </summary>
internal static class FlightFxPainter
{
    public static void Register(AtlasBuilder b)
    {
        b.Add(BoardFxLooks.ArrowHeadSprite, 96, 64, PaintArrowHead);
        b.Add(BoardFxLooks.ArrowTrailSprite, 160, 40, PaintArrowTrail);
        b.Add(BoardFxLooks.SparkBeamSprite, 32, 114, PaintSparkBeam);
        b.Add(BoardFxLooks.GlowSprite, 96, 96, PaintGlow);
        b.Add(BoardFxLooks.RingSprite, 128, 128, PaintRing);
    }

    private static void PaintArrowHead(SKCanvas c)
    {
        using var path = new SKPath();
        // The outline is mirrored about y 32, half of the 64 rows, and points along +x, the way
        // the trail brightens.
        path.MoveTo(92f, 32f);
        path.LineTo(40f, 4f);
        path.LineTo(50f, 24f);
        path.LineTo(6f, 24f);
        path.LineTo(6f, 40f);
        path.LineTo(50f, 40f);
        path.LineTo(40f, 60f);
        path.Close();
        Paint.Shadow(c, path, 3f, 3f, 90);
        using SKPaint fill = Paint.Fill(SKColors.White);
        fill.Shader = Paint.Vertical(4f, 60f, new SKColor(0xFF, 0xF6, 0x9A), new SKColor(0xFF, 0xB0, 0x20));
        c.DrawPath(path, fill);
        using SKPaint edge = Paint.Stroke(new SKColor(0xC0, 0x60, 0x10), 3f);
        c.DrawPath(path, edge);
    }

    private static void PaintArrowTrail(SKCanvas c)
    {
        using SKPaint p = Paint.Fill(SKColors.White);
        // Alpha climbs from 0 at the tail to 200 at the right end, so x 80 has 100. The paint
        // stays opaque because its own alpha would scale the shader's.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 20f), new SKPoint(160f, 20f),
            [new SKColor(0xFF, 0xD0, 0x40, 0), new SKColor(0xFF, 0xE8, 0x80, 200)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(0f, 8f, 160f, 32f), 12f, 12f, p);
        using SKPaint core = Paint.Fill(SKColors.White);
        core.Shader = SKShader.CreateLinearGradient(new SKPoint(40f, 20f), new SKPoint(160f, 20f),
            [new SKColor(0xFF, 0xFF, 0xFF, 0), new SKColor(0xFF, 0xFF, 0xFF, 230)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(40f, 15f, 160f, 25f), 5f, 5f, core);
    }

    private static void PaintSparkBeam(SKCanvas c)
    {
        using SKPaint glow = Paint.Fill(SKColors.White);
        // The shading varies only across the width, so the beam can be stretched or repeated along
        // its length without a seam.
        glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 0f), new SKPoint(32f, 0f),
            [new SKColor(0x9F, 0xC4, 0xFF, 0), new SKColor(0xC8, 0xE0, 0xFF, 210), new SKColor(0x9F, 0xC4, 0xFF, 0)],
            [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0f, 0f, 32f, 114f), glow);
        using SKPaint core = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 240));
        c.DrawRect(new SKRect(13f, 0f, 19f, 114f), core);
    }

    private static void PaintGlow(SKCanvas c)
    {
        using SKPaint p = Paint.Fill(SKColors.White);
        // Alpha reaches 0 exactly at radius 48, the edge of the circle and of the sprite, so no
        // rim shows; the middle stop lies at 0.35 x 48 = 16.8 pixels.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(48f, 48f), 48f,
            [new SKColor(0xFF, 0xFF, 0xFF, 255), new SKColor(0xFF, 0xF0, 0xB0, 140), new SKColor(0xFF, 0xE0, 0x80, 0)],
            [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(48f, 48f, 48f, p);
    }

    private static void PaintRing(SKCanvas c)
    {
        using SKPaint p = Paint.Stroke(new SKColor(0xFF, 0xF4, 0xC0, 230), 10f);
        // The 10 wide stroke on radius 54 covers 49 to 59, which leaves 5 pixels for the blur
        // before the sprite's edge at 64.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
        c.DrawCircle(64f, 64f, 54f, p);
        using SKPaint inner = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 255), 3f);
        c.DrawCircle(64f, 64f, 54f, inner);
    }
}
