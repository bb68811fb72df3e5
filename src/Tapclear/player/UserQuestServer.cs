/*
 * Holds the player's star and team event figures in small sets of slots that are reused from
 * period to period, and derives from them which rewards can be claimed. The game tables name the
 * current period and its slot index; the GetToday methods first move that slot on to the period
 * and, for team events, to the player's team, so even a read may clear an old count. Stars of a
 * won level enter through UpdateClearValue. Lists fetched from the back end are held beside the
 * slots, and the team chest's reward state needs both. The slots are what gets saved, copied and
 * uploaded, each with its own changed mark and send stamp; the fetched lists are not.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The event-period slots of the star ranking (3), the team ranking (2) and the team chest (2): the player's figures
/// per period, kept locally, uploaded when changed and replaced by the back end's copy.
/// </summary>
public sealed class UserQuestServer : IUserDataPart, IServerSyncPart
{
    /// <summary>
    /// A table row's dataIdx picks the slot. A slot outlives its period until another period with
    /// the same index takes it over, which is why code using a slot for a given row compares dates
    /// first.
    /// </summary>
    private readonly UserStarRanking[] m_starRanking = new UserStarRanking[CommonValue.StarRankingDataCount];
    private readonly UserTeamQuestMember[] m_teamRanking = new UserTeamQuestMember[CommonValue.TeamRankingDataCount];
    private readonly UserTeamQuestMember[] m_teamChest = new UserTeamQuestMember[CommonValue.TeamChestDataCount];
    /// <summary>
    /// Last fetched team data. Reset, Save, Load and Copy of this class do not touch it.
    /// </summary>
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

    /// <summary>
    /// These three properties hand out the live arrays, so a caller's change to a slot changes the
    /// player's data.
    /// </summary>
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
        // Has to come before the slot is returned: the slot may still hold an older period, whose
        // count would otherwise be taken for today's.
        CheckStarRankingStartDate(r);
        return m_starRanking[r.dataIdx];
    }

    /// <summary>Today's slot takes the row's period when it holds other dates (group, count and result cleared).</summary>
    public void CheckStarRankingStartDate(CSVStarRankingInfo r)
    {
        UserStarRanking slot = m_starRanking[r.dataIdx];
        // With equal dates nothing happens, so repeated calls within a period keep the count.
        if (slot.startDate != r.startDate || slot.endDate != r.endDate)
            slot.SetNewDate(r.startDate, r.endDate);
    }

    public UserTeamQuestMember? GetTodayTeamRankingMember()
    {
        CSVTeamQuestInfo? r = CSVManager.Inst.GetTodayTeamRankingInfo();
        // The cast folds two tests into one: a negative index such as -1 becomes 4294967295 and
        // fails the comparison just like one that is too large.
        if (r == null || (uint)r.dataIdx >= (uint)m_teamRanking.Length)
            return null;
        CheckTeamRankingTeamId();
        // Takes the period even while the team id is still unknown. CheckTeamDate then hands the
        // slot whatever id the player data gives, and the team check above corrects it on a later
        // call once the id is known.
        CheckTeamRankingStartDateToToday(r);
        return m_teamRanking[r.dataIdx];
    }

    public UserTeamQuestMember? GetTodayTeamChestMember()
    {
        CSVTeamQuestInfo? r = CSVManager.Inst.GetTodayTeamChestInfo();
        if (r == null || (uint)r.dataIdx >= (uint)m_teamChest.Length)
            return null;
        CheckTeamChestTeamId();
        CheckTeamChestStartDateToToday(r);
        return m_teamChest[r.dataIdx];
    }

    /// <summary>Once the player's team id is known, today's team-ranking slot counts for that team (count zeroed on a change).</summary>
    public void CheckTeamRankingTeamId() => CheckTeamId(CSVManager.Inst.GetTodayTeamRankingInfo(), m_teamRanking);

    public void CheckTeamChestTeamId() => CheckTeamId(CSVManager.Inst.GetTodayTeamChestInfo(), m_teamChest);

    public void CheckTeamRankingStartDateToToday(CSVTeamQuestInfo r) => CheckTeamDate(r, m_teamRanking);

    public void CheckTeamChestStartDateToToday(CSVTeamQuestInfo r) => CheckTeamDate(r, m_teamChest);

    private static void CheckTeamId(CSVTeamQuestInfo? today, UserTeamQuestMember[] slots)
    {
        UserData? data = UserData.InstOrNull;
        // While the id has not arrived, the slot is left alone; comparing with a provisional id
        // would replace the slot's team and lose its count.
        if (data == null || !data.team.isInitTeamId || today == null || (uint)today.dataIdx >= (uint)slots.Length)
            return;
        // Only today's slot follows the player's team. The slots of earlier periods keep the team
        // they were counted for.
        UserTeamQuestMember slot = slots[today.dataIdx];
        if (slot.teamId != data.teamId)
            slot.SetTeamId(data.teamId);
    }

    private static void CheckTeamDate(CSVTeamQuestInfo r, UserTeamQuestMember[] slots)
    {
        if ((uint)r.dataIdx >= (uint)slots.Length)
            return;
        UserTeamQuestMember slot = slots[r.dataIdx];
        // Either date differing means another period. The team id is passed along, 0 without
        // player data, so the slot starts the new period with a team already set.
        if (slot.startDate != r.startDate || slot.endDate != r.endDate)
            slot.SetNewDate(r.startDate, r.endDate, UserData.InstOrNull?.teamId ?? 0);
    }

    /// <summary>Every slot of a period covering today takes that period now (without the log of a missing one).</summary>
    public void TakeTodaysPeriods()
    {
        // Asks the table directly because GetTodayStarRanking logs an error when no period covers
        // today. The two team calls below return null quietly, and are made for their side effect
        // on the slots.
        if (CSVManager.Inst.GetTodayStarRankingInfo() is { } star)
            CheckStarRankingStartDate(star);
        GetTodayTeamRankingMember();
        GetTodayTeamChestMember();
    }

    // ---- claimable earlier periods --------------------------------------------------------------------------

    /// <summary>
    /// An earlier star-ranking period whose reward may still be taken: one of the two periods before today's, with
    /// a group assigned, stars counted and the result not taken. A slot holding a later period than today's (the
    /// clock moved back) is not one.
    /// </summary>
    public bool IsEnableResultStarRankingPreDate(out UserStarRanking? slot)
    {
        slot = null;
        CSVStarRankingInfo? r = CSVManager.Inst.GetTodayStarRankingInfo();
        if (r == null)
        {
            Debug.LogError("[UserQuestServer] GetTodayStarRankingInfo() is NULL");
            return false;
        }
        // Brings today's slot up to date, which also clears an unclaimed older period that still
        // sat in it; the loop then looks at the other slots.
        CheckStarRankingStartDate(r);
        for (int i = 0; i < m_starRanking.Length; i++)
        {
            if (i == r.dataIdx)
                continue;
            UserStarRanking s = m_starRanking[i];
            if (!s.isEnableResult)
                continue;
            CSVStarRankingInfo? row = s.csv;
            // Measures age by table keys: with today's key 12, rows 11 and 10 give 1 and 2 and
            // qualify, row 9 gives 3 and is too old, and row 13 gives -1. A slot without a row
            // gets 0, which also fails.
            int behind = row == null ? 0 : r.key - row.key;
            if (behind is 1 or 2)
            {
                // The first match by slot index wins; if two periods qualify, it need not be the
                // older one. The other is found once this one no longer counts as claimable.
                slot = s;
                return true;
            }
        }
        return false;
    }

    public bool IsEnableResultTeamRankingPreDate(out UserTeamQuestMember? slot)
    {
        slot = null;
        // The table picks the one period whose result can be taken, so there is no search over the
        // slots as for the star ranking.
        CSVTeamQuestInfo? r = CSVManager.Inst.GetResultTeamRankingInfo();
        if (r == null || (uint)r.dataIdx >= (uint)m_teamRanking.Length)
            return false;
        CheckTeamRankingTeamId();
        UserTeamQuestMember s = m_teamRanking[r.dataIdx];
        // The slot may since have been taken by another period or never have held this one. Both
        // dates must match before its count and result say anything about the row.
        if (s.startDate != r.startDate || s.endDate != r.endDate || !s.isEnableResult)
            return false;
        slot = s;
        return true;
    }

    public bool IsEnableResultTeamChestPreDate(out UserTeamQuestMember? slot)
    {
        slot = null;
        CSVTeamQuestInfo? r = CSVManager.Inst.GetResultTeamChestInfo();
        if (r == null || (uint)r.dataIdx >= (uint)m_teamChest.Length)
            return false;
        CheckTeamChestTeamId();
        UserTeamQuestMember s = m_teamChest[r.dataIdx];
        if (s.startDate != r.startDate || s.endDate != r.endDate || !s.isEnableResult)
            return false;
        // Fetched data can only veto. It must describe the same period, and if it is a final
        // result the team must have filled the chest. Without fetched data the slot still
        // qualifies, so that GetTeamChestRequestSlot can name it as the period to ask for.
        if (m_teamChestServer.isInit)
        {
            CSVTeamQuestInfo? stored = m_teamChestServer.m_csv;
            if (stored == null || stored.startDate != r.startDate || stored.endDate != r.endDate)
                return false;
            if (m_teamChestServer.m_isResult && !isCompleteMissionTeamChestTeamServer)
                return false;
        }
        slot = s;
        return true;
    }

    // ---- reward states ---------------------------------------------------------------------------------------

    private static bool isLogin => UserData.InstOrNull is { isWebLogin: true };

    /// <summary>
    /// Kept apart from a team id of 0: an unknown id gives Received in the reward states below,
    /// while a known id of 0 gives NotReceivable.
    /// </summary>
    private static bool isTeamIdKnown => UserData.InstOrNull is { team.isInitTeamId: true };

    private static uint myTeamId => UserData.InstOrNull?.teamId ?? 0;

    /// <summary>
    /// Received also stands for nothing to claim, as when the player is not logged in or no period
    /// covers today. A running star-ranking period never gives Receivable; that comes from an
    /// earlier period through starRankingRewardReceive.
    /// </summary>
    public UserQuestData.RewardReceiveState starRankingRewardReceiveToday
    {
        get
        {
            if (!isLogin)
                return UserQuestData.RewardReceiveState.Received;
            UserStarRanking? slot = GetTodayStarRanking();
            return slot == null || slot.isResult ? UserQuestData.RewardReceiveState.Received : UserQuestData.RewardReceiveState.NotReceivable;
        }
    }

    /// <summary>Receivable while an earlier period's reward waits, else today's state.</summary>
    public UserQuestData.RewardReceiveState starRankingRewardReceive
    {
        get
        {
            if (!isLogin)
                return UserQuestData.RewardReceiveState.Received;
            // Asked before today's state, so an unclaimed earlier reward shows even if today's
            // slot is already marked as taken. The slot itself is discarded, as only its existence
            // matters here.
            if (IsEnableResultStarRankingPreDate(out _))
                return UserQuestData.RewardReceiveState.Receivable;
            return starRankingRewardReceiveToday;
        }
    }

    public UserQuestData.RewardReceiveState teamRankingRewardReceiveToday
    {
        get
        {
            if (!isLogin || !isTeamIdKnown)
                return UserQuestData.RewardReceiveState.Received;
            UserTeamQuestMember? slot = GetTodayTeamRankingMember();
            if (slot == null)
                return UserQuestData.RewardReceiveState.Received;
            // Tested after the slot, so the absence of a period wins over the absence of a team:
            // without a period the answer is Received even for a player with no team.
            if (myTeamId == 0)
                return UserQuestData.RewardReceiveState.NotReceivable;
            return slot.isResult ? UserQuestData.RewardReceiveState.Received : UserQuestData.RewardReceiveState.NotReceivable;
        }
    }

    public UserQuestData.RewardReceiveState teamRankingRewardReceive
    {
        get
        {
            if (!isLogin || !isTeamIdKnown)
                return UserQuestData.RewardReceiveState.Received;
            if (IsEnableResultTeamRankingPreDate(out _))
                return UserQuestData.RewardReceiveState.Receivable;
            return teamRankingRewardReceiveToday;
        }
    }

    public UserQuestData.RewardReceiveState teamChestRewardReceiveToday
    {
        get
        {
            if (!isLogin || !isTeamIdKnown)
                return UserQuestData.RewardReceiveState.Received;
            UserTeamQuestMember? slot = GetTodayTeamChestMember();
            if (slot == null)
                return UserQuestData.RewardReceiveState.Received;
            if (myTeamId == 0)
                return UserQuestData.RewardReceiveState.NotReceivable;
            // The player's own claim is checked before the fetched data, so a taken chest stays
            // Received whatever the team's count says.
            if (slot.isResult)
                return UserQuestData.RewardReceiveState.Received;
            if (!m_teamChestServer.isInit)
                return UserQuestData.RewardReceiveState.NotReceivable;
            // Unlike the two rankings, the running period can already be Receivable: the reward
            // depends on the team's count reaching its target, not on the period's end.
            return isCompleteMissionTeamChestTeamServer ? UserQuestData.RewardReceiveState.Receivable : UserQuestData.RewardReceiveState.NotReceivable;
        }
    }

    public UserQuestData.RewardReceiveState teamChestRewardReceive
    {
        get
        {
            if (!isLogin || !isTeamIdKnown)
                return UserQuestData.RewardReceiveState.Received;
            // IsEnableResultTeamChestPreDate accepts a slot without fetched data, so isInit is
            // demanded here; otherwise a chest could show as claimable before the team's count is
            // known.
            if (m_teamChestServer.isInit && IsEnableResultTeamChestPreDate(out _))
                return UserQuestData.RewardReceiveState.Receivable;
            return teamChestRewardReceiveToday;
        }
    }

    // ---- the team chest ------------------------------------------------------------------------------------

    /// <summary>The player's team in the last team-chest data; null before any.</summary>
    public UserTeamChestTeamServer? GetTeamChestTeamServer()
    {
        if (m_teamChestServer.m_teamList.Count == 0)
            return null;
        // SetTeamChestList stores exactly one team, so the first entry is the player's. The list's
        // element type is shared with the team ranking, hence the type test.
        if (m_teamChestServer.m_teamList[0] is UserTeamChestTeamServer team)
            return team;
        Debug.LogError("[UserQuestServer] Error Logic TeamList[0] Not UserTeamChestTeamServer");
        return null;
    }

    /// <summary>The chest entry whose missing target was logged, so it is logged once however often it is asked.</summary>
    private UserTeamChestTeamServer? m_loggedNoTarget;

    /// <summary>The team's chest is full: its count reached a target of at least 1 (a chest without a target never fills).</summary>
    public bool isCompleteMissionTeamChestTeamServer
    {
        get
        {
            if (GetTeamChestTeamServer() is not { } t)
                return false;
            // Without this test a target of 0 would count as reached at a count of 0, since 0 >=
            // 0.
            if (t.max < 1)
            {
                // Compares the object, not the team id, so a newly fetched entry with the same
                // problem is logged once more.
                if (ReferenceEquals(m_loggedNoTarget, t))
                    return false;
                m_loggedNoTarget = t;
                Debug.LogError("[UserQuestServer] Error TeamChest max:" + D(t.max) + " below 1, teamId:" + t.teamId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return false;
            }
            return t.count >= t.max;
        }
    }

    // ---- stars of a won level -----------------------------------------------------------------------------

    /// <summary>The stars of a won level go into today's periods of every event that is not locked for the player.</summary>
    public void UpdateClearValue(int starCount)
    {
        // Each event is tested for its own lock, so a star-ranking lock does not keep the stars
        // from the team events.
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
        // Looked up first because GetTodayStarRanking would log an error at each won level between
        // two periods.
        if (CSVManager.Inst.GetTodayStarRankingInfo() == null)
            return;
        GetTodayStarRanking()?.AddCount(count);
    }

    /// <summary>Counts for the player's own team only, once its id is known.</summary>
    public void AddTeamRankingCount(int count)
    {
        UserTeamQuestMember? s = GetTodayTeamRankingMember();
        // GetTodayTeamRankingMember has just aligned the slot's period and, if known, its team.
        // The test therefore mainly stops stars from being counted while the team id has not
        // arrived; they are not kept for later.
        if (s != null && IsOwnTeamSlot(s))
            s.AddCount(count);
    }

    /// <summary>As the team ranking, and never into a period whose result was taken.</summary>
    public void AddTeamChestCount(int count)
    {
        UserTeamQuestMember? s = GetTodayTeamChestMember();
        // The chest can be claimed while its period still runs, so stars won after the claim would
        // otherwise go on changing a settled slot.
        if (s != null && !s.isResult && IsOwnTeamSlot(s))
            s.AddCount(count);
    }

    private static bool IsOwnTeamSlot(UserTeamQuestMember s) => isTeamIdKnown && s.teamId == myTeamId;

    // ---- ranking lists from the back end ---------------------------------------------------------------------

    private CSVStarRankingInfo? m_csvStarRanking;
    /// <summary>
    /// Filled by copying entries and never replaced, so a reference from starRankingList keeps
    /// showing the latest stored list.
    /// </summary>
    private readonly List<UserStarRankingServer> m_starRankingList = new();
    private bool m_isStarRankingResult;

    public CSVStarRankingInfo? csvStarRanking => m_csvStarRanking;
    public IReadOnlyList<UserStarRankingServer> starRankingList => m_starRankingList;
    public bool isStarRankingResult => m_isStarRankingResult;
    public TeamQuestServer teamRankingServer => m_teamRankingServer;
    public TeamQuestServer teamChestServer => m_teamChestServer;

    /// <summary>
    /// Stores the star-ranking list of the period starting on that date, highest count first. Gives the popup to
    /// show: the running list, the final result (unless its reward was taken or the slot holds another period), or
    /// none; a start date of no period is refused and changes nothing.
    /// </summary>
    public StarRankingPopup SetStarRankingList(int startDate, List<UserStarRankingServer> list, bool isResult)
    {
        CSVStarRankingInfo? r = CSVManager.Inst.GetStarRankingInfoByStartDate(startDate);
        if (r == null)
            return StarRankingPopup.None;
        // Sorts the list that was passed in, so the caller's own list is reordered too, before its
        // entries are copied below.
        RankingSort.ByCountDesc(list, UserStarRankingServer.SortByCountDesc);
        m_csvStarRanking = r;
        m_starRankingList.Clear();
        m_starRankingList.AddRange(list);
        m_isStarRankingResult = isResult;
        // A running list is shown without looking at the player's slot; the checks below concern
        // the final result only.
        if (!isResult)
            return StarRankingPopup.Ranking;
        UserStarRanking slot = m_starRanking[r.dataIdx];
        // The list is already stored at this point, so a mismatch suppresses the popup but
        // starRankingList still shows the new entries.
        if (slot.startDate != r.startDate)
        {
            LogSlotMismatch("m_starRanking", slot.startDate, r.startDate, r.key);
            return StarRankingPopup.None;
        }
        return slot.isResult ? StarRankingPopup.None : StarRankingPopup.Result;
    }

    /// <summary>The popup a stored star-ranking list asks for.</summary>
    public enum StarRankingPopup
    {
        None,
        Ranking,
        Result,
    }

    /// <summary>The back end says the period is not the player's: its slot is emptied (and uploaded so).</summary>
    public void ResetStarRanking(int startDate)
    {
        CSVStarRankingInfo? r = CSVManager.Inst.GetStarRankingInfoByStartDate(startDate);
        if (r == null)
            return;
        UserStarRanking slot = m_starRanking[r.dataIdx];
        // The slot has moved on to another period, and emptying it would wipe figures the back
        // end's answer was not about.
        if (slot.startDate != r.startDate)
        {
            LogSlotMismatch("m_starRanking", slot.startDate, r.startDate, r.key);
            return;
        }
        slot.Reset();
        // Marked after the reset, so the emptied slot counts as changed whatever Reset does to the
        // mark, and the next upload carries it.
        slot.SetModified();
    }

    public void SetTeamRankingList(int startDate, List<UserTeamQuestTeamServer> teams, List<UserTeamQuestMemberServer> members, bool isResult)
    {
        CSVTeamQuestInfo? r = CSVManager.Inst.GetTeamRankingInfoByStartDate(startDate);
        if (r == null)
            return;
        RankingSort.ByCountDesc(teams, UserTeamQuestTeamServer.SortByCountDesc);
        RankingSort.ByCountDesc(members, UserTeamQuestMemberServer.SortByCountDesc);
        // Both lists have to be sorted before they are handed over; Init gets them as they stand,
        // together with the row they belong to.
        m_teamRankingServer.Init(r, teams, members, isResult);
        // A mismatch is logged and nothing more. The fetched lists stay stored, and the claim
        // check compares the dates again before it offers a reward.
        if (isResult && (uint)r.dataIdx < (uint)m_teamRanking.Length && m_teamRanking[r.dataIdx].startDate != r.startDate)
            LogSlotMismatch("m_teamRanking", m_teamRanking[r.dataIdx].startDate, r.startDate, r.key);
    }

    public void ResetTeamRanking(int startDate) =>
        ResetTeamSlot(CSVManager.Inst.GetTeamRankingInfoByStartDate(startDate), m_teamRanking, "m_teamRanking");

    public void SetTeamChestList(int startDate, UserTeamChestTeamServer team, List<UserTeamQuestMemberServer> members, bool isResult)
    {
        CSVTeamQuestInfo? r = CSVManager.Inst.GetTeamChestInfoByStartDate(startDate);
        if (r == null)
            return;
        RankingSort.ByCountDesc(members, UserTeamQuestMemberServer.SortByCountDesc);
        // Wraps the one team in a list, the shape both team events share; GetTeamChestTeamServer
        // relies on finding it at position 0.
        m_teamChestServer.Init(r, [team], members, isResult);
        if (isResult && (uint)r.dataIdx < (uint)m_teamChest.Length && m_teamChest[r.dataIdx].startDate != r.startDate)
            LogSlotMismatch("m_teamChest", m_teamChest[r.dataIdx].startDate, r.startDate, r.key);
    }

    public void ResetTeamChest(int startDate) =>
        ResetTeamSlot(CSVManager.Inst.GetTeamChestInfoByStartDate(startDate), m_teamChest, "m_teamChest");

    /// <summary>
    /// Shared by both team events; the name only goes into the log. A start date without a period
    /// or an index outside the slots is ignored silently, while a slot holding another period is
    /// logged and kept.
    /// </summary>
    private static void ResetTeamSlot(CSVTeamQuestInfo? r, UserTeamQuestMember[] slots, string name)
    {
        if (r == null || (uint)r.dataIdx >= (uint)slots.Length)
            return;
        UserTeamQuestMember slot = slots[r.dataIdx];
        if (slot.startDate != r.startDate)
        {
            LogSlotMismatch(name, slot.startDate, r.startDate, r.key);
            return;
        }
        slot.Reset();
        slot.SetModified();
    }

    private static void LogSlotMismatch(string name, int slotStart, int rowStart, int key) =>
        Debug.LogError("[UserQuestServer] Error " + name + "[csv.dataIdx].startDate != csv.startDate(" + D(slotStart) + "/" + D(rowStart) + "), csv.key:" + D(key));

    /// <summary>
    /// Formats with the invariant culture, so the sign of a negative number in the logs does not
    /// vary with the device's language settings.
    /// </summary>
    private static string D(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- taking a reward ------------------------------------------------------------------------------------

    public void SetStarRankingResult(int dataIdx)
    {
        // A bad index is logged and nothing is marked as taken. As above, the unsigned comparison
        // catches negative values as well.
        if ((uint)dataIdx >= (uint)m_starRanking.Length)
        {
            Debug.LogError("[UserQuestServer] Error dataIdx:" + D(dataIdx));
            return;
        }
        m_starRanking[dataIdx].SetResult();
    }

    public void SetTeamRankingResult(int dataIdx)
    {
        if ((uint)dataIdx >= (uint)m_teamRanking.Length)
        {
            Debug.LogError("[UserQuestServer] Error dataIdx:" + D(dataIdx));
            return;
        }
        m_teamRanking[dataIdx].SetResult();
        // The fetched team lists are reset along with the claim, whichever period they hold. The
        // star ranking's list, by contrast, stays in place after its result is taken.
        m_teamRankingServer.Reset();
    }

    public void SetTeamChestResult(int dataIdx)
    {
        if ((uint)dataIdx >= (uint)m_teamChest.Length)
        {
            Debug.LogError("[UserQuestServer] Error dataIdx:" + D(dataIdx));
            return;
        }
        m_teamChest[dataIdx].SetResult();
        m_teamChestServer.Reset();
    }

    // ---- fetching the team-chest data -------------------------------------------------------------------------

    /// <summary>Fetched team-chest data is asked for again only after this many seconds of real time.</summary>
    public const float TeamChestRefreshSeconds = 300f;

    /// <summary>
    /// The period whose team-chest data the lobby should ask for: the earlier period with a reward waiting, else
    /// today's (unless its reward was taken); null when nothing is to be asked (no team, no web login, data
    /// fetched less than five minutes ago).
    /// </summary>
    public UserTeamQuestMember? GetTeamChestRequestSlot()
    {
        if (myTeamId == 0 || !isLogin)
            return null;
        // A time of 0 means never fetched and needs its own test: 50 seconds after startup, 50 - 0
        // is below 300 and would pass for fresh data. Data fetched at 1000 blocks a new request at
        // 1299 and allows it at 1300.
        if (m_teamChestServer.m_initListTime != 0f && GameClock.RealtimeSinceStartup - m_teamChestServer.m_initListTime < TeamChestRefreshSeconds)
            return null;
        // The earlier period goes first because its reward cannot show as Receivable until its
        // team data has been fetched.
        if (IsEnableResultTeamChestPreDate(out UserTeamQuestMember? pre))
            return pre;
        UserTeamQuestMember? s = GetTodayTeamChestMember();
        if (s == null)
        {
            Debug.LogError("[LobbyStage] Error TeamChest Today None, Can not Show Button!!");
            return null;
        }
        // After a claim there is nothing left to ask about today's chest, so no request is made
        // until another period qualifies.
        return s.isResult ? null : s;
    }

    /// <summary>Asks the back end for the team-chest data of <see cref="GetTeamChestRequestSlot"/>'s period; the answer arrives later.</summary>
    public void RequestTeamChestData()
    {
        UserTeamQuestMember? s = GetTeamChestRequestSlot();
        if (s == null || !ProtocolManager.HasInst)
            return;
        ProtocolManager protocol = ProtocolManager.Inst;
        // Starts a coroutine and returns without waiting. The dates and index are read from the
        // slot now, so they name the period as it stood when the request was made.
        protocol.StartCoroutine(protocol.GetTeamChest(s.startDate, s.endDate, s.idx, null));
    }

    // ---- part contract -----------------------------------------------------------------------------------

    public void Reset()
    {
        // Empties the slots alone; the last star-ranking list and the fetched team data remain
        // until they are replaced or reset elsewhere.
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

    /// <summary>
    /// One marked slot is enough for true. SaveToServer uses this to choose between a lone 0 flag
    /// and the full message, in which it then tests slot by slot.
    /// </summary>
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

    /// <summary>
    /// Marks the slots of all three events, so the next upload sends every one of them, changed or
    /// not.
    /// </summary>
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

    /// <summary>
    /// Used through the interface after an upload. Each slot is judged by its own stamp, so stars
    /// counted while the request was under way keep that slot marked; the class's own
    /// SetModifiedFalse clears without asking.
    /// </summary>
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

    /// <summary>
    /// Copies slot by slot at the same index. The star-ranking list, its row and its result flag
    /// are not taken over.
    /// </summary>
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
        // Every slot is stamped before its values are read, so a later change shows as newer than
        // this message. Unmarked slots are stamped too, since the clearing afterwards asks all of
        // them.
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

        // The number of changed slots is sent ahead of their fields, so they are counted in a walk
        // of their own with the same test as the sending loop.
        int n = 0;
        foreach (UserStarRanking s in m_starRanking)
            if (s.IsModified())
                n++;
        message.AddField("starrankingcount", n);
        // Counts sent slots, not slot positions: if only slot 2 is marked, its fields carry the
        // number 0.
        int i = 0;
        foreach (UserStarRanking s in m_starRanking)
        {
            if (!s.IsModified())
                continue;
            UserStarRanking.fields.Upload(s, message, i);
            message.AddField(UserDataXml.Field("starranking_nick", i), nick);
            // Team fields are added only when the player's team data is present; the flag tells
            // the receiver whether to expect them. It also implies that team is not null, which
            // the later uses rely on.
            bool teamValid = team != null && team.isInitMyTeam;
            message.AddField(UserDataXml.Field("starranking_teamValid", i), teamValid ? 1 : 0);
            if (teamValid)
            {
                // Widened to long so an id above int.MaxValue, such as 3000000000, is sent as a
                // positive number.
                message.AddField(UserDataXml.Field("starranking_tid", i), (long)team!.teamId);
                message.AddField(UserDataXml.Field("starranking_tName", i), team.info.name);
                message.AddField(UserDataXml.Field("starranking_ticon", i), (int)team.info.iconNum);
            }
            i++;
        }
        AddTeamSlots(message, "teamranking", m_teamRanking, nick);
        AddTeamSlots(message, "teamchest", m_teamChest, nick);
    }

    /// <summary>
    /// The head gives both events the same layout: "teamranking" leads to "teamrankingcount" and
    /// then to fields such as "teamranking_idx" for each changed slot.
    /// </summary>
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
            // The team the slot was counted for, which for an earlier period may differ from the
            // player's present team.
            message.AddField(UserDataXml.Field(head + "_teamid", i), (long)s.teamId);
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
        // Runs before the list is looked up, so an answer without the list leaves the slots empty
        // and returns false. Only a null node returns with the slots untouched.
        Reset();
        XmlNode? list = UserDataXml.GetData(node, "data/questserver_list", nameof(UserQuestServer));
        if (list == null)
            return false;
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element)
                continue;
            // Elements with another name are passed over without a log.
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
        // What was just read is the back end's own state, so nothing is left to upload. This also
        // covers slots that were reset and not mentioned in the list.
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
        // No reset here, unlike LoadFromServer: slots missing from the reply keep their figures,
        // and team elements are ignored.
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
        // Reads over the whole int range so that an index beyond the array reaches the check
        // below, which names the event kind in its log.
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
        // All numbers are parsed before Init is called, so one bad attribute leaves the slot as it
        // was instead of half filled. The result must be exactly 0 or 1.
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
        // Same rule as for the star slots: the slot is written in one step after each value has
        // passed, with the team id taking the place of the group.
        if (!UserDataXml.TryReadInt(e, "startDate", 0, int.MaxValue, C, out int start)
            || !UserDataXml.TryReadInt(e, "endDate", 0, int.MaxValue, C, out int end)
            || !UserDataXml.TryReadInt(e, "count", 0, SecInt.MaxValue, C, out int count)
            || !UserDataXml.TryReadInt(e, "result", 0, 1, C, out int result)
            || !TryReadTeamId(e, out uint teamId))
            return;
        slots[idx].Init(start, end, count, result == 1, teamId, false);
    }

    /// <summary>The slot's team as an unsigned id; a negative number is taken as the signed copy of the same bits.</summary>
    private static bool TryReadTeamId(XmlNode e, out uint teamId)
    {
        string text = e.GetAttrValue("teamId");
        // Parsed as long so both spellings of an id fit: 3000000000 is taken as it is, and
        // -1294967296, the same 32 bits read as signed, becomes 3000000000 as well. Values outside
        // int.MinValue to uint.MaxValue are refused, as is text that is not a plain integer.
        if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v)
            && v >= int.MinValue && v <= uint.MaxValue)
        {
            // Marked unchecked so that the wrap of a negative number is kept even if the project
            // is built with overflow checks.
            teamId = unchecked((uint)v);
            return true;
        }
        Debug.LogError("[" + C + "] LoadFromServer invalid " + e.Name + ".teamId:" + text);
        // The out value must be set on failure too; ReadTeam returns on false and does not use it.
        teamId = 0;
        return false;
    }
}
