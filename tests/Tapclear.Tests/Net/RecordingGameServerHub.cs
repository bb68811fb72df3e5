using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// A bare game-server hub for the connection-level tests, in place of the manager: the login server is the first the game-server list call named, the
/// server's greeting sets the header type (a type without a row closes the connection), the ping reply goes to
/// the game socket, and the last packet of each type is kept so tests can read it. Nothing else is acted on.
/// </summary>
public sealed class RecordingGameServerHub : IGameServerHub
{
    private readonly ReceivePacket?[] m_last = new ReceivePacket?[(int)enGeneralServerPacket.ksGeneralServerPacketEnd + 1];

    /// <summary>When set, the server to connect to instead of the listed login servers.</summary>
    public SocketServerInfo? server;

    /// <summary>Packets handed over since the start.</summary>
    public int receivedCount;

    /// <summary>The last packet of a type, read position back at its first payload byte; null when none came.</summary>
    public ReceivePacket? Last(enGeneralServerPacket type)
    {
        int i = (int)type;
        if (i < 0 || i >= m_last.Length || m_last[i] == null)
            return null;
        ReceivePacket packet = m_last[i]!;
        packet.offset = ReceivePacket.HeaderSize;
        return packet;
    }

    /// <summary>Forgets the kept packets and the count.</summary>
    public void Reset()
    {
        Array.Clear(m_last);
        receivedCount = 0;
    }

    public SocketServerInfo? GetServerInfo()
    {
        if (server != null)
            return server;
        List<SocketServerInfo>? list = ProtocolManager.HasInst ? ProtocolManager.Inst.loginServerList : null;
        if (list == null || list.Count == 0)
        {
            Debug.LogError("[GameServerManager] m_currServer is NULL!");
            return null;
        }
        return list[0];
    }

    public void ProcessReceivePacket(ReceivePacket packet)
    {
        receivedCount++;
        int i = (int)packet.packetType;
        if (i >= 0 && i < m_last.Length)
            m_last[i] = packet;
        GameSocket? socket = GameSocket.Inst;
        if (socket == null)
            return;
        if (packet.packetType == enGeneralServerPacket.ksConnect)
        {
            uint headerType = packet.Decode4();
            if (!packet.isFailed)
                socket.SetHeaderType(headerType);
            return;
        }
        socket.OnPacket(packet);
    }

    public void OnDisconnect() => GameSocket.Inst?.Disconnect();
}
