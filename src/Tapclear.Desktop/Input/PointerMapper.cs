using Microsoft.Xna.Framework.Input;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// Turns the left mouse button into the engine's pointer: a press inside the virtual screen starts a
/// touch, moves while held follow it, and the release ends it (held inside the screen). Presses on
/// the letterbox bars are ignored.
/// </summary>
internal sealed class PointerMapper
{
    private bool m_wasDown;
    private bool m_tracking;
    private int m_lastX = int.MinValue, m_lastY = int.MinValue;
    private readonly Action<PointerEvent> m_sink;

    public PointerMapper(Action<PointerEvent>? sink = null) => m_sink = sink ?? EngineInput.EnqueuePointer;

    public void Update(MouseState mouse, Letterbox box, bool windowActive)
    {
        bool down = mouse.LeftButton == ButtonState.Pressed;
        int x = mouse.X, y = mouse.Y;
        if (down && !m_wasDown)
        {
            if (windowActive && box.Contains(x, y))
            {
                m_tracking = true;
                m_sink(new PointerEvent(PointerPhase.Press, box.ToVirtual(x, y)));
            }
        }
        else if (down && m_tracking)
        {
            if (x != m_lastX || y != m_lastY)
                m_sink(new PointerEvent(PointerPhase.Move, box.ToVirtualClamped(x, y)));
        }
        else if (!down && m_tracking)
        {
            m_tracking = false;
            m_sink(new PointerEvent(PointerPhase.Release, box.ToVirtualClamped(x, y)));
        }
        m_wasDown = down;
        m_lastX = x;
        m_lastY = y;
    }
}
