namespace Tapclear.Lobby;

/// <summary>The shop page: its shelves come with the shop.</summary>
public sealed class PageShop : PageBase
{
}
