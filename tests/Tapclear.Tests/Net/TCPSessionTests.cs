/*
 * Drives one TCPSession against a raw loopback peer and checks the order and content of what it
 * reports. The constructor turns the session's events into short strings in m_seen, so a test
 * compares one list instead of separate callbacks. Those strings are added while ProcessNetwork
 * runs, so a test sends bytes, drains, then compares. Connect must come first where an open
 * connection is needed, and it leaves m_seen empty. Time limits in the session follow the manual
 * clock, while waits for the sockets run in real time.
 */
using System.Net;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>One TCP session against a raw loopback peer: frame cutting, the send queue, closes and the drain.</summary>
public sealed class TCPSessionTests : IDisposable
{
    private readonly LoopbackPeer m_peer = new();
    /// <summary>
    /// Handed to the session, so the age of a partial frame changes only when a test calls Advance,
    /// however slowly the test machine runs.
    /// </summary>
    private readonly ManualMonotonicClock m_clock = new();
    private readonly TCPSession m_session;
    private readonly List<string> m_seen = new();

    public TCPSessionTests()
    {
        GameRig.Reset();
        GameServerSettings.Current = RepoSettings();
        m_session = new TCPSession(System.Net.Sockets.AddressFamily.InterNetwork, m_clock);
        m_session.ConnectedEvent += ep => m_seen.Add("connected " + IPAddress.IsLoopback(ep.Address));
        m_session.ConnectFailedEvent += m => m_seen.Add("failed " + m);
        m_session.LocalDisconnectedEvent += () => m_seen.Add("local");
        m_session.RemoteDisconnectedEvent += m => m_seen.Add("remote");
        m_session.PacketEvent += b => m_seen.Add("frame " + Convert.ToHexString(b));
        m_session.SocketErrorEvent += m => m_seen.Add("error " + m);
    }

    public void Dispose()
    {
        m_session.Dispose();
        m_peer.Dispose();
        GameRig.Reset();
    }

    private void Connect()
    {
        m_session.ConnectTo(IPAddress.Loopback, (ushort)m_peer.Port);
        m_peer.Accept();
        Drain(1);
        Assert.Equal(["connected True"], m_seen);
        m_seen.Clear();
    }

    /// <summary>Drains until at least n events were handled (real time, 5 s at most).</summary>
    private void Drain(int n)
    {
        Assert.True(WaitReal(() =>
        {
            m_session.ProcessNetwork();
            return m_seen.Count >= n;
        }), "saw only: " + string.Join(" | ", m_seen));
    }

    /// <summary>
    /// Builds two zero bytes, a four-byte big-endian length and the body: Raw(3, 1, 2, 3) gives 00
    /// 00 00 00 00 03 01 02 03. The length is a separate argument so that a test can announce more
    /// than it sends.
    /// </summary>
    private static byte[] Raw(int length, params byte[] body)
    {
        var f = new byte[6 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(2), (uint)length);
        body.CopyTo(f, 6);
        return f;
    }

    [Fact]
    public void TwoFramesInOneReceiveComeOutInOrderAndASplitFrameOnceWhole()
    {
        Connect();
        byte[] a = Raw(3, 1, 2, 3);
        byte[] b = Raw(2, 4, 5);
        m_peer.Send([.. a, .. b]);
        Drain(2);
        Assert.Equal(["frame " + Convert.ToHexString(a), "frame " + Convert.ToHexString(b)], m_seen);

        // One frame over three receives: nothing until the third.
        m_seen.Clear();
        byte[] c = Raw(6, 9, 8, 7, 6, 5, 4);
        m_peer.Send(c[..3]);
        // Waiting for receivedSize before the next send keeps the pieces in separate receives. The
        // 12-byte frame is cut at 3, inside the header, and at 8, two bytes into the body.
        Assert.True(WaitReal(() => m_session.receivedSize == 3));
        m_peer.Send(c[3..8]);
        Assert.True(WaitReal(() => m_session.receivedSize == 8));
        m_session.ProcessNetwork();
        Assert.Empty(m_seen);
        m_peer.Send(c[8..]);
        Drain(1);
        Assert.Equal(["frame " + Convert.ToHexString(c)], m_seen);
        Assert.Equal(0, m_session.receivedSize);
    }

    [Fact]
    public void APartialFrameFinishedSixSecondsLaterIsDroppedAndTheNewBytesStartAFrame()
    {
        Connect();
        // Announces 10 body bytes but carries 3, so 9 bytes stay buffered and 7 are missing. That
        // 9 is the size in the expected message.
        byte[] old = Raw(10, 1, 2, 3);
        m_peer.Send(old);
        Assert.True(WaitReal(() => m_session.receivedSize == old.Length));
        m_clock.Advance(6);
        byte[] fresh = Raw(2, 7, 7);
        m_peer.Send(fresh);
        Drain(2);
        Assert.Equal(["failed Received Data is Invalid!! Clear PacketBuffer size : 9", "frame " + Convert.ToHexString(fresh)], m_seen);

        // Within 5 s a partial frame waits for its rest.
        m_seen.Clear();
        m_peer.Send(old[..4]);
        Assert.True(WaitReal(() => m_session.receivedSize == 4));
        m_clock.Advance(4.9);
        // The 5 bytes left of old and 7 zeros complete the 16 bytes announced (6 + 10). At 4.9 s
        // the first 4 bytes must still be there.
        m_peer.Send([.. old[4..], 0, 0, 0, 0, 0, 0, 0]);
        Drain(1);
        Assert.Equal(["frame " + Convert.ToHexString([.. old, 0, 0, 0, 0, 0, 0, 0])], m_seen);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(7)]
    public void SendsLeaveWholeAndInOrderAndAShortSendGoesOnWithItsRest(int chunk)
    {
        Connect();
        // With a limit of 7 no frame here can leave in one send, since the encoded values alone
        // take at least 40 bytes; with int.MaxValue the limit never cuts one.
        m_session.SendChunkLimit = chunk;
        var frames = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            var p = new SendPacket(enGeneralClientPacket.kcReqTeamInfo);
            // The frames differ in length (40, 41 and 42 values) and their values don't overlap
            // (from 0, 50 and 100), so a lost, repeated or swapped piece changes the compared hex.
            for (int k = 0; k < 40 + i; k++)
                p.Encode1((byte)(i * 50 + k));
            p.PutPacket(1, (byte)i);
            frames.Add(p.bytes[..p.offset]);
            m_session.SendPacket(p);
        }
        byte[] all = [.. frames[0], .. frames[1], .. frames[2]];
        Assert.Equal(Convert.ToHexString(all), Convert.ToHexString(m_peer.Read(all.Length)));
        m_session.ProcessNetwork();
        Assert.Empty(m_seen);
    }

    [Fact]
    public void APeerCloseIsReportedOnceAndTheClosedSessionReportsNothingMore()
    {
        Connect();
        m_peer.Client.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        m_peer.Client.Close();
        Drain(1);
        Assert.False(m_session.isConnected);
        // The remote close has already ended the session, so this call must not add "local". The
        // short sleep then gives a late socket callback time to queue an event that the next drain
        // would show.
        m_session.Disconnect();
        Thread.Sleep(50);
        m_session.ProcessNetwork();
        Assert.Equal(["remote"], m_seen);

        // Sends on a closed session are dropped without an event.
        var p = new SendPacket(enGeneralClientPacket.kcReqLeaveTeam);
        p.PutPacket(0, 0);
        m_session.SendPacket(p);
        m_session.ProcessNetwork();
        Assert.Equal(["remote"], m_seen);
    }

    [Fact]
    public void DisconnectBeforeConnectingAppendsNothingAndAfterConnectingReportsALocalClose()
    {
        using var idle = new TCPSession(System.Net.Sockets.AddressFamily.InterNetwork);
        idle.Disconnect();
        Assert.Equal(0, idle.pendingEventCount);

        Connect();
        m_session.Disconnect();
        m_session.ProcessNetwork();
        Assert.Equal(["local"], m_seen);
        Assert.True(m_peer.ReadsEnd());
    }

    [Theory]
    [InlineData(0xFFFFFFFFu)]
    [InlineData((uint)TCPSession.BufferSize - 5)]
    public void ALengthAboveTheLargestFrameClosesAtOnceWithASocketError(uint length)
    {
        Connect();
        m_peer.Send(Raw(unchecked((int)length), 1, 2));
        Drain(1);
        Assert.Equal(["error Frame length " + length + " above the largest frame"], m_seen);
        Assert.False(m_session.isConnected);
        Assert.True(m_peer.ReadsEnd());
    }

    [Fact]
    public void TheLargestFrameStillFits()
    {
        Connect();
        byte[] big = new byte[TCPSession.BufferSize];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(big.AsSpan(2), TCPSession.BufferSize - 6);
        m_peer.Send(big);
        Drain(1);
        Assert.StartsWith("frame ", m_seen[0]);
        // The prefix "frame " has 6 characters and each byte gives two hex digits.
        Assert.Equal(TCPSession.BufferSize * 2 + 6, m_seen[0].Length);
    }

    [Fact]
    public void AHandlerThatClosesTheSessionDrainsTheRestInOrderAndLosesNothing()
    {
        Connect();
        // Runs after the constructor's handler, so the frame is already in m_seen when this one
        // closes the session. Byte 6 is the first body byte: 1 in a, 2 in b, so only a triggers
        // the close.
        m_session.PacketEvent += b =>
        {
            if (b[6] == 1)
            {
                m_session.Disconnect();
                m_session.ProcessNetwork();
                m_seen.Add("nested drain done");
            }
        };
        byte[] a = Raw(2, 1, 0);
        byte[] b = Raw(2, 2, 0);
        m_peer.Send([.. a, .. b]);
        // Both frames must be queued before the drain starts; otherwise the close could come
        // before b was received. The nested drain then delivers b and the local close before it
        // returns to the handler.
        Assert.True(WaitReal(() => m_session.pendingEventCount == 2));
        m_session.ProcessNetwork();
        Assert.Equal(["frame " + Convert.ToHexString(a), "frame " + Convert.ToHexString(b), "local", "nested drain done"], m_seen);
    }

    [Fact]
    public void AnIdleDrainAllocatesNothing()
    {
        Connect();
        // A first drain outside the measurement keeps one-time costs out of the count, which
        // covers this thread only.
        m_session.ProcessNetwork();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            m_session.ProcessNetwork();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AConnectNobodyAnswersFails()
    {
        // The port is read before the peer is disposed, after which nothing listens there. The
        // test's own Dispose disposes the peer a second time.
        int port = m_peer.Port;
        m_peer.Dispose();
        m_session.ConnectTo(IPAddress.Loopback, (ushort)port);
        Drain(1);
        Assert.StartsWith("failed ", m_seen[0]);
        Assert.False(m_session.isConnected);
    }
}
