using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>
/// The touch receiver laid over the board: turns the touch's screen position into world and local positions
/// and hands presses, releases and drags to its target.
/// </summary>
public sealed class GamePlayInput : Component, IPressHandler, IDragHandler
{
    public IGamePlayInput? m_target;

    public void Init(IGamePlayInput? target) => m_target = target;

    public void OnPress(bool isPressed)
    {
        if (m_target == null)
            return;
        if (!isPressed)
        {
            m_target.Press(false, Vector3.Zero, Vector3.Zero);
            return;
        }
        if (UICamera.pressedObject == null && UICamera.current == null)
            return;
        Vector3 world = ScreenToWorld(UICamera.lastTouchPosition);
        m_target.Press(true, world, Transform.InverseTransformPoint(world));
    }

    public void OnDrag(Vector2 delta)
    {
        if (m_target == null)
            return;
        if (UICamera.pressedObject == null)
        {
            Debug.LogError("[GamePlayInput] OnDrag : no current touch");
            return;
        }
        Vector3 world = ScreenToWorld(UICamera.lastTouchPosition);
        m_target.Drag(world, Transform.InverseTransformPoint(world));
    }

    /// <summary>A point of the virtual screen (pixels from the top-left, y down) in world space.</summary>
    public static Vector3 ScreenToWorld(Vector2 pixel)
    {
        Vector2 size = UIRoot.GetVirtualScreenSize();
        var rootPoint = new Vector3(pixel.X - size.X * 0.5f, size.Y * 0.5f - pixel.Y, 0f);
        UIRoot? root = UIRoot.current;
        return root != null ? root.Transform.TransformPoint(rootPoint) : rootPoint;
    }
}
