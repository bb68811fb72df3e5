/*
 * Connects the shop's item list to the lobby page. Init hands the list its scroll view before
 * building the rows and lays them out with this page as their handler, so purchases and disabled
 * items come back here.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The shop page: the store's coin packs and packages, each bought through the player data's purchase.</summary>
public sealed class PageShop : PageBase, IShopItem
{
    public readonly ShopList m_list = new();
    public UIScrollVertical? m_scrollVertical;

    public override void Init(PageList parent)
    {
        base.Init(parent);
        m_list.m_scrollVertical = m_scrollVertical;
        m_list.Build();
        InstallDragForward();
        m_list.Layout(this, scrollViewHorizontal);
    }

    public override void ShowThisPage(bool isShow)
    {
        // The list rewinds while it is being hidden, so the next visit starts at the top.
        if (!isShow)
            m_scrollVertical?.MoveToTop();
    }

    public void OnClickedPurchaseInApp(CSVInAppPurchaseInfo csv) => UserData.InstOrNull?.PurchaseInApp(csv);

    public void OnDisableItem(CSVInAppPurchaseInfo csv) => m_list.Layout(this, scrollViewHorizontal);
}
