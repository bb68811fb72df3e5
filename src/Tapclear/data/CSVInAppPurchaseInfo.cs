/*
 * Holds one store product as read from its table line, with its numbers and its show flag kept in
 * Sec wrappers and its texts in plain properties. The properties convert between the wrappers and
 * ordinary types, so callers never handle a wrapper. The table loader fills everything except the
 * platform price, which starts empty. SortByShopOrder is a comparison that can be handed to a list
 * sort to arrange products for display.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A store product (table "InAppPurchaseInfo").</summary>
public class CSVInAppPurchaseInfo
{
    /// <summary>
    /// Coin packs carry their own number as key, while packages start at 1000 for the first, so
    /// Package03 is 1002 and not 1003.
    /// </summary>
    public enum Key
    {
        CoinPack01 = 1, CoinPack02 = 2, CoinPack03 = 3, CoinPack04 = 4, CoinPack05 = 5, CoinPack06 = 6,
        Package01 = 1000, Package02 = 1001, Package03 = 1002, Package04 = 1003, Package05 = 1004, Package06 = 1005,
    }

    public enum MarkType { None = 0, Sale = 1, Best = 2, Popular = 3 }

    private readonly SecInt m_key = new();
    private readonly SecInt m_itemCategory = new();
    private readonly SecInt m_itemIdx = new();
    private readonly SecInt m_itemCount = new();
    private readonly SecInt m_shopOrder = new();
    private readonly SecBool m_isShowShop = new();
    private readonly SecInt m_priceWon = new();
    private readonly SecFloat m_priceDollar = new();
    private readonly SecInt m_priceJpy = new();
    private readonly SecInt m_posX = new();
    private readonly SecInt m_posY = new();
    private readonly SecInt m_mark = new();
    private readonly SecInt m_supportPosX = new();
    private readonly SecInt m_supportPosY = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    /// <summary>
    /// Stored as an int and cast back on reading; the cast does not check that the number is a
    /// declared category.
    /// </summary>
    public CommonValue.ItemCategory itemCategory { get => (CommonValue.ItemCategory)m_itemCategory.Data; set => m_itemCategory.Data = (int)value; }
    public int itemIdx { get => m_itemIdx.Data; set => m_itemIdx.Data = value; }
    public int itemCount { get => m_itemCount.Data; set => m_itemCount.Data = value; }
    public int shopOrder { get => m_shopOrder.Data; set => m_shopOrder.Data = value; }
    public bool isShowShop { get => m_isShowShop.Data; set => m_isShowShop.Data = value; }
    public int priceWon { get => m_priceWon.Data; set => m_priceWon.Data = value; }
    public float priceDollar { get => m_priceDollar.Data; set => m_priceDollar.Data = value; }
    public int priceJpy { get => m_priceJpy.Data; set => m_priceJpy.Data = value; }
    public string spriteName { get; set; } = "";
    public int posX { get => m_posX.Data; set => m_posX.Data = value; }
    public int posY { get => m_posY.Data; set => m_posY.Data = value; }
    public MarkType mark { get => (MarkType)m_mark.Data; set => m_mark.Data = (int)value; }
    public int supportPosX { get => m_supportPosX.Data; set => m_supportPosX.Data = value; }
    public int supportPosY { get => m_supportPosY.Data; set => m_supportPosY.Data = value; }
    public string googleKey { get; set; } = "";
    public string iOSKey { get; set; } = "";

    /// <summary>The store's localised price text; empty until the store's inventory answers.</summary>
    public string platformPrice { get; set; } = "";

    /// <summary>Ascending shop order, then ascending key.</summary>
    public static int SortByShopOrder(CSVInAppPurchaseInfo a, CSVInAppPurchaseInfo b)
    {
        // Compares instead of subtracting, so extreme order values cannot overflow and flip the
        // sign.
        if (a.shopOrder != b.shopOrder)
            return a.shopOrder < b.shopOrder ? -1 : 1;
        // The key breaks ties, which gives products with different keys a fixed order even in an
        // unstable sort. With order 2 on both sides, key 3 comes before key 1000.
        return a.key.CompareTo(b.key) switch { < 0 => -1, > 0 => 1, _ => 0 };
    }
}
