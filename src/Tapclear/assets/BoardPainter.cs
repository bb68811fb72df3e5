using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>
/// Paints the board cell and the outline pieces drawn around the used area. An outline piece covers one
/// quarter of a cell that is not in use; which piece a quarter needs follows from the three neighbours on
/// that corner (see <see cref="FrameLinePieces"/>).
/// </summary>
internal static class BoardPainter
{
    public const int CellSize = 114;
    public const int Quarter = CellSize / 2;
    public const float LineWidth = 7f;
    public const float InnerRadius = 16f;

    public static readonly SKColor LineColor = new(0xE6, 0xF0, 0xFF);
    private static readonly SKColor LineShade = new(0x1A, 0x28, 0x50, 160);

    public static void Register(AtlasBuilder b)
    {
        b.Add("ingame_frame_cell", CellSize, CellSize, c => PaintCell(c, new SKColor(0x2A, 0x3C, 0x78, 150)));
        b.Add("ingame_frame_cell_01", CellSize, CellSize, c => PaintCell(c, new SKColor(0x34, 0x4A, 0x8E, 150)));
        foreach (string corner in FrameLinePieces.Corners)
        {
            foreach (string kind in FrameLinePieces.Kinds)
            {
                string cr = corner, k = kind;
                b.Add(FrameLinePieces.SpriteName(cr, k), Quarter, Quarter, c => PaintQuarter(c, cr, k));
            }
        }
    }

    private static void PaintCell(SKCanvas c, SKColor color)
    {
        using var fill = Paint.Fill(color);
        c.DrawRoundRect(new SKRect(2, 2, CellSize - 2, CellSize - 2), 10, 10, fill);
        using var hi = Paint.Stroke(new SKColor(255, 255, 255, 28), 2f);
        c.DrawRoundRect(new SKRect(3, 3, CellSize - 3, CellSize - 3), 9, 9, hi);
    }

    /// <summary>
    /// Paints the piece in the top-left quarter orientation and mirrors it for the others: in that orientation
    /// the used neighbours lie to the left (edge_v), above (edge_h), both (inner) or up-left only (outer).
    /// </summary>
    private static void PaintQuarter(SKCanvas c, string corner, string kind)
    {
        const float q = Quarter, h = LineWidth / 2f;
        c.Save();
        c.Scale(corner[1] == 'r' ? -1 : 1, corner[0] == 'b' ? -1 : 1, q / 2f, q / 2f);
        using var path = new SKPath();
        switch (kind)
        {
            case "edge_v":
                path.MoveTo(h, -2);
                path.LineTo(h, q + 2);
                break;
            case "edge_h":
                path.MoveTo(-2, h);
                path.LineTo(q + 2, h);
                break;
            case "inner":
                path.MoveTo(h, q + 2);
                path.LineTo(h, InnerRadius);
                path.QuadTo(h, h, InnerRadius, h);
                path.LineTo(q + 2, h);
                break;
            default: // outer: the used cell's corner pokes into this quarter's corner
                path.AddArc(new SKRect(-h, -h, h, h), 0f, 90f);
                break;
        }
        using (var shade = Paint.Stroke(LineShade, LineWidth + 3f))
        {
            shade.StrokeCap = SKStrokeCap.Butt;
            c.DrawPath(path, shade);
        }
        using (var line = Paint.Stroke(LineColor, LineWidth))
        {
            line.StrokeCap = SKStrokeCap.Butt;
            c.DrawPath(path, line);
        }
        c.Restore();
    }
}
