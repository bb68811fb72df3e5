/*
 * Keeps track of where a list panel belongs and returns it there. Awake records the position,
 * InitRange resizes the clip and sets the offset that goes with it, and posInit adds the two.
 * InitRange does not move the panel itself: Init springs it to posInit after a frame's wait, and
 * ResetPosition moves it there at once.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Remembers a list panel's start position, fits its clip height to the screen and brings the list back to its start.</summary>
public sealed class UIScrollPanel : Component
{
    public UIPanel? m_goScrollPanel;
    public UIScrollView? m_goScrollView;
    public Vector3 m_panelPos;
    public Vector3 m_panelPosDiff;
    public bool m_isInitRange;

    public UIScrollView? scrollView => m_goScrollView;
    public bool isInitRange => m_isInitRange;
    public Vector3 posInit => m_panelPos + m_panelPosDiff;
    public Vector3 panelPosMove => (m_goScrollPanel?.Transform.LocalPosition ?? Vector3.Zero) - posInit;

    protected override void Awake()
    {
        if (m_goScrollPanel != null)
            m_panelPos = m_goScrollPanel.Transform.LocalPosition;
        m_panelPosDiff = Vector3.Zero;
    }

    /// <summary>The clip height becomes the whole screen's height in units (at a width of 1080).</summary>
    public void InitRange()
    {
        if (m_goScrollPanel == null)
            return;
        // Read before SetRect, because the offset needs the old height. A 1440 x 2560 screen gives
        // 1080 * 2560 / 1440 = 1920; from a clip height of 1600 the start position rises by half
        // the gain, 160.
        Vector4 clip = m_goScrollPanel.baseClipRegion;
        float height = UIRoot.DEFAULT_WIDTH * Screen.height / Screen.width;
        m_goScrollPanel.SetRect(clip.X, clip.Y, clip.Z, height);
        m_panelPosDiff = new Vector3(0f, (height - clip.W) * 0.5f, 0f);
        m_isInitRange = true;
    }

    public void Init()
    {
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(InitScrollView());
    }

    public IEnumerator InitScrollView()
    {
        yield return null;
        if (m_goScrollView == null || m_goScrollPanel == null)
            yield break;
        m_goScrollView.ResetPosition();
        SpringPanel.Begin(m_goScrollPanel.SceneObject, posInit, 35f);
    }

    public void ResetPosition()
    {
        if (m_goScrollView == null || m_goScrollPanel == null)
            return;
        // A spring still running would pull on the panel after the move, so it is stopped first.
        m_goScrollView.DisableSpring();
        m_goScrollView.MoveRelative(posInit - m_goScrollPanel.Transform.LocalPosition);
    }
}
