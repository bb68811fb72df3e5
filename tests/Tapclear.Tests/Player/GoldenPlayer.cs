using System.Text;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Player;

/// <summary>A preference store that remembers every write, in order, and passes it on to an in-memory store.</summary>
internal sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore m_inner = new();

    public List<KeyValuePair<string, string>> Writes { get; } = new();

    public bool HasKey(string key) => m_inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => m_inner.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => m_inner.GetInt(key, defaultValue);
    public void DeleteKey(string key) => m_inner.DeleteKey(key);
    public void DeleteAll() => m_inner.DeleteAll();
    public void Flush() => m_inner.Flush();

    public void SetString(string key, string value)
    {
        Writes.Add(new(key, value));
        m_inner.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        Writes.Add(new(key, "int:" + value));
        m_inner.SetInt(key, value);
    }
}

/// <summary>
/// A player with a value other than the default in every stored and uploaded field, and the texts of what its save
/// writes and what its upload carries, as the golden fixtures hold them.
/// </summary>
internal static class GoldenPlayer
{
    public const string PrefsFile = "golden-prefs.txt";
    public const string UploadFile = "golden-upload.txt";

    /// <summary>Set to 1 to write the fixtures into the source tree instead of comparing with them.</summary>
    public const string WriteVariable = "TAPCLEAR_WRITE_GOLDEN";

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static string SourceFixturePath(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Tapclear.TestSupport", "Fixtures", name);

    /// <summary>The values that only the stored data can give (no call sets them), written before the first load.</summary>
    public static void WriteStoredOnly()
    {
        SecurityPlayerPrefs.SetInt(UserAccount.PlayerPrefsNameLoginType, (int)UserAccount.LoginType.Device);
        SecurityPlayerPrefs.SetInt(UserLevelInfo.PlayerPrefsNameCountryCodeNum, 5);
        SecurityPlayerPrefs.SetString(UserFriend.PlayerPrefsNameFacebookId, "1234");
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankLevelNum, 8);
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankTime, 1767000000);
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankCount, 2);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, 0), 4321);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, 0), 90000);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameMyself, 0), 1);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, 1), 11);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, 1), 1200);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameMyself, 1), 0);
    }

    /// <summary>Changes every part through the game's own calls (after <see cref="WriteStoredOnly"/> and a load).</summary>
    public static void Change(UserData d, int now)
    {
        d.memberNo = 4321;
        d.stuff.terms = true;
        d.stuff.sfxOn = false;
        d.stuff.bgmOn = false;
        d.stuff.vibrationOn = false;
        d.stuff.rate = true;
        d.UpdateCoin(150, false);
        d.UpdateHeart(-2, false);
        d.dynamic.SetHeartNoLimitTime(now + 999, false);
        d.dynamic.AddLoseCount();
        d.dynamic.AddLoseCount();
        d.dynamic.SetTutorialLobby(7);
        d.dynamic.SetTutorialGame(9);
        d.dynamic.PurchaseInAppPurchase(CSVInAppPurchaseInfo.Key.Package01);
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, 3, false);
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, 2, 4, false);
        d.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, 3, 1, true);
        d.heartBox.AddTeamHeart(77, "Mina", now - 100);
        d.heartBox.AddByReward("Event & more");
        d.heartBox.AddTeamHeart(78, "Jo=1", now - 50);
        d.heartBox.heartData[0].SetReceived();
        d.levelInfo.UpdateClearLevelNum(5);
        d.levelInfo.UpdateNickName("Pobble=1&x");
        d.quest.SetRewardIndex(CommonValue.QuestType.PobbleAssist, 3);
        d.quest.SetClearValue(CommonValue.QuestType.PobbleChest, 12);
        d.quest.SetClearValue(CommonValue.QuestType.DailyQuest, 2);
        d.quest.GetQuestData(CommonValue.QuestType.StarChest)!.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Received);
        d.quest.GetQuestData(CommonValue.QuestType.TumboGift)!.rewardTime = now - 10;
        d.questServer.starRanking[0].Init(20260105, 20260111, 3, 14, false, true);
        d.questServer.starRanking[1].Init(20251229, 20260104, 2, 40, true, false);
        d.questServer.teamRanking[0].Init(20260105, 20260111, 8, false, 501, true);
        d.questServer.teamChest[1].Init(20250101, 20250107, 6, true, 99, true);
        d.tutorial.SetData(TutorialKinds.NewContentSub2Type.StartLevel02, true);
        d.tutorial.SetData(TutorialKinds.NewContentSub2Type.Team, true);
        d.@friend.InitFriendList([new FriendInfo(11, "Ann", "555"), new FriendInfo(12, "Bo", "556")]);
        d.facebookIcon.SetProfileTexture("555", null);
        d.timestamp = 17;
        TakeTeam(d);
    }

    /// <summary>The team record lives only for the run; the upload carries it.</summary>
    public static void TakeTeam(UserData d)
    {
        d.SetTeamIdFromPHPServer(501);
        d.team.SetTeamIdFromTCPServer(501);
        // The player rig has no game resources: the frame is built with the shipped settings from the source tree.
        GameServerSettings.Current = Tapclear.Tests.Net.GameServerLinkSupport.RepoSettings();
        d.team.InitMyTeamData(Tapclear.Tests.Net.GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamData, TeamWire.Team(501, "Reds & Co", 4), 0));
    }

    /// <summary>What a save writes, one line a write: stored name, stored text and the value it deciphers to.</summary>
    public static string SaveText(UserData d, RecordingPreferenceStore store)
    {
        store.Writes.Clear();
        d.Save();
        var text = new StringBuilder();
        foreach (KeyValuePair<string, string> w in store.Writes)
            text.Append(w.Key).Append('\t').Append(w.Value).Append('\t').Append(PlainValue(w.Value)).Append('\n');
        return text.ToString();
    }

    /// <summary>A stored text's value: the deciphered text without its digest.</summary>
    public static string PlainValue(string stored)
    {
        string plain = SecurityPlayerPrefs.Decrypt(stored);
        return plain.Length >= 32 ? plain[..^32] : "?";
    }

    /// <summary>The fields the upload's parts add, one line a field, in order.</summary>
    public static string UploadText(UserData d)
    {
        var message = new Post("golden");
        foreach (IServerSyncPart part in d.syncParts)
            part.SaveToServer(message);
        var text = new StringBuilder();
        foreach (Post.Param p in message.Params)
            text.Append(p.Key).Append('=').Append(p.Value).Append('\n');
        return text.ToString();
    }

    /// <summary>Puts every write of a golden preference text into the store.</summary>
    public static void Restore(IPreferenceStore store, string prefsText)
    {
        foreach (string line in prefsText.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] cells = line.Split('\t');
            store.SetString(cells[0], cells[1]);
        }
    }
}
