namespace Tapclear.Assets;

/// <summary>
/// Chooses the outline pieces for one board position outside the used area from its line value (the sum of
/// up-left 1, up 2, up-right 4, left 8, right 16, down-left 32, down 64, down-right 128 over the used
/// neighbours). Each quarter of the position gets at most one quarter sprite (57 x 57, its top-left at the
/// quarter's top-left): "frame_line_{corner}_{kind}" with corner tl, tr, bl, br and kind edge_v (a used cell
/// beside it), edge_h (a used cell above or below), inner (both) or outer (only the diagonal cell).
/// </summary>
public static class FrameLinePieces
{
    public static readonly string[] Corners = { "tl", "tr", "bl", "br" };
    public static readonly string[] Kinds = { "edge_v", "edge_h", "inner", "outer" };

    public static string SpriteName(string corner, string kind) => "frame_line_" + corner + "_" + kind;

    /// <summary>The quarter sprite of corner 0 tl, 1 tr, 2 bl, 3 br for the line value, or null for none.</summary>
    public static string? QuarterSprite(int lineValue, int corner)
    {
        if (corner is < 0 or > 3)
            return null;
        bool top = corner < 2, left = corner % 2 == 0;
        bool side = (lineValue & (left ? 8 : 16)) != 0;
        bool vertical = (lineValue & (top ? 2 : 64)) != 0;
        bool diagonal = (lineValue & (top ? (left ? 1 : 4) : (left ? 32 : 128))) != 0;
        string? kind = side && vertical ? "inner" : side ? "edge_v" : vertical ? "edge_h" : diagonal ? "outer" : null;
        return kind == null ? null : SpriteName(Corners[corner], kind);
    }
}
