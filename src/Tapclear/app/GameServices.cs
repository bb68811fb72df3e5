using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Services;

namespace Tapclear.App;

/// <summary>
/// The composition root: the one place that connects every service the board, its effects, the level, the
/// player data and the application frame use. <see cref="StartScene"/> calls <see cref="Connect"/> before it
/// builds anything; a service a later part of the game builds is one of the stand-ins of StandIns.cs.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Connects every service slot that holds no service yet. The start scene calls it on every build, so a
    /// restart keeps the services it has; a test may put its own service in a slot before the game boots.
    /// </summary>
    public static void Connect()
    {
        var quests = new QuestServices();

        if (BoardServices.IsUnconnected(BoardServices.sound))
            BoardServices.sound = new BoardSound();
        if (BoardServices.IsUnconnected(BoardServices.effects))
            BoardServices.effects = new BoardEffects();
        if (BoardServices.IsUnconnected(BoardServices.player))
            BoardServices.player = new LevelBoardPlayer();
        if (BoardServices.IsUnconnected(BoardServices.quests))
            BoardServices.quests = quests;

        if (LevelServices.IsUnconnected(LevelServices.dataSlot))
            LevelServices.data = new UserLevelPlayData();
        if (LevelServices.IsUnconnected(LevelServices.quests))
            LevelServices.quests = quests;
        if (LevelServices.IsUnconnected(LevelServices.analytics))
            LevelServices.analytics = new LevelAnalytics();
        if (LevelServices.IsUnconnected(LevelServices.gameLog))
            LevelServices.gameLog = new WebGameLogSender();

        if (CoreServices.IsUnconnected(CoreServices.serverKind))
            CoreServices.serverKind = new NetworkServerKind();
        if (CoreServices.IsUnconnected(CoreServices.serverClock))
            CoreServices.serverClock = new PlayerServerClock();

        if (PlayerServices.IsUnconnected(PlayerServices.frame))
            PlayerServices.frame = new PlayerFrame();
        if (PlayerServices.IsUnconnected(PlayerServices.quests))
            PlayerServices.quests = quests;
        if (PlayerServices.IsUnconnected(PlayerServices.pictures))
            PlayerServices.pictures = new PaintedProfilePictures();
        if (PlayerServices.IsUnconnected(PlayerServices.shop))
            PlayerServices.shop = new PlayerShop();

        if (FrameServices.IsUnconnected(FrameServices.gameServer))
            FrameServices.gameServer = new GameServerLink();
        if (NetServices.IsUnconnected(NetServices.gameServerHub))
            NetServices.gameServerHub = new GameServerManagerHub();
        if (NetServices.IsUnconnected(NetServices.gameServerData))
            NetServices.gameServerData = new GameServerData();
        if (FrameServices.IsUnconnected(FrameServices.notifications))
            FrameServices.notifications = new LocalNotifications();
        if (FrameServices.IsUnconnected(FrameServices.store))
            FrameServices.store = new StoreBilling();

        if (ThirdPartyServices.IsUnconnected(ThirdPartyServices.billing))
        {
            ThirdPartyServices.billing = new LocalTestStore(() => LocalTestStore.AccountOf(UserData.Inst.deviceID),
                () => StoreSettings.Load().packageName);
        }
        if (ThirdPartyServices.IsUnconnected(ThirdPartyServices.analytics))
            ThirdPartyServices.analytics = new JsonLinesAnalytics();
        // A host with a notification service of its own (the desktop's) fills this slot before the game boots.
        if (ThirdPartyServices.IsUnconnected(ThirdPartyServices.notifications))
            ThirdPartyServices.notifications = new ScheduledNotifications(new LogNotificationPoster());
        if (FrameServices.IsUnconnected(FrameServices.tutorial) || LevelServices.IsUnconnected(LevelServices.tutorial))
        {
            var tutorial = new Tutorial.TutorialServices();
            if (FrameServices.IsUnconnected(FrameServices.tutorial))
                FrameServices.tutorial = tutorial;
            if (LevelServices.IsUnconnected(LevelServices.tutorial))
                LevelServices.tutorial = tutorial;
        }
        if (FrameServices.IsUnconnected(FrameServices.rewardCalls))
            FrameServices.rewardCalls = new WebRewardCalls();

        foreach ((PopupManager.PopupType type, string waitsFor) in PendingTemplates.popups)
            PopupManager.pendingPopups[type] = waitsFor;
        foreach ((string name, string waitsFor) in PendingTemplates.managers)
            SystemManager.pendingManagers[name] = waitsFor;
    }

    /// <summary>Every service slot by name with what it holds now (the wiring check reads this).</summary>
    public static IReadOnlyList<(string slot, object service)> Slots() =>
    [
        ("BoardServices.sound", BoardServices.sound),
        ("BoardServices.effects", BoardServices.effects),
        ("BoardServices.player", BoardServices.player),
        ("BoardServices.quests", BoardServices.quests),
        ("LevelServices.data", LevelServices.dataSlot),
        ("LevelServices.quests", LevelServices.quests),
        ("LevelServices.analytics", LevelServices.analytics),
        ("LevelServices.gameLog", LevelServices.gameLog),
        ("LevelServices.tutorial", LevelServices.tutorial),
        ("CoreServices.serverKind", CoreServices.serverKind),
        ("CoreServices.serverClock", CoreServices.serverClock),
        ("PlayerServices.frame", PlayerServices.frame),
        ("PlayerServices.quests", PlayerServices.quests),
        ("PlayerServices.pictures", PlayerServices.pictures),
        ("PlayerServices.shop", PlayerServices.shop),
        ("FrameServices.gameServer", FrameServices.gameServer),
        ("NetServices.gameServerHub", NetServices.gameServerHub),
        ("NetServices.gameServerData", NetServices.gameServerData),
        ("FrameServices.notifications", FrameServices.notifications),
        ("FrameServices.store", FrameServices.store),
        ("FrameServices.tutorial", FrameServices.tutorial),
        ("FrameServices.rewardCalls", FrameServices.rewardCalls),
        ("ThirdPartyServices.billing", ThirdPartyServices.billing),
        ("ThirdPartyServices.analytics", ThirdPartyServices.analytics),
        ("ThirdPartyServices.notifications", ThirdPartyServices.notifications),
    ];

    /// <summary>True when a slot holds the placeholder of a service nobody connected.</summary>
    public static bool IsUnconnected(object service) =>
        CoreServices.IsUnconnected(service) || BoardServices.IsUnconnected(service) || LevelServices.IsUnconnected(service)
        || PlayerServices.IsUnconnected(service) || FrameServices.IsUnconnected(service)
        || NetServices.IsUnconnected(service)
        || ThirdPartyServices.IsUnconnected(service);

    /// <summary>Empties every slot (the engine reset of tests); <see cref="Connect"/> fills them again.</summary>
    public static void Reset()
    {
        CoreServices.Reset();
        BoardServices.Reset();
        LevelServices.Reset();
        PlayerServices.Reset();
        FrameServices.Reset();
        NetServices.Reset();
        ThirdPartyServices.Reset();
    }
}
