using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>
/// One pool group: free objects listed by template name. Rows that share a template share free objects;
/// the row is given to the object when it is taken. Objects are handed out oldest given back first.
/// </summary>
public class ObjectGroup
{
    public ObjectPool.Type m_type = ObjectPool.Type.None;
    public int m_loadCountOnce = 1;
    // Oldest given back first: each template's free objects wait in a queue.
    public readonly Dictionary<string, Queue<ObjectBase>> m_list = new();
    // The same lists by the name string itself: a row asks with its own name every time, so a take finds its list
    // without hashing the name's text. Names not seen before go through the list by text once.
    private readonly Dictionary<string, Queue<ObjectBase>> m_listByName = new(ReferenceEqualityComparer.Instance);
    private const int ListByNameMax = 512;

    public void Init(ObjectPool.Type type, int loadCountOnce)
    {
        m_type = type;
        m_loadCountOnce = loadCountOnce;
    }

    /// <summary>Number of free objects of a template.</summary>
    public int GetFreeCount(string templateName) =>
        m_list.TryGetValue(templateName, out Queue<ObjectBase>? list) ? list.Count : 0;

    /// <summary>
    /// A free object of the row's template under the parent, activated and given the row. When the list is
    /// empty the group grows by its step first; a template that makes nothing gives null (logged).
    /// </summary>
    public ObjectBase? GetObject(CSVObjectBase csv, Transform? parent)
    {
        ObjectBase? obj = TakeObject(csv, parent);
        if (obj == null)
            return null;
        obj.SceneObject.SetActive(true);
        obj.GetObject(csv.key);
        return obj;
    }

    /// <summary>
    /// A free object of the row's template under the parent, still switched off and not yet given the row: the
    /// caller switches it on and calls <see cref="ObjectBase.GetObject"/>. Grows the group as GetObject does.
    /// </summary>
    public ObjectBase? TakeObject(CSVObjectBase csv, Transform? parent)
    {
        Queue<ObjectBase> list = GetList(csv.templateName);
        if (list.Count == 0)
        {
            LoadAdd(csv, parent, m_loadCountOnce);
            if (list.Count == 0)
            {
                Debug.LogError("[ObjectPool] GetObject : no object of template \"" + csv.templateName + "\", key:" + csv.key);
                return null;
            }
        }
        ObjectBase obj = list.Dequeue();
        if (obj.m_freeIn == this)
            obj.m_freeIn = null;
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Tops the template's free list up to count objects.</summary>
    public void LoadTo(CSVObjectBase csv, Transform? parent, int count)
    {
        Queue<ObjectBase> list = GetList(csv.templateName);
        if (list.Count < count)
            LoadAdd(csv, parent, count - list.Count);
    }

    /// <summary>Makes count more free objects of the row's template, whatever the list holds.</summary>
    public void LoadAdd(CSVObjectBase csv, Transform? parent, int count)
    {
        Queue<ObjectBase> list = GetList(csv.templateName);
        for (int i = 0; i < count; i++)
        {
            ObjectBase? obj = MakeObject(csv, parent);
            if (obj == null)
                return;
            list.Enqueue(obj);
            obj.m_freeIn = this;
        }
    }

    /// <summary>Appends the object to its template's free list and moves it under the parent.</summary>
    public void ReturnObject(CSVObjectBase csv, ObjectBase obj, Transform? parent)
    {
        if (obj.m_freeIn == this)
        {
            Debug.LogError("[ObjectPool] ReturnObject : already free, " + obj.Name);
            return;
        }
        obj.m_freeIn = this;
        GetList(csv.templateName).Enqueue(obj);
        obj.Transform.SetParent(parent, false);
    }

    private Queue<ObjectBase> GetList(string templateName)
    {
        if (m_listByName.TryGetValue(templateName, out Queue<ObjectBase>? list))
            return list;
        if (!m_list.TryGetValue(templateName, out list))
        {
            list = new Queue<ObjectBase>();
            m_list[templateName] = list;
        }
        if (m_listByName.Count < ListByNameMax)
            m_listByName[templateName] = list;
        return list;
    }

    private static ObjectBase? MakeObject(CSVObjectBase csv, Transform? parent)
    {
        Template? template = csv.templateObject;
        if (template == null)
            return null;
        SceneObject? go = template.Instantiate(parent);
        if (go == null)
            return null;
        if (parent != null)
            go.Layer = parent.SceneObject.Layer;
        go.SetActive(false);
        ObjectBase? obj = go.GetComponent<ObjectBase>();
        if (obj == null)
        {
            Debug.LogError("[ObjectPool] template \"" + csv.templateName + "\" carries no pooled object");
            SceneObject.Destroy(go);
            return null;
        }
        // The widgets and their template depths are read now, while the pool is filled, not at the first use.
        if (obj is ObjectMapUnit unit)
            unit.LoadUIDepth();
        return obj;
    }
}
