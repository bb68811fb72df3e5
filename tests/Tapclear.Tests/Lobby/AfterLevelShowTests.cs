using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The return from a level through the real lobby: the star flight, the play button's roll-up, the icons'
/// collection, the episode unlock, the rate prompt, and a due chest opened from its icon.
/// </summary>
public sealed class AfterLevelShowTests
{
    // A Saturday noon (UTC): the assist's and the gift's windows are open.
    private static readonly DateTime Saturday = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    private static LobbyRig Lobby(int nextLevel)
    {
        LobbyRig rig = GameRig.Lobby();
        rig.Host.DeviceClock.UtcNow = Saturday;
        rig.Host.StepFrame();
        rig.SetNextLevel(nextLevel);
        rig.Host.StepSeconds(0.3f);
        return rig;
    }

    private static UserQuestData Live(LobbyRig rig, Q type) => rig.User.quest.GetQuestData(type)!;

    private static void Play(LobbyRig rig, int level)
    {
        Assert.Equal(level, rig.Level.shownLevelNum);
        rig.TapButton(rig.Level, nameof(PageLevel.OnClickedPlay));
        if (level > PageLevel.DirectStartLevelMax)
        {
            var select = rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect);
            rig.TapButton(select, nameof(Popup.OnClickedOk));
        }
        rig.WaitPlay();
        Assert.Equal(level, rig.Game.csv!.levelNum);
    }

    /// <summary>Wins the level with the stars and goes back to the lobby; the show starts.</summary>
    private static void Win(LobbyRig rig, int stars)
    {
        CSVLevelInfo level = rig.Game.csv!;
        rig.Slot.AddGamePoint(level.GetGamePoint(stars - 1));
        rig.Slot.leftMoves = 0;
        rig.MeetMissions();
        var success = rig.WaitOpen<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
        Assert.True(rig.Host.RunUntil(() => success.isShowContent, 10f), "the result never showed");
        rig.Host.StepSeconds(3f);
        Assert.Equal(stars, rig.Game.resultStarCount);
        rig.TapButton(success, nameof(Popup.OnClickedOk));
        rig.WaitLobby();
    }

    private static void Lose(LobbyRig rig)
    {
        rig.Slot.leftMoves = 1;
        Assert.True(rig.TapLargestGroup());
        var offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        rig.TapButton(offer, nameof(Popup.OnClickedClose));
        // With a streak the offer first warns what giving up costs.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameContinuePopup.State.LoseBenefits, offer.state);
        rig.TapButton(offer, nameof(Popup.OnClickedClose));
        var fail = rig.WaitOpen<GameFailPopup>(PopupManager.PopupType.GameFail);
        rig.TapButton(fail, nameof(Popup.OnClickedClose));
        rig.WaitLobby();
    }

    [Fact]
    public void AThreeStarWinFliesItsStarsToTheChestRollsTheButtonAndCollectsWhileTapsWait()
    {
        using LobbyRig rig = Lobby(3);
        Play(rig, 3);
        Win(rig, 3);

        QuestLobbyProduce produce = QuestManager.Inst!.questLobbyProduce!;
        Assert.True(rig.Host.RunUntil(() => produce.isBlocking, 3f), "the show never started");
        // The page still shows the state from before the level.
        Assert.Equal(3, rig.Level.shownLevelNum);
        Assert.Equal(0, rig.Level.m_goIconItemStarChest!.m_userQuestData!.clearValue);
        // Once the screen cover has lifted, a tap on the play button lands on the show's blocking widget.
        var play = rig.Level.goLevelButton!;
        Assert.True(rig.Host.RunUntil(() => UICamera.Raycast(StageRig.ToPixel(play.Transform.Position)) == produce.m_goHidden!.SceneObject, 2f),
            "the play button took taps during the show");
        Assert.True(produce.isBlocking);

        rig.WaitLobbyShow();
        Assert.Equal(3, rig.Level.m_goIconItemStarChest.arrivedStars);
        Assert.Equal(3, Live(rig, Q.StarChest).clearValue);
        // Three stars use slots 0 to 2, launched 0.33 s apart; the page's show starts 0.99 s after the last.
        Assert.Equal(3, produce.launchTimes.Count);
        Assert.Equal(QuestLobbyProduce.wait, produce.launchTimes[1] - produce.launchTimes[0], 1);
        Assert.Equal(QuestLobbyProduce.wait + QuestLobbyProduce.move, produce.pageShowStartTime - produce.launchTimes[2], 1);
        // The button rolled to the next level and the chests collected at once.
        Assert.Equal(4, rig.Level.shownLevelNum);
        Assert.Equal(4, rig.Level.m_goLevelNum!.GetComponent<ExLocalize>()!.GetParam(0));
        Assert.Equal(0f, rig.Level.collectDelays[Q.PobbleChest]);
        Assert.Equal(0f, rig.Level.collectDelays[Q.StarChest]);
        // The assist unlocks at level 4: newly shown, it does not collect.
        Assert.False(rig.Level.collectDelays.ContainsKey(Q.PobbleAssist));
        Assert.False(rig.Level.activeLobbyProduce);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeUnlock));

        // Input is back: the play button starts the next level.
        Play(rig, 4);
    }

    [Fact]
    public void TheLastLevelOfAnEpisodeOpensTheUnlockAfterTheIcons()
    {
        using LobbyRig rig = Lobby(4);
        Play(rig, 4);
        Win(rig, 2);
        Assert.True(rig.Host.RunUntil(() => rig.Popups.IsActivePopup(PopupManager.PopupType.EpisodeUnlock), 15f), "no episode unlock");
        Assert.False(rig.Level.IsPlayAnimationCollect());
        Assert.Equal(5, rig.Level.shownLevelNum);
        // Two stars use slots 3 and 4.
        Assert.Equal([3, 4], QuestLobbyProduce.GetSlots(2));
        rig.WaitLobbyShow();
    }

    [Fact]
    public void AWinThatFillsTheStarChestMakesItDueAndOnePressOpensAndGrantsIt()
    {
        using LobbyRig rig = Lobby(6);
        Live(rig, Q.StarChest).clearValue = 14;
        Play(rig, 6);
        Win(rig, 1);
        rig.WaitLobbyShow();
        Assert.Equal(R.Receivable, Live(rig, Q.StarChest).rewardReceive);
        LobbyIconStarChestItem icon = rig.Level.m_goIconItemStarChest!;
        Assert.True(icon.m_goOpenAni!.SceneObject.ActiveSelf, "the open sign is not shown");

        int coins = rig.User.coin;
        int items = CountItems(rig.User);
        rig.TapButton(icon, nameof(PageLevel.OnClickedStarChest));
        var chest = rig.WaitOpen<QuestRewardChestPopup>(PopupManager.PopupType.QuestRewardChest);
        Assert.True(chest.m_goAnimatorStarChest!.SceneObject.ActiveSelf);
        Assert.False(chest.m_goAnimatorPobbleChest!.SceneObject.ActiveSelf);

        rig.TapButton(chest, nameof(Popup.OnClickedOk));
        rig.Host.StepFrame();
        Assert.True(chest.isClaimed);
        // A second press while it opens does nothing.
        chest.OnClickedOk();
        Assert.True(rig.IsOpen(PopupManager.PopupType.QuestRewardChest));
        Assert.True(rig.Host.RunUntil(() => chest.m_isOpen, 10f), "the chest never opened");
        rig.Host.StepSeconds(0.5f);
        Assert.NotEmpty(chest.m_listItemInfo);
        Assert.Equal(chest.m_listItemInfo.Count, chest.grantedItemCount);
        int coinGain = chest.m_listItemInfo.Where(i => i.itemCategory == CommonValue.ItemCategory.Coin).Sum(i => i.itemCount);
        Assert.Equal(coins + coinGain, rig.User.coin);
        Assert.Equal(items + chest.m_listItemInfo.Where(i => i.itemCategory != CommonValue.ItemCategory.Coin).Sum(i => i.itemCount),
            CountItems(rig.User));
        // The claim: the surplus star stays, the step moves on, the chest waits for the next 15 stars.
        Assert.Equal(0, Live(rig, Q.StarChest).clearValue);
        Assert.Equal(1, Live(rig, Q.StarChest).rewardIndex);
        Assert.Equal(R.NotReceivable, Live(rig, Q.StarChest).rewardReceive);
        var saved = new UserQuest();
        saved.Load();
        Assert.Equal(1, saved.GetRewardIndex(Q.StarChest));

        rig.TapButton(chest, nameof(Popup.OnClickedOk));
        Assert.True(rig.Host.RunUntil(() => !rig.Popups.IsActivePopup(PopupManager.PopupType.QuestRewardChest), 3f));
        Assert.Equal(1, Live(rig, Q.StarChest).rewardIndex);
    }

    [Fact]
    public void AChestWhoseAnimationLacksItsStatesStillOpensOnceTheWaitsGiveUp()
    {
        using LobbyRig rig = Lobby(10);
        Live(rig, Q.TumboGift).clearValue = 5;
        QuestManager.Inst!.CheckQuestData();
        Assert.True(Live(rig, Q.TumboGift).isRewardReceivable);
        // The popup is made at its first opening; then its gift is given an animator without states.
        rig.Popups.AddPopup(new QuestRewardChestParam(PopupManager.PopupType.QuestRewardChest, Q.StarChest, null), false);
        var chest = rig.WaitOpen<QuestRewardChestPopup>(PopupManager.PopupType.QuestRewardChest);
        chest.ClosePopup();
        Assert.True(rig.Host.RunUntil(() => !rig.Popups.IsActivePopup(PopupManager.PopupType.QuestRewardChest), 3f));
        chest.m_goAnimatorTumboGift = new SceneObject("Bare", chest.Transform).AddComponent<Animator>();

        rig.Popups.AddPopup(new QuestRewardChestParam(PopupManager.PopupType.QuestRewardChest, Q.TumboGift, null), false);
        rig.WaitOpen(PopupManager.PopupType.QuestRewardChest);
        rig.TapButton(chest, nameof(Popup.OnClickedOk));
        float start = GameClock.Time;
        Assert.True(rig.Host.RunUntil(() => chest.m_isOpen, 15f), "the opening never ended");
        // Each missing state is waited on for 2 s at most, with an error line.
        Assert.InRange(GameClock.Time - start, 3f * QuestRewardChestPopup.StateWaitLimit, 3f * QuestRewardChestPopup.StateWaitLimit + 2f);
        Assert.Contains(rig.Log.Errors, e => e.Contains("never reached its state Ani_chest_tumbro_open_00", StringComparison.Ordinal));
        Assert.Equal(R.Received, Live(rig, Q.TumboGift).rewardReceive);
        Assert.Equal(chest.m_listItemInfo.Count, chest.grantedItemCount);
    }

    /// <summary>Every item of the inventory (boosters and in-level items), counted.</summary>
    private static int CountItems(UserData user) => user.inven.itemList.Values.Sum(i => i.itemCount);

    [Fact]
    public void MovesLeftAtAWinCountTowardWednesdaysDailyQuestAndItsIconCollectsThem()
    {
        using LobbyRig rig = GameRig.Lobby();
        // A Wednesday: the day's quest collects moves left at a win.
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);
        rig.Host.StepFrame();
        rig.SetNextLevel(7);
        rig.Host.StepSeconds(0.3f);
        Play(rig, 7);
        rig.Slot.leftMoves = 5;
        rig.MeetMissions();
        var success = rig.WaitOpen<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
        Assert.Equal(5, QuestManager.Inst!.saveDailyQuestCount);
        Assert.True(rig.Host.RunUntil(() => success.isShowContent, 10f));
        rig.Host.StepSeconds(3f);
        rig.TapButton(success, nameof(Popup.OnClickedOk));
        rig.WaitLobbyShow();

        Assert.Equal(5, Live(rig, Q.DailyQuest).clearValue);
        Assert.True(rig.Level.collectDelays.ContainsKey(Q.DailyQuest));
        Assert.Equal(5, rig.Level.m_goIconItemDailyQuest!.m_userQuestData!.clearValue);
        Assert.Equal(5f / 20f, rig.Level.m_goIconItemDailyQuest.m_goSpGauge!.fillAmount, 3);
    }

    [Fact]
    public void ADiscoPairReportedByTheBoardReachesSaturdaysQuestAndRocketsOfNoDaysTaskCountNothing()
    {
        using LobbyRig rig = Lobby(7);
        Play(rig, 7);
        Tapclear.Board.BoardServices.quests.DailyQuestMakeDiscoxDisco();
        Tapclear.Board.BoardServices.quests.DailyQuestCreateRocket(6);
        Assert.Equal(1, QuestManager.Inst!.saveDailyQuestCount);
    }

    [Fact]
    public void ALossWithAStreakPlaysOnlyTheAssistIcon()
    {
        using LobbyRig rig = Lobby(10);
        Live(rig, Q.PobbleAssist).rewardIndex = 2;
        rig.Level.SetUI();
        Play(rig, 10);
        Lose(rig);
        rig.WaitLobbyShow();
        Assert.Equal([Q.PobbleAssist], rig.Level.collectDelays.Keys.ToArray());
        LobbyIconPobbleAssistItem assist = rig.Level.m_goIconItemPobbleAssist!;
        Assert.Equal(0, assist.m_rewardIndex);
        Assert.Equal(1, assist.lostCount);
        Assert.True(assist.m_goCover!.SceneObject.ActiveSelf);
        Assert.Equal(0, Live(rig, Q.PobbleAssist).rewardIndex);
    }

    // The shipped levels end before the prompt's first point (35): the three points are moved into them here.
    [Theory]
    [InlineData(8, false, true)]
    [InlineData(12, false, true)]
    [InlineData(10, false, false)]
    [InlineData(8, true, false)]
    public void TheRatePromptAsksAtThreeProgressPointsUntilAccepted(int cleared, bool rated, bool asked)
    {
        int[] shipped = CommonValue.RateShowLevel.ToArray();
        Assert.Equal([35, 45, 55], shipped);
        int[] points = [8, 12, 16];
        points.CopyTo(CommonValue.RateShowLevel, 0);
        try
        {
            AskRate(cleared, rated, asked);
        }
        finally
        {
            shipped.CopyTo(CommonValue.RateShowLevel, 0);
        }
    }

    private static void AskRate(int cleared, bool rated, bool asked)
    {
        using LobbyRig rig = Lobby(cleared + 1);
        rig.User.stuff.rate = rated;
        rig.Level.PlayAnimationLobbyProduce(true, 1, 0);
        rig.Host.StepSeconds(4f);
        Assert.Equal(asked, rig.IsOpen(PopupManager.PopupType.NoticeYesNo));
        if (!asked)
            return;
        var prompt = rig.Popup<NoticeYesNoPopup>(PopupManager.PopupType.NoticeYesNo);
        rig.TapButton(prompt, nameof(NoticeYesNoPopup.OnClickedYes));
        rig.Host.StepSeconds(1f);
        Assert.True(rig.User.stuff.rate);
        Assert.False(rig.Level.activeLobbyProduce);
    }
}
