using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>The rank lists held for the ranking page; nothing of it is kept on the device.</summary>
public sealed class UserRank : IUserDataPart
{
    private readonly List<LevelRankInfo>[] m_rankList = new List<LevelRankInfo>[(int)CommonValue.RankType.Max];

    public UserRank()
    {
        for (int i = 0; i < m_rankList.Length; i++)
            m_rankList[i] = new List<LevelRankInfo>();
    }

    /// <summary>The list of one rank type; an unknown type gives an empty list that is not kept.</summary>
    public List<LevelRankInfo> GetRankList(CommonValue.RankType type) =>
        (uint)type < (uint)m_rankList.Length ? m_rankList[(int)type] : new List<LevelRankInfo>();

    public void Reset()
    {
        foreach (List<LevelRankInfo> list in m_rankList)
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
