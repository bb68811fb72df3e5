using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>
/// Holder of every data table. <see cref="Init"/> loads the tables once at start-up; afterwards the rows are shared
/// read-only through the lookups and the exposed containers. Keyed tables iterate in file order, the level table in
/// ascending level number.
/// </summary>
public sealed partial class CSVManager
{
    private static CSVManager? m_inst;

    // The keyed tables, each declared once with its file, row mapper, key and log lines.
    private readonly CsvTable<CSVSystemValue> m_systemValueTable = new("SystemValue", MapSystemValue, r => r.key,
        k => Debug.LogError("[CSVManager] GetSystemValue Invalid Key:" + (CSVSystemValue.Key)k),
        r => "[CSV] LoadSystemValue, duplicate block name(" + D(r.key) + ")");
    private readonly CsvTable<CSVSoundInfo> m_soundTable = new("SoundInfo", MapSoundInfo, r => r.key,
        k => Debug.LogError("[CSVManager] GetSoundInfo Invalid Key:" + (CSVSoundInfo.Key)k));
    private readonly CsvTable<CSVLevelInfo, SortedDictionary<int, CSVLevelInfo>> m_levelTable = new("LevelInfo", MapLevelInfo, r => r.levelNum,
        k => Debug.LogWarning("[CSVManager] Error GetLevel:" + D(k)));
    private readonly CsvTable<CSVObjectTileInfo> m_tileTable = new("ObjectTileInfo", MapObjectTileInfo, r => r.key,
        k => Debug.LogError("[CSVManager] GetTileInfo, Invalid Key:" + D(k)));
    private readonly CsvTable<CSVObjectEffectInfo> m_effectTable = new("ObjectEffectInfo", MapObjectEffectInfo, r => r.key,
        k => Debug.LogError("[CSVManager] GetEffectInfo, Invalid Key:" + D(k)));
    private readonly CsvTable<CSVObjectEventInfo> m_eventTable = new("ObjectEventInfo", MapObjectEventInfo, r => r.key,
        k => Debug.LogError("[CSVManager] GetEventInfo, Invalid Key:" + D(k)));
    private readonly CsvTable<CSVMissionInfo> m_missionTable = new("MissionInfo", MapMissionInfo, r => r.key,
        k => Debug.LogError("[CSVManager] Error Invalid MissionInfo:" + (CSVMissionInfo.Type)k));
    private readonly CsvTable<CSVTutorialInfo> m_tutorialTable = new("TutorialInfo", MapTutorialInfo, r => r.key,
        k => Debug.LogError("[CSVManager] Invalid TutorialInfo Key:" + D(k)));
    private readonly CsvTable<CSVInAppPurchaseInfo> m_inAppPurchaseTable = new("InAppPurchaseInfo", MapInAppPurchaseInfo, r => r.key,
        duplicate: r => "[CSV] LoadInAppPurcahseInfo, duplicate block name(" + D(r.key) + ")");
    private readonly CsvTable<CSVStarRankingInfo> m_starRankingTable = new("StarRankingInfo", MapStarRankingInfo, r => r.key);
    private readonly CsvTable<CSVTeamQuestInfo> m_teamRankingTable = new("TeamRankingInfo", r => MapTeamSeason(r, new CSVTeamRankingInfo()), r => r.key,
        duplicate: r => "[CSVManager] Error Duplicate TeamRankingInfo Key:" + D(r.key));
    private readonly CsvTable<CSVTeamQuestInfo> m_teamChestTable = new("TeamChestInfo", r => MapTeamSeason(r, new CSVTeamChestInfo()), r => r.key,
        duplicate: r => "[CSVManager] Error Duplicate TeamChestInfo Key:" + D(r.key));
    private readonly CsvTable<CSVItemInfo> m_itemTable = new("ItemInfo", MapItemInfo, r => r.key);
    private readonly CsvTable<CSVTeamIconInfo> m_teamIconTable = new("TeamIconInfo", MapTeamIconInfo, r => r.iconNum,
        duplicate: r => "[CSVManager] Error Duplicate CSVTeamIconInfo Key:" + D(r.key));

    public OrderedDictionary<int, CSVSystemValue> m_systemValue => m_systemValueTable.rows;
    public OrderedDictionary<int, CSVSoundInfo> m_soundInfo => m_soundTable.rows;
    public SortedDictionary<int, CSVLevelInfo> m_levelInfo => m_levelTable.rows;
    public readonly List<CSVEpisodeInfo> m_episodeInfo = new();
    public CSVEpisodeInfo? m_episodeInfoLast;
    public OrderedDictionary<int, CSVObjectTileInfo> m_tileInfo { get => m_tileTable.rows; set => m_tileTable.rows = value; }
    public readonly List<CSVObjectTileInfo> m_tileNormal = new();
    public OrderedDictionary<int, CSVObjectEffectInfo> m_effectInfo => m_effectTable.rows;
    public OrderedDictionary<int, CSVObjectEventInfo> m_eventInfo => m_eventTable.rows;
    public readonly Dictionary<int, List<CSVMapTileInfo>> m_mapTileInfo = new();
    public OrderedDictionary<int, CSVMissionInfo> m_missionInfo => m_missionTable.rows;
    public OrderedDictionary<int, CSVTutorialInfo> m_tutorialInfo => m_tutorialTable.rows;
    public OrderedDictionary<int, CSVInAppPurchaseInfo> m_inAppPurchaseInfo => m_inAppPurchaseTable.rows;
    public readonly OrderedDictionary<int, List<CSVPackageInfo>> m_packageInfo = new();
    public readonly List<CSVQuestInfo> m_questEventInfo = new();
    public readonly List<CSVRewardEventInfo> m_rewardEventInfo = new();
    public readonly List<CSVRewardGroupInfo> m_rewardGroupInfo = new();
    public OrderedDictionary<int, CSVStarRankingInfo> m_starRankingInfo => m_starRankingTable.rows;
    public CSVStarRankingInfo? m_csvStarRankingCurrDate;
    public OrderedDictionary<int, CSVTeamQuestInfo> m_teamRankingInfo => m_teamRankingTable.rows;
    public CSVTeamQuestInfo? m_csvTeamRankingCurrDate;
    public OrderedDictionary<int, CSVTeamQuestInfo> m_teamChestInfo => m_teamChestTable.rows;
    public CSVTeamQuestInfo? m_csvTeamChestCurrDate;
    public readonly List<CSVGameContinueShopInfo> m_gameContinueShopInfo = new();
    public OrderedDictionary<int, CSVItemInfo> m_itemInfo => m_itemTable.rows;
    public OrderedDictionary<int, CSVTeamIconInfo> m_teamIconInfo => m_teamIconTable.rows;
    public readonly List<CSVTeamIconInfo> m_teamIconInfoSorted = new();

    private CSVManager()
    {
    }

    public static CSVManager Inst => m_inst ??= new CSVManager();

    /// <summary>
    /// The last filter of the tutorial lookup by level, category and step: whether a step may start. The tutorial
    /// flow installs it; without it every step that passes the field tests may start.
    /// </summary>
    public Func<CSVTutorialInfo, bool>? isEnableTutorial { get; set; }

    public OrderedDictionary<int, CSVSoundInfo> soundInfo => m_soundInfo;
    public SortedDictionary<int, CSVLevelInfo> levelInfo => m_levelInfo;
    public List<CSVEpisodeInfo> episodeInfo => m_episodeInfo;
    public OrderedDictionary<int, CSVObjectTileInfo> tileInfo { get => m_tileInfo; set => m_tileInfo = value; }
    public List<CSVGameContinueShopInfo> gameContinueShopInfo => m_gameContinueShopInfo;
    public OrderedDictionary<int, CSVInAppPurchaseInfo> inAppPurchaseInfo => m_inAppPurchaseInfo;
    public OrderedDictionary<int, List<CSVPackageInfo>> packageInfo => m_packageInfo;
    public List<CSVQuestInfo> questEventInfo => m_questEventInfo;
    public List<CSVRewardEventInfo> rewardEventInfo => m_rewardEventInfo;
    public List<CSVRewardGroupInfo> rewardGroupInfo => m_rewardGroupInfo;
    public List<CSVTeamIconInfo> teamIconInfoSorted => m_teamIconInfoSorted;

    /// <summary>Loads every table in its fixed order.</summary>
    public void Init()
    {
        Debug.Log("[CSVManager] Init!!");
        m_systemValueTable.Load();
        m_soundTable.Load();
        LoadEpisodeInfo();
        m_levelTable.Load();
        m_tileNormal.Clear();
        m_tileTable.Load(row =>
        {
            if (row.tileType == GameValueKinds.TileType.Normal)
                m_tileNormal.Add(row);
        });
        m_effectTable.Load();
        m_eventTable.Load();
        m_missionTable.Load();
        m_tutorialTable.Load();
        m_inAppPurchaseTable.Load();
        LoadPackageInfo();
        LoadList("QuestEventInfo", MapQuestEventInfo, m_questEventInfo);
        LoadList("RewardEventInfo", MapRewardEventInfo, m_rewardEventInfo);
        LoadList("RewardGroupInfo", MapRewardGroupInfo, m_rewardGroupInfo);
        LoadStarRankingInfo();
        m_csvTeamRankingCurrDate = LoadTeamSeasons(m_teamRankingTable, "m_teamRankingCurrDate");
        m_csvTeamChestCurrDate = LoadTeamSeasons(m_teamChestTable, "m_teamChestCurrDate");
        LoadList("GameContinueShop", MapGameContinueShop, m_gameContinueShopInfo);
        m_itemTable.Load();
        m_teamIconInfoSorted.Clear();
        m_teamIconTable.Load(m_teamIconInfoSorted.Add);
        m_teamIconInfoSorted.Sort(CSVTeamIconInfo.SortByOrder);
    }

    /// <summary>
    /// How every table the manager loads is read: each keyed table, and the unkeyed ones with their row mappers.
    /// The content build checks every line of every table with these before it ships them.
    /// </summary>
    public IEnumerable<ICsvFormat> RowFormats()
    {
        foreach (System.Reflection.FieldInfo field in typeof(CSVManager).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic))
        {
            if (field.GetValue(this) is ICsvFormat table)
                yield return table;
        }
        yield return new ListFormat("EpisodeInfo", r => MapEpisodeInfo(r));
        yield return new ListFormat("PackageInfo", r => MapPackageInfo(r));
        yield return new ListFormat("QuestEventInfo", r => MapQuestEventInfo(r));
        yield return new ListFormat("RewardEventInfo", r => MapRewardEventInfo(r));
        yield return new ListFormat("RewardGroupInfo", r => MapRewardGroupInfo(r));
        yield return new ListFormat("GameContinueShop", r => MapGameContinueShop(r));
    }

    private sealed record ListFormat(string File, Func<CSVRow, object> Map) : ICsvFormat
    {
        public object MapRow(CSVRow row) => Map(row);
    }

    /// <summary>
    /// Has every table <see cref="Init"/> loads deciphered and parsed on the workers meanwhile (the start scene asks
    /// for it when it is built; the boot loads the tables a few frames later). Nothing when the cipher settings are missing.
    /// </summary>
    public void ReadAhead()
    {
        if (CipherSettings.Current == null)
            return;
        BaseCSVHelper.ReadAhead(RowFormats().Select(t => "CSV/" + t.File));
    }

    /// <summary>Loads every table again; the board-file cache stays.</summary>
    public void Reload() => Init();

    /// <summary>The enciphered table resource "CSV/" + name, parsed; none when it is missing or damaged.</summary>
    public CSVFile? LoadCSVFile(string fileName) => BaseCSVHelper.LoadEncInResource("CSV/" + fileName);

    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
