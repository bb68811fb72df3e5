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

    /// <summary>Width in pixels of the soft shadow inside the board's outer top and side edges.</summary>
    public const int InnerShadowWidth = 20;

    /// <summary>How far a block reaches past its cell (123 on the 114 grid): the rim along the lower and right edges.</summary>
    private const int RimWidth = 9;

    /// <summary>
    /// The backdrop: a half-transparent dark block under every used cell with its outer corners cut, clear
    /// elsewhere. The cells alternate between two shades like a board's squares, and a soft shadow falls inside
    /// the outer top and side edges, so the plate reads as set into the screen. Row 0 lies at the top of the
    /// texture, row 8 at its bottom.
    /// </summary>
    public EngineTexture CreateTextureFrame()
    {
        int w = GameMap.FrameTextureWidth;
        int h = GameMap.FrameTextureHeight;
        ObjectMapUnit?[][] grid = tiles;
        // The backdrop is painted from each cell's block alone, so the blocks are its whole recipe: a board laid out
        // as the last one was (the same level again, a retry) shares the pixels while they are in memory, and a
        // backdrop whose pixels went after the upload paints them again when they are next needed.
        FrameBlockKey[] key = new FrameBlockKey[GameValue.Tile_CountX * GameValue.Tile_CountY];
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                if (grid[y][x] is ObjectFrame f)
                    key[y * GameValue.Tile_CountX + x] = new FrameBlockKey(f.GetFrameData(), f.isObjectOn, f.m_topActive, f.m_leftActive, f.m_rightActive);
            }
        }
        Func<Stream?> repaint = () => new MemoryStream(PaintFrame(key, w, h), writable: false);
        lock (s_lastFrameLock)
        {
            if (s_lastFrame is { } last && s_lastFrameKey.AsSpan().SequenceEqual(key))
            {
                // Nothing writes to a backdrop's pixels once it is painted, so the last one's can be shared.
                EngineTexture again = last.HoldsPixels
                    ? new EngineTexture("GameMapFrame", w, h, last.Pixels)
                    : new EngineTexture("GameMapFrame", w, h, repaint);
                again.PixelSource = repaint;
                s_lastFrame = again;
                return again;
            }
        }
        var tex = new EngineTexture("GameMapFrame", w, h, PaintFrame(key, w, h));
        tex.PixelSource = repaint;
        lock (s_lastFrameLock)
        {
            s_lastFrameKey = key;
            s_lastFrame = tex;
        }
        return tex;
    }

    /// <summary>The backdrop's pixels painted from the blocks of the cells (row by row, all default for a cell without a frame).</summary>
    private static byte[] PaintFrame(FrameBlockKey[] key, int w, int h)
    {
        byte[] px = new byte[w * h * 4];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                {
                    FrameBlockKey k = key[y * GameValue.Tile_CountX + x];
                    if (!k.frame || k.used != (pass == 1))
                        continue;
                    var d = new ObjectFrame.FrameData
                    {
                        x = k.x, y = k.y, width = k.width, height = k.height,
                        topLeft = k.topLeft, topRight = k.topRight, bottomLeft = k.bottomLeft, bottomRight = k.bottomRight,
                    };
                    WriteBlock(px, w, h, d, k.used, ((x + y) & 1) == 1, !k.top, !k.left, !k.right);
                }
            }
        }
        return px;
    }

    private static readonly object s_lastFrameLock = new();
    private static FrameBlockKey[] s_lastFrameKey = [];
    private static EngineTexture? s_lastFrame;

    /// <summary>What the backdrop's block of one cell is painted from (all default for a cell without a frame).</summary>
    private readonly record struct FrameBlockKey(int x, int y, int width, int height, bool topLeft, bool topRight,
        bool bottomLeft, bool bottomRight, bool used, bool frame, bool top, bool left, bool right)
    {
        public FrameBlockKey(ObjectFrame.FrameData d, bool used, bool top, bool left, bool right)
            : this(d.x, d.y, d.width, d.height, d.topLeft, d.topRight, d.bottomLeft, d.bottomRight, used, true, top, left, right)
        {
        }
    }

    private static void WriteBlock(byte[] px, int texW, int texH, ObjectFrame.FrameData d, bool used, bool light = false,
        bool edgeTop = false, bool edgeLeft = false, bool edgeRight = false)
    {
        // Lower-left corner in bottom-up pixel rows; the texture's rows run top to bottom.
        int left = d.x;
        int lowerY = texH + d.y - BlockPlaceHeight;
        byte alpha = used ? (byte)128 : (byte)0;
        // The two shades: a deep navy and a lighter one, both about half covering.
        (float r, float g, float b, float a) shade = light ? (34f, 44f, 88f, 118f) : (18f, 24f, 56f, 138f);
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
                int o = (row * texW + col) * 4;
                if (!used || IsCut(d, i, fromTop))
                {
                    px[o] = 0;
                    px[o + 1] = 0;
                    px[o + 2] = 0;
                    px[o + 3] = used ? (byte)0 : alpha;
                    continue;
                }
                float s = 0f;
                if (edgeTop)
                    s = MathF.Max(s, 1f - fromTop / (float)InnerShadowWidth);
                if (edgeLeft)
                    s = MathF.Max(s, 1f - i / (float)InnerShadowWidth);
                if (edgeRight)
                    s = MathF.Max(s, 1f - (d.width - 1 - i) / (float)InnerShadowWidth);
                s = s <= 0f ? 0f : s * s * 0.85f;
                // The part of the block beyond its own cell shows only along the board's lower and right edges,
                // where the next block does not cover it: there it is the plate's darker rim.
                int fromBottom = d.height - 1 - fromTop;
                if (fromBottom < RimWidth || d.width - 1 - i < RimWidth)
                    s = MathF.Max(s, 0.45f);
                px[o] = (byte)(shade.r * (1f - s));
                px[o + 1] = (byte)(shade.g * (1f - s));
                px[o + 2] = (byte)(shade.b * (1f - s));
                px[o + 3] = (byte)(shade.a + (215f - shade.a) * s);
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
