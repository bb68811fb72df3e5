/*
 * Keeps the scene tree's objects and drives the life cycle of their components. Attach gives a
 * component its owner and wakes it at once, leaves it to an open SceneBuild, or lets it wait for
 * the object's first activation. SetActive and OnParentChanged work out the effective active state
 * and hand a change to Propagate, which enables or disables the components and then descends to
 * the children. Destroy only queues; ProcessPendingDestroys later empties the queues through
 * DestroyImmediate, which disables first, then detaches, then marks the tree destroyed. The
 * pending queues and the list of roots are shared through SceneWorld.
 */
namespace Tapclear.Engine;

/// <summary>
/// An object of the scene tree: a name, a render layer, an active flag, a transform and components.
/// A new object starts active at the scene root (or under the given parent).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new(2);
    private bool m_activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's effective state, where a missing parent
    /// counts as active. It is changed through Propagate, so that the component calls go with it.
    /// </summary>
    private bool m_activeInHierarchy;

    // Moves on whenever a component is added, removed or destroyed, so look-ups other systems keep
    // of this object's components know to look again.
    internal int m_componentsVersion;

    // The draw walk's look-ups of this object's components, valid while m_drawLookupVersion equals
    // m_componentsVersion. Typed as components so the scene knows nothing of the toolkit.
    internal int m_drawLookupVersion = -1;
    internal bool m_drawIsRoot;
    internal Component? m_drawPanel, m_drawWidget, m_drawFx, m_drawBox, m_drawColumns;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Begins as an active root even when a parent is given; the parent is set last, when the
        // cached flag already holds a value to compare against.
        SceneWorld.Roots.Add(this);
        m_activeInHierarchy = true;
        if (parent != null)
            Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    /// <summary>Render layer number; the renderer and the UI toolkit may filter by it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy;
    public bool IsDestroyed { get; private set; }

    internal List<Component> Components => m_components;

    /// <summary>The root objects of the scene, in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => SceneWorld.Roots;

    public override string ToString() => Name;

    /// <summary>
    /// Records the object's own flag, and calls components only if the effective state changes.
    /// Under an inactive parent, SetActive(true) just stores the flag, and the object comes alive
    /// when the parent does.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || m_activeSelf == value)
            return;
        m_activeSelf = value;
        bool parentActive = Transform.Parent?.SceneObject.m_activeInHierarchy ?? true;
        bool now = value && parentActive;
        if (now != m_activeInHierarchy)
            Propagate(now);
    }

    /// <summary>
    /// Works out the effective state again for the present parent; the object's own flag is left as
    /// it is.
    /// </summary>
    internal void OnParentChanged()
    {
        bool parentActive = Transform.Parent?.SceneObject.m_activeInHierarchy ?? true;
        bool now = m_activeSelf && parentActive;
        if (now != m_activeInHierarchy)
            Propagate(now);
    }

    private void Propagate(bool active)
    {
        // Set before any callback, so that code in OnEnable or OnDisable already reads the new
        // state from IsActiveAndEnabled.
        m_activeInHierarchy = active;
        if (active)
        {
            // The count is read on each pass, so a component added by an Awake or OnEnable is
            // visited too. Attach has already woken it by then, and only the Refresh is left to
            // do.
            for (int i = 0; i < m_components.Count; i++)
            {
                Component c = m_components[i];
                if (c.m_destroyed)
                    continue;
                if (!c.m_awoken)
                {
                    // During a build the component stays asleep; SceneBuild holds it and wakes it
                    // at the close if the object is active then.
                    if (!SceneBuild.IsBuilding)
                        c.RunAwakeAndEnable();
                }
                else if (c.Enabled && !c.m_enableCalled)
                {
                    c.RunOnEnable();
                }
                SceneWorld.Refresh(c);
                // The nested call has already disabled the components and gone down to the
                // children, so continuing would enable them under an inactive object.
                if (!m_activeInHierarchy)
                    return; // an Awake or OnEnable switched the object off again
            }
        }
        else
        {
            for (int i = 0; i < m_components.Count; i++)
            {
                Component c = m_components[i];
                // m_enableCalled pairs the calls: a component that never had its OnEnable, or was
                // switched off earlier, gets no second OnDisable.
                if (c.m_enableCalled)
                    c.RunOnDisable();
                // Deactivating the object ends its coroutines for good, unlike setting Enabled to
                // false, which leaves them alone.
                c.StopAllCoroutines();
                SceneWorld.Refresh(c);
            }
        }
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            // A child switched off by its own flag stays inactive either way, and its whole
            // subtree with it, so the walk does not enter it.
            if (child.m_activeSelf && child.m_activeInHierarchy != active)
                child.Propagate(active);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// Rejects abstract and unrelated types with an ArgumentException before creating anything; the
    /// type also needs a public parameterless constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("not a component type: " + type, nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // The component is left without an owner here, yet AddComponent still returns it; its
        // SceneObject property then throws.
        if (IsDestroyed)
        {
            EngineLog.Error("[SceneObject] AddComponent : the object is destroyed, " + Name);
            return;
        }
        // The owner must be set before waking, because Awake may use SceneObject, Transform or
        // GetComponent.
        c.m_owner = this;
        m_components.Add(c);
        m_componentsVersion++;
        SceneWorld.Register(c);
        if (SceneBuild.IsBuilding)
            SceneBuild.Hold(c);
        else if (m_activeInHierarchy)
            c.RunAwakeAndEnable();
    }

    internal void Detach(Component c)
    {
        m_components.Remove(c);
        m_componentsVersion++;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, since the test is a
    /// type check on each component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < m_components.Count; i++)
            if (type.IsInstanceOfType(m_components[i]) && !m_components[i].m_destroyed)
                return m_components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents are dropped, so a caller can reuse one list for many queries.
        results.Clear();
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_destroyed)
                results.Add(t);
    }

    /// <summary>Itself first, then the children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object can be active in the hierarchy, so the whole subtree is
        // skipped.
        if (!includeInactive && !m_activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills the list with the components of itself and every descendant, parents before children.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; GetComponentsInChildren
    /// clears it once beforehand.
    /// </summary>
    private void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy)
            return;
        for (int i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_destroyed)
                results.Add(t);
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.Collect(results, includeInactive);
    }

    /// <summary>Itself first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            // Goes on upwards instead of stopping: an inactive object can still have an active
            // parent that holds the component.
            if (!includeInactive && !o.m_activeInHierarchy)
                continue;
            T? c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>The first active object with that name, searched from the roots depth-first.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (SceneObject root in SceneWorld.Roots)
        {
            SceneObject? found = FindIn(root, name);
            if (found != null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        // Inactive objects hide their descendants from the search as well, even when one of those
        // has the name.
        if (!o.m_activeInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? found = FindIn(child.SceneObject, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // A second request in the same frame is ignored. Until the queue is processed the object
        // stays in the tree, active and findable.
        if (obj == null || obj.IsDestroyed || SceneWorld.PendingDestroy.Contains(obj))
            return;
        SceneWorld.PendingDestroy.Add(obj);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.m_destroyed || SceneWorld.PendingComponentDestroy.Contains(component))
            return;
        SceneWorld.PendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys the object and its children now: OnDisable, then OnDestroy, children after parents.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        // Done for the whole tree while it is still attached, so each OnDisable runs before the
        // first OnDestroy. An object that is already inactive had its OnDisable earlier.
        if (obj.m_activeInHierarchy)
            obj.Propagate(false);
        obj.Transform.Detach();
        obj.MarkDestroyed();
    }

    /// <summary>
    /// Ends one component now: OnDisable if it is enabled, then its coroutines, then OnDestroy,
    /// which is left out for a component that never woke.
    /// </summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.m_destroyed)
            return;
        if (component.m_enableCalled)
            component.RunOnDisable();
        component.StopAllCoroutines();
        if (component.m_awoken)
            component.RunOnDestroy();
        // Set only after OnDestroy, so GetComponent still finds the component during that call,
        // but before Refresh, which must see it as no longer active.
        component.m_destroyed = true;
        component.SceneObject.m_componentsVersion++;
        SceneWorld.Refresh(component);
        component.SceneObject.Detach(component);
    }

    private void MarkDestroyed()
    {
        // Set first, so that an OnDestroy which adds a component or calls SetActive on this object
        // is turned away.
        IsDestroyed = true;
        for (int i = 0; i < m_components.Count; i++)
        {
            Component c = m_components[i];
            c.StopAllCoroutines();
            // The destroyed flag keeps OnDestroy from running twice. The components stay in the
            // list, and the look-ups pass over them by that flag.
            if (c.m_awoken && !c.m_destroyed)
                c.RunOnDestroy();
            c.m_destroyed = true;
            SceneWorld.Refresh(c);
        }
        m_componentsVersion++;
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.MarkDestroyed();
    }

    internal static void ProcessPendingDestroys()
    {
        // Repeats until both queues are empty, because the callbacks may queue more: if the
        // OnDestroy of A calls Destroy on B, B goes in the next round of the same call.
        while (SceneWorld.PendingComponentDestroy.Count > 0 || SceneWorld.PendingDestroy.Count > 0)
        {
            if (SceneWorld.PendingComponentDestroy.Count > 0)
            {
                // Copied and cleared before the calls, so that new requests land in an empty queue
                // and do not disturb the loop.
                Component[] comps = SceneWorld.PendingComponentDestroy.ToArray();
                SceneWorld.PendingComponentDestroy.Clear();
                foreach (Component c in comps)
                    DestroyImmediate(c);
            }
            if (SceneWorld.PendingDestroy.Count > 0)
            {
                SceneObject[] objs = SceneWorld.PendingDestroy.ToArray();
                SceneWorld.PendingDestroy.Clear();
                // A child queued along with its parent may already be destroyed when its turn
                // comes; DestroyImmediate then returns at once.
                foreach (SceneObject o in objs)
                    DestroyImmediate(o);
            }
        }
    }

    /// <summary>A deep copy of a live object tree; see <see cref="SceneCloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        SceneCloner.Clone(original, parent);

    internal static void DestroyAllImmediate()
    {
        // Works on a copy, as destroying may change the list of roots. Roots added by callbacks
        // meanwhile are not visited; SceneWorld.Clear follows at the end.
        SceneObject[] roots = SceneWorld.Roots.ToArray();
        foreach (SceneObject r in roots)
            DestroyImmediate(r);
        SceneWorld.Clear();
    }
}
