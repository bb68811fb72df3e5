using Tapclear.Data;

namespace Tapclear.Lobby;

/// <summary>A product list (the shop page or the shop list popup) as its rows call it.</summary>
public interface IShopItem
{
    /// <summary>A row's buy button was tapped.</summary>
    void OnClickedPurchaseInApp(CSVInAppPurchaseInfo csv);

    /// <summary>A once-only product was just bought: the rows are laid out again without it.</summary>
    void OnDisableItem(CSVInAppPurchaseInfo csv);
}
