/*
 * Checks how an audio source keeps its play position and what it tells its device. Each test
 * installs a device through NewSource, then steps a host with 0.1-second frames, so positions can
 * be counted in frames. The null device is used for timing, the fake one for its list of events.
 * The last test covers writing and reading WAV data and needs no host.
 */
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent mono samples; at the default rate one second is 1000 samples, and a fraction of a
    /// sample is cut off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) =>
        new(name, new short[(int)(seconds * rate)], 1, rate);

    private static AudioSource NewSource(IAudioDevice device)
    {
        // The device is static and is replaced before the source exists.
        AudioSystem.Device = device;
        return new SceneObject("Audio").AddComponent<AudioSource>();
    }

    [Fact]
    public void Silent_device_plays_for_the_clip_length_and_reports_the_position()
    {
        using var host = new HeadlessHost(0.1f);
        AudioSource src = NewSource(new NullAudioDevice());
        src.Clip = Clip("c", 1f);
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time, 3);
        host.StepFrames(4);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.4f, src.Time, 3);
        src.Pause();
        host.StepFrames(3);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.4f, src.Time, 3);
        src.Play();                 // resumes where it paused
        host.StepFrames(5);
        Assert.Equal(0.9f, src.Time, 3);
        // 0.9 plus two frames passes the 1-second end clearly, so rounding cannot leave the clip
        // still playing.
        host.StepFrames(2);
        Assert.False(src.IsPlaying); // ended on its own
        Assert.Equal(0f, src.Time, 3);
    }

    [Fact]
    public void Looping_mute_seek_and_loop_switch_keep_time_consistent()
    {
        using var host = new HeadlessHost(0.1f);
        AudioSource src = NewSource(new NullAudioDevice());
        src.Clip = Clip("loop", 1f);
        src.Loop = true;
        src.Mute = true;            // muted sources keep running silently
        src.Play();
        // 13 frames are 1.3 seconds, which wraps once in a 1-second clip and leaves 0.3.
        host.StepFrames(13);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.3f, src.Time, 3);
        src.Loop = false;           // the position stays; the clip now ends at its end
        Assert.Equal(0.3f, src.Time, 3);
        host.StepFrames(6);
        Assert.True(src.IsPlaying);
        // Six frames brought it from 0.3 to 0.9; these two carry it past the end.
        host.StepFrames(2);
        Assert.False(src.IsPlaying);
        src.Time = 0.5f;            // while stopped: where the next play starts
        src.Play();
        Assert.Equal(0.5f, src.Time, 3);
        src.Time = 0.8f;            // while playing: a jump
        host.StepFrame();
        Assert.Equal(0.9f, src.Time, 3);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time, 3);
    }

    [Fact]
    public void Device_sees_play_volume_stop_and_a_disabled_source_stops()
    {
        using var host = new HeadlessHost(0.1f);
        var device = new FakeAudioDevice();
        AudioSource src = NewSource(device);
        src.Volume = 0.5f;
        src.Play();                 // no clip: nothing
        Assert.Empty(device.Events);
        src.Clip = Clip("Click", 2f);
        src.Play();
        // Muting sends volume 0 and unmuting sends 0.50 again, while the sound keeps its number.
        src.Mute = true;
        src.Mute = false;
        host.StepFrame();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "play 0 Click at 0.00 loop=False vol=0.50", "volume 0 0.00", "volume 0 0.50", "stop 0" },
            device.Events);
        AudioSource other = new SceneObject("Other").AddComponent<AudioSource>();
        other.Clip = Clip("Boom", 0.5f);
        other.Play();
        // The second sound gets number 1; the Play without a clip used up none.
        Assert.Equal("play 1 Boom at 0.00 loop=False vol=1.00", device.Events[^1]);
    }

    [Fact]
    public void Wav_round_trip_keeps_samples_and_format()
    {
        var clip = new AudioClip("w", new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 }, 2, 22050);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        AudioClip? back = WavFile.Read("w", ms.ToArray());
        Assert.NotNull(back);
        Assert.Equal(2, back!.Channels);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(clip.Samples, back.Samples);
        // Twelve bytes without the RIFF marks give null, not an exception.
        Assert.Null(WavFile.Read("bad", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }));
    }
}
