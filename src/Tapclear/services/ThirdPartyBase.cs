using System.Collections;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// The base of every outside-service adapter: a ready flag, a debug flag, and three hooks: settings applied to
/// the service, a first-frame step and a per-frame step.
/// </summary>
public class ThirdPartyBase : Component
{
    protected bool m_init;
    protected bool m_debug;

    /// <summary>Whether the adapter is ready.</summary>
    public virtual bool init => m_init;

    public virtual bool debug
    {
        get => m_debug;
        set => m_debug = value;
    }

    /// <summary>Applies the adapter's settings to its service.</summary>
    public virtual void Set()
    {
    }

    /// <summary>Runs once, on the adapter's first frame.</summary>
    protected virtual void Starting()
    {
    }

    /// <summary>Runs once every frame for the adapter's whole life.</summary>
    protected virtual void Updating()
    {
    }

    protected override void Start()
    {
        Starting();
        StartCoroutine(CoUpdating());
    }

    private IEnumerator CoUpdating()
    {
        while (true)
        {
            Updating();
            yield return null;
        }
    }
}
