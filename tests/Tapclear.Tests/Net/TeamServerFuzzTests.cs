/*
 * Puts eight logged-in players into one team, fires 3000 random team calls at the local server and
 * then inspects its database. The test opens the sockets kept in m_clients, and Dispose closes
 * them. Text and TeamFields draw field values from the same seeded Random that picks caller and
 * call, so adding or moving one draw changes the calls after it. Answers are checked as they
 * arrive, while AssertTeamRules looks at the stored rows only after the loop.
 */
using Microsoft.Data.Sqlite;
using Tapclear.LocalServer;
using Tapclear.Net;
using S = Tapclear.Net.enGeneralServerPacket;

namespace Tapclear.Tests.Net;

/// <summary>
/// Seeded team calls with random field values from logged-in players of one team: every call is answered with a
/// known result, no connection is closed, and the stored teams keep their rules (one leader per team, at most 50
/// members, the member table's team id matching the membership, a heart request's helpers matching its count,
/// fields and chat lines within their limits).
/// </summary>
public sealed class TeamServerFuzzTests : IClassFixture<GameServerFixture>, IDisposable
{
    /// <summary>
    /// Result bytes an answered call may carry: 1 is success and is tallied per reply kind, while a
    /// byte missing here fails the test.
    /// </summary>
    private static readonly byte[] s_results = [1, 4, 5, 6, 10, 11, 12, 13, 14, 15, 18];

    // The calls by weight: joins, kicks, grades and helps often, founding and leaving seldom, so teams stay full.
    private static readonly int[] s_ops = [0, 1, 2, 2, 2, 2, 3, 4, 4, 4, 5, 5, 5, 6, 6, 7, 7, 7, 7, 8, 9, 10, 11, 12, 12, 13, 14];

    private readonly GameServerFixture m_fixture;
    private readonly List<TeamClient> m_clients = new();

    /// <summary>
    /// xUnit builds a new instance for each test but shares the fixture across the class, so routes
    /// and static rig state are reset before use.
    /// </summary>
    public TeamServerFuzzTests(GameServerFixture fixture)
    {
        GameRig.Reset();
        GameServerSettings.Current = GameServerLinkSupport.RepoSettings();
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose()
    {
        foreach (TeamClient c in m_clients)
            c.Dispose();
        GameRig.Reset();
    }

    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// Draws 0 to max characters. One in ten is a control character; with wide set, another one in
    /// ten lies in 0x100 to 0xD7FF, below the surrogates, so no unpaired surrogate appears. Without
    /// wide, that draw falls to the last arm.
    /// </summary>
    private static string Text(Random rng, int max, bool wide)
    {
        int n = rng.Next(0, max + 1);
        return new string(Enumerable.Range(0, n).Select(_ => rng.Next(10) switch
        {
            0 => (char)rng.Next(0, 0x20),
            1 when wide => (char)rng.Next(0x100, 0xD800),
            _ => (char)rng.Next(0x20, 0x100),
        }).ToArray());
    }

    /// <summary>A team's six fields, each one outside its rule now and then.</summary>
    private static SendPacket TeamFields(Random rng, bool create)
    {
        // Drawn separately for each field, so (7/8)^6, about 45% of the calls, take all six fields
        // from the regular ranges.
        bool Bad() => rng.Next(8) == 0;
        string name = Bad() ? Text(rng, 18, false) : "T" + rng.Next(1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var icon = (ushort)(Bad() ? rng.Next(24, 300) : rng.Next(0, 24));
        var country = (byte)(Bad() ? rng.Next(51, 256) : rng.Next(0, 51));
        string description = Bad() ? Text(rng, 110, true) : "d" + rng.Next(100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var type = (byte)(Bad() ? rng.Next(2, 256) : rng.Next(0, 2));
        var required = (uint)(Bad() ? rng.Next(0, 2100) : rng.Next(0, 7) * 50);
        return create ? GameServerRequests.CreateTeam(name, icon, country, description, type, required)
            : GameServerRequests.UpdateTeamInfo(name, icon, country, description, type, required);
    }

    [Fact]
    public void RandomTeamCallsAreAnsweredWithKnownResultsAndTheStoredTeamsKeepTheirRules()
    {
        var rng = new Random(4301);
        var members = new List<Member>();
        for (int i = 0; i < 8; i++)
        {
            Member m = Server.Store.Login("team-fuzz-" + i, "", "", 0, out _, out _);
            // Saved before the first team call, because the server's team rules read the stored
            // level. Levels run 20, 60 up to 300, the span of the regular required values in
            // TeamFields.
            Server.Store.Save(m.Nid, m.Ts, new SaveRequest { levelInfo = new LevelInfoBlock { clearLevelNum = 20 + 40 * i, nickName = "F" + i } }, out _);
            members.Add(m);
            m_clients.Add(TeamClient.LogIn(Server.GameServer.Port, m));
        }
        // One id in eight is an arbitrary number. The rest are the eight players, caller included,
        // so players also target themselves.
        uint Nid() => rng.Next(8) == 0 ? (uint)rng.Next() : members[rng.Next(members.Count)].Nid;
        // All start in one team, so kicks, grades and helps have team mates to act on.
        ReceivePacket founded = m_clients[0].Call(GameServerRequests.CreateTeam("Fuzzers", 1, 1, "", 0, 0), S.ksResCreateTeam, out byte ok);
        Assert.Equal(1, ok);
        uint first = founded.Decode4();
        foreach (TeamClient c in m_clients.Skip(1))
            Assert.Equal(1, c.Result(GameServerRequests.JoinTeam(first), S.ksResJoinTeam));
        // Ids are added when a team is founded but not removed, so later calls can name a team
        // that has since been deleted.
        var teams = new List<uint> { 0, 999_999, first };
        // With the three starting entries the first team is drawn with chance 1/2 + 1/6, two in
        // three, which sinks towards one half as more teams are founded.
        uint Team() => rng.Next(2) == 0 ? first : teams[rng.Next(teams.Count)];

        var successes = new Dictionary<S, int>();
        for (int op = 0; op < 3000; op++)
        {
            TeamClient c = m_clients[rng.Next(m_clients.Count)];
            // Stays null for chat, nickname and level updates, which are sent without waiting for
            // an answer and so skip the result check.
            SendPacket? request = null;
            S reply = S.kInvalid;
            switch (s_ops[rng.Next(s_ops.Length)])
            {
                case 0:
                    request = TeamFields(rng, create: true);
                    reply = S.ksResCreateTeam;
                    break;
                case 1:
                    request = TeamFields(rng, create: false);
                    reply = S.ksResUpdateTeamInfo;
                    break;
                case 2:
                    (request, reply) = (GameServerRequests.JoinTeam(Team()), S.ksResJoinTeam);
                    break;
                case 3:
                    (request, reply) = (GameServerRequests.LeaveTeam(), S.ksResLeaveTeam);
                    break;
                case 4:
                    (request, reply) = (GameServerRequests.KickTeamMember(Nid()), S.ksResKickTeamMember);
                    break;
                case 5:
                    (request, reply) = (GameServerRequests.UpdateTeamMemberGrade(Nid(), (byte)rng.Next(0, 4)), S.ksResUpdateTeamMemberGrade);
                    break;
                case 6:
                    (request, reply) = (GameServerRequests.AskTeamHeart(), S.ksResAskTeamHeart);
                    break;
                case 7:
                    (request, reply) = (GameServerRequests.HelpTeamHeart(Nid()), S.ksResHelpTeamHeart);
                    break;
                case 8:
                    (request, reply) = (GameServerRequests.JoinSession(), S.ksJoinSession);
                    break;
                case 9:
                    (request, reply) = (GameServerRequests.TeamInfo(Team()), S.ksResTeamInfo);
                    break;
                case 10:
                    (request, reply) = (GameServerRequests.SearchTeam(Text(rng, 18, false)), S.ksResSearchTeam);
                    break;
                case 11:
                    (request, reply) = (GameServerRequests.TeamRecommendList(), S.ksResTeamRecommendList);
                    break;
                case 12:
                    c.Send(GameServerRequests.AddTeamChatting(rng.Next(4) == 0 ? Text(rng, 110, true) : "line " + op.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case 13:
                    c.Send(GameServerRequests.UpdateTeamMemberNickName(Text(rng, 18, false)));
                    break;
                default:
                    c.Send(GameServerRequests.UpdateTeamMemberLevelNum((uint)rng.Next(0, 2100)));
                    break;
            }
            if (request == null)
                continue;
            ReceivePacket r = c.Call(request, reply, out byte result);
            Assert.True(s_results.Contains(result), request.packetType + " answered " + result);
            if (result == 1)
                successes[reply] = successes.GetValueOrDefault(reply) + 1;
            if (reply == S.ksResCreateTeam && result == 1)
                teams.Add(r.Decode4());
            c.ForgetPushes();
        }

        // One more answered call per player shows the connection is still open, even if that
        // player's last draw was a send without an answer.
        foreach (TeamClient c in m_clients)
            Assert.Equal(1, c.Result(GameServerRequests.TeamRecommendList(), S.ksResTeamRecommendList));
        Assert.Equal(0, m_fixture.Game.MalformedCount);
        // The calls that change a team got through often enough to mean something.
        foreach (S kind in new[] { S.ksResJoinTeam, S.ksResLeaveTeam, S.ksResAskTeamHeart, S.ksResHelpTeamHeart, S.ksResCreateTeam })
            Assert.True(successes.GetValueOrDefault(kind) >= 5, kind + " succeeded only " + successes.GetValueOrDefault(kind) + " times");
        AssertTeamRules();
    }

    /// <summary>
    /// Opens its own connection to the server's database file. Each query counts rows or groups
    /// that break a rule, so only 0 passes.
    /// </summary>
    private void AssertTeamRules()
    {
        using var c = new SqliteConnection("Data Source=" + Server.Options.DatabasePath);
        c.Open();
        long Scalar(string sql)
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // A comparison yields 1 or 0 in SQLite, so SUM(grade = 2) counts leaders, and a team with
        // none or two is reported. Teams without member rows form no group.
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM (SELECT team_id FROM gs_team_member GROUP BY team_id HAVING SUM(grade = 2) <> 1 OR COUNT(*) > 50)"));
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM gs_team_member m JOIN gs_team t ON t.team_id = m.team_id WHERE t.deleted <> 0"));
        // IFNULL turns a missing membership row into 0, so a player outside any team must have
        // team_id 0.
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM member b LEFT JOIN gs_team_member m ON m.nid = b.nid WHERE b.team_id <> IFNULL(m.team_id, 0)"));
        // Adds up the non-zero slots h0 to h4. With heart_count 3 exactly three must be filled;
        // with heart_count 5 either five or none pass, so a full request may have its slots
        // cleared.
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM gs_team_member WHERE grade NOT IN (0, 1, 2) OR heart_count > 5 OR "
            + "((h0 <> 0) + (h1 <> 0) + (h2 <> 0) + (h3 <> 0) + (h4 <> 0)) NOT IN (heart_count, CASE WHEN heart_count = 5 THEN 0 ELSE heart_count END)"));
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM gs_team WHERE length(name) < 2 OR length(name) > 16 OR length(description) > 100 OR icon > 23 OR team_type > 1"));
        // Around 220 chat sends are drawn (2 entries in 27, over 3000 rounds), enough for a busy
        // team to press against the limit of 50 stored lines.
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM (SELECT team_id FROM gs_team_chat GROUP BY team_id HAVING COUNT(*) > 50)"));
        Assert.Equal(0, Scalar("SELECT COUNT(*) FROM gs_team_chat WHERE length(message) < 1 OR length(message) > 100"));
    }
}
