using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Tests.Support;

/// <summary>
/// The whole game headless with the shipped content: boots offline into the lobby; the player's data is held in
/// memory so a test can set hearts, coins and items and read what a level wrote back.
/// </summary>
public sealed class LevelRig : StageRig
{
    public readonly List<GameLog> SentLogs = new();

    internal LevelRig()
    {
        Data = new MemoryLevelPlayData();
        LoadStartScene(RepoContent.Built, paint: false, termsAccepted: true, beforeLoad: () =>
        {
            Services.LevelData = Data;
            Services.SaveGameLog = log => SentLogs.Add(Copy(log));
        });
    }

    internal void Boot() =>
        Assert.True(Host.RunUntil(() => StageManager.Inst?.stage == StageManager.Stage.Lobby && !StageManager.Inst.isChangingStage
            && PopupManager.Inst!.isInit, 15f), "the game never reached the lobby");


    private static GameLog Copy(GameLog l) => new()
    {
        levelNum = l.levelNum, isWin = l.isWin, leftMoves = l.leftMoves, boosterCount = l.boosterCount,
        ingameCount = l.ingameCount, continueCount = l.continueCount,
    };

    public MemoryLevelPlayData Data { get; }

    /// <summary>Enters the level and runs until play has begun.</summary>
    public void EnterLevel(int levelNum)
    {
        Data.lastLevelNum = levelNum;
        Stages.ChangeStage(StageManager.Stage.Game);
        Assert.True(Host.RunUntil(() => Stages.stage == StageManager.Stage.Game && Game.state == GameStage.State.Ready, 5f));
        Assert.True(Host.RunUntil(() => Game.state == GameStage.State.Play && !Slot.isPlayingTurn, 6f), "play never began");
    }
}
