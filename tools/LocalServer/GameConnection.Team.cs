/*
 * Handles the team and rank frames a client sends on its connection. HandleTeam reads the payload,
 * checks the login and the values, and passes the call to GameTeams or its store; types in the
 * range without a case of their own go to Rank. Replies leave through Answer for a team outcome,
 * Refuse for a code alone, or SendFrame directly for lists and records. The reader is passed by
 * reference, so reads must follow the order of the fields in the frame. The code relies on
 * m_isLoggedIn and m_memberNo, which the login sets.
 */
using System.Globalization;

namespace Tapclear.LocalServer;

/// <summary>
/// The team and rank calls of one connection. Every field is checked before anything changes: a text outside
/// its length or characters, a value outside its range or a call without the member's right is answered with a
/// result byte other than success (send-only calls are dropped and logged); the member's team and grade are read
/// again from the database at every call.
/// </summary>
internal sealed partial class GameConnection
{
    /// <summary>Longest text read before the field's own rule is checked; longer ones break the frame.</summary>
    private const int MaxTeamTextRead = 255;
    /// <summary>
    /// Limits the count a client may announce, before a list of that size is allocated.
    /// </summary>
    private const int MaxFriends = 500;

    /// <summary>
    /// The null-forgiving mark holds because HandleTeam returns early on a server without teams,
    /// and Rank is reached only through HandleTeam.
    /// </summary>
    private GameTeams Teams => m_server.Teams!;

    /// <summary>The member logged in on this connection; 0 before a login.</summary>
    public uint MemberNo => m_memberNo;

    internal void Log(string line) => m_server.Write("connection " + Id.ToString(CultureInfo.InvariantCulture) + ": " + line);

    /// <summary>True when the type is a team or rank call (and it was answered).</summary>
    private bool HandleTeam(int type, ref PayloadReader r)
    {
        // Works only while the team and rank types form one unbroken range between these two
        // constants. On false nothing has been read, so the caller can still pass the payload to
        // another handler.
        if (type < GamePacket.ClientSelectGSForTeam || type > GamePacket.ClientRankFriend)
            return false;
        // The call counts as handled although no reply goes out and the payload stays unread.
        if (m_server.Teams == null)
        {
            Log("team call " + type.ToString(CultureInfo.InvariantCulture) + " ignored: this server has no teams");
            return true;
        }
        // The cases share one order: read the whole payload, check the login, check the values,
        // then act. That way nothing is changed on behalf of a frame that turns out to be
        // malformed.
        switch (type)
        {
            case GamePacket.ClientSelectGSForTeam:
                {
                    uint teamId = r.U4();
                    r.End();
                    // On false the refusal has already been sent, so leaving the case is enough; a
                    // second answer here would give the client two replies.
                    if (!IsLoggedInFor(GamePacket.ServerSelectGSForTeam))
                        break;
                    (byte code, int port) = Teams.SelectServer(this, teamId, m_server.Port);
                    // The success reply carries the code, an empty text, the loopback address and
                    // the port in two bytes. A refusal carries the code only.
                    if (code == TeamCodes.Success)
                        SendFrame(GamePacket.ServerSelectGSForTeam, w => w.U1(code).Narrow("").Narrow("127.0.0.1").U2((ushort)port));
                    else
                        Refuse(GamePacket.ServerSelectGSForTeam, code, "team server of another team");
                    break;
                }
            case GamePacket.ClientJoinSession:
                r.End();
                // No reply is sent from here after a successful login check; whatever follows is
                // up to JoinSession.
                if (IsLoggedInFor(GamePacket.ServerJoinSession))
                    Teams.JoinSession(this);
                break;
            case GamePacket.ClientUpdateTeamInfo:
            case GamePacket.ClientCreateTeam:
                {
                    // C# evaluates arguments from left to right, so this call reads the fields in
                    // frame order. Reordering the parameters of TeamFields without keeping the
                    // reads in sequence would shift each later field.
                    var fields = new TeamFields(r.Narrow(MaxTeamTextRead), r.U2(), r.U1(), r.Wide(MaxTeamTextRead), r.U1(), r.U4());
                    r.End();
                    bool create = type == GamePacket.ClientCreateTeam;
                    // Both calls share one payload layout and differ in the reply type, the method
                    // called and the fields of the answer.
                    int reply = create ? GamePacket.ServerResCreateTeam : GamePacket.ServerResUpdateTeamInfo;
                    if (!IsLoggedInFor(reply))
                        break;
                    // CheckFields gives null for good fields, which does not match the string
                    // pattern; otherwise it gives the text that goes into the log line.
                    if (TeamRules.CheckFields(fields) is string bad)
                    {
                        Refuse(reply, TeamCodes.ErrPacket, "bad " + bad);
                        break;
                    }
                    TeamOutcome o = create ? Teams.Create(this, fields) : Teams.UpdateInfo(this, fields);
                    // Only the creation reply carries a team number, since the client does not
                    // know it yet. An update is answered with the success byte alone.
                    Answer(reply, o, create ? w => w.U4(o.TeamId) : null);
                    break;
                }
            case GamePacket.ClientSearchTeam:
                {
                    string word = r.Narrow(MaxTeamTextRead);
                    r.End();
                    if (!IsLoggedInFor(GamePacket.ServerResSearchTeam))
                        break;
                    if (!TeamRules.IsName(word))
                    {
                        Refuse(GamePacket.ServerResSearchTeam, TeamCodes.ErrPacket, "bad search word");
                        break;
                    }
                    List<TeamSimpleRow> found = Teams.Store.SearchTeams(word);
                    SendFrame(GamePacket.ServerResSearchTeam, w =>
                    {
                        // The count takes a single byte here, against two in the recommend list,
                        // so the search result must stay within 255 teams for the count to match
                        // the records after it.
                        w.U1(TeamCodes.Success).U1((byte)found.Count);
                        foreach (TeamSimpleRow t in found)
                            w.SimpleRecord(t);
                    });
                    break;
                }
            case GamePacket.ClientTeamInfo:
                {
                    uint teamId = r.U4();
                    r.End();
                    if (!IsLoggedInFor(GamePacket.ServerResTeamInfo))
                        break;
                    (TeamRow Team, List<TeamMemberRow> Members)? team = Teams.Store.LoadTeam(teamId);
                    // A team that never existed and one that was deleted get the same code.
                    if (team == null || team.Value.Team.Deleted)
                        Refuse(GamePacket.ServerResTeamInfo, TeamCodes.TeamDeleted, "no such team");
                    else
                        SendFrame(GamePacket.ServerResTeamInfo, w => w.U1(TeamCodes.Success).TeamRecord(team.Value.Team, team.Value.Members));
                    break;
                }
            case GamePacket.ClientJoinTeam:
                {
                    uint teamId = r.U4();
                    r.End();
                    if (IsLoggedInFor(GamePacket.ServerResJoinTeam))
                    {
                        TeamOutcome o = Teams.Join(this, teamId);
                        // The lambda runs only when the outcome is a success, so the team number
                        // is not written on a refusal.
                        Answer(GamePacket.ServerResJoinTeam, o, w => w.U4(o.TeamId));
                    }
                    break;
                }
            case GamePacket.ClientLeaveTeam:
                r.End();
                if (IsLoggedInFor(GamePacket.ServerResLeaveTeam))
                    Answer(GamePacket.ServerResLeaveTeam, Teams.Leave(this), null);
                break;
            case GamePacket.ClientUpdateTeamMemberGrade:
                {
                    uint target = r.U4();
                    byte grade = r.U1();
                    r.End();
                    if (!IsLoggedInFor(GamePacket.ServerResUpdateTeamMemberGrade))
                        break;
                    // The lead changes hands only when the leader leaves.
                    if (grade is not (TeamRules.GradeMember or TeamRules.GradeCoLeader))
                        Refuse(GamePacket.ServerResUpdateTeamMemberGrade, TeamCodes.ErrPacket, "bad grade " + grade.ToString(CultureInfo.InvariantCulture));
                    else
                        Answer(GamePacket.ServerResUpdateTeamMemberGrade, Teams.SetGrade(this, target, grade), null);
                    break;
                }
            case GamePacket.ClientKickTeamMember:
                {
                    uint target = r.U4();
                    r.End();
                    if (IsLoggedInFor(GamePacket.ServerResKickTeamMember))
                        Answer(GamePacket.ServerResKickTeamMember, Teams.Kick(this, target), w => w.U4(target));
                    break;
                }
            case GamePacket.ClientAddTeamChatting:
                {
                    string message = r.Wide(MaxTeamTextRead);
                    r.End();
                    // Tested directly and not through IsLoggedInFor, because this call has no
                    // reply type to refuse with. The chain ends at the first failed test, so
                    // Teams.Chat sees only lines of allowed length and characters, and an accepted
                    // line is not logged.
                    if (!m_isLoggedIn)
                        Log("team chat line before a login dropped");
                    else if (message.Length is < TeamRules.ChatMin or > TeamRules.ChatMax || !TeamRules.IsFreeText(message))
                        Log("team chat line dropped: bad length or characters");
                    else if (Teams.Chat(this, message) is { IsSuccess: false } o)
                        Log("team chat line dropped: " + o.Reason);
                    break;
                }
            case GamePacket.ClientAskTeamHeart:
                r.End();
                if (IsLoggedInFor(GamePacket.ServerResAskTeamHeart))
                    Answer(GamePacket.ServerResAskTeamHeart, Teams.Ask(this), null);
                break;
            case GamePacket.ClientHelpTeamHeart:
                {
                    uint target = r.U4();
                    r.End();
                    if (IsLoggedInFor(GamePacket.ServerResHelpTeamHeart))
                        Answer(GamePacket.ServerResHelpTeamHeart, Teams.Help(this, target), null);
                    break;
                }
            case GamePacket.ClientUpdateTeamMemberNickName:
                {
                    string nick = r.Narrow(MaxTeamTextRead);
                    r.End();
                    // Send-only like the chat line: each way out is either a log entry or the
                    // update, and the client is told nothing here.
                    if (!m_isLoggedIn)
                        Log("nickname before a login dropped");
                    else if (nick.Length is < TeamRules.NickNameMin or > TeamRules.NickNameMax || !TeamRules.IsNarrowText(nick))
                        Log("nickname dropped: bad length or characters");
                    else
                        Teams.SetNickName(this, nick);
                    break;
                }
            case GamePacket.ClientUpdateTeamMemberLevelNum:
                {
                    uint level = r.U4();
                    r.End();
                    if (!m_isLoggedIn)
                        Log("level before a login dropped");
                    else if (level > TeamRules.LevelNumMax)
                        Log("level dropped: " + level.ToString(CultureInfo.InvariantCulture) + " is above the last level");
                    else
                        Teams.SetLevel(this, level);
                    break;
                }
            case GamePacket.ClientTeamRecommendList:
                {
                    r.End();
                    if (!IsLoggedInFor(GamePacket.ServerResTeamRecommendList))
                        break;
                    List<TeamSimpleRow> list = Teams.Store.RecommendTeams(m_memberNo);
                    SendFrame(GamePacket.ServerResTeamRecommendList, w =>
                    {
                        // The two-byte count must match the number of records written after it, as
                        // the client has no other mark for the end of the list.
                        w.U1(TeamCodes.Success).U2((ushort)list.Count);
                        foreach (TeamSimpleRow t in list)
                            w.SimpleRecord(t);
                    });
                    break;
                }
            default:
                // Takes whatever type in the range has no case above. A new team type therefore
                // needs its own case, or it would be treated as a rank call.
                Rank(type, ref r);
                break;
        }
        return true;
    }

    /// <summary>The five rank lists, each dated today (UTC) and answered with the reply of its own type.</summary>
    private void Rank(int type, ref PayloadReader r)
    {
        // The reply is found by distance, so the server's rank types must stand in the same order
        // as the client's: the type two after ClientRankUser is answered with the type two after
        // ServerResRankUser.
        int reply = GamePacket.ServerResRankUser + (type - GamePacket.ClientRankUser);
        // Null in either filter means that it does not apply. At most one of the two is set for a
        // call, and the plain lists leave both null.
        int? country = null;
        List<uint>? only = null;
        if (type is GamePacket.ClientRankUserCountry or GamePacket.ClientRankTeamCountry)
        {
            byte code = r.U1();
            r.End();
            // Valid codes run from 0 to CountryCodeMax - 1.
            if (code >= TeamRules.CountryCodeMax)
            {
                // The login is checked before the refusal, so a client that has not logged in gets
                // ErrInvalidUser and not ErrPacket, and gets one reply in either case.
                if (IsLoggedInFor(reply))
                    Refuse(reply, TeamCodes.ErrPacket, "bad country " + code.ToString(CultureInfo.InvariantCulture));
                return;
            }
            country = code;
        }
        else if (type == GamePacket.ClientRankFriend)
        {
            uint count = r.U4();
            // Checked before the list is allocated and before the loop reads on. Refusing 0 also
            // guarantees that the first entry exists when it is compared below. On a refusal the
            // rest of the payload is not read.
            if (count is 0 or > MaxFriends)
            {
                if (IsLoggedInFor(reply))
                    Refuse(reply, TeamCodes.ErrPacket, "bad friend count " + count.ToString(CultureInfo.InvariantCulture));
                return;
            }
            only = new List<uint>((int)count);
            for (uint i = 0; i < count; i++)
                only.Add(r.U4());
            r.End();
            if (!IsLoggedInFor(reply))
                return;
            // The client must put its own number first in the list, so the member ranks among the
            // friends; any other first entry is refused.
            if (only[0] != m_memberNo)
            {
                Refuse(reply, TeamCodes.ErrPacket, "friend list of another member");
                return;
            }
        }
        else
            r.End();
        // The friend list has already passed this check and passes again without a second reply;
        // for the other lists this is the first one.
        if (!IsLoggedInFor(reply))
            return;
        // The day goes out as one number, 20270105 for 5 January 2027. It comes straight from the
        // clock, so a day set through the event test route does not change it.
        int date = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (type is GamePacket.ClientRankTeam or GamePacket.ClientRankTeamCountry)
        {
            List<RankTeamRow> rows = Teams.Store.RankTeams(country);
            SendFrame(reply, w =>
            {
                // The day and the row count take four bytes each, then come the rows. A place is
                // the row's index plus one, so the store's order decides it and teams with equal
                // sums still get different places. One byte holds places up to 255.
                w.U1(TeamCodes.Success).U4((uint)date).U4((uint)rows.Count);
                for (int i = 0; i < rows.Count; i++)
                    w.U1((byte)(i + 1)).U4(rows[i].TeamId).U4(rows[i].LevelNumSum).Narrow(rows[i].TeamName).U2(rows[i].TeamIcon);
            });
            return;
        }
        // Serves three calls: with no filter for all users, with a country, or with the friend
        // numbers.
        List<RankUserRow> users = Teams.Store.RankUsers(country, only);
        SendFrame(reply, w =>
        {
            w.U1(TeamCodes.Success).U4((uint)date).U4((uint)users.Count);
            for (int i = 0; i < users.Count; i++)
            {
                RankUserRow u = users[i];
                // Only the nickname goes through NarrowOrEmpty; an unusable one becomes an empty
                // text, so the row keeps its place and its other fields.
                w.U1((byte)(i + 1)).U4(u.Nid).Narrow(NarrowOrEmpty(u.NickName)).U4(u.LevelNum).U4(u.TeamId).Narrow(u.TeamName).U2(u.TeamIcon);
            }
        });
    }

    /// <summary>A saved nickname the narrow coding cannot carry goes out as none.</summary>
    private static string NarrowOrEmpty(string text) => text.Length <= TeamRules.NickNameMax && TeamRules.IsNarrowText(text) ? text : "";

    /// <summary>False (and the reply type answered with 4) before a login.</summary>
    private bool IsLoggedInFor(int reply)
    {
        if (m_isLoggedIn)
            return true;
        // Uses SendFrame and not Refuse, so a call before the login leaves no log line from here.
        SendFrame(reply, w => w.U1(TeamCodes.ErrInvalidUser));
        return false;
    }

    /// <summary>
    /// The reason goes to the log only. The client gets the code byte with no fields after it, so
    /// it must read that byte before expecting more.
    /// </summary>
    private void Refuse(int reply, byte code, string reason)
    {
        Log("type " + reply.ToString(CultureInfo.InvariantCulture) + " refused (" + code.ToString(CultureInfo.InvariantCulture) + "): " + reason);
        SendFrame(reply, w => w.U1(code));
    }

    /// <summary>The reply of a team call: success with its fields, or the refusal's code alone.</summary>
    private void Answer(int reply, TeamOutcome o, Action<FrameWriter>? fields)
    {
        // A refusal returns before the fields delegate can run, so the delegates may count on a
        // successful outcome.
        if (!o.IsSuccess)
        {
            Refuse(reply, o.Code, o.Reason);
            return;
        }
        SendFrame(reply, w =>
        {
            w.U1(TeamCodes.Success);
            // Runs after the success byte, so the fields always follow it. With null the reply is
            // that byte alone, as for leaving a team.
            fields?.Invoke(w);
        });
    }
}
