/*
 * Answers two purchase requests: checking a store receipt and handing out the goods of a purchase.
 * Each handler reads its fields with checks, has the passed-in authoriser turn nid and key into a
 * Member, and only then calls PurchaseStore. A purchase must be both verified and consumed before
 * it can be credited. Refused fields leave as RejectException, while a failed check or nothing to
 * credit is an ordinary answer.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Tapclear.LocalServer;

/// <summary>
/// The back end's purchase calls: the receipt check ("verify_receipt_google.php") and the goods of a verified,
/// consumed purchase ("get_userpurchaseitem.php").
/// </summary>
public sealed class PurchaseRoutes
{
    public const string VerifyReceiptEndpoint = "verify_receipt_google.php";
    public const string PurchaseItemEndpoint = "get_userpurchaseitem.php";

    /// <summary>Answer code of a purchase-items request with nothing to credit.</summary>
    public const int NothingToCredit = Codes.InvalidID;

    private readonly PurchaseStore m_purchases;
    private readonly ShopTables m_tables;

    public PurchaseRoutes(PurchaseStore purchases, ShopTables tables)
    {
        m_purchases = purchases;
        m_tables = tables;
    }

    internal delegate Member Authoriser(uint nid, string userKey, LocalServerHost.Session session);

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static bool IsIdChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-';

    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    internal string VerifyReceipt(RequestFields f, LocalServerHost.Session session, Authoriser authorise)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        string productId = f.Token("pId", 1, 128, IsIdChar);
        string package = f.Token("pPn", 1, 128, IsIdChar);
        string token = f.Token("pPt", 1, 128, IsLowerHex);
        uint nid = f.UInt("nid");
        // Read only for its check: any value but 1 is refused, and the read marks the field for
        // EnsureAllRead.
        f.Int("market", 1, 1);
        // Must follow the last read, since a field not yet read counts as unexpected.
        f.EnsureAllRead();
        Member m = authorise(nid, key, session);
        // The same member may repeat the check and gets true again; a token recorded for another
        // member gives false.
        bool verified = m_purchases.Verify(m.Nid, productId, package, token);
        // A failed check still carries the Success code; only "ret" tells the result, 0 for
        // verified and 1 for not.
        return Answers.Text(Answers.Response(Codes.Success, new XElement("ret", verified ? "0" : "1")));
    }

    internal string GetUserPurchaseItem(RequestFields f, LocalServerHost.Session session, Authoriser authorise)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        // The wide range lets market 2 reach the InvalidMarketCode answer below, while 1001 is
        // refused here as InvalidParams.
        int market = f.Int("market", 0, 1000);
        string productId = f.Token("pId", 1, 128, IsIdChar);
        f.EnsureAllRead();
        if (market != 1)
            return Answers.Error(Codes.InvalidMarketCode);
        Member m = authorise(nid, key, session);
        // The goods are already committed when this returns, so a repeated request credits the
        // next waiting purchase or gets null.
        CreditResult? credit = m_purchases.Credit(m.Nid, productId, m_tables);
        if (credit == null)
            return Answers.Error(NothingToCredit);
        var data = new XElement("data", new XElement("product", new XAttribute("id", productId), new XAttribute("market", S(market))));
        foreach (GrantItem item in credit.Product.Items)
        {
            // The count is the product's, not the stored gain: with 4 hearts and an item of 3, the
            // store stops at 5 but the answer says 3.
            data.Add(new XElement("item", new XAttribute("category", S(item.Category)), new XAttribute("index", S(item.Index)),
                new XAttribute("count", S(item.Count))));
        }
        return Answers.Text(Answers.Response(Codes.Success, new XElement("ts", S(credit.Ts)), data));
    }
}
