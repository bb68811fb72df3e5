/*
 * Feeds hand-made mouse states to PointerMapper and checks the touch events it emits. Each Update
 * call stands for one poll of the mouse, and the mapper compares it with what it remembers from
 * earlier calls, so the order of the calls is part of the test. Positions go in as window pixels
 * and come out in the 1080 x 1920 virtual screen, by way of a Letterbox.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

public sealed class PointerMapperTests
{
    /// <summary>
    /// Only the left button varies; the wheel and the other buttons stay at rest.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool down) =>
        new(x, y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    [Fact]
    public void MouseBecomesOneTouchInVirtualPixels_AndBarsAreIgnored()
    {
        // 800 x 600: the virtual screen is 337.5 x 600 pixels wide, centred, at scale 0.3125.
        Letterbox box = Letterbox.Fit(800, 600, 1080, 1920);
        var events = new List<PointerEvent>();
        var mapper = new PointerMapper(events.Add);

        mapper.Update(Mouse(50, 300, true), box, true);    // press on the left bar
        mapper.Update(Mouse(400, 300, true), box, true);   // dragged into the screen: still no touch
        mapper.Update(Mouse(400, 300, false), box, true);
        Assert.Empty(events);

        mapper.Update(Mouse(box.X + 100, 200, true), box, true);
        mapper.Update(Mouse(box.X + 100, 200, true), box, true);  // no motion, no event
        mapper.Update(Mouse(box.X + 150, 250, true), box, true);
        // Left of 800 but past the box's right edge, and above its top: the position is held at
        // the screen's edge, hence X near 1080 and Y of 0 below.
        mapper.Update(Mouse(790, -20, true), box, true);          // dragged off the screen
        mapper.Update(Mouse(790, -20, false), box, true);
        mapper.Update(Mouse(box.X + 10, 10, true), box, false);   // the click that focuses the window

        Assert.Equal(new[] { PointerPhase.Press, PointerPhase.Move, PointerPhase.Move, PointerPhase.Release },
            events.Select(e => e.Phase));
        AssertNear(new Vector2(100 / 0.3125f, 200 / 0.3125f), events[0].Position);
        AssertNear(new Vector2(150 / 0.3125f, 250 / 0.3125f), events[1].Position);
        Assert.InRange(events[2].Position.X, 1076f, 1080f);
        Assert.Equal(0f, events[2].Position.Y);
        Assert.Equal(events[2].Position, events[3].Position);
    }

    [Fact]
    public void WhileTheButtonIsHeldTheLiveCursorLeads_AStalePositionOfTheMouseStateMakesNoDifference()
    {
        // Scale 0.5 without bars, so window x 430 becomes 860.
        Letterbox box = Letterbox.Fit(540, 960, 1080, 1920);
        var events = new List<PointerEvent>();
        var mapper = new PointerMapper(events.Add);

        // MonoGame keeps reporting the press position until the release; the cursor itself moves on.
        mapper.Update(Mouse(430, 468, true), box, true, (430, 468));
        foreach (int x in new[] { 400, 330, 230 })
            mapper.Update(Mouse(430, 468, true), box, true, (x, 468));
        // The release carries the final position itself, 130 / 0.5 = 260, with no Move before it.
        mapper.Update(Mouse(130, 468, false), box, true, (130, 468));

        Assert.Equal(new[] { PointerPhase.Press, PointerPhase.Move, PointerPhase.Move, PointerPhase.Move, PointerPhase.Release },
            events.Select(e => e.Phase));
        Assert.Equal(new[] { 860f, 800f, 660f, 460f, 260f }, events.Select(e => e.Position.X));
    }

    /// <summary>
    /// Half a virtual pixel of slack, less than a window pixel at these scales.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 0.5f, expected.X + 0.5f);
        Assert.InRange(actual.Y, expected.Y - 0.5f, expected.Y + 0.5f);
    }
}
