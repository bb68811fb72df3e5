/*
 * Runs the date and countdown helpers against a fake device clock placed so that UTC and local
 * time fall on different days and years. The constructor resets the shared rig and then installs
 * the clock, and Dispose undoes both, since they are static state. Some helpers read UTC, some
 * read local time, and one switches to the server's time when that is available.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

/// <summary>Time helpers against a hand-set device clock (UTC 2026-12-31 22:30:00.123, local UTC+9).</summary>
public sealed class HelpClockTests : IDisposable
{
    private const int UtcNowSeconds = 1798756200;
    private readonly FakeDeviceClock m_clock =
        new(new DateTime(2026, 12, 31, 22, 30, 0, 123, DateTimeKind.Utc), TimeSpan.FromHours(9));

    public HelpClockTests()
    {
        GameRig.Reset();
        DeviceClock.Source = m_clock;
    }

    public void Dispose()
    {
        DeviceClock.UseSystemClock();
        GameRig.Reset();
    }

    [Fact]
    public void UtcAndLocalReadingsUseTheirOwnClock()
    {
        Assert.Equal(UtcNowSeconds, Help.GetUnixTimeNowUTC());
        Assert.Equal(UtcNowSeconds + 9 * 3600, Help.GetUnixTimeNow());
        Assert.Equal(20261231, Help.GetTodayDateUtc());
        Assert.Equal(20270101, Help.GetTodayDate());
        Assert.Equal(20270101, Help.GetDateUtc(1));
        Assert.Equal(20261230, Help.GetDateUtc(-1));
        // One hour later is 23:30 on the same UTC day; two hours later is 00:30 on the next.
        Assert.Equal(20261231, Help.GetTodayDateUtcAddHours(1));
        Assert.Equal(20270101, Help.GetTodayDateUtcAddHours(2));
        Assert.Equal("2026-12-31 22:30:00", Help.GetTodayDateUTCTime());
        Assert.Equal("2027-01-01 07:30:00", Help.GetTodayDateTime());
        Assert.Equal(20261231223000123UL, Help.GetCurrTimeUTCMillisecond());
        // Fractions are cut off: 5399.877 seconds remain to UTC midnight. Local time is 07:30,
        // which leaves 16.5 hours less the same 0.123 seconds, so 59399.
        Assert.Equal(5399, Help.GetTomorrowLeftTimeUtc());
        Assert.Equal(59399, Help.GetTomorrowLeftTime());
        Assert.Equal(new DateTime(2026, 12, 31, 22, 30, 0, DateTimeKind.Utc), Help.GetDateTimeFromUnixTimeUTC(UtcNowSeconds));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-5)]
    public void LeftTimeAfterOneDayCountsToTheUtcMidnightWhateverTheLocalZone(int localOffsetHours)
    {
        m_clock.LocalOffset = TimeSpan.FromHours(localOffsetHours);
        // This moment has no milliseconds, so the counts below are exact: 1 h 30 min is 5400. The
        // argument names the day whose end is counted to, and a day already over gives 0.
        m_clock.UtcNow = new DateTime(2026, 12, 31, 22, 30, 0, DateTimeKind.Utc);
        Assert.Equal(5400, Help.GetLeftTimeAfterOneDay(20261231));
        Assert.Equal(5400 + 86400, Help.GetLeftTimeAfterOneDay(20270101));
        Assert.Equal(0, Help.GetLeftTimeAfterOneDay(20261230));
    }

    [Fact]
    public void LeftTimeAfterOneDayReadsTheServerClockOnceItIsKnown()
    {
        // The server says it is one hour later than the device believes.
        GameRig.Services.ServerUnixTimeNowUTC = () => UtcNowSeconds + 3600;
        Assert.Equal(1800, Help.GetLeftTimeAfterOneDay(20261231));
        // 5400 seconds ahead puts the server exactly on midnight, the first moment with nothing
        // left.
        GameRig.Services.ServerUnixTimeNowUTC = () => UtcNowSeconds + 5400;
        Assert.Equal(0, Help.GetLeftTimeAfterOneDay(20261231));
    }

    /// <summary>
    /// The last set time is in local seconds. Set 600 seconds ago with a reset time of 1800, 1200
    /// remain; set 1800 seconds ago, none do. Measuring against UTC would be nine hours off.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 0, 0)]
    [InlineData(1800, 0, 0)]
    [InlineData(1800, UtcNowSeconds + 9 * 3600 - 600, 1200)]
    [InlineData(1800, UtcNowSeconds + 9 * 3600 - 1800, 0)]
    public void RemainUnixTimeIsCountedOnTheLocalClockAndNeverNegative(int resetTime, int lastSetTime, int expected) =>
        Assert.Equal(expected, Help.GetRemainUnixTime(resetTime, lastSetTime));
}
