/*
 * Runs the options popup. Init draws all of it once, and LateUpdate redraws the account buttons
 * each frame, since login and registration can change elsewhere. A sound click flips the value in
 * the user's data, passes it to SoundManager, redraws the toggles and saves. The other clicks open
 * a popup or a web page, or step the language, whose row is hidden on live servers.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The options: sound effects and music on or off, the display language (test servers only), support, the account
/// popups, and the privacy-policy and terms pages in the browser.
/// </summary>
public sealed class LobbyOptionPopup : Popup
{
    /// <summary>
    /// Heads of sprite names to which SetToggle adds _00 or _01: an enabled sound shows
    /// popup_button_blue_00, a disabled one popup_button_yellow_00.
    /// </summary>
    public const string const_button_active_name_head = "popup_button_blue";
    public const string const_button_unactive_name_head = "popup_button_yellow";

    public UIButton? m_goBtSFXCheck;
    public UIButton? m_goBtBGMCheck;
    public SceneObject? m_goSpSFXCheck;
    public SceneObject? m_goSpBGMCheck;
    public SceneObject? m_goAccountRegisterOn;
    public SceneObject? m_goAccountRegisterOff;
    public SceneObject? m_goAccountRestoreOn;
    public SceneObject? m_goAccountRestoreOff;
    public SceneObject? m_goLangauge;
    public UILabel? m_goLanguageText;

    protected override void Start()
    {
        // The language can be changed only on the local test, test and QA servers.
        if (NetworkManager.HasInst && NetworkManager.Inst.isLive)
            m_goLangauge?.SetActive(false);
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        // The same check as in Start, so the row is hidden whichever of the two runs first.
        if (NetworkManager.HasInst && NetworkManager.Inst.isLive)
            m_goLangauge?.SetActive(false);
        base.Init(panelDepth, param);
        SetUI();
        ShowLanguage();
        UpdateUI();
    }

    public void SetUI()
    {
        // Without user data both toggles show as on.
        UserStuff? stuff = UserData.InstOrNull?.stuff;
        SetToggle(m_goBtSFXCheck, m_goSpSFXCheck, stuff?.sfxOn ?? true);
        SetToggle(m_goBtBGMCheck, m_goSpBGMCheck, stuff?.bgmOn ?? true);
    }

    private static void SetToggle(UIButton? button, SceneObject? check, bool on)
    {
        string head = on ? const_button_active_name_head : const_button_unactive_name_head;
        if (button != null)
        {
            button.normalSprite = head + "_00";
            button.hoverSprite = head + "_00";
            button.pressedSprite = head + "_01";
        }
        if (check != null && check.ActiveSelf != on)
            check.SetActive(on);
    }

    private void ShowLanguage()
    {
        if (m_goLanguageText != null)
            m_goLanguageText.text = UILabel.Escape(ExLocalization.Inst?.CurrentLanguageText ?? "");
    }

    /// <summary>
    /// Asked again each frame so that a finished login shows without reopening the popup; Show acts
    /// only on a difference.
    /// </summary>
    protected override void LateUpdate() => UpdateUI();

    /// <summary>The account buttons look usable only after the web login; restoring only while no account is registered.</summary>
    public void UpdateUI()
    {
        bool login = ProtocolManager.HasInst && ProtocolManager.Inst.isLogin;
        bool registered = UserData.InstOrNull?.account.isAccountRegister ?? false;
        Show(m_goAccountRegisterOn, m_goAccountRegisterOff, login);
        // With a login and a registered account, the register button stays usable and opens the
        // change popup, while restore turns grey.
        Show(m_goAccountRestoreOn, m_goAccountRestoreOff, login && !registered);
    }

    /// <summary>
    /// Shows one of the pair and hides the other; a null side is skipped.
    /// </summary>
    private static void Show(SceneObject? on, SceneObject? off, bool enabled)
    {
        if (on != null && on.ActiveSelf != enabled)
            on.SetActive(enabled);
        if (off != null && off.ActiveSelf == enabled)
            off.SetActive(!enabled);
    }

    public void OnClickedSFX()
    {
        // With no user data a click changes neither the sound nor the toggle.
        if (UserData.InstOrNull is not { } user)
            return;
        // The flip has to come first: the sound call, the redraw and the save all work from this
        // value.
        user.stuff.sfxOn = !user.stuff.sfxOn;
        SoundManager.Inst?.SetEnableSfx(user.stuff.sfxOn);
        SetUI();
        user.Save();
    }

    public void OnClickedBGM()
    {
        if (UserData.InstOrNull is not { } user)
            return;
        user.stuff.bgmOn = !user.stuff.bgmOn;
        SoundManager.Inst?.SetEnableBgm(user.stuff.bgmOn);
        SetUI();
        user.Save();
    }

    public void OnClickedSupport() => Open(PopupManager.PopupType.Support);

    public void OnClickedAccountRegister()
    {
        bool registered = UserData.InstOrNull?.account.isAccountRegister ?? false;
        Open(registered ? PopupManager.PopupType.AccountChange : PopupManager.PopupType.AccountRegister);
    }

    public void OnClickedAccountRestore() => Open(PopupManager.PopupType.AccountStore);

    private static void Open(PopupManager.PopupType type) => PopupManager.Inst?.AddPopup(new PopupParam(type, null), false);

    public void OnClickedPolicy() => OpenPage(NetworkManager.HasInst ? NetworkManager.Inst.PolicyURL : "");

    public void OnClickedTerms() => OpenPage(NetworkManager.HasInst ? NetworkManager.Inst.TermsURL : "");

    private static void OpenPage(string url)
    {
        // A missing NetworkManager also ends here, as the callers then pass an empty string.
        if (url.Length == 0)
        {
            Debug.LogError("[LobbyOptionPopup] no web host is set for this server kind");
            return;
        }
        Application.OpenURL(url);
    }

    public void OnClickedLanguagePre() => StepLanguage(-1);

    public void OnClickedLanguageNext() => StepLanguage(1);

    private void StepLanguage(int step)
    {
        if (ExLocalization.Inst is not { } loc)
            return;
        int count = ExLocalization.Language_PlayerPrefs.Length;
        // Wraps both ways. With 5 languages, -1 from 0 gives -1 % 5 = -1, and adding 5 makes it 4;
        // +1 from 4 gives 0. Adding count is needed because the C# remainder keeps the sign of the
        // dividend.
        int next = (((int)loc.CurrentLanguage + step) % count + count) % count;
        // The cast relies on the Language values running from 0 to count - 1, in step with
        // Language_PlayerPrefs.
        loc.SetLanguage((ExLocalization.Language)next);
        ShowLanguage();
    }
}
