using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Static time, date, random and text operations.</summary>
public static class Help
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Month abbreviations by month number 1..12; index 0 is the empty text.</summary>
    public static readonly string[] MonthEng =
        ["", "Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>Entry k (0..72): (sin 5k°, cos 5k°, k / 100), sine and cosine to four decimals.</summary>
    public static readonly Vector3[] kSpherePosPer5Angle = BuildSpherePosPer5Angle();

    private static Vector3[] BuildSpherePosPer5Angle()
    {
        var table = new Vector3[73];
        for (int k = 0; k < table.Length; k++)
        {
            double rad = k * 5 * Math.PI / 180.0;
            table[k] = new Vector3((float)Math.Round(Math.Sin(rad), 4), (float)Math.Round(Math.Cos(rad), 4), k / 100f);
        }
        return table;
    }

    // ---- clocks -------------------------------------------------------------------------------

    private static int ToUnixSeconds(DateTime time) => (int)((time.Ticks - s_epoch.Ticks) / TimeSpan.TicksPerSecond);

    private static int ToDate(DateTime time) => time.Year * 10000 + time.Month * 100 + time.Day;

    /// <summary>Unix seconds of the device's local wall-clock time (the local time read as if it were UTC).</summary>
    public static int GetUnixTimeNow() => ToUnixSeconds(DeviceClock.Now);

    /// <summary>Unix seconds of the device's UTC clock.</summary>
    public static int GetUnixTimeNowUTC() => ToUnixSeconds(DeviceClock.UtcNow);

    /// <summary>1970-01-01 00:00:00 plus the seconds, a calendar time without zone conversion.</summary>
    public static DateTime GetDateTimeFromUnixTimeUTC(int seconds) => s_epoch.AddSeconds(seconds);

    public static int GetTodayDateUtc() => ToDate(DeviceClock.UtcNow);

    public static int GetTodayDate() => ToDate(DeviceClock.Now);

    public static int GetDateUtc(int diffDate) => ToDate(DeviceClock.UtcNow.AddDays(diffDate));

    public static int GetTodayDateUtcAddHours(int hours) => ToDate(DeviceClock.UtcNow.AddHours(hours));

    public static string GetTodayDateUTCTime() =>
        DeviceClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static string GetTodayDateTime() =>
        DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The device's UTC time as the digits yyyyMMddHHmmssfff read as one number.</summary>
    public static ulong GetCurrTimeUTCMillisecond()
    {
        DateTime t = DeviceClock.UtcNow;
        ulong date = (ulong)ToDate(t);
        ulong time = (ulong)(t.Hour * 10000 + t.Minute * 100 + t.Second);
        return (date * 1_000_000UL + time) * 1000UL + (ulong)t.Millisecond;
    }

    /// <summary>That day at 00:00; an impossible date is logged and gives 0001-01-01.</summary>
    public static DateTime GetDateTimeAtDate(int yyyymmdd)
    {
        int year = yyyymmdd / 10000;
        int month = yyyymmdd / 100 % 100;
        int day = yyyymmdd % 100;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            Debug.LogError("[Help] GetDateTimeAtDate : invalid date:" + yyyymmdd.ToString(CultureInfo.InvariantCulture));
            return DateTime.MinValue;
        }
        return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
    }

    public static int GetDateMove(int fromDate, int diffDays)
    {
        DateTime from = GetDateTimeAtDate(fromDate);
        try
        {
            return ToDate(from.AddDays(diffDays));
        }
        catch (ArgumentOutOfRangeException)
        {
            Debug.LogError("[Help] GetDateMove : out of the calendar, date:" + fromDate.ToString(CultureInfo.InvariantCulture)
                + " diffDays:" + diffDays.ToString(CultureInfo.InvariantCulture));
            return fromDate;
        }
    }

    public static int GetDateDiff(int fromDate, int toDate) =>
        (int)(GetDateTimeAtDate(toDate) - GetDateTimeAtDate(fromDate)).TotalDays;

    /// <summary>Seconds from the device's UTC time to the next UTC midnight.</summary>
    public static int GetTomorrowLeftTimeUtc() => SecondsToNextMidnight(DeviceClock.UtcNow);

    /// <summary>Seconds from the device's local time to the next local midnight.</summary>
    public static int GetTomorrowLeftTime() => SecondsToNextMidnight(DeviceClock.Now);

    private static int SecondsToNextMidnight(DateTime now) =>
        (int)((now.Date.AddDays(1) - now).Ticks / TimeSpan.TicksPerSecond);

    /// <summary>0 when resetTime ≤ 0; otherwise lastSetTime + resetTime − the local Unix time, not below 0.</summary>
    public static int GetRemainUnixTime(int resetTime, int lastSetTime)
    {
        if (resetTime <= 0)
            return 0;
        long left = (long)lastSetTime + resetTime - GetUnixTimeNow();
        return (int)Math.Clamp(left, 0, int.MaxValue);
    }

    /// <summary>Whole days, and the hours and minutes left over, of the seconds (truncated to int first).</summary>
    public static void GetLeftTime(float seconds, out int days, out int hours, out int minutes)
    {
        int total = (int)seconds;
        days = total / 86400;
        hours = total % 86400 / 3600;
        minutes = total % 3600 / 60;
    }

    /// <summary>
    /// end − start in seconds while start lies before end, else 0. The caller passes its own "now"
    /// as start, so the guard reads the same clock as the result.
    /// </summary>
    public static float GetLeftTime(DateTime start, DateTime end) =>
        start < end ? (float)(end - start).TotalSeconds : 0f;

    /// <summary>Seconds from the server-corrected UTC now to 00:00 UTC of the day after endDate; 0 once reached.</summary>
    public static int GetLeftTimeAfterOneDay(int endDate)
    {
        int now = CoreServices.serverClock.GetUnixTimeNowUTC();
        DateTime end = GetDateTimeAtDate(endDate).AddDays(1);
        return (int)GetLeftTime(GetDateTimeFromUnixTimeUTC(now), end);
    }

    // ---- random -------------------------------------------------------------------------------

    /// <summary>Weighted draw over non-negative weights; −1 when the array is empty or all weights are 0.</summary>
    public static int GetRandomProbIndex(int[] weights)
    {
        long sum = 0;
        foreach (int w in weights)
            sum += Math.Max(w, 0);
        if (sum <= 0)
            return -1;
        if (sum > int.MaxValue)
        {
            Debug.LogError("[Help] GetRandomProbIndex : weight sum too large:" + sum.ToString(CultureInfo.InvariantCulture));
            return -1;
        }
        int r = EngineRandom.Range(0, (int)sum);
        long running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += Math.Max(weights[i], 0);
            if (r < running)
                return i;
        }
        return -1;
    }

    /// <summary>The weighted draw over masked weights.</summary>
    public static int GetRandomProbIndex(SecInt[] weights)
    {
        long sum = 0;
        foreach (SecInt w in weights)
            sum += Math.Max(w.Data, 0);
        if (sum <= 0)
            return -1;
        if (sum > int.MaxValue)
        {
            Debug.LogError("[Help] GetRandomProbIndex : weight sum too large:" + sum.ToString(CultureInfo.InvariantCulture));
            return -1;
        }
        int r = EngineRandom.Range(0, (int)sum);
        long running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += Math.Max(weights[i].Data, 0);
            if (r < running)
                return i;
        }
        return -1;
    }

    /// <summary>Forward Fisher–Yates in place with the engine's shared random integer in [i, length).</summary>
    public static void ShuffleArray<T>(T[] array)
    {
        for (int i = 0; i < array.Length; i++)
        {
            int j = EngineRandom.Range(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    // ---- text and geometry --------------------------------------------------------------------

    /// <summary>Decimal digits of a positive value; values below 1 are logged and count as 1 digit.</summary>
    public static int GetDigitsLength(int value)
    {
        if (value < 1)
        {
            Debug.LogError("[Help] GetDigitsLength : value below 1:" + value.ToString(CultureInfo.InvariantCulture));
            return 1;
        }
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    /// <summary>Entry angle / 5 of <see cref="kSpherePosPer5Angle"/> for angles 0..360; other angles are logged and wrapped into that turn.</summary>
    public static Vector3 GetSpherePosPer5Angle(int angle)
    {
        if (angle < 0 || angle > 360)
        {
            Debug.LogError("[Help] GetSpherePosPer5Angle : angle out of 0..360:" + angle.ToString(CultureInfo.InvariantCulture));
            angle = (angle % 360 + 360) % 360;
        }
        return kSpherePosPer5Angle[angle / 5];
    }

    /// <summary>The current state of the animator's first layer has not reached its end.</summary>
    public static bool IsAnimatorPlaying(Animator animator) =>
        animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f;

    /// <summary>The current state of the animator's first layer is that state and has not reached its end.</summary>
    public static bool IsAnimatorPlaying(Animator animator, string stateName)
    {
        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        return info.normalizedTime < 1f && info.IsName(stateName);
    }

    /// <summary>
    /// Printed lines of a label. The toolkit's lines are taller than the font size, so the count is
    /// taken from the label's own layout rather than from its printed height.
    /// </summary>
    public static int IsLabelLineCount(UILabel label) => label.lineCount;

    /// <summary>The channels × 255, truncated, as upper-case hexadecimal without leading zeros (red, green, blue, alpha).</summary>
    public static string GetColorTo16BitString(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X}{1:X}{2:X}{3:X}",
            (int)(color.r * 255), (int)(color.g * 255), (int)(color.b * 255), (int)(color.a * 255));

    /// <summary>A texture decoded from a PNG or JPEG file; null when the file does not exist or cannot be decoded.</summary>
    public static EngineTexture? LoadPNG(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec == null)
            {
                Debug.LogError("[Help] LoadPNG : not an image, path:" + path);
                return null;
            }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = SKBitmap.Decode(codec, info);
            if (bitmap == null || info.Width <= 0 || info.Height <= 0)
            {
                Debug.LogError("[Help] LoadPNG : cannot decode, path:" + path);
                return null;
            }
            return new EngineTexture(Path.GetFileNameWithoutExtension(path), info.Width, info.Height, bitmap.Bytes);
        }
        catch (IOException e)
        {
            Debug.LogError("[Help] LoadPNG : " + e.Message + ", path:" + path);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogError("[Help] LoadPNG : " + e.Message + ", path:" + path);
            return null;
        }
    }
}
