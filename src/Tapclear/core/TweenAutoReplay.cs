using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Restarts every tweener of its object from the beginning, forwards, each time the object is shown.</summary>
public sealed class TweenAutoReplay : Component
{
    public UITweener[] m_tweens = [];

    protected override void Awake()
    {
        m_tweens = SceneObject.GetComponents<UITweener>();
    }

    protected override void OnEnable()
    {
        if (m_tweens.Length == 0)
            m_tweens = SceneObject.GetComponents<UITweener>();
        foreach (UITweener t in m_tweens)
        {
            if (t == null)
                continue;
            t.enabled = true;
            t.ResetToBeginning();
        }
    }
}
