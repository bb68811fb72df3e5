using System.Net;

namespace Tapclear.LocalServer;

/// <summary>
/// Limits how many accounts one client address may create: a bucket of <c>burst</c> joins per address that
/// refills at <c>perMinute</c> joins a minute. Logins of existing members are never counted.
/// </summary>
public sealed class JoinLimiter
{
    private const int MaxAddresses = 10000;

    private readonly object m_lock = new();
    private readonly Dictionary<IPAddress, (double Tokens, DateTimeOffset At)> m_buckets = new();
    private readonly int m_burst;
    private readonly double m_perSecond;
    private readonly TimeProvider m_clock;

    public JoinLimiter(int burst, int perMinute, TimeProvider clock)
    {
        m_burst = Math.Max(1, burst);
        m_perSecond = Math.Max(0, perMinute) / 60.0;
        m_clock = clock;
    }

    /// <summary>Takes one join for the address; false when its bucket is empty.</summary>
    public bool TryTake(IPAddress? address)
    {
        address ??= IPAddress.None;
        DateTimeOffset now = m_clock.GetUtcNow();
        lock (m_lock)
        {
            double tokens = m_burst;
            if (m_buckets.TryGetValue(address, out (double Tokens, DateTimeOffset At) b))
                tokens = Math.Min(m_burst, b.Tokens + Math.Max(0, (now - b.At).TotalSeconds) * m_perSecond);
            if (tokens < 1)
            {
                m_buckets[address] = (tokens, now);
                return false;
            }
            if (m_buckets.Count >= MaxAddresses && !m_buckets.ContainsKey(address))
                Prune(now);
            m_buckets[address] = (tokens - 1, now);
            return true;
        }
    }

    /// <summary>Drops the buckets that have refilled (they hold nothing an absent entry would not).</summary>
    private void Prune(DateTimeOffset now)
    {
        foreach (KeyValuePair<IPAddress, (double Tokens, DateTimeOffset At)> kv in m_buckets.ToList())
        {
            if (kv.Value.Tokens + (now - kv.Value.At).TotalSeconds * m_perSecond >= m_burst)
                m_buckets.Remove(kv.Key);
        }
        if (m_buckets.Count >= MaxAddresses)
            m_buckets.Clear();
    }
}
