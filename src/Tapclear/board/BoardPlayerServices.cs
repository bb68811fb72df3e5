using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Play;

namespace Tapclear.Board;

/// <summary>
/// What the board's level start and item use ask of the player data and the quests: the boosters chosen
/// before the level and bought with a continue, the inventory, the assist-streak reward and the saves. A
/// plugged function wins; without one the level's player data (<see cref="LevelServices.data"/>) answers,
/// and the quest hooks do nothing.
/// </summary>
public static class BoardPlayerServices
{
    /// <summary>The start boosters chosen before the level, indexed by <see cref="GameValue.ConsumeBoosterItemType"/>.</summary>
    public static Func<bool[]>? lastBoosterItem;

    /// <summary>How many boosters of each <see cref="GameValue.ConsumeBoosterItemType"/> the continue grants.</summary>
    public static Func<int[]>? continueBoosterItem;

    /// <summary>How many of a start booster the player holds.</summary>
    public static Func<GameValue.ConsumeBoosterItemType, int>? boosterCount;

    /// <summary>Takes one start booster from the inventory (a local change).</summary>
    public static Action<GameValue.ConsumeBoosterItemType>? takeBooster;

    /// <summary>Saves the player data locally and uploads it.</summary>
    public static Action? saveUserData;

    /// <summary>The items of the player's current assist-streak step.</summary>
    public static Func<List<ItemInfo>>? pobbleAssistReward;

    /// <summary>Resets the level-start quest counters and performs the saves they flagged.</summary>
    public static Action? initPlayGameStart;

    /// <summary>How many of an in-level item the player holds.</summary>
    public static Func<GameValue.ConsumeIngameItemType, int>? ingameItemCount;

    /// <summary>Daily-quest count of a disco x disco made.</summary>
    public static Action? dailyQuestMakeDiscoxDisco;

    public static bool[] GetLastBoosterItem() => lastBoosterItem?.Invoke() ?? LevelServices.data.lastBoosterItem;

    public static int[] GetContinueBoosterItem() => continueBoosterItem?.Invoke() ?? LevelServices.data.continueBoosterItem;

    public static int GetBoosterCount(GameValue.ConsumeBoosterItemType type) =>
        boosterCount?.Invoke(type) ?? LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, (int)type);

    public static void TakeBooster(GameValue.ConsumeBoosterItemType type)
    {
        if (takeBooster != null)
            takeBooster(type);
        else
            LevelServices.data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, (int)type, -1);
    }

    public static void SaveUserData()
    {
        if (saveUserData != null)
        {
            saveUserData();
            return;
        }
        LevelServices.data.Save();
        LevelServices.data.SaveToServer(null);
    }

    public static int GetIngameItemCount(GameValue.ConsumeIngameItemType type) =>
        ingameItemCount?.Invoke(type) ?? LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)type);

    public static void Reset()
    {
        dailyQuestMakeDiscoxDisco = null;
        ingameItemCount = null;
        lastBoosterItem = null;
        continueBoosterItem = null;
        boosterCount = null;
        takeBooster = null;
        saveUserData = null;
        pobbleAssistReward = null;
        initPlayGameStart = null;
    }
}
