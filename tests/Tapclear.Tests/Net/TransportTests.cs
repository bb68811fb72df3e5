/*
 * Checks how messages are joined, sent, judged and logged, from a Post alone up to requests
 * against a local server. In TransportTests, Send runs the transport's coroutine on the rig, pumps
 * it until the handler fires and returns what the handler saw. Tests steer the server through
 * CannedAnswers and Delays and read back Recorded, which the class's tests share through the
 * fixture, so each constructor resets before a test. The encrypted class repeats the path with
 * enciphered fields.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

public class PostTests
{
    /// <summary>
    /// Values are percent-encoded before joining, so the &amp; and = inside "a&amp;b=c d" become
    /// %26 and %3D and cannot start a new field. The log form keeps the names but replaces userkey,
    /// accountpw and PS with ***.
    /// </summary>
    [Fact]
    public void JoinedFieldsKeepSeparatorsInsideValuesAndMaskCredentials()
    {
        var post = new Post("login.php");
        post.AddField("nick", "a&b=c d");
        post.AddField("ok", true);
        post.AddField("nid", (long)uint.MaxValue);
        post.AddField("userkey", "secret-key");
        post.AddField("accountpw", "pw");
        // The cookie travels as the field PS. The first one set wins: "second" neither replaces it
        // nor adds a seventh field.
        post.SetCookie("PHPSESSID=abc; path=/");
        post.SetCookie("second");

        Assert.Equal("nick=a%26b%3Dc%20d&ok=1&nid=4294967295&userkey=secret-key&accountpw=pw&PS=PHPSESSID%3Dabc%3B%20path%3D%2F", post.GetAllParams());
        Assert.Equal("nick=a%26b%3Dc%20d&ok=1&nid=4294967295&userkey=***&accountpw=***&PS=***", post.GetAllParamsForLog());
        Assert.Equal(6, post.Params.Count);
        Assert.Equal("", new Post("get_version.php").GetAllParams());
    }
}

public class TransportTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public TransportTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// A record, so Assert.Equal compares all three values at once.
    /// </summary>
    private sealed record Seen(bool Response, ProtocolError Error, int ErrorCode);

    /// <summary>Sends one message through the transport; the handler notes what it saw and does not take the answer.</summary>
    private static Seen Send(WebRig rig, Post message)
    {
        Seen? seen = null;
        // Error and code are copied inside the handler, at the moment the transport reports, so
        // later requests cannot change what the test compares.
        IEnumerator task = rig.Net.Send(message, response => seen = new Seen(response, rig.Net.error, rig.Net.errorResponseCode));
        rig.Owner.StartCoroutine(task);
        rig.Pump(() => seen != null);
        return seen!;
    }

    /// <summary>
    /// The method follows from the fields: the first message has none and goes out as GET, while
    /// the same endpoint becomes a POST once the session cookie adds PS. Comparing the whole
    /// recorded list also proves no extra request was sent.
    /// </summary>
    [Fact]
    public void EmptyMessageIsAGetUntilTheCookieArrivesThenEveryMessageCarriesIt()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        Assert.True(Send(rig, new Post("get_version.php")).Response);
        string cookie = NetworkSession.Inst.GetSessionCookie();
        Assert.StartsWith(LocalServerHost.CookieName + "=", cookie);

        Send(rig, new Post("get_version.php"));
        var withField = new Post("get_serverinfo.php");
        withField.AddField("multi", 10);
        Send(rig, withField);

        RecordedRequest[] seen = Server.Recorded.ToArray();
        Assert.Equal(new[] { "GET", "POST", "POST" }, seen.Select(r => r.Method));
        Assert.Null(seen[0].Field("PS"));
        Assert.Equal(cookie, seen[1].Field("PS"));
        Assert.Equal(new[] { "multi", "PS" }, seen[2].Fields.Select(f => f.Key));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains(cookie.Split('=')[1], StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are the server's answer, then the response flag, error and code the handler must
    /// see. Code -13 is a failure carrying -13, yet -99 and 3 pass as None with 0. A missing or
    /// non-numeric code becomes -1. Broken XML and a DOCTYPE give no response at all, while a blank
    /// body counts as one.
    /// </summary>
    public static TheoryData<string, bool, ProtocolError, int> Answers => new()
    {
        { "<response><code>-13</code></response>", true, ProtocolError.Err_ResponseFail, -13 },
        { "<response><code>-99</code></response>", true, ProtocolError.None, 0 },
        { "<response><code>3</code></response>", true, ProtocolError.None, 0 },
        { "<response><data/></response>", true, ProtocolError.Err_ResponseFail, -1 },
        { "<response><code>zero</code></response>", true, ProtocolError.Err_ResponseFail, -1 },
        { "<response><code>0</code>", false, ProtocolError.Err_WWWXml, 0 },
        { "<!DOCTYPE r [<!ENTITY e \"x\">]><response><code>&e;</code></response>", false, ProtocolError.Err_WWWXml, 0 },
        { "   ", true, ProtocolError.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswerCodesAreJudgedAndTheNextRequestIsNeverHeld(string answer, bool response, ProtocolError error, int code)
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        // An earlier failure's code does not linger into the next request.
        Server.CannedAnswers["get_serverinfo.php"] = "<response><code>-7</code></response>";
        // Run only to leave a failure with code -7 behind; the rows expecting 0 would show it if
        // it survived.
        Send(rig, new Post("get_serverinfo.php"));

        Server.CannedAnswers["get_serverinfo.php"] = answer;
        Seen seen = Send(rig, new Post("get_serverinfo.php"));
        Assert.Equal(new Seen(response, error, code), seen);

        // The handler above never took its answer; the following request still goes out.
        Server.CannedAnswers["get_serverinfo.php"] = "<response><code>0</code></response>";
        Assert.Equal(new Seen(true, ProtocolError.None, 0), Send(rig, new Post("get_serverinfo.php")));
        Assert.False(rig.Net.IsWaiting);
    }

    [Fact]
    public void AnAnswerLaterThanTenSecondsIsATimeOutAndNeverRead()
    {
        using var rig = GameRig.Web(Server.BaseUrl, fastClock: true);
        Server.Delays["get_version.php"] = TimeSpan.FromSeconds(30);
        double start = rig.Host.RealSeconds;
        Seen seen = Send(rig, new Post("get_version.php"));
        Assert.Equal(new Seen(false, ProtocolError.Err_TimeOut, 0), seen);
        // The delay is 30 seconds, so ending between 10.0 and 10.1 shows the client's own limit
        // stopped the wait, not the answer.
        Assert.InRange(rig.Host.RealSeconds - start, 10.0, 10.1);
        Assert.Contains(rig.Log.Errors, e => e == "[Network] TimeOut!!");
        // The session cookie arrives with an answer, so an empty one shows the late answer was not
        // used.
        Assert.Equal("", NetworkSession.Inst.GetSessionCookie());

        Server.Delays.Clear();
        Assert.True(Send(rig, new Post("get_version.php")).Response);
    }

    [Fact]
    public void AFailedConnectionIsATransportError()
    {
        using var rig = GameRig.Web("http://127.0.0.1:1/gamefizzle/");
        Assert.Equal(new Seen(false, ProtocolError.Err_WWWErr, 0), Send(rig, new Post("get_version.php")));
        // A scheme other than HTTP must end in the same error as a refused connection, not in an
        // exception.
        rig.SetAddress("ftp://127.0.0.1/");
        Assert.Equal(ProtocolError.Err_WWWErr, Send(rig, new Post("get_version.php")).Error);
    }
}

public class EncryptedTransportTests : IClassFixture<EncryptedServerFixture>
{
    private readonly EncryptedServerFixture m_fixture;

    public EncryptedTransportTests(EncryptedServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.Server.Recorded.Clear();
    }

    /// <summary>
    /// The device name holds "&amp;market=0" on purpose: after decryption it must still be one
    /// value, with market left at "1".
    /// </summary>
    [Fact]
    public void TheEncipheredFieldDecryptsToTheJoinedFieldsAndIsNeverLogged()
    {
        var data = new FakeUserData { deviceName = "pad&market=0" };
        using var rig = GameRig.Web(m_fixture.Server.BaseUrl, encrypt: true, userData: data);

        CallResult login = rig.Call(cb => rig.Protocol.Login(cb));
        Assert.Equal(new CallResult(4, ProtocolError.None, 0), login);

        RecordedRequest[] seen = m_fixture.Server.Recorded.ToArray();
        // Login fetches the version first. Even that message is a POST here, unlike the empty GET
        // of the plain transport.
        Assert.Equal(new[] { "get_version.php", "login.php" }, seen.Select(r => r.Endpoint));
        Assert.All(seen, r => Assert.Equal("POST", r.Method));
        RecordedRequest request = seen[1];
        Assert.Equal(new[] { "ts", "nid", "deviceId", "versionNum", "lan", "device", "market", "androidId", "PS" }, request.Fields.Select(f => f.Key));
        Assert.Equal("pad&market=0", request.Field("device"));
        Assert.Equal("1", request.Field("market"));
        Assert.Equal(NetworkSession.Inst.GetSessionCookie(), request.Field("PS"));

        // Rebuilds the joined text from the decrypted fields in their recorded order and enciphers
        // it again, to get the text to look for in the log. This relies on AESEnc giving equal
        // output for equal input.
        var again = new Post("login.php");
        foreach (KeyValuePair<string, string> f in request.Fields)
            again.AddField(f.Key, f.Value);
        string cipherText = Encrypt.AESEnc(again.GetAllParams());
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains(cipherText, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains(rig.Net.m_currUserKey, StringComparison.Ordinal));
    }
}
