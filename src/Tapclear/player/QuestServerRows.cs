namespace Tapclear.Player;

/// <summary>One player of a star-ranking group as the back end lists it.</summary>
public sealed class UserStarRankingServer
{
    public uint nid;
    public string nickName = "";
    public int count;
    public uint teamId;
    public ushort teamIconNum;
    public string teamName = "";

    /// <summary>Higher counts first.</summary>
    public static int SortByCountDesc(UserStarRankingServer a, UserStarRankingServer b) => a.count > b.count ? -1 : a.count < b.count ? 1 : 0;
}

/// <summary>One member of the player's team in a team event list.</summary>
public sealed class UserTeamQuestMemberServer
{
    public uint nid;
    public string nickName = "";
    public int count;

    public static int SortByCountDesc(UserTeamQuestMemberServer a, UserTeamQuestMemberServer b) => a.count > b.count ? -1 : a.count < b.count ? 1 : 0;
}

/// <summary>One team of a team event list.</summary>
public class UserTeamQuestTeamServer
{
    public uint teamId;
    public ushort teamIconNum;
    public string teamName = "";
    public int count;

    public static int SortByCountDesc(UserTeamQuestTeamServer a, UserTeamQuestTeamServer b) => a.count > b.count ? -1 : a.count < b.count ? 1 : 0;
}

/// <summary>The player's team in the team chest, with the count at which the chest is complete.</summary>
public sealed class UserTeamChestTeamServer : UserTeamQuestTeamServer
{
    public int max;
}
