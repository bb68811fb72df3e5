using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Sells one booster or in-level item for coins: a few of the item for the table's coin price. With too few
/// coins the shop list opens above it. An item row that is missing or not a booster or in-level item offers
/// nothing and a buy is ignored.
/// </summary>
public sealed class BuyItemPopup : Popup
{
    public UILabel[] m_goName = [];
    public SceneObject? m_goBooster;
    public SceneObject? m_goIngame;
    public UISprite? m_goBoosterIcon;
    public UISprite? m_goIngameIcon;
    public UILabel[] m_goNum = [];
    public UILabel? m_goPrice;
    public UILabel? m_goMessage;
    public CSVItemInfo? m_csv;
    /// <summary>The buy button and the price line, hidden while nothing can be sold.</summary>
    public SceneObject? m_goBtBuy;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_csv = null;
        CSVItemInfo? row = param is BuyItemParam buy ? CSVManager.Inst.GetItemInfo(buy.itemCategory, buy.itemIndex) : null;
        bool ingame = row?.itemCategory == CommonValue.ItemCategory.ConsumeIngame;
        bool booster = row?.itemCategory == CommonValue.ItemCategory.ConsumeBooster;
        if (row != null && !ingame && !booster)
            Debug.LogError("[BuyItemPopup] Error Logic, Invalid ItemCategory:" + ((int)row.itemCategory).ToString(CultureInfo.InvariantCulture));
        m_goIngame?.SetActive(ingame);
        m_goBooster?.SetActive(booster);
        m_goBtBuy?.SetActive(ingame || booster);
        if (!ingame && !booster)
            return;
        m_csv = row;
        UISprite? icon = ingame ? m_goIngameIcon : m_goBoosterIcon;
        if (icon != null)
            icon.spriteName = row!.spriteName;
        string nameKey = row!.nameKey.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel name in m_goName)
            name.SetKey(nameKey);
        foreach (UILabel num in m_goNum)
            num.SetParam(row.buyCoinCount);
        m_goPrice?.SetParam(row.buyCoinPrice);
        m_goMessage?.SetKey(row.buyCoinMessage.ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickedBuy()
    {
        UserData? user = UserData.InstOrNull;
        CSVItemInfo? csv = m_csv;
        if (user == null || csv == null || isClosing)
            return;
        if (user.coin < csv.buyCoinPrice)
        {
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.ShopList, null), false);
            return;
        }
        // One sale per opening, however fast the taps come.
        m_csv = null;
        user.BuyItem(csv.buyCoinPrice, csv.itemCategory, csv.itemIndex, csv.buyCoinCount);
        user.Save();
        user.SaveToServer(null);
        m_return = (int)Return.Ok;
        ClosePopup();
    }
}
