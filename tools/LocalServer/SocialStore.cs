using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>One friend who plays: member number, linked social id and nickname.</summary>
public sealed record SocialFriendRow(uint Nid, string Fid, string Name);

/// <summary>
/// The social links of the local back end in the same database as the members: "facebook_link" (a member's linked
/// social-network id) and "facebook_friend" (the friend ids the member's social account reported). Every
/// operation runs in its own transaction.
/// </summary>
public sealed class SocialStore
{
    /// <summary>Nicknames of the seeded test players, one for each of the placeholder sign-in's ten friends.</summary>
    public static readonly string[] SeedNames = ["Mina", "Theo", "Ines", "Jonas", "Yuki", "Luca", "Sofia", "Omar", "Lena", "Kai"];

    private readonly string m_connectionString;
    private readonly object m_lock = new();

    public SocialStore(string path)
    {
        m_connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            Exec(c, null, """
                CREATE TABLE IF NOT EXISTS facebook_link(nid INTEGER PRIMARY KEY, fid TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS facebook_link_fid ON facebook_link(fid);
                CREATE TABLE IF NOT EXISTS facebook_friend(nid INTEGER NOT NULL, fid TEXT NOT NULL, PRIMARY KEY(nid, fid));
                """);
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(m_connectionString);
        c.Open();
        return c;
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach ((string name, object? value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using SqliteCommand cmd = Command(c, t, sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Links the member to the social id (a link of the same id to another member moves here) and replaces the
    /// member's friend ids; the member's login answer carries the id from now on.
    /// </summary>
    public void SaveLink(uint nid, string fid, IReadOnlyList<string> friendIds)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            Exec(c, t, "DELETE FROM facebook_link WHERE fid = $f AND nid <> $n", ("$f", fid), ("$n", (long)nid));
            Exec(c, t, "INSERT INTO facebook_link(nid, fid) VALUES($n, $f) ON CONFLICT(nid) DO UPDATE SET fid = excluded.fid", ("$n", (long)nid), ("$f", fid));
            Exec(c, t, "DELETE FROM facebook_friend WHERE nid = $n", ("$n", (long)nid));
            foreach (string friend in friendIds.Distinct(StringComparer.Ordinal))
                Exec(c, t, "INSERT INTO facebook_friend(nid, fid) VALUES($n, $f)", ("$n", (long)nid), ("$f", friend));
            Exec(c, t, "UPDATE member SET facebook_id = '' WHERE facebook_id = $f AND nid <> $n", ("$f", fid), ("$n", (long)nid));
            Exec(c, t, "UPDATE member SET facebook_id = $f WHERE nid = $n", ("$f", fid), ("$n", (long)nid));
            t.Commit();
        }
    }

    /// <summary>The friend ids the member's social account reported, in no particular order.</summary>
    public List<string> FriendIds(uint nid)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null, "SELECT fid FROM facebook_friend WHERE nid = $n ORDER BY fid", ("$n", (long)nid));
            using SqliteDataReader r = cmd.ExecuteReader();
            var ids = new List<string>();
            while (r.Read())
                ids.Add(r.GetString(0));
            return ids;
        }
    }

    /// <summary>The members whose linked id is among the member's friend ids, by member number.</summary>
    public List<SocialFriendRow> Friends(uint nid)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null, """
                SELECT l.nid, l.fid, COALESCE(v.nick, '') FROM facebook_friend f
                JOIN facebook_link l ON l.fid = f.fid
                LEFT JOIN levelinfo v ON v.nid = l.nid
                WHERE f.nid = $n AND l.nid <> $n ORDER BY l.nid
                """, ("$n", (long)nid));
            using SqliteDataReader r = cmd.ExecuteReader();
            var rows = new List<SocialFriendRow>();
            while (r.Read())
                rows.Add(new SocialFriendRow((uint)r.GetInt64(0), r.GetString(1), r.GetString(2)));
            return rows;
        }
    }

    /// <summary>
    /// Makes ten test players (once) linked to the ids of the placeholder sign-in's friends, "1122331000" to
    /// "1122331009", each with a nickname and some progress.
    /// </summary>
    public void SeedFriends()
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            for (int i = 0; i < SeedNames.Length; i++)
            {
                string fid = SeedFriendId(i);
                string device = "seed-friend-" + fid;
                Exec(c, t, "INSERT OR IGNORE INTO member(device_id, user_key, ts) VALUES($d, $k, 0)",
                    ("$d", device), ("$k", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))));
                long nid;
                using (SqliteCommand cmd = Command(c, t, "SELECT nid FROM member WHERE device_id = $d", ("$d", device)))
                    nid = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                Exec(c, t, "UPDATE member SET facebook_id = $f WHERE nid = $n", ("$f", fid), ("$n", nid));
                Exec(c, t, "INSERT INTO facebook_link(nid, fid) VALUES($n, $f) ON CONFLICT(nid) DO UPDATE SET fid = excluded.fid", ("$n", nid), ("$f", fid));
                Exec(c, t, "INSERT OR IGNORE INTO levelinfo(nid, country, clear_level, clear_time, nick) VALUES($n, $c, $l, 0, $k)",
                    ("$n", nid), ("$c", 1 + i), ("$l", 3 + 4 * i), ("$k", SeedNames[i]));
            }
            t.Commit();
        }
    }

    /// <summary>The linked id of seeded player i: "112233" and the four digits of 1000 + i.</summary>
    public static string SeedFriendId(int i) => "112233" + (1000 + i).ToString(CultureInfo.InvariantCulture);
}
