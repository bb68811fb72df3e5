using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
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
    public HeadlessHost Host { get; }
    public ObjectPool Pool { get; }
    public GameSlot Slot { get; }
    public GameMap Map => Slot.gameMap!;

    public BoardHarness(string? contentRoot = null, bool standInBoosters = true)
    {
        Host = new HeadlessHost();
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        BoardServices.Reset();
        // Board files are kept once read; another content folder must not see this run's maps.
        CSVManager.Inst.m_mapTileInfo.Clear();
        TestContent.LoadTables(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), contentRoot ?? RepoContent.Built);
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
        BoardServices.Reset();
        Host.Dispose();
    }
}
