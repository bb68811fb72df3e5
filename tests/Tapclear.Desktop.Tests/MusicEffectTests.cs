using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>A music track's sound effect (megabytes of samples in the sound library) is held only while a voice holds the track.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class MusicEffectTests
{
    [Fact]
    public void ALongClipsEffectGoesOnceNoVoiceHoldsIt_ShortClipsStay_AndAStoppedTrackPlaysAgain()
    {
        var device = Assert.IsType<MonoGameAudioDevice>(MonoGameAudioDevice.Create());
        const int Rate = 22050;
        var music = new AudioClip("music", new short[Rate * 2 * 12], 2, Rate);
        var tap = new AudioClip("tap", new short[Rate / 10], 1, Rate);
        int a = device.CreateVoice(), b = device.CreateVoice();

        device.Play(a, music, 0f, true, 1f);
        device.Play(b, tap, 0f, false, 1f);
        Assert.Equal(2, device.HeldEffects);
        device.Pause(a);
        Assert.Equal(2, device.HeldEffects);   // paused part way: resumed from its instance
        device.Resume(a);
        Assert.True(device.IsPlaying(a));

        device.Play(a, tap, 0f, false, 1f);    // the voice moves on to another clip
        Assert.Equal(1, device.HeldEffects);

        device.Play(a, music, 0f, true, 1f);
        device.Play(b, music, 0f, true, 1f);
        device.Stop(a);
        Assert.Equal(2, device.HeldEffects);   // the other voice still plays the track
        device.Stop(b);
        Assert.Equal(1, device.HeldEffects);
        Assert.False(device.IsPlaying(b));

        device.Play(b, music, 0f, true, 1f);   // made again when next played
        Assert.True(device.IsPlaying(b));
        Assert.Equal(2, device.HeldEffects);
        device.ReleaseVoice(b);
        device.ReleaseVoice(a);
        Assert.Equal(1, device.HeldEffects);   // the short clip's effect is kept for its next play
        Assert.True(device.HasOutput);
    }
}
