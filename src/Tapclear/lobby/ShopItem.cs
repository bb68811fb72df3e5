using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Base of a product row: the product, its list, its price and its height. Late in every frame a shown row
/// checks whether its product can still be bought; a once-only product just bought tells its list, which lays
/// the rows out again without it.
/// </summary>
public class ShopItem : Component
{
    public CSVInAppPurchaseInfo? m_csv;
    public IShopItem? m_parent;
    public PurchasePriceUI? m_goPurchasePrice;
    public BoxCollider? m_goCollider;
    public float m_itemHeight;

    public CSVInAppPurchaseInfo? csv => m_csv;
    public BoxCollider? goCollider => m_goCollider;
    public float itemHeight => m_itemHeight;

    public virtual void Init(int index, CSVInAppPurchaseInfo csv, IShopItem parent)
    {
        m_csv = csv;
        m_parent = parent;
        m_goPurchasePrice?.Init(csv);
    }

    public void OnClicked()
    {
        if (m_csv != null)
            m_parent?.OnClickedPurchaseInApp(m_csv);
    }

    protected override void LateUpdate()
    {
        if (m_csv == null || m_parent == null)
            return;
        UserData? user = UserData.InstOrNull;
        if (user != null && !user.dynamic.IsEnableInAppPurchase((CSVInAppPurchaseInfo.Key)m_csv.key))
            m_parent.OnDisableItem(m_csv);
    }
}
