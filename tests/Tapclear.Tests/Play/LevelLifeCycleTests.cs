/*
 * Follows a level from loading through the ready banner and play to the win, the move bonus and
 * the success popup. The tests push the session directly, by setting moves, adding points or
 * meeting the missions, and then step the host until the game stage reaches the expected state.
 * The states pass in the order Ready, Play, End, Result, and the values checked depend on when
 * they are read, since the bonus empties the moves and raises the score between End and the
 * finished popup.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class LevelLifeCycleTests
{
    [Fact]
    public void ALevelLoadsShowsTheReadyBannerPlaysAndAWinOpensTheSuccessPopupAndSavesTheResult()
    {
        using var rig = GameRig.Level();
        rig.Data.heart = 4;
        rig.Data.lastLevelNum = 1;
        // Changes the stage by hand because EnterLevel would run on into Play and miss the Ready
        // state examined here.
        rig.Stages.ChangeStage(StageManager.Stage.Game);
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Ready, 5f));
        CSVLevelInfo level = rig.Game.csv!;
        float readyAt = GameClock.Time;
        Assert.True(rig.Game.animationReadyProcess);
        Assert.True(rig.Game.m_goStateReady!.ActiveSelf);
        Assert.Equal(rig.Popups.m_parentPopup!.Transform, rig.Game.m_goStateReady.Transform.Parent);

        // The head-up display shows the level's moves and one counter per mission at its slot.
        Assert.Equal(level.moves.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Game.m_goMoveNum!.text);
        int n = level.missionInfo.Count;
        for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
        {
            MissionItem item = rig.Game.missionItem[i];
            // Slots from n up to MissionMax stay hidden: with two missions, slots 0 and 1 are
            // active and the rest are not.
            Assert.Equal(i < n, item.SceneObject.ActiveSelf);
            if (i < n)
            {
                Assert.Equal((i, level.missionInfo[i].leftCount), (i, item.count));
                Assert.Equal(level.missionInfo[i].leftCount, item.count);
            }
        }

        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play, 5f));
        // The host steps 1/60 s, about 0.017 s, at a time, so the range allows roughly one frame
        // early and three frames late.
        Assert.InRange(GameClock.Time - readyAt, GameValue.Game_ReadyTime - 0.02f, GameValue.Game_ReadyTime + 0.05f);
        // The banner's animation may outlast the change to Play, so its end is awaited separately
        // before the banner is checked.
        Assert.True(rig.Host.RunUntil(() => !rig.Game.animationReadyProcess, 1f));
        Assert.False(rig.Game.m_goStateReady.ActiveSelf);

        rig.MeetMissions();
        // Index 1 is the second threshold, which secures two stars; the move bonus may lift the
        // result to three, hence the range 2 to 3 below.
        rig.Slot.AddGamePoint(level.GetGamePoint(1));
        // Read before the bonus spends the moves: the log must keep this number although the
        // session ends at 0.
        int movesAtWin = rig.Slot.leftMoves;
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.End, 1f));
        Assert.True(rig.Game.gameLog.isWin);
        Assert.Equal(movesAtWin, rig.Game.gameLog.leftMoves);
        rig.WaitOpen(PopupManager.PopupType.GameSuccess);
        Assert.Equal(GameStage.State.Result, rig.Game.state);

        var popup = rig.Popup<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
        // A tap beside the popup during the celebration does nothing; the back key neither.
        popup.OnClickedEmptySpace();
        Assert.False(rig.Popups.TryClosePopupAtLast());
        Assert.True(rig.IsOpen(PopupManager.PopupType.GameSuccess));
        // The move bonus turned the moves left into points on top of the second threshold.
        Assert.Equal(GameStage.State.Result, rig.Game.state);
        Assert.Equal(0, rig.Slot.leftMoves);
        Assert.True(rig.Slot.gamePoint > level.GetGamePoint(1));
        Assert.InRange(rig.Game.resultStarCount, 2, 3);
        // The stars appear over time, so the wait covers both the content and the last star.
        Assert.True(rig.Host.RunUntil(() => popup.isShowContent && popup.shownStars == rig.Game.resultStarCount, 6f));

        Assert.Equal(1, rig.Data.clearLevelNum);
        // The win gives a heart: 4 at the start, 5 now.
        Assert.Equal(5, rig.Data.heart);
        Assert.True(rig.Data.saveCount > 0);
        // Single also fails on a second entry, so the result must be sent exactly once.
        GameLog sent = Assert.Single(rig.SentLogs);
        Assert.True(sent.isWin);
        Assert.Equal(1, sent.levelNum);
        Assert.Equal(movesAtWin, sent.leftMoves);

        popup.OnClickedEmptySpace();
        rig.WaitLobby();
    }

    [Theory]
    // score as a share of the thresholds: below the first, each threshold, beyond the last
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void StarsCountTheThresholdsTheScoreReaches(int threshold, int stars)
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(2);
        CSVLevelInfo level = rig.Game.csv!;
        // The case -1 scores one point below the first threshold and must give no star; the others
        // land exactly on a threshold, which already counts as reached.
        int score = threshold < 0 ? level.GetGamePoint(0) - 1 : level.GetGamePoint(threshold);
        rig.Slot.AddGamePoint(score);
        rig.Game.OnClickedGameOption();
        // The gauge fills over time and lights each star once.
        Assert.True(rig.Host.RunUntil(() => rig.Game.gamePointCurr == score, 5f));
        for (int i = 0; i < GameValue.StarMax; i++)
            Assert.Equal(i < stars, rig.Game.IsStarOn(i));
        rig.Popup<GameOptionPopup>(PopupManager.PopupType.GameOption).OnClickedClose();
        // Won on the last move: no move bonus adds to the score.
        rig.Slot.leftMoves = 0;
        rig.MeetMissions();
        rig.WaitOpen(PopupManager.PopupType.GameSuccess);
        Assert.Equal(stars, rig.Game.resultStarCount);
    }

    [Fact]
    public void SkippingTheMoveBonusPaysItAtOnceAndOpensTheResultWithoutTheCelebration()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        rig.MeetMissions();
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.End, 1f));
        // Lets the end sequence get under way, so the skip interrupts a bonus that is already
        // running.
        rig.Host.StepSeconds(0.3f);
        rig.Game.OnClickedSkipPlayEnd();
        Assert.True(rig.Game.isStopPlayEnd);
        // No frame is stepped after the skip, so the remaining moves must be paid out inside the
        // call itself.
        Assert.Equal(0, rig.Slot.leftMoves);
        rig.WaitOpen(PopupManager.PopupType.GameSuccess);
        var popup = rig.Popup<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
        Assert.True(popup.isShowContent);
        Assert.False(popup.m_goSkipButton!.ActiveSelf);
        Assert.False(popup.m_effectFireWorks!.ActiveSelf);
    }

    [Fact]
    public void TheFiveMovesWarningShowsOncePerLoad()
    {
        using var rig = GameRig.Level();
        // Enough coins to buy the continue later in the test.
        rig.Data.coin = 1000;
        rig.EnterLevel(3);
        Assert.False(rig.Game.m_goWarningLeftMove!.ActiveSelf);
        rig.Slot.leftMoves = GameStage.WarningLeftMove;
        // The warning is raised by a later frame, not by setting the count, so the host has to
        // run.
        Assert.True(rig.Host.RunUntil(() => rig.Game.isWarningLeftMove, 1f));
        Assert.True(rig.Game.m_goWarningLeftMove.ActiveSelf);
        // Hidden by hand, so that a second warning would show up as the object being active again.
        rig.Game.m_goWarningLeftMove.SetActive(false);

        // A continue that brings the count back to five shows no second warning.
        rig.Slot.leftMoves = 0;
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue).OnClickedContinue();
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play, 5f));
        // Proves that the count really is back at the warning value; without that, the missing
        // warning below would mean nothing.
        Assert.Equal(GameStage.WarningLeftMove, rig.Slot.leftMoves);
        rig.Host.StepFrames(3);
        Assert.False(rig.Game.m_goWarningLeftMove.ActiveSelf);
    }
}
