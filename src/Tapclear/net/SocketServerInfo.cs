/*
 * Carries a host name, an IP address and a port as plain mutable fields, stored without any check.
 */
namespace Tapclear.Net;

/// <summary>One game-server login address from the game-server list call.</summary>
public sealed class SocketServerInfo
{
    public string dns = "";
    public string ip = "";
    /// <summary>
    /// Stays -1, outside the valid port range, until a port is assigned.
    /// </summary>
    public int port = -1;

    public SocketServerInfo()
    {
    }

    public SocketServerInfo(string dns, string ip, int port)
    {
        this.dns = dns;
        this.ip = ip;
        this.port = port;
    }

    /// <summary>
    /// Untouched defaults print as "/:-1".
    /// </summary>
    public override string ToString() => dns + "/" + ip + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
