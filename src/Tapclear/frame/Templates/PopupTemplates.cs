/*
 * Builds the object trees of the notice, yes/no and loading popups in code and registers a builder
 * for each under the popup's template path. A builder starts with Frame, which makes the root with
 * its panel, popup component, backdrop and tweened content, then hangs its own sprites, labels and
 * buttons on that content and stores the parts the popup needs in the popup's fields. Frame,
 * Window, DimColor and Path also serve AccountTemplates, so a change to them reaches the account,
 * nickname and support popups too.
 */
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

/// <summary>
/// The templates of the notice, yes/no, loading and terms popups: a dimmed backdrop that pops in, a cream window
/// that springs open, and candy buttons with check and cross icons.
/// </summary>
public static class PopupTemplates
{
    public static readonly Color DimColor = new(0.04f, 0.05f, 0.16f, 0.6f);

    public static void Register()
    {
        Templates.Register(Path(PopupManager.PopupType.Notice), BuildNotice);
        Templates.Register(Path(PopupManager.PopupType.NoticeYesNo), BuildNoticeYesNo);
        Templates.Register(Path(PopupManager.PopupType.Loading), BuildLoading);
    }

    /// <summary>
    /// The type's number is its position in PopupPaths, so that table must keep the order of the
    /// enum or a popup gets another one's template.
    /// </summary>
    public static string Path(PopupManager.PopupType type) => StageManager.TemplatePath(PopupManager.PopupPaths[(int)type]);

    /// <summary>The popup's root, backdrop and springing content; the window is drawn by the caller into the content.</summary>
    internal static SceneObject Frame<T>(string name, Color dim, out T popup, out SceneObject content) where T : Popup, new()
    {
        var root = new SceneObject(name);
        UIPanel panel = root.AddComponent<UIPanel>();
        panel.depth = PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff;
        popup = root.AddComponent<T>();

        // The backdrop fades between 0 and the caller's own alpha, so it ends at 0.6 for DimColor
        // and at 0.25 for the loading popup.
        UIButton empty = FrameUi.EmptySpace(root, 0, dim, out UISprite dimSprite);
        popup.m_goBtEmptySpace = empty;
        popup.m_tweenBackground = FrameUi.Controller(dimSprite.SceneObject,
            [FrameUi.Alpha(dimSprite.SceneObject, 0f, dim.a, 0.15f)],
            [FrameUi.Alpha(dimSprite.SceneObject, dim.a, 0f, 0.15f)]);

        content = FrameUi.Child(root, "Content");
        UIWidget carrier = content.AddComponent<UIWidget>();
        carrier.SetDimensions(1, 1);
        // The first list opens, the second closes. The fade in (0.12) ends before the bounce
        // (0.28), so the spring is seen at full opacity; on closing both take 0.14, just under the
        // backdrop's 0.15.
        popup.m_tweenContent = FrameUi.Controller(content,
            [FrameUi.Scale(content, 0.6f, 1f, 0.28f, UITweener.Method.BounceOut), FrameUi.Alpha(content, 0f, 1f, 0.12f)],
            [FrameUi.Scale(content, 1f, 0.7f, 0.14f, UITweener.Method.EaseIn), FrameUi.Alpha(content, 1f, 0f, 0.14f)]);
        return root;
    }

    internal static void Window(SceneObject content, int w, int h)
    {
        // The sprite is looked up again by this name to get its touch box, so both names must
        // change together or the lookup gives null and the build throws.
        FrameUi.Sprite(content, "Window", GameAtlases.Main, "popup_bg", w, h, 1, type: UISprite.Type.Sliced);
        // The window takes touches, so a tap on it is not a tap beside it.
        var box = content.Transform.Find("Window")!.SceneObject.AddComponent<BoxCollider>();
        box.size = new System.Numerics.Vector3(w, h, 1f);
    }

    /// <summary>
    /// The label starts with an empty key, and the caller hands it to the popup to fill. It is 160
    /// narrower than its ribbon: 640 leaves 480 for the text.
    /// </summary>
    private static UILabel Title(SceneObject content, float y, int width)
    {
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", width, 130, 4, 0f, y, UISprite.Type.Sliced);
        return FrameUi.KeyLabel(content, "Title", "", 58, width - 160, 90, 5, 0f, y + 8f, outline: 4f);
    }

    /// <summary>Text key of the notice's title ribbon: one word that heads every notice.</summary>
    public static readonly string KeyNoticeTitle = Const.StringKey(1701);

    public static SceneObject BuildNotice()
    {
        SceneObject root = Frame(nameof(NoticePopup), DimColor, out NoticePopup popup, out SceneObject content);
        Window(content, 900, 640);
        // The ribbon's centre lies 30 below the window's top edge: 640 / 2 - 30 = 290. Being 130
        // high, it stands out 35 above the window.
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", 560, 130, 4, 0f, 290f, UISprite.Type.Sliced);
        FrameUi.KeyLabel(content, "Title", KeyNoticeTitle, 58, 400, 90, 5, 0f, 298f, outline: 4f);
        FrameUi.Sprite(content, "Box", GameAtlases.Main, "popup_bg_inner", 780, 300, 2, 0f, 50f, UISprite.Type.Sliced);
        popup.m_goMessage = FrameUi.KeyLabel(content, "Message", "", 50, 720, 260, 3, 0f, 50f, FrameUi.TextDark);
        UIButton ok = FrameUi.Button(content, "BtOk", "green", 360, 150, 4, 0f, -215f, popup, nameof(Popup.OnClickedOk));
        FrameUi.ButtonIcon(ok, FramePainter.IconCheck, 5);
        return root;
    }

    public static SceneObject BuildNoticeYesNo()
    {
        SceneObject root = Frame(nameof(NoticeYesNoPopup), DimColor, out NoticeYesNoPopup popup, out SceneObject content);
        Window(content, 900, 720);
        popup.m_goTitle = [Title(content, 330f, 640)];
        FrameUi.Sprite(content, "Box", GameAtlases.Main, "popup_bg_inner", 780, 340, 2, 0f, 60f, UISprite.Type.Sliced);
        popup.m_goMessage = FrameUi.KeyLabel(content, "Message", "", 50, 720, 300, 3, 0f, 60f, FrameUi.TextDark);
        // With centres at -190 and 190 and a width of 340, the two buttons leave a gap of 40
        // between them.
        UIButton no = FrameUi.Button(content, "BtNo", "red", 340, 150, 4, -190f, -230f, popup, nameof(NoticeYesNoPopup.OnClickedNo));
        FrameUi.ButtonIcon(no, FramePainter.IconCross, 5);
        UIButton yes = FrameUi.Button(content, "BtYes", "green", 340, 150, 4, 190f, -230f, popup, nameof(NoticeYesNoPopup.OnClickedYes));
        FrameUi.ButtonIcon(yes, FramePainter.IconCheck, 5);
        return root;
    }

    public static SceneObject BuildLoading()
    {
        // Same tint as DimColor but fainter. Window is not called, so the content gets no touch
        // box here.
        SceneObject root = Frame(nameof(LoadingPopup), new Color(0.04f, 0.05f, 0.16f, 0.25f), out LoadingPopup popup, out SceneObject content);
        FrameUi.Sprite(content, "Plate", FramePainter.Main, FramePainter.Glow, 420, 420, 1).color = new Color(0.1f, 0.14f, 0.4f, 0.85f);
        SceneObject indicator = FrameUi.Child(content, "LoadingUI");
        LoadingUI ui = indicator.AddComponent<LoadingUI>();
        UISprite centre = FrameUi.Sprite(indicator, "Center", FramePainter.Main, FramePainter.Spinner, 180, 180, 2);
        ui.m_goCenter = centre.SceneObject;
        ui.m_rotationTime = 0.08f;
        // Twelve turns of 30 degrees make a full circle, so the spinner comes back to its starting
        // angle.
        ui.m_angleRotZ = -30f;
        popup.m_goLoadingUI = ui;
        return root;
    }
}
