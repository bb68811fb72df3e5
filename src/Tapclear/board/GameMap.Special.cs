using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>The board-wide services of the special tiles: hit memories, healing checks, hints and mission queries.</summary>
public partial class GameMap
{
    /// <summary>Every single-damage special among the target tiles and the covers above them forgets its hits.</summary>
    partial void OnResetSingleDamage()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
                {
                    if (m_layer[l].tiles[y][x] is not ObjectTile t)
                        continue;
                    if (t is ObjectTileSpecialSingleDamage single && t.isMainTile(x, y))
                        single.UpdateResetDamagedObject();
                    else if (t is ObjectTileSpecialCageMachine machine)
                        machine.UpdateResetDamagedObject();
                    if (!t.isCover)
                        break;
                }
            }
        }
    }

    partial void OnUpdateRecoveryDuration(ObjectTile tile, bool isTurnOut)
    {
        if (tile is ObjectTileSpecialRecovery recovery)
            recovery.UpdateRecoveryDuration(isTurnOut);
    }

    partial void OnTurnOutSpecialTile(ObjectTile tile, bool manualCheck)
    {
        if (tile is ObjectTileSpecialSingleDamage single)
            single.UpdateResetDamagedObject();
        else if (tile is ObjectTileSpecialCageMachine machine)
            machine.UpdateResetDamagedObject();
        // Change tiles step at the end of real turns; in a manual run only when they have just dropped in.
        if (tile is ObjectTileSpecialChange change && (!manualCheck || change.isDropTile))
            change.UpdateChangeTile();
        if (manualCheck && tile is ObjectTileSpecialRecovery recovery && (tile.csv?.param00 ?? 0) > 0)
            recovery.UpdateRecoveryDuration(true);
        UpdateCheckGrouping(tile, manualCheck);
    }

    partial void OnReleaseDropTile(ObjectTile tile)
    {
        if (tile is ObjectTileSpecialChange change)
            change.isDropTile = true;
    }

    /// <summary>Switches every hint glow off.</summary>
    public void StopHelper()
    {
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                GetTargetTile(x, y)?.StopHelper();
        }
    }

    /// <summary>Whether an open mission lists the tile's key.</summary>
    public bool IsMissionTile(ObjectTile tile) => m_parent != null && m_parent.GetMissionIdxByTile(tile) >= 0;

    public void CheckMissionClear() => m_parent?.CheckMissionClear();
}
