/*
 * Turns billing calls into form posts to the store routes and the JSON answers into billing
 * events. Init has to succeed first, since it loads the key and sets the flag that the query,
 * purchase and consume calls test. Those calls go through Run, which starts CoCall as a coroutine
 * on the ThirdPartyManager component. A purchase passes from the popup to OnDialogClosed, then to
 * the server and OnPurchased. ReadSigned checks inventory and purchase records alike, and the
 * tokens of accepted ones go into m_ownedToken, which ConsumeProduct depends on.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Services;

/// <summary>
/// The billing of this platform: a local test store. Its purchase records live in the local test server
/// (routes "store/inventory", "store/purchase", "store/consume"), which signs every record with the test key;
/// the build's store key checks the signature. A yes/no popup stands for the store's own purchase dialog. It
/// works only while the game talks to the local test server kind; elsewhere billing is reported unsupported.
/// </summary>
public sealed class LocalTestStore : IBillingPlugin
{
    /// <summary>The store's answer codes the events carry.</summary>
    public const int ResponseUserCanceled = 1;
    public const int ResponseError = 6;
    public const int ResponseVerificationFailed = -1003;

    public static readonly string KeyDialogTitle = Const.StringKey(1850);
    public static readonly string KeyDialogMessage = Const.StringKey(1851);

    /// <summary>
    /// The longest wait for one request, in real time, as CoCall measures it.
    /// </summary>
    private const double TimeOutSeconds = 10.0;

    /// <summary>
    /// Both functions are called anew for each request, so a request carries the values of that
    /// moment.
    /// </summary>
    private readonly Func<string> m_account;
    private readonly Func<string> m_packageName;
    private bool m_logging;
    /// <summary>
    /// When false, ReadSigned accepts a record without looking at its signature.
    /// </summary>
    private bool m_verify = true;
    /// <summary>
    /// Holds only the public half, enough to check signatures but not to make them; null until an
    /// Init has imported a key.
    /// </summary>
    private RSA? m_key;
    private bool m_supported;
    /// <summary>
    /// Product id to purchase token, filled from accepted inventory and purchase records; a later
    /// record of the same product replaces its token.
    /// </summary>
    private readonly Dictionary<string, string> m_ownedToken = new(StringComparer.Ordinal);

    /// <param name="account">The player's store account: an opaque id of the installation.</param>
    /// <param name="packageName">The application's package as the store knows it.</param>
    public LocalTestStore(Func<string> account, Func<string> packageName)
    {
        m_account = account;
        m_packageName = packageName;
    }

    public event Action? billingSupportedEvent;
    public event Action<string>? billingNotSupportedEvent;
    public event Action<List<StorePurchase>, List<StoreSkuInfo>>? queryInventorySucceededEvent;
    public event Action<string>? queryInventoryFailedEvent;
    public event Action<string, string>? purchaseCompleteAwaitingVerificationEvent;
    public event Action<StorePurchase>? purchaseSucceededEvent;
    public event Action<string, int>? purchaseFailedEvent;
    public event Action<StorePurchase>? consumePurchaseSucceededEvent;
    public event Action<string>? consumePurchaseFailedEvent;

    /// <summary>The store account of an installation: a hash of its device id, so the id itself never leaves it.</summary>
    public static string AccountOf(string deviceId)
    {
        // The same device id gives the same account on each run. The first 16 of the 32 hash bytes
        // are kept, which makes 32 hex digits.
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("tapclear-test-store:" + deviceId));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private void Log(string text)
    {
        if (m_logging)
            Debug.Log("[LocalTestStore] " + text);
    }

    public void EnableLogging(bool enable) => m_logging = enable;

    public void SetAutoVerifySignatures(bool verify) => m_verify = verify;

    /// <summary>
    /// Answers through an event raised before it returns, so handlers must be attached beforehand.
    /// </summary>
    public void Init(string publicKey)
    {
        // Cleared first, so that a repeated Init that fails leaves billing unsupported even if an
        // earlier one succeeded.
        m_supported = false;
        if (!NetworkManager.HasInst || NetworkManager.Inst.ServerType != NetworkManager.GameServerType.LocalTestServer || StoreBase() == null)
        {
            billingNotSupportedEvent?.Invoke("the test store works only with the local test server");
            return;
        }
        try
        {
            // The key is imported into a local variable first, so the old key is disposed and
            // replaced only once the new one has proved readable.
            var key = RSA.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            m_key?.Dispose();
            m_key = key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            billingNotSupportedEvent?.Invoke("the store key of this build is not usable");
            return;
        }
        // Set before the event, so a handler can query the inventory straight away.
        m_supported = true;
        billingSupportedEvent?.Invoke();
    }

    private static Uri? StoreBase()
    {
        if (!NetworkManager.HasInst)
            return null;
        // The leading slash makes the store path replace the server URL's own path: a URL ending
        // in /game/v1 still gives /store/ on that host. A relative URL or a scheme other than http
        // and https gives null.
        return Uri.TryCreate(NetworkManager.Inst.ServerURL, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? new Uri(uri, "/store/")
            : null;
    }

    private static Component? Host => ThirdPartyManager.Inst;

    /// <summary>
    /// Either starts the task and returns true, or calls fail at once and returns false; a task
    /// that was not started never reports anything itself.
    /// </summary>
    private bool Run(IEnumerator task, Action<string> fail)
    {
        Component? host = Host;
        if (host == null || !host.SceneObject.ActiveInHierarchy)
        {
            fail("the store is not running");
            return false;
        }
        host.StartCoroutine(task);
        return true;
    }

    public void QueryInventory(string[] productIds)
    {
        if (!m_supported)
        {
            queryInventoryFailedEvent?.Invoke("billing is not supported");
            return;
        }
        var fields = new List<KeyValuePair<string, string>>
        {
            new("account", m_account()),
            new("package", m_packageName()),
            new("products", string.Join(",", productIds)),
        };
        // The failure handler is passed twice: to CoCall for a request that goes wrong, and to Run
        // for one that cannot start. Only one of the two can apply to a call.
        Run(CoCall("inventory", fields, OnInventory, e => queryInventoryFailedEvent?.Invoke(e)), e => queryInventoryFailedEvent?.Invoke(e));
    }

    private void OnInventory(JsonElement answer)
    {
        var purchases = new List<StorePurchase>();
        // A missing or wrongly typed list counts as empty, and the query still succeeds.
        if (answer.TryGetProperty("purchases", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in list.EnumerateArray())
            {
                // One rejected record does not fail the query; the others are still delivered.
                StorePurchase? p = ReadSigned(item);
                if (p == null)
                {
                    Log("a purchase of the inventory failed its signature check and is left out");
                    continue;
                }
                m_ownedToken[p.productId] = p.purchaseToken;
                purchases.Add(p);
            }
        }
        var skus = new List<StoreSkuInfo>();
        if (answer.TryGetProperty("products", out JsonElement products) && products.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in products.EnumerateArray())
                skus.Add(new StoreSkuInfo(Str(item, "productId"), Str(item, "price"), Str(item, "priceCurrencyCode")));
        }
        Log("inventory : " + purchases.Count.ToString(CultureInfo.InvariantCulture) + " owned");
        // Raised after the tokens are recorded, so a handler can consume a listed product at once.
        queryInventorySucceededEvent?.Invoke(purchases, skus);
    }

    public void PurchaseProduct(string productId)
    {
        if (!m_supported)
        {
            purchaseFailedEvent?.Invoke("billing is not supported", ResponseError);
            return;
        }
        PopupManager? popups = PopupManager.Inst;
        if (popups == null)
        {
            purchaseFailedEvent?.Invoke("the store dialog cannot be shown", ResponseError);
            return;
        }
        string price = PriceText(productId);
        // Nothing is sent to the server until the popup's callback runs. Both texts are escaped
        // because they are inserted into a label's message.
        popups.AddPopup(new NoticeYesNoParam(PopupManager.PopupType.NoticeYesNo, KeyDialogTitle, null, KeyDialogMessage,
            [UILabel.Escape(productId), UILabel.Escape(price)],
            ret => OnDialogClosed(productId, ret)), false);
    }

    /// <summary>
    /// The row's own price text wins; without one the dollar price is shown with two decimals, so
    /// 1.5 becomes "$1.50". With no table or no matching row the price is empty, and the dialog is
    /// still shown.
    /// </summary>
    private static string PriceText(string productId)
    {
        CSVManager? csv = CSVManager.Inst;
        if (csv != null)
        {
            foreach (CSVInAppPurchaseInfo row in csv.inAppPurchaseInfo.Values)
            {
                if (string.Equals(row.googleKey, productId, StringComparison.Ordinal))
                    return row.platformPrice.Length > 0 ? row.platformPrice : "$" + row.priceDollar.ToString("0.00", CultureInfo.InvariantCulture);
            }
        }
        return "";
    }

    private void OnDialogClosed(string productId, int ret)
    {
        // Any result other than Yes counts as a cancellation, which handlers can tell from a store
        // error by its code, 1 instead of 6.
        if (ret != (int)NoticeYesNoPopup.ReturnNoticeYesNo.Yes)
        {
            Log("purchase cancelled : " + productId);
            purchaseFailedEvent?.Invoke("User cancelled the purchase", ResponseUserCanceled);
            return;
        }
        var fields = new List<KeyValuePair<string, string>>
        {
            new("account", m_account()),
            new("package", m_packageName()),
            new("productId", productId),
        };
        Run(CoCall("purchase", fields, OnPurchased, e => purchaseFailedEvent?.Invoke(e, ResponseError)),
            e => purchaseFailedEvent?.Invoke(e, ResponseError));
    }

    private void OnPurchased(JsonElement answer)
    {
        string data = Str(answer, "data");
        string signature = Str(answer, "signature");
        // Raised with the raw texts before the signature is checked, so a handler must not take it
        // as a completed purchase; the success or failure event follows.
        purchaseCompleteAwaitingVerificationEvent?.Invoke(data, signature);
        StorePurchase? p = ReadSigned(answer);
        if (p == null)
        {
            purchaseFailedEvent?.Invoke("the purchase failed its signature check", ResponseVerificationFailed);
            return;
        }
        // Recorded before the success event, so that a handler can consume the product from within
        // it.
        m_ownedToken[p.productId] = p.purchaseToken;
        purchaseSucceededEvent?.Invoke(p);
    }

    public void ConsumeProduct(string productId)
    {
        // A consume needs a token learned from an earlier inventory or purchase of this instance.
        // The same message is given when billing is unsupported.
        if (!m_supported || !m_ownedToken.TryGetValue(productId, out string? token))
        {
            consumePurchaseFailedEvent?.Invoke("the product is not owned : " + productId);
            return;
        }
        var fields = new List<KeyValuePair<string, string>>
        {
            new("account", m_account()),
            new("token", token),
        };
        Run(CoCall("consume", fields, answer =>
        {
            // The token is forgotten only after the server has agreed, so a failed consume can be
            // tried again.
            m_ownedToken.Remove(productId);
            // Built from the request's own values, as nothing in the answer is read.
            consumePurchaseSucceededEvent?.Invoke(new StorePurchase(productId, m_packageName(), token, StorePurchase.StatePurchased));
        }, e => consumePurchaseFailedEvent?.Invoke(e)), e => consumePurchaseFailedEvent?.Invoke(e));
    }

    /// <summary>A signed purchase record ("data" and "signature"), or null when the signature does not match.</summary>
    private StorePurchase? ReadSigned(JsonElement item)
    {
        // The record is JSON text held inside a JSON string, because the signature covers its
        // exact bytes; it is therefore verified as received and only then parsed.
        string data = Str(item, "data");
        string signature = Str(item, "signature");
        if (data.Length == 0)
            return null;
        if (m_verify && !Verify(data, signature))
            return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(data);
            JsonElement r = doc.RootElement;
            // A missing or non-numeric state becomes -1, which equals none of the StorePurchase
            // states, so it cannot pass for purchased, which is 0.
            int state = r.TryGetProperty("purchaseState", out JsonElement s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : -1;
            return new StorePurchase(Str(r, "productId"), Str(r, "packageName"), Str(r, "purchaseToken"), state);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing key, malformed base64 and a signature that does not match all give false, so
    /// callers have one failure case to handle.
    /// </summary>
    private bool Verify(string data, string signature)
    {
        if (m_key == null)
            return false;
        try
        {
            return m_key.VerifyData(Encoding.UTF8.GetBytes(data), Convert.FromBase64String(signature), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A missing
    /// or non-text value reads as an empty string.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Posts one form and waits for it frame by frame; a run that reaches its end has called either
    /// done or fail, not both.
    /// </summary>
    private IEnumerator CoCall(string route, List<KeyValuePair<string, string>> fields, Action<JsonElement> done, Action<string> fail)
    {
        // Looked up again for each request, since the server address may have changed after Init.
        Uri? root = StoreBase();
        if (root == null)
        {
            fail("no store address");
            yield break;
        }
        using NetRequest www = NetRequest.PostForm(new Uri(root, route).ToString(), fields);
        double start = GameClock.RealtimeAsDouble;
        // Gives up by the clock and not by frames: a request started at 100.0 is waited for until
        // 110.0. Leaving the loop does not tell which condition ended it, hence the second isDone
        // test below.
        while (!www.isDone && GameClock.RealtimeAsDouble < start + TimeOutSeconds)
            yield return null;
        if (!www.isDone)
        {
            fail("the store did not answer");
            yield break;
        }
        if (www.error != null)
        {
            fail("the store could not be reached : " + www.error);
            yield break;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(www.text);
        }
        catch (JsonException)
        {
            fail("the store's answer is unreadable");
            yield break;
        }
        using (doc)
        {
            JsonElement root2 = doc.RootElement;
            // Only a JSON true is accepted: "ok" given as 1 or as the text "true" is a refusal.
            // The object test has to come first, as TryGetProperty needs an object.
            if (root2.ValueKind != JsonValueKind.Object || !root2.TryGetProperty("ok", out JsonElement ok) || ok.ValueKind != JsonValueKind.True)
            {
                fail("the store refused : " + Str(root2, "error"));
                yield break;
            }
            // The clone does not depend on the document, so a callback may keep the element after
            // the document is disposed.
            done(root2.Clone());
        }
    }
}
