using System.Buffers.Binary;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// A game server played by hand on a free loopback port: greets with a header type, reads the client's frames
/// (decoded with the same row) and answers with whatever frame the test names.
/// </summary>
public sealed class ScriptedGameServer : IDisposable
{
    private readonly LoopbackPeer m_peer = new();

    public int Row { get; private set; }
    public int Port => m_peer.Port;
    public SocketServerInfo Info => new("", "127.0.0.1", Port);

    /// <summary>Takes the client's connection and sends the greeting naming the row.</summary>
    public void AcceptAndGreet(int row = 3)
    {
        m_peer.Accept();
        Row = row;
        var payload = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(payload, (uint)row);
        m_peer.Send(GameServerLinkSupport.Frame((int)enGeneralServerPacket.ksConnect, payload, 0));
    }

    /// <summary>The client's next frame other than a ping, read from its first payload byte.</summary>
    public ReceivePacket ReadRequest()
    {
        while (true)
        {
            byte[] head = m_peer.Read(6);
            Assert.Equal(6, head.Length);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(2));
            byte[] rest = m_peer.Read(length);
            var frame = new byte[6 + length];
            head.CopyTo(frame, 0);
            rest.CopyTo(frame, 6);
            var packet = new ReceivePacket(frame, frame.Length, Row);
            Assert.True(packet.isValid);
            if ((int)packet.packetType != (int)enGeneralClientPacket.kcEstimateRTT)
                return packet;
        }
    }

    public enGeneralClientPacket ReadType() => (enGeneralClientPacket)(int)ReadRequest().packetType;

    public void Send(enGeneralServerPacket type, params byte[] payload) =>
        m_peer.Send(GameServerLinkSupport.Frame((int)type, payload, Row));

    /// <summary>Reads the login and answers it: success with the team id, or the result byte alone.</summary>
    public void AnswerLogin(byte result = 1, uint teamId = 0, uint memberNo = 77)
    {
        Assert.Equal(enGeneralClientPacket.kcLogin, ReadType());
        if (result != 1)
        {
            Send(enGeneralServerPacket.ksLoginResult, result);
            return;
        }
        Send(enGeneralServerPacket.ksLoginResult, Bytes.Of(b => { b.U1(1); b.U4(0); b.U4(memberNo); b.U4(teamId); }));
    }

    public bool ClientClosed() => m_peer.ReadsEnd();

    /// <summary>The client sent bytes not read yet (false before a client connected).</summary>
    public bool HasData => m_peer.HasClient && m_peer.Client.Available > 0;

    public void Dispose() => m_peer.Dispose();
}

/// <summary>Big-endian payload bytes written field by field, in the codings of the protocol.</summary>
public sealed class Bytes
{
    private readonly List<byte> m_bytes = new();

    public static byte[] Of(Action<Bytes> fill)
    {
        var b = new Bytes();
        fill(b);
        return b.m_bytes.ToArray();
    }

    public void U1(int v) => m_bytes.Add((byte)v);

    public void U2(int v)
    {
        m_bytes.Add((byte)(v >> 8));
        m_bytes.Add((byte)v);
    }

    public void U4(uint v)
    {
        U2((int)(v >> 16));
        U2((int)(v & 0xFFFF));
    }

    public void Str(string s)
    {
        U2(s.Length);
        foreach (char c in s)
            m_bytes.Add((byte)c);
    }

    public void WStr(string s)
    {
        byte[] b = System.Text.Encoding.Unicode.GetBytes(s);
        U2(b.Length);
        m_bytes.AddRange(b);
    }
}
