using System.Buffers.Binary;
using Stopwatch = System.Diagnostics.Stopwatch;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.LocalServer;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>
/// Seeded malformed frames into both ends: the game's frame cutter and packet hand-off, and the local game
/// server over loopback. Nothing escapes, every bad frame is dropped or its connection closed with a log line,
/// memory stays bounded, and a fresh connection logs in afterwards.
/// </summary>
public sealed class GameServerFuzzTests : IClassFixture<GameServerFixture>
{
    private const int GameFrames = 100_000;
    private const int ServerConnections = 500;
    private const int FramesPerConnection = 200;

    private readonly GameServerFixture m_fixture;

    public GameServerFuzzTests(GameServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>One malformed frame of a random kind: a wild or short length, a cut-off frame, odd type bytes, a
    /// payload of random fields for a known type, or string counts that run past the end.</summary>
    private static byte[] BadFrame(Random rng, int row, GameServerSettings s)
    {
        int kind = rng.Next(6);
        byte[] payload = new byte[rng.Next(0, 48)];
        rng.NextBytes(payload);
        int type = kind == 2 ? rng.Next(0, 65536) : rng.Next(-1, 43);
        if (kind == 3 && payload.Length >= 2)
            BinaryPrimitives.WriteUInt16BigEndian(payload, (ushort)rng.Next(payload.Length, 65536));
        var frame = new byte[8 + payload.Length];
        uint length = kind switch
        {
            0 => (uint)rng.NextInt64(0, 1L << 32),
            1 => (uint)rng.Next(0, 2),
            _ => (uint)(payload.Length + 2),
        };
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(2), length);
        frame[6] = s.encode[row * 256 + (type & 0xFF)];
        frame[7] = s.encode[row * 256 + ((type >> 8) & 0xFF)];
        payload.CopyTo(frame, 8);
        if (kind == 4)
            return frame[..rng.Next(1, frame.Length)];
        if (kind == 5)
            frame[0] = (byte)rng.Next(256);
        return frame;
    }

    [Fact]
    public void TheGamesCutterAndHandOffDropEveryBadFrameWithALogLine()
    {
        using FrameRig rig = GameRig.Frame();
        RecordingGameServerHub hub = UseLoopbackServer(rig.Host, null);
        GameServerSettings s = GameServerSettings.Current!;
        var rng = new Random(2201);
        var cutter = new FrameCutter();
        int dropped = 0, stale = 0, failed = 0, closed = 0, handed = 0, frames = 0, logged = 0, droppedLines = 0;
        void OnLog(LogType type, string text)
        {
            logged++;
            if (text.StartsWith("[ReceivePacket] Frame dropped", StringComparison.Ordinal))
                droppedLines++;
        }
        Debug.LogReceived += OnLog;
        long before = GC.GetTotalMemory(forceFullCollection: true);
        try
        {
            for (int i = 0; i < GameFrames; i++)
            {
                byte[] bytes = BadFrame(rng, GameSocket.Inst!.headerType, s);
                for (int at = 0; at < bytes.Length;)
                {
                    int n = Math.Min(bytes.Length - at, rng.Next(1, 40));
                    if (!cutter.Append(bytes.AsSpan(at, n)))
                    {
                        cutter.Clear();
                        closed++;
                        continue;
                    }
                    at += n;
                    FrameCutter.Result result = cutter.Cut(frame =>
                    {
                        frames++;
                        var packet = new ReceivePacket(frame, frame.Length, GameSocket.Inst!.headerType);
                        if (!packet.isValid)
                        {
                            dropped++;
                            return;
                        }
                        handed++;
                        hub.ProcessReceivePacket(packet);
                        packet.offset = ReceivePacket.HeaderSize;
                        for (int step = 0; step < 16 && !packet.isFailed && packet.remaining > 0; step++)
                        {
                            switch (rng.Next(8))
                            {
                                case 0: packet.Decode1(); break;
                                case 1: packet.Decode2(); break;
                                case 2: packet.Decode4(); break;
                                case 3: packet.Decode8(); break;
                                case 4: packet.Decode4Int(); break;
                                case 5: packet.DecodeFloat(); break;
                                case 6: packet.DecodeString(); break;
                                default: packet.DecodeWString(); break;
                            }
                        }
                        if (packet.isFailed)
                            failed++;
                    });
                    Assert.InRange(cutter.receivedSize, 0, TCPSession.BufferSize);
                    if (result == FrameCutter.Result.TooLong)
                    {
                        // The session closes such a connection; the next one starts empty.
                        closed++;
                        cutter.Clear();
                        break;
                    }
                }
                // A frame left unfinished is dropped when the next bytes come more than 5 s later.
                if (cutter.receivedSize > 0)
                {
                    cutter.Clear();
                    stale++;
                }
                // A greeting with a wild header type closes the connection; the next one starts at row 0 again.
                if (!GameSocket.Inst!.headerTypeSet)
                    GameSocket.Inst.ResetHeaderType();
            }
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.True(frames > GameFrames / 2, "frames cut: " + frames);
        Assert.True(dropped > 1000 && closed > 1000 && failed > 1000 && stale > 1000, $"dropped {dropped}, closed {closed}, failed {failed}, stale {stale}");
        // Every bad frame was cut (a short length cuts one into several), dropped unfinished, or ended its connection.
        Assert.True(frames + closed + stale >= GameFrames);
        Assert.Equal(dropped, droppedLines);
        Assert.True(logged >= dropped + failed);
        Assert.True(after - before < 16 * 1024 * 1024, "memory grew by " + (after - before));
        Assert.True(hub.receivedCount == handed);

        // A fresh connection to the real server then logs in.
        LocalServerOptions o = m_fixture.Server.Options;
        hub.server = new SocketServerInfo("", "127.0.0.1", o.GameServerPort);
        Member m = m_fixture.Server.Store.Login("fuzz-game-device", "", "", 0, out _, out _);
        GameSocket.Inst!.Connect();
        Assert.True(Pump(rig.Host, () => GameSocket.Inst.headerTypeSet));
        var login = new SendPacket(enGeneralClientPacket.kcLogin);
        login.Encode4(m.Nid);
        login.EncodeString("fuzz-game-device");
        login.Encode1(1);
        login.Encode1(1);
        login.Encode2(1);
        login.Encode2(0);
        login.PutPacket(GameSocket.Inst.headerType);
        hub.Reset();
        GameSocket.Inst.SendPacket(login);
        Assert.True(Pump(rig.Host, () => hub.Last(enGeneralServerPacket.ksLoginResult) != null));
        Assert.Equal(1, hub.Last(enGeneralServerPacket.ksLoginResult)!.Decode1());
    }

    [Fact]
    public void TheLocalServerClosesEachConnectionOnItsBadFrameAndStaysUsable()
    {
        GameRig.Reset();
        GameServerSettings.Current = RepoSettings();
        GameServerSettings s = GameServerSettings.Current;
        GameServerListener game = m_fixture.Game;
        var rng = new Random(2202);
        int malformedBefore = game.MalformedCount;
        var watch = Stopwatch.StartNew();
        int sent = 0;
        for (int c = 0; c < ServerConnections; c++)
        {
            using RawGameClient client = RawGameClient.Connect(game.Port) ?? throw new InvalidOperationException("no greeting");
            var batch = new List<byte>();
            for (int f = 0; f < FramesPerConnection; f++)
            {
                // Types the server does not handle, with random payloads and the right check bytes: ignored.
                int type = rng.Next(2, 65536);
                byte[] payload = new byte[rng.Next(0, 24)];
                rng.NextBytes(payload);
                batch.AddRange(client.Build((enGeneralClientPacket)type, p => { foreach (byte b in payload) p.Encode1(b); }));
            }
            // Then one frame that breaks the protocol.
            byte[] bad = rng.Next(3) switch
            {
                0 => client.Build(enGeneralClientPacket.kcLogin, p => { int n = rng.Next(0, 12); for (int i = 0; i < n; i++) p.Encode1((byte)rng.Next(256)); }),
                1 => client.Build(enGeneralClientPacket.kcEstimateRTT, p => p.Encode1(0), (byte)(client.NextCheckByte ^ 0x80)),
                _ => BadFrame(rng, client.HeaderType, s),
            };
            batch.AddRange(bad);
            client.Send([.. batch]);
            sent += FramesPerConnection + 1;
            client.Dispose();
        }
        Assert.True(WaitReal(() => game.ConnectionCount == 0, 10));
        Assert.True(watch.Elapsed.TotalSeconds < 30, "took " + watch.Elapsed);
        Assert.True(sent >= 100_000);

        // Every connection ended with one malformed frame or the client's close; none left open, the log bounded.
        Assert.InRange(game.MalformedCount - malformedBefore, ServerConnections / 2, ServerConnections);
        Assert.InRange(game.Log.Count, 1, 2000);

        Member m = m_fixture.Server.Store.Login("fuzz-server-device", "", "", 0, out _, out _);
        using RawGameClient fresh = RawGameClient.Connect(game.Port)!;
        fresh.Send(fresh.Build(enGeneralClientPacket.kcLogin, p =>
        {
            p.Encode4(m.Nid);
            p.EncodeString("fuzz-server-device");
            p.Encode1(1);
            p.Encode1(1);
            p.Encode2(1);
            p.Encode2(0);
        }));
        ReceivePacket? answer = fresh.Read();
        Assert.Equal(enGeneralServerPacket.ksLoginResult, answer!.packetType);
        Assert.Equal(1, answer.Decode1());
    }
}
