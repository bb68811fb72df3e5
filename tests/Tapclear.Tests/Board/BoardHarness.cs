using Tapclear.Board;
using Tapclear.ContentBuild;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tests.Support;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

/// <summary>A stand-in booster kind for boards built before the booster tiles exist: a plain tile that takes taps and booster hits.</summary>
internal sealed class StandInBoosterTile : ObjectTile
{
    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
    }
}

/// <summary>A headless board: the shipped content, the pool and one level session, built without a window.</summary>
internal sealed class BoardHarness : IDisposable
{
    private static string? s_built;

    public HeadlessHost Host { get; }
    public ObjectPool Pool { get; }
    public GameSlot Slot { get; }
    public GameMap Map => Slot.gameMap!;

    /// <summary>The repository's content folder built as the game ships it, once per test run.</summary>
    public static string ContentBuilt
    {
        get
        {
            if (s_built != null)
                return s_built;
            string dir = TestContent.NewTempDir();
            string? src = FindContent();
            if (src == null || ContentBuilder.Build(src, dir, TextWriter.Null, TestContent.SettingsFile) < 0)
                throw new InvalidOperationException("content did not build");
            return s_built = dir;
        }
    }

    private static string? FindContent()
    {
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
        {
            string c = Path.Combine(d, "content", "CSV", "LevelInfo.csv");
            if (File.Exists(c) && File.Exists(Path.Combine(d, "Tapclear.slnx")))
                return Path.Combine(d, "content");
        }
        return null;
    }

    public BoardHarness(string? contentRoot = null, bool standInBoosters = true)
    {
        Host = new HeadlessHost();
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        BoardHooks.Connect();
        // Board files are kept once read; another content folder must not see this run's maps.
        CSVManager.Inst.m_mapTileInfo.Clear();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), contentRoot ?? ContentBuilt);
        BoardTemplates.Register();
        if (standInBoosters)
        {
            foreach (string name in new[] { "TileBoosterRocket", "TileBoosterBomb", "TileBoosterDisco" })
            {
                Templates.Register(CSVObjectBase.TemplateFolder + "/Tile/" + name, () =>
                {
                    var go = new SceneObject(name);
                    go.AddComponent<StandInBoosterTile>();
                    return go;
                });
            }
        }
        Pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
        SceneObject root = Templates.Instantiate(BoardTemplates.GameSlotPath)!;
        Slot = root.GetComponent<GameSlot>()!;
        Pool.Init(Map.transParentLayer, Map.transParentEffect, Slot.GetEventParent());
    }

    /// <summary>Builds the board and the session of a level.</summary>
    public void Build(int levelNum)
    {
        CSVLevelInfo level = CSVManager.Inst.GetLevelInfo(levelNum) ?? throw new InvalidOperationException("no level " + levelNum);
        Slot.Init(level, null);
    }

    public void Dispose()
    {
        CSVManager.Inst.m_mapTileInfo.Clear();
        BoardHooks.Connect();
        Host.Dispose();
    }
}
