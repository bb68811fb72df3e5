/*
 * Lets a simple bot play level one through pointer input rather than by calling the board, so the
 * path from touch to spent move is covered too. The bot waits for the running turn to end, taps
 * the largest group and compares the moves left, until the level leaves its Play state. The popup,
 * mission counters and cleared level are then checked against the session.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class BotPlayTests
{
    /// <summary>Taps the largest group on the board with a press and a release 50 ms apart; false when none is left.</summary>
    private static bool TapLargestGroup(LevelRig rig)
    {
        if (rig.LargestGroupPixel() is not Vector2 pixel)
            return false;
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, pixel));
        // Stepping between the two events lets the press be handled in an earlier frame than the
        // release; the single frame after the release lets the caller read the move count at once.
        rig.Host.StepSeconds(0.05f);
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, pixel));
        rig.Host.StepFrame();
        return true;
    }

    [Fact]
    public void ABotTappingTheLargestGroupsThroughTheScreenPlaysLevelOneToItsResult()
    {
        using var rig = GameRig.Level();
        // The seed is set before the level is entered, so random draws made while it is built
        // repeat from run to run.
        EngineRandom.Seed(7);
        rig.EnterLevel(1);
        int moves = rig.Slot.leftMoves;
        int taps = 0, spent = 0;
        // The cap of 80 taps ends the loop even if moves are never spent.
        while (rig.Game.state == GameStage.State.Play && taps < 80)
        {
            // The level can end while the last turn plays out, so the wait accepts either outcome
            // and the state is checked again before tapping.
            Assert.True(rig.Host.RunUntil(() => !rig.Slot.isPlayingTurn || rig.Game.state != GameStage.State.Play, 10f));
            if (rig.Game.state != GameStage.State.Play)
                break;
            int before = rig.Slot.leftMoves;
            if (!TapLargestGroup(rig))
                break;
            taps++;
            // A tap counts when it costs exactly one move. The check after the loop wants at least
            // half of them, rounded down: 3 of 7 is enough.
            if (rig.Slot.leftMoves == before - 1)
                spent++;
        }
        // The touch reaches the board through the screen: taps on groups spend moves.
        Assert.True(spent > 0 && spent >= taps / 2, $"{spent} of {taps} taps spent a move");
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Result, 60f));
        // Waiting for any of the three popups lets a lost level fail below with its tap count
        // instead of as a bare time-out.
        Assert.True(rig.Host.RunUntil(() => rig.IsOpen(PopupManager.PopupType.GameSuccess) || rig.IsOpen(PopupManager.PopupType.GameContinue)
            || rig.IsOpen(PopupManager.PopupType.GameFail), 10f));
        bool won = rig.Slot.isMissionSuccess;
        Assert.Equal(won, rig.IsOpen(PopupManager.PopupType.GameSuccess));
        Assert.True(won, $"the bot lost level 1 after {taps} of {moves} moves");
        // The counters followed the missions down to zero.
        foreach (MissionItem item in rig.Game.missionItem.Where(m => m.SceneObject.ActiveSelf))
            Assert.Equal(0, item.count);
        Assert.Equal(1, rig.Data.clearLevelNum);
    }
}
