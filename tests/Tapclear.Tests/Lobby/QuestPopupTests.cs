/*
 * Runs the quest popups of a headless lobby through their own click handlers and checks what the
 * player sees and what the account gains. A test usually builds a rig with a fixed clock, forces a
 * quest into a state, opens the popup by its lobby icon or through PopupManager, steps frames,
 * then compares labels, sprites and inventory. Quest data lives in the rig's user, so SetState and
 * the popup work on the same records, and QuestManager must recheck them before the lobby icons
 * are redrawn. Time passes only as a test steps frames or moves the device clock, so waits are
 * simulated seconds.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The daily bonus, daily quest, assist and gift popups, opened from their icons in the shipped lobby.</summary>
public sealed class QuestPopupTests
{
    /// <summary>
    /// Noon leaves exactly twelve hours to UTC midnight, and the weekday decides which daily task
    /// and reward apply: on this day the daily reward is 200 coins.
    /// </summary>
    private static readonly DateTime Saturday = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>Monday's task: make 5 rockets for one rocket booster.</summary>
    private static readonly DateTime Monday = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Starts a lobby at a chosen level and moment. The clock is set before the first frame so that
    /// whatever the lobby works out from the date on that frame already uses the test's day; the
    /// level follows, with 0.2 s of frames to let the page take it in.
    /// </summary>
    private static LobbyRig Lobby(int nextLevel, DateTime utc)
    {
        LobbyRig rig = GameRig.Lobby();
        rig.Host.DeviceClock.UtcNow = utc;
        rig.Host.StepFrame();
        rig.SetNextLevel(nextLevel);
        rig.Host.StepSeconds(0.2f);
        return rig;
    }

    /// <summary>
    /// Fetches the record anew on each call instead of holding a reference, and throws in the test
    /// if the user has no data for that quest type.
    /// </summary>
    private static UserQuestData Live(LobbyRig rig, Q type) => rig.User.quest.GetQuestData(type)!;

    /// <summary>
    /// Puts a quest into a state as if play had led there. A negative clear leaves the counter as
    /// it is, while 0 really writes zero, which is why the default is -1.
    /// </summary>
    private static void SetState(LobbyRig rig, Q type, R state, int clear = -1)
    {
        if (clear >= 0)
            Live(rig, type).clearValue = clear;
        // The order matters: counter and state are written first, then QuestManager evaluates
        // them, then the page redraws its icons from the result, and the last frames let the
        // redraw settle before a test taps an icon.
        Live(rig, type).UpdateRewardReceiveState(state);
        QuestManager.Inst!.CheckQuestData();
        rig.Level.SetUI();
        rig.Host.StepSeconds(0.1f);
    }

    /// <summary>
    /// Reads the i-th argument handed to the localised text instead of the finished string, so the
    /// checks do not depend on language. The argument comes back boxed, hence the casts of expected
    /// numbers to object.
    /// </summary>
    private static object? Param(UILabel? label, int i) => label!.GetComponent<ExLocalize>()!.GetParam(i);

    /// <summary>
    /// Counts item 0 of the consumable boosters, the item that Monday's daily reward raises by one.
    /// </summary>
    private static int Rockets(LobbyRig rig) => rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 0);

    // ---- daily bonus ---------------------------------------------------------------------------------------------

    private static QuestDailyBonusPopup OpenBonus(LobbyRig rig)
    {
        // Making the bonus receivable again on each call lets one rig open the popup many times,
        // as the forty-round test does. The 1.5 s after opening run before a card is touched.
        SetState(rig, Q.DailyBonus, R.Receivable);
        rig.TapButton(rig.Level.m_goIconItemDailyBonus!, nameof(PageLevel.OnClickedDailyBonus));
        var popup = rig.WaitOpen<QuestDailyBonusPopup>(T.QuestDailyBonus);
        rig.Host.StepSeconds(1.5f);
        return popup;
    }

    /// <summary>
    /// Picks the first, middle and last card. Card 6 also exercises the wrap in the second pick,
    /// since (6 + 1) % 7 is card 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheTappedCardShowsTheDrawnRewardAndASecondTapTakesNothing(int card)
    {
        using LobbyRig rig = Lobby(10, Saturday);
        QuestDailyBonusPopup popup = OpenBonus(rig);
        Assert.Equal(7, popup.m_listItem.Count);
        Assert.Equal("2012", popup.m_goLbDescription!.GetComponent<ExLocalize>()!.key);
        // Coins and items are counted apart because the drawn reward is random: whichever kind
        // comes up, one total must rise by the shown count and the other must stay put.
        int coins = rig.User.coin;
        int items = CountAll(rig);

        rig.TapButton(popup.m_listItem[card], nameof(QuestDailyBonusPopup.OnClickedChoice));
        rig.Host.StepSeconds(1.5f);

        // On failure the last five logged errors become the message, since an error logged inside
        // the click handler would otherwise leave only a bare false.
        Assert.True(popup.isChosen, string.Join(" | ", rig.Log.Errors.TakeLast(5)));
        ItemInfo shown = popup.m_listItemInfo[card];
        Assert.Equal(shown.spriteName, popup.m_listItem[card].m_goRewardSprite!.spriteName);
        Assert.True(popup.m_listItem[card].m_goRewardSprite!.SceneObject.ActiveInHierarchy);
        // Exactly the shown reward was granted: coins, or one more item.
        if (shown.itemCategory == CommonValue.ItemCategory.Coin)
            Assert.Equal((coins + shown.itemCount, items), (rig.User.coin, CountAll(rig)));
        else
            Assert.Equal((coins, items + shown.itemCount), (rig.User.coin, CountAll(rig)));
        Assert.True(Live(rig, Q.DailyBonus).isRewardReceived);
        Assert.Equal("2013", popup.m_goLbDescription!.GetComponent<ExLocalize>()!.key);
        Assert.True(popup.m_goBtOk!.SceneObject.ActiveInHierarchy);
        // The chosen card plays its own opening and the other six play the not-chosen one, so a
        // pick turns over the whole set.
        Assert.All(popup.m_listItem, c => Assert.Equal(c == popup.m_listItem[card]
            ? QuestDailyBonusItem.AnimationType.OpenChoice : QuestDailyBonusItem.AnimationType.OpenNotChoice, c.animationType));

        // Another pick in the same opening gives nothing more.
        (int c0, int i0) = (rig.User.coin, CountAll(rig));
        // Calls the handler directly on a neighbouring card, so it is the handler itself that must
        // refuse the second pick, whatever state the button is in.
        popup.OnClickedChoice(popup.m_listItem[(card + 1) % 7].m_goButton!);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal((c0, i0), (rig.User.coin, CountAll(rig)));
        rig.TapButton(popup, nameof(Popup.OnClickedClose));
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.IsOpen(T.QuestDailyBonus));
    }

    /// <summary>
    /// Adds hearts to the first eight items of both consumable categories, so a heart reward counts
    /// as an item too. Coins are left out; the callers compare them separately. A reward outside
    /// these kinds would not show up here and would fail the comparison.
    /// </summary>
    private static int CountAll(LobbyRig rig)
    {
        int n = rig.User.heart;
        foreach (CommonValue.ItemCategory cat in new[] { CommonValue.ItemCategory.ConsumeBooster, CommonValue.ItemCategory.ConsumeIngame })
            for (int i = 0; i < 8; i++)
                n += rig.User.inven.GetItemCount(cat, i);
        return n;
    }

    [Fact]
    public void WithFullHeartsNoHeartIsDrawn()
    {
        using LobbyRig rig = Lobby(10, Saturday);
        // The draw is random, so the rule is sampled: forty rounds go through the seven cards five
        // times and then cards 0 to 4 once more. Hearts are refilled before each opening because
        // the rule holds only while they are full.
        for (int round = 0; round < 40; round++)
        {
            rig.SetHearts(CommonValue.HeartMax);
            QuestDailyBonusPopup popup = OpenBonus(rig);
            popup.OnClickedChoice(popup.m_listItem[round % 7].m_goButton!);
            rig.Host.StepSeconds(0.2f);
            Assert.NotEqual(CommonValue.ItemCategory.Heart, popup.m_listItemInfo[round % 7].itemCategory);
            Assert.Equal(CommonValue.HeartMax, rig.User.heart);
            popup.OnClickedClose();
            rig.Host.StepSeconds(0.5f);
        }
    }

    [Fact]
    public void ABonusTakenMeanwhileGivesNothingAndTheCardsStayClosed()
    {
        using LobbyRig rig = Lobby(10, Saturday);
        QuestDailyBonusPopup popup = OpenBonus(rig);
        // The state changes behind the open popup, after it was shown as receivable. The tap must
        // therefore look at the live record again, not at what was true on opening.
        Live(rig, Q.DailyBonus).UpdateRewardReceiveState(R.Received);
        (int coins, int items) = (rig.User.coin, CountAll(rig));
        rig.TapButton(popup.m_listItem[2], nameof(QuestDailyBonusPopup.OnClickedChoice));
        rig.Host.StepSeconds(1f);
        Assert.Equal((coins, items), (rig.User.coin, CountAll(rig)));
        Assert.False(popup.isChosen);
        Assert.False(popup.m_goBtOk!.SceneObject.ActiveInHierarchy);
    }

    // ---- daily quest ---------------------------------------------------------------------------------------------

    // Monday: make 5 rockets. clear value -> gauge shown, fill, progress label, claim button shown
    [Theory]
    [InlineData(0, false, 0f, 0, false)]
    [InlineData(3, true, 0.6f, 3, false)]
    [InlineData(5, true, 1f, 5, true)]
    [InlineData(9, true, 1f, 5, true)]
    public void TheDailyGaugeLabelAndButtonFollowTheProgress(int clear, bool gauge, float fill, int shown, bool button)
    {
        using LobbyRig rig = Lobby(10, Monday);
        // The state passed is NotReceivable in all four rows, yet 5 and 9 expect a claim button:
        // reaching the target of 5 is what brings it up. Progress is capped, so 9 shows as 5 of 5
        // with a full gauge, and 3 gives 3 / 5 = 0.6.
        SetState(rig, Q.DailyQuest, R.NotReceivable, clear);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var popup = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        Assert.Equal(QuestManager.DailyQuestType.CreateRocketTile, popup.m_dailyQuestType);
        Assert.Equal("2021", popup.m_goLbTitle[0]!.GetComponent<ExLocalize>()!.key);
        Assert.Equal(("2022", (object?)5), (popup.m_goLbDescription!.GetComponent<ExLocalize>()!.key, Param(popup.m_goLbDescription, 0)));
        Assert.Equal(gauge, popup.m_goSpProgress!.SceneObject.ActiveSelf);
        Assert.Equal(fill, popup.m_goSpProgress.fillAmount, 3);
        Assert.Equal(((object?)shown, (object?)5), (Param(popup.m_goLbProgress, 0), Param(popup.m_goLbProgress, 1)));
        Assert.Equal(button, popup.m_goBtOk!.SceneObject.ActiveInHierarchy);
        // The gauge sits two levels below the group that gives way to the claim button, so exactly
        // one of the two views is on.
        Assert.Equal(!button, popup.m_goSpProgress.Transform.Parent!.Parent!.SceneObject.ActiveSelf);
        // Checks both that the icon at index 1 is on and that it is the only one, since a leftover
        // icon from another task would pass the first check alone.
        Assert.True(popup.m_goIconGroup1[1]!.ActiveSelf);
        Assert.Equal(1, popup.m_goIconGroup1.Count(g => g!.ActiveSelf));
    }

    // Monday gives a rocket booster, Saturday 200 coins: the icon beside the count is the reward's own.
    [Theory]
    [InlineData(false, "item_icon_booster_rocket", 1)]
    [InlineData(true, "item_icon_coin", 200)]
    public void TheDailyRewardShowsItsOwnIconClearOfTheClock(bool saturday, string sprite, int count)
    {
        using LobbyRig rig = Lobby(10, saturday ? Saturday : Monday);
        SetState(rig, Q.DailyQuest, R.NotReceivable, 0);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var popup = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        UISprite icon = popup.m_goSpReward!;
        Assert.Equal((true, sprite), (icon.SceneObject.ActiveSelf, icon.spriteName));
        Assert.Equal((object?)count, Param(popup.m_goLbReward[0]!, 0));
        UISprite clock = popup.m_goSpClock!;
        // Left edge of the clock in the icon's frame: parent offset plus own offset minus half the
        // width, so 100 + 10 - 20 = 90 for a clock 40 wide. This presumes centred, unscaled
        // widgets and that the clock's parent sits beside the icon; moving either in the hierarchy
        // breaks the sum.
        float clockLeft = clock.Transform.Parent!.LocalPosition.X + clock.Transform.LocalPosition.X - clock.width * 0.5f;
        Assert.True(icon.Transform.LocalPosition.X + icon.width * 0.5f <= clockLeft, "the reward icon covers the clock");
    }

    /// <summary>
    /// The rows reach further than the name: a target of 0 or -2 gives an empty gauge with no
    /// division by it, a value of -1 counts as 0, and 7 of 4 is cut to a full gauge and a progress
    /// of 4.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0f, 0)]
    [InlineData(3, -2, 0f, 0)]
    [InlineData(-1, 4, 0f, 0)]
    [InlineData(7, 4, 1f, 4)]
    public void GaugesWithATargetBelowOneStayEmpty(int value, int target, float fill, int progress) =>
        Assert.Equal((fill, progress), (QuestClock.Fill(value, target), QuestClock.Progress(value, target)));

    [Fact]
    public void TheClaimGrantsTheRewardOnceAndIsUploaded()
    {
        using LobbyRig rig = Lobby(10, Monday);
        SetState(rig, Q.DailyQuest, R.Receivable, 5);
        int rockets = Rockets(rig);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var popup = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        Assert.Equal(("5", (object?)1), (popup.m_goLbReward[0]!.GetComponent<ExLocalize>()!.key, Param(popup.m_goLbReward[0], 0)));
        rig.TapButton(popup, nameof(Popup.OnClickedOk));
        // A second press while it closes takes nothing more.
        popup.OnClickedOk();
        rig.Host.StepSeconds(1f);
        Assert.Equal(rockets + 1, Rockets(rig));
        Assert.True(Live(rig, Q.DailyQuest).isRewardReceived);
        // Claiming also sets the counter back to zero, so progress that has been paid for cannot
        // count again.
        Assert.Equal(0, Live(rig, Q.DailyQuest).clearValue);
        Assert.False(rig.IsOpen(T.QuestDailyQuest));
    }

    /// <summary>
    /// Opens the popup two seconds before midnight and moves the clock to five seconds after it.
    /// The press must then close the popup without granting, because the reward on show belongs to
    /// the day before.
    /// </summary>
    [Fact]
    public void APopupLeftOpenOverMidnightGrantsNothing()
    {
        using LobbyRig rig = Lobby(10, new DateTime(2027, 1, 4, 23, 59, 58, DateTimeKind.Utc));
        SetState(rig, Q.DailyQuest, R.Receivable, 5);
        int rockets = Rockets(rig);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var popup = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 5, 0, 0, 5, DateTimeKind.Utc);
        // Runs for more than a second so that the open popup, whose timer moves by seconds, can
        // notice the new date before the press.
        rig.Host.StepSeconds(1.2f);
        // Even if the new day's task were already done, the old day's reward is not granted.
        Live(rig, Q.DailyQuest).UpdateRewardReceiveState(R.Receivable);
        rig.TapButton(popup, nameof(Popup.OnClickedOk));
        rig.Host.StepSeconds(1f);
        Assert.False(rig.IsOpen(T.QuestDailyQuest));
        Assert.Equal(rockets, Rockets(rig));
        Assert.False(Live(rig, Q.DailyQuest).isRewardReceived);
        // The timer of the open popup ran on to the following midnight.
        Assert.StartsWith("23:59:", popup.m_goLbTimer!.text);
    }

    [Fact]
    public void TheClockTurnsAQuarterClockwiseEachSecond()
    {
        using LobbyRig rig = Lobby(10, Monday);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var popup = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        string before = popup.m_goLbTimer!.text;
        Assert.Equal("11:59:59", before);
        // Collects the start and end angles of the tween rather than the live rotation, so the
        // result does not hang on the exact frame. The device clock is moved along by hand with
        // the frames.
        var seen = new List<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            rig.Host.DeviceClock.UtcNow = rig.Host.DeviceClock.UtcNow.AddSeconds(1);
            rig.Host.StepSeconds(1f);
            seen.Add((popup.tr!.from.Z, popup.tr.to.Z));
        }
        // Four quarter turns make a circle: 0 to -90, -90 to -180, then 180 to 90 and 90 to 0. The
        // third starts at 180 because that is the same angle as -180. Only presence is checked, as
        // the first tick seen may be any of the four.
        Assert.Contains((0f, -90f), seen);
        Assert.Contains((-90f, -180f), seen);
        Assert.Contains((180f, 90f), seen);
        Assert.Contains((90f, 0f), seen);
        // Turning alone is not enough: the remaining time must have changed as well.
        Assert.NotEqual(before, popup.m_goLbTimer.text);
    }

    // ---- assist --------------------------------------------------------------------------------------------------

    // step -> no-streak view, left layout, gauge, rockets, bombs (every booster other than the rocket counts as a bomb)
    [Theory]
    [InlineData(0, true, false, 0f, 0, 0)]
    [InlineData(1, false, false, 0f, 1, 0)]
    [InlineData(2, false, true, 1f / 3f, 1, 1)]
    [InlineData(3, false, false, 2f / 3f, 1, 2)]
    [InlineData(4, false, true, 1f, 2, 2)]
    public void TheAssistShowsTheStepsLayoutAndBoosters(int step, bool none, bool left, float gauge, int rockets, int bombs)
    {
        using LobbyRig rig = Lobby(10, Saturday);
        // Sets the step directly, without playing levels, and has QuestManager recheck it before
        // the popup reads it. Even steps use the left layout and odd ones the right; the gauge is
        // (step - 1) / 3, so step 3 gives 2 / 3.
        Live(rig, Q.PobbleAssist).SetRewardIndex(step);
        QuestManager.Inst!.CheckQuestData();
        PopupManager.Inst!.AddPopup(new PopupParam(T.QuestPobbleAssist, null), false);
        var popup = rig.WaitOpen<QuestPobbleAssistPopup>(T.QuestPobbleAssist);
        Assert.Equal(none, popup.m_goClose!.ActiveSelf);
        Assert.Equal(!none, popup.m_goImage!.SceneObject.ActiveSelf);
        // Step 0 has no picture, icon or reward row, and the lookups below use step - 1, which
        // would be -1 here.
        if (none)
            return;
        Assert.Equal(gauge, popup.m_goGauge!.fillAmount, 3);
        Assert.Equal(left, popup.m_goRewardLeftGroup!.ActiveSelf);
        Assert.Equal(!left, popup.m_goRewardRightGroup!.ActiveSelf);
        Assert.Equal($"lobby_ui_pobble{step:D2}", popup.m_goImage.spriteName);
        Transform icon = new[] { popup.m_trIconLevel1, popup.m_trIconLevel2, popup.m_trIconLevel3, popup.m_trIconLevel4 }[step - 1]!;
        // A single marker is moved under the icon of the current step, so its parent tells which
        // step is lit.
        Assert.Same(icon, popup.m_goAssistActive!.Transform.Parent);
        Assert.Equal(QuestPobbleAssistPopup.ImagePositions[step - 1], popup.m_goImage.Transform.LocalPosition);
        (UILabel rocket, UILabel? bomb) = step switch
        {
            1 => (popup.m_goRewardRightOneRocket!, (UILabel?)null),
            3 => (popup.m_goRewardRightTwoRocket!, popup.m_goRewardRightTwoBomb),
            _ => (popup.m_goRewardLeftRocket!, popup.m_goRewardLeftBomb),
        };
        Assert.True(rocket.SceneObject.ActiveInHierarchy);
        Assert.Equal((object?)rockets, Param(rocket, 0));
        // Step 1 uses a layout with a rocket label only, so there is no bomb count to read.
        if (bomb != null)
            Assert.Equal((object?)bombs, Param(bomb, 0));
        // The right side has two alternative layouts, and neither may stay visible at the other's
        // step.
        Assert.Equal(step == 1, popup.m_goRewardRightOneRocket!.SceneObject.ActiveInHierarchy);
        Assert.Equal(step == 3, popup.m_goRewardRightTwoRocket!.SceneObject.ActiveInHierarchy);
    }

    // ---- gift ----------------------------------------------------------------------------------------------------

    // clear value, state -> shown progress, progress view, button
    [Theory]
    [InlineData(2, R.NotReceivable, 2, true, false)]
    [InlineData(9, R.Receivable, 5, false, true)]
    [InlineData(7, R.Received, 5, true, false)]
    public void TheGiftShowsItsProgressOrItsButton(int clear, R state, int shown, bool progress, bool button)
    {
        using LobbyRig rig = Lobby(10, Saturday);
        SetState(rig, Q.TumboGift, state, clear);
        PopupManager.Inst!.AddPopup(new PopupParam(T.QuestTumboGift, null), false);
        var popup = rig.WaitOpen<QuestTumboGiftPopup>(T.QuestTumboGift);
        // Progress is capped at the target, so 9 and 7 both read 5 of 5. The button follows the
        // state, not the counter: a gift already received shows the full progress view instead.
        Assert.Equal(((object?)shown, (object?)5), (Param(popup.m_goValue, 0), Param(popup.m_goValue, 1)));
        Assert.Equal(shown / 5f, popup.m_goGauge!.fillAmount, 3);
        Assert.Equal(progress, popup.m_goGauge.Transform.Parent!.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(button, popup.m_goBtOk!.SceneObject.ActiveInHierarchy);
        Assert.Equal((object?)5, Param(popup.m_goDes1Text, 0));
    }

    [Fact]
    public void AfterTheWindowTheTimerRunsToUtcMidnightAndTheButtonStillOpensTheChest()
    {
        using LobbyRig rig = Lobby(10, Saturday);
        SetState(rig, Q.TumboGift, R.Receivable, 5);
        rig.TapButton(rig.Level.m_goIconItemTumboGift!, nameof(PageLevel.OnClickedTumboGift));
        var popup = rig.WaitOpen<QuestTumboGiftPopup>(T.QuestTumboGift);
        // Saturday noon: the window closes Monday 06:00.
        Assert.Equal("41:59:59", popup.m_goTimer!.text);
        // One hour past the window's end. The countdown no longer aims at Monday 06:00, 42 hours
        // after Saturday noon, but at the next UTC midnight, 17 hours away, hence a reading just
        // under 17:00:00.
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 4, 7, 0, 0, DateTimeKind.Utc);
        rig.Host.StepSeconds(1.1f);
        Assert.StartsWith("16:59:", popup.m_goTimer.text);
        // The press does not grant anything itself here; it opens the chest popup, which must be
        // told which quest it belongs to.
        rig.TapButton(popup, nameof(Popup.OnClickedOk));
        var chest = rig.WaitOpen<QuestRewardChestPopup>(T.QuestRewardChest);
        Assert.Equal(Q.TumboGift, ((QuestRewardChestParam)chest.m_questRewardChestParam!).questType);
    }
}
