/*
 * Drives the lobby's team page over a loopback connection: a test prepares the player, shows the
 * page, reads the request the client sent, answers with hand-built bytes and steps frames until
 * the page reaches the expected state. Game time moves only when a test steps it, so Run
 * alternates frames with short sleeps, and NextRequest, AnswerTeamJoin and JoinTeam build on it.
 * The first NextRequest of a test also connects and logs in, which m_loggedIn remembers. Cleared
 * levels and membership must be set before the page is shown, because they decide what it asks
 * for. Requests are read in the order they were sent, so an unexpected packet fails the next type
 * check.
 */
using Tapclear.Core;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using Tapclear.Tests.Player;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The team page of the shipped lobby against a game server played by hand: its states, its three tabs, the chat
/// list's events, helping, and the member menu.
/// </summary>
public sealed class TeamPageTests : IDisposable
{
    /// <summary>
    /// The player's member number on both sides of the wire: the login answer, the team records and
    /// the chat lines carry it, so the client can tell its own entries from the others'.
    /// </summary>
    private const uint Me = 77;
    private readonly LobbyRig m_rig = GameRig.Lobby();
    private readonly ScriptedGameServer m_server = new();
    /// <summary>
    /// Turns true after the login was answered, so later NextRequest calls skip the handshake. The
    /// test framework builds a new instance for each case, so each one starts without a login.
    /// </summary>
    private bool m_loggedIn;

    public TeamPageTests()
    {
        UseLoopbackSettings(m_rig.Host);
        // Points the client at the scripted server before a page is shown, since showing the team
        // page is what starts the connection in these tests.
        GameServerManager.Inst!.SetServerType(GameServerManager.SocketServerType.LS, m_server.Info);
        m_rig.User.memberNo = Me;
        // The same nickname the tests write into the player's own member record. If the two
        // differed, the client would send a nickname update ahead of the request a test expects.
        m_rig.User.levelInfo.UpdateNickName("Mo");
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_rig.Dispose();
    }

    private PageTeam Page => (PageTeam)m_rig.Lobby.GetPage(LobbyStage.Page.Team)!;
    private UserTeam Team => m_rig.User.team;

    /// <summary>
    /// The condition is checked before the first step, so one that already holds costs no frame.
    /// The limit counts real seconds, because the loopback connection runs on real time while game
    /// time advances by Rig.Frame a pass.
    /// </summary>
    private void Run(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The message carries the page's state and the last six log lines without the
            // AudioClip ones, enough to see where an exchange stopped.
            Assert.True(watch.Elapsed.TotalSeconds < LoopbackPeer.RealLimitSeconds, "condition never held: state " + Page.state
                + " | " + string.Join(" | ", m_rig.Log.Lines.Select(l => l.Text).Where(t => !t.Contains("AudioClip", StringComparison.Ordinal)).TakeLast(6)));
            m_rig.Host.StepFrame(Rig.Frame);
            // Gives the connection real time to deliver; frames alone could run through faster
            // than the bytes arrive.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// loginTeam counts only in the call that performs the login. A second AnswerTeamJoin in the
    /// same test passes 44 again without effect.
    /// </summary>
    private ReceivePacket NextRequest(uint loginTeam = 0)
    {
        if (!m_loggedIn)
        {
            // The order is that of the handshake: the server greets once the client has connected,
            // and the login is answered only after the client's data has arrived.
            Run(() => TCPSessionManager.IsConnected);
            m_server.AcceptAndGreet();
            Run(() => m_server.HasData);
            m_server.AnswerLogin(teamId: loginTeam, memberNo: Me);
            m_loggedIn = true;
        }
        Run(() => m_server.HasData);
        return m_server.ReadRequest();
    }

    private static enGeneralClientPacket TypeOf(ReceivePacket p) => (enGeneralClientPacket)(int)p.packetType;

    /// <summary>
    /// UpdateClearLevelNum is given a difference, so the wanted total is turned into one: going
    /// from 5 to 19 passes 14.
    /// </summary>
    private void SetClearedLevels(int levels) => m_rig.User.levelInfo.UpdateClearLevelNum(levels - m_rig.User.clearLevelNum);

    private void ShowPage()
    {
        m_rig.Lobby.SetPage(LobbyStage.Page.Team);
        // Lets the page change play out in game time before a test looks at the page or leaves it.
        m_rig.StepSeconds(0.8f);
    }

    /// <summary>
    /// Builds the recommended list in the order the client reads it: a 1, a two-byte count, then
    /// for each team its four-byte id, its name, a two-byte number and a one-byte member count.
    /// Changing a width or the order shifts all that follows.
    /// </summary>
    private static byte[] Teams(params (uint id, string name, int members)[] teams) => Bytes.Of(b =>
    {
        b.U1(1);
        b.U2(teams.Length);
        foreach (var t in teams) { b.U4(t.id); b.Str(t.name); b.U2(2); b.U1(t.members); }
    });

    // levels cleared after the page was shown closed at 5 -> whether showing it again connects
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void BelowLevelTwentyWithoutATeamThePageIsClosedUntilTwentyAreCleared(int later, bool opens)
    {
        // Five levels are under the limit of twenty, so the page shows its closed display and
        // opens no connection.
        SetClearedLevels(5);
        ShowPage();
        Assert.Equal(PageTeam.State.Disable, Page.state);
        Assert.True(Page.m_goDisable!.ActiveSelf);
        Assert.False(TCPSessionManager.IsConnected);

        SetClearedLevels(later);
        // Leaves for the level page and comes back, because the levels are judged when the page is
        // shown. Nineteen keeps it closed; twenty lets it connect.
        m_rig.Lobby.SetPage(LobbyStage.Page.Level);
        m_rig.StepSeconds(0.8f);
        ShowPage();
        if (!opens)
        {
            Assert.Equal(PageTeam.State.Disable, Page.state);
            Assert.False(TCPSessionManager.IsConnected);
            return;
        }
        Assert.False(Page.m_goDisable.ActiveSelf);
        // This first call also logs in with team 0, so the page's first request after the login is
        // the recommended list.
        Assert.Equal(enGeneralClientPacket.kcReqTeamRecommendList, TypeOf(NextRequest()));
        m_server.Send(enGeneralServerPacket.ksResTeamRecommendList, Teams((70, "Reef", 9)));
        Run(() => Page.state == PageTeam.State.InitSuccess);
        Assert.True(Page.m_tabList[(int)PageTeam.Tab.Teams].SceneObject.ActiveSelf);
    }

    [Fact]
    public void OfSeventyRecommendedTeamsFiftyAreListedAndTheListScrollsDownToTheFiftiethExactly()
    {
        SetClearedLevels(25);
        ShowPage();
        Assert.Equal(enGeneralClientPacket.kcReqTeamRecommendList, TypeOf(NextRequest()));
        // Ids run from 100 to 169 and member counts from 1 to 49: index 48 gives 49 and index 49
        // starts over at 1, so no team is sent with fifty members.
        m_server.Send(enGeneralServerPacket.ksResTeamRecommendList, Teams(Enumerable.Range(0, 70).Select(i => ((uint)(100 + i), "Team " + i, i % 49 + 1)).ToArray()));
        Run(() => Page.state == PageTeam.State.InitSuccess);
        var tab = (PageTeamTabTeams)Page.m_tabList[(int)PageTeam.Tab.Teams];
        List<TeamSimpleInfoItem> rows = tab.m_teamItem.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(50, rows.Count);
        // Distinct ids show that no team fills two rows. Which fifty of the seventy are listed is
        // left open; only their range is checked.
        Assert.Equal(50, rows.Select(r => r.info!.id).Distinct().Count());
        Assert.All(rows, r => Assert.InRange(r.info!.id, 100u, 169u));

        UIScrollVertical list = tab.m_scrollVertical!;
        UIPanel view = list.scrollPanel!;
        float cell = tab.m_goGridTeam!.cellHeight;
        // Takes the row's position as the middle of its cell, converts it into the panel's space
        // and goes half a cell down.
        float BottomOf(TeamSimpleInfoItem row) => view.Transform.InverseTransformPoint(row.Transform.Position).Y - cell / 2f;
        // The clip region holds its centre in X and Y and its size in Z and W, so centre 0 with
        // height 600 gives a lower edge of -300. As a function it is read anew after scrolling,
        // when the region has moved.
        float viewBottom() => view.finalClipRegion.Y - view.finalClipRegion.W / 2f;
        Assert.True(view.IsVisible(rows[0].Transform.Position));
        Assert.False(view.IsVisible(rows[^1].Transform.Position));

        // At the end the fiftieth row ends just above the list's bottom margin: nothing past it, nothing cut off.
        list.MoveToBottom();
        m_rig.StepSeconds(0.3f);
        Assert.False(view.IsVisible(rows[0].Transform.Position));
        Assert.True(view.IsVisible(rows[^1].Transform.Position));
        // A result below -0.5 would mean the last row is cut off, one above the margin plus 0.5
        // that the list scrolls on into empty space. The half unit on either side absorbs
        // rounding.
        Assert.InRange(BottomOf(rows[^1]) - viewBottom(), -0.5f, list.bottomHeightForScroll + 0.5f);
    }

    [Fact]
    public void WithoutATeamThePageListsTheRecommendedTeamsAndARowOpensItsCard()
    {
        SetClearedLevels(25);
        ShowPage();
        Assert.Equal(enGeneralClientPacket.kcReqTeamRecommendList, TypeOf(NextRequest()));
        m_server.Send(enGeneralServerPacket.ksResTeamRecommendList, Teams((70, "Reef", 9), (71, "Red", 20), (72, "Ray", 49)));
        Run(() => Page.state == PageTeam.State.InitSuccess);
        var tab = (PageTeamTabTeams)Page.m_tabList[(int)PageTeam.Tab.Teams];
        Assert.True(tab.SceneObject.ActiveSelf);
        Assert.True(Page.m_goTopTabNoTeam!.ActiveSelf);
        List<TeamSimpleInfoItem> rows = tab.m_teamItem.Where(r => r.SceneObject.ActiveSelf).ToList();
        // Sorted by name before comparing, so the order of the rows on the page is not part of
        // this check.
        Assert.Equal(["Ray", "Red", "Reef"], rows.Select(r => r.info!.name).Order());
        Assert.False(tab.m_goListEmpty!.ActiveSelf);

        // Shown again within half an hour: no new request, the same teams.
        m_rig.Lobby.SetPage(LobbyStage.Page.Level);
        m_rig.StepSeconds(0.8f);
        ShowPage();
        // Gives a repeated request time to reach the server; checking at once could pass merely
        // because it had not arrived yet.
        m_rig.StepSeconds(0.2f);
        Assert.False(m_server.HasData);
        Assert.Equal(3, tab.m_teamItem.Count(r => r.SceneObject.ActiveSelf));

        TeamSimpleInfoItem reef = tab.m_teamItem.First(r => r.SceneObject.ActiveSelf && r.info!.name == "Reef");
        m_rig.TapButton(reef, nameof(TeamSimpleInfoItem.OnClickedItem));
        ReceivePacket info = NextRequest();
        Assert.Equal((enGeneralClientPacket.kcReqTeamInfo, 70u), (TypeOf(info), info.Decode4()));
        // The answer to a team request puts a 1 in front of the record, while the ksTeamData push
        // in JoinTeam sends the record bare.
        m_server.Send(enGeneralServerPacket.ksResTeamInfo, [1, .. TeamWire.Team(70, "Reef", new TeamWire.Member(5))]);
        Assert.Equal(70u, m_rig.WaitOpen<TeamInfoOtherPopup>(T.TeamInfoOther).m_teamInfoParam!.teamId);
    }

    /// <summary>Logs in as a member of team 44 and answers the team channel's join with the team's record and chat.</summary>
    private PageTeamTabChatting JoinTeam(params TeamWire.Member[] members)
    {
        // Equals the Level the tests give the player's own record. With a lower level in the
        // record the client would first send a level update and shift the requests that follow.
        SetClearedLevels(25);
        // Has to come before ShowPage: with a team the page asks for a team server, without one
        // for the recommended teams.
        m_rig.User.JoinTeam(44);
        ShowPage();
        AnswerTeamJoin(RetCode.kSuccess);
        m_server.Send(enGeneralServerPacket.ksTeamData, TeamWire.Team(44, "Reef", members));
        m_server.Send(enGeneralServerPacket.ksTeamChat, TeamWire.Chat((8, "Ann", "hello", 100), (Me, "Mo", "hi all", 200)));
        Run(() => Page.state == PageTeam.State.InitSuccess);
        return (PageTeamTabChatting)Page.m_tabList[(int)PageTeam.Tab.Chatting];
    }

    /// <summary>Answers the team server's choice (this one) and the session join with the given result.</summary>
    private void AnswerTeamJoin(RetCode join)
    {
        Assert.Equal(enGeneralClientPacket.kcSelectGSForTeam, TypeOf(NextRequest(loginTeam: 44)));
        // Names this same server's address and port as the team's server, so the session join
        // arrives here too and no second login has to be answered.
        m_server.Send(enGeneralServerPacket.ksSelectGSForTeam, Bytes.Of(b => { b.U1(1); b.Str(""); b.Str("127.0.0.1"); b.U2(m_server.Port); }));
        Assert.Equal(enGeneralClientPacket.kcJoinSession, TypeOf(NextRequest()));
        // The result decides the page's way on: kSuccess is followed by the team's record and
        // chat, kErrTeamSessionNull ends in InitFailed.
        m_server.Send(enGeneralServerPacket.ksJoinSession, (byte)join);
    }

    /// <summary>
    /// Seconds of the real clock, read anew on each use. Offsets such as 1000 or 7200 place a
    /// member's next request time ahead, while plain values such as 5 or 10 lie long in the past.
    /// </summary>
    private static uint Now => (uint)Help.GetUnixTimeNowUTC();

    [Fact]
    public void AFailedJoinShowsTheFailedDisplayUntilThePageIsShownAgainWhichJoinsAnew()
    {
        SetClearedLevels(25);
        m_rig.User.JoinTeam(44);
        ShowPage();
        // Until the join is answered, the waiting display and the loading sign are both on.
        Assert.True(Page.m_goWaitInit!.ActiveSelf && Page.m_goLoading!.ActiveSelf);
        AnswerTeamJoin(RetCode.kErrTeamSessionNull);
        Run(() => Page.state == PageTeam.State.InitFailed);
        // The order is waiting, failed, closed, loading; only the failed display may be left on.
        Assert.Equal([false, true, false, false], new[] { Page.m_goWaitInit, Page.m_goInitFailed, Page.m_goDisable, Page.m_goLoading }.Select(d => d!.ActiveSelf));
        // No retry while the page stays shown.
        m_rig.StepSeconds(0.5f);
        Assert.False(m_server.HasData);
        Assert.Equal(PageTeam.State.InitFailed, Page.state);

        m_rig.Lobby.SetPage(LobbyStage.Page.Level);
        m_rig.StepSeconds(0.8f);
        ShowPage();
        // The connection and login from the first try still stand, so only the server choice and
        // the session join are exchanged again.
        AnswerTeamJoin(RetCode.kSuccess);
        m_server.Send(enGeneralServerPacket.ksTeamData, TeamWire.Team(44, "Reef", new TeamWire.Member(Me, Nick: "Mo", Level: 25), new TeamWire.Member(8, Nick: "Ann")));
        m_server.Send(enGeneralServerPacket.ksTeamChat, TeamWire.Chat((8, "Ann", "hello", 100)));
        Run(() => Page.state == PageTeam.State.InitSuccess);
        Assert.Equal([false, false, false, false], new[] { Page.m_goWaitInit, Page.m_goInitFailed, Page.m_goDisable, Page.m_goLoading }.Select(d => d!.ActiveSelf));
        Assert.True(Page.m_tabList[(int)PageTeam.Tab.Chatting].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATeamMembersPageOpensOnTheChatWithLinesAndOpenRequestsAndPlaysTheServersChanges()
    {
        // Kept in a variable because the later heart update has to carry the same time as Ann's
        // member record.
        uint next = Now + 1000;
        PageTeamTabChatting chat = JoinTeam(
            new TeamWire.Member(Me, Nick: "Mo", Level: 25, Grade: 2, NextTime: Now + 7200),
            new TeamWire.Member(8, Nick: "Ann", NextTime: next, Hearts: 4),
            new TeamWire.Member(9, Nick: "Bo", NextTime: 10, Hearts: 5));
        // Own nickname and level are already current: only the team's own pushes follow.
        Assert.True(chat.SceneObject.ActiveSelf);
        Assert.True(Page.m_goTopTabTeam!.ActiveSelf);
        List<TeamChattingBaseItem> items = chat.m_itemList;
        // Two chat lines sent by JoinTeam, then two heart rows for three members: Mo's and Ann's
        // times lie ahead, while Bo's 10 is long past and his five hearts are complete.
        Assert.Equal([TeamChattingBaseItem.Type.Chat, TeamChattingBaseItem.Type.Chat, TeamChattingBaseItem.Type.Heart, TeamChattingBaseItem.Type.Heart],
            items.Select(i => i.type));
        // Just under two hours to wait for the player's own next request.
        Assert.True(chat.m_goHeartAskOffLeftTime!.ActiveSelf);
        Assert.StartsWith("1h 59m", chat.m_goHeartAskOffLeftTimeNum!.text, StringComparison.Ordinal);

        // A line from another member slides in at the end.
        m_server.Send(enGeneralServerPacket.ksAddTeamChatting, Bytes.Of(b => TeamWire.ChatLine(b, (8, "Ann", "[ff0000]x", 300))));
        // The new line joins the list before its slide has ended, so both the count and the end of
        // the animation are awaited.
        Run(() => chat.m_itemList.Count == 5 && !chat.m_isUpdateEvent);
        var line = (TeamChattingChatItem)chat.m_itemList[^1];
        // Colour markup typed by a member has to appear as plain characters, so the label holds
        // the escaped text.
        Assert.Equal(Tapclear.Engine.UI.UILabel.Escape("[ff0000]x"), line.m_goMessage[0].text);

        // Ann's request fills: it shows 5/5, fades and the rest slides up.
        TeamChattingHeartItem ann = chat.GetHeartItem(8)!;
        // Taken before the update, so the later difference is exactly the height of Ann's row.
        float heightBefore = chat.m_height;
        m_server.Send(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(8, next, 5, 1, 2, 3, 4, Me));
        // Waited for on its own, because the row shows the full count before it fades and is
        // removed.
        Run(() => ann.m_teamHeart!.heartCount == 5);
        // The height is final only when the row is gone, the animation is over and no team event
        // is queued.
        Run(() => chat.GetHeartItem(8) == null && !chat.m_isUpdateEvent && Team.teamEvents.Count == 0);
        Assert.Equal(heightBefore - ann.height, chat.m_height);
    }

    [Fact]
    public void HelpingATeamMatesRequestGivesOneCoinAndRemovesTheHelpButton()
    {
        // The player's own time, 5, is past, so asking is possible; Ann's lies ahead with one
        // heart, so her row offers help.
        PageTeamTabChatting chat = JoinTeam(new TeamWire.Member(Me, Nick: "Mo", Level: 25, Grade: 0, NextTime: 5), new TeamWire.Member(8, Nick: "Ann", NextTime: Now + 100, Hearts: 1));
        TeamChattingHeartItem ann = chat.GetHeartItem(8)!;
        Assert.True(ann.m_goHeartOn!.ActiveSelf);
        Assert.True(chat.m_goHeartAskOn!.ActiveSelf);
        int coins = m_rig.User.coin;
        m_rig.TapButton(ann, nameof(TeamChattingHeartItem.OnClickedHelp));
        ReceivePacket help = NextRequest();
        Assert.Equal((enGeneralClientPacket.kcReqHelpTeamHeart, 8u), (TypeOf(help), help.Decode4()));
        m_server.Send(enGeneralServerPacket.ksResHelpTeamHeart, (byte)RetCode.kSuccess);
        m_server.Send(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(8, Now + 100, 2, Me));
        // The server sent two packets, the help result and the heart update, so the coin and the
        // new count are awaited together.
        Run(() => m_rig.User.coin == coins + 1 && ann.m_teamHeart!.heartCount == 2);
        m_rig.StepSeconds(0.1f);
        Assert.False(ann.m_goHeartOn.ActiveSelf);
        Assert.True(ann.m_goHeartOff!.ActiveSelf);

        // Asking: a line of spaces is not sent; the ask goes out.
        chat.m_goInputChatting!.value = "   ";
        chat.OnInputSubmitChatting();
        Assert.Equal("", chat.m_goInputChatting.value);
        m_rig.TapButton(chat, nameof(PageTeamTabChatting.OnClickedAskTeamHeart));
        // The ask being the next packet also proves that the line of spaces was not sent, since a
        // chat packet would have been read here first.
        Assert.Equal(enGeneralClientPacket.kcReqAskTeamHeart, TypeOf(NextRequest()));
    }

    [Fact]
    public void TheLeaderGetsKickAndDemoteForACoLeaderAndAKickRemovesTheRow()
    {
        // Grade 2 is the leader, 1 a co-leader and 0 a plain member, so the player may act on both
        // others.
        JoinTeam(new TeamWire.Member(Me, Nick: "Mo", Grade: 2, Level: 25), new TeamWire.Member(8, Nick: "Ann", Grade: 1, Level: 20), new TeamWire.Member(9, Nick: "Bo", Grade: 0, Level: 10));
        m_rig.TapButton(Page, nameof(PageTeam.OnClickedMyTeam));
        var tab = (PageTeamTabMyTeam)Page.m_tabList[(int)PageTeam.Tab.MyTeam];
        Assert.Equal([Me, 8u, 9u], tab.m_memberItem.Where(r => r.SceneObject.ActiveSelf).Select(r => r.member!.nid));

        // A tap on the player's own row opens no menu.
        tab.OnClickedTeamMemberItem(tab.m_memberItem[0]);
        Assert.False(tab.m_goSubMenu!.ActiveSelf);
        tab.OnClickedTeamMemberItem(tab.m_memberItem[1]);
        Assert.True(tab.m_goSubMenu.ActiveSelf);
        m_rig.StepSeconds(0.1f);
        // The menu exists twice, above and below the row, and the one in use is the one switched
        // on.
        TeamMemberSubMenu menu = tab.m_goSubMenuUp!.SceneObject.ActiveSelf ? tab.m_goSubMenuUp : tab.m_goSubMenuDown!;
        Assert.True(menu.m_goSubMenuUI[(int)TeamMemberSubMenu.SubMenu.KickAndDemote]!.ActiveSelf);
        Assert.False(menu.m_goSubMenuUI[(int)TeamMemberSubMenu.SubMenu.Kick]!.ActiveSelf);

        m_rig.TapButton(menu, nameof(TeamMemberSubMenu.OnClickedKick));
        var question = m_rig.WaitOpen<NoticeYesNoPopup>(T.NoticeYesNo);
        m_rig.TapButton(question, nameof(NoticeYesNoPopup.OnClickedYes));
        ReceivePacket kick = NextRequest();
        Assert.Equal((enGeneralClientPacket.kcReqKickTeamMember, 8u), (TypeOf(kick), kick.Decode4()));
        // The answer names the kicked member, 8, after the leading 1, and that row goes.
        m_server.Send(enGeneralServerPacket.ksResKickTeamMember, Bytes.Of(b => { b.U1(1); b.U4(8); }));
        Run(() => tab.m_memberItem.Count(r => r.SceneObject.ActiveSelf) == 2);
        Assert.Equal([Me, 9u], tab.m_memberItem.Where(r => r.SceneObject.ActiveSelf).Select(r => r.member!.nid));
    }

    // seconds until the next ask -> the waiting button's text, read by the game clock
    [Theory]
    [InlineData(3600, "1h 0m")]
    [InlineData(3599, "59m 59s")]
    [InlineData(61, "1m 1s")]
    public void TheWaitingAskButtonShowsHoursAndMinutesFromAnHourOnAndMinutesAndSecondsBelow(int left, string text)
    {
        // Only the distance to the game clock matters: for 3600 seconds left the clock is set to
        // 1899996400.
        const uint next = 1_900_000_000;
        PageTeamTabChatting chat = JoinTeam(new TeamWire.Member(Me, Nick: "Mo", Level: 25, Grade: 2, NextTime: next), new TeamWire.Member(8, Nick: "Ann"));
        m_rig.User.InitServerUtcTime((int)next - left);
        // Frames of zero length refresh the button without moving the clock, so 3599 still reads
        // 59m 59s and not a second less.
        m_rig.Host.StepFrame(0f);
        m_rig.Host.StepFrame(0f);
        Assert.True(chat.m_goHeartAskOffLeftTime!.ActiveSelf);
        Assert.False(chat.m_goHeartAskOn!.ActiveSelf);
        Assert.Equal(text, chat.m_goHeartAskOffLeftTimeNum!.text);

        // Asking before the game clock reaches the time sends nothing.
        chat.OnClickedAskTeamHeart();
        // The handler was called directly because the ask button is hidden while waiting; these
        // frames give a wrongly sent request time to arrive.
        m_rig.StepSeconds(0.2f);
        Assert.False(m_server.HasData);
    }

    // own grade, the other member's grade -> the menu a tap on the other's row opens (None: no menu)
    [Theory]
    [InlineData(2, 1, TeamMemberSubMenu.SubMenu.KickAndDemote)]
    [InlineData(2, 0, TeamMemberSubMenu.SubMenu.KickAndPromote)]
    [InlineData(1, 2, TeamMemberSubMenu.SubMenu.None)]
    [InlineData(1, 1, TeamMemberSubMenu.SubMenu.Kick)]
    [InlineData(1, 0, TeamMemberSubMenu.SubMenu.Kick)]
    [InlineData(0, 2, TeamMemberSubMenu.SubMenu.None)]
    [InlineData(0, 1, TeamMemberSubMenu.SubMenu.None)]
    [InlineData(0, 0, TeamMemberSubMenu.SubMenu.None)]
    public void AMemberRowsMenuOffersWhatTheTwoGradesAllow(byte own, byte other, TeamMemberSubMenu.SubMenu expected)
    {
        // Gives the team exactly one leader. For grades 1 and 1 Bo becomes the leader; for 2 and
        // 1, or 1 and 2, he is a plain member.
        byte third = own == 2 || other == 2 ? (byte)0 : (byte)2;
        JoinTeam(new TeamWire.Member(Me, Nick: "Mo", Grade: own, Level: 25), new TeamWire.Member(8, Nick: "Ann", Grade: other, Level: 20), new TeamWire.Member(9, Nick: "Bo", Grade: third, Level: 10));
        m_rig.TapButton(Page, nameof(PageTeam.OnClickedMyTeam));
        var tab = (PageTeamTabMyTeam)Page.m_tabList[(int)PageTeam.Tab.MyTeam];
        m_rig.StepSeconds(0.1f);
        // Found by member number and not by position, since the rows' order depends on the grades
        // and levels of the case.
        TeamMemberItem row = tab.m_memberItem.First(r => r.SceneObject.ActiveSelf && r.member!.nid == 8);
        m_rig.TapButton(row, nameof(TeamMemberItem.OnClickedItem));
        m_rig.StepSeconds(0.1f);
        if (expected == TeamMemberSubMenu.SubMenu.None)
        {
            Assert.False(tab.m_goSubMenu!.ActiveSelf);
            return;
        }
        Assert.True(tab.m_goSubMenu!.ActiveSelf);
        TeamMemberSubMenu menu = tab.m_goSubMenuUp!.SceneObject.ActiveSelf ? tab.m_goSubMenuUp : tab.m_goSubMenuDown!;
        Assert.Equal(8u, menu.m_member!.nid);
        // Collects the panels that are on from the whole range below Max, so a second panel left
        // on fails as much as a wrong one.
        Assert.Equal([expected], Enumerable.Range(0, (int)TeamMemberSubMenu.SubMenu.Max)
            .Where(i => menu.m_goSubMenuUI[i]!.ActiveSelf).Select(i => (TeamMemberSubMenu.SubMenu)i));
    }

    /// <summary>
    /// The days 11 to 13 take "th" although they end in 1, 2 and 3; 21 to 23 and 31 follow their
    /// last digit again.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(31, "st")]
    public void ChatTimesCarryTheEnglishDaySuffix(int day, string suffix)
    {
        // Five past four in the afternoon, to show the twelve-hour clock without a leading zero on
        // the hour.
        string text = TeamChattingChatItem.FormatTime(new DateTime(2026, 1, day, 16, 5, 0));
        Assert.Equal(day.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix + " Jan\n4:05 PM", text);
    }

    /// <summary>
    /// At one line another member's entry is 21 taller than the player's own, 154 against 133, and
    /// the own entry's second line adds 46.
    /// </summary>
    [Theory]
    [InlineData(1, false, 154)]
    [InlineData(3, false, 271)]
    [InlineData(2, true, 179)]
    [InlineData(1, true, 133)]
    public void AChatLineTakesItsBubblesHeightPlusTheGap(int lines, bool myself, int height)
    {
        // The height follows from these two fields, so the item needs no scene, page or server.
        var item = new TeamChattingChatItem { m_isMyself = myself, m_messageLineCount = lines };
        Assert.Equal(height, item.height);
    }
}
