using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Scrolls the content of a clipping panel (the widgets below the panel) by moving the panel and
/// shifting its clip offset back, so the clip region stays on screen. Drags move the content with
/// momentum; content dragged past its ends springs back. Input comes from the touch boxes inside
/// (through <see cref="UIDragScrollView"/>) as press, drag and scroll calls.
/// </summary>
public sealed class UIScrollView : Component, ICloneFixup
{
    public enum Movement { Horizontal = 0, Vertical = 1, Unrestricted = 2, Custom = 3 }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    public bool disableDragIfFits;
    public float momentumAmount = 35f;
    public float scrollWheelFactor = 0.25f;
    /// <summary>Drag amount (0..1 per axis) that <see cref="ResetPosition"/> goes to.</summary>
    public Vector2 relativePositionOnReset = Vector2.Zero;
    public Vector2 customMovement = new(1f, 0f);

    public Action? onDragStarted;
    public Action? onDragFinished;
    public Action? onMomentumMove;
    public Action? onStoppedMoving;

    public UIScrollBar? horizontalScrollBar;
    public UIScrollBar? verticalScrollBar;

    /// <summary>Set by a centre-on-child component on the content.</summary>
    public UICenterOnChild? centerOnChild;

    private UIPanel? m_panel;
    private bool m_pressed;
    private bool m_dragStarted;
    private Vector3 m_momentum;
    private float m_scroll;
    private bool m_moving;

    /// <summary>After a clone the movement callbacks, which belong to the original's listeners, are dropped.</summary>
    public void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        onDragStarted = onDragFinished = onMomentumMove = onStoppedMoving = null;
        m_pressed = m_dragStarted = false;
    }

    public UIPanel panel => m_panel ??= SceneObject.GetComponent<UIPanel>() ?? SceneObject.AddComponent<UIPanel>();

    public bool isPressed => m_pressed;
    public bool isDragStarted => m_dragStarted;
    public bool isDragging => m_pressed && m_dragStarted;
    public Vector3 currentMomentum
    {
        get => m_momentum;
        set
        {
            m_momentum = value;
            m_moving = true;
        }
    }

    public bool canMoveHorizontally => movement == Movement.Horizontal || movement == Movement.Unrestricted ||
                                       (movement == Movement.Custom && customMovement.X != 0f);
    public bool canMoveVertically => movement == Movement.Vertical || movement == Movement.Unrestricted ||
                                     (movement == Movement.Custom && customMovement.Y != 0f);

    /// <summary>Bounds of the content widgets in the panel's space: min x, min y, max x, max y (zero without content).</summary>
    public Vector4 bounds
    {
        get
        {
            bool any = false;
            Vector4 b = default;
            Transform t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
                Accumulate(t.GetChild(i), Matrix4x4.Identity, ref b, ref any);
            return b;
        }
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    private static void Accumulate(Transform t, Matrix4x4 parent, ref Vector4 b, ref bool any)
    {
        if (!t.SceneObject.ActiveSelf)
            return;
        Matrix4x4 m = Local(t) * parent;
        UIWidget? w = t.SceneObject.GetComponent<UIWidget>();
        if (w != null && w.Enabled)
        {
            Vector4 d = w.drawingDimensions;
            Span<Vector3> c = stackalloc Vector3[4];
            c[0] = new Vector3(d.X, d.Y, 0); c[1] = new Vector3(d.X, d.W, 0); c[2] = new Vector3(d.Z, d.W, 0); c[3] = new Vector3(d.Z, d.Y, 0);
            for (int i = 0; i < 4; i++)
            {
                Vector3 p = Vector3.Transform(c[i], m);
                if (!any)
                {
                    b = new Vector4(p.X, p.Y, p.X, p.Y);
                    any = true;
                }
                else
                {
                    b = new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y));
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Accumulate(t.GetChild(i), m, ref b, ref any);
    }

    public bool shouldMoveHorizontally
    {
        get
        {
            Vector4 b = bounds;
            float view = panel.GetViewSize().X;
            return b.Z - b.X > view + 0.5f;
        }
    }

    public bool shouldMoveVertically
    {
        get
        {
            Vector4 b = bounds;
            float view = panel.GetViewSize().Y;
            return b.W - b.Y > view + 0.5f;
        }
    }

    private bool shouldMove
    {
        get
        {
            if (!disableDragIfFits)
                return true;
            return (canMoveHorizontally && shouldMoveHorizontally) || (canMoveVertically && shouldMoveVertically);
        }
    }

    /// <summary>Moves the content by an offset in the panel's parent space (the clip region stays put).</summary>
    public void MoveRelative(Vector3 relative)
    {
        Transform.LocalPosition += relative;
        UIPanel p = panel;
        p.clipOffset -= new Vector2(relative.X, relative.Y);
        if (!m_settingDragAmount && (horizontalScrollBar != null || verticalScrollBar != null))
            UpdateScrollbars();
    }

    /// <summary>Same as <see cref="MoveRelative"/>; kept for callers that think in absolute offsets.</summary>
    public void MoveAbsolute(Vector3 absolute) => MoveRelative(absolute);

    /// <summary>How far the content must move so that it covers the clip region (or starts at its top-left when smaller).</summary>
    public Vector3 CalculateConstrainOffset()
    {
        Vector4 b = bounds;
        Vector4 clip = panel.finalClipRegion;
        Vector2 view = panel.GetViewSize();
        float cx = clip.X, cy = clip.Y;
        if (!panel.hasClipping)
        {
            cx = 0f;
            cy = 0f;
        }
        float vx0 = cx - view.X * 0.5f, vx1 = cx + view.X * 0.5f, vy0 = cy - view.Y * 0.5f, vy1 = cy + view.Y * 0.5f;
        float dx = 0f, dy = 0f;
        if (canMoveHorizontally)
        {
            float w = b.Z - b.X;
            if (w <= view.X)
                dx = vx0 - b.X;
            else if (b.X > vx0)
                dx = vx0 - b.X;
            else if (b.Z < vx1)
                dx = vx1 - b.Z;
        }
        if (canMoveVertically)
        {
            float h = b.W - b.Y;
            if (h <= view.Y)
                dy = vy1 - b.W;
            else if (b.W < vy1)
                dy = vy1 - b.W;
            else if (b.Y > vy0)
                dy = vy0 - b.Y;
        }
        // Moving the content by d moves its bounds by d as seen from the clip region.
        return new Vector3(dx, dy, 0f);
    }

    /// <summary>Brings content dragged past its ends back, at once or with a spring; true when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        Vector3 c = CalculateConstrainOffset();
        if (c.LengthSquared() < 0.0001f)
            return false;
        if (instant)
        {
            MoveRelative(c);
            m_momentum = Vector3.Zero;
            m_scroll = 0f;
        }
        else
        {
            SpringPanel.Begin(SceneObject, Transform.LocalPosition + c, 13f);
        }
        return true;
    }

    /// <summary>Stops the spring that is moving the panel, if any.</summary>
    public void DisableSpring()
    {
        SpringPanel? sp = SceneObject.GetComponent<SpringPanel>();
        if (sp != null)
            sp.Enabled = false;
    }

    /// <summary>
    /// Places the content by drag amount: x 0 shows its left end, 1 its right end; y 0 its top,
    /// 1 its bottom.
    /// </summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        m_settingDragAmount = true;
        try
        {
            SetDragAmountCore(x, y);
        }
        finally
        {
            m_settingDragAmount = false;
        }
        if (updateScrollbars)
            UpdateScrollbars();
    }

    private bool m_settingDragAmount;

    private void SetDragAmountCore(float x, float y)
    {
        DisableSpring();
        Vector4 b = bounds;
        Vector4 clip = panel.finalClipRegion;
        Vector2 view = panel.GetViewSize();
        float curCx = panel.hasClipping ? clip.X : 0f, curCy = panel.hasClipping ? clip.Y : 0f;
        float rx = 0f, ry = 0f;
        if (canMoveHorizontally)
        {
            float left = b.X + x * (b.Z - b.X - view.X);
            float targetCx = left + view.X * 0.5f;
            rx = curCx - targetCx;
        }
        if (canMoveVertically)
        {
            float top = b.W - y * (b.W - b.Y - view.Y);
            float targetCy = top - view.Y * 0.5f;
            ry = curCy - targetCy;
        }
        MoveRelative(new Vector3(rx, ry, 0f));
        m_momentum = Vector3.Zero;
        m_scroll = 0f;
    }

    /// <summary>Back to the reset drag amount, without momentum.</summary>
    public void ResetPosition()
    {
        SetDragAmount(relativePositionOnReset.X, relativePositionOnReset.Y, false);
    }

    /// <summary>Moves the view to where its scroll bars say.</summary>
    public void UpdatePosition()
    {
        float x = horizontalScrollBar?.value ?? CurrentDragAmount().X;
        float y = verticalScrollBar?.value ?? CurrentDragAmount().Y;
        SetDragAmount(x, y, false);
    }

    internal void OnScrollBarChanged(UIScrollBar bar) => UpdatePosition();

    /// <summary>Where the view stands now as a drag amount (0..1 per axis; 0 for an axis whose content fits).</summary>
    public Vector2 CurrentDragAmount()
    {
        Vector4 b = bounds;
        Vector4 clip = panel.finalClipRegion;
        Vector2 view = panel.GetViewSize();
        float cx = panel.hasClipping ? clip.X : 0f, cy = panel.hasClipping ? clip.Y : 0f;
        float w = b.Z - b.X - view.X, h = b.W - b.Y - view.Y;
        float x = w > 0f ? (cx - view.X * 0.5f - b.X) / w : 0f;
        float y = h > 0f ? (b.W - (cy + view.Y * 0.5f)) / h : 0f;
        return new Vector2(x, y);
    }

    /// <summary>Brings the scroll bars' values and sizes in line with the view.</summary>
    public void UpdateScrollbars()
    {
        if (horizontalScrollBar == null && verticalScrollBar == null)
            return;
        Vector2 amount = CurrentDragAmount();
        Vector4 b = bounds;
        Vector2 view = panel.GetViewSize();
        Sync(horizontalScrollBar, amount.X, b.Z - b.X > 0f ? view.X / (b.Z - b.X) : 1f);
        Sync(verticalScrollBar, amount.Y, b.W - b.Y > 0f ? view.Y / (b.W - b.Y) : 1f);
    }

    private static void Sync(UIScrollBar? bar, float value, float size)
    {
        if (bar == null)
            return;
        bar.m_fromView = true;
        try
        {
            bar.barSize = size;
            bar.value = value;
        }
        finally
        {
            bar.m_fromView = false;
        }
    }

    /// <summary>Press (true) or release (false) forwarded from a touch box of the content.</summary>
    public void Press(bool pressed)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        if (pressed)
        {
            if (!shouldMove)
                return;
            DisableSpring();
            m_pressed = true;
            m_dragStarted = false;
            m_momentum = Vector3.Zero;
            m_scroll = 0f;
        }
        else if (m_pressed)
        {
            m_pressed = false;
            bool wasDragging = m_dragStarted;
            m_dragStarted = false;
            if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && centerOnChild == null)
                RestrictWithinBounds(dragEffect == DragEffect.None);
            if (wasDragging)
                onDragFinished?.Invoke();
            m_moving = true;
        }
    }

    /// <summary>A drag of the finger, in units with y up.</summary>
    public void Drag(Vector2 delta)
    {
        if (!m_pressed || !SceneObject.ActiveInHierarchy)
            return;
        if (!m_dragStarted)
        {
            m_dragStarted = true;
            onDragStarted?.Invoke();
        }
        float scale = PanelPixelScale();
        Vector3 offset = new(delta.X / scale, delta.Y / scale, 0f);
        if (movement == Movement.Horizontal) offset.Y = 0f;
        else if (movement == Movement.Vertical) offset.X = 0f;
        else if (movement == Movement.Custom) { offset.X *= customMovement.X; offset.Y *= customMovement.Y; }

        if (restrictWithinPanel && dragEffect != DragEffect.None)
        {
            // Past an end the content follows the finger at half speed.
            Vector3 c = CalculateConstrainOffset();
            if ((c.X != 0f && MathF.Sign(c.X) != MathF.Sign(offset.X)) || (c.Y != 0f && MathF.Sign(c.Y) != MathF.Sign(offset.Y)))
                offset *= 0.5f;
        }
        m_momentum = Vector3.Lerp(m_momentum, m_momentum + offset * (0.01f * momentumAmount), 0.67f);
        MoveRelative(offset);
        if (restrictWithinPanel && dragEffect == DragEffect.None)
            RestrictWithinBounds(true);
    }

    /// <summary>A scroll-wheel delta forwarded from the content.</summary>
    public void Scroll(float delta)
    {
        if (!SceneObject.ActiveInHierarchy || scrollWheelFactor == 0f)
            return;
        DisableSpring();
        m_moving = true;
        if (MathF.Sign(m_scroll) != MathF.Sign(delta))
            m_scroll = 0f;
        m_scroll += delta * scrollWheelFactor;
    }

    private float PanelPixelScale()
    {
        // Units of the panel's parent per virtual pixel: the panel's matrix from the last frame.
        Matrix4x4 m = panel.m_drawMatrix;
        float s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        Vector3 ls = Transform.LocalScale;
        float own = ls.X == 0f ? 1f : ls.X;
        float parent = s / own;
        return parent <= 0f ? 1f : parent;
    }

    protected override void LateUpdate()
    {
        float delta = GameClock.UnscaledDeltaTime;
        if (delta <= 0f)
            return;
        if (m_pressed)
        {
            // While the finger is down the momentum only fades, so a slow drag does not end in a fling.
            m_momentum *= MathF.Exp(-9f * delta);
            return;
        }
        if (m_scroll != 0f)
        {
            Vector3 s = canMoveVertically ? new Vector3(0f, -m_scroll * 100f, 0f) : new Vector3(m_scroll * 100f, 0f, 0f);
            m_momentum += s * 0.05f;
            m_scroll = 0f;
        }
        if (m_momentum.LengthSquared() > 0.0001f)
        {
            // Momentum fades exponentially (about 9 per second).
            Vector3 step = m_momentum * (delta * 60f) * 0.5f;
            m_momentum *= MathF.Exp(-9f * delta);
            MoveRelative(step);
            onMomentumMove?.Invoke();
            if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring && centerOnChild == null)
            {
                Vector3 c = CalculateConstrainOffset();
                if (c.LengthSquared() > 0.01f)
                {
                    m_momentum = Vector3.Zero;
                    RestrictWithinBounds(false);
                }
            }
            if (m_momentum.LengthSquared() <= 0.0001f)
                m_momentum = Vector3.Zero;
        }
        else if (m_moving)
        {
            SpringPanel? sp = SceneObject.GetComponent<SpringPanel>();
            if (sp == null || !sp.Enabled)
            {
                m_moving = false;
                onStoppedMoving?.Invoke();
            }
        }
    }
}
