/*
 * Shows another team's card with its member list and lets the player join. Init sorts the members,
 * binds them to reusable rows and sets the join button; FinishOpenAni then sets the lower end of
 * the scroll. Joining runs from OnClickedJoin, by way of the nickname popup if needed, through
 * SendReqJoinTeam to OnCallbackReqJoinTeam, which closes with Ok or explains the refusal.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>Another team's card with its members, and joining when the player qualifies.</summary>
public sealed class TeamInfoOtherPopup : Popup
{
    public const string KeyJoinFailed = "185";
    public const string KeyTeamDeleted = TeamInfoRequests.KeyTeamDeleted;

    public TeamInfoParam? m_teamInfoParam;
    public TeamInfoUI? m_goTeamInfoUI;
    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_parentMember;
    /// <summary>The template path of a member row.</summary>
    public string m_memberTemplate = "";
    public UIGrid? m_goGridMember;
    /// <summary>
    /// Only grows; rows beyond the present member count are switched off and kept for a larger
    /// team.
    /// </summary>
    public readonly List<TeamMemberItem> m_memberItem = new();
    public UIPanel? m_goPanelCover;
    public SceneObject? m_goButtonJoinOn;
    public SceneObject? m_goButtonJoinOff;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_teamInfoParam = param as TeamInfoParam;
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        // Two above the depth given to the scroll panel, so the cover is drawn over the member
        // rows.
        if (m_goPanelCover != null)
            m_goPanelCover.depth = panelDepth + 3;
        List<TeamMember> members = m_teamInfoParam?.memberList ?? new List<TeamMember>();
        if (m_teamInfoParam != null)
            m_goTeamInfoUI?.Init(m_teamInfoParam.teamInfo, members);

        // Makes only the rows that are missing: with 10 rows present and 12 members, two are
        // added. A template that cannot be loaded ends the loop, which would otherwise never
        // finish.
        while (m_memberItem.Count < members.Count && m_parentMember != null)
        {
            TeamMemberItem? row = Templates.Instantiate(m_memberTemplate, m_parentMember.Transform)?.GetComponent<TeamMemberItem>();
            if (row == null)
            {
                Debug.LogError("[TeamInfoOtherPopup] Init : no row template " + m_memberTemplate);
                break;
            }
            m_memberItem.Add(row);
        }
        // Must come before the binding, so that row i shows the i-th sorted member. The list is
        // the parameter's own, not a copy.
        TeamData.SortTeamMember(members);
        for (int i = 0; i < m_memberItem.Count; i++)
        {
            TeamMemberItem row = m_memberItem[i];
            bool used = i < members.Count;
            // Set for surplus rows too, as they would otherwise go on showing members of an
            // earlier team.
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, members[i], null);
            // The row's collider passes drags on to the scroll view; the test for an existing
            // forwarder keeps reused rows from getting a second one.
            if (row.goCollider != null && row.goCollider.GetComponent<UIDragScrollViewDouble>() == null && m_scrollVertical?.scrollViewVertical is { } view)
                row.goCollider.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
        }
        m_goGridMember?.Reposition();
        m_scrollVertical?.MoveToTopForPopup();
        // Computed once per opening; OnClickedJoin tests again before it acts.
        bool join = IsEnableJoin();
        m_goButtonJoinOn?.SetActive(join);
        m_goButtonJoinOff?.SetActive(!join);
    }

    public override void FinishOpenAni()
    {
        base.FinishOpenAni();
        if (m_goGridMember == null || m_parentMember == null)
            return;
        float cell = m_goGridMember.cellHeight;
        int count = m_teamInfoParam?.memberList.Count ?? 0;
        // One row per member: 5 members at height 100 give -450, half a cell below a last row
        // centred at -400.
        m_scrollVertical?.UpdateBottomPos(m_parentMember.Transform.TransformPoint(new Vector3(0f, -(cell * count - cell / 2f), 0f)));
    }

    /// <summary>Not in a team, 20 levels cleared, an open team, its minimum level reached and a free place.</summary>
    public bool IsEnableJoin()
    {
        if (m_teamInfoParam == null || UserData.InstOrNull is not { } user)
            return false;
        // Both level limits apply: a team asking for level 0 still needs the general minimum, and
        // 120 cleared levels do not suffice for a team asking for 150. The member count is the one
        // delivered with the card, so the server can still answer that the team is full.
        return !user.team.isTeam
            && user.clearLevelNum >= CommonValue.TeamEnableClearLevelNumMin
            && m_teamInfoParam.teamInfo.teamType != CommonValue.TeamType.Closed
            && user.clearLevelNum >= m_teamInfoParam.teamInfo.requiredLevelNum
            && m_teamInfoParam.memberList.Count < CommonValue.TeamMemberMax;
    }

    public void OnClickedJoin()
    {
        if (!IsEnableJoin() || m_teamInfoParam == null)
            return;
        // UserData.Inst can be used without a null test here, because IsEnableJoin has just
        // returned true and that needs an instance.
        if (UserData.Inst.levelInfo.isNoNickName)
        {
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.NickNameEdit, OnCallbackNickNameEditPopup), false);
            return;
        }
        SendReqJoinTeam(m_teamInfoParam.teamId);
    }

    /// <summary>
    /// Ok goes straight to the request; any other result leaves the card open without joining.
    /// </summary>
    public void OnCallbackNickNameEditPopup(int ret)
    {
        if (ret == (int)Return.Ok && m_teamInfoParam != null)
            SendReqJoinTeam(m_teamInfoParam.teamId);
    }

    public void SendReqJoinTeam(uint teamId)
    {
        PopupManager.Inst?.AddLoading();
        // The reply and the missing manager end in the same callback, so AddLoading always meets
        // its CloseLoading on the direct path too.
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.JoinTeam(teamId), OnCallbackReqJoinTeam);
        else
            OnCallbackReqJoinTeam(RetCode.kNotConnect);
    }

    public void OnCallbackReqJoinTeam(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        switch (ret)
        {
            case RetCode.kSuccess:
                // Set before closing, so that the popup already carries Ok as its result when it
                // closes.
                m_return = (int)Return.Ok;
                ClosePopup();
                break;
            case RetCode.kErrTeamError:
            case RetCode.kErrTeamMemberFull:
            case RetCode.kErrTeamNoSuitable:
                // The three refusals share one text, with the code filled in as its argument.
                // Without localization the key itself serves as the format.
                PopupManager.Inst?.AddNoticeText(ExLocalize.Format(ExLocalization.Inst?.GetString(KeyJoinFailed) ?? KeyJoinFailed, [(int)ret]), null, false);
                break;
            case RetCode.kErrTeamDeleted:
                PopupManager.Inst?.AddNotice(KeyTeamDeleted, null, false);
                break;
            // Takes the remaining codes, among them the kNotConnect passed in when there is no
            // manager. As with the refusals above, the popup stays open.
            default:
                PopupManager.Inst?.AddNoticeNetworkError((int)ret);
                break;
        }
    }
}
