using Tapclear.Data;

namespace Tapclear.Player;

/// <summary>
/// What the player data's purchase step asks of the game around it: the store purchase itself, the waiting
/// indicator, and the lobby's showing of an item the back end granted (its notices go through the frame).
/// </summary>
public interface IPlayerShop
{
    /// <summary>Buys the product in the store; the callback is called exactly once with the result.</summary>
    void Purchase(CSVInAppPurchaseInfo csv, Action<bool, object?> callback);

    void AddLoading();

    void CloseLoading();

    /// <summary>Grants an item the back end already holds and lets the lobby show the gain.</summary>
    void GrantItemByServer(ItemInfo info);
}
