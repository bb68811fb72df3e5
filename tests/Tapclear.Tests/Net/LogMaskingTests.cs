/*
 * Runs a real join, load and register call against the local server, then searches the captured
 * log for the credentials they carried. Each secret must be absent from each line, and each
 * expected masked form must be present. The class fixture supplies the server, and the constructor
 * resets its routes so that a canned answer from an earlier test cannot leak in.
 */
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

public class LogMaskingTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public LogMaskingTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    [Fact]
    public void NoCredentialOfALoginALoadOrAnEchoingAnswerReachesALogLine()
    {
        // Random ids make the device new to the server, so the login below takes the join path and
        // returns 4.
        var data = new FakeUserData { deviceID = "dev" + Guid.NewGuid().ToString("N"), platformID = "gpg" + Guid.NewGuid().ToString("N") };
        using var rig = GameRig.Web(Server.BaseUrl, userData: data);

        // A real join and load: the login answer hands out the user key, the load sends it with the cookie.
        Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
        Assert.Equal(1, rig.Call(cb => rig.Protocol.GetUserDataAll(cb)).Ret);
        string key = rig.Net.userKey;
        string cookie = NetworkSession.Inst.GetSessionCookie();
        // Cuts the bare value out of the cookie: the part before the first ';', then what follows
        // '='. The echo sends it without its name, so it must be masked by value.
        string session = cookie.Split(';')[0].Split('=')[1];
        Assert.Equal(32, key.Length);
        Assert.Equal(32, session.Length);

        // An answer that echoes what it was sent, under names of its own and in credential nodes.
        const string password = "pw-Secret-123";
        Server.CannedAnswers["account_register.php"] = "<response><code>0</code><echo device=\"" + data.deviceID + "\">" + key + " "
            + password + " " + session + "</echo><deviceId>" + data.deviceID + "</deviceId><accountpw kind=\"new\">" + password + "</accountpw></response>";
        var register = new Post("account_register.php");
        register.AddField("userkey", key);
        register.AddField("deviceId", data.deviceID);
        register.AddField("accountpw", password);
        bool? answered = null;
        rig.Owner.StartCoroutine(rig.Net.Send(register, response => answered = response));
        rig.Pump(() => answered != null);
        Assert.True(answered);

        string[] lines = rig.Log.Lines.Select(l => l.Text).ToArray();
        string[] secrets = [data.deviceID, data.platformID, key, password, cookie, session];
        foreach (string line in lines)
            foreach (string secret in secrets)
                Assert.False(line.Contains(secret, StringComparison.Ordinal), "a credential in the log line: " + line);

        // Missing secrets alone would also pass with an empty log; the masked forms prove that the
        // requests and answers were logged.
        string all = string.Join("\n", lines);
        string[] masked = ["deviceId=***", "androidId=***", "userkey=***", "PS=***", "accountpw=***", "<userkey>***</userkey>",
            "<deviceId>***</deviceId>", "<accountpw kind=\"new\">***</accountpw>", "<echo device=\"***\">*** *** ***</echo>"];
        foreach (string m in masked)
            Assert.Contains(m, all);
    }
}
