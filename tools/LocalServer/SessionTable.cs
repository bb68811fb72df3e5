using System.Security.Cryptography;

namespace Tapclear.LocalServer;

/// <summary>
/// The server's sessions (the cookie it hands out). A session starts anonymous and is bound to one member by that
/// member's login; a member holds one session at a time (a new login retires the previous one). When the table is
/// full the oldest anonymous sessions make room, never a logged-in one, so a flood of anonymous requests logs
/// nobody out; logged-in sessions are bounded by the members themselves.
/// </summary>
public sealed class SessionTable
{
    private readonly object m_lock = new();
    private readonly int m_capacity;
    private readonly Dictionary<string, uint> m_member = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, string> m_sessionOf = new();
    private readonly Queue<string> m_anonymousOrder = new();

    public SessionTable(int capacity)
    {
        m_capacity = Math.Max(1, capacity);
    }

    public int Count
    {
        get
        {
            lock (m_lock)
                return m_member.Count;
        }
    }

    public int LoggedInCount
    {
        get
        {
            lock (m_lock)
                return m_sessionOf.Count;
        }
    }

    public bool Contains(string id)
    {
        lock (m_lock)
            return m_member.ContainsKey(id);
    }

    /// <summary>The member the session is bound to; 0 for an anonymous or unknown session.</summary>
    public uint MemberOf(string id)
    {
        lock (m_lock)
            return m_member.TryGetValue(id, out uint nid) ? nid : 0;
    }

    /// <summary>A new anonymous session; the oldest anonymous ones go when the table is full.</summary>
    public string Open()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        lock (m_lock)
        {
            while (m_member.Count >= m_capacity && m_anonymousOrder.TryDequeue(out string? oldest))
            {
                // Sessions bound since they were queued are skipped: they are no longer anonymous.
                if (m_member.TryGetValue(oldest, out uint nid) && nid == 0)
                    m_member.Remove(oldest);
            }
            m_member[id] = 0;
            m_anonymousOrder.Enqueue(id);
        }
        return id;
    }

    /// <summary>Binds the session to the member, retiring the member's earlier session.</summary>
    public void Bind(string id, uint nid)
    {
        lock (m_lock)
        {
            if (!m_member.ContainsKey(id))
                return;
            if (m_sessionOf.TryGetValue(nid, out string? previous) && previous != id)
                m_member.Remove(previous);
            m_member[id] = nid;
            m_sessionOf[nid] = id;
        }
    }
}
