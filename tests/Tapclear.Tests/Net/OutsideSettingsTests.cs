/*
 * Checks how the outside settings are parsed, applied and enforced. The first test parses a text
 * with good and bad entries, applies it to a bare NetworkManager and asks which download addresses
 * pass. The second starts the frame, sets the allow-list directly and presses the update popup's
 * Ok to see whether the page opens.
 */
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The outside services of the server settings: their addresses, the download allow-list and the update page.</summary>
public sealed class OutsideSettingsTests
{
    /// <summary>
    /// Mixes usable values with three bad ones: an ftp lookup address, a host containing a slash
    /// and the unknown kind Moon.
    /// </summary>
    private const string Text = """
        <servers selected="LocalTestServer">
          <server kind="LocalTestServer" url="http://127.0.0.1:5180/htdocs/gamefizzle/" ip="" />
          <outside kind="LocalTestServer" countryLookup1="http://127.0.0.1:5180/geo/ipapi/json" countryLookup2="ftp://127.0.0.1/json"
                   pictureHost="http://127.0.0.1:5180/" allow="127.0.0.1 LocalHost bad/host" />
          <outside kind="Moon" allow="moon" />
        </servers>
        """;

    [Fact]
    public void OnlyWebAddressesAndHostNamesAreTakenAndDownloadsGoOnlyToTheAllowedHosts()
    {
        using var log = new LogCapture();
        ServerSettings settings = ServerSettings.Parse(Text);
        int local = (int)NetworkManager.GameServerType.LocalTestServer;
        // The ftp address becomes an empty string, and the picture host loses its trailing slash.
        Assert.Equal(("http://127.0.0.1:5180/geo/ipapi/json", "", "http://127.0.0.1:5180"),
            (settings.countryLookup1[local], settings.countryLookup2[local], settings.pictureHost[local]));
        Assert.Equal(["127.0.0.1", "localhost"], settings.allowHosts[local]);
        // One error for each bad entry; the good ones beside them are still taken.
        Assert.Equal(3, log.Errors.Count());

        using var host = new HeadlessHost();
        NetworkManager net;
        using (SceneBuild.Begin())
        {
            net = new SceneObject("Net").AddComponent<NetworkManager>();
            // Set while the scene is being built, so that the component does not load settings of
            // its own over the parsed ones.
            net.m_loadServerSettings = false;
        }
        net.m_gameServerType = NetworkManager.GameServerType.None;
        net.ApplySettings(settings);
        foreach ((string url, bool allowed) in new[]
                 {
                     ("http://127.0.0.1:9/x", true), ("https://LOCALHOST/p.jpg", true), ("http://127.0.0.2/x", false),
                     ("http://user@127.0.0.1/x", false), ("ftp://127.0.0.1/x", false), ("not an address", false),
                 })
            Assert.True(allowed == net.IsDownloadAllowed(url), url);
        // The list belongs to the server kind: Release has no entry in the text, so the same host
        // is now refused.
        net.m_gameServerType = NetworkManager.GameServerType.Release;
        Assert.False(net.IsDownloadAllowed("http://127.0.0.1/x"));
    }

    [Theory]
    [InlineData("http://127.0.0.1/store", true)]
    [InlineData("https://store.example/app", false)]
    public void TheUpdateButtonOpensTheUpdatePageOnlyOnAnAllowedHost(string url, bool opened)
    {
        using var rig = GameRig.Frame();
        Assert.True(rig.Host.RunUntil(() => Tapclear.App.LoginStage.Inst != null, 5f));
        NetworkManager net = NetworkManager.Inst;
        net.m_allowHosts[(int)net.ServerType] = ["127.0.0.1"];
        net.MarketURL = url;
        string? seen = null;
        Application.UrlOpener = u => seen = u;
        try
        {
            rig.Login.OnCallbackBinaryUpdate((int)Popup.Return.Ok);
        }
        finally
        {
            // The opener is static and would otherwise outlive this test, even after a failure.
            Application.UrlOpener = null;
        }
        Assert.Equal(opened ? url : null, seen);
        Assert.Equal(!opened, rig.Log.Errors.Contains("[LoginStage] Update address not allowed"));
    }
}
