using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>A purchase record of the test store.</summary>
public sealed record StorePurchaseRow(string Token, string Account, string ProductId, string PackageName, long PurchaseTime, bool Consumed);

/// <summary>What a credit gave: the new data timestamp and the items.</summary>
public sealed record CreditResult(int Ts, ShopProduct Product, string Token);

/// <summary>
/// The SQLite storage of the test store's purchases (table "store_purchase") and of the back end's receipt
/// checks (table "receipt"). A credit moves the goods into the member's stored data and marks the receipt in
/// one transaction, so a purchase is never credited twice and a failed credit changes nothing.
/// </summary>
public sealed class PurchaseStore
{
    private readonly string m_connectionString;
    private readonly object m_lock = new();

    public PurchaseStore(string path)
    {
        m_connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            Exec(c, null, """
                CREATE TABLE IF NOT EXISTS store_purchase(token TEXT PRIMARY KEY, account TEXT NOT NULL, product_id TEXT NOT NULL,
                  package TEXT NOT NULL, purchase_time INTEGER NOT NULL, state INTEGER NOT NULL DEFAULT 0, consumed INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE IF NOT EXISTS receipt(seq INTEGER PRIMARY KEY AUTOINCREMENT, token TEXT NOT NULL UNIQUE, nid INTEGER NOT NULL,
                  product_id TEXT NOT NULL, package TEXT NOT NULL, verified_time INTEGER NOT NULL, credited INTEGER NOT NULL DEFAULT 0);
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

    private static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>A new paid, unconsumed purchase of the account.</summary>
    public StorePurchaseRow AddPurchase(string account, string packageName, string productId)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
            long time = NowMs;
            Exec(c, null, "INSERT INTO store_purchase(token, account, product_id, package, purchase_time) VALUES($t, $a, $p, $k, $m)",
                ("$t", token), ("$a", account), ("$p", productId), ("$k", packageName), ("$m", time));
            return new StorePurchaseRow(token, account, productId, packageName, time, false);
        }
    }

    /// <summary>
    /// The account's purchases it still owns: not consumed, or consumed but not yet credited by the back end
    /// (so a purchase interrupted anywhere on its way is found again at the next start).
    /// </summary>
    public List<StorePurchaseRow> Owned(string account, string packageName)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null, """
                SELECT s.token, s.account, s.product_id, s.package, s.purchase_time, s.consumed FROM store_purchase s
                WHERE s.account = $a AND s.package = $k AND s.state = 0
                  AND (s.consumed = 0 OR NOT EXISTS (SELECT 1 FROM receipt r WHERE r.token = s.token AND r.credited = 1))
                ORDER BY s.purchase_time, s.rowid
                """, ("$a", account), ("$k", packageName));
            using SqliteDataReader r = cmd.ExecuteReader();
            var list = new List<StorePurchaseRow>();
            while (r.Read())
                list.Add(new StorePurchaseRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5) != 0));
            return list;
        }
    }

    /// <summary>Marks the account's purchase consumed; false when the account owns no such purchase.</summary>
    public bool Consume(string account, string token)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null, "UPDATE store_purchase SET consumed = 1 WHERE token = $t AND account = $a AND state = 0",
                ("$t", token), ("$a", account));
            return cmd.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>
    /// The back end's receipt check: the token is a purchase of the store, its product and package match, and
    /// no other member has had it verified. The first check records the receipt for the member.
    /// </summary>
    public bool Verify(uint nid, string productId, string packageName, string token)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            using (SqliteCommand cmd = Command(c, t, "SELECT product_id, package, state FROM store_purchase WHERE token = $t", ("$t", token)))
            using (SqliteDataReader r = cmd.ExecuteReader())
            {
                if (!r.Read() || r.GetString(0) != productId || r.GetString(1) != packageName || r.GetInt64(2) != 0)
                    return false;
            }
            using (SqliteCommand cmd = Command(c, t, "SELECT nid FROM receipt WHERE token = $t", ("$t", token)))
            {
                object? owner = cmd.ExecuteScalar();
                if (owner != null && owner != DBNull.Value)
                {
                    bool same = Convert.ToInt64(owner, CultureInfo.InvariantCulture) == nid;
                    t.Commit();
                    return same;
                }
            }
            Exec(c, t, "INSERT INTO receipt(token, nid, product_id, package, verified_time) VALUES($t, $n, $p, $k, $m)",
                ("$t", token), ("$n", (long)nid), ("$p", productId), ("$k", packageName), ("$m", NowMs));
            t.Commit();
            return true;
        }
    }

    /// <summary>
    /// Credits the member's oldest verified, consumed and uncredited purchase of the product: its items go into
    /// the member's stored data, the receipt is marked and the data timestamp raised, all in one transaction.
    /// Null when there is nothing to credit.
    /// </summary>
    public CreditResult? Credit(uint nid, string productId, ShopTables tables)
    {
        ShopProduct? product = tables.Find(productId);
        if (product == null)
            return null;
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteTransaction t = c.BeginTransaction();
            string? token;
            using (SqliteCommand cmd = Command(c, t, """
                SELECT r.token FROM receipt r JOIN store_purchase s ON s.token = r.token
                WHERE r.nid = $n AND r.product_id = $p AND r.credited = 0 AND s.consumed = 1
                ORDER BY r.seq LIMIT 1
                """, ("$n", (long)nid), ("$p", productId)))
                token = cmd.ExecuteScalar() as string;
            if (token == null)
                return null;
            long n = nid;
            // A member who never saved has a new player's dynamic row.
            var fresh = new DynamicBlock();
            Exec(c, t, """
                INSERT OR IGNORE INTO dynamic(nid, coin, heart, heart_charge, heart_nolimit, lose_count, tutorial_lobby, tutorial_game, inapp)
                VALUES($n, $c, $h, 0, 0, 0, 0, 0, 0)
                """, ("$n", n), ("$c", fresh.coin), ("$h", fresh.heart));
            foreach (GrantItem item in product.Items)
            {
                switch (item.Category)
                {
                    case 1:
                        Exec(c, t, "UPDATE dynamic SET coin = coin + $k WHERE nid = $n", ("$k", item.Count), ("$n", n));
                        break;
                    case 2:
                        Exec(c, t, "UPDATE dynamic SET heart = MIN(5, heart + $k) WHERE nid = $n", ("$k", item.Count), ("$n", n));
                        break;
                    case 3:
                    case 4:
                        Exec(c, t, """
                            INSERT INTO inven(nid, category, idx, count, seq) VALUES($n, $c, $i, $k, (SELECT IFNULL(MAX(seq), 0) + 1 FROM inven WHERE nid = $n))
                            ON CONFLICT(nid, category, idx) DO UPDATE SET count = count + $k
                            """, ("$n", n), ("$c", item.Category), ("$i", item.Index), ("$k", item.Count));
                        break;
                    default:
                        throw new RejectException(Codes.InvalidParams, "a product item the back end cannot grant");
                }
            }
            Exec(c, t, "UPDATE receipt SET credited = 1 WHERE token = $t", ("$t", token));
            int ts;
            using (SqliteCommand cmd = Command(c, t, "SELECT ts FROM member WHERE nid = $n", ("$n", n)))
            {
                object? v = cmd.ExecuteScalar();
                if (v == null || v == DBNull.Value)
                    return null;
                int old = Convert.ToInt32(v, CultureInfo.InvariantCulture);
                ts = old == int.MaxValue ? 1 : old + 1;
            }
            Exec(c, t, "UPDATE member SET ts = $t WHERE nid = $n", ("$t", ts), ("$n", n));
            t.Commit();
            return new CreditResult(ts, product, token);
        }
    }

    /// <summary>How many receipts of the member have been credited (tests count double credits with it).</summary>
    public int CreditedCount(uint nid)
    {
        lock (m_lock)
        {
            using SqliteConnection c = Open();
            using SqliteCommand cmd = Command(c, null, "SELECT COUNT(*) FROM receipt WHERE nid = $n AND credited = 1", ("$n", (long)nid));
            return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }
}
