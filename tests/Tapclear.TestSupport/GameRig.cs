using Tapclear.App;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;
using Version = Tapclear.Net.Version;

namespace Tapclear.Tests.Support;

/// <summary>
/// Where every test that needs the game starts: one start point per way in, each returning a rig of the
/// <see cref="Rig"/> family, and the one <see cref="Reset"/> that puts the engine and every static of the game back
/// between tests.
/// </summary>
public static class GameRig
{
    /// <summary>The service hooks, for a test to plug a recording service (see <see cref="Rig.Services"/>).</summary>
    public static RigServices Services { get; } = new();

    // ---- start points --------------------------------------------------------------------------------------

    /// <summary>
    /// A playable board headless on the shipped content: the real booster tiles and effects, stand-ins for the
    /// cage, bubble, box and wave, the pool, the effect manager and a level session; started at the level unless
    /// told not to (level 1 uses cells 1..7 on both axes).
    /// </summary>
    public static BoardRig Board(int level = 1, bool start = true) => Started(new BoardRig(realBoosters: true), rig =>
    {
        if (start)
            Assert.True(rig.Play.Start(level));
    });

    /// <summary>The board's parts alone: the shipped tables, the templates with stand-in boosters, the pool and an empty session.</summary>
    public static BoardRig BareBoard() => new(realBoosters: false);

    /// <summary>
    /// A bare board with a level laid out under a recording level stage (<see cref="BoardRig.Stage"/>); the player's
    /// data, when given, is plugged before the level is laid out.
    /// </summary>
    public static BoardRig StagedBoard(int level = 1, ILevelPlayData? data = null) => Started(new BoardRig(realBoosters: false), rig =>
    {
        if (data != null)
            Services.LevelData = data;
        rig.LayOutUnderStage(level);
    });

    /// <summary>
    /// The application frame: the game's first scene on the fixture content, offline, with a plain game stage and
    /// the few texts the frame shows; the store, when given, stands for an earlier run's.
    /// </summary>
    public static FrameRig Frame(MemoryPreferenceStore? store = null) => new(store);

    /// <summary>
    /// The game booted offline on the shipped content (or the built content folder given) with the terms accepted,
    /// settled in the lobby; the store, when given, stands for an earlier run's.
    /// </summary>
    public static LobbyRig Lobby(MemoryPreferenceStore? store = null, string? content = null) =>
        Started(new LobbyRig(store, content), rig => rig.Boot());

    /// <summary>The same, with the developer settings file of a debug build (and, when given, the server settings) as text.</summary>
    public static LobbyRig DeveloperLobby(string developerSettings, string? serverSettings = null) =>
        Started(new LobbyRig(new LobbyRig.DeveloperStart(developerSettings, serverSettings)), rig => rig.Boot());

    /// <summary>
    /// The game booted on the shipped content with the terms accepted against a local server (its root address,
    /// "http://127.0.0.1:port"): the web calls, the country lookups and the picture host all go there. Frames are
    /// paced with a short real pause so real answers arrive within the real-time limits; the player's files go
    /// to the given folder.
    /// </summary>
    public static LobbyRig OnlineLobby(string serverRoot, string dataDir, MemoryPreferenceStore? store = null) =>
        Started(new LobbyRig(serverRoot, dataDir, store), rig => rig.Boot());

    /// <summary>
    /// The game booted offline on the shipped content into the lobby, ready to enter a level; the player's data is
    /// held in memory (<see cref="LevelRig.Data"/>) and the play records sent are kept.
    /// </summary>
    public static LevelRig Level() => Started(new LevelRig(), rig => rig.Boot());

    /// <summary>
    /// The whole road: the real first scene, painted, on the shipped content, offline, through the login and the
    /// terms into the lobby and the levels by touch; the store, when given, stands for an earlier run's.
    /// </summary>
    public static RoadRig Road(MemoryPreferenceStore? store = null) => new(store);

    /// <summary>The same, but the atlases left for the start itself to paint behind its loading screen (a first start).</summary>
    public static RoadRig RoadPaintingAtStart() => new(null, paintFirst: false);

    /// <summary>
    /// The game booted on the shipped content with the terms accepted, against the web back end at the address, into
    /// the lobby; the store, when given, stands for an earlier run's; painted and with its sounds when told, as shipped.
    /// </summary>
    public static OnlineRig Online(string baseUrl, MemoryPreferenceStore? store = null, bool paint = false) =>
        Started(new OnlineRig(baseUrl, store, paint), rig => rig.Boot());

    /// <summary>
    /// The game on the shipped content talking to a web back end of the local test kind (offline without an
    /// address), with a private user data folder; a billing or notification service given stands for the
    /// platform's, the store, when given, for an earlier run's, and the last step runs just before the boot.
    /// </summary>
    public static ShopRig Shop(string? baseUrl = null, Tapclear.Services.IBillingPlugin? billing = null,
        Tapclear.Services.INotificationPlugin? notifications = null, MemoryPreferenceStore? store = null, string? dataDir = null,
        Action? beforeBoot = null) =>
        new(baseUrl, billing, notifications, store, dataDir, beforeBoot);

    /// <summary>The player data on its own object over the fixture tables, on a fake clock.</summary>
    public static PlayerRig Player(IPreferenceStore? store = null) => new(store);

    /// <summary>The web transport and the call catalogue pointed at a server, with the given (or a fake) player data.</summary>
    public static WebRig Web(string baseUrl, bool encrypt = false, IUserDataSync? userData = null, bool fastClock = false) =>
        new(baseUrl, encrypt, userData) { FastClock = fastClock };

    private static T Started<T>(T rig, Action<T> start) where T : Rig
    {
        try
        {
            start(rig);
            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    // ---- the one reset -----------------------------------------------------------------------------------------

    /// <summary>The seed <see cref="Reset"/> gives the engine's random sources.</summary>
    public const int RandomSeed = 1;

    /// <summary>
    /// Puts the engine and every static the game keeps back to where a test begins. A static the game adds later
    /// gets its line here.
    /// </summary>
    public static void Reset()
    {
        // The engine: every object, task, clock, input and the first scene; the real clocks are back.
        new HeadlessHost().Dispose();

        // The random sources: the same sequences in every test, whatever ran before and however the tests were
        // picked. A test that wants other draws seeds after making its rig.
        EngineRandom.Seed(RandomSeed);
        ParticleSystem.SeedRandom(RandomSeed);

        // The log wrapper: quiet, every line seen.
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        Debug.IsDebugBuild = true;

        // The services the parts plug into each other.
        Services.Connect(wrapBoard: true);

        // The outside services' files in the user data folder: no schedule or analytics line carried over.
        foreach (string file in new[] { Tapclear.Services.ScheduledNotifications.FileName, Tapclear.Services.JsonLinesAnalytics.FileName })
        {
            string path = Path.Combine(Application.PersistentDataPath, file);
            if (File.Exists(path))
                File.Delete(path);
        }

        // The tables and what is kept from them.
        CSVManager.Inst.ClearMapTileCache();
        CSVSoundInfo.ResetRotations();
        DiscoTargetInfo.ResetRow();

        // The screen: the design size, its ratio, the touch state, no text measurer.
        Screen.width = 1080;
        Screen.height = 1920;
        UIRoot.ResetRatio();
        UICamera.Reset();
        TextMetrics.Measurer = null;

        // The first scene: no painting (tests leave it off), every template as the game registers it.
        SceneManager.SceneLoaded -= FrameRig.UsePlainGameStage;
        StartScene.UseAssets = false;
        StartScene.RegisterTemplates();

        // Resources (after the templates, whose registration adds a loader), cipher and preferences.
        ResourceStore.Reset();
        CipherSettings.Current = null;
        GameServerSettings.Current = null;
        PreferenceStore.Current = new MemoryPreferenceStore();

        // The web: the session, the versions, the player data the calls see.
        NetworkSession.Inst.Reset();
        ResourceVersion.Inst.noResourceUpdate = false;
        Version.Release();
        ProtocolManager.userData = null;
    }
}
