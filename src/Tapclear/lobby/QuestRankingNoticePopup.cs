using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>A ranking event's fixed message; its Ok answers the opener (the team events switch to the Team page).</summary>
public class QuestRankingNoticePopup : Popup
{
    public UIPanel? m_goPanelCenter;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (m_goPanelCenter != null)
            m_goPanelCenter.depth = panelDepth + 1;
    }
}

/// <summary>Today's star ranking has no stars or no group of the player yet (or no season runs today).</summary>
public sealed class QuestStarRankingNoticePopup : QuestRankingNoticePopup;

/// <summary>The team ranking needs a team.</summary>
public sealed class QuestTeamRankingNoticePopup : QuestRankingNoticePopup;

/// <summary>The team chest needs a team.</summary>
public sealed class QuestTeamChestNoticePopup : QuestRankingNoticePopup;
