using System.Globalization;
using System.Xml.Linq;

namespace Tapclear.LocalServer;

/// <summary>
/// "get_userteamheart.php": hands the member every gift heart waiting in "gs_team_heart_gift" (each gift once) as
/// "response/data/teamheart_list". With the test switch on, "test_add_teamheart.php" puts a gift heart into a
/// member's box (fields "nid", "sendNid", "sendNickName", "sendTime").
/// </summary>
public sealed class TeamHeartRoutes
{
    public const string GetEndpoint = "get_userteamheart.php";
    public const string SeedEndpoint = "test_add_teamheart.php";

    private readonly LocalServerHost m_host;

    internal TeamHeartRoutes(LocalServerHost host) => m_host = host;

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    internal string GetUserTeamHeart(RequestFields f, LocalServerHost.Session session)
    {
        string key = f.Token("userkey", 32, 32, IsLowerHex);
        f.Int("ts");
        uint nid = f.UInt("nid");
        f.EnsureAllRead();
        Member m = m_host.Authorise(nid, key, session);
        List<TeamHeartGift> gifts = m_host.Store.TeamHearts.TakeGifts(m.Nid);
        var list = new XElement("teamheart_list");
        foreach (TeamHeartGift g in gifts)
        {
            list.Add(new XElement("teamheart", new XAttribute("sendNid", S(g.SendNid)), new XAttribute("sendNickName", g.SendNickName),
                new XAttribute("sendTime", S(g.SendTime))));
        }
        return Answers.Text(Answers.Response(Codes.Success, new XElement("data", list)));
    }

    /// <summary>Test seed: one gift heart for a member that exists.</summary>
    internal string AddTeamHeart(RequestFields f)
    {
        uint nid = f.UInt("nid");
        uint sendNid = f.UInt("sendNid");
        string nick = f.Text("sendNickName", TeamHeartStore.MaxNickLength);
        int sendTime = f.Has("sendTime") ? f.Int("sendTime") : (int)m_host.Options.Clock.GetUtcNow().ToUnixTimeSeconds();
        f.EnsureAllRead();
        if (m_host.Store.FindMember(nid) == null)
            return Answers.Error(Codes.InvalidID);
        m_host.Store.TeamHearts.AddGift(nid, sendNid, nick, sendTime);
        return Answers.Error(Codes.Success);
    }
}
