/*
 * Builds the scene trees of the lobby's level select, episode list, episode unlock and terms
 * popups, plus the row the episode list repeats. Register ties a template path to each builder. A
 * popup builder first gets a root, a popup component and a content object from a Frame helper,
 * then hangs sprites, labels and buttons under the content and stores the parts the popup needs in
 * its fields. Buttons are wired by method name, so the popup classes must keep those methods.
 * Texts and thumbnails set here are starting values.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby's popups of the level road: level select, episode list (with its row) and episode unlock. Each has
/// the dimmed backdrop and the springing window of the game's popups.
/// </summary>
public static class LobbyPopupTemplates
{
    /// <summary>
    /// Register files the row builder under this path and the episode list popup receives the same
    /// path as its item template, so both must use this constant.
    /// </summary>
    public const string EpisodeRowPath = "Templates\\Lobby\\EpisodeInfoItem";
    /// <summary>
    /// The grid's cell height. The row's plate is 220 high, which leaves a gap of 16 between
    /// neighbouring plates.
    /// </summary>
    public const float EpisodeRowHeight = 236f;
    /// <summary>
    /// The clipped view is 60 higher than this, 1260 in all, and so keeps 15 free at the top and
    /// bottom of the 1290 high inner box.
    /// </summary>
    public const int EpisodeListViewHeight = 1200;

    /// <summary>
    /// Called from LobbyTemplates.Register. It stores builders under their paths and builds nothing
    /// itself.
    /// </summary>
    public static void Register()
    {
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.Terms), BuildTerms);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.LevelSelect), BuildLevelSelect);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.EpisodeList), BuildEpisodeList);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.EpisodeUnlock), BuildEpisodeUnlock);
        Templates.Register(EpisodeRowPath, BuildEpisodeRow);
    }

    /// <summary>
    /// Makes the shell shared by three of the popups: a root with its panel, the popup component, a
    /// dimmed backdrop button and a content object. Backdrop and content get separate tween
    /// controllers, so the window can spring while the backdrop just fades. The caller adds its
    /// parts under content, because parts put directly under root would miss the spring.
    /// </summary>
    private static SceneObject Frame<T>(string name, out T popup, out SceneObject content) where T : Popup, new()
    {
        var root = new SceneObject(name);
        LobbyUi.Panel(root, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff);
        popup = root.AddComponent<T>();
        Color dim = PopupTemplates.DimColor;
        UIButton empty = FrameUi.EmptySpace(root, 0, dim, out UISprite dimSprite);
        popup.m_goBtEmptySpace = empty;
        // The fade ends at the dim colour's own alpha, not at 1, so the lobby stays visible
        // through the backdrop.
        popup.m_tweenBackground = FrameUi.Controller(dimSprite.SceneObject,
            [FrameUi.Alpha(dimSprite.SceneObject, 0f, dim.a, 0.15f)],
            [FrameUi.Alpha(dimSprite.SceneObject, dim.a, 0f, 0.15f)]);
        content = FrameUi.Child(root, "Content");
        // Content draws nothing itself. This tiny widget is the one set on the object that the
        // alpha tweens below work on.
        content.AddComponent<UIWidget>().SetDimensions(1, 1);
        // Opening fades in within 0.12 s, so the window is already opaque for most of its 0.28 s
        // bounce. Closing takes 0.14 s, just inside the backdrop's 0.15 s.
        popup.m_tweenContent = FrameUi.Controller(content,
            [FrameUi.Scale(content, 0.6f, 1f, 0.28f, UITweener.Method.BounceOut), FrameUi.Alpha(content, 0f, 1f, 0.12f)],
            [FrameUi.Scale(content, 1f, 0.7f, 0.14f, UITweener.Method.EaseIn), FrameUi.Alpha(content, 1f, 0f, 0.14f)]);
        return root;
    }

    private static void Window(SceneObject content, int w, int h, float y = 0f)
    {
        // Sliced, so the same art serves the 920 by 920 and the 960 by 1560 window.
        UISprite window = FrameUi.Sprite(content, "Window", GameAtlases.Main, "popup_bg", w, h, 1, 0f, y, UISprite.Type.Sliced);
        // The window takes touches, so a tap on it is not a tap beside it.
        window.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
    }

    /// <summary>
    /// The label is 180 narrower than the ribbon, which keeps text off its ends: a 700 wide ribbon
    /// leaves 520. It sits one depth above the ribbon, so a caller must leave depth + 1 free.
    /// </summary>
    private static UILabel Ribbon(SceneObject parent, string key, float y, int width, int depth)
    {
        FrameUi.Sprite(parent, "Ribbon", GameAtlases.Main, "popup_title", width, 140, depth, 0f, y, UISprite.Type.Sliced);
        return LobbyUi.Key(parent, "Title", key, 60, width - 180, 90, depth + 1, 0f, y + 8f, Color.white, 4f);
    }

    /// <summary>
    /// Wires the button to Popup.OnClickedClose by name. Callers also store the returned button in
    /// the popup's m_goBtClose.
    /// </summary>
    private static UIButton Close(SceneObject parent, Popup popup, float x, float y, int depth) =>
        LobbyUi.IconButton(parent, "BtClose", GameAtlases.Main, "popup_bt_close", 112, depth, x, y, popup, nameof(Popup.OnClickedClose));

    // ---- level select --------------------------------------------------------------------------------------------

    public static SceneObject BuildLevelSelect()
    {
        SceneObject root = Frame(nameof(LevelSelectPopup), out LevelSelectPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        Window(content, 920, 920);
        UILabel title = Ribbon(content, LobbyTemplates.KeyLevel, 430f, 700, 4);
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -150, 0 and 150. The middle star is larger and 22 higher than its
            // neighbours.
            float x = (i - 1) * 150f;
            FrameUi.Sprite(content, "Star" + i, game, "icon_star_empty", i == 1 ? 150 : 120, i == 1 ? 150 : 120, 3, x, i == 1 ? 262f : 240f);
        }
        popup.m_goBoosterUI = LevelPopupTemplates.BuildBoosterChooser(content, 10f);
        UIButton play = FrameUi.Button(content, "BtPlay", "green", 480, 176, 4, 0f, -270f, popup, nameof(Popup.OnClickedOk));
        LobbyUi.Key(play.SceneObject, "Text", LobbyTemplates.KeyPlay, 72, 400, 100, 5, 0f, 8f, Color.white, 5f);
        popup.m_goBtClose = Close(content, popup, 410f, 410f, 6);
        // The ribbon's title doubles as the level label, so there is no separate number to keep in
        // step.
        popup.m_goLevelNum = [title];
        return root;
    }

    // ---- episode list --------------------------------------------------------------------------------------------

    public static SceneObject BuildEpisodeList()
    {
        SceneObject root = Frame(nameof(EpisodeListPopup), out EpisodeListPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        Window(content, 960, 1560, -10f);

        // Three panels are stacked inside the window: the box at depth 1, the rows at 2 and the
        // cover at 3. Rows therefore scroll above the box but below the title and close button.
        SceneObject back = FrameUi.Child(content, "BackPanel");
        popup.m_goPanelBg = LobbyUi.Panel(back, 1);
        FrameUi.Sprite(back, "Box", game, "popup_bg_inner", 890, 1290, 1, 0f, -60f, UISprite.Type.Sliced);

        SceneObject scrollGo = FrameUi.Child(content, "ScrollPanel");
        UIPanel scrollPanel = LobbyUi.Panel(scrollGo, 2);
        scrollPanel.clipping = UIPanel.Clipping.SoftClip;
        // Centred at -60 with a height of 1260, the view runs from 570 down to -690.
        scrollPanel.SetRect(0f, -60f, 880, EpisodeListViewHeight + 60);
        UIScrollView view = scrollGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        popup.m_goPanelScroll = scrollPanel;

        // Centre of the first row: -60 + 630 - 118 - 20 = 432. Its cell then begins at 550, which
        // is 20 below the view's top edge.
        float top = -60f + (EpisodeListViewHeight + 60) / 2f - EpisodeRowHeight / 2f - 20f;
        SceneObject gridGo = FrameUi.Child(scrollGo, "Grid", 0f, top);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        // Filling sideways with one cell per line gives a single column, so rows step down by the
        // cell height.
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.maxPerLine = 1;
        grid.cellWidth = 860f;
        grid.cellHeight = EpisodeRowHeight;
        // The popup gets the grid, its object as the rows' parent and the row's template path. No
        // row is made here.
        popup.m_goGrid = grid;
        popup.m_parentItem = gridGo;
        popup.m_itemTemplate = EpisodeRowPath;

        // Lands at 432 - 1180 = -748, where a sixth row would be centred, which is below the
        // view's lower edge of -690.
        UIWidget bottom = FrameUi.Child(scrollGo, "Bottom", 0f, top - EpisodeRowHeight * 5f).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 40);
        // Lands at 432 + 118 + 20 = 570, exactly the view's top edge.
        UIWidget topMark = FrameUi.Child(scrollGo, "Top", 0f, top + EpisodeRowHeight / 2f + 20f).AddComponent<UIWidget>();
        topMark.SetDimensions(10, 10);

        UIScrollVertical vertical = scrollGo.AddComponent<UIScrollVertical>();
        vertical.m_goBackPanel = popup.m_goPanelBg;
        vertical.m_goScrollPanel = scrollPanel;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = topMark.SceneObject;
        popup.m_scrollVertical = vertical;

        // A sibling of the scroll panel, not its child, so the clipping does not cut the ribbon
        // and the close button.
        SceneObject cover = FrameUi.Child(content, "CoverPanel");
        popup.m_goPanelCover = LobbyUi.Panel(cover, 3);
        Ribbon(cover, LobbyTemplates.KeyEpisodes, 720f, 720, 1);
        popup.m_goBtClose = Close(cover, popup, 430f, 700f, 3);
        return root;
    }

    /// <summary>
    /// Builds one row with placeholder content: the thumbnail of episode 1 and an empty name.
    /// EpisodeInfoItem receives references to the parts that differ from episode to episode.
    /// </summary>
    public static SceneObject BuildEpisodeRow()
    {
        var root = new SceneObject("EpisodeInfoItem");
        EpisodeInfoItem item = root.AddComponent<EpisodeInfoItem>();
        Atlas? game = GameAtlases.Main;
        UISprite plate = FrameUi.Sprite(root, "Plate", game, LobbyStagePainter.Row, 840, 220, 1, 0f, 0f, UISprite.Type.Sliced);
        plate.SceneObject.AddComponent<BoxCollider>().size = new Vector3(840f, 220f, 1f);
        // The plate's collider catches touches on the row, so this component is needed to pass a
        // drag that starts there on to the scroll view.
        plate.SceneObject.AddComponent<UIDragScrollView>();
        item.m_goPlate = plate;
        item.m_goIcon = FrameUi.Sprite(root, "Thumb", game, EpisodeArt.ThumbnailName(1), 176, 176, 2, -310f, 0f);
        FrameUi.Sprite(root, "Frame", game, LobbyStagePainter.ThumbFrame, 192, 192, 3, -310f, 0f, UISprite.Type.Sliced);
        // The three labels share x -195, which is 19 to the right of the thumbnail frame's edge at
        // -214.
        item.m_goEpisodeNum = LobbyUi.Left(LobbyUi.Key(root, "Num", LobbyTemplates.KeyEpisode, 34, 420, 46, 4, -195f, 58f, LobbyUi.Brown));
        item.m_goEpisodeName = [LobbyUi.Left(LobbyUi.Key(root, "Name", "", 52, 440, 66, 4, -195f, 4f, FrameUi.TextDark))];
        item.m_goEpisodeLevelNum = LobbyUi.Left(LobbyUi.Key(root, "Levels", LobbyTemplates.KeyLevelRange, 34, 420, 46, 4, -195f, -52f, LobbyUi.Brown));
        SceneObject locked = FrameUi.Child(root, "Locked", 330f, 0f);
        FrameUi.Sprite(locked, "Lock", game, LobbyStagePainter.Lock, 84, 100, 5);
        item.m_goLocked = locked;
        // Centred at -116 and 8 high, the line lies below the plate's edge at -110 and crosses the
        // cell border at -118, so it shows in the gap between two rows.
        item.m_goBottomLine = FrameUi.Sprite(root, "Line", game, LobbyStagePainter.RowLine, 760, 8, 1, 0f, -EpisodeRowHeight / 2f + 2f, UISprite.Type.Sliced).SceneObject;
        return root;
    }

    // ---- episode unlock ------------------------------------------------------------------------------------------

    public static SceneObject BuildEpisodeUnlock()
    {
        // There is no Window call here: the picture, rays and names stand directly on the dimmed
        // backdrop.
        SceneObject root = Frame(nameof(EpisodeUnlockPopup), out EpisodeUnlockPopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;

        // Rays, thumbnail, frame and shine share the centre (0, 120), so the rays turn around the
        // picture.
        UISprite rays = FrameUi.Sprite(content, "Rays", game, LobbyStagePainter.Burst, 1100, 1100, 1, 0f, 120f);
        rays.color = new Color(1f, 0.95f, 0.7f, 0.8f);
        LobbyUi.Spin(rays.SceneObject, 14f);

        Ribbon(content, LobbyTemplates.KeyNewEpisode, 560f, 760, 6);
        popup.m_goBtClose = Close(content, popup, 430f, 560f, 8);

        popup.m_goIcon = FrameUi.Sprite(content, "Thumb", game, EpisodeArt.ThumbnailName(1), 400, 400, 3, 0f, 120f);
        FrameUi.Sprite(content, "Frame", game, LobbyStagePainter.ThumbFrame, 430, 430, 4, 0f, 120f, UISprite.Type.Sliced);

        UISprite lockSprite = FrameUi.Sprite(content, "Lock", game, LobbyStagePainter.Lock, 180, 216, 5, 0f, 110f);
        SceneObject lockGo = lockSprite.SceneObject;
        // The opening animation is the lock going away: it grows, fades and rises by 120 together
        // in 0.45 s. The move starts at the sprite's own y of 110 to avoid a jump. The closing
        // list is empty because the lock does not come back.
        popup.m_goTweenLock = FrameUi.Controller(lockGo,
            [FrameUi.Scale(lockGo, 1f, 1.7f, 0.45f, UITweener.Method.EaseOut), FrameUi.Alpha(lockGo, 1f, 0f, 0.45f),
             LobbyUi.Move(lockGo, new Vector3(0f, 110f, 0f), new Vector3(0f, 230f, 0f), 0.45f, UITweener.Method.EaseOut)],
            []);

        UISprite burst = FrameUi.Sprite(content, "Effect", game, LobbyStagePainter.Shine, 520, 520, 6, 0f, 120f);
        popup.m_goEffect = LobbyUi.Pop(burst.SceneObject, 0.2f, 2.2f, 0.6f);

        // Plate and both labels share this parent, so a single controller scales and fades them as
        // one.
        SceneObject names = FrameUi.Child(content, "Names", 0f, -240f);
        FrameUi.Sprite(names, "Plate", game, LobbyStagePainter.EpisodePlate, 760, 200, 1, 0f, -10f, UISprite.Type.Sliced);
        popup.m_goEpisodeNum = LobbyUi.Key(names, "Num", LobbyTemplates.KeyEpisode, 40, 600, 56, 2, 0f, 40f, LobbyUi.Gold, 3f);
        popup.m_goEpisodeName = [LobbyUi.Key(names, "Name", "", 66, 680, 84, 2, 0f, -26f, Color.white, 4f)];
        popup.m_goTween =
        [
            FrameUi.Controller(names, [FrameUi.Scale(names, 0f, 1f, 0.45f, UITweener.Method.BounceOut), FrameUi.Alpha(names, 0f, 1f, 0.2f)], []),
        ];
        return root;
    }

    /// <summary>
    /// Uses the frame and window helpers of PopupTemplates, not the private ones above, and lays
    /// out its own ribbon. It adds no close button; the two buttons it builds report disagree and
    /// agree to TermsPopup.
    /// </summary>
    public static SceneObject BuildTerms()
    {
        SceneObject root = PopupTemplates.Frame(nameof(TermsPopup), PopupTemplates.DimColor, out TermsPopup popup, out SceneObject content);
        PopupTemplates.Window(content, 940, 1180);
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", 700, 130, 4, 0f, 560f, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Title", LobbyTemplates.KeyTermsTitle, 58, 540, 90, 5, 0f, 568f, outline: 4f);
        FrameUi.Sprite(content, "Document", FramePainter.Main, FramePainter.Document, 180, 200, 3, 0f, 340f);
        // The box spans 240 down to -280, so its top edge meets the bottom of the document
        // picture. The message keeps 40 free at the sides and 30 above and below.
        FrameUi.Sprite(content, "Box", GameAtlases.Main, "popup_bg_inner", 820, 520, 2, 0f, -20f, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Message", LobbyTemplates.KeyTermsMessage, 46, 740, 460, 3, 0f, -20f, FrameUi.TextDark).spacingY = 8;
        // At x -200 and 200 with a width of 360, the two buttons leave a gap of 40 between them.
        UIButton no = FrameUi.Button(content, "BtDisagree", "grey", 360, 150, 4, -200f, -430f, popup, nameof(TermsPopup.OnClickedDisagree));
        FrameUi.ButtonIcon(no, FramePainter.IconCross, 5);
        UIButton yes = FrameUi.Button(content, "BtAgree", "green", 360, 150, 4, 200f, -430f, popup, nameof(TermsPopup.OnClickedAgree));
        FrameUi.ButtonIcon(yes, FramePainter.IconCheck, 5);
        return root;
    }
}
