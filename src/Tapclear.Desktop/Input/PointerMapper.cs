using Microsoft.Xna.Framework.Input;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// Turns the left mouse button into the engine's pointer (through the engine's <see cref="PointerSampler"/>, the
/// same path the tests' touches take): a press inside the virtual screen starts a touch, moves while held follow
/// it, and the release ends it (held inside the screen). Presses on the letterbox bars are ignored.
/// </summary>
internal sealed class PointerMapper
{
    private readonly PointerSampler m_sampler;

    public PointerMapper(Action<PointerEvent>? sink = null) => m_sampler = new PointerSampler(sink);

    /// <param name="mouse">The mouse as MonoGame reads it: its button, and its position when no cursor is given.</param>
    /// <param name="cursor">
    /// The live cursor position in window pixels. MonoGame's own position can stay where the button went down
    /// until it is let go, which turns every drag into a press and a distant release.
    /// </param>
    public void Update(MouseState mouse, Letterbox box, bool windowActive, (int X, int Y)? cursor = null)
    {
        int x = cursor?.X ?? mouse.X, y = cursor?.Y ?? mouse.Y;
        m_sampler.Sample(mouse.LeftButton == ButtonState.Pressed, box.ToVirtualClamped(x, y), windowActive && box.Contains(x, y));
    }
}
