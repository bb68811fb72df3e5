using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Board;

public partial class GameMapLayer
{
    /// <summary>Height of a block below a cell that is not in use; blocks are placed by it.</summary>
    private const int BlockPlaceHeight = 146;

    /// <summary>Largest sum of the two edge distances of a cut corner pixel (15 pixels per corner).</summary>
    public const int CornerCut = 4;

    private bool IsUsed(int x, int y) =>
        GameValue.IsInMap(x, y) && tiles[y][x] is ObjectMapUnit u && u.isObjectOn;

    /// <summary>Sets every frame's eight neighbour flags (layer 0).</summary>
    public void InitFrame()
    {
        ObjectMapUnit?[][] grid = tiles;
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                if (grid[y][x] is not ObjectFrame frame)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMapLayer] null == objectFrame [{0}][{1}]", y, x));
                    return;
                }
                frame.SetDirection(IsUsed(x, y - 1), IsUsed(x - 1, y), IsUsed(x + 1, y), IsUsed(x, y + 1),
                    IsUsed(x - 1, y - 1), IsUsed(x + 1, y - 1), IsUsed(x - 1, y + 1), IsUsed(x + 1, y + 1));
            }
        }
    }

    /// <summary>
    /// The backdrop: a half-transparent dark block under every used cell with its outer corners cut, clear
    /// elsewhere. Row 0 lies at the top of the texture, row 8 at its bottom.
    /// </summary>
    public EngineTexture CreateTextureFrame()
    {
        int w = GameMap.FrameTextureWidth;
        int h = GameMap.FrameTextureHeight;
        var tex = new EngineTexture("GameMapFrame", w, h);
        byte[] px = tex.Pixels;
        ObjectMapUnit?[][] grid = tiles;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                {
                    if (grid[y][x] is not ObjectFrame frame)
                        continue;
                    bool used = frame.isObjectOn;
                    if (used != (pass == 1))
                        continue;
                    WriteBlock(px, w, h, frame.GetFrameData(), used);
                }
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static void WriteBlock(byte[] px, int texW, int texH, ObjectFrame.FrameData d, bool used)
    {
        // Lower-left corner in bottom-up pixel rows; the texture's rows run top to bottom.
        int left = d.x;
        int lowerY = texH + d.y - BlockPlaceHeight;
        byte alpha = used ? (byte)128 : (byte)0;
        for (int j = 0; j < d.height; j++)
        {
            int rowUp = lowerY + j;
            if (rowUp < 0 || rowUp >= texH)
                continue;
            int row = texH - 1 - rowUp;
            int fromTop = d.height - 1 - j;
            for (int i = 0; i < d.width; i++)
            {
                int col = left + i;
                if (col < 0 || col >= texW)
                    continue;
                byte a = alpha;
                if (used && IsCut(d, i, fromTop))
                    a = 0;
                int o = (row * texW + col) * 4;
                px[o] = 0;
                px[o + 1] = 0;
                px[o + 2] = 0;
                px[o + 3] = a;
            }
        }
    }

    private static bool IsCut(ObjectFrame.FrameData d, int i, int fromTop)
    {
        int fromRight = d.width - 1 - i;
        int fromBottom = d.height - 1 - fromTop;
        return (d.topLeft && i + fromTop <= CornerCut)
            || (d.topRight && fromRight + fromTop <= CornerCut)
            || (d.bottomLeft && i + fromBottom <= CornerCut)
            || (d.bottomRight && fromRight + fromBottom <= CornerCut);
    }
}
