using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tapclear.LocalServer;

/// <summary>
/// The local game server on 127.0.0.1, in the web server's process and over its database: each connection is
/// greeted with a header type of its own (1-15), pings are answered, and a login is checked against the member
/// table. Frames are read and written by this server's own code, not the game's. A frame that breaks the
/// protocol (bad length, bad check byte, a known type with a payload that does not fit) closes its connection;
/// unknown types are ignored. Connections, frame size and idle time are limited.
/// </summary>
public sealed class GameServerListener : IAsyncDisposable
{
    private const int MaxLogLines = 2000;

    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    private readonly ConcurrentDictionary<int, GameConnection> m_connections = new();
    private readonly ConcurrentQueue<string> m_log = new();
    private readonly Random m_random;
    private readonly bool m_quiet;
    private Task m_acceptTask = Task.CompletedTask;
    private int m_nextId;
    private volatile bool m_hold;

    private GameServerListener(GameServerOptions options, PlayerStore store, GameServerTables tables, TcpListener listener, bool quiet)
    {
        Options = options;
        Store = store;
        Tables = tables;
        m_listener = listener;
        m_quiet = quiet;
        m_random = options.HeaderTypeSeed is int seed ? new Random(seed) : new Random();
    }

    public GameServerOptions Options { get; }
    internal PlayerStore Store { get; }
    internal GameServerTables Tables { get; }

    /// <summary>The port the listener took.</summary>
    public int Port { get; private set; }

    /// <summary>The chat channel servers of this local server (shared by the login server and the channels).</summary>
    public GameChannels? Channels { get; internal set; }

    /// <summary>The teams of this local server (shared by the login server and the channels).</summary>
    public GameTeams? Teams { get; internal set; }

    /// <summary>Logged-in connections open now.</summary>
    public int LoggedInCount => m_connections.Values.Count(c => c.IsLoggedIn);

    /// <summary>Lobby lines sent to the connections of this server since the start.</summary>
    public long LobbyLinesSent => Interlocked.Read(ref m_lobbyLines);
    private long m_lobbyLines;

    /// <summary>Sends a lobby line to every logged-in connection of this server, in one order for all of them.</summary>
    internal void BroadcastLobbyLine(Action<FrameWriter> fill)
    {
        lock (m_broadcastLock)
        {
            foreach (GameConnection c in m_connections.Values)
            {
                if (!c.IsLoggedIn)
                    continue;
                c.SendFrame(GamePacket.ServerLobbyChatting, fill);
                Interlocked.Increment(ref m_lobbyLines);
            }
        }
    }

    private readonly object m_broadcastLock = new();

    /// <summary>Test route: a lobby line from the server (member 0: its message is a text key) to this server's players.</summary>
    public bool LobbyLine(string nickName, string message)
    {
        if (!TestRoute("lobby line"))
            return false;
        BroadcastLobbyLine(w => w.U4(0).Narrow(nickName).Wide(message).U1(0).U4(0).U4(0));
        return true;
    }

    /// <summary>Test route: the server switching off, pushed to every open connection.</summary>
    public bool ServerOff()
    {
        if (!TestRoute("server off"))
            return false;
        foreach (GameConnection c in m_connections.Values)
            c.SendFrame(2, _ => { });
        return true;
    }

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => m_connections.Count;

    /// <summary>Connections accepted since the start, and how many of them were closed for breaking the protocol.</summary>
    public int AcceptedCount => m_accepted;
    public int MalformedCount => m_malformed;
    private int m_accepted;
    private int m_malformed;

    /// <summary>Logins answered with success.</summary>
    public int LoginCount => m_logins;
    private int m_logins;

    /// <summary>Pings answered.</summary>
    public int PingCount => m_pings;
    private int m_pings;

    /// <summary>The header type the last greeting named.</summary>
    public int LastHeaderType { get; private set; }

    /// <summary>The most recent log lines (the oldest go first once there are 2,000).</summary>
    public IReadOnlyCollection<string> Log => m_log;

    /// <summary>Test route: the types of server frames that are dropped instead of sent.</summary>
    public ConcurrentDictionary<int, byte> DroppedTypes { get; } = new();

    /// <summary>Binds 127.0.0.1 at the port (0 takes a free one) and starts accepting.</summary>
    public static GameServerListener Start(int port, GameServerOptions options, PlayerStore store, bool quiet)
    {
        string path = options.SettingsPath.Length > 0 ? options.SettingsPath
            : Path.Combine(AppContext.BaseDirectory, "content", "settings", "gameserver.xml");
        GameServerTables tables = GameServerTables.Load(path);
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start(options.MaxConnections);
        var server = new GameServerListener(options, store, tables, listener, quiet)
        {
            Port = ((IPEndPoint)listener.LocalEndpoint).Port,
        };
        server.m_acceptTask = server.AcceptLoopAsync();
        return server;
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await m_listener.AcceptSocketAsync(m_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (m_stop.IsCancellationRequested)
                    return;
                continue;
            }
            Interlocked.Increment(ref m_accepted);
            if (m_connections.Count >= Options.MaxConnections)
            {
                Write("connection refused: " + Options.MaxConnections.ToString(CultureInfo.InvariantCulture) + " already open");
                socket.Dispose();
                continue;
            }
            int id = Interlocked.Increment(ref m_nextId);
            int headerType;
            lock (m_random)
                headerType = m_random.Next(1, GameServerTables.Rows);
            LastHeaderType = headerType;
            var connection = new GameConnection(this, id, socket, headerType);
            m_connections[id] = connection;
            _ = RunAsync(connection);
        }
    }

    private async Task RunAsync(GameConnection connection)
    {
        try
        {
            await connection.RunAsync(m_stop.Token).ConfigureAwait(false);
        }
        finally
        {
            m_connections.TryRemove(connection.Id, out _);
            connection.Dispose();
        }
    }

    internal bool IsHolding => m_hold;

    internal void CountMalformed() => Interlocked.Increment(ref m_malformed);
    internal void CountLogin() => Interlocked.Increment(ref m_logins);
    internal void CountPing() => Interlocked.Increment(ref m_pings);

    internal void Write(string line)
    {
        m_log.Enqueue(line);
        while (m_log.Count > MaxLogLines)
            m_log.TryDequeue(out _);
        if (!m_quiet)
            Console.Error.WriteLine("[GameServer] " + line);
    }

    // ---- test routes ----------------------------------------------------------------------------------------

    private bool TestRoute(string name)
    {
        if (Options.TestRoutes)
            return true;
        Write("test route " + name + " refused: the server was not started with test routes");
        return false;
    }

    /// <summary>Test route: while held, frames to clients wait; releasing sends them in order.</summary>
    public bool Hold(bool hold)
    {
        if (!TestRoute("hold"))
            return false;
        m_hold = hold;
        if (!hold)
        {
            foreach (GameConnection c in m_connections.Values)
                c.ReleaseHeld();
        }
        return true;
    }

    /// <summary>Test route: server frames of the type are dropped (true) or sent again (false).</summary>
    public bool Drop(int serverType, bool drop)
    {
        if (!TestRoute("drop"))
            return false;
        if (drop)
            DroppedTypes[serverType] = 0;
        else
            DroppedTypes.TryRemove(serverType, out _);
        return true;
    }

    /// <summary>Test route: raw bytes written as they are to every open connection.</summary>
    public bool Inject(byte[] bytes)
    {
        if (!TestRoute("inject"))
            return false;
        foreach (GameConnection c in m_connections.Values)
            c.SendRaw(bytes);
        return true;
    }

    /// <summary>Test route: a frame of the type with the payload, built with each connection's row.</summary>
    public bool InjectFrame(int serverType, byte[] payload)
    {
        if (!TestRoute("inject"))
            return false;
        foreach (GameConnection c in m_connections.Values)
            c.SendFrame(serverType, w => { foreach (byte b in payload) w.U1(b); });
        return true;
    }

    /// <summary>Test route: closes every open connection.</summary>
    public bool CloseAll()
    {
        if (!TestRoute("close"))
            return false;
        foreach (GameConnection c in m_connections.Values)
            c.Close("closed by the test route");
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        m_stop.Cancel();
        m_listener.Stop();
        foreach (GameConnection c in m_connections.Values)
            c.Close("server stopping");
        try
        {
            await m_acceptTask.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        m_stop.Dispose();
    }
}
