using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Lobby;

/// <summary>
/// What the star-ranking and team-ranking popups share: the scrolled list of rows with its cover panel, each rank's
/// reward from the event's table, the sub menu a team row opens to show that team, a running season's countdown
/// and a finished season's rank with the reward button.
/// </summary>
public abstract class QuestRankingListPopup : Popup, IQuestRankingSubMenu
{
    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_parentItem;
    public UIGrid? m_goGridItem;
    public UIPanel? m_goPanelCover;
    public QuestRankingSubMenu? m_goSubMenu;

    // A running season's popup: the time left until the season ends.
    public SceneObject? m_goLeftTime;
    public UILabel? m_goLeftTimeNum;

    // A finished season's popup: the player's rank (the team's, for teams) and its reward.
    public SceneObject? m_goRewardOn;
    public SceneObject? m_goRewardOff;
    public UILabel?[] m_goRankNum = [];
    public UISprite? m_goRewardIcon;
    public UILabel?[] m_goRewardCount = [];
    public int m_rankNumMyself;

    /// <summary>The event whose reward table lists each rank's reward.</summary>
    protected abstract CommonValue.QuestType questType { get; }

    /// <summary>The popup's name in log lines.</summary>
    protected abstract string logTag { get; }

    /// <summary>Whether this popup counts down to the running season's end.</summary>
    protected virtual bool hasLeftTime => false;

    /// <summary>The running season's end date; null while the season is not known.</summary>
    protected virtual int? seasonEndDate => null;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        if (m_goPanelCover != null)
            m_goPanelCover.depth = panelDepth + 3;
        if (m_goSubMenu != null)
        {
            m_goSubMenu.m_parent = this;
            m_goSubMenu.SceneObject.SetActive(false);
        }
        if (hasLeftTime)
            UpdateLeftTime();
    }

    protected override void LateUpdate()
    {
        if (hasLeftTime && isOpened)
            UpdateLeftTime();
    }

    /// <summary>The countdown group shown while the season is known, its label the time left until the end date.</summary>
    public void UpdateLeftTime()
    {
        int? end = seasonEndDate;
        m_goLeftTime?.SetActive(end != null);
        if (end is int date)
            QuestRanking.SetLeftTime(m_goLeftTimeNum, Help.GetLeftTimeAfterOneDay(date));
    }

    public ItemInfo? GetRewardItem(int rankNum) => QuestRanking.GetRewardItem(questType, rankNum, logTag);

    /// <summary>Opens the sub menu for a team row at the row's menu point (the row itself without one); rows without a team open nothing.</summary>
    protected void ShowSubMenu(uint teamId, Transform? menuPoint, Transform row)
    {
        if (teamId == 0 || m_goSubMenu == null)
            return;
        m_goSubMenu.SceneObject.SetActive(true);
        m_goSubMenu.ShowMenu(teamId, (menuPoint ?? row).Position);
    }

    public virtual void OnClickedShowTeamInfo(uint teamId)
    {
        m_goSubMenu?.SceneObject.SetActive(false);
        SendReqTeamInfo(teamId);
    }

    public virtual void OnClickedSubMenuClose() => m_goSubMenu?.SceneObject.SetActive(false);

    public void SendReqTeamInfo(uint teamId) => QuestRanking.SendReqTeamInfo(teamId, OnCallbackReqTeamInfo);

    public void OnCallbackReqTeamInfo(RetCode ret) => QuestRanking.OnCallbackReqTeamInfo(ret);

    /// <summary>
    /// A finished season's rank: the rank in every rank label, the reward group or the no-reward group. A rank the
    /// table does not reward takes the result at once, as there is nothing to tap for.
    /// </summary>
    protected void ShowResultRank(int rankNum)
    {
        m_rankNumMyself = rankNum;
        foreach (UILabel? label in m_goRankNum)
        {
            if (label == null)
                continue;
            label.SetKey(QuestRanking.KeyRank);
            label.SetParam(rankNum.ToString(CultureInfo.InvariantCulture));
        }
        ItemInfo? reward = rankNum > 0 ? GetRewardItem(rankNum) : null;
        m_goRewardOn?.SetActive(reward != null);
        m_goRewardOff?.SetActive(reward == null);
        if (reward != null)
            QuestRanking.ShowReward(null, m_goRewardIcon, m_goRewardCount, reward, reward.itemCount);
        else if (rankNum > 0)
            SetRewardComplete();
    }

    /// <summary>Takes the finished season's result and grants its reward (once); popups of a running season have none.</summary>
    public virtual void SetRewardComplete()
    {
    }

    public void OnClickedReward()
    {
        SetRewardComplete();
        ClosePopup();
    }
}
