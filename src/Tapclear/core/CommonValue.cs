/*
 * Holds fixed limits and shared enums, turns enum values into text keys or localised text, and
 * decides team permissions from member grades alone. The key arrays are indexed directly by enum
 * value or item index, so their order must follow the numbering they serve. GetItemNameKey hands
 * back a key that the caller still has to look up, while GetTeamTypeText and NickNameDefault do
 * the lookup through ExLocalization.Inst and fall back to the key itself. The text lookups log a
 * value they can't map and return a substitute instead of throwing. The default nickname is the
 * one field reassigned at run time.
 */
using Tapclear.Play;

namespace Tapclear.Core;

/// <summary>
/// Meta-game constants (initial holdings, heart timing, name and team limits, ranking and quest
/// sizes), the enums shared by player data, lobby, quests and teams, and a few operations over them.
/// </summary>
public static class CommonValue
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    public const int InitLevelNum = 0;
    public const int InitCoin = 300;
    /// <summary>
    /// Equal to HeartMax, so the initial count already sits at the cap; raising only one of the two
    /// breaks that match.
    /// </summary>
    public const int InitHeart = 5;
    public const int HeartMax = 5;
    public const int HeartChargeTime = 1800;

    public const int NickNameMin = 2;
    public const int NickNameMax = 16;
    public const int AccountIdMin = 4;
    public const int AccountIdMax = 16;
    public const int AccountPwMin = 4;
    public const int AccountPwMax = 16;

    public const int TimeLevelRank = 259200;
    public const int TimeFriendProfileDownload = 86400;
    public const int TimeFriendSyncFacebookFriend = 604800;
    public const int CountryCodeNumMax = 51;

    public const int TeamEnableClearLevelNumMin = 20;
    public const int TeamNameMin = 2;
    public const int TeamNameMax = 16;
    /// <summary>
    /// Zero lets an empty description meet the minimum, unlike the team name, which needs at least
    /// 2.
    /// </summary>
    public const int TeamDescriptionMin = 0;
    public const int TeamDescriptionMax = 100;
    public const int TeamMemberMax = 50;
    public const int TeamMemberHeartWeeklyMax = 2400;
    public const int TeamMemberHeartCount = 5;
    public const int TeamChattingMsgMin = 1;
    public const int TeamChattingMsgMax = 100;
    public const int TeamChattingCount = 50;
    public const int TeamHeartNextTime = 14400;
    public const int TeamHeartLimitHeartBox = 10;
    public const int TeamRequiredLevelNumDiff = 50;
    public const int TeamCreatePriceCoin = 100;
    public const int TeamRecommendCount = 50;
    public const float TeamRecommendTime = 1800.0f;
    public const int TeamSearchCount = 50;

    public const int StarRankingDataCount = 3;
    public const int TeamRankingDataCount = 2;
    public const int TeamChestDataCount = 2;
    public const int LevelNumServerMax = 2000;
    public const int SupportMsgMax = 200;

    public const float LobbyChattingIgnoreDuration = 60.0f;
    public const int LobbyChattingItemCount = 50;
    public const int LobbyChattingMessageLength = 40;
    public const float LobbyMenuTweenDutation = 0.15f;

    public const int DailyQuestTypeCount = 7;

    /// <summary>Cleared level numbers after which the rate prompt may show.</summary>
    public static readonly int[] RateShowLevel = [35, 45, 55];

    public static readonly string ItemNameKey_Coin = "1100";
    public static readonly string ItemNameKey_Heart = "1101";
    public static readonly string ItemNameKey_HeartTime = "1102";
    /// <summary>By <see cref="ItemCategory.ConsumeBooster"/> index 0..2.</summary>
    public static readonly string[] ItemNameKey_BoosterItem = ["1110", "1111", "1112"];
    /// <summary>By <see cref="ItemCategory.ConsumeIngame"/> index 0..3.</summary>
    public static readonly string[] ItemNameKey_IngameItem = ["1120", "1121", "1122", "1123"];
    /// <summary>By <see cref="TeamType"/> value.</summary>
    public static readonly string[] TeamTypeStringKey = ["149", "150"];
    /// <summary>By <see cref="ServerRewardType"/> value.</summary>
    public static readonly string[] ServerRewardStringKey = ["244", "245"];

    /// <summary>
    /// Empty means "not read yet", which is the state the NickNameDefault getter tests for.
    /// </summary>
    private static string m_nickNameDefault = string.Empty;

    /// <summary>
    /// The localised default nickname (text key 205), read once per run and then kept in the language
    /// of that first read. Until the string tables are loaded the key itself is returned and nothing is kept.
    /// </summary>
    public static string NickNameDefault
    {
        get
        {
            if (m_nickNameDefault.Length == 0)
            {
                ExLocalization? loc = ExLocalization.Inst;
                string key = Const.StringKey(205);
                // Returning without storing matters: if "205" were kept here, the real text would
                // never replace it once the tables are loaded.
                if (loc == null || !loc.isLoad)
                    return key;
                // GetString answers with the key when the table has no such entry, so in that case
                // "205" itself is kept. An empty text leaves the field empty and is read again on
                // the next call.
                m_nickNameDefault = loc.GetString(key);
            }
            return m_nickNameDefault;
        }
    }

    /// <summary>Forgets the kept default nickname (tests start each run afresh).</summary>
    internal static void ResetNickNameDefault() => m_nickNameDefault = string.Empty;

    /// <summary>The default nickname for an empty nickname, else the nickname unchanged.</summary>
    public static string GetShowNickName(string? nickName) =>
        string.IsNullOrEmpty(nickName) ? NickNameDefault : nickName;

    /// <summary>The localised name of a team type; a type without a name is logged and gives the empty text.</summary>
    public static string GetTeamTypeText(TeamType type)
    {
        // The unsigned cast rejects both ends in one comparison: None (-1) wraps to 4294967295 and
        // Max (2) equals the array length, so only 0 and 1 pass.
        if ((uint)type >= (uint)TeamTypeStringKey.Length)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[CommonValue] Invalid TeamType:{0}", type));
            return string.Empty;
        }
        string key = TeamTypeStringKey[(int)type];
        // Without a live ExLocalization the key is shown, for example "149" for Open.
        return ExLocalization.Inst?.GetString(key) ?? key;
    }

    /// <summary>
    /// None and PackageInApp have no name key, so GetItemNameKey treats them as invalid. A new
    /// category needs its own case there.
    /// </summary>
    public enum ItemCategory
    {
        None = 0,
        Coin = 1,
        Heart = 2,
        ConsumeBooster = 3,
        ConsumeIngame = 4,
        HeartNoLimitTime = 5,
        PackageInApp = 100,
    }

    public enum QuestType
    {
        PobbleChest = 0,
        StarChest = 1,
        StarRanking = 2,
        TeamRanking = 3,
        DailyBonus = 4,
        TeamChest = 5,
        PobbleAssist = 6,
        DailyQuest = 7,
        TumboGift = 8,
        Max = 9,
    }

    /// <summary>
    /// The usable kinds run from 0 to 4, with None below them and Max one past the last, so a loop
    /// from 0 while below Max visits each kind once.
    /// </summary>
    public enum RankType
    {
        None = -1,
        UserGlobal = 0,
        UserCountry = 1,
        TeamGlobal = 2,
        TeamCountry = 3,
        Friend = 4,
        Max = 5,
    }

    /// <summary>
    /// Open and Closed are positions in TeamTypeStringKey; a type added before Max needs a key at
    /// the same position.
    /// </summary>
    public enum TeamType
    {
        None = -1,
        Open = 0,
        Closed = 1,
        Max = 2,
    }

    /// <summary>
    /// The permission checks below compare named grades, not their numeric order, so a new grade
    /// must be considered in each of them.
    /// </summary>
    public enum TeamMemberGrade
    {
        None = -1,
        Member = 0,
        CoLeader = 1,
        Leader = 2,
        Max = 3,
    }

    public enum ChattingType
    {
        Local = 0,
        Global = 1,
    }

    /// <summary>
    /// Values are positions in ServerRewardStringKey: Support gives "244" and Event gives "245".
    /// </summary>
    public enum ServerRewardType
    {
        Support = 0,
        Event = 1,
        Max = 2,
    }

    /// <summary>Text key of an item's name; single-item categories ignore the index.</summary>
    public static string GetItemNameKey(ItemCategory category, int index)
    {
        switch (category)
        {
            case ItemCategory.Coin:
                return ItemNameKey_Coin;
            case ItemCategory.Heart:
                return ItemNameKey_Heart;
            case ItemCategory.HeartNoLimitTime:
                return ItemNameKey_HeartTime;
            case ItemCategory.ConsumeBooster:
                return KeyAt(ItemNameKey_BoosterItem, category, index);
            case ItemCategory.ConsumeIngame:
                return KeyAt(ItemNameKey_IngameItem, category, index);
            default:
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[CommonValue] Invalid ItemCategory:{0}", category));
                return "0";
        }
    }

    /// <summary>
    /// Bounds-checked read for the indexed categories. For ConsumeBooster, index 2 gives "1112",
    /// while 3 or -1 is logged and gives "0", the same answer as an unknown category.
    /// </summary>
    private static string KeyAt(string[] keys, ItemCategory category, int index)
    {
        if ((uint)index < (uint)keys.Length)
            return keys[index];
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[CommonValue] Invalid item index:{0}, ItemCategory:{1}", index, category));
        return "0";
    }

    public static bool IsEnableTeamInfoEdit(TeamMemberGrade grade) =>
        grade == TeamMemberGrade.CoLeader || grade == TeamMemberGrade.Leader;

    public static bool IsEnableTeamMemberKick(TeamMemberGrade myself, TeamMemberGrade target)
    {
        // A plain member can't remove anyone, and an unset grade on either side refuses before the
        // rank rule is reached.
        if (target == TeamMemberGrade.None || myself == TeamMemberGrade.None || myself == TeamMemberGrade.Member)
            return false;
        // With those cases gone, a co-leader acting on the leader is the one pairing refused; a
        // co-leader may still remove a member or another co-leader.
        return !(myself == TeamMemberGrade.CoLeader && target == TeamMemberGrade.Leader);
    }

    public static bool IsEnableTeamUpdateCoLeader(TeamMemberGrade myself, TeamMemberGrade target)
    {
        // The leader's own grade can't be the target, which leaves Member and CoLeader as the
        // named grades that get through.
        if (myself == TeamMemberGrade.None || target == TeamMemberGrade.None || target == TeamMemberGrade.Leader)
            return false;
        return myself == TeamMemberGrade.Leader;
    }
}
