/*
 * Builds the register, change, restore, nickname and support popups in code and registers each
 * builder under its popup's template path. Shell makes the common part, on top of
 * PopupTemplates.Frame and Window: window, title ribbon and close button. The builders then add
 * fields with Input and buttons with Confirm, Arrow or FrameUi.Button, and store the parts in the
 * popup's public fields, through which the popup classes reach them. Click handlers are passed as
 * method names on the popup component, so that component must exist before its buttons are made.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The three account popups, the nickname popup and the support popup, with their text inputs and hint icons.</summary>
public static class AccountTemplates
{
    public const string KeyRegisterTitle = "2218";
    public const string KeyChangeTitle = "2219";
    public const string KeyRestoreTitle = "2220";
    /// <summary>
    /// The text takes the account id as its parameter, which AccountChangePopup sets in Init.
    /// </summary>
    public const string KeyRegisteredId = "2221";
    public const string KeyIdHint = "2222";
    public const string KeyPwHint = "2223";
    public const string KeyPwRepeatHint = "2224";
    public const string KeyNickTitle = "2225";
    public const string KeyNickHint = "2226";
    public const string KeyNickRule = "2227";
    public const string KeySend = "2228";
    /// <summary>
    /// Caption of the confirm button in the account popups and in the nickname popup.
    /// </summary>
    public const string KeyConfirm = "2229";
    public const string KeySupportTitle = "2380";

    public static void Register()
    {
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.AccountRegister), BuildRegister);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.AccountChange), BuildChange);
        // AccountStore is the popup type under which AccountRestorePopup is opened.
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.AccountStore), BuildRestore);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.NickNameEdit), BuildNickName);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.Support), BuildSupport);
    }

    /// <summary>
    /// The window is 900 wide for each caller and only the height varies. The caller gets the popup
    /// component to fill its fields, and the content to hang its parts on.
    /// </summary>
    private static SceneObject Shell<T>(string titleKey, int height, out T popup, out SceneObject content) where T : Popup, new()
    {
        SceneObject root = PopupTemplates.Frame(typeof(T).Name, PopupTemplates.DimColor, out popup, out content);
        Atlas? game = GameAtlases.Main;
        PopupTemplates.Window(content, 900, height);
        // Positions count from the window's centre, so the ribbon follows the height: 900 gives
        // 420, 1240 gives 590. The ribbon is 130 high and so stands out 35 above the window's
        // edge.
        float top = height / 2f - 30f;
        FrameUi.Sprite(content, "Ribbon", game, "popup_title", 720, 130, 4, 0f, top, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Title", titleKey, 56, 560, 90, 5, 0f, top + 8f, Color.white, 4f);
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", game, "popup_bt_close", 112, 6, 400f, top - 10f, popup, nameof(Popup.OnClickedClose));
        return root;
    }

    /// <summary>A text input with its placeholder key and a hint icon at its right end.</summary>
    public static UIInput Input(SceneObject parent, string name, string hintKey, float y, bool password, out SceneObject? icon, int width = 720, int height = 120,
        bool withIcon = true)
    {
        // The input sits on its field's sprite: a touch box takes the draw order of its own widget, so the
        // field is hit above the window it lies on.
        UISprite field = FrameUi.Sprite(parent, name, GameAtlases.Main, "popup_bg_inner", width, height, 3, 0f, y, UISprite.Type.Sliced);
        SceneObject go = field.SceneObject;
        // The touch box has the size of the field, so a tap anywhere on it reaches the input, not
        // just one on the text.
        go.AddComponent<BoxCollider>().size = new Vector3(width, height, 1f);
        UIInput input = go.AddComponent<UIInput>();
        input.inputType = password ? UIInput.InputType.Password : UIInput.InputType.Standard;
        input.activeTextColor = FrameUi.TextDark;
        input.placeholderColor = new Color(0.45f, 0.42f, 0.5f, 1f);
        // The text starts 30 inside the left edge and leaves room for the icon: at width 720 it
        // runs from -330 to 260, while the icon covers 272 to 336.
        UILabel label = LobbyUi.Left(LobbyUi.Key(go, "Text", hintKey, 44, width - 130, height - 30, 4, -width / 2f + 30f, 0f, FrameUi.TextDark));
        input.label = label;
        // Without an icon the out value is null, which the caller must accept.
        icon = withIcon ? FrameUi.Sprite(go, "Hint", GameAtlases.Main, ShopPainter.InputHint, 64, 64, 5, width / 2f - 56f, 0f).SceneObject : null;
        return input;
    }

    /// <summary>
    /// The method is given by name and looked for on the popup passed in, so callers use nameof to
    /// keep the name in step with the class.
    /// </summary>
    private static UIButton Confirm(SceneObject content, Component popup, string method, float y, string colour = "green")
    {
        UIButton bt = FrameUi.Button(content, "BtConfirm", colour, 440, 150, 4, 0f, y, popup, method);
        LobbyUi.Key(bt.SceneObject, "Text", KeyConfirm, 50, 380, 90, 5, 0f, 6f, Color.white, 4f);
        return bt;
    }

    public static SceneObject BuildRegister()
    {
        SceneObject root = Shell(KeyRegisterTitle, 900, out AccountRegisterPopup popup, out SceneObject content);
        // The out argument writes the icon straight into the popup's field, so input and icon are
        // set together. AccountPopup skips a field left null, and its icon would then not follow
        // the selection.
        popup.m_goInputAccountId = Input(content, "InputId", KeyIdHint, 230f, false, out popup.m_goInputAccountIdIcon);
        popup.m_goInputAccountPw = Input(content, "InputPw", KeyPwHint, 80f, true, out popup.m_goInputAccountPwIcon);
        popup.m_goInputAccountPwRepeat = Input(content, "InputPwRepeat", KeyPwRepeatHint, -70f, true, out popup.m_goInputAccountPwRepeatIcon);
        Confirm(content, popup, nameof(AccountRegisterPopup.OnClickedConfirm), -290f);
        return root;
    }

    public static SceneObject BuildChange()
    {
        SceneObject root = Shell(KeyChangeTitle, 900, out AccountChangePopup popup, out SceneObject content);
        // Only a label, since the id is not typed here; the popup fills in the registered id each
        // time it is initialised.
        popup.m_goAccountId = LobbyUi.Key(content, "AccountId", KeyRegisteredId, 48, 720, 80, 4, 0f, 240f, LobbyUi.Brown);
        popup.m_goInputAccountPw = Input(content, "InputPw", KeyPwHint, 100f, true, out popup.m_goInputAccountPwIcon);
        popup.m_goInputAccountPwRepeat = Input(content, "InputPwRepeat", KeyPwRepeatHint, -50f, true, out popup.m_goInputAccountPwRepeatIcon);
        Confirm(content, popup, nameof(AccountChangePopup.OnClickedConfirm), -290f);
        return root;
    }

    public static SceneObject BuildRestore()
    {
        // Two fields and no repeat, matching AccountRestorePopup, which checks only the lengths of
        // id and password. The window is 100 lower than that of the register popup.
        SceneObject root = Shell(KeyRestoreTitle, 800, out AccountRestorePopup popup, out SceneObject content);
        popup.m_goInputAccountId = Input(content, "InputId", KeyIdHint, 170f, false, out popup.m_goInputAccountIdIcon);
        popup.m_goInputAccountPw = Input(content, "InputPw", KeyPwHint, 20f, true, out popup.m_goInputAccountPwIcon);
        Confirm(content, popup, nameof(AccountRestorePopup.OnClickedConfirm), -230f);
        return root;
    }

    public static SceneObject BuildNickName()
    {
        SceneObject root = Shell(KeyNickTitle, 760, out NickNameEditPopup popup, out SceneObject content);
        // This input has no hint icon, so the null is dropped.
        popup.m_goInputNickName = Input(content, "InputNickName", KeyNickHint, 140f, false, out _, withIcon: false);
        LobbyUi.Key(content, "Rule", KeyNickRule, 36, 720, 70, 4, 0f, 30f, LobbyUi.Brown);
        // The two looks of the confirm button under one caption, which stays shown over either.
        SceneObject holder = FrameUi.Child(content, "BtEdit", 0f, -200f);
        popup.m_goBtEditOn = FrameUi.Button(holder, "On", "green", 440, 150, 4, 0f, 0f, popup, nameof(NickNameEditPopup.OnClickedEdit)).SceneObject;
        UIButton off = FrameUi.Button(holder, "Off", "grey", 440, 150, 4, 0f, 0f, popup, nameof(NickNameEditPopup.OnClickedEdit));
        // Button has just attached the edit handler; it is taken off again so that a tap on the
        // grey look does nothing.
        off.onClick.Clear();
        popup.m_goBtEditOff = off.SceneObject;
        // The caption belongs to the holder, not to either button, and its depth of 5 puts it
        // above both at 4. Hiding one button leaves it in place.
        LobbyUi.Key(holder, "Text", KeyConfirm, 50, 380, 90, 5, 0f, 6f, Color.white, 4f);
        return root;
    }

    private static UIButton Arrow(SceneObject parent, string name, bool left, float x, float y, Component target, string method) =>
        LobbyUi.IconButton(parent, name, GameAtlases.Main, left ? ShopPainter.ArrowLeft : ShopPainter.ArrowRight, 96, 5, x, y, target, method);

    public static SceneObject BuildSupport()
    {
        SceneObject root = Shell(KeySupportTitle, 1240, out SupportPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(content, "TypeBox", game, "popup_bg_inner", 480, 100, 3, 0f, 440f, UISprite.Type.Sliced);
        // Building reads entry 1 of the table, so SupportStringKey needs at least two entries.
        popup.m_goSupportTypeText = LobbyUi.Key(content, "TypeText", SupportPopup.SupportStringKey[1], 46, 420, 80, 4, 0f, 440f, FrameUi.TextDark);
        Arrow(content, "BtTypePre", true, -320f, 440f, popup, nameof(SupportPopup.OnClickedTypePre));
        Arrow(content, "BtTypeNext", false, 320f, 440f, popup, nameof(SupportPopup.OnClickedTypeNext));

        // Purchase and Other take up the same area of the window. Each has its own holder, kept in
        // the popup, so that one can be hidden as a whole while the other is shown.
        SceneObject purchase = FrameUi.Child(content, "Purchase");
        FrameUi.Sprite(purchase, "KindBox", game, "popup_bg_inner", 420, 90, 3, 0f, 300f, UISprite.Type.Sliced);
        popup.m_goPurchaseTypeText = LobbyUi.Key(purchase, "KindText", SupportPopup.PurchaseStringKey[0], 42, 380, 70, 4, 0f, 300f, FrameUi.TextDark);
        Arrow(purchase, "BtKindPre", true, -290f, 300f, popup, nameof(SupportPopup.OnClickedPurchaseTypePre));
        Arrow(purchase, "BtKindNext", false, 290f, 300f, popup, nameof(SupportPopup.OnClickedPurchaseTypeNext));
        // The children's positions count from this holder at y 40, while the price arrows below
        // hang on Purchase and repeat the 40 to stay level with the box.
        SceneObject shown = FrameUi.Child(purchase, "Product", 0f, 40f);
        FrameUi.Sprite(shown, "Box", game, "popup_bg_inner", 640, 340, 2, 0f, 0f, UISprite.Type.Sliced);
        popup.m_goPurchasePackage = FrameUi.Child(shown, "Package");
        popup.m_goPurchasePackageIcon = FrameUi.Sprite(popup.m_goPurchasePackage, "Icon", game, ShopPainter.Package(1), 300, 260, 3, 120f, 0f);
        popup.m_goPurchaseCoin = FrameUi.Child(shown, "Coin");
        popup.m_goPurchaseCoinIcon = FrameUi.Sprite(popup.m_goPurchaseCoin, "Icon", game, ShopPainter.CoinPack(1), 220, 180, 3, -60f, 20f);
        popup.m_goPurchaseCoinCount = [LobbyUi.Key(popup.m_goPurchaseCoin, "Count", ShopTemplates.KeyCount, 50, 260, 70, 4, 0f, -120f, LobbyUi.Brown)];
        // At x 390 and 96 wide, the arrows end at 438, still inside the window's half width of
        // 450.
        Arrow(purchase, "BtPricePre", true, -390f, 40f, popup, nameof(SupportPopup.OnClickedPurchasePricePre));
        Arrow(purchase, "BtPriceNext", false, 390f, 40f, popup, nameof(SupportPopup.OnClickedPurchasePriceNext));
        SceneObject priceGo = FrameUi.Child(purchase, "Price", 0f, -200f);
        popup.m_goPurchasePrice = BuildPriceLabels(priceGo);
        popup.m_goSupportPurchase = purchase;

        SceneObject other = FrameUi.Child(content, "Other");
        // The same input as in the account popups, but 760 by 520 for a longer text. Input lays
        // its label out as one centred line, so the lines below set it again for a text that
        // starts at the top.
        popup.m_goOtherInput = Input(other, "Input", SupportPopup.KeyPlaceholder, 100f, false, out popup.m_goOtherInputIcon, 760, 520);
        UILabel text = popup.m_goOtherInput.label!;
        // The label keeps its fixed box, and a text too long for it is drawn smaller rather than
        // running out of the field.
        text.overflowMethod = UILabel.Overflow.ShrinkContent;
        text.rawPivot = UIWidget.Pivot.TopLeft;
        text.alignment = UILabel.Alignment.Left;
        // With the pivot at the top left this is the text's corner, 30 inside the field's edges at
        // -380 and 260. The size of 620 by 460 leaves 30 at the bottom too and ends at x 270, left
        // of the icon, which begins at 292.
        text.Transform.LocalPosition = new Vector3(-350f, 230f, 0f);
        text.SetDimensions(620, 460);
        popup.m_goSupportOther = other;

        UIButton send = FrameUi.Button(content, "BtSend", "green", 440, 150, 4, 0f, -480f, popup, nameof(SupportPopup.OnClickedSend));
        LobbyUi.Key(send.SceneObject, "Text", KeySend, 50, 380, 90, 5, 0f, 6f, Color.white, 4f);
        return root;
    }

    /// <summary>A price display without a button (the support popup names a product, it sells nothing).</summary>
    private static PurchasePriceUI BuildPriceLabels(SceneObject parent)
    {
        PurchasePriceUI price = parent.AddComponent<PurchasePriceUI>();
        // The order dollar, won, JPY, platform is also that of the groups and labels handed to the
        // price component after the loop; change one and the others must follow, or a price
        // appears with another currency's text.
        string[] keys = [ShopTemplates.KeyPriceDollar, ShopTemplates.KeyPriceWon, ShopTemplates.KeyPriceJpy, ShopTemplates.KeyPricePlatform];
        var groups = new SceneObject[4];
        var labels = new UILabel[4];
        for (int i = 0; i < 4; i++)
        {
            groups[i] = FrameUi.Child(parent, "Price" + i);
            labels[i] = LobbyUi.Key(groups[i], "Price", keys[i], 50, 400, 80, 4, 0f, 0f, LobbyUi.Brown);
            // The four groups lie at the same spot, so they start hidden; left active, their texts
            // would be drawn over each other.
            groups[i].SetActive(false);
        }
        (price.m_goPriceDollar, price.m_goPriceWon, price.m_goPriceJPY, price.m_goPricePlatform) = (groups[0], groups[1], groups[2], groups[3]);
        (price.m_goPriceDollarPrice, price.m_goPriceWonPrice, price.m_goPriceJPYPrice, price.m_goPricePlatformPrice) = (labels[0], labels[1], labels[2], labels[3]);
        return price;
    }
}
