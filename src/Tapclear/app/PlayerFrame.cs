using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>The player data's notices, restarts and sound settings through the application frame.</summary>
public sealed class PlayerFrame : IPlayerFrame
{
    public void ShowNetworkError(string textKey, int code) => PopupManager.Inst?.AddNoticeNetworkError(textKey, code);

    public bool isNoticeReady =>
        PopupManager.Inst is { isInit: true } && StageManager.Inst is { isChangingStage: false } manager
        && manager.stage == StageManager.Stage.Lobby;

    public void ShowNotice(string textKey) => PopupManager.Inst?.AddNotice(textKey, null, true);

    /// <summary>Only while the lobby is the current stage; elsewhere the lobby's entry refreshes the box.</summary>
    public void UpdateTeamHeartFromServer()
    {
        if (StageManager.Inst is { stage: StageManager.Stage.Lobby })
            Lobby.LobbyStage.Inst?.UpdateTeamHeartFromServer();
    }

    public void OpenStarRankingPopup(bool isResult) => PopupManager.Inst?.AddPopup(
        new PopupParam(isResult ? PopupManager.PopupType.QuestStarRankingResult : PopupManager.PopupType.QuestStarRankingRanking, null), false);

    public void GotoLogin(int ret) => StageManager.Inst?.CallbackGotoLogin(ret);

    public void ApplySoundSettings(bool bgmOn, bool sfxOn)
    {
        SoundManager? sound = SoundManager.Inst;
        if (sound == null)
            return;
        sound.SetEnableBgm(bgmOn);
        sound.SetEnableSfx(sfxOn);
    }
}
