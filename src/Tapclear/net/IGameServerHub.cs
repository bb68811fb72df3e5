namespace Tapclear.Net;

/// <summary>
/// What the game-server connection asks of the game-server manager above it: the server entry to connect to,
/// the hand-off of every received packet, and the close the ping's reply watchdog asks for.
/// </summary>
public interface IGameServerHub
{
    /// <summary>The server the next connection goes to; null when none is known.</summary>
    SocketServerInfo? GetServerInfo();

    /// <summary>Called on the main thread, in arrival order, for every whole and decodable frame.</summary>
    void ProcessReceivePacket(ReceivePacket packet);

    /// <summary>Ends the game-server connection and everything that rides on it.</summary>
    void OnDisconnect();
}
