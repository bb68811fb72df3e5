using Tapclear.Engine;

namespace Tapclear;

/// <summary>
/// The lobby stage as far as the application frame goes: it becomes current after the login, closes the top
/// popup on the back key and offers the way into a level. The lobby's pages, top bar and menu bar fill it in.
/// </summary>
public sealed class LobbyStage : BaseStage
{
    public static LobbyStage? Inst => StageManager.Inst?.lobby;

    private int m_enterCount;

    /// <summary>How many times the lobby was entered during this run.</summary>
    public int enterCount => m_enterCount;

    public override void Init()
    {
        base.Init();
    }

    /// <summary>Called after every switch into the lobby.</summary>
    public void EnterLobby() => m_enterCount++;

    public override bool IsEnableTutorial() => true;

    protected override void Update()
    {
        if (!EngineInput.IsBackKeyDown)
            return;
        StageManager? stages = StageManager.Inst;
        if (stages == null || stages.isChangingStage)
            return;
        PopupManager.Inst?.TryClosePopupAtLast();
    }

    /// <summary>The play button: into the next level.</summary>
    public void OnClickedPlay()
    {
        StageManager? stages = StageManager.Inst;
        if (stages == null || stages.isChangingStage)
            return;
        UserData data = UserData.Inst;
        data.stuff.lastLevelNum = data.nextLevelNum;
        stages.ChangeStage(StageManager.Stage.Game);
    }
}
