using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>A team's descriptive fields as the client sends and receives them.</summary>
public sealed record TeamFields(string Name, ushort IconNum, byte CountryCode, string Description, byte TeamType, uint RequiredLevel);

/// <summary>One team of the game server.</summary>
public sealed record TeamRow(uint TeamId, TeamFields Fields, bool Deleted);

/// <summary>One member of a team with the fields of the member record.</summary>
public sealed class TeamMemberRow
{
    public uint Nid;
    public uint TeamId;
    public uint LevelNum;
    public string NickName = "";
    public uint HelpCount;
    public uint HelpSum;
    public uint HelpResetTime;
    public byte Grade;
    public uint JoinTime;
    public uint HeartNextTime;

    /// <summary>Hearts received for the current request; 5 (full) means no request is open.</summary>
    public byte HeartCount = TeamRules.HeartsPerRequest;

    public uint[] HeartNid = new uint[TeamRules.HeartsPerRequest];
}

/// <summary>One line of a team's chat.</summary>
public sealed record TeamChatRow(uint Nid, string NickName, string Message, uint Time);

/// <summary>One row of a player rank list.</summary>
public sealed record RankUserRow(uint Nid, string NickName, uint LevelNum, uint TeamId, string TeamName, ushort TeamIcon);

/// <summary>One row of a team rank list.</summary>
public sealed record RankTeamRow(uint TeamId, uint LevelNumSum, string TeamName, ushort TeamIcon);

/// <summary>A team's simple record of the search and recommendation lists.</summary>
public sealed record TeamSimpleRow(uint TeamId, string Name, ushort IconNum, byte MemberCount);

/// <summary>The team rules the game server applies to every team call.</summary>
public static class TeamRules
{
    public const int MemberMax = 50;
    public const byte HeartsPerRequest = 5;
    public const uint HeartNextTime = 14400;
    public const int EnableClearLevelMin = 20;
    public const int NameMin = 2;
    public const int NameMax = 16;
    public const int DescriptionMax = 100;
    public const int ChatMin = 1;
    public const int ChatMax = 100;
    public const int ChatKept = 50;
    public const int NickNameMin = 2;
    public const int NickNameMax = 16;
    public const int RequiredLevelStep = 50;
    public const int LevelNumMax = 2000;
    public const int IconCount = 24;
    public const int CountryCodeMax = 51;
    public const int SearchCount = 50;
    public const int RecommendCount = 50;
    public const int RankRows = 100;

    public const byte GradeMember = 0;
    public const byte GradeCoLeader = 1;
    public const byte GradeLeader = 2;

    public const byte TypeOpen = 0;
    public const byte TypeClosed = 1;

    /// <summary>A kick needs a co-leader or the leader, and a co-leader may not kick the leader.</summary>
    public static bool MayKick(byte myself, byte target) =>
        myself is GradeCoLeader or GradeLeader && !(myself == GradeCoLeader && target == GradeLeader);

    /// <summary>Only the leader promotes and demotes, never against the leader.</summary>
    public static bool MaySetGrade(byte myself, byte target) => myself == GradeLeader && target != GradeLeader;

    public static bool MayEditInfo(byte myself) => myself is GradeCoLeader or GradeLeader;

    /// <summary>A narrow text: U+0020 to U+00FF only.</summary>
    public static bool IsNarrowText(string text) => text.All(c => c >= ' ' && c <= '\u00FF');

    /// <summary>A free text of the team (description, chat line): no control characters but the line break.</summary>
    public static bool IsFreeText(string text) => text.All(c => c == '\n' || !char.IsControl(c));

    public static bool IsName(string name) => name.Length is >= NameMin and <= NameMax && IsNarrowText(name);

    /// <summary>The checks of a team's fields on create and update; null when they pass, else what is wrong.</summary>
    public static string? CheckFields(TeamFields f)
    {
        if (!IsName(f.Name))
            return "name";
        if (f.IconNum >= IconCount)
            return "icon";
        if (f.CountryCode >= CountryCodeMax)
            return "country";
        if (f.Description.Length > DescriptionMax || !IsFreeText(f.Description))
            return "description";
        if (f.TeamType is not (TypeOpen or TypeClosed))
            return "type";
        if (f.RequiredLevel > LevelNumMax || f.RequiredLevel % RequiredLevelStep != 0)
            return "required level";
        return null;
    }
}

/// <summary>
/// The game server's teams in the member database: "gs_team" (a team's fields; a team whose last member left
/// stays, marked deleted), "gs_team_member" (one row per member in a team, with the heart request) and
/// "gs_team_chat" (the lines, the newest 50 of a team kept). Every change runs on the writer thread in one
/// savepoint, so a refused call changes nothing; the member table's team id moves in the same write.
/// </summary>
public sealed partial class PlayerStore
{
    private const string MemberColumns = "nid, team_id, level_num, nick, help_count, help_sum, help_reset_time, grade, join_time, heart_next_time, heart_count, h0, h1, h2, h3, h4";

    /// <summary>Makes the team tables when they are missing.</summary>
    public void CreateTeamTables()
    {
        using SqliteConnection c = Open();
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS gs_team(team_id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, icon INTEGER NOT NULL,
              country INTEGER NOT NULL, description TEXT NOT NULL, team_type INTEGER NOT NULL, required_level INTEGER NOT NULL,
              created INTEGER NOT NULL, deleted INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS gs_team_member(nid INTEGER PRIMARY KEY, team_id INTEGER NOT NULL, level_num INTEGER NOT NULL,
              nick TEXT NOT NULL, help_count INTEGER NOT NULL DEFAULT 0, help_sum INTEGER NOT NULL DEFAULT 0,
              help_reset_time INTEGER NOT NULL DEFAULT 0, grade INTEGER NOT NULL, join_time INTEGER NOT NULL,
              heart_next_time INTEGER NOT NULL DEFAULT 0, heart_count INTEGER NOT NULL DEFAULT 5,
              h0 INTEGER NOT NULL DEFAULT 0, h1 INTEGER NOT NULL DEFAULT 0, h2 INTEGER NOT NULL DEFAULT 0,
              h3 INTEGER NOT NULL DEFAULT 0, h4 INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS gs_team_member_team ON gs_team_member(team_id);
            CREATE TABLE IF NOT EXISTS gs_team_chat(id INTEGER PRIMARY KEY AUTOINCREMENT, team_id INTEGER NOT NULL, nid INTEGER NOT NULL,
              nick TEXT NOT NULL, message TEXT NOT NULL, time INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS gs_team_chat_team ON gs_team_chat(team_id, id);
            """);
    }

    // ---- reads ------------------------------------------------------------------------------------------------

    /// <summary>The member's row when the member is in a team.</summary>
    public TeamMemberRow? TeamMemberOf(uint nid)
    {
        using SqliteConnection c = Open();
        return ReadTeamMember(c, null, nid);
    }

    /// <summary>The team with its members (join order); null when there never was such a team.</summary>
    public (TeamRow Team, List<TeamMemberRow> Members)? LoadTeam(uint teamId)
    {
        using SqliteConnection c = Open();
        using SqliteTransaction t = c.BeginTransaction(deferred: true);
        TeamRow? team = ReadTeam(c, t, teamId);
        if (team == null)
            return null;
        return (team, ReadTeamMembers(c, t, teamId));
    }

    /// <summary>The team's newest kept lines, oldest first.</summary>
    public List<TeamChatRow> LoadTeamChat(uint teamId)
    {
        using SqliteConnection c = Open();
        var list = new List<TeamChatRow>();
        using SqliteCommand cmd = Command(c, null, "SELECT nid, nick, message, time FROM (SELECT * FROM gs_team_chat WHERE team_id = $t ORDER BY id DESC LIMIT $k) ORDER BY id",
            ("$t", (long)teamId), ("$k", TeamRules.ChatKept));
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new TeamChatRow((uint)r.GetInt64(0), r.GetString(1), r.GetString(2), (uint)r.GetInt64(3)));
        return list;
    }

    /// <summary>Teams whose name holds the word (any case), at most 50, the fullest first.</summary>
    public List<TeamSimpleRow> SearchTeams(string word)
    {
        // instr, not LIKE: the word's own '%' and '_' are letters of a name, not patterns.
        return SimpleTeams("t.deleted = 0 AND instr(lower(t.name), lower($w)) > 0", TeamRules.SearchCount, ("$w", word));
    }

    /// <summary>Open teams with room that the player's cleared levels let in, other than the player's own, at most 50.</summary>
    public List<TeamSimpleRow> RecommendTeams(uint nid)
    {
        long level = ClearLevelOf(nid);
        return SimpleTeams("t.deleted = 0 AND t.team_type = 0 AND t.required_level <= $l AND t.team_id <> IFNULL((SELECT team_id FROM gs_team_member WHERE nid = $n), 0)"
            + " AND (SELECT COUNT(*) FROM gs_team_member m WHERE m.team_id = t.team_id) < " + TeamRules.MemberMax.ToString(CultureInfo.InvariantCulture),
            TeamRules.RecommendCount, ("$l", level), ("$n", (long)nid));
    }

    private List<TeamSimpleRow> SimpleTeams(string where, int limit, params (string, object?)[] args)
    {
        using SqliteConnection c = Open();
        var list = new List<TeamSimpleRow>();
        using SqliteCommand cmd = Command(c, null, "SELECT t.team_id, t.name, t.icon, (SELECT COUNT(*) FROM gs_team_member m WHERE m.team_id = t.team_id) AS n FROM gs_team t WHERE "
            + where + " ORDER BY n DESC, t.team_id DESC LIMIT " + limit.ToString(CultureInfo.InvariantCulture), args);
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new TeamSimpleRow((uint)r.GetInt64(0), r.GetString(1), (ushort)r.GetInt64(2), (byte)r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// The players by cleared level (earlier clear first at equal levels), at most 100; of one country when given;
    /// of the listed members only when given.
    /// </summary>
    public List<RankUserRow> RankUsers(int? country, IReadOnlyCollection<uint>? only = null)
    {
        using SqliteConnection c = Open();
        var args = new List<(string, object?)>();
        string where = "1 = 1";
        if (country is int code)
        {
            where += " AND l.country = $c";
            args.Add(("$c", code));
        }
        if (only != null)
            where += " AND l.nid IN (" + string.Join(",", only.Select(n => ((long)n).ToString(CultureInfo.InvariantCulture))) + ")";
        var list = new List<RankUserRow>();
        using SqliteCommand cmd = Command(c, null, """
            SELECT l.nid, IFNULL(l.nick, ''), IFNULL(l.clear_level, 0), IFNULL(t.team_id, 0), IFNULL(t.name, ''), IFNULL(t.icon, 0)
            FROM levelinfo l JOIN member mb ON mb.nid = l.nid AND mb.blocked = 0
              LEFT JOIN gs_team_member m ON m.nid = l.nid LEFT JOIN gs_team t ON t.team_id = m.team_id
            WHERE
            """ + " " + where + " ORDER BY l.clear_level DESC, l.clear_time, l.nid LIMIT " + TeamRules.RankRows.ToString(CultureInfo.InvariantCulture), args.ToArray());
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new RankUserRow((uint)r.GetInt64(0), r.GetString(1), (uint)Math.Max(0, r.GetInt64(2)), (uint)r.GetInt64(3), r.GetString(4),
                (ushort)r.GetInt64(5)));
        }
        return list;
    }

    /// <summary>The teams by the sum of their members' levels, at most 100; of one country when given.</summary>
    public List<RankTeamRow> RankTeams(int? country)
    {
        using SqliteConnection c = Open();
        var list = new List<RankTeamRow>();
        string where = country is int ? " AND t.country = $c" : "";
        (string, object?)[] args = country is int code ? [("$c", code)] : [];
        using SqliteCommand cmd = Command(c, null, """
            SELECT t.team_id, SUM(m.level_num) AS s, t.name, t.icon FROM gs_team t JOIN gs_team_member m ON m.team_id = t.team_id
            WHERE t.deleted = 0
            """ + where + " GROUP BY t.team_id ORDER BY s DESC, t.team_id LIMIT " + TeamRules.RankRows.ToString(CultureInfo.InvariantCulture),
            ("$c", country ?? 0));
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new RankTeamRow((uint)r.GetInt64(0), (uint)Math.Min(uint.MaxValue, r.GetInt64(1)), r.GetString(2), (ushort)r.GetInt64(3)));
        return list;
    }

    /// <summary>The member's highest cleared level as last saved; 0 when nothing was saved.</summary>
    public long ClearLevelOf(uint nid)
    {
        using SqliteConnection c = Open();
        return ClearLevelOf(c, null, nid);
    }

    private static long ClearLevelOf(SqliteConnection c, SqliteTransaction? t, uint nid)
    {
        using SqliteCommand cmd = Command(c, t, "SELECT clear_level FROM levelinfo WHERE nid = $n", ("$n", (long)nid));
        object? v = cmd.ExecuteScalar();
        return v == null || v == DBNull.Value ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    }

    private static string SavedNickOf(SqliteConnection c, SqliteTransaction? t, uint nid)
    {
        using SqliteCommand cmd = Command(c, t, "SELECT nick FROM levelinfo WHERE nid = $n", ("$n", (long)nid));
        string nick = cmd.ExecuteScalar() as string ?? "";
        // The team record carries a narrow text: a saved nickname it cannot carry counts as none.
        return nick.Length <= TeamRules.NickNameMax && TeamRules.IsNarrowText(nick) ? nick : "";
    }

    private static TeamRow? ReadTeam(SqliteConnection c, SqliteTransaction? t, uint teamId)
    {
        using SqliteCommand cmd = Command(c, t, "SELECT name, icon, country, description, team_type, required_level, deleted FROM gs_team WHERE team_id = $t", ("$t", (long)teamId));
        using SqliteDataReader r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new TeamRow(teamId, new TeamFields(r.GetString(0), (ushort)r.GetInt64(1), (byte)r.GetInt64(2), r.GetString(3), (byte)r.GetInt64(4), (uint)r.GetInt64(5)),
            r.GetInt64(6) != 0);
    }

    private static TeamMemberRow ReadMemberRow(SqliteDataReader r)
    {
        var m = new TeamMemberRow
        {
            Nid = (uint)r.GetInt64(0), TeamId = (uint)r.GetInt64(1), LevelNum = (uint)r.GetInt64(2), NickName = r.GetString(3),
            HelpCount = (uint)r.GetInt64(4), HelpSum = (uint)r.GetInt64(5), HelpResetTime = (uint)r.GetInt64(6), Grade = (byte)r.GetInt64(7),
            JoinTime = (uint)r.GetInt64(8), HeartNextTime = (uint)r.GetInt64(9), HeartCount = (byte)r.GetInt64(10),
        };
        for (int i = 0; i < TeamRules.HeartsPerRequest; i++)
            m.HeartNid[i] = (uint)r.GetInt64(11 + i);
        return m;
    }

    private static TeamMemberRow? ReadTeamMember(SqliteConnection c, SqliteTransaction? t, uint nid)
    {
        using SqliteCommand cmd = Command(c, t, "SELECT " + MemberColumns + " FROM gs_team_member WHERE nid = $n", ("$n", (long)nid));
        using SqliteDataReader r = cmd.ExecuteReader();
        return r.Read() ? ReadMemberRow(r) : null;
    }

    private static List<TeamMemberRow> ReadTeamMembers(SqliteConnection c, SqliteTransaction? t, uint teamId)
    {
        var list = new List<TeamMemberRow>();
        using SqliteCommand cmd = Command(c, t, "SELECT " + MemberColumns + " FROM gs_team_member WHERE team_id = $t ORDER BY join_time, nid", ("$t", (long)teamId));
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(ReadMemberRow(r));
        return list;
    }

    private static void WriteMemberHeart(SqliteConnection c, SqliteTransaction t, TeamMemberRow m)
    {
        Exec(c, t, "UPDATE gs_team_member SET help_count = $hc, help_sum = $hs, help_reset_time = $hr, heart_next_time = $nt, heart_count = $k,"
            + " h0 = $h0, h1 = $h1, h2 = $h2, h3 = $h3, h4 = $h4 WHERE nid = $n",
            ("$hc", (long)m.HelpCount), ("$hs", (long)m.HelpSum), ("$hr", (long)m.HelpResetTime), ("$nt", (long)m.HeartNextTime), ("$k", (int)m.HeartCount),
            ("$h0", (long)m.HeartNid[0]), ("$h1", (long)m.HeartNid[1]), ("$h2", (long)m.HeartNid[2]), ("$h3", (long)m.HeartNid[3]), ("$h4", (long)m.HeartNid[4]),
            ("$n", (long)m.Nid));
    }

    private static void InsertTeamMember(SqliteConnection c, SqliteTransaction t, TeamMemberRow m)
    {
        Exec(c, t, "INSERT INTO gs_team_member(nid, team_id, level_num, nick, grade, join_time, heart_count) VALUES($n, $t, $l, $k, $g, $j, $h)",
            ("$n", (long)m.Nid), ("$t", (long)m.TeamId), ("$l", (long)m.LevelNum), ("$k", m.NickName), ("$g", (int)m.Grade), ("$j", (long)m.JoinTime),
            ("$h", (int)m.HeartCount));
        Exec(c, t, "UPDATE member SET team_id = $t WHERE nid = $n", ("$t", (long)m.TeamId), ("$n", (long)m.Nid));
    }

    private static void RemoveTeamMember(SqliteConnection c, SqliteTransaction t, uint nid)
    {
        Exec(c, t, "DELETE FROM gs_team_member WHERE nid = $n", ("$n", (long)nid));
        Exec(c, t, "UPDATE member SET team_id = 0 WHERE nid = $n", ("$n", (long)nid));
    }

    // ---- writes -----------------------------------------------------------------------------------------------

    /// <summary>A new team with the member as its leader; the member must be in no team and have cleared 20 levels.</summary>
    public TeamOutcome CreateTeam(uint nid, TeamFields fields, uint now) => Write((c, t) =>
    {
        if (ReadTeamMember(c, t, nid) != null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "already in a team");
        if (ClearLevelOf(c, t, nid) < TeamRules.EnableClearLevelMin)
            return TeamOutcome.Fail(TeamCodes.TeamNoSuitable, "fewer than 20 levels cleared");
        Exec(c, t, "INSERT INTO gs_team(name, icon, country, description, team_type, required_level, created) VALUES($a, $i, $c, $d, $y, $r, $t)",
            ("$a", fields.Name), ("$i", (int)fields.IconNum), ("$c", (int)fields.CountryCode), ("$d", fields.Description), ("$y", (int)fields.TeamType),
            ("$r", (long)fields.RequiredLevel), ("$t", (long)now));
        uint teamId;
        using (SqliteCommand cmd = Command(c, t, "SELECT last_insert_rowid()"))
            teamId = (uint)Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        var leader = new TeamMemberRow
        {
            Nid = nid, TeamId = teamId, LevelNum = (uint)ClearLevelOf(c, t, nid), NickName = SavedNickOf(c, t, nid), Grade = TeamRules.GradeLeader, JoinTime = now,
        };
        InsertTeamMember(c, t, leader);
        return new TeamOutcome(TeamCodes.Success, teamId) { Member = leader };
    });

    /// <summary>Joins an open team that the member's saved levels let in, while it has room.</summary>
    public TeamOutcome JoinTeam(uint nid, uint teamId, uint now) => Write((c, t) =>
    {
        if (ReadTeamMember(c, t, nid) != null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "already in a team");
        TeamRow? team = ReadTeam(c, t, teamId);
        if (team == null || team.Deleted)
            return TeamOutcome.Fail(TeamCodes.TeamDeleted, "no such team");
        long level = ClearLevelOf(c, t, nid);
        if (level < TeamRules.EnableClearLevelMin || team.Fields.TeamType != TeamRules.TypeOpen || level < team.Fields.RequiredLevel)
            return TeamOutcome.Fail(TeamCodes.TeamNoSuitable, "closed team or too few levels");
        if (ReadTeamMembers(c, t, teamId).Count >= TeamRules.MemberMax)
            return TeamOutcome.Fail(TeamCodes.TeamMemberFull, "team full");
        var member = new TeamMemberRow
        {
            Nid = nid, TeamId = teamId, LevelNum = (uint)level, NickName = SavedNickOf(c, t, nid), Grade = TeamRules.GradeMember, JoinTime = now,
        };
        InsertTeamMember(c, t, member);
        return new TeamOutcome(TeamCodes.Success, teamId) { Member = member };
    });

    /// <summary>
    /// The member leaves. A leaving leader hands the lead to the co-leader who joined first, else to the member who
    /// joined first; the last member out marks the team deleted.
    /// </summary>
    public TeamOutcome LeaveTeam(uint nid) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        RemoveTeamMember(c, t, nid);
        List<TeamMemberRow> rest = ReadTeamMembers(c, t, me.TeamId);
        var outcome = new TeamOutcome(TeamCodes.Success, me.TeamId) { Member = me };
        if (rest.Count == 0)
        {
            Exec(c, t, "UPDATE gs_team SET deleted = 1 WHERE team_id = $t", ("$t", (long)me.TeamId));
            Exec(c, t, "DELETE FROM gs_team_chat WHERE team_id = $t", ("$t", (long)me.TeamId));
            outcome.TeamDeleted = true;
        }
        else if (me.Grade == TeamRules.GradeLeader)
        {
            TeamMemberRow heir = rest.FirstOrDefault(m => m.Grade == TeamRules.GradeCoLeader) ?? rest[0];
            Exec(c, t, "UPDATE gs_team_member SET grade = $g WHERE nid = $n", ("$g", (int)TeamRules.GradeLeader), ("$n", (long)heir.Nid));
            heir.Grade = TeamRules.GradeLeader;
            outcome.Other = heir;
        }
        return outcome;
    });

    /// <summary>A co-leader or the leader removes a team mate (a co-leader never the leader).</summary>
    public TeamOutcome KickTeamMember(uint nid, uint target) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        TeamMemberRow? other = ReadTeamMember(c, t, target);
        if (other == null || other.TeamId != me.TeamId || target == nid)
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "not a team mate");
        if (!TeamRules.MayKick(me.Grade, other.Grade))
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "no right to kick");
        RemoveTeamMember(c, t, target);
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Member = me, Other = other };
    });

    /// <summary>The leader makes a team mate a co-leader (1) or a member (0).</summary>
    public TeamOutcome SetTeamMemberGrade(uint nid, uint target, byte grade) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        TeamMemberRow? other = ReadTeamMember(c, t, target);
        if (other == null || other.TeamId != me.TeamId || target == nid)
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "not a team mate");
        if (!TeamRules.MaySetGrade(me.Grade, other.Grade))
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "no right to change grades");
        Exec(c, t, "UPDATE gs_team_member SET grade = $g WHERE nid = $n", ("$g", (int)grade), ("$n", (long)target));
        other.Grade = grade;
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Member = me, Other = other };
    });

    /// <summary>A co-leader or the leader changes the team's fields; the name stays the one it was founded with.</summary>
    public TeamOutcome UpdateTeamInfo(uint nid, TeamFields fields) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        if (!TeamRules.MayEditInfo(me.Grade))
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "no right to edit");
        Exec(c, t, "UPDATE gs_team SET icon = $i, country = $c, description = $d, team_type = $y, required_level = $r WHERE team_id = $t",
            ("$i", (int)fields.IconNum), ("$c", (int)fields.CountryCode), ("$d", fields.Description), ("$y", (int)fields.TeamType),
            ("$r", (long)fields.RequiredLevel), ("$t", (long)me.TeamId));
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Team = ReadTeam(c, t, me.TeamId) };
    });

    /// <summary>A chat line of the member's team; the team keeps its newest 50.</summary>
    public TeamOutcome AddTeamChat(uint nid, string message, uint now) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        Exec(c, t, "INSERT INTO gs_team_chat(team_id, nid, nick, message, time) VALUES($t, $n, $k, $m, $w)",
            ("$t", (long)me.TeamId), ("$n", (long)nid), ("$k", me.NickName), ("$m", message), ("$w", (long)now));
        Exec(c, t, "DELETE FROM gs_team_chat WHERE team_id = $t AND id NOT IN (SELECT id FROM gs_team_chat WHERE team_id = $t ORDER BY id DESC LIMIT $k)",
            ("$t", (long)me.TeamId), ("$k", TeamRules.ChatKept));
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Chat = new TeamChatRow(nid, me.NickName, message, now) };
    });

    /// <summary>A new heart request: allowed once the last one is four hours old; it opens with no hearts.</summary>
    public TeamOutcome AskTeamHeart(uint nid, uint now) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        if (now < me.HeartNextTime)
            return TeamOutcome.Fail(TeamCodes.TeamAskHeartTimeError, "asked less than four hours ago");
        me.HeartNextTime = now + TeamRules.HeartNextTime;
        me.HeartCount = 0;
        Array.Clear(me.HeartNid);
        WriteMemberHeart(c, t, me);
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Member = me };
    });

    /// <summary>
    /// One heart for a team mate's open request, once per helper and request; the helper's help count and sum go
    /// up.
    /// </summary>
    public TeamOutcome HelpTeamHeart(uint nid, uint target) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return TeamOutcome.Fail(TeamCodes.TeamError, "in no team");
        TeamMemberRow? other = ReadTeamMember(c, t, target);
        if (other == null || other.TeamId != me.TeamId || target == nid)
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "not a team mate");
        if (other.HeartCount >= TeamRules.HeartsPerRequest || other.HeartNid.Contains(nid))
            return TeamOutcome.Fail(TeamCodes.TeamMemberError, "no open request to help");
        other.HeartNid[other.HeartCount] = nid;
        other.HeartCount++;
        me.HelpCount++;
        me.HelpSum++;
        WriteMemberHeart(c, t, other);
        WriteMemberHeart(c, t, me);
        return new TeamOutcome(TeamCodes.Success, me.TeamId) { Member = me, Other = other };
    });

    /// <summary>The member's nickname in the team; the team id, 0 when the member is in none.</summary>
    public uint SetTeamMemberNickName(uint nid, string nickName) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return 0u;
        Exec(c, t, "UPDATE gs_team_member SET nick = $k WHERE nid = $n", ("$k", nickName), ("$n", (long)nid));
        return me.TeamId;
    });

    /// <summary>The member's level in the team; the team id, 0 when the member is in none.</summary>
    public uint SetTeamMemberLevel(uint nid, uint levelNum) => Write((c, t) =>
    {
        TeamMemberRow? me = ReadTeamMember(c, t, nid);
        if (me == null)
            return 0u;
        Exec(c, t, "UPDATE gs_team_member SET level_num = $l WHERE nid = $n", ("$l", (long)levelNum), ("$n", (long)nid));
        return me.TeamId;
    });

    /// <summary>Every member's help count back to 0; the teams that had members, for the pushes.</summary>
    public List<uint> ResetTeamHelpCounts(uint now) => Write((c, t) =>
    {
        Exec(c, t, "UPDATE gs_team_member SET help_count = 0, help_reset_time = $t", ("$t", (long)now));
        var teams = new List<uint>();
        using SqliteCommand cmd = Command(c, t, "SELECT DISTINCT team_id FROM gs_team_member");
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
            teams.Add((uint)r.GetInt64(0));
        return teams;
    });
}

/// <summary>What a team write did: its result code and the rows the pushes need.</summary>
public sealed class TeamOutcome(byte code, uint teamId)
{
    public byte Code { get; } = code;
    public uint TeamId { get; } = teamId;

    /// <summary>Why a refused call was refused (for the log).</summary>
    public string Reason { get; private init; } = "";

    /// <summary>The caller's own row (as it was before a leave).</summary>
    public TeamMemberRow? Member { get; init; }

    /// <summary>The other member the call touched: the kicked, promoted or helped one, or a leaving leader's heir.</summary>
    public TeamMemberRow? Other { get; set; }

    public TeamRow? Team { get; init; }
    public TeamChatRow? Chat { get; init; }
    public bool TeamDeleted { get; set; }

    public bool IsSuccess => Code == TeamCodes.Success;

    public static TeamOutcome Fail(byte code, string reason) => new(code, 0) { Reason = reason };
}

/// <summary>The result bytes of the team and rank replies.</summary>
public static class TeamCodes
{
    public const byte Success = 1;
    public const byte ErrInvalidUser = 4;
    public const byte ErrQueryDB = 5;
    public const byte ErrPacket = 6;
    public const byte TeamSessionNull = 10;
    public const byte TeamError = 11;
    public const byte TeamMemberFull = 12;
    public const byte TeamNoSuitable = 13;
    public const byte TeamAskHeartTimeError = 14;
    public const byte TeamMemberError = 15;
    public const byte TeamDeleted = 18;
}
