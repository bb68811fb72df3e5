/*
 * Shows one emblem with its selection mark and reports a tap to its owner through ITeamIconItem.
 * The item does not mark itself when tapped; the owner decides and calls SetSelect.
 */
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>What an emblem row tells its popup.</summary>
public interface ITeamIconItem
{
    void OnClickedTeamIconItem(int iconNum);
}

/// <summary>One emblem of the emblem popup: its picture and whether it is the chosen one.</summary>
public sealed class TeamIconItem : Component
{
    public ITeamIconItem? m_parent;
    public int m_idx;
    public CSVTeamIconInfo? m_csv;
    public SceneObject? m_goSelectOn;
    public SceneObject? m_goSelectOff;
    public SceneObject? m_goCollider;
    public UITexture? m_goTexIcon;

    public SceneObject? goCollider => m_goCollider;

    /// <summary>
    /// -1 before Init, the same value the popup uses for no choice.
    /// </summary>
    public int iconNum => m_csv?.iconNum ?? -1;

    public void Init(int idx, CSVTeamIconInfo csv, bool isSelected, ITeamIconItem parent)
    {
        m_idx = idx;
        m_csv = csv;
        m_parent = parent;
        if (m_goTexIcon != null)
            m_goTexIcon.mainTexture = CSVManager.Inst.GetTeamIconTexture(csv.iconNum);
        SetSelect(isSelected);
    }

    public void SetSelect(bool isSelected)
    {
        m_goSelectOn?.SetActive(isSelected);
        m_goSelectOff?.SetActive(!isSelected);
    }

    /// <summary>
    /// Sends the emblem number, not the position m_idx, because the owner compares and stores
    /// emblem numbers.
    /// </summary>
    public void OnClickedSelect()
    {
        if (m_csv != null)
            m_parent?.OnClickedTeamIconItem(m_csv.iconNum);
    }
}
