using System.Globalization;

namespace Tapclear.LocalServer;

/// <summary>
/// The local game server's chat channel servers: each a listener of its own on its own port, so a redirect
/// really reconnects. The channel list names every open channel and one closed one.
/// </summary>
public sealed class GameChannels
{
    private readonly List<GameServerListener> m_channels = new();

    public IReadOnlyList<GameServerListener> Channels => m_channels;

    internal void Add(GameServerListener channel) => m_channels.Add(channel);

    /// <summary>The open channel with the fewest players; null when there is none.</summary>
    internal GameServerListener? Pick()
    {
        GameServerListener? best = null;
        foreach (GameServerListener c in m_channels)
        {
            if (best == null || c.LoggedInCount < best.LoggedInCount)
                best = c;
        }
        return best;
    }

    /// <summary>Every channel in order, with a closed one second in the list (port 0, never handed out).</summary>
    internal IEnumerable<(int port, int users, byte state)> List()
    {
        for (int i = 0; i < m_channels.Count; i++)
        {
            yield return (m_channels[i].Port, m_channels[i].LoggedInCount, 1);
            if (i == 0)
                yield return (0, 0, 0);
        }
    }

    public override string ToString() => string.Join(",", m_channels.Select(c => c.Port.ToString(CultureInfo.InvariantCulture)));
}
