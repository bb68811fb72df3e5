/*
 * Checks how the player's team model changes when the game server's team packets reach it.
 * TeamWire builds the payloads field by field, Deliver hands them to the game-server hub, and the
 * tests then read the UserTeam that belongs to the rig's user. Most tests start with JoinWith,
 * because heart, chat and member pushes act on a team that has already been filled. The model's
 * teamEvents list carries over from one delivery to the next within a test, so a test that counts
 * events depends on what was delivered before.
 */
using Tapclear.Core;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Player;

/// <summary>Team records as the game server writes them.</summary>
public static class TeamWire
{
    /// <summary>
    /// The defaults describe a member with a heart request still open: no hearts yet and a next
    /// time of 20000, above the four-hour wait of 14400 seconds. Tests name only the values they
    /// are about.
    /// </summary>
    public record Member(uint Nid, uint Level = 20, string Nick = "", uint JoinTime = 100, uint NextTime = 20000, int Hearts = 0,
        uint[]? Helpers = null, int Grade = 0);

    /// <summary>
    /// The payload has no field names, so the order of these writes is the format. Moving one write
    /// shifts the meaning of all that follow it.
    /// </summary>
    public static void WriteMember(Bytes b, Member m)
    {
        b.U4(m.Nid);
        b.U4(m.Level);
        b.Str(m.Nick);
        b.U4(3);
        b.U4(4);
        b.U4(5);
        b.U1(m.Grade);
        b.U4(m.JoinTime);
        b.U4(m.NextTime);
        b.U1(m.Hearts);
        // There are always five helper slots. Missing helpers are written as 0 and a sixth would
        // be dropped, so a member record differs in length only through its nickname.
        for (int i = 0; i < 5; i++)
            b.U4(m.Helpers != null && i < m.Helpers.Length ? m.Helpers[i] : 0);
    }

    /// <summary>
    /// Uses icon 7, which the first model test reads back as iconNum.
    /// </summary>
    public static byte[] Team(uint teamId, string name, params Member[] members) => Team(teamId, name, 7, members);

    /// <summary>
    /// Writes the team's own fields, then the member count in one byte, then that many member
    /// records. The description goes through WStr while the name goes through Str, so the two are
    /// not interchangeable. The 15 comes back as requiredLevelNum.
    /// </summary>
    public static byte[] Team(uint teamId, string name, ushort icon, params Member[] members) => Bytes.Of(b =>
    {
        b.U4(teamId);
        b.Str(name);
        b.U2(icon);
        b.U1(82);
        b.WStr("about us");
        b.U1(0);
        b.U4(15);
        b.U1(members.Length);
        foreach (Member m in members)
            WriteMember(b, m);
    });

    /// <summary>
    /// Unlike a member record, this has no nickname, level or join time: just the member's id, the
    /// next time, the heart count and the five helper slots, padded with 0. The 1, 2 and 3 are
    /// filler that these tests do not read back.
    /// </summary>
    public static byte[] HeartUpdate(uint nid, uint nextTime, int hearts, params uint[] helpers) => Bytes.Of(b =>
    {
        b.U4(nid);
        b.U4(1);
        b.U4(2);
        b.U4(3);
        b.U4(nextTime);
        b.U1(hearts);
        for (int i = 0; i < 5; i++)
            b.U4(i < helpers.Length ? helpers[i] : 0);
    });

    /// <summary>
    /// The line count comes first in one byte; with no arguments the payload is a count of 0, an
    /// empty chat.
    /// </summary>
    public static byte[] Chat(params (uint nid, string nick, string message, uint time)[] lines) => Bytes.Of(b =>
    {
        b.U1(lines.Length);
        foreach (var line in lines)
            ChatLine(b, line);
    });

    /// <summary>
    /// Shared by the whole chat and the push of a single line. The push carries this record alone,
    /// without a count in front.
    /// </summary>
    public static void ChatLine(Bytes b, (uint nid, string nick, string message, uint time) line)
    {
        b.U4(line.nid);
        b.Str(line.nick);
        b.WStr(line.message);
        b.U4(line.time);
    }
}

/// <summary>
/// The player's team model fed through the shipped game-server manager of the lobby: the pushes and replies
/// as the server writes them, the chat list's events and the reads the team screens use.
/// </summary>
public sealed class TeamModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own lobby
    /// and an empty team.
    /// </summary>
    private readonly LobbyRig m_rig = GameRig.Lobby();

    /// <summary>
    /// The model tells the player's own record from the others by this number. 1234 differs from
    /// the literal ids used for other members, so only a record built with Me is the player's.
    /// </summary>
    public TeamModelTests() => m_rig.User.memberNo = 1234;

    public void Dispose() => m_rig.Dispose();

    private UserTeam Team => m_rig.User.team;

    private uint Me => m_rig.User.memberNo;

    /// <summary>
    /// Goes through the hub's receive entry instead of calling the model, so the packet's parsing
    /// is tested too. The tests assert right after it without stepping a frame, so the change has
    /// to be made within this call.
    /// </summary>
    private static void Deliver(enGeneralServerPacket type, byte[] payload) =>
        NetServices.gameServerHub.ProcessReceivePacket(Received(type, payload, 0));

    /// <summary>
    /// Replies, unlike pushes, begin with a result byte, and 1 is success. This puts it in front of
    /// a record that TeamWire built.
    /// </summary>
    private static byte[] Ok(byte[] payload) => [1, .. payload];

    /// <summary>
    /// Replays a join: the reply with the team's id, the team's record, then an empty chat. Tests
    /// that look at teamEvents without clearing it rely on these three packets queuing no event.
    /// </summary>
    private void JoinWith(params TeamWire.Member[] members)
    {
        Deliver(enGeneralServerPacket.ksResJoinTeam, Bytes.Of(b => { b.U1(1); b.U4(44); }));
        Deliver(enGeneralServerPacket.ksTeamData, TeamWire.Team(44, "Reef", members));
        Deliver(enGeneralServerPacket.ksTeamChat, TeamWire.Chat());
    }

    /// <summary>
    /// A record must be read to its end before any of it is stored. The short payloads here still
    /// hold a readable id and name, so a parser that stored values as it went would be caught.
    /// </summary>
    [Fact]
    public void ATeamRecordFillsTheModelAndOneCutShortChangesNothing()
    {
        JoinWith(new TeamWire.Member(8, Nick: "Ann"), new TeamWire.Member(9, Nick: "Bo"));
        Assert.True(Team.isTeam);
        Assert.True(Team.isInitForTeamPage);
        Assert.Equal((44u, "Reef", (ushort)7, "about us", 15u), (Team.teamId, Team.info.name, Team.info.iconNum, Team.info.description, Team.info.requiredLevelNum));
        Assert.Equal([8u, 9u], Team.memberList.Select(m => m.nid));

        byte[] whole = TeamWire.Team(44, "Other", new TeamWire.Member(1), new TeamWire.Member(2), new TeamWire.Member(3));
        // The last seven bytes lie in the third member's helper slots, so the new name and the
        // first two members are complete in what remains. The old name and ids 8 and 9 must stay
        // all the same.
        Deliver(enGeneralServerPacket.ksTeamData, whole[..^7]);
        Assert.Equal("Reef", Team.info.name);
        Assert.Equal([8u, 9u], Team.memberList.Select(m => m.nid));

        // The same holds for another team's record and a cut search answer.
        Deliver(enGeneralServerPacket.ksResTeamInfo, Ok(TeamWire.Team(70, "Far", new TeamWire.Member(5))));
        Assert.Equal((70u, "Far"), (Team.otherTeamData.teamId, Team.otherTeamData.info.name));
        // Cuts into the last helper slot of the only member. Team 70, from the complete answer
        // before it, has to survive.
        Deliver(enGeneralServerPacket.ksResTeamInfo, Ok(TeamWire.Team(71, "Cut", new TeamWire.Member(6)))[..^3]);
        Assert.Equal((70u, "Far", 1), (Team.otherTeamData.teamId, Team.otherTeamData.info.name, Team.otherTeamData.memberList.Count));
    }

    /// <summary>
    /// Sixty entries arrive with ids 1 to 60 and names T0 to T59. The first fifty are kept, so the
    /// last one held is id 50 with the name T49.
    /// </summary>
    [Fact]
    public void ASearchAnswerKeepsFiftyTeamsAndAFailedOrCutOneLeavesTheLastResult()
    {
        Deliver(enGeneralServerPacket.ksResSearchTeam, Bytes.Of(b =>
        {
            b.U1(1);
            b.U1(60);
            for (int i = 0; i < 60; i++) { b.U4((uint)i + 1); b.Str("T" + i); b.U2(3); b.U1(4); }
        }));
        Assert.Equal(50, Team.teamSearch.Count);
        Assert.Equal((50u, "T49"), (Team.teamSearch[49].id, Team.teamSearch[49].name));

        // A failed answer is just its result byte, with no count or entries behind it.
        Deliver(enGeneralServerPacket.ksResSearchTeam, [(byte)RetCode.kErrQueryDB]);
        // Announces two teams but stops after the second one's id. Its complete first entry must
        // not replace the fifty results either.
        Deliver(enGeneralServerPacket.ksResSearchTeam, Bytes.Of(b => { b.U1(1); b.U1(2); b.U4(1); b.Str("A"); b.U2(1); b.U1(1); b.U4(2); }));
        Assert.Equal(50, Team.teamSearch.Count);
    }

    /// <summary>
    /// The next time decides first. A later one is a new request and gives DeleteAndAskHeart
    /// whatever the counts; an earlier one gives nothing. With equal times a higher count gives
    /// HelpHeart, and reaching five adds the wait and two deletions. The ask time is the next time
    /// minus 14400 in unsigned arithmetic, so a next time of 0 would become 4294952896 and look
    /// newer than 40000 - 14400 = 25600; the last two cases pin that down.
    /// </summary>
    public static TheoryData<string, uint, int, uint, int, TeamEvent.Type[]> HeartCases() => new()
    {
        // name, next-time before, hearts before, next-time after, hearts after, events
        { "4 to 5 fills the request", 20000, 4, 20000, 5, [TeamEvent.Type.HelpHeart, TeamEvent.Type.WaitTime, TeamEvent.Type.DeleteHeart, TeamEvent.Type.DeleteHeart] },
        { "one more heart", 20000, 1, 20000, 2, [TeamEvent.Type.HelpHeart] },
        { "a newer request", 20000, 3, 40000, 0, [TeamEvent.Type.DeleteAndAskHeart] },
        { "a newer request, full counts", 20000, 5, 40000, 5, [TeamEvent.Type.DeleteAndAskHeart] },
        { "an older request", 20000, 2, 15000, 3, [] },
        { "fewer hearts", 20000, 3, 20000, 2, [] },
        { "already full", 20000, 5, 20000, 5, [TeamEvent.Type.DeleteHeart] },
        // A member who never asked has a next time below the wait; the first request is still the newer one.
        { "a first request after a next time of 0", 0, 5, 40000, 0, [TeamEvent.Type.DeleteAndAskHeart] },
        { "a first request after a next time below the wait", 100, 5, 40000, 1, [TeamEvent.Type.DeleteAndAskHeart] },
    };

    /// <summary>
    /// Runs each row as one heart update for member 8, who starts with the row's earlier next time
    /// and count.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeartCases))]
    public void AHeartUpdateQueuesTheChatListsEvents(string name, uint nextBefore, int before, uint nextAfter, int after, TeamEvent.Type[] expected)
    {
        JoinWith(new TeamWire.Member(8, Nick: "Ann", NextTime: nextBefore, Hearts: before));
        // Leaves only the update's own events for the comparison below.
        Team.teamEvents.Clear();
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(8, nextAfter, after));
        // Order and repeats count, since two DeleteHeart entries in a row are expected when a
        // request fills. The message names the row and lists what was queued instead.
        Assert.True(expected.SequenceEqual(Team.teamEvents.Select(e => e.type)), name + ": " + string.Join(",", Team.teamEvents.Select(e => e.type)));
        if (Team.teamEvents.OfType<TeamEventWaitTime>().FirstOrDefault() is { } wait)
            Assert.Equal(0.4f, wait.waitTime);
        // The new count is stored even when no event is queued: the older request still ends at 3
        // hearts, and the one that lost a heart at 2.
        Assert.Equal((byte)after, Team.GetTeamMember(8)!.heartCount);
    }

    /// <summary>
    /// Sends one update that is too short and one for an id outside the team. Neither may touch
    /// member 8 or queue an event, and only the stranger is checked for a log line.
    /// </summary>
    [Fact]
    public void AHeartUpdateCutShortOrForAStrangerChangesNothing()
    {
        JoinWith(new TeamWire.Member(8, NextTime: 20000, Hearts: 1));
        // Remembered so that the check at the end looks only at errors logged after this point.
        int errors = m_rig.Log.Errors.Count();
        // The missing six bytes are helper slots, so the new count of 4 is still readable in the
        // payload. Member 8 keeping 1 heart shows that it was not applied early.
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(8, 20000, 4, 3, 4, 5)[..^6]);
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(99, 20000, 4));
        Assert.Equal((byte)1, Team.GetTeamMember(8)!.heartCount);
        Assert.Empty(Team.teamEvents);
        Assert.Contains(m_rig.Log.Errors.Skip(errors), l => l.Contains("TeamMember is null, nid:99", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reading the flag also clears it, which is why the same call gives true and then false. It is
    /// raised when the player's own request gains a heart.
    /// </summary>
    [Fact]
    public void TheOwnRequestsHeartIsReportedOnce()
    {
        JoinWith(new TeamWire.Member(Me, NextTime: 20000, Hearts: 0), new TeamWire.Member(8));
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(Me, 20000, 1, 8));
        Assert.True(Team.IsModifiedAndResetTeamHeartMyself());
        Assert.False(Team.IsModifiedAndResetTeamHeartMyself());
        // Here the player is the helper and member 8 gains the heart, so the flag stays down.
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberHeart, TeamWire.HeartUpdate(8, 20000, 1, Me));
        Assert.False(Team.IsModifiedAndResetTeamHeartMyself());
    }

    /// <summary>
    /// The list merges two sources, chat lines by their time and open requests by their ask time,
    /// which is the next time minus 14400. Ann's 14550 gives 150 and falls between the lines at 100
    /// and 200. Bo's 100 wraps to 4294952996 and comes last.
    /// </summary>
    [Fact]
    public void TheChatListHoldsLinesAndOpenRequestsOldestFirstAndAWrappedAskTimeSortsLast()
    {
        JoinWith(
            new TeamWire.Member(8, Nick: "Ann", NextTime: 14400 + 150, Hearts: 2),
            new TeamWire.Member(9, Nick: "Bo", NextTime: 100, Hearts: 0),       // asked before the epoch + 4 h: wraps near 2^32
            new TeamWire.Member(10, Nick: "Cy", NextTime: 14400 + 50, Hearts: 5)); // full: not listed
        // Sent with the later line first, so the order found below has to come from sorting and
        // not from arrival.
        Deliver(enGeneralServerPacket.ksTeamChat, TeamWire.Chat((10, "Cy", "later", 300), (8, "Ann", "first", 100)));
        Deliver(enGeneralServerPacket.ksAddTeamChatting, Bytes.Of(b => TeamWire.ChatLine(b, (9, "Bo", "pushed", 200))));

        List<TeamChattingDataBase> list = Team.GetChattingData();
        Assert.Equal(["chat 100", "heart 150", "chat 200", "chat 300", "heart " + unchecked(100u - 14400u)],
            list.Select(d => (d.type == TeamChattingDataBase.Type.Heart ? "heart " : "chat ") + d.updateTime));
        // The single event belongs to the pushed line. The full chat before it added two lines and
        // queued none.
        Assert.Equal(TeamEvent.Type.AddChatting, Assert.Single(Team.teamEvents).type);

        // The server's chat again replaces the lines and queues nothing.
        Deliver(enGeneralServerPacket.ksTeamChat, TeamWire.Chat((8, "Ann", "only", 400)));
        // The line that was pushed separately is gone as well, because the full chat replaces
        // everything held before.
        Assert.Equal(["only"], Team.chatting.Select(c => c.message));
        Assert.Single(Team.teamEvents);
    }

    /// <summary>
    /// Of 130 pushed lines the oldest 30 are dropped, so m30 is the first one left and m129 the
    /// last.
    /// </summary>
    [Fact]
    public void TheChatKeepsTheNewestHundredLines()
    {
        JoinWith(new TeamWire.Member(8));
        for (uint i = 0; i < 130; i++)
            Deliver(enGeneralServerPacket.ksAddTeamChatting, Bytes.Of(b => TeamWire.ChatLine(b, (8, "Ann", "m" + i, 1000 + i))));
        Assert.Equal(UserTeam.TeamChattingKeepMax, Team.chatting.Count);
        Assert.Equal(("m30", "m129"), (Team.chatting[0].message, Team.chatting[^1].message));
    }

    /// <summary>
    /// Levels go from high to low, and equal levels go by earlier join time: 11 has level 50, then
    /// 9, the player and 10 share level 30 with join times 2, 5 and 9, and 8 comes last with level
    /// 10.
    /// </summary>
    [Fact]
    public void MembersSortByLevelThenJoinTimeAndTheHelpBadgeCountsOnlyOpenRequestsOfOthers()
    {
        JoinWith(
            new TeamWire.Member(Me, Level: 30, JoinTime: 5, Hearts: 0),
            new TeamWire.Member(8, Level: 10, JoinTime: 1, Hearts: 4),
            new TeamWire.Member(9, Level: 30, JoinTime: 2, Hearts: 5),
            new TeamWire.Member(10, Level: 30, JoinTime: 9, Hearts: 1, Helpers: [Me]),
            new TeamWire.Member(11, Level: 50, JoinTime: 7, Hearts: 0));
        Team.SortTeamMember();
        Assert.Equal([11u, 9u, Me, 10u, 8u], Team.memberList.Select(m => m.nid));
        // Counts members 8 and 11. The player's own request, the full one of member 9 and that of
        // member 10, whom the player has already helped, are left out.
        Assert.Equal(2, Team.GetEnableHelpCount());
        // Member 11's open request goes with the member, so the badge drops to 1 and the chat list
        // is told to remove the entry.
        Deliver(enGeneralServerPacket.ksDeleteTeamMember, Bytes.Of(b => b.U4(11)));
        Assert.Equal(1, Team.GetEnableHelpCount());
        Assert.Equal(TeamEvent.Type.DeleteHeart, Team.teamEvents[^1].type);
    }

    /// <summary>
    /// Sends each small push once and reads back the one value it carries. These pushes update the
    /// existing member records, so no new team record is needed.
    /// </summary>
    [Fact]
    public void GradesNamesLevelsAndHelpCountsFollowTheirPushes()
    {
        JoinWith(new TeamWire.Member(Me, Grade: 0), new TeamWire.Member(8, Nick: "Ann", Level: 3));
        // GetTeamGrade answers with the player's own grade, and only for the player's own team.
        // Grade 0 reads as Member and 2 as Leader, while team 45 gives None.
        Assert.Equal(CommonValue.TeamMemberGrade.Member, Team.GetTeamGrade(44));
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberGrade, Bytes.Of(b => { b.U4(Me); b.U1(2); }));
        Assert.Equal(CommonValue.TeamMemberGrade.Leader, Team.GetTeamGrade(44));
        Assert.Equal(CommonValue.TeamMemberGrade.None, Team.GetTeamGrade(45));
        Deliver(enGeneralServerPacket.ksTeamNickName, Bytes.Of(b => { b.U4(8); b.Str("Mo"); }));
        Deliver(enGeneralServerPacket.ksTeamLevelNum, Bytes.Of(b => { b.U4(8); b.U4(41); }));
        // Nobody in the team has id 77, so this rename must find no target and leave member 8 as
        // Mo.
        Deliver(enGeneralServerPacket.ksTeamNickName, Bytes.Of(b => { b.U4(77); b.Str("Nobody"); }));
        Assert.Equal(("Mo", 41u), (Team.GetTeamMember(8)!.nickName, Team.GetTeamMember(8)!.levelNum));
        // Has no payload and applies to the whole list. The member records were written with
        // non-zero filler, so the zeros come from this push.
        Deliver(enGeneralServerPacket.ksResetTeamHelpCount, []);
        Assert.All(Team.memberList, m => Assert.Equal(0u, m.heartHelpCount));
        Deliver(enGeneralServerPacket.ksTeamOnline, [6]);
        Assert.Equal(6, Team.teamOnlineCount);
    }

    /// <summary>
    /// Leaving and resetting differ in what stays ready. After leaving, the team page still counts
    /// as initialised, with id 0 and no members; the reset clears that flag and the one for the
    /// team id too.
    /// </summary>
    [Fact]
    public void LeavingEmptiesTheTeamButKeepsItReadyForTheTeamPageAndAResetForgetsEverything()
    {
        JoinWith(new TeamWire.Member(Me), new TeamWire.Member(8));
        Deliver(enGeneralServerPacket.ksResLeaveTeam, [1]);
        Assert.False(Team.isTeam);
        Assert.Equal(0u, Team.teamId);
        Assert.Empty(Team.memberList);
        Assert.True(Team.isInitForTeamPage);

        Deliver(enGeneralServerPacket.ksResetTeam, []);
        Assert.False(Team.isInitTeamId);
        Assert.False(Team.isInitForTeamPage);
    }

    /// <summary>
    /// isInitRecommend says whether the list held is still current. It goes down by itself once
    /// TeamRecommendTime has passed, without another packet.
    /// </summary>
    [Fact]
    public void ARecommendationIsAnsweredForHalfAnHourAndAFailedOneCountsAsAnsweredEmpty()
    {
        // The number of teams takes two bytes here, whereas the search answer uses one.
        Deliver(enGeneralServerPacket.ksResTeamRecommendList, Bytes.Of(b => { b.U1(1); b.U2(2); b.U4(1); b.Str("A"); b.U2(1); b.U1(9); b.U4(2); b.Str("B"); b.U2(2); b.U1(3); }));
        Assert.True(Team.isInitRecommend);
        Assert.Equal(["A", "B"], Team.teamRecommend.Select(t => t.name));
        // One second past the limit, so the check does not depend on what happens exactly at it.
        m_rig.Host.StepSeconds(CommonValue.TeamRecommendTime + 1f);
        Assert.False(Team.isInitRecommend);

        // Calls the handler directly with a failure. The names A and B are dropped and the flag
        // goes up again, so an empty list counts as an answer.
        Team.OnCallbackTeamRecommendList(RetCode.kInvalid);
        Assert.True(Team.isInitRecommend);
        Assert.Empty(Team.teamRecommend);
    }
}
