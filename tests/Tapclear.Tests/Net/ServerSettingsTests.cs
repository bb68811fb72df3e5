/*
 * Checks how server settings are parsed from XML, handed to a NetworkManager and read ahead, and
 * how the version text depends on the server kind. Parsed settings keep one address per kind in
 * arrays indexed by the numeric GameServerType, so the tests cast the kind to reach an entry. The
 * address and version tests build a headless host and a scene object and switch off the manager's
 * own settings load, so that only values set by the test count. Resource content and Version.Inst
 * are reached statically, outside any one test object.
 */
using Tapclear.Net;
using Version = Tapclear.Net.Version;

namespace Tapclear.Tests.Net;

public class ServerSettingsTests
{
    /// <summary>
    /// Holds usable and unusable entries together: the local url has no closing slash, TServer's
    /// url is ftp, and Moon is no server kind and has no ip.
    /// </summary>
    private const string Text = """
        <servers selected="Review">
          <server kind="LocalTestServer" url="http://127.0.0.1:5180/htdocs/gamefizzle" ip="http://127.0.0.1:5180/htdocs/gamefizzle/" />
          <server kind="TServer" url="ftp://10.0.0.1/gamefizzle/" ip="http://10.0.0.1/gamefizzle/" />
          <server kind="Review" url="https://review.example/gamefizzle/" ip="http://10.0.0.3/gamefizzle/" />
          <server kind="Release" url="https://live.example/gamefizzle/" ip="http://10.0.0.4/gamefizzle/" />
          <server kind="Moon" url="http://moon/" />
        </servers>
        """;

    [Fact]
    public void AddressesComeFromTheSettingsAndTheReviewVersionCheckAsksTheLiveServer()
    {
        using var log = new LogCapture();
        ServerSettings settings = ServerSettings.Parse(Text);
        Assert.Equal(NetworkManager.GameServerType.Review, settings.selected);
        // Parsing adds the missing closing slash, so that an endpoint name can be appended
        // directly.
        Assert.Equal("http://127.0.0.1:5180/htdocs/gamefizzle/", settings.url[0]);
        // The ftp address leaves its slot empty instead of failing the whole parse. With the
        // unknown Moon kind it accounts for the two logged errors.
        Assert.Equal("", settings.url[1]);
        Assert.Equal(2, log.Errors.Count());

        using var host = new Tapclear.Engine.HeadlessHost();
        var go = new Tapclear.Engine.SceneObject("Net");
        NetworkManager net;
        using (Tapclear.Engine.SceneBuild.Begin())
        {
            net = go.AddComponent<NetworkManager>();
            // Cleared while the build scope is still open, so the shipped settings don't replace
            // the ones applied below.
            net.m_loadServerSettings = false;
        }
        Assert.Equal(NetworkManager.GameServerType.TServer, net.ServerType);
        // With the kind at None, ApplySettings takes the one the settings select, here Review.
        net.m_gameServerType = NetworkManager.GameServerType.None;
        net.ApplySettings(settings);

        Assert.True(net.isLive);
        Assert.Equal("https://review.example/gamefizzle/", net.ServerURL);
        Assert.Equal("https://live.example/gamefizzle/", net.ServerURLGetVersion);
        // Switches both addresses from the url column to the ip column; the version check still
        // goes to the Release entry.
        net.sendToIP = true;
        Assert.Equal("http://10.0.0.3/gamefizzle/", net.ServerURL);
        Assert.Equal("http://10.0.0.4/gamefizzle/", net.ServerURLGetVersion);
        Assert.Equal("RV", net.ServerName);
        Assert.Equal(40, net.ServerMultiIdx);
        // Nobody has logged in, so the key is empty and reading it logs the error checked next.
        Assert.Equal("", net.userKey);
        Assert.Contains("[NetworkManager::UserKey]LoginId Empty!!!!!", log.Errors);
    }

    [Fact]
    public void TheShippedSettingsPointTheLocalKindAtThisMachine()
    {
        TestContent.Use(Path.Combine(AppContext.BaseDirectory, "content"));
        ServerSettings settings = ServerSettings.LoadFromResource();
        Assert.Equal(NetworkManager.GameServerType.LocalTestServer, settings.selected);
        Assert.StartsWith("http://127.0.0.1:", settings.url[(int)NetworkManager.GameServerType.LocalTestServer]);
        // Its game servers are this machine's only; the other kinds name none.
        Assert.All(settings.gameServerAllow[(int)NetworkManager.GameServerType.LocalTestServer], n => Assert.True(System.Net.IPAddress.IsLoopback(n.BaseAddress)));
        Assert.Equal(2, settings.gameServerAllow[(int)NetworkManager.GameServerType.LocalTestServer].Length);
        Assert.Empty(settings.gameServerAllow[(int)NetworkManager.GameServerType.Release]);
    }

    /// <summary>Every value the settings hold, in one text to compare.</summary>
    private static string Dump(ServerSettings s) => string.Join("|",
        s.selected, string.Join(",", s.url), string.Join(",", s.ip), string.Join(",", s.countryLookup1), string.Join(",", s.countryLookup2),
        string.Join(",", s.pictureHost), string.Join(",", s.webHost), string.Join(";", s.allowHosts.Select(h => string.Join(",", h))),
        string.Join(";", s.gameServerAllow.Select(n => string.Join(",", n))));

    [Fact]
    public void ASettingsReadAheadGivesWhatReadingTheFileThenGives()
    {
        TestContent.Use(Path.Combine(AppContext.BaseDirectory, "content"));
        string shipped = Tapclear.Engine.ResourceStore.LoadTextAsset(ServerSettings.ResourcePath)!.Text;
        // Parsed straight from the text, with no read ahead involved, as the measure for the
        // result below.
        string expected = Dump(ServerSettings.Parse(shipped));
        ServerSettings.ReadAhead();
        // Waiting first makes sure the load meets a finished read ahead, not one still running.
        ServerSettings.WaitForReadAhead();
        ServerSettings read = ServerSettings.LoadFromResource();
        Assert.Equal(expected, Dump(read));
        // Taken once: the next read is a read of its own, not the same object.
        Assert.NotSame(read, ServerSettings.LoadFromResource());

        // A file that changed after the read ahead (here to settings with bad entries) is read as it is then.
        ServerSettings.ReadAhead();
        // The old content must be fully read before the resource is replaced, or the read ahead
        // might already see the new text.
        ServerSettings.WaitForReadAhead();
        Tapclear.Engine.ResourceStore.AddMemory(ServerSettings.ResourcePath, System.Text.Encoding.UTF8.GetBytes(Text));
        Assert.Equal(Dump(ServerSettings.Parse(Text)), Dump(ServerSettings.LoadFromResource()));
        // The shipped file selects LocalTestServer, so Review can only come from the replaced
        // content.
        Assert.Equal(NetworkManager.GameServerType.Review, ServerSettings.LoadFromResource().selected);
    }

    [Theory]
    [InlineData(NetworkManager.GameServerType.Release, "1.01.02")]
    [InlineData(NetworkManager.GameServerType.LocalTestServer, "1.01.02_03_LocalHost")]
    public void VersionTextNamesTheServerOnlyWhenItIsNotLive(NetworkManager.GameServerType kind, string text)
    {
        using var log = new LogCapture();
        using var host = new Tapclear.Engine.HeadlessHost();
        using (Tapclear.Engine.SceneBuild.Begin())
        {
            NetworkManager net = new Tapclear.Engine.SceneObject("Net").AddComponent<NetworkManager>();
            net.m_loadServerSettings = false;
            net.m_gameServerType = kind;
        }
        (Version.Inst.MajorVersion, Version.Inst.BinaryVersion, Version.Inst.QA_TestVersion) = (1, 102, 3);
        try
        {
            // Binary version 102 is split into 01 and 02; the test number 3 becomes _03 and
            // appears, with the server name, only for the local kind.
            Assert.Equal(text, Version.Inst.ShowVersion);
            // 1 * 1000000 + 102 * 100 + 3 = 1010203, the same for both kinds.
            Assert.Equal(1010203, Version.Inst.VersionNum);
        }
        finally
        {
            // Version.Inst is shared, so it is released even after a failed assertion, to keep
            // these numbers out of other tests.
            Version.Release();
        }
    }
}
