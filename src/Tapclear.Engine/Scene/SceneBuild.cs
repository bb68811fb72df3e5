namespace Tapclear.Engine;

/// <summary>
/// While a build is open, components added to the scene wait for their Awake and OnEnable until the
/// outermost build closes, so a factory can set every field first. Templates and Instantiate open one.
/// </summary>
public static class SceneBuild
{
    private static int s_depth;
    private static readonly List<Component> s_pending = new();

    public static bool IsBuilding => s_depth > 0;

    public static IDisposable Begin()
    {
        s_depth++;
        return new Scope();
    }

    internal static void Hold(Component c) => s_pending.Add(c);

    private static void End()
    {
        if (s_depth == 0)
            return;
        s_depth--;
        if (s_depth > 0)
            return;
        // Awake in the order the components were added; objects that are inactive in the hierarchy wait
        // for their first activation.
        for (int i = 0; i < s_pending.Count; i++)
        {
            Component c = s_pending[i];
            if (c.m_destroyed || c.m_awoken)
                continue;
            if (c.SceneObject.ActiveInHierarchy)
                c.RunAwakeAndEnable();
        }
        s_pending.Clear();
    }

    internal static void Reset()
    {
        s_depth = 0;
        s_pending.Clear();
    }

    private sealed class Scope : IDisposable
    {
        private bool m_done;

        public void Dispose()
        {
            if (m_done)
                return;
            m_done = true;
            End();
        }
    }
}
