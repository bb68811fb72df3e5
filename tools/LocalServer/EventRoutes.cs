/*
 * Answers the event calls and the test routes of the local server. Dispatch picks a handler by
 * endpoint; the handler reads its form fields, has the host authorise the member, checks the
 * season asked for and builds XML from the store's rows. A refusal is a RejectException: Dispatch
 * lets it pass to its caller, while TryServeAdminAsync turns it into a JSON answer. The season
 * tables are loaded at construction, and the only state that changes here is the day override,
 * which decides whether a season has begun or ended.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Microsoft.AspNetCore.Http;

namespace Tapclear.LocalServer;

/// <summary>
/// The event calls: the rewards waiting for a player ("get_userreward.php") and the three ranking lists
/// ("get_rank_starranking.php", "get_rank_teamranking.php", "get_rank_teamchest.php") of the shipped seasons.
/// A list is "valid" once its season has begun on the server's day and the player takes part in it (a star
/// group, a team); it is the "result" once the season has ended. With the test switch on, two routes help tests
/// and the developer: "/admin/add_reward" queues a reward for a member and "/admin/set_date" sets the server's day.
/// </summary>
public sealed class EventRoutes
{
    public const string RewardEndpoint = "get_userreward.php";
    public const string StarRankingEndpoint = "get_rank_starranking.php";
    public const string TeamRankingEndpoint = "get_rank_teamranking.php";
    public const string TeamChestEndpoint = "get_rank_teamchest.php";
    public const string AdminPrefix = "/admin/";

    /// <summary>
    /// These two codes go into RejectException in the same place as the values from Codes, so they
    /// must stay distinct from those.
    /// </summary>
    public const int RankingInvalidDate = -11;
    public const int InvalidTeamId = -12;

    /// <summary>The endpoints these routes answer.</summary>
    public static readonly string[] Endpoints = [RewardEndpoint, StarRankingEndpoint, TeamRankingEndpoint, TeamChestEndpoint];

    private readonly LocalServerHost m_host;
    /// <summary>
    /// Zero means no override; any other value is a real calendar day, because SetToday checks it
    /// before storing. Read and write it through Volatile, since requests can run on different
    /// threads.
    /// </summary>
    private int m_dateOverride;

    /// <summary>
    /// The host's options must be set before this runs, because the season folder is read from them
    /// here. The tables are kept afterwards, so the handlers do not go back to the folder.
    /// </summary>
    internal EventRoutes(LocalServerHost host)
    {
        m_host = host;
        Seasons = SeasonTables.Load(host.Options.SeasonTablesFolder);
    }

    public SeasonTables Seasons { get; }

    /// <summary>The server's day (yyyymmdd, UTC): the day set by the test route, else today's.</summary>
    public int Today
    {
        get
        {
            // Read once into a local, so the test and the returned value agree even when SetToday
            // runs in between.
            int set = Volatile.Read(ref m_dateOverride);
            // A day written as yyyymmdd sorts correctly as a plain number: 20270131 is less than
            // 20270201. The season comparisons depend on that.
            return set != 0 ? set : int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sets the server's day (0 goes back to the real one).</summary>
    public void SetToday(int date)
    {
        if (date != 0 && !IsDate(date))
            throw new ArgumentOutOfRangeException(nameof(date), "not a yyyymmdd day");
        Volatile.Write(ref m_dateOverride, date);
    }

    /// <summary>
    /// The exact format demands eight digits and a day that exists: 20280229 passes, 20270229 fails
    /// because 2027 is no leap year, and 101 fails for being too short.
    /// </summary>
    private static bool IsDate(int date) =>
        DateTime.TryParseExact(date.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The endpoint is matched exactly, with case. Both team endpoints share one handler, and the
    /// kind passed along selects the season table and the shape of the answer.
    /// </summary>
    internal string Dispatch(string endpoint, RequestFields f, LocalServerHost.Session session) => endpoint switch
    {
        RewardEndpoint => GetUserReward(f, session),
        StarRankingEndpoint => GetStarRanking(f, session),
        TeamRankingEndpoint => GetTeamEvent(f, session, SaveRequest.TeamRankingKind),
        TeamChestEndpoint => GetTeamEvent(f, session, SaveRequest.TeamChestKind),
        _ => throw new RejectException(Codes.InvalidParams, "unknown endpoint"),
    };

    private string GetUserReward(RequestFields f, LocalServerHost.Session session)
    {
        // The key must be exactly 32 characters from 0-9 and a-f; capital letters are refused.
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        // Stands after the last read in each handler. A field added later must be read above this
        // call, even when its value is not used, as with ts here.
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        (int ts, List<RewardItem> items) = m_host.Store.TakeRewards(m.Nid);
        // Only EventKind gets the event name; any other kind goes out as support. With no rewards
        // waiting, the data element is sent empty.
        var data = new XElement("data", items.Select(i => new XElement(i.Kind == RewardItem.EventKind ? "event" : "support",
            new XAttribute("category", S(i.Category)), new XAttribute("index", S(i.Index)), new XAttribute("count", S(i.Count)))));
        return Answers.Text(Answers.Response(Codes.Success, new XElement("ts", S(ts)), data));
    }

    /// <summary>
    /// The two flags are independent. Once a season has ended, a player who took no part gets
    /// result 1 with valid 0.
    /// </summary>
    private XElement Info(int startDate, bool result, bool valid) => new("info", new XAttribute("startDate", S(startDate)),
        new XAttribute("result", result ? "1" : "0"), new XAttribute("valid", valid ? "1" : "0"));

    private string GetStarRanking(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        int startDate = f.Int("startDate");
        int idx = f.Int("idx", 0, SeasonTables.StarSlots - 1);
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        // The start day is the season's key: a day on which no star season starts ends the call
        // here.
        Season season = Seasons.Star(startDate) ?? throw new RejectException(RankingInvalidDate, "no star season starts on that day");
        // The slot follows from the season itself, so the client's idx is only compared with it
        // and never used to choose a season.
        if (season.Slot(SeasonTables.StarSlots) != idx)
            throw new RejectException(Codes.InvalidParams, "the season is not held in that slot");
        // Taken once, so valid and result are judged by the same day even if the test route
        // changes it meanwhile.
        int today = Today;
        // A group of zero or less counts as taking no part, which leaves valid false below.
        int group = m_host.Store.StarGroupOf(m.Nid, startDate);
        bool valid = group > 0 && season.StartDate <= today;
        // The end day still belongs to the season: with an end of 20270110 the result flag is 0 on
        // that day and 1 from 20270111.
        var data = new XElement("data", Info(startDate, today > season.EndDate, valid));
        // When the season is not valid for the player the call still succeeds, but its data holds
        // the info element alone.
        if (valid)
        {
            data.Add(m_host.Store.StarGroup(startDate, group).Select(r => new XElement("starranking", new XAttribute("nid", S(r.Nid)),
                new XAttribute("nickName", r.NickName), new XAttribute("count", S(r.Count)), new XAttribute("teamId", S(r.TeamId)),
                new XAttribute("teamIconNum", S(r.TeamIcon)), new XAttribute("teamName", r.TeamName))));
        }
        return Answers.Text(Answers.Response(Codes.Success, data));
    }

    /// <summary>The team ranking (kind 0: every team of the season, then the player's team's members) or the team chest (kind 1: the player's team with its target, then its members).</summary>
    private string GetTeamEvent(RequestFields f, LocalServerHost.Session session, int kind)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        int startDate = f.Int("startDate");
        int endDate = f.Int("endDate");
        int idx = f.Int("idx", 0, SeasonTables.TeamSlots - 1);
        uint teamId = f.UInt("teamId");
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        Season? season = kind == SaveRequest.TeamRankingKind ? Seasons.TeamRanking(startDate) : Seasons.TeamChest(startDate);
        // The season is found by its start day and must also end on the day the client names. Both
        // failures give the same code, so the client cannot tell them apart.
        if (season == null || season.EndDate != endDate)
            throw new RejectException(RankingInvalidDate, "no team season of those days");
        if (season.Slot(SeasonTables.TeamSlots) != idx)
            throw new RejectException(Codes.InvalidParams, "the season is not held in that slot");
        // A player sees the members of the own team only.
        if (teamId != 0 && teamId != m.TeamId)
            throw new RejectException(InvalidTeamId, "not the player's team");
        int today = Today;
        // A teamId of 0 passes the check above and means no team, so it gets the info element
        // only. Any other value is by now known to be the member's own team.
        bool valid = teamId != 0 && season.StartDate <= today;
        var data = new XElement("data", Info(startDate, today > season.EndDate, valid));
        if (valid)
        {
            if (kind == SaveRequest.TeamRankingKind)
            {
                data.Add(m_host.Store.TeamTotals(kind, startDate).Select(t => new XElement("team", new XAttribute("teamId", S(t.TeamId)),
                    new XAttribute("teamIconNum", S(t.TeamIcon)), new XAttribute("teamName", t.TeamName), new XAttribute("count", S(t.Count)))));
            }
            else
            {
                // The chest sends one team element, with the target from the season tables as max;
                // the ranking above sends one per team and no max.
                TeamTotalRow t = m_host.Store.TeamTotal(kind, startDate, teamId);
                data.Add(new XElement("team", new XAttribute("teamId", S(t.TeamId)), new XAttribute("teamIconNum", S(t.TeamIcon)),
                    new XAttribute("teamName", t.TeamName), new XAttribute("count", S(t.Count)), new XAttribute("max", S(Seasons.ChestTarget))));
            }
            // Runs for both kinds, after the team elements, and lists the members of the requested
            // team only.
            data.Add(m_host.Store.TeamMemberCounts(kind, startDate, teamId).Select(r => new XElement("member", new XAttribute("nid", S(r.Nid)),
                new XAttribute("nickName", r.NickName), new XAttribute("count", S(r.Count)))));
        }
        return Answers.Text(Answers.Response(Codes.Success, data));
    }

    // ---- test routes --------------------------------------------------------------------------------------------

    /// <summary>Serves the test routes under "/admin/" (POST, form fields in, JSON out); false for any other address or without the test switch.</summary>
    internal async Task<bool> TryServeAdminAsync(HttpContext ctx, Func<HttpContext, Task<string>> readBody)
    {
        string path = ctx.Request.Path.Value ?? "";
        if (!m_host.Options.TestRoutes || !path.StartsWith(AdminPrefix, StringComparison.Ordinal))
            return false;
        string route = path.Substring(AdminPrefix.Length);
        // Other names under the prefix are left to the caller, just like an address outside it.
        if (route is not ("add_reward" or "set_date"))
            return false;
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            // Returns true with an empty body: the route exists and has been answered, so the
            // caller must not try further.
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return true;
        }
        string answer;
        try
        {
            // Reading and parsing the body stand inside the try, so a RejectException from either
            // becomes a JSON refusal too. Other exceptions pass through to the caller.
            RequestFields f = RequestFields.Parse(await readBody(ctx).ConfigureAwait(false));
            answer = route == "add_reward" ? AdminAddReward(f) : AdminSetDate(f);
        }
        catch (RejectException e)
        {
            // The status code is not changed here, so a test has to look at ok to notice a
            // refusal.
            answer = JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = false, ["error"] = e.Message });
        }
        // Must be set before the write below, because the headers go out with the first bytes of
        // the body.
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer, new UTF8Encoding(false), ctx.RequestAborted).ConfigureAwait(false);
        return true;
    }

    private string AdminAddReward(RequestFields f)
    {
        uint nid = f.UInt("nid");
        // The lengths 5 and 7 are those of "event" and "support"; other words of fitting length
        // are refused by the switch below.
        string kind = f.Token("kind", 5, 7, char.IsAsciiLetterLower);
        int category = f.Int("category", 1, 4);
        int index = f.Int("index", 0, GameRules.ItemIndexMax);
        int count = f.Int("count", 1, GameRules.MaskedMax);
        f.EnsureAllRead();
        int k = kind switch
        {
            "support" => RewardItem.SupportKind,
            "event" => RewardItem.EventKind,
            _ => throw new RejectException(Codes.InvalidParams, "kind is support or event"),
        };
        long seq = m_host.Store.AddReward(nid, new RewardItem(k, category, index, count));
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = true, ["seq"] = seq });
    }

    private string AdminSetDate(RequestFields f)
    {
        int date = f.Int("date", 0, 99991231);
        f.EnsureAllRead();
        // The range above is only a coarse limit: 20271301 lies within it but has no such month.
        // Checking here gives a RejectException, which the route reports as JSON; the
        // ArgumentOutOfRangeException of SetToday would not be caught there.
        if (date != 0 && !IsDate(date))
            throw new RejectException(Codes.InvalidParams, "date is a yyyymmdd day or 0");
        SetToday(date);
        // Reports the day now in force, so after a date of 0 the answer holds the real day and not
        // 0.
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["ok"] = true, ["date"] = Today });
    }
}
