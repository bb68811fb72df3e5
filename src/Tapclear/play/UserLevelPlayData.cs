/*
 * Forwards the level's reads and writes to the current UserData and keeps no state of its own.
 * Setters and update methods only pass the change on; storing it is a separate step, through Save
 * or SaveToServer.
 */
using Tapclear.Core;
using Tapclear.Player;

namespace Tapclear.Play;

/// <summary>The level's view of the saved player data.</summary>
public sealed class UserLevelPlayData : ILevelPlayData
{
    /// <summary>
    /// Looked up again on each access, so a replaced instance is used from the next call on.
    /// </summary>
    private static UserData Data => UserData.Inst;

    public int lastLevelNum => Data.stuff.lastLevelNum;
    public int loseCount => Data.dynamic.loseCount;
    public bool[] lastBoosterItem => Data.stuff.lastBoosterItem;
    public int[] continueBoosterItem => Data.stuff.continueBoosterItem;

    public int ingameBgmNum
    {
        get => Data.stuff.ingameBgmNum;
        set => Data.stuff.ingameBgmNum = value;
    }

    public int heart => Data.heart;
    public int coin => Data.coin;
    public bool isUnlimitedHeart => Data.dynamic.isHeartNoLimit;

    public bool isSoundEffect
    {
        get => Data.stuff.sfxOn;
        set => Data.stuff.sfxOn = value;
    }

    public bool isSoundBgm
    {
        get => Data.stuff.bgmOn;
        set => Data.stuff.bgmOn = value;
    }

    /// <summary>
    /// The false is fixed here and in the coin and inventory updates, so callers of ILevelPlayData
    /// cannot choose that argument.
    /// </summary>
    public void UpdateHeart(int delta) => Data.UpdateHeart(delta, false);
    public void UpdateCoin(int delta) => Data.UpdateCoin(delta, false);
    public int GetItemCount(CommonValue.ItemCategory category, int index) => Data.inven.GetItemCount(category, index);
    public void UpdateInvenItem(CommonValue.ItemCategory category, int index, int delta) => Data.inven.UpdateInvenItem(category, index, delta, false);
    public void SetLevelSuccess(int levelNum, int gamePoint) => Data.SetLevelSuccess(levelNum, gamePoint);
    public void SetLevelFail(int levelNum) => Data.SetLevelFail(levelNum);
    public void Save() => Data.Save();

    public void SaveToServer(Action<bool>? callback)
    {
        // Null goes through as null: wrapped in the lambda it would become a non-null delegate
        // that throws when invoked.
        if (callback == null)
            Data.SaveToServer(null);
        else
            Data.SaveToServer(success => callback(success));
    }
}
