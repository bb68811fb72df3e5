/*
 * Runs the client's socket layer against the real local game server in the same process, covering
 * greeting, login, pings, injected frames and closing. The server belongs to a fixture shared by
 * the tests, while each test has its own frame and a hub that records what the client receives.
 * ConnectAndGreet must come before Login, since login packets are packed with the header type that
 * the greeting sets. Pump steps frames until the client has seen something; WaitReal waits for the
 * server's own state.
 */
using Tapclear.App;
using Tapclear.LocalServer;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>The game's connection, from the first scene, against the local game server in this process.</summary>
public sealed class GameServerRoundTripTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture m_fixture;
    private readonly FrameRig m_rig = GameRig.Frame();
    private readonly RecordingGameServerHub m_hub;

    public GameServerRoundTripTests(GameServerFixture fixture)
    {
        m_fixture = fixture;
        // The fixture outlives a single test, so what an earlier one changed is reset first.
        fixture.ResetRoutes();
        LocalServerOptions o = fixture.Server.Options;
        // The entry the game-server list hands out.
        m_hub = UseLoopbackServer(m_rig.Host, new SocketServerInfo(o.GameServerHost, o.GameServerHost, o.GameServerPort));
    }

    public void Dispose() => m_rig.Dispose();

    private static GameSocket Socket => GameSocket.Inst!;

    private void ConnectAndGreet()
    {
        Socket.Connect();
        // Being connected is not enough: the header type arrives with the greeting, and packets
        // cannot be packed correctly before it.
        Assert.True(Pump(m_rig.Host, () => Socket.headerTypeSet), "no greeting: " + string.Join(" | ", m_rig.Log.Errors));
    }


    /// <summary>
    /// Sends a hand-built login and returns the server's answer. The fields must be encoded in this
    /// order, and PutPacket comes last because it closes the packet with the header type.
    /// </summary>
    private ReceivePacket Login(uint nid, string loginId)
    {
        var login = new SendPacket(enGeneralClientPacket.kcLogin);
        login.Encode4(nid);
        login.EncodeString(loginId);
        login.Encode1(1);
        login.Encode1(1);
        login.Encode2(1);
        login.Encode2(0);
        login.PutPacket(Socket.headerType);
        // The hub still holds the result of an earlier login. Requiring a higher count keeps a
        // second call from returning that old packet at once.
        int before = m_hub.receivedCount;
        Socket.SendPacket(login);
        Assert.True(Pump(m_rig.Host, () => m_hub.receivedCount > before && m_hub.Last(enGeneralServerPacket.ksLoginResult) != null));
        return m_hub.Last(enGeneralServerPacket.ksLoginResult)!;
    }

    [Fact]
    public void TheGreetingSetsARowALoginIsCheckedAgainstTheMembersAndPingsAreAnsweredEveryFiveSeconds()
    {
        Member member = m_fixture.Server.Store.Login("round-trip-device", "", "", 0, out _, out _);
        ConnectAndGreet();
        Assert.InRange(Socket.headerType, 1, 15);
        Assert.Equal(m_fixture.Game.LastHeaderType, Socket.headerType);

        ReceivePacket ok = Login(member.Nid, "round-trip-device");
        Assert.Equal(1, ok.Decode1());
        // Fields are read in sequence, so this one is decoded only to reach the member number
        // behind it.
        ok.Decode4();
        Assert.Equal(member.Nid, ok.Decode4());
        Assert.Equal(member.TeamId, ok.Decode4());
        // Checked after the reads, to show that the answer held all the fields taken from it.
        Assert.False(ok.isFailed);

        // Another device's id for the same member is refused; the connection stays.
        ReceivePacket refused = Login(member.Nid, "someone-else");
        Assert.Equal(8, refused.Decode1());
        Assert.True(TCPSessionManager.IsConnected);

        // The counter belongs to the shared server and may already include pings of other tests,
        // so only the difference is compared.
        int pings = m_fixture.Game.PingCount;
        for (int i = 1; i <= 2; i++)
        {
            // Slightly more than the five-second interval, so each step brings exactly one ping:
            // the reply count is 1 after the first and 2 after the second.
            m_rig.Host.StepSeconds(5.05f);
            Assert.True(Pump(m_rig.Host, () => Socket.rttCount == i), "ping reply " + i + " missing");
        }
        Assert.Equal(pings + 2, m_fixture.Game.PingCount);
        Assert.True(TCPSessionManager.IsConnected);
        Assert.Equal(0, m_fixture.Game.MalformedCount);
        Assert.DoesNotContain(m_fixture.Game.Log, l => l.Contains("round-trip-device", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerThatStopsAnsweringPingsIsClosedByTheReplyWatchdog()
    {
        ConnectAndGreet();
        m_rig.Host.StepSeconds(5.05f);
        // One answered ping first shows that the connection works before the replies stop.
        Assert.True(Pump(m_rig.Host, () => Socket.rttCount == 1));
        Assert.True(m_fixture.Game.Drop(1, true));
        m_rig.Host.StepSeconds(5.05f);
        // This step sends a ping that gets no reply, which alone does not close the connection.
        // The next interval finds the reply still missing and does.
        Assert.True(TCPSessionManager.IsConnected);
        m_rig.Host.StepSeconds(5.05f);
        Assert.Contains("[GameSocket] UpdateRTT RTTRecvTimeOver", m_rig.Log.Errors);
        Assert.False(TCPSessionManager.IsConnected);
        // The server notices the closed socket on its own threads, so this waits in real time
        // rather than in frames.
        Assert.True(WaitReal(() => m_fixture.Game.ConnectionCount == 0));
    }

    [Fact]
    public void AFrameTheServerInjectsReachesTheManagerAndAServerCloseIsReportedOnce()
    {
        ConnectAndGreet();
        // The client can be greeted before the server's count is seen here, and the injected frame
        // needs a connection to go to.
        Assert.True(WaitReal(() => m_fixture.Game.ConnectionCount == 1));
        Assert.True(m_fixture.Game.InjectFrame((int)enGeneralServerPacket.ksTeamOnline, [5]));
        Assert.True(Pump(m_rig.Host, () => m_hub.Last(enGeneralServerPacket.ksTeamOnline) != null));
        // The single byte of the injected frame arrives unchanged.
        Assert.Equal(5, m_hub.Last(enGeneralServerPacket.ksTeamOnline)!.Decode1());

        Assert.True(m_fixture.Game.CloseAll());
        Assert.True(Pump(m_rig.Host, () => TCPSessionManager.Inst.session == null));
        Assert.Equal(TCPSessionManager.enNetworkState.NoConnect, TCPSessionManager.Inst.netState);
        // Further frames would reveal a second report of the same close.
        m_rig.Host.StepFrames(3);
        Assert.Single(m_rig.Log.Lines, l => l.Text == "[TCPSessionMan] Log : Disconnected : NoConnect");
    }
}
