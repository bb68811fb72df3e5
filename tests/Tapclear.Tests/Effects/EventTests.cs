/*
 * Exercises the pooled board events from creation to return: mission reports, the flying mission
 * arrow, and the arrow that turns a leftover move into a rocket. Take draws an event from the
 * pool, its Init starts it, and stepping the headless host moves a flight along, so each test can
 * look at the board just before and just after a landing. RecordingCounter receives the mission
 * reports. The last test starts from the slot instead, whose SetPlayEnd sends out the arrows for
 * the moves that remain.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Effects;

/// <summary>A mission counter that records every report.</summary>
internal sealed class RecordingCounter : IEventEnd
{
    public readonly List<(int Key, int[] Prms)> Reports = new();
    public void EndEvent(CSVObjectEventInfo csv, int[] prms) => Reports.Add((csv.key, prms));
}

public class EventTests
{
    /// <summary>
    /// The enum's number is the key of the event's row. The cast throws if the pool hands out
    /// another class, so a wrong pair of type and class fails here and not in a later assertion.
    /// </summary>
    private static T Take<T>(BoardRig b, CSVObjectEventInfo.Type type) where T : ObjectEvent =>
        (T)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event, CSVManager.Inst.GetEventInfo((int)type), b.Slot.GetEventParent())!;

    [Theory]
    [InlineData(CSVObjectEventInfo.Type.MissionCollect, new int[0])]
    [InlineData(CSVObjectEventInfo.Type.MissionAddJelly, new[] { 1 })]
    public void ImmediateEventsReportOnceAndGoBack(CSVObjectEventInfo.Type type, int[] prms)
    {
        using var b = GameRig.StagedBoard();
        var counter = new RecordingCounter();
        ObjectEvent e = Take<ObjectEvent>(b, type);
        CSVObjectEventInfo row = CSVManager.Inst.GetEventInfo((int)type)!;
        // Read after Take, when this event is already out of the pool, so its return must raise
        // the count by exactly one.
        int free = ObjectPool.Inst!.GetFreeCount(ObjectPool.Type.Event, row);
        if (e is ObjectEventMissionCollect collect)
            collect.Init(b.Map.GetWorldPosition(2, 2), counter, b.Map);
        else
            ((ObjectEventMissionAdd)e).Init(b.Map.GetWorldPosition(2, 2), counter, b.Map);
        Assert.Single(counter.Reports);
        Assert.Equal((int)type, counter.Reports[0].Key);
        Assert.Equal(prms, counter.Reports[0].Prms);
        Assert.False(e.isObjectOn);
        Assert.Equal(free + 1, ObjectPool.Inst.GetFreeCount(ObjectPool.Type.Event, row));
    }

    [Fact]
    public void MissionArrowReportsOnLandingOnly()
    {
        using var b = GameRig.StagedBoard();
        var counter = new RecordingCounter();
        var arrow = Take<ObjectEventMissionArrow>(b, CSVObjectEventInfo.Type.MissionArrowRabbit);
        arrow.Init("mission_icon_blue", b.Map.GetWorldPosition(1, 1), b.Map.GetWorldPosition(4, -4), counter, b.Map);
        // Half the flight has passed, so a report sent at the start would already show here.
        b.Host.StepSeconds(BoardFxLooks.MissionFlightTime * 0.5f);
        Assert.Empty(counter.Reports);
        Assert.True(b.Host.RunUntil(() => !arrow.isObjectOn, 2f));
        Assert.Single(counter.Reports);
        Assert.Empty(counter.Reports[0].Prms);
    }

    [Fact]
    public void LeftMoveArrowFliesAtItsSpeedScoresAtStartAndBecomesARocket()
    {
        using var b = GameRig.StagedBoard();
        ObjectTile target = b.Map.GetTargetTile(4, 4)!;
        // Kept before Init because the landing replaces the target tile, and the rocket must take
        // over its layer.
        int layer = target.layerIdx;
        var arrow = Take<ObjectEventLeftMoveArrow>(b, CSVObjectEventInfo.Type.LeftMoveArrow);
        int points = b.Slot.gamePoint;
        arrow.Init(b.Map.GetWorldPosition(4, -5), target.Transform.Position, target, b.Map);
        // Nine cells above the target: 1026 units at 2052 units a second.
        Assert.Equal(0.5f, arrow.moveDuration, 3);
        Assert.Equal(points + 200, b.Slot.gamePoint);
        // With a flight of 0.5 seconds, 0.45 is still in the air and the further 0.1 passes the
        // landing.
        b.Host.StepSeconds(0.45f);
        Assert.Same(target, b.Map.GetTargetTile(4, 4));
        b.Host.StepSeconds(0.1f);
        ObjectTile rocket = b.Map.GetTargetTile(4, 4)!;
        Assert.Equal(GameValue.TileType.Booster, rocket.type);
        Assert.Equal(0, rocket.csv!.tileSubType);
        Assert.Equal(layer, rocket.layerIdx);
        // Same total as at the start: the landing pays nothing more.
        Assert.Equal(points + 200, b.Slot.gamePoint);
        Assert.True(arrow.isObjectOn);
        Assert.True(b.Host.RunUntil(() => !arrow.isObjectOn, 1f));
    }

    [Fact]
    public void BothRocketDirectionsAppear()
    {
        using var b = GameRig.StagedBoard();
        var keys = new HashSet<int>();
        // One arrow shows only one direction, so the keys of sixteen rounds are gathered. At equal
        // odds, one direction would be missing in about 1 of 32768 runs.
        for (int i = 0; i < 16; i++)
        {
            ObjectTile target = b.Put(2, 2, GameValue.TileColor.Blue);
            var arrow = Take<ObjectEventLeftMoveArrow>(b, CSVObjectEventInfo.Type.LeftMoveArrow);
            arrow.Init(target.Transform.Position, target.Transform.Position, target, b.Map);
            b.Host.StepSeconds(0.6f);
            keys.Add(b.Map.GetTargetTile(2, 2)!.csv!.key);
        }
        Assert.Equal(new[] { 100, 101 }, keys.OrderBy(k => k));
    }

    [Fact]
    public void WonLevelTurnsItsLeftoverMovesIntoRocketsThatFire()
    {
        using var b = GameRig.StagedBoard();
        b.Slot.mission.Clear();
        b.Slot.leftMoves = 7;
        b.Slot.CheckMissionClear();
        int points = b.Slot.gamePoint;
        var fired = new List<ObjectTile>();
        b.Slot.SetPlayEnd();
        // The limit is 480 frames. Boosters are looked up before every step because a rocket
        // leaves the board once it fires, and Contains keeps a tile seen in many frames from
        // counting twice.
        for (int f = 0; f < 60 * 8 && b.Slot.isPlayingLeftMove; f++)
        {
            foreach (ObjectTile t in b.Map.GetTargetTileList(GameValue.TileType.Booster))
            {
                if (!fired.Contains(t))
                    fired.Add(t);
            }
            b.Host.StepFrame();
        }
        Assert.Equal(7, b.Stage.Arrows.Count);
        Assert.Equal(0, b.Slot.leftMoves);
        Assert.Equal(7, fired.Count);
        // A fired tile may no longer have its row; it then counts as 0 and passes.
        Assert.All(fired, t => Assert.Equal(0, t.csv?.tileSubType ?? 0));
        // An exact total, 7 * 200 = 1400, so the rockets themselves add no points on this board.
        Assert.Equal(points + 7 * 200, b.Slot.gamePoint);
    }
}
