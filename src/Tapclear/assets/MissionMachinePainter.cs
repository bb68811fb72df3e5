/*
 * Draws the sea anemone, the rabbit in its hat, the rabbit's ears, a particle bubble and two
 * mission icons, and registers them with an AtlasBuilder. The icons are composed in Register from
 * painters that work in tile coordinates, run inside Scaled, which maps those coordinates to the
 * icon size. Hat and icon share one face through PaintRabbitHead, placed by centre and scale. The
 * canvas transform is the state that passes between painters, so each change to it is enclosed in
 * Save and Restore.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// The fixed machines that send creatures to their counters: the sea anemone (its fish drawn apart, so it can
/// leave) and the magic rabbit in its hat (its ears drawn apart, so they can twitch); their mission icons and the
/// bubble their particles are made of.
/// </summary>
internal static class MissionMachinePainter
{
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    public const string SeaAnemone = "ingame_icon_s_seaanemone";
    public const string MagicRabbit = "ingame_icon_s_magicrabbit01";
    public const string MagicRabbitEars = "ingame_icon_s_magicrabbit_ears";
    public const string Bubble = "fx_bubble";

    private static readonly SKColor AnemonePink = new(0xF0, 0x5C, 0x8C);
    private static readonly SKColor AnemoneTip = new(0xFF, 0xC8, 0xDC);
    private static readonly SKColor HatBlack = new(0x2C, 0x2A, 0x3A);
    private static readonly SKColor Band = new(0xD8, 0x3A, 0x4A);
    private static readonly SKColor Fur = new(0xF6, 0xF2, 0xEE);
    private static readonly SKColor Pink = new(0xF4, 0x9A, 0xB4);

    public static void Register(AtlasBuilder b)
    {
        b.Add(SeaAnemone, Size, Size, PaintAnemone);
        b.Add(MagicRabbit, Size, Size, PaintRabbitInHat);
        b.Add(MagicRabbitEars, 64, 56, PaintEars);
        b.Add(Bubble, 24, 24, PaintBubble);
        b.Add("mission_icon_clownfish", MissionSize, MissionSize, c => Scaled(c, () =>
        {
            PaintAnemone(c);
            c.Save();
            // The offset comes before the scale, so it counts in tile units and is not itself
            // reduced by 0.55: a fish point at (56, 56) lands at (56.8, 36.8).
            c.Translate(26f, 6f);
            c.Scale(0.55f);
            CreaturePainter.PaintClownFish(c);
            c.Restore();
        }));
        b.Add("mission_icon_rabbit", MissionSize, MissionSize, c => Scaled(c, () =>
        {
            c.Save();
            c.Translate(24f, 2f);
            // Ears go first so the head covers their roots. The shift puts them at x 42 and 70,
            // even about the head's centre at 56, and they reach down to about y 60, while the
            // head at scale 1.25 starts at y 34.5.
            PaintEars(c);
            c.Restore();
            PaintRabbitHead(c, 56f, 62f, 1.25f);
        }));
    }

    private static void Scaled(SKCanvas c, Action paint)
    {
        c.Save();
        // The cast keeps the fraction, which dividing the two ints would drop.
        c.Scale(MissionSize / (float)Size);
        paint();
        c.Restore();
    }

    /// <summary>A pink anemone on a rock: a fan of swaying tentacles with light tips over a round foot.</summary>
    private static void PaintAnemone(SKCanvas c)
    {
        using (var rock = new SKPath())
        {
            rock.AddOval(new SKRect(12, 74, 100, 106));
            Paint.Glossy(c, rock, new SKColor(0x8A, 0x7A, 0x6E), Size, 3f);
        }
        using var tentacle = Paint.Stroke(AnemonePink, 11f);
        using var edge = Paint.Stroke(Paint.Shade(AnemonePink, 0.6f), 15f);
        using var tip = Paint.Fill(AnemoneTip);
        // The first pass lays down all the dark outlines, the second the pink strokes and tips.
        // Finishing one tentacle at a time would draw each outline across its neighbour. Widths 15
        // and 11 leave a rim of 2 on either side.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 7; i++)
            {
                // Angles run from 27 to 153 degrees in steps of 21, left to right because the
                // cosine is subtracted: i = 0 ends near (16.8, 56.8) and i = 3 straight up at (56,
                // 24).
                float a = (float)(Math.PI * (0.15 + 0.7 * i / 6.0));
                float ex = 56 - (float)Math.Cos(a) * 44, ey = 84 - (float)Math.Sin(a) * 60;
                using var p = new SKPath();
                p.MoveTo(56 - (float)Math.Cos(a) * 14, 84);
                p.QuadTo(56 - (float)Math.Cos(a) * 30 + (i % 2 == 0 ? 8 : -8), 84 - (float)Math.Sin(a) * 34, ex, ey);
                c.DrawPath(p, pass == 0 ? edge : tentacle);
                if (pass == 1)
                    c.DrawCircle(ex, ey, 7f, tip);
            }
        }
        // Painted last to hide the tentacle roots, which start at y 84.
        using var foot = Paint.Fill(Paint.Shade(AnemonePink, 0.8f));
        c.DrawOval(new SKRect(30, 76, 82, 94), foot);
    }

    /// <summary>A black top hat with a red band and a white rabbit's head peeking out (its ears are their own sprite).</summary>
    private static void PaintRabbitInHat(SKCanvas c)
    {
        // The head is drawn before the hat so the brim hides its lower part. The cheeks end at y
        // 55 and the brim's oval begins at 56, so moving either can cover the face.
        PaintRabbitHead(c, 56f, 46f, 1f);
        using (var brim = new SKPath())
        {
            brim.AddOval(new SKRect(8, 56, 104, 76));
            Paint.Glossy(c, brim, HatBlack, Size, 3f);
        }
        using (var crown = new SKPath())
        {
            crown.MoveTo(22, 66);
            crown.LineTo(28, 104);
            crown.QuadTo(56, 112, 84, 104);
            crown.LineTo(90, 66);
            crown.QuadTo(56, 74, 22, 66);
            crown.Close();
            Paint.Glossy(c, crown, HatBlack, Size, 3f);
        }
        using var band = Paint.Fill(Band);
        using (var strip = new SKPath())
        {
            // The strip's ends follow the crown's slanted sides, which move in by 6 over a height
            // of 38: at y 84 the left side is at 22 + 6 * 18 / 38, about 24.8. Moving the crown's
            // corners means working these out again.
            strip.MoveTo(23.5f, 74);
            strip.QuadTo(56, 82, 88.5f, 74);
            strip.LineTo(87.2f, 84);
            strip.QuadTo(56, 92, 24.8f, 84);
            strip.Close();
            c.DrawPath(strip, band);
        }
        using var star = Paint.Fill(new SKColor(0xFF, 0xE0, 0x5A));
        using var sp = Shapes.Star(70, 96, 6f);
        c.DrawPath(sp, star);
    }

    private static void PaintRabbitHead(SKCanvas c, float cx, float cy, float s)
    {
        using var fur = Paint.Fill(Fur);
        using var outline = Paint.Stroke(new SKColor(0x9A, 0x90, 0x8A), 3f * s);
        var head = new SKRect(cx - 26 * s, cy - 22 * s, cx + 26 * s, cy + 22 * s);
        c.DrawOval(head, fur);
        c.DrawOval(head, outline);
        using var eye = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
        using var shine = Paint.Fill(SKColors.White);
        using var cheek = Paint.Fill(Pink.WithAlpha(0xA0));
        c.DrawCircle(cx - 10 * s, cy - 4 * s, 4.5f * s, eye);
        c.DrawCircle(cx + 10 * s, cy - 4 * s, 4.5f * s, eye);
        c.DrawCircle(cx - 9 * s, cy - 5.5f * s, 1.6f * s, shine);
        c.DrawCircle(cx + 11 * s, cy - 5.5f * s, 1.6f * s, shine);
        c.DrawOval(new SKRect(cx - 22 * s, cy + 2 * s, cx - 12 * s, cy + 9 * s), cheek);
        c.DrawOval(new SKRect(cx + 12 * s, cy + 2 * s, cx + 22 * s, cy + 9 * s), cheek);
        using var nose = Paint.Fill(Pink);
        c.DrawOval(new SKRect(cx - 4 * s, cy + 3 * s, cx + 4 * s, cy + 8 * s), nose);
    }

    /// <summary>Two long upright ears with pink insides, standing on the bottom edge.</summary>
    private static void PaintEars(SKCanvas c)
    {
        using var fur = Paint.Fill(Fur);
        using var inner = Paint.Fill(Pink);
        using var outline = Paint.Stroke(new SKColor(0x9A, 0x90, 0x8A), 3f);
        foreach ((float x, float tilt) in new[] { (18f, -8f), (46f, 8f) })
        {
            c.Save();
            // The pivot sits near the ear's foot, so the tilt swings the tip about 7 units outward
            // while the base hardly moves. The oval runs to y 58, past the sprite's height of 56,
            // so its rounded end is cut off there.
            c.RotateDegrees(tilt, x, 54);
            var ear = new SKRect(x - 9, 4, x + 9, 58);
            c.DrawOval(ear, fur);
            c.DrawOval(ear, outline);
            c.DrawOval(new SKRect(x - 4.5f, 12, x + 4.5f, 50), inner);
            c.Restore();
        }
    }

    /// <summary>A light ring with a shine, tinted by the particles that use it.</summary>
    private static void PaintBubble(SKCanvas c)
    {
        // Each layer is white and only the alpha differs (70, 235, then opaque), which leaves the
        // hue to the tint. With its stroke the ring reaches 11.25 from the centre, just inside the
        // 24 wide sprite.
        using var fill = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 70));
        c.DrawCircle(12, 12, 10, fill);
        using var ring = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 235), 2.5f);
        c.DrawCircle(12, 12, 10, ring);
        using var shine = Paint.Fill(SKColors.White);
        c.DrawCircle(8, 8, 2.6f, shine);
    }
}
