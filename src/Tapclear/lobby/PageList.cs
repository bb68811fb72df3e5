/*
 * Lays the lobby pages out in one scroll panel and keeps m_page, the current page, in step with
 * it. Init loads the pages, sizes them and jumps to the first one; this order matters, because the
 * jump reads the positions the grid has set. After that a change comes either from SetPage, which
 * springs to the page, or from a swipe, which the centring component reports to
 * CallbackCenterOnChildCenter. Both tell the pages through UpdateShowPage, but only the swipe also
 * tells the parent.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby's five pages side by side in a clipping, horizontally swiped panel. A swipe past half a page moves
/// to the neighbour, a shorter one springs back; the menu moves the list with a spring, at most one page of
/// animation however far the target is.
/// </summary>
public sealed class PageList : Component
{
    public const int DesignHeight = 1920;
    public const float SpringStrength = 8f;

    public LobbyStage? m_parent;
    /// <summary>The page templates in page order.</summary>
    public string[] m_pageTemplates = [];
    /// <summary>The template of the developer level-test page, used in place of the level page.</summary>
    public string m_pageLevelTestTemplate = "";
    public SceneObject? m_parentPage;
    public UIGrid? m_goGrid;
    public List<PageBase> m_pageList = new();
    public UIPanel? m_goPanel;
    public UICenterOnChild? m_goCenterOnChild;
    public UIScrollView? m_goScrollView;
    public int m_pageWidth = 1080;
    public LobbyStage.Page m_page = LobbyStage.Page.None;

    public List<PageBase> pageList => m_pageList;
    public UIScrollView? scrollViewHorizontal => m_goScrollView;
    public LobbyStage.Page page => m_page;

    protected override void Awake()
    {
        // A ratio of 0 or less would make the division useless, so 1 takes its place.
        float ratio = UIRoot.multiRatio <= 0f ? 1f : UIRoot.multiRatio;
        // The page width is the design height times the screen's aspect ratio. With a ratio of 1,
        // a 1440 by 2960 screen gives 1920 * 1440 / 2960 = 934 after truncation, and a 1080 by
        // 1920 screen gives 1080.
        int width = Screen.height > 0 ? (int)(DesignHeight * (float)Screen.width / Screen.height / ratio) : 1080;
        m_pageWidth = width > 0 ? width : 1080;
        if (m_pageTemplates.Length != (int)LobbyStage.Page.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageList] Error page template count({0}/{1})",
                m_pageTemplates.Length, (int)LobbyStage.Page.Max));
        }
    }

    public LobbyStage? GetParent() => m_parent;

    public void Init(LobbyStage.Page page, LobbyStage parent)
    {
        m_parent = parent;
        LoadPages();
        for (int i = 0; i < m_pageList.Count; i++)
            m_pageList[i].Init(this);
        // The pages must be loaded by now, as this step looks for the colliders inside them.
        InstallDragForward();
        InitScreen();
        InitCenterOnChild();
        MovePageDirect(page);
    }

    private void LoadPages()
    {
        // Pages are created once; a later Init finds the list filled and goes on with the same
        // pages.
        if (m_pageList.Count > 0 || m_parentPage == null)
            return;
        bool testUI = Const.Inst != null && Const.Inst.testUI;
        for (int i = 0; i < m_pageTemplates.Length; i++)
        {
            // The position in the template array is the page's enum value, so the templates must
            // follow the enum order. The test page needs both the testUI switch and a template
            // name.
            string path = i == (int)LobbyStage.Page.Level && testUI && m_pageLevelTestTemplate.Length > 0
                ? m_pageLevelTestTemplate : m_pageTemplates[i];
            SceneObject? go = Templates.Instantiate(path, m_parentPage.Transform);
            PageBase? page = go?.GetComponent<PageBase>();
            if (go == null || page == null)
            {
                Debug.LogError("[PageList] LoadPages : no page template " + path);
                // An object without a PageBase is destroyed again, otherwise it would stay under
                // the parent and take a cell in the grid.
                if (go != null)
                    SceneObject.Destroy(go);
                continue;
            }
            m_pageList.Add(page);
        }
    }

    private void InstallDragForward()
    {
        if (m_goScrollView == null)
            return;
        foreach (BoxCollider box in SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            // An existing forwarder is reused, so a repeated Init does not add a second one. It
            // lets a drag that begins on a button or icon still move the page list.
            UIDragScrollViewDouble forward = box.SceneObject.GetComponent<UIDragScrollViewDouble>()
                                             ?? box.SceneObject.AddComponent<UIDragScrollViewDouble>();
            forward.scrollViewHorizontal = m_goScrollView;
        }
    }

    private void InitScreen()
    {
        m_goPanel?.SetRect(0f, 0f, m_pageWidth, DesignHeight);
        if (m_goGrid != null)
        {
            // The cell width has to be set before Reposition, which places the pages by it.
            m_goGrid.cellWidth = m_pageWidth;
            m_goGrid.Reposition();
        }
        foreach (PageBase page in m_pageList)
            page.InitPageWidth(m_pageWidth);
    }

    private void InitCenterOnChild()
    {
        if (m_goCenterOnChild == null)
            return;
        // Half a page is the swipe distance that changes the page: 540 for a width of 1080.
        m_goCenterOnChild.nextPageThreshold = m_pageWidth * 0.5f;
        m_goCenterOnChild.onCenter = CallbackCenterOnChildCenter;
    }

    /// <summary>Jumps to the page without animation; the pages are not told.</summary>
    public void MovePageDirect(LobbyStage.Page page)
    {
        m_page = page;
        if (m_goScrollView == null)
            return;
        // A running spring or leftover momentum would carry the panel away from the target after
        // the jump, so both are stopped first.
        m_goScrollView.DisableSpring();
        m_goScrollView.currentMomentum = Vector3.Zero;
        Vector3 target = GetPanelTarget(page);
        m_goScrollView.MoveRelative(target - m_goScrollView.Transform.LocalPosition);
    }

    /// <summary>Moves to the page with a spring; a far target is first jumped to its near neighbour.</summary>
    public void SetPage(LobbyStage.Page page)
    {
        if (page == m_page)
            return;
        // From page 0 to page 4 the list jumps to 3 and springs from there; from 4 to 1 it jumps
        // to 2. MovePageDirect also writes m_page, so the final value must be set after it.
        if (m_page != LobbyStage.Page.None && Math.Abs((int)page - (int)m_page) > 1)
            MovePageDirect(page < m_page ? page + 1 : page - 1);
        m_page = page;
        UpdateShowPage(page);
        if (m_goScrollView == null)
            return;
        PageBase? target = GetPageBase(page);
        SpringPanel spring = SpringPanel.Begin(m_goScrollView.SceneObject, GetPanelTarget(page), SpringStrength);
        // The target page hears that it is fully shown only when the spring ends; for a page that
        // is not loaded nothing is called.
        spring.onFinished = () => target?.OnFinishedShowPage();
    }

    /// <summary>Tells every page whether it is the one shown.</summary>
    public void UpdateShowPage(LobbyStage.Page page)
    {
        for (int i = 0; i < m_pageList.Count; i++)
            m_pageList[i].ShowThisPage(i == (int)page);
    }

    /// <summary>A swipe settled on a page.</summary>
    public void CallbackCenterOnChildCenter(SceneObject goCenter)
    {
        // Starts as the current page, so an object that is not one of the pages counts as no
        // change.
        LobbyStage.Page found = m_page;
        for (int i = 0; i < m_pageList.Count; i++)
        {
            if (m_pageList[i].SceneObject == goCenter)
            {
                found = (LobbyStage.Page)i;
                break;
            }
        }
        if (found == m_page)
            return;
        // Set before the parent is told, so that a SetPage call for the same page made in response
        // returns at once.
        m_page = found;
        UpdateShowPage(found);
        m_parent?.SetPageByPageListScroll(found);
    }

    public void ShowInstanceMesseage(string text, Vector3 posWorldForm) => m_parent?.ShowInstanceMesseage(text, posWorldForm, 1f);

    public PageBase? GetPageBase(LobbyStage.Page page)
    {
        int i = (int)page;
        // Page.None and pages beyond the loaded ones give null instead of an index error.
        return i >= 0 && i < m_pageList.Count ? m_pageList[i] : null;
    }

    /// <summary>The panel position that centres the page: the page's place in the panel, negated on the moving axis.</summary>
    private Vector3 GetPanelTarget(LobbyStage.Page page)
    {
        // Both callers check the scroll view for null before they come here, and a new caller must
        // do the same.
        Vector3 current = m_goScrollView!.Transform.LocalPosition;
        PageBase? target = GetPageBase(page);
        Vector3 inPanel;
        if (target != null)
        {
            inPanel = m_goScrollView.Transform.InverseTransformPoint(target.Transform.Position);
        }
        else
        {
            // Without a loaded page the place is worked out from the width: page 2 at 1080 lies at
            // 2160 from the grid's origin.
            float x = (int)page * (float)m_pageWidth;
            inPanel = (m_goGrid?.Transform.LocalPosition ?? Vector3.Zero) + new Vector3(x, 0f, 0f);
        }
        Vector3 scale = m_goScrollView.Transform.LocalScale;
        // The panel moves against the page's place: a page at 2160 with scale 1 needs the panel at
        // -2160. The scale turns the panel's inner units into those of its own position.
        Vector3 want = new(-inPanel.X * scale.X, -inPanel.Y * scale.Y, current.Z);
        if (!m_goScrollView.canMoveHorizontally)
            want.X = current.X;
        if (!m_goScrollView.canMoveVertically)
            want.Y = current.Y;
        return want;
    }
}
