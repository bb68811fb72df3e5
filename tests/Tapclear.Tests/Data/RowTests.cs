/*
 * Checks what table rows hold once loaded and what the helper methods on them return, from level
 * parameters and board tiles to enum numbers, preload lists, music keys and shop rows. The tests
 * read rows through m_manager, or build a row by hand where exact inputs matter. xUnit makes a new
 * instance of the class for each test case, so the tables are loaded again before each one. Where
 * a test checks errors, a LogCapture is opened first and its list is compared after the call.
 */
using System.Text.RegularExpressions;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tests.Data;

public class RowTests
{
    /// <summary>
    /// A fixed day keeps the load independent of the real date, since the season tables are matched
    /// against the day given.
    /// </summary>
    private static readonly DateTime Day = new(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// This runs before the test body, so a LogCapture opened inside a test does not see the
    /// messages of this load.
    /// </summary>
    private readonly CSVManager m_manager = TestContent.LoadTables(Day);

    [Fact]
    public void LevelRowsReadMissionsColoursDropsAndGenerators()
    {
        // The pairs are compared as one array of tuples, so a missing, extra or reordered mission
        // fails along with a wrong value.
        CSVLevelInfo one = m_manager.GetLevelInfo(1)!;
        Assert.Equal(new[] { (1, 10) }, one.missionInfo.Select(mi => (mi.missionType, mi.leftCount)));
        Assert.Equal(new[] { 0, 1, 2, 3 }, one.topDropInfo.normalColor.Select(c => c.Data));
        Assert.Equal(new[] { (200, 10) }, one.topDropInfo.special.Select(s => (s.tileKey, s.prob)));
        // The special weights come first and the last entry is what they leave of 100 for normal
        // tiles: one special of 10 gives 10 and 90.
        Assert.Equal(new[] { 10, 90 }, one.topDropInfo.prob.Select(p => p.Data));
        Assert.Empty(one.generateFunctionTileInfo);

        CSVLevelInfo twelve = m_manager.GetLevelInfo(12)!;
        // A mission may have a count of 0; the entry is still kept in the list.
        Assert.Equal(new[] { (3, 0) }, twelve.missionInfo.Select(mi => (mi.missionType, mi.leftCount)));
        Assert.Equal(new[] { (100, 4) }, twelve.hide_missionInfo.Select(mi => (mi.missionType, mi.leftCount)));
        Assert.Equal(new[] { 0, 2, 5 }, twelve.topDropInfo.normalColor.Select(c => c.Data));
        Assert.Equal((200, 3), (twelve.topDropInfo.columnInfo[4].tileKey, twelve.topDropInfo.columnInfo[4].leftCount));
        Assert.Equal("24:40/50/10", Generators(twelve));

        CSVLevelInfo seven = m_manager.GetLevelInfo(7)!;
        // An empty colour list is valid and does not keep the special drops of the same row from
        // being read.
        Assert.Empty(seven.topDropInfo.normalColor);
        Assert.Equal(new[] { (201, 15) }, seven.topDropInfo.special.Select(s => (s.tileKey, s.prob)));
        // The lists in param00 to param03 are read in parallel, one generator for each position:
        // param00 "24/19" gives sub-types 24 and 19, and param03 "10/10" gives their booster
        // shares.
        Assert.Equal("24:40/50/10 19:60/30/10", Generators(seven));
        Assert.Equal(CSVMissionInfo.Type.Normal_Blue, (CSVMissionInfo.Type)seven.missionInfo[0].missionType);
        // The mission entry points at the manager's own row rather than at an equal copy, hence
        // Same and not Equal.
        Assert.Same(m_manager.GetMissionInfo(CSVMissionInfo.Type.Normal_Blue), seven.missionInfo[0].csv);
    }

    /// <summary>
    /// Writes each generator as subType:normal/match/booster, joined by spaces, so one string
    /// comparison covers the number of entries, their order and their values.
    /// </summary>
    private static string Generators(CSVLevelInfo level) => string.Join(" ", level.generateFunctionTileInfo.Select(
        g => $"{g.subType}:{g.normalProportion}/{g.matchProportion}/{g.boosterProportion}"));

    [Fact]
    public void GeneratorListsOfUnequalLengthGiveNoEntries()
    {
        // Empty pieces are dropped when a list is split, so "40/" holds one number while the other
        // three hold two. The counts 2, 1, 2, 2 do not agree, and the whole list is given up with
        // one error rather than filled halfway.
        var level = new CSVLevelInfo { paramType = CSVLevelInfo.ParamType.Generate, param00 = "3/5", param01 = "40/", param02 = "50/50", param03 = "10/10" };
        using var log = new LogCapture();
        level.SetParamType();
        Assert.Empty(level.generateFunctionTileInfo);
        Assert.Equal(new[] { "[ CSVLevelInfo ] SetParamType - ParamType.Generate invalid count" }, log.Errors);
        // The same split on its own: the doubled and the trailing slash add no entries and no
        // zeros.
        Assert.Equal(new[] { 3, 4 }, CSVLevelInfo.ParsingSplitInt("3//4/", '/'));
    }

    [Fact]
    public void TheWaterGunRecordHandedOutIsACopy()
    {
        CSVLevelInfo level = m_manager.GetLevelInfo(12)!;
        GenerateFunctionTileInfo info = level.GetGenerateTileInfo(24)!;
        // Overwrites the returned record with zeros; the level must still show 24:40/50/10
        // afterwards, so callers may change what they get.
        info.Init(0, 0, 0, 0);
        Assert.Equal("24:40/50/10", Generators(level));
        Assert.Null(level.GetGenerateTileInfo(19));
    }

    [Fact]
    public void CopyingALevelLeavesTheSourceUnchanged()
    {
        CSVLevelInfo source = m_manager.GetLevelInfo(7)!;
        var copy = new CSVLevelInfo();
        // SetData writes the list texts anew with a slash after each number. Empty pieces are
        // dropped on parsing, so the generators stay equal although the texts differ.
        copy.SetData(source);

        Assert.Equal("24/19", source.param00);
        Assert.Equal("24/19/", copy.param00);
        Assert.Equal("10/10/", copy.param03);
        Assert.Equal(Generators(source), Generators(copy));
        Assert.False(source.IsSameData(copy));     // the copy's texts end with "/"
        // Copying the copy must not add a second slash, so from here on the texts are stable and
        // IsSameData holds.
        var second = new CSVLevelInfo();
        second.SetData(copy);
        Assert.True(second.IsSameData(copy));

        // Changes one value in each of three nested lists of the copy. The source must keep 12, 2
        // and 150, which fails if SetData shares the entry objects instead of copying them.
        copy.missionInfo[0].leftCount = 99;
        copy.topDropInfo.columnInfo[0].leftCount = 99;
        copy.gamePoint[0].Data = 1;
        Assert.Equal(12, source.missionInfo[0].leftCount);
        Assert.Equal(2, source.topDropInfo.columnInfo[0].leftCount);
        Assert.Equal(150, source.GetGamePoint(0));
        // The two rows were the same before the edits, so IsSameData must notice changes in the
        // nested data too.
        Assert.False(second.IsSameData(copy));
    }

    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(5000, 3)]
    public void StarsCountThresholdsMet(int score, int stars)
    {
        // A threshold counts as met when the score equals it: 100 gives one star and 99 none. 299
        // meets 100 and 200 but not 300, and a score far above the last threshold stays at three.
        var level = new CSVLevelInfo();
        level.gamePoint[0].Data = 100;
        level.gamePoint[1].Data = 200;
        level.gamePoint[2].Data = 300;
        Assert.Equal(stars, level.GetStarCount(score));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AStarIndexOutsideTheThreeIsLogged(int idx)
    {
        // The valid indexes are 0 to 2, and the cases lie just outside each end. The call must
        // return 0 and log instead of throwing.
        using var log = new LogCapture();
        Assert.Equal(0, m_manager.GetLevelInfo(1)!.GetGamePoint(idx));
        Assert.Equal(new[] { "[CSVLevelInfo] Error Idx:" + idx }, log.Errors);
    }

    [Fact]
    public void SpecialDropWeightsOfAHundredLeaveNoNormalTiles()
    {
        var drop = new TopDropInfo();
        drop.special.Add(new TopDropSpecialProb { tileKey = 200, prob = 60 });
        drop.special.Add(new TopDropSpecialProb { tileKey = 400, prob = 40 });
        // Open before prob is read, because reading it is what logs the error. 60 + 40 uses up the
        // 100, so the remainder for normal tiles is 0.
        using var log = new LogCapture();
        Assert.Equal(new[] { 60, 40, 0 }, drop.prob.Select(p => p.Data));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void BoardFilesAreReadOnceAndMissingOnesAskedForAgain()
    {
        // The string lists tile key, x, y and layer in file order, which the index map[3] below
        // relies on.
        List<CSVMapTileInfo> map = m_manager.LoadMapTileInfo(7)!;
        Assert.Equal("1@0,0,0 1@1,0,0 7@0,0,1 200@1,0,1 400@1,0,2",
            string.Join(" ", map.Select(t => $"{t.tileid}@{t.posX},{t.posY},{t.layer}")));
        // The second call must hand back the same list object, so a change made to the list by one
        // caller is seen by the next.
        Assert.Same(map, m_manager.LoadMapTileInfo(7));
        Assert.Equal(2, m_manager.GetTileCountInMapTileList(1, map));
        // map[3] is the entry 200@1,0,1; assigned to the tile row type it must give a tile of type
        // Special.
        CSVObjectTileInfo? tile = map[3];
        Assert.Equal(GameValue.TileType.Special, tile!.tileType);

        // A failed load is not remembered: two calls give two errors. The level number is padded
        // to four digits in the path, 3 becoming 0003.
        using var log = new LogCapture();
        Assert.Null(m_manager.LoadMapTileInfo(3));
        Assert.Null(m_manager.LoadMapTileInfo(3));
        Assert.Equal(2, log.Errors.Count(e => e == "[csv] Invalid enc Path : CSV/Map/MapInfo_0003"));
    }

    [Fact]
    public void TileEnumRunsFollowTheirRules()
    {
        string[] colours = { "Blue", "Green", "Orange", "Purple", "Red", "Yellow" };
        string[] dirs = { "Up", "Down", "Left", "Right" };
        int[] sizes = { 4, 8, 12, 16, 20 };
        int[] strengths = { 10, 15, 20, 25, 30 };
        // The enum numbers follow from the names. A doll is 2200 + 20 x colour + 4 x size +
        // direction, with positions taken from the arrays above, so RightYellow_20 is 2200 + 100 +
        // 16 + 3 = 2319. A wall is 3000 + 5 x colour + strength, so Yellow_30 is 3000 + 25 + 4 =
        // 3029. Reordering an array changes the expected numbers.
        var dolls = new Regex("^SpecialSpringDoll(Up|Down|Left|Right)(Blue|Green|Orange|Purple|Red|Yellow)_(\\d+)$");
        var walls = new Regex("^SpecialIceWall(Blue|Green|Orange|Purple|Red|Yellow)_(\\d+)$");
        int dollCount = 0, wallCount = 0;
        foreach (CSVObjectTileInfo.Type t in Enum.GetValues<CSVObjectTileInfo.Type>())
        {
            string name = t.ToString();
            Match d = dolls.Match(name);
            if (d.Success)
            {
                dollCount++;
                int expected = 2200 + 20 * Array.IndexOf(colours, d.Groups[2].Value)
                    + 4 * Array.IndexOf(sizes, int.Parse(d.Groups[3].Value)) + Array.IndexOf(dirs, d.Groups[1].Value);
                Assert.Equal(expected, (int)t);
            }
            Match w = walls.Match(name);
            if (w.Success)
            {
                wallCount++;
                Assert.Equal(3000 + 5 * Array.IndexOf(colours, w.Groups[1].Value) + Array.IndexOf(strengths, int.Parse(w.Groups[2].Value)), (int)t);
            }
        }
        // Without these counts the loop would also pass if no name matched. 6 colours x 5 sizes x
        // 4 directions make 120 dolls, and 6 x 5 make 30 walls.
        Assert.Equal(120, dollCount);
        Assert.Equal(30, wallCount);
        // Distinct counts numbers, not names, so two members given the same number by mistake
        // lower the total and fail here.
        Assert.Equal(268, Enum.GetValues<CSVObjectTileInfo.Type>().Distinct().Count());
        Assert.Equal(162, Enum.GetValues<CSVSoundInfo.Key>().Distinct().Count());
        Assert.Equal(63, Enum.GetValues<CSVObjectEffectInfo.Type>().Distinct().Count());
        Assert.Equal(54, Enum.GetValues<CSVMissionInfo.Type>().Distinct().Count());
        Assert.Equal(21, Enum.GetValues<CSVObjectEventInfo.Type>().Distinct().Count());
        Assert.Equal(2319, (int)CSVObjectTileInfo.Type.SpecialSpringDollRightYellow_20);
    }

    [Fact]
    public void TileKeyHelpers()
    {
        Assert.Equal(CSVObjectTileInfo.Type.NormalBlue, CSVObjectTileInfo.GetNormalKey(GameValue.TileColor.Blue));
        Assert.Equal(CSVObjectTileInfo.Type.NormalYellow, CSVObjectTileInfo.GetNormalKey(GameValue.TileColor.Yellow));
        Assert.Equal(9, CSVObjectTileInfo.GetBoosterTypeCount());
        // The index starts at 0, so the last of the nine booster types has index 8.
        Assert.Equal(8, CSVObjectTileInfo.GetBoosterTypeIdx(CSVObjectTileInfo.Type.BoosterDiscoYellow));

        CSVMissionInfo balloon = m_manager.GetMissionInfo(CSVMissionInfo.Type.Special_Balloon_Pink)!;
        Assert.True(balloon.IsInTileKey(201));
        // Key 0 must not match.
        Assert.False(balloon.IsInTileKey(0));
        Assert.Equal(new[] { 3 }, balloon.relateKey.Select(k => k.Data));
    }

    [Fact]
    public void PreloadListsInOrder()
    {
        Assert.Equal(162, CSVObjectTileInfo.objectPreloadInfo[0].count);
        Assert.Equal(10, CSVObjectTileInfo.objectPreloadInfo.Length);
        // The sum comes to 53; a changed run of effects needs its own term adjusted.
        Assert.Equal(24 + 3 + 3 + 6 + 12 + 1 + 3 + 1, CSVObjectEffectInfo.objectPreloadInfo.Length);
        Assert.Equal((ObjectPool.Type.Effect, 203, 20), Last(CSVObjectEffectInfo.objectPreloadInfo));
        Assert.Equal(new[] { 6, 7 }, CSVObjectEventInfo.objectPreloadInfo.Select(p => p.key));

        // Takes the three fields of the last entry as one tuple so they can be compared together.
        static (ObjectPool.Type, int, int) Last(ObjectPreloadInfo[] list) => (list[^1].type, list[^1].key, list[^1].count);
    }

    [Fact]
    public void MusicRotations()
    {
        // The rotation position is static and outlives a test, so without the reset the keys would
        // depend on what ran before.
        CSVSoundInfo.ResetRotations();
        var main = Enumerable.Range(0, 5).Select(_ => CSVSoundInfo.GetBgmMainKey()).ToArray();
        // The position moves on before a key is returned, so the first key after a reset is 02,
        // and 04 is followed by 01.
        Assert.Equal(new[] { CSVSoundInfo.Key.BgmMain02, CSVSoundInfo.Key.BgmMain03, CSVSoundInfo.Key.BgmMain04, CSVSoundInfo.Key.BgmMain01, CSVSoundInfo.Key.BgmMain02 }, main);
        Assert.Equal(CSVSoundInfo.Key.BgmInGame03, CSVSoundInfo.GetBgmInGameKey());
    }

    [Fact]
    public void ShopItemAndEmblemRows()
    {
        CSVInAppPurchaseInfo a = m_manager.inAppPurchaseInfo[2], b = m_manager.inAppPurchaseInfo[3], c = m_manager.inAppPurchaseInfo[1];
        // Put in as 1, 3, 2, an order that differs from the expected 2, 3, 1, so the sort has to
        // move rows.
        var shop = new List<CSVInAppPurchaseInfo> { c, b, a };
        shop.Sort(CSVInAppPurchaseInfo.SortByShopOrder);
        Assert.Equal(new[] { 2, 3, 1 }, shop.Select(p => p.key));
        Assert.Equal(0.99f, c.priceDollar, 0.0001f);
        Assert.Equal(CSVInAppPurchaseInfo.MarkType.Popular, m_manager.inAppPurchaseInfo[1000].mark);

        Assert.Equal(32, CSVItemInfo.GetKey(CommonValue.ItemCategory.ConsumeBooster, 2));
        Assert.Equal(300, m_manager.GetItemInfo(CommonValue.ItemCategory.ConsumeBooster, 2)!.buyCoinPrice);
        // Icon 0 stands last because the list is sorted by the order given in the table, not by
        // icon number.
        Assert.Equal(0, m_manager.teamIconInfoSorted.Last().iconNum);

        CSVGameContinueShopInfo first = m_manager.gameContinueShopInfo[0];
        Assert.Equal(3, first.boosterItem.Length);
        // A row without boosters still has its three slots, each with count 0, so callers can
        // index them without a null check.
        Assert.All(first.boosterItem, bi => Assert.Equal(0, bi.itemCount));
        Assert.Equal("bomb", m_manager.gameContinueShopInfo[1].boosterItem[1].spriteName);

        // This object belongs to the table. A caller that needs another count has to copy it
        // first, as done here, or the reward would change for later readers.
        ItemInfo shared = m_manager.rewardGroupInfo[0].itemInfo;
        var own = new ItemInfo();
        own.CopyFrom(shared);
        own.itemCount = 40;
        Assert.Equal(1, shared.itemCount);
        Assert.Equal(CommonValue.ItemCategory.Heart, own.itemCategory);
    }

    [Fact]
    public void TutorialAndSystemRows()
    {
        CSVTutorialInfo step = m_manager.GetTutorialInfo(CSVTutorialInfo.Key_SpecialTileTumbo)!;
        Assert.Equal((TutorialKinds.CategoryType.Ingame, TutorialKinds.ArrowType.Down, 1.5f, -20, 0.5f, "4/4", true),
            (step.categoryType, step.arrowType, step.arrowSize, step.offset_posy, step.delay, step.param1, step.charMoveIn));
        CSVTutorialInfo booster = m_manager.GetTutorialInfo(CSVTutorialInfo.Key_BoosterItem)!;
        // This row has no text, shown by index -1, and names tutorial 13 to go with it.
        Assert.Equal((-1, 13, true), (booster.textIndex, booster.withTutorial, booster.isNoSave));
        Assert.Equal("[CSVSystemValue: key=2000, value=900]", m_manager.m_systemValue[2000].ToString());
        CSVSoundInfo touch = m_manager.GetSoundInfo(CSVSoundInfo.Key.ButtonTouch)!;
        Assert.Equal((1f, false, 2, 0.1f, "Sound/button_touch"), (touch.volume, touch.loop, touch.maxCount, touch.delay, touch.clipPath));
    }
}
