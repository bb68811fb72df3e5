using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class GroupSearchTests
{
    private static string Cells(List<Vector2Int> cells) => string.Join(" ", cells.Select(p => $"{p.x},{p.y}"));

    // Layout rows are 1..7 of level 1; '.' cells form no group.
    public static IEnumerable<object[]> Cases =>
    [
        // L shape tapped at its top: the column run starts the search, then the foot is found from the corner.
        [new[] { "", "", "..b", "..b", "..bbb" }, 3, 3, "3,3 3,4 3,5 4,5 5,5"],
        // The same L tapped at its foot: the row run first, each new cell searched down its column at once.
        [new[] { "", "", "..b", "..b", "..bbb" }, 5, 5, "3,5 3,3 3,4 4,5 5,5"],
        // A plus: the row is taken first, the column through the centre when the centre is appended.
        [new[] { "", "", "...b", "..bbb", "...b" }, 4, 4, "3,4 4,4 4,3 4,5 5,4"],
        // A lone tile and a different-coloured neighbour: no group.
        [new[] { "", "", "", "...bg" }, 4, 4, ""],
        // Boosters join boosters of any kind; a lone booster is a group of one.
        [new[] { "", "", "", "..RBU" }, 4, 4, "3,4 4,4 5,4"],
        [new[] { "", "", "", "...R" }, 4, 4, "4,4"],
        // A booster never joins normal tiles and normal tiles never join a booster.
        [new[] { "", "", "", "..bRb" }, 3, 4, ""],
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void GroupIsFoundInSearchOrder(string[] layout, int x, int y, string expected)
    {
        using var h = GameRig.Board();
        h.Paint(layout);
        List<Vector2Int> group = h.Map.GetMatchTileList(x, y, h.Map.GetTargetTiles());
        Assert.Equal(expected, Cells(group));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void TilesThatWaitToDropOrLieUnderACageStayOutOfTheGroup()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", ".bbbb");
        h.Map.GetTargetTile(4, 4)!.SetWaitDrop();
        Assert.Equal("2,4 3,4", Cells(h.Map.GetMatchTileList(2, 4, h.Map.GetTargetTiles())));

        h.Paint("", "", "", ".bbbb");
        h.Set(3, 4, BoardRig.Cage, layer: 2);
        Assert.Equal("", Cells(h.Map.GetMatchTileList(2, 4, h.Map.GetTargetTiles())));
        Assert.Equal("4,4 5,4", Cells(h.Map.GetMatchTileList(5, 4, h.Map.GetTargetTiles())));
        Assert.False(h.Map.IsEnableTabPos(new Vector2Int(3, 4), out _));
    }

    [Fact]
    public void PreviewIconsMarkGroupsThatMakeABoosterAndTheShuffleFlagFollowsNormalGroups()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "..b", "..b", "..bbb", "", "gg");
        var l = new[] { (3, 3), (3, 4), (3, 5), (4, 5), (5, 5) };
        foreach ((int x, int y) in l)
            Assert.Equal(GameValue.TileBoosterType.Rocket, ((ObjectTileNormal)h.Map.GetTargetTile(x, y)!).previewBooter);
        Assert.Equal(GameValue.TileBoosterType.None, ((ObjectTileNormal)h.Map.GetTargetTile(1, 7)!).previewBooter);
        Assert.False(h.Map.shuffle);

        // Only boosters side by side: nothing a shuffle could not fix, so the flag is up.
        h.Paint("", "", "", "..RB");
        Assert.True(h.Map.shuffle);
    }
}
