#if DEBUG
using Tapclear.Engine;

namespace Tapclear.DevTools;

/// <summary>The play bot's scene marker: the one instance, with no behaviour of its own.</summary>
public sealed class GameBot : Component
{
    private static GameBot? m_inst;

    public static GameBot? Inst => m_inst;

    protected override void Awake() => m_inst = this;

    protected override void OnDestroy()
    {
        if (m_inst == this)
            m_inst = null;
    }
}

/// <summary>An empty developer component whose creation and frames do nothing.</summary>
public sealed class CrashObject : Component
{
}
#endif
