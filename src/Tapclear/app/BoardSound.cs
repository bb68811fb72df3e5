using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Play;

namespace Tapclear.App;

/// <summary>The board's sounds through the level's sound helpers (the sound manager; silent while there is none).</summary>
public sealed class BoardSound : IBoardSound
{
    public void PlaySound(CSVSoundInfo.Key key) => LevelServices.PlaySfx(key);

    public int PlaySoundHandle(CSVSoundInfo.Key key) => LevelServices.PlaySfx(key);

    public void StopSound(int handle)
    {
        if (handle >= 0)
            LevelServices.StopSfx(handle);
    }

    public void FadeOutBgm(float seconds) => LevelServices.FadeOutBgm(seconds);
}
