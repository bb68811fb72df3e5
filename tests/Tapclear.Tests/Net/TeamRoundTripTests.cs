using Tapclear.App;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Core;
using S = Tapclear.Net.enGeneralServerPacket;

namespace Tapclear.Tests.Net;

/// <summary>
/// The shipped lobby's game-server link against the local server's teams: the player founds a team, the team
/// visit redirects to the team's server and joins its session (record and chat pushed), a second player over a
/// bare socket joins and chats and is kicked by the player, and the rank lists name the stored players.
/// </summary>
public sealed class TeamRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public TeamRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose() => Application.PersistentDataPath = null;

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    /// <summary>Steps frames with the clock held while the network answers (a limit of real time at most).</summary>
    private static bool Run(LobbyRig rig, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > LoopbackPeer.RealLimitSeconds)
                return false;
            rig.Host.StepFrame(0f);
            Thread.Sleep(1);
        }
        return true;
    }

    private static RetCode Request(LobbyRig rig, SendPacket packet)
    {
        var results = new List<RetCode>();
        GameServerManager.Inst!.OnSendPacketAndRecv(packet, r => results.Add(r));
        Assert.True(Run(rig, () => results.Count == 1), "no answer to " + packet.packetType);
        return results[0];
    }

    /// <summary>Saved progress the server's team rules read: cleared level and nickname.</summary>
    private void SaveLevel(uint nid, int level, string nick)
    {
        Member m = Server.Store.FindMember(nid)!;
        Server.Store.Save(nid, m.Ts, new SaveRequest { levelInfo = new LevelInfoBlock { clearLevelNum = level, nickName = nick, countryCodeNum = 5 } }, out bool mismatch);
        Assert.False(mismatch);
    }

    [Fact]
    public void ThePlayerFoundsATeamVisitsItsServerAndKicksAMateWhoJoinedAndChattedOverABareSocket()
    {
        using var rig = GameRig.OnlineLobby(Root, m_dataDir);
        GameServerManager manager = GameServerManager.Inst!;
        Assert.True(Run(rig, () => manager.channelType == GameServerManager.ChannelType.Chatting));
        UserTeam team = rig.User.team;
        uint me = rig.User.memberNo;

        // Too few levels saved: refused, no team id.
        Assert.Equal(RetCode.kErrTeamNoSuitable, Request(rig, GameServerRequests.CreateTeam("Round Trip", 2, 5, "", 0, 0)));
        Assert.Equal(0u, rig.User.teamId);
        SaveLevel(me, 30, "Host");
        Assert.Equal(RetCode.kSuccess, Request(rig, GameServerRequests.CreateTeam("Round Trip", 2, 5, "from the game", 0, 0)));
        uint teamId = rig.User.teamId;
        Assert.NotEqual(0u, teamId);

        var visits = new List<RetCode>();
        manager.OnLoginAndJoinTeamSession(r => visits.Add(r));
        Assert.True(Run(rig, () => visits.Count == 1 && team.isInitForTeamPage), "team visit: " + string.Join(",", visits));
        Assert.Equal(RetCode.kSuccess, visits[0]);
        Assert.Equal(GameServerManager.ChannelType.Team, manager.channelType);
        GameServerListener teamServer = Server.Channels.Channels[(int)(teamId % (uint)Server.Channels.Channels.Count)];
        Assert.True(manager.IsCurrServer("", "127.0.0.1", teamServer.Port));
        Assert.Equal(("Round Trip", "from the game"), (team.info.name, team.info.description));
        Assert.Equal(CommonValue.TeamMemberGrade.Leader, Assert.Single(team.memberList).grade);
        Assert.Equal(1, Server.Teams.OnlineCount(teamId));
        Assert.True(Run(rig, () => team.teamOnlineCount == 1));

        // A mate joins over a bare socket and writes a line; the game's model hears of both.
        Member mate = Server.Store.Login("round-trip-mate-" + Guid.NewGuid().ToString("N"), "", "", 0, out _, out _);
        SaveLevel(mate.Nid, 25, "Mate");
        using TeamClient other = TeamClient.LogIn(teamServer.Port, mate);
        Assert.Equal(1, other.Result(GameServerRequests.JoinTeam(teamId), S.ksResJoinTeam));
        Assert.True(Run(rig, () => team.GetTeamMember(mate.Nid) != null));
        Assert.Equal(("Mate", 25u), (team.GetTeamMember(mate.Nid)!.nickName, team.GetTeamMember(mate.Nid)!.levelNum));
        Assert.Equal(1, other.Result(GameServerRequests.JoinSession(), S.ksJoinSession));
        other.Send(GameServerRequests.AddTeamChatting("hello team"));
        Assert.True(Run(rig, () => team.chatting.Count == 1 && team.teamOnlineCount == 2));
        Assert.Equal(("Mate", "hello team"), (team.chatting[0].nickName, team.chatting[0].message));

        Assert.Equal(RetCode.kSuccess, Request(rig, GameServerRequests.KickTeamMember(mate.Nid)));
        Assert.Null(team.GetTeamMember(mate.Nid));
        Assert.True(Run(rig, () => team.teamOnlineCount == 1));
        other.Expect(S.ksResetTeam);
        Assert.Equal(0u, Server.Store.FindMember(mate.Nid)!.TeamId);

        // The rank lists come back and land in the rank lists' data.
        Assert.Equal(RetCode.kSuccess, Request(rig, GameServerRequests.RankUser()));
        Assert.Equal(RetCode.kSuccess, Request(rig, GameServerRequests.RankTeam()));
        Assert.Equal(RetCode.kSuccess, Request(rig, GameServerRequests.RankFriend(me, [mate.Nid])));
        UserRank rank = rig.User.rank;
        foreach (CommonValue.RankType type in new[] { CommonValue.RankType.UserGlobal, CommonValue.RankType.TeamGlobal, CommonValue.RankType.Friend })
            Assert.NotEqual(0, rank.GetRankDate(type));
        Assert.Equal(0, rank.GetRankDate(CommonValue.RankType.UserCountry));
        Assert.Contains(rank.GetData(CommonValue.RankType.Friend)!, r => r is RankUserData u && u.nid == mate.Nid);
        Assert.Contains(rank.GetData(CommonValue.RankType.TeamGlobal)!, r => r is RankTeamData t && t.teamId == teamId);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("GameServer", StringComparison.Ordinal));
    }
}
