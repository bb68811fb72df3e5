/*
 * Turns a TeamInfo and its member list into the texts and icon of a card. One Init call does it in
 * a single pass: it sums over the members first, then writes each widget, skipping those that are
 * not set, so a card may leave some out.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>A team's card: name, description, members of 50, score (the members' levels), hearts given, minimum level and type.</summary>
public sealed class TeamInfoUI : Component
{
    public UILabel? m_goName;
    public UILabel? m_goDescription;
    public UILabel? m_goMemberCount;
    public UILabel? m_goTeamScore;
    public UILabel? m_goTeamHelp;
    public UILabel? m_goRequiredLevelNumText;
    public UILabel? m_goTeamTypeText;
    public UITexture? m_goIconTexture;

    public void Init(TeamInfo teamInfo, List<TeamMember> memberList)
    {
        // Both sums start again on each call, so an empty list shows 0 and members of level 12 and
        // 30 give a score of 42. A sum past uint.MaxValue wraps round instead of throwing.
        uint score = 0, help = 0;
        foreach (TeamMember m in memberList)
        {
            score = unchecked(score + m.levelNum);
            help = unchecked(help + m.heartHelpCount);
        }
        m_goName?.SetParam(UILabel.Escape(teamInfo.name));
        m_goDescription?.SetParam(UILabel.Escape(teamInfo.description));
        m_goMemberCount?.SetParam(memberList.Count, CommonValue.TeamMemberMax);
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(teamInfo.iconNum);
        SetNumber(m_goTeamScore, score);
        SetNumber(m_goTeamHelp, help);
        SetNumber(m_goRequiredLevelNumText, teamInfo.requiredLevelNum);
        if (m_goTeamTypeText != null)
            m_goTeamTypeText.text = CommonValue.GetTeamTypeText(teamInfo.teamType);
    }

    /// <summary>
    /// The invariant culture gives plain digits without group separators, so 1234 shows as 1234.
    /// </summary>
    private static void SetNumber(UILabel? label, uint value)
    {
        if (label != null)
            label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
