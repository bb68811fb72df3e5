using Tapclear.Core;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The request to open the buy popup for one item kind.</summary>
public sealed class BuyItemParam : PopupParam
{
    public BuyItemParam(CommonValue.ItemCategory itemCategory, int itemIndex, Popup.Callback? callback)
        : base(PopupManager.PopupType.BuyItem, callback)
    {
        this.itemCategory = itemCategory;
        this.itemIndex = itemIndex;
    }

    public CommonValue.ItemCategory itemCategory { get; }
    public int itemIndex { get; }
}
