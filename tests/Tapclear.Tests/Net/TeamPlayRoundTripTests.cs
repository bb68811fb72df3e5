using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Player;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using S = Tapclear.Net.enGeneralServerPacket;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Net;

/// <summary>
/// A whole team season of the shipped lobby against the local server, played through the team page and its
/// popups where a player taps them, with the team mates as bare protocol clients: founding, the chat, asking and
/// helping, the member menu, leaving and joining another team from the search.
/// </summary>
public sealed class TeamPlayRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private readonly List<TeamClient> m_clients = new();
    private LobbyRig m_rig = null!;
    private LocalServerHost Server => m_fixture.Server;

    public TeamPlayRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose()
    {
        foreach (TeamClient c in m_clients)
            c.Dispose();
        Application.PersistentDataPath = null;
    }

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));
    private PageTeam Page => (PageTeam)m_rig.Lobby.GetPage(LobbyStage.Page.Team)!;
    private UserTeam Team => m_rig.User.team;
    private PageTeamTab TabOf(PageTeam.Tab tab) => Page.m_tabList[(int)tab];

    private void Run(Func<bool> condition, string what) =>
        Assert.True(m_rig.RunUntil(condition, LoopbackPeer.RealLimitSeconds), what + ": state " + Page.state + " popups "
            + string.Join(",", m_rig.Popups.currentPopupList.Select(p => p.popupType)) + " | "
            + string.Join(" | ", m_rig.Log.Lines.Select(l => l.Text).Where(t => !t.Contains("AudioClip", StringComparison.Ordinal)).TakeLast(6)));

    private void WaitLoadingGone() => Run(() => !m_rig.Popups.IsActivePopup(T.Loading), "the waiting display never went");

    /// <summary>A stored player with saved progress, logged in on the port over a bare socket.</summary>
    private TeamClient Mate(int port, string nick, int level = 25)
    {
        Member m = Server.Store.Login("team-play-" + Guid.NewGuid().ToString("N"), "", "", 0, out _, out _);
        Server.Store.Save(m.Nid, m.Ts, new SaveRequest { levelInfo = new LevelInfoBlock { clearLevelNum = level, nickName = nick, countryCodeNum = 5 } }, out bool mismatch);
        Assert.False(mismatch);
        TeamClient c = TeamClient.LogIn(port, m);
        m_clients.Add(c);
        return c;
    }

    private void Answer()
    {
        var yes = m_rig.WaitOpen<NoticeYesNoPopup>(T.NoticeYesNo);
        m_rig.TapButton(yes, nameof(NoticeYesNoPopup.OnClickedYes));
    }

    private TeamMemberSubMenu OpenMenu(PageTeamTabMyTeam tab, uint nid)
    {
        m_rig.StepSeconds(0.1f);
        TeamMemberItem row = tab.m_memberItem.First(r => r.SceneObject.ActiveSelf && r.member!.nid == nid);
        m_rig.TapButton(row, nameof(TeamMemberItem.OnClickedItem));
        m_rig.StepSeconds(0.1f);
        Assert.True(tab.m_goSubMenu!.ActiveSelf);
        return tab.m_goSubMenuUp!.SceneObject.ActiveSelf ? tab.m_goSubMenuUp : tab.m_goSubMenuDown!;
    }

    [Fact]
    public void ThePlayerFoundsATeamChatsAsksHelpsManagesLeavesAndJoinsAnotherFromTheSearch()
    {
        m_rig = GameRig.OnlineLobby(Root, m_dataDir);
        using LobbyRig rig = m_rig;
        UserData user = rig.User;
        uint me = user.memberNo;
        Run(() => GameServerManager.Inst!.isLogin, "the lobby's game-server login");
        user.levelInfo.UpdateClearLevelNum(20 - user.clearLevelNum);
        user.levelInfo.UpdateNickName("Host");
        user.UpdateCoin(100 - user.coin, false);

        rig.Lobby.SetPage(LobbyStage.Page.Team);
        rig.StepSeconds(0.8f);
        Run(() => Page.state == PageTeam.State.InitSuccess && TabOf(PageTeam.Tab.Teams).SceneObject.ActiveSelf, "the teams tab");

        // The form, filled where a player fills it.
        rig.TapButton(Page, nameof(PageTeam.OnClickedCreate));
        TeamCreatePopup create = rig.WaitOpen<TeamCreatePopup>(T.TeamCreate);
        create.m_goInputName!.value = "Reef Riders";
        create.m_goInputDescription!.value = "We tap";
        rig.TapButton(create, nameof(TeamCreatePopup.OnClickedChangeIcon));
        TeamIconPopup icons = rig.WaitOpen<TeamIconPopup>(T.TeamIcon);
        rig.TapButton(icons.m_iconItem[4], nameof(TeamIconItem.OnClickedSelect));
        Run(() => !rig.Popups.IsActivePopup(T.TeamIcon) && create.m_iconNum == icons.m_iconItem[4].iconNum, "the emblem");
        rig.StepSeconds(0.1f);

        // The server has not seen the twenty levels yet: refused, nothing paid, the form stays.
        rig.TapButton(create, nameof(TeamCreatePopup.OnClickedCreate));
        Run(() => rig.IsOpen(T.Notice), "the refusal's notice");
        Assert.Equal((100, 0u), (user.coin, user.teamId));
        Assert.True(rig.IsOpen(T.TeamCreate));
        rig.Popups.ClosePopup(T.Notice);
        WaitLoadingGone();
        rig.StepSeconds(0.5f);

        bool? saved = null;
        user.SaveToServer(ok => saved = ok);
        Run(() => saved != null, "the upload");
        Assert.True(saved);
        Assert.Equal(20, Server.Store.ClearLevelOf(me));
        rig.TapButton(create, nameof(TeamCreatePopup.OnClickedCreate));
        Run(() => user.teamId != 0 && !rig.IsOpen(T.TeamCreate) && user.coin == 0, "the founding");
        uint teamId = user.teamId;

        // The page sees the team on its next late frame and comes back on the chat of the team's own server.
        var chat = (PageTeamTabChatting)TabOf(PageTeam.Tab.Chatting);
        Run(() => Page.state == PageTeam.State.InitSuccess && Page.m_isTeam && chat.SceneObject.ActiveSelf, "the team's chat");
        Assert.Equal(GameServerManager.ChannelType.Team, GameServerManager.Inst!.channelType);
        Assert.Equal("Reef Riders", Team.info.name);
        int port = Server.Channels.Channels[(int)(teamId % (uint)Server.Channels.Channels.Count)].Port;

        // Six mates join; each writes a line once the one before reached the game.
        var mates = new List<TeamClient>();
        string[] nicks = ["[ff0000]x", "Bea", "Cy", "Di", "Ed", "Flo"];
        foreach (string nick in nicks)
        {
            TeamClient mate = Mate(port, nick);
            Assert.Equal(1, mate.Result(GameServerRequests.JoinTeam(teamId), S.ksResJoinTeam));
            Assert.Equal(1, mate.Result(GameServerRequests.JoinSession(), S.ksJoinSession));
            mates.Add(mate);
        }
        Run(() => Team.memberList.Count == 7, "the mates' rows");
        var lines = new List<string>();
        for (int i = 0; i < mates.Count; i++)
        {
            string line = i == 0 ? "[00ff00]green?" : "line " + i;
            mates[i].Send(GameServerRequests.AddTeamChatting(line));
            lines.Add(line);
            Run(() => Team.chatting.Count == lines.Count, "line " + i + " reaching the game");
        }
        Run(() => chat.m_itemList.OfType<TeamChattingChatItem>().Count() == lines.Count && !chat.m_isUpdateEvent && Team.teamEvents.Count == 0, "the lines");
        List<TeamChattingChatItem> shown = chat.m_itemList.OfType<TeamChattingChatItem>().ToList();
        Assert.Equal(lines, shown.Select(i => i.m_teamChatting!.message));
        Assert.Equal(lines.Select(UILabel.Escape), shown.Select(i => i.m_goMessage[0].text));
        // The nickname in mark-up shows as typed.
        Assert.NotEqual("[ff0000]x", UILabel.Escape("[ff0000]x"));
        Assert.Equal(UILabel.Escape("[ff0000]x"), shown[0].m_goNickName[0].text);

        // The player helps a mate: one coin.
        TeamClient asker = mates[5];
        Assert.Equal(1, asker.Result(GameServerRequests.AskTeamHeart(), S.ksResAskTeamHeart));
        Run(() => chat.GetHeartItem(asker.Nid) != null && !chat.m_isUpdateEvent && Team.teamEvents.Count == 0, "the mate's request");
        TeamChattingHeartItem their = chat.GetHeartItem(asker.Nid)!;
        rig.TapButton(their, nameof(TeamChattingHeartItem.OnClickedHelp));
        Run(() => user.coin == 1 && their.m_teamHeart!.heartCount == 1, "the help's coin");
        WaitLoadingGone();

        // The player asks; five mates help; the request fills, fades and the list closes over it.
        rig.TapButton(chat, nameof(PageTeamTabChatting.OnClickedAskTeamHeart));
        Run(() => chat.GetHeartItem(me) != null && !chat.m_isUpdateEvent && Team.teamEvents.Count == 0, "the request's card");
        TeamChattingHeartItem ask = chat.GetHeartItem(me)!;
        float heightBefore = chat.m_height;
        Assert.True(chat.m_goHeartAskOffLeftTime!.ActiveSelf);
        foreach (TeamClient helper in mates.Take(5))
            Assert.Equal(1, helper.Result(GameServerRequests.HelpTeamHeart(me), S.ksResHelpTeamHeart));
        Run(() => ask.m_teamHeart!.heartCount == 5, "the full gauge");
        Run(() => chat.GetHeartItem(me) == null && !chat.m_isUpdateEvent && Team.teamEvents.Count == 0, "the fade");
        Assert.Equal(heightBefore - ask.height, chat.m_height);
        // Each help on the player's own request fetches the gift hearts from the web side.
        Run(() => user.heartBox.GetListUsableHeartData().Count == 5, "the five gift hearts");
        Assert.Equal(0, Server.Store.TeamHearts.WaitingCount(me));
        Assert.Equal(nicks.Take(5).Order(), user.heartBox.GetListUsableHeartData().Select(d => d.sendNickName).Order());
        // The hearts page lists them, one row a helper; back on the team page the chat tab opens again.
        rig.TapButton(rig.Menu.m_goButton[(int)LobbyStage.Page.HeartBox], nameof(PageMenuButton.OnClicked));
        var hearts = (PageHeartBox)rig.Lobby.GetPage(LobbyStage.Page.HeartBox)!;
        Run(() => hearts.m_listHeartItem.Count(r => r.SceneObject.ActiveSelf) == 5 && !rig.Popups.IsActivePopup(T.Loading), "the hearts page's rows");
        Assert.Equal(nicks.Take(5).Order(), hearts.m_listHeartItem.Where(r => r.SceneObject.ActiveSelf).Select(r => r.userHeartBoxData!.sendNickName).Order());

        // The home page moves the connection to a lobby chat channel; back on the team page the team's server is
        // joined again before the tabs show, and the team chat runs both ways.
        rig.TapButton(rig.Menu.m_goButton[(int)LobbyStage.Page.Level], nameof(PageMenuButton.OnClicked));
        Run(() => GameServerManager.Inst!.channelType == GameServerManager.ChannelType.Chatting, "the lobby chat's channel");
        rig.StepSeconds(0.8f);
        rig.TapButton(rig.Menu.m_goButton[(int)LobbyStage.Page.Team], nameof(PageMenuButton.OnClicked));
        Run(() => Page.state == PageTeam.State.InitSuccess && chat.SceneObject.ActiveSelf && GameServerManager.Inst!.channelType == GameServerManager.ChannelType.Team,
            "the team's chat again");
        rig.StepSeconds(0.8f);
        Assert.Equal(lines, chat.m_itemList.OfType<TeamChattingChatItem>().Select(i => i.m_teamChatting!.message));
        mates[3].Send(GameServerRequests.AddTeamChatting("welcome back"));
        Run(() => chat.m_itemList.OfType<TeamChattingChatItem>().Any(i => i.m_teamChatting!.message == "welcome back") && !chat.m_isUpdateEvent, "a mate's line after the rejoin");
        mates[4].Clear();
        chat.m_goInputChatting!.value = "thanks all";
        rig.TapButton(chat, nameof(PageTeamTabChatting.OnInputSubmitChatting));
        Run(() => mates[4].Drain(S.ksAddTeamChatting, 5).Any(p => p.Decode4() == me), "the player's line reaching a mate");
        Run(() => chat.m_itemList.OfType<TeamChattingChatItem>().Any(i => i.m_teamChatting!.message == "thanks all") && !chat.m_isUpdateEvent, "the player's line");

        // The member menu: promote one mate, kick another.
        rig.TapButton(Page, nameof(PageTeam.OnClickedMyTeam));
        var myTeam = (PageTeamTabMyTeam)TabOf(PageTeam.Tab.MyTeam);
        rig.TapButton(OpenMenu(myTeam, mates[1].Nid), nameof(TeamMemberSubMenu.OnClickedPromote));
        Answer();
        Run(() => Team.GetTeamMember(mates[1].Nid)?.grade == CommonValue.TeamMemberGrade.CoLeader, "the promotion");
        WaitLoadingGone();
        rig.TapButton(OpenMenu(myTeam, mates[2].Nid), nameof(TeamMemberSubMenu.OnClickedKick));
        Answer();
        Run(() => Team.GetTeamMember(mates[2].Nid) == null && myTeam.m_memberItem.Count(r => r.SceneObject.ActiveSelf) == 6, "the kick");
        mates[2].Expect(S.ksResetTeam);
        Assert.Equal(0u, Server.Store.FindMember(mates[2].Nid)!.TeamId);
        WaitLoadingGone();

        // Leaving: the page comes back without a team; the co-leader inherits.
        rig.TapButton(Page, nameof(PageTeam.OnClickedMyTeamInfo));
        TeamInfoMyselfPopup mine = rig.WaitOpen<TeamInfoMyselfPopup>(T.TeamInfoMyself);
        rig.TapButton(mine, nameof(TeamInfoMyselfPopup.OnClickedLeave));
        Answer();
        Run(() => user.teamId == 0 && !rig.IsOpen(T.TeamInfoMyself), "the leave");
        Run(() => Page.state == PageTeam.State.InitSuccess && !Page.m_isTeam && TabOf(PageTeam.Tab.Teams).SceneObject.ActiveSelf, "the page without a team");
        Assert.Equal(0u, Server.Store.FindMember(me)!.TeamId);
        WaitLoadingGone();

        // Another team, founded by a stranger, found by the search and joined from its card.
        TeamClient founder = Mate(port, "Gus", 40);
        Assert.Equal(1, founder.Result(GameServerRequests.CreateTeam("Coral Crew", 3, 5, "come in", 0, 0), S.ksResCreateTeam));
        uint coral = Server.Store.FindMember(founder.Nid)!.TeamId;
        Assert.NotEqual(0u, coral);
        rig.TapButton(Page, nameof(PageTeam.OnClickedSearch));
        TeamSearchPopup search = rig.WaitOpen<TeamSearchPopup>(T.TeamSearch);
        search.m_goInputSearch!.value = "Coral";
        rig.StepSeconds(0.05f);
        rig.TapButton(search, nameof(TeamSearchPopup.OnClickedSearch));
        Run(() => search.m_searchResult.Count == 1, "the search");
        WaitLoadingGone();
        rig.TapButton(search.m_teamItem[0], nameof(TeamSimpleInfoItem.OnClickedItem));
        TeamInfoOtherPopup card = rig.WaitOpen<TeamInfoOtherPopup>(T.TeamInfoOther);
        WaitLoadingGone();
        Assert.Equal(coral, card.m_teamInfoParam!.teamId);
        rig.TapButton(card, nameof(TeamInfoOtherPopup.OnClickedJoin));
        Run(() => user.teamId == coral && !rig.IsOpen(T.TeamInfoOther) && !rig.IsOpen(T.TeamSearch), "the join");
        Run(() => Page.state == PageTeam.State.InitSuccess && Page.m_isTeam && chat.SceneObject.ActiveSelf && Team.info.name == "Coral Crew", "the new team's chat");
        Assert.Equal(2, Team.memberList.Count);

        // The team page, its tabs and the team model logged no fault, and no web call was refused for another in
        // flight (the team-chest call after the founding, the gift fetches after each help and the hearts page's).
        Assert.Equal([], rig.Log.Errors.Where(e => e.StartsWith("[PageTeam", StringComparison.Ordinal) || e.StartsWith("[UserTeam", StringComparison.Ordinal)
            || e.StartsWith("[TeamMemberSubMenu", StringComparison.Ordinal) || e.StartsWith("[Protocol]", StringComparison.Ordinal)
            || e.StartsWith("[OnCallbackProtocol]", StringComparison.Ordinal)));

        // A cut-off team record changes nothing.
        byte[] record = TeamWire.Team(coral, "Other", new TeamWire.Member(me, Nick: "Host"));
        NetServices.gameServerHub.ProcessReceivePacket(Received(S.ksTeamData, record[..^9], 0));
        rig.StepSeconds(0.2f);
        Assert.Equal(("Coral Crew", 2, coral), (Team.info.name, Team.memberList.Count, user.teamId));
        Assert.True(Page.m_isTeam && Page.state == PageTeam.State.InitSuccess);
    }
}
