namespace Tapclear.Engine;

/// <summary>A preference store that lives only in memory (tests, tools).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Every key held, strings and integers alike.</summary>
    public IEnumerable<string> Keys => m_strings.Keys.Concat(m_ints.Keys);

    public bool HasKey(string key) => m_strings.ContainsKey(key) || m_ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        m_strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        m_ints.Remove(key);
        m_strings[key] = value;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        m_ints.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        m_strings.Remove(key);
        m_ints[key] = value;
    }

    public void DeleteKey(string key)
    {
        m_strings.Remove(key);
        m_ints.Remove(key);
    }

    public void DeleteAll()
    {
        m_strings.Clear();
        m_ints.Clear();
    }

    public void Flush()
    {
        FlushCount++;
        OnFlush();
    }

    protected virtual void OnFlush()
    {
    }

    /// <summary>A store in memory has nothing to tell.</summary>
    public virtual PreferenceNotice TakeNotice() => PreferenceNotice.None;
}
