/*
 * Boots the game twice against the local server with one preference store, so both runs are the
 * same member. The first run has no team and must not ask for the chest. Between the runs the test
 * writes a team id straight into the server's database and sets a canned answer. The second run
 * must then send the request and store the answer's fields in the quest data.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tapclear.Engine;
using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>The lobby's team-chest request of the shipped game and the answer taken into the event data.</summary>
public class TeamChestRequestTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public TeamChestRequestTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>The start date of the team-chest period of the shipped table that covers the day.</summary>
    private static int ChestStart(DateTime day)
    {
        // As a yyyyMMdd number a later day is always the larger one, so plain integer comparison
        // finds the period. Both its first and last day count as inside.
        int today = int.Parse(day.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        foreach (string line in File.ReadAllLines(Path.Combine(RepoContent.Source, "CSV", "TeamChestInfo.csv")).Skip(1))
        {
            string[] f = line.Split(',');
            if (f.Length >= 3 && int.Parse(f[1], CultureInfo.InvariantCulture) <= today && today <= int.Parse(f[2], CultureInfo.InvariantCulture))
                return int.Parse(f[1], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("no team-chest period covers " + today);
    }

    [Fact]
    public void EnteringTheLobbyInATeamAsksForTheChest_AndTheAnswerIsStored()
    {
        LocalServerHost server = m_fixture.Server;
        // Shared by both rigs; with a new store the second boot could log in as another member,
        // one whose row has no team.
        var store = new MemoryPreferenceStore();
        uint member;
        int start;
        using (OnlineRig rig = GameRig.Online(server.BaseUrl, store))
        {
            rig.Boot();
            member = rig.User.memberNo;
            start = ChestStart(DeviceClock.UtcNow);
            // Without a team nothing is asked.
            Assert.DoesNotContain(server.Recorded, r => r.Endpoint == "get_rank_teamchest.php");
        }

        // Above int.MaxValue (2,147,483,647), so a step that squeezed the id into a signed 32-bit
        // value would not return the same number. It is bound as a long for the same reason.
        const uint Team = 3_000_000_000;
        using (var c = new SqliteConnection("Data Source=" + server.Options.DatabasePath))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE member SET team_id = $t WHERE nid = $n";
            cmd.Parameters.AddWithValue("$t", (long)Team);
            cmd.Parameters.AddWithValue("$n", (long)member);
            // Exactly one row must change; zero would mean the first boot left no member under
            // this number, and the second run would fail for a less obvious reason.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        // A canned answer carries a team name and a target of its own, so every field is seen to arrive.
        server.CannedAnswers["get_rank_teamchest.php"] =
            $"""<response><code>0</code><data><info startDate="{start}" result="0" valid="1" /><team teamId="{Team}" teamIconNum="2" teamName="Owls" count="12" max="30" /><member nid="{member}" nickName="Kim" count="12" /></data></response>""";
        using (OnlineRig rig = GameRig.Online(server.BaseUrl, store))
        {
            rig.Boot();
            Assert.True(rig.Run(() => rig.User.questServer.teamChestServer.isInit), "the team-chest answer was not stored");
            Assert.Contains(server.Recorded, r => r.Endpoint == "get_rank_teamchest.php");
            Assert.Equal(Team, rig.User.teamId);
            Tapclear.Player.UserTeamChestTeamServer team = rig.User.questServer.GetTeamChestTeamServer()!;
            Assert.Equal((Team, 12, 30, "Owls"), (team.teamId, team.count, team.max, team.teamName));
            Assert.False(rig.User.questServer.isCompleteMissionTeamChestTeamServer);
            // Assert.Single also proves that the answer's one member was stored once, not just
            // that it is present.
            Assert.Equal(member, Assert.Single(rig.User.questServer.teamChestServer.m_memberList).nid);
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("GetTeamChest", StringComparison.Ordinal));
        }
    }
}
