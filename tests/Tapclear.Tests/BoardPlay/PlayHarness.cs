using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Tests.Board;
using Tapclear.Tiles;

namespace Tapclear.Tests.BoardPlay;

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

/// <summary>A stand-in for the booster effects another kind owns (the disco family): asks for a gravity pass and leaves.</summary>
internal sealed class StandInBoosterEffect : ObjectEffectBooster
{
    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        StartCoroutine(CoEnd());
    }

    private System.Collections.IEnumerator CoEnd()
    {
        yield return null;
        GameMap? map = m_parent;
        ReturnObject();
        map?.CheckDropTile();
    }
}

/// <summary>
/// A playable headless board over the shipped content: the real booster tiles and effects, stand-ins for the
/// cage, bubble, box and wave, and a painter for test layouts. Level 1 uses cells 1..7 on both axes.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    public const int Blue = 1, Green = 2, Orange = 3, Purple = 4, Red = 5, Yellow = 6;
    public const int RocketLR = 100, RocketUD = 101, Bomb = 102, DiscoBlue = 103;
    public const int Cage = 1200, Bubble = 400, Box = 500, Wave = 3100;

    private readonly BoardHarness m_board;
    public HeadlessBoard Play { get; }
    public LogCapture Log { get; }

    public HeadlessHost Host => m_board.Host;
    public GameSlot Slot => m_board.Slot;
    public GameMap Map => m_board.Map;

    public PlayHarness(int levelNum = 1, bool start = true)
    {
        m_board = new BoardHarness(standInBoosters: false);
        Log = new LogCapture();
        BoardPlayTemplates.Register();
        foreach (string name in new[] { "TileSpecialCage", "TileSpecialBubble", "TileSpecialBox", "TileSpecialWave" })
        {
            Templates.Register(CSVObjectBase.TemplateFolder + "/Tile/" + name, () =>
            {
                var go = new SceneObject(name);
                go.AddComponent<StandInSpecialTile>();
                return go;
            });
        }
        foreach (string name in new[] { "EffectBoosterDisco", "EffectBoosterDiscoxOther", "EffectBoosterDiscoxDisco" })
        {
            string path = CSVObjectBase.TemplateFolder + "/Effect/" + name;
            if (Templates.Exists(path))
                continue;
            Templates.Register(path, () =>
            {
                var go = new SceneObject(name);
                go.AddComponent<StandInBoosterEffect>();
                return go;
            });
        }
        Templates.Instantiate(StageManager.TemplatePath("EffectManager"));
        Play = new HeadlessBoard(m_board.Host, m_board.Slot);
        EngineRandom.Seed(7);
        if (start)
            Assert.True(Play.Start(levelNum));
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

    /// <summary>Puts a tile of the key into a cell's layer, giving back what lay there.</summary>
    public ObjectTile Set(int x, int y, int key, int layer = GameValue.Map_LayerTile)
    {
        Map.GetTileAtLayer(x, y, layer)?.ReturnObject();
        return Map.CreateTile(x, y, layer, CSVManager.Inst.GetTileInfo(key)!)!;
    }

    public int KeyAt(int x, int y) => Map.GetTargetTile(x, y)?.csv?.key ?? 0;

    public void Dispose()
    {
        Log.Dispose();
        m_board.Dispose();
    }
}
