using System.Globalization;

namespace Tapclear.LocalServer;

/// <summary>One season of a timed event: its row key and its first and last day (yyyymmdd, UTC, both inclusive).</summary>
public sealed record Season(int Key, int StartDate, int EndDate)
{
    /// <summary>The player's slot that holds the season: the key modulo the number of slots of its event.</summary>
    public int Slot(int slots) => Key % slots;
}

/// <summary>
/// The seasons of the three ranked events as the game ships them (its own "StarRankingInfo", "TeamRankingInfo" and
/// "TeamChestInfo" tables, copied beside the server), and the stars that fill a team chest (the first parameter of
/// the team-chest row of "QuestEventInfo"). A ranking answer is "valid" for a season of these tables only.
/// </summary>
public sealed class SeasonTables
{
    public const int StarSlots = 3;
    public const int TeamSlots = 2;
    public const int TeamChestEventType = 5;

    private readonly Dictionary<int, Season> m_star;
    private readonly Dictionary<int, Season> m_teamRanking;
    private readonly Dictionary<int, Season> m_teamChest;

    private SeasonTables(Dictionary<int, Season> star, Dictionary<int, Season> teamRanking, Dictionary<int, Season> teamChest, int chestTarget)
    {
        m_star = star;
        m_teamRanking = teamRanking;
        m_teamChest = teamChest;
        ChestTarget = chestTarget;
    }

    /// <summary>The team stars that fill the chest of a team-chest season.</summary>
    public int ChestTarget { get; }

    public Season? Star(int startDate) => m_star.GetValueOrDefault(startDate);

    public Season? TeamRanking(int startDate) => m_teamRanking.GetValueOrDefault(startDate);

    public Season? TeamChest(int startDate) => m_teamChest.GetValueOrDefault(startDate);

    public static SeasonTables Load(string folder)
    {
        string Read(string name) => File.ReadAllText(Path.Combine(folder, name + ".csv"));
        int target = 0;
        foreach (Dictionary<string, string> row in Rows(Read("QuestEventInfo")))
        {
            if (Int(row, "eventType") == TeamChestEventType)
            {
                target = Int(row, "param00");
                break;
            }
        }
        if (target < 1)
            throw new InvalidDataException("the team-chest row of QuestEventInfo names no chest target");
        return new SeasonTables(Seasons(Read("StarRankingInfo")), Seasons(Read("TeamRankingInfo")), Seasons(Read("TeamChestInfo")), target);
    }

    private static Dictionary<int, Season> Seasons(string csv)
    {
        var map = new Dictionary<int, Season>();
        foreach (Dictionary<string, string> row in Rows(csv))
        {
            var s = new Season(Int(row, "key"), Int(row, "startDate"), Int(row, "endDate"));
            map.TryAdd(s.StartDate, s);
        }
        return map;
    }

    private static int Int(Dictionary<string, string> row, string name) =>
        int.Parse(row.GetValueOrDefault(name, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static List<Dictionary<string, string>> Rows(string csv)
    {
        var rows = new List<Dictionary<string, string>>();
        string[] lines = csv.Replace("\r", "", StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
            return rows;
        string[] head = lines[0].TrimStart('\uFEFF').Split(',');
        foreach (string line in lines.Skip(1))
        {
            string[] cells = line.Split(',');
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < head.Length && i < cells.Length; i++)
                row[head[i]] = cells[i];
            rows.Add(row);
        }
        return rows;
    }
}
