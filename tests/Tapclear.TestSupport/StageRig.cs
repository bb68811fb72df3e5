using System.Numerics;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.Support;

/// <summary>
/// A rig that runs the game's own first scene in the headless host, offline: the stages, the popups, the player
/// data, and waits and touches the way a player reaches them.
/// </summary>
public abstract class StageRig : Rig
{
    /// <summary>
    /// Points the game at the content and a fresh store (or the given one, standing for an earlier run's), with
    /// no server address, and asks for the first scene; it is built in the first frame.
    /// </summary>
    protected void LoadStartScene(string? content, bool paint, MemoryPreferenceStore? store = null, bool termsAccepted = false,
        Action? beforeLoad = null)
    {
        StartScene.UseAssets = paint;
        Store = TestContent.Use(content);
        TestContent.UseOfflineServers();
        if (store != null)
        {
            Store = store;
            PreferenceStore.Current = store;
        }
        if (termsAccepted)
            SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        TutorialRig.PrepareStore();
        // Only the game's own wiring: the start scene connects every service through the composition root; a
        // rig may put its own service in a slot first.
        Services.Connect(wrapBoard: false);
        GameServices.Reset();
        beforeLoad?.Invoke();
        Host = new HeadlessHost(Frame);
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.LoadStartScene();
    }

    public StageManager Stages => StageManager.Inst!;
    public PopupManager Popups => PopupManager.Inst!;
    public LoginStage Login => LoginStage.Inst!;
    public LobbyStage Lobby => LobbyStage.Inst!;
    public PageLevel LevelPage => (PageLevel)Lobby.GetPage(LobbyStage.Page.Level)!;
    public GameStage Game => GameStage.Inst!;
    public GameSlot Slot => Game.gameSlot!;
    public UserData User => UserData.InstOrNull!;

    public bool IsActive(BaseStage? stage) => stage != null && stage.SceneObject.ActiveSelf;

    /// <summary>The popup is shown and not closing.</summary>
    public bool IsOpen(PopupManager.PopupType type) =>
        PopupManager.Inst is { } popups && popups.IsActivePopup(type) && popups.GetPopup(type) is { isOpened: true, isClosing: false };

    public T Popup<T>(PopupManager.PopupType type) where T : Popup => (T)Popups.GetPopup(type)!;

    /// <summary>Runs until the popup is open and its opening has played.</summary>
    public Popup WaitOpen(PopupManager.PopupType type, float timeout = 30f) => WaitOpen<Popup>(type, timeout);

    /// <summary>Runs until the popup is open and its opening has played.</summary>
    public T WaitOpen<T>(PopupManager.PopupType type, float timeout = 30f) where T : Popup
    {
        Assert.True(Host.RunUntil(() => IsOpen(type), timeout), type + " never opened: " + string.Join(" | ", Log.Errors.TakeLast(5)));
        Host.StepSeconds(0.5f);
        return Popup<T>(type);
    }

    /// <summary>Runs until the lobby is the stage and no switch runs.</summary>
    public void WaitLobby(float timeout = 10f) =>
        Assert.True(Host.RunUntil(() => StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false }, timeout),
            "never reached the lobby: " + StageManager.Inst?.stage + " " + string.Join(" | ", Log.Errors.TakeLast(5)));

    /// <summary>Runs until the lobby's after-level show has ended and taps reach the lobby again.</summary>
    public void WaitLobbyShow(float timeout = 20f)
    {
        WaitLobby();
        Assert.True(Host.RunUntil(() => QuestManager.Inst is { enterInLobbyProccessFinish: true } q
            && q.questLobbyProduce is not { isBlocking: true }, timeout), "the after-level show never ended");
    }

    /// <summary>Runs until a level is in play and its board takes taps.</summary>
    public void WaitPlay(float timeout = 15f) =>
        Assert.True(Host.RunUntil(() => Stages.stage == StageManager.Stage.Game && !Stages.isChangingStage
            && Game.state == GameStage.State.Play && !Slot.isPlayingTurn, timeout), "play never began");

    /// <summary>Meets every mission of the level at once.</summary>
    public void MeetMissions()
    {
        foreach (MissionInfo m in Slot.mission)
            m.leftCount = 0;
        Slot.CheckMissionClear();
    }

    /// <summary>The screen pixel (top-left origin, y down) of a world point.</summary>
    public static Vector2 ToPixel(Vector3 world)
    {
        Vector3 r = UIRoot.current!.Transform.InverseTransformPoint(world);
        Vector2 size = UIRoot.GetVirtualScreenSize();
        return new Vector2(r.X + size.X / 2f, size.Y / 2f - r.Y);
    }

    /// <summary>
    /// Taps the shown button under the root whose click calls the method, at its screen position; first checks the
    /// touch there reaches that button and nothing drawn above it.
    /// </summary>
    public void TapButton(Component root, string method)
    {
        UIButton? button = root.SceneObject.GetComponentsInChildren<UIButton>()
            .FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.onClick.Any(d => d.methodName == method));
        Assert.True(button != null, "no shown button calls " + method + " under " + root.Name);
        Vector2 pixel = ToPixel(button.Transform.Position);
        SceneObject? hit = UICamera.Raycast(pixel);
        Assert.True(hit != null && (hit == button.SceneObject || hit.Transform.IsChildOf(button.Transform)),
            $"a touch on {button.Name} at {pixel} reaches {hit?.Name ?? "nothing"}");
        Tap(pixel);
    }

    /// <summary>The screen pixel of the tappable cell with the largest group, or null when the board has none.</summary>
    public Vector2? LargestGroupPixel()
    {
        GameMap map = Slot.gameMap!;
        Vector2Int best = new(-1, -1);
        int bestCount = 0;
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                if (map.IsEnableTabPos(new Vector2Int(x, y), out List<Vector2Int> group) && group.Count > bestCount)
                {
                    best = new Vector2Int(x, y);
                    bestCount = group.Count;
                }
            }
        }
        return bestCount == 0 ? null : ToPixel(map.GetWorldPosition(best.x, best.y));
    }

    /// <summary>Taps the largest group on the board through the screen; false when the board has none.</summary>
    public bool TapLargestGroup()
    {
        if (LargestGroupPixel() is not Vector2 pixel)
            return false;
        Tap(pixel);
        return true;
    }

    /// <summary>Waits for the board to take a tap again; false when play ended meanwhile.</summary>
    public bool WaitBoardReady()
    {
        Assert.True(Host.RunUntil(() => !Slot.isPlayingTurn || Game.state != GameStage.State.Play, 10f), "the turn never ended");
        return Game.state == GameStage.State.Play;
    }
}
