using System.Numerics;
using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>
/// The templates of the login and lobby stages and of the atlas manager. The login stage shows the splash with the
/// word mark and a loading bar; the lobby's own templates build the lobby stage. The game stage's template comes with
/// the level play.
/// </summary>
public static class StageTemplates
{
    public const string IntroSoundName = "EpisodeUnlock";

    /// <summary>Panel depth of the login loading display: above the screen cover, below the popups.</summary>
    public const int LoginLoadingDepth = StartScene.FadeDepth + 1;

    public static void Register()
    {
        Templates.Register(StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Login]), BuildLoginStage);
        Templates.Register(StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Lobby]), LobbyTemplates.BuildLobbyStage);
        Templates.Register(StageManager.TemplatePath(SystemManager.ManagerNames[0]), BuildAtlasManager);
        Templates.Register(StageManager.TemplatePath(nameof(FacebookManager)), BuildFacebookManager);
    }

    public static SceneObject BuildFacebookManager()
    {
        var root = new SceneObject(nameof(FacebookManager));
        root.AddComponent<FacebookManager>();
        return root;
    }

    public static SceneObject BuildAtlasManager()
    {
        var root = new SceneObject("AtlasManager");
        root.AddComponent<AtlasManager>();
        return root;
    }

    /// <summary>A backdrop larger than any screen shape, so it always fills the window.</summary>
    internal static UISprite Backdrop(SceneObject parent, string sprite, int depth = 0) =>
        FrameUi.Sprite(parent, "Bg", FramePainter.Main, sprite, 1700, 3000, depth);

    /// <summary>The word mark on a soft glow, with the six tiles bobbing above it.</summary>
    internal static SceneObject WordMark(SceneObject parent, float y, float scale, int depth)
    {
        SceneObject mark = FrameUi.Child(parent, "WordMark", 0f, y);
        mark.Transform.LocalScale = new Vector3(scale, scale, 1f);
        FrameUi.Sprite(mark, "Glow", FramePainter.Main, FramePainter.Glow, 1300, 820, depth, 0f, 60f).color = new Color(1f, 1f, 1f, 0.55f);
        for (int i = 0; i < 6; i++)
        {
            float x = (i - 2.5f) * 150f;
            float ty = 250f - MathF.Abs(i - 2.5f) * 22f;
            UISprite tile = FrameUi.Sprite(mark, "Tile" + i, FramePainter.Main, TilePainter.TileName(i), 128, 128, depth + 1, x, ty);
            tile.Transform.LocalEulerAngles = new Vector3(0f, 0f, (i - 2.5f) * -6f);
            FrameUi.Bob(tile.SceneObject, 18f, 0.9f, i * 0.12f);
        }
        UISprite logo = FrameUi.Sprite(mark, "Logo", FramePainter.Main, FramePainter.Logo, FramePainter.LogoWidth, FramePainter.LogoHeight,
            depth + 2, 0f, -20f);
        TweenScale breathe = logo.SceneObject.AddComponent<TweenScale>();
        breathe.from = Vector3.One;
        breathe.to = new Vector3(1.04f, 1.04f, 1f);
        breathe.duration = 1.1f;
        breathe.method = UITweener.Method.EaseInOut;
        breathe.style = UITweener.Style.PingPong;
        return mark;
    }

    public static SceneObject BuildLoginStage()
    {
        var root = new SceneObject("LoginStage");
        root.AddComponent<UIPanel>().depth = 1;
        LoginStage stage = root.AddComponent<LoginStage>();

        SceneObject splash = FrameUi.Child(root, "Splash");
        Backdrop(splash, FramePainter.BgSplash);
        WordMark(splash, 200f, 0.9f, 1);
        FrameUi.Sparkles(splash, 5, (-380f, 640f, 56f), (400f, 560f, 40f), (-300f, -120f, 36f), (330f, -60f, 60f), (0f, 820f, 32f));
        stage.m_goSplash = splash;

        SceneObject loading = FrameUi.Child(root, "Loading");
        loading.AddComponent<UIPanel>().depth = LoginLoadingDepth;
        SceneObject bar = FrameUi.Child(loading, "Bar", 0f, -640f);
        FrameUi.Sprite(bar, "Track", FramePainter.Main, FramePainter.BarBg, 760, 76, 0, type: UISprite.Type.Sliced);
        UISprite fill = FrameUi.Sprite(bar, "Fill", FramePainter.Main, FramePainter.BarFill, 64, 76, 1, -380f, 0f, UISprite.Type.Sliced);
        fill.rawPivot = UIWidget.Pivot.Left;
        UILabel percent = FrameUi.Label(bar, "Percent", "0%", 44, 300, 60, 2, 0f, -80f, outline: 3f);
        UILabel loadingText = FrameUi.KeyLabel(bar, "LoadingText", StartScene.KeyLoading, 52, 760, 70, 2, 0f, 85f, outline: 3f);
        LoginLoadingBar loadingBar = bar.AddComponent<LoginLoadingBar>();
        loadingBar.m_stage = stage;
        loadingBar.m_goSpFill = fill;
        loadingBar.m_goLbPercent = percent;
        loadingBar.m_goLbLoading = loadingText;
        loadingBar.m_minWidth = 64;
        loadingBar.m_maxWidth = 760;
        stage.m_goLoading = loading;

        SceneObject sound = FrameUi.Child(root, "SoundBI");
        AudioSource source = sound.AddComponent<AudioSource>();
        // Made on a worker meanwhile (the start asks for it first); set when the splash ends if not made yet.
        if (StartScene.UseAssets && SoundBank.IsReady(IntroSoundName))
            source.Clip = SoundBank.Get(IntroSoundName);
        stage.m_goSoundBI = source;
        return root;
    }
}
