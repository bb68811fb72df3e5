/*
 * Measures login and save pairs in two ways: StoreOnly calls the player store directly, while
 * Quick sends them over HTTP to a server started in this process. In the HTTP run all players join
 * one after another, then loop at the same time until a shared clock passes the limit, and their
 * latencies are merged into one report. Each save needs values from earlier replies, so a Player
 * keeps its own cookie, key, member number and ts and awaits each request before the next. Both
 * ways work on a new folder under the temp path and try to delete it at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Xml;
using Tapclear.LocalServer;

namespace Tapclear.Benchmarks;

/// <summary>
/// Throughput of the local server: 50 clients, each logging in and saving its player data in a loop over its
/// own connection, against a fresh database. Prints the login + save pairs a second and the pair latencies.
/// </summary>
public static class ServerBenchmark
{
    /// <summary>
    /// Blocks until the run ends; a failure surfaces as its own exception, not wrapped in an
    /// AggregateException.
    /// </summary>
    public static void Quick(int seconds, int clients = 50) => Run(seconds, clients).GetAwaiter().GetResult();

    /// <summary>The store alone, one caller, no web layer: the cost of a login and a save in SQLite.</summary>
    public static void StoreOnly(int pairs = 2000)
    {
        string d = Path.Combine(Path.GetTempPath(), "tapclear-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        var store = new PlayerStore(Path.Combine(d, "s.db"));
        var f = RequestFields.Parse("dynamic=1&d_coin=900&d_heart=3&d_heartCharge=1800000000&d_loseCount=0&d_tutorialLobby=4&d_tutorialGame=5&d_inAppPurchase=0&inven=1&invencount=1&inven_ca[0]=3&inven_idx[0]=1&inven_cnt[0]=6&heartbox=0&levelinfo=1&lv_countryCodeNum=5&lv_clearLevelNum=12&lv_clearUpdateTime=1800000000&lv_nickName=Kim&quest=0&questserver=0&tutorial=0");
        // Parsed once, before the clock starts, so the timed loop pays for the store's work and
        // not for reading the form.
        SaveRequest save = SaveRequest.Read(f);
        Member m = store.Login("dev", "", "x", 1, out _, out _);
        int ts = m.Ts;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < pairs; i++)
        {
            store.Login("dev", "", "x", 1, out _, out _);
            // Each save hands in the ts that the one before returned; the first uses the ts from
            // the login above.
            ts = store.Save(m.Nid, ts, save, out _);
        }
        Console.WriteLine("local server store alone: " + (sw.Elapsed.TotalMilliseconds / pairs).ToString("F3", CultureInfo.InvariantCulture) +
            " ms per login + save, one caller");
        // Clean-up is best effort: an IOException, such as for a file still in use, leaves the
        // folder behind but keeps the run's result.
        try
        {
            Directory.Delete(d, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task Run(int seconds, int clients)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Port 0 lets the system choose a free port, so the clients take the address from BaseUrl.
        // JoinBurst equals the client count because that many players join in a row below.
        await using LocalServerHost server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(dir, "bench.db"),
            JoinBurst = clients,
        });
        // The players share this client, so its cookie container is off: one container would mix
        // their cookies, and each Player sends its own in the form body. The connection limit
        // leaves room for one request per player at a time.
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = clients });

        var players = new Player[clients];
        for (int i = 0; i < clients; i++)
            players[i] = await Player.Join(http, server.BaseUrl, "bench-" + i.ToString(CultureInfo.InvariantCulture));

        // Each task writes only its own slot and its own list, so no lock is needed; the lists are
        // read after all tasks have ended.
        var latencies = new List<double>[clients];
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var mine = latencies[i] = new List<double>(1 << 14);
            Player p = players[i];
            // The time is checked only between pairs, so a pair begun before the limit still
            // finishes and counts. A refused login or save throws, and the run then ends without
            // printing figures.
            while (stop.Elapsed < until)
            {
                long start = Stopwatch.GetTimestamp();
                await p.Login(http, server.BaseUrl);
                await p.Save(http, server.BaseUrl);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
        // Taken after the last task ends, so the rate divides by the time really used, which can
        // be a little over the requested seconds.
        double elapsed = stop.Elapsed.TotalSeconds;
        double[] all = latencies.SelectMany(l => l).Order().ToArray();
        // Takes the sorted value at the truncated index: with 250 pairs, p99 gives 247.5 and so
        // all[247]. The cap keeps q = 1 inside the array, and an empty run gives 0.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "local server, {0} clients, {1:F1} s: {2} login + save pairs, {3:F0} pairs/s; pair latency p50 {4:F2} ms, p99 {5:F2} ms, max {6:F2} ms; integrity {7}",
            clients, elapsed, all.Length, all.Length / elapsed, P(0.50), P(0.99), all.Length == 0 ? 0 : all[^1], server.Store.IntegrityCheck()));
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Player
    {
        private string m_cookie = "", m_key = "", m_nid = "0", m_device = "";
        /// <summary>
        /// Stays 0 until the first save; only a save's reply changes it, and both requests send it.
        /// </summary>
        private int m_ts;

        public static async Task<Player> Join(HttpClient http, string url, string device)
        {
            var p = new Player { m_device = device };
            (_, string? cookie) = await Post(http, url + "get_version.php", "");
            // The cookie must be in place before the login, which sends it as the PS field; a
            // reply without one leaves it empty.
            p.m_cookie = cookie ?? "";
            await p.Login(http, url);
            return p;
        }

        public async Task Login(HttpClient http, string url)
        {
            (XmlDocument doc, _) = await Post(http, url + "login.php", "ts=" + m_ts.ToString(CultureInfo.InvariantCulture) + "&nid=" + m_nid +
                "&deviceId=" + m_device + "&versionNum=1010000&lan=1&device=bench&market=1&androidId=&PS=" + Uri.EscapeDataString(m_cookie));
            // A reply without a userkey counts as a refusal, and the exception carries the whole
            // reply. The key is replaced at each login and used by the save that follows.
            m_key = doc.SelectSingleNode("response/userkey")?.InnerText ?? throw new InvalidOperationException("login refused: " + doc.OuterXml);
            m_nid = doc.SelectSingleNode("response/memberno")!.InnerText;
        }

        public async Task Save(HttpClient http, string url)
        {
            (XmlDocument doc, _) = await Post(http, url + "save_userdata_all.php", "userkey=" + m_key + "&ts=" + m_ts.ToString(CultureInfo.InvariantCulture) +
                "&nid=" + m_nid + "&dynamic=1&d_coin=900&d_heart=3&d_heartCharge=1800000000&d_loseCount=0&d_tutorialLobby=4&d_tutorialGame=5" +
                "&d_inAppPurchase=0&inven=1&invencount=1&inven_ca[0]=3&inven_idx[0]=1&inven_cnt[0]=6&heartbox=0&levelinfo=1&lv_countryCodeNum=5" +
                "&lv_clearLevelNum=12&lv_clearUpdateTime=1800000000&lv_nickName=Kim&quest=0&questserver=0&tutorial=0&PS=" + Uri.EscapeDataString(m_cookie));
            string? ts = doc.SelectSingleNode("response/ts")?.InnerText;
            // The new ts goes out with the next request; a reply without one counts as a refused
            // save.
            m_ts = ts != null ? int.Parse(ts, CultureInfo.InvariantCulture) : throw new InvalidOperationException("save refused: " + doc.OuterXml);
        }

        private static async Task<(XmlDocument, string?)> Post(HttpClient http, string url, string body)
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
            using HttpResponseMessage response = await http.PostAsync(url, content);
            var doc = new XmlDocument();
            // The body has to be XML whatever the status code; anything else throws an
            // XmlException here.
            doc.LoadXml(await response.Content.ReadAsStringAsync());
            string? cookie = response.Headers.TryGetValues("Set-Cookie", out IEnumerable<string>? v) ? v.First() : null;
            return (doc, cookie);
        }
    }
}
