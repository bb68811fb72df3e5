/*
 * Follows the player's data up to the local server and back down to a second installation. Each
 * test opens a web rig, builds a UserData on it, changes something and starts an upload whose
 * callback results collect in a list; pumping the rig then lets the web calls finish. An upload
 * logs in first when the player is not logged in, so some tests log in beforehand and one leaves
 * it to the upload. Delayed and canned answers on the shared server hold a call open or make it
 * fail.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.Player;

/// <summary>The player data's upload and the login's reload against the local stand-in back end.</summary>
public class UploadTests : IClassFixture<LocalServerFixture>
{
    /// <summary>
    /// xUnit makes one fixture for the whole class, so the server and the accounts it holds outlast
    /// a single test.
    /// </summary>
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// Runs before each test, because the tests set delays and canned answers on the shared server.
    /// </summary>
    public UploadTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// The tables have to be loaded first, since a save looks up event periods in them. Load then
    /// fills the new component from the rig's preferences.
    /// </summary>
    private static UserData NewUserData(WebRig rig)
    {
        // The fixture tables have no event period on the rig's day, so a save finds no new period to take.
        CSVManager.Inst.Init();
        UserData d = new SceneObject("UserData").AddComponent<UserData>();
        d.Load();
        return d;
    }

    /// <summary>
    /// Text for a failed assertion: which sync part, by its index, still counts as modified,
    /// followed by the state of each ranking entry and today's date. A part of a type not listed
    /// here prints False.
    /// </summary>
    private static string Modified(UserData d) => string.Join(",", d.syncParts.Select((p, i) => i + ":" + (p switch
    {
        UserDynamic x => x.IsModified(), UserInven x => x.IsModified(), UserHeartBox x => x.IsModified(),
        UserLevelInfo x => x.IsModified(), UserQuest x => x.IsModified(), UserQuestServer x => x.IsModified(),
        UserTutorial x => x.IsModified(), _ => false,
    }))) + " " + string.Join(",", d.questServer.starRanking.Select(s => s.startDate + "/" + s.IsModified()))
        + " " + string.Join(",", d.questServer.teamRanking.Concat(d.questServer.teamChest).Select(s => s.startDate + "/" + s.teamId + "/" + s.IsModified())) + " today " + Help.GetTodayDateUtc();

    /// <summary>Starts an upload and returns the list its callback fills.</summary>
    private static List<bool> Upload(UserData d)
    {
        // A list instead of a flag, so that a callback that comes twice shows up as two entries
        // and one that comes at once is there on return.
        var results = new List<bool>();
        d.SaveToServer(ok => results.Add(ok));
        return results;
    }

    /// <summary>
    /// Changes one value in each of several parts, uploads them, then reads them back on a rig that
    /// shares only the device id. A part missing from either direction shows up as a wrong value at
    /// the end.
    /// </summary>
    [Fact]
    public void ChangesGoUpWithTheFirstUploadAndALoginOnAnotherInstallationReloadsThem()
    {
        string device;
        using (var rig = GameRig.Web(Server.BaseUrl))
        {
            UserData d = NewUserData(rig);
            device = d.deviceID;
            // The server does not know this device yet, and 4 is the result when the login creates
            // the account.
            Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            // Costs 100 coins for three boosters. The player starts with 300, so the second
            // installation should find 200.
            d.BuyItem(100, CommonValue.ItemCategory.ConsumeBooster, 2, 3);
            d.heartBox.AddTeamHeart(12, "Ann", 1000);
            d.levelInfo.UpdateNickName("Pobble");
            d.quest.SetClearValue(CommonValue.QuestType.PobbleChest, 4);
            d.tutorial.SetData(TutorialKinds.NewContentSub2Type.Team, true);

            List<bool> results = Upload(d);
            Assert.True(d.isSaveToServerPending);
            rig.Pump(() => results.Count > 0);

            Assert.Equal([true], results);
            Assert.False(d.isModifiedAll, Modified(d));
            Assert.False(d.isSaveToServerPending);
            Assert.True(d.timestamp > 0);
            // The timestamp is also kept in the preferences. The next login compares it with the
            // server's to decide whether the data has to be loaded.
            Assert.Equal(d.timestamp, SecurityPlayerPrefs.GetInt(UserData.PlayerPrefsNameTimeStamp, -1));

            // Nothing changed and logged in: at once, without a web call.
            int calls = Server.Recorded.Count;
            // Compares the number of recorded calls as well as the result, since a needless upload
            // would also end in true.
            Assert.Equal([true], Upload(d));
            Assert.Equal(calls, Server.Recorded.Count);
        }

        // A wiped installation of the same device: the login finds another timestamp and the load fills the copy.
        using (var rig = GameRig.Web(Server.BaseUrl))
        {
            // This rig starts with preferences of its own, so the device id is all that links it
            // to the account. It must be stored before the UserData is created and loaded.
            SecurityPlayerPrefs.SetString(UserAccount.PlayerPrefsNameDeviceId, device);
            UserData d = NewUserData(rig);
            // 3 means the account exists but its timestamp is not the one held here, which makes
            // the full load below necessary.
            Assert.Equal(3, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            // The load fills a separate server copy, and the live values change only in
            // CopyFromServer. The copy is reset first so that nothing older remains in it.
            d.ResetServerCopy();
            Assert.Equal(1, rig.Call(cb => rig.Protocol.GetUserDataAll(cb)).Ret);
            d.CopyFromServer();

            Assert.Equal(200, d.coin);
            Assert.Equal(3, d.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 2));
            Assert.Equal(("Ann", 12), (d.heartBox.heartData.Single().sendNickName, d.heartBox.heartData[0].sendNid));
            Assert.Equal("Pobble", d.nickName);
            Assert.Equal(4, d.quest.GetClearValue(CommonValue.QuestType.PobbleChest));
            Assert.True(d.tutorial.GetData(TutorialKinds.NewContentSub2Type.Team));
            // Values taken from the server do not count as changes, so they are not sent straight
            // back.
            Assert.False(d.isModifiedAll);
        }
    }

    /// <summary>
    /// Only one upload can be pending. The second caller gets false immediately and must not take
    /// over or end the first one's callback.
    /// </summary>
    [Fact]
    public void ASecondUploadWhileOneIsPendingFailsAtOnceAndTheFirstCompletesOnce()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = NewUserData(rig);
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        d.UpdateCoin(5, false);
        // Keeps the first save unanswered while the second upload is started.
        Server.Delays["save_userdata_all.php"] = TimeSpan.FromMilliseconds(200);

        List<bool> first = Upload(d);
        List<bool> second = Upload(d);
        Assert.Equal([false], second);
        Assert.Contains(rig.Log.Lines, l => l.Text == "[UserData] SaveToServer Callback Not Null");

        rig.Pump(() => first.Count > 0);
        // Gives a second callback a few frames to appear before the list is checked again.
        rig.Host.StepFrames(5);
        Assert.Equal([true], first);
    }

    /// <summary>
    /// Calls the handlers by hand with results they do not expect while the real answers are still
    /// on the way. Each upload must report false once, and the late real answer must not report
    /// again.
    /// </summary>
    [Fact]
    public void AnUnexpectedResultEndsTheUploadAsAFailureExactlyOnce()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = NewUserData(rig);
        d.UpdateCoin(5, false);
        Server.Delays["login.php"] = TimeSpan.FromMilliseconds(200);
        // No login was made before, so this upload begins with one, and the delay on login.php
        // leaves time to inject the 7.
        List<bool> results = Upload(d);
        d.OnCallbackLogin(7, ProtocolError.None, 0);
        Assert.Equal([false], results);
        Assert.False(d.isSaveToServerPending);
        // The real answer (a new account joins) ends nothing more.
        rig.Pump(() => !rig.Protocol.isWaitingProtocol && rig.Protocol.isLogin);
        rig.Host.StepFrames(3);
        Assert.Equal([false], results);

        Server.Delays["save_userdata_all.php"] = TimeSpan.FromMilliseconds(200);
        // The late answer logged the player in after all, so this upload goes straight to the save
        // call.
        List<bool> save = Upload(d);
        Assert.True(rig.Protocol.isWaitingProtocol);
        d.OnCallbackSaveToServerNormal(0, ProtocolError.None, 0);
        Assert.Equal([false], save);
        rig.Pump(() => !rig.Protocol.isWaitingProtocol);
        Assert.Equal([false], save);
        // The caller was told false, but the real save did succeed, so its changes are no longer
        // marked as unsent.
        Assert.False(d.isModifiedAll);
    }

    /// <summary>
    /// The changes stay marked when the server reports an error, and the login is dropped, so the
    /// next upload has to log in again before it saves.
    /// </summary>
    [Fact]
    public void AFailedSaveKeepsTheChangesForTheNextUpload()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = NewUserData(rig);
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        d.UpdateCoin(5, false);
        Server.CannedAnswers["save_userdata_all.php"] = "<response><code>-1</code></response>";

        List<bool> results = Upload(d);
        rig.Pump(() => results.Count > 0);
        Assert.Equal([false], results);
        Assert.True(d.dynamic.IsModified());
        Assert.False(rig.Protocol.isLogin);
    }
}
