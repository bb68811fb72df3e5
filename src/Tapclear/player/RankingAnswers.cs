using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// Takes the data of the three ranking answers (code 0, "response/data") into the event data. Without "info"
/// nothing changes; with "valid" not 1 the slot of that season is emptied; otherwise the rows are stored. While a
/// team season still runs, the player's team mates the back end did not list join the member rows with 0 stars,
/// in the team's order. A start date of no season of the tables is refused: the answer gives the reason, and
/// nothing changes.
/// </summary>
public static class RankingAnswers
{
    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string NoSeason(string kind, int startDate) => "info startDate:" + D(startDate) + " starts no " + kind + " season";

    /// <summary>The star-ranking list; a running list asks for the ranking popup, a final one for the result popup unless its reward was taken.</summary>
    public static string? TakeStarRanking(UserQuestServer quests, XmlNode data)
    {
        if (data.SelectSingleNode("info") is not { } info)
            return null;
        int startDate = info.GetAttrValue("startDate").ToInt();
        if (!CSVManager.Inst.HasStarRankingStartDate(startDate))
            return NoSeason("star-ranking", startDate);
        if (info.GetAttrValue("valid").ToInt() != 1)
        {
            quests.ResetStarRanking(startDate);
            return null;
        }
        var list = new List<UserStarRankingServer>();
        foreach (XmlNode row in data.SelectNodes("starranking")!)
        {
            list.Add(new UserStarRankingServer
            {
                nid = ReadUInt(row, "nid"), nickName = row.GetAttrValue("nickName"), count = row.GetAttrValue("count").ToInt(),
                teamId = ReadUInt(row, "teamId"), teamIconNum = ReadIcon(row), teamName = row.GetAttrValue("teamName"),
            });
        }
        UserQuestServer.StarRankingPopup popup = quests.SetStarRankingList(startDate, list, info.GetAttrValue("result").ToInt() == 1);
        if (popup != UserQuestServer.StarRankingPopup.None)
            PlayerServices.frame.OpenStarRankingPopup(popup == UserQuestServer.StarRankingPopup.Result);
        return null;
    }

    /// <summary>The teams of the season and the player's team mates.</summary>
    public static string? TakeTeamRanking(UserQuestServer quests, UserTeam team, XmlNode data)
    {
        if (data.SelectSingleNode("info") is not { } info)
            return null;
        int startDate = info.GetAttrValue("startDate").ToInt();
        if (!CSVManager.Inst.HasTeamRankingStartDate(startDate))
            return NoSeason("team-ranking", startDate);
        if (info.GetAttrValue("valid").ToInt() != 1)
        {
            quests.ResetTeamRanking(startDate);
            return null;
        }
        var teams = new List<UserTeamQuestTeamServer>();
        foreach (XmlNode row in data.SelectNodes("team")!)
            teams.Add(ReadTeam(row, new UserTeamQuestTeamServer()));
        bool isResult = info.GetAttrValue("result").ToInt() == 1;
        quests.SetTeamRankingList(startDate, teams, Members(data, team, isResult), isResult);
        return null;
    }

    /// <summary>The player's team with its chest target, and the team mates.</summary>
    public static string? TakeTeamChest(UserQuestServer quests, UserTeam team, XmlNode data)
    {
        if (data.SelectSingleNode("info") is not { } info)
            return null;
        int startDate = info.GetAttrValue("startDate").ToInt();
        if (!CSVManager.Inst.HasTeamChestStartDate(startDate))
            return NoSeason("team-chest", startDate);
        if (info.GetAttrValue("valid").ToInt() != 1)
        {
            quests.ResetTeamChest(startDate);
            return null;
        }
        var chest = new UserTeamChestTeamServer();
        if (data.SelectSingleNode("team") is { } row)
        {
            ReadTeam(row, chest);
            chest.max = row.GetAttrValue("max").ToInt();
        }
        bool isResult = info.GetAttrValue("result").ToInt() == 1;
        quests.SetTeamChestList(startDate, chest, Members(data, team, isResult), isResult);
        return null;
    }

    private static T ReadTeam<T>(XmlNode row, T team) where T : UserTeamQuestTeamServer
    {
        team.teamId = ReadUInt(row, "teamId");
        team.teamIconNum = ReadIcon(row);
        team.teamName = row.GetAttrValue("teamName");
        team.count = row.GetAttrValue("count").ToInt();
        return team;
    }

    /// <summary>The listed members; while the season runs, the team mates not listed follow with 0 stars.</summary>
    private static List<UserTeamQuestMemberServer> Members(XmlNode data, UserTeam team, bool isResult)
    {
        var members = new List<UserTeamQuestMemberServer>();
        var listed = new HashSet<uint>();
        foreach (XmlNode row in data.SelectNodes("member")!)
        {
            var m = new UserTeamQuestMemberServer { nid = ReadUInt(row, "nid"), nickName = row.GetAttrValue("nickName"), count = row.GetAttrValue("count").ToInt() };
            members.Add(m);
            listed.Add(m.nid);
        }
        if (isResult)
            return members;
        foreach (TeamMember mate in team.memberList)
        {
            if (listed.Add(mate.nid))
                members.Add(new UserTeamQuestMemberServer { nid = mate.nid, nickName = mate.nickName, count = 0 });
        }
        return members;
    }

    private static ushort ReadIcon(XmlNode row) => (ushort)Math.Clamp(row.GetAttrValue("teamIconNum").ToInt(), 0, ushort.MaxValue);

    /// <summary>An unsigned id; a negative number is the signed copy of the same bits, anything else 0.</summary>
    public static uint ReadUInt(XmlNode node, string attr)
    {
        string text = node.GetAttrValue(attr);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= int.MinValue && v <= uint.MaxValue
            ? unchecked((uint)v) : 0;
    }
}
