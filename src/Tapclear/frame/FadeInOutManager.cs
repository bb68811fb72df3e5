using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.Frame;

/// <summary>
/// Covers the screen during a stage change and chooses the loading picture shown under the cover: the login
/// picture, one of the game pictures, or one of the two account hints on the way back from a level.
/// </summary>
public sealed class FadeInOutManager : Component
{
    public enum ShowType
    {
        None = 0,
        ToGame = 1,
        FromGameRegister = 2,
        FromGameRestore = 3,
    }

    public static FadeInOutManager? Inst { get; private set; }

    /// <summary>The cover's animations: open uncovers the screen, close covers it.</summary>
    public TweenController? m_goTween;
    public SceneObject? m_goFromLogin;
    public SceneObject? m_goToGameParent;
    public List<SceneObject> m_goToGame = new();
    public SceneObject? m_goAccountParent;
    public SceneObject? m_goAccountRegister;
    public SceneObject? m_goAccountRestore;
    /// <summary>Popups are placed here while the login stage is current, so they show above the cover.</summary>
    public SceneObject? m_goParentPopup;

    public ShowType testType = ShowType.None;
    public int testIdx = -1;

    private bool m_isFadeOut;

    public bool isFadeOut => m_isFadeOut;
    public SceneObject? parentPopup => m_goParentPopup;

    protected override void Awake()
    {
        Inst = this;
        m_goFromLogin?.SetActive(false);
        m_goToGameParent?.SetActive(false);
        m_goAccountParent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    /// <summary>Covers the screen and shows the loading picture for the switch.</summary>
    public void PlayFadeOut(StageManager.Stage from, StageManager.Stage to)
    {
        m_goTween?.PlayTweenCloseAnim();
        m_isFadeOut = true;
        int count = m_goToGame.Count;
        if (from == StageManager.Stage.Login)
        {
            m_goFromLogin?.SetActive(true);
            m_goToGameParent?.SetActive(false);
            m_goAccountParent?.SetActive(false);
        }
        else if (to == StageManager.Stage.Game)
        {
            m_goFromLogin?.SetActive(false);
            m_goAccountParent?.SetActive(false);
            m_goToGameParent?.SetActive(true);
            if (count > 0)
                ShowGamePicture(EngineRandom.Range(0, count));
        }
        else if (!IsAccountHintOffered(UserData.Inst.account.isAccountRegister))
        {
            // A hint may only invite to an account screen the game has; without it a game picture shows.
            m_goFromLogin?.SetActive(false);
            m_goAccountParent?.SetActive(false);
            m_goToGameParent?.SetActive(true);
            if (count > 0)
                ShowGamePicture(EngineRandom.Range(0, count));
        }
        else if (UserData.Inst.account.isAccountRegister)
        {
            m_goFromLogin?.SetActive(false);
            int r = EngineRandom.Range(0, count + 1);
            if (r > 0)
            {
                m_goToGameParent?.SetActive(true);
                ShowGamePicture(r - 1);
                m_goAccountParent?.SetActive(false);
            }
            else
            {
                m_goToGameParent?.SetActive(false);
                ShowAccountHint(register: false);
            }
        }
        else
        {
            m_goFromLogin?.SetActive(false);
            m_goToGameParent?.SetActive(false);
            ShowAccountHint(register: EngineRandom.Range(0, 2) == 0);
        }
    }

    /// <summary>
    /// Whether the account hints may show: a registered player is only ever offered the restore hint, a player
    /// without an account either; each needs the popup it points to.
    /// </summary>
    private static bool IsAccountHintOffered(bool registered)
    {
        PopupManager? popups = PopupManager.Inst;
        if (popups == null)
            return false;
        bool restore = popups.HasPopup(PopupManager.PopupType.AccountStore);
        return registered ? restore : restore && popups.HasPopup(PopupManager.PopupType.AccountRegister);
    }

    /// <summary>Uncovers the screen.</summary>
    public void PlayFadeIn()
    {
        m_goTween?.PlayTweenOpenAnim();
        m_isFadeOut = false;
    }

    /// <summary>Shows the pictures by <see cref="testType"/> for trying them out by hand.</summary>
    public void TestShowLoading()
    {
        switch (testType)
        {
            case ShowType.None:
                m_goFromLogin?.SetActive(true);
                m_goToGameParent?.SetActive(false);
                m_goAccountParent?.SetActive(false);
                break;
            case ShowType.ToGame:
                m_goFromLogin?.SetActive(false);
                m_goAccountParent?.SetActive(false);
                m_goToGameParent?.SetActive(true);
                if (testIdx >= 0 && testIdx < m_goToGame.Count)
                    ShowGamePicture(testIdx);
                break;
            case ShowType.FromGameRegister:
            case ShowType.FromGameRestore:
                m_goFromLogin?.SetActive(false);
                m_goToGameParent?.SetActive(false);
                ShowAccountHint(testType == ShowType.FromGameRegister);
                break;
        }
    }

    private void ShowGamePicture(int index)
    {
        for (int i = 0; i < m_goToGame.Count; i++)
            m_goToGame[i].SetActive(i == index);
    }

    private void ShowAccountHint(bool register)
    {
        m_goAccountParent?.SetActive(true);
        m_goAccountRegister?.SetActive(register);
        m_goAccountRestore?.SetActive(!register);
    }
}
