using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.App;

/// <summary>
/// The game-server connection as the stage switches see it: up while the connection manager counts it as
/// connected; closed through the game-server manager, so what rides on the connection ends with it.
/// </summary>
public sealed class GameServerLink : IGameServerLink
{
    public bool isGameServerConnected => TCPSessionManager.IsConnected;

    public void DisconnectGameServer() => NetServices.gameServerHub.OnDisconnect();
}
