using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Drawing helpers shared by the painters: glossy bodies, outlines, shadows, colour shades.</summary>
internal static class Paint
{
    public static SKColor Shade(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[] positions) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp);

    /// <summary>A soft shadow of the path, moved down by dy.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur, byte alpha)
    {
        using var p = Fill(new SKColor(0, 0, 0, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// A glossy candy body: dark outline, a top-lit gradient, a darker rim at the bottom, and a bright gloss in
    /// the upper part. <paramref name="size"/> is the body's height, which sets every thickness.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor color, float size, float outline = 0f, bool shadow = true)
    {
        SKRect b = path.Bounds;
        float ow = outline > 0f ? outline : size * 0.055f;
        if (shadow)
            Shadow(c, path, size * 0.045f, size * 0.03f, 110);

        using (var stroke = Stroke(Shade(color, 0.42f), ow))
            c.DrawPath(path, stroke);

        using (var body = Fill(color))
        {
            body.Shader = Vertical(b.Top, b.Bottom,
                new[] { Lighten(color, 0.45f), Lighten(color, 0.12f), color, Shade(color, 0.78f) },
                new[] { 0f, 0.35f, 0.7f, 1f });
            c.DrawPath(path, body);
        }

        // Darker crescent along the bottom: the body minus itself lifted, blurred.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        c.SaveLayer();
        using (var dark = Fill(new SKColor(0, 0, 0, 0)))
        {
            dark.Color = Shade(color, 0.55f).WithAlpha(150);
            c.DrawPath(path, dark);
            using var cut = Fill(SKColors.Black);
            cut.BlendMode = SKBlendMode.DstOut;
            cut.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.04f);
            c.Save();
            c.Translate(0, -size * 0.09f);
            c.DrawPath(path, cut);
            c.Restore();
        }
        c.Restore();

        // Gloss: a bright cap on the upper part, fading downward.
        using (var gloss = Fill(SKColors.White))
        {
            float gx = b.MidX, gy = b.Top + b.Height * 0.3f;
            var oval = new SKRect(gx - b.Width * 0.36f, b.Top + b.Height * 0.06f, gx + b.Width * 0.36f, gy + b.Height * 0.12f);
            gloss.Shader = Vertical(oval.Top, oval.Bottom, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 20));
            c.DrawOval(oval, gloss);
        }
        // A small sharp glint.
        using (var glint = Fill(new SKColor(255, 255, 255, 235)))
        {
            glint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.012f);
            c.DrawOval(new SKRect(b.Left + b.Width * 0.2f, b.Top + b.Height * 0.16f, b.Left + b.Width * 0.33f, b.Top + b.Height * 0.26f), glint);
        }
        c.Restore();
    }
}
