using Tapclear.Board;

namespace Tapclear.Tiles;

/// <summary>A machine whose hits become a game event for the board instead of lost hit points.</summary>
public class ObjectTileSpecialFixed : ObjectTileSpecial
{
    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (IsEnableDamage() && IsDamageBy(type))
            m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
    }

    /// <summary>
    /// A machine stays on the board while it still serves its missions: a sweep that would destroy it is refused
    /// until it has been switched off.
    /// </summary>
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (IsEnableDamage())
            return false;
        return base.SetDestroy(damageType);
    }

    /// <summary>Switches the machine off: its hit points become 0, so it takes no more hits.</summary>
    public virtual void UpdateDisable()
    {
        UpdateDurationByDamage(m_duration.Data);
        UpdateIcon();
    }

    /// <summary>The look by state; nothing in the base.</summary>
    public virtual void UpdateIcon()
    {
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}
