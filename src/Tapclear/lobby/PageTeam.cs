namespace Tapclear.Lobby;

/// <summary>The team page: its tabs come with the teams.</summary>
public sealed class PageTeam : PageBase
{
}
