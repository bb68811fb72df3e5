namespace Tapclear.Player;

/// <summary>
/// What the player data asks of the application frame around it: a notice for a failed upload, the restart
/// into the login, and the sound switched to the player's settings.
/// </summary>
public interface IPlayerFrame
{
    void ShowNetworkError(string textKey, int code);

    void GotoLogin(int ret);

    void ApplySoundSettings(bool bgmOn, bool sfxOn);
}
