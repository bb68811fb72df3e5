using System.Reflection;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// Fills its own fields with the objects and components of the same name below its scene object
/// when the object is created, then calls <see cref="Init"/>. A binder nested below owns its subtree.
/// </summary>
public class MonoBinder : Component
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fieldsByType = new();

    protected readonly List<Component> m_listComponent = new();
    private readonly List<SceneObject> m_listObject = new();
    private FieldInfo[] fields = [];
    private bool m_findComponent;

    protected override void Awake()
    {
        Bind();
        Init();
    }

    /// <summary>Runs once the fields are bound.</summary>
    protected virtual void Init()
    {
    }

    private void Bind()
    {
        FindComponent();
        fields = GetBindableFields(GetType());
        foreach (FieldInfo field in fields)
        {
            object? found = null;
            if (field.FieldType == typeof(SceneObject))
            {
                // The object itself: the last object of that name wins.
                for (int i = m_listObject.Count - 1; i >= 0 && found == null; i--)
                {
                    if (m_listObject[i].Name == field.Name)
                        found = m_listObject[i];
                }
            }
            else if (field.FieldType == typeof(Transform))
            {
                foreach (SceneObject obj in m_listObject)
                {
                    if (obj.Name == field.Name)
                    {
                        found = obj.Transform;
                        break;
                    }
                }
            }
            else
            {
                foreach (Component c in m_listComponent)
                {
                    if (c.GetType() == field.FieldType && c.SceneObject.Name == field.Name)
                    {
                        found = c;
                        break;
                    }
                }
            }
            if (found != null)
                field.SetValue(this, found);
        }
    }

    /// <summary>Collects, once, every component and object below this one that no nested binder owns.</summary>
    private void FindComponent()
    {
        if (m_findComponent)
            return;
        m_findComponent = true;

        var nested = new List<MonoBinder>();
        Collect(SceneObject, nested);
        if (nested.Count == 0)
            return;

        var ownedComponents = new HashSet<Component>();
        var ownedObjects = new HashSet<SceneObject>();
        foreach (MonoBinder binder in nested)
        {
            binder.FindComponent();
            foreach (Component c in binder.m_listComponent)
            {
                if (c != binder)
                    ownedComponents.Add(c);
            }
            ownedObjects.UnionWith(binder.m_listObject);
        }
        m_listComponent.RemoveAll(ownedComponents.Contains);
        m_listObject.RemoveAll(ownedObjects.Contains);
    }

    /// <summary>Depth first, parents before children, inactive objects included.</summary>
    private void Collect(SceneObject obj, List<MonoBinder> nested)
    {
        m_listObject.Add(obj);
        foreach (Component c in obj.GetComponents<Component>())
        {
            m_listComponent.Add(c);
            if (c is MonoBinder binder && binder != this)
                nested.Add(binder);
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).SceneObject, nested);
    }

    /// <summary>Instance fields (public or not) declared by the binder's own classes that can hold a scene reference.</summary>
    private static FieldInfo[] GetBindableFields(Type type)
    {
        lock (s_fieldsByType)
        {
            if (s_fieldsByType.TryGetValue(type, out FieldInfo[]? cached))
                return cached;
            var list = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(MonoBinder); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType == typeof(SceneObject) || f.FieldType == typeof(Transform) || typeof(Component).IsAssignableFrom(f.FieldType))
                        list.Add(f);
                }
            }
            FieldInfo[] result = list.ToArray();
            s_fieldsByType[type] = result;
            return result;
        }
    }
}
