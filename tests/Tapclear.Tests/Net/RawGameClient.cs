using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// A bare game-server client over a socket: it reads the greeting and builds its frames with the game's own
/// encoders and check bytes, so the local server's separate reader is checked against them.
/// </summary>
public sealed class RawGameClient : IDisposable
{
    private readonly Socket m_socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private int m_sequence;

    private RawGameClient()
    {
    }

    public int HeaderType { get; private set; }

    private static GameServerSettings Settings => GameServerSettings.Current!;

    /// <summary>Connects and reads the greeting; null when the server closed without one.</summary>
    public static RawGameClient? Connect(int port)
    {
        var c = new RawGameClient();
        c.m_socket.Connect(IPAddress.Loopback, port);
        c.m_sequence = Settings.sendSeqStart;
        ReceivePacket? greeting = c.Read(0);
        if (greeting == null || greeting.packetType != enGeneralServerPacket.ksConnect)
        {
            c.Dispose();
            return null;
        }
        c.HeaderType = (int)greeting.Decode4();
        return c;
    }

    /// <summary>The check byte the server expects on the next frame.</summary>
    public byte NextCheckByte => (byte)((Settings.sendBase + m_sequence) ^ (HeaderType + Settings.modifier));

    /// <summary>A whole frame of the type; the check byte is the right one unless given, and the sequence moves on.</summary>
    public byte[] Build(enGeneralClientPacket type, Action<SendPacket> fill, byte? check = null)
    {
        var p = new SendPacket(type);
        fill(p);
        p.PutPacket(HeaderType, check ?? NextCheckByte);
        m_sequence += Settings.sendSeqStep;
        return p.bytes[..p.offset];
    }

    /// <summary>Moves the sequence on as if a frame had been sent (for frames built by hand).</summary>
    public void Advance() => m_sequence += Settings.sendSeqStep;

    public void Send(byte[] bytes) => m_socket.Send(bytes);

    public void Ping() => Send(Build(enGeneralClientPacket.kcEstimateRTT, p => p.Encode4(1)));

    /// <summary>The next frame decoded with the row; null when the server closed or nothing came in time.</summary>
    public ReceivePacket? Read(int row, int timeoutMs = LoopbackPeer.RealLimitSeconds * 1000)
    {
        m_socket.ReceiveTimeout = timeoutMs;
        try
        {
            byte[]? head = ReadExactly(6);
            if (head == null)
                return null;
            int rest = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(2));
            byte[]? body = ReadExactly(rest);
            if (body == null)
                return null;
            byte[] frame = [.. head, .. body];
            return new ReceivePacket(frame, frame.Length, row);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>The next frame with the connection's own row.</summary>
    public ReceivePacket? Read(int timeoutMs = LoopbackPeer.RealLimitSeconds * 1000) => Read(HeaderType, timeoutMs);

    private byte[]? ReadExactly(int n)
    {
        var buffer = new byte[n];
        int got = 0;
        while (got < n)
        {
            int k = m_socket.Receive(buffer, got, n - got, SocketFlags.None);
            if (k == 0)
                return null;
            got += k;
        }
        return buffer;
    }

    /// <summary>True when the server closed the connection (within <see cref="LoopbackPeer.RealLimitSeconds"/>), whatever it still sent before.</summary>
    public bool IsClosedByServer()
    {
        m_socket.ReceiveTimeout = LoopbackPeer.RealLimitSeconds * 1000;
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                if (m_socket.Receive(buffer) == 0)
                    return true;
            }
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode == SocketError.ConnectionReset;
        }
    }

    public void Dispose() => m_socket.Dispose();
}
