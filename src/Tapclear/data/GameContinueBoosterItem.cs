using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>One booster granted with a continue offer.</summary>
public class GameContinueBoosterItem
{
    private readonly SecInt m_itemIndex = new();
    private readonly SecInt m_itemCount = new();

    public int itemIndex { get => m_itemIndex.Data; set => m_itemIndex.Data = value; }
    public int itemCount { get => m_itemCount.Data; set => m_itemCount.Data = value; }
    public string spriteName { get; set; } = "";

    /// <summary>Always the start-booster category.</summary>
    public CommonValue.ItemCategory itemCategory => CommonValue.ItemCategory.ConsumeBooster;

    /// <summary>A booster kind the board knows, given at least once.</summary>
    public bool isValid => itemIndex >= 0 && itemIndex < (int)GameValueKinds.ConsumeBoosterItemType.Max && itemCount != 0;
}
