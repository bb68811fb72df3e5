using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// The menu bar under the pages: five page buttons with separators. The chosen page's button widens and lifts
/// its icon; the others slide aside, all over <see cref="CommonValue.LobbyMenuTweenDutation"/> seconds.
/// </summary>
public sealed class PageMenu : Component
{
    public PageMenuButton[] m_goButton = [];
    public PageMenuBar[] m_goBar = [];
    public UIPanel? m_goPanel;
    /// <summary>The shadow strip along the menu's top edge: the lower limit of visible page content.</summary>
    public SceneObject? m_goShadowBottom;
    public LobbyStage.Page m_page = LobbyStage.Page.None;
    public float m_setPageTime;

    public LobbyStage.Page page => m_page;

    protected override void Awake()
    {
        if (m_goButton.Length != (int)LobbyStage.Page.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageMenu] Error m_goButton.Length != (int)LobbyStage.Page.Max({0}/{1})",
                m_goButton.Length, (int)LobbyStage.Page.Max));
        }
        if (m_goBar.Length != (int)LobbyStage.Page.Max - 1)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageMenu] Error m_goBar.Length != (int)LobbyStage.Page.Max - 1({0}/{1})",
                m_goBar.Length, (int)LobbyStage.Page.Max - 1));
        }
    }

    public void Init(LobbyStage.Page page)
    {
        for (int i = 0; i < m_goButton.Length; i++)
            m_goButton[i].Init((LobbyStage.Page)i);
        SetPage(page);
    }

    public void SetPage(LobbyStage.Page page)
    {
        if (page == m_page)
            return;
        m_setPageTime = GameClock.RealtimeSinceStartup + CommonValue.LobbyMenuTweenDutation;
        for (int i = 0; i < m_goButton.Length; i++)
        {
            PageMenuButton.Type type = i < (int)page ? PageMenuButton.Type.DisableLeft
                : i > (int)page ? PageMenuButton.Type.DisableRight : PageMenuButton.Type.Select;
            m_goButton[i].SetType(type);
        }
        for (int i = 0; i < m_goBar.Length; i++)
            m_goBar[i].SetType(i >= (int)page ? PageMenuBar.Type.Right : PageMenuBar.Type.Left);
        m_page = page;
    }

    /// <summary>Shows the count on the page's badge; zero or less hides it.</summary>
    public void SetMenuButtonCount(LobbyStage.Page page, int count)
    {
        int i = (int)page;
        if (i < 0 || i >= m_goButton.Length)
            return;
        if (count > 0)
            m_goButton[i].SetIconNew(true, count.ToString(CultureInfo.InvariantCulture));
        else
            m_goButton[i].SetIconNew(false, "");
    }

    protected override void LateUpdate()
    {
        if (m_setPageTime == 0f || m_setPageTime > GameClock.RealtimeSinceStartup)
            return;
        m_goPanel?.Refresh();
        m_setPageTime = 0f;
    }
}
