/*
 * Turns table lines into row objects and fills the manager's caches with them. A loader empties
 * its cache and passes a mapper and a row callback to the reader; the callback stores the row and,
 * for episodes and seasons, also picks the current one. The mappers address cells by position, so
 * they are tied to the column order of the tables, and a column inserted in a table means
 * renumbering its mapper.
 */
using Tapclear.Core;

namespace Tapclear.Data;

public sealed partial class CSVManager
{
    /// <summary>Fills an unkeyed table with its rows in file order.</summary>
    private static void LoadList<TRow>(string file, Func<CSVRow, TRow> map, List<TRow> list)
    {
        // Emptied first, so loading again replaces the rows instead of doubling them.
        list.Clear();
        CsvRows.Read(file, map, list.Add);
    }

    private void LoadEpisodeInfo()
    {
        m_episodeInfo.Clear();
        // Reset together with the list; otherwise a second load could keep pointing at a row that
        // is no longer in it.
        m_episodeInfoLast = null;
        CsvRows.Read("EpisodeInfo", MapEpisodeInfo, row =>
        {
            m_episodeInfo.Add(row);
            // Picks the shown episode with the highest key, wherever it stands in the file. Of
            // shown 3, hidden 5 and shown 4, episode 4 is kept.
            if (row.isShow && (m_episodeInfoLast == null || row.key > m_episodeInfoLast.key))
                m_episodeInfoLast = row;
        });
        if (m_episodeInfoLast != null)
            Debug.LogWarning("[CSVManager] EpisodeInfo Last EpisodeNum:" + D(m_episodeInfoLast.key));
    }

    private void LoadPackageInfo()
    {
        m_packageInfo.Clear();
        CsvRows.Read("PackageInfo", MapPackageInfo, row =>
        {
            // One purchase can hold several contents, so rows are grouped under their purchase
            // key; the group is created at its first row and keeps file order.
            if (!m_packageInfo.TryGetValue(row.inAppPurchaseKey, out List<CSVPackageInfo>? list))
            {
                list = new List<CSVPackageInfo>();
                m_packageInfo.Add(row.inAppPurchaseKey, list);
            }
            list.Add(row);
        });
    }

    private void LoadStarRankingInfo()
    {
        m_csvStarRankingCurrDate = null;
        // Read once before the rows, so they are all tested against the same day even if the UTC
        // date changes during loading.
        int today = Help.GetTodayDateUtc();
        m_starRankingTable.Load(row =>
        {
            if (!row.IsInDate(today))
                return;
            // Overlapping seasons are reported but do not stop the load: the later row replaces
            // the earlier one just below.
            if (m_csvStarRankingCurrDate != null)
                Debug.LogError(F("[CSVManager] m_starRankingCurrDate != null, Duplicate TodayDate:{0}, Key({1}/{2})", today, m_csvStarRankingCurrDate.key, row.key));
            m_csvStarRankingCurrDate = row;
        });
        // With no season covering today, the current season stays null and the gap is logged.
        if (m_csvStarRankingCurrDate == null)
            Debug.LogError(F("[CSVManager] m_starRankingCurrDate == null, TodayDate:{0}", today));
    }

    /// <summary>Loads a team season table and returns the season that holds today (the last such row in the file).</summary>
    private static CSVTeamQuestInfo? LoadTeamSeasons(CsvTable<CSVTeamQuestInfo> table, string cacheName)
    {
        CSVTeamQuestInfo? current = null;
        int today = Help.GetTodayDateUtc();
        table.Load(row =>
        {
            if (!row.IsInDate(today))
                return;
            // The cache name serves only to tell in the log which season table has the overlap.
            if (current != null)
                Debug.LogError(F("[CSVManager] " + cacheName + " != null, Duplicate TodayDate:{0}, Key({1}/{2})", today, current.key, row.key));
            current = row;
        });
        // Null when no season holds today. Unlike the star ranking loader, this one does not log
        // that case, so it is left to the caller.
        return current;
    }

    // ---- row mappers: one line of a table to its row ------------------------------------------------------

    private static CSVSystemValue MapSystemValue(CSVRow r) => new() { key = r.Int(0), value = r.Float(2) };

    /// <summary>
    /// Cell positions count from 0, where the key stands. Position 1 is not read here, which is why
    /// the numbers jump from 0 to 2; the quest, reward, star ranking and team season mappers do
    /// read it.
    /// </summary>
    private static CSVSoundInfo MapSoundInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        volume = r.Float(2),
        loop = r.Flag(3),
        maxCount = r.Int(4),
        delay = r.Float(5),
        clipPath = r.Text(6),
    };

    private static CSVEpisodeInfo MapEpisodeInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        levelMin = r.Int(2),
        levelMax = r.Int(3),
        isShow = r.Flag(4),
        nameKey = r.Text(5),
        bgTexturePath = r.Text(6),
        thumbnailAltasIdx = r.Int(7),
        thumbnailSpriteName = r.Text(8),
        gameBgAtlasIdx = r.Int(9),
        gameBgSpriteName = r.Text(10),
    };

    private static CSVLevelInfo MapLevelInfo(CSVRow r)
    {
        var row = new CSVLevelInfo { key = r.Int(0), episodeNum = r.Int(2), moves = r.Int(3) };
        // Four pairs of type and count fill cells 4 to 11; the last pair is 10 and 11. Type 0
        // marks an unused slot and is left out, so a mission's place in the list can differ from
        // its slot.
        for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
        {
            int type = r.Int(4 + 2 * i), count = r.Int(5 + 2 * i);
            if (type != 0)
                row.missionInfo.Add(new MissionInfo { missionType = type, leftCount = count });
        }
        // The hidden missions follow in the same layout, in cells 12 to 19.
        for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
        {
            int type = r.Int(12 + 2 * i), count = r.Int(13 + 2 * i);
            if (type != 0)
                row.hide_missionInfo.Add(new MissionInfo { missionType = type, leftCount = count });
        }
        // One cell per colour, where exactly 1 switches it on and the offset is the colour stored:
        // a 1 in cell 22 adds colour 2. The next block starts at 26, so this layout has room for
        // six colours.
        for (int c = 0; c < (int)GameValueKinds.TileColor.Max; c++)
        {
            if (r.Int(20 + c) == 1)
                row.topDropInfo.normalColor.Add(new SecInt(c));
        }
        // Five pairs in cells 26 to 35. A pair needs both a tile key and a probability other than
        // 0 to be kept.
        for (int i = 0; i < 5; i++)
        {
            int tileKey = r.Int(26 + 2 * i), prob = r.Int(27 + 2 * i);
            if (tileKey != 0 && prob != 0)
                row.topDropInfo.special.Add(new TopDropSpecialProb { tileKey = tileKey, prob = prob });
        }
        // Star thresholds from cells 36 to 38, written into the wrappers the row already owns.
        for (int i = 0; i < CSVLevelInfo.GamePointCount; i++)
            row.gamePoint[i].Data = r.Int(36 + i);
        // Pairs of tile key and left count start at cell 39 and must end before the parameter type
        // at 57, which leaves room for nine columns. Zeros are stored too, since the position is
        // the column.
        for (int c = 0; c < TopDropInfo.ColumnCount; c++)
        {
            row.topDropInfo.columnInfo[c].tileKey = r.Int(39 + 2 * c);
            row.topDropInfo.columnInfo[c].leftCount = r.Int(40 + 2 * c);
        }
        // The type and all four texts have to be set before SetParamType runs below, because it
        // reads them from the row.
        row.paramType = (CSVLevelInfo.ParamType)r.Int(57);
        row.param00 = r.Text(58);
        row.param01 = r.Text(59);
        row.param02 = r.Text(60);
        row.param03 = r.Text(61);
        // The parameters are read by their type only from a line whose cells all read.
        if (r.IsValid)
            row.SetParamType();
        // The row is returned even when a cell did not read; its generator entries are then empty.
        return row;
    }

    /// <summary>
    /// The enum casts accept any number, so a value the enum does not declare passes through
    /// unchanged.
    /// </summary>
    private static CSVObjectTileInfo MapObjectTileInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        tileType = (GameValueKinds.TileType)r.Int(2),
        tileSubType = r.Int(3),
        tileColor = (GameValueKinds.TileColor)r.Int(4),
        duration = r.Int(5),
        isStatic = r.Flag(6),
        isCover = r.Flag(7),
        sizeX = r.Int(8),
        sizeY = r.Int(9),
        param00 = r.Int(10),
        param01 = r.Int(11),
        param02 = r.Int(12),
        param03 = r.Int(13),
        spriteName = r.Text(14),
        templateName = r.Text(15),
        gamePoint = r.Int(16),
    };

    private static CSVObjectEffectInfo MapObjectEffectInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        param00 = r.Int(2),
        param01 = r.Int(3),
        param02 = r.Int(4),
        param03 = r.Int(5),
        templateName = r.Text(6),
        gamePoint = r.Int(7),
    };

    private static CSVObjectEventInfo MapObjectEventInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        groupType = (GameValueKinds.GameEventGroupType)r.Int(2),
        templateName = r.Text(3),
        gamePoint = r.Int(4),
        param00 = r.Int(5),
    };

    private static CSVMissionInfo MapMissionInfo(CSVRow r)
    {
        var row = new CSVMissionInfo { key = r.Int(0) };
        // Tile keys start at cell 2 and related keys at 12, with the sprite name at 15, so the
        // layout holds at most ten and three of them. Cells of 0 or less are skipped, and the
        // lists close up.
        for (int i = 0; i < CSVMissionInfo.TileKeyMax; i++)
        {
            int k = r.Int(2 + i);
            if (k > 0)
                row.tileKey.Add(new SecInt(k));
        }
        for (int i = 0; i < CSVMissionInfo.RelateKeyMax; i++)
        {
            int k = r.Int(12 + i);
            if (k > 0)
                row.relateKey.Add(new SecInt(k));
        }
        row.spriteName = r.Text(15);
        return row;
    }

    private static CSVTutorialInfo MapTutorialInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        level = r.Int(2),
        categoryType = (TutorialKinds.CategoryType)r.Int(3),
        sub1Type = (TutorialKinds.CategorySub1Type)r.Int(4),
        sub2Type = (TutorialKinds.NewContentSub2Type)r.Int(5),
        step = r.Int(6),
        stepType = (TutorialKinds.StepType)r.Int(7),
        inputType = (TutorialKinds.InputType)r.Int(8),
        textIndex = r.Int(9),
        arrowType = (TutorialKinds.ArrowType)r.Int(10),
        arrowSize = r.Float(11),
        offset_posx = r.Int(12),
        offset_posy = r.Int(13),
        delay = r.Float(14),
        wait = r.Float(15),
        param1 = r.Text(16),
        param2 = r.Text(17),
        param3 = r.Text(18),
        charType = r.Int(19),
        subCharType = r.Int(20),
        charMoveIn = r.Flag(21),
        charMoveOut = r.Flag(22),
        withTutorial = r.Int(23),
        isNoSave = r.Flag(24),
    };

    /// <summary>
    /// The platform price is not a table column, so it keeps its empty default here.
    /// </summary>
    private static CSVInAppPurchaseInfo MapInAppPurchaseInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        itemCategory = (CommonValue.ItemCategory)r.Int(2),
        itemIdx = r.Int(3),
        itemCount = r.Int(4),
        shopOrder = r.Int(5),
        isShowShop = r.Flag(6),
        priceWon = r.Int(7),
        priceDollar = r.Float(8),
        priceJpy = r.Int(9),
        spriteName = r.Text(10),
        posX = r.Int(11),
        posY = r.Int(12),
        mark = (CSVInAppPurchaseInfo.MarkType)r.Int(13),
        supportPosX = r.Int(14),
        supportPosY = r.Int(15),
        googleKey = r.Text(16),
        iOSKey = r.Text(17),
    };

    private static CSVPackageInfo MapPackageInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        inAppPurchaseKey = r.Int(2),
        itemCategory = (CommonValue.ItemCategory)r.Int(3),
        itemIdx = r.Int(4),
        itemCount = r.Int(5),
        sorted = r.Int(6),
        spriteName = r.Text(7),
    };

    private static CSVQuestInfo MapQuestEventInfo(CSVRow r)
    {
        var row = new CSVQuestInfo
        {
            key = r.Int(0),
            eventType = (CommonValue.QuestType)r.Int(1),
            param00 = r.Int(2),
            param01 = r.Int(3),
            param02 = r.Int(4),
            param03 = r.Int(5),
            unlockLevel = r.Int(12),
        };
        // The dates start at cell 6 and the unlock level stands at 12, so DateCount can be at most
        // 6 before the two overlap.
        for (int i = 0; i < CSVQuestInfo.DateCount; i++)
            row.listDate[i].Data = r.Int(6 + i);
        return row;
    }

    private static CSVRewardEventInfo MapRewardEventInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        eventType = (CommonValue.QuestType)r.Int(1),
        rewardIndex = r.Int(2),
        rewardGradeMin = r.Int(3),
        rewardGradeMax = r.Int(4),
        rewardGroup00 = r.Int(5),
        rewardGroup01 = r.Int(6),
        rewardGroup02 = r.Int(7),
        rewardGroup03 = r.Int(8),
        rewardGroup04 = r.Int(9),
    };

    /// <summary>
    /// The proportion stands at cell 6, behind the item's own cells 2 to 5, which go into the item
    /// object the row already holds.
    /// </summary>
    private static CSVRewardGroupInfo MapRewardGroupInfo(CSVRow r)
    {
        var row = new CSVRewardGroupInfo { key = r.Int(0), rewardGroup = r.Int(1), rewardProportion = r.Int(6) };
        row.itemInfo.itemCategory = (CommonValue.ItemCategory)r.Int(2);
        row.itemInfo.itemIndex = r.Int(3);
        row.itemInfo.itemCount = r.Int(4);
        row.itemInfo.spriteName = r.Text(5);
        return row;
    }

    private static CSVStarRankingInfo MapStarRankingInfo(CSVRow r) => new() { key = r.Int(0), startDate = r.Int(1), endDate = r.Int(2) };

    /// <summary>
    /// Fills the row it is given and returns that same object, where the other mappers here create
    /// their own.
    /// </summary>
    private static CSVTeamQuestInfo MapTeamSeason(CSVRow r, CSVTeamQuestInfo row)
    {
        row.key = r.Int(0);
        row.startDate = r.Int(1);
        row.endDate = r.Int(2);
        return row;
    }

    private static CSVGameContinueShopInfo MapGameContinueShop(CSVRow r)
    {
        var row = new CSVGameContinueShopInfo { key = r.Int(0), price = r.Int(2), stringKey = r.Int(3), addMoves = r.Int(4) };
        // Each booster takes three cells: index, count and sprite name. The three boosters
        // therefore use cells 5 to 7, 8 to 10 and 11 to 13.
        for (int j = 0; j < CSVGameContinueShopInfo.BoosterItemCount; j++)
        {
            row.boosterItem[j].itemIndex = r.Int(5 + 3 * j);
            row.boosterItem[j].itemCount = r.Int(6 + 3 * j);
            row.boosterItem[j].spriteName = r.Text(7 + 3 * j);
        }
        return row;
    }

    /// <summary>
    /// The key is read from its own cell and not computed, so the table must hold the number that
    /// CSVItemInfo.GetKey gives for the same category and index.
    /// </summary>
    private static CSVItemInfo MapItemInfo(CSVRow r) => new()
    {
        key = r.Int(0),
        itemCategory = (CommonValue.ItemCategory)r.Int(2),
        itemIndex = r.Int(3),
        nameKey = r.Int(4),
        spriteName = r.Text(5),
        buyCoinPrice = r.Int(6),
        buyCoinCount = r.Int(7),
        buyCoinMessage = r.Int(8),
    };

    private static CSVTeamIconInfo MapTeamIconInfo(CSVRow r) => new() { key = r.Int(0), iconPath = r.Text(2), order = r.Int(3) };
}
