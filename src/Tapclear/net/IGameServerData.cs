namespace Tapclear.Net;

/// <summary>
/// What the game-server manager needs from the game's data above it: the player's login fields, and the places
/// that keep what the server pushes or answers. Each call gets the packet read from its first payload byte (the
/// replies just after their result byte).
/// </summary>
public interface IGameServerData
{
    uint memberNo { get; }
    string loginID { get; }
    byte loginType { get; }

    /// <summary>The player's team id, 0 without a team.</summary>
    uint teamId { get; }

    /// <summary>The rest of a successful login reply.</summary>
    void SetLoginResult(ReceivePacket packet);

    /// <summary>Disconnects and restarts at the login stage (a version the server refuses).</summary>
    void GotoLogin();

    /// <summary>A packet of the push table.</summary>
    void OnPush(ReceivePacket packet);

    /// <summary>A successful reply whose data belongs to the game (every reply but the redirects and the channel list).</summary>
    void OnReply(ReceivePacket packet);
}
