/*
 * Drives single obstacle scenarios on level 21 and checks the board once it is still. A test
 * enters the level with its own missions, paints a board without groups, puts obstacles and a
 * matching group at known cells, then taps a cell by its pixel and steps the host until the turn
 * is over. Tiles put by hand are followed by UpdatePreviewBoosterIconAndCheckShuffle before the
 * tap, so the map takes them into account. The tests end in AssertBoardSound, which looks at the
 * whole map and not just at the tiles under test.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>Spring dolls, ice walls, grouping tiles and present boxes through the real level stage and real taps.</summary>
public class GatherPlayTests
{
    internal const int RedRight4 = 2283, IceBlue10 = 3000, Halloween = 2000, WaterGunLeft = 2100, Dynamite = 3400;

    /// <summary>
    /// Both lookups are forgiven with "!", so the key must be in the tile table and the cell must
    /// accept a tile. The layer defaults to the tile layer; covers above it need an explicit layer.
    /// </summary>
    internal static ObjectTile Put(GameMap map, int x, int y, int key, int layer = GameValue.Map_LayerTile) =>
        map.CreateTile(x, y, layer, CSVManager.Inst.GetTileInfo(key)!)!;

    /// <summary>Every used cell gets a plain tile of a green and purple checkerboard (no group), and nothing above it.</summary>
    internal static void Plain(GameMap map)
    {
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                // Goes from the top layer down and stops just above the tile layer, whose tile is
                // replaced by the Put below.
                for (int l = GameValue.Map_LayerMax - 1; l > GameValue.Map_LayerTile; l--)
                    map.GetTileAtLayer(x, y, l)?.ReturnObject();
                // Neighbours differ by one in x + y, so they never share a key: (3,4) sums to 7
                // and gets 4, (4,4) sums to 8 and gets 2. Keys 1, 5 and 6 stay free for the groups
                // that the tests tap.
                Put(map, x, y, (x + y) % 2 == 0 ? 2 : 4);
            }
        }
    }

    /// <summary>
    /// Goes from cell to world position to pixel, so the tap passes through the input path rather
    /// than calling the tile directly.
    /// </summary>
    internal static void TapCell(LevelRig rig, int x, int y) => rig.Tap(StageRig.ToPixel(rig.Slot.gameMap!.GetWorldPosition(x, y)));

    /// <summary>
    /// The missions keep the order of the arguments, so mission[0] of the slot is the first pair
    /// given. The list must be rewritten before EnterLevel, because the stage takes its missions
    /// from it on entering. The caller owns the returned rig and disposes it.
    /// </summary>
    internal static LevelRig Enter(params (int type, int left)[] missions)
    {
        var rig = GameRig.Level();
        List<MissionInfo> list = CSVManager.Inst.GetLevelInfo(21)!.missionInfo;
        list.Clear();
        foreach ((int type, int left) in missions)
            list.Add(new MissionInfo { missionType = type, leftCount = left });
        rig.EnterLevel(21);
        return rig;
    }

    /// <summary>
    /// The board's invariants once it is still: every active used cell holds a target tile, every tile is on,
    /// not dying, linked into exactly the cells of its block, no effect or event is left on, no cell is locked,
    /// and the board logged no error.
    /// </summary>
    internal static void AssertBoardSound(LevelRig rig)
    {
        GameMap map = rig.Slot.gameMap!;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                // Only cells whose frame is on must hold a tile; a missing or switched-off frame
                // may be empty.
                ObjectFrame? f = map.GetTargetFrame(x, y);
                if (f != null && f.isObjectOn)
                    Assert.True(map.GetTargetTile(x, y) != null, $"cell ({x},{y}) is empty");
                Assert.False(map.IsTileLocked(x, y), $"cell ({x},{y}) is locked");
                for (int l = 1; l < GameValue.Map_LayerMax; l++)
                {
                    ObjectTile? t = map.GetTileAtLayer(x, y, l);
                    if (t == null)
                        continue;
                    Assert.True(t.isObjectOn, $"({x},{y}) layer {l} holds a pooled tile");
                    Assert.False(t.isDestroying, $"({x},{y}) layer {l} is still dying");
                    Assert.Equal(l, t.layerIdx);
                    // A tile larger than one cell is found from each cell it covers, so the offset
                    // from its pos must lie within its size. A 2 by 2 tile at (3,4) may be linked
                    // from columns 3 to 4 and rows 4 to 5 only.
                    Assert.InRange(x - t.pos.x, 0, t.sizeX - 1);
                    Assert.InRange(y - t.pos.y, 0, t.sizeY - 1);
                }
            }
        }
        // The lists may still hold objects that were switched off, so the check is on isObjectOn
        // and not on the lists being empty.
        Assert.DoesNotContain(map.effectList, e => e.isObjectOn);
        Assert.DoesNotContain(map.listEventObject, e => e.isObjectOn);
        // Only log lines that start with one of these tags count, so errors from other parts of
        // the game do not fail a board test. Some tags occur with a space after the bracket, hence
        // both spellings.
        string[] board = ["[GameMap", "[GameSlot", "[GameStage", "[MissionItem", "[Object", "[EffectManager", "[ Object", "[ GameMap", "[UI", "[Atlas"];
        List<string> errors = rig.Log.Errors.Where(e => board.Any(b => e.StartsWith(b, StringComparison.Ordinal))).ToList();
        Assert.False(errors.Count > 0, string.Join("\n", errors.Take(4)));
    }

    /// <summary>
    /// Lays the doll's row out from left to right: doll at x0, gun at x0 + 2, wall at x0 + 3 and x0
    /// + 4, frames at x0 + 5 and x0 + 6. The doll's flight therefore meets the gun and the wall,
    /// which must survive, before the frames, which must not.
    /// </summary>
    [Fact]
    public void ADollFiresAcrossAWaterGunAnIceWallAndAHalloweenGroupAndTheBoardStaysSound()
    {
        using LevelRig rig = Enter((1, 50));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        var doll = (ObjectTileSpecialSpringDoll)Put(map, map.tileLineX[0], 4, RedRight4);
        int x0 = doll.pos.x;
        ObjectTile gun = Put(map, x0 + 2, 4, WaterGunLeft);
        var wall = new List<ObjectTile>();
        foreach ((int dx, int dy) in new[] { (3, 3), (4, 3), (3, 4), (4, 4) })
            wall.Add(Put(map, x0 + dx, dy, IceBlue10));
        ObjectTile frameA = Put(map, x0 + 5, 4, Halloween);
        ObjectTile frameB = Put(map, x0 + 6, 4, Halloween);
        Put(map, x0, 7, 5);
        Put(map, x0 + 1, 7, 5);                              // a red pair to tap
        map.SetListWaitTile();
        map.UpdatePreviewBoosterIconAndCheckShuffle();
        for (int i = 0; i < 3; i++)
            doll.EndEvent(null!, []);                        // one charge short

        // The first turn builds the wall and the frame group; the pair's first tile sends the last charge.
        TapCell(rig, x0, 7);
        Assert.True(rig.WaitBoardReady());
        // The jump comes after the tap's own turn, so it is awaited separately, and the board must
        // then settle a second time.
        Assert.True(rig.Host.RunUntil(() => !doll.isObjectOn, 5f), "the doll never jumped");
        Assert.True(rig.WaitBoardReady());

        Assert.True(gun.isObjectOn && gun.pos == new Vector2Int(x0 + 2, 4), "the working water gun was swept");
        Assert.All(wall, w => Assert.True(w.isObjectOn && w.csv?.key == IceBlue10, "an ice wall cell was swept"));
        // The first offset, (3,3), is the upper left cell of the block, and that cell becomes the
        // main one holding the list of all four cells. A duration still at 10 shows that neither
        // the red tap nor the doll melted the wall.
        var main = (ObjectTileSpecialIceWall)wall[0];
        Assert.True(main.isGroupMainTile);
        Assert.Equal(4, main.listGroupTile.Count);
        Assert.Equal(10, main.duration);
        // A tile object can be pooled and used again elsewhere, so being on proves nothing alone.
        // The frame counts as still there only if the same object is on, has the same key and
        // stands in its old cell.
        Assert.False(frameA.isObjectOn && frameA.csv?.key == Halloween && frameA.pos == new Vector2Int(x0 + 5, 4));
        Assert.False(frameB.isObjectOn && frameB.csv?.key == Halloween && frameB.pos == new Vector2Int(x0 + 6, 4));
        AssertBoardSound(rig);
    }

    /// <summary>
    /// The wall fills the last two rows at the left while the taps are made at the top right, so
    /// only charges can reach it. The label reads 10 after turn 0 and 7 after turn 1; at three a
    /// turn it goes on to 4 and 1 and breaks in the fifth turn, within the limit of eight.
    /// </summary>
    [Fact]
    public void BlueTapsMeltABlueWallThroughItsMainCellUntilItBreaksAndLeaves()
    {
        using LevelRig rig = Enter((1, 60));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        int x0 = map.tileLineX[0], y0 = map.tileLineY[^1] - 1;
        var wall = new List<ObjectTile>();
        foreach ((int dx, int dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
            wall.Add(Put(map, x0 + dx, y0 + dy, IceBlue10));
        var main = (ObjectTileSpecialIceWall)wall[0];
        int points = 0;
        for (int turn = 0; turn < 8 && main.isObjectOn && main.csv?.key == IceBlue10; turn++)
        {
            // A blue column of three at the right, tapped: three charges a turn once the block is built.
            int x = map.tileLineX[^1];
            for (int y = 0; y < 3; y++)
                Put(map, x, map.tileLineY[0] + y, 1);
            map.UpdatePreviewBoosterIconAndCheckShuffle();
            TapCell(rig, x, map.tileLineY[0]);
            Assert.True(rig.WaitBoardReady());
            // Charges can still be flying when the board reports ready, and the label is right
            // only after they land. The second wait covers what their landing sets off.
            rig.Host.RunUntil(() => !rig.Slot.gameMap!.isPlayingTurn && NoChargeInFlight(rig), 5f);
            Assert.True(rig.WaitBoardReady());
            if (turn == 0)
            {
                // The block is built at the end of its first turn: that turn's charges found no main cell.
                Assert.True(main.isGroupMainTile);
                Assert.Equal("10", main.m_goDuration!.text);
            }
            else if (turn == 1)
            {
                Assert.Equal("7", main.m_goDuration!.text);
                // Points are taken after the first melting turn, so the 500 checked at the end
                // must come from the later turns.
                points = rig.Slot.gamePoint;
            }
        }
        Assert.All(wall, w => Assert.False(w.isObjectOn && w.csv?.key == IceBlue10 && w.pos.y >= y0));
        Assert.True(rig.Slot.gamePoint >= points + 500);
        AssertBoardSound(rig);
    }

    /// <summary>
    /// The blue pair lies over both frames, while the upright pair stands over the middle stick
    /// alone; the outer sticks must still go. Both pairs are put anew each turn, because the
    /// falling tiles of the turn before have changed those cells.
    /// </summary>
    [Fact]
    public void TapsBesideFramesAndSticksCountEveryFrameHitAndSetTheSticksOff()
    {
        using LevelRig rig = Enter((133, 4), (1, 60));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        int bottom = map.tileLineY[^1], x0 = map.tileLineX[0];
        ObjectTile frameA = Put(map, x0, bottom, Halloween);
        ObjectTile frameB = Put(map, x0 + 1, bottom, Halloween);
        var sticks = new List<ObjectTile> { Put(map, x0 + 4, bottom, Dynamite), Put(map, x0 + 5, bottom, Dynamite), Put(map, x0 + 6, bottom, Dynamite) };
        // The sticks were put down after the level was entered, so the map's dynamite list is set
        // up again here.
        map.InitDynamiteList();
        for (int turn = 0; turn < 4; turn++)
        {
            // A blue pair over the frames and one over the middle stick.
            Put(map, x0, bottom - 1, 1);
            Put(map, x0 + 1, bottom - 1, 1);
            Put(map, x0 + 5, bottom - 1, 6);
            Put(map, x0 + 5, bottom - 2, 6);
            map.UpdatePreviewBoosterIconAndCheckShuffle();
            TapCell(rig, x0, bottom - 1);
            Assert.True(rig.WaitBoardReady());
            TapCell(rig, x0 + 5, bottom - 1);
            Assert.True(rig.WaitBoardReady());
        }
        Assert.Equal(0, rig.Slot.mission[0].leftCount);
        // The slot's count and the one shown by the mission item are separate values, and both
        // must reach zero.
        Assert.Equal(0, rig.Game.missionItem[0].count);
        Assert.False(frameA.isObjectOn && frameA.csv?.key == Halloween && frameA.pos.y == bottom);
        Assert.False(frameB.isObjectOn && frameB.csv?.key == Halloween && frameB.pos.y == bottom);
        Assert.All(sticks, s => Assert.False(s.isObjectOn && s.csv?.key == Dynamite));
        Assert.Equal(-1, map.dynamiteBurnSoundKey);
        AssertBoardSound(rig);
    }

    /// <summary>
    /// The pair lies to the right of the box and the tapped cell touches it, so each of the three
    /// turns hits the box from the side. The mission asks for one, and a booster with key 102 must
    /// be on the board at the end.
    /// </summary>
    [Fact]
    public void TapsBesideAPresentBoxOpenItIntoItsBoosterAndTheMissionCountsIt()
    {
        using LevelRig rig = Enter((139, 1), (1, 60));
        GameMap map = rig.Slot.gameMap!;
        Plain(map);
        int bottom = map.tileLineY[^1], x0 = map.tileLineX[0] + 2;
        ObjectTile box = Put(map, x0, bottom, 2906);
        for (int turn = 0; turn < 3; turn++)
        {
            Put(map, x0 + 1, bottom, 1);
            Put(map, x0 + 2, bottom, 1);
            map.UpdatePreviewBoosterIconAndCheckShuffle();
            TapCell(rig, x0 + 1, bottom);
            Assert.True(rig.WaitBoardReady());
        }
        Assert.Equal(0, rig.Slot.mission[0].leftCount);
        Assert.Contains(map.GetTargetTileList(GameValue.TileType.Booster), b => b.csv?.key == 102);
        Assert.False(box.isObjectOn && box.csv?.key == 2906);
        AssertBoardSound(rig);
    }

    /// <summary>
    /// Looks under the event parent for charges that are on; those returned to the pool do not
    /// count as flying.
    /// </summary>
    private static bool NoChargeInFlight(LevelRig rig) =>
        !rig.Slot.GetEventParent()!.SceneObject.GetComponentsInChildren<ObjectEventTileCharge>(false).Any(c => c.isObjectOn);
}
