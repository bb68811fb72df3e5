/*
 * Runs the booster effects (rocket, bomb, bomb with rocket) on a simulated board and checks which
 * cells they lock, when they hit, what they score and what they leave behind. Each test opens its
 * own board rig, may paint tiles on it, and begins an effect either through Start or by damaging a
 * booster tile. Locks are read straight after the start, before any frame has passed. The host is
 * then stepped by frames, by seconds or until a condition holds, with GameClock giving the time of
 * each hit. Tests that let the board settle finish with RunUntilIdle and an empty error log.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Effects;

public class BoosterEffectTests
{
    /// <summary>
    /// Makes the effect from the CSV row of the key and initialises it at the same cell, as a
    /// booster going off there would. The cast throws if the row builds another class than T, so a
    /// wrong key fails here and not in a later assertion.
    /// </summary>
    private static T Start<T>(BoardRig h, int effectKey, int x, int y) where T : ObjectEffectBooster
    {
        var e = (T)h.Map.CreateEffect(x, y, CSVManager.Inst.GetEffectInfo(effectKey)!)!;
        e.Init(new Vector2Int(x, y), h.Map);
        return e;
    }

    /// <summary>
    /// Steps are the farthest cell's distance plus one, and a vertical rocket adds three more. On
    /// the 9 by 9 board, key 100 at (4, 4) has 4 cells to the edge, so 5 steps. Key 101 at (3, 0)
    /// has 8 rows below it, so 9 + 3 = 12.
    /// </summary>
    [Theory]
    [InlineData(100, 4, 4, 5)]   // left-right at (4, 4)
    [InlineData(101, 4, 4, 8)]   // up-down at (4, 4): three rows beyond each edge
    [InlineData(101, 3, 0, 12)]  // up-down on the top row
    [InlineData(102, 0, 0, 12)]  // all four at the corner
    [InlineData(100, 0, 4, 9)]
    public void RocketStepsAndLockFollowItsReach(int key, int x, int y, int steps)
    {
        using var h = GameRig.Board();
        var rocket = Start<ObjectEffectBoosterRocket>(h, key, x, y);
        // Five steps give 5 x 0.075 + 0.05 = 0.425 s. The last argument is a number of decimal
        // places, not a tolerance.
        Assert.Equal(steps * 0.075f + 0.05f, rocket.lockedTime, 4);
        CSVObjectEffectInfo row = CSVManager.Inst.GetEffectInfo(key)!;
        // The lock shape is taken from the row's own flags, so the loop below serves the
        // horizontal, vertical and four-way keys alike.
        bool column = row.param00 == 1 && row.param01 == 1;
        bool line = row.param02 == 1 && row.param03 == 1;
        for (int i = 0; i < 9; i++)
        {
            // Walks the column through x and the row through y together. A purely horizontal
            // rocket locks just one cell of the column, the one where i equals y, and the other
            // way round for a vertical one.
            Assert.Equal(column || (line && i == y), h.Map.IsTileLocked(x, i));
            Assert.Equal(line || (column && i == x), h.Map.IsTileLocked(i, y));
        }
        Assert.True(h.Play.RunUntilIdle());
        Assert.False(rocket.isObjectOn);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void HorizontalRocketHitsOutwardOneCellPerSideEachStep()
    {
        using var h = GameRig.Board();
        h.Paint();
        Start<ObjectEffectBoosterRocket>(h, 100, 4, 4);
        var hitAt = new Dictionary<int, float>();
        float start = -1f;
        // The condition doubles as the sampler: each time it is evaluated it notes the cells hit
        // since the last look, and it ends the run once all seven have a time.
        h.Host.RunUntil(() =>
        {
            for (int x = 1; x <= 7; x++)
            {
                ObjectTile? t = h.Map.GetTileAtLayer(x, 4, 1);
                // A tile that is already gone counts as hit, and the key check keeps the first
                // time seen for each column.
                if (!hitAt.ContainsKey(x) && (t == null || t.isDestroying))
                    hitAt[x] = GameClock.Time;
            }
            if (start < 0f && hitAt.Count > 0)
                start = hitAt.Values.Min();
            return hitAt.Count == 7;
        }, 2f);
        // Exact equality holds because both sides of a step are noted in the same evaluation, with
        // the same clock value.
        Assert.Equal(hitAt[3], hitAt[5]);
        Assert.Equal(hitAt[2], hitAt[6]);
        Assert.Equal(hitAt[1], hitAt[7]);
        float frame = 1f / 60f + 0.001f;
        // The first gap is half a step, 0.0375 s, and the later ones a full 0.075 s. Times are
        // seen only at frame ends, so each gap may be off by one frame.
        Assert.InRange(hitAt[3] - hitAt[4], 0.0375f - frame, 0.0375f + frame);
        Assert.InRange(hitAt[2] - hitAt[3], 0.075f - frame, 0.075f + frame);
        Assert.InRange(hitAt[1] - hitAt[2], 0.075f - frame, 0.075f + frame);
        // Rows above and below are untouched.
        Assert.False(h.Map.GetTargetTile(4, 3)!.isDestroying);
        Assert.False(h.Map.GetTargetTile(4, 5)!.isDestroying);
    }

    /// <summary>
    /// The 120 points are the sum for both rockets and are there before any frame runs. The ids are
    /// read two frames later: 1 and 2 on a fresh board, in the order the rockets were started.
    /// </summary>
    [Fact]
    public void RocketHitsDrawOneExplosionIdAndScoreTheRowPoints()
    {
        using var h = GameRig.Board();
        int points = h.Slot.gamePoint;
        var a = Start<ObjectEffectBoosterRocket>(h, 100, 4, 2);
        var b = Start<ObjectEffectBoosterRocket>(h, 101, 2, 6);
        Assert.Equal(points + 120, h.Slot.gamePoint);
        h.Host.StepFrames(2);
        Assert.Equal(1, a.sequenceID);
        Assert.Equal(2, b.sequenceID);
    }

    /// <summary>
    /// Key 110 reaches one cell around its centre and key 111 three. At (4, 4) that gives 3..5 and
    /// 1..7, while at (1, 1) the low side is cut off and 1..2 remains.
    /// </summary>
    [Theory]
    [InlineData(110, 4, 4, 3, 5, 3, 5, 0)]
    [InlineData(110, 1, 1, 1, 2, 1, 2, 0)]   // clipped to the board's cells 1..7 on level 1
    [InlineData(111, 4, 4, 1, 7, 1, 7, 1)]
    public void BombBlastsItsSquareWhenTheFuseRunsOut(int key, int x, int y, int minX, int maxX, int minY, int maxY, int big)
    {
        using var h = GameRig.Board();
        h.Paint();
        float fuse = big == 1 ? 1.7f : 0.25f;
        float t0 = GameClock.Time;
        Start<ObjectEffectBoosterBomb>(h, key, x, y);
        for (int cy = 1; cy <= 7; cy++)
        {
            for (int cx = 1; cx <= 7; cx++)
                Assert.Equal(cx >= minX && cx <= maxX && cy >= minY && cy <= maxY, h.Map.IsTileLocked(cx, cy));
        }
        // Stops 0.02 s short of the fuse, a little over one frame, to show that nothing is hit
        // early.
        h.Host.RunUntil(() => GameClock.Time >= t0 + fuse - 0.02f, 3f);
        Assert.False(h.Map.GetTargetTile(minX, minY)!.isDestroying);
        // The pattern is true for a missing tile as well as a dying one, so a tile removed between
        // two looks still counts as blasted.
        h.Host.RunUntil(() => h.Map.GetTargetTile(minX, minY) is not { isDestroying: false }, 1f);
        // Checked in the very frame the corner was hit, so the whole square has to go at once and
        // no tile outside it may be touched.
        for (int cy = 1; cy <= 7; cy++)
        {
            for (int cx = 1; cx <= 7; cx++)
            {
                bool inside = cx >= minX && cx <= maxX && cy >= minY && cy <= maxY;
                Assert.Equal(inside, h.Map.GetTargetTile(cx, cy) is not { isDestroying: false });
            }
        }
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void BombByRocketFiresThreeRocketsEachWayWithOneId()
    {
        using var h = GameRig.Board();
        int reported = 0;
        h.Services.DailyQuestCreateRocket = n => reported += n;
        try
        {
            // Read before the start, because the fused effect takes the current index as its id
            // and passes it on to all six rockets.
            int id = h.Map.currentObjectEffectSequenceIndex;
            var fused = Start<ObjectEffectBoosterBombxRocket>(h, 120, 1, 4);
            // Columns 0..2 are locked by the vertical rockets. Column 3 is crossed by the
            // horizontal ones in rows 3..5, so it must be free only in the other rows.
            for (int y = 0; y < 9; y++)
            {
                Assert.True(h.Map.IsTileLocked(0, y) && h.Map.IsTileLocked(1, y) && h.Map.IsTileLocked(2, y));
                if (y < 3 || y > 5)
                    Assert.False(h.Map.IsTileLocked(3, y));
            }
            Assert.True(h.Host.RunUntil(() => !fused.isObjectOn, 2f));
            var rockets = h.Map.effectList.OfType<ObjectEffectBoosterRocket>().Where(r => r.isObjectOn).ToList();
            Assert.Equal(6, rockets.Count);
            // The order counts: the vertical rockets come first from left to right, then the
            // horizontal ones from top to bottom. The sound check below relies on it, as only the
            // first rocket plays one.
            Assert.Equal(new[] { (0, 4, 101), (1, 4, 101), (2, 4, 101), (1, 3, 100), (1, 4, 100), (1, 5, 100) },
                rockets.Select(r => (r.pos.x, r.pos.y, r.csv!.key)));
            Assert.Equal(new[] { true, false, false, false, false, false }, rockets.Select(r => r.useSfx));
            Assert.All(rockets, r => Assert.Equal(id, r.sequenceID));
            Assert.Equal(6, reported);
            Assert.True(h.Play.RunUntilIdle());
            Assert.Empty(h.Log.Errors);
        }
        finally
        {
            h.Services.DailyQuestCreateRocket = null;
        }
    }

    /// <summary>
    /// Paint takes one string per row and one character per column, both counted from 1. R and B
    /// therefore stand side by side at (4, 4) and (5, 4), and U at (6, 5) touches B only at a
    /// corner, which does not count as beside.
    /// </summary>
    [Fact]
    public void BoostersGlowOnlyBesideAnotherBooster()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...RB", ".....U");
        var rocket = (ObjectTileBooster)h.Map.GetTargetTile(4, 4)!;
        var bomb = (ObjectTileBooster)h.Map.GetTargetTile(5, 4)!;
        var diagonal = (ObjectTileBooster)h.Map.GetTargetTile(6, 5)!;
        Assert.True(rocket.isEnableBoosterMatch && bomb.isEnableBoosterMatch);
        Assert.True(rocket.isDepthTopInLayer);
        Assert.False(diagonal.isEnableBoosterMatch);
        bomb.ReturnObject();
        // The glow is a stored flag, so it is worked out again after the neighbour has gone. The
        // rocket's raised depth goes with it.
        h.Map.UpdateBoosterMatchEnable();
        Assert.False(rocket.isEnableBoosterMatch);
        Assert.False(rocket.isDepthTopInLayer);
    }

    [Fact]
    public void DyingBoosterStartsTheEffectOfItsKindAndLeavesAfterItsDeathTime()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...B");
        var bomb = (ObjectTileBooster)h.Map.GetTargetTile(4, 4)!;
        // The damage call itself marks the tile as dying and starts the bomb effect, so both are
        // checked before a frame is stepped. The tile leaves within the next 0.07 s.
        bomb.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 5);
        Assert.True(bomb.isDestroying);
        Assert.Contains(h.Map.effectList, e => e is ObjectEffectBoosterBomb && e.isObjectOn && e.csv!.key == 110);
        h.Host.StepSeconds(0.07f);
        Assert.False(bomb.isObjectOn);
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void EffectGivenBackMidwayHitsNothingMoreAndAsksForNoPass()
    {
        using var h = GameRig.Board();
        h.Paint();
        var rocket = Start<ObjectEffectBoosterRocket>(h, 100, 4, 4);
        h.Host.StepFrames(2);
        rocket.ReturnObject();
        Assert.Equal(-1, rocket.sequenceID);
        // Column 1 would have been hit about 0.19 s after the centre, so a full second shows that
        // the remaining steps were dropped and not just delayed.
        h.Host.StepSeconds(1f);
        Assert.False(h.Map.GetTargetTile(1, 4)!.isDestroying);
        Assert.True(h.Map.GetTargetTile(1, 4)!.isObjectOn);
        Assert.False(h.Map.isPlayingTurn && h.Map.effectList.Any(e => e.isObjectOn));
    }
}
