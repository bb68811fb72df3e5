/*
 * Draws the lobby's page icons, the tutorial item icons and the app icon as vector shapes on
 * SkiaSharp canvases. Register gives the atlas builder a name, a pixel size and a paint callback
 * per sprite. Shop, home, team and trophy are built from paths sent through one outlining helper,
 * while hearts, coins, items and tile shapes come from the other painters. Within a callback,
 * later shapes cover earlier ones, so the drawing order is part of the picture.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Paints the lobby's menu-bar page icons, the in-level item tutorial icons and the game's icon.</summary>
internal static class LobbyPainter
{
    /// <summary>
    /// The paths below use literal coordinates for a 112-pixel square. Changing this value resizes
    /// the sprites and recentres the heart, but doesn't scale those paths.
    /// </summary>
    private const int Size = 112;
    private static readonly SKColor Ink = new(0x1E, 0x22, 0x3A);

    public static void Register(AtlasBuilder b)
    {
        b.Add("lobby_bt_shop", Size, Size, PaintShop);
        b.Add("lobby_bt_lives", Size, Size, c => UiPainter.PaintHeart(c, Size / 2f, Size / 2f + 2f, 44f));
        b.Add("lobby_bt_home", Size, Size, PaintHome);
        b.Add("lobby_bt_team", Size, Size, PaintTeam);
        b.Add("lobby_bt_leaderboard", Size, Size, PaintTrophy);
        b.Add("popup_tutorial_icon_hammer", Size, Size, c => ItemPainter.PaintItem(c, "hammer"));
        b.Add("popup_tutorial_icon_ironball", Size, Size, c => ItemPainter.PaintItem(c, "ironball"));
        b.Add("popup_tutorial_icon_anchor", Size, Size, c => ItemPainter.PaintItem(c, "anchor"));
        // The sprite name says "random" while the item key is "shuffle", so the two strings can't
        // be derived from each other.
        b.Add("popup_tutorial_icon_random", Size, Size, c => ItemPainter.PaintItem(c, "shuffle"));
        b.Add("app_icon", 128, 128, PaintAppIcon);
    }

    /// <summary>
    /// The stroke straddles the path, so an outline of 6 puts 3 pixels outside. The fill must come
    /// last to cover the inner half.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath path, SKColor color, float outline = 6f)
    {
        Paint.Shadow(c, path, 3f, 2.5f, 100);
        using (var st = Paint.Stroke(Ink, outline))
            c.DrawPath(path, st);
        // The gradient follows the shape's own bounds: the shop bag, for example, shades from y 38
        // to y 102.
        SKRect b = path.Bounds;
        using var f = Paint.Fill(color);
        f.Shader = Paint.Vertical(b.Top, b.Bottom, Paint.Lighten(color, 0.4f), color, Paint.Shade(color, 0.8f));
        c.DrawPath(path, f);
    }

    /// <summary>A shopping bag with a coin on it.</summary>
    private static void PaintShop(SKCanvas c)
    {
        using var handle = new SKPath();
        // Starting at 180 degrees and sweeping 180 gives the upper half of the oval. The 12 and 6
        // pixel strokes leave 3 pixels of ink on each side of the gold.
        handle.AddArc(new SKRect(38, 16, 74, 52), 180f, 180f);
        using (var st = Paint.Stroke(Ink, 12f))
            c.DrawPath(handle, st);
        using (var st = Paint.Stroke(new SKColor(0xF5, 0xC8, 0x4A), 6f))
            c.DrawPath(handle, st);
        using var bag = new SKPath();
        bag.MoveTo(24, 38);
        bag.LineTo(88, 38);
        bag.LineTo(96, 96);
        bag.QuadTo(96, 102, 90, 102);
        bag.LineTo(22, 102);
        bag.QuadTo(16, 102, 16, 96);
        bag.Close();
        Outlined(c, bag, new SKColor(0x3C, 0xB4, 0xF0));
        UiPainter.PaintCoin(c, 56, 70, 19f, greyed: false);
    }

    private static void PaintHome(SKCanvas c)
    {
        using var house = new SKPath();
        house.MoveTo(56, 14);
        house.LineTo(100, 52);
        house.LineTo(88, 52);
        house.LineTo(88, 100);
        house.LineTo(24, 100);
        house.LineTo(24, 52);
        house.LineTo(12, 52);
        house.Close();
        Outlined(c, Shapes.Rounded(PointsOf(house), 4f), new SKColor(0xFF, 0xB8, 0x3A));
        // Painted after the house to hide its gable: at y 52 the unrounded roof spans about 11.5
        // to 100.5, just beyond the eaves at 12 and 100.
        using var roof = new SKPath();
        roof.MoveTo(56, 14);
        roof.LineTo(104, 55);
        roof.LineTo(8, 55);
        roof.Close();
        Outlined(c, Shapes.Rounded(PointsOf(roof), 5f), new SKColor(0xF0, 0x4C, 0x48));
        using var door = new SKPath();
        door.AddRoundRect(new SKRect(45, 68, 67, 100), 8, 8);
        Outlined(c, door, new SKColor(0x9A, 0x5A, 0x2C), 4f);
    }

    /// <summary>Two friends side by side.</summary>
    private static void PaintTeam(SKCanvas c)
    {
        // Both figures stand on y 104 and shrink upwards by s. The left body spans x 17.6 to 58.4
        // and the right one 46 to 94, so the larger friend, painted second, stands in front.
        foreach ((float x, SKColor col, float s) in new[] { (38f, new SKColor(0x4C, 0xC0, 0x5A), 0.85f), (70f, new SKColor(0x3C, 0x8C, 0xF0), 1f) })
        {
            using var body = new SKPath();
            body.AddRoundRect(new SKRect(x - 24 * s, 104 - 44 * s, x + 24 * s, 104), 20 * s, 20 * s);
            Outlined(c, body, col, 5f);
            using var head = Shapes.Circle(x, 104 - 58 * s, 17 * s);
            Outlined(c, head, new SKColor(0xFF, 0xD6, 0xA8), 5f);
        }
    }

    private static void PaintTrophy(SKCanvas c)
    {
        var gold = new SKColor(0xFF, 0xC4, 0x22);
        using var handles = new SKPath();
        // The first arc is the left half of its oval, the second the right half. AddArc starts a
        // new contour each time, so no line joins the handles.
        handles.AddArc(new SKRect(12, 22, 44, 58), 90f, 180f);
        handles.AddArc(new SKRect(68, 22, 100, 58), 270f, 180f);
        using (var st = Paint.Stroke(Ink, 13f))
            c.DrawPath(handles, st);
        using (var st = Paint.Stroke(gold, 7f))
            c.DrawPath(handles, st);
        using var cup = new SKPath();
        cup.MoveTo(26, 16);
        cup.LineTo(86, 16);
        cup.QuadTo(86, 70, 56, 74);
        cup.QuadTo(26, 70, 26, 16);
        cup.Close();
        Outlined(c, cup, gold);
        using var stem = new SKPath();
        // The stem overlaps the cup's bottom by 2 pixels, and the foot overlaps the stem by 2,
        // which leaves no gaps between the parts.
        stem.AddRect(new SKRect(49, 72, 63, 88));
        Outlined(c, stem, gold, 5f);
        using var foot = new SKPath();
        foot.AddRoundRect(new SKRect(30, 86, 82, 102), 5, 5);
        Outlined(c, foot, new SKColor(0xB0, 0x6A, 0x3A), 5f);
        using SKPath star = Shapes.Star(56, 40, 13f, 0.5f, 0.1f);
        using var white = Paint.Fill(new SKColor(255, 255, 255, 230));
        c.DrawPath(star, white);
    }

    /// <summary>The game's icon: four tiles on a blue rounded square.</summary>
    private static void PaintAppIcon(SKCanvas c)
    {
        using var bg = new SKPath();
        bg.AddRoundRect(new SKRect(2, 2, 126, 126), 28, 28);
        using (var f = Paint.Fill(new SKColor(0x2A, 0x6A, 0xD0)))
        {
            f.Shader = Paint.Vertical(2, 126, new SKColor(0x6A, 0xC4, 0xFF), new SKColor(0x24, 0x58, 0xC0));
            c.DrawPath(bg, f);
        }
        (int color, float x, float y)[] tiles = { (4, 38, 38), (0, 90, 38), (5, 38, 90), (1, 90, 90) };
        // The first number picks both the tile's shape and its colour, so it must be a valid index
        // into TilePainter.Colors.
        foreach ((int color, float x, float y) in tiles)
        {
            using SKPath shape = TilePainter.ShapeOf(color, x, y, 23f);
            Paint.Glossy(c, shape, TilePainter.Colors[color], 46f, 3f);
        }
    }

    /// <summary>
    /// Returns bare points without the path's curve or contour information, so it suits only a
    /// single outline of straight lines, like the house and roof.
    /// </summary>
    private static SKPoint[] PointsOf(SKPath path) => path.Points;
}
