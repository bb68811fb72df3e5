using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>A jelly: the board lets it grow at the end of a turn; the piece itself only adds its destroy sound.</summary>
public class ObjectTileSpecialJelly : ObjectTileSpecial
{
    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        int before = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        if (before > 0 && m_duration.Data == 0)
            BoardServices.PlaySound(CSVSoundInfo.Key.JellyDestroy);
    }
}
