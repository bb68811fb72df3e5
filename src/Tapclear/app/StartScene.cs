using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Services;

namespace Tapclear.App;

/// <summary>
/// The game's first scene: the interface root with the camera blur, the developer switches, the system, web,
/// stage, fade and popup managers. The stage manager takes it from there to the login stage.
/// </summary>
public static class StartScene
{
    /// <summary>Panel depth of the screen cover: above every stage, below the popups.</summary>
    public const int FadeDepth = PopupManager.PanelDepthMin + 5;

    /// <summary>Stage panels below this depth are blurred behind popups; the cover and popups stay sharp.</summary>
    public const int SharpFromDepth = PopupManager.PanelDepthMin;

    public static readonly Color CoverColor = new(0.09f, 0.11f, 0.3f, 1f);

    /// <summary>Text keys of the cover before the account page: register, restore.</summary>
    public static readonly string KeyAccountRegister = Const.StringKey(1640);
    public static readonly string KeyAccountRestore = Const.StringKey(1641);
    public static readonly string KeyLoading = Const.StringKey(1750);

    /// <summary>
    /// When set, the painted atlases and synthesised sounds are made before the scene (the game does this; tests
    /// leave it off, so their templates carry no pixels).
    /// </summary>
    public static bool UseAssets { get => GameAtlases.UseAssets; set => GameAtlases.UseAssets = value; }


    /// <summary>Registers the templates of the application frame and the manager templates it makes.</summary>
    public static void RegisterTemplates()
    {
        StageTemplates.Register();
        PopupTemplates.Register();
        LobbyTemplates.Register();
        SoundManager.RegisterTemplate();
        LevelTemplates.Register();
#if DEBUG
        DevTools.DevToolTemplates.Register();
#endif
    }

    /// <summary>Builds the first scene; the engine runs it again on every restart.</summary>
    public static void Build()
    {
        // The network manager reads the server list in the scene's first frame, the boot the tables a few frames later:
        // both are read on the workers meanwhile.
        ServerSettings.ReadAhead();
        Tapclear.Data.CSVManager.Inst.ReadAhead();
        WarmUpOnce();
        GameServices.Connect();
        if (UseAssets)
        {
            // The intro sound first, then the splash's own small atlas; the game's atlas is painted on the worker
            // threads while the loading screen shows (a later start loads its copy here), the sounds beside it.
            _ = SoundBank.Request(StageTemplates.IntroSoundName);
            FramePainter.Build();
            GameAtlases.BuildInBackground();
            GameAtlases.RegisterLoader();
            SoundBank.RegisterLoader();
            // Starts once per run; a restart finds the effects made or being made.
            _ = SoundBank.WarmUpAsync();
        }
        RegisterTemplates();

        var rootGo = new SceneObject("UIRoot");
        rootGo.AddComponent<UIRoot>();
        Transform root = rootGo.Transform;

        var camera = new SceneObject("Camera", root);
        CameraBlur blur = camera.AddComponent<CameraBlur>();
        blur.sharpFromPanelDepth = SharpFromDepth;
        blur.enabled = false;

        Const developerSwitches = new SceneObject("Const", root).AddComponent<Const>();
#if DEBUG
        DevTools.DeveloperSettings.Apply(developerSwitches);
        BuildDeveloperTools(rootGo);
#else
        _ = developerSwitches;
#endif
        new SceneObject("ExLocalization", root).AddComponent<ExLocalization>();
        new SceneObject("SystemManager", root).AddComponent<SystemManager>();
        new SceneObject("NetworkManager", root).AddComponent<NetworkManager>();
        new SceneObject("ProtocolManager", root).AddComponent<ProtocolManager>();
        new SceneObject("UserData", root).AddComponent<UserData>();
        new SceneObject("TCPSessionManager", root).AddComponent<TCPSessionManager>();
        var gameServer = new SceneObject("GameServerManager", root);
        gameServer.AddComponent<GameSocket>();
        gameServer.AddComponent<GameServerManager>();
        new SceneObject("QuestManager", root).AddComponent<QuestManager>();
        new SceneObject("ThirdPartyManager", root).AddComponent<ThirdPartyManager>();

        StageManager stages = new SceneObject("StageManager", root).AddComponent<StageManager>();
        stages.m_goCameraBlur = blur;

        BuildFade(rootGo);

        var popupGo = new SceneObject("PopupManager", root);
        PopupManager popups = popupGo.AddComponent<PopupManager>();
        popups.m_parentPopup = new SceneObject("PopupRoot", popupGo.Transform);

        Tutorial.TutorialTemplates.Build(rootGo);
    }

    private static int s_warmedUp;

    /// <summary>
    /// Once a run: the analytics and the notification schedule write JSON, whose default escaping builds its tables
    /// at its first use (milliseconds in the start's first frames); a worker builds them meanwhile.
    /// </summary>
    private static void WarmUpOnce()
    {
        if (Interlocked.Exchange(ref s_warmedUp, 1) == 0)
            _ = Task.Run(static () => System.Text.Encodings.Web.JavaScriptEncoder.Default);
    }

    /// <summary>The loading text and the bar that fills with the stage switch, low on a cover picture.</summary>
    private static void CoverProgress(SceneObject parent)
    {
        SceneObject group = FrameUi.Child(parent, "Progress", 0f, -640f);
        FrameUi.KeyLabel(group, "LoadingText", KeyLoading, 52, 760, 70, 6, 0f, 85f, outline: 3f);
        FrameUi.Sprite(group, "Track", FramePainter.Main, FramePainter.BarBg, 760, 76, 6, type: UISprite.Type.Sliced);
        UISprite fill = FrameUi.Sprite(group, "Fill", FramePainter.Main, FramePainter.BarFill, 64, 76, 7, -380f, 0f, UISprite.Type.Sliced);
        fill.rawPivot = UIWidget.Pivot.Left;
        StageChangeBar bar = group.AddComponent<StageChangeBar>();
        bar.m_goSpFill = fill;
        bar.m_minWidth = 64;
        bar.m_maxWidth = 760;
    }

#if DEBUG
    /// <summary>The frame-time display over everything and the board overlay's placer (debug builds).</summary>
    private static void BuildDeveloperTools(SceneObject root)
    {
        SceneObject go = new SceneObject("DeveloperTools", root.Transform);
        go.AddComponent<DevTools.TestMapTileLayer>();
        SceneObject fps = new SceneObject("FPSDisplay", go.Transform);
        fps.AddComponent<UIPanel>().depth = DevTools.DevToolTemplates.FpsDepth;
        DevTools.FPSDisplay display = fps.AddComponent<DevTools.FPSDisplay>();
        System.Numerics.Vector2 screen = UIRoot.GetVirtualScreenSize();
        int size = DevTools.FPSDisplay.FontSize((int)screen.Y);
        // The upper left corner of the screen, in the root's centred space.
        fps.Transform.LocalPosition = new System.Numerics.Vector3(-screen.X / 2f, screen.Y / 2f, 0f);
        UISprite box = FrameUi.Rect(fps, "Box", 2, size, 0, new Color(0f, 0f, 0f, 0.55f));
        box.rawPivot = UIWidget.Pivot.TopLeft;
        UILabel text = FrameUi.Label(fps, "Text", "", size, 1080, size, 1, 0f, 0f, Color.white);
        text.rawPivot = UIWidget.Pivot.TopLeft;
        text.alignment = UILabel.Alignment.Left;
        text.overflowMethod = UILabel.Overflow.ClampContent;
        text.supportEncoding = false;
        display.m_goText = text;
        display.m_goBox = box;
        box.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
    }
#endif

    /// <summary>The screen cover with its pictures of the stage switches; gives the cover's object.</summary>
    internal static SceneObject BuildFade(SceneObject root)
    {
        var go = new SceneObject("FadeInOutManager", root.Transform);
        UIPanel panel = go.AddComponent<UIPanel>();
        panel.depth = FadeDepth;
        FadeInOutManager fade = go.AddComponent<FadeInOutManager>();

        UISprite cover = FrameUi.Rect(go, "Cover", 1700, 3000, 0, CoverColor);
        // While covered the cover takes every touch.
        cover.SceneObject.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(1700f, 3000f, 1f);
        fade.m_goTween = FrameUi.Controller(go,
            [FrameUi.Alpha(go, 1f, 0f, 0.3f)],
            [FrameUi.Alpha(go, 0f, 1f, 0.25f)]);

        SceneObject fromLogin = FrameUi.Child(go, "FromLogin");
        StageTemplates.Backdrop(fromLogin, FramePainter.BgSplash, 1);
        StageTemplates.WordMark(fromLogin, 260f, 0.9f, 2);
        FrameUi.Sparkles(fromLogin, 6, (-420f, 700f, 48f), (380f, 640f, 60f), (-260f, -60f, 40f), (420f, 20f, 36f));
        SceneObject boosters = FrameUi.Child(fromLogin, "Boosters", 0f, -250f);
        string[] icons = ["ingame_icon_b_rocket_lr", "ingame_icon_b_bomb", "ingame_icon_b_disco_purple"];
        for (int i = 0; i < icons.Length; i++)
        {
            UISprite icon = FrameUi.Sprite(boosters, "Booster" + i, GameAtlases.Main, icons[i], 150, 150, 5, (i - 1) * 210f, 0f);
            FrameUi.Bob(icon.SceneObject, 20f, 0.7f, i * 0.18f);
        }
        fade.m_goFromLogin = fromLogin;

        SceneObject toGame = FrameUi.Child(go, "ToGameParent");
        StageTemplates.Backdrop(toGame, FramePainter.BgGame, 1);
        SceneObject tiles = FrameUi.Child(toGame, "Tiles");
        for (int i = 0; i < 6; i++)
        {
            UISprite tile = FrameUi.Sprite(tiles, "Tile" + i, GameAtlases.Main, TilePainter.TileName(i), 170, 170, 3,
                (i % 3 - 1) * 220f, i < 3 ? 130f : -110f);
            FrameUi.Bob(tile.SceneObject, 16f, 0.6f, i * 0.1f);
        }
        SceneObject boosterPicture = FrameUi.Child(toGame, "Boosters");
        for (int i = 0; i < icons.Length; i++)
        {
            UISprite icon = FrameUi.Sprite(boosterPicture, "Booster" + i, GameAtlases.Main, icons[i], 200, 200, 3, (i - 1) * 260f, 0f);
            FrameUi.Bob(icon.SceneObject, 20f, 0.7f, i * 0.18f);
        }
        CoverProgress(toGame);
        fade.m_goToGameParent = toGame;
        fade.m_goToGame = [tiles, boosterPicture];

        SceneObject account = FrameUi.Child(go, "AccountParent");
        StageTemplates.Backdrop(account, FramePainter.BgLobby, 1);
        FrameUi.Sprite(account, "Document", FramePainter.Main, FramePainter.Document, 270, 300, 3, 0f, 220f);
        fade.m_goAccountRegister = FrameUi.KeyLabel(account, "Register", KeyAccountRegister, 58,
            860, 260, 4, 0f, -120f, outline: 4f).SceneObject;
        fade.m_goAccountRestore = FrameUi.KeyLabel(account, "Restore", KeyAccountRestore, 58,
            860, 260, 4, 0f, -120f, outline: 4f).SceneObject;
        CoverProgress(account);
        fade.m_goAccountParent = account;

        fade.m_goParentPopup = new SceneObject("FadePopupParent", root.Transform);
        return go;
    }
}
