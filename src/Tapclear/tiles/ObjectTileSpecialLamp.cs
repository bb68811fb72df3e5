/*
 * The lamp's count lives in m_duration, and UpdateIcon turns it into a digit sprite after Init, a
 * reload or a hit. SetDamage filters the hit, lets UpdateDurationByDamage lower the count and play
 * the matching reaction, and calls SetDestroy at 0. CoUpdateDestroy then handles the whole ending
 * itself: it locks the cell, waits a frame, starts the colour's attack, and returns the object
 * after DestroyTime. The colour index picks the glow, the particle and the attack row alike.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A lamp counting down on its face, one hit per explosion and one neighbour hit per turn; when it goes out it
/// fires the lamp attack of its colour, whose arrows strike tiles of that colour.
/// </summary>
public class ObjectTileSpecialLamp : ObjectTileSpecialSingleDamage
{
    /// <summary>
    /// Indexed by colorIndex, so the order matters: 0 is blue, 2 is orange, 5 is yellow.
    /// </summary>
    public static readonly string[] IconGlowSpriteName =
    [
        "ingame_icon_s_lamp_bluelight", "ingame_icon_s_lamp_greenlight", "ingame_icon_s_lamp_orangelight",
        "ingame_icon_s_lamp_purplelight", "ingame_icon_s_lamp_redlight", "ingame_icon_s_lamp_yellowlight",
    ];

    public UISprite? m_goIconGlow;
    public UISprite? m_goIconDuration;
    public TweenController? m_goTweenDamage00;
    public TweenController? m_goTweenDamage01;

    /// <summary>The lamp's colour index (its row's param03).</summary>
    public int colorIndex => m_csv?.param03 ?? 0;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        InitIcon();
        UpdateIcon();
    }

    public void InitIcon()
    {
        int c = colorIndex;
        // An index outside the table keeps the sprite the glow already has.
        if (m_goIconGlow != null && c >= 0 && c < IconGlowSpriteName.Length)
            m_goIconGlow.spriteName = IconGlowSpriteName[c];
        m_goTweenDamage00?.ResetTweenOpenAnim();
        m_goTweenDamage01?.ResetTweenOpenAnim();
    }

    public void UpdateIcon()
    {
        // The count is part of the sprite name: 3 points left show ingame_ui_count_3.
        if (m_goIconDuration != null)
            m_goIconDuration.spriteName = "ingame_ui_count_" + m_duration.Data.ToString(CultureInfo.InvariantCulture);
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // CheckSingleDamage is asked first, so it sees each hit, including those the other two
        // tests then turn away.
        if (!CheckSingleDamage(type, damage, color, sequenceID) || !IsEnableDamage() || !IsDamageBy(type))
            return;
        UpdateDurationByDamage(damage);
        if (m_duration.Data == 0)
            SetDestroy(type);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        // Counting down from 3, the hit to 2 plays the damage tween and the hit to 1 the lighting
        // one. At 0 neither plays, as CoUpdateDestroy has its own sound.
        if (m_duration.Data > 1)
        {
            BoardServices.PlaySound(CSVSoundInfo.Key.LampDamage);
            m_goTweenDamage00?.PlayTweenOpenAnim();
        }
        else if (m_duration.Data == 1)
        {
            m_goTweenDamage01?.PlayTweenOpenAnim();
            BoardServices.PlaySound(CSVSoundInfo.Key.LampLight);
        }
    }

    /// <summary>Goes out: a frame later its particle and sound play and the attack of its colour starts at its cell.</summary>
    public override IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        m_isDestroying = true;
        int c = colorIndex;
        m_parent?.SetLockTime(m_pos.x, m_pos.y, DestroyTime);
        yield return null;

        GameMap? map = m_parent;
        // Asked for again after the skipped frame, so the lock runs a full DestroyTime from the
        // moment the attack starts.
        map?.SetLockTime(m_pos.x, m_pos.y, DestroyTime);
        // The colour is added to the blue entry, so the particle and attack enums must list their
        // colours in the same order as IconGlowSpriteName.
        PlayEffectAt(GameValue.EffectType.TileLampBlueDestroy + c, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.LampDestroy);
        int key = (int)CSVObjectEffectInfo.Type.SpecialLampAttackBlue + c;
        CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo(key);
        // A missing row costs only the attack; the lamp still waits and leaves the board.
        if (row == null)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialLamp] GetEffectInfo, Invalid Key:{0}", key));
        else if (map != null && m_csv != null && map.CreateEffect(m_pos.x, m_pos.y, row) is ObjectEffectSpecialLampAttack attack)
            attack.Init(m_pos, m_csv, map);
        yield return new WaitForSeconds(DestroyTime);
        // The base coroutine is not called, so the flag must be lowered and the object returned
        // here.
        m_isDestroying = false;
        ReturnObject();
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}
