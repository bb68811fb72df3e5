/*
 * Builds the scene tree of the tutorial layer in code and hands back a manager whose references to
 * that tree are filled in. Build makes the root object and its manager first, then Fill adds the
 * branches, and each helper stores the objects it makes in fields of the manager or of a popup.
 * Clicks are bound by method name to the manager or a popup, so the receiver has to exist before
 * its button. The arrow directions, finger, continue button, popups, boxes and figures start
 * inactive and the position tweens start disabled, so other code must switch them on. The class
 * itself holds only constants and fixed values.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Tutorial;

/// <summary>
/// The tutorial layer over both stages: the blank touch catcher, the dimmed layer with the copies and arrows, the
/// description and item popups, and the top panel with the finger and the continue button.
/// </summary>
public static class TutorialTemplates
{
    /// <summary>Panel depths: above the stages and their popups, below the screen cover of a stage switch is not needed
    /// (the tutorial hides across switches); popups opened during a tutorial go above the top panel.</summary>
    public const int BlankDepth = 400;
    public const int LayerDepth = 401;
    public const int CopyDepth = 402;
    /// <summary>
    /// 403 and 405 are not used by the panels built here; what matters is that the order blank,
    /// layer, copies, popups, top stays strictly rising.
    /// </summary>
    public const int PopupDepth = 404;
    public const int TopDepth = 406;
    /// <summary>
    /// A widget depth inside the copies panel, not a panel depth like the constants above: a copy
    /// whose widgets stay below 200 is drawn under the arrows.
    /// </summary>
    public const int ArrowWidgetDepth = 200;

    /// <summary>
    /// These three hold keys, not shown text; each is handed to a label, which looks up its wording
    /// through the key.
    /// </summary>
    public static readonly string KeyContinue = Const.StringKey(2240);
    public static readonly string KeyCount = Const.StringKey(2241);
    public static readonly string KeyOk = Const.StringKey(2242);

    public static readonly Color Dim = new(0.03f, 0.02f, 0.12f, 0.8f);
    public static readonly Color Ink = new(0.21f, 0.16f, 0.38f);

    /// <summary>
    /// Size of the blank catcher, the dim and the popup's tap area. Each is centred on its parent,
    /// so it spans -800 to 800 across and -1500 to 1500 up, and widget and collider must use the
    /// same pair to cover the same area.
    /// </summary>
    private const float Width = 1600f;
    private const float Height = 3000f;

    /// <summary>Builds the layer under the root and gives its manager.</summary>
    public static TutorialManager Build(SceneObject root)
    {
        using IDisposable build = SceneBuild.Begin();
        // The build scope opened above closes only on return, so the whole tree is made inside it.
        // The manager's references are not set until Fill has run.
        var go = new SceneObject("TutorialManager", root.Transform);
        var manager = go.AddComponent<TutorialManager>();
        Fill(go, manager);
        return manager;
    }

    /// <summary>
    /// Sets up the branches from the lowest panel to the highest. A new part that the manager must
    /// reach needs its field assigned here or in one of the helpers, since the manager gets its
    /// objects only through these assignments.
    /// </summary>
    private static void Fill(SceneObject go, TutorialManager manager)
    {
        SceneObject blank = FrameUi.Child(go, "BlankBG");
        blank.AddComponent<UIPanel>().depth = BlankDepth;
        SceneObject catcher = FrameUi.Child(blank, "Catcher");
        UIWidget w = catcher.AddComponent<UIWidget>();
        w.SetDimensions((int)Width, (int)Height);
        catcher.AddComponent<BoxCollider>().size = new Vector3(Width, Height, 1f);
        catcher.AddComponent<UIButton>().onClick.Add(new EventDelegate(manager, nameof(TutorialManager.OnClick_Blank)));
        manager.m_goSpriteBlankBG = blank;

        SceneObject fade = FrameUi.Child(go, "Fade");
        fade.AddComponent<UIWidget>();
        // The tween sits on the parent of both the dim and the copies panel, not on the dim
        // itself, whose own alpha stays at the 0.8 of its colour.
        TweenAlpha alpha = FrameUi.Alpha(fade, 0f, 1f, 0.25f);
        _ = alpha;
        SceneObject layer = FrameUi.Child(fade, "Layer");
        layer.AddComponent<UIPanel>().depth = LayerDepth;
        manager.m_goSpriteBG = FrameUi.Rect(layer, "Dim", (int)Width, (int)Height, 0, Dim);
        SceneObject depth1 = FrameUi.Child(layer, "Depth1");
        depth1.AddComponent<UIPanel>().depth = CopyDepth;
        // The arrow template lives under this same transform, so clearing all its children would
        // also remove the template.
        manager.m_goParentDepth1 = depth1.Transform;
        BuildArrow(depth1, manager);

        SceneObject popups = FrameUi.Child(go, "Popups");
        popups.AddComponent<UIPanel>().depth = PopupDepth;
        manager.m_goDescriptionPopup = BuildDescriptionPopup(popups, manager);
        manager.m_goIngameItemPopup = BuildItemPopup(popups, manager);

        SceneObject top = FrameUi.Child(go, "Top");
        UIPanel topPanel = top.AddComponent<UIPanel>();
        topPanel.depth = TopDepth;
        manager.m_goPanelTop = topPanel;
        BuildFinger(top, manager);
        BuildContinue(top, manager);
    }

    /// <summary>
    /// Splits the arrow over nested objects so that each motion has its own transform: the root
    /// slides, Scale sizes, the direction object nods and the sprite holds the turn. Putting two of
    /// the position tweens on one object would make them overwrite each other.
    /// </summary>
    private static void BuildArrow(SceneObject parent, TutorialManager manager)
    {
        SceneObject arrow = FrameUi.Child(parent, "ArrowTemplate");
        TweenPosition slide = arrow.AddComponent<TweenPosition>();
        slide.duration = 0.35f;
        slide.method = UITweener.Method.EaseOut;
        slide.Enabled = false;
        SceneObject scale = FrameUi.Child(arrow, "Scale");
        // The painted arrow points down; the other directions turn it.
        (string name, float angle, Vector3 nod)[] dirs =
        [
            (nameof(TutorialKinds.ArrowType.Up), 180f, new Vector3(0f, -TutorialManager.ArrowNod, 0f)),
            (nameof(TutorialKinds.ArrowType.Down), 0f, new Vector3(0f, TutorialManager.ArrowNod, 0f)),
            (nameof(TutorialKinds.ArrowType.Left), -90f, new Vector3(TutorialManager.ArrowNod, 0f, 0f)),
            (nameof(TutorialKinds.ArrowType.Right), 90f, new Vector3(-TutorialManager.ArrowNod, 0f, 0f)),
        ];
        // The nod runs opposite to where the arrow points. Left, for example, turns the downward
        // picture by -90 degrees so it points to negative x, and nods towards positive x. Because
        // only the sprite is turned, the nod offsets stay in unturned axes.
        foreach ((string name, float angle, Vector3 nod) in dirs)
        {
            SceneObject dir = FrameUi.Child(scale, name);
            UISprite s = FrameUi.Sprite(dir, "Sprite", GameAtlases.Main, TutorialPainter.Arrow, (int)TutorialManager.ArrowSpriteSize.X, (int)TutorialManager.ArrowSpriteSize.Y, TutorialTemplates.ArrowWidgetDepth);
            s.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            TweenPosition t = dir.AddComponent<TweenPosition>();
            t.from = Vector3.Zero;
            t.to = nod;
            t.duration = 0.45f;
            t.method = UITweener.Method.EaseInOut;
            t.style = UITweener.Style.PingPong;
            t.Enabled = false;
            // Entries are appended in table order, Up, Down, Left, Right, so a lookup by index
            // depends on that order. The list must already exist on the manager, as it is only
            // added to here.
            manager.m_goArrowDirection.Add(t);
            dir.SetActive(false);
        }
        manager.m_goArrow = arrow;
    }

    /// <summary>
    /// The hand travels from (60, -90) to the finger's origin while that origin marks the target,
    /// so the manager can move the outer object without disturbing the tween.
    /// </summary>
    private static void BuildFinger(SceneObject top, TutorialManager manager)
    {
        SceneObject finger = FrameUi.Child(top, "Finger");
        SceneObject hand = FrameUi.Child(finger, "Hand");
        // The picture is 180 high and shifted down by 90, which puts its top edge at the hand's
        // origin. The tap therefore shrinks it towards the fingertip side and not towards its
        // middle.
        UISprite sprite = FrameUi.Sprite(hand, "Sprite", GameAtlases.Main, TutorialPainter.Finger, 140, 180, 10, 10f, -90f);
        TweenPosition press = hand.AddComponent<TweenPosition>();
        press.from = new Vector3(60f, -90f, 0f);
        press.to = Vector3.Zero;
        press.duration = TutorialManager.FingerAnimation_Delay;
        press.method = UITweener.Method.EaseOut;
        press.Enabled = false;
        // Takes the same constant that sets the length of the press, so the two must change
        // together for the tap to follow the arrival of the hand.
        TweenScale tap = FrameUi.Scale(hand, 1f, 0.86f, 0.2f, UITweener.Method.EaseIn, TutorialManager.FingerAnimation_Delay);
        manager.m_goTweenFinger = FrameUi.Controller(finger, [press, tap], []);
        manager.m_goFingerDepth = sprite.SceneObject;
        manager.m_goTargetFinger = finger;
        finger.SetActive(false);
    }

    private static void BuildContinue(SceneObject top, TutorialManager manager)
    {
        SceneObject button = FrameUi.Child(top, "Continue");
        SceneObject text = FrameUi.Child(button, "Text", 0f, -760f);
        // Depths 20 and 21 lie above the finger's 10 in the same top panel, so the button is drawn
        // over the finger where they meet.
        UISprite plate = FrameUi.Sprite(text, "Plate", GameAtlases.Main, TutorialPainter.Button, (int)TutorialManager.SkipButtonSize.X, (int)TutorialManager.SkipButtonSize.Y, 20, type: UISprite.Type.Sliced);
        plate.SceneObject.AddComponent<BoxCollider>().size = new Vector3(TutorialManager.SkipButtonSize.X, TutorialManager.SkipButtonSize.Y, 1f);
        plate.SceneObject.AddComponent<UIButton>().onClick.Add(new EventDelegate(manager, nameof(TutorialManager.OnClick_Button_Continue)));
        FrameUi.KeyLabel(text, "Label", KeyContinue, 46, 460, 80, 21, 0f, 4f, Color.white, 3f);
        manager.m_goSkipButton = button;
        manager.m_goSkipButtonText = text;
        button.SetActive(false);
    }

    // ---- description popup -----------------------------------------------------------------------------------

    public const float BoxOut = -1300f;
    /// <summary>
    /// The two places are 340 apart. Figures are 300 high, so two stacked boxes keep 40 between
    /// them; taller figures or closer places would make them overlap.
    /// </summary>
    public const float TopPlace = 170f;
    public const float BottomPlace = -170f;

    private static TutorialDescriptionPopup BuildDescriptionPopup(SceneObject parent, TutorialManager manager)
    {
        SceneObject go = FrameUi.Child(parent, "DescriptionPopup");
        TutorialDescriptionPopup popup = go.AddComponent<TutorialDescriptionPopup>();
        popup.m_parent = manager;
        SceneObject empty = FrameUi.Child(go, "EmptySpace");
        UIWidget ew = empty.AddComponent<UIWidget>();
        ew.SetDimensions((int)Width, (int)Height);
        // Above the widgets of both boxes, which reach 16 at most, so a tap anywhere, even on a
        // bubble, goes to OnClickedContinue once this object is active.
        ew.depth = 40;
        empty.AddComponent<BoxCollider>().size = new Vector3(Width, Height, 1f);
        empty.AddComponent<UIButton>().onClick.Add(new EventDelegate(popup, nameof(TutorialDescriptionPopup.OnClickedContinue)));
        empty.SetActive(false);
        popup.m_goEmptySpace = empty;
        popup.m_goDescription = [BuildBox(go, popup, 0), BuildBox(go, popup, 1)];
        go.SetActive(false);
        return popup;
    }

    private static TutorialDescriptionAni BuildBox(SceneObject parent, TutorialDescriptionPopup popup, int slot)
    {
        // At BoxOut the bubble's right edge lies at -1300 + 110 + 350 = -840, just past the
        // layer's left edge at -800, so a parked box is out of view. A wider bubble needs a value
        // further out.
        SceneObject box = FrameUi.Child(parent, "Box" + slot, BoxOut, 0f);
        TutorialDescriptionAni ani = box.AddComponent<TutorialDescriptionAni>();
        ani.m_parent = popup;
        // Slot 0 uses depths 2 to 6 and slot 1 uses 12 to 16, so the second box is drawn wholly
        // over the first. A box may use at most ten depths before the slots mix.
        int d = slot * 10;

        // One figure per CharType value below Max, indexed by that value.
        // TutorialPainter.FigureNames needs an entry for each, or BuildFigure fails on the index.
        var figures = new TutorialCharacterAni?[(int)TutorialDescriptionAni.CharType.Max];
        for (int f = 0; f < figures.Length; f++)
            figures[f] = BuildFigure(box, f, d);
        ani.m_goCharacterAni = figures;

        SceneObject tooltip = FrameUi.Child(box, "Tooltip", 110f, 10f);
        FrameUi.Sprite(tooltip, "Bubble", GameAtlases.Main, TutorialPainter.Bubble, 700, 250, 3 + d, type: UISprite.Type.Sliced);
        UILabel text = FrameUi.Label(tooltip, "Text", "", 40, 620, 200, 4 + d, 0f, 0f, Ink);
        text.overflowMethod = UILabel.Overflow.ClampContent;
        text.maxLineCount = 4;
        text.SceneObject.AddComponent<ExLocalize>();
        ani.m_goDescription = text;
        SceneObject plate = FrameUi.Child(tooltip, "NamePlate", -220f, 140f);
        FrameUi.Sprite(plate, "Plate", GameAtlases.Main, TutorialPainter.NamePlate, 230, 66, 5 + d, type: UISprite.Type.Sliced);
        UILabel name = FrameUi.Label(plate, "Name", "", 36, 210, 56, 6 + d, 0f, 2f, Color.white);
        name.SceneObject.AddComponent<ExLocalize>();
        ani.m_goName = name;
        ani.m_goNamePlate = plate;
        // Grow and shrink drive the same scale, so they get separate controllers to be played one
        // at a time. Each ends at the scale where the other begins.
        TweenScale grow = FrameUi.Scale(tooltip, 0.2f, 1f, 0.2f, UITweener.Method.EaseOut);
        TweenScale shrink = FrameUi.Scale(tooltip, 1f, 0.2f, 0.15f, UITweener.Method.EaseIn);
        ani.m_goTooltipCreate = FrameUi.Controller(tooltip, [grow], []);
        ani.m_goTooltipDestroy = FrameUi.Controller(tooltip, [shrink], []);
        ani.m_goTooltip = tooltip;
        tooltip.SetActive(false);

        // The eight moves of the box: hidden, one box in / settle / out, two boxes in / to the top / to the bottom / out.
        (float x, float y, float time)[] moves =
        [
            (BoxOut, 0f, 0.01f),
            (0f, 0f, 0.3f),
            (0f, 0f, 0.08f),
            (BoxOut, 0f, 0.3f),
            (0f, BottomPlace, 0.3f),
            (0f, TopPlace, 0.25f),
            (0f, BottomPlace, 0.25f),
            (BoxOut, BottomPlace, 0.3f),
        ];
        // The index in this array is the row in the table above, so rows cannot be reordered
        // freely: index 5, for example, goes to (0, 170) in 0.25 seconds.
        var tweens = new TweenController?[moves.Length];
        for (int m = 0; m < moves.Length; m++)
        {
            SceneObject holder = FrameUi.Child(box, "Move" + m);
            // The tweens all sit on the box, because that is what moves, while each controller
            // gets a holder of its own. They stay disabled so that eight tweens do not compete for
            // one position.
            TweenPosition t = box.AddComponent<TweenPosition>();
            // Both ends are set to the destination, so the table fixes where a move finishes and
            // how long it takes, but not where it starts.
            t.from = new Vector3(moves[m].x, moves[m].y, 0f);
            t.to = new Vector3(moves[m].x, moves[m].y, 0f);
            t.duration = moves[m].time;
            t.method = UITweener.Method.EaseOut;
            t.Enabled = false;
            tweens[m] = FrameUi.Controller(holder, [t], []);
        }
        ani.m_goTweenMove = tweens;
        box.SetActive(false);
        return ani;
    }

    private static TutorialCharacterAni BuildFigure(SceneObject box, int figure, int depth)
    {
        SceneObject go = FrameUi.Child(box, "Char" + figure, -370f, -20f);
        UISprite sprite = FrameUi.Sprite(go, "Sprite", GameAtlases.Main, TutorialPainter.FigureName(figure, false), 260, 300, 2 + depth);
        _ = sprite;
        TutorialCharacterAni ani = go.AddComponent<TutorialCharacterAni>();
        Animator animator = go.AddComponent<Animator>();
        // These strings serve as clip name, state name and entry in AnimationName, where index 0
        // is rest and 1 is talk; all three uses must agree.
        string rest = TutorialPainter.FigureNames[figure] + "_default";
        string talk = TutorialPainter.FigureNames[figure] + "_talking";
        var still = new AnimationClip(rest, 1.6f, loop: true);
        still.AddSpriteKeys("Sprite", (0f, TutorialPainter.FigureName(figure, false)));
        // The path must match the name of the child made above. Moving the child leaves the
        // figure's own offset in the box alone, and equal first and last heights let the loop
        // repeat without a jump.
        still.AddCurve("Sprite", AnimProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 6f), new Keyframe(1.6f, 0f)));
        animator.AddState(rest, still);
        var talking = new AnimationClip(talk, TutorialDescriptionAni.SoundDurationTimes, loop: true);
        // Key times here are fixed and end at 1 second; they do not scale with SoundDurationTimes,
        // which sets the clip's length.
        talking.AddSpriteKeys("Sprite",
            (0f, TutorialPainter.FigureName(figure, true)), (0.15f, TutorialPainter.FigureName(figure, false)),
            (0.3f, TutorialPainter.FigureName(figure, true)), (0.5f, TutorialPainter.FigureName(figure, false)),
            (0.65f, TutorialPainter.FigureName(figure, true)), (0.85f, TutorialPainter.FigureName(figure, false)));
        talking.AddCurve("Sprite", AnimProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 10f),
            new Keyframe(0.5f, 0f), new Keyframe(0.75f, 10f), new Keyframe(1f, 0f)));
        // Placed at 99 percent of the length so the event falls inside the clip on each pass, just
        // before it loops. The receiver sits on the same object as the animator.
        talking.AddEvent(TutorialDescriptionAni.SoundDurationTimes * 0.99f, nameof(TutorialCharacterAni.OnCallbackAniCheckStop));
        animator.AddState(talk, talking);
        animator.defaultState = rest;
        ani.m_ani = animator;
        ani.AnimationName = [rest, talk];
        go.SetActive(false);
        return ani;
    }

    // ---- item popup ----------------------------------------------------------------------------------------------

    private static TutorialIngameItemPopup BuildItemPopup(SceneObject parent, TutorialManager manager)
    {
        SceneObject go = FrameUi.Child(parent, "IngameItemPopup");
        TutorialIngameItemPopup popup = go.AddComponent<TutorialIngameItemPopup>();
        popup.m_parent = manager;
        SceneObject body = FrameUi.Child(go, "Body");
        FrameUi.Sprite(body, "Plate", GameAtlases.Main, TutorialPainter.ItemPlate, 780, 760, 1, type: UISprite.Type.Sliced);
        // Name, icon and count are stored as arrays, here with a single element each.
        popup.m_goItemName = [FrameUi.Label(body, "Name", "", 64, 700, 90, 3, 0f, 290f, LobbyGold, 4f)];
        popup.m_goItemName[0]!.SceneObject.AddComponent<ExLocalize>();
        popup.m_goIcon = [FrameUi.Sprite(body, "Icon", GameAtlases.Main, "popup_tutorial_icon_hammer", 240, 240, 3, 0f, 100f)];
        UILabel count = FrameUi.Label(body, "Count", "", 54, 220, 70, 4, 110f, 10f, Color.white, 4f);
        // The count label gets its key here; the name and description get an ExLocalize without
        // one, so their texts have to be set when the popup is filled.
        count.SceneObject.AddComponent<ExLocalize>().m_key = KeyCount;
        popup.m_goItemCount = [count];
        UILabel text = FrameUi.Label(body, "Description", "", 40, 660, 170, 3, 0f, -130f, Color.white);
        text.overflowMethod = UILabel.Overflow.ClampContent;
        text.maxLineCount = 3;
        text.SceneObject.AddComponent<ExLocalize>();
        popup.m_goDescription = text;
        Lobby.LobbyUi.IconButton(body, "Close", GameAtlases.Main, "popup_bt_close", 104, 6, 350f, 340f, popup, nameof(TutorialIngameItemPopup.OnClickedClose));
        UIButton ok = FrameUi.Button(body, "Ok", "green", 320, 120, 5, 0f, -300f, popup, nameof(TutorialIngameItemPopup.OnClickedOk));
        FrameUi.KeyLabel(ok.SceneObject, "Label", KeyOk, 50, 280, 80, 6, 0f, 4f, Color.white, 3f);
        // Scales the body and not the popup root, so the root's own transform is left untouched by
        // the opening.
        TweenScale grow = FrameUi.Scale(body, 0.3f, 1f, 0.3f, UITweener.Method.EaseOut);
        popup.m_goTweenScale = FrameUi.Controller(body, [grow], []);
        go.SetActive(false);
        return popup;
    }

    private static readonly Color LobbyGold = new(1f, 0.86f, 0.25f);
}
