/*
 * Picks the next lobby feature to introduce and starts its tutorial. CheckNewContentTutorial walks
 * NewContentOrder, asks IsNewContentDue for the condition and GetTutorialInfoAboutNewContent for
 * an unseen row, and starts the first feature that passes both. StartTutorialAboutNewContent marks
 * the tutorial active at once and hands over to SetNextTutorial a frame later. For the assist and
 * gift features, ShowPoupTutorial queues the quest popup, sets the seen bit and stops the
 * tutorial.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.Tutorial;

/// <summary>
/// The lobby introduces each of its features once, when the player first qualifies for it; a feature's bit in the
/// player's tutorial flags keeps it from showing again.
/// </summary>
public sealed partial class TutorialManager
{
    /// <summary>The order in which the features are tried.</summary>
    public static readonly TutorialKinds.NewContentSub2Type[] NewContentOrder =
    [
        TutorialKinds.NewContentSub2Type.StarChest, TutorialKinds.NewContentSub2Type.StarChestReward,
        TutorialKinds.NewContentSub2Type.PobbleChest, TutorialKinds.NewContentSub2Type.PobbleAssist,
        TutorialKinds.NewContentSub2Type.TumboGift, TutorialKinds.NewContentSub2Type.DailyQuest,
        TutorialKinds.NewContentSub2Type.DailyBonus, TutorialKinds.NewContentSub2Type.Team,
        TutorialKinds.NewContentSub2Type.StartLevel02, TutorialKinds.NewContentSub2Type.StartLevel03,
        TutorialKinds.NewContentSub2Type.StartLevel04, TutorialKinds.NewContentSub2Type.StartLevel05,
        TutorialKinds.NewContentSub2Type.StartLevel06,
    ];

    public const int PobbleChestLevel = 9;
    public const int TeamLevel = 20;

    public bool isPopupTutorial => m_tutorialInfo is { sub2Type: TutorialKinds.NewContentSub2Type.PobbleAssist or TutorialKinds.NewContentSub2Type.TumboGift };

    /// <summary>
    /// A feature already seen gives null just like a missing row, so callers need a single null
    /// test.
    /// </summary>
    public CSVTutorialInfo? GetTutorialInfoAboutNewContent(TutorialKinds.NewContentSub2Type type, int step) =>
        GetNewContentPlayerPrefs(type) ? null : CSVManager.Inst.GetTutorialInfoAboutNewContent(type, step);

    public void CheckNewContentTutorial()
    {
        if (Const.Inst?.testUI == true || m_tutorialActive || !isInLobby || !IsEnableTutorialStage(LobbyStage.Inst) || !IsLevelPageSettled())
            return;
        foreach (TutorialKinds.NewContentSub2Type type in NewContentOrder)
        {
            // A feature that is due but already seen falls through to the next one, so an early
            // entry in the order does not block the later ones.
            if (!IsNewContentDue(type))
                continue;
            if (GetTutorialInfoAboutNewContent(type, 0) is { } row)
            {
                StartTutorialAboutNewContent(row.sub2Type);
                return;
            }
        }
    }

    /// <summary>Whether the feature's condition holds (its row and bit are tested by the caller).</summary>
    public bool IsNewContentDue(TutorialKinds.NewContentSub2Type type)
    {
        QuestManager? q = QuestManager.Inst;
        UserData? user = UserData.InstOrNull;
        // Without user data the player counts as having cleared 0 levels with level 1 next, so the
        // fixed level gates below stay shut.
        int cleared = user?.clearLevelNum ?? 0;
        int next = user?.nextLevelNum ?? 1;
        switch (type)
        {
            case TutorialKinds.NewContentSub2Type.StarChest:
                // The pattern also fails on null, so a missing quest manager or quest record means
                // not due.
                return q?.GetQuestData(CommonValue.QuestType.StarChest) is { clearValue: >= 1 };
            case TutorialKinds.NewContentSub2Type.StarChestReward:
                return q?.GetQuestData(CommonValue.QuestType.StarChest) is { isRewardReceivable: true };
            case TutorialKinds.NewContentSub2Type.PobbleChest:
                return cleared >= PobbleChestLevel;
            case TutorialKinds.NewContentSub2Type.PobbleAssist:
                return Unlocked(CommonValue.QuestType.PobbleAssist, next) != null;
            case TutorialKinds.NewContentSub2Type.TumboGift:
                // The gift needs three things together: unlocked for the next level, open at the
                // quest manager's current time, and its reward not yet received.
                return q != null && Unlocked(CommonValue.QuestType.TumboGift, next) is { } gift && gift.isOpen(q.m_currentTime)
                    && NotReceived(q, CommonValue.QuestType.TumboGift);
            case TutorialKinds.NewContentSub2Type.DailyQuest:
                return q != null && Unlocked(CommonValue.QuestType.DailyQuest, next) != null && NotReceived(q, CommonValue.QuestType.DailyQuest);
            case TutorialKinds.NewContentSub2Type.DailyBonus:
                return q != null && Unlocked(CommonValue.QuestType.DailyBonus, next) != null && NotReceived(q, CommonValue.QuestType.DailyBonus);
            case TutorialKinds.NewContentSub2Type.Team:
                return cleared >= TeamLevel;
            // The range relies on the StartLevel values being consecutive in the enum. The level
            // must match exactly: a row with level 5 is due while 5 levels are cleared and no
            // longer at 6.
            case >= TutorialKinds.NewContentSub2Type.StartLevel02 and <= TutorialKinds.NewContentSub2Type.StartLevel06:
                return CSVManager.Inst.GetTutorialInfoAboutNewContent(type, 0) is { } first && first.level == cleared;
            default:
                return false;
        }
    }

    /// <summary>
    /// Null stands both for a missing quest row and for one still locked at the given level.
    /// </summary>
    private static CSVQuestInfo? Unlocked(CommonValue.QuestType type, int nextLevel) =>
        QuestManager.GetQuestinfo(type, 0) is { } row && !row.islock(nextLevel) ? row : null;

    /// <summary>
    /// A quest with no record yet counts as not received, because the negated pattern also matches
    /// null.
    /// </summary>
    private static bool NotReceived(QuestManager q, CommonValue.QuestType type) =>
        q.GetQuestData(type) is not { rewardReceive: UserQuestData.RewardReceiveState.Received };

    public void StartTutorialAboutNewContent(TutorialKinds.NewContentSub2Type type)
    {
        // Set before the coroutine starts, so that another CheckNewContentTutorial during the
        // one-frame wait returns early and cannot start a second tutorial.
        m_tutorialActive = true;
        IgnoreEscapeKey(true);
        m_goSpriteBlankBG?.SetActive(true);
        // Starts at step 0, the same step whose row CheckNewContentTutorial looked up.
        m_step = 0;
        StartCoroutine(CoStartTutorialAboutNewContent(type));
    }

    private IEnumerator CoStartTutorialAboutNewContent(TutorialKinds.NewContentSub2Type type)
    {
        yield return null;
        SetNextTutorial(type);
    }

    /// <summary>The assist and gift features open their quest popup; the feature counts as seen at once.</summary>
    public void ShowPoupTutorial()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null)
            return;
        // Every kind but PobbleAssist ends up at the gift popup, so call this only when
        // isPopupTutorial is true.
        PopupManager.PopupType type = row.sub2Type == TutorialKinds.NewContentSub2Type.PobbleAssist
            ? PopupManager.PopupType.QuestPobbleAssist
            : PopupManager.PopupType.QuestTumboGift;
        PopupManager.Inst?.AddPopup(new PopupParam(type, null), false);
        SetNewContentPlayerPrefs(row.sub2Type, true);
        StopTutorial();
    }
}
