using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// Owns the current game-server connection: resolves the server's address, starts connection attempts, drains
/// the session's events once per frame on the main thread and turns them into the network state, and hands every
/// received frame to the game-server manager. It closes a connection the game stopped sending on (9.2 s) and one
/// the application was paused through for more than 10 s; it never reconnects by itself.
/// </summary>
public sealed class TCPSessionManager : Component
{
    public enum enNetworkState
    {
        NoConnect = 0,
        Connected = 1,
        TryingConnect = 2,
        DisConnected = 3,
        Stopped = 4,
        SocketError = 5,
    }

    public delegate void OnNetConnected(bool success);

    public const float APP_PAUSE_RECONNECT_TIME = 10.0f;
    public const float APP_NOT_RESPONDING_TIME = 9.2f;

    private static TCPSessionManager? m_inst;

    private IPAddress? _ipAddress;
    private TCPSession? _tcpSocket;
    private OnNetConnected? _onConnectedCallback;
    private enNetworkState _netstate = enNetworkState.NoConnect;
    private double _LastPackeSendTime;
    private double _LastPauseTime;
    private readonly List<string> m_logs = new();

    /// <summary>Whether the device has a network at all (loopback counts); replaceable for tests.</summary>
    public Func<bool> networkReachable = HasAnyNetwork;

    /// <summary>The clock each new session times its partial frames with.</summary>
    public IMonotonicClock sessionClock = StopwatchClock.Instance;

    public static TCPSessionManager Inst
    {
        get
        {
            if (m_inst != null && !m_inst.SceneObject.IsDestroyed)
                return m_inst;
            m_inst = null;
            foreach (SceneObject root in SceneObject.Roots)
            {
                TCPSessionManager? found = root.GetComponentInChildren<TCPSessionManager>(true);
                if (found != null && !found.SceneObject.IsDestroyed)
                    return m_inst = found;
            }
            Debug.LogError("Not Find TCPSessionManager!!! Create!!!!");
            var go = new SceneObject("TCPSessionManager");
            return m_inst = go.AddComponent<TCPSessionManager>();
        }
    }

    /// <summary>An instance exists and its connection is up.</summary>
    public static bool IsConnected => m_inst != null && !m_inst.SceneObject.IsDestroyed && m_inst._netstate == enNetworkState.Connected;

    public enNetworkState netState => _netstate;

    /// <summary>The current session (tests look at it); none between connections.</summary>
    public TCPSession? session => _tcpSocket;

    /// <summary>The address of the current attempt.</summary>
    public IPAddress? address => _ipAddress;

    protected override void Awake()
    {
        if (m_inst == null || m_inst.SceneObject.IsDestroyed)
            m_inst = this;
    }

    protected override void OnDestroy()
    {
        CloseSocket();
        if (m_inst == this)
            m_inst = null;
    }

    // ---- connection attempts --------------------------------------------------------------------------------

    /// <summary>
    /// Starts a connection to the server entry the game-server manager names. While an attempt is under way or
    /// the connection is up nothing starts and the completion replaces the stored one. A failed attempt (no
    /// network, no entry, an address that does not resolve or parse, or one the server kind does not allow)
    /// calls the completion with false and leaves the state as it was.
    /// </summary>
    public void InitTCPSocket(OnNetConnected callback)
    {
        if (_netstate == enNetworkState.Connected || _netstate == enNetworkState.TryingConnect)
        {
            _onConnectedCallback = callback;
            return;
        }
        // A session left from an earlier attempt is closed first; its own completion learns of it.
        if (_tcpSocket != null)
            CloseSocket();
        _onConnectedCallback = callback;
        if (!networkReachable())
        {
            Fail("[TCPSession] No network");
            return;
        }
        SocketServerInfo? entry = GetLSServer();
        if (entry == null)
        {
            Fail("[TCPSession] GetLSServer Invalid LS");
            return;
        }
        IPAddress? ip = Resolve(entry);
        if (ip == null)
        {
            Fail(null);
            return;
        }
        if (entry.port < 1 || entry.port > ushort.MaxValue)
        {
            Fail("[TCPSession] Invalid port(" + entry.port.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        if (!NetworkManager.HasInst || !NetworkManager.Inst.IsGameServerAddressAllowed(ip))
        {
            Fail("[TCPSession] Address not allowed for this server kind(" + ip + ")");
            return;
        }
        _ipAddress = ip;
        var session = new TCPSession(ip.AddressFamily, sessionClock);
        Subscribe(session);
        _tcpSocket = session;
        _netstate = enNetworkState.TryingConnect;
        _LastPackeSendTime = 0;
        session.ConnectTo(ip, (ushort)entry.port);
    }

    public void ReInitSocket()
    {
        if (_onConnectedCallback != null)
            InitTCPSocket(_onConnectedCallback);
    }

    public SocketServerInfo? GetLSServer() => NetServices.gameServerHub.GetServerInfo();

    internal static IPAddress? Resolve(SocketServerInfo entry)
    {
        if (string.IsNullOrEmpty(entry.dns))
        {
            if (IPAddress.TryParse(entry.ip, out IPAddress? parsed))
                return parsed;
            Debug.LogError("[TCPSession] Invalid IP(" + entry.ip + ")");
            return null;
        }
        IPAddress[] answer;
        try
        {
            answer = Dns.GetHostAddresses(entry.dns);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Debug.LogError("[TCPSession] Dns.GetHostAddresses(" + entry.dns + ") : " + e.Message);
            answer = Array.Empty<IPAddress>();
        }
        if (answer.Length == 0)
        {
            Debug.LogError("[TCPSession] Invalid DNS(" + entry.dns + ")");
            return null;
        }
        return answer[0];
    }

    private void Fail(string? line)
    {
        if (line != null)
            Debug.LogError(line);
        OnNetConnected? callback = _onConnectedCallback;
        _onConnectedCallback = null;
        callback?.Invoke(false);
    }

    private void Subscribe(TCPSession session)
    {
        session.ConnectedEvent += OnConnected;
        session.ConnectFailedEvent += OnConnectFailed;
        session.LocalDisconnectedEvent += OnLocalDisconnected;
        session.RemoteDisconnectedEvent += OnRemoteDisconnected;
        session.PacketEvent += OnPacket;
        session.SocketErrorEvent += OnSocketError;
    }

    // ---- sending --------------------------------------------------------------------------------------------

    /// <summary>Notes the time of the send (the send watchdog) and hands the frame to the session.</summary>
    public void Send(SendPacket packet)
    {
        _LastPackeSendTime = GameClock.RealtimeAsDouble;
        _tcpSocket?.SendPacket(packet);
    }

    // ---- session events (main thread, inside the drain) -----------------------------------------------------

    private void OnConnected(IPEndPoint remote)
    {
        _netstate = enNetworkState.Connected;
        _onConnectedCallback?.Invoke(true);
    }

    private void OnConnectFailed(string errMsg)
    {
        Debug.LogWarning("[TCPSession] ConnectFailed : " + errMsg);
        OnNetConnected? callback = _onConnectedCallback;
        _onConnectedCallback = null;
        TCPSession? session = _tcpSocket;
        _tcpSocket = null;
        _netstate = enNetworkState.NoConnect;
        if (session != null)
        {
            session.Clear();
            session.Dispose();
        }
        callback?.Invoke(false);
    }

    public void OnLocalDisconnected()
    {
        Debug.LogWarning("[debug] OnLocalDisconnected()");
        Disconnected(enNetworkState.DisConnected);
    }

    private void OnRemoteDisconnected(string errMsg) => Disconnected(enNetworkState.NoConnect);

    private void OnSocketError(string errMsg)
    {
        Debug.LogWarning("[TCPSession] SocketError : " + errMsg);
        Disconnected(enNetworkState.SocketError);
    }

    private void OnPacket(byte[] buffer)
    {
        var packet = new ReceivePacket(buffer, buffer.Length, GameSocket.Inst?.headerType ?? 0);
        if (!packet.isValid)
            return;
        NetServices.gameServerHub.ProcessReceivePacket(packet);
    }

    // ---- closing --------------------------------------------------------------------------------------------

    /// <summary>The common close path; after a socket error nothing is acted on until the next attempt.</summary>
    public void Disconnected(enNetworkState state)
    {
        if (_netstate == enNetworkState.SocketError)
            return;
        _netstate = state;
        m_logs.Add("Disconnected : " + state);
        CloseSocket();
    }

    /// <summary>
    /// Closes and releases the session. Its last events are handled here and now (a still-open connection reports
    /// its local close, which comes back through <see cref="OnLocalDisconnected"/>); the stored completion gets
    /// false.
    /// </summary>
    public void CloseSocket()
    {
        TCPSession? session = _tcpSocket;
        if (session != null)
        {
            session.Disconnect();
            session.ProcessNetwork();
        }
        OnNetConnected? callback = _onConnectedCallback;
        _onConnectedCallback = null;
        callback?.Invoke(false);
        if (session != null)
        {
            session.Clear();
            session.Dispose();
            if (_tcpSocket == session)
                _tcpSocket = null;
        }
    }

    /// <summary>Reports false to the completion and drops the session without closing it.</summary>
    public void ClearSocket()
    {
        OnNetConnected? callback = _onConnectedCallback;
        _onConnectedCallback = null;
        callback?.Invoke(false);
        TCPSession? session = _tcpSocket;
        _tcpSocket = null;
        session?.Clear();
        session?.Dispose();
    }

    // ---- per frame ------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_tcpSocket == null)
            return;
        _tcpSocket.ProcessNetwork();
        double now = GameClock.RealtimeAsDouble;
        if (_LastPackeSendTime > 0 && now - _LastPackeSendTime > APP_NOT_RESPONDING_TIME)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[debug] _SocketUpdate : {0:f2}", now - _LastPackeSendTime));
            _LastPackeSendTime = 0;
            OnLocalDisconnected();
        }
    }

    protected override void LateUpdate()
    {
        if (m_logs.Count == 0)
            return;
        Debug.LogWarning("[TCPSessionMan] Log : " + m_logs[0]);
        m_logs.RemoveAt(0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_netstate == enNetworkState.SocketError)
            return;
        double now = GameClock.RealtimeAsDouble;
        if (paused)
        {
            _LastPauseTime = now;
            return;
        }
        if (_LastPauseTime > 0 && now - _LastPauseTime > APP_PAUSE_RECONNECT_TIME)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[debug] Application resumed after {0:f2} s paused", now - _LastPauseTime));
            OnLocalDisconnected();
        }
        _LastPauseTime = 0;
    }

    private static bool HasAnyNetwork()
    {
        try
        {
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
