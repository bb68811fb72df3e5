/*
 * Runs a loopback web server for the game's calls and starts the game-server and channel listeners
 * beside it. StartAsync opens the store, starts the web app and then wires up the listeners, which
 * share one GameTeams. HandleAsync receives each web request, lets the social, page and admin
 * handlers try it first, and passes listed endpoints to Dispatch, which parses, deciphers and
 * routes the fields. Login binds a session to a member, and Authorise later relies on that
 * binding. Code below HandleAsync refuses a request by throwing RejectException, which becomes an
 * error answer there.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Tapclear.LocalServer;

/// <summary>
/// The stand-in web back end on 127.0.0.1: the version check, the login, the game-server list and the load and
/// save of the player data. Every field is checked before anything is stored; a bad request gets an answer with
/// an error code, never a crash.
/// </summary>
public sealed partial class LocalServerHost : IAsyncDisposable
{
    /// <summary>
    /// Written into Set-Cookie by TakeSession and demanded by SessionId when the text comes back in
    /// the PS field.
    /// </summary>
    public const string CookieName = "PHPSESSID";

    /// <summary>
    /// Names are matched with exact case. A name added here also needs an arm in Dispatch, or its
    /// calls end in the invalid-parameters answer instead of a 404.
    /// </summary>
    private static readonly HashSet<string> s_endpoints = new(StringComparer.Ordinal)
    {
        "get_version.php", "login.php", "get_serverinfo.php", "get_userdata_all.php", "save_userdata_all.php",
        "save_facebook.php", "get_friendinfo.php",
        SupportRoutes.GameLogEndpoint, SupportRoutes.SupportEndpoint, SupportRoutes.RegisterEndpoint, SupportRoutes.ChangePwEndpoint,
        SupportRoutes.RestoreEndpoint,
        PurchaseRoutes.VerifyReceiptEndpoint, PurchaseRoutes.PurchaseItemEndpoint,
        TeamHeartRoutes.GetEndpoint,
        EventRoutes.RewardEndpoint, EventRoutes.StarRankingEndpoint, EventRoutes.TeamRankingEndpoint, EventRoutes.TeamChestEndpoint,
    };

    private readonly WebApplication m_app;
    /// <summary>
    /// Null unless Encrypt is set or both a key and an IV are given. Dispatch uses it only under
    /// Encrypt, the case in which StartAsync must have built it.
    /// </summary>
    private readonly RequestCipher? m_cipher;
    private readonly SessionTable m_sessions;
    /// <summary>
    /// Asked only through the callback that Login hands to the store.
    /// </summary>
    private readonly JoinLimiter m_joins;

    /// <summary>
    /// Leaves the purchase routes, the game server and the teams unset; StartAsync fills them in,
    /// so a host is usable only once that method has returned it.
    /// </summary>
    private LocalServerHost(WebApplication app, LocalServerOptions options, PlayerStore store, RequestCipher? cipher)
    {
        m_app = app;
        Options = options;
        Store = store;
        m_cipher = cipher;
        m_sessions = new SessionTable(options.MaxSessions);
        m_joins = new JoinLimiter(options.JoinBurst, options.JoinsPerMinute, options.Clock);
    }

    /// <summary>The sessions handed out (tests look at how many are held).</summary>
    public SessionTable Sessions => m_sessions;

    public LocalServerOptions Options { get; }
    public PurchaseStore Purchases { get; private set; } = null!;
    private StoreRoutes m_store = null!;
    private PurchaseRoutes m_purchaseRoutes = null!;
    public PlayerStore Store { get; }

    /// <summary>The social calls, the profile pictures and the country lookups.</summary>
    public SocialRoutes Social => m_social ??= new SocialRoutes(this);
    private SocialRoutes? m_social;

    /// <summary>The game-log, support-message and account calls.</summary>
    public SupportRoutes Support => m_support ??= new SupportRoutes(this);
    private SupportRoutes? m_support;

    /// <summary>The team-hearts call and its test seed.</summary>
    public TeamHeartRoutes TeamHearts => m_teamHearts ??= new TeamHeartRoutes(this);
    private TeamHeartRoutes? m_teamHearts;

    /// <summary>The reward and ranking calls, and the server's day.</summary>
    public EventRoutes Events => m_events ??= new EventRoutes(this);
    private EventRoutes? m_events;

    /// <summary>The game-server listener on <see cref="LocalServerOptions.GameServerPort"/>.</summary>
    public GameServerListener GameServer { get; private set; } = null!;

    /// <summary>The chat channel servers on <see cref="LocalServerOptions.ChannelPorts"/>.</summary>
    public GameChannels Channels { get; private set; } = new();

    /// <summary>The teams of the game server and its channel servers.</summary>
    public GameTeams Teams { get; private set; } = null!;

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>Base address of the endpoints, as the client's settings name it.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/htdocs/gamefizzle/";

    /// <summary>Test route: answers of an endpoint are held back this long.</summary>
    public ConcurrentDictionary<string, TimeSpan> Delays { get; } = new(StringComparer.Ordinal);

    /// <summary>Test route: an endpoint answers this text as it is, whatever was sent.</summary>
    public ConcurrentDictionary<string, string> CannedAnswers { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every request is recorded (after deciphering) in <see cref="Recorded"/>.</summary>
    public bool RecordRequests { get; set; }

    /// <summary>The recorded requests: endpoint, method and the fields as received.</summary>
    public ConcurrentQueue<RecordedRequest> Recorded { get; } = new();

    /// <summary>Number of requests answered.</summary>
    public int RequestCount => m_requestCount;
    /// <summary>
    /// Raised just before an answer is written, with Interlocked because requests run in parallel.
    /// A 404, a 405 or a client that leaves during a delay does not count.
    /// </summary>
    private int m_requestCount;

    /// <summary>
    /// Returns once the web port and the game ports are bound. A socket failure among the game
    /// listeners stops those already running and the web app, then surfaces as an IOException with
    /// the cause inside.
    /// </summary>
    public static async Task<LocalServerHost> StartAsync(LocalServerOptions options, bool quiet = true)
    {
        RequestCipher? cipher = null;
        // A key and IV given together build a cipher even with Encrypt off, so bad hex already
        // stops the start; Dispatch still deciphers only when Encrypt is on.
        if (options.Encrypt || (options.CipherKeyHex.Length > 0 && options.CipherIvHex.Length > 0))
        {
            // A configured key takes precedence over the settings file beside the program. FromHex
            // answers null for text it cannot use, which becomes an ArgumentException here.
            cipher = options.CipherKeyHex.Length > 0
                ? new RequestCipher(RequestCipher.FromHex(options.CipherKeyHex) ?? throw new ArgumentException("bad key"),
                    RequestCipher.FromHex(options.CipherIvHex) ?? throw new ArgumentException("bad iv"))
                : RequestCipher.FromSettingsFile(Path.Combine(AppContext.BaseDirectory, "content", "settings", "security.xml"));
        }
        var store = new PlayerStore(options.DatabasePath);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        if (quiet)
            builder.Logging.ClearProviders();
        else
        {
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            // A start that fails (a busy port) is reported by the caller in one line, not as the host's stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        }
        // A stop ends what is still being answered at once, as a server that goes away does.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromMilliseconds(200));
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Only this machine can connect. Port 0 makes the system pick a free port, which is
            // read back after the start.
            k.Listen(IPAddress.Loopback, options.Port);
            // Kestrel enforces this while the body is read, which also covers bodies sent without
            // a length; its BadHttpRequestException becomes the invalid-parameters answer in
            // HandleAsync.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        WebApplication app = builder.Build();
        var host = new LocalServerHost(app, options, store, cipher);
        if (options.SeedFriends)
            host.Social.Store.SeedFriends();
        // Has to precede the start of the app, because a request may need the purchase routes at
        // once.
        host.AddPurchaseRoutes();
        // Reading the property creates the event routes, so the first requests find one instance
        // ready even if they arrive together.
        _ = host.Events;
        // Installs HandleAsync as the terminal handler: there is no framework routing, and paths
        // are told apart in that method alone.
        app.Run(host.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        // The address holds the real port only after the start, so with port 0 this cannot move
        // up.
        string url = app.Urls.First();
        host.Port = new Uri(url).Port;
        try
        {
            // A server on a free web port (a test's) does not claim the machine's default game port either.
            int gamePort = options.Port == 0 && options.GameServerPort == LocalServerOptions.DefaultGameServerPort ? 0 : options.GameServerPort;
            host.GameServer = GameServerListener.Start(gamePort, options.GameServer, store, quiet);
            GameChannels channels = host.Channels;
            host.GameServer.Channels = channels;
            // The team tables have to exist before GameTeams makes its first query.
            store.CreateTeamTables();
            // One instance serves the main listener and the channels, so team members connected to
            // different ports share the same sessions and pushes.
            host.Teams = new GameTeams(store, channels, options.GameServer.TestRoutes);
            host.GameServer.Teams = host.Teams;
            foreach (int channelPort in options.ChannelPorts)
            {
                // With a free web port, channel ports 5182 and 5183 also become free ports, while
                // others stay: web port 0 with channels 5182 and 6000 listens on a free port and
                // on 6000.
                int port = options.Port == 0 && (channelPort == 5182 || channelPort == 5183) ? 0 : channelPort;
                GameServerListener channel = GameServerListener.Start(port, options.GameServer, store, quiet);
                channel.Channels = channels;
                channel.Teams = host.Teams;
                channels.Add(channel);
            }
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // Still null when the main listener itself could not start, despite the non-null type.
            // A channel that failed was not yet added to Channels, so the loop meets only running
            // ones.
            if (host.GameServer != null)
                await host.GameServer.DisposeAsync().ConfigureAwait(false);
            foreach (GameServerListener channel in host.Channels.Channels)
                await channel.DisposeAsync().ConfigureAwait(false);
            await app.StopAsync().ConfigureAwait(false);
            throw new IOException("game-server port " + options.GameServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + e.Message, e);
        }
        // The game-server list hands out the port actually taken.
        options.GameServerPort = host.GameServer.Port;
        return host;
    }

    /// <summary>
    /// Completes when the web app shuts down; the listeners and the store stay open until
    /// DisposeAsync.
    /// </summary>
    public Task WaitForShutdownAsync() => m_app.WaitForShutdownAsync();

    /// <summary>
    /// The listeners and the web app stop before the store is disposed, because both use it to
    /// answer.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (GameServer != null)
            await GameServer.DisposeAsync().ConfigureAwait(false);
        foreach (GameServerListener channel in Channels.Channels)
            await channel.DisposeAsync().ConfigureAwait(false);
        await m_app.StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
        // Pooled connections keep the database file open after they are closed; clearing the pools
        // releases it. This acts on the SQLite pools of the whole process, not just this host's.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// The first three handlers return true when they have answered, which ends the request. The
    /// rest passes the name check, the method check and any delay before its body is read, so an
    /// unknown name or a wrong method costs no parsing.
    /// </summary>
    private async Task HandleAsync(HttpContext ctx)
    {
        if (await Social.TryServeAsync(ctx).ConfigureAwait(false))
            return;
        if (await PageRoutes.TryServeAsync(ctx).ConfigureAwait(false))
            return;
        // The admin handler borrows ReadBodyAsync, so its bodies obey the same size limit and
        // UTF-8 rule.
        if (await Events.TryServeAdminAsync(ctx, ReadBodyAsync).ConfigureAwait(false))
            return;
        string path = ctx.Request.Path.Value ?? "";
        // Only the last path segment counts: "/htdocs/gamefizzle/login.php" and "/login.php" both
        // give "login.php". A path ending in a slash gives an empty name.
        string endpoint = path.Substring(path.LastIndexOf('/') + 1);
        if (StoreRoutes.Handles(path))
        {
            await HandleStoreAsync(ctx, path).ConfigureAwait(false);
            return;
        }
        bool testRoute = Options.TestRoutes && endpoint == TeamHeartRoutes.SeedEndpoint;
        // The seed route is known only with TestRoutes on, and a canned answer makes even an
        // unlisted name valid.
        if (!s_endpoints.Contains(endpoint) && !testRoute && !CannedAnswers.ContainsKey(endpoint))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        // The wait comes before the body is read, so a held save changes nothing until the delay
        // is over, and nothing at all if the client hangs up first.
        if (Delays.TryGetValue(endpoint, out TimeSpan delay))
        {
            try
            {
                await Task.Delay(delay, ctx.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        string answer;
        if (CannedAnswers.TryGetValue(endpoint, out string? canned))
        {
            // The body is not read for a canned answer, so the record has an empty field list.
            if (RecordRequests)
                Recorded.Enqueue(new RecordedRequest(endpoint, ctx.Request.Method, new List<KeyValuePair<string, string>>()));
            answer = canned;
        }
        else
        {
            try
            {
                string body = await ReadBodyAsync(ctx).ConfigureAwait(false);
                answer = Dispatch(ctx, endpoint, body);
            }
            catch (RejectException e)
            {
                // Refusals and failures alike are sent with status 200; the client learns of them
                // from the code in the text.
                answer = Answers.Error(e.Code);
            }
            catch (SqliteException)
            {
                answer = Answers.Error(Codes.QueryFailed);
            }
            catch (BadHttpRequestException)
            {
                answer = Answers.Error(Codes.InvalidParams);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Prints the exception's type but not its message, which could quote request data.
                // Cancellation is excluded by the filter and passes on, since no client is left to
                // answer.
                Console.Error.WriteLine("[LocalServer] " + endpoint + " failed: " + e.GetType().Name);
                answer = Answers.Error(Codes.CommonErrorMin);
            }
        }
        Interlocked.Increment(ref m_requestCount);
        ctx.Response.ContentType = "text/xml; charset=utf-8";
        await ctx.Response.WriteAsync(answer, new UTF8Encoding(false), ctx.RequestAborted).ConfigureAwait(false);
    }

    private async Task<string> ReadBodyAsync(HttpContext ctx)
    {
        // ContentLength is null when the client sends no length, and the comparison is then false;
        // the check inside the loop covers that case.
        if (ctx.Request.ContentLength > Options.MaxBodyBytes)
            throw new RejectException(Codes.InvalidParams, "body too long");
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        while (true)
        {
            int n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false);
            if (n == 0)
                break;
            buffer.Write(chunk, 0, n);
            // Checked after each chunk, so the buffer exceeds the limit by less than one chunk
            // before the request is refused.
            if (buffer.Length > Options.MaxBodyBytes)
                throw new RejectException(Codes.InvalidParams, "body too long");
        }
        try
        {
            // GetBuffer returns the whole backing array, usually longer than the data, hence the
            // explicit length. Strict decoding throws on broken bytes, which would otherwise turn
            // into replacement characters and could be stored.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new RejectException(Codes.InvalidParams, "body is not UTF-8");
        }
    }

    /// <summary>
    /// Turns a body into an answer in a fixed order: parse, refuse address fields, decipher,
    /// record, take the session, route. Each step works on the fields the one before left, so
    /// deciphering must precede recording and the session lookup.
    /// </summary>
    private string Dispatch(HttpContext ctx, string endpoint, string body)
    {
        RequestFields fields = RequestFields.Parse(body);
        string query = ctx.Request.QueryString.HasValue ? ctx.Request.QueryString.Value!.TrimStart('?') : "";
        if (query.Length > 0)
        {
            RequestFields queryFields = RequestFields.Parse(query);
            // Fields belong in the body, for GET as well as POST; a lone "?" trims to nothing and
            // is let through.
            if (queryFields.Count > 0)
                throw new RejectException(Codes.ParamsMismatch, "fields in the address");
        }
        if (Options.Encrypt)
        {
            // The outer form may hold nothing but "a". The deciphered text then replaces the
            // fields, so PS and the user key are read from inside the cipher text.
            if (fields.Count != 1 || !fields.Has("a"))
                throw new RejectException(Codes.EncryptionError, "no enciphered field");
            // Two hex digits make one byte, so the bounds run from 16 bytes to MaxBodyBytes.
            string hex = fields.Token("a", 32, 2 * Options.MaxBodyBytes, Uri.IsHexDigit);
            string plain = m_cipher!.DecryptText(hex) ?? throw new RejectException(Codes.EncryptionError, "bad cipher text");
            fields = RequestFields.Parse(plain);
        }

        // A request that is refused later is still recorded, but one that could not be deciphered
        // is not.
        if (RecordRequests)
            Recorded.Enqueue(new RecordedRequest(endpoint, ctx.Request.Method, fields.ToList()));
        // Runs for each endpoint, so even a version check without a known session is given a
        // cookie.
        Session session = TakeSession(ctx, fields);
        // The arms are tried from the top, and one arm covers each route class's own endpoint set.
        // The purchase calls receive Authorise as a delegate and so can apply the same login
        // check.
        return endpoint switch
        {
            "get_version.php" => GetVersion(fields),
            "login.php" => Login(ctx, fields, session),
            "get_serverinfo.php" => GetServerInfo(fields),
            "get_userdata_all.php" => GetUserDataAll(fields, session),
            "save_userdata_all.php" => SaveUserDataAll(fields, session),
            "save_facebook.php" => Social.SaveFacebook(fields, session),
            "get_friendinfo.php" => Social.GetFriendInfo(fields, session),
            _ when SupportRoutes.Endpoints.Contains(endpoint) => Support.Dispatch(endpoint, fields, session),
            _ when EventRoutes.Endpoints.Contains(endpoint) => Events.Dispatch(endpoint, fields, session),
            PurchaseRoutes.VerifyReceiptEndpoint => m_purchaseRoutes.VerifyReceipt(fields, session, Authorise),
            PurchaseRoutes.PurchaseItemEndpoint => m_purchaseRoutes.GetUserPurchaseItem(fields, session, Authorise),
            TeamHeartRoutes.GetEndpoint => TeamHearts.GetUserTeamHeart(fields, session),
            TeamHeartRoutes.SeedEndpoint when Options.TestRoutes => TeamHearts.AddTeamHeart(fields),
            _ => throw new RejectException(Codes.InvalidParams, "unknown endpoint"),
        };
    }

    /// <summary>
    /// The session named by the cookie field "PS" (the whole cookie text the client was given); a request without
    /// a known session is handed a new, anonymous one.
    /// </summary>
    private Session TakeSession(HttpContext ctx, RequestFields fields)
    {
        string? ps = fields.Has("PS") ? fields.Text("PS", 256) : null;
        string? id = ps == null ? null : SessionId(ps);
        if (id != null && m_sessions.Contains(id))
            return new Session(id, true);
        // The new session is marked as not known, so a member call with a stale cookie fails in
        // Authorise. Login accepts it and binds it, which makes the cookie good for the next call.
        string fresh = m_sessions.Open();
        ctx.Response.Headers.SetCookie = CookieName + "=" + fresh + "; path=/";
        return new Session(fresh, false);
    }

    /// <summary>The request's session: its id and whether the request named it (false: handed out now).</summary>
    internal readonly record struct Session(string Id, bool Known);

    /// <summary>
    /// Takes the id from the cookie text: "PHPSESSID=abc; path=/" is cut at the semicolon, the
    /// equals sign is found at index 9, and "abc" is returned. Without an equals sign, or with
    /// another name before it, the result is null and the caller opens a new session.
    /// </summary>
    private static string? SessionId(string cookie)
    {
        string first = cookie.Split(';')[0].Trim();
        int eq = first.IndexOf('=');
        if (eq < 0 || first.Substring(0, eq) != CookieName)
            return null;
        return first.Substring(eq + 1);
    }

    private static bool IsDeviceChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':';

    /// <summary>
    /// Capitals fail, so a user key in upper case is refused before the member is looked up.
    /// </summary>
    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private string GetVersion(RequestFields f)
    {
        f.EnsureAllRead();
        return Answers.Text(Answers.Version(Options));
    }

    /// <summary>
    /// Finishes its field, market and version checks before calling the store, because that call
    /// may create a member; a client turned away by them leaves no account behind.
    /// </summary>
    private string Login(HttpContext ctx, RequestFields f, Session session)
    {
        int ts = f.Int("ts");
        // Read but not used: the store is given the device's ids, not the number the client
        // claims.
        f.UInt("nid");
        string deviceId = f.Token("deviceId", 1, 128, IsDeviceChar);
        int versionNum = f.Int("versionNum");
        int lan = f.Int("lan", 0, 8);
        string device = f.Text("device", 64);
        int market = f.Int("market", 0, 1000);
        string androidId = f.Text("androidId", 128);
        f.EnsureAllRead();
        // The field may be 0 to 1000, but only 0 and 1 go on; 2, for example, is well formed and
        // gets the market error.
        if (market > 1)
            return Answers.Error(Codes.InvalidMarketCode);
        if (versionNum < Options.MinVersionNum)
            return Answers.Error(Codes.DiffVersionNum);
        // The join limit is passed as a callback, so the address's bucket is charged only if the
        // store asks for permission to create a member.
        Member m = Store.Login(deviceId, androidId, device, lan, out bool joined, out bool blocked, firstTs: ts,
            mayJoin: () => m_joins.TryTake(ctx.Connection.RemoteIpAddress));
        // Leaves before the binding below, so a blocked member's session cannot pass Authorise on
        // the strength of this login.
        if (blocked)
            return Answers.Error(Codes.BlockedUser);
        // The user key just issued is good only together with this session.
        m_sessions.Bind(session.Id, m.Nid);
        // A join wins over the timestamp check. For an existing member with stored stamp 50, a
        // client sending 50 gets Success and one sending 40 gets DiffTimeStamp; the login stands
        // either way, and the session stays bound.
        int code = joined ? Codes.Join : m.Ts != ts ? Codes.DiffTimeStamp : Codes.Success;
        return Answers.Text(Answers.Login(code, m, (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    private string GetServerInfo(RequestFields f)
    {
        // Checked for its range only; the answer does not depend on it.
        f.Int("multi", 0, 1000);
        f.EnsureAllRead();
        return Answers.Text(Answers.ServerInfo(Options));
    }

    /// <summary>
    /// The member a call speaks for: the session must be the one the member's last login was answered on, the
    /// user key the one that login issued, and the member must not be blocked. Every call for a member goes
    /// through here.
    /// </summary>
    internal Member Authorise(uint nid, string key, Session session)
    {
        // The member is looked up on each call, and the null test stands before the key is
        // touched. An unknown member, a foreign session and a wrong key share one error, so the
        // answer does not tell which it was. FixedTimeEquals takes the same time wherever two keys
        // of equal length differ.
        Member? m = Store.FindMember(nid);
        if (!session.Known || m == null || m_sessions.MemberOf(session.Id) != nid
            || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(m.UserKey), Encoding.ASCII.GetBytes(key)))
            throw new RejectException(Codes.SessionDisconnected, "not logged in");
        // Tested after the key, so only a caller who proved the login learns that the member is
        // blocked.
        if (m.Blocked)
            throw new RejectException(Codes.BlockedUser, "blocked member");
        return m;
    }

    private string GetUserDataAll(RequestFields f, Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        // The client's stamp is read but not compared; the answer carries the stored one.
        f.Int("ts");
        uint nid = f.UInt("nid");
        f.EnsureAllRead();
        Member m = Authorise(nid, key, session);
        return Answers.Text(Answers.UserDataAll(m.Ts, Store.Load(m.Nid)));
    }

    private string SaveUserDataAll(RequestFields f, Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        int ts = f.Int("ts");
        uint nid = f.UInt("nid");
        // Takes its fields from the same set, so it has to run before EnsureAllRead.
        SaveRequest save = SaveRequest.Read(f);
        f.EnsureAllRead();
        Member m = Authorise(nid, key, session);
        // The store compares the client's stamp with its own and reports a difference through
        // mismatch; newTs is used only when they agree.
        int newTs = Store.Save(m.Nid, ts, save, out bool mismatch);
        if (mismatch)
            return Answers.Error(Codes.DiffTimeStamp);
        // The star slots are read back from the store after the save, not copied from the request.
        return Answers.Text(Answers.SaveResult(newTs, Store.LoadStarSlots(m.Nid)));
    }
}

/// <summary>One request as the server received it.</summary>
public sealed record RecordedRequest(string Endpoint, string Method, List<KeyValuePair<string, string>> Fields)
{
    /// <summary>
    /// Gives the first value when a key is repeated, and null when it is absent, because the
    /// default pair has a null value.
    /// </summary>
    public string? Field(string key) => Fields.FirstOrDefault(f => f.Key == key).Value;
}
