using Tapclear.Data;

namespace Tapclear.Tests.Data;

public class QuestWindowTests
{
    // 4 January 2026 is a Sunday.
    private static DateTime At(int dayOfMonth, int hour, int minute = 0) => new(2026, 1, dayOfMonth, hour, minute, 0);

    private static CSVQuestInfo Row(params int[] dates)
    {
        var row = new CSVQuestInfo { unlockLevel = 10 };
        for (int i = 0; i < dates.Length; i++)
            row.listDate[i].Data = dates[i];
        return row;
    }

    // window (start, end), now (day of January 2026, hour, minute), open?, expected start and end (day, hour)
    [Theory]
    [InlineData(12200, 32200, 6, 10, 0, true, 5, 22, 7, 22)]     // Tue 10:00 inside Mon 22:00 .. Wed 22:00
    [InlineData(12200, 32200, 7, 22, 0, false, 7, 0, 8, 0)]      // the end is excluded
    [InlineData(12200, 32200, 5, 21, 59, false, 5, 0, 6, 0)]     // a minute before the start
    [InlineData(52000, 12000, 11, 12, 0, true, 9, 20, 12, 20)]   // Sun inside Fri 20:00 .. Mon 20:00, over the week's end
    [InlineData(52000, 12000, 10, 23, 0, true, 9, 20, 12, 20)]   // Sat night, same window
    [InlineData(52000, 12000, 7, 9, 0, false, 7, 0, 8, 0)]       // Wed: outside
    [InlineData(30900, 31800, 7, 12, 0, true, 7, 9, 7, 18)]      // a window within one day
    [InlineData(11800, 11000, 5, 12, 0, false, 5, 0, 6, 0)]      // ends before it starts on the same weekday: never open
    [InlineData(11800, 11000, 5, 20, 0, false, 5, 0, 6, 0)]      // not after its start either
    public void WeeklyWindows(int start, int end, int day, int hour, int minute, bool open,
        int startDay, int startHour, int endDay, int endHour)
    {
        CSVQuestInfo row = Row(start, end);
        DateTime now = At(day, hour, minute);
        Assert.Equal(open, row.isOpen(now));
        row.GetTime(now, out DateTime s, out DateTime e);
        Assert.Equal(At(startDay, startHour), s);
        Assert.Equal(At(endDay, endHour), e);
    }

    [Fact]
    public void AClosedWindowIsPlacedAtItsNextOccurrence()
    {
        new CSVQuestInfo().GetTime(At(7, 9), 52000, 12000, out DateTime s, out DateTime e);
        Assert.Equal(At(9, 20), s);
        Assert.Equal(At(12, 20), e);
    }

    [Fact]
    public void RemainingTimeCountsToTheWindowEndOrTheNextMidnight()
    {
        Assert.Equal(TimeSpan.FromHours(36), Row(12200, 32200).GetCalcRemainTime(At(6, 10)));
        CSVQuestInfo always = Row();
        Assert.True(always.isOpen(At(6, 10)));
        Assert.Equal(At(7, 0), always.GetEndTime(At(6, 10, 30)));
        Assert.Equal(TimeSpan.FromMinutes(90), always.GetCalcRemainTime(At(6, 22, 30)));
    }

    [Fact]
    public void TheSecondOrThirdWindowCountsAndSwitchedOffWindowsDoNot()
    {
        CSVQuestInfo row = Row(0, 32200, 12200, 32200, 52000, 12000);
        Assert.True(row.isOpen(At(6, 10)));
        Assert.True(row.isOpen(At(11, 10)));
        Assert.False(row.isOpen(At(8, 10)));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void LockedBelowTheUnlockLevel(int level, bool locked) => Assert.Equal(locked, Row().islock(level));
}
