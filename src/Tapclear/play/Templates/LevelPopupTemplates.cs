/*
 * Builds the object trees of the five level popups in code. Each BuildGame method returns a fresh
 * root and fills the popup component's fields with the objects that the component works on. Frame
 * makes the shared part, a dimmed backdrop and a content object with opening and closing tweens,
 * and the caller then hangs the window, title, buttons and state objects under content. Buttons
 * reach their handlers by method name, on the popup component or on a panel component inside it.
 * Nothing is kept between calls, so each popup instance owns its whole tree.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The templates of the level popups: complete, failed, continue, options and quit.</summary>
internal static class LevelPopupTemplates
{
    private static SceneObject Child(SceneObject parent, string name, float x = 0f, float y = 0f) => FrameUi.Child(parent, name, x, y);

    /// <summary>The popup's root, dimmed backdrop and springing content.</summary>
    private static SceneObject Frame<T>(string name, out T popup, out SceneObject content) where T : Popup, new()
    {
        // The popup component is added to the root first, because the rest of this method and the
        // caller write into its fields. Callers get the root to return, the typed popup to fill,
        // and content as the parent for what should spring in and out with the window. Objects
        // hung on the root instead are left alone by the content tweens.
        var root = new SceneObject(name);
        UIPanel panel = root.AddComponent<UIPanel>();
        // The popup's panel sits one PanelDepthDiff above PanelDepthMin.
        panel.depth = PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff;
        popup = root.AddComponent<T>();
        Color dim = PopupTemplates.DimColor;
        UIButton empty = FrameUi.EmptySpace(root, 0, dim, out UISprite dimSprite);
        popup.m_goBtEmptySpace = empty;
        // Each controller takes two lists, here the opening tweens and then the closing ones. The
        // closing fade starts at dim.a, the value at which the opening fade ends, so the backdrop
        // does not jump when the popup closes.
        popup.m_tweenBackground = FrameUi.Controller(dimSprite.SceneObject,
            [FrameUi.Alpha(dimSprite.SceneObject, 0f, dim.a, 0.15f)],
            [FrameUi.Alpha(dimSprite.SceneObject, dim.a, 0f, 0.15f)]);
        content = Child(root, "Content");
        // The 1 by 1 widget draws nothing itself. It gives the content object a widget of its own,
        // on the same object as the alpha tweens below.
        content.AddComponent<UIWidget>().SetDimensions(1, 1);
        // Opening takes 0.3 s for the scale, but the fade is done after 0.12 s, so most of the
        // bounce is seen at full opacity. Closing runs scale and fade together in 0.14 s, which
        // keeps the content from vanishing before it has finished shrinking or lingering
        // afterwards.
        popup.m_tweenContent = FrameUi.Controller(content,
            [FrameUi.Scale(content, 0.6f, 1f, 0.3f, UITweener.Method.BounceOut), FrameUi.Alpha(content, 0f, 1f, 0.12f)],
            [FrameUi.Scale(content, 1f, 0.7f, 0.14f, UITweener.Method.EaseIn), FrameUi.Alpha(content, 1f, 0f, 0.14f)]);
        return root;
    }

    /// <summary>
    /// The window sprite is sliced, so its size can differ from popup to popup without stretching
    /// the border. Contents are placed relative to content and not to the window, so changing w or
    /// h here moves nothing else.
    /// </summary>
    private static void Window(SceneObject content, int w, int h, float y = 0f)
    {
        UISprite win = FrameUi.Sprite(content, "Window", GameAtlases.Main, "popup_bg", w, h, 1, 0f, y, UISprite.Type.Sliced);
        // The collider matches the sprite's size, so a touch on a blank part of the window lands
        // on the window and not on the backdrop button behind it.
        win.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
    }

    /// <summary>
    /// Draws a ribbon and centres the text on it. The label is 170 narrower than the ribbon to stay
    /// off its ends (a width of 640 leaves 470 for text) and sits 10 above the ribbon's y. Only the
    /// label is returned, so a caller that moves it leaves the ribbon in place.
    /// </summary>
    private static UILabel Title(SceneObject content, string key, float y, int width)
    {
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", width, 140, 4, 0f, y, UISprite.Type.Sliced);
        return FrameUi.KeyLabel(content, "Title", key, 64, width - 170, 96, 5, 0f, y + 10f, outline: 5f);
    }

    private static UIButton Close(SceneObject content, Popup popup, float x, float y)
    {
        // The handler is the one declared on Popup, so the same helper serves each popup type.
        // Depth 8 keeps the button above the window at 1 and the ribbon and title at 4 and 5.
        UIButton b = LevelUi.SpriteButton(content, "BtClose", GameAtlases.Main, "popup_bt_close", 120, 120, 8, x, y, popup, nameof(Popup.OnClickedClose));
        return b;
    }

    /// <summary>A dark label bound to the text key.</summary>
    private static UILabel Text(SceneObject parent, string name, string key, int size, int w, int h, int depth, float x, float y) =>
        FrameUi.KeyLabel(parent, name, key, size, w, h, depth, x, y, FrameUi.TextDark);

    // ---- level complete -----------------------------------------------------------------------------------------

    public static SceneObject BuildGameSuccess()
    {
        // Two trees are built side by side under the root: the celebration in AniUI and the result
        // in content. Each has its own panel, handed to the popup in m_goAniUI and m_goUI, so the
        // two can be handled separately.
        SceneObject root = Frame(nameof(GameSuccessPopup), out GameSuccessPopup popup, out SceneObject content);
        popup.m_goUI = content.AddComponent<UIPanel>();

        // The celebration: a big title bursting in over spinning rays, with fireworks around.
        SceneObject aniPanel = Child(root, "AniUI");
        popup.m_goAniUI = aniPanel.AddComponent<UIPanel>();
        SceneObject ani = Child(aniPanel, "Celebrate", 0f, 120f);
        ani.AddComponent<UIWidget>().SetDimensions(1, 1);
        LevelUi.Sprite(ani, "Rays", LevelUi.Level, LevelPainter.Rays, 1200, 1200, 0).color = new Color(1f, 0.92f, 0.55f, 0.6f);
        // The line above ends in a colour assignment and so yields no sprite to keep; the rays are
        // fetched again by name. The name has to match the one given to the sprite, or Find
        // returns null and this line throws.
        LevelUi.Spin(ani.Transform.Find("Rays")!.SceneObject, 10f);
        LevelUi.Sprite(ani, "Plate", LevelUi.Level, LevelPainter.Banner, 980, 320, 1, type: UISprite.Type.Sliced);
        FrameUi.KeyLabel(ani, "Title", LevelText.LevelComplete, 108, 900, 150, 3, 0f, 40f, LevelUi.Gold, 8f);
        FrameUi.KeyLabel(ani, "Sub", LevelText.WellDone, 60, 700, 90, 3, 0f, -80f, Color.white, 5f);
        // The closing list is empty: this controller can bring the celebration in but has no tween
        // to take it away.
        popup.m_goGameSuccessAni = FrameUi.Controller(ani,
            [FrameUi.Scale(ani, 0.1f, 1f, 0.55f, UITweener.Method.BounceOut), FrameUi.Alpha(ani, 0f, 1f, 0.2f)], []);
        popup.m_goContentAni = ani;

        SceneObject fireworks = Child(aniPanel, "FireWorks");
        (float X, float Y, float S, float R, float G, float B)[] bursts =
        [
            (-340f, 520f, 260f, 1f, 0.5f, 0.6f), (330f, 600f, 220f, 0.5f, 0.8f, 1f), (-420f, -220f, 200f, 1f, 0.85f, 0.3f),
            (380f, -300f, 280f, 0.6f, 1f, 0.5f), (0f, 760f, 180f, 1f, 0.6f, 1f), (120f, -520f, 200f, 1f, 0.7f, 0.3f),
        ];
        // Each burst grows and fades in a 0.9 s loop and starts 0.17 s after the one before. The
        // sixth starts at 5 * 0.17 = 0.85 s, just before the first repeats, so the bursts are
        // spread over nearly the whole loop.
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            UISprite s = LevelUi.Sprite(fireworks, "Burst" + i, LevelUi.Level, LevelPainter.Firework, (int)b.S, (int)b.S, 2, b.X, b.Y);
            s.color = new Color(b.R, b.G, b.B, 1f);
            TweenScale grow = s.SceneObject.AddComponent<TweenScale>();
            grow.from = new Vector3(0.2f, 0.2f, 1f);
            grow.to = new Vector3(1.2f, 1.2f, 1f);
            grow.duration = 0.9f;
            grow.delay = i * 0.17f;
            grow.style = UITweener.Style.Loop;
            grow.method = UITweener.Method.EaseOut;
            // The fade has the same duration, delay and loop style as the growth. They have to
            // stay equal: with different lengths the two loops would drift apart, and a burst
            // could jump back to its small size while still visible.
            TweenAlpha fade = s.SceneObject.AddComponent<TweenAlpha>();
            fade.from = 1f;
            fade.to = 0f;
            fade.duration = 0.9f;
            fade.delay = i * 0.17f;
            fade.style = UITweener.Style.Loop;
        }
        // One object fills both fields, so whatever the popup does to one of them also affects the
        // other.
        popup.m_effectFireWorks = fireworks;
        popup.m_goUIDepthWidget = fireworks;

        // The result.
        SceneObject ui = Child(content, "Result");
        popup.m_goContentUI = ui;
        Window(ui, 940, 1180);
        UILabel title = Title(ui, LevelText.Level, 560f, 640);
        // Title has already put the label at 560 + 10 = 570, so only x changes: the word moves
        // left to make room for the number at x 140, while the ribbon stays centred.
        title.SceneObject.Transform.LocalPosition = new Vector3(-60f, 570f, 0f);
        // The label has to be added before the next line reads index 0 of the same list.
        popup.m_levelNum.Add(FrameUi.Label(ui, "LevelNum", "1", 70, 160, 96, 6, 140f, 570f, LevelUi.Gold, 5f));
        LevelUi.Pair(ui, title, popup.m_levelNum[0], 22f);
        FrameUi.KeyLabel(ui, "Complete", LevelText.Complete, 80, 800, 110, 5, 0f, 420f, new Color(0.95f, 0.45f, 0.7f), 5f);

        SceneObject starRow = Child(ui, "Stars", 0f, 200f);
        LevelUi.Sprite(starRow, "Rays", LevelUi.Level, LevelPainter.Rays, 700, 700, 2).color = new Color(1f, 0.95f, 0.6f, 0.45f);
        LevelUi.Spin(starRow.Transform.Find("Rays")!.SceneObject, 12f);
        (float X, float Y, float S, float A)[] slots = [(-230f, -20f, 190f, 14f), (0f, 30f, 240f, 0f), (230f, -20f, 190f, -14f)];
        // The arrays are sized by StarMax while the positions come from the three rows of slots.
        // StarMax must not exceed the number of rows, or slots[i] throws. The middle star is
        // larger and higher, and the outer two are tilted by 14 degrees in opposite directions.
        var stars = new SceneObject[GameValue.StarMax];
        var anis = new TweenController?[GameValue.StarMax];
        for (int i = 0; i < stars.Length; i++)
        {
            var sl = slots[i];
            // The empty star stays in place as the background. The earned star is a separate
            // object with the same position and tilt, drawn one depth higher, so it covers the
            // empty one once it has landed.
            LevelUi.Sprite(starRow, "Empty" + i, LevelUi.Game, "icon_star_empty", (int)sl.S, (int)sl.S, 3, sl.X, sl.Y)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, sl.A);
            SceneObject star = Child(starRow, "Star" + i, sl.X, sl.Y);
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, sl.A);
            star.AddComponent<UIWidget>().SetDimensions(1, 1);
            LevelUi.Sprite(star, "Icon", LevelUi.Game, "icon_star", (int)sl.S, (int)sl.S, 4);
            // The star drops in from 2.2 times its size. Its controller is stored at the same
            // index as the star itself, and the popup gets both arrays, so the two have to stay in
            // step.
            anis[i] = FrameUi.Controller(star, [FrameUi.Scale(star, 2.2f, 1f, 0.35f, UITweener.Method.BounceOut), FrameUi.Alpha(star, 0f, 1f, 0.15f)], []);
            stars[i] = star;
        }
        popup.m_goStarIcon = stars;
        popup.m_goStarIconAni = anis;

        FrameUi.Sprite(ui, "ScoreBox", GameAtlases.Main, "popup_bg_inner", 720, 150, 2, 0f, -30f, UISprite.Type.Sliced);
        Text(ui, "ScoreTitle", LevelText.Score, 44, 300, 60, 3, -190f, -30f);
        popup.m_gamePoint = FrameUi.Label(ui, "Score", "0", 70, 380, 90, 3, 130f, -30f, new Color(0.95f, 0.55f, 0.15f), 4f);

        SceneObject missions = Child(ui, "Missions", 0f, -210f);
        FrameUi.Sprite(missions, "Box", GameAtlases.Main, "popup_bg_inner", 720, 150, 2, 0f, 0f, UISprite.Type.Sliced);
        SceneObject grid = Child(missions, "Grid", -300f, 0f);
        UIGrid g = grid.AddComponent<UIGrid>();
        g.cellWidth = 100f;
        // The grid is switched off so that it does not arrange its children by itself; the popup
        // still receives it with its cell width of 100.
        g.Enabled = false;
        popup.m_parentMission = grid;
        popup.m_goMissionPosGrid = g;
        // The template hangs beside the grid and not in it, so it is not counted among the mission
        // entries. The check mark is part of the template, so each entry copied from it shows one.
        SceneObject template = Child(missions, "MissionTemplate");
        PopupMissionItem item = template.AddComponent<PopupMissionItem>();
        item.m_goIcon = FrameUi.Sprite(template, "Icon", GameAtlases.Main, "mission_icon_red", 80, 80, 3);
        FrameUi.Sprite(template, "Check", LevelUi.Level, LevelPainter.Check, 48, 48, 4, 30f, -28f);
        popup.m_goMissionItemTemplate = template;

        SceneObject bottom = Child(root, "BottomUI");
        popup.m_goBottomUI = bottom.AddComponent<UIPanel>();
        // The continue button belongs to the result, so it appears and disappears with that part,
        // although its handler is on the popup.
        SceneObject next = Child(ui, "Next", 0f, -420f);
        LevelUi.TextButton(next, "BtNext", "green", LevelText.Continue, 460, 170, 6, 0f, 0f, popup, nameof(Popup.OnClickedOk), 64);
        // The skip area hangs under the root in a panel of its own, so the content tweens do not
        // scale it. At 1700 by 3000 it matches the size of the stage background.
        popup.m_goSkipButton = LevelUi.TouchArea(bottom, "BtSkip", 1700, 3000, 0, 0f, 0f, popup, nameof(GameSuccessPopup.OnClickedSkipPlayEnd)).SceneObject;
        return root;
    }

    // ---- level failed -------------------------------------------------------------------------------------------

    public static SceneObject BuildGameFail()
    {
        SceneObject root = Frame(nameof(GameFailPopup), out GameFailPopup popup, out SceneObject content);
        Window(content, 940, 1160);
        UILabel title = Title(content, LevelText.Level, 550f, 640);
        // As in the success popup, y stays at 550 + 10 = 560 and only x moves, to leave room for
        // the level number.
        title.Transform.LocalPosition = new Vector3(-60f, 560f, 0f);
        popup.m_goLevelNum.Add(FrameUi.Label(content, "LevelNum", "1", 70, 160, 96, 6, 140f, 560f, LevelUi.Gold, 5f));
        LevelUi.Pair(content, title, popup.m_goLevelNum[0], 22f);
        Close(content, popup, 400f, 520f);
        FrameUi.KeyLabel(content, "Failed", LevelText.LevelFailed, 80, 800, 110, 5, 0f, 400f, new Color(0.9f, 0.3f, 0.35f), 5f);
        SceneObject heart = Child(content, "Heart", 0f, 200f);
        LevelUi.Sprite(heart, "Icon", LevelUi.Level, LevelPainter.HeartBroken, 230, 230, 3);
        LevelUi.Pulse(heart, 1.05f, 0.8f);
        popup.m_goLbMessage = Text(content, "Message", LevelText.TryWithBooster, 48, 760, 70, 3, 0f, 30f);
        // The chooser fills its own component; the popup only keeps the reference. Its clicks go
        // to that component and not to the popup.
        popup.m_goBoosterUI = BuildBoosterChooser(content, -150f);
        SceneObject retry = Child(content, "Retry", 0f, -420f);
        // The button is 520 wide, so its left edge is at -260 in its own space. The heart, 90 wide
        // at x -200, spans -245 to -155 and stays inside. It is a child of the button and so moves
        // with it.
        UIButton b = LevelUi.TextButton(retry, "BtRetry", "green", LevelText.TryAgain, 520, 170, 6, 40f, 0f, popup, nameof(Popup.OnClickedOk), 60);
        FrameUi.Sprite(b.SceneObject, "Heart", GameAtlases.Main, "icon_heart", 90, 90, 9, -200f, 6f);
        return root;
    }

    /// <summary>The row of three start-booster switches.</summary>
    public static PopupBoosterUI BuildBoosterChooser(SceneObject parent, float y)
    {
        // Each slot holds an Off, an On and a Locked object in the same place, and the four arrays
        // share the slot's index. All three states are left active here; PopupBoosterUI receives
        // them and has to decide which one shows.
        SceneObject row = Child(parent, "BoosterUI", 0f, y);
        FrameUi.Sprite(row, "Box", GameAtlases.Main, "popup_bg_inner", 760, 240, 2, 0f, 0f, UISprite.Type.Sliced);
        PopupBoosterUI ui = row.AddComponent<PopupBoosterUI>();
        int n = LevelTemplates.BoosterIcons.Length;
        var locked = new SceneObject[n];
        var off = new SceneObject[n];
        var on = new SceneObject[n];
        var nums = new UILabel[n];
        // The handlers take no index, so each slot needs a method of its own, in the order of
        // BoosterIcons. A fourth icon without a fourth handler would make handlers[3] throw.
        string[] handlers = [nameof(PopupBoosterUI.OnClickedBoosterOnOff_00), nameof(PopupBoosterUI.OnClickedBoosterOnOff_01), nameof(PopupBoosterUI.OnClickedBoosterOnOff_02)];
        for (int i = 0; i < n; i++)
        {
            // Gives -230, 0 and 230. The constant 1 is the middle index of three slots, so the row
            // is centred only for that count.
            float x = (i - 1) * 230f;
            UIButton slot = LevelUi.SpriteButton(row, "Booster" + i, LevelUi.Level, LevelPainter.ItemSlot, 190, 190, 3, x, 0f, ui, handlers[i]);
            SceneObject s = slot.SceneObject;
            FrameUi.Sprite(s, "Icon", GameAtlases.Main, LevelTemplates.BoosterIcons[i], 130, 130, 4, 0f, 4f);
            off[i] = Child(s, "Off");
            FrameUi.Sprite(off[i], "Bg", LevelUi.Level, LevelPainter.CountBadge, 64, 64, 6, 62f, -60f);
            // The count is a child of Off, so it disappears together with its badge when the slot
            // is switched on and the check mark takes that corner.
            nums[i] = FrameUi.Label(off[i], "Num", "0", 38, 60, 56, 7, 62f, -58f, Color.white, 2f);
            on[i] = Child(s, "On");
            // The glow lies at depth 2, behind the slot at 3. It is 240 wide against 190, so it
            // shows as a rim of 25 on each side.
            FrameUi.Sprite(on[i], "Glow", LevelUi.Level, LevelPainter.Soft, 240, 240, 2).color = new Color(1f, 0.95f, 0.5f, 0.9f);
            FrameUi.Sprite(on[i], "Check", LevelUi.Level, LevelPainter.Check, 66, 66, 7, 62f, -60f);
            locked[i] = Child(s, "Locked");
            // The shade has the slot's own shape and size and lies at depth 5, above the icon at
            // 4, so it darkens both. The lock is drawn over it at 6.
            FrameUi.Sprite(locked[i], "Shade", LevelUi.Level, LevelPainter.ItemSlot, 190, 190, 5).color = new Color(0.25f, 0.25f, 0.4f, 0.6f);
            FrameUi.Sprite(locked[i], "Lock", LevelUi.Level, LevelPainter.Lock, 90, 90, 6);
        }
        ui.m_goBoosterLocked = locked;
        ui.m_goBoosterOff = off;
        ui.m_goBoosterOn = on;
        ui.m_goBoosterOffNum = nums;
        return ui;
    }

    // ---- continue offer -----------------------------------------------------------------------------------------

    public static SceneObject BuildGameContinue()
    {
        // The popup has two states under content, the offer and the warning about what is lost,
        // and only the offer starts active. A third view, with the board showing, uses a button
        // outside content.
        SceneObject root = Frame(nameof(GameContinuePopup), out GameContinuePopup popup, out SceneObject content);
        popup.m_goContent = content;
        Window(content, 940, 1160);
        Title(content, LevelText.OutOfMoves, 550f, 720);
        Close(content, popup, 400f, 520f);

        SceneObject addMoves = Child(content, "StateAddMoves");
        popup.m_goStateAddMoves = addMoves;
        // The index is also the number of booster slots in the layout: layouts[0] has none and
        // layouts[2] has two. Each is built inactive, so the popup has to switch on the one that
        // fits the offer.
        var layouts = new GameContinueItem[GameContinuePopup.ItemCount];
        for (int n = 0; n < layouts.Length; n++)
            layouts[n] = BuildContinueLayout(addMoves, n);
        popup.m_goContinueItem = layouts;
        // The button's own text is empty because the coin and the price label, added as its
        // children, take its place.
        UIButton buy = LevelUi.TextButton(addMoves, "BtContinue", "green", "", 560, 180, 6, 0f, -400f, popup, nameof(GameContinuePopup.OnClickedContinue));
        FrameUi.Sprite(buy.SceneObject, "Coin", GameAtlases.Main, "icon_coin", 96, 96, 9, -150f, 6f);
        popup.m_goPrice = FrameUi.Label(buy.SceneObject, "Price", "0", 76, 260, 110, 9, 60f, 8f, Color.white, 5f);
        LevelUi.SpriteButton(addMoves, "BtShowBehind", LevelUi.Level, LevelPainter.Eye, 110, 110, 6, -380f, -400f, popup,
            nameof(GameContinuePopup.OnClickedShowBehind));

        SceneObject lose = Child(content, "StateLoseBenefits");
        popup.m_goStateLoseBenefitsParent = lose;
        popup.m_goLoseBenefitUI = BuildLoseBenefit(lose);
        LevelUi.TextButton(lose, "BtGiveUp", "red", LevelText.GiveUp, 420, 160, 6, -220f, -400f, popup, nameof(GameContinuePopup.OnClickedCancel), 56);
        // Playing on uses the same handler as the buy button above, so a change to
        // OnClickedContinue affects both states.
        LevelUi.TextButton(lose, "BtBack", "green", LevelText.PlayOn, 420, 160, 6, 220f, -400f, popup, nameof(GameContinuePopup.OnClickedContinue), 56);
        lose.SetActive(false);

        // While the board is shown: one button back to the offer.
        SceneObject behindOn = Child(root, "BottomShowBehindOn", 0f, -760f);
        LevelUi.TextButton(behindOn, "BtReturn", "blue", LevelText.BackToOffer, 600, 170, 6, 0f, 0f, popup, nameof(GameContinuePopup.OnClickedReturnPopup), 56);
        popup.m_goBottomShowBehindOn = behindOn;
        behindOn.SetActive(false);
        popup.m_goBottomShowBehindOff = Child(content, "BottomShowBehindOff");
        return root;
    }

    private static GameContinueItem BuildContinueLayout(SceneObject parent, int boosters)
    {
        // With no boosters, the badge and message sit lower, at 200 and -20, to fill the space.
        // With boosters they move up to 270 and 70, which frees the area around y -140 for the row
        // of slots.
        SceneObject go = Child(parent, "ContinueItem" + boosters);
        GameContinueItem item = go.AddComponent<GameContinueItem>();
        SceneObject badge = Child(go, "Moves", 0f, boosters == 0 ? 200f : 270f);
        LevelUi.Sprite(badge, "Badge", LevelUi.Level, LevelPainter.MovesBadge, 300, 300, 3);
        item.m_movesCount.Add(FrameUi.Label(badge, "Num", "+5", 110, 240, 130, 5, 0f, 4f, Color.white, 6f));
        LevelUi.Pulse(badge, 1.05f, 0.7f);
        item.m_message = Text(go, "Message", "", 50, 780, 120, 3, 0f, boosters == 0 ? -20f : 70f);
        for (int k = 0; k < boosters; k++)
        {
            // Centres the row for any count: one slot sits at 0, two at -105 and 105, three at
            // -210, 0 and 210. The divisor has to be 2f, since integer division would place two
            // slots at 0 and 210.
            float x = (k - (boosters - 1) / 2f) * 210f;
            SceneObject slot = Child(go, "Booster" + k, x, -140f);
            LevelUi.Sprite(slot, "Slot", LevelUi.Level, LevelPainter.ItemSlot, 180, 180, 3);
            item.m_itemIcons.Add(LevelUi.Sprite(slot, "Icon", LevelUi.Level, "popup_continue_icon_rocket", 130, 130, 4));
            // Each slot adds one icon but two count labels, the text and its shadow. For slot k
            // the icon is at index k and the labels are at 2k and 2k + 1, so slot 1 uses labels 2
            // and 3. Code that fills the counts has to write both, or the shadow shows another
            // number.
            item.m_itemCounts.Add(FrameUi.Label(slot, "Count", "x1", 40, 100, 56, 6, 50f, -60f, Color.white, 3f));
            item.m_itemCounts.Add(FrameUi.Label(slot, "CountShadow", "x1", 40, 100, 56, 5, 52f, -64f, new Color(0f, 0f, 0f, 0.35f)));
        }
        go.SetActive(false);
        return item;
    }

    /// <summary>The panel of what giving up would lose.</summary>
    private static GameLoseBenefitUI BuildLoseBenefit(SceneObject parent)
    {
        // Used by both the continue and the quit popup, and each call builds its own copy. The
        // three messages share one position and are all left active, so the component has to pick
        // one.
        SceneObject go = Child(parent, "LoseBenefit");
        GameLoseBenefitUI ui = go.AddComponent<GameLoseBenefitUI>();
        LevelUi.Sprite(go, "Heart", LevelUi.Level, LevelPainter.HeartBroken, 200, 200, 3, 0f, 300f);
        FrameUi.Sprite(go, "Box", GameAtlases.Main, "popup_bg_inner", 780, 360, 2, 0f, -20f, UISprite.Type.Sliced);
        ui.m_goLosePobbleAssist = Text(go, "LoseAssist", LevelText.LoseStreak, 48, 720, 200, 3, 0f, 40f).SceneObject;
        ui.m_goLoseAchievement = Text(go, "LoseDaily", LevelText.LoseQuest, 48, 720, 200, 3, 0f, 40f).SceneObject;
        ui.m_goLoseAll = Text(go, "LoseAll", LevelText.LoseStreakAndQuest, 46, 720, 200, 3, 0f, 40f).SceneObject;
        SceneObject icons = Child(go, "Achievement", 0f, -110f);
        ui.m_goLoseAchievementIconParent = icons;
        // Two resting places for the icon and count. The second, (0, -110), equals the position at
        // which the icons are built; the first shifts them 120 to the right.
        ui.m_goLoseAchievementPosAtAll = new Vector3(120f, -110f, 0f);
        ui.m_goLoseAchievementPosAtAchievement = new Vector3(0f, -110f, 0f);
        var kinds = new SceneObject[CommonValue.DailyQuestTypeCount];
        // One sprite for each daily quest type, by index. The list must have at least
        // DailyQuestTypeCount entries, or the loop below throws. The icons all lie on the same
        // spot, so only one should be visible at a time.
        string[] sprites = ["item_icon_booster_disco", "item_icon_booster_rocket", "icon_star", "item_icon_booster_bomb", "icon_heart", "item_icon_booster_disco", "icon_star"];
        for (int i = 0; i < kinds.Length; i++)
            kinds[i] = FrameUi.Sprite(icons, "Kind" + i, GameAtlases.Main, sprites[i], 90, 90, 4, -50f, 0f).SceneObject;
        ui.m_goLoseAchievementIcon = kinds;
        ui.m_goLoseAchievementCount.Add(FrameUi.Label(icons, "Count", "0", 50, 140, 70, 4, 60f, 0f, Color.white, 3f));
        return ui;
    }

    // ---- options and quit ---------------------------------------------------------------------------------------

    public static SceneObject BuildGameOption()
    {
        SceneObject root = Frame(nameof(GameOptionPopup), out GameOptionPopup popup, out SceneObject content);
        Window(content, 880, 900);
        Title(content, LevelText.Options, 420f, 600);
        Close(content, popup, 370f, 390f);
        (SceneObject on, SceneObject off) sfx = Switch(content, "Sfx", LevelPainter.IconSound, LevelText.Sound, -200f, 120f, popup, nameof(GameOptionPopup.OnClickedSfxOnOff));
        (SceneObject on, SceneObject off) bgm = Switch(content, "Bgm", LevelPainter.IconMusic, LevelText.Music, 200f, 120f, popup, nameof(GameOptionPopup.OnClickedBgmOnOff));
        // Each pair goes to the popup with both halves active, so the popup has to hide one of
        // them to show the current setting.
        popup.m_goSfxOn = sfx.on;
        popup.m_goSfxOff = sfx.off;
        popup.m_goBgmOn = bgm.on;
        popup.m_goBgmOff = bgm.off;
        LevelUi.TextButton(content, "BtGiveUp", "red", LevelText.GiveUp, 480, 170, 6, 0f, -260f, popup, nameof(Popup.OnClickedOk), 60);
        return root;
    }

    private static (SceneObject on, SceneObject off) Switch(SceneObject parent, string name, string icon, string key, float x, float y,
        Component target, string method)
    {
        // Builds one setting button with its On and Off looks on the same spot. Off uses the same
        // icon, greyed and with a slash one depth higher.
        UIButton b = LevelUi.SpriteButton(parent, "Bt" + name, LevelUi.Level, LevelPainter.ItemSlot, 230, 230, 3, x, y, target, method);
        SceneObject s = b.SceneObject;
        SceneObject on = Child(s, "On");
        FrameUi.Sprite(on, "Icon", LevelUi.Level, icon, 130, 130, 4, 0f, 6f);
        SceneObject off = Child(s, "Off");
        FrameUi.Sprite(off, "Icon", LevelUi.Level, icon, 130, 130, 4, 0f, 6f).color = new Color(0.6f, 0.6f, 0.7f, 0.8f);
        FrameUi.Sprite(off, "Slash", LevelUi.Level, LevelPainter.IconOff, 130, 130, 5, 0f, 6f);
        // The caption hangs under parent, not under On or Off, so it stays when the look changes.
        // The button reaches 115 below its centre and the caption starts at 160 - 35 = 125, which
        // leaves a gap of 10.
        FrameUi.KeyLabel(parent, name + "Text", key, 48, 260, 70, 4, x, y - 160f, FrameUi.TextDark);
        return (on, off);
    }

    public static SceneObject BuildGameQuit()
    {
        SceneObject root = Frame(nameof(GameQuitPopup), out GameQuitPopup popup, out SceneObject content);
        Window(content, 900, 1000);
        Title(content, LevelText.GiveUpQuestion, 470f, 600);
        Close(content, popup, 380f, 440f);
        // The two states share the content area, and the popup starts with the lost heart. The
        // give-up button hangs under content and not under a state, so it stays when the states
        // are swapped.
        SceneObject heart = Child(content, "StateLoseHeart");
        LevelUi.Sprite(heart, "Heart", LevelUi.Level, LevelPainter.HeartBroken, 260, 260, 3, 0f, 170f);
        FrameUi.Sprite(heart, "Box", GameAtlases.Main, "popup_bg_inner", 760, 200, 2, 0f, -90f, UISprite.Type.Sliced);
        Text(heart, "Message", LevelText.LoseALife, 54, 700, 160, 3, 0f, -90f);
        popup.m_goStateLoseHeart = heart;
        SceneObject lose = Child(content, "StateLoseBenefits");
        popup.m_goStateLoseBenefitsParent = lose;
        popup.m_goLoseBenefitUI = BuildLoseBenefit(lose);
        lose.SetActive(false);
        LevelUi.TextButton(content, "BtGiveUp", "red", LevelText.GiveUp, 480, 170, 6, 0f, -340f, popup, nameof(Popup.OnClickedOk), 60);
        return root;
    }
}
