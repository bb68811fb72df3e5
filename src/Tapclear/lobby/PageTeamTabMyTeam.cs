/*
 * Lists the team's members and carries out changes to them. Init creates missing rows, fills them
 * from the sorted member list and resets the scroll and the menu. Clicking a row opens a menu
 * matching the two grades; its choice comes back to one of the SetMember methods, which asks Yes
 * or No through Ask. The answer callback takes the member remembered in m_subMenuMember and sends
 * the request, with the loading popup up until the reply.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The player's team: its emblem, name and members, and the member menu (kick, promote, demote) by grade.</summary>
public sealed class PageTeamTabMyTeam : PageTeamTab, ITeamMemberItem
{
    public const string KeyKickTitle = "169";
    public const string KeyKickText = "170";
    public const string KeyPromoteTitle = "171";
    public const string KeyPromoteText = "172";
    public const string KeyDemoteTitle = "173";
    public const string KeyDemoteText = "174";

    public UITexture? m_goIconTexture;
    public UILabel? m_goName;
    public UILabel? m_goMemberCount;
    public SceneObject? m_parentMember;
    /// <summary>The template path of a member row.</summary>
    public string m_memberTemplate = "";
    public UIGrid? m_goGridMember;
    /// <summary>
    /// Rows are kept and reused; there may be more of them than members, and the surplus is
    /// switched off.
    /// </summary>
    public readonly List<TeamMemberItem> m_memberItem = new();
    public SceneObject? m_goSubMenu;
    public TeamMemberSubMenu? m_goSubMenuUp;
    public TeamMemberSubMenu? m_goSubMenuDown;
    public SceneObject? m_goSubMenuUpDownBoundaryLine;
    /// <summary>
    /// The member a Yes/No question is about, set by Ask and taken by the answer callbacks; null
    /// when no question is open.
    /// </summary>
    public TeamMember? m_subMenuMember;
    public UIScrollVertical? m_scrollVertical;

    private static UserTeam? Team => UserData.InstOrNull?.team;

    public override void Init(PageTeam parent)
    {
        base.Init(parent);
        // LoadItem must come first, because InitItem fills only rows that already exist.
        LoadItem();
        InitItem();
        m_scrollVertical?.MoveToTop();
        InitUI();
        m_goSubMenu?.SetActive(false);
        m_subMenuMember = null;
    }

    public void LoadItem()
    {
        int members = Team?.memberList.Count ?? 0;
        // Creates only what is missing: with 8 rows and 10 members, two are added. A missing
        // template ends the loop with an error, since trying again would fail the same way without
        // end.
        while (m_memberItem.Count < members && m_parentMember != null)
        {
            TeamMemberItem? row = Templates.Instantiate(m_memberTemplate, m_parentMember.Transform)?.GetComponent<TeamMemberItem>();
            if (row == null)
            {
                Debug.LogError("[PageTeamTabMyTeam] LoadItem : no row template " + m_memberTemplate);
                return;
            }
            m_memberItem.Add(row);
        }
    }

    public void InitItem()
    {
        UserTeam? team = Team;
        // Sorting precedes reading the list, so a row's index is the member's rank in the sorted
        // order.
        team?.SortTeamMember();
        List<TeamMember> members = team?.memberList ?? new List<TeamMember>();
        for (int i = 0; i < m_memberItem.Count; i++)
        {
            TeamMemberItem row = m_memberItem[i];
            // Rows beyond the member count are hidden, not destroyed, and serve again when the
            // team grows.
            bool used = i < members.Count;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, members[i], this);
            ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridMember?.Reposition();
        if (m_goGridMember != null && m_parentMember != null)
        {
            // The scroll's lower bound lies half a cell past the last row's position. Five members
            // with cells of 100 give -(500 - 50) = -450, where the fifth step of the grid is at
            // -400. The scroll view takes a world position, hence the conversion.
            float cell = m_goGridMember.cellHeight;
            m_scrollVertical?.UpdateBottomPos(m_parentMember.Transform.TransformPoint(new Vector3(0f, -(cell * members.Count - cell * 0.5f), 0f)));
        }
    }

    public void InitUI()
    {
        if (Team is not { } team)
            return;
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(team.info.iconNum);
        if (m_goName != null)
            m_goName.text = UILabel.Escape(team.info.name);
        m_goMemberCount?.SetParam(team.memberList.Count, CommonValue.TeamMemberMax);
    }

    public void OnClickedInfo() => PageTeam.OpenMyTeamInfo();

    /// <summary>No menu on the player's own row; otherwise the actions the two grades allow.</summary>
    public void OnClickedTeamMemberItem(TeamMemberItem item)
    {
        if (Team is not { } team || item.member is not { } member || UserData.InstOrNull is not { } user || member.nid == user.memberNo)
            return;
        // The player's grade comes from the team and the target's from the row. Both rules are
        // checked first, and if neither action is allowed no menu opens.
        CommonValue.TeamMemberGrade own = team.GetTeamGrade(team.teamId);
        CommonValue.TeamMemberGrade target = item.grade;
        bool kick = CommonValue.IsEnableTeamMemberKick(own, target);
        bool grade = CommonValue.IsEnableTeamUpdateCoLeader(own, target);
        if (!kick && !grade)
            return;
        // The right to change a grade decides first and brings the kick entry with it: a co-leader
        // can be demoted, anyone else promoted. Kick alone remains when only that rule holds.
        TeamMemberSubMenu.SubMenu type = grade
            ? target == CommonValue.TeamMemberGrade.CoLeader ? TeamMemberSubMenu.SubMenu.KickAndDemote : TeamMemberSubMenu.SubMenu.KickAndPromote
            : TeamMemberSubMenu.SubMenu.Kick;
        // The menu opens at the row's menu anchor, or at the row itself if it has none.
        ShowSubMenu(type, item.transSubMenu?.Position ?? item.Transform.Position, member);
    }

    /// <summary>Opens the menu upwards below the boundary line, downwards above it.</summary>
    public void ShowSubMenu(TeamMemberSubMenu.SubMenu type, Vector3 position, TeamMember member)
    {
        m_goSubMenu?.SetActive(true);
        float boundary = m_goSubMenuUpDownBoundaryLine?.Transform.Position.Y ?? 0f;
        // World y grows upwards, so a row under the line uses the upward menu. With the line at 0,
        // y -1 opens up, while 0 and 1 open down. Without a line object the boundary is 0.
        bool up = position.Y < boundary;
        TeamMemberSubMenu? shown = up ? m_goSubMenuUp : m_goSubMenuDown;
        TeamMemberSubMenu? hidden = up ? m_goSubMenuDown : m_goSubMenuUp;
        // The other menu may still be on from an earlier click; only one may show at a time.
        hidden?.SceneObject.SetActive(false);
        if (shown == null)
            return;
        shown.SceneObject.SetActive(true);
        shown.Transform.Position = position;
        shown.Init(type, member, this);
    }

    public void CloseSubMenu() => m_goSubMenu?.SetActive(false);

    public void SetMemberKick(TeamMember member)
    {
        // The grade is checked again here, apart from the menu's own rules: a leader cannot be
        // kicked.
        if (member.grade == CommonValue.TeamMemberGrade.Leader)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabMyTeam] Error Member Kick grade:{0}", member.grade));
            return;
        }
        Ask(member, KeyKickTitle, KeyKickText, OnCallbackKick);
    }

    public void SetMemberPromote(TeamMember member)
    {
        // Only a plain member can be promoted. The lambda carries the new grade, because the
        // popup's answer holds just a number.
        if (member.grade != CommonValue.TeamMemberGrade.Member)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabMyTeam] Error Member Promote grade:{0}", member.grade));
            return;
        }
        Ask(member, KeyPromoteTitle, KeyPromoteText, ret => OnCallbackGrade(ret, CommonValue.TeamMemberGrade.CoLeader));
    }

    public void SetMemberDemote(TeamMember member)
    {
        // The reverse of promoting: only a co-leader is accepted, and the grade to send is Member.
        if (member.grade != CommonValue.TeamMemberGrade.CoLeader)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabMyTeam] Error Member Demote grade:{0}", member.grade));
            return;
        }
        Ask(member, KeyDemoteTitle, KeyDemoteText, ret => OnCallbackGrade(ret, CommonValue.TeamMemberGrade.Member));
    }

    private void Ask(TeamMember member, string titleKey, string textKey, Popup.Callback callback)
    {
        // The menu closes before the question appears, and the member is stored for the answer
        // callback. A missing translation falls back to its key, and the nickname is escaped
        // before it goes into the text.
        CloseSubMenu();
        m_subMenuMember = member;
        string title = ExLocalization.Inst?.GetString(titleKey) ?? titleKey;
        string text = ExLocalize.Format(ExLocalization.Inst?.GetString(textKey) ?? textKey, [UILabel.Escape(CommonValue.GetShowNickName(member.nickName))]);
        PopupManager.Inst?.AddNoticeYesNoText(title, text, callback, false);
    }

    private void OnCallbackKick(int ret)
    {
        // The member is taken and cleared before the answer is looked at, so a No leaves nothing
        // behind for a later question.
        TeamMember? member = m_subMenuMember;
        m_subMenuMember = null;
        if (ret != (int)NoticeYesNoPopup.ReturnNoticeYesNo.Yes || member == null)
            return;
        Send(GameServerRequests.KickTeamMember(member.nid), OnCallbackReqKickMember);
    }

    private void OnCallbackGrade(int ret, CommonValue.TeamMemberGrade grade)
    {
        TeamMember? member = m_subMenuMember;
        m_subMenuMember = null;
        if (ret != (int)NoticeYesNoPopup.ReturnNoticeYesNo.Yes || member == null)
            return;
        // Shares the steps of a kick, but sends the grade chosen when the question was asked, as a
        // byte.
        Send(GameServerRequests.UpdateTeamMemberGrade(member.nid, (byte)grade), OnCallbackReqUpdateTeamMemberGrade);
    }

    /// <summary>
    /// Puts up the loading popup and relies on the callback to close it, which is why the callback
    /// is invoked even without a manager.
    /// </summary>
    private static void Send(SendPacket packet, GameServerManager.Callback callback)
    {
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(packet, callback);
        else
            callback(RetCode.kNotConnect);
    }

    public void OnCallbackReqKickMember(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret != RetCode.kSuccess)
            return;
        // Count and rows are drawn again from the team model. LoadItem is not needed, since a kick
        // does not call for more rows.
        InitUI();
        InitItem();
    }

    /// <summary>The new grade comes with the server's grade push.</summary>
    public void OnCallbackReqUpdateTeamMemberGrade(RetCode ret) => PopupManager.Inst?.CloseLoading();
}
