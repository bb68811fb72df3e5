/*
 * Turns a queued or dying generator tile into pooled shots that carry a new tile to another cell.
 * Machines arrive in a batch through OnCheckGenerateTile, while slimes and flower seeds come
 * through OnEventGenerateTileObject; both paths run CoEventGenerateTileObject, which branches on
 * the tile's sub type. A machine branch picks one cell, and the spreading branch waits for the
 * board to settle and then hands over to SpreadAround. Both finish with LaunchGenerate, which
 * fetches a shot, and StartGenerate, which lists it in m_listEventObject. That list is the shared
 * record of reserved cells, so no yield may come between choosing a cell and StartGenerate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// The tile generators: fixed machines queued by their hits make one tile each at the end of the turn, a slime
/// or a flower seed fills its 3 x 3 block when it dies. Every shot is registered in the board's event list in
/// the same step its cell is chosen, so a later machine never aims at a cell already reserved in that layer.
/// </summary>
public partial class GameMap
{
    /// <summary>
    /// These times go to the shot's Init as its duration. The spread time serves both the slime and
    /// the flower seed.
    /// </summary>
    public const float GenerateTimeFugu = 1.0f;
    public const float GenerateTimeWaterGun = 1.1f;
    public const float GenerateTimeCageMachine = 0.65f;
    public const float GenerateTimeSpread = 0.5f;

    /// <summary>Where a water gun's balloon leaves its muzzle, facing right (x is mirrored facing left).</summary>
    public static readonly Vector3 WaterGunMuzzle = new(44f, 32f, 0f);

    /// <summary>
    /// Scratch list used only while OnCheckGenerateTile runs; it is empty between calls.
    /// </summary>
    private readonly List<ObjectTile> m_generateQueue = new();

    /// <summary>
    /// Starts at once, without the queue and its on-board test, because the tile asking for this
    /// may already be dying.
    /// </summary>
    partial void OnEventGenerateTileObject(ObjectTile tile) => StartPooledCoroutine(CoEventGenerateTileObject(tile));

    partial void OnCheckGenerateTile()
    {
        // Leaves before the scratch list is touched when no generator was hit.
        if (m_listGenerateTile.Count == 0)
            return;
        // Tasks may queue nothing new, but work on a copy so the list is empty whatever a task does.
        m_generateQueue.Clear();
        m_generateQueue.AddRange(m_listGenerateTile);
        m_listGenerateTile.Clear();
        // A tile that a task adds goes to m_listGenerateTile, not to the list being walked, and so
        // waits for the next check. Duplicates are kept: a tile queued twice gets two tasks.
        foreach (ObjectTile t in m_generateQueue)
        {
            // A machine that left the board during the turn makes nothing.
            if (!t.isObjectOn || GetTileAtLayer(t.pos.x, t.pos.y, t.layerIdx) != t)
            {
                Debug.LogWarning("[GameMap] CheckGenerateTile: a queued generator is no longer on the board, key:"
                    + (t.csv?.key ?? -1).ToString(CultureInfo.InvariantCulture));
                continue;
            }
            StartPooledCoroutine(CoEventGenerateTileObject(t));
        }
        m_generateQueue.Clear();
    }

    partial void OnIsTileGenerateEvent(ObjectEvent e, ref bool result) => result = e is ObjectEventTileGenerate;

    /// <summary>A live shot of the same layer already ends at the cell.</summary>
    public bool IsExistEventGenerate(Vector2Int targetPos, CSVObjectEventInfo csvEvent)
    {
        foreach (ObjectEvent e in m_listEventObject)
        {
            // An entry of another class cannot reserve a cell, so it is logged and passed over.
            if (e is not ObjectEventTileGenerate g)
            {
                Debug.LogError("[GameMap] Error EventObject Null!");
                continue;
            }
            // The event row's param00 is the layer the new tile goes to. Shots bound for different
            // layers may share a cell, and a shot that is off no longer reserves anything.
            if (g.isObjectOn && g.createTileLayer == csvEvent.param00 && g.GetPosEnd() == targetPos)
                return true;
        }
        return false;
    }

    /// <summary>Drops, in place and keeping the order, every tile whose cell a live shot of that layer reaches.</summary>
    public void RemoveTargetTileAtExistEventGenerate(CSVObjectEventInfo csvEvent, List<ObjectTile> listTile)
    {
        listTile.RemoveAll(t => IsExistEventGenerate(t.pos, csvEvent));
    }

    /// <summary>Number of live shots that create the key.</summary>
    public int GetReadyGenerateCount(int createTileKey)
    {
        int n = 0;
        foreach (ObjectEvent e in m_listEventObject)
        {
            // Shots are matched by the key they will create, whichever generator sent them.
            // IsGenerateCapReached adds this number to the tiles already on the board.
            if (e is ObjectEventTileGenerate g && g.isObjectOn && g.createTileKey == createTileKey)
                n++;
        }
        return n;
    }

    /// <summary>The water gun's aim: 0 a lone normal tile, 1 a tappable group, 2 a booster, -1 none.</summary>
    public int GetWaterGunGenrateType(GenerateFunctionTileInfo? generateInfo, List<ObjectTile> listNormal, List<MatchInfo> listMatch, List<ObjectTile> listbooster)
    {
        // Without weights the answer is 0 even if listNormal is empty; GetPosWaterGunGenerate then
        // falls back to a group or to no cell.
        if (generateInfo == null)
            return 0;
        // The two arrays run in parallel and are packed from the front, so a kind without
        // candidates or weight takes no slot. With no normal tiles and weights 40 / 50 / 10, kinds
        // starts 1, 2 and all starts 50, 10; drawing index 1 then means kind 2, a booster.
        int n = 0;
        int[] kinds = new int[3];
        int[] all = new int[3];
        if (listNormal.Count > 0 && generateInfo.normalProportion > 0)
        {
            kinds[n] = 0;
            all[n++] = generateInfo.normalProportion;
        }
        if (listMatch.Count > 0 && generateInfo.matchProportion > 0)
        {
            kinds[n] = 1;
            all[n++] = generateInfo.matchProportion;
        }
        if (listbooster.Count > 0 && generateInfo.boosterProportion > 0)
        {
            kinds[n] = 2;
            all[n++] = generateInfo.boosterProportion;
        }
        if (n == 0)
            return -1;
        // Only the filled slots are passed on, and the drawn index is mapped back through kinds.
        // An index outside them gives -1, which GetPosWaterGunGenerate turns into no cell.
        int idx = Help.GetRandomProbIndex(all[..n]);
        return idx >= 0 && idx < n ? kinds[idx] : -1;
    }

    /// <summary>The water gun's target cell for the aim kind, (-1, -1) when there is none. The lists are shuffled and pruned.</summary>
    public Vector2Int GetPosWaterGunGenerate(int type, List<ObjectTile> listNormal, List<MatchInfo> listMatch, List<ObjectTile> listbooster)
    {
        var none = new Vector2Int(-1, -1);
        switch (type)
        {
            case 2:
                if (listbooster.Count == 0)
                {
                    Debug.LogError("[GameMap] Logic Error");
                    return none;
                }
                BaseShuffle.ShuffleList(listbooster);
                return listbooster[0].pos;
            case 1:
                if (listMatch.Count == 0)
                {
                    Debug.LogError("[GameMap] Logic Error");
                    return none;
                }
                return RandomGroupCell(listMatch);
            case 0:
                // A tile inside a tappable group is not a lone one. The kind was drawn while such
                // tiles still counted as normal, so this pruning can empty the list; a random
                // group cell is then used instead.
                listNormal.RemoveAll(t =>
                {
                    foreach (MatchInfo m in listMatch)
                    {
                        if (m.matchPos.Contains(t.pos))
                            return true;
                    }
                    return false;
                });
                if (listNormal.Count > 0)
                {
                    BaseShuffle.ShuffleList(listNormal);
                    return listNormal[0].pos;
                }
                return listMatch.Count > 0 ? RandomGroupCell(listMatch) : none;
            default:
                return none;
        }
    }

    private static Vector2Int RandomGroupCell(List<MatchInfo> listMatch)
    {
        // The group is drawn before the cell, so a large group gets no extra weight for its size.
        // The list and its first group must not be empty, which callers ensure for the list by
        // testing its count.
        BaseShuffle.ShuffleList(listMatch);
        // Shuffling a copy keeps the order of the group's own matchPos.
        var cells = new List<Vector2Int>(listMatch[0].matchPos);
        BaseShuffle.ShuffleList(cells);
        return cells[0];
    }

    /// <summary>The water gun's weights of the level, on a copy; none or a record with a zero weight gives 40 / 50 / 10.</summary>
    public GenerateFunctionTileInfo GetWaterGunWeights()
    {
        GenerateFunctionTileInfo? level = GetLevelInfo()?.GetGenerateTileInfo((int)GameValue.TileSpecialType.WaterGun);
        // InitializeValue writes its defaults into this copy, so the level's record keeps its own
        // numbers.
        var copy = new GenerateFunctionTileInfo();
        if (level != null)
            copy.Init(level.subType, level.normalProportion, level.matchProportion, level.boosterProportion);
        if (!copy.IsVaild())
            copy.InitializeValue();
        return copy;
    }

    /// <summary>Whether a water gun faces left (its row's first parameter is 0).</summary>
    public static bool IsWaterGunFacingLeft(ObjectTile gun) => (gun.csv?.param00 ?? 0) == 0;

    /// <summary>One generator's task; its first step runs inside the call that starts it.</summary>
    public IEnumerator CoEventGenerateTileObject(ObjectTile target)
    {
        // Everything the later steps need is read before the first yield. The spreading branch
        // goes on for several frames and after its waits uses only these locals, not the tile. In
        // the row, param01 is the key of the tile to create and param02 the key of the event row.
        CSVObjectTileInfo? row = target.csv;
        if (row == null)
            yield break;
        var kind = (GameValue.TileSpecialType)row.tileSubType;
        int fromTileKey = row.key;
        int createTileKey = row.param01;
        CSVObjectEventInfo? csvEvent = CSVManager.Inst.GetEventInfo(row.param02);
        Vector2Int posFrom = target.pos;
        if (csvEvent == null)
        {
            Debug.LogError("[ GameMap ] EventGerenrateTileObject - no event row " + row.param02.ToString(CultureInfo.InvariantCulture));
            yield break;
        }

        // The mission cap holds back machines only; a slime or a flower seed spreads whatever the
        // missions still need.
        bool isMachine = kind is GameValue.TileSpecialType.Fugu or GameValue.TileSpecialType.WaterGun or GameValue.TileSpecialType.CageMachine;
        if (isMachine && IsGenerateCapReached(createTileKey))
            yield break;

        // A negative x means that no cell was found. A branch that finds none leaves this value
        // alone, and the test after the switch ends the task.
        Vector2Int posTo = new(-1, -1);
        float duration = 1f;
        switch (kind)
        {
            case GameValue.TileSpecialType.Fugu:
            {
                duration = GenerateTimeFugu;
                List<ObjectTile> list = GetTargetTileList(GameValue.TileType.Normal);
                // GetTargetTileList looks through covers, so a listed tile can have something on
                // top of it. Such a tile is dropped, unless the thing on top is a bubble already
                // being destroyed.
                list.RemoveAll(t =>
                {
                    ObjectTile? top = GetTopTile(t.pos.x, t.pos.y);
                    return top != null && top != t && !(IsSubType(top, GameValue.TileSpecialType.Bubble) && top.isDestroying);
                });
                RemoveTargetTileAtExistEventGenerate(csvEvent, list);
                if (list.Count > 0)
                {
                    BaseShuffle.ShuffleList(list);
                    posTo = list[0].pos;
                }
                break;
            }
            case GameValue.TileSpecialType.WaterGun:
            {
                duration = GenerateTimeWaterGun;
                GenerateFunctionTileInfo weights = GetWaterGunWeights();
                List<ObjectTile> listNormal = GetTargetTileList(GameValue.TileType.Normal);
                List<ObjectTile> listBooster = GetTargetTileList(GameValue.TileType.Booster);
                // The groups are copied into a new list because entries are removed from it below
                // and it is shuffled later.
                List<MatchInfo> listMatch = new(SearchMatchPosAll());
                listMatch.RemoveAll(m => m.tile == null || m.tile.type != GameValue.TileType.Normal);
                RemoveTargetTileAtExistEventGenerate(csvEvent, listNormal);
                // A balloon on its way will change a cell of its group, so the whole group stops
                // being a group target. Its other cells stay in listNormal: with a balloon flying
                // to one cell of a group of three, the remaining two count as lone tiles for kind
                // 0.
                foreach (ObjectEvent e in m_listEventObject)
                {
                    if (e is not ObjectEventTileGenerateBalloon b || !b.isObjectOn)
                        continue;
                    int hit = listMatch.FindIndex(m => m.matchPos.Contains(b.GetPosEnd()));
                    if (hit >= 0)
                        listMatch.RemoveAt(hit);
                }
                RemoveTargetTileAtExistEventGenerate(csvEvent, listBooster);
                // Counted now because GetPosWaterGunGenerate prunes listNormal, and the error text
                // should show what the draw had to choose from.
                int nNormal = listNormal.Count, nMatch = listMatch.Count, nBooster = listBooster.Count;
                int type = GetWaterGunGenrateType(weights, listNormal, listMatch, listBooster);
                posTo = GetPosWaterGunGenerate(type, listNormal, listMatch, listBooster);
                if (posTo.x < 0)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                        "[GameMap] Error WaterGun Invalid Pos, type:{0}, listNormal.Count:{1}, listMatch.Count:{2}, listBooster.Count:{3}",
                        type, nNormal, nMatch, nBooster));
                }
                else
                {
                    // A gun that is off is only logged; the shot still goes ahead.
                    if (!target.isObjectOn)
                        LogTargetOff(fromTileKey);
                    bool left = IsWaterGunFacingLeft(target);
                    if (target is ObjectTileSpecialWaterGun gun)
                        gun.PlayFire();
                    // Vector3 is a value type, so mirroring this local leaves the shared
                    // WaterGunMuzzle unchanged.
                    Vector3 muzzle = WaterGunMuzzle;
                    if (left)
                        muzzle.X = -muzzle.X;
                    BoardServices.PlayEffect(left ? GameValue.EffectType.TileWaterGunLeftDamege : GameValue.EffectType.TileWaterGunRightDamege,
                        target.Transform.TransformPoint(muzzle), null, 1f);
                }
                break;
            }
            case GameValue.TileSpecialType.CageMachine:
            {
                duration = GenerateTimeCageMachine;
                // Special tiles come first. A candidate must cover one cell, be open to damage now
                // and have nothing above the tile layer.
                List<ObjectTile> list = GetTargetTileList(GameValue.TileType.Special);
                // The machine never cages itself.
                list.RemoveAll(t => t == target || t.csv == null || t.csv.sizeX != 1 || t.csv.sizeY != 1 || !t.IsEnableDamage() || GetTopTileLayer(t.pos.x, t.pos.y) > GameValue.Map_LayerTile);
                RemoveTargetTileAtExistEventGenerate(csvEvent, list);
                // Normal tiles are tried when no special tile qualifies, which includes the case
                // where live shots have already reserved them all.
                if (list.Count == 0)
                {
                    list = GetTargetTileList(GameValue.TileType.Normal);
                    list.RemoveAll(t => !t.IsEnableDamage() || GetTopTileLayer(t.pos.x, t.pos.y) > GameValue.Map_LayerTile);
                    RemoveTargetTileAtExistEventGenerate(csvEvent, list);
                }
                if (list.Count > 0)
                {
                    BaseShuffle.ShuffleList(list);
                    posTo = list[0].pos;
                    if (!target.isObjectOn)
                        LogTargetOff(fromTileKey);
                    (target as ObjectTileSpecialCageMachine)?.SetState(ObjectTileSpecialCageMachine.State.CreateTile);
                }
                else
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error CageMachine Invalid Pos, CageMachine Pos :{0}", posFrom));
                }
                break;
            }
            case GameValue.TileSpecialType.Slime:
            case GameValue.TileSpecialType.FlowerSeed:
            {
                // The bubble over a slime or the wave over a flower seed is destroyed first.
                // SpreadAround skips a cell whose top tile lies outside the tile layer, so a cover
                // left there would cost the centre cell its shot.
                GameValue.TileSpecialType under = kind == GameValue.TileSpecialType.Slime ? GameValue.TileSpecialType.Bubble : GameValue.TileSpecialType.Wave;
                ObjectTile? top = GetTopTile(posFrom.x, posFrom.y);
                if (top != null && top != target && IsSubType(top, under))
                    top.SetDestroy(GameValue.DamageType.Special);
                yield return new WaitForSeconds(0.05f);
                bool findDestroying;
                // The check comes before the yield, so at least one frame passes, and one more
                // frame follows the check that finds nothing being destroyed.
                do
                {
                    findDestroying = IsAnyTargetTileDestroying();
                    yield return null;
                }
                while (findDestroying);
                int generateCount = SpreadAround(kind, posFrom, fromTileKey, createTileKey, csvEvent);
                // Sent once per spread with the number of shots launched, even when that number is
                // 0.
                AddEvent(kind == GameValue.TileSpecialType.Slime ? GameValue.GameEventType.SlimeDestroy : GameValue.GameEventType.FlowerSeedDestroy,
                    null, generateCount);
                yield break;
            }
            default:
                yield break;
        }

        if (posTo.x < 0)
        {
            Debug.LogWarning("[ GameMap ] EventGerenrateTileObject - posTo not found");
            yield break;
        }
        // From here to StartGenerate there is no yield, so the next machine's task already finds
        // this cell reserved.
        ObjectEventTileGenerate? shot = LaunchGenerate(kind, csvEvent, posFrom, posTo, fromTileKey, createTileKey, duration);
        if (shot is ObjectEventTileGenerateBalloon balloon && kind == GameValue.TileSpecialType.WaterGun)
        {
            if (!target.isObjectOn)
                LogTargetOff(fromTileKey);
            // Init receives only cells, so the muzzle offset is handed to the balloon separately,
            // before StartGenerate calls Init. It is mirrored in the same way as the muzzle effect
            // above.
            Vector3 add = WaterGunMuzzle;
            if (IsWaterGunFacingLeft(target))
                add.X = -add.X;
            balloon.SetAddPos(add);
        }
        if (shot != null)
            StartGenerate(shot, posFrom, posTo, fromTileKey, createTileKey, duration);
    }

    private static void LogTargetOff(int key) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] GenerateTile Error Target isObjectOn=FALSE! target.Key:{0}", key));

    /// <summary>An open mission needs no more of the key than lie on the board and fly towards it.</summary>
    private bool IsGenerateCapReached(int createTileKey)
    {
        // Without a parent there are no missions to read, so nothing is capped. The same holds
        // when no mission names the key.
        if (m_parent == null)
            return false;
        foreach (MissionInfo m in m_parent.mission)
        {
            if (m.csv == null || !m.csv.IsInTileKey(createTileKey))
                continue;
            int ready = GetReadyGenerateCount(createTileKey);
            int current = 0;
            // Covers on top count as well as target tiles, but a tile being destroyed does not,
            // since it is about to leave the board.
            foreach (ObjectTile t in GetTargetAndTopTileListAll(createTileKey))
            {
                if (!t.isDestroying)
                    current++;
            }
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "currentTargetTileCount : {0} readyTargetTileCount : {1} ", current, ready));
            // With 3 left, 2 on the board and 1 in flight, 3 <= 3 stops the machine; with 4 left
            // it fires. A mission with nothing left stops it at any count, and one matching
            // mission at its limit is enough.
            if (m.leftCount <= current + ready)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Looks at target tiles of used cells only, so a cover being destroyed does not hold up the
    /// spread.
    /// </summary>
    private bool IsAnyTargetTileDestroying()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                if (GetTargetTile(x, y) is ObjectTile t && t.isDestroying)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The slime's or the flower seed's shots into every free cell of its 3 x 3 block; the count of shots launched.</summary>
    private int SpreadAround(GameValue.TileSpecialType kind, Vector2Int posFrom, int fromTileKey, int createTileKey, CSVObjectEventInfo csvEvent)
    {
        int generateCount = 0;
        for (int y = posFrom.y - 1; y <= posFrom.y + 1; y++)
        {
            for (int x = posFrom.x - 1; x <= posFrom.x + 1; x++)
            {
                // Tested first because GetTargetFrame and GetTopTile log an error for a cell
                // outside the map. From corner (0, 0) only 4 of the 9 cells pass.
                if (!GameValue.IsInMap(x, y))
                    continue;
                ObjectFrame? frame = GetTargetFrame(x, y);
                if (frame == null || !frame.isObjectOn)
                    continue;
                ObjectTile? top = GetTopTile(x, y);
                // A tile in the tile layer does not block the shot, and neither does an empty
                // cell; only a top tile in another layer does.
                if (top != null && top.layerIdx != GameValue.Map_LayerTile)
                {
                    Debug.Log("topTile pos : " + top.pos);
                    continue;
                }
                var cell = new Vector2Int(x, y);
                // Neighbouring spreads share cells, and the first one to launch keeps them. For
                // slimes at (3, 3) and (4, 3) on open ground, columns 3 and 4 overlap, so while
                // the first slime's 9 shots are live the second launches only 3.
                if (IsSameClassShotAt(kind, cell))
                {
                    Debug.Log(kind == GameValue.TileSpecialType.Slime
                        ? "ObjectEventTileGenerateBubble pos : " + cell
                        : string.Format(CultureInfo.InvariantCulture, "ObjectEventTileGenerateFlowerFromFlowerSeed Same Pos:{0}", cell));
                    continue;
                }
                ObjectEventTileGenerate? shot = LaunchGenerate(kind, csvEvent, posFrom, cell, fromTileKey, createTileKey, GenerateTimeSpread);
                if (shot == null)
                    return generateCount; // the shots that left are still reported
                generateCount++;
                StartGenerate(shot, posFrom, cell, fromTileKey, createTileKey, GenerateTimeSpread);
            }
        }
        return generateCount;
    }

    private bool IsSameClassShotAt(GameValue.TileSpecialType kind, Vector2Int cell)
    {
        foreach (ObjectEvent e in m_listEventObject)
        {
            if (!e.isObjectOn || e is not ObjectEventTileGenerate g || g.GetPosEnd() != cell)
                continue;
            // Only shots of the same spreading kind block here, whatever their layer. This is
            // narrower than IsExistEventGenerate, where a shot of any generator reserves the cell
            // in its layer.
            if (kind == GameValue.TileSpecialType.Slime ? e is ObjectEventTileGenerateBubbleFromSlime : e is ObjectEventTileGenerateFlowerFromFlowerSeed)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Only takes a shot from the pool; the caller must pass it to StartGenerate, and until then it
    /// reserves nothing. Null comes back when there is no pool or the pooled object is not a
    /// generate shot, and callers then stop launching.
    /// </summary>
    private ObjectEventTileGenerate? LaunchGenerate(GameValue.TileSpecialType kind, CSVObjectEventInfo csvEvent, Vector2Int posFrom, Vector2Int posTo,
        int fromTileKey, int createTileKey, float duration)
    {
        if (ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, csvEvent, GetEventParent()) is not ObjectEventTileGenerate shot)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ GameMap ] EventGerenrateTileObject - null == objectEvent type is {0}", kind));
            return null;
        }
        return shot;
    }

    private void StartGenerate(ObjectEventTileGenerate shot, Vector2Int posFrom, Vector2Int posTo, int fromTileKey, int createTileKey, float duration)
    {
        // A shot already in the list is not added again, since GetReadyGenerateCount would count
        // it twice and the mission cap would be reached too early.
        if (!m_listEventObject.Contains(shot))
            m_listEventObject.Add(shot);
        // Init hands the shot its end cell and the list itself, and the parent is told only after
        // the shot has been set up.
        shot.Init(m_listEventObject, posFrom, posTo, fromTileKey, createTileKey, duration, this);
        m_parent?.AddObjectEvent(shot);
    }
}
