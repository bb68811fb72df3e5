using Tapclear.Board;

namespace Tapclear.Tiles;

/// <summary>A collectable that dies when it lands on the bottom row of its column.</summary>
public class ObjectTileSpecialFallObject : ObjectTileSpecial
{
    public override void EndDropTile()
    {
        m_parent?.EndDropTile();
        if (m_parent != null && m_pos.y + sizeY - 1 == m_parent.GetMapBottom(m_pos.x))
            SetDestroy(GameValue.DamageType.Special);
    }
}
