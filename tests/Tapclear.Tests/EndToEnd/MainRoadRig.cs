using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tests.EndToEnd;

/// <summary>
/// The real first scene on the shipped content, painted, offline, in a headless host with a fake clock and an
/// in-memory preference store (a second rig may boot on the store of the first). Everything is reached through
/// touches at the screen position of what a player would tap.
/// </summary>
internal sealed class MainRoadRig : IDisposable
{
    public MainRoadRig(MemoryPreferenceStore? store = null)
    {
        Log = new LogCapture();
        StartScene.UseAssets = true;
        Store = TestContent.Use(RepoContent.Built);
        TestContent.UseOfflineServers();
        if (store != null)
        {
            Store = store;
            PreferenceStore.Current = store;
        }
        Host = new HeadlessHost(1f / 60f);
        Screen.width = 1080;
        Screen.height = 1920;
        UIRoot.ResetRatio();
        UICamera.Reset();
        CSVSoundInfo.ResetRotations();
        BoardServices.Reset();
        LevelServices.Reset();
        CSVManager.Inst.ClearMapTileCache();
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.LoadStartScene();
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public LogCapture Log { get; }

    public StageManager Stages => StageManager.Inst!;
    public PopupManager Popups => PopupManager.Inst!;
    public UserData User => UserData.InstOrNull!;
    public LobbyStage Lobby => Stages.lobby!;
    public PageLevel LevelPage => (PageLevel)Lobby.GetPage(LobbyStage.Page.Level)!;
    public GameStage Game => Stages.game!;
    public GameSlot Slot => Game.gameSlot!;

    public bool IsOpen(PopupManager.PopupType type) =>
        PopupManager.Inst is { } popups && popups.IsActivePopup(type) && popups.GetPopup(type) is { isOpened: true, isClosing: false };

    /// <summary>Runs until the popup is open and its opening has played.</summary>
    public T WaitOpen<T>(PopupManager.PopupType type, float timeout = 30f) where T : Popup
    {
        Assert.True(Host.RunUntil(() => IsOpen(type), timeout), type + " never opened: " + string.Join(" | ", Log.Errors.TakeLast(5)));
        Host.StepSeconds(0.5f);
        return (T)Popups.GetPopup(type)!;
    }

    public void WaitLobby(float timeout = 10f) =>
        Assert.True(Host.RunUntil(() => StageManager.Inst is { stage: StageManager.Stage.Lobby, isChangingStage: false }, timeout),
            "never reached the lobby: " + Stages.stage + " " + string.Join(" | ", Log.Errors.TakeLast(5)));

    public void WaitPlay() =>
        Assert.True(Host.RunUntil(() => Stages.stage == StageManager.Stage.Game && !Stages.isChangingStage
            && Game.state == GameStage.State.Play && !Slot.isPlayingTurn, 15f), "play never began");

    /// <summary>The screen pixel (top-left origin, y down) of a world point.</summary>
    public static Vector2 ToPixel(Vector3 world)
    {
        Vector3 r = UIRoot.current!.Transform.InverseTransformPoint(world);
        Vector2 size = UIRoot.GetVirtualScreenSize();
        return new Vector2(r.X + size.X / 2f, size.Y / 2f - r.Y);
    }

    /// <summary>A press and a release 50 ms apart at the pixel.</summary>
    public void Tap(Vector2 pixel)
    {
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, pixel));
        Host.StepSeconds(0.05f);
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, pixel));
        Host.StepFrame();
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

    /// <summary>Taps the largest group on the board through the screen; false when the board has none.</summary>
    public bool TapLargestGroup()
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
        if (bestCount == 0)
            return false;
        Tap(ToPixel(map.GetWorldPosition(best.x, best.y)));
        return true;
    }

    /// <summary>Waits for the board to take a tap again; false when play ended meanwhile.</summary>
    public bool WaitBoardReady()
    {
        Assert.True(Host.RunUntil(() => !Slot.isPlayingTurn || Game.state != GameStage.State.Play, 10f), "the turn never ended");
        return Game.state == GameStage.State.Play;
    }

    public void Dispose()
    {
        LevelServices.Reset();
        BoardServices.Reset();
        CSVManager.Inst.ClearMapTileCache();
        Host.Dispose();
        Log.Dispose();
    }
}
