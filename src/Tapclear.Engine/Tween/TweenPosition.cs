/*
 * Moves an object by blending from and to with the base tweener's eased factor and writing the
 * result through value. That setter chooses between world position, local position and shifting an
 * anchored UIRect.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Moves the object between two positions (local, or world with <see cref="worldSpace"/>).</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>Tween the world position instead of the local one.</summary>
    public bool worldSpace;
    private UIRect? m_rect;
    /// <summary>
    /// Separates "not searched yet" from "searched, none found", so the search happens once per
    /// tweener.
    /// </summary>
    private bool m_rectCached;

    protected UIRect? rect
    {
        get
        {
            if (!m_rectCached)
            {
                m_rectCached = true;
                m_rect = SceneObject.GetComponent<UIRect>();
            }
            return m_rect;
        }
    }

    /// <summary>The position tweened; an anchored rectangle is moved through its anchors.</summary>
    public virtual Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            UIRect? r = rect;
            // World-space tweens write the Transform directly even when the rectangle is anchored.
            if (r == null || !r.isAnchored || worldSpace)
            {
                if (worldSpace)
                    Transform.Position = value;
                else
                    Transform.LocalPosition = value;
            }
            else
            {
                // The shift is measured from where the object is now, so each step corrects
                // towards the target instead of adding up earlier shifts.
                Vector3 d = value - Transform.LocalPosition;
                r.MoveRect(d.X, d.Y);
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace)
    {
        TweenPosition t = Begin<TweenPosition>(go, duration);
        t.worldSpace = worldSpace;
        // Relies on worldSpace being set already, so that from is in the same space as pos.
        t.from = t.value;
        t.to = pos;
        // Jumps to the end position and stays off, as there is nothing to animate.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}
