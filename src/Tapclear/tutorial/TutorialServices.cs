using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Tutorial;

/// <summary>
/// The tutorial layer as the frame and the level see it: its state, the depth popups stay above and the lobby
/// check the quest show waits for, its check for a level and its special arrows. Before the layer exists no
/// tutorial plays and nothing waits for it.
/// </summary>
public sealed class TutorialServices : ITutorialState, ILevelTutorial
{
    private static TutorialManager? Manager => TutorialManager.Inst;

    public bool isTutorialPlaying => Manager is { } m && (m.tutorialActive || m.IsPlaying());

    public int tutorialTopPanelDepth => Manager?.GetTopPanelDepth() ?? 0;

    public bool isLobbyCheckDone => Manager is not { } m || (m.isInit && m.checkLobbyTutorial);

    public bool tutorialNormalAvaiable => Manager?.tutorialNormalAvaiable ?? false;

    public int lastTutorialKeyLobby => Manager?.lastTutorialKeyLobby ?? 0;

    public bool tutorialActive => Manager?.tutorialActive ?? false;

    public bool IsPlaying() => Manager?.IsPlaying() ?? false;

    public bool IsExistTutorialGameStage(int levelNum) => Manager?.IsExistTutorialGameStage(levelNum) ?? false;

    public void ShowSpecialArrow(IReadOnlyList<SceneObject> targets, TutorialKinds.ArrowType arrowType, float arrowSize, (int x, int y) offset) =>
        Manager?.ShowSpecialArrow(targets, arrowType, arrowSize, offset);

    public void HideSpecialArrow() => Manager?.HideSpecialArrow();
}
