/*
 * Boots the real start scene on a host with a fixed time step and offers tests short ways to enter
 * a level, meet its missions and wait for popups or the lobby. Services, managers and log settings
 * are static, so one rig may live at a time and each has to be disposed, which resets the services
 * for the next. Tests act through Game, Slot and Popups and read the outcome from Data and
 * SentLogs.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Tests.Board;

namespace Tapclear.Tests.Play;

/// <summary>
/// The whole game headless with the shipped content: boots offline into the lobby; the player's data is held in
/// memory so a test can set hearts, coins and items and read what a level wrote back.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public readonly List<GameLog> SentLogs = new();

    public LevelRig()
    {
        Log = new LogCapture();
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        StartScene.UseAssets = false;
        TestContent.Use(RepoContent.Built);
        TestContent.UseOfflineServers();
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameTerms, 1);
        Host = new HeadlessHost(1f / 60f);
        CSVSoundInfo.ResetRotations();
        BoardServices.Reset();
        // The resets come before the test data and the log hook are assigned, since a later reset
        // would undo them.
        LevelServices.Reset();
        CSVManager.Inst.ClearMapTileCache();
        Data = new MemoryLevelPlayData();
        LevelServices.data = Data;
        LevelServices.saveGameLog = log =>
        {
            // Stores a copy, so later changes to the game's log object do not alter what was sent.
            SentLogs.Add(Copy(log));
            return Empty();
        };
        SceneManager.SetStartScene(StartScene.Build);
        SceneManager.LoadStartScene();
        // Waits for the popup manager too, because being in the lobby does not yet mean that
        // popups are ready.
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage
            && PopupManager.Inst!.isInit, 15f), "the game never reached the lobby");
    }

    /// <summary>
    /// A coroutine that ends on its first step, so whoever waits for the save goes on at once.
    /// </summary>
    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Copies just these six fields; a test that reads another one would see its default value.
    /// </summary>
    private static GameLog Copy(GameLog l) => new()
    {
        levelNum = l.levelNum, isWin = l.isWin, leftMoves = l.leftMoves, boosterCount = l.boosterCount,
        ingameCount = l.ingameCount, continueCount = l.continueCount,
    };

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public MemoryLevelPlayData Data { get; }

    /// <summary>
    /// These look the objects up on each use, so they follow a stage change; Game and Slot are
    /// usable only once the game stage exists.
    /// </summary>
    public StageManager Stages => StageManager.Inst!;
    public PopupManager Popups => PopupManager.Inst!;
    public GameStage Game => Stages.game!;
    public GameSlot Slot => Game.gameSlot!;

    /// <summary>Enters the level and runs until play has begun.</summary>
    public void EnterLevel(int levelNum)
    {
        // Has to be set before the stage change, which loads the level from it.
        Data.lastLevelNum = levelNum;
        Stages.ChangeStage(StageManager.Stage.Game);
        // Ready is awaited first, so that a Play state left from an earlier level cannot satisfy
        // the second wait.
        Assert.True(Host.RunUntil(() => Stages.stage == StageManager.Stage.Game && Game.state == GameStage.State.Ready, 5f));
        Assert.True(Host.RunUntil(() => Game.state == GameStage.State.Play && !Slot.isPlayingTurn, 6f), "play never began");
    }

    /// <summary>
    /// A popup that is closing counts as not open, although the manager still lists it as active.
    /// </summary>
    public bool IsOpen(PopupManager.PopupType type) => Popups.IsActivePopup(type) && !Popups.GetPopup(type)!.isClosing;

    public T Popup<T>(PopupManager.PopupType type) where T : Popup => (T)Popups.GetPopup(type)!;

    /// <summary>Meets every mission of the level at once.</summary>
    public void MeetMissions()
    {
        foreach (MissionInfo m in Slot.mission)
            m.leftCount = 0;
        // One check after all counts are 0, so the session sees the level as cleared in a single
        // step.
        Slot.CheckMissionClear();
    }

    /// <summary>Runs until the popup of the type is open and settled.</summary>
    public void WaitOpen(PopupManager.PopupType type, float timeout = 30f)
    {
        Assert.True(Host.RunUntil(() => IsOpen(type), timeout), type + " never opened");
        // The extra half second lets the opening animation finish before a test clicks.
        Host.StepSeconds(0.5f);
    }

    public void WaitLobby() =>
        Assert.True(Host.RunUntil(() => Stages.stage == StageManager.Stage.Lobby && !Stages.isChangingStage, 6f), "never back in the lobby");

    public void Dispose()
    {
        // Detaches the test data and services before the host and the log capture they worked with
        // are disposed.
        LevelServices.Reset();
        BoardServices.Reset();
        CSVManager.Inst.ClearMapTileCache();
        Host.Dispose();
        Log.Dispose();
    }
}
