using Tapclear.Core;

namespace Tapclear.Services;

/// <summary>
/// The outside services the adapters talk to: the store's billing, the analytics service and the device's local
/// notifications. The game's composition root connects every slot when the game boots (a host may fill one
/// first, as the desktop does with its notification service); a slot used before that logs one error and
/// does nothing.
/// </summary>
public static class ThirdPartyServices
{
    private static readonly Unconnected s_unconnected = new();

    public static IBillingPlugin billing { get; set; } = s_unconnected;

    public static IAnalyticsService analytics { get; set; } = s_unconnected;

    public static INotificationPlugin notifications { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        billing = s_unconnected;
        analytics = s_unconnected;
        notifications = s_unconnected;
        s_unconnected.report.Reset();
    }

    private sealed class Unconnected : IBillingPlugin, IAnalyticsService, INotificationPlugin
    {
        public readonly UnconnectedReport report = new("ThirdPartyServices");

        private void Billing() => report.Report("billing");
        private void Analytics() => report.Report("analytics");

        public void EnableLogging(bool enable) => Billing();
        public void SetAutoVerifySignatures(bool verify) => Billing();
        public void Init(string publicKey) => Billing();
        public void QueryInventory(string[] productIds) => Billing();
        public void PurchaseProduct(string productId) => Billing();
        public void ConsumeProduct(string productId) => Billing();

#pragma warning disable CS0067 // the placeholder never raises its events
        public event Action? billingSupportedEvent;
        public event Action<string>? billingNotSupportedEvent;
        public event Action<List<StorePurchase>, List<StoreSkuInfo>>? queryInventorySucceededEvent;
        public event Action<string>? queryInventoryFailedEvent;
        public event Action<string, string>? purchaseCompleteAwaitingVerificationEvent;
        public event Action<StorePurchase>? purchaseSucceededEvent;
        public event Action<string, int>? purchaseFailedEvent;
        public event Action<StorePurchase>? consumePurchaseSucceededEvent;
        public event Action<string>? consumePurchaseFailedEvent;
#pragma warning restore CS0067

        public string eventPurchase => "purchase";
        public string eventLevelEnd => "level_end";
        public void CheckAndFixDependencies(Action<bool, string> completed) => Analytics();
        public void LogEvent(string name, AnalyticsParameter[] parameters) => Analytics();
        public void SetUserProperty(string name, string property) => Analytics();
        public void SetAnalyticsCollectionEnabled(bool enabled) => Analytics();
        public void SetSessionTimeoutDuration(TimeSpan timeout) => Analytics();

        public int NextId()
        {
            report.Report("notifications");
            return 0;
        }

        public int Schedule(LocalNotificationParams p)
        {
            report.Report("notifications");
            return p.id;
        }

        public void Cancel(int id) => report.Report("notifications");
    }
}
