using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>One content of a package row: the item's icon and count.</summary>
public sealed class ShopItemPackageComponentItem : Component
{
    public UISprite? m_goIcon;
    public UILabel? m_goCount;
}
