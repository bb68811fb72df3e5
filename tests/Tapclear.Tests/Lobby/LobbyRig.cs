using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The game's first scene with the player data, on the shipped content, offline, with the terms accepted, run
/// headless into the lobby. Touches are given in virtual pixels (origin top-left, y down).
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public LobbyRig()
    {
        Log = new LogCapture();
        StartScene.UseAssets = false;
        Store = TestContent.Use(RepoContent.Built);
        TestContent.UseOfflineServers();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        Host = new HeadlessHost(Frame);
        // Touches below are given for the design screen.
        Screen.width = 1080;
        Screen.height = 1920;
        UIRoot.ResetRatio();
        UICamera.Reset();
        CSVSoundInfo.ResetRotations();
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.LoadStartScene();
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage, 10f),
            "the login never reached the lobby: " + StageManager.Inst?.stage + " " + string.Join(" | ", Log.Errors));
        Host.StepSeconds(0.3f);
        // The boot reads the saved player data; read it here when the boot did not.
        if (!User.isLoad)
        {
            User.Load();
            Lobby.Init();
        }
    }

    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public LogCapture Log { get; }

    public StageManager Stages => StageManager.Inst!;
    public PopupManager Popups => PopupManager.Inst!;
    public LobbyStage Lobby => Stages.lobby!;
    public UserData User => UserData.InstOrNull!;
    public PageList Pages => Lobby.m_goPageList!;
    public PageMenu Menu => Lobby.m_goPageMenu!;
    public LobbyTop Top => Lobby.m_goTop!;
    public PageLevel Level => (PageLevel)Lobby.GetPage(LobbyStage.Page.Level)!;

    /// <summary>Sets the highest cleared level and enters the lobby again, so the level page reads it.</summary>
    public void SetNextLevel(int next)
    {
        User.levelInfo.UpdateClearLevelNum(next - 1 - User.clearLevelNum);
        Lobby.Init();
    }

    /// <summary>Spends hearts from a full box, so the refill timer runs as in play.</summary>
    public void SetHearts(int hearts)
    {
        User.dynamic.heart = CommonValue.HeartMax;
        User.UpdateHeart(hearts - CommonValue.HeartMax, false);
    }

    /// <summary>The page whose centre is at the clip centre, from the panel's position.</summary>
    public float PanelX => Pages.m_goScrollView!.Transform.LocalPosition.X;

    public void Tap(Vector2 pixel)
    {
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, pixel));
        Host.StepSeconds(0.05f);
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, pixel));
        Host.StepFrame();
    }

    /// <summary>Drags from the point by dx pixels in steps of one frame each, then lets go; gives how far the pages moved.</summary>
    public float Swipe(Vector2 from, float dx, int steps = 12)
    {
        float start = PanelX;
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, from));
        Host.StepFrame();
        for (int i = 1; i <= steps; i++)
        {
            EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, from + new Vector2(dx * i / steps, 0f)));
            Host.StepFrame();
        }
        // Hold still a moment so the release carries no fling.
        Host.StepSeconds(0.3f);
        float moved = PanelX - start;
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, from + new Vector2(dx, 0f)));
        Host.StepFrame();
        return moved;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
