/*
 * Plays one effect and reports its end to whoever holds it. Awake puts the template content under
 * this object, collects its systems and trails, and records a scaled base size for each system.
 * Play uses the loop and repeat settings to decide between ignoring the call, jumping ahead and
 * restarting, while LateUpdate watches for the end and then stops and hides the object. Stop hands
 * the callback out once, so it must be set again before the next play. An object without particle
 * systems never reaches the callback.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// One playable particle effect: the particle systems and trails of its content, drawn against a widget, with
/// the rules for a replay while playing (merge, ignore, restart) and for the end of playback.
/// </summary>
public class EffectParticle : Component
{
    public delegate void CallbackStop(EffectParticle effect);

    /// <summary>Builds the visual content; made once as a child when the particle object is created.</summary>
    public Func<SceneObject>? m_template;
    public bool m_isLooping;
    /// <summary>
    /// When true, Play on a running loop passes the early return and goes on to the repeat checks
    /// and a restart.
    /// </summary>
    public bool m_isLoopingPlayReset;
    /// <summary>
    /// In seconds; zero or less turns the merging of repeated plays off.
    /// </summary>
    public float m_duplicationTime;
    /// <summary>
    /// In seconds from the last recorded start; zero or less turns it off.
    /// </summary>
    public float m_duplicationIgnoreTime;
    /// <summary>
    /// A positive value limits a loop to that many seconds; effects that don't loop end when their
    /// systems do.
    /// </summary>
    public float m_playingTime;
    public float m_playStartTime;
    public SceneObject? m_goInitTarget;
    public RenderQueueModifier.renderType m_type = RenderQueueModifier.renderType.front;
    public bool m_play;
    public bool m_ignoreTimeScale;
    /// <summary>
    /// A request to rebind and play in LateUpdate, cleared when it is carried out.
    /// </summary>
    public bool m_showPlay;
    /// <summary>
    /// Real time of the last manual step, used to advance the systems when the time scale is
    /// ignored.
    /// </summary>
    public float m_lastTime;
    public readonly List<ParticleSystem> m_particle = new();
    public readonly List<FxRenderer> m_renderers = new();
    /// <summary>
    /// Runs parallel to m_particle: the same index belongs to the same system, so both lists have
    /// to be filled together.
    /// </summary>
    public readonly List<float> m_particleInitStartSizeMultiplier = new();
    public readonly List<TrailRenderer> m_trail = new();
    protected CallbackStop? m_callback;

    public float playingTime { get => m_playingTime; set => m_playingTime = value; }
    public SceneObject? goInitTarget { get => m_goInitTarget; set => m_goInitTarget = value; }
    public RenderQueueModifier.renderType type { get => m_type; set => m_type = value; }
    public CallbackStop? callback { get => m_callback; set => m_callback = value; }

    protected override void Awake()
    {
        LoadTemplate();
        InitTemplate();
        InitRenderQ();
    }

    public void LoadTemplate()
    {
        // Once systems have been collected, another call neither builds the content again nor adds
        // them twice.
        if (m_particle.Count > 0)
            return;
        if (m_template != null)
        {
            SceneObject content = m_template();
            Vector3Keep(content);
        }
        foreach (ParticleSystem ps in SceneObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            // The screen ratio becomes part of the base size: 2 with a ratio of 1.5 is stored as
            // 3, and a later scale of 0.5 gives 1.5.
            float mult = ps.startSizeMultiplier * UIRoot.multiRatio;
            m_particle.Add(ps);
            m_renderers.Add(ps);
            m_particleInitStartSizeMultiplier.Add(mult);
        }
        foreach (TrailRenderer tr in SceneObject.GetComponentsInChildren<TrailRenderer>(true))
            m_trail.Add(tr);
    }

    /// <summary>Puts the content under this object with the content's own local placement.</summary>
    private void Vector3Keep(SceneObject content)
    {
        // Read before SetParent and written back after it, so the result doesn't depend on what
        // the move does to local values.
        var pos = content.Transform.LocalPosition;
        var rot = content.Transform.LocalRotation;
        var scale = content.Transform.LocalScale;
        content.Transform.SetParent(Transform, false);
        content.Transform.LocalPosition = pos;
        content.Transform.LocalRotation = rot;
        content.Transform.LocalScale = scale;
    }

    /// <summary>
    /// Writes the base sizes into the systems, which also undoes an earlier SetStartSizeMultiplier.
    /// </summary>
    public void InitTemplate()
    {
        for (int i = 0; i < m_particle.Count; i++)
            m_particle[i].startSizeMultiplier = m_particleInitStartSizeMultiplier[i];
    }

    public void Init(SceneObject? depthObject, RenderQueueModifier.renderType renderType)
    {
        m_goInitTarget = depthObject;
        m_type = renderType;
        InitRenderQ();
    }

    /// <summary>Binds every system's draw order to the target widget.</summary>
    public void InitRenderQ()
    {
        foreach (ParticleSystem ps in m_particle)
        {
            // An existing modifier is reused, so binding again on each play adds no second one.
            RenderQueueModifier m = ps.SceneObject.GetComponent<RenderQueueModifier>() ?? ps.SceneObject.AddComponent<RenderQueueModifier>();
            m.target = m_goInitTarget;
            m.type = m_type;
            m.Apply();
        }
    }

    /// <summary>
    /// Scales from the stored base, not the current value, so calls don't build up: with base 3, a
    /// scale of 0.5 and then 2 gives 1.5 and then 6.
    /// </summary>
    public void SetStartSizeMultiplier(float scale)
    {
        for (int i = 0; i < m_particle.Count; i++)
            m_particle[i].startSizeMultiplier = m_particleInitStartSizeMultiplier[i] * scale;
    }

    public bool IsPlaying()
    {
        foreach (ParticleSystem ps in m_particle)
        {
            if (ps.isPlaying)
                return true;
        }
        return false;
    }

    public void Play()
    {
        foreach (TrailRenderer t in m_trail)
            t.Clear();
        if (m_particle.Count == 0)
            return;
        float now = GameClock.Time;
        // A running loop isn't restarted; its time limit merely begins anew. With a limit of 5 s
        // and a start at 10, a Play at 13 moves the end from 15 to 18.
        if (m_isLooping && m_play && !m_isLoopingPlayReset)
        {
            m_playStartTime = now;
            return;
        }
        if (m_duplicationTime > 0f)
        {
            bool playing = IsPlaying();
            if (playing)
            {
                // With a merge time of 0.5 and a start at 10, a Play at 10.3 is dropped. One at 11
                // restarts the systems 0.5 s into the effect and sets the start to 10.5, as if it
                // had begun then.
                if (now - m_playStartTime <= m_duplicationTime)
                    return;
                m_playStartTime = now - m_duplicationTime;
                foreach (ParticleSystem ps in m_particle)
                {
                    ps.Simulate(m_duplicationTime, true, true);
                    ps.Play(true);
                }
                return;
            }
        }
        // The start time is left alone, so a stream of dropped calls doesn't lengthen the window.
        // With 0.2 and a start at 10, a call at 10.1 is dropped and one at 10.25 passes.
        if (m_duplicationIgnoreTime > 0f && now - m_playStartTime < m_duplicationIgnoreTime)
            return;
        m_play = true;
        m_playStartTime = now;
        foreach (ParticleSystem ps in m_particle)
        {
            // Reset here so that the first manual step covers the time since this play and not the
            // time spent idle.
            m_lastTime = GameClock.RealtimeSinceStartup;
            ps.Simulate(0f, true, true);
            ps.Play(true);
        }
    }

    public void Stop()
    {
        m_play = false;
        if (m_particle.Count == 0)
            return;
        foreach (ParticleSystem ps in m_particle)
            ps.Stop(true, false);
        CallbackStop? cb = m_callback;
        if (cb != null)
        {
            // Cleared before the call because the pool's callback switches the object off, which
            // runs OnDisable and Stop again. The nested Stop finds null and ends there.
            m_callback = null;
            cb(this);
        }
    }

    protected override void LateUpdate()
    {
        if (m_particle.Count == 0)
            return;
        if (m_play)
        {
            float now = GameClock.Time;
            if (m_ignoreTimeScale)
            {
                float real = GameClock.RealtimeSinceStartup;
                // Steps the systems by elapsed real time without restarting them, so they advance
                // even while game time stands still.
                foreach (ParticleSystem ps in m_particle)
                    ps.Simulate(real - m_lastTime, true, false);
                m_lastTime = real;
            }
            if (m_isLooping && m_playingTime > 0f)
            {
                if (now - m_playStartTime > m_playingTime)
                {
                    StopAndHide();
                    return;
                }
            }
            else if (m_isLooping && m_playingTime == 0f)
            {
                if (!IsPlaying())
                {
                    Play();
                    return;
                }
            }
            else if (!IsPlaying())
            {
                StopAndHide();
                return;
            }
        }
        // Checked after the end of playback: a frame that stops the effect has returned by now and
        // leaves the request for a later one.
        if (m_showPlay)
        {
            m_showPlay = false;
            InitRenderQ();
            Play();
        }
    }

    private void StopAndHide()
    {
        Stop();
        // The callback in Stop may already have switched the object off when it returned it to the
        // pool.
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    /// <summary>
    /// Being switched off from outside counts as a stop, so the callback still runs and a pooled
    /// particle isn't lost.
    /// </summary>
    protected override void OnDisable() => Stop();
}
