using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.Tests.Support;

/// <summary>
/// The services the game's parts plug into each other (sound, particles, quests, the player's data), as a test
/// replaces them. This class and <see cref="GameRig.Reset"/> are the only places the tests reach the game's service
/// hooks; <see cref="GameRig.Reset"/> unplugs everything again.
/// </summary>
public sealed class RigServices
{
    internal RigServices()
    {
    }

    // ---- the board ---------------------------------------------------------------------------------------

    public Action<CSVSoundInfo.Key>? PlaySound { get => BoardServices.playSound; set => BoardServices.playSound = value; }

    public Action<GameValue.EffectType, Vector3, Transform?, float>? PlayEffect
    {
        get => BoardServices.playEffect;
        set => BoardServices.playEffect = value;
    }

    public Action<GameValue.TileType, int>? DailyQuestCreateTile
    {
        get => BoardServices.dailyQuestCreateTile;
        set => BoardServices.dailyQuestCreateTile = value;
    }

    public Func<int>? LoseCount { get => BoardServices.loseCount; set => BoardServices.loseCount = value; }

    // ---- the effects -------------------------------------------------------------------------------------

    public Action<int>? DailyQuestCreateRocket
    {
        get => EffectServices.dailyQuestCreateRocket;
        set => EffectServices.dailyQuestCreateRocket = value;
    }

    // ---- the player's boosters and items at the board ------------------------------------------------------

    public Func<bool[]>? LastBoosterItem { get => BoardPlayerServices.lastBoosterItem; set => BoardPlayerServices.lastBoosterItem = value; }

    public Func<int[]>? ContinueBoosterItem
    {
        get => BoardPlayerServices.continueBoosterItem;
        set => BoardPlayerServices.continueBoosterItem = value;
    }

    public Func<GameValue.ConsumeBoosterItemType, int>? BoosterCount
    {
        get => BoardPlayerServices.boosterCount;
        set => BoardPlayerServices.boosterCount = value;
    }

    public Action<GameValue.ConsumeBoosterItemType>? TakeBooster { get => BoardPlayerServices.takeBooster; set => BoardPlayerServices.takeBooster = value; }

    public Action? SaveUserData { get => BoardPlayerServices.saveUserData; set => BoardPlayerServices.saveUserData = value; }

    public Func<List<ItemInfo>>? PobbleAssistReward
    {
        get => BoardPlayerServices.pobbleAssistReward;
        set => BoardPlayerServices.pobbleAssistReward = value;
    }

    public Func<GameValue.ConsumeIngameItemType, int>? IngameItemCount
    {
        get => BoardPlayerServices.ingameItemCount;
        set => BoardPlayerServices.ingameItemCount = value;
    }

    // ---- the level -----------------------------------------------------------------------------------------

    /// <summary>The player's data as the level reads and writes it.</summary>
    public ILevelPlayData LevelData { get => LevelServices.data; set => LevelServices.data = value; }

    /// <summary>The task that sends a level's play record.</summary>
    public Func<GameLog, IEnumerator>? SaveGameLog { get => LevelServices.saveGameLog; set => LevelServices.saveGameLog = value; }
}
