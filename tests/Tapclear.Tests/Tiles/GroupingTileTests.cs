/*
 * Tests tiles that act as a group: Halloween frames that leave together and dynamite that explodes
 * in rings. Place puts tiles on a rigged board, Build makes them find their groups, and Hit takes
 * one point at a time. Placing and building are separate steps, so a test can also hit tiles whose
 * group is not known yet. The dynamite tests replace the effect and sound hooks to measure times
 * or count plays, and step the game clock frame by frame.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>Grouping tiles: the group search, Halloween frames, dynamite explosions and the fuse sound.</summary>
public class GroupingTileTests
{
    private const int HalloweenKey = 2000, DynamiteKey = 3400;

    /// <summary>
    /// The result keeps the order of the cells, which the tests rely on when they index it. ToList
    /// runs the placement once, here; a lazy query would set the tiles again at each enumeration.
    /// The cast throws if the key yields another tile class.
    /// </summary>
    private static List<T> Place<T>(BoardRig h, int key, params (int x, int y)[] cells) where T : ObjectTile =>
        cells.Select(c => (T)h.Set(c.x, c.y, key)).ToList();

    /// <summary>
    /// Call it after the whole group is placed, since a tile looks for partners among those already
    /// on the board.
    /// </summary>
    private static void Build(IEnumerable<ObjectTile> tiles)
    {
        foreach (ObjectTile t in tiles)
            ((IObjectTileSpecialGrouping)t).UpdateCheckGrouping();
    }

    private static void Hit(ObjectTile t, int seq = -1) => t.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, seq);

    /// <summary>
    /// A start without a side neighbour of its kind gives 0, not 1: the search does not return the
    /// start alone. In the last row (5, 5) is cut off by the gap at (4, 5), so 5 of the 6 cells are
    /// found.
    /// </summary>
    public static TheoryData<(int x, int y)[], (int x, int y), int> Searches => new()
    {
        // cells of the kind, start, cells found
        { [(2, 2), (3, 2), (3, 3), (3, 4), (4, 4)], (2, 2), 5 },     // an S of side steps
        { [(2, 2), (3, 3)], (2, 2), 0 },                             // a diagonal is no neighbour
        { [(2, 2)], (2, 2), 0 },
        { [(1, 5), (2, 5), (3, 5), (2, 4), (2, 3), (5, 5)], (1, 5), 5 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheSearchFollowsSideStepsBetweenTilesOfTheKindAndColour((int x, int y)[] cells, (int x, int y) start, int found)
    {
        using var h = GameRig.Board();
        h.Paint();
        Place<ObjectTile>(h, HalloweenKey, cells);
        List<Vector2Int> result = ObjectTileSpecialGrouping.GetMatchTileList(h.Map.GetTileListFromLayer(1)!, new Vector2Int(start.x, start.y));
        Assert.Equal(found, result.Count);
        // Guards against a cell being listed twice when the search reaches it by two ways.
        Assert.Equal(result.Count, result.Distinct().Count());
    }

    [Fact]
    public void EveryHitOfAFrameCountsAndTheGroupLeavesWithItsLastMember()
    {
        using var h = GameRig.Board();
        h.Paint();
        // Leaves one mission in the slot, so index 0 is known to be the counter for the frames.
        h.Slot.mission.Clear();
        h.Slot.mission.Add(new MissionInfo { missionType = 133, leftCount = 10 });
        List<ObjectTileSpecialHalloween> pair = Place<ObjectTileSpecialHalloween>(h, HalloweenKey, (3, 4), (4, 4));
        ObjectTileSpecialHalloween lone = Place<ObjectTileSpecialHalloween>(h, HalloweenKey, (6, 2))[0];
        Build(pair.Append(lone));
        Assert.Equal(2, pair[0].listGroupTile.Count);
        Hit(pair[0]);
        Hit(pair[0]);
        Hit(pair[1]);
        // Gives a group that wrongly leaves early a frame to show it. So far three hits have
        // counted, 10 - 3 = 7, and pair[0] is spent while pair[1] has one point left.
        h.Host.StepFrame();
        Assert.All(pair, f => Assert.True(f.isObjectOn && !f.isDestroying));
        Assert.Equal(7, h.Slot.mission[0].leftCount);
        // The fourth hit spends the last member, and both frames start to go within this call,
        // with no frame stepped in between.
        Hit(pair[1]);
        Assert.All(pair, f => Assert.True(f.isDestroying));
        Assert.Equal(6, h.Slot.mission[0].leftCount);
        Hit(lone);
        Hit(lone);
        Assert.True(lone.isDestroying);                     // a group of one goes with its own last hit
        Assert.Equal(4, h.Slot.mission[0].leftCount);
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void FramesSpentBeforeTheirGroupExistsStayUntilItIsBuilt()
    {
        using var h = GameRig.Board();
        h.Paint();
        List<ObjectTileSpecialHalloween> three = Place<ObjectTileSpecialHalloween>(h, HalloweenKey, (2, 6), (3, 6), (4, 6));
        ObjectTileSpecialHalloween lone = Place<ObjectTileSpecialHalloween>(h, HalloweenKey, (6, 3))[0];
        // Two hits spend a frame, but without a built group it cannot tell whether partners
        // remain, so it stays at duration 0.
        Hit(three[0]);
        Hit(three[0]);
        Hit(lone);
        Hit(lone);
        h.Host.StepFrame();
        Assert.True(three[0].isObjectOn && !three[0].isDestroying && three[0].duration == 0);
        Assert.True(lone.isObjectOn && !lone.isDestroying);
        // Building the group also settles frames that are already spent, without another hit.
        Build(three.Append(lone));
        Assert.True(lone.isDestroying);                     // spent alone: it leaves once its group is known
        Assert.False(three[0].isDestroying);                // its partners still stand
        // The partners are hit in turn, so both still have a point after the first round and the
        // group can go only in the second.
        for (int i = 0; i < 2; i++)
        {
            Hit(three[1]);
            Hit(three[2]);
        }
        Assert.All(three, f => Assert.True(f.isDestroying));
        Assert.True(h.Play.RunUntilIdle());
    }

    [Fact]
    public void ASweptMemberLeavesAloneAndTheRestOfTheGroupStillGoes()
    {
        using var h = GameRig.Board();
        h.Paint();
        List<ObjectTileSpecialHalloween> pair = Place<ObjectTileSpecialHalloween>(h, HalloweenKey, (3, 4), (4, 4));
        Build(pair);
        // SetDestroy takes the frame away without spending its points. Running until idle then
        // lets it leave the board before its cell is set again.
        Assert.True(pair[0].SetDestroy(Damage.Special));
        Assert.True(h.Play.RunUntilIdle());
        // The swept frame's object may serve a new piece now; the group must not reach it.
        ObjectTile reused = h.Set(3, 4, HalloweenKey);
        // These hits spend the one member left. The group must count as complete without the swept
        // frame, yet not destroy the new tile in the old cell.
        Hit(pair[1]);
        Hit(pair[1]);
        Assert.True(pair[1].isDestroying);
        Assert.False(reused.isDestroying);
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ARowOfFiveExplodesRingByRingFromTheStickThatBurntOut()
    {
        using var h = GameRig.Board();
        h.Paint();
        List<ObjectTileSpecialDynamite> row = Place<ObjectTileSpecialDynamite>(h, DynamiteKey, (1, 6), (2, 6), (3, 6), (4, 6), (5, 6));
        Build(row);
        var effects = new List<(float t, GameValue.EffectType type)>();
        float start = 0f;
        // The lambda reads start when an effect plays, so setting start just before the last hit
        // makes the later times relative to that hit.
        h.Services.PlayEffect = (type, _, _, _) => effects.Add((GameClock.Time - start, type));
        // Three hits bring the stick to burning and the fourth, below, sets it off.
        for (int i = 0; i < 3; i++)
            Hit(row[2], 10 + i);
        Assert.True(row[2].isBurning);
        start = GameClock.Time;
        Hit(row[2], 20);
        Assert.True(row[2].isDestroying);
        // The lock reaches both ends of the row at once, long before the outer sticks are set off.
        Assert.True(h.Map.IsTileLocked(1, 6) && h.Map.IsTileLocked(5, 6));
        // Entry 2 stays null, because the middle stick is followed by middleGone. The loop ends
        // when that stick has left, or after 3 s if it never does.
        var setOff = new float?[5];
        float? middleGone = null;
        while (GameClock.Time - start < 3f && middleGone == null)
        {
            h.Host.StepFrame();
            float t = GameClock.Time - start;
            for (int i = 0; i < 5; i++)
            {
                // Records the first frame in which a stick is dying. One that has already left
                // counts too, in case both happen between two looks.
                if (i != 2 && setOff[i] == null && (row[i].isDestroying || !row[i].isObjectOn))
                    setOff[i] = t;
            }
            if (!row[2].isObjectOn)
                middleGone = t;
            // The end cell is still locked here, although its stick was set off at about 1.5 s.
            if (t > 1.7f && t < 1.75f)
                Assert.True(h.Map.IsTileLocked(1, 6));
        }
        Assert.InRange(effects.First(e => e.type == GameValue.EffectType.EffectDynamiteDestroy00).t, 0.38f, 0.43f);
        // Ring 1 goes at about 1.2 s and ring 2 at about 1.5 s, so rings are 0.3 s apart. The
        // windows of 0.05 s leave room for about three frames.
        Assert.All(new[] { setOff[1], setOff[3] }, t => Assert.InRange(t!.Value, 1.18f, 1.23f));
        Assert.All(new[] { setOff[0], setOff[4] }, t => Assert.InRange(t!.Value, 1.48f, 1.53f));
        Assert.InRange(middleGone!.Value, 1.83f, 1.88f);    // it leaves at 1.8 s, after its own 0.05 s
        Assert.Equal(4, effects.Count(e => e.type == GameValue.EffectType.EffectDynamiteDestroy01));
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// In the second row (3, 2) touches (2, 2) and is ring 1. The block around it covers x 2 to 4
    /// and y 1 to 3, which takes in (4, 2) and (4, 3) as ring 2. (4, 4) is reached from there as
    /// ring 3.
    /// </summary>
    public static TheoryData<(int x, int y)[], int[]> Rings => new()
    {
        // sticks (the first burns out), ring of each stick
        { [(3, 3), (4, 3), (4, 4)], [0, 1, 1] },                     // a diagonal neighbour shares the ring of a side neighbour
        { [(2, 2), (3, 2), (4, 2), (4, 3), (4, 4)], [0, 1, 2, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void RingsGrowByTheThreeByThreeBlockAroundTheLastRing((int x, int y)[] cells, int[] rings)
    {
        using var h = GameRig.Board();
        h.Paint();
        List<ObjectTileSpecialDynamite> sticks = Place<ObjectTileSpecialDynamite>(h, DynamiteKey, cells);
        Build(sticks);
        // The rings are counted from the stick that is asked, so sticks[0] is ring 0. No stick has
        // to burn for this.
        List<List<ObjectTile>> built = sticks[0].GetRings();
        for (int i = 0; i < sticks.Count; i++)
            Assert.Contains(sticks[i], built[rings[i]]);
    }

    [Fact]
    public void TwoSticksAtZeroInOneTurnEachSkipTheOtherAndOneFuseSoundPlays()
    {
        using var h = GameRig.Board();
        h.Paint();
        int plays = 0, stops = 0;
        // The running count doubles as the sound handle, so two plays get different handles.
        h.Services.PlaySoundHandle = _ => ++plays;
        h.Services.StopSound = _ => stops++;
        List<ObjectTileSpecialDynamite> pair = Place<ObjectTileSpecialDynamite>(h, DynamiteKey, (3, 5), (4, 5));
        ObjectTileSpecialDynamite alone = Place<ObjectTileSpecialDynamite>(h, DynamiteKey, (6, 2))[0];
        h.Map.InitDynamiteList();
        Build(pair);
        // One hit on a stick is enough to start the fuse sound, which is counted after the next
        // frame.
        Hit(pair[0]);
        Hit(pair[1]);
        h.Host.StepFrame();
        Assert.Equal((1, 0), (plays, stops));
        // With the first hit this makes four per stick. Both are hit in the same round, so they
        // run out in one turn while they are partners.
        for (int i = 0; i < 3; i++)
        {
            Hit(pair[0], 30 + i);
            Hit(pair[1], 30 + i);
        }
        Assert.True(pair[0].isDestroying && pair[1].isDestroying);
        Assert.True(h.Play.RunUntilIdle());
        // A stick left in a partner's list would mean that one of the two still waits to set off
        // the other.
        Assert.Empty(pair[0].destroyNextList);
        Assert.Empty(pair[1].destroyNextList);
        Assert.Equal((1, 1), (plays, stops));               // one fuse sound however many burn

        // A stick that burns out before its group is built explodes alone; the level's end stops the sound.
        for (int i = 0; i < 3; i++)
            Hit(alone, 40 + i);
        h.Host.StepFrame();
        // The first sound was stopped with the pair, so a newly lit stick starts a second one.
        Assert.Equal(2, plays);
        h.Map.ResetDynamiteSound();
        Assert.Equal(2, stops);
        // The fourth hit on a stick that was never passed to Build.
        Hit(alone, 50);
        Assert.True(h.Play.RunUntilIdle());
        Assert.False(alone.isObjectOn);
        Assert.Empty(h.Log.Errors);
    }
}
