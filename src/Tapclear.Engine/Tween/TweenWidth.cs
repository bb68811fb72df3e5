/*
 * Animates the width of the object's UIWidget in whole units from the base tweener's eased factor.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Changes the width of the widget on the object.</summary>
public class TweenWidth : UITweener
{
    public int from = 100;
    public int to = 100;
    private UIWidget? m_widget;

    private UIWidget? Widget => m_widget ??= SceneObject.GetComponent<UIWidget>();

    /// <summary>
    /// Without a widget, reads give 0 and writes are ignored.
    /// </summary>
    public int value
    {
        get => Widget?.width ?? 0;
        set
        {
            UIWidget? w = Widget;
            if (w != null)
                w.width = value;
        }
    }

    /// <summary>
    /// Rounds to the nearest unit, halves away from zero: 100 to 103 at factor 0.5 is 101.5 and
    /// gives 102.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from + (to - from) * factor, MidpointRounding.AwayFromZero);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
