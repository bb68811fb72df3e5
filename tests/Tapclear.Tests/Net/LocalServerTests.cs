/*
 * Sends hand-built form posts to two local servers, one taking the fields as they stand and one
 * taking them enciphered in a single field named a, and checks the XML answers. Field lists from
 * the builders go through Join and Form, SendPlain or SendEncrypted passes them to PostAsync, and
 * an Answer with the code, document and cookie comes back. LoginAsync has to run before any
 * request made for a player, since it fills in the cookie, key and number those requests carry.
 * The servers belong to class fixtures and outlive a single test, so the tests log in with device
 * names of their own and judge refusals by comparing store digests before and after.
 */
using System.Net.Http;
using System.Text;
using System.Xml;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The local server spoken to directly over HTTP, as any client could.</summary>
public class LocalServerTests : IClassFixture<LocalServerFixture>, IClassFixture<EncryptedServerFixture>, IDisposable
{
    /// <summary>
    /// With UseCookies off the handler neither keeps nor resends cookies, so the session travels
    /// only where a test puts it, in the PS field. With it on, a cookie from one player's answer
    /// could ride along on another player's request through this shared client.
    /// </summary>
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false });

    private readonly LocalServerHost m_plain;
    private readonly LocalServerHost m_encrypted;
    /// <summary>
    /// Has to work with the same cipher settings as the encrypted server, or the well-formed sealed
    /// requests would be refused along with the broken ones.
    /// </summary>
    private readonly RequestCipher m_cipher;

    public LocalServerTests(LocalServerFixture plain, EncryptedServerFixture encrypted)
    {
        plain.ResetRoutes();
        m_plain = plain.Server;
        m_encrypted = encrypted.Server;
        // xUnit builds a new instance of this class for each test, so recording is off from here
        // until Dispose turns it on again for the shared servers.
        m_plain.RecordRequests = false;
        m_encrypted.RecordRequests = false;
        m_cipher = RequestCipher.FromSettingsFile(TestContent.SettingsFile);
    }

    public void Dispose()
    {
        // Sets recording to true outright and does not put back an earlier value, so a fixture
        // that starts with recording off would leave here with it on.
        m_plain.RecordRequests = true;
        m_encrypted.RecordRequests = true;
    }

    /// <summary>
    /// Code is the number in response/code, which is where refusals show, since the HTTP status is
    /// 200 for them too. Cookie is null when the answer sets none.
    /// </summary>
    private sealed record Answer(int Code, XmlDocument Doc, string? Cookie);

    /// <summary>
    /// Both names and values are escaped, so a separator inside a value survives: the nickname
    /// Mi&amp;na=1 goes out as Mi%26na%3D1 and inven_ca[0] as inven_ca%5B0%5D. Order and repeated
    /// names are kept as the list has them.
    /// </summary>
    private static string Join(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>
    /// Sends a GET when content is null and a POST otherwise, and returns the answer for the caller
    /// to judge. Only the outer shape is checked here: status 200, well-formed XML with the root
    /// element response, and a whole number in response/code. A failure in any of these fails the
    /// calling test.
    /// </summary>
    private static async Task<Answer> PostAsync(LocalServerHost server, string endpoint, HttpContent? content)
    {
        using var request = new HttpRequestMessage(content == null ? HttpMethod.Get : HttpMethod.Post, server.BaseUrl + endpoint) { Content = content };
        using HttpResponseMessage response = await s_http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        string text = await response.Content.ReadAsStringAsync();
        var doc = new XmlDocument();
        doc.LoadXml(text);
        Assert.Equal("response", doc.DocumentElement!.Name);
        // Takes the first Set-Cookie value as it stands, name included. That whole text is what
        // later goes back in the PS field.
        string? cookie = response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? v) ? v.First() : null;
        return new Answer(int.Parse(doc.SelectSingleNode("response/code")!.InnerText, System.Globalization.CultureInfo.InvariantCulture), doc, cookie);
    }

    /// <summary>
    /// Takes the body as already encoded and escapes nothing, which lets the tests send malformed
    /// bodies through unchanged.
    /// </summary>
    private static HttpContent Form(string body) => new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    private Task<Answer> SendPlain(string endpoint, List<KeyValuePair<string, string>> fields) =>
        PostAsync(m_plain, endpoint, Form(Join(fields)));

    /// <summary>
    /// The joined text of the fields, PS among them, is enciphered as one piece. The result is put
    /// after a= without escaping, so the cipher's output must hold only characters that are plain
    /// in a form body.
    /// </summary>
    private Task<Answer> SendEncrypted(string endpoint, List<KeyValuePair<string, string>> fields) =>
        PostAsync(m_encrypted, endpoint, Form("a=" + m_cipher.EncryptText(Join(fields))));

    /// <summary>
    /// A list of pairs and not a dictionary, because order and repeats matter: the tests send a
    /// name twice on purpose and find PS by its place at the end.
    /// </summary>
    private static List<KeyValuePair<string, string>> F(params (string Key, string Value)[] fields) =>
        fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)).ToList();

    /// <summary>A logged-in player of one server: its cookie, member number, key and timestamp.</summary>
    private sealed class Player
    {
        public string Cookie = "", Key = "", Nid = "";
        /// <summary>
        /// Goes out as ts with loads and saves and starts at 0. The server's own count moves to 1
        /// with the first save, and nothing updates this copy, so a test that wants to send the new
        /// value sets it by hand.
        /// </summary>
        public int Ts;
    }

    /// <summary>
    /// Logs in on whichever server the given send method talks to. The version call comes first
    /// because its answer brings the cookie that the login must carry in PS; the key and member
    /// number are then read from the login answer.
    /// </summary>
    private async Task<Player> LoginAsync(Func<string, List<KeyValuePair<string, string>>, Task<Answer>> send, string device)
    {
        Answer version = await send("get_version.php", F());
        // The null-forgiving mark checks nothing at run time. If the version answer set no cookie,
        // the next request would fail in Join, as Uri.EscapeDataString throws on null.
        var p = new Player { Cookie = version.Cookie! };
        Answer login = await send("login.php", LoginFields(p, device));
        // The codes 0 to 3 count as a login here. Code 4 lies outside on purpose: it is the answer
        // BadRequests expects for market 7.
        Assert.InRange(login.Code, 0, 3);
        p.Key = login.Doc.SelectSingleNode("response/userkey")!.InnerText;
        p.Nid = login.Doc.SelectSingleNode("response/memberno")!.InnerText;
        return p;
    }

    /// <summary>
    /// The empty androidId has to be sent. The first row of BadRequests leaves the field out and is
    /// refused with -4, while the later rows send it empty and get past that check.
    /// </summary>
    private static List<KeyValuePair<string, string>> LoginFields(Player p, string device) =>
        F(("ts", "0"), ("nid", "0"), ("deviceId", device), ("versionNum", "1010000"), ("lan", "1"), ("device", "desk"), ("market", "1"),
            ("androidId", ""), ("PS", p.Cookie));

    /// <summary>
    /// The same four fields also serve the friend, team-heart and reward calls. PS stays last,
    /// because the forged-cookie test replaces the last entry.
    /// </summary>
    private static List<KeyValuePair<string, string>> LoadFields(Player p) =>
        F(("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid), ("PS", p.Cookie));

    /// <summary>
    /// Each block opens with a flag of 1 followed by its own fields, and the count fields say how
    /// many indexed rows come along; teamrankingcount is 0 and so has no rows. Some values are
    /// chosen to be awkward: 4000000000 is above the largest signed 32-bit number, 2147483647, and
    /// the nickname Mi&amp;na=1 holds both form separators.
    /// </summary>
    private static List<KeyValuePair<string, string>> SaveFields(Player p) =>
        F(("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid),
            ("dynamic", "1"), ("d_coin", "900"), ("d_heart", "3"), ("d_heartCharge", "1800000000"), ("d_loseCount", "2"),
            ("d_tutorialLobby", "4"), ("d_tutorialGame", "5"), ("d_inAppPurchase", "1"),
            ("inven", "1"), ("invencount", "1"), ("inven_ca[0]", "3"), ("inven_idx[0]", "1"), ("inven_cnt[0]", "6"),
            ("heartbox", "1"), ("heartbox_count", "1"), ("heartbox_idx[0]", "0"), ("heartbox_nid[0]", "4000000000"),
            ("heartbox_nick[0]", "Mi&na=1"), ("heartbox_time[0]", "1800000000"), ("heartbox_receive[0]", "0"),
            ("levelinfo", "1"), ("lv_countryCodeNum", "5"), ("lv_clearLevelNum", "12"), ("lv_clearUpdateTime", "1800000000"), ("lv_nickName", "Kim"),
            ("quest", "1"), ("questcount", "1"), ("q_type[0]", "4"), ("q_idx[0]", "2"), ("q_rcv[0]", "1"), ("q_time[0]", "1800000000"), ("q_value[0]", "0"),
            ("questserver", "1"), ("starrankingcount", "1"), ("starranking_idx[0]", "1"), ("starranking_start[0]", "20270101"),
            ("starranking_end[0]", "20270107"), ("starranking_group[0]", "0"), ("starranking_count[0]", "9"), ("starranking_isresult[0]", "0"),
            ("starranking_nick[0]", "Kim"), ("starranking_teamValid[0]", "0"), ("teamrankingcount", "0"), ("teamchestcount", "1"),
            ("teamchest_idx[0]", "0"), ("teamchest_start[0]", "20270101"), ("teamchest_end[0]", "20270107"), ("teamchest_count[0]", "3"),
            ("teamchest_isresult[0]", "0"), ("teamchest_nick[0]", "Kim"), ("teamchest_teamid[0]", "12"),
            ("tutorial", "1"), ("tu_show", "3"), ("PS", p.Cookie));

    /// <summary>
    /// Saves one row or value in every block and reads them back through a load, with a forged
    /// cookie tried in between. The values differ from their neighbours where possible, so a field
    /// stored in the wrong place shows up.
    /// </summary>
    [Fact]
    public async Task EverySavedBlockComesBackFromTheLoad()
    {
        Player p = await LoginAsync(SendPlain, "dev-blocks");
        Answer save = await SendPlain("save_userdata_all.php", SaveFields(p));
        Assert.Equal(0, save.Code);
        // The save sent starranking_group[0] as 0 and the answer gives group 1, so the group comes
        // from the server and not from the request. The block's own response element sits nested
        // inside the outer one.
        Assert.Equal("1", save.Doc.SelectSingleNode("response/data/save_userquestserver/response/data/questserver_list/starranking[@idx='1']/@groupId")!.Value);

        List<KeyValuePair<string, string>> forged = LoadFields(p);
        // Relies on PS being the last field of LoadFields. The cookie name is right and only the
        // value is wrong, so the refusal comes from the value.
        forged[^1] = new("PS", LocalServerHost.CookieName + "=0123");
        Answer refused = await SendPlain("get_userdata_all.php", forged);
        Assert.Equal(-10, refused.Code);
        // The refusal brings a cookie of its own, yet the load just below still goes through with
        // the player's first one: a forged try does not end the real session.
        Assert.NotNull(refused.Cookie);

        XmlDocument load = (await SendPlain("get_userdata_all.php", LoadFields(p))).Doc;
        // A path that matches nothing gives null, and reading its value then throws, so a missing
        // block fails the test too.
        string Attr(string path) => load.SelectSingleNode("response/data/" + path)!.Value!;
        // The request still carried ts 0, as p.Ts was not changed, while the answer reports 1
        // after the one save.
        Assert.Equal("1", load.SelectSingleNode("response/ts")!.InnerText);
        Assert.Equal("900", Attr("get_userdata/response/data/dynamic/@coin"));
        Assert.Equal("6", Attr("get_userinven/response/data/inven_list/inven[@category='3' and @index='1']/@count"));
        // This value crosses two encodings, form escaping on the way in and XML escaping on the
        // way out, and must come back unchanged.
        Assert.Equal("Mi&na=1", Attr("get_userheartbox/response/data/heartbox_list/heartbox/@sendNickName"));
        Assert.Equal("4000000000", Attr("get_userheartbox/response/data/heartbox_list/heartbox/@sendNid"));
        Assert.Equal("12", Attr("get_userlevelinfo/response/data/levelinfo/@clearLevelNum"));
        Assert.Equal("2", Attr("get_userquest/response/data/quest_list/quest[@type='4']/@index"));
        Assert.Equal("9", Attr("get_userquestserver/response/data/questserver_list/starranking[@idx='1']/@count"));
        Assert.Equal("12", Attr("get_userquestserver/response/data/questserver_list/teamchest[@idx='0']/@teamId"));
        Assert.Equal("3", Attr("get_usertutorial/response/data/tutorial/@show"));
    }

    /// <summary>
    /// Each row is an endpoint, a raw body and the code expected. A missing field, or a row count
    /// larger than the rows sent, gives -4; a repeated or unknown field gives -5; a value of the
    /// wrong form or range gives -1. The key ZZ gets -1 and not -10, so its form is judged before a
    /// player is looked up. The bodies are sent without further escaping, so d%201 reaches the
    /// server as a name with a space in it.
    /// </summary>
    public static TheoryData<string, string, int> BadRequests => new()
    {
        { "login.php", "ts=0&nid=0&deviceId=d1&versionNum=1&lan=0&device=x&market=1", -4 },
        { "login.php", "ts=0&ts=0&nid=0&deviceId=d1&versionNum=1&lan=0&device=x&market=1&androidId=", -5 },
        { "login.php", "ts=0&nid=-1&deviceId=d1&versionNum=1&lan=0&device=x&market=1&androidId=", -1 },
        { "login.php", "ts=0&nid=0&deviceId=d%201&versionNum=1&lan=0&device=x&market=1&androidId=", -1 },
        { "login.php", "ts=0&nid=0&deviceId=d1&versionNum=1&lan=9&device=x&market=1&androidId=", -1 },
        { "login.php", "ts=0&nid=0&deviceId=d1&versionNum=1&lan=0&device=x&market=7&androidId=", 4 },
        { "get_version.php", "extra=1", -5 },
        { "get_serverinfo.php", "multi=1e3", -1 },
        { "get_userdata_all.php", "userkey=00000000000000000000000000000000&ts=0&nid=1", -10 },
        { "get_userdata_all.php", "userkey=ZZ&ts=0&nid=1", -1 },
        { "save_userdata_all.php", "userkey=00000000000000000000000000000000&ts=0&nid=1&dynamic=0&inven=1&invencount=2&inven_ca[0]=3&inven_idx[0]=1&inven_cnt[0]=1&heartbox=0&levelinfo=0&quest=0&questserver=0&tutorial=0", -4 },
        { "save_userdata_all.php", "userkey=00000000000000000000000000000000&ts=0&nid=1&dynamic=2&inven=0&heartbox=0&levelinfo=0&quest=0&questserver=0&tutorial=0", -1 },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task BadFieldsGetAClearCode(string endpoint, string body, int code)
    {
        // The digest stands for what is stored, so comparing it before and after shows that a
        // refused request, a login among them, left nothing behind.
        string before = m_plain.Store.Digest();
        Assert.Equal(code, (await PostAsync(m_plain, endpoint, Form(body))).Code);
        Assert.Equal(before, m_plain.Store.Digest());
    }

    /// <summary>
    /// Logs in one player per server, proves that the unbroken requests are taken, then sends 20
    /// batches of 1000 requests with a fault put in each. After every batch the stores and both
    /// players' loads must read as they did before.
    /// </summary>
    [Fact]
    public async Task TwentyThousandMalformedRequestsAreAnsweredWithErrorsAndChangeNothing()
    {
        // The fixed seed makes the run draw the same choices each time, so a request number in a
        // failure message leads back to the same kind of request. Random is not thread-safe, which
        // is why a batch is built in full on one thread before any of it is sent in parallel.
        var random = new Random(20271227);
        Player plain = await LoginAsync(SendPlain, "dev-fuzz");
        Player sealedPlayer = await LoginAsync(SendEncrypted, "dev-fuzz-sealed");
        Assert.Equal(0, (await SendPlain("save_userdata_all.php", SaveFields(plain))).Code);
        // Matches the count the server holds after the save above. The sealed player has saved
        // nothing, so its Ts stays 0.
        plain.Ts = 1;

        // The unchanged requests are accepted, so every refusal below comes from the one fault put in.
        string plainCopy = (await SendPlain("get_userdata_all.php", LoadFields(plain))).Doc.OuterXml;
        string sealedCopy = (await SendEncrypted("get_userdata_all.php", LoadFields(sealedPlayer))).Doc.OuterXml;
        Assert.Equal(0, (await SendPlain("get_friendinfo.php", LoadFields(plain))).Code);
        Assert.Equal(0, (await SendPlain("save_facebook.php", F(("userkey", plain.Key), ("nid", plain.Nid), ("fid", "fbKim"), ("fricnt", "2"),
            ("fri[0]", "fbMina"), ("fri[1]", "fbJun"), ("PS", plain.Cookie)))).Code);
        // The accounts are registered before the loop below, because the password and restore
        // calls there send the same account id and password.
        Assert.Equal(0, (await SendPlain(SupportRoutes.RegisterEndpoint, AccountFields(plain))).Code);
        Assert.Equal(0, (await SendEncrypted(SupportRoutes.RegisterEndpoint, AccountFields(sealedPlayer, "fuzz_sealed"))).Code);
        foreach (string endpoint in new[] { SupportRoutes.GameLogEndpoint, SupportRoutes.SupportEndpoint, SupportRoutes.ChangePwEndpoint, SupportRoutes.RestoreEndpoint })
            Assert.Equal(0, (await SendPlain(endpoint, SupportFields(endpoint, plain))).Code);
        // Has to come before the gift is added: a good team-hearts call hands out what is waiting,
        // and the gift would be gone before the broken requests start.
        Assert.Equal(0, (await SendPlain(TeamHeartRoutes.GetEndpoint, LoadFields(plain))).Code);
        // A waiting gift: a broken team-hearts request that was taken would hand it out and change the digest.
        m_plain.Store.TeamHearts.AddGift(uint.Parse(plain.Nid, System.Globalization.CultureInfo.InvariantCulture), 7, "Mina", 100);
        // The order matters here as well. These good calls include the reward call, which would
        // grant the reward that is added only afterwards.
        foreach (string endpoint in EventRoutes.Endpoints)
            Assert.Equal(0, (await SendPlain(endpoint, EventFields(endpoint, plain))).Code);
        // A waiting reward: a broken reward request that was taken would grant it and change the digest.
        m_plain.Store.AddReward(uint.Parse(plain.Nid, System.Globalization.CultureInfo.InvariantCulture), new RewardItem(RewardItem.SupportKind, 1, 0, 50));

        // An endpoint added here also needs its fields in the switch further down. One without an
        // arm falls through to SupportFields, which answers an unknown name with account fields.
        string[] endpoints =
        {
            "get_version.php", "login.php", "get_serverinfo.php", "get_userdata_all.php", "save_userdata_all.php", "save_facebook.php",
            "get_friendinfo.php", SupportRoutes.GameLogEndpoint, SupportRoutes.SupportEndpoint, SupportRoutes.RegisterEndpoint,
            SupportRoutes.ChangePwEndpoint, SupportRoutes.RestoreEndpoint, TeamHeartRoutes.GetEndpoint, EventRoutes.RewardEndpoint,
            EventRoutes.StarRankingEndpoint, EventRoutes.TeamRankingEndpoint, EventRoutes.TeamChestEndpoint,
        };
        const int Batches = 20, PerBatch = 1000, Parallel = 8;
        for (int batch = 0; batch < Batches; batch++)
        {
            // Taken afresh for each batch and over both the main and the support store, so a
            // difference points to one group of 1000 requests.
            string plainBefore = m_plain.Store.Digest() + m_plain.Support.Store.Digest();
            string sealedBefore = m_encrypted.Store.Digest() + m_encrypted.Support.Store.Digest();
            var requests = new List<(LocalServerHost Server, string Endpoint, HttpContent Content, int N)>();
            for (int i = 0; i < PerBatch; i++)
            {
                int n = batch * PerBatch + i;
                // Every fourth request, n = 3, 7, 11 and so on, goes to the encrypted server: 250
                // in a batch and 5000 in the whole run.
                bool encrypted = n % 4 == 3;
                Player player = encrypted ? sealedPlayer : plain;
                string endpoint = endpoints[random.Next(endpoints.Length)];
                // Builds a request that would be accepted, so the fault added afterwards is the
                // only thing wrong with it. Logins name a device not used before, so one let
                // through would show as a new player in the digest. The arm with the when clause
                // must stay above the last one, which catches whatever is left.
                List<KeyValuePair<string, string>> fields = endpoint switch
                {
                    "get_version.php" => F(("PS", player.Cookie)),
                    "login.php" => LoginFields(player, "dev-new-" + n),
                    "get_serverinfo.php" => F(("multi", "10"), ("PS", player.Cookie)),
                    "get_userdata_all.php" => LoadFields(player),
                    "save_facebook.php" => F(("userkey", player.Key), ("nid", player.Nid), ("fid", "fbKim"), ("fricnt", "2"), ("fri[0]", "fbMina"),
                        ("fri[1]", "fbJun"), ("PS", player.Cookie)),
                    "get_friendinfo.php" or TeamHeartRoutes.GetEndpoint => LoadFields(player),
                    "save_userdata_all.php" => SaveFields(player),
                    _ when EventRoutes.Endpoints.Contains(endpoint) => EventFields(endpoint, player),
                    _ => SupportFields(endpoint, player),
                };
                requests.Add((encrypted ? m_encrypted : m_plain, endpoint, encrypted ? BrokenSealed(random, fields) : Broken(random, fields), n));
            }
            // The type name is written in full because the constant Parallel above hides it. Up to
            // 8 requests run at once, and a failed assertion in one of them stops the loop and
            // surfaces at this await.
            await System.Threading.Tasks.Parallel.ForEachAsync(requests, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (r, _) =>
            {
                Answer answer = await PostAsync(r.Server, r.Endpoint, r.Content);
                // Only negative codes count as refusals, so a positive code such as the 4 for a
                // wrong market would fail here too.
                Assert.True(answer.Code < 0, "request " + r.N + " to " + r.Endpoint + " was accepted with " + answer.Code);
            });

            // After each batch: nothing stored changed, the databases are sound, and the players' copies read the same.
            Assert.Equal(plainBefore, m_plain.Store.Digest() + m_plain.Support.Store.Digest());
            Assert.Equal(sealedBefore, m_encrypted.Store.Digest() + m_encrypted.Support.Store.Digest());
            Assert.Equal("ok", m_plain.Store.IntegrityCheck());
            Assert.Equal("ok", m_encrypted.Store.IntegrityCheck());
            Assert.Equal(plainCopy, (await SendPlain("get_userdata_all.php", LoadFields(plain))).Doc.OuterXml);
            Assert.Equal(sealedCopy, (await SendEncrypted("get_userdata_all.php", LoadFields(sealedPlayer))).Doc.OuterXml);
        }
    }

    private static List<KeyValuePair<string, string>> AccountFields(Player p, string id = "fuzz_plain") =>
        F(("userkey", p.Key), ("nid", p.Nid), ("accountid", id), ("accountpw", "pw-Kim9"), ("PS", p.Cookie));

    /// <summary>A request each of the game-log, support and account calls accepts (the register's id is taken by then).</summary>
    private static List<KeyValuePair<string, string>> SupportFields(string endpoint, Player p) => endpoint switch
    {
        SupportRoutes.GameLogEndpoint => F(("userkey", p.Key), ("nid", p.Nid), ("level", "3"), ("iswin", "1"), ("left", "4"), ("booster", "0"),
            ("ingame", "1"), ("continue", "0"), ("clientversion", "1010000"), ("PS", p.Cookie)),
        SupportRoutes.SupportEndpoint => F(("userkey", p.Key), ("nid", p.Nid), ("market", "1"), ("lan", "1"), ("device", "desk"), ("type", "1"),
            ("productId", "coin_01"), ("version", "1010000"), ("msg", "It froze & stayed"), ("PS", p.Cookie)),
        _ => AccountFields(p),
    };

    /// <summary>A request each reward and ranking call accepts: seasons of the shipped tables, asked without a team.</summary>
    private static List<KeyValuePair<string, string>> EventFields(string endpoint, Player p) => endpoint switch
    {
        EventRoutes.StarRankingEndpoint => F(("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid), ("startDate", "20251229"), ("idx", "1"),
            ("PS", p.Cookie)),
        EventRoutes.TeamRankingEndpoint => F(("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid), ("startDate", "20251229"),
            ("endDate", "20260104"), ("idx", "1"), ("teamId", "0"), ("PS", p.Cookie)),
        EventRoutes.TeamChestEndpoint => F(("userkey", p.Key), ("ts", p.Ts.ToString()), ("nid", p.Nid), ("startDate", "20251229"),
            ("endDate", "20260111"), ("idx", "1"), ("teamId", "0"), ("PS", p.Cookie)),
        _ => LoadFields(p),
    };

    /// <summary>
    /// Leading zeros can occur, so the text may be longer than the number it spells.
    /// </summary>
    private static string Digits(Random r, int length) => new(Enumerable.Range(0, length).Select(_ => (char)('0' + r.Next(10))).ToArray());

    /// <summary>The fields with one fault that no endpoint accepts.</summary>
    private static HttpContent Broken(Random r, List<KeyValuePair<string, string>> fields)
    {
        // Works on a copy, so the list the caller built stays whole.
        var list = new List<KeyValuePair<string, string>>(fields);
        // Any field may be hit, PS included; the cases that must spare PS make their own choice
        // below.
        int pick = r.Next(list.Count);
        KeyValuePair<string, string> target = list[pick];
        switch (r.Next(8))
        {
            case 0:
                byte[] noise = new byte[r.Next(1, 400)];
                r.NextBytes(noise);
                // Makes the body open with an empty pair whatever the random bytes after it are.
                // The length is 1 to 399, so the shortest body is a lone &.
                noise[0] = (byte)'&';
                return new ByteArrayContent(noise);
            case 1:
                list.Add(new("zz" + r.Next(1000), Digits(r, 3)));
                break;
            case 2:
                // The upper bound is Count + 1, so the repeat may also land at the very end.
                // BadRequests has the same fault in its double ts, answered with -5.
                list.Insert(r.Next(list.Count + 1), target);
                break;
            case 3:
                list[pick] = new(target.Key, new string('x', r.Next(300, 5000)));
                break;
            case 4:
                list[pick] = new(target.Key, Digits(r, r.Next(300, 3000)));
                break;
            case 5:
                // Only values made of digits are candidates. In a free text such as a nickname,
                // abc would be a good value and the request no longer broken.
                int[] numbers = list.Select((f, i) => (f, i)).Where(x => x.f.Key != "PS" && x.f.Value.Length > 0 && x.f.Value.All(char.IsAsciiDigit))
                    .Select(x => x.i).ToArray();
                // The get_version.php request holds only PS and so has no number to spoil; it gets
                // an unknown field instead.
                if (numbers.Length == 0)
                    goto case 1;
                int numeric = numbers[r.Next(numbers.Length)];
                // Each of these fails as a whole number in its own way: a fraction, letters, a hex
                // prefix, a double sign, nothing, a leading space, and twenty nines, which is more
                // than an unsigned 64-bit number can hold.
                string[] wrong = { "1.5", "abc", "0x10", "--1", "", " 1", "99999999999999999999" };
                list[numeric] = new(list[numeric].Key, wrong[r.Next(wrong.Length)]);
                break;
            case 6:
                int required = list.FindIndex(f => f.Key != "PS");
                if (required < 0)
                    goto case 1;
                // Works because PS is the last field: the count of the other fields is then also
                // the index just past them. A login has eight before PS, so 0 to 7 is drawn and PS
                // at 8 stays in.
                list.RemoveAt(r.Next(required, list.Count(f => f.Key != "PS")));
                break;
            default:
                // Adds a pair with an empty name, for example &==07. It is put on after Join,
                // which would have escaped the equals signs.
                return Form(Join(list) + "&" + new string('=', r.Next(1, 5)) + Digits(r, 2));
        }
        return Form(Join(list));
    }

    /// <summary>A broken enciphered message: noise, bad hex, cut cipher text or a good cipher of broken fields.</summary>
    private HttpContent BrokenSealed(Random r, List<KeyValuePair<string, string>> fields)
    {
        string good = m_cipher.EncryptText(Join(fields));
        switch (r.Next(6))
        {
            case 0:
                // Whole multiples of 16 bytes, from 16 to 304, written as good hex. The length and
                // the alphabet are thus in order, and only the content is wrong.
                byte[] noise = new byte[16 * r.Next(1, 20)];
                r.NextBytes(noise);
                return Form("a=" + Convert.ToHexStringLower(noise));
            case 1:
                // Cuts 2 to 14 characters, an even number, so the hex pairs stay whole. At most 7
                // bytes go, which is less than one unit of 16.
                return Form("a=" + good.Substring(0, good.Length - 2 * r.Next(1, 8)));
            case 2:
                return Form("a=" + good.Replace('a', 'g'));
            case 3:
                return Form("a=" + good + "&PS=x");
            case 4:
                // Sends the good fields without enciphering them, which the encrypted server has
                // to refuse.
                return Form(Join(fields));
            default:
                // Here the cipher is good and the fault lies inside, so the check of the fields
                // behind the deciphering is reached.
                return Form("a=" + m_cipher.EncryptText(ReadBack(Broken(r, fields))));
        }
    }

    /// <summary>
    /// Blocking is harmless here, since the contents built by Broken are already in memory. Noise
    /// that is not valid UTF-8 comes back with replacement characters, so it is sealed in that form
    /// and not byte for byte.
    /// </summary>
    private static string ReadBack(HttpContent content) => content.ReadAsStringAsync().GetAwaiter().GetResult();
}
