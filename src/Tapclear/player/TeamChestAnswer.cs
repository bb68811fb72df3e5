using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>Takes a team-chest answer (code 0) into the event data.</summary>
public static class TeamChestAnswer
{
    /// <summary>
    /// Without "response/data" nothing changes; without "info" (or with "valid" not 1) the slot of that start date
    /// is emptied; otherwise the team and member rows are stored. An "info" start date of no team-chest period is
    /// refused (false) and changes nothing.
    /// </summary>
    public static bool Take(UserQuestServer quests, XmlDocument doc)
    {
        XmlNode? data = doc.SelectSingleNode("response/data");
        if (data == null)
            return true;
        XmlNode? info = data.SelectSingleNode("info");
        if (info == null)
        {
            quests.ResetTeamChest(0);
            return true;
        }
        int startDate = info.GetAttrValue("startDate").ToInt();
        if (CSVManager.Inst.GetTeamChestInfoByStartDate(startDate) == null)
        {
            Debug.LogError("[UserQuestServer] TeamChest answer for no period, startDate:" + startDate.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (info.GetAttrValue("valid").ToInt() != 1)
        {
            quests.ResetTeamChest(startDate);
            return true;
        }
        var team = new UserTeamChestTeamServer();
        if (data.SelectSingleNode("team") is { } t)
        {
            team.teamId = ReadUInt(t, "teamId");
            team.teamIconNum = (ushort)Math.Clamp(t.GetAttrValue("teamIconNum").ToInt(), 0, ushort.MaxValue);
            team.teamName = t.GetAttrValue("teamName");
            team.count = t.GetAttrValue("count").ToInt();
            team.max = t.GetAttrValue("max").ToInt();
        }
        var members = new List<UserTeamQuestMemberServer>();
        foreach (XmlNode m in data.SelectNodes("member")!)
            members.Add(new UserTeamQuestMemberServer { nid = ReadUInt(m, "nid"), nickName = m.GetAttrValue("nickName"), count = m.GetAttrValue("count").ToInt() });
        quests.SetTeamChestList(startDate, team, members, info.GetAttrValue("result").ToInt() == 1);
        return true;
    }

    /// <summary>An unsigned id; a negative number is the signed copy of the same bits, anything else 0.</summary>
    public static uint ReadUInt(XmlNode node, string attr)
    {
        string text = node.GetAttrValue(attr);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= int.MinValue && v <= uint.MaxValue
            ? unchecked((uint)v) : 0;
    }
}
