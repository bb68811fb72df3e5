using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>A water balloon: a coloured one takes neighbour hits only of its own colour; it pops with one of three sounds.</summary>
public class ObjectTileSpecialBalloon : ObjectTileSpecial
{
    private static readonly CSVSoundInfo.Key[] s_popSounds =
        [CSVSoundInfo.Key.WaterBalloonDestroy1, CSVSoundInfo.Key.WaterBalloonDestroy2, CSVSoundInfo.Key.WaterBalloonDestroy3];

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type == GameValue.DamageType.Near && this.color != GameValue.TileColor.None && color != this.color)
            return;
        base.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        BoardServices.PlaySound(s_popSounds[EngineRandom.Range(0, s_popSounds.Length)]);
    }
}
