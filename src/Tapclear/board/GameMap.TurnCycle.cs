using System.Collections;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

// The turn cycle: the four turn phases, what runs late in each frame, the end-of-turn processing and the
// rules that decide whether a tap is taken.
public partial class GameMap
{
    private bool m_isTurnOutRunning;
    private Coroutine? m_coTurnOut;
    private readonly List<ObjectTile> m_turnOutJelly = new();

    /// <summary>The automatic end-of-turn run is going on.</summary>
    public bool isTurnOutRunning => m_isTurnOutRunning;

    public List<ObjectTile> listWaitTile => m_listWaitTile;

    public void SetTurnState(TurnState state)
    {
        m_turnState = state;
        switch (state)
        {
            case TurnState.TurnIn:
                m_isJellyTransitionThisTurn = false;
                StartPooledCoroutine(CheckPlayingTurnInProcess());
                break;
            case TurnState.TurnOut:
                m_coTurnOut = StartCoroutine(CheckPlayingTurnOutProcess(false));
                break;
            case TurnState.WaitTabPos:
                m_isJellyTransitionThisTurn = true;
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (m_isUpdatePreviewBoosterIcon)
        {
            m_isUpdatePreviewBoosterIcon = false;
            UpdatePreviewBoosterIconAndCheckShuffle();
        }
        if (UpdateDropTileTime())
            UpdateBoosterMatchEnable();
        UpdateDynamiteSound();
        UpdateTurnState();
    }

    /// <summary>Keeps the fuse sound playing while a dynamite burns.</summary>
    public void UpdateDynamiteSound() => OnUpdateDynamiteSound();

    partial void OnUpdateDynamiteSound();

    public void ResetDynamiteSound() => OnResetDynamiteSound();

    partial void OnResetDynamiteSound();

    public void UpdateTurnState()
    {
        if (m_turnState == TurnState.TurnPlay && !isPlayingTurn)
            SetTurnState(TurnState.TurnOut);
    }

    public IEnumerator CheckPlayingTurnInProcess()
    {
        delayTileCharge = -1f;
        if (m_listWaitTile.Count > 0)
        {
            m_listWaitTile.RemoveAll(static t => !t.isObjectOn);
            m_jellyTileCount = 0;
            foreach (ObjectTile t in m_listWaitTile)
            {
                if (IsSubType(t, GameValue.TileSpecialType.Jelly))
                    m_jellyTileCount++;
            }
        }
        yield return null;
        m_turnState = TurnState.TurnPlay;
    }

    /// <summary>
    /// The end-of-turn processing. The automatic run ends the turn; a manual run (after an item or a generator
    /// event) leaves the turn state alone.
    /// </summary>
    public IEnumerator CheckPlayingTurnOutProcess(bool manualCheck)
    {
        if (!manualCheck)
            m_isTurnOutRunning = true;
        m_objectEffectSequenceIndex = 0;
        m_shuffle = true;
        List<ObjectTile> jelly = m_turnOutJelly;
        jelly.Clear();
        List<ObjectTile?[]>? grid = null;
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                // The covers of the cell from the top, then its target tile.
                for (int l = GameValue.Map_LayerMax - 1; l >= 0; l--)
                {
                    if (m_layer[l].tiles[y][x] is not ObjectTile t)
                        continue;
                    if (t.type == GameValue.TileType.Normal)
                    {
                        if (m_shuffle)
                        {
                            grid ??= GetSearchGrid();
                            GetMatchTileList(x, y, grid, m_searchScratch);
                            if (m_searchScratch.Count > 0)
                                m_shuffle = false;
                        }
                    }
                    else if (t.type == GameValue.TileType.Special)
                    {
                        OnTurnOutSpecialTile(t, manualCheck);
                        if (IsSubType(t, GameValue.TileSpecialType.Jelly) && !t.IsFreeze() && !jelly.Contains(t))
                            jelly.Add(t);
                    }
                    if (!t.isCover)
                        break;
                }
            }
        }
        m_searchScratch.Clear();
        if (manualCheck && m_isTabPos)
            m_isTabPos = false;

        CheckGenerateTile();
        while (IsGenerateEventOn())
            yield return null;
        CheckMissionPurposeFixedTile();
        while (IsExistLockTime())
            yield return null;
        // A machine switched off by the check may leave the board (the magic rabbit): its cell is refilled before
        // the jelly spread locks the board, so no refill is lost under that lock.
        while (isPlayingTurn)
            yield return null;

        IEnumerator? jellyTask = null;
        if (!m_isJellyTransitionThisTurn && jelly.Count > 0 && m_jellyTileCount == jelly.Count && !m_jellyTransitionWait)
            OnStartJellyTransition(ref jellyTask);
        if (jellyTask != null)
            yield return StartCoroutine(jellyTask);
        else
            m_jellyTileCount = jelly.Count;

        if (m_shuffle && !m_shuffleWait && m_shuffleEnable)
        {
            yield return StartCoroutine(CoUpdateShuffle(0.5f));
        }
        if (!manualCheck)
        {
            m_isJellyTransitionThisTurn = true;
            m_turnState = TurnState.WaitTabPos;
            m_isTurnOutRunning = false;
            m_coTurnOut = null;
        }
    }

    /// <summary>A new level's board: an end-of-turn run of the last level is dropped.</summary>
    private void ResetTurnCycle()
    {
        if (m_coTurnOut != null)
            StopCoroutine(m_coTurnOut);
        m_coTurnOut = null;
        m_isTurnOutRunning = false;
    }

    private bool IsGenerateEventOn()
    {
        foreach (ObjectEvent e in m_listEventObject)
        {
            if (e.isObjectOn && IsTileGenerateEvent(e))
                return true;
        }
        return false;
    }

    /// <summary>Whether a board event is a tile-generating flight; the generator kinds answer it.</summary>
    private bool IsTileGenerateEvent(ObjectEvent e)
    {
        bool result = false;
        OnIsTileGenerateEvent(e, ref result);
        return result;
    }

    partial void OnIsTileGenerateEvent(ObjectEvent e, ref bool result);

    /// <summary>
    /// One special tile's end-of-turn step: single-damage kinds and the cage machine forget their hits, change
    /// tiles change, recovering kinds are re-armed in a manual run, grouping kinds check their groups.
    /// </summary>
    partial void OnTurnOutSpecialTile(ObjectTile tile, bool manualCheck);

    /// <summary>The generator queue of the turn runs.</summary>
    public void CheckGenerateTile() => OnCheckGenerateTile();

    partial void OnCheckGenerateTile();

    /// <summary>Fixed machines whose missions need no more are switched off.</summary>
    public void CheckMissionPurposeFixedTile() => OnCheckMissionPurposeFixedTile();

    partial void OnCheckMissionPurposeFixedTile();

    /// <summary>The jelly spread of the turn; left null when the board has none to run.</summary>
    partial void OnStartJellyTransition(ref IEnumerator? task);

    partial void OnCheckPlayingTurnOutProcessManual(ref IEnumerator? task) => task = CheckPlayingTurnOutProcess(true);

    private static bool IsSubType(ObjectTile t, GameValue.TileSpecialType sub) =>
        t.type == GameValue.TileType.Special && t.csv != null && t.csv.tileSubType == (int)sub;

    partial void OnSetPlay(bool isContinue)
    {
        if (!isContinue)
            m_turnState = TurnState.TurnPlay;
        SetIgnoreBoosterMatchEnable(false);
    }

    partial void OnSetPlayEnd()
    {
        SetIgnoreBoosterMatchEnable(true);
        ResetDynamiteSound();
    }

    // ---- input gating --------------------------------------------------------------------------------

    /// <summary>
    /// Whether a tap may be taken now. A tap waits for the automatic end-of-turn run of the previous turn, so
    /// that every turn gets its own end-of-turn processing.
    /// </summary>
    public bool IsEnableInput()
    {
        if (m_isCheckPlayerGame)
            return false;
        if (m_parent == null || !m_parent.IsEnableInput())
            return false;
        if (m_isTurnOutRunning)
            return false;
        if (IsExistLockTime())
            return false;
        return !CheckWaitInput();
    }

    /// <summary>A special of the wait list must be waited for before the next tap.</summary>
    public bool CheckWaitInput()
    {
        if (m_turnState != TurnState.TurnPlay)
            return false;
        m_listWaitTile.RemoveAll(static t => !t.isObjectOn);
        if (m_listWaitTile.Count == 0)
            return false;
        int jellyCount = 0;
        foreach (ObjectTile t in m_listWaitTile)
        {
            if (IsSubType(t, GameValue.TileSpecialType.Giantclam) || IsSubType(t, GameValue.TileSpecialType.Mole)
                || IsSubType(t, GameValue.TileSpecialType.HermitCrab) || IsSubType(t, GameValue.TileSpecialType.Cube))
                return true;
            if (IsSubType(t, GameValue.TileSpecialType.Jelly))
                jellyCount++;
        }
        if (jellyCount == 0 || m_jellyTileCount != jellyCount)
            return false;
        foreach (ObjectTile t in m_listWaitTile)
        {
            if (!IsSubType(t, GameValue.TileSpecialType.Jelly))
                continue;
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int nx = t.pos.x + d.x;
                int ny = t.pos.y + d.y;
                if (!GameValue.IsInMap(nx, ny))
                    continue;
                ObjectTile? n = GetTargetTile(nx, ny);
                if (n == null)
                {
                    ObjectFrame? f = GetTargetFrame(nx, ny);
                    if (f != null && f.isObjectOn)
                        return true;
                }
                else if (n.type == GameValue.TileType.Normal)
                {
                    return true;
                }
            }
        }
        return false;
    }

    partial void OnSetListWaitTile()
    {
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? t = GetTargetTile(x, y);
                if (t != null && t.type == GameValue.TileType.Special)
                    AddWaitTile(t);
            }
        }
    }

    public void AddWaitTile(ObjectTile? tile)
    {
        if (tile == null || tile.type != GameValue.TileType.Special)
            return;
        if (IsSubType(tile, GameValue.TileSpecialType.Jelly))
        {
            m_listWaitTile.Add(tile);
            m_jellyTileCount++;
        }
        else if (IsSubType(tile, GameValue.TileSpecialType.Giantclam) || IsSubType(tile, GameValue.TileSpecialType.Mole)
                 || IsSubType(tile, GameValue.TileSpecialType.HermitCrab))
        {
            m_listWaitTile.Add(tile);
        }
    }
}
