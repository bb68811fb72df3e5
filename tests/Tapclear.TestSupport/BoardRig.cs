using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Tiles;

namespace Tapclear.Tests.Support;

/// <summary>
/// A headless board on the shipped content: the tables, the board's templates, the pool and one level session,
/// built without a window (see <see cref="GameRig.Board"/>, <see cref="GameRig.BareBoard"/> and
/// <see cref="GameRig.StagedBoard"/>), with painters for test layouts.
/// </summary>
public sealed class BoardRig : Rig
{
    public const int Blue = 1, Green = 2, Orange = 3, Purple = 4, Red = 5, Yellow = 6;
    public const int RocketLR = 100, RocketUD = 101, Bomb = 102, DiscoBlue = 103;
    public const int Cage = 1200, Bubble = 400, Box = 500, Wave = 3100;

    private static readonly string[] s_boosterTiles = { "TileBoosterRocket", "TileBoosterBomb", "TileBoosterDisco" };

    private FakeStage? m_stage;

    internal BoardRig(bool realBoosters)
    {
        Host = new HeadlessHost();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), RepoContent.Built);
        Store = (MemoryPreferenceStore)PreferenceStore.Current;
        BoardTemplates.Register();
        if (!realBoosters)
            RegisterStandIns<StandInBoosterTile>(s_boosterTiles);
        Pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
        SceneObject root = Templates.Instantiate(BoardTemplates.GameSlotPath)!;
        Slot = root.GetComponent<GameSlot>()!;
        Pool.Init(Map.transParentLayer, Map.transParentEffect, Slot.GetEventParent());
        if (realBoosters)
            Templates.Instantiate(StageManager.TemplatePath("EffectManager"));
        Play = new HeadlessBoard(Host, Slot);
        if (realBoosters)
            EngineRandom.Seed(7);
    }

    private static void RegisterStandIns<T>(string[] names) where T : ObjectTile, new()
    {
        foreach (string name in names)
        {
            Templates.Register(CSVObjectBase.TemplateFolder + "/Tile/" + name, () =>
            {
                var go = new SceneObject(name);
                go.AddComponent<T>();
                return go;
            });
        }
    }

    public ObjectPool Pool { get; }
    public GameSlot Slot { get; }
    public GameMap Map => Slot.gameMap!;

    /// <summary>Plays the board: start a level, tap, run until idle.</summary>
    public HeadlessBoard Play { get; }

    /// <summary>The recording level controller of a staged board.</summary>
    public FakeStage Stage => m_stage ?? throw new InvalidOperationException("only a staged board has a level stage");

    /// <summary>Builds the board and the session of a level, without a level controller.</summary>
    public void Build(int levelNum)
    {
        CSVLevelInfo level = CSVManager.Inst.GetLevelInfo(levelNum) ?? throw new InvalidOperationException("no level " + levelNum);
        Slot.Init(level, null);
    }

    internal void LayOutUnderStage(int levelNum)
    {
        m_stage = new FakeStage { Slot = Slot };
        Slot.Init(CSVManager.Inst.GetLevelInfo(levelNum)!, m_stage);
    }

    /// <summary>
    /// Lays out rows 1..7, columns 1..7 of level 1: b g o p r y normal colours, R rocket left-right, U rocket
    /// up-down, B bomb, D blue disco; '.' keeps a checkerboard of orange and purple that forms no group.
    /// </summary>
    public void Paint(params string[] rows)
    {
        for (int y = 1; y <= 7; y++)
        {
            string row = y - 1 < rows.Length ? rows[y - 1] : "";
            for (int x = 1; x <= 7; x++)
            {
                char ch = x - 1 < row.Length ? row[x - 1] : '.';
                int key = ch switch
                {
                    'b' => Blue, 'g' => Green, 'o' => Orange, 'p' => Purple, 'r' => Red, 'y' => Yellow,
                    'R' => RocketLR, 'U' => RocketUD, 'B' => Bomb, 'D' => DiscoBlue,
                    _ => (x + y) % 2 == 0 ? Orange : Purple,
                };
                Set(x, y, key);
            }
        }
        Map.UpdatePreviewBoosterIconAndCheckShuffle();
        Map.UpdateBoosterMatchEnable();
    }

    /// <summary>Paints the used area from rows of colour letters (b, g, r, o, p, y; '.' empties the cell), row 1 first.</summary>
    public void PaintColors(params string[] rows)
    {
        for (int y = 0; y < rows.Length; y++)
        {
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

    /// <summary>Puts a tile of the key into a cell's layer, giving back what lay there.</summary>
    public ObjectTile Set(int x, int y, int key, int layer = GameValue.Map_LayerTile)
    {
        Map.GetTileAtLayer(x, y, layer)?.ReturnObject();
        return Map.CreateTile(x, y, layer, CSVManager.Inst.GetTileInfo(key)!)!;
    }

    /// <summary>Puts a normal tile of the colour in the cell (whatever was there goes back).</summary>
    public ObjectTile Put(int x, int y, GameValue.TileColor color) => Set(x, y, (int)CSVObjectTileInfo.GetNormalKey(color));

    public void Clear(int x, int y) => Map.GetTileAtLayer(x, y, GameValue.Map_LayerTile)?.ReturnObject();

    public int KeyAt(int x, int y) => Map.GetTargetTile(x, y)?.csv?.key ?? 0;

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
                if (!GameValue.IsInMap(x, y))
                    continue;
                ObjectTile? o = Map.GetTargetTile(x, y);
                if (o != null && o.type == GameValue.TileType.Normal && o.color == t.color)
                {
                    n++;
                    break;
                }
            }
        }
        return n;
    }

    /// <summary>Every used cell of the level, row by row.</summary>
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
}
