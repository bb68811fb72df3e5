/*
 * Keeps a table of voices and derives every play position from a clock, so nothing has to advance
 * per frame. CreateVoice gives out a slot number that the other calls take; numbers that are out
 * of range or released are ignored. Each call updates the table and passes the change to a derived
 * device through the On hooks. The end of a clip is noticed lazily: Refresh compares the clock
 * with the clip's length when IsPlaying, GetTime, Pause or SetLoop looks at the voice, and only
 * then does OnFinished run.
 */
namespace Tapclear.Engine;

/// <summary>
/// Voice bookkeeping shared by every device: which clip a voice holds and where it is, measured on the real-time
/// clock. A voice is playing from its start until the clip's end (for ever when it loops), so the game sees the
/// same playing state and play position whether or not sound comes out.
/// </summary>
public abstract class ClockedAudioDevice : IAudioDevice
{
    /// <summary>
    /// Free must stay first: its value is zero, so new array slots and slots reset to default count
    /// as free.
    /// </summary>
    private enum VoiceState { Free, Stopped, Playing, Paused }

    private struct Voice
    {
        public VoiceState State;
        public AudioClip? Clip;
        public bool Loop;
        public float Volume;
        public double StartReal;   // real time at which the clip's position 0 was (or would have been)
        /// <summary>
        /// Holds the position in seconds, and is only meaningful while the state is Paused.
        /// </summary>
        public float PausedAt;
    }

    private readonly Func<double> m_realTime;
    private Voice[] m_voices = new Voice[16];
    /// <summary>
    /// Slots ever handed out; it never shrinks, since released slots below it are reused first.
    /// </summary>
    private int m_count;

    protected ClockedAudioDevice(Func<double>? realTime)
    {
        m_realTime = realTime ?? (() => GameClock.RealtimeAsDouble);
    }

    public abstract bool HasOutput { get; }

    protected double Now => m_realTime();

    public int CreateVoice()
    {
        for (int i = 0; i < m_count; i++)
        {
            if (m_voices[i].State == VoiceState.Free)
            {
                m_voices[i] = new Voice { State = VoiceState.Stopped, Volume = 1f };
                OnVoiceCreated(i);
                return i;
            }
        }
        if (m_count == m_voices.Length)
            Array.Resize(ref m_voices, m_voices.Length * 2);
        m_voices[m_count] = new Voice { State = VoiceState.Stopped, Volume = 1f };
        OnVoiceCreated(m_count);
        return m_count++;
    }

    public void ReleaseVoice(int voice)
    {
        if (!IsValid(voice))
            return;
        // The hooks run before the slot is cleared, so the voice is still valid inside them.
        OnStop(voice);
        OnVoiceReleased(voice);
        m_voices[voice] = default;
    }

    public void Play(int voice, AudioClip clip, float startSeconds, bool loop, float volume)
    {
        if (!IsValid(voice))
            return;
        ref Voice v = ref m_voices[voice];
        float start = Math.Clamp(startSeconds, 0f, clip.Length);
        // A looping start at or past the end wraps to 0: for a 2 s clip, 5 is clamped to 2 and
        // then becomes 0. Without looping it stays 2 and the voice ends up stopped.
        if (loop && clip.Length > 0f && start >= clip.Length)
            start = 0f;
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        // Backdates the start: at clock 100 with start 3 this stores 97, so at 105 the position
        // reads 8.
        v.StartReal = Now - start;
        v.State = clip.Frames > 0 && (loop || start < clip.Length) ? VoiceState.Playing : VoiceState.Stopped;
        if (v.State == VoiceState.Playing)
            OnPlay(voice, clip, start, loop, v.Volume);
        else
            OnStop(voice);
    }

    public void Stop(int voice)
    {
        if (!IsValid(voice))
            return;
        m_voices[voice].State = VoiceState.Stopped;
        m_voices[voice].PausedAt = 0f;
        OnStop(voice);
    }

    public void Pause(int voice)
    {
        // IsPlaying refreshes first, so a clip that has already run out is stopped rather than
        // paused at its end.
        if (!IsPlaying(voice))
            return;
        ref Voice v = ref m_voices[voice];
        v.PausedAt = PositionOf(in v, Now);
        v.State = VoiceState.Paused;
        OnPause(voice);
    }

    public void Resume(int voice)
    {
        if (!IsValid(voice) || m_voices[voice].State != VoiceState.Paused)
            return;
        ref Voice v = ref m_voices[voice];
        // Shifts the start by the length of the pause, so the position continues from PausedAt.
        v.StartReal = Now - v.PausedAt;
        v.State = VoiceState.Playing;
        OnResume(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!IsValid(voice))
            return;
        m_voices[voice].Volume = Math.Clamp(volume, 0f, 1f);
        OnVolume(voice, m_voices[voice].Volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!IsValid(voice) || m_voices[voice].Loop == loop)
            return;
        ref Voice v = ref m_voices[voice];
        if (v.State == VoiceState.Playing)
        {
            // Settles a clip that already ended, so that turning looping on does not revive it.
            Refresh(voice);
            if (v.State == VoiceState.Playing)
                v.StartReal = Now - PositionOf(in v, Now);   // keep the position when the wrap-around stops
        }
        // Changed only after the position is taken, which needs the old wrap-around. A looping 4 s
        // clip started at 10 is at 11 % 4 = 3 when the clock reads 21, so its start moves to 18;
        // left at 10, the next Refresh would see 11 s elapsed and stop it.
        v.Loop = loop;
        OnLoop(voice, loop);
    }

    public bool IsPlaying(int voice)
    {
        if (!IsValid(voice))
            return false;
        Refresh(voice);
        return m_voices[voice].State == VoiceState.Playing;
    }

    public bool IsPaused(int voice) => IsValid(voice) && m_voices[voice].State == VoiceState.Paused;

    /// <summary>
    /// A stopped or finished voice reports 0, not the clip's length.
    /// </summary>
    public float GetTime(int voice)
    {
        if (!IsValid(voice))
            return 0f;
        Refresh(voice);
        ref Voice v = ref m_voices[voice];
        return v.State switch
        {
            VoiceState.Playing => PositionOf(in v, Now),
            VoiceState.Paused => v.PausedAt,
            _ => 0f,
        };
    }

    public virtual void Update()
    {
    }

    protected virtual void OnVoiceCreated(int voice) { }
    protected virtual void OnVoiceReleased(int voice) { }
    protected virtual void OnPlay(int voice, AudioClip clip, float startSeconds, bool loop, float volume) { }
    protected virtual void OnStop(int voice) { }
    protected virtual void OnPause(int voice) { }
    protected virtual void OnResume(int voice) { }
    protected virtual void OnVolume(int voice, float volume) { }
    protected virtual void OnLoop(int voice, bool loop) { }

    /// <summary>Called when a voice reaches the end of a clip that does not loop.</summary>
    protected virtual void OnFinished(int voice) { }

    private bool IsValid(int voice) => voice >= 0 && voice < m_count && m_voices[voice].State != VoiceState.Free;

    /// <summary>
    /// Stops a non-looping voice whose time is up. The state changes before OnFinished, which
    /// therefore runs once per ending.
    /// </summary>
    private void Refresh(int voice)
    {
        ref Voice v = ref m_voices[voice];
        if (v.State != VoiceState.Playing || v.Loop || v.Clip == null)
            return;
        if (Now - v.StartReal >= v.Clip.Length)
        {
            v.State = VoiceState.Stopped;
            OnFinished(voice);
        }
    }

    private static float PositionOf(in Voice v, double now)
    {
        if (v.Clip == null)
            return 0f;
        // A clock reading before the start counts as position 0.
        double pos = Math.Max(0.0, now - v.StartReal);
        double length = v.Clip.Length;
        if (length <= 0.0)
            return 0f;
        if (v.Loop)
            pos %= length;
        return (float)Math.Min(pos, length);
    }
}
