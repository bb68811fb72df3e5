using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>The player's team record as the game server sends it; the fields the player data reads.</summary>
public sealed class TeamInfo
{
    public uint teamId;
    public string name = "";
    public ushort iconNum;
}

/// <summary>
/// The player's team: the team id from the web login and from the game server, and the team record. Nothing of it
/// is kept on the device; the team screens fill the rest.
/// </summary>
public sealed class UserTeam : IUserDataPart
{
    private uint m_teamIdFromPHP;
    private uint m_teamIdFromTCP;
    private bool m_isInitTeamIdFromPHP;
    private bool m_isInitTeamIdFromTCP;
    private TeamInfo m_info = new();
    private bool m_isModifiedTeamHeartMyself;

    /// <summary>The player's own team record has arrived from the game server.</summary>
    public bool m_isInitMyTeamData;

    public uint teamId => m_isInitTeamIdFromTCP ? m_teamIdFromTCP : m_isInitTeamIdFromPHP ? m_teamIdFromPHP : 0;

    public bool isInitTeamId => m_isInitTeamIdFromPHP || m_isInitTeamIdFromTCP;

    /// <summary>The player is in a team.</summary>
    public bool isTeam => teamId != 0;

    /// <summary>
    /// A team mate's heart reached the player's own heart request: the heart box is refreshed from the web now,
    /// and the hearts page refreshes it again when it is next shown.
    /// </summary>
    public void OnTeamHeartMyselfHelped()
    {
        m_isModifiedTeamHeartMyself = true;
        PlayerServices.frame.UpdateTeamHeartFromServer();
    }

    /// <summary>True once after the player's own heart request received a heart, then false until the next one.</summary>
    public bool IsModifiedAndResetTeamHeartMyself()
    {
        bool modified = m_isModifiedTeamHeartMyself;
        m_isModifiedTeamHeartMyself = false;
        return modified;
    }

    public TeamInfo info => m_info;

    public void SetTeamIdFromPHPServer(uint teamId)
    {
        m_teamIdFromPHP = teamId;
        m_isInitTeamIdFromPHP = true;
    }

    public void SetTeamIdFromTCPServer(uint teamId)
    {
        m_teamIdFromTCP = teamId;
        m_isInitTeamIdFromTCP = true;
        if (teamId == m_teamIdFromPHP)
            return;
        m_teamIdFromPHP = teamId;
        if (teamId != 0)
            PlayerServices.quests.RequestTeamChestData();
    }

    /// <summary>Sets the player's own team record as the game server sent it.</summary>
    public void SetMyTeamInfo(TeamInfo info)
    {
        m_info = info;
        m_isInitMyTeamData = true;
    }

    public void LeaveTeam()
    {
        m_teamIdFromPHP = 0;
        m_teamIdFromTCP = 0;
        m_info = new TeamInfo();
        m_isInitMyTeamData = false;
    }

    public void Reset()
    {
        m_teamIdFromPHP = 0;
        m_teamIdFromTCP = 0;
        m_isInitTeamIdFromPHP = false;
        m_isInitTeamIdFromTCP = false;
        m_info = new TeamInfo();
        m_isInitMyTeamData = false;
        m_isModifiedTeamHeartMyself = false;
    }

    public void Load()
    {
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserTeam));
        SecurityPlayerPrefs.EndSave();
    }
}
