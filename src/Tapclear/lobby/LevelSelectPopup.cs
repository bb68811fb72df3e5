using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The last step before a level: the level number, the pre-level booster chooser and the play button, whose Ok
/// (or Return / keypad Enter) reaches the opener's callback.
/// </summary>
public sealed class LevelSelectPopup : Popup
{
    public UILabel[] m_goLevelNum = [];
    public PopupBoosterUI? m_goBoosterUI;
    public int m_panelDepth;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        int level = UserData.InstOrNull?.stuff.lastLevelNum ?? 0;
        foreach (UILabel label in m_goLevelNum)
            label.SetParam(level);
        m_goBoosterUI?.Init();
        m_panelDepth = panelDepth;
    }

    protected override void Update()
    {
        if (m_isClosing)
            return;
        // Return and keypad Enter both arrive as a typed new line.
        if (EngineInput.TextThisFrame.IndexOf('\n') >= 0)
            OnClickedOk();
    }
}
