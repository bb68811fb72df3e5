/*
 * Drives the lobby's ranking page over a loopback connection to a scripted server, with the test
 * playing the server's part. A typical test shows the page, takes the request with NextType, sends
 * a hand-built reply and runs frames until the page reaches the expected state. The first NextType
 * also carries out the login, so it has to come before any reply is sent. Requests are read in the
 * order they arrive, and game frames and real time must both move on for the socket traffic to get
 * through.
 */
using Tapclear.Core;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The ranking page of the shipped lobby against a game server played by hand.</summary>
public sealed class RankPageTests : IDisposable
{
    private const uint Me = 77;
    private readonly LobbyRig m_rig = GameRig.Lobby();
    private readonly ScriptedGameServer m_server = new();
    private bool m_loggedIn;

    /// <summary>
    /// The server address and the member's identity must be in place before the page is shown, as
    /// showing it leads to the first connection. The number is the same one the login answer
    /// returns, and rows are recognised as the player's own by it.
    /// </summary>
    public RankPageTests()
    {
        UseLoopbackSettings(m_rig.Host);
        GameServerManager.Inst!.SetServerType(GameServerManager.SocketServerType.LS, m_server.Info);
        m_rig.User.memberNo = Me;
        m_rig.User.levelInfo.UpdateNickName("Mo");
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_rig.Dispose();
    }

    private PageRank Page => (PageRank)m_rig.Lobby.GetPage(LobbyStage.Page.Rank)!;

    /// <summary>
    /// Steps frames until the condition holds. The limit is measured in real time, because the data
    /// crosses a real socket however fast the game clock runs, and the short sleep gives that
    /// traffic room between frames.
    /// </summary>
    private void Run(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < LoopbackPeer.RealLimitSeconds, "condition never held: " + Page.state);
            m_rig.Host.StepFrame(Rig.Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns the type of the next request. The first call in a test waits for the connection,
    /// greets it and answers the login; m_loggedIn makes later calls go straight to waiting for
    /// data.
    /// </summary>
    private enGeneralClientPacket NextType()
    {
        if (!m_loggedIn)
        {
            Run(() => TCPSessionManager.IsConnected);
            m_server.AcceptAndGreet();
            Run(() => m_server.HasData);
            m_server.AnswerLogin(memberNo: Me);
            m_loggedIn = true;
        }
        Run(() => m_server.HasData);
        return m_server.ReadType();
    }

    private static int Today => Help.GetTodayDateUtc();

    /// <summary>
    /// Builds a successful player list reply in wire order, so the sequence and widths of these
    /// writes must match the page's reader. Places count up from 1 and values fall from 200: row 3
    /// gets place 4 and value 197. A team number of 0 means no team and goes with an empty team
    /// name.
    /// </summary>
    private static byte[] Players(int date, int count, Func<int, (uint nid, uint team)> row) => Bytes.Of(b =>
    {
        b.U1(1);
        b.U4((uint)date);
        b.U4((uint)count);
        for (int i = 0; i < count; i++)
        {
            (uint nid, uint team) = row(i);
            b.U1(i + 1); b.U4(nid); b.Str("P" + nid); b.U4((uint)(200 - i)); b.U4(team); b.Str(team == 0 ? "" : "Reef"); b.U2(3);
        }
    });

    /// <summary>
    /// Switches to the page and runs 0.8 s of frames, enough for it to be shown and to begin
    /// loading.
    /// </summary>
    private void Show()
    {
        m_rig.Lobby.SetPage(LobbyStage.Page.Rank);
        m_rig.StepSeconds(0.8f);
    }

    /// <summary>
    /// The page's list can also hold inactive rows, so only the visible ones count. The result is a
    /// snapshot and must be taken again after the page changes.
    /// </summary>
    private List<RankItem> Rows => Page.m_listRankItem.Where(r => r.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void ThePlayersListShowsMedalsPlacesTheOwnRowAndIsKeptForTheDay()
    {
        Show();
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, NextType());
        // Row 3 is the player and has no team, the others share team 50. That puts the own row at
        // place 4, the first one with a number in place of a medal.
        m_server.Send(enGeneralServerPacket.ksResRankUser, Players(Today, 5, i => (i == 3 ? Me : 100u + (uint)i, i == 3 ? 0u : 50u)));
        Run(() => Page.state == PageRank.State.InitSuccess);
        List<RankItem> rows = Rows;
        Assert.Equal(5, rows.Count);
        Assert.Equal([true, true, true, false, false], rows.Select(r => r.m_goSpRankingTopIcon!.SceneObject.ActiveSelf));
        Assert.Equal(("4", 0.7f), (rows[3].m_goILbRankingIcon!.text, rows[3].m_goILbRankingIcon!.Transform.LocalScale.X));
        Assert.Equal(RankItem.BgName(true), rows[3].m_goSpBgSprite!.spriteName);
        Assert.Equal(RankItem.BgName(false), rows[0].m_goSpBgSprite!.spriteName);
        // The player without a team: no team name, a faint icon frame and the name 16 units up.
        Assert.False(rows[3].m_goLbTeamname!.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, rows[3].m_goSpTeamIconCover!.alpha);
        Assert.Equal(RankItem.posDefaultPlayerName.Y + 16f, rows[3].m_goLbPlayername!.Transform.LocalPosition.Y);
        Assert.True(rows[0].m_goLbTeamname!.SceneObject.ActiveSelf);

        // Away and back the same day: no request, the list after half a second.
        m_rig.Lobby.SetPage(LobbyStage.Page.Level);
        m_rig.StepSeconds(0.8f);
        Show();
        m_rig.StepSeconds(0.3f);
        // The login is already done, so data waiting here could only mean that the page had asked
        // again.
        Assert.False(m_server.HasData);
        Assert.Equal(5, Rows.Count);
    }

    [Fact]
    public void AnEmptyTeamListShowsTheNoRankGroupAndAFailedReplyTheFailedGroup()
    {
        Show();
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, NextType());
        // A failed reply is the result code alone, with no date or rows after it.
        m_server.Send(enGeneralServerPacket.ksResRankUser, (byte)RetCode.kErrRank);
        Run(() => Page.state == PageRank.State.InitFailed);
        Assert.True(Page.m_goInitFailed!.ActiveSelf);
        Assert.False(Page.m_goTopMenu!.ActiveSelf);

        // Changing tabs after the failure sends a fresh request. Its reply is valid but has zero
        // rows, which must count as success with a notice, not as another failure.
        Page.OnClickedTeams();
        Assert.Equal(enGeneralClientPacket.kcReqRankTeam, NextType());
        m_server.Send(enGeneralServerPacket.ksResRankTeam, Bytes.Of(b => { b.U1(1); b.U4((uint)Today); b.U4(0); }));
        Run(() => Page.state == PageRank.State.InitSuccess);
        Assert.True(Page.m_goNoFoundRankGroup!.ActiveSelf);
        Assert.Empty(Rows);
        Assert.True(Page.m_goBtWorld!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutALinkedAccountTheFriendsTabShowsTheOwnRowAndTheConnectButton()
    {
        Show();
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, NextType());
        m_server.Send(enGeneralServerPacket.ksResRankUser, Players(Today, 2, i => (100u + (uint)i, 0u)));
        Run(() => Page.state == PageRank.State.InitSuccess);
        m_rig.TapButton(Page, nameof(PageRank.OnClickedFriends));
        // The single row is made from local user data: the own number at place 1, with no request
        // sent for it.
        RankItem own = Assert.Single(Rows);
        Assert.Equal((Me, (byte)1), (own.m_rankUserData!.nid, own.m_rankUserData.rankNum));
        Assert.True(Page.m_goFacebookConnectGroup!.ActiveSelf);
        Assert.False(Page.m_goBtWorld!.SceneObject.ActiveSelf);
        m_rig.StepSeconds(0.3f);
        Assert.False(m_server.HasData);
    }

    [Fact]
    public void AnotherTeamsRowOffersViewTeamAndADeletedTeamGetsItsNotice()
    {
        Show();
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, NextType());
        m_server.Send(enGeneralServerPacket.ksResRankUser, Players(Today, 3, i => (100u + (uint)i, i == 1 ? 0u : 60u + (uint)i)));
        Run(() => Page.state == PageRank.State.InitSuccess);
        m_rig.StepSeconds(0.1f);
        List<RankItem> rows = Rows;

        // Row 1 has no team, so tapping it must leave the menu shut; row 0 has team 60 and opens
        // it.
        Page.OnClickedItem(rows[1]);
        Assert.False(Page.m_goViewTeamGroup!.ActiveSelf);
        Page.OnClickedItem(rows[0]);
        Assert.True(Page.m_goViewTeamGroup.ActiveSelf);
        m_rig.StepSeconds(0.3f);
        m_rig.TapButton(Page, nameof(PageRank.OnClickedViewTeam));
        Assert.Equal(enGeneralClientPacket.kcReqTeamInfo, NextType());
        m_server.Send(enGeneralServerPacket.ksResTeamInfo, (byte)RetCode.kErrTeamDeleted);
        Run(() => m_rig.IsOpen(T.Notice));
        Assert.False(m_rig.IsOpen(T.TeamInfoOther));
    }

    /// <summary>
    /// Takes two opposite corners as lower left and upper right, which describes the widget only
    /// while it is not rotated.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Rect(Tapclear.Engine.UI.UIWidget w)
    {
        System.Numerics.Vector3[] c = w.worldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch, such as 0 to 10 and 10 to 20,
    /// do not overlap.
    /// </summary>
    private static bool Overlap((float Left, float Bottom, float Right, float Top) a, (float Left, float Bottom, float Right, float Top) b) =>
        a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    [Fact]
    public void TheViewTeamMenuOpensOffItsRowAndCoversNoneOfItsTexts()
    {
        Show();
        Assert.Equal(enGeneralClientPacket.kcReqRankUser, NextType());
        m_server.Send(enGeneralServerPacket.ksResRankUser, Players(Today, 5, i => (100u + (uint)i, 60u + (uint)i)));
        Run(() => Page.state == PageRank.State.InitSuccess);
        m_rig.StepSeconds(0.1f);
        List<RankItem> rows = Rows;
        // The top row opens the menu downwards, the fifth (below the list's middle) upwards.
        foreach ((int index, bool down) in new[] { (0, true), (4, false) })
        {
            RankItem row = rows[index];
            Page.OnClickedItem(row);
            m_rig.StepSeconds(0.3f);
            Assert.True(Page.m_goViewTeamGroup!.ActiveSelf);
            // Background and button are measured separately, as the button could stick out of the
            // background.
            var menu = new[] { Rect(Page.m_goSpViewTeamBg!), Rect(Page.m_goBtViewTeam!.SceneObject.GetComponent<Tapclear.Engine.UI.UIWidget>()!) };
            var rowRect = Rect(row.m_goSpBgSprite!);
            foreach (Tapclear.Engine.UI.UIWidget text in new Tapclear.Engine.UI.UIWidget[] { row.m_goLbTargetValue!, row.m_goLbTargetTitle!, row.m_goLbPlayername!, row.m_goLbTeamname! })
                Assert.DoesNotContain(menu, m => Overlap(m, Rect(text)));
            // Allows one unit of overlap at the row's edge, so rounding in the layout does not
            // fail the test.
            Assert.All(menu, m => Assert.True(down ? m.Top <= rowRect.Bottom + 1f : m.Bottom >= rowRect.Top - 1f, index + ": " + m + " against the row " + rowRect));
            Page.OnClickedWhiteSpace();
        }
    }

    [Fact]
    public void AFriendsRowKeepsItsNamesClearOfThePictureAndTheTeamBadge()
    {
        RankItem row = Page.m_goRankItem!;
        // Fills the page's template row directly, so no server reply is needed to lay it out.
        row.Init(PageRank.Tab.Friends, new RankUserData { rankNum = 1, nid = 5, nickName = "Kai", levelNum = 88, teamId = 9, teamName = "Reef", teamIconNum = 2 }, null);
        Assert.True(row.m_goSpFriendTeamIconCover!.SceneObject.ActiveSelf);
        var covers = new[] { Rect(row.m_goSpFriendTeamIconCover), Rect(row.m_goSpFriendIconCover!) };
        foreach (Tapclear.Engine.UI.UIWidget text in new Tapclear.Engine.UI.UIWidget[] { row.m_goLbPlayername!, row.m_goLbTeamname! })
            Assert.DoesNotContain(covers, c => Overlap(c, Rect(text)));
    }

    /// <summary>
    /// The step lies between 99 and 100: one and two digits share the scale 0.7, three digits drop
    /// to 0.5.
    /// </summary>
    [Theory]
    [InlineData(4, 0.7f)]
    [InlineData(99, 0.7f)]
    [InlineData(100, 0.5f)]
    public void PlaceNumbersShrinkFromThreeDigits(int place, float scale) => Assert.Equal(scale, RankItem.PlaceScale(place));
}
