using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>
/// The player's progress in one quest kind: a reward index, a reward state, the time of the last stamp, a progress
/// count and the changed mark. What the numbers mean belongs to the quest logic.
/// </summary>
public abstract class UserQuestData
{
    public enum RewardReceiveState
    {
        None = -1,
        NotReceivable = 0,
        Receivable = 1,
        Received = 2,
    }

    private readonly SecInt m_type = new();
    private readonly SecInt m_rewardIndex = new();
    private readonly SecInt m_rewardReceive = new();
    private readonly SecIntTime m_rewardTime = new();
    private readonly SecInt m_clearValue = new();
    private readonly ModifiedMark m_modified = new();

    internal ChangeStamp stamp => m_modified.stamp;

    protected UserQuestData(CommonValue.QuestType type) => m_type.Data = (int)type;

    public CommonValue.QuestType questType => (CommonValue.QuestType)m_type.Data;

    public bool locked => PlayerServices.quests.IsLockQuest(questType);

    public int rewardIndex
    {
        get => m_rewardIndex.Data;
        set => SetValue(m_rewardIndex, value);
    }

    public int rewardTime
    {
        get => m_rewardTime.Data;
        set
        {
            if (m_rewardTime.Data == value)
                return;
            m_rewardTime.Data = value;
            SetModified();
        }
    }

    /// <summary>The record's own stored reward state (the server-backed kinds show another).</summary>
    protected int storedRewardReceive => m_rewardReceive.Data;

    /// <summary>The record's own stored count.</summary>
    protected int storedClearValue => m_clearValue.Data;

    private void SetValue(SecInt field, int value)
    {
        if (field.Data == value)
            return;
        field.Data = value;
        SetModified();
    }

    public virtual bool IsModified() => m_modified.isModified;

    public virtual RewardReceiveState rewardReceive
    {
        get => (RewardReceiveState)m_rewardReceive.Data;
        set => SetValue(m_rewardReceive, (int)value);
    }

    public bool isRewardNotReceivable => rewardReceive == RewardReceiveState.NotReceivable;
    public bool isRewardReceivable => rewardReceive == RewardReceiveState.Receivable;
    public bool isRewardReceived => rewardReceive == RewardReceiveState.Received;

    public virtual int clearValue
    {
        get => m_clearValue.Data;
        set => SetValue(m_clearValue, value);
    }

    public virtual void UpdateRewardIndex()
    {
        if (!locked)
            rewardIndex = rewardIndex + 1;
    }

    public virtual void ResetRewardIndex() => rewardIndex = 0;

    public virtual void SetRewardIndex(int index) => rewardIndex = index;

    public virtual void UpdateClearValue(int[] prms)
    {
        if (locked || isRewardReceived || prms == null || prms.Length == 0)
            return;
        clearValue = (int)Math.Clamp((long)clearValue + prms[0], SecInt.MinValue, SecInt.MaxValue);
    }

    public virtual void ResetClearValue() => clearValue = 0;

    public virtual void SetClearValue(int value) => clearValue = value;

    public virtual void UpdateRewardReceiveState(RewardReceiveState state)
    {
        rewardReceive = state;
        if (rewardReceive == RewardReceiveState.Received)
            SetRewardTime();
    }

    public virtual void ResetRewardReceive()
    {
        rewardReceive = RewardReceiveState.NotReceivable;
        rewardTime = 0;
    }

    public virtual void ResetData()
    {
    }

    /// <summary>Stamps the reward time with the device's UTC clock.</summary>
    public void SetRewardTime() => rewardTime = Help.GetUnixTimeNowUTC();

    public virtual bool isSameDay(DateTime currentTime)
    {
        if (rewardTime == 0)
            SetRewardTime();
        DateTime t = GetDataTimeReward();
        return t.Year == currentTime.Year && t.Month == currentTime.Month && t.Day == currentTime.Day;
    }

    public virtual bool isResetQuest(DateTime currentTime)
    {
        if (isSameDay(currentTime))
            return false;
        return GetDataTimeReward() < currentTime;
    }

    public virtual DateTime GetDataTimeReward() => Help.GetDateTimeFromUnixTimeUTC(rewardTime);

    /// <summary>A UTC reading moved into the device's local time (by the device clock's own offset).</summary>
    protected static DateTime ToDeviceLocal(DateTime utc)
    {
        TimeSpan offset = Tapclear.Engine.DeviceClock.Now - Tapclear.Engine.DeviceClock.UtcNow;
        return DateTime.SpecifyKind(utc + TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes)), DateTimeKind.Unspecified);
    }

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    public void SetModifiedValue(bool value) => m_modified.SetValue(value);
}

/// <summary>The chests that fill with levels or stars.</summary>
public sealed class UserQuestChest(CommonValue.QuestType type) : UserQuestData(type);

/// <summary>The gift that fills with Tumbo figures.</summary>
public sealed class UserQuestTumboGift() : UserQuestData(CommonValue.QuestType.TumboGift);

/// <summary>The daily bonus: back to claimable at every reset; its day is the device's local day.</summary>
public sealed class UserQuestDailyBonus() : UserQuestData(CommonValue.QuestType.DailyBonus)
{
    public override void ResetRewardReceive() => rewardReceive = RewardReceiveState.Receivable;

    public override DateTime GetDataTimeReward() => ToDeviceLocal(base.GetDataTimeReward());
}

/// <summary>The daily quest; its day is the device's local day.</summary>
public sealed class UserQuestDailyQuest() : UserQuestData(CommonValue.QuestType.DailyQuest)
{
    public override DateTime GetDataTimeReward() => ToDeviceLocal(base.GetDataTimeReward());
}

/// <summary>The win streak helper: its step never goes above 4.</summary>
public sealed class UserQuestPobbleAssist() : UserQuestData(CommonValue.QuestType.PobbleAssist)
{
    public const int const_maxPobbleAssist = 4;

    public override void UpdateRewardIndex()
    {
        base.UpdateRewardIndex();
        if (rewardIndex > const_maxPobbleAssist)
            rewardIndex = const_maxPobbleAssist;
    }

    public override void SetRewardIndex(int index)
    {
        rewardIndex = index;
        if (rewardIndex > const_maxPobbleAssist)
            rewardIndex = const_maxPobbleAssist;
    }
}

/// <summary>
/// A timed event whose count and reward state live in the event-period slots of the player data; the record only
/// shows them.
/// </summary>
public abstract class UserQuestServerBacked(CommonValue.QuestType type) : UserQuestData(type)
{
    protected static UserQuestServer? slots => UserData.InstOrNull?.questServer;

    protected abstract IQuestPeriodSlot? GetToday();

    protected abstract RewardReceiveState serverRewardReceive { get; }

    public override RewardReceiveState rewardReceive
    {
        get => serverRewardReceive;
        set { }
    }

    public override int clearValue
    {
        get => GetToday()?.count ?? 0;
        set
        {
            IQuestPeriodSlot? today = GetToday();
            if (today != null)
                today.AddCount(value - today.count);
        }
    }

    public override void UpdateClearValue(int[] prms)
    {
    }

    public override void ResetClearValue()
    {
    }

    public override void SetClearValue(int value)
    {
    }

    public override void UpdateRewardReceiveState(RewardReceiveState state)
    {
    }

    public override void ResetRewardReceive()
    {
    }
}

public sealed class UserQuestStarRanking() : UserQuestServerBacked(CommonValue.QuestType.StarRanking)
{
    public override bool IsModified() => false;

    protected override RewardReceiveState serverRewardReceive => slots?.starRankingRewardReceive ?? RewardReceiveState.Received;

    protected override IQuestPeriodSlot? GetToday()
    {
        return slots?.GetTodayStarRanking();
    }
}

public sealed class UserQuestTeamRanking() : UserQuestServerBacked(CommonValue.QuestType.TeamRanking)
{
    public override bool IsModified() => false;

    protected override RewardReceiveState serverRewardReceive => slots?.teamRankingRewardReceive ?? RewardReceiveState.Received;

    protected override IQuestPeriodSlot? GetToday()
    {
        return slots?.GetTodayTeamRankingMember();
    }
}

public sealed class UserQuestTeamChest() : UserQuestServerBacked(CommonValue.QuestType.TeamChest)
{
    protected override RewardReceiveState serverRewardReceive => slots?.teamChestRewardReceive ?? RewardReceiveState.Received;

    protected override IQuestPeriodSlot? GetToday()
    {
        return slots?.GetTodayTeamChestMember();
    }
}

/// <summary>One event period's slot as the server-backed quest records see it.</summary>
public interface IQuestPeriodSlot
{
    int count { get; }

    /// <summary>Adds a positive number of stars; anything else changes nothing.</summary>
    void AddCount(int count);
}
