/*
 * Holds the end-of-turn rules for fixed machines and jelly, as bodies of partial methods that the
 * rest of GameMap calls. The machine check scans the board once, keeps the machines in a list, and
 * compares each mission's remaining count with what is already out or about to come. The jelly
 * spread is a coroutine that collects candidate cells, draws one at random and leaves the growth
 * to an effect. While it runs, m_jellyTransitionWait is true, and stopping the board tasks lowers
 * that flag too.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// Board-wide rules of the special tiles that run at the end of a turn: fixed machines are switched off once the
/// missions need no more of what they make, the jelly grows by one cell, and late tile creation re-runs the
/// end-of-turn work once the board is still.
/// </summary>
public partial class GameMap
{
    public const int JellyTileKey = (int)CSVObjectTileInfo.Type.SpecialJelly;
    public const int JellyGenerateEffectKey = 301;

    /// <summary>
    /// Filled by the first mission check and emptied once no machine in it can take damage; an
    /// empty list makes later checks return early.
    /// </summary>
    protected readonly List<ObjectTileSpecialFixed> m_listFixedTile = new();

    public List<ObjectTileSpecialFixed> listFixedTile => m_listFixedTile;
    public bool jellyTransitionWait => m_jellyTransitionWait;
    public int jellyTileCount => m_jellyTileCount;

    partial void OnCheckMissionPurposeFixedTile()
    {
        // The flag, not the list's count, guards the scan, so a list emptied on purpose is not
        // filled again while the flag stays set.
        if (!m_initFixedTile)
        {
            m_initFixedTile = true;
            m_listFixedTile.Clear();
            foreach (int y in m_tileLineY)
            {
                foreach (int x in m_tileLineX)
                {
                    // A tile covering several cells can turn up at more than one of them, hence
                    // the Contains test.
                    if (GetTargetTile(x, y) is ObjectTileSpecialFixed f && !m_listFixedTile.Contains(f))
                        m_listFixedTile.Add(f);
                }
            }
        }
        if (m_listFixedTile.Count == 0 || m_parent == null)
            return;
        foreach (MissionInfo m in m_parent.mission)
        {
            CSVMissionInfo? row = m.csv;
            if (row == null)
                continue;
            foreach (ObjectTileSpecialFixed machine in m_listFixedTile)
            {
                if (!machine.IsEnableDamage() || machine.csv == null)
                    continue;
                int created = machine.csv.param01;
                bool disable;
                // A param01 of 1 or more is the key of the tile the machine makes, and the mission
                // must ask for that key. Otherwise the machine's own key is what the mission
                // counts.
                if (created >= 1)
                {
                    if (!row.IsInTileKey(created))
                        continue;
                    int current = GetTargetAndTopTileListAll(created).Count;
                    // With 5 left, 3 listed and 2 ready to be generated, 3 + 2 = 5 and the machine
                    // goes off; with 6 left it stays on.
                    disable = m.leftCount == current + GetReadyGenerateCount(created);
                }
                else
                {
                    int own = machine.csv.key;
                    if (!row.IsInTileKey(own))
                        continue;
                    int ready = GetReadyGenerateCount(own);
                    // Here only pending generation counts: 2 left with 2 ready switches it off,
                    // and so does 0 left whatever is ready.
                    disable = m.leftCount == ready || m.leftCount <= 0;
                }
                if (!disable)
                    continue;
                // Switches off all fixed machines listed under this key, not just the one tested.
                foreach (ObjectTile t in GetTargetTileList(machine.csv.key))
                {
                    if (t is ObjectTileSpecialFixed same)
                        same.UpdateDisable();
                }
            }
        }
        foreach (ObjectTileSpecialFixed machine in m_listFixedTile)
        {
            if (machine.IsEnableDamage())
                return;
        }
        // None can take a hit any more: the check is done for the rest of the level.
        m_listFixedTile.Clear();
    }

    /// <summary>
    /// A coroutine stopped midway does not reach its own reset, so the wait flag is lowered here.
    /// </summary>
    partial void OnStopBoardTasks()
    {
        m_listFixedTile.Clear();
        m_jellyTransitionWait = false;
    }

    /// <summary>
    /// Only creates the enumerator; the wait flag rises when the coroutine is first advanced.
    /// </summary>
    partial void OnStartJellyTransition(ref IEnumerator? task) => task = CoJellyTileTransition();

    /// <summary>
    /// Keys and cells are parallel lists: entry i of the cells belongs to jelly i, so both must be
    /// added to and cleared together.
    /// </summary>
    private readonly List<ObjectTile> m_jellyNormalKeys = new();
    private readonly List<List<Vector2Int>> m_jellyNormalCells = new();
    private readonly List<ObjectTile> m_jellyEmptyKeys = new();
    private readonly List<List<Vector2Int>> m_jellyEmptyCells = new();

    /// <summary>The jelly spread: one jelly grows into one neighbouring normal tile or empty active cell.</summary>
    public IEnumerator CoJellyTileTransition()
    {
        // Each exit below has to lower this flag again.
        m_jellyTransitionWait = true;
        m_isJellyTransitionThisTurn = true;
        if (m_tileLineX.Count == 0 || m_tileLineY.Count == 0)
        {
            m_jellyTransitionWait = false;
            yield break;
        }
        // Reads the limits from the first and last entries, which requires both line lists to be
        // in ascending order.
        int minX = m_tileLineX[0], maxX = m_tileLineX[^1], minY = m_tileLineY[0], maxY = m_tileLineY[^1];
        m_jellyNormalKeys.Clear();
        m_jellyNormalCells.Clear();
        m_jellyEmptyKeys.Clear();
        m_jellyEmptyCells.Clear();
        foreach (int y in m_tileLineY)
        {
            foreach (int x in m_tileLineX)
            {
                ObjectTile? jelly = GetTargetTile(x, y);
                if (jelly == null || !IsSubType(jelly, GameValue.TileSpecialType.Jelly))
                    continue;
                GetNearTile(jelly, out ObjectTile? up, out ObjectTile? down, out ObjectTile? left, out ObjectTile? right);
                var normal = new List<Vector2Int>();
                var empty = new List<Vector2Int>();
                ExamineJellyNeighbour(up, x, y - 1, y - 1 >= minY, normal, empty);
                ExamineJellyNeighbour(down, x, y + 1, y + 1 <= maxY, normal, empty);
                ExamineJellyNeighbour(left, x - 1, y, x - 1 >= minX, normal, empty);
                ExamineJellyNeighbour(right, x + 1, y, x + 1 <= maxX, normal, empty);
                // A jelly with both kinds of neighbour enters both pairs of lists.
                if (normal.Count > 0)
                {
                    m_jellyNormalKeys.Add(jelly);
                    m_jellyNormalCells.Add(normal);
                }
                if (empty.Count > 0)
                {
                    m_jellyEmptyKeys.Add(jelly);
                    m_jellyEmptyCells.Add(empty);
                }
            }
        }
        List<ObjectTile> keys;
        List<List<Vector2Int>> cells;
        if (m_jellyNormalKeys.Count > 0 && m_jellyEmptyKeys.Count > 0)
        {
            // The upper bound is exclusive, so this is an even draw between the two kinds, however
            // many jellies stand behind each.
            bool pickNormal = EngineRandom.Range(0, 2) == 1;
            keys = pickNormal ? m_jellyNormalKeys : m_jellyEmptyKeys;
            cells = pickNormal ? m_jellyNormalCells : m_jellyEmptyCells;
        }
        else if (m_jellyNormalKeys.Count > 0)
        {
            keys = m_jellyNormalKeys;
            cells = m_jellyNormalCells;
        }
        else if (m_jellyEmptyKeys.Count > 0)
        {
            keys = m_jellyEmptyKeys;
            cells = m_jellyEmptyCells;
        }
        else
        {
            Debug.LogWarning("[ CoJellyTileTransition ] : null == dicJellyTileTarget || dicJellyTileTarget.Count <= 0");
            // Reached when there is no jelly as well as when none has a cell to grow into.
            m_jellyTileCount = 0;
            m_jellyTransitionWait = false;
            yield break;
        }
        // Draws the jelly first, then its cell, so cells are not equally likely: if one jelly has
        // 1 cell and another has 3, the first cell has a chance of 1/2 and the others 1/6 each.
        int idx = EngineRandom.Range(0, keys.Count);
        ObjectTile targetJelly = keys[idx];
        List<Vector2Int> choice = cells[idx];
        Vector2Int posGenerate = choice[EngineRandom.Range(0, choice.Count)];
        CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo(JellyGenerateEffectKey);
        if (row == null || CreateEffect(targetJelly.pos.x, targetJelly.pos.y, row) is not ObjectEffectTileJellyGenerate effect)
        {
            m_jellyTransitionWait = false;
            yield break;
        }
        effect.Init(targetJelly, posGenerate, this);
        // Polls once per frame; the wait lasts until the effect reports that it has finished.
        while (!effect.generateFinish)
            yield return null;
        m_jellyTransitionWait = false;
    }

    /// <summary>
    /// Any tile other than a normal one blocks its cell. A cell without a tile counts as empty only
    /// within the used rows and columns and with an active frame, which keeps jelly out of holes in
    /// the board.
    /// </summary>
    private void ExamineJellyNeighbour(ObjectTile? tile, int x, int y, bool inBounds, List<Vector2Int> normal, List<Vector2Int> empty)
    {
        if (tile != null)
        {
            if (tile.type == GameValue.TileType.Normal)
                normal.Add(tile.pos);
            return;
        }
        if (!inBounds || !GameValue.IsInMap(x, y))
            return;
        ObjectFrame? frame = GetTargetFrame(x, y);
        if (frame != null && frame.isObjectOn)
            empty.Add(new Vector2Int(x, y));
    }

    partial void OnUpdateStateObject(GameValue.TileSpecialType subType)
    {
        if (subType is not (GameValue.TileSpecialType.Balloon or GameValue.TileSpecialType.Bubble or GameValue.TileSpecialType.Cage))
            return;
        if (!IsGenerateEventOn())
            StartPooledCoroutine(CoUpdateStateObject());
    }
}
