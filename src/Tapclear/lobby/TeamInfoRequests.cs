using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Asking the game server for another team's card, as the team list, the team search and the ranking page do:
/// the waiting display while it runs, then the card, the deleted-team notice or the network error.
/// </summary>
public static class TeamInfoRequests
{
    public const string KeyTeamDeleted = "275";

    public static void Send(uint teamId, GameServerManager.Callback callback)
    {
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.TeamInfo(teamId), callback);
        else
            callback(RetCode.kNotConnect);
    }

    /// <summary>Closes the waiting display; a success opens the other team's card with the callback for its close.</summary>
    public static void OnAnswer(RetCode ret, Popup.Callback? onCardClosed)
    {
        PopupManager.Inst?.CloseLoading();
        switch (ret)
        {
            case RetCode.kErrTeamDeleted:
                PopupManager.Inst?.AddNotice(KeyTeamDeleted, null, false);
                break;
            case RetCode.kSuccess when UserData.InstOrNull is { } user:
            {
                TeamData other = user.team.otherTeamData;
                PopupManager.Inst?.AddPopup(new TeamInfoParam(PopupManager.PopupType.TeamInfoOther, other.teamId, other.info,
                    new List<TeamMember>(other.memberList), onCardClosed), false);
                break;
            }
            default:
                PopupManager.Inst?.AddNoticeNetworkError((int)ret);
                break;
        }
    }
}
