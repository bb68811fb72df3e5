/*
 * Holds one item of a package: what is granted, how many, and the purchase key it belongs to. Rows
 * carry a purchase key of their own beside the row key, so several rows can name the same product.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>One content of a package product (table "PackageInfo").</summary>
public class CSVPackageInfo
{
    private readonly SecInt m_key = new();
    private readonly SecInt m_inAppPurchaseKey = new();
    private readonly SecInt m_itemCategory = new();
    private readonly SecInt m_itemIdx = new();
    private readonly SecInt m_itemCount = new();
    private readonly SecInt m_sorted = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int inAppPurchaseKey { get => m_inAppPurchaseKey.Data; set => m_inAppPurchaseKey.Data = value; }
    /// <summary>
    /// Kept as an int and cast both ways without a check, so an undefined category is not rejected
    /// here.
    /// </summary>
    public CommonValue.ItemCategory itemCategory { get => (CommonValue.ItemCategory)m_itemCategory.Data; set => m_itemCategory.Data = (int)value; }
    public int itemIdx { get => m_itemIdx.Data; set => m_itemIdx.Data = value; }
    public int itemCount { get => m_itemCount.Data; set => m_itemCount.Data = value; }
    public int sorted { get => m_sorted.Data; set => m_sorted.Data = value; }
    public string spriteName { get; set; } = "";
}
