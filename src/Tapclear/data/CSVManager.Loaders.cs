using Tapclear.Core;

namespace Tapclear.Data;

public sealed partial class CSVManager
{
    private void LoadSystemValue()
    {
        m_systemValue.Clear();
        ForEachRow("SystemValue", r =>
        {
            var row = new CSVSystemValue { key = r.Int(0), value = r.Float(2) };
            if (r.Check())
                AddUnique(m_systemValue, row.key, row, "[CSV] LoadSystemValue, duplicate block name(" + D(row.key) + ")");
        });
    }

    private void LoadSoundInfo()
    {
        m_soundInfo.Clear();
        ForEachRow("SoundInfo", r =>
        {
            var row = new CSVSoundInfo
            {
                key = r.Int(0),
                volume = r.Float(2),
                loop = r.Flag(3),
                maxCount = r.Int(4),
                delay = r.Float(5),
                clipPath = r.Text(6),
            };
            if (r.Check())
                AddUnique(m_soundInfo, row.key, row, "[CSVManager] Error Duplicate CSVSoundInfo Key:" + D(row.key));
        });
    }

    private void LoadEpisodeInfo()
    {
        m_episodeInfo.Clear();
        m_episodeInfoLast = null;
        ForEachRow("EpisodeInfo", r =>
        {
            var row = new CSVEpisodeInfo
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
            if (!r.Check())
                return;
            m_episodeInfo.Add(row);
            if (row.isShow && (m_episodeInfoLast == null || row.key > m_episodeInfoLast.key))
                m_episodeInfoLast = row;
        });
        if (m_episodeInfoLast != null)
            Debug.LogWarning("[CSVManager] EpisodeInfo Last EpisodeNum:" + D(m_episodeInfoLast.key));
    }

    private void LoadLevelInfo()
    {
        m_levelInfo.Clear();
        ForEachRow("LevelInfo", r =>
        {
            var row = new CSVLevelInfo { key = r.Int(0), episodeNum = r.Int(2), moves = r.Int(3) };
            for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
            {
                int type = r.Int(4 + 2 * i), count = r.Int(5 + 2 * i);
                if (type != 0)
                    row.missionInfo.Add(new MissionInfo { missionType = type, leftCount = count });
            }
            for (int i = 0; i < CSVLevelInfo.MissionMax; i++)
            {
                int type = r.Int(12 + 2 * i), count = r.Int(13 + 2 * i);
                if (type != 0)
                    row.hide_missionInfo.Add(new MissionInfo { missionType = type, leftCount = count });
            }
            for (int c = 0; c < (int)GameValueKinds.TileColor.Max; c++)
            {
                if (r.Int(20 + c) == 1)
                    row.topDropInfo.normalColor.Add(new SecInt(c));
            }
            for (int i = 0; i < 5; i++)
            {
                int tileKey = r.Int(26 + 2 * i), prob = r.Int(27 + 2 * i);
                if (tileKey != 0 && prob != 0)
                    row.topDropInfo.special.Add(new TopDropSpecialProb { tileKey = tileKey, prob = prob });
            }
            for (int i = 0; i < CSVLevelInfo.GamePointCount; i++)
                row.gamePoint[i].Data = r.Int(36 + i);
            for (int c = 0; c < TopDropInfo.ColumnCount; c++)
            {
                row.topDropInfo.columnInfo[c].tileKey = r.Int(39 + 2 * c);
                row.topDropInfo.columnInfo[c].leftCount = r.Int(40 + 2 * c);
            }
            row.paramType = (CSVLevelInfo.ParamType)r.Int(57);
            row.param00 = r.Text(58);
            row.param01 = r.Text(59);
            row.param02 = r.Text(60);
            row.param03 = r.Text(61);
            if (!r.Check())
                return;
            row.SetParamType();
            if (!m_levelInfo.TryAdd(row.levelNum, row))
                Debug.LogError("[CSVManager] Error Duplicate CSVLevelInfo Key:" + D(row.levelNum));
        });
    }

    private void LoadObjectTileInfo()
    {
        m_tileInfo.Clear();
        m_tileNormal.Clear();
        ForEachRow("ObjectTileInfo", r =>
        {
            var row = new CSVObjectTileInfo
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
            if (!r.Check())
                return;
            if (AddUnique(m_tileInfo, row.key, row, "[CSVManager] Error Duplicate CSVObjectTileInfo Key:" + D(row.key))
                && row.tileType == GameValueKinds.TileType.Normal)
                m_tileNormal.Add(row);
        });
    }

    private void LoadObjectEffectInfo()
    {
        m_effectInfo.Clear();
        ForEachRow("ObjectEffectInfo", r =>
        {
            var row = new CSVObjectEffectInfo
            {
                key = r.Int(0),
                param00 = r.Int(2),
                param01 = r.Int(3),
                param02 = r.Int(4),
                param03 = r.Int(5),
                templateName = r.Text(6),
                gamePoint = r.Int(7),
            };
            if (r.Check())
                AddUnique(m_effectInfo, row.key, row, "[CSVManager] Error Duplicate CSVObjectEffectInfo Key:" + D(row.key));
        });
    }

    private void LoadObjectEventInfo()
    {
        m_eventInfo.Clear();
        ForEachRow("ObjectEventInfo", r =>
        {
            var row = new CSVObjectEventInfo
            {
                key = r.Int(0),
                groupType = (GameValueKinds.GameEventGroupType)r.Int(2),
                templateName = r.Text(3),
                gamePoint = r.Int(4),
                param00 = r.Int(5),
            };
            if (r.Check())
                AddUnique(m_eventInfo, row.key, row, "[CSVManager] Error Duplicate CSVObjectEventInfo Key:" + D(row.key));
        });
    }

    private void LoadMissionInfo()
    {
        m_missionInfo.Clear();
        ForEachRow("MissionInfo", r =>
        {
            var row = new CSVMissionInfo { key = r.Int(0) };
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
            if (r.Check())
                AddUnique(m_missionInfo, row.key, row, "[CSVManager] Error Duplicate CSVMissionInfo Key:" + D(row.key));
        });
    }

    private void LoadTutorialInfo()
    {
        m_tutorialInfo.Clear();
        ForEachRow("TutorialInfo", r =>
        {
            var row = new CSVTutorialInfo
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
            if (r.Check())
                AddUnique(m_tutorialInfo, row.key, row, "[CSVManager] Error Duplicate CSVTutorialInfo Key:" + D(row.key));
        });
    }

    private void LoadInAppPurchaseInfo()
    {
        m_inAppPurchaseInfo.Clear();
        ForEachRow("InAppPurchaseInfo", r =>
        {
            var row = new CSVInAppPurchaseInfo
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
            if (r.Check())
                AddUnique(m_inAppPurchaseInfo, row.key, row, "[CSV] LoadInAppPurcahseInfo, duplicate block name(" + D(row.key) + ")");
        });
    }

    private void LoadPackageInfo()
    {
        m_packageInfo.Clear();
        ForEachRow("PackageInfo", r =>
        {
            var row = new CSVPackageInfo
            {
                key = r.Int(0),
                inAppPurchaseKey = r.Int(2),
                itemCategory = (CommonValue.ItemCategory)r.Int(3),
                itemIdx = r.Int(4),
                itemCount = r.Int(5),
                sorted = r.Int(6),
                spriteName = r.Text(7),
            };
            if (!r.Check())
                return;
            if (!m_packageInfo.TryGetValue(row.inAppPurchaseKey, out List<CSVPackageInfo>? list))
            {
                list = new List<CSVPackageInfo>();
                m_packageInfo.Add(row.inAppPurchaseKey, list);
            }
            list.Add(row);
        });
    }

    private void LoadQuestEventInfo()
    {
        m_questEventInfo.Clear();
        ForEachRow("QuestEventInfo", r =>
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
            for (int i = 0; i < CSVQuestInfo.DateCount; i++)
                row.listDate[i].Data = r.Int(6 + i);
            if (r.Check())
                m_questEventInfo.Add(row);
        });
    }

    private void LoadRewardEventInfo()
    {
        m_rewardEventInfo.Clear();
        ForEachRow("RewardEventInfo", r =>
        {
            var row = new CSVRewardEventInfo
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
            if (r.Check())
                m_rewardEventInfo.Add(row);
        });
    }

    private void LoadRewardGroupInfo()
    {
        m_rewardGroupInfo.Clear();
        ForEachRow("RewardGroupInfo", r =>
        {
            var row = new CSVRewardGroupInfo { key = r.Int(0), rewardGroup = r.Int(1), rewardProportion = r.Int(6) };
            row.itemInfo.itemCategory = (CommonValue.ItemCategory)r.Int(2);
            row.itemInfo.itemIndex = r.Int(3);
            row.itemInfo.itemCount = r.Int(4);
            row.itemInfo.spriteName = r.Text(5);
            if (r.Check())
                m_rewardGroupInfo.Add(row);
        });
    }

    private void LoadStarRankingInfo()
    {
        m_starRankingInfo.Clear();
        m_csvStarRankingCurrDate = null;
        int today = Help.GetTodayDateUtc();
        ForEachRow("StarRankingInfo", r =>
        {
            var row = new CSVStarRankingInfo { key = r.Int(0), startDate = r.Int(1), endDate = r.Int(2) };
            if (!r.Check() || !AddUnique(m_starRankingInfo, row.key, row, "[CSVManager] Error Duplicate CSVStarRankingInfo Key:" + D(row.key)))
                return;
            if (!row.IsInDate(today))
                return;
            if (m_csvStarRankingCurrDate != null)
                Debug.LogError(F("[CSVManager] m_starRankingCurrDate != null, Duplicate TodayDate:{0}, Key({1}/{2})", today, m_csvStarRankingCurrDate.key, row.key));
            m_csvStarRankingCurrDate = row;
        });
        if (m_csvStarRankingCurrDate == null)
            Debug.LogError(F("[CSVManager] m_starRankingCurrDate == null, TodayDate:{0}", today));
    }

    private void LoadTeamRankingInfo() =>
        m_csvTeamRankingCurrDate = LoadTeamSeasons("TeamRankingInfo", m_teamRankingInfo, () => new CSVTeamRankingInfo(), "m_teamRankingCurrDate");

    private void LoadTeamChestInfo() =>
        m_csvTeamChestCurrDate = LoadTeamSeasons("TeamChestInfo", m_teamChestInfo, () => new CSVTeamChestInfo(), "m_teamChestCurrDate");

    /// <summary>Loads a team season table and returns the season that holds today (the last such row in the file).</summary>
    private CSVTeamQuestInfo? LoadTeamSeasons(string table, OrderedDictionary<int, CSVTeamQuestInfo> map,
        Func<CSVTeamQuestInfo> make, string cacheName)
    {
        map.Clear();
        CSVTeamQuestInfo? current = null;
        int today = Help.GetTodayDateUtc();
        ForEachRow(table, r =>
        {
            CSVTeamQuestInfo row = make();
            row.key = r.Int(0);
            row.startDate = r.Int(1);
            row.endDate = r.Int(2);
            if (!r.Check() || !AddUnique(map, row.key, row, "[CSVManager] Error Duplicate " + table + " Key:" + D(row.key)))
                return;
            if (!row.IsInDate(today))
                return;
            if (current != null)
                Debug.LogError(F("[CSVManager] " + cacheName + " != null, Duplicate TodayDate:{0}, Key({1}/{2})", today, current.key, row.key));
            current = row;
        });
        return current;
    }

    private void LoadGameContinueShop()
    {
        m_gameContinueShopInfo.Clear();
        ForEachRow("GameContinueShop", r =>
        {
            var row = new CSVGameContinueShopInfo { key = r.Int(0), price = r.Int(2), stringKey = r.Int(3), addMoves = r.Int(4) };
            for (int j = 0; j < CSVGameContinueShopInfo.BoosterItemCount; j++)
            {
                row.boosterItem[j].itemIndex = r.Int(5 + 3 * j);
                row.boosterItem[j].itemCount = r.Int(6 + 3 * j);
                row.boosterItem[j].spriteName = r.Text(7 + 3 * j);
            }
            if (r.Check())
                m_gameContinueShopInfo.Add(row);
        });
    }

    private void LoadItemInfo()
    {
        m_itemInfo.Clear();
        ForEachRow("ItemInfo", r =>
        {
            var row = new CSVItemInfo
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
            if (r.Check())
                AddUnique(m_itemInfo, row.key, row, "[CSVManager] Error Duplicate CSVItemInfo Key:" + D(row.key));
        });
    }

    private void LoadTeamIconInfo()
    {
        m_teamIconInfo.Clear();
        m_teamIconInfoSorted.Clear();
        ForEachRow("TeamIconInfo", r =>
        {
            var row = new CSVTeamIconInfo { key = r.Int(0), iconPath = r.Text(2), order = r.Int(3) };
            if (r.Check() && AddUnique(m_teamIconInfo, row.iconNum, row, "[CSVManager] Error Duplicate CSVTeamIconInfo Key:" + D(row.key)))
                m_teamIconInfoSorted.Add(row);
        });
        m_teamIconInfoSorted.Sort(CSVTeamIconInfo.SortByOrder);
    }
}
