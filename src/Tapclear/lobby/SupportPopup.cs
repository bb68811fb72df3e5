/*
 * Lets the player write to support about a shop product or with a free text. Init sorts the shop's
 * products into two lists and opens on the free text; SetType switches between the two forms, and
 * SetPurchaseItem picks the product that will be named. The arrow buttons go through these two
 * methods, so the fields and the display change together. OnClickedSend starts CoUpdateSend, which
 * logs in if needed and then sends, while the two callbacks report the result. m_isSending blocks
 * a second send until the first has ended.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Lobby;

/// <summary>
/// A message to customer support: a purchase problem naming one store product, or a free text of up to 200
/// characters. Sending logs in first when the web login has not succeeded yet.
/// </summary>
public sealed class SupportPopup : Popup
{
    /// <summary>
    /// Purchase and Other index SupportStringKey, and the number is also sent to the back end, so
    /// their values must not move. None and Max are refused by SetType.
    /// </summary>
    public enum SupportType { None = -1, Purchase = 0, Other = 1, Max = 2 }

    /// <summary>
    /// Indexes both m_purchaseList and PurchaseStringKey, so the three have to keep the same order.
    /// </summary>
    public enum PurchaseType { Package = 0, Coin = 1, Max = 2 }

    public static readonly string[] SupportStringKey = ["256", "257"];
    public static readonly string[] PurchaseStringKey = ["258", "259"];
    public const string KeyPlaceholder = "274";
    public const string KeySent = "261";

    public SupportType m_type = SupportType.None;
    public UILabel? m_goSupportTypeText;
    public SceneObject? m_goSupportPurchase;
    public SceneObject? m_goSupportOther;
    public readonly List<CSVInAppPurchaseInfo>[] m_purchaseList = [new(), new()];
    public PurchaseType m_purchaseType = PurchaseType.Package;
    /// <summary>
    /// The position within the list of m_purchaseType, not among all products; it restarts at 0
    /// when the kind changes.
    /// </summary>
    public int m_csvPurchaseIdx;
    /// <summary>
    /// The product named in a purchase message. When it is null, an empty product id is sent.
    /// </summary>
    public CSVInAppPurchaseInfo? m_csvPurchase;
    public UILabel? m_goPurchaseTypeText;
    public SceneObject? m_goPurchasePackage;
    public UISprite? m_goPurchasePackageIcon;
    public SceneObject? m_goPurchaseCoin;
    public UISprite? m_goPurchaseCoinIcon;
    public UILabel[] m_goPurchaseCoinCount = [];
    public PurchasePriceUI? m_goPurchasePrice;
    public UIInput? m_goOtherInput;
    public SceneObject? m_goOtherInputIcon;

    private bool m_isSending;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_isSending = false;
        // The lists are refilled below, so without clearing them a second Init would list each
        // product twice.
        m_purchaseList[(int)PurchaseType.Package].Clear();
        m_purchaseList[(int)PurchaseType.Coin].Clear();
        foreach (CSVInAppPurchaseInfo row in CSVManager.Inst.inAppPurchaseInfo.Values)
        {
            if (!row.isShowShop)
                continue;
            // Whatever is not a package counts as a coin product, whatever its category.
            PurchaseType kind = row.itemCategory == CommonValue.ItemCategory.PackageInApp ? PurchaseType.Package : PurchaseType.Coin;
            m_purchaseList[(int)kind].Add(row);
        }
        m_csvPurchase = null;
        SetType(SupportType.Other);
    }

    /// <summary>
    /// The icon is hidden while the player is typing. The pattern is also true when there is no
    /// input field, so the icon then stays on.
    /// </summary>
    protected override void LateUpdate() => m_goOtherInputIcon?.SetActive(m_goOtherInput is not { isSelected: true });

    /// <summary>
    /// Shows the form of the given type and resets it: the free text is emptied, or the first
    /// package is chosen. Switching away and back therefore loses what was typed.
    /// </summary>
    public void SetType(SupportType type)
    {
        if (type is not (SupportType.Purchase or SupportType.Other))
        {
            Debug.LogError("[SupportPopup] Invalid Type:" + ((int)type).ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_type = type;
        m_goSupportTypeText?.SetKey(SupportStringKey[(int)type]);
        bool other = type == SupportType.Other;
        m_goSupportOther?.SetActive(other);
        m_goSupportPurchase?.SetActive(!other);
        if (other)
        {
            if (m_goOtherInput != null)
            {
                m_goOtherInput.characterLimit = CommonValue.SupportMsgMax;
                m_goOtherInput.value = "";
                // Only the label gets the placeholder. CoUpdateSend reads the input's value, so
                // the placeholder is never sent as the message.
                m_goOtherInput.label?.SetKey(KeyPlaceholder);
            }
            m_goOtherInputIcon?.SetActive(true);
            return;
        }
        // Without any package, the product is cleared so that one chosen earlier is not sent; the
        // player can still change to the coin products.
        if (!SetPurchaseItem(PurchaseType.Package, 0))
            m_csvPurchase = null;
    }

    /// <summary>Shows product <paramref name="index"/> of the kind; false (logged) when the kind has no product.</summary>
    public bool SetPurchaseItem(PurchaseType kind, int index)
    {
        // The kind must be Package or Coin; Max would index past the end of the array.
        List<CSVInAppPurchaseInfo> list = m_purchaseList[(int)kind];
        // Returns before any field is changed, so the product on display stays the chosen one. An
        // index out of range is logged with the same text as an empty list.
        if (list.Count == 0 || index < 0 || index >= list.Count)
        {
            Debug.LogError("[SupportPopup] PurchaseList is Empty!! PurchaseType:" + ((int)kind).ToString(CultureInfo.InvariantCulture));
            return false;
        }
        m_goPurchaseTypeText?.SetKey(PurchaseStringKey[(int)kind]);
        m_purchaseType = kind;
        m_csvPurchaseIdx = index;
        CSVInAppPurchaseInfo csv = list[index];
        m_csvPurchase = csv;
        // Each product brings its own position, applied to whichever of the two holders is shown.
        var at = new Vector3(csv.supportPosX, csv.supportPosY, 0f);
        bool coin = kind == PurchaseType.Coin;
        m_goPurchasePackage?.SetActive(!coin);
        m_goPurchaseCoin?.SetActive(coin);
        if (coin)
        {
            if (m_goPurchaseCoin != null)
                m_goPurchaseCoin.Transform.LocalPosition = at;
            if (m_goPurchaseCoinIcon != null)
            {
                m_goPurchaseCoinIcon.spriteName = csv.spriteName;
                m_goPurchaseCoinIcon.MakePixelPerfect();
            }
            foreach (UILabel label in m_goPurchaseCoinCount)
                label.SetParam(csv.itemCount);
        }
        else
        {
            if (m_goPurchasePackage != null)
                m_goPurchasePackage.Transform.LocalPosition = at;
            if (m_goPurchasePackageIcon != null)
            {
                m_goPurchasePackageIcon.spriteName = csv.spriteName;
                m_goPurchasePackageIcon.MakePixelPerfect();
            }
        }
        m_goPurchasePrice?.Init(csv);
        return true;
    }

    /// <summary>
    /// With two types, backwards and forwards are the same step, so the next button calls this one.
    /// A third type would need real steps in both directions.
    /// </summary>
    public void OnClickedTypePre() => SetType(m_type == SupportType.Purchase ? SupportType.Other : SupportType.Purchase);

    public void OnClickedTypeNext() => OnClickedTypePre();

    /// <summary>
    /// If the other kind has no products, SetPurchaseItem refuses and the current kind stays.
    /// </summary>
    public void OnClickedPurchaseTypePre() => SetPurchaseItem(m_purchaseType == PurchaseType.Package ? PurchaseType.Coin : PurchaseType.Package, 0);

    public void OnClickedPurchaseTypeNext() => OnClickedPurchaseTypePre();

    public void OnClickedPurchasePricePre()
    {
        int n = m_purchaseList[(int)m_purchaseType].Count;
        // Steps back and wraps round: from 0 with 3 products, (0 - 1 + 3) % 3 = 2. Adding n is
        // needed because % keeps the sign in C#, and -1 would be refused as an index.
        if (n > 0)
            SetPurchaseItem(m_purchaseType, (m_csvPurchaseIdx - 1 + n) % n);
    }

    public void OnClickedPurchasePriceNext()
    {
        int n = m_purchaseList[(int)m_purchaseType].Count;
        // From the last of 3 products, (2 + 1) % 3 = 0. The check on n also prevents a division by
        // zero.
        if (n > 0)
            SetPurchaseItem(m_purchaseType, (m_csvPurchaseIdx + 1) % n);
    }

    public void OnClickedSend()
    {
        if (isClosing || m_isSending || !ProtocolManager.HasInst)
            return;
        // Set before the coroutine starts, so a second tap during the login or the save does
        // nothing.
        m_isSending = true;
        StartCoroutine(CoUpdateSend());
    }

    /// <summary>
    /// Opens the loading popup, logs in when needed, then sends. The loading popup is closed here
    /// if the login fails, and otherwise by OnCallbackSupport.
    /// </summary>
    private IEnumerator CoUpdateSend()
    {
        PopupManager.Inst?.AddLoading();
        ProtocolManager protocol = ProtocolManager.Inst;
        if (!protocol.isLogin)
        {
            yield return protocol.Login(OnCallbackLogin);
            // The login state decides, not the callback's result; OnCallbackLogin has already told
            // the player why. Clearing the flag lets them try again.
            if (!protocol.isLogin)
            {
                PopupManager.Inst?.CloseLoading();
                m_isSending = false;
                yield break;
            }
        }
        bool other = m_type == SupportType.Other;
        // Only the field that belongs to the type is filled: a free text goes without a product
        // id, and a purchase problem without a message.
        string message = other ? m_goOtherInput?.value ?? "" : "";
        string productId = other ? "" : m_csvPurchase?.googleKey ?? "";
        yield return protocol.SaveSupport((int)m_type, productId, message, OnCallbackSupport);
        m_isSending = false;
    }

    /// <summary>
    /// Only reports a failed login; CoUpdateSend does the clean-up. The notice is shown for any
    /// failure, and a result outside 2 to 6, such as 7, is logged as well.
    /// </summary>
    public void OnCallbackLogin(int ret, ProtocolError error, int errorCode)
    {
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
            return;
        PopupManager.Inst?.AddNoticeProtocolError((int)ProtocolError.Err_LoginFail, error, errorCode);
        if (ret < 2 || ret > 6)
            Debug.LogError("[SupportPopup] OnCallbackLogin Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Closes the popup only on success. After an error it stays open with its text and product, so
    /// the player can send again.
    /// </summary>
    public void OnCallbackSupport(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
        {
            PopupManager.Inst?.AddNotice(KeySent, null, false);
            ClosePopup();
        }
        else if (ret == (int)ProtocolManager.ProtocolState.Error)
        {
            PopupManager.Inst?.AddNoticeProtocolError(AccountPopup.ProtocolNoticeNumber, error, errorCode);
        }
        else
        {
            Debug.LogError("[SupportPopup] OnCallbackSupport Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
        }
    }
}
