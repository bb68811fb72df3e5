/*
 * Builds the XML bodies of the server's answers as element trees. Response is the base: it puts
 * the code first and appends whatever content the builder hands it. Part wraps a second Response
 * in a named element, so the load and save answers carry a code for the whole and one for each
 * part. Most builders return the tree and leave the turning into a string to Text; Error does both
 * for an answer that is only a code. The class keeps no state, so each call builds a new tree from
 * its arguments.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Tapclear.LocalServer;

/// <summary>The XML answers: a root "response" with "code" first.</summary>
public static class Answers
{
    /// <summary>
    /// Takes a long so that the smaller integer types widen into it, and formats with the invariant
    /// culture so that a negative sign does not depend on the machine's settings.
    /// </summary>
    private static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static XElement Response(int code, params object[] content)
    {
        var root = new XElement("response", new XElement("code", S(code)));
        // Add accepts elements as well as sequences of them and skips nulls. With no content the
        // root holds the code alone, which is what Error relies on.
        root.Add(content);
        return root;
    }

    /// <summary>
    /// Written without indentation or line breaks, and ToString adds no XML declaration in front of
    /// the root.
    /// </summary>
    public static string Text(XElement e) => e.ToString(SaveOptions.DisableFormatting);

    public static string Error(int code) => Text(Response(code));

    public static XElement Version(LocalServerOptions o)
    {
        // Builds a separate element for each call, so both platforms get the same option values
        // under their own names. The binary address is percent-escaped as a whole: a slash in it
        // goes out as %2F.
        XElement Node(string name) => new(name,
            new XElement("major", S(o.Major)), new XElement("binarymin", S(o.BinaryMin)), new XElement("binary", S(o.Binary)),
            new XElement("binaryurl", Uri.EscapeDataString(o.BinaryUrl)), new XElement("resourcefolder", o.ResourceFolder),
            new XElement("resource", S(o.Resource)), new XElement("serveroff", S(o.ServerOff)));
        return Response(Codes.Success, new XElement("binary-version", Node("android"), Node("ios")));
    }

    /// <summary>
    /// The code is the caller's choice and the member's fields are written whatever it is, so a
    /// member is needed for each code passed here.
    /// </summary>
    public static XElement Login(int code, Member m, int serverUtcTime) => Response(code,
        new XElement("userkey", m.UserKey), new XElement("memberno", S(m.Nid)), new XElement("accountid", m.AccountId),
        new XElement("facebookid", m.FacebookId), new XElement("serverutctime", S(serverUtcTime)), new XElement("teamid", S(m.TeamId)));

    /// <summary>
    /// The one configured host fills both the dns and the ip attribute.
    /// </summary>
    public static XElement ServerInfo(LocalServerOptions o) => Response(Codes.Success,
        new XElement("data", new XElement("info", new XAttribute("dns", o.GameServerHost), new XAttribute("ip", o.GameServerHost),
            new XAttribute("port", S(o.GameServerPort)))));

    /// <summary>One part's element of the load answer: its own response with code 0 and its data.</summary>
    private static XElement Part(string name, object data) => new(name, Response(Codes.Success, new XElement("data", data)));

    /// <summary>
    /// Each block of the player's copy becomes a part with its own code, while ts stands beside the
    /// outer data. An empty list still yields its list element, only without children. XAttribute
    /// throws on a null value, so the nicknames must be set; an empty text is fine.
    /// </summary>
    public static XElement UserDataAll(int ts, PlayerCopy p)
    {
        DynamicBlock d = p.dynamic;
        LevelInfoBlock lv = p.levelInfo;
        return Response(Codes.Success, new XElement("ts", S(ts)), new XElement("data",
            Part("get_userdata", new XElement("dynamic", new XAttribute("coin", S(d.coin)), new XAttribute("heart", S(d.heart)),
                new XAttribute("heartChargeStartTime", S(d.heartChargeStartTime)), new XAttribute("heartNoLimitEndTime", S(d.heartNoLimitEndTime)),
                new XAttribute("loseCount", S(d.loseCount)), new XAttribute("tutorialLobby", S(d.tutorialLobby)),
                new XAttribute("tutorialGame", S(d.tutorialGame)), new XAttribute("inAppPurchase", S(d.inAppPurchase)))),
            Part("get_userinven", new XElement("inven_list", p.inven.Select(e => new XElement("inven",
                new XAttribute("category", S(e.Category)), new XAttribute("index", S(e.Index)), new XAttribute("count", S(e.Count)))))),
            Part("get_userheartbox", new XElement("heartbox_list", p.heartBox.Select(e => new XElement("heartbox",
                new XAttribute("idx", S(e.Idx)), new XAttribute("sendNid", S(e.SendNid)), new XAttribute("sendNickName", e.SendNickName),
                new XAttribute("sendTime", S(e.SendTime)), new XAttribute("received", e.Received ? "1" : "0"))))),
            Part("get_userlevelinfo", new XElement("levelinfo", new XAttribute("countryCodeNum", S(lv.countryCodeNum)),
                new XAttribute("clearLevelNum", S(lv.clearLevelNum)), new XAttribute("clearUpdateTime", S(lv.clearUpdateTime)),
                new XAttribute("nickName", lv.nickName))),
            Part("get_userquest", new XElement("quest_list", p.quest.Select(e => new XElement("quest",
                new XAttribute("type", S(e.Type)), new XAttribute("index", S(e.Index)), new XAttribute("receive", S(e.Receive)),
                new XAttribute("time", S(e.Time)), new XAttribute("value", S(e.Value)))))),
            Part("get_userquestserver", QuestServerList(p.starSlots, p.teamSlots)),
            Part("get_usertutorial", new XElement("tutorial", new XAttribute("show", S(p.tutorialShow))))));
    }

    /// <summary>
    /// Star slots come first, then the team slots in the order given. A team slot of any kind other
    /// than TeamRankingKind is written as teamchest, so a third kind would need its own case here.
    /// </summary>
    private static XElement QuestServerList(IEnumerable<StarSlot> stars, IEnumerable<TeamSlot> teams) => new("questserver_list",
        stars.Select(s => new XElement("starranking", new XAttribute("idx", S(s.Idx)), new XAttribute("startDate", S(s.StartDate)),
            new XAttribute("endDate", S(s.EndDate)), new XAttribute("groupId", S(s.GroupId)), new XAttribute("count", S(s.Count)),
            new XAttribute("result", s.IsResult ? "1" : "0"))),
        teams.Select(s => new XElement(s.Kind == SaveRequest.TeamRankingKind ? "teamranking" : "teamchest", new XAttribute("idx", S(s.Idx)),
            new XAttribute("startDate", S(s.StartDate)), new XAttribute("endDate", S(s.EndDate)), new XAttribute("count", S(s.Count)),
            new XAttribute("result", s.IsResult ? "1" : "0"), new XAttribute("teamId", S(s.TeamId)))));

    /// <summary>
    /// Uses the same list layout as the load answer, but passes an empty team sequence, so the
    /// reply to a save holds starranking elements only.
    /// </summary>
    public static XElement SaveResult(int ts, List<StarSlot> stars) => Response(Codes.Success, new XElement("ts", S(ts)),
        new XElement("data", Part("save_userquestserver", QuestServerList(stars, Array.Empty<TeamSlot>()))));
}
