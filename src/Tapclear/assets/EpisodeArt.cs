/*
 * Draws episode scenery with vector shapes and serves it as textures. LoadBackground turns a path
 * into an episode number and GetBackground looks that number up in s_backgrounds; on a miss
 * PaintBackground builds a texture from PaintPixels, which runs PaintScene on a fresh bitmap.
 * PaintScene picks a painter by episode number, and the painters share small helpers such as Sky,
 * Water, Cloud and Palm. Scenes are layered in fixed 540 x 960 coordinates, so the order of the
 * draw calls decides what hides what. Random details come from repeatable seeds, which lets a
 * repaint reproduce the same picture.
 */
using System.Collections.Concurrent;
using SkiaSharp;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Paints the scene of each episode: as the full-screen background texture of the level page and the level
/// ("Texture/GameBg/game_bg_01" ...), and as the thumbnails of the episode list. Backgrounds are painted at half
/// the screen's size on first use and kept; a background's pixels the renderer let go after its upload are painted
/// again when next needed.
/// </summary>
public static class EpisodeArt
{
    public const int EpisodeCount = 9;
    /// <summary>
    /// The scene coordinates in the painters are written against this size, many as plain 540 and
    /// 960, so changing the constants alone would not rescale the pictures.
    /// </summary>
    public const int SceneWidth = 540;
    public const int SceneHeight = 960;
    public const string BackgroundFolder = "Texture/GameBg/";
    public const string BackgroundPrefix = "game_bg_";

    /// <summary>
    /// Textures by episode number. Entries are added by GetBackground and not removed in this
    /// class, so callers asking for the same episode share one texture object.
    /// </summary>
    private static readonly ConcurrentDictionary<int, EngineTexture> s_backgrounds = new();

    public static string ThumbnailName(int episode) => "episode_thumb_" + episode.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The painted scene of a texture path "Texture/GameBg/game_bg_NN" (episode NN); none for any other path.</summary>
    public static EngineTexture? LoadBackground(string path)
    {
        string p = ResourceStore.Normalize(path);
        if (!p.StartsWith(BackgroundFolder + BackgroundPrefix, StringComparison.OrdinalIgnoreCase))
            return null;
        string number = p[(BackgroundFolder.Length + BackgroundPrefix.Length)..];
        // NumberStyles.None admits digits only, so an empty rest, a sign or a space fails and
        // gives null. "03" and "3" both mean episode 3, while "10" parses and is then turned away
        // by the range check.
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int episode) ||
            episode < 1 || episode > EpisodeCount)
            return null;
        return GetBackground(episode);
    }

    /// <summary>
    /// Takes the number as it is: the range check lives in LoadBackground, and a number outside 1
    /// to 9 would be painted as the beach and kept under that number. When two threads miss at
    /// once, both may paint, but GetOrAdd stores one texture and returns that one to both.
    /// </summary>
    public static EngineTexture GetBackground(int episode) => s_backgrounds.GetOrAdd(episode, PaintBackground);

    private static EngineTexture PaintBackground(int episode)
    {
        var texture = new EngineTexture(BackgroundPrefix + episode.ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            SceneWidth, SceneHeight, PaintPixels(episode));
        // Painted again when its pixels are needed after the renderer let them go.
        texture.PixelSource = () => new MemoryStream(PaintPixels(episode), writable: false);
        return texture;
    }

    /// <summary>The episode's scene as RGBA8 premultiplied pixels, rows top to bottom.</summary>
    private static byte[] PaintPixels(int episode)
    {
        var info = new SKImageInfo(SceneWidth, SceneHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            PaintScene(canvas, episode);
            canvas.Flush();
        }
        // Bytes returns a copy, so the array outlives the bitmap that is disposed on return. The
        // canvas is closed before the read, so its drawing is finished.
        return bitmap.Bytes;
    }

    /// <summary>Where the scene's horizon lies (the middle of a thumbnail).</summary>
    internal static float HorizonY(int episode) => episode switch
    {
        2 => 560f,
        5 => 520f,
        _ => 540f,
    };

    /// <summary>Paints the episode's scene into a 540 x 960 area at the canvas origin.</summary>
    internal static void PaintScene(SKCanvas c, int episode)
    {
        // Episodes 1 and 8 have no case and get the beach through the default, as does a number
        // out of range. The painters use absolute coordinates and let some shapes run past the
        // edges, so a caller drawing at another size or onto a larger canvas must set the
        // transform and a clip first.
        switch (episode)
        {
            case 2: PaintReef(c); break;
            case 3: PaintHarbour(c); break;
            case 4: PaintCliffs(c); break;
            case 5: PaintLagoon(c); break;
            case 6: PaintGarden(c); break;
            case 7: PaintKelpForest(c); break;
            case 9: PaintWorkshop(c); break;
            default: PaintBeach(c); break;
        }
    }

    // ---- shared pieces -----------------------------------------------------------------------------------------

    private static void Sky(SKCanvas c, float bottom, params SKColor[] colors)
    {
        // The shader supplies the colours. Nothing below bottom is touched, so a scene has to
        // cover the rest itself; in the beach scene the sky ends at 560 and the water starts at
        // 540, which leaves no seam.
        using var p = Paint.Fill(SKColors.White);
        p.Shader = Paint.Vertical(0, bottom, colors);
        c.DrawRect(0, 0, SceneWidth, bottom, p);
    }

    /// <summary>
    /// The colour fades to the same colour at alpha 0, rather than to transparent black, so the rim
    /// does not darken. Gradient and circle share the radius, so no hard edge shows.
    /// </summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Paint.Fill(color);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { color, color.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// x and y are the centre of the left puff and s scales the whole shape, which spans from x -
    /// 26s to x + 90s. The parts go into one path, so overlapping puffs are filled once and a
    /// translucent cloud has no denser patches inside.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s, byte alpha = 235)
    {
        using var p = Paint.Fill(new SKColor(255, 255, 255, alpha));
        using var path = new SKPath();
        path.AddCircle(x, y, 26 * s);
        path.AddCircle(x + 30 * s, y - 14 * s, 32 * s);
        path.AddCircle(x + 64 * s, y - 4 * s, 26 * s);
        path.AddRoundRect(new SKRect(x - 20 * s, y - 6 * s, x + 86 * s, y + 26 * s), 16 * s, 16 * s);
        // The blue shade has half the cloud's alpha, 117 for the default 235, and is drawn first
        // and 6s lower so that it shows mainly along the lower edge.
        using var shade = Paint.Fill(new SKColor(0x9C, 0xC4, 0xE8, (byte)(alpha / 2)));
        c.Save();
        c.Translate(0, 6 * s);
        c.DrawPath(path, shade);
        c.Restore();
        c.DrawPath(path, p);
    }

    /// <summary>A band of water with light wave strokes.</summary>
    private static void Water(SKCanvas c, float top, float bottom, SKColor near, SKColor far, SKColor wave)
    {
        using (var p = Paint.Fill(SKColors.White))
        {
            // far is the colour at the top edge, the horizon, and near the one at the bottom, the
            // reverse of the parameter order.
            p.Shader = Paint.Vertical(top, bottom, far, near);
            c.DrawRect(0, top, SceneWidth, bottom - top, p);
        }
        using var st = Paint.Stroke(wave, 3f);
        // Seeded from the value of top, so a band with a given top repeats its waves at each
        // repaint; moving the band's top also rearranges them.
        var rnd = new Random(top.GetHashCode());
        for (int i = 0; i < 22; i++)
        {
            // The wave ends stay at least 10 units from the top and bottom, which needs a band
            // higher than 20 units. Their half width grows towards the viewer: for a band from 600
            // to 960 it is about 21 at y = 610 and 62 at y = 950.
            float y = top + 10 + (float)rnd.NextDouble() * (bottom - top - 20);
            float x = (float)rnd.NextDouble() * SceneWidth;
            float w = 20 + (y - top) * 0.12f;
            using var path = new SKPath();
            path.MoveTo(x - w, y);
            path.QuadTo(x, y - 5, x + w, y);
            c.DrawPath(path, st);
        }
    }

    /// <summary>
    /// x and y mark the foot of the trunk and s scales the tree. The trunk leans right as it rises
    /// about 230s, then seven leaves fan out from the crown. For the beach palm at (14, 930) with s
    /// = 1.2 the crown lies at about (57, 652).
    /// </summary>
    private static void Palm(SKCanvas c, float x, float y, float s, SKColor trunk, SKColor leaf)
    {
        using (var t = new SKPath())
        {
            t.MoveTo(x - 10 * s, y);
            t.QuadTo(x - 4 * s, y - 120 * s, x + 30 * s, y - 230 * s);
            t.LineTo(x + 44 * s, y - 226 * s);
            t.QuadTo(x + 14 * s, y - 120 * s, x + 12 * s, y);
            t.Close();
            using var p = Paint.Fill(trunk);
            p.Shader = Paint.Vertical(y - 230 * s, y, Paint.Lighten(trunk, 0.2f), Paint.Shade(trunk, 0.8f));
            c.DrawPath(t, p);
            using var rings = Paint.Stroke(Paint.Shade(trunk, 0.6f), 3f * s);
            for (int i = 1; i < 9; i++)
            {
                // k runs from 1/9 to 8/9 of the height, and the ring centre moves right with it to
                // follow the lean: at s = 1 the first ring sits 0.4 right of the foot and 25 up,
                // the last 32 right and 201 up.
                float k = i / 9f;
                float cx = x + (1 - k) * 0 + k * 36 * s - 4 * s * (1 - k), cy = y - k * 226 * s;
                c.DrawLine(cx - 11 * s, cy, cx + 11 * s, cy - 3 * s, rings);
            }
        }
        float tx = x + 36 * s, ty = y - 232 * s;
        using var leafPaint = Paint.Fill(leaf);
        using var vein = Paint.Stroke(Paint.Shade(leaf, 0.65f), 3f * s);
        float[] angles = { -160f, -125f, -85f, -50f, -15f, 20f, 160f };
        foreach (float deg in angles)
        {
            float a = deg * MathF.PI / 180f;
            float len = 120 * s;
            // The tip is pulled 40s down and the middle raised 18s, which bends each leaf into an
            // arch. At -15 degrees and s = 1 the tip ends 116 right of and 9 below the crown,
            // although the direction itself points up.
            var end = new SKPoint(tx + MathF.Cos(a) * len, ty + MathF.Sin(a) * len + 40 * s);
            var mid = new SKPoint(tx + MathF.Cos(a) * len * 0.5f, ty + MathF.Sin(a) * len * 0.5f - 18 * s);
            // The offset is at right angles to the leaf's direction. A quadratic curve passes only
            // halfway to its control point, so 16s on each side makes the blade about 8s wide on
            // each side of the vein.
            var nx = -MathF.Sin(a) * 16 * s;
            var ny = MathF.Cos(a) * 16 * s;
            using var l = new SKPath();
            l.MoveTo(tx, ty);
            l.QuadTo(mid.X + nx, mid.Y + ny, end.X, end.Y);
            l.QuadTo(mid.X - nx, mid.Y - ny, tx, ty);
            l.Close();
            c.DrawPath(l, leafPaint);
            using var v = new SKPath();
            v.MoveTo(tx, ty);
            v.QuadTo(mid.X, mid.Y, end.X, end.Y);
            c.DrawPath(v, vein);
        }
    }

    /// <summary>
    /// Each star takes four numbers from the seeded generator, in the order x, y, radius, alpha, so
    /// adding or removing a draw changes the later stars. Radii run from 0.8 to just under 3 and
    /// alphas from 120 to 254.
    /// </summary>
    private static void Stars(SKCanvas c, int count, float bottom, int seed)
    {
        var rnd = new Random(seed);
        using var p = Paint.Fill(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * SceneWidth, y = (float)rnd.NextDouble() * bottom;
            float r = 0.8f + (float)rnd.NextDouble() * 2.2f;
            p.Color = new SKColor(255, 255, 240, (byte)(120 + rnd.Next(135)));
            c.DrawCircle(x, y, r, p);
        }
    }

    // ---- the five scenes ---------------------------------------------------------------------------------------

    /// <summary>Sunny Beach: a bright sky, the sun, a turquoise sea and golden sand with palms.</summary>
    private static void PaintBeach(SKCanvas c)
    {
        Sky(c, 560, new SKColor(0x4F, 0xB6, 0xF4), new SKColor(0x9E, 0xDC, 0xFF), new SKColor(0xE6, 0xF8, 0xFF));
        Glow(c, 420, 170, 150, new SKColor(255, 250, 200, 200));
        using (var sun = Paint.Fill(new SKColor(0xFF, 0xE4, 0x5C)))
            c.DrawCircle(420, 170, 58, sun);
        Cloud(c, 60, 130, 1.1f);
        Cloud(c, 250, 260, 0.8f);
        Cloud(c, 380, 380, 0.6f, 200);
        // The water reaches 700, below the lowest point of the sand's edge at 690, so no unpainted
        // strip shows between them.
        Water(c, 540, 700, new SKColor(0x1E, 0xB8, 0xC8), new SKColor(0x3A, 0x8E, 0xE0), new SKColor(255, 255, 255, 150));
        using (var sand = new SKPath())
        {
            sand.MoveTo(0, 690);
            sand.CubicTo(150, 650, 330, 720, 540, 660);
            sand.LineTo(540, 960);
            sand.LineTo(0, 960);
            sand.Close();
            // Stroked before the sand is filled, so the opaque sand hides the inner half and 5 of
            // the 10 units remain as a foam line.
            using var foam = Paint.Stroke(new SKColor(255, 255, 255, 220), 10f);
            c.DrawPath(sand, foam);
            using var p = Paint.Fill(SKColors.White);
            p.Shader = Paint.Vertical(650, 960, new SKColor(0xFF, 0xE8, 0xA8), new SKColor(0xF4, 0xC2, 0x6C));
            c.DrawPath(sand, p);
        }
        using (var dots = Paint.Fill(new SKColor(0xD8, 0xA0, 0x50, 120)))
        {
            var rnd = new Random(11);
            for (int i = 0; i < 60; i++)
                c.DrawCircle((float)rnd.NextDouble() * 540, 720 + (float)rnd.NextDouble() * 240, 2 + (float)rnd.NextDouble() * 2, dots);
        }
        Palm(c, 14, 930, 1.2f, new SKColor(0xA8, 0x72, 0x3C), new SKColor(0x3C, 0xB0, 0x4A));
        Palm(c, 480, 820, 0.85f, new SKColor(0xA8, 0x72, 0x3C), new SKColor(0x2E, 0x9C, 0x44));
        // A shell and a starfish on the sand.
        using (var star = Shapes.Star(390, 880, 26, 0.45f, 0.2f))
        {
            using var p = Paint.Fill(new SKColor(0xFF, 0x7A, 0x52));
            c.DrawPath(star, p);
        }
    }

    /// <summary>Coral Reef: deep water lit from above, rays, bubbles, corals and sea grass on the sand.</summary>
    private static void PaintReef(SKCanvas c)
    {
        Sky(c, 960, new SKColor(0x4C, 0xD6, 0xF0), new SKColor(0x1C, 0x8C, 0xD2), new SKColor(0x10, 0x3C, 0x8C));
        using (var ray = Paint.Fill(SKColors.White))
        {
            for (int i = 0; i < 5; i++)
            {
                // Each ray is a slanted band, 50 wide at the surface and 80 at y = 760, where its
                // alpha has faded from 70 to 0, so the cut end cannot be seen.
                float x = 40 + i * 120;
                using var path = new SKPath();
                path.MoveTo(x, 0);
                path.LineTo(x + 50, 0);
                path.LineTo(x + 150, 760);
                path.LineTo(x + 70, 760);
                path.Close();
                ray.Shader = Paint.Vertical(0, 760, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0));
                c.DrawPath(path, ray);
            }
        }
        using (var sand = new SKPath())
        {
            sand.MoveTo(0, 800);
            sand.CubicTo(160, 760, 360, 830, 540, 780);
            sand.LineTo(540, 960);
            sand.LineTo(0, 960);
            sand.Close();
            using var p = Paint.Fill(SKColors.White);
            p.Shader = Paint.Vertical(770, 960, new SKColor(0xF2, 0xD8, 0x9A), new SKColor(0xC8, 0x9C, 0x5A));
            c.DrawPath(sand, p);
        }
        SKColor[] corals = { new(0xFF, 0x6E, 0x8A), new(0xFF, 0x9C, 0x3C), new(0xB8, 0x5C, 0xF0), new(0xFF, 0x5A, 0x6A) };
        // One x for each entry of corals, which the loop indexes together; a longer list here
        // would run past the colours.
        float[] xs = { 60, 190, 350, 470 };
        for (int i = 0; i < xs.Length; i++)
        {
            using var branch = Paint.Stroke(corals[i], 18f);
            float x = xs[i], y = 830 + (i % 2) * 30;
            for (int k = -2; k <= 2; k++)
            {
                using var path = new SKPath();
                path.MoveTo(x, y);
                // Subtracting a product with -10 adds to y, so outer branches end lower: at y =
                // 830 the middle tip is at 710 and the outermost ones at 730. The tip circle
                // repeats this expression and has to change with it.
                path.QuadTo(x + k * 22, y - 70, x + k * 34, y - 120 - MathF.Abs(k) * -10);
                c.DrawPath(path, branch);
                using var tip = Paint.Fill(Paint.Lighten(corals[i], 0.3f));
                c.DrawCircle(x + k * 34, y - 120 - MathF.Abs(k) * -10, 12, tip);
            }
        }
        using (var grass = Paint.Stroke(new SKColor(0x2C, 0xB8, 0x6A), 10f))
        {
            for (int i = 0; i < 7; i++)
            {
                float x = 20 + i * 80;
                using var path = new SKPath();
                path.MoveTo(x, 960);
                path.CubicTo(x - 30, 880, x + 30, 840, x - 10, 760 + (i % 3) * 20);
                c.DrawPath(path, grass);
            }
        }
        using (var bubble = Paint.Stroke(new SKColor(255, 255, 255, 170), 3f))
        {
            var rnd = new Random(21);
            for (int i = 0; i < 24; i++)
                c.DrawCircle((float)rnd.NextDouble() * 540, 80 + (float)rnd.NextDouble() * 680, 4 + (float)rnd.NextDouble() * 12, bubble);
        }
        // Two little fish.
        for (int i = 0; i < 2; i++)
        {
            float x = 140 + i * 240, y = 300 + i * 150;
            using var fish = new SKPath();
            fish.AddOval(new SKRect(x - 34, y - 18, x + 34, y + 18));
            // The tail starts 6 units inside the body's right end, so the two join without a gap;
            // with the eye on the other side the fish faces left.
            fish.MoveTo(x + 28, y);
            fish.LineTo(x + 56, y - 20);
            fish.LineTo(x + 56, y + 20);
            fish.Close();
            using var p = Paint.Fill(i == 0 ? new SKColor(0xFF, 0xC8, 0x2C) : new SKColor(0xFF, 0x82, 0x3C));
            c.DrawPath(fish, p);
            using var eye = Paint.Fill(Ink);
            c.DrawCircle(x - 18, y - 4, 4, eye);
        }
    }

    /// <summary>Candy Harbour: a pink sunset over a harbour of pastel houses, boats and a pier.</summary>
    private static void PaintHarbour(SKCanvas c)
    {
        Sky(c, 600, new SKColor(0x8E, 0x7C, 0xF0), new SKColor(0xF6, 0x9A, 0xC8), new SKColor(0xFF, 0xD6, 0x9C));
        Glow(c, 270, 520, 200, new SKColor(255, 230, 170, 200));
        using (var sun = Paint.Fill(new SKColor(0xFF, 0xC4, 0x6A)))
            c.DrawCircle(270, 540, 70, sun);
        Cloud(c, 40, 200, 0.9f, 200);
        Cloud(c, 330, 120, 1.0f, 210);
        SKColor[] houses = { new(0xFF, 0x8C, 0xA8), new(0x8C, 0xD8, 0xF8), new(0xFF, 0xE0, 0x7A), new(0xB8, 0x9C, 0xF8), new(0x9C, 0xE8, 0xA8) };
        for (int i = 0; i < 6; i++)
        {
            // The remainder varies the heights without random numbers: for i = 0 to 5 they are 90,
            // 127, 104, 141, 118 and 95. The walls end at 600, where the water begins, and the
            // sixth house takes the first colour again.
            float x = i * 92 - 10, w = 84, h = 90 + (i * 37 % 60);
            float top = 600 - h;
            using var wall = Paint.Fill(houses[i % houses.Length]);
            c.DrawRect(x, top, w, h, wall);
            using var roof = new SKPath();
            roof.MoveTo(x - 6, top);
            roof.LineTo(x + w / 2, top - 46);
            roof.LineTo(x + w + 6, top);
            roof.Close();
            using var rp = Paint.Fill(new SKColor(0xD0, 0x4A, 0x6A));
            c.DrawPath(roof, rp);
            using var win = Paint.Fill(new SKColor(0xFF, 0xF6, 0xD0));
            c.DrawRoundRect(new SKRect(x + 14, top + 20, x + 34, top + 44), 4, 4, win);
            c.DrawRoundRect(new SKRect(x + 50, top + 20, x + 70, top + 44), 4, 4, win);
        }
        Water(c, 600, 960, new SKColor(0x5A, 0x4C, 0xC8), new SKColor(0xE8, 0x8C, 0xC0), new SKColor(255, 235, 245, 150));
        using (var pier = Paint.Fill(new SKColor(0x9C, 0x62, 0x3A)))
        {
            c.DrawRect(0, 700, 260, 22, pier);
            for (int i = 0; i < 5; i++)
                c.DrawRect(10 + i * 56, 720, 12, 90, pier);
        }
        for (int i = 0; i < 2; i++)
        {
            float x = 330 + i * 120, y = 780 + i * 70;
            using var hull = new SKPath();
            hull.MoveTo(x - 60, y);
            hull.LineTo(x + 60, y);
            hull.LineTo(x + 40, y + 30);
            hull.LineTo(x - 40, y + 30);
            hull.Close();
            using var hp = Paint.Fill(i == 0 ? new SKColor(0xFF, 0x5C, 0x7A) : new SKColor(0x3C, 0xB4, 0xF0));
            c.DrawPath(hull, hp);
            using var mast = Paint.Fill(SKColors.White);
            c.DrawRect(x - 3, y - 100, 6, 100, mast);
            using var sail = new SKPath();
            sail.MoveTo(x + 4, y - 96);
            sail.LineTo(x + 54, y - 14);
            sail.LineTo(x + 4, y - 14);
            sail.Close();
            c.DrawPath(sail, mast);
        }
        // Lollipops on the pier.
        for (int i = 0; i < 3; i++)
        {
            // The sticks reach from 640 to 702, just into the deck that starts at 700, and the
            // candy painted after each one hides the top of its stick.
            float x = 40 + i * 80;
            using var stick = Paint.Fill(SKColors.White);
            c.DrawRect(x - 3, 640, 6, 62, stick);
            using var candy = Shapes.Circle(x, 628, 24);
            Paint.Glossy(c, candy, houses[i], 48f, 3f);
        }
    }

    /// <summary>Lighthouse Cliffs: an evening sky, a dark sea and a green cliff with a striped lighthouse.</summary>
    private static void PaintCliffs(SKCanvas c)
    {
        Sky(c, 620, new SKColor(0x2E, 0x6C, 0xC4), new SKColor(0x8C, 0xB8, 0xE8), new SKColor(0xFF, 0xC8, 0x8C));
        Cloud(c, 40, 260, 0.9f, 180);
        Cloud(c, 300, 180, 0.7f, 170);
        Water(c, 600, 960, new SKColor(0x1A, 0x4C, 0x9C), new SKColor(0x4C, 0x8C, 0xD0), new SKColor(255, 255, 255, 110));
        using (var cliff = new SKPath())
        {
            cliff.MoveTo(540, 430);
            cliff.LineTo(380, 440);
            cliff.CubicTo(330, 520, 300, 700, 250, 960);
            cliff.LineTo(540, 960);
            cliff.Close();
            using var rock = Paint.Fill(SKColors.White);
            rock.Shader = Paint.Vertical(430, 960, new SKColor(0x9C, 0x8A, 0x78), new SKColor(0x5C, 0x4C, 0x44));
            c.DrawPath(cliff, rock);
            // The grass overlaps the cliff's upper edge. Its top lies near y = 422 at the tower,
            // whose foot at 430 therefore stands inside the green.
            using var grass = new SKPath();
            grass.MoveTo(370, 446);
            grass.QuadTo(450, 410, 540, 420);
            grass.LineTo(540, 470);
            grass.QuadTo(450, 455, 360, 480);
            grass.Close();
            using var gp = Paint.Fill(new SKColor(0x4C, 0xC0, 0x4C));
            c.DrawPath(grass, gp);
        }
        // The lighthouse with its beam.
        float lx = 460, ly = 430;
        // The parts of the lighthouse are placed from its foot (lx, ly) = (460, 430). The beam
        // starts at y = 240, inside the lamp that spans 226 to 260, and is painted first so that
        // the lamp covers its point.
        using (var beam = new SKPath())
        {
            beam.MoveTo(lx, ly - 190);
            beam.LineTo(0, ly - 300);
            beam.LineTo(0, ly - 120);
            beam.Close();
            using var bp = Paint.Fill(SKColors.White);
            // Both points have y = 0, so the colour changes only along x: alpha 150 at the lamp, 0
            // at the left edge of the picture.
            bp.Shader = SKShader.CreateLinearGradient(new SKPoint(lx, 0), new SKPoint(0, 0),
                new[] { new SKColor(255, 250, 200, 150), new SKColor(255, 250, 200, 0) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(beam, bp);
        }
        using (var tower = new SKPath())
        {
            tower.MoveTo(lx - 34, ly);
            tower.LineTo(lx - 22, ly - 170);
            tower.LineTo(lx + 22, ly - 170);
            tower.LineTo(lx + 34, ly);
            tower.Close();
            using var white = Paint.Fill(SKColors.White);
            c.DrawPath(tower, white);
            c.Save();
            // The clip trims the 80 wide stripes to the tapering tower. It is lifted before the
            // lamp and the cap, which lie above the tower and would otherwise be cut away.
            c.ClipPath(tower);
            using var red = Paint.Fill(new SKColor(0xE8, 0x3C, 0x4C));
            for (int i = 0; i < 3; i++)
                c.DrawRect(lx - 40, ly - 30 - i * 56, 80, 26, red);
            c.Restore();
            using var lamp = Paint.Fill(new SKColor(0xFF, 0xE8, 0x6A));
            c.DrawRect(lx - 20, ly - 204, 40, 34, lamp);
            using var cap = new SKPath();
            cap.MoveTo(lx - 28, ly - 204);
            cap.LineTo(lx, ly - 236);
            cap.LineTo(lx + 28, ly - 204);
            cap.Close();
            c.DrawPath(cap, red);
        }
        Glow(c, lx, ly - 188, 60, new SKColor(255, 240, 160, 200));
        using (var birds = Paint.Stroke(new SKColor(0x2A, 0x30, 0x50), 3f))
        {
            for (int i = 0; i < 3; i++)
            {
                float x = 120 + i * 60, y = 330 - i * 24;
                using var b = new SKPath();
                b.MoveTo(x - 12, y);
                b.QuadTo(x - 6, y - 8, x, y);
                b.QuadTo(x + 6, y - 8, x + 12, y);
                c.DrawPath(b, birds);
            }
        }
        using (var front = new SKPath())
        {
            front.MoveTo(0, 860);
            front.CubicTo(120, 820, 200, 880, 300, 960);
            front.LineTo(0, 960);
            front.Close();
            using var fp = Paint.Fill(new SKColor(0x3A, 0xA4, 0x44));
            c.DrawPath(front, fp);
        }
    }

    /// <summary>Moonlit Lagoon: a starry night, a big moon mirrored in the lagoon and island silhouettes.</summary>
    private static void PaintLagoon(SKCanvas c)
    {
        Sky(c, 560, new SKColor(0x10, 0x16, 0x4A), new SKColor(0x3A, 0x2C, 0x8C), new SKColor(0x8C, 0x5C, 0xC0));
        Stars(c, 90, 520, 5);
        Glow(c, 330, 220, 170, new SKColor(255, 250, 220, 120));
        using (var moon = Paint.Fill(new SKColor(0xFF, 0xF6, 0xD8)))
            c.DrawCircle(330, 220, 74, moon);
        using (var crater = Paint.Fill(new SKColor(0xE8, 0xDC, 0xB8)))
        {
            c.DrawCircle(305, 200, 14, crater);
            c.DrawCircle(350, 250, 10, crater);
            c.DrawCircle(360, 196, 7, crater);
        }
        Water(c, 540, 960, new SKColor(0x16, 0x1C, 0x5A), new SKColor(0x4A, 0x3A, 0x9C), new SKColor(200, 210, 255, 90));
        using (var path = Paint.Fill(SKColors.White))
        {
            // The gradient is fixed to the canvas, not to a bar, so the reflection fades down the
            // whole column. The bars sit under the moon at x = 330 and widen from 60 at y = 556 to
            // 258 at y = 930.
            path.Shader = Paint.Vertical(540, 960, new SKColor(255, 250, 220, 150), new SKColor(255, 250, 220, 0));
            for (int i = 0; i < 12; i++)
            {
                float y = 556 + i * 34, w = 30 + i * 9;
                c.DrawRoundRect(new SKRect(330 - w, y, 330 + w, y + 7), 4, 4, path);
            }
        }
        var dark = new SKColor(0x0C, 0x10, 0x30);
        // Two closed outlines in one path, both with their base at 560, a little below the water's
        // upper edge at 540. The two palms drawn next have their feet inside these islands.
        using (var island = new SKPath())
        {
            island.MoveTo(0, 560);
            island.QuadTo(90, 500, 200, 560);
            island.Close();
            island.MoveTo(420, 560);
            island.QuadTo(490, 520, 540, 540);
            island.LineTo(540, 560);
            island.Close();
            using var ip = Paint.Fill(dark);
            c.DrawPath(island, ip);
        }
        Palm(c, 80, 548, 0.7f, dark, dark);
        Palm(c, 480, 545, 0.5f, dark, dark);
        using (var fly = Paint.Fill(new SKColor(0xE8, 0xFF, 0x9C)))
        {
            var rnd = new Random(9);
            for (int i = 0; i < 14; i++)
            {
                float x = (float)rnd.NextDouble() * 540, y = 600 + (float)rnd.NextDouble() * 340;
                Glow(c, x, y, 12, new SKColor(0xE8, 0xFF, 0x9C, 140));
                c.DrawCircle(x, y, 2.5f, fly);
            }
        }
        using (var front = new SKPath())
        {
            front.MoveTo(0, 900);
            front.CubicTo(140, 860, 260, 920, 380, 960);
            front.LineTo(0, 960);
            front.Close();
            using var fp = Paint.Fill(dark);
            c.DrawPath(front, fp);
        }
    }

    /// <summary>A toy workshop on a winter night: snow at the window, shelves of dolls and presents, a workbench.</summary>
    private static void PaintWorkshop(SKCanvas c)
    {
        using (var wall = Paint.Fill(SKColors.White))
        {
            wall.Shader = Paint.Vertical(0, 960, new SKColor(0x7A, 0x4A, 0x2E), new SKColor(0xB8, 0x7A, 0x48), new SKColor(0x6A, 0x3E, 0x24));
            c.DrawRect(0, 0, SceneWidth, 960, wall);
        }
        using (var plank = Paint.Stroke(new SKColor(0x5A, 0x34, 0x1E, 120), 3f))
        {
            for (float x = 0; x < SceneWidth; x += 60)
                c.DrawLine(x, 0, x, 960, plank);
        }
        // The window with a night sky and falling snow.
        var window = new SKRect(150, 90, 390, 330);
        using (var sky = Paint.Fill(SKColors.White))
        {
            sky.Shader = Paint.Vertical(window.Top, window.Bottom, new SKColor(0x1A, 0x22, 0x5A), new SKColor(0x4A, 0x6A, 0xB0));
            c.DrawRoundRect(window, 10, 10, sky);
        }
        // One generator serves the snow and then the toys. Forty flakes use 120 numbers, so
        // another number of flakes would also recolour the toys on the shelves.
        var rnd = new Random(9);
        using (var snow = Paint.Fill(new SKColor(255, 255, 255, 220)))
        {
            for (int i = 0; i < 40; i++)
                c.DrawCircle(window.Left + 8 + (float)rnd.NextDouble() * (window.Width - 16), window.Top + 8 + (float)rnd.NextDouble() * (window.Height - 16),
                    1.5f + (float)rnd.NextDouble() * 2.5f, snow);
            // Snow lying on the sill. The frame reaches 6 units to each side of the window's edge
            // and is painted later, so it covers the square corners of this strip.
            c.DrawRect(window.Left, window.Bottom - 26, window.Width, 26, snow);
        }
        using (var frame = Paint.Stroke(new SKColor(0xF4, 0xE4, 0xC8), 12f))
        {
            c.DrawRoundRect(window, 10, 10, frame);
            c.DrawLine(window.MidX, window.Top, window.MidX, window.Bottom, frame);
            c.DrawLine(window.Left, window.MidY, window.Right, window.MidY, frame);
        }
        // Shelves of toys on both sides.
        var toyColors = new[] { new SKColor(0xE8, 0x4A, 0x4A), new SKColor(0x3A, 0x8C, 0xF0), new SKColor(0xFF, 0xC8, 0x30), new SKColor(0x6A, 0xC8, 0x4A), new SKColor(0xA8, 0x5A, 0xE0) };
        using var shelf = Paint.Fill(new SKColor(0x4A, 0x2A, 0x16));
        for (int s = 0; s < 3; s++)
        {
            // The shelves lie at 420, 550 and 680. y is the top edge of the board, and the toys
            // stand on it, so their heights are subtracted from y.
            float y = 420 + s * 130;
            c.DrawRect(0, y, 130, 12, shelf);
            c.DrawRect(410, y, 130, 12, shelf);
            for (int k = 0; k < 2; k++)
            {
                foreach (float x0 in new[] { 12f + k * 60f, 422f + k * 60f })
                {
                    SKColor col = toyColors[rnd.Next(toyColors.Length)];
                    // The kinds form a checkerboard: shelf 0 has a present and then a doll, shelf
                    // 1 the other way round. Left and right shelves match in kind, while each toy
                    // draws its own colour.
                    if ((s + k) % 2 == 0)
                    {
                        // A present with a ribbon.
                        using var box = Paint.Fill(col);
                        c.DrawRoundRect(new SKRect(x0, y - 44, x0 + 46, y), 5, 5, box);
                        using var rib = Paint.Fill(new SKColor(0xFF, 0xEC, 0x9A));
                        c.DrawRect(x0 + 19, y - 44, 8, 44, rib);
                    }
                    else
                    {
                        // A little doll: body and head.
                        using var body = Paint.Fill(col);
                        c.DrawOval(new SKRect(x0 + 6, y - 40, x0 + 40, y), body);
                        using var head = Paint.Fill(new SKColor(0xFF, 0xE0, 0xC0));
                        c.DrawCircle(x0 + 23, y - 52, 14, head);
                    }
                }
            }
        }
        // The workbench in front, with warm lamp light.
        Glow(c, 270, 620, 220, new SKColor(255, 210, 140, 90));
        using (var bench = Paint.Fill(new SKColor(0x8A, 0x52, 0x2A)))
        {
            bench.Shader = Paint.Vertical(760, 960, new SKColor(0xA8, 0x6A, 0x38), new SKColor(0x5A, 0x34, 0x1A));
            // The bench covers the lower part of the glow, which reaches down to y = 840, so the
            // light seems to lie behind it. The edge strip from 752 to 766 then hides the joint at
            // 760.
            c.DrawRect(0, 760, SceneWidth, 200, bench);
        }
        using var edge = Paint.Fill(new SKColor(0xC8, 0x8A, 0x4E));
        c.DrawRect(0, 752, SceneWidth, 14, edge);
    }

    /// <summary>Lantern Garden: a dusk garden of clipped hedges and rose bushes, paper lanterns on a string and a candy-striped gazebo.</summary>
    private static void PaintGarden(SKCanvas c)
    {
        Sky(c, 600, new SKColor(0x2C, 0x2A, 0x6E), new SKColor(0xC8, 0x6A, 0x9C), new SKColor(0xFF, 0xB8, 0x7A));
        Stars(c, 40, 300, 11);
        Glow(c, 120, 470, 120, new SKColor(255, 200, 140, 110));
        using (var hills = new SKPath())
        {
            hills.MoveTo(0, 560);
            hills.CubicTo(140, 480, 260, 540, 380, 500);
            hills.CubicTo(450, 480, 500, 500, 540, 520);
            hills.LineTo(540, 960);
            hills.LineTo(0, 960);
            hills.Close();
            using var hp = Paint.Fill(new SKColor(0x4E, 0x8A, 0x4A));
            hp.Shader = Paint.Vertical(480, 960, new SKColor(0x6A, 0xA8, 0x5A), new SKColor(0x2E, 0x5E, 0x34));
            c.DrawPath(hills, hp);
        }
        // The gazebo: striped roof on white posts.
        using (var post = Paint.Fill(new SKColor(0xFF, 0xF4, 0xEA)))
        {
            c.DrawRect(340, 470, 10, 110, post);
            c.DrawRect(440, 470, 10, 110, post);
            c.DrawRect(330, 576, 130, 12, post);
        }
        using (var roof = new SKPath())
        {
            roof.MoveTo(320, 476);
            roof.LineTo(395, 400);
            roof.LineTo(470, 476);
            roof.Close();
            using var rp = Paint.Fill(new SKColor(0xF0, 0x5A, 0x8A));
            c.DrawPath(roof, rp);
            using var stripe = Paint.Stroke(new SKColor(0xFF, 0xF0, 0xF4), 7f);
            c.Save();
            c.ClipPath(roof);
            // Slanted lines, 26 apart, that start left of the roof because each leans 40 to the
            // right; the clip cuts them to the triangle.
            for (int i = -4; i < 6; i++)
                c.DrawLine(330 + i * 26, 480, 370 + i * 26, 400, stripe);
            c.Restore();
        }
        // Hedges with roses in rows towards the viewer.
        var roseColors = new[] { new SKColor(0xE8, 0x3A, 0x5A), new SKColor(0xFF, 0xD0, 0x40), new SKColor(0xC0, 0x6A, 0xF0), new SKColor(0xFF, 0x8A, 0xB4) };
        var rnd = new Random(6);
        for (int row = 0; row < 3; row++)
        {
            float y = 640 + row * 110, h = 50 + row * 16;
            using var hedge = Paint.Fill(new SKColor(0x2E, 0x7A, 0x3A));
            hedge.Shader = Paint.Vertical(y - h, y + h * 0.6f, new SKColor(0x4A, 0x9E, 0x4A), new SKColor(0x1E, 0x5A, 0x2A));
            // Moves the middle row by half the step of 180, so its hedges stand across the 30 unit
            // gaps of the rows before and after it.
            float off = row % 2 == 0 ? 0 : 90;
            for (float x = -40 + off; x < 600; x += 180)
            {
                c.DrawRoundRect(new SKRect(x, y - h, x + 150, y + h * 0.6f), 26, 26, hedge);
                // Gives 4, 5 and 6 roses per hedge from back to front. Each takes three numbers,
                // for colour, x and y, and the centres stay inside the hedge: x from 14 to 136 of
                // its 150 units.
                for (int k = 0; k < 4 + row; k++)
                {
                    using var rose = Paint.Fill(roseColors[rnd.Next(roseColors.Length)]);
                    float rx = x + 14 + (float)rnd.NextDouble() * 122, ry = y - h + 10 + (float)rnd.NextDouble() * h;
                    c.DrawCircle(rx, ry, 6 + row * 2, rose);
                }
            }
        }
        // A string of paper lanterns across the top of the garden.
        using (var wire = Paint.Stroke(new SKColor(0x30, 0x20, 0x30), 2.5f))
        {
            using var wp = new SKPath();
            wp.MoveTo(0, 330);
            wp.QuadTo(270, 420, 540, 330);
            c.DrawPath(wp, wire);
        }
        var lampColors = new[] { new SKColor(0xFF, 0x9A, 0x3A), new SKColor(0xFF, 0x5A, 0x6A), new SKColor(0xFF, 0xD8, 0x4A), new SKColor(0x7A, 0xC8, 0xFF), new SKColor(0xB8, 0x8A, 0xFF) };
        for (int i = 0; i < 7; i++)
        {
            float t = (i + 0.5f) / 7f;
            // Follows the wire exactly: the curve with control point (270, 420) has x = 540t and y
            // = 330 + 2t(1 - t) x 90. The extra 20 is the lantern's half height, so its top
            // touches the wire. The middle one, t = 0.5, hangs at (270, 395). Changing the wire
            // means changing this formula.
            float x = t * 540, y = 330 + 2 * t * (1 - t) * 90 + 20;
            SKColor lc = lampColors[i % lampColors.Length];
            Glow(c, x, y, 42, lc.WithAlpha(120));
            using var lp = Paint.Fill(lc);
            c.DrawOval(new SKRect(x - 16, y - 20, x + 16, y + 20), lp);
            using var band = Paint.Fill(new SKColor(0x40, 0x24, 0x20));
            c.DrawRect(x - 10, y - 24, 20, 5, band);
            c.DrawRect(x - 10, y + 19, 20, 5, band);
        }
        using (var path = new SKPath())
        {
            path.MoveTo(200, 960);
            path.CubicTo(240, 800, 330, 700, 380, 600);
            path.LineTo(410, 600);
            path.CubicTo(380, 720, 340, 840, 360, 960);
            path.Close();
            using var pp = Paint.Fill(new SKColor(0xE8, 0xC8, 0x9A));
            c.DrawPath(path, pp);
        }
    }

    /// <summary>
    /// Dark colour of the fish eyes in PaintReef, declared at some distance from its use.
    /// </summary>
    private static readonly SKColor Ink = new(0x1E, 0x22, 0x3A);

    /// <summary>Kelp Forest: deep water lit from above, swaying kelp, a sandy floor with shells and rising bubbles.</summary>
    private static void PaintKelpForest(SKCanvas c)
    {
        using (var water = Paint.Fill(SKColors.White))
        {
            water.Shader = Paint.Vertical(0, SceneHeight, new SKColor(0x3E, 0xB4, 0xD8), new SKColor(0x16, 0x6A, 0x9C), new SKColor(0x0A, 0x30, 0x5A));
            c.DrawRect(0, 0, SceneWidth, SceneHeight, water);
        }
        // Light falling through the surface.
        using (var ray = Paint.Fill(new SKColor(255, 255, 255, 34)))
        {
            for (int i = 0; i < 5; i++)
            {
                float x = 40 + i * 110;
                using var p = new SKPath();
                p.MoveTo(x, 0);
                p.LineTo(x + 46, 0);
                p.LineTo(x + 150, 700);
                p.LineTo(x + 60, 700);
                p.Close();
                c.DrawPath(p, ray);
            }
        }
        Glow(c, 300, 0, 220, new SKColor(220, 255, 255, 120));
        // Kelp strands in two depths: the far ones pale, the near ones deep green.
        var rnd = new Random(7);
        // The far layer comes first, thin and translucent, then the near one, shifted 50 to the
        // right and with its range of tops 120 lower. The far leaves' alpha of 0xB0 lets the water
        // colour through.
        for (int layer = 0; layer < 2; layer++)
        {
            SKColor leaf = layer == 0 ? new SKColor(0x3E, 0x8E, 0x7A, 0xB0) : new SKColor(0x2E, 0x7A, 0x3E);
            using var stem = Paint.Stroke(leaf, layer == 0 ? 10f : 16f);
            using var blade = Paint.Fill(leaf);
            for (int k = 0; k < 6; k++)
            {
                float x = 20 + k * 100 + (float)rnd.NextDouble() * 40 + layer * 50;
                float top = 180 + (float)rnd.NextDouble() * 220 + layer * 120;
                using var p = new SKPath();
                p.MoveTo(x, 960);
                p.CubicTo(x - 40, 760, x + 40, 520, x - 10, top);
                c.DrawPath(p, stem);
                // Blades start 40 below the tip and repeat every 70. As that step equals the
                // divisor below, the whole quotient grows by one each time and the sides
                // alternate: with top = 200, y = 240 gives 3 and the left side, 310 gives 4 and
                // the right.
                for (float y = top + 40; y < 900; y += 70)
                {
                    float side = ((int)(y / 70) % 2 == 0) ? 1f : -1f;
                    // Imitates the sway with a sine of up to 18 units either side of x. It is not
                    // computed from the stem's curve, so changing the CubicTo does not move the
                    // blades.
                    float bx = x + MathF.Sin(y * 0.01f) * 18;
                    // A blade is 44 wide and starts 6 from bx: on the right it spans bx + 6 to bx
                    // + 50, on the left bx - 50 to bx - 6, which keeps the rectangle's left below
                    // its right.
                    c.DrawOval(new SKRect(bx + side * 6 - (side < 0 ? 44 : 0), y - 12, bx + side * 6 + (side > 0 ? 44 : 0), y + 12), blade);
                }
            }
        }
        // The sandy floor.
        using (var floor = new SKPath())
        {
            // Painted over the kelp, so the sand hides the stem ends and the lowest blades.
            floor.MoveTo(0, 840);
            floor.CubicTo(160, 800, 360, 860, 540, 820);
            floor.LineTo(540, 960);
            floor.LineTo(0, 960);
            floor.Close();
            using var sp = Paint.Fill(SKColors.White);
            sp.Shader = Paint.Vertical(800, 960, new SKColor(0xE8, 0xD2, 0x9A), new SKColor(0xB8, 0x96, 0x5A));
            c.DrawPath(floor, sp);
        }
        using (var shell = Paint.Fill(new SKColor(0xF6, 0xC8, 0xD8)))
        {
            c.DrawOval(new SKRect(90, 880, 130, 904), shell);
            c.DrawOval(new SKRect(390, 900, 424, 920), shell);
        }
        using (var star = Paint.Fill(new SKColor(0xF0, 0x7A, 0x4A)))
        using (var sf = Shapes.Star(260, 900, 20))
            c.DrawPath(sf, star);
        using var bubble = Paint.Stroke(new SKColor(255, 255, 255, 150), 2.5f);
        for (int i = 0; i < 26; i++)
        {
            // Continues the generator that placed the kelp, so a change in the number of kelp
            // draws also moves the bubbles. They lie between y = 80 and 840 with radii from 3 to
            // 10.
            float x = (float)rnd.NextDouble() * SceneWidth, y = 80 + (float)rnd.NextDouble() * 760;
            c.DrawCircle(x, y, 3 + (float)rnd.NextDouble() * 7, bubble);
        }
    }
}
