using System.Collections;
using System.Globalization;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>
/// The first stage: shows the splash, brings the rest of the game up one step per frame (<see cref="CoLoadSystem"/>)
/// and then runs the login: version check, device and platform sign-in, login, reconciliation with the server's
/// copy of the player data, upload of local changes, pending rewards, team hearts and the game-server list. Any
/// failure ends in <see cref="State.CompleteAndPlay"/>, which waits for the intro sound and changes to the lobby;
/// only a required update and a blocked account stop it with a notice that quits.
/// </summary>
public sealed class LoginStage : BaseStage
{
    public enum State
    {
        Invalid = -1,
        Splash = 0,
        Loading = 1,
        LoadingComplete = 2,
        VersionCheck = 3,
        VersionCheckBinaryUpdate = 4,
        VersionCheckOk = 5,
        VersionCheckServerOff = 6,
        VersionCheckFailed = 7,
        DeviceAuth = 8,
        DeviceAuthOk = 9,
        DeviceAuthFailed = 10,
        PlatformAuth = 11,
        PlatformAuthOk = 12,
        PlatformAuthFailed = 13,
        Login = 14,
        LoginOk = 15,
        LoginDiffTimestamp = 16,
        LoginJoin = 17,
        LoginDiffVersionNum = 18,
        LoginBlockedUser = 19,
        LoginFailed = 20,
        LoadServerData = 21,
        LoadServerDataOk = 22,
        LoadServerDataFailed = 23,
        SaveClientData = 24,
        SaveClientDataOk = 25,
        SaveClientDataFailed = 26,
        GetUserReward = 27,
        GetUserRewardOk = 28,
        GetUserRewardFailed = 29,
        GetTeamHeart = 30,
        GetTeamHeartOk = 31,
        GetTeamHeartFailed = 32,
        GetServerInfo = 33,
        GetServerInfoOk = 34,
        GetServerInfoFailed = 35,
        CompleteAndPlay = 36,
        WaitChangeStage = 37,
    }

    /// <summary>Seconds the splash lasts at least.</summary>
    public const float SplashTime = 1.0f;
    /// <summary>Seconds after the intro sound's start after which the completion no longer waits for it.</summary>
    public const float SoundBIWaitTime = 2.0f;

    /// <summary>Number of steps of the start-up task.</summary>
    public const int LoadStepCount = 8;

    public static LoginStage? Inst => StageManager.Inst?.GetStage(StageManager.Stage.Login) as LoginStage;

    public SceneObject? m_goSplash;
    public SceneObject? m_goLoading;
    public AudioSource? m_goSoundBI;

    private float m_goSoundBIStartTime;
    private State m_state = State.Invalid;
    private float m_stateTime;
    private bool m_isLoadComplete;
    private int m_loadStep;
    private uint m_memberBeforeLogin;

    public State state => m_state;
    public bool isLoadComplete => m_isLoadComplete;

    /// <summary>
    /// How far the pictures and sounds of the start are made, 0 to 1: painting and synthesis each count by their
    /// pieces (sprites painted, effects synthesised). 1 when nothing is being made.
    /// </summary>
    public static float assetProgress => StartupAssets.Progress;

    /// <summary>Steps of the start-up task done so far (0 to <see cref="LoadStepCount"/>).</summary>
    public int loadStep => m_loadStep;

    // The back end's copy of the seven synchronised parts, which the load-all call fills, lives with the player
    // data; the login reads and resets it there.
    public UserDynamic serverDynamic => UserData.Inst.server.dynamic;
    public UserInven serverInven => UserData.Inst.server.inven;
    public UserHeartBox serverHeartBox => UserData.Inst.server.heartBox;
    public UserLevelInfo serverLevelInfo => UserData.Inst.server.levelInfo;
    public UserQuest serverQuest => UserData.Inst.server.quest;
    public UserQuestServer serverQuestServer => UserData.Inst.server.questServer;
    public UserTutorial serverTutorial => UserData.Inst.server.tutorial;

    public int serverTimeStamp
    {
        get => UserData.Inst.server.timestamp;
        set => UserData.Inst.server.timestamp = value;
    }

    public override void Init()
    {
        base.Init();
        SetState(State.Splash);
    }

    protected override void LateUpdate() => UpdateState();

    /// <summary>Enters the state: runs its entry action and goes on at once where the state does.</summary>
    public void SetState(State state)
    {
        if (state < State.Splash || state > State.WaitChangeStage)
        {
            Debug.LogError("[LoginStage] Invalid State:" + state);
            return;
        }
        m_state = state;
        m_stateTime = GameClock.Time;
        switch (state)
        {
            case State.Splash:
                m_goSplash?.SetActive(true);
                m_goLoading?.SetActive(true);
                m_goSoundBI?.SceneObject.SetActive(false);
                StartCoroutine(CoLoadSystem());
                break;
            case State.Loading:
                m_goSplash?.SetActive(false);
                m_goLoading?.SetActive(true);
                FadeInOutManager.Inst?.PlayFadeOut(StageManager.Stage.Login, StageManager.Stage.Login);
                if (m_goSoundBI != null)
                {
                    if (m_goSoundBI.Clip == null && StartScene.UseAssets)
                        m_goSoundBI.Clip = SoundBank.Get(StageTemplates.IntroSoundName);
                    m_goSoundBI.SceneObject.SetActive(true);
                    m_goSoundBI.Play();
                }
                m_goSoundBIStartTime = GameClock.Time;
                break;
            case State.LoadingComplete:
                SetState(State.VersionCheck);
                break;
            case State.VersionCheck:
                StartCoroutine(ProtocolManager.Inst.GetVersion(CallbackGetVersion));
                break;
            case State.VersionCheckBinaryUpdate:
            case State.LoginDiffVersionNum:
                PopupManager.Inst?.AddNotice(Const.StringKey(129), OnCallbackBinaryUpdate, false);
                break;
            case State.VersionCheckOk:
                SetState(State.DeviceAuth);
                break;
            case State.VersionCheckServerOff:
            case State.VersionCheckFailed:
            case State.DeviceAuthFailed:
            case State.LoginFailed:
            case State.LoadServerDataFailed:
            case State.SaveClientDataFailed:
            case State.GetUserRewardFailed:
            case State.GetTeamHeartFailed:
            case State.GetServerInfoOk:
            case State.GetServerInfoFailed:
                SetState(State.CompleteAndPlay);
                break;
            case State.DeviceAuth:
                // The device identifier itself is never written to the log.
                UserData data = UserData.Inst;
                if (data.loginType != UserAccount.LoginType.Device || string.IsNullOrEmpty(data.deviceID))
                {
                    Debug.LogError("[LoginStage] Error Device Login, LoginType:" + data.loginType + ", DeviceId:" +
                        (string.IsNullOrEmpty(data.deviceID) ? "(empty)" : "(set)"));
                }
                SetState(State.DeviceAuthOk);
                break;
            case State.DeviceAuthOk:
                SetState(State.PlatformAuth);
                break;
            case State.PlatformAuth:
                UserData.Inst.account.DoPlatformAuth(CallbackPlatformAuth);
                break;
            case State.PlatformAuthOk:
            case State.PlatformAuthFailed:
                SetState(State.Login);
                break;
            case State.Login:
                // The member the device's data belongs to, before the login's answer names the member it stands for.
                m_memberBeforeLogin = UserData.Inst.memberNo;
                StartCoroutine(ProtocolManager.Inst.Login(OnCallbackLogin));
                break;
            case State.LoginOk:
                // Equal time stamps of two members say nothing: another member's data is never sent up over the account.
                SetState(IsOtherMembersData ? State.LoadServerData : State.SaveClientData);
                break;
            case State.LoginDiffTimestamp:
                SetState(State.LoadServerData);
                break;
            case State.LoginJoin:
                UserData.Inst.SetModifiedForJoin();
                UserData.Inst.Save();
                SetState(State.SaveClientData);
                break;
            case State.LoginBlockedUser:
                PopupManager.Inst?.AddNotice(Const.StringKey(130), OnCallbackBlockedUser, false);
                break;
            case State.LoadServerData:
                ResetServerUserData();
                StartCoroutine(ProtocolManager.Inst.GetUserDataAll(OnCallbackLoadServerData));
                break;
            case State.LoadServerDataOk:
                UserData user = UserData.Inst;
                if (IsOtherMembersData)
                {
                    // The device's data is another member's (the device now stands for a restored account): its time
                    // stamp says nothing about the account's copy, which is loaded whatever its stamp.
                    Debug.Log(string.Format(CultureInfo.InvariantCulture,
                        "[LoginStage] The device's data belongs to member {0}, the login is member {1}: the member's copy is loaded",
                        m_memberBeforeLogin, user.memberNo));
                    user.ForgetTimeStamp();
                    user.CopyFromServer();
                }
                else if (user.isServerCopyOlder)
                {
                    // A back end whose store was reset or rolled back never takes progress away: the local data
                    // goes up over its older copy.
                    Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "[LoginStage] The server's copy (time stamp {0}) is older than the local data ({1}): the local data is kept and uploaded",
                        serverTimeStamp, user.timestamp));
                    user.KeepLocalOverServerCopy();
                }
                else
                {
                    user.CopyFromServer();
                }
                user.Save();
                SetState(State.SaveClientData);
                break;
            case State.SaveClientData:
                if (UserData.Inst.isModifiedAll)
                    UserData.Inst.SaveToServer(OnCallbackSaveToServer);
                else
                    SetState(State.SaveClientDataOk);
                break;
            case State.SaveClientDataOk:
                SetState(State.GetUserReward);
                break;
            case State.GetUserReward:
                StartCoroutine(FrameServices.rewardCalls.GetUserReward(OnCallbackGetUserReward));
                break;
            case State.GetUserRewardOk:
                SetState(State.GetTeamHeart);
                break;
            case State.GetTeamHeart:
                StartCoroutine(FrameServices.rewardCalls.GetUserTeamHeart(OnCallbackGetUserTeamHeart));
                break;
            case State.GetTeamHeartOk:
                SetState(State.GetServerInfo);
                break;
            case State.GetServerInfo:
                StartCoroutine(ProtocolManager.Inst.GetServerInfo(CallbackGetServerInfo));
                break;
            case State.CompleteAndPlay:
            case State.WaitChangeStage:
                break;
        }
    }

    /// <summary>True when the device's data was saved for another member than the one the login answered for.</summary>
    private bool IsOtherMembersData => m_memberBeforeLogin != 0 && m_memberBeforeLogin != UserData.Inst.memberNo;

    /// <summary>The timed and polled transitions, late in each frame.</summary>
    public void UpdateState()
    {
        switch (m_state)
        {
            case State.Splash:
                if (GameClock.Time - m_stateTime >= SplashTime)
                    SetState(State.Loading);
                break;
            case State.Loading:
                if (m_isLoadComplete)
                    SetState(State.LoadingComplete);
                break;
            case State.CompleteAndPlay:
                bool soundPlaying = m_goSoundBI != null && m_goSoundBI.IsPlaying;
                if (!soundPlaying || GameClock.Time - m_goSoundBIStartTime > SoundBIWaitTime)
                {
                    StageManager.Inst?.ChangeStage(StageManager.Stage.Lobby);
                    SetState(State.WaitChangeStage);
                }
                break;
            case State.Invalid:
                Debug.LogError("[LoginStage] Invalid State:" + m_state);
                break;
        }
    }

    /// <summary>Puts the server's copies of the player data back to their defaults.</summary>
    public void ResetServerUserData()
    {
        UserData.Inst.ResetServerCopy();
        serverTimeStamp = 0;
    }

    private IEnumerator CoLoadSystem()
    {
        m_isLoadComplete = false;
        m_loadStep = 1;
        yield return null;

        SystemManager? system = SystemManager.Inst;
        if (system == null)
        {
            Debug.LogError("[LoginStage] CoLoadSystem : no SystemManager");
            yield break;
        }
        system.Load();
        m_loadStep = 2;
        if (!system.isLoadComplete)
        {
            yield return null;
            while (!system.isLoadComplete)
                yield return null;
        }
        CSVManager.Inst.Init();
        m_loadStep = 3;
        yield return null;

        system.Init();
        m_loadStep = 4;
        yield return null;

        UserData.Inst.Load();
        PopupManager.Inst?.Init();
        m_loadStep = 5;
        yield return null;

        StageManager.Inst?.LoadStage(StageManager.Stage.Lobby);
        m_loadStep = 6;
        yield return null;

        StageManager.Inst?.LoadStage(StageManager.Stage.Game);
        m_loadStep = 7;
        yield return null;

        FrameServices.store.InitIAP();
        FrameServices.notifications.InitNotification();
        if (Const.Inst != null)
            Const.Inst.reloadCSV = false;
        // The pictures and sounds are made on the worker threads meanwhile; the bar shows their share until they are
        // all there.
        while (assetProgress < 1f || !StartupAssets.IsDone)
            yield return null;
        m_loadStep = LoadStepCount;
        m_isLoadComplete = true;
    }

    // ---- completion handlers -------------------------------------------------------------------------------

    public void CallbackGetVersion(int ret, ProtocolError error, int errorCode) => OnProtocol("[OnCallbackProtocol] Invalid Ret:", ret,
        State.VersionCheckOk, State.VersionCheckFailed, State.VersionCheckBinaryUpdate, State.VersionCheckServerOff);

    public void OnCallbackLogin(int ret, ProtocolError error, int errorCode) => OnProtocol("[OnCallbackProtocol] Invalid Ret:", ret,
        State.LoginOk, State.LoginFailed, State.LoginDiffTimestamp, State.LoginJoin, State.LoginDiffVersionNum, State.LoginBlockedUser);

    public void OnCallbackLoadServerData(int ret, ProtocolError error, int errorCode) => OnProtocol("[OnCallbackProtocol] Invalid Ret:", ret,
        State.LoadServerDataOk, State.LoadServerDataFailed);

    public void OnCallbackGetUserReward(int ret, ProtocolError error, int errorCode) => OnProtocol("[OnCallbackProtocol] Invalid Ret:", ret,
        State.GetUserRewardOk, State.GetUserRewardFailed);

    public void OnCallbackGetUserTeamHeart(int ret, ProtocolError error, int errorCode) => OnProtocol("[OnCallbackProtocol] Invalid Ret:", ret,
        State.GetTeamHeartOk, State.GetTeamHeartFailed);

    public void CallbackGetServerInfo(int ret, ProtocolError error, int errorCode) => OnProtocol("[CallbackGetServerInfo] Invalid Ret : ", ret,
        State.GetServerInfoOk, State.GetServerInfoFailed);

    public void CallbackPlatformAuth(bool success) => SetState(success ? State.PlatformAuthOk : State.PlatformAuthFailed);

    public void OnCallbackSaveToServer(bool success) => SetState(success ? State.SaveClientDataOk : State.SaveClientDataFailed);

    /// <summary>The update notice: its button opens the store page (when its host is allowed); either way the game quits.</summary>
    public void OnCallbackBinaryUpdate(int ret)
    {
        if (ret == (int)Popup.Return.Ok)
        {
            // The address comes from the version answer: only a host on the download allow-list is opened.
            string url = NetworkManager.Inst.MarketURL;
            if (NetworkManager.Inst.IsDownloadAllowed(url))
                Application.OpenURL(url);
            else
                Debug.LogError("[LoginStage] Update address not allowed");
        }
        Application.Quit();
    }

    public void OnCallbackBlockedUser(int ret) => Application.Quit();

    /// <summary>
    /// Result n (1-based) leads to the n-th state. An unknown result is logged and ends in the completion state,
    /// so the login never waits for an answer that cannot come.
    /// </summary>
    private void OnProtocol(string errorText, int ret, params State[] byResult)
    {
        if (ret >= 1 && ret <= byResult.Length)
        {
            SetState(byResult[ret - 1]);
            return;
        }
        Debug.LogError(errorText + ret.ToString(CultureInfo.InvariantCulture));
        SetState(State.CompleteAndPlay);
    }
}
