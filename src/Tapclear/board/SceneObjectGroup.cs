using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>A simple reuse list of scene objects of one template: handed out in order, hidden and rewound per use.</summary>
public class SceneObjectGroup
{
    public readonly List<SceneObject> m_goList = new();
    public int m_idx;
    public Transform? m_parent;
    public Template? m_template;

    public void Init(Transform? parent, Template? template)
    {
        m_parent = parent;
        m_template = template;
        InitList();
    }

    /// <summary>The next object, making one more when all are handed out; null when the template makes nothing.</summary>
    public SceneObject? GetSceneObject()
    {
        if (m_idx >= m_goList.Count)
            Load();
        if (m_idx >= m_goList.Count)
            return null;
        return m_goList[m_idx++];
    }

    public void InitList()
    {
        foreach (SceneObject go in m_goList)
            go.SetActive(false);
        m_idx = 0;
    }

    public void Load()
    {
        SceneObject? go = m_template?.Instantiate(m_parent);
        if (go == null)
            return;
        go.SetActive(false);
        m_goList.Add(go);
    }
}
