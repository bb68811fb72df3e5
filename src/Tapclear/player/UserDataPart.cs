using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>What every part of the player data offers the root: its local save, its local load and its defaults.</summary>
public interface IUserDataPart
{
    /// <summary>Writes the part's keys into the preference store (without flushing it).</summary>
    void Save();

    /// <summary>Reads the part's keys; a missing or damaged key gives its default.</summary>
    void Load();

    /// <summary>Puts the part back to its starting contents.</summary>
    void Reset();
}

/// <summary>
/// Counts the local changes of an uploaded part (or of one entry of it) and remembers how many there were when the
/// upload was built, so that a successful answer clears only what it actually carried.
/// </summary>
public sealed class ChangeStamp
{
    private int m_changes;
    private int m_sent = -1;

    /// <summary>Records one local change.</summary>
    public void Touch() => m_changes++;

    /// <summary>Records that the current state went into an upload being built.</summary>
    public void MarkSent() => m_sent = m_changes;

    /// <summary>True when nothing changed since the last upload was built.</summary>
    public bool isUnchangedSinceSent => m_sent == m_changes;

    /// <summary>Forgets the last upload (a server load or a copy replaced the contents).</summary>
    public void Forget() => m_sent = -1;
}

/// <summary>The changed mark of an uploaded part (or of one entry of it) with the stamp of its local changes.</summary>
public sealed class ModifiedMark
{
    private readonly SecBool m_isModified = new();

    /// <summary>The local changes, for the upload that carries them.</summary>
    public ChangeStamp stamp { get; } = new();

    public bool isModified => m_isModified.Data;

    /// <summary>Marks a local change.</summary>
    public void Set()
    {
        m_isModified.Data = true;
        stamp.Touch();
    }

    public void Clear() => m_isModified.Data = false;

    /// <summary>Marks a local change, or clears the mark.</summary>
    public void SetValue(bool value)
    {
        if (value)
            Set();
        else
            Clear();
    }

    /// <summary>Takes a stored, loaded or copied mark without counting a change, and forgets the last upload.</summary>
    public void Restore(bool value)
    {
        m_isModified.Data = value;
        stamp.Forget();
    }

    /// <summary>After a successful upload: cleared only when nothing changed since the upload was built.</summary>
    public void ClearIfSent()
    {
        if (stamp.isUnchangedSinceSent)
            Clear();
    }

    /// <summary>
    /// Begins the part's upload: records what goes up and adds the part's field, 1 when the part changed (then
    /// the log line, when there is one, is written and true returned) and 0 otherwise.
    /// </summary>
    public bool BeginUpload(Post message, string field, string? logLine)
    {
        stamp.MarkSent();
        if (!isModified)
        {
            message.AddField(field, 0);
            return false;
        }
        if (logLine != null)
            Debug.Log(logLine);
        message.AddField(field, 1);
        return true;
    }
}

/// <summary>Readers of the back end's player-data elements.</summary>
public static class UserDataXml
{
    /// <summary>
    /// The part's data element under the element's "response": null when the element is missing (logged), the code
    /// is not 0 (not logged) or the data is missing (logged).
    /// </summary>
    public static XmlNode? GetData(XmlNode? node, string dataPath, string className)
    {
        if (node == null)
        {
            Debug.LogError("[" + className + "] LoadFromServer node = null");
            return null;
        }
        XmlNode? response = node["response"];
        if (response == null || response.GetInnerValue("code").Trim() != "0")
            return null;
        XmlNode? data = response.SelectSingleNode(dataPath);
        if (data == null)
            Debug.LogError("[" + className + "] LoadFromServer Error!");
        return data;
    }

    /// <summary>
    /// Reads a decimal attribute that must lie within min..max; a missing, non-number or out-of-range value is
    /// logged and gives false.
    /// </summary>
    public static bool TryReadInt(XmlNode element, string attr, int min, int max, string className, out int value)
    {
        string text = element.GetAttrValue(attr);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            Debug.LogError("[" + className + "] LoadFromServer invalid " + element.Name + "." + attr + ":" + text);
            value = 0;
            return false;
        }
        return true;
    }

    /// <summary>A text attribute; the empty text when it is missing.</summary>
    public static string ReadText(XmlNode element, string attr) => element.GetAttrValue(attr);

    public static string Key(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index);

    public static string Key(string format, string tag, int index) => string.Format(CultureInfo.InvariantCulture, format, tag, index);

    public static string Field(string name, int index) => name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
}
