using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>
/// The team side of the local game server, shared by the login server and every channel server of one process:
/// who is logged in where, which connections joined their team's session, and the team calls with their pushes.
/// A team call's write and its pushes run under one lock, so every member sees the team's changes (chat lines
/// above all) in one order.
/// </summary>
public sealed class GameTeams
{
    private readonly object m_lock = new();
    private readonly Dictionary<uint, List<GameConnection>> m_online = new();
    private readonly Dictionary<uint, List<GameConnection>> m_sessions = new();
    private readonly Dictionary<GameConnection, uint> m_sessionOf = new();

    internal GameTeams(PlayerStore store, GameChannels channels, bool testRoutes, Func<uint>? clock = null)
    {
        Store = store;
        Channels = channels;
        TestRoutes = testRoutes;
        m_clock = clock ?? (() => (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    private readonly Func<uint> m_clock;

    internal PlayerStore Store { get; }
    internal GameChannels Channels { get; }
    private bool TestRoutes { get; }

    /// <summary>The server's time in Unix seconds.</summary>
    internal uint Now => m_clock();

    /// <summary>Members with a connection in their team's session now.</summary>
    public int OnlineCount(uint teamId)
    {
        lock (m_lock)
            return OnlineCountLocked(teamId);
    }

    private int OnlineCountLocked(uint teamId) =>
        m_sessions.TryGetValue(teamId, out List<GameConnection>? list) ? list.Select(c => c.MemberNo).Distinct().Count() : 0;

    // ---- connections ------------------------------------------------------------------------------------------

    internal void LoggedIn(GameConnection c, uint previousNid)
    {
        lock (m_lock)
        {
            if (previousNid != 0)
                RemoveLocked(c, previousNid);
            if (!m_online.TryGetValue(c.MemberNo, out List<GameConnection>? list))
                m_online[c.MemberNo] = list = new List<GameConnection>();
            list.Add(c);
        }
    }

    internal void Closed(GameConnection c)
    {
        lock (m_lock)
            RemoveLocked(c, c.MemberNo);
    }

    private void RemoveLocked(GameConnection c, uint nid)
    {
        if (m_online.TryGetValue(nid, out List<GameConnection>? list))
        {
            list.Remove(c);
            if (list.Count == 0)
                m_online.Remove(nid);
        }
        LeaveSessionLocked(c);
    }

    private void LeaveSessionLocked(GameConnection c)
    {
        if (!m_sessionOf.Remove(c, out uint teamId))
            return;
        List<GameConnection> list = m_sessions[teamId];
        list.Remove(c);
        if (list.Count == 0)
            m_sessions.Remove(teamId);
        PushOnlineLocked(teamId);
    }

    private void PushOnlineLocked(uint teamId)
    {
        byte count = (byte)Math.Min(OnlineCountLocked(teamId), byte.MaxValue);
        PushTeamLocked(teamId, GamePacket.ServerTeamOnline, w => w.U1(count));
    }

    private void PushTeamLocked(uint teamId, int type, Action<FrameWriter> fill, GameConnection? except = null)
    {
        if (!m_sessions.TryGetValue(teamId, out List<GameConnection>? list))
            return;
        // A copy: a connection whose queue overflows closes and leaves the list on the way.
        foreach (GameConnection c in list.ToArray())
        {
            if (c != except)
                c.SendFrame(type, fill);
        }
    }

    private void PushMemberLocked(uint nid, int type, Action<FrameWriter> fill)
    {
        if (!m_online.TryGetValue(nid, out List<GameConnection>? list))
            return;
        foreach (GameConnection c in list.ToArray())
            c.SendFrame(type, fill);
    }

    /// <summary>The member's connections leave the team's session (a kick or a leave).</summary>
    private void DropMemberFromSessionLocked(uint nid)
    {
        if (!m_online.TryGetValue(nid, out List<GameConnection>? list))
            return;
        foreach (GameConnection c in list.ToList())
            LeaveSessionLocked(c);
    }

    // ---- calls ------------------------------------------------------------------------------------------------

    /// <summary>Runs a team write under the lock; a database failure answers the query error.</summary>
    private TeamOutcome Run(Func<TeamOutcome> write)
    {
        try
        {
            return write();
        }
        catch (SqliteException)
        {
            return TeamOutcome.Fail(TeamCodes.ErrQueryDB, "database error");
        }
        catch (RejectException)
        {
            return TeamOutcome.Fail(TeamCodes.ErrQueryDB, "store closed");
        }
    }

    /// <summary>The team server of the player's own team: a channel server picked by the team id, else this one.</summary>
    internal (byte code, int port) SelectServer(GameConnection c, uint teamId, int ownPort)
    {
        TeamMemberRow? me = Store.TeamMemberOf(c.MemberNo);
        if (me == null || teamId == 0 || me.TeamId != teamId)
            return (TeamCodes.TeamError, 0);
        IReadOnlyList<GameServerListener> channels = Channels.Channels;
        return (TeamCodes.Success, channels.Count == 0 ? ownPort : channels[(int)(teamId % (uint)channels.Count)].Port);
    }

    /// <summary>Joins the player's team session: the reply, then the team's data and chat, then the online count to all.</summary>
    internal void JoinSession(GameConnection c)
    {
        lock (m_lock)
        {
            TeamMemberRow? me = Store.TeamMemberOf(c.MemberNo);
            (TeamRow Team, List<TeamMemberRow> Members)? team = me == null ? null : Store.LoadTeam(me.TeamId);
            if (me == null || team == null)
            {
                c.SendFrame(GamePacket.ServerJoinSession, w => w.U1(TeamCodes.TeamSessionNull));
                return;
            }
            LeaveSessionLocked(c);
            c.SendFrame(GamePacket.ServerJoinSession, w => w.U1(TeamCodes.Success));
            List<TeamChatRow> chat = Store.LoadTeamChat(me.TeamId);
            c.SendFrame(GamePacket.ServerTeamData, w => w.TeamRecord(team.Value.Team, team.Value.Members));
            c.SendFrame(GamePacket.ServerTeamChat, w =>
            {
                w.U1((byte)chat.Count);
                foreach (TeamChatRow line in chat)
                    w.ChatRecord(line);
            });
            if (!m_sessions.TryGetValue(me.TeamId, out List<GameConnection>? list))
                m_sessions[me.TeamId] = list = new List<GameConnection>();
            list.Add(c);
            m_sessionOf[c] = me.TeamId;
            PushOnlineLocked(me.TeamId);
        }
    }

    internal TeamOutcome Create(GameConnection c, TeamFields fields)
    {
        lock (m_lock)
            return Run(() => Store.CreateTeam(c.MemberNo, fields, Now));
    }

    /// <summary>A join: the reply, and the new member's record to the team's session.</summary>
    internal TeamOutcome Join(GameConnection c, uint teamId)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.JoinTeam(c.MemberNo, teamId, Now));
            if (o.IsSuccess)
                PushTeamLocked(o.TeamId, GamePacket.ServerAddTeamMember, w => w.MemberRecord(o.Member!));
            return o;
        }
    }

    /// <summary>A leave: the member goes from the others' lists, a leaving leader's heir is pushed, the count follows.</summary>
    internal TeamOutcome Leave(GameConnection c)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.LeaveTeam(c.MemberNo));
            if (!o.IsSuccess)
                return o;
            uint nid = c.MemberNo;
            DropMemberFromSessionLocked(nid);
            PushTeamLocked(o.TeamId, GamePacket.ServerDeleteTeamMember, w => w.U4(nid));
            if (o.Other is { } heir)
                PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamMemberGrade, w => w.U4(heir.Nid).U1(heir.Grade));
            return o;
        }
    }

    /// <summary>A kick: the kicked member's game is told its team is gone, the others lose the member's row.</summary>
    internal TeamOutcome Kick(GameConnection c, uint target)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.KickTeamMember(c.MemberNo, target));
            if (!o.IsSuccess)
                return o;
            DropMemberFromSessionLocked(target);
            PushMemberLocked(target, GamePacket.ServerResetTeam, _ => { });
            // The kicker's own reply removes the row there.
            PushTeamLocked(o.TeamId, GamePacket.ServerDeleteTeamMember, w => w.U4(target), except: c);
            return o;
        }
    }

    internal TeamOutcome SetGrade(GameConnection c, uint target, byte grade)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.SetTeamMemberGrade(c.MemberNo, target, grade));
            if (o.IsSuccess)
                PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamMemberGrade, w => w.U4(target).U1(grade));
            return o;
        }
    }

    internal TeamOutcome UpdateInfo(GameConnection c, TeamFields fields)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.UpdateTeamInfo(c.MemberNo, fields));
            if (o.IsSuccess && o.Team is { } team)
                PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamInfo, w => w.TeamFieldsRecord(team.Fields));
            return o;
        }
    }

    /// <summary>A chat line goes to every member in the team's session, the writer included: the game shows only what comes back.</summary>
    internal TeamOutcome Chat(GameConnection c, string message)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.AddTeamChat(c.MemberNo, message, Now));
            if (o.IsSuccess)
                PushTeamLocked(o.TeamId, GamePacket.ServerAddTeamChatting, w => w.ChatRecord(o.Chat!));
            return o;
        }
    }

    internal TeamOutcome Ask(GameConnection c)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.AskTeamHeart(c.MemberNo, Now));
            if (o.IsSuccess)
                PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamMemberHeart, w => w.HeartUpdate(o.Member!));
            return o;
        }
    }

    /// <summary>A help: the helped request and the helper's counts to every member, and a gift heart for the helped player.</summary>
    internal TeamOutcome Help(GameConnection c, uint target)
    {
        lock (m_lock)
        {
            TeamOutcome o = Run(() => Store.HelpTeamHeart(c.MemberNo, target));
            if (!o.IsSuccess)
                return o;
            TeamMemberRow helped = o.Other!;
            TeamMemberRow helper = o.Member!;
            PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamMemberHeart, w => w.HeartUpdate(helped));
            PushTeamLocked(o.TeamId, GamePacket.ServerUpdateTeamMemberHeart, w => w.HeartUpdate(helper));
            AddHelpGift(c, helped, helper);
            return o;
        }
    }

    /// <summary>The helped player's gift heart, handed out by the web's team-hearts call.</summary>
    private void AddHelpGift(GameConnection c, TeamMemberRow helped, TeamMemberRow helper)
    {
        try
        {
            Store.TeamHearts.AddGift(helped.Nid, helper.Nid, helper.NickName, (int)Math.Min(Now, int.MaxValue));
        }
        catch (Exception e) when (e is SqliteException or RejectException)
        {
            c.Log("gift heart for member " + helped.Nid.ToString(CultureInfo.InvariantCulture) + " not written: " + e.GetType().Name);
        }
    }

    internal void SetNickName(GameConnection c, string nickName)
    {
        lock (m_lock)
        {
            uint nid = c.MemberNo;
            uint teamId = Run(() => new TeamOutcome(TeamCodes.Success, Store.SetTeamMemberNickName(nid, nickName))).TeamId;
            if (teamId != 0)
                PushTeamLocked(teamId, GamePacket.ServerTeamNickName, w => w.U4(nid).Narrow(nickName));
        }
    }

    internal void SetLevel(GameConnection c, uint levelNum)
    {
        lock (m_lock)
        {
            uint nid = c.MemberNo;
            uint teamId = Run(() => new TeamOutcome(TeamCodes.Success, Store.SetTeamMemberLevel(nid, levelNum))).TeamId;
            if (teamId != 0)
                PushTeamLocked(teamId, GamePacket.ServerTeamLevelNum, w => w.U4(nid).U4(levelNum));
        }
    }

    /// <summary>Test route: every member's help count back to 0, pushed to every team's session.</summary>
    public bool ResetTeamHelpCount()
    {
        if (!TestRoutes)
            return false;
        lock (m_lock)
        {
            foreach (uint teamId in Store.ResetTeamHelpCounts(Now))
                PushTeamLocked(teamId, GamePacket.ServerResetTeamHelpCount, _ => { });
        }
        return true;
    }
}

/// <summary>The team records of the protocol, written as the game reads them.</summary>
internal static class TeamFrames
{
    public static FrameWriter TeamFieldsRecord(this FrameWriter w, TeamFields f) =>
        w.Narrow(f.Name).U2(f.IconNum).U1(f.CountryCode).Wide(f.Description).U1(f.TeamType).U4(f.RequiredLevel);

    public static FrameWriter TeamRecord(this FrameWriter w, TeamRow team, List<TeamMemberRow> members)
    {
        w.U4(team.TeamId).TeamFieldsRecord(team.Fields).U1((byte)Math.Min(members.Count, byte.MaxValue));
        foreach (TeamMemberRow m in members.Take(byte.MaxValue))
            w.MemberRecord(m);
        return w;
    }

    public static FrameWriter MemberRecord(this FrameWriter w, TeamMemberRow m)
    {
        w.U4(m.Nid).U4(m.LevelNum).Narrow(m.NickName).U4(m.HelpCount).U4(m.HelpSum).U4(m.HelpResetTime).U1(m.Grade).U4(m.JoinTime)
            .U4(m.HeartNextTime).U1(m.HeartCount);
        foreach (uint h in m.HeartNid)
            w.U4(h);
        return w;
    }

    public static FrameWriter HeartUpdate(this FrameWriter w, TeamMemberRow m)
    {
        w.U4(m.Nid).U4(m.HelpCount).U4(m.HelpSum).U4(m.HelpResetTime).U4(m.HeartNextTime).U1(m.HeartCount);
        foreach (uint h in m.HeartNid)
            w.U4(h);
        return w;
    }

    public static FrameWriter ChatRecord(this FrameWriter w, TeamChatRow line) => w.U4(line.Nid).Narrow(line.NickName).Wide(line.Message).U4(line.Time);

    public static FrameWriter SimpleRecord(this FrameWriter w, TeamSimpleRow t) => w.U4(t.TeamId).Narrow(t.Name).U2(t.IconNum).U1(t.MemberCount);
}
