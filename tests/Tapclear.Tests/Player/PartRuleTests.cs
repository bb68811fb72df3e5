/*
 * Checks the rules that single parts of the player data keep on their own: gift slots, quest
 * records, the country lookup, the cleared level, tutorial bits and the day a reward belongs to.
 * Each test opens a new rig, takes a part from rig.Data, changes it and reads back its values and
 * often its modified mark. The mark matters because the heart box uploads only marked entries, so
 * some tests clear it first and then show which calls set it again.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

public class PartRuleTests
{
    [Fact]
    public void HeartBoxGiftsReuseTakenSlotsAndOnlyChangedEntriesGoUp()
    {
        using var rig = GameRig.Player();
        UserHeartBox box = rig.Data.heartBox;
        box.AddTeamHeart(1, "a", 10);
        box.AddTeamHeart(2, "b", 11);
        box.AddTeamHeart(3, "c", 12);
        box.SetModifiedFalse();
        box.heartData[0].SetReceived();
        box.heartData[2].SetReceived();
        // Drops the marks left by receiving, so that only the gift added next can account for the
        // upload checked below.
        box.SetModifiedFalse();

        box.AddTeamHeart(4, "d", 13);
        Assert.Equal(3, box.heartData.Count);
        Assert.Equal((0, 4, false), (box.heartData[0].idx, box.heartData[0].sendNid, box.heartData[0].isReceived));
        // Slot 2 is still received and is left out; the new gift in slot 0 comes before the older
        // one in slot 1.
        Assert.Equal([4, 2], box.GetListUsableHeartData().Select(h => h.sendNid));

        var message = new Post("save");
        box.SaveToServer(message);
        Assert.Equal(["heartbox=1", "heartbox_count=1", "heartbox_idx[0]=0", "heartbox_nid[0]=4", "heartbox_nick[0]=d", "heartbox_time[0]=13", "heartbox_receive[0]=0"],
            message.Params.Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void ADamagedHeartBoxCountIsClampedWithOneLine()
    {
        using var rig = GameRig.Player();
        // No entries are stored behind this count, so Load has to cap the number itself, and it
        // still yields MaxStoredCount entries.
        SecurityPlayerPrefs.SetInt(UserHeartBox.PlayerPrefsNameCount, 2_000_000_000);
        rig.Data.heartBox.Load();
        Assert.Equal(UserHeartBox.MaxStoredCount, rig.Data.heartBox.heartData.Count);
        Assert.Single(rig.Log.Errors, e => e.StartsWith("[UserHeartBox] Load count 2000000000 clamped", StringComparison.Ordinal));
    }

    [Fact]
    public void QuestRecordsKeepTheirOwnRulesAndTheServerBackedOnesStayOutOfTheUpload()
    {
        using var rig = GameRig.Player();
        UserQuest quest = rig.Data.quest;
        quest.Load();
        UserQuestData chest = quest.GetQuestData(CommonValue.QuestType.PobbleChest)!;
        chest.rewardIndex = 0;
        Assert.False(chest.IsModified());

        // The reward index stops at 4 for this quest: 7 is stored as 4, and stepping on from 4
        // leaves it at 4.
        quest.SetRewardIndex(CommonValue.QuestType.PobbleAssist, 7);
        Assert.Equal(4, quest.GetRewardIndex(CommonValue.QuestType.PobbleAssist));
        quest.UpdateRewardIndex(CommonValue.QuestType.PobbleAssist);
        Assert.Equal(4, quest.GetRewardIndex(CommonValue.QuestType.PobbleAssist));

        UserQuestData bonus = quest.GetQuestData(CommonValue.QuestType.DailyBonus)!;
        bonus.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Received);
        int stamped = bonus.rewardTime;
        Assert.True(stamped > 0);
        // Reset makes the bonus receivable again but keeps the time stamped when it was received.
        quest.Reset();
        Assert.Equal((UserQuestData.RewardReceiveState.Receivable, stamped), (bonus.rewardReceive, bonus.rewardTime));

        GameRig.Services.IsLockQuest = t => t == CommonValue.QuestType.PobbleChest;
        quest.UpdateClearValue(CommonValue.QuestType.PobbleChest, [5]);
        Assert.Equal(0, quest.GetClearValue(CommonValue.QuestType.PobbleChest));

        // Marks the records so that a missing mark cannot be why one is absent: types 2 and 3 do
        // not appear even so.
        quest.SetModified();
        var message = new Post("save");
        quest.SaveToServer(message);
        string[] types = message.Params.Where(p => p.Key.StartsWith("q_type", StringComparison.Ordinal)).Select(p => p.Value).ToArray();
        Assert.Equal(["0", "5", "4", "1", "6", "8", "7"], types);
        Assert.Equal("7", message.Params.Single(p => p.Key == "questcount").Value);
    }

    /// <summary>
    /// The code "de" gives 5 in either case, a two-letter code without a country of its own gives
    /// 1, and 0 means undecided, as after an empty, malformed or missing answer.
    /// </summary>
    [Theory]
    [InlineData("de", 5)]
    [InlineData("DE", 5)]
    [InlineData("zz", 1)]
    [InlineData("", 0)]
    [InlineData("1x", 0)]
    [InlineData(null, 0)]
    public void TheCountryIsDecidedOnceFromTheLookup(string? code, int expect)
    {
        using var rig = GameRig.Player();
        UserLevelInfo level = rig.Data.levelInfo;
        GeoData geo = rig.Data.SceneObject.GetComponent<GeoData>()!;
        Assert.Equal("", level.GetCountryCodeNameText());
        if (code != null)
            geo.m_geoInfo[0].SetResult("{\"countryCode\":\"" + code + "\"}");
        Assert.Equal(expect, level.countryCode);
        level.Save();
        Assert.Equal(expect, level.countryCode);
        // Deciding a country marks the part, and Save does not clear that mark; an undecided 0
        // marks nothing.
        Assert.Equal(expect != 0, level.IsModified());
        // Once decided it stays; with no usable answer yet, the next answer decides.
        geo.m_geoInfo[1].SetResult("{\"country\":\"JP\"}");
        Assert.Equal(expect == 0 ? 2 : expect, level.countryCode);
        Assert.Equal("3005", UserLevelInfo.GetCountyNameStringKey(5));
        if (expect == 5 || code == null)
            Assert.Equal(expect == 5 ? "DE" : "JP", level.GetCountryCodeNameText());
    }

    [Fact]
    public void ClearedLevelStaysInsideTheTablesAndTheTimeMarksOnlyRealChanges()
    {
        using var rig = GameRig.Player();
        UserLevelInfo level = rig.Data.levelInfo;
        int max = CSVManager.Inst.GetLevelNumMax();
        Assert.True(max > 3);
        // The argument is added to the level, not assigned: from max, a further 1 stays at max,
        // and -2 * max gives -max, which is raised to 0.
        level.UpdateClearLevelNum(max + 5);
        Assert.Equal((max, rig.Now), (level.clearLevelNum, level.clearUpdateTime));
        rig.Host.AdvanceDeviceClock(TimeSpan.FromMinutes(1));
        level.UpdateClearLevelNum(1);
        // The level was already max, so the time keeps its old value, 60 seconds behind the
        // advanced clock.
        Assert.Equal((max, rig.Now - 60), (level.clearLevelNum, level.clearUpdateTime));
        level.UpdateClearLevelNum(-2 * max);
        Assert.Equal(0, level.clearLevelNum);

        rig.Data.SetLevelSuccess(3, 900);
        rig.Data.SetLevelSuccess(2, 100);
        Assert.Equal((3, 0), (rig.Data.clearLevelNum, rig.Data.dynamic.loseCount));
        rig.Data.SetLevelFail(4);
        Assert.Equal(1, rig.Data.dynamic.loseCount);
    }

    [Fact]
    public void TutorialBitsSkipTheUnusedBitAndMarkOnlyRealChanges()
    {
        using var rig = GameRig.Player();
        UserTutorial t = rig.Data.tutorial;
        t.SetData(TutorialKinds.NewContentSub2Type.StartLevel02, true);
        Assert.Equal(4096, t.showTutorial);
        Assert.False(t.GetData(TutorialKinds.NewContentSub2Type.StarChestReward));
        // The four calls after this must change nothing: a bit already set, one already clear, and
        // two kinds that have no bit.
        t.SetModifiedFalse();
        t.SetData(TutorialKinds.NewContentSub2Type.StartLevel02, true);
        t.SetData(TutorialKinds.NewContentSub2Type.Team, false);
        t.SetData(TutorialKinds.NewContentSub2Type.Invalid, true);
        t.SetData((TutorialKinds.NewContentSub2Type)1016, true);
        Assert.False(t.IsModified());
        Assert.Equal(4096, t.showTutorial);
    }

    [Fact]
    public void TheDailyKindsCountTheirDayInTheDevicesLocalTime()
    {
        using var rig = GameRig.Player();
        rig.Host.DeviceClock.LocalOffset = TimeSpan.FromHours(13);
        UserQuest quest = rig.Data.quest;
        UserQuestData bonus = quest.GetQuestData(CommonValue.QuestType.DailyBonus)!;
        UserQuestData chest = quest.GetQuestData(CommonValue.QuestType.PobbleChest)!;
        // 12:00 UTC is already 01:00 of the next day at +13 h.
        bonus.SetRewardTime();
        chest.SetRewardTime();
        DateTime localNow = Tapclear.Engine.DeviceClock.Now;
        Assert.True(bonus.isSameDay(localNow));
        // The chest's stamp counts as the UTC day, one day behind localNow, so the chest is due
        // for a reset while the bonus, stamped in local time, is not.
        Assert.False(chest.isSameDay(localNow));
        Assert.True(chest.isResetQuest(localNow));
        Assert.False(bonus.isResetQuest(localNow));
    }
}
