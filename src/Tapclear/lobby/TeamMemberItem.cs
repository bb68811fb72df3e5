/*
 * Shows one team member as a list row. Init stores the place, member and parent and fills the
 * whole row; after that LateUpdate keeps only the grade marks in step with the member, so a
 * changed level, name or heart count needs another Init. A tap goes through OnClickedItem to the
 * parent, which gets the row itself and can read its member, index and sub menu anchor from it.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What a member row tells the list it sits in.</summary>
public interface ITeamMemberItem
{
    void OnClickedTeamMemberItem(TeamMemberItem item);
}

/// <summary>One member row: place (a medal for the first places), nickname, hearts given, level and grade mark.</summary>
public sealed class TeamMemberItem : Component
{
    public const int GradeMarkCount = 3;

    public ITeamMemberItem? m_parent;
    public TeamMember? m_member;
    public int m_idx;
    public SceneObject? m_goRankIcon;
    public SceneObject[] m_goRankIconNum = [];
    public SceneObject? m_goRankNum;
    public UILabel? m_goRankNumLabel;
    public UILabel[] m_goNickName = [];
    public UILabel[] m_goHelpCount = [];
    public UILabel[] m_goLevelNum = [];
    public SceneObject[] m_goGrade = [];
    public SceneObject? m_goBgMyself;
    public SceneObject? m_goBgOther;
    public SceneObject? m_goHelpMyself;
    public SceneObject? m_goHelpOther;
    public SceneObject? m_goCollider;
    public SceneObject? m_goSubMenu;
    public TweenController? m_goTweenClicked;

    public SceneObject? goCollider => m_goCollider;
    public TeamMember? member => m_member;
    public int idx => m_idx;
    public string nickName => m_member?.nickName ?? "";

    /// <summary>The member's grade; None without a member or for one taken out of the team.</summary>
    public CommonValue.TeamMemberGrade grade => m_member == null || m_member.isDelete ? CommonValue.TeamMemberGrade.None : m_member.grade;

    public Transform? transSubMenu => m_goSubMenu?.Transform;

    protected override void Start()
    {
        // A wrong count is only logged. ShowGrade loops over the array's real length, so a missing
        // mark leaves its grade unmarked and does not throw.
        if (m_goGrade.Length != GradeMarkCount)
            Debug.LogError("[TeamMemberItem] the row needs exactly three grade marks, it has " + m_goGrade.Length.ToString(CultureInfo.InvariantCulture));
    }

    public void Init(int idx, TeamMember member, ITeamMemberItem? parent)
    {
        m_parent = parent;
        m_member = member;
        m_idx = idx;
        InitRank();
        string nick = UILabel.Escape(CommonValue.GetShowNickName(member.nickName));
        foreach (UILabel label in m_goNickName)
            label.text = nick;
        ShowGrade();
        string help = member.heartHelpCount.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel label in m_goHelpCount)
            label.text = help;
        string level = member.levelNum.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel label in m_goLevelNum)
            label.text = level;
        // Without user data the row counts as someone else's. The pairs below get opposite states,
        // so exactly one look of each is on.
        bool myself = UserData.InstOrNull is { } user && member.nid == user.memberNo;
        m_goBgMyself?.SetActive(myself);
        m_goHelpMyself?.SetActive(myself);
        m_goBgOther?.SetActive(!myself);
        m_goHelpOther?.SetActive(!myself);
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    /// <summary>The first places get their medal, the rest their number.</summary>
    public void InitRank()
    {
        // The index starts at 0 and the length of the medal array decides how many places get a
        // medal. With three medals, index 2 shows the third one and index 3 shows the number 4.
        bool medal = m_idx >= 0 && m_idx < m_goRankIconNum.Length;
        m_goRankIcon?.SetActive(medal);
        m_goRankNum?.SetActive(!medal);
        for (int i = 0; i < m_goRankIconNum.Length; i++)
            m_goRankIconNum[i].SetActive(medal && i == m_idx);
        if (!medal && m_goRankNumLabel != null)
            m_goRankNumLabel.text = (m_idx + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Grades the game server changes show without a new Init; a member taken out shows the member mark.</summary>
    protected override void LateUpdate()
    {
        if (m_member != null)
            ShowGrade();
    }

    private void ShowGrade()
    {
        // The grade's number is the index of its mark, so a value outside the array switches all
        // marks off.
        int shown = m_member == null || m_member.isDelete ? (int)CommonValue.TeamMemberGrade.Member : (int)m_member.grade;
        for (int i = 0; i < m_goGrade.Length; i++)
        {
            bool on = i == shown;
            // LateUpdate comes here every frame, so SetActive is called just for a mark whose
            // state differs.
            if (m_goGrade[i].ActiveSelf != on)
                m_goGrade[i].SetActive(on);
        }
    }

    public void OnClickedItem()
    {
        m_parent?.OnClickedTeamMemberItem(this);
        m_goTweenClicked?.PlayTweenOpenAnim();
    }
}
