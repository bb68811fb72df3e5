using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>One reward waiting for a member: "support" (kind 0) or "event" (kind 1), and the item it grants.</summary>
public sealed record RewardItem(int Kind, int Category, int Index, int Count)
{
    public const int SupportKind = 0;
    public const int EventKind = 1;
}

/// <summary>One player's row of a star-ranking group.</summary>
public sealed record StarGroupRow(uint Nid, string NickName, int Count, uint TeamId, int TeamIcon, string TeamName);

/// <summary>One team's stars in a team event season, with its name and icon.</summary>
public sealed record TeamTotalRow(uint TeamId, int TeamIcon, string TeamName, int Count);

/// <summary>One member's stars for the team in a team event season.</summary>
public sealed record TeamMemberCountRow(uint Nid, string NickName, int Count);

/// <summary>
/// The event side of the member database: the queue of rewards support and events grant ("reward_queue", taken
/// once and granted into the stored data in the same write), the star-ranking groups (at most
/// <see cref="StarGroupSize"/> players per season, a player keeping the group first given) and the reads of the
/// ranking lists over the stored event slots.
/// </summary>
public sealed partial class PlayerStore
{
    public const int StarGroupSize = 50;
    public const int TeamListMax = 100;

    /// <summary>Makes the reward queue and the group index when they are missing.</summary>
    private void CreateEventTables()
    {
        using SqliteConnection c = Open();
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS reward_queue(seq INTEGER PRIMARY KEY AUTOINCREMENT, nid INTEGER NOT NULL, kind INTEGER NOT NULL,
              category INTEGER NOT NULL, idx INTEGER NOT NULL, count INTEGER NOT NULL, added INTEGER NOT NULL, granted INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS reward_queue_nid ON reward_queue(nid, granted);
            CREATE INDEX IF NOT EXISTS star_slot_group ON star_slot(start_date, group_id);
            """);
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        SqliteCommand cmd = Kept(c, t, sql, args, out bool kept);
        using var release = new CommandRelease(cmd, kept);
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// The star-ranking group of the member for the season: the one the member already has, else the lowest group
    /// with room, else a new one.
    /// </summary>
    private static int StarGroupFor(SqliteConnection c, SqliteTransaction t, long nid, int startDate)
    {
        object? own = Scalar(c, t, "SELECT group_id FROM star_slot WHERE nid = $n AND start_date = $s AND group_id > 0 LIMIT 1",
            ("$n", nid), ("$s", startDate));
        if (own is long g)
            return (int)g;
        object? room = Scalar(c, t, """
            SELECT group_id FROM star_slot WHERE start_date = $s AND group_id > 0 GROUP BY group_id HAVING COUNT(*) < $m ORDER BY group_id LIMIT 1
            """, ("$s", startDate), ("$m", StarGroupSize));
        if (room is long free)
            return (int)free;
        return Convert.ToInt32(Scalar(c, t, "SELECT IFNULL(MAX(group_id), 0) + 1 FROM star_slot WHERE start_date = $s", ("$s", startDate)),
            CultureInfo.InvariantCulture);
    }

    // ---- rewards ------------------------------------------------------------------------------------------------

    /// <summary>Queues a reward for the member; refused when there is no such member.</summary>
    public long AddReward(uint nid, RewardItem item)
    {
        return Write((c, t) =>
        {
            if (ReadMember(c, t, "nid = $n", ("$n", (long)nid)) == null)
                throw new RejectException(Codes.InvalidID, "no member");
            Exec(c, t, "INSERT INTO reward_queue(nid, kind, category, idx, count, added) VALUES($n, $k, $c, $i, $v, $a)",
                ("$n", (long)nid), ("$k", item.Kind), ("$c", item.Category), ("$i", item.Index), ("$v", item.Count),
                ("$a", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            return Convert.ToInt64(Scalar(c, t, "SELECT last_insert_rowid()"), CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// Hands out the member's waiting rewards: each is granted into the stored data and marked taken, and the data
    /// timestamp raised, in one write. Nothing waiting: an empty list and the timestamp as it is.
    /// </summary>
    public (int Ts, List<RewardItem> Items) TakeRewards(uint nid)
    {
        return Write((c, t) =>
        {
            Member m = ReadMember(c, t, "nid = $n", ("$n", (long)nid)) ?? throw new RejectException(Codes.InvalidID, "no member");
            long n = nid;
            var items = new List<RewardItem>();
            var seqs = new List<long>();
            using (SqliteCommand cmd = Command(c, t, "SELECT seq, kind, category, idx, count FROM reward_queue WHERE nid = $n AND granted = 0 ORDER BY seq", ("$n", n)))
            using (SqliteDataReader r = cmd.ExecuteReader())
            {
                while (r.Read())
                {
                    seqs.Add(r.GetInt64(0));
                    items.Add(new RewardItem(r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));
                }
            }
            if (items.Count == 0)
                return (m.Ts, items);
            // A member who never saved has a new player's dynamic row.
            var fresh = new DynamicBlock();
            Exec(c, t, """
                INSERT OR IGNORE INTO dynamic(nid, coin, heart, heart_charge, heart_nolimit, lose_count, tutorial_lobby, tutorial_game, inapp)
                VALUES($n, $c, $h, 0, 0, 0, 0, 0, 0)
                """, ("$n", n), ("$c", fresh.coin), ("$h", fresh.heart));
            foreach (RewardItem item in items)
            {
                switch (item.Category)
                {
                    case 1:
                        Exec(c, t, "UPDATE dynamic SET coin = MIN($max, coin + $k) WHERE nid = $n", ("$max", GameRules.MaskedMax), ("$k", item.Count), ("$n", n));
                        break;
                    case 2:
                        Exec(c, t, "UPDATE dynamic SET heart = MIN($max, heart + $k) WHERE nid = $n", ("$max", GameRules.HeartMax), ("$k", item.Count), ("$n", n));
                        break;
                    case 3:
                    case 4:
                        Exec(c, t, """
                            INSERT INTO inven(nid, category, idx, count, seq) VALUES($n, $c, $i, $k, (SELECT IFNULL(MAX(seq), 0) + 1 FROM inven WHERE nid = $n))
                            ON CONFLICT(nid, category, idx) DO UPDATE SET count = MIN($max, count + $k)
                            """, ("$n", n), ("$c", item.Category), ("$i", item.Index), ("$k", item.Count), ("$max", GameRules.MaskedMax));
                        break;
                    default:
                        throw new RejectException(Codes.InvalidParams, "a reward the back end cannot grant");
                }
            }
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            foreach (long seq in seqs)
                Exec(c, t, "UPDATE reward_queue SET granted = $g WHERE seq = $s", ("$g", now), ("$s", seq));
            int ts = m.Ts == int.MaxValue ? 1 : m.Ts + 1;
            Exec(c, t, "UPDATE member SET ts = $t WHERE nid = $n", ("$t", ts), ("$n", n));
            return (ts, items);
        });
    }

    /// <summary>The member's rewards not yet handed out (tests and the operator look at the queue with it).</summary>
    public List<RewardItem> WaitingRewards(uint nid)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, null, "SELECT kind, category, idx, count FROM reward_queue WHERE nid = $n AND granted = 0 ORDER BY seq", ("$n", (long)nid));
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<RewardItem>();
        while (r.Read())
            list.Add(new RewardItem(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return list;
    }

    // ---- ranking lists -----------------------------------------------------------------------------------------

    /// <summary>The member's stored group in the star season; 0 when the member has no slot of it or no group.</summary>
    public int StarGroupOf(uint nid, int startDate)
    {
        using SqliteConnection c = Open();
        object? v = Scalar(c, null, "SELECT group_id FROM star_slot WHERE nid = $n AND start_date = $s AND group_id > 0 LIMIT 1",
            ("$n", (long)nid), ("$s", startDate));
        return v is long g ? (int)g : 0;
    }

    /// <summary>The players of one star-ranking group of the season, most stars first.</summary>
    public List<StarGroupRow> StarGroup(int startDate, int group)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, null, """
            SELECT nid, nick, count, team_valid, team_id, team_icon, team_name FROM star_slot WHERE start_date = $s AND group_id = $g
            ORDER BY count DESC, nid LIMIT $m
            """, ("$s", startDate), ("$g", group), ("$m", StarGroupSize));
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<StarGroupRow>();
        while (r.Read())
        {
            bool team = r.GetInt64(3) != 0;
            list.Add(new StarGroupRow((uint)r.GetInt64(0), r.GetString(1), r.GetInt32(2), team ? (uint)r.GetInt64(4) : 0,
                team ? r.GetInt32(5) : 0, team ? r.GetString(6) : ""));
        }
        return list;
    }

    /// <summary>The teams of a team event season (kind 0 ranking, 1 chest) by their members' stars, most first.</summary>
    public List<TeamTotalRow> TeamTotals(int kind, int startDate, uint onlyTeam = 0)
    {
        using SqliteConnection c = Open();
        using SqliteTransaction t = c.BeginTransaction(deferred: true);
        var totals = new List<(uint Team, int Count)>();
        using (SqliteCommand cmd = Command(c, t, """
            SELECT team_id, SUM(count) AS stars FROM team_slot WHERE kind = $k AND start_date = $s AND team_id > 0 AND ($o = 0 OR team_id = $o)
            GROUP BY team_id ORDER BY stars DESC, team_id LIMIT $m
            """, ("$k", kind), ("$s", startDate), ("$o", (long)onlyTeam), ("$m", TeamListMax)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            while (r.Read())
                totals.Add(((uint)r.GetInt64(0), (int)Math.Clamp(r.GetInt64(1), 0, int.MaxValue)));
        }
        var list = new List<TeamTotalRow>(totals.Count);
        foreach ((uint team, int count) in totals)
        {
            (int icon, string name) = TeamLook(c, t, team);
            list.Add(new TeamTotalRow(team, icon, name, count));
        }
        return list;
    }

    /// <summary>One team's stars in a team event season (0 when none of its members counted any), with its look.</summary>
    public TeamTotalRow TeamTotal(int kind, int startDate, uint team)
    {
        List<TeamTotalRow> rows = TeamTotals(kind, startDate, team);
        if (rows.Count > 0)
            return rows[0];
        using SqliteConnection c = Open();
        using SqliteTransaction t = c.BeginTransaction(deferred: true);
        (int icon, string name) = TeamLook(c, t, team);
        return new TeamTotalRow(team, icon, name, 0);
    }

    /// <summary>The members of the team with their stars in a team event season, most first.</summary>
    public List<TeamMemberCountRow> TeamMemberCounts(int kind, int startDate, uint team)
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, null, """
            SELECT nid, nick, count FROM team_slot WHERE kind = $k AND start_date = $s AND team_id = $t ORDER BY count DESC, nid LIMIT $m
            """, ("$k", kind), ("$s", startDate), ("$t", (long)team), ("$m", TeamListMax));
        using SqliteDataReader r = cmd.ExecuteReader();
        var list = new List<TeamMemberCountRow>();
        while (r.Read())
            list.Add(new TeamMemberCountRow((uint)r.GetInt64(0), r.GetString(1), r.GetInt32(2)));
        return list;
    }

    /// <summary>
    /// A team's icon and name: from the game server's team table when it has the team, else as the team's members
    /// last sent them with their star-ranking slots.
    /// </summary>
    private static (int Icon, string Name) TeamLook(SqliteConnection c, SqliteTransaction t, uint team)
    {
        if (Scalar(c, t, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'gs_team'") != null)
        {
            using SqliteCommand cmd = Command(c, t, "SELECT icon, name FROM gs_team WHERE team_id = $t", ("$t", (long)team));
            using SqliteDataReader r = cmd.ExecuteReader();
            if (r.Read())
                return (r.GetInt32(0), r.GetString(1));
        }
        using (SqliteCommand cmd = Command(c, t, """
            SELECT team_icon, team_name FROM star_slot WHERE team_valid = 1 AND team_id = $t ORDER BY start_date DESC LIMIT 1
            """, ("$t", (long)team)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            if (r.Read())
                return (r.GetInt32(0), r.GetString(1));
        }
        return (0, "");
    }
}
