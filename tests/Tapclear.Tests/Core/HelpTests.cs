/*
 * Covers the helpers for dates, durations, table lookups, weighted draws and shuffles that need no
 * clock. Dates travel as whole numbers in year-month-day digits, so 20261231 is the last day of
 * 2026 and plain subtraction would not give day counts. The random tests seed the shared engine
 * generator where they depend on the draws, which keeps their results repeatable.
 */
using System.Numerics;
using Tapclear.Core;

namespace Tapclear.Tests.Core;

public class HelpTests
{
    /// <summary>
    /// The cases cross a leap day, a plain February and a year end. The sign follows the direction,
    /// and 2000, being a leap year, gives 366.
    /// </summary>
    [Theory]
    [InlineData(20240228, 20240301, 2)]
    [InlineData(20230228, 20230301, 1)]
    [InlineData(20261231, 20270101, 1)]
    [InlineData(20270101, 20261231, -1)]
    [InlineData(20260101, 20260101, 0)]
    [InlineData(20000101, 20010101, 366)]
    public void GetDateDiffCountsWholeDays(int from, int to, int expected) =>
        Assert.Equal(expected, Help.GetDateDiff(from, to));

    [Theory]
    [InlineData(20261231, 1, 20270101)]
    [InlineData(20270101, -1, 20261231)]
    [InlineData(20240228, 1, 20240229)]
    [InlineData(20230228, 1, 20230301)]
    [InlineData(20260315, 0, 20260315)]
    [InlineData(20260115, 365, 20270115)]
    public void GetDateMoveMovesAcrossMonthsAndYears(int from, int days, int expected) =>
        Assert.Equal(expected, Help.GetDateMove(from, days));

    /// <summary>
    /// Zero, month 13, 29 February in a common year and a negative number all fail as dates. The
    /// conversion then returns DateTime.MinValue, and the move returns its input unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20261301)]
    [InlineData(20230229)]
    [InlineData(-20260101)]
    public void ImpossibleDatesAreLoggedNotThrown(int date)
    {
        using var log = new LogCapture();
        Assert.Equal(DateTime.MinValue, Help.GetDateTimeAtDate(date));
        Assert.Equal(date, Help.GetDateMove(date, -1));
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// Leftovers below a minute are dropped: 90061 is 86400 + 3600 + 60 + 1, so it gives 1 day, 1
    /// hour and 1 minute.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(59.9f, 0, 0, 0)]
    [InlineData(3599, 0, 0, 59)]
    [InlineData(90061, 1, 1, 1)]
    [InlineData(259200, 3, 0, 0)]
    public void GetLeftTimeSplitsSeconds(float seconds, int days, int hours, int minutes)
    {
        Help.GetLeftTime(seconds, out int d, out int h, out int m);
        Assert.Equal((days, hours, minutes), (d, h, m));
    }

    [Fact]
    public void GetLeftTimeBetweenTwoMomentsIsZeroOnceStartReachesEnd()
    {
        var start = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(3600f, Help.GetLeftTime(start, start.AddHours(1)));
        Assert.Equal(0f, Help.GetLeftTime(start, start));
        Assert.Equal(0f, Help.GetLeftTime(start.AddSeconds(1), start));
    }

    /// <summary>
    /// Entry n holds the sine and cosine of 5n degrees, with z rising by 0.01 per entry. Entry 18
    /// is 90 degrees: x 1, y 0, z 0.18.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f)]
    [InlineData(1, 0.0872f, 0.9962f, 0.01f)]
    [InlineData(18, 1f, 0f, 0.18f)]
    [InlineData(36, 0f, -1f, 0.36f)]
    [InlineData(72, 0f, 1f, 0.72f)]
    public void SpherePositionsPerFiveDegrees(int entry, float x, float y, float z)
    {
        Assert.Equal(73, Help.kSpherePosPer5Angle.Length);
        Vector3 v = Help.kSpherePosPer5Angle[entry];
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(z, v.Z, 4);
        // Angles round down to a multiple of five, so adding 4 must still find the same entry.
        // Entry 72 is 360 degrees and the table's last, so nothing is added there.
        Assert.Equal(v, Help.GetSpherePosPer5Angle(entry * 5 + (entry < 72 ? 4 : 0)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(999, 3)]
    [InlineData(1000, 4)]
    [InlineData(int.MaxValue, 10)]
    public void GetDigitsLength(int value, int digits) => Assert.Equal(digits, Help.GetDigitsLength(value));

    [Fact]
    public void WeightedDrawSkipsZeroWeightsAndReportsNoChoice()
    {
        Tapclear.Engine.EngineRandom.Seed(7);
        // With only the middle weight above zero, index 1 is the sole valid answer, whatever
        // number is drawn.
        for (int i = 0; i < 200; i++)
            Assert.Equal(1, Help.GetRandomProbIndex([0, 5, 0]));
        // An empty list and a list whose weights sum to zero both give -1, so callers must check
        // before indexing. The masked integer overload keeps the same rule.
        Assert.Equal(-1, Help.GetRandomProbIndex(Array.Empty<int>()));
        Assert.Equal(-1, Help.GetRandomProbIndex([0, 0]));
        Assert.Equal(2, Help.GetRandomProbIndex([new SecInt(0), new SecInt(0), new SecInt(3)]));
        Assert.Equal(-1, Help.GetRandomProbIndex(new SecInt[] { new(0) }));
    }

    [Fact]
    public void WeightedDrawFollowsTheWeights()
    {
        Tapclear.Engine.EngineRandom.Seed(11);
        var even = new int[2];
        var skewed = new int[3];
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            even[Help.GetRandomProbIndex([1, 1])]++;
            skewed[Help.GetRandomProbIndex([1, 0, 3])]++;
        }
        // Weights 1 and 1 should share the draws evenly, and 1, 0, 3 should send 75% to index 2.
        // Over 20000 draws the 3-point margins are 600 draws, many times the usual random spread.
        Assert.InRange(even[0], draws * 0.47, draws * 0.53);
        Assert.Equal(0, skewed[1]);
        Assert.InRange(skewed[2], draws * 0.72, draws * 0.78);
    }

    [Fact]
    public void ShufflesKeepTheElementsAndLeaveTinyListsAlone()
    {
        var empty = new List<int>();
        var one = new List<int> { 42 };
        BaseShuffle.ShuffleList(empty);
        BaseShuffle.ShuffleList(one);
        Help.ShuffleArray(Array.Empty<int>());
        Assert.Empty(empty);
        Assert.Equal([42], one);

        var list = Enumerable.Range(0, 50).ToList();
        BaseShuffle.ShuffleList(list);
        // Sorting the result must restore 0 to 49, which proves nothing was lost or doubled; the
        // next check proves the order changed.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        int[] array = Enumerable.Range(0, 50).ToArray();
        Help.ShuffleArray(array);
        Assert.Equal(Enumerable.Range(0, 50), array.Order());
    }
}
