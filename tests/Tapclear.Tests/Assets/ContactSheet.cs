/*
 * Draws an atlas into PNG files for inspection by eye: a grid of sprites, rows of tinted glyphs,
 * or a sample board with a close-up. The three writers share no state and can be called in any
 * order. Each one pins the atlas's pixel array, lets a Skia bitmap point at it, copies sprite
 * rectangles from there onto a sheet, unpins the array in a finally block and encodes the sheet to
 * the given path.
 */
using SkiaSharp;
using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

/// <summary>Draws every sprite of an atlas in a labelled grid, for looking at the painters' work.</summary>
internal static class ContactSheet
{
    /// <summary>
    /// Sprites keep the atlas's order, and a null filter lets them all through. The zoom scales the
    /// cells and caps the sprite scale, but the label strip and its font keep their size.
    /// </summary>
    public static void Write(Atlas atlas, string path, float zoom = 1f, Func<string, bool>? filter = null, int cols = 12)
    {
        var sprites = atlas.Sprites.Where(s => filter == null || filter(s.Name)).ToList();
        int cell = (int)(150 * zoom), label = 18;
        // Rounds up, so a last row that is only partly filled still gets its space: 25 sprites in
        // 12 columns make (25 + 11) / 12 = 3 rows.
        int rows = (sprites.Count + cols - 1) / cols;
        var info = new SKImageInfo(cols * cell, rows * (cell + label), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x3B, 0x55, 0x8C));
        EngineTexture t = atlas.Texture;
        var srcInfo = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = new SKBitmap();
        // Skia keeps a raw address into this array, so the garbage collector must not move it
        // until the last DrawBitmap from src is done.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(t.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            // Makes the bitmap use the pinned memory directly, without a copy, which is why the
            // size, colour type and row length have to match the texture's layout.
            src.InstallPixels(srcInfo, handle.AddrOfPinnedObject(), srcInfo.RowBytes);
            using var font = new SKFont(SKTypeface.Default, 10f);
            using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var checker = new SKPaint { Color = new SKColor(0x33, 0x4A, 0x7A) };
            for (int i = 0; i < sprites.Count; i++)
            {
                AtlasSprite s = sprites[i];
                int x = i % cols * cell, y = i / cols * (cell + label);
                // Shades the cells whose row and column add up to an even number. Sprite 12 of a
                // 12-column sheet is at row 1, column 0, and stays plain.
                if ((i / cols + i % cols) % 2 == 0)
                    canvas.DrawRect(new SKRect(x, y, x + cell, y + cell + label), checker);
                // Shrinks a large sprite until its longer side leaves 4 pixels free at each end,
                // but never enlarges beyond the zoom. At zoom 1 a cell is 150 wide, so a 284-pixel
                // sprite is drawn at 142 / 284 = 0.5 and a 50-pixel one at 1.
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
        // Each row holds the glyph's colour, then the first outline's, then the second's. The
        // drawing loop below takes them from last to first.
        var rows = new[]
        {
            (new SKColor(0xFF, 0xE6, 0x4A), new SKColor(0xC0, 0x50, 0x10), new SKColor(0x40, 0x18, 0x08)),
            (SKColors.White, new SKColor(0x20, 0x60, 0xD0), new SKColor(0x0C, 0x20, 0x50)),
            (new SKColor(0x9C, 0xFF, 0x6A), new SKColor(0x1C, 0x7A, 0x20), new SKColor(0x0A, 0x30, 0x0A)),
        };
        // The width is fixed, so glyphs that run past 1400 pixels are cut off. The height follows
        // the number of colour rows: three give 410.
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
                    // A character without a sprite is skipped and takes up no space.
                    AtlasSprite? face = atlas.GetSprite(tag + ch);
                    if (face == null)
                        continue;
                    // The widest layer goes down first, so that each later one covers its middle
                    // and leaves only a rim showing.
                    foreach ((string suffix, SKColor col) in new[] { ("_outline", rows[r].Item3), ("_strok", rows[r].Item2), ("", rows[r].Item1) })
                    {
                        // Relies on a rule of the atlas: a glyph that has a face also has both
                        // outline sprites.
                        AtlasSprite s = atlas.GetSprite(tag + ch + suffix)!;
                        // Modulate multiplies the sprite's colour and alpha by the tint, so white
                        // parts take on the full tint, darker parts a darker one, and clear parts
                        // stay clear.
                        using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.Modulate) };
                        // The three layers share one top-left corner, so they line up only if
                        // their sprites have the same size and the glyph sits at the same spot in
                        // each.
                        canvas.DrawBitmap(src, new SKRect(s.X, s.Y, s.X + s.Width, s.Y + s.Height),
                            new SKRect(x, 15 + r * 130, x + s.Width, 15 + r * 130 + s.Height), tint);
                    }
                    // Moves on by less than the sprite's width, so neighbouring glyphs overlap by
                    // 22 pixels; a face 70 wide advances by 48.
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

    /// <summary>A sample board: backdrop under the used cells, the outline pieces around them and tiles on top.</summary>
    public static void WriteBoard(Atlas atlas, string path)
    {
        // Nine strings of nine characters, read as map[y][x]; only an X marks a used cell.
        string[] map =
        {
            "..XXXXX..",
            ".XXXXXXX.",
            "XXXXXXXXX",
            "XXX.X.XXX",
            "XXXXXXXXX",
            "XXXX.XXXX",
            "XXXXXXXXX",
            ".XXXXXXX.",
            "..XX.XX..",
        };
        const int cell = 114, pad = 120;
        // The range is tested before the map is read, because the outline pass below asks for
        // cells from -2 to 10 and needs false for those outside.
        bool Used(int x, int y) => x >= 0 && y >= 0 && x < 9 && y < 9 && map[y][x] == 'X';
        var info = new SKImageInfo(9 * cell + 2 * pad, 9 * cell + 2 * pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sheet = new SKBitmap(info);
        using var canvas = new SKCanvas(sheet);
        using (var bg = new SKPaint())
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, info.Height),
                new[] { new SKColor(0x5A, 0xB4, 0xF0), new SKColor(0x2A, 0x6A, 0xC0) }, null, SKShaderTileMode.Clamp);
            canvas.DrawRect(new SKRect(0, 0, info.Width, info.Height), bg);
        }
        EngineTexture t = atlas.Texture;
        var srcInfo = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var src = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(t.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            src.InstallPixels(srcInfo, handle.AddrOfPinnedObject(), srcInfo.RowBytes);
            // A missing sprite stops the drawing with its name in the exception; the finally block
            // still unpins the pixels.
            void Draw(string name, float x, float y)
            {
                AtlasSprite s = atlas.GetSprite(name) ?? throw new InvalidOperationException(name);
                canvas.DrawBitmap(src, new SKRect(s.X, s.Y, s.X + s.Width, s.Y + s.Height), new SKRect(x, y, x + s.Width, y + s.Height));
            }
            // Goes down before the cell frames, so the half-transparent black darkens the gradient
            // and not the frames.
            using (var dark = new SKPaint { Color = new SKColor(0, 0, 0, 128) })
            {
                for (int y = 0; y < 9; y++)
                    for (int x = 0; x < 9; x++)
                        if (Used(x, y))
                            canvas.DrawRect(new SKRect(pad + x * cell, pad + y * cell, pad + (x + 1) * cell, pad + (y + 1) * cell), dark);
            }
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                    if (Used(x, y))
                        Draw((x + y) % 2 == 0 ? "ingame_frame_cell" : "ingame_frame_cell_01", pad + x * cell, pad + y * cell);
            // Weights of the eight neighbours, indexed [dy + 1, dx + 1]. Each is a power of two,
            // so a sum tells exactly which neighbours are used.
            int[,] bits = { { 1, 2, 4 }, { 8, 0, 16 }, { 32, 64, 128 } };
            // Starts one cell outside the board and ends one beyond it, since the outline lies in
            // the unused cells, including those around the edge.
            for (int y = -1; y <= 9; y++)
            {
                for (int x = -1; x <= 9; x++)
                {
                    if (Used(x, y))
                        continue;
                    int value = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                            if ((dx != 0 || dy != 0) && Used(x + dx, y + dy))
                                value += bits[dy + 1, dx + 1];
                    // Quarters run top left, top right, bottom left, bottom right. With only the
                    // cells above and to the left used, value is 2 + 8 = 10: the first three
                    // quarters get a piece and the last gets none.
                    for (int q = 0; q < 4; q++)
                    {
                        string? piece = FrameLinePieces.QuarterSprite(value, q);
                        // Evaluated from left to right in whole numbers, so a quarter in the
                        // second column or row is offset by 114 / 2 = 57 pixels.
                        if (piece != null)
                            Draw(piece, pad + x * cell + (q % 2) * cell / 2, pad + y * cell + (q / 2) * cell / 2);
                    }
                }
            }
            string[] kinds = { "blue", "green", "orange", "purple", "red", "yellow" };
            // The fixed seed gives the same board each time, but the tiles depend on the order of
            // the calls: one more rng call shifts all the tiles after it.
            var rng = new Random(3);
            for (int y = 0; y < 9; y++)
            {
                for (int x = 0; x < 9; x++)
                {
                    if (!Used(x, y))
                        continue;
                    int r = rng.Next(100);
                    // The arms are tried in order, so "< 5" means 3 and 4, two rolls in a hundred.
                    // Rolls from 20 to 99 give a plain tile.
                    string name = r switch
                    {
                        < 3 => "ingame_icon_b_rocket_lr",
                        < 5 => "ingame_icon_b_bomb",
                        < 7 => "ingame_icon_b_disco_" + kinds[rng.Next(6)],
                        < 10 => "ingame_icon_s_box0" + rng.Next(3),
                        < 12 => "ingame_icon_s_balloon_" + kinds[rng.Next(6)],
                        < 20 => "ingame_icon_n_" + kinds[rng.Next(6)] + new[] { "_rocket", "_bomb", "_disco" }[rng.Next(3)],
                        _ => "ingame_icon_n_" + kinds[rng.Next(6)],
                    };
                    Draw(name, pad + x * cell + 1, pad + y * cell + 1);
                    // Cages take rolls 96 to 99 and bubbles 93 to 95. Both ranges lie within the
                    // plain tiles' one, so an overlay never covers a box, a balloon or a booster.
                    if (r is >= 96)
                        Draw("ingame_icon_s_cage", pad + x * cell + 1, pad + y * cell + 1);
                    else if (r is >= 93)
                        Draw("ingame_icon_s_bubble", pad + x * cell + 1, pad + y * cell + 1);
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
        // A close-up of the top-left corner of the outline.
        using var zoom = new SKBitmap(new SKImageInfo(900, 600, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var zc = new SKCanvas(zoom))
        {
            // Under this scale the 300 by 200 target below fills the 900 by 600 bitmap, so each
            // sheet pixel is shown three times as large.
            zc.Scale(3f);
            zc.DrawBitmap(sheet, new SKRect(pad + 60, pad - 40, pad + 360, pad + 160), new SKRect(0, 0, 300, 200));
        }
        using SKData zd = zoom.Encode(SKEncodedImageFormat.Png, 100);
        // A null extension strips the old one, so board.png gives board-zoom.png beside it.
        File.WriteAllBytes(Path.ChangeExtension(path, null) + "-zoom.png", zd.ToArray());
    }
}
