/*
 * Checks the country lookup at two levels. The first theory feeds answer texts straight into the
 * two GeoInfo readers; the other tests run a whole GeoData lookup through StartLookup, with both
 * service addresses pointed at the local server. Canned answers and delays must be set on the
 * server before StartLookup, which returns only once the lookup is done. The server is shared by
 * the tests of this class, so the constructor clears both tables.
 */
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>The country lookup: reading the services' answers, and the lookup asking them in turn on the local server.</summary>
public class CountryLookupTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public CountryLookupTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        // xUnit builds a new instance for each test but keeps the fixture, so an answer or delay
        // left by one test would otherwise reach the next.
        Server.Social.GeoAnswers.Clear();
        Server.Social.GeoDelays.Clear();
    }

    /// <summary>
    /// Service 0 reads "countryCode" and service 1 reads "country"; each fails on the other's key.
    /// A good code is trimmed and put in upper case, so " de " becomes "DE".
    /// </summary>
    [Theory]
    [InlineData(0, "{\"status\":\"success\",\"countryCode\":\"us\",\"query\":\"1.2.3.4\"}", "US")]
    [InlineData(1, "{\"ip\":\"1.2.3.4\",\"country\":\" de \"}", "DE")]
    // A number after the key leaves keys and values unpaired: failed even though the key was there.
    [InlineData(0, "{\"countryCode\":\"US\",\"lat\":52.5}", null)]
    [InlineData(0, "{\"country\":\"US\"}", null)]
    [InlineData(1, "{\"countryCode\":\"US\"}", null)]
    // Only two ASCII letters are a country code.
    [InlineData(0, "{\"countryCode\":\"U1\"}", null)]
    [InlineData(0, "{\"countryCode\":\"\"}", null)]
    [InlineData(1, "{\"country\":\"DEU\"}", null)]
    [InlineData(0, "", null)]
    [InlineData(0, null, null)]
    public void AServiceTakesOnlyATwoLetterCodeUnderItsOwnKey(int service, string? answer, string? code)
    {
        using var log = new LogCapture();
        GeoInfo info = service == 0 ? new GeoIPAPI() : new GeoIPInfo();
        info.SetResult(answer);
        Assert.Equal(code != null, info.isEnabled);
        // A failed reading leaves CountryCodeDefault rather than null or an empty string.
        Assert.Equal(code ?? GeoInfo.CountryCodeDefault, info.countryCode);
        // The answer is logged as an ordinary line even when it is null or unusable, and must not
        // show up among the errors.
        Assert.Contains(log.Lines, l => l.Type == Tapclear.Core.LogType.Log && l.Text.StartsWith("[GeoData] SetResult text:", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Errors, l => l.StartsWith("[GeoData] SetResult text:", StringComparison.Ordinal));
    }

    private static GeoData StartLookup(WebRig rig, string? first = null)
    {
        int kind = (int)NetworkManager.GameServerType.LocalTestServer;
        // Keeps what stands before "/htdocs", since the lookup routes hang off the server's root.
        // An address without that part would make Substring throw.
        string root = rig.Net.m_serverURL[kind].Substring(0, rig.Net.m_serverURL[kind].IndexOf("/htdocs", StringComparison.Ordinal));
        // Only the first service's address can be replaced by the caller; the second keeps
        // pointing at the local server.
        rig.Net.m_countryLookup1[kind] = first ?? root + SocialRoutes.GeoIpApiPath;
        rig.Net.m_countryLookup2[kind] = root + SocialRoutes.GeoIpInfoPath;
        rig.Net.m_allowHosts[kind] = ["127.0.0.1"];
        // Addresses and allow-list are in place before the component exists, and until the rig is
        // pumped it has no country.
        GeoData geo = new SceneObject("Geo").AddComponent<GeoData>();
        Assert.False(geo.isEnabled);
        Assert.Equal("", geo.countryCode);
        rig.Pump(() => geo.isLookupDone);
        return geo;
    }

    [Fact]
    public void TheFirstServiceThatAnswersACodeWins()
    {
        using var rig = GameRig.Web(Server.BaseUrl);
        GeoData geo = StartLookup(rig);
        // No answer was set, so "DE" is the server's standard one. The second reader stays
        // disabled because the first success ends the lookup.
        Assert.Equal(("DE", true, true, false), (geo.countryCode, geo.isEnabled, geo.m_geoInfo[0].isEnabled, geo.m_geoInfo[1].isEnabled));
    }

    /// <summary>
    /// The first row lacks the key; the second has it, but its two characters are not letters.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"fail\"}")]
    [InlineData("{\"countryCode\":\"--\"}")]
    public void AFailedFirstServiceMovesOnToTheSecond(string firstAnswer)
    {
        Server.Social.GeoAnswers["ipapi"] = firstAnswer;
        // Unlike the standard "DE", so the result can only come from this answer.
        Server.Social.GeoAnswers["ipinfo"] = "{\"ip\":\"127.0.0.1\",\"country\":\"jp\"}";
        using var rig = GameRig.Web(Server.BaseUrl);
        GeoData geo = StartLookup(rig);
        Assert.Equal(("JP", false, true), (geo.countryCode, geo.m_geoInfo[0].isEnabled, geo.m_geoInfo[1].isEnabled));
    }

    [Fact]
    public void AFirstServiceThatNeverAnswersTimesOutAndTheSecondIsAsked()
    {
        // Far longer than the download timeout, so the first service is given up before it
        // answers.
        Server.Social.GeoDelays["ipapi"] = TimeSpan.FromSeconds(60);
        using var rig = GameRig.Web(Server.BaseUrl, fastClock: true);
        double start = GameClock.RealtimeAsDouble;
        GeoData geo = StartLookup(rig);
        Assert.Equal("DE", geo.countryCode);
        Assert.False(geo.m_geoInfo[0].isEnabled);
        // Measured on the game clock, which fastClock speeds up: the whole timeout must pass, with
        // two seconds of room for the second request.
        Assert.InRange(GameClock.RealtimeAsDouble - start, WebDownload.TimeOutSeconds, WebDownload.TimeOutSeconds + 2);
    }

    [Fact]
    public void WhenBothFailTheCountryStaysEmptyAndAHostOffTheAllowListIsNeverAsked()
    {
        Server.Social.GeoAnswers["ipinfo"] = "{\"country\":\"\"}";
        using var rig = GameRig.Web(Server.BaseUrl);
        // Read before the lookup, because the check below counts only the requests this lookup
        // adds.
        int asked = Server.Social.GeoRequests;
        // "localhost" is the same server, but not on this allow-list.
        string root = rig.Net.m_serverURL[0].Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        GeoData geo = StartLookup(rig, root.Substring(0, root.IndexOf("/htdocs", StringComparison.Ordinal)) + SocialRoutes.GeoIpApiPath);
        Assert.False(geo.isEnabled);
        // After a total failure GeoData itself stays empty, while each reader holds the default
        // "none".
        Assert.Equal(("", "none", "none"), (geo.countryCode, geo.m_geoInfo[0].countryCode, geo.m_geoInfo[1].countryCode));
        // The one added request is the second service's; the first, on a host off the list, never
        // reached the server.
        Assert.Equal(asked + 1, Server.Social.GeoRequests);
        Assert.Contains(rig.Log.Errors, l => l.Contains("WWW Read CountryCode Fail", StringComparison.Ordinal));
    }
}
