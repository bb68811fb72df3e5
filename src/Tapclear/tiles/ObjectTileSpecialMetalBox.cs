using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>A metal box: only boosters dent it; it bursts with the big doll's sound over the board.</summary>
public class ObjectTileSpecialMetalBox : ObjectTileSpecial
{
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!base.SetDestroy(damageType))
            return false;
        PlayEffectOverBoard(GameValue.EffectType.TileMetalBoxDestroy, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.MatroskaBigDestroy);
        return true;
    }
}
