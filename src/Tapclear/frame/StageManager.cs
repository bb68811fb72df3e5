using System.Collections;
using System.Globalization;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Frame;

/// <summary>
/// Owns the login, lobby and game stages, keeps exactly one of them active and switches between them with
/// <see cref="CoChangeStage"/>: fade, music, release, preparation of the new stage, a minimum duration, the terms
/// popup on the first arrival in the lobby, then activation. Also applies the camera blur the popups ask for,
/// restarts the game at the login stage and reacts to pause and focus.
/// </summary>
public sealed class StageManager : Component
{
    public enum Stage
    {
        Invalid = -1,
        Login = 0,
        Lobby = 1,
        Game = 2,
        Max = 3,
    }

    /// <summary>Blur strengths; a larger value is a stronger blur.</summary>
    public enum BlurType
    {
        None = -1,
        Weak = 0,
        Strong = 1,
        Max = 2,
    }

    public readonly record struct BlurPreset(int interpolation, int downsample, int iterations);

    /// <summary>The blur presets by <see cref="BlurType"/>.</summary>
    public static readonly BlurPreset[] BlurOption = [new(1, 1, 1), new(1, 2, 2)];

    /// <summary>The folder of the built-in resources that holds the scene templates.</summary>
    public const string TemplateFolder = "Templates";

    /// <summary>The stage templates by <see cref="Stage"/> value.</summary>
    public static readonly string[] StagePaths = ["Stage\\LoginStage", "Stage\\LobbyStage", "Stage\\GameStage"];

    public const float MinChangeTimeToGame = 1.5f;
    public const float MinChangeTime = 1.0f;

    public static StageManager? Inst { get; private set; }

    private readonly BaseStage?[] m_stages = new BaseStage?[(int)Stage.Max];
    private Stage m_preStage = Stage.Invalid;
    private Stage m_currStage = Stage.Invalid;
    private bool m_isChangingStage;
    private float m_changeProgress;
    private BlurType m_blurType = BlurType.None;

    /// <summary>The camera's screen blur; set by the scene.</summary>
    public CameraBlur? m_goCameraBlur;

    public Stage preStage => m_preStage;
    public Stage stage => m_currStage;
    public bool isChangingStage => m_isChangingStage;

    /// <summary>How far the running stage switch has come, 0 to 1, step by step; 1 when none runs.</summary>
    public float changeProgress => m_isChangingStage ? m_changeProgress : 1f;
    public BlurType blurType => m_blurType;
    public CameraBlur? goCameraBlur => m_goCameraBlur;

    /// <summary>The stage's component, or null while it is not loaded.</summary>
    public BaseStage? GetStage(Stage stage) => IsStage(stage) ? m_stages[(int)stage] : null;

    /// <summary>A template path under the template folder.</summary>
    public static string TemplatePath(string path) => TemplateFolder + "\\" + path;

    protected override void Awake()
    {
        Inst = this;
        if (StagePaths.Length != (int)Stage.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[StageManager] Invalid stage path count:{0}, expected:{1}",
                StagePaths.Length, (int)Stage.Max));
        }
    }

    protected override void Start() => ChangeStage(Stage.Login);

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Changes to the login stage like the start of the run.</summary>
    public void Init() => ChangeStage(Stage.Login);

    /// <summary>
    /// Starts a switch to the stage. A switch while another runs is refused, and a stage whose template cannot be
    /// made is not switched to; both are logged.
    /// </summary>
    public void ChangeStage(Stage stage)
    {
        if (!IsStage(stage))
        {
            Debug.LogError("[StageManager] ChangeStage : invalid stage " + stage);
            return;
        }
        if (m_isChangingStage)
        {
            Debug.LogError("[StageManager] ChangeStage : a switch is running, refused the switch to " + stage);
            return;
        }
        LoadStage(stage);
        if (m_stages[(int)stage] == null)
        {
            Debug.LogError("[StageManager] ChangeStage : the stage is not loaded, switch to " + stage + " stopped");
            return;
        }
        bool immediate = stage != Stage.Game && m_currStage != Stage.Game;
        StartCoroutine(CoChangeStage(stage, immediate));
        if (stage == Stage.Game && FrameServices.gameServer.isGameServerConnected)
            FrameServices.gameServer.DisconnectGameServer();
    }

    /// <summary>Makes the stage from its template unless it is loaded; the new stage starts inactive.</summary>
    public void LoadStage(Stage stage)
    {
        if (!IsStage(stage) || m_stages[(int)stage] != null)
            return;
        string path = TemplatePath(StagePaths[(int)stage]);
        var template = ResourceManager.Inst.LoadResource<Template>(path);
        SceneObject? go = template?.Instantiate(Transform);
        BaseStage? component = go?.GetComponent<BaseStage>();
        if (go == null || component == null)
        {
            Debug.LogError("[StageManager] LoadStage : no stage template " + path);
            if (go != null)
                SceneObject.Destroy(go);
            return;
        }
        m_stages[(int)stage] = component;
        go.SetActive(false);
    }

    /// <summary>Applies a blur strength to the camera; nothing when it is the one applied.</summary>
    public void SetBlur(BlurType type)
    {
        if (type == m_blurType)
            return;
        m_blurType = type;
        if (m_goCameraBlur == null)
            return;
        if (type == BlurType.None || type == BlurType.Max)
        {
            m_goCameraBlur.enabled = false;
            return;
        }
        BlurPreset preset = BlurOption[(int)type];
        m_goCameraBlur.interpolation = preset.interpolation;
        m_goCameraBlur.downsample = preset.downsample;
        m_goCameraBlur.iterations = preset.iterations;
        m_goCameraBlur.enabled = true;
    }

    /// <summary>Restarts the game at the login stage; shaped as a popup callback so notices can end in it.</summary>
    public void CallbackGotoLogin(int ret)
    {
        if (FrameServices.gameServer.isGameServerConnected)
            FrameServices.gameServer.DisconnectGameServer();
        StartCoroutine(CoUpdateRestartScene());
    }

    private static IEnumerator CoUpdateRestartScene()
    {
        yield return null;
        SceneManager.LoadStartScene();
    }

    /// <summary>The terms popup's answer: agreeing keeps the flag; anything else leaves the game.</summary>
    public void OnCallbackTermsPopup(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
        {
            Debug.Log("[StageManager] OnCallbackTermsPopup : terms refused, quit");
            Application.Quit();
            return;
        }
        UserData.Inst.stuff.terms = true;
        UserData.Inst.Save();
    }

    private IEnumerator CoChangeStage(Stage stage, bool immediate)
    {
        m_isChangingStage = true;
        m_changeProgress = 0f;
        Stage previous = m_currStage;
        PopupManager.Inst?.ClosePopupAllImmediately();

        bool firstLobby = stage == Stage.Lobby && previous == Stage.Login;
        if (firstLobby)
            PlayLobbyMusic();

        if (!immediate)
        {
            float startTime = GameClock.Time;
            FadeInOutManager.Inst?.PlayFadeOut(previous, stage);
            m_changeProgress = 0.1f;
            yield return new WaitForSeconds(1f);
            m_changeProgress = 0.35f;
            if (stage == Stage.Lobby)
            {
                PlayLobbyMusic();
                yield return new WaitForSeconds(1f);
                m_changeProgress = 0.5f;
            }
            // Nothing in the engine caches unreferenced resources, so the release is the collection below.
            yield return null;
            GC.Collect();
            yield return null;
            yield return new WaitForSeconds(0.5f);
            m_changeProgress = 0.6f;
            RunGuarded(m_stages[(int)stage], prepare: true);
            m_changeProgress = 0.75f;
            yield return null;
            float minTime = stage == Stage.Game ? MinChangeTimeToGame : MinChangeTime;
            float remaining = Math.Max(0f, minTime - (GameClock.Time - startTime));
            if (remaining > 0f)
                yield return new WaitForSeconds(remaining);
            m_changeProgress = 0.85f;
        }

        if (firstLobby)
        {
            FrameServices.notifications.SendNotificationPlayCheck();
            FrameServices.notifications.RemoveNotificationHeartFull();
            if (!UserData.Inst.stuff.terms)
            {
                while (PopupManager.Inst == null || !PopupManager.Inst.isInit)
                    yield return null;
                PopupManager.Inst.AddPopup(new PopupParam(PopupManager.PopupType.Terms, OnCallbackTermsPopup), false);
                while (!UserData.Inst.stuff.terms)
                    yield return null;
            }
        }

        if (stage == Stage.Game)
        {
            SoundManager.Inst?.SetBgmFadeOut(SoundManager.FadeInOutTime.Short);
            if (!immediate)
                yield return new WaitForSeconds(0.5f);
        }

        for (int i = 0; i < (int)Stage.Max; i++)
        {
            BaseStage? slot = m_stages[i];
            if (slot == null)
                continue;
            if (i == (int)stage)
            {
                slot.SceneObject.SetActive(true);
                RunGuarded(slot, prepare: false);
            }
            else
            {
                slot.SceneObject.SetActive(false);
            }
        }

        GetStage(stage)?.OnStageEntered();

        m_preStage = m_currStage;
        m_currStage = stage;

        m_changeProgress = 1f;
        FadeInOutManager.Inst?.PlayFadeIn();
        yield return new WaitForSeconds(0.2f);
        m_isChangingStage = false;
        Application.NotifyLoadFinished();
    }

    /// <summary>
    /// Lets the stage prepare or start. A stage that fails is logged and the switch goes on, so the screen is
    /// never left covered by a switch that can no longer end.
    /// </summary>
    private static void RunGuarded(BaseStage? stage, bool prepare)
    {
        if (stage == null)
            return;
        try
        {
            if (prepare)
                stage.LoadPre();
            else
                stage.Init();
        }
        catch (Exception e)
        {
            Debug.LogError("[StageManager] CoChangeStage : " + stage.Name + (prepare ? " LoadPre" : " Init") + " failed, " + e);
        }
    }

    /// <summary>The next lobby track of the rotation, fading in.</summary>
    private static void PlayLobbyMusic()
    {
        CSVSoundInfo.Key key = CSVSoundInfo.GetBgmMainKey();
        SoundManager? sound = SoundManager.Inst;
        if (sound == null)
            return;
        sound.PlayBgm(key);
        sound.SetBgmFadeIn();
    }

    protected override void OnApplicationPause(bool pause)
    {
        Debug.Log("[StageManager] OnApplicationPause : " + pause);
        if (m_currStage != Stage.Lobby && m_currStage != Stage.Game)
            return;
        if (pause)
            FrameServices.notifications.CheckNotificationHeartFull();
        else
            FrameServices.notifications.RemoveNotificationHeartFull();
    }

    protected override void OnApplicationFocus(bool focus) => Debug.Log("[StageManager] OnApplicationFocus : " + focus);

    private static bool IsStage(Stage stage) => stage >= Stage.Login && stage < Stage.Max;
}
