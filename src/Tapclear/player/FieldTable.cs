using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// One scalar field of a part of the player data: its preference key (null for a field that is only uploaded), its
/// upload field name (null for a field kept only on the device) and how it is read from and written to the part.
/// Numbers and flags are stored as decimal integers (a flag as 1 or 0, read back as true only for 1); texts as they are.
/// </summary>
public sealed class StoredField<T>
{
    private enum Kind
    {
        Int,
        Bool,
        Text,
    }

    private readonly Kind m_kind;
    private readonly Func<T, int>? m_getInt;
    private readonly Action<T, int>? m_setInt;
    private readonly Func<T, string>? m_getText;
    private readonly Action<T, string>? m_setText;
    private readonly int m_fallback;
    private readonly int m_min;
    private readonly int m_max;

    private StoredField(Kind kind, string? key, string? upload, int fallback, int min, int max,
        Func<T, int>? getInt, Action<T, int>? setInt, Func<T, string>? getText, Action<T, string>? setText)
    {
        m_kind = kind;
        this.key = key;
        this.upload = upload;
        m_fallback = fallback;
        m_min = min;
        m_max = max;
        m_getInt = getInt;
        m_setInt = setInt;
        m_getText = getText;
        m_setText = setText;
    }

    /// <summary>The preference key, or its format with the entry's index ({0}) or tag and index ({0}, {1}).</summary>
    public string? key { get; }

    /// <summary>The upload field name; an entry's field gets its position in brackets.</summary>
    public string? upload { get; }

    /// <summary>A number; a stored value outside min..max counts as damaged and loads as the fallback.</summary>
    public static StoredField<T> Int(string? key, string? upload, Func<T, int> get, Action<T, int> set,
        int fallback = 0, int min = int.MinValue, int max = int.MaxValue) =>
        new(Kind.Int, key, upload, fallback, min, max, get, set, null, null);

    /// <summary>A flag stored as 1 or 0.</summary>
    public static StoredField<T> Bool(string? key, string? upload, Func<T, bool> get, Action<T, bool> set, bool fallback = false) =>
        new(Kind.Bool, key, upload, fallback ? 1 : 0, int.MinValue, int.MaxValue, p => get(p) ? 1 : 0, (p, v) => set(p, v == 1), null, null);

    /// <summary>A text; a missing one loads as the empty text.</summary>
    public static StoredField<T> Text(string? key, string? upload, Func<T, string> get, Action<T, string> set) =>
        new(Kind.Text, key, upload, 0, 0, 0, null, null, get, set);

    internal void Write(T part, string storedKey)
    {
        if (m_kind == Kind.Text)
            SecurityPlayerPrefs.SetString(storedKey, m_getText!(part));
        else
            SecurityPlayerPrefs.SetInt(storedKey, m_getInt!(part));
    }

    internal void Read(T part, string storedKey)
    {
        if (m_kind == Kind.Text)
        {
            m_setText!(part, SecurityPlayerPrefs.GetString(storedKey, ""));
            return;
        }
        int value = SecurityPlayerPrefs.GetInt(storedKey, m_fallback);
        m_setInt!(part, value < m_min || value > m_max ? m_fallback : value);
    }

    internal void Add(T part, Post message, string name)
    {
        if (m_kind == Kind.Text)
            message.AddField(name, m_getText!(part));
        else
            message.AddField(name, m_getInt!(part));
    }
}

/// <summary>
/// The table of a part's scalar fields, declared once and used by its local save, its local load and its upload,
/// in the order of the table. The fields of a list entry take the entry's index (and a tag) into their keys.
/// </summary>
public sealed class FieldTable<T>
{
    private readonly string m_tag;
    private readonly StoredField<T>[] m_fields;

    /// <param name="tag">The name of the save block (the part's class name).</param>
    public FieldTable(string tag, params StoredField<T>[] fields)
    {
        m_tag = tag;
        m_fields = fields;
    }

    public IReadOnlyList<StoredField<T>> fields => m_fields;

    /// <summary>Writes every stored field as one save block.</summary>
    public void Save(T part)
    {
        SecurityPlayerPrefs.StartSave(m_tag);
        Write(part);
        SecurityPlayerPrefs.EndSave();
    }

    /// <summary>Writes every stored field, inside the save block already begun.</summary>
    public void Write(T part, int index = -1, string? tag = null)
    {
        foreach (StoredField<T> f in m_fields)
            if (f.key != null)
                f.Write(part, StoredKey(f.key, index, tag));
    }

    /// <summary>Reads every stored field; a missing or damaged value gives the field's fallback.</summary>
    public void Read(T part, int index = -1, string? tag = null)
    {
        foreach (StoredField<T> f in m_fields)
            if (f.key != null)
                f.Read(part, StoredKey(f.key, index, tag));
    }

    /// <summary>Adds every uploaded field; with an index, each name gets it in brackets.</summary>
    public void Upload(T part, Post message, int index = -1)
    {
        foreach (StoredField<T> f in m_fields)
            if (f.upload != null)
                f.Add(part, message, index < 0 ? f.upload : UserDataXml.Field(f.upload, index));
    }

    private static string StoredKey(string key, int index, string? tag) =>
        index < 0 ? key : tag == null ? UserDataXml.Key(key, index) : UserDataXml.Key(key, tag, index);
}
