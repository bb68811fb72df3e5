namespace Tapclear.Services;

/// <summary>A purchase as the store reports it.</summary>
public sealed record StorePurchase(string productId, string packageName, string purchaseToken, int purchaseState)
{
    public const int StatePurchased = 0;
    public const int StateCancelled = 1;
    public const int StateRefunded = 2;
}

/// <summary>A product's store listing: its localised price text and the price's currency.</summary>
public sealed record StoreSkuInfo(string productId, string price, string priceCurrencyCode);

/// <summary>
/// The store's in-app billing: six calls, answered through nine events, all raised on the main thread.
/// </summary>
public interface IBillingPlugin
{
    void EnableLogging(bool enable);

    void SetAutoVerifySignatures(bool verify);

    void Init(string publicKey);

    void QueryInventory(string[] productIds);

    void PurchaseProduct(string productId);

    void ConsumeProduct(string productId);

    event Action? billingSupportedEvent;

    event Action<string>? billingNotSupportedEvent;

    event Action<List<StorePurchase>, List<StoreSkuInfo>>? queryInventorySucceededEvent;

    event Action<string>? queryInventoryFailedEvent;

    event Action<string, string>? purchaseCompleteAwaitingVerificationEvent;

    event Action<StorePurchase>? purchaseSucceededEvent;

    event Action<string, int>? purchaseFailedEvent;

    event Action<StorePurchase>? consumePurchaseSucceededEvent;

    event Action<string>? consumePurchaseFailedEvent;
}
