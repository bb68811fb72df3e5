namespace Tapclear.Lobby;

/// <summary>
/// The developer test editor on the lobby's <see cref="LobbyStage.m_goTestEditor"/> object (debug builds only):
/// prepared before it is shown, and saved and closed by the back key.
/// </summary>
public interface ITestEditor
{
    void Init(LobbyStage parent);

    void OnClickedEmptySpace();
}
