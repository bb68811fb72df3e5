using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// The player's figures for one period of a team event: its dates, the stars earned for the team, the team they
/// count for and whether the period's reward was taken.
/// </summary>
public class UserTeamQuestMember : IQuestPeriodSlot
{
    public const string PlayerPrefsName_StartDate = "{0}Member_{1:00}_StartDate";
    public const string PlayerPrefsName_EndDate = "{0}Member_{1:00}_EndDate";
    public const string PlayerPrefsName_Count = "{0}Member_{1:00}_Count";
    public const string PlayerPrefsName_IsResult = "{0}Member_{1:00}_IsResult";
    public const string PlayerPrefsName_TeamId = "{0}Member_{1:00}_TeamId";
    public const string PlayerPrefsName_IsModified = "{0}Member_{1:00}_IsModified";

    public string Tag = "TeamQuest";
    public readonly int idx;
    private readonly SecInt m_startDate = new();
    private readonly SecInt m_endDate = new();
    private readonly SecInt m_count = new();
    private readonly SecBool m_isResult = new();
    // The unsigned team id as a signed 32-bit copy; held in 64 bits so every id fits.
    private readonly SecIntTime m_teamId = new();
    private readonly ModifiedMark m_modified = new();

    internal ChangeStamp stamp => m_modified.stamp;

    /// <summary>
    /// The slot's stored fields in the order of the save; keys take the slot's tag and position. A negative stored
    /// count loads as 0.
    /// </summary>
    private static readonly PartFields<UserTeamQuestMember> s_fields = new(nameof(UserTeamQuestMember),
        PartField<UserTeamQuestMember>.Int(PlayerPrefsName_StartDate, null, p => p.m_startDate.Data, (p, v) => p.m_startDate.Data = v),
        PartField<UserTeamQuestMember>.Int(PlayerPrefsName_EndDate, null, p => p.m_endDate.Data, (p, v) => p.m_endDate.Data = v),
        PartField<UserTeamQuestMember>.Int(PlayerPrefsName_Count, null, p => p.m_count.Data, (p, v) => p.m_count.Data = v, 0, 0),
        PartField<UserTeamQuestMember>.Bool(PlayerPrefsName_IsResult, null, p => p.m_isResult.Data, (p, v) => p.m_isResult.Data = v),
        PartField<UserTeamQuestMember>.Int(PlayerPrefsName_TeamId, null, p => p.m_teamId.Data, (p, v) => p.m_teamId.Data = v),
        PartField<UserTeamQuestMember>.Bool(PlayerPrefsName_IsModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public UserTeamQuestMember(int idx) => this.idx = idx;

    public int startDate => m_startDate.Data;
    public int endDate => m_endDate.Data;
    public int count => m_count.Data;
    public bool isResult => m_isResult.Data;
    public int teamId => m_teamId.Data;

    private bool isMyTeam
    {
        get
        {
            int team = teamId;
            UserData? data = UserData.InstOrNull;
            return team > 0 && data != null && (long)data.teamId == team;
        }
    }

    /// <summary>The period's reward may be taken: not taken yet, for the player's team, with stars counted.</summary>
    public virtual bool isEnableResult => !isResult && isMyTeam && count != 0;

    protected bool isEnableResultAnyCount => !isResult && isMyTeam;

    public void Init(int startDate, int endDate, int count, bool isResult, int teamId, bool isModified)
    {
        m_startDate.Data = startDate;
        m_endDate.Data = endDate;
        m_count.Data = count;
        m_isResult.Data = isResult;
        m_teamId.Data = teamId;
        SetModifiedValue(isModified);
    }

    public void Reset()
    {
        m_startDate.Data = 0;
        m_endDate.Data = 0;
        m_count.Data = 0;
        m_isResult.Data = false;
        m_teamId.Data = 0;
        SetModifiedFalse();
    }

    public void SetNewDate(int startDate, int endDate, int teamId)
    {
        m_startDate.Data = startDate;
        m_endDate.Data = endDate;
        m_count.Data = 0;
        m_isResult.Data = false;
        m_teamId.Data = teamId;
        SetModified();
    }

    public void SetTeamId(int teamId)
    {
        if (teamId == m_teamId.Data)
            return;
        m_count.Data = 0;
        m_teamId.Data = teamId;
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

    public void Save(int idx) => s_fields.Write(this, idx, Tag);

    public void Load(int idx)
    {
        s_fields.Read(this, idx, Tag);
        stamp.Forget();
    }

    public void Copy(UserTeamQuestMember other)
    {
        Init(other.startDate, other.endDate, other.count, other.isResult, other.teamId, other.IsModified());
        stamp.Forget();
    }
}

/// <summary>A team-ranking period slot.</summary>
public sealed class UserTeamRankingMember : UserTeamQuestMember
{
    public UserTeamRankingMember(int idx)
        : base(idx) => Tag = "TeamRanking";

    public CSVTeamQuestInfo? csv => CSVManager.Inst.GetTeamRankingInfoByStartDate(startDate);
}

/// <summary>A team-chest period slot: its reward may be taken whatever the count.</summary>
public sealed class UserTeamChestMember : UserTeamQuestMember
{
    public UserTeamChestMember(int idx)
        : base(idx) => Tag = "TeamChest";

    public override bool isEnableResult => isEnableResultAnyCount;

    public CSVTeamQuestInfo? csv => CSVManager.Inst.GetTeamChestInfoByStartDate(startDate);
}
