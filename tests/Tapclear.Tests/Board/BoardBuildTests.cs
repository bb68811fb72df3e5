/*
 * Builds shipped levels without a window and compares the resulting map with the level's own table
 * rows. Each test takes a bare board, calls Build, and then reads frames, tiles, pool counts or
 * backdrop pixels from the map. The outline and square tests go on to change which cells are
 * usable by hand, and call InitFrame again before they read the frame data. Cells are addressed as
 * (x, y) with y growing downwards, while local positions have y growing upwards.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class BoardBuildTests
{
    /// <summary>
    /// Range takes a start and a count, so this gives levels 1 to 20, one test case each.
    /// </summary>
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 20).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevelBuildsHeadless(int levelNum)
    {
        using var board = GameRig.BareBoard();
        using var log = new LogCapture();
        board.Build(levelNum);
        GameMap map = board.Map;

        List<CSVMapTileInfo> rows = CSVManager.Inst.LoadMapTileInfo(levelNum)!;
        // Layer 0 rows of the level table say which cells belong to the board. The array is
        // indexed [x, y] and is the expected answer for the frames, the tiles and the line lists
        // below.
        var used = new bool[9, 9];
        foreach (CSVMapTileInfo r in rows.Where(r => r.layer == 0))
            used[r.posX, r.posY] = true;

        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                ObjectFrame? frame = map.GetTargetFrame(x, y);
                Assert.NotNull(frame);
                Assert.Equal(used[x, y], frame!.isObjectOn);
                if (used[x, y])
                    Assert.True(map.GetTargetTile(x, y) != null, $"no tile at ({x},{y}): " + string.Join(" | ", log.Errors));
                else
                    Assert.Empty(map.GetTargetTilesFromPosAll(x, y));
            }
        }

        var cols = Enumerable.Range(0, 9).Where(x => Enumerable.Range(0, 9).Any(y => used[x, y])).ToList();
        var lines = Enumerable.Range(0, 9).Where(y => Enumerable.Range(0, 9).Any(x => used[x, y])).ToList();
        Assert.Equal(cols, map.tileLineX);
        Assert.Equal(lines, map.tileLineY);
        // The board is centred by half a cell, 57, for each unit of difference between its empty
        // margins. With columns 1 to 8 in use, dx = (8 - 8) - 1 = -1 and the map moves 57 to the
        // left. The y term is negated because rows count downwards.
        int dx = (8 - cols[^1]) - cols[0];
        int dy = (8 - lines[^1]) - lines[0];
        Assert.Equal(map.posOriginalMap + new Vector3(57f * dx, -57f * dy, 0f), map.Transform.LocalPosition);

        // Every random cell became one of the level's colours.
        CSVLevelInfo level = board.Slot.csvLevel!;
        var colours = level.topDropInfo.normalColor.Select(c => (GameValue.TileColor)c.Data).ToList();
        foreach (Vector2Int p in map.randomColorPos)
            Assert.Contains(map.GetTargetTile(p.x, p.y)!.color, colours);

        Assert.Equal(level.moves, board.Slot.leftMoves);
        Assert.Equal(level.missionInfo.Count, board.Slot.mission.Count);
        Assert.False(board.Slot.isGameEnd);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SecondLevelReusesFramesAndReturnsTheTiles()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        ObjectFrame frame = board.Map.GetTargetFrame(4, 4)!;
        int tilesOnBoard = board.Map.GetTileAll(GameValue.TileType.Normal).Count;
        board.Build(2);
        Assert.Same(frame, board.Map.GetTargetFrame(4, 4));
        CSVObjectTileInfo blue = CSVManager.Inst.GetTileInfo(1)!;
        // GetFreeCount is asked about the row with key 1 only, so the sum below weighs that pool's
        // free tiles plus the live ones against level 1's count.
        int free = board.Pool.GetFreeCount(ObjectPool.Type.Tile, blue);
        // The tiles of level 1 went back to the pool; no tile of the pool stands on the board twice.
        var live = board.Map.GetTileAll(GameValue.TileType.Normal);
        Assert.Equal(live.Count, live.Distinct().Count());
        Assert.True(free + live.Count >= tilesOnBoard);
        Assert.All(live, t => Assert.True(t.isObjectOn));
    }

    [Fact]
    public void A_board_built_again_in_the_same_layout_shows_the_same_backdrop_and_another_layout_its_own()
    {
        using var board = GameRig.BareBoard();
        // Writes the layout as 81 characters, row by row: i % 9 is the column and i / 9 the row.
        // Two levels with equal strings use the same cells.
        string Used() => string.Concat(Enumerable.Range(0, 81).Select(i => board.Map.GetTargetFrame(i % 9, i / 9)!.isObjectOn ? '1' : '0'));
        board.Build(1);
        string layout1 = Used();
        // The clone holds this build's bytes, so the comparisons below do not depend on what later
        // builds do to the texture.
        byte[] first = (byte[])board.Map.frameTexture!.Pixels.Clone();
        // A level laid out otherwise, built in between, gets a backdrop of its own layout.
        int other = Enumerable.Range(2, 20).First(level =>
        {
            board.Build(level);
            return Used() != layout1;
        });
        Assert.False(board.Map.frameTexture!.Pixels.AsSpan().SequenceEqual(first));
        byte[] otherPixels = (byte[])board.Map.frameTexture!.Pixels.Clone();

        board.Build(1);
        Assert.True(board.Map.frameTexture!.Pixels.AsSpan().SequenceEqual(first));
        board.Build(other);
        Assert.True(board.Map.frameTexture!.Pixels.AsSpan().SequenceEqual(otherPixels));
    }

    [Fact]
    public void BackdropCoversExactlyTheUsedCellsWithCutCornersInAlternatingShades()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        EngineTexture tex = board.Map.frameTexture!;
        Assert.Equal((1035, 1058), (tex.Width, tex.Height));
        // The pixel at the centre of cell (x, y) (rows measured from the top), and one just inside its top edge.
        int At(int x, int y, int dy = 61) => ((114 * y + 23 + dy) * tex.Width + 114 * x + 61) * 4;
        GameMap map = board.Map;
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                // A pixel takes four bytes, with alpha at offset 3. For cell (0, 0) the centre is
                // row 23 + 61 = 84 and column 61, so its alpha lies at (84 * 1035 + 61) * 4 + 3 =
                // 348007.
                byte alpha = tex.Pixels[At(x, y) + 3];
                if (!map.GetTargetFrame(x, y)!.isObjectOn)
                {
                    Assert.Equal(0, alpha);
                    continue;
                }
                // About half covering, in two shades that alternate like a board's squares.
                Assert.InRange(alpha, 100, 150);
                // Shades are compared through the byte at offset 2, and only with a used
                // right-hand neighbour; the x + 1 < 9 test keeps the lookup on the board.
                if (x + 1 < 9 && map.GetTargetFrame(x + 1, y)!.isObjectOn)
                    Assert.NotEqual(tex.Pixels[At(x, y) + 2], tex.Pixels[At(x + 1, y) + 2]);
            }
        }
        // A soft shadow inside the board's outer top edge: darker and denser just under it than at the cell's centre.
        Assert.True(tex.Pixels[At(3, 1, -20) + 3] > tex.Pixels[At(3, 1) + 3]);
        Assert.True(tex.Pixels[At(3, 1, -20) + 2] < tex.Pixels[At(3, 1) + 2]);
        // The cut corner of the top-left cell stays clear.
        Assert.Equal(0, tex.Pixels[((114 * 1 + 0) * tex.Width + 114 * 1) * 4 + 3]);
    }
}

/// <summary>
/// Tests the border around the used cells: the value each position gets from its neighbours, and
/// the line pieces handed out for those values.
/// </summary>
public class FrameLineTests
{
    [Fact]
    public void OutlineValuesAroundASingleUsedCell()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                map.GetTargetFrame(x, y)!.SetUsable(x == 4 && y == 4);
        // Each entry is the weight of the one used neighbour as seen from that position. The
        // position up and left of the cell sees it at its lower right, which weighs 128; the one
        // down and right sees it at its upper left, which weighs 1. The middle is 0 because a
        // position does not count itself.
        int[,] expected = { { 128, 64, 32 }, { 16, 0, 8 }, { 4, 2, 1 } };
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                Assert.Equal(expected[dy + 1, dx + 1], map.GetFrameLineValue(new Vector2Int(4 + dx, 4 + dy)));

        // SetUsable changes the cells after the build, so the layer's frames are set up again
        // before the shape of the lone cell is read.
        map.layer[0].InitFrame();
        ObjectFrame.FrameData d = map.GetTargetFrame(4, 4)!.GetFrameData();
        Assert.Equal((123, 146), (d.width, d.height));
        Assert.True(d.topLeft && d.topRight && d.bottomLeft && d.bottomRight);
    }

    [Fact]
    public void EveryOutsidePositionWithUsedNeighboursGetsOnePiece()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        var expected = new Dictionary<int, int>();
        // The scan runs from -1 to 9 because the outline also has pieces one step outside the 9 x
        // 9 grid. Used cells are skipped, and positions with value 0 touch no used cell and need
        // no piece.
        for (int y = -1; y <= 9; y++)
        {
            for (int x = -1; x <= 9; x++)
            {
                if (GameValue.IsInMap(x, y) && map.GetTargetFrame(x, y)!.isObjectOn)
                    continue;
                int v = map.GetFrameLineValue(new Vector2Int(x, y));
                if (v > 0)
                    expected[v] = expected.GetValueOrDefault(v) + 1;
            }
        }
        GameMapFrameLine line = map.SceneObject.GetComponent<GameMapFrameLine>()!;
        Assert.NotEmpty(expected);
        foreach ((int value, int count) in expected)
            Assert.Equal(count, line.GetShownCount(value));

        // A second level with a smaller outline hands out fewer pieces and hides the rest.
        board.Build(2);
        // m_idx is the number of pieces handed out for a value in this build, so it must equal the
        // number of active objects, including those left from level 1.
        Assert.All(line.m_lineList.Values, g => Assert.Equal(g.m_idx, g.m_goList.Count(o => o.ActiveSelf)));
    }
}

/// <summary>
/// Tests the frame shape of a completely used board, and which rows a tile may fall to.
/// </summary>
public class FrameSquareTests
{
    [Fact]
    public void FullSquareTrimsOnlyTheBoardCornersAndAHoleGetsAllBits()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                map.GetTargetFrame(x, y)!.SetUsable(true);
        map.layer[0].InitFrame();
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 9; x++)
            {
                ObjectFrame.FrameData d = map.GetTargetFrame(x, y)!.GetFrameData();
                // Only row 0 has the taller 146 frame, and a corner flag is set only where two
                // outer edges meet, so an inner cell has none.
                Assert.Equal(y == 0 ? 146 : 123, d.height);
                Assert.Equal(x == 0 && y == 0, d.topLeft);
                Assert.Equal(x == 8 && y == 0, d.topRight);
                Assert.Equal(x == 0 && y == 8, d.bottomLeft);
                Assert.Equal(x == 8 && y == 8, d.bottomRight);
            }
        }
        map.GetTargetFrame(4, 4)!.SetUsable(false);
        // All eight neighbours are used, so their weights add up: 1 + 2 + 4 + 8 + 16 + 32 + 64 +
        // 128 = 255.
        Assert.Equal(255, map.GetFrameLineValue(new Vector2Int(4, 4)));
    }

    [Fact]
    public void DropTargetsOfATile()
    {
        using var board = GameRig.BareBoard();
        BoardQueryTests.RegisterRecording("Tile/TileSpecialBox");
        board.Build(1);
        GameMap map = board.Map;
        ObjectTile tile = map.GetTargetTile(4, 2)!;
        // The tile stands in row 2, so its own row is no target, and row 4 is refused while rows 3
        // and 4 still hold tiles.
        Assert.False(tile.IsDropTo(2));
        Assert.False(tile.IsDropTo(4));
        map.GetTileAtLayer(4, 3, 1)!.ReturnObject();
        map.GetTileAtLayer(4, 4, 1)!.ReturnObject();
        Assert.True(tile.IsDropTo(4));
        // A lock bars the locked cell as a target but not the free cell above it, so row 3 stays
        // open.
        map.SetLockTime(4, 4, 1f);
        Assert.False(tile.IsDropTo(4));
        Assert.True(tile.IsDropTo(3));
        ObjectTile box = map.CreateTile(2, 2, 1, CSVManager.Inst.GetTileInfo(500)!)!;
        Assert.True(box.isStatic);
        Assert.False(box.IsDropTo(8));
    }
}
