/*
 * Blends the colour of the object's UIWidget by the base tweener's eased factor, starting from the
 * colour it has when Begin is called.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Tints the widget on the object between two colours.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;
    private UIWidget? m_widget;

    private UIWidget? Widget => m_widget ??= SceneObject.GetComponent<UIWidget>();

    /// <summary>
    /// Without a widget this reads white and ignores writes, so the tween still runs to its end.
    /// </summary>
    public Color value
    {
        get => Widget?.color ?? Color.white;
        set
        {
            UIWidget? w = Widget;
            if (w != null)
                w.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        TweenColor t = Begin<TweenColor>(go, duration);
        t.from = t.value;
        t.to = color;
        // No time to run: the end colour is set now, and switching off prevents further updates.
        // Sample does not run the finish callbacks.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}
