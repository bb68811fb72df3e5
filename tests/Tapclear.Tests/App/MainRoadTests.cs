/*
 * Plays the game by touch on a rig and checks what a win, a loss, a continue and a retry do to
 * hearts, coins, cleared levels and the loss count, both in memory and as loaded back. The helpers
 * have an order: BootToLobby ends in the lobby, PlayFromLobby starts from there, and LoseAndRetry
 * needs a level already in play. Other test classes call them too, so a change to the state a
 * helper ends in reaches those tests.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.App;

public class MainRoadTests
{
    /// <summary>From the first start through the terms into the lobby, by touch; gives the lobby ready for play.</summary>
    internal static void BootToLobby(RoadRig rig)
    {
        var terms = rig.WaitOpen<TermsPopup>(PopupManager.PopupType.Terms, 15f);
        Assert.Equal(StageManager.Stage.Login, rig.Stages.stage);
        rig.TapButton(terms, nameof(TermsPopup.OnClickedAgree));
        rig.WaitLobby();
        // The lobby can be up before its page has a level, so wait for csvLevel; callers read
        // shownLevelNum next.
        Assert.True(rig.Host.RunUntil(() => rig.LevelPage.csvLevel != null, 5f), "the level page never came up");
        rig.Host.StepSeconds(0.5f);
    }

    /// <summary>Starts the next level from the lobby's play button and runs until the board takes taps.</summary>
    /// <summary>Spends the last move without meeting the goals, declines the continue and retries from the fail popup.</summary>
    internal static void LoseAndRetry(RoadRig rig)
    {
        // With one move left the next tap ends the attempt, provided that tap alone can't meet the
        // goals.
        rig.Slot.leftMoves = 1;
        Assert.True(rig.TapLargestGroup());
        var offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        rig.TapButton(offer, nameof(Popup.OnClickedClose));
        var fail = rig.WaitOpen<GameFailPopup>(PopupManager.PopupType.GameFail);
        // Ok on the fail popup replays the level at once, while Close there leads back to the
        // lobby.
        rig.TapButton(fail, nameof(Popup.OnClickedOk));
        rig.WaitPlay();
    }

    /// <summary>
    /// Checks the level on the lobby page before the tap and again in the running game, so a
    /// failure tells a wrong page from a wrong start.
    /// </summary>
    internal static void PlayFromLobby(RoadRig rig, int expectedLevel)
    {
        Assert.Equal(expectedLevel, rig.LevelPage.shownLevelNum);
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        rig.WaitPlay();
        Assert.Equal(expectedLevel, rig.Game.csv!.levelNum);
    }

    [Fact]
    public void AFirstRunAcceptsTheTermsWinsLevelOneByTouchAndKeepsTheProgressOverARestart()
    {
        MemoryPreferenceStore store;
        using (var rig = GameRig.Road())
        {
            // Seeded before the boot to keep the random draws repeatable, since the bot's win
            // depends on them.
            EngineRandom.Seed(11);
            store = rig.Store;
            BootToLobby(rig);
            Assert.Equal(0, rig.User.clearLevelNum);
            int hearts = rig.User.heart;
            Assert.Equal(CommonValue.HeartMax, hearts);

            PlayFromLobby(rig, 1);
            Assert.Equal(hearts - 1, rig.User.heart);

            int taps = 0;
            // Waiting for the board comes first, so each tap meets a board that takes it. The loop
            // ends when the board no longer gets ready, when no group is tapped, or after 60 taps,
            // which keeps an unfinished level from looping on.
            while (rig.WaitBoardReady() && taps < 60 && rig.TapLargestGroup())
                taps++;
            Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Result, 60f), "no result after " + taps + " taps");
            Assert.True(rig.Slot.isMissionSuccess, $"the bot lost level 1 after {taps} taps");

            var success = rig.WaitOpen<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
            Assert.True(rig.Host.RunUntil(() => success.isShowContent, 10f), "the result never showed");
            rig.Host.StepSeconds(3f);
            // The stage's result, the count worked out from the points, the popup's number and its
            // lit icons must all give the same stars.
            int stars = rig.Game.resultStarCount;
            Assert.InRange(stars, 1, 3);
            Assert.Equal(stars, rig.Game.GetStarCount(rig.Slot.gamePoint));
            Assert.Equal(stars, success.shownStars);
            Assert.Equal(stars, success.m_goStarIcon.Count(s => s.ActiveSelf));
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Invalid EffectDepthType", StringComparison.Ordinal));

            // Won: the level is cleared and the attempt's heart came back, in memory and in the store.
            Assert.Equal(1, rig.User.clearLevelNum);
            Assert.Equal(hearts, rig.User.heart);
            var saved = new UserLevelInfo();
            saved.Load();
            Assert.Equal(1, saved.clearLevelNum);

            rig.TapButton(success, nameof(Popup.OnClickedOk));
            rig.WaitLobbyShow();
            Assert.Equal(2, rig.LevelPage.shownLevelNum);
            Assert.Equal(hearts, rig.User.heart);

            // The next level's head-up display starts from a zero score while its ready banner shows.
            rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
            Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == StageManager.Stage.Game && rig.Game.state == GameStage.State.Ready, 10f));
            Assert.Equal("0", rig.Game.m_goGamePointNum!.text);
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        }

        // A restart on the same store goes straight to the lobby, at level 2.
        using (var again = GameRig.Road(store))
        {
            again.WaitLobby(15f);
            Assert.True(again.Host.RunUntil(() => again.LevelPage.csvLevel != null, 5f));
            Assert.False(again.Popups.IsActivePopup(PopupManager.PopupType.Terms));
            Assert.Equal(1, again.User.clearLevelNum);
            Assert.Equal(2, again.LevelPage.shownLevelNum);
        }
    }

    [Fact]
    public void RunningOutOfMovesOffersAContinue_ABoughtOneAddsMoves_DecliningTheNextEndsInTheFailPopupAndTheLobby()
    {
        using var rig = GameRig.Road();
        EngineRandom.Seed(5);
        BootToLobby(rig);
        int coins = rig.User.coin;
        PlayFromLobby(rig, 1);
        // Read after the start, so the attempt's heart is already gone: from HeartMax this is
        // HeartMax - 1, and the final check expects that same number.
        int hearts = rig.User.heart;

        // The last move goes without meeting the goals.
        rig.Slot.leftMoves = 1;
        Assert.True(rig.TapLargestGroup());
        var offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        Assert.False(rig.Slot.isMissionSuccess);
        rig.TapButton(offer, nameof(GameContinuePopup.OnClickedContinue));
        rig.WaitPlay();
        Assert.True(rig.User.coin < coins, "the continue cost nothing");
        Assert.True(rig.Slot.leftMoves > 0);
        Assert.Equal(1, rig.Game.continueCount);

        rig.Slot.leftMoves = 1;
        Assert.True(rig.TapLargestGroup());
        offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        // Taken after the first continue was paid for, so the later comparison covers only the
        // declined offer.
        int coinsBeforeDecline = rig.User.coin;
        rig.TapButton(offer, nameof(Popup.OnClickedClose));
        var fail = rig.WaitOpen<GameFailPopup>(PopupManager.PopupType.GameFail);
        rig.TapButton(fail, nameof(Popup.OnClickedClose));
        rig.WaitLobby();
        rig.Host.StepSeconds(0.5f);

        // Lost: the heart stays spent, nothing is cleared, the loss is counted.
        Assert.Equal(coinsBeforeDecline, rig.User.coin);
        Assert.Equal(hearts, rig.User.heart);
        Assert.Equal(0, rig.User.clearLevelNum);
        Assert.Equal(1, rig.User.dynamic.loseCount);
        Assert.Equal(1, rig.LevelPage.shownLevelNum);
        var saved = new UserDynamic();
        saved.Load();
        Assert.Equal(hearts, saved.heart);
    }

    /// <summary>
    /// A loss and a retry cost one heart at each start, so HeartMax drops to HeartMax - 1 and then
    /// HeartMax - 2. Unlimited hearts spare both.
    /// </summary>
    [Theory]
    [InlineData(false, CommonValue.HeartMax - 2)]
    [InlineData(true, CommonValue.HeartMax)]
    public void ALossRetriedFromTheFailPopupSpendsAHeartAgainUnlessHeartsAreUnlimited(bool unlimited, int heartsAfterRetry)
    {
        using var rig = GameRig.Road();
        EngineRandom.Seed(3);
        BootToLobby(rig);
        // Must be set before the first start, or that attempt would already cost a heart. The end
        // lies 3600 seconds ahead on the player data's own clock, so it still holds at the retry.
        if (unlimited)
            rig.User.dynamic.SetHeartNoLimitTime(rig.User.GetUnixTimeNowUTC() + 3600, false);
        PlayFromLobby(rig, 1);

        LoseAndRetry(rig);

        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        // LoseAndRetry had cut the moves to 1, so the level's full count shows that the retry
        // began a fresh attempt.
        Assert.Equal(rig.Game.csv!.moves, rig.Slot.leftMoves);
        Assert.Equal(heartsAfterRetry, rig.User.heart);
        var saved = new UserDynamic();
        saved.Load();
        Assert.Equal(heartsAfterRetry, saved.heart);
        Assert.Equal(1, rig.User.dynamic.loseCount);
    }
}
