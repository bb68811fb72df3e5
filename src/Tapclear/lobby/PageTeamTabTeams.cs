/*
 * Fills the tab with recommended teams, using a pool of rows that is built once and reused. Init
 * builds the pool, then shuffles and binds the teams, and after that scrolls to the top and
 * switches the empty notice. A tapped row calls back through ITeamSimpleInfoItem, and its team id
 * goes out in a request whose answer arrives at OnCallbackReqTeamInfo.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The recommended teams of a player without a team, in a new order at each opening; a row opens that team's card.</summary>
public sealed class PageTeamTabTeams : PageTeamTab, ITeamSimpleInfoItem
{
    public SceneObject? m_parentTeam;
    /// <summary>The template path of a row.</summary>
    public string m_teamTemplate = "";
    public Engine.UI.UIGrid? m_goGridTeam;
    public readonly List<TeamSimpleInfoItem> m_teamItem = new();
    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_goListEmpty;

    public override void Init(PageTeam parent)
    {
        base.Init(parent);
        LoadItem();
        InitItem();
        m_scrollVertical?.MoveToTop();
        m_goListEmpty?.SetActive((UserData.InstOrNull?.team.teamRecommend.Count ?? 0) == 0);
    }

    /// <summary>Makes the 50 rows once.</summary>
    public void LoadItem()
    {
        // Rows already made are kept, so a later opening adds none.
        if (m_teamItem.Count > 0 || m_parentTeam == null)
            return;
        for (int i = 0; i < CommonValue.TeamRecommendCount; i++)
        {
            TeamSimpleInfoItem? row = Templates.Instantiate(m_teamTemplate, m_parentTeam.Transform)?.GetComponent<TeamSimpleInfoItem>();
            if (row == null)
            {
                Debug.LogError("[PageTeamTabTeams] LoadItem : no row template " + m_teamTemplate);
                // Stops at the first failure, since each further try would use the same template
                // path.
                return;
            }
            m_teamItem.Add(row);
        }
    }

    public void InitItem()
    {
        List<TeamSimpleInfo> teams = UserData.InstOrNull?.team.teamRecommend ?? new List<TeamSimpleInfo>();
        // Shuffled before the cut to the row count, so with more teams than rows the selection
        // changes too, not just the order.
        BaseShuffle.ShuffleList(teams);
        int shown = Math.Min(teams.Count, CommonValue.TeamRecommendCount);
        for (int i = 0; i < m_teamItem.Count; i++)
        {
            TeamSimpleInfoItem row = m_teamItem[i];
            bool used = i < shown;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, teams[i], this);
            ForwardDrags(row.goCollider, m_scrollVertical);
        }
        m_goGridTeam?.Reposition();
        if (m_goGridTeam != null && m_parentTeam != null)
        {
            float cell = m_goGridTeam.cellHeight;
            // The scroll end lies half a cell below the last row: with cellHeight 100 and 3 rows
            // it is at -(300 - 50) = -250.
            m_scrollVertical?.UpdateBottomPos(m_parentTeam.Transform.TransformPoint(new Vector3(0f, -(cell * shown - cell * 0.5f), 0f)));
        }
    }

    public void OnClickedTeamSimpleInfoItem(TeamSimpleInfoItem item)
    {
        if (item.info != null)
            SendReqTeamInfo(item.info.id);
    }

    public void SendReqTeamInfo(uint teamId) => TeamInfoRequests.Send(teamId, OnCallbackReqTeamInfo);

    public void OnCallbackReqTeamInfo(RetCode ret) => TeamInfoRequests.OnAnswer(ret, null);
}
