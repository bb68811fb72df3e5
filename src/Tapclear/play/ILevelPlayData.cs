using Tapclear.Core;

namespace Tapclear.Play;

/// <summary>
/// What a level reads and writes of the player's data: the level to play and the chosen boosters, hearts,
/// coins, the inventory, the level results, the sound switches, the local save and the upload.
/// </summary>
public interface ILevelPlayData
{
    /// <summary>The level the player chose to play.</summary>
    int lastLevelNum { get; }

    /// <summary>The count of consecutive lost tries at the current level (the drops get easier with it).</summary>
    int loseCount { get; }

    /// <summary>The start boosters chosen for the next attempt, by booster kind.</summary>
    bool[] lastBoosterItem { get; }

    /// <summary>Boosters the board places when play resumes after a bought continue, by booster kind.</summary>
    int[] continueBoosterItem { get; }

    /// <summary>The in-game music rotation counter.</summary>
    int ingameBgmNum { get; set; }

    int heart { get; }
    int coin { get; }

    /// <summary>Unlimited hearts are running: starting a level spends none.</summary>
    bool isUnlimitedHeart { get; }

    bool isSoundEffect { get; set; }
    bool isSoundBgm { get; set; }

    void UpdateHeart(int delta);
    void UpdateCoin(int delta);
    int GetItemCount(CommonValue.ItemCategory category, int index);
    void UpdateInvenItem(CommonValue.ItemCategory category, int index, int delta);
    void SetLevelSuccess(int levelNum, int gamePoint);
    void SetLevelFail(int levelNum);
    void Save();

    /// <summary>Uploads the changed parts; the callback (when given) hears whether it worked.</summary>
    void SaveToServer(Action<bool>? callback);
}
