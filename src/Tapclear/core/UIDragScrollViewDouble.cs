/*
 * Holds back the first drag events, then latches one scroll view in mScroll and forwards to it
 * until release. OnDrag sums movement in deltaAll, compares the weighted axes and sends the winner
 * Press(true); later events go to its Drag. OnPress(false) ends that press and clears the latch,
 * the counter and the sum, which the next gesture depends on.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// On a touchable item that lies both in a vertical list and in a horizontally swiped list around
/// it: the first movements of a drag decide which of the two the finger means, and the whole drag
/// goes to that one only.
/// </summary>
public sealed class UIDragScrollViewDouble : Component, IPressHandler, IDragHandler, IScrollHandler
{
    /// <summary>
    /// Weights for the axis comparison, shared by all instances. A summed movement of (12, 9) gives
    /// 12 against 13.5, so the vertical list wins although the finger went further sideways.
    /// </summary>
    public static float m_horizontalDeltaMulti = 1f;
    public static float m_verticalDeltaMulti = 1.5f;

    public UIScrollView? scrollViewHorizontal;
    public UIScrollView? scrollViewVertical;
    public UIScrollView? draggablePanel;
    public Transform? mTrans;
    public UIScrollView? mScroll;
    public int dragTickCount = 2;
    public int currTickCount;
    public Vector2 deltaAll;

    protected override void Awake()
    {
        mTrans = Transform;
        if (scrollViewHorizontal != null && scrollViewHorizontal.movement != UIScrollView.Movement.Horizontal)
            Debug.LogError("[UIDragScrollViewDouble] scrollViewHorizontal movement error : " + scrollViewHorizontal.movement);
        if (scrollViewVertical != null && scrollViewVertical.movement != UIScrollView.Movement.Vertical)
            Debug.LogError("[UIDragScrollViewDouble] scrollViewVertical movement error : " + scrollViewVertical.movement);
    }

    protected override void OnEnable()
    {
        // draggablePanel is a fallback for when neither list is assigned; its movement picks the
        // slot it fills.
        if (scrollViewHorizontal != null || scrollViewVertical != null || draggablePanel == null)
            return;
        switch (draggablePanel.movement)
        {
            case UIScrollView.Movement.Horizontal:
                scrollViewHorizontal = draggablePanel;
                break;
            case UIScrollView.Movement.Vertical:
                scrollViewVertical = draggablePanel;
                break;
            default:
                Debug.LogError("[UIDragScrollViewDouble] draggablePanel Cannot forward to scrollview!!");
                break;
        }
        draggablePanel = null;
    }

    public void OnPress(bool pressed)
    {
        // A press down is not forwarded, since the target is still unknown; the chosen list gets
        // its Press(true) from OnDrag.
        if (pressed)
            return;
        mScroll?.Press(false);
        currTickCount = 0;
        mScroll = null;
        deltaAll = Vector2.Zero;
    }

    public void OnDrag(Vector2 delta)
    {
        if (mScroll == null)
        {
            currTickCount++;
            deltaAll += delta;
            if (currTickCount < dragTickCount)
            {
                deltaAll += delta;
                return;
            }
            float h = MathF.Abs(deltaAll.X * m_horizontalDeltaMulti);
            float v = MathF.Abs(deltaAll.Y * m_verticalDeltaMulti);
            // On a tie, or when the winning axis has no list, mScroll stays null and the next drag
            // event decides again with the sum so far.
            if (h > v && scrollViewHorizontal != null)
                mScroll = scrollViewHorizontal;
            else if (h < v && scrollViewVertical != null)
                mScroll = scrollViewVertical;
            mScroll?.Press(true);
            return;
        }
        if (SceneObject.ActiveInHierarchy)
            mScroll.Drag(delta);
    }

    public void OnScroll(float delta)
    {
        if (mScroll != null && SceneObject.ActiveInHierarchy)
            mScroll.Scroll(delta);
    }
}
