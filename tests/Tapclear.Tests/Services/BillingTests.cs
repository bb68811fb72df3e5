/*
 * Runs purchases through the booted game with a scripted store and canned back-end answers. A
 * purchase goes from the store to the receipt check, then to consuming the product, and last to
 * the call that returns the goods; a failure at one step keeps the later ones from running. Boot
 * gives a ready lobby for purchases made by the player, while Member first creates an account
 * whose preferences a second rig then boots with, for purchases found at start. Goods answers
 * carry the player's data timestamp, so they are prepared after the uploads that change it.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Services;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.Services;

/// <summary>
/// The store billing adapter in the booted game with a scripted store: prices and currency from the inventory,
/// every way a purchase can end (each with exactly one callback and no waiting indicator left), and the replay
/// of purchases found at boot. The back end is the local server with the purchase calls' answers given.
/// </summary>
public sealed class BillingTests : IClassFixture<LocalServerFixture>
{
    /// <summary>
    /// These ids must match the googleKey of rows in the purchase table, because Row throws when it
    /// finds none.
    /// </summary>
    private const string Coin01 = "tapclear.coin.pack01";
    private const string Coin02 = "tapclear.coin.pack02";
    private const string Package01 = "tapclear.package01";
    /// <summary>
    /// Both answers carry code 0, so the call itself succeeded; ret tells whether the receipt was
    /// accepted.
    /// </summary>
    private const string VerifyOk = "<response><code>0</code><ret>0</ret></response>";
    private const string VerifyRefused = "<response><code>0</code><ret>1</ret></response>";

    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// The server is shared by the class, so the answers canned by one test are cleared before the
    /// next.
    /// </summary>
    public BillingTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// Sends unsaved changes before the test begins, so that the timestamp is settled when
    /// AnswerItems copies it and no leftover upload mixes with the purchase.
    /// </summary>
    private ShopRig Boot(ScriptedBilling billing)
    {
        ShopRig rig = GameRig.Shop(Server.BaseUrl, billing);
        rig.BootToLobby();
        Upload(rig);
        return rig;
    }

    /// <summary>Uploads what the boot left unsent, as the purchase step does before it buys.</summary>
    internal static void Upload(ShopRig rig)
    {
        // The boot may still have a web call running, so its end is awaited before deciding
        // whether anything is left to send.
        Assert.True(rig.Pump(() => !ProtocolManager.Inst.isWaitingProtocol));
        if (!rig.User.isModifiedNormal)
            return;
        var done = new List<bool>();
        rig.User.SaveToServer(ok => done.Add(ok));
        // Waits for the callback and for the protocol to be idle, so that the next call can start
        // at once.
        Assert.True(rig.Pump(() => done.Count > 0 && !ProtocolManager.Inst.isWaitingProtocol));
        Assert.Equal([true], done);
    }

    /// <summary>The back end's goods answer for a coin pack, at the player's current data timestamp.</summary>
    private void AnswerItems(ShopRig rig, string productId, int coins) =>
        Server.CannedAnswers[ProtocolManager.PhpGetUserPurchaseItem] = string.Format(CultureInfo.InvariantCulture,
            "<response><code>0</code><ts>{0}</ts><data><product id=\"{1}\" market=\"1\"/><item category=\"1\" index=\"0\" count=\"{2}\"/></data></response>",
            rig.User.timestamp, productId, coins);

    private static CSVInAppPurchaseInfo Row(string productId) =>
        CSVManager.Inst.inAppPurchaseInfo.Values.First(r => r.googleKey == productId);

    /// <summary>The errors of a run, but for the sounds the unpainted rig does not make.</summary>
    internal static IEnumerable<string> Errors(StageRig rig) =>
        rig.Log.Errors.Where(e => !e.StartsWith("[CSVSoundInfo] Invalid AudioClip", StringComparison.Ordinal));

    /// <summary>
    /// Boots once so the player is a member of the back end, and gives the preferences of that installation: a
    /// later boot on them logs in without an upload, at the member's data timestamp.
    /// </summary>
    private (MemoryPreferenceStore store, uint nid) Member()
    {
        // The store outlives this rig, which is disposed on return; a later rig given the same
        // store is the same installation.
        var store = new MemoryPreferenceStore();
        using ShopRig rig = GameRig.Shop(Server.BaseUrl, new ScriptedBilling(), store: store);
        rig.BootToLobby();
        Upload(rig);
        return (store, rig.User.memberNo);
    }

    /// <summary>The back end's goods answer for a coin pack, at the member's data timestamp.</summary>
    private void AnswerItemsAtMemberTs(uint nid, string productId, int coins)
    {
        // Read from the server's own records, because the tests call this before the second game
        // has logged in.
        Member m = Server.Store.FindMember(nid) ?? throw new InvalidOperationException("no member");
        Server.CannedAnswers[ProtocolManager.PhpGetUserPurchaseItem] = string.Format(CultureInfo.InvariantCulture,
            "<response><code>0</code><ts>{0}</ts><data><product id=\"{1}\" market=\"1\"/><item category=\"1\" index=\"0\" count=\"{2}\"/></data></response>",
            m.Ts, productId, coins);
    }

    /// <summary>The error notice's text up to its numbers.</summary>
    private static string ErrorNoticeHead => ExLocalization.Inst!.GetString("132").Split("{0}")[0];

    /// <summary>
    /// Several tests compare this with exact numbers such as 0 or 1, so it relies on the record
    /// being empty when a test starts.
    /// </summary>
    private int Requests(string endpoint) => Server.Recorded.Count(r => r.Endpoint == endpoint);

    /// <summary>
    /// KRW and JPY have codes of their own, while EUR falls back to USD. The price text is the
    /// store's own in each case, so a euro price is still shown as written.
    /// </summary>
    [Theory]
    [InlineData(null, ThirdPartyPaywick.PriceCountryCode.USD, "")]
    [InlineData("KRW", ThirdPartyPaywick.PriceCountryCode.KRW, "₩1,200")]
    [InlineData("JPY", ThirdPartyPaywick.PriceCountryCode.JPY, "¥120")]
    [InlineData("EUR", ThirdPartyPaywick.PriceCountryCode.USD, "0,99 €")]
    public void TheInventoryGivesThePriceCurrencyAndTheStoresPriceTexts(string? currency, ThirdPartyPaywick.PriceCountryCode expected, string price)
    {
        var billing = new ScriptedBilling();
        using ShopRig rig = Boot(billing);
        // Before the store answers, prices are quoted in dollars.
        Assert.Equal(ThirdPartyPaywick.PriceCountryCode.USD, rig.Manager.priceCountryCode);
        // The store is asked once, with as many product ids as the table has rows.
        Assert.Equal(1, billing.Count("inventory " + CSVManager.Inst.inAppPurchaseInfo.Count));

        // Without a currency the store knows no products. Otherwise one id that is not in the
        // table comes along, which must be skipped without an error.
        var skus = currency == null ? new List<StoreSkuInfo>() :
            [new StoreSkuInfo(Coin01, price, currency), new StoreSkuInfo("no.such.product", "1", currency)];
        billing.Inventory([], skus);
        rig.PumpFor(0.1);

        Assert.Equal(expected, rig.Manager.priceCountryCode);
        Assert.Equal(price, Row(Coin01).platformPrice);
        // The store said nothing about this product, so its price text stays empty.
        Assert.Equal("", Row(Coin02).platformPrice);
        Assert.False(rig.Manager.GetUnprocessPurchase());
        Assert.False(Errors(rig).Any(), string.Join(" | ", Errors(rig)));
    }

    public static TheoryData<string> FailedPurchases => ["store fails", "consume fails", "receipt refused", "unknown result"];

    /// <summary>
    /// Each row breaks the chain at a different step. All must end the same way: one callback with
    /// false, no indicator, not busy and no coins added.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedPurchases))]
    public void AFailedPurchaseCallsBackOnceWithFalseAndLeavesNoWaitingIndicator(string failure)
    {
        var billing = new ScriptedBilling();
        using ShopRig rig = Boot(billing);
        billing.Inventory([], []);
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = failure == "receipt refused" ? VerifyRefused : VerifyOk;
        // Prepared for each row, so that the count of 0 goods requests below means the call was
        // not made, not that it had no answer.
        AnswerItems(rig, Coin01, 500);
        // For the unknown result the store stays silent, which leaves the purchase open for the
        // call by hand further down.
        billing.onPurchase = failure switch
        {
            "store fails" => (b, id) => b.PurchaseFailed("declined"),
            "unknown result" => null,
            _ => (b, id) => b.PurchaseOk(id),
        };
        // The receipt has been accepted at this point. The goods call comes only after a
        // successful consume, so this failure still grants nothing.
        if (failure == "consume fails")
            billing.onConsume = (b, id) => b.ConsumeFailed("gone");
        int coins = rig.User.coin;

        var results = new List<(bool ok, object? result)>();
        rig.Manager.Purchase(Row(Coin01), (ok, result) => results.Add((ok, result)));
        if (failure == "unknown result")
            rig.Paywick.CallBackVerifyReceiptGoogle(7, ProtocolError.None, 0);
        Assert.True(rig.Pump(() => results.Count > 0));
        // Leaves time for a second callback before the list is compared.
        rig.PumpFor(0.5);

        object expected = failure switch
        {
            "store fails" => "declined",
            "consume fails" => "gone",
            "receipt refused" => "VerifyReceipt:Error",
            _ => "VerifyReceipt:7",
        };
        // The result passes on the store's own text, or names the receipt step with the code it
        // returned.
        Assert.Equal([(false, expected)], results);
        Assert.Equal(0, rig.Popups.loadingCount);
        Assert.False(rig.Paywick.isBusy);
        Assert.Equal(coins, rig.User.coin);
        Assert.Equal(0, Requests(ProtocolManager.PhpGetUserPurchaseItem));
        // A refused receipt leaves the product unconsumed for the next boot, and says so.
        if (failure == "receipt refused")
        {
            Assert.Equal(0, billing.Count("consume"));
            Assert.StartsWith(ErrorNoticeHead + "20:", rig.NoticeText);
        }
    }

    /// <summary>
    /// Holds the first purchase open, tries a second one, then lets the first finish and follows
    /// its goods and its once-only mark to the server.
    /// </summary>
    [Fact]
    public void APurchaseCreditsTheBackEndsGoodsUploadsTheOnceOnlyBitAndAPurchaseWhileOneRunsIsBusyAtOnce()
    {
        var billing = new ScriptedBilling();
        using ShopRig rig = Boot(billing);
        billing.Inventory([], []);
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = VerifyOk;
        AnswerItems(rig, Package01, 1000);
        int coins = rig.User.coin;
        string? answer = null;
        // Only notes the product id, so the store does not answer until the test calls PurchaseOk.
        billing.onPurchase = (b, id) => answer = id;

        // Counted beforehand because the boot can already have uploaded; the check at the end
        // waits for one more than this.
        int uploads = Server.Recorded.Count(r => r.Endpoint == "save_userdata_all.php");
        var first = new List<(bool, object?)>();
        var second = new List<(bool, object?)>();
        rig.Manager.Purchase(Row(Package01), (ok, r) => first.Add((ok, r)));
        rig.Manager.Purchase(Row(Coin02), (ok, r) => second.Add((ok, r)));
        // The refusal is there as soon as Purchase returns. The store sees no second request, and
        // the one indicator still belongs to the first purchase.
        Assert.Equal([(false, (object?)ThirdPartyPaywick.ResultBusy)], second);
        Assert.Equal(1, billing.Count("purchase"));
        Assert.Equal(1, rig.Popups.loadingCount);

        billing.PurchaseOk(answer!);
        Assert.True(rig.Pump(() => first.Count > 0));
        Assert.Equal([(true, (object?)Package01)], first);
        Assert.Equal(coins + 1000, rig.User.coin);
        Assert.Equal(0, rig.Popups.loadingCount);
        // Skips the eight characters of the word consume and its space, leaving the product id.
        // One entry shows that it was consumed once.
        Assert.Equal([Package01], billing.calls.Where(c => c.StartsWith("consume", StringComparison.Ordinal)).Select(c => c[8..]));

        // The package is bought once only: that bit goes up as soon as the goods' call is over.
        Assert.False(rig.User.dynamic.IsEnableInAppPurchase(CSVInAppPurchaseInfo.Key.Package01));
        Assert.True(rig.Pump(() => Server.Recorded.Count(r => r.Endpoint == "save_userdata_all.php") > uploads && !ProtocolManager.Inst.isWaitingProtocol));
        // Looks at the lowest bit in the server's stored data, so the mark has really been
        // uploaded and is not just set in the game.
        Assert.Equal(1, Server.Store.Load(rig.User.memberNo).dynamic.inAppPurchase & 1);
        Assert.Equal(1, Requests(ProtocolManager.PhpGetUserPurchaseItem));
        Assert.False(Errors(rig).Any(), string.Join(" | ", Errors(rig)));
    }

    /// <summary>
    /// Starts from the player data instead of the manager. That path shows the notice itself and
    /// must clear purchaseTarget once it is over.
    /// </summary>
    [Fact]
    public void ThePlayerDatasPurchaseEndsWithTheCompletedNotice()
    {
        var billing = new ScriptedBilling { onPurchase = (b, id) => b.PurchaseOk(id) };
        using ShopRig rig = Boot(billing);
        billing.Inventory([], []);
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = VerifyOk;
        AnswerItems(rig, Coin01, 500);

        rig.User.PurchaseInApp(Row(Coin01));
        Assert.Equal(ExLocalization.Inst!.GetString("133"), rig.CloseNotice());
        Assert.Null(rig.User.purchaseTarget);
        Assert.Equal(0, rig.Popups.loadingCount);
    }

    /// <summary>
    /// Three records are found: one for each coin pack and a refunded one. The refunded one is
    /// skipped, so two are consumed and 500 + 1200 = 1700 coins arrive.
    /// </summary>
    [Fact]
    public void PurchasesFoundAtBootAreReplayedInTheLobbyOneAfterAnotherEachWithItsNotice()
    {
        var billing = new ScriptedBilling();
        // The inventory answers while the login still runs.
        billing.onQueryInventory = (b, ids) => b.Inventory(
            [ScriptedBilling.Record(Coin01, "aa"), ScriptedBilling.Record(Coin01, "bb", StorePurchase.StateRefunded), ScriptedBilling.Record(Coin02, "cc")], []);
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = VerifyOk;
        (MemoryPreferenceStore store, uint nid) = Member();
        AnswerItemsAtMemberTs(nid, Coin01, 500);
        int coins = Server.Store.Load(nid).dynamic.coin;
        using ShopRig rig = GameRig.Shop(Server.BaseUrl, billing, store: store);
        // The store has answered before the lobby is reached. No receipt may be checked yet, so
        // the records have to wait in the list.
        Assert.True(rig.Pump(() => billing.Count("inventory") > 0));
        Assert.NotEqual(StageManager.Stage.Lobby, rig.Stages.stage);
        Assert.Equal(0, Requests(ProtocolManager.PhpVerifyReceiptGoogle));
        rig.BootToLobby();

        string notice = rig.CloseNotice();
        Assert.True(ExLocalization.Inst!.GetString("285") == notice, notice + " | " + string.Join(" | ", rig.Log.Errors));
        // The coins came in the notice's time (the lobby counts them up); the second waited for it to close.
        Assert.Equal(1, Requests(ProtocolManager.PhpGetUserPurchaseItem));
        // The second coin pack is still listed after the first has been granted.
        Assert.True(rig.Manager.GetUnprocessPurchase());

        // The canned answer serves one product at a time, so it is swapped before the second goods
        // call. The member's timestamp is read again here as well.
        AnswerItemsAtMemberTs(nid, Coin02, 1200);
        Assert.True(rig.Pump(() => rig.IsOpen(PopupManager.PopupType.Notice)));
        Assert.Equal(ExLocalization.Inst!.GetString("285"), rig.CloseNotice());
        Assert.True(rig.Pump(() => !rig.Manager.GetUnprocessPurchase()), "the list never emptied after the last notice");
        Assert.Equal(coins + 1700, rig.User.coin);
        Assert.Equal(2, billing.Count("consume"));
        Assert.Equal(0, rig.Popups.loadingCount);
    }

    /// <summary>
    /// A refusal must not stop the list. The first purchase shows its error and grants nothing, and
    /// the second goes through once that notice is closed.
    /// </summary>
    [Fact]
    public void AFailedReplayShowsItsNoticeAndTheReplayGoesOnWithTheNext()
    {
        var billing = new ScriptedBilling();
        billing.onQueryInventory = (b, ids) => b.Inventory([ScriptedBilling.Record(Coin01, "aa"), ScriptedBilling.Record(Coin02, "bb")], []);
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = VerifyRefused;
        (MemoryPreferenceStore store, uint nid) = Member();
        AnswerItemsAtMemberTs(nid, Coin02, 1200);
        int coins = Server.Store.Load(nid).dynamic.coin;
        using ShopRig rig = GameRig.Shop(Server.BaseUrl, billing, store: store);
        rig.BootToLobby();

        // The server's answer may change only when the first refusal is on screen. Switched
        // earlier, the first receipt would be accepted as well.
        Assert.True(rig.Pump(() => rig.IsOpen(PopupManager.PopupType.Notice)));
        Server.CannedAnswers[ProtocolManager.PhpVerifyReceiptGoogle] = VerifyOk;
        Assert.StartsWith(ErrorNoticeHead + "20:", rig.CloseNotice());
        Assert.Equal(ExLocalization.Inst!.GetString("285"), rig.CloseNotice());

        // Only the second pack's 1200 coins arrive, and the next check shows that only this pack
        // was consumed.
        Assert.Equal(coins + 1200, rig.User.coin);
        Assert.Equal(["consume " + Coin02], billing.calls.Where(c => c.StartsWith("consume", StringComparison.Ordinal)));
        // The refused one left this run's list, still unconsumed.
        Assert.True(rig.Pump(() => !rig.Manager.GetUnprocessPurchase()), "the list never emptied after the last notice");
        Assert.Equal(0, rig.Popups.loadingCount);
    }
}
