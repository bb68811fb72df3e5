using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

public sealed partial class CSVManager
{
    public float GetSystemValue(CSVSystemValue.Key key) => m_systemValueTable.Get((int)key)?.value ?? 0f;

    public CSVSoundInfo? GetSoundInfo(CSVSoundInfo.Key key) => m_soundTable.Get((int)key);

    public CSVLevelInfo? GetLevelInfo(int levelNum) => m_levelTable.Get(levelNum);

    /// <summary>
    /// Whether the level can be played: its row loaded and its board file loads and places at least one cell. A
    /// level that fails here is not offered to the player.
    /// </summary>
    public bool IsLevelLoadable(int levelNum) => m_levelTable.rows.ContainsKey(levelNum) && LoadMapTileInfo(levelNum) is { Count: > 0 };

    /// <summary>The last playable level: the last level of the last shown episode; 0 when none is shown.</summary>
    public int GetLevelNumMax() => m_episodeInfoLast?.levelMax ?? 0;

    public CSVEpisodeInfo? GetEpisodeByLevelNum(int levelNum)
    {
        foreach (CSVEpisodeInfo e in m_episodeInfo)
        {
            if (e.levelMin <= levelNum && levelNum <= e.levelMax)
                return e;
        }
        return null;
    }

    public CSVEpisodeInfo? GetEpisode(int episodeNum)
    {
        foreach (CSVEpisodeInfo e in m_episodeInfo)
        {
            if (e.key == episodeNum)
                return e;
        }
        return null;
    }

    /// <summary>The episode's in-game background, or the background of the episode that holds level 1.</summary>
    public EngineTexture? GetEpisodeGameBg(CSVEpisodeInfo csv) =>
        csv.textureGameBg ?? GetEpisodeByLevelNum(1)?.textureGameBg;

    public CSVObjectTileInfo? GetTileInfo(int key) => m_tileTable.Get(key);

    public List<CSVObjectTileInfo> GetTileInfoList(GameValueKinds.TileType tileType, int subType)
    {
        var list = new List<CSVObjectTileInfo>();
        foreach (CSVObjectTileInfo row in m_tileInfo.Values)
        {
            if (row.tileType == tileType && row.tileSubType == subType)
                list.Add(row);
        }
        return list;
    }

    public List<CSVObjectTileInfo> GetTileInfoListBySubType(int subType)
    {
        var list = new List<CSVObjectTileInfo>();
        foreach (CSVObjectTileInfo row in m_tileInfo.Values)
        {
            if (row.tileSubType == subType)
                list.Add(row);
        }
        return list;
    }

    public List<CSVObjectTileInfo> GetTileNormalList() => m_tileNormal;

    public CSVObjectTileInfo? GetTileNormalColor(GameValueKinds.TileColor color)
    {
        foreach (CSVObjectTileInfo row in m_tileNormal)
        {
            if (row.tileColor == color)
                return row;
        }
        return null;
    }

    public CSVObjectEffectInfo? GetEffectInfo(int key) => m_effectTable.Get(key);

    public CSVObjectEventInfo? GetEventInfo(int key) => m_eventTable.Get(key);

    public CSVMissionInfo? GetMissionInfo(CSVMissionInfo.Type type) => m_missionTable.Get((int)type);

    public CSVTutorialInfo? GetTutorialInfo(int key) => m_tutorialTable.Get(key);

    /// <summary>The first step of that level, category and step number (past the progress currKey) that may start.</summary>
    public CSVTutorialInfo? GetTutorialInfo(int level, int category, int step, int currKey)
    {
        foreach (CSVTutorialInfo row in m_tutorialInfo.Values)
        {
            if (row.level != level || (int)row.categoryType != category || row.step != step)
                continue;
            if (!IsPastTutorialProgress(row, currKey))
                continue;
            if (isEnableTutorial == null || isEnableTutorial(row))
                return row;
        }
        return null;
    }

    /// <summary>
    /// The row lies past the stored progress key: there is no progress yet (0), its key is greater, or it belongs to
    /// a later level than the row the progress names, in the same category. Not every key grows with its level (the
    /// Tumbo row keeps its fixed low key), so a row of a later level is ahead of the progress whatever its key.
    /// </summary>
    public bool IsPastTutorialProgress(CSVTutorialInfo row, int currKey)
    {
        if (currKey == 0 || row.key > currKey)
            return true;
        return m_tutorialInfo.TryGetValue(currKey, out CSVTutorialInfo? done) && done.categoryType == row.categoryType && row.level > done.level;
    }

    public CSVTutorialInfo? GetTutorialInfoAboutNewContent(TutorialKinds.NewContentSub2Type sub2Type, int step)
    {
        foreach (CSVTutorialInfo row in m_tutorialInfo.Values)
        {
            if (row.sub2Type == sub2Type && row.step == step)
                return row;
        }
        return null;
    }

    public List<CSVPackageInfo>? GetPackageInfo(int key)
    {
        if (m_packageInfo.TryGetValue(key, out List<CSVPackageInfo>? list))
            return list;
        Debug.LogError("[CSVManager] Error GetPacketInfo Invalid Key:" + D(key));
        return null;
    }

    /// <summary>The first product whose store id equals the id; products without a store id are passed over.</summary>
    public CSVInAppPurchaseInfo? GetInAppPurchase(string productID)
    {
        if (!string.IsNullOrEmpty(productID))
        {
            foreach (CSVInAppPurchaseInfo row in m_inAppPurchaseInfo.Values)
            {
                if (row.googleKey.Length > 0 && string.Equals(row.googleKey, productID, StringComparison.Ordinal))
                    return row;
            }
        }
        Debug.LogError("[CSVManager] Invalid ProductID:" + productID);
        return null;
    }

    public void UpdatePlatformPrice(string productId, string platformPrice)
    {
        CSVInAppPurchaseInfo? row = GetInAppPurchase(productId);
        if (row != null)
            row.platformPrice = platformPrice ?? "";
    }

    public CSVItemInfo? GetItemInfo(CommonValue.ItemCategory itemCategory, int itemIndex)
    {
        if (m_itemInfo.TryGetValue(CSVItemInfo.GetKey(itemCategory, itemIndex), out CSVItemInfo? row))
            return row;
        Debug.LogError(F("[CSVManager] GetItemInfo Invalid CSVItemInfo, Category:{0}, Index:{1}", itemCategory, itemIndex));
        return null;
    }

    /// <summary>The first quest row of the kind; a daily-quest row must also have the parameter as its weekday.</summary>
    public CSVQuestInfo? GetQuestInfo(CommonValue.QuestType eventType, int param)
    {
        foreach (CSVQuestInfo row in m_questEventInfo)
        {
            if (row.eventType != eventType)
                continue;
            if (eventType == CommonValue.QuestType.DailyQuest && row.param00 != param)
                continue;
            return row;
        }
        return null;
    }

    public List<CSVRewardEventInfo> GetListRewardEventInfo(CommonValue.QuestType questType)
    {
        var list = new List<CSVRewardEventInfo>();
        foreach (CSVRewardEventInfo row in m_rewardEventInfo)
        {
            if (row.eventType == questType)
                list.Add(row);
        }
        return list;
    }

    public List<CSVRewardGroupInfo> GetListRewardGroupInfo(int rewardGroup)
    {
        var list = new List<CSVRewardGroupInfo>();
        foreach (CSVRewardGroupInfo row in m_rewardGroupInfo)
        {
            if (row.rewardGroup == rewardGroup)
                list.Add(row);
        }
        return list;
    }

    private CSVRewardEventInfo? FindRewardEvent(CommonValue.QuestType questType, int rewardIndex, int rewardGrade)
    {
        foreach (CSVRewardEventInfo row in m_rewardEventInfo)
        {
            if (row.IsMatch(questType, rewardIndex, rewardGrade))
                return row;
        }
        return null;
    }

    /// <summary>Every item of every non-zero reward group of the matching reward row (the rows' shared items).</summary>
    public List<ItemInfo> GetListItemInfo(CommonValue.QuestType questType, int rewardIndex, int rewardGrade) =>
        CollectRewardGroups(questType, rewardIndex, rewardGrade, (group, list) =>
        {
            foreach (CSVRewardGroupInfo row in m_rewardGroupInfo)
            {
                if (row.rewardGroup == group)
                    list.Add(row.itemInfo);
            }
        });

    /// <summary>One weighted draw per non-zero reward group of the matching reward row (the rows' shared items).</summary>
    public List<ItemInfo> GetListItemInfoFromProportion(CommonValue.QuestType questType, int rewardIndex, int rewardGrade,
        int ignoreItemCategory, int ignoreItemIndex) =>
        CollectRewardGroups(questType, rewardIndex, rewardGrade, (group, list) =>
        {
            ItemInfo? item = GetItemInfoFromProportion(group, ignoreItemCategory, ignoreItemIndex);
            if (item != null)
                list.Add(item);
        });

    /// <summary>The items that <paramref name="add"/> gives for each non-zero reward group of the matching reward row.</summary>
    private List<ItemInfo> CollectRewardGroups(CommonValue.QuestType questType, int rewardIndex, int rewardGrade,
        Action<int, List<ItemInfo>> add)
    {
        var list = new List<ItemInfo>();
        CSVRewardEventInfo? reward = FindRewardEvent(questType, rewardIndex, rewardGrade);
        if (reward == null)
            return list;
        for (int i = 0; i < CSVRewardEventInfo.RewardGroupCount; i++)
        {
            int group = reward.GetRewardGroup(i);
            if (group != 0)
                add(group, list);
        }
        return list;
    }

    /// <summary>
    /// One item of the group drawn by the rows' weights, leaving out the rows whose item has the ignored category
    /// and index; none when nothing is left or every weight is 0.
    /// </summary>
    public ItemInfo? GetItemInfoFromProportion(int rewardGroup, int ignoreItemCategory, int ignoreItemIndex)
    {
        List<CSVRewardGroupInfo> candidates = GetListRewardGroupInfo(rewardGroup);
        candidates.RemoveAll(c => (int)c.itemInfo.itemCategory == ignoreItemCategory && c.itemInfo.itemIndex == ignoreItemIndex);
        if (candidates.Count == 0)
            return null;
        var weights = new int[candidates.Count];
        for (int i = 0; i < candidates.Count; i++)
            weights[i] = Math.Max(0, candidates[i].rewardProportion);
        int idx = Help.GetRandomProbIndex(weights);
        return idx < 0 ? null : candidates[idx].itemInfo;
    }

    /// <summary>
    /// The star season that holds today. The cached season is kept while it holds today; otherwise the season of
    /// the next key is taken when it holds today, and failing that all seasons are scanned again (the last in file
    /// order that holds today wins). A day without a season logs an error; a later day finds its season again.
    /// </summary>
    public CSVStarRankingInfo? GetTodayStarRankingInfo()
    {
        int today = Help.GetTodayDateUtc();
        CSVStarRankingInfo? cached = m_csvStarRankingCurrDate;
        if (cached != null)
        {
            if (cached.IsInDate(today))
                return cached;
            if (m_starRankingInfo.TryGetValue(cached.key + 1, out CSVStarRankingInfo? next) && next.IsInDate(today))
            {
                m_csvStarRankingCurrDate = next;
                return next;
            }
        }
        m_csvStarRankingCurrDate = null;
        foreach (CSVStarRankingInfo row in m_starRankingInfo.Values)
        {
            if (row.IsInDate(today))
                m_csvStarRankingCurrDate = row;
        }
        if (m_csvStarRankingCurrDate == null)
            Debug.LogError("[CSVManager] m_starRankingCurrDate == null");
        return m_csvStarRankingCurrDate;
    }

    public CSVStarRankingInfo? GetStarRankingInfoByStartDate(int startDate)
    {
        foreach (CSVStarRankingInfo row in m_starRankingInfo.Values)
        {
            if (row.startDate == startDate)
                return row;
        }
        Debug.LogError(F("[CSVManager] Invalid StartDate:{0} List.Count:{1}", startDate, m_starRankingInfo.Count));
        return null;
    }

    public CSVTeamQuestInfo? GetTodayTeamRankingInfo() => GetTodaySeason(m_teamRankingInfo, ref m_csvTeamRankingCurrDate);

    public CSVTeamQuestInfo? GetTodayTeamChestInfo() => GetTodaySeason(m_teamChestInfo, ref m_csvTeamChestCurrDate);

    public CSVTeamQuestInfo? GetResultTeamRankingInfo() => GetResultSeason(m_teamRankingInfo);

    public CSVTeamQuestInfo? GetResultTeamChestInfo() => GetResultSeason(m_teamChestInfo);

    public CSVTeamQuestInfo? GetTeamRankingInfoByStartDate(int startDate) =>
        GetSeasonByStartDate(m_teamRankingInfo, startDate, "[CSVManager] TeamRankingInfo, Invalid StartDate:{0} List.Count:{1}");

    public CSVTeamQuestInfo? GetTeamChestInfoByStartDate(int startDate) =>
        GetSeasonByStartDate(m_teamChestInfo, startDate, "[CSVManager] TeamChestInfo, Invalid StartDate:{0} List.Count:{1}");

    private static CSVTeamQuestInfo? GetTodaySeason(OrderedDictionary<int, CSVTeamQuestInfo> map, ref CSVTeamQuestInfo? cache)
    {
        int today = Help.GetTodayDateUtc();
        if (cache != null && cache.IsInDate(today))
            return cache;
        cache = null;
        foreach (CSVTeamQuestInfo row in map.Values)
        {
            if (row.IsInDate(today))
                cache = row;
        }
        return cache;
    }

    /// <summary>The last season in file order that ended before today, looking no further than the first season
    /// that starts today or later.</summary>
    private static CSVTeamQuestInfo? GetResultSeason(OrderedDictionary<int, CSVTeamQuestInfo> map)
    {
        int today = Help.GetTodayDateUtc();
        CSVTeamQuestInfo? answer = null;
        foreach (CSVTeamQuestInfo row in map.Values)
        {
            if (row.endDate < today)
                answer = row;
            if (row.startDate >= today)
                break;
        }
        return answer;
    }

    /// <summary>Whether a star-ranking season starts on that day; asks quietly (answers from outside are checked with it).</summary>
    public bool HasStarRankingStartDate(int startDate)
    {
        foreach (CSVStarRankingInfo row in m_starRankingInfo.Values)
        {
            if (row.startDate == startDate)
                return true;
        }
        return false;
    }

    /// <summary>Whether a team-ranking season starts on that day; asks quietly.</summary>
    public bool HasTeamRankingStartDate(int startDate) => HasSeasonStartDate(m_teamRankingInfo, startDate);

    /// <summary>Whether a team-chest season starts on that day; asks quietly.</summary>
    public bool HasTeamChestStartDate(int startDate) => HasSeasonStartDate(m_teamChestInfo, startDate);

    private static bool HasSeasonStartDate(OrderedDictionary<int, CSVTeamQuestInfo> map, int startDate)
    {
        foreach (CSVTeamQuestInfo row in map.Values)
        {
            if (row.startDate == startDate)
                return true;
        }
        return false;
    }

    private static CSVTeamQuestInfo? GetSeasonByStartDate(OrderedDictionary<int, CSVTeamQuestInfo> map, int startDate, string error)
    {
        foreach (CSVTeamQuestInfo row in map.Values)
        {
            if (row.startDate == startDate)
                return row;
        }
        Debug.LogError(F(error, startDate, map.Count));
        return null;
    }

    public EngineTexture? GetTeamIconTexture(int iconNum) =>
        m_teamIconInfo.TryGetValue(iconNum, out CSVTeamIconInfo? row) ? row.textureIcon : null;

    /// <summary>The board file of a level, read once and kept; none (and nothing kept) when it is missing.</summary>
    public List<CSVMapTileInfo>? LoadMapTileInfo(int mapIndex)
    {
        if (m_mapTileInfo.TryGetValue(mapIndex, out List<CSVMapTileInfo>? cached))
            return cached;
        CSVFile? file = LoadCSVFile(GetMapFileName(mapIndex));
        if (file == null)
            return null;
        var list = new List<CSVMapTileInfo>(file.Data.Count);
        string table = GetMapFileName(mapIndex);
        foreach (string[] fields in file.Data)
        {
            var r = new CSVRow(table, fields);
            var line = new CSVMapTileInfo();
            line.SetData(r.Int(0), r.Int(1), r.Int(2), r.Int(3));
            if (r.Check())
                list.Add(line);
        }
        m_mapTileInfo[mapIndex] = list;
        return list;
    }

    /// <summary>Forgets every cached board file (when the content folder changes, e.g. between tests).</summary>
    internal void ClearMapTileCache() => m_mapTileInfo.Clear();

    /// <summary>"Map/MapInfo_" and the level number with at least four digits.</summary>
    public static string GetMapFileName(int mapIndex) => "Map/MapInfo_" + mapIndex.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    public int GetTileCountInMapTileList(int tileKey, List<CSVMapTileInfo> list)
    {
        int count = 0;
        foreach (CSVMapTileInfo line in list)
        {
            if (line.key == tileKey)
                count++;
        }
        return count;
    }
}
