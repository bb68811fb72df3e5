/*
 * Builds the scene trees of four quest popups in code and hands their widgets to the popup
 * components. Register ties each Build method to the template path of its popup type. Each builder
 * starts with Frame, which makes the root, the popup component, the dimmed backdrop and the
 * animated content, then adds the window and close button and lays out its own widgets. Besides
 * creating objects, the builders assign the popup's public fields, so a widget that is not
 * assigned there is plain decoration. Positions are local to the parent object, and a higher depth
 * draws in front.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The daily bonus, daily quest, assist and gift popups, drawn with the painted quest sprites.</summary>
public static class QuestPopupTemplates
{
    /// <summary>
    /// Uses the path PopupTemplates derives from each popup type as the key, so the lookup side has
    /// to go through the same Path call.
    /// </summary>
    public static void Register()
    {
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestDailyBonus), BuildDailyBonus);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestDailyQuest), BuildDailyQuest);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestPobbleAssist), BuildPobbleAssist);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTumboGift), BuildTumboGift);
    }

    /// <summary>
    /// Read again at each use instead of being cached, so a builder gets whatever atlas is set at
    /// that moment, which may be null.
    /// </summary>
    private static Atlas? game => GameAtlases.Main;

    /// <summary>
    /// Makes the part shared by the four popups. The caller chooses the component through T and
    /// receives it as popup, then hangs its widgets on content, so that they scale and fade
    /// together while the backdrop only fades.
    /// </summary>
    private static SceneObject Frame<T>(string name, out T popup, out SceneObject content) where T : Popup, new()
    {
        var root = new SceneObject(name);
        LobbyUi.Panel(root, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff);
        popup = root.AddComponent<T>();
        Color dim = PopupTemplates.DimColor;
        UIButton empty = FrameUi.EmptySpace(root, 0, dim, out UISprite dimSprite);
        popup.m_goBtEmptySpace = empty;
        // The first list fades the backdrop in to the alpha of DimColor and the second fades it
        // out from that same value, so the two join without a jump.
        popup.m_tweenBackground = FrameUi.Controller(dimSprite.SceneObject,
            [FrameUi.Alpha(dimSprite.SceneObject, 0f, dim.a, 0.15f)],
            [FrameUi.Alpha(dimSprite.SceneObject, dim.a, 0f, 0.15f)]);
        content = FrameUi.Child(root, "Content");
        content.AddComponent<UIWidget>().SetDimensions(1, 1);
        // On opening, the fade is done after 0.12 s while the bounce runs on to 0.28 s, so the
        // bounce is seen at full opacity. On closing, shrink and fade both take 0.14 s and end
        // together.
        popup.m_tweenContent = FrameUi.Controller(content,
            [FrameUi.Scale(content, 0.6f, 1f, 0.28f, UITweener.Method.BounceOut), FrameUi.Alpha(content, 0f, 1f, 0.12f)],
            [FrameUi.Scale(content, 1f, 0.7f, 0.14f, UITweener.Method.EaseIn), FrameUi.Alpha(content, 1f, 0f, 0.14f)]);
        return root;
    }

    /// <summary>
    /// Puts the window at depth 1, the ribbon at 4 and the title at 6. Sprites placed at depth 2 or
    /// 3 therefore lie on the window but behind the ribbon.
    /// </summary>
    private static void Window(SceneObject content, int w, int h, string titleKey, out UILabel title, float y = 0f)
    {
        UISprite window = FrameUi.Sprite(content, "Window", game, "popup_bg", w, h, 1, 0f, y, UISprite.Type.Sliced);
        // Gives the window a touch area of its own size, in front of the empty-space button that
        // Frame creates.
        window.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        // The ribbon's centre sits 30 below the upper edge: with h 1000 and y 0, top is 470 and
        // the title goes to 478.
        float top = y + h / 2f - 30f;
        FrameUi.Sprite(content, "Ribbon", game, "popup_title", 720, 140, 4, 0f, top, UISprite.Type.Sliced);
        title = LobbyUi.Key(content, "Title", titleKey, 60, 560, 90, 6, 0f, top + 8f, Color.white, 4f);
    }

    /// <summary>
    /// Stores the button on the popup as well as returning it, so callers can ignore the result.
    /// The click handler is passed by name and must exist on the popup.
    /// </summary>
    private static UIButton Close(SceneObject content, Popup popup, float x, float y) =>
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", game, "popup_bt_close", 112, 8, x, y, popup, nameof(Popup.OnClickedClose));

    private static TweenRotation Clock(SceneObject parent, float x, float y, out UISprite clock)
    {
        clock = FrameUi.Sprite(parent, "Clock", game, QuestPainter.Clock, 64, 64, 12, x, y);
        TweenRotation rot = clock.SceneObject.AddComponent<TweenRotation>();
        rot.duration = QuestClock.TurnTime;
        // The turn starts switched off; the popup keeps the returned tween and has to enable it
        // for the clock to move.
        rot.Enabled = false;
        return rot;
    }

    // ---- daily bonus ---------------------------------------------------------------------------------------------

    public static SceneObject BuildDailyBonus()
    {
        SceneObject root = Frame(nameof(QuestDailyBonusPopup), out QuestDailyBonusPopup popup, out SceneObject content);
        Window(content, 1000, 1180, "2190", out _);
        Close(content, popup, 450f, 545f);
        UILabel desc = LobbyUi.Key(content, "Description", QuestDailyBonusPopup.DescriptionClosed, 46, 820, 120, 6, 0f, 400f, FrameUi.TextDark);
        popup.m_goLbDescription = desc;

        UISprite dimChoice = FrameUi.Sprite(content, "BgChoice", game, QuestPainter.Light, 700, 700, 2, 0f, 0f);
        dimChoice.color = new Color(1f, 0.95f, 0.6f, 0.7f);
        popup.m_goSpBgChoice = dimChoice;
        // Ends at 0.7, the alpha given to the sprite's colour above, so the tween finishes on the
        // sprite's normal look.
        popup.m_tweenAlphaChoice = FrameUi.Alpha(dimChoice.SceneObject, 0f, 0.7f, 0.3f);
        dimChoice.SceneObject.SetActive(false);

        // The grid starts at x -300 and steps by 300 with three cells a line, giving columns at
        // -300, 0 and 300, centred on the window. Rows go down by 270, from 230 to -40 and so on.
        SceneObject grid = FrameUi.Child(content, "Grid", -300f, 230f);
        UIGrid layout = grid.AddComponent<UIGrid>();
        layout.cellWidth = 300f;
        layout.cellHeight = 270f;
        layout.maxPerLine = 3;
        popup.m_goGrid = layout;
        // Only one card is built here, and the popup receives it as its bonus item.
        popup.m_goBonusItem = Card(grid, popup);

        SceneObject choice = FrameUi.Child(content, "PanelChoice");
        popup.m_goPanelBgChoice = choice.AddComponent<UIPanel>();

        UIButton ok = FrameUi.Button(content, "BtOk", "green", 440, 150, 6, 0f, -480f, popup, nameof(Popup.OnClickedClose));
        // Removes the close handler that the Button call above has just been given, so a press
        // does nothing until another handler is added.
        ok.onClick.Clear();
        LobbyUi.Key(ok.SceneObject, "Text", "2197", 60, 380, 90, 7, 0f, 6f, Color.white, 4f);
        popup.m_goBtOk = ok;
        ok.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one bonus card: the shell to touch, the light burst, the hidden reward and an
    /// animator with a state for each phase of opening. The animator sits on the card and its
    /// curves find the shell by the child name "Shell", so renaming that sprite would cut it off
    /// from the animation.
    /// </summary>
    private static QuestDailyBonusItem Card(SceneObject grid, QuestDailyBonusPopup popup)
    {
        SceneObject card = FrameUi.Child(grid, "Card");
        QuestDailyBonusItem item = card.AddComponent<QuestDailyBonusItem>();
        UISprite shell = FrameUi.Sprite(card, "Shell", game, QuestPainter.IconDailyBonus, 240, 240, 10);
        item.m_goButton = LobbyUi.Touch(shell, popup, nameof(QuestDailyBonusPopup.OnClickedChoice), tint: false);
        item.m_goEffectParticleLight = QuestTemplates.Burst(card, "Light", 300, 9, new Color(1f, 0.95f, 0.6f, 1f));
        SceneObject reward = FrameUi.Child(card, "Reward", 0f, 10f);
        item.m_goRewardSprite = FrameUi.Sprite(reward, "Icon", game, "item_icon_coin", 100, 100, 12);
        item.m_goRewardText = FrameUi.Label(card, "Count", "", 44, 200, 60, 13, 0f, -95f, Color.white, 3f);
        // The icon and its parent "Reward" both start inactive, so both must be activated before
        // the icon shows. The count hangs directly on the card and is switched separately.
        item.m_goRewardSprite.SceneObject.SetActive(false);
        reward.SetActive(false);
        item.m_goRewardText.SceneObject.SetActive(false);
        item.m_goAniSound = card.AddComponent<AnimationSoundEvent>();

        Animator animator = card.AddComponent<Animator>();
        // Names the clip through GetStringStateNameKey and registers the state under that same
        // name, so playing a state needs the key from the same method.
        void State(QuestDailyBonusItem.AnimationType type, float length, bool loop, Action<AnimationClip> curves)
        {
            var clip = new AnimationClip(QuestDailyBonusItem.GetStringStateNameKey(type), length, loop);
            curves(clip);
            animator.AddState(clip.name, clip);
        }
        State(QuestDailyBonusItem.AnimationType.CloseCreate, 0.2f, false, c =>
        {
            c.AddCurve("Shell", AnimProperty.ScaleX, AnimationCurve.EaseInOut(0f, 0.3f, 0.2f, 1f));
            c.AddCurve("Shell", AnimProperty.ScaleY, AnimationCurve.EaseInOut(0f, 0.3f, 0.2f, 1f));
            c.AddSpriteKeys("Shell", (0f, QuestPainter.IconDailyBonus));
        });
        // Loops a short wiggle followed by a rest: the shell tilts to 6 and then -6 degrees, is
        // level at 0.6 s and stays still until 1.6 s.
        State(QuestDailyBonusItem.AnimationType.CloseIdle, 1.6f, true, c =>
        {
            c.AddCurve("Shell", AnimProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 6f),
                new Keyframe(0.4f, -6f), new Keyframe(0.6f, 0f), new Keyframe(1.6f, 0f)));
            c.AddSpriteKeys("Shell", (0f, QuestPainter.IconDailyBonus));
        });
        // The four open states share one clip shape and differ in the final scale: a chosen shell
        // grows from 240 to 300 units, the others stay at 240.
        foreach ((QuestDailyBonusItem.AnimationType type, float big) in new[]
        {
            (QuestDailyBonusItem.AnimationType.OpenChoice, 1.25f), (QuestDailyBonusItem.AnimationType.OpenNotChoice, 1f),
            (QuestDailyBonusItem.AnimationType.OpenIdleChoice, 1.25f), (QuestDailyBonusItem.AnimationType.OpenIdleNotChoice, 1f),
        })
        {
            State(type, 0.3f, false, c =>
            {
                // Holds the rotation at 0, because opening can interrupt the idle wiggle and would
                // otherwise leave the shell tilted.
                c.AddCurve("Shell", AnimProperty.RotationZ, AnimationCurve.Constant(0f, 0.3f, 0f));
                c.AddCurve("Shell", AnimProperty.ScaleX, AnimationCurve.EaseInOut(0f, 1f, 0.3f, big));
                c.AddCurve("Shell", AnimProperty.ScaleY, AnimationCurve.EaseInOut(0f, 1f, 0.3f, big));
                c.AddSpriteKeys("Shell", (0f, QuestPainter.OysterOpen));
            });
        }
        item.m_goAnimator = animator;
        return item;
    }

    // ---- daily quest ---------------------------------------------------------------------------------------------

    public static SceneObject BuildDailyQuest()
    {
        SceneObject root = Frame(nameof(QuestDailyQuestPopup), out QuestDailyQuestPopup popup, out SceneObject content);
        // The title label is kept here, while the other builders discard it, and goes to the popup
        // as a one-element array.
        Window(content, 900, 1000, "", out UILabel title);
        popup.m_goLbTitle = [title];
        Close(content, popup, 400f, 460f);
        SceneObject icons = FrameUi.Child(content, "Icons", 0f, 220f);
        SceneObject icons2 = FrameUi.Child(content, "IconsSmall", -300f, -150f);
        // Index i means the same task in both groups, large and small. The icons of a group lie on
        // top of each other and none is hidden here, so the popup has to pick the one to show. Its
        // two arrays must already exist with room for DailyQuestTypeCount entries.
        for (int i = 0; i < CommonValue.DailyQuestTypeCount; i++)
        {
            popup.m_goIconGroup1[i] = FrameUi.Sprite(icons, "Task" + i, game, QuestPainter.DailyTaskName(i), 240, 240, 5).SceneObject;
            popup.m_goIconGroup2[i] = FrameUi.Sprite(icons2, "Task" + i, game, QuestPainter.DailyTaskName(i), 90, 90, 5).SceneObject;
        }
        popup.m_goLbDescription = LobbyUi.Key(content, "Description", "", 44, 760, 120, 6, 0f, 20f, FrameUi.TextDark);
        popup.m_goLbReward = [LobbyUi.Key(content, "Reward", QuestDailyQuestPopup.RewardKey, 50, 200, 70, 6, -180f, -150f, FrameUi.TextDark)];
        // The reward's icon beside its count, clear of the clock of the time line.
        popup.m_goSpReward = FrameUi.Sprite(content, "RewardIcon", game, "item_icon_coin", 80, 80, 5, -70f, -150f);

        SceneObject timer = FrameUi.Child(content, "Timer", 120f, -150f);
        popup.tr = Clock(timer, -110f, 0f, out popup.m_goSpClock);
        popup.m_goLbTimer = FrameUi.Label(timer, "Time", "", 40, 240, 60, 6, 40f, 0f, FrameUi.TextDark);

        SceneObject progressGroup = FrameUi.Child(content, "ProgressGroup", 0f, -330f);
        SceneObject bar = FrameUi.Child(progressGroup, "Bar");
        FrameUi.Sprite(bar, "GaugeBg", game, QuestPainter.GaugeBg, 560, 56, 5, 0f, 0f, UISprite.Type.Sliced);
        // At 540 by 42 the fill leaves a margin of 10 at the sides and 7 above and below inside
        // the 560 by 56 background.
        UISprite fill = FrameUi.Sprite(bar, "Gauge", game, QuestPainter.GaugeFill, 540, 42, 6, 0f, 0f, UISprite.Type.Filled);
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        popup.m_goSpProgress = fill;
        popup.m_goLbProgress = LobbyUi.Key(bar, "Count", QuestDailyQuestPopup.ProgressKey, 40, 300, 56, 7, 0f, 0f, Color.white, 3f);

        // Occupies nearly the same place as the progress group, at y -350 against -330, and both
        // are left active here.
        SceneObject buttonGroup = FrameUi.Child(content, "ButtonGroup", 0f, -350f);
        UIButton ok = FrameUi.Button(buttonGroup, "BtOk", "green", 440, 150, 6, 0f, 0f, popup, nameof(Popup.OnClickedOk));
        LobbyUi.Key(ok.SceneObject, "Text", "2191", 60, 380, 90, 7, 0f, 6f, Color.white, 4f);
        popup.m_goBtOk = ok;
        return root;
    }

    // ---- assist --------------------------------------------------------------------------------------------------

    public static SceneObject BuildPobbleAssist()
    {
        SceneObject root = Frame(nameof(QuestPobbleAssistPopup), out QuestPobbleAssistPopup popup, out SceneObject content);
        Window(content, 900, 900, "2192", out _);
        Close(content, popup, 400f, 410f);

        SceneObject steps = FrameUi.Child(content, "Steps", 0f, 230f);
        FrameUi.Sprite(steps, "GaugeBg", game, QuestPainter.GaugeBg, 560, 40, 4, 0f, 0f, UISprite.Type.Sliced);
        UISprite gauge = FrameUi.Sprite(steps, "Gauge", game, QuestPainter.GaugeFill, 540, 30, 5, 0f, 0f, UISprite.Type.Filled);
        gauge.fillDirection = UISprite.FillDirection.Horizontal;
        popup.m_goGauge = gauge;
        Transform[] icons = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            // Spaces the icons at x -270, -90, 90 and 270, the ends and thirds of the 540-wide
            // gauge. This matches GaugeFill: step 2 fills one third, 180 units, and so reaches the
            // second icon at -90. Changing the gauge width or the spacing alone would break that.
            UISprite icon = FrameUi.Sprite(steps, "Step" + (i + 1), game, QuestPainter.AssistName(i + 1), 100, 100, 6, -270f + i * 180f, 0f);
            icons[i] = icon.Transform;
        }
        (popup.m_trIconLevel1, popup.m_trIconLevel2, popup.m_trIconLevel3, popup.m_trIconLevel4) = (icons[0], icons[1], icons[2], icons[3]);
        // Starts in the middle of the row; SetUI moves it under the icon of the current step.
        // Depth 7 puts it in front of the icons at depth 6.
        popup.m_goAssistActive = FrameUi.Sprite(steps, "Marker", game, QuestPainter.StepMarker, 130, 130, 7).SceneObject;

        // Shadow and picture start with the sprite of step 1 as a placeholder, and SetUI later
        // sets sprite, size and position. The shadow's depth of 3 keeps it behind the picture at
        // 4.
        popup.m_goImageShadow = FrameUi.Sprite(content, "ImageShadow", game, QuestPopupImage(1), 132, 132, 3);
        popup.m_goImageShadow.color = new Color(0.1f, 0.1f, 0.25f, 0.4f);
        popup.m_goImage = FrameUi.Sprite(content, "Image", game, QuestPopupImage(1), 132, 132, 4);

        SceneObject left = FrameUi.Child(content, "RewardLeft", -170f, -60f);
        FrameUi.Sprite(left, "Rocket", game, "item_icon_booster_rocket", 110, 110, 5, -80f, 0f);
        popup.m_goRewardLeftRocket = LobbyUi.Key(left, "RocketCount", "26", 44, 140, 60, 6, -80f, -80f, FrameUi.TextDark);
        FrameUi.Sprite(left, "Bomb", game, "item_icon_booster_bomb", 110, 110, 5, 80f, 0f);
        popup.m_goRewardLeftBomb = LobbyUi.Key(left, "BombCount", "26", 44, 140, 60, 6, 80f, -80f, FrameUi.TextDark);
        popup.m_goRewardLeftGroup = left;

        SceneObject right = FrameUi.Child(content, "RewardRight", 170f, -60f);
        // "One" and "Two" are alternative layouts in the same spot. SetUI switches them through
        // the parent of their rocket label, so each label must stay a direct child of its layout
        // object; an extra level between them would make SetUI toggle the wrong object.
        SceneObject one = FrameUi.Child(right, "One");
        FrameUi.Sprite(one, "Rocket", game, "item_icon_booster_rocket", 110, 110, 5);
        popup.m_goRewardRightOneRocket = LobbyUi.Key(one, "RocketCount", "26", 44, 140, 60, 6, 0f, -80f, FrameUi.TextDark);
        SceneObject two = FrameUi.Child(right, "Two");
        FrameUi.Sprite(two, "Rocket", game, "item_icon_booster_rocket", 110, 110, 5, -80f, 0f);
        popup.m_goRewardRightTwoRocket = LobbyUi.Key(two, "RocketCount", "26", 44, 140, 60, 6, -80f, -80f, FrameUi.TextDark);
        FrameUi.Sprite(two, "Bomb", game, "item_icon_booster_bomb", 110, 110, 5, 80f, 0f);
        popup.m_goRewardRightTwoBomb = LobbyUi.Key(two, "BombCount", "26", 44, 140, 60, 6, 80f, -80f, FrameUi.TextDark);
        popup.m_goRewardRightGroup = right;

        // Goes into m_goClose, which SetUI shows when there is no streak; the real close button is
        // in m_goBtClose.
        SceneObject none = FrameUi.Child(content, "NoStreak", 0f, -60f);
        FrameUi.Sprite(none, "Cover", game, QuestPainter.AssistCover, 200, 200, 5, 0f, 40f);
        LobbyUi.Key(none, "Text", "2193", 44, 760, 120, 6, 0f, -120f, FrameUi.TextDark);
        popup.m_goClose = none;
        // Not assigned to the popup, so this text stays visible with or without a streak.
        LobbyUi.Key(content, "Description", "2194", 40, 800, 120, 6, 0f, -330f, FrameUi.TextDark);
        return root;
    }

    /// <summary>
    /// Takes the name from the popup's own rule, so the first sprite and those set later by SetUI
    /// cannot drift apart.
    /// </summary>
    private static string QuestPopupImage(int step) => QuestPobbleAssistPopup.ImageSprite(step);

    // ---- gift ----------------------------------------------------------------------------------------------------

    public static SceneObject BuildTumboGift()
    {
        SceneObject root = Frame(nameof(QuestTumboGiftPopup), out QuestTumboGiftPopup popup, out SceneObject content);
        Window(content, 900, 1000, "2195", out _);
        Close(content, popup, 400f, 460f);
        // Glow, chest and key use depths 2, 3 and 4, so the light shines from behind the chest and
        // the key overlaps its lower right part.
        FrameUi.Sprite(content, "Glow", game, QuestPainter.Light, 560, 560, 2, 0f, 180f).color = new Color(1f, 0.9f, 0.6f, 0.5f);
        FrameUi.Sprite(content, "Chest", game, QuestPainter.ChestClosed(QuestPainter.ChestTumbo), 300, 274, 3, 0f, 180f);
        FrameUi.Sprite(content, "Key", game, QuestPainter.GiftKey, 120, 120, 4, 170f, 90f);
        popup.m_goDes1Text = LobbyUi.Key(content, "Description", "2196", 44, 780, 120, 6, 0f, -40f, FrameUi.TextDark);

        SceneObject timer = FrameUi.Child(content, "Timer", 0f, -140f);
        // The clock sprite goes straight into the popup's field through the out argument, while
        // the returned tween, still disabled, goes into tr.
        popup.tr = Clock(timer, -110f, 0f, out popup.m_goClock);
        popup.m_goTimer = FrameUi.Label(timer, "Time", "", 40, 240, 60, 6, 40f, 0f, FrameUi.TextDark);

        SceneObject progress = FrameUi.Child(content, "ProgressGroup", 0f, -330f);
        SceneObject bar = FrameUi.Child(progress, "Bar");
        FrameUi.Sprite(bar, "GaugeBg", game, QuestPainter.GaugeBg, 560, 56, 5, 0f, 0f, UISprite.Type.Sliced);
        // Filled type with a horizontal direction lets the popup show progress through fillAmount
        // alone, without resizing the sprite.
        UISprite fill = FrameUi.Sprite(bar, "Gauge", game, QuestPainter.GaugeFill, 540, 42, 6, 0f, 0f, UISprite.Type.Filled);
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        popup.m_goGauge = fill;
        popup.m_goValue = LobbyUi.Key(bar, "Count", "25", 40, 300, 56, 7, 0f, 0f, Color.white, 3f);

        SceneObject buttonGroup = FrameUi.Child(content, "ButtonGroup", 0f, -350f);
        UIButton ok = FrameUi.Button(buttonGroup, "BtOk", "green", 440, 150, 6, 0f, 0f, popup, nameof(Popup.OnClickedOk));
        // The button's label is stored too, unlike in the daily quest popup, so this popup can
        // change its text.
        popup.m_goOkText = LobbyUi.Key(ok.SceneObject, "Text", "2006", 60, 380, 90, 7, 0f, 6f, Color.white, 4f);
        popup.m_goBtOk = ok;
        return root;
    }
}
