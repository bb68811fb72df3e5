/*
 * Buys products with a simulated store and a real local server, and checks that the client's
 * coins, the server's stored coins and the counter in the top bar agree. InitializeAsync starts a
 * server with its own database in a temporary folder, and the shop rig talks to it through the
 * server's BaseUrl. The one long test runs in stages that build on each other: a purchase on the
 * shop page, a booster the player can't afford, a second purchase in the shop list, then the
 * booster itself.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Lobby;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Play;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>Purchases from the shop page and from the buy-item popup, through the game's test store and the local server.</summary>
public sealed class ShopRoundTripTests : IAsyncLifetime
{
    private readonly string m_dir = TestContent.NewTempDir();
    /// <summary>
    /// Stays null until InitializeAsync has run, which xUnit does before the test body.
    /// </summary>
    private LocalServerHost m_server = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the address must be taken from the running
        // server.
        m_server = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, DatabasePath = Path.Combine(m_dir, "server.db"), TestRoutes = true });
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it works on the database in this folder. If the folder
        // still can't be deleted, the IOException is swallowed and the folder stays behind without
        // failing the test.
        await m_server.DisposeAsync();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads the server's store directly, so the figure does not pass through the client.
    /// </summary>
    private int ServerCoins(ShopRig rig) => m_server.Store.Load(rig.User.memberNo).dynamic.coin;

    private static ShopItem Row(ShopList list, CSVInAppPurchaseInfo.Key key) => list.ShownRows().First(r => r.csv!.key == (int)key);

    /// <summary>Taps the row's buy button, answers the store's dialog with yes and waits until the coins have come.</summary>
    private static void Buy(ShopRig rig, ShopItem row, int coinsAfter)
    {
        rig.TapButton(row, nameof(ShopItem.OnClicked));
        rig.AnswerDialog(yes: true);
        // Waiting for the coins alone is not enough: the protocol must be idle too, because the
        // caller compares the server's coins right afterwards. The message is built after the wait
        // and so shows the final state.
        Assert.True(rig.Pump(() => rig.User.coin == coinsAfter && !ProtocolManager.Inst.isWaitingProtocol && rig.Popups.loadingCount == 0),
            "the coins never came: " + rig.User.coin + " | " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));
    }

    [Fact]
    public void ACoinPackBoughtOnTheShopPageIsUploaded_ThenTooFewCoinsForABoosterLeadThroughTheShopListToTheBooster()
    {
        using ShopRig rig = GameRig.Shop(m_server.BaseUrl);
        rig.BootToLobby();
        Tapclear.Tests.Services.BillingTests.Upload(rig);
        rig.Lobby.SetPage(LobbyStage.Page.Shop);
        rig.PumpFor(0.8);
        var page = (PageShop)rig.Lobby.GetPage(LobbyStage.Page.Shop)!;
        // Single makes the test fail if a package holds no coin entry or more than one.
        int Coins(CSVInAppPurchaseInfo.Key key) => CSVManager.Inst.GetPackageInfo((int)key)!.Single(c => c.itemCategory == CommonValue.ItemCategory.Coin).itemCount;
        // The store's own price text came with its inventory and is what the row shows.
        Assert.True(Row(page.m_list, CSVInAppPurchaseInfo.Key.Package01).m_goPurchasePrice!.m_goPricePlatform!.ActiveSelf);
        int coins = rig.User.coin;
        Buy(rig, Row(page.m_list, CSVInAppPurchaseInfo.Key.Package01), coins + Coins(CSVInAppPurchaseInfo.Key.Package01));
        Assert.Equal(rig.User.coin, ServerCoins(rig));
        // The granted coins wait for the purchase's notice before the top bar counts them up.
        LobbyTop top = rig.Lobby.m_goTop!;
        Assert.True(top.m_animationCoin && rig.IsOpen(T.Notice));
        Assert.Equal(coins, Shown(top));
        // The once-only package is gone from the page.
        Assert.DoesNotContain(page.m_list.ShownRows(), r => r.csv!.key == (int)CSVInAppPurchaseInfo.Key.Package01);

        CSVItemInfo rocket = CSVManager.Inst.GetItemInfo(CommonValue.ItemCategory.ConsumeBooster, 0)!;
        // UpdateCoin takes a difference, so subtracting the current coins leaves the player with
        // exactly 100 less than the price.
        rig.User.UpdateCoin(rocket.buyCoinPrice - 100 - rig.User.coin, false);
        rig.Lobby.SetPage(LobbyStage.Page.Level);
        rig.PumpFor(0.5);
        rig.Popups.AddPopup(new BuyItemParam(CommonValue.ItemCategory.ConsumeBooster, 0, null), false);
        Assert.True(rig.Pump(() => rig.IsOpen(T.BuyItem)));
        rig.PumpFor(0.5);
        var buy = rig.Popup<BuyItemPopup>(T.BuyItem);
        rig.TapButton(buy, nameof(BuyItemPopup.OnClickedBuy));
        Assert.True(rig.Pump(() => rig.IsOpen(T.ShopList)));
        rig.PumpFor(0.5);
        var list = rig.Popup<ShopListPopup>(T.ShopList);
        int before = rig.User.coin;
        int gained = Coins(CSVInAppPurchaseInfo.Key.Package02);
        Buy(rig, Row(list.m_list, CSVInAppPurchaseInfo.Key.Package02), before + gained);
        // The buy popup opened earlier is still there underneath and is tapped again once the list
        // has closed.
        rig.Popups.ClosePopup(T.ShopList);
        rig.PumpFor(0.6);

        int rockets = rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 0);
        rig.TapButton(buy, nameof(BuyItemPopup.OnClickedBuy));
        // No frames are pumped between the tap and this check: the client books the purchase at
        // once and the upload follows later.
        Assert.Equal(before + gained - rocket.buyCoinPrice, rig.User.coin);
        Assert.Equal(rockets + rocket.buyCoinCount, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 0));
        Assert.True(rig.Pump(() => !ProtocolManager.Inst.isWaitingProtocol && !rig.User.isModifiedNormal && ServerCoins(rig) == rig.User.coin),
            "the booster purchase was not uploaded: " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));

        // Once the popups are gone the counter has counted every grant and follows the coins again.
        Assert.True(rig.Pump(() =>
        {
            // ToList takes a copy, since closing a popup may change the list being walked. The
            // loop runs again on each pump, so popups that open later are closed as well.
            foreach (Tapclear.Frame.Popup open in rig.Popups.currentPopupList.ToList())
                rig.Popups.ClosePopup(open.popupType);
            return !top.m_animationCoin && rig.Popups.isPopupEmpty;
        }), "the counter never took the coins: " + Shown(top) + " of " + rig.User.coin);
        rig.PumpFor(0.2);
        Assert.Equal(rig.User.coin, Shown(top));
    }

    /// <summary>
    /// The counter's text has thousands separators, so "1,200" is read as 1200.
    /// </summary>
    private static int Shown(LobbyTop top) => int.Parse(top.m_goCoinNum!.text.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
}
