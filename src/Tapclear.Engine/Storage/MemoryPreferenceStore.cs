namespace Tapclear.Engine;

/// <summary>A preference store that lives only in memory (tests, tools).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>
    /// Whether a value was set, changed or deleted since this was last cleared (a store that writes clears it once
    /// written). Setting a key to the value it holds changes nothing.
    /// </summary>
    protected bool HasChanges { get; set; }

    /// <summary>Every key held, strings and integers alike.</summary>
    public IEnumerable<string> Keys => m_strings.Keys.Concat(m_ints.Keys);

    public bool HasKey(string key) => m_strings.ContainsKey(key) || m_ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        m_strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (m_strings.TryGetValue(key, out string? held) && held == value)
            return;
        m_ints.Remove(key);
        m_strings[key] = value;
        HasChanges = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        m_ints.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (m_ints.TryGetValue(key, out int held) && held == value)
            return;
        m_strings.Remove(key);
        m_ints[key] = value;
        HasChanges = true;
    }

    public void DeleteKey(string key)
    {
        if (m_strings.Remove(key) | m_ints.Remove(key))
            HasChanges = true;
    }

    public void DeleteAll()
    {
        if (m_strings.Count > 0 || m_ints.Count > 0)
            HasChanges = true;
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
