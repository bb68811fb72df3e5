namespace Tapclear.Lobby;

/// <summary>The ranking page: its lists come with the rankings.</summary>
public sealed class PageRank : PageBase
{
}
