/*
 * Follows gift hearts from the server's store to the player's heart box, and checks the HTTP route
 * that seeds them. Gifts wait in the store per member until a login or a lobby refresh takes them,
 * and taking removes them, so the tests check both the box and the waiting count. The round trip
 * runs two lobby sessions on one preference store; the route test needs no game and posts forms
 * directly. The server belongs to the class fixture, so the switch set by one test is turned off
 * again in Dispose.
 */
using System.Net.Http;
using System.Text;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>The gift hearts of team mates, from the local back end's store into the shipped game's heart box.</summary>
public sealed class TeamHeartRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false });
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public TeamHeartRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose()
    {
        // The fixture's server outlives this test, and a switch left on would make the seed route
        // answer where the other case expects 404.
        Server.Options.TestRoutes = false;
        Application.PersistentDataPath = null;
    }

    /// <summary>
    /// Keeps what stands before "/htdocs" in the base address. Without that part IndexOf gives -1
    /// and Substring throws.
    /// </summary>
    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    private static List<(int nid, string nick, int time)> Gifts(UserData user) =>
        user.heartBox.GetListUsableHeartData().Select(d => (d.sendNid, d.sendNickName, d.sendTime)).ToList();

    [Fact]
    public void GiftsReachTheHeartBoxAtTheNextLoginAndOnTheLobbysRefresh_EachOnlyOnce()
    {
        uint nid;
        var installation = new MemoryPreferenceStore();
        using (var rig = GameRig.OnlineLobby(Root, m_dataDir, installation))
        {
            nid = rig.User.memberNo;
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
            Assert.Empty(Gifts(rig.User));
        }
        // Added while no game is running, so only the next login can bring it into the box.
        Server.Store.TeamHearts.AddGift(nid, 41, "Mina", 1_700_000_000);

        using (var rig = GameRig.OnlineLobby(Root, m_dataDir, installation))
        {
            Assert.Equal(nid, rig.User.memberNo);
            Assert.Equal([(41, "Mina", 1_700_000_000)], Gifts(rig.User));
            Assert.Equal(0, Server.Store.TeamHearts.WaitingCount(nid));

            // The nickname holds mark-up characters, so it arrives unchanged only if the answer is
            // escaped on the way out and unescaped on the way in.
            Server.Store.TeamHearts.AddGift(nid, 42, "Jun <b>&", 1_700_000_100);
            // Lets the calls of the login finish first, so the refresh does not start while
            // another web call is in flight.
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
            rig.Lobby.UpdateTeamHeartFromServer();
            Assert.True(rig.RunUntil(() => Gifts(rig.User).Count == 2, 10f));
            Assert.Equal((42, "Jun <b>&", 1_700_000_100), Gifts(rig.User)[1]);

            // Handed out once: a second refresh brings nothing more.
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
            rig.Lobby.UpdateTeamHeartFromServer();
            // Waits for the call to end rather than for a count: the expected result is no change,
            // and a count of 2 would already hold before the answer came.
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
            Assert.Equal(2, Gifts(rig.User).Count);
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("GetTeamHeart", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Returns the body on success and otherwise the status number as text, so a caller can compare
    /// with "404" or look for a code in the answer.
    /// </summary>
    private async Task<string> Seed(params (string Key, string Value)[] fields)
    {
        string body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using HttpResponseMessage response = await s_http.PostAsync(Server.BaseUrl + TeamHeartRoutes.SeedEndpoint, content);
        return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task TheSeedRouteAnswersOnlyWithTheTestSwitch_AndOnlyForAMemberThatExists()
    {
        // Logging in through the store creates the member without starting a game; its number is
        // the valid nid for the calls below.
        Member m = Server.Store.Login("dev-heart-seed", "", "desk", 1, out _, out _);
        (string, string)[] fields = [("nid", m.Nid.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("sendNid", "0"), ("sendNickName", "Event")];

        Assert.Equal("404", await Seed(fields));
        Assert.Equal(0, Server.Store.TeamHearts.WaitingCount(m.Nid));

        Server.Options.TestRoutes = true;
        Assert.Contains("<code>0</code>", await Seed(fields), StringComparison.Ordinal);
        // An unknown member gives -2 and a nid that is not a number gives -1. Neither may store a
        // gift, which the waiting count of 1 below confirms.
        Assert.Contains("<code>-2</code>", await Seed(("nid", "999999"), ("sendNid", "0"), ("sendNickName", "Event")), StringComparison.Ordinal);
        Assert.Contains("<code>-1</code>", await Seed(("nid", "x"), ("sendNid", "0"), ("sendNickName", "Event")), StringComparison.Ordinal);
        Assert.Equal(1, Server.Store.TeamHearts.WaitingCount(m.Nid));
        TeamHeartGift gift = Assert.Single(Server.Store.TeamHearts.TakeGifts(m.Nid));
        Assert.Equal((0u, "Event"), (gift.SendNid, gift.SendNickName));
        // The first TakeGifts emptied the list, so a second one finds nothing; this is what keeps
        // a gift from being handed out twice.
        Assert.Empty(Server.Store.TeamHearts.TakeGifts(m.Nid));
    }
}
