/*
 * Drives the player data's PurchaseInApp, UpdateItemByServer and BuyItem against a local back end.
 * Start installs one Around object as both shop and frame, loads the player data and, except in
 * the case without login, logs in and uploads once so that nothing is left unsent. Each label from
 * Cases then selects a branch of PurchasesAndGrants, and the purchase branches compare the events
 * that Around recorded, in order. Work that needs a reply is waited for with rig.Pump, so asserts
 * placed before a Pump show what happens at once.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.Player;

/// <summary>
/// The player data's purchase step and item grants against the local back end, with the store and the frame
/// around the player data recorded: when the store purchase starts, what is shown, and what the back end's item
/// nodes grant.
/// </summary>
public sealed class PurchaseTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// xUnit makes a new instance for each case but shares the fixture and its server between them,
    /// so the routes are reset before each one.
    /// </summary>
    public PurchaseTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>The store and the frame as the player data sees them, recorded.</summary>
    private sealed class Around : IPlayerShop, IPlayerFrame
    {
        /// <summary>
        /// Calls in the order they came; several cases compare the whole sequence, so recording a
        /// new event here changes their expected lists.
        /// </summary>
        public readonly List<string> events = new();
        /// <summary>
        /// Callbacks are only kept, so a purchase stays open until a case answers it itself.
        /// </summary>
        public readonly List<Action<bool, object?>> purchases = new();
        /// <summary>
        /// Number of open loading indicators. Cases wait for it to return to 0, which means
        /// something only after the purchase has raised it.
        /// </summary>
        public int loading;

        public void Purchase(CSVInAppPurchaseInfo csv, Action<bool, object?> callback)
        {
            events.Add("store " + csv.googleKey);
            purchases.Add(callback);
        }

        public void AddLoading()
        {
            loading++;
            events.Add("loading");
        }

        public void CloseLoading()
        {
            loading--;
            events.Add("loaded");
        }

        public void ShowNotice(string textKey) => events.Add("notice " + textKey);
        public void OpenStarRankingPopup(bool isResult) => events.Add("star ranking popup");

        public bool isNoticeReady => true;

        /// <summary>
        /// Besides being recorded, the item is really given to the live player data, so balances
        /// change.
        /// </summary>
        public void GrantItemByServer(ItemInfo info)
        {
            events.Add("grant " + (int)info.itemCategory);
            UserData.Inst.GiveRewardItem(info, true);
        }

        public void ShowNetworkError(string textKey, int code) => events.Add("error " + textKey + " " + code);
        public void GotoLogin(int ret) => events.Add("login");
        public void UpdateTeamHeartFromServer() => events.Add("team hearts");
        public void ApplySoundSettings(bool bgmOn, bool sfxOn)
        {
        }
    }

    private static CSVInAppPurchaseInfo Row(CSVInAppPurchaseInfo.Key key) => CSVManager.Inst.inAppPurchaseInfo[(int)key];

    private static (UserData data, Around around) Start(WebRig rig, bool login)
    {
        CSVManager.Inst.Init();
        var around = new Around();
        PlayerServices.shop = around;
        PlayerServices.frame = around;
        UserData d = new SceneObject("UserData").AddComponent<UserData>();
        d.Load();
        if (login)
        {
            Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            // Sends whatever loading and login left unsent; otherwise a purchase could start with
            // an upload instead of going straight to the store.
            List<bool> joined = Upload(d);
            rig.Pump(() => joined.Count > 0);
            Assert.Equal([true], joined);
        }
        return (d, around);
    }

    /// <summary>
    /// May return before the upload ends: the list gains the result when the callback runs, so
    /// callers pump until it is no longer empty.
    /// </summary>
    private static List<bool> Upload(UserData d)
    {
        var results = new List<bool>();
        d.SaveToServer(ok => results.Add(ok));
        return results;
    }

    private static XmlNodeList Items(string xml)
    {
        var doc = new XmlDocument();
        // Several item nodes are not a valid document alone, so a root element is put around them.
        doc.LoadXml("<data>" + xml + "</data>");
        return doc.DocumentElement!.SelectNodes("item")!;
    }

    public static TheoryData<string> Cases =>
    [
        "store at once", "unsent changes first", "second tap while uploading", "refused upload, then a later tap",
        "not logged in", "unlimited hearts with 2 held", "category 100", "bad nodes", "buy with coins",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void PurchasesAndGrants(string @case)
    {
        using WebRig rig = GameRig.Web(Server.BaseUrl);
        (UserData d, Around around) = Start(rig, login: @case != "not logged in");
        CSVInAppPurchaseInfo coins = Row(CSVInAppPurchaseInfo.Key.CoinPack01);
        CSVInAppPurchaseInfo package = Row(CSVInAppPurchaseInfo.Key.Package01);
        // Taken after Start, so the login and first upload are not counted; an unchanged count
        // later means no request was sent.
        int calls = Server.Recorded.Count;
        int coinsBefore = d.coin;

        switch (@case)
        {
            case "store at once":
                // With nothing unsent, the store is asked inside this call, without a request or a
                // loading indicator, and no target is kept.
                d.PurchaseInApp(coins);
                Assert.Equal(["store " + coins.googleKey], around.events);
                Assert.Equal(calls, Server.Recorded.Count);
                Assert.Null(d.purchaseTarget);
                around.purchases[0](true, coins.googleKey);
                Assert.Equal("notice 133", around.events[^1]);
                break;

            case "unsent changes first":
                d.UpdateCoin(7, false);
                d.PurchaseInApp(coins);
                Assert.Equal(["loading"], around.events);
                rig.Pump(() => around.loading == 0);
                Assert.Equal(["loading", "loaded", "store " + coins.googleKey], around.events);
                // The 7 coins are on the server, so the upload that carried them ran as part of
                // the purchase.
                Assert.Equal(coinsBefore + 7, Server.Store.Load(d.memberNo).dynamic.coin);
                Assert.Null(d.purchaseTarget);
                break;

            case "second tap while uploading":
                d.UpdateCoin(7, false);
                d.PurchaseInApp(coins);
                // The second tap is turned away with -2 and does not replace the first target:
                // once the upload ends, the store gets the coin pack's key.
                d.PurchaseInApp(package);
                Assert.Equal(["loading", "error 132 -2"], around.events);
                rig.Pump(() => around.loading == 0);
                Assert.Equal(["loading", "error 132 -2", "loaded", "store " + coins.googleKey], around.events);
                break;

            case "refused upload, then a later tap":
                d.UpdateCoin(7, false);
                // Starts an upload outside the purchase, so the purchase's own upload meets one
                // that is still running.
                List<bool> pending = Upload(d);
                d.PurchaseInApp(coins);
                // Refused at once: the indicator closes, the target is dropped, the store is never asked.
                Assert.Equal(["loading", "error 132 -3", "loaded"], around.events);
                Assert.Null(d.purchaseTarget);
                rig.Pump(() => pending.Count > 0);
                // The finished upload left nothing unsent, so this tap reaches the store directly.
                d.PurchaseInApp(coins);
                Assert.Equal("store " + coins.googleKey, around.events[^1]);
                break;

            case "not logged in":
                d.PurchaseInApp(coins);
                Assert.Equal(["notice 131"], around.events);
                Assert.Null(d.purchaseTarget);
                Assert.Equal(calls, Server.Recorded.Count);
                break;

            case "unlimited hearts with 2 held":
            {
                // The first argument is a difference: 2 - heart brings the count to 2, so the 5
                // below shows that the grant refills the hearts.
                d.UpdateHeart(2 - d.heart, true);
                int end = UserData.NowUtc() + 3600;
                List<ItemInfo> list = d.UpdateItemByServer(Items("<item category=\"5\" index=\"0\" count=\"1\" result=\"" + end + "\"/>"));
                Assert.Equal((CommonValue.ItemCategory.HeartNoLimitTime, 1), (list.Single().itemCategory, list[0].itemCount));
                Assert.Equal(end, d.dynamic.heartNoLimitEndTime);
                Assert.Equal(5, d.heart);
                Assert.True(d.dynamic.IsModified());
                // Saved on the device at once.
                var reloaded = new UserDynamic();
                reloaded.Load();
                Assert.Equal(5, reloaded.heart);
                break;
            }

            case "category 100":
            {
                using var log = new LogCapture();
                // The item is still returned to the caller though it grants nothing; the error
                // line is the sign that the category was not applied.
                List<ItemInfo> list = d.UpdateItemByServer(Items("<item category=\"100\" index=\"0\" count=\"1\"/>"));
                Assert.Equal(CommonValue.ItemCategory.PackageInApp, list.Single().itemCategory);
                Assert.Equal(coinsBefore, d.coin);
                Assert.False(d.isModifiedNormal);
                Assert.Single(log.Errors, e => e.StartsWith("[UserData] UpdateItem Invalid ItemCategory:PackageInApp", StringComparison.Ordinal));
                break;
            }

            case "bad nodes":
            {
                using var log = new LogCapture();
                // Five nodes are skipped: no category, a count that is not a number, index -1,
                // count -10, and category 5 without an end time. The last node is still granted,
                // so a bad node does not stop the rest.
                List<ItemInfo> list = d.UpdateItemByServer(Items(
                    "<item index=\"0\" count=\"10\"/><item category=\"1\" index=\"0\" count=\"ten\"/><item category=\"1\" index=\"-1\" count=\"10\"/>"
                    + "<item category=\"1\" index=\"0\" count=\"-10\"/><item category=\"5\" index=\"0\" count=\"1\"/><item category=\"1\" index=\"0\" count=\"25\"/>"));
                Assert.Equal([(CommonValue.ItemCategory.Coin, 25)], list.Select(i => (i.itemCategory, i.itemCount)));
                Assert.Equal(coinsBefore + 25, d.coin);
                Assert.Equal(0, d.dynamic.heartNoLimitEndTime);
                Assert.Equal(5, log.Errors.Count(e => e.StartsWith("[UserData] UpdateItemByServer : skipped", StringComparison.Ordinal)));
                // The grants came from the back end: nothing to upload.
                Assert.False(d.isModifiedNormal);
                break;
            }

            case "buy with coins":
                d.UpdateCoin(300 - d.coin, true);
                int before = d.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 1);
                // 50 is the price of the whole purchase, not of each of the 3 items: 300 - 50
                // leaves 250.
                d.BuyItem(50, CommonValue.ItemCategory.ConsumeIngame, 1, 3);
                Assert.Equal(250, d.coin);
                Assert.Equal(before + 3, d.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 1));
                Assert.True(d.dynamic.IsModified());
                Assert.True(d.inven.IsModified());
                break;
        }
    }
}
