using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tapclear.App;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>What the game-server link tests share: the shipped settings, hand-built frames, a raw loopback peer.</summary>
public static class GameServerLinkSupport
{
    public static string SettingsPath => Path.Combine(RepoContent.Source, "settings", "gameserver.xml");

    public static GameServerSettings RepoSettings() => GameServerSettings.Parse(File.ReadAllText(SettingsPath))!;

    /// <summary>A server-to-client frame: check byte 0, the length, the type substituted with the row, the payload.</summary>
    public static byte[] Frame(int type, byte[] payload, int row)
    {
        GameServerSettings s = GameServerSettings.Current!;
        var frame = new byte[8 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(2), (uint)(payload.Length + 2));
        frame[6] = s.encode[row * 256 + (type & 0xFF)];
        frame[7] = s.encode[row * 256 + (type >> 8)];
        payload.CopyTo(frame, 8);
        return frame;
    }

    public static ReceivePacket Received(enGeneralServerPacket type, byte[] payload, int row)
    {
        byte[] frame = Frame((int)type, payload, row);
        return new ReceivePacket(frame, frame.Length, row);
    }

    /// <summary>Waits in real time (no frame steps) until the condition holds; false after the limit.</summary>
    public static bool WaitReal(Func<bool> condition, double seconds = LoopbackPeer.RealLimitSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Steps one frame each time the current session has events waiting, waiting in real time in between, until
    /// the condition holds: the fake clock moves only by the frames the events need.
    /// </summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, double seconds = LoopbackPeer.RealLimitSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            TCPSession? session = TCPSessionManager.Inst.session;
            if (session == null || session.pendingEventCount > 0)
                host.StepFrame();
            else
                Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The servers file with the local kind selected and its game servers limited to loopback.</summary>
    public const string LoopbackServers = """
        <servers selected="LocalTestServer">
          <server kind="LocalTestServer" url="" ip="" gameServerAllow="127.0.0.0/8 ::1/128" />
        </servers>
        """;

    /// <summary>
    /// Points a booted first scene at the loopback allow-list and the shipped game-server settings, and gives the
    /// bare recording hub the server to connect to.
    /// </summary>
    public static RecordingGameServerHub UseLoopbackServer(HeadlessHost host, SocketServerInfo? server, string? baseUrl = null)
    {
        UseLoopbackSettings(host, baseUrl);
        // The connection-level tests talk to the link without the manager's jobs.
        var hub = new RecordingGameServerHub { server = server };
        NetServices.gameServerHub = hub;
        return hub;
    }

    /// <summary>The loopback allow-list and the shipped game-server settings, the game's own manager kept.</summary>
    public static void UseLoopbackSettings(HeadlessHost host, string? baseUrl = null)
    {
        // The first frame builds the scene.
        if (!GameSocketExists())
            host.StepFrame();
        ResourceStore.AddMemory(GameServerSettings.ResourcePath, File.ReadAllBytes(SettingsPath));
        GameServerSettings.Current = null;
        string servers = baseUrl == null ? LoopbackServers
            : LoopbackServers.Replace("url=\"\" ip=\"\"", "url=\"" + baseUrl + "\" ip=\"" + baseUrl + "\"", StringComparison.Ordinal);
        NetworkManager.Inst.ServerType = NetworkManager.GameServerType.LocalTestServer;
        NetworkManager.Inst.ApplySettings(ServerSettings.Parse(servers));
    }

    private static bool GameSocketExists() => GameSocket.Inst != null;
}

/// <summary>A raw TCP peer on a free loopback port: accepts one client at a time, sends and reads bytes by hand.</summary>
public sealed class LoopbackPeer : IDisposable
{
    /// <summary>
    /// Real seconds a loopback event may take before a wait gives up: only a limit for what must happen, far above
    /// what an idle machine needs, so a heavily loaded one does not fail a sound run.
    /// </summary>
    public const int RealLimitSeconds = 20;

    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private Socket? m_client;

    public LoopbackPeer()
    {
        m_listener.Start();
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public Socket Client => m_client ?? throw new InvalidOperationException("no client");

    public bool HasClient => m_client != null;

    /// <summary>Takes the next client (waits at most <see cref="RealLimitSeconds"/>).</summary>
    public Socket Accept()
    {
        Task<Socket> t = m_listener.AcceptSocketAsync();
        if (!t.Wait(TimeSpan.FromSeconds(RealLimitSeconds)))
            throw new TimeoutException("no client connected");
        m_client?.Dispose();
        m_client = t.Result;
        m_client.NoDelay = true;
        return m_client;
    }

    public void Send(byte[] bytes) => Client.Send(bytes);

    /// <summary>Reads exactly n bytes (<see cref="RealLimitSeconds"/> at most); fewer when the client closed.</summary>
    public byte[] Read(int n)
    {
        Client.ReceiveTimeout = RealLimitSeconds * 1000;
        var buffer = new byte[n];
        int got = 0;
        while (got < n)
        {
            int k = Client.Receive(buffer, got, n - got, SocketFlags.None);
            if (k == 0)
                break;
            got += k;
        }
        return buffer.AsSpan(0, got).ToArray();
    }

    /// <summary>True when the client closed its end (a read gives 0 bytes within <see cref="RealLimitSeconds"/>).</summary>
    public bool ReadsEnd()
    {
        Client.ReceiveTimeout = RealLimitSeconds * 1000;
        var one = new byte[1];
        try
        {
            return Client.Receive(one) == 0;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode == SocketError.ConnectionReset;
        }
    }

    public void Dispose()
    {
        m_client?.Dispose();
        m_listener.Stop();
        m_listener.Dispose();
    }
}
