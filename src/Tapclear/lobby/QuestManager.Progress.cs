/*
 * Counts what happens in a level toward the day's quest and books the finished level into the
 * quest records. InitPlayGameStart clears the shared star count, won flag and daily count,
 * UpdateDailyQuest adds to the daily count during play, UpdatePlayGameEnd enters a win, and
 * ReflectGameResultData moves the totals into the records. The methods that change records work on
 * whichever record the manager targets, then run CheckQuestData and request a save. ClaimChest
 * strings them together to close a claim, and the reward methods look up items by the current
 * step.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What a level counts toward the quests, what a finished level adds, and the reward draws.</summary>
public sealed partial class QuestManager
{
    /// <summary>The task of a daily-quest row (its second parameter).</summary>
    public enum DailyQuestType
    {
        /// <summary>
        /// Rows store these numbers in param01 and the popup uses them as icon indexes, so
        /// renumbering the members would change which task a row means.
        /// </summary>
        None = -1,
        MakeDiscoxDisco = 0,
        CreateRocketTile = 1,
        LevelClear = 2,
        CreateBoombTile = 3,
        CollectMoves = 4,
        CreateDiscoTile = 5,
        StarMaxLevelClear = 6,
        /// <summary>
        /// An event rather than a counted task: UpdateDailyQuest turns it into the rocket, boomb or
        /// disco tile task by its sub type.
        /// </summary>
        CreateTile = 7,
        CreateRocket = 8,
    }

    /// <summary>The tile type of boosters and the sub types the daily quest counts.</summary>
    public const int BoosterTileType = 1;

    // ---- counting during a level -------------------------------------------------------------------------------

    public void InitPlayGameStart()
    {
        // Starting from no stars and not won means that a level left without a result is booked as
        // a loss.
        m_starCount.Data = 0;
        m_LastClearGame.Data = false;
        m_saveDailyQuestCount.Data = 0;
        Save(true);
    }

    /// <summary>
    /// The meaning of prms depends on the type: an amount for CollectMoves and CreateRocket, a tile
    /// type and sub type for CreateTile. The other tasks ignore it and add 1.
    /// </summary>
    public void UpdateDailyQuest(DailyQuestType type, params ReadOnlySpan<int> prms)
    {
        switch (type)
        {
            case DailyQuestType.CollectMoves:
            case DailyQuestType.CreateRocket:
                if (prms.Length < 1)
                {
                    // Too few parameters are logged and count nothing.
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ QuestManager ] UpdateDailyQuest : {0} prms.Length < 1", type));
                    return;
                }
                UpdateDailyQuestCount(type, prms[0]);
                return;
            case DailyQuestType.CreateTile:
                if (prms.Length < 2)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ QuestManager ] UpdateDailyQuest : {0} prms.Length < 2", type));
                    return;
                }
                if (prms[0] != BoosterTileType)
                    return;
                // For example, the parameters (1, 1) are a booster of sub type 1 and add 1 to
                // CreateBoombTile. An unlisted sub type counts nothing.
                DailyQuestType counted = prms[1] switch
                {
                    0 => DailyQuestType.CreateRocketTile,
                    1 => DailyQuestType.CreateBoombTile,
                    2 => DailyQuestType.CreateDiscoTile,
                    _ => DailyQuestType.None,
                };
                if (counted != DailyQuestType.None)
                    UpdateDailyQuestCount(counted, 1);
                return;
            case DailyQuestType.None:
                return;
            default:
                UpdateDailyQuestCount(type, 1);
                return;
        }
    }

    /// <summary>Adds to the level's count when today's daily quest (by local weekday) has this task.</summary>
    public void UpdateDailyQuestCount(DailyQuestType type, int add)
    {
        // Events of tasks other than today's are dropped here, so callers can report everything
        // without checking the day.
        CSVQuestInfo? row = GetQuestinfo(CommonValue.QuestType.DailyQuest, GetCurrentDayOfWeek(true));
        if (row == null || row.param01 != (int)type)
            return;
        // The sum is made in long so that a large add cannot overflow before the clamp. A negative
        // add stops at 0.
        m_saveDailyQuestCount.Data = (int)Math.Clamp((long)m_saveDailyQuestCount.Data + add, 0, SecInt.MaxValue);
    }

    public void SetClearedStarCount(int count, bool cleard)
    {
        m_starCount.Data = count;
        m_LastClearGame.Data = cleard;
        // A result without stars is remembered in the fields above but counts for no task.
        if (count <= 0)
            return;
        // A three-star win reports both tasks. Today's row has one task, so at most one of the two
        // is counted.
        if (count >= 3)
            UpdateDailyQuest(DailyQuestType.StarMaxLevelClear);
        UpdateDailyQuest(DailyQuestType.LevelClear);
    }

    /// <summary>
    /// The won flag is always set to true here, so this is the entry for a won level; leftMoves is
    /// the amount for a CollectMoves day.
    /// </summary>
    public void UpdatePlayGameEnd(int starCount, int leftMoves)
    {
        SetClearedStarCount(starCount, true);
        UpdateDailyQuest(DailyQuestType.CollectMoves, leftMoves);
    }

    /// <summary>Enters the finished level (its stars and won flag, or 0 and false after a loss) into the quests.</summary>
    public void ReflectGameResultData()
    {
        // Runs before the won check because a loss matters too: it puts the assist step back to 0.
        UpdateRewardIndex(CommonValue.QuestType.PobbleAssist, false);
        int stars = m_starCount.Data;
        if (stars > 0)
            UpdateClearValue(CommonValue.QuestType.StarChest, false, stars);
        // Gift and daily counts need a win. What was collected toward the daily quest in a lost
        // level does not reach the record.
        if (!m_LastClearGame.Data)
            return;
        UpdateClearValue(CommonValue.QuestType.TumboGift, false, 1);
        if (m_saveDailyQuestCount.Data > 0)
            UpdateClearValue(CommonValue.QuestType.DailyQuest, false, m_saveDailyQuestCount.Data);
        // The server-side quest is told just when the live record is the target, so a result
        // booked against the copy is not reported.
        if (isTargetLive && stars > 0)
            UserData.InstOrNull?.questServer.UpdateClearValue(stars);
    }

    public (bool isLosePobbleAssist, bool isLoseDailyQuest) IsShowLoseBenefits()
    {
        // A loss costs the assist when its step is above 0. It costs daily progress when the quest
        // is unfinished and this level has counted something, which a loss would not book.
        bool assist = !isLock(CommonValue.QuestType.PobbleAssist) && GetRewardIndex(CommonValue.QuestType.PobbleAssist) > 0;
        bool daily = !isLock(CommonValue.QuestType.DailyQuest)
            && !isRewardReceivable(CommonValue.QuestType.DailyQuest) && !isRewardReceived(CommonValue.QuestType.DailyQuest)
            && m_saveDailyQuestCount.Data > 0;
        return (assist, daily);
    }

    // ---- changing records --------------------------------------------------------------------------------------

    public void UpdateRewardIndex(CommonValue.QuestType type, bool serverSave)
    {
        // A kind that is still locked for counting, closed now or without a record keeps its step.
        if (isLockForCount(type, out _) || GetQuestData(type) is not { } d)
            return;
        if (type == CommonValue.QuestType.PobbleAssist)
        {
            // The assist step is a winning streak: from step 1 a win gives 2, up to the maximum,
            // and a loss gives 0.
            if (isLastLevelClear)
                d.SetRewardIndex(Math.Min(d.rewardIndex + 1, UserQuestPobbleAssist.const_maxPobbleAssist));
            else
                d.SetRewardIndex(0);
        }
        else
        {
            d.UpdateRewardIndex();
            // The step may have moved past the last one with rewards; this takes it back to 0
            // before it is saved.
            CheckRewardIndex(type);
        }
        CheckQuestData();
        Save(serverSave);
    }

    public void ResetRewardIndex(CommonValue.QuestType type, bool serverSave)
    {
        GetQuestData(type)?.ResetRewardIndex();
        CheckQuestData();
        Save(serverSave);
    }

    public void SetRewardIndex(CommonValue.QuestType type, int index, bool serverSave)
    {
        GetQuestData(type)?.SetRewardIndex(index);
        CheckQuestData();
        Save(serverSave);
    }

    /// <summary>
    /// Counting respects the unlock level and the opening time. ResetClearValue and SetClearValue
    /// have no such check and write whenever a record exists.
    /// </summary>
    public void UpdateClearValue(CommonValue.QuestType type, bool serverSave, params int[] prms)
    {
        if (isLockForCount(type, out _))
            return;
        GetQuestData(type)?.UpdateClearValue(prms);
        CheckQuestData();
        Save(serverSave);
    }

    public void ResetClearValue(CommonValue.QuestType type, bool serverSave)
    {
        GetQuestData(type)?.ResetClearValue();
        CheckQuestData();
        Save(serverSave);
    }

    public void SetClearValue(CommonValue.QuestType type, int value, bool serverSave)
    {
        GetQuestData(type)?.SetClearValue(value);
        CheckQuestData();
        Save(serverSave);
    }

    public void UpdateRewardReceiveState(CommonValue.QuestType type, UserQuestData.RewardReceiveState state, bool serverSave,
        int rewardIndex = 0, int rewardGrade = 0)
    {
        GetQuestData(type)?.UpdateRewardReceiveState(state);
        Save(serverSave);
        CheckQuestData();
    }

    // ---- claims ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The claim of a chest or gift after its items were granted: the Pobble chest moves its level base on, the star
    /// chest keeps its surplus stars, the others start again; then the step advances and the state changes. Refused
    /// (false, nothing changed) unless the kind is receivable in the live record now, so a claim happens at most
    /// once per due chest.
    /// </summary>
    public bool ClaimChest(CommonValue.QuestType type)
    {
        if (!isTargetLive || GetQuestData(type) is not { } d)
            return false;
        // TeamChest passes without the receivable test on the local record; the other kinds are
        // refused below unless they are due.
        bool serverKind = type == CommonValue.QuestType.TeamChest;
        if (!serverKind && !d.isRewardReceivable)
        {
            Debug.LogError("[QuestManager] ClaimChest : " + type + " is not receivable");
            return false;
        }
        CSVQuestInfo? row = GetScheduleRow(type);
        int step = row?.param00 ?? 0;
        switch (type)
        {
            // The value is the level the chest counts from. With a step of 10, a base of 10
            // becomes 20 and the next chest is due at level 30.
            case CommonValue.QuestType.PobbleChest:
                UpdateClearValue(type, false, step);
                break;
            // Just the price is taken off: 25 stars with a step of 20 leave 5 for the next chest.
            case CommonValue.QuestType.StarChest:
                UpdateClearValue(type, false, -step);
                break;
            default:
                ResetClearValue(type, false);
                break;
        }
        UpdateRewardIndex(type, false);
        // These two chests repeat, so they go back to waiting. The other kinds stay Received, a
        // state CheckQuestData does not promote.
        UserQuestData.RewardReceiveState next = type is CommonValue.QuestType.PobbleChest or CommonValue.QuestType.StarChest
            ? UserQuestData.RewardReceiveState.NotReceivable
            : UserQuestData.RewardReceiveState.Received;
        // The value must already be lowered, because this call ends in CheckQuestData. With 45
        // stars and a step of 20, the remaining 25 rightly make the chest due again; with the old
        // value, a spent chest would become due as well.
        UpdateRewardReceiveState(type, next, false);
        // The target is live at this point, so this raises both flags and the next call writes and
        // uploads at once, even with false.
        Save(true);
        CheckSaveUserData(false);
        return true;
    }

    // ---- rewards -----------------------------------------------------------------------------------------------

    /// <summary>The kind's items at its current step, graded by the player's next level.</summary>
    public List<ItemInfo> GetListItemInfoFromProportion(CommonValue.QuestType type) =>
        CSVManager.Inst.GetListItemInfoFromProportion(type, GetRewardIndex(type), Math.Max(0, currentLevelNum), -1, -1);

    /// <summary>The kind's items at its current step with grade 0 (the assist's step may be forced by the developer switch).</summary>
    public List<ItemInfo> GetRewardFromProportion(CommonValue.QuestType type)
    {
        int index = GetRewardIndex(type);
        if (type == CommonValue.QuestType.PobbleAssist && Const.Inst is { testPobbleAssist: true } c)
            index = c.testPobbleAssistStep;
        return CSVManager.Inst.GetListItemInfoFromProportion(type, index, 0, -1, -1);
    }

    /// <summary>A chest step without reward items goes back to step 0.</summary>
    public void CheckRewardIndex(CommonValue.QuestType type)
    {
        // Other kinds, such as PobbleAssist, keep their step even when it has no items.
        if (type is not (CommonValue.QuestType.PobbleChest or CommonValue.QuestType.StarChest or CommonValue.QuestType.TeamChest
            or CommonValue.QuestType.TumboGift))
            return;
        if (GetQuestData(type) is not { } d)
            return;
        // The level is -1 without player data, so it is raised to 0 for the lookup.
        if (CSVManager.Inst.GetListItemInfo(type, d.rewardIndex, Math.Max(0, currentLevelNum)).Count > 0)
            return;
        // Step 0 has nowhere to fall back to, so an empty first step is just logged.
        if (d.rewardIndex == 0)
        {
            Debug.Log("[ QuestManager ] CheckRewardIndex : already 0 == userQuestData.rewardIndex");
            return;
        }
        d.SetRewardIndex(0);
    }
}
