namespace Tapclear.Net;

/// <summary>The rank lists' side: a rank reply of type 0 (players of the world) to 4 (friends).</summary>
public interface IGameServerRank
{
    void InitRank(int rankType, ReceivePacket packet);
}
