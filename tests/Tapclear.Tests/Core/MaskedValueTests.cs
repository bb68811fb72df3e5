/*
 * Tests the value wrappers that keep numbers in masked form and give the plain value back through
 * Data. The masking pair is normally drawn at random by the constructor, so the tests set it by
 * hand to cover the allowed ranges of 50 to 99 and 1 to 99, then write and read back. SecInt
 * accepts a limited range and logs what falls outside it, while SecIntTime must carry any int.
 */
using Tapclear.Core;

namespace Tapclear.Tests.Core;

public class MaskedValueTests
{
    private static IEnumerable<int> SecIntSamples()
    {
        yield return SecInt.MinValue;
        yield return SecInt.MinValue + 1;
        yield return -1;
        yield return 0;
        yield return 1;
        yield return SecInt.MaxValue - 1;
        yield return SecInt.MaxValue;
        // The steps spread samples over the whole range, beyond the edge values listed above,
        // without testing each integer.
        for (int v = SecInt.MinValue; v < SecInt.MaxValue; v += 217_003)
            yield return v;
    }

    [Fact]
    public void FreshValuesReadNeutral()
    {
        Assert.Equal(0, new SecInt().Data);
        Assert.Equal(0, new SecIntTime().Data);
        Assert.Equal(0f, new SecFloat().Data);
        Assert.False(new SecBool().Data);
    }

    [Fact]
    public void SecIntRoundTripsItsRangeUnderEveryMaskingPair()
    {
        int[] samples = SecIntSamples().ToArray();
        var sec = new SecInt();
        using var log = new LogCapture();
        for (int multiply = 50; multiply <= 99; multiply++)
        {
            for (int add = 1; add <= 99; add++)
            {
                // The pair is set before the write, so each value is both masked and unmasked with
                // the same numbers. The loops cover 50 × 99 = 4950 pairs.
                sec.SetMagicNumber(multiply, add);
                foreach (int v in samples)
                {
                    sec.Data = v;
                    if (sec.Data != v)
                        Assert.Fail($"value {v} read back as {sec.Data} under multiplier {multiply}, addend {add}");
                }
            }
        }
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The logged number shows the masking: value × multiplier − addend, wrapped to 32 bits.
    /// 50000000 × 86 − 7 is 4299999993, and less 2^32 that is 5032697. Despite its name, the addend
    /// is subtracted on writing.
    /// </summary>
    [Theory]
    [InlineData(50_000_000, 86, 7, "[SecInt] secValue is overflower - secValue : 5032697 value : 50000000 SecMultiply : 86 SecAdd : 7")]
    [InlineData(30_000_000, 99, 1, "[SecInt] secValue is overflower - secValue : -1324967297 value : 30000000 SecMultiply : 99 SecAdd : 1")]
    [InlineData(-21_691_755, 50, 1, null)]
    [InlineData(int.MinValue, 99, 99, null)]
    public void SecIntOutOfRangeWriteIsLoggedAndHoldsThePreviousValue(int value, int multiply, int add, string? expectedLine)
    {
        var sec = new SecInt();
        sec.SetMagicNumber(multiply, add);
        // A known value goes in before the capture starts, so the test can show that a refused
        // write leaves it untouched.
        sec.Data = 1234;
        using var log = new LogCapture();

        sec.Data = value;

        Assert.Equal(1234, sec.Data);
        string line = Assert.Single(log.Errors);
        if (expectedLine != null)
            Assert.Equal(expectedLine, line);
        else
            Assert.StartsWith("[SecInt] secValue is overflower", line);
    }

    [Fact]
    public void SecIntTimeRoundTripsEveryKindOfValueUnderEveryMaskingPair()
    {
        // Both ends of int, their neighbours, plausible timestamps and a date number are included,
        // along with values around the largest divisors, where an integer quotient steps from 0 to
        // 1.
        int[] samples = [0, -1, 1, int.MaxValue, int.MinValue, int.MaxValue - 1, int.MinValue + 1,
            1_600_000_000, 1_767_225_600, 20261231, -98, 98, 99, -99];
        var sec = new SecIntTime();
        for (int divide = 50; divide <= 99; divide++)
        {
            for (int add = 1; add <= 99; add++)
            {
                sec.SetMagicNumber(divide, add);
                foreach (int v in samples)
                {
                    sec.Data = v;
                    if (sec.Data != v)
                        Assert.Fail($"value {v} read back as {sec.Data} under divisor {divide}, addend {add}");
                }
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(-3.25f)]
    [InlineData(1.1f)]
    [InlineData(123.456f)]
    [InlineData(-98765.4f)]
    [InlineData(1_000_000f)]
    public void SecFloatRoundTripsWithinSinglePrecision(float value)
    {
        var sec = new SecFloat();
        for (int multiply = 50; multiply <= 99; multiply++)
        {
            foreach (int add in new[] { 1, 50, 99 })
            {
                sec.SetMagicNumber(multiply, add);
                sec.Data = value;
                // The tolerance is relative for large values and absolute below 1: about 0.1 for
                // -98765.4, but 0.000001 for 0.01.
                Assert.InRange(sec.Data, value - 1e-6f * Math.Max(1f, Math.Abs(value)), value + 1e-6f * Math.Max(1f, Math.Abs(value)));
            }
        }
    }

    [Fact]
    public void SecBoolFollowsItsWrites()
    {
        var sec = new SecBool(true);
        Assert.True(sec.Data);
        sec.Data = false;
        Assert.False(sec.Data);
        // New masking numbers are set between writes, and the following write must use them.
        sec.SetMagicNumber(99, 99);
        sec.Data = true;
        Assert.True(sec.Data);
    }

    [Fact]
    public void ConstructorDrawsMaskingNumbersInTheirRanges()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            var a = new SecInt(5);
            var t = new SecIntTime(5);
            Assert.InRange(a.SecMultiply, 50, 99);
            Assert.InRange(a.SecAdd, 1, 99);
            Assert.InRange(t.SecDivide, 50, 99);
            Assert.InRange(t.SecAdd, 1, 99);
            seen.Add(a.SecMultiply);
        }
        // Seeing both 50 and 99 among 2000 draws shows that the ends of the range are included.
        Assert.Contains(50, seen);
        Assert.Contains(99, seen);
    }
}
