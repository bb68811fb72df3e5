/*
 * Adapts the interfaces that other code calls for billing, notifications, analytics and the shop
 * to the managers that do the work. The classes hold no state: each call looks its manager up
 * afresh, so they can be created before the managers exist. Where a manager may be absent, the
 * call falls back to a default, a logged error or no action.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Services;

namespace Tapclear.App;

/// <summary>The boot's inventory query through the outside-service manager.</summary>
public sealed class StoreBilling : IStoreBilling
{
    /// <summary>
    /// Comparing with true turns the null of a missing manager into false, so nothing counts as
    /// unprocessed then.
    /// </summary>
    public bool hasUnprocessedPurchase => ThirdPartyManager.Inst?.GetUnprocessPurchase() == true;

    public void InitIAP()
    {
        if (ThirdPartyManager.Inst == null)
        {
            Debug.LogError("[StoreBilling] InitIAP : no ThirdPartyManager");
            return;
        }
        ThirdPartyManager.Inst.InitIAP();
    }

    /// <summary>
    /// Without a manager this is the number of the USD member, so callers always get a code.
    /// </summary>
    public int priceCountryCode => (int)(ThirdPartyManager.Inst?.priceCountryCode ?? ThirdPartyPaywick.PriceCountryCode.USD);
}

/// <summary>The frame's notification calls, through the notification manager.</summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public void InitNotification() => NotificationManager.Init();

    public void SendNotificationPlayCheck() => NotificationManager.SendNotificationPlayCheck();

    public void RemoveNotificationHeartFull() => NotificationManager.RemoveNotificationHeartFull();

    public void CheckNotificationHeartFull() => NotificationManager.CheckNotificationHeartFull();
}

/// <summary>A cleared level's analytics event, through the outside-service manager.</summary>
public sealed class LevelAnalytics : ILevelAnalytics
{
    public void LevelClear(int levelNum) => ThirdPartyManager.Inst?.SetFirebaseLogEventLevelClear(levelNum);
}

/// <summary>The player data's purchase step: the store through the outside-service manager, the waiting indicator, the lobby's gains.</summary>
public sealed class PlayerShop : IPlayerShop
{
    /// <summary>
    /// The callback also runs when there is no manager, at once and before this method returns,
    /// with false and "no store"; otherwise the manager decides when it runs.
    /// </summary>
    public void Purchase(CSVInAppPurchaseInfo csv, Action<bool, object?> callback)
    {
        ThirdPartyManager? manager = ThirdPartyManager.Inst;
        if (manager == null)
        {
            Debug.LogError("[PlayerShop] Purchase : no ThirdPartyManager");
            callback(false, "no store");
            return;
        }
        manager.Purchase(csv, (success, result) => callback(success, result));
    }

    public void AddLoading() => PopupManager.Inst?.AddLoading();

    public void CloseLoading() => PopupManager.Inst?.CloseLoading();

    /// <summary>
    /// Only one route runs per item: the lobby's animated update while a lobby exists, else the
    /// player data directly.
    /// </summary>
    public void GrantItemByServer(ItemInfo info)
    {
        LobbyStage? lobby = LobbyStage.Inst;
        if (lobby != null)
            lobby.PlayAnimationUpdateItem(info.itemCategory, info.itemIndex, info.itemCount, true, true, []);
        else
            UserData.InstOrNull?.GiveRewardItem(info, true);
    }
}
