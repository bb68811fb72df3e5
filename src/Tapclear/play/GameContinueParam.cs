using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The request to open the continue offer: the level and how many continues were bought in this load.</summary>
public sealed class GameContinueParam : PopupParam
{
    public GameContinueParam(int levelNum, int continueIdx, Popup.Callback? callback)
        : base(PopupManager.PopupType.GameContinue, callback)
    {
        this.levelNum = levelNum;
        this.continueIdx = continueIdx;
    }

    public int levelNum { get; }
    public int continueIdx { get; }
}
