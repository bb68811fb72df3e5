/*
 * Builds the shop's scene objects in code and registers each builder under a template path.
 * Register has to run before ShopList.Build or a package row asks Templates for one of these
 * paths, or no row can be made. A builder creates the sprites, labels and buttons, then stores
 * them in the fields of the component it adds, which is how Init later finds them. Many sprites
 * and texts set here are only starting values that Init replaces with those of the product.
 * Positions are relative to the parent object, and a higher depth is drawn in front.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The shop page, its two row kinds, the shop list popup, the buy-item popup and the price widget.</summary>
public static class ShopTemplates
{
    /// <summary>
    /// These three paths are used both to register the builders and to fill the template fields of
    /// the lists and package rows, so both sides stay equal through the constants.
    /// </summary>
    public const string ItemOnePath = "Templates\\Lobby\\ShopItemOne";
    public const string ItemPackagePath = "Templates\\Lobby\\ShopItemPackage";
    public const string ComponentPath = "Templates\\Lobby\\ShopItemPackageComponentItem";
    /// <summary>
    /// The room a row takes in the list, 20 units more than its plate (200 and 420), which leaves
    /// the gap between rows. ShopList.Layout centres a row in its height: a single row at the top
    /// sits at y -110, and a package row under it at -220 - 220 = -440.
    /// </summary>
    public const float ItemOneHeight = 220f;
    public const float ItemPackageHeight = 440f;

    /// <summary>
    /// Text keys handed to LobbyUi.Key, not texts to show. KeyCount serves the count labels, whose
    /// number is filled in later through SetParam.
    /// </summary>
    public const string KeyCount = "9";
    public const string KeyPriceDollar = "2214";
    public const string KeyPriceWon = "2215";
    public const string KeyPriceJpy = "2216";
    public const string KeyPricePlatform = "1";
    public const string KeyBuy = "2217";
    public const string KeyShopTitle = "124";

    /// <summary>
    /// Ties each path to its builder. Nothing is built here; a builder is passed as a method and
    /// runs when its template is needed.
    /// </summary>
    public static void Register()
    {
        Templates.Register(LobbyTemplates.PagePath(LobbyStage.Page.Shop), BuildPage);
        Templates.Register(ItemOnePath, BuildItemOne);
        Templates.Register(ItemPackagePath, BuildItemPackage);
        Templates.Register(ComponentPath, BuildComponent);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.ShopList), BuildShopListPopup);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.BuyItem), BuildBuyItemPopup);
    }

    /// <summary>
    /// Builds the page's background, title and scrolling list. The product rows are not made here:
    /// the page's list gets the parent object and the two template paths, and ShopList.Build makes
    /// them.
    /// </summary>
    public static SceneObject BuildPage()
    {
        SceneObject root = LobbyTemplates.PageRoot(LobbyTemplates.PageNames[(int)LobbyStage.Page.Shop], out PageShop page);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)LobbyStage.Page.Shop], LobbyTemplates.ScreenWidth, LobbyTemplates.ScreenHeight, 0);
        FrameUi.Sprite(root, "Ribbon", game, "popup_title", 700, 140, 6, 0f, 660f, UISprite.Type.Sliced);
        LobbyUi.Key(root, "Title", KeyShopTitle, 62, 520, 96, 7, 0f, 668f, Color.white, 4f);
        FrameUi.Sprite(root, "ListBack", game, "popup_bg_inner", 1020, HeartTemplates.ListViewHeight + 40, 1, 0f, HeartTemplates.ListViewY, UISprite.Type.Sliced);
        page.m_scrollVertical = HeartTemplates.BuildList(root, 1000, HeartTemplates.ListViewHeight, HeartTemplates.ListViewY, 0f, out SceneObject rows);
        // Puts the rows' origin 10 units below the top edge of the view, which is half its height
        // above its centre. Layout starts at y 0 and counts downwards, so the first row begins
        // there.
        rows.Transform.LocalPosition = new Vector3(0f, HeartTemplates.ListViewY + HeartTemplates.ListViewHeight / 2f - 10f, 0f);
        page.m_list.m_goParentItem = rows;
        page.m_list.m_itemOneTemplate = ItemOnePath;
        page.m_list.m_itemPackageTemplate = ItemPackagePath;
        return root;
    }

    /// <summary>The buy button with the four price groups (dollars, won, yen, the store's text).</summary>
    public static PurchasePriceUI BuildPrice(SceneObject parent, Component target, string method, float x, float y, int depth)
    {
        // The button calls the method by its name on the target, so callers pass nameof to keep
        // the two in step when the method is renamed.
        UIButton bt = FrameUi.Button(parent, "BtBuy", "green", 280, 130, depth, x, y, target, method);
        // The price component sits on the button's own object, and the four groups are its
        // children, so they move and hide with the button.
        PurchasePriceUI price = bt.SceneObject.AddComponent<PurchasePriceUI>();
        (price.m_goPriceDollar, price.m_goPriceDollarPrice) = PriceGroup(bt.SceneObject, "Dollar", KeyPriceDollar, depth + 1);
        (price.m_goPriceWon, price.m_goPriceWonPrice) = PriceGroup(bt.SceneObject, "Won", KeyPriceWon, depth + 1);
        (price.m_goPriceJPY, price.m_goPriceJPYPrice) = PriceGroup(bt.SceneObject, "Jpy", KeyPriceJpy, depth + 1);
        (price.m_goPricePlatform, price.m_goPricePlatformPrice) = PriceGroup(bt.SceneObject, "Platform", KeyPricePlatform, depth + 1);
        return price;
    }

    /// <summary>
    /// Makes one price group and returns its object, for switching it on and off, together with its
    /// label, for the amount.
    /// </summary>
    private static (SceneObject, UILabel) PriceGroup(SceneObject parent, string name, string key, int depth)
    {
        SceneObject go = FrameUi.Child(parent, name);
        UILabel label = LobbyUi.Key(go, "Price", key, 46, 240, 80, depth, 0f, 6f, Color.white, 4f);
        // The four groups lie on the same spot, so they all start hidden; left active, their texts
        // would overlap until the price is set up.
        go.SetActive(false);
        return (go, label);
    }

    /// <summary>
    /// Builds the row for a single product. The icon and count set here are replaced by
    /// ShopItemOne.Init.
    /// </summary>
    public static SceneObject BuildItemOne()
    {
        var root = new SceneObject("ShopItemOne");
        ShopItemOne item = root.AddComponent<ShopItemOne>();
        // Layout reads this height to place the row and to move on to the next; at 0 the following
        // row would land on top of this one.
        item.m_itemHeight = ItemOneHeight;
        Atlas? game = GameAtlases.Main;
        UISprite plate = FrameUi.Sprite(root, "Plate", game, ShopPainter.RowPlate, 960, 200, 1, 0f, 0f, UISprite.Type.Sliced);
        // As large as the plate. ShopList.Layout adds the drag component to this collider's
        // object, so a drag that starts on the row scrolls the list.
        plate.SceneObject.AddComponent<BoxCollider>().size = new Vector3(960f, 200f, 1f);
        item.m_goCollider = plate.SceneObject.GetComponent<BoxCollider>();
        item.m_goIcon = FrameUi.Sprite(root, "Icon", game, ShopPainter.CoinPack(1), 200, 164, 2, -330f, 0f);
        FrameUi.Sprite(root, "Coin", game, "icon_coin", 70, 70, 2, -150f, 0f);
        item.m_goCount = LobbyUi.Left(LobbyUi.Key(root, "Count", KeyCount, 60, 330, 90, 3, -100f, 0f, LobbyUi.Brown));
        // A tap reaches ShopItem.OnClicked, which passes the row's product to the page or popup
        // that owns the list.
        item.m_goPurchasePrice = BuildPrice(root, item, nameof(ShopItem.OnClicked), 300f, 0f, 3);
        return root;
    }

    /// <summary>
    /// Builds the row for a package. The grid stays empty here; ShopItemPackage.InitComponents
    /// fills it at the first Init from the path stored in m_componentTemplate.
    /// </summary>
    public static SceneObject BuildItemPackage()
    {
        var root = new SceneObject("ShopItemPackage");
        ShopItemPackage item = root.AddComponent<ShopItemPackage>();
        item.m_itemHeight = ItemPackageHeight;
        item.m_componentTemplate = ComponentPath;
        Atlas? game = GameAtlases.Main;
        UISprite plate = FrameUi.Sprite(root, "Plate", game, ShopPainter.RowPlate, 960, 420, 1, 0f, 0f, UISprite.Type.Sliced);
        plate.color = new Color(1f, 0.96f, 0.86f);
        plate.SceneObject.AddComponent<BoxCollider>().size = new Vector3(960f, 420f, 1f);
        item.m_goCollider = plate.SceneObject.GetComponent<BoxCollider>();

        // The anchor holds the shine and the picture as two separate children. Init moves only the
        // picture, by the product's posX and posY, so the shine stays on the anchor: with posX 20
        // the picture is at x -280 in the row and the shine still at -300.
        SceneObject pictureHolder = FrameUi.Child(root, "PictureAnchor", -300f, 40f);
        SceneObject effect = FrameUi.Child(pictureHolder, "Effect");
        UISprite shine = FrameUi.Sprite(effect, "Shine", game, LobbyStagePainter.Shine, 360, 360, 2);
        shine.color = new Color(1f, 0.95f, 0.6f, 0.8f);
        // The spin goes on the shine itself and the pop on its parent object. Init restarts the
        // controller that Pop returns, kept in m_effect.
        LobbyUi.Spin(shine.SceneObject, 8f);
        item.m_goParentEffect = effect;
        item.m_effect = LobbyUi.Pop(effect, 0.4f, 1f, 0.5f);
        item.m_goIconParent = FrameUi.Child(pictureHolder, "Picture");
        item.m_goIcon = FrameUi.Sprite(item.m_goIconParent, "Icon", game, ShopPainter.Package(1), 300, 260, 3);

        // The badge overlaps the picture, so its depths of 5 and 6 lie above the picture's 3.
        SceneObject mark = FrameUi.Child(root, "Mark", -330f, 170f);
        FrameUi.Sprite(mark, "Badge", game, ShopPainter.Badge, 200, 84, 5);
        // The text with its outline stays between the badge's two notches (148 units apart).
        item.m_goMarkText = LobbyUi.Key(mark, "Text", ShopItemPackage.KeySale, 38, 136, 60, 6, 0f, 2f, Color.white, 3f);
        item.m_goMark = mark;

        SceneObject gridGo = FrameUi.Child(root, "Contents", -10f, 110f);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // Four cells to a line, so a full grid of seven contents takes one line of four and one of
        // three. Cells of 130 leave 10 units between the 120-unit slots.
        grid.maxPerLine = 4;
        grid.cellWidth = 130f;
        grid.cellHeight = 130f;
        item.m_goGridComponent = grid;

        // Coins alone. The group for coins with hearts below is placed at the same point, and
        // InitCoinAndHeart shows one or the other.
        SceneObject coin = FrameUi.Child(root, "Coin", -300f, -150f);
        FrameUi.Sprite(coin, "Icon", game, "icon_coin", 70, 70, 4, -90f, 0f);
        UILabel coinOnly = LobbyUi.Left(LobbyUi.Key(coin, "Count", KeyCount, 50, 220, 70, 4, -45f, 0f, LobbyUi.Brown));
        item.m_goCoin = coin;
        SceneObject coinHeart = FrameUi.Child(root, "CoinHeart", -300f, -150f);
        FrameUi.Sprite(coinHeart, "Coin", game, "icon_coin", 60, 60, 4, -120f, 20f);
        UILabel both = LobbyUi.Left(LobbyUi.Key(coinHeart, "CoinCount", KeyCount, 40, 200, 56, 4, -80f, 20f, LobbyUi.Brown));
        FrameUi.Sprite(coinHeart, "Heart", game, "item_icon_heart_unlimited", 60, 60, 4, -120f, -40f);
        UILabel hearts = LobbyUi.Left(LobbyUi.Key(coinHeart, "HeartCount", KeyCount, 40, 200, 56, 4, -80f, -40f, LobbyUi.Brown));
        // Starts hidden so that the two groups do not overlap before the first Init.
        coinHeart.SetActive(false);
        item.m_goCoinHeart = coinHeart;
        // Both coin labels are listed, so InitCoinAndHeart can set the count without asking which
        // group is visible.
        item.m_goCoinCount = [coinOnly, both];
        item.m_goHeartCount = [hearts];

        item.m_goPurchasePrice = BuildPrice(root, item, nameof(ShopItem.OnClicked), 300f, -130f, 4);
        return root;
    }

    /// <summary>
    /// Builds one cell of a package's grid: a slot, an icon and a count. InitComponents replaces
    /// the icon and sets the count.
    /// </summary>
    public static SceneObject BuildComponent()
    {
        var root = new SceneObject("ShopItemPackageComponentItem");
        ShopItemPackageComponentItem item = root.AddComponent<ShopItemPackageComponentItem>();
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Slot", game, "popup_bg_inner", 120, 120, 3, 0f, 0f, UISprite.Type.Sliced);
        item.m_goIcon = FrameUi.Sprite(root, "Icon", game, "item_icon_booster_rocket", 96, 96, 4, 0f, 6f);
        item.m_goCount = LobbyUi.Key(root, "Count", KeyCount, 34, 110, 44, 5, 20f, -40f, Color.white, 3f);
        return root;
    }

    /// <summary>
    /// Builds the popup in three panels: the box behind, the scrolling rows in the middle, and the
    /// ribbon with the close button in front, so rows that scroll past the top go under the ribbon.
    /// The offsets 1, 2 and 3 match those that ShopListPopup.Init adds to its panel depth; change
    /// them together.
    /// </summary>
    public static SceneObject BuildShopListPopup()
    {
        SceneObject root = PopupTemplates.Frame(nameof(ShopListPopup), PopupTemplates.DimColor, out ShopListPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        PopupTemplates.Window(content, 1040, 1600);
        SceneObject back = FrameUi.Child(content, "BackPanel");
        popup.m_goPanelBg = LobbyUi.Panel(back, 1);
        FrameUi.Sprite(back, "Box", game, "popup_bg_inner", 1000, 1380, 1, 0f, -50f, UISprite.Type.Sliced);
        popup.m_scrollVertical = HeartTemplates.BuildList(content, 990, 1340, -50f, 0f, out SceneObject rows, depth: 2);
        // The same rule as on the page: the view is centred at -50 and is 1340 high, so the rows
        // start at -50 + 670 - 10 = 610.
        rows.Transform.LocalPosition = new Vector3(0f, -50f + 1340 / 2f - 10f, 0f);
        // The list brings its own panel, and Init has to reach it to set its depth between the
        // other two.
        popup.m_goPanelScroll = popup.m_scrollVertical.scrollPanel;
        popup.m_list.m_goParentItem = rows;
        popup.m_list.m_itemOneTemplate = ItemOnePath;
        popup.m_list.m_itemPackageTemplate = ItemPackagePath;
        SceneObject cover = FrameUi.Child(content, "CoverPanel");
        popup.m_goPanelCover = LobbyUi.Panel(cover, 3);
        FrameUi.Sprite(cover, "Ribbon", game, "popup_title", 700, 130, 1, 0f, 740f, UISprite.Type.Sliced);
        LobbyUi.Key(cover, "Title", KeyShopTitle, 58, 540, 90, 2, 0f, 748f, Color.white, 4f);
        popup.m_goBtClose = LobbyUi.IconButton(cover, "BtClose", game, "popup_bt_close", 112, 3, 460f, 730f, popup, nameof(Popup.OnClickedClose));
        return root;
    }

    /// <summary>
    /// Builds the popup for buying one item with coins. The name, message, count and price labels
    /// are made with starting values and handed to the popup.
    /// </summary>
    public static SceneObject BuildBuyItemPopup()
    {
        SceneObject root = PopupTemplates.Frame(nameof(BuyItemPopup), PopupTemplates.DimColor, out BuyItemPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        PopupTemplates.Window(content, 880, 980);
        FrameUi.Sprite(content, "Ribbon", game, "popup_title", 700, 130, 4, 0f, 460f, UISprite.Type.Sliced);
        popup.m_goName = [LobbyUi.Key(content, "Name", "", 56, 540, 90, 5, 0f, 468f, Color.white, 4f)];
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", game, "popup_bt_close", 112, 6, 390f, 450f, popup, nameof(Popup.OnClickedClose));

        // The booster picture and the in-level item picture are two objects on the same spot, each
        // with its own glow colour, handed over separately so that one can be shown without the
        // other.
        SceneObject booster = FrameUi.Child(content, "Booster", 0f, 200f);
        FrameUi.Sprite(booster, "Glow", game, LobbyStagePainter.PageGlow, 360, 360, 2).color = new Color(0.7f, 0.85f, 1f, 0.8f);
        popup.m_goBoosterIcon = FrameUi.Sprite(booster, "Icon", game, "item_icon_booster_rocket", 220, 220, 3);
        popup.m_goBooster = booster;
        SceneObject ingame = FrameUi.Child(content, "Ingame", 0f, 200f);
        FrameUi.Sprite(ingame, "Glow", game, LobbyStagePainter.PageGlow, 360, 360, 2).color = new Color(0.75f, 1f, 0.75f, 0.8f);
        popup.m_goIngameIcon = FrameUi.Sprite(ingame, "Icon", game, "item_icon_ingame_hammer", 220, 220, 3);
        popup.m_goIngame = ingame;
        popup.m_goNum = [LobbyUi.Key(content, "Num", KeyCount, 60, 200, 80, 5, 110f, 110f, Color.white, 4f)];
        popup.m_goMessage = LobbyUi.Key(content, "Message", "", 42, 760, 160, 4, 0f, -60f, FrameUi.TextDark);

        SceneObject buy = FrameUi.Child(content, "Buy", 0f, -300f);
        UIButton bt = FrameUi.Button(buy, "BtBuy", "green", 440, 160, 4, 0f, 0f, popup, nameof(BuyItemPopup.OnClickedBuy));
        FrameUi.Sprite(bt.SceneObject, "Coin", game, "icon_coin", 80, 80, 5, -90f, 6f);
        popup.m_goPrice = LobbyUi.Key(bt.SceneObject, "Price", "1", 56, 220, 90, 5, 50f, 8f, Color.white, 4f);
        // The field holds the parent object, not the button, so switching it off hides the button,
        // the coin and the price together.
        popup.m_goBtBuy = buy;
        return root;
    }
}
