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

/// <summary>The ranking lists' order: higher counts first, rows of equal count kept in the order they came.</summary>
public static class RankingSort
{
    public static void ByCountDesc<T>(List<T> list, Comparison<T> byCount)
    {
        if (list.Count < 2)
            return;
        var keyed = new List<(T Row, int At)>(list.Count);
        for (int i = 0; i < list.Count; i++)
            keyed.Add((list[i], i));
        keyed.Sort((a, b) =>
        {
            int c = byCount(a.Row, b.Row);
            return c != 0 ? c : a.At.CompareTo(b.At);
        });
        for (int i = 0; i < keyed.Count; i++)
            list[i] = keyed[i].Row;
    }
}
