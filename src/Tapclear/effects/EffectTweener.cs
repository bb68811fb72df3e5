using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>A stored motion: a curve over 0..1, a duration and a delay in seconds.</summary>
public class EffectTweener
{
    public float duration;
    public float delay;
    public AnimationCurve animationCurve;

    public EffectTweener(AnimationCurve curve, float duration, float delay)
    {
        animationCurve = curve;
        this.duration = duration;
        this.delay = delay;
    }
}
