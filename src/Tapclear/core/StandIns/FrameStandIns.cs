using System.Collections;

namespace Tapclear;

/// <summary>
/// Stand-ins for the parts of the game the application frame calls that are not in yet: music, the player's
/// saved settings, the web calls, the game-server link, the store and the local notifications. Each member
/// keeps the behaviour the frame relies on and nothing more; the real parts replace these calls one by one.
/// </summary>
public static class FrameStandIns
{
    /// <summary>Preference key of the accepted-terms flag, as the player's settings keep it.</summary>
    public const string TermsKey = "Stuff_Terms";

    private static bool s_loaded;
    private static bool s_terms;

    // ---- music ---------------------------------------------------------------------------------------------

    /// <summary>Starts the next lobby track of the rotation, fading in.</summary>
    public static void PlayLobbyMusic() => CSVSoundInfo.GetBgmMainKey();

    /// <summary>Fades the music out over the short fade (0.5 s).</summary>
    public static void FadeOutMusicShort()
    {
    }

    // ---- player data ---------------------------------------------------------------------------------------

    /// <summary>Reads the saved settings the frame uses.</summary>
    public static void LoadUserData()
    {
        s_terms = SecurityPlayerPrefs.GetInt(TermsKey, 0) != 0;
        s_loaded = true;
    }

    /// <summary>Writes the settings the frame uses and flushes the store.</summary>
    public static void SaveUserData()
    {
        if (!s_loaded)
            LoadUserData();
        SecurityPlayerPrefs.StartSave("UserStuff");
        SecurityPlayerPrefs.SetInt(TermsKey, s_terms ? 1 : 0);
        SecurityPlayerPrefs.EndSave();
        SecurityPlayerPrefs.Save();
    }

    /// <summary>The terms have been accepted.</summary>
    public static bool terms
    {
        get => s_terms;
        set => s_terms = value;
    }

    /// <summary>Whether the player registered an account (none can be registered yet).</summary>
    public static bool isAccountRegister => false;

    /// <summary>Whether any synchronised part of the player data waits for an upload.</summary>
    public static bool isModifiedAll => false;

    // ---- web calls the web layer does not offer yet: they answer failure -------------

    public const int RetFail = 2;


    /// <summary>A web call without a back end: after one frame it answers failure.</summary>
    public static IEnumerator WebCallFails(ProtocolManager.Callback? callback)
    {
        yield return null;
        callback?.Invoke(RetFail, ProtocolError.None, 0);
    }


    // ---- account -------------------------------------------------------------------------------------------

    /// <summary>The account logs in by device and its device identifier is known.</summary>
    public static bool isDeviceLogin => true;

    public static string loginTypeName => "Device";

    /// <summary>The platform's game-services sign-in; the desktop has none, so it answers false.</summary>
    public static void DoPlatformAuth(Action<bool> callback) => callback(false);

    /// <summary>Marks the parts a new account uploads as changed.</summary>
    public static void SetModifiedForJoin()
    {
    }

    /// <summary>Resets the server's copies of the player data and their time stamp.</summary>
    public static void ResetServerUserData()
    {
    }

    /// <summary>Copies the server's copies into the player data and takes the server's time stamp.</summary>
    public static void CopyServerUserData()
    {
    }

    /// <summary>Uploads the changed parts; without a back end it fails.</summary>
    public static void SaveToServer(Action<bool> callback) => callback(false);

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

    /// <summary>Forgets the loaded settings (tests start each run from the store).</summary>
    internal static void Reset()
    {
        s_loaded = false;
        s_terms = false;
    }
}
