/*
 * Handles a hit in stages that share the tile's colour and hit points. SetDamage filters the hit,
 * lets one taken at full hit points swap the tile's row for a coloured one, then calls
 * UpdateDurationByDamage, which subtracts, plays the burst and redraws through UpdateIcon. Back in
 * SetDamage, the hit points left decide between the damage sound and destruction. The swap has to
 * come before the subtraction, because burst and sprite are both picked by colour.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A chocolate egg: its first hit gives it a colour (the hit's own, or one drawn from the level's colours for a
/// colourless hit); from then on only boosters and hits of that colour crack it further.
/// </summary>
public class ObjectTileSpecialFlindoChoco : ObjectTileSpecial
{
    /// <summary>
    /// Indexed by the TileColor value, so the order must follow that enum; value 1 gives the suffix
    /// green.
    /// </summary>
    private static readonly string[] s_colorNames = ["blue", "green", "orange", "purple", "red", "yellow"];

    public TweenController? m_goTweenControlloerBroken;
    /// <summary>The crack drawn over a hit egg; may be absent.</summary>
    public UISprite? m_goIconCrack;
    /// <summary>
    /// Kept between Init calls once the row is found; while it is empty, each Init looks the row up
    /// again.
    /// </summary>
    protected string spriteNameFlindoChoco = "";

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        if (spriteNameFlindoChoco.Length == 0)
        {
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialFlindoChoco);
            if (row == null)
                Debug.LogError("[ ObjectTileSpecialFlindoChoco ] : null == csvFlindoChoco ");
            else
                spriteNameFlindoChoco = row.spriteName;
        }
        base.Init(pos, layerIdx, parent);
        m_goTweenControlloerBroken?.SetZeroTimeCloseAnim();
        if (m_goIcon != null)
            m_goIcon.Transform.LocalScale = System.Numerics.Vector3.One;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (m_csv == null)
            return;
        // A colour outside the six names, or no hit points left, leaves the current sprite in
        // place.
        int c = (int)color;
        if (m_goIcon != null && c >= 0 && c < s_colorNames.Length && m_duration.Data > 0)
            m_goIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", spriteNameFlindoChoco, s_colorNames[c]);
        // With a row duration of 3, the crack shows at 2 and 1 but not at 3 or 0.
        m_goIconCrack?.SceneObject.SetActive(m_duration.Data > 0 && m_duration.Data < m_csv.duration);
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (m_csv == null)
            return;
        if (type != GameValue.DamageType.Booster && this.color != GameValue.TileColor.None && color != this.color)
            return;
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        // Hit points still equal to the row's duration mark the first hit, so this test must run
        // before the subtraction below.
        if (m_duration.Data == m_csv.duration)
        {
            GameValue.TileColor take = color == GameValue.TileColor.None ? DrawLevelColor() : color;
            // Coloured rows are reached by offset from the blue one, so colour value 2 reads blue
            // + 2; if that row is missing, the hit still counts without a swap.
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialFlindoChocoBlue + (int)take);
            if (row != null)
                ChangeRowInPlace(row);
        }
        UpdateDurationByDamage(damage);
        if (m_duration.Data > 0)
            BoardServices.PlaySound(CSVSoundInfo.Key.FlindoChocoDamage);
        else
        {
            BoardServices.PlaySound(CSVSoundInfo.Key.FlindoChocoDestroy);
            SetDestroy(type);
        }
    }

    /// <summary>One of the level's normal colours at random; all six when the level names none.</summary>
    private GameValue.TileColor DrawLevelColor()
    {
        List<SecInt>? colors = m_parent?.GetLevelInfo()?.topDropInfo.normalColor;
        if (colors == null || colors.Count == 0)
            return (GameValue.TileColor)EngineRandom.Range(0, (int)GameValue.TileColor.Max);
        // A colour listed twice holds two indexes, so repeats weight the draw.
        return (GameValue.TileColor)colors[EngineRandom.Range(0, colors.Count)].Data;
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        GameValue.EffectType particle;
        // Reads the hit points after the subtraction: a killed coloured egg bursts in its colour,
        // while a surviving or colourless one shows the cover burst.
        if (m_duration.Data <= 0)
            particle = color == GameValue.TileColor.None
                ? GameValue.EffectType.TileFlindoChocoCoverDestroy
                : GameValue.EffectType.TileFlindoChocoBlueDestroy + (int)color;
        else
        {
            m_goTweenControlloerBroken?.PlayTweenOpenAnim();
            particle = GameValue.EffectType.TileFlindoChocoCoverDestroy;
        }
        PlayEffectOverBoard(particle, Transform.Position);
        UpdateIcon();
    }
}
