/*
 * Keeps members and the game data their devices upload in one SQLite database. Login finds or
 * creates a member and returns its timestamp; Save takes an upload only when the caller names that
 * same timestamp, then moves it on; Load gathers the stored parts into a PlayerCopy. Code that
 * changes data hands a delegate to Write, which queues it as a WriteJob and blocks until RunWriter
 * has committed or failed it. The reading methods open a connection of their own and share the
 * static command helpers with the writer, where t_writerCommands decides whether a command is kept
 * or disposed. The writer thread must be running before the first Write, and Dispose closes the
 * queue.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>One member of the local back end.</summary>
public sealed record Member(uint Nid, string DeviceId, string UserKey, int Ts, string AccountId, string FacebookId, uint TeamId)
{
    /// <summary>A blocked member is refused on every call.</summary>
    public bool Blocked { get; init; }
}

/// <summary>
/// The SQLite storage of members and their synchronised player data. The database runs in WAL mode over pooled
/// connections: every read runs in its own read transaction and never waits for a writer; every write runs on the
/// writer thread in a savepoint of its own, so a refused or failed request changes nothing, and the writes waiting
/// at one moment share one commit.
/// </summary>
public sealed partial class PlayerStore : IDisposable
{
    /// <summary>
    /// Pooling goes by connection string, so each Open uses this one text and can get back a
    /// connection that was closed earlier.
    /// </summary>
    private readonly string m_connectionString;

    // SQLite lets one transaction write at a time, so every write runs on one writer thread: it takes the
    // writes waiting in the queue, runs each in a savepoint of one transaction (a failing write is rolled back
    // alone) and commits them together; a caller hears of its write only once that commit is done. Readers never
    // wait for it: in WAL mode they read the last commit while a write runs.
    private readonly System.Collections.Concurrent.BlockingCollection<WriteJob> m_writes = new();
    private readonly Thread m_writerThread;
    /// <summary>
    /// Upper bound on the jobs sharing one transaction, so a long queue cannot put off a commit
    /// without end. With 100 jobs waiting and none arriving, the first commit carries 64 and the
    /// second 36.
    /// </summary>
    private const int MaxWritesPerCommit = 64;

    /// <summary>
    /// The tables Digest walks, in this order. Each name must exist when Digest runs, or its SELECT
    /// fails; reward_queue is not part of the schema text in the constructor. A new table stays out
    /// of the digest until it is named here.
    /// </summary>
    private static readonly string[] s_tables = { "member", "dynamic", "inven", "heartbox", "levelinfo", "quest", "star_slot", "team_slot", "tutorial", "gs_team_heart_gift", "reward_queue" };

    /// <summary>
    /// The order matters: WAL mode, then the tables, then the writer thread, then the
    /// TeamHeartStore that is given this store. The inner block returns the set-up connection to
    /// the pool before the writer opens its own.
    /// </summary>
    public PlayerStore(string path)
    {
        // A writer waits up to the command time-out for another's transaction instead of failing at once.
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30,
        }.ToString();
        // Only created here; it runs from Start on. As a background thread it does not keep the
        // process alive, so Dispose is what makes sure the queued writes get finished.
        m_writerThread = new Thread(RunWriter) { IsBackground = true, Name = "PlayerStore writer" };
        {
            using SqliteConnection c = Open();
            // SQLite cannot switch to WAL inside a transaction, so this runs alone, ahead of the
            // schema. The mode is stored in the database and also holds for connections opened
            // later.
            Exec(c, null, "PRAGMA journal_mode = WAL");
            // IF NOT EXISTS leaves a table of an existing database as it is, so a column added to
            // this text reaches new databases only. The UNIQUE on device_id is what lets Login
            // treat a device as at most one member, and the composite primary keys are what the
            // upserts and REPLACE statements in Save collide on.
            Exec(c, null, """
                CREATE TABLE IF NOT EXISTS member(nid INTEGER PRIMARY KEY AUTOINCREMENT, device_id TEXT NOT NULL UNIQUE,
                  user_key TEXT NOT NULL, ts INTEGER NOT NULL, account_id TEXT NOT NULL DEFAULT '', facebook_id TEXT NOT NULL DEFAULT '',
                  team_id INTEGER NOT NULL DEFAULT 0, android_id TEXT NOT NULL DEFAULT '', device TEXT NOT NULL DEFAULT '',
                  lan INTEGER NOT NULL DEFAULT 0, blocked INTEGER NOT NULL DEFAULT 0);
                CREATE TABLE IF NOT EXISTS dynamic(nid INTEGER PRIMARY KEY, coin INTEGER, heart INTEGER, heart_charge INTEGER,
                  heart_nolimit INTEGER, lose_count INTEGER, tutorial_lobby INTEGER, tutorial_game INTEGER, inapp INTEGER);
                CREATE TABLE IF NOT EXISTS inven(nid INTEGER, category INTEGER, idx INTEGER, count INTEGER, seq INTEGER, PRIMARY KEY(nid, category, idx));
                CREATE TABLE IF NOT EXISTS heartbox(nid INTEGER, idx INTEGER, send_nid INTEGER, nick TEXT, send_time INTEGER, received INTEGER, PRIMARY KEY(nid, idx));
                CREATE TABLE IF NOT EXISTS levelinfo(nid INTEGER PRIMARY KEY, country INTEGER, clear_level INTEGER, clear_time INTEGER, nick TEXT);
                CREATE TABLE IF NOT EXISTS quest(nid INTEGER, type INTEGER, idx INTEGER, receive INTEGER, time INTEGER, value INTEGER, PRIMARY KEY(nid, type));
                CREATE TABLE IF NOT EXISTS star_slot(nid INTEGER, idx INTEGER, start_date INTEGER, end_date INTEGER, group_id INTEGER, count INTEGER,
                  result INTEGER, nick TEXT, team_valid INTEGER, team_id INTEGER, team_name TEXT, team_icon INTEGER, PRIMARY KEY(nid, idx));
                CREATE TABLE IF NOT EXISTS team_slot(nid INTEGER, kind INTEGER, idx INTEGER, start_date INTEGER, end_date INTEGER, count INTEGER,
                  result INTEGER, nick TEXT, team_id INTEGER, PRIMARY KEY(nid, kind, idx));
                CREATE TABLE IF NOT EXISTS tutorial(nid INTEGER PRIMARY KEY, show INTEGER);
                CREATE TABLE IF NOT EXISTS gs_team_heart_gift(seq INTEGER PRIMARY KEY AUTOINCREMENT, nid INTEGER NOT NULL,
                  send_nid INTEGER NOT NULL, send_nick TEXT NOT NULL, send_time INTEGER NOT NULL, handed INTEGER NOT NULL DEFAULT 0);
                CREATE INDEX IF NOT EXISTS gs_team_heart_gift_nid ON gs_team_heart_gift(nid, handed);
                """);
        }
        // Runs before the thread starts, so it must not go through Write: nothing would take the
        // job from the queue and the constructor would wait forever.
        CreateEventTables();
        m_writerThread.Start();
        TeamHearts = new TeamHeartStore(this);
    }

    /// <summary>Ends the writer thread once the writes already queued are done.</summary>
    public void Dispose()
    {
        // From here on Add throws, which Write turns into a RejectException. The writer's loop
        // still hands out what is already queued and then ends.
        m_writes.CompleteAdding();
        // Join throws on a thread that was never started, hence the check.
        if (m_writerThread.IsAlive)
            m_writerThread.Join();
    }

    /// <summary>
    /// The untyped face of a write, so that one queue can hold jobs with different result types.
    /// RunWriter calls Run once, then either Complete after the commit or Fail.
    /// </summary>
    private abstract class WriteJob
    {
        public abstract void Run(SqliteConnection c, SqliteTransaction t);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T> : WriteJob
    {
        /// <summary>
        /// Runs on the writer thread, not on the caller's. It must use the connection and
        /// transaction it is given, and must not call Write, which would wait for the very thread
        /// it is running on.
        /// </summary>
        private readonly Func<SqliteConnection, SqliteTransaction, T> m_work;
        /// <summary>
        /// The option keeps continuations of the task off the writer thread, where they would hold
        /// up the writes behind them.
        /// </summary>
        private readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Holds the result between Run and Complete. It is not handed over earlier because the
        /// shared commit can still fail after the work itself has succeeded.
        /// </summary>
        private T m_result = default!;

        public WriteJob(Func<SqliteConnection, SqliteTransaction, T> work) => m_work = work;

        public Task<T> Task => m_done.Task;

        public override void Run(SqliteConnection c, SqliteTransaction t) => m_result = m_work(c, t);

        public override void Complete() => m_done.TrySetResult(m_result);

        /// <summary>
        /// The Try form lets a job be failed twice: the first exception stays and the second call
        /// does nothing.
        /// </summary>
        public override void Fail(Exception e) => m_done.TrySetException(e);
    }

    /// <summary>Runs the write on the writer thread and waits until it is committed; its exception comes back here.</summary>
    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var job = new WriteJob<T>(work);
        // Add throws InvalidOperationException once Dispose has called CompleteAdding; callers see
        // that as an ordinary refusal with a code.
        try
        {
            m_writes.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new RejectException(Codes.QueryFailed, "the store is closed");
        }
        // GetResult rethrows the job's own exception, not an AggregateException, so a
        // RejectException thrown inside the work can be caught by its type.
        return job.Task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The body of the writer thread. One connection serves it for its whole life, which is what
    /// makes keeping prepared commands worthwhile.
    /// </summary>
    private void RunWriter()
    {
        using SqliteConnection c = Open(writer: true);
        // Set on this thread, so Kept sees a dictionary here and null on other threads.
        t_writerCommands = new Dictionary<string, SqliteCommand>(StringComparer.Ordinal);
        var batch = new List<WriteJob>(MaxWritesPerCommit);
        var done = new List<WriteJob>(MaxWritesPerCommit);
        // Blocks while the queue is empty and ends once it is both closed and drained.
        foreach (WriteJob first in m_writes.GetConsumingEnumerable())
        {
            batch.Clear();
            done.Clear();
            batch.Add(first);
            // TryTake without a time-out does not wait: the batch is whatever is queued at this
            // moment. A lone write is committed at once instead of waiting for company.
            while (batch.Count < MaxWritesPerCommit && m_writes.TryTake(out WriteJob? more))
                batch.Add(more);
            // The transaction is disposed on leaving this block, so if anything fails before
            // Commit, the whole batch is rolled back by the time the outer catch runs.
            try
            {
                using SqliteTransaction t = c.BeginTransaction();
                foreach (WriteJob job in batch)
                {
                    // The same name can be used for each job because the savepoint is released on
                    // both paths before the next one is set.
                    Exec(c, t, "SAVEPOINT w");
                    try
                    {
                        job.Run(c, t);
                        // Releasing folds the job's changes into the outer transaction; they
                        // become visible to readers only with the commit.
                        Exec(c, t, "RELEASE w");
                        done.Add(job);
                    }
                    catch (Exception e) when (e is RejectException or SqliteException or InvalidOperationException or ArgumentException
                        or FormatException or OverflowException or InvalidCastException)
                    {
                        // ROLLBACK TO undoes the job's changes but leaves the savepoint open, so
                        // the RELEASE after it is needed to remove it. The jobs before and after
                        // this one are not touched.
                        Exec(c, t, "ROLLBACK TO w");
                        Exec(c, t, "RELEASE w");
                        job.Fail(e);
                    }
                }
                t.Commit();
                // Only after the commit do callers get their results, so a caller that reads right
                // after its write finds it.
                foreach (WriteJob job in done)
                    job.Complete();
            }
            catch (SqliteException e)
            {
                // Reached when beginning, a savepoint statement or the commit fails. Nothing of
                // the batch was stored, so jobs that ran well are failed too; those that had
                // already failed keep their own exception.
                foreach (WriteJob job in batch)
                    job.Fail(e);
            }
        }
        // The kept commands belong to this connection and are disposed before it closes at the end
        // of the method.
        foreach (SqliteCommand cmd in t_writerCommands.Values)
            cmd.Dispose();
        t_writerCommands = null;
    }

    /// <summary>
    /// The caller owns the connection and disposes it, which hands it back to the pool. The
    /// synchronous setting belongs to a connection, not to the database, so it is set on the
    /// writer's own after opening.
    /// </summary>
    private SqliteConnection Open(bool writer = false)
    {
        var c = new SqliteConnection(m_connectionString);
        c.Open();
        if (writer)
        {
            // Durable at every commit against a killed process; the WAL makes the commit itself cheap.
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA synchronous = NORMAL";
            cmd.ExecuteNonQuery();
        }
        return c;
    }

    /// <summary>The answer of SQLite's own consistency check: "ok" when the database is sound.</summary>
    public string IntegrityCheck()
    {
        using SqliteConnection c = Open();
        using SqliteCommand cmd = Command(c, null, "PRAGMA integrity_check");
        // ExecuteScalar takes the first row only; when the check reports several problems, just
        // the first is returned.
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    // The writer thread keeps its commands, so each statement is prepared once on its one connection.
    [ThreadStatic]
    private static Dictionary<string, SqliteCommand>? t_writerCommands;

    /// <summary>
    /// Builds a command that the caller must dispose. A null value becomes DBNull, since a
    /// parameter whose value is null counts as not set and execution fails. The transaction must be
    /// the one open on the connection, or the command is refused.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach ((string name, object? value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>The writer's kept command of the text with the values set; a new command on any other thread.</summary>
    private static SqliteCommand Kept(SqliteConnection c, SqliteTransaction? t, string sql, (string Name, object? Value)[] args, out bool kept)
    {
        // The thread decides, not the connection: only RunWriter fills the dictionary, so a
        // non-null one means this is the writer thread.
        kept = t_writerCommands != null;
        if (!kept)
            return Command(c, t, sql, args);
        // Commands are looked up by their exact text, so values belong in parameters. Text with
        // values written into it would add one more kept command for each value.
        if (!t_writerCommands!.TryGetValue(sql, out SqliteCommand? cmd) || cmd.Connection != c)
        {
            cmd = Command(c, t, sql, args);
            t_writerCommands[sql] = cmd;
            return cmd;
        }
        // The kept command still refers to the transaction of an earlier batch, so it is given the
        // current one.
        cmd.Transaction = t;
        // Only the values passed now are replaced. Calls with the same text must therefore pass
        // the same names: an omitted one would keep its last value, and an unknown one throws.
        foreach ((string name, object? value) in args)
            cmd.Parameters[name].Value = value ?? DBNull.Value;
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        SqliteCommand cmd = Kept(c, t, sql, args, out bool kept);
        try
        {
            cmd.ExecuteNonQuery();
        }
        finally
        {
            if (!kept)
                cmd.Dispose();
        }
    }

    /// <summary>
    /// Lets a using declaration cover both cases: a command made for one call is disposed, a kept
    /// one is left for the next call.
    /// </summary>
    private readonly struct CommandRelease(SqliteCommand cmd, bool kept) : IDisposable
    {
        public void Dispose()
        {
            if (!kept)
                cmd.Dispose();
        }
    }

    /// <summary>
    /// 16 random bytes written as 32 lower-case hex digits.
    /// </summary>
    private static string NewUserKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// The where text is joined into the statement and becomes part of the key of the kept command,
    /// so it must be constant text with its values in args. Returns null when no row matches. The
    /// columns are read by position, so the SELECT list and the constructor call must change
    /// together.
    /// </summary>
    private static Member? ReadMember(SqliteConnection c, SqliteTransaction? t, string where, params (string, object?)[] args)
    {
        SqliteCommand cmd = Kept(c, t, "SELECT nid, device_id, user_key, ts, account_id, facebook_id, team_id, blocked FROM member WHERE " + where, args, out bool kept);
        // Declared before the reader, so it is disposed after it: the reader is closed before the
        // command is released, and a kept command is free for its next use.
        using var release = new CommandRelease(cmd, kept);
        using SqliteDataReader r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new Member((uint)r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4), r.GetString(5), (uint)r.GetInt64(6))
        {
            Blocked = r.GetInt64(7) != 0,
        };
    }

    public Member? FindMember(uint nid)
    {
        using SqliteConnection c = Open();
        return ReadMember(c, null, "nid = $n", ("$n", (long)nid));
    }

    /// <summary>
    /// The member of the device, made on its first login (joined = true) when <paramref name="mayJoin"/> lets it
    /// (else the login is refused with <see cref="Codes.TooManyJoins"/>). Every login issues a new user key.
    /// A new member starts at the time stamp the device sent (<paramref name="firstTs"/>, never below 0), so the
    /// upload that follows a join is taken: a device that kept its progress while this store was new loses nothing.
    /// </summary>
    public Member Login(string deviceId, string androidId, string device, int lan, out bool joined, out bool blocked, int firstTs = 0,
        Func<bool>? mayJoin = null)
    {
        (Member member, bool isJoin, bool isBlocked) = Write((c, t) =>
        {
            // Look-up and insert happen in one job, and jobs run one after another, so two first
            // logins of one device cannot both insert: the second finds the row of the first.
            Member? m = ReadMember(c, t, "device_id = $d", ("$d", deviceId));
            bool join = m == null;
            // Asked only for an unknown device, and on the writer thread, so a slow mayJoin holds
            // up the other writes. The throw rolls back this job alone.
            if (join && mayJoin != null && !mayJoin())
                throw new RejectException(Codes.TooManyJoins, "too many new accounts from one address");
            // A blocked member's login changes nothing, not even the user key.
            if (m is { Blocked: true })
                return (m, false, true);
            string key = NewUserKey();
            if (m == null)
            {
                // A firstTs of 120 is stored as 120, so a Save that expects 120 is accepted and
                // returns 121; a firstTs of -5 is stored as 0. For a known device firstTs is
                // ignored.
                Exec(c, t, "INSERT INTO member(device_id, user_key, ts, android_id, device, lan) VALUES($d, $k, $t, $a, $v, $l)",
                    ("$d", deviceId), ("$k", key), ("$t", Math.Max(firstTs, 0)), ("$a", androidId), ("$v", device), ("$l", lan));
                // Read back to get the nid that SQLite assigned and the column defaults.
                m = ReadMember(c, t, "device_id = $d", ("$d", deviceId))!;
            }
            else
            {
                // The new key replaces the old one, while ts stays as it is: logging in does not
                // disturb the upload sequence.
                Exec(c, t, "UPDATE member SET user_key = $k, android_id = $a, device = $v, lan = $l WHERE nid = $n",
                    ("$k", key), ("$a", androidId), ("$v", device), ("$l", lan), ("$n", (long)m.Nid));
                m = m with { UserKey = key };
            }
            return (m, join, false);
        });
        // A lambda cannot assign out parameters, so the flags travel back in the tuple.
        joined = isJoin;
        blocked = isBlocked;
        return member;
    }

    /// <summary>Marks a member blocked (tests and the operator).</summary>
    public void SetBlocked(uint nid, bool blocked)
    {
        Write((c, t) =>
        {
            // An unknown nid matches no row and passes without an error. The 0 returned after it
            // is only there because Write needs a result.
            Exec(c, t, "UPDATE member SET blocked = $b WHERE nid = $n", ("$b", blocked ? 1 : 0), ("$n", (long)nid));
            return 0;
        });
    }

    /// <summary>Merges the sent blocks into the member's copy and moves its timestamp on; returns the new timestamp.</summary>
    public int Save(uint nid, int expectedTs, SaveRequest save, out bool tsMismatch)
    {
        (int newTs, bool mismatch) = Write((c, t) =>
        {
            Member m = ReadMember(c, t, "nid = $n", ("$n", (long)nid)) ?? throw new RejectException(Codes.InvalidID, "no member");
            // Guards against an upload based on an outdated copy. If two saves both expect 7, the
            // first stores its data and moves ts to 8; the second changes nothing and gets 8 back
            // with tsMismatch set.
            if (m.Ts != expectedTs)
                return (m.Ts, true);
            long n = nid;
            if (save.dynamic is { } d)
            {
                // heart_nolimit starts at 0 and is left out of the update, so an upload cannot
                // change the stored value.
                Exec(c, t, """
                    INSERT INTO dynamic(nid, coin, heart, heart_charge, heart_nolimit, lose_count, tutorial_lobby, tutorial_game, inapp)
                    VALUES($n, $c, $h, $hc, 0, $l, $tl, $tg, $i)
                    ON CONFLICT(nid) DO UPDATE SET coin = $c, heart = $h, heart_charge = $hc, lose_count = $l, tutorial_lobby = $tl,
                      tutorial_game = $tg, inapp = $i
                    """, ("$n", n), ("$c", d.coin), ("$h", d.heart), ("$hc", d.heartChargeStartTime), ("$l", d.loseCount),
                    ("$tl", d.tutorialLobby), ("$tg", d.tutorialGame), ("$i", d.inAppPurchase));
            }
            if (save.inven != null)
            {
                foreach (InvenEntry e in save.inven)
                {
                    // seq records the order in which a member's entries first appeared, and Load
                    // sorts by it. With 1 to 3 taken, a new entry gets 4, and the first of all
                    // gets 1 through IFNULL; an existing entry changes its count only. Entries
                    // missing from the upload stay.
                    Exec(c, t, """
                        INSERT INTO inven(nid, category, idx, count, seq) VALUES($n, $c, $i, $k, (SELECT IFNULL(MAX(seq), 0) + 1 FROM inven WHERE nid = $n))
                        ON CONFLICT(nid, category, idx) DO UPDATE SET count = $k
                        """, ("$n", n), ("$c", e.Category), ("$i", e.Index), ("$k", e.Count));
                }
            }
            if (save.heartBox != null)
            {
                foreach (HeartBoxEntry e in save.heartBox)
                {
                    // REPLACE swaps the whole row of the same nid and idx, so a later column not
                    // listed here would fall back to its default on each save. Rows not sent are
                    // kept.
                    Exec(c, t, "INSERT OR REPLACE INTO heartbox(nid, idx, send_nid, nick, send_time, received) VALUES($n, $i, $s, $k, $t, $r)",
                        ("$n", n), ("$i", e.Idx), ("$s", (long)e.SendNid), ("$k", e.SendNickName), ("$t", e.SendTime), ("$r", e.Received ? 1 : 0));
                }
            }
            if (save.levelInfo is { } lv)
            {
                Exec(c, t, "INSERT OR REPLACE INTO levelinfo(nid, country, clear_level, clear_time, nick) VALUES($n, $c, $l, $t, $k)",
                    ("$n", n), ("$c", lv.countryCodeNum), ("$l", lv.clearLevelNum), ("$t", lv.clearUpdateTime), ("$k", lv.nickName));
            }
            if (save.quest != null)
            {
                foreach (QuestEntry e in save.quest)
                {
                    // The key is nid and type, so a member has one quest row per type, and a new
                    // index for that type takes the place of the old one.
                    Exec(c, t, "INSERT OR REPLACE INTO quest(nid, type, idx, receive, time, value) VALUES($n, $ty, $i, $r, $t, $v)",
                        ("$n", n), ("$ty", e.Type), ("$i", e.Index), ("$r", e.Receive), ("$t", e.Time), ("$v", e.Value));
                }
            }
            if (save.starSlots != null)
            {
                foreach (StarSlot s in save.starSlots)
                {
                    // The back end alone gives the ranking groups: a slot of a season gets the player's group of it.
                    int group = s.StartDate > 0 ? StarGroupFor(c, t, n, s.StartDate) : 0;
                    // The group comes from StarGroupFor inside this same transaction, or is 0 for
                    // a slot without a start date, and is worked out again each time the slot is
                    // saved.
                    Exec(c, t, """
                        INSERT OR REPLACE INTO star_slot(nid, idx, start_date, end_date, group_id, count, result, nick, team_valid, team_id, team_name, team_icon)
                        VALUES($n, $i, $s, $e, $g, $c, $r, $k, $tv, $ti, $tn, $tc)
                        """, ("$n", n), ("$i", s.Idx), ("$s", s.StartDate), ("$e", s.EndDate), ("$g", group), ("$c", s.Count),
                        ("$r", s.IsResult ? 1 : 0), ("$k", s.NickName), ("$tv", s.TeamValid ? 1 : 0), ("$ti", (long)s.TeamId), ("$tn", s.TeamName), ("$tc", s.TeamIcon));
                }
            }
            if (save.teamSlots != null)
            {
                foreach (TeamSlot s in save.teamSlots)
                {
                    Exec(c, t, """
                        INSERT OR REPLACE INTO team_slot(nid, kind, idx, start_date, end_date, count, result, nick, team_id)
                        VALUES($n, $kd, $i, $s, $e, $c, $r, $k, $ti)
                        """, ("$n", n), ("$kd", s.Kind), ("$i", s.Idx), ("$s", s.StartDate), ("$e", s.EndDate), ("$c", s.Count),
                        ("$r", s.IsResult ? 1 : 0), ("$k", s.NickName), ("$ti", (long)s.TeamId));
                }
            }
            if (save.tutorialShow is int show)
                Exec(c, t, "INSERT OR REPLACE INTO tutorial(nid, show) VALUES($n, $s)", ("$n", n), ("$s", show));
            // Goes up by one even when all blocks were null. int.MaxValue continues at 1, so the
            // addition cannot overflow.
            int ts = m.Ts == int.MaxValue ? 1 : m.Ts + 1;
            Exec(c, t, "UPDATE member SET ts = $t WHERE nid = $n", ("$t", ts), ("$n", n));
            return (ts, false);
        });
        tsMismatch = mismatch;
        return newTs;
    }

    /// <summary>The member's stored copy; parts never saved come back with a new player's values.</summary>
    public PlayerCopy Load(uint nid)
    {
        using SqliteConnection c = Open();
        // One read transaction: every part comes from the same committed state.
        using SqliteTransaction t = c.BeginTransaction(deferred: true);
        // Starts with default values; a part without a stored row simply keeps them.
        var copy = new PlayerCopy();
        long n = nid;
        using (SqliteCommand cmd = Command(c, t, "SELECT coin, heart, heart_charge, heart_nolimit, lose_count, tutorial_lobby, tutorial_game, inapp FROM dynamic WHERE nid = $n", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            if (r.Read())
            {
                copy.dynamic = new DynamicBlock
                {
                    coin = r.GetInt32(0), heart = r.GetInt32(1), heartChargeStartTime = r.GetInt32(2), heartNoLimitEndTime = r.GetInt32(3),
                    loseCount = r.GetInt32(4), tutorialLobby = r.GetInt32(5), tutorialGame = r.GetInt32(6), inAppPurchase = r.GetInt32(7),
                };
            }
        }
        // Sorted by seq and not by key, so entries come back in the order they were first saved.
        using (SqliteCommand cmd = Command(c, t, "SELECT category, idx, count FROM inven WHERE nid = $n ORDER BY seq", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            while (r.Read())
                copy.inven.Add(new InvenEntry(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        }
        using (SqliteCommand cmd = Command(c, t, "SELECT idx, send_nid, nick, send_time, received FROM heartbox WHERE nid = $n ORDER BY idx", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            while (r.Read())
                copy.heartBox.Add(new HeartBoxEntry(r.GetInt32(0), (uint)r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4) != 0));
        }
        using (SqliteCommand cmd = Command(c, t, "SELECT country, clear_level, clear_time, nick FROM levelinfo WHERE nid = $n", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            if (r.Read())
                copy.levelInfo = new LevelInfoBlock { countryCodeNum = r.GetInt32(0), clearLevelNum = r.GetInt32(1), clearUpdateTime = r.GetInt32(2), nickName = r.GetString(3) };
        }
        using (SqliteCommand cmd = Command(c, t, "SELECT type, idx, receive, time, value FROM quest WHERE nid = $n ORDER BY type", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            while (r.Read())
                copy.quest.Add(new QuestEntry(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));
        }
        copy.starSlots.AddRange(LoadStarSlots(c, t, n));
        using (SqliteCommand cmd = Command(c, t, "SELECT kind, idx, start_date, end_date, count, result, nick, team_id FROM team_slot WHERE nid = $n ORDER BY kind, idx", ("$n", n)))
        using (SqliteDataReader r = cmd.ExecuteReader())
        {
            while (r.Read())
                copy.teamSlots.Add(new TeamSlot(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5) != 0, r.GetString(6), (uint)r.GetInt64(7)));
        }
        using (SqliteCommand cmd = Command(c, t, "SELECT show FROM tutorial WHERE nid = $n", ("$n", n)))
        {
            // Null means there is no row, DBNull that the column is empty; in both cases
            // tutorialShow stays 0.
            object? v = cmd.ExecuteScalar();
            if (v != null && v != DBNull.Value)
                copy.tutorialShow = Convert.ToInt32(v, CultureInfo.InvariantCulture);
        }
        return copy;
    }

    public List<StarSlot> LoadStarSlots(uint nid)
    {
        using SqliteConnection c = Open();
        // No transaction is needed here, because a single SELECT already sees one committed state.
        return LoadStarSlots(c, null, nid);
    }

    /// <summary>
    /// Shared by Load, which passes its read transaction so that the slots match the other parts,
    /// and by the public overload.
    /// </summary>
    private static List<StarSlot> LoadStarSlots(SqliteConnection c, SqliteTransaction? t, long n)
    {
        var list = new List<StarSlot>();
        using SqliteCommand cmd = Command(c, t, "SELECT idx, start_date, end_date, group_id, count, result, nick, team_valid, team_id, team_name, team_icon FROM star_slot WHERE nid = $n ORDER BY idx", ("$n", n));
        using SqliteDataReader r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new StarSlot(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5) != 0, r.GetString(6),
                r.GetInt32(7) != 0, (uint)r.GetInt64(8), r.GetString(9), r.GetInt32(10)));
        }
        return list;
    }

    /// <summary>A text of every stored row, to tell whether anything changed.</summary>
    public string Digest()
    {
        using SqliteConnection c = Open();
        var sb = new StringBuilder();
        // A table name cannot be a parameter, so it is joined in from the constant list. ORDER BY
        // 1, 2 sorts by column position because the tables do not share column names.
        foreach (string table in s_tables)
        {
            using SqliteCommand cmd = Command(c, null, "SELECT * FROM " + table + " ORDER BY 1, 2");
            using SqliteDataReader r = cmd.ExecuteReader();
            sb.Append('#').Append(table).Append('\n');
            while (r.Read())
            {
                // Takes the columns the table has, so a new column shows up without a change here.
                // A tutorial row with nid 7 and show 3 gives "7|3|"; NULL gives an empty field.
                for (int i = 0; i < r.FieldCount; i++)
                    sb.Append(Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture)).Append('|');
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}

/// <summary>The stored copy of one player's synchronised data.</summary>
public sealed class PlayerCopy
{
    /// <summary>
    /// The blocks and lists are created up front, so a reader of the copy finds empty ones, not
    /// null, for a member who has saved nothing.
    /// </summary>
    public DynamicBlock dynamic = new();
    public List<InvenEntry> inven = new();
    public List<HeartBoxEntry> heartBox = new();
    public LevelInfoBlock levelInfo = new();
    public List<QuestEntry> quest = new();
    public List<StarSlot> starSlots = new();
    public List<TeamSlot> teamSlots = new();
    public int tutorialShow;
}
