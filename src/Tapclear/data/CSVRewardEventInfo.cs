/*
 * Holds one table row that links a quest request to up to five reward groups. A caller tests a
 * request with IsMatch, then walks GetRewardGroup from 0 up to RewardGroupCount to collect the
 * groups. Each property reads and writes through its own SecInt, so the numbers are never held in
 * plain int fields here.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>Which reward groups a quest step pays (table "RewardEventInfo").</summary>
public class CSVRewardEventInfo
{
    /// <summary>
    /// Must stay equal to the number of cases in GetRewardGroup: an index past the last case
    /// returns 0 rather than throwing, so a larger count here would go unnoticed.
    /// </summary>
    public const int RewardGroupCount = 5;

    private readonly SecInt m_key = new();
    private readonly SecInt m_eventType = new();
    private readonly SecInt m_rewardIndex = new();
    /// <summary>
    /// Both grade bounds are inclusive in IsMatch: with 2 and 4, grades 2, 3 and 4 match while 1
    /// and 5 do not. A minimum above the maximum matches no grade.
    /// </summary>
    private readonly SecInt m_rewardGradeMin = new();
    private readonly SecInt m_rewardGradeMax = new();
    private readonly SecInt m_rewardGroup00 = new();
    private readonly SecInt m_rewardGroup01 = new();
    private readonly SecInt m_rewardGroup02 = new();
    private readonly SecInt m_rewardGroup03 = new();
    private readonly SecInt m_rewardGroup04 = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public CommonValue.QuestType eventType { get => (CommonValue.QuestType)m_eventType.Data; set => m_eventType.Data = (int)value; }
    public int rewardIndex { get => m_rewardIndex.Data; set => m_rewardIndex.Data = value; }
    public int rewardGradeMin { get => m_rewardGradeMin.Data; set => m_rewardGradeMin.Data = value; }
    public int rewardGradeMax { get => m_rewardGradeMax.Data; set => m_rewardGradeMax.Data = value; }
    public int rewardGroup00 { get => m_rewardGroup00.Data; set => m_rewardGroup00.Data = value; }
    public int rewardGroup01 { get => m_rewardGroup01.Data; set => m_rewardGroup01.Data = value; }
    public int rewardGroup02 { get => m_rewardGroup02.Data; set => m_rewardGroup02.Data = value; }
    public int rewardGroup03 { get => m_rewardGroup03.Data; set => m_rewardGroup03.Data = value; }
    public int rewardGroup04 { get => m_rewardGroup04.Data; set => m_rewardGroup04.Data = value; }

    /// <summary>Group column i (0 to 4).</summary>
    public int GetRewardGroup(int i) => i switch
    {
        0 => rewardGroup00,
        1 => rewardGroup01,
        2 => rewardGroup02,
        3 => rewardGroup03,
        4 => rewardGroup04,
        _ => 0,
    };

    /// <summary>Whether the row applies to a request: same kind and index, grade within the range.</summary>
    public bool IsMatch(CommonValue.QuestType questType, int index, int grade) =>
        eventType == questType && rewardIndex == index && rewardGradeMin <= grade && grade <= rewardGradeMax;
}
