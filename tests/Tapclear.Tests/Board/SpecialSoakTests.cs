using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class SpecialSoakTests
{
    private const float SettleLimit = 20f;

    /// <summary>
    /// A random bot over every shipped level from 21 on, round to the first ones, the special tiles and machines
    /// among them; after every settle the board's links must
    /// agree with its pieces: every linked piece is on and covers its cell, every piece on the board is linked,
    /// nothing moves, and a used cell is empty only below a piece that cannot fall (or one over several columns).
    /// </summary>
    [Fact]
    public void RandomBotKeepsTheBoardsLinksWholeOverEveryShippedLevel()
    {
        using var h = GameRig.Board(start: false);
        var rng = new Random(18);
        EngineRandom.Seed(18);
        List<int> levels = Tapclear.Data.CSVManager.Inst.levelInfo.Keys.Order().ToList();
        int level = 21;
        int taps = 0;
        Assert.True(h.Play.Start(level));
        while (taps < 2000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                level = levels[(levels.IndexOf(level) + 1) % levels.Count];
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                Check(h, "start of level " + level);
                continue;
            }
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            taps++;
            h.Play.Tap(pos);
            Assert.True(h.Play.RunUntilIdle(SettleLimit), $"soft lock after tap {taps} at {pos} on level {level}");
            Check(h, $"tap {taps} at {pos} on level {level}");
        }
    }

    private static void Check(BoardRig h, string at)
    {
        GameMap map = h.Map;
        var faults = new List<string>();
        for (int l = 1; l < GameValue.Map_LayerMax; l++)
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                {
                    ObjectTile? t = map.GetTileAtLayer(x, y, l);
                    if (t == null)
                        continue;
                    if (!t.isObjectOn)
                        faults.Add($"({x},{y}) layer {l} links a piece that is off");
                    else if (x < t.pos.x || x >= t.pos.x + t.sizeX || y < t.pos.y || y >= t.pos.y + t.sizeY || t.layerIdx != l)
                        faults.Add($"({x},{y}) layer {l} links {t.Name} of ({t.pos.x},{t.pos.y}) layer {t.layerIdx}");
                    if (t.isMoving || t.isWaitDrop || t.isDestroying)
                        faults.Add($"({x},{y}) layer {l}: {t.Name} still moving or dying once idle");
                }
            }
        }
        foreach (Transform? parent in map.transParentLayer)
        {
            if (parent == null)
                continue;
            foreach (ObjectTile t in parent.SceneObject.GetComponentsInChildren<ObjectTile>())
            {
                if (t.isObjectOn && map.GetTileAtLayer(t.pos.x, t.pos.y, t.layerIdx) != t)
                    faults.Add($"{t.Name} at ({t.pos.x},{t.pos.y}) layer {t.layerIdx} is on but not linked");
            }
        }
        foreach (int x in map.tileLineX)
        {
            bool blocked = false;
            foreach (int y in map.tileLineY)
            {
                if (map.GetTargetFrame(x, y)?.isObjectOn != true)
                    continue;
                ObjectTile? t = map.GetTargetTileForDrop(x, y);
                if (t == null && !blocked)
                    faults.Add($"({x},{y}) is empty with nothing above it that cannot fall");
                // A piece over several columns falls only when every column below it is free, so the cells under
                // one of its columns may wait for the others.
                if (t != null && (t.isStatic || t.IsFreeze() || t.sizeX > 1))
                    blocked = true;
            }
        }
        if (h.Log.Errors.Any())
            faults.AddRange(h.Log.Errors.Take(3));
        Assert.False(faults.Count > 0, at + ":\n" + string.Join("\n", faults.Take(6)));
    }
}
