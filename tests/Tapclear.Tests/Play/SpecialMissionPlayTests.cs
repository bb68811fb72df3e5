using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>Special tiles counted for their missions through the real level, on the session and on the counters.</summary>
public class SpecialMissionPlayTests
{
    private const int Box = 500, Bubble = 400, Cage = 1200, Rocket = 100;

    private static ObjectTile Put(GameMap map, int x, int y, int key, int layer = GameValue.Map_LayerTile) =>
        map.CreateTile(x, y, layer, CSVManager.Inst.GetTileInfo(key)!)!;

    /// <summary>Every used cell gets a plain tile of a green and red checkerboard (no group), and nothing above it.</summary>
    private static void Plain(GameMap map)
    {
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                for (int l = GameValue.Map_LayerMax - 1; l > GameValue.Map_LayerTile; l--)
                    map.GetTileAtLayer(x, y, l)?.ReturnObject();
                Put(map, x, y, (x + y) % 2 == 0 ? 2 : 5);
            }
        }
    }

    private static void TapCell(LevelRig rig, int x, int y) => rig.Tap(StageRig.ToPixel(rig.Slot.gameMap!.GetWorldPosition(x, y)));

    [Fact]
    public void TapsAndARocketBesideBoxesBubblesAndCagesCountEachPieceOnce()
    {
        using var rig = GameRig.Level();
        List<MissionInfo> missions = CSVManager.Inst.GetLevelInfo(21)!.missionInfo;
        missions.Clear();
        foreach (int type in new[] { 111, 110, 118 })
            missions.Add(new MissionInfo { missionType = type, leftCount = 50 });
        rig.EnterLevel(21);
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        for (int x = 1; x <= 3; x++)
            Put(map, x, 2, 1);                 // a blue group in row 2
        Put(map, 4, 2, Box);                   // beside it
        Put(map, 2, 2, Bubble, 2);             // over one of its tiles
        Put(map, 1, 3, Cage, 2);               // below it, over a plain tile
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        TapCell(rig, 1, 2);
        Assert.True(rig.WaitBoardReady());
        Assert.Equal([49, 49, 49], rig.Slot.mission.Select(m => m.leftCount));
        Assert.Equal([49, 49, 49], rig.Game.missionItem.Take(3).Select(i => i.count));

        Plain(map);
        Put(map, 4, 7, Rocket);
        Put(map, 6, 7, Box);
        Put(map, 2, 7, Bubble, 2);
        Put(map, 7, 7, Cage, 2);
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        map.UpdateBoosterMatchEnable();
        TapCell(rig, 4, 7);
        Assert.True(rig.WaitBoardReady());
        Assert.Equal([48, 48, 48], rig.Slot.mission.Select(m => m.leftCount));
        Assert.Equal([48, 48, 48], rig.Game.missionItem.Take(3).Select(i => i.count));
        // The level rig carries no sound files, so the sound manager names each sound it was asked for: the
        // pieces' sounds went through the game's own sound service.
        const string Missing = "[CSVSoundInfo] Invalid AudioClip:";
        foreach (string sound in new[] { "Sound/Sfx/BoxDestroy", "Sound/Sfx/CageDestroy", "Sound/Sfx/BubbleDestroy" })
            Assert.Contains(rig.Log.Errors, e => e.StartsWith(Missing + sound, StringComparison.Ordinal));
        string[] board = ["[GameMap", "[GameSlot", "[GameStage", "[MissionItem", "[Object", "[EffectManager"];
        List<string> errors = rig.Log.Errors.Where(e => board.Any(b => e.StartsWith(b, StringComparison.Ordinal))).ToList();
        Assert.False(errors.Count > 0, string.Join("\n", errors.Take(4)));
    }
}
