/*
 * Holds one player's standing in one star-ranking period and moves it between memory, the local
 * save and the upload. The static field table drives storage: Save and Load hand it the slot and a
 * position, and it reaches the values through the getters and setters listed there. Init, Reset
 * and SetNewDate each set dates, count, reward flag, group and modified mark together, so no value
 * of an earlier period stays behind. Load and Copy finish with stamp.Forget, after the new values
 * are in.
 */
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>The player's figures for one star-ranking period: its dates, ranking group, stars and whether its reward was taken.</summary>
public sealed class UserStarRanking : QuestPeriodSlot
{
    /// <summary>
    /// The position fills {0:00} with at least two digits, so position 3 gives
    /// "StarRankingData_03_StartDate". Saved data is found by these exact strings, so a respelled
    /// key no longer finds values already stored.
    /// </summary>
    public const string PlayerPrefsName_StartDate = "StarRankingData_{0:00}_StartDate";
    public const string PlayerPrefsName_EndDate = "StarRankingData_{0:00}_EndDate";
    public const string PlayerPrefsName_GroupId = "StarRankingData_{0:00}_GropuId";
    public const string PlayerPrefsName_Count = "StarRankingData_{0:00}_Count";
    public const string PlayerPrefsName_IsResult = "StarRankingData_{0:00}_IsResult";
    public const string PlayerPrefsName_IsModified = "StarRankingData_{0:00}_IsModified";

    private readonly SecInt m_groupId = new();

    /// <summary>
    /// The slot's fields in the order of the save and of the upload (its position is uploaded, not stored; keys take
    /// the slot's position). A negative stored count loads as 0.
    /// </summary>
    internal static FieldTable<UserStarRanking> fields { get; } = new(nameof(UserStarRanking),
        StoredField<UserStarRanking>.Int(null, "starranking_idx", p => p.idx, (_, _) => { }),
        StoredField<UserStarRanking>.Int(PlayerPrefsName_StartDate, "starranking_start", p => p.m_startDate.Data, (p, v) => p.m_startDate.Data = v),
        StoredField<UserStarRanking>.Int(PlayerPrefsName_EndDate, "starranking_end", p => p.m_endDate.Data, (p, v) => p.m_endDate.Data = v),
        StoredField<UserStarRanking>.Int(PlayerPrefsName_GroupId, "starranking_group", p => p.m_groupId.Data, (p, v) => p.m_groupId.Data = v),
        StoredField<UserStarRanking>.Int(PlayerPrefsName_Count, "starranking_count", p => p.m_count.Data, (p, v) => p.m_count.Data = v, 0, 0),
        StoredField<UserStarRanking>.Bool(PlayerPrefsName_IsResult, "starranking_isresult", p => p.m_isResult.Data, (p, v) => p.m_isResult.Data = v),
        StoredField<UserStarRanking>.Bool(PlayerPrefsName_IsModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public UserStarRanking(int idx)
        : base(idx)
    {
    }

    public int groupId => m_groupId.Data;
    /// <summary>
    /// After SetNewDate both group and count are 0, so this stays false until a group and some
    /// stars arrive.
    /// </summary>
    public bool isEnableResult => groupId != 0 && !isResult && count != 0;
    public CSVStarRankingInfo? csv => CSVManager.Inst.GetStarRankingInfoByStartDate(startDate);

    public void Init(int startDate, int endDate, int groupId, int count, bool isResult, bool isModified)
    {
        SetPeriod(startDate, endDate, count, isResult);
        m_groupId.Data = groupId;
        SetModifiedValue(isModified);
    }

    public void Reset()
    {
        SetPeriod(0, 0, 0, false);
        m_groupId.Data = 0;
        SetModifiedFalse();
    }

    /// <summary>
    /// Starts a fresh period: stars, reward flag and group of the old one are dropped, and the slot
    /// is marked modified.
    /// </summary>
    public void SetNewDate(int startDate, int endDate)
    {
        SetPeriod(startDate, endDate, 0, false);
        m_groupId.Data = 0;
        SetModified();
    }

    public void Save(int idx) => fields.Write(this, idx);

    public void Load(int idx)
    {
        fields.Read(this, idx);
        stamp.Forget();
    }

    public void Copy(UserStarRanking other)
    {
        // The slot's own position is not passed on, and the other slot's modified mark comes
        // along.
        Init(other.startDate, other.endDate, other.groupId, other.count, other.isResult, other.IsModified());
        stamp.Forget();
    }
}
