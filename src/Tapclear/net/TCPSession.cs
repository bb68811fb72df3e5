using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tapclear.Net;

/// <summary>
/// The client end of one TCP connection to the game server. Connect, receive and send complete on the socket's
/// worker threads; everything they see becomes an <see cref="NxTCPNetEvent"/> in a locked list that the main
/// thread drains once per frame (<see cref="ProcessNetwork"/>), so no game code runs on a worker thread. The
/// receive chain cuts the byte stream into frames (6 + the length field bytes each); exactly one send is out at
/// a time and frames leave whole, in the order they were queued. A session serves one connection attempt.
/// </summary>
public sealed class TCPSession : IDisposable
{
    /// <summary>Size of the receive, reassembly and scratch buffers; also the largest frame.</summary>
    public const int BufferSize = 131070;

    /// <summary>A partial frame older than this when new bytes arrive is dropped.</summary>
    public const long StaleMilliseconds = 5000;

    private const long NoTime = long.MinValue;

    private const int StateIdle = 0;
    private const int StateConnecting = 1;
    private const int StateConnected = 2;
    private const int StateClosed = 3;

    private readonly IMonotonicClock m_clock;
    private readonly Socket _socket;
    private readonly byte[] m_RecvBuffer = new byte[BufferSize];
    private readonly FrameCutter m_cutter = new();
    private readonly Action<byte[]> m_onFrame;
    private readonly List<ArraySegment<byte>> _sendQueue = new();
    private readonly Queue<NxTCPNetEvent> _netEventQueue = new();
    private readonly SocketAsyncEventArgs m_connectArgs = new();
    private readonly SocketAsyncEventArgs m_recvArgs = new();
    private readonly SocketAsyncEventArgs m_sendArgs = new();

    private long m_receiveTime = NoTime;
    private int m_sentOfHead;
    private int m_state = StateIdle;
    private bool m_disposed;

    public event Action<IPEndPoint>? ConnectedEvent;
    public event Action<string>? ConnectFailedEvent;
    public event Action? LocalDisconnectedEvent;
    public event Action<string>? RemoteDisconnectedEvent;
    public event Action<byte[]>? PacketEvent;
    public event Action<string>? SocketErrorEvent;

    public TCPSession(AddressFamily addrFam, IMonotonicClock? clock = null)
    {
        m_clock = clock ?? StopwatchClock.Instance;
        _socket = new Socket(addrFam, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        m_connectArgs.Completed += (_, a) => OnConnectCompleted(a);
        m_recvArgs.Completed += (_, a) => ReceiveLoop(a);
        m_sendArgs.Completed += (_, a) => OnSendCompleted(a);
        m_onFrame = frame => Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.RecvPacket) { buffer = frame });
    }

    /// <summary>The most bytes one send hands to the socket; a smaller value makes every frame go out in pieces.</summary>
    public int SendChunkLimit { get; set; } = int.MaxValue;

    /// <summary>True from the connect's completion until the connection was closed by either end or failed.</summary>
    public bool isConnected => Volatile.Read(ref m_state) == StateConnected;

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public int receivedSize => m_cutter.receivedSize;

    /// <summary>Events waiting for the main thread.</summary>
    public int pendingEventCount
    {
        get
        {
            lock (_netEventQueue)
                return _netEventQueue.Count;
        }
    }

    // ---- connect --------------------------------------------------------------------------------------------

    /// <summary>Starts the connect and returns at once; its outcome arrives as an event.</summary>
    public void ConnectTo(IPAddress address, ushort port)
    {
        if (Interlocked.CompareExchange(ref m_state, StateConnecting, StateIdle) != StateIdle)
        {
            Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.ConnectFailed) { szMsg = "The session was already used" });
            return;
        }
        m_connectArgs.RemoteEndPoint = new IPEndPoint(address, port);
        try
        {
            if (!_socket.ConnectAsync(m_connectArgs))
                OnConnectCompleted(m_connectArgs);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Volatile.Write(ref m_state, StateClosed);
            Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.ConnectFailed) { szMsg = e.Message });
        }
    }

    private void OnConnectCompleted(SocketAsyncEventArgs a)
    {
        if (a.SocketError != SocketError.Success)
        {
            // Every failed connect is reported, so the attempt ends now rather than at a caller's time-out.
            if (Interlocked.CompareExchange(ref m_state, StateClosed, StateConnecting) == StateConnecting)
                Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.ConnectFailed) { szMsg = new SocketException((int)a.SocketError).Message });
            return;
        }
        Interlocked.Exchange(ref m_receiveTime, m_clock.Milliseconds);
        if (Interlocked.CompareExchange(ref m_state, StateConnected, StateConnecting) != StateConnecting)
            return;
        IPEndPoint? remote;
        try
        {
            remote = _socket.RemoteEndPoint as IPEndPoint;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Volatile.Write(ref m_state, StateClosed);
            Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.ConnectFailed) { szMsg = e.Message });
            return;
        }
        // The connect is reported before the first receive can report a frame.
        Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.Connect) { RemoteEP = remote });
        ReceiveLoop(null);
    }

    // ---- receive --------------------------------------------------------------------------------------------

    /// <summary>
    /// Handles a completed receive (none on the first call) and issues the next one, looping while receives
    /// complete at once. One receive is outstanding at a time, so the buffers are touched by one thread only.
    /// </summary>
    private void ReceiveLoop(SocketAsyncEventArgs? completed)
    {
        SocketAsyncEventArgs? a = completed;
        while (true)
        {
            if (a != null && !OnReceived(a))
                return;
            if (!isConnected)
                return;
            try
            {
                // A close on another thread may dispose the receive arguments at any point, the buffer set included.
                m_recvArgs.SetBuffer(m_RecvBuffer, 0, m_cutter.room);
                if (_socket.ReceiveAsync(m_recvArgs))
                    return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                if (isConnected)
                    CloseWithEvent(NxTCPNetEvent.EvtType.SocketError, e.Message);
                return;
            }
            a = m_recvArgs;
        }
    }

    /// <summary>One completed receive; false when the chain ends.</summary>
    private bool OnReceived(SocketAsyncEventArgs a)
    {
        if (!isConnected)
            return false;
        if (a.SocketError != SocketError.Success)
        {
            string text = new SocketException((int)a.SocketError).Message;
            CloseWithEvent(a.SocketError == SocketError.ConnectionReset ? NxTCPNetEvent.EvtType.RemoteDisconnected : NxTCPNetEvent.EvtType.SocketError, text);
            return false;
        }
        int n = a.BytesTransferred;
        if (n == 0)
        {
            CloseWithEvent(NxTCPNetEvent.EvtType.RemoteDisconnected, "");
            return false;
        }

        long now = m_clock.Milliseconds;
        long last = Interlocked.Read(ref m_receiveTime);
        if (m_cutter.receivedSize >= 1 && (last == NoTime || now - last > StaleMilliseconds))
        {
            int dropped = m_cutter.Clear();
            Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.ConnectFailed)
            {
                szMsg = "Received Data is Invalid!! Clear PacketBuffer size : " + dropped.ToString(CultureInfo.InvariantCulture),
            });
        }
        Interlocked.Exchange(ref m_receiveTime, now);
        m_cutter.Append(m_RecvBuffer.AsSpan(0, n));
        if (m_cutter.Cut(m_onFrame) == FrameCutter.Result.TooLong)
        {
            // A frame larger than the reassembly buffer could never be completed.
            CloseWithEvent(NxTCPNetEvent.EvtType.SocketError,
                "Frame length " + m_cutter.tooLongLength.ToString(CultureInfo.InvariantCulture) + " above the largest frame");
            return false;
        }
        return true;
    }

    // ---- send -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Queues the whole frame (the packet after its header was put in front) and starts sending when nothing else
    /// is being sent. A packet on a session that is not connected is dropped without an event.
    /// </summary>
    public void SendPacket(SendPacket packet)
    {
        if (!isConnected)
            return;
        lock (_sendQueue)
        {
            _sendQueue.Add(new ArraySegment<byte>(packet.bytes, 0, packet.offset));
            if (_sendQueue.Count == 1)
            {
                m_sentOfHead = 0;
                SendLoopLocked();
            }
        }
    }

    /// <summary>Starts sending the rest of the head; loops while sends complete at once. Under the queue lock.</summary>
    private void SendLoopLocked()
    {
        while (_sendQueue.Count > 0 && isConnected)
        {
            ArraySegment<byte> head = _sendQueue[0];
            int left = head.Count - m_sentOfHead;
            m_sendArgs.SetBuffer(head.Array, head.Offset + m_sentOfHead, Math.Min(left, Math.Max(1, SendChunkLimit)));
            try
            {
                if (_socket.SendAsync(m_sendArgs))
                    return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                SendFailedLocked(e.Message);
                return;
            }
            if (!AfterSendLocked(m_sendArgs))
                return;
        }
    }

    private void OnSendCompleted(SocketAsyncEventArgs a)
    {
        lock (_sendQueue)
        {
            if (AfterSendLocked(a))
                SendLoopLocked();
        }
    }

    /// <summary>Takes a completed send: a short send leaves the rest of the head to go next. False on an error.</summary>
    private bool AfterSendLocked(SocketAsyncEventArgs a)
    {
        if (!isConnected || _sendQueue.Count == 0)
            return false;
        if (a.SocketError != SocketError.Success)
        {
            SendFailedLocked(new SocketException((int)a.SocketError).Message);
            return false;
        }
        if (a.BytesTransferred <= 0)
        {
            SendFailedLocked("_OnSendCallBack Sentbyte missmatch");
            return false;
        }
        m_sentOfHead += a.BytesTransferred;
        if (m_sentOfHead >= _sendQueue[0].Count)
        {
            _sendQueue.RemoveAt(0);
            m_sentOfHead = 0;
        }
        return true;
    }

    private void SendFailedLocked(string text)
    {
        _sendQueue.Clear();
        m_sentOfHead = 0;
        if (isConnected)
            CloseWithEvent(NxTCPNetEvent.EvtType.SocketError, text);
    }

    // ---- close ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Closes a connected session and reports <c>LocalDisconnected</c>; a session that is not connected (never
    /// connected, or already closed by the peer or an error) is left as it is and reports nothing.
    /// </summary>
    public void Disconnect()
    {
        if (Interlocked.CompareExchange(ref m_state, StateClosed, StateConnected) != StateConnected)
        {
            // An attempt still under way is abandoned quietly.
            if (Interlocked.CompareExchange(ref m_state, StateClosed, StateConnecting) == StateConnecting)
                CloseSocket();
            return;
        }
        CloseSocket();
        Interlocked.Exchange(ref m_receiveTime, NoTime);
        Append(new NxTCPNetEvent(NxTCPNetEvent.EvtType.LocalDisconnected));
    }

    /// <summary>Ends the connection from a worker thread: one event, and the socket is closed.</summary>
    private void CloseWithEvent(NxTCPNetEvent.EvtType type, string text)
    {
        if (Interlocked.CompareExchange(ref m_state, StateClosed, StateConnected) != StateConnected)
            return;
        CloseSocket();
        Append(new NxTCPNetEvent(type) { szMsg = text });
    }

    private void CloseSocket()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        try
        {
            _socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    // ---- events ---------------------------------------------------------------------------------------------

    private void Append(NxTCPNetEvent e)
    {
        lock (_netEventQueue)
            _netEventQueue.Enqueue(e);
    }

    /// <summary>
    /// Main thread: hands every waiting event to the handlers of its kind, in order. The events are taken one at
    /// a time under the lock and the handlers run outside it, so a handler may close this session and drain it
    /// again: the nested drain goes on with the next event and the outer one with whatever is left.
    /// </summary>
    public void ProcessNetwork()
    {
        while (true)
        {
            NxTCPNetEvent e;
            lock (_netEventQueue)
            {
                if (_netEventQueue.Count == 0)
                    return;
                e = _netEventQueue.Dequeue();
            }
            switch (e.evtType)
            {
                case NxTCPNetEvent.EvtType.Connect:
                    if (e.RemoteEP != null)
                        ConnectedEvent?.Invoke(e.RemoteEP);
                    break;
                case NxTCPNetEvent.EvtType.ConnectFailed:
                    ConnectFailedEvent?.Invoke(e.szMsg);
                    break;
                case NxTCPNetEvent.EvtType.LocalDisconnected:
                    LocalDisconnectedEvent?.Invoke();
                    break;
                case NxTCPNetEvent.EvtType.RemoteDisconnected:
                    RemoteDisconnectedEvent?.Invoke(e.szMsg);
                    break;
                case NxTCPNetEvent.EvtType.RecvPacket:
                    if (e.buffer != null)
                        PacketEvent?.Invoke(e.buffer);
                    break;
                case NxTCPNetEvent.EvtType.SocketError:
                    SocketErrorEvent?.Invoke(e.szMsg);
                    break;
            }
        }
    }

    /// <summary>Removes every handler, so late events of a dropped session reach nobody.</summary>
    public void Clear()
    {
        ConnectedEvent = null;
        ConnectFailedEvent = null;
        LocalDisconnectedEvent = null;
        RemoteDisconnectedEvent = null;
        PacketEvent = null;
        SocketErrorEvent = null;
    }

    public void FireConnectedEvent(IPEndPoint address) => ConnectedEvent?.Invoke(address);
    public void FireConnectFailedEvent(string errMsg) => ConnectFailedEvent?.Invoke(errMsg);
    public void FireLocalDisconnectedEvent() => LocalDisconnectedEvent?.Invoke();
    public void FireRemoteDisconnectedEvent(string errMsg) => RemoteDisconnectedEvent?.Invoke(errMsg);
    public void FirePacketEvent(byte[] buffer) => PacketEvent?.Invoke(buffer);
    public void FireSocketErrorEvent(string errMsg) => SocketErrorEvent?.Invoke(errMsg);

    /// <summary>Closes the socket without an event and frees its operations.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        Volatile.Write(ref m_state, StateClosed);
        CloseSocket();
        _socket.Dispose();
        m_connectArgs.Dispose();
        m_recvArgs.Dispose();
        m_sendArgs.Dispose();
    }
}
