/*
 * Feeds hand-written server answers to the shipped ranking and reward calls and checks the
 * callback's result together with the player data it leaves behind. Each test boots an online rig,
 * puts XML into the server's canned answers under an endpoint and runs the protocol call through
 * Call, which pumps the rig until the callback fires. Info and Answer build that XML. The server
 * is shared by the tests of the class, so the constructor resets the routes before each one.
 */
using System.Collections;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>How the shipped game takes each kind of answer of the ranking and reward calls.</summary>
public class EventAnswerTableTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public EventAnswerTableTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// Starts the call as a coroutine and runs the rig until the callback has stored a result. The
    /// coroutine moves on only while the rig runs, so a callback that never comes ends in the
    /// assertion, not in a hang.
    /// </summary>
    private static CallResult Call(OnlineRig rig, Func<ProtocolManager.Callback, IEnumerator> call)
    {
        CallResult? result = null;
        ProtocolManager.Inst.StartCoroutine(call((ret, error, code) => result = new CallResult(ret, error, code)));
        Assert.True(rig.Run(() => result != null), "the call never ended");
        return result!;
    }

    /// <summary>The error lines but the rig's missing sound files (the test content has no sounds).</summary>
    private static List<string> Faults(OnlineRig rig) => rig.Log.Errors.Where(e => !e.StartsWith("[CSVSoundInfo]", StringComparison.Ordinal)).ToList();

    private static string Info(int startDate, int result, int valid) =>
        $"""<info startDate="{startDate}" result="{result}" valid="{valid}" />""";

    /// <summary>
    /// An empty argument gives a response with code 0 and no data element at all, which the game
    /// treats differently from an empty data element.
    /// </summary>
    private static string Answer(string data) => "<response><code>0</code>" + data + "</response>";

    [Fact]
    public void StarRankingAnswers()
    {
        using OnlineRig rig = GameRig.Online(Server.BaseUrl, new MemoryPreferenceStore());
        rig.Boot();
        UserQuestServer q = rig.User.questServer;
        UserStarRanking slot = q.GetTodayStarRanking()!;
        int start = slot.startDate;
        var ok = new CallResult(1, ProtocolError.None, 0);

        // (answer, result, the slot's group and count after it, error lines the call logs)
        (string Answer, CallResult Result, (int, int) Slot, int Errors)[] cases =
        [
            (Answer("<data>" + Info(start, 0, 0) + "</data>"), ok, (0, 0), 0),                     // not valid: the slot is emptied
            (Answer("<data />"), ok, (5, 7), 0),                                                    // no info: nothing changes
            (Answer(""), ok, (5, 7), 0),                                                            // no data: nothing changes
            (Answer("<data>" + Info(20990105, 0, 1) + "</data>"), new(2, ProtocolError.None, 0), (5, 7), 1), // a season the tables do not know
            ("<response><code>-1</code></response>", new(2, ProtocolError.Err_ResponseFail, -1), (5, 7), -1),
        ];
        foreach (var c in cases)
        {
            // Puts the slot back to group 5, count 7 before each case. A slot left alone then
            // reads (5, 7) and an emptied one (0, 0); without this the first case would empty it
            // for the rest.
            slot.Init(slot.startDate, slot.endDate, 5, 7, false, false);
            Server.CannedAnswers[EventRoutes.StarRankingEndpoint] = c.Answer;
            // The log keeps growing over the cases, so only the lines added since this point
            // belong to the current one.
            int before = Faults(rig).Count;
            Assert.Equal(c.Result, Call(rig, cb => ProtocolManager.Inst.GetStarRanking(start, slot.idx, cb)));
            Assert.True(c.Slot == (slot.groupId, slot.count), c.Answer);
            // A negative number means the count of error lines is not checked, as in the case of
            // response code -1.
            if (c.Errors >= 0)
                Assert.True(c.Errors == Faults(rig).Count - before, c.Answer + ": " + string.Join(" | ", Faults(rig).Skip(before)));
        }
        Assert.Contains(rig.Log.Errors, e => e == "[Protocol] ProtocolState.Error Protocol:GetStarRanking : info startDate:20990105 starts no star-ranking season");

        // -13: the game restarts into the login.
        StageManager before13 = rig.Stages;
        Server.CannedAnswers[EventRoutes.StarRankingEndpoint] = "<response><code>-13</code></response>";
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, ResponseCode.RankingErrorResult),
            Call(rig, cb => ProtocolManager.Inst.GetStarRanking(start, slot.idx, cb)));
        // The restart shows as a different StageManager object. The null check covers the moment
        // in which no instance exists yet.
        Assert.True(rig.Run(() => StageManager.Inst != null && !ReferenceEquals(StageManager.Inst, before13)), "no restart into the login");
    }

    /// <summary>
    /// Sends the same two rows first with result 0, then with result 1. While the event runs, mates
    /// without a row are added behind the sent ones with count 0, in the order of the local member
    /// list; a final list keeps the sent rows only. As both rounds use one rig, the second also
    /// shows that the list is replaced and not appended to.
    /// </summary>
    [Fact]
    public void RunningTeamListsGainTheMissingMates_FinalListsStayAsSent()
    {
        using OnlineRig rig = GameRig.Online(Server.BaseUrl, new MemoryPreferenceStore());
        rig.Boot();
        UserTeamQuestMember slot = rig.User.questServer.GetTodayTeamRankingMember()!;
        rig.User.team.memberList.AddRange(new[] { (11u, "Ann"), (12u, "Bo"), (13u, "Cy"), (14u, "Di") }
            .Select(m => new TeamMember { nid = m.Item1, nickName = m.Item2 }));
        // The team id 3000000000 is above the largest signed 32-bit number (2147483647), so it has
        // to be read as unsigned.
        const string Rows = """<team teamId="3000000000" teamIconNum="2" teamName="Owls" count="8" /><member nid="13" nickName="Cy" count="5" /><member nid="11" nickName="Ann" count="3" />""";
        foreach ((int result, string[] expected) in new[] { (0, new[] { "Cy 5", "Ann 3", "Bo 0", "Di 0" }), (1, new[] { "Cy 5", "Ann 3" }) })
        {
            Server.CannedAnswers[EventRoutes.TeamRankingEndpoint] = Answer("<data>" + Info(slot.startDate, result, 1) + Rows + "</data>");
            Assert.Equal(1, Call(rig, cb => ProtocolManager.Inst.GetTeamRanking(slot.startDate, slot.endDate, slot.idx, cb)).Ret);
            TeamQuestServer list = rig.User.questServer.teamRankingServer;
            Assert.Equal(expected, list.m_memberList.Select(m => m.nickName + " " + m.count));
            Assert.Equal((3_000_000_000u, 8), (list.m_teamList[0].teamId, list.m_teamList[0].count));
            Assert.Equal(result == 1, list.m_isResult);
        }
    }

    [Fact]
    public void RewardAnswersWithoutItemsChangeNothing_AndTheTeamChestWaitsForTheLoginsSave()
    {
        var store = new MemoryPreferenceStore();
        using OnlineRig rig = GameRig.Online(Server.BaseUrl, store);
        rig.Boot();
        int ts = rig.User.timestamp;
        int flushes = store.FlushCount;
        // The timestamp 999 must not be taken over when the data holds no reward: the game's own
        // timestamp and the number of store flushes stay as they were.
        Server.CannedAnswers[EventRoutes.RewardEndpoint] = Answer("<ts>999</ts><data />");
        Assert.Equal(new CallResult(1, ProtocolError.None, 0), Call(rig, cb => ProtocolManager.Inst.GetUserReward(cb)));
        Assert.Equal((ts, flushes), (rig.User.timestamp, store.FlushCount));
        // Without a data element the reward call fails although the response code is 0, whereas
        // the ranking call above accepts the same shape.
        Server.CannedAnswers[EventRoutes.RewardEndpoint] = Answer("<ts>999</ts>");
        Assert.Equal(new CallResult(2, ProtocolError.Err_ResponseFail, 0), Call(rig, cb => ProtocolManager.Inst.GetUserReward(cb)));
        Assert.Equal(ts, rig.User.timestamp);

        // A team-chest request made while an upload is in flight is sent once the upload is done.
        Server.CannedAnswers.Clear();
        // The final check compares the whole list of recorded requests, so those of the boot and
        // of the calls above have to go first.
        Server.Recorded.Clear();
        // Holds the upload open for 200 ms, so that the chest request below is made while it is
        // still in flight.
        Server.Delays["save_userdata_all.php"] = TimeSpan.FromMilliseconds(200);
        rig.User.UpdateCoin(5, false);
        bool? saved = null;
        rig.User.SaveToServer(success => saved = success);
        UserTeamQuestMember chest = rig.User.questServer.GetTodayTeamChestMember()!;
        CallResult chestResult = Call(rig, cb => ProtocolManager.Inst.GetTeamChest(chest.startDate, chest.endDate, chest.idx, cb));
        // Nothing waits for the save itself. That it has succeeded by the time the chest call
        // returns shows the chest request waited; null would mean the upload was still running.
        Assert.Equal(true, saved);
        Assert.Equal(1, chestResult.Ret);
        Assert.Equal(new[] { "save_userdata_all.php", EventRoutes.TeamChestEndpoint }, Server.Recorded.Select(r => r.Endpoint));
    }
}
