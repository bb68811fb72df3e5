#if DEBUG
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.DevTools;

/// <summary>
/// The developer panel of the lobby (debug builds, servers that are not live): the frame rate, the cleared level,
/// hearts, coins and the counts of the boosters and in-level items, each raised or lowered with buttons; a wipe
/// with restart; closing saves locally and to the web server, and restarts when the cleared level changed.
/// </summary>
public sealed class TestEditor : Component, ITestEditor
{
    public const int FrameRateAdd = 10;
    public const int FrameRateMin = 30;
    public const int RowCount = 10;

    public static readonly string[] NameText =
    [
        "ClearLevelNum", "Heart", "Coin", "Booster Rocket", "Booster Bomb", "Booster Disco",
        "Ingame Hammer", "Ingame IronBall", "Ingame Anchor", "Ingame Shuffle",
    ];

    /// <summary>Text key of a ready-made text ("{0}"): the rows, the frame rate and the clocks show their text through it.</summary>
    public static readonly string PlainTextKey = Const.StringKey(1);

    public LobbyStage? m_parent;
    public UILabel? m_goTestFrameRate;
    public UILabel[] m_goName = [];
    public UILabel[] m_goCount = [];
    public UIButton[] m_goPlus01 = [];
    public UIButton[] m_goPlus10 = [];
    public UIButton[] m_goMinus01 = [];
    public UIButton[] m_goMinus10 = [];
    public UIButton? m_goPlus100_First;
    public UIButton? m_goMinus100_First;
    public UIButton? m_goReset;
    public UIButton? m_goSave;
    public UILabel? m_goTime;
    public int m_initClearStageNum;

    private readonly string[] m_shownCount = new string[RowCount];
    private string m_shownFrameRate = "";
    private string m_shownTime = "";

    protected override void Awake()
    {
        CheckCount(nameof(m_goName), m_goName.Length);
        CheckCount(nameof(m_goCount), m_goCount.Length);
        CheckCount(nameof(m_goPlus01), m_goPlus01.Length);
        CheckCount(nameof(m_goPlus10), m_goPlus10.Length);
        CheckCount(nameof(m_goMinus01), m_goMinus01.Length);
        CheckCount(nameof(m_goMinus10), m_goMinus10.Length);
    }

    private static void CheckCount(string field, int length)
    {
        if (length != NameText.Length)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TestEditor] Error count != " + field + ".Length({0}/{1})", NameText.Length, length));
    }

    public void Init(LobbyStage parent)
    {
        m_parent = parent;
        m_initClearStageNum = UserData.InstOrNull?.clearLevelNum ?? 0;
        for (int i = 0; i < m_goName.Length && i < NameText.Length; i++)
        {
            m_goName[i].SetKey(PlainTextKey);
            m_goName[i].SetParam(NameText[i]);
        }
        for (int i = 0; i < RowCount; i++)
        {
            string row = i.ToString("00", CultureInfo.InvariantCulture);
            Bind(At(m_goPlus01, i), "OnClicked" + row + "_Plus01");
            Bind(At(m_goPlus10, i), "OnClicked" + row + "_Plus10");
            Bind(At(m_goMinus01, i), "OnClicked" + row + "_Minus01");
            Bind(At(m_goMinus10, i), "OnClicked" + row + "_Minus10");
        }
        Bind(m_goPlus100_First, "OnClicked00_Plus100_First");
        Bind(m_goMinus100_First, "OnClicked00_Minus100_First");
        Bind(m_goReset, nameof(OnClickedReset));
        Bind(m_goSave, nameof(OnClickedEmptySpace));
        Array.Fill(m_shownCount, "");
        m_shownFrameRate = "";
        m_shownTime = "";
    }

    private static UIButton? At(UIButton[] buttons, int i) => i < buttons.Length ? buttons[i] : null;

    /// <summary>Binds the handler once: opening the panel again adds no second binding.</summary>
    private void Bind(UIButton? button, string method)
    {
        if (button == null || button.onClick.Any(d => d.methodName == method))
            return;
        button.onClick.Add(new EventDelegate(this, method));
    }

    protected override void LateUpdate()
    {
        string frameRate = "FrameRate:" + GameClock.TargetFrameRate.ToString(CultureInfo.InvariantCulture);
        if (m_goTestFrameRate != null && frameRate != m_shownFrameRate)
        {
            m_shownFrameRate = frameRate;
            m_goTestFrameRate.SetKey(PlainTextKey);
            m_goTestFrameRate.SetParam(frameRate);
        }
        for (int i = 0; i < m_goCount.Length && i < RowCount; i++)
        {
            string value = RowValue(i).ToString(CultureInfo.InvariantCulture);
            if (value == m_shownCount[i])
                continue;
            m_shownCount[i] = value;
            m_goCount[i].SetKey(PlainTextKey);
            m_goCount[i].SetParam(value);
        }
        if (m_goTime != null)
        {
            UserData? user = UserData.InstOrNull;
            string time = string.Format(CultureInfo.InvariantCulture, "CurrTime_UTC:{0}\nClientTime_UTC:{1}\nClientTime:{2}",
                user?.GetUnixTimeNowUTC() ?? 0, Help.GetUnixTimeNowUTC(), Help.GetUnixTimeNow());
            if (time != m_shownTime)
            {
                m_shownTime = time;
                m_goTime.SetKey(PlainTextKey);
                m_goTime.SetParam(time);
            }
        }
    }

    /// <summary>The value row i shows.</summary>
    public static int RowValue(int row)
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return 0;
        return row switch
        {
            0 => user.clearLevelNum,
            1 => user.heart,
            2 => user.coin,
            3 or 4 or 5 => user.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, row - 3),
            _ => user.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, row - 6),
        };
    }

    /// <summary>Changes row i by the step: the cleared level, hearts, coins or an item count.</summary>
    public static void ChangeRow(int row, int step)
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        switch (row)
        {
            case 0:
                user.levelInfo.UpdateClearLevelNum(step);
                break;
            case 1:
                user.dynamic.UpdateHeart(step, false);
                break;
            case 2:
                user.dynamic.UpdateCoin(step * 10, false);
                break;
            case 3 or 4 or 5:
                user.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, row - 3, step, false);
                break;
            default:
                user.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, row - 6, step, false);
                break;
        }
    }

    public void OnClickedFrameRatePlus() => GameClock.TargetFrameRate += FrameRateAdd;

    public void OnClickedFrameRateMinus() => GameClock.TargetFrameRate = Math.Max(FrameRateMin, GameClock.TargetFrameRate - FrameRateAdd);

    public void OnClicked00_Plus01() => ChangeRow(0, 1);
    public void OnClicked00_Plus10() => ChangeRow(0, 10);
    public void OnClicked00_Minus01() => ChangeRow(0, -1);
    public void OnClicked00_Minus10() => ChangeRow(0, -10);
    public void OnClicked00_Plus100_First() => ChangeRow(0, 100);
    public void OnClicked00_Minus100_First() => ChangeRow(0, -100);
    public void OnClicked01_Plus01() => ChangeRow(1, 1);
    public void OnClicked01_Plus10() => ChangeRow(1, 10);
    public void OnClicked01_Minus01() => ChangeRow(1, -1);
    public void OnClicked01_Minus10() => ChangeRow(1, -10);
    public void OnClicked02_Plus01() => ChangeRow(2, 1);
    public void OnClicked02_Plus10() => ChangeRow(2, 10);
    public void OnClicked02_Minus01() => ChangeRow(2, -1);
    public void OnClicked02_Minus10() => ChangeRow(2, -10);
    public void OnClicked03_Plus01() => ChangeRow(3, 1);
    public void OnClicked03_Plus10() => ChangeRow(3, 10);
    public void OnClicked03_Minus01() => ChangeRow(3, -1);
    public void OnClicked03_Minus10() => ChangeRow(3, -10);
    public void OnClicked04_Plus01() => ChangeRow(4, 1);
    public void OnClicked04_Plus10() => ChangeRow(4, 10);
    public void OnClicked04_Minus01() => ChangeRow(4, -1);
    public void OnClicked04_Minus10() => ChangeRow(4, -10);
    public void OnClicked05_Plus01() => ChangeRow(5, 1);
    public void OnClicked05_Plus10() => ChangeRow(5, 10);
    public void OnClicked05_Minus01() => ChangeRow(5, -1);
    public void OnClicked05_Minus10() => ChangeRow(5, -10);
    public void OnClicked06_Plus01() => ChangeRow(6, 1);
    public void OnClicked06_Plus10() => ChangeRow(6, 10);
    public void OnClicked06_Minus01() => ChangeRow(6, -1);
    public void OnClicked06_Minus10() => ChangeRow(6, -10);
    public void OnClicked07_Plus01() => ChangeRow(7, 1);
    public void OnClicked07_Plus10() => ChangeRow(7, 10);
    public void OnClicked07_Minus01() => ChangeRow(7, -1);
    public void OnClicked07_Minus10() => ChangeRow(7, -10);
    public void OnClicked08_Plus01() => ChangeRow(8, 1);
    public void OnClicked08_Plus10() => ChangeRow(8, 10);
    public void OnClicked08_Minus01() => ChangeRow(8, -1);
    public void OnClicked08_Minus10() => ChangeRow(8, -10);
    public void OnClicked09_Plus01() => ChangeRow(9, 1);
    public void OnClicked09_Plus10() => ChangeRow(9, 10);
    public void OnClicked09_Minus01() => ChangeRow(9, -1);
    public void OnClicked09_Minus10() => ChangeRow(9, -10);

    /// <summary>Forgets the player, saves the defaults and restarts at the login stage.</summary>
    public void OnClickedReset()
    {
        UserData? user = UserData.InstOrNull;
        if (user != null)
        {
            user.Logout();
            user.Save();
        }
        StageManager.Inst?.CallbackGotoLogin(0);
    }

    /// <summary>
    /// Saves locally and to the web server and hides the panel; a changed cleared level restarts at the login
    /// stage so the lobby is built for it.
    /// </summary>
    public void OnClickedEmptySpace()
    {
        UserData? user = UserData.InstOrNull;
        if (user != null)
        {
            user.Save();
            user.SaveToServer(null);
        }
        SceneObject.SetActive(false);
        if (user != null && user.clearLevelNum != m_initClearStageNum)
            StageManager.Inst?.CallbackGotoLogin(0);
    }
}
#endif
