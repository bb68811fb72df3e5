/*
 * Builds the lobby's scene trees in code and registers the templates of the whole lobby.
 * BuildLobbyStage creates the stage object, has the page list, top bar and menu bar built under
 * it, and stores them in LobbyStage's fields. Pages are not built with the stage: the page list
 * gets template paths, and Register ties the level page's path to BuildPageLevel. Registration has
 * to come before the stage is built, since the stage checks which developer templates exist. The
 * arrays for pages, menu buttons and names are indexed by the LobbyStage.Page value, so their
 * order must follow that enum.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby's templates: the stage with its top bar, swiped page list and menu bar, the five pages and the
/// lobby's popups. Everything is drawn with the painted atlases; the level page's background is the episode's
/// painted scene.
/// </summary>
public static class LobbyTemplates
{
    public const string PageFolder = "Lobby\\";
    /// <summary>
    /// Layout units, not device pixels. Positions count from the centre, so the screen reaches from
    /// -540 to 540 across and from -960 to 960 up.
    /// </summary>
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;
    /// <summary>
    /// Panel depths set the drawing order: stage background, then pages, then the two bars, then
    /// the rising message. Keep them ascending, or pages would cover the bars.
    /// </summary>
    public const int StagePanelDepth = 2;
    public const int PageListDepth = 3;
    /// <summary>
    /// Shared by the top bar and the menu bar, which lie at opposite ends of the screen.
    /// </summary>
    public const int BarDepth = 10;
    public const int MessageDepth = 12;

    /// <summary>Texts the lobby's screens show beside the keyed texts of the game.</summary>
    public const string KeyFull = "1510";
    /// <summary>
    /// Used by the play button on the level page and by the title of the level select popup, so a
    /// changed text shows in both.
    /// </summary>
    public const string KeyLevel = "1511";
    /// <summary>
    /// Used on the level page's episode plate, in the rows of the episode list and in the unlock
    /// popup.
    /// </summary>
    public const string KeyEpisode = "1512";
    public const string KeyLevelRange = "1513";
    public const string KeyNewEpisode = "1514";
    public const string KeyEpisodes = "1515";
    public const string KeyPlay = "1516";
    public const string KeyTermsTitle = "1650";
    public const string KeyTermsMessage = "1651";

    /// <summary>Menu geometry: the chosen button is wider than the others, together they fill the bar.</summary>
    public const float MenuWide = 300f;
    /// <summary>
    /// One wide and four narrow buttons make 300 + 4 * 195 = 1080, the screen width. Change either
    /// width or the number of pages and this sum must be restored.
    /// </summary>
    public const float MenuNarrow = 195f;
    /// <summary>
    /// Raises the chosen button alone; the other looks stay at y 0.
    /// </summary>
    public const float MenuLift = 14f;

    /// <summary>
    /// Indexed by the page's number. The names serve as the last part of the template path and as
    /// the name of the page's root object.
    /// </summary>
    public static readonly string[] PageNames = ["PageShop", "PageHeartBox", "PageLevel", "PageTeam", "PageRank"];

    /// <summary>
    /// Files the level page here and leaves the rest to the other template classes, each of which
    /// registers its own.
    /// </summary>
    public static void Register()
    {
        PaintedTextures.RegisterLoader();
        Templates.Register(PagePath(LobbyStage.Page.Level), BuildPageLevel);
        LobbyPopupTemplates.Register();
        QuestTemplates.Register();
        QuestPopupTemplates.Register();
        LobbyOptionTemplates.Register();
        TeamPopupTemplates.Register();
        LobbyChatTemplates.Register();
        RankingPopupTemplates.Register();
        TeamPageTemplates.Register();
        RankPageTemplates.Register();
        LevelRankingTemplates.Register();
        HeartTemplates.Register();
        ShopTemplates.Register();
        AccountTemplates.Register();
    }

    /// <summary>
    /// Registration and the page list both get their paths here, which keeps them equal. The page
    /// must be a real one: None (-1) and Max (5) lie outside PageNames and would throw.
    /// </summary>
    public static string PagePath(LobbyStage.Page page) => StageManager.TemplatePath(PageFolder + PageNames[(int)page]);

    /// <summary>The developer level-test page that stands in for the level page when the test switch is on (debug builds register it).</summary>
    public static readonly string PageLevelTestPath = StageManager.TemplatePath(PageFolder + "PageLevelTest");

    /// <summary>The developer test editor under the lobby stage (debug builds register it).</summary>
    public static readonly string TestEditorPath = StageManager.TemplatePath(PageFolder + "TestEditor");

    // ---- the stage ---------------------------------------------------------------------------------------------

    public static SceneObject BuildLobbyStage()
    {
        // Returns the finished stage with its parts linked but not started; LobbyStage.Init later
        // opens the level page and fills the top bar.
        var root = new SceneObject("LobbyStage");
        LobbyUi.Panel(root, StagePanelDepth);
        LobbyStage stage = root.AddComponent<LobbyStage>();

        // Behind the pages, for the moment a swipe shows past the first or the last page.
        FrameUi.Sprite(root, "Bg", GameAtlases.Main, LobbyStagePainter.PageBg[(int)LobbyStage.Page.Level], ScreenWidth + 620, ScreenHeight + 1080, 0);

        stage.m_goPageList = BuildPageList(root);
        stage.m_goTop = BuildTop(root);
        stage.m_goPageMenu = BuildMenu(root);
        if (Templates.Exists(TestEditorPath))
        {
            // Without a registered editor template the field stays null, which LobbyStage checks
            // for. With one, the editor stays hidden until ShowTestEditor switches it on.
            stage.m_goTestEditor = Templates.Instantiate(TestEditorPath, root.Transform);
            stage.m_goTestEditor?.SetActive(false);
        }

        SceneObject message = FrameUi.Child(root, "InstanceMessage");
        // The message object has its own panel above both bars. The label must stay its direct
        // child, because LobbyStage shows and hides the message by switching the label's parent.
        LobbyUi.Panel(message, MessageDepth);
        UILabel text = LobbyUi.Key(message, "Message", "", 54, 900, 90, 1, 0f, 0f, LobbyUi.Gold, 5f);
        // The end points and duration are starting values. LobbyStage.ShowInstanceMesseage takes
        // the first position tween of the opening list, rewrites both ends for the given point and
        // hooks the end of the rise, so this tween must stay in that list.
        TweenPosition rise = LobbyUi.Move(text.SceneObject, Vector3.Zero, new Vector3(0f, LobbyStage.InstanceMessageRise, 0f), 1f, UITweener.Method.EaseOut);
        // Goes into the closing list, where LobbyStage looks up the first alpha tween and uses its
        // end to hide the message.
        TweenAlpha fade = FrameUi.Alpha(text.SceneObject, 1f, 0f, 1f);
        // Runs from 1 to 1 to bring the label back to full alpha, since the previous message's
        // fade left it at 0.
        TweenAlpha show = FrameUi.Alpha(text.SceneObject, 1f, 1f, 0.01f);
        // LobbyStage.Awake looks the controller up on the label only while this field is null, so
        // the value set here stands.
        stage.m_goTweenInstanceMessage = FrameUi.Controller(text.SceneObject, [rise, show], [fade]);
        stage.m_goInstanceMessage = text;
        message.SetActive(false);
        return root;
    }

    /// <summary>
    /// Sets up the swipe mechanics and hands over template paths; the grid is left empty.
    /// </summary>
    private static PageList BuildPageList(SceneObject root)
    {
        SceneObject go = FrameUi.Child(root, "PageList");
        PageList list = go.AddComponent<PageList>();
        // Sized by Max, so slot i holds the path of page i: slot 2 is the level page.
        var templates = new string[(int)LobbyStage.Page.Max];
        for (int i = 0; i < templates.Length; i++)
            templates[i] = PagePath((LobbyStage.Page)i);
        list.m_pageTemplates = templates;
        // Set only when the test page is registered; otherwise the field keeps its default.
        if (Templates.Exists(PageLevelTestPath))
            list.m_pageLevelTestTemplate = PageLevelTestPath;

        SceneObject view = FrameUi.Child(go, "ScrollView");
        UIPanel panel = LobbyUi.Panel(view, PageListDepth);
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The view is exactly one screen, so a page at rest fills it and its neighbours are
        // clipped away.
        panel.SetRect(0f, 0f, ScreenWidth, ScreenHeight);
        UIScrollView scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Horizontal;
        scroll.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        scroll.momentumAmount = 12f;

        SceneObject gridGo = FrameUi.Child(view, "Grid");
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // A cell is one screen wide, so neighbouring pages lie 1080 apart and swiping by one page
        // moves the view by one screen.
        grid.cellWidth = ScreenWidth;
        grid.cellHeight = ScreenHeight;
        // Inactive pages keep their cells. If they were left out of the layout, later pages would
        // move up and no longer stand at the place of their index.
        grid.hideInactive = false;
        // Sits on the grid because it centres one of its own object's children, here the pages,
        // when a swipe ends.
        UICenterOnChild centre = gridGo.AddComponent<UICenterOnChild>();
        centre.springStrength = PageList.SpringStrength;

        list.m_parentPage = gridGo;
        list.m_goGrid = grid;
        list.m_goPanel = panel;
        list.m_goScrollView = scroll;
        list.m_goCenterOnChild = centre;
        return list;
    }

    // ---- top bar -------------------------------------------------------------------------------------------------

    private static LobbyTop BuildTop(SceneObject root)
    {
        // The centre is 960 - 92 = 868. With a height of 184 the touch area reaches exactly to the
        // screen's top edge.
        SceneObject go = FrameUi.Child(root, "Top", 0f, ScreenHeight / 2f - 92f);
        LobbyUi.Panel(go, BarDepth);
        LobbyTop top = go.AddComponent<LobbyTop>();
        Atlas? game = GameAtlases.Main;

        // The bar itself, under its slots and buttons: a double click on it opens the test editor where there is one.
        UIWidget bar = FrameUi.Child(go, "BarTouch").AddComponent<UIWidget>();
        bar.SetDimensions(ScreenWidth, 184);
        LobbyUi.Touch(bar, top, nameof(LobbyTop.OnClickedBar), tint: false);

        // Hearts.
        SceneObject hearts = FrameUi.Child(go, "Hearts", -272f, 0f);
        UISprite heartSlot = FrameUi.Sprite(hearts, "Slot", game, LobbyStagePainter.TopSlot, 350, 92, 1, 30f, 0f, UISprite.Type.Sliced);
        // The whole slot calls the same method as the plus button, so a tap that misses the small
        // plus still counts.
        LobbyUi.Touch(heartSlot, top, nameof(LobbyTop.OnClickedAddHeart), tint: false);
        FrameUi.Sprite(hearts, "Heart", game, "icon_heart", 132, 132, 3, -150f, 4f);
        // The 5 is a starting text; LobbyStage.Init calls UpdateHeartUI after the stage is built.
        UILabel heartNum = FrameUi.Label(hearts, "Num", "5", 56, 100, 70, 4, -150f, 6f, outline: 4f);
        top.m_goHeartNum = [heartNum];
        // An empty object at the heart icon's centre, so its position can be read without the
        // sprite. If the icon moves, move this too.
        top.m_goHeartCenter = FrameUi.Child(hearts, "Center", -150f, 4f);

        // Full, Charging and NoLimit put their texts at the same spot on the slot, so two of them
        // shown together would overlap. NoLimit alone is switched off here.
        SceneObject full = FrameUi.Child(hearts, "Full");
        LobbyUi.Key(full, "Text", KeyFull, 46, 170, 70, 3, 40f, 0f, Color.white, 3f);
        top.m_goHeartFull = full;

        SceneObject charging = FrameUi.Child(hearts, "Charging");
        UILabel chargeTime = LobbyUi.Key(charging, "Time", "4", 46, 170, 70, 3, 40f, 0f, Color.white, 3f);
        top.m_goHeartCharginLeftTime = chargeTime;
        top.m_goHeartCharging = charging;

        SceneObject noLimit = FrameUi.Child(hearts, "NoLimit");
        // Larger and deeper than the heart (depth 3) and its number (depth 4) at the same place,
        // so it covers both while shown.
        FrameUi.Sprite(noLimit, "Icon", game, "item_icon_heart_unlimited", 140, 140, 5, -150f, 4f);
        top.m_goHeartNoLimitLeftTime = LobbyUi.Key(noLimit, "Time", "4", 44, 180, 70, 3, 40f, 0f, LobbyUi.Gold, 3f);
        top.m_goHeartNoLimit = noLimit;
        noLimit.SetActive(false);
        LobbyUi.IconButton(hearts, "Plus", game, LobbyStagePainter.TopPlus, 80, 5, 178f, 0f, top, nameof(LobbyTop.OnClickedAddHeart));

        // Coins.
        SceneObject coins = FrameUi.Child(go, "Coins", 150f, 0f);
        UISprite coinSlot = FrameUi.Sprite(coins, "Slot", game, LobbyStagePainter.TopSlot, 340, 92, 1, 20f, 0f, UISprite.Type.Sliced);
        LobbyUi.Touch(coinSlot, top, nameof(LobbyTop.OnClickedAddCoin), tint: false);
        FrameUi.Sprite(coins, "Coin", game, "icon_coin", 116, 116, 3, -145f, 2f);
        top.m_goCoinNum = FrameUi.Label(coins, "Num", "0", 48, 190, 70, 3, 25f, 0f, Color.white, 3f);
        // Marks the coin icon's centre in the same way as the hearts' Center.
        top.m_goCoinCenter = FrameUi.Child(coins, "Center", -145f, 2f);
        LobbyUi.IconButton(coins, "Plus", game, LobbyStagePainter.TopPlus, 80, 5, 162f, 0f, top, nameof(LobbyTop.OnClickedAddCoin));

        LobbyUi.IconButton(go, "Option", game, LobbyStagePainter.TopOption, 112, 5, 465f, 0f, top, nameof(LobbyTop.OnClickedOption));

        // Fly-in movers and their arrival bursts, all in the bar's own space.
        SceneObject movers = FrameUi.Child(go, "Movers");
        // Depths 20 and 21 lie above everything else on the bar, whose parts go up to 5, so flying
        // items pass over slots and buttons.
        top.m_goHeartGetMove = FrameUi.Sprite(movers, "HeartMove", game, "icon_heart", 96, 96, 20).SceneObject;
        top.m_goCoinGetMove = FrameUi.Sprite(movers, "CoinMove", game, "icon_coin", 84, 84, 20).SceneObject;
        UISprite heartBurst = FrameUi.Sprite(movers, "HeartFinish", game, LobbyStagePainter.Shine, 190, 190, 21);
        top.m_goHeartGetFinish = LobbyUi.Pop(heartBurst.SceneObject, 0.3f, 1.4f, 0.4f);
        UISprite coinBurst = FrameUi.Sprite(movers, "CoinFinish", game, LobbyStagePainter.Shine, 190, 190, 21);
        top.m_goCoinGetFinish = LobbyUi.Pop(coinBurst.SceneObject, 0.3f, 1.4f, 0.4f);
        // The pop-up rises and settles; the flight starts slowly sideways and speeds up.
        top.m_goAcCreate = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.6f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        top.m_goAcMoveX = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
        return top;
    }

    // ---- menu bar ------------------------------------------------------------------------------------------------

    /// <summary>Where button i sits for each look: chosen (wide), left of the chosen one, right of it.</summary>
    public static Vector3 MenuButtonPos(int i, PageMenuButton.Type type)
    {
        // Subtracting half the width turns a distance from the left screen edge into a position
        // from the centre.
        float half = ScreenWidth / 2f;
        // With the level page (2) chosen: button 2 is at 390 + 150 - 540 = 0, button 1 on its left
        // at 195 + 97.5 - 540 = -247.5, and button 3 on its right at 390 + 300 + 97.5 - 540 =
        // 247.5. Buttons to the right count one narrow button fewer and add the wide one.
        return type switch
        {
            PageMenuButton.Type.Select => new Vector3(i * MenuNarrow + MenuWide / 2f - half, MenuLift, 0f),
            PageMenuButton.Type.DisableLeft => new Vector3(i * MenuNarrow + MenuNarrow / 2f - half, 0f, 0f),
            _ => new Vector3((i - 1) * MenuNarrow + MenuWide + MenuNarrow / 2f - half, 0f, 0f),
        };
    }

    /// <summary>
    /// Place of the divider between button i and button i + 1. Left means the chosen button is
    /// further right, so only narrow buttons come before the divider; Right adds the extra 105 of
    /// the wide one. With page 2 chosen, divider 1 is at 390 - 540 = -150 and divider 2 at 585 -
    /// 540 + 105 = 150, the two edges of the chosen button.
    /// </summary>
    public static Vector3 MenuBarPos(int i, PageMenuBar.Type type)
    {
        float x = (i + 1) * MenuNarrow - ScreenWidth / 2f + (type == PageMenuBar.Type.Right ? MenuWide - MenuNarrow : 0f);
        return new Vector3(x, 0f, 0f);
    }

    /// <summary>
    /// Builds the bar in the state it has with the level page chosen, the page LobbyStage.Init
    /// opens, and gives buttons and dividers their target places for the other states.
    /// </summary>
    private static PageMenu BuildMenu(SceneObject root)
    {
        SceneObject go = FrameUi.Child(root, "Menu", 0f, -ScreenHeight / 2f + 100f);
        UIPanel panel = LobbyUi.Panel(go, BarDepth);
        PageMenu menu = go.AddComponent<PageMenu>();
        menu.m_goPanel = panel;
        Atlas? game = GameAtlases.Main;

        // Reaches 20 past the screen on either side and 16 below its lower edge, so no gap shows
        // at the borders.
        UISprite bg = FrameUi.Sprite(go, "Bg", game, LobbyStagePainter.MenuBg, ScreenWidth + 40, 220, 0, 0f, -6f, UISprite.Type.Sliced);
        // The bar takes the touches that miss a button.
        bg.SceneObject.AddComponent<BoxCollider>().size = new Vector3(ScreenWidth + 40, 220f, 1f);
        // An empty marker at the background's upper edge: -6 + 110 = 104.
        menu.m_goShadowBottom = FrameUi.Child(go, "ShadowBottom", 0f, 104f);

        var buttons = new PageMenuButton[(int)LobbyStage.Page.Max];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Buttons before the level page take the left look, those after it the right look, and
            // the level button itself the chosen one.
            Vector3 rest = MenuButtonPos(i, i < (int)LobbyStage.Page.Level ? PageMenuButton.Type.DisableLeft
                : i > (int)LobbyStage.Page.Level ? PageMenuButton.Type.DisableRight : PageMenuButton.Type.Select);
            SceneObject b = FrameUi.Child(go, "Button" + i, rest.X, rest.Y);
            UIWidget hit = b.AddComponent<UIWidget>();
            // The touch area is narrow even for the chosen button. The 52.5 left over on either
            // side of it falls to the bar's own collider.
            hit.SetDimensions((int)MenuNarrow, 190);
            PageMenuButton button = b.AddComponent<PageMenuButton>();
            LobbyUi.Touch(hit, button, nameof(PageMenuButton.OnClicked), tint: false);

            SceneObject enable = FrameUi.Child(b, "Enable");
            FrameUi.Sprite(enable, "Plate", game, LobbyStagePainter.MenuSelect, (int)MenuWide - 8, 184, 1, 0f, 2f, UISprite.Type.Sliced);
            // The name hangs under Enable, so it shows for the chosen button alone. NameKey and
            // SpriteName are read with the same index as the pages.
            UILabel name = LobbyUi.Key(enable, "Name", PageMenuButton.NameKey[i], 34, (int)MenuWide - 30, 46, 4, 0f, -58f, Color.white, 3f);
            SceneObject disable = FrameUi.Child(b, "Disable");
            FrameUi.Sprite(disable, "Dim", FramePainter.Main, FramePainter.Glow, 170, 170, 1, 0f, 0f).color = new Color(0.55f, 0.75f, 1f, 0.22f);

            // The icon has a holder of its own, outside Enable and Disable: it stays visible in
            // both looks and can be scaled without stretching the name or plate.
            SceneObject holder = FrameUi.Child(b, "IconHolder", 0f, 14f);
            UISprite icon = FrameUi.Sprite(holder, "Icon", game, PageMenuButton.SpriteName[i], 124, 124, 3);
            TweenScale scale = holder.AddComponent<TweenScale>();
            // Both tweens start disabled, so they do not run from their default values as soon as
            // the bar appears.
            scale.Enabled = false;
            TweenPosition move = b.AddComponent<TweenPosition>();
            move.method = UITweener.Method.EaseOut;
            move.Enabled = false;
            scale.method = UITweener.Method.EaseOut;

            SceneObject badge = FrameUi.Child(b, "New", 58f, 62f);
            FrameUi.Sprite(badge, "Badge", game, LobbyStagePainter.Badge, 62, 62, 6);
            UILabel badgeText = FrameUi.Label(badge, "Count", "", 30, 54, 40, 7, 0f, 1f, outline: 2f);

            button.m_goIconEnable = enable;
            button.m_goIconDisable = disable;
            button.m_goPosition = move;
            button.m_goScale = scale;
            button.m_goIconNew = badge;
            button.m_goIconNewText = badgeText;
            button.m_goName = [name];
            button.m_goIcon = [icon];
            // One target per look. The places come from MenuButtonPos, the same source as the
            // resting place above, so moving to the current look changes nothing.
            button.m_param =
            [
                new PageMenuButton.TypeParam { type = PageMenuButton.Type.Select, targetPos = MenuButtonPos(i, PageMenuButton.Type.Select), targetScale = new Vector3(1.12f, 1.12f, 1f) },
                new PageMenuButton.TypeParam { type = PageMenuButton.Type.DisableLeft, targetPos = MenuButtonPos(i, PageMenuButton.Type.DisableLeft), targetScale = new Vector3(0.86f, 0.86f, 1f) },
                new PageMenuButton.TypeParam { type = PageMenuButton.Type.DisableRight, targetPos = MenuButtonPos(i, PageMenuButton.Type.DisableRight), targetScale = new Vector3(0.86f, 0.86f, 1f) },
            ];
            // Sets the starting look directly, without a tween.
            bool chosen = i == (int)LobbyStage.Page.Level;
            enable.SetActive(chosen);
            disable.SetActive(!chosen);
            // These factors repeat the targetScale values above. Change both together, or the icon
            // starts at a size that none of its looks has.
            holder.Transform.LocalScale = chosen ? new Vector3(1.12f, 1.12f, 1f) : new Vector3(0.86f, 0.86f, 1f);
            badge.SetActive(false);
            buttons[i] = button;
        }
        menu.m_goButton = buttons;

        // Five buttons have four dividers between them.
        var bars = new PageMenuBar[(int)LobbyStage.Page.Max - 1];
        for (int i = 0; i < bars.Length; i++)
        {
            // Dividers 0 and 1 lie left of the level button and 2 and 3 right of it. Divider 2
            // already counts as right because it follows button 2.
            PageMenuBar.Type restType = i >= (int)LobbyStage.Page.Level ? PageMenuBar.Type.Right : PageMenuBar.Type.Left;
            Vector3 rest = MenuBarPos(i, restType);
            UISprite line = FrameUi.Sprite(go, "Bar" + i, game, LobbyStagePainter.MenuBar, 12, 130, 2, rest.X, rest.Y);
            PageMenuBar bar = line.SceneObject.AddComponent<PageMenuBar>();
            TweenPosition move = line.SceneObject.AddComponent<TweenPosition>();
            move.method = UITweener.Method.EaseOut;
            move.Enabled = false;
            bar.m_goPosition = move;
            bar.m_param =
            [
                new PageMenuBar.TypeParam { type = PageMenuBar.Type.Left, targetPos = MenuBarPos(i, PageMenuBar.Type.Left) },
                new PageMenuBar.TypeParam { type = PageMenuBar.Type.Right, targetPos = MenuBarPos(i, PageMenuBar.Type.Right) },
            ];
            bars[i] = bar;
        }
        menu.m_goBar = bars;
        return menu;
    }

    // ---- pages ---------------------------------------------------------------------------------------------------

    /// <summary>The page's root with its full-size background collider.</summary>
    public static SceneObject PageRoot<T>(string name, out T page) where T : PageBase, new()
    {
        var root = new SceneObject(name);
        page = root.AddComponent<T>();
        // The collider gets its own child because its object is scaled; on the root the scale
        // would stretch the whole page.
        SceneObject collider = FrameUi.Child(root, "PageCollider");
        BoxCollider box = collider.AddComponent<BoxCollider>();
        // The width comes from size times scale, 1 * 1080. Setting the size to the full width
        // without resetting the scale would multiply the two.
        box.size = new Vector3(1f, ScreenHeight, 1f);
        collider.Transform.LocalScale = new Vector3(ScreenWidth, 1f, 1f);
        page.m_goPageCollider = box;
        return root;
    }

    /// <summary>A page whose content comes later: its backdrop, title ribbon and emblem.</summary>
    public static SceneObject BuildShellPage<T>(LobbyStage.Page which, Color tint) where T : PageBase, new()
    {
        // The page component gets no field beyond the collider set by PageRoot. Nothing ties T to
        // the page number, so the caller must pass a matching pair.
        SceneObject root = PageRoot(PageNames[(int)which], out T _);
        Atlas? game = GameAtlases.Main;
        // Exactly one page wide: anything wider shows as a strip at the edge of the neighbouring page.
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)which], ScreenWidth, ScreenHeight, 0);
        UISprite rays = FrameUi.Sprite(root, "Rays", game, LobbyStagePainter.Burst, 1600, 1600, 1, 0f, 160f);
        // Takes the tint's colour but not its alpha, which is fixed at 0.35.
        rays.color = new Color(tint.r, tint.g, tint.b, 0.35f);
        LobbyUi.Spin(rays.SceneObject, 60f);
        FrameUi.Sprite(root, "Glow", game, LobbyStagePainter.PageGlow, 760, 760, 2, 0f, 160f).color = new Color(1f, 1f, 0.9f, 0.5f);
        // Emblem and title reuse the menu button's icon and name key, so page and menu agree.
        UISprite emblem = FrameUi.Sprite(root, "Emblem", game, PageMenuButton.SpriteName[(int)which], 380, 380, 3, 0f, 160f);
        FrameUi.Bob(emblem.SceneObject, 24f, 1.2f, 0f);
        FrameUi.Sprite(root, "Ribbon", game, "popup_title", 700, 140, 4, 0f, 660f, UISprite.Type.Sliced);
        LobbyUi.Key(root, "Title", PageMenuButton.NameKey[(int)which], 62, 520, 96, 5, 0f, 668f, Color.white, 4f);
        FrameUi.Sparkles(root, 6, (-380f, 420f, 56f), (390f, 330f, 44f), (-300f, -140f, 40f), (340f, -60f, 60f), (0f, -420f, 36f));
        return root;
    }

    /// <summary>The places of the road's level stones, the first level at the bottom.</summary>
    public static readonly Vector3[] RoadPositions =
    [
        new(-190f, -330f, 0f), new(170f, -160f, 0f), new(-150f, 20f, 0f), new(180f, 190f, 0f), new(-120f, 360f, 0f), new(150f, 500f, 0f),
    ];

    public static SceneObject BuildPageLevel()
    {
        // Builds the level page and links its parts to PageLevel. Thumbnail, item icon and the
        // empty texts are starting values.
        SceneObject root = PageRoot(PageNames[(int)LobbyStage.Page.Level], out PageLevel page);
        Atlas? game = GameAtlases.Main;

        SceneObject bgGo = FrameUi.Child(root, "Bg");
        // A texture widget, not an atlas sprite, because the episode's scene is a picture of its
        // own. No texture is set here; the page holds the widget for that.
        UITexture bg = bgGo.AddComponent<UITexture>();
        bg.SetDimensions(ScreenWidth, ScreenHeight);
        bg.depth = 0;
        page.m_goEpisodeSprite = bg;

        // The episode button under the top bar.
        // Caption and name stacked with room above, between and below them on the plate.
        UISprite plate = FrameUi.Sprite(root, "Episode", game, LobbyStagePainter.EpisodePlate, 660, 156, 6, 0f, 680f, UISprite.Type.Sliced);
        LobbyUi.Touch(plate, page, nameof(PageLevel.OnClickedEpisode));
        // Num, Name and Thumb are children of the plate, so their positions count from its centre
        // and they move with it.
        page.m_goEpisodeNum = LobbyUi.Key(plate.SceneObject, "Num", KeyEpisode, 38, 460, 48, 7, 30f, 32f, LobbyUi.Gold, 3f);
        page.m_goEpisodeName = LobbyUi.Key(plate.SceneObject, "Name", "", 48, 480, 62, 7, 30f, -22f, Color.white, 3f);
        page.m_goEpisodeThumb = FrameUi.Sprite(plate.SceneObject, "Thumb", game, EpisodeArt.ThumbnailName(1), 100, 100, 7, -262f, 0f);

        page.m_goLevelRoad = BuildRoad(root, game);

        // The play button with a turning halo.
        SceneObject play = FrameUi.Child(root, "Play", 0f, -585f);
        // Depth 8 keeps the halo behind the button at 10.
        UISprite halo = FrameUi.Sprite(play, "Halo", game, LobbyStagePainter.Burst, 900, 900, 8);
        halo.color = new Color(1f, 0.95f, 0.6f, 0.45f);
        LobbyUi.Spin(halo.SceneObject, 24f);
        UIButton button = FrameUi.Button(play, "Button", "green", 640, 200, 10, 0f, 0f, page, nameof(PageLevel.OnClickedPlay));
        page.m_goLevelNum = LobbyUi.Key(button.SceneObject, "Level", KeyLevel, 88, 560, 120, 11, 0f, 10f, Color.white, 5f);
        // Set on the common parent, so halo, button and level-up burst pulse together.
        LobbyUi.Breathe(play, 0.035f, 0.9f);
        page.m_goLevelButton = button.SceneObject;
        // Depth 12 puts the burst over the button's text at 11. It is switched off below until it
        // is needed.
        UISprite levelUp = FrameUi.Sprite(play, "LevelUp", game, QuestPainter.LevelUpBurst, 520, 520, 12);
        page.m_goEpLevelUp = LobbyUi.Pop(levelUp.SceneObject, 0.4f, 1.8f, 0.5f);
        levelUp.SceneObject.SetActive(false);

        // The quest and event columns and the two chests beside the play button.
        SceneObject questLeft = FrameUi.Child(root, "QuestLeft", -440f, 520f);
        SceneObject questRight = FrameUi.Child(root, "QuestRight", 440f, 520f);
        QuestTemplates.BuildIcons(root, page, questLeft, questRight);

        // The lobby chat button: its disabled look while no chat server is known.
        SceneObject chat = FrameUi.Child(root, "Chat", -445f, -585f);
        SceneObject chatOn = FrameUi.Child(chat, "Enable");
        // The touch belongs to the enabled look, so the disabled chat icon, a plain sprite, does
        // not react to a tap.
        LobbyUi.Touch(FrameUi.Sprite(chatOn, "Icon", game, LobbyStagePainter.Chat, 120, 112, 9), page, nameof(PageLevel.OnClickedShowChattingPopup));
        LobbyUi.IconButton(chatOn, "BtPreview", FramePainter.Main, FramePainter.Document, 64, 10, 72f, 52f, page, nameof(PageLevel.OnClickedShowChattingTooltip));
        SceneObject chatOff = FrameUi.Child(chat, "Disable");
        FrameUi.Sprite(chatOff, "Icon", game, LobbyStagePainter.Chat, 120, 112, 9).color = new Color(0.55f, 0.58f, 0.66f, 0.9f);
        page.m_goChattingEnable = chatOn;
        page.m_goChattingDisable = chatOff;
        page.m_goChattingTooltip = LobbyChatTemplates.BuildTooltip(chat, page);
        // Leaves the disabled icon showing at first; both looks stand in the same place, so one
        // must be off.
        chatOn.SetActive(false);

        // The item pop-up.
        SceneObject itemGet = FrameUi.Child(root, "ItemGet", 0f, 80f);
        FrameUi.Sprite(itemGet, "Glow", game, LobbyStagePainter.Burst, 560, 560, 20).color = new Color(1f, 1f, 0.8f, 0.8f);
        page.m_goSpItemGetIcon = FrameUi.Sprite(itemGet, "Icon", game, "item_icon_booster_rocket", 112, 112, 21);
        page.m_goLbItemGet = LobbyUi.Key(itemGet, "Count", PageLevel.ItemCountKey, 64, 300, 90, 22, 0f, -150f, Color.white, 4f);
        // The controller is not stored separately: the page gets itemGet, the object it was set
        // on.
        FrameUi.Controller(itemGet, [FrameUi.Scale(itemGet, 0.2f, 1f, 0.35f, UITweener.Method.BounceOut)], []);
        page.m_goAnimatorItemGet = itemGet;
        itemGet.SetActive(false);
        // A sibling of the pop-up at the same point (0, 80), so neither the pop-up's scaling nor
        // switching it off affects the burst.
        UISprite itemBurst = FrameUi.Sprite(root, "ItemBurst", game, LobbyStagePainter.Shine, 360, 360, 23, 0f, 80f);
        page.m_goEpItemGet = LobbyUi.Pop(itemBurst.SceneObject, 0.3f, 2f, 0.5f);
        itemBurst.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Creates the road's stones and dotted paths and hands them to LevelRoad as matching arrays:
    /// node i stands at position i, and path i leads from node i to node i + 1.
    /// </summary>
    private static LevelRoad BuildRoad(SceneObject root, Atlas? game)
    {
        SceneObject go = FrameUi.Child(root, "Road");
        LevelRoad road = go.AddComponent<LevelRoad>();
        Vector3[] pos = RoadPositions;
        // One path fewer than stones: six positions give five paths.
        var dots = new SceneObject[pos.Length - 1];
        for (int i = 0; i < dots.Length; i++)
        {
            SceneObject seg = FrameUi.Child(go, "Path" + i);
            // The five dots of a path are all left at its origin here; their places along the road
            // are not worked out in this method.
            for (int k = 1; k <= 5; k++)
                FrameUi.Sprite(seg, "Dot" + k, game, LobbyStagePainter.RoadDot, 36, 36, 2);
            dots[i] = seg;
        }
        var nodes = new LevelRoad.Node[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            SceneObject n = FrameUi.Child(go, "Level" + i, pos[i].X, pos[i].Y);
            // Dots, glow and stone have depths 2, 3 and 4, so a stone covers its own glow and any
            // dots that reach under it.
            UISprite glow = FrameUi.Sprite(n, "Glow", FramePainter.Main, FramePainter.Glow, 340, 340, 3);
            glow.color = new Color(1f, 0.93f, 0.45f, 0.95f);
            LobbyUi.Breathe(glow.SceneObject, 0.12f, 0.8f);
            // Stones start with the locked plate and an empty number. Number and lock share the
            // same spot and depth, so a node showing both would overlap them.
            UISprite stone = FrameUi.Sprite(n, "Plate", game, LevelRoad.NodeLocked, 196, 196, 4);
            UILabel number = FrameUi.Label(n, "Number", "", 82, 170, 100, 5, 0f, 6f, Color.white, 5f);
            UISprite lockIcon = FrameUi.Sprite(n, "Lock", game, LobbyStagePainter.Lock, 80, 96, 5, 0f, 6f);
            UISprite check = FrameUi.Sprite(n, "Check", game, LobbyStagePainter.Check, 70, 70, 6, 64f, -58f);
            nodes[i] = new LevelRoad.Node
            {
                root = n, plate = stone, number = number, glow = glow.SceneObject, lockIcon = lockIcon.SceneObject, check = check.SceneObject,
            };
        }
        road.m_nodes = nodes;
        // This is the static RoadPositions array itself, not a copy, so writing to it through the
        // road would move the stones of later built pages as well.
        road.m_positions = pos;
        road.m_dots = dots;
        return road;
    }
}
