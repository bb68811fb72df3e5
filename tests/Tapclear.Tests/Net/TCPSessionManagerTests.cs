/*
 * Drives the game connection from both ends: the tests step the engine's frames on the client side
 * and accept, read or write raw bytes on the peer side. Each class creates a rig and a peer in its
 * fields, and its constructor points the server entry at the peer's port before anything connects.
 * A connection completes only when the peer has accepted and frames have been pumped, so the
 * helpers start the attempt, accept, then pump. The first class covers the state and completions
 * of TCPSessionManager; the second covers what GameSocket adds on top, namely the greeting, the
 * encoded frames and the pings.
 */
using System.Buffers.Binary;
using System.Net;
using Tapclear.App;
using Tapclear.Engine;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>
/// The connection manager as the first scene holds it, against a raw loopback peer, on the rig's fake clock:
/// attempts and their refusals, the state after each kind of close, the two watchdogs.
/// </summary>
public sealed class TCPSessionManagerTests : IDisposable
{
    private readonly FrameRig m_rig = GameRig.Frame();
    private readonly LoopbackPeer m_peer = new();
    /// <summary>
    /// Tests replace its server entry to change where the next attempt goes.
    /// </summary>
    private readonly RecordingGameServerHub m_hub;
    /// <summary>
    /// Outcomes in the order they were reported, each as name and result, such as "a True".
    /// </summary>
    private readonly List<string> m_done = new();

    public TCPSessionManagerTests()
    {
        m_hub = UseLoopbackServer(m_rig.Host, new SocketServerInfo("", "127.0.0.1", m_peer.Port));
    }

    public void Dispose()
    {
        m_peer.Dispose();
        m_rig.Dispose();
    }

    private static TCPSessionManager Manager => TCPSessionManager.Inst;

    private TCPSessionManager.OnNetConnected Completion(string name) => ok => m_done.Add(name + " " + ok);

    /// <summary>
    /// Leaves the manager connected. The attempt must report TryingConnect before any frame has
    /// run; the pump then lets the engine notice the accepted connection.
    /// </summary>
    private void ConnectAndAccept(string name = "a")
    {
        Manager.InitTCPSocket(Completion(name));
        Assert.Equal(TCPSessionManager.enNetworkState.TryingConnect, Manager.netState);
        m_peer.Accept();
        Assert.True(Pump(m_rig.Host, () => Manager.netState == TCPSessionManager.enNetworkState.Connected));
        Assert.True(TCPSessionManager.IsConnected);
    }

    [Fact]
    public void TheFirstSceneHoldsTheManagerAndTheGameSocketAndTheLinkIsReal()
    {
        Assert.NotNull(GameSocket.Inst);
        Assert.Equal("TCPSessionManager", Manager.SceneObject.Name);
        // The frame services must hold the real link, not a substitute, for the calls below to
        // reach the socket.
        Assert.IsType<GameServerLink>(Tapclear.Frame.FrameServices.gameServer);
        Assert.False(Tapclear.Frame.FrameServices.gameServer.isGameServerConnected);
        Assert.DoesNotContain(m_rig.Log.Errors, e => e.Contains("TCPSessionManager", StringComparison.Ordinal));

        ConnectAndAccept();
        Assert.True(Tapclear.Frame.FrameServices.gameServer.isGameServerConnected);
        Tapclear.Frame.FrameServices.gameServer.DisconnectGameServer();
        Assert.Equal(TCPSessionManager.enNetworkState.DisConnected, Manager.netState);
        // The peer sees the stream end, so the local disconnect closes the socket and does not
        // merely change the state.
        Assert.True(m_peer.ReadsEnd());
    }

    [Fact]
    public void AnAttemptDuringAnAttemptStartsNothingAndItsCompletionGetsTheOutcome()
    {
        Manager.InitTCPSocket(Completion("first"));
        TCPSession? session = Manager.session;
        Manager.InitTCPSocket(Completion("second"));
        // The running session is kept, but the newer completion takes the place of the first,
        // which is never called.
        Assert.Same(session, Manager.session);
        m_peer.Accept();
        Assert.True(Pump(m_rig.Host, () => m_done.Count > 0));
        Assert.Equal(["second True"], m_done);

        // While connected a new attempt starts nothing either; its completion hears of the close.
        Manager.InitTCPSocket(Completion("third"));
        Assert.Same(session, Manager.session);
        // The completion stored last is also the one told of a close, which is why "third" gets
        // False without ever having got True.
        Manager.OnLocalDisconnected();
        Assert.Equal(["second True", "third False"], m_done);
        Assert.Null(Manager.session);
    }

    /// <summary>
    /// Columns are case name, host name, ip, port and expected error line. Port 0 stands for the
    /// peer's real port, so that in those rows the port is not the reason for the refusal.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Refused => new()
    {
        { "no network", "", "127.0.0.1", 0, "[TCPSession] No network" },
        { "no entry", "", "", 0, "[TCPSession] GetLSServer Invalid LS" },
        { "bad ip", "", "not-an-ip", 0, "[TCPSession] Invalid IP(not-an-ip)" },
        { "off the allow-list", "", "10.1.2.3", 0, "[TCPSession] Address not allowed for this server kind(10.1.2.3)" },
        { "bad port", "", "127.0.0.1", 70000, "[TCPSession] Invalid port(70000)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnUnusableEntryEndsTheAttemptAtOnceAndLeavesTheState(string name, string dns, string ip, int port, string line)
    {
        // The case name decides what goes wrong: "no entry" takes the server away, "no network"
        // turns off reachability, and the others rely on the row's values.
        m_hub.server = name == "no entry" ? null : new SocketServerInfo(dns, ip, port == 0 ? m_peer.Port : port);
        if (name == "no network")
            Manager.networkReachable = () => false;
        Manager.InitTCPSocket(Completion(name));
        // No frame is stepped before this, so the refusal is reported inside InitTCPSocket itself.
        Assert.Equal([name + " False"], m_done);
        Assert.Equal(TCPSessionManager.enNetworkState.NoConnect, Manager.netState);
        Assert.Null(Manager.session);
        if (name != "no network")
            Assert.Contains(line, m_rig.Log.Errors);
    }

    [Fact]
    public void ANamedEntryIsResolvedAndItsAddressIgnoredAnUnnamedOneIsParsed()
    {
        m_hub.server = new SocketServerInfo("localhost", "10.9.9.9", m_peer.Port);
        Manager.InitTCPSocket(Completion("named"));
        Assert.NotNull(Manager.address);
        Assert.True(IPAddress.IsLoopback(Manager.address!));
        Manager.OnLocalDisconnected();

        // An empty name makes the ip count. Only the chosen address is checked, so nobody has to
        // accept the attempt.
        m_hub.server = new SocketServerInfo("", "127.0.0.2", m_peer.Port);
        Manager.InitTCPSocket(Completion("plain"));
        Assert.Equal(IPAddress.Parse("127.0.0.2"), Manager.address);
    }

    [Theory]
    [InlineData(8f, TCPSessionManager.enNetworkState.Connected)]
    [InlineData(12f, TCPSessionManager.enNetworkState.DisConnected)]
    public void APauseOfMoreThanTenSecondsClosesOnResume(float seconds, TCPSessionManager.enNetworkState after)
    {
        ConnectAndAccept();
        EngineLoop.SetPause(true);
        m_rig.Host.StepSeconds(seconds);
        EngineLoop.SetPause(false);
        // Checked without a further frame: the resume call itself measures the pause and closes. 8
        // seconds stay under the limit of ten, 12 exceed it.
        Assert.Equal(after, Manager.netState);
    }

    [Fact]
    public void NineSecondsTwoWithoutASendCloseTheConnection()
    {
        ConnectAndAccept();
        var p = new SendPacket(enGeneralClientPacket.kcReqRankUser);
        p.PutPacket(0, 0);
        Manager.Send(p);
        // 9.0 seconds stay below the limit of 9.2; the next 0.3 bring the total to 9.3 and pass
        // it.
        m_rig.Host.StepSeconds(9.0f);
        Assert.Equal(TCPSessionManager.enNetworkState.Connected, Manager.netState);
        m_rig.Host.StepSeconds(0.3f);
        Assert.Equal(TCPSessionManager.enNetworkState.DisConnected, Manager.netState);
        Assert.Contains(m_rig.Log.Lines, l => l.Text.StartsWith("[debug] _SocketUpdate : 9.2", StringComparison.Ordinal));
        // A frame without payload is 8 bytes: a 6-byte head and the 2-byte type. The end of the
        // stream right after it shows that nothing else was sent.
        Assert.Equal(8, m_peer.Read(8).Length);
        Assert.True(m_peer.ReadsEnd());
    }

    [Fact]
    public void ASocketErrorStaysThroughDisconnectsAndPausesUntilTheNextAttempt()
    {
        ConnectAndAccept();
        var overLong = new byte[6];
        // Bytes 2 to 5 of the head hold the length in big-endian order; the largest uint is no
        // length the client can accept, so the head alone causes the error.
        BinaryPrimitives.WriteUInt32BigEndian(overLong.AsSpan(2), uint.MaxValue);
        m_peer.Send(overLong);
        Assert.True(Pump(m_rig.Host, () => Manager.netState == TCPSessionManager.enNetworkState.SocketError));
        Assert.Null(Manager.session);

        Manager.OnLocalDisconnected();
        EngineLoop.SetPause(true);
        // Longer than the ten-second pause limit, which on a live connection would leave
        // DisConnected instead.
        m_rig.Host.StepSeconds(12f);
        EngineLoop.SetPause(false);
        Assert.Equal(TCPSessionManager.enNetworkState.SocketError, Manager.netState);
        Assert.False(TCPSessionManager.IsConnected);

        // The helper expects TryingConnect at once, so the new attempt also has to clear the error
        // state.
        ConnectAndAccept("again");
        Assert.Contains("again True", m_done);
    }

    [Fact]
    public void ARemoteCloseLeavesNoSessionAndTheLogLinesComeOnePerFrame()
    {
        ConnectAndAccept();
        m_peer.Client.Close();
        Assert.True(Pump(m_rig.Host, () => Manager.session == null));
        // A close by the peer ends in NoConnect, while a local one ends in DisConnected.
        Assert.Equal(TCPSessionManager.enNetworkState.NoConnect, Manager.netState);
        Assert.False(TCPSessionManager.IsConnected);
        // One completion is called twice: once for the connection, once for its end.
        Assert.Equal(["a True", "a False"], m_done);

        // Nothing tries again on its own.
        m_rig.Host.StepSeconds(2f);
        Assert.Null(Manager.session);

        ConnectAndAccept("b");
        Manager.OnLocalDisconnected();
        // Adds a third line to the two from the local close, all within one frame, so the queue
        // has something to spread out.
        Manager.Disconnected(TCPSessionManager.enNetworkState.NoConnect);
        string[] Printed() => m_rig.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("[TCPSessionMan] Log : ", StringComparison.Ordinal)).ToArray();
        // Counted before any frame is stepped, so the slice below holds only lines printed from
        // here on.
        int before = Printed().Length;
        // The local close comes back once more through the session's own local-close report.
        string[] expected = ["Disconnected : DisConnected", "Disconnected : DisConnected", "Disconnected : NoConnect"];
        // Frame 1 prints one line, frame 2 the second and frame 3 the third. Frame 4 must add
        // none: Take(4) of three entries is still three.
        for (int frame = 1; frame <= 4; frame++)
        {
            m_rig.Host.StepFrame();
            Assert.Equal(expected.Take(frame).Select(e => "[TCPSessionMan] Log : " + e), Printed()[before..]);
        }
    }
}

/// <summary>The game socket's header state, check bytes and ping over a raw loopback peer.</summary>
public sealed class GameSocketTests : IDisposable
{
    private readonly FrameRig m_rig = GameRig.Frame();
    private readonly LoopbackPeer m_peer = new();

    public GameSocketTests()
    {
        UseLoopbackServer(m_rig.Host, new SocketServerInfo("", "127.0.0.1", m_peer.Port));
    }

    public void Dispose()
    {
        m_peer.Dispose();
        m_rig.Dispose();
    }

    private static GameSocket Socket => GameSocket.Inst!;

    /// <summary>
    /// Sends the greeting, a type 0 frame encoded with row 0 whose payload is the row number in
    /// big-endian order. It returns before the client has handled it, so callers pump until they
    /// see the effect.
    /// </summary>
    private void ConnectAndGreet(int headerType)
    {
        Socket.Connect();
        m_peer.Accept();
        Assert.True(Pump(m_rig.Host, () => TCPSessionManager.IsConnected));
        // Being connected is not enough: the row counts as set only once the greeting arrives.
        Assert.False(Socket.headerTypeSet);
        var payload = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(payload, (uint)headerType);
        m_peer.Send(GameServerLinkSupport.Frame(0, payload, 0));
    }

    /// <summary>Reads one client frame: its check byte, its type decoded with the row, its payload.</summary>
    private (byte check, int type, byte[] payload) ReadFrame(int row)
    {
        byte[] head = m_peer.Read(6);
        // The length covers everything after the 6-byte head, that is the two type bytes and the
        // payload.
        int rest = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(2));
        byte[] body = m_peer.Read(rest);
        GameServerSettings s = GameServerSettings.Current!;
        // The decode table has 256 entries per row, so row 6 starts at 1536. The type is sent low
        // byte first, unlike the length.
        int type = s.decode[row * 256 + body[0]] + s.decode[row * 256 + body[1]] * 256;
        return (head[0], type, body[2..]);
    }

    [Fact]
    public void TheGreetingSetsTheRowAndFramesCarryCheckBytesOneStepApart()
    {
        // A row set beforehand must not survive: connecting clears it, and the greeting's 6 is
        // what counts.
        Socket.SetHeaderType(7);
        ConnectAndGreet(6);
        Assert.True(Pump(m_rig.Host, () => Socket.headerTypeSet));
        Assert.Equal(6, Socket.headerType);

        GameServerSettings s = GameServerSettings.Current!;
        for (int i = 0; i < 2; i++)
        {
            var p = new SendPacket(enGeneralClientPacket.kcReqTeamInfo);
            p.Encode4(42);
            // The packet is encoded with the greeted row, the same one ReadFrame needs to decode
            // it.
            p.PutPacket(Socket.headerType);
            Socket.SendPacket(p);
        }
        for (int i = 0; i < 2; i++)
        {
            (byte check, int type, byte[] payload) = ReadFrame(6);
            int seq = s.sendSeqStart + i * s.sendSeqStep;
            // The sequence is its start value for the first frame and one step more for the
            // second. It is added to the base, XORed with row plus modifier and cut to one byte.
            Assert.Equal((byte)((s.sendBase + seq) ^ (6 + s.modifier)), check);
            Assert.Equal((int)enGeneralClientPacket.kcReqTeamInfo, type);
            Assert.Equal([0, 0, 0, 42], payload);
        }

        // A new connection starts at row 0 again, with the sequence from its start.
        Socket.Disconnect();
        Assert.False(Socket.headerTypeSet);
        Socket.Connect();
        Assert.Equal(0, Socket.headerType);
        Assert.Equal(s.sendSeqStart, Socket.sendSequence);
    }

    [Fact]
    public void AGreetingWithoutARowIsRefusedAndTheConnectionClosed()
    {
        // The tables have no row 16, so the greeting is refused and the client closes the
        // connection itself.
        ConnectAndGreet(16);
        Assert.True(Pump(m_rig.Host, () => !TCPSessionManager.IsConnected));
        Assert.False(Socket.headerTypeSet);
        Assert.Contains(m_rig.Log.Errors, e => e.StartsWith("[GameSocket] SetHeaderType : invalid header type 16", StringComparison.Ordinal));
        Assert.True(m_peer.ReadsEnd());
    }

    [Fact]
    public void PingsGoEveryFiveSecondsAfterTheGreetingAndASilentServerIsClosedTenSecondsAfterItsLastReply()
    {
        ConnectAndGreet(3);
        Assert.True(Pump(m_rig.Host, () => Socket.headerTypeSet));
        // Just short of the five-second interval nothing may have been sent; the next 0.2 seconds
        // reach 5.1 and bring the first ping.
        m_rig.Host.StepSeconds(4.9f);
        Assert.Equal(0, m_peer.Client.Available);

        m_rig.Host.StepSeconds(0.2f);
        (_, int type, byte[] payload) = ReadFrame(3);
        Assert.Equal((int)enGeneralClientPacket.kcEstimateRTT, type);
        // The ping's payload begins with the current Unix time in seconds, big-endian.
        Assert.Equal((uint)Tapclear.Core.Help.GetUnixTimeNow(), BinaryPrimitives.ReadUInt32BigEndian(payload));
        // The reply is a type 1 frame encoded with the greeted row 3; it restarts the ten-second
        // wait.
        m_peer.Send(GameServerLinkSupport.Frame(1, new byte[8], 3));
        Assert.True(Pump(m_rig.Host, () => Socket.rttCount == 1));

        // While paused no ping goes out and the watchdog waits.
        EngineLoop.SetPause(true);
        // Six seconds exceed the ping interval but not the ten-second pause limit, so resuming
        // does not close the connection by itself.
        m_rig.Host.StepSeconds(6f);
        Assert.Equal(0, m_peer.Client.Available);
        EngineLoop.SetPause(false);

        // No further reply: the second ping goes, and ten seconds after the reply the connection is closed.
        m_rig.Host.StepSeconds(5f);
        Assert.Contains("[GameSocket] UpdateRTT RTTRecvTimeOver", m_rig.Log.Errors);
        Assert.False(TCPSessionManager.IsConnected);
        Assert.False(Socket.headerTypeSet);
    }
}
