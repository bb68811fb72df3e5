/*
 * Checks the event icons on the lobby's level page: when they show, what their gauges and labels
 * hold, how they react to a reward falling due, and which popup a tap opens. Lobby starts a rig
 * with the clock on a fixed Saturday and the next level set. A test then changes the live quest
 * record and refreshes, through SetUI for the page's figures or CheckQuestData for the reward
 * state, and reads the icon. The gauge and next-chest calculations are also tested directly,
 * without a lobby.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Lobby;
using Tapclear.Player;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;

namespace Tapclear.Tests.Lobby;

/// <summary>The level page's event icons: gauges and counters, the state a refresh takes over, the taps.</summary>
public sealed class QuestIconTests
{
    /// <summary>
    /// Some quests depend on the weekday, so the clock is pinned to keep the results independent of
    /// the day the tests run.
    /// </summary>
    private static readonly DateTime Saturday = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Stands for the last shipped level in the cases below.</summary>
    private const int Last = -1;

    /// <summary>
    /// Attribute arguments must be constants, but the last level is known only from the loaded
    /// table, so the marker is swapped here at run time: 13 stays 13, and -1 becomes the table's
    /// highest level. The content has to be loaded first.
    /// </summary>
    private static int LevelOf(int level) => level == Last ? CSVManager.Inst.GetLevelNumMax() : level;

    /// <summary>
    /// The rig comes first because it loads the table that LevelOf reads. One frame lets the game
    /// see the new time before SetNextLevel sets up the lobby again, and the short run afterwards
    /// lets the icons settle.
    /// </summary>
    private static LobbyRig Lobby(int nextLevel)
    {
        LobbyRig rig = GameRig.Lobby();
        rig.Host.DeviceClock.UtcNow = Saturday;
        rig.Host.StepFrame();
        rig.SetNextLevel(LevelOf(nextLevel));
        rig.Host.StepSeconds(0.2f);
        return rig;
    }

    /// <summary>
    /// Hands out the record the game itself works with, so a value written to it is what the next
    /// refresh sees.
    /// </summary>
    private static UserQuestData Live(LobbyRig rig, Q type) => rig.User.quest.GetQuestData(type)!;

    // steps made, step size -> gauge (a small start once one step is made, then even steps; no step size, no gauge)
    [Theory]
    [InlineData(3, 10, 0.155f + 0.845f / 9f * 2f)]
    [InlineData(0, 10, 0f)]
    [InlineData(1, 10, 0.155f)]
    [InlineData(20, 20, 1f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 1, 0f)]
    [InlineData(5, 0, 0f)]
    public void ChestGauges(int n, int p, float fill) => Assert.Equal(fill, LobbyIconItem.ChestGauge(n, p), 4);

    /// <summary>
    /// 25 of 20 would be 1.25 and is held at 1, a negative value is held at 0, and a target of 0
    /// gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(25, 20, 1f)]
    [InlineData(-2, 5, 0f)]
    [InlineData(3, 0, 0f)]
    public void GiftAndDailyGaugesAreTheShareReachedAndZeroWithoutATarget(int value, int target, float fill) =>
        Assert.Equal(fill, LobbyIconItem.Share(value, target), 4);

    // level -> gauge and the two counter values of the Pobble chest (a chest every 10 levels; full at the last level)
    [Theory]
    [InlineData(13, 0.155f + 0.845f / 9f * 2f, 13, 20)]
    [InlineData(10, 0f, 10, 20)]
    [InlineData(20, 0f, 20, 30)]
    [InlineData(30, 0f, 30, 40)]
    [InlineData(Last, 1f, Last, Last)]
    public void ThePobbleChestCountsTheLevelsToTheNextChest(int level, float fill, int shown, int next)
    {
        using LobbyRig rig = Lobby(level);
        LobbyIconPobbleChestItem icon = rig.Level.m_goIconItemPobbleChest!;
        Assert.True(icon.isActive);
        // Level 13 is 3 steps into a stretch of 10: 0.155 for the first step plus two of the nine
        // equal parts of 0.845, about 0.343. On a multiple such as 20 the stretch has just begun,
        // so the gauge is empty and the label already names 30.
        Assert.Equal(fill, icon.m_goSpGauge!.fillAmount, 3);
        ExLocalize label = icon.m_goLbValue!.GetComponent<ExLocalize>()!;
        Assert.Equal("25", label.key);
        // The label's parameters are objects, hence the casts. LevelOf is applied to the expected
        // values too, so the last row wants the highest level on both sides.
        Assert.Equal((LevelOf(shown), LevelOf(next)), ((int)label.GetParam(0)!, (int)label.GetParam(1)!));
    }

    [Fact]
    public void TheStarChestCountIsClampedToItsStep()
    {
        using LobbyRig rig = Lobby(10);
        // 25 stars against a step of 15 must read 15 of 15, not 25 of 15; the record keeps the
        // surplus.
        Live(rig, Q.StarChest).clearValue = 25;
        rig.Level.SetUI();
        LobbyIconStarChestItem icon = rig.Level.m_goIconItemStarChest!;
        ExLocalize label = icon.m_goLbValue!.GetComponent<ExLocalize>()!;
        Assert.Equal((15, 15), ((int)label.GetParam(0)!, (int)label.GetParam(1)!));
        Assert.Equal(1f, icon.m_goSpGauge!.fillAmount, 3);
    }

    [Fact]
    public void BecomingClaimablePlaysOneSoundThenTheLightThenTheActivePose()
    {
        using LobbyRig rig = Lobby(10);
        LobbyIconStarChestItem icon = rig.Level.m_goIconItemStarChest!;
        // Confirms that nothing played while the lobby started, so the counts of 1 below belong to
        // this refresh.
        Assert.Equal(0, icon.changeSoundCount);
        Live(rig, Q.StarChest).clearValue = 15;
        // The check updates the record and reaches the icon within the same call; no frame is
        // stepped before the asserts.
        QuestManager.Inst!.CheckQuestData();
        Assert.Equal(R.Receivable, icon.m_rewardReceiveState);
        Assert.Equal(1, icon.changeSoundCount);
        Assert.Equal(1, icon.changeLightCount);
        Assert.False(icon.m_goTweenController!.IsPlayingOpenAni());
        // The open pose waits for the light effect, so the clock is moved just past that effect's
        // length.
        rig.Host.StepSeconds(LobbyIconItem.const_effectChangeTile + 0.1f);
        Assert.True(icon.m_goTweenController.IsPlayingOpenAni());
        // Later refreshes of the same state play nothing.
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(1, icon.changeSoundCount);
        Assert.Equal(1, icon.changeLightCount);
    }

    [Fact]
    public void TheFirstCheckShowsAClaimableQuestWithoutSoundOrLight()
    {
        using LobbyRig rig = Lobby(10);
        LobbyIconStarChestItem icon = rig.Level.m_goIconItemStarChest!;
        Live(rig, Q.StarChest).clearValue = 15;
        Live(rig, Q.StarChest).UpdateRewardReceiveState(R.Receivable);
        // Init takes the icon back to before its first data. The SetData that follows is then a
        // first look at a claimable quest and not a change, which is why no effect plays.
        icon.Init();
        icon.SetData(Live(rig, Q.StarChest), CSVManager.Inst.GetQuestInfo(Q.StarChest, 0), 10);
        Assert.Equal(R.Receivable, icon.m_rewardReceiveState);
        Assert.Equal(0, icon.changeSoundCount);
        Assert.Equal(0, icon.changeLightCount);
        Assert.True(icon.m_goTweenController!.IsPlayingOpenAni());
    }

    [Fact]
    public void IconsShowFromTheirUnlockLevelAndStackWithoutGaps()
    {
        using LobbyRig rig = Lobby(4);
        PageLevel page = rig.Level;
        // Level 4: the assist (unlock 4) shows, the gift (8) and the daily quest (6) do not; the daily bonus (2) does.
        Assert.True(page.m_goIconItemPobbleAssist!.isActive);
        Assert.False(page.m_goIconItemTumboGift!.isActive);
        Assert.False(page.m_goIconItemDailyQuest!.isActive);
        Assert.True(page.m_goIconItemDailyBonus!.isActive);
        // One pitch down is the second place in the column, right under the assist; the hidden
        // icons take up no place.
        Assert.Equal(-PageLevel.IconPitch, page.m_goIconItemDailyBonus.Transform.LocalPosition.Y);
        // The ranking events (unlock 10 and 15) wait.
        Assert.False(page.m_goIconItemStarRanking!.isActive);
        // Lets the animations run for a while, so that errors they log are there to be found.
        rig.Host.StepSeconds(2f);
        // The quest parts of the page are all there: no missing state, label text or sprite is reported.
        Assert.DoesNotContain(rig.Log.Errors, e => !e.StartsWith("[CSVSoundInfo]", StringComparison.Ordinal) && (e.Contains("Animator", StringComparison.Ordinal) || e.Contains("ExLocalize", StringComparison.Ordinal)
            || e.Contains("Quest", StringComparison.Ordinal) || e.Contains("sprite", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void TheAssistShowsTheStreakFigureAndACoverWithoutAStreak()
    {
        using LobbyRig rig = Lobby(10);
        LobbyIconPobbleAssistItem icon = rig.Level.m_goIconItemPobbleAssist!;
        Assert.Equal(0, icon.m_rewardIndex);
        Assert.True(icon.m_goCover!.SceneObject.ActiveSelf);
        Assert.False(icon.m_goIcon!.SceneObject.ActiveSelf);

        // The assist's streak is stored as its reward index; 3 leads to the sprite ending in 03
        // and to a full gauge.
        Live(rig, Q.PobbleAssist).rewardIndex = 3;
        rig.Level.SetUI();
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(3, icon.m_rewardIndex);
        Assert.False(icon.m_goCover.SceneObject.ActiveSelf);
        Assert.Equal("lobby_icon_pobbleassist_03", icon.m_goIcon.spriteName);
        Assert.Equal(1f, icon.m_goSpGauge!.fillAmount);
    }

    [Theory]
    [InlineData(Q.StarChest, 14, "QuestChest")]
    [InlineData(Q.StarChest, 15, "QuestRewardChest")]
    [InlineData(Q.PobbleChest, 0, "QuestRewardChest")]
    public void AChestTapOpensTheRewardChestWhenDueElseItsInfo(Q type, int value, string popup)
    {
        using LobbyRig rig = Lobby(10);
        // The star chest is judged by this value, 14 being one short of its step of 15. The Pobble
        // chest is due with 0 because level 10 is a whole step of 10 beyond it.
        Live(rig, type).clearValue = value;
        QuestManager.Inst!.CheckQuestData();
        LobbyIconItem icon = type == Q.StarChest ? rig.Level.m_goIconItemStarChest! : rig.Level.m_goIconItemPobbleChest!;
        // The click handlers belong to the page, while the button is looked up on the icon.
        rig.TapButton(icon, type == Q.StarChest ? nameof(PageLevel.OnClickedStarChest) : nameof(PageLevel.OnClickedPobbleChest));
        rig.WaitOpen(Enum.Parse<Tapclear.Frame.PopupManager.PopupType>(popup));
    }

    /// <summary>
    /// The multiple must lie strictly above the level: 30 with a step of 10 gives 40, not 30, while
    /// 9 gives 10.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 30)]
    [InlineData(30, 10, 40)]
    [InlineData(9, 10, 10)]
    public void TheNextPobbleChestIsTheFirstMultipleAboveTheNextLevel(int next, int step, int chest) =>
        Assert.Equal(chest, QuestChestPopup.NextPobbleChestLevel(next, step));

    // next level -> the Pobble chest's description and its level (none past the last shipped level)
    [Theory]
    [InlineData(13, "2009", 20)]
    [InlineData(20, "2009", 30)]
    [InlineData(30, "2009", 40)]
    [InlineData(Last, "2033", 0)]
    public void ThePobbleChestInfoNamesTheLevelOfTheNextChest(int next, string key, int level)
    {
        using LobbyRig rig = Lobby(next);
        // Raising the clear value to the level makes the chests up to there count as claimed. Left
        // at 0, level 20 would have a chest due and the tap would open the reward instead of the
        // info.
        Live(rig, Q.PobbleChest).clearValue = LevelOf(next);
        QuestManager.Inst!.CheckQuestData();
        rig.TapButton(rig.Level.m_goIconItemPobbleChest!, nameof(PageLevel.OnClickedPobbleChest));
        var info = rig.WaitOpen<QuestChestPopup>(Tapclear.Frame.PopupManager.PopupType.QuestChest);
        ExLocalize text = info.m_goDescription!.GetComponent<ExLocalize>()!;
        Assert.Equal((key, level), (text.key, (int)text.GetParam(0)!));
        Assert.Equal("2001", info.m_goTitle!.GetComponent<ExLocalize>()!.key);
    }
}
