/*
 * Drives the tile generators on a simulated board: a machine is hit or queued, CheckGenerateTile
 * turns the queue into flying shots, and stepping the host's time lands them as tiles. The tests
 * watch the seams of that path, namely which cell is aimed at, which cells are reserved or locked
 * in flight, when a mission stops production and what a landing does to tiles already there.
 * Slime, flower seed and jelly spread through their own timed steps. Each test builds its own
 * board rig and disposes it, and time moves only through the rig, so durations are exact and the
 * order of queue, check and step matters.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Board;

/// <summary>The tile generators on the board: aim, reservation, mission cap, spread and the shots' landings.</summary>
public sealed class GeneratorTests
{
    /// <summary>
    /// Tile keys as found in csv.key. The rig's Set takes one of these, with an optional layer as
    /// its last argument; bubbles and cages go on layer 2, above the tile layer.
    /// </summary>
    private const int WaterGunLeft = 2100, FuguLeft = 1700, CageMachine = 3200, Slime = 2400, FlowerSeed = 3900, Jelly = 800;
    private const int Balloon = 200, BubbleKey = 400, CageKey = 1200, Box = 500;

    /// <summary>
    /// Returns a snapshot of the shots still in flight. A landed shot has isObjectOn false and
    /// drops out, so call this again after stepping time instead of reusing an earlier list.
    /// </summary>
    private static List<ObjectEventTileGenerate> Shots(BoardRig h) =>
        h.Map.listEventObject.OfType<ObjectEventTileGenerate>().Where(e => e.isObjectOn).ToList();

    /// <summary>
    /// Replaces the slot's whole mission list, so a call without pairs leaves no missions and
    /// therefore no cap on any generator.
    /// </summary>
    private static void Missions(BoardRig h, params (int type, int left)[] missions)
    {
        h.Slot.mission.Clear();
        foreach ((int type, int left) in missions)
            h.Slot.mission.Add(new MissionInfo { missionType = type, leftCount = left });
    }

    private static CSVObjectEventInfo EventRow(int key) => CSVManager.Inst.GetEventInfo(key)!;

    // ---- water gun aim --------------------------------------------------------------------------------------

    public static TheoryData<int, int, int, bool, bool, bool, int> AimKinds => new()
    {
        // weights n/m/b, which lists hold something, expected aim kind
        { 100, 0, 0, true, true, true, 0 },
        { 0, 100, 0, true, true, true, 1 },
        { 0, 0, 100, true, true, true, 2 },
        { 100, 100, 100, false, false, true, 2 },   // only boosters left
        { 100, 0, 100, false, true, false, -1 },    // the only list with entries weighs 0
        { 40, 50, 10, false, false, false, -1 },
    };

    /// <summary>
    /// A kind can be drawn only if its weight is above zero and its list has entries. With weights
    /// 100, 100, 100 and only boosters present the result must be 2; with 100, 0, 100 and only
    /// match groups present nothing qualifies and the result is -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(AimKinds))]
    public void TheWaterGunAimsOnlyAtKindsWithTilesAndWeight(int n, int m, int b, bool normal, bool match, bool booster, int expected)
    {
        using var h = GameRig.Board();
        var tile = h.Map.GetTargetTile(1, 1)!;
        var listNormal = normal ? new List<ObjectTile> { tile } : new List<ObjectTile>();
        var listMatch = match ? new List<MatchInfo> { new() } : new List<MatchInfo>();
        var listBooster = booster ? new List<ObjectTile> { tile } : new List<ObjectTile>();
        Assert.Equal(expected, h.Map.GetWaterGunGenrateType(new GenerateFunctionTileInfo(24, n, m, b), listNormal, listMatch, listBooster));
        // Without a weight record the answer is kind 0, whatever the lists hold.
        Assert.Equal(0, h.Map.GetWaterGunGenrateType(null, listNormal, listMatch, listBooster));
    }

    [Fact]
    public void WithNoLoneTileTheGunTakesAGroupCellAndWithNothingItLogs()
    {
        using var h = GameRig.Board();
        // Two blue cells side by side form one group, so the tile at (1,1) is not a lone one.
        h.Paint("bb");
        List<MatchInfo> groups = h.Map.SearchMatchPosAll().ToList();
        var blue = h.Map.GetTargetTile(1, 1)!;
        // Kind 0 is asked for, but its only candidate belongs to a group, so the position has to
        // come from the group's cells.
        var pos = h.Map.GetPosWaterGunGenerate(0, [blue], groups, []);
        Assert.Contains(pos, groups.SelectMany(g => g.matchPos));
        // Kind 0 with nothing to aim at returns (-1,-1) silently, while kinds 2 and 1 also log an
        // error. The empty-log check therefore has to come before those two calls.
        Assert.Equal(new Vector2Int(-1, -1), h.Map.GetPosWaterGunGenerate(0, [], [], []));
        Assert.Empty(h.Log.Errors);
        Assert.Equal(new Vector2Int(-1, -1), h.Map.GetPosWaterGunGenerate(2, [], [], []));
        Assert.Equal(new Vector2Int(-1, -1), h.Map.GetPosWaterGunGenerate(1, [], [], []));
        Assert.Equal(2, h.Log.Errors.Count(e => e == "[GameMap] Logic Error"));
    }

    [Fact]
    public void TheGunsWeightsFallBackTo40_50_10OnACopy()
    {
        using var h = GameRig.Board();
        GenerateFunctionTileInfo w = h.Map.GetWaterGunWeights();
        Assert.Equal((40, 50, 10), (w.normalProportion, w.matchProportion, w.boosterProportion));
        var level = h.Slot.csvLevel!;
        // One zero weight is enough to discard the whole record: 70, 0, 30 gives 40, 50, 10 and
        // not a mix of both.
        var zero = new GenerateFunctionTileInfo(24, 70, 0, 30);
        level.generateFunctionTileInfo.Add(zero);
        // The record sits in the level's own list, so the finally block takes it out even when an
        // assertion throws.
        try
        {
            w = h.Map.GetWaterGunWeights();
            Assert.Equal((40, 50, 10), (w.normalProportion, w.matchProportion, w.boosterProportion));
            Assert.Equal(0, zero.matchProportion);      // the level's own record is left as it is
            // Changing the same record to 70, 5, 30 makes it usable, which shows that the weights
            // are read anew on each call.
            zero.matchProportion = 5;
            w = h.Map.GetWaterGunWeights();
            Assert.Equal((70, 5, 30), (w.normalProportion, w.matchProportion, w.boosterProportion));
        }
        finally
        {
            level.generateFunctionTileInfo.Remove(zero);
        }
    }

    // ---- fixed machines ---------------------------------------------------------------------------------------

    [Fact]
    public void AGunHitTwiceSendsTwoBalloonsToTwoCellsThatLandOnTheTileLayer()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile gun = h.Set(4, 4, WaterGunLeft);
        // The queue keeps one entry per hit, so the same gun may stand in it twice and fires once
        // for each entry when the check drains the queue.
        h.Map.AddGenerateTile(gun);
        h.Map.AddGenerateTile(gun);
        h.Map.CheckGenerateTile();
        List<ObjectEventTileGenerate> shots = Shots(h);
        Assert.Equal(2, shots.Count);
        Assert.All(shots, s => Assert.IsType<ObjectEventTileGenerateBalloon>(s));
        // The first shot reserves its cell before the second one aims, so the two targets must
        // differ.
        Assert.NotEqual(shots[0].GetPosEnd(), shots[1].GetPosEnd());
        Assert.Empty(h.Map.listGenerateTile);
        Vector2Int[] cells = shots.Select(s => s.GetPosEnd()).ToArray();
        // A balloon flies for 1.1 seconds; 1.2 leaves it just landed.
        h.Host.StepSeconds(1.2f);
        Assert.All(cells, c => Assert.Equal(Balloon, h.Map.GetTileAtLayer(c.x, c.y, GameValue.Map_LayerTile)?.csv?.key));
        Assert.Empty(Shots(h));
    }

    /// <summary>
    /// Production stops when the mission's remaining count is no more than bubbles on the board
    /// plus bubbles in flight. At the first check that sum is 2 + 0, so both rows fire once; at the
    /// second it is 2 + 1, which meets 3 but not 4.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]   // 3 needed <= 2 on the board + 1 in flight
    [InlineData(4, 1)]
    public void APufferFishStopsOnceTheBubblesOnTheBoardAndInFlightMeetItsMission(int left, int expectedShots)
    {
        using var h = GameRig.Board();
        h.Paint();
        Missions(h, (110, left));   // bubbles
        h.Set(1, 1, BubbleKey, 2);
        h.Set(2, 1, BubbleKey, 2);
        ObjectTile fugu = h.Set(4, 4, FuguLeft);
        h.Map.AddGenerateTile(fugu);
        h.Map.CheckGenerateTile();
        Assert.Single(Shots(h));
        h.Map.AddGenerateTile(fugu);
        h.Map.CheckGenerateTile();
        Assert.Equal(1 + expectedShots, Shots(h).Count);
        // The warning is compared as a whole string, including its trailing space, so a change to
        // the log format breaks this test.
        Assert.Contains(h.Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text), w => w == "currentTargetTileCount : 2 readyTargetTileCount : 1 ");
    }

    [Fact]
    public void AGeneratorWhoseTileNoMissionListsIsNeverCappedAndAMachineOffTheBoardIsSkipped()
    {
        using var h = GameRig.Board();
        h.Paint();
        // The puffer fish makes bubbles, which this mission list does not mention, so no count
        // limits it and three queued runs give three shots.
        Missions(h, (111, 1));   // boxes only
        ObjectTile fugu = h.Set(4, 4, FuguLeft);
        for (int i = 0; i < 3; i++)
            h.Map.AddGenerateTile(fugu);
        h.Map.CheckGenerateTile();
        Assert.Equal(3, Shots(h).Count);
        Assert.Equal(3, Shots(h).Select(s => s.GetPosEnd()).Distinct().Count());

        // The machine is returned after it was queued, so the check meets an entry whose tile is
        // gone and must pass over it without firing.
        h.Map.AddGenerateTile(fugu);
        fugu.ReturnObject();
        h.Map.CheckGenerateTile();
        Assert.Equal(3, Shots(h).Count);
    }

    [Fact]
    public void ACageMachinePrefersAnOpenOneCellSpecialAndNeverCagesACoveredOne()
    {
        using var h = GameRig.Board();
        h.Paint();
        // Only the box at (2,2) is a free special: the one at (6,6) already has a bubble on layer
        // 2, the layer a cage would need.
        h.Set(2, 2, Box);                    // a box: one cell, open
        h.Set(6, 6, Box);
        h.Set(6, 6, BubbleKey, 2);           // a box under a bubble
        ObjectTile machine = h.Set(4, 4, CageMachine);
        h.Map.AddGenerateTile(machine);
        h.Map.CheckGenerateTile();
        Assert.Equal([new Vector2Int(2, 2)], Shots(h).Select(s => s.GetPosEnd()));
        h.Map.AddGenerateTile(machine);
        h.Map.CheckGenerateTile();
        ObjectEventTileGenerate second = Shots(h)[1];
        // The box at (2,2) is reserved by the first shot, so the second falls back to a normal
        // tile and must not take the covered box.
        Assert.NotEqual(new Vector2Int(6, 6), second.GetPosEnd());
        Assert.Equal(GameValue.TileType.Normal, h.Map.GetTargetTile(second.GetPosEnd())!.type);
    }

    [Fact]
    public void ReservationsAreByLayer()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile fugu = h.Set(4, 4, FuguLeft);
        h.Map.AddGenerateTile(fugu);
        h.Map.CheckGenerateTile();
        Vector2Int cell = Shots(h)[0].GetPosEnd();
        // The bubble in flight claims layer 2 of its cell. A cage needs the same layer and is
        // blocked, whereas a balloon lands on layer 1 and may still aim there.
        Assert.True(h.Map.IsExistEventGenerate(cell, EventRow(9)));     // a bubble, layer 2
        Assert.True(h.Map.IsExistEventGenerate(cell, EventRow(15)));    // a cage, layer 2 too
        Assert.False(h.Map.IsExistEventGenerate(cell, EventRow(10)));   // a balloon, layer 1
        var list = new List<ObjectTile> { h.Map.GetTargetTile(1, 1)!, h.Map.GetTargetTile(cell)!, h.Map.GetTargetTile(7, 7)! };
        // The shot's cell is picked by the generator and could be (1,1) or (7,7), so duplicates
        // are dropped before the filter runs.
        list = list.Distinct().ToList();
        h.Map.RemoveTargetTileAtExistEventGenerate(EventRow(9), list);
        Assert.DoesNotContain(list, t => t.pos == cell);
    }

    /// <summary>
    /// Balloon and cage shots lock the target cell for as long as they fly, 1.1 and 0.65 seconds. A
    /// bubble shot takes 1.0 second and leaves the cell usable.
    /// </summary>
    [Theory]
    [InlineData(10, 1.1f, true)]
    [InlineData(15, 0.65f, true)]
    [InlineData(9, 1.0f, false)]
    public void ShotsLockTheirCellForTheirFlightExceptTheBubble(int eventKey, float time, bool locks)
    {
        using var h = GameRig.Board();
        h.Paint();
        int machineKey = eventKey switch { 10 => WaterGunLeft, 15 => CageMachine, _ => FuguLeft };
        ObjectTile machine = h.Set(4, 4, machineKey);
        h.Map.AddGenerateTile(machine);
        h.Map.CheckGenerateTile();
        ObjectEventTileGenerate shot = Assert.Single(Shots(h));
        Assert.Equal(time, shot.duration, 3);
        Vector2Int cell = shot.GetPosEnd();
        Assert.Equal(locks, h.Map.IsTileLocked(cell.x, cell.y));
        // Stops 0.05 seconds short of the landing to see the lock still held; the next step of 0.1
        // goes 0.05 past it. For a balloon these moments are 1.05 and 1.15 seconds.
        h.Host.StepSeconds(time - 0.05f);
        Assert.Equal(locks, h.Map.IsTileLocked(cell.x, cell.y));
        Assert.True(shot.isObjectOn);
        h.Host.StepSeconds(0.1f);
        Assert.False(shot.isObjectOn);
    }

    [Fact]
    public void ABalloonLandingUnderACageThatCameMeanwhileKeepsTheCage()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile gun = h.Set(4, 4, WaterGunLeft);
        h.Map.AddGenerateTile(gun);
        h.Map.CheckGenerateTile();
        Vector2Int cell = Shots(h)[0].GetPosEnd();
        // The cage is set after the balloon has chosen the cell, so the landing finds a cover that
        // was not there at aiming time. The balloon must go in beneath it and leave the same cage
        // object in place.
        ObjectTile cage = h.Set(cell.x, cell.y, CageKey, 2);
        h.Host.StepSeconds(1.2f);
        Assert.Same(cage, h.Map.GetTileAtLayer(cell.x, cell.y, 2));
        Assert.True(cage.isObjectOn);
        ObjectTile balloon = h.Map.GetTileAtLayer(cell.x, cell.y, GameValue.Map_LayerTile)!;
        Assert.Equal(Balloon, balloon.csv!.key);
        Assert.Contains(h.Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text), w => w.StartsWith("[ObjectEventTileGenerate] a piece", StringComparison.Ordinal));
        // Nothing is left drawn but unlinked.
        Assert.DoesNotContain(h.Pool.GetComponentsInChildren<ObjectTile>(false), t => t.isObjectOn && h.Map.GetTileAtLayer(t.pos.x, t.pos.y, t.layerIdx) != t);
    }

    [Fact]
    public void AnActiveFixedMachineRefusesASweepUntilItIsSwitchedOff()
    {
        using var h = GameRig.Board();
        h.Paint();
        var gun = (ObjectTileSpecialFixed)h.Set(4, 4, WaterGunLeft);
        // While active, the machine answers a Special destroy with false and stays on the board.
        // UpdateDisable lifts that refusal, after which the same call succeeds.
        Assert.False(gun.SetDestroy(Damage.Special));
        Assert.True(gun.isObjectOn);
        gun.UpdateDisable();
        Assert.True(gun.SetDestroy(Damage.Special));
    }

    [Fact]
    public void TheFixedCheckSwitchesOffAMachineWhoseMissionIsMetExactlyAndThenStopsForGood()
    {
        using var h = GameRig.Board(start: false);
        h.Build(1);     // the machine must lie on the board before the first check lists the machines
        h.Paint();
        Missions(h, (110, 2));
        h.Set(1, 1, BubbleKey, 2);
        var fugu = (ObjectTileSpecialFixed)h.Set(4, 4, FuguLeft);
        h.Map.CheckMissionPurposeFixedTile();
        // The fixed check compares the remaining mission count with board plus flight, and
        // equality already counts as met. One bubble against 2 keeps the machine on, the second
        // one switches it off and removes it from listFixedTile.
        Assert.True(fugu.IsEnableDamage());          // 2 needed, 1 on the board
        Assert.Single(h.Map.listFixedTile);
        h.Set(2, 1, BubbleKey, 2);
        h.Map.CheckMissionPurposeFixedTile();
        Assert.False(fugu.IsEnableDamage());         // 2 == 2 + 0
        Assert.Empty(h.Map.listFixedTile);
        // Another puffer fish placed after the list has run empty must not bring the list back.
        h.Set(5, 5, FuguLeft);
        h.Map.CheckMissionPurposeFixedTile();
        Assert.Empty(h.Map.listFixedTile);           // not rebuilt in this level
    }

    // ---- slime and flower seed --------------------------------------------------------------------------------

    [Fact]
    public void ASlimeInACornerSpreadsIntoItsFreeCellsAfterItsBurstAndReportsTheCount()
    {
        using var h = GameRig.Board();
        h.Paint();
        Missions(h, (110, 5));
        ObjectTile slime = h.Set(1, 1, Slime);
        h.Set(2, 2, CageKey, 2);                     // covered above the tile layer: skipped
        slime.SetDamage(Damage.Near, 1, GameValue.TileColor.None, 1);
        // The burst plays first: at 0.05 seconds the slime is still on the board and nothing has
        // been sent out. The shots are expected only by 0.25 seconds.
        h.Host.StepSeconds(0.05f);
        Assert.True(slime.isObjectOn);
        Assert.Empty(Shots(h));
        h.Host.StepSeconds(0.2f);
        List<ObjectEventTileGenerate> shots = Shots(h);
        // A slime fills the 3 by 3 block around itself, its own cell included. In the corner four
        // of those cells are on the board, and the cage on (2,2) leaves three.
        Assert.Equal(3, shots.Count);                // (1,1), (2,1), (1,2)
        Assert.All(shots, s => Assert.IsType<ObjectEventTileGenerateBubbleFromSlime>(s));
        Assert.DoesNotContain(new Vector2Int(2, 2), shots.Select(s => s.GetPosEnd()));
        // The mission grows by the number of bubbles sent, 5 + 3 = 8, and does so while they are
        // still in flight.
        Assert.Equal(8, h.Slot.mission[0].leftCount);
        h.Host.StepSeconds(0.6f);
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(Shots(h));
        Assert.Equal(BubbleKey, h.Map.GetTileAtLayer(2, 1, 2)?.csv?.key);
    }

    [Fact]
    public void ASlimeUnderABubbleWithEveryOtherCellCoveredBurstsItAndFillsOnlyItsOwnCell()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "R");
        Missions(h, (110, 5));
        ObjectTile slime = h.Set(4, 2, Slime);
        // Covers the eight neighbours with bubbles, so layer 2 is taken all around and none of
        // those cells can receive a new one.
        foreach ((int dx, int dy) in new[] { (-1, -1), (0, -1), (1, -1), (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1) })
        {
            if (dx != 0 || dy != 0)
                h.Set(4 + dx, 2 + dy, BubbleKey, 2);
        }
        h.Set(4, 2, BubbleKey, 2);   // over the slime itself: it is burst first
        slime.SetDestroy(Damage.Special);
        h.Host.StepSeconds(0.3f);
        Assert.Single(Shots(h));                     // only its own cell, freed by the burst bubble
        Assert.True(h.Play.RunUntilIdle());
        Assert.Equal(5 - 1 + 1, h.Slot.mission[0].leftCount);   // the burst bubble counted, the new one added
    }

    [Fact]
    public void AFlowerSeedRaisesItsEventInsideItsDestroyAndSproutsWaves()
    {
        using var h = GameRig.Board();
        h.Paint();
        Missions(h, (140, 2));   // waves
        ObjectTile seed = h.Set(4, 4, FlowerSeed);
        Assert.True(seed.SetDestroy(Damage.Special));
        h.Host.StepSeconds(0.8f);
        Assert.True(h.Play.RunUntilIdle());
        // The seed fills its 3 by 3 block with nine waves, and each adds one to the wave mission:
        // 2 + 9 = 11.
        Assert.Equal(2 + 9, h.Slot.mission[0].leftCount);
        for (int y = 3; y <= 5; y++)
        {
            for (int x = 3; x <= 5; x++)
                Assert.Equal(3100, h.Map.GetTileAtLayer(x, y, 2)?.csv?.key);
        }
    }

    // ---- jelly and the level's restart ------------------------------------------------------------------------

    [Fact]
    public void AJellyHemmedInBySpecialsAndTheBoardsEdgeCannotGrow()
    {
        using var h = GameRig.Board();
        h.Paint();
        // From (1,1) the left and upper neighbours lie outside the playing area, and the boxes
        // close the other two sides.
        h.Set(1, 1, Jelly);
        h.Set(2, 1, Box);
        h.Set(1, 2, Box);
        h.Map.StartCoroutine(h.Map.CoJellyTileTransition());
        // Read with no time stepped in between: with no target the coroutine has to finish within
        // its first run, since a wait flag left up would hold the board.
        Assert.False(h.Map.jellyTransitionWait);
        Assert.Equal(0, h.Map.jellyTileCount);
        Assert.Contains(h.Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("[ CoJellyTileTransition ]", StringComparison.Ordinal));
    }

    [Fact]
    public void AJellyGrowsIntoAnEmptyActiveCellOfTheLastRowAndTheWholeBoardWaitsForIt()
    {
        using var h = GameRig.Board();
        h.Paint();
        h.Set(4, 6, Jelly);
        // Boxes close three sides, so the emptied cell below is the only way to grow.
        h.Set(3, 6, Box);
        h.Set(5, 6, Box);
        h.Set(4, 5, Box);
        h.Clear(4, 7);                       // the last used row
        h.Map.StartCoroutine(h.Map.CoJellyTileTransition());
        Assert.True(h.Map.jellyTransitionWait);
        // (1,1) is far from the jelly, so its lock shows that the spread holds the whole board and
        // not only the cells involved.
        Assert.True(h.Map.IsTileLocked(1, 1));
        h.Host.StepSeconds(0.9f);
        Assert.False(h.Map.jellyTransitionWait);
        Assert.Equal(Jelly, h.Map.GetTargetTile(4, 7)?.csv?.key);
        // The effect follows from the offset between source and target: one cell down gives the
        // Down transition, while a diagonal offset has none.
        Assert.Equal(GameValue.EffectType.TileJellyTransitionDown,
            ObjectEffectTileJellyGenerate.TransitionEffectOf(new Vector2Int(4, 6), new Vector2Int(4, 7)));
        Assert.Equal(GameValue.EffectType.None, ObjectEffectTileJellyGenerate.TransitionEffectOf(new Vector2Int(4, 6), new Vector2Int(5, 7)));
    }

    [Fact]
    public void ARestartDropsTheLastLevelsGeneration()
    {
        using var h = GameRig.Board();
        h.Paint();
        ObjectTile slime = h.Set(4, 4, Slime);
        slime.SetDestroy(Damage.Special);
        h.Host.StepSeconds(0.12f);            // burst over, the spread waits for the board to settle
        // Restarts while the spread is still pending. One further second is well past the time a
        // slime needs to send its bubbles, so anything left over from the old level would show on
        // layer 2 around (4,4).
        Assert.True(h.Play.Start(1));
        h.Host.StepSeconds(1f);
        Assert.Empty(Shots(h));
        for (int y = 3; y <= 5; y++)
        {
            for (int x = 3; x <= 5; x++)
                Assert.Null(h.Map.GetTileAtLayer(x, y, 2));
        }
    }

    // ---- the machines themselves -------------------------------------------------------------------------------

    [Fact]
    public void ACageMachineTakesOneHitPerExplosionAndOneNearHitPerTurnAndThrowsThenIdles()
    {
        using var h = GameRig.Board();
        h.Paint();
        var machine = (ObjectTileSpecialCageMachine)h.Set(4, 4, CageMachine);
        Assert.Equal(ObjectTileSpecialCageMachine.State.Idle, machine.state);
        // The last argument identifies the explosion, so the second hit with 7 is ignored. Near
        // hits carry -1 and count once until the reset, even with another colour. Four calls thus
        // queue two throws.
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);   // the same bomb again
        machine.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        machine.SetDamage(Damage.Near, 1, GameValue.TileColor.Blue, -1);
        Assert.Equal(2, h.Map.listGenerateTile.Count);
        Assert.Equal(ObjectTileSpecialCageMachine.State.Damage, machine.state);
        machine.UpdateResetDamagedObject();
        h.Map.CheckGenerateTile();
        Assert.Equal(2, Shots(h).Count);
        Assert.Equal(ObjectTileSpecialCageMachine.State.CreateTile, machine.state);
        h.Host.StepFrame();
        h.Host.StepFrame();
        Assert.Equal(ObjectTileSpecialCageMachine.State.CreateTile, machine.state);   // the throw is still playing
        // Half a second lets the throw finish, and only then does the machine return to Idle.
        h.Host.StepSeconds(0.5f);
        Assert.Equal(ObjectTileSpecialCageMachine.State.Idle, machine.state);
        machine.UpdateDisable();
        machine.UpdateResetDamagedObject();
        Assert.Equal(ObjectTileSpecialCageMachine.State.End, machine.state);
        // The state's enum value is the index into m_goStateTween, so the order of the states and
        // of that array must stay in step.
        Assert.True(machine.m_goStateTween[(int)ObjectTileSpecialCageMachine.State.End]!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2100, true)]
    [InlineData(2101, false)]
    public void AWaterGunFacesByItsRowShootsFromItsMuzzleAndClosesItsCapWhenSwitchedOff(int key, bool left)
    {
        using var h = GameRig.Board();
        h.Paint();
        var gun = (ObjectTileSpecialWaterGun)h.Set(4, 4, key);
        Assert.Equal(left, gun.isDirectionLeft);
        // One set of graphics serves both directions: the right-facing gun is mirrored with an X
        // scale of -1, and the balloon's start offset changes sign with it, from -44 to 44.
        Assert.Equal(left ? 1f : -1f, gun.m_goTranDirection!.LocalScale.X);
        gun.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 3);
        h.Map.CheckGenerateTile();
        var balloon = Assert.IsType<ObjectEventTileGenerateBalloon>(Assert.Single(Shots(h)));
        Assert.Equal(left ? -44f : 44f, balloon.m_posAdd.X);
        Assert.False(gun.m_goIconCap!.SceneObject.ActiveSelf);
        gun.UpdateDisable();
        Assert.False(gun.IsEnableDamage());
        Assert.True(gun.m_goIconCap.SceneObject.ActiveSelf);
        // The water shrinks over time after the switch-off, so its scale is read only after 0.6
        // seconds.
        h.Host.StepSeconds(0.6f);
        Assert.Equal(System.Numerics.Vector3.Zero, gun.m_goWater00!.Transform.LocalScale);
        // Uses a new explosion number, so the hit is refused because the gun is off and not
        // because it repeats an earlier one.
        gun.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 4);
        Assert.Empty(h.Map.listGenerateTile);
    }

    [Fact]
    public void APufferFishPuffsAtEveryHitAndShowsItsSpentLookWhenSwitchedOff()
    {
        using var h = GameRig.Board();
        h.Paint();
        var fugu = (ObjectTileSpecialFugu)h.Set(4, 4, FuguLeft);
        fugu.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        fugu.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        // Unlike the cage machine, the puffer fish queues a run for both near hits although no
        // reset lies between them.
        Assert.Equal(2, h.Map.listGenerateTile.Count);
        Assert.True(fugu.m_goTcDamage!.SceneObject.ActiveSelf);
        // The damage look has to give way to the idle look by itself, within 1.2 seconds of the
        // hits.
        h.Host.StepSeconds(1.2f);
        Assert.False(fugu.m_goTcDamage.SceneObject.ActiveSelf);
        Assert.True(fugu.m_goTcIdle!.SceneObject.ActiveSelf);
        fugu.UpdateDisable();
        Assert.True(fugu.m_goTcEnd!.SceneObject.ActiveSelf);
        Assert.False(fugu.m_goTcIdle.SceneObject.ActiveSelf);
    }

    // ---- the board re-check after late tile creation ----------------------------------------------------------

    public static TheoryData<GameValue.TileSpecialType, bool, bool> ReCheckKinds => new()
    {
        // the creating kind, a generator shot still in flight, whether the re-check runs
        { GameValue.TileSpecialType.None, true, true },      // an item's strike: at once
        { GameValue.TileSpecialType.Balloon, true, false },  // not while another shot of the batch flies
        { GameValue.TileSpecialType.Bubble, true, false },
        { GameValue.TileSpecialType.Cage, true, false },
        { GameValue.TileSpecialType.Balloon, false, true },  // the last shot of the batch
        { GameValue.TileSpecialType.Bubble, false, true },
        { GameValue.TileSpecialType.Cage, false, true },
        { GameValue.TileSpecialType.FlowerSeed, false, false },
        { GameValue.TileSpecialType.Jelly, false, false },
    };

    /// <summary>
    /// The re-check is seen by the generator run it makes: a run queued for the puffer fish is shot by the end of
    /// turn the re-check starts (a bubble shot locks no cell, so the board stays still while one flies).
    /// </summary>
    [Theory]
    [MemberData(nameof(ReCheckKinds))]
    public void TheReCheckAfterALateTileRunsByTheCreatingKind(GameValue.TileSpecialType kind, bool inFlight, bool runs)
    {
        using var h = GameRig.Board();
        h.Paint();
        // Clearing the missions removes the cap, so whether the queued run is fired depends on the
        // re-check alone.
        Missions(h);
        ObjectTile fugu = h.Set(4, 4, FuguLeft);
        if (inFlight)
        {
            h.Map.AddGenerateTile(fugu);
            h.Map.CheckGenerateTile();
            Assert.Single(Shots(h));
        }
        h.Map.AddGenerateTile(fugu);
        h.Map.UpdateStateObject(kind);
        h.Host.StepFrames(2);
        // A re-check drains the queue and adds one shot to those in flight; without it the entry
        // stays queued. For Balloon with no shot in flight this means 0 queued and 1 flying.
        Assert.Equal(runs ? 0 : 1, h.Map.listGenerateTile.Count);
        Assert.Equal((inFlight ? 1 : 0) + (runs ? 1 : 0), Shots(h).Count);
    }

    /// <summary>
    /// One jelly can grow only into a normal tile, another only into an empty active cell: over many spreads each
    /// kind of target comes up about half of the time.
    /// </summary>
    [Fact]
    public void WithBothKindsOfTargetTheSpreadPicksEachAboutHalfOfTheTime()
    {
        using var h = GameRig.Board();
        h.Paint();
        // A fixed seed makes the sequence of picks repeatable, so the counts below do not vary
        // from run to run.
        EngineRandom.Seed(7);
        // Boxes leave this jelly only (3,2) to grow into, which holds a normal tile. The jelly at
        // (6,5) is closed in the same way and can reach only the empty cell (6,6).
        h.Set(2, 2, Jelly);
        h.Set(2, 1, Box);
        h.Set(1, 2, Box);
        h.Set(2, 3, Box);
        h.Set(6, 5, Jelly);
        h.Set(6, 4, Box);
        h.Set(5, 5, Box);
        h.Set(7, 5, Box);
        int normal = 0, empty = 0;
        for (int i = 0; i < 60; i++)
        {
            // Undoes the previous spread: whichever target became jelly is turned back into a
            // normal tile or an empty cell, so each round offers the same two choices.
            h.Set(3, 2, 2);
            h.Clear(6, 6);
            h.Map.StartCoroutine(h.Map.CoJellyTileTransition());
            h.Host.StepSeconds(0.9f);
            Assert.False(h.Map.jellyTransitionWait);
            bool intoNormal = h.KeyAt(3, 2) == Jelly;
            bool intoEmpty = h.KeyAt(6, 6) == Jelly;
            Assert.True(intoNormal != intoEmpty, "exactly one cell grows in spread " + i);
            if (intoNormal)
                normal++;
            else
                empty++;
        }
        // An even choice averages 30 of 60. The range of 15 to 45 allows for chance but fails if
        // one kind of target is clearly favoured.
        Assert.InRange(normal, 15, 45);
        Assert.InRange(empty, 15, 45);
    }
}
