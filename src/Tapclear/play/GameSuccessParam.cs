using Tapclear.Data;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The request to open the level-complete popup: the level, its stars and score, and whether the move bonus was skipped.</summary>
public sealed class GameSuccessParam : PopupParam
{
    public GameSuccessParam(CSVLevelInfo csv, int starCount, int gamePoint, bool isSkip, Popup.Callback? callback)
        : base(PopupManager.PopupType.GameSuccess, callback)
    {
        this.csv = csv;
        this.starCount = starCount;
        this.gamePoint = gamePoint;
        this.isSkip = isSkip;
    }

    public CSVLevelInfo csv { get; }
    public int starCount { get; }
    public int gamePoint { get; }
    public bool isSkip { get; }
}
