/*
 * Drives the alpha of the object's UIRect from the base tweener's eased factor, with Begin taking
 * the current alpha as the start.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Fades the widget or panel on the object (its children fade with it).</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    private UIRect? m_rect;

    /// <summary>
    /// A found UIRect is kept, while a failed search is repeated on the next access.
    /// </summary>
    private UIRect? Rect => m_rect ??= SceneObject.GetComponent<UIRect>();

    public float value
    {
        get => Rect?.alpha ?? 1f;
        set
        {
            UIRect? r = Rect;
            if (r != null)
                r.alpha = value;
        }
    }

    /// <summary>
    /// The factor is not clamped here, so an animation curve that passes 1 overshoots the end
    /// alpha.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha, float delay = 0f)
    {
        TweenAlpha t = Begin<TweenAlpha>(go, duration, delay);
        t.from = t.value;
        t.to = alpha;
        // Applies the end alpha at once, whatever the delay.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}
