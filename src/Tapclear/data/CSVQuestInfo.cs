using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>
/// A quest or timed event (table "QuestEventInfo"). Up to three weekly windows, each a start and an end of the form
/// weekday x 10000 + hour x 100 + minute (Sunday = 0); a window with a 0 in it is switched off.
/// </summary>
public class CSVQuestInfo
{
    public const int DateCount = 6;

    private readonly SecInt m_key = new();
    private readonly SecInt m_eventType = new();
    private readonly SecInt m_param00 = new();
    private readonly SecInt m_param01 = new();
    private readonly SecInt m_param02 = new();
    private readonly SecInt m_param03 = new();
    private readonly List<SecInt> m_listDate = new();
    private readonly SecInt m_unlockLevel = new();

    public CSVQuestInfo()
    {
        for (int i = 0; i < DateCount; i++)
            m_listDate.Add(new SecInt());
    }

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public CommonValue.QuestType eventType { get => (CommonValue.QuestType)m_eventType.Data; set => m_eventType.Data = (int)value; }
    public int param00 { get => m_param00.Data; set => m_param00.Data = value; }
    public int param01 { get => m_param01.Data; set => m_param01.Data = value; }
    public int param02 { get => m_param02.Data; set => m_param02.Data = value; }
    public int param03 { get => m_param03.Data; set => m_param03.Data = value; }
    public List<SecInt> listDate => m_listDate;
    public int unlockLevel { get => m_unlockLevel.Data; set => m_unlockLevel.Data = value; }

    public bool islock(int currentLevel) => currentLevel < unlockLevel;

    /// <summary>The window that holds the time; when none does, the time's day from 00:00 to the next 00:00.</summary>
    public void GetTime(DateTime currentTime, out DateTime start, out DateTime end)
    {
        for (int i = 0; i + 1 < DateCount; i += 2)
        {
            int s = m_listDate[i].Data, e = m_listDate[i + 1].Data;
            if (s == 0 || e == 0)
                continue;
            GetTime(currentTime, s, e, out DateTime ws, out DateTime we);
            if (ws <= currentTime && currentTime < we)
            {
                start = ws;
                end = we;
                return;
            }
        }
        start = currentTime.Date;
        end = start.AddDays(1);
    }

    /// <summary>
    /// One weekly window placed around the time: the occurrence that holds the time's weekday, otherwise the next
    /// occurrence. A 0 in either value gives the time's day.
    /// </summary>
    public void GetTime(DateTime currentTime, int paramStart, int paramEnd, out DateTime start, out DateTime end)
    {
        if (paramStart == 0 || paramEnd == 0)
        {
            start = currentTime.Date;
            end = start.AddDays(1);
            return;
        }
        int startDay = paramStart / 10000, startHour = paramStart % 10000 / 100, startMinute = paramStart % 100;
        int endDay = paramEnd / 10000, endHour = paramEnd % 10000 / 100, endMinute = paramEnd % 100;

        Span<int> days = stackalloc int[7];
        int count = 0;
        for (int d = startDay; count < 7;)
        {
            days[count++] = d;
            if (d == endDay)
                break;
            d = (d + 1) % 7;
        }

        int today = (int)currentTime.DayOfWeek;
        DateTime date = currentTime.Date;
        int k = days.Slice(0, count).IndexOf(today);
        if (k >= 0)
        {
            int m = count - 1;
            start = date.AddDays(-k).AddHours(startHour).AddMinutes(startMinute);
            end = date.AddDays(m - k).AddHours(endHour).AddMinutes(endMinute);
            return;
        }

        int l = 0, g = 0;
        for (int offset = 0; offset < 7; offset++)
        {
            int wd = (today + offset) % 7;
            if (wd == startDay)
                l = offset;
            if (wd == endDay)
            {
                g = offset;
                break;
            }
        }
        start = date.AddDays(l).AddHours(startHour).AddMinutes(startMinute);
        end = date.AddDays(g).AddHours(endHour).AddMinutes(endMinute);
    }

    /// <summary>True when a window in use holds the time (end excluded), or when no window is in use.</summary>
    public bool isOpen(DateTime currentTime)
    {
        bool anyWindow = false;
        for (int i = 0; i + 1 < DateCount; i += 2)
        {
            int s = m_listDate[i].Data, e = m_listDate[i + 1].Data;
            if (s == 0 || e == 0)
                continue;
            anyWindow = true;
            GetTime(currentTime, s, e, out DateTime ws, out DateTime we);
            if (ws <= currentTime && currentTime < we)
                return true;
        }
        return !anyWindow;
    }

    public DateTime GetEndTime(DateTime currentTime)
    {
        GetTime(currentTime, out _, out DateTime end);
        return end;
    }

    public TimeSpan GetCalcRemainTime(DateTime currentTime)
    {
        TimeSpan left = GetEndTime(currentTime) - currentTime;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>The time left as text (key 2007: whole hours, minutes, seconds).</summary>
    public string GetStringRemainTime(DateTime currentTime)
    {
        TimeSpan left = GetCalcRemainTime(currentTime);
        string format = ExLocalization.Inst?.GetString(Const.StringKey(2007)) ?? "{0}:{1:00}:{2:00}";
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, (int)left.TotalHours, left.Minutes, left.Seconds);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
