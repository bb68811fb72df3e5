/*
 * Lets the player pick a team emblem from a scrolling grid. Init makes the items once, then binds
 * them to the sorted emblem rows and marks the present choice; a tap comes back through
 * OnClickedTeamIconItem, which stores the number and closes. FinishOpenAni sets the scroll's lower
 * end once the opening animation is over.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>Every team emblem in a scrolling grid; a tap picks one and closes the popup.</summary>
public sealed class TeamIconPopup : Popup, ITeamIconItem
{
    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_parent;
    /// <summary>The template path of an item.</summary>
    public string m_itemTemplate = "";
    public UIGrid? m_goGrid;
    public readonly List<TeamIconItem> m_iconItem = new();
    public int m_iconNum = -1;

    /// <summary>The chosen emblem, read by the opener when the popup has closed.</summary>
    public int iconNum => m_iconNum;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        m_iconNum = param is TeamIconParam p ? p.iconNum : -1;

        List<CSVTeamIconInfo> rows = CSVManager.Inst.teamIconInfoSorted;
        // Items are made only while the list is empty; a later Init binds the same ones again.
        if (m_iconItem.Count == 0 && m_parent != null)
        {
            foreach (CSVTeamIconInfo _ in rows)
            {
                TeamIconItem? item = Templates.Instantiate(m_itemTemplate, m_parent.Transform)?.GetComponent<TeamIconItem>();
                if (item == null)
                {
                    Debug.LogError("[TeamIconPopup] Init : no item template " + m_itemTemplate);
                    break;
                }
                m_iconItem.Add(item);
            }
        }
        // Stops at the shorter list, since a failed template can leave fewer items than rows.
        for (int i = 0; i < m_iconItem.Count && i < rows.Count; i++)
        {
            TeamIconItem item = m_iconItem[i];
            // Added only where it is missing, so a second Init does not attach another forwarder.
            if (item.goCollider != null && item.goCollider.GetComponent<UIDragScrollViewDouble>() == null && m_scrollVertical?.scrollViewVertical is { } view)
                item.goCollider.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
            item.SceneObject.SetActive(true);
            item.Init(i, rows[i], rows[i].iconNum == m_iconNum, this);
        }
        m_goGrid?.Reposition();
        m_scrollVertical?.MoveToTopForPopup();
    }

    public override void FinishOpenAni()
    {
        base.FinishOpenAni();
        if (m_goGrid == null || m_parent == null)
            return;
        int count = CSVManager.Inst.teamIconInfoSorted.Count;
        // Division rounded up: 10 emblems at 4 per line give (10 + 3) / 4 = 3 lines. Math.Max
        // avoids a division by zero.
        int rows = (count + Math.Max(1, m_goGrid.maxPerLine) - 1) / Math.Max(1, m_goGrid.maxPerLine);
        float cell = m_goGrid.cellHeight;
        // Three lines of height 100 give -250, half a cell below a last line centred at -200.
        m_scrollVertical?.UpdateBottomPos(m_parent.Transform.TransformPoint(new Vector3(0f, -(cell * rows - cell / 2f), 0f)));
    }

    public void OnClickedTeamIconItem(int iconNum)
    {
        // Stored before closing, because the opener reads iconNum afterwards.
        m_iconNum = iconNum;
        foreach (TeamIconItem item in m_iconItem)
            item.SetSelect(item.iconNum == iconNum);
        ClosePopup();
    }
}
