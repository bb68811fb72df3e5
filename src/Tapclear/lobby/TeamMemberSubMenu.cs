/*
 * Shows one layout of the member menu and passes its taps on to the own-team tab. Init has to come
 * first: it stores the member and the tab that the handlers use, and until then a tap does
 * nothing.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The small menu beside a member row: kick, and promote or demote for the leader.</summary>
public sealed class TeamMemberSubMenu : Component
{
    public enum SubMenu
    {
        /// <summary>
        /// Equals no array index, so Init with this value hides every layout.
        /// </summary>
        None = -1,
        Kick = 0,
        KickAndPromote = 1,
        KickAndDemote = 2,
        /// <summary>
        /// The number of layouts: the required length of m_goSubMenuUI, not a menu to show. A new
        /// layout goes before it and raises it.
        /// </summary>
        Max = 3,
    }

    public PageTeamTabMyTeam? m_parent;
    public TeamMember? m_member;
    public SceneObject?[] m_goSubMenuUI = [];

    protected override void Start()
    {
        if (m_goSubMenuUI.Length != (int)SubMenu.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TeamMemberSubMenu] m_goSubMenuUI.Length != (int)SubMenu.Max({0}/{1})", m_goSubMenuUI.Length, (int)SubMenu.Max));
    }

    public void Init(SubMenu subMenu, TeamMember member, PageTeamTabMyTeam parent)
    {
        m_member = member;
        m_parent = parent;
        for (int i = 0; i < m_goSubMenuUI.Length; i++)
            m_goSubMenuUI[i]?.SetActive(i == (int)subMenu);
    }

    public void OnClickedKick()
    {
        if (m_member != null)
            m_parent?.SetMemberKick(m_member);
    }

    public void OnClickedPromote()
    {
        if (m_member != null)
            m_parent?.SetMemberPromote(m_member);
    }

    public void OnClickedDemote()
    {
        if (m_member != null)
            m_parent?.SetMemberDemote(m_member);
    }

    public void OnClickedClose() => m_parent?.CloseSubMenu();
}
