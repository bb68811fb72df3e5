using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>
/// A wooden box: a colourless box wears through its looks by hit points and takes any hit; a coloured box takes
/// booster hits of any colour and other hits only of its own colour.
/// </summary>
public class ObjectTileSpecialBox : ObjectTileSpecial
{
    /// <summary>Looks of a colourless box by remaining hit points (1 first).</summary>
    public string[] m_iconSpriteName = [];

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (color != GameValue.TileColor.None || m_duration.Data <= 0 || m_goIcon == null || m_iconSpriteName.Length == 0)
            return;
        m_goIcon.spriteName = m_iconSpriteName[Math.Min(m_duration.Data - 1, m_iconSpriteName.Length - 1)];
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type == GameValue.DamageType.Booster || this.color == GameValue.TileColor.None || color == this.color)
            base.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        if (m_duration.Data > 0)
            PlayEffectAt(GameValue.EffectType.TileBoxPartDestroy, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.BoxDestroy);
    }
}
