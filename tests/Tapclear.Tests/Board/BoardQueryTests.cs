/*
 * Covers the questions other code puts to the map: which cell a point falls in, how deep a widget
 * is drawn, and which tile answers for a cell with covers or multi-cell tiles. The position and
 * depth formulas are checked as plain functions, the rest on level 1. Special kinds are replaced
 * by a recording tile, which has to be registered before CreateTile asks for its template. That
 * tile accepts every damage type and only notes the hits.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

/// <summary>A stand-in special kind that records every hit it is offered.</summary>
internal sealed class RecordingTile : ObjectTile
{
    public readonly List<(GameValue.DamageType Type, GameValue.TileColor Color)> Hits = new();

    protected override void InitDamage()
    {
        for (int i = 0; i < m_isDamage.Length; i++)
            m_isDamage[i] = true;
    }

    /// <summary>
    /// The base method is not called, so a hit leaves an entry in Hits and does not wear the tile
    /// down.
    /// </summary>
    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        Hits.Add((type, color));
    }
}

public class BoardQueryTests
{
    internal static void RegisterRecording(string templateName)
    {
        Templates.Register(CSVObjectBase.TemplateFolder + "/" + templateName, () =>
        {
            var go = new SceneObject("Recording");
            go.AddComponent<RecordingTile>();
            return go;
        });
    }

    /// <summary>
    /// Cells are 114 wide and centred on multiples of 114, so cell 0 starts at -57 and cell 1 at
    /// 57. The -57.5 and -58 cases show that a fraction past the edge still counts as cell 0 and a
    /// whole unit does not. Results are not clamped: 1025 gives 9, and -200 gives -2.
    /// </summary>
    [Theory]
    [InlineData(-57f, 57f, 0, 0)]
    [InlineData(-57.5f, 57f, 0, 0)]
    [InlineData(-58f, 57f, -1, 0)]
    [InlineData(0f, 57.5f, 0, 0)]
    [InlineData(0f, 58f, 0, -1)]
    [InlineData(57f, -57f, 1, 1)]
    [InlineData(1025f, -1025f, 9, 9)]
    [InlineData(456f, -456f, 4, 4)]
    [InlineData(-200f, 300f, -2, -3)]
    public void MapPosOfLocalPoint(float px, float py, int x, int y) =>
        Assert.Equal(new Vector2Int(x, y), GameMap.GetMapPos(new Vector3(px, py, 0f)));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(3, 7)]
    public void WorldPositionAndBackGiveTheCell(int x, int y)
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        Vector3 world = board.Map.GetWorldPosition(x, y);
        Vector3 local = board.Map.transParentLayer[1]!.InverseTransformPoint(world);
        Assert.Equal(114f * x, local.X, 3);
        Assert.Equal(-114f * y, local.Y, 3);
        Assert.Equal(new Vector2Int(x, y), board.Map.GetMapPosByWorldPos(world));
        // The 50 is in layer units and has to be scaled to world units. It is less than the half
        // cell of 57, so the point stays in the same cell.
        Assert.Equal(new Vector2Int(x, y), board.Map.GetMapPosByWorldPos(world + new Vector3(50f, -50f, 0f) * board.Map.transParentLayer[1]!.LossyScale.X));
    }

    /// <summary>
    /// The expected values follow layer * 1000 + base + (9 - row) * 40, with 20 more for Add. Layer
    /// 1, base 5, row 4 gives 1000 + 5 + 200 = 1205. Top in layer is passed as row -1, which gives
    /// 400 and so lies above row 0 with its 360.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4, false, ObjectMapUnit.DepthLineType.Default, 1205)]
    [InlineData(1, 5, 4, true, ObjectMapUnit.DepthLineType.Default, 1405)]
    [InlineData(1, 5, 0, false, ObjectMapUnit.DepthLineType.Default, 1365)]
    [InlineData(1, 5, 8, false, ObjectMapUnit.DepthLineType.Default, 1045)]
    [InlineData(2, 0, 8, false, ObjectMapUnit.DepthLineType.Add, 2060)]
    [InlineData(0, 0, 3, false, ObjectMapUnit.DepthLineType.Default, 240)]
    [InlineData(4, 10, -1, false, ObjectMapUnit.DepthLineType.Add, 4430)]
    public void DepthFormula(int layer, int baseDepth, int row, bool topInLayer, ObjectMapUnit.DepthLineType line, int expected) =>
        Assert.Equal(expected, ObjectMapUnit.GetDepth(layer, baseDepth, line, topInLayer ? -1 : row));

    [Fact]
    public void TileWidgetsFollowTheirCellAndTopInLayer()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        ObjectTile tile = board.Map.GetTargetTile(4, 4)!;
        Assert.Equal(1000 + BoardTemplates.TileIconDepth + 200, tile.depth);
        tile.SetDepthTopInLayer(true);
        Assert.Equal(1000 + BoardTemplates.TileIconDepth + 400, tile.depth);
        tile.SetDepthTopInLayer(false);
        // Moving from row 4 to row 0 raises the row part from 200 to 360, so SetPos has to refresh
        // the depth as well.
        tile.SetPos(new Vector2Int(4, 0));
        Assert.Equal(1000 + BoardTemplates.TileIconDepth + 360, tile.depth);
    }

    [Fact]
    public void CoverAndMultiCellTileQueries()
    {
        using var board = GameRig.BareBoard();
        RegisterRecording("Tile/TileSpecialBubble");
        RegisterRecording("Tile/TileSpecialTumboBig");
        board.Build(1);
        GameMap map = board.Map;
        CSVManager csv = CSVManager.Inst;

        ObjectTile normal = map.GetTargetTile(2, 2)!;
        ObjectTile bubble = map.CreateTile(2, 2, 2, csv.GetTileInfo(400)!)!;
        // The bubble on layer 2 is a cover: GetTargetTile looks past it to the tile on layer 1,
        // while GetTopTile returns the cover itself.
        Assert.Same(normal, map.GetTargetTile(2, 2));
        Assert.Same(bubble, map.GetTopTile(2, 2));
        Assert.Equal(2, map.GetTopTileLayer(2, 2));
        Assert.Equal(new[] { bubble, normal }, map.GetTargetTilesFromPos(2, 2, true));
        Assert.Equal(new[] { normal }, map.GetTargetTilesFromPos(2, 2, false));

        // A cell holding only a cover is empty.
        map.GetTileAtLayer(2, 2, 1)!.ReturnObject();
        Assert.Null(map.GetTargetTile(2, 2));
        Assert.True(map.IsTileEmpty(2, 2));

        // A 2 x 2 tile answers in all four cells and counts once per cell; unlinking any cell removes it all.
        for (int y = 3; y <= 4; y++)
            for (int x = 3; x <= 4; x++)
                map.GetTileAtLayer(x, y, 1)!.ReturnObject();
        ObjectTile big = map.CreateTile(3, 3, 1, csv.GetTileInfo(301)!)!;
        foreach ((int x, int y) in new[] { (3, 3), (4, 3), (3, 4), (4, 4) })
            Assert.Same(big, map.GetTargetTile(x, y));
        // The main cell is the one the tile was created at, (3, 3); the other three cells only
        // refer to the same object.
        Assert.True(big.isMainTile(3, 3));
        Assert.False(big.isMainTile(4, 4));
        Assert.Equal(4, map.GetTileCount(301));
        map.UnlinkTile(4, 4, 1);
        Assert.All(new[] { (3, 3), (4, 3), (3, 4), (4, 4) }, c => Assert.Null(map.GetTileAtLayer(c.Item1, c.Item2, 1)));
    }

    [Fact]
    public void LinkAtTheBoardCornerFillsOnlyOnBoardCells()
    {
        using var board = GameRig.BareBoard();
        RegisterRecording("Tile/TileSpecialTumboBig");
        board.Build(1);
        // A separate layer is used, so linking at the corner leaves the board's own layers alone.
        var layer = new GameMapLayer();
        layer.Init(board.Map);
        ObjectTile big = board.Map.CreateTile(0, 0, 3, CSVManager.Inst.GetTileInfo(301)!)!;
        layer.LinkTile(8, 8, big);
        // tiles is indexed [row][column]. A 2 x 2 tile at (8, 8) would reach column and row 9, so
        // only one of its four cells is on the board.
        int filled = Enumerable.Range(0, 81).Count(i => layer.tiles[i / 9][i % 9] == big);
        Assert.Equal(1, filled);
        // The tile was created at (0, 0); its own position is set to the corner so that it agrees
        // with the cell it is unlinked from.
        big.SetPosJust(new Vector2Int(8, 8));
        layer.UnlinkTile(8, 8);
        Assert.Null(layer.tiles[8][8]);
    }

    [Fact]
    public void EffectSequenceIdsCountFromOne()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        // Reading nextObjectEffectSequenceIndex advances the counter, so the order of these reads
        // matters; currentObjectEffectSequenceIndex returns the last number without advancing it.
        Assert.Equal(1, board.Map.nextObjectEffectSequenceIndex);
        Assert.Equal(2, board.Map.nextObjectEffectSequenceIndex);
        Assert.Equal(2, board.Map.currentObjectEffectSequenceIndex);
    }

    [Fact]
    public void OutsideCellsAreLoggedAndAnswerNothing()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        // Capture starts after the build, so the log holds only what these queries write.
        using var log = new LogCapture();
        Assert.Null(board.Map.GetTargetTile(9, 0));
        Assert.Null(board.Map.GetTopTile(-1, 3));
        Assert.Equal(0, board.Map.GetTopTileLayer(0, 9));
        Assert.Contains("[GameMap] IsInMap(9,0) == false", log.Errors);
    }
}
