/*
 * Checks that the player data survives saving, quitting and loading, and what it does with an
 * empty, not yet loaded or damaged store. In the round trip, ChangeEveryPart moves the parts away
 * from their defaults, Save writes them, and Restart loads a new object from the same store, whose
 * Snapshot must equal the one taken before. A value newly kept on the device needs a change in
 * ChangeEveryPart and an entry in Snapshot, or the comparison cannot notice its loss.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

public class SaveLoadTests
{
    /// <summary>Every value the thirteen parts keep on the device, as text.</summary>
    private static List<string> Snapshot(UserData d)
    {
        var s = new List<string>
        {
            "ts " + d.timestamp,
            "account " + d.account.loginType + " " + d.memberNo + " " + d.deviceID,
            "stuff " + d.stuff.terms + d.stuff.sfxOn + d.stuff.bgmOn + d.stuff.vibrationOn + d.stuff.rate,
        };
        UserDynamic y = d.dynamic;
        // Includes IsModified, as the lists below do, because the marks must survive a restart
        // too. The heart count is not in this line; the round-trip test checks it separately.
        s.Add(string.Join(" ", "dynamic", y.coin, y.heartChargeStartTime, y.heartNoLimitEndTime, y.loseCount,
            y.tutorialLobby, y.tutorialGame, y.inAppPurchase, y.IsModified()));
        foreach (UserItem i in d.inven.itemList.Values)
            s.Add(string.Join(" ", "item", i.itemCategory, i.itemIndex, i.itemCount, i.IsModified()));
        foreach (UserHeartBoxData h in d.heartBox.heartData)
            s.Add(string.Join(" ", "gift", h.idx, h.sendNid, h.sendNickName, h.sendTime, h.isReceived, h.IsModified()));
        UserLevelInfo l = d.levelInfo;
        s.Add(string.Join(" ", "level", l.countryCode, l.clearLevelNum, l.clearUpdateTime, l.nickName, l.IsModified()));
        foreach (UserQuestData q in d.quest.dicQuestData.Values)
            s.Add(string.Join(" ", "quest", q.questType, q.rewardIndex, q.rewardReceive, q.clearValue, q.rewardTime, q.IsModified()));
        foreach (UserStarRanking r in d.questServer.starRanking)
            s.Add(string.Join(" ", "star", r.idx, r.startDate, r.endDate, r.groupId, r.count, r.isResult, r.IsModified()));
        foreach (UserTeamQuestMember m in d.questServer.teamRanking.Concat(d.questServer.teamChest))
            s.Add(string.Join(" ", m.Tag, m.idx, m.startDate, m.endDate, m.count, m.isResult, m.teamId, m.IsModified()));
        s.Add("tutorial " + d.tutorial.showTutorial + " " + d.tutorial.IsModified());
        s.Add("friend " + d.@friend.facebookId + " " + string.Join(",", d.@friend.facebookFriendList.Values.Select(f => f.nid + f.nickName + f.facebookId)));
        s.Add("icons " + string.Join(",", d.facebookIcon.facebookIcon.Select(kv => kv.Key + ":" + kv.Value.profileTime)));
        return s;
    }

    private static void ChangeEveryPart(PlayerRig rig)
    {
        UserData d = rig.Data;
        int now = rig.Now;
        // Load comes before the changes, since loading later would replace them with the stored
        // values.
        d.Load();
        d.memberNo = 4321;
        _ = d.loginType;
        d.stuff.terms = true;
        d.stuff.sfxOn = false;
        d.stuff.bgmOn = false;
        d.stuff.vibrationOn = false;
        d.stuff.rate = true;
        // From the defaults of 300 coins and 5 hearts, this and the next call give 450 and 3, the
        // numbers the round-trip test expects.
        d.UpdateCoin(150, false);
        d.UpdateHeart(-2, false);
        d.dynamic.SetHeartNoLimitTime(now + 999, false);
        d.dynamic.AddLoseCount();
        d.dynamic.AddLoseCount();
        d.dynamic.SetTutorialLobby(7);
        d.dynamic.SetTutorialGame(9);
        d.dynamic.PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key.Package01);
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, 3, false);
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, 2, 4, true);
        // Clears one item's mark, so the snapshot covers a cleared mark too and not only set ones.
        d.inven.itemList[402].SetModifiedFalse();
        d.heartBox.AddTeamHeart(77, "Mina", now - 100);
        d.heartBox.AddByReward("Event & more");
        // Leaves one gift received and one open, so both states go through the store.
        d.heartBox.heartData[0].SetReceived();
        // Answers only the lookup at index 1, in lower case; the round-trip test expects it back
        // as country 5 and DE.
        d.SceneObject.GetComponent<GeoData>()!.m_geoInfo[1].SetResult("{\"country\":\"de\"}");
        d.levelInfo.UpdateClearLevelNum(5);
        // The = and & would break a text that uses them as separators, so the name must come back
        // exactly as given.
        d.levelInfo.UpdateNickName("Pobble=1&x");
        d.quest.SetRewardIndex(CommonValue.QuestType.PobbleAssist, 3);
        d.quest.SetClearValue(CommonValue.QuestType.PobbleChest, 12);
        d.quest.GetQuestData(CommonValue.QuestType.StarChest)!.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Received);
        d.questServer.teamChest[1].Init(20250101, 20250107, 6, true, 99, true);
        d.tutorial.SetData(TutorialKinds.NewContentSub2Type.StartLevel02, true);
        d.InitFacebookId("1234");
        d.@friend.InitFriendList([new FriendInfo(11, "Ann", "555")]);
        d.facebookIcon.SetProfileTexture("555", null);
        d.timestamp = 17;
    }

    [Fact]
    public void EveryPartComesBackAfterSaveQuitAndLoad()
    {
        using var rig = GameRig.Player();
        ChangeEveryPart(rig);
        rig.Data.Save();
        // Taken after Save, so a change made by saving itself is part of the expected text.
        List<string> saved = Snapshot(rig.Data);

        UserData back = rig.Restart();

        Assert.Equal(saved, Snapshot(back));
        Assert.Equal(17, back.timestamp);
        Assert.Equal((450, 3), (back.coin, back.heart));
        Assert.False(back.stuff.sfxOn);
        Assert.Equal(3, back.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
        Assert.Equal(2, back.heartBox.heartData.Count);
        Assert.Equal((5, "DE", "Pobble=1&x"), (back.countryCode, back.levelInfo.GetCountryCodeNameText(), back.nickName));
        Assert.True(back.tutorial.GetData(TutorialKinds.NewContentSub2Type.StartLevel02));
        Assert.Equal(6, back.questServer.teamChest[1].count);
        // Save keeps the upload marks, so changes not yet sent are still known after a restart.
        Assert.True(back.isModifiedAll);
        // The lookup logs every answer it reads as an error line; nothing else may.
        Assert.Equal("", string.Join("\n", rig.Log.Lines.Where(l => l.Type == LogType.Error && !l.Text.StartsWith("[GeoData] SetResult", StringComparison.Ordinal)).Select(l => l.Text)));
    }

    [Fact]
    public void AFreshInstallationLoadsTheDefaultsAndASaveBeforeLoadKeepsTheStoredData()
    {
        using var rig = GameRig.Player();
        UserData d = rig.Data;
        d.Load();
        Assert.Equal((300, 5, 0), (d.coin, d.heart, d.timestamp));
        Assert.True(d.stuff.sfxOn && d.stuff.bgmOn && !d.stuff.terms);
        Assert.Empty(d.inven.itemList);
        Assert.True(d.quest.isRewardReceivable(CommonValue.QuestType.DailyBonus));
        Assert.False(d.isModifiedAll);

        // 300 + 699 gives 999, a value that neither the defaults nor a new object would have.
        d.UpdateCoin(699, false);
        d.Save();
        Assert.Equal(999, SecurityPlayerPrefs.GetInt(UserDynamic.PlayerPrefsNameCoin, 0));

        // A new run that saves before it has loaded writes what was stored, not the constructor's zeros.
        SceneObject.DestroyImmediate(d.SceneObject);
        UserData second = new SceneObject("UserData").AddComponent<UserData>();
        second.Save();
        // Save on an object that has not loaded reads the store first, which is why the coins in
        // memory are 999 without a call to Load.
        Assert.Equal(999, second.coin);
        Assert.Equal(999, SecurityPlayerPrefs.GetInt(UserDynamic.PlayerPrefsNameCoin, 0));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptForTheInstallation()
    {
        using var rig = GameRig.Player();
        string id = rig.Data.deviceID;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(rig.Store.FlushCount > 0, "the new id is written to the device at once");

        // Neither logging out nor a restart on the same store may change the id; the second rig
        // below, with a store of its own, gets another.
        rig.Data.Logout();
        Assert.Equal(id, rig.Data.deviceID);
        Assert.Equal(id, rig.Restart().deviceID);

        using var other = GameRig.Player();
        Assert.NotEqual(id, other.Data.deviceID);
    }

    [Fact]
    public void ACorruptedPreferenceFileLoadsTheDefaultsAndTheGameStillStarts()
    {
        string dir = TestContent.NewTempDir();
        string file = Path.Combine(dir, PreferenceStore.FileName);
        // The JSON breaks off inside a string that holds control characters, so the file cannot be
        // parsed.
        File.WriteAllText(file, "{\"strings\":{\"x\":\"\u0001\u0002");
        var store = new FilePreferenceStore(file);

        using var frame = GameRig.Frame(store);
        frame.RunToLobbyOrTerms();
        UserData d = UserData.Inst;
        d.Load();
        Assert.Equal((300, 5, 0, 0), (d.coin, d.heart, d.clearLevelNum, d.timestamp));

        d.UpdateCoin(5, false);
        d.Save();
        // A new store on the same file has to read from disk, so 305 (300 + 5) shows that the save
        // replaced the damaged content; -1 would mean the entry is missing.
        PreferenceStore.Current = new FilePreferenceStore(file);
        Assert.Equal(305, SecurityPlayerPrefs.GetInt(UserDynamic.PlayerPrefsNameCoin, -1));
    }

    [Fact]
    public void ADamagedEntryReadsAsItsDefaultAndTheOthersAreKept()
    {
        using var rig = GameRig.Player();
        rig.Data.Load();
        rig.Data.UpdateCoin(100, false);
        rig.Data.stuff.terms = true;
        rig.Data.Save();
        string before = string.Join(",", rig.Store.Keys.Order());
        // Damage every stored text that holds the coins: flip one character of each value in turn and keep the
        // one that changes the coin reading.
        foreach (string key in rig.Store.Keys.ToList())
        {
            string value = rig.Store.GetString(key);
            // The flip below needs a character at index 4, so short texts are left alone.
            if (value.Length < 8)
                continue;
            char[] chars = value.ToCharArray();
            chars[4] = chars[4] == 'A' ? 'B' : 'A';
            rig.Store.SetString(key, new string(chars));
            // -1 is the default passed in, so getting it means the coin entry no longer reads. The
            // loop then stops with that damage in place; a value that did not affect the coins is
            // put back below.
            if (SecurityPlayerPrefs.GetInt(UserDynamic.PlayerPrefsNameCoin, -1) == -1)
                break;
            rig.Store.SetString(key, value);
        }
        // The keys are the same as before: a value was altered, but no entry was lost.
        Assert.Equal(before, string.Join(",", rig.Store.Keys.Order()));

        UserData back = rig.Restart();
        // With the coin entry intact this would be 400; only the unreadable entry falls back to
        // its default, while the accepted terms are still read.
        Assert.Equal(CommonValue.InitCoin, back.coin);
        Assert.True(back.stuff.terms);
        Assert.Equal(5, back.heart);
    }
}
