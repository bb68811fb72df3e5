/*
 * Forwards each call to one of two TweenAnimList objects, open and close, which do the work on the
 * tweeners. Awake creates a missing list and leaves both stopped; LateUpdate then serves the play
 * and stop switches set on the lists and refreshes the display copies. The two sides are
 * independent: playing one does not stop the other, so a caller that wants only one running must
 * disable the other itself.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Groups the tweeners of one visual element into an open and a close animation and plays, stops,
/// poses, samples and retimes them with one call each. The tweeners belong to the animated objects;
/// the lists only refer to them. Completion is polled (<see cref="IsPlayingOpenAni"/>), never called back.
/// </summary>
public sealed class TweenController : Component, ICloneFixup
{
    /// <summary>Copies of the open animation's marker colour and group, for display only.</summary>
    public Color m_tweenColor = Color.white;
    public int m_tweenGroup = -1;

    public TweenAnimList? tweenOpenAnim;
    public TweenAnimList? tweenCloseAnim;

    public Color tweenOpenColor => tweenOpenAnim?.tweenColor ?? Color.white;
    /// <summary>
    /// The -1 appears only while there is no list; an empty list made by Awake reports group 0
    /// until InitList sets one.
    /// </summary>
    public int tweenOpenGroup => tweenOpenAnim?.tweenGroup ?? -1;

    protected override void Awake()
    {
        ResetTweenOpenAnim();
        ResetTweenCloseAnim();
    }

    public void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        // A tweener found in the map is swapped for its copy; one outside the map stays shared
        // with the source controller.
        tweenOpenAnim = tweenOpenAnim?.CloneRemapped(map);
        tweenCloseAnim = tweenCloseAnim?.CloneRemapped(map);
    }

    protected override void LateUpdate()
    {
        if (tweenOpenAnim != null)
        {
            if (tweenOpenAnim.play)
            {
                PlayTweenOpenAnim();
                tweenOpenAnim.play = false;
            }
            // Stop is tested after play, so with both switches set the animation ends up stopped.
            if (tweenOpenAnim.stop)
            {
                ResetTweenOpenAnim();
                tweenOpenAnim.stop = false;
            }
        }
        if (tweenCloseAnim != null)
        {
            if (tweenCloseAnim.play)
            {
                PlayTweenCloseAnim();
                tweenCloseAnim.play = false;
            }
            if (tweenCloseAnim.stop)
            {
                ResetTweenCloseAnim();
                tweenCloseAnim.stop = false;
            }
        }
        m_tweenColor = tweenOpenColor;
        m_tweenGroup = tweenOpenGroup;
    }

    private static void PlayList(TweenAnimList? list)
    {
        if (list == null)
            return;
        list.Disable();
        // Poses only tweeners whose delay is 0: one with delay 0 jumps to its start value here,
        // one with delay 0.5 keeps its present look.
        list.SetDefaultValue();
        list.Play();
    }

    public void PlayTweenOpenAnim() => PlayList(tweenOpenAnim);
    public void PlayTweenCloseAnim() => PlayList(tweenCloseAnim);

    public void ResetTweenOpenAnim()
    {
        tweenOpenAnim ??= new TweenAnimList();
        tweenOpenAnim.Disable();
        tweenOpenAnim.SetDefaultValue();
    }

    public void ResetTweenCloseAnim()
    {
        tweenCloseAnim ??= new TweenAnimList();
        tweenCloseAnim.Disable();
        tweenCloseAnim.SetDefaultValue();
    }

    public void Reset()
    {
        ResetTweenOpenAnim();
        ResetTweenCloseAnim();
    }

    public void SetStartOpenAni()
    {
        if (tweenOpenAnim == null) return;
        tweenOpenAnim.Disable();
        // Unlike a reset, this poses delayed tweeners as well, and it creates no list when there
        // is none.
        tweenOpenAnim.SetStartValue();
    }

    public void SetStartCloseAni()
    {
        if (tweenCloseAnim == null) return;
        tweenCloseAnim.Disable();
        tweenCloseAnim.SetStartValue();
    }

    public void SetEndOpenAnim()
    {
        if (tweenOpenAnim == null) return;
        tweenOpenAnim.Disable();
        tweenOpenAnim.SetEndValue();
    }

    public void SetEndCloseAnim()
    {
        if (tweenCloseAnim == null) return;
        tweenCloseAnim.Disable();
        tweenCloseAnim.SetEndValue();
    }

    /// <summary>
    /// Samples factor 0 without disabling, so a tweener that is playing stays enabled.
    /// </summary>
    public void SetZeroTimeOpenAnim() => tweenOpenAnim?.SetZeroTimeValue();
    public void SetZeroTimeCloseAnim() => tweenCloseAnim?.SetZeroTimeValue();

    public void SampleOpenAni(float factor) => tweenOpenAnim?.Sample(factor);
    /// <summary>Moves the open animation to the factor; a playing one goes on from there (an idle loop's phase).</summary>
    public void SetOpenAnimFactor(float factor) => tweenOpenAnim?.SetFactor(factor);
    public void SampleCloseAni(float factor) => tweenCloseAnim?.Sample(factor);

    public void DisableOpenAnim() => tweenOpenAnim?.Disable();
    public void DisableCloseAnim() => tweenCloseAnim?.Disable();

    /// <summary>
    /// Calls accumulate, because from and to are multiplied in place: a factor of 2 applied twice
    /// turns a scale of 1 into 4.
    /// </summary>
    public void SetTweenOpenAnimScale(float multiple) => tweenOpenAnim?.SetSize(multiple);
    public void SetTweenCloseAnimScale(float multiple) => tweenCloseAnim?.SetSize(multiple);

    /// <summary>
    /// Gives every tweener the same duration and keeps the delays, so a staggered start remains.
    /// </summary>
    public void SetTweenOpenAnimDuration(float duration) => tweenOpenAnim?.SetDuration(duration);
    public void SetTweenCloseAnimDuration(float duration) => tweenCloseAnim?.SetDuration(duration);

    /// <summary>
    /// Reads the enabled flags alone, so an enabled tweener on a hidden object still counts as
    /// playing.
    /// </summary>
    public bool IsPlayingOpenAni() => tweenOpenAnim != null && tweenOpenAnim.IsPlaying();
    public bool IsPlayingCloseAni() => tweenCloseAnim != null && tweenCloseAnim.IsPlaying();

    /// <summary>
    /// Tweeners with delay 0.2 and duration 0.3, and delay 0 and duration 0.4, give 0.5.
    /// </summary>
    public float GetPlayingTimeOpenAnim() => tweenOpenAnim?.GetPlayingTime() ?? 0f;
    public float GetPlayingTimeCloseAnim() => tweenCloseAnim?.GetPlayingTime() ?? 0f;
}
