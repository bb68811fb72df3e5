using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The event-period slots of the star ranking (3), the team ranking (2) and the team chest (2): the player's figures
/// per period, kept locally, uploaded when changed and replaced by the back end's copy.
/// </summary>
public sealed class UserQuestServer : IUserDataPart, IServerSyncPart
{
    private readonly UserStarRanking[] m_starRanking = new UserStarRanking[CommonValue.StarRankingDataCount];
    private readonly UserTeamQuestMember[] m_teamRanking = new UserTeamQuestMember[CommonValue.TeamRankingDataCount];
    private readonly UserTeamQuestMember[] m_teamChest = new UserTeamQuestMember[CommonValue.TeamChestDataCount];
    public readonly TeamQuestServer m_teamRankingServer = new();
    public readonly TeamQuestServer m_teamChestServer = new();

    public UserQuestServer()
    {
        for (int i = 0; i < m_starRanking.Length; i++)
            m_starRanking[i] = new UserStarRanking(i);
        for (int i = 0; i < m_teamRanking.Length; i++)
            m_teamRanking[i] = new UserTeamRankingMember(i);
        for (int i = 0; i < m_teamChest.Length; i++)
            m_teamChest[i] = new UserTeamChestMember(i);
    }

    public UserStarRanking[] starRanking => m_starRanking;
    public UserTeamQuestMember[] teamRanking => m_teamRanking;
    public UserTeamQuestMember[] teamChest => m_teamChest;

    // ---- today's slots -----------------------------------------------------------------------------------

    /// <summary>The slot of today's star-ranking period, taking the period when the slot holds another.</summary>
    public UserStarRanking? GetTodayStarRanking()
    {
        CSVStarRankingInfo? r = CSVManager.Inst.GetTodayStarRankingInfo();
        if (r == null)
        {
            Debug.LogError("[UserQuestServer] GetTodayStarRankingInfo() is NULL");
            return null;
        }
        UserStarRanking slot = m_starRanking[r.dataIdx];
        if (slot.startDate != r.startDate || slot.endDate != r.endDate)
            slot.SetNewDate(r.startDate, r.endDate);
        return slot;
    }

    public UserTeamQuestMember? GetTodayTeamRankingMember() => GetTodayTeamSlot(CSVManager.Inst.GetTodayTeamRankingInfo(), m_teamRanking);

    public UserTeamQuestMember? GetTodayTeamChestMember() => GetTodayTeamSlot(CSVManager.Inst.GetTodayTeamChestInfo(), m_teamChest);

    private static UserTeamQuestMember? GetTodayTeamSlot(CSVTeamQuestInfo? r, UserTeamQuestMember[] slots)
    {
        if (r == null || (uint)r.dataIdx >= (uint)slots.Length)
            return null;
        UserTeamQuestMember slot = slots[r.dataIdx];
        UserData? data = UserData.InstOrNull;
        int teamId = unchecked((int)(data?.teamId ?? 0));
        // The stars of today's period count for the player's current team once its id is known.
        if (data != null && data.team.isInitTeamId && slot.teamId != teamId)
            slot.SetTeamId(teamId);
        if (slot.startDate != r.startDate || slot.endDate != r.endDate)
            slot.SetNewDate(r.startDate, r.endDate, teamId);
        return slot;
    }

    private static bool isLogin => ProtocolManagerIsLogin();

    private static bool ProtocolManagerIsLogin()
    {
        UserData? data = UserData.InstOrNull;
        return data != null && data.isWebLogin;
    }

    /// <summary>Reward state of today's star-ranking period.</summary>
    public UserQuestData.RewardReceiveState starRankingRewardReceive
    {
        get
        {
            if (!isLogin)
                return UserQuestData.RewardReceiveState.Received;
            UserStarRanking? slot = GetTodayStarRanking();
            return slot == null || slot.isResult ? UserQuestData.RewardReceiveState.Received : UserQuestData.RewardReceiveState.NotReceivable;
        }
    }

    public UserQuestData.RewardReceiveState teamRankingRewardReceive => TeamRewardReceive(GetTodayTeamRankingMember);

    public UserQuestData.RewardReceiveState teamChestRewardReceive => TeamRewardReceive(GetTodayTeamChestMember);

    private static UserQuestData.RewardReceiveState TeamRewardReceive(Func<UserTeamQuestMember?> today)
    {
        UserData? data = UserData.InstOrNull;
        if (!isLogin || data == null || !data.team.isInitTeamId)
            return UserQuestData.RewardReceiveState.Received;
        UserTeamQuestMember? slot = today();
        if (slot == null)
            return UserQuestData.RewardReceiveState.Received;
        if (data.teamId == 0)
            return UserQuestData.RewardReceiveState.NotReceivable;
        return slot.isResult ? UserQuestData.RewardReceiveState.Received : UserQuestData.RewardReceiveState.NotReceivable;
    }

    // ---- stars of a won level -----------------------------------------------------------------------------

    /// <summary>The stars of a won level go into today's periods of every event that is not locked for the player.</summary>
    public void UpdateClearValue(int starCount)
    {
        if (!PlayerServices.quests.IsLockQuest(CommonValue.QuestType.StarRanking))
            AddStarRankingCount(starCount);
        if (!PlayerServices.quests.IsLockQuest(CommonValue.QuestType.TeamRanking))
            AddTeamRankingCount(starCount);
        if (!PlayerServices.quests.IsLockQuest(CommonValue.QuestType.TeamChest))
            AddTeamChestCount(starCount);
    }

    /// <summary>Counts into today's star-ranking period; nothing when no period covers today.</summary>
    public void AddStarRankingCount(int count)
    {
        if (CSVManager.Inst.GetTodayStarRankingInfo() == null)
            return;
        GetTodayStarRanking()?.AddCount(count);
    }

    /// <summary>Counts for the player's own team only, once its id is known.</summary>
    public void AddTeamRankingCount(int count)
    {
        UserTeamQuestMember? s = GetTodayTeamRankingMember();
        if (s != null && IsOwnTeamSlot(s))
            s.AddCount(count);
    }

    /// <summary>As the team ranking, and never into a period whose result was taken.</summary>
    public void AddTeamChestCount(int count)
    {
        UserTeamQuestMember? s = GetTodayTeamChestMember();
        if (s != null && !s.isResult && IsOwnTeamSlot(s))
            s.AddCount(count);
    }

    private static bool IsOwnTeamSlot(UserTeamQuestMember s)
    {
        UserData? data = UserData.InstOrNull;
        return data != null && data.team.isInitTeamId && s.teamId == unchecked((int)data.teamId);
    }

    // ---- part contract -----------------------------------------------------------------------------------

    public void Reset()
    {
        foreach (UserStarRanking s in m_starRanking)
            s.Reset();
        foreach (UserTeamQuestMember s in m_teamRanking)
            s.Reset();
        foreach (UserTeamQuestMember s in m_teamChest)
            s.Reset();
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserQuestServer));
        for (int i = 0; i < m_starRanking.Length; i++)
            m_starRanking[i].Save(i);
        for (int i = 0; i < m_teamRanking.Length; i++)
            m_teamRanking[i].Save(i);
        for (int i = 0; i < m_teamChest.Length; i++)
            m_teamChest[i].Save(i);
        SecurityPlayerPrefs.EndSave();
    }

    public void Load()
    {
        for (int i = 0; i < m_starRanking.Length; i++)
            m_starRanking[i].Load(i);
        for (int i = 0; i < m_teamRanking.Length; i++)
            m_teamRanking[i].Load(i);
        for (int i = 0; i < m_teamChest.Length; i++)
            m_teamChest[i].Load(i);
    }

    public bool IsModified()
    {
        foreach (UserStarRanking s in m_starRanking)
            if (s.IsModified())
                return true;
        foreach (UserTeamQuestMember s in m_teamRanking)
            if (s.IsModified())
                return true;
        foreach (UserTeamQuestMember s in m_teamChest)
            if (s.IsModified())
                return true;
        return false;
    }

    public void SetModified() => SetAll(true);

    public void SetModifiedFalse() => SetAll(false);

    private void SetAll(bool value)
    {
        foreach (UserStarRanking s in m_starRanking)
            s.SetModifiedValue(value);
        foreach (UserTeamQuestMember s in m_teamRanking)
            s.SetModifiedValue(value);
        foreach (UserTeamQuestMember s in m_teamChest)
            s.SetModifiedValue(value);
    }

    void IServerSyncPart.SetModifiedFalse()
    {
        foreach (UserStarRanking s in m_starRanking)
            if (s.stamp.isUnchangedSinceSent)
                s.SetModifiedFalse();
        foreach (UserTeamQuestMember s in m_teamRanking)
            if (s.stamp.isUnchangedSinceSent)
                s.SetModifiedFalse();
        foreach (UserTeamQuestMember s in m_teamChest)
            if (s.stamp.isUnchangedSinceSent)
                s.SetModifiedFalse();
    }

    public void Copy(UserQuestServer source)
    {
        for (int i = 0; i < m_starRanking.Length; i++)
            m_starRanking[i].Copy(source.m_starRanking[i]);
        for (int i = 0; i < m_teamRanking.Length; i++)
            m_teamRanking[i].Copy(source.m_teamRanking[i]);
        for (int i = 0; i < m_teamChest.Length; i++)
            m_teamChest[i].Copy(source.m_teamChest[i]);
    }

    public void SaveToServer(Post message)
    {
        foreach (UserStarRanking s in m_starRanking)
            s.stamp.MarkSent();
        foreach (UserTeamQuestMember s in m_teamRanking)
            s.stamp.MarkSent();
        foreach (UserTeamQuestMember s in m_teamChest)
            s.stamp.MarkSent();
        if (!IsModified())
        {
            message.AddField("questserver", 0);
            return;
        }
        Debug.Log("[SaveToServer] UserQuestServer!!");
        message.AddField("questserver", 1);
        UserData? data = UserData.InstOrNull;
        string nick = data?.nickName ?? "";
        UserTeam? team = data?.team;

        int n = 0;
        foreach (UserStarRanking s in m_starRanking)
            if (s.IsModified())
                n++;
        message.AddField("starrankingcount", n);
        int i = 0;
        foreach (UserStarRanking s in m_starRanking)
        {
            if (!s.IsModified())
                continue;
            UserStarRanking.fields.Upload(s, message, i);
            message.AddField(UserDataXml.Field("starranking_nick", i), nick);
            bool teamValid = team != null && team.m_isInitMyTeamData;
            message.AddField(UserDataXml.Field("starranking_teamValid", i), teamValid ? 1 : 0);
            if (teamValid)
            {
                message.AddField(UserDataXml.Field("starranking_tid", i), (long)team!.teamId);
                message.AddField(UserDataXml.Field("starranking_tName", i), team.info.name);
                message.AddField(UserDataXml.Field("starranking_ticon", i), (int)team.info.iconNum);
            }
            i++;
        }
        AddTeamSlots(message, "teamranking", m_teamRanking, nick);
        AddTeamSlots(message, "teamchest", m_teamChest, nick);
    }

    private static void AddTeamSlots(Post message, string head, UserTeamQuestMember[] slots, string nick)
    {
        int n = 0;
        foreach (UserTeamQuestMember s in slots)
            if (s.IsModified())
                n++;
        message.AddField(head + "count", n);
        int i = 0;
        foreach (UserTeamQuestMember s in slots)
        {
            if (!s.IsModified())
                continue;
            message.AddField(UserDataXml.Field(head + "_idx", i), s.idx);
            message.AddField(UserDataXml.Field(head + "_start", i), s.startDate);
            message.AddField(UserDataXml.Field(head + "_end", i), s.endDate);
            message.AddField(UserDataXml.Field(head + "_count", i), s.count);
            message.AddField(UserDataXml.Field(head + "_isresult", i), s.isResult ? 1 : 0);
            message.AddField(UserDataXml.Field(head + "_nick", i), nick);
            message.AddField(UserDataXml.Field(head + "_teamid", i), s.teamId);
            i++;
        }
    }

    /// <summary>
    /// Takes the back end's slots. Every slot is reset first; an element with a missing or out-of-range number
    /// (dates, counts and groups are never negative) is logged and skipped.
    /// </summary>
    public bool LoadFromServer(XmlNode? node)
    {
        if (node == null)
        {
            Debug.LogError("[UserQuestServer] LoadFromServer node = null");
            return false;
        }
        Reset();
        XmlNode? list = UserDataXml.GetData(node, "data/questserver_list", nameof(UserQuestServer));
        if (list == null)
            return false;
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element)
                continue;
            switch (child.Name)
            {
                case "starranking":
                    ReadStar(child);
                    break;
                case "teamranking":
                    ReadTeam(child, m_teamRanking, "TeamRanking");
                    break;
                case "teamchest":
                    ReadTeam(child, m_teamChest, "TeamChest");
                    break;
            }
        }
        SetModifiedFalse();
        return true;
    }

    /// <summary>After a successful save: the star-ranking slots as the back end now holds them (a new group id arrives so).</summary>
    public bool UpdateSaveResultFromServer(XmlNode? node)
    {
        if (node == null)
        {
            Debug.LogError("[UserQuestServer] LoadFromServer node = null");
            return false;
        }
        XmlNode? list = UserDataXml.GetData(node, "data/questserver_list", nameof(UserQuestServer));
        if (list == null)
            return false;
        foreach (XmlNode child in list.ChildNodes)
            if (child.NodeType == XmlNodeType.Element && child.Name == "starranking")
                ReadStar(child);
        return true;
    }

    private const string C = nameof(UserQuestServer);

    private static bool ReadSlotIndex(XmlNode element, int count, string kind, out int idx)
    {
        if (!UserDataXml.TryReadInt(element, "idx", int.MinValue, int.MaxValue, C, out idx) || idx < 0)
            return false;
        if (idx >= count)
        {
            Debug.LogError("[UserQuestServer] Error " + kind + " Data Count Over idx:" + idx);
            return false;
        }
        return true;
    }

    private void ReadStar(XmlNode e)
    {
        if (!ReadSlotIndex(e, m_starRanking.Length, "StarRanking", out int idx))
            return;
        if (!UserDataXml.TryReadInt(e, "startDate", 0, int.MaxValue, C, out int start)
            || !UserDataXml.TryReadInt(e, "endDate", 0, int.MaxValue, C, out int end)
            || !UserDataXml.TryReadInt(e, "groupId", 0, SecInt.MaxValue, C, out int group)
            || !UserDataXml.TryReadInt(e, "count", 0, SecInt.MaxValue, C, out int count)
            || !UserDataXml.TryReadInt(e, "result", 0, 1, C, out int result))
            return;
        m_starRanking[idx].Init(start, end, group, count, result == 1, false);
    }

    private static void ReadTeam(XmlNode e, UserTeamQuestMember[] slots, string kind)
    {
        if (!ReadSlotIndex(e, slots.Length, kind, out int idx))
            return;
        if (!UserDataXml.TryReadInt(e, "startDate", 0, int.MaxValue, C, out int start)
            || !UserDataXml.TryReadInt(e, "endDate", 0, int.MaxValue, C, out int end)
            || !UserDataXml.TryReadInt(e, "count", 0, SecInt.MaxValue, C, out int count)
            || !UserDataXml.TryReadInt(e, "result", 0, 1, C, out int result)
            || !UserDataXml.TryReadInt(e, "teamId", int.MinValue, int.MaxValue, C, out int teamId))
            return;
        slots[idx].Init(start, end, count, result == 1, teamId, false);
    }
}
