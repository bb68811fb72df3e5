/*
 * Checks how the offline lobby's ranking popups turn server lists into ranks, medals, rewards and
 * chest gauges. The first three theories call pure helpers. The other tests build a lobby rig and
 * work on its widgets. Popup tests fill today's slot through a Set...List call on the quest
 * server, open the popup through the popup manager, wait for it and then read its rows. The list
 * has to be set before the popup opens, since that list is what the rows are checked against. Star
 * builds the list entries, RowRank and Shown read a rank back from a widget, and Faults picks out
 * the log errors that count.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.Tests.Lobby;

/// <summary>The ranking event popups on the offline lobby: ranks, the player's rank and grant, the chest views, the widgets.</summary>
public class RankingPopupTests
{
    /// <summary>
    /// Equal counts share a rank and the next lower count takes its own position in the list, so 5,
    /// 4, 4, 4, 1 gives 1, 2, 2, 2, 5 and not 1, 2, 2, 2, 3. A count of zero gets -1, the mark for
    /// no rank, and an empty list gives an empty result. The counts are passed in falling order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 12, 9, 0, 0 }, new[] { 1, 1, 3, -1, -1 })]
    [InlineData(new[] { 10, 10, 7 }, new[] { 1, 1, 3 })]
    [InlineData(new[] { 50, 50, 20, 0 }, new[] { 1, 1, 3, -1 })]
    [InlineData(new[] { 5, 4, 4, 4, 1 }, new[] { 1, 2, 2, 2, 5 })]
    [InlineData(new int[0], new int[0])]
    public void ListsRankByCompetitionAndZeroStarsHaveNoRank(int[] counts, int[] ranks) =>
        Assert.Equal(ranks, QuestRanking.CompetitionRanks(counts));

    /// <summary>
    /// The share is the listed reward divided by 50 and rounded down: 99 still gives 1, and 40
    /// gives 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 20)]
    [InlineData(50, 1)]
    [InlineData(99, 1)]
    [InlineData(40, 0)]
    [InlineData(0, 0)]
    public void AMemberReceivesOneFiftiethOfTheListedTeamReward(int listed, int received) =>
        Assert.Equal(received, QuestRanking.TeamRewardShare(listed));

    /// <summary>
    /// With a target of 100, a count of 140 shows as 100 with a full gauge, 60 fills it to 0.6, and
    /// -3 is raised to 0. A target of 0 leaves the count uncapped at 5 and the gauge at 0, so the
    /// fill may not come from a plain division by the target.
    /// </summary>
    [Theory]
    [InlineData(140, 100, 100, 1f)]
    [InlineData(60, 100, 60, 0.6f)]
    [InlineData(5, 0, 5, 0f)]
    [InlineData(-3, 100, 0, 0f)]
    public void TheChestShowsItsCountCappedAtTheTargetAndNoTargetAnEmptyGauge(int count, int max, int shown, float fill)
    {
        (int s, float f) = QuestTeamChestPopup.ChestView(count, max);
        Assert.Equal(shown, s);
        Assert.Equal(fill, f, 3);
    }

    /// <summary>
    /// Ranks 1 to 3 show a medal and no number. The others show the number group, with an empty
    /// text for -1 and the plain digits for 0, 4 and 123.
    /// </summary>
    [Fact]
    public void TheRankWidgetShowsMedalsForTheTopThreeAndGlyphsOtherwise()
    {
        using LobbyRig rig = GameRig.Lobby();
        SceneObject row = Templates.Instantiate(RankingPopupTemplates.StarItemPath, rig.Lobby.Transform)!;
        UIRankNum rank = row.GetComponent<QuestStarRankingItem>()!.m_goRankNum!;
        // One widget goes through all the ranks in turn, so Init must also undo what the previous
        // rank left behind: 4 comes straight after 3 and has to hide the medal again.
        foreach ((int n, int medal, string text) in new[] { (-1, 0, ""), (0, 0, "0"), (1, 1, ""), (2, 2, ""), (3, 3, ""), (4, 0, "4"), (123, 0, "123") })
        {
            rank.Init(n);
            Assert.Equal(medal > 0, rank.m_goRankIcon!.ActiveSelf);
            Assert.Equal(medal == 0, rank.m_goRankNum!.ActiveSelf);
            // FindIndex returns the first active medal counted from zero, hence the + 1. A lower
            // medal left on from the previous rank would be found first and fail the check, for
            // example medal 1 still active at rank 2.
            if (medal > 0)
                Assert.Equal(medal, Array.FindIndex(rank.m_goRankIconNum, m => m!.ActiveSelf) + 1);
            else
                Assert.Equal(text, rank.m_goRankNumLabel!.text);
        }
        Assert.Empty(Faults(rig));
    }

    /// <summary>
    /// The boundary line splits the screen by height. A point strictly below it opens the upward
    /// menu, while a point on the line or above it opens the downward one.
    /// </summary>
    [Fact]
    public void TheSubMenuOpensUpwardsBelowItsLineAndDownwardsFromTheLineUp()
    {
        using LobbyRig rig = GameRig.Lobby();
        var go = new SceneObject("Menu");
        go.Transform.SetParent(rig.Lobby.Transform);
        // The menu is put together by hand, so both sub menus and the boundary line must be
        // assigned before ShowMenu is called.
        QuestRankingSubMenu menu = go.AddComponent<QuestRankingSubMenu>();
        menu.m_goSubMenuUp = new SceneObject("Up");
        menu.m_goSubMenuUp.Transform.SetParent(go.Transform);
        menu.m_goSubMenuDown = new SceneObject("Down");
        menu.m_goSubMenuDown.Transform.SetParent(go.Transform);
        var line = new SceneObject("Line");
        line.Transform.SetParent(go.Transform);
        line.Transform.Position = new Vector3(0f, 0.2f, 0f);
        menu.m_goSubMenuUpDownBoundaryLine = line.Transform;
        // The height is read back from the transform and not taken as 0.2, so the case on the line
        // compares with the very value the menu sees, including any rounding by the parent
        // transforms.
        float lineY = line.Transform.Position.Y;
        foreach ((float y, bool up) in new[] { (lineY - 0.1f, true), (lineY, false), (lineY + 0.3f, false) })
        {
            var at = new Vector3(0.3f, y, 0f);
            menu.ShowMenu(42, at);
            Assert.Equal((up, !up), (menu.m_goSubMenuUp.ActiveSelf, menu.m_goSubMenuDown.ActiveSelf));
            SceneObject shown = up ? menu.m_goSubMenuUp : menu.m_goSubMenuDown;
            // The chosen sub menu has to stand at the given point. The small tolerance allows for
            // rounding when a world position passes through the parents.
            Assert.True(Vector3.Distance(at, shown.Transform.Position) < 1e-4f);
        }
        Assert.Equal(42u, menu.teamId);
    }

    /// <summary>
    /// Team 0 stands for no team and gets an empty team name; another id gives a name such as "T5"
    /// for team 5.
    /// </summary>
    private static UserStarRankingServer Star(uint nid, int count, uint team = 0, string nick = "") =>
        new() { nid = nid, count = count, teamId = team, teamName = team == 0 ? "" : "T" + team, nickName = nick };

    [Fact]
    public void RankingRowsRestAtFullSizeAndATappedRowPopsBackToIt()
    {
        using LobbyRig rig = GameRig.Lobby();
        UserQuestServer q = rig.User.questServer;
        UserStarRanking slot = q.GetTodayStarRanking()!;
        // The slot gets its own dates back, so it still covers the same day when the list is
        // handed over under its startDate below.
        slot.Init(slot.startDate, slot.endDate, 7, 12, false, false);
        uint me = rig.User.memberNo;
        q.SetStarRankingList(slot.startDate, [Star(me + 1, 12, 5), Star(me, 10), Star(me + 2, 9)], false);
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestStarRankingRanking, null), false);
        var popup = rig.WaitOpen<QuestStarRankingRankingPopup>(PopupManager.PopupType.QuestStarRankingRanking);
        // Three entries were listed, so the check stops at the first three rows of the popup.
        List<QuestStarRankingItem> rows = popup.m_itemList.Take(3).ToList();
        Assert.All(rows, r => Assert.Equal(1f, r.Transform.LocalScale.X, 3));
        // The tapped row may change its scale for a moment. Half a second later all three rows
        // must be back at 1, which a tap effect that ends at another size would fail.
        rows[1].OnClickedItem();
        rig.StepSeconds(0.5f);
        Assert.All(rows, r => Assert.Equal(1f, r.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void TheStarResultRanksThePlayerAsTheRowDoes_GrantsThatRewardOnce_AndEscapesNames()
    {
        using LobbyRig rig = GameRig.Lobby();
        UserQuestServer q = rig.User.questServer;
        UserStarRanking slot = q.GetTodayStarRanking()!;
        slot.Init(slot.startDate, slot.endDate, 7, 12, false, false);
        uint me = rig.User.memberNo;
        // The player ties with the leader but stands second, which tells a shared rank apart from
        // a list position. The two entries with zero stars cover rows without a rank, and the
        // leader's name carries markup to test the escaping.
        var list = new List<UserStarRankingServer> { Star(me + 1, 12, 5, "<b>Kim</b>"), Star(me, 12), Star(me + 2, 9), Star(me + 3, 0), Star(me + 4, 0) };
        Assert.Equal(UserQuestServer.StarRankingPopup.Result, q.SetStarRankingList(slot.startDate, list, true));
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestStarRankingResult, null), false);
        QuestStarRankingResultPopup popup = rig.WaitOpen<QuestStarRankingResultPopup>(PopupManager.PopupType.QuestStarRankingResult);

        // Second in the list with the first one's stars: rank 1 on the row and in the result.
        Assert.Equal(1, popup.m_rankNumMyself);
        // The expected -1 is how Shown reports an empty rank label, so the last two rows must show
        // no number at all, not a "0".
        Assert.Equal(new[] { 1, 1, 3, -1, -1 }, popup.m_itemList.Take(5).Select(RowRank));
        Assert.Equal(new[] { true, true, true, false, false }, popup.m_itemList.Take(5).Select(r => r.m_goReward!.ActiveSelf));
        Assert.True(popup.m_itemList[1].m_goBgMyself!.ActiveSelf);
        // The expected text comes from the label's own Escape, so the check follows its escaping
        // rule and does not repeat it here.
        Assert.Equal(UILabelEscaped("<b>Kim</b>"), popup.m_itemList[0].m_goNickName[0]!.text);
        Assert.True(popup.m_goRewardOn!.ActiveSelf);

        int coins = rig.User.coin;
        // The first two clicks come with no frame between them, before the popup can finish
        // closing, and a third follows once it has closed. Together they may add 1000 coins just
        // once.
        popup.OnClickedReward();
        popup.OnClickedReward();
        Assert.True(rig.RunUntil(() => !rig.IsOpen(PopupManager.PopupType.QuestStarRankingResult), 5f));
        popup.OnClickedReward();
        Assert.Equal(coins + 1000, rig.User.coin);
        Assert.True(slot.isResult);
        Assert.Empty(Faults(rig));
    }

    /// <summary>
    /// The error lines of the popups: not the offline rig's own (no sound files, no web address, so the uploads
    /// fail) nor the glyphs' size look-ups (the offline rig paints no atlas).
    /// </summary>
    private static List<string> Faults(LobbyRig rig) => rig.Log.Errors
        .Where(e => !new[] { "[CSVSoundInfo]", "[Network]", "[OnCallbackProtocol]", "[UIImageChar]" }.Any(p => e.StartsWith(p, StringComparison.Ordinal)))
        .ToList();

    private static string UILabelEscaped(string s) => Tapclear.Engine.UI.UILabel.Escape(s);

    private static int RowRank(QuestStarRankingItem row) => Shown(row.m_goRankNum!);

    /// <summary>
    /// Reads back what UIRankNum.Init has set: the number of the active medal if the medal group is
    /// on, else the number in the label. An empty label, as Init(-1) leaves it, becomes -1.
    /// </summary>
    private static int Shown(UIRankNum r)
    {
        if (r.m_goRankIcon!.ActiveSelf)
            return Array.FindIndex(r.m_goRankIconNum, m => m!.ActiveSelf) + 1;
        string t = r.m_goRankNumLabel!.text;
        return t.Length == 0 ? -1 : int.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(0)]   // no stars: no rank
    [InlineData(-1)]  // not in the list
    public void AStarResultWithoutARankGrantsNothingAndLeavesTheResultOpen(int myStars)
    {
        using LobbyRig rig = GameRig.Lobby();
        UserQuestServer q = rig.User.questServer;
        UserStarRanking slot = q.GetTodayStarRanking()!;
        slot.Init(slot.startDate, slot.endDate, 7, 3, false, false);
        uint me = rig.User.memberNo;
        var list = new List<UserStarRankingServer> { Star(me + 1, 12) };
        // A value of -1 leaves the player out of the list altogether, while 0 adds an entry
        // without stars. Both must end the same way.
        if (myStars >= 0)
            list.Add(Star(me, myStars));
        q.SetStarRankingList(slot.startDate, list, true);
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestStarRankingResult, null), false);
        QuestStarRankingResultPopup popup = rig.WaitOpen<QuestStarRankingResultPopup>(PopupManager.PopupType.QuestStarRankingResult);
        // The popup reports a missing rank as 0 for the player, unlike the rows, where -1 stands
        // for no rank.
        Assert.Equal(0, popup.m_rankNumMyself);
        Assert.True(popup.m_goRewardOff!.ActiveSelf);
        Assert.False(popup.m_goRewardOn!.ActiveSelf);
        // Opening the result without a rank must not mark the slot as settled.
        Assert.False(slot.isResult);
    }

    [Fact]
    public void TheTeamResultRanksTheTeamAsItsRowDoes_AndGrantsAFiftiethOfTheListedRewardOnce()
    {
        using LobbyRig rig = GameRig.Lobby();
        // This id is above int.MaxValue (2,147,483,647) but fits a uint, so a comparison that
        // squeezed team ids through a signed int could miss the own team.
        const uint Mine = 3_000_000_000;
        // The player joins before the slot and the lists are used, so that the popup can pick out
        // the own team among those listed.
        rig.User.JoinTeam(Mine);
        UserQuestServer q = rig.User.questServer;
        UserTeamQuestMember slot = q.GetTodayTeamRankingMember()!;
        // The own team has the leader's count but stands second, so rank 1 can come from sharing
        // the rank and not from the position.
        var teams = new List<UserTeamQuestTeamServer>
        {
            new() { teamId = 9, teamName = "Nine", count = 300 },
            new() { teamId = Mine, teamName = "Mine", count = 300 },
            new() { teamId = 11, teamName = "Eleven", count = 120 },
        };
        var members = new List<UserTeamQuestMemberServer> { new() { nid = rig.User.memberNo, nickName = "me", count = 300 } };
        q.SetTeamRankingList(slot.startDate, teams, members, true);
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamRankingResult, null), false);
        QuestTeamRankingResultPopup popup = rig.WaitOpen<QuestTeamRankingResultPopup>(PopupManager.PopupType.QuestTeamRankingResult);
        Assert.Equal(1, popup.m_rankNumMyself);
        Assert.True(popup.m_itemListTeam[1].m_goBgMyself!.ActiveSelf);
        Assert.Equal("x800", popup.m_goRewardCount[0]!.text);

        // The member tab hides every team row and shows the member rows only.
        popup.OnClickedTabMember();
        Assert.All(popup.m_itemListTeam, r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.True(popup.m_itemListMember[0].SceneObject.ActiveSelf);

        // The list shows x800 for the whole team, and the member's fiftieth is 800 / 50 = 16
        // coins. The second click comes at once and must not pay again.
        int coins = rig.User.coin;
        popup.OnClickedReward();
        popup.OnClickedReward();
        Assert.True(rig.RunUntil(() => !rig.IsOpen(PopupManager.PopupType.QuestTeamRankingResult), 5f));
        Assert.Equal(coins + 800 / 50, rig.User.coin);
        // The team's result flag is read from the teamRanking entry with the same idx as the
        // member slot, not from the member slot itself.
        Assert.True(q.teamRanking[slot.idx].isResult);
        Assert.Empty(Faults(rig));
    }

    [Fact]
    public void AChestWithoutATargetIsNeverFullAndSaysSoOnce_AFullOneOpensTheRewardChestOnce()
    {
        using LobbyRig rig = GameRig.Lobby();
        rig.User.JoinTeam(77);
        UserQuestServer q = rig.User.questServer;
        UserTeamQuestMember slot = q.GetTodayTeamChestMember()!;
        q.SetTeamChestList(slot.startDate, new UserTeamChestTeamServer { teamId = 77, teamName = "Crew", count = 5, max = 0 }, [], false);
        // The property is read twice on purpose: both reads must say not complete, yet the log may
        // hold the error about the zero target a single time.
        Assert.False(q.isCompleteMissionTeamChestTeamServer);
        Assert.False(q.isCompleteMissionTeamChestTeamServer);
        Assert.Single(Faults(rig), e => e.Contains("TeamChest max:0", StringComparison.Ordinal));
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamChest, null), false);
        QuestTeamChestPopup popup = rig.WaitOpen<QuestTeamChestPopup>(PopupManager.PopupType.QuestTeamChest);
        Assert.True(popup.m_goRewardOff!.ActiveSelf);
        Assert.False(popup.m_goRewardOn!.ActiveSelf);
        Assert.Equal(0f, popup.m_goRewardOffGauge!.fillAmount);
        // A click without a reward to give is refused with a logged error and leaves the slot
        // unsettled, so the same slot can be filled again below.
        popup.OnClickedReward();
        Assert.False(slot.isResult);
        Assert.Contains("[QuestTeamChestPopup] Error isGiveReward=false", Faults(rig));
        // The first popup must be fully closed before the next one is added, or the later wait
        // could be met by the old one still on screen.
        popup.ClosePopup();
        Assert.True(rig.RunUntil(() => !rig.IsOpen(PopupManager.PopupType.QuestTeamChest), 5f));

        // The counts 50, 20, 50, 0 are out of order. The popup has to sort them to 50, 50, 20, 0
        // for its rows to read 1, 1, 3, -1.
        var members = new List<UserTeamQuestMemberServer>
        {
            new() { nid = 1, nickName = "a", count = 50 }, new() { nid = 2, nickName = "b", count = 20 },
            new() { nid = 3, nickName = "c", count = 50 }, new() { nid = 4, nickName = "d", count = 0 },
        };
        // The same slot now gets a target of 100 and a count of 140, so a count past the target
        // has to pass as full.
        q.SetTeamChestList(slot.startDate, new UserTeamChestTeamServer { teamId = 77, teamName = "Crew", count = 140, max = 100 }, members, false);
        rig.Popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamChest, null), false);
        popup = rig.WaitOpen<QuestTeamChestPopup>(PopupManager.PopupType.QuestTeamChest);
        Assert.True(popup.m_goRewardOn!.ActiveSelf);
        Assert.Equal(new[] { 1, 1, 3, -1 }, popup.m_itemList.Take(4).Select(r => Shown(r.m_goRankNum!)));
        popup.OnClickedReward();
        popup.OnClickedReward();
        Assert.True(slot.isResult);
        Assert.True(rig.RunUntil(() => rig.IsOpen(PopupManager.PopupType.QuestRewardChest), 5f));
        // The two errors are those of the first half, the zero target and the refused click.
        // Taking the full chest, even with a double click, adds none.
        Assert.Equal(2, Faults(rig).Count);
    }
}
