using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

public partial class GameSlot
{
    /// <summary>Index of the first mission with a count of 1 or more that lists the tile's key, or -1.</summary>
    public int GetMissionIdxByTile(ObjectTile tile)
    {
        if (tile.csv == null)
            return -1;
        int key = tile.csv.key;
        List<MissionInfo> list = m_gameData.mission;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].leftCount >= 1 && list[i].csv != null && list[i].csv!.IsInTileKey(key))
                return i;
        }
        return -1;
    }

    /// <summary>A destroyed tile counts down the first open mission that lists it, and shows the change.</summary>
    public void CheckMissionLeftMinus(ObjectTile tile)
    {
        int idx = GetMissionIdxByTile(tile);
        if (idx < 0)
            return;
        MissionInfo m = m_gameData.mission[idx];
        m.leftCount = m.leftCount - 1;
        if (m_parent != null)
            m_parent.ShowMissionAni(idx, tile, true);
        else
            CheckMissionClear();
    }

    /// <summary>A jelly spread counts up the first mission with a count of 1 or more that lists the tile.</summary>
    public void CheckMissionLeftPlus(ObjectTile tile)
    {
        int idx = GetMissionIdxByTile(tile);
        if (idx < 0)
            return;
        MissionInfo m = m_gameData.mission[idx];
        m.leftCount = m.leftCount + 1;
        if (m_parent != null)
            m_parent.ShowMissionAni(idx, tile, false);
        else
            CheckMissionClear();
    }

    /// <summary>Generated tiles count up the first mission not yet clear that lists the key.</summary>
    public void CheckMissionLeftPlusByGenerate(int tileKey, int count)
    {
        foreach (MissionInfo m in m_gameData.mission)
        {
            if (m.clear || m.csv == null || !m.csv.IsInTileKey(tileKey))
                continue;
            m.leftCount = m.leftCount + count;
            if (m_parent != null)
                m_parent.UpdateMissionInfo();
            else
                CheckMissionClear();
            return;
        }
    }

    public void CheckMissionClear() => CheckMissionClear(m_gameData.mission);

    /// <summary>A mission is clear at a count of 0 unless a related mission of the list is still open.</summary>
    public static void CheckMissionClear(List<MissionInfo> list)
    {
        foreach (MissionInfo m in list)
        {
            if (m.leftCount > 0)
            {
                m.clear = false;
                continue;
            }
            bool waiting = false;
            CSVMissionInfo? row = m.csv;
            if (row != null)
            {
                foreach (MissionInfo other in list)
                {
                    if (other == m || other.leftCount <= 0)
                        continue;
                    foreach (SecInt rel in row.relateKey)
                    {
                        if (rel.Data == other.missionType)
                        {
                            waiting = true;
                            break;
                        }
                    }
                    if (waiting)
                        break;
                }
            }
            m.clear = !waiting;
        }
    }

    /// <summary>Every mission is clear (true for a level without missions).</summary>
    public bool isMissionSuccess
    {
        get
        {
            foreach (MissionInfo m in m_gameData.mission)
            {
                if (!m.clear)
                    return false;
            }
            return true;
        }
    }

    public bool isGameEnd => leftMoves == 0 || isMissionSuccess;

    /// <summary>The board can never offer a tap again: no booster, and no normal tile beside another normal tile.</summary>
    public bool IsImpossibleTabPos()
    {
        GameMap? map = m_goGameMap;
        if (map == null)
            return false;
        if (map.HasTargetTile(GameValue.TileType.Booster))
            return false;
        List<ObjectTile> normals = m_scanNormals;
        map.FillTargetTileList(GameValue.TileType.Normal, normals);
        // Where the normal tiles stand, by their own positions; a neighbour is looked up, not searched for.
        bool[] at = m_scanNormalAt;
        Array.Clear(at);
        foreach (ObjectTile t in normals)
        {
            if (GameValue.IsInMap(t.pos.x, t.pos.y))
                at[t.pos.y * GameValue.Tile_CountX + t.pos.x] = true;
        }
        bool impossible = true;
        foreach (ObjectTile t in normals)
        {
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int x = t.pos.x + d.x;
                int y = t.pos.y + d.y;
                if (GameValue.IsInMap(x, y) && at[y * GameValue.Tile_CountX + x])
                {
                    impossible = false;
                    break;
                }
            }
            if (!impossible)
                break;
        }
        normals.Clear();
        return impossible;
    }

    private readonly List<ObjectTile> m_scanNormals = new();
    private readonly bool[] m_scanNormalAt = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];

    public void AddGamePoint(int point)
    {
        m_gamePoint ??= new SecInt();
        m_gamePoint.Data = m_gamePoint.Data + point;
    }

    public void AddLeftMoveByContinue(int moves)
    {
        m_gameData.leftMoves = m_gameData.leftMoves + moves;
    }

    /// <summary>Ends play on the board; after a win reports the moves left and starts the move bonus.</summary>
    public void SetPlayEnd()
    {
        m_goGameMap?.SetPlayEnd();
        if (!isMissionSuccess)
            return;
        BoardServices.quests.DailyQuestCollectMoves(leftMoves);
        PlayLeftMoveEffect();
    }

    public void PlayLeftMoveEffect()
    {
        m_coLeftMove = StartCoroutine(CoUpdateLeftMoveEffect());
    }

    private int LeftMovePoint()
    {
        CSVObjectEventInfo? row = CSVManager.Inst.m_eventInfo.GetValueOrDefault((int)CSVObjectEventInfo.Type.LeftMoveArrow);
        return row?.gamePoint ?? 0;
    }

    private bool IsBoardBusy() => m_goGameMap != null && (m_goGameMap.isPlayingTurn || !m_goGameMap.isTurnStateIdle);

    /// <summary>The move bonus: every unspent move becomes an arrow that turns a normal tile into a booster, then every booster fires.</summary>
    public IEnumerator CoUpdateLeftMoveEffect()
    {
        m_isPlayingLeftMove = true;
        while (IsBoardBusy())
            yield return null;
        BoardServices.sound.FadeOutBgm(GameValue.FadeIntOutSoundLongTime);
        yield return new WaitForSeconds(GameValue.LeftMoveTime_WaitBgmFadeOut);

        List<ObjectTile> tiles = m_goGameMap?.GetTargetTileList(GameValue.TileType.Normal) ?? new List<ObjectTile>();
        BaseShuffle.ShuffleList(tiles);
        int count = Math.Min(tiles.Count, leftMoves);
        float landing = 0f;
        int next = 0;
        for (int wave = 0; wave < GameValue.GameEnd_LeftMoveMaxCount && next < count; wave++)
        {
            int arrows = count / GameValue.GameEnd_LeftMoveMaxCount + (wave < count % GameValue.GameEnd_LeftMoveMaxCount ? 1 : 0);
            for (int a = 0; a < arrows && next < count; a++)
            {
                ObjectTile tile = tiles[next++];
                float flight = m_parent?.ShowLeftMoveAniAndMoveDuration(tile) ?? 0f;
                landing = Math.Max(landing, GameClock.Time + flight);
                leftMoves = leftMoves - 1;
            }
            BoardServices.PlaySound(CSVSoundInfo.Key.ClearMoveEffectStart);
            if (leftMoves <= 0)
                break;
            if (wave + 1 < GameValue.GameEnd_LeftMoveMaxCount && next < count)
                yield return new WaitForSeconds(GameValue.GameEnd_LeftMoveNextTime);
        }
        if (leftMoves > 0)
        {
            AddGamePoint(LeftMovePoint() * leftMoves);
            leftMoves = 0;
        }
        if (landing > GameClock.Time)
            yield return new WaitForSeconds(landing - GameClock.Time);
        yield return new WaitForSeconds(GameValue.GameEnd_BoosterDestroyBeforeTime);

        List<ObjectTile> boosters = m_goGameMap?.GetTargetTileList(GameValue.TileType.Booster) ?? new List<ObjectTile>();
        foreach (ObjectTile b in boosters)
        {
            if (!b.isObjectOn || b.isDestroying)
                continue;
            b.SetDamage(GameValue.DamageType.TabPos, 1, b.color, -1);
            BoardServices.PlaySound(CSVSoundInfo.Key.LeftMoveRocketAttack);
            yield return new WaitForSeconds(GameValue.GameEnd_BoosterDestroyNextTime);
        }
        while (IsBoardBusy())
            yield return null;
        m_isPlayingLeftMove = false;
        m_coLeftMove = null;
    }

    /// <summary>Skips a running move bonus: the unspent moves are paid out at once.</summary>
    public void StopPlayEnd()
    {
        if (!m_isPlayingLeftMove)
            return;
        if (m_coLeftMove != null)
            StopCoroutine(m_coLeftMove);
        m_coLeftMove = null;
        m_isPlayingLeftMove = false;
        BoardServices.sound.FadeOutBgm(GameValue.FadeIntOutSoundLongTime);
        if (leftMoves > 0)
        {
            AddGamePoint(LeftMovePoint() * leftMoves);
            leftMoves = 0;
        }
    }

    internal static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}
