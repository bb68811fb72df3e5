/*
 * Matches a pumpkin's sprite and glow to its remaining hit points. UpdateIcon does this for Init,
 * hits and loading alike, while sounds and the light-on effect come only from
 * UpdateDurationByDamage, so restoring a board plays neither.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>A pumpkin carved deeper with each hit; at its last hit point it glows from inside.</summary>
public class ObjectTileSpecialPumpkin : ObjectTileSpecial
{
    /// <summary>Looks by remaining hit points (1 first).</summary>
    public string[] m_iconSpriteName = [];
    public TweenAlpha? m_goTweenGlow;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (m_duration.Data <= 0)
            return;
        // With three sprites, 3 hit points use index 2, and so do 5, because the index stops at
        // the last entry.
        if (m_goIcon != null && m_iconSpriteName.Length > 0)
            m_goIcon.spriteName = m_iconSpriteName[Math.Min(m_duration.Data - 1, m_iconSpriteName.Length - 1)];
        if (m_goTweenGlow == null)
            return;
        bool glow = m_duration.Data == 1;
        // The glow object's active flag also tells whether the glow has started, so a repeated
        // refresh at 1 hit point doesn't restart the tween.
        if (glow && !m_goTweenGlow.SceneObject.ActiveSelf)
        {
            m_goTweenGlow.SceneObject.SetActive(true);
            m_goTweenGlow.ResetToBeginning();
            m_goTweenGlow.PlayForward();
        }
        else if (!glow)
            m_goTweenGlow.SceneObject.SetActive(false);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        if (m_duration.Data == 0)
            BoardServices.PlaySound(CSVSoundInfo.Key.PumpkinDestroy);
        else if (m_duration.Data == 1)
            PlayEffectAt(GameValue.EffectType.TilePumpkinLightOn, Transform.Position);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}
