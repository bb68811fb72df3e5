/*
 * Pins the board's rule tables in GameValue: booster by group size, start ranges, assisted refill,
 * effect numbering, map bounds and match minimums. Theories feed values on both sides of a
 * threshold, so a shifted boundary fails on a named row. Lookups that reject their input are run
 * under a LogCapture, because they return a zero or None result and log an error line instead of
 * throwing.
 */
using Tapclear.Board;

namespace Tapclear.Tests.Board;

public class GameValueTests
{
    /// <summary>
    /// Thresholds sit at 5, 7 and 9: a group of 6 still earns a Rocket, 7 earns a Bomb. 81 is the
    /// full 9 by 9 map, so Disco has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0, GameValue.TileBoosterType.None)]
    [InlineData(4, GameValue.TileBoosterType.None)]
    [InlineData(5, GameValue.TileBoosterType.Rocket)]
    [InlineData(6, GameValue.TileBoosterType.Rocket)]
    [InlineData(7, GameValue.TileBoosterType.Bomb)]
    [InlineData(8, GameValue.TileBoosterType.Bomb)]
    [InlineData(9, GameValue.TileBoosterType.Disco)]
    [InlineData(81, GameValue.TileBoosterType.Disco)]
    public void BoosterByGroupSize(int count, GameValue.TileBoosterType expected) =>
        Assert.Equal(expected, GameValue.GetBoosterTypeByMatch(count));

    /// <summary>
    /// The level picks the base range and the step moves it: level 35 gives 65 to 75 at step 2 and
    /// 80 to 90 at step 7. Level 0 yields the full 0 to 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 65, 75)]
    [InlineData(20, 0, 65, 75)]
    [InlineData(21, 0, 60, 70)]
    [InlineData(35, 2, 65, 75)]
    [InlineData(35, 7, 80, 90)]
    [InlineData(51, 5, 70, 80)]
    [InlineData(100, 9, 70, 80)]
    [InlineData(1, 9, 90, 100)]
    [InlineData(0, 0, 0, 100)]
    public void SmartStartRange(int level, int step, int min, int max)
    {
        Vector2Int r = GameValue.GetSmartStartStepRange(level, step);
        Assert.Equal((min, max), (r.x, r.y));
        // Step 0 means no shift, so the range must agree with the two default getters.
        if (step == 0)
            Assert.Equal((min, max), (GameValue.GetStartMatchDefaultMin(level), GameValue.GetStartMatchDefaultMax(level)));
    }

    /// <summary>
    /// The percentage depends on the step alone and stays at 40 from step 5 to step 7, while the
    /// group size is looked up from step and size together.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 25)]
    [InlineData(3, 4, 3, 33)]
    [InlineData(5, 9, 7, 40)]
    [InlineData(7, 20, 7, 40)]
    [InlineData(2, 5, 3, 33)]
    public void AssistedRefill(int step, int size, int groupSize, int percent)
    {
        Assert.Equal(groupSize, GameValue.GetBuffStepValue(step, size));
        Assert.Equal(percent, GameValue.GetBuffPercent(step));
    }

    [Fact]
    public void AssistStepBelowOneGivesZeroWithErrorLine()
    {
        using var log = new LogCapture();
        Assert.Equal(0, GameValue.GetBuffStepValue(0, 5));
        Assert.Equal(0, GameValue.GetBuffPercent(0));
        Assert.Contains("[GameValue] GetBuffStepValue Error step:0", log.Errors);
        Assert.Contains("[GameValue] GetBuffPercent Error step:0", log.Errors);
    }

    /// <summary>
    /// The numbers probe the edges of the bands: 95 is still a Tile effect, while 96 falls in the
    /// gap before 100 and yields None.
    /// </summary>
    [Theory]
    [InlineData(0, GameValue.EffectDepthType.Tile)]
    [InlineData(95, GameValue.EffectDepthType.Tile)]
    [InlineData(96, GameValue.EffectDepthType.None)]
    [InlineData(100, GameValue.EffectDepthType.Effect)]
    [InlineData(147, GameValue.EffectDepthType.Effect)]
    [InlineData(1007, GameValue.EffectDepthType.Event)]
    [InlineData(1101, GameValue.EffectDepthType.None)]
    public void EffectDepthType(int effect, GameValue.EffectDepthType expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, GameValue.GetEffectDepthType((GameValue.EffectType)effect));
        // An error line must appear exactly when the result is None, so a valid effect has to stay
        // silent.
        Assert.Equal(expected == GameValue.EffectDepthType.None, log.Errors.Any());
    }

    /// <summary>
    /// Inserting or removing an enum member shifts the implicit values after it, and the row for
    /// the next pinned member then fails.
    /// </summary>
    [Theory]
    [InlineData(GameValue.EffectType.TileNormalBlueDestroy, 1)]
    [InlineData(GameValue.EffectType.TileNormalYellowDestroy, 6)]
    [InlineData(GameValue.EffectType.TileBalloonYellowDestroy, 13)]
    [InlineData(GameValue.EffectType.TileFlindoChocoBlueDestroy, 30)]
    [InlineData(GameValue.EffectType.TilePearlYellowDestroy, 42)]
    [InlineData(GameValue.EffectType.TileCubeBlueDestroy, 54)]
    [InlineData(GameValue.EffectType.TileMagicRabbitDestroy, 65)]
    [InlineData(GameValue.EffectType.TileWaterGunRightDamege, 74)]
    [InlineData(GameValue.EffectType.TileSpringDollDamageBallYellow, 80)]
    [InlineData(GameValue.EffectType.TileLampYellowDestroy, 94)]
    [InlineData(GameValue.EffectType.EffectDiscoStartBlue, 113)]
    [InlineData(GameValue.EffectType.EffectDiscoEndYellow, 124)]
    [InlineData(GameValue.EffectType.EffectTileSpringDollDamage, 135)]
    [InlineData(GameValue.EffectType.EffectPresentBoxDisco01, 146)]
    [InlineData(GameValue.EffectType.EventLeftMoveNumAdd, 1006)]
    [InlineData(GameValue.EffectType.UIGameBgAni, 1107)]
    [InlineData(GameValue.EffectType.UIShopPackage05, 1113)]
    public void EffectTypeNumbering(GameValue.EffectType type, int value) => Assert.Equal(value, (int)type);

    /// <summary>
    /// Coordinates are zero-based with 8 as the last valid index on both axes.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(9, 0, false)]
    [InlineData(0, 9, false)]
    [InlineData(0, -1, false)]
    [InlineData(8, 8, true)]
    [InlineData(0, 0, true)]
    public void InMap(int x, int y, bool inside) => Assert.Equal(inside, GameValue.IsInMap(x, y));

    [Fact]
    public void MatchMinOfOtherTypesIsZeroWithErrorLine()
    {
        using var log = new LogCapture();
        Assert.Equal(2, GameValue.GetMatchMin(GameValue.TileType.Normal));
        Assert.Equal(1, GameValue.GetMatchMin(GameValue.TileType.Booster));
        Assert.Equal(0, GameValue.GetMatchMin(GameValue.TileType.Special));
        Assert.Contains("[GameValue] GetMatchMin Invalid TileType:Special", log.Errors);
    }
}
