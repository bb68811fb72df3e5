/*
 * Holds the concrete tweeners for position, scale, alpha, colour, rotation, width and height.
 * UITweener keeps the time and calls OnUpdate with the eased factor; each kind blends from and to
 * by it and writes the result through its value property. The static Begin methods first let the
 * generic Begin fetch and reset a tweener, then read the current state into from and set to. That
 * generic call also clears the finish callbacks, so callers add theirs after Begin returns.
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
    /// Set even when the search finds nothing, so an object without a UIRect is searched once; a
    /// UIRect added after that goes unnoticed.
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
            if (r == null || !r.isAnchored || worldSpace)
            {
                if (worldSpace)
                    Transform.Position = value;
                else
                    Transform.LocalPosition = value;
            }
            else
            {
                // MoveRect takes a shift, not a target: at local (10, 20, 0), a value of (15, 18,
                // 0) passes 5 and -2. The z difference is not passed on.
                Vector3 d = value - Transform.LocalPosition;
                r.MoveRect(d.X, d.Y);
            }
        }
    }

    /// <summary>
    /// Weighting both ends this way gives exactly from at factor 0 and exactly to at 1. A curve may
    /// supply factors beyond that range, and the position then overshoots.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos) => Begin(go, duration, pos, false);

    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace)
    {
        TweenPosition t = Begin<TweenPosition>(go, duration);
        // Must come before the read of value below, whose getter picks world or local space by
        // this flag. It also overwrites the flag left on a re-used tweener.
        t.worldSpace = worldSpace;
        t.from = t.value;
        t.to = pos;
        // With no time to run, the end position is applied here and the tweener switched off, so
        // no later update steps it. Sample only sets the property and leaves the finish callbacks
        // alone.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}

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

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale)
    {
        TweenScale t = Begin<TweenScale>(go, duration);
        // Starting from the current scale avoids a jump when an earlier tween was stopped halfway.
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

/// <summary>Fades the widget or panel on the object (its children fade with it).</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    private UIRect? m_rect;

    /// <summary>
    /// Only a successful search is remembered, so a UIRect added later is still found.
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

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha, float delay = 0f)
    {
        TweenAlpha t = Begin<TweenAlpha>(go, duration, delay);
        t.from = t.value;
        t.to = alpha;
        // The end alpha shows immediately here, even when a delay was given.
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}

/// <summary>Tints the widget on the object between two colours.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;
    private UIWidget? m_widget;

    private UIWidget? Widget => m_widget ??= SceneObject.GetComponent<UIWidget>();

    /// <summary>
    /// White stands in for a missing widget on reading, and writing then does nothing.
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

    /// <summary>
    /// Unclamped, so a curve that leaves 0..1 carries the colour past either end.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        TweenColor t = Begin<TweenColor>(go, duration);
        t.from = t.value;
        t.to = color;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}

/// <summary>Rotates the object between two sets of Euler angles (degrees).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>Turn along the shortest way between the two rotations instead of by the angles.</summary>
    public bool quaternionLerp;

    public Quaternion value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The rotation of Euler angles in degrees (z, then x, then y).</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        // Yaw turns about y, pitch about x and roll about z, hence the argument order; k converts
        // degrees to radians.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From z = 350 to z = 10, halfway by angles is 180, the long way round, while Slerp passes
        // through 0 and turns only 20 degrees. Conversely, 0 to 360 is a full turn by angles and
        // no movement with Slerp.
        value = quaternionLerp
            ? Quaternion.Slerp(Euler(from), Euler(to), factor)
            : Euler(from + (to - from) * factor);
    }

    /// <summary>
    /// Read from the Transform because from and to hold degrees, while value is a quaternion.
    /// </summary>
    public override void SetStartToCurrentValue() => from = Transform.LocalEulerAngles;
    public override void SetEndToCurrentValue() => to = Transform.LocalEulerAngles;

    public static TweenRotation Begin(SceneObject go, float duration, Vector3 euler)
    {
        TweenRotation t = Begin<TweenRotation>(go, duration);
        t.from = go.Transform.LocalEulerAngles;
        t.to = euler;
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }
}

/// <summary>Changes the width of the widget on the object.</summary>
public class TweenWidth : UITweener
{
    /// <summary>
    /// The generic Begin does not touch from and to, so a caller starting this tweener sets both.
    /// </summary>
    public int from = 100;
    public int to = 100;
    private UIWidget? m_widget;

    private UIWidget? Widget => m_widget ??= SceneObject.GetComponent<UIWidget>();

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
    /// Halves round away from zero: 100 to 105 at factor 0.5 is 102.5 and gives 103, where the
    /// default rounding would give 102.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from + (to - from) * factor, MidpointRounding.AwayFromZero);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}

/// <summary>Changes the height of the widget on the object.</summary>
public class TweenHeight : UITweener
{
    public int from = 100;
    public int to = 100;
    private UIWidget? m_widget;

    private UIWidget? Widget => m_widget ??= SceneObject.GetComponent<UIWidget>();

    /// <summary>
    /// With no widget the height reads as 0, which is also what SetStartToCurrentValue and
    /// SetEndToCurrentValue would then store.
    /// </summary>
    public int value
    {
        get => Widget?.height ?? 0;
        set
        {
            UIWidget? w = Widget;
            if (w != null)
                w.height = value;
        }
    }

    /// <summary>
    /// A plain cast would truncate, so a growing height would reach each whole step late; rounding
    /// switches at the midpoint.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from + (to - from) * factor, MidpointRounding.AwayFromZero);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
