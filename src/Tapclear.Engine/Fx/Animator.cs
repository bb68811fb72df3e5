using System.Reflection;

namespace Tapclear.Engine.UI;

/// <summary>
/// Plays named states, each a clip, on the objects below it. The state's time runs on game time
/// (or real time) times <see cref="speed"/>; its normalised time is the time over the clip length
/// and keeps growing (a state that is not looping holds its last pose). A state may name a state
/// that follows it when it ends. Events of the clip fire as the time passes them, calling a
/// delegate or a method of that name on a component of the animator's object.
/// </summary>
public sealed class Animator : Component
{
    private sealed class State
    {
        public string Name = string.Empty;
        public AnimationClip Clip = null!;
        public string? Next;
        public Transform?[]? Targets;
    }

    private readonly Dictionary<string, State> m_states = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), MethodInfo?> m_methods = new();
    private State? m_current;
    private float m_time;

    public float speed = 1f;
    public bool useUnscaledTime;
    /// <summary>The state entered when the animator first runs (none when empty).</summary>
    public string defaultState = string.Empty;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public void AddState(string name, AnimationClip clip, string? nextState = null)
    {
        m_states[name] = new State { Name = name, Clip = clip, Next = nextState };
    }

    public bool HasState(string name) => m_states.ContainsKey(name);

    protected override void Start()
    {
        if (m_current == null && !string.IsNullOrEmpty(defaultState))
            Play(defaultState);
    }

    /// <summary>Enters the state at the normalised time (0 = its start) and poses it at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!m_states.TryGetValue(stateName, out State? s))
        {
            EngineLog.Error("[Animator] Play : no state " + stateName + " on " + SceneObject.Name);
            return;
        }
        m_current = s;
        s.Targets ??= s.Clip.ResolveTargets(Transform);
        m_time = normalizedTime * s.Clip.length;
        s.Clip.Sample(Transform, ClipTime(), s.Targets);
    }

    /// <summary>Switches to the state; there is no blending, so this is <see cref="Play"/>.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1) => Play(stateName, layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (m_current == null)
            return new AnimatorStateInfo(string.Empty, 0f, 1f, false);
        float len = m_current.Clip.length;
        return new AnimatorStateInfo(m_current.Name, len, len > 0f ? m_time / len : 1f, m_current.Clip.loop);
    }

    private float ClipTime()
    {
        AnimationClip c = m_current!.Clip;
        if (c.length <= 0f)
            return 0f;
        return c.loop ? m_time % c.length : MathF.Min(m_time, c.length);
    }

    protected override void Update()
    {
        float dt = (useUnscaledTime ? GameClock.UnscaledDeltaTime : GameClock.DeltaTime) * speed;
        Advance(dt);
    }

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds: events, pose, and the following state.</summary>
    public void Advance(float dt)
    {
        State? s = m_current;
        if (s == null || dt <= 0f)
            return;
        AnimationClip clip = s.Clip;
        float before = m_time;
        m_time += dt;
        FireEvents(s, before, m_time);
        if (m_current != s)
            return;
        s.Clip.Sample(Transform, ClipTime(), s.Targets!);
        if (!clip.loop && s.Next != null && m_time >= clip.length)
            Play(s.Next);
    }

    private void FireEvents(State s, float from, float to)
    {
        AnimationClip clip = s.Clip;
        if (clip.m_events.Count == 0)
            return;
        float len = clip.length;
        if (!clip.loop || len <= 0f)
        {
            foreach (AnimationEvent e in clip.m_events)
                if (e.time >= from && e.time < to || (e.time == len && from < len && to >= len))
                    Fire(e);
            return;
        }
        // A looping clip fires its events once per pass.
        float passStart = MathF.Floor(from / len) * len;
        for (float p = passStart; p < to; p += len)
        {
            foreach (AnimationEvent e in clip.m_events)
            {
                float at = p + e.time;
                if (at >= from && at < to)
                {
                    Fire(e);
                    if (m_current != s)
                        return;
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        if (e.callback != null)
        {
            e.callback();
            return;
        }
        if (string.IsNullOrEmpty(e.functionName))
            return;
        bool found = false;
        foreach (Component c in SceneObject.GetComponents<Component>())
        {
            Type t = c.GetType();
            if (!m_methods.TryGetValue((t, e.functionName), out MethodInfo? m))
            {
                m = t.GetMethod(e.functionName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                m_methods[(t, e.functionName)] = m;
            }
            if (m == null)
                continue;
            found = true;
            ParameterInfo[] ps = m.GetParameters();
            object?[] args = ps.Length switch
            {
                0 => [],
                1 when ps[0].ParameterType == typeof(int) => [e.intParameter],
                1 when ps[0].ParameterType.IsEnum => [Enum.ToObject(ps[0].ParameterType, e.intParameter)],
                1 when ps[0].ParameterType == typeof(float) => [e.floatParameter],
                1 when ps[0].ParameterType == typeof(string) => [e.stringParameter],
                1 when ps[0].ParameterType == typeof(AnimationEvent) => [e],
                _ => [],
            };
            if (args.Length != ps.Length)
                continue;
            m.Invoke(c, args);
        }
        if (!found)
            EngineLog.Warning("[Animator] no receiver for event " + e.functionName + " on " + SceneObject.Name);
    }
}
