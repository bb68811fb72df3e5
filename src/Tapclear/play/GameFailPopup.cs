using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The level-failed popup: a retry for one heart with a fresh choice of start boosters; any other close leads to the lobby.</summary>
public sealed class GameFailPopup : Popup
{
    /// <summary>Text key of the line above the boosters while they can be chosen.</summary>
    public static readonly string KeyTryWithBooster = Const.StringKey(1615);
    /// <summary>Text key of the line while the boosters are still locked.</summary>
    public static readonly string KeyTryAgain = Const.StringKey(1700);

    public List<UILabel> m_goLevelNum = new();
    public PopupBoosterUI? m_goBoosterUI;
    /// <summary>The line above the boosters: it only suggests a booster when one can be chosen.</summary>
    public UILabel? m_goLbMessage;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        string level = LevelServices.data.lastLevelNum.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel l in m_goLevelNum)
            l.text = level;
        m_goBoosterUI?.Init();
        bool locked = m_goBoosterUI == null || m_goBoosterUI.isBoosterLocked;
        m_goLbMessage?.SetKey(locked ? KeyTryAgain : KeyTryWithBooster);
    }
}
