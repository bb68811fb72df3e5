/*
 * Tests the bonus for moves left over after a win, and the daily quest report made while a map is
 * built. Won prepares a level that is already won, with a chosen number of moves and normal tiles.
 * SetPlayEnd then starts the bonus, and RecordingStage notes the time and tile of each arrow the
 * slot asks for. Waves turns those notes into arrow counts per launch, while the score shows which
 * moves were paid in points instead.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

/// <summary>A level controller that records the move-bonus arrows it is asked for.</summary>
internal sealed class RecordingStage : IGameStage
{
    public readonly List<(float Time, ObjectTile Tile)> Arrows = new();
    public GameSlot? Slot;
    public float Flight = 0.5f;

    /// <summary>
    /// Missions are checked again at once, with no animation in between, so the slot's state is up
    /// to date as soon as the call returns.
    /// </summary>
    public void ShowMissionAni(int missionIdx, ObjectTile tile, bool minus) => Slot?.CheckMissionClear();
    public void UpdateMissionInfo() => Slot?.CheckMissionClear();

    public float ShowLeftMoveAniAndMoveDuration(ObjectTile tile)
    {
        Arrows.Add((GameClock.Time, tile));
        // The slot receives this as the arrow's travel time, in seconds.
        return Flight;
    }

    public Transform? GetEventParent() => null;
    public void AddObjectEvent(ObjectEvent objectEvent) { }
    public List<T> GetListObjectEvent<T>() where T : ObjectEvent => new();
    public void DoConsumeItem(GameValue.ConsumeIngameItemType type) { }
    public void PlayShake(int shakeType) { }
    public void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type) { }
    public void BgAnimationOnInputByUser(int leftMoves) { }
}

public class MoveBonusTests
{
    /// <summary>
    /// A negative normalsLeft keeps all normal tiles. The missions are emptied before
    /// CheckMissionClear, which takes an empty list as a win. The board is handed over undisposed,
    /// so the caller has to dispose it.
    /// </summary>
    private static (BoardRig Board, RecordingStage Stage) Won(int moves, int normalsLeft = -1)
    {
        var board = GameRig.BareBoard();
        var stage = new RecordingStage { Slot = board.Slot };
        board.Slot.Init(CSVManager.Inst.GetLevelInfo(1)!, stage);
        if (normalsLeft >= 0)
        {
            foreach (ObjectTile t in board.Map.GetTargetTileList(GameValue.TileType.Normal).Skip(normalsLeft).ToList())
                t.ReturnObject();
        }
        board.Slot.mission.Clear();
        board.Slot.leftMoves = moves;
        board.Slot.CheckMissionClear();
        return (board, stage);
    }

    /// <summary>
    /// Arrows launched within the same hundredth of a second form one wave. Groups keep the order
    /// in which they first appear, so the counts read in launch order.
    /// </summary>
    private static List<int> Waves(RecordingStage stage) =>
        stage.Arrows.GroupBy(a => MathF.Round(a.Time, 2)).Select(g => g.Count()).ToList();

    [Fact]
    public void UnspentMovesBecomeArrowsInTenWaves()
    {
        (BoardRig board, RecordingStage stage) = Won(23);
        using (board)
        {
            int points = board.Slot.gamePoint;
            board.Slot.SetPlayEnd();
            Assert.True(board.Slot.isPlayingTurn);
            Assert.True(board.Host.RunUntil(() => !board.Slot.isPlayingLeftMove, 10f));
            // 23 moves over ten waves give 2 each with 3 left over, and the first three waves take
            // one more: 3 * 3 + 7 * 2 = 23.
            Assert.Equal(new[] { 3, 3, 3, 2, 2, 2, 2, 2, 2, 2 }, Waves(stage));
            float[] starts = stage.Arrows.Select(a => a.Time).Distinct().ToArray();
            for (int i = 1; i < starts.Length; i++)
                Assert.InRange(starts[i] - starts[i - 1], 0.24f, 0.27f);
            Assert.Equal(23, stage.Arrows.Select(a => a.Tile).Distinct().Count());
            Assert.Equal(0, board.Slot.leftMoves);
            // Each move found a tile of its own, so none is turned into points.
            Assert.Equal(points, board.Slot.gamePoint);
        }
    }

    [Fact]
    public void MovesBeyondTheNormalTilesArePaidAtOnce()
    {
        (BoardRig board, RecordingStage stage) = Won(12, normalsLeft: 5);
        using (board)
        {
            board.Slot.SetPlayEnd();
            Assert.True(board.Host.RunUntil(() => !board.Slot.isPlayingLeftMove, 10f));
            Assert.Equal(new[] { 1, 1, 1, 1, 1 }, Waves(stage));
            // Five of the twelve moves get a tile and fly one per wave. The other 7 are paid 200
            // points each, 1400 in all.
            Assert.Equal(7 * 200, board.Slot.gamePoint);
            Assert.Equal(0, board.Slot.leftMoves);
        }
    }

    [Fact]
    public void SkippingPaysTheMovesNotYetSpent()
    {
        (BoardRig board, RecordingStage stage) = Won(23);
        using (board)
        {
            board.Slot.SetPlayEnd();
            Assert.True(board.Host.RunUntil(() => Waves(stage).Count == 3, 10f));
            board.Slot.StopPlayEnd();
            Assert.False(board.Slot.isPlayingLeftMove);
            // Three waves have launched 9 arrows, so 23 - 9 = 14 moves are paid at 200 points
            // each.
            Assert.Equal(14 * 200, board.Slot.gamePoint);
            Assert.Equal(0, board.Slot.leftMoves);
            board.Host.StepSeconds(1f);
            // A further second of frames brings no new arrow, which shows that the remaining waves
            // were cancelled.
            Assert.Equal(9, stage.Arrows.Count);
        }
    }

    [Fact]
    public void LostLevelStartsNoBonus()
    {
        (BoardRig board, RecordingStage stage) = Won(5);
        using (board)
        {
            // An open mission is added after the win, and the next check withdraws the success, so
            // SetPlayEnd has nothing to start.
            board.Slot.mission.Add(new MissionInfo { missionType = 1, leftCount = 3 });
            board.Slot.CheckMissionClear();
            board.Slot.SetPlayEnd();
            board.Host.StepSeconds(3f);
            Assert.Empty(stage.Arrows);
            Assert.False(board.Slot.isPlayingLeftMove);
        }
    }

    [Fact]
    public void MapBuildReportsEveryCreatedTileForTheDailyQuest()
    {
        using var board = GameRig.BareBoard();
        var created = new List<(GameValue.TileType, int)>();
        // The callback is set before Build because the reports are made while the map is being
        // created.
        board.Services.DailyQuestCreateTile = (t, s) => created.Add((t, s));
        board.Build(5);
        int rockets = CSVManager.Inst.LoadMapTileInfo(5)!.Count(r => r.key is 100 or 101);
        // Without a rocket in the map data the comparison below would pass at 0 and prove nothing.
        Assert.True(rockets > 0);
        Assert.Equal(rockets, created.Count(c => c == (GameValue.TileType.Booster, 0)));
    }
}
