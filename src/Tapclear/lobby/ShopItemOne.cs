using Tapclear.Data;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>A single-product row (a coin pack): its picture and count.</summary>
public sealed class ShopItemOne : ShopItem
{
    public UISprite? m_goIcon;
    public UILabel? m_goCount;

    public override void Init(int index, CSVInAppPurchaseInfo csv, IShopItem parent)
    {
        base.Init(index, csv, parent);
        if (m_goIcon != null)
            m_goIcon.spriteName = csv.spriteName;
        m_goCount?.SetParam(csv.itemCount);
    }
}
