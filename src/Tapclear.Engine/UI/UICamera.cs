using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Routes pointer events to the topmost touch box under the pointer (the one whose widget draws in
/// front, inside every clip region around it): press, drag start, drag, drag end, release and click
/// go to the object that was pressed. Positions are virtual pixels; drag deltas are units with y up.
/// </summary>
public static class UICamera
{
    /// <summary>Pixels the pointer must move from the press before the press becomes a drag.</summary>
    public static float dragThreshold = 12f;

    /// <summary>A release farther than this from the press (pixels) after a drag is not a click.</summary>
    public static float clickThreshold = 40f;

    private static Vector2 s_pressPos, s_lastPos;
    private static bool s_pointerDown;

    public static SceneObject? pressedObject { get; private set; }
    public static SceneObject? hoveredObject { get; private set; }
    public static SceneObject? selectedObject { get; private set; }
    public static bool isDragging { get; private set; }
    public static Vector2 lastTouchPosition => s_lastPos;

    /// <summary>Movement of the current drag event, in units (y up).</summary>
    public static Vector2 currentDelta { get; private set; }

    /// <summary>Total movement since the press, in units (y up).</summary>
    public static Vector2 totalDelta { get; private set; }

    /// <summary>The object that receives the event being dispatched.</summary>
    public static SceneObject? current { get; private set; }

    /// <summary>The topmost object with a touch box at the pixel, as drawn in the last frame.</summary>
    public static SceneObject? Raycast(Vector2 pixel)
    {
        List<BoxCollider> boxes = UIDrawSystem.Colliders;
        BoxCollider? best = null;
        for (int i = 0; i < boxes.Count; i++)
        {
            BoxCollider b = boxes[i];
            if (b.m_visitFrame != UIDrawSystem.LastFrame || !b.Enabled || b.SceneObject.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
                continue;
            if (b.m_widget != null && b.m_widget.m_finalAlpha <= 0.001f)
                continue;
            if (best != null && b.m_hitOrder < best.m_hitOrder)
                continue;
            if (!b.ContainsPixel(pixel) || !UIDrawSystem.IsInsideClip(b, pixel))
                continue;
            best = b;
        }
        return best?.SceneObject;
    }

    /// <summary>Makes the object the selected one (text inputs take typed text while selected).</summary>
    public static void SetSelection(SceneObject? go)
    {
        if (selectedObject == go)
            return;
        SceneObject? old = selectedObject;
        selectedObject = go;
        if (old != null && !old.IsDestroyed)
            NotifySelect(old, false);
        if (go != null)
            NotifySelect(go, true);
    }

    internal static void OnPointerEvent(PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Press:
                OnPress(e.Position);
                break;
            case PointerPhase.Move:
                OnMove(e.Position);
                break;
            case PointerPhase.Release:
                OnRelease(e.Position);
                break;
        }
    }

    private static void OnPress(Vector2 pos)
    {
        if (s_pointerDown)
            OnRelease(s_lastPos);
        s_pointerDown = true;
        s_pressPos = s_lastPos = pos;
        isDragging = false;
        totalDelta = Vector2.Zero;
        currentDelta = Vector2.Zero;
        SceneObject? hit = Raycast(pos);
        hoveredObject = hit;
        pressedObject = hit;
        SetSelection(hit);
        if (hit != null)
            NotifyPress(hit, true);
    }

    private static void OnMove(Vector2 pos)
    {
        if (!s_pointerDown)
        {
            s_lastPos = pos;
            return;
        }
        Vector2 pixelDelta = pos - s_lastPos;
        s_lastPos = pos;
        Vector2 delta = new(pixelDelta.X, -pixelDelta.Y);
        totalDelta += delta;
        SceneObject? target = pressedObject;
        if (target == null || target.IsDestroyed)
            return;
        if (!isDragging)
        {
            if (Vector2.Distance(pos, s_pressPos) < dragThreshold)
                return;
            isDragging = true;
            NotifyDragStart(target);
            delta = totalDelta;
        }
        currentDelta = delta;
        NotifyDrag(target, delta);
    }

    private static void OnRelease(Vector2 pos)
    {
        if (!s_pointerDown)
            return;
        s_pointerDown = false;
        s_lastPos = pos;
        SceneObject? target = pressedObject;
        pressedObject = null;
        bool wasDragging = isDragging;
        isDragging = false;
        if (target == null || target.IsDestroyed)
            return;
        NotifyPress(target, false);
        if (wasDragging)
            NotifyDragEnd(target);
        bool closeEnough = !wasDragging || Vector2.Distance(pos, s_pressPos) <= clickThreshold;
        if (closeEnough && Raycast(pos) == target)
            NotifyClick(target);
    }

    /// <summary>Sends a scroll-wheel delta to the object under the pixel.</summary>
    public static void Scroll(Vector2 pixel, float delta)
    {
        SceneObject? hit = Raycast(pixel);
        if (hit != null)
            Notify(hit, EventKind.Scroll, false, Vector2.Zero, delta);
    }

    /// <summary>Forgets the pointer state (tests, scene reloads).</summary>
    public static void Reset()
    {
        s_pointerDown = false;
        pressedObject = hoveredObject = selectedObject = null;
        isDragging = false;
        totalDelta = currentDelta = Vector2.Zero;
    }

    private enum EventKind { Press, Click, Drag, DragStart, DragEnd, Scroll, Select }

    private static void NotifyPress(SceneObject go, bool pressed) => Notify(go, EventKind.Press, pressed, Vector2.Zero, 0f);
    private static void NotifyClick(SceneObject go) => Notify(go, EventKind.Click, false, Vector2.Zero, 0f);
    private static void NotifyDrag(SceneObject go, Vector2 d) => Notify(go, EventKind.Drag, false, d, 0f);
    private static void NotifyDragStart(SceneObject go) => Notify(go, EventKind.DragStart, false, Vector2.Zero, 0f);
    private static void NotifyDragEnd(SceneObject go) => Notify(go, EventKind.DragEnd, false, Vector2.Zero, 0f);
    private static void NotifySelect(SceneObject go, bool s) => Notify(go, EventKind.Select, s, Vector2.Zero, 0f);

    private static void Notify(SceneObject go, EventKind kind, bool flag, Vector2 delta, float scroll)
    {
        Component[] comps = go.GetComponents<Component>();
        SceneObject? prev = current;
        current = go;
        try
        {
            for (int i = 0; i < comps.Length; i++)
            {
                Component c = comps[i];
                if (!c.Enabled || c.SceneObject.IsDestroyed)
                    continue;
                switch (kind)
                {
                    case EventKind.Press when c is IPressHandler h: h.OnPress(flag); break;
                    case EventKind.Click when c is IClickHandler h: h.OnClick(); break;
                    case EventKind.Drag when c is IDragHandler h: h.OnDrag(delta); break;
                    case EventKind.DragStart when c is IDragStartHandler h: h.OnDragStart(); break;
                    case EventKind.DragEnd when c is IDragEndHandler h: h.OnDragEnd(); break;
                    case EventKind.Scroll when c is IScrollHandler h: h.OnScroll(scroll); break;
                    case EventKind.Select when c is ISelectHandler h: h.OnSelect(flag); break;
                }
            }
        }
        finally
        {
            current = prev;
        }
    }
}
