/*
 * Forwards server lookups, received packets and disconnects to whichever GameServerManager is
 * current at the moment of the call, keeping no state of its own.
 */
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>The connection's view of the game-server manager of the first scene.</summary>
public sealed class GameServerManagerHub : IGameServerHub
{
    public SocketServerInfo? GetServerInfo()
    {
        GameServerManager? manager = GameServerManager.Inst;
        if (manager == null)
        {
            Debug.LogError("[GameServerManager] m_currServer is NULL!");
            return null;
        }
        return manager.GetServerInfo();
    }

    public void ProcessReceivePacket(ReceivePacket packet) => GameServerManager.Inst?.ProcessReceivePacket(packet);

    /// <summary>
    /// Without a manager the socket is closed directly, which also resets its header type; with
    /// neither present nothing happens.
    /// </summary>
    public void OnDisconnect()
    {
        if (GameServerManager.Inst != null)
            GameServerManager.Inst.OnDisconnect();
        else
            GameSocket.Inst?.Disconnect();
    }
}
