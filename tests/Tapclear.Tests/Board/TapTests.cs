/*
 * Checks what a tap does on a headless level, and how a normal tile is swapped for a booster. Each
 * test builds its own rig and paints rows of letters, where the first character of the first
 * string is cell (1, 1), so "...b" as fourth row puts blue at (4, 4). Single specials go on top
 * with Set. The test then taps through Play or calls the map directly; where the end result
 * matters, it runs the game until idle before reading the cells.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class TapTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(5, BoardRig.RocketLR)]
    [InlineData(6, BoardRig.RocketLR)]
    [InlineData(7, BoardRig.Bomb)]
    [InlineData(8, BoardRig.Bomb)]
    [InlineData(9, BoardRig.DiscoBlue)]
    public void GroupSizeDecidesTheBoosterLeftOnTheTappedCell(int size, int booster)
    {
        using var h = GameRig.Board();
        // A snake of blue tiles through rows 2 and 3, tapped at its first cell.
        string row2 = new string('b', Math.Min(size, 7)).PadRight(7, '.');
        // Row 2 holds at most seven tiles, so larger groups continue in row 3 from the right,
        // under the end of row 2. Size 8 gives six dots and one b at column 7; size 9 gives five
        // dots and b at columns 6 and 7. The group stays connected to the tapped cell (1, 2).
        string row3 = size > 7 ? "......." [..(7 - (size - 7))] + new string('b', size - 7) : "";
        h.Paint("", row2, row3);
        int moves = h.Slot.leftMoves;
        Assert.True(h.Play.Tap(new Vector2Int(1, 2)));
        Assert.Equal(moves - 1, h.Slot.leftMoves);
        Assert.True(h.Play.RunUntilIdle());
        int key = h.KeyAt(1, 2);
        // No booster means the cell was refilled by a normal tile, whose keys run from 1 to 6; a
        // booster key fails here.
        if (booster == 0)
            Assert.InRange(key, 1, 6);
        else if (booster == BoardRig.RocketLR)
            Assert.Contains(key, new[] { BoardRig.RocketLR, BoardRig.RocketUD });
        else
            Assert.Equal(booster, key);
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void RefusedTapSpendsNoMoveAndStartsNoTurn()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...b");
        int moves = h.Slot.leftMoves;
        Assert.False(h.Play.Tap(new Vector2Int(4, 4)));
        Assert.Equal(moves, h.Slot.leftMoves);
        Assert.Equal(GameMap.TurnState.WaitTabPos, h.Map.turnState);
        Assert.True(h.Map.GetTargetTile(4, 4)!.isObjectOn);
    }

    [Fact]
    public void NearDamageReachesSpecialsBesideTheGroupAndTheCoverOverATappedTile()
    {
        using var h = GameRig.Board();
        // The group is (4, 4) and (5, 4). The next lines replace the tile at (3, 4) with a box and
        // lay a bubble on layer 2 over (5, 4); the green tile sits right below the tapped cell.
        h.Paint("", "", "", "...bb", "...g");
        ObjectTile box = h.Set(3, 4, BoardRig.Box);           // a special beside the group
        ObjectTile bubble = h.Set(5, 4, BoardRig.Bubble, 2);  // a cover over a group tile
        ObjectTile green = h.Map.GetTargetTile(4, 5)!;           // a normal neighbour of another colour
        // The specials came after painting, so the group previews are worked out again for the
        // final layout before the tap.
        h.Map.UpdatePreviewBoosterIconAndCheckShuffle();
        Assert.True(h.Play.Tap(new Vector2Int(4, 4)));
        Assert.True(box.isDestroying);
        Assert.True(bubble.isDestroying);
        Assert.False(green.isDestroying);
    }

    [Fact]
    public void NormalTileDestroyedByABoosterHitsItsCoverButNotItsNeighbours()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...b");
        ObjectTile bubble = h.Set(4, 4, BoardRig.Bubble, 2);
        ObjectTile box = h.Set(5, 4, BoardRig.Box);
        // Damage is given straight to the one tile, not through a tap. The box at (5, 4) touches
        // it and would take near damage from a tapped group, so its untouched state shows that
        // booster damage does not spread sideways.
        h.Map.GetTargetTile(4, 4)!.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.Blue, 1);
        Assert.True(bubble.isDestroying);
        Assert.False(box.isDestroying);
    }

    [Fact]
    public void RocketBesideABombCombinesAndBothLeaveAtOnce()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...RB");
        ObjectTile rocket = h.Map.GetTargetTile(4, 4)!;
        ObjectTile bomb = h.Map.GetTargetTile(5, 4)!;
        Assert.True(((ObjectTileBooster)rocket).isEnableBoosterMatch);
        Assert.True(h.Play.Tap(new Vector2Int(4, 4)));
        // Both boosters must be off before the game is run on; a match effect takes their place,
        // and the bomb and rocket effect must follow within 2 game seconds.
        Assert.False(rocket.isObjectOn);
        Assert.False(bomb.isObjectOn);
        Assert.Contains(h.Map.effectList, e => e is ObjectEffectMatchEffectBooster && e.isObjectOn);
        Assert.True(h.Host.RunUntil(() => h.Map.effectList.Any(e => e is ObjectEffectBoosterBombxRocket && e.isObjectOn), 2f));
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }
}

/// <summary>
/// Starts CoReplaceTileNormalToBooster on the map directly, without a tap, once on a normal tile
/// and once on a rocket, which must be refused.
/// </summary>
public class ReplaceTileTests
{
    [Fact]
    public void NormalTileTurnsIntoTheBoosterAfterTheDelayAndTheSparkle()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...bR");
        float t0 = GameClock.Time;
        h.Map.StartCoroutine(h.Map.CoReplaceTileNormalToBooster(new Vector2Int(4, 4), BoardRig.Bomb,
            GameValue.EffectType.TileToBoosterReplace, 0.3f, 0.1f));
        // Checked before any frame is stepped, so the locks must be set as soon as the coroutine
        // starts. Two opposite corners of the used area stand for the whole of it.
        Assert.True(h.Map.IsTileLocked(1, 1) && h.Map.IsTileLocked(7, 7));
        Assert.False(h.Map.IsEnableInput());
        // 0.35 lies past the 0.3 delay but before 0.3 + 0.1 = 0.4, so the blue tile must still be
        // in its cell.
        h.Host.RunUntil(() => GameClock.Time >= t0 + 0.35f, 2f);
        Assert.Equal(BoardRig.Blue, h.KeyAt(4, 4));
        Assert.True(h.Play.RunUntilIdle());
        Assert.Equal(BoardRig.Bomb, h.KeyAt(4, 4));
        // The frame after the old tile has left, the new bomb and the rocket beside it glow.
        h.Host.StepFrame();
        Assert.True(((ObjectTileBooster)h.Map.GetTargetTile(4, 4)!).isEnableBoosterMatch);
        Assert.True(((ObjectTileBooster)h.Map.GetTargetTile(5, 4)!).isEnableBoosterMatch);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ReplacingATileThatIsNoNormalTileIsRefused()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...R");
        h.Map.StartCoroutine(h.Map.CoReplaceTileNormalToBooster(new Vector2Int(4, 4), BoardRig.Bomb,
            GameValue.EffectType.TileToBoosterReplace, 0.3f, 0.1f));
        // The refusal comes in the coroutine's first step: with no frame run, the error is logged,
        // no lock is left and the rocket stays. Only the start of the message is compared.
        Assert.Contains(h.Log.Errors, e => e.StartsWith("[GameMap] CoReplaceTile : targetTile.type != GameValue.TileType.Normal", StringComparison.Ordinal));
        Assert.False(h.Map.IsTileLocked(4, 4));
        Assert.Equal(BoardRig.RocketLR, h.KeyAt(4, 4));
    }
}
