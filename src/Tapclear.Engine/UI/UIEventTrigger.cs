/*
 * Routes each touch event to its callback list through Run, which publishes this trigger in the
 * static current while the list executes, so a callback shared by several triggers can read which
 * one fired and, for a drag, its dragDelta.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Runs callback lists for the touch events of its object's touch box.</summary>
public sealed class UIEventTrigger : Component, IPressHandler, IClickHandler, IDragStartHandler, IDragHandler, IDragEndHandler, ICloneFixup
{
    /// <summary>The trigger whose callbacks are running.</summary>
    public static UIEventTrigger? current { get; private set; }

    public readonly List<EventDelegate> onPress = new(1);
    public readonly List<EventDelegate> onRelease = new(1);
    public readonly List<EventDelegate> onClick = new(1);
    public readonly List<EventDelegate> onDragStart = new(1);
    public readonly List<EventDelegate> onDrag = new(1);
    public readonly List<EventDelegate> onDragEnd = new(1);

    /// <summary>Movement of the drag event being handled (units, y up).</summary>
    public Vector2 dragDelta { get; private set; }

    /// <summary>
    /// A callback list added to this class needs its own line here, or a clone's entries in it are
    /// not put through the map.
    /// </summary>
    public void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        EventDelegate.Remap(onPress, map);
        EventDelegate.Remap(onRelease, map);
        EventDelegate.Remap(onClick, map);
        EventDelegate.Remap(onDragStart, map);
        EventDelegate.Remap(onDrag, map);
        EventDelegate.Remap(onDragEnd, map);
    }

    private void Run(List<EventDelegate> list)
    {
        if (list.Count == 0)
            return;
        // Runs can nest: if a callback of A fires B, current goes A, B, then back to A for the
        // rest of A's list.
        UIEventTrigger? prev = current;
        current = this;
        try
        {
            EventDelegate.Execute(list);
        }
        finally
        {
            // Restored even when a callback's exception escapes Execute; the outermost run puts
            // back null.
            current = prev;
        }
    }

    public void OnPress(bool isPressed) => Run(isPressed ? onPress : onRelease);
    public void OnClick() => Run(onClick);
    public void OnDragStart() => Run(onDragStart);

    public void OnDrag(Vector2 delta)
    {
        // Stored before the run so callbacks see this event's movement; it keeps that value until
        // the next drag event.
        dragDelta = delta;
        Run(onDrag);
    }

    public void OnDragEnd() => Run(onDragEnd);
}
