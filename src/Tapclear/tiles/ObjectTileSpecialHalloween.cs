using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>
/// A Halloween frame: each member takes hits on its own and each hit counts; the group leaves together once
/// its last member is spent.
/// </summary>
public class ObjectTileSpecialHalloween : ObjectTileSpecialGrouping
{
    /// <summary>Looks by hit points left: 0 (spent), 1, and 2 or more.</summary>
    public string[] m_iconSpriteName = [];

    public TweenController? m_goTcDamage;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTcDamage?.SetStartOpenAni();
        base.Init(pos, layerIdx, parent);
        m_depthLayerType = DepthLayerType.Add;
        SetPos(pos);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        m_goTcDamage?.ResetTweenOpenAnim();
        m_goTcDamage?.PlayTweenOpenAnim();
        base.UpdateDurationByDamage(damage);
        PlayEffectAt(GameValue.EffectType.TilePumpkinDestroy, m_goIcon?.Transform.Position ?? Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.PumpkinDestroy);
    }

    public override void UpdateIcon()
    {
        if (m_goIcon == null || m_iconSpriteName.Length == 0)
            return;
        m_goIcon.spriteName = m_iconSpriteName[Math.Clamp(m_duration.Data, 0, m_iconSpriteName.Length - 1)];
    }

    /// <summary>
    /// Builds the group; a group whose members were all spent before it existed (hits of the first turn) leaves
    /// at once instead of standing spent on the board for good.
    /// </summary>
    public override void SetGroupTile()
    {
        base.SetGroupTile();
        if (m_duration.Data == 0)
            DestroyGroupWhenSpent(GameValue.DamageType.Booster);
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!base.SetDestroy(damageType))
            return false;
        PlayEffectAt(GameValue.EffectType.TileHalloweenDestroy, m_goIcon?.Transform.Position ?? Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.HalloweenFrameDestroy);
        return true;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        if (m_duration.Data == 0)
            m_goTcDamage?.SetEndOpenAnim();
        UpdateIcon();
    }
}
