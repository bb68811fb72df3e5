namespace Tapclear.Engine;

/// <summary>
/// The sound output behind <see cref="AudioSource"/>. A source owns one voice of the device and drives it;
/// a voice plays one clip at a time. Volumes are 0..1 and already include the source's mute.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for a device that makes no sound (no hardware, tests).</summary>
    bool HasOutput { get; }

    int CreateVoice();
    void ReleaseVoice(int voice);

    /// <summary>Starts the clip on the voice at the given position, replacing what it played.</summary>
    void Play(int voice, AudioClip clip, float startSeconds, bool loop, float volume);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice plays (a paused or finished voice is not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>True while the voice is paused part way.</summary>
    bool IsPaused(int voice);

    /// <summary>Play position in seconds inside the clip.</summary>
    float GetTime(int voice);

    /// <summary>Called once a frame by the host.</summary>
    void Update();
}
