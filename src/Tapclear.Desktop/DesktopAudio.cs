using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Tapclear.Desktop;

/// <summary>
/// Opens MonoGame's audio once. Without a sound device (or when OpenAL cannot start) the game
/// carries on silently: <see cref="IsAvailable"/> stays false and nothing throws.
/// </summary>
public static class DesktopAudio
{
    private static bool s_probed;

    public static bool IsAvailable { get; private set; }

    public static bool Probe()
    {
        if (s_probed)
            return IsAvailable;
        s_probed = true;
        try
        {
            SoundEffect.Initialize();
            IsAvailable = true;
        }
        catch (NoAudioHardwareException e)
        {
            Debug.LogWarning("[DesktopAudio] no audio device, running silently: " + e.Message);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException
                                      or ExternalException)
        {
            Debug.LogWarning("[DesktopAudio] audio could not start, running silently: " + e.Message);
        }
        return IsAvailable;
    }
}
