/*
 * Shows a pizza's damage by picking a sprite numbered by the hit points lost. Init looks up the
 * base name and full hit points in the tile table, UpdateIcon builds the sprite name from them,
 * and UpdateDurationByDamage redraws after each hit before playing its effect and sound.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>A pizza that loses a slice at each hit; its look is numbered by the hits taken.</summary>
public class ObjectTileSpecialPizza : ObjectTileSpecialSingleDamage
{
    public TweenController? m_goTweenDamagedAni;
    /// <summary>The stage sprites' base name (the whole pizza's name without its zeros).</summary>
    public string m_spriteNamePizza = string.Empty;
    public int m_duraionMax;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        // An empty name means the table has not been read yet; later Init calls reuse the stored
        // values.
        if (m_spriteNamePizza.Length == 0)
        {
            CSVObjectTileInfo? csvPizza = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialPizza);
            if (csvPizza == null)
                Debug.LogError("[ ObjectTileSpecialPizza ] : null == csvPizza ");
            else
            {
                // Removes every zero, not just trailing ones, so a name like "pizza00" becomes
                // "pizza".
                m_spriteNamePizza = csvPizza.spriteName.Replace("0", string.Empty, StringComparison.Ordinal);
                m_duraionMax = csvPizza.duration;
            }
        }
        base.Init(pos, layerIdx, parent);
        UpdateResetDamagedObject();
        m_goTweenDamagedAni?.SetEndOpenAnim();
        if (m_goIcon != null)
            m_goIcon.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (m_duration.Data <= 0 || m_goIcon == null || m_spriteNamePizza.Length == 0)
            return;
        // With a maximum of 6 and 4 hit points left the number is 02; Math.Max keeps it from going
        // negative.
        m_goIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", m_spriteNamePizza, Math.Max(m_duraionMax - m_duration.Data, 0));
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        // At zero UpdateIcon has changed nothing, and the slice effect and shake are skipped for
        // the destroy sound.
        if (m_duration.Data == 0)
        {
            BoardServices.PlaySound(CSVSoundInfo.Key.PizzaDestroy);
            return;
        }
        PlayEffectAt(GameValue.EffectType.TilePizzaPartDestroy, Transform.Position);
        m_goTweenDamagedAni?.PlayTweenOpenAnim();
        BoardServices.PlaySound(CSVSoundInfo.Key.PizzaDamage);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}
