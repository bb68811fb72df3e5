/*
 * Serves one client of the local game server from greeting to close. The listener starts RunAsync,
 * which launches the writer, queues the greeting and then reads frames one at a time: a six-byte
 * header, then as many bytes as its length field announces. Handle picks the action by the decoded
 * type, and replies go through SendFrame and Queue into a channel that WriteLoopAsync empties onto
 * the socket. Broadcasts, test routes and server shutdown enter from other threads, so the login
 * flag is volatile, the held list is locked and the close flag is swapped atomically.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>
/// One client of the local game server: a read loop that cuts frames, checks each frame's check byte against
/// the client's send sequence and answers, and one writer that sends the server's frames in order.
/// </summary>
internal sealed partial class GameConnection : IDisposable
{
    private const int MaxQueuedFrames = 256;
    private const int MaxLoginIdLength = 128;

    private readonly GameServerListener m_server;
    private readonly Socket m_socket;
    private readonly Channel<byte[]> m_out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxQueuedFrames) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    /// <summary>
    /// Frames kept back while the listener is holding. Queue and ReleaseHeld run on different
    /// threads, so take a lock on this list before touching it.
    /// </summary>
    private readonly List<byte[]> m_held = new();
    /// <summary>
    /// Cancelled by Close, so that one connection can stop its own read and write loops while the
    /// listener keeps running.
    /// </summary>
    private readonly CancellationTokenSource m_closed = new();
    private const int MaxNickNameLength = 16;
    private const int MaxLobbyLineLength = 200;
    private const int FloodLines = 5;
    private static readonly TimeSpan FloodWindow = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Position in the client's send sequence, from which the next check byte is worked out. It
    /// moves one step per frame received and may wrap.
    /// </summary>
    private int m_sequence;
    /// <summary>
    /// 0 while open, 1 once closed; an int because Close swaps it with Interlocked.Exchange.
    /// </summary>
    private int m_isClosed;
    /// <summary>
    /// Written by the read loop and read by the listener's broadcasts and counts on other threads,
    /// hence volatile.
    /// </summary>
    private volatile bool m_isLoggedIn;
    private uint m_memberNo;
    /// <summary>
    /// Times of the lines accepted from this connection, oldest first. LobbyLine adds one only
    /// while fewer than FloodLines are left in the window, so it holds five at most.
    /// </summary>
    private readonly Queue<DateTimeOffset> m_lineTimes = new();

    public GameConnection(GameServerListener server, int id, Socket socket, int headerType)
    {
        m_server = server;
        Id = id;
        m_socket = socket;
        m_socket.NoDelay = true;
        HeaderType = headerType;
        m_sequence = server.Tables.SendSeqStart;
    }

    public int Id { get; }
    public bool IsLoggedIn => m_isLoggedIn;
    public int HeaderType { get; }

    private GameServerTables Tables => m_server.Tables;

    public async Task RunAsync(CancellationToken stop)
    {
        // Either the server stopping or this connection's own Close ends both loops.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, m_closed.Token);
        CancellationToken ct = linked.Token;
        Task writer = WriteLoopAsync(ct);
        // The greeting is itself substituted with row 0: the client has no other row yet.
        Queue(new FrameWriter().U4((uint)HeaderType).ToFrame(GamePacket.ServerConnect, 0, Tables));
        // Both buffers are reused for every frame. That works because Handle finishes before the
        // next read, and PayloadReader, a ref struct, cannot be kept beyond the call.
        var header = new byte[6];
        byte[] payload = new byte[Math.Max(0, m_server.Options.MaxFrameBytes - 8)];
        try
        {
            while (!ct.IsCancellationRequested)
            {
                // False here means the peer left between two frames, which is a normal end and not
                // a protocol error.
                if (!await ReadAsync(header, m_server.Options.IdleTimeout, "idle", ct).ConfigureAwait(false))
                    break;
                uint field = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(2));
                // The field counts the two type bytes plus the payload, so less than 2 is
                // impossible. 6L makes the sum a long: a field near the top of uint cannot wrap to
                // a small number, and the cast to int below stays positive.
                if (field < 2 || 6L + field > m_server.Options.MaxFrameBytes)
                    throw new MalformedFrameException("length field " + field.ToString(CultureInfo.InvariantCulture));
                int rest = (int)field;
                if (rest > payload.Length)
                    throw new MalformedFrameException("frame larger than the buffer");
                // The header has already arrived, so a peer that closes now has cut a frame in
                // half, even if no byte of the rest was read.
                if (!await ReadAsync(payload.AsMemory(0, rest), m_server.Options.FrameTimeout, "unfinished frame", ct).ConfigureAwait(false))
                    throw new MalformedFrameException("connection closed inside a frame");
                // The first frame is checked against the table's start value, the second against
                // start plus step, and so on. One lost or extra frame therefore makes the
                // following check bytes disagree.
                byte expected = Tables.ExpectedCheckByte(HeaderType, m_sequence);
                m_sequence = unchecked(m_sequence + Tables.SendSeqStep);
                if (header[0] != expected)
                    throw new MalformedFrameException("check byte " + header[0].ToString("X2", CultureInfo.InvariantCulture)
                        + ", expected " + expected.ToString("X2", CultureInfo.InvariantCulture));
                // The low byte comes first and each byte is decoded with this connection's row:
                // decoded bytes 44 and 1 give 44 + 1 * 256 = 300.
                int type = Tables.Decode(HeaderType, payload[0]) + Tables.Decode(HeaderType, payload[1]) * 256;
                Handle(type, payload.AsSpan(2, rest - 2));
            }
        }
        catch (MalformedFrameException e)
        {
            m_server.CountMalformed();
            Close("malformed frame: " + e.Message);
        }
        catch (TimeoutException e)
        {
            Close(e.Message);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            Close("closed");
        }
        // Takes effect when the loop ended without an exception; after one of the catches above it
        // returns at once, so the first reason stays in the log.
        Close("peer closed");
        m_out.Writer.TryComplete();
        try
        {
            // The writer uses the token of the linked source, which is disposed when this method
            // returns, so it must have ended first. Cancellation is its usual way out.
            await writer.ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Fills the buffer; false when the peer closed before the first byte. A timeout closes.</summary>
    private async Task<bool> ReadAsync(Memory<byte> buffer, TimeSpan timeout, string what, CancellationToken ct)
    {
        // One timer covers the whole buffer, not each receive, so a peer that sends a byte now and
        // then cannot stretch the limit.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timer.CancelAfter(timeout);
        int got = 0;
        try
        {
            // TCP may deliver a header in pieces, for example 2 bytes and then 4; got goes from 0
            // to 2 to 6 before the buffer counts as full.
            while (got < buffer.Length)
            {
                int n = await m_socket.ReceiveAsync(buffer[got..], SocketFlags.None, timer.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    if (got == 0)
                        return false;
                    throw new MalformedFrameException("connection closed inside a frame");
                }
                got += n;
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Only the timer can have fired here, since the filter lets a cancelled ct through as
            // cancellation. RunAsync closes on this without counting a malformed frame.
            throw new TimeoutException(what + " for " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        return true;
    }

    private void Handle(int type, ReadOnlySpan<byte> payload)
    {
        // Each case below reads its fields in wire order and calls End before it acts, so a
        // payload that does not fit changes nothing.
        var r = new PayloadReader(payload);
        switch (type)
        {
            case GamePacket.ClientLogin:
                {
                    uint nid = r.U4();
                    string loginId = r.Narrow(MaxLoginIdLength);
                    byte loginType = r.U1();
                    // This byte and the two 16-bit fields are read only to move past them; without
                    // that End would refuse the frame. A login id of 36 characters makes a payload
                    // of 4 + 38 + 1 + 1 + 2 + 2 = 48 bytes.
                    r.U1();
                    r.U2();
                    r.U2();
                    r.End();
                    Login(nid, loginId, loginType);
                    break;
                }
            case GamePacket.ClientPing:
                {
                    uint clientTime = r.U4();
                    r.End();
                    m_server.CountPing();
                    SendFrame(GamePacket.ServerPingReply, w => w.U4(clientTime).U4((uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
                    break;
                }
            case GamePacket.ClientSelectChatting:
                r.End();
                SelectChatting();
                break;
            case GamePacket.ClientChannelList:
                r.End();
                ChannelList();
                break;
            case GamePacket.ClientLobbyChatting:
                {
                    string nick = r.Narrow(MaxNickNameLength);
                    string message = r.Wide(MaxLobbyLineLength);
                    byte lineType = r.U1();
                    uint p0 = r.U4();
                    uint p1 = r.U4();
                    r.End();
                    LobbyLine(nick, message, lineType, p0, p1);
                    break;
                }
            default:
                // Types not listed above are offered to the team code first; only when it returns
                // false is the type logged as ignored, and the connection stays open.
                if (HandleTeam(type, ref r))
                    break;
                m_server.Write("connection " + Id.ToString(CultureInfo.InvariantCulture) + ": type " + type.ToString(CultureInfo.InvariantCulture) + " ignored");
                break;
        }
    }

    /// <summary>Success only for a device login whose member number and device id match the member table.</summary>
    private void Login(uint nid, string loginId, byte loginType)
    {
        byte result;
        uint teamId = 0;
        try
        {
            Member? m = m_server.Store.FindMember(nid);
            // The id was read as Latin-1, so encoding it as Latin-1 gives back the exact bytes
            // received, which are compared with the UTF-8 form of the stored id. The null test
            // must stay first, because the later operands use m.
            bool match = m != null && loginType == 1
                && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(m.DeviceId), Encoding.Latin1.GetBytes(loginId));
            // Blocking is reported only after the device matched; an unknown member and a wrong
            // device both get LoginError.
            result = !match ? GamePacket.LoginError : m!.Blocked ? GamePacket.LoginBlockedUser : GamePacket.LoginSuccess;
            if (result == GamePacket.LoginSuccess)
                teamId = m!.TeamId;
        }
        catch (SqliteException)
        {
            result = GamePacket.LoginDbError;
        }
        m_server.Write("connection " + Id.ToString(CultureInfo.InvariantCulture) + ": login of member " + nid.ToString(CultureInfo.InvariantCulture)
            + (result == GamePacket.LoginSuccess ? " accepted" : " refused (" + result.ToString(CultureInfo.InvariantCulture) + ")"));
        if (result != GamePacket.LoginSuccess)
        {
            SendFrame(GamePacket.ServerLoginResult, w => w.U1(result));
            // The connection stays open for another try, and an earlier successful login on it
            // remains in force.
            return;
        }
        m_server.CountLogin();
        // A connection may log in again; the team code then gets the earlier member number, or 0
        // at the first login.
        uint previous = m_isLoggedIn ? m_memberNo : 0;
        // Set before the volatile flag, so a thread that sees the flag raised also sees the member
        // number.
        m_memberNo = nid;
        m_isLoggedIn = true;
        m_server.Teams?.LoggedIn(this, previous);
        SendFrame(GamePacket.ServerLoginResult, w => w.U1(result).U4(0).U4(nid).U4(teamId));
    }

    /// <summary>The chat channel to go to: the player's own channel, else the open channel with the fewest players.</summary>
    private void SelectChatting()
    {
        if (!m_isLoggedIn)
        {
            SendFrame(GamePacket.ServerSelectChatting, w => w.U1(GamePacket.ErrInvalidUser));
            return;
        }
        // A player already on a channel stays there; from the login server the emptiest channel is picked.
        GameServerListener? channel = m_server.Channels?.Channels.Contains(m_server) == true ? m_server : m_server.Channels?.Pick();
        if (channel == null)
        {
            SendFrame(GamePacket.ServerSelectChatting, w => w.U1(GamePacket.ErrChattingChannelNull));
            return;
        }
        SendFrame(GamePacket.ServerSelectChatting, w => w.U1(GamePacket.Success).Narrow("").Narrow("127.0.0.1").U2((ushort)channel.Port));
    }

    private void ChannelList()
    {
        if (!m_isLoggedIn)
        {
            SendFrame(GamePacket.ServerChannelList, w => w.U1(GamePacket.ErrInvalidUser));
            return;
        }
        // Copied to a list so that the count written first agrees with the entries that follow.
        // Without channels the reply is a success with no entries.
        var list = m_server.Channels?.List().ToList() ?? new List<(int port, int users, byte state)>();
        SendFrame(GamePacket.ServerChannelList, w =>
        {
            w.U1(GamePacket.Success).U2((ushort)list.Count);
            // The user count has a 16-bit field, so larger numbers are sent as 65535.
            foreach ((int port, int users, byte state) in list)
                w.Narrow("").Narrow("127.0.0.1").U2((ushort)port).U2(300).U2((ushort)Math.Min(users, ushort.MaxValue)).U1(state);
        });
    }

    /// <summary>
    /// A lobby line goes to every player of this channel. The sixth line within ten seconds is refused with 19 and
    /// mutes the member: every line until the mute ends is refused with 19 too, on any channel.
    /// </summary>
    private void LobbyLine(string nick, string message, byte lineType, uint p0, uint p1)
    {
        if (!m_isLoggedIn)
        {
            SendFrame(GamePacket.ServerResLobbyChatting, w => w.U1(GamePacket.ErrInvalidUser));
            return;
        }
        DateTimeOffset now = m_server.Options.Clock.GetUtcNow();
        GameChannels? channels = m_server.Channels;
        if (channels != null && channels.IsMuted(m_memberNo, now))
        {
            SendFrame(GamePacket.ServerResLobbyChatting, w => w.U1(GamePacket.ErrLobbyChattingTooMany));
            return;
        }
        // A line exactly ten seconds old still counts. After lines at 0, 1, 2, 3 and 4 s, one at
        // 10 s finds five and is refused; at 10.5 s the first has gone and the line is accepted.
        while (m_lineTimes.Count > 0 && now - m_lineTimes.Peek() > FloodWindow)
            m_lineTimes.Dequeue();
        if (m_lineTimes.Count >= FloodLines)
        {
            // The lines before the mute do not count once it is over.
            m_lineTimes.Clear();
            channels?.Mute(m_memberNo, now + m_server.Options.LobbyMute);
            m_server.Write("member " + m_memberNo.ToString(CultureInfo.InvariantCulture) + " muted for flooding the lobby chat");
            SendFrame(GamePacket.ServerResLobbyChatting, w => w.U1(GamePacket.ErrLobbyChattingTooMany));
            return;
        }
        m_lineTimes.Enqueue(now);
        uint nid = m_memberNo;
        // The lambda runs once per recipient, because each connection needs its own frame with its
        // own row. The sender is a recipient too, and its copy is queued before the success reply.
        m_server.BroadcastLobbyLine(w => w.U4(nid).Narrow(nick).Wide(message).U1(lineType).U4(p0).U4(p1));
        SendFrame(GamePacket.ServerResLobbyChatting, w => w.U1(GamePacket.Success));
    }

    // ---- sending --------------------------------------------------------------------------------------------

    public void SendFrame(int type, Action<FrameWriter> fill)
    {
        // Checked before the payload is built. The greeting and SendRaw go straight to Queue and
        // are not subject to it.
        if (m_server.DroppedTypes.ContainsKey(type))
        {
            m_server.Write("connection " + Id.ToString(CultureInfo.InvariantCulture) + ": frame of type " + type.ToString(CultureInfo.InvariantCulture) + " dropped by the test route");
            return;
        }
        var w = new FrameWriter();
        fill(w);
        Queue(w.ToFrame(type, HeaderType, Tables));
    }

    /// <summary>
    /// The array itself is queued, not a copy, and Inject gives one array to all connections, so it
    /// must not be changed afterwards.
    /// </summary>
    public void SendRaw(byte[] bytes) => Queue(bytes);

    private void Queue(byte[] frame)
    {
        // The flag is read inside the lock. Hold clears it before calling ReleaseHeld, so a frame
        // is either in the list before the release empties it or bypasses the list; none is left
        // behind.
        lock (m_held)
        {
            if (m_server.IsHolding)
            {
                // Beyond the limit, further frames are discarded while holding and the connection
                // stays open.
                if (m_held.Count < MaxQueuedFrames)
                    m_held.Add(frame);
                return;
            }
        }
        if (!m_out.Writer.TryWrite(frame))
            Close("too many frames waiting to be sent");
    }

    public void ReleaseHeld()
    {
        lock (m_held)
        {
            foreach (byte[] frame in m_held)
                m_out.Writer.TryWrite(frame);
            m_held.Clear();
        }
    }

    private async Task WriteLoopAsync(CancellationToken ct)
    {
        await foreach (byte[] frame in m_out.Reader.ReadAllAsync(ct).ConfigureAwait(false))
        {
            int sent = 0;
            // A send may take only part of a frame; the rest must go out before the next frame
            // starts, or the client would lose the frame borders.
            while (sent < frame.Length)
                sent += await m_socket.SendAsync(frame.AsMemory(sent), SocketFlags.None, ct).ConfigureAwait(false);
        }
    }

    public void Close(string reason)
    {
        // Both loops, the listener and Dispose may get here, at the same time too; the first
        // caller does the work and its reason is the one logged.
        if (Interlocked.Exchange(ref m_isClosed, 1) != 0)
            return;
        m_server.Write("connection " + Id.ToString(CultureInfo.InvariantCulture) + " closed: " + reason);
        m_server.Teams?.Closed(this);
        try
        {
            m_socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        m_socket.Close();
        m_out.Writer.TryComplete();
        try
        {
            // Another thread's Dispose returns early from Close and may dispose this source before
            // the cancel is reached, hence the catch.
            m_closed.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // Usually closed already; this covers a RunAsync that ended with an exception it does not
        // catch.
        Close("done");
        m_socket.Dispose();
        m_closed.Dispose();
    }
}
