/*
 * Follows gift hearts between the local server's store and the lobby. The first test runs two
 * lobby sessions for one member, with a gift added in between, then takes it on the hearts page
 * and counts the uploads caused by leaving that page. The second overlaps an upload with several
 * refresh requests and counts the fetches that result. Both compare the server's record of
 * requests with a count taken earlier, so traffic from signing in does not matter.
 */
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Tests.Net;

namespace Tapclear.Tests.Lobby;

/// <summary>A gift heart from the local back end taken on the hearts page of the shipped lobby, and its upload.</summary>
public sealed class HeartPageRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();

    public HeartPageRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// Clears the static path, which would otherwise carry this test's folder over to the next
    /// test.
    /// </summary>
    public void Dispose() => Application.PersistentDataPath = null;

    private LocalServerHost Server => m_fixture.Server;

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    /// <summary>
    /// Goes through the recorded requests at each read, so it can be polled and compared with an
    /// earlier reading.
    /// </summary>
    private int Saves => Server.Recorded.Count(r => r.Endpoint == "save_userdata_all.php");

    [Fact]
    public void ASeededGiftIsTakenOnTheHeartsPageAndLeavingThePageUploadsItOnce()
    {
        // Both sessions get this same store and data folder, so the second one comes back as the
        // member whose number is kept in nid.
        var installation = new MemoryPreferenceStore();
        uint nid;
        using (LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, installation))
        {
            nid = rig.User.memberNo;
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
        }
        // The gift is added after the first session has ended, so the second one has to get it
        // from the server. Its sender number is 0, and its row is expected to carry the system
        // mark.
        Server.Store.TeamHearts.AddGift(nid, 0, "Tapclear", 1_700_000_000);

        using (LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, installation))
        {
            Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol && rig.Popups.isPopupEmpty, 10f));
            Assert.Equal("1", rig.Menu.m_goButton[(int)LobbyStage.Page.HeartBox].m_goIconNewText!.text);
            rig.SetHearts(3);
            int hearts = rig.User.heart;
            rig.TapButton(rig.Menu.m_goButton[(int)LobbyStage.Page.HeartBox], nameof(PageMenuButton.OnClicked));
            Assert.True(rig.RunUntil(() => rig.Lobby.currPage == LobbyStage.Page.HeartBox, 5f));
            // A condition that is never true makes this a plain wait of 0.8 s, and its false
            // result is ignored on purpose.
            rig.RunUntil(() => false, 0.8f);
            var page = (PageHeartBox)rig.Lobby.GetPage(LobbyStage.Page.HeartBox)!;
            // The list may hold inactive rows as well, so the active ones are filtered, and
            // exactly one must remain.
            HeartItem row = Assert.Single(page.m_listHeartItem, r => r.SceneObject.ActiveSelf);
            Assert.True(row.m_goFromSystem!.ActiveSelf);
            rig.TapButton(row, nameof(HeartItem.OnClickedGet));
            Assert.Equal(hearts + 1, rig.User.heart);

            // Read after the take and before leaving the page, so the one upload awaited below is
            // counted from the moment of leaving.
            int saves = Saves;
            rig.Lobby.SetPage(LobbyStage.Page.Level);
            Assert.True(rig.RunUntil(() => Saves == saves + 1 && !ProtocolManager.Inst.isWaitingProtocol, 10f));
            Assert.True(Server.Store.Load(nid).heartBox.Single().Received);

            // Back and away again without a take: nothing more goes up.
            rig.Lobby.SetPage(LobbyStage.Page.HeartBox);
            rig.RunUntil(() => false, 0.8f);
            rig.Lobby.SetPage(LobbyStage.Page.Level);
            rig.RunUntil(() => false, 1.5f);
            Assert.Equal(saves + 1, Saves);
        }
    }

    [Fact]
    public void GiftRefreshesWaitForTheWebCallInFlightAndThoseAskedForDuringAFetchBringOneMore()
    {
        using LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir);
        uint nid = rig.User.memberNo;
        ProtocolManager protocol = ProtocolManager.Inst;
        Assert.True(rig.RunUntil(() => !protocol.isWaitingProtocol && rig.Popups.isPopupEmpty, 10f));
        // Counts the gift fetches recorded so far. The reading below already includes those made
        // at sign-in.
        int Fetches() => Server.Recorded.Count(r => r.Endpoint == ProtocolManager.PhpGetUserTeamHeart);
        int before = Fetches();

        // An upload under way: the refresh waits for it instead of being refused.
        Server.Delays["save_userdata_all.php"] = TimeSpan.FromSeconds(0.3);
        // The 0.3 s delays keep each call in flight long enough for the next requests to arrive
        // during it.
        Server.Delays[ProtocolManager.PhpGetUserTeamHeart] = TimeSpan.FromSeconds(0.3);
        rig.User.UpdateCoin(1, false);
        rig.User.SaveToServer(null);
        // Makes sure the upload is really in flight; without that the refresh would have nothing
        // to wait for.
        Assert.True(protocol.GetState(ProtocolManager.Protocol.SaveData) == (int)ProtocolManager.ProtocolState.Waiting);
        rig.Lobby.UpdateTeamHeartFromServer();
        Assert.True(rig.RunUntil(() => protocol.GetState(ProtocolManager.Protocol.GetTeamHeart) == (int)ProtocolManager.ProtocolState.Waiting, 10f));

        // Three more while the fetch is under way, and a heart sent meanwhile: one fetch more, which brings it.
        Server.Store.TeamHearts.AddGift(nid, 9, "Late", 1_700_000_000);
        // These three requests share one later fetch. With the one in flight the total is before +
        // 2, where a fetch for each request would give before + 4.
        for (int i = 0; i < 3; i++)
            rig.Lobby.UpdateTeamHeartFromServer();
        Assert.True(rig.RunUntil(() => Fetches() == before + 2 && !protocol.isWaitingProtocol, 10f));
        // Leaves time for a surplus fetch to show up, since the wait above ends as soon as the
        // count is reached.
        rig.RunUntil(() => false, 0.8f);
        Assert.Equal(before + 2, Fetches());
        Assert.Equal(["Late"], rig.User.heartBox.GetListUsableHeartData().Select(d => d.sendNickName));
        Assert.Equal([], rig.Log.Errors.Where(e => e.StartsWith("[Protocol]", StringComparison.Ordinal) || e.StartsWith("[OnCallbackProtocol]", StringComparison.Ordinal)));
    }
}
