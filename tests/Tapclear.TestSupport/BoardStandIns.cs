using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Support;

/// <summary>A stand-in booster kind for boards built before the booster tiles exist: a plain tile that takes taps and booster hits.</summary>
internal sealed class StandInBoosterTile : ObjectTile
{
    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
    }
}

/// <summary>A special tile kind for boards that need one before its own kind exists: it takes the damage its row allows.</summary>
internal sealed class StandInSpecialTile : ObjectTile
{
    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Near] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!base.SetDestroy(damageType))
            return false;
        m_isDestroying = true;
        StartCoroutine(CoDestroy());
        return true;
    }

    private System.Collections.IEnumerator CoDestroy()
    {
        m_parent?.SetLockTime(m_pos.x, m_pos.y, GameValue.Tile_DestroyTime);
        yield return new WaitForSeconds(GameValue.Tile_DestroyTime);
        GameMap? map = m_parent;
        ReturnObject();
        map?.CheckDropTile();
    }
}
