/*
 * Puts a ranking strip under the lobby, feeds it account, friend and rank data, and checks its
 * state and the rows it lays out. One test runs offline; the other two take a lobby joined to the
 * fixture's local server. Strip makes the widget, and Init must follow before its state means
 * anything. When the account is linked through the strip, the state goes from FacebookOff through
 * WaitFriendList to Complete, after which InitFriendRank builds rows from levelRankData.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using S = Tapclear.Lobby.LevelRankingUI.State;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The per-level friends strip as a widget in the shipped lobby: offline it shows the disconnected look; against
/// the local server it links the account through its own button, waits for the friend list and lays its rows out.
/// </summary>
public sealed class LevelRankingTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// xUnit builds this class anew for each test but shares the fixture, so routes are reset and
    /// friends seeded here to keep one test's server changes out of the next.
    /// </summary>
    public LevelRankingTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        Server.Social.Store.SeedFriends();
    }

    /// <summary>
    /// The data path is static and would outlive the test, so it is cleared for whatever runs next.
    /// </summary>
    public void Dispose() => Application.PersistentDataPath = null;

    /// <summary>
    /// Keeps what stands before "/htdocs" in the server's base address. The address must contain
    /// that part: otherwise IndexOf gives -1 and Substring throws.
    /// </summary>
    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    private static LevelRankingUI Strip(StageRig rig)
    {
        SceneObject go = Templates.Instantiate(LevelRankingTemplates.Path, rig.Lobby.Transform)!;
        return go.GetComponent<LevelRankingUI>()!;
    }

    /// <summary>
    /// The state's number is the index into m_goStateUI, so the array must keep the order of the
    /// enum.
    /// </summary>
    private static bool Shown(LevelRankingUI ui, S state) => ui.m_goStateUI[(int)state]!.ActiveSelf;

    [Fact]
    public void WithoutAWebLoginTheStripIsDisconnectedWhateverTheLink()
    {
        using LobbyRig rig = GameRig.Lobby();
        LevelRankingUI ui = Strip(rig);
        // The account has an id here, yet the strip must still read Disconnect: the missing web
        // login outranks the link.
        rig.User.@friend.InitFacebookId("1122331000");
        ui.Init(20, 21, 5);
        rig.StepSeconds(0.2f);
        Assert.Equal(S.Disconnect, ui.state);
        Assert.Equal([false, false, false, true], ui.m_goStateUI.Select(s => s!.ActiveSelf));
        // The first two arguments of Init come back as the depths of the panel and its cover.
        Assert.Equal((20, 21), (ui.m_goPanel!.depth, ui.m_goPanelCover!.depth));
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("LevelRankingUI", StringComparison.Ordinal));
    }

    [Fact]
    public void LinkingFromTheStripWaitsForTheFriendListThenPlacesTheRows()
    {
        using LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir);
        UserData user = rig.User;
        LevelRankingUI ui = Strip(rig);
        ui.Init(20, 21, 5);
        Assert.Equal(S.FacebookOff, ui.state);
        Assert.True(Shown(ui, S.FacebookOff) && ui.m_goBackground!.ActiveSelf);
        // Time passes without a tap to show that the strip does not start linking by itself.
        rig.StepSeconds(0.1f);
        Assert.Equal(S.FacebookOff, ui.state);

        // The strip's own button: the placeholder sign-in, the link on the back end, then the friend list.
        rig.TapButton(ui, nameof(LevelRankingUI.OnClickedFacebookConnect));
        // Each frame's state with whether the account was linked by then: the wait begins in the frame of the link.
        var seen = new List<(S, bool)>();
        Assert.True(rig.RunUntil(() =>
        {
            // A pair is stored when it differs from the last one, so many frames in one state make
            // one entry and the list reads as a sequence of changes.
            if (seen.Count == 0 || seen[^1] != (ui.state, user.isFacebookId))
                seen.Add((ui.state, user.isFacebookId));
            return ui.state == S.Complete;
        }, 20f), "never complete: " + ui.state + " " + string.Join(" | ", rig.Log.Errors));
        Assert.Equal([(S.FacebookOff, false), (S.WaitFriendList, true), (S.Complete, true)], seen);
        Assert.Equal(10, user.@friend.facebookFriendList.Count);
        // Reaching Complete through the link shows no rows yet, and the background is off. Rows
        // follow once rank data is held and InitFriendRank runs.
        Assert.DoesNotContain(ui.m_rankList, r => r.SceneObject.ActiveSelf);
        Assert.False(ui.m_goBackground!.ActiveSelf);

        // Rows over the held ranking: up to five in centred half-cell slots, more one cell apart with the drag area.
        List<int> nids = user.@friend.facebookFriendList.Keys.ToList();
        // Positions are compared in cell widths. Up to five rows start at (5 - count) / 2: one row
        // at 2, two at 1.5, three at 1, five at 0. Six start at 0 and turn the drag area on.
        float cell = ui.m_goGrid!.cellWidth;
        foreach ((int count, float[] cells, bool drag) in new (int, float[], bool)[]
        {
            (1, [2f], false),
            (3, [1f, 2f, 3f], false),
            (5, [0f, 1f, 2f, 3f, 4f], false),
            (6, [0f, 1f, 2f, 3f, 4f, 5f], true),
            (2, [1.5f, 2.5f], false),
        })
        {
            user.@friend.levelRankData.Clear();
            // The records fall as the index rises, so the data is already in rank order.
            for (int i = 0; i < count; i++)
                user.@friend.levelRankData.Add(new LevelRankInfo { nid = nids[i], record = 1000 - i });
            ui.InitFriendRank();
            List<LevelRankingItem> rows = ui.m_rankList.Where(r => r.SceneObject.ActiveSelf).ToList();
            Assert.Equal(cells, rows.Select(r => r.Transform.LocalPosition.X / cell));
            Assert.Equal(drag, ui.m_goDragScrollView!.ActiveSelf);
            // The right-hand background piece sits at zero while the count is below ItemNoScroll,
            // and is moved away from there otherwise.
            Assert.Equal(count < LevelRankingUI.ItemNoScroll, ui.m_goBgRightForScroll!.Transform.LocalPosition == System.Numerics.Vector3.Zero);
            // The first row has no left line and the others have one. With a single row, Repeat
            // adds nothing and just the false remains.
            Assert.Equal([false, .. Enumerable.Repeat(true, count - 1)], rows.Select(r => r.m_goBgLineLeft!.ActiveSelf));
        }
        // The counts run 1, 3, 5, 6, 2, so a small list follows the largest. Six row objects
        // remain, which shows that spare rows are switched off and kept.
        Assert.Equal(6, ui.m_rankList.Count);
    }

    [Fact]
    public void EqualRecordsListThePlayerFirstAndAnUnknownMemberShowsTheDefaultNickname()
    {
        using LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir);
        UserData user = rig.User;
        // The id and the friend list are in place before Init, so the strip is Complete at once,
        // with no waiting state.
        user.@friend.InitFacebookId(FacebookManager.TestUserId);
        user.@friend.InitFriendList([new FriendInfo(4001, "Mina", "1122331000")]);
        user.levelInfo.UpdateNickName("Mo");
        List<LevelRankInfo> rank = user.@friend.levelRankData;
        rank.Add(new LevelRankInfo { nid = 4001, record = 700 });
        rank.Add(new LevelRankInfo { nid = 9999, record = 300 });
        // The player ties with Mina at 700 and is added last, so first place must come from the
        // sort's tie rule. The unchecked cast lets a member number too large for int wrap instead
        // of throwing.
        rank.Add(new LevelRankInfo { nid = unchecked((int)user.memberNo), record = 700, isMyself = true });
        rank.Sort(LevelRankInfo.SortByRecordDesc);

        LevelRankingUI ui = Strip(rig);
        ui.Init(20, 21, 5);
        Assert.Equal(S.Complete, ui.state);
        Assert.True(ui.m_goBackground!.ActiveSelf);
        List<LevelRankingItem> rows = ui.m_rankList.Where(r => r.SceneObject.ActiveSelf).ToList();
        // The unknown member's stored nickname is empty, so it is mapped to the default here. What
        // its label really shows is checked below.
        Assert.Equal(["Mo", "Mina", CommonValue.GetShowNickName("")], rows.Select(r => r.m_friendInfo!.nickName.Length == 0 ? CommonValue.GetShowNickName("") : r.m_friendInfo.nickName));
        Assert.Equal([true, false, false], rows.Select(r => r.m_goCoverMyself!.ActiveSelf));
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.m_goRankNum!.text));
        Assert.Contains(CommonValue.GetShowNickName(""), rows[2].m_goNickName!.text, StringComparison.Ordinal);
        // The unknown member gets friend info with nid 0, and its real number, 9999, appears in
        // the log instead.
        Assert.Equal(0, rows[2].m_friendInfo!.nid);
        Assert.Contains(rig.Log.Errors, e => e.Contains("[LevelRankingUI] Error FriendInfo nid:9999", StringComparison.Ordinal));
    }
}
