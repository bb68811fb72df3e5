/*
 * Registers and paints the sprites of the spring dolls, ice walls, Halloween frames, dynamite and
 * present boxes. Register pairs each name and size with a callback that paints on the canvas it is
 * given. Larger pictures are put together from smaller ones: an ice cell draws the frame and then
 * the emblem, a disco box the disco and then the wrapping, and the mission icons rerun board
 * painters at another scale. Such steps save the canvas, move or scale it and restore it, so later
 * drawing is back in the sprite's own pixels. A cached atlas hides a change here until
 * GameAtlases.PainterVersion is raised.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// The charge-fed and grouped pieces: the spring dolls in six colours (head, body, spring), the ice wall's
/// frame, tint and emblems, the Halloween frame by hits left, the dynamite with its fuse in five stages, and the
/// present boxes with their lids, wrapping and glow; with the mission icons of the kinds missions count.
/// </summary>
internal static class GatherTilePainter
{
    /// <summary>
    /// Side of a board sprite in pixels. Much of the artwork below uses fixed numbers beside it, so
    /// a new TileSize would move only the parts computed from Size.
    /// </summary>
    private const int Size = TilePainter.TileSize;
    private const int MissionSize = ItemPainter.MissionSize;

    /// <summary>
    /// A colour name after the prefix gives the head, and the same name with "01" gives the body.
    /// DollSpring shares the prefix, so no colour may be called "spring".
    /// </summary>
    public const string DollPrefix = "ingame_icon_s_springdoll_";
    public const string DollSpring = "ingame_icon_s_springdoll_spring";
    public const string IceWallFrame = "ingame_icon_s_icewall";
    public const string IceWallTint = "ingame_icon_s_icewall_tint";
    /// <summary>
    /// The bare name is the frame with 2 hits left; "_01" and "_00" are added for 1 and 0.
    /// </summary>
    public const string Halloween = "ingame_icon_s_halloween";
    public const string Dynamite = "ingame_icon_s_dynamite";
    /// <summary>
    /// Ends in the first digit of a two-digit number, so stage 3 gives "fuse03"; the pattern holds
    /// for stages 0 to 9.
    /// </summary>
    public const string DynamiteFusePrefix = "ingame_icon_s_dynamite_fuse0";
    public const string PresentBox = "ingame_icon_s_presentbox";
    public const string PresentLid3 = "ingame_icon_s_presentbox01";
    public const string PresentLid2 = "ingame_icon_s_presentbox02";
    public const string PresentWrapPrefix = "ingame_icon_s_presentbox_wrap0";
    public const string PresentGlow = "ingame_icon_s_presentbox_glow";

    public const int DollHeadSize = 100;
    public const int DollBodyWidth = 96, DollBodyHeight = 90;
    public const int DollSpringWidth = 48, DollSpringHeight = 40;
    public const int EmblemSize = 96;
    /// <summary>
    /// Must be at least 2, since PaintFuse divides by FuseStages - 1; with 5 stages each one
    /// shortens the fuse by a quarter.
    /// </summary>
    public const int FuseStages = 5;

    private static readonly SKColor Wood = new(0xB8, 0x7A, 0x3E);
    private static readonly SKColor Pumpkin = new(0xF2, 0x8A, 0x1E);
    private static readonly SKColor StickRed = new(0xD6, 0x3A, 0x2E);
    private static readonly SKColor Ribbon = new(0xF5, 0xD0, 0x3A);
    private static readonly SKColor Ice = new(0xB8, 0xE6, 0xFF);

    public static void Register(AtlasBuilder b)
    {
        // ColorNames and Colors are read with the same index, so they must keep the same order and
        // Colors must be no shorter.
        for (int c = 0; c < TilePainter.ColorNames.Length; c++)
        {
            // The callbacks need a copy made in each pass: they would otherwise share the loop
            // variable c, which equals ColorNames.Length once the loop is done and no longer
            // stands for a colour.
            int color = c;
            string name = TilePainter.ColorNames[c];
            b.Add(DollPrefix + name, DollHeadSize, DollHeadSize, cv => PaintDollHead(cv, TilePainter.Colors[color]));
            b.Add(DollPrefix + name + "01", DollBodyWidth, DollBodyHeight, cv => PaintDollBody(cv, TilePainter.Colors[color]));
            // Despite its suffix this is the wall's emblem, a tile in an ice bubble; the name
            // without the suffix is the full cell with frame and emblem.
            b.Add("ingame_icon_s_icewall_" + name + "_dynamite", EmblemSize, EmblemSize, cv => PaintIceEmblem(cv, color));
            b.Add("ingame_icon_s_icewall_" + name, Size, Size, cv => PaintIceCell(cv, color));
            b.Add("ingame_icon_s_presentbox_disco_" + name, Size, Size, cv => PaintDiscoBox(cv, color));
        }
        b.Add(DollSpring, DollSpringWidth, DollSpringHeight, PaintSpring);
        b.Add(IceWallFrame, Size, Size, PaintIceFrame);
        b.Add(IceWallTint, Size, Size, PaintIceTint);
        for (int hp = 0; hp <= 2; hp++)
        {
            int h = hp;
            b.Add(hp == 2 ? Halloween : Halloween + "_0" + hp, Size, Size, cv => PaintHalloween(cv, h));
        }
        b.Add(Dynamite, Size, Size, PaintDynamite);
        for (int s = 0; s < FuseStages; s++)
        {
            int stage = s;
            b.Add(DynamiteFusePrefix + s, 56, 56, cv => PaintFuse(cv, stage));
        }
        b.Add(PresentBox, Size, Size, cv => PaintBox(cv, new SKColor(0xE8, 0x4A, 0x6A), 0));
        b.Add(PresentBox + "_rocket", Size, Size, cv => PaintBox(cv, new SKColor(0x3A, 0x8C, 0xF0), 1));
        b.Add(PresentBox + "_bomb", Size, Size, cv => PaintBox(cv, new SKColor(0x8A, 0x4A, 0xD8), 2));
        b.Add(PresentLid3, Size, 52, cv => PaintLid(cv, false));
        b.Add(PresentLid2, Size, 52, cv => PaintLid(cv, true));
        for (int w = 0; w < 3; w++)
        {
            int layer = w;
            b.Add(PresentWrapPrefix + w, Size, Size, cv => PaintWrap(cv, layer));
        }
        b.Add(PresentGlow, Size, Size, PaintGlow);
        Mission(b, "halloween", cv => PaintHalloween(cv, 2));
        Mission(b, "presentbox", cv => PaintBox(cv, new SKColor(0xE8, 0x4A, 0x6A), 0));
    }

    private static void Mission(AtlasBuilder b, string name, Action<SKCanvas> paint) =>
        b.Add("mission_icon_" + name, MissionSize, MissionSize, c =>
        {
            c.Save();
            // The cast keeps the division in floating point; two ints would drop the fraction, and
            // a MissionSize below Size would scale the picture to nothing.
            c.Scale(MissionSize / (float)Size);
            paint(c);
            c.Restore();
        });

    // ---- spring doll ---------------------------------------------------------------------------------------

    /// <summary>The doll's round head with a cap of its colour, two eyes and a smile.</summary>
    private static void PaintDollHead(SKCanvas c, SKColor color)
    {
        // The face comes first so that the cap covers its top: the circle spans y 20 to 92, and
        // the cap's lower rim runs from y 46 at the sides up to 38.5 in the middle.
        using (SKPath face = Shapes.Circle(50, 56, 36))
            Paint.Glossy(c, face, new SKColor(0xFF, 0xE0, 0xC0), 72f, 3.5f);
        using (var cap = new SKPath())
        {
            cap.MoveTo(16, 46);
            cap.CubicTo(18, 8, 82, 8, 84, 46);
            cap.CubicTo(62, 36, 38, 36, 16, 46);
            cap.Close();
            Paint.Glossy(c, cap, color, 40f, 3f, false);
        }
        // The cap's curve peaks at y 17.5 and the bobble reaches down to y 19, so the two overlap
        // and no gap shows.
        using (var bobble = Paint.Fill(SKColors.White))
            c.DrawCircle(50, 12, 7, bobble);
        using var eye = Paint.Fill(new SKColor(0x20, 0x20, 0x28));
        c.DrawCircle(38, 58, 5, eye);
        c.DrawCircle(62, 58, 5, eye);
        using (var cheek = Paint.Fill(new SKColor(0xFF, 0x80, 0x80, 120)))
        {
            c.DrawCircle(28, 70, 6, cheek);
            c.DrawCircle(72, 70, 6, cheek);
        }
        using var smile = Paint.Stroke(new SKColor(0x80, 0x30, 0x30), 3.5f);
        using var m = new SKPath();
        m.MoveTo(40, 72);
        m.QuadTo(50, 82, 60, 72);
        c.DrawPath(m, smile);
    }

    /// <summary>The doll's body: a round jacket of its colour with buttons, standing on a base.</summary>
    private static void PaintDollBody(SKCanvas c, SKColor color)
    {
        // The base is drawn before the jacket, whose hem at y 74 overlaps the base's top at y 70
        // and hides the join.
        using (var basePath = new SKPath())
        {
            basePath.AddRoundRect(new SKRect(10, 70, 86, 88), 8, 8);
            Paint.Glossy(c, basePath, new SKColor(0x8A, 0x5A, 0x30), 18f, 2.5f, false);
        }
        using (var body = new SKPath())
        {
            body.MoveTo(20, 74);
            body.CubicTo(12, 30, 30, 6, 48, 6);
            body.CubicTo(66, 6, 84, 30, 76, 74);
            body.Close();
            Paint.Glossy(c, body, color, 70f, 3.5f);
        }
        using var button = Paint.Fill(new SKColor(0xFF, 0xF4, 0xD0));
        c.DrawCircle(48, 30, 5, button);
        c.DrawCircle(48, 48, 5, button);
    }

    /// <summary>A steel coil spring.</summary>
    private static void PaintSpring(SKCanvas c)
    {
        using var dark = Paint.Stroke(new SKColor(0x50, 0x58, 0x66), 6f);
        using var light = Paint.Stroke(new SKColor(0xC8, 0xD0, 0xDC), 3.5f);
        for (int i = 0; i < 4; i++)
        {
            // Turns start at y 6, 15.5, 25 and 34.5. On each, the 6 wide dark line leaves a 1.25
            // edge on both sides of the 3.5 wide light one, so dark must come first.
            float y = 6 + i * 9.5f;
            c.DrawLine(8, y, 40, y + 5, dark);
            c.DrawLine(8, y, 40, y + 5, light);
        }
    }

    // ---- ice wall -------------------------------------------------------------------------------------------

    /// <summary>A cell of pale ice with cracks and a bright rim; the same piece on every cell of a wall.</summary>
    private static void PaintIceFrame(SKCanvas c)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(1, 1, Size - 1, Size - 1), 10, 10);
        using (var f = Paint.Fill(Ice))
        {
            f.Shader = Paint.Vertical(0, Size, new SKColor(0xE8, 0xF8, 0xFF, 245), Ice.WithAlpha(235), new SKColor(0x7C, 0xB8, 0xE0, 240));
            c.DrawPath(path, f);
        }
        using (var rim = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 200), 3f))
            c.DrawPath(path, rim);
        using var crack = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 170), 2f);
        c.DrawLine(18, 22, 44, 48, crack);
        c.DrawLine(44, 48, 40, 70, crack);
        c.DrawLine(80, 84, 96, 66, crack);
        using var shine = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 130));
        c.DrawOval(new SKRect(62, 12, 98, 24), shine);
    }

    /// <summary>One cell of a wall of the colour with its emblem (the row's own picture, for lists and editors).</summary>
    private static void PaintIceCell(SKCanvas c, int color)
    {
        PaintIceFrame(c);
        c.Save();
        // The emblem takes 96 x 0.8 = 76.8 pixels, and half of the rest goes on each side. The
        // move comes before the scale so that it counts in cell pixels; the three 0.8 factors must
        // stay equal.
        c.Translate((Size - EmblemSize * 0.8f) / 2f, (Size - EmblemSize * 0.8f) / 2f);
        c.Scale(0.8f);
        PaintIceEmblem(c, color);
        c.Restore();
    }

    /// <summary>A white sheen that the wall tints with its colour.</summary>
    private static void PaintIceTint(SKCanvas c)
    {
        using var f = Paint.Fill(SKColors.White);
        // Only alpha carries the shading, 30 at the top to 90 at the bottom; the colour stays pure
        // white so that it does not shift the tint.
        f.Shader = Paint.Vertical(0, Size, new SKColor(255, 255, 255, 30), new SKColor(255, 255, 255, 90));
        c.DrawRoundRect(new SKRect(4, 4, Size - 4, Size - 4), 10, 10, f);
    }

    /// <summary>The wall's emblem: a frozen tile of its colour in a bubble of ice.</summary>
    private static void PaintIceEmblem(SKCanvas c, int color)
    {
        using (SKPath disc = Shapes.Circle(48, 48, 44))
        {
            using var f = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 120));
            c.DrawPath(disc, f);
            using var st = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 230), 4f);
            c.DrawPath(disc, st);
        }
        c.Save();
        c.Translate(12, 12);
        // Shrinks a Size wide tile to 72 pixels, which after the move by 12 fills 12 to 84 and is
        // centred on the disc at 48.
        c.Scale(72f / Size);
        TilePainter.PaintTile(c, color);
        c.Restore();
        using var frost = Paint.Fill(new SKColor(0xFF, 0xFF, 0xFF, 90));
        c.DrawOval(new SKRect(18, 14, 62, 32), frost);
    }

    // ---- Halloween frame -----------------------------------------------------------------------------------

    /// <summary>A carved wooden frame round a jack-o'-lantern; one hit cracks it, a spent frame is dark.</summary>
    private static void PaintHalloween(SKCanvas c, int hp)
    {
        // The looks follow from hp: 2 is a whole frame with its lantern, 1 adds cracks, and 0
        // keeps the cracks, darkens the wood and drops the lantern.
        SKColor wood = hp == 0 ? Paint.Shade(Wood, 0.55f) : Wood;
        using (var frame = new SKPath())
        {
            frame.AddRoundRect(new SKRect(4, 4, Size - 4, Size - 4), 14, 14);
            frame.AddRoundRect(new SKRect(18, 18, Size - 18, Size - 18), 10, 10);
            // Both rounded rectangles are added in the same direction, so it takes the even-odd
            // rule to leave the inner one open; the default winding rule would fill the whole
            // square.
            frame.FillType = SKPathFillType.EvenOdd;
            Paint.Glossy(c, frame, wood, Size, 4f);
        }
        if (hp > 0)
        {
            using SKPath p = Shapes.Circle(Size / 2f, Size / 2f + 2, 30);
            Paint.Glossy(c, p, Pumpkin, 60f, 3f, false);
            using var face = Paint.Fill(new SKColor(0x3A, 0x1A, 0x08));
            using var eyes = new SKPath();
            // Face and stem are fixed pixels mirrored about x 56, while the pumpkin's centre
            // follows Size / 2, so a changed Size would part them.
            eyes.MoveTo(40, 50); eyes.LineTo(50, 50); eyes.LineTo(45, 40); eyes.Close();
            eyes.MoveTo(62, 50); eyes.LineTo(72, 50); eyes.LineTo(67, 40); eyes.Close();
            c.DrawPath(eyes, face);
            using var mouth = new SKPath();
            mouth.MoveTo(40, 64); mouth.LineTo(72, 64); mouth.LineTo(64, 74); mouth.LineTo(56, 68); mouth.LineTo(48, 74); mouth.Close();
            c.DrawPath(mouth, face);
            using var stem = Paint.Fill(new SKColor(0x4C, 0x8A, 0x30));
            c.DrawRect(new SKRect(52, 22, 60, 32), stem);
        }
        if (hp <= 1)
        {
            using var crack = Paint.Stroke(new SKColor(0x30, 0x18, 0x08), 3f);
            c.DrawLine(10, 30, 26, 44, crack);
            c.DrawLine(26, 44, 20, 60, crack);
            c.DrawLine(96, 74, 82, 90, crack);
        }
    }

    // ---- dynamite -------------------------------------------------------------------------------------------

    /// <summary>Three red sticks tied with a band.</summary>
    private static void PaintDynamite(SKCanvas c)
    {
        for (int i = 0; i < 3; i++)
        {
            float x = 26 + i * 22;
            using var stick = new SKPath();
            stick.AddRoundRect(new SKRect(x - 11, 34, x + 11, 104), 6, 6);
            Paint.Glossy(c, stick, StickRed, 70f, 3f, i == 1);
        }
        using (var band = new SKPath())
        {
            band.AddRoundRect(new SKRect(12, 62, 100, 76), 4, 4);
            Paint.Glossy(c, band, new SKColor(0x4A, 0x3A, 0x2A), 14f, 2f, false);
        }
    }

    /// <summary>The fuse by stage: stage 0 is the full fuse, each later stage burns it shorter, with a spark once lit.</summary>
    private static void PaintFuse(SKCanvas c, int stage)
    {
        // Share of the fuse left: 1, 0.75, 0.5, 0.25 and 0 for stages 0 to 4. Without the float
        // cast, whole-number division would give 1 for stages 0 to 3.
        float len = 1f - stage / (float)(FuseStages - 1);
        using var fuse = Paint.Stroke(new SKColor(0xC9, 0x9A, 0x5B), 5f);
        using var path = new SKPath();
        path.MoveTo(28, 54);
        // The burning end slides from 48, 14 at stage 0 through 38, 34 at stage 2 to the root at
        // 28, 54 at stage 4, and the spark follows it.
        float endX = 28 + 20 * len, endY = 54 - 40 * len;
        path.QuadTo(24, 54 - 24 * len, endX, endY);
        // At the last stage the path starts and ends at the root and bulges only 2 pixels to the
        // left; the test drops that stub, while the spark is still drawn.
        if (len > 0.02f)
            c.DrawPath(path, fuse);
        if (stage == 0)
            return;
        using (var glow = Paint.Fill(new SKColor(0xFF, 0xB0, 0x20, 200)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawCircle(endX, endY, 9, glow);
        }
        using var spark = Paint.Fill(new SKColor(0xFF, 0xF4, 0xB0));
        using SKPath star = Shapes.Star(endX, endY, 9, 0.4f, 0.05f);
        c.DrawPath(star, spark);
    }

    // ---- present boxes --------------------------------------------------------------------------------------

    /// <summary>A wrapped box with a ribbon; a rocket box shows a rocket badge, a bomb box a bomb badge.</summary>
    private static void PaintBox(SKCanvas c, SKColor paper, int badge)
    {
        using (var box = new SKPath())
        {
            box.AddRoundRect(new SKRect(12, 34, Size - 12, Size - 8), 8, 8);
            Paint.Glossy(c, box, paper, 70f, 4f);
        }
        using (var rib = Paint.Fill(Ribbon))
            c.DrawRect(new SKRect(Size / 2f - 8, 34, Size / 2f + 8, Size - 10), rib);
        // A badge other than 1 or 2 draws nothing more, which is how the plain box is made with 0.
        if (badge == 1)
        {
            c.Save();
            c.Translate(28, 50);
            c.Scale(0.5f);
            TilePainter.PaintRocketPairIcon(c);
            c.Restore();
        }
        else if (badge == 2)
            TilePainter.PaintBomb(c, Size / 2f, 78f, 14f, false);
    }

    /// <summary>The lid with its bow; the second look sits askew, half lifted.</summary>
    private static void PaintLid(SKCanvas c, bool loose)
    {
        c.Save();
        // A negative angle turns counter-clockwise on this canvas, so the right end rises. The
        // rotation lasts until Restore, so the bow turns with the lid.
        if (loose)
            c.RotateDegrees(-12f, Size / 2f, 40f);
        using (var lid = new SKPath())
        {
            lid.AddRoundRect(new SKRect(6, 24, Size - 6, 46), 6, 6);
            Paint.Glossy(c, lid, new SKColor(0xF0, 0x5A, 0x7A), 22f, 3f, false);
        }
        using (var bow = new SKPath())
        {
            bow.MoveTo(Size / 2f, 24);
            bow.CubicTo(30, 2, 22, 22, Size / 2f, 24);
            bow.MoveTo(Size / 2f, 24);
            bow.CubicTo(82, 2, 90, 22, Size / 2f, 24);
            Paint.Glossy(c, bow, Ribbon, 22f, 2.5f, false);
        }
        c.Restore();
    }

    /// <summary>The disco box's glass wrapping in three layers, thinner with each hit.</summary>
    private static void PaintWrap(SKCanvas c, int layer)
    {
        // Gives 80, 52 and 24 for layers 0 to 2. A layer of 3 would give -4, which the cast wraps
        // to 252, nearly opaque, so a further layer needs a smaller step.
        byte a = (byte)(80 - layer * 28);
        using var glass = Paint.Fill(new SKColor(0xD8, 0xF0, 0xFF, a));
        c.DrawRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 12, 12, glass);
        using var rim = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 230), 4f);
        c.DrawRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 12, 12, rim);
        using var rib = Paint.Fill(Ribbon.WithAlpha((byte)(220 - layer * 70)));
        c.DrawRect(new SKRect(Size / 2f - 5, 8, Size / 2f + 5, Size - 8), rib);
        // Layers 0 and 1 have crossed ribbons; layer 2 keeps only the upright one, at alpha 80.
        if (layer < 2)
            c.DrawRect(new SKRect(8, Size / 2f - 5, Size - 8, Size / 2f + 5), rib);
        using var shine = Paint.Fill(new SKColor(255, 255, 255, (byte)(150 - layer * 40)));
        c.DrawOval(new SKRect(16, 14, 50, 26), shine);
    }

    /// <summary>A soft white glow the disco box tints with its colour.</summary>
    private static void PaintGlow(SKCanvas c)
    {
        using var g = Paint.Fill(SKColors.White);
        // With null positions the two colours are spread evenly, so alpha falls from 170 at the
        // centre to 0 at the circle's edge and leaves no rim.
        g.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size / 2f), Size / 2f,
            new[] { new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(Size / 2f, Size / 2f, Size / 2f, g);
    }

    /// <summary>The disco box as one picture (mission and board icon): the disco behind its full glass wrapping.</summary>
    private static void PaintDiscoBox(SKCanvas c, int color)
    {
        c.Save();
        c.Translate(16, 16);
        c.Scale(80f / Size);
        TilePainter.PaintDiscoPublic(c, color);
        c.Restore();
        // Must come after the disco, which shows through the glass at alpha 80. Restore has put
        // the canvas back, so the wrapping is laid out on the full cell.
        PaintWrap(c, 0);
    }
}
