/*
 * Wins the first level in the shipped game and checks that exactly one play record reaches the
 * local back end, with the right level, outcome and client version. The steps depend on each
 * other: the lobby has to settle before Play is tapped, the board has to be idle before the
 * missions are met, and the record is looked for after the success popup.
 */
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Play;

namespace Tapclear.Tests.Net;

/// <summary>The play record of a finished level, sent by the shipped game to the local back end.</summary>
public class GameLogRoundTripTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public GameLogRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    [Fact]
    public void AWonLevelsRecordIsStored_WithoutAFailedCall()
    {
        LocalServerHost server = m_fixture.Server;
        using OnlineRig rig = GameRig.Online(server.BaseUrl, new MemoryPreferenceStore());
        // A fixed seed makes the engine's random numbers the same on each run.
        EngineRandom.Seed(5);
        rig.Settle();
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        Assert.True(rig.Run(() => rig.Stages.stage == StageManager.Stage.Game && !rig.Stages.isChangingStage
            && rig.Game.state == GameStage.State.Play && !rig.Slot.isPlayingTurn), "play never began");
        rig.MeetMissions();
        Assert.True(rig.Run(() => rig.IsOpen(PopupManager.PopupType.GameSuccess), 60f), "the level was not won");
        Assert.True(rig.Run(() => server.Support.Store.GameLogs(rig.User.memberNo).Count > 0, 20f), "no game log reached the server");
        // Lets the game come to rest before the rows are counted, so that a record sent twice
        // would show up as a second row.
        rig.Settle();

        GameLogRow row = Assert.Single(server.Support.Store.GameLogs(rig.User.memberNo));
        Assert.Equal((1, true), (row.Level, row.Won));
        Assert.Equal(Tapclear.Net.Version.Inst.VersionNum, row.ClientVersion);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("SaveGameLog", StringComparison.Ordinal) || e.Contains("HTTP 404", StringComparison.Ordinal));
    }
}
