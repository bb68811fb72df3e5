using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>The outline around the used area: one line piece per outside position, chosen by its line value.</summary>
public class GameMapFrameLine : Component
{
    /// <summary>Folder of the line templates among the scene templates.</summary>
    public const string LineFolder = CSVObjectBase.TemplateFolder + "/MapFrameLine/";

    public readonly Dictionary<int, Template> m_templateList = new();
    public readonly Dictionary<int, SceneObjectGroup> m_lineList = new();
    public SceneObject? m_parentLine;
    public GameMap? m_parent;

    public static string GetLineTemplateName(int lineValue) =>
        "FrameLine_" + lineValue.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>Hides the lines of the last level and places this level's outline.</summary>
    public void Init(SceneObject? parentLine, GameMap parent)
    {
        m_parentLine = parentLine;
        m_parent = parent;
        InitLine();
        InitGameMapLine();
    }

    private void InitLine()
    {
        foreach (KeyValuePair<int, SceneObjectGroup> pair in m_lineList)
        {
            pair.Value.m_parent = m_parentLine?.Transform;
            if (m_templateList.TryGetValue(pair.Key, out Template? t))
                pair.Value.m_template = t;
            else
                Debug.LogError("[GameMapFrameLine] no template of line value " + pair.Key.ToString(CultureInfo.InvariantCulture));
            pair.Value.InitList();
        }
    }

    private void InitGameMapLine()
    {
        if (m_parent == null)
            return;
        for (int y = -1; y <= GameValue.Tile_CountY; y++)
        {
            for (int x = -1; x <= GameValue.Tile_CountX; x++)
            {
                if (GameValue.IsInMap(x, y) && m_parent.layer[GameValue.Map_LayerFrame].tiles[y][x] is ObjectFrame f && f.isObjectOn)
                    continue;
                int value = m_parent.GetFrameLineValue(new Vector2Int(x, y));
                if (value <= 0)
                    continue;
                SceneObject? line = GetLine(value);
                if (line == null)
                    continue;
                line.Transform.Position = m_parent.GetWorldPosition(x, y);
                line.SetActive(true);
            }
        }
    }

    /// <summary>The next free line object of the value, made on demand.</summary>
    public SceneObject? GetLine(int lineValue)
    {
        if (!m_lineList.TryGetValue(lineValue, out SceneObjectGroup? group))
        {
            group = new SceneObjectGroup();
            group.Init(m_parentLine?.Transform, GetLineTemplate(lineValue));
            m_lineList[lineValue] = group;
        }
        return group.GetSceneObject();
    }

    /// <summary>The template of the value, loaded once and cached; a missing one is logged and not cached.</summary>
    public Template? GetLineTemplate(int lineValue)
    {
        if (m_templateList.TryGetValue(lineValue, out Template? t))
            return t;
        string path = LineFolder + GetLineTemplateName(lineValue);
        t = ResourceManager.Inst.LoadResource<Template>(path);
        if (t == null)
        {
            Debug.LogError("[GameMapFrameLine] Invalid template : " + path);
            return null;
        }
        m_templateList[lineValue] = t;
        return t;
    }

    /// <summary>Line objects of the value handed out for the current level.</summary>
    public int GetShownCount(int lineValue) => m_lineList.TryGetValue(lineValue, out SceneObjectGroup? g) ? g.m_idx : 0;
}
