using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// Base of the managers the system manager makes from templates. <see cref="Init"/> is the start-up hook called
/// once on each of them, in load order, after all are made.
/// </summary>
public class BaseManager : Component
{
    protected bool m_isInitComplete;

    public bool isInitComplete => m_isInitComplete;

    public virtual void Init()
    {
    }
}
