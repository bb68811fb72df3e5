/*
 * Checks the reward rules of the star ranking, team ranking and team chest by fixing the device
 * clock on a chosen day and filling the period slots by hand. Each Setup builds a web rig, the
 * built content and a freshly loaded UserData, and the tests then read the states through its
 * questServer. Slots are reused as periods pass, so a slot's stored dates, and not its index, tell
 * which period it holds.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Net;
using Tapclear.Player;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;

namespace Tapclear.Tests.Player;

/// <summary>
/// The event-period rules over the shipped period tables: which earlier period still pays out, the reward states,
/// the team chest and the stored ranking lists. Star periods are weekly from 20251229 (key 1), team-chest periods
/// fortnightly.
/// </summary>
public class EventPeriodRuleTests
{
    /// <summary>
    /// One player on one day. The clock is set before the tables and the player data are loaded, so
    /// nothing loads under another date. A team of 0 stands for a player without a team, while null
    /// would leave the team id untouched.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public readonly WebRig Rig;
        public readonly UserData Data;
        public UserQuestServer Q => Data.questServer;

        public Setup(DateTime today, bool login = true, uint? team = 77)
        {
            Rig = GameRig.Web("http://127.0.0.1:9/");
            TestContent.Use(RepoContent.Built);
            DeviceClock.Source = new FakeDeviceClock(today);
            CSVManager.Inst.Init();
            Data = new SceneObject("UserData").AddComponent<UserData>();
            Data.Load();
            Rig.Protocol.m_isLogin = login;
            if (team != null)
                Data.team.SetTeamIdFromPHPServer(team.Value);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Nine weeks after 20251229 is 20260302, so this day falls in star key 10. In these tests a
    /// star key's slot is the key modulo 3 (10 gives 1, 9 gives 0, 8 gives 2), and a chest key's
    /// slot is the key modulo 2.
    /// </summary>
    private static readonly DateTime Key10 = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);   // star key 10, slot 1
    private static readonly DateTime Key12 = new(2026, 3, 18, 12, 0, 0, DateTimeKind.Utc);  // star key 12, slot 0
    private static readonly DateTime Chest2 = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc); // team chest key 2, slot 0; key 1 ended

    [Fact]
    public void StarRankingClaims_OnlyTheTwoPeriodsBeforeTodaysWithAGroupAndStars()
    {
        using (var s = new Setup(Key10))
        {
            // The arguments are start date, end date, group, star count, result already taken, and
            // modified.
            s.Q.starRanking[0].Init(20260223, 20260301, 5, 12, false, false);   // key 9
            s.Q.starRanking[2].Init(20260216, 20260222, 3, 4, false, false);    // key 8
            // Two periods are owed at once. The nearer one, key 9, is offered first, and key 8
            // comes up only after slot 0 is marked as taken. With both taken, nothing is
            // receivable.
            Assert.Equal(R.Receivable, s.Q.starRankingRewardReceive);
            Assert.True(s.Q.IsEnableResultStarRankingPreDate(out UserStarRanking? slot));
            Assert.Same(s.Q.starRanking[0], slot);
            s.Q.SetStarRankingResult(0);
            Assert.True(s.Q.IsEnableResultStarRankingPreDate(out slot));
            Assert.Same(s.Q.starRanking[2], slot);
            s.Q.SetStarRankingResult(2);
            Assert.Equal(R.NotReceivable, s.Q.starRankingRewardReceive);
            // The slots run from 0 to 2, so index 3 must end in a logged error and not in an
            // exception.
            s.Q.SetStarRankingResult(3);
            Assert.Contains("[UserQuestServer] Error dataIdx:3", s.Rig.Log.Errors);
        }

        // (slot, start, end, group, count, claimable) with today's key 10 in slot 1.
        (int Slot, int Start, int End, int Group, int Count, bool Claimable)[] cases =
        [
            (0, 20260223, 20260301, 5, 0, false),   // no stars
            (0, 20260223, 20260301, 0, 9, false),   // no group assigned
            (0, 20260316, 20260322, 4, 9, false),   // key 12: a later period (the clock moved back)
            (2, 20260216, 20260222, 4, 9, true),    // key 8: two periods back
        ];
        foreach (var c in cases)
        {
            // A new Setup for each case keeps one case's slot from making another claimable.
            using var s = new Setup(Key10);
            s.Q.starRanking[c.Slot].Init(c.Start, c.End, c.Group, c.Count, false, false);
            Assert.True(c.Claimable == s.Q.IsEnableResultStarRankingPreDate(out _), "slot " + c.Slot + " from " + c.Start);
        }

        // Back after a long break: key 12 today, slot 1 still holds key 7.
        using (var s = new Setup(Key12))
        {
            // Only keys 11 and 10 could still pay out here. Key 7 is five periods back, so its
            // group and stars no longer matter.
            s.Q.starRanking[1].Init(20260209, 20260215, 2, 5, false, false);
            Assert.False(s.Q.IsEnableResultStarRankingPreDate(out _));
            Assert.Equal(R.NotReceivable, s.Q.starRankingRewardReceive);
        }
    }

    [Fact]
    public void WithoutLoginOrPeriodEverythingReadsReceived_AndAPlayerWithoutTeamReadsNotReceivable()
    {
        using (var s = new Setup(Key10, login: false))
        {
            // This slot would be claimable after a login, which shows that the missing login alone
            // decides the result.
            s.Q.starRanking[0].Init(20260223, 20260301, 5, 12, false, false);
            Assert.Equal((R.Received, R.Received, R.Received), (s.Q.starRankingRewardReceive, s.Q.teamRankingRewardReceive, s.Q.teamChestRewardReceive));
        }
        // This day lies before the first star period, so no current period is found; the state
        // reads Received and an error is logged.
        using (var s = new Setup(new DateTime(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc)))
        {
            Assert.Equal(R.Received, s.Q.starRankingRewardReceive);
            Assert.Contains("[UserQuestServer] GetTodayStarRankingInfo() is NULL", s.Rig.Log.Errors);
        }
        using (var s = new Setup(Chest2, team: 0))
        {
            Assert.Equal(R.NotReceivable, s.Q.teamChestRewardReceive);
            Assert.Equal(R.NotReceivable, s.Q.teamRankingRewardReceive);
            // Counting works without a team and lands in today's slot 0. Once the player is in
            // team 55, today's member reads 0, so those three are not carried into the team.
            s.Q.AddTeamChestCount(3);
            Assert.Equal(3, s.Q.teamChest[0].count);
            s.Data.team.SetTeamIdFromTCPServer(55);
            Assert.Equal(0, s.Q.GetTodayTeamChestMember()!.count);
        }
    }

    [Fact]
    public void ATeamChestOfALargeTeamIdIsClaimable_AndGoesUpUnsigned()
    {
        // Above int.MaxValue (2,147,483,647): as a signed number this id would read -1294967296,
        // so the test catches a signed conversion in the upload or in the local save.
        const uint Team = 3_000_000_000;
        using var s = new Setup(Chest2, team: Team);
        UserTeamQuestMember previous = s.Q.teamChest[1];
        // Here the order is start date, end date, count, result taken, team id, modified. The
        // dates are those of chest key 1, the period just before today's.
        previous.Init(20251229, 20260111, 7, false, Team, true);
        Assert.True(s.Q.IsEnableResultTeamChestPreDate(out UserTeamQuestMember? slot));
        Assert.Same(previous, slot);

        var message = new Post("save_userdata_all.php");
        s.Q.SaveToServer(message);
        Assert.Contains(message.Params, f => f.Key == "teamchest_teamid[0]" && f.Value == "3000000000");

        // The local save keeps the bits: read back, the slot is the same team.
        s.Q.Save();
        s.Q.Load();
        Assert.Equal(Team, s.Q.teamChest[1].teamId);

        // Stored data of the previous period: claimable while complete; taking it empties the holder.
        s.Q.SetTeamChestList(20251229, new UserTeamChestTeamServer { teamId = Team, count = 40, max = 30 }, [], isResult: true);
        // 40 collected against a maximum of 30 makes the chest complete.
        Assert.Equal(R.Receivable, s.Q.teamChestRewardReceive);
        s.Q.SetTeamChestResult(1);
        Assert.False(s.Q.teamChestServer.isInit);
        Assert.Equal(R.NotReceivable, s.Q.teamChestRewardReceive);

        // Taken on today's slot, it reads Received.
        s.Q.SetTeamChestResult(s.Q.GetTodayTeamChestMember()!.idx);
        Assert.Equal(R.Received, s.Q.teamChestRewardReceive);
    }

    [Fact]
    public void ListsAreSortedAndAFinalListAlreadyTakenAsksForNoPopup_AndTheChestIsAskedForOncePerFiveMinutes()
    {
        using var s = new Setup(Key10);
        List<UserStarRankingServer> list = [new() { nid = 1, count = 3 }, new() { nid = 2, count = 9 }, new() { nid = 3, count = 5 }];
        // 20260302 is the start of today's key 10, so this is a running list and asks for the
        // Ranking popup. The final lists below use 20260223, the start of key 9.
        Assert.Equal(UserQuestServer.StarRankingPopup.Ranking, s.Q.SetStarRankingList(20260302, list, isResult: false));
        Assert.Equal([9, 5, 3], s.Q.starRankingList.Select(r => r.count));

        // The same final list is sent twice, and only the slot's result flag differs: already
        // taken gives None, not yet taken gives Result.
        s.Q.starRanking[0].Init(20260223, 20260301, 5, 12, true, false);
        Assert.Equal(UserQuestServer.StarRankingPopup.None, s.Q.SetStarRankingList(20260223, [new() { count = 1 }], isResult: true));
        s.Q.starRanking[0].Init(20260223, 20260301, 5, 12, false, false);
        Assert.Equal(UserQuestServer.StarRankingPopup.Result, s.Q.SetStarRankingList(20260223, [new() { count = 1 }], isResult: true));
        Assert.True(s.Q.isStarRankingResult);

        // A start date of no period changes nothing.
        Assert.Equal(UserQuestServer.StarRankingPopup.None, s.Q.SetStarRankingList(20990101, [], isResult: false));
        // The true flag and the single entry are left from the last accepted list, although the
        // rejected call passed false and an empty list.
        Assert.Equal((true, 1), (s.Q.isStarRankingResult, s.Q.starRankingList.Count));
        // The reset clears stars and group and marks the slot modified, although Init had stored
        // it as unmodified.
        s.Q.ResetStarRanking(20260223);
        Assert.Equal((0, 0, true), (s.Q.starRanking[0].count, s.Q.starRanking[0].groupId, s.Q.starRanking[0].IsModified()));

        // The team chest: asked for before any answer, not again within 300 s of the stored answer.
        Assert.NotNull(s.Q.GetTeamChestRequestSlot());
        int today = s.Q.GetTodayTeamChestMember()!.startDate;
        s.Q.SetTeamChestList(today, new UserTeamChestTeamServer { teamId = 77, count = 1, max = 30 }, [], isResult: false);
        Assert.Null(s.Q.GetTeamChestRequestSlot());
        // 301 seconds is just past the limit of 300, so the next request is allowed again.
        s.Rig.Host.StepSeconds(301f);
        Assert.NotNull(s.Q.GetTeamChestRequestSlot());
    }
}
