/*
 * Feeds hand-built rank packets to the game server hub and reads the result from the lobby
 * player's rank data. Players and Teams write the payloads, Deliver wraps one as a received packet
 * and hands it over, and the tests then look at the lists and their dates straight away, with no
 * pumping. The field order in both builders has to match what the receiving side reads.
 */
using Tapclear.Core;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Player;

/// <summary>The ranking lists as the game server's rank replies reach the lobby's player data.</summary>
public sealed class RankListTests : IDisposable
{
    private readonly LobbyRig m_rig = GameRig.Lobby();

    public void Dispose() => m_rig.Dispose();

    private UserRank Rank => m_rig.User.rank;

    private static void Deliver(enGeneralServerPacket type, byte[] payload) =>
        NetServices.gameServerHub.ProcessReceivePacket(Received(type, payload, 0));

    /// <summary>
    /// After a leading byte come the date and the row count, then the rows; 30, 5, Reef and 3 are
    /// the same in every row and no test here checks them.
    /// </summary>
    private static byte[] Players(int date, params (byte rank, uint nid, string nick)[] rows) => Bytes.Of(b =>
    {
        b.U1(1);
        b.U4((uint)date);
        b.U4((uint)rows.Length);
        foreach (var r in rows) { b.U1(r.rank); b.U4(r.nid); b.Str(r.nick); b.U4(30); b.U4(5); b.Str("Reef"); b.U2(3); }
    });

    private static byte[] Teams(int date, params (byte rank, uint id, uint score)[] rows) => Bytes.Of(b =>
    {
        b.U1(1);
        b.U4((uint)date);
        b.U4((uint)rows.Length);
        foreach (var r in rows) { b.U1(r.rank); b.U4(r.id); b.U4(r.score); b.Str("T" + r.id); b.U2(2); }
    });

    /// <summary>
    /// Works on player lists alone, as the cast throws on team rows. It runs lazily, when the
    /// assert walks the sequence.
    /// </summary>
    private IEnumerable<uint> Nids(CommonValue.RankType type) => Rank.GetData(type)!.Cast<RankUserData>().Select(r => r.nid);

    [Fact]
    public void EachReplyFillsItsOwnListInTheServersOrderAndASecondReplaces()
    {
        // Held from before the first reply to show that replies refill the same list object rather
        // than swap in a new one.
        List<RankDataBase> world = Rank.GetData(CommonValue.RankType.UserGlobal)!;
        // The rows come as ranks 2, 1, 3, so the expected 11, 10, 12 shows that nothing sorts
        // them.
        Deliver(enGeneralServerPacket.ksResRankUser, Players(20261228, (2, 11, "B"), (1, 10, "A"), (3, 12, "C")));
        Deliver(enGeneralServerPacket.ksResRankTeamCountry, Teams(20261227, (1, 70, 900)));
        Assert.Equal([11u, 10u, 12u], Nids(CommonValue.RankType.UserGlobal));
        Assert.Same(world, Rank.GetData(CommonValue.RankType.UserGlobal));
        Assert.Equal((20261228, 20261227), (Rank.GetRankDate(CommonValue.RankType.UserGlobal), Rank.GetRankDate(CommonValue.RankType.TeamCountry)));
        Assert.Equal(900u, ((RankTeamData)Rank.GetData(CommonValue.RankType.TeamCountry)![0]).levelNumSum);

        // A reply without rows still counts: it empties the list and moves its date on.
        Deliver(enGeneralServerPacket.ksResRankUser, Players(20261229));
        Assert.Empty(world);
        Assert.Equal(20261229, Rank.GetRankDate(CommonValue.RankType.UserGlobal));
        Assert.Single(Rank.GetData(CommonValue.RankType.TeamCountry)!);
    }

    [Fact]
    public void AReplyCutShortChangesNeitherTheListNorItsDate()
    {
        Deliver(enGeneralServerPacket.ksResRankFriend, Players(20261228, (1, 10, "A")));
        byte[] whole = Players(20261229, (1, 20, "X"), (2, 21, "Y"));
        // The cut falls in the second row, after a complete first one, so a reader that stored
        // rows as it went would already have changed the list.
        Deliver(enGeneralServerPacket.ksResRankFriend, whole[..^5]);
        Assert.Equal([10u], Nids(CommonValue.RankType.Friend));
        Assert.Equal(20261228, Rank.GetRankDate(CommonValue.RankType.Friend));
    }

    [Fact]
    public void LeavingTheFriendsListAndResettingKeepWhatTheyShould()
    {
        Deliver(enGeneralServerPacket.ksResRankFriend, Players(20261228, (1, 10, "A")));
        Deliver(enGeneralServerPacket.ksResRankUserCountry, Players(20261228, (1, 11, "B")));
        Rank.ResetRankDataFriend();
        Assert.Equal((0, 0), (Rank.GetRankDate(CommonValue.RankType.Friend), Rank.GetData(CommonValue.RankType.Friend)!.Count));
        Assert.Equal([11u], Nids(CommonValue.RankType.UserCountry));

        // Unlike ResetRankDataFriend, which clears both list and date, Reset empties the list but
        // leaves its date.
        Rank.Reset();
        Assert.Empty(Rank.GetData(CommonValue.RankType.UserCountry)!);
        Assert.Equal(20261228, Rank.GetRankDate(CommonValue.RankType.UserCountry));
        Assert.Null(Rank.GetData(CommonValue.RankType.None));
        Assert.Equal(0, Rank.GetRankDate(CommonValue.RankType.Max));
    }
}
