using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Net;

/// <summary>
/// The ranking page of the shipped lobby against the local server, its data seeded in the server's store: the
/// hundred best players and the list kept for the day, a team's row opening that team's card, and the friends tab
/// before and after linking the social account, with the friends' painted pictures from the picture host.
/// </summary>
public sealed class RankPageRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public RankPageRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose() => Application.PersistentDataPath = null;

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    private static uint Now => (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>A player of the server with saved progress: cleared level and nickname.</summary>
    private uint SeedPlayer(string device, int level, string nick)
    {
        Member m = Server.Store.Login(device + "-" + Guid.NewGuid().ToString("N"), "", "", 0, out _, out _);
        SaveLevel(m.Nid, level, nick);
        return m.Nid;
    }

    private void SaveLevel(uint nid, int level, string nick)
    {
        Member m = Server.Store.FindMember(nid)!;
        Server.Store.Save(nid, m.Ts, new SaveRequest { levelInfo = new LevelInfoBlock { clearLevelNum = level, nickName = nick, countryCodeNum = 5 } }, out bool mismatch);
        Assert.False(mismatch);
    }

    private static LobbyRig Start(string root, string dataDir)
    {
        LobbyRig rig = GameRig.OnlineLobby(root, dataDir);
        Assert.True(rig.RunUntil(() => GameServerManager.Inst!.channelType == GameServerManager.ChannelType.Chatting, 20f), "no game server");
        return rig;
    }

    private static PageMenuButton MenuButton(LobbyRig rig, LobbyStage.Page page) => rig.Menu.m_goButton.Single(b => b.m_page == page);

    private static PageRank Page(LobbyRig rig) => (PageRank)rig.Lobby.GetPage(LobbyStage.Page.Rank)!;

    private static List<RankItem> Rows(LobbyRig rig) => Page(rig).m_listRankItem.Where(r => r.SceneObject.ActiveSelf).ToList();

    /// <summary>Opens the ranking page from the menu bar and waits for its first list.</summary>
    private static PageRank Open(LobbyRig rig)
    {
        rig.TapButton(MenuButton(rig, LobbyStage.Page.Rank), nameof(PageMenuButton.OnClicked));
        PageRank page = Page(rig);
        Assert.True(rig.RunUntil(() => page.state == PageRank.State.InitSuccess && Rows(rig).Count > 0 && !page.m_goLoading!.ActiveSelf, 20f),
            "no list: " + page.state + " " + string.Join(" | ", rig.Log.Errors));
        rig.StepSeconds(0.6f);
        return page;
    }

    [Fact]
    public void ThePlayersTabShowsTheHundredBestAndKeepsThemForTheDay()
    {
        for (int i = 0; i < 105; i++)
            SeedPlayer("rank-many", 500 + i, "Many" + i);
        using LobbyRig rig = Start(Root, m_dataDir);
        // The device's day is the server's, which dates its lists by the real clock.
        rig.Host.AdvanceDeviceClock(DateTime.UtcNow - DeviceClock.UtcNow);
        Open(rig);
        List<RankItem> rows = Rows(rig);
        Assert.Equal(PageRank.const_rankmax, rows.Count);
        RankUserData first = rows[0].m_rankUserData!;
        Assert.Equal(("Many104", 604u, (byte)1), (first.nickName, first.levelNum, first.rankNum));
        Assert.Equal("Many5", rows[99].m_rankUserData!.nickName);
        Assert.Equal("Many104", rows[0].m_goLbPlayername!.text);

        // A new best player: the second visit the same day still shows the list kept from the first.
        SeedPlayer("rank-late", 1999, "Late");
        rig.TapButton(MenuButton(rig, LobbyStage.Page.Level), nameof(PageMenuButton.OnClicked));
        rig.StepSeconds(1f);
        Open(rig);
        Assert.Equal(PageRank.const_rankmax, Rows(rig).Count);
        Assert.Equal("Many104", Rows(rig)[0].m_rankUserData!.nickName);

        // The next day the list is asked for again.
        rig.TapButton(MenuButton(rig, LobbyStage.Page.Level), nameof(PageMenuButton.OnClicked));
        rig.StepSeconds(1f);
        rig.Host.AdvanceDeviceClock(TimeSpan.FromDays(1));
        Open(rig);
        Assert.Equal("Late", Rows(rig)[0].m_rankUserData!.nickName);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("PageRank", StringComparison.Ordinal));
    }

    [Fact]
    public void ATeamsRowOffersViewTeamWhichOpensThatTeamsCard()
    {
        uint leader = SeedPlayer("rank-team-a", 300, "Ana");
        uint mate = SeedPlayer("rank-team-b", 280, "Ben");
        TeamOutcome made = Server.Store.CreateTeam(leader, new TeamFields("Coral Reef", 3, 5, "reef divers", TeamRules.TypeOpen, 0), Now);
        Assert.Equal(TeamCodes.Success, made.Code);
        Assert.Equal(TeamCodes.Success, Server.Store.JoinTeam(mate, made.TeamId, Now).Code);

        using LobbyRig rig = Start(Root, m_dataDir);
        PageRank page = Open(rig);
        rig.TapButton(page, nameof(PageRank.OnClickedTeams));
        Assert.True(rig.RunUntil(() => Rows(rig).Count > 0 && Rows(rig)[0].m_rankTeamData != null && !page.m_goLoading!.ActiveSelf, 20f), "no team list");
        rig.StepSeconds(0.3f);
        RankItem row = Rows(rig).Single(r => r.m_rankTeamData!.teamId == made.TeamId);
        Assert.Equal(("Coral Reef", 580u), (row.m_rankTeamData!.teamName, row.m_rankTeamData.levelNumSum));

        rig.Tap(StageRig.ToPixel(row.m_goBtBody!.Transform.Position));
        rig.StepSeconds(0.4f);
        Assert.True(page.m_goViewTeamGroup!.ActiveSelf);
        // Pressed or not, tabs, areas and rows rest at full size once their press has played.
        Assert.All(Rows(rig), r => Assert.Equal(1f, r.Transform.LocalScale.X, 3));
        Assert.All(page.m_goBtTab.Concat([page.m_goBtWorld, page.m_goBtOwn]), b => Assert.Equal(1f, b!.Transform.LocalScale.X, 3));
        rig.TapButton(page, nameof(PageRank.OnClickedViewTeam));
        TeamInfoOtherPopup card = rig.WaitOpen<TeamInfoOtherPopup>(T.TeamInfoOther);
        Assert.Equal((made.TeamId, "Coral Reef"), (card.m_teamInfoParam!.teamId, card.m_teamInfoParam.teamInfo.name));
        Assert.Equal(["Ana", "Ben"], card.m_teamInfoParam.memberList.Select(m => m.nickName).Order());
        Assert.False(page.m_goViewTeamGroup.ActiveSelf);
    }

    [Fact]
    public void FriendsShowTheOwnRowUntilLinkedThenTheFriendsWithTheirPictures()
    {
        Server.Social.Store.SeedFriends();
        using LobbyRig rig = Start(Root, m_dataDir);
        UserData user = rig.User;
        SaveLevel(user.memberNo, 12, "Mo");
        PageRank page = Open(rig);
        rig.TapButton(page, nameof(PageRank.OnClickedFriends));
        rig.StepSeconds(0.3f);
        RankItem own = Assert.Single(Rows(rig));
        Assert.Equal((user.memberNo, (byte)1), (own.m_rankUserData!.nid, own.m_rankUserData.rankNum));
        Assert.True(page.m_goFacebookConnectGroup!.ActiveSelf && page.m_goFacebookOn!.ActiveSelf);

        // The connect button: the placeholder sign-in, the link, the friend list, then the friends' rank list.
        int pictures = Server.Social.PictureRequests;
        rig.TapButton(page, nameof(PageRank.OnClickedFacebookConnect));
        Assert.True(rig.RunUntil(() => Rows(rig).Count == 11 && !page.m_goLoading!.ActiveSelf, 20f),
            "friends never listed: " + Rows(rig).Count + " " + string.Join(" | ", rig.Log.Errors));
        List<RankItem> rows = Rows(rig);
        Assert.False(page.m_goFacebookConnectGroup.ActiveSelf);
        Assert.Equal(FacebookManager.TestUserId, user.facebookID);
        Assert.Equal(SocialStore.SeedNames.Append("Mo").Order(StringComparer.Ordinal), rows.Select(r => r.m_rankUserData!.nickName).Order(StringComparer.Ordinal));
        RankItem me = rows.Single(r => r.m_rankUserData!.nid == user.memberNo);
        Assert.Equal(RankItem.BgName(true), me.m_goSpBgSprite!.spriteName);
        Assert.All(rows, r => Assert.True(r.m_goFriendIconFacebookOn!.ActiveSelf));

        // Each row's picture is the host's painted one of its id, downloaded once and stored.
        Assert.True(rig.RunUntil(() => rows.All(r => r.m_goFacebookProfile!.m_goIconOn!.ActiveSelf), 20f),
            "pictures missing: " + string.Join(",", rows.Where(r => !r.m_goFacebookProfile!.m_goIconOn!.ActiveSelf).Select(r => r.m_facebookData?.id)));
        Assert.All(rows, r => Assert.Equal((300, 300), (r.m_goFacebookProfile!.m_goIconProfileUser!.mainTexture!.Width, r.m_goFacebookProfile.m_goIconProfileUser.mainTexture.Height)));
        Assert.Equal(pictures + 11, Server.Social.PictureRequests);
        Assert.True(File.Exists(UserFacebookIcon.GetIconFacebookFile(FacebookManager.TestUserId)));
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Facebook", StringComparison.Ordinal) || e.Contains("PageRank", StringComparison.Ordinal));
    }
}
