using SkiaSharp;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

/// <summary>Draws every sprite of an atlas in a labelled grid, for looking at the painters' work.</summary>
internal static class ContactSheet
{
    public static void Write(Atlas atlas, string path, float zoom = 1f, Func<string, bool>? filter = null, int cols = 12)
    {
        var sprites = atlas.Sprites.Where(s => filter == null || filter(s.Name)).ToList();
        int cell = (int)(150 * zoom), label = 18;
        int rows = (sprites.Count + cols - 1) / cols;
        var info = new SKImageInfo(cols * cell, rows * (cell + label), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x3B, 0x55, 0x8C));
        EngineTexture t = atlas.Texture;
        var srcInfo = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(t.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            src.InstallPixels(srcInfo, handle.AddrOfPinnedObject(), srcInfo.RowBytes);
            using var font = new SKFont(SKTypeface.Default, 10f);
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var checker = new SKPaint { Color = new SKColor(0x33, 0x4A, 0x7A) };
            for (int i = 0; i < sprites.Count; i++)
            {
                AtlasSprite s = sprites[i];
                int x = i % cols * cell, y = i / cols * (cell + label);
                if ((i / cols + i % cols) % 2 == 0)
                    canvas.DrawRect(new SKRect(x, y, x + cell, y + cell + label), checker);
                float scale = Math.Min(zoom, (cell - 8f) / Math.Max(s.Width, s.Height));
                float w = s.Width * scale, h = s.Height * scale;
                var dst = new SKRect(x + (cell - w) / 2f, y + (cell - h) / 2f, x + (cell + w) / 2f, y + (cell + h) / 2f);
                canvas.DrawBitmap(src, new SKRect(s.X, s.Y, s.X + s.Width, s.Y + s.Height), dst);
                canvas.DrawText(s.Name, x + 3, y + cell + 12, SKTextAlign.Left, font, text);
            }
        }
        finally
        {
            handle.Free();
        }
        canvas.Flush();
        using SKData data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>Composes image-number rows the way labels do: second outline, first outline, glyph, each tinted.</summary>
    public static void WriteNumbers(Atlas atlas, string path, string tag, string text)
    {
        var rows = new[]
        {
            (new SKColor(0xFF, 0xE6, 0x4A), new SKColor(0xC0, 0x50, 0x10), new SKColor(0x40, 0x18, 0x08)),
            (SKColors.White, new SKColor(0x20, 0x60, 0xD0), new SKColor(0x0C, 0x20, 0x50)),
            (new SKColor(0x9C, 0xFF, 0x6A), new SKColor(0x1C, 0x7A, 0x20), new SKColor(0x0A, 0x30, 0x0A)),
        };
        var info = new SKImageInfo(1400, 130 * rows.Length + 20, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x6A, 0x9A, 0xE0));
        EngineTexture t = atlas.Texture;
        var srcInfo = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(t.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            src.InstallPixels(srcInfo, handle.AddrOfPinnedObject(), srcInfo.RowBytes);
            for (int r = 0; r < rows.Length; r++)
            {
                float x = 20;
                foreach (char ch in text)
                {
                    AtlasSprite? face = atlas.GetSprite(tag + ch);
                    if (face == null)
                        continue;
                    foreach ((string suffix, SKColor col) in new[] { ("_outline", rows[r].Item3), ("_strok", rows[r].Item2), ("", rows[r].Item1) })
                    {
                        AtlasSprite s = atlas.GetSprite(tag + ch + suffix)!;
                        using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.Modulate) };
                        canvas.DrawBitmap(src, new SKRect(s.X, s.Y, s.X + s.Width, s.Y + s.Height),
                            new SKRect(x, 15 + r * 130, x + s.Width, 15 + r * 130 + s.Height), tint);
                    }
                    x += face.Width - 22;
                }
            }
        }
        finally
        {
            handle.Free();
        }
        canvas.Flush();
        using SKData data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
