using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear;

/// <summary>
/// Stand-in for the tween controller until the toolkit's controller layer is in: the tweeners of one visual
/// element gathered into an open and a close animation, played from their start pose.
/// </summary>
public sealed class TweenControllerStandIn : Component
{
    public readonly List<UITweener> tweenOpenAnim = new();
    public readonly List<UITweener> tweenCloseAnim = new();

    public void PlayTweenOpenAnim() => Play(tweenOpenAnim, tweenCloseAnim);

    public void PlayTweenCloseAnim() => Play(tweenCloseAnim, tweenOpenAnim);

    public bool IsPlayingOpenAni() => IsPlaying(tweenOpenAnim);

    public bool IsPlayingCloseAni() => IsPlaying(tweenCloseAnim);

    /// <summary>The open animation stopped in its end pose.</summary>
    public void SetEndOpenAnim()
    {
        foreach (UITweener t in tweenCloseAnim)
            t.Enabled = false;
        foreach (UITweener t in tweenOpenAnim)
        {
            t.Enabled = false;
            t.Sample(1f, true);
        }
    }

    private static void Play(List<UITweener> list, List<UITweener> other)
    {
        foreach (UITweener t in other)
            t.Enabled = false;
        foreach (UITweener t in list)
        {
            t.Enabled = false;
            t.ResetToBeginning();
        }
        foreach (UITweener t in list)
            t.PlayForward();
    }

    private static bool IsPlaying(List<UITweener> list)
    {
        foreach (UITweener t in list)
        {
            if (t.Enabled && t.SceneObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
