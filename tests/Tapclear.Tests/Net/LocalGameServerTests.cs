using System.Buffers.Binary;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The local game server spoken to over bare sockets: what it answers, what it refuses, its limits and routes.</summary>
public sealed class LocalGameServerTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture m_fixture;

    public LocalGameServerTests(GameServerFixture fixture)
    {
        GameRig.Reset();
        GameServerSettings.Current = GameServerLinkSupport.RepoSettings();
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose() => GameRig.Reset();

    private GameServerListener Game => m_fixture.Game;

    private RawGameClient Connect() => RawGameClient.Connect(Game.Port) ?? throw new InvalidOperationException("no greeting");

    private static byte[] Header(byte check, uint length, params byte[] rest)
    {
        var h = new byte[6];
        h[0] = check;
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(2), length);
        return [.. h, .. rest];
    }

    private static void FullLogin(SendPacket p, uint nid, string id)
    {
        p.Encode4(nid);
        p.EncodeString(id);
        p.Encode1(1);
        p.Encode1(1);
        p.Encode2(1);
        p.Encode2(0);
    }

    [Fact]
    public void EachConnectionIsGreetedWithARowOfItsOwnAndTheGameServerListNamesTheListener()
    {
        using RawGameClient a = Connect();
        using RawGameClient b = Connect();
        Assert.InRange(a.HeaderType, 1, 15);
        Assert.InRange(b.HeaderType, 1, 15);
        Assert.Equal(Game.Port, m_fixture.Server.Options.GameServerPort);
        Assert.NotEqual(0, Game.Port);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "check byte one off", "check byte" },
        { "length field 1", "length field 1" },
        { "length above the largest frame", "length field 70000" },
        { "login that ends early", "payload ends early" },
        { "login with a byte after its fields", "1 bytes after the last field" },
        { "ping of three bytes", "payload ends early" },
        { "login id of 129 characters", "text longer than 128" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AFrameThatBreaksTheProtocolClosesItsConnectionWithALogLine(string name, string line)
    {
        int malformed = Game.MalformedCount;
        using RawGameClient c = Connect();
        byte[] frame = name switch
        {
            "check byte one off" => c.Build(enGeneralClientPacket.kcEstimateRTT, p => p.Encode4(1), (byte)(c.NextCheckByte + 1)),
            "length field 1" => Header(c.NextCheckByte, 1, 0),
            "length above the largest frame" => Header(c.NextCheckByte, 70000),
            "login that ends early" => c.Build(enGeneralClientPacket.kcLogin, p => p.Encode4(1)),
            "login with a byte after its fields" => c.Build(enGeneralClientPacket.kcLogin, p => { FullLogin(p, 1, "x"); p.Encode1(0); }),
            "ping of three bytes" => c.Build(enGeneralClientPacket.kcEstimateRTT, p => { p.Encode2(0); p.Encode1(0); }),
            "login id of 129 characters" => c.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, 1, new string('d', 129))),
            _ => throw new ArgumentException(name),
        };
        c.Send(frame);
        Assert.True(c.IsClosedByServer(), name);
        Assert.True(GameServerLinkSupport.WaitReal(() => Game.MalformedCount == malformed + 1));
        Assert.Contains(Game.Log, l => l.Contains("malformed frame: ", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownAndUnhandledTypesAreIgnoredAndTheConnectionGoesOn()
    {
        using RawGameClient c = Connect();
        c.Send(c.Build((enGeneralClientPacket)777, p => p.Encode4(9)));
        c.Send(c.Build(enGeneralClientPacket.kcSystemCmd, p => { }));
        c.Ping();
        ReceivePacket? reply = c.Read();
        Assert.NotNull(reply);
        Assert.Equal(enGeneralServerPacket.ksEstimateRTTReply, reply!.packetType);
        Assert.Equal(1u, reply.Decode4());
        Assert.Contains(Game.Log, l => l.EndsWith(": type 777 ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoginNeedsTheMembersOwnDeviceId()
    {
        Member m = m_fixture.Server.Store.Login("raw-login-device", "", "", 0, out _, out _);
        using RawGameClient c = Connect();
        foreach ((uint nid, string id, byte result) in new[] { (m.Nid, "raw-login-device", (byte)1), (m.Nid, "raw-login-devicf", (byte)8), (m.Nid + 1000, "raw-login-device", (byte)8) })
        {
            c.Send(c.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, nid, id)));
            ReceivePacket? answer = c.Read();
            Assert.Equal(enGeneralServerPacket.ksLoginResult, answer!.packetType);
            Assert.Equal(result, answer.Decode1());
            Assert.Equal(result == 1 ? 12 : 0, answer.remaining);
        }
    }

    [Fact]
    public void TheTestRoutesHoldAndReleaseFramesAndAnswerOnlyWhenSwitchedOn()
    {
        using RawGameClient c = Connect();
        Assert.True(Game.Hold(true));
        c.Ping();
        Assert.Null(c.Read(300));
        Assert.True(Game.Hold(false));
        Assert.Equal(enGeneralServerPacket.ksEstimateRTTReply, c.Read()!.packetType);
        Assert.True(Game.Inject(GameServerLinkSupport.Frame(27, [3], c.HeaderType)));
        Assert.Equal(enGeneralServerPacket.ksTeamOnline, c.Read()!.packetType);
    }

    [Fact]
    public async Task ConnectionsFrameSizeAndIdleTimeAreLimitedAndTheRoutesAreOffByDefault()
    {
        string dir = TestContent.NewTempDir();
        await using LocalServerHost strict = await GameServerFixture.StartAsync(dir, new GameServerOptions
        {
            MaxConnections = 3,
            MaxFrameBytes = 64,
            // The idle limit runs from each connection's greeting: long enough that the first client is still open
            // when the last is refused and its oversized frame goes out, on a loaded machine too.
            IdleTimeout = TimeSpan.FromSeconds(3),
            FrameTimeout = TimeSpan.FromSeconds(0.3),
        });
        GameServerListener g = strict.GameServer;
        Assert.False(g.Hold(true));
        Assert.Contains("test route hold refused: the server was not started with test routes", g.Log);

        using RawGameClient tooBig = RawGameClient.Connect(g.Port)!;
        using RawGameClient unfinished = RawGameClient.Connect(g.Port)!;
        using RawGameClient idle = RawGameClient.Connect(g.Port)!;
        Assert.Null(RawGameClient.Connect(g.Port));
        Assert.Contains(g.Log, l => l.StartsWith("connection refused: 3 already open", StringComparison.Ordinal));

        tooBig.Send(tooBig.Build(enGeneralClientPacket.kcAddTeamChatting, p => p.EncodeWString(new string('w', 30))));
        unfinished.Send(Header(unfinished.NextCheckByte, 10, 1, 2));
        Assert.True(tooBig.IsClosedByServer());
        Assert.True(unfinished.IsClosedByServer());
        Assert.True(idle.IsClosedByServer());
        Assert.Contains(g.Log, l => l.EndsWith("malformed frame: length field 64", StringComparison.Ordinal));
        Assert.Contains(g.Log, l => l.EndsWith("closed: unfinished frame for 0.3 s", StringComparison.Ordinal));
        Assert.Contains(g.Log, l => l.EndsWith("closed: idle for 3 s", StringComparison.Ordinal));

        // The slots are free again.
        Assert.True(GameServerLinkSupport.WaitReal(() => g.ConnectionCount == 0));
        using RawGameClient again = RawGameClient.Connect(g.Port)!;
        Assert.NotNull(again);
    }

    private static byte[] LobbyLine(RawGameClient c, string text) => c.Build(enGeneralClientPacket.kcReqLobbyChatting, p =>
    {
        p.EncodeString("Nick");
        p.EncodeWString(text);
        p.Encode1(0);
        p.Encode4(0);
        p.Encode4(0);
    });

    [Fact]
    public void LobbyLinesNeedALoginReachEveryPlayerOfTheChannelInOrderAndAFloodMutesTheMemberWith19()
    {
        Member m = m_fixture.Server.Store.Login("raw-chat-device", "", "", 0, out _, out _);
        GameServerListener channel = m_fixture.Server.Channels.Channels[0];
        using RawGameClient a = RawGameClient.Connect(channel.Port)!;
        using RawGameClient b = RawGameClient.Connect(channel.Port)!;

        // Before the login every chat request is refused with a result, not a crash.
        a.Send(LobbyLine(a, "too early"));
        Assert.Equal((byte)RetCode.kErrInvalidUser, a.Read()!.Decode1());
        a.Send(a.Build(enGeneralClientPacket.kcSelectGSForChatting, _ => { }));
        Assert.Equal((byte)RetCode.kErrInvalidUser, a.Read()!.Decode1());

        foreach (RawGameClient c in new[] { a, b })
        {
            c.Send(c.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, m.Nid, "raw-chat-device")));
            Assert.Equal(1, c.Read()!.Decode1());
        }
        var results = new List<byte>();
        for (int i = 0; i < 6; i++)
            a.Send(LobbyLine(a, "line " + i));
        var seenByB = new List<string>();
        while (seenByB.Count < 5)
        {
            ReceivePacket line = b.Read()!;
            Assert.Equal(enGeneralServerPacket.ksLobbyChatting, line.packetType);
            Assert.Equal(m.Nid, line.Decode4());
            Assert.Equal("Nick", new string(line.DecodeString()));
            seenByB.Add(new string(line.DecodeWString()));
        }
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "line " + i), seenByB);
        while (results.Count < 6)
        {
            ReceivePacket p = a.Read()!;
            if (p.packetType == enGeneralServerPacket.ksResLobbyChatting)
                results.Add(p.Decode1());
        }
        Assert.Equal([1, 1, 1, 1, 1, (byte)RetCode.kErrLobbyChattingTooMany], results);

        // The mute is the member's: the same member on another channel is refused too.
        using RawGameClient elsewhere = RawGameClient.Connect(m_fixture.Server.Channels.Channels[1].Port)!;
        elsewhere.Send(elsewhere.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, m.Nid, "raw-chat-device")));
        Assert.Equal(1, elsewhere.Read()!.Decode1());
        elsewhere.Send(LobbyLine(elsewhere, "from another channel"));
        ReceivePacket refused = elsewhere.Read()!;
        Assert.Equal(enGeneralServerPacket.ksResLobbyChatting, refused.packetType);
        Assert.Equal((byte)RetCode.kErrLobbyChattingTooMany, refused.Decode1());
    }

    [Fact]
    public void TheLoginServerSendsAPlayerToAChannelOfItsOwnPortAndListsOneClosedChannel()
    {
        Member m = m_fixture.Server.Store.Login("raw-select-device", "", "", 0, out _, out _);
        using RawGameClient c = Connect();
        c.Send(c.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, m.Nid, "raw-select-device")));
        Assert.Equal(1, c.Read()!.Decode1());
        c.Send(c.Build(enGeneralClientPacket.kcSelectGSForChatting, _ => { }));
        ReceivePacket select = c.Read()!;
        Assert.Equal(enGeneralServerPacket.ksSelectGSForChatting, select.packetType);
        Assert.Equal(1, select.Decode1());
        SocketServerInfo info = GameServerManager.ReadServerInfo(select);
        Assert.Contains(m_fixture.Server.Channels.Channels, ch => ch.Port == info.port);
        Assert.NotEqual(Game.Port, info.port);

        c.Send(c.Build(enGeneralClientPacket.kcReqChattingChannelList, _ => { }));
        ReceivePacket list = c.Read()!;
        Assert.Equal(1, list.Decode1());
        List<ChattingServerInfo> open = GameServerManager.ReadChannelList(list);
        Assert.Equal([0, 2], open.Select(ch => ch.idx));

        // On a channel, the chat redirect names that channel itself, so the client keeps its connection.
        GameServerListener other = m_fixture.Server.Channels.Channels[1];
        using RawGameClient onChannel = RawGameClient.Connect(other.Port)!;
        onChannel.Send(onChannel.Build(enGeneralClientPacket.kcLogin, p => FullLogin(p, m.Nid, "raw-select-device")));
        Assert.Equal(1, onChannel.Read()!.Decode1());
        onChannel.Send(onChannel.Build(enGeneralClientPacket.kcSelectGSForChatting, _ => { }));
        ReceivePacket stay = onChannel.Read()!;
        Assert.Equal(1, stay.Decode1());
        Assert.Equal(other.Port, GameServerManager.ReadServerInfo(stay).port);
    }
}
