namespace Tapclear.Engine;

/// <summary>The live scene: root objects, the components that take per-frame calls, pending work.</summary>
internal static class SceneWorld
{
    public static readonly List<SceneObject> Roots = new();
    /// <summary>Started, active, enabled components with an Update, in creation order.</summary>
    public static readonly ActiveComponentList Updaters = new(late: false);
    /// <summary>Started, active, enabled components with a LateUpdate, in creation order.</summary>
    public static readonly ActiveComponentList LateUpdaters = new(late: true);
    /// <summary>Components with a Start that became active and enabled before starting, in creation order.</summary>
    public static List<Component> PendingStart = new();
    public static List<Component> PendingStartSwap = new();
    public static readonly List<SceneObject> PendingDestroy = new();
    public static readonly List<Component> PendingComponentDestroy = new();

    public static void Register(Component c)
    {
        ComponentTypeInfo info = ComponentTypeInfo.Get(c.GetType());
        c.m_typeInfo = info;
        c.m_sequence = Component.TakeSequence();
        if (!info.HasStart)
            c.m_started = true;
    }

    /// <summary>
    /// Puts the component in the lists its state asks for: the pending starts when it can start, the per-frame
    /// lists when it is started, active and enabled. Called whenever that state may have changed.
    /// </summary>
    public static void Refresh(Component c)
    {
        ComponentTypeInfo? info = c.m_typeInfo;
        if (info == null)
            return;
        bool live = c.IsActiveAndEnabled;
        if (!c.m_started)
        {
            if (live && !c.m_inPendingStart)
            {
                c.m_inPendingStart = true;
                InsertBySequence(PendingStart, c);
            }
            return;
        }
        if (info.HasUpdate)
            Updaters.Set(c, live);
        if (info.HasLateUpdate)
            LateUpdaters.Set(c, live);
    }

    private static void InsertBySequence(List<Component> list, Component c)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].m_sequence > c.m_sequence)
            at--;
        list.Insert(at, c);
    }

    public static void Clear()
    {
        Roots.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        foreach (Component c in PendingStart)
            c.m_inPendingStart = false;
        foreach (Component c in PendingStartSwap)
            c.m_inPendingStart = false;
        PendingStart.Clear();
        PendingStartSwap.Clear();
        PendingDestroy.Clear();
        PendingComponentDestroy.Clear();
    }
}

/// <summary>
/// Which per-frame calls a component type overrides, found once per type: a type has what its base type has plus
/// what it declares itself, so each class of a hierarchy is looked at once, for its own methods only.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();
    private static readonly object s_lock = new();
    private static readonly ComponentTypeInfo s_none = new();

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasStart;

    /// <summary>
    /// The type's calls. The look at a new type runs outside the lock (a worker may be looking at other types
    /// meanwhile, and the first look sets up the reflection, which takes milliseconds); the first answer stored for
    /// a type is the one every caller gets.
    /// </summary>
    public static ComponentTypeInfo Get(Type type)
    {
        if (type == typeof(Component) || !type.IsSubclassOf(typeof(Component)))
            return s_none;
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out ComponentTypeInfo? known))
                return known;
        }
        ComponentTypeInfo inherited = Get(type.BaseType!);
        var info = new ComponentTypeInfo
        {
            HasUpdate = inherited.HasUpdate || Declares(type, "Update"),
            HasLateUpdate = inherited.HasLateUpdate || Declares(type, "LateUpdate"),
            HasStart = inherited.HasStart || Declares(type, "Start"),
        };
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out ComponentTypeInfo? stored))
                return stored;
            s_cache[type] = info;
            return info;
        }
    }

    private static bool Declares(Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null) != null;
}
