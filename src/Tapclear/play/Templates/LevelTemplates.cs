/*
 * Registers the builders of the level screen and its popups under their template paths, and builds
 * the stage itself. Register only stores which method serves which path; a tree is made later,
 * when its builder is called. BuildGameStage creates the root and the GameStage component, then
 * passes both to the Build methods for the top display, item bar and banners, which add their
 * objects and store them in the stage's fields. The top display has to come before the item bar,
 * because the bar takes over its panel and slide controller. Parts that are not shown at the start
 * are built completely and then set inactive.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>
/// The templates of the level screen: the game stage (episode background, board, head-up display with moves,
/// missions, score gauge and stars, item bar, ready and end banners, five-moves warning) and the level popups
/// (complete, failed, continue, options, quit).
/// </summary>
public static class LevelTemplates
{
    /// <summary>Where the board's centre sits on the screen.</summary>
    public const float BoardY = -40f;
    /// <summary>
    /// The stage's panels are stacked by these depths: root 3, board input 12, top and bottom bars
    /// 20, warning 30, armed item 40, end banner 42. The armed overlay therefore covers both bars,
    /// and the end banner with its skip area covers the overlay too.
    /// </summary>
    public const int TopDepth = 20;
    public const int ArmedDepth = 40;
    public const int EndDepth = 42;
    /// <summary>The ready banner is drawn with the popups: above the blurred stage, under the screen cover.</summary>
    public const int ReadyDepth = PopupManager.PanelDepthMin + 2;
    public const int WarningDepth = 30;

    /// <summary>
    /// ItemIcons and ItemHints are read with the same index, so entry 2 is the anchor in both. The
    /// loops run to ItemIcons.Length, so an icon added without a hint makes the item bar throw
    /// while it is being built. The icon arrays handed to the button and the overlay follow this
    /// order as well.
    /// </summary>
    public static readonly string[] ItemIcons =
        ["item_icon_ingame_hammer", "item_icon_ingame_ironball", "item_icon_ingame_anchor", "item_icon_ingame_shuffle"];
    public static readonly string[] ItemHints =
        [LevelText.HintHammer, LevelText.HintIronBall, LevelText.HintAnchor, LevelText.HintShuffle];
    /// <summary>
    /// The booster chooser in the popups creates one slot per entry and pairs it with a click
    /// handler by index, so a new or moved entry has to be matched there.
    /// </summary>
    public static readonly string[] BoosterIcons = ["item_icon_booster_rocket", "item_icon_booster_bomb", "item_icon_booster_disco"];

    public static void Register()
    {
        if (GameAtlases.UseAssets)
            LevelPainter.BuildInBackground();
        // The board's few hundred templates are registered when a level first asks for one, not at every start; the
        // effect manager, made by the boot, at once.
        Tapclear.Effects.BoardPlayTemplates.RegisterEffectManager();
        Templates.RegisterOnDemand(BoardTemplates.Folders, BoardTemplates.Register);
        // The path is found by using the enum value as an index, so StagePaths has to keep the
        // order of StageManager.Stage.
        Templates.Register(StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Game]), BuildGameStage);
        // The builders are passed as methods and not called here. A new level popup needs its
        // PopupType, its builder and a line in this list.
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.GameSuccess), LevelPopupTemplates.BuildGameSuccess);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.GameFail), LevelPopupTemplates.BuildGameFail);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.GameContinue), LevelPopupTemplates.BuildGameContinue);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.GameOption), LevelPopupTemplates.BuildGameOption);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.GameQuit), LevelPopupTemplates.BuildGameQuit);
    }

    private static SceneObject Child(SceneObject parent, string name, float x = 0f, float y = 0f) => FrameUi.Child(parent, name, x, y);

    /// <summary>
    /// Returns the panel so that a caller can keep it, as BuildTop does for the item bar; the
    /// others use only the depth.
    /// </summary>
    private static UIPanel Panel(SceneObject go, int depth)
    {
        UIPanel p = go.AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }

    public static SceneObject BuildGameStage()
    {
        var root = new SceneObject("GameStage");
        Panel(root, 3);
        // The component is added before any part is built, since each Build method below writes
        // into its fields.
        GameStage stage = root.AddComponent<GameStage>();

        stage.m_goGameBg = LevelUi.Sprite(root, "Bg", LevelUi.Level, LevelPainter.BgName(1), 1700, 3000, 0);
        LevelBgTemplates.Build(root, stage);

        // Board: six nested shakers, the session is made under the innermost.
        SceneObject shakeParent = Child(root, "Board", 0f, BoardY);
        // Each shaker moves its own object, and they are nested, so shakes running at the same
        // time add up instead of overwriting one shared position. The index is the ShakeType, and
        // strength needs an entry for each type below Max.
        var shakes = new TweenController?[(int)GameStage.ShakeType.Max];
        float[] strength = [26f, 14f, 18f, 16f, 20f, 30f];
        SceneObject holder = shakeParent;
        for (int i = 0; i < shakes.Length; i++)
        {
            holder = Child(holder, "Shake" + i);
            shakes[i] = Shake(holder, strength[i]);
        }
        // The glow hangs under shakeParent, outside the shakers, so it stays still while the board
        // shakes.
        LevelUi.Sprite(shakeParent, "Glow", FramePainter.Main, FramePainter.Glow, 1300, 1300, 1).color = new Color(1f, 1f, 1f, 0.35f);
        stage.m_goTweenShake = shakes;
        // After the loop, holder is the innermost shaker, so what is placed there moves with each
        // of them.
        stage.m_parentGameSlot = holder.Transform;

        // The touch area uses the same BoardY as the board, so both move together if the constant
        // changes. It hangs under the root and not under the shakers, so a shake does not shift
        // where touches are read.
        SceneObject input = Child(root, "GamePlayInput", 0f, BoardY);
        Panel(input, 12);
        UIWidget inputWidget = input.AddComponent<UIWidget>();
        // The tile size is cut to a whole number before it is multiplied. The area is square, with
        // both sides taken from the column count.
        int boardSize = GameValue.Tile_CountX * (int)GameValue.Tile_SizeX;
        inputWidget.SetDimensions(boardSize, boardSize);
        input.AddComponent<BoxCollider>().size = new Vector3(boardSize, boardSize, 1f);
        stage.m_goGamePlayInput = input.AddComponent<GamePlayInput>();

        SceneObject events = Child(root, "Event", 0f, 0f);
        stage.m_parentEvent = events;
        SceneObject eventDepth = Child(events, "EventDepth");
        stage.m_goEventDepthWidget = eventDepth.AddComponent<UIWidget>();
        stage.m_goEventDepthWidget.depth = 50;

        // BuildTop has to run first: the item bar stores the panel and controller it hands out.
        BuildTop(root, stage, out UIPanel topPanel, out TweenController topMove);
        BuildItemBar(root, stage, topPanel, topMove);
        BuildReady(root, stage);
        BuildEnd(root, stage);
        BuildWarning(root, stage);
        return root;
    }

    private static TweenController Shake(SceneObject go, float strength)
    {
        // The offset goes 0.6 as far up as sideways and comes back to zero at the end of the
        // curve, so the board finishes at rest. With strength 26 the target is (26, 15.6), reached
        // after 0.04 s; the curve's -0.8 then swings it to about (-20.8, -12.5) at 0.1 s.
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = Vector3.Zero;
        t.to = new Vector3(strength, strength * 0.6f, 0f);
        t.duration = 0.4f;
        // A decaying wobble around the rest position.
        t.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.25f, -0.8f),
            new Keyframe(0.45f, 0.5f), new Keyframe(0.65f, -0.3f), new Keyframe(0.85f, 0.1f), new Keyframe(1f, 0f));
        // Disabled so that the board does not shake as soon as the stage appears; the controller
        // holds the tween for later use.
        t.Enabled = false;
        return FrameUi.Controller(go, [t], []);
    }

    // ---- head-up display ----------------------------------------------------------------------------------------

    private static void BuildTop(SceneObject root, GameStage stage, out UIPanel panel, out TweenController move)
    {
        SceneObject top = Child(root, "TopUI");
        panel = Panel(top, TopDepth);
        SceneObject slide = Child(top, "Slide");
        // The first list slides the display 420 up and the second brings it back. This is the
        // reverse of the popups, where the first list makes the object appear. The tweens move
        // Slide, so what has to leave with the display must hang under it and not directly under
        // TopUI.
        move = FrameUi.Controller(slide,
            [LevelUi.Position(slide, Vector3.Zero, new Vector3(0f, 420f, 0f), 0.25f, UITweener.Method.EaseIn)],
            [LevelUi.Position(slide, new Vector3(0f, 420f, 0f), Vector3.Zero, 0.25f, UITweener.Method.EaseOut, LevelUi.KeepLook)]);

        LevelUi.Sprite(slide, "Plate", LevelUi.Level, LevelPainter.HudPlate, 1060, 300, 1, 0f, 800f, UISprite.Type.Sliced);

        // Moves badge.
        SceneObject moves = Child(slide, "Moves", -372f, 800f);
        LevelUi.Sprite(moves, "Badge", LevelUi.Level, LevelPainter.MovesBadge, 250, 250, 3);
        LevelUi.KeyLabel(moves, "Title", LevelText.Moves, 36, 170, 50, 5, 0f, 52f, LevelUi.Cream, 3f);
        stage.m_goMoveNum = LevelUi.Label(moves, "Num", "0", 100, 190, 110, 5, 0f, -16f, Color.white, 6f);
        // The pulse is attached but switched off, so the number stands still until the tween is
        // enabled.
        LevelUi.Pulse(stage.m_goMoveNum.SceneObject, 1.06f, 0.6f).Enabled = false;

        // Missions.
        SceneObject missionArea = Child(slide, "Missions", 0f, 850f);
        LevelUi.Sprite(missionArea, "Well", LevelUi.Level, LevelPainter.GaugeTrack, 700, 150, 2, 160f, 0f, UISprite.Type.Sliced).color =
            new Color(1f, 1f, 1f, 0.55f);
        // The well is 700 wide around x 160, so its left edge is at -190. The first counter at
        // -140 sits 50 inside it, half the cell width of 100.
        SceneObject grid = Child(missionArea, "Grid", -140f, 0f);
        UIGrid g = grid.AddComponent<UIGrid>();
        g.cellWidth = 100f;
        // Only its cell width is read: the counters are placed by slot, not laid out.
        g.Enabled = false;
        stage.m_goMissionPosGrid = g;
        stage.m_parentMission = grid;
        // The template hangs under the mission area and not under the grid object, so it does not
        // mix with the counters.
        stage.m_goMissionItemTemplate = BuildMissionItem(missionArea);

        // Score gauge with the three star marks.
        SceneObject gauge = Child(slide, "Gauge", 160f, 722f);
        const int gw = 640;
        LevelUi.Sprite(gauge, "Track", LevelUi.Level, LevelPainter.GaugeTrack, gw + 24, 58, 3, type: UISprite.Type.Sliced);
        UISprite fill = LevelUi.Sprite(gauge, "Fill", LevelUi.Level, LevelPainter.GaugeFill, gw, 38, 4, type: UISprite.Type.Filled);
        fill.fillAmount = 0f;
        stage.m_goGamePointGauge = fill;
        // The two positions are the ends of the fill, -320 and 320 for a width of 640, so the head
        // can follow the fill amount: a quarter full is -320 + 0.25 * 640 = -160. Track, fill and
        // positions all come from gw and have to be changed together.
        stage.m_goGamePointPosMin = new Vector3(-gw / 2f, 0f, 0f);
        stage.m_goGamePointPosMax = new Vector3(gw / 2f, 0f, 0f);
        SceneObject head = Child(gauge, "Head");
        stage.m_goGamePointGaugeBar = head;
        stage.m_goGamePointGaugeBarGlow = LevelUi.Sprite(head, "Glow", LevelUi.Level, LevelPainter.GaugeHead, 120, 120, 5);
        stage.m_goGamePointGaugeBarIcon = LevelUi.Sprite(head, "Icon", FramePainter.Main, FramePainter.Sparkle, 54, 54, 6);
        LevelUi.Spin(stage.m_goGamePointGaugeBarIcon.SceneObject, 2.4f);
        var stars = new SceneObject[GameValue.StarMax];
        var starsOn = new SceneObject[GameValue.StarMax];
        for (int i = 0; i < stars.Length; i++)
        {
            // The stars are all created at the gauge's centre, so their places along it still have
            // to be set. The lit star is a child of its mark, larger (70 against 62) and one depth
            // higher, so it covers the empty one and moves with it.
            stars[i] = Child(gauge, "Star" + i);
            LevelUi.Sprite(stars[i], "Empty", LevelUi.Game, "icon_star_empty", 62, 62, 7);
            starsOn[i] = LevelUi.Sprite(stars[i], "On", LevelUi.Game, "icon_star", 70, 70, 8).SceneObject;
            LevelUi.Pulse(starsOn[i], 1.12f, 0.5f);
        }
        stage.m_goGamePointIconStar = stars;
        stage.m_goGamePointIconStarOn = starsOn;
        stage.m_goGamePointNum = LevelUi.Label(gauge, "Score", "0", 34, 300, 44, 9, -150f, 1f, Color.white, 3f);

        // Level number and options under the plate.
        SceneObject level = Child(slide, "Level", 60f, 588f);
        LevelUi.Sprite(level, "Pill", LevelUi.Level, LevelPainter.Banner, 330, 96, 2, type: UISprite.Type.Sliced);
        UILabel levelWord = LevelUi.KeyLabel(level, "Title", LevelText.Level, 40, 150, 60, 4, -58f, 4f, Color.white, 3f);
        stage.m_goLevelNum = LevelUi.Label(level, "Num", "1", 52, 110, 64, 4, 70f, 4f, LevelUi.Gold, 4f);
        // The pair needs both labels, so it comes after the number has been created.
        LevelUi.Pair(level, levelWord, stage.m_goLevelNum, 14f);
        // The button hangs under Slide, so it leaves the screen together with the display.
        LevelUi.SpriteButton(slide, "BtOption", LevelUi.Level, LevelPainter.Pause, 124, 124, 4, -452f, 588f, stage, nameof(GameStage.OnClickedGameOption));
    }

    private static SceneObject BuildMissionItem(SceneObject parent)
    {
        SceneObject go = Child(parent, "MissionItemTemplate");
        MissionItem item = go.AddComponent<MissionItem>();
        // The punch scales this holder and not the whole item, so the count and the check mark
        // keep their size when a piece is collected.
        SceneObject iconHolder = Child(go, "IconHolder", 0f, 16f);
        item.m_goIcon = LevelUi.Sprite(iconHolder, "Icon", LevelUi.Game, "mission_icon_red", 80, 80, 5);
        item.m_goCollectTween = FrameUi.Controller(iconHolder, [LevelUi.Punch(iconHolder, 1.3f, 0.25f)], []);
        SceneObject play = Child(go, "Play");
        item.m_goCount = LevelUi.Label(play, "Count", "0", 40, 100, 50, 7, 0f, -40f, Color.white, 3f);
        item.m_goPlay = play;
        SceneObject complete = Child(go, "Complete");
        LevelUi.Sprite(complete, "Check", LevelUi.Level, LevelPainter.Check, 56, 56, 7, 22f, -34f);
        item.m_goComplete = complete;
        // A new item starts in the counting state: Play is left active and Complete is hidden.
        complete.SetActive(false);
        return go;
    }

    // ---- item bar -----------------------------------------------------------------------------------------------

    private static void BuildItemBar(SceneObject root, GameStage stage, UIPanel topPanel, TweenController topMove)
    {
        SceneObject bottom = Child(root, "BottomUI");
        Panel(bottom, TopDepth);
        ConsumeIngame bar = bottom.AddComponent<ConsumeIngame>();
        stage.m_goConsumeIngame = bar;
        bar.m_goPanelTop = topPanel;

        SceneObject slide = Child(bottom, "Slide");
        TweenController move = FrameUi.Controller(slide,
            [LevelUi.Position(slide, Vector3.Zero, new Vector3(0f, -420f, 0f), 0.25f, UITweener.Method.EaseIn)],
            [LevelUi.Position(slide, new Vector3(0f, -420f, 0f), Vector3.Zero, 0.25f, UITweener.Method.EaseOut, LevelUi.KeepLook)]);
        // Both controllers go into one array, so the bar can move the two displays together: the
        // top by 420 up, the bottom by 420 down.
        bar.m_goTweenMove = [topMove, move];
        LevelUi.Sprite(slide, "Shelf", LevelUi.Level, LevelPainter.HudPlate, 1000, 230, 1, 0f, -790f, UISprite.Type.Sliced).color =
            new Color(1f, 1f, 1f, 0.9f);

        SceneObject buttons = Child(slide, "Buttons", 0f, -790f);
        // This grid stays enabled, unlike the mission grid, and is centred on the shelf. Four
        // items take 4 * 230 = 920 of the shelf's 1000.
        UIGrid grid = buttons.AddComponent<UIGrid>();
        grid.cellWidth = 230f;
        grid.pivot = UIWidget.Pivot.Center;
        bar.m_parentButton = buttons;
        bar.m_goGrid = grid;
        // The template hangs under Slide and not under Buttons, so the grid does not give it a
        // cell.
        bar.m_goButtonTemplate = BuildItemButton(slide);

        // The armed-item overlay: a band across the top with the item and what to do, the glowing copy below.
        SceneObject content = Child(root, "ArmedItem");
        Panel(content, ArmedDepth);
        bar.m_goContent = content;
        SceneObject band = Child(content, "Band", 0f, 790f);
        LevelUi.Sprite(band, "Plate", LevelUi.Level, LevelPainter.Banner, 1040, 250, 1, type: UISprite.Type.Sliced);
        SceneObject circle = Child(band, "Circle", -360f, 0f);
        LevelUi.Sprite(circle, "Rays", LevelUi.Level, LevelPainter.Rays, 300, 300, 2).color = new Color(1f, 0.95f, 0.6f, 0.7f);
        LevelUi.Spin(circle.Transform.Find("Rays")!.SceneObject, 6f);
        bar.m_goTweenCircle = FrameUi.Controller(circle, [FrameUi.Scale(circle, 0.3f, 1f, 0.35f, UITweener.Method.BounceOut)], []);
        // One object per item, holding both icon and hint, so switching a single object changes
        // both. They overlap, so only one should be active. The icons sit at x -360, over the
        // spinning rays, but outside Circle, so the circle's tween does not scale them.
        var icons = new SceneObject[ItemIcons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            icons[i] = Child(band, "Icon" + i);
            LevelUi.Sprite(icons[i], "Icon", LevelUi.Game, ItemIcons[i], 170, 170, 3, -360f, 0f);
            LevelUi.KeyLabel(icons[i], "Hint", ItemHints[i], 50, 620, 170, 3, 110f, 0f, Color.white, 4f);
        }
        bar.m_goIcon = icons;
        SceneObject target = Child(content, "Target");
        bar.m_ingameItemEffect = LevelUi.Sprite(target, "Glow", LevelUi.Level, LevelPainter.Soft, 320, 320, 1).SceneObject;
        LevelUi.Pulse(bar.m_ingameItemEffect, 1.15f, 0.5f);
        bar.m_parentButtonTarget = target;
        // The glow, the lowest widget of the armed copy: its sparkles draw behind the copy's button.
        bar.m_goDepthObject = bar.m_ingameItemEffect;
        // Hidden once everything under it has been built and stored; the overlay stays off until
        // an item is armed.
        content.SetActive(false);
    }

    private static SceneObject BuildItemButton(SceneObject parent)
    {
        SceneObject go = Child(parent, "ButtonTemplate");
        UIWidget w = go.AddComponent<UIWidget>();
        w.SetDimensions(200, 200);
        // The collider has the same 200 by 200 size as the widget, so the whole slot can be
        // touched.
        go.AddComponent<BoxCollider>().size = new Vector3(200f, 200f, 1f);
        ButtonIngameItem item = go.AddComponent<ButtonIngameItem>();
        UIButton button = go.AddComponent<UIButton>();
        // The click goes to the item component on this same object, found by method name.
        button.onClick.Add(new EventDelegate(item, nameof(ButtonIngameItem.OnClickedItem)));
        LevelUi.PressScale(go);

        LevelUi.Sprite(go, "Slot", LevelUi.Level, LevelPainter.ItemSlot, 200, 200, 2);
        SceneObject open = Child(go, "Open");
        item.m_goOpen = open;
        // Holds an icon for each item, all in one spot and in the order of ItemIcons, so one
        // template serves all items and the component has to show the right one.
        var icons = new SceneObject[ItemIcons.Length];
        for (int i = 0; i < icons.Length; i++)
            icons[i] = LevelUi.Sprite(open, "Icon" + i, LevelUi.Game, ItemIcons[i], 136, 136, 3, 0f, 4f).SceneObject;
        item.m_goOpenIcon = icons;
        // There are two count displays: a small badge for a single digit and a wider sliced one
        // for counts from 10 on. Both are left active here, so the component has to choose by the
        // count.
        SceneObject small = Child(open, "CountUnder10", 62f, -62f);
        LevelUi.Sprite(small, "Bg", LevelUi.Level, LevelPainter.CountBadge, 66, 66, 5);
        item.m_goCountUnder10Num = LevelUi.Label(small, "Num", "0", 40, 60, 56, 6, 0f, 2f, Color.white, 2f);
        item.m_goCountUnder10 = small;
        SceneObject large = Child(open, "Count", 52f, -62f);
        item.m_goCountBg = LevelUi.Sprite(large, "Bg", LevelUi.Level, LevelPainter.CountBg, 96, 66, 5, type: UISprite.Type.Sliced);
        UILabel num = LevelUi.Label(large, "Num", "10", 40, 90, 56, 6, 0f, 2f, Color.white, 2f);
        // The label's size follows its text, so a longer count is not shrunk to fit the 90 given
        // above.
        num.overflowMethod = UILabel.Overflow.ResizeFreely;
        item.m_goCountNum = num;
        item.m_goCount = large;
        SceneObject locked = Child(go, "Locked");
        LevelUi.Sprite(locked, "Shade", LevelUi.Level, LevelPainter.ItemSlot, 200, 200, 3).color = new Color(0.25f, 0.25f, 0.4f, 0.55f);
        LevelUi.Sprite(locked, "Lock", LevelUi.Level, LevelPainter.Lock, 96, 96, 4);
        item.m_goLocked = locked;
        return go;
    }

    // ---- banners ------------------------------------------------------------------------------------------------

    private static void BuildReady(SceneObject root, GameStage stage)
    {
        SceneObject parent = Child(root, "StateReadyParent");
        SceneObject ready = Child(parent, "StateReady");
        Panel(ready, ReadyDepth);
        // The banner springs in, holds, and slides out to the right before the level starts.
        SceneObject slideOut = Child(ready, "SlideOut");
        UITweener[] slideTweens =
        [
            LevelUi.Position(slideOut, Vector3.Zero, Vector3.Zero, 0.01f, UITweener.Method.Linear),
            LevelUi.Position(slideOut, Vector3.Zero, new Vector3(1500f, 0f, 0f), 0.35f, UITweener.Method.EaseIn, 2.7f),
        ];
        SceneObject body = Child(slideOut, "Body", 0f, 80f);
        body.AddComponent<UIWidget>().SetDimensions(1, 1);
        LevelUi.Sprite(body, "Rays", LevelUi.Level, LevelPainter.Rays, 900, 900, 0).color = new Color(1f, 0.95f, 0.7f, 0.55f);
        LevelUi.Spin(body.Transform.Find("Rays")!.SceneObject, 9f);
        LevelUi.Sprite(body, "Plate", LevelUi.Level, LevelPainter.Banner, 920, 300, 1, type: UISprite.Type.Sliced);
        stage.m_goStateReadyLevel = LevelUi.KeyLabel(body, "Level", LevelText.LevelNumber, 110, 820, 140, 3, 0f, 40f, Color.white, 7f);
        stage.m_goStateReadyLevel.SetParam(GameStage.D(1));
        LevelUi.KeyLabel(body, "Go", LevelText.ClearTheGoals, 54, 800, 80, 3, 0f, -78f, LevelUi.Gold, 4f);
        var open = new List<UITweener>
        {
            FrameUi.Scale(body, 0.2f, 1f, 0.45f, UITweener.Method.BounceOut),
            FrameUi.Alpha(body, 0f, 1f, 0.2f),
        };
        open.AddRange(slideTweens);
        // One controller on Body also drives the two position tweens that belong to SlideOut, so a
        // single play runs the entrance, the hold and the exit.
        stage.m_goStateReadyTween = FrameUi.Controller(body, open.ToArray(), []);
        var sparkles = new List<SceneObject>();
        (float X, float Y, int S)[] spots = [(-420f, 250f, 70), (430f, 220f, 56), (-360f, -100f, 48), (380f, -60f, 64), (0f, 300f, 44)];
        for (int i = 0; i < spots.Length; i++)
        {
            UISprite s = LevelUi.Sprite(body, "Sparkle" + i, FramePainter.Main, FramePainter.Sparkle, spots[i].S, spots[i].S, 4, spots[i].X, spots[i].Y);
            // The values grow with the index, from 0.4 and 0 for the first sparkle to 0.8 and 0.2
            // for the fifth, so the five do not twinkle in step.
            LevelUi.Twinkle(s.SceneObject, 0.4f + 0.1f * i, 0.05f * i);
            sparkles.Add(s.SceneObject);
        }
        stage.m_goStateReadyEffect = sparkles;
        // The stage gets the inner object, and that is the one hidden here; its parent stays
        // active.
        stage.m_goStateReady = ready;
        ready.SetActive(false);
    }

    private static void BuildEnd(SceneObject root, GameStage stage)
    {
        SceneObject end = Child(root, "StateEnd");
        Panel(end, EndDepth);
        // The skip area covers the screen in the panel with the highest depth of the stage's bars
        // and overlays, so while the end banner shows, a tap reaches it and not the board or the
        // items.
        LevelUi.TouchArea(end, "Skip", 1700, 3000, 0, 0f, 0f, stage, nameof(GameStage.OnClickedSkipPlayEnd));
        SceneObject body = Child(end, "Body", 0f, 100f);
        LevelUi.Sprite(body, "Rays", LevelUi.Level, LevelPainter.Rays, 1000, 1000, 1).color = new Color(1f, 0.9f, 0.5f, 0.5f);
        LevelUi.Spin(body.Transform.Find("Rays")!.SceneObject, 8f);
        LevelUi.KeyLabel(body, "Title", LevelText.LevelComplete, 120, 1000, 170, 3, 0f, 0f, LevelUi.Gold, 8f);
        LevelUi.Pulse(body, 1.06f, 0.5f);
        // Between the board and the item bar, clear of the bar's border.
        LevelUi.KeyLabel(end, "Tap", LevelText.TapToSkip, 46, 600, 70, 3, 0f, -632f, Color.white, 3f);
        stage.m_goStateEnd = end;
        end.SetActive(false);
    }

    private static void BuildWarning(SceneObject root, GameStage stage)
    {
        SceneObject warning = Child(root, "WarningLeftMove");
        Panel(warning, WarningDepth);
        SceneObject body = Child(warning, "Body", 0f, 40f);
        body.AddComponent<UIWidget>().SetDimensions(1, 1);
        LevelUi.Sprite(body, "Plate", LevelUi.Level, LevelPainter.Banner, 820, 200, 1, type: UISprite.Type.Sliced);
        stage.m_goWarningLeftMoveText = LevelUi.KeyLabel(body, "Text", LevelText.MovesLeft, 84, 740, 130, 3, 0f, 4f, Color.white, 6f);
        // The text key takes the number as a parameter, so the banner follows
        // GameStage.WarningLeftMove if that constant changes.
        stage.m_goWarningLeftMoveText.SetParam(GameStage.D(GameStage.WarningLeftMove));
        // The first list holds both the scale that brings the banner in and the fade to zero that
        // takes it out, so one play covers the whole appearance and the second list stays empty.
        stage.m_goWarningLeftMoveTween = FrameUi.Controller(body,
            [FrameUi.Scale(body, 0.2f, 1f, 0.4f, UITweener.Method.BounceOut), FrameUi.Alpha(body, 1f, 0f, 0.4f, 1.6f)], []);
        SceneObject fx = Child(body, "Effect");
        for (int i = 0; i < 4; i++)
        {
            // Even indexes go left and odd ones right, and the first two sit at the top: (-380,
            // 80), (380, 80), (-380, -70), (380, -70). That puts one near each corner of the 820
            // wide plate.
            UISprite s = LevelUi.Sprite(fx, "Sparkle" + i, FramePainter.Main, FramePainter.Sparkle, 56, 56, 4, (i % 2 == 0 ? -1 : 1) * 380f, i < 2 ? 80f : -70f);
            LevelUi.Twinkle(s.SceneObject, 0.35f, i * 0.08f);
        }
        stage.m_goWarnkingLeftMoveEffect = fx;
        stage.m_goWarningLeftMove = warning;
        // Only the outer object is switched off, so activating it shows the plate, text and
        // sparkles together.
        warning.SetActive(false);
    }
}
