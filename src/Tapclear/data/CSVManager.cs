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

    public readonly OrderedDictionary<int, CSVSystemValue> m_systemValue = new();
    public readonly OrderedDictionary<int, CSVSoundInfo> m_soundInfo = new();
    public readonly SortedDictionary<int, CSVLevelInfo> m_levelInfo = new();
    public readonly List<CSVEpisodeInfo> m_episodeInfo = new();
    public CSVEpisodeInfo? m_episodeInfoLast;
    public OrderedDictionary<int, CSVObjectTileInfo> m_tileInfo = new();
    public readonly List<CSVObjectTileInfo> m_tileNormal = new();
    public readonly OrderedDictionary<int, CSVObjectEffectInfo> m_effectInfo = new();
    public readonly OrderedDictionary<int, CSVObjectEventInfo> m_eventInfo = new();
    public readonly Dictionary<int, List<CSVMapTileInfo>> m_mapTileInfo = new();
    public readonly OrderedDictionary<int, CSVMissionInfo> m_missionInfo = new();
    public readonly OrderedDictionary<int, CSVTutorialInfo> m_tutorialInfo = new();
    public readonly OrderedDictionary<int, CSVInAppPurchaseInfo> m_inAppPurchaseInfo = new();
    public readonly OrderedDictionary<int, List<CSVPackageInfo>> m_packageInfo = new();
    public readonly List<CSVQuestInfo> m_questEventInfo = new();
    public readonly List<CSVRewardEventInfo> m_rewardEventInfo = new();
    public readonly List<CSVRewardGroupInfo> m_rewardGroupInfo = new();
    public readonly OrderedDictionary<int, CSVStarRankingInfo> m_starRankingInfo = new();
    public CSVStarRankingInfo? m_csvStarRankingCurrDate;
    public readonly OrderedDictionary<int, CSVTeamQuestInfo> m_teamRankingInfo = new();
    public CSVTeamQuestInfo? m_csvTeamRankingCurrDate;
    public readonly OrderedDictionary<int, CSVTeamQuestInfo> m_teamChestInfo = new();
    public CSVTeamQuestInfo? m_csvTeamChestCurrDate;
    public readonly List<CSVGameContinueShopInfo> m_gameContinueShopInfo = new();
    public readonly OrderedDictionary<int, CSVItemInfo> m_itemInfo = new();
    public readonly OrderedDictionary<int, CSVTeamIconInfo> m_teamIconInfo = new();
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
        LoadSystemValue();
        LoadSoundInfo();
        LoadEpisodeInfo();
        LoadLevelInfo();
        LoadObjectTileInfo();
        LoadObjectEffectInfo();
        LoadObjectEventInfo();
        LoadMissionInfo();
        LoadTutorialInfo();
        LoadInAppPurchaseInfo();
        LoadPackageInfo();
        LoadQuestEventInfo();
        LoadRewardEventInfo();
        LoadRewardGroupInfo();
        LoadStarRankingInfo();
        LoadTeamRankingInfo();
        LoadTeamChestInfo();
        LoadGameContinueShop();
        LoadItemInfo();
        LoadTeamIconInfo();
    }

    /// <summary>Loads every table again; the board-file cache stays.</summary>
    public void Reload() => Init();

    /// <summary>The enciphered table resource "CSV/" + name, parsed; none when it is missing or damaged.</summary>
    public CSVFile? LoadCSVFile(string fileName) => BaseCSVHelper.LoadEncInResource("CSV/" + fileName);

    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Walks the rows of a table; each row's cells are read through a <see cref="CSVRow"/>.</summary>
    private void ForEachRow(string table, Action<CSVRow> body)
    {
        CSVFile? file = LoadCSVFile(table);
        if (file == null)
            return;
        foreach (string[] fields in file.Data)
            body(new CSVRow(table, fields));
    }

    /// <summary>Adds a row under its key unless the key is already present (then logs the message and keeps the first).</summary>
    private static bool AddUnique<T>(OrderedDictionary<int, T> map, int key, T row, string duplicateMessage)
    {
        if (map.TryAdd(key, row))
            return true;
        Debug.LogError(duplicateMessage);
        return false;
    }
}
