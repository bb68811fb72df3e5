/*
 * Maps a time to a value through a list of keys; the tweeners use it to reshape their eased
 * progress. The constructor, the keys setter and AddKey all leave the private array sorted by
 * time, because Evaluate finds its segment by walking the keys in order. The static factories only
 * choose keys and tangents.
 */
namespace Tapclear.Engine.UI;

/// <summary>One key of an <see cref="AnimationCurve"/>.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve of keys with cubic Hermite segments. Outside the first and last key the curve holds the
/// end value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        m_keys = (Keyframe[])keys.Clone();
        Array.Sort(m_keys, static (x, y) => x.time.CompareTo(y.time));
    }

    /// <summary>
    /// Both accessors copy, so editing the returned array leaves the curve alone until it is
    /// assigned back.
    /// </summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_keys.Clone();
        set
        {
            m_keys = (Keyframe[])value.Clone();
            Array.Sort(m_keys, static (x, y) => x.time.CompareTo(y.time));
        }
    }

    public int length => m_keys.Length;

    public Keyframe this[int index] => m_keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the slope falls back to 0.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// A key at an existing time is added beside the old one, and Array.Sort does not promise the
    /// order of the two.
    /// </summary>
    public void AddKey(Keyframe key)
    {
        Array.Resize(ref m_keys, m_keys.Length + 1);
        m_keys[^1] = key;
        Array.Sort(m_keys, static (x, y) => x.time.CompareTo(y.time));
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = m_keys;
        if (k.Length == 0)
            return 0f;
        if (k.Length == 1 || time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        // The checks above put time between the end keys, so the walk stops inside the array with
        // a.time < time <= b.time.
        int i = 1;
        while (k[i].time < time)
            i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        // Hermite weights. At 0.25, EaseInOut(0, 0, 1, 1) has flat tangents and gives h01 =
        // 0.15625; Linear with the same arguments adds 0.140625 and -0.046875 from its slopes,
        // which makes 0.25.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // An infinite tangent turns the segment into a step, as the sum below would not be finite.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return a.value;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
