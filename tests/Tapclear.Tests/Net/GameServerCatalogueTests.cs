/*
 * Pins the game-server protocol from both sides without a network. For requests, a table pairs
 * each builder's packet with the expected payload in hex, and the reply table is checked for
 * consistency. For incoming packets, Deliver hands hand-made payloads to the hub while a lobby rig
 * is up, and the tests read the effect from the user's team and rank data or the level page's chat
 * list. The assertions follow each delivery directly, so a packet must have taken effect when the
 * hub returns.
 */
using Tapclear.App;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Player;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>
/// The packet catalogue: the bytes each request builder writes, and where each pushed or answered packet lands
/// when it reaches the shipped game-server manager of the lobby.
/// </summary>
public sealed class GameServerCatalogueTests
{
    /// <summary>
    /// Takes only the first length bytes, as the buffer behind the packet may be larger than what
    /// was written.
    /// </summary>
    private static string Payload(SendPacket p) => Convert.ToHexString(p.bytes, 0, p.length);

    /// <summary>
    /// Numbers are written with the high byte first. Plain strings have a two-byte length and one
    /// byte per character here: "Ab" is 0002 4162. Chat and description texts are UTF-16 with the
    /// low byte first, and their length counts bytes, not characters: the two characters of the
    /// team chat line give 0004 E900 2100. The friend ranking puts the player's own id in front and
    /// counts it, so 5 with friends 6 and 7 starts with 3.
    /// </summary>
    public static TheoryData<string, SendPacket, string> Builders() => new()
    {
        { "select team", GameServerRequests.SelectGSForTeam(0x01020304), "01020304" },
        { "join session", GameServerRequests.JoinSession(), "" },
        { "create team", GameServerRequests.CreateTeam("Ab", 7, 82, "hi", 1, 30), "0002416200075200046800690001" + "0000001E" },
        { "update team", GameServerRequests.UpdateTeamInfo("", 1, 0, "", 0, 0), "0000000100" + "0000" + "00" + "00000000" },
        { "search", GameServerRequests.SearchTeam("x"), "000178" },
        { "grade", GameServerRequests.UpdateTeamMemberGrade(9, 2), "0000000902" },
        { "kick", GameServerRequests.KickTeamMember(9), "00000009" },
        { "team chat", GameServerRequests.AddTeamChatting("\u00e9!"), "0004E9002100" },
        { "help heart", GameServerRequests.HelpTeamHeart(12), "0000000C" },
        { "nickname", GameServerRequests.UpdateTeamMemberNickName("Zo"), "00025A6F" },
        { "level", GameServerRequests.UpdateTeamMemberLevelNum(31), "0000001F" },
        { "rank country", GameServerRequests.RankUserCountry(82), "52" },
        { "rank team country", GameServerRequests.RankTeamCountry(1), "01" },
        { "rank friend alone", GameServerRequests.RankFriend(5, []), "0000000100000005" },
        { "rank friend two", GameServerRequests.RankFriend(5, [6, 7]), "00000003000000050000000600000007" },
        { "lobby line", GameServerRequests.LobbyChatting("N", "ok"), "00014E00046F006B00" + "00" + "00000000" + "00000000" },
        { "login", GameServerRequests.Login(0x10, "dev", 1), "00000010" + "0003646576" + "01" + "01" + "0000" + "03B8" },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void EachBuilderWritesItsFieldsInWireOrder(string name, SendPacket packet, string hex)
    {
        // Checked first, with the row's name as message, as the bytes of a broken packet would say
        // little.
        Assert.False(packet.isBroken, name);
        Assert.Equal(hex, Payload(packet));
    }

    /// <summary>
    /// Checks two replies by name, then the send-only types, for which kInvalid means that no reply
    /// is awaited. The final loop covers the rest of the enum: a type after kcEstimateRTT that
    /// names a reply must name one the manager also accepts as a reply, or the request would wait
    /// for a packet not recognised as its answer.
    /// </summary>
    [Fact]
    public void EveryRequestOfTheClientTableWaitsForTheReplyOfItsRowAndSendOnlyOnesForNone()
    {
        Assert.Equal(enGeneralServerPacket.ksResRankFriend, GameServerManager.ReplyTypeOf(enGeneralClientPacket.kcReqRankFriend));
        Assert.Equal(enGeneralServerPacket.ksSelectGSForChatting, GameServerManager.ReplyTypeOf(enGeneralClientPacket.kcSelectGSForChatting));
        foreach (enGeneralClientPacket sendOnly in new[] { enGeneralClientPacket.kcAddTeamChatting, enGeneralClientPacket.kcUpdateTeamMemberNickName,
                     enGeneralClientPacket.kcUpdateTeamMemberLevelNum, enGeneralClientPacket.kcReqLobbyChatting, enGeneralClientPacket.kcSystemCmd })
            Assert.Equal(enGeneralServerPacket.kInvalid, GameServerManager.ReplyTypeOf(sendOnly));
        foreach (enGeneralClientPacket type in Enum.GetValues<enGeneralClientPacket>())
        {
            enGeneralServerPacket reply = GameServerManager.ReplyTypeOf(type);
            if (reply != enGeneralServerPacket.kInvalid && type > enGeneralClientPacket.kcEstimateRTT)
                Assert.True(GameServerManager.IsReplyType(reply), type + " answered by " + reply);
        }
    }

    /// <summary>
    /// Skips the socket and passes the packet to the hub as if it had just been received.
    /// </summary>
    private static void Deliver(enGeneralServerPacket type, byte[] payload) =>
        NetServices.gameServerHub.ProcessReceivePacket(Received(type, payload, 0));

    [Fact]
    public void PushesAndRepliesLandWhereTheirRowSaysAndTheMarkersAreIgnored()
    {
        using var rig = GameRig.Lobby();
        UserTeam team = rig.User.team;
        UserRank rank = rig.User.rank;
        // Taken before the first packet and compared at the end, so none of the deliveries in
        // between may log an error.
        int errors = rig.Log.Errors.Count();

        Deliver(enGeneralServerPacket.ksResJoinTeam, Bytes.Of(b => { b.U1(1); b.U4(44); }));
        Assert.Equal(44u, rig.User.teamId);
        // Fills the team with members 8 and 9, so that the kick of 9 that follows has someone to
        // remove and leaves 8.
        Deliver(enGeneralServerPacket.ksTeamData, TeamWire.Team(44, "Reef", new TeamWire.Member(8), new TeamWire.Member(9)));
        Deliver(enGeneralServerPacket.ksResKickTeamMember, Bytes.Of(b => { b.U1(1); b.U4(9); }));
        Assert.Equal([8u], team.memberList.Select(m => m.nid));
        Deliver(enGeneralServerPacket.ksResRankTeamCountry, Bytes.Of(b =>
        {
            b.U1(1); b.U4(20261228); b.U4(1);
            b.U1(1); b.U4(44); b.U4(300); b.Str("Reef"); b.U2(7);
        }));
        Assert.Equal(20261228, rank.GetRankDate(Tapclear.Core.CommonValue.RankType.TeamCountry));
        Assert.Equal("Reef", ((RankTeamData)Assert.Single(rank.GetData(Tapclear.Core.CommonValue.RankType.TeamCountry)!)).teamName);
        // Leaving clears both the team id and the list of mates.
        Deliver(enGeneralServerPacket.ksResLeaveTeam, [1]);
        Assert.Equal(0u, rig.User.teamId);
        Assert.Empty(team.memberList);

        // The ranking still holds the row delivered above. The two marker packets carry arbitrary
        // bytes and must change neither it nor the team id.
        int before = rank.GetData(Tapclear.Core.CommonValue.RankType.TeamCountry)!.Count;
        foreach (enGeneralServerPacket ignored in new[] { enGeneralServerPacket.ksSystemCmd, enGeneralServerPacket.ksGeneralServerPacketEnd })
            Deliver(ignored, [1, 2, 3]);
        Assert.Equal(before, rank.GetData(Tapclear.Core.CommonValue.RankType.TeamCountry)!.Count);
        Assert.Equal(0u, rig.User.teamId);
        Assert.Equal(errors, rig.Log.Errors.Count());
    }

    [Fact]
    public void LobbyLinesAndTheFloodRefusalLandInTheLevelPagesChatList()
    {
        using var rig = GameRig.Lobby();
        PageLevel page = rig.LevelPage;
        for (int i = 0; i < 52; i++)
            Deliver(enGeneralServerPacket.ksLobbyChatting, Bytes.Of(b => { b.U4(100 + (uint)i); b.Str(i == 0 ? "" : "[ff0000]Eve"); b.WStr("line " + i); b.U1(0); b.U4(0); b.U4(0); }));
        Assert.Equal(50, page.chattingList.Count);
        Assert.Equal("line 2", page.chattingList[0].message);
        Assert.Equal("line 51", page.chattingList[^1].message);
        // Player text shows as typed: its mark-up is escaped.
        Assert.Equal("[ffffff]" + Tapclear.Engine.UI.UILabel.Escape("[ff0000]Eve") + " : [-]line 51", page.chattingList[^1].GetLabelText());

        // A success reply must not switch on the ignoring of chat; only the refusal for too many
        // lines does.
        Deliver(enGeneralServerPacket.ksResLobbyChatting, [(byte)RetCode.kSuccess]);
        Assert.False(page.isChattingIgnore);
        Deliver(enGeneralServerPacket.ksResLobbyChatting, [(byte)RetCode.kErrLobbyChattingTooMany]);
        Assert.True(page.isChattingIgnore);
        Assert.True(page.chattingList[^1].isSystemMessage);
        Assert.Equal(PageLevel.ChattingTooManyKey, page.chattingList[^1].message);
        // The refusal appends its system message without dropping an older line, so the list goes
        // from 50 to 51 entries.
        Assert.Equal(51, page.chattingList.Count);
    }
}
