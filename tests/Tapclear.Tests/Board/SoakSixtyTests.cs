using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class SoakSixtyTests
{
    private const float SettleLimit = 30f;

    private static readonly int[] s_boosterKeys =
    [
        BoardRig.RocketLR, BoardRig.RocketUD, BoardRig.Bomb,
        BoardRig.DiscoBlue, BoardRig.DiscoBlue + 1, BoardRig.DiscoBlue + 4,
    ];

    /// <summary>
    /// A seeded bot plays every shipped level in turn with start boosters, armed items and boosters dropped side by
    /// side for combinations; after every settle the board must be whole: no error, no soft lock, every linked piece
    /// on and covering its cell, every piece on the board linked, and a used cell empty only below a piece that
    /// cannot fall.
    /// </summary>
    [Fact]
    public void BotPlaysTenThousandTapsOverTheShippedLevels()
    {
        try
        {
            Play();
        }
        finally
        {
            GameRig.Reset();
        }
    }

    private static void Play()
    {
        using var h = GameRig.Board(start: false);
        var rng = new Random(6060);
        EngineRandom.Seed(6060);
        EngineRandom.Shuffle.Seed(6060);
        h.Services.LastBoosterItem = () => [rng.Next(2) == 0, rng.Next(2) == 0, rng.Next(3) == 0];
        h.Services.BoosterCount = _ => rng.Next(2);
        h.Services.IngameItemCount = _ => 1;
        List<int> levels = Tapclear.Data.CSVManager.Inst.levelInfo.Keys.Order().ToList();
        Assert.Contains(60, levels);
        int index = 0;
        int level = levels[0];
        int taps = 0;
        var kinds = new HashSet<int>();
        Assert.True(h.Play.Start(level));
        while (taps < 10000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                index = (index + 1) % levels.Count;
                level = levels[index];
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                Check(h, "start of level " + level);
                continue;
            }
            int roll = rng.Next(100);
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            if (roll < 6)
            {
                int x = h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count - 1)];
                int y = h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)];
                if (h.Map.GetTargetTile(x, y)?.type == GameValue.TileType.Normal && h.Map.GetTargetTile(x + 1, y)?.type == GameValue.TileType.Normal)
                {
                    h.Set(x, y, s_boosterKeys[rng.Next(s_boosterKeys.Length)]);
                    h.Set(x + 1, y, s_boosterKeys[rng.Next(s_boosterKeys.Length)]);
                    h.Map.UpdateBoosterMatchEnable();
                    pos = new Vector2Int(x + rng.Next(2), y);
                }
            }
            else if (roll < 10)
            {
                h.Slot.SetConsumeItemType((GameValue.ConsumeIngameItemType)rng.Next((int)GameValue.ConsumeIngameItemType.Max));
            }
            else if (roll < 70)
            {
                // Mostly the bot taps a group, so that levels are played deep enough to meet their special tiles.
                MatchInfo[] groups = h.Map.SearchMatchPosAll().ToArray();
                if (groups.Length > 0)
                    pos = groups[rng.Next(groups.Length)].matchPos[0];
            }
            taps++;
            h.Play.Tap(pos);
            foreach (ObjectTile t in h.Map.GetTargetTileList(GameValue.TileType.Special))
                kinds.Add(t.csv?.tileSubType ?? -1);
            Assert.True(h.Play.RunUntilIdle(SettleLimit), $"soft lock after tap {taps} at {pos} on level {level}");
            // Charge balls still in the air land before the board is checked.
            h.Host.RunUntil(() => !HasFlyingCharge(h) && h.Play.IsIdle, SettleLimit);
            Check(h, $"tap {taps} at {pos} on level {level}");
            h.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.None);
        }
        foreach (GameValue.TileSpecialType k in new[] { GameValue.TileSpecialType.SpringDoll, GameValue.TileSpecialType.IceWall,
                     GameValue.TileSpecialType.Halloween, GameValue.TileSpecialType.Dynamite, GameValue.TileSpecialType.PresentBoxRocket })
            Assert.Contains((int)k, kinds);
    }

    /// <summary>What each used cell of the column holds, top down, for a fault's message.</summary>
    private static string Column(GameMap map, int x) => string.Join(" | ", map.tileLineY.Select(y =>
        string.Join(",", map.GetTargetTilesFromPosAll(x, y).Select(t =>
            $"{t.csv?.key}@{t.pos.x},{t.pos.y}{(t.isStatic ? " static" : "")}{(map.IsTileLocked(x, y) ? " locked" : "")}")) is { Length: > 0 } c ? c : "-"));

    private static bool HasFlyingCharge(BoardRig h) =>
        h.Slot.GetEventParent()!.SceneObject.GetComponentsInChildren<ObjectEventTileCharge>(false).Any(c => c.isObjectOn);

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
                    faults.Add($"({x},{y}) is empty with nothing above it that cannot fall; its column: " + Column(map, x));
                // A piece over several columns falls only when every column under it is free: while one is not,
                // the cells under it in the others stay empty.
                if (t != null && (t.isStatic || t.IsFreeze() || (t.sizeX > 1 && !t.IsDropTo(t.pos.y + t.sizeY))))
                    blocked = true;
            }
        }
        if (h.Log.Errors.Any())
            faults.AddRange(h.Log.Errors.Take(3));
        Assert.False(faults.Count > 0, at + ":\n" + string.Join("\n", faults.Take(6)));
    }
}
