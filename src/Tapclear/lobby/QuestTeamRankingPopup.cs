/*
 * Lists a team-ranking season on two tabs and, for a finished season, pays the player's share of
 * the team reward. Init of the base popup creates the rows of both tabs from the cached server
 * lists, and SetTab then hides them all and fills those of the chosen tab, since both kinds share
 * one grid and one scroll view. The running popup adds the end date, while the result popup works
 * out the team's rank after the base Init and pays in SetRewardComplete. Rows send their taps back
 * through IQuestTeamRankingTeamItem. The lists can be emptied while the popup is open, so filling
 * checks their length again.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The receiver of a team-ranking team row's tap.</summary>
public interface IQuestTeamRankingTeamItem
{
    void OnClickedTeamRankTeamItem(QuestTeamRankingTeamItem item);
}

/// <summary>
/// A team-ranking season as the back end last listed it, on two tabs: the teams with their ranks and rewards, and
/// the members of the player's team. A team row opens the sub menu that shows the team.
/// </summary>
public class QuestTeamRankingPopup : QuestRankingListPopup, IQuestTeamRankingTeamItem
{
    public const string LogTag = "QuestTeamRankingRankingPopup";

    /// <summary>
    /// Team and Member double as indexes into m_goTweenTab, and Max is the length that array must
    /// have; a new tab goes before Max.
    /// </summary>
    public enum Tab
    {
        Team = 0,
        Member = 1,
        Max = 2,
    }

    public Tab m_tab = Tab.Team;
    public SceneObject? m_goTabTeamOn;
    public SceneObject? m_goTabTeamOff;
    public SceneObject? m_goTabMemberOn;
    public SceneObject? m_goTabMemberOff;
    public TweenController?[] m_goTweenTab = [];
    public string m_teamItemTemplate = "";
    public string m_memberItemTemplate = "";
    public readonly List<QuestTeamRankingTeamItem> m_itemListTeam = new();
    public readonly List<QuestTeamRankingMemberItem> m_itemListMember = new();

    /// <summary>
    /// Null without user data; the callers then work with empty lists or a null season row.
    /// </summary>
    protected static TeamQuestServer? server => UserData.InstOrNull?.questServer.teamRankingServer;
    protected override CommonValue.QuestType questType => CommonValue.QuestType.TeamRanking;
    protected override string logTag => LogTag;

    protected override void Start()
    {
        if (m_goTweenTab.Length != (int)Tab.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[QuestTeamRankingPopup] Error m_goTweenTab.Length != (int)Tab.Max({0}/{1})", m_goTweenTab.Length, (int)Tab.Max));
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        // Rows are created here for both tabs, and SetTab fills only existing ones, so both lists
        // have to be grown before the first SetTab.
        QuestRanking.Grow(m_itemListTeam, server?.m_teamList.Count ?? 0, m_teamItemTemplate, m_parentItem, LogTag);
        QuestRanking.Grow(m_itemListMember, server?.m_memberList.Count ?? 0, m_memberItemTemplate, m_parentItem, LogTag);
        SetTab(Tab.Team);
        // Opening calls SetTab directly rather than a tab's click handler, so no tab animation
        // plays; the tweens are put back to their start.
        foreach (TweenController? t in m_goTweenTab)
            t?.ResetTweenOpenAnim();
    }

    public void SetTab(Tab tab)
    {
        // Stored before the rows are filled, because SetScrollBottomPos reads m_tab to choose
        // which row count to use.
        m_tab = tab;
        m_goTabTeamOn?.SetActive(tab == Tab.Team);
        m_goTabTeamOff?.SetActive(tab != Tab.Team);
        m_goTabMemberOn?.SetActive(tab == Tab.Member);
        m_goTabMemberOff?.SetActive(tab != Tab.Member);
        // Rows of both tabs hang under the same parent. Hiding both lists first keeps the old
        // tab's rows out of the grid when it is laid out again.
        foreach (QuestTeamRankingTeamItem row in m_itemListTeam)
            row.SceneObject.SetActive(false);
        foreach (QuestTeamRankingMemberItem row in m_itemListMember)
            row.SceneObject.SetActive(false);
        switch (tab)
        {
            case Tab.Member:
                InitItemMember();
                break;
            case Tab.Team:
                InitItemTeam();
                break;
            default:
                // An unknown tab leaves both lists hidden and returns before the scroll position
                // is touched.
                Debug.LogError("[QuestTeamRankingPopup] Invalid Tab:" + tab);
                return;
        }
        m_scrollVertical?.MoveToTopForPopup();
    }

    public void OnClickedTabTeam()
    {
        SetTab(Tab.Team);
        PlayTab(0);
    }

    public void OnClickedTabMember()
    {
        SetTab(Tab.Member);
        PlayTab(1);
    }

    private void PlayTab(int i)
    {
        // Start only logs an array of the wrong length, so a missing entry has to be passed over
        // here instead of throwing.
        if (i < m_goTweenTab.Length)
            m_goTweenTab[i]?.PlayTweenOpenAnim();
    }

    private void InitItemTeam()
    {
        List<UserTeamQuestTeamServer> teams = server?.m_teamList ?? [];
        // Ranks are worked out from the star counts in list order, so ranks[i] belongs to
        // teams[i]; the same rank also selects the row's reward.
        int[] ranks = QuestRanking.CompetitionRanks(teams.Select(t => t.count).ToArray());
        // Both bounds are needed. Taking a season's result empties the list while the rows remain:
        // with 20 rows and 0 teams the loop does nothing and the rows stay hidden by SetTab.
        for (int i = 0; i < m_itemListTeam.Count && i < teams.Count; i++)
        {
            QuestTeamRankingTeamItem row = m_itemListTeam[i];
            row.SceneObject.SetActive(true);
            row.Init(i, ranks[i], teams[i], GetRewardItem(ranks[i]), this);
            QuestRanking.ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridItem?.Reposition();
        SetScrollBottomPos();
    }

    private void InitItemMember()
    {
        List<UserTeamQuestMemberServer> members = server?.m_memberList ?? [];
        int[] ranks = QuestRanking.CompetitionRanks(members.Select(t => t.count).ToArray());
        // Bounded by rows and members alike, for the same reason as the team tab: the list may
        // have shrunk since Init created the rows.
        for (int i = 0; i < m_itemListMember.Count && i < members.Count; i++)
        {
            QuestTeamRankingMemberItem row = m_itemListMember[i];
            row.SceneObject.SetActive(true);
            row.Init(i, ranks[i], members[i]);
            QuestRanking.ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridItem?.Reposition();
        SetScrollBottomPos();
    }

    public void SetScrollBottomPos()
    {
        // Counts the rows created for the tab, not the entries now in the server list.
        int rows;
        switch (m_tab)
        {
            case Tab.Team:
                rows = m_itemListTeam.Count;
                break;
            case Tab.Member:
                rows = m_itemListMember.Count;
                break;
            default:
                Debug.LogError("[QuestTeamRankingPopup] Invalid Tab:" + m_tab);
                rows = 0;
                break;
        }
        QuestRanking.SetScrollBottom(m_scrollVertical, m_goGridItem, m_parentItem, rows);
    }

    public override void FinishOpenAni()
    {
        base.FinishOpenAni();
        // The scroll end was first set during Init; it is set again for the current tab when the
        // opening animation has ended.
        SetScrollBottomPos();
    }

    /// <summary>
    /// A row that was never filled has no data and asks for team 0. Virtual, so a derived popup can
    /// answer the tap differently.
    /// </summary>
    public virtual void OnClickedTeamRankTeamItem(QuestTeamRankingTeamItem item) => ShowSubMenu(item.data?.teamId ?? 0, item.transSubMenu, item.Transform);
}

/// <summary>The running season's teams and members with the time left until the season ends.</summary>
public sealed class QuestTeamRankingRankingPopup : QuestTeamRankingPopup
{
    protected override bool hasLeftTime => true;
    /// <summary>
    /// Null when no season is cached, which leaves the base class without an end date.
    /// </summary>
    protected override int? seasonEndDate => server?.m_csv?.endDate;
}

/// <summary>
/// A finished season with the player's team rank and its reward. The rank is the one the team's row shows; the
/// reward view lists the team's count and the member receives one fiftieth of it, once.
/// </summary>
public sealed class QuestTeamRankingResultPopup : QuestTeamRankingPopup
{
    /// <summary>
    /// The player's own record for this season. SetRewardComplete reads its isResult to pay no more
    /// than once, and it stays null when the season has no valid slot.
    /// </summary>
    private UserTeamQuestMember? m_slot;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        InitRank();
    }

    /// <summary>The rank of the team's row, 0 when the team is absent or has no stars.</summary>
    public static int RankOf(IReadOnlyList<UserTeamQuestTeamServer> teams, uint teamId)
    {
        // Team id 0 means the player has no team, as in the row's own check, so it must not be
        // matched against the list.
        if (teamId == 0)
            return 0;
        // Uses the same rank method and the same counts as InitItemTeam, which keeps the headline
        // rank equal to the one in the team's row.
        int[] ranks = QuestRanking.CompetitionRanks(teams.Select(t => t.count).ToArray());
        for (int i = 0; i < teams.Count; i++)
            if (teams[i].teamId == teamId)
                return Math.Max(0, ranks[i]);
        return 0;
    }

    private void InitRank()
    {
        TeamQuestServer? s = server;
        UserQuestServer? quests = UserData.InstOrNull?.questServer;
        CSVTeamQuestInfo? row = s?.m_csv;
        // The cast to uint makes a negative dataIdx fail the length check as well, for example -1
        // becomes 4294967295.
        m_slot = row != null && quests != null && (uint)row.dataIdx < (uint)quests.teamRanking.Length ? quests.teamRanking[row.dataIdx] : null;
        ShowResultRank(RankOf(s?.m_teamList ?? [], UserData.InstOrNull?.teamId ?? 0));
    }

    public override void SetRewardComplete()
    {
        UserQuestServer? quests = UserData.InstOrNull?.questServer;
        CSVTeamQuestInfo? row = quests?.teamRankingServer.m_csv;
        if (quests == null || row == null)
        {
            // Taken already (the result empties the lists), or never filled.
            if (m_slot == null || !m_slot.isResult)
                Debug.LogError("[QuestTeamRankingResultPopup] Error Invalid UserData.Inst.questServer.teamRankingServer.csv == null");
            return;
        }
        if (m_slot == null || m_slot.isResult)
            return;
        // Marked as taken before the payout, so a second call finds isResult set and returns
        // above.
        quests.SetTeamRankingResult(row.dataIdx);
        // Rank 0 (no team, not listed or no stars) pays nothing, nor does a rank without a reward,
        // but the result is still saved below.
        if (m_rankNumMyself > 0 && GetRewardItem(m_rankNumMyself) is { } listed)
        {
            // The share goes into a new ItemInfo, so writing the smaller count leaves the listed
            // reward as the rows and reward view show it.
            var share = new ItemInfo();
            share.CopyFrom(listed);
            share.itemCount = QuestRanking.TeamRewardShare(listed.itemCount);
            // With a lobby on stage the item goes through its update animation; without one it is
            // given to the user data directly. One of the two runs, not both.
            if (LobbyStage.Inst is { } lobby)
                lobby.PlayAnimationUpdateItem(share, listed.spriteName, false, false, []);
            else
                UserData.InstOrNull?.GiveRewardItem(share, false);
        }
        UserData.InstOrNull?.Save();
        UserData.InstOrNull?.SaveToServer(null);
    }
}

/// <summary>One team of a team-ranking list.</summary>
public sealed class QuestTeamRankingTeamItem : Component
{
    public IQuestTeamRankingTeamItem? m_parent;
    public SceneObject? m_goBgMyself;
    public SceneObject? m_goBgOther;
    public UIRankNum? m_goRankNum;
    public UILabel? m_goName;
    public UITexture? m_goIconTexture;
    public UILabel? m_goStarCount;
    public SceneObject? m_goReward;
    public UISprite? m_goRewardIcon;
    public UILabel?[] m_goRewardCount = [];
    public SceneObject? m_goCollider;
    public int m_idx;
    public Transform? m_goSubMenu;
    public UserTeamQuestTeamServer? m_data;
    public TweenController? m_goTweenClicked;

    public SceneObject? goCollider => m_goCollider;
    public int idx => m_idx;
    public Transform? transSubMenu => m_goSubMenu;
    public UserTeamQuestTeamServer? data => m_data;

    public void Init(int idx, int rankNum, UserTeamQuestTeamServer data, ItemInfo? rewardItemInfo, IQuestTeamRankingTeamItem? parent)
    {
        m_idx = idx;
        m_parent = parent;
        m_data = data;
        // A player without a team has id 0; without that test a listed entry with id 0 would be
        // marked as the player's own.
        bool mine = UserData.InstOrNull is { } user && user.teamId != 0 && data.teamId == user.teamId;
        m_goBgMyself?.SetActive(mine);
        m_goBgOther?.SetActive(!mine);
        m_goRankNum?.Init(rankNum);
        InitReward(rewardItemInfo);
        if (m_goName != null)
            m_goName.text = UILabel.Escape(data.teamName);
        if (m_goStarCount != null)
            m_goStarCount.text = data.count.ToString(CultureInfo.InvariantCulture);
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(data.teamIconNum);
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    /// <summary>
    /// A null reward is passed on with a count of 0, so ShowReward decides how a rank without a
    /// reward looks.
    /// </summary>
    public void InitReward(ItemInfo? itemInfo) =>
        QuestRanking.ShowReward(m_goReward, m_goRewardIcon, m_goRewardCount, itemInfo, itemInfo?.itemCount ?? 0);

    public void OnClickedItem()
    {
        // The list is told first and opens its sub menu; a row without a parent just plays its
        // click feedback.
        m_parent?.OnClickedTeamRankTeamItem(this);
        m_goTweenClicked?.PlayTweenOpenAnim();
    }
}

/// <summary>One member of the player's team in a team event list (the team ranking's member tab, the team chest).</summary>
public class QuestTeamMemberRow : Component
{
    public SceneObject? m_goBgMyself;
    public SceneObject? m_goBgOther;
    public UIRankNum? m_goRankNum;
    public UILabel? m_goNickName;
    public UILabel? m_goStarCount;
    public SceneObject? m_goCollider;
    public int m_idx;
    public UserTeamQuestMemberServer? m_data;
    public TweenController? m_goTweenClicked;

    public SceneObject? goCollider => m_goCollider;
    public int idx => m_idx;
    public UserTeamQuestMemberServer? data => m_data;

    public void Init(int idx, int rankNum, UserTeamQuestMemberServer data)
    {
        m_idx = idx;
        m_data = data;
        // Compares member numbers, not nicknames, so two members with the same name are told
        // apart.
        bool mine = UserData.InstOrNull is { } user && data.nid == user.memberNo;
        m_goBgMyself?.SetActive(mine);
        m_goBgOther?.SetActive(!mine);
        m_goRankNum?.Init(rankNum);
        // The nickname is first turned into its display form and then escaped, so the escaping
        // covers the text that really reaches the label.
        if (m_goNickName != null)
            m_goNickName.text = UILabel.Escape(CommonValue.GetShowNickName(data.nickName));
        if (m_goStarCount != null)
            m_goStarCount.text = data.count.ToString(CultureInfo.InvariantCulture);
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    /// <summary>A member row only plays its click feedback.</summary>
    public void OnClickedItem() => m_goTweenClicked?.PlayTweenOpenAnim();
}

/// <summary>
/// Adds nothing to the base row; it gives the member tab a component type of its own, as
/// QuestTeamChestItem does for the chest.
/// </summary>
public sealed class QuestTeamRankingMemberItem : QuestTeamMemberRow;
