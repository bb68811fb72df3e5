/*
 * Passes the board's reads and writes straight to the object in LevelServices.data at the moment
 * of each call. No copy is kept here, so replacing the slot takes effect at once.
 */
using Tapclear.Board;
using Tapclear.Core;

namespace Tapclear.Play;

/// <summary>The board's view of the player: the level's player data (<see cref="LevelServices.data"/>).</summary>
public sealed class LevelBoardPlayer : IBoardPlayer
{
    public int loseCount => LevelServices.data.loseCount;

    public bool[] lastBoosterItem => LevelServices.data.lastBoosterItem;

    public int[] continueBoosterItem => LevelServices.data.continueBoosterItem;

    public int GetBoosterCount(GameValue.ConsumeBoosterItemType type) =>
        LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, (int)type);

    /// <summary>
    /// Adds -1 without looking at the count first; MemoryLevelPlayData, for one, stops at zero.
    /// </summary>
    public void TakeBooster(GameValue.ConsumeBoosterItemType type) =>
        LevelServices.data.UpdateInvenItem(CommonValue.ItemCategory.ConsumeBooster, (int)type, -1);

    public int GetIngameItemCount(GameValue.ConsumeIngameItemType type) =>
        LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)type);

    public void SaveUserData()
    {
        // One read of the slot, so the save and the upload reach the same object.
        ILevelPlayData data = LevelServices.data;
        data.Save();
        data.SaveToServer(null);
    }
}
