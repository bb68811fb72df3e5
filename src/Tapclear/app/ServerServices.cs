using Tapclear.Core;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>The server kind the network manager is set to.</summary>
public sealed class NetworkServerKind : IServerKind
{
    public bool isLiveServerKind => NetworkManager.HasInst && NetworkManager.Inst.isLive;
}

/// <summary>The player data's server-corrected clock; the device's UTC clock while there is no player data.</summary>
public sealed class PlayerServerClock : IServerClock
{
    public int GetUnixTimeNowUTC() => UserData.InstOrNull?.GetUnixTimeNowUTC() ?? Help.GetUnixTimeNowUTC();
}
