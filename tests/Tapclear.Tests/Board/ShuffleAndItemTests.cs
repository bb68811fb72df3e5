/*
 * Checks the board shuffle and the items a player arms and then uses by tapping a cell. Each test
 * arranges a board, starts the shuffle coroutine or sends the tap through IngameConsumeItem, and
 * lets the host advance game time. It then compares tile positions, cell locks, score and the list
 * of consumed items with what they were before. PaintLone supplies a full board without any match,
 * and Armed a board whose item is already selected.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class ShuffleAndItemTests
{
    private static readonly char[] s_three = ['b', 'g', 'r'];

    /// <summary>
    /// A step right adds 1 to the colour index and a step down adds 2, and neither is a multiple of
    /// 3, so touching tiles always differ. Row 0 reads bgrbgrb and row 1 rbgrbgr.
    /// </summary>
    private static void PaintLone(BoardRig b) =>
        b.PaintColors(Enumerable.Range(0, 7).Select(y => new string(Enumerable.Range(0, 7).Select(x => s_three[(x + 2 * y) % 3]).ToArray())).ToArray());

    /// <summary>
    /// A tile's place is held twice, in the map's cell links and in its transform. Both must agree
    /// with its pos, or a tile would be drawn in one cell and tapped in another.
    /// </summary>
    private static void AssertLinkedInPlace(BoardRig b)
    {
        foreach (ObjectTile t in b.Map.GetTargetTileList(GameValue.TileType.Normal))
        {
            Assert.Same(t, b.Map.GetTileAtLayer(t.pos.x, t.pos.y, t.layerIdx));
            Vector3Check(GameMap.GetLocalPosition(t.pos.x, t.pos.y), t.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// Compares to two decimals and leaves Z out, as only the place on the board plane matters
    /// here.
    /// </summary>
    private static void Vector3Check(System.Numerics.Vector3 want, System.Numerics.Vector3 got)
    {
        Assert.Equal(want.X, got.X, 2);
        Assert.Equal(want.Y, got.Y, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void ShuffleAlwaysLeavesATappablePair(int seed)
    {
        using var b = GameRig.StagedBoard();
        // The shuffle generator is seeded separately from the general one, so both need the seed
        // for a repeatable run.
        EngineRandom.Seed(seed);
        EngineRandom.Shuffle.Seed(seed);
        PaintLone(b);
        Assert.Empty(b.Map.SearchMatchPosAll());
        var before = b.Map.GetTargetTileList(GameValue.TileType.Normal).ToDictionary(t => t, t => t.pos);
        b.Map.StartCoroutine(b.Map.CoUpdateShuffle(0.5f));
        // The lock is already in force when StartCoroutine returns, before the host has advanced a
        // frame.
        Assert.True(b.Map.IsExistLockTime());
        // 0.3 s falls inside the 0.5 s wait passed to the coroutine, so the tiles must still stand
        // at their old cells.
        b.Host.StepSeconds(0.3f);
        Assert.All(before, kv => Assert.Equal(b.Map.GetWorldPosition(kv.Value.x, kv.Value.y).X, kv.Key.Transform.Position.X, 2));
        Assert.True(b.Host.RunUntil(() => !b.Map.isPlayingTurn, 5f));
        List<MatchInfo> groups = b.Map.SearchMatchPosAll();
        Assert.NotEmpty(groups);
        Assert.All(groups, g => Assert.True(g.matchPos.Count >= 2));
        AssertLinkedInPlace(b);
        // Every tile moved: two into the pair, the rest in one cycle.
        Assert.All(before, kv => Assert.NotEqual(kv.Value, kv.Key.pos));
    }

    /// <summary>
    /// With a single tile of each colour, no rearrangement can produce a pair, so the shuffle has
    /// to change a colour to leave a match.
    /// </summary>
    [Fact]
    public void OneTileOfEachColourIsRecolouredToMatchANeighbour()
    {
        using var b = GameRig.StagedBoard();
        foreach (Vector2Int p in b.UsedCells())
            b.Clear(p.x, p.y);
        b.Put(1, 1, GameValue.TileColor.Blue);
        b.Put(2, 1, GameValue.TileColor.Green);
        b.Put(3, 1, GameValue.TileColor.Red);
        b.Map.StartCoroutine(b.Map.CoUpdateShuffle(0f));
        Assert.True(b.Host.RunUntil(() => !b.Map.isPlayingTurn, 5f));
        Assert.True(b.GroupedCount() >= 2);
        AssertLinkedInPlace(b);
    }

    [Fact]
    public void CagedTilesAndBoostersNeverMove()
    {
        using var h = GameRig.Board();
        h.Paint(".......", "...R...", ".......", "...B...");
        // The reference is taken before the cage is set on the same cell, so it is sure to be the
        // tile and not the cage.
        ObjectTile caged = h.Map.GetTargetTile(5, 5)!;
        h.Set(5, 5, BoardRig.Cage, 2);
        ObjectTile rocket = h.Map.GetTargetTile(4, 2)!;
        ObjectTile bomb = h.Map.GetTargetTile(4, 4)!;
        h.Map.StartCoroutine(h.Map.CoUpdateShuffle(0f));
        Assert.True(h.Play.RunUntilIdle(5f));
        Assert.Equal(new Vector2Int(5, 5), caged.pos);
        Assert.Same(caged, h.Map.GetTileAtLayer(5, 5, GameValue.Map_LayerTile));
        Assert.Same(rocket, h.Map.GetTargetTile(4, 2));
        Assert.Same(bomb, h.Map.GetTargetTile(4, 4));
        // The fixed pieces must not keep the shuffle from its purpose: a match of normal tiles
        // still has to exist.
        Assert.Contains(h.Map.SearchMatchPosAll(), g => g.tile?.type == GameValue.TileType.Normal);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ShuffleWhileACellIsLockedOrWithNoTouchingTilesDoesNothing()
    {
        using var b = GameRig.StagedBoard();
        PaintLone(b);
        var before = b.Map.GetTargetTileList(GameValue.TileType.Normal).ToDictionary(t => t, t => t.pos);
        // One locked cell is enough to call off the whole shuffle, even though the painted board
        // could be shuffled.
        b.Map.SetLockTime(3, 3, 0.2f);
        b.Map.StartCoroutine(b.Map.CoUpdateShuffle(0f));
        Assert.True(b.Host.RunUntil(() => !b.Map.isPlayingTurn, 5f));
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.pos));

        // Clearing the cells with an odd x + y leaves a checkerboard, where tiles meet only at
        // corners and no two cells can form a pair.
        foreach (Vector2Int p in b.UsedCells().Where(p => (p.x + p.y) % 2 == 1))
            b.Clear(p.x, p.y);
        // The snapshot is taken again because half of the tiles in the first one have just been
        // cleared.
        before = b.Map.GetTargetTileList(GameValue.TileType.Normal).ToDictionary(t => t, t => t.pos);
        b.Map.StartCoroutine(b.Map.CoUpdateShuffle(0f));
        b.Host.StepFrames(60);
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.pos));
    }

    /// <summary>Every listed effect has gone back to the pool.</summary>
    private static bool EffectsDone(BoardRig b) => b.Map.effectList.All(e => !e.isObjectOn);

    /// <summary>
    /// Answers a board with the item selected and the same held count for every item type. The
    /// caller owns the board and must dispose it.
    /// </summary>
    private static BoardRig Armed(GameValue.ConsumeIngameItemType type, int held = 3)
    {
        var b = GameRig.StagedBoard();
        b.Services.IngameItemCount = _ => held;
        b.Slot.SetConsumeItemType(type);
        return b;
    }

    [Fact]
    public void HammerSkipsBoostersAndStrikesANormalTileOnce()
    {
        using BoardRig b = Armed(GameValue.ConsumeIngameItemType.Hammer);
        // A booster is not a valid hammer target: the tap is ignored, nothing is charged and the
        // item stays armed for another try.
        b.Set(2, 2, (int)CSVObjectTileInfo.Type.BoosterBomb);
        b.Map.IngameConsumeItem(new Vector2Int(2, 2));
        Assert.True(b.Map.isConsumeItem);
        Assert.Empty(b.Stage.Consumed);

        ObjectTile target = b.Map.GetTargetTile(5, 5)!;
        float start = GameClock.Time;
        // The charge and the disarming happen at the tap itself, well before the hammer lands.
        b.Map.IngameConsumeItem(new Vector2Int(5, 5));
        Assert.False(b.Map.isConsumeItem);
        Assert.Equal(new[] { GameValue.ConsumeIngameItemType.Hammer }, b.Stage.Consumed);
        // Either flag counts as the hit, since the tile may already be switched off when the
        // condition is next checked.
        Assert.True(b.Host.RunUntil(() => target.isDestroying || !target.isObjectOn, 3f));
        Assert.InRange(GameClock.Time - start, 1.4f, 1.5f);
        Assert.Contains(ObjectEffectInGameHammer.ShakeIngameHammer, b.Stage.Shakes);
        Assert.True(b.Host.RunUntil(() => EffectsDone(b), 3f));
        // The effect outlives its strike by about a second before it is switched off.
        Assert.InRange(GameClock.Time - start, 2.3f, 2.5f);
    }

    /// <summary>
    /// The iron ball clears the row of the tapped cell and the anchor its column, so only y matters
    /// for the first and x for the second. The last number is how long the line stays locked, in
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(GameValue.ConsumeIngameItemType.IronBall, 3, 4, 1.45f)]
    [InlineData(GameValue.ConsumeIngameItemType.Anchor, 2, 6, 1.25f)]
    public void LineItemsHitEveryCellOfTheirLineAndLockIt(GameValue.ConsumeIngameItemType type, int x, int y, float lockTime)
    {
        using BoardRig b = Armed(type);
        bool row = type == GameValue.ConsumeIngameItemType.IronBall;
        List<ObjectTile> line = b.Map.GetTargetTileList(GameValue.TileType.Normal)
            .Where(t => row ? t.pos.y == y : t.pos.x == x).ToList();
        int points = b.Slot.gamePoint;
        float start = GameClock.Time;
        b.Map.IngameConsumeItem(new Vector2Int(x, y));
        Assert.Equal(new[] { type }, b.Stage.Consumed);
        // The lock runs from 0 to 8, wider than the seven tiles of the line, while the
        // neighbouring line stays free.
        Assert.True(b.Map.IsTileLocked(row ? 0 : x, row ? y : 0));
        Assert.True(b.Map.IsTileLocked(row ? 8 : x, row ? y : 8));
        Assert.False(b.Map.IsTileLocked(row ? 4 : (x + 1), row ? (y + 1) : 4));
        // Hit tiles go back to the pool and may come back as new tiles of the refill: watch them as they die.
        var hit = new HashSet<ObjectTile>();
        // Serves as the run condition so that it looks at the line each time the host checks it:
        // it collects tiles seen dying and answers whether the given time is reached.
        bool Watch(float until)
        {
            foreach (ObjectTile t in line)
            {
                if (t.isDestroying || !t.isObjectOn)
                    hit.Add(t);
            }
            return GameClock.Time >= until;
        }
        // Looks 0.05 s either side of the lock's end. For the iron ball the line must still be
        // locked at 1.40 s and be free at 1.50 s.
        b.Host.RunUntil(() => Watch(start + lockTime - 0.05f), 5f);
        Assert.True(b.Map.IsTileLocked(row ? 4 : x, row ? y : 4));
        b.Host.RunUntil(() => Watch(start + lockTime + 0.05f), 5f);
        Assert.False(b.Map.IsTileLocked(row ? 4 : x, row ? y : 4));
        // Every tile of the line died once (a normal tile scores 20), none elsewhere.
        Assert.All(line, t => Assert.True(hit.Contains(t), "not hit: " + t.pos));
        Assert.Equal(7, line.Count);
        Assert.Equal(points + 7 * 20, b.Slot.gamePoint);
        Assert.True(b.Host.RunUntil(() => EffectsDone(b), 3f));
        Assert.True(GameClock.Time - start < lockTime + 0.8f);
    }

    [Fact]
    public void ShuffleItemIsChargedOnlyWhenTheTilesMove()
    {
        using BoardRig b = Armed(GameValue.ConsumeIngameItemType.Shuffle);
        // On this checkerboard no pair can be made, so the shuffle is turned down without a
        // charge. Unlike a hammer tapped on a booster, the item is disarmed all the same.
        foreach (Vector2Int p in b.UsedCells().Where(p => (p.x + p.y) % 2 == 1))
            b.Clear(p.x, p.y);
        b.Map.IngameConsumeItem(new Vector2Int(1, 1));
        Assert.Empty(b.Stage.Consumed);
        Assert.False(b.Map.isConsumeItem);

        PaintLone(b);
        // The refused attempt disarmed the item, so it has to be selected again.
        b.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.Shuffle);
        ObjectTile t = b.Map.GetTargetTile(1, 1)!;
        b.Map.IngameConsumeItem(new Vector2Int(1, 1));
        Assert.Equal(new[] { GameValue.ConsumeIngameItemType.Shuffle }, b.Stage.Consumed);
        b.Host.StepFrames(2);
        // No wait before the motion: the tile has left its cell's position at once.
        Assert.True(System.Numerics.Vector3.Distance(b.Map.GetWorldPosition(1, 1), t.Transform.Position) > 0.001f);
    }

    [Theory]
    [InlineData(GameValue.ConsumeIngameItemType.Hammer)]
    [InlineData(GameValue.ConsumeIngameItemType.IronBall)]
    [InlineData(GameValue.ConsumeIngameItemType.Shuffle)]
    public void AnItemNotHeldIsNotAppliedAndDisarms(GameValue.ConsumeIngameItemType type)
    {
        using BoardRig b = Armed(type, held: 0);
        // The board can be shuffled, so the held count of zero is the only reason left for the
        // shuffle item to do nothing.
        PaintLone(b);
        var before = b.Map.GetTargetTileList(GameValue.TileType.Normal).ToDictionary(t => t, t => t.pos);
        b.Map.IngameConsumeItem(new Vector2Int(3, 3));
        Assert.False(b.Map.isConsumeItem);
        Assert.Empty(b.Stage.Consumed);
        Assert.Empty(b.Map.effectList);
        // Two seconds outlast the hammer's strike at about 1.4 s and the iron ball's 1.45 s lock,
        // so a late effect would show up here.
        b.Host.StepSeconds(2f);
        Assert.All(before, kv => Assert.True(kv.Key.isObjectOn && kv.Key.pos == kv.Value));
    }

    /// <summary>
    /// A tap on an empty cell costs nothing and leaves the item selected, whereas an item with none
    /// held is disarmed.
    /// </summary>
    [Fact]
    public void AnEmptyCellIgnoresTheTapAndKeepsTheItemArmed()
    {
        using BoardRig b = Armed(GameValue.ConsumeIngameItemType.Anchor);
        b.Clear(2, 2);
        b.Map.IngameConsumeItem(new Vector2Int(2, 2));
        Assert.True(b.Map.isConsumeItem);
        Assert.Empty(b.Stage.Consumed);
    }
}
