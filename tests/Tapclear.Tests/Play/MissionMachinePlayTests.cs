using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>The sea anemone and the magic rabbit through the real level stage and real taps.</summary>
public class MissionMachinePlayTests
{
    private const int Anemone = 600, Rabbit = 2700, ClownFishMission = 112, RabbitMission = 137, BlueMission = 1;

    private static ObjectTile Put(GameMap map, int x, int y, int key) =>
        map.CreateTile(x, y, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!)!;

    /// <summary>
    /// A shipped level with its machines, the machine's mission first and a blue one after it (so the level goes on
    /// once the machine's mission is met); every other cell a green or red tile in a checkerboard (no group, nothing
    /// above), and a blue pair above and one to the right of the first machine.
    /// </summary>
    private static (LevelRig Rig, ObjectTileSpecialFixed Machine) Enter(int level, int machineKey, int mission, int count)
    {
        var rig = GameRig.Level();
        List<MissionInfo> list = CSVManager.Inst.GetLevelInfo(level)!.missionInfo;
        list.Clear();
        list.Add(new MissionInfo { missionType = mission, leftCount = count });
        list.Add(new MissionInfo { missionType = BlueMission, leftCount = 40 });
        rig.EnterLevel(level);
        GameMap map = rig.Slot.gameMap!;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                for (int l = GameValue.Map_LayerMax - 1; l > GameValue.Map_LayerTile; l--)
                    map.GetTileAtLayer(x, y, l)?.ReturnObject();
                if (map.GetTargetTile(x, y) is not ObjectTileSpecialFixed)
                    Put(map, x, y, (x + y) % 2 == 0 ? 2 : 5);
            }
        }
        var machine = (ObjectTileSpecialFixed)map.GetTargetTileList(machineKey).OrderBy(t => t.pos.y).ThenBy(t => t.pos.x).First();
        BluePairs(map, machine.pos);
        return (rig, machine);
    }

    private static void BluePairs(GameMap map, Vector2Int at)
    {
        Put(map, at.x, at.y - 2, 1);
        Put(map, at.x, at.y - 1, 1);
        Put(map, at.x + 1, at.y, 1);
        Put(map, at.x + 2, at.y, 1);
        map.UpdatePreviewBoosterIconAndCheckShuffle();
    }

    private static void TapCell(LevelRig rig, int x, int y) => rig.Tap(StageRig.ToPixel(rig.Slot.gameMap!.GetWorldPosition(x, y)));

    private static void NoErrors(LevelRig rig)
    {
        // The rig runs offline and without music: only the board's own lines count here.
        string[] board = ["[GameMap", "[GameSlot", "[GameStage", "[MissionItem", "[Object", "[EffectManager", "[ GameMap"];
        List<string> errors = rig.Log.Errors.Where(e => board.Any(b => e.StartsWith(b, StringComparison.Ordinal))).ToList();
        Assert.False(errors.Count > 0, string.Join("\n", errors.Take(4)));
    }

    [Fact]
    public void AnAnemoneSendsOneFishPerHitAndOnceItsMissionIsMetStaysOnTheBoardEmpty()
    {
        (LevelRig rig, ObjectTileSpecialFixed machine) = Enter(41, Anemone, ClownFishMission, 2);
        using LevelRig _ = rig;
        var anemone = (ObjectTileSpecialSeaAnemone)machine;
        GameMap map = rig.Slot.gameMap!;
        MissionItem item = rig.Game.missionItem[0];
        var fishSprite = anemone.m_goCreateClownFishTweenScaleG2!.SceneObject.Transform;
        // Its fish peeks out from the start.
        Assert.Equal(System.Numerics.Vector3.One, fishSprite.Parent!.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, fishSprite.LocalScale);

        TapCell(rig, machine.pos.x, machine.pos.y - 1);
        // Counted at once; the counter waits for the fish, which flies the template's sprite.
        Assert.Equal(1, rig.Slot.mission[0].leftCount);
        ObjectEventMissionClownFish fish = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionClownFish>());
        Assert.Equal("ingame_icon_s_clownfish", fish.m_goIcon!.spriteName);
        Assert.Equal(2, item.count);
        Assert.True(rig.WaitBoardReady());
        Assert.True(rig.Host.RunUntil(() => !fish.isObjectOn, 3f));
        Assert.Equal(1, item.count);
        Assert.True(anemone.IsEnableDamage());

        BluePairs(map, anemone.pos);
        TapCell(rig, machine.pos.x + 1, machine.pos.y);
        Assert.True(rig.WaitBoardReady());
        Assert.True(rig.Host.RunUntil(() => rig.Game.GetListObjectEvent<ObjectEventMissionClownFish>().All(f => !f.isObjectOn), 3f));
        Assert.Equal((0, 0), (rig.Slot.mission[0].leftCount, item.count));
        // Switched off at the end of the turn: it stays, its own fish shrinks away, and further hits do nothing.
        Assert.False(anemone.IsEnableDamage());
        Assert.Same(anemone, map.GetTargetTile(machine.pos.x, machine.pos.y));
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, fishSprite.LocalScale);
        BluePairs(map, anemone.pos);
        TapCell(rig, machine.pos.x, machine.pos.y - 1);
        Assert.True(rig.WaitBoardReady());
        Assert.Same(anemone, map.GetTargetTile(machine.pos.x, machine.pos.y));
        Assert.Equal(0, rig.Slot.mission[0].leftCount);
        Assert.False(rig.Slot.isGameEnd);
        NoErrors(rig);
    }

    [Fact]
    public void ARabbitJumpsToTheCounterAtEachHitAndVanishesFromTheBoardOnceItsMissionIsMet()
    {
        (LevelRig rig, ObjectTileSpecialFixed machine) = Enter(43, Rabbit, RabbitMission, 1);
        using LevelRig _ = rig;
        var rabbit = (ObjectTileSpecialMagicRabbit)machine;
        GameMap map = rig.Slot.gameMap!;
        Assert.Equal("ingame_icon_s_magicrabbit01", rabbit.currSpriteName);

        TapCell(rig, machine.pos.x, machine.pos.y - 1);
        ObjectEventMissionMagicRabbit flight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionMagicRabbit>());
        Assert.Equal("ingame_icon_s_magicrabbit01", flight.m_goIcon!.spriteName);
        Assert.Equal(0, rig.Slot.mission[0].leftCount);
        Assert.True(rig.WaitBoardReady());
        Assert.True(rig.Host.RunUntil(() => !flight.isObjectOn, 3f));
        Assert.Equal(0, rig.Game.missionItem[0].count);
        // The mission is met: the rabbit has left, and its cell was filled again.
        Assert.False(rabbit.isObjectOn);
        Assert.DoesNotContain(map.GetTargetTileList(Rabbit), t => t.isObjectOn);
        Assert.NotNull(map.GetTargetTile(machine.pos.x, machine.pos.y));
        Assert.True(map.IsEnableInput());
        Assert.False(rig.Slot.isGameEnd);
        NoErrors(rig);
    }
}
