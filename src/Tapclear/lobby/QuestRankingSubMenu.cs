using System.Numerics;
using Tapclear.Engine;

namespace Tapclear.Lobby;

/// <summary>The owner of a ranking sub menu: the popup that shows a team's information.</summary>
public interface IQuestRankingSubMenu
{
    void OnClickedShowTeamInfo(uint teamId);
    void OnClickedSubMenuClose();
}

/// <summary>
/// The small menu beside a team row of a ranking list; it opens upwards for rows below its boundary line and
/// downwards otherwise. The owning popup shows and hides the whole menu.
/// </summary>
public sealed class QuestRankingSubMenu : Component
{
    public IQuestRankingSubMenu? m_parent;
    public uint m_teamId;
    public SceneObject? m_goSubMenuUp;
    public SceneObject? m_goSubMenuDown;
    public Transform? m_goSubMenuUpDownBoundaryLine;

    public uint teamId => m_teamId;

    public void Init(IQuestRankingSubMenu parent) => m_parent = parent;

    public void ShowMenu(uint teamId, Vector3 worldPos)
    {
        m_teamId = teamId;
        float line = m_goSubMenuUpDownBoundaryLine?.Position.Y ?? 0f;
        bool up = worldPos.Y < line;
        m_goSubMenuUp?.SetActive(up);
        m_goSubMenuDown?.SetActive(!up);
        SceneObject? shown = up ? m_goSubMenuUp : m_goSubMenuDown;
        if (shown != null)
            shown.Transform.Position = worldPos;
    }

    public void OnClickedShowTeamInfo() => m_parent?.OnClickedShowTeamInfo(m_teamId);

    public void OnClickedClose() => m_parent?.OnClickedSubMenuClose();
}
