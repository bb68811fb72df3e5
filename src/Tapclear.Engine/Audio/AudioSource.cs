namespace Tapclear.Engine;

/// <summary>
/// Plays one clip at a time through the audio device: volume, looping, mute and the play position.
/// A muted source goes on playing silently, so its position and playing state stay true. Disabling the
/// source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioDevice? m_device;
    private int m_voice = -1;
    private AudioClip? m_clip;
    private float m_volume = 1f;
    private bool m_loop;
    private bool m_mute;
    private float m_startTime;

    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value))
                return;
            Stop();
            m_clip = value;
        }
    }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            if (m_device != null)
                m_device.SetVolume(m_voice, EffectiveVolume);
        }
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_device != null)
                m_device.SetLoop(m_voice, value);
        }
    }

    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            if (m_device != null)
                m_device.SetVolume(m_voice, EffectiveVolume);
        }
    }

    /// <summary>
    /// The play position in seconds. Setting it while playing jumps there; while stopped it is where the next
    /// <see cref="Play"/> starts (a stop rewinds to 0).
    /// </summary>
    public float Time
    {
        get
        {
            if (m_device != null && (m_device.IsPlaying(m_voice) || m_device.IsPaused(m_voice)))
                return m_device.GetTime(m_voice);
            return m_startTime;
        }
        set
        {
            float t = Math.Max(0f, value);
            if (m_device != null && m_clip != null && m_device.IsPlaying(m_voice))
            {
                m_device.Play(m_voice, m_clip, t, m_loop, EffectiveVolume);
                return;
            }
            if (m_device != null && m_clip != null && m_device.IsPaused(m_voice))
            {
                m_device.Play(m_voice, m_clip, t, m_loop, EffectiveVolume);
                m_device.Pause(m_voice);
                return;
            }
            m_startTime = t;
        }
    }

    public bool IsPlaying => m_device != null && m_device.IsPlaying(m_voice);

    /// <summary>True after <see cref="Pause"/> until the source plays or stops again.</summary>
    public bool IsPaused => m_device != null && m_device.IsPaused(m_voice);

    /// <summary>Plays the clip from the set position (the start unless <see cref="Time"/> was set); a paused source resumes.</summary>
    public void Play()
    {
        if (m_clip == null)
            return;
        IAudioDevice device = AcquireVoice();
        if (device.IsPaused(m_voice))
        {
            device.Resume(m_voice);
            return;
        }
        device.Play(m_voice, m_clip, m_startTime, m_loop, EffectiveVolume);
        m_startTime = 0f;
    }

    public void Stop()
    {
        m_startTime = 0f;
        if (m_device != null)
            m_device.Stop(m_voice);
    }

    public void Pause()
    {
        if (m_device != null)
            m_device.Pause(m_voice);
    }

    public void UnPause()
    {
        if (m_device != null)
            m_device.Resume(m_voice);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (m_device == null)
            return;
        m_device.ReleaseVoice(m_voice);
        m_device = null;
        m_voice = -1;
    }

    private float EffectiveVolume => m_mute ? 0f : m_volume;

    private IAudioDevice AcquireVoice()
    {
        IAudioDevice current = AudioSystem.Device;
        if (m_device != null && ReferenceEquals(m_device, current))
            return m_device;
        if (m_device != null)
            m_device.ReleaseVoice(m_voice);
        m_device = current;
        m_voice = current.CreateVoice();
        return current;
    }
}
