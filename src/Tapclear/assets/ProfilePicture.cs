using SkiaSharp;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>Profile pictures: the decoding of a downloaded picture and the painted default picture.</summary>
public static class ProfilePicture
{
    /// <summary>Largest width or height a decoded picture may have; larger ones are refused.</summary>
    public const int MaxSide = 2048;

    public const int DefaultSize = 128;

    /// <summary>The picture's pixels (JPEG, PNG and the other formats the decoder knows); none when they are not a picture.</summary>
    public static EngineTexture? Decode(byte[] bytes, string name)
    {
        if (bytes.Length == 0)
            return null;
        using var data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0 || codec.Info.Width > MaxSide || codec.Info.Height > MaxSide)
            return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKBitmap? bitmap = SKBitmap.Decode(codec, info);
        if (bitmap == null)
            return null;
        return new EngineTexture(name, info.Width, info.Height, bitmap.Bytes);
    }

    /// <summary>The picture shown while a player has none: a light figure on a soft blue disc.</summary>
    public static EngineTexture PaintDefault()
    {
        var info = new SKImageInfo(DefaultSize, DefaultSize, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float c = DefaultSize / 2f;
            using var disc = new SKPaint { IsAntialias = true };
            disc.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, DefaultSize),
                [new SKColor(0x8f, 0xb8, 0xe8), new SKColor(0x4a, 0x6f, 0xb5)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(c, c, c - 2f, disc);
            using var figure = new SKPaint { IsAntialias = true, Color = new SKColor(0xf2, 0xf6, 0xff) };
            canvas.Save();
            using var clip = new SKPath();
            clip.AddCircle(c, c, c - 2f);
            canvas.ClipPath(clip, antialias: true);
            canvas.DrawCircle(c, DefaultSize * 0.4f, DefaultSize * 0.19f, figure);
            canvas.DrawOval(new SKRect(DefaultSize * 0.18f, DefaultSize * 0.64f, DefaultSize * 0.82f, DefaultSize * 1.2f), figure);
            canvas.Restore();
            using var ring = new SKPaint { IsAntialias = true, IsStroke = true, StrokeWidth = 4f, Color = new SKColor(0xff, 0xff, 0xff, 0xd0) };
            canvas.DrawCircle(c, c, c - 3f, ring);
            canvas.Flush();
        }
        return new EngineTexture("profile_default", DefaultSize, DefaultSize, bitmap.Bytes);
    }
}
