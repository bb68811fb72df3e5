using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>The player's figures for one star-ranking period: its dates, ranking group, stars and whether its reward was taken.</summary>
public sealed class UserStarRanking : IQuestPeriodSlot
{
    public const string PlayerPrefsName_StartDate = "StarRankingData_{0:00}_StartDate";
    public const string PlayerPrefsName_EndDate = "StarRankingData_{0:00}_EndDate";
    public const string PlayerPrefsName_GroupId = "StarRankingData_{0:00}_GropuId";
    public const string PlayerPrefsName_Count = "StarRankingData_{0:00}_Count";
    public const string PlayerPrefsName_IsResult = "StarRankingData_{0:00}_IsResult";
    public const string PlayerPrefsName_IsModified = "StarRankingData_{0:00}_IsModified";

    public readonly int idx;
    private readonly SecInt m_startDate = new();
    private readonly SecInt m_endDate = new();
    private readonly SecInt m_groupId = new();
    private readonly SecInt m_count = new();
    private readonly SecBool m_isResult = new();
    private readonly ModifiedMark m_modified = new();

    internal ChangeStamp stamp => m_modified.stamp;

    /// <summary>
    /// The slot's fields in the order of the save and of the upload (its position is uploaded, not stored; keys take
    /// the slot's position). A negative stored count loads as 0.
    /// </summary>
    internal static PartFields<UserStarRanking> fields { get; } = new(nameof(UserStarRanking),
        PartField<UserStarRanking>.Int(null, "starranking_idx", p => p.idx, (_, _) => { }),
        PartField<UserStarRanking>.Int(PlayerPrefsName_StartDate, "starranking_start", p => p.m_startDate.Data, (p, v) => p.m_startDate.Data = v),
        PartField<UserStarRanking>.Int(PlayerPrefsName_EndDate, "starranking_end", p => p.m_endDate.Data, (p, v) => p.m_endDate.Data = v),
        PartField<UserStarRanking>.Int(PlayerPrefsName_GroupId, "starranking_group", p => p.m_groupId.Data, (p, v) => p.m_groupId.Data = v),
        PartField<UserStarRanking>.Int(PlayerPrefsName_Count, "starranking_count", p => p.m_count.Data, (p, v) => p.m_count.Data = v, 0, 0),
        PartField<UserStarRanking>.Bool(PlayerPrefsName_IsResult, "starranking_isresult", p => p.m_isResult.Data, (p, v) => p.m_isResult.Data = v),
        PartField<UserStarRanking>.Bool(PlayerPrefsName_IsModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public UserStarRanking(int idx) => this.idx = idx;

    public int startDate => m_startDate.Data;
    public int endDate => m_endDate.Data;
    public int groupId => m_groupId.Data;
    public int count => m_count.Data;
    public bool isResult => m_isResult.Data;
    public bool isEnableResult => groupId != 0 && !isResult && count != 0;
    public CSVStarRankingInfo? csv => CSVManager.Inst.GetStarRankingInfoByStartDate(startDate);

    public void Init(int startDate, int endDate, int groupId, int count, bool isResult, bool isModified)
    {
        m_startDate.Data = startDate;
        m_endDate.Data = endDate;
        m_groupId.Data = groupId;
        m_count.Data = count;
        m_isResult.Data = isResult;
        SetModifiedValue(isModified);
    }

    public void Reset()
    {
        m_startDate.Data = 0;
        m_endDate.Data = 0;
        m_groupId.Data = 0;
        m_count.Data = 0;
        m_isResult.Data = false;
        SetModifiedFalse();
    }

    public void SetNewDate(int startDate, int endDate)
    {
        m_startDate.Data = startDate;
        m_endDate.Data = endDate;
        m_groupId.Data = 0;
        m_count.Data = 0;
        m_isResult.Data = false;
        SetModified();
    }

    public void AddCount(int count)
    {
        if (count < 1)
            return;
        m_count.Data = (int)Math.Min((long)m_count.Data + count, SecInt.MaxValue);
        SetModified();
    }

    public void SetResult()
    {
        m_isResult.Data = true;
        SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    public void SetModifiedValue(bool value) => m_modified.SetValue(value);

    public void Save(int idx) => fields.Write(this, idx);

    public void Load(int idx)
    {
        fields.Read(this, idx);
        stamp.Forget();
    }

    public void Copy(UserStarRanking other)
    {
        Init(other.startDate, other.endDate, other.groupId, other.count, other.isResult, other.IsModified());
        stamp.Forget();
    }
}
