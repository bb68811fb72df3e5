using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// The player's figures for one period of a team event: its dates, the stars earned for the team, the team they
/// count for and whether the period's reward was taken.
/// </summary>
public class UserTeamQuestMember : QuestPeriodSlot
{
    public const string PlayerPrefsName_StartDate = "{0}Member_{1:00}_StartDate";
    public const string PlayerPrefsName_EndDate = "{0}Member_{1:00}_EndDate";
    public const string PlayerPrefsName_Count = "{0}Member_{1:00}_Count";
    public const string PlayerPrefsName_IsResult = "{0}Member_{1:00}_IsResult";
    public const string PlayerPrefsName_TeamId = "{0}Member_{1:00}_TeamId";
    public const string PlayerPrefsName_IsModified = "{0}Member_{1:00}_IsModified";

    public string Tag = "TeamQuest";
    // The unsigned team id, kept (and stored) as the signed 32-bit number of the same bit pattern.
    private readonly SecIntTime m_teamId = new();

    /// <summary>
    /// The slot's stored fields in the order of the save; keys take the slot's tag and position. A negative stored
    /// count loads as 0.
    /// </summary>
    private static readonly FieldTable<UserTeamQuestMember> s_fields = new(nameof(UserTeamQuestMember),
        StoredField<UserTeamQuestMember>.Int(PlayerPrefsName_StartDate, null, p => p.m_startDate.Data, (p, v) => p.m_startDate.Data = v),
        StoredField<UserTeamQuestMember>.Int(PlayerPrefsName_EndDate, null, p => p.m_endDate.Data, (p, v) => p.m_endDate.Data = v),
        StoredField<UserTeamQuestMember>.Int(PlayerPrefsName_Count, null, p => p.m_count.Data, (p, v) => p.m_count.Data = v, 0, 0),
        StoredField<UserTeamQuestMember>.Bool(PlayerPrefsName_IsResult, null, p => p.m_isResult.Data, (p, v) => p.m_isResult.Data = v),
        StoredField<UserTeamQuestMember>.Int(PlayerPrefsName_TeamId, null, p => p.m_teamId.Data, (p, v) => p.m_teamId.Data = v),
        StoredField<UserTeamQuestMember>.Bool(PlayerPrefsName_IsModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public UserTeamQuestMember(int idx)
        : base(idx)
    {
    }

    public uint teamId => unchecked((uint)m_teamId.Data);

    private bool isMyTeam
    {
        get
        {
            uint team = teamId;
            UserData? data = UserData.InstOrNull;
            return team != 0 && data != null && data.teamId == team;
        }
    }

    /// <summary>The period's reward may be taken: not taken yet, for the player's team, with stars counted.</summary>
    public virtual bool isEnableResult => !isResult && isMyTeam && count != 0;

    protected bool isEnableResultAnyCount => !isResult && isMyTeam;

    public void Init(int startDate, int endDate, int count, bool isResult, uint teamId, bool isModified)
    {
        SetPeriod(startDate, endDate, count, isResult);
        m_teamId.Data = unchecked((int)teamId);
        SetModifiedValue(isModified);
    }

    public void Reset()
    {
        SetPeriod(0, 0, 0, false);
        m_teamId.Data = 0;
        SetModifiedFalse();
    }

    public void SetNewDate(int startDate, int endDate, uint teamId)
    {
        SetPeriod(startDate, endDate, 0, false);
        m_teamId.Data = unchecked((int)teamId);
        SetModified();
    }

    public void SetTeamId(uint teamId)
    {
        if (teamId == this.teamId)
            return;
        m_count.Data = 0;
        m_teamId.Data = unchecked((int)teamId);
        SetModified();
    }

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
