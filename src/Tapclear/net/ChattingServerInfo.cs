using System.Globalization;

namespace Tapclear.Net;

/// <summary>One lobby-chat channel as the server lists it.</summary>
public sealed class ChattingServerInfo
{
    public enum ChannelState
    {
        kClose = 0,
        kOpen = 1,
        kChecking = 2,
        kDeferClose = 3,
    }

    /// <summary>Position in the server's list, counting from 0 and counting the entries that were skipped.</summary>
    public int idx;
    public string dns = "";
    public string ip = "";
    public int port;
    public int userMax;
    public int userCount;
    public ChannelState state = ChannelState.kOpen;

    /// <summary>The number shown to the player.</summary>
    public int channelNum => idx + 1;

    public SocketServerInfo ToServerInfo() => new(dns, ip, port);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}] dns:{1} ip:{2} port:{3} user:{4}/{5} state:{6}", idx, dns, ip, port, userCount, userMax, state);
}
