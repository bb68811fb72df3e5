namespace Tapclear.Lobby;

/// <summary>The hearts page: its heart box and charge come with the hearts page.</summary>
public sealed class PageHeartBox : PageBase
{
    /// <summary>Sets the hearts button's badge to the gift hearts waiting; the heart box is not part of this build yet.</summary>
    public void SetMenuButtonLivesCount()
    {
    }
}
