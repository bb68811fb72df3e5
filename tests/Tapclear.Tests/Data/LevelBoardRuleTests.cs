using Tapclear.Board;
using Tapclear.Data;
using Tile = Tapclear.Data.CSVObjectTileInfo.Type;

namespace Tapclear.Tests.Data;

/// <summary>Rules the shipped boards and tile rows keep so the falling figures and the tiles that swap rows work.</summary>
public class LevelBoardRuleTests
{
    private static readonly DateTime Day = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A figure is collected only when a drop brings it to its column's bottom, so one placed there would never be
    /// collected; a big figure lands on both its columns at once only when they end on the same row.
    /// </summary>
    [Fact]
    public void NoFigureStartsOnItsColumnsBottomAndABigOneSpansColumnsWithOneBottom()
    {
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day, RepoContent.Built);
        m.m_mapTileInfo.Clear(); // board files stay cached across loads; other tests read other ones
        var faults = new List<string>();
        foreach (CSVLevelInfo level in m.levelInfo.Values)
        {
            List<CSVMapTileInfo>? rows = m.LoadMapTileInfo(level.levelNum);
            if (rows == null)
                continue;
            var bottom = new int[GameValue.Tile_CountX];
            Array.Fill(bottom, -1);
            foreach (CSVMapTileInfo r in rows.Where(r => r.layer == 0 && r.posX is >= 0 and < GameValue.Tile_CountX))
                bottom[r.posX] = Math.Max(bottom[r.posX], r.posY);
            foreach (CSVMapTileInfo r in rows.Where(r => r.layer > 0))
            {
                if (!m.tileInfo.TryGetValue(r.key, out CSVObjectTileInfo? tile) || tile.tileType != GameValue.TileType.Special
                    || tile.tileSubType != (int)GameValue.TileSpecialType.Tumbo)
                    continue;
                string at = "level " + level.levelNum + ": tile " + tile.key + " at (" + r.posX + "," + r.posY + ")";
                int last = r.posY + Math.Max(tile.sizeY, 1) - 1;
                var columns = Enumerable.Range(r.posX, Math.Max(tile.sizeX, 1)).Where(x => x < GameValue.Tile_CountX).ToList();
                if (columns.Select(x => bottom[x]).Distinct().Count() > 1)
                    faults.Add(at + " spans columns with different bottoms");
                if (last >= bottom[r.posX])
                    faults.Add(at + " starts on its column's bottom row " + bottom[r.posX]);
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>The tile keys a piece swaps between while it stays on the board: a cube's colours, a mole up and down,
    /// a candy and its gum, the Swirbet colours and a chocolate egg with its colours.</summary>
    public static IEnumerable<object[]> SwapGroups =>
    [
        ["colour cube", Enumerable.Range((int)Tile.SpecialCubeBlue, 6).ToArray()],
        ["mole", new[] { (int)Tile.SpecialMoleShow, (int)Tile.SpecialMoleHide }],
        ["bubble gum", new[] { (int)Tile.SpecialBubbleGum, (int)Tile.SpecialBubbleGumInside }],
        ["Swirbet", Enumerable.Range((int)Tile.SpecialSwirbetBlue, 6).ToArray()],
        ["chocolate egg", new[] { (int)Tile.SpecialFlindoChoco }.Concat(Enumerable.Range((int)Tile.SpecialFlindoChocoBlue, 6)).ToArray()],
    ];

    /// <summary>A piece goes back to the pool of its current row's template: the rows it swaps between must share one.</summary>
    [Theory]
    [MemberData(nameof(SwapGroups))]
    public void RowsATileSwapsBetweenShareOneTemplate(string kind, int[] keys)
    {
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(Day, RepoContent.Built);
        var templates = keys.Select(k => m.tileInfo.TryGetValue(k, out CSVObjectTileInfo? t) ? t.templateName : "(no row " + k + ")").Distinct().ToList();
        Assert.True(templates.Count == 1, kind + ": " + string.Join(", ", templates));
    }
}
