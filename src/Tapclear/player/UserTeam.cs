/*
 * Mirrors the server's view of the player's team in memory and turns its changes into work for the
 * chat list. Packets are decoded into separate objects or locals where possible, then applied, and
 * init flags record which answers have arrived so that screens can wait for them. The team id may
 * come first from the web login and later from the game server, whose answer wins. Chat lines and
 * heart changes update the model and also append to one event list, while GetChattingData rebuilds
 * the whole list from the model. LeaveTeam drops the team's data but keeps the knowledge that the
 * ids were reported; Reset forgets that too.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// The player's team: the own team's record and members, its chat and online count, the chat list's pending
/// changes, the recommended and searched teams, another team being looked at, and the team id as the web login
/// and the game server report it. Everything comes from the servers; nothing is kept on the device.
/// </summary>
public sealed class UserTeam : IUserDataPart
{
    /// <summary>Chat lines kept in the model; the oldest goes first.</summary>
    public const int TeamChattingKeepMax = 100;

    private readonly TeamData m_teamData = new();
    private readonly List<TeamChatting> m_teamChatting = new();
    private byte m_teamOnlineCount;
    /// <summary>
    /// Pending chat-list changes in the order they happened; within this class LeaveTeam and Reset
    /// are what empties it.
    /// </summary>
    private readonly List<TeamEvent> m_teamEvents = new();
    /// <summary>
    /// These flags separate "no answer yet" from "answered with 0", which means no team; the id
    /// alone cannot show the difference.
    /// </summary>
    private bool m_isInitTeamIdByPHPServer;
    private bool m_isInitTeamIdbyTCPServer;
    private uint m_teamIdByPHPServer;
    private bool m_isInitMyTeamData;
    private bool m_isInitMyTeamChat;
    /// <summary>
    /// Raised when the player's own request gains a heart and lowered by the read in
    /// IsModifiedAndResetTeamHeartMyself.
    /// </summary>
    private bool m_isModifiedTeamHeartMyself;
    private readonly List<TeamSimpleInfo> m_teamRecommend = new();
    private bool m_isInitRecommend;
    private float m_initRecommendTime;
    private readonly List<TeamSimpleInfo> m_teamSearch = new();
    private readonly TeamData m_otherTeamData = new();

    // ---- reads ---------------------------------------------------------------------------------------------

    public TeamInfo info => m_teamData.info;
    public List<TeamMember> memberList => m_teamData.memberList;

    /// <summary>The game server's id once it has reported; else the web login's once that has; else 0.</summary>
    public uint teamId => m_isInitTeamIdbyTCPServer ? m_teamData.teamId : m_isInitTeamIdByPHPServer ? m_teamIdByPHPServer : 0;

    public bool isInitTeamId => m_isInitTeamIdByPHPServer || m_isInitTeamIdbyTCPServer;

    /// <summary>Only the game server's id counts.</summary>
    public bool isTeam => m_teamData.teamId != 0;

    public bool isInitMyTeam => m_isInitMyTeamData;

    /// <summary>
    /// A player without a team has no chat to wait for, so the chat flag counts only when the team
    /// id is not 0.
    /// </summary>
    public bool isInitForTeamPage => isInitTeamId && m_isInitMyTeamData && (m_teamData.teamId == 0 || m_isInitMyTeamChat);

    public TeamMember? memberMyself => GetTeamMember(MyMemberNo());

    public List<TeamChatting> chatting => m_teamChatting;
    public byte teamOnlineCount => m_teamOnlineCount;
    public List<TeamEvent> teamEvents => m_teamEvents;
    public List<TeamSimpleInfo> teamRecommend => m_teamRecommend;
    public List<TeamSimpleInfo> teamSearch => m_teamSearch;
    public TeamData otherTeamData => m_otherTeamData;

    /// <summary>Answered, and less than half an hour of real time ago.</summary>
    public bool isInitRecommend => m_isInitRecommend && GameClock.RealtimeSinceStartup - m_initRecommendTime < CommonValue.TeamRecommendTime;

    /// <summary>
    /// Gives 0 when there is no user data, so callers must expect a lookup that finds no member.
    /// </summary>
    private static uint MyMemberNo() => UserData.InstOrNull?.memberNo ?? 0;

    // ---- members -------------------------------------------------------------------------------------------

    public TeamMember? GetTeamMember(uint nid)
    {
        foreach (TeamMember member in m_teamData.memberList)
        {
            if (member.nid == nid)
                return member;
        }
        return null;
    }

    /// <summary>The player's grade in the given team; None for another team or when the own entry is missing.</summary>
    public CommonValue.TeamMemberGrade GetTeamGrade(uint teamId)
    {
        // 0 is refused first because teamId is also 0 for a player without a team, and the two
        // would otherwise match.
        if (teamId == 0 || teamId != this.teamId)
            return CommonValue.TeamMemberGrade.None;
        return memberMyself?.grade ?? CommonValue.TeamMemberGrade.None;
    }

    public void SortTeamMember() => m_teamData.SortTeamMember();

    // ---- team ids ------------------------------------------------------------------------------------------

    public void SetTeamIdFromPHPServer(uint teamId)
    {
        m_isInitTeamIdByPHPServer = true;
        m_teamIdByPHPServer = teamId;
    }

    public void SetTeamIdFromTCPServer(uint teamId)
    {
        m_teamData.teamId = teamId;
        m_isInitTeamIdbyTCPServer = true;
        // The web id doubles as the last known id, so chest data is requested only on a change to
        // a real team. With 7 from the web login, 7 from the game server requests nothing; a later
        // 9 is stored and requests the chest; a later 0 is stored without a request.
        if (teamId == m_teamIdByPHPServer)
            return;
        m_isInitTeamIdByPHPServer = true;
        m_teamIdByPHPServer = teamId;
        if (teamId != 0)
            PlayerServices.quests.RequestTeamChestData();
    }

    // ---- pushes and replies --------------------------------------------------------------------------------

    /// <summary>The own team's record; a record cut short changes nothing.</summary>
    public void InitMyTeamData(ReceivePacket packet)
    {
        // Taken before Read, which overwrites the team data, so that the id known until now can be
        // compared with the record's.
        uint before = m_teamData.teamId;
        if (!m_teamData.Read(packet))
        {
            Debug.LogError("[UserTeam] InitMyTeamData : the team record is cut short");
            return;
        }
        m_isInitMyTeamData = true;
        // Runs even when the id is unchanged, because it also marks the game server's id as
        // reported.
        SetTeamIdFromTCPServer(m_teamData.teamId);
        // A mismatch is logged and the new record stays in force: with 0 known before and 7 in the
        // record, the team becomes 7 and the line is written.
        if (before != m_teamData.teamId)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserTeam] Error Logic teamId != m_teamId({0}/{1})", before, m_teamData.teamId));
        }

        // The team record carries the server's copy of the player's name and level. Where it
        // differs from the local user data, the local value is sent without waiting for a reply;
        // the member entry here is not changed.
        TeamMember? me = memberMyself;
        UserData? user = UserData.InstOrNull;
        if (me == null || user == null)
            return;
        if (me.nickName != user.nickName)
            GameServerManager.Inst?.OnSendPacketNoRecv(GameServerRequests.UpdateTeamMemberNickName(user.nickName));
        // Widening to 64 bits compares the unsigned level by its true value instead of reading it
        // as a signed number.
        if ((long)me.levelNum != user.clearLevelNum)
            GameServerManager.Inst?.OnSendPacketNoRecv(GameServerRequests.UpdateTeamMemberLevelNum(unchecked((uint)user.clearLevelNum)));
    }

    /// <summary>The team chat as the server holds it, oldest first; it replaces the chat and queues nothing.</summary>
    public void InitMyTeamChat(ReceivePacket packet)
    {
        // The count is one byte, so up to 255 lines can arrive, more than the model keeps.
        int count = packet.Decode1();
        if (packet.isFailed)
            return;
        var lines = new List<TeamChatting>(count);
        for (int i = 0; i < count; i++)
        {
            TeamChatting? line = TeamChatting.Read(packet);
            if (line == null)
            {
                Debug.LogError("[UserTeam] InitMyTeamChat : the chat list is cut short");
                return;
            }
            lines.Add(line);
        }
        // Sorting must come before trimming, because TrimChatting cuts from the front: of 130
        // sorted lines the 30 oldest go, while unsorted ones could lose new lines.
        lines.Sort(TeamChattingDataBase.SortByUpdateTime);
        // Reached only when every line was read, so a broken packet leaves the present chat and
        // its flag as they were.
        m_teamChatting.Clear();
        m_teamChatting.AddRange(lines);
        TrimChatting();
        m_isInitMyTeamChat = true;
    }

    public void UpdateTeamInfo(ReceivePacket packet)
    {
        TeamInfo? read = TeamInfo.Read(packet);
        if (read == null)
        {
            Debug.LogError("[UserTeam] UpdateTeamInfo : the team info is cut short");
            return;
        }
        // Copied into the existing object, so code that holds the info reference sees the new
        // values.
        m_teamData.info.CopyFrom(read);
    }

    public void InitOtherTeamInfo(ReceivePacket packet)
    {
        if (!m_otherTeamData.Read(packet))
            Debug.LogError("[UserTeam] InitOtherTeamInfo : the team record is cut short");
    }

    public void AddChatting(ReceivePacket packet)
    {
        TeamChatting? line = TeamChatting.Read(packet);
        if (line == null)
        {
            Debug.LogError("[UserTeam] AddChatting : the chat line is cut short");
            return;
        }
        // Goes to the end without sorting, which keeps the list oldest first as long as lines
        // arrive in time order.
        m_teamChatting.Add(line);
        TrimChatting();
        // The event holds the line itself, so it remains usable even after trimming removes that
        // line from the chat.
        AddEventChatting(line);
    }

    private void TrimChatting()
    {
        // With 101 lines this is 1 and the first line goes; at 100 or fewer it is 0 or negative
        // and nothing is removed.
        int over = m_teamChatting.Count - TeamChattingKeepMax;
        if (over > 0)
            m_teamChatting.RemoveRange(0, over);
    }

    private void AddEventChatting(TeamChatting line) => m_teamEvents.Add(new TeamEventChatting(line));

    public void UpdateTeamMemberGrade(uint nid, byte grade)
    {
        TeamMember? member = GetTeamMember(nid);
        if (member == null)
        {
            LogNoMember(nid);
            return;
        }
        member.grade = (CommonValue.TeamMemberGrade)grade;
    }

    private static void LogNoMember(uint nid) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UserTeam] TeamMember is null, nid:{0}", nid));

    /// <summary>A member's heart request changed: read whole first, then applied and turned into chat-list events.</summary>
    public void UpdateTeamMemberHeart(ReceivePacket packet)
    {
        // The member is looked up before the remaining fields are decoded; for an unknown member
        // the rest of the packet stays unread.
        uint nid = packet.Decode4();
        if (packet.isFailed)
            return;
        TeamMember? member = GetTeamMember(nid);
        if (member == null)
        {
            LogNoMember(nid);
            return;
        }
        // The decode order is the packet's layout and must not change. Values wait in locals until
        // the failure check below, so a short packet cannot leave a member half updated.
        uint helpCount = packet.Decode4();
        uint helpSum = packet.Decode4();
        uint resetTime = packet.Decode4();
        uint nextTime = packet.Decode4();
        byte count = packet.Decode1();
        Span<uint> helpers = stackalloc uint[CommonValue.TeamMemberHeartCount];
        for (int i = 0; i < helpers.Length; i++)
            helpers[i] = packet.Decode4();
        if (packet.isFailed)
        {
            Debug.LogError("[UserTeam] UpdateTeamMemberHeart : the heart update is cut short");
            return;
        }

        // The old snapshot must be made before the assignments and the new one after them, since
        // the events come from comparing the two.
        TeamHeart before = member.MakeTeamHeart();
        member.heartHelpCount = helpCount;
        member.heartHelpSum = helpSum;
        member.heartHelpResetTime = resetTime;
        member.heartNextTime = nextTime;
        member.heartCount = count;
        // The helper list is replaced whole, and member.heartNid must have room for
        // TeamMemberHeartCount entries.
        helpers.CopyTo(member.heartNid);
        TeamHeart after = member.MakeTeamHeart();
        AddEventTeamHeart(before, after);
        // Only a rising count raises the flag, so a new request that starts with fewer hearts does
        // not report a gift.
        if (before.heartCount < after.heartCount && after.isMyself)
            m_isModifiedTeamHeartMyself = true;
    }

    /// <summary>
    /// The chat-list events of a heart request's change: more hearts on the same request (and, when it is now
    /// full, a short wait and its removal), a newer request, or a full request; a removed member's request goes.
    /// </summary>
    public void AddEventTeamHeart(TeamHeart before, TeamHeart? after)
    {
        if (after == null)
        {
            m_teamEvents.Add(new TeamEventHeart(TeamEvent.Type.DeleteHeart, before));
            return;
        }
        // An equal update time means the same request, so a higher count is new help. If the last
        // missing heart arrives, the list gets HelpHeart, then a wait of 0.4, then DeleteHeart,
        // which keeps the full request visible for a moment.
        if (before.updateTime == after.updateTime && before.heartCount < after.heartCount)
        {
            m_teamEvents.Add(new TeamEventHeart(TeamEvent.Type.HelpHeart, after));
            if (after.heartCount == CommonValue.TeamMemberHeartCount)
            {
                m_teamEvents.Add(new TeamEventWaitTime(0.4f));
                m_teamEvents.Add(new TeamEventHeart(TeamEvent.Type.DeleteHeart, after));
            }
            if (before.isMyself)
                PlayerServices.frame.UpdateTeamHeartFromServer();
        }
        // Newer by the next ask time itself: a snapshot time wraps below the wait, so a member's first request
        // would otherwise look older than the none before it.
        if (NextTimeOf(before) < NextTimeOf(after))
            m_teamEvents.Add(new TeamEventHeart(TeamEvent.Type.DeleteAndAskHeart, after));
        // Also reached when a full request is reported again with an unchanged count, where the
        // first block adds nothing.
        if (before.updateTime == after.updateTime && after.heartCount >= CommonValue.TeamMemberHeartCount)
            m_teamEvents.Add(new TeamEventHeart(TeamEvent.Type.DeleteHeart, after));
    }

    /// <summary>
    /// The unchecked addition undoes the wrap: if the wait were 100, an update time of 4294967196
    /// would give 0 again and compare as older than any real ask time.
    /// </summary>
    private static uint NextTimeOf(TeamHeart heart) => unchecked(heart.updateTime + (uint)CommonValue.TeamHeartNextTime);

    public void AddTeamMember(ReceivePacket packet)
    {
        TeamMember? member = TeamMember.Read(packet);
        if (member == null)
        {
            Debug.LogError("[UserTeam] AddTeamMember : the member record is cut short");
            return;
        }
        // The new member is appended and not sorted in; SortTeamMember is a separate call.
        m_teamData.memberList.Add(member);
    }

    public void DeleteTeamMember(uint nid)
    {
        List<TeamMember> list = m_teamData.memberList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].nid != nid)
                continue;
            TeamMember member = list[i];
            // The snapshot is taken while the entry still exists; passing null as the new state
            // queues the removal of its request from the chat list.
            AddEventTeamHeart(member.MakeTeamHeart(), null);
            // Marked as well as removed, so code still holding this object can tell that the
            // member is gone.
            member.isDelete = true;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// The count is held in a byte, so 300 becomes 255 and -1 becomes 0 instead of wrapping.
    /// </summary>
    public void SetTeamOnline(int count) => m_teamOnlineCount = (byte)Math.Clamp(count, 0, byte.MaxValue);

    public void SetTeamMemberNickName(uint nid, string nickName)
    {
        if (GetTeamMember(nid) is { } member)
            member.nickName = nickName;
    }

    public void SetTeamMemberLevelNum(uint nid, uint levelNum)
    {
        if (GetTeamMember(nid) is { } member)
            member.levelNum = levelNum;
    }

    /// <summary>
    /// Clears the current help count only; each member's heartHelpSum is left as it is.
    /// </summary>
    public void ResetTeamHelpCount()
    {
        foreach (TeamMember member in m_teamData.memberList)
            member.heartHelpCount = 0;
    }

    /// <summary>A search answer: at most 50 teams; one cut short leaves the last result.</summary>
    public void InitSearchData(ReceivePacket packet)
    {
        List<TeamSimpleInfo>? list = TeamSimpleInfo.ReadList(packet, 1, CommonValue.TeamSearchCount);
        if (list == null)
        {
            Debug.LogError("[UserTeam] InitSearchData : the search answer is cut short");
            return;
        }
        // The list is refilled in place because teamSearch hands out this very object.
        m_teamSearch.Clear();
        m_teamSearch.AddRange(list);
    }

    // ---- recommendations -----------------------------------------------------------------------------------

    public void SendTeamRecommendList()
    {
        // From here isInitRecommend is false until an answer comes, though the old teams stay in
        // the list meanwhile.
        m_isInitRecommend = false;
        GameServerManager.Inst?.OnSendPacketAndRecv(GameServerRequests.TeamRecommendList(), OnCallbackTeamRecommendList);
    }

    public void OnCallbackTeamRecommendList(RetCode ret)
    {
        // Success does nothing here because the teams are stored by InitRecommendData; a failure
        // stores an empty answer so that waiting ends.
        if (ret != RetCode.kSuccess)
            InitRecommendDataEmpty();
    }

    public void InitRecommendData(ReceivePacket packet)
    {
        List<TeamSimpleInfo>? list = TeamSimpleInfo.ReadList(packet, 2, int.MaxValue);
        if (list == null)
        {
            Debug.LogError("[UserTeam] InitRecommendData : the recommendation is cut short");
            return;
        }
        m_teamRecommend.Clear();
        m_teamRecommend.AddRange(list);
        m_isInitRecommend = true;
        // The time of the answer starts the validity period that isInitRecommend measures.
        m_initRecommendTime = GameClock.RealtimeSinceStartup;
    }

    /// <summary>
    /// A failed request counts as an answer with no teams and stays valid as long as a real one,
    /// unless a new request is sent.
    /// </summary>
    public void InitRecommendDataEmpty()
    {
        m_teamRecommend.Clear();
        m_isInitRecommend = true;
        m_initRecommendTime = GameClock.RealtimeSinceStartup;
    }

    // ---- the chat tab and the badge ------------------------------------------------------------------------

    /// <summary>Every chat line, then every open heart request, oldest first.</summary>
    public List<TeamChattingDataBase> GetChattingData()
    {
        // The capacity is the upper limit: all chat lines plus at most one heart request per
        // member.
        var list = new List<TeamChattingDataBase>(m_teamChatting.Count + m_teamData.memberList.Count);
        list.AddRange(m_teamChatting);
        foreach (TeamMember member in m_teamData.memberList)
        {
            TeamHeart heart = member.MakeTeamHeart();
            if (heart.isEnable)
                list.Add(heart);
        }
        // Lines and requests were added in two groups, so the sort is what mixes them by time.
        // List.Sort is not stable, so entries the comparison calls equal may change places.
        list.Sort(TeamChattingDataBase.SortByUpdateTime);
        return list;
    }

    /// <summary>True once after the player's own request got a heart.</summary>
    public bool IsModifiedAndResetTeamHeartMyself()
    {
        // The old value is kept before clearing, so a second call returns false until another
        // heart arrives.
        bool modified = m_isModifiedTeamHeartMyself;
        m_isModifiedTeamHeartMyself = false;
        return modified;
    }

    /// <summary>Open requests of team mates the player has not helped yet.</summary>
    public int GetEnableHelpCount()
    {
        if (m_teamData.teamId == 0)
            return 0;
        uint me = MyMemberNo();
        int count = 0;
        foreach (TeamMember member in m_teamData.memberList)
        {
            // Removed members, the player and full requests are skipped; a request one heart short
            // of TeamMemberHeartCount still passes.
            if (member.isDelete || member.nid == me || member.heartCount > CommonValue.TeamMemberHeartCount - 1)
                continue;
            // heartNid lists the members who gave a heart, so finding the player there means this
            // request was already helped.
            if (Array.IndexOf(member.heartNid, me) >= 0)
                continue;
            count++;
        }
        return count;
    }

    // ---- leaving and resets --------------------------------------------------------------------------------

    public void LeaveTeam()
    {
        // Going back to 0 makes SetTeamIdFromTCPServer treat the next team as new, even the same
        // one again, and request its chest data.
        m_teamIdByPHPServer = 0;
        m_teamData.Reset();
        m_teamChatting.Clear();
        m_teamEvents.Clear();
        m_teamOnlineCount = 0;
        // Having no team is a complete answer, so the record counts as received; the chat must be
        // loaded anew for the next team.
        m_isInitMyTeamData = true;
        m_isInitMyTeamChat = false;
    }

    /// <summary>
    /// Unlike LeaveTeam, this returns every init flag to "no answer yet", so the ids and the record
    /// must be reported again.
    /// </summary>
    public void Reset()
    {
        m_teamData.Reset();
        m_teamChatting.Clear();
        m_teamOnlineCount = 0;
        m_teamEvents.Clear();
        m_teamIdByPHPServer = 0;
        m_isInitTeamIdByPHPServer = false;
        m_isInitTeamIdbyTCPServer = false;
        m_isInitMyTeamData = false;
        m_isInitMyTeamChat = false;
        m_teamRecommend.Clear();
        m_isInitRecommend = false;
        m_initRecommendTime = 0;
        m_teamSearch.Clear();
        m_otherTeamData.Reset();
    }

    public void Load()
    {
    }

    public void Save()
    {
        // The save section is opened and closed with no field between, as all team data comes from
        // the servers.
        SecurityPlayerPrefs.StartSave(nameof(UserTeam));
        SecurityPlayerPrefs.EndSave();
    }
}
