using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>
/// A reward item: category, index within the category, count and sprite. Items that belong to table rows are shared
/// and never changed; a reader that needs a changed item makes its own and copies into it.
/// </summary>
public class ItemInfo
{
    private readonly SecInt m_itemCategory = new();
    private readonly SecInt m_itemIndex = new();
    private readonly SecInt m_itemCount = new();

    public CommonValue.ItemCategory itemCategory { get => (CommonValue.ItemCategory)m_itemCategory.Data; set => m_itemCategory.Data = (int)value; }
    public int itemIndex { get => m_itemIndex.Data; set => m_itemIndex.Data = value; }
    public int itemCount { get => m_itemCount.Data; set => m_itemCount.Data = value; }
    public string spriteName { get; set; } = "";

    public void CopyFrom(ItemInfo from)
    {
        itemCategory = from.itemCategory;
        itemIndex = from.itemIndex;
        itemCount = from.itemCount;
        spriteName = from.spriteName;
    }
}
