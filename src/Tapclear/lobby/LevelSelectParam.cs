using Tapclear.Data;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>Opens the level-select popup for a level; its Ok reaches the callback as <see cref="Popup.Return.Ok"/>.</summary>
public sealed class LevelSelectParam : PopupParam
{
    public readonly CSVLevelInfo? csv;

    public LevelSelectParam(PopupManager.PopupType popupType, CSVLevelInfo? csv, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.csv = csv;
    }
}
