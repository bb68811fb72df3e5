using System.Net.Http;
using System.Text;
using System.Xml;
using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>The local server under abuse: session floods, blocked members, forged values, account floods, stolen sessions.</summary>
public class LocalServerAbuseTests : IAsyncLifetime
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly StepClock m_clock = new();
    private LocalServerHost m_server = null!;

    public async Task InitializeAsync() =>
        m_server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(m_dir, "server.db"),
            MaxSessions = 200,
            JoinBurst = 5,
            JoinsPerMinute = 2,
            Clock = m_clock,
        });

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    private sealed class StepClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed record Answer(int Code, XmlDocument Doc, string? Cookie);

    private sealed class Player
    {
        public string Cookie = "", Key = "", Nid = "";
        public int Ts;
    }

    private async Task<Answer> Send(string endpoint, params (string Key, string Value)[] fields)
    {
        string body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using HttpResponseMessage response = await s_http.PostAsync(m_server.BaseUrl + endpoint, content);
        var doc = new XmlDocument();
        doc.LoadXml(await response.Content.ReadAsStringAsync());
        string? cookie = response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? v) ? v.First() : null;
        return new Answer(int.Parse(doc.SelectSingleNode("response/code")!.InnerText, System.Globalization.CultureInfo.InvariantCulture), doc, cookie);
    }

    private Task<Answer> LoginAs(Player p, string device) => Send("login.php", ("ts", p.Ts.ToString()), ("nid", "0"), ("deviceId", device),
        ("versionNum", "1010000"), ("lan", "1"), ("device", "desk"), ("market", "1"), ("androidId", ""), ("PS", p.Cookie));

    private async Task<Player> Join(string device)
    {
        var p = new Player { Cookie = (await Send("get_version.php")).Cookie! };
        Answer login = await LoginAs(p, device);
        Assert.InRange(login.Code, 0, 3);
        p.Key = login.Doc.SelectSingleNode("response/userkey")!.InnerText;
        p.Nid = login.Doc.SelectSingleNode("response/memberno")!.InnerText;
        return p;
    }

    private Task<Answer> Load(Player p, string? cookie = null) =>
        Send("get_userdata_all.php", ("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid), ("PS", cookie ?? p.Cookie));

    /// <summary>A save of the dynamic, inventory and level blocks, with one field replaced when given.</summary>
    private Task<Answer> Save(Player p, (string Key, string Value)? change = null)
    {
        var fields = new List<(string Key, string Value)>
        {
            ("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid),
            ("dynamic", "1"), ("d_coin", "900"), ("d_heart", "3"), ("d_heartCharge", "1800000000"), ("d_loseCount", "2"),
            ("d_tutorialLobby", "4"), ("d_tutorialGame", "5"), ("d_inAppPurchase", "1"),
            ("inven", "1"), ("invencount", "1"), ("inven_ca[0]", "3"), ("inven_idx[0]", "1"), ("inven_cnt[0]", "6"),
            ("heartbox", "0"),
            ("levelinfo", "1"), ("lv_countryCodeNum", "5"), ("lv_clearLevelNum", "12"), ("lv_clearUpdateTime", "1800000000"), ("lv_nickName", "Kim"),
            ("quest", "0"), ("questserver", "0"), ("tutorial", "0"), ("PS", p.Cookie),
        };
        if (change is { } c)
            fields[fields.FindIndex(f => f.Key == c.Key)] = c;
        return Send("save_userdata_all.php", fields.ToArray());
    }

    [Fact]
    public async Task AFloodOfAnonymousRequestsLogsNobodyOut()
    {
        Player p = await Join("dev-flood");
        for (int i = 0; i < 1000; i++)
            Assert.NotNull((await Send("get_version.php")).Cookie);

        Assert.InRange(m_server.Sessions.Count, 1, 200);
        Assert.Equal(0, (await Load(p)).Code);
    }

    [Fact]
    public async Task ASessionKeyIsGoodOnlyForTheMemberItWasIssuedTo()
    {
        Player a = await Join("dev-a");
        Player b = await Join("dev-b");
        Assert.Equal(0, (await Load(a)).Code);
        // B's member number and key on A's session, and B's key again after B logged in anew: both refused.
        Assert.Equal(-10, (await Load(b, a.Cookie)).Code);
        string oldCookie = b.Cookie;
        b.Cookie = (await Send("get_version.php")).Cookie!;
        Answer again = await LoginAs(b, "dev-b");
        b.Key = again.Doc.SelectSingleNode("response/userkey")!.InnerText;
        Assert.Equal(-10, (await Load(b, oldCookie)).Code);
        Assert.Equal(0, (await Load(b)).Code);
    }

    [Fact]
    public async Task ABlockedMemberIsRefusedOnEveryCall()
    {
        Player p = await Join("dev-blocked");
        Assert.Equal(0, (await Save(p)).Code);
        p.Ts = 1;
        m_server.Store.SetBlocked(uint.Parse(p.Nid, System.Globalization.CultureInfo.InvariantCulture), true);
        string before = m_server.Store.Digest();

        Assert.Equal(8, (await Load(p)).Code);
        Assert.Equal(8, (await Save(p, ("d_coin", "5000"))).Code);
        Assert.Equal(8, (await LoginAs(p, "dev-blocked")).Code);
        Assert.Equal(before, m_server.Store.Digest());
    }

    public static TheoryData<string, string, int> SaveValues => new()
    {
        // field, value, code: the game's own limits pass, anything beyond is refused with its own code
        { "d_coin", "21691754", 0 },
        { "d_coin", "21691755", Codes.ValueOutOfRange },
        { "d_coin", "-1", Codes.ValueOutOfRange },
        { "d_heart", "5", 0 },
        { "d_heart", "6", Codes.ValueOutOfRange },
        { "d_loseCount", "-3", Codes.ValueOutOfRange },
        { "inven_ca[0]", "4", 0 },
        { "inven_ca[0]", "1", Codes.ValueOutOfRange },
        { "inven_cnt[0]", "99999999", Codes.ValueOutOfRange },
        { "lv_clearLevelNum", "2000", 0 },
        { "lv_clearLevelNum", "2001", Codes.ValueOutOfRange },
        { "lv_countryCodeNum", "52", Codes.ValueOutOfRange },
        { "d_coin", "12a", Codes.InvalidParams },
    };

    [Theory]
    [MemberData(nameof(SaveValues))]
    public async Task SavedValuesAreCheckedAgainstTheGamesRules(string field, string value, int code)
    {
        Player p = await Join("dev-range");
        string before = m_server.Store.Digest();
        Answer answer = await Save(p, (field, value));
        Assert.Equal(code, answer.Code);
        if (code != 0)
            Assert.Equal(before, m_server.Store.Digest());
    }

    [Fact]
    public async Task AccountCreationIsLimitedPerAddress()
    {
        var made = new List<Player>();
        for (int i = 0; i < 5; i++)
            made.Add(await Join("dev-join-" + i));

        var late = new Player { Cookie = (await Send("get_version.php")).Cookie! };
        string before = m_server.Store.Digest();
        Assert.Equal(Codes.TooManyJoins, (await LoginAs(late, "dev-join-late")).Code);
        Assert.Equal(before, m_server.Store.Digest());

        // Members already made still log in; a new account is let in again once the bucket has refilled.
        Assert.Equal(0, (await LoginAs(made[0], "dev-join-0")).Code);
        m_clock.Now += TimeSpan.FromSeconds(30);
        Assert.Equal(Codes.Join, (await LoginAs(late, "dev-join-late")).Code);
        Assert.Equal(Codes.TooManyJoins, (await LoginAs(late, "dev-join-later")).Code);
    }
}
