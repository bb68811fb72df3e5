/*
 * Plays team members against the local game server over sockets and checks both the result code of
 * each request and the packets pushed to the other members. Player makes a member in the store,
 * Client logs it in on the login port, Found creates a team, and Session follows the redirect to a
 * channel port and joins the team's session there. A member has to belong to the team before
 * Session is called, since the redirect is given only for the player's own team. Packets are read
 * front to back, so the order of the Decode calls is the layout of the packet. The server and its
 * store come from a fixture shared by the tests, so teams and players made by one test can still
 * be there in the next.
 */
using Tapclear.LocalServer;
using Tapclear.Net;
using static Tapclear.Tests.Net.TeamRecords;
using S = Tapclear.Net.enGeneralServerPacket;

namespace Tapclear.Tests.Net;

/// <summary>
/// The local game server's teams, spoken to by players over bare sockets with the game's encoders: the team
/// redirect and session with its pushes, the join rules, the members' rights, heart requests with their gift
/// hearts, leaving, search and recommendation, the rank lists, and the checks of every field.
/// </summary>
public sealed class LocalTeamServerTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture m_fixture;
    /// <summary>
    /// Holds the connections opened through Client, and those a test adds by hand, so that Dispose
    /// can close them even when an assertion fails halfway.
    /// </summary>
    private readonly List<TeamClient> m_clients = new();

    public LocalTeamServerTests(GameServerFixture fixture)
    {
        GameRig.Reset();
        // The settings are static and shared, so they are set again for each test, after the
        // reset.
        GameServerSettings.Current = GameServerLinkSupport.RepoSettings();
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose()
    {
        // A test may already have closed a client itself, as the first one does with b, so
        // TeamClient has to bear a second Dispose.
        foreach (TeamClient c in m_clients)
            c.Dispose();
        GameRig.Reset();
    }

    private LocalServerHost Server => m_fixture.Server;
    private int LoginPort => Server.GameServer.Port;

    /// <summary>A member with a saved nickname, cleared level and country.</summary>
    private Member Player(string nick, int level, int country = 5)
    {
        // The random part of the device name makes this a new member on every call. Several tests
        // have a player called Lea, and without it they could meet the same stored member, already
        // in a team.
        Member m = Server.Store.Login("team-" + nick + "-" + Guid.NewGuid().ToString("N"), "", "", 0, out _, out _);
        Server.Store.Save(m.Nid, m.Ts, new SaveRequest { levelInfo = new LevelInfoBlock { clearLevelNum = level, nickName = nick, countryCodeNum = country } }, out _);
        return m;
    }

    /// <summary>
    /// Uses the login port unless a port is given; Session gives the channel port from the
    /// redirect.
    /// </summary>
    private TeamClient Client(Member m, int? port = null)
    {
        TeamClient c = TeamClient.LogIn(port ?? LoginPort, m);
        m_clients.Add(c);
        return c;
    }

    /// <summary>
    /// The defaults make a team the server accepts, so a test names only what it wants to differ.
    /// </summary>
    private static SendPacket Create(string name, byte type = 0, uint required = 0, string description = "Hello", ushort icon = 3, byte country = 5) =>
        GameServerRequests.CreateTeam(name, icon, country, description, type, required);

    /// <summary>The member founds a team; its id.</summary>
    private static uint Found(TeamClient leader, string name, byte type = 0, uint required = 0)
    {
        // The result code comes first in the reply, and the id of the new team follows it.
        ReceivePacket r = leader.Call(Create(name, type, required), S.ksResCreateTeam, out byte result);
        Assert.Equal(1, result);
        return r.Decode4();
    }

    /// <summary>The team redirect and session join on the team server: the team record and chat that follow.</summary>
    private TeamClient Session(Member m, uint teamId, out Team team, out List<(uint Nid, string Nick, string Message)> chat)
    {
        // This connection only asks for the way. It stays open until the team server has been
        // joined and is closed when the method returns.
        using (TeamClient login = TeamClient.LogIn(LoginPort, m))
        {
            ReceivePacket select = login.Call(GameServerRequests.SelectGSForTeam(teamId), S.ksSelectGSForTeam, out byte selected);
            Assert.Equal(1, selected);
            // An empty text, the address and the port follow each other in the packet. The first
            // has to be read although nothing depends on it, or the address would be read from the
            // wrong place.
            Assert.Equal("", Narrow(select));
            Assert.Equal("127.0.0.1", Narrow(select));
            int port = select.Decode2();
            // The port must belong to one of the server's channels; the login port itself would
            // not do unless it is listed there.
            Assert.Contains(Server.Channels.Channels, ch => ch.Port == port);
            TeamClient c = Client(m, port);
            Assert.Equal(teamId, c.LoginTeamId);
            Assert.Equal(1, c.Result(GameServerRequests.JoinSession(), S.ksJoinSession));
            // The server sends the team record and then the chat without being asked, once the
            // session is joined.
            team = ReadTeam(c.Expect(S.ksTeamData));
            ReceivePacket chatPacket = c.Expect(S.ksTeamChat);
            int n = chatPacket.Decode1();
            // ToList does the reading now, in packet order. Left lazy, the lines would be decoded
            // on use, and again on a second use from a packet already read to its end.
            chat = Enumerable.Range(0, n).Select(_ => ReadChat(chatPacket)).ToList();
            return c;
        }
    }

    private TeamClient Session(Member m, uint teamId) => Session(m, teamId, out _, out _);

    /// <summary>Waits for the online count to reach the number (earlier counts pass by).</summary>
    private static void AssertOnline(TeamClient c, int count)
    {
        // The count is one byte and stands for open sessions, not for members of the team.
        while (c.Expect(S.ksTeamOnline).Decode1() != count)
        {
        }
    }

    /// <summary>
    /// ToList matters here too: it takes the n packets off the connection once, while a lazy
    /// sequence would wait for new ones each time it is walked.
    /// </summary>
    private static List<ReceivePacket> ExpectMany(TeamClient c, S type, int n) => Enumerable.Range(0, n).Select(_ => c.Expect(type)).ToList();

    /// <summary>
    /// Follows a team of two through founding, joining, chatting and coming back. Joins and changes
    /// by one member are checked through what the other one's session receives.
    /// </summary>
    [Fact]
    public void ATeamIsFoundedAndJoinedAndItsSessionSharesChatNicknamesAndLevelsInOneOrder()
    {
        Member ann = Player("Ann", 40);
        Member bob = Player("Bob", 25);
        TeamClient annLobby = Client(ann);
        uint teamId = Found(annLobby, "Night Owls");
        Assert.Equal(teamId, Server.Store.FindMember(ann.Nid)!.TeamId);

        TeamClient a = Session(ann, teamId, out Team team, out var chat);
        Assert.Equal(("Night Owls", (ushort)3, (byte)5, "Hello", (byte)0, 0u), (team.Name, team.Icon, team.Country, team.Description, team.Type, team.RequiredLevel));
        Assert.Single(team.Members);
        // The founder gets grade 2, which marks the leader; a joiner starts at 0 and a co-leader
        // has 1. A heart count of 5 is the state before any heart request.
        Assert.Equal((ann.Nid, 40u, "Ann", (byte)2, (byte)5), (team.Members[0].Nid, team.Members[0].Level, team.Members[0].Nick, team.Members[0].Grade, team.Members[0].HeartCount));
        Assert.Empty(chat);
        AssertOnline(a, 1);

        TeamClient bobLobby = Client(bob);
        ReceivePacket joined = bobLobby.Call(GameServerRequests.JoinTeam(teamId), S.ksResJoinTeam, out byte result);
        Assert.Equal(1, result);
        Assert.Equal(teamId, joined.Decode4());
        // Bob joined over his login connection, and Ann hears of it in her team session on another
        // port.
        MemberRecord added = ReadMember(a.Expect(S.ksAddTeamMember));
        Assert.Equal((bob.Nid, 25u, "Bob", (byte)0), (added.Nid, added.Level, added.Nick, added.Grade));

        TeamClient b = Session(bob, teamId, out team, out _);
        // Members are listed with the founder first, which is why Members[1] below can be taken as
        // Bob.
        Assert.Equal([ann.Nid, bob.Nid], team.Members.Select(m => m.Nid));
        AssertOnline(a, 2);
        AssertOnline(b, 2);

        // Lines from both sides, sent without waiting: each member sees every line, the writer's own included, in one order.
        for (int i = 0; i < 5; i++)
        {
            a.Send(GameServerRequests.AddTeamChatting("a" + i));
            b.Send(GameServerRequests.AddTeamChatting("b" + i + " [ff0000]x"));
        }
        List<string> seenByA = ExpectMany(a, S.ksAddTeamChatting, 10).Select(p => ReadChat(p).Message).ToList();
        List<string> seenByB = ExpectMany(b, S.ksAddTeamChatting, 10).Select(p => ReadChat(p).Message).ToList();
        Assert.Equal(seenByA, seenByB);
        // How the two writers' lines interleave is left to the server. What must hold is that one
        // writer's lines keep the order they were sent in.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "a" + i), seenByA.Where(m => m[0] == 'a'));

        // A line too long, or empty, is dropped; the session goes on.
        b.Send(GameServerRequests.AddTeamChatting(new string('x', 101)));
        b.Send(GameServerRequests.AddTeamChatting(""));
        b.Send(GameServerRequests.UpdateTeamMemberNickName("Bobby"));
        b.Send(GameServerRequests.UpdateTeamMemberLevelNum(26));
        // A level of 2001 is past the accepted range and is dropped without a push, while 26 just
        // before it goes through.
        b.Send(GameServerRequests.UpdateTeamMemberLevelNum(2001));
        ReceivePacket nick = a.Expect(S.ksTeamNickName);
        // C# evaluates the parts of a tuple from left to right, so the reads happen in the order
        // the packet needs.
        Assert.Equal((bob.Nid, "Bobby"), (nick.Decode4(), Narrow(nick)));
        ReceivePacket level = a.Expect(S.ksTeamLevelNum);
        Assert.Equal((bob.Nid, 26u), (level.Decode4(), level.Decode4()));
        Assert.Empty(a.Drain(S.ksTeamLevelNum));
        // The two bad lines were sent before the nickname and the level, whose pushes have arrived
        // by now, so a push for them would have come first.
        Assert.Empty(a.Drain(S.ksAddTeamChatting));

        // A later visit gets the chat so far with the new nickname in the record.
        b.Dispose();
        // Waits until the server has noticed that Bob's session closed, so the next visit starts
        // from a clean count.
        AssertOnline(a, 1);
        Session(bob, teamId, out team, out chat);
        // The history holds the ten good lines in the order both members saw them, and not the two
        // that were dropped.
        Assert.Equal(seenByA, chat.Select(l => l.Message));
        Assert.Equal(("Bobby", 26u), (team.Members[1].Nick, team.Members[1].Level));
        Assert.Equal(teamId, Client(bob).LoginTeamId);
    }

    /// <summary>
    /// Sets up one team for each reason to refuse a join, then walks through the codes: 11 for a
    /// player already in a team, 12 for a full team, 13 for a closed team or too few levels, 18 for
    /// a team that does not exist, 4 without a login.
    /// </summary>
    [Fact]
    public void AJoinNeedsAnOpenTeamWithRoomAndEnoughLevelsAndAnswersItsCodeOtherwise()
    {
        TeamClient leader = Client(Player("Lea", 300));
        uint open = Found(leader, "Open Doors");
        TeamClient closedLeader = Client(Player("Cleo", 300));
        uint closed = Found(closedLeader, "Closed Doors", type: 1);
        TeamClient highLeader = Client(Player("Hugo", 300));
        uint high = Found(highLeader, "High Bar", required: 100);
        TeamClient fullLeader = Client(Player("Fay", 300));
        uint full = Found(fullLeader, "Full House");
        // 49 joins and the founder make 50, the limit. They go straight to the store, which spares
        // 49 connections.
        for (int i = 0; i < 49; i++)
            Assert.True(Server.Store.JoinTeam(Player("m" + i, 30).Nid, full, 1).IsSuccess);
        TeamClient goneLeader = Client(Player("Gus", 300));
        uint gone = Found(goneLeader, "Gone Away");
        // The founder was the only member, so leaving deletes the team. Its id was real once,
        // unlike 999,999 below, and both must give 18.
        Assert.Equal(1, goneLeader.Result(GameServerRequests.LeaveTeam(), S.ksResLeaveTeam));

        // The levels sit on either side of the limits: 99 is refused and 100 taken by a team that
        // asks for 100, and 19 is refused where at least 20 is needed.
        var cases = new (string what, int level, uint team, byte code)[]
        {
            ("closed team", 300, closed, 13),
            ("below the team's minimum", 99, high, 13),
            ("fewer than 20 levels cleared", 19, open, 13),
            ("team of 50", 300, full, 12),
            ("deleted team", 300, gone, 18),
            ("no such team", 300, 999_999, 18),
            ("enough levels", 100, high, 1),
        };
        foreach ((string what, int level, uint team, byte code) in cases)
        {
            // A new player for each case, since one who had got into a team would be answered 11
            // whatever the next team is.
            TeamClient c = Client(Player("p" + level, level));
            // Assert.True is used because it takes a message, so a failure names its case.
            Assert.True(code == c.Result(GameServerRequests.JoinTeam(team), S.ksResJoinTeam), what);
        }
        Assert.Equal(11, leader.Result(GameServerRequests.JoinTeam(high), S.ksResJoinTeam));
        Assert.Equal(11, leader.Result(Create("Second Team"), S.ksResCreateTeam));
        Assert.Equal(13, Client(Player("Newbie", 19)).Result(Create("Too Early"), S.ksResCreateTeam));
        TeamClient anonymous = TeamClient.Anonymous(LoginPort);
        // This client was not made through Client, so it has to be put on the list by hand to be
        // closed.
        m_clients.Add(anonymous);
        Assert.Equal(4, anonymous.Result(GameServerRequests.JoinTeam(open), S.ksResJoinTeam));
        Assert.Equal(4, anonymous.Result(GameServerRequests.RankUser(), S.ksResRankUser));
        Member blocked = Player("Blocked", 300);
        // The block is set after the member exists and before it logs in. The connection itself
        // opens, and the login is what gets code 6.
        Server.Store.SetBlocked(blocked.Nid, true);
        using (TeamClient c = TeamClient.Connect(LoginPort, blocked))
            Assert.Equal(6, c.Login());

        // The redirect is only to the player's own team.
        Assert.Equal(11, leader.Result(GameServerRequests.SelectGSForTeam(closed), S.ksSelectGSForTeam));
        Assert.Equal(10, Client(Player("Loner", 30)).Result(GameServerRequests.JoinSession(), S.ksJoinSession));
        // Shows that the refusals above came from the rules and that none of the packets was
        // counted as malformed.
        Assert.Equal(0, m_fixture.Game.MalformedCount);
    }

    /// <summary>
    /// One leader, one co-leader and two plain members try what they may and may not do. The
    /// refused attempts come first and must leave the team as it was, so the later kick and edit
    /// start from four members.
    /// </summary>
    [Fact]
    public void KicksAndGradesFollowTheMembersRightsAndAKickedPlayerIsToldItsTeamIsGone()
    {
        Member lea = Player("Lea", 100), cole = Player("Cole", 50), mo = Player("Mo", 50), max = Player("Max", 50);
        TeamClient leaderLobby = Client(lea);
        uint teamId = Found(leaderLobby, "Rights");
        // The three join through the store before any session is open, so no join pushes are
        // waiting in the sessions below.
        foreach (Member m in new[] { cole, mo, max })
            Assert.True(Server.Store.JoinTeam(m.Nid, teamId, 2).IsSuccess);
        TeamClient l = Session(lea, teamId), c = Session(cole, teamId), m1 = Session(mo, teamId), m2 = Session(max, teamId);

        Assert.Equal(1, l.Result(GameServerRequests.UpdateTeamMemberGrade(cole.Nid, 1), S.ksResUpdateTeamMemberGrade));
        ReceivePacket grade = m1.Expect(S.ksUpdateTeamMemberGrade);
        Assert.Equal((cole.Nid, (byte)1), (grade.Decode4(), grade.Decode1()));

        // Code 15 means the rights do not allow it, whoever asks: even the leader may not kick
        // herself or a stranger. Grade 2 is refused with 6 instead, as a value that this request
        // cannot give.
        var refused = new (string what, TeamClient who, SendPacket request, S reply, byte code)[]
        {
            ("a member kicks", m1, GameServerRequests.KickTeamMember(max.Nid), S.ksResKickTeamMember, 15),
            ("a co-leader kicks the leader", c, GameServerRequests.KickTeamMember(lea.Nid), S.ksResKickTeamMember, 15),
            ("a kick of oneself", l, GameServerRequests.KickTeamMember(lea.Nid), S.ksResKickTeamMember, 15),
            ("a kick of a stranger", l, GameServerRequests.KickTeamMember(999_999), S.ksResKickTeamMember, 15),
            ("a co-leader promotes", c, GameServerRequests.UpdateTeamMemberGrade(mo.Nid, 1), S.ksResUpdateTeamMemberGrade, 15),
            ("the leader's grade", l, GameServerRequests.UpdateTeamMemberGrade(mo.Nid, 2), S.ksResUpdateTeamMemberGrade, 6),
            ("a member edits", m1, GameServerRequests.UpdateTeamInfo("Rights", 3, 5, "mine now", 0, 0), S.ksResUpdateTeamInfo, 15),
        };
        foreach ((string what, TeamClient who, SendPacket request, S reply, byte code) in refused)
            Assert.True(code == who.Result(request, reply), what);
        // Both sides are sorted, so only who is in the team is compared and not the order of the
        // rows.
        Assert.Equal(new[] { lea.Nid, cole.Nid, mo.Nid, max.Nid }.Order(), Server.Store.LoadTeam(teamId)!.Value.Members.Select(x => x.Nid).Order());

        // A co-leader may kick a member: the kicked game hears its team is gone, the others lose the row.
        l.Clear();
        // The leader's waiting packets were cleared just before, so what she receives from here on
        // comes from this kick and not from the steps above.
        ReceivePacket kicked = c.Call(GameServerRequests.KickTeamMember(max.Nid), S.ksResKickTeamMember, out byte result);
        Assert.Equal(1, result);
        Assert.Equal(max.Nid, kicked.Decode4());
        m2.Expect(S.ksResetTeam);
        Assert.Equal(max.Nid, l.Expect(S.ksDeleteTeamMember).Decode4());
        AssertOnline(l, 3);
        // The kicker learns the id from the reply and gets no push of the removed row on top of
        // it.
        Assert.Empty(c.Drain(S.ksDeleteTeamMember));
        Assert.Equal(0u, Server.Store.FindMember(max.Nid)!.TeamId);

        // An edit by a co-leader reaches every member; the name stays the founding one.
        Assert.Equal(1, c.Result(GameServerRequests.UpdateTeamInfo("Renamed", 7, 9, "new words", 1, 50), S.ksResUpdateTeamInfo));
        ReceivePacket info = m1.Expect(S.ksUpdateTeamInfo);
        // The request asked for the name Renamed, but the push still says Rights, while the
        // emblem, country, text, type and minimum level are the new ones.
        Assert.Equal(("Rights", (ushort)7, (byte)9, "new words", (byte)1, 50u), (Narrow(info), info.Decode2(), info.Decode1(), Wide(info), info.Decode1(), info.Decode4()));
    }

    /// <summary>
    /// Follows one heart request from asking to full: five different helpers may give one heart
    /// each, and the asker may ask again only after four hours.
    /// </summary>
    [Fact]
    public void HeartRequestsOpenEveryFourHoursFillWithFiveHelpersAndLeaveAGiftHeartPerHelp()
    {
        Member asker = Player("Asker", 60);
        TeamClient lobby = Client(asker);
        uint teamId = Found(lobby, "Hearts");
        // Six helpers for five places, so the last one finds the request already full and also
        // serves as a member who only looks on.
        Member[] helpers = Enumerable.Range(0, 6).Select(i => Player("H" + i, 30)).ToArray();
        foreach (Member h in helpers)
            Assert.True(Server.Store.JoinTeam(h.Nid, teamId, 3).IsSuccess);
        TeamClient a = Session(asker, teamId);
        TeamClient[] hs = helpers.Select(h => Session(h, teamId)).ToArray();

        // Nobody has asked yet, so there is nothing to help with, and the answer is 15.
        Assert.Equal(15, hs[0].Result(GameServerRequests.HelpTeamHeart(asker.Nid), S.ksResHelpTeamHeart));
        // The clock is read on both sides of the request, because the server takes its own time
        // somewhere in between. The next request must open 14400 seconds, four hours, after that
        // moment.
        uint before = (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.Equal(1, a.Result(GameServerRequests.AskTeamHeart(), S.ksResAskTeamHeart));
        uint after = (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        MemberRecord asked = ReadHeart(hs[5].Expect(S.ksUpdateTeamMemberHeart));
        // Asking sets the count from 5 to 0, and each help then adds one.
        Assert.Equal((asker.Nid, (byte)0), (asked.Nid, asked.HeartCount));
        Assert.InRange(asked.HeartNextTime, before + 14400, after + 14400);
        Assert.Equal(14, a.Result(GameServerRequests.AskTeamHeart(), S.ksResAskTeamHeart));
        // The asker cannot help herself; this gives the same code as a second help from one helper
        // or a help after the fifth.
        Assert.Equal(15, a.Result(GameServerRequests.HelpTeamHeart(asker.Nid), S.ksResHelpTeamHeart));

        for (int i = 0; i < 5; i++)
            Assert.Equal(1, hs[i].Result(GameServerRequests.HelpTeamHeart(asker.Nid), S.ksResHelpTeamHeart));
        Assert.Equal(15, hs[0].Result(GameServerRequests.HelpTeamHeart(asker.Nid), S.ksResHelpTeamHeart));
        Assert.Equal(15, hs[5].Result(GameServerRequests.HelpTeamHeart(asker.Nid), S.ksResHelpTeamHeart));

        // Every member saw each heart in turn, then each helper's own count.
        List<MemberRecord> updates = ExpectMany(a, S.ksUpdateTeamMemberHeart, 11).Select(ReadHeart).ToList();
        Assert.Empty(a.Drain(S.ksUpdateTeamMemberHeart));
        List<MemberRecord> ofAsker = updates.Where(u => u.Nid == asker.Nid).ToList();
        Assert.Equal([0, 1, 2, 3, 4, 5], ofAsker.Select(u => (int)u.HeartCount));
        // The record names the helpers in the order they gave.
        Assert.Equal(helpers.Take(5).Select(h => h.Nid), ofAsker[^1].HeartNid);
        Assert.All(updates.Where(u => u.Nid != asker.Nid), u => Assert.Equal(1u, u.HelpCount));
        Assert.Equal(5, Server.Store.TeamHearts.WaitingCount(asker.Nid));

        // The weekly reset of the help counts is pushed to every session.
        Assert.True(Server.Teams.ResetTeamHelpCount());
        hs[1].Expect(S.ksResetTeamHelpCount);
        Assert.All(Server.Store.LoadTeam(teamId)!.Value.Members, m => Assert.Equal(0u, m.HelpCount));
    }

    /// <summary>
    /// The leader leaves first, then the heir, then the last member, with a check at each step of
    /// who leads or whether the team still exists.
    /// </summary>
    [Fact]
    public void ALeavingLeaderHandsTheLeadOnAndTheLastOneOutDeletesTheTeam()
    {
        Member lea = Player("Lea", 100), cole = Player("Cole", 50), mo = Player("Mo", 50);
        uint teamId = Found(Client(lea), "Passing On");
        Assert.True(Server.Store.JoinTeam(mo.Nid, teamId, 2).IsSuccess);
        // Mo joins before Cole, but Cole is made co-leader. The lead goes to Cole below, so the
        // grade counts for more than having joined first.
        Assert.True(Server.Store.JoinTeam(cole.Nid, teamId, 3).IsSuccess);
        Assert.True(Server.Store.SetTeamMemberGrade(lea.Nid, cole.Nid, 1).IsSuccess);
        TeamClient l = Session(lea, teamId), m = Session(mo, teamId);

        Assert.Equal(1, l.Result(GameServerRequests.LeaveTeam(), S.ksResLeaveTeam));
        Assert.Equal(lea.Nid, m.Expect(S.ksDeleteTeamMember).Decode4());
        ReceivePacket heir = m.Expect(S.ksUpdateTeamMemberGrade);
        Assert.Equal((cole.Nid, (byte)2), (heir.Decode4(), heir.Decode1()));
        // The connection stays usable after leaving. A second leave gets 11, since there is no
        // team left to leave.
        Assert.Equal(11, l.Result(GameServerRequests.LeaveTeam(), S.ksResLeaveTeam));

        Assert.True(Server.Store.LeaveTeam(cole.Nid).IsSuccess);
        // Cole has just left through the store, so Mo is the last one, and with him the team goes.
        Assert.Equal(1, m.Result(GameServerRequests.LeaveTeam(), S.ksResLeaveTeam));
        Assert.Equal(18, l.Result(GameServerRequests.TeamInfo(teamId), S.ksResTeamInfo));
        Assert.Empty(Search(l, "Passing"));
    }

    /// <summary>
    /// The count of teams is a single byte. The two bytes between the name and the member count are
    /// read only to get past them, and ToList makes the reads happen in order.
    /// </summary>
    private static List<(uint Id, string Name, byte Members)> Search(TeamClient c, string word)
    {
        ReceivePacket r = c.Call(GameServerRequests.SearchTeam(word), S.ksResSearchTeam, out byte result);
        Assert.Equal(1, result);
        int n = r.Decode1();
        return Enumerable.Range(0, n).Select(_ =>
        {
            uint id = r.Decode4();
            string name = Narrow(r);
            r.Decode2();
            return (id, name, r.Decode1());
        }).ToList();
    }

    /// <summary>
    /// Names with % and _ in mind check that the search word is matched as plain text, and a block
    /// of 52 further teams checks the limit of 50 on both lists.
    /// </summary>
    [Fact]
    public void SearchFindsNameSubstringsAsTextAndRecommendationsOnlyTeamsThePlayerMayJoin()
    {
        TeamClient owner = Client(Player("Own", 300));
        uint own = Found(owner, "Zq Own");
        uint percent = Found(Client(Player("Pct", 300)), "Zq 100%");
        // Two members: listed before the single-member teams made after it.
        Assert.True(Server.Store.JoinTeam(Player("Pct2", 30).Nid, percent, 1).IsSuccess);
        Found(Client(Player("Cls", 300)), "Zq Closed", type: 1);
        Found(Client(Player("Hi", 300)), "Zq High", required: 350);
        for (int i = 0; i < 52; i++)
            Assert.True(Server.Store.CreateTeam(Player("s" + i, 30).Nid, new TeamFields("Many " + i, 1, 1, "", 0, 0), 1).IsSuccess);

        // Taken as a wildcard, % would find every name with a 0 in it; only the name that really
        // holds 0% may come back.
        Assert.Equal(["Zq 100%"], Search(owner, "0%").Select(t => t.Name));
        // As a wildcard, _ would match the space in Zq Own. Taken as text it finds nothing.
        Assert.Empty(Search(owner, "q_"));
        // Case does not matter, and closed teams or ones with a high minimum are found too: the
        // four names beginning with Zq.
        Assert.Equal(4, Search(owner, "zQ").Count);
        Assert.Equal(50, Search(owner, "Many").Count);
        // A word of one letter is refused with 6, not answered with an empty list.
        Assert.Equal(6, owner.Result(GameServerRequests.SearchTeam("Z"), S.ksResSearchTeam));

        ReceivePacket r = owner.Call(GameServerRequests.TeamRecommendList(), S.ksResTeamRecommendList, out byte result);
        Assert.Equal(1, result);
        // This count takes two bytes, unlike the one-byte count in the search reply.
        int n = r.Decode2();
        var ids = Enumerable.Range(0, n).Select(_ =>
        {
            uint id = r.Decode4();
            Narrow(r);
            r.Decode2();
            r.Decode1();
            return id;
        }).ToList();
        Assert.Equal(50, ids.Count);
        Assert.DoesNotContain(own, ids);
        Assert.Contains(percent, ids);
        // Zq High asks for 350 levels and the player has 300, and Zq Closed takes nobody directly.
        // The search still lists them, which is how their ids are found here.
        Assert.DoesNotContain(Search(owner, "Zq").Where(t => t.Name is "Zq Closed" or "Zq High").Select(t => t.Id), ids.Contains);
    }

    /// <summary>
    /// Checks the lists for the world, a country, friends and teams. The store is shared, so the
    /// levels are high enough to hold the first places, and only the top rows of the open lists are
    /// compared.
    /// </summary>
    [Fact]
    public void RankListsOrderThePlayersByLevelAndTheTeamsByTheirMembersLevelsDatedToday()
    {
        // The other tests' players stay below these levels.
        Member top = Player("Top", 1900, country: 7), mid = Player("Mid", 1500, country: 7), low = Player("Low", 300, country: 8);
        TeamClient t = Client(top);
        uint teamA = Found(t, "Rank A");
        uint teamB = Found(Client(mid), "Rank B");
        // Brings team B to 1500 + 300 = 1800, still below the 1900 of team A with its one member.
        // Teams are ranked by the sum of their members' levels.
        Assert.True(Server.Store.JoinTeam(low.Nid, teamB, 5).IsSuccess);

        int today = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        // Reads one ranking reply: the result, the date, the number of rows, then the rows. The
        // text and the two bytes at the end of a row are skipped, as nothing here checks them.
        List<(byte Rank, uint Nid, string Nick, uint Level, uint Team)> Users(SendPacket request, S reply)
        {
            ReceivePacket r = t.Call(request, reply, out byte result);
            Assert.Equal(1, result);
            Assert.Equal((uint)today, r.Decode4());
            int n = (int)r.Decode4();
            var rows = Enumerable.Range(0, n).Select(_ =>
            {
                byte rank = r.Decode1();
                uint nid = r.Decode4();
                string nick = Narrow(r);
                uint level = r.Decode4();
                uint team = r.Decode4();
                Narrow(r);
                r.Decode2();
                return (rank, nid, nick, level, team);
            }).ToList();
            // Nothing may be left over. A row layout that does not match the server's would show
            // here even if the first values looked right.
            Assert.Equal(0, r.remaining);
            return rows;
        }

        List<(byte Rank, uint Nid, string Nick, uint Level, uint Team)> world = Users(GameServerRequests.RankUser(), S.ksResRankUser);
        Assert.Equal([(1, top.Nid, "Top", 1900u, teamA), (2, mid.Nid, "Mid", 1500u, teamB)], world.Take(2));
        Assert.Equal([top.Nid, mid.Nid], Users(GameServerRequests.RankUserCountry(7), S.ksResRankUserCountry).Select(u => u.Nid));
        // The player herself is part of the list, and the unknown id 999,999 is passed over
        // without an error.
        Assert.Equal([top.Nid, low.Nid], Users(GameServerRequests.RankFriend(top.Nid, [low.Nid, 999_999]), S.ksResRankFriend).Select(u => u.Nid));
        // The connection belongs to Top, so asking in Mid's name is refused with 6.
        Assert.Equal(6, t.Result(GameServerRequests.RankFriend(mid.Nid, []), S.ksResRankFriend));
        Assert.Equal(6, t.Result(GameServerRequests.RankUserCountry(51), S.ksResRankUserCountry));

        ReceivePacket teams = t.Call(GameServerRequests.RankTeam(), S.ksResRankTeam, out byte ok);
        Assert.Equal(1, ok);
        Assert.Equal((uint)today, teams.Decode4());
        Assert.True(teams.Decode4() >= 2);
        Assert.Equal(((byte)1, teamA, 1900u, "Rank A"), (teams.Decode1(), teams.Decode4(), teams.Decode4(), Narrow(teams)));
        teams.Decode2();
        Assert.Equal(((byte)2, teamB, 1800u, "Rank B"), (teams.Decode1(), teams.Decode4(), teams.Decode4(), Narrow(teams)));
        // A country without teams is a good request with no rows. Team countries are their own:
        // Rank A was founded with country 5 although its leader has 7.
        ReceivePacket country = t.Call(GameServerRequests.RankTeamCountry(6), S.ksResRankTeamCountry, out ok);
        Assert.Equal(1, ok);
        country.Decode4();
        Assert.Equal(0u, country.Decode4());
    }

    /// <summary>
    /// Each row breaks a single rule, mostly by one step past the limit, and the first column is
    /// the text shown when it fails. The accepted request at the end of the test uses emblem 23 and
    /// country 50, the neighbours of the refused 24 and 51.
    /// </summary>
    public static TheoryData<string, string, ushort, byte, string, byte, uint> BadTeams => new()
    {
        { "one-letter name", "Z", 3, 5, "", 0, 0 },
        { "17-letter name", new string('n', 17), 3, 5, "", 0, 0 },
        { "control character in the name", "Bad\u0001Name", 3, 5, "", 0, 0 },
        { "emblem 24", "Good Name", 24, 5, "", 0, 0 },
        { "country 51", "Good Name", 3, 51, "", 0, 0 },
        { "description of 101", "Good Name", 3, 5, new string('d', 101), 0, 0 },
        { "control character in the description", "Good Name", 3, 5, "a\u0007b", 0, 0 },
        { "type 2", "Good Name", 3, 5, "", 2, 0 },
        { "minimum level off the steps", "Good Name", 3, 5, "", 0, 30 },
        { "minimum level above the last level", "Good Name", 3, 5, "", 0, 2050 },
    };

    [Theory]
    [MemberData(nameof(BadTeams))]
    public void ATeamWithAFieldOutsideItsRulesIsRefusedAndNothingIsStored(string what, string name, ushort icon, byte country, string description, byte type, uint required)
    {
        // 300 cleared levels are enough to found a team, so code 6 can only come from the field
        // under test.
        TeamClient c = Client(Player("Checker", 300));
        Assert.True(6 == c.Result(GameServerRequests.CreateTeam(name, icon, country, description, type, required), S.ksResCreateTeam), what);
        Assert.Null(Server.Store.TeamMemberOf(c.Nid));
        Assert.Equal(0u, Server.Store.FindMember(c.Nid)!.TeamId);
        // The same connection then founds a team, so the refusal left neither the player nor the
        // session stuck. A line break is allowed in the description, unlike the control character
        // above, and the random part keeps the name new at 13 characters.
        Assert.Equal(1, c.Result(GameServerRequests.CreateTeam("Good " + Guid.NewGuid().ToString("N")[..8], 23, 50, "fine\nwords", 1, 300), S.ksResCreateTeam));
    }
}
