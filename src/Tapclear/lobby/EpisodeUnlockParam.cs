using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>Opens the episode unlock popup for a newly reached episode.</summary>
public sealed class EpisodeUnlockParam : PopupParam
{
    public readonly int episodeNum;

    public EpisodeUnlockParam(PopupManager.PopupType popupType, int episodeNum, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.episodeNum = episodeNum;
    }
}
