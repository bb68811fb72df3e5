/*
 * Runs the show that follows a game as one coroutine, started by PlayAnimationLobbyProduce. Its
 * steps run strictly in turn: the level button's change, the staggered icon collections, a wait
 * for the polled icons, the episode announcement, then the rating prompt. After a level that was
 * not cleared, only the assist icon may collect and the rest is skipped. activeLobbyProduce is
 * raised for the whole run and lowered at the exits of the coroutine, while QuestManager's
 * lastLevel remembers which level the button has already shown.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The level page's after-game show: the play button rolls to the next level, the icons collect what the level
/// earned one after another, a newly reached episode is announced, and at three progress points the player is
/// asked once to rate the game.
/// </summary>
public sealed partial class PageLevel
{
    public const float waitTime = 0.3f;
    public const string RateTitleKey = "312";
    public const string RateMessageKey = "313";

    /// <summary>When (game time) each icon's collection of the last show started, by quest kind.</summary>
    public readonly Dictionary<CommonValue.QuestType, float> collectDelays = new();

    /// <summary>The episode unlock and the rate prompt of the last show opened after every icon had finished.</summary>
    public int rateAsked { get; private set; }

    /// <summary>
    /// Raises the flag before the coroutine starts; on an inactive object it lowers it again and
    /// plays nothing, so no show is left marked as running.
    /// </summary>
    public void PlayAnimationLobbyProduce(bool isClear, int starCount, int dailyQuestCount)
    {
        activeLobbyProduce = true;
        if (!SceneObject.ActiveInHierarchy)
        {
            activeLobbyProduce = false;
            return;
        }
        StartCoroutine(CoPlayAnimationLobbyProduce(isClear, starCount, dailyQuestCount));
    }

    /// <summary>
    /// Polled once a frame by the coroutine; icons that are null count as finished.
    /// </summary>
    public bool IsPlayAnimationCollect()
    {
        foreach (LobbyIconItem? icon in new LobbyIconItem?[]
                 {
                     m_goIconItemPobbleChest, m_goIconItemStarChest, m_goIconItemStarRanking, m_goIconItemTeamRanking,
                     m_goIconItemPobbleAssist, m_goIconItemTumboGift, m_goIconItemDailyQuest,
                 })
            if (icon != null && icon.m_playAnimation)
                return true;
        return false;
    }

    /// <summary>
    /// Any difference counts, even a lower level. It is false while the quest manager or the level
    /// data is missing.
    /// </summary>
    public bool IsNewLevelNum() => QuestManager.Inst != null && m_csvLevel != null && QuestManager.Inst.lastLevel != m_csvLevel.levelNum;

    private IEnumerator CoPlayAnimationLobbyProduce(bool isClear, int starCount, int dailyQuestCount)
    {
        activeLobbyProduce = true;
        collectDelays.Clear();
        float delay = 0f;

        if (!isClear)
        {
            // The value passed here is 0, against 1 after a clear.
            if (m_goIconItemPobbleAssist != null && m_goIconItemPobbleAssist.isActive)
            {
                Collect(m_goIconItemPobbleAssist, 0f, [0]);
                while (IsPlayAnimationCollect())
                    yield return null;
            }
            activeLobbyProduce = false;
            yield break;
        }

        // Must be read before CoAnimationButtonText, which overwrites lastLevel; read afterwards,
        // both numbers would be equal and no episode would be announced.
        int levelNumFrom = QuestManager.Inst?.lastLevel ?? 0;
        int levelNumTo = m_csvLevel?.levelNum ?? levelNumFrom;
        yield return CoAnimationButtonText();

        UserQuestServer? server = UserData.InstOrNull?.questServer;
        bool inTeam = (UserData.InstOrNull?.teamId ?? 0) != 0;
        // Both chests start at 0 and add nothing to the delay, so they play together with the
        // first icon below.
        Collect(m_goIconItemPobbleChest, delay, []);
        Collect(m_goIconItemStarChest, delay, [starCount]);
        // An icon is left out only when its reward is marked Received and its data does not report
        // isRewardNotReceivable. A null server record passes the test.
        if (m_goIconItemStarRanking is { isActive: true } starRanking
            && (starRanking.userQuestData is { isRewardNotReceivable: true }
                || server?.starRankingRewardReceive != UserQuestData.RewardReceiveState.Received))
        {
            Collect(starRanking, delay, [starCount]);
            delay += waitTime;
        }
        if (m_goIconItemTeamRanking is { isActive: true } teamRanking && inTeam
            && (teamRanking.userQuestData is { isRewardNotReceivable: true }
                || server?.teamRankingRewardReceive != UserQuestData.RewardReceiveState.Received))
        {
            Collect(teamRanking, delay, [starCount]);
            delay += waitTime;
        }
        if (m_goIconItemTeamChest is { isActive: true } teamChest && inTeam
            && (teamChest.userQuestData is { isRewardNotReceivable: true }
                || server?.teamChestRewardReceive != UserQuestData.RewardReceiveState.Received))
        {
            Collect(teamChest, delay, [starCount]);
            delay += waitTime;
        }
        // Missing quest data counts as reward index 0 here, whereas the gift and daily quest icons
        // below need their data to be present.
        if (m_goIconItemPobbleAssist is { isActive: true, isNew: false } assist
            && (assist.userQuestData?.rewardIndex ?? 0) < UserQuestPobbleAssist.const_maxPobbleAssist)
        {
            Collect(assist, delay, [1]);
            // The assist icon holds the next one back twice as long. With all six icons from star
            // ranking on taking part, they start at 0, 0.3, 0.6, 0.9, 1.5 and 1.8 seconds; a
            // skipped icon leaves no gap.
            delay += waitTime * 2f;
        }
        if (m_goIconItemTumboGift is { isActive: true, isNew: false } gift && gift.userQuestData is { isRewardReceivable: false })
        {
            Collect(gift, delay, [1]);
            delay += waitTime;
        }
        if (m_goIconItemDailyQuest is { isActive: true, isNew: false } daily && daily.userQuestData is { isRewardReceivable: false }
            && dailyQuestCount != 0)
        {
            Collect(daily, delay, [dailyQuestCount]);
            delay += waitTime;
        }

        while (IsPlayAnimationCollect())
            yield return null;

        // Announces only a move upwards into an episode with a higher key; a level without an
        // episode announces nothing.
        CSVEpisodeInfo? from = CSVManager.Inst.GetEpisodeByLevelNum(levelNumFrom);
        CSVEpisodeInfo? to = CSVManager.Inst.GetEpisodeByLevelNum(levelNumTo);
        if (levelNumFrom < levelNumTo && from != null && to != null && from.key < to.key)
            PopupManager.Inst?.AddPopup(new EpisodeUnlockParam(PopupManager.PopupType.EpisodeUnlock, to.key, null), false);

        yield return CoRatePopup();
        activeLobbyProduce = false;
    }

    private void Collect(LobbyIconItem? icon, float delay, int[] prms)
    {
        if (icon == null)
            return;
        // Stores the delay in seconds handed to the icon, counted from the start of the
        // collections.
        collectDelays[icon.questType] = delay;
        icon.PlayAnimationCollectForReward(delay, prms);
    }

    private IEnumerator CoAnimationButtonText()
    {
        if (!IsNewLevelNum())
            yield break;
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.LevelButtonNextLevel);
        if (m_goEpLevelUp != null && m_goLevelButton != null)
        {
            m_goEpLevelUp.Transform.Position = m_goLevelButton.Transform.Position;
            m_goEpLevelUp.SceneObject.SetActive(true);
            m_goEpLevelUp.ResetTweenOpenAnim();
            m_goEpLevelUp.PlayTweenOpenAnim();
        }
        yield return new WaitForSeconds(0.3f);
        // Marks the level as shown, so IsNewLevelNum turns false and the next show skips this step
        // until the level changes again.
        if (QuestManager.Inst != null && m_csvLevel != null)
            QuestManager.Inst.lastLevel = m_csvLevel.levelNum;
        m_goLevelNum?.SetParam(shownLevelNum);
    }

    private IEnumerator CoRatePopup()
    {
        UserData? user = UserData.InstOrNull;
        // Array.IndexOf gives -1 for a cleared level count outside the list, which ends the step.
        if (user == null || user.stuff.rate || Array.IndexOf(CommonValue.RateShowLevel, user.clearLevelNum) < 0)
            yield break;
        // Waits for open popups, such as the episode announcement, to go; the show still counts as
        // active meanwhile.
        while (PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty)
            yield return null;
        rateAsked++;
        PopupManager.Inst?.AddNoticeYesNo(RateTitleKey, RateMessageKey, OnCallbackRate, false);
    }

    private void OnCallbackRate(int ret)
    {
        // Only Yes sets the stored flag, so after any other answer the prompt can return while the
        // cleared level count still matches.
        if (ret != (int)NoticeYesNoPopup.ReturnNoticeYesNo.Yes || UserData.InstOrNull is not { } user)
            return;
        if (NetworkManager.HasInst && !string.IsNullOrEmpty(NetworkManager.Inst.MarketURL))
            Application.OpenURL(NetworkManager.Inst.MarketURL);
        // Set and saved even when there was no market address to open.
        user.stuff.rate = true;
        user.Save();
    }
}
