/*
 * Gives tests a board whose level controller records what the board reports instead of showing it.
 * ExtraBoard clears the static hooks, hands the slot to its ExtraStage and only then calls
 * Slot.Init with that stage, so the stage can already answer calls made during Init. A test lays
 * tiles with Put, PutKey or Paint, acts through Map, Slot and Host, and reads the lists on Stage.
 * Disposing clears the hooks again, so nothing set by one test reaches the next.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tests.Board;
using Tapclear.Tests.Support;
using Tapclear.Tiles;

namespace Tapclear.Tests.BoardExtra;

/// <summary>A level controller that records item reports, shakes and starts move-bonus arrows from the pool.</summary>
internal sealed class ExtraStage : IGameStage
{
    /// <summary>
    /// Set by ExtraBoard before Slot.Init. The two mission methods do nothing while it is null, but
    /// ShowLeftMoveAniAndMoveDuration needs it, along with its gameMap.
    /// </summary>
    public GameSlot? Slot;
    public readonly List<GameValue.ConsumeIngameItemType> Consumed = new();
    public readonly List<int> Shakes = new();
    public readonly List<GameValue.ConsumeBoosterItemType> BoosterUse = new();
    public readonly List<ObjectEventLeftMoveArrow> Arrows = new();

    /// <summary>
    /// No animation is played, so the mission check that would otherwise wait for one runs at once,
    /// whatever the arguments.
    /// </summary>
    public void ShowMissionAni(int missionIdx, ObjectTile tile, bool minus) => Slot?.CheckMissionClear();
    public void UpdateMissionInfo() => Slot?.CheckMissionClear();

    public float ShowLeftMoveAniAndMoveDuration(ObjectTile tile)
    {
        CSVObjectEventInfo row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.LeftMoveArrow)!;
        GameMap map = Slot!.gameMap!;
        var arrow = (ObjectEventLeftMoveArrow)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event, row, Slot.GetEventParent())!;
        Arrows.Add(arrow);
        // The arrow starts from row -3, off the board, and heads for the tile. Its moveDuration is
        // read only after Init and goes back to the caller as the time to wait.
        arrow.Init(map.GetWorldPosition(4, -3), tile.Transform.Position, tile, map);
        return arrow.moveDuration;
    }

    public Transform? GetEventParent() => null;
    public void AddObjectEvent(ObjectEvent objectEvent) { }
    /// <summary>
    /// AddObjectEvent keeps nothing, so code that asks the stage for running events finds an empty
    /// list.
    /// </summary>
    public List<T> GetListObjectEvent<T>() where T : ObjectEvent => new();
    public void DoConsumeItem(GameValue.ConsumeIngameItemType type) => Consumed.Add(type);
    public void PlayShake(int shakeType) => Shakes.Add(shakeType);
    public void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type) => BoosterUse.Add(type);
    public void BgAnimationOnInputByUser(int leftMoves) { }
}

/// <summary>Level 1 (the 7 x 7 middle of the board, blue, green and red) with a recording level controller.</summary>
internal sealed class ExtraBoard : IDisposable
{
    public BoardHarness Harness { get; } = new();
    public ExtraStage Stage { get; } = new();
    public GameMap Map => Harness.Map;
    public GameSlot Slot => Harness.Slot;
    public HeadlessHost Host => Harness.Host;

    public ExtraBoard(int level = 1)
    {
        BoardHooks.Reset();
        Stage.Slot = Harness.Slot;
        Harness.Slot.Init(CSVManager.Inst.GetLevelInfo(level)!, Stage);
    }

    /// <summary>Puts a normal tile of the colour in the cell (whatever was there goes back).</summary>
    public ObjectTile Put(int x, int y, GameValue.TileColor color) => PutKey(x, y, (int)CSVObjectTileInfo.GetNormalKey(color));

    public ObjectTile PutKey(int x, int y, int key)
    {
        // The old tile goes back to the pool first, so the layer holds one tile in this cell. No
        // gravity pass or preview refresh is asked for here; a test that needs one calls the map
        // itself.
        Map.GetTileAtLayer(x, y, GameValue.Map_LayerTile)?.ReturnObject();
        return Map.CreateTile(x, y, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!)!;
    }

    public void Clear(int x, int y) => Map.GetTileAtLayer(x, y, GameValue.Map_LayerTile)?.ReturnObject();

    /// <summary>Paints the used area from rows of colour letters (b, g, r, o, p, y; '.' empty), row 1 first.</summary>
    public void Paint(params string[] rows)
    {
        for (int y = 0; y < rows.Length; y++)
        {
            // Index 0 is column 1, so Paint("b.g") puts blue at (1, 1), empties (2, 1) and puts
            // green at (3, 1). Cells beyond the given rows and letters keep their tiles.
            for (int x = 0; x < rows[y].Length; x++)
            {
                char ch = rows[y][x];
                if (ch == '.')
                    Clear(x + 1, y + 1);
                else
                    Put(x + 1, y + 1, ColorOf(ch));
            }
        }
    }

    /// <summary>
    /// Letters without a case of their own, 'y' among them, give yellow.
    /// </summary>
    public static GameValue.TileColor ColorOf(char ch) => ch switch
    {
        'b' => GameValue.TileColor.Blue,
        'g' => GameValue.TileColor.Green,
        'o' => GameValue.TileColor.Orange,
        'p' => GameValue.TileColor.Purple,
        'r' => GameValue.TileColor.Red,
        _ => GameValue.TileColor.Yellow,
    };

    /// <summary>Normal tiles that touch a normal tile of their colour.</summary>
    public int GroupedCount()
    {
        int n = 0;
        foreach (ObjectTile t in Map.GetTargetTileList(GameValue.TileType.Normal))
        {
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int x = t.pos.x + d.x, y = t.pos.y + d.y;
                // Tiles at the rim have neighbours outside the map, so the range is tested before
                // the cell is read.
                if (!GameValue.IsInMap(x, y))
                    continue;
                ObjectTile? o = Map.GetTargetTile(x, y);
                if (o != null && o.type == GameValue.TileType.Normal && o.color == t.color)
                {
                    n++;
                    // One matching neighbour is enough. Without the break, the middle tile of
                    // three blues in a row would count twice and give 4 instead of 3.
                    break;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Lists the cells row by row from the lines the level uses, empty cells included: 7 x 7 = 49
    /// for level 1.
    /// </summary>
    public List<Vector2Int> UsedCells()
    {
        var list = new List<Vector2Int>();
        foreach (int y in Map.tileLineY)
        {
            foreach (int x in Map.tileLineX)
                list.Add(new Vector2Int(x, y));
        }
        return list;
    }

    public void Dispose()
    {
        BoardHooks.Reset();
        Harness.Dispose();
    }
}
