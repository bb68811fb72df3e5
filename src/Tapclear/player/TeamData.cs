using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>The descriptive part of a team.</summary>
public sealed class TeamInfo
{
    public string name = "";
    public ushort iconNum;
    public byte countryCodeNum;
    public string description = "";
    public CommonValue.TeamType teamType = CommonValue.TeamType.None;
    public uint requiredLevelNum;

    public void CopyFrom(TeamInfo other)
    {
        name = other.name;
        iconNum = other.iconNum;
        countryCodeNum = other.countryCodeNum;
        description = other.description;
        teamType = other.teamType;
        requiredLevelNum = other.requiredLevelNum;
    }

    /// <summary>Name, emblem, country, description, type and required level in wire order; null when cut short.</summary>
    public static TeamInfo? Read(ReceivePacket packet)
    {
        var info = new TeamInfo
        {
            name = new string(packet.DecodeString()),
            iconNum = packet.Decode2(),
            countryCodeNum = packet.Decode1(),
            description = new string(packet.DecodeWString()),
            teamType = (CommonValue.TeamType)packet.Decode1(),
            requiredLevelNum = packet.Decode4(),
        };
        return packet.isFailed ? null : info;
    }
}

/// <summary>One member of a team, with the member's current heart request.</summary>
public sealed class TeamMember
{
    public uint nid;
    public uint levelNum;
    public string nickName = "";
    public uint heartHelpCount;
    public uint heartHelpSum;
    public uint heartHelpResetTime;
    public CommonValue.TeamMemberGrade grade = CommonValue.TeamMemberGrade.Member;
    public uint joinTime;
    public uint heartNextTime;
    public byte heartCount;
    public readonly uint[] heartNid = new uint[CommonValue.TeamMemberHeartCount];

    /// <summary>Set on the record taken out of the member list when the member leaves it.</summary>
    public bool isDelete;

    /// <summary>A snapshot of this member's heart request, asked at <c>heartNextTime</c> − 14400 (wrapping).</summary>
    public TeamHeart MakeTeamHeart()
    {
        var heart = new TeamHeart
        {
            nid = nid,
            nickName = nickName,
            heartCount = heartCount,
            updateTime = unchecked(heartNextTime - (uint)CommonValue.TeamHeartNextTime),
        };
        Array.Copy(heartNid, heart.heartNid, heartNid.Length);
        return heart;
    }

    /// <summary>One member record in wire order; null when cut short.</summary>
    public static TeamMember? Read(ReceivePacket packet)
    {
        var member = new TeamMember
        {
            nid = packet.Decode4(),
            levelNum = packet.Decode4(),
            nickName = new string(packet.DecodeString()),
            heartHelpCount = packet.Decode4(),
            heartHelpSum = packet.Decode4(),
            heartHelpResetTime = packet.Decode4(),
            grade = (CommonValue.TeamMemberGrade)packet.Decode1(),
            joinTime = packet.Decode4(),
            heartNextTime = packet.Decode4(),
            heartCount = packet.Decode1(),
        };
        for (int i = 0; i < member.heartNid.Length; i++)
            member.heartNid[i] = packet.Decode4();
        return packet.isFailed ? null : member;
    }
}

/// <summary>A team: its id (0 = none), its description and its members.</summary>
public sealed class TeamData
{
    public uint teamId;
    public readonly TeamInfo info = new();
    public readonly List<TeamMember> memberList = new();

    /// <summary>No team: id 0, empty texts, emblem 0, no type, no required level, no members; the country stays.</summary>
    public void Reset()
    {
        teamId = 0;
        info.name = "";
        info.description = "";
        info.iconNum = 0;
        info.teamType = CommonValue.TeamType.None;
        info.requiredLevelNum = 0;
        memberList.Clear();
    }

    /// <summary>Highest level first; of equal levels the earlier joiner first.</summary>
    public void SortTeamMember() => SortTeamMember(memberList);

    /// <summary>Sorts any member list the same way (a team card's members, in place).</summary>
    public static void SortTeamMember(List<TeamMember> list) => list.Sort(CompareMembers);

    private static int CompareMembers(TeamMember a, TeamMember b)
    {
        int byLevel = b.levelNum.CompareTo(a.levelNum);
        return byLevel != 0 ? byLevel : a.joinTime.CompareTo(b.joinTime);
    }

    /// <summary>
    /// Reads a team record (id, description, member count, members) into this team. The record is read whole
    /// first: one cut short changes nothing and answers false.
    /// </summary>
    public bool Read(ReceivePacket packet)
    {
        uint id = packet.Decode4();
        TeamInfo? read = TeamInfo.Read(packet);
        int count = packet.Decode1();
        if (read == null || packet.isFailed)
            return false;
        var members = new List<TeamMember>(count);
        for (int i = 0; i < count; i++)
        {
            TeamMember? member = TeamMember.Read(packet);
            if (member == null)
                return false;
            members.Add(member);
        }
        teamId = id;
        info.CopyFrom(read);
        memberList.Clear();
        memberList.AddRange(members);
        return true;
    }
}

/// <summary>One team of a recommendation or search list.</summary>
public sealed class TeamSimpleInfo
{
    public uint id;
    public string name = "";
    public ushort iconNum;
    public byte memberCount;

    /// <summary>
    /// Up to <paramref name="max"/> records after a count of the given width (the rest of the packet stays
    /// unread); null when a record is cut short.
    /// </summary>
    public static List<TeamSimpleInfo>? ReadList(ReceivePacket packet, int countBytes, int max)
    {
        int count = countBytes == 1 ? packet.Decode1() : packet.Decode2();
        if (packet.isFailed)
            return null;
        var list = new List<TeamSimpleInfo>(Math.Min(count, max));
        for (int i = 0; i < count && i < max; i++)
        {
            var record = new TeamSimpleInfo
            {
                id = packet.Decode4(),
                name = new string(packet.DecodeString()),
                iconNum = packet.Decode2(),
                memberCount = packet.Decode1(),
            };
            if (packet.isFailed)
                return null;
            list.Add(record);
        }
        return list;
    }
}
