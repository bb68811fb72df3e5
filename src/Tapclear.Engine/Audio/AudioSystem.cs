namespace Tapclear.Engine;

/// <summary>Holds the audio device every <see cref="AudioSource"/> plays through.</summary>
public static class AudioSystem
{
    private static IAudioDevice s_device = new NullAudioDevice();

    /// <summary>
    /// The device in use; a silent one until the host installs a real one. Set it before sources play:
    /// a source keeps the device it started on.
    /// </summary>
    public static IAudioDevice Device
    {
        get => s_device;
        set => s_device = value ?? new NullAudioDevice();
    }
}
