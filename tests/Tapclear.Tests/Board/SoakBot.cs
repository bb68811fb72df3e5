using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

/// <summary>
/// What the seeded soak bots share: a board not yet started with every random source seeded, start boosters and
/// items drawn by the bot, the pair of boosters it lays side by side, and the board's invariants after a settle.
/// </summary>
internal static class SoakBot
{
    public static readonly int[] BoosterKeys =
    [
        BoardRig.RocketLR, BoardRig.RocketUD, BoardRig.Bomb,
        BoardRig.DiscoBlue, BoardRig.DiscoBlue + 1, BoardRig.DiscoBlue + 4,
    ];

    /// <summary>
    /// Runs a bot on a fresh board seeded with the seed. With boosters, the start boosters, the booster counts and
    /// the items come from the bot's generator. The game's services are reset afterwards, whatever happened.
    /// </summary>
    public static void Play(int seed, bool boosters, Action<BoardRig, Random> play)
    {
        try
        {
            using BoardRig h = GameRig.Board(start: false);
            var rng = new Random(seed);
            EngineRandom.Seed(seed);
            EngineRandom.Shuffle.Seed(seed);
            if (boosters)
            {
                h.Services.LastBoosterItem = () => [rng.Next(2) == 0, rng.Next(2) == 0, rng.Next(3) == 0];
                h.Services.BoosterCount = _ => rng.Next(2);
                h.Services.IngameItemCount = _ => 1;
            }
            play(h, rng);
        }
        finally
        {
            GameRig.Reset();
        }
    }

    /// <summary>
    /// Two boosters side by side on two normal tiles of a random row, so that the next tap on either starts a
    /// combination; answers the cell to tap, or null when the drawn cells do not both hold a normal tile.
    /// </summary>
    public static Vector2Int? PlaceBoosterPair(BoardRig h, Random rng)
    {
        int x = h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count - 1)];
        int y = h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)];
        if (h.Map.GetTargetTile(x, y)?.type != GameValue.TileType.Normal || h.Map.GetTargetTile(x + 1, y)?.type != GameValue.TileType.Normal)
            return null;
        h.Set(x, y, BoosterKeys[rng.Next(BoosterKeys.Length)]);
        h.Set(x + 1, y, BoosterKeys[rng.Next(BoosterKeys.Length)]);
        h.Map.UpdateBoosterMatchEnable();
        return new Vector2Int(x + rng.Next(2), y);
    }

    /// <summary>
    /// The board once settled must be whole: no error line, every linked piece on and covering its cell, nothing
    /// moving or dying, every piece on the board linked, and a used cell empty only below a piece that cannot fall.
    /// </summary>
    public static void Check(BoardRig h, string at)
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

    /// <summary>What each used cell of the column holds, top down, for a fault's message.</summary>
    private static string Column(GameMap map, int x) => string.Join(" | ", map.tileLineY.Select(y =>
        string.Join(",", map.GetTargetTilesFromPosAll(x, y).Select(t =>
            $"{t.csv?.key}@{t.pos.x},{t.pos.y}{(t.isStatic ? " static" : "")}{(map.IsTileLocked(x, y) ? " locked" : "")}")) is { Length: > 0 } c ? c : "-"));
}
