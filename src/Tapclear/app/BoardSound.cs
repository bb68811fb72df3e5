using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Frame;

namespace Tapclear.App;

/// <summary>The board's sounds through the sound manager (silent while there is none).</summary>
public sealed class BoardSound : IBoardSound
{
    public void PlaySound(CSVSoundInfo.Key key) => SoundManager.Inst?.PlaySfx(key);

    public void FadeOutBgm(float seconds) =>
        SoundManager.Inst?.SetBgmFadeOut(seconds > GameValue.FadeIntOutSoundShortTime ? SoundManager.FadeInOutTime.Long : SoundManager.FadeInOutTime.Short);
}
