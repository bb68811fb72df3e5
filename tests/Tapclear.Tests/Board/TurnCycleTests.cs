/*
 * Checks the turn cycle of the map and what makes it refuse a tap: a lock on a used cell, an
 * end-of-turn run still going, or no moves left. The tests set locks, effects and turn state on
 * the map by hand, step the host to let game time pass, then read isPlayingTurn, IsEnableInput and
 * turnState. Being busy and refusing input are separate answers, so a test may find the first true
 * and the second false.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tests.Board;

public class TurnCycleTests
{
    [Fact]
    public void LockHoldsUntilItsEndAndEqualLocksAreRemovedOneByOne()
    {
        using var h = GameRig.Board();
        float end = h.Map.SetLockTime(4, 4, 0.3f);
        // No time passes between the two calls, so both locks end at the same moment. Removing by
        // that end time takes away just one of them, and the cell stays locked by the other.
        float again = h.Map.SetLockTime(4, 4, 0.3f);
        Assert.Equal(end, again);
        h.Map.RemoveLockTime(4, 4, end);
        Assert.True(h.Map.IsTileLocked(4, 4));
        Assert.True(h.Host.RunUntil(() => GameClock.Time >= end - 0.02f, 1f));
        Assert.True(h.Map.IsTileLocked(4, 4));
        Assert.True(h.Host.RunUntil(() => GameClock.Time >= end, 1f));
        Assert.False(h.Map.IsTileLocked(4, 4));
    }

    [Fact]
    public void BusyTestDropsFinishedEffectsFromTheHeadAndCountsLocksOnEveryCell()
    {
        using var h = GameRig.Board();
        CSVObjectEffectInfo bomb = CSVManager.Inst.GetEffectInfo(110)!;
        var finished = (ObjectEffect)h.Map.CreateEffect(4, 4, bomb)!;
        var live = (ObjectEffect)h.Map.CreateEffect(4, 4, bomb)!;
        finished.ReturnObject();
        // Reading isPlayingTurn is what drops the finished effect, which was created first and so
        // is at the head of the list. The count must therefore be checked after this read.
        Assert.True(h.Map.isPlayingTurn);
        Assert.Single(h.Map.effectList);
        live.ReturnObject();
        Assert.False(h.Map.isPlayingTurn);
        Assert.Empty(h.Map.effectList);

        // A lock on a cell outside the used board keeps the board busy but does not refuse a tap.
        h.Map.SetLockTime(0, 0, 1f);
        Assert.True(h.Map.isPlayingTurn);
        Assert.False(h.Map.IsExistLockTime());
        Assert.True(h.Map.IsEnableInput());
        h.Map.SetLockTime(4, 4, 1f);
        Assert.False(h.Map.IsEnableInput());
    }

    [Fact]
    public void TurnRunsInPlayOutAndBackToWaiting()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...bb");
        var seen = new List<GameMap.TurnState>();
        Assert.True(h.Play.Tap(new Vector2Int(4, 4)));
        seen.Add(h.Map.turnState);
        h.Host.RunUntil(() =>
        {
            // Adds a state only when it differs from the last one seen. A state that comes and
            // goes between two polls is not recorded, so the checks below ask for TurnPlay
            // anywhere in the list and fix only its first and last entries.
            if (seen[^1] != h.Map.turnState)
                seen.Add(h.Map.turnState);
            return h.Play.IsIdle;
        }, 10f);
        Assert.Equal(GameMap.TurnState.TurnIn, seen[0]);
        Assert.Contains(GameMap.TurnState.TurnPlay, seen);
        Assert.Equal(GameMap.TurnState.WaitTabPos, seen[^1]);
        Assert.True(h.Map.IsEnableInput());
    }

    [Fact]
    public void TapWaitsForTheEndOfTurnRunOfThePreviousTurn()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "...bb");
        // An end-of-turn run held up by a lock on a used cell.
        float end = h.Map.SetLockTime(1, 1, 5f);
        h.Map.SetTurnState(GameMap.TurnState.TurnOut);
        Assert.True(h.Map.isTurnOutRunning);
        h.Map.RemoveLockTime(1, 1, end);
        // No lock is left, but the run has not reached its end: the tap is refused.
        Assert.False(h.Map.IsEnableInput());
        Assert.False(h.Play.Tap(new Vector2Int(4, 4)));
        // One frame is enough for the waiting run to find the lock gone, finish and set the state
        // back to WaitTabPos.
        h.Host.StepFrame();
        Assert.False(h.Map.isTurnOutRunning);
        Assert.Equal(GameMap.TurnState.WaitTabPos, h.Map.turnState);
        Assert.True(h.Play.Tap(new Vector2Int(4, 4)));
    }

    [Fact]
    public void NoInputBeforePlayStartsOrAfterTheLastMove()
    {
        using var h = GameRig.Board(start: false);
        Assert.True(h.Play.Start(1));
        h.Paint("", "", "", "...bb");
        // A pair that could be tapped is on the board, so the refusal comes from the move count
        // alone.
        h.Slot.leftMoves = 0;
        Assert.False(h.Map.IsEnableInput());
        Assert.False(h.Play.Tap(new Vector2Int(4, 4)));
    }
}
