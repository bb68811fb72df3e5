using System.Globalization;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The level-failed popup: a retry for one heart with a fresh choice of start boosters; any other close leads to the lobby.</summary>
public sealed class GameFailPopup : Popup
{
    public List<UILabel> m_goLevelNum = new();
    public PopupBoosterUI? m_goBoosterUI;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        string level = LevelServices.data.lastLevelNum.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel l in m_goLevelNum)
            l.text = level;
        m_goBoosterUI?.Init();
    }
}
