using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Player;

/// <summary>One team event's data as the back end last sent it for display: its period row and whether it is final.</summary>
public sealed class TeamQuestServer
{
    public CSVTeamQuestInfo? m_csv;
    public bool m_isResult;
    public float m_initListTime;

    public bool isInit => m_initListTime > 0f;

    public void Init(CSVTeamQuestInfo? csv, bool isResult)
    {
        m_csv = csv;
        m_isResult = isResult;
        m_initListTime = Math.Max(float.Epsilon, GameClock.RealtimeSinceStartup);
    }

    public void Reset()
    {
        m_csv = null;
        m_isResult = false;
        m_initListTime = 0f;
    }
}
