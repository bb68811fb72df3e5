/*
 * Shows a season's team chest and takes its result once. Init keeps the season row and the
 * player's slot, draws the team, the chest and the member rows, and then, if the season has a
 * result and the chest is not full, takes that result without a reward. A full chest waits for the
 * tap in OnClickedReward, which goes through the same SetRewardComplete. Taking the result empties
 * the cached season, so the drawing has to come first, and UpdateLeftTime falls back on the row
 * kept in m_row.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The team's shared chest of the season: the team, the chest's progress and time left, the members' stars; a full
/// chest is opened once through the reward chest.
/// </summary>
public sealed class QuestTeamChestPopup : Popup
{
    public const string LogTag = "QuestTeamChestPopup";

    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_parentItem;
    public string m_itemTemplate = "";
    public UIGrid? m_goGridItem;
    public UIPanel? m_goPanelCover;
    public readonly List<QuestTeamChestItem> m_itemList = new();
    public UILabel? m_goTeamName;
    public UITexture? m_goTeamIconTexture;
    public SceneObject? m_goRewardOn;
    public SceneObject? m_goRewardOff;
    public SceneObject? m_goRewardOffFinished;
    public SceneObject? m_goRewardOffLeftTime;
    public UILabel? m_goRewardOffLeftTimeNum;
    public UILabel? m_goRewardOffCount;
    public UISprite? m_goRewardOffGauge;
    /// <summary>The slot whose result this opening takes; nothing is granted once it is taken.</summary>
    private UserTeamQuestMember? m_slot;
    /// <summary>The season row of this opening, kept when taking the result empties the cache.</summary>
    private CSVTeamQuestInfo? m_row;

    /// <summary>
    /// Looked up anew on every use and null without user data, so each reader needs its own
    /// fallback.
    /// </summary>
    private static UserQuestServer? quests => UserData.InstOrNull?.questServer;

    /// <summary>The count shown and the gauge of a chest: the count capped at the target; no target shows an empty gauge.</summary>
    public static (int shown, float fill) ChestView(int count, int max)
    {
        // Also keeps the division below away from zero: count 7 with max 0 gives 7 and an empty
        // gauge.
        if (max < 1)
            return (Math.Max(0, count), 0f);
        // 130 stars of 100 give 100 and 1f; 25 of 100 give 25 and 0.25f. The cast comes before the
        // division, as two ints would drop the fraction.
        int c = Math.Clamp(count, 0, max);
        return (c, (float)c / max);
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        if (m_goPanelCover != null)
            m_goPanelCover.depth = panelDepth + 3;
        UserQuestServer? q = quests;
        CSVTeamQuestInfo? row = q?.teamChestServer.m_csv;
        m_row = row;
        // The uint cast turns a negative dataIdx into a huge number, so one comparison rejects
        // both ends of the range. The slot is then null and SetRewardComplete stops before marking
        // or granting anything.
        m_slot = row != null && q != null && (uint)row.dataIdx < (uint)q.teamChest.Length ? q.teamChest[row.dataIdx] : null;
        InitTeam();
        InitResultUI();
        List<UserTeamQuestMemberServer> members = q?.teamChestServer.m_memberList ?? [];
        QuestRanking.Grow(m_itemList, members.Count, m_itemTemplate, m_parentItem, LogTag);
        InitItem(members);
        m_scrollVertical?.MoveToTopForPopup();
        // An unfilled chest has no button to tap, so its result is taken here. This stays last
        // because it empties the data the calls above draw from.
        if (q != null && q.teamChestServer.m_isResult && !q.isCompleteMissionTeamChestTeamServer)
            SetRewardComplete(false);
    }

    private void InitTeam()
    {
        UserTeamChestTeamServer? team = quests?.GetTeamChestTeamServer();
        if (team == null)
        {
            SetInvalidData();
            return;
        }
        if (m_goTeamName != null)
            m_goTeamName.text = UILabel.Escape(team.teamName);
        if (m_goTeamIconTexture != null)
            m_goTeamIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(team.teamIconNum);
    }

    private void InitResultUI()
    {
        UserQuestServer? q = quests;
        bool full = q?.isCompleteMissionTeamChestTeamServer ?? false;
        m_goRewardOn?.SetActive(full);
        m_goRewardOff?.SetActive(!full);
        if (full)
            return;
        UserTeamChestTeamServer? team = q?.GetTeamChestTeamServer();
        if (team == null)
        {
            SetInvalidData();
            return;
        }
        (int shown, float fill) = ChestView(team.count, team.max);
        m_goRewardOffCount?.SetKey(QuestRanking.KeyChestCount);
        // A target below zero is shown as 0; ChestView has already limited the count.
        m_goRewardOffCount?.SetParam(shown, Math.Max(0, team.max));
        if (m_goRewardOffGauge != null)
            m_goRewardOffGauge.fillAmount = fill;
        UpdateLeftTime();
    }

    private void SetInvalidData()
    {
        if (m_goTeamName != null)
            m_goTeamName.text = "";
        if (m_goTeamIconTexture != null)
            m_goTeamIconTexture.mainTexture = null;
        // Neither view fits without a team. Hiding m_goRewardOff also stops the time refresh in
        // LateUpdate.
        m_goRewardOn?.SetActive(false);
        m_goRewardOff?.SetActive(false);
    }

    private void InitItem(List<UserTeamQuestMemberServer> members)
    {
        int[] ranks = QuestRanking.CompetitionRanks(members.Select(m => m.count).ToArray());
        // Rows beyond the member list stay in m_itemList but are hidden, and the loop skips them
        // before ranks[i] and members[i] would run out of bounds.
        for (int i = 0; i < m_itemList.Count; i++)
        {
            QuestTeamChestItem row = m_itemList[i];
            bool used = i < members.Count;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, ranks[i], members[i]);
            QuestRanking.ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridItem?.Reposition();
        SetScrollBottomPos();
    }

    private void SetScrollBottomPos() => QuestRanking.SetScrollBottom(m_scrollVertical, m_goGridItem, m_parentItem, m_itemList.Count);

    public override void FinishOpenAni()
    {
        base.FinishOpenAni();
        // InitItem set the scroll end before the opening animation; it is worked out again once
        // that is over.
        SetScrollBottomPos();
    }

    protected override void LateUpdate()
    {
        if (isOpened && m_goRewardOff != null && m_goRewardOff.ActiveSelf)
            UpdateLeftTime();
    }

    public void UpdateLeftTime()
    {
        // The live row wins. After the result is taken it is gone, and the row kept by Init lets
        // the time go on while the popup is still up.
        CSVTeamQuestInfo? row = quests?.teamChestServer.m_csv ?? m_row;
        if (row == null)
        {
            m_goRewardOffFinished?.SetActive(false);
            m_goRewardOffLeftTime?.SetActive(false);
            return;
        }
        int s = Help.GetLeftTimeAfterOneDay(row.endDate);
        // Exactly one of the two views is on: 0 seconds counts as finished, 1 second still shows
        // the countdown.
        m_goRewardOffFinished?.SetActive(s <= 0);
        m_goRewardOffLeftTime?.SetActive(s > 0);
        if (s > 0)
            QuestRanking.SetLeftTime(m_goRewardOffLeftTimeNum, s);
    }

    public void OnClickedReward()
    {
        // A second tap while the popup closes over an opened chest does nothing.
        if (isClosing || m_slot is { isResult: true })
            return;
        if (!(quests?.isCompleteMissionTeamChestTeamServer ?? false))
        {
            Debug.LogError("[QuestTeamChestPopup] Error isGiveReward=false");
            return;
        }
        // The reward chest is queued before this popup closes; m_slot then reads as taken, which
        // stops a second tap above.
        SetRewardComplete(true);
        ClosePopup();
    }

    public void SetRewardComplete(bool isGiveReward)
    {
        UserQuestServer? q = quests;
        CSVTeamQuestInfo? row = q?.teamChestServer.m_csv;
        if (q == null || row == null)
        {
            // A missing row is normal once the result is taken. It is logged only when there is no
            // slot or its result is still open.
            if (m_slot == null || !m_slot.isResult)
                Debug.LogError("[QuestTeamChestResultPopup] Error Invalid UserData.Inst.questServer.teamChestServer.csv == null");
            return;
        }
        // The chest is opened once: a tap during the close finds the result taken.
        if (m_slot == null || m_slot.isResult)
            return;
        // The result is marked before the reward popup is added, so a repeated call ends at the
        // isResult check above.
        q.SetTeamChestResult(row.dataIdx);
        if (isGiveReward)
        {
            // This branch saves locally and returns; the upload below belongs to the branch
            // without a reward.
            PopupManager.Inst?.AddPopup(new QuestRewardChestParam(PopupManager.PopupType.QuestRewardChest, CommonValue.QuestType.TeamChest, null), false);
            UserData.InstOrNull?.Save();
            return;
        }
        UserData.InstOrNull?.Save();
        UserData.InstOrNull?.SaveToServer(null);
    }
}

/// <summary>One member of the team chest's list.</summary>
public sealed class QuestTeamChestItem : QuestTeamMemberRow;
