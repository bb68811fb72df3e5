using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// On the content of a scroll view (for example a grid of pages): when a drag ends, springs the
/// view so that the child nearest the clip centre is centred; a drag longer than
/// <see cref="nextPageThreshold"/> moves on to the neighbouring child instead of springing back. The drag's length
/// is the pointer's whole movement since its press, the first movements that only chose the list included, so a
/// quick swipe counts as far as the finger went.
/// </summary>
public sealed class UICenterOnChild : Component
{
    public float springStrength = 8f;
    /// <summary>Drag distance (units) beyond which the next child is chosen; 0 = always the nearest.</summary>
    public float nextPageThreshold;
    public Action<SceneObject>? onCenter;
    public Action? onFinished;

    private UIScrollView? m_scrollView;
    private SceneObject? m_centered;
    private Vector3 m_pressPanelPos;
    private bool m_fromDrag;
    // The child centred when the drag began (the view may have been placed without centring).
    private SceneObject? m_dragStartChild;

    public SceneObject? centeredObject => m_centered;

    protected override void OnEnable()
    {
        Hook();
    }

    protected override void OnDisable()
    {
        if (m_scrollView != null)
        {
            m_scrollView.onDragFinished -= OnDragFinished;
            m_scrollView.onDragStarted -= OnDragStarted;
            if (m_scrollView.centerOnChild == this)
                m_scrollView.centerOnChild = null;
        }
    }

    private void Hook()
    {
        m_scrollView ??= SceneObject.GetComponentInParent<UIScrollView>();
        if (m_scrollView == null)
            return;
        m_scrollView.centerOnChild = this;
        m_scrollView.onDragFinished -= OnDragFinished;
        m_scrollView.onDragFinished += OnDragFinished;
        m_scrollView.onDragStarted -= OnDragStarted;
        m_scrollView.onDragStarted += OnDragStarted;
    }

    private void OnDragStarted()
    {
        if (m_scrollView == null)
            return;
        m_pressPanelPos = m_scrollView.Transform.LocalPosition;
        int nearest = FindNearest();
        m_dragStartChild = nearest >= 0 ? Transform.GetChild(nearest).SceneObject : null;
    }

    /// <summary>The active child nearest the clip centre, -1 without any.</summary>
    private int FindNearest()
    {
        UIPanel panel = m_scrollView!.panel;
        Vector4 clip = panel.finalClipRegion;
        Vector3 centreWorld = panel.Transform.TransformPoint(new Vector3(clip.X, clip.Y, 0f));
        Transform t = Transform;
        int best = -1;
        float bestDist = float.MaxValue;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (!c.SceneObject.ActiveSelf)
                continue;
            float d = Vector3.DistanceSquared(c.Position, centreWorld);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }

    private void OnDragFinished()
    {
        if (!Enabled)
            return;
        m_fromDrag = true;
        try
        {
            Recenter();
        }
        finally
        {
            m_fromDrag = false;
        }
    }

    /// <summary>Centres the child nearest the clip centre (or its neighbour after a long drag).</summary>
    public void Recenter()
    {
        Hook();
        if (m_scrollView == null)
            return;
        Transform t = Transform;
        int best = FindNearest();
        if (best < 0)
            return;
        SceneObject? current = m_fromDrag ? m_dragStartChild ?? m_centered : m_centered;
        if (nextPageThreshold > 0f && current != null && t.GetChild(best).SceneObject == current)
        {
            Vector3 moved = m_scrollView.Transform.LocalPosition - m_pressPanelPos;
            float along = m_scrollView.canMoveHorizontally ? moved.X : moved.Y;
            if (m_fromDrag)
            {
                // The content follows the pointer, so the pointer's movement has the content's sign.
                Vector2 pointer = UICamera.totalDelta;
                float fingers = m_scrollView.canMoveHorizontally ? pointer.X : pointer.Y;
                if (MathF.Abs(fingers) > MathF.Abs(along) && MathF.Sign(fingers) != -MathF.Sign(along))
                    along = fingers;
            }
            if (MathF.Abs(along) > nextPageThreshold)
            {
                // Content dragged left (or up) shows the next child.
                int step = m_scrollView.canMoveHorizontally ? (along < 0f ? 1 : -1) : (along > 0f ? 1 : -1);
                int next = FindActiveNeighbour(best, step);
                if (next >= 0)
                    best = next;
            }
        }
        CenterOn(t.GetChild(best));
    }

    private int FindActiveNeighbour(int from, int step)
    {
        Transform t = Transform;
        for (int i = from + step; i >= 0 && i < t.ChildCount; i += step)
            if (t.GetChild(i).SceneObject.ActiveSelf)
                return i;
        return -1;
    }

    /// <summary>Springs the scroll view so that the child is at the clip centre.</summary>
    public void CenterOn(Transform target)
    {
        Hook();
        if (m_scrollView == null)
            return;
        UIPanel panel = m_scrollView.panel;
        Vector4 clip = panel.finalClipRegion;
        Vector3 targetInPanel = panel.Transform.InverseTransformPoint(target.Position);
        Vector3 offset = new(clip.X - targetInPanel.X, clip.Y - targetInPanel.Y, 0f);
        if (!m_scrollView.canMoveHorizontally) offset.X = 0f;
        if (!m_scrollView.canMoveVertically) offset.Y = 0f;
        m_scrollView.currentMomentum = Vector3.Zero;
        m_centered = target.SceneObject;
        Vector3 pos = m_scrollView.Transform.LocalPosition;
        Vector3 scale = m_scrollView.Transform.LocalScale;
        SpringPanel sp = SpringPanel.Begin(m_scrollView.SceneObject, pos + new Vector3(offset.X * scale.X, offset.Y * scale.Y, 0f), springStrength);
        sp.onFinished = onFinished;
        onCenter?.Invoke(m_centered);
    }
}
