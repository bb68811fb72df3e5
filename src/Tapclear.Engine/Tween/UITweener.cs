namespace Tapclear.Engine.UI;

/// <summary>
/// Base of the tweeners: moves one property of its object from a start to an end value over
/// <see cref="duration"/> seconds after <see cref="delay"/>, once, looping or back and forth. The
/// progress factor runs 0..1 at a signed rate (the direction). A once-style tweener that reaches its
/// end samples the end value, switches itself off and runs <see cref="onFinished"/>.
/// </summary>
public abstract class UITweener : Component, ICloneFixup
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    private const float EndEpsilon = 1e-5f;

    /// <summary>The tweener whose finish callbacks are running.</summary>
    public static UITweener? current { get; private set; }

    public Method method = Method.Linear;
    public Style style = Style.Once;
    /// <summary>Shapes the eased factor; null leaves it straight.</summary>
    public AnimationCurve? animationCurve;
    /// <summary>Runs on real time instead of game time.</summary>
    public bool ignoreTimeScale;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    /// <summary>Group number used to gather tweeners into animations (0 = in no group).</summary>
    public int tweenGroup;
    public readonly List<EventDelegate> onFinished = new(1);
    /// <summary>The controller this tweener was last gathered into (a back reference only).</summary>
    public Component? goLinkTweenController;

    private bool m_tweenStarted;
    private float m_startTime;
    private float m_duration;
    private float m_amountPerDelta = 1000f;
    private float m_factor;

    public virtual void OnCloned(IReadOnlyDictionary<object, object> map) => EventDelegate.Remap(onFinished, map);

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Replaces the finish callbacks with one.</summary>
    public void SetOnFinished(Action callback) => EventDelegate.Set(onFinished, callback);

    /// <summary>Adds a finish callback (once per delegate).</summary>
    public void AddOnFinished(Action callback) => EventDelegate.Add(onFinished, callback);

    public void RemoveOnFinished(Action callback) => EventDelegate.Remove(onFinished, callback);

    /// <summary>Signed progress per second: positive forward, negative backwards.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f)
                return m_amountPerDelta < 0f ? -1000f : 1000f;
            if (m_duration != duration)
            {
                m_duration = duration;
                m_amountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(m_amountPerDelta == 0f ? 1f : m_amountPerDelta);
            }
            return m_amountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => m_factor;
        set => m_factor = Math.Clamp(value, 0f, 1f);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>True once the first update after a start has fixed the start time.</summary>
    public bool isStarted => m_tweenStarted;

    protected override void Update() => DoUpdate();

    /// <summary>One step: fixes the start time on the first step, then advances after the delay.</summary>
    public void DoUpdate()
    {
        float delta = ignoreTimeScale ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime;
        float time = ignoreTimeScale ? GameClock.UnscaledTime : GameClock.Time;
        if (!m_tweenStarted)
        {
            delta = 0f;
            m_tweenStarted = true;
            m_startTime = time + delay;
        }
        if (time < m_startTime)
            return;
        // The frame that crosses the start time only counts the part after it.
        if (time - delta < m_startTime)
            delta = time - m_startTime;

        float apd = amountPerDelta;
        m_factor += duration == 0f ? (delta > 0f || delay == 0f ? MathF.Sign(apd) : 0f) : apd * delta;

        if (style == Style.Loop)
        {
            if (m_factor > 1f)
                m_factor -= MathF.Floor(m_factor);
            else if (m_factor < 0f)
                m_factor -= MathF.Floor(m_factor);
        }
        else if (style == Style.PingPong)
        {
            if (m_factor > 1f)
            {
                m_factor = 1f - (m_factor - MathF.Floor(m_factor));
                m_amountPerDelta = -apd;
            }
            else if (m_factor < 0f)
            {
                m_factor = -m_factor;
                m_factor -= MathF.Floor(m_factor);
                m_amountPerDelta = -apd;
            }
        }

        bool finished = style == Style.Once &&
                        (duration == 0f || (apd > 0f ? m_factor >= 1f - EndEpsilon : m_factor <= EndEpsilon));
        if (finished)
        {
            m_factor = apd > 0f ? 1f : 0f;
            Sample(m_factor, true);
            Enabled = false;
            if (current == null)
            {
                current = this;
                try
                {
                    EventDelegate.Execute(onFinished);
                }
                finally
                {
                    current = null;
                }
            }
        }
        else
        {
            Sample(m_factor, false);
        }
    }

    /// <summary>Puts the property at the value the curve gives for the factor.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Math.Clamp(factor, 0f, 1f);
        switch (method)
        {
            case Method.EaseIn:
                val = 1f - MathF.Sin(0.5f * MathF.PI * (1f - val));
                if (steeperCurves) val *= val;
                break;
            case Method.EaseOut:
                val = MathF.Sin(0.5f * MathF.PI * val);
                if (steeperCurves) { val = 1f - val; val = 1f - val * val; }
                break;
            case Method.EaseInOut:
                val -= MathF.Sin(val * 2f * MathF.PI) / (2f * MathF.PI);
                if (steeperCurves) { val = val * 2f - 1f; float s = MathF.Sign(val); val = 1f - MathF.Abs(val); val = 1f - val * val; val = s * val * 0.5f + 0.5f; }
                break;
            case Method.BounceIn:
                val = BounceLogic(val);
                break;
            case Method.BounceOut:
                val = 1f - BounceLogic(1f - val);
                break;
        }
        if (animationCurve != null)
            val = animationCurve.Evaluate(val);
        OnUpdate(val, isFinished);
    }

    private static float BounceLogic(float val)
    {
        if (val < 0.363636f) val = 7.5685f * val * val;
        else if (val < 0.727272f) { val -= 0.545454f; val = 7.5625f * val * val + 0.75f; }
        else if (val < 0.909090f) { val -= 0.818181f; val = 7.5625f * val * val + 0.9375f; }
        else { val -= 0.9545454f; val = 7.5625f * val * val + 0.984375f; }
        return val;
    }

    /// <summary>Applies the eased factor (0..1) to the property.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Sets the direction, switches the tweener on (restarting its clock if it was off) and steps once.</summary>
    public void Play(bool forward)
    {
        float apd = MathF.Abs(amountPerDelta);
        m_amountPerDelta = forward ? apd : -apd;
        if (!Enabled)
        {
            m_tweenStarted = false;
            Enabled = true;
        }
        DoUpdate();
    }

    public void Toggle()
    {
        if (m_factor > 0f)
            m_amountPerDelta = -amountPerDelta;
        else
            m_amountPerDelta = MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    /// <summary>Makes the direction forward for the next run.</summary>
    public void ResetPingPong()
    {
        m_amountPerDelta = MathF.Abs(amountPerDelta);
    }

    /// <summary>Forward, not started, factor 0; the look stays until the next update.</summary>
    public void ResetForTweenController()
    {
        ResetPingPong();
        m_tweenStarted = false;
        m_factor = 0f;
    }

    /// <summary>Forward, not started, and shows the start.</summary>
    public void ResetToBeginning()
    {
        ResetPingPong();
        m_tweenStarted = false;
        m_factor = 0f;
        Sample(0f, false);
    }

    /// <summary>The start value takes the current value (kinds override).</summary>
    public virtual void SetStartToCurrentValue() { }

    /// <summary>The end value takes the current value (kinds override).</summary>
    public virtual void SetEndToCurrentValue() { }

    /// <summary>
    /// A tweener of kind T on the object, ready to run once over the duration: an existing one of
    /// exactly that kind is re-used only when it belongs to no group, otherwise one is added.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        T? comp = null;
        foreach (T t in go.GetComponents<T>())
        {
            if (t.GetType() == typeof(T) && t.tweenGroup == 0)
            {
                comp = t;
                break;
            }
        }
        comp ??= go.AddComponent<T>();
        comp.m_tweenStarted = false;
        comp.duration = duration;
        comp.m_factor = 0f;
        comp.m_amountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.method = Method.Linear;
        comp.animationCurve = null;
        comp.delay = delay;
        comp.onFinished.Clear();
        comp.Enabled = true;
        return comp;
    }
}
