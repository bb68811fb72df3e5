using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Services;

/// <summary>
/// The store billing adapter. It initialises the store's billing, queries the inventory once at boot (the
/// shop's price texts and currency, and the purchases paid but never credited), buys one product at a time,
/// has the back end verify each purchase before it is consumed and then asks the back end for the goods.
/// Purchases found at boot are replayed one after another while the lobby is the current stage.
/// Every purchase ends in exactly one callback; a purchase whose goods were not credited stays unconsumed or
/// uncredited in the store, so the next boot replays it.
/// </summary>
public sealed class ThirdPartyPaywick : ThirdPartyBase
{
    public delegate void Callback(bool success, object? result);

    public enum PriceCountryCode
    {
        Invalid = -1,
        USD = 0,
        KRW = 1,
        JPY = 2,
    }

    /// <summary>The market code of this store.</summary>
    public const int MarketCodeGoogle = 1;

    /// <summary>The first number of the error notice of a purchase's web call.</summary>
    public const int NoticeCodePurchase = 20;

    /// <summary>The result given to a purchase asked for while another is in process.</summary>
    public const string ResultBusy = "busy";

    public static readonly string KeyReplayCredited = Const.StringKey(285);

    private bool m_initProduct;
    private Callback? m_callback;
    private bool m_isPurchasing;
    private string m_processPurchaseKey = "";
    private List<StorePurchase> m_listUnprocessPurchase = new();
    private StorePurchase? m_replayRecord;
    private Coroutine? m_replayTask;
    private PriceCountryCode m_priceCountryCode = PriceCountryCode.Invalid;
    private IBillingPlugin? m_plugin;
    private StoreSettings? m_settings;

    public override bool init => m_init && m_initProduct;

    /// <summary>A purchase of the player's own is in process (its callback is stored).</summary>
    public bool isPurchaseMyself => m_callback != null;

    public string processPurchaseKey => m_processPurchaseKey;

    /// <summary>Purchases found at boot still wait to be credited.</summary>
    public bool unprocessPurchase => m_listUnprocessPurchase.Count > 0;

    public IReadOnlyList<StorePurchase> unprocessPurchaseList => m_listUnprocessPurchase;

    public PriceCountryCode priceCountryCode => m_priceCountryCode == PriceCountryCode.Invalid ? PriceCountryCode.USD : m_priceCountryCode;

    /// <summary>A purchase or a replay is between its start and its end.</summary>
    public bool isBusy => m_isPurchasing || m_replayRecord != null;

    private StoreSettings settings => m_settings ??= StoreSettings.Load();

    // ---- the plug-in's events ------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        m_plugin = ThirdPartyServices.billing;
        m_plugin.billingSupportedEvent += OnBillingSupported;
        m_plugin.billingNotSupportedEvent += OnBillingNotSupported;
        m_plugin.queryInventorySucceededEvent += OnQueryInventorySucceeded;
        m_plugin.queryInventoryFailedEvent += OnQueryInventoryFailed;
        m_plugin.purchaseCompleteAwaitingVerificationEvent += OnPurchaseCompleteAwaitingVerification;
        m_plugin.purchaseSucceededEvent += OnPurchaseSucceeded;
        m_plugin.purchaseFailedEvent += OnPurchaseFailed;
        m_plugin.consumePurchaseSucceededEvent += OnConsumePurchaseSucceeded;
        m_plugin.consumePurchaseFailedEvent += OnConsumePurchaseFailed;
    }

    protected override void OnDisable()
    {
        IBillingPlugin? plugin = m_plugin;
        if (plugin == null)
            return;
        plugin.billingSupportedEvent -= OnBillingSupported;
        plugin.billingNotSupportedEvent -= OnBillingNotSupported;
        plugin.queryInventorySucceededEvent -= OnQueryInventorySucceeded;
        plugin.queryInventoryFailedEvent -= OnQueryInventoryFailed;
        plugin.purchaseCompleteAwaitingVerificationEvent -= OnPurchaseCompleteAwaitingVerification;
        plugin.purchaseSucceededEvent -= OnPurchaseSucceeded;
        plugin.purchaseFailedEvent -= OnPurchaseFailed;
        plugin.consumePurchaseSucceededEvent -= OnConsumePurchaseSucceeded;
        plugin.consumePurchaseFailedEvent -= OnConsumePurchaseFailed;
        m_plugin = null;
    }

    private IBillingPlugin plugin => m_plugin ?? ThirdPartyServices.billing;

    private void DebugLog(string text)
    {
        if (m_debug)
            Debug.Log("[ThirdPartyPaywick] " + text);
    }

    private void OnBillingSupported()
    {
        DebugLog("billingSupportedEvent");
        m_initProduct = true;
    }

    private void OnBillingNotSupported(string error) => DebugLog("billingNotSupportedEvent : " + error);

    private void OnQueryInventoryFailed(string error) => DebugLog("queryInventoryFailedEvent : " + error);

    private void OnPurchaseCompleteAwaitingVerification(string purchaseData, string signature) =>
        DebugLog("purchaseCompleteAwaitingVerificationEvent");

    // ---- set-up and inventory ------------------------------------------------------------------------------

    /// <summary>Logging as the debug flag says, automatic signature checks, and the build's public key.</summary>
    public override void Set()
    {
        plugin.EnableLogging(m_debug);
        plugin.SetAutoVerifySignatures(true);
        plugin.Init(settings.publicKey);
        m_init = true;
    }

    protected override void Starting() => Set();

    /// <summary>Asks the store for the inventory of every product of the purchase table, in the table's order.</summary>
    public void AddProducts()
    {
        CSVManager? csv = CSVManager.Inst;
        var keys = new List<string>();
        if (csv != null)
        {
            foreach (CSVInAppPurchaseInfo row in csv.inAppPurchaseInfo.Values)
                keys.Add(GetStringPlatformTargetKey(row));
        }
        plugin.QueryInventory(keys.ToArray());
    }

    public static int GetIntMarketCode() => MarketCodeGoogle;

    public static string GetStringPlatformTargetKey(CSVInAppPurchaseInfo csv) => csv.googleKey;

    public static PriceCountryCode InitPriceCountryCode(string priceCountryCode) => priceCountryCode switch
    {
        "KRW" => PriceCountryCode.KRW,
        "JPY" => PriceCountryCode.JPY,
        _ => PriceCountryCode.USD,
    };

    private static CSVInAppPurchaseInfo? FindRow(string productId)
    {
        CSVManager? csv = CSVManager.Inst;
        if (csv == null || productId.Length == 0)
            return null;
        foreach (CSVInAppPurchaseInfo row in csv.inAppPurchaseInfo.Values)
            if (string.Equals(row.googleKey, productId, StringComparison.Ordinal))
                return row;
        return null;
    }

    private void OnQueryInventorySucceeded(List<StorePurchase> purchases, List<StoreSkuInfo> skus)
    {
        DebugLog("queryInventorySucceededEvent : " + purchases.Count.ToString(CultureInfo.InvariantCulture) + " purchases, "
            + skus.Count.ToString(CultureInfo.InvariantCulture) + " products");
        if (skus.Count > 0)
        {
            m_priceCountryCode = InitPriceCountryCode(skus[0].priceCurrencyCode);
            foreach (StoreSkuInfo sku in skus)
            {
                CSVInAppPurchaseInfo? row = FindRow(sku.productId);
                if (row != null)
                    row.platformPrice = sku.price ?? "";
            }
        }
        var owned = new List<StorePurchase>(purchases);
        StartCoroutine(CoPrepareReplay(owned));
    }

    private IEnumerator CoPrepareReplay(List<StorePurchase> purchases)
    {
        while (!init)
            yield return null;
        var list = new List<StorePurchase>();
        foreach (StorePurchase p in purchases)
            if (p.purchaseState == StorePurchase.StatePurchased)
                list.Add(p);
        m_listUnprocessPurchase = list;
        StartReplay();
    }

    // ---- replay --------------------------------------------------------------------------------------------

    private void StartReplay()
    {
        if (m_replayTask != null && !m_replayTask.IsDone)
            return;
        m_replayTask = StartCoroutine(CoReplay());
    }

    private static bool isLobby
    {
        get
        {
            StageManager? stages = StageManager.Inst;
            return stages != null && stages.stage == StageManager.Stage.Lobby && !stages.isChangingStage;
        }
    }

    private IEnumerator CoReplay()
    {
        if (m_listUnprocessPurchase.Count == 0)
            yield break;
        // In the lobby, with no purchase of the player's own and no web call under way (the one-call rule would
        // refuse the receipt check).
        while (!isLobby || m_isPurchasing || ProtocolManager.Inst.isWaitingProtocol)
            yield return null;
        if (m_listUnprocessPurchase.Count == 0)
            yield break;
        // As before a purchase of the player's own, unsent changes go up first, so the goods arrive with nothing
        // unsent; the replay goes on whatever the upload's outcome.
        UserData? data = UserData.InstOrNull;
        if (data != null && data.isModifiedNormal && !data.isSaveToServerPending)
        {
            bool uploaded = false;
            data.Save();
            data.SaveToServer(_ => uploaded = true);
            while (!uploaded)
                yield return null;
            while (ProtocolManager.Inst.isWaitingProtocol)
                yield return null;
        }
        PopupManager.Inst?.AddLoading();
        StorePurchase record = m_listUnprocessPurchase[0];
        m_replayRecord = record;
        m_processPurchaseKey = record.productId;
        Debug.Log("[ThirdPartyPaywick] Replay : " + record.productId);
        StartCoroutine(ProtocolManager.Inst.VerifyReceipt_google(record.productId, record.packageName, record.purchaseToken, CallBackVerifyReceiptGoogle));
    }

    /// <summary>The notice of the replayed purchase was closed: the record leaves this run's list and the next one follows.</summary>
    private void OnReplayNoticeClosed(int ret)
    {
        StorePurchase? done = m_replayRecord;
        m_replayRecord = null;
        if (done != null)
            m_listUnprocessPurchase.Remove(done);
        m_replayTask = null;
        StartReplay();
    }

    // ---- purchase ------------------------------------------------------------------------------------------

    /// <summary>Buys one product; the callback is called exactly once, at once with (false, "busy") while another purchase runs.</summary>
    public void Purchase(CSVInAppPurchaseInfo csv, Callback callback)
    {
        if (isBusy)
        {
            Debug.LogWarning("[ThirdPartyPaywick] Purchase while another is in process : " + m_processPurchaseKey);
            callback(false, ResultBusy);
            return;
        }
        m_callback = callback;
        m_isPurchasing = true;
        PopupManager.Inst?.AddLoading();
        m_processPurchaseKey = GetStringPlatformTargetKey(csv);
        plugin.PurchaseProduct(m_processPurchaseKey);
    }

    /// <summary>Consumes the product (the one in process when the id is empty); the callback is not used.</summary>
    public void Consume(string? productId, Callback? callback)
    {
        string id = string.IsNullOrEmpty(productId) ? m_processPurchaseKey : productId;
        PopupManager.Inst?.AddLoading();
        plugin.ConsumeProduct(id);
    }

    private void Finish(bool success, object? result)
    {
        Callback? callback = m_callback;
        m_callback = null;
        m_isPurchasing = false;
        if (!success && result is string text)
            Debug.Log("[ThirdPartyPaywick] Purchase failed : " + text);
        callback?.Invoke(success, result);
        if (m_listUnprocessPurchase.Count > 0)
            StartReplay();
    }

    private void OnPurchaseFailed(string error, int response)
    {
        DebugLog("purchaseFailedEvent : " + error + " " + response.ToString(CultureInfo.InvariantCulture));
        PopupManager.Inst?.CloseLoading();
        if (m_isPurchasing)
            Finish(false, error);
    }

    private void OnPurchaseSucceeded(StorePurchase purchase)
    {
        DebugLog("purchaseSucceededEvent : " + purchase.productId);
        PopupManager? popups = PopupManager.Inst;
        if (popups != null && !popups.isLoading)
            popups.AddLoading();
        StartCoroutine(ProtocolManager.Inst.VerifyReceipt_google(purchase.productId, purchase.packageName, purchase.purchaseToken, CallBackVerifyReceiptGoogle));
    }

    private void OnConsumePurchaseFailed(string error)
    {
        DebugLog("consumePurchaseFailedEvent : " + error);
        PopupManager.Inst?.CloseLoading();
        if (m_replayRecord != null)
            ShowNumbersNotice(NoticeCodePurchase, ProtocolError.None, 0, OnReplayNoticeClosed);
        else if (m_isPurchasing)
            Finish(false, error);
    }

    private void OnConsumePurchaseSucceeded(StorePurchase purchase)
    {
        DebugLog("consumePurchaseSucceededEvent : " + purchase.productId);
        OnSuccessPurchaseInApp(purchase.productId, GetIntMarketCode());
    }

    /// <summary>The purchase is consumed: its analytics event, then the back end is asked for its goods.</summary>
    public void OnSuccessPurchaseInApp(string productID, int marketCode)
    {
        CSVInAppPurchaseInfo? row = FindRow(productID);
        if (row != null)
            ThirdPartyManager.Inst?.m_thirdPartyFirebase?.SetLogEventPurchase(row.itemCategory == CommonValue.ItemCategory.PackageInApp, row.priceDollar);
        StartCoroutine(ProtocolManager.Inst.GetUserPurchaseItem(productID, marketCode, CallbackGetPurchaseItem));
    }

    // ---- the web calls' completions ------------------------------------------------------------------------

    private static string StateName(int ret) =>
        Enum.IsDefined(typeof(ProtocolManager.ProtocolState), ret) ? ((ProtocolManager.ProtocolState)ret).ToString() : ret.ToString(CultureInfo.InvariantCulture);

    private static void ShowNumbersNotice(int first, ProtocolError error, int errorCode, Popup.Callback? closed)
    {
        string detail = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", first, (int)error, errorCode);
        PopupManager? popups = PopupManager.Inst;
        if (popups == null)
        {
            closed?.Invoke(-1);
            return;
        }
        popups.AddNoticeText(NoticeText.Format("132", detail), closed, false);
    }

    public void CallBackVerifyReceiptGoogle(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
        {
            Consume("", null);
            return;
        }
        if (ret != (int)ProtocolManager.ProtocolState.Error)
            Debug.LogError("[ThirdPartyPaywick] CallBackVerifyReceiptGoogle Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
        // The purchase stays unconsumed: the next boot's inventory finds it and replays it.
        if (m_replayRecord != null)
        {
            ShowNumbersNotice(NoticeCodePurchase, error, errorCode, OnReplayNoticeClosed);
            return;
        }
        ShowNumbersNotice(NoticeCodePurchase, error, errorCode, null);
        if (m_isPurchasing)
            Finish(false, "VerifyReceipt:" + StateName(ret));
    }

    public void CallbackGetPurchaseItem(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        bool ok = ret == (int)ProtocolManager.ProtocolState.Ok;
        if (ret == (int)ProtocolManager.ProtocolState.Error)
            ShowNumbersNotice(NoticeCodePurchase, error, errorCode, null);
        else if (!ok)
            Debug.LogError("[ThirdPartyPaywick] CallbackGetPurchaseItem Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));

        if (m_replayRecord == null)
        {
            if (m_isPurchasing)
                Finish(ok, ok ? m_processPurchaseKey : StateName(ret));
            return;
        }
        PopupManager? popups = PopupManager.Inst;
        if (ok)
        {
            if (popups != null)
                popups.AddNotice(KeyReplayCredited, OnReplayNoticeClosed, false);
            else
                OnReplayNoticeClosed(-1);
        }
        else
        {
            string detail = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", ret, (int)error, errorCode);
            if (popups != null)
                popups.AddNoticeText(NoticeText.Format("132", detail), OnReplayNoticeClosed, true);
            else
                OnReplayNoticeClosed(-1);
        }
    }
}
