/*
 * Registers ten sprites with an AtlasBuilder and draws them as vector shapes on a Skia canvas.
 * Register ties each name constant to a width, a height and a painter callback; PaintFugu and
 * PaintCageMachine take the machine's state as arguments, so the variants share one routine. The
 * painters keep no state, and the order of calls in each is the layering, with later shapes
 * covering earlier ones. Coordinates are literals that do not follow Size, so a different tile
 * size would need them reworked.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>The fixed generators: the puffer fish (idle, puffed, spent), the water gun with its cap and jet, the cage machine in four states.</summary>
internal static class MachinePainter
{
    private const int Size = TilePainter.TileSize;

    public const string Fugu = "ingame_icon_s_fugu";
    public const string FuguPuff = "ingame_icon_s_fugu_puff";
    public const string FuguEnd = "ingame_icon_s_fugu_end";
    public const string WaterGun = "ingame_icon_s_watergun";
    public const string WaterGunCap = "ingame_icon_s_watergun_cap";
    public const string WaterGunJet = "ingame_icon_s_watergun_water";
    public const string CageMachine = "ingame_icon_s_cagemachine";
    public const string CageMachineHit = "ingame_icon_s_cagemachine_hit";
    public const string CageMachineThrow = "ingame_icon_s_cagemachine_throw";
    public const string CageMachineEnd = "ingame_icon_s_cagemachine_end";

    private static readonly SKColor FuguYellow = new(0xF4, 0xC4, 0x3A);
    private static readonly SKColor GunBlue = new(0x3A, 0x8E, 0xE6);
    private static readonly SKColor MachineGrey = new(0x8A, 0x92, 0xA0);

    /// <summary>
    /// The width and height given here have to fit the coordinates inside the painter: the cap is
    /// drawn for 40 by 40 and the jet for 40 by 24, the others for a full tile.
    /// </summary>
    public static void Register(AtlasBuilder b)
    {
        b.Add(Fugu, Size, Size, c => PaintFugu(c, 0.78f, true));
        b.Add(FuguPuff, Size, Size, c => PaintFugu(c, 1f, true));
        b.Add(FuguEnd, Size, Size, c => PaintFugu(c, 0.7f, false));
        b.Add(WaterGun, Size, Size, PaintWaterGun);
        b.Add(WaterGunCap, 40, 40, PaintCap);
        b.Add(WaterGunJet, 40, 24, PaintJet);
        b.Add(CageMachine, Size, Size, c => PaintCageMachine(c, new SKColor(0x5C, 0xD6, 0x6A), 0f));
        b.Add(CageMachineHit, Size, Size, c => PaintCageMachine(c, new SKColor(0xFF, 0xB0, 0x30), 0f));
        b.Add(CageMachineThrow, Size, Size, c => PaintCageMachine(c, new SKColor(0x5C, 0xD6, 0x6A), 1f));
        b.Add(CageMachineEnd, Size, Size, c => PaintCageMachine(c, new SKColor(0x60, 0x60, 0x60), 0f));
    }

    /// <summary>A round puffer fish with spines; spent it is grey and closes its eyes.</summary>
    private static void PaintFugu(SKCanvas c, float puff, bool open)
    {
        SKColor body = open ? FuguYellow : new SKColor(0xB0, 0xA8, 0x90);
        // puff scales only the body and spines: 0.78 gives a radius of about 35.9, 1 gives 46 and
        // 0.7 gives 32.2. Eyes and mouth stay at fixed points, so a radius below about 25 would
        // leave the open eyes poking over the edge.
        float r = 46 * puff;
        // Spines go first because each starts inside the body, at 0.9 of the radius, and the
        // circle drawn afterwards hides that end.
        using (var spine = Paint.Stroke(Paint.Shade(body, 0.6f), 4f))
        {
            for (int i = 0; i < 12; i++)
            {
                // The spines stand 30 degrees apart. At puff 1 their tips lie 54 from the centre,
                // spanning x 2 to 110 and y 4 to 112, so a larger puff has to be checked against
                // the tile edge.
                double a = i * Math.PI / 6;
                c.DrawLine(56 + (float)Math.Cos(a) * r * 0.9f, 58 + (float)Math.Sin(a) * r * 0.9f,
                    56 + (float)Math.Cos(a) * (r + 8), 58 + (float)Math.Sin(a) * (r + 8), spine);
            }
        }
        using var path = new SKPath();
        path.AddCircle(56, 58, r);
        Paint.Glossy(c, path, body, Size, 4f);
        using var white = Paint.Fill(SKColors.White);
        using var black = Paint.Fill(new SKColor(0x20, 0x20, 0x20));
        if (open)
        {
            c.DrawCircle(42, 48, 8, white);
            c.DrawCircle(70, 48, 8, white);
            c.DrawCircle(43, 49, 4, black);
            c.DrawCircle(71, 49, 4, black);
        }
        else
        {
            using var lid = Paint.Stroke(black.Color, 3f);
            c.DrawLine(35, 49, 49, 49, lid);
            c.DrawLine(63, 49, 77, 49, lid);
        }
        using var mouth = Paint.Fill(new SKColor(0xE0, 0x50, 0x50));
        c.DrawOval(new SKRect(50, 68, 62, 76), mouth);
    }

    /// <summary>A toy water gun pointing left, with its tank on top.</summary>
    private static void PaintWaterGun(SKCanvas c)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(14, 38, 98, 66), 12, 12);
        body.AddRoundRect(new SKRect(62, 56, 88, 100), 8, 8);
        Paint.Glossy(c, body, GunBlue, Size, 4f);
        using var tank = new SKPath();
        tank.AddRoundRect(new SKRect(40, 14, 84, 42), 12, 12);
        Paint.Glossy(c, tank, new SKColor(0x7F, 0xD0, 0xFF), Size, 3f, false);
        // The nozzle runs to x 16 while the barrel starts at 14; the overlap keeps a gap from
        // showing at the joint.
        using var nozzle = Paint.Fill(Paint.Shade(GunBlue, 0.6f));
        c.DrawRect(new SKRect(4, 44, 16, 60), nozzle);
    }

    private static void PaintCap(SKCanvas c)
    {
        using var cap = new SKPath();
        cap.AddCircle(20, 20, 16);
        Paint.Glossy(c, cap, new SKColor(0xE0, 0x40, 0x40), 40, 3f, false);
    }

    private static void PaintJet(SKCanvas c)
    {
        using var jet = Paint.Fill(new SKColor(0x9A, 0xDC, 0xFF, 220));
        c.DrawOval(new SKRect(2, 4, 38, 20), jet);
    }

    /// <summary>A grey machine with a hatch and a lamp in the state's colour; throwing, the hatch stands open with a cage in it.</summary>
    private static void PaintCageMachine(SKCanvas c, SKColor lamp, float open)
    {
        using var box = new SKPath();
        box.AddRoundRect(new SKRect(10, 20, 102, 104), 14, 14);
        Paint.Glossy(c, box, MachineGrey, Size, 4f);
        using var hatch = Paint.Fill(Paint.Shade(MachineGrey, 0.5f));
        c.DrawRoundRect(new SKRect(30, 44, 82, 92), 8, 8, hatch);
        using var bars = Paint.Stroke(new SKColor(0xD8, 0xDC, 0xE4), 4f);
        // open acts as a switch, not an amount: 0.5 draws the same as 1. When open, four bars at x
        // 38, 50, 62 and 74 hang from a rail at y 40, just above the hatch's top edge at 44; when
        // closed, one bar crosses the hatch at its middle, y 68.
        if (open > 0f)
        {
            for (int i = 0; i < 4; i++)
                c.DrawLine(38 + i * 12, 40, 38 + i * 12, 80, bars);
            c.DrawLine(34, 40, 78, 40, bars);
        }
        else
        {
            c.DrawLine(30, 68, 82, 68, bars);
        }
        using var light = Paint.Fill(lamp);
        c.DrawCircle(56, 30, 8, light);
    }
}
