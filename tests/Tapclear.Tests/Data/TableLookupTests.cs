/*
 * Checks the lookups of the loaded tables on hits, misses and weighted draws. For hits, a name in
 * the test data picks one call in Lookup, which turns the result into text to compare with the
 * expected string. Misses go through a second switch and must give null and exactly one logged
 * error. The remaining tests cover store prices, the tutorial filter and random rewards, which
 * depend on state set first: a price, a delegate on the manager or the random seed.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.Tests.Data;

public class TableLookupTests
{
    /// <summary>
    /// The season lookups depend on this day: 10 January lies in star season 2 and team season 2,
    /// with the result of team season 1 due.
    /// </summary>
    private static readonly DateTime Day = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly CSVManager m_manager = TestContent.LoadTables(Day);

    /// <summary>
    /// Joins the keys in the order the lookup returned them, so order and repeats are part of the
    /// comparison.
    /// </summary>
    private static string Keys<T>(IEnumerable<T> rows, Func<T, int> key) =>
        string.Join(",", rows.Select(r => key(r).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Writes category:index and then x and the count, so "1:0x100" is category 1, index 0, 100
    /// pieces and not a hexadecimal number.
    /// </summary>
    private static string Items(IEnumerable<ItemInfo> items) =>
        string.Join(",", items.Select(i => $"{(int)i.itemCategory}:{i.itemIndex}x{i.itemCount}"));

    /// <summary>
    /// Runs the lookup with the given name. A row that should exist but is not found throws at the
    /// null-forgiving access, which fails the case, and an unknown name throws too, so a typing
    /// error in the test data cannot pass.
    /// </summary>
    private string Lookup(string name)
    {
        CSVManager m = m_manager;
        // Just the arm that matches runs. The last argument of GetTutorialInfo is the key of the
        // step already done: 0 gives step 12, and 12 gives step 13.
        return name switch
        {
            "level 7 moves" => m.GetLevelInfo(7)!.moves.ToString(CultureInfo.InvariantCulture),
            "level 99" => m.GetLevelInfo(99) == null ? "none" : "row",
            "levels ascending" => Keys(m.levelInfo.Values, l => l.levelNum),
            "last playable level" => m.GetLevelNumMax().ToString(CultureInfo.InvariantCulture),
            "episode of level 16 (overlap)" => m.GetEpisodeByLevelNum(16)!.key.ToString(CultureInfo.InvariantCulture),
            "episode of level 25" => m.GetEpisodeByLevelNum(25)!.nameKey,
            "episode of level 31" => m.GetEpisodeByLevelNum(31) == null ? "none" : "row",
            "episode 3" => m.GetEpisode(3)!.gameBgSpriteName,
            "rockets" => Keys(m.GetTileInfoList(GameValue.TileType.Booster, (int)GameValue.TileBoosterType.Rocket), t => t.key),
            "balloons" => Keys(m.GetTileInfoList(GameValue.TileType.Special, (int)GameValue.TileSpecialType.Balloon), t => t.key),
            "sub-type 0, any type" => Keys(m.GetTileInfoListBySubType(0), t => t.key),
            "normal orange" => m.GetTileNormalColor(GameValue.TileColor.Orange)!.key.ToString(CultureInfo.InvariantCulture),
            "normal of no colour" => m.GetTileNormalColor(GameValue.TileColor.None) == null ? "none" : "row",
            "system value" => m.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum).ToString("0.###", CultureInfo.InvariantCulture),
            "system value as used" => ((int)m.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum)).ToString(CultureInfo.InvariantCulture),
            "product after an empty store id" => m.GetInAppPurchase("coin_03")!.key.ToString(CultureInfo.InvariantCulture),
            "item heart 0" => m.GetItemInfo(CommonValue.ItemCategory.Heart, 0)!.key.ToString(CultureInfo.InvariantCulture),
            "daily quest of weekday 3" => m.GetQuestInfo(CommonValue.QuestType.DailyQuest, 3)!.key.ToString(CultureInfo.InvariantCulture),
            "star chest whatever param" => m.GetQuestInfo(CommonValue.QuestType.StarChest, 3)!.key.ToString(CultureInfo.InvariantCulture),
            "daily quest of weekday 5" => m.GetQuestInfo(CommonValue.QuestType.DailyQuest, 5) == null ? "none" : "row",
            "reward list" => Items(m.GetListItemInfo(CommonValue.QuestType.DailyBonus, 0, 0)),
            "reward list, same group twice" => Items(m.GetListItemInfo(CommonValue.QuestType.StarRanking, 0, 2)),
            "reward list, no row" => Items(m.GetListItemInfo(CommonValue.QuestType.StarRanking, 1, 2)),
            "package contents" => Keys(m.GetPackageInfo(1000)!, p => p.key),
            "team icons by order" => Keys(m.teamIconInfoSorted, t => t.iconNum),
            "star season today" => m.GetTodayStarRankingInfo()!.key.ToString(CultureInfo.InvariantCulture),
            "star season by start" => m.GetStarRankingInfoByStartDate(20260108)!.key.ToString(CultureInfo.InvariantCulture),
            "team season today" => m.GetTodayTeamRankingInfo()!.key.ToString(CultureInfo.InvariantCulture),
            "team season with result due" => m.GetResultTeamRankingInfo()!.key.ToString(CultureInfo.InvariantCulture),
            "team chest today" => m.GetTodayTeamChestInfo()!.key.ToString(CultureInfo.InvariantCulture),
            "team chest by start" => m.GetTeamChestInfoByStartDate(20260121)!.key.ToString(CultureInfo.InvariantCulture),
            "tutorial step" => m.GetTutorialInfo(5, 1, 1, 0)!.key.ToString(CultureInfo.InvariantCulture),
            "tutorial step after 12" => m.GetTutorialInfo(5, 1, 1, 12)!.key.ToString(CultureInfo.InvariantCulture),
            "tutorial new content" => m.GetTutorialInfoAboutNewContent(TutorialKinds.NewContentSub2Type.StarChest, 1)!.key.ToString(CultureInfo.InvariantCulture),
            "mission tile keys" => Keys(m.GetMissionInfo(CSVMissionInfo.Type.Special_Balloon_Pink)!.tileKey, k => k.Data),
            "event layer" => m.GetEventInfo(10)!.param00.ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Cases that are easy to misread: level 16 lies in two episodes and gives 2. The system value
    /// 12.7 is cut to 12 by the cast, not rounded to 13. A daily quest must match its parameter, so
    /// weekday 5 finds nothing, while a star chest is found whatever the parameter. A group named
    /// twice in a reward row gives its items twice, and a reward without a row gives an empty list,
    /// not null.
    /// </summary>
    [Theory]
    [InlineData("level 7 moves", "18")]
    [InlineData("level 99", "none")]
    [InlineData("levels ascending", "1,7,12")]
    [InlineData("last playable level", "20")]
    [InlineData("episode of level 16 (overlap)", "2")]
    [InlineData("episode of level 25", "3003")]
    [InlineData("episode of level 31", "none")]
    [InlineData("episode 3", "bg03")]
    [InlineData("rockets", "100,101")]
    [InlineData("balloons", "200,201")]
    [InlineData("sub-type 0, any type", "1,2,3,4,5,6,100,101,200,201")]
    [InlineData("normal orange", "3")]
    [InlineData("normal of no colour", "none")]
    [InlineData("system value", "12.7")]
    [InlineData("system value as used", "12")]
    [InlineData("product after an empty store id", "3")]
    [InlineData("item heart 0", "20")]
    [InlineData("daily quest of weekday 3", "4")]
    [InlineData("star chest whatever param", "2")]
    [InlineData("daily quest of weekday 5", "none")]
    [InlineData("reward list", "2:0x1,1:0x100,3:1x1,3:2x1")]
    [InlineData("reward list, same group twice", "1:0x50,4:0x1,1:0x50,4:0x1")]
    [InlineData("reward list, no row", "")]
    [InlineData("package contents", "1,2")]
    [InlineData("team icons by order", "1,2,0")]
    [InlineData("star season today", "2")]
    [InlineData("star season by start", "2")]
    [InlineData("team season today", "2")]
    [InlineData("team season with result due", "1")]
    [InlineData("team chest today", "2")]
    [InlineData("team chest by start", "3")]
    [InlineData("tutorial step", "12")]
    [InlineData("tutorial step after 12", "13")]
    [InlineData("tutorial new content", "20")]
    [InlineData("mission tile keys", "200,201,201")]
    [InlineData("event layer", "2")]
    public void Lookups(string lookup, string expected)
    {
        Assert.Equal(expected, Lookup(lookup));
    }

    /// <summary>
    /// The error texts are compared whole, so rewording a message in the manager, or logging a
    /// second one, breaks a case here.
    /// </summary>
    [Theory]
    [InlineData("GetTileInfo", "[CSVManager] GetTileInfo, Invalid Key:999")]
    [InlineData("GetEffectInfo", "[CSVManager] GetEffectInfo, Invalid Key:999")]
    [InlineData("GetSystemValue", "[CSVManager] GetSystemValue Invalid Key:IngameItemOpenLevelNumAnchor")]
    [InlineData("GetSoundInfo", "[CSVManager] GetSoundInfo Invalid Key:RocketLaunch")]
    [InlineData("GetMissionInfo", "[CSVManager] Error Invalid MissionInfo:Normal_Red")]
    [InlineData("GetInAppPurchase", "[CSVManager] Invalid ProductID:nope")]
    [InlineData("GetItemInfo", "[CSVManager] GetItemInfo Invalid CSVItemInfo, Category:ConsumeIngame, Index:3")]
    [InlineData("GetPackageInfo", "[CSVManager] Error GetPacketInfo Invalid Key:1")]
    [InlineData("GetStarRankingInfoByStartDate", "[CSVManager] Invalid StartDate:20250101 List.Count:3")]
    public void MissesAreLoggedAndGiveNothing(string lookup, string error)
    {
        // The tables were loaded when the field was set, so the capture holds errors of the lookup
        // alone.
        using var log = new LogCapture();
        CSVManager m = m_manager;
        // GetSystemValue returns a number and cannot return null; its result for a miss is 0,
        // turned into null here so that one assertion fits all cases.
        object? result = lookup switch
        {
            "GetTileInfo" => m.GetTileInfo(999),
            "GetEffectInfo" => m.GetEffectInfo(999),
            "GetSystemValue" => m.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumAnchor) == 0f ? null : "value",
            "GetSoundInfo" => m.GetSoundInfo(CSVSoundInfo.Key.RocketLaunch),
            "GetMissionInfo" => m.GetMissionInfo(CSVMissionInfo.Type.Normal_Red),
            "GetInAppPurchase" => m.GetInAppPurchase("nope"),
            "GetItemInfo" => m.GetItemInfo(CommonValue.ItemCategory.ConsumeIngame, 3),
            "GetPackageInfo" => m.GetPackageInfo(1),
            _ => m.GetStarRankingInfoByStartDate(20250101),
        };
        Assert.Null(result);
        Assert.Equal(new[] { error }, log.Errors);
    }

    [Fact]
    public void PlatformPricesReachTheProductRow()
    {
        // The price is handed over by store id and must show on the row found by that same id.
        m_manager.UpdatePlatformPrice("pkg_01", "$2.99");
        Assert.Equal("$2.99", m_manager.GetInAppPurchase("pkg_01")!.platformPrice);
    }

    [Fact]
    public void TheTutorialFilterIsAppliedLast()
    {
        // Records which rows the filter is asked about. Just 12 and 13 are expected, so rows ruled
        // out by the other conditions must not reach it, and the search must stop at the first row
        // it accepts.
        var asked = new List<int>();
        m_manager.isEnableTutorial = row =>
        {
            asked.Add(row.key);
            // Refusing 12, the normal answer, makes the search go on to 13 instead of giving up.
            return row.key != 12;
        };
        Assert.Equal(13, m_manager.GetTutorialInfo(5, 1, 1, 0)!.key);
        Assert.Equal(new[] { 12, 13 }, asked);
    }

    [Fact]
    public void WeightedDrawsHonourWeightsAndTheIgnoredItem()
    {
        // The seed makes the sequence of draws the same on each run, so the test cannot fail by
        // chance now and then.
        EngineRandom.Seed(1234);
        // Collects the distinct results of the free draws, to show afterwards that both possible
        // outcomes came up.
        var seen = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            // One item is drawn from each group of the reward. The last two arguments name the
            // category and index to leave out, here heart 0.
            List<ItemInfo> drawn = m_manager.GetListItemInfoFromProportion(CommonValue.QuestType.DailyBonus, 0, 0,
                (int)CommonValue.ItemCategory.Heart, 0);
            // Group 5 without the heart leaves only the coins; group 7 never gives its weight-0 bomb.
            Assert.Equal("1:0x100,3:2x1", Items(drawn));
            // The draw returns the table's own item object, so a caller must copy it before
            // changing it.
            Assert.Same(m_manager.rewardGroupInfo[1].itemInfo, drawn[0]);

            // The same draw with 0, 0 at the end leaves nothing out, so the first group may give
            // the heart as well as the coins.
            seen.Add(Items(m_manager.GetListItemInfoFromProportion(CommonValue.QuestType.DailyBonus, 0, 0, 0, 0)));
        }
        // Sorted because a set has no promised order. Exactly two results are allowed, and neither
        // may be missing after the 400 rounds.
        Assert.Equal(new[] { "1:0x100,3:2x1", "2:0x1,3:2x1" }, seen.OrderBy(s => s));

        // With no weight to draw from, the result is null rather than the first item; callers have
        // to handle that.
        Assert.Null(m_manager.GetItemInfoFromProportion(9, 0, 0));          // every weight 0
        Assert.Null(m_manager.GetItemInfoFromProportion(12345, 0, 0));      // no such group
        Assert.Equal("4:0x1", Items(new[] { m_manager.GetItemInfoFromProportion(8, 0, 0)! }));
    }
}
