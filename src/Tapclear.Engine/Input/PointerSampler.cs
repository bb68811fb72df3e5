using System.Numerics;

namespace Tapclear.Engine;

/// <summary>
/// Turns a mouse read once per frame (button held or not, cursor position in virtual pixels) into the pointer's
/// events: a press that starts where a touch may start begins a touch, each change of position while held is a
/// move, letting go ends it. The desktop host reads the mouse this way, and the tests' touches go through it too.
/// </summary>
public sealed class PointerSampler
{
    private readonly Action<PointerEvent> m_sink;
    private bool m_wasDown;
    private bool m_tracking;
    private Vector2 m_last = new(float.NaN, float.NaN);

    public PointerSampler(Action<PointerEvent>? sink = null) => m_sink = sink ?? EngineInput.EnqueuePointer;

    /// <summary>True while a touch is running (pressed where it could start and not yet let go).</summary>
    public bool isTracking => m_tracking;

    /// <param name="down">The button is held.</param>
    /// <param name="position">The cursor, in virtual pixels (kept on the screen while a touch runs).</param>
    /// <param name="canStart">A press here may start a touch (on the screen, the window focused).</param>
    public void Sample(bool down, Vector2 position, bool canStart)
    {
        if (down && !m_wasDown)
        {
            if (canStart)
            {
                m_tracking = true;
                m_sink(new PointerEvent(PointerPhase.Press, position));
            }
        }
        else if (down && m_tracking)
        {
            if (position != m_last)
                m_sink(new PointerEvent(PointerPhase.Move, position));
        }
        else if (!down && m_tracking)
        {
            m_tracking = false;
            m_sink(new PointerEvent(PointerPhase.Release, position));
        }
        m_wasDown = down;
        m_last = position;
    }
}
