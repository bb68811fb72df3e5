/*
 * Draws the sea creature sprites as vector shapes and hands each one to the atlas builder under a
 * fixed name. Register ties it together: it pairs a name and a pixel size with a callback into one
 * of three private painters, whose arguments select the look. The painters lay shapes out on a
 * 112-unit grid and scale them to the requested size, so one routine serves both board tiles and
 * mission icons. They share nothing but the read-only base colours. Within a painter the drawing
 * order matters, since later shapes cover earlier ones.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the sea creatures of the board: the jellyfish in its whole, stung, squeezed and hit looks, the
/// giant clam opening wider with each hit it takes (its pearl showing), the hermit crab hidden in its shell and
/// out of it, and their mission icons.
/// </summary>
internal static class SeaCreaturePainter
{
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    /// <summary>
    /// Registered with the same arguments as JellyfishWhole, so both names carry one picture; a
    /// change to one call in Register must be repeated in the other to keep them alike.
    /// </summary>
    public const string JellyfishName = "ingame_icon_s_jellyfish";
    public const string JellyfishWhole = "ingame_icon_s_jellyfish_02";
    public const string JellyfishStung = "ingame_icon_s_jellyfish_01";
    public const string JellyfishSqueeze02 = "ingame_icon_s_jellyfish_02_drop";
    public const string JellyfishSqueeze01 = "ingame_icon_s_jellyfish_01_drop";
    public const string JellyfishHit = "ingame_icon_s_jellyfish_damage";

    /// <summary>
    /// Valid hit counts run from 0 to ClamStages - 1. PaintClam lifts the shell 12 units per hit:
    /// at 2 hits the top of its curve is at y 2.5, and a third would push it to -9.5, off the
    /// canvas.
    /// </summary>
    public const int ClamStages = 3;

    /// <summary>
    /// Pads to two digits, so 2 gives "ingame_icon_s_giantclam02"; the invariant culture keeps the
    /// name the same under any locale.
    /// </summary>
    public static string ClamName(int hits) => "ingame_icon_s_giantclam" + hits.ToString("00", CultureInfo.InvariantCulture);

    public const string CrabShell = "ingame_icon_s_hermitcrab";
    public const string CrabIn = "ingame_icon_s_hermitcrab_in";
    public const string CrabOut = "ingame_icon_s_hermitcrab_out";

    private static readonly SKColor s_jelly = new(0xE8, 0x7C, 0xD8);
    private static readonly SKColor s_shell = new(0x8C, 0x9C, 0xC8);
    private static readonly SKColor s_crabShell = new(0xE8, 0xB0, 0x6A);
    private static readonly SKColor s_crab = new(0xE8, 0x4E, 0x3C);

    public static void Register(AtlasBuilder b)
    {
        b.Add(JellyfishName, Size, Size, c => PaintJellyfish(c, Size, 2, 1f, 1f));
        b.Add(JellyfishWhole, Size, Size, c => PaintJellyfish(c, Size, 2, 1f, 1f));
        b.Add(JellyfishStung, Size, Size, c => PaintJellyfish(c, Size, 1, 1f, 1f));
        b.Add(JellyfishSqueeze02, Size, Size, c => PaintJellyfish(c, Size, 2, 1.12f, 0.86f));
        b.Add(JellyfishSqueeze01, Size, Size, c => PaintJellyfish(c, Size, 1, 1.12f, 0.86f));
        b.Add(JellyfishHit, Size, Size, c => PaintJellyfish(c, Size, 0, 0.9f, 1.08f));
        for (int i = 0; i < ClamStages; i++)
        {
            // A for loop has one variable shared by all its iterations, so a callback capturing i
            // and run after the loop would see 3. The copy gives each callback its own stage.
            int hits = i;
            b.Add(ClamName(hits), Size, Size, c => PaintClam(c, Size, hits));
        }
        b.Add(CrabShell, Size, Size, c => PaintCrab(c, Size, false, false));
        b.Add(CrabIn, Size, Size, c => PaintCrab(c, Size, false, true));
        b.Add(CrabOut, Size, Size, c => PaintCrab(c, Size, true, false));
        b.Add("mission_icon_jellyfish", MissionSize, MissionSize, c => PaintJellyfish(c, MissionSize, 2, 1f, 1f));
        // One hit rather than none, because the pearl is skipped for a closed clam.
        b.Add("mission_icon_giantclam", MissionSize, MissionSize, c => PaintClam(c, MissionSize, 1));
        b.Add("mission_icon_hermitcrab", MissionSize, MissionSize, c => PaintCrab(c, MissionSize, true, false));
    }

    /// <summary>A bell with tentacles; <paramref name="health"/> 2 is whole, 1 has a sting mark and paler tentacles, 0 is the hit flash.</summary>
    private static void PaintJellyfish(SKCanvas c, int size, int health, float sx, float sy)
    {
        float s = size / 112f;
        // Scales around the point (56, 60) instead of the canvas corner, so a squeezed jellyfish
        // stays in place: with sy 0.86 a tentacle tip at y 100 moves to 60 + 40 * 0.86 = 94.4.
        // Restore at the end drops the transform again.
        c.Save();
        c.Translate(56f * s, 60f * s);
        c.Scale(sx, sy);
        c.Translate(-56f * s, -60f * s);
        SKColor body = health == 0 ? Paint.Lighten(s_jelly, 0.5f) : health == 1 ? Paint.Mix(s_jelly, new SKColor(0xB0, 0x8C, 0xE0), 0.5f) : s_jelly;
        using var tentacle = Paint.Stroke(Paint.Shade(body, 0.75f).WithAlpha(220), 5f * s);
        // Tentacles go down before the bell, which then covers their upper ends. When stung, the
        // second and fourth stop at y 88 instead of 100.
        for (int i = 0; i < 4; i++)
        {
            float x = 34f + i * 14.5f;
            using var p = new SKPath();
            p.MoveTo(x * s, 62f * s);
            p.CubicTo((x - 8f) * s, 74f * s, (x + 8f) * s, 86f * s, (x - (health == 1 && i % 2 == 1 ? 2f : 4f)) * s,
                (health == 1 && i % 2 == 1 ? 88f : 100f) * s);
            c.DrawPath(p, tentacle);
        }
        using var bell = new SKPath();
        bell.MoveTo(18f * s, 64f * s);
        // The dome peaks at y 26.5, not at its control points' 14. The next three curves run back
        // from right to left as a wavy hem, each starting where the last one ended.
        bell.CubicTo(18f * s, 14f * s, 94f * s, 14f * s, 94f * s, 64f * s);
        bell.CubicTo(84f * s, 58f * s, 76f * s, 70f * s, 66f * s, 64f * s);
        bell.CubicTo(60f * s, 60f * s, 52f * s, 60f * s, 46f * s, 64f * s);
        bell.CubicTo(36f * s, 70f * s, 28f * s, 58f * s, 18f * s, 64f * s);
        bell.Close();
        Paint.Glossy(c, bell, body, size);
        using var dark = Paint.Fill(new SKColor(0x3A, 0x1A, 0x3A));
        using var white = Paint.Fill(SKColors.White);
        if (health == 0)
        {
            using var shut = Paint.Stroke(new SKColor(0x3A, 0x1A, 0x3A), 3f * s);
            c.DrawLine(40f * s, 44f * s, 50f * s, 48f * s, shut);
            c.DrawLine(72f * s, 44f * s, 62f * s, 48f * s, shut);
        }
        else
        {
            c.DrawCircle(45f * s, 46f * s, 6f * s, dark);
            c.DrawCircle(67f * s, 46f * s, 6f * s, dark);
            c.DrawCircle(47f * s, 44f * s, 2f * s, white);
            c.DrawCircle(69f * s, 44f * s, 2f * s, white);
        }
        if (health == 1)
        {
            using var band = Paint.Fill(new SKColor(0xFF, 0xF4, 0xD8, 0xE0));
            c.DrawRoundRect(new SKRect(62f * s, 24f * s, 84f * s, 32f * s), 3f * s, 3f * s, band);
        }
        c.Restore();
    }

    /// <summary>A ribbed clam, its upper shell lifted further with each hit taken, the pearl showing once open.</summary>
    private static void PaintClam(SKCanvas c, int size, int hits)
    {
        float s = size / 112f;
        // Gives 0, 12 or 24 units for 0, 1 or 2 hits. It is subtracted from the upper shell's y
        // values because canvas y grows downward.
        float open = hits * 12f;
        using var lower = new SKPath();
        lower.MoveTo(12f * s, 66f * s);
        lower.CubicTo(20f * s, 104f * s, 92f * s, 104f * s, 100f * s, 66f * s);
        lower.Close();
        Paint.Glossy(c, lower, Paint.Shade(s_shell, 0.85f), size);
        if (hits > 0)
        {
            using var inside = Paint.Fill(new SKColor(0xF6, 0xC8, 0xD8));
            c.DrawOval(new SKRect(20f * s, (66f - open * 0.6f) * s, 92f * s, 72f * s), inside);
            using var pearl = new SKPath();
            // Painted before the upper shell, which hides the pearl's top at 1 hit (pearl from y
            // 49.6, shell down to 56.5 in the middle) and clears it at 2 (47.2 against 44.5).
            pearl.AddCircle(56f * s, (62f - open * 0.2f) * s, 10f * s);
            Paint.Glossy(c, pearl, new SKColor(0xF4, 0xF0, 0xFA), 40f * s, 0f, false);
        }
        using var upper = new SKPath();
        upper.MoveTo(12f * s, (64f - open) * s);
        upper.CubicTo(14f * s, (14f - open) * s, 98f * s, (14f - open) * s, 100f * s, (64f - open) * s);
        upper.CubicTo(80f * s, (70f - open) * s, 32f * s, (70f - open) * s, 12f * s, (64f - open) * s);
        upper.Close();
        Paint.Glossy(c, upper, s_shell, size);
        using var rib = Paint.Stroke(Paint.Shade(s_shell, 0.6f).WithAlpha(160), 2.5f * s);
        // Five ribs fan out from one point; the outer ends sit 5 units lower per step from the
        // centre, following the curve of the shell.
        for (int i = -2; i <= 2; i++)
            c.DrawLine(56f * s, (62f - open) * s, (56f + i * 16f) * s, (28f - open + Math.Abs(i) * 5f) * s, rib);
    }

    /// <summary>A spiral shell; with the crab out its claws and eyes come out in front, hidden only its eyes peek.</summary>
    private static void PaintCrab(SKCanvas c, int size, bool outside, bool peek)
    {
        float s = size / 112f;
        using var dark = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
        using var white = Paint.Fill(SKColors.White);
        using var crab = Paint.Fill(s_crab);
        using var crabLine = Paint.Stroke(Paint.Shade(s_crab, 0.5f), 3f * s);
        // Moves the shell and both spiral arcs up together, leaving room for the body below.
        float shellY = outside ? -8f : 0f;
        using var shell = new SKPath();
        shell.AddOval(new SKRect(22f * s, (24f + shellY) * s, 94f * s, (96f + shellY) * s));
        Paint.Glossy(c, shell, s_crabShell, size);
        using var spiral = Paint.Stroke(Paint.Shade(s_crabShell, 0.55f), 3.5f * s);
        c.DrawArc(new SKRect(36f * s, (36f + shellY) * s, 80f * s, (80f + shellY) * s), 200f, 260f, false, spiral);
        c.DrawArc(new SKRect(48f * s, (48f + shellY) * s, 70f * s, (70f + shellY) * s), 30f, 250f, false, spiral);
        // The outside flag wins over peek; with both false the bare shell is left.
        if (outside)
        {
            using var bodyPath = new SKPath();
            bodyPath.AddOval(new SKRect(30f * s, 74f * s, 82f * s, 102f * s));
            Paint.Glossy(c, bodyPath, s_crab, 40f * s, 0f, false);
            foreach (float cx in new[] { 22f, 90f })
            {
                c.DrawCircle(cx * s, 80f * s, 11f * s, crab);
                c.DrawCircle(cx * s, 80f * s, 11f * s, crabLine);
                c.DrawLine(cx * s, 70f * s, cx * s, 78f * s, crabLine);
            }
            foreach (float ex in new[] { 46f, 66f })
            {
                // The stalk ends at y 66, inside the eyeball drawn next, so its tip is covered.
                c.DrawLine(ex * s, 76f * s, ex * s, 66f * s, crabLine);
                c.DrawCircle(ex * s, 64f * s, 6f * s, white);
                c.DrawCircle(ex * s, 65f * s, 3f * s, dark);
            }
        }
        else if (peek)
        {
            // No shellY is needed here, since this branch runs just when the shell is not raised.
            using var hole = Paint.Fill(new SKColor(0x5A, 0x3A, 0x22));
            c.DrawOval(new SKRect(40f * s, 80f * s, 72f * s, 96f * s), hole);
            c.DrawCircle(50f * s, 88f * s, 4f * s, white);
            c.DrawCircle(62f * s, 88f * s, 4f * s, white);
            c.DrawCircle(50f * s, 89f * s, 2f * s, dark);
            c.DrawCircle(62f * s, 89f * s, 2f * s, dark);
        }
    }
}
