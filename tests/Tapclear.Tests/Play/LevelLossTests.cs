/*
 * Covers the ways a level is lost and what follows: the continue offer, the fail popup, the retry,
 * giving up through the options, and the hearts and coins involved. Most tests enter a level, run
 * it out of moves and then click through the popups in the order the game opens them, continue
 * first and fail second. Player data is set after the level is entered where a test needs exact
 * amounts at the moment of the loss. A win with unlimited hearts is checked here too, as the
 * counterpart of the heart rules.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class LevelLossTests
{
    /// <summary>
    /// Ends play by emptying the moves and waits for Result. A win reaches Result as well, so this
    /// is a loss only while missions are still unmet.
    /// </summary>
    private static void RunOutOfMoves(LevelRig rig)
    {
        rig.Slot.leftMoves = 0;
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Result, 4f));
    }

    [Fact]
    public void AContinueBoughtForCoinsCountsTheMovesUpAndPlayGoesOnWithTheNextOfferRowAfterTheNextLoss()
    {
        using var rig = GameRig.Level();
        rig.Data.coin = 1000;
        rig.EnterLevel(3);
        RunOutOfMoves(rig);
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        var offer = rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        CSVGameContinueShopInfo first = CSVManager.Inst.gameContinueShopInfo[0];
        // Same compares references: the popup must hold the table's own row, not an equal one.
        Assert.Same(first, offer.csv);

        offer.OnClickedContinue();
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play, 5f));
        Assert.Equal(1000 - first.price, rig.Data.coin);
        // The count was 0 when the offer opened, so the moves now equal exactly what the row adds.
        Assert.Equal(first.addMoves, rig.Slot.leftMoves);
        Assert.True(rig.Game.isContinue);
        Assert.Equal(1, rig.Game.gameLog.continueCount);

        RunOutOfMoves(rig);
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        // Reads the popup reference fetched for the first offer; after one continue in this level
        // it must show row 1.
        Assert.Same(CSVManager.Inst.gameContinueShopInfo[1], offer.csv);
        // The second row grants a booster for when play resumes.
        offer.OnClickedContinue();
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play, 5f));
        // Totals per booster index from 0 to 2. Entries that share an index add up, so counts of 1
        // and 2 for index 1 give 3 there, and invalid entries are left out.
        int[] expected = new int[3];
        foreach (GameContinueBoosterItem b in CSVManager.Inst.gameContinueShopInfo[1].boosterItem)
        {
            if (b.isValid)
                expected[b.itemIndex] += b.itemCount;
        }
        Assert.Equal(expected, rig.Data.continueBoosterItem);
    }

    [Fact]
    public void TooFewCoinsOpenTheShopAndChargeNothing()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(3);
        // One coin short of the first row's price, the largest amount that must still be refused.
        rig.Data.coin = CSVManager.Inst.gameContinueShopInfo[0].price - 1;
        RunOutOfMoves(rig);
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue).OnClickedContinue();
        // Gives a wrong charge or a wrong return to play time to show before the checks.
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.IsOpen(PopupManager.PopupType.GameContinue));
        Assert.Equal(GameStage.State.Result, rig.Game.state);
        Assert.Equal(CSVManager.Inst.gameContinueShopInfo[0].price - 1, rig.Data.coin);
    }

    [Theory]
    // hearts left, unlimited hearts: the fail popup shows (or the lobby comes), and a retry spends a heart unless unlimited
    [InlineData(2, false, true, 1)]
    [InlineData(0, false, false, 0)]
    [InlineData(0, true, true, 0)]
    [InlineData(3, true, true, 3)]
    public void ALossRecordsTheFailureAndARetrySpendsAHeartUnlessUnlimited(int hearts, bool unlimited, bool failPopup, int heartsAfterRetry)
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(3);
        // Set once play has begun, so the expected values count from exactly these numbers.
        rig.Data.heart = hearts;
        rig.Data.isUnlimitedHeart = unlimited;
        RunOutOfMoves(rig);
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue).OnClickedCancel();
        // Waits on IsActivePopup, not IsOpen, because IsOpen already turns false while the popup
        // is still closing.
        Assert.True(rig.Host.RunUntil(() => !rig.Popups.IsActivePopup(PopupManager.PopupType.GameContinue), 2f));
        Assert.Equal(1, rig.Data.failCount);
        rig.Host.StepSeconds(0.5f);
        GameLog sent = Assert.Single(rig.SentLogs);
        Assert.False(sent.isWin);
        Assert.Equal(0, sent.leftMoves);
        // With no heart and no unlimited hearts a retry cannot be paid for, so the game goes to
        // the lobby by itself.
        if (!failPopup)
        {
            rig.WaitLobby();
            return;
        }
        Assert.True(rig.IsOpen(PopupManager.PopupType.GameFail));
        // Taken before the click, so the reload is recognised by the counter going up by one.
        int loads = rig.Game.loadPreCount;
        rig.Popup<GameFailPopup>(PopupManager.PopupType.GameFail).OnClickedOk();
        Assert.True(rig.Host.RunUntil(() => rig.Game.loadPreCount == loads + 1, 2f));
        // 2 hearts become 1, while with unlimited hearts 3 stays 3 and 0 stays 0.
        Assert.Equal(heartsAfterRetry, rig.Data.heart);
        Assert.Equal(GameStage.State.Ready, rig.Game.state);
        // A retry starts afresh: no continues counted, and the level's full moves again.
        Assert.Equal(0, rig.Game.continueCount);
        Assert.Equal(rig.Game.csv!.moves, rig.Slot.leftMoves);
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play, 5f));
    }

    [Theory]
    // level, the fail popup's line: a booster is only suggested once the start boosters have opened (level 7)
    [InlineData(3, "1700")]
    [InlineData(7, "1615")]
    public void TheFailPopupSuggestsABoosterOnlyWhenOneCanBeChosen(int level, string key)
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(level);
        rig.Data.heart = 3;
        RunOutOfMoves(rig);
        rig.WaitOpen(PopupManager.PopupType.GameContinue);
        rig.Popup<GameContinuePopup>(PopupManager.PopupType.GameContinue).OnClickedCancel();
        var fail = rig.WaitOpen<GameFailPopup>(PopupManager.PopupType.GameFail);
        // Key 1700 goes with locked boosters and 1615 with open ones, so the line shown and the
        // lock must agree.
        Assert.Equal(key == "1700", fail.m_goBoosterUI!.isBoosterLocked);
        Assert.Equal(key, fail.m_goLbMessage!.GetComponent<ExLocalize>()!.key);
        Assert.Equal(Localization(key), fail.m_goLbMessage.text);
    }

    /// <summary>
    /// Looks the text up in the live localization, so the test does not depend on its wording.
    /// </summary>
    private static string Localization(string key) => ExLocalization.Inst!.GetString(key);

    [Fact]
    public void AWinWithUnlimitedHeartsGivesNoHeartBack()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        rig.Data.heart = 2;
        rig.Data.isUnlimitedHeart = true;
        // No moves are left when the missions are met, and no frame runs in between, so the level
        // counts as won on the last move and not as lost.
        rig.Slot.leftMoves = 0;
        rig.MeetMissions();
        rig.WaitOpen(PopupManager.PopupType.GameSuccess);
        Assert.Equal(2, rig.Data.heart);
    }

    [Fact]
    public void AnEmptyContinueTableMakesNoOfferAndTakesTheLossPath()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(3);
        List<CSVGameContinueShopInfo> rows = CSVManager.Inst.gameContinueShopInfo;
        // The list is the manager's own and is emptied in place, so its rows are copied first and
        // put back in the finally block; otherwise later tests would find no offers.
        var kept = new List<CSVGameContinueShopInfo>(rows);
        rows.Clear();
        try
        {
            RunOutOfMoves(rig);
            rig.WaitOpen(PopupManager.PopupType.GameFail);
            Assert.False(rig.IsOpen(PopupManager.PopupType.GameContinue));
            Assert.Equal(1, rig.Data.failCount);
        }
        finally
        {
            rows.AddRange(kept);
        }
    }

    [Fact]
    public void GivingUpThroughTheOptionsRecordsALossWithoutTheFailPopupAndReturnsToTheLobby()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(3);
        rig.Game.OnClickedGameOption();
        rig.WaitOpen(PopupManager.PopupType.GameOption);
        // OK in the options does not quit yet; it leads to the quit popup, whose own OK gives the
        // level up.
        rig.Popup<GameOptionPopup>(PopupManager.PopupType.GameOption).OnClickedOk();
        rig.WaitOpen(PopupManager.PopupType.GameQuit);
        rig.Popup<GameQuitPopup>(PopupManager.PopupType.GameQuit).OnClickedOk();
        rig.WaitLobby();
        Assert.Equal(1, rig.Data.failCount);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.GameFail));
        Assert.False(Assert.Single(rig.SentLogs).isWin);
    }
}
