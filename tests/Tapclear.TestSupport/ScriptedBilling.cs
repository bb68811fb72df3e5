using Tapclear.Services;

namespace Tapclear.Tests.Support;

/// <summary>
/// A store billing whose answers the test gives: every call is recorded, and each event is raised when the
/// test (or a reaction it set) says so. By default the store supports billing as soon as it is initialised.
/// </summary>
public sealed class ScriptedBilling : IBillingPlugin
{
    public readonly List<string> calls = new();

    /// <summary>Runs when the game asks for the inventory; null leaves the query unanswered.</summary>
    public Action<ScriptedBilling, string[]>? onQueryInventory;

    /// <summary>Runs when the game starts a purchase; null leaves it unanswered.</summary>
    public Action<ScriptedBilling, string>? onPurchase;

    /// <summary>Runs when the game consumes a product; by default the consumption succeeds.</summary>
    public Action<ScriptedBilling, string>? onConsume = (b, id) => b.ConsumeOk(id);

    public bool supportsBilling = true;

    public event Action? billingSupportedEvent;
    public event Action<string>? billingNotSupportedEvent;
    public event Action<List<StorePurchase>, List<StoreSkuInfo>>? queryInventorySucceededEvent;
    public event Action<string>? queryInventoryFailedEvent;
    public event Action<string, string>? purchaseCompleteAwaitingVerificationEvent;
    public event Action<StorePurchase>? purchaseSucceededEvent;
    public event Action<string, int>? purchaseFailedEvent;
    public event Action<StorePurchase>? consumePurchaseSucceededEvent;
    public event Action<string>? consumePurchaseFailedEvent;

    public static StorePurchase Record(string productId, string token = "0123456789abcdef", int state = StorePurchase.StatePurchased) =>
        new(productId, "com.tapclear.game", token, state);

    public int Count(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void EnableLogging(bool enable) => calls.Add("logging " + enable);

    public void SetAutoVerifySignatures(bool verify) => calls.Add("verify " + verify);

    public void Init(string publicKey)
    {
        calls.Add("init");
        if (supportsBilling)
            billingSupportedEvent?.Invoke();
        else
            billingNotSupportedEvent?.Invoke("not supported");
    }

    public void QueryInventory(string[] productIds)
    {
        calls.Add("inventory " + productIds.Length);
        onQueryInventory?.Invoke(this, productIds);
    }

    public void PurchaseProduct(string productId)
    {
        calls.Add("purchase " + productId);
        onPurchase?.Invoke(this, productId);
    }

    public void ConsumeProduct(string productId)
    {
        calls.Add("consume " + productId);
        onConsume?.Invoke(this, productId);
    }

    public void Inventory(List<StorePurchase> purchases, List<StoreSkuInfo> skus) => queryInventorySucceededEvent?.Invoke(purchases, skus);

    public void InventoryFailed(string error) => queryInventoryFailedEvent?.Invoke(error);

    public void PurchaseOk(string productId)
    {
        purchaseCompleteAwaitingVerificationEvent?.Invoke("{}", "");
        purchaseSucceededEvent?.Invoke(Record(productId));
    }

    public void PurchaseFailed(string error, int response = 6) => purchaseFailedEvent?.Invoke(error, response);

    public void ConsumeOk(string productId) => consumePurchaseSucceededEvent?.Invoke(Record(productId));

    public void ConsumeFailed(string error) => consumePurchaseFailedEvent?.Invoke(error);
}
