/*
 * Tests the quest manager inside a running headless lobby: locks, reward states, what a finished
 * level adds, claims, day changes and saving. Lobby fixes the clock and the next level before a
 * test touches anything. Tests write to the live records, have CheckQuestData work out the states,
 * and read the same records back. A finished level is imitated by SetClearedStarCount followed by
 * ReflectGameResultData, which carries the result into the records. Midnight is imitated by moving
 * the device clock and stepping one frame.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Lobby;
using Tapclear.Player;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;
using T = Tapclear.Lobby.QuestManager.DailyQuestType;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The quest manager of the running game over the shipped quest table: locks, the reward-state refresh per kind,
/// what a finished level adds, the daily counting, the claims and the clock.
/// </summary>
public sealed class QuestManagerTests
{
    // 2 January 2027 is a Saturday: the assist's and the gift's windows are open at noon (UTC).
    private static readonly DateTime Saturday = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The lobby at the next level, the device clock at the time; the manager has seen the time.</summary>
    private static LobbyRig Lobby(int nextLevel, DateTime? utc = null)
    {
        // The manager looks at the clock frame by frame, so the frame after setting it takes in
        // the new date here. Otherwise the first frame of a test would bring a day change of its
        // own, reset the daily quest and upset the refresh counts.
        LobbyRig rig = GameRig.Lobby();
        rig.Host.DeviceClock.UtcNow = utc ?? Saturday;
        rig.Host.StepFrame();
        rig.SetNextLevel(nextLevel);
        rig.Host.StepFrame();
        return rig;
    }

    /// <summary>
    /// Read anew on each use, because every test starts a new game; a stored reference could belong
    /// to an earlier one.
    /// </summary>
    private static QuestManager Quests => QuestManager.Inst!;

    /// <summary>
    /// The record is the game's own, not a snapshot: tests keep it and see what later calls do to
    /// it.
    /// </summary>
    private static UserQuestData Live(LobbyRig rig, Q type) => rig.User.quest.GetQuestData(type)!;

    [Theory]
    [InlineData(4, false, 0)]   // next level 4 shows the assist, but level 3 cleared does not count yet
    [InlineData(5, false, 1)]   // level 4 cleared: the win counts
    [InlineData(3, true, 0)]    // next level below the unlock level: locked
    public void TheAssistIsShownByTheNextLevelAndCountsByTheClearedOne(int next, bool locked, int streak)
    {
        using LobbyRig rig = Lobby(next);
        Assert.Equal(locked, Quests.isLock(Q.PobbleAssist));
        Quests.SetClearedStarCount(1, true);
        Quests.ReflectGameResultData();
        Assert.Equal(streak, Live(rig, Q.PobbleAssist).rewardIndex);
    }

    [Fact]
    public void TheDailyQuestIsLockedByItsWeekdayZeroRowAndAKindWithoutARowIsLocked()
    {
        using LobbyRig rig = Lobby(20);
        Assert.False(Quests.isLock(Q.DailyQuest));
        // The daily quest's lock is its weekday-0 row's, whatever the day.
        Assert.Equal(6, CSVManager.Inst.GetQuestInfo(Q.DailyQuest, 0)!.unlockLevel);
        // A kind without a table row answers as locked instead of throwing.
        Assert.True(Quests.isLock(Q.Max));
    }

    // kind, next level, clear value, state before -> state after the refresh (shipped steps: Pobble 10, star 15, gift 5)
    [Theory]
    [InlineData(Q.PobbleChest, 9, 0, R.NotReceivable, R.NotReceivable)]
    [InlineData(Q.PobbleChest, 10, 0, R.NotReceivable, R.Receivable)]
    [InlineData(Q.PobbleChest, 25, 20, R.NotReceivable, R.NotReceivable)]
    [InlineData(Q.StarChest, 20, 14, R.NotReceivable, R.NotReceivable)]
    [InlineData(Q.StarChest, 20, 15, R.NotReceivable, R.Receivable)]
    [InlineData(Q.TumboGift, 20, 5, R.NotReceivable, R.Receivable)]
    [InlineData(Q.TumboGift, 20, 9, R.Received, R.Received)]
    // Saturday's daily quest wants 1 disco pair.
    [InlineData(Q.DailyQuest, 20, 1, R.NotReceivable, R.Receivable)]
    [InlineData(Q.DailyQuest, 20, 0, R.NotReceivable, R.NotReceivable)]
    public void TheRefreshMakesAKindReceivableAtItsThreshold(Q type, int next, int value, R before, R after)
    {
        using LobbyRig rig = Lobby(next);
        UserQuestData d = Live(rig, type);
        d.clearValue = value;
        d.UpdateRewardReceiveState(before);
        // The Pobble chest compares the next level with the last claimed level plus 10: level 10
        // reaches 0 + 10, but 25 does not reach 20 + 10. The star chest, gift and daily quest
        // compare their own count with the step. A gift already received stays received, even with
        // 9 against a step of 5.
        Quests.CheckQuestData();
        Assert.Equal(after, d.rewardReceive);
    }

    [Fact]
    public void ANewLocalDayResetsTheDailyQuestAndBringsTheDailyBonusBack()
    {
        using LobbyRig rig = Lobby(20);
        UserQuestData daily = Live(rig, Q.DailyQuest);
        UserQuestData bonus = Live(rig, Q.DailyBonus);
        daily.clearValue = 1;
        daily.UpdateRewardReceiveState(R.Received);
        bonus.UpdateRewardReceiveState(R.Received);
        // A refresh on the same day must leave the received bonus alone; only then does its return
        // below prove the day change.
        Quests.CheckQuestData();
        Assert.Equal(R.Received, bonus.rewardReceive);

        rig.Host.DeviceClock.UtcNow = Saturday.AddDays(1);
        // No CheckQuestData here: the frame notices the new date and refreshes by itself. The
        // daily quest starts over from 0, while the bonus has nothing to reach and is claimable at
        // once.
        rig.Host.StepFrame();
        Assert.Equal(R.NotReceivable, daily.rewardReceive);
        Assert.Equal(0, daily.clearValue);
        Assert.Equal(R.Receivable, bonus.rewardReceive);
    }

    // stars, won -> streak (from 2), star chest, gift, daily quest (from 0, one task counted in the level)
    [Theory]
    [InlineData(3, true, 3, 3, 1, 1)]
    [InlineData(1, true, 3, 1, 1, 1)]
    [InlineData(0, true, 3, 0, 1, 1)]
    [InlineData(0, false, 0, 0, 0, 0)]
    public void AFinishedLevelEntersTheStreakTheStarsTheGiftAndTheDailyCount(int stars, bool won, int streak, int starChest, int gift, int daily)
    {
        using LobbyRig rig = Lobby(20);
        // Starting from 2 tells the outcomes apart: a win makes 3, whatever the stars, and a loss
        // makes 0.
        Live(rig, Q.PobbleAssist).rewardIndex = 2;
        Quests.InitPlayGameStart();
        // This count belongs to the level being played. ReflectGameResultData adds it to the daily
        // record after a win and drops it after a loss.
        Quests.SetSaveDailyQuestCount(1);
        Quests.SetClearedStarCount(stars, won);
        Quests.ReflectGameResultData();
        Assert.Equal(streak, Live(rig, Q.PobbleAssist).rewardIndex);
        Assert.Equal(starChest, Live(rig, Q.StarChest).clearValue);
        Assert.Equal(gift, Live(rig, Q.TumboGift).clearValue);
        Assert.Equal(daily, Live(rig, Q.DailyQuest).clearValue);
    }

    [Fact]
    public void TheStreakStopsAtFourAndAReceivedGiftIgnoresWins()
    {
        using LobbyRig rig = Lobby(20);
        // 4 is the top of the streak, so one more win leaves it there and does not wrap round.
        Live(rig, Q.PobbleAssist).rewardIndex = 4;
        UserQuestData gift = Live(rig, Q.TumboGift);
        gift.clearValue = 2;
        gift.UpdateRewardReceiveState(R.Received);
        Quests.SetClearedStarCount(2, true);
        Quests.ReflectGameResultData();
        Assert.Equal(4, Live(rig, Q.PobbleAssist).rewardIndex);
        Assert.Equal(2, gift.clearValue);
    }

    // local day (Sunday 0), task reported, its values -> counted (the shipped week: Mon rocket tiles, Wed moves,
    // Thu disco tiles, Sat disco pairs)
    [Theory]
    [InlineData(1, T.CreateTile, new[] { 1, 0 }, 1)]
    [InlineData(1, T.CreateTile, new[] { 1, 1 }, 0)]
    [InlineData(1, T.CreateTile, new[] { 1, 3 }, 0)]
    [InlineData(1, T.CreateTile, new[] { 0, 0 }, 0)]
    [InlineData(1, T.CreateTile, new[] { 1 }, 0)]
    [InlineData(4, T.CreateTile, new[] { 1, 2 }, 1)]
    [InlineData(3, T.CollectMoves, new[] { 7 }, 7)]
    [InlineData(3, T.CollectMoves, new int[0], 0)]
    [InlineData(6, T.MakeDiscoxDisco, new int[0], 1)]
    [InlineData(6, T.CreateRocket, new[] { 6 }, 0)]
    public void TheDailyQuestCountsOnlyTheTaskOfTheLocalDay(int weekday, T task, int[] prms, int counted)
    {
        using LobbyRig rig = Lobby(20, new DateTime(2027, 1, 3 + weekday, 12, 0, 0, DateTimeKind.Utc));
        // 3 January 2027 is a Sunday, so day 3 + weekday falls on the wanted weekday; weekday 4
        // gives the 7th, a Thursday. This assert guards that sum.
        Assert.Equal(weekday, Quests.GetCurrentDayOfWeek(true));
        Quests.InitPlayGameStart();
        Quests.UpdateDailyQuest(task, prms);
        // For created tiles the second value must be the day's kind, 0 on Monday and 2 on
        // Thursday, and a first value of 0 adds nothing. Collected moves add their first value, so
        // 7 counts 7, and a disco pair counts 1 without any values.
        Assert.Equal(counted, Quests.saveDailyQuestCount);
        // Creating tiles needs two values, moves and rockets one, a disco pair none. A shorter
        // array must count nothing and log one error instead of throwing: a single value for
        // created tiles is one too few.
        bool tooFew = prms.Length < (task == T.CreateTile ? 2 : task is T.CollectMoves or T.CreateRocket ? 1 : 0);
        Assert.Equal(tooFew ? 1 : 0, rig.Log.Errors.Count(e => e.StartsWith("[ QuestManager ] UpdateDailyQuest", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThreeStarsCountTheClearAndTheThreeStarClear()
    {
        // Friday's task is three-star clears.
        using LobbyRig rig = Lobby(20, new DateTime(2027, 1, 8, 12, 0, 0, DateTimeKind.Utc));
        Quests.InitPlayGameStart();
        // Two stars are a clear but not a three-star clear, so Friday's count stays at 0 until the
        // call with three.
        Quests.SetClearedStarCount(2, true);
        Assert.Equal(0, Quests.saveDailyQuestCount);
        Quests.SetClearedStarCount(3, true);
        Assert.Equal(1, Quests.saveDailyQuestCount);
    }

    [Fact]
    public void AStarChestClaimKeepsTheSurplusStars()
    {
        using LobbyRig rig = Lobby(20);
        UserQuestData chest = Live(rig, Q.StarChest);
        chest.clearValue = 23;
        // The claim goes by the stored reward state, so the check has to mark the chest as
        // receivable first.
        Quests.CheckQuestData();
        Assert.True(Quests.ClaimChest(Q.StarChest));
        // The claim takes one step off and does not set the count to 0: 23 less 15 leaves 8, which
        // is short of the next 15, so the chest is no longer receivable.
        Assert.Equal(23 - 15, chest.clearValue);
        Assert.Equal(R.NotReceivable, chest.rewardReceive);
        Assert.Equal(1, chest.rewardIndex);
        // Not due any more: a second claim is refused and changes nothing.
        Assert.False(Quests.ClaimChest(Q.StarChest));
        Assert.Equal(8, chest.clearValue);
    }

    [Fact]
    public void PobbleChestsWhoseThresholdsArePassedOpenOneAfterAnother()
    {
        // At level 30 with nothing claimed yet: the chests of levels 10, 20 and 30 are all due.
        using LobbyRig rig = Lobby(30);
        UserQuestData chest = Live(rig, Q.PobbleChest);
        Quests.CheckQuestData();
        int claims = 0;
        // The bound of 10 ends the loop should a claim ever fail to use up its chest; the count of
        // 3 below then fails the test instead of hanging it.
        while (chest.isRewardReceivable && claims < 10)
        {
            // Each claim moves the clear value on by one step, 0 to 10 to 20 to 30, and works out
            // the state again itself, so the loop needs no CheckQuestData in between.
            Assert.True(Quests.ClaimChest(Q.PobbleChest));
            claims++;
        }
        Assert.Equal(3, claims);
        Assert.Equal(30, chest.clearValue);
        Assert.Equal(R.NotReceivable, chest.rewardReceive);
        Assert.Equal(3, chest.rewardIndex);
        Assert.False(Quests.ClaimChest(Q.PobbleChest));
    }

    // kind, step before the claim -> step after (Pobble chest rows for steps 0-3, star chest 0-2, gift 0)
    [Theory]
    [InlineData(Q.PobbleChest, 2, 3)]
    [InlineData(Q.PobbleChest, 3, 0)]
    [InlineData(Q.StarChest, 2, 0)]
    [InlineData(Q.TumboGift, 0, 0)]
    public void AChestStepWithoutRewardsGoesBackToTheFirst(Q type, int step, int after)
    {
        using LobbyRig rig = Lobby(20);
        UserQuestData d = Live(rig, type);
        d.rewardIndex = step;
        // Makes the kind due at level 20: the Pobble chest with nothing claimed yet, and the
        // others with 20, which covers both the star chest's 15 and the gift's 5.
        d.clearValue = type == Q.PobbleChest ? 0 : 20;
        Quests.CheckQuestData();
        Assert.True(d.isRewardReceivable);
        Assert.True(Quests.ClaimChest(type));
        // The index moves to the next step only if the table has a row for it: Pobble step 2 goes
        // to 3, but 3 has no successor and goes back to 0, as does star step 2.
        Assert.Equal(after, d.rewardIndex);
    }

    [Fact]
    public void AClaimedGiftIsReceivedAndCountsNoMore()
    {
        using LobbyRig rig = Lobby(20);
        UserQuestData gift = Live(rig, Q.TumboGift);
        gift.clearValue = 5;
        Quests.CheckQuestData();
        Assert.True(Quests.ClaimChest(Q.TumboGift));
        Assert.Equal(R.Received, gift.rewardReceive);
        // Unlike the star chest, the gift keeps no surplus. Its received state then shuts out the
        // win reported below.
        Assert.Equal(0, gift.clearValue);
        Quests.SetClearedStarCount(3, true);
        Quests.ReflectGameResultData();
        Assert.Equal(0, gift.clearValue);
    }

    [Fact]
    public void ARowWithAStepBelowOneIsReportedOnceAndNeverDue()
    {
        using LobbyRig rig = Lobby(20);
        // A row made up by hand, since param00 is the step and the shipped steps are valid.
        var row = new CSVQuestInfo { key = 99, eventType = Q.StarChest, param00 = 0 };
        Assert.True(Quests.IsBadRow(row));
        // The answer stays true on the second call, but the log below must still hold a single
        // entry for the row.
        Assert.True(Quests.IsBadRow(row));
        Assert.Single(rig.Log.Errors, e => e.Contains("quest row 99", StringComparison.Ordinal));
        Assert.False(Quests.IsBadRow(new CSVQuestInfo { key = 98, eventType = Q.StarChest, param00 = 1 }));
        // The ranking kind has no step to reach, so a 0 there is no error.
        Assert.False(Quests.IsBadRow(new CSVQuestInfo { key = 97, eventType = Q.StarRanking, param00 = 0 }));
    }

    // assist step, daily count, daily state -> would a loss cost the streak, the daily progress?
    [Theory]
    [InlineData(0, 0, R.NotReceivable, false, false)]
    [InlineData(2, 0, R.NotReceivable, true, false)]
    [InlineData(0, 3, R.NotReceivable, false, true)]
    [InlineData(1, 3, R.Receivable, true, false)]
    [InlineData(1, 3, R.Received, true, false)]
    public void ALossWarnsOfTheStreakAndTheDailyProgressItWouldCost(int step, int count, R daily, bool assist, bool dailyLost)
    {
        using LobbyRig rig = Lobby(20);
        Live(rig, Q.PobbleAssist).rewardIndex = step;
        Live(rig, Q.DailyQuest).UpdateRewardReceiveState(daily);
        Quests.SetSaveDailyQuestCount(count);
        // The streak is at risk as soon as it is above 0. Daily progress is at risk only while the
        // quest is still not receivable: 3 counted with a receivable or received quest costs
        // nothing.
        Assert.Equal((assist, dailyLost), Quests.IsShowLoseBenefits());
    }

    [Fact]
    public void UtcAndLocalMidnightInOneFrameRefreshTwice()
    {
        using LobbyRig rig = Lobby(20, new DateTime(2027, 1, 2, 23, 59, 59, DateTimeKind.Utc));
        // Starting the lobby has already refreshed a number of times, so the difference is
        // measured and not the total.
        int before = Quests.checkQuestDataCount;
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 3, 0, 0, 1, DateTimeKind.Utc);
        rig.Host.StepFrame();
        // Both dates change between the two frames, and each change brings its own refresh.
        Assert.Equal(2, Quests.checkQuestDataCount - before);
    }

    [Fact]
    public void LocalMidnightDuringALevelDropsItsDailyCountAndAMonthApartIsANewDay()
    {
        using LobbyRig rig = Lobby(20, new DateTime(2027, 1, 2, 21, 59, 59, DateTimeKind.Utc));
        // At two hours ahead, 21:59:59 UTC is one second before local midnight. The frame below
        // takes in the offset before the level's count is set, so the count is not lost to the
        // change of offset.
        rig.Host.DeviceClock.LocalOffset = TimeSpan.FromHours(2);
        rig.Host.StepFrame();
        Quests.SetSaveDailyQuestCount(3);
        int before = Quests.checkQuestDataCount;
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 2, 22, 0, 1, DateTimeKind.Utc);
        rig.Host.StepFrame();
        Assert.Equal(0, Quests.saveDailyQuestCount);
        // 22:00:01 UTC is past local midnight but still 2 January in UTC, so just the local change
        // refreshes.
        Assert.Equal(1, Quests.checkQuestDataCount - before);

        // The same day of the next month is another date.
        before = Quests.checkQuestDataCount;
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 2, 2, 22, 0, 1, DateTimeKind.Utc);
        rig.Host.StepFrame();
        // The day numbers are the same as before, 2 in UTC and 3 locally, and only the month
        // differs. Comparing day numbers alone would miss both changes; comparing full dates gives
        // two refreshes.
        Assert.Equal(2, Quests.checkQuestDataCount - before);
    }

    [Fact]
    public void SaveRequestsAreCollectedAndWrittenInOneGo()
    {
        using LobbyRig rig = Lobby(20);
        // Writes out whatever the start of the lobby left pending, so the flags checked next come
        // from the Save below.
        Quests.CheckSaveUserData(false);
        Quests.Save(true);
        // Save only notes the request, and true asks for the server as well; the next
        // CheckSaveUserData does the work and clears both flags.
        Assert.True(Quests.isSaveUserDataPending);
        Assert.True(Quests.isSaveServerPending);
        Quests.CheckSaveUserData(false);
        Assert.False(Quests.isSaveUserDataPending);
        Assert.False(Quests.isSaveServerPending);
        // A second, separate quest object: after its Load, the 7 can only have come through the
        // store and not from the live record.
        var saved = new UserQuest();
        Live(rig, Q.StarChest).clearValue = 7;
        Quests.Save(false);
        Quests.CheckSaveUserData(false);
        saved.Load();
        Assert.Equal(7, saved.GetClearValue(Q.StarChest));
    }
}
