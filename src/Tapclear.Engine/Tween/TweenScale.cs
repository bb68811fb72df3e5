/*
 * Blends the object's local scale between from and to by the base tweener's eased factor, with
 * Begin starting at the current scale.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Scales the object between two local scales.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// Each axis is blended separately, and factors beyond 0..1 from a curve are passed through,
    /// which allows an overshoot.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale)
    {
        TweenScale t = Begin<TweenScale>(go, duration);
        t.from = t.value;
        t.to = scale;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}
