using System.Collections;
using System.Numerics;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

// In-level items used on the board: the hammer, the iron ball, the anchor and the shuffle.
public partial class GameMap
{
    /// <summary>
    /// Spends the armed item on the cell. A tap on an empty cell, or the hammer on a booster or a tile it cannot
    /// hurt, is ignored and the item stays armed. Otherwise the item is applied only when the player holds
    /// one; it is reported for the inventory only when it was applied (a shuffle only when it ran), and the
    /// board is disarmed in every case.
    /// </summary>
    public void IngameConsumeItem(Vector2Int pos)
    {
        ObjectTile? tile = GetTargetTile(pos.x, pos.y);
        if (tile == null)
            return;
        GameValue.ConsumeIngameItemType type = m_consumeItemType;
        if (type == GameValue.ConsumeIngameItemType.Hammer && !IsHammerTarget(tile))
            return;
        if (type <= GameValue.ConsumeIngameItemType.None || type >= GameValue.ConsumeIngameItemType.Max)
        {
            m_consumeItemType = GameValue.ConsumeIngameItemType.None;
            return;
        }
        if (BoardServices.player.GetIngameItemCount(type) <= 0)
        {
            m_consumeItemType = GameValue.ConsumeIngameItemType.None;
            return;
        }
        bool applied = true;
        switch (type)
        {
            case GameValue.ConsumeIngameItemType.Hammer:
            {
                if (CreateItemEffect(pos, CSVObjectEffectInfo.Type.InGameItemHammer) is ObjectEffectInGameHammer hammer)
                {
                    Vector3 from = m_goTransIngameHammerStart?.Position ?? GetWorldPosition(pos.x, pos.y);
                    hammer.Init(pos, from, GetWorldPosition(pos.x, pos.y), this);
                }
                else
                {
                    applied = false;
                }
                break;
            }
            case GameValue.ConsumeIngameItemType.IronBall:
            {
                var cell = new Vector2Int(0, pos.y);
                if (CreateItemEffect(cell, CSVObjectEffectInfo.Type.InGameItemIronBall) is ObjectEffectLineAttackSequential ball)
                {
                    Vector3 at = GetWorldPosition(cell.x, cell.y);
                    Vector3 start = m_goTransIngameIronBallStart?.Position ?? GetWorldPosition(-2, pos.y);
                    Vector3 end = m_goTransIngameIronBallEnd?.Position ?? GetWorldPosition(GameValue.Tile_CountX + 1, pos.y);
                    ball.Init(cell, new Vector3(start.X, at.Y, start.Z), new Vector3(end.X, at.Y, end.Z), this);
                }
                else
                {
                    applied = false;
                }
                break;
            }
            case GameValue.ConsumeIngameItemType.Anchor:
            {
                var cell = new Vector2Int(pos.x, 0);
                if (CreateItemEffect(cell, CSVObjectEffectInfo.Type.InGameItemAnchor) is ObjectEffectLineAttackSequential anchor)
                {
                    Vector3 at = GetWorldPosition(cell.x, cell.y);
                    Vector3 start = m_goTransIngameAnchorStart?.Position ?? GetWorldPosition(pos.x, -2);
                    Vector3 end = m_goTransIngameAnchorEnd?.Position ?? GetWorldPosition(pos.x, GameValue.Tile_CountY + 1);
                    anchor.Init(cell, new Vector3(at.X, start.Y, start.Z), new Vector3(at.X, end.Y, end.Z), this);
                }
                else
                {
                    applied = false;
                }
                break;
            }
            case GameValue.ConsumeIngameItemType.Shuffle:
                // The task's first step decides: it is still running after it only when the tiles move.
                StartPooledCoroutine(CoUpdateShuffle(0f));
                applied = m_shuffleWait;
                break;
        }
        m_consumeItemType = GameValue.ConsumeIngameItemType.None;
        if (applied)
            m_parent?.DoConsumeItem(type);
    }

    /// <summary>The hammer hits neither boosters nor tiles that no board channel can hurt now.</summary>
    private static bool IsHammerTarget(ObjectTile tile)
    {
        if (tile.type == GameValue.TileType.Booster || !tile.IsEnableDamage())
            return false;
        return tile.IsDamageBy(GameValue.DamageType.TabPos) || tile.IsDamageBy(GameValue.DamageType.Booster)
            || tile.IsDamageBy(GameValue.DamageType.Near) || tile.IsDamageBy(GameValue.DamageType.CreateSupportBooster);
    }

    private ObjectBase? CreateItemEffect(Vector2Int cell, CSVObjectEffectInfo.Type key)
    {
        CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo((int)key);
        return row != null ? CreateEffect(cell.x, cell.y, row) : null;
    }

    /// <summary>
    /// Re-runs the end-of-turn work once the board is still, after late changes that were no tap (an item's
    /// strike, a generator's tile).
    /// </summary>
    public void UpdateStateObject(GameValue.TileSpecialType subType)
    {
        if (subType == GameValue.TileSpecialType.None)
            StartPooledCoroutine(CoUpdateStateObject());
        else
            OnUpdateStateObject(subType);
    }

    partial void OnUpdateStateObject(GameValue.TileSpecialType subType);

    public IEnumerator CoUpdateStateObject()
    {
        while (isPlayingTurn)
            yield return null;
        IEnumerator? task = null;
        OnCheckPlayingTurnOutProcessManual(ref task);
        if (task != null)
            yield return task;
    }

    /// <summary>The end-of-turn process in manual mode (the turn state stays as it is).</summary>
    partial void OnCheckPlayingTurnOutProcessManual(ref IEnumerator? task);
}
