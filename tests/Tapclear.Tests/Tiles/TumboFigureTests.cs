using Tapclear.Board;
using Tapclear.Tiles;
using Color = Tapclear.Board.GameValue.TileColor;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>The Tumbo figures on the real board: collected when a drop brings them to their column's bottom.</summary>
public class TumboFigureTests
{
    private const int Tumbo = 300, TumboBig = 301;

    /// <summary>The cells of the figures on the board, by row then column.</summary>
    private static List<(int, int)> Figures(BoardRig h)
    {
        var found = new List<(int, int)>();
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                if (h.Map.GetTargetTile(x, y) is ObjectTileSpecialFallObject f && f.isMainTile(x, y))
                    found.Add((x, y));
            }
        }
        return found.OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToList();
    }

    [Fact]
    public void FiguresAreCollectedWhenADropBringsThemToTheBottomNotWhenPlacedThereNorByABooster()
    {
        using var h = GameRig.Board();
        var resting = (ObjectTileSpecialTumbo)h.Set(1, 7, Tumbo);
        var a = (ObjectTileSpecialTumbo)h.Set(3, 6, Tumbo);
        var b = (ObjectTileSpecialTumbo)h.Set(6, 6, Tumbo);
        var high = (ObjectTileSpecialTumbo)h.Set(5, 4, Tumbo);
        // Only the chosen look shows.
        Assert.All(new[] { a, b }, f => Assert.Single(f.m_goTumbo, g => g!.ActiveSelf));

        a.SetDamage(Damage.Booster, 1, Color.None, 3);
        a.SetDamage(Damage.Near, 1, Color.Red, -1);
        Assert.False(a.isDestroying);

        // Two figures reach the bottom in the same pass; one lands a row short of it.
        h.Clear(3, 7);
        h.Clear(6, 7);
        h.Clear(5, 6);
        h.Map.CheckDropTile();
        Assert.True(h.Play.RunUntilIdle());
        Assert.Equal([(5, 5), (1, 7)], Figures(h));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void BigFigureOverTwoColumnsIsCollectedOnTheirCommonBottom()
    {
        using var h = GameRig.Board();
        h.Clear(3, 5);
        h.Clear(4, 5);
        h.Clear(3, 6);
        h.Clear(4, 6);
        var big = (ObjectTileSpecialTumboBig)h.Set(3, 4, TumboBig);
        Assert.Equal([(3, 4)], Figures(h));
        h.Clear(3, 7);
        h.Clear(4, 7);
        h.Map.CheckDropTile();
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(Figures(h));
        Assert.Empty(h.Log.Errors);
    }
}
