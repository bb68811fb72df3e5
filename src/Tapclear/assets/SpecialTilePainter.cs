/*
 * Draws the special tiles, their child pieces and overlays, and the matching mission icons as
 * vector art, and registers them with an AtlasBuilder. Register pairs each sprite key with a size
 * and a callback into one of the painters below. Mission icons reuse those painters through
 * Mission, which scales the canvas, so a change to a tile usually changes its icon too. The
 * painters keep no state between calls; they work in fixed pixel coordinates, mostly laid out
 * round x = 56, and rely on draw order, with shadows and fills first and details last.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the special tiles of the first blocker set and their mission icons: pumpkins by hit point, starfish beds,
/// waves, rose beds with their roses, metal boxes, nesting dolls, bead curtains, Swirbet candies, chocolate eggs,
/// lamps with their lights and pearl shells with their pearls. Each kind has its own outline, so it reads by shape
/// before colour.
/// </summary>
internal static class SpecialTilePainter
{
    /// <summary>
    /// The painters use literal coordinates, so a new tile size would resize the sprites without
    /// moving or scaling the art inside them. Only Mission and the starfish icon compute with this
    /// value.
    /// </summary>
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;
    /// <summary>
    /// Runs parallel to TilePainter.Colors: index i must name the colour at index i, and the loop
    /// in Register needs at least six entries in both.
    /// </summary>
    private static readonly string[] Names = TilePainter.ColorNames;

    public static void Register(AtlasBuilder b)
    {
        // The full pumpkin, at 3 hit points, has the bare key; the worn stages carry their hit
        // points as a suffix.
        b.Add("ingame_icon_s_pumpkin", Size, Size, c => PaintPumpkin(c, 3));
        b.Add("ingame_icon_s_pumpkin_02", Size, Size, c => PaintPumpkin(c, 2));
        b.Add("ingame_icon_s_pumpkin_01", Size, Size, c => PaintPumpkin(c, 1));
        b.Add("ingame_icon_s_pumpkin_glow", Size, Size, PaintPumpkinGlow);
        b.Add("ingame_icon_s_starfish", Size, Size, PaintStarfishBed);
        // Radius 23 round the centre of a 50 pixel sprite leaves 2 pixels on each side. The
        // outline is 23 * 0.08 = 1.84 wide and spills only half of that outwards, so it is not cut
        // off.
        b.Add("ingame_icon_s_starfish_child", 50, 50, c => PaintStarfish(c, 25, 25, 23, new SKColor(0xFF, 0x7A, 0x59)));
        b.Add("ingame_icon_s_starfish_child_shadow", 52, 52, PaintStarfishShadow);
        b.Add("ingame_icon_s_wave", Size, Size, PaintWave);
        b.Add("ingame_icon_s_metalbox", Size, Size, PaintMetalBox);
        b.Add("ingame_icon_s_matroska", Size, Size, PaintMatroska);
        b.Add("ingame_icon_s_beadcurtain", Size, Size, PaintBeadCurtain);
        // The index -1 asks PaintEgg for the plain chocolate egg; the loop below passes 0 to 5 for
        // the foil ones.
        b.Add("ingame_icon_s_flindochoco", Size, Size, c => PaintEgg(c, -1));
        b.Add("ingame_icon_s_flindochoco_crack", Size, Size, PaintEggCrack);
        b.Add("ingame_icon_s_pearl", Size, Size, PaintPearlShell);
        for (int i = 0; i < 6; i++)
        {
            // A for loop has one i, shared by the lambdas that capture it. The copy pins the
            // value, so a callback that runs after the loop still gets its own index and not 6.
            // The name and colour locals are taken out for the same reason.
            int color = i;
            string n = Names[i];
            SKColor col = TilePainter.Colors[i];
            b.Add("ingame_icon_s_rosebeds_" + n, Size, Size, cv => PaintRoseBed(cv, col));
            // The suffix _01 is the open rose and _02 the bud, which is also drawn on a smaller
            // canvas. The petals reach 0.97 of the radius, so at 23 they end at about 22.3, and
            // half the outline brings that to 23.1, inside the 25 available.
            b.Add("ingame_icon_s_rose_" + n + "_01", 50, 50, cv => PaintRose(cv, 25, 25, 23, col, true));
            b.Add("ingame_icon_s_rose_" + n + "_02", 46, 46, cv => PaintRose(cv, 23, 23, 21, col, false));
            // Here the bare key is the whole candy and _01 the worn one.
            b.Add("ingame_icon_s_swirbet_" + n, Size, Size, cv => PaintSwirbet(cv, col, false));
            b.Add("ingame_icon_s_swirbet_" + n + "_01", Size, Size, cv => PaintSwirbet(cv, col, true));
            // Eggs take the index and not the colour, because PaintEgg needs a value outside the
            // palette to mean plain chocolate.
            b.Add("ingame_icon_s_flindochoco_" + n, Size, Size, cv => PaintEgg(cv, color));
            b.Add("ingame_icon_s_lamp_" + n, Size, Size, cv => PaintLamp(cv, col));
            b.Add("ingame_icon_s_lamp_" + n + "light", Size, Size, cv => PaintLampLight(cv, col));
            b.Add("ingame_icon_s_pearl_" + n, 30, 30, cv => PaintPearl(cv, col));
        }
        Mission(b, "pumpkin", c => PaintPumpkin(c, 3));
        Mission(b, "starfish", c => PaintStarfish(c, Size / 2f, Size / 2f, 50, new SKColor(0xFF, 0x7A, 0x59)));
        Mission(b, "wave", PaintWave);
        Mission(b, "metalbox", PaintMetalBox);
        // The key says sand, but the icon is a rose bed with one open rose on top, both in palette
        // colour 4.
        Mission(b, "sand", c =>
        {
            PaintRoseBed(c, TilePainter.Colors[4]);
            PaintRose(c, 56, 56, 34, TilePainter.Colors[4], true);
        });
        Mission(b, "matroska", PaintMatroska);
        Mission(b, "beadcurtain", PaintBeadCurtain);
        Mission(b, "flindochoco", c => PaintEgg(c, -1));
        Mission(b, "swirbet", c => PaintSwirbet(c, new SKColor(0xF0, 0x5A, 0x9A), false));
        Mission(b, "lamp", c => PaintLamp(c, new SKColor(0xFF, 0xC8, 0x3A)));
        // The shell must come first, since its bowl and inner oval would otherwise cover the
        // pearl.
        Mission(b, "pearl", c =>
        {
            PaintPearlShell(c);
            PaintPearl(c, 56, 60, 15, new SKColor(0xFF, 0xF4, 0xF8));
        });
    }

    /// <summary>
    /// Lets a painter written in tile coordinates fill an icon of another size: the canvas is
    /// scaled by MissionSize / Size before the callback runs, so callbacks must keep using tile
    /// coordinates. The cast to float stops integer division from dropping the fraction, and Save
    /// with Restore keeps the scale from leaking into whatever is drawn next.
    /// </summary>
    private static void Mission(AtlasBuilder b, string name, Action<SKCanvas> paint) =>
        b.Add("mission_icon_" + name, MissionSize, MissionSize, c =>
        {
            c.Save();
            c.Scale(MissionSize / (float)Size);
            paint(c);
            c.Restore();
        });

    // ---- pumpkin -----------------------------------------------------------------------------------------------

    /// <summary>A ribbed pumpkin with a stem; worn down it shows carved eyes (2) and a full grin (1).</summary>
    public static void PaintPumpkin(SKCanvas c, int hp)
    {
        var orange = new SKColor(0xF5, 0x8A, 0x1F);
        using var body = new SKPath();
        // This oval only carries the shadow and the outline. The ribs are drawn after it and hide
        // the inner half of the 5 pixel stroke, which leaves a rim of about 2.5 pixels.
        body.AddOval(new SKRect(10, 26, 102, 102));
        Paint.Shadow(c, body, 4f, 3f, 110);
        using (var st = Paint.Stroke(Paint.Shade(orange, 0.45f), 5f))
            c.DrawPath(body, st);
        // Widest rib first: the half widths are 46, 33 and 20, so each rib leaves the sides of the
        // one before it in view. In reverse order the widest would cover the others.
        for (int i = 0; i < 3; i++)
        {
            float w = 46 - i * 13;
            using var rib = new SKPath();
            rib.AddOval(new SKRect(56 - w, 27, 56 + w, 101));
            using var f = Paint.Fill(i == 2 ? Paint.Lighten(orange, 0.15f) : orange);
            f.Shader = Paint.Vertical(27, 101, Paint.Lighten(orange, 0.35f - i * 0.05f), orange, Paint.Shade(orange, 0.75f));
            c.DrawPath(rib, f);
            using var line = Paint.Stroke(Paint.Shade(orange, 0.65f), 2f);
            c.DrawPath(rib, line);
        }
        using (var stem = Paint.Fill(new SKColor(0x5E, 0x8C, 0x2C)))
            c.DrawRoundRect(new SKRect(50, 10, 62, 32), 4, 4, stem);
        using (var leaf = Paint.Fill(new SKColor(0x7C, 0xB3, 0x3A)))
        {
            using var lp = new SKPath();
            lp.MoveTo(60, 22);
            lp.QuadTo(78, 6, 88, 18);
            lp.QuadTo(76, 26, 60, 22);
            c.DrawPath(lp, leaf);
        }
        // Values of 3 and above stop here with an uncarved pumpkin. Everything lower gets eyes,
        // but only exactly 1 adds the mouth and the lit yellow, so 0 would look the same as 2.
        if (hp >= 3)
            return;
        var hole = hp == 1 ? new SKColor(0xFF, 0xE0, 0x60) : new SKColor(0x4A, 0x22, 0x08);
        using var h = Paint.Fill(hole);
        using (var eyeL = Shapes.Rounded(new[] { new SKPoint(30, 60), new SKPoint(46, 60), new SKPoint(38, 46) }, 2f))
            c.DrawPath(eyeL, h);
        using (var eyeR = Shapes.Rounded(new[] { new SKPoint(66, 60), new SKPoint(82, 60), new SKPoint(74, 46) }, 2f))
            c.DrawPath(eyeR, h);
        if (hp == 1)
        {
            using var mouth = new SKPath();
            // The upper lip zigzags from left to right to make the teeth, then one curve returns
            // below it. With its control point at y = 100 the curve only dips to 86 at x = 56,
            // which leaves 6 pixels of grin under the middle tooth at 80. Lowering the tooth past
            // 86 would make the path cross itself.
            mouth.MoveTo(28, 72);
            mouth.LineTo(40, 78);
            mouth.LineTo(48, 72);
            mouth.LineTo(56, 80);
            mouth.LineTo(64, 72);
            mouth.LineTo(72, 78);
            mouth.LineTo(84, 72);
            mouth.QuadTo(56, 100, 28, 72);
            mouth.Close();
            c.DrawPath(mouth, h);
        }
    }

    private static void PaintPumpkinGlow(SKCanvas c)
    {
        // The gradient supplies the colour; the white paint only contributes its full alpha.
        // Gradient and circle share the radius 52, so the glow fades to nothing at its rim.
        using var g = Paint.Fill(SKColors.White);
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(56, 66), 52,
            new[] { new SKColor(0xFF, 0xF0, 0x90, 200), new SKColor(0xFF, 0xB0, 0x30, 90), new SKColor(0xFF, 0x90, 0x20, 0) },
            new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(56, 66, 52, g);
    }

    // ---- starfish ----------------------------------------------------------------------------------------------

    /// <summary>The bed the small starfish lie on: a round sandy rock pool with a rim of pebbles.</summary>
    private static void PaintStarfishBed(SKCanvas c)
    {
        var sand = new SKColor(0xF0, 0xD2, 0x96);
        using var bed = Shapes.RoundSquare(56, 58, 46, 30);
        Paint.Shadow(c, bed, 3f, 3f, 90);
        using (var f = Paint.Fill(sand))
        {
            // The gradient spans the bed's height: centre 58 minus and plus 46 gives 12 and 104.
            // Move these limits along with the bed.
            f.Shader = Paint.Vertical(12, 104, Paint.Lighten(sand, 0.3f), sand, Paint.Shade(sand, 0.85f));
            c.DrawPath(bed, f);
        }
        using (var st = Paint.Stroke(Paint.Shade(sand, 0.55f), 4f))
            c.DrawPath(bed, st);
        using var water = Paint.Fill(new SKColor(0x8F, 0xD8, 0xE8, 150));
        c.DrawOval(new SKRect(24, 30, 88, 86), water);
        using var peb = Paint.Fill(Paint.Shade(sand, 0.7f));
        // Eight pebbles at 45 degree steps on a circle of radius 40. As y grows downwards, i = 0
        // lands at (96, 58) on the right and i = 2 at (56, 98) at the bottom.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            c.DrawCircle(56 + 40 * MathF.Cos(a), 58 + 40 * MathF.Sin(a), 4f, peb);
        }
    }

    /// <summary>
    /// Every measure derives from the centre and r, so the same code draws the 50 pixel child at
    /// radius 23 and the mission icon at radius 50. PaintStarfishShadow repeats the star's shape
    /// arguments.
    /// </summary>
    public static void PaintStarfish(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using var star = Shapes.Star(cx, cy, r, 0.45f, 0.2f);
        using (var f = Paint.Fill(col))
        {
            f.Shader = Paint.Vertical(cy - r, cy + r, Paint.Lighten(col, 0.35f), col, Paint.Shade(col, 0.8f));
            c.DrawPath(star, f);
        }
        // The outline grows with the star, 1.84 at r = 23 and 4 at r = 50, but stops shrinking at
        // 1.5, which takes over below r = 18.75.
        using (var st = Paint.Stroke(Paint.Shade(col, 0.5f), Math.Max(1.5f, r * 0.08f)))
            c.DrawPath(star, st);
        using var dot = Paint.Fill(Paint.Lighten(col, 0.6f));
        c.DrawCircle(cx, cy, r * 0.12f, dot);
        for (int i = 0; i < 5; i++)
        {
            // Taking off 90 degrees puts the first dot straight above the centre, at (cx, cy - r /
            // 2); the others follow every 72 degrees.
            float a = (72f * i - 90f) * MathF.PI / 180f;
            c.DrawCircle(cx + r * 0.5f * MathF.Cos(a), cy + r * 0.5f * MathF.Sin(a), r * 0.07f, dot);
        }
    }

    private static void PaintStarfishShadow(SKCanvas c)
    {
        // Radius and shape values must match those PaintStarfish gets for the child sprite, or the
        // shadow stops fitting it. The centre is 26 and not 25 because this canvas is 2 pixels
        // larger, which gives the blur a little more room.
        using var star = Shapes.Star(26, 26, 23, 0.45f, 0.2f);
        using var f = Paint.Fill(new SKColor(0, 0, 0, 90));
        f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.DrawPath(star, f);
    }

    // ---- wave --------------------------------------------------------------------------------------------------

    /// <summary>A curling wave crest with foam over see-through water, so the tile below shows.</summary>
    private static void PaintWave(SKCanvas c)
    {
        using var water = Paint.Fill(new SKColor(0x3C, 0x9C, 0xE8, 150));
        c.DrawRoundRect(new SKRect(4, 40, 108, 108), 16, 16, water);
        using var crest = new SKPath();
        // Starts at the left edge, climbs to the tip at (96, 22), then turns back under it to (74,
        // 52). That hollow forms the curl; the remaining segments run out to the right edge and
        // close the body along the bottom.
        crest.MoveTo(4, 80);
        crest.CubicTo(10, 30, 60, 4, 96, 22);
        crest.CubicTo(78, 22, 64, 36, 74, 52);
        crest.CubicTo(82, 62, 100, 58, 108, 50);
        crest.LineTo(108, 108);
        crest.LineTo(4, 108);
        crest.Close();
        var blue = new SKColor(0x1E, 0x7A, 0xD6);
        using (var f = Paint.Fill(blue))
        {
            // Each stop has its own alpha, falling from 235 at the top to 200 at the bottom, so
            // the crest looks solid while its foot lets more through.
            f.Shader = Paint.Vertical(10, 108, Paint.Lighten(blue, 0.35f).WithAlpha(235), blue.WithAlpha(220), Paint.Shade(blue, 0.7f).WithAlpha(200));
            c.DrawPath(crest, f);
        }
        using (var st = Paint.Stroke(Paint.Shade(blue, 0.5f), 4f))
            c.DrawPath(crest, st);
        using var foam = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 235), 7f);
        using var fp = new SKPath();
        fp.MoveTo(14, 70);
        fp.CubicTo(22, 36, 58, 14, 90, 24);
        c.DrawPath(fp, foam);
        using var dots = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 220));
        c.DrawCircle(80, 46, 5, dots);
        c.DrawCircle(92, 40, 3.5f, dots);
        c.DrawCircle(30, 92, 4, dots);
        c.DrawCircle(64, 96, 3, dots);
    }

    // ---- rose beds ---------------------------------------------------------------------------------------------

    /// <summary>A low hedge of leaves in a square bed with a rim of the bed's colour.</summary>
    private static void PaintRoseBed(SKCanvas c, SKColor col)
    {
        var leaf = new SKColor(0x3E, 0x9A, 0x3C);
        using var bed = Shapes.RoundSquare(56, 56, 50, 18);
        using (var f = Paint.Fill(leaf.WithAlpha(225)))
            c.DrawPath(bed, f);
        using (var st = Paint.Stroke(col, 6f))
            c.DrawPath(bed, st);
        using var lf = Paint.Fill(Paint.Lighten(leaf, 0.25f));
        using var vein = Paint.Stroke(Paint.Shade(leaf, 0.6f), 1.5f);
        // Nine leaves in a 3 by 3 grid: i % 3 gives the column and the integer division i / 3 the
        // row, so i = 5 lands at x = 90, y = 56.
        for (int i = 0; i < 9; i++)
        {
            float x = 22 + (i % 3) * 34, y = 22 + (i / 3) * 34;
            c.Save();
            // Each leaf turns about its own centre, by 47 degrees more than the last, so the rows
            // look irregular yet come out the same on every run. Without the Save and Restore pair
            // the turns would add up and carry later leaves out of the grid.
            c.RotateDegrees(i * 47f, x, y);
            c.DrawOval(new SKRect(x - 13, y - 7, x + 13, y + 7), lf);
            c.DrawLine(x - 10, y, x + 10, y, vein);
            c.Restore();
        }
    }

    /// <summary>A rose seen from above: rings of petals round a tight centre; the first bloom is open, the second a bud.</summary>
    public static void PaintRose(SKCanvas c, float cx, float cy, float r, SKColor col, bool open)
    {
        int rings = open ? 3 : 2;
        // Rings go from the outside in so the inner petals lie on top. Their radii are 1, 0.7 and
        // 0.4 of r, that is 23, 16.1 and 9.2 for the open 50 pixel rose; a bud stops after two.
        for (int ring = 0; ring < rings; ring++)
        {
            float rr = r * (1f - ring * 0.3f);
            int petals = 5;
            // The outer ring is darkened and each inner one lightened by a further 0.15, which
            // gives the flower depth with a single base colour.
            var tone = ring == 0 ? Paint.Shade(col, 0.85f) : Paint.Lighten(col, ring * 0.15f);
            using var f = Paint.Fill(tone);
            using var st = Paint.Stroke(Paint.Shade(col, 0.5f), 1.5f);
            for (int i = 0; i < petals; i++)
            {
                // Petals stand 72 degrees apart, and each ring is turned by half of that, 36
                // degrees, so its petals cover the gaps of the ring outside it.
                float a = (360f / petals * i + ring * 36f) * MathF.PI / 180f;
                float px = cx + rr * 0.45f * MathF.Cos(a), py = cy + rr * 0.45f * MathF.Sin(a);
                c.DrawCircle(px, py, rr * 0.52f, f);
                c.DrawCircle(px, py, rr * 0.52f, st);
            }
        }
        using var centre = Paint.Stroke(Paint.Shade(col, 0.45f), 2f);
        using var sp = new SKPath();
        // The sweep stops at 300 degrees, and the 60 degree gap makes the centre read as a curl
        // and not as a closed circle.
        sp.AddArc(new SKRect(cx - r * 0.22f, cy - r * 0.22f, cx + r * 0.22f, cy + r * 0.22f), 0, 300);
        c.DrawPath(sp, centre);
    }

    // ---- metal box, doll, bead curtain -------------------------------------------------------------------------

    private static void PaintMetalBox(SKCanvas c)
    {
        var steel = new SKColor(0x9A, 0xA6, 0xB4);
        using var box = Shapes.RoundSquare(56, 56, 48, 10);
        Paint.Shadow(c, box, 4f, 3f, 120);
        using (var f = Paint.Fill(steel))
        {
            f.Shader = Paint.Vertical(8, 104, Paint.Lighten(steel, 0.45f), steel, Paint.Shade(steel, 0.7f));
            c.DrawPath(box, f);
        }
        using (var st = Paint.Stroke(Paint.Shade(steel, 0.4f), 5f))
            c.DrawPath(box, st);
        using (var plate = Paint.Stroke(Paint.Shade(steel, 0.6f), 9f))
        {
            c.DrawLine(22, 22, 90, 90, plate);
            c.DrawLine(90, 22, 22, 90, plate);
        }
        using (var hi = Paint.Stroke(Paint.Lighten(steel, 0.5f), 3f))
        {
            // The same two braces moved up 3 pixels. On a 45 degree line that is about 2.1 pixels
            // sideways, so the 3 pixel highlight stays within the 9 pixel brace and leaves more
            // dark showing below it.
            c.DrawLine(22, 19, 90, 87, hi);
            c.DrawLine(90, 19, 22, 87, hi);
        }
        using var rivet = Paint.Fill(Paint.Lighten(steel, 0.6f));
        using var rim = Paint.Stroke(Paint.Shade(steel, 0.45f), 1.5f);
        foreach (var (x, y) in new[] { (18f, 18f), (94f, 18f), (18f, 94f), (94f, 94f) })
        {
            c.DrawCircle(x, y, 5f, rivet);
            c.DrawCircle(x, y, 5f, rim);
        }
    }

    /// <summary>A small nesting doll: head and body as two stacked rounded shapes, a face and an apron flower.</summary>
    private static void PaintMatroska(SKCanvas c)
    {
        var red = new SKColor(0xE0, 0x3C, 0x3C);
        using var shape = new SKPath();
        shape.AddOval(new SKRect(30, 8, 82, 56));
        using var bodyOval = new SKPath();
        // The two ovals overlap between y = 36 and 56, and the union turns them into one outline,
        // so the gloss runs over the doll without a seam at the neck. Op gives null when it fails;
        // the empty path then stands in, and the face and apron are still drawn.
        bodyOval.AddOval(new SKRect(20, 36, 92, 106));
        using SKPath doll = shape.Op(bodyOval, SKPathOp.Union) ?? new SKPath();
        Paint.Glossy(c, doll, red, 98f);
        using (var face = Paint.Fill(new SKColor(0xFF, 0xE4, 0xCC)))
            c.DrawOval(new SKRect(40, 18, 72, 48), face);
        using (var eye = Paint.Fill(new SKColor(0x30, 0x20, 0x20)))
        {
            c.DrawCircle(50, 32, 2.5f, eye);
            c.DrawCircle(62, 32, 2.5f, eye);
        }
        using (var cheek = Paint.Fill(new SKColor(0xFF, 0x8A, 0x8A)))
        {
            c.DrawCircle(46, 39, 3f, cheek);
            c.DrawCircle(66, 39, 3f, cheek);
        }
        using (var apron = Paint.Fill(new SKColor(0xFF, 0xF2, 0xD0)))
            c.DrawOval(new SKRect(36, 58, 76, 100), apron);
        // Reuses the rose bud as the flower, centred on the apron oval: (36 + 76) / 2 = 56 and (58
        // + 100) / 2 = 79.
        PaintRose(c, 56, 79, 13, new SKColor(0xF4, 0xC0, 0x20), false);
    }

    /// <summary>Strings of round beads in all colours hanging from a wooden rod, with gaps between the strings.</summary>
    private static void PaintBeadCurtain(SKCanvas c)
    {
        using (var rod = Paint.Fill(new SKColor(0x9A, 0x60, 0x30)))
            c.DrawRoundRect(new SKRect(4, 4, 108, 16), 6, 6, rod);
        using var thread = Paint.Stroke(new SKColor(0x80, 0x70, 0x60, 200), 1.5f);
        for (int s = 0; s < 6; s++)
        {
            // Strings run from x = 14 to 98. The 16.8 step less a bead's width of 13 leaves gaps
            // of 3.8 pixels.
            float x = 14 + s * 16.8f;
            c.DrawLine(x, 14, x, 108, thread);
            for (int k = 0; k < 6; k++)
            {
                // Adding the string number shifts the palette by one per string, so beads next to
                // each other, across or down, take different palette entries; s = 4, k = 3 wraps
                // round to entry 1.
                SKColor col = TilePainter.Colors[(s + k) % 6];
                // The last bead sits at 24 + 5 * 15.5 = 101.5, and its radius of 6.5 ends it at
                // 108, level with the end of the thread.
                float y = 24 + k * 15.5f;
                using var bead = Paint.Fill(col);
                bead.Shader = SKShader.CreateRadialGradient(new SKPoint(x - 2, y - 2), 7, new[] { Paint.Lighten(col, 0.6f), col, Paint.Shade(col, 0.7f) }, null, SKShaderTileMode.Clamp);
                c.DrawCircle(x, y, 6.5f, bead);
            }
        }
    }

    // ---- Swirbet, egg ------------------------------------------------------------------------------------------

    /// <summary>A round swirl candy in a twisted wrapper; at its last hit point it is half unwrapped and chipped.</summary>
    private static void PaintSwirbet(SKCanvas c, SKColor col, bool worn)
    {
        using var wrapL = Shapes.Rounded(new[] { new SKPoint(30, 56), new SKPoint(4, 38), new SKPoint(4, 74) }, 3f);
        using var wrapR = Shapes.Rounded(new[] { new SKPoint(82, 56), new SKPoint(108, 38), new SKPoint(108, 74) }, 3f);
        // The wrapper goes down before the disc, which hides the points where the ends meet the
        // candy. A worn candy keeps only its left end.
        using (var wf = Paint.Fill(Paint.Lighten(col, 0.5f)))
        {
            c.DrawPath(wrapL, wf);
            if (!worn)
                c.DrawPath(wrapR, wf);
        }
        float r = worn ? 30f : 34f;
        using var disc = Shapes.Circle(56, 56, r);
        Paint.Glossy(c, disc, Paint.Lighten(col, 0.2f), r * 2f);
        using var swirl = Paint.Stroke(SKColors.White.WithAlpha(230), 6f);
        using var sp = new SKPath();
        // Sixty short lines trace a spiral whose angle and radius both grow evenly with t. It
        // makes 2.1 turns, 12.6 degrees per step, and ends at r - 6, so the 6 pixel stroke stays
        // inside the rim: on a whole candy it reaches 28 + 3 = 31 of 34.
        for (int i = 0; i <= 60; i++)
        {
            float t = i / 60f;
            float a = t * MathF.PI * 4.2f;
            float rr = t * (r - 6);
            float x = 56 + rr * MathF.Cos(a), y = 56 + rr * MathF.Sin(a);
            if (i == 0)
                sp.MoveTo(x, y);
            else
                sp.LineTo(x, y);
        }
        c.DrawPath(sp, swirl);
        if (!worn)
            return;
        using var chip = Paint.Fill(SKColors.Transparent);
        // Clear erases to transparent whatever the canvas holds there, so the paint's colour plays
        // no part. The bite is centred about 31 from the middle of a disc of radius 30, which
        // takes it out of the rim. It has to follow the disc and swirl and come before the cracks,
        // the first of which starts just inside it.
        chip.BlendMode = SKBlendMode.Clear;
        c.DrawCircle(80, 36, 11, chip);
        using var crack = Paint.Stroke(Paint.Shade(col, 0.4f), 2.5f);
        c.DrawLine(72, 42, 60, 56, crack);
        c.DrawLine(60, 56, 64, 70, crack);
    }

    /// <summary>A chocolate egg; a coloured egg wears a shell of foil in its colour with a band round the middle.</summary>
    private static void PaintEgg(SKCanvas c, int color)
    {
        using var egg = new SKPath();
        // The outline mirrors about x = 56: each point on the right has a partner at 112 - x, such
        // as 94 and 18. Change them in pairs to keep the egg even.
        egg.MoveTo(56, 6);
        egg.CubicTo(86, 6, 98, 60, 94, 78);
        egg.CubicTo(90, 100, 72, 108, 56, 108);
        egg.CubicTo(40, 108, 22, 100, 18, 78);
        egg.CubicTo(14, 60, 26, 6, 56, 6);
        egg.Close();
        var choco = new SKColor(0x7A, 0x46, 0x22);
        // Any negative index means bare chocolate. Other values index the palette directly, so one
        // past its end throws.
        SKColor shell = color < 0 ? choco : TilePainter.Colors[color];
        Paint.Glossy(c, egg, shell, 100f);
        using var band = Paint.Stroke(color < 0 ? Paint.Lighten(choco, 0.35f) : Paint.Lighten(shell, 0.55f), 8f);
        using var bp = new SKPath();
        bp.MoveTo(20, 66);
        bp.QuadTo(56, 78, 92, 66);
        c.DrawPath(bp, band);
        using var dots = Paint.Fill(color < 0 ? Paint.Lighten(choco, 0.25f) : SKColors.White.WithAlpha(200));
        c.DrawCircle(40, 40, 4, dots);
        c.DrawCircle(70, 34, 3.5f, dots);
        c.DrawCircle(58, 92, 4, dots);
    }

    /// <summary>
    /// Draws only the crack lines on an otherwise empty sprite, so the overlay fits an egg of any
    /// colour. Its points follow the egg outline in PaintEgg and need to move with it.
    /// </summary>
    private static void PaintEggCrack(SKCanvas c)
    {
        using var crack = Paint.Stroke(new SKColor(0x2A, 0x16, 0x08), 3.5f);
        using var p = new SKPath();
        p.MoveTo(24, 52);
        p.LineTo(38, 44);
        p.LineTo(48, 56);
        p.LineTo(60, 42);
        p.LineTo(72, 54);
        p.LineTo(88, 46);
        c.DrawPath(p, crack);
        using var light = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 140), 1.5f);
        // Draws the same path again 3 pixels lower as a thin light edge, which makes the crack
        // look cut into the shell. Restore undoes the shift.
        c.Save();
        c.Translate(0, 3);
        c.DrawPath(p, light);
        c.Restore();
    }

    // ---- lamp --------------------------------------------------------------------------------------------------

    /// <summary>A hanging lantern: a ring on top, a brass cap and base, glass panes of its colour and a plate for the number.</summary>
    private static void PaintLamp(SKCanvas c, SKColor col)
    {
        var brass = new SKColor(0xC8, 0x96, 0x3A);
        using (var ring = Paint.Stroke(Paint.Shade(brass, 0.6f), 5f))
            c.DrawCircle(56, 12, 7, ring);
        using var glass = new SKPath();
        glass.MoveTo(34, 28);
        glass.LineTo(78, 28);
        glass.LineTo(86, 88);
        glass.LineTo(26, 88);
        glass.Close();
        Paint.Glossy(c, glass, col, 60f);
        using (var bars = Paint.Stroke(Paint.Shade(brass, 0.7f), 3.5f))
        {
            // The bars lean outwards by 4 pixels on the way down, following the panes, which widen
            // from 44 pixels at the top to 60 at the bottom.
            c.DrawLine(48, 28, 44, 88, bars);
            c.DrawLine(64, 28, 68, 88, bars);
        }
        // Drawn after the glass so that the brass hides its edges: the cap reaches down to y = 32
        // over the top at 28, and the base starts at 86 over the bottom at 88.
        using (var cap = Paint.Fill(brass))
        {
            cap.Shader = Paint.Vertical(18, 32, Paint.Lighten(brass, 0.4f), brass);
            using var cp = Shapes.Rounded(new[] { new SKPoint(28, 32), new SKPoint(56, 16), new SKPoint(84, 32) }, 4f);
            c.DrawPath(cp, cap);
            c.DrawRoundRect(new SKRect(20, 86, 92, 102), 6, 6, cap);
        }
        using var plate = Paint.Fill(new SKColor(0xFF, 0xF6, 0xDC, 235));
        c.DrawCircle(56, 58, 17, plate);
        using var pr = Paint.Stroke(Paint.Shade(brass, 0.6f), 2.5f);
        c.DrawCircle(56, 58, 17, pr);
    }

    /// <summary>
    /// The light is centred on (56, 58), the middle of the number plate in PaintLamp, so the two
    /// sprites line up when laid over each other. Alpha falls from 230 through 120 to 0 at the rim,
    /// which leaves no visible edge.
    /// </summary>
    private static void PaintLampLight(SKCanvas c, SKColor col)
    {
        using var g = Paint.Fill(SKColors.White);
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(56, 58), 56,
            new[] { Paint.Lighten(col, 0.6f).WithAlpha(230), col.WithAlpha(120), col.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(56, 58, 56, g);
    }

    // ---- pearl shell -------------------------------------------------------------------------------------------

    /// <summary>An open scallop shell: a ribbed fan lid behind and a shallow bowl in front for the pearls.</summary>
    private static void PaintPearlShell(SKCanvas c)
    {
        var shell = new SKColor(0xF6, 0xB6, 0xC8);
        using var lid = new SKPath();
        lid.MoveTo(56, 66);
        lid.LineTo(8, 40);
        lid.CubicTo(14, 0, 98, 0, 104, 40);
        lid.Close();
        Paint.Glossy(c, lid, shell, 66f);
        using var rib = Paint.Stroke(Paint.Shade(shell, 0.7f), 2.5f);
        // Seven ribs fan out from 200 to 338 degrees. With y growing downwards these angles point
        // up, and the middle rib, at 269 degrees, is almost upright.
        for (int i = 0; i < 7; i++)
        {
            float a = (200f + i * 23f) * MathF.PI / 180f;
            c.DrawLine(56, 64, 56 + 50 * MathF.Cos(a), 64 + 50 * MathF.Sin(a), rib);
        }
        // Drawn after the lid and ribs to cover the point where they meet: the lip dips to y = 64
        // at x = 56, just above the lid's lower tip at 66.
        using var bowl = new SKPath();
        bowl.MoveTo(8, 56);
        bowl.CubicTo(20, 112, 92, 112, 104, 56);
        bowl.QuadTo(56, 72, 8, 56);
        bowl.Close();
        Paint.Glossy(c, bowl, Paint.Lighten(shell, 0.2f), 50f);
        using var inner = Paint.Fill(new SKColor(0xFF, 0xE8, 0xF0, 200));
        c.DrawOval(new SKRect(22, 40, 90, 80), inner);
    }

    /// <summary>
    /// The form for the 30 pixel sprite: radius 13 round the centre leaves 2 pixels on each side
    /// for the outline.
    /// </summary>
    private static void PaintPearl(SKCanvas c, SKColor col) => PaintPearl(c, 15, 15, 13, col);

    private static void PaintPearl(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using var p = Paint.Fill(col);
        // The highlight lies 0.35 r up and left of the centre. The opposite rim is about 1.5 r
        // from it, beyond the gradient's 1.2 r, so Clamp fills that side with the darkest tone and
        // the pearl looks lit from the upper left.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.35f), r * 1.2f,
            new[] { SKColors.White, Paint.Lighten(col, 0.35f), Paint.Shade(col, 0.8f) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, p);
        using var st = Paint.Stroke(Paint.Shade(col, 0.55f), Math.Max(1f, r * 0.1f));
        c.DrawCircle(cx, cy, r, st);
    }
}
