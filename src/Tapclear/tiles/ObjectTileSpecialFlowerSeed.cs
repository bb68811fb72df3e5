using Tapclear.Board;

namespace Tapclear.Tiles;

/// <summary>A flower seed: when it dies the board sprouts flowers in the cells around it at once.</summary>
public class ObjectTileSpecialFlowerSeed : ObjectTileSpecial
{
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        bool started = base.SetDestroy(damageType);
        if (started)
        {
            PlayEffectAt(GameValue.EffectType.TileSlimeDestroy, Transform.Position);
            m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
        }
        return started;
    }
}
