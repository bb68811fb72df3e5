using Tapclear.Board;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

/// <summary>The board's group search gives the cells and their order that the plain list search gives.</summary>
public class GroupSearchOrderTests
{
    /// <summary>The group search written plainly: row run, then column run, depth first, a list looked through for each cell.</summary>
    private static List<Vector2Int> PlainSearch(List<ObjectTile?[]> tiles, int x, int y)
    {
        var list = new List<Vector2Int>();
        AlongRow(list, x, y, tiles);
        AlongColumn(list, x, y, tiles);
        return list;
    }

    private static void AlongRow(List<Vector2Int> list, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] is not ObjectTile t)
            return;
        GameMapCreator.GetEnableMatchX(tiles, x, y, out int from, out int to);
        if (to - from + 1 < GameValue.GetMatchMin(t.type))
            return;
        for (int i = from; i <= to; i++)
        {
            if (list.Contains(new Vector2Int(i, y)))
                continue;
            list.Add(new Vector2Int(i, y));
            AlongColumn(list, i, y, tiles);
        }
    }

    private static void AlongColumn(List<Vector2Int> list, int x, int y, List<ObjectTile?[]> tiles)
    {
        if (tiles[y][x] is not ObjectTile t)
            return;
        GameMapCreator.GetEnableMatchY(tiles, x, y, out int from, out int to);
        if (to - from + 1 < GameValue.GetMatchMin(t.type))
            return;
        for (int i = from; i <= to; i++)
        {
            if (list.Contains(new Vector2Int(x, i)))
                continue;
            list.Add(new Vector2Int(x, i));
            AlongRow(list, x, i, tiles);
        }
    }

    [Theory]
    [InlineData(1, "bg")]        // two colours: large winding groups
    [InlineData(2, "bgr")]
    [InlineData(3, "bgrRBU")]    // boosters among the colours
    [InlineData(4, "bbbbbbg")]   // nearly one colour: one group of almost every cell
    public void Every_cell_of_seeded_boards_gives_the_plain_search_result(int seed, string letters)
    {
        using var h = GameRig.Board();
        var random = new Random(seed);
        for (int board = 0; board < 6; board++)
        {
            h.Paint(Enumerable.Range(0, 7).Select(_ => new string(Enumerable.Range(0, 7)
                .Select(_ => letters[random.Next(letters.Length)]).ToArray())).ToArray());
            // Every other board has two caged cells and two tiles waiting to drop, which join no group but
            // still start a search of their own.
            var caged = new Dictionary<Vector2Int, ObjectTile>();
            if (board % 2 == 1)
            {
                List<Vector2Int> cells = h.UsedCells();
                for (int i = 0; i < 2; i++)
                {
                    Vector2Int c = cells[random.Next(cells.Count)];
                    if (!caged.ContainsKey(c))
                        caged[c] = h.Set(c.x, c.y, BoardRig.Cage, layer: 2);
                    h.Map.GetTargetTile(cells[random.Next(cells.Count)])!.SetWaitDrop();
                }
            }
            List<ObjectTile?[]> grid = h.Map.GetTargetTiles();
            foreach (Vector2Int c in h.UsedCells())
            {
                if (caged.ContainsKey(c))
                    continue;
                List<Vector2Int> plain = PlainSearch(grid, c.x, c.y);
                Assert.Equal(plain, h.Map.GetMatchTileList(c.x, c.y, grid));
                h.Map.IsEnableTabPos(c, out List<Vector2Int> tapped);
                Assert.Equal(plain, tapped);
            }
            foreach (ObjectTile cage in caged.Values)
                cage.ReturnObject();
        }
        Assert.Empty(h.Log.Errors);
    }

    [Theory]
    [InlineData(5, "bg")]
    [InlineData(6, "bgrRBU")]
    public void Searches_over_the_tile_layer_and_every_form_of_the_tap_test_agree_with_the_plain_search(int seed, string letters)
    {
        using var h = GameRig.Board();
        var random = new Random(seed);
        for (int board = 0; board < 4; board++)
        {
            h.Paint(Enumerable.Range(0, 7).Select(_ => new string(Enumerable.Range(0, 7)
                .Select(_ => letters[random.Next(letters.Length)]).ToArray())).ToArray());
            // Cages over some tiles and tiles waiting to drop: in the tile layer a caged tile is read itself, so
            // it starts searches and stands in runs as a tile that cannot join.
            var cages = new List<ObjectTile>();
            List<Vector2Int> cells = h.UsedCells();
            for (int i = 0; i < 4; i++)
            {
                Vector2Int c = cells[random.Next(cells.Count)];
                if (h.Map.GetTileAtLayer(c.x, c.y, 2) == null)
                    cages.Add(h.Set(c.x, c.y, BoardRig.Cage, layer: 2));
                h.Map.GetTileAtLayer(cells[random.Next(cells.Count)].x, cells[random.Next(cells.Count)].y, GameValue.Map_LayerTile)?.SetWaitDrop();
            }
            List<ObjectTile?[]> layer = h.Map.GetTileListFromLayer(GameValue.Map_LayerTile)!;
            var list = new List<Vector2Int>();
            foreach (Vector2Int c in cells)
            {
                Assert.Equal(PlainSearch(layer, c.x, c.y), h.Map.GetMatchTileList(c.x, c.y, layer));
                bool tappable = h.Map.IsEnableTabPos(c, out List<Vector2Int> own);
                Assert.Equal(tappable, h.Map.IsEnableTabPos(c));
                Assert.Equal(tappable, h.Map.IsEnableTabPos(c, list));
                Assert.Equal(own, list);
                Assert.Equal(tappable ? own.Count : 0, h.Map.GetTabGroupSize(c));
            }
            foreach (ObjectTile cage in cages)
                cage.ReturnObject();
        }
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void A_tile_changed_between_two_searches_of_one_frame_is_seen_by_the_second()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "..bbb");
        Assert.True(h.Map.IsEnableTabPos(new Vector2Int(4, 4), out List<Vector2Int> before));
        Assert.Equal(3, before.Count);
        // Same frame: the middle tile becomes another colour, then the end one goes.
        h.Put(4, 4, GameValue.TileColor.Green);
        Assert.False(h.Map.IsEnableTabPos(new Vector2Int(3, 4), out _));
        h.Put(4, 4, GameValue.TileColor.Blue);
        h.Clear(5, 4);
        Assert.True(h.Map.IsEnableTabPos(new Vector2Int(3, 4), out List<Vector2Int> after));
        Assert.Equal(2, after.Count);
    }
}
