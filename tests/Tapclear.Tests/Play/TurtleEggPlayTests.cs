/*
 * Puts one turtle egg on a cleared cell of level 21, damages it directly instead of tapping, and
 * follows the count from the session to the counter. The session's leftCount drops at the last
 * hit, while the counter item keeps its old number until the flight object has ended.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>A turtle egg cracking through the real level and sending its hatchling to the counter.</summary>
public class TurtleEggPlayTests
{
    private const int TurtleEgg = 2600, TurtleEggMission = 136;

    [Fact]
    public void EggCracksInStagesAndItsLastHitSendsAFlightThatLandsOnTheCounter()
    {
        using var rig = GameRig.Level();
        // The mission list is replaced before EnterLevel so that the level starts with this
        // mission alone. With 5 to collect, one egg leaves 4 and the mission stays open.
        List<MissionInfo> missions = CSVManager.Inst.GetLevelInfo(21)!.missionInfo;
        missions.Clear();
        missions.Add(new MissionInfo { missionType = TurtleEggMission, leftCount = 5 });
        rig.EnterLevel(21);
        GameMap map = rig.Slot.gameMap!;
        for (int l = GameValue.Map_LayerMax - 1; l >= GameValue.Map_LayerTile; l--)
            map.GetTileAtLayer(4, 4, l)?.ReturnObject();
        var egg = (ObjectTileSpecialTurtleEgg)map.CreateTile(4, 4, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(TurtleEgg)!)!;
        MissionItem item = rig.Game.missionItem[0];

        var looks = new List<string> { egg.currSpriteName };
        for (int hit = 1; hit <= 3; hit++)
        {
            // Each round uses its own last argument (101, 102, 103), and the repeated call with
            // the same number must not crack the egg again. Six calls therefore count as three
            // hits.
            egg.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 100 + hit);
            egg.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 100 + hit);   // same explosion
            if (hit < 3)
                looks.Add(egg.currSpriteName);
        }
        Assert.Equal(["ingame_icon_s_turtleegg00", "ingame_icon_s_turtleegg01", "ingame_icon_s_turtleegg02"], looks);

        // Counted by the session at once; the counter waits for the hatchling.
        Assert.Equal(4, rig.Slot.mission[0].leftCount);
        ObjectEventMissionTurtleEgg flight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionTurtleEgg>());
        Assert.Equal(1, item.flyingCount);
        Assert.Equal(5, item.count);
        // A refresh during the flight must not pull the session's 4 into the counter early.
        rig.Game.UpdateMissionInfo();
        Assert.Equal(5, item.count);
        Assert.True(rig.Host.RunUntil(() => !flight.isObjectOn, 3f));
        Assert.Equal(4, item.count);
        Assert.Equal(0, item.flyingCount);
    }
}
