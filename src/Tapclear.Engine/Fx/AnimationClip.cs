/*
 * Holds the keyed data of an animation and writes it onto scene objects for a given time. The Add
 * methods build the track and event lists and return the clip, so calls can be chained. On a
 * state's first Play the Animator calls ResolveTargets and keeps the array, then passes it to
 * Sample for each pose. That array matches the tracks by index, so tracks must be in place before
 * the first Play. Sample only poses; the Animator reads the events itself and fires them.
 */
using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimProperty
{
    PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, RotationZ,
    Alpha, ColorR, ColorG, ColorB, Width, Height, FillAmount, Active,
}

/// <summary>A call made when the playing state passes its time: a delegate, or a method of the animator's object by name.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = string.Empty;
    /// <summary>
    /// Passed to a method taking one int, and converted to the enum value for a method taking one
    /// enum.
    /// </summary>
    public int intParameter;
    public float floatParameter;
    public string stringParameter = string.Empty;
    /// <summary>Called instead of looking up <see cref="functionName"/> when set.</summary>
    public Action? callback;
}

/// <summary>
/// A timed animation: curves for properties of objects below the animator (by path, "" for its own
/// object, "a/b" for a grandchild), sprite-name keys, and events.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>
    /// A track has either Sprites or a Curve; Sample tests Sprites first and takes the Curve as set
    /// otherwise.
    /// </summary>
    internal sealed class Track
    {
        public string Path = string.Empty;
        public AnimProperty Property;
        public AnimationCurve? Curve;
        public (float time, string name)[]? Sprites;
    }

    internal readonly List<Track> m_tracks = new();
    internal readonly List<AnimationEvent> m_events = new();

    public string name;
    /// <summary>
    /// In seconds. At zero or less the Animator samples time 0 and reports a normalised time of 1
    /// instead of dividing by it.
    /// </summary>
    public float length;
    public bool loop;

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public IReadOnlyList<AnimationEvent> events => m_events;

    public AnimationClip AddCurve(string path, AnimProperty property, AnimationCurve curve)
    {
        m_tracks.Add(new Track { Path = path, Property = property, Curve = curve });
        return this;
    }

    /// <summary>Sprite names shown from their key times on (the last key holds).</summary>
    public AnimationClip AddSpriteKeys(string path, params (float time, string name)[] keys)
    {
        // Sorts a copy, so the caller's array keeps its order; Sample needs ascending times
        // because it stops at the first later key.
        var sorted = ((float time, string name)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        m_tracks.Add(new Track { Path = path, Sprites = sorted });
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        m_events.Add(e);
        // The Animator fires events in list order. The sort is not stable, so events with equal
        // times may not keep the order they were added in, and changing an event's time afterwards
        // does not move it.
        m_events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, int intParameter = 0)
        => AddEvent(new AnimationEvent { time = time, functionName = functionName, intParameter = intParameter });

    public AnimationClip AddEvent(float time, Action callback) => AddEvent(new AnimationEvent { time = time, callback = callback });

    /// <summary>Puts every target at its value for the clip time.</summary>
    internal void Sample(Transform root, float t, Transform?[] targets)
    {
        for (int i = 0; i < m_tracks.Count; i++)
        {
            // Null when the path found no object; that track is skipped and the others still play.
            Transform? target = targets[i];
            if (target == null)
                continue;
            Track tr = m_tracks[i];
            if (tr.Sprites != null)
            {
                // With keys at 0 and 0.5, a time of 0.6 ends on the second. Before the first key
                // this stays null and the sprite is left as it was.
                string? spriteName = null;
                foreach ((float time, string n) in tr.Sprites)
                {
                    if (time <= t) spriteName = n;
                    else break;
                }
                if (spriteName != null && target.SceneObject.GetComponent<UISprite>() is UISprite sp)
                    sp.spriteName = spriteName;
                continue;
            }
            float v = tr.Curve!.Evaluate(t);
            Apply(target, tr.Property, v);
        }
    }

    private static void Apply(Transform t, AnimProperty p, float v)
    {
        switch (p)
        {
            // Only one component is replaced, so separate X, Y and Z tracks on one object combine.
            case AnimProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            // The curve is in degrees (90 becomes pi/2). The whole rotation is replaced, so any
            // tilt about X or Y is lost.
            case AnimProperty.RotationZ: t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f); break;
            case AnimProperty.Active: t.SceneObject.SetActive(v >= 0.5f); break;
            default:
                UIWidget? w = t.SceneObject.GetComponent<UIWidget>();
                if (p == AnimProperty.Alpha)
                {
                    // A widget takes the alpha first; a panel is looked up only on an object
                    // without one.
                    UIRect? r = (UIRect?)w ?? t.SceneObject.GetComponent<UIPanel>();
                    if (r != null) r.alpha = v;
                    break;
                }
                if (w == null)
                    break;
                // Starts from the current colour, so red, green and blue tracks each change their
                // own channel and keep the rest.
                Color c = w.color;
                switch (p)
                {
                    case AnimProperty.ColorR: c.r = v; w.color = c; break;
                    case AnimProperty.ColorG: c.g = v; w.color = c; break;
                    case AnimProperty.ColorB: c.b = v; w.color = c; break;
                    // Rounds to the nearest whole unit, with halves going to the even one: 2.5
                    // gives 2 and 3.5 gives 4.
                    case AnimProperty.Width: w.width = (int)MathF.Round(v); break;
                    case AnimProperty.Height: w.height = (int)MathF.Round(v); break;
                    case AnimProperty.FillAmount when w is UISprite sp: sp.fillAmount = v; break;
                }
                break;
        }
    }

    /// <summary>
    /// Looks each path up once, giving one slot per track in track order. Since the Animator keeps
    /// the result, objects created or renamed later are not picked up.
    /// </summary>
    internal Transform?[] ResolveTargets(Transform root)
    {
        var targets = new Transform?[m_tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = m_tracks[i].Path;
            targets[i] = string.IsNullOrEmpty(path) ? root : root.Find(path);
        }
        return targets;
    }
}

/// <summary>The state an animator's layer is in: its name, clip length and normalised time (1 = one full play).</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// A copy of the values at the time of the query, so a held one does not advance. With no
    /// current state the Animator fills in an empty name, length 0 and normalised time 1.
    /// </summary>
    public AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
    {
        this.name = name;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
    }

    public readonly string name;
    public readonly float length;
    /// <summary>Time played divided by the length; keeps growing past 1 (and past each loop).</summary>
    public readonly float normalizedTime;
    public readonly bool loop;

    public bool IsName(string stateName) => name == stateName;
}
