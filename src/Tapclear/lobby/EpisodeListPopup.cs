using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Every listed episode, newest at the top, those not reached yet locked; it opens scrolled to the episode being
/// played. Taps beside the window do not close it; its close button and the back key do.
/// </summary>
public sealed class EpisodeListPopup : Popup
{
    public SceneObject? m_parentItem;
    /// <summary>The template path of a row.</summary>
    public string m_itemTemplate = "";
    public UIGrid? m_goGrid;
    public List<EpisodeInfoItem> m_itemList = new();
    public UIScrollVertical? m_scrollVertical;
    public UIPanel? m_goPanelBg;
    public UIPanel? m_goPanelScroll;
    public UIPanel? m_goPanelCover;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (m_goPanelBg != null) m_goPanelBg.depth = panelDepth + 1;
        if (m_goPanelScroll != null) m_goPanelScroll.depth = panelDepth + 2;
        if (m_goPanelCover != null) m_goPanelCover.depth = panelDepth + 3;

        List<CSVEpisodeInfo> episodes = GetEpisodeList();
        if (m_itemList.Count == 0 && m_parentItem != null)
        {
            foreach (CSVEpisodeInfo _ in episodes)
            {
                EpisodeInfoItem? item = Templates.Instantiate(m_itemTemplate, m_parentItem.Transform)?.GetComponent<EpisodeInfoItem>();
                if (item == null)
                {
                    Debug.LogError("[EpisodeListPopup] Init : no row template " + m_itemTemplate);
                    break;
                }
                m_itemList.Add(item);
            }
        }
        int n = Math.Min(m_itemList.Count, episodes.Count);
        for (int i = 0; i < m_itemList.Count; i++)
        {
            bool used = i < n;
            m_itemList[i].SceneObject.SetActive(used);
            if (used)
                m_itemList[i].Init(i, n, episodes[i]);
        }

        float cell = m_goGrid?.cellHeight ?? 0f;
        if (m_goGrid != null)
        {
            m_goGrid.Reposition();
            Vector3 bottom = m_goGrid.Transform.TransformPoint(new Vector3(0f, -(cell * n - cell * 0.5f), 0f));
            m_scrollVertical?.UpdateBottomPos(bottom);
        }
        ScrollToCurrent(cell);
    }

    /// <summary>The listed episodes, newest first.</summary>
    public static List<CSVEpisodeInfo> GetEpisodeList()
    {
        var list = new List<CSVEpisodeInfo>();
        List<CSVEpisodeInfo> rows = CSVManager.Inst.m_episodeInfo;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i].isShow)
                list.Add(rows[i]);
        }
        return list;
    }

    /// <summary>The row of the episode, 0 when none matches (logged).</summary>
    public int GetItemIdx(int episodeNum)
    {
        for (int i = 0; i < m_itemList.Count; i++)
        {
            if (m_itemList[i].SceneObject.ActiveSelf && m_itemList[i].csv?.key == episodeNum)
                return i;
        }
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[EpisodeListPopup] Invalid EpisodeNum:{0}", episodeNum));
        return 0;
    }

    /// <summary>The scroll offset (from the list's initial place) that shows the row: the top for row 0, else the row centred.</summary>
    public float GetScrollOffset(int row, int rowCount, float cellHeight)
    {
        if (row == 0)
            return 0f;
        float view = m_goPanelScroll != null && m_goPanelScroll.hasClipping ? m_goPanelScroll.baseClipRegion.W : 0f;
        float bottomMargin = m_scrollVertical?.bottomHeightForScroll ?? 0f;
        float y = bottomMargin + cellHeight * (row + 1) - view;
        if (row != rowCount - 1)
            y += (view - cellHeight) * 0.5f;
        return y;
    }

    private void ScrollToCurrent(float cellHeight)
    {
        if (m_scrollVertical == null)
            return;
        CSVEpisodeInfo? current = CSVManager.Inst.GetEpisodeByLevelNum(UserData.InstOrNull?.nextLevelNum ?? 1);
        if (current == null)
        {
            m_scrollVertical.MoveToBottom();
            return;
        }
        int count = 0;
        foreach (EpisodeInfoItem item in m_itemList)
        {
            if (item.SceneObject.ActiveSelf)
                count++;
        }
        int r = GetItemIdx(current.key);
        // Held within the list's ends (a list shorter than its view stays at the top), so the first touch does not
        // pull the rows back into place.
        m_scrollVertical.MoveToPosFromInit(m_scrollVertical.WithinBoundsFromInit(new Vector3(0f, GetScrollOffset(r, count, cellHeight), 0f)));
    }

    /// <summary>Taps beside the window do not close the list.</summary>
    public override void OnClickedEmptySpace()
    {
    }
}
