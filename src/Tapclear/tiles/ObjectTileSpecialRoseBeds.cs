/*
 * Draws a rose bed in its colour and filters the damage it takes. Init picks both rose sprites by
 * colour, SetDamage passes on accepted hits, and UpdateDurationByDamage then plays the coloured
 * effect and the sound and starts the ripple among nearby beds.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A rose bed of one colour lying over the board: tiles fall through it; it takes booster hits of any colour and
/// other hits of its own colour, and a hit makes every rose bed around it ripple.
/// </summary>
public class ObjectTileSpecialRoseBeds : ObjectTileSpecial, IRippleTile
{
    /// <summary>
    /// Indexed by the tile colour's number, so the order must follow it; IconRose01Name needs the
    /// same order and length, as InitIcon checks the range against this array only.
    /// </summary>
    public static readonly string[] IconRose00Name =
    [
        "ingame_icon_s_rose_blue_01", "ingame_icon_s_rose_green_01", "ingame_icon_s_rose_orange_01",
        "ingame_icon_s_rose_purple_01", "ingame_icon_s_rose_red_01", "ingame_icon_s_rose_yellow_01",
    ];

    public static readonly string[] IconRose01Name =
    [
        "ingame_icon_s_rose_blue_02", "ingame_icon_s_rose_green_02", "ingame_icon_s_rose_orange_02",
        "ingame_icon_s_rose_purple_02", "ingame_icon_s_rose_red_02", "ingame_icon_s_rose_yellow_02",
    ];

    public UISprite? m_goIconRose00;
    public UISprite? m_goIconRose01;
    public TweenController? m_goTcImpact;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        InitIcon();
    }

    public void InitIcon()
    {
        int c = (int)color;
        // A colour outside the array, such as a negative one, leaves the sprites unchanged.
        if (c < 0 || c >= IconRose00Name.Length)
            return;
        if (m_goIconRose00 != null)
            m_goIconRose00.spriteName = IconRose00Name[c];
        if (m_goIconRose01 != null)
            m_goIconRose01.spriteName = IconRose01Name[c];
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // The parameter hides the property: color is the hit's colour and this.color the bed's.
        if (type == GameValue.DamageType.Booster || color == this.color)
            base.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        // The effect is found by adding the colour to the blue one, which makes no sense for a bed
        // without colour.
        if (color != GameValue.TileColor.None)
            PlayEffectAt(GameValue.EffectType.TileRoseBedsBlueDestroy + (int)color, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.WaveDestroy);
        CheckNearAnimationImpact();
    }

    public void CheckNearAnimationImpact() => RippleAround<ObjectTileSpecialRoseBeds>();

    /// <summary>
    /// Plays a tween and leaves the hit points alone, so a ripple never counts as a hit.
    /// </summary>
    public void OnAnimationImpact() => m_goTcImpact?.PlayTweenOpenAnim();
}
