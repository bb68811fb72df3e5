/*
 * Runs the shipped game's reward, team and star-ranking calls against the real logic of the local
 * back end, then compares what the game shows with what the server stores. A player is a
 * MemoryPreferenceStore: booting a new rig on the same store is the next login of the same member,
 * and a fresh store makes a new one. Counts reach the back end only through Upload, so each test
 * uploads before another player or a later login reads them. Call, Upload, Faults and Day also
 * serve the star-ranking class, which has a fixture of its own.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>The reward and ranking calls of the shipped game against the local back end.</summary>
public class EventCallRoundTripTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public EventCallRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        // Zero pins no day, so the server goes by the real date.
        fixture.Server.Events.SetToday(0);
    }

    private LocalServerHost Server => m_fixture.Server;

    private static readonly CallResult s_ok = new(1, ProtocolError.None, 0);

    /// <summary>
    /// Runs the rig until the protocol callback has delivered its three values, and fails the test
    /// if it never does.
    /// </summary>
    internal static CallResult Call(OnlineRig rig, Func<ProtocolManager.Callback, IEnumerator> call)
    {
        CallResult? result = null;
        ProtocolManager.Inst.StartCoroutine(call((ret, error, code) => result = new CallResult(ret, error, code)));
        Assert.True(rig.Run(() => result != null), "the call never ended");
        return result!;
    }

    /// <summary>
    /// Saves the player to the server and runs the rig until the callback answers. The result is
    /// the save's own success flag, so callers have to assert it: a refused upload returns false
    /// without failing here.
    /// </summary>
    internal static bool Upload(OnlineRig rig)
    {
        bool? done = null;
        rig.User.SaveToServer(ok => done = ok);
        Assert.True(rig.Run(() => done != null), "the upload never ended");
        return done!.Value;
    }

    /// <summary>
    /// Writes the team straight into the server's database, past the game. The member must have
    /// logged in before, as exactly one row has to change. A game already running does not hear of
    /// it; the tests boot a new rig to pick the team up. The ids are passed as long because SQLite
    /// integers are signed 64-bit, which holds every uint.
    /// </summary>
    private void SetTeam(uint member, uint team)
    {
        using var c = new SqliteConnection("Data Source=" + Server.Options.DatabasePath);
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE member SET team_id = $t WHERE nid = $n";
        cmd.Parameters.AddWithValue("$t", (long)team);
        cmd.Parameters.AddWithValue("$n", (long)member);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    /// <summary>The error lines but the rig's missing sound files (the test content has no sounds).</summary>
    internal static IEnumerable<string> Faults(OnlineRig rig) => rig.Log.Errors.Where(e => !e.StartsWith("[CSVSoundInfo]", StringComparison.Ordinal));

    /// <summary>
    /// Turns a date into the number form the seasons use, for example 12 January 2026 into
    /// 20260112. The invariant culture keeps the Gregorian calendar whatever the machine's settings
    /// are.
    /// </summary>
    internal static int Day(DateTime d) => int.Parse(d.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes one player through three logins: the first sets up what is owned, the second receives
    /// two rewards queued in between, and the third shows that nothing is granted or announced
    /// again.
    /// </summary>
    [Fact]
    public void AQueuedRewardIsGrantedAtTheNextLoginWithItsNotice_AndOnlyOnce()
    {
        var store = new MemoryPreferenceStore();
        uint member;
        int coins;
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            member = rig.User.memberNo;
            coins = rig.User.coin;
            // The player owns the booster already: the grant raises a count the back end holds too.
            rig.User.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, 1, 1, false);
            Assert.True(Upload(rig));
        }
        // Queued while no game is running, so only the next login can fetch them. The coin reward
        // goes in first, and its notice is expected first.
        Server.Store.AddReward(member, new RewardItem(RewardItem.SupportKind, (int)CommonValue.ItemCategory.Coin, 0, 150));
        Server.Store.AddReward(member, new RewardItem(RewardItem.EventKind, (int)CommonValue.ItemCategory.ConsumeBooster, 1, 2));

        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            Assert.Equal(coins + 150, rig.User.coin);
            Assert.Equal(3, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, 1));
            // The grant must not count as a local change, or the game would upload again what the
            // back end has already booked.
            Assert.False(rig.User.isModifiedNormal);
            // The back end's copy holds the same, under the timestamp the game took.
            Assert.Empty(Server.Store.WaitingRewards(member));
            Assert.Equal(Server.Store.FindMember(member)!.Ts, rig.User.timestamp);
            Assert.Equal(coins + 150, Server.Store.Load(member).dynamic.coin);
            // One booster uploaded before plus two granted makes 3 on both sides. A reward that
            // replaced the count would give 2, and one counted twice would give 5.
            Assert.Equal(3, Server.Store.Load(member).inven.Single(e => e.Category == 3 && e.Index == 1).Count);
            // Both notices come up in the lobby, one after the other.
            NoticePopup notice = rig.WaitOpen<NoticePopup>(PopupManager.PopupType.Notice);
            Assert.Contains("150", notice.m_goMessage!.text, StringComparison.Ordinal);
            notice.OnClickedOk();
            // Waits for both conditions, as the popup being open could still mean the first
            // notice. Only when no reward notice is left in the queue is the one on screen the
            // last.
            Assert.True(rig.Run(() => rig.IsOpen(PopupManager.PopupType.Notice) && !rig.User.stuff.HasNoticeRewardItem()));
            Assert.Contains("2", rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).m_goMessage!.text, StringComparison.Ordinal);
            Assert.Contains(Server.Recorded, r => r.Endpoint == EventRoutes.RewardEndpoint);
            Assert.Empty(Faults(rig));
        }

        // The same store logs in a third time: the coins stay at the start value plus 150 and no
        // notice opens.
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            Assert.Equal(coins + 150, rig.User.coin);
            Assert.False(rig.IsOpen(PopupManager.PopupType.Notice));
        }
    }

    [Fact]
    public void AQueuedRewardOfAKindThePlayerNeverHeldLeavesNothingToUploadAndNoErrorLine()
    {
        var store = new MemoryPreferenceStore();
        uint member;
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            member = rig.User.memberNo;
            // The test depends on the player holding none of this item, so that the grant has to
            // create the entry and not raise an existing one.
            Assert.Equal(0, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 2));
            Assert.True(Upload(rig));
        }
        Server.Store.AddReward(member, new RewardItem(RewardItem.EventKind, (int)CommonValue.ItemCategory.ConsumeIngame, 2, 4));

        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            Assert.Equal(4, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 2));
            // A newly created entry must be as clean as a raised one, with no change left waiting
            // for upload.
            Assert.False(rig.User.isModifiedNormal);
            Assert.Equal(4, Server.Store.Load(member).inven.Single(e => e.Category == 4 && e.Index == 2).Count);
            Assert.Empty(Faults(rig));
        }

        // The entry came back from the device's own save unmarked, and the back end still counts it once.
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, store))
        {
            rig.Boot();
            Assert.Equal(4, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 2));
            Assert.False(rig.User.inven.IsModified());
            Assert.Equal(4, Server.Store.Load(member).inven.Single(e => e.Category == 4 && e.Index == 2).Count);
        }
    }

    /// <summary>
    /// Puts two players into one team, lets both collect stars and checks the sums and rows the
    /// back end hands to one of them. Both log in once beforehand only to get their member numbers.
    /// </summary>
    [Fact]
    public void TeamEventsListTheTeamAndItsMates_AndAnotherTeamsMembersAreRefused()
    {
        const uint Team = 3_000_000_000;
        var kimStore = new MemoryPreferenceStore();
        var minaStore = new MemoryPreferenceStore();
        uint kim, mina;
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, kimStore))
        {
            rig.Boot();
            kim = rig.User.memberNo;
        }
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, minaStore))
        {
            rig.Boot();
            mina = rig.User.memberNo;
        }
        // Has to come after both first logins, which create the rows, and before the next boots,
        // which read the team.
        SetTeam(kim, Team);
        SetTeam(mina, Team);

        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, minaStore))
        {
            rig.Boot();
            rig.User.questServer.AddTeamRankingCount(5);
            rig.User.questServer.AddTeamChestCount(5);
            // Kim's game can only see these counts once they are on the server, so the upload has
            // to succeed before her login below.
            Assert.True(Upload(rig));
        }
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, kimStore))
        {
            rig.Boot();
            Assert.Equal(Team, rig.User.teamId);
            // Entering the lobby in a team fetched the team chest: both members' stars against the shipped target.
            Assert.True(rig.Run(() => rig.User.questServer.teamChestServer.isInit), "the team chest was not fetched");
            UserTeamChestTeamServer chest = rig.User.questServer.GetTeamChestTeamServer()!;
            // Only Mina has collected chest stars so far, so the team's sum is 5 + 0 = 5.
            Assert.Equal((Team, 5, 300), (chest.teamId, chest.count, chest.max));

            rig.User.questServer.AddTeamRankingCount(2);
            // Brings Kim's 2 to the server before the ranking is asked for, which makes the team's
            // total 5 + 2 = 7.
            Assert.True(Upload(rig));
            UserTeamQuestMember slot = rig.User.questServer.GetTodayTeamRankingMember()!;
            Assert.Equal(s_ok, Call(rig, cb => ProtocolManager.Inst.GetTeamRanking(slot.startDate, slot.endDate, slot.idx, cb)));
            TeamQuestServer ranking = rig.User.questServer.teamRankingServer;
            Assert.Equal((Team, 7), (ranking.m_teamList[0].teamId, ranking.m_teamList[0].count));
            // The members come ordered by count, highest first, so Mina stands before the player
            // who asks.
            Assert.Equal(new[] { (mina, 5), (kim, 2) }, ranking.m_memberList.Select(m => (m.nid, m.count)));
            Assert.Empty(Faults(rig));

            // Asked for another team, the back end refuses (and the call fails without touching the lists).
            SetTeam(kim, 77);
            Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, ResponseCode.InvalidTeamId),
                Call(rig, cb => ProtocolManager.Inst.GetTeamRanking(slot.startDate, slot.endDate, slot.idx, cb)));
            // The refused call must leave the two rows fetched earlier in place and not empty the
            // list.
            Assert.Equal(2, ranking.m_memberList.Count);
        }
    }
}

/// <summary>
/// One star group of the local back end on a database of its own: every player who logs in takes part in today's
/// season, so the two players here are the whole group.
/// </summary>
public class StarRankingRoundTripTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public StarRankingRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        fixture.Server.Events.SetToday(0);
    }

    private LocalServerHost Server => m_fixture.Server;

    private static readonly CallResult s_ok = new(1, ProtocolError.None, 0);

    /// <summary>
    /// The first player uploads 4 stars and leaves; the second uploads 9, asks for the ranking
    /// during the season and once more on the day after it. The list stays the same, but the second
    /// answer counts as a result and opens another popup.
    /// </summary>
    [Fact]
    public void TwoPlayersOfOneStarGroupSeeEachOther_AndTheEndedSeasonAsksForTheResultPopup()
    {
        var first = new MemoryPreferenceStore();
        uint firstMember;
        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, first))
        {
            rig.Boot();
            firstMember = rig.User.memberNo;
            rig.User.questServer.AddStarRankingCount(4);
            Assert.True(EventCallRoundTripTests.Upload(rig));
        }

        using (OnlineRig rig = GameRig.Online(Server.BaseUrl, new MemoryPreferenceStore()))
        {
            rig.Boot();
            rig.User.questServer.AddStarRankingCount(9);
            Assert.True(EventCallRoundTripTests.Upload(rig));
            UserStarRanking slot = rig.User.questServer.GetTodayStarRanking()!;
            Assert.NotEqual(0, slot.groupId);
            // The second game holds the group the back end gave, and it is the one the first
            // player was put into.
            Assert.Equal(Server.Store.StarGroupOf(firstMember, slot.startDate), slot.groupId);

            Assert.Equal(s_ok, EventCallRoundTripTests.Call(rig, cb => ProtocolManager.Inst.GetStarRanking(slot.startDate, slot.idx, cb)));
            IReadOnlyList<UserStarRankingServer> list = rig.User.questServer.starRankingList;
            // Nine stars stand before four, although the player with four logged in first.
            Assert.Equal(new[] { (rig.User.memberNo, 9), (firstMember, 4) }, list.Select(r => (r.nid, r.count)));
            Assert.False(rig.User.questServer.isStarRankingResult);
            Assert.True(rig.Run(() => PopupManager.Inst is { } p && p.IsActivePopup(PopupManager.PopupType.QuestStarRankingRanking)), "the ranking popup did not open");

            // The day after the season the back end hands the same group as the final result.
            CSVStarRankingInfo season = slot.csv!;
            // The end date is a number such as 20260131, so the next day is worked out as a date:
            // adding 1 to the number would give 20260132 and not 20260201.
            Server.Events.SetToday(EventCallRoundTripTests.Day(DateTime.ParseExact(season.endDate.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture).AddDays(1)));
            // The slot still carries the ended season's start date, so this asks for that season
            // even though the server's day has moved past it.
            Assert.Equal(s_ok, EventCallRoundTripTests.Call(rig, cb => ProtocolManager.Inst.GetStarRanking(slot.startDate, slot.idx, cb)));
            Assert.True(rig.User.questServer.isStarRankingResult);
            Assert.Equal(2, rig.User.questServer.starRankingList.Count);
            Assert.True(rig.Run(() => PopupManager.Inst is { } p && p.IsActivePopup(PopupManager.PopupType.QuestStarRankingResult)), "the result popup did not open");
            Assert.Empty(EventCallRoundTripTests.Faults(rig));
        }
    }
}
