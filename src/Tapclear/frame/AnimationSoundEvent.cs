using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Frame;

/// <summary>Lets an animation start and stop an effect at chosen frames.</summary>
public sealed class AnimationSoundEvent : Component
{
    public CSVSoundInfo.Key m_soundKey = CSVSoundInfo.Key.None;
    public int m_soundIdx = -1;

    public void Init(CSVSoundInfo.Key soundKey) => m_soundKey = soundKey;

    public void PlaySound00()
    {
        if (m_soundKey == CSVSoundInfo.Key.None)
            return;
        m_soundIdx = SoundManager.Inst?.PlaySfx(m_soundKey) ?? -1;
    }

    /// <summary>Stops the source the last play used (whatever it plays now).</summary>
    public void StopSound()
    {
        if (m_soundIdx == -1)
            return;
        SoundManager.Inst?.StopSfx(m_soundIdx);
    }
}
