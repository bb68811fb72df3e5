using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>Base of the tile, effect and event rows: the row key, the scene-template name and the template itself.</summary>
public class CSVObjectBase
{
    /// <summary>Folder of the built-in scene templates (stages, managers, popups, board objects).</summary>
    public const string TemplateFolder = "Templates";

    private readonly SecInt m_key = new();
    // The key is read wherever a row is looked at (the board's cell passes among them): kept in the clear beside
    // the masked value, written by the same setter.
    private int m_keyRead;
    private Template? m_templateObject;

    public int key { get => m_keyRead; set { m_key.Data = value; m_keyRead = m_key.Data; } }

    public string templateName { get; set; } = "";

    /// <summary>The scene template, loaded on first read and kept; none for an empty name. A template that does
    /// not load is logged and tried again on the next read.</summary>
    public Template? templateObject
    {
        get
        {
            if (m_templateObject != null || string.IsNullOrEmpty(templateName))
                return m_templateObject;
            string path = TemplateFolder + "/" + templateName;
            m_templateObject = ResourceManager.Inst.LoadResource<Template>(path);
            if (m_templateObject == null)
                Debug.LogError("[CSVObjectBase] Invalid template : " + path);
            return m_templateObject;
        }
    }
}
