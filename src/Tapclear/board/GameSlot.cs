/*
 * Carries one level from its data row to its end. Init readies the board first and then fills
 * m_gameData, because the special allowances are worked out from the tiles already lying there.
 * PlayGameStart opens input; PressOn hands touches to the board, and the board's events come back
 * through AddEvent, which counts moves, missions and score. GetRandomTile uses up the column drops
 * and allowances that InitGameInfo prepared. Input closes once no moves are left or the missions
 * are clear, and after a win SetPlayEnd starts a bonus coroutine that spends the remaining moves
 * unless StopPlayEnd cuts it short.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// The level session: owns the play state of the level in play (moves left, missions, score, the allowances
/// of the special tiles that drop in), builds the board, turns touches into taps, chooses the next tile of a
/// column and receives the board's game events.
/// </summary>
public partial class GameSlot : Component
{
    /// <summary>
    /// May be null. With a stage attached, mission changes are passed to it and the clear flags
    /// wait for a CheckMissionClear call; without one, the mission methods refresh the flags
    /// themselves.
    /// </summary>
    protected IGameStage? m_parent;
    protected CSVLevelInfo? m_csv;
    /// <summary>
    /// Init sets this board up but does not create it, so it has to be assigned beforehand. While
    /// it is null, taps do nothing and board counts are taken as 0.
    /// </summary>
    public GameMap? m_goGameMap;
    protected readonly GameData m_gameData = new();
    /// <summary>
    /// Null until InitGameInfo or the first AddGamePoint creates it; gamePoint reads 0 until then.
    /// </summary>
    protected SecInt? m_gamePoint;
    protected SecInt? m_gamePointMax;
    protected bool m_isPlayGame;
    /// <summary>
    /// Set when the bonus coroutine starts running, and cleared when it finishes, when StopPlayEnd
    /// skips it or when InitGameInfo resets the level. isPlayingTurn stays true for that whole
    /// time, even while the board is idle between arrows.
    /// </summary>
    protected bool m_isPlayingLeftMove;
    public SceneObject? m_goParentEffect;
    /// <summary>Depth reference of the particles drawn among the level's events.</summary>
    public UIWidget? m_goEventDepthWidget;
    /// <summary>Where board events live when no level controller is attached.</summary>
    public Transform? m_transEventParent;

    /// <summary>
    /// Handle of the running move bonus, kept so that StopPlayEnd can stop it; the coroutine sets
    /// it back to null at its end.
    /// </summary>
    private Coroutine? m_coLeftMove;

    public CSVLevelInfo? csvLevel => m_csv;
    public GameMap? gameMap => m_goGameMap;
    public GameData gameData => m_gameData;
    public IGameStage? parent => m_parent;
    public int leftMoves { get => m_gameData.leftMoves; set => m_gameData.leftMoves = value; }
    public List<MissionInfo> mission => m_gameData.mission;
    /// <summary>
    /// Runs parallel to the level's topDropInfo.special: entry i is how often special i may still
    /// be drawn, and exactly 0 means spent.
    /// </summary>
    public List<int> topDropSpecialLeftCount => m_gameData.topDropSpecialLeftCount;
    public DropTileInfo[] topDropColumnInfo => m_gameData.topDropColumnInfo;
    public int gamePoint => m_gamePoint?.Data ?? 0;
    public int gamePointMax => m_gamePointMax?.Data ?? 0;
    public bool isPlayGame => m_isPlayGame;
    public bool isPlayingLeftMove => m_isPlayingLeftMove;
    public bool isLateMoves => leftMoves == 1;
    public bool isMoveEmpty => leftMoves == 0;
    public bool isConsumeItem => m_goGameMap?.isConsumeItem ?? false;

    /// <summary>The move bonus runs, the board is busy, or its turn state is not idle.</summary>
    public bool isPlayingTurn =>
        m_isPlayingLeftMove || (m_goGameMap != null && (m_goGameMap.isPlayingTurn || !m_goGameMap.isTurnStateIdle));

    /// <summary>A tap may be taken: play has started and the level has not ended.</summary>
    public bool IsEnableInput() => m_isPlayGame && !isGameEnd;

    /// <summary>Builds the session and the board for a level.</summary>
    public void Init(CSVLevelInfo csvLevel, IGameStage? parent)
    {
        m_parent = parent;
        m_csv = csvLevel;
        // Must come before InitGameInfo, which asks the board how many mission tiles it already
        // holds.
        m_goGameMap?.Init(this, csvLevel.levelNum, m_goEventDepthWidget, m_goParentEffect?.Transform);
        // Keeps IsEnableInput false on the new board until PlayGameStart or PlayGameContinue.
        m_isPlayGame = false;
        InitGameInfo();
    }

    /// <summary>Missions, column drops, special allowances, moves and score of the level, with the board built.</summary>
    public void InitGameInfo()
    {
        m_gameData.Init();
        CSVLevelInfo? level = m_csv;
        m_gameData.mission.Clear();
        m_gameData.topDropSpecialLeftCount.Clear();
        if (level != null)
        {
            // New MissionInfo objects are made because play changes leftCount; counting on the
            // level's own entries would leave a retry with the used-up numbers.
            foreach (MissionInfo m in level.missionInfo)
                m_gameData.mission.Add(new MissionInfo { missionType = m.missionType, leftCount = m.leftCount });
            // Needs a columnInfo entry for each board column. These drops must be filled before
            // LimitSpecialDropsByMission, which subtracts them from what a mission still needs.
            for (int i = 0; i < GameValue.Tile_CountX; i++)
                m_gameData.topDropColumnInfo[i].Init(level.topDropInfo.columnInfo[i]);
            // One entry per special, in the same order, so that an index drawn in GetRandomTile
            // fits both lists. Specials no mission limits keep this start value, less one per
            // draw.
            for (int i = 0; i < level.topDropInfo.special.Count; i++)
                m_gameData.topDropSpecialLeftCount.Add(GameData.Unlimited);
            LimitSpecialDropsByMission(level);
            m_gameData.leftMoves = level.moves;
        }
        m_gamePoint ??= new SecInt();
        m_gamePoint.Data = 0;
        m_gamePointMax ??= new SecInt();
        m_gamePointMax.Data = level?.GetGamePoint(2) ?? 0;
        m_isPlayingLeftMove = false;
        // Sets the starting flags: a mission whose count is already 0 begins clear unless a
        // related mission is still open.
        CheckMissionClear();
    }

    /// <summary>A special that a mission asks for drops in only as often as the mission still needs it.</summary>
    private void LimitSpecialDropsByMission(CSVLevelInfo level)
    {
        List<TopDropSpecialProb> special = level.topDropInfo.special;
        // Serves only the log below. When two missions list the same special, the later mission's
        // share replaces the earlier one.
        var limited = new bool[special.Count];
        var idx = new List<int>();
        for (int m = 0; m < level.missionInfo.Count; m++)
        {
            MissionInfo mi = level.missionInfo[m];
            CSVMissionInfo? row = mi.csv;
            if (row == null)
                continue;
            idx.Clear();
            for (int i = 0; i < special.Count; i++)
            {
                CSVObjectTileInfo? tile = CSVManager.Inst.tileInfo.GetValueOrDefault(special[i].tileKey);
                // Normal tiles are left out because they arrive through the colour draw, not
                // through an allowance.
                if (tile != null && tile.tileType != GameValue.TileType.Normal && row.IsInTileKey(special[i].tileKey))
                    idx.Add(i);
            }
            // A mission that none of the specials serves sets no limit.
            if (idx.Count == 0)
                continue;
            int need = mi.leftCount;
            int onBoard = 0;
            foreach (SecInt key in row.tileKey)
                onBoard += m_goGameMap?.GetTileCount(key.Data) ?? 0;
            int inColumns = 0;
            foreach (TopDropSpecialProb sp in special)
            {
                foreach (DropTileInfo col in m_gameData.topDropColumnInfo)
                {
                    if (col.tileKey == sp.tileKey)
                        inColumns += col.leftCount;
                }
            }
            // A mission for 12 with 3 tiles on the board and 2 in column drops leaves 7 to come
            // from the random draw.
            int rest = need - onBoard - inColumns;
            if (rest < 0)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture,
                    "[GameSlot] Check Mission[{0}] MissionType:{1} MissionCount:{2}, But OverTile(StartTile:{3}, DropColumnTile:{4} ",
                    m, mi.missionType, need, onBoard, rest));
                // The board and columns already cover the mission, so its specials get an
                // allowance of 0 and their weight in the draw becomes 0.
                rest = 0;
            }
            for (int k = 0; k < idx.Count; k++)
            {
                int i = idx[k];
                if (limited[i])
                    Debug.Log("[GameSlot] Check Mission Info For TopDropSpecialTile Count, LevelNum:" + level.levelNum.ToString(CultureInfo.InvariantCulture));
                limited[i] = true;
                // Shares the rest evenly, the first specials taking the remainder: 7 over 3
                // specials gives 3, 2 and 2, since 7 / 3 is 2 and 7 % 3 is 1.
                m_gameData.topDropSpecialLeftCount[i] = rest / idx.Count + (k < rest % idx.Count ? 1 : 0);
            }
        }
    }

    public void PlayGameStart()
    {
        m_isPlayGame = true;
        m_goGameMap?.SetPlay(false);
        m_goGameMap?.CheckPlayGameStart();
    }

    /// <summary>
    /// Adds no moves itself. With leftMoves at 0 the level still counts as ended and input stays
    /// refused, so AddLeftMoveByContinue has to supply them.
    /// </summary>
    public void PlayGameContinue()
    {
        m_isPlayGame = true;
        m_goGameMap?.SetPlay(true);
        m_goGameMap?.CheckPlayGameContinue();
    }

    /// <summary>A touch in world space: cells inside the board are tapped, others ignored.</summary>
    public void PressOn(Vector3 worldPos)
    {
        if (m_goGameMap == null)
            return;
        Vector2Int pos = m_goGameMap.GetMapPosByWorldPos(worldPos);
        if (GameValue.IsInMap(pos.x, pos.y))
            m_goGameMap.TabPos(pos);
    }

    public void SetConsumeItemType(GameValue.ConsumeIngameItemType type)
    {
        if (m_goGameMap != null)
            m_goGameMap.consumeItemType = type;
    }

    // ---- called by the board ---------------------------------------------------------------------

    public void AddEvent(GameValue.GameEventType type, ObjectBase? target, int param)
    {
        switch (type)
        {
            case GameValue.GameEventType.TabPos:
                // The move is spent when the board reports the tap, not in PressOn, so a touch
                // that raises no TabPos event costs nothing. The stage is given the count after
                // the subtraction.
                m_gameData.leftMoves = m_gameData.leftMoves - 1;
                m_parent?.BgAnimationOnInputByUser(m_gameData.leftMoves);
                break;
            case GameValue.GameEventType.TileDestroy:
                if (target is ObjectTile destroyed)
                    CheckMissionLeftMinus(destroyed);
                break;
            case GameValue.GameEventType.SpecialDamage:
                if (target is not ObjectTile tile)
                {
                    Debug.LogError("[GameSlot] GameEventType.SpecialDamage null == tile");
                    break;
                }
                // The five kinds named below make the board generate something, so their hit is
                // handed to it and leaves the missions alone; the default branch counts a hit like
                // a destroyed tile.
                switch ((GameValue.TileSpecialType)(tile.csv?.tileSubType ?? -1))
                {
                    case GameValue.TileSpecialType.Slime:
                    case GameValue.TileSpecialType.FlowerSeed:
                        m_goGameMap?.EventGerenrateTileObject(tile);
                        break;
                    case GameValue.TileSpecialType.Fugu:
                    case GameValue.TileSpecialType.WaterGun:
                    case GameValue.TileSpecialType.CageMachine:
                        m_goGameMap?.AddGenerateTile(tile);
                        break;
                    default:
                        CheckMissionLeftMinus(tile);
                        break;
                }
                break;
            case GameValue.GameEventType.AddGamePoint:
                AddGamePoint(param);
                break;
            case GameValue.GameEventType.JellyTransition:
                if (target is ObjectTile jelly)
                    CheckMissionLeftPlus(jelly);
                break;
            case GameValue.GameEventType.SlimeDestroy:
                // param is the number added to the first mission not yet clear that lists this
                // key, so the goal grows with what was generated.
                CheckMissionLeftPlusByGenerate((int)CSVObjectTileInfo.Type.SpecialBubble, param);
                break;
            case GameValue.GameEventType.FlowerSeedDestroy:
                CheckMissionLeftPlusByGenerate((int)CSVObjectTileInfo.Type.SpecialWave, param);
                break;
            default:
                Debug.LogError("[GameSlot] Invalid GameEvenyType:" + ((int)type).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Key of the next tile to enter column x from the top: a fixed column drop first, else a weighted draw
    /// between the specials with allowance left and the normal colours (less the excluded ones).
    /// </summary>
    public int GetRandomTile(int x, List<GameValue.TileColor>? exceptNormalColor)
    {
        // A column outside the board has no fixed drops and goes straight to the weighted draw.
        if (x >= 0 && x < GameValue.Tile_CountX)
        {
            DropTileInfo col = m_gameData.topDropColumnInfo[x];
            if (col.leftCount > 0)
            {
                col.leftCount = col.leftCount - 1;
                return col.tileKey;
            }
        }
        TopDropInfo? info = m_csv?.topDropInfo;
        if (info == null)
            return -1;
        SecInt[] prob = info.prob;
        int n = prob.Length;
        // The last weight stands for the normal colours as a group, and those before it match the
        // specials by index. With weights 10, 5, 85 and allowances 0 and 3, the draw runs on 0, 5,
        // 85.
        int[] weights = m_weights.Length == n ? m_weights : (m_weights = new int[n]);
        for (int i = 0; i < n; i++)
        {
            bool spent = i < n - 1 && i < m_gameData.topDropSpecialLeftCount.Count && m_gameData.topDropSpecialLeftCount[i] == 0;
            weights[i] = spent ? 0 : prob[i].Data;
        }
        int idx = Help.GetRandomProbIndex(weights);
        if (idx < 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CSVLevelInfo] GetRandomTile Invalid Idx, Normal.Count:{0}, Special.Count:{1}",
                info.normalColor.Count, info.special.Count));
            return -1;
        }
        if (idx < n - 1)
        {
            // Counted at the draw, so the caller should place each key it receives; a key thrown
            // away still uses up the allowance.
            if (idx < m_gameData.topDropSpecialLeftCount.Count)
                m_gameData.topDropSpecialLeftCount[idx] = m_gameData.topDropSpecialLeftCount[idx] - 1;
            return info.special[idx].tileKey;
        }
        List<SecInt> colors = info.normalColor;
        if (colors.Count == 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CSVLevelInfo] GetRandomTile Invalid Idx, NormalColor.Count:{0}, Special.Count:{1}",
                colors.Count, info.special.Count));
            return -1;
        }
        // With a single colour there is nothing to choose, so the exclusions are not consulted.
        if (colors.Count == 1)
            return (int)CSVObjectTileInfo.GetNormalKey((GameValue.TileColor)colors[0].Data);
        // No colour left out: the candidates are the level's colours in their order.
        if (exceptNormalColor == null)
            return (int)CSVObjectTileInfo.GetNormalKey((GameValue.TileColor)colors[EngineRandom.Range(0, colors.Count)].Data);
        // The list is reused between calls, so candidates from the previous draw must go first.
        m_colorCandidates.Clear();
        foreach (SecInt c in colors)
        {
            var color = (GameValue.TileColor)c.Data;
            if (exceptNormalColor == null || !exceptNormalColor.Contains(color))
                m_colorCandidates.Add(color);
        }
        // Every colour excluded: any colour of the level is better than no tile at all.
        if (m_colorCandidates.Count == 0)
        {
            foreach (SecInt c in colors)
                m_colorCandidates.Add((GameValue.TileColor)c.Data);
        }
        return (int)CSVObjectTileInfo.GetNormalKey(m_colorCandidates[EngineRandom.Range(0, m_colorCandidates.Count)]);
    }

    /// <summary>
    /// Scratch buffer for GetRandomTile, replaced only when the number of weights changes and
    /// overwritten in full on each draw; it holds nothing between calls.
    /// </summary>
    private int[] m_weights = [];
    private readonly List<GameValue.TileColor> m_colorCandidates = new();

    /// <summary>
    /// Falls back to the local transform both when there is no stage and when the stage returns
    /// null.
    /// </summary>
    public Transform? GetEventParent() => m_parent?.GetEventParent() ?? m_transEventParent;

    public void AddObjectEvent(ObjectEvent objectEvent) => m_parent?.AddObjectEvent(objectEvent);

    /// <summary>
    /// Without a stage this gives a new empty list, so callers can loop over the result without a
    /// null check.
    /// </summary>
    public List<T> GetListObjectEvent<T>() where T : ObjectEvent => m_parent?.GetListObjectEvent<T>() ?? new List<T>();

    public void DoConsumeItem(GameValue.ConsumeIngameItemType type) => m_parent?.DoConsumeItem(type);

    public void PlayShake(int shakeType) => m_parent?.PlayShake(shakeType);

    public void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type) =>
        m_parent?.SetAnalyticsLogConsumeBoosterItemUse(type);
}
