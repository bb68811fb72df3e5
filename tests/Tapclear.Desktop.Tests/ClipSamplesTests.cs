/*
 * Checks what the audio device does with a clip's managed samples once it has played them. Both
 * tests build a synthetic wave, give the clip a source that counts its calls, and take reference
 * bytes with PcmBytes before the first Play, while the clip still holds its samples. They then
 * play the clip in several ways and compare the read count, HoldsSamples and the bytes read back.
 * The count stands for work the device should avoid, so the order of the Play calls matters.
 */
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>A played clip lives on in the sound library; its managed samples go and are read back when needed.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class ClipSamplesTests
{
    [Fact]
    public void APlayedShortClipLetsItsSamplesGo_AndStillPlaysTheSameSound()
    {
        var device = Assert.IsType<MonoGameAudioDevice>(MonoGameAudioDevice.Create());
        const int Rate = 22050;
        short[] wave = new short[Rate / 4];
        // The ramp wraps at 20000 and is shifted down, so values run from -10000 to 9999 and fit a
        // short: i = 541 gives 20017, then 17, then -9983.
        for (int i = 0; i < wave.Length; i++)
            wave[i] = (short)(i * 37 % 20000 - 10000);
        int reads = 0;
        var tap = new AudioClip("tap", (short[])wave.Clone(), 1, Rate);
        // Hands out a fresh clone per read, so nothing done to a returned array can alter the
        // reference wave.
        tap.SetSampleSource(() => { reads++; return (short[])wave.Clone(); });
        byte[] whole = MonoGameAudioDevice.PcmBytes(tap, 0);
        byte[] tail = MonoGameAudioDevice.PcmBytes(tap, Rate / 8);
        // Has no sample source, unlike tap, so its samples could not be recovered once dropped.
        var plain = new AudioClip("plain", new short[Rate / 10], 1, Rate);
        int voice = device.CreateVoice();

        device.Play(voice, plain, 0f, false, 1f);
        Assert.True(plain.HoldsSamples);       // nothing to read it back from: kept
        device.Play(voice, tap, 0f, false, 1f);
        Assert.False(tap.HoldsSamples);
        Assert.Equal(wave.Length, tap.Frames);  // its length does not need the samples
        Assert.Equal(0, reads);

        device.Play(voice, tap, 0f, false, 1f); // the kept effect plays again, nothing read
        Assert.True(device.IsPlaying(voice));
        Assert.Equal(0, reads);

        device.Play(voice, tap, 0.125f, false, 1f);   // a part-way start reads them back, then lets them go again
        Assert.True(device.IsPlaying(voice));
        Assert.Equal(1, reads);
        Assert.False(tap.HoldsSamples);
        Assert.Equal(whole, MonoGameAudioDevice.PcmBytes(tap, 0));
        Assert.Equal(tail, MonoGameAudioDevice.PcmBytes(tap, Rate / 8));
        Assert.True(device.HasOutput);
        device.ReleaseVoice(voice);
    }

    [Fact]
    public void AMusicTrackReadsItsSamplesBackOnlyWhenItsEffectIsMadeAgain()
    {
        var device = Assert.IsType<MonoGameAudioDevice>(MonoGameAudioDevice.Create());
        const int Rate = 22050;
        short[] wave = new short[Rate * 2 * 12];
        // Twelve seconds of stereo: 22050 * 2 * 12 = 529200 interleaved samples.
        for (int i = 0; i < wave.Length; i++)
            wave[i] = (short)(i * 13 % 30000 - 15000);
        int reads = 0;
        var music = new AudioClip("music", (short[])wave.Clone(), 2, Rate);
        music.SetSampleSource(() => { reads++; return (short[])wave.Clone(); });
        byte[] whole = MonoGameAudioDevice.PcmBytes(music, 0);
        int voice = device.CreateVoice();

        device.Play(voice, music, 0f, true, 1f);
        Assert.False(music.HoldsSamples);
        // Pausing and resuming must keep the effect, so the count is still 0 here; Stop below is
        // what makes the next Play read once.
        device.Pause(voice);
        device.Resume(voice);
        Assert.Equal(0, reads);
        device.Stop(voice);                      // the effect goes with the track
        device.Play(voice, music, 0f, true, 1f);
        Assert.True(device.IsPlaying(voice));
        Assert.Equal(1, reads);
        Assert.False(music.HoldsSamples);
        Assert.Equal(whole, MonoGameAudioDevice.PcmBytes(music, 0));
        device.ReleaseVoice(voice);
    }
}
