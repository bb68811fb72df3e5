using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Player;

/// <summary>
/// One team event's data as the back end last sent it for display: its period row, the teams and members, whether
/// it is a final result and the real time it was stored.
/// </summary>
public sealed class TeamQuestServer
{
    public CSVTeamQuestInfo? m_csv;
    public readonly List<UserTeamQuestTeamServer> m_teamList = new();
    public readonly List<UserTeamQuestMemberServer> m_memberList = new();
    public bool m_isResult;
    public float m_initListTime;

    public bool isInit => m_initListTime > 0f;
    public CSVTeamQuestInfo? csv => m_csv;
    public IReadOnlyList<UserTeamQuestTeamServer> teamList => m_teamList;
    public IReadOnlyList<UserTeamQuestMemberServer> memberList => m_memberList;
    public bool isResult => m_isResult;
    public float initListTime => m_initListTime;

    public void Init(CSVTeamQuestInfo? csv, bool isResult) => Init(csv, [], [], isResult);

    public void Init(CSVTeamQuestInfo? csv, IEnumerable<UserTeamQuestTeamServer> teams, IEnumerable<UserTeamQuestMemberServer> members, bool isResult)
    {
        m_csv = csv;
        m_teamList.Clear();
        m_teamList.AddRange(teams);
        m_memberList.Clear();
        m_memberList.AddRange(members);
        m_isResult = isResult;
        m_initListTime = Math.Max(float.Epsilon, GameClock.RealtimeSinceStartup);
    }

    public void Reset()
    {
        m_csv = null;
        m_teamList.Clear();
        m_memberList.Clear();
        m_isResult = false;
        m_initListTime = 0f;
    }
}
