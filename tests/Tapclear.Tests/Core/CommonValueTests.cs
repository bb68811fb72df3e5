/*
 * Checks rules in CommonValue that depend only on their arguments, each as a table of inputs and
 * expected answers. Item name keys are compared as text together with the log, since a failed
 * lookup shows itself by "0" and one error line. The team rules are tested by the grades of the
 * acting member and the target.
 */
using Tapclear.Core;
using Tapclear.Play;
using static Tapclear.Core.CommonValue;

namespace Tapclear.Tests.Core;

public class CommonValueTests
{
    /// <summary>
    /// Coin ignores the index, so 7 still gives 1100. The consumables add it to a base: 1110 + 2 =
    /// 1112 for a booster, 1120 + 3 = 1123 for an in-game item.
    /// </summary>
    [Theory]
    [InlineData(ItemCategory.Coin, 7, "1100")]
    [InlineData(ItemCategory.Heart, 0, "1101")]
    [InlineData(ItemCategory.HeartNoLimitTime, 3, "1102")]
    [InlineData(ItemCategory.ConsumeBooster, 0, "1110")]
    [InlineData(ItemCategory.ConsumeBooster, 2, "1112")]
    [InlineData(ItemCategory.ConsumeIngame, 3, "1123")]
    public void GetItemNameKeyByCategoryAndIndex(ItemCategory category, int index, string expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, GetItemNameKey(category, index));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(ItemCategory.None, 0, "[CommonValue] Invalid ItemCategory:None")]
    [InlineData(ItemCategory.PackageInApp, 0, "[CommonValue] Invalid ItemCategory:PackageInApp")]
    [InlineData(ItemCategory.ConsumeBooster, 3, null)]
    [InlineData(ItemCategory.ConsumeIngame, -1, null)]
    public void GetItemNameKeyLogsAndGivesZeroForWhatHasNoName(ItemCategory category, int index, string? expectedLine)
    {
        // Index 3 is one past the highest booster index with a name, and -1 lies below the range.
        // Those rows pass null as the expected line, so only the single error is required, not its
        // wording.
        using var log = new LogCapture();
        Assert.Equal("0", GetItemNameKey(category, index));
        string line = Assert.Single(log.Errors);
        if (expectedLine != null)
            Assert.Equal(expectedLine, line);
    }

    /// <summary>
    /// Kicking and changing a co-leader follow different rules. A co-leader may kick another
    /// co-leader but not a leader, and only a leader may change the co-leader role, for a co-leader
    /// or a member. A target with grade None is refused even to a leader.
    /// </summary>
    [Theory]
    [InlineData(TeamMemberGrade.Leader, TeamMemberGrade.Leader, true, false)]
    [InlineData(TeamMemberGrade.Leader, TeamMemberGrade.CoLeader, true, true)]
    [InlineData(TeamMemberGrade.Leader, TeamMemberGrade.Member, true, true)]
    [InlineData(TeamMemberGrade.CoLeader, TeamMemberGrade.CoLeader, true, false)]
    [InlineData(TeamMemberGrade.CoLeader, TeamMemberGrade.Leader, false, false)]
    [InlineData(TeamMemberGrade.CoLeader, TeamMemberGrade.Member, true, false)]
    [InlineData(TeamMemberGrade.Member, TeamMemberGrade.Member, false, false)]
    [InlineData(TeamMemberGrade.None, TeamMemberGrade.Member, false, false)]
    [InlineData(TeamMemberGrade.Leader, TeamMemberGrade.None, false, false)]
    public void TeamPermissions(TeamMemberGrade myself, TeamMemberGrade target, bool kick, bool updateCoLeader)
    {
        Assert.Equal(kick, IsEnableTeamMemberKick(myself, target));
        Assert.Equal(updateCoLeader, IsEnableTeamUpdateCoLeader(myself, target));
    }

    [Theory]
    [InlineData(TeamMemberGrade.None, false)]
    [InlineData(TeamMemberGrade.Member, false)]
    [InlineData(TeamMemberGrade.CoLeader, true)]
    [InlineData(TeamMemberGrade.Leader, true)]
    public void OnlyLeadersEditTeamInfo(TeamMemberGrade grade, bool expected) =>
        Assert.Equal(expected, IsEnableTeamInfoEdit(grade));
}
