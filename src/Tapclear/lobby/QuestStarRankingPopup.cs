using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The receiver of a star-ranking row's tap.</summary>
public interface IQuestStarRankingItem
{
    void OnClickedStarRankItem(QuestStarRankingItem item);
}

/// <summary>
/// A star-ranking season's group as the back end last listed it: ranks, stars, teams and each rank's reward;
/// a team row opens the sub menu that shows the team.
/// </summary>
public class QuestStarRankingPopup : QuestRankingListPopup, IQuestStarRankingItem
{
    public const string LogTag = "QuestStarRankingRankingPopup";

    /// <summary>The template path of a row.</summary>
    public string m_itemTemplate = "";
    public readonly List<QuestStarRankingItem> m_itemList = new();

    protected static UserQuestServer? questServer => UserData.InstOrNull?.questServer;
    protected override CommonValue.QuestType questType => CommonValue.QuestType.StarRanking;
    protected override string logTag => LogTag;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        IReadOnlyList<UserStarRankingServer> list = questServer?.starRankingList ?? [];
        QuestRanking.Grow(m_itemList, list.Count, m_itemTemplate, m_parentItem, LogTag);
        InitItem(list);
        m_scrollVertical?.MoveToTopForPopup();
    }

    private void InitItem(IReadOnlyList<UserStarRankingServer> list)
    {
        int[] ranks = QuestRanking.CompetitionRanks(list.Select(r => r.count).ToArray());
        for (int i = 0; i < m_itemList.Count; i++)
        {
            QuestStarRankingItem row = m_itemList[i];
            bool used = i < list.Count;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, ranks[i], list[i], GetRewardItem(ranks[i]), this);
            QuestRanking.ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridItem?.Reposition();
    }

    public override void FinishOpenAni()
    {
        base.FinishOpenAni();
        QuestRanking.SetScrollBottom(m_scrollVertical, m_goGridItem, m_parentItem, m_itemList.Count);
    }

    public virtual void OnClickedStarRankItem(QuestStarRankingItem item) => ShowSubMenu(item.data?.teamId ?? 0, item.transSubMenu, item.Transform);
}

/// <summary>The running season's group with the time left until the season ends.</summary>
public sealed class QuestStarRankingRankingPopup : QuestStarRankingPopup
{
    protected override bool hasLeftTime => true;
    protected override int? seasonEndDate => questServer?.csvStarRanking?.endDate;
}

/// <summary>
/// A finished season's group with the player's rank and its reward, which the reward button grants once. The rank is
/// the one the player's row shows (equal stars share a rank, 0 stars have none), so the grant is what the row lists.
/// </summary>
public sealed class QuestStarRankingResultPopup : QuestStarRankingPopup
{
    /// <summary>The slot whose result this opening takes; the grant happens only while it is not taken.</summary>
    private UserStarRanking? m_slot;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        InitRank();
    }

    /// <summary>The rank of the player's row in the list, 0 when the player is absent or has no stars.</summary>
    public static int RankOf(IReadOnlyList<UserStarRankingServer> list, uint memberNo)
    {
        int[] ranks = QuestRanking.CompetitionRanks(list.Select(r => r.count).ToArray());
        for (int i = 0; i < list.Count; i++)
            if (list[i].nid == memberNo)
                return Math.Max(0, ranks[i]);
        return 0;
    }

    private void InitRank()
    {
        UserQuestServer? quests = questServer;
        CSVStarRankingInfo? row = quests?.csvStarRanking;
        m_slot = row != null && quests != null && (uint)row.dataIdx < (uint)quests.starRanking.Length ? quests.starRanking[row.dataIdx] : null;
        ShowResultRank(RankOf(quests?.starRankingList ?? [], UserData.InstOrNull?.memberNo ?? 0));
    }

    public override void SetRewardComplete()
    {
        UserQuestServer? quests = questServer;
        CSVStarRankingInfo? row = quests?.csvStarRanking;
        if (quests == null || row == null)
        {
            Debug.LogError("[QuestStarRankingResultPopup] Error Invalid UserData.Inst.questServer.csvStarRanking == null");
            return;
        }
        // A tap during the close (or a second popup over the same season) finds the result taken and grants nothing.
        if (m_slot == null || m_slot.isResult)
            return;
        quests.SetStarRankingResult(row.dataIdx);
        if (m_rankNumMyself > 0 && GetRewardItem(m_rankNumMyself) is { } item)
        {
            if (LobbyStage.Inst is { } lobby)
                lobby.PlayAnimationUpdateItem(item, item.spriteName, false, false, []);
            else
                UserData.InstOrNull?.GiveRewardItem(item, false);
        }
        UserData.InstOrNull?.Save();
        UserData.InstOrNull?.SaveToServer(null);
    }
}

/// <summary>One player of a star-ranking list.</summary>
public sealed class QuestStarRankingItem : Component
{
    public IQuestStarRankingItem? m_parent;
    public SceneObject? m_goBgMyself;
    public SceneObject? m_goBgOther;
    public UIRankNum? m_goRankNum;
    public UILabel?[] m_goNickName = [];
    public UILabel? m_goStarCount;
    public SceneObject? m_goTeamOn;
    public SceneObject? m_goTeamOff;
    public UILabel? m_goTeamName;
    public UITexture? m_goTeamIconTexture;
    public SceneObject? m_goReward;
    public UISprite? m_goRewardIcon;
    public UILabel?[] m_goRewardCount = [];
    public SceneObject? m_goCollider;
    public int m_idx;
    public Transform? m_goSubMenu;
    public UserStarRankingServer? m_data;
    public TweenController? m_goTweenClicked;

    public SceneObject? goCollider => m_goCollider;
    public int idx => m_idx;
    public Transform? transSubMenu => m_goSubMenu;
    public UserStarRankingServer? data => m_data;

    public void Init(int idx, int rankNum, UserStarRankingServer data, ItemInfo? rewardItemInfo, IQuestStarRankingItem? parent)
    {
        m_idx = idx;
        m_parent = parent;
        m_data = data;
        bool mine = UserData.InstOrNull is { } user && data.nid == user.memberNo;
        m_goBgMyself?.SetActive(mine);
        m_goBgOther?.SetActive(!mine);
        m_goRankNum?.Init(rankNum);
        InitReward(rewardItemInfo);
        QuestRanking.SetText(m_goNickName, CommonValue.GetShowNickName(data.nickName));
        if (m_goStarCount != null)
            m_goStarCount.text = data.count.ToString(CultureInfo.InvariantCulture);
        bool team = data.teamId != 0;
        m_goTeamOn?.SetActive(team);
        m_goTeamOff?.SetActive(!team);
        if (team)
        {
            if (m_goTeamName != null)
                m_goTeamName.text = UILabel.Escape(data.teamName);
            if (m_goTeamIconTexture != null)
                m_goTeamIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(data.teamIconNum);
        }
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    public void InitReward(ItemInfo? itemInfo) =>
        QuestRanking.ShowReward(m_goReward, m_goRewardIcon, m_goRewardCount, itemInfo, itemInfo?.itemCount ?? 0);

    public void OnClickedItem()
    {
        m_parent?.OnClickedStarRankItem(this);
        m_goTweenClicked?.PlayTweenOpenAnim();
    }
}
