using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>Opens the edit popup on the player's team.</summary>
public sealed class TeamEditParam(TeamInfo teamInfo, Popup.Callback? callback = null) : PopupParam(PopupManager.PopupType.TeamEdit, callback)
{
    public readonly TeamInfo teamInfo = teamInfo;
}

/// <summary>Opens the emblem popup with the emblem chosen so far (-1 for none).</summary>
public sealed class TeamIconParam(int iconNum, Popup.Callback? callback) : PopupParam(PopupManager.PopupType.TeamIcon, callback)
{
    public readonly int iconNum = iconNum;
}

/// <summary>Opens a team card: the own team's or another's, with its members.</summary>
public sealed class TeamInfoParam(PopupManager.PopupType type, uint teamId, TeamInfo teamInfo, List<TeamMember> memberList, Popup.Callback? callback = null)
    : PopupParam(type, callback)
{
    public readonly uint teamId = teamId;
    public readonly TeamInfo teamInfo = teamInfo;
    public readonly List<TeamMember> memberList = memberList;
}
