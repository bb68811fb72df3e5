using System.Xml;

namespace Tapclear.Core;

/// <summary>
/// The string table of one language, read from "String/" + file name: a "stringinfo" root with one "string"
/// element per entry (attributes "key" and "string"). The first entry of a key wins.
/// </summary>
public sealed class ResourceStringInfo
{
    public const string StringFolder = "String/";

    private bool m_isLoad;
    private readonly Dictionary<string, string> m_data = new(StringComparer.Ordinal);

    public bool isLoad => m_isLoad;

    public IReadOnlyDictionary<string, string> Data => m_data;

    /// <summary>Loads the current language's file of the language manager.</summary>
    public void Load(bool showKey)
    {
        ExLocalization? loc = ExLocalization.Inst;
        if (loc == null)
        {
            Debug.LogError("[ResourceStringInfo] Load : no language manager");
            return;
        }
        Load(loc.CurrentStringInfoFileName, showKey);
    }

    /// <summary>Fills the table from the file; with <paramref name="showKey"/> every entry maps its key to itself.
    /// Does nothing while a table is loaded (call <see cref="Reset"/> first).</summary>
    public void Load(string fileName, bool showKey)
    {
        if (m_isLoad)
            return;
        XmlDocument? doc = BaseXmlHelper.LoadInResource(StringFolder + fileName);
        XmlNodeList? nodes = doc?.SelectNodes("stringinfo/string");
        if (nodes != null)
        {
            foreach (XmlNode node in nodes)
            {
                if (!BaseXmlHelper.GetValue(node, "key", out string key))
                    Debug.LogError("[xml] GetValue Fail");
                if (!BaseXmlHelper.GetValue(node, "string", out string text))
                    Debug.LogError("[xml] GetValue Fail : " + key);
                if (m_data.ContainsKey(key))
                {
                    Debug.LogError("[xml] duplicate name : " + key);
                    continue;
                }
                m_data.Add(key, showKey ? key : text);
            }
        }
        m_isLoad = true;
    }

    public void Reset()
    {
        Debug.Log("[Resource] Resource String Info Reset!!!!");
        m_data.Clear();
        m_isLoad = false;
    }
}
