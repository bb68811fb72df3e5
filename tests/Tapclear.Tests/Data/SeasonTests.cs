/*
 * Checks which star or team season is found for a day, and which team season has its result due.
 * Tables are loaded with the clock on one day, then the clock is moved and the lookup asked again
 * without a reload. This covers both the season picked at load time and the search made once the
 * day has left it.
 */
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tests.Data;

public class SeasonTests
{
    /// <summary>
    /// Splits a yyyymmdd number: 20260110 gives 2026, then 202601 % 100 = 1, then 10. The time is
    /// 09:00 UTC.
    /// </summary>
    private static DateTime D(int yyyymmdd) =>
        new(yyyymmdd / 10000, yyyymmdd / 100 % 100, yyyymmdd % 100, 9, 0, 0, DateTimeKind.Utc);

    // Star seasons of the fixtures: 1 = 1-7 Jan, 2 = 8-14 Jan, 3 = 1-7 Feb 2026.
    [Theory]
    [InlineData(20260110, 20260110, 2)]
    [InlineData(20260103, 20260109, 2)]    // the season of the next key, which holds the day
    [InlineData(20260103, 20260203, 3)]    // the next key does not hold the day: scanned again
    [InlineData(20260110, 20260120, 0)]    // between seasons
    [InlineData(20260120, 20260202, 3)]    // loaded between seasons, found again once one starts
    [InlineData(20260107, 20260107, 1)]    // the last day is included
    public void TheStarSeasonFollowsTheDay(int loadDay, int queryDay, int expectedKey)
    {
        CSVManager m = TestContent.LoadTables(D(loadDay));
        ((FakeDeviceClock)DeviceClock.Source).UtcNow = D(queryDay);
        // A lookup without a result counts as key 0, which is how the cases write "no season".
        Assert.Equal(expectedKey, m.GetTodayStarRankingInfo()?.key ?? 0);
    }

    [Fact]
    public void ADayWithoutStarSeasonIsLogged()
    {
        // Opened before the load, so messages from both the load and the lookup are checked.
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(D(20260120));
        Assert.Null(m.GetTodayStarRankingInfo());
        Assert.Equal(new[] { "[CSVManager] m_starRankingCurrDate == null, TodayDate:20260120", "[CSVManager] m_starRankingCurrDate == null" }, log.Errors);
    }

    // Team seasons of the fixtures: 1 = 20 Dec-5 Jan, 2 = 6-19 Jan, 3 = 20-31 Jan.
    [Theory]
    [InlineData(20260110, 20260110, 2, 1)]
    [InlineData(20260110, 20260125, 3, 2)]
    [InlineData(20260110, 20260201, 0, 3)]
    [InlineData(20260110, 20251219, 0, 0)]
    public void TeamSeasonsOfTheDayAndTheSeasonWhoseResultIsDue(int loadDay, int queryDay, int today, int result)
    {
        CSVManager m = TestContent.LoadTables(D(loadDay));
        ((FakeDeviceClock)DeviceClock.Source).UtcNow = D(queryDay);
        Assert.Equal(today, m.GetTodayTeamRankingInfo()?.key ?? 0);
        // The result due is that of the latest season already over: on 25 January season 2, on 1
        // February season 3, and before the first season none.
        Assert.Equal(result, m.GetResultTeamRankingInfo()?.key ?? 0);
    }

    [Fact]
    public void OfTwoTeamSeasonsHoldingTheDayTheLaterOneIsCurrent()
    {
        string dir = TestContent.BuildInto(TestContent.NewTempDir());
        TestContent.Use(dir);
        // Replaces the table after the build and before the load. 15 January lies in both 1-20 and
        // 10-31 January.
        File.WriteAllBytes(Path.Combine(dir, "CSV", "TeamRankingInfo.bytes"),
            Tapclear.ContentBuild.ContentBuilder.EncipherTable("1,20260101,20260120\n2,20260110,20260131\n"));
        using var log = new LogCapture();
        CSVManager m = TestContent.LoadTables(D(20260115), dir);
        Assert.Equal(2, m.GetTodayTeamRankingInfo()!.key);
        // The filter leaves out errors that do not concern team seasons.
        Assert.Equal(new[] { "[CSVManager] m_teamRankingCurrDate != null, Duplicate TodayDate:20260115, Key(1/2)" },
            log.Errors.Where(e => e.Contains("teamRanking")));
    }

    [Fact]
    public void SeasonSlots()
    {
        // The odd key 7 gives slot 1 and the even key 8 slot 0.
        Assert.Equal(1, new CSVStarRankingInfo { key = 7 }.dataIdx);
        Assert.Equal(1, new CSVTeamRankingInfo { key = 7 }.dataIdx);
        Assert.Equal(0, new CSVTeamChestInfo { key = 8 }.dataIdx);
        var season = new CSVStarRankingInfo { startDate = 20260301, endDate = 20260307 };
        // The end date still belongs to the season; the day after does not.
        Assert.True(season.IsInDate(20260307));
        Assert.False(season.IsInDate(20260308));
    }
}
