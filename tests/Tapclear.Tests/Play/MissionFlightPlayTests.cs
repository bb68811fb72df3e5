using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine.UI;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

/// <summary>Creature and figure flights through the real level: the counters and the session agree once they land.</summary>
public class MissionFlightPlayTests
{
    /// <summary>What a collected creature does: the session counts it at once, its flight lands on the counter later.</summary>
    private static ObjectEventMissionElastic Collect(LevelRig rig, CSVObjectEventInfo.Type type, int mission, int x, int y)
    {
        GameStage game = rig.Game;
        rig.Slot.mission[mission].leftCount--;
        CSVObjectEventInfo row = CSVManager.Inst.GetEventInfo((int)type)!;
        var flight = (ObjectEventMissionElastic)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event, row, game.GetEventParent())!;
        MissionItem item = game.missionItem[mission];
        var from = rig.Slot.gameMap!.GetWorldPosition(x, y);
        if (flight is ObjectEventMissionTumbo tumbo)
            tumbo.Init(0, from, item.Transform.Position, item, rig.Slot.gameMap);
        else
            flight.Init("ingame_icon_n_blue", from, item.Transform.Position, item, rig.Slot.gameMap);
        game.AddObjectEvent(flight);
        return flight;
    }

    [Fact]
    public void CountersShowTheFlightsStillInTheAirAndEqualTheSessionOnceTheyLand()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        MissionItem item = rig.Game.missionItem[0];
        int start = rig.Slot.mission[0].leftCount;
        Assert.Equal(start, item.count);

        var flights = new List<ObjectEventMissionElastic>
        {
            Collect(rig, CSVObjectEventInfo.Type.MissionArrowHermitCrab, 0, 1, 1),
            Collect(rig, CSVObjectEventInfo.Type.MissionArrowTumbo, 0, 3, 6),
            Collect(rig, CSVObjectEventInfo.Type.MissionArrowJellyfish, 0, 5, 2),
        };
        // They draw over the board and the head-up display they fly to.
        int over = Math.Max(rig.Slot.SceneObject.GetComponent<UIPanel>()!.depth, item.SceneObject.GetComponentInParent<UIPanel>()!.depth);
        Assert.All(flights, f => Assert.True(f.SceneObject.GetComponent<UIPanel>()!.depth > over));
        rig.StepSeconds(0.3f);
        Assert.Equal(3, item.flyingCount);
        // A count change without a flight (a generator, a slime) refreshes the counters while these fly.
        rig.Game.UpdateMissionInfo();
        Assert.Equal(start, item.count);
        Assert.True(rig.Host.RunUntil(() => flights.All(f => !f.isObjectOn), 3f));
        Assert.Equal(start - 3, rig.Slot.mission[0].leftCount);
        Assert.Equal(start - 3, item.count);
        Assert.Equal(0, item.flyingCount);
        rig.Game.UpdateMissionInfo();
        Assert.Equal(start - 3, item.count);
    }

    [Fact]
    public void AFlightGivenBackBeforeItLandsNoLongerCountsAsOnItsWay()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        MissionItem item = rig.Game.missionItem[0];
        int start = rig.Slot.mission[0].leftCount;
        ObjectEventMissionElastic flight = Collect(rig, CSVObjectEventInfo.Type.MissionArrowMole, 0, 2, 2);
        rig.StepSeconds(0.2f);
        flight.ReturnObject();
        Assert.Equal(0, item.flyingCount);
        rig.Game.UpdateMissionInfo();
        Assert.Equal(start - 1, item.count);
        rig.StepSeconds(2f);
        Assert.Equal(start - 1, item.count);
    }
}
