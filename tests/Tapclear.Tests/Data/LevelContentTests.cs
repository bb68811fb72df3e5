using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Tests.Data;

/// <summary>Checks of the shipped level maps as a whole: how the special tiles are placed across the levels.</summary>
public class LevelContentTests
{
    private static List<(int level, List<CSVMapTileInfo> rows)> ShippedMaps()
    {
        using var h = GameRig.BareBoard();
        var maps = new List<(int, List<CSVMapTileInfo>)>();
        foreach (int level in CSVManager.Inst.levelInfo.Keys)
        {
            List<CSVMapTileInfo>? rows = CSVManager.Inst.LoadMapTileInfo(level);
            Assert.True(rows != null, "no map for level " + level);
            maps.Add((level, rows!));
        }
        return maps;
    }

    /// <summary>An ice wall cell never stands alone: every cell touches a cell of the same key on its layer.</summary>
    [Fact]
    public void IceWallsStandInBlocksOfTwoOrMoreCellsOfOneKey()
    {
        var faults = new List<string>();
        int walls = 0;
        foreach ((int level, List<CSVMapTileInfo> rows) in ShippedMaps())
        {
            var at = rows.Where(r => r.layer > 0).ToDictionary(r => (r.posX, r.posY, r.layer), r => r.key);
            foreach (CSVMapTileInfo r in rows.Where(r => r.layer > 0))
            {
                CSVObjectTileInfo? tile = CSVManager.Inst.GetTileInfo(r.key);
                if (tile == null || tile.tileType != GameValue.TileType.Special || tile.tileSubType != (int)GameValue.TileSpecialType.IceWall)
                    continue;
                walls++;
                bool joined = GameValue.DirectionVec.Any(d => at.TryGetValue((r.posX + d.x, r.posY + d.y, r.layer), out int k) && k == r.key);
                if (!joined)
                    faults.Add($"level {level}: ice wall {r.key} at ({r.posX},{r.posY}) stands alone");
            }
        }
        Assert.True(walls > 0, "no ice walls in the shipped levels");
        Assert.Empty(faults);
    }

    /// <summary>Every special kind of the tile table that the game builds appears in at least two shipped levels.</summary>
    [Fact]
    public void EveryBuiltSpecialKindIsPlacedInAtLeastTwoLevels()
    {
        List<(int level, List<CSVMapTileInfo> rows)> maps = ShippedMaps();
        var kinds = new SortedDictionary<int, string>();
        foreach (CSVObjectTileInfo row in CSVManager.Inst.m_tileInfo.Values)
        {
            if (row.tileType == GameValue.TileType.Special && Tapclear.Engine.Templates.Exists(CSVObjectBase.TemplateFolder + "/" + row.templateName))
                kinds.TryAdd(row.tileSubType, row.templateName);
        }
        var faults = new List<string>();
        foreach ((int kind, string name) in kinds)
        {
            int levels = maps.Count(m => m.rows.Any(r => CSVManager.Inst.GetTileInfo(r.key) is { } t
                && t.tileType == GameValue.TileType.Special && t.tileSubType == kind));
            if (levels < 2)
                faults.Add($"{name} (kind {kind}) is placed in {levels} level(s)");
        }
        Assert.Empty(faults);
    }
}
