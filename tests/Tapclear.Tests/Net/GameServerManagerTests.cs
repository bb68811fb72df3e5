/*
 * Drives the client's connection manager through connecting, login, requests, redirects and
 * restarts against a server whose answers the tests send by hand. The constructor registers that
 * server as the LS entry. A test then typically queues a request, lets Login accept, greet and
 * answer the login, and reads the packets that follow in the order the client sends them. Run
 * steps frames of zero length, so sockets make progress while the manager's timers stand still;
 * tests of a time limit step the host themselves. Callbacks passed as Result collect in m_results,
 * whose count shows when a request has ended.
 */
using Tapclear.App;
using Tapclear.Frame;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>
/// The game-server manager of the first scene against a server played by hand. Frames run with the clock held
/// still while the two sides talk, so every time-out happens only where a test moves the clock.
/// </summary>
public sealed class GameServerManagerTests : IDisposable
{
    private readonly FrameRig m_rig = GameRig.Frame();
    private readonly ScriptedGameServer m_server = new();
    private readonly List<RetCode> m_results = new();

    /// <summary>
    /// The frame needs a moment to run before M is used, because M assumes the manager instance
    /// already exists.
    /// </summary>
    public GameServerManagerTests()
    {
        UseLoopbackSettings(m_rig.Host);
        m_rig.Host.StepSeconds(1f);
        M.SetServerType(GameServerManager.SocketServerType.LS, m_server.Info);
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_rig.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so after a restart it gives the new manager. Tests that expect a
    /// restart keep the old instance in a local first.
    /// </summary>
    private static GameServerManager M => GameServerManager.Inst!;

    private GameServerManager.Callback Result => ret => m_results.Add(ret);

    /// <summary>Steps frames without moving the clock until the condition holds (a limit of real time at most).</summary>
    private void Run(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is real time because the game clock does not move here. The message
            // carries the last twelve log lines, without the StarRanking ones, to show where the
            // exchange stopped.
            Assert.True(watch.Elapsed.TotalSeconds < LoopbackPeer.RealLimitSeconds, "condition never held: " + string.Join(" | ", m_rig.Log.Lines.Select(l => l.Text).Where(t => !t.Contains("StarRanking", StringComparison.Ordinal)).TakeLast(12)));
            m_rig.Host.StepFrame(0f);
            // Gives the loopback sockets real time to deliver between frames.
            Thread.Sleep(1);
        }
    }

    private void RunUntilRequest(ScriptedGameServer server) => Run(() => server.HasData);

    /// <summary>Connect, greeting and login on the scripted server.</summary>
    private void Login(ScriptedGameServer server, uint teamId = 0)
    {
        // The order is the protocol's: the client sends its login only once it has been greeted,
        // so waiting for a request before AcceptAndGreet would run into the limit.
        Run(() => TCPSessionManager.IsConnected);
        server.AcceptAndGreet();
        RunUntilRequest(server);
        server.AnswerLogin(teamId: teamId);
    }

    /// <summary>
    /// Builds a channel list reply: the result byte, a two-byte count, then one entry per state.
    /// Entry i gets port 6000 + i, so three states give ports 6000 to 6002.
    /// </summary>
    private static byte[] ChannelList(params int[] states) => Bytes.Of(b =>
    {
        b.U1(1);
        b.U2(states.Length);
        for (int i = 0; i < states.Length; i++)
        {
            b.Str("");
            b.Str("127.0.0.1");
            b.U2(6000 + i);
            b.U2(300);
            b.U2(10 + i);
            b.U1(states[i]);
        }
    });

    [Fact]
    public void ARequestWhileNotConnectedConnectsGreetsLogsInAndGetsItsReply()
    {
        // Nothing is connected yet. The request itself starts the connection and waits behind the
        // login, which is why Login comes after it.
        M.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), Result);
        Login(m_server);
        RunUntilRequest(m_server);
        Assert.Equal(enGeneralClientPacket.kcReqChattingChannelList, m_server.ReadType());
        Assert.True(M.isLogin);
        m_server.Send(enGeneralServerPacket.ksResChattingChannelList, ChannelList(1, 0, 1));
        Run(() => m_results.Count == 1);

        Assert.Equal(RetCode.kSuccess, m_results[0]);
        // Of the states 1, 0, 1 the middle entry is dropped. The kept ones still carry their
        // position in the reply, 0 and 2, and a channel number one higher, 1 and 3.
        Assert.Equal([0, 2], M.chattingSvrList.Select(c => c.idx));
        Assert.Equal([1, 3], M.chattingSvrList.Select(c => c.channelNum));
        Assert.Equal(GameServerManager.SocketServerType.LS, M.serverType);
    }

    [Fact]
    public void AFailedLoginKeepsTheConnectionAndTheNextRequestLogsInAgainOnIt()
    {
        var logins = new List<LoginRetCode>();
        M.OnConnectAndLogin(r => logins.Add(r));
        Run(() => TCPSessionManager.IsConnected);
        m_server.AcceptAndGreet();
        RunUntilRequest(m_server);
        m_server.AnswerLogin(result: (byte)LoginRetCode.kLoginError);
        Run(() => logins.Count == 1);
        Assert.Equal(LoginRetCode.kLoginError, logins[0]);
        // A refused login leaves the socket open, so the manager is connected but not logged in.
        Assert.True(M.isConnected);
        Assert.False(M.isLogin);

        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), Result);
        RunUntilRequest(m_server);
        // Only a login is answered here, with no accept or greeting: the second attempt runs on
        // the socket that is already greeted.
        m_server.AnswerLogin();
        RunUntilRequest(m_server);
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, m_server.ReadType());
        m_server.Send(enGeneralServerPacket.ksResRankUser, Bytes.Of(b => { b.U1(1); b.U4(20261228); b.U4(0); }));
        Run(() => m_results.Count == 1);
        Assert.Equal(RetCode.kSuccess, m_results[0]);
    }

    [Fact]
    public void APlayerWithoutATeamGetsTheTeamChannelWithoutARedirect()
    {
        M.OnLoginAndJoinTeamSession(Result);
        Login(m_server, teamId: 0);
        Run(() => m_results.Count == 1);
        Assert.Equal(RetCode.kSuccess, m_results[0]);
        Assert.Equal(GameServerManager.ChannelType.Team, M.channelType);
        // With team id 0 the login alone settles the channel, so no further request may have
        // reached the server.
        Assert.False(m_server.HasData);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTeamServerIsJoinedOnTheSameConnectionOrAfterAReconnect(bool same)
    {
        using var other = new ScriptedGameServer();
        // When the redirect names the server the client is already on, the join must follow on the
        // same socket; otherwise it must move to the other one.
        ScriptedGameServer team = same ? m_server : other;
        M.OnLoginAndJoinTeamSession(Result);
        Login(m_server, teamId: 5);
        RunUntilRequest(m_server);
        // The team id comes from the login answer, and the select request below has to carry the
        // same value.
        Assert.Equal(5u, m_rig.User.teamId);
        ReceivePacket select = m_server.ReadRequest();
        Assert.Equal(enGeneralClientPacket.kcSelectGSForTeam, (enGeneralClientPacket)(int)select.packetType);
        Assert.Equal(5u, select.Decode4());
        m_server.Send(enGeneralServerPacket.ksSelectGSForTeam, Bytes.Of(b => { b.U1(1); b.Str(""); b.Str("127.0.0.1"); b.U2(team.Port); }));
        if (!same)
        {
            // Both parts are needed: right after the redirect the old connection could still count
            // as connected.
            Run(() => M.IsCurrServer("", "127.0.0.1", other.Port) && TCPSessionManager.IsConnected);
            // The new server knows nothing of the first login, so it greets and logs the client in
            // again before the join arrives.
            Login(other, teamId: 5);
            Assert.True(m_server.ClientClosed());
        }
        RunUntilRequest(team);
        Assert.Equal(enGeneralClientPacket.kcJoinSession, team.ReadType());
        team.Send(enGeneralServerPacket.ksJoinSession, 1);
        Run(() => m_results.Count == 1);

        Assert.Equal(RetCode.kSuccess, m_results[0]);
        Assert.Equal(GameServerManager.ChannelType.Team, M.channelType);
        // The type changes from LS to GS even when the address stays the same.
        Assert.Equal(GameServerManager.SocketServerType.GS, M.serverType);
        Assert.True(M.IsCurrServer("", "127.0.0.1", team.Port));
    }

    [Fact]
    public void AReplyAfterTheTimeLimitGivesInvalidAndIsStillApplied()
    {
        M.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), Result);
        Login(m_server);
        RunUntilRequest(m_server);
        m_server.ReadRequest();
        // 240 frames are four seconds at 60 frames a second, enough to pass the reply limit while
        // the server stays silent.
        m_rig.Host.StepFrames(60 * 4);
        Assert.Equal([RetCode.kInvalid], m_results);
        Assert.Contains("[GameServerManager] TimeOut:3", m_rig.Log.Errors);
        // The timed-out request no longer waits, yet the connection is kept.
        Assert.Equal(0, M.waitingRequestCount);
        Assert.True(M.isConnected);

        // The late reply still fills the channel list, but its request has already ended with
        // kInvalid, so no second result is added.
        m_server.Send(enGeneralServerPacket.ksResChattingChannelList, ChannelList(1, 1));
        Run(() => M.chattingSvrList.Count == 2);
        Assert.Single(m_results);
    }

    [Fact]
    public void RequestsWaitForTheirOwnReplyTypeOldestFirst()
    {
        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), r => m_results.Add(r));
        Login(m_server);
        // The added 100 and 200 mark which request a result belongs to; the first rank request
        // adds nothing.
        M.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), r => m_results.Add(r + 100));
        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), r => m_results.Add(r + 200));
        var sent = new List<enGeneralClientPacket>();
        for (int i = 0; i < 3; i++)
        {
            RunUntilRequest(m_server);
            sent.Add(m_server.ReadType());
        }
        // Only the mix of types is checked, two rank requests and one channel list, not the order
        // in which they were sent.
        Assert.Equal(2, sent.Count(t => t == enGeneralClientPacket.kcReqRankUser));
        // All three must be waiting before the replies go out, so that the matching has a real
        // choice to make.
        Run(() => M.waitingRequestCount == 3);

        // The channel list answers first although a rank request is older; the rank replies keep their order.
        m_server.Send(enGeneralServerPacket.ksResChattingChannelList, ChannelList(1));
        m_server.Send(enGeneralServerPacket.ksResRankUser, (byte)RetCode.kNotRankDate);
        m_server.Send(enGeneralServerPacket.ksResRankUser, Bytes.Of(b => { b.U1(1); b.U4(20261228); b.U4(0); }));
        Run(() => m_results.Count == 3);
        // Sorting leaves the pairing to be checked, not the order of the callbacks. Had the rank
        // replies been swapped, the set would hold kSuccess and kNotRankDate + 200 instead.
        Assert.Equal([RetCode.kNotRankDate, RetCode.kSuccess + 100, RetCode.kSuccess + 200], m_results.Order());
    }

    [Fact]
    public void ARequestWithATextThatCannotBeEncodedIsNotSentAndFailsAtOnce()
    {
        M.OnSendPacketAndRecv(GameServerRequests.SearchTeam("\u0151"), Result);
        // The result is there before any frame is stepped. The frames that follow show that the
        // failed request did not start a connection either.
        Assert.Equal([RetCode.kErrPacket], m_results);
        m_rig.Host.StepFrames(5);
        Assert.False(TCPSessionManager.IsConnected);
    }

    [Fact]
    public void WithoutALoginServerARequestEndsNotLoggedInAfterTheTimeLimit()
    {
        // Passing None and null empties the server list, so the request has nowhere to connect.
        M.SetServerType(GameServerManager.SocketServerType.None, null);
        Assert.Empty(M.lsList);
        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), Result);
        int frames = 0;
        // The cap of 600 frames is ten seconds, so a request that never ends fails the assertion
        // instead of hanging.
        while (m_results.Count == 0 && frames < 600)
        {
            m_rig.Host.StepFrame();
            frames++;
        }
        Assert.Equal([RetCode.kNotLogin], m_results);
        // At 60 frames a second this allows 180 to 198 frames.
        Assert.InRange(frames / 60f, 3.0f, 3.3f);
    }

    /// <summary>
    /// The first case has a port but an address outside loopback, the second a loopback address
    /// with port 0. Either alone is enough for the redirect to be refused.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", 6000)]
    [InlineData("127.0.0.1", 0)]
    public void ARefusedChatRedirectEndsNotConnectedAndKeepsTheConnection(string ip, int port)
    {
        M.OnLoginAndChatting(Result);
        Login(m_server);
        RunUntilRequest(m_server);
        Assert.Equal(enGeneralClientPacket.kcSelectGSForChatting, m_server.ReadType());
        m_server.Send(enGeneralServerPacket.ksSelectGSForChatting, Bytes.Of(b => { b.U1(1); b.Str(""); b.Str(ip); b.U2(port); }));
        Run(() => m_results.Count == 1);
        Assert.Equal(RetCode.kNotConnect, m_results[0]);
        // The refusal happens before the old connection is given up, so the login on it still
        // stands.
        Assert.True(M.isLogin);
        Assert.NotEqual(GameServerManager.ChannelType.Chatting, M.channelType);
    }

    [Fact]
    public void LoginResultSevenRestartsAtTheLoginStage()
    {
        GameServerManager before = M;
        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), Result);
        Run(() => TCPSessionManager.IsConnected);
        m_server.AcceptAndGreet();
        RunUntilRequest(m_server);
        m_server.AnswerLogin(result: (byte)LoginRetCode.kVersionError);
        // The instance may be null while the stage is rebuilt, so both a present and a different
        // manager are required.
        Run(() => GameServerManager.Inst != null && GameServerManager.Inst != before);
        Assert.True(m_server.ClientClosed());
    }

    [Fact]
    public void ServerOffShowsItsNoticeAndClosingItRestartsAtTheLoginStage()
    {
        GameServerManager before = M;
        M.OnSendPacketAndRecv(GameServerRequests.RankUser(), Result);
        Login(m_server);
        RunUntilRequest(m_server);
        // The request is read but left unanswered, so the server-off packet is the only thing the
        // client receives after its login.
        m_server.ReadRequest();
        m_server.Send(enGeneralServerPacket.ksServerOff);
        Run(() => m_rig.Popups.IsActivePopup(PopupManager.PopupType.Notice));
        m_rig.Host.StepSeconds(0.5f);
        var notice = (NoticePopup)m_rig.Popups.GetPopup(PopupManager.PopupType.Notice)!;
        Assert.Equal(Tapclear.Core.ExLocalization.Inst!.GetString(GameServerData.ServerOffKey), notice.m_goMessage!.text);
        // The restart waits for the player to close the notice.
        notice.OnClickedOk();
        Assert.True(m_rig.Host.RunUntil(() => GameServerManager.Inst != null && GameServerManager.Inst != before, 5f));
    }
}
