/*
 * Checks tiles that make other tiles, by counting what one tap leaves on the board. A test enters
 * level 21 with its own missions, paints a board without groups, puts a generator beside a blue
 * group and taps that group by its pixel. After the board is ready it counts the new tiles by key
 * and compares the mission counts, which rise when a generator adds tiles that a mission wants.
 * The closing check reads the error log, as a broken link can be logged without changing a count.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>Slime, flower seed and jelly through the real level stage and real taps.</summary>
public class GeneratorPlayTests
{
    private const int Slime = 2400, Jelly = 800, Box = 500;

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
                // Cells side by side differ in the parity of x + y and so in key. Key 1 is in
                // neither half, so a blue group has just the tiles the test puts there, until
                // refills fall.
                Put(map, x, y, (x + y) % 2 == 0 ? 2 : 5);
            }
        }
    }

    private static void TapCell(LevelRig rig, int x, int y) => rig.Tap(StageRig.ToPixel(rig.Slot.gameMap!.GetWorldPosition(x, y)));

    /// <summary>
    /// Replaces the missions of level 21 before entering it, so that the slot and the mission items
    /// start from them in argument order. The caller disposes the rig.
    /// </summary>
    private static LevelRig Enter(params (int type, int left)[] missions)
    {
        var rig = GameRig.Level();
        List<MissionInfo> list = CSVManager.Inst.GetLevelInfo(21)!.missionInfo;
        list.Clear();
        foreach ((int type, int left) in missions)
            list.Add(new MissionInfo { missionType = type, leftCount = left });
        rig.EnterLevel(21);
        return rig;
    }

    private static void NoBoardErrors(LevelRig rig)
    {
        // Matches the start of a line only, so errors logged by other parts of the game are
        // ignored; at most four are shown on failure.
        string[] board = ["[GameMap", "[GameSlot", "[GameStage", "[MissionItem", "[Object", "[EffectManager", "[ CoJelly", "[ GameMap"];
        List<string> errors = rig.Log.Errors.Where(e => board.Any(b => e.StartsWith(b, StringComparison.Ordinal))).ToList();
        Assert.False(errors.Count > 0, string.Join("\n", errors.Take(4)));
    }

    /// <summary>
    /// The slime at (4,7) is touched by the last blue tile at (3,7). Bubbles are expected on layer
    /// 2 over the 3 by 3 block around the slime, its own cell included.
    /// </summary>
    [Fact]
    public void ATapBesideASlimeGrowsBubblesAroundItAndTheBubbleMissionTakesThem()
    {
        using LevelRig rig = Enter((110, 3), (134, 5));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        for (int x = 1; x <= 3; x++)
            Put(map, x, 7, 1);                 // a blue group in row 7
        Put(map, 4, 7, Slime);                 // beside it
        Put(map, 5, 6, Box);                   // a box on the tile layer takes a bubble too
        Put(map, 5, 8, 1200, 2);               // a caged cell of its block: skipped
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        TapCell(rig, 1, 7);
        Assert.True(rig.WaitBoardReady());
        // Its block is rows 6..8 by columns 3..5, less the caged cell: 8 bubbles (row 8 lies in the used area).
        int bubbles = 0;
        for (int y = 6; y <= 8; y++)
        {
            for (int x = 3; x <= 5; x++)
            {
                if (map.GetTileAtLayer(x, y, 2)?.csv?.key == 400)
                    bubbles++;
            }
        }
        Assert.Equal(8, bubbles);
        // Each new bubble adds to what is left of its mission, so 3 becomes 11, while the other
        // mission drops by one, from 5 to 4.
        Assert.Equal(3 + 8, rig.Slot.mission[0].leftCount);
        Assert.Equal(4, rig.Slot.mission[1].leftCount);
        Assert.Equal(rig.Slot.mission.Select(m => m.leftCount), rig.Game.missionItem.Take(2).Select(i => i.count));
        Assert.DoesNotContain(map.listEventObject, e => e.isObjectOn);
        NoBoardErrors(rig);
    }

    /// <summary>
    /// The first tap is in row 7, far from the jelly at (4,2), so no jelly dies and one grows into
    /// a cell directly above, below or beside it. The mission rises with it from 5 to 6.
    /// </summary>
    [Fact]
    public void TheJellyGrowsOncePerTurnAndNotInATurnThatDestroysOne()
    {
        using LevelRig rig = Enter((114, 5));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        Put(map, 4, 2, Jelly);
        for (int x = 1; x <= 3; x++)
            Put(map, x, 7, 1);
        map.SetListWaitTile();
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        TapCell(rig, 1, 7);
        Assert.True(rig.WaitBoardReady());
        List<ObjectTile> jellies = map.GetTargetTileList(Jelly);
        Assert.Equal(2, jellies.Count);
        Assert.Contains(jellies, j => Math.Abs(j.pos.x - 4) + Math.Abs(j.pos.y - 2) == 1);
        Assert.Equal(6, rig.Slot.mission[0].leftCount);
        Assert.Equal(6, rig.Game.missionItem[0].count);

        // A re-check after a late change does not grow it again in the same turn.
        map.UpdateStateObject(GameValue.TileSpecialType.None);
        Assert.True(rig.WaitBoardReady());
        Assert.Equal(2, map.GetTargetTileList(Jelly).Count);

        // A turn that destroys a jelly does not grow one.
        ObjectTile target = jellies.First(j => j.pos != new Vector2Int(4, 2));
        Put(map, target.pos.x + (target.pos.x < 8 ? 1 : -1), target.pos.y, 1);
        Put(map, target.pos.x + (target.pos.x < 8 ? 2 : -2), target.pos.y, 1);
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        TapCell(rig, target.pos.x + (target.pos.x < 8 ? 1 : -1), target.pos.y);
        Assert.True(rig.WaitBoardReady());
        // Two jellies less the destroyed one leave one; growth in the same turn would have made it
        // two again.
        Assert.Single(map.GetTargetTileList(Jelly));
        NoBoardErrors(rig);
    }

    /// <summary>
    /// One tap on the pair at (3,7) and (4,7) touches the gun at (2,7) and the machine at (5,7)
    /// once each, so each may leave exactly one tile behind.
    /// </summary>
    [Fact]
    public void ATapBesideAWaterGunAndACageMachineLeavesOneBalloonAndOneCageOnALinkedBoard()
    {
        using LevelRig rig = Enter((111, 5));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        Put(map, 3, 7, 1);
        Put(map, 4, 7, 1);                     // a blue pair
        Put(map, 2, 7, 2100);                  // a water gun to its left
        Put(map, 5, 7, 3200);                  // a cage machine to its right
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        TapCell(rig, 3, 7);
        Assert.True(rig.WaitBoardReady());
        Assert.DoesNotContain(map.listEventObject, e => e.isObjectOn);
        int balloons = 0, cages = 0;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                for (int l = 1; l < GameValue.Map_LayerMax; l++)
                {
                    ObjectTile? t = map.GetTileAtLayer(x, y, l);
                    // A tile covering several cells is found in each of them; counting it only at
                    // its main cell keeps the totals right.
                    if (t == null || !t.isMainTile(x, y))
                        continue;
                    Assert.True(t.isObjectOn);
                    Assert.Equal(l, t.layerIdx);
                    if (t.csv?.key == 200)
                        balloons++;
                    if (t.csv?.key == 1200)
                        cages++;
                }
            }
        }
        Assert.Equal((1, 1), (balloons, cages));
        // Searches the whole line for LinkTile, whatever tag it starts with, which the prefix
        // check below would not catch.
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("LinkTile", StringComparison.Ordinal));
        NoBoardErrors(rig);
    }
}
