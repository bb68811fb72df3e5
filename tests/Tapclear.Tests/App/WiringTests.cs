using System.Reflection;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Services;

namespace Tapclear.Tests.App;

/// <summary>
/// The shipped wiring, reached only through the real start scene: every service slot holds the game's own
/// service or a listed stand-in, and three paths that once ended in an unplugged hook reach their service.
/// </summary>
public sealed class WiringTests
{
    /// <summary>The errors of a run, but for the web calls the offline rig has no server for.</summary>
    private static IEnumerable<string> OfflineErrors(RoadRig rig) =>
        rig.Log.Errors.Where(e => !e.StartsWith("[Network] Network Failed", StringComparison.Ordinal)
            && !e.StartsWith("[OnCallbackProtocol] Return Error", StringComparison.Ordinal));

    private static void BootAndPlayLevelOne(RoadRig rig)
    {
        MainRoadTests.BootToLobby(rig);
        MainRoadTests.PlayFromLobby(rig, 1);
    }

    [Fact]
    public void ASlotUsedBeforeTheRootConnectsItLogsOneErrorAndDoesNothing()
    {
        using var log = new LogCapture();
        GameServices.Reset();
        try
        {
            BoardServices.PlaySound(CSVSoundInfo.Key.TileDestroy1);
            BoardServices.PlaySound(CSVSoundInfo.Key.TileDestroy2);
            Assert.Equal(0, BoardServices.GetLoseCount());
            _ = LevelServices.data;
            _ = LevelServices.data;
            Assert.Equal(
                [
                    "[BoardServices] sound is used before the game connected it",
                    "[BoardServices] player is used before the game connected it",
                    "[LevelServices] data is used before the game connected it",
                ],
                log.Errors);

            GameServices.Connect();
            Assert.DoesNotContain(GameServices.Slots(), s => GameServices.IsUnconnected(s.service));
            BoardServices.PlaySound(CSVSoundInfo.Key.TileDestroy1);
            Assert.Equal(3, log.Errors.Count());
        }
        finally
        {
            // The next test finds the services as every test begins.
            GameRig.Reset();
        }
    }

    [Fact]
    public void EverySlotHoldsTheGamesServiceOrAListedStandIn()
    {
        using var rig = GameRig.Road();
        EngineRandom.Seed(21);
        BootAndPlayLevelOne(rig);

        Assembly game = typeof(GameServices).Assembly;
        var standIns = new List<string>();
        foreach ((string slot, object service) in GameServices.Slots())
        {
            Assert.NotNull(service);
            Assert.False(GameServices.IsUnconnected(service), slot + " is not connected");
            Type type = service.GetType();
            Assert.True(type.Assembly == game, slot + " holds " + type.FullName + ", not one of the game's services");
            StandInAttribute? standIn = type.GetCustomAttribute<StandInAttribute>();
            if (standIn != null)
            {
                Assert.False(string.IsNullOrWhiteSpace(standIn.waitsFor), type.Name + " does not say what it waits for");
                Assert.Equal(typeof(StandInAttribute).Assembly, type.Assembly);
                Assert.Equal("Tapclear.App", type.Namespace);
                standIns.Add(slot);
            }
        }
        // The player's data in play is the real one, not a copy in memory.
        Assert.IsType<UserLevelPlayData>(LevelServices.dataSlot);
        Assert.IsType<BoardSound>(BoardServices.sound);
        // The shared helpers read the player data's server-corrected clock and the network manager's server kind.
        Assert.IsType<PlayerServerClock>(CoreServices.serverClock);
        Assert.Equal(rig.User.GetUnixTimeNowUTC(), CoreServices.serverClock.GetUnixTimeNowUTC());
        Assert.False(CoreServices.serverKind.isLiveServerKind);
        // The board, the level and the player data report to the quest manager.
        Assert.DoesNotContain(standIns, s => s.EndsWith(".quests", StringComparison.Ordinal));
        Assert.IsType<QuestServices>(LevelServices.quests);
        Assert.Same(LevelServices.quests, BoardServices.quests);
        Assert.NotNull(QuestManager.Inst);
        // Every manager of the system manager is built; none waits for a later part.
        Assert.Empty(PendingTemplates.managers);
        Assert.Equal(SystemManager.ManagerNames, SystemManager.Inst!.managers.Select(m => m.SceneObject.Name));
        Assert.True(Tapclear.Player.FacebookManager.Inst!.isInitComplete);
        // The store, the analytics and the notifications are the outside-service adapters on this platform's services.
        Assert.NotNull(ThirdPartyManager.Inst);
        Assert.IsType<StoreBilling>(FrameServices.store);
        Assert.IsType<LocalNotifications>(FrameServices.notifications);
        Assert.IsType<LevelAnalytics>(LevelServices.analytics);
        Assert.IsType<PlayerShop>(PlayerServices.shop);
        Assert.IsType<LocalTestStore>(ThirdPartyServices.billing);
        Assert.IsType<JsonLinesAnalytics>(ThirdPartyServices.analytics);
        Assert.IsType<ScheduledNotifications>(ThirdPartyServices.notifications);
        Assert.Empty(OfflineErrors(rig));
    }

    [Fact]
    public void ATapOnLevelOnePlaysItsSoundThroughTheSoundManager()
    {
        IAudioDevice before = AudioSystem.Device;
        var device = new FakeAudioDevice();
        AudioSystem.Device = device;
        try
        {
            using var rig = GameRig.Road();
            EngineRandom.Seed(22);
            BootAndPlayLevelOne(rig);
            Assert.True(rig.WaitBoardReady());
            device.ClearEvents();

            Assert.True(rig.TapLargestGroup());
            rig.Host.StepSeconds(0.5f);

            string[] clips =
            [
                CSVManager.Inst.GetSoundInfo(CSVSoundInfo.Key.TileDestroy1)!.clip!.Name,
                CSVManager.Inst.GetSoundInfo(CSVSoundInfo.Key.TileDestroy2)!.clip!.Name,
            ];
            Assert.Contains(device.Events, e => e.StartsWith("play ", StringComparison.Ordinal) && clips.Any(c => e.Contains(" " + c + " ", StringComparison.Ordinal)));
            Assert.Empty(OfflineErrors(rig));
        }
        finally
        {
            AudioSystem.Device = before;
        }
    }

    [Fact]
    public void ALevelLostThreeTimesGivesTheBoardTheLoseCount()
    {
        using var rig = GameRig.Road();
        EngineRandom.Seed(23);
        BootAndPlayLevelOne(rig);
        for (int loss = 1; loss <= 3; loss++)
        {
            MainRoadTests.LoseAndRetry(rig);
            Assert.Equal(loss, rig.User.dynamic.loseCount);
        }

        // The retry after the third loss plays with the losing streak the player data holds: the board's drop
        // assist and smart start read it through the services the start scene connected.
        Assert.Equal(3, BoardServices.GetLoseCount());
        Assert.True(GameValue.GetBuffPercent(BoardServices.GetLoseCount()) > 0, "the drops get no easier after three losses");

        // With the streak the refill of an emptied column can be assisted (without one it never is).
        Assert.True(rig.WaitBoardReady());
        GameMap map = rig.Slot.gameMap!;
        var emptied = new List<Vector2Int>();
        for (int y = 0; y < 9 && emptied.Count < 3; y++)
        {
            if (map.GetTargetTile(4, y) is { } tile)
            {
                tile.ReturnObject();
                emptied.Insert(0, new Vector2Int(4, y));
            }
        }
        bool assisted = false;
        for (int seed = 0; seed < 60 && !assisted; seed++)
        {
            EngineRandom.Seed(seed);
            assisted = map.CreateTopDropTileForBuff(emptied);
        }
        Assert.True(assisted, "the drop assist never helped after three losses");
    }

    [Fact]
    public void ARocketMadeOnTheBoardCountsTowardTheDailyQuestOfTheDay()
    {
        using var rig = GameRig.Road();
        EngineRandom.Seed(24);
        // A Monday: the day's quest asks for rocket tiles.
        rig.Host.DeviceClock.UtcNow = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        BootAndPlayLevelOne(rig);
        QuestManager quests = QuestManager.Inst!;
        Assert.IsType<QuestServices>(BoardServices.quests);
        int before = quests.saveDailyQuestCount;

        for (int taps = 0; taps < 25 && rig.Slot.gameMap!.GetTargetTileList(GameValue.TileType.Booster).Count == 0; taps++)
        {
            Assert.True(rig.WaitBoardReady());
            rig.Slot.leftMoves = Math.Max(rig.Slot.leftMoves, 5);
            Assert.True(rig.TapLargestGroup());
            rig.Host.StepSeconds(1f);
        }

        int rockets = rig.Slot.gameMap!.GetTargetTileList(GameValue.TileType.Booster)
            .Count(t => t.csv!.tileSubType == (int)GameValue.TileBoosterType.Rocket);
        Assert.True(rockets > 0, "no rocket was made");
        // Every rocket the board made counted toward the day's quest.
        Assert.True(quests.saveDailyQuestCount - before >= rockets, $"{quests.saveDailyQuestCount - before} counted for {rockets} rockets");
    }
}
