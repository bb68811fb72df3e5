using System.Net.Http;
using System.Text.Json;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>
/// The whole purchase road through the game's own local test store and the local server: a purchase the admin
/// route adds is found at boot, verified, consumed and credited; a purchase cut off by the server going away
/// calls back false and comes back at the next boot; nothing is ever credited twice.
/// </summary>
public sealed class StoreRoundTripTests : IAsyncLifetime
{
    private const string Coin01 = "tapclear.coin.pack01";
    private const string Package = "com.tapclear.game";
    private static readonly HttpClient s_http = new();

    private readonly string m_dir = TestContent.NewTempDir();
    private LocalServerHost m_server = null!;

    public async Task InitializeAsync() => m_server = await Start(0);

    public async Task DisposeAsync()
    {
        await m_server.DisposeAsync();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<LocalServerHost> Start(int port)
    {
        LocalServerHost server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = port,
            DatabasePath = Path.Combine(m_dir, "server.db"),
            TestRoutes = true,
        });
        server.RecordRequests = true;
        return server;
    }

    /// <summary>The server goes away with whatever it was answering, and comes back on the same port and data.</summary>
    private async Task KillAndRestart()
    {
        int port = m_server.Port;
        await m_server.DisposeAsync();
        m_server = await Start(port);
    }

    private static CSVInAppPurchaseInfo Row(string productId) =>
        CSVManager.Inst.inAppPurchaseInfo.Values.First(r => r.googleKey == productId);

    private static IEnumerable<string> Errors(StageRig rig) => Tapclear.Tests.Services.BillingTests.Errors(rig);

    /// <summary>Boots once so the installation is a member; gives its preferences, member number and device id.</summary>
    private (MemoryPreferenceStore store, uint nid, string device) NewMember()
    {
        var store = new MemoryPreferenceStore();
        using ShopRig rig = GameRig.Shop(m_server.BaseUrl, store: store);
        rig.BootToLobby();
        Tapclear.Tests.Services.BillingTests.Upload(rig);
        return (store, rig.User.memberNo, rig.User.deviceID);
    }

    private async Task AdminAddPurchase(uint nid, string productId)
    {
        var form = new FormUrlEncodedContent([new("nid", nid.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("package", Package), new("productId", productId)]);
        using HttpResponseMessage answer = await s_http.PostAsync("http://127.0.0.1:" + m_server.Port + "/store/admin/add_purchase", form);
        using JsonDocument doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.True(doc.RootElement.GetProperty("ok").GetBoolean(), doc.RootElement.ToString());
    }

    private int ServerCoins(uint nid) => m_server.Store.Load(nid).dynamic.coin;

    /// <summary>Boots the installation, lets every waiting purchase be credited and closes each notice, the credited one's each time.</summary>
    private void BootAndReplay(MemoryPreferenceStore store, int expected, Action<ShopRig>? after = null)
    {
        using ShopRig rig = GameRig.Shop(m_server.BaseUrl, store: store);
        rig.BootToLobby();
        for (int i = 0; i < expected; i++)
            Assert.Equal(ExLocalization.Inst!.GetString("285"), rig.CloseNotice());
        Assert.True(rig.Pump(() => !rig.Manager.GetUnprocessPurchase() && !ProtocolManager.Inst.isWaitingProtocol),
            "the replay did not end: " + string.Join(" | ", Errors(rig)));
        Assert.Equal(0, rig.Popups.loadingCount);
        after?.Invoke(rig);
    }

    [Fact]
    public async Task APurchaseAddedByTheAdminRouteIsCreditedAtTheNextBootAndAWipedInstallationLoadsTheSameCoins()
    {
        (MemoryPreferenceStore store, uint nid, string device) = NewMember();
        int before = ServerCoins(nid);
        await AdminAddPurchase(nid, Coin01);

        int clientCoins = 0;
        BootAndReplay(store, 1, rig =>
        {
            clientCoins = rig.User.coin;
            Assert.False(Errors(rig).Any(), string.Join(" | ", Errors(rig)));
        });
        Assert.Equal(before + 500, clientCoins);
        Assert.Equal(clientCoins, ServerCoins(nid));
        Assert.Equal(1, m_server.Purchases.CreditedCount(nid));

        // A wiped installation of the same device logs in and loads the credited coins; nothing is replayed again.
        using ShopRig wiped = GameRig.Shop(m_server.BaseUrl, beforeBoot: () => SecurityPlayerPrefs.SetString(UserAccount.PlayerPrefsNameDeviceId, device));
        wiped.BootToLobby();
        Assert.True(wiped.Pump(() => !ProtocolManager.Inst.isWaitingProtocol));
        wiped.PumpFor(0.5);
        Assert.Equal(nid, wiped.User.memberNo);
        Assert.Equal(before + 500, wiped.User.coin);
        Assert.False(wiped.Manager.GetUnprocessPurchase());
        Assert.Equal(1, m_server.Purchases.CreditedCount(nid));
    }

    public static TheoryData<string> KillPoints => ["before the receipt check", "before the consumption", "before the goods"];

    [Theory]
    [MemberData(nameof(KillPoints))]
    public async Task APurchaseCutOffByTheServerCallsBackFalseAndIsCreditedOnceAtTheNextBoot(string killPoint)
    {
        (MemoryPreferenceStore store, uint nid, _) = NewMember();
        int before = ServerCoins(nid);
        string delayed = killPoint switch
        {
            "before the receipt check" => ProtocolManager.PhpVerifyReceiptGoogle,
            "before the consumption" => "store/consume",
            _ => ProtocolManager.PhpGetUserPurchaseItem,
        };

        using (ShopRig rig = GameRig.Shop(m_server.BaseUrl, store: store))
        {
            rig.BootToLobby();
            Tapclear.Tests.Services.BillingTests.Upload(rig);
            m_server.Delays[delayed] = TimeSpan.FromSeconds(30);
            var results = new List<(bool ok, object? result)>();
            rig.Manager.Purchase(Row(Coin01), (ok, result) => results.Add((ok, result)));
            rig.AnswerDialog(yes: true);
            // The delayed step has started: the purchase record exists and the step before it answered.
            Assert.True(rig.Pump(() => killPoint switch
            {
                "before the receipt check" => ProtocolManager.Inst.GetState(ProtocolManager.Protocol.VerifyReceipt) == (int)ProtocolManager.ProtocolState.Waiting,
                "before the consumption" => m_server.Recorded.Any(r => r.Endpoint == ProtocolManager.PhpVerifyReceiptGoogle) && !ProtocolManager.Inst.isWaitingProtocol,
                _ => ProtocolManager.Inst.GetState(ProtocolManager.Protocol.GetPurchaseItem) == (int)ProtocolManager.ProtocolState.Waiting,
            }), "the purchase never reached the step: " + string.Join(" | ", Errors(rig)));
            rig.PumpFor(0.3);

            await KillAndRestart();
            Assert.True(rig.Pump(() => results.Count > 0, 30), "no callback after the server went away");
            rig.PumpFor(0.5);
            Assert.Single(results);
            Assert.False(results[0].ok);
            Assert.Equal(0, rig.Popups.loadingCount);
            Assert.False(rig.Paywick.isBusy);
            Assert.Equal(0, m_server.Purchases.CreditedCount(nid));
        }

        // The next boot finds the purchase, replays and credits it once.
        BootAndReplay(store, 1);
        Assert.Equal(1, m_server.Purchases.CreditedCount(nid));
        Assert.Equal(before + 500, ServerCoins(nid));

        // A later boot has nothing to replay, and a repeated goods request credits nothing.
        BootAndReplay(store, 0, rig =>
        {
            var again = new List<int>();
            rig.Manager.StartCoroutine(ProtocolManager.Inst.GetUserPurchaseItem(Coin01, 1, (ret, error, code) => again.Add(ret)));
            Assert.True(rig.Pump(() => again.Count > 0));
            Assert.Equal([(int)ProtocolManager.ProtocolState.Error], again);
            Assert.Equal(before + 500, rig.User.coin);
        });
        Assert.Equal(1, m_server.Purchases.CreditedCount(nid));
        Assert.Equal(before + 500, ServerCoins(nid));
    }
}
