using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>One stored play record of a finished level.</summary>
public sealed record GameLogRow(uint Nid, int Level, bool Won, int Left, int Boosters, int Ingame, int Continues, int ClientVersion);

/// <summary>One stored message to customer support.</summary>
public sealed record SupportMessageRow(uint Nid, int Type, string ProductId, string Message, int Market, int Lan, string Device, int Version);

/// <summary>
/// The records the players send without asking anything back ("game_log", "support_message") and the accounts
/// with which a player carries the progress to another device ("account": the id, a random salt and the
/// PBKDF2-SHA256 hash of the password; the password itself is never stored). Lives in the same database as the
/// members; every operation runs in its own transaction.
/// </summary>
public sealed class SupportStore
{
    public const int HashIterations = 100_000;
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    private readonly string m_connectionString;
    private readonly object m_lock = new();

    public SupportStore(string path)
    {
        m_connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            Exec(c, null, """
                CREATE TABLE IF NOT EXISTS game_log(seq INTEGER PRIMARY KEY AUTOINCREMENT, nid INTEGER NOT NULL, level INTEGER NOT NULL,
                  iswin INTEGER NOT NULL, left_moves INTEGER NOT NULL, booster INTEGER NOT NULL, ingame INTEGER NOT NULL,
                  continue_count INTEGER NOT NULL, client_version INTEGER NOT NULL, time INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS support_message(seq INTEGER PRIMARY KEY AUTOINCREMENT, nid INTEGER NOT NULL, type INTEGER NOT NULL,
                  product_id TEXT NOT NULL, msg TEXT NOT NULL, market INTEGER NOT NULL, lan INTEGER NOT NULL, device TEXT NOT NULL,
                  version INTEGER NOT NULL, time INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS account(account_id TEXT PRIMARY KEY COLLATE NOCASE, nid INTEGER NOT NULL UNIQUE,
                  salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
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

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public void AddGameLog(GameLogRow r)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            Exec(c, null, """
                INSERT INTO game_log(nid, level, iswin, left_moves, booster, ingame, continue_count, client_version, time)
                VALUES($n, $l, $w, $m, $b, $i, $c, $v, $t)
                """, ("$n", (long)r.Nid), ("$l", r.Level), ("$w", r.Won ? 1 : 0), ("$m", r.Left), ("$b", r.Boosters), ("$i", r.Ingame),
                ("$c", r.Continues), ("$v", r.ClientVersion), ("$t", Now()));
        }
    }

    public List<GameLogRow> GameLogs(uint nid)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null,
                "SELECT nid, level, iswin, left_moves, booster, ingame, continue_count, client_version FROM game_log WHERE nid = $n ORDER BY seq", ("$n", (long)nid));
            using SqliteDataReader r = cmd.ExecuteReader();
            var rows = new List<GameLogRow>();
            while (r.Read())
                rows.Add(new GameLogRow((uint)r.GetInt64(0), r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7)));
            return rows;
        }
    }

    public void AddSupport(SupportMessageRow r)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            Exec(c, null, """
                INSERT INTO support_message(nid, type, product_id, msg, market, lan, device, version, time)
                VALUES($n, $y, $p, $m, $k, $l, $d, $v, $t)
                """, ("$n", (long)r.Nid), ("$y", r.Type), ("$p", r.ProductId), ("$m", r.Message), ("$k", r.Market), ("$l", r.Lan),
                ("$d", r.Device), ("$v", r.Version), ("$t", Now()));
        }
    }

    public List<SupportMessageRow> SupportMessages(uint nid)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null,
                "SELECT nid, type, product_id, msg, market, lan, device, version FROM support_message WHERE nid = $n ORDER BY seq", ("$n", (long)nid));
            using SqliteDataReader r = cmd.ExecuteReader();
            var rows = new List<SupportMessageRow>();
            while (r.Read())
                rows.Add(new SupportMessageRow((uint)r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetString(6), r.GetInt32(7)));
            return rows;
        }
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static bool Matches(string password, byte[] salt, byte[] hash, int iterations) =>
        iterations > 0 && CryptographicOperations.FixedTimeEquals(Hash(password, salt, iterations), hash);

    /// <summary>
    /// Registers the account id for the member: <see cref="AccountCodes.AlreadyExistAccountId"/> when the id is taken
    /// (letter case aside) or the member already has an account, else the account is stored and the member's
    /// login answers carry the id from now on.
    /// </summary>
    public int Register(uint nid, string accountId, string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Hash(password, salt, HashIterations);
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            using (SqliteCommand taken = Command(c, t, "SELECT COUNT(*) FROM account WHERE account_id = $a OR nid = $n", ("$a", accountId), ("$n", (long)nid)))
            {
                if (Convert.ToInt64(taken.ExecuteScalar(), CultureInfo.InvariantCulture) != 0)
                    return AccountCodes.AlreadyExistAccountId;
            }
            Exec(c, t, "INSERT INTO account(account_id, nid, salt, hash, iterations) VALUES($a, $n, $s, $h, $i)",
                ("$a", accountId), ("$n", (long)nid), ("$s", salt), ("$h", hash), ("$i", HashIterations));
            Exec(c, t, "UPDATE member SET account_id = $a WHERE nid = $n", ("$a", accountId), ("$n", (long)nid));
            t.Commit();
            return Codes.Success;
        }
    }

    private sealed record AccountRow(string AccountId, uint Nid, byte[] Salt, byte[] Hash, int Iterations);

    private static AccountRow? ReadAccount(SqliteConnection c, SqliteTransaction? t, string accountId)
    {
        using SqliteCommand cmd = Command(c, t, "SELECT account_id, nid, salt, hash, iterations FROM account WHERE account_id = $a", ("$a", accountId));
        using SqliteDataReader r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new AccountRow(r.GetString(0), (uint)r.GetInt64(1), (byte[])r.GetValue(2), (byte[])r.GetValue(3), r.GetInt32(4));
    }

    /// <summary>
    /// A new password for the member's own account: <see cref="AccountCodes.NoMatchAccountId"/> when the id is not the
    /// account of this member.
    /// </summary>
    public int ChangePassword(uint nid, string accountId, string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Hash(password, salt, HashIterations);
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            AccountRow? a = ReadAccount(c, t, accountId);
            if (a == null || a.Nid != nid)
                return AccountCodes.NoMatchAccountId;
            Exec(c, t, "UPDATE account SET salt = $s, hash = $h, iterations = $i WHERE account_id = $a",
                ("$s", salt), ("$h", hash), ("$i", HashIterations), ("$a", a.AccountId));
            t.Commit();
            return Codes.Success;
        }
    }

    /// <summary>
    /// Takes over the account on the calling member's device: with the right password the device is bound to the
    /// account's member (the calling member keeps its data but no longer any device), so the next login with this
    /// device loads the account's data. <see cref="AccountCodes.NoMatchAccountId"/> for an unknown id,
    /// <see cref="AccountCodes.NoMatchAccountPw"/> for a wrong password, <see cref="Codes.BlockedUser"/> for a blocked
    /// account.
    /// </summary>
    public int Restore(uint nid, string accountId, string password)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            AccountRow? a = ReadAccount(c, null, accountId);
            if (a == null)
                return AccountCodes.NoMatchAccountId;
            if (!Matches(password, a.Salt, a.Hash, a.Iterations))
                return AccountCodes.NoMatchAccountPw;
            using SqliteTransaction t = c.BeginTransaction();
            string? device = null;
            bool blocked = false;
            using (SqliteCommand cmd = Command(c, t, "SELECT m.device_id, t.blocked FROM member m, member t WHERE m.nid = $n AND t.nid = $a",
                ("$n", (long)nid), ("$a", (long)a.Nid)))
            using (SqliteDataReader r = cmd.ExecuteReader())
            {
                if (r.Read())
                {
                    device = r.GetString(0);
                    blocked = r.GetInt64(1) != 0;
                }
            }
            if (device == null)
                return AccountCodes.NoMatchAccountId;
            if (blocked)
                return Codes.BlockedUser;
            if (a.Nid != nid)
            {
                // A device id holds only letters, digits and "-_.:", so the parked name is never a real device's.
                Exec(c, t, "UPDATE member SET device_id = $p WHERE nid = $n",
                    ("$p", "restored#" + nid.ToString(CultureInfo.InvariantCulture) + "#" + device), ("$n", (long)nid));
                Exec(c, t, "UPDATE member SET device_id = $d WHERE nid = $a", ("$d", device), ("$a", (long)a.Nid));
            }
            t.Commit();
            return Codes.Success;
        }
    }

    /// <summary>A digest of the three tables (the fuzz test checks that refusals change nothing).</summary>
    public string Digest()
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            var parts = new List<string>();
            foreach (string sql in new[]
            {
                "SELECT COUNT(*), COALESCE(MAX(seq), 0) FROM game_log",
                "SELECT COUNT(*), COALESCE(MAX(seq), 0) FROM support_message",
                "SELECT COUNT(*), COALESCE(group_concat(account_id || ':' || hex(hash), ','), '') FROM account",
            })
            {
                using SqliteCommand cmd = Command(c, null, sql);
                using SqliteDataReader r = cmd.ExecuteReader();
                r.Read();
                parts.Add(Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) + "/" + Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture));
            }
            return string.Join("|", parts);
        }
    }
}
