#if DEBUG
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.DevTools;

/// <summary>
/// The developer page that stands in for the level page while the test switch is on: every level of the level
/// table in pages of 40 buttons, paged by buttons or the arrow keys, a level number typed and entered, and any
/// level started through the level-select popup without a heart.
/// </summary>
public sealed class PageLevelTest : PageBase
{
    public const int CountInPage = 40;

    public SceneObject? m_goParentItem;
    public string m_itemTemplate = "";
    public readonly List<TestLevelItem> m_levelList = new();
    public UIGrid? m_goGridItem;
    public int m_pageIdx;
    public UIInput? m_goInputLevel;

    public int pageIdx => m_pageIdx;

    /// <summary>Number of pages: the table's rows divided by 40, rounded up (at least one page).</summary>
    public static int PageCount(int rowCount) => Math.Max(1, (rowCount + CountInPage - 1) / CountInPage);

    private static int RowCount => CSVManager.Inst.m_levelInfo.Count;

    private static int lastLevelNum => UserData.InstOrNull?.stuff.lastLevelNum ?? 0;

    public override void Init(PageList parent)
    {
        base.Init(parent);
        if (m_levelList.Count == 0 && m_goParentItem != null)
        {
            for (int i = 0; i < CountInPage; i++)
            {
                SceneObject? go = Templates.Instantiate(m_itemTemplate, m_goParentItem.Transform);
                TestLevelItem? item = go?.GetComponent<TestLevelItem>();
                if (item == null)
                {
                    Debug.LogError("[PageLevelTest] no level button template " + m_itemTemplate);
                    break;
                }
                m_levelList.Add(item);
            }
            InstallDragForward();
        }
        InitItem(m_pageIdx);
        SelectItem(lastLevelNum);
    }

    public void InitItem(int pageIdx)
    {
        m_pageIdx = pageIdx;
        foreach (TestLevelItem item in m_levelList)
            item.SceneObject.SetActive(false);
        int first = CountInPage * pageIdx;
        int index = 0;
        foreach (CSVLevelInfo csv in CSVManager.Inst.m_levelInfo.Values)
        {
            int slot = index - first;
            index++;
            if (slot < 0)
                continue;
            if (slot >= CountInPage || slot >= m_levelList.Count)
                break;
            TestLevelItem item = m_levelList[slot];
            item.SceneObject.SetActive(true);
            item.Init(slot, csv.levelNum, csv, this);
        }
        m_goGridItem?.Reposition();
    }

    public void SelectItem(int levelNum)
    {
        foreach (TestLevelItem item in m_levelList)
            item.SelectItem(item.csv != null && item.csv.levelNum == levelNum);
    }

    public void OnClickedEpisodeNext()
    {
        int next = m_pageIdx + 1;
        ShowPage(next >= PageCount(RowCount) ? 0 : next);
    }

    public void OnClickedEpisodePre()
    {
        int previous = m_pageIdx - 1;
        ShowPage(previous < 0 ? PageCount(RowCount) - 1 : previous);
    }

    private void ShowPage(int pageIdx)
    {
        InitItem(pageIdx);
        SelectItem(lastLevelNum);
    }

    protected override void Update()
    {
        PopupManager? popups = PopupManager.Inst;
        if (popups != null && !popups.isPopupEmpty)
            return;
        if (EngineInput.IsKeyDown(EngineKey.Left))
            OnClickedEpisodePre();
        else if (EngineInput.IsKeyDown(EngineKey.Right))
            OnClickedEpisodeNext();
        // Return and keypad Enter arrive as a typed new line; while the field has the focus its own submit reads the number.
        else if (EngineInput.TextThisFrame.IndexOf('\n') >= 0 && (m_goInputLevel == null || !m_goInputLevel.isSelected))
            OnClickedEnter();
    }

    public void OnInputSubmitEnter() => OnClickedEnter();

    public void OnClickedEnter()
    {
        if (m_goInputLevel == null)
            return;
        if (!m_goInputLevel.isSelected)
        {
            m_goInputLevel.isSelected = true;
            return;
        }
        int levelNum = m_goInputLevel.value.ToInt();
        int index = 0;
        foreach (CSVLevelInfo csv in CSVManager.Inst.m_levelInfo.Values)
        {
            if (csv.levelNum == levelNum)
            {
                ShowPage(index / CountInPage);
                PlayStage(csv);
                return;
            }
            index++;
        }
    }

    public void PlayStage(CSVLevelInfo csv)
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        user.stuff.lastLevelNum = csv.levelNum;
        SelectItem(csv.levelNum);
        PopupManager.Inst?.AddPopup(new LevelSelectParam(PopupManager.PopupType.LevelSelect, csv, OnCallbackLevelSelect), false);
    }

    public void OnCallbackLevelSelect(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
            return;
        CSVLevelInfo? csv = CSVManager.Inst.GetLevelInfo(lastLevelNum);
        if (csv != null)
            StartGameStage(csv);
    }

    /// <summary>Starts the level: no heart is taken and nothing is saved.</summary>
    public void StartGameStage(CSVLevelInfo csv)
    {
        UserData? user = UserData.InstOrNull;
        StageManager? stages = StageManager.Inst;
        if (user == null || stages == null || stages.isChangingStage)
            return;
        user.stuff.lastLevelNum = csv.levelNum;
        stages.ChangeStage(StageManager.Stage.Game);
    }
}

/// <summary>One level button of the level-test page.</summary>
public sealed class TestLevelItem : Component
{
    public int m_idx;
    public CSVLevelInfo? m_csv;
    public PageLevelTest? m_parent;
    public UILabel? m_goLevelNum;
    public SceneObject? m_goSelected;

    public CSVLevelInfo? csv => m_csv;

    public void Init(int idx, int levelNum, CSVLevelInfo csv, PageLevelTest parent)
    {
        m_idx = idx;
        m_csv = csv;
        m_parent = parent;
        if (m_goLevelNum != null)
        {
            m_goLevelNum.SetKey(TestEditor.PlainTextKey);
            m_goLevelNum.SetParam(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0}", levelNum));
        }
    }

    public void SelectItem(bool isSelected) => m_goSelected?.SetActive(isSelected);

    public void OnClickedItem()
    {
        if (m_parent != null && m_csv != null)
            m_parent.PlayStage(m_csv);
    }
}
#endif
