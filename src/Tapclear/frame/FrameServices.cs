/*
 * Gives the frame and lobby code static slots typed by interface, so callers depend on no concrete
 * service. All slots start on one shared placeholder that implements every slot's interface, so a
 * slot can be called before anything is connected. Each service member of the placeholder reports
 * its slot's name, then returns a fixed answer; the two reward coroutines still call back.
 * Connecting is plain assignment, and Reset puts the same object back, so IsUnconnected can
 * compare by reference.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Frame;

/// <summary>
/// The services the application frame (stages, popups, the login) and the lobby use from the platform and the
/// game-server link. The game's composition root connects every slot when the game boots; a slot used before
/// that logs one error and does nothing.
/// </summary>
public static class FrameServices
{
    /// <summary>
    /// Must stay above the slots: static initialisers run in textual order, so a slot declared
    /// earlier would start as null.
    /// </summary>
    private static readonly Unconnected s_unconnected = new();

    public static IGameServerLink gameServer { get; set; } = s_unconnected;

    public static ILocalNotifications notifications { get; set; } = s_unconnected;

    public static IStoreBilling store { get; set; } = s_unconnected;

    public static ITutorialState tutorial { get; set; } = s_unconnected;

    public static ILoginRewardCalls rewardCalls { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        gameServer = s_unconnected;
        notifications = s_unconnected;
        store = s_unconnected;
        tutorial = s_unconnected;
        rewardCalls = s_unconnected;
        // The placeholder outlives the reset, so its report state has to be cleared separately.
        s_unconnected.ResetReports();
    }

    private sealed class Unconnected : IGameServerLink, ILocalNotifications, IStoreBilling, ITutorialState, ILoginRewardCalls
    {
        private readonly UnconnectedReport m_report = new("FrameServices");

        public void ResetReports() => m_report.Reset();

        public void Report(string slot) => m_report.Report(slot);

        public bool isGameServerConnected
        {
            get
            {
                Report("gameServer");
                return false;
            }
        }

        public void DisconnectGameServer() => Report("gameServer");
        public void InitNotification() => Report("notifications");
        public void SendNotificationPlayCheck() => Report("notifications");
        public void RemoveNotificationHeartFull() => Report("notifications");
        public void CheckNotificationHeartFull() => Report("notifications");
        public void InitIAP() => Report("store");

        public int priceCountryCode
        {
            get
            {
                Report("store");
                // By the interface's coding 0 means dollars; -1 would mean not known yet.
                return 0;
            }
        }

        public bool hasUnprocessedPurchase
        {
            get
            {
                Report("store");
                return false;
            }
        }

        public bool tutorialNormalAvaiable
        {
            get
            {
                Report("tutorial");
                return false;
            }
        }

        public int lastTutorialKeyLobby
        {
            get
            {
                Report("tutorial");
                return 0;
            }
        }

        public bool isTutorialPlaying
        {
            get
            {
                Report("tutorial");
                return false;
            }
        }

        public bool isLobbyCheckDone
        {
            get
            {
                Report("tutorial");
                // True, unlike the other flags here: the lobby's quest show waits for this check,
                // and false would keep it waiting.
                return true;
            }
        }

        public int tutorialTopPanelDepth
        {
            get
            {
                Report("tutorial");
                // Cannot raise a popup: the popup manager starts from its minimum of 50 and takes
                // the larger value, so the first popup still opens at 60.
                return 0;
            }
        }

        public IEnumerator GetUserReward(ProtocolManager.Callback? callback) => Fail("rewardCalls", callback);

        public IEnumerator GetUserTeamHeart(ProtocolManager.Callback? callback) => Fail("rewardCalls", callback);

        /// <summary>
        /// As an iterator it runs nothing, not even the report, until the coroutine is first
        /// advanced.
        /// </summary>
        private IEnumerator Fail(string slot, ProtocolManager.Callback? callback)
        {
            Report(slot);
            // Puts the callback on the second advance, so a caller never gets its answer inside
            // the starting call.
            yield return null;
            callback?.Invoke(2, ProtocolError.None, 0);
        }
    }
}
