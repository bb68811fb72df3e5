using Microsoft.Data.Sqlite;

namespace Tapclear.LocalServer;

/// <summary>One heart a team mate (or the game) gave a member, waiting to be handed to that member's heart box.</summary>
public sealed record TeamHeartGift(uint Nid, uint SendNid, string SendNickName, int SendTime);

public sealed partial class PlayerStore
{
    /// <summary>The gift hearts waiting for the members' next team-hearts call.</summary>
    public TeamHeartStore TeamHearts { get; }

    internal T WriteTeamHearts<T>(Func<SqliteConnection, SqliteTransaction, T> work) => Write(work);

    internal SqliteConnection OpenTeamHeartReader() => Open();

    internal static void ExecTeamHearts(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args) => Exec(c, t, sql, args);
}

/// <summary>
/// The gift hearts of "gs_team_heart_gift": a team mate's help (from the game server) or a test seed adds one;
/// the team-hearts call hands every waiting gift of a member out once and marks it handed in the same write.
/// Writes go through the member store's writer thread like every other write.
/// </summary>
public sealed class TeamHeartStore
{
    /// <summary>Longest sender nickname kept, in characters.</summary>
    public const int MaxNickLength = 64;

    private readonly PlayerStore m_store;

    internal TeamHeartStore(PlayerStore store) => m_store = store;

    /// <summary>Adds one gift heart for member <paramref name="nid"/> from <paramref name="sendNid"/> (0: from the game).</summary>
    public void AddGift(uint nid, uint sendNid, string sendNickName, int sendTime)
    {
        ArgumentNullException.ThrowIfNull(sendNickName);
        if (sendNickName.Length > MaxNickLength)
            sendNickName = sendNickName.Substring(0, MaxNickLength);
        m_store.WriteTeamHearts((c, t) =>
        {
            PlayerStore.ExecTeamHearts(c, t, "INSERT INTO gs_team_heart_gift(nid, send_nid, send_nick, send_time) VALUES($n, $s, $k, $t)",
                ("$n", (long)nid), ("$s", (long)sendNid), ("$k", sendNickName), ("$t", Math.Max(sendTime, 0)));
            return 0;
        });
    }

    /// <summary>Takes every gift waiting for the member, oldest first; each gift is handed out only once.</summary>
    public List<TeamHeartGift> TakeGifts(uint nid) => m_store.WriteTeamHearts((c, t) =>
    {
        var list = new List<TeamHeartGift>();
        using (SqliteCommand cmd = c.CreateCommand())
        {
            cmd.Transaction = t;
            cmd.CommandText = "SELECT send_nid, send_nick, send_time FROM gs_team_heart_gift WHERE nid = $n AND handed = 0 ORDER BY seq";
            cmd.Parameters.AddWithValue("$n", (long)nid);
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read())
                list.Add(new TeamHeartGift(nid, (uint)r.GetInt64(0), r.GetString(1), r.GetInt32(2)));
        }
        if (list.Count > 0)
            PlayerStore.ExecTeamHearts(c, t, "UPDATE gs_team_heart_gift SET handed = 1 WHERE nid = $n AND handed = 0", ("$n", (long)nid));
        return list;
    });

    /// <summary>The gifts still waiting for the member (tests look at them).</summary>
    public int WaitingCount(uint nid)
    {
        using SqliteConnection c = m_store.OpenTeamHeartReader();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM gs_team_heart_gift WHERE nid = $n AND handed = 0";
        cmd.Parameters.AddWithValue("$n", (long)nid);
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
