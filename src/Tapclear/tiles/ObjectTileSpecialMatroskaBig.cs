/*
 * The doll's look follows from the hits taken, which UpdateIcon works out as m_duraionMax less the
 * points left in m_duration. Init sets that maximum from the row before the first UpdateIcon, and
 * each hit goes through UpdateDurationByDamage, which lowers the count, redraws and plays the
 * tween and sound. SetDestroy ends the doll with an effect at the centre of its block.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>A big nesting doll over a block of cells: each booster explosion takes off one shell.</summary>
public class ObjectTileSpecialMatroskaBig : ObjectTileSpecialSingleDamage
{
    public TweenController? m_goTweenDamagedAni;
    /// <summary>Looks by hits taken (entry k after k hits).</summary>
    public string[] m_spriteNameMatroskaBig = [];
    /// <summary>
    /// Full hit points from the row, the fixed point from which hits taken are counted.
    /// </summary>
    public int m_duraionMax;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTweenDamagedAni?.SetStartOpenAni();
        if (m_goIcon != null)
            m_goIcon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        base.Init(pos, layerIdx, parent);
        UpdateResetDamagedObject();
        int duration = m_csv?.duration ?? 0;
        // Names beyond the hit points can't be reached: with duration 3 the index runs from 0 to
        // 2, so a fourth name is reported.
        if (duration < m_spriteNameMatroskaBig.Length)
            Debug.LogError("[ ObjectTileSpecialMatroskaBig ] : m_spriteNameMatroskaBig.Length > m_csv.duration");
        m_duraionMax = duration;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        // At 0 points the last look stays on until SetDestroy's effects take over.
        if (m_duration.Data <= 0 || m_goIcon == null || m_spriteNameMatroskaBig.Length == 0)
            return;
        // With a maximum of 3 and 2 points left this is 1, the look after one hit.
        int idx = m_duraionMax - m_duration.Data;
        // An untouched doll plays no shell burst, so Init draws it quietly even when its maximum
        // is 2 or 1.
        if (m_duration.Data < m_duraionMax)
        {
            if (m_duration.Data == 2)
                PlayEffectAt(GameValue.EffectType.TileMatroskaBig00Destroy, GetWorldPosFromCenter());
            else if (m_duration.Data == 1)
                PlayEffectAt(GameValue.EffectType.TileMatroskaBig01Destroy, GetWorldPosFromCenter());
        }
        if (idx < 0 || idx >= m_spriteNameMatroskaBig.Length)
        {
            // Fewer looks than hit points: the last look stays.
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ ObjectTileSpecialMatroskaBig ] no look for {0} hits taken", idx));
            idx = Math.Clamp(idx, 0, m_spriteNameMatroskaBig.Length - 1);
        }
        m_goIcon.spriteName = m_spriteNameMatroskaBig[idx];
        m_goIcon.MakePixelPerfect();
    }

    public override void UpdateDurationByDamage(int damage)
    {
        // Must come first, since UpdateIcon reads the lowered count.
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        m_goTweenDamagedAni?.PlayTweenOpenAnim();
        BoardServices.PlaySound(CSVSoundInfo.Key.MatroskaBigDamage);
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        // Keeps a second call from reporting the doll to the board and playing its effects twice.
        if (m_isDestroying)
            return false;
        m_parent?.SetDestroy(this, damageType, true);
        if (m_effectTypeDestrory != GameValue.EffectType.None)
            BoardServices.PlayEffect(m_effectTypeDestrory, GetWorldPosFromCenter(), m_parent?.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.MatroskaBigDestroy);
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // The maximum is not restored here, so the look depends on Init having set it.
        UpdateIcon();
    }
}
