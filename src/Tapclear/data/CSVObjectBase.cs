using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>Base of the tile, effect and event rows: the row key, the scene-template name and the template itself.</summary>
public class CSVObjectBase
{
    /// <summary>Folder of the built-in scene templates (stages, managers, popups, board objects).</summary>
    public const string TemplateFolder = "Templates";

    private readonly SecInt m_key = new();
    private Template? m_templateObject;

    public int key { get => m_key.Data; set => m_key.Data = value; }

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
