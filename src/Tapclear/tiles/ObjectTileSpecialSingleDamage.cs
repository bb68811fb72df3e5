using Tapclear.Board;

namespace Tapclear.Tiles;

/// <summary>
/// A special piece that takes at most one booster hit per explosion and one neighbour hit per turn; the board
/// empties its memory at every accepted tap and at every end of turn.
/// </summary>
public class ObjectTileSpecialSingleDamage : ObjectTileSpecial
{
    protected readonly List<int> m_listSequenceID = new();
    protected GameValue.TileColor m_damagedColor = GameValue.TileColor.None;

    public GameValue.TileColor damagedColor => m_damagedColor;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateResetDamagedObject();
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (CheckSingleDamage(type, damage, color, sequenceID))
            base.SetDamage(type, damage, color, sequenceID);
    }

    /// <summary>
    /// A booster hit of an explosion already taken is refused (an id of -1 always passes, unrecorded); a second
    /// neighbour hit in the turn is refused whatever its colour; anything else passes.
    /// </summary>
    public bool CheckSingleDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        switch (type)
        {
            case GameValue.DamageType.Booster:
                if (sequenceID == -1)
                    return true;
                if (m_listSequenceID.Contains(sequenceID))
                    return false;
                m_listSequenceID.Add(sequenceID);
                return true;
            case GameValue.DamageType.Near:
                if (m_damagedColor != GameValue.TileColor.None)
                    return false;
                m_damagedColor = color;
                return true;
            default:
                return true;
        }
    }

    /// <summary>Forgets the explosions and the neighbour hit taken.</summary>
    public void UpdateResetDamagedObject()
    {
        m_listSequenceID.Clear();
        m_damagedColor = GameValue.TileColor.None;
    }
}
