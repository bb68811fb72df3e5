using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The flying copy of a normal tile while its group merges into a booster.</summary>
public class MatchIconTileNormal : MatchIcon
{
    public UISprite? m_icon;
    public UISprite? m_iconLightBg;

    protected override void ShowFace(ObjectTile tile)
    {
        if (m_icon != null)
        {
            m_icon.spriteName = tile is ObjectTileNormal n ? n.currSpriteName : tile.csv?.spriteName ?? "";
            m_icon.depth = tile.depth;
        }
        if (m_iconLightBg != null)
            m_iconLightBg.depth = tile.depth - 1;
    }
}
