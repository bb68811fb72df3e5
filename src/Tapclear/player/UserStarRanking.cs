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
    private readonly SecBool m_isModified = new();

    internal ChangeStamp stamp { get; } = new();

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

    public bool IsModified() => m_isModified.Data;

    public void SetModified()
    {
        m_isModified.Data = true;
        stamp.Touch();
    }

    public void SetModifiedFalse() => m_isModified.Data = false;

    public void SetModifiedValue(bool value)
    {
        if (value)
            SetModified();
        else
            SetModifiedFalse();
    }

    public void Save(int idx)
    {
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_StartDate, idx), startDate);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_EndDate, idx), endDate);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_GroupId, idx), groupId);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_Count, idx), count);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_IsResult, idx), isResult ? 1 : 0);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(PlayerPrefsName_IsModified, idx), IsModified() ? 1 : 0);
    }

    public void Load(int idx)
    {
        Init(SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_StartDate, idx), 0),
            SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_EndDate, idx), 0),
            SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_GroupId, idx), 0),
            Math.Max(0, SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_Count, idx), 0)),
            SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_IsResult, idx), 0) == 1,
            SecurityPlayerPrefs.GetInt(UserDataXml.Key(PlayerPrefsName_IsModified, idx), 0) == 1);
        stamp.Forget();
    }

    public void Copy(UserStarRanking other)
    {
        Init(other.startDate, other.endDate, other.groupId, other.count, other.isResult, other.IsModified());
        stamp.Forget();
    }
}
