/*
 * Builds the options popup's object tree in code and registers the builder under the popup's path.
 * BuildOption makes the frame with its LobbyOptionPopup, adds the controls, and stores those the
 * popup changes later in its fields. Clicks are bound by method name through nameof, so a handler
 * has to exist on the popup under that name. The looks set here are only a start: the popup's Init
 * redraws toggles, language and account buttons from current data.
 */
using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The options popup: two sound toggles with check marks, the language row and the page and account buttons.</summary>
public static class LobbyOptionTemplates
{
    /// <summary>
    /// Passes the method itself, so this call does not build a popup.
    /// </summary>
    public static void Register() =>
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.LobbyOption), BuildOption);

    public static SceneObject BuildOption()
    {
        SceneObject root = PopupTemplates.Frame(nameof(LobbyOptionPopup), PopupTemplates.DimColor, out LobbyOptionPopup popup, out SceneObject content);
        PopupTemplates.Window(content, 940, 1240);
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", 700, 130, 4, 0f, 590f, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Title", "1624", 58, 540, 90, 5, 0f, 598f, Color.white, 4f);
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", GameAtlases.Main, "popup_bt_close", 112, 6, 430f, 580f, popup, nameof(Popup.OnClickedClose));

        // The out argument fills the field of the check mark, which SetToggle shows or hides with
        // the setting.
        popup.m_goBtSFXCheck = Toggle(content, "BtSFX", "1625", -200f, popup, nameof(LobbyOptionPopup.OnClickedSFX), out popup.m_goSpSFXCheck);
        popup.m_goBtBGMCheck = Toggle(content, "BtBGM", "1626", 200f, popup, nameof(LobbyOptionPopup.OnClickedBGM), out popup.m_goSpBGMCheck);

        // Caption, box, text and arrows hang under this one object, so switching m_goLangauge off
        // hides the whole row.
        SceneObject language = FrameUi.Child(content, "Language", 0f, 160f);
        LobbyUi.Key(language, "Caption", "2198", 40, 600, 60, 5, 0f, 70f, FrameUi.TextDark);
        FrameUi.Sprite(language, "Box", GameAtlases.Main, "popup_bg_inner", 460, 100, 4, 0f, -10f, UISprite.Type.Sliced);
        // Empty until ShowLanguage fills it during Init.
        popup.m_goLanguageText = FrameUi.Label(language, "Text", "", 44, 420, 80, 5, 0f, -10f, FrameUi.TextDark);
        UIButton pre = FrameUi.Button(language, "BtPre", "blue", 110, 100, 5, -300f, -10f, popup, nameof(LobbyOptionPopup.OnClickedLanguagePre));
        FrameUi.Label(pre.SceneObject, "Text", "<", 56, 80, 80, 6, 0f, 4f, Color.white, 3f);
        UIButton next = FrameUi.Button(language, "BtNext", "blue", 110, 100, 5, 300f, -10f, popup, nameof(LobbyOptionPopup.OnClickedLanguageNext));
        FrameUi.Label(next.SceneObject, "Text", ">", 56, 80, 80, 6, 0f, 4f, Color.white, 3f);
        popup.m_goLangauge = language;

        Wide(content, "BtSupport", "2199", "green", -200f, -60f, popup, nameof(LobbyOptionPopup.OnClickedSupport));
        (popup.m_goAccountRegisterOn, popup.m_goAccountRegisterOff) =
            Account(content, "BtAccount", "2200", 200f, -60f, popup, nameof(LobbyOptionPopup.OnClickedAccountRegister));
        (popup.m_goAccountRestoreOn, popup.m_goAccountRestoreOff) =
            Account(content, "BtRestore", "2201", 0f, -250f, popup, nameof(LobbyOptionPopup.OnClickedAccountRestore));
        Wide(content, "BtPolicy", "2202", "blue", -200f, -440f, popup, nameof(LobbyOptionPopup.OnClickedPolicy));
        Wide(content, "BtTerms", "1650", "blue", 200f, -440f, popup, nameof(LobbyOptionPopup.OnClickedTerms));
        return root;
    }

    private static UIButton Toggle(SceneObject content, string name, string key, float x, Popup popup, string method, out SceneObject? check)
    {
        // Starts blue whatever the setting is; SetToggle swaps the sprite names afterwards. With x
        // at -200 and 200, a width of 360 leaves 40 between the two toggles.
        UIButton b = FrameUi.Button(content, name, "blue", 360, 170, 5, x, 400f, popup, method);
        LobbyUi.Key(b.SceneObject, "Text", key, 50, 220, 80, 6, -40f, 6f, Color.white, 4f);
        // The check mark is an object of its own, so the popup can hide it while button and
        // caption stay.
        check = FrameUi.Sprite(b.SceneObject, "Check", FramePainter.Main, FramePainter.IconCheck, 80, 80, 7, 120f, 4f).SceneObject;
        return b;
    }

    private static UIButton Wide(SceneObject content, string name, string key, string colour, float x, float y, Popup popup, string method)
    {
        // At a width of 380, buttons at x = -200 and 200 keep a gap of 20 between them.
        UIButton b = FrameUi.Button(content, name, colour, 380, 150, 5, x, y, popup, method);
        LobbyUi.Key(b.SceneObject, "Text", key, 44, 340, 90, 6, 0f, 6f, Color.white, 4f);
        return b;
    }

    /// <summary>An account button: its usable look, and a greyed look shown instead while the account calls are not ready.</summary>
    private static (SceneObject on, SceneObject off) Account(SceneObject content, string name, string key, float x, float y, Popup popup, string method)
    {
        // Both looks sit at the same spot under one holder, and the popup's Show switches between
        // them.
        SceneObject holder = FrameUi.Child(content, name, x, y);
        UIButton on = FrameUi.Button(holder, "On", "green", 380, 150, 5, 0f, 0f, popup, method);
        UIButton off = FrameUi.Button(holder, "Off", "grey", 380, 150, 5, 0f, 0f, popup, method);
        // The grey button was created with the same click handler; clearing it makes a press on
        // that look do nothing.
        off.onClick.Clear();
        // The caption stays shown over either look.
        LobbyUi.Key(holder, "Text", key, 44, 340, 90, 6, 0f, 6f, Color.white, 4f);
        return (on.SceneObject, off.SceneObject);
    }
}
