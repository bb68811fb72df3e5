/*
 * Groups nested enums with explicit numbers under a class that cannot be instantiated.
 */
namespace Tapclear.Data;

/// <summary>The tutorial's kinds, named by the tutorial table's rows and the player's tutorial flags.</summary>
public abstract class TutorialKinds
{
    /// <summary>
    /// A default value means Lobby, since Invalid is -1.
    /// </summary>
    public enum CategoryType { Invalid = -1, Lobby = 0, Ingame = 1 }

    public enum CategorySub1Type { Normal = 0, NewContent = 1, Scenario = 2 }

    /// <summary>
    /// Here zero is Invalid, so a default value names no content.
    /// </summary>
    public enum NewContentSub2Type
    {
        Invalid = 0, StarChest = 1000, PobbleChest = 1001, StarRanking = 1002, TeamRanking = 1003, TeamChest = 1004,
        PobbleAssist = 1005, TumboGift = 1006, DailyQuest = 1007, DailyBonus = 1008, Team = 1009, StarChestReward = 1010,
        /// <summary>
        /// Each is 1009 plus its level: level 2 gives 1011.
        /// </summary>
        StartLevel02 = 1011, StartLevel03 = 1012, StartLevel04 = 1013, StartLevel05 = 1014, StartLevel06 = 1015,
    }

    public enum StepType { ObjectSelect = 0, Description = 1, GiveReward = 2 }

    public enum InputType { AreaClick = 0, ButtonClick = 1 }

    /// <summary>
    /// Max is the direction count, not a direction.
    /// </summary>
    public enum ArrowType { None = -1, Up = 0, Down = 1, Left = 2, Right = 3, Max = 4 }
}
