/*
 * Supplies the atlas builder with the sprites of the blockers that change as they are hit.
 * Register is the entry point: it pairs each sprite name with a pixel size and a callback that
 * calls one of the Paint methods. The name methods turn a hit count into the matching key, so
 * lookups and registration must go through the same ones. Hit counts start at 0 for the untouched
 * look. Most painters place their shapes on a 112-unit square scaled to the requested size, which
 * lets tiles and mission icons share them; the doll works in proportions of its width and height.
 */
using System.Globalization;
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the blockers that go through stages as they are hit: the pizza slice by slice, the candy that turns into a
/// bubble gum, and the big nesting dolls over two by two, three by two and three by three cells with a shell less
/// at each hit; with their mission icons.
/// </summary>
internal static class StageBlockerPainter
{
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    /// <summary>
    /// Tied to the 90 degree slices in PaintPizza: 4 x 90 closes the circle. Sprites exist for hits
    /// 0 to 3, so the last one still shows one slice.
    /// </summary>
    public const int PizzaStages = 4;
    /// <summary>
    /// Matches the three colours in s_dollShell; a further stage would be smaller but reuse the
    /// last colour.
    /// </summary>
    public const int DollStages = 3;
    /// <summary>
    /// PaintTurtleEgg tells apart 0, 1 and 2 or more hits, so a further stage needs a new branch
    /// there to look different.
    /// </summary>
    public const int EggStages = 3;

    /// <summary>
    /// Two digits are written even for the untouched egg: 0 gives ingame_icon_s_turtleegg00.
    /// </summary>
    public static string EggName(int hits) => "ingame_icon_s_turtleegg" + hits.ToString("00", CultureInfo.InvariantCulture);
    public const string GumChangeName = "ingame_icon_s_bubblegum_change";

    /// <summary>The big dolls' blocks (columns, rows) and the names of their looks.</summary>
    public static readonly (int W, int H)[] DollBlocks = [(2, 2), (3, 2), (3, 3)];

    public static string PizzaName(int hits) => "ingame_icon_s_pizza" + hits.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The block argument is an index into DollBlocks, not a size, and one outside the array
    /// throws. Block 1 is 3 by 2, so hits 0 gives ingame_icon_s_matroskabig_3x2 and hits 2 gives
    /// ingame_icon_s_matroskabig_3x2_02.
    /// </summary>
    public static string DollName(int block, int hits)
    {
        string name = "ingame_icon_s_matroskabig_" + DollBlocks[block].W.ToString(CultureInfo.InvariantCulture) + "x" +
                      DollBlocks[block].H.ToString(CultureInfo.InvariantCulture);
        // Unlike pizzas and eggs, the untouched doll carries no number.
        return hits == 0 ? name : name + "_" + hits.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Indexed by hit count, so the order here is the order in which the shells appear.
    /// </summary>
    private static readonly SKColor[] s_dollShell = [new(0xE2, 0x3B, 0x3B), new(0x2F, 0x8F, 0xD8), new(0xF2, 0xB8, 0x2E)];

    public static void Register(AtlasBuilder b)
    {
        for (int i = 0; i < PizzaStages; i++)
        {
            // A for loop has one variable for all its rounds, so the callback captures a copy;
            // capturing i would give a callback run after the loop the final value.
            int hits = i;
            b.Add(PizzaName(hits), Size, Size, c => PaintPizza(c, Size, hits));
        }
        b.Add("ingame_icon_s_bubblegum_candy", Size, Size, c => PaintCandy(c, Size));
        b.Add("ingame_icon_s_bubblegum", Size, Size, c => PaintGum(c, Size, 1f));
        // The gum's radius is 40 x 0.7 = 28 units and the wrapper halves start 30 units from the
        // centre, so the two sit side by side without touching.
        b.Add(GumChangeName, Size, Size, c => { PaintGum(c, Size, 0.7f); PaintWrapperHalves(c, Size); });
        for (int block = 0; block < DollBlocks.Length; block++)
        {
            for (int hits = 0; hits < DollStages; hits++)
            {
                // Both loop variables are copied for the callback, which reads them for the size
                // as well as for the stage.
                int bl = block, h = hits;
                b.Add(DollName(bl, h), DollBlocks[bl].W * Size, DollBlocks[bl].H * Size, c => PaintDoll(c, DollBlocks[bl].W * Size, DollBlocks[bl].H * Size, h));
            }
        }
        for (int i = 0; i < EggStages; i++)
        {
            int hits = i;
            b.Add(EggName(hits), Size, Size, c => PaintTurtleEgg(c, Size, hits));
        }
        // Mission icons reuse the untouched look of each blocker at the mission size.
        b.Add("mission_icon_turtleegg", MissionSize, MissionSize, c => PaintTurtleEgg(c, MissionSize, 0));
        b.Add("mission_icon_pizza", MissionSize, MissionSize, c => PaintPizza(c, MissionSize, 0));
        b.Add("mission_icon_bubblegum", MissionSize, MissionSize, c => PaintCandy(c, MissionSize));
        b.Add("mission_icon_matroskabig", MissionSize, MissionSize, c => PaintDoll(c, MissionSize, MissionSize, 0));
    }

    /// <summary>A round pizza of four slices; each hit takes one slice away.</summary>
    private static void PaintPizza(SKCanvas c, int size, int hits)
    {
        // Converts the 112-unit layout to pixels. The plate reaches 46 + 3 = 49 units from the
        // centre, leaving 7 units of margin.
        float s = size / 112f, cx = 56f * s, cy = 56f * s, r = 46f * s;
        using var crust = Paint.Fill(new SKColor(0xE0, 0x9A, 0x48));
        using var cheese = Paint.Fill(new SKColor(0xFF, 0xD4, 0x5A));
        using var pepperoni = Paint.Fill(new SKColor(0xC8, 0x34, 0x2A));
        using var outline = Paint.Stroke(new SKColor(0x7A, 0x44, 0x18), 3f * s);
        using var plate = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x50));
        c.DrawCircle(cx, cy, r + 3f * s, plate);
        // Angles run clockwise from the top, and starting at hits skips the slices already eaten.
        // With hits = 1 the quarter from -90 to 0 degrees, at the top right, is gone and shows
        // only the plate.
        for (int slice = hits; slice < PizzaStages; slice++)
        {
            float start = -90f + slice * 90f;
            var outer = new SKRect(cx - r, cy - r, cx + r, cy + r);
            // Insetting the cheese by 7 units leaves that much crust visible along the rim.
            var inner = new SKRect(cx - r + 7f * s, cy - r + 7f * s, cx + r - 7f * s, cy + r - 7f * s);
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // With the last argument false the arc is joined to the centre point by a straight
            // edge; Close adds the other one.
            wedge.ArcTo(outer, start, 90f, false);
            wedge.Close();
            Paint.Shadow(c, wedge, 2f * s, 3f * s, 60);
            c.DrawPath(wedge, crust);
            using var top = new SKPath();
            top.MoveTo(cx, cy);
            top.ArcTo(inner, start, 90f, false);
            top.Close();
            c.DrawPath(top, cheese);
            // The slice's middle direction in radians: slice 0 gives -45 degrees, up and to the
            // right. The smaller pepperoni is turned back 0.4 radians from it and sits nearer the
            // centre.
            float mid = (start + 45f) * MathF.PI / 180f;
            c.DrawCircle(cx + MathF.Cos(mid) * r * 0.55f, cy + MathF.Sin(mid) * r * 0.55f, 7f * s, pepperoni);
            c.DrawCircle(cx + MathF.Cos(mid - 0.4f) * r * 0.3f, cy + MathF.Sin(mid - 0.4f) * r * 0.3f, 4.5f * s, pepperoni);
            // Drawn after the cheese, which reaches the slice's straight edges and would otherwise
            // cover half of the line.
            c.DrawPath(wedge, outline);
        }
    }

    /// <summary>A wrapped pink candy with twisted ends.</summary>
    private static void PaintCandy(SKCanvas c, int size)
    {
        float s = size / 112f;
        var pink = new SKColor(0xFF, 0x6F, 0xB0);
        using var wrap = Paint.Fill(Paint.Lighten(pink, 0.35f));
        using var outline = Paint.Stroke(Paint.Shade(pink, 0.5f), 3f * s);
        // The sign mirrors one shape about x = 56: the inner tip falls at 30 on the left and 82 on
        // the right.
        foreach (int dir in new[] { -1, 1 })
        {
            using var end = new SKPath();
            end.MoveTo(56f * s + dir * 26f * s, 56f * s);
            end.LineTo(56f * s + dir * 52f * s, 36f * s);
            end.LineTo(56f * s + dir * 48f * s, 56f * s);
            end.LineTo(56f * s + dir * 52f * s, 76f * s);
            end.Close();
            c.DrawPath(end, wrap);
            c.DrawPath(end, outline);
        }
        // The body spans x 26 to 86 and is painted after the ends, so it hides their inner tips.
        using var body = new SKPath();
        body.AddOval(new SKRect(26f * s, 32f * s, 86f * s, 80f * s));
        Paint.Glossy(c, body, pink, size);
        using var stripe = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xB0), 5f * s);
        // The stripes are not clipped to the body; their end points lie inside the oval and must
        // move with it.
        c.DrawLine(40f * s, 40f * s, 56f * s, 74f * s, stripe);
        c.DrawLine(58f * s, 36f * s, 72f * s, 70f * s, stripe);
    }

    /// <summary>A round pink gum bubble with a shine.</summary>
    private static void PaintGum(SKCanvas c, int size, float scale)
    {
        float s = size / 112f;
        using var bubble = new SKPath();
        // The scale changes the radius only, and the centre stays put. The shine is placed in
        // fractions of r, so it follows.
        float r = 40f * s * scale;
        bubble.AddCircle(56f * s, 58f * s, r);
        Paint.Glossy(c, bubble, new SKColor(0xFF, 0x8C, 0xC8), size);
        using var shine = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xC0));
        c.DrawOval(new SKRect(56f * s - r * 0.6f, 58f * s - r * 0.75f, 56f * s - r * 0.15f, 58f * s - r * 0.35f), shine);
    }

    /// <summary>The candy's wrapper torn open on both sides, for the change from candy to gum.</summary>
    private static void PaintWrapperHalves(SKCanvas c, int size)
    {
        float s = size / 112f;
        using var wrap = Paint.Fill(new SKColor(0xFF, 0xB8, 0xD8));
        using var outline = Paint.Stroke(new SKColor(0xA0, 0x30, 0x68), 3f * s);
        foreach (int dir in new[] { -1, 1 })
        {
            using var half = new SKPath();
            half.MoveTo(56f * s + dir * 30f * s, 30f * s);
            // The curve does not reach its control point: its middle lies about 44 units from the
            // centre. The inner corner at 40 makes each half a thin crescent.
            half.QuadTo(56f * s + dir * 58f * s, 56f * s, 56f * s + dir * 30f * s, 86f * s);
            half.LineTo(56f * s + dir * 40f * s, 56f * s);
            half.Close();
            c.DrawPath(half, wrap);
            c.DrawPath(half, outline);
        }
    }

    /// <summary>A nesting doll filling its block; each hit shows the next, smaller shell in its own colour.</summary>
    private static void PaintDoll(SKCanvas c, int w, int h, int hits)
    {
        // Gives 1, 0.88 and 0.76 for hits 0, 1 and 2.
        float shrink = 1f - hits * 0.12f;
        // The base rises as the doll shrinks, from 0.96 to about 0.85 of the height, which keeps
        // the figure roughly centred. At full size on these blocks the head's top is only about
        // 0.03 of the height below the edge, so larger factors would cut it off.
        float cx = w * 0.5f, bottom = h * (0.5f + 0.46f * shrink);
        float bodyW = w * 0.8f * shrink, bodyH = h * 0.56f * shrink, headR = Math.Min(w, h) * 0.24f * shrink;
        // Line widths and the head follow the shorter side, so a 3 by 2 doll gets a wider body but
        // a round head.
        float unit = Math.Min(w, h) / 112f;
        SKColor shell = s_dollShell[Math.Min(hits, s_dollShell.Length - 1)];
        using var outline = Paint.Stroke(Paint.Shade(shell, 0.45f), 3.5f * unit);
        using var body = new SKPath();
        body.AddOval(new SKRect(cx - bodyW / 2f, bottom - bodyH, cx + bodyW / 2f, bottom));
        Paint.Glossy(c, body, shell, Math.Min(w, h));
        using var apron = Paint.Fill(new SKColor(0xFF, 0xF4, 0xE0));
        c.DrawOval(new SKRect(cx - bodyW * 0.26f, bottom - bodyH * 0.78f, cx + bodyW * 0.26f, bottom - bodyH * 0.08f), apron);
        using var flower = Paint.Fill(Paint.Lighten(shell, 0.2f));
        c.DrawCircle(cx, bottom - bodyH * 0.42f, bodyW * 0.09f, flower);
        // The head's centre is 0.55 of its radius above the body, so the two overlap and the head,
        // painted later, covers the body's top.
        float headY = bottom - bodyH - headR * 0.55f;
        using var scarf = new SKPath();
        scarf.AddCircle(cx, headY, headR);
        Paint.Glossy(c, scarf, shell, Math.Min(w, h));
        using var skin = Paint.Fill(new SKColor(0xFF, 0xE0, 0xC4));
        // The smaller skin circle leaves a ring of shell colour around the face as the scarf.
        c.DrawCircle(cx, headY + headR * 0.08f, headR * 0.72f, skin);
        using var eye = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
        using var cheek = Paint.Fill(new SKColor(0xFF, 0x7A, 0x8A, 0xC0));
        c.DrawCircle(cx - headR * 0.28f, headY, headR * 0.09f, eye);
        c.DrawCircle(cx + headR * 0.28f, headY, headR * 0.09f, eye);
        c.DrawCircle(cx - headR * 0.42f, headY + headR * 0.3f, headR * 0.12f, cheek);
        c.DrawCircle(cx + headR * 0.42f, headY + headR * 0.3f, headR * 0.12f, cheek);
        using var mouth = Paint.Stroke(new SKColor(0xB8, 0x30, 0x40), 2.5f * unit);
        c.DrawArc(new SKRect(cx - headR * 0.2f, headY + headR * 0.15f, cx + headR * 0.2f, headY + headR * 0.45f), 20f, 140f, false, mouth);
        // Painted last so that the body's upper edge stays visible across the head, just below the
        // mouth.
        c.DrawPath(body, outline);
    }

    /// <summary>A spotted sea-turtle egg in the sand, cracking further with each hit.</summary>
    private static void PaintTurtleEgg(SKCanvas c, int size, int hits)
    {
        float s = size / 112f;
        using var sand = Paint.Fill(new SKColor(0xF0, 0xD2, 0x96, 0xC0));
        // The sand goes first so that the egg stands in front of it.
        c.DrawOval(new SKRect(16f * s, 82f * s, 96f * s, 102f * s), sand);
        using var egg = new SKPath();
        egg.AddOval(new SKRect(26f * s, 14f * s, 86f * s, 96f * s));
        Paint.Glossy(c, egg, new SKColor(0xF6, 0xF0, 0xE2), size);
        using var spot = Paint.Fill(new SKColor(0x9C, 0xC8, 0x8A));
        c.DrawCircle(44f * s, 40f * s, 6f * s, spot);
        c.DrawCircle(66f * s, 58f * s, 8f * s, spot);
        c.DrawCircle(46f * s, 74f * s, 5f * s, spot);
        using var crack = Paint.Stroke(new SKColor(0x6A, 0x50, 0x3A), 3f * s);
        // Cracks add up: two hits draw this one and the next, which continues from its end at (60,
        // 58).
        if (hits >= 1)
        {
            using var p = new SKPath();
            p.MoveTo(34f * s, 50f * s);
            p.LineTo(44f * s, 58f * s);
            p.LineTo(52f * s, 48f * s);
            p.LineTo(60f * s, 58f * s);
            c.DrawPath(p, crack);
        }
        if (hits >= 2)
        {
            using var p = new SKPath();
            p.MoveTo(60f * s, 58f * s);
            p.LineTo(68f * s, 46f * s);
            p.LineTo(78f * s, 56f * s);
            // A second MoveTo starts a separate branch from the first crack's corner at (52, 48),
            // still drawn in one call.
            p.MoveTo(52f * s, 48f * s);
            p.LineTo(56f * s, 30f * s);
            c.DrawPath(p, crack);
            using var head = Paint.Fill(new SKColor(0x5E, 0xB0, 0x6A));
            using var eye = Paint.Fill(new SKColor(0x2A, 0x1E, 0x1A));
            // The head comes after the cracks and covers the middle of the upward branch.
            c.DrawCircle(56f * s, 40f * s, 7f * s, head);
            c.DrawCircle(54f * s, 38f * s, 1.8f * s, eye);
            c.DrawCircle(59f * s, 38f * s, 1.8f * s, eye);
        }
    }
}
