/*
 * Draws the colour cubes, the frames of their turn, and the mole in its several states, and
 * registers them by name with the atlas builder. Cube and mole are laid out on a grid of 112 units
 * and multiplied by size / 112, so the same methods serve tiles and mission icons. One mole method
 * covers all mole states through how far it is out and whether it is hit. The helmet is a separate
 * sprite with fixed coordinates. The only shared data are constant names and colours.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the change tiles: the colour cube in the six tile colours with the shimmer strip it shows while it
/// turns, and the mole up out of its hole, the empty mound it hides in, its hit look and its helmet.
/// </summary>
internal static class ChangeTilePainter
{
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    /// <summary>The cube's sprite names in tile-colour order (blue, green, orange, purple, red, yellow).</summary>
    public static readonly string[] CubeNames =
    [
        "ingame_icon_s_cube_blue", "ingame_icon_s_cube_green", "ingame_icon_s_cube_orange",
        "ingame_icon_s_cube_purple", "ingame_icon_s_cube_red", "ingame_icon_s_cube_yellow",
    ];

    public const string CubeTurnPrefix = "ingame_icon_s_cube_turn";
    /// <summary>
    /// Sets both the ring's rotation and the band's step. The step divides by this value minus one,
    /// so it has to stay at 2 or more.
    /// </summary>
    public const int CubeTurnFrames = 7;

    /// <summary>
    /// Pads to two digits, so frame 3 gives "ingame_icon_s_cube_turn03". Register uses it too,
    /// which keeps lookups and registered names the same.
    /// </summary>
    public static string CubeTurnName(int frame) => CubeTurnPrefix + frame.ToString("00", CultureInfo.InvariantCulture);

    public const string MoleUp = "ingame_icon_s_mole00";
    /// <summary>
    /// The numbering runs from out to in: 00 is the mole fully up, 01 the empty mound.
    /// </summary>
    public const string MoleDown = "ingame_icon_s_mole01";
    public const string MoleHalf = "ingame_icon_s_mole_half";
    public const string MoleHit = "ingame_icon_s_mole_hit";
    public const string MoleCap = "ingame_icon_s_mole_cap";

    /// <summary>
    /// Must keep the order and length of CubeNames, since Register pairs the two by index. The
    /// mission icon also picks its colours from here by position.
    /// </summary>
    private static readonly SKColor[] s_cubeColors =
    [
        new(0x3C, 0x8C, 0xF0), new(0x5A, 0xCC, 0x52), new(0xFF, 0x98, 0x30),
        new(0xA6, 0x64, 0xE6), new(0xEC, 0x40, 0x40), new(0xFF, 0xD8, 0x3A),
    ];

    private static readonly SKColor s_fur = new(0x9A, 0x6A, 0x46);
    private static readonly SKColor s_earth = new(0x7A, 0x54, 0x34);

    public static void Register(AtlasBuilder b)
    {
        for (int i = 0; i < CubeNames.Length; i++)
        {
            // Looked up outside the lambda, so each callback holds its own colour and does not
            // depend on the loop variable.
            SKColor color = s_cubeColors[i];
            b.Add(CubeNames[i], Size, Size, c => PaintCube(c, Size, color));
        }
        for (int f = 0; f < CubeTurnFrames; f++)
        {
            int frame = f;
            b.Add(CubeTurnName(frame), Size, Size, c => PaintCubeTurn(c, Size, frame));
        }
        b.Add("mission_icon_cube", MissionSize, MissionSize, PaintCubeMission);
        b.Add(MoleUp, Size, Size, c => PaintMole(c, Size, 1f, false));
        b.Add(MoleHalf, Size, Size, c => PaintMole(c, Size, 0.5f, false));
        b.Add(MoleHit, Size, Size, c => PaintMole(c, Size, 1f, true));
        // With 0 the method stops after mound and crumbs, so the hit flag has no effect here.
        b.Add(MoleDown, Size, Size, c => PaintMole(c, Size, 0f, false));
        b.Add(MoleCap, 56, 36, PaintCap);
        b.Add("mission_icon_mole", MissionSize, MissionSize, c => PaintMole(c, MissionSize, 1f, false));
    }

    /// <summary>An isometric gem cube: a lit top face, a base-coloured left face and a shaded right face, outlined.</summary>
    private static void PaintCube(SKCanvas c, int size, SKColor color)
    {
        float s = size / 112f;
        SKPoint P(float x, float y) => new(x * s, y * s);
        // Six corners of the outline plus mid, the corner nearest the viewer, where the three
        // faces meet. The faces share these points, so moving one keeps them joined.
        SKPoint top = P(56f, 12f), ur = P(96f, 34f), lr = P(96f, 80f), bottom = P(56f, 102f), ll = P(16f, 80f), ul = P(16f, 34f), mid = P(56f, 56f);
        using var hex = new SKPath();
        hex.AddPoly([top, ur, lr, bottom, ll, ul], true);
        Paint.Shadow(c, hex, 4f * s, 3f * s, 110);
        void Face(SKPoint[] pts, SKColor fill)
        {
            using var p = new SKPath();
            p.AddPoly(pts, true);
            using var f = Paint.Fill(fill);
            c.DrawPath(p, f);
        }
        // Each face is a quadrilateral through mid. The light comes from above: top lightened,
        // left in the plain colour, right darkened.
        Face([top, ur, mid, ul], Paint.Lighten(color, 0.4f));
        Face([ul, mid, bottom, ll], color);
        Face([mid, ur, lr, bottom], Paint.Shade(color, 0.72f));
        // The outline and the three inner lines come after the faces because they cover the joins
        // between them.
        using var edge = Paint.Stroke(Paint.Shade(color, 0.4f), 4.5f * s);
        c.DrawPath(hex, edge);
        using var inner = Paint.Stroke(Paint.Lighten(color, 0.55f).WithAlpha(200), 2.5f * s);
        c.DrawLine(mid, ul, inner);
        c.DrawLine(mid, ur, inner);
        c.DrawLine(mid, bottom, inner);
        using var spark = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xE0));
        c.DrawOval(new SKRect(40f * s, 24f * s, 60f * s, 32f * s), spark);
    }

    /// <summary>One frame of the turn: a white band sweeping across a rainbow ring.</summary>
    private static void PaintCubeTurn(SKCanvas c, int size, int frame)
    {
        float s = size / 112f;
        using var ring = Paint.Stroke(SKColors.White.WithAlpha(150), 6f * s);
        // Repeating the first colour closes the ring: seven stops, one every 60 degrees. The
        // paint's alpha of 150 still applies and makes the whole rainbow translucent.
        ring.Shader = SKShader.CreateSweepGradient(new SKPoint(56f * s, 56f * s), s_cubeColors.Append(s_cubeColors[0]).ToArray(), null);
        c.Save();
        // One frame turns by 360 / 7, about 51.4 degrees. A frame 7 would equal frame 0, so the
        // ring loops without a jump.
        c.RotateDegrees(frame * 360f / CubeTurnFrames, 56f * s, 56f * s);
        c.DrawRoundRect(new SKRect(12f * s, 12f * s, 100f * s, 100f * s), 18f * s, 18f * s, ring);
        c.Restore();
        // Runs from 12 in frame 0 to 100 in frame 6, in steps of about 14.7.
        float x = 12f + frame * (88f / (CubeTurnFrames - 1));
        using var band = Paint.Fill(SKColors.White.WithAlpha(110));
        // The ring's rotation has been restored by now, so the band keeps its slant and moves only
        // sideways.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(new SKRect(16f * s, 16f * s, 96f * s, 96f * s), 16f * s), SKClipOperation.Intersect, true);
        using var p = new SKPath();
        // The band is 16 units wide and leans 16 to the right at the top. In the last frame its
        // foot spans 90 to 106, of which the clip at 96 leaves only a sliver.
        p.MoveTo((x - 10f) * s, 100f * s);
        p.LineTo((x + 6f) * s, 100f * s);
        p.LineTo((x + 22f) * s, 12f * s);
        p.LineTo((x + 6f) * s, 12f * s);
        p.Close();
        c.DrawPath(p, band);
        c.Restore();
    }

    private static void PaintCubeMission(SKCanvas c)
    {
        float half = MissionSize / 2f;
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            // The integer division i / 2 gives the row and i % 2 the column, so i = 3 lands at the
            // lower right. Translating before scaling keeps the offsets in full icon units.
            c.Translate(i % 2 * half, i / 2 * half);
            c.Scale(0.5f);
            // The indices pick red and yellow for the top row, green and blue for the bottom. The
            // cube is painted at full size and halved by the canvas scale.
            PaintCube(c, MissionSize, s_cubeColors[new[] { 4, 5, 1, 0 }[i]]);
            c.Restore();
        }
    }

    /// <summary>
    /// A mound of earth with a hole; <paramref name="up"/> 1 shows the mole fully out wearing its helmet, 0.5 half
    /// out, 0 only the hole. The hit look has its eyes shut.
    /// </summary>
    private static void PaintMole(SKCanvas c, int size, float up, bool hit)
    {
        float s = size / 112f;
        using var mound = new SKPath();
        mound.AddOval(new SKRect(10f * s, 70f * s, 102f * s, 104f * s));
        Paint.Glossy(c, mound, s_earth, size * 0.5f);
        using var hole = Paint.Fill(new SKColor(0x2E, 0x1E, 0x12));
        c.DrawOval(new SKRect(28f * s, 76f * s, 84f * s, 94f * s), hole);
        // Crumbs belong to the empty mound only; returning here also skips the Save that the
        // mole's part needs to pair with its Restore.
        if (up <= 0f)
        {
            using var crumb = Paint.Fill(Paint.Lighten(s_earth, 0.2f));
            c.DrawCircle(22f * s, 72f * s, 5f * s, crumb);
            c.DrawCircle(90f * s, 74f * s, 4f * s, crumb);
            c.DrawCircle(60f * s, 66f * s, 4f * s, crumb);
            return;
        }
        // How far the mole is sunk, in grid units: 0 when fully out, 20 when half out. It is added
        // to the y of every body and face part, so a new part needs it as well.
        float rise = (1f - up) * 40f;
        c.Save();
        // Cuts the mole at y 86, inside the hole, so it seems to stand in it. Half out, the body
        // would reach 116 and even the tooth, at 83 to 89, is partly hidden.
        c.ClipRect(new SKRect(0f, 0f, size, 86f * s));
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(30f * s, (22f + rise) * s, 82f * s, (96f + rise) * s), 26f * s, 26f * s);
        Paint.Glossy(c, body, s_fur, size * 0.7f);
        using var face = Paint.Fill(new SKColor(0xE8, 0xC8, 0xA6));
        c.DrawOval(new SKRect(38f * s, (44f + rise) * s, 74f * s, (72f + rise) * s), face);
        using var dark = Paint.Fill(new SKColor(0x22, 0x16, 0x10));
        using var nose = Paint.Fill(new SKColor(0xF0, 0x7A, 0x8A));
        if (hit)
        {
            // The shut eyes are two strokes slanting down towards the nose, in place of the round
            // ones.
            using var shut = Paint.Stroke(new SKColor(0x22, 0x16, 0x10), 3f * s);
            c.DrawLine(42f * s, (46f + rise) * s, 50f * s, (50f + rise) * s, shut);
            c.DrawLine(70f * s, (46f + rise) * s, 62f * s, (50f + rise) * s, shut);
        }
        else
        {
            c.DrawCircle(46f * s, (48f + rise) * s, 4f * s, dark);
            c.DrawCircle(66f * s, (48f + rise) * s, 4f * s, dark);
        }
        c.DrawOval(new SKRect(50f * s, (54f + rise) * s, 62f * s, (62f + rise) * s), nose);
        using var tooth = Paint.Fill(SKColors.White);
        c.DrawRect(new SKRect(53f * s, (63f + rise) * s, 59f * s, (69f + rise) * s), tooth);
        c.Restore();
    }

    /// <summary>The mole's yellow helmet with its lamp.</summary>
    private static void PaintCap(SKCanvas c)
    {
        using var dome = new SKPath();
        // Sweeping 180 degrees from the left gives the upper half of the oval, ending at y 28.
        // Close adds the flat base, which the brim from 26 to 33 then covers.
        dome.AddArc(new SKRect(6f, 4f, 50f, 52f), 180f, 180f);
        dome.Close();
        Paint.Glossy(c, dome, new SKColor(0xFF, 0xCC, 0x30), 36f);
        using var brim = Paint.Fill(new SKColor(0xE0, 0xA8, 0x18));
        c.DrawRoundRect(new SKRect(2f, 26f, 54f, 33f), 3f, 3f, brim);
        using var lamp = Paint.Fill(new SKColor(0xFF, 0xFA, 0xD8));
        c.DrawCircle(28f, 15f, 6f, lamp);
    }
}
