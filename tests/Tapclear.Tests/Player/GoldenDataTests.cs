/*
 * Guards the stored and uploaded form of player data in both directions. The first test changes a
 * player through GoldenPlayer and compares the resulting save and upload with the fixtures; the
 * second restores the fixture into an empty store, loads it, checks the values and writes both
 * texts again. Both rely on rig.Now being the same in each run, because the fixture holds absolute
 * times derived from it.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

/// <summary>
/// The stored preferences and the upload fields of a player with every field changed stay exactly what the golden
/// fixtures hold. Stored texts are enciphered with a fixed key and IV, so the stored form itself is compared.
/// </summary>
public class GoldenDataTests
{
    /// <summary>
    /// The texts under test are built with "\n", so a fixture checked out with other line endings
    /// has to be normalised first.
    /// </summary>
    private static string Fixture(string name) => File.ReadAllText(GoldenPlayer.FixturePath(name)).ReplaceLineEndings("\n");

    [Fact]
    public void AChangedPlayerSavesAndUploadsWhatTheFixturesHold()
    {
        var store = new RecordingPreferenceStore();
        using var rig = GameRig.Player(store);
        // These values have to be in the store before Load, since only loading brings them into
        // the player. Change comes after it, or the load would replace what it set.
        GoldenPlayer.WriteStoredOnly();
        rig.Data.Load();
        GoldenPlayer.Change(rig.Data, rig.Now);

        string prefs = GoldenPlayer.SaveText(rig.Data, store);
        string upload = GoldenPlayer.UploadText(rig.Data);

        // Writing goes to the source tree, but the comparisons below read the fixtures beside the
        // built tests. After a format change this run can therefore still fail until a build has
        // copied the new files.
        if (Environment.GetEnvironmentVariable(GoldenPlayer.WriteVariable) == "1")
        {
            File.WriteAllText(GoldenPlayer.SourceFixturePath(GoldenPlayer.PrefsFile), prefs);
            File.WriteAllText(GoldenPlayer.SourceFixturePath(GoldenPlayer.UploadFile), upload);
        }
        Assert.Equal(Fixture(GoldenPlayer.PrefsFile), prefs);
        Assert.Equal(Fixture(GoldenPlayer.UploadFile), upload);
        // Joining the error texts puts the messages themselves into the failure output.
        Assert.Equal("", string.Join("\n", rig.Log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text)));
    }

    [Fact]
    public void TheGoldenPreferencesLoadSaveAgainByteForByteAndUploadTheSameFields()
    {
        var store = new RecordingPreferenceStore();
        using var rig = GameRig.Player(store);
        string golden = Fixture(GoldenPlayer.PrefsFile);
        // Only the stored name and the enciphered text are put back; the third column, the
        // readable value, is ignored.
        GoldenPlayer.Restore(store, golden);

        UserData d = rig.Restart();
        // The team record is not in the preferences, so it is supplied again after the restart;
        // the upload needs it to match.
        GoldenPlayer.TakeTeam(d);

        // The wanted values are those a load must give, which are not always those Change passed
        // in. It gives teamRanking[0] a count of 8, for example, and 0 is expected here. Times are
        // compared with now, either directly or as a difference, such as -100 for the first heart.
        int now = rig.Now;
        (object Got, object Want)[] values =
        [
            (d.timestamp, 17),
            (d.loginType, UserAccount.LoginType.Device),
            (d.memberNo, 4321u),
            ((d.stuff.terms, d.stuff.sfxOn, d.stuff.bgmOn, d.stuff.vibrationOn, d.stuff.rate), (true, false, false, false, true)),
            ((d.coin, d.heart, d.dynamic.heartChargeStartTime, d.dynamic.heartNoLimitEndTime), (450, 3, now, now + 999)),
            ((d.dynamic.loseCount, d.dynamic.tutorialLobby, d.dynamic.tutorialGame, d.dynamic.inAppPurchase), (2, 7, 9, 1)),
            (d.dynamic.IsModified(), true),
            (string.Join(",", d.inven.itemList.Values.Select(i => $"{i.key}:{i.itemCount}:{i.IsModified()}")), "301:3:True,402:4:True,403:1:True"),
            (string.Join(",", d.heartBox.heartData.Select(h => $"{h.idx}:{h.sendNid}:{h.sendNickName}:{h.sendTime - now}:{h.isReceived}:{h.IsModified()}")),
                "0:77:Mina:-100:True:True,1:0:Event & more:0:False:True,2:78:Jo=1:-50:False:True"),
            ((d.countryCode, d.clearLevelNum, d.levelInfo.clearUpdateTime, d.nickName, d.levelInfo.IsModified()), (5, 5, now, "Pobble=1&x", true)),
            ((d.quest.GetQuestData(CommonValue.QuestType.PobbleAssist)!.rewardIndex, d.quest.GetClearValue(CommonValue.QuestType.PobbleChest),
                d.quest.GetClearValue(CommonValue.QuestType.DailyQuest), d.quest.isRewardReceived(CommonValue.QuestType.StarChest),
                d.quest.GetQuestData(CommonValue.QuestType.TumboGift)!.rewardTime - now), (3, 12, 2, true, -10)),
            (string.Join(",", d.questServer.starRanking.Select(s => $"{s.startDate}:{s.endDate}:{s.groupId}:{s.count}:{s.isResult}:{s.IsModified()}")),
                "20260105:20260111:3:14:False:True,20251229:20260104:2:40:True:False,20260108:20260114:0:0:False:True"),
            ((d.questServer.teamRanking[0].count, d.questServer.teamRanking[0].teamId, d.questServer.teamChest[1].count, d.questServer.teamChest[1].isResult),
                (0, 501u, 6, true)),
            ((d.tutorial.GetData(TutorialKinds.NewContentSub2Type.StartLevel02), d.tutorial.GetData(TutorialKinds.NewContentSub2Type.Team),
                d.tutorial.IsModified()), (true, true, true)),
            (d.facebookID, "1234"),
            (string.Join(",", d.@friend.facebookFriendList.Values.Select(f => f.nid + f.nickName + f.facebookId)), "11Ann555,12Bo556"),
            (string.Join(",", d.@friend.levelRankData.Select(r => $"{r.nid}:{r.record}:{r.isMyself}")), "4321:90000:True,11:1200:False"),
            (string.Join(",", d.facebookIcon.facebookIcon.Keys), "555"),
        ];
        // Both sides are boxed, so Equals needs the same type as well as the same number: 4321u
        // matches a uint but would not match an int. The message names the row by its zero-based
        // index.
        for (int i = 0; i < values.Length; i++)
            Assert.True(Equals(values[i].Got, values[i].Want), $"value {i}: {values[i].Got} instead of {values[i].Want}");

        // Compares names, enciphered texts and write order, so a reordered save fails even when
        // each value is right.
        Assert.Equal(golden, GoldenPlayer.SaveText(d, store));
        Assert.Equal(Fixture(GoldenPlayer.UploadFile), GoldenPlayer.UploadText(d));
        Assert.Equal("", string.Join("\n", rig.Log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text)));
    }
}
