/*
 * Fills one row of a team list from a TeamSimpleInfo and passes a tap on it to the list through
 * ITeamSimpleInfoItem. Init must run before a tap can reach the list, because it stores the
 * parent.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What a team row of a list tells the list.</summary>
public interface ITeamSimpleInfoItem
{
    void OnClickedTeamSimpleInfoItem(TeamSimpleInfoItem item);
}

/// <summary>One team of a recommendation or search list: emblem, name and members of 50.</summary>
public sealed class TeamSimpleInfoItem : Component
{
    public ITeamSimpleInfoItem? m_parent;
    public TeamSimpleInfo? m_info;
    public int m_idx;
    public UITexture? m_goIconTexture;
    public UILabel? m_goName;
    public UILabel? m_goMemberCount;
    public SceneObject? m_goCollider;
    public TweenController? m_goTweenClicked;

    public TeamSimpleInfo? info => m_info;
    public int idx => m_idx;
    public SceneObject? goCollider => m_goCollider;

    public void Init(int idx, TeamSimpleInfo info, ITeamSimpleInfoItem parent)
    {
        m_idx = idx;
        m_info = info;
        m_parent = parent;
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(info.iconNum);
        if (m_goName != null)
            m_goName.text = UILabel.Escape(info.name);
        m_goMemberCount?.SetParam(info.memberCount, CommonValue.TeamMemberMax);
        // Rows may be filled again by another Init, so the click tween is put back first.
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    public void OnClickedItem()
    {
        // The row passes itself, so the list can read info and idx from it; without a parent only
        // the tween plays.
        m_goTweenClicked?.PlayTweenOpenAnim();
        m_parent?.OnClickedTeamSimpleInfoItem(this);
    }
}
