/*
 * Checks the shop's product rows and the buy-item popup in an offline lobby, without a server. The
 * row tests read the rows the shop list shows, or feed a row made-up data through Init or SetUI,
 * and compare the result with the product tables. The buy tests set the coins to an exact amount,
 * open the popup through OpenBuy and tap its buy button. Each test makes its own rig, but the
 * tables behind CSVManager.Inst are shared, so a test that adds to them must clean up after
 * itself.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Tests.Support;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The shop page, the shop list popup, the product rows and the buy-item popup of the shipped lobby.</summary>
public sealed class ShopTests
{
    private static PageShop Page(LobbyRig rig) => (PageShop)rig.Lobby.GetPage(LobbyStage.Page.Shop)!;

    /// <summary>
    /// Pairs each shown product key with its height in the list, so that comparing two results
    /// checks the order and the layout together.
    /// </summary>
    private static List<(int key, float y)> Rows(ShopList list) =>
        list.ShownRows().Select(r => (r.csv!.key, r.Transform.LocalPosition.Y)).ToList();

    private static CSVInAppPurchaseInfo Product(CSVInAppPurchaseInfo.Key key) => CSVManager.Inst.inAppPurchaseInfo[(int)key];

    [Fact]
    public void TheRowsFollowTheShopOrderAndTheBoughtOnceOnlyPackageLeavesBothListsAtTheNextFrame()
    {
        using LobbyRig rig = GameRig.Lobby();
        PageShop page = Page(rig);
        // Products hidden from the shop are left out, and the key decides between equal shop
        // orders.
        List<int> expected = CSVManager.Inst.inAppPurchaseInfo.Values.Where(r => r.isShowShop)
            .OrderBy(r => r.shopOrder).ThenBy(r => r.key).Select(r => r.key).ToList();
        Assert.Equal(expected, Rows(page.m_list).Select(r => r.key));
        // The package bought below has to come first, since the later check expects all the
        // remaining rows to move up.
        Assert.Equal((int)CSVInAppPurchaseInfo.Key.Package01, expected[0]);

        rig.Popups.AddPopup(new PopupParam(T.ShopList, null), false);
        ShopListPopup popup = rig.WaitOpen<ShopListPopup>(T.ShopList);
        // The popup's list must match the page's in both the keys and the heights.
        Assert.Equal(Rows(page.m_list), Rows(popup.m_list));
        // A tap beside the popup leaves it open.
        popup.OnClickedEmptySpace();
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.IsOpen(T.ShopList));

        List<(int key, float y)> before = Rows(page.m_list);
        // The purchase is booked straight on the user, without a store, and a single frame must be
        // enough for both lists to notice it.
        rig.User.PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key.Package01);
        rig.Host.StepFrame();
        float height = page.m_list.m_shopItemList[0]!.itemHeight;
        // Larger y is higher up, so dropping the first row raises each remaining one by exactly
        // one row height.
        List<(int key, float y)> moved = before.Skip(1).Select(r => (r.key, r.y + height)).ToList();
        Assert.Equal(moved, Rows(page.m_list));
        Assert.Equal(moved, Rows(popup.m_list));
    }

    [Fact]
    public void EveryPackageBadgeShowsItsWordWholeBetweenTheBadgesNotchesInEveryLanguage()
    {
        using LobbyRig rig = GameRig.Lobby();
        var faults = new List<string>();
        // Widths mean something here only with the real fonts loaded, so the measuring stays
        // inside this block.
        using (new RealFonts())
        {
            List<ShopItemPackage> badged = Page(rig).m_list.ShownRows().OfType<ShopItemPackage>().Where(p => p.m_goMark!.ActiveSelf).ToList();
            // Without a badged row the loops below would check nothing and the test would pass for
            // no reason.
            Assert.NotEmpty(badged);
            foreach (ExLocalization.Language lang in RealFonts.Languages)
            {
                ExLocalization.Inst!.SetLanguage(lang);
                // The new language needs a frame to reach the labels before they are measured.
                rig.Host.StepFrame();
                foreach (ShopItemPackage row in badged)
                {
                    UILabel text = row.m_goMarkText!;
                    // Lays the text out again, so that lineCount and printedSize belong to the
                    // current language.
                    text.ProcessText();
                    // Notch tip to notch tip of the painted badge, less the outline on both sides.
                    if (text.lineCount != 1 || text.printedSize.X + 2f * text.effectDistance.X > 148f)
                        faults.Add(lang + " \"" + text.text + "\": " + text.lineCount + " lines, " + text.printedSize.X + " wide");
                }
            }
        }
        // Faults are gathered over all the languages first, so one run reports each badge that is
        // too wide and not just the first.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void ProductsOfEqualShopOrderAreListedByKey()
    {
        CSVInAppPurchaseInfo Row(int key, int order) => new() { key = key, shopOrder = order };
        // 1003 stands before 1001 with the same order 2. List.Sort does not keep the order of
        // equal entries, so the comparison itself has to settle the tie by key.
        var rows = new List<CSVInAppPurchaseInfo> { Row(1003, 2), Row(6, 3), Row(1001, 2), Row(2, 1) };
        rows.Sort(CSVInAppPurchaseInfo.SortByShopOrder);
        Assert.Equal([2, 1001, 1003, 6], rows.Select(r => r.key));
    }

    // store text, currency -> the group shown and its text
    [Theory]
    [InlineData("1,99 €", PurchasePriceUI.PriceCountryCode.KRW, "Platform", "1,99 €")]
    [InlineData("", PurchasePriceUI.PriceCountryCode.KRW, "Won", "₩3300")]
    [InlineData("", PurchasePriceUI.PriceCountryCode.JPY, "Jpy", "¥360")]
    [InlineData("", PurchasePriceUI.PriceCountryCode.USD, "Dollar", "$2.99")]
    public void APriceShowsTheStoresTextElseTheTablesPriceInTheStoresCurrency(string platform, PurchasePriceUI.PriceCountryCode code, string group, string text)
    {
        using LobbyRig rig = GameRig.Lobby();
        // The cases without a store text expect this product's own table prices, so a change to
        // its prices in the table must be carried over to the test data.
        ShopItem row = Page(rig).m_list.ShownRows().First(r => r.csv!.key == (int)CSVInAppPurchaseInfo.Key.CoinPack02);
        PurchasePriceUI price = row.m_goPurchasePrice!;
        price.SetUI(platform, code);
        var groups = new[] { price.m_goPriceDollar!, price.m_goPriceWon!, price.m_goPriceJPY!, price.m_goPricePlatform! };
        // Single fails if no price group or more than one is active, which also catches a group
        // left on from the row's earlier state.
        Assert.Equal(group, Assert.Single(groups, g => g.ActiveSelf).Name);
        Tapclear.Engine.UI.UILabel label = Assert.Single(groups.Where(g => g.ActiveSelf).Select(g => g.GetComponentInChildren<Tapclear.Engine.UI.UILabel>()!));
        Assert.Equal(text, label.text);
    }

    /// <summary>
    /// The sorted value gives the place in the display order, while count serves as the visible
    /// mark that tells items apart.
    /// </summary>
    private static CSVPackageInfo Content(CommonValue.ItemCategory category, int count, int sorted, string sprite = "item_icon_booster_bomb") =>
        new() { itemCategory = category, itemIdx = 0, itemCount = count, sorted = sorted, spriteName = sprite };

    [Fact]
    public void APackageRowShowsItsCoinsHeartsAndAtMostSevenItemsInDisplayOrder()
    {
        using LobbyRig rig = GameRig.Lobby();
        ShopItemPackage row = (ShopItemPackage)Page(rig).m_list.ShownRows().First(r => r is ShopItemPackage);
        // A made-up key keeps the shipped packages untouched. Its entry goes into the shared table
        // and is therefore removed in the finally block, even when a check fails.
        const int Fake = 9999;
        var csv = new CSVInAppPurchaseInfo { key = Fake, itemCategory = CommonValue.ItemCategory.PackageInApp, spriteName = "shop_package_02", mark = CSVInAppPurchaseInfo.MarkType.Best };
        try
        {
            // Coins and unlimited hearts: the group with both counts.
            CSVManager.Inst.packageInfo[Fake] = [Content(CommonValue.ItemCategory.Coin, 700, 0), Content(CommonValue.ItemCategory.HeartNoLimitTime, 60, 0)];
            // Init finds the contents through the product's key, so the packageInfo entry must be
            // in place before each call.
            row.Init(0, csv, Page(rig));
            Assert.Equal((false, true), (row.m_goCoin!.ActiveSelf, row.m_goCoinHeart!.ActiveSelf));
            Assert.All(row.m_goCoinCount, l => Assert.Equal("x700", l.text));
            Assert.All(row.m_goHeartCount, l => Assert.Equal("x60", l.text));
            Assert.Equal("BEST", row.m_goMarkText!.text);

            // Hearts only: the coin groups stay as they were.
            CSVManager.Inst.packageInfo[Fake] = [Content(CommonValue.ItemCategory.HeartNoLimitTime, 30, 0)];
            row.Init(0, csv, Page(rig));
            // These values are left from the first Init, so this case depends on running after the
            // one with coins and hearts.
            Assert.Equal((false, true), (row.m_goCoin.ActiveSelf, row.m_goCoinHeart.ActiveSelf));
            Assert.All(row.m_goHeartCount, l => Assert.Equal("x30", l.text));

            // Nine items listed out of order: the first seven by display order.
            CSVManager.Inst.packageInfo[Fake] = Enumerable.Range(0, 9).Select(i => Content(CommonValue.ItemCategory.ConsumeBooster, 10 + i, 8 - i)).ToList();
            csv.mark = CSVInAppPurchaseInfo.MarkType.None;
            row.Init(0, csv, Page(rig));
            Assert.Equal(7, row.m_component.Count(c => c.SceneObject.ActiveSelf));
            // Item i has count 10 + i and display place 8 - i. The last one, i = 8, is therefore
            // first with x18, and i = 2 is seventh with x12; x11 and x10 fall off the end.
            Assert.Equal(["x18", "x17", "x16", "x15", "x14", "x13", "x12"], row.m_component.Select(c => c.m_goCount!.text));
            Assert.False(row.m_goMark!.ActiveSelf);
        }
        finally
        {
            CSVManager.Inst.packageInfo.Remove(Fake);
        }
    }

    private static BuyItemPopup OpenBuy(LobbyRig rig, CommonValue.ItemCategory category, int index)
    {
        rig.Popups.AddPopup(new BuyItemParam(category, index, null), false);
        return rig.WaitOpen<BuyItemPopup>(T.BuyItem);
    }

    [Fact]
    public void ABoosterForExactlyItsPriceLeavesNoCoins_OneCoinShortOpensTheShopListAbove()
    {
        using LobbyRig rig = GameRig.Lobby();
        CSVItemInfo bomb = CSVManager.Inst.GetItemInfo(CommonValue.ItemCategory.ConsumeBooster, 1)!;
        int had = rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1);
        // Leaves the player exactly one coin short of the price, whatever the rig started with.
        rig.User.UpdateCoin(bomb.buyCoinPrice - 1 - rig.User.coin, false);
        BuyItemPopup popup = OpenBuy(rig, CommonValue.ItemCategory.ConsumeBooster, 1);
        Assert.Equal((true, false), (popup.m_goBooster!.ActiveSelf, popup.m_goIngame!.ActiveSelf));
        Assert.Equal("x" + bomb.buyCoinCount, popup.m_goNum[0].text);

        rig.TapButton(popup, nameof(BuyItemPopup.OnClickedBuy));
        rig.WaitOpen(T.ShopList);
        Assert.True(rig.IsOpen(T.BuyItem));
        // The shop list has to lie above the buy popup, which stays open so that the purchase can
        // be tried again.
        Assert.True(rig.Popups.GetPopup(T.ShopList)!.panelDepth > popup.panelDepth);
        Assert.Equal(had, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
        rig.Popups.ClosePopup(T.ShopList);
        rig.Host.StepSeconds(0.6f);

        // The missing coin makes the balance equal to the price, which must be enough and leave 0.
        rig.User.UpdateCoin(1, false);
        rig.TapButton(popup, nameof(BuyItemPopup.OnClickedBuy));
        // A second tap while it closes sells nothing more.
        popup.OnClickedBuy();
        Assert.Equal(0, rig.User.coin);
        Assert.Equal(had + bomb.buyCoinCount, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
        // Gives the closing popup time to finish before it is checked as gone.
        rig.Host.StepSeconds(0.6f);
        Assert.False(rig.IsOpen(T.BuyItem));
    }

    /// <summary>
    /// Coins are no item this popup sells, and booster index 9 must be turned away in the same
    /// manner, with neither item group shown.
    /// </summary>
    [Theory]
    [InlineData(CommonValue.ItemCategory.Coin, 0)]
    [InlineData(CommonValue.ItemCategory.ConsumeBooster, 9)]
    public void AnItemThatIsNoBoosterOrInLevelItemIsNotOfferedAndABuyTakesNothing(CommonValue.ItemCategory category, int index)
    {
        using LobbyRig rig = GameRig.Lobby();
        int coins = rig.User.coin;
        BuyItemPopup popup = OpenBuy(rig, category, index);
        Assert.False(popup.m_goBtBuy!.ActiveSelf);
        Assert.False(popup.m_goBooster!.ActiveSelf || popup.m_goIngame!.ActiveSelf);
        // The buy button is hidden and can't be tapped, so the handler is called directly to show
        // that it refuses by itself: the coins stay and the popup remains open.
        popup.OnClickedBuy();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(coins, rig.User.coin);
        Assert.True(rig.IsOpen(T.BuyItem));
    }
}
