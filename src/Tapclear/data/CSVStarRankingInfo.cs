using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A star-ranking season (table "StarRankingInfo"): yyyymmdd UTC dates, both days included.</summary>
public class CSVStarRankingInfo
{
    private readonly SecInt m_key = new();
    private readonly SecIntTime m_startDate = new();
    private readonly SecIntTime m_endDate = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int startDate { get => m_startDate.Data; set => m_startDate.Data = value; }
    public int endDate { get => m_endDate.Data; set => m_endDate.Data = value; }

    /// <summary>The slot 0 to 2 of the player's quest data that holds this season.</summary>
    public int dataIdx => key % CommonValue.StarRankingDataCount;

    public bool IsInDate(int date) => startDate <= date && date <= endDate;
}
