using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>
/// What the player data asks of the application frame around it: a notice for a failed upload or about the saved
/// file, the restart into the login, and the sound switched to the player's settings.
/// </summary>
public interface IPlayerFrame
{
    void ShowNetworkError(string textKey, int code);

    void GotoLogin(int ret);

    void ApplySoundSettings(bool bgmOn, bool sfxOn);

    /// <summary>Whether a notice shown now is seen: the popups are made and the lobby is reached.</summary>
    bool isNoticeReady { get; }

    /// <summary>Shows a notice of one text key, after any notice already open.</summary>
    void ShowNotice(string textKey);

    /// <summary>Refreshes the heart box from the web (a team mate helped the player's heart request).</summary>
    void UpdateTeamHeartFromServer();

    /// <summary>Opens the star-ranking popup over the stored list: the final result's, or the running ranking's.</summary>
    void OpenStarRankingPopup(bool isResult);
}

/// <summary>What the player data tells the quests and asks of them.</summary>
public interface IPlayerQuests
{
    /// <summary>A level result (won or lost) was recorded; the quests take it in.</summary>
    void ReflectGameResult();

    /// <summary>Whether a quest kind is locked for the player.</summary>
    bool IsLockQuest(CommonValue.QuestType type);

    /// <summary>The game server reported a new team: fresh team-chest data is wanted.</summary>
    void RequestTeamChestData();
}

/// <summary>The pictures of the social profiles: decoding a downloaded picture and the default picture.</summary>
public interface IProfilePictures
{
    /// <summary>The picture in the bytes; none when they are not a picture.</summary>
    Tapclear.Engine.EngineTexture? Decode(byte[] bytes, string name);

    /// <summary>The picture shown while a player has none.</summary>
    Tapclear.Engine.EngineTexture PaintDefault();
}
