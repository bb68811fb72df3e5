using Microsoft.Xna.Framework.Audio;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// Plays the engine's voices through MonoGame's sound effects. Each clip becomes one sound effect (made on
/// first use and kept; a music track's only while a voice holds it, as its samples are megabytes); a clip that
/// can read its samples back lets them go once its effect is made. Each voice
/// keeps one instance for the clip it last played. Playing state and position
/// are the clocked bookkeeping of the base class, so they match the silent device exactly. Should the audio
/// system fail while playing, the device goes silent and keeps its bookkeeping.
/// </summary>
public sealed class MonoGameAudioDevice : ClockedAudioDevice
{
    private readonly Dictionary<AudioClip, SoundEffect> m_effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<VoiceOutput> m_outputs = new();
    private bool m_failed;

    /// <summary>Clips at least this long (the music) keep their sound effect only while a voice holds them.</summary>
    public const float KeptWhileHeldSeconds = 10f;

    /// <summary>Sound effects held now, one per clip (tests).</summary>
    internal int HeldEffects => m_effects.Count;

    private sealed class VoiceOutput
    {
        public SoundEffectInstance? Instance;
        public SoundEffect? Partial;    // a clip started part way: the remaining samples as their own effect
        public AudioClip? Clip;
    }

    private MonoGameAudioDevice()
        : base(null)
    {
    }

    public override bool HasOutput => !m_failed;

    /// <summary>
    /// The MonoGame device when audio works on this machine; otherwise (no sound hardware, no OpenAL) a silent
    /// device, after one warning.
    /// </summary>
    public static IAudioDevice Create()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            SoundEffect.MasterVolume = 1f;
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            EngineLog.Warning("[MonoGameAudioDevice] Create : no audio output, playing silently (" + e.GetType().Name + ": " + e.Message + ")");
            return new NullAudioDevice();
        }
    }

    protected override void OnVoiceCreated(int voice)
    {
        while (m_outputs.Count <= voice)
            m_outputs.Add(new VoiceOutput());
    }

    protected override void OnVoiceReleased(int voice)
    {
        AudioClip? held = m_outputs[voice].Clip;
        DisposeOutput(m_outputs[voice]);
        Forget(held);
    }

    protected override void OnPlay(int voice, AudioClip clip, float startSeconds, bool loop, float volume)
    {
        if (m_failed)
            return;
        VoiceOutput o = m_outputs[voice];
        AudioClip? before = o.Clip;
        try
        {
            o.Instance?.Stop();
            int startFrame = Math.Min(clip.Frames, (int)(startSeconds * clip.SampleRate));
            if (startFrame > 0 && !loop)
            {
                DisposeOutput(o);
                o.Partial = MakeEffect(clip, startFrame);
                o.Instance = o.Partial.CreateInstance();
            }
            else if (o.Instance == null || o.Partial != null || !ReferenceEquals(o.Clip, clip))
            {
                // A looping clip always loops the whole clip, from its start.
                DisposeOutput(o);
                o.Instance = EffectOf(clip).CreateInstance();
            }
            o.Clip = clip;
            o.Instance.IsLooped = loop;
            o.Instance.Volume = volume;
            o.Instance.Play();
            if (!ReferenceEquals(before, clip))
                Forget(before);
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
        }
    }

    private enum Op { Stop, Pause, Resume, Volume }

    protected override void OnStop(int voice)
    {
        Apply(voice, Op.Stop, 0f);
        LetGoIfLong(voice);
    }

    protected override void OnPause(int voice) => Apply(voice, Op.Pause, 0f);
    protected override void OnResume(int voice) => Apply(voice, Op.Resume, 0f);
    protected override void OnVolume(int voice, float volume) => Apply(voice, Op.Volume, volume);
    protected override void OnFinished(int voice)
    {
        Apply(voice, Op.Stop, 0f);
        LetGoIfLong(voice);
    }

    /// <summary>A stopped voice of a long clip lets its instance and (when no other voice holds the clip) the effect go.</summary>
    private void LetGoIfLong(int voice)
    {
        if (voice < 0 || voice >= m_outputs.Count || m_outputs[voice].Clip is not { } clip || clip.Length < KeptWhileHeldSeconds)
            return;
        DisposeOutput(m_outputs[voice]);
        Forget(clip);
    }

    // No delegates here: volume changes come every frame during music fades.
    private void Apply(int voice, Op op, float value)
    {
        if (m_failed || voice < 0 || voice >= m_outputs.Count || m_outputs[voice].Instance is not { IsDisposed: false } instance)
            return;
        try
        {
            switch (op)
            {
                case Op.Stop:
                    instance.Stop();
                    break;
                case Op.Pause:
                    instance.Pause();
                    break;
                case Op.Resume:
                    instance.Resume();
                    break;
                default:
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                    break;
            }
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
        }
    }

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (!m_effects.TryGetValue(clip, out SoundEffect? effect))
        {
            effect = MakeEffect(clip, 0);
            m_effects[clip] = effect;
        }
        return effect;
    }

    /// <summary>Lets a long clip's sound effect go once no voice holds the clip; it is made again when next played.</summary>
    private void Forget(AudioClip? clip)
    {
        if (clip == null || clip.Length < KeptWhileHeldSeconds || !m_effects.TryGetValue(clip, out SoundEffect? effect))
            return;
        foreach (VoiceOutput o in m_outputs)
        {
            if (ReferenceEquals(o.Clip, clip))
                return;
        }
        m_effects.Remove(clip);
        try
        {
            effect.Dispose();
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
        }
    }

    private static SoundEffect MakeEffect(AudioClip clip, int startFrame)
    {
        byte[] bytes = PcmBytes(clip, startFrame);
        // The effect holds the sound library's copy, so the managed samples are a second one: they go when they can
        // be read back (a part-way start, or a music track's effect made again, reads them again).
        clip.ReleaseSamples();
        return new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    /// <summary>The clip's samples from the frame on as the little-endian bytes a sound effect is made of.</summary>
    internal static byte[] PcmBytes(AudioClip clip, int startFrame)
    {
        short[] samples = clip.Samples;
        int first = startFrame * clip.Channels;
        int count = Math.Max(clip.Channels, samples.Length - first);
        byte[] bytes = new byte[count * 2];
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            short v = samples[first + i];
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    private static void DisposeOutput(VoiceOutput o)
    {
        try
        {
            o.Instance?.Dispose();
            o.Partial?.Dispose();
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            // Already failing: nothing more to release.
        }
        o.Instance = null;
        o.Partial = null;
        o.Clip = null;
    }

    private void Fail(Exception e)
    {
        if (m_failed)
            return;
        m_failed = true;
        EngineLog.Warning("[MonoGameAudioDevice] audio failed, going silent (" + e.GetType().Name + ": " + e.Message + ")");
    }

    private static bool IsAudioFailure(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException
            or InvalidOperationException or EntryPointNotFoundException or BadImageFormatException or ArgumentException;
}
