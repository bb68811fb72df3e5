using System.Collections;
using Tapclear.Net;

namespace Tapclear.Frame;

/// <summary>The connection to the game server (teams, chat, rankings) as far as the stage switches see it.</summary>
public interface IGameServerLink
{
    bool isGameServerConnected { get; }

    void DisconnectGameServer();
}

/// <summary>The local notifications: full hearts and the play reminder.</summary>
public interface ILocalNotifications
{
    void InitNotification();

    void SendNotificationPlayCheck();

    void RemoveNotificationHeartFull();

    void CheckNotificationHeartFull();
}

/// <summary>The store's in-app billing as the boot sees it.</summary>
public interface IStoreBilling
{
    void InitIAP();

    /// <summary>The store holds a purchase that is not credited yet.</summary>
    bool hasUnprocessedPurchase { get; }

    /// <summary>The currency of the store's prices: -1 not known yet, 0 dollars, 1 won, 2 yen.</summary>
    int priceCountryCode { get; }
}

/// <summary>Whether a tutorial is showing, and the panel depth popups must stay above while it is.</summary>
public interface ITutorialState
{
    bool isTutorialPlaying { get; }

    int tutorialTopPanelDepth { get; }

    /// <summary>The tutorial engine has made its check on entering the lobby (the lobby's quest show waits for it).</summary>
    bool isLobbyCheckDone { get; }

    /// <summary>The next ordinary tutorial step exists and is newer than the stored progress.</summary>
    bool tutorialNormalAvaiable { get; }

    /// <summary>The key of the last finished lobby tutorial step.</summary>
    int lastTutorialKeyLobby { get; }
}

/// <summary>The login sequence's web calls for pending rewards and team hearts.</summary>
public interface ILoginRewardCalls
{
    IEnumerator GetUserReward(ProtocolManager.Callback? callback);

    IEnumerator GetUserTeamHeart(ProtocolManager.Callback? callback);
}
