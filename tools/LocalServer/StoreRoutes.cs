/*
 * Serves a small JSON store whose purchases are kept by PurchaseStore and whose products come from
 * ShopTables. Handles picks the paths that belong here; Handle takes the route without the prefix,
 * parses the body and passes the fields to the method for that route. Those methods read their
 * fields and call EnsureAllRead before they touch the purchases, so a rejected field leaves the
 * purchases unchanged. The inventory and purchase answers share Signed, which turns a stored row
 * into signed text.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Tapclear.LocalServer;

/// <summary>
/// The local test store under "/store/": the inventory of an account ("store/inventory"), a purchase
/// ("store/purchase") and its consumption ("store/consume"), answered in JSON. Every purchase record is signed
/// with the test key (RSA, SHA-256); the game checks it with the public half in its store settings. With the
/// test switch on, "store/admin/add_purchase" adds a paid but unconsumed purchase.
/// </summary>
public sealed class StoreRoutes
{
    public const string Prefix = "/store/";

    private readonly PurchaseStore m_purchases;
    private readonly PlayerStore m_players;
    private readonly ShopTables m_tables;
    private readonly LocalServerOptions m_options;
    private readonly RSA m_key;

    public StoreRoutes(PurchaseStore purchases, PlayerStore players, ShopTables tables, LocalServerOptions options)
    {
        m_purchases = purchases;
        m_players = players;
        m_tables = tables;
        m_options = options;
        m_key = RSA.Create();
        // The PEM file must hold the private key, since Signed signs with it; a missing or
        // unreadable file makes construction fail.
        m_key.ImportFromPem(File.ReadAllText(options.StoreKeyPath));
    }

    /// <summary>The store account of an installation, as the game derives it from its device id.</summary>
    public static string AccountOf(string deviceId)
    {
        // Keeps the first 16 of the 32 hash bytes, giving 32 lowercase hex characters, the form
        // Account accepts. The text prefix is part of the derivation: changing it moves every
        // device to another account, away from the purchases stored under the old one.
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("tapclear-test-store:" + deviceId));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static bool IsIdChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-';

    public static bool Handles(string path) => path.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Answers one store request: POST with form fields; a refused request gets {"ok":false,"error":...}.</summary>
    public string Handle(string route, string body)
    {
        try
        {
            RequestFields f = RequestFields.Parse(body);
            // With TestRoutes off, the admin route falls to the default arm and gets the same
            // refusal as an unknown one.
            return route switch
            {
                "inventory" => Inventory(f),
                "purchase" => Purchase(f),
                "consume" => Consume(f),
                "admin/add_purchase" when m_options.TestRoutes => AdminAddPurchase(f),
                _ => Refuse("unknown store route"),
            };
        }
        catch (RejectException e)
        {
            // Lookups such as Product report failure by throwing RejectException, whose message
            // becomes the error text; other exceptions pass to the caller.
            return Refuse(e.Message);
        }
    }

    private static string Refuse(string reason) => JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = false, ["error"] = reason });

    private string Account(RequestFields f) => f.Token("account", 32, 32, IsLowerHex);

    private string PackageName(RequestFields f) => f.Token("package", 1, 128, IsIdChar);

    private ShopProduct Product(RequestFields f)
    {
        string id = f.Token("productId", 1, 128, IsIdChar);
        return m_tables.Find(id) ?? throw new RejectException(Codes.InvalidParams, "unknown product");
    }

    private Dictionary<string, object> Signed(StorePurchaseRow p)
    {
        // The signature covers the exact UTF-8 bytes of this string, so it is returned as text,
        // not as a nested object: serializing it again with other spacing or order would break
        // verification. orderId takes the first 16 characters of the token, which must be at least
        // that long.
        string data = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = "TEST." + p.Token.Substring(0, 16),
            ["packageName"] = p.PackageName,
            ["productId"] = p.ProductId,
            ["purchaseTime"] = p.PurchaseTime,
            ["purchaseState"] = 0,
            ["purchaseToken"] = p.Token,
        });
        byte[] signature = m_key.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return new Dictionary<string, object> { ["data"] = data, ["signature"] = Convert.ToBase64String(signature) };
    }

    /// <summary>
    /// Won and yen are the dollar price times a fixed rate, rounded to whole units with commas
    /// between thousands: 4.99 gives ₩5,988 and ¥599. The euro form keeps the dollar number, and
    /// any other currency takes the dollar form.
    /// </summary>
    private string PriceText(ShopProduct p) => m_options.StoreCurrency switch
    {
        "KRW" => "₩" + (p.PriceDollar * 1200).ToString("N0", CultureInfo.InvariantCulture),
        "JPY" => "¥" + (p.PriceDollar * 120).ToString("N0", CultureInfo.InvariantCulture),
        "EUR" => p.PriceDollar.ToString("0.00", CultureInfo.InvariantCulture) + " €",
        _ => "$" + p.PriceDollar.ToString("0.00", CultureInfo.InvariantCulture),
    };

    private string Inventory(RequestFields f)
    {
        string account = Account(f);
        string package = PackageName(f);
        string products = f.Text("products", 16 * 1024);
        f.EnsureAllRead();
        var owned = m_purchases.Owned(account, package).Select(Signed).ToList();
        var details = new List<Dictionary<string, object>>();
        foreach (string id in products.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // An id the table lacks is left out of the answer; it does not refuse the whole
            // request.
            if (m_tables.Find(id) is { } p)
                details.Add(new Dictionary<string, object> { ["productId"] = id, ["price"] = PriceText(p), ["priceCurrencyCode"] = m_options.StoreCurrency });
        }
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = true, ["purchases"] = owned, ["products"] = details });
    }

    private string Purchase(RequestFields f)
    {
        string account = Account(f);
        string package = PackageName(f);
        ShopProduct product = Product(f);
        f.EnsureAllRead();
        Dictionary<string, object> answer = Signed(m_purchases.AddPurchase(account, package, product.ProductId));
        // Only the data string is signed, so adding a member beside it leaves the signature valid.
        answer["ok"] = true;
        return JsonSerializer.Serialize(answer);
    }

    private string Consume(RequestFields f)
    {
        string account = Account(f);
        string token = f.Token("token", 48, 48, IsLowerHex);
        f.EnsureAllRead();
        if (!m_purchases.Consume(account, token))
            return Refuse("the account owns no such purchase");
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = true });
    }

    /// <summary>Adds a paid, unconsumed purchase for a member (by "nid") or a store account (by "account").</summary>
    private string AdminAddPurchase(RequestFields f)
    {
        string? account = null;
        if (f.Has("nid"))
        {
            Member m = m_players.FindMember(f.UInt("nid")) ?? throw new RejectException(Codes.InvalidID, "no member");
            account = AccountOf(m.DeviceId);
        }
        // Read after nid, so an explicit account wins when both are sent; the nid must still name
        // a member, or the request has already been refused.
        if (f.Has("account"))
            account = Account(f);
        string package = PackageName(f);
        ShopProduct product = Product(f);
        f.EnsureAllRead();
        // Still null only when neither nid nor account was sent.
        if (account == null)
            return Refuse("no account");
        StorePurchaseRow row = m_purchases.AddPurchase(account, package, product.ProductId);
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = true, ["token"] = row.Token });
    }
}
