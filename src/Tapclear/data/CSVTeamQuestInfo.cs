using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>Base of the team seasons: yyyymmdd UTC dates, both days included.</summary>
public class CSVTeamQuestInfo
{
    private readonly SecInt m_key = new();
    private readonly SecIntTime m_startDate = new();
    private readonly SecIntTime m_endDate = new();
    protected int m_dataCount = 1;

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int startDate { get => m_startDate.Data; set => m_startDate.Data = value; }
    public int endDate { get => m_endDate.Data; set => m_endDate.Data = value; }

    /// <summary>The slot of the player's quest data that holds this season.</summary>
    public int dataIdx => key % m_dataCount;

    public bool IsInDate(int date) => startDate <= date && date <= endDate;
}

/// <summary>A team-ranking season (table "TeamRankingInfo").</summary>
public class CSVTeamRankingInfo : CSVTeamQuestInfo
{
    public CSVTeamRankingInfo()
    {
        m_dataCount = 2;
    }
}

/// <summary>A team-chest season (table "TeamChestInfo").</summary>
public class CSVTeamChestInfo : CSVTeamQuestInfo
{
    public CSVTeamChestInfo()
    {
        m_dataCount = 2;
    }
}
