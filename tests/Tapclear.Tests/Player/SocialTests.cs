/*
 * Runs the social features against a local server: sign-in, linking, the friend list and the
 * friends' pictures, then the friend records kept in preferences. The server tests start from
 * Boot, which points the rig at the server and loads a UserData. A request is started, rig.Pump
 * runs frames until a flag or callback shows that it ended, and the test then compares the
 * client's state with what the server recorded. FriendRecordTests needs no server: it writes
 * preferences or sets records directly, then checks loading, limits and ageing. The server
 * outlives a single test, so its state is reset before each one.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.Player;

/// <summary>
/// The social sign-in placeholder, the link and the friends on the local back end, and the friends' pictures
/// fetched through the picture host's redirect, stored and read back from their files.
/// </summary>
public class SocialTests : IClassFixture<LocalServerFixture>, IDisposable
{
    /// <summary>
    /// One server shared by the tests of this class, so whatever a test leaves on it is still there
    /// for the next.
    /// </summary>
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// Runs before each test, because routes and seeded friends would otherwise carry over from the
    /// previous one.
    /// </summary>
    public SocialTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        Server.Social.Store.SeedFriends();
    }

    /// <summary>
    /// The path is static, so leaving it set would point later tests at this test's folder.
    /// </summary>
    public void Dispose() => Application.PersistentDataPath = null;

    /// <summary>
    /// Builds and loads the user data as a start of the game would. It may be called again in the
    /// same test to play the next run: the folder stays the same, so files stored earlier are found
    /// again.
    /// </summary>
    private UserData Boot(WebRig rig)
    {
        Application.PersistentDataPath = m_dataDir;
        int kind = (int)NetworkManager.GameServerType.LocalTestServer;
        // Keeps the part of the address before /htdocs, as the picture host is the server's root.
        // Without that text in BaseUrl, IndexOf gives -1 and Substring throws.
        string root = Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));
        rig.Net.m_pictureHost[kind] = root;
        // Pictures are fetched only from hosts on this list, so without the entry each download
        // would be refused.
        rig.Net.m_allowHosts[kind] = ["127.0.0.1"];
        CSVManager.Inst.Init();
        var go = new SceneObject("UserData");
        go.AddComponent<FacebookManager>().Init();
        UserData d = go.AddComponent<UserData>();
        d.Load();
        return d;
    }

    [Fact]
    public void SignInLinksTheTestAccountAndTheSeededFriendsComeBackWithTheirNames()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = Boot(rig);
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        FacebookManager facebook = FacebookManager.Inst!;
        Assert.True(facebook.isInit);

        // Two sign-ins: the second is refused at once, the first answers once.
        var first = new List<bool>();
        var second = new List<bool>();
        d.LoginFacebook(first.Add);
        d.LoginFacebook(second.Add);
        // Checked before any frame is pumped: the refusal comes inside the call itself.
        Assert.Equal([false], second);
        rig.Pump(() => first.Count > 0);
        // Two more seconds of frames give a repeated answer the chance to show up; the list must
        // still hold one entry.
        rig.Host.StepSeconds(2f);
        Assert.Equal([true], first);
        // With the first sign-in finished, a new one is accepted again. Its answer is the second
        // entry in the same list, hence the wait for more than one.
        d.LoginFacebook(first.Add);
        rig.Pump(() => first.Count > 1);
        Assert.Equal(FacebookManager.TestUserId, facebook.facebookUniqueId);
        Assert.Equal(Enumerable.Range(0, 10).Select(SocialStore.SeedFriendId), facebook.friendList.Select(f => f.id));
        // An id that is not among the friends gives null, not an exception.
        Assert.Null(facebook.GetFacebookData("1122339999"));

        Assert.Equal(1, rig.Call(cb => rig.Protocol.SaveFacebook(cb)).Ret);
        RecordedRequest save = Server.Recorded.Last(r => r.Endpoint == ProtocolManager.PhpSaveFacebook);
        // The upload carries the number of friends and then their ids as fri[0], fri[1] and so on.
        // The null says that no ts field may be sent.
        Assert.Equal(("10", "1122331000", null), (save.Field("fricnt"), save.Field("fri[0]"), save.Field("ts")));
        Assert.Equal(FacebookManager.TestUserId, d.facebookID);
        Assert.Equal(10, Server.Social.Store.FriendIds(d.memberNo).Count);

        // The friend list: under way it counts as stale and a second request starts nothing.
        d.@friend.RequestFriendList();
        d.@friend.RequestFriendList();
        Assert.False(d.@friend.isInitFriendInfo);
        // The flag stays up while the request runs, so waiting for it to fall covers the whole
        // exchange.
        rig.Pump(() => !d.@friend.isWaitFriendInfo);
        Assert.Single(Server.Recorded, r => r.Endpoint == ProtocolManager.PhpGetFriendInfo);
        Assert.True(d.@friend.isInitFriendInfo);
        Assert.Equal(SocialStore.SeedNames, d.@friend.facebookFriendList.Values.Select(f => f.nickName));
        // The count goes to the preferences too, since Load uses it to know how many friend
        // records to read back.
        Assert.Equal(10, SecurityPlayerPrefs.GetInt(UserFriend.PlayerPrefsNameCount, 0));
        FriendInfo mina = d.@friend.facebookFriendList.Values.First();
        // Here the lookup goes by the game's member number and returns the social id, while
        // FacebookManager is asked by the social id.
        Assert.Equal("1122331000", d.@friend.GetFacebookData(mina.nid)!.id);
    }

    [Fact]
    public void AFriendsPictureComesThroughTheRedirectIsStoredAndIsReadFromItsFileOnTheNextRun()
    {
        const string id = "1122331003";
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = Boot(rig);
        // The counter belongs to the shared server and may already be above zero, so later checks
        // compare with this starting value.
        int served = Server.Social.PictureRequests;
        Assert.Null(d.facebookIcon.GetProfileTexture(id));
        d.facebookIcon.RequestProfileTexture(id);
        // Asked again while the first download is under way: the server must still count one
        // picture request.
        d.facebookIcon.RequestProfileTexture(id);
        FacebookIconInfo info = d.facebookIcon.facebookIcon[id];
        Assert.True(info.isRequestProfile);
        // The flag falls after a failed download as well, so its fall alone does not prove that a
        // picture arrived.
        rig.Pump(() => !info.isRequestProfile);
        EngineTexture picture = d.facebookIcon.GetProfileTexture(id)!;
        Assert.Equal((300, 300), (picture.Width, picture.Height));
        Assert.Equal(served + 1, Server.Social.PictureRequests);
        string file = Path.Combine(m_dataDir, UserFacebookIcon.PictureFolder, "f" + id + ".jpg");
        Assert.True(File.Exists(file));

        // The next run: no download, the file is read; 86,399 s later still, at 86,400 s no more.
        foreach ((int age, bool read) in new[] { (0, true), (86399, true), (1, false) })
        {
            // The steps add up, as the clock is never set back: 0, then 86,399, then 86,399 + 1 =
            // 86,400 seconds.
            rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(age));
            // Drops the pictures held in memory, so the UserData built next can get one only from
            // the file. Each pass destroys the object that the pass before it built.
            SceneObject.DestroyImmediate(d.SceneObject);
            d = Boot(rig);
            EngineTexture? again = d.facebookIcon.GetProfileTexture(id);
            Assert.Equal(read, again != null);
            if (again != null)
                Assert.Equal((300, 300), (again.Width, again.Height));
        }
        // Even the expired file causes no download: GetProfileTexture only looks, and fetching
        // needs a call to RequestProfileTexture.
        Assert.Equal(served + 1, Server.Social.PictureRequests);
    }

    [Fact]
    public void AFailedPictureLeavesTheDefaultAndMayBeFetchedAgain()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = Boot(rig);
        // The picture host is not on the allow-list: nothing is fetched.
        rig.Net.m_allowHosts[0] = ["localhost"];
        d.facebookIcon.RequestProfileTexture("1122331005");
        FacebookIconInfo info = d.facebookIcon.facebookIcon["1122331005"];
        // A refused address must also lower the flag, or this wait would not end and the picture
        // could not be asked for again.
        rig.Pump(() => !info.isRequestProfile);
        Assert.Null(d.facebookIcon.GetProfileTexture("1122331005"));
        Assert.NotNull(FacebookManager.Inst!.goTextureDefault);
        Assert.Contains(rig.Log.Errors, l => l.Contains("Download failed:1122331005 address not allowed", StringComparison.Ordinal));

        rig.Net.m_allowHosts[0] = ["127.0.0.1"];
        d.facebookIcon.RequestProfileTexture("1122331005");
        // Watches the info object taken before the first attempt, so the second request has to
        // reuse that entry rather than replace it.
        rig.Pump(() => !info.isRequestProfile);
        Assert.NotNull(d.facebookIcon.GetProfileTexture("1122331005"));
    }

    [Fact]
    public void TheFriendAnswerDropsRepeatsAndZerosAndALinkWithoutFriendsSendsACountOfZero()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = Boot(rig);
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        // A canned answer replaces the server's own for this endpoint. The rows hold member 8
        // twice with different ids, a member 0, and two names for member 8.
        Server.CannedAnswers[ProtocolManager.PhpGetFriendInfo] = "<response><code>0</code><data>"
            + "<friend nid=\"8\" fid=\"f8\"/><friend nid=\"8\" fid=\"f8b\"/><friend nid=\"0\" fid=\"z\"/><friend nid=\"9\" fid=\"f9\"/>"
            + "<user nid=\"8\" name=\"Ann\"/><user nid=\"8\" name=\"Bob\"/></data></response>";
        Assert.Equal(1, rig.Call(cb => rig.Protocol.GetFriendInfo(cb)).Ret);
        // The first row wins for ids and for names, so 8 stays Ann with f8. Member 9 has no user
        // row and is kept with an empty name.
        Assert.Equal([(8, "Ann", "f8"), (9, "", "f9")],
            d.@friend.facebookFriendList.Values.Select(f => (f.nid, f.nickName, f.facebookId)));
        // Two friend rows are reported, the repeated 8 and the 0. The second name for 8 is
        // reported separately below.
        Assert.Equal(2, rig.Log.Errors.Count(l => l.StartsWith("[ProtocolManager] GetFriendInfo Invalid FacebookId:", StringComparison.Ordinal)));
        Assert.Single(rig.Log.Errors, l => l == "[ProtocolManager] GetFriendInfo Invalid Nid:8");

        // A success code without a data element still counts as a failed response.
        Server.CannedAnswers[ProtocolManager.PhpGetFriendInfo] = "<response><code>0</code></response>";
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 0), rig.Call(cb => rig.Protocol.GetFriendInfo(cb)));

        // Not signed in: no friends to send.
        Server.CannedAnswers[ProtocolManager.PhpSaveFacebook] = "<response><code>0</code><data><info fid=\"\"/></data></response>";
        // An answer with an empty fid is refused, although its code is 0.
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 0), rig.Call(cb => rig.Protocol.SaveFacebook(cb)));
        // From here the server answers by itself again. The call still returns 2, but what matters
        // is the request it recorded.
        Server.CannedAnswers.Clear();
        Assert.Equal(2, rig.Call(cb => rig.Protocol.SaveFacebook(cb)).Ret);
        RecordedRequest save = Server.Recorded.Last(r => r.Endpoint == ProtocolManager.PhpSaveFacebook);
        // The count is sent even when it is zero, and then no fri field may follow.
        Assert.Equal(("0", false), (save.Field("fricnt"), save.Fields.Any(f => f.Key.StartsWith("fri[", StringComparison.Ordinal))));
    }

    /// <summary>
    /// The id becomes part of a file name, so separators, dots and percent escapes must not get
    /// through. The remaining rows are an empty id and one longer than the 64 characters accepted
    /// below.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("%2e%2e")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("")]
    public void AnIdThatIsNotPlainLettersAndDigitsNamesNoFileAndIsNeverFetched(string id)
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        UserData d = Boot(rig);
        // An empty path is the sign of a refused id.
        Assert.Equal("", UserFacebookIcon.GetIconFacebookPath(id));
        d.facebookIcon.RequestProfileTexture(id);
        // No entry is created either, so there is nothing that could wait for a download.
        Assert.False(d.facebookIcon.facebookIcon.ContainsKey(id));
        Assert.Contains(rig.Log.Errors, l => l.Contains("refused id", StringComparison.Ordinal));
        Assert.Equal("f" + new string('a', 64) + ".jpg", UserFacebookIcon.GetIconFacebookPath(new string('a', 64)));
        // An id with letters of both cases passes, not only the digits of the seeded friends.
        Assert.Equal("fojbjCvbjedrl.jpg", UserFacebookIcon.GetIconFacebookPath(FacebookManager.TestUserId));
    }
}

/// <summary>The friend records kept on the device: the link, the list's freshness, the level ranking and the stored counts.</summary>
public class FriendRecordTests
{
    [Fact]
    public void LinkingAnotherAccountDropsTheFriendsAndTheRankingWhileTheSameOneChangesNothing()
    {
        using var rig = GameRig.Player();
        UserFriend f = rig.Data.@friend;
        // The link has to come before the list, because linking a different id empties the
        // friends.
        f.InitFacebookId("111");
        f.InitFriendList([new FriendInfo(7, "Ann", "222")]);
        f.InitFacebookId("111");
        Assert.Single(f.facebookFriendList);
        f.InitFacebookId("333");
        Assert.Empty(f.facebookFriendList);
        Assert.Equal("333", f.facebookId);
        // The own member number gives the own id, friends or none.
        Assert.Equal("333", f.GetFacebookData((int)rig.Data.memberNo)!.id);
        // A number that is neither the own one nor a friend's gives null.
        Assert.Null(f.GetFacebookData(99));
    }

    [Fact]
    public void TheFriendListIsFreshForSevenDaysToTheSecond()
    {
        using var rig = GameRig.Player();
        UserFriend f = rig.Data.@friend;
        // Even an empty list counts as an answer and starts the period of freshness.
        f.InitFriendList([]);
        // The limit itself still counts as fresh and one second more does not, unlike the
        // pictures, which expire exactly at their limit.
        rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(CommonValue.TimeFriendSyncFacebookFriend));
        Assert.True(f.isInitFriendInfo);
        rig.Host.AdvanceDeviceClock(TimeSpan.FromSeconds(1));
        Assert.False(f.isInitFriendInfo);
    }

    [Fact]
    public void TheOwnRankingRowSortsFirstOnEqualRecordsAndOtherLevelsAreLeftAlone()
    {
        using var rig = GameRig.Player();
        // Stores a ranking for level 12 with two rows, member 5 with 900 and member 6 with 500.
        // Each row has its own keys, numbered from 0, and the count says how many rows Load reads.
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankLevelNum, 12);
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankTime, rig.Now);
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankCount, 2);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, 0), 5);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, 0), 900);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, 1), 6);
        SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, 1), 500);
        UserFriend f = rig.Data.@friend;
        f.Load();
        // The stored ranking is for level 12, so a record for level 13 adds no row.
        f.AddLevelRankMyself(13, 900);
        Assert.Equal([5, 6], f.levelRankData.Select(r => r.nid));
        f.AddLevelRankMyself(12, 900);
        // Records run from high to low, and the own 900 goes ahead of member 5's equal 900.
        Assert.Equal([true, false, false], f.levelRankData.Select(r => r.isMyself));
        Assert.Equal([900, 900, 500], f.levelRankData.Select(r => r.record));
    }

    [Fact]
    public void StoredCountsAreReadBackAtMostAThousand()
    {
        using var rig = GameRig.Player();
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameCount, 50000);
        // Without a limit, Load would try to read over two billion rows.
        SecurityPlayerPrefs.SetInt(UserFriend.PlayerPrefsNameLevelRankCount, int.MaxValue);
        SecurityPlayerPrefs.SetInt(UserFacebookIcon.PlayerPrefsNameCount, 2000);
        // Writes one entry more than the limit, so a result of 1000 comes from the limit and not
        // from a lack of data. The i + 1 keeps the member numbers distinct and above zero.
        for (int i = 0; i < 1001; i++)
        {
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(FriendInfo.PlayerPrefsNameNid, i), i + 1);
            SecurityPlayerPrefs.SetString(UserDataXml.Key(UserFacebookIcon.PlayerPrefsNameId, i), "p" + i);
        }
        rig.Data.@friend.Load();
        rig.Data.facebookIcon.Load();
        Assert.Equal(1000, rig.Data.@friend.facebookFriendList.Count);
        // No ranking rows were written, yet 1000 are made: the number of rows follows the limited
        // count, not the keys present.
        Assert.Equal(1000, rig.Data.@friend.levelRankData.Count);
        Assert.Equal(1000, rig.Data.facebookIcon.facebookIcon.Count);
        // One error for each of the three counts that were cut.
        Assert.Equal(3, rig.Log.Errors.Count(l => l.Contains("too large", StringComparison.Ordinal)));
    }
}
