/*
 * Shows the player's own team and offers leaving it or editing it. Init picks one of two button
 * sets by the player's grade, and the click handlers test the conditions again, as they may have
 * changed since. Leaving runs from the question through SendReqLeaveTeam to its callback, which
 * closes the popup on success.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The player's own team card with leaving, and editing for a leader or co-leader.</summary>
public sealed class TeamInfoMyselfPopup : Popup
{
    public const string KeyLeaveTitle = "111";
    public const string KeyLeaveQuestion = "156";

    public TeamInfoUI? m_goTeamInfoUI;
    public SceneObject? m_goMemberEditLeave;
    public SceneObject? m_goMemberLeave;
    public TeamInfoParam? m_teamInfoParam;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_teamInfoParam = param as TeamInfoParam;
        if (m_teamInfoParam != null)
            m_goTeamInfoUI?.Init(m_teamInfoParam.teamInfo, m_teamInfoParam.memberList);
        // Exactly one of the two sets is shown; without a parameter it is the one without editing.
        bool edit = IsEnableTeamInfoEdit();
        m_goMemberEditLeave?.SetActive(edit);
        m_goMemberLeave?.SetActive(!edit);
    }

    /// <summary>
    /// Takes the grade from the user's team data for this team id, so a change of grade there
    /// counts at the next call.
    /// </summary>
    public bool IsEnableTeamInfoEdit() =>
        m_teamInfoParam != null && UserData.InstOrNull is { } user
        && CommonValue.IsEnableTeamInfoEdit(user.team.GetTeamGrade(m_teamInfoParam.teamId));

    public void OnClickedEdit()
    {
        if (!IsEnableTeamInfoEdit() || m_teamInfoParam == null)
            return;
        // Hands over the same TeamInfo shown here, which the edit popup uses as its baseline.
        PopupManager.Inst?.AddPopup(new TeamEditParam(m_teamInfoParam.teamInfo), false);
        ClosePopup();
    }

    /// <summary>Only for the team the player is in now.</summary>
    public void OnClickedLeave()
    {
        // The ids are compared because the card may be older than the player's present team, and
        // the leave request itself carries no team id.
        if (m_teamInfoParam == null || UserData.InstOrNull is not { team: { isTeam: true } team } || team.teamId != m_teamInfoParam.teamId)
            return;
        PopupManager.Inst?.AddNoticeYesNo(KeyLeaveTitle, KeyLeaveQuestion, OnCallbackLeave, false);
    }

    public void OnCallbackLeave(int ret)
    {
        // Only the answer 1 sends the request; any other result leaves everything as it is.
        if (ret == 1)
            SendReqLeaveTeam();
    }

    public void SendReqLeaveTeam()
    {
        PopupManager.Inst?.AddLoading();
        // Without a manager the callback is called directly, so the loading display is still
        // closed.
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.LeaveTeam(), OnCallbackReqLeaveTeam);
        else
            OnCallbackReqLeaveTeam(RetCode.kNotConnect);
    }

    /// <summary>A failed leave keeps the popup open without a message.</summary>
    public void OnCallbackReqLeaveTeam(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == RetCode.kSuccess)
            ClosePopup();
    }
}
