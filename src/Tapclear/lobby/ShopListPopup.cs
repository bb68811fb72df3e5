using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The shop's list in a popup, opened when coins run short for an item bought with coins. A tap beside it does
/// not close it; its close button does.
/// </summary>
public sealed class ShopListPopup : Popup, IShopItem
{
    public readonly ShopList m_list = new();
    public UIScrollVertical? m_scrollVertical;
    public UIPanel? m_goPanelBg;
    public UIPanel? m_goPanelScroll;
    public UIPanel? m_goPanelCover;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (m_goPanelBg != null) m_goPanelBg.depth = panelDepth + 1;
        if (m_goPanelScroll != null) m_goPanelScroll.depth = panelDepth + 2;
        if (m_goPanelCover != null) m_goPanelCover.depth = panelDepth + 3;
        m_list.m_scrollVertical = m_scrollVertical;
        m_list.Build();
        m_list.Layout(this, null);
        m_scrollVertical?.MoveToTop();
    }

    public override void OnClickedEmptySpace()
    {
    }

    public void OnClickedPurchaseInApp(CSVInAppPurchaseInfo csv) => UserData.InstOrNull?.PurchaseInApp(csv);

    public void OnDisableItem(CSVInAppPurchaseInfo csv) => m_list.Layout(this, null);
}
