using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>One row of a ranking list.</summary>
public class RankDataBase
{
    /// <summary>Rank rows are never stored.</summary>
    public virtual void Load(int idx, string tag)
    {
    }

    public virtual void Save(int idx, string tag)
    {
    }
}

/// <summary>A row of a player list (world, country, friends).</summary>
public sealed class RankUserData : RankDataBase
{
    public byte rankNum;
    public uint nid;
    public string nickName = "";
    public uint levelNum;
    public uint teamId;
    public string teamName = "";
    public ushort teamIconNum;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Rank User] RankNum:{0} Nid:{1} NickName:{2} LevelNum:{3} TeamId:{4}", rankNum, nid, nickName, levelNum, teamId);

    internal static RankUserData Read(ReceivePacket p) => new()
    {
        rankNum = p.Decode1(),
        nid = p.Decode4(),
        nickName = new string(p.DecodeString()),
        levelNum = p.Decode4(),
        teamId = p.Decode4(),
        teamName = new string(p.DecodeString()),
        teamIconNum = p.Decode2(),
    };
}

/// <summary>A row of a team list (world, country): the team's score is its members' levels added up.</summary>
public sealed class RankTeamData : RankDataBase
{
    public byte rankNum;
    public uint teamId;
    public uint levelNumSum;
    public string teamName = "";
    public ushort teamIconNum;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Rank Team] RankNum:{0} TeamId:{1} Name:{2} LevelNumSum:{3}", rankNum, teamId, teamName, levelNumSum);

    internal static RankTeamData Read(ReceivePacket p) => new()
    {
        rankNum = p.Decode1(),
        teamId = p.Decode4(),
        levelNumSum = p.Decode4(),
        teamName = new string(p.DecodeString()),
        teamIconNum = p.Decode2(),
    };
}

/// <summary>
/// The game server's ranking lists for the ranking page, one list and one rank date per kind; in memory only.
/// The lists are refilled in place, so a holder of one sees the rows of the latest reply.
/// </summary>
public sealed class UserRank : IUserDataPart
{
    private readonly int[] m_rankDate = new int[(int)CommonValue.RankType.Max];
    private readonly List<RankDataBase>[] m_data = new List<RankDataBase>[(int)CommonValue.RankType.Max];

    public UserRank()
    {
        for (int i = 0; i < m_data.Length; i++)
            m_data[i] = new List<RankDataBase>();
    }

    private static bool IsValid(CommonValue.RankType type) => (uint)type < (uint)CommonValue.RankType.Max;

    /// <summary>
    /// Takes a successful rank reply after its result byte: the date, then the rows. The rows are read whole first;
    /// a reply cut short changes neither the list nor its date.
    /// </summary>
    public void InitRank(CommonValue.RankType rankType, ReceivePacket packet)
    {
        if (!IsValid(rankType))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserRank] Invalid RankType:{0}", rankType));
            return;
        }
        int date = unchecked((int)packet.Decode4());
        uint count = packet.Decode4();
        if (packet.isFailed)
            return;
        bool teams = rankType == CommonValue.RankType.TeamGlobal || rankType == CommonValue.RankType.TeamCountry;
        var rows = new List<RankDataBase>((int)Math.Min(count, 256u));
        for (uint i = 0; i < count; i++)
        {
            RankDataBase row = teams ? RankTeamData.Read(packet) : RankUserData.Read(packet);
            if (packet.isFailed)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserRank] InitRank : the {0} list is cut short after {1} of {2} rows", rankType, i, count));
                return;
            }
            rows.Add(row);
        }
        m_rankDate[(int)rankType] = date;
        List<RankDataBase> list = m_data[(int)rankType];
        list.Clear();
        list.AddRange(rows);
    }

    public int GetRankDate(CommonValue.RankType rankType) => IsValid(rankType) ? m_rankDate[(int)rankType] : 0;

    /// <summary>The live list of the type; none for an unknown type.</summary>
    public List<RankDataBase>? GetData(CommonValue.RankType rankType) => IsValid(rankType) ? m_data[(int)rankType] : null;

    public void ResetRankDataFriend()
    {
        m_rankDate[(int)CommonValue.RankType.Friend] = 0;
        m_data[(int)CommonValue.RankType.Friend].Clear();
    }

    /// <summary>Empties the lists; their dates stay.</summary>
    public void Reset()
    {
        foreach (List<RankDataBase> list in m_data)
            list.Clear();
    }

    public void Load()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserRank));
        SecurityPlayerPrefs.EndSave();
    }

    public void Save()
    {
    }
}
