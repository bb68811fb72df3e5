/*
 * Tests gravity and refill on a painted rig board. A test empties cells with ReturnObject, runs
 * UpdateDropTile for an immediate pass or CheckDropTile to request one, and then reads where the
 * tiles belong. A tile's logical cell changes during the pass, while its movement and release take
 * game time, so tests step the host or run until idle before they judge the settled board. The
 * second class checks the refill that helps a player by choosing colours.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class DropTests
{
    [Fact]
    public void TilesFallThroughAHoleAndIntoACellUnderAWave()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile top = h.Map.GetTargetTile(4, 3)!;
        ObjectTile above = h.Map.GetTargetTile(4, 2)!;
        // (4, 5) becomes a hole; (4, 6) empties.
        h.Map.GetTargetTile(4, 5)!.ReturnObject();
        // The tile is returned first and the frame switched off afterwards, so the hole holds
        // nothing. An unusable cell is passed through, unlike (4, 6), which is merely empty.
        h.Map.GetTargetFrame(4, 5)!.SetUsable(false);
        h.Map.GetTargetTile(4, 6)!.ReturnObject();
        ObjectTile middle = h.Map.GetTargetTile(4, 4)!;
        // Only row 6 is free, so each tile above moves to the next usable row: row 4 goes past the
        // hole to 6, row 3 to 4 and row 2 to 3.
        h.Map.UpdateDropTile();
        Assert.Equal(new Vector2Int(4, 6), middle.pos);
        Assert.Same(middle, h.Map.GetTargetTile(4, 6));
        Assert.Null(h.Map.GetTargetTile(4, 5));
        Assert.Equal(new Vector2Int(4, 4), top.pos);
        Assert.Equal(new Vector2Int(4, 3), above.pos);

        // A wave is looked through: the cell under it takes a falling tile.
        h.Map.GetTargetTile(2, 5)!.ReturnObject();
        h.Set(2, 5, BoardRig.Wave, 2);
        ObjectTile falls = h.Map.GetTargetTile(2, 4)!;
        h.Map.UpdateDropTile();
        // The layer is named here because the wave shares the cell; this proves that the fallen
        // tile lies on the tile layer below it.
        Assert.Same(falls, h.Map.GetTileAtLayer(2, 5, GameValue.Map_LayerTile));
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void StaticTileHoldsTheCellBelowItEmpty()
    {
        using var h = GameRig.Board();
        h.Paint();
        // The box does not fall, and the tiles above it cannot pass. The column therefore has no
        // room at its top, and no new tile is queued.
        h.Set(4, 3, BoardRig.Box);
        h.Map.GetTargetTile(4, 4)!.ReturnObject();
        h.Map.UpdateDropTile();
        Assert.Null(h.Map.GetTargetTile(4, 4));
        Assert.Empty(h.Map.GetTopDropQueue(4));
    }

    /// <summary>
    /// A cell freed while a lock holds it or the tile above it (a crab killed while it still comes out of its
    /// shell, a tile held by an animation): the gravity pass of the moment skips it, and it still fills once the
    /// lock ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACellFreedUnderALockFillsOnceTheLockEnds(bool lockAbove)
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile above = h.Map.GetTargetTile(4, 6)!;
        if (lockAbove)
        {
            // The lock of 0.6 s outlasts the 0.3 s step below, so the cell is still seen empty
            // while the lock is running.
            h.Map.SetLockTime(4, 6, 0.6f);
            h.Map.GetTargetTile(4, 7)!.ReturnObject();
            h.Map.CheckDropTile();
        }
        else
        {
            ObjectTile crab = h.Set(4, 7, 2500);
            crab.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 1);
            h.Host.StepSeconds(0.1f);
            // The second hit comes 0.1 s after the first and has a new sequence id, so it counts
            // as a separate hit.
            crab.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 2);
        }
        h.Host.StepSeconds(0.3f);
        Assert.Null(h.Map.GetTargetTile(4, 7));
        Assert.True(h.Play.RunUntilIdle());
        // The tile that stood above must be the one that fills the cell; a new tile put there
        // would fail this check.
        Assert.Same(above, h.Map.GetTargetTile(4, 7));
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void NewTilesQueuePerColumnBottomFirstAndColumnsReleaseTogetherEveryStep()
    {
        using var h = GameRig.Board();
        h.Paint();
        for (int y = 1; y <= 3; y++)
            h.Map.GetTargetTile(3, y)!.ReturnObject();
        h.Map.GetTargetTile(6, 1)!.ReturnObject();
        h.Map.UpdateDropTile();
        List<ObjectTile> col3 = h.Map.GetTopDropQueue(3).ToList();
        // The queue starts with the lowest cell, so col3[0] is the tile for row 3 and is released
        // first.
        Assert.Equal(new[] { 3, 2, 1 }, col3.Select(t => t.pos.y));
        Assert.Single(h.Map.GetTopDropQueue(6));
        ObjectTile col6 = h.Map.GetTopDropQueue(6)[0];
        Assert.All(col3, t => Assert.True(t.isWaitDrop));

        var released = new Dictionary<ObjectTile, float>();
        // The condition runs as the host steps and records the first time each tile is seen no
        // longer waiting. It ends once all four have a time, or after 2 seconds.
        h.Host.RunUntil(() =>
        {
            foreach (ObjectTile t in col3.Append(col6))
            {
                if (!t.isWaitDrop && !released.ContainsKey(t))
                    released[t] = GameClock.Time;
            }
            return released.Count == 4;
        }, 2f);
        Assert.Equal(released[col3[0]], released[col6]);
        // A release can only be seen on a frame, so a gap may exceed 0.07 s by up to one frame of
        // 1/60 s. With the 0.001 tolerance the range is about 0.069 to 0.088.
        Assert.InRange(released[col3[1]] - released[col3[0]], 0.07f - 0.001f, 0.07f + 1f / 60f + 0.001f);
        Assert.InRange(released[col3[2]] - released[col3[1]], 0.07f - 0.001f, 0.07f + 1f / 60f + 0.001f);
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Play.IsFilled());
    }

    [Fact]
    public void RequestsOfOneFrameGiveOnePass()
    {
        using var h = GameRig.Board();
        h.Map.CheckDropTile();
        h.Map.CheckDropTile();
        // dropTileTime gets one entry per frame with a request: the second call in the same frame
        // adds nothing, and the call after StepFrame adds the second.
        Assert.Single(h.Map.dropTileTime);
        h.Host.StepFrame();
        h.Map.CheckDropTile();
        Assert.Equal(2, h.Map.dropTileTime.Count);
    }

    [Fact]
    public void RefillWithoutAUsableDrawStillFillsTheCell()
    {
        using var h = GameRig.Board();
        h.Paint();
        // Every weight spent: the draw gives no tile row.
        h.Slot.csvLevel!.topDropInfo.normalColor.Clear();
        h.Map.GetTargetTile(5, 1)!.ReturnObject();
        h.Map.UpdateDropTile();
        ObjectTile? t = h.Map.GetTargetTile(5, 1);
        // With no colours to draw from, the refill must still give a normal tile, as an empty cell
        // would leave the column unfilled.
        Assert.NotNull(t);
        Assert.Equal(GameValue.TileType.Normal, t!.type);
    }
}

public class AssistedRefillTests
{
    [Fact]
    public void RefillGrowsTheSmallGroupBesideItToTheTargetSize()
    {
        using var h = GameRig.Board();
        Const c = new Tapclear.Engine.SceneObject("Const").AddComponent<Const>();
        c.testBuff = true;
        c.testBuffStep = 5;      // three new tiles: target group size 4
        c.testBuffPercent = 100;
        // The third string paints row 3, and its two blues land on columns 5 and 6, beside the
        // column that is emptied next.
        h.Paint("", "", "....bb");
        for (int y = 1; y <= 3; y++)
            h.Map.GetTargetTile(4, y)!.ReturnObject();
        h.Map.UpdateDropTile();
        List<ObjectTile> queue = h.Map.GetTopDropQueue(4);
        Assert.Equal(new[] { 3, 2, 1 }, queue.Select(t => t.pos.y));
        // The group starts with two blues, so two more reach the target of 4: the new tiles in
        // rows 3 and 2 are blue, and the one in row 1 must not be.
        Assert.Equal(GameValue.TileColor.Blue, queue[0].color);
        Assert.Equal(GameValue.TileColor.Blue, queue[1].color);
        Assert.NotEqual(GameValue.TileColor.Blue, queue[2].color);
        Assert.True(h.Play.RunUntilIdle());
        Assert.Equal(4, h.Map.GetMatchTileList(5, 3, h.Map.GetTargetTiles()).Count);
    }

    [Fact]
    public void WithoutLostTriesTheRefillIsRandom()
    {
        using var h = GameRig.Board();
        h.Services.LoseCount = () => 0;
        h.Paint("", "", "....bb");
        for (int y = 1; y <= 3; y++)
            h.Map.GetTargetTile(4, y)!.ReturnObject();
        // The cells are passed bottom first, as the refill queues them. With a lose count of 0 the
        // method returns false, meaning it did not choose the tiles.
        Assert.False(h.Map.CreateTopDropTileForBuff(new List<Vector2Int> { new(4, 3), new(4, 2), new(4, 1) }));
    }
}
