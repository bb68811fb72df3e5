/*
 * Tests the local server without the game: the first test works on its player store directly, the
 * second sends HTTP requests to its admin routes. Star groups are checked by logging in one player
 * more than a group holds and reading back where each save put them. For the routes, the fixture's
 * server stands for one without the test switch, and a second server is started with the switch
 * and a database of its own. Post takes the server as an argument because both are asked.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>The local server's star groups and its test routes for rewards and the day.</summary>
public class EventRoutesTests : IClassFixture<LocalServerFixture>
{
    /// <summary>
    /// One client serves the whole class; with cookies off, no request carries state over from an
    /// earlier one.
    /// </summary>
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly LocalServerHost m_server;

    public EventRoutesTests(LocalServerFixture fixture)
    {
        fixture.ResetRoutes();
        m_server = fixture.Server;
    }

    /// <summary>
    /// Builds a save with one star slot and no team slots. The group is what the client claims,
    /// which the store is free to overrule.
    /// </summary>
    private static SaveRequest StarSave(int startDate, int endDate, int group, int count) => new()
    {
        starSlots = [new StarSlot(1, startDate, endDate, group, count, false, "P", false, 0, "", 0)],
        teamSlots = [],
    };

    [Fact]
    public void StarGroupsTakeFiftyPlayersEach_AndAPlayerKeepsTheGroupTheBackEndGave()
    {
        const int Start = 20260105, End = 20260111;
        var members = new List<Member>();
        // One player more than fits, so the last one has to open a second group. The loop index is
        // also the player's star count.
        for (int i = 0; i < PlayerStore.StarGroupSize + 1; i++)
        {
            Member m = m_server.Store.Login("star-group-" + i, "", "desk", 1, out _, out _);
            // Whatever group a client claims, the back end gives its own.
            m_server.Store.Save(m.Nid, m.Ts, StarSave(Start, End, i == 3 ? 99 : 0, i), out bool mismatch);
            Assert.False(mismatch);
            members.Add(m);
        }
        // The fourth player, who claimed group 99, is among those compared here, so the check also
        // shows that the claim was ignored.
        int[] groups = members.Select(m => m_server.Store.StarGroupOf(m.Nid, Start)).ToArray();
        Assert.All(groups.Take(PlayerStore.StarGroupSize), g => Assert.Equal(groups[0], g));
        Assert.NotEqual(groups[0], groups[^1]);
        Assert.Equal(PlayerStore.StarGroupSize, m_server.Store.StarGroup(Start, groups[0]).Count);

        // A later save of the same season keeps the group; the saved slot comes back with it.
        Member first = m_server.Store.FindMember(members[0].Nid)!;
        m_server.Store.Save(first.Nid, first.Ts, StarSave(Start, End, 0, 100), out _);
        Assert.Equal(groups[0], m_server.Store.StarGroupOf(first.Nid, Start));
        // The save named group 0, yet the slot comes back with the group given earlier and the new
        // count of 100.
        Assert.Equal((groups[0], 100), m_server.Store.LoadStarSlots(first.Nid).Select(s => (s.GroupId, s.Count)).Single());
        // The group is ordered by count: this player began with 0 stars, and 100 now beats the
        // highest other count in the group.
        Assert.Equal(first.Nid, m_server.Store.StarGroup(Start, groups[0])[0].Nid);
    }

    /// <summary>
    /// Sends the body as it stands, so callers must pass text that is already form-encoded.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> Post(LocalServerHost server, string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using HttpResponseMessage response = await s_http.PostAsync("http://127.0.0.1:" + server.Port + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheRewardAndDayRoutesAnswerOnlyWithTheTestSwitch()
    {
        Member m = m_server.Store.Login("reward-route", "", "desk", 1, out _, out _);
        // Without the test switch the route does not exist, even for a member who does.
        Assert.Equal(HttpStatusCode.NotFound, (await Post(m_server, "/admin/add_reward", "nid=" + m.Nid + "&kind=support&category=1&index=0&count=5")).Status);

        string dir = TestContent.NewTempDir();
        // Port 0 lets the system pick a free one, which Post reads from the running server.
        await using LocalServerHost server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0, GameServerPort = 0, ChannelPorts = [], DatabasePath = Path.Combine(dir, "server.db"), TestRoutes = true,
        });
        Member p = server.Store.Login("reward-route", "", "desk", 1, out _, out _);
        (HttpStatusCode status, string text) = await Post(server, "/admin/add_reward", "nid=" + p.Nid + "&kind=event&category=3&index=2&count=4");
        Assert.Equal((HttpStatusCode.OK, true), (status, text.Contains("\"ok\":true", StringComparison.Ordinal)));
        Assert.Equal(new RewardItem(RewardItem.EventKind, 3, 2, 4), Assert.Single(server.Store.WaitingRewards(p.Nid)));

        // Refused: an unknown member, a category the back end cannot grant, a kind it does not know; nothing is queued.
        foreach (string bad in new[] { "nid=999999&kind=event&category=3&index=2&count=4", "nid=" + p.Nid + "&kind=event&category=5&index=0&count=1",
                     "nid=" + p.Nid + "&kind=gift&category=1&index=0&count=1", "nid=" + p.Nid + "&kind=event&category=1&index=0&count=0" })
            Assert.Contains("\"ok\":false", (await Post(server, "/admin/add_reward", bad)).Text, StringComparison.Ordinal);
        // The last of the four refused requests has a valid kind and category but a count of 0.
        // Only the reward accepted earlier is still waiting.
        Assert.Single(server.Store.WaitingRewards(p.Nid));

        // The day: set, refused when it is no day, and back to the real one.
        Assert.Contains("\"date\":20270301", (await Post(server, "/admin/set_date", "date=20270301")).Text, StringComparison.Ordinal);
        Assert.Equal(20270301, server.Events.Today);
        // 20270230 is a well-formed number but no date, as February has no 30th. The day set
        // before has to stay.
        Assert.Contains("\"ok\":false", (await Post(server, "/admin/set_date", "date=20270230")).Text, StringComparison.Ordinal);
        Assert.Equal(20270301, server.Events.Today);
        await Post(server, "/admin/set_date", "date=0");
        // The real day is the UTC date, not the machine's local one.
        Assert.Equal(int.Parse(DateTime.UtcNow.ToString("yyyyMMdd"), System.Globalization.CultureInfo.InvariantCulture), server.Events.Today);
        // The route exists here but takes only POST, so a GET gets 405 and not 404.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await s_http.GetAsync("http://127.0.0.1:" + server.Port + "/admin/set_date")).StatusCode);
    }
}
