/*
 * Runs login, save and load calls against a real local server and checks both the result each
 * callback reports and what the fake player data holds afterwards. A test builds a rig on the
 * class's shared server, logs in first because the later calls depend on the user key that login
 * leaves, then runs one call at a time to its callback. The server and its database outlive a
 * single test, so tests are kept apart by the random device ID of each FakeUserData and by
 * resetting the routes beforehand.
 */
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

public class UserDataCallTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public UserDataCallTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        // xUnit builds a new instance for each test, so an answer canned by one test is gone
        // before the next, and Recorded starts empty.
        fixture.ResetRoutes();
    }

    [Fact]
    public void ChangesUploadedFromOneInstallationComeBackToAWipedOne()
    {
        var first = new FakeUserData();
        // The default device ID is a new GUID per instance, so it is kept here to let the wiped
        // installation present the same one.
        string device = first.deviceID;
        using (var rig = GameRig.Web(Server.BaseUrl, userData: first))
        {
            // Login gives 4 for this new device ID, and 3 further down when the same ID logs in
            // again.
            Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            first.Dynamic.coin = 1234;
            first.Dynamic.modified = true;
            first.Inven.items[(3, 1)] = 7;
            first.Inven.items[(4, 2)] = 2;
            first.Inven.modified = true;

            Assert.Equal(new CallResult(1, ProtocolError.None, 0), rig.Call(cb => rig.Protocol.SaveUserDataModifiedNormal(cb)));
            Assert.False(first.Dynamic.modified || first.Inven.modified);
            Assert.Equal(1, first.timestamp);
            Assert.Equal(1, first.saves);

            RecordedRequest save = Server.Recorded.Last();
            // The fields between these two groups depend on the modified flags and the item count,
            // so just the fixed head and tail are compared; the tail follows the order of
            // syncParts.
            Assert.Equal(new[] { "userkey", "ts", "nid", "dynamic" }, save.Fields.Take(4).Select(f => f.Key));
            Assert.Equal(new[] { "heartbox", "levelinfo", "quest", "questserver", "tutorial", "PS" }, save.Fields.TakeLast(6).Select(f => f.Key));
        }

        // Local preferences wiped: no timestamp, no member number; the device is the same.
        var wiped = new FakeUserData { deviceID = device };
        using (var rig = GameRig.Web(Server.BaseUrl, userData: wiped))
        {
            Assert.Equal(3, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            Assert.Equal(new CallResult(1, ProtocolError.None, 0), rig.Call(cb => rig.Protocol.GetUserDataAll(cb)));
            Assert.Equal(1, wiped.serverTimeStamp);
            Assert.Equal(1234, wiped.ServerDynamic.coin);
            // The heart was not changed, but a modified block is sent whole, so its default of 5
            // travels with the coins.
            Assert.Equal(5, wiped.ServerDynamic.heart);
            Assert.Equal(new Dictionary<(int, int), int> { [(3, 1)] = 7, [(4, 2)] = 2 }, wiped.ServerInven.items);
            // The load fills the server copies and leaves the local part at its starting 300.
            Assert.Equal(300, wiped.Dynamic.coin);
        }
    }

    [Fact]
    public void ASaveAgainstAnotherTimestampRestartsIntoTheLoginAndKeepsTheChanges()
    {
        var data = new FakeUserData();
        using var rig = GameRig.Web(Server.BaseUrl, userData: data);
        rig.Call(cb => rig.Protocol.Login(cb));
        // This device has saved nothing yet, so 9 cannot match the timestamp the server holds for
        // it.
        data.timestamp = 9;
        data.Dynamic.modified = true;
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 3), rig.Call(cb => rig.Protocol.SaveUserDataModifiedNormal(cb)));
        Assert.Equal(1, data.reloads);
        Assert.True(data.Dynamic.modified);
        Assert.False(rig.Protocol.isLogin);
        Assert.Equal(0, data.saves);
    }

    [Fact]
    public void ALoadWithARefusedPartFailsAfterTheCopiesBeforeIt()
    {
        var data = new FakeUserData();
        using var rig = GameRig.Web(Server.BaseUrl, userData: data);
        rig.Call(cb => rig.Protocol.Login(cb));
        // The outer code is 0 and the dynamic part is valid, but the inventory's inner code is -1,
        // so PartData returns null and InvenPart.LoadFromServer returns false.
        Server.CannedAnswers["get_userdata_all.php"] = "<response><code>0</code><ts>4</ts><data>"
            + "<get_userdata><response><code>0</code><data><dynamic coin=\"55\" heart=\"2\"/></data></response></get_userdata>"
            + "<get_userinven><response><code>-1</code></response></get_userinven></data></response>";
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 0), rig.Call(cb => rig.Protocol.GetUserDataAll(cb)));
        // The dynamic part was copied before the refusal and is not rolled back, while the
        // timestamp stays 0 instead of taking the answer's 4.
        Assert.Equal(55, data.ServerDynamic.coin);
        Assert.Equal(0, data.serverTimeStamp);
        Assert.False(rig.Protocol.isLogin);
    }

    [Fact]
    public void LoadAndSaveNeedTheLoginsUserKey()
    {
        var data = new FakeUserData();
        using var rig = GameRig.Web(Server.BaseUrl, userData: data);
        rig.Call(cb => rig.Protocol.Login(cb));
        // Overwriting the key that login stored makes the load come back with code -10, although
        // the login itself succeeded.
        rig.Net.userKey = new string('0', 32);
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, -10), rig.Call(cb => rig.Protocol.GetUserDataAll(cb)));
    }
}
