namespace Tapclear.Engine;

/// <summary>The live scene: root objects, the components that take per-frame calls, pending work.</summary>
internal static class SceneWorld
{
    public static readonly List<SceneObject> Roots = new();
    public static readonly List<Component> Updaters = new();
    public static readonly List<Component> LateUpdaters = new();
    public static List<Component> PendingStart = new();
    public static List<Component> PendingStartSwap = new();
    public static readonly List<SceneObject> PendingDestroy = new();
    public static readonly List<Component> PendingComponentDestroy = new();
    public static int DestroyedSinceCompact;

    public static void Register(Component c)
    {
        ComponentTypeInfo info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate)
            Updaters.Add(c);
        if (info.HasLateUpdate)
            LateUpdaters.Add(c);
        if (info.HasStart)
            PendingStart.Add(c);
        else
            c.m_started = true;
    }

    public static void Compact()
    {
        if (DestroyedSinceCompact == 0)
            return;
        DestroyedSinceCompact = 0;
        Updaters.RemoveAll(static c => c.m_destroyed);
        LateUpdaters.RemoveAll(static c => c.m_destroyed);
        PendingStart.RemoveAll(static c => c.m_destroyed);
    }

    public static void Clear()
    {
        Roots.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        PendingStart.Clear();
        PendingStartSwap.Clear();
        PendingDestroy.Clear();
        PendingComponentDestroy.Clear();
        DestroyedSinceCompact = 0;
    }
}

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();
    private static readonly object s_lock = new();

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasStart;

    public static ComponentTypeInfo Get(Type type)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out ComponentTypeInfo? info))
                return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasStart = Overrides(type, "Start"),
            };
            s_cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
