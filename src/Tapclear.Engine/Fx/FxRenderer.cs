using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Base of everything the toolkit draws that is not a widget (particles, trails, textured quads).
/// It draws in the panel of its depth widget, just in front of or just behind that widget; without
/// a depth widget it draws after every widget of its own panel.
/// </summary>
public abstract class FxRenderer : Component
{
    private static int s_nextOrder;
    internal readonly int m_createOrder = ++s_nextOrder;
    internal Matrix4x4 m_drawMatrix = Matrix4x4.Identity;
    internal float m_finalAlpha = 1f;
    internal UIPanel? m_panel;

    /// <summary>The widget whose draw order this renderer follows.</summary>
    public UIWidget? depthWidget;

    /// <summary>True: drawn just in front of <see cref="depthWidget"/>; false: just behind it.</summary>
    public bool drawInFront = true;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public void SetDepthTarget(UIWidget? widget, bool front)
    {
        depthWidget = widget;
        drawInFront = front;
    }

    protected override void OnEnable() => UIDrawSystem.EnsureRegistered();

    internal abstract void OnFill(UIDrawContext ctx);
}
