using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Support;

/// <summary>
/// The game's first scene in a headless host with a fake clock, offline (no server address), the fixture content,
/// the few texts the frame shows and a plain game stage; an in-memory preference store that a second run can share.
/// </summary>
public sealed class FrameRig : StageRig
{
    public static readonly string GameStagePath = StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Game]);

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

    internal FrameRig(MemoryPreferenceStore? store) =>
        LoadStartScene(null, paint: false, store, beforeLoad: () =>
        {
            ResourceStore.AddMemory("String/StringInfo_Eng", System.Text.Encoding.UTF8.GetBytes(Strings));
            SceneManager.SceneLoaded += UsePlainGameStage;
        });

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

    // The frame is tested against a plain game stage; the level play has its own tests. The reset takes it away.
    internal static void UsePlainGameStage() => Templates.Register(GameStagePath, () =>
    {
        var go = new SceneObject("GameStage");
        go.AddComponent<Tapclear.Engine.UI.UIPanel>();
        go.AddComponent<PlainGameStage>();
        return go;
    });

    public PlainGameStage GameStage => (PlainGameStage)Stages.GetStage(StageManager.Stage.Game)!;

    /// <summary>Runs until the login has handed over to the lobby (or the terms popup holds it).</summary>
    public void RunToLobbyOrTerms()
    {
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby ||
            PopupManager.Inst?.IsActivePopup(PopupManager.PopupType.Terms) == true, 10f), "the login never reached the lobby");
    }

    /// <summary>Runs until the popup has finished its opening (the open animations ended).</summary>
    public void Settle(float seconds = 0.5f) => Host.StepSeconds(seconds);

    /// <summary>Marks the terms as accepted in a new store, as an earlier run would have.</summary>
    public static MemoryPreferenceStore StoreWithTermsAccepted()
    {
        MemoryPreferenceStore store = TestContent.Use();
        TestContent.UseOfflineServers();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        return store;
    }
}
