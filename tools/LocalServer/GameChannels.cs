using System.Collections.Concurrent;
using System.Globalization;

namespace Tapclear.LocalServer;

/// <summary>
/// The local game server's chat channel servers: each a listener of its own on its own port, so a redirect
/// really reconnects. The channel list names every open channel and one closed one.
/// </summary>
public sealed class GameChannels
{
    private readonly List<GameServerListener> m_channels = new();
    // Mutes are kept by member, not by connection, so another channel or a reconnection does not lift one.
    private readonly ConcurrentDictionary<uint, DateTimeOffset> m_muteEnds = new();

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

    /// <summary>Refuses the member's lobby lines until the given time.</summary>
    internal void Mute(uint memberNo, DateTimeOffset until) => m_muteEnds[memberNo] = until;

    /// <summary>Whether the member's lobby lines are refused now; a mute that has run out is forgotten.</summary>
    internal bool IsMuted(uint memberNo, DateTimeOffset now)
    {
        if (!m_muteEnds.TryGetValue(memberNo, out DateTimeOffset until))
            return false;
        if (now < until)
            return true;
        m_muteEnds.TryRemove(new KeyValuePair<uint, DateTimeOffset>(memberNo, until));
        return false;
    }

    public override string ToString() => string.Join(",", m_channels.Select(c => c.Port.ToString(CultureInfo.InvariantCulture)));
}
