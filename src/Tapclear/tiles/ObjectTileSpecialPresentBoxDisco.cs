using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A glass present box with a disco of its colour inside: neighbour hits count only from groups of its colour,
/// booster hits from any; its wrapping comes off layer by layer.
/// </summary>
public class ObjectTileSpecialPresentBoxDisco : ObjectTileSpecialPresentBox
{
    public static readonly string[] IconSpriteName =
    [
        "ingame_icon_b_disco_blue", "ingame_icon_b_disco_green", "ingame_icon_b_disco_orange",
        "ingame_icon_b_disco_purple", "ingame_icon_b_disco_red", "ingame_icon_b_disco_yellow",
    ];

    public UISprite? m_goIconColor;
    public SceneObject?[] m_goGlowColor = new SceneObject?[(int)GameValue.TileColor.Max];
    /// <summary>The wrapping layers by hits left: index 3 - hits shows.</summary>
    public SceneObject?[] m_goIconBox = [];
    public TweenController? m_goTcDamage02;
    public TweenController? m_goTcInit;

    protected override void Awake()
    {
        base.Awake();
        if (IconSpriteName.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialPresentBoxDisco] Error IconSpriteName.Length != (int)GameValue.TileColor.Max({0}/{1})",
                IconSpriteName.Length, (int)GameValue.TileColor.Max));
        }
        if (m_goGlowColor.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialPresentBoxDisco] Error m_goGlowColor.Length != (int)GameValue.TileColor.Max({0}/{1})",
                m_goGlowColor.Length, (int)GameValue.TileColor.Max));
        }
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_effectDamage00 = GameValue.EffectType.EffectPresentBoxDisco00;
        m_effectDamage01 = GameValue.EffectType.EffectPresentBoxDisco00;
        m_effectDamage02 = GameValue.EffectType.EffectPresentBoxDisco01;
        m_soundKeyDamage00 = CSVSoundInfo.Key.CandyBottleDestroy_00;
        m_soundKeyDamage01 = CSVSoundInfo.Key.CandyBottleDestroy_00;
        m_soundKeyDamage02 = CSVSoundInfo.Key.CandyBottleDestroy_01;
        int c = (int)color;
        if (m_goIconColor != null && c >= 0 && c < IconSpriteName.Length)
            m_goIconColor.spriteName = IconSpriteName[c];
        for (int i = 0; i < m_goGlowColor.Length; i++)
            m_goGlowColor[i]?.SetActive(i == c);
        SetBoxDuration(m_csv?.duration ?? 0);
        m_goTcInit?.ResetTweenOpenAnim();
        m_goTcInit?.PlayTweenOpenAnim();
    }

    public override CSVObjectTileInfo.Type GetPresentBoosterTileType() =>
        CSVObjectTileInfo.Type.BoosterDiscoBlue + Math.Max((int)color, 0);

    public void SetBoxDuration(int duration)
    {
        for (int i = 0; i < m_goIconBox.Length; i++)
            m_goIconBox[i]?.SetActive(duration is >= 1 and <= 3 && i == 3 - duration);
    }

    /// <summary>Only booster hits, hits of the box's colour, or any hit when the box has no colour pass.</summary>
    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type == GameValue.DamageType.Booster || this.color == GameValue.TileColor.None || color == this.color)
            base.SetDamage(type, damage, color, sequenceID);
    }

    /// <summary>The wrapping by hits left; the hit's animation, particle and sound play once, from the hit itself.</summary>
    public override void UpdateIcon()
    {
        base.UpdateIcon();
        SetBoxDuration(m_duration.Data);
    }

    public override void PlayDamageAniToDuration00()
    {
        base.PlayDamageAniToDuration00();
        m_goTcDamage02?.ResetTweenOpenAnim();
        m_goTcDamage02?.PlayTweenOpenAnim();
    }
}
