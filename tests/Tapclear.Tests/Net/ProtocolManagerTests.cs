/*
 * Exercises ProtocolManager's calls over HTTP against the local server, with canned answers where
 * a test needs a particular reply. The calls share one line: a call holds it from its start until
 * just before its callback, and other calls meanwhile are refused or, for the team chest, wait.
 * The first call on a rig also triggers a version check, which is why the recorded endpoints begin
 * with get_version.php. Results arrive as a return number, an error and the server's code,
 * compared together as a CallResult.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

public class ProtocolManagerTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public ProtocolManagerTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        // The server outlives each test and VersionCheckResults changes these options, so they are
        // put back to values that pass the version check.
        Server.Options.Major = 1;
        Server.Options.Binary = 100;
        Server.Options.BinaryMin = 0;
        Server.Options.ServerOff = 0;
        Server.Options.Resource = 0;
    }

    /// <summary>
    /// Requests in the order recorded, which lets tests prove both what was sent and what was never
    /// sent.
    /// </summary>
    private string[] Endpoints() => Server.Recorded.Select(r => r.Endpoint).ToArray();

    [Fact]
    public void TwoCallsInOneFrameLetTheFirstGoAndRefuseTheSecondAtOnce()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        // Start returns a function that gives null until the call's callback has run.
        Func<CallResult?> first = rig.Start(cb => rig.Protocol.GetServerInfo(cb));
        Func<CallResult?> second = rig.Start(cb => rig.Protocol.Login(cb));
        // Read before any pumping, so the refusal must have come in the same frame.
        Assert.Equal(new CallResult(2, ProtocolError.Err_AlreadyRequest, 0), second());
        Assert.True(rig.Protocol.isWaitingProtocol);

        rig.Pump(() => first() != null);
        Assert.Equal(new CallResult(1, ProtocolError.None, 0), first());
        Assert.False(rig.Protocol.isWaitingProtocol);
        Assert.Equal(new[] { "get_version.php", "get_serverinfo.php" }, Endpoints());
        // With the line free, each state slot is back at -1.
        Assert.All(rig.Protocol.m_state, s => Assert.Equal(-1, s));
    }

    [Fact]
    public void AFailedVersionCheckRefusesTheCallBehindItWithoutSendingIt()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        Server.CannedAnswers["get_version.php"] = "<response><code>-2</code></response>";
        Assert.Equal(new CallResult(2, ProtocolError.Err_NoGetVersion, 0), rig.Call(cb => rig.Protocol.Login(cb)));
        Assert.Equal(new[] { "get_version.php" }, Endpoints());
        // The check stays undone after a failure, which is what makes the next call repeat it.
        Assert.False(rig.Protocol.isGetVersion);

        // The next call tries the version check again and goes through once it succeeds.
        Server.CannedAnswers.Clear();
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        Assert.Equal(new[] { "get_version.php", "get_version.php", "login.php" }, Endpoints());
    }

    /// <summary>
    /// Binary 100 moves a Review client to Release, while 99 leaves it in Review and skips the
    /// resource update. A minimum of 101 or a major of 2 gives 3, and a server switched off gives
    /// 4.
    /// </summary>
    public static TheoryData<int, int, int, int, NetworkManager.GameServerType, int, NetworkManager.GameServerType, bool> Versions => new()
    {
        // major, binary, binarymin, serveroff, kind before -> ret, kind after, resources skipped
        { 1, 100, 0, 0, NetworkManager.GameServerType.Review, 1, NetworkManager.GameServerType.Release, false },
        { 1, 99, 0, 0, NetworkManager.GameServerType.Review, 1, NetworkManager.GameServerType.Review, true },
        { 1, 100, 101, 0, NetworkManager.GameServerType.TServer, 3, NetworkManager.GameServerType.TServer, false },
        { 2, 0, 0, 0, NetworkManager.GameServerType.TServer, 3, NetworkManager.GameServerType.TServer, false },
        { 1, 100, 0, 1, NetworkManager.GameServerType.Review, 4, NetworkManager.GameServerType.Review, false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void VersionCheckResults(int major, int binary, int binaryMin, int serverOff, NetworkManager.GameServerType kind,
        int ret, NetworkManager.GameServerType kindAfter, bool noResourceUpdate)
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        (Server.Options.Major, Server.Options.Binary, Server.Options.BinaryMin, Server.Options.ServerOff) = (major, binary, binaryMin, serverOff);
        Server.Options.Resource = 7;
        // The space in the address checks that it comes through the answer unchanged.
        Server.Options.BinaryUrl = "https://store.example/app?id=tap clear";
        rig.Net.m_gameServerType = kind;

        Assert.Equal(new CallResult(ret, ProtocolError.None, 0), rig.Call(cb => rig.Protocol.GetVersion(cb)));
        // Even the results 3 and 4 count as a completed check; only a failed answer leaves it
        // open.
        Assert.True(rig.Protocol.isGetVersion);
        Assert.Equal(kindAfter, rig.Net.ServerType);
        Assert.Equal(noResourceUpdate, ResourceVersion.Inst.noResourceUpdate);
        Assert.Equal(7, ResourceVersion.Inst.versionByServer);
        Assert.Equal("https://store.example/app?id=tap clear", rig.Net.MarketURL);
    }

    /// <summary>
    /// Columns: answer, return number, error, server code, logged in. Codes 2 and 8 become the
    /// results 5 and 6 without an error, while -10 and the unlisted 7 both become 2 and pass their
    /// code on. The team id 4000000000 exceeds the int maximum of 2147483647, so it must be read as
    /// unsigned.
    /// </summary>
    public static TheoryData<string, int, ProtocolError, int, bool> LoginAnswers => new()
    {
        { "<response><code>3</code><userkey>k3</userkey><memberno>77</memberno><teamid>4000000000</teamid></response>", 3, ProtocolError.None, 0, true },
        { "<response><code>2</code></response>", 5, ProtocolError.None, 0, false },
        { "<response><code>8</code></response>", 6, ProtocolError.None, 0, false },
        { "<response><code>-10</code></response>", 2, ProtocolError.Err_ResponseFail, -10, false },
        { "<response><code>7</code></response>", 2, ProtocolError.Err_ResponseFail, 7, false },
    };

    [Theory]
    [MemberData(nameof(LoginAnswers))]
    public void LoginResults(string answer, int ret, ProtocolError error, int code, bool loggedIn)
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        // Gets the version check out of the way, so that the call under test is the login alone.
        rig.Call(cb => rig.Protocol.GetVersion(cb));
        Server.CannedAnswers["login.php"] = answer;
        Assert.Equal(new CallResult(ret, error, code), rig.Call(cb => rig.Protocol.Login(cb)));
        Assert.Equal(loggedIn, rig.Protocol.isLogin);
        if (loggedIn)
        {
            Assert.Equal("k3", rig.Net.userKey);
            Assert.Equal(77u, rig.Data.memberNo);
            Assert.Equal(4000000000u, rig.Data.teamId);
        }
    }

    [Fact]
    public void LoginAgainstTheLocalServerJoinsOnceThenReportsTheTimestamp()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        uint member = rig.Data.memberNo;
        Assert.NotEqual(0u, member);
        Assert.Equal(32, rig.Net.userKey.Length);
        // The lower bound allows 60 seconds of difference between the server's time and this
        // clock.
        Assert.InRange(rig.Data.serverUtcTime, (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, int.MaxValue);

        // The device is known now, so the login returns 1 instead of joining again. Changing the
        // local stamp to 5 makes it differ from the server's and gives 3, still for the same
        // member.
        Assert.Equal(1, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        rig.Data.timestamp = 5;
        Assert.Equal(3, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        Assert.Equal(member, rig.Data.memberNo);
    }

    [Fact]
    public void GameServerListReplacesTheOldListInDocumentOrder()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        // A stale entry that must be gone after the answer, proving that the list is replaced and
        // not extended.
        rig.Protocol.loginServerList.Add(new SocketServerInfo("old", "0.0.0.0", 1));
        Server.CannedAnswers["get_serverinfo.php"] = "<response><code>0</code><data><info dns=\"a\" ip=\"1.1.1.1\" port=\"10\"/>"
            + "<info dns=\"b\" ip=\"2.2.2.2\" port=\"20\"/><info dns=\"c\" ip=\"3.3.3.3\"/></data></response>";
        Assert.Equal(1, rig.Call(cb => rig.Protocol.GetServerInfo(cb)).Ret);
        // The third entry has no port attribute and gets -1.
        Assert.Equal(new[] { "a/1.1.1.1:10", "b/2.2.2.2:20", "c/3.3.3.3:-1" }, rig.Protocol.loginServerList.Select(s => s.ToString()));

        // Code 0 without a data node still counts as a failed response, and the three servers
        // already listed stay.
        Server.CannedAnswers["get_serverinfo.php"] = "<response><code>0</code></response>";
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 0), rig.Call(cb => rig.Protocol.GetServerInfo(cb)));
        Assert.Equal(3, rig.Protocol.loginServerList.Count);
    }

    [Fact]
    public void TeamChestWaitsForTheLineInsteadOfBeingRefused()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        rig.Data.teamId = 9;
        Server.CannedAnswers["get_rank_teamchest.php"] = "<response><code>0</code><data/></response>";
        XmlNode? taken = null;
        // The handler's return value is its verdict: null accepts the data, a text reports a
        // problem.
        rig.Data.teamChestAnswer = data => (taken = data) == null ? "nothing" : null;

        Func<CallResult?> info = rig.Start(cb => rig.Protocol.GetServerInfo(cb));
        Func<CallResult?> chest = rig.Start(cb => rig.Protocol.GetTeamChest(20270101, 20270107, 1, cb));
        // Still null where a login would already have been refused: the call is waiting.
        Assert.Null(chest());
        rig.Pump(() => chest() != null);

        Assert.Equal(1, info()!.Ret);
        Assert.Equal(new CallResult(1, ProtocolError.None, 0), chest());
        Assert.NotNull(taken);
        Assert.Equal(new[] { "get_version.php", "get_serverinfo.php", "get_rank_teamchest.php" }, Endpoints());
    }

    [Fact]
    public void SwitchingTheCallerOffMidCallStillFreesTheLineForTheNextCall()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        // The delay keeps the request open long enough to switch its caller off.
        Server.Delays["get_serverinfo.php"] = TimeSpan.FromMilliseconds(300);
        var popup = new Tapclear.Engine.SceneObject("Popup").AddComponent<CallOwner>();
        CallResult? dropped = null;
        popup.StartCoroutine(rig.Protocol.GetServerInfo((r, e, c) => dropped = new CallResult(r, e, c)));
        // Waits for the version check to finish, so that the request in flight is
        // get_serverinfo.php itself.
        rig.Pump(() => rig.Protocol.isGetVersion && rig.Net.IsWaiting);
        // Deactivating the object stops the coroutine it runs, so the call cannot reach its own
        // end and its callback stays unrun.
        popup.SceneObject.SetActive(false);

        rig.Pump(() => !rig.Protocol.isWaitingProtocol);
        Assert.Null(dropped);
        Server.Delays.Clear();
        Assert.Equal(new CallResult(1, ProtocolError.None, 0), rig.Call(cb => rig.Protocol.GetServerInfo(cb)));
    }

    [Fact]
    public void ACallStartedInsideAnAnswerHandlerIsRefusedButOneFromTheCallbackGoes()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        Server.CannedAnswers["get_rank_teamchest.php"] = "<response><code>0</code><data/></response>";
        CallResult? fromHandler = null;
        CallResult? fromCallback = null;
        rig.Data.teamChestAnswer = _ =>
        {
            // The handler runs while the team chest call still holds the line, so this call is
            // refused.
            rig.Owner.StartCoroutine(rig.Protocol.GetServerInfo((r, e, c) => fromHandler = new CallResult(r, e, c)));
            return null;
        };
        // By the time of the callback the line is free, so a follow-up call can start from here.
        rig.Owner.StartCoroutine(rig.Protocol.GetTeamChest(1, 2, 0, (ret, error, code) =>
            rig.Owner.StartCoroutine(rig.Protocol.GetServerInfo((r, e, c) => fromCallback = new CallResult(r, e, c)))));
        rig.Pump(() => fromCallback != null);
        Assert.Equal(new CallResult(2, ProtocolError.Err_AlreadyRequest, 0), fromHandler);
        Assert.Equal(new CallResult(1, ProtocolError.None, 0), fromCallback);
    }
}
