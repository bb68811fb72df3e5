/*
 * Moves a vertical list and answers questions about its position, with spring moves measured from
 * m_panelInitPos, which Awake records. The bottom marker defines the end of the list:
 * UpdateBottomPos places it, posBottom allows for its height, and GetPosMoveToBottom turns that
 * into a panel offset for MoveToBottomSmooth and IsPosBottom. Spring moves leave their spring in
 * m_springPanel, which IsMoving checks together with a finger drag.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Companion of a vertical list: panel depths, top and bottom markers, moves to the top or the bottom
/// at once or with a spring, and whether the list moves, shows its end or needs scrolling at all.
/// </summary>
public sealed class UIScrollVertical : Component
{
    public UIPanel? m_goBackPanel;
    public UIPanel? m_goScrollPanel;
    public UIScrollView? m_goScrollView;
    public Vector3 m_panelInitPos;
    public SceneObject? m_goBgTopForScroll;
    public SceneObject? m_goBgBottomForScroll;
    public float m_bottomHeightForScroll;
    public SpringPanel? m_springPanel;

    public UIPanel? scrollPanel => m_goScrollPanel;
    public UIScrollView? scrollViewVertical => m_goScrollView;

    protected override void Awake()
    {
        if (m_goScrollPanel != null)
            m_panelInitPos = m_goScrollPanel.Transform.LocalPosition;
        if (m_goBackPanel != null && m_goScrollPanel != null && m_goBackPanel.depth >= m_goScrollPanel.depth)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UIScrollVerticla] m_goBackPanel.depth >= m_goScrollPanel.depth({0}/{1})",
                m_goBackPanel.depth, m_goScrollPanel.depth));
    }

    /// <summary>The free space below the last row, read once from the bottom marker's widget.</summary>
    public float bottomHeightForScroll
    {
        get
        {
            // Zero means not read yet, so a marker without a height is looked at again on the next
            // call; once a height is stored, later changes to the widget are not picked up.
            if (m_bottomHeightForScroll != 0f)
                return m_bottomHeightForScroll;
            UIWidget? w = m_goBgBottomForScroll?.GetComponent<UIWidget>();
            if (w == null)
                return 0f;
            m_bottomHeightForScroll = w.height;
            return m_bottomHeightForScroll;
        }
    }

    public Vector3 posBottom
    {
        get
        {
            Vector3 p = m_goBgBottomForScroll?.Transform.LocalPosition ?? Vector3.Zero;
            p.Y -= bottomHeightForScroll;
            return p;
        }
    }

    public void MoveToTop()
    {
        if (m_goScrollView == null) return;
        m_goScrollView.ResetPosition();
        m_goScrollView.SetDragAmount(0f, 0f, false);
    }

    public void MoveToBottom()
    {
        if (m_goScrollView == null) return;
        m_goScrollView.ResetPosition();
        m_goScrollView.SetDragAmount(0f, 1f, false);
    }

    public void MoveToTopForPopup()
    {
        if (m_goScrollView == null || m_goScrollPanel == null) return;
        m_goScrollView.ResetPosition();
        m_springPanel = SpringPanel.Begin(m_goScrollPanel.SceneObject, m_panelInitPos + new Vector3(0f, -1f, 0f), 35f);
    }

    public void MoveToPosFromInit(Vector3 offset)
    {
        if (m_goScrollPanel == null) return;
        m_springPanel = SpringPanel.Begin(m_goScrollPanel.SceneObject, m_panelInitPos + offset, 35f);
    }

    /// <summary>
    /// The offset from the initial place, moved as little as needed to keep the list within its ends the way the
    /// scroll view holds it when let go.
    /// </summary>
    public Vector3 WithinBoundsFromInit(Vector3 offset)
    {
        if (m_goScrollView == null || m_goScrollPanel == null)
            return offset;
        Vector3 from = m_goScrollPanel.Transform.LocalPosition;
        Vector3 to = m_panelInitPos + offset;
        // The constraint is worked out for the view's current place, so the panel is moved there,
        // measured and moved back within the same call. If an offset of 700 overshoots the end by
        // 100, the correction is -100 and the result 600.
        m_goScrollView.MoveRelative(to - from);
        Vector3 c = m_goScrollView.CalculateConstrainOffset();
        m_goScrollView.MoveRelative(from - to);
        return offset + c;
    }

    /// <summary>
    /// Offset that brings the list's end to the bottom of the clip. A marker at -2000 with height
    /// 100 puts the end at -2100; with a range of 1500 the offset is 600. A list shorter than the
    /// range gives a negative value.
    /// </summary>
    public Vector3 GetPosMoveToBottom() => new(0f, -posBottom.Y - GetScrollRangeHeight(), 0f);

    public void MoveToBottomSmooth() => MoveToPosFromInit(GetPosMoveToBottom());

    public float GetScrollRangeHeight() => m_goScrollView?.panel.baseClipRegion.W ?? 0f;

    /// <summary>
    /// A press without a drag does not count as moving.
    /// </summary>
    public bool IsMoving() =>
        (m_goScrollView != null && m_goScrollView.isPressed && m_goScrollView.isDragStarted) ||
        (m_springPanel != null && m_springPanel.enabled);

    /// <summary>
    /// True from one marker height before the end: with an offset of 600, a marker of 100 and the
    /// panel at 500, 600 - 500 &lt;= 100 holds.
    /// </summary>
    public bool IsPosBottom() =>
        GetPosMoveToBottom().Y - (m_goScrollPanel?.Transform.LocalPosition.Y ?? 0f) <= bottomHeightForScroll;

    /// <summary>
    /// A range of 1500 less a marker of 100 means scrolling is needed from a height of 1400 on.
    /// </summary>
    public bool IsEnableScroll(float height) => GetScrollRangeHeight() - bottomHeightForScroll <= height;

    public void SetPanelDepth(int depth)
    {
        if (m_goBackPanel != null) m_goBackPanel.depth = depth;
        // One above the back panel, the order that Awake checks.
        if (m_goScrollPanel != null) m_goScrollPanel.depth = depth + 1;
    }

    public void UpdateBottomPos(Vector3 worldPos)
    {
        if (m_goBgBottomForScroll == null) return;
        Transform t = m_goBgBottomForScroll.Transform;
        // Just the y of the world point is kept, converted to the parent's space; without a
        // parent, local and world positions are the same.
        float y = t.Parent != null ? t.Parent.InverseTransformPoint(worldPos).Y : worldPos.Y;
        t.LocalPosition = new Vector3(0f, y, 0f);
    }

    public void UpdateTopPos(Vector3 pos)
    {
        if (m_goBgTopForScroll != null)
            m_goBgTopForScroll.Transform.LocalPosition = pos;
    }
}
