using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The product list the shop page and the shop list popup share: the shown products in shop order (equal orders
/// by key), one row per product made once from the single-product or the package template, and the layout that
/// leaves out products that can no longer be bought.
/// </summary>
public sealed class ShopList
{
    public SceneObject? m_goParentItem;
    public string m_itemOneTemplate = "";
    public string m_itemPackageTemplate = "";
    public readonly List<CSVInAppPurchaseInfo> m_csvList = new();
    public readonly List<ShopItem?> m_shopItemList = new();
    public UIScrollVertical? m_scrollVertical;

    /// <summary>The products shown in the shop, sorted by shop order and then by key.</summary>
    public static List<CSVInAppPurchaseInfo> GetShopProducts()
    {
        var list = new List<CSVInAppPurchaseInfo>();
        foreach (CSVInAppPurchaseInfo row in CSVManager.Inst.inAppPurchaseInfo.Values)
        {
            if (row.isShowShop)
                list.Add(row);
        }
        list.Sort(CSVInAppPurchaseInfo.SortByShopOrder);
        return list;
    }

    /// <summary>Takes the products and makes their rows; only on the first call.</summary>
    public void Build()
    {
        if (m_csvList.Count > 0)
            return;
        m_csvList.AddRange(GetShopProducts());
        foreach (CSVInAppPurchaseInfo csv in m_csvList)
        {
            string path = csv.itemCategory == CommonValue.ItemCategory.PackageInApp ? m_itemPackageTemplate : m_itemOneTemplate;
            ShopItem? item = m_goParentItem == null ? null : Templates.Instantiate(path, m_goParentItem.Transform)?.GetComponent<ShopItem>();
            if (item == null)
                Debug.LogError("[ShopList] Build : no row template " + path);
            m_shopItemList.Add(item);
        }
    }

    /// <summary>Places the rows that can still be bought one under the other and moves the list's end under the last.</summary>
    public void Layout(IShopItem parent, UIScrollView? horizontal)
    {
        UserData? user = UserData.InstOrNull;
        float y = 0f;
        for (int i = 0; i < m_csvList.Count && i < m_shopItemList.Count; i++)
        {
            ShopItem? item = m_shopItemList[i];
            if (item == null)
                continue;
            CSVInAppPurchaseInfo csv = m_csvList[i];
            if (item.goCollider != null)
            {
                UIDragScrollViewDouble drag = item.goCollider.SceneObject.GetComponent<UIDragScrollViewDouble>()
                                              ?? item.goCollider.SceneObject.AddComponent<UIDragScrollViewDouble>();
                drag.scrollViewVertical = m_scrollVertical?.scrollViewVertical;
                drag.scrollViewHorizontal = horizontal;
            }
            if (user != null && !user.dynamic.IsEnableInAppPurchase((CSVInAppPurchaseInfo.Key)csv.key))
            {
                item.SceneObject.SetActive(false);
                continue;
            }
            item.SceneObject.SetActive(true);
            item.Init(i, csv, parent);
            item.Transform.LocalPosition = new Vector3(0f, y - item.itemHeight / 2f, 0f);
            y -= item.itemHeight;
        }
        if (m_goParentItem != null)
            m_scrollVertical?.UpdateBottomPos(m_goParentItem.Transform.TransformPoint(new Vector3(0f, y, 0f)));
    }

    /// <summary>The shown rows, top to bottom.</summary>
    public IEnumerable<ShopItem> ShownRows() => m_shopItemList.OfType<ShopItem>().Where(r => r.SceneObject.ActiveSelf);
}
