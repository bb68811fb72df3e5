/*
 * Sets up a device store and a back-end copy that disagree, runs the login through the start scene
 * and checks that both sides end with the same level, coins and time stamp. SaveLocal must run
 * first, because it yields the device id under which SaveServer creates the member; SetLocalMember
 * then writes that member's number back into the device store. The second test plays a level for
 * real and restarts the same device store against an empty database.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>The login's reconciliation of the device's progress with the back end's copy, through the real start scene.</summary>
public class ProgressSyncTests : IClassFixture<LocalServerFixture>
{
    /// <summary>
    /// The two coin amounts differ so that the final balance tells which side's copy was kept.
    /// </summary>
    private const int ServerCoin = 555;
    private const int LocalCoin = 777;
    private const string KeptLine = "[LoginStage] The server's copy";

    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public ProgressSyncTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>An earlier run's store: progress at a time stamp, the parts marked changed or not; gives its device id.</summary>
    private static string SaveLocal(MemoryPreferenceStore store, int ts, int level, bool changed, uint memberNo)
    {
        using PlayerRig rig = GameRig.Player(store);
        UserData data = rig.Data;
        data.Load();
        // Both updates take a difference, not a target. Subtracting the current value lands on the
        // wanted one whatever Load gave: with level 3 wanted and 1 loaded, 2 is added.
        data.levelInfo.UpdateClearLevelNum(level - data.clearLevelNum);
        data.UpdateCoin(LocalCoin - data.coin, false);
        data.memberNo = memberNo;
        data.timestamp = ts;
        // Clearing the marks has to follow the updates above, and it makes the progress look
        // already uploaded. Left marked, it counts as played offline since the last save.
        if (!changed)
        {
            foreach (Tapclear.Net.IServerSyncPart part in data.syncParts)
                part.SetModifiedFalse();
        }
        data.Save();
        return data.deviceID;
    }

    /// <summary>The back end's copy of the device: none (ts below 0), a member without data (ts 0), or data at a time stamp.</summary>
    private uint SaveServer(string device, int ts, int level)
    {
        // Zero stands for no member, and the caller then leaves the device's member number alone.
        if (ts < 0)
            return 0;
        // The member starts one stamp early because the save below moves it on by one: for ts 5 it
        // starts at 4 and the save returns 5. For ts 0 the maximum keeps it at 0, without data.
        Member m = Server.Store.Login(device, "", "test", 0, out _, out _, firstTs: Math.Max(ts - 1, 0));
        if (ts > 0)
        {
            var save = new SaveRequest
            {
                dynamic = new DynamicBlock { coin = ServerCoin },
                levelInfo = new LevelInfoBlock { clearLevelNum = level },
            };
            Assert.Equal(ts, Server.Store.Save(m.Nid, ts - 1, save, out bool mismatch));
            Assert.False(mismatch);
        }
        return m.Nid;
    }

    /// <summary>Names the member the earlier run's data was saved for.</summary>
    private static void SetLocalMember(MemoryPreferenceStore store, uint memberNo)
    {
        using PlayerRig rig = GameRig.Player(store);
        // Load comes first so that Save writes the earlier progress back with only the member
        // number changed.
        rig.Data.Load();
        rig.Data.memberNo = memberNo;
        rig.Data.Save();
    }

    /// <summary>
    /// Columns: name, server stamp and level, device stamp and level, device data marked changed,
    /// level expected, warning expected, other member. For one member the higher stamp wins; at 4
    /// against 4 the device wins because it is marked changed. The warning is expected only where
    /// the server knows the member but holds a lower stamp, as with 2 against 6.
    /// </summary>
    [Theory]
    [InlineData("server newer", 5, 3, 2, 1, false, 3, false)]
    [InlineData("equal, played offline since", 4, 1, 4, 3, true, 3, false)]
    [InlineData("server older (store rolled back)", 2, 1, 6, 3, false, 3, true)]
    [InlineData("server empty (member without data)", 0, 0, 3, 2, false, 2, true)]
    [InlineData("unknown member (fresh store)", -1, 0, 3, 2, false, 2, false)]
    // The device was handed to a restored account while its data is still the earlier member's: the account's copy
    // is loaded, whatever the stamps say, and the earlier member's data never goes up over it.
    [InlineData("another member's data, account older", 2, 1, 6, 3, false, 1, false, true)]
    [InlineData("another member's data, equal stamps", 4, 1, 4, 3, true, 1, false, true)]
    public void TheLoginNeverTakesProgressAway_TheNewerSideWinsAndBothEndInStep(string name, int serverTs, int serverLevel,
        int localTs, int localLevel, bool localChanged, int wantLevel, bool keptWarning, bool otherMember = false)
    {
        var store = new MemoryPreferenceStore();
        // Member 7 is provisional: the server's number is not known until the device id exists.
        // The unknown-member row keeps it.
        string device = SaveLocal(store, localTs, localLevel, localChanged, memberNo: 7);
        uint nid = SaveServer(device, serverTs, serverLevel);
        if (nid != 0)
            SetLocalMember(store, otherMember ? nid + 1000 : nid);
        // Works because the two levels differ in each row, so the wanted level names the winner.
        bool localWins = wantLevel == localLevel;

        using OnlineRig rig = GameRig.Online(Server.BaseUrl, store);
        rig.Settle();

        UserData user = rig.User;
        Assert.True(wantLevel == user.clearLevelNum, name + ": clear level " + user.clearLevelNum);
        Assert.Equal(localWins ? LocalCoin : ServerCoin, user.coin);
        // A winning device copy must already have gone up during the login, not merely be marked
        // for later.
        Assert.False(user.levelInfo.IsModified() || user.dynamic.IsModified(), name + ": the progress was left to upload");

        Member? member = Server.Store.FindMember(user.memberNo);
        Assert.True(member != null && member.DeviceId == device, name + ": the device's member");
        // Equal stamps mean that the next login finds neither side newer.
        Assert.Equal(member.Ts, user.timestamp);
        PlayerCopy copy = Server.Store.Load(member.Nid);
        Assert.Equal(wantLevel, copy.levelInfo.clearLevelNum);
        Assert.Equal(localWins ? LocalCoin : ServerCoin, copy.dynamic.coin);

        // Kept over an older copy: one warning says so; no error line, no restart into the login.
        Assert.Equal(keptWarning ? 1 : 0, rig.Log.Lines.Count(l => l.Type == LogType.Warning && l.Text.StartsWith(KeptLine, StringComparison.Ordinal)));
        // Errors about missing sound clips are tolerated; any other error line fails the test.
        Assert.DoesNotContain(rig.Log.Errors, e => !e.StartsWith("[CSVSoundInfo] Invalid AudioClip", StringComparison.Ordinal));

        // The local store holds the result as well.
        var saved = new UserLevelInfo();
        // A new object holds none of the rig's values, so the level compared comes from Load.
        saved.Load();
        Assert.Equal(wantLevel, saved.clearLevelNum);
    }

    [Fact]
    public async Task ALevelWonAgainstOneDatabaseSurvivesAStartAgainstAFreshOne_AndGoesUpToIt()
    {
        string dir = TestContent.NewTempDir();
        // This one store serves both starts and carries the device's progress across, while each
        // server gets a database file of its own.
        var store = new MemoryPreferenceStore();

        LocalServerHost first = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, DatabasePath = Path.Combine(dir, "a.db") });
        try
        {
            using OnlineRig rig = GameRig.Online(first.BaseUrl, store);
            // A fixed seed makes the board and its play repeatable.
            EngineRandom.Seed(3);
            rig.Services.SaveGameLog = _ => { };
            rig.Settle();
            rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
            // The stage change must be over, play begun and no turn running before the missions
            // are met.
            Assert.True(rig.Run(() => rig.Stages.stage == StageManager.Stage.Game && !rig.Stages.isChangingStage
                && rig.Game.state == GameStage.State.Play && !rig.Slot.isPlayingTurn), "play never began");
            rig.MeetMissions();
            Assert.True(rig.Run(() => rig.IsOpen(PopupManager.PopupType.GameSuccess), 60f), "the level was not won");
            rig.Settle();
            Assert.Equal(1, rig.User.clearLevelNum);
            // Shows that the win had already gone up once. The second start must therefore send
            // the same level up again, to a database that has never seen it.
            Assert.Equal(1, first.Store.Load(rig.User.memberNo).levelInfo.clearLevelNum);
        }
        finally
        {
            // The rig belongs to the try block, so it is disposed before the server it talks to.
            await first.DisposeAsync();
        }

        LocalServerHost fresh = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, DatabasePath = Path.Combine(dir, "b.db") });
        try
        {
            using OnlineRig rig = GameRig.Online(fresh.BaseUrl, store);
            rig.Settle();
            Assert.Equal(1, rig.User.clearLevelNum);
            Assert.Equal(CommonValue.HeartMax, rig.User.heart);
            // The page shows the next level to play: one cleared gives 2.
            Assert.Equal(2, rig.LevelPage.shownLevelNum);

            Member? member = fresh.Store.FindMember(rig.User.memberNo);
            Assert.NotNull(member);
            Assert.Equal(member.Ts, rig.User.timestamp);
            Assert.Equal(1, fresh.Store.Load(member.Nid).levelInfo.clearLevelNum);
            Assert.DoesNotContain(rig.Log.Errors, e => !e.StartsWith("[CSVSoundInfo] Invalid AudioClip", StringComparison.Ordinal));
        }
        finally
        {
            await fresh.DisposeAsync();
        }
    }
}
