/*
 * Runs two ranking flows of the level page end to end, from the tap in a lobby rig through the
 * local server to the popup and the player's data. One test adds stars, then moves the server's
 * day past the season to claim the result; the other puts the player in a team and claims a full
 * team chest. Both call the claim handler a second time to check that a repeat changes nothing.
 * The server comes from a class fixture and outlives each test, so its routes and event day are
 * reset around every one.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>The level page's ranking taps in the shipped lobby against the local back end (a database of its own).</summary>
public sealed class RankingEventRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public RankingEventRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        fixture.Server.Events.SetToday(0);
    }

    /// <summary>
    /// The server's day and the static data path outlive this instance, so a season end set by one
    /// test would otherwise carry into the next.
    /// </summary>
    public void Dispose()
    {
        Server.Events.SetToday(0);
        Application.PersistentDataPath = null;
    }

    /// <summary>
    /// Keeps the part of the base address before "/htdocs"; Substring throws if that segment is
    /// missing, since IndexOf then gives -1.
    /// </summary>
    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    private static IEnumerable<string> Faults(LobbyRig rig) => rig.Log.Errors.Where(e => !e.StartsWith("[CSVSoundInfo]", StringComparison.Ordinal));

    /// <summary>
    /// Waits up to 15 seconds until no call is pending and no loading popup is up; a missing popup
    /// manager counts as no popup.
    /// </summary>
    private static void Settle(LobbyRig rig) =>
        Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol && !(PopupManager.Inst?.IsActivePopup(PopupManager.PopupType.Loading) ?? false), 15f));

    /// <summary>
    /// Writes the team straight into the server's database; the row count of 1 proves that the
    /// member already exists there.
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

    [Fact]
    public void TheStarTapOpensTheRanking_AfterTheSeasonTheResultGrantsOnce_AndASecondTapGrantsNothing()
    {
        using LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, new MemoryPreferenceStore());
        Settle(rig);
        rig.User.questServer.AddStarRankingCount(30);
        rig.Level.OnClickedStarRanking();
        var ranking = rig.WaitOpen<QuestStarRankingRankingPopup>(PopupManager.PopupType.QuestStarRankingRanking);
        // ActiveSelf is tested first, so data is never dereferenced on a hidden row.
        QuestStarRankingItem mine = ranking.m_itemList.First(r => r.SceneObject.ActiveSelf && r.data!.nid == rig.User.memberNo);
        Assert.True(mine.m_goBgMyself!.ActiveSelf);
        Assert.Equal("30", mine.m_goStarCount!.text);
        Assert.True(ranking.m_goLeftTime!.ActiveSelf);
        ranking.ClosePopup();
        Assert.True(rig.RunUntil(() => !rig.IsOpen(PopupManager.PopupType.QuestStarRankingRanking), 5f));

        // The back end's day moves past the season: the same tap brings the final list and its result popup.
        CSVStarRankingInfo season = rig.User.questServer.csvStarRanking!;
        // The end date is a number read as yyyyMMdd: 20300131 becomes 31 January, and the server's
        // day is then set to 1 February.
        DateTime end = DateTime.ParseExact(season.endDate.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture);
        Server.Events.SetToday(EventCallRoundTripTests.Day(end.AddDays(1)));
        rig.Level.OnClickedStarRanking();
        var result = rig.WaitOpen<QuestStarRankingResultPopup>(PopupManager.PopupType.QuestStarRankingResult);
        Assert.Equal(1, result.m_rankNumMyself);
        int coins = rig.User.coin;
        rig.TapButton(result, nameof(QuestStarRankingResultPopup.OnClickedReward));
        result.OnClickedReward(); // a second tap while it closes
        Assert.True(rig.RunUntil(() => !rig.IsOpen(PopupManager.PopupType.QuestStarRankingResult), 5f));
        int granted = rig.User.coin - coins;
        Assert.Equal(1000, granted);
        Settle(rig);

        // A later tap fetches the result again, which is taken: nothing opens, nothing is granted.
        rig.Level.OnClickedStarRanking();
        // Without this wait the checks below could pass merely because the answer had not arrived
        // yet.
        Settle(rig);
        Assert.False(rig.IsOpen(PopupManager.PopupType.QuestStarRankingResult));
        Assert.Equal(coins + 1000, rig.User.coin);
        Assert.Empty(Faults(rig));
    }

    [Fact]
    public void AFullTeamChestOpensTheRewardChestOnce()
    {
        // Above int.MaxValue (2,147,483,647) but within uint, so a signed 32-bit conversion on the
        // way would show up in the teamId check.
        const uint Team = 3_000_000_001;
        // Both sessions share this store and the data directory, so the second one comes back as
        // the member whose row was changed in between.
        var store = new MemoryPreferenceStore();
        uint me;
        using (LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, store))
        {
            Settle(rig);
            me = rig.User.memberNo;
        }
        SetTeam(me, Team);
        using (LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, store))
        {
            Settle(rig);
            Assert.Equal(Team, rig.User.teamId);
            // Taken before the claim, so the isResult check at the end looks at the very object
            // the claim has to mark.
            UserTeamQuestMember slot = rig.User.questServer.GetTodayTeamChestMember()!;
            // 320 against a maximum of 300: the chest is full, and the count is kept as it is, not
            // cut to the maximum.
            rig.User.questServer.AddTeamChestCount(320);
            rig.Level.OnClickedTeamChest();
            var chest = rig.WaitOpen<QuestTeamChestPopup>(PopupManager.PopupType.QuestTeamChest);
            Assert.True(chest.m_goRewardOn!.ActiveSelf);
            Assert.Equal((320, 300), (rig.User.questServer.GetTeamChestTeamServer()!.count, rig.User.questServer.GetTeamChestTeamServer()!.max));
            rig.TapButton(chest, nameof(QuestTeamChestPopup.OnClickedReward));
            chest.OnClickedReward();
            rig.WaitOpen(PopupManager.PopupType.QuestRewardChest);
            Assert.True(slot.isResult);
            Assert.Empty(Faults(rig));
        }
    }
}
