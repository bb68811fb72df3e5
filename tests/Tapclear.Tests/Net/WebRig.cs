using System.Collections;
using System.Diagnostics;
using System.Xml;
using Tapclear.Core;
using Version = Tapclear.Core.Version;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>A local server on a free port with its own database file, shared by the tests of a class.</summary>
public sealed class LocalServerFixture : IAsyncLifetime
{
    private readonly LocalServerFixtureCore m_core = new(encrypt: false);

    public LocalServerHost Server => m_core.Server;

    public Task InitializeAsync() => m_core.InitializeAsync();

    public Task DisposeAsync() => m_core.DisposeAsync();

    /// <summary>Clears the test routes and the recorded requests.</summary>
    public void ResetRoutes()
    {
        Server.Delays.Clear();
        Server.CannedAnswers.Clear();
        Server.RecordRequests = true;
        Server.Recorded.Clear();
    }
}

/// <summary>The same server with the whole-message cipher on.</summary>
public sealed class EncryptedServerFixture : IAsyncLifetime
{
    private readonly LocalServerFixtureCore m_core = new(encrypt: true);

    public LocalServerHost Server => m_core.Server;

    public Task InitializeAsync() => m_core.InitializeAsync();

    public Task DisposeAsync() => m_core.DisposeAsync();
}

internal sealed class LocalServerFixtureCore
{
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly bool m_encrypt;

    public LocalServerFixtureCore(bool encrypt)
    {
        m_encrypt = encrypt;
    }

    public LocalServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(m_dir, "server.db"),
            Encrypt = m_encrypt,
        });
        Server.RecordRequests = true;
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Result of one web call as its callback saw it.</summary>
internal sealed record CallResult(int Ret, ProtocolError Error, int ErrorCode);

/// <summary>A component the tests start their call tasks on, as a screen would.</summary>
internal sealed class CallOwner : Component
{
}

/// <summary>
/// A headless engine with the web transport and the call catalogue pointed at a server. Frames are stepped with a
/// short real pause so real answers arrive within the transport's real-time limit.
/// </summary>
internal sealed class WebRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly NetworkManager Net;
    public readonly ProtocolManager Protocol;
    public readonly CallOwner Owner;
    public readonly LogCapture Log = new();

    public WebRig(string baseUrl, bool encrypt = false, IUserDataSync? userData = null)
    {
        TestContent.Use();
        Host = new HeadlessHost();
        NetworkSession.Inst.Reset();
        ResourceVersion.Inst.noResourceUpdate = false;
        Version.Inst.MajorVersion = 1;
        Version.Inst.BinaryVersion = 100;
        ProtocolManager.userData = userData ?? new FakeUserData();
        var go = new SceneObject("Net");
        using (SceneBuild.Begin())
        {
            Net = go.AddComponent<NetworkManager>();
            Net.m_loadServerSettings = false;
            Net.m_encrpyt = encrypt;
            Net.m_gameServerType = NetworkManager.GameServerType.LocalTestServer;
            SetAddress(baseUrl);
            Protocol = go.AddComponent<ProtocolManager>();
            Owner = go.AddComponent<CallOwner>();
        }
    }

    public FakeUserData Data => (FakeUserData)ProtocolManager.userData!;

    public void SetAddress(string baseUrl)
    {
        Array.Fill(Net.m_serverURL, baseUrl);
        Array.Fill(Net.m_serverURLGetVersion, baseUrl);
        Array.Fill(Net.m_serverIP, baseUrl);
        Array.Fill(Net.m_serverIPGetVersion, baseUrl);
    }

    /// <summary>
    /// Frames last as long as the real time between them, so a slow answer is not taken for a time-out; with
    /// <see cref="FastClock"/> every frame lasts 1/60 s whatever the real time (the time-out tests).
    /// </summary>
    public bool FastClock { get; set; }

    /// <summary>Steps frames until the condition holds; fails the test after 20 s of real time.</summary>
    public void Pump(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan last = watch.Elapsed;
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the call did not end");
            Thread.Sleep(FastClock ? 1 : 2);
            TimeSpan now = watch.Elapsed;
            Host.StepFrame(FastClock ? Host.FrameSeconds : (float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
    }

    /// <summary>Starts a call on the owner object and returns a holder its callback fills.</summary>
    public Func<CallResult?> Start(Func<ProtocolManager.Callback, IEnumerator> call)
    {
        CallResult? result = null;
        Owner.StartCoroutine(call((ret, error, code) => result = new CallResult(ret, error, code)));
        return () => result;
    }

    /// <summary>Runs one call to its callback.</summary>
    public CallResult Call(Func<ProtocolManager.Callback, IEnumerator> call)
    {
        Func<CallResult?> result = Start(call);
        Pump(() => result() != null);
        return result()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Version.Release();
        ProtocolManager.userData = null;
        NetworkSession.Inst.Reset();
        Log.Dispose();
    }
}

/// <summary>
/// The player data as the web calls see it, with the wallet and inventory blocks written and read the way the
/// player-data parts do; the other five parts send their marker alone and accept any well-formed element.
/// </summary>
internal sealed class FakeUserData : IUserDataSync
{
    public FakeUserData()
    {
        syncParts = NewParts(out Dynamic, out Inven);
        serverCopies = NewParts(out ServerDynamic, out ServerInven);
    }

    public readonly DynamicPart Dynamic, ServerDynamic;
    public readonly InvenPart Inven, ServerInven;
    public int saves, reloads;

    public int timestamp { get; set; }
    public uint memberNo { get; set; }
    public string deviceID { get; set; } = "device-" + Guid.NewGuid().ToString("N");
    public string platformID { get; set; } = "";
    public string deviceName { get; set; } = "desktop";
    public int languageNum { get; set; }
    public uint teamId { get; set; }
    public string accountId = "";
    public int serverUtcTime;
    public IReadOnlyList<IServerSyncPart> syncParts { get; }
    public IReadOnlyList<IServerSyncPart> serverCopies { get; }
    public int serverTimeStamp { get; set; }

    private static IServerSyncPart[] NewParts(out DynamicPart dynamic, out InvenPart inven)
    {
        dynamic = new DynamicPart();
        inven = new InvenPart();
        return new IServerSyncPart[]
        {
            dynamic, inven, new MarkerPart("heartbox", "heartbox_list"), new MarkerPart("levelinfo", "levelinfo"), new MarkerPart("quest", "quest_list"),
            new MarkerPart("questserver", "questserver_list"), new MarkerPart("tutorial", "tutorial"),
        };
    }

    public void SetAccountId(string id) => accountId = id;
    public void InitFacebookId(string id) { }
    public void InitServerUtcTime(int t) => serverUtcTime = t;
    public void SetTeamIdFromPHPServer(uint id) => teamId = id;
    public bool UpdateSaveResultFromServer(XmlNode node) => true;
    public void Save() => saves++;
    public void ReloadByServer() => reloads++;

    /// <summary>The part element's own data node when its inner code is 0; null otherwise.</summary>
    public static XmlNode? PartData(XmlNode? node, string dataName) =>
        node?["response"] is { } r && r.GetInnerValue("code") == "0" ? r["data"]?[dataName] : null;

    internal sealed class MarkerPart : IServerSyncPart
    {
        private readonly string m_marker, m_data;
        public MarkerPart(string marker, string data) { m_marker = marker; m_data = data; }
        public bool LoadFromServer(XmlNode? node) => PartData(node, m_data) != null;
        public void SaveToServer(Post message) => message.AddField(m_marker, 0);
        public void SetModifiedFalse() { }
    }

    internal sealed class DynamicPart : IServerSyncPart
    {
        public int coin = 300, heart = 5;
        public bool modified;
        public bool LoadFromServer(XmlNode? node)
        {
            XmlNode? d = PartData(node, "dynamic");
            if (d == null)
                return false;
            coin = d.GetAttrValue("coin").ToInt();
            heart = d.GetAttrValue("heart").ToInt();
            modified = false;
            return true;
        }

        public void SaveToServer(Post m)
        {
            m.AddField("dynamic", modified);
            if (!modified)
                return;
            m.AddField("d_coin", coin);
            m.AddField("d_heart", heart);
            m.AddField("d_heartCharge", 0);
            m.AddField("d_loseCount", 0);
            m.AddField("d_tutorialLobby", 0);
            m.AddField("d_tutorialGame", 0);
            m.AddField("d_inAppPurchase", 0);
        }

        public void SetModifiedFalse() => modified = false;
    }

    internal sealed class InvenPart : IServerSyncPart
    {
        public readonly Dictionary<(int Category, int Index), int> items = new();
        public bool modified;
        public bool LoadFromServer(XmlNode? node)
        {
            XmlNode? list = PartData(node, "inven_list");
            if (list == null)
                return false;
            items.Clear();
            foreach (XmlNode e in list.ChildNodes)
                items[(e.GetAttrValue("category").ToInt(), e.GetAttrValue("index").ToInt())] = e.GetAttrValue("count").ToInt();
            modified = false;
            return true;
        }

        public void SaveToServer(Post m)
        {
            m.AddField("inven", modified);
            if (!modified)
                return;
            m.AddField("invencount", items.Count);
            int i = 0;
            foreach (((int category, int index), int count) in items)
            {
                m.AddField("inven_ca[" + i + "]", category);
                m.AddField("inven_idx[" + i + "]", index);
                m.AddField("inven_cnt[" + i + "]", count);
                i++;
            }
        }

        public void SetModifiedFalse() => modified = false;
    }
}
