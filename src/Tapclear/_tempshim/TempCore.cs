// TEMPORARY: removed when the masked values and helpers land on main.
namespace Tapclear {
public class SecInt { private int m_v; public SecInt() { } public SecInt(int v) { m_v = v; } public int Data { get => m_v; set => m_v = value; } }
public class SecFloat { private float m_v; public SecFloat() { } public SecFloat(float v) { m_v = v; } public float Data { get => m_v; set => m_v = value; } }
public class SecBool { private bool m_v; public SecBool() { } public SecBool(bool v) { m_v = v; } public bool Data { get => m_v; set => m_v = value; } }
public class SecIntTime { private int m_v; public SecIntTime() { } public SecIntTime(int v) { m_v = v; } public int Data { get => m_v; set => m_v = value; } }
public class Const { public static Const? Inst; public bool useCSVEnc; public bool isLogSaveColumnCount; public static string StringKey(int k) => k.ToString(System.Globalization.CultureInfo.InvariantCulture); }
public static class Help
{
    /// <summary>
    /// Packs the UTC day into one number whose last four digits are month and day (5 March ends in
    /// 0305). Later days compare greater, but the difference of two values is not a count of days.
    /// </summary>
    public static int GetTodayDateUtc() { var d = Tapclear.Engine.DeviceClock.UtcNow; return d.Year * 10000 + d.Month * 100 + d.Day; }
    /// <summary>
    /// Picks an index with a chance proportional to its weight. For weights 2, 0, 3 the draw r is 0
    /// to 4: r below 2 gives index 0, the rest give index 2, and the zero weight is never picked.
    /// An empty or all-zero array gives -1 without drawing a random number.
    /// </summary>
    public static int GetRandomProbIndex(int[] w) { int sum = 0; foreach (var x in w) sum += x; int r = sum > 0 ? Tapclear.Engine.EngineRandom.Range(0, sum) : 0; int run = 0; for (int i = 0; i < w.Length; i++) { run += w[i]; if (r < run) return i; } return -1; }
}
/// <summary>
/// Null or empty text gives -1, the same result as the text "-1"; text that is not a whole number
/// throws.
/// </summary>
public static class Extension { public static int ToInt(string? s) => string.IsNullOrEmpty(s) ? -1 : int.Parse(s, System.Globalization.CultureInfo.InvariantCulture); }
public static class CommonValue
{
    public enum ItemCategory { None = 0, Coin = 1, Heart = 2, ConsumeBooster = 3, ConsumeIngame = 4, HeartNoLimitTime = 5, PackageInApp = 100 }
    public enum QuestType { PobbleChest = 0, StarChest = 1, StarRanking = 2, TeamRanking = 3, DailyBonus = 4, TeamChest = 5, PobbleAssist = 6, DailyQuest = 7, TumboGift = 8, Max = 9 }
    public const int StarRankingDataCount = 3;
}
}
namespace Tapclear.Engine { public class AudioClip { } }
