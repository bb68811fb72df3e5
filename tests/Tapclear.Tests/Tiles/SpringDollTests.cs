/*
 * Checks how charges travel from dying tiles to spring dolls, and what a full doll does
 * afterwards. CheckGatherTile picks a collector and lowers its eventDuration at once, as a claim,
 * while duration, the hit points, drops only when a charge lands; some tests imitate a landing by
 * calling EndEvent directly. At zero hit points the doll enters isDestroyProcess, holds, preheats
 * and sends an ObjectEffectLineAttackSpringDoll along its direction. The board tests build a fresh
 * rig and step its host by hand, so the waits in seconds are matched to the timings under test and
 * must change with them.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;
using Dir = Tapclear.Board.GameValue.Direction;

namespace Tapclear.Tests.Tiles;

/// <summary>Spring dolls: the board's charge dispatch, the charge balls, the doll's release and its line attack.</summary>
public class SpringDollTests
{
    /// <summary>A red doll of 4 charges: 2200 + 20 x colour + 4 x size step + direction.</summary>
    private const int RedUp4 = 2280, RedDown4 = 2281, RedLeft4 = 2282, RedRight4 = 2283, BlueUp4 = 2200, RedUp8 = 2284;

    /// <summary>
    /// The ! only quiets the compiler. CheckGatherTile also accepts a null row, as the restore test
    /// shows, so a wrong key here need not fail at the call.
    /// </summary>
    internal static CSVObjectTileInfo Row(int key) => CSVManager.Inst.GetTileInfo(key)!;

    /// <summary>
    /// Takes a snapshot: inactive objects are left out by the false argument, and isObjectOn drops
    /// those not in use. Call it again after stepping the host, since the list does not follow
    /// balls that leave or land later.
    /// </summary>
    internal static List<ObjectEventTileCharge> Charges(BoardRig h) =>
        h.Slot.GetEventParent()!.SceneObject.GetComponentsInChildren<ObjectEventTileCharge>(false).Where(c => c.isObjectOn).ToList();

    /// <summary>
    /// Reports a red tile's death to the dispatch without destroying anything. The cell only
    /// supplies the start position, so the board stays full and no fall disturbs the counts, and
    /// the same cell can be used again and again.
    /// </summary>
    private static void Die(BoardRig h, int x, int y) => h.Map.CheckGatherTile(h.Map.GetWorldPosition(x, y), Row(BoardRig.Red));

    [Fact]
    public void ChargesGoToTheFirstCollectorInLayerColumnRowOrderUpToItsCapacity()
    {
        using var h = GameRig.Board();
        h.Paint();
        var left = (ObjectTileSpecialSpringDoll)h.Set(2, 3, RedUp4);
        var right = (ObjectTileSpecialSpringDoll)h.Set(5, 1, RedUp4);
        var upper = (ObjectTileSpecialSpringDoll)h.Set(6, 5, RedUp4, 2);
        h.Set(3, 1, BlueUp4);
        Die(h, 1, 7);
        // The upper doll comes first by its layer 2 although its column 6 is the last; the others
        // follow by columns 2, 3 and 5. The blue doll is listed too, so the list is not filtered
        // by the dying tile's colour.
        Assert.Equal(new ObjectTile[] { upper, left, h.Map.GetTargetTile(3, 1)!, right }, h.Map.listGatherTile.Cast<ObjectTile>());
        for (int i = 0; i < 3; i++)
            Die(h, 1, 7);
        // Four deaths so far, and the first collector has 4 charges: its claims reach 0 while the
        // next doll is still untouched at 4.
        Assert.Equal((0, 4), (upper.eventDuration, left.eventDuration));
        Die(h, 1, 7);                                       // the fifth goes to the next doll of the colour
        Assert.Equal(3, left.eventDuration);
        // The fifth ball leaves 0.4 s after the first, and a flight lasts at least 0.5 s, so at
        // 0.45 s all five are out and none has landed. A longer wait would lose the first ones
        // from the count.
        h.Host.StepSeconds(0.45f);                          // the balls of one turn leave 0.1 s apart
        Assert.Equal(5, Charges(h).Count);
        // Relies on the balls being found in the order they left: the first four belong to the
        // upper doll, the fifth to the left one.
        Assert.All(Charges(h).Take(4), c => Assert.Same(upper, c.targetEventEnd));

        // Once a ball has landed the capacity is the hit points left, whatever is still on its way.
        h.Host.RunUntil(() => upper.duration < 4, 3f);
        // Four claims had brought eventDuration down to 0; the landing lifts it back to the
        // remaining hit points. The next death therefore claims from this doll again, although
        // other balls are still flying to it.
        Assert.Equal(upper.duration, upper.eventDuration);
        Die(h, 1, 7);
        Assert.Equal(upper.duration - 1, upper.eventDuration);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void AWrongColourSendsNothingAndACollectorLessBoardEmptiesTheList()
    {
        using var h = GameRig.Board();
        h.Paint();
        var doll = (ObjectTileSpecialSpringDoll)h.Set(2, 3, BlueUp4);
        Die(h, 1, 7);
        h.Host.StepFrame();
        Assert.Empty(Charges(h));
        Assert.Equal(4, doll.eventDuration);
        // Sets the claims to zero by hand while the doll keeps its 4 hit points. The list must
        // empty all the same, so capacity, not presence on the board, is what keeps a doll listed.
        doll.eventDuration = 0;                              // nothing takes a charge any more
        Die(h, 1, 7);
        Assert.Empty(h.Map.listGatherTile);
    }

    /// <summary>
    /// The size gives only the axis: 1 x 2 is vertical and 2 x 1 horizontal. Down shares its size
    /// with Up, and Right with Left, so the row has to tell them apart; these two are the ones
    /// mirrored with a y scale of -1.
    /// </summary>
    public static TheoryData<int, Dir, int, int, float, float, float, float> Layouts => new()
    {
        // key, direction, sizeX, sizeY, compress scale y, compress y, count x, count y
        { RedUp4, Dir.Up, 1, 2, 1f, -174f, 28f, -145f },
        { RedDown4, Dir.Down, 1, 2, -1f, 70f, -28f, 39f },
        { RedLeft4, Dir.Left, 2, 1, 1f, -170f, 145f, 28f },
        { RedRight4, Dir.Right, 2, 1, -1f, 56f, -28f, -28f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheDirectionComesFromTheRowsSizeAndBitAndSetsTheLayout(int key, Dir dir, int w, int hgt, float scaleY, float y, float cx, float cy)
    {
        using var h = GameRig.Board();
        h.Paint();
        var doll = (ObjectTileSpecialSpringDoll)h.Set(3, 3, key);
        Assert.Equal((dir, w, hgt), (doll.direction, doll.sizeX, doll.sizeY));
        Assert.Equal(new Vector3(1f, scaleY, 1f), doll.m_goTcDamage!.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, y, 0f), doll.m_goTcDamage.Transform.LocalPosition);
        Assert.Equal(new Vector3(cx, cy, 0f), doll.m_goIlCount!.Transform.LocalPosition);
        Assert.Equal("4", doll.m_goIlCount.text);
        Assert.Equal(("ingame_icon_s_springdoll_red", "ingame_icon_s_springdoll_red01"), (doll.m_goTopIcon!.spriteName, doll.m_goBottomIcon!.spriteName));
    }

    /// <summary>
    /// In these cases the lock time is 0.05 s x (steps + 1): 10 steps give 0.55 s and 3 give 0.2 s.
    /// The steps outnumber the swept cells, by 4 on the vertical lines (6 cells, 10 steps) and by 1
    /// on the horizontal ones (3 cells, 4 steps).
    /// </summary>
    public static TheoryData<int, int, Dir, int, float, int[]> Sweeps => new()
    {
        // anchor, direction, steps, lock time, cells swept along the line (row or column index)
        { 3, 5, Dir.Up, 10, 0.55f, new[] { 5, 4, 3, 2, 1, 0 } },
        { 3, 5, Dir.Down, 8, 0.45f, new[] { 5, 6, 7, 8 } },
        { 6, 2, Dir.Right, 4, 0.25f, new[] { 6, 7, 8 } },
        { 1, 2, Dir.Left, 3, 0.2f, new[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void TheLineAttackLocksAndSweepsFromTheAnchorToTheEdge(int ax, int ay, Dir dir, int steps, float lockTime, int[] swept)
    {
        using var h = GameRig.Board();
        h.Paint();
        bool vertical = dir is Dir.Up or Dir.Down;
        Assert.Equal(steps, ObjectEffectLineAttackSpringDoll.GetStepCount(new Vector2Int(ax, ay), dir));
        var e = (ObjectEffectLineAttackSpringDoll)h.Map.CreateEffect(ax, ay, CSVManager.Inst.GetEffectInfo(300)!)!;
        // Remembers the tile objects, not the cells: by the time of the check the swept cells may
        // hold other tiles, so each original tile has to be followed by reference.
        var before = new Dictionary<int, ObjectTile?>();
        for (int i = 0; i < 9; i++)
            before[i] = vertical ? h.Map.GetTargetTile(ax, i) : h.Map.GetTargetTile(i, ay);
        e.Init(new Vector2Int(ax, ay), Vector3.Zero, Vector3.Zero, h.Map, "ingame_icon_s_springdoll_red", dir);
        Assert.Equal(lockTime, e.lockedTime, 3);
        // Up and Left lock one cell behind the anchor as well, cut off at the board's 9 cells. Up
        // from row 5 gives hi = min(7, 9) - 1 = 6, so rows 0 to 6 are locked although row 6 is not
        // swept. Down and Right lock from the anchor to index 8.
        int lo = dir switch { Dir.Up or Dir.Left => 0, _ => vertical ? ay : ax };
        int hi = dir switch { Dir.Up => Math.Min(ay + 2, 9) - 1, Dir.Left => Math.Min(ax + 2, 9) - 1, _ => 8 };
        for (int i = 0; i < 9; i++)
        {
            bool locked = vertical ? h.Map.IsTileLocked(ax, i) : h.Map.IsTileLocked(i, ay);
            Assert.Equal(i >= lo && i <= hi, locked);
        }
        h.Host.StepSeconds(lockTime + 0.1f);
        for (int i = 0; i < 9; i++)
        {
            // Rows count downwards, so a greater y in the same column means a fall. In the Down
            // case rows 0 to 4 are spared but may drop into 5 to 8; without the fell test their
            // changed position would pass for a sweep.
            ObjectTile? t = before[i];
            if (t == null)
                continue;
            // A swept tile is dying, gone, or back from the pool elsewhere; a tile left alone may already have
            // fallen down its column into the swept cells once their lock ended.
            bool fell = vertical && t.pos.x == ax && t.pos.y > i;
            Assert.Equal(swept.Contains(i), t.isDestroying || !t.isObjectOn || (t.pos != (vertical ? new Vector2Int(ax, i) : new Vector2Int(i, ay)) && !fell));
        }
        Assert.True(h.Play.RunUntilIdle());
        Assert.False(e.isObjectOn);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ACoverAndTheTileUnderItAreBothSwept()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile tile = h.Map.GetTargetTile(3, 3)!;
        ObjectTile cover = h.Set(3, 3, BoardRig.Bubble, 2);
        var e = (ObjectEffectLineAttackSpringDoll)h.Map.CreateEffect(3, 4, CSVManager.Inst.GetEffectInfo(300)!)!;
        e.Init(new Vector2Int(3, 4), Vector3.Zero, Vector3.Zero, h.Map, "x", Dir.Up);
        h.Host.StepSeconds(0.2f);
        // Being off already or still dying both count as swept, because 0.2 s stops the clock
        // while tiles may be in either state.
        Assert.False(cover.isObjectOn && !cover.isDestroying);
        Assert.False(tile.isObjectOn && !tile.isDestroying);
    }

    [Fact]
    public void AFullDollHoldsPreheatsJumpsAndLeavesWithoutItsOwnGravityPass()
    {
        using var h = GameRig.Board();
        h.Paint();
        var sounds = new List<CSVSoundInfo.Key>();
        h.Services.PlaySound = sounds.Add;
        var doll = (ObjectTileSpecialSpringDoll)h.Set(4, 3, RedUp4);
        // Lands three charges without any balls, which leaves one of the four.
        for (int i = 0; i < 3; i++)
            doll.EndEvent(null!, []);
        Assert.Equal("1", doll.m_goIlCount!.text);
        // The head's tween target follows the share of charges taken: 3 of 4 gives 0.75 of the
        // full -38.
        Assert.Equal(-38f * 0.75f, doll.m_goTpHead!.to.Y, 3);
        doll.EndEvent(null!, []);
        Assert.True(doll.isDestroyProcess);
        Assert.Equal("0", doll.m_goIlCount.text);
        Assert.Equal(4, sounds.Count(s => s == CSVSoundInfo.Key.SpringDollDamage));
        // The lock on the cell below the anchor is in place as soon as the last charge lands,
        // before the line attack exists.
        Assert.True(h.Map.IsTileLocked(4, 4));

        h.Host.StepSeconds(0.32f);                          // after the hold: the jump is made but hidden
        var effect = h.Map.effectList.OfType<ObjectEffectLineAttackSpringDoll>().Single();
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Contains(CSVSoundInfo.Key.SpringDollMove, sounds);
        Assert.False(doll.isDestroying);
        h.Host.StepSeconds(0.9f);                           // after the preheat: it jumps and the doll leaves
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.Equal(Dir.Up, effect.direction);
        Assert.False(doll.isObjectOn && !doll.isDestroying);
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ADollRestoredEmptyFiresWhenTheNextNormalTileDies()
    {
        using var h = GameRig.Board();
        h.Paint();
        var doll = (ObjectTileSpecialSpringDoll)h.Set(4, 3, RedUp8);
        doll.LoadFromTileData(new BackupTileData { csv = doll.csv, duration = 0 });
        Assert.False(doll.isDestroyProcess);
        h.Map.CheckGatherTile(Vector3.Zero, null);          // the restore rebuilds the list
        // The doll is red and the dying tile blue, so no charge can be what sets it off: the
        // dispatch itself has to notice a listed doll with no hit points left. Loading alone must
        // not fire it.
        h.Map.CheckGatherTile(Vector3.Zero, Row(BoardRig.Blue));
        Assert.True(doll.isDestroyProcess);
        Assert.True(h.Play.RunUntilIdle());
        Assert.False(doll.isObjectOn);
    }

    // ---- charge balls ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(500f, 100f)]
    public void ABallFliesOneSecondPerWorldUnitClamped(float distance, float seconds) =>
        Assert.Equal(seconds, ObjectEventTileCharge.GetDuration(ObjectEventTileCharge.WorldDistance(Vector3.Zero, new Vector3(distance * 960f, 0f, 0f))), 4);

    [Fact]
    public void ThreeRedTilesOfATapSendTwoRedBallsATenthApartToADollWithTwoHitsLeft()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "", "", "", "rrr");
        var doll = (ObjectTileSpecialSpringDoll)h.Set(5, 2, RedUp4);
        // Two landings bring the doll from 4 to 2, so the three tiles of the tap outnumber the
        // places left.
        doll.EndEvent(null!, []);
        doll.EndEvent(null!, []);
        Assert.True(h.Play.Tap(new Vector2Int(1, 7)));
        Assert.True(h.Host.RunUntil(() => Charges(h).Count > 0, 1f));
        Assert.Equal(0, doll.eventDuration);                // two claimed, the third tile found none
        List<ObjectEventTileCharge> first = Charges(h);
        Assert.Single(first);
        Assert.Equal((int)GameValue.TileColor.Red, first[0].shownBall);
        h.Host.StepSeconds(0.1f);
        Assert.Equal(2, Charges(h).Count);
        Assert.True(h.Host.RunUntil(() => doll.duration == 0, 3f));
    }

    [Fact]
    public void AGroupThatFliesIntoARocketSendsItsBallsFromWhereItMet()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "", "", "", "rrrrr");
        // Eight charges leave room for all five tiles of the group, so none is turned away for
        // lack of capacity.
        h.Set(7, 1, RedUp8);
        Assert.True(h.Play.Tap(new Vector2Int(3, 7)));
        Vector3 met = h.Map.GetWorldPosition(3, 7);
        Assert.True(h.Host.RunUntil(() => Charges(h).Count > 0, 2f));
        foreach (ObjectEventTileCharge c in Charges(h))
        {
            // The tween's from is local to the ball's parent, hence the conversion to world space.
            // The start is read from the tween because the ball itself may have moved on by now.
            Vector3 start = c.Transform.Parent!.TransformPoint(c.m_goTweenPos!.from);
            Assert.Equal(met.X, start.X, 3);
            Assert.Equal(met.Y, start.Y, 3);
        }
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }
}
