/*
 * Plays the whole win bonus on level 1, from the winning tap to the last rocket. The tap completes
 * the only open mission and uses a move, then SetPlayEnd turns the remaining moves into arrows and
 * rockets while the test watches the board each frame until the slot reports the bonus finished.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Effects;

public class WinBonusTests
{
    [Fact]
    public void WinningTapLeavesMovesThatFlyAsArrowsBecomeRocketsAndFireForPoints()
    {
        using var h = GameRig.Board(start: false);
        var stage = new FakeStage { Slot = h.Slot };
        h.Slot.Init(CSVManager.Inst.GetLevelInfo(1)!, stage);
        h.Slot.PlayGameStart();
        Assert.True(h.Play.RunUntilIdle());
        h.Paint("bb");
        // Every goal is closed first, then a single blue is reopened, so one tap on the blue group
        // wins.
        foreach (MissionInfo m in h.Slot.mission)
            m.leftCount = 0;
        Assert.Equal((int)CSVMissionInfo.Type.Normal_Blue, h.Slot.mission[0].missionType);
        h.Slot.mission[0].leftCount = 1;
        h.Slot.CheckMissionClear();
        // The tap costs one move, so 6 becomes the 5 that the bonus spends.
        h.Slot.leftMoves = 6;
        Assert.True(h.Play.Tap(new Vector2Int(1, 1)));
        Assert.True(h.Play.RunUntilIdle());
        Assert.True(h.Slot.isMissionSuccess);
        Assert.Equal(5, h.Slot.leftMoves);

        int points = h.Slot.gamePoint;
        var rocketEffects = new HashSet<ObjectEffect>();
        var rockets = new HashSet<ObjectTile>();
        h.Slot.SetPlayEnd();
        // The condition also collects: it runs repeatedly while the host steps, and the sets keep
        // an object seen many times as one entry.
        Assert.True(h.Host.RunUntil(() =>
        {
            foreach (ObjectTile t in h.Map.GetTargetTileList(GameValue.TileType.Booster))
                rockets.Add(t);
            foreach (ObjectEffect e in h.Map.effectList)
            {
                if (e.isObjectOn && e.csv != null && (e.csv.key == 100 || e.csv.key == 101))
                    rocketEffects.Add(e);
            }
            return !h.Slot.isPlayingLeftMove;
        }, 30f));
        Assert.Equal(5, stage.Arrows.Count);
        Assert.Equal(0, h.Slot.leftMoves);
        Assert.Equal(5, rockets.Count);
        Assert.All(rockets, r => Assert.Equal((int)GameValue.TileBoosterType.Rocket, r.csv?.tileSubType ?? 0));
        // Every rocket went off: five rocket effects, each scoring its row's points besides the arrows' own.
        Assert.True(rocketEffects.Count >= 5, "rocket effects " + rocketEffects.Count);
        int rocketPoints = CSVManager.Inst.GetEffectInfo(100)!.gamePoint;
        // A lower bound: 5 * 200 = 1000 for the arrows plus five times the rocket row's points;
        // tiles hit may add more.
        Assert.True(h.Slot.gamePoint >= points + 5 * 200 + 5 * rocketPoints, "points " + (h.Slot.gamePoint - points));
        Assert.Empty(h.Map.GetTargetTileList(GameValue.TileType.Booster));
        Assert.Empty(h.Log.Errors);
    }
}
