using Tapclear.Engine;

namespace Tapclear;

/// <summary>
/// The game stage as far as the application frame goes: it prepares while the screen is covered, becomes current,
/// closes the top popup on the back key and leads back to the lobby. The level play fills it in.
/// </summary>
public sealed class GameStage : BaseStage
{
    public static GameStage? Inst => StageManager.Inst?.game;

    private int m_loadPreCount;

    /// <summary>True while the level-start animation runs.</summary>
    public bool animationReadyProcess { get; set; }

    /// <summary>How many times the stage prepared during this run.</summary>
    public int loadPreCount => m_loadPreCount;

    public override void LoadPre()
    {
        SceneObject.SetActive(true);
        m_loadPreCount++;
    }

    public override void Init()
    {
        base.Init();
    }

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

    /// <summary>The way back to the lobby.</summary>
    public void OnClickedBack()
    {
        StageManager? stages = StageManager.Inst;
        if (stages == null || stages.isChangingStage)
            return;
        stages.ChangeStage(StageManager.Stage.Lobby);
    }
}
