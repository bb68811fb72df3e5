using System.Numerics;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>The board's sounds: effect sounds by key and the music fade at the level's end.</summary>
public interface IBoardSound
{
    void PlaySound(CSVSoundInfo.Key key);

    /// <summary>Plays a sound that the caller stops itself (a looping one); answers its handle, -1 when nothing plays.</summary>
    int PlaySoundHandle(CSVSoundInfo.Key key);

    /// <summary>Stops the sound of a handle from <see cref="PlaySoundHandle"/>; -1 does nothing.</summary>
    void StopSound(int handle);

    void FadeOutBgm(float seconds);
}

/// <summary>The board's particles: played by type at a world position, drawn against a depth widget.</summary>
public interface IBoardEffects
{
    void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale);

    void InitDepthWidget(UIWidget? widget, GameValue.EffectDepthType depthType);
}

/// <summary>
/// What the level start, the drops and the item use read from the player's data: the boosters chosen before
/// the level and bought with a continue, the inventory, the losing streak and the saves.
/// </summary>
public interface IBoardPlayer
{
    /// <summary>The player's count of consecutive lost tries at the current level.</summary>
    int loseCount { get; }

    /// <summary>The start boosters chosen before the level, by <see cref="GameValue.ConsumeBoosterItemType"/>.</summary>
    bool[] lastBoosterItem { get; }

    /// <summary>How many boosters of each <see cref="GameValue.ConsumeBoosterItemType"/> the continue grants.</summary>
    int[] continueBoosterItem { get; }

    int GetBoosterCount(GameValue.ConsumeBoosterItemType type);

    /// <summary>Takes one start booster from the inventory (a local change).</summary>
    void TakeBooster(GameValue.ConsumeBoosterItemType type);

    int GetIngameItemCount(GameValue.ConsumeIngameItemType type);

    /// <summary>Saves the player data locally and uploads it.</summary>
    void SaveUserData();
}

/// <summary>What the board reports to the quests and what it reads of them.</summary>
public interface IBoardQuests
{
    /// <summary>A tile was made on the board: its type and sub-type.</summary>
    void DailyQuestCreateTile(GameValue.TileType type, int subType);

    /// <summary>Rockets made by a booster combination.</summary>
    void DailyQuestCreateRocket(int count);

    /// <summary>A disco x disco was made.</summary>
    void DailyQuestMakeDiscoxDisco();

    /// <summary>The moves left after a won level.</summary>
    void DailyQuestCollectMoves(int leftMoves);

    /// <summary>Resets the level-start quest counters and performs the saves they flagged.</summary>
    void InitPlayGameStart();

    /// <summary>The items of the player's current assist-streak step (empty for none).</summary>
    List<ItemInfo> GetPobbleAssistReward();
}
