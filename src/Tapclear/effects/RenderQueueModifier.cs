using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Keeps the particles, trails and quads of its object and children drawn just in front of or just behind a
/// target widget, following that widget's draw order every frame.
/// </summary>
public class RenderQueueModifier : Component
{
    public enum renderType { front = 0, back = 1 }

    public SceneObject? target;
    public renderType type = renderType.front;
    public FxRenderer[]? _renderers;
    private UIWidget? m_lastWidget;
    private renderType m_lastType = (renderType)(-1);

    protected override void OnEnable()
    {
        _renderers ??= SceneObject.GetComponentsInChildren<FxRenderer>(true).ToArray();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Binds the renderers to the target's widget when the target or the side changed.</summary>
    public void Apply()
    {
        if (target == null)
            return;
        UIWidget? widget = target.GetComponent<UIWidget>();
        if (widget == null)
            return;
        if (type != renderType.front && type != renderType.back)
        {
            Debug.LogError("[RenderQueueModifier] Invalid RenderType:" + (int)type);
            return;
        }
        if (widget == m_lastWidget && type == m_lastType)
            return;
        m_lastWidget = widget;
        m_lastType = type;
        _renderers ??= SceneObject.GetComponentsInChildren<FxRenderer>(true).ToArray();
        foreach (FxRenderer r in _renderers)
            r.SetDepthTarget(widget, type == renderType.front);
    }
}
