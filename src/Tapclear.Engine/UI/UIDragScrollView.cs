using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Forwards the press, drag and scroll of its object's touch box to a scroll view (the nearest one above when not set).</summary>
public sealed class UIDragScrollView : Component, IPressHandler, IDragHandler, IScrollHandler
{
    public UIScrollView? scrollView;

    private UIScrollView? View => scrollView ??= SceneObject.GetComponentInParent<UIScrollView>();

    public void OnPress(bool pressed) => View?.Press(pressed);

    public void OnDrag(Vector2 delta) => View?.Drag(delta);

    public void OnScroll(float delta) => View?.Scroll(delta);
}
