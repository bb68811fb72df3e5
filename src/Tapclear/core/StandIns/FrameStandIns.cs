using System.Collections;
using Tapclear.Net;

namespace Tapclear.Core;

/// <summary>
/// Stand-ins for the parts of the game the application frame calls that are not in yet: the game-server link,
/// the store, the local notifications, the tutorial and the two web calls for rewards and team hearts. Each member
/// keeps the behaviour the frame relies on and nothing more; the real parts replace these calls one by one.
/// </summary>
public static class FrameStandIns
{
    // ---- web calls the web layer does not offer yet: they answer failure ---------------------------------

    public const int RetFail = 2;

    /// <summary>A web call without its back-end call: after one frame it answers failure.</summary>
    public static IEnumerator WebCallFails(ProtocolManager.Callback? callback)
    {
        yield return null;
        callback?.Invoke(RetFail, ProtocolError.None, 0);
    }

    // ---- game-server link ----------------------------------------------------------------------------------

    public static bool isGameServerConnected => false;

    public static void DisconnectGameServer()
    {
    }

    // ---- store and notifications ---------------------------------------------------------------------------

    public static void InitIAP()
    {
    }

    public static void InitNotification()
    {
    }

    public static void SendNotificationPlayCheck()
    {
    }

    public static void RemoveNotificationHeartFull()
    {
    }

    public static void CheckNotificationHeartFull()
    {
    }

    // ---- tutorial ------------------------------------------------------------------------------------------

    public static bool isTutorialPlaying => false;

    public static int tutorialTopPanelDepth => 0;
}
