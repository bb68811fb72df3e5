/*
 * Describes what a coin purchase of one item kind costs, how many it gives and which texts and
 * sprite go with it. Numbers pass through Sec wrappers, and GetKey computes the table key for a
 * category and index.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>An item kind that can be bought with coins (table "ItemInfo"), keyed category x 10 + index.</summary>
public class CSVItemInfo
{
    private readonly SecInt m_key = new();
    private readonly SecInt m_itemCategory = new();
    private readonly SecInt m_itemIndex = new();
    private readonly SecInt m_nameKey = new();
    private readonly SecInt m_buyCoinPrice = new();
    private readonly SecInt m_buyCoinCount = new();
    private readonly SecInt m_buyCoinMessage = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public CommonValue.ItemCategory itemCategory { get => (CommonValue.ItemCategory)m_itemCategory.Data; set => m_itemCategory.Data = (int)value; }
    public int itemIndex { get => m_itemIndex.Data; set => m_itemIndex.Data = value; }
    public int nameKey { get => m_nameKey.Data; set => m_nameKey.Data = value; }
    public string spriteName { get; set; } = "";
    public int buyCoinPrice { get => m_buyCoinPrice.Data; set => m_buyCoinPrice.Data = value; }
    public int buyCoinCount { get => m_buyCoinCount.Data; set => m_buyCoinCount.Data = value; }
    public int buyCoinMessage { get => m_buyCoinMessage.Data; set => m_buyCoinMessage.Data = value; }

    /// <summary>
    /// Category 2 with index 3 gives 23. Keys stay distinct only while the index is 0 to 9:
    /// category 1 with index 12 gives 22, the same as category 2 with index 2.
    /// </summary>
    public static int GetKey(CommonValue.ItemCategory itemCategory, int itemIndex) => (int)itemCategory * 10 + itemIndex;
}
