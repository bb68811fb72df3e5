using Tapclear.App;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Frame;

/// <summary>
/// The game's first scene in a headless host with a fake clock, offline (no server address), the fixture content
/// and an in-memory preference store that a second run can share.
/// </summary>
internal sealed class FrameRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public FrameRig(MemoryPreferenceStore? store = null)
    {
        Log = new LogCapture();
        StartScene.UseAssets = false;
        Store = TestContent.Use();
        TestContent.UseOfflineServers();
        if (store != null)
        {
            Store = store;
            PreferenceStore.Current = store;
        }
        ResourceStore.AddMemory("String/StringInfo_Eng", System.Text.Encoding.UTF8.GetBytes(Strings));
        Host = new HeadlessHost(Frame);
        CSVSoundInfo.ResetRotations();
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.SceneLoaded += UsePlainGameStage;
        SceneManager.LoadStartScene();
    }

    public static readonly string GameStagePath = StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Game]);

    /// <summary>The game stage as the frame sees it: it counts its preparations and starts, and plays nothing.</summary>
    public sealed class PlainGameStage : BaseStage
    {
        public int loadPreCount;
        public int initCount;
        public bool throwOnInit;

        public override void LoadPre()
        {
            SceneObject.SetActive(true);
            loadPreCount++;
        }

        public override void Init()
        {
            initCount++;
            if (throwOnInit)
                throw new InvalidOperationException("broken stage");
        }
    }

    // The frame is tested against a plain game stage; the level play has its own tests.
    private static void UsePlainGameStage() => Templates.Register(GameStagePath, () =>
    {
        var go = new SceneObject("GameStage");
        go.AddComponent<Tapclear.Engine.UI.UIPanel>();
        go.AddComponent<PlainGameStage>();
        return go;
    });

    public PlainGameStage GameStage => (PlainGameStage)Stages.GetStage(StageManager.Stage.Game)!;

    /// <summary>The few texts the frame shows, as a string table.</summary>
    public const string Strings = """
        <?xml version="1.0" encoding="utf-8"?>
        <stringinfo>
          <string key="1" string="{0}" />
          <string key="129" string="Please update the game." />
          <string key="132" string="A network error occurred. ({0})" />
          <string key="179" string="Level" />
          <string key="500" string="Leave the team {0}?" />
        </stringinfo>
        """;

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public LogCapture Log { get; }

    public StageManager Stages => StageManager.Inst!;
    public PopupManager Popups => PopupManager.Inst!;
    public LoginStage Login => LoginStage.Inst!;

    public bool IsActive(BaseStage? stage) => stage != null && stage.SceneObject.ActiveSelf;

    /// <summary>Runs until the login has handed over to the lobby (or the terms popup holds it).</summary>
    public void RunToLobbyOrTerms()
    {
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby ||
            PopupManager.Inst?.IsActivePopup(PopupManager.PopupType.Terms) == true, 10f), "the login never reached the lobby");
    }

    /// <summary>Runs until the popup has finished its opening (the open animations ended).</summary>
    public void Settle(float seconds = 0.5f) => Host.StepSeconds(seconds);

    /// <summary>Marks the terms as accepted in the store, as an earlier run would have.</summary>
    public static MemoryPreferenceStore StoreWithTermsAccepted()
    {
        MemoryPreferenceStore store = TestContent.Use();
        TestContent.UseOfflineServers();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        return store;
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= UsePlainGameStage;
        StartScene.RegisterTemplates();
        Host.Dispose();
        Log.Dispose();
    }
}
