/*
 * Builds the scene objects of the team page in code and registers each builder under a template
 * path. A builder creates a root, adds the component that runs it, then creates the children and
 * stores them in that component's fields, so those fields tie the layout to the behaviour. Nested
 * pieces are linked by path: the page holds the paths of its tabs, and the tabs hold those of
 * their rows. Taps are wired by target component and method name. Names and times start empty
 * here, for the components to fill.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The team page with its top bars, state displays and three tabs (recommended teams, team chat, own team), the
/// four chat list items and the member menu.
/// </summary>
public static class TeamPageTemplates
{
    public const string TabTeamsPath = "Templates\\Lobby\\PageTeamTabTeams";
    public const string TabChattingPath = "Templates\\Lobby\\PageTeamTabChatting";
    public const string TabMyTeamPath = "Templates\\Lobby\\PageTeamTabMyTeam";
    public const string ChatMyselfPath = "Templates\\Lobby\\TeamChattingChatItemMyself";
    public const string ChatOtherPath = "Templates\\Lobby\\TeamChattingChatItemOther";
    public const string HeartMyselfPath = "Templates\\Lobby\\TeamChattingHeartItemMyself";
    public const string HeartOtherPath = "Templates\\Lobby\\TeamChattingHeartItemOther";

    public const string KeyConnecting = "2420";
    public const string KeyInitFailed = "2421";
    public const string KeyDisable = "2422";
    public const string KeyTabChat = "2423";
    public const string KeyTabMyTeam = "2424";
    public const string KeyCreate = "2425";
    public const string KeySearch = TeamPopupTemplates.KeySearch;
    public const string KeyInfo = "2426";
    public const string KeyAsk = "2427";
    public const string KeyHelp = "2428";
    public const string KeyOnline = "2429";
    public const string KeyNoTeams = "2430";
    public const string KeyKick = "2431";
    public const string KeyPromote = "2432";
    public const string KeyDemote = "2433";
    public const string KeyMessage = "2434";
    public const string KeySend = "2435";
    public const string KeyBoxFull = "2436";
    public const string KeyRecommended = "2437";
    public const string KeyGauge = "2438";

    public const int ListWidth = 900;

    // Panels of the page, between the page list's (3) and the lobby's bars (10).
    public const int ListDepth = 4;
    /// <summary>
    /// For what has to stay visible over scrolling rows: the state displays, the empty-list text,
    /// the input bar and the jump button.
    /// </summary>
    public const int OverListDepth = 5;
    /// <summary>
    /// Above the other two, so the member menu and its closing shade cover the list.
    /// </summary>
    public const int MenuDepth = 6;

    /// <summary>
    /// Has to run before one of these paths is requested. The chat and heart items have one builder
    /// each for both looks, and the lambda fixes which side is built.
    /// </summary>
    public static void Register()
    {
        Templates.Register(LobbyTemplates.PagePath(LobbyStage.Page.Team), BuildPage);
        Templates.Register(TabTeamsPath, BuildTabTeams);
        Templates.Register(TabChattingPath, BuildTabChatting);
        Templates.Register(TabMyTeamPath, BuildTabMyTeam);
        Templates.Register(ChatMyselfPath, () => BuildChatItem(true));
        Templates.Register(ChatOtherPath, () => BuildChatItem(false));
        Templates.Register(HeartMyselfPath, () => BuildHeartItem(true));
        Templates.Register(HeartOtherPath, () => BuildHeartItem(false));
    }

    private static UIButton Button(SceneObject parent, string name, string key, string colour, int w, int h, float x, float y, Component target, string method, int size = 44)
    {
        // The plate has depth 5 and the caption 6, so the text draws on top. The caption box is 30
        // smaller each way: a 400 by 130 button leaves 370 by 100 for the text. The handler is
        // found by name, so callers pass nameof to keep renames in step.
        UIButton b = FrameUi.Button(parent, name, colour, w, h, 5, x, y, target, method);
        LobbyUi.Key(b.SceneObject, "Text", key, size, w - 30, h - 30, 6, 0f, 4f, Color.white, 4f);
        return b;
    }

    /// <summary>A clipped, dragged vertical list of its own panel (returns the scroll helper and the list's content object).</summary>
    private static (UIScrollVertical scroll, SceneObject content) List(SceneObject parent, float centreY, int w, int h, int depth)
    {
        // The panel stands at the list's top edge, so its clip starts at 0 and the scroll offsets to the ends
        // (measured from the clip's top) land the first and the last row at the view's edges.
        float top = centreY + h / 2f;
        // For the own-team list, centre -250 and height 1000 put this object at y 250, and the
        // clip reaches from there down to -750.
        SceneObject scrollGo = FrameUi.Child(parent, "Scroll", 0f, top);
        UIPanel panel = LobbyUi.Panel(scrollGo, depth);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0f, -h / 2f, w, h);
        UIScrollView view = scrollGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        // Starts 10 below the clip's edge, which leaves a small gap above the first row.
        SceneObject content = FrameUi.Child(scrollGo, "Content", 0f, -10f);
        // Bottom and Top are widgets without a picture. They mark the two ends of the view for the
        // scroll helper, so they have to follow the height h.
        UIWidget bottom = FrameUi.Child(scrollGo, "Bottom", 0f, -h).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 20);
        UIWidget topMark = FrameUi.Child(scrollGo, "Top", 0f, 0f).AddComponent<UIWidget>();
        topMark.SetDimensions(10, 10);
        UIScrollVertical vertical = scrollGo.AddComponent<UIScrollVertical>();
        vertical.m_goScrollPanel = panel;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = topMark.SceneObject;
        // A touch box behind the rows, so a drag between rows still moves the list.
        UIWidget drag = FrameUi.Child(scrollGo, "DragArea", 0f, -h / 2f).AddComponent<UIWidget>();
        drag.SetDimensions(w, h);
        // The sprites of the chat and heart items start at depth 1, so this box lies behind them.
        drag.depth = 0;
        drag.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        drag.SceneObject.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
        return (vertical, content);
    }

    private static UIGrid Grid(SceneObject content, float cellH)
    {
        // Lowered by half a cell because a row is placed by its centre: with cells 160 high the
        // grid starts at -80 and the first row's upper edge meets the content's origin.
        SceneObject gridGo = FrameUi.Child(content, "Grid", 0f, -cellH / 2f);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // One cell per line turns the horizontal arrangement into a single column.
        grid.maxPerLine = 1;
        grid.cellWidth = ListWidth;
        grid.cellHeight = cellH;
        return grid;
    }

    // ---- the page --------------------------------------------------------------------------------------------

    public static SceneObject BuildPage()
    {
        SceneObject root = LobbyTemplates.PageRoot(LobbyTemplates.PageNames[(int)LobbyStage.Page.Team], out PageTeam page);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)LobbyStage.Page.Team], LobbyTemplates.ScreenWidth, LobbyTemplates.ScreenHeight, 0);

        // These arrays are indexed by the tab's number, and a slot that is not filled below stays
        // null. Code that reads them has to allow for that.
        page.m_goTopTabButtonOn = new SceneObject?[(int)PageTeam.Tab.Max];
        page.m_goTopTabButtonOff = new SceneObject?[(int)PageTeam.Tab.Max];
        page.m_goTweenTab = new TweenController?[(int)PageTeam.Tab.Max];

        // Stands at the same spot as TopTabTeam further down, so the two bars would overlap if
        // both were on. The page gets each in its own field to switch between them.
        SceneObject noTeam = FrameUi.Child(root, "TopTabNoTeam", 0f, 640f);
        FrameUi.Sprite(noTeam, "Ribbon", game, "popup_title", 640, 130, 4, 0f, 0f, UISprite.Type.Sliced);
        UILabel teamsTitle = LobbyUi.Key(noTeam, "Title", KeyRecommended, 54, 500, 90, 5, 0f, 8f, Color.white, 4f);
        // The title takes the place of an On button. This tab has no Off look, so its slot in
        // m_goTopTabButtonOff stays null.
        page.m_goTopTabButtonOn[(int)PageTeam.Tab.Teams] = teamsTitle.SceneObject;
        page.m_goTweenTab[(int)PageTeam.Tab.Teams] = FrameUi.Controller(noTeam, [FrameUi.Scale(noTeam, 0.95f, 1f, 0.2f, UITweener.Method.BounceOut)], []);
        Button(noTeam, "BtCreate", KeyCreate, "green", 400, 130, -220f, -130f, page, nameof(PageTeam.OnClickedCreate));
        Button(noTeam, "BtSearch", KeySearch, "blue", 400, 130, 220f, -130f, page, nameof(PageTeam.OnClickedSearch));
        page.m_goTopTabNoTeam = noTeam;

        SceneObject withTeam = FrameUi.Child(root, "TopTabTeam", 0f, 640f);
        (PageTeam.Tab tab, string key, float x, string method)[] tabs =
        [
            (PageTeam.Tab.Chatting, KeyTabChat, -300f, nameof(PageTeam.OnClickedChat)),
            (PageTeam.Tab.MyTeam, KeyTabMyTeam, 40f, nameof(PageTeam.OnClickedMyTeam)),
        ];
        // Both looks of a tab stand at the same place and call the same method, so the page also
        // hears a tap on the tab that is already open. The tabs reach from -460 to -140 and from
        // -120 to 200, and the info button starts at 240, so a wider tab needs new positions.
        foreach ((PageTeam.Tab tab, string key, float x, string method) in tabs)
        {
            SceneObject holder = FrameUi.Child(withTeam, "Tab" + tab, x, 0f);
            page.m_goTopTabButtonOn[(int)tab] = Button(holder, "On", key, "yellow", 320, 130, 0f, 0f, page, method).SceneObject;
            page.m_goTopTabButtonOff[(int)tab] = Button(holder, "Off", key, "blue", 320, 130, 0f, 0f, page, method).SceneObject;
            page.m_goTweenTab[(int)tab] = FrameUi.Controller(holder, [FrameUi.Scale(holder, 0.9f, 1f, 0.2f, UITweener.Method.BounceOut)], []);
        }
        Button(withTeam, "BtInfo", KeyInfo, "purple", 240, 130, 360f, 0f, page, nameof(PageTeam.OnClickedMyTeamInfo));
        page.m_goTopTabTeam = withTeam;

        page.m_parentTab = FrameUi.Child(root, "Tabs");
        // Just paths are stored here, so building the page creates none of the three tabs.
        page.m_tabTemplates = [TabTeamsPath, TabChattingPath, TabMyTeamPath];

        SceneObject states = FrameUi.Child(root, "States", 0f, 0f);
        // A panel of its own at a higher depth than the lists, so a notice is not hidden behind a
        // tab's rows.
        LobbyUi.Panel(states, OverListDepth);
        SceneObject loading = FrameUi.Child(states, "Loading", 0f, 80f);
        LoadingUI spinner = loading.AddComponent<LoadingUI>();
        spinner.m_goCenter = FrameUi.Sprite(loading, "Center", FramePainter.Main, FramePainter.Spinner, 160, 160, 2).SceneObject;
        spinner.m_rotationTime = 0.08f;
        spinner.m_angleRotZ = -30f;
        page.m_goLoading = loading;
        page.m_goLoadingUI = spinner;
        page.m_goWaitInit = StateText(states, "WaitInit", KeyConnecting);
        page.m_goInitFailed = StateText(states, "InitFailed", KeyInitFailed);
        page.m_goDisable = StateText(states, "Disable", KeyDisable);
        return root;
    }

    /// <summary>
    /// The notices share one position below the spinner, so they cover each other when more than
    /// one is on. Nothing is switched off here: the page receives each object and decides which one
    /// shows.
    /// </summary>
    private static SceneObject StateText(SceneObject parent, string name, string key)
    {
        SceneObject go = FrameUi.Child(parent, name, 0f, -120f);
        FrameUi.Sprite(go, "Plate", GameAtlases.Main, "popup_bg", 860, 260, 1, type: UISprite.Type.Sliced);
        LobbyUi.Key(go, "Text", key, 44, 780, 200, 2, 0f, 0f, FrameUi.TextDark);
        return go;
    }

    // ---- tabs ------------------------------------------------------------------------------------------------

    public static SceneObject BuildTabTeams()
    {
        // The list takes y 360 down to -680, which is centre -160 and height 1040. It starts
        // higher than in the other two tabs, as there is no head plate above it.
        var root = new SceneObject("PageTeamTabTeams");
        PageTeamTabTeams tab = root.AddComponent<PageTeamTabTeams>();
        (UIScrollVertical scroll, SceneObject content) = List(root, -160f, ListWidth, 1040, ListDepth);
        tab.m_scrollVertical = scroll;
        tab.m_goGridTeam = Grid(content, TeamPopupTemplates.TeamRowHeight);
        // The rows' parent is the grid object itself, as a grid arranges its direct children.
        tab.m_parentTeam = tab.m_goGridTeam.SceneObject;
        tab.m_teamTemplate = TeamPopupTemplates.TeamItemPath;
        // The text needs its own panel: as a widget of the list's panel it would be clipped and
        // would scroll along.
        SceneObject empty = FrameUi.Child(root, "EmptyPanel");
        LobbyUi.Panel(empty, OverListDepth);
        tab.m_goListEmpty = LobbyUi.Key(empty, "Empty", KeyNoTeams, 44, 800, 120, 3, 0f, 0f, LobbyUi.Brown).SceneObject;
        return root;
    }

    public static SceneObject BuildTabMyTeam()
    {
        // The head plate ends at y 355 (440 less half of 170) and the list begins at 250, so the
        // two do not touch. Moving one means checking the other.
        var root = new SceneObject("PageTeamTabMyTeam");
        PageTeamTabMyTeam tab = root.AddComponent<PageTeamTabMyTeam>();
        Atlas? game = GameAtlases.Main;
        SceneObject head = FrameUi.Child(root, "Head", 0f, 440f);
        FrameUi.Sprite(head, "Plate", game, TeamPainter.RowMyself, ListWidth, 170, 1, type: UISprite.Type.Sliced);
        tab.m_goIconTexture = TeamPopupTemplates.Texture(head, "Icon", 130, 130, 2, -360f, 0f);
        tab.m_goName = LobbyUi.Left(FrameUi.Label(head, "Name", "", 50, 470, 70, 2, -270f, 24f, FrameUi.TextDark));
        // A single line keeps a long name from running down into the member count below it.
        tab.m_goName.maxLineCount = 1;
        tab.m_goMemberCount = LobbyUi.Left(LobbyUi.Key(head, "Members", TeamPopupTemplates.KeyMembers, 36, 420, 56, 2, -270f, -36f, LobbyUi.Brown));
        Button(head, "BtInfo", KeyInfo, "purple", 200, 110, 330f, 0f, tab, nameof(PageTeamTabMyTeam.OnClickedInfo), 38);

        (UIScrollVertical scroll, SceneObject content) = List(root, -250f, ListWidth, 1000, ListDepth);
        tab.m_scrollVertical = scroll;
        tab.m_goGridMember = Grid(content, TeamPopupTemplates.MemberRowHeight);
        tab.m_parentMember = tab.m_goGridMember.SceneObject;
        tab.m_memberTemplate = TeamPopupTemplates.MemberItemPath;

        SceneObject menu = FrameUi.Child(root, "SubMenu");
        LobbyUi.Panel(menu, MenuDepth);
        // A tap anywhere else closes the menu.
        UIWidget shade = FrameUi.Child(menu, "Close").AddComponent<UIWidget>();
        shade.SetDimensions(LobbyTemplates.ScreenWidth, LobbyTemplates.ScreenHeight);
        LobbyUi.Touch(shade, tab, nameof(PageTeamTabMyTeam.CloseSubMenu), tint: false);
        // Both directions are built in full, each with its own component. Init has to be called on
        // the one that is shown, since the other keeps its earlier member and layout.
        tab.m_goSubMenuUp = SubMenu(menu, "Up", 1f);
        tab.m_goSubMenuDown = SubMenu(menu, "Down", -1f);
        // A bare position without a picture, 50 above the centre of the list. It hangs on the root
        // and not on the menu, so moving the menu leaves it in place.
        tab.m_goSubMenuUpDownBoundaryLine = FrameUi.Child(root, "SubMenuBoundary", 0f, -200f);
        tab.m_goSubMenu = menu;
        return root;
    }

    /// <summary>The member menu's three layouts, opening above (dir 1) or below (dir -1) the row's anchor.</summary>
    private static TeamMemberSubMenu SubMenu(SceneObject parent, string name, float dir)
    {
        SceneObject go = FrameUi.Child(parent, name);
        TeamMemberSubMenu menu = go.AddComponent<TeamMemberSubMenu>();
        // Indexed by the SubMenu value, because TeamMemberSubMenu.Init compares that value with
        // the array index. Layouts are stored through their kind, so the order of the shapes below
        // does not matter, but a kind without a shape leaves a null slot.
        var layouts = new SceneObject?[(int)TeamMemberSubMenu.SubMenu.Max];
        (TeamMemberSubMenu.SubMenu kind, (string key, string colour, string method)[] buttons)[] shapes =
        [
            (TeamMemberSubMenu.SubMenu.Kick, [(KeyKick, "red", nameof(TeamMemberSubMenu.OnClickedKick))]),
            (TeamMemberSubMenu.SubMenu.KickAndPromote, [(KeyKick, "red", nameof(TeamMemberSubMenu.OnClickedKick)), (KeyPromote, "green", nameof(TeamMemberSubMenu.OnClickedPromote))]),
            (TeamMemberSubMenu.SubMenu.KickAndDemote, [(KeyKick, "red", nameof(TeamMemberSubMenu.OnClickedKick)), (KeyDemote, "yellow", nameof(TeamMemberSubMenu.OnClickedDemote))]),
        ];
        foreach ((TeamMemberSubMenu.SubMenu kind, (string key, string colour, string method)[] buttons) in shapes)
        {
            SceneObject layout = FrameUi.Child(go, kind.ToString());
            // Each button takes 120 and the margins 40. Two buttons give a plate 280 high with its
            // centre at 180, so it reaches from 40 to 320 above the anchor, or from -40 to -320
            // below it with dir -1. The 40 left free keeps the plate off the anchor.
            float plateH = 40f + buttons.Length * 120f;
            float centre = dir * (plateH / 2f + 40f);
            UISprite plate = FrameUi.Sprite(layout, "Plate", GameAtlases.Main, "popup_bg", 330, (int)plateH, 1, -120f, centre, UISprite.Type.Sliced);
            // Gives the plate a touch area of its own, so a tap between two buttons can land on it
            // and not on the closing shade.
            plate.SceneObject.AddComponent<BoxCollider>().size = new Vector3(330f, plateH, 1f);
            for (int i = 0; i < buttons.Length; i++)
            {
                // Counted down from the plate's upper edge in both directions, so Kick stays on
                // top. With two buttons and dir 1 the centres are 240 and 120; at a height of 104
                // that leaves 28 to each edge of the plate and 16 between them.
                float y = centre + plateH / 2f - 80f - i * 120f;
                Button(layout, "Bt" + i, buttons[i].key, buttons[i].colour, 280, 104, -120f, y, menu, buttons[i].method, 38);
            }
            layouts[(int)kind] = layout;
        }
        menu.m_goSubMenuUI = layouts;
        return menu;
    }

    public static SceneObject BuildTabChatting()
    {
        // From top to bottom: the head plate ends at y 355, the list takes 340 to -580, and the
        // input box takes -605 to -715. A change to one height has to be matched in its
        // neighbours.
        var root = new SceneObject("PageTeamTabChatting");
        PageTeamTabChatting tab = root.AddComponent<PageTeamTabChatting>();
        Atlas? game = GameAtlases.Main;
        SceneObject head = FrameUi.Child(root, "Head", 0f, 440f);
        FrameUi.Sprite(head, "Plate", game, TeamPainter.RowMyself, ListWidth, 170, 1, type: UISprite.Type.Sliced);
        tab.m_goIconTexture = TeamPopupTemplates.Texture(head, "Icon", 130, 130, 2, -360f, 0f);
        tab.m_goName = LobbyUi.Left(FrameUi.Label(head, "Name", "", 48, 350, 70, 2, -270f, 24f, FrameUi.TextDark));
        tab.m_goName.maxLineCount = 1;
        tab.m_goConnectingCount = LobbyUi.Left(LobbyUi.Key(head, "Online", KeyOnline, 34, 380, 56, 2, -270f, -36f, LobbyUi.Brown));

        // Holds three looks of the same size at the same place: ask, heart box full, and time
        // left. The tab gets each in a field and has to show one at a time, or they overlap.
        SceneObject ask = FrameUi.Child(head, "Ask", 260f, 0f);
        UIButton askOn = FrameUi.Button(ask, "On", "green", 320, 130, 3, 0f, 0f, tab, nameof(PageTeamTabChatting.OnClickedAskTeamHeart));
        FrameUi.Sprite(askOn.SceneObject, "Heart", game, "icon_heart", 60, 60, 4, -110f, 4f);
        LobbyUi.Key(askOn.SceneObject, "Text", KeyAsk, 34, 200, 90, 4, 30f, 4f, Color.white, 3f);
        tab.m_goHeartAskOn = askOn.SceneObject;
        // The grey looks are plain sprites without a handler, so asking is possible only through
        // the On button.
        UISprite full = FrameUi.Sprite(ask, "OffHeartMax", game, "popup_button_grey_00", 320, 130, 3, 0f, 0f, UISprite.Type.Sliced);
        LobbyUi.Key(full.SceneObject, "Text", KeyBoxFull, 34, 280, 90, 4, 0f, 4f, Color.white, 3f);
        tab.m_goHeartAskOffHeartMax = full.SceneObject;
        UISprite wait = FrameUi.Sprite(ask, "OffLeftTime", game, "popup_button_grey_00", 320, 130, 3, 0f, 0f, UISprite.Type.Sliced);
        FrameUi.Sprite(wait.SceneObject, "Heart", game, "icon_heart", 60, 60, 4, -110f, 4f);
        tab.m_goHeartAskOffLeftTimeNum = LobbyUi.Key(wait.SceneObject, "Left", KeyLeftMinutesKey, 38, 200, 90, 4, 30f, 4f, Color.white, 3f);
        tab.m_goHeartAskOffLeftTime = wait.SceneObject;

        (UIScrollVertical scroll, SceneObject content) = List(root, -120f, ListWidth, 920, ListDepth);
        tab.m_scrollVertical = scroll;
        // There is no grid here, unlike in the other two tabs: a grid has one fixed cell height,
        // while bubbles grow with their text. The items hang directly under the content.
        tab.m_parentItem = content;
        tab.m_chatMyselfTemplate = ChatMyselfPath;
        tab.m_chatOtherTemplate = ChatOtherPath;
        tab.m_heartMyselfTemplate = HeartMyselfPath;
        tab.m_heartOtherTemplate = HeartOtherPath;

        SceneObject bar = FrameUi.Child(root, "InputBar", 0f, -660f);
        LobbyUi.Panel(bar, OverListDepth);
        SceneObject inputGo = FrameUi.Child(bar, "Input", -130f, 0f);
        FrameUi.Sprite(inputGo, "Box", game, TeamPainter.InputBox, 660, 110, 1, type: UISprite.Type.Sliced);
        // The input gets its taps through this collider, so it has the size of the drawn box and
        // the whole box reacts.
        inputGo.AddComponent<BoxCollider>().size = new Vector3(660f, 110f, 1f);
        UIInput input = inputGo.AddComponent<UIInput>();
        input.label = LobbyUi.Left(FrameUi.Label(inputGo, "Text", "", 38, 560, 80, 2, -305f, 0f, FrameUi.TextDark));
        // The label's key is the input's placeholder.
        input.label.SceneObject.AddComponent<ExLocalize>().m_key = KeyMessage;
        input.activeTextColor = FrameUi.TextDark;
        input.placeholderColor = new Color(0.55f, 0.52f, 0.68f, 1f);
        // The limit comes from the shared constant, so the input stops at the message length the
        // rest of the program uses.
        input.characterLimit = CommonValue.TeamChattingMsgMax;
        UISprite pencil = FrameUi.Sprite(inputGo, "Pencil", game, TeamPainter.Pencil, 56, 56, 2, 290f, 0f);
        LobbyUi.Touch(pencil, tab, nameof(PageTeamTabChatting.OnClickedSendChatting));
        // Submitting from the keyboard and the Send button both call OnInputSubmitChatting, so a
        // change there affects both. The pencil above calls a different method.
        input.onSubmit.Add(new EventDelegate(tab, nameof(PageTeamTabChatting.OnInputSubmitChatting)));
        tab.m_goInputChatting = input;
        Button(bar, "BtSend", KeySend, "blue", 220, 110, 330f, 0f, tab, nameof(PageTeamTabChatting.OnInputSubmitChatting), 38);

        // Reaches from y -445 to -555 and so lies over the lower right of the list, which ends at
        // -580. That is why it has its own panel above the list's depth.
        SceneObject jump = FrameUi.Child(root, "BtMoveToBottom", 380f, -500f);
        LobbyUi.Panel(jump, OverListDepth);
        UIButton jb = FrameUi.Button(jump, "Button", "yellow", 110, 110, 1, 0f, 0f, tab, nameof(PageTeamTabChatting.OnClickedMoveToBottom));
        // The play icon points right, so a quarter turn clockwise makes it the downward arrow.
        FrameUi.Sprite(jb.SceneObject, "Arrow", FramePainter.Main, FramePainter.IconPlay, 60, 60, 2).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        tab.m_goButtonMoveToBottom = jump;
        tab.m_goButtomMoveToBottomTween = FrameUi.Controller(jump, [FrameUi.Scale(jump, 0.5f, 1f, 0.25f, UITweener.Method.BounceOut)], []);
        return root;
    }

    /// <summary>
    /// Taken from the tab, so the label built here and the code that fills it keep using the same
    /// text entry.
    /// </summary>
    private const string KeyLeftMinutesKey = PageTeamTabChatting.KeyLeftMinutes;

    // ---- chat items ------------------------------------------------------------------------------------------

    public static SceneObject BuildChatItem(bool myself)
    {
        var root = new SceneObject(myself ? "TeamChattingChatItemMyself" : "TeamChattingChatItemOther");
        TeamChattingChatItem item = root.AddComponent<TeamChattingChatItem>();
        item.m_isMyself = myself;
        Atlas? game = GameAtlases.Main;
        string bubble = myself ? TeamPainter.BubbleMyself : TeamPainter.BubbleOther;
        // Shifts the bubble to the sender's side: an own one reaches from -260 to 440, another
        // member's from -410 to 290.
        float x = myself ? 90f : -60f;
        const int w = 700;
        // Both backgrounds start at the height for one line. The item also gets the multi-line one
        // as a sprite, so that it can change its height.
        int single = ChatBubbles.BgHeight(myself, 1);
        UISprite one = FrameUi.Sprite(root, "BgSingle", game, bubble, w, single, 1, x, 0f, UISprite.Type.Sliced);
        // With the pivot at the top, y 0 is the upper edge, so a taller bubble grows downward and
        // the item's origin stays at its top.
        one.rawPivot = UIWidget.Pivot.Top;
        item.m_goBgLineSingle = one.SceneObject;
        UISprite multi = FrameUi.Sprite(root, "BgMulti", game, bubble, w, single, 1, x, 0f, UISprite.Type.Sliced);
        multi.rawPivot = UIWidget.Pivot.Top;
        item.m_goBgLineMulti = multi.SceneObject;
        item.m_goBgLineMultiSprite = multi;
        // Another member's text starts lower to leave room for the nickname, which takes -10 to
        // -54. An own bubble has no nickname, and m_goNickName keeps its default.
        float textTop = myself ? -22f : -64f;
        if (!myself)
            item.m_goNickName = [LobbyUi.Left(FrameUi.Label(root, "Nick", "", 32, 440, 44, 2, x - w / 2f + 30f, -32f, new Color(0.2f, 0.4f, 0.8f)))];
        // The width leaves room for the time at the right. In an own bubble the text runs from
        // -230 to 280, and the time label, centred at 345 and 130 wide, begins at 280.
        UILabel message = LobbyUi.Key(root, "Message", TeamPopupTemplates.KeyPlain, 36, w - 190, TeamChattingChatItem.LabelHeightMax, 2, x - w / 2f + 30f, textTop, FrameUi.TextDark);
        message.rawPivot = UIWidget.Pivot.TopLeft;
        message.alignment = UILabel.Alignment.Left;
        // The width stays fixed and the height follows the text, so a long message wraps and the
        // label grows down from its top left pivot.
        message.overflowMethod = UILabel.Overflow.ResizeHeight;
        item.m_goMessage = [message];
        UILabel time = FrameUi.Label(root, "Time", "", 24, 130, 70, 2, x + w / 2f - 95f, textTop - 20f, LobbyUi.Brown);
        time.alignment = UILabel.Alignment.Right;
        item.m_goTime = time;
        item.m_goBottom = FrameUi.Child(root, "Bottom");
        return root;
    }

    public static SceneObject BuildHeartItem(bool myself)
    {
        var root = new SceneObject(myself ? "TeamChattingHeartItemMyself" : "TeamChattingHeartItemOther");
        TeamChattingHeartItem item = root.AddComponent<TeamChattingHeartItem>();
        Atlas? game = GameAtlases.Main;
        float h = TeamChattingHeartItem.BgHeight;
        // Lowered by half the card's height, so the root's origin is the card's upper edge as in
        // the chat items, and the list can stack both kinds alike.
        SceneObject body = FrameUi.Child(root, "Body", 0f, -h / 2f);
        UISprite card = FrameUi.Sprite(body, "Card", game, TeamPainter.HeartCard, 860, (int)h, 1, type: UISprite.Type.Sliced);
        card.SceneObject.AddComponent<BoxCollider>().size = new Vector3(860f, h, 1f);
        item.m_goCollider = card.SceneObject;
        FrameUi.Sprite(body, "Heart", game, "icon_heart", 110, 110, 2, -340f, 10f);
        item.m_goNickName = LobbyUi.Left(FrameUi.Label(body, "Nick", "", 40, 440, 60, 2, -260f, 50f, FrameUi.TextDark));
        LobbyUi.Left(LobbyUi.Key(body, "Asks", KeyAsk, 30, 440, 44, 2, -260f, 4f, LobbyUi.Brown));
        FrameUi.Sprite(body, "GaugeBg", game, QuestPainter.GaugeBg, 400, 40, 2, -60f, -55f, UISprite.Type.Sliced);
        UISprite fill = FrameUi.Sprite(body, "GaugeFill", game, QuestPainter.GaugeFill, 392, 30, 3, -256f, -55f);
        // The pivot at the left lets the fill grow to the right from a fixed start. The full 392
        // reach from -256 to 136, inside the background's -260 to 140 with 4 to spare on each
        // side.
        fill.rawPivot = UIWidget.Pivot.Left;
        item.m_goGaugeFill = fill;
        item.m_goGaugeCount = LobbyUi.Key(body, "Count", KeyGauge, 30, 160, 40, 4, -60f, -55f, Color.white, 3f);
        // Created for both looks because the coin effect's start point hangs on it. Only another
        // member's request gets the buttons and the caption, so on an own one m_goHeartOn and
        // m_goHeartOff keep their defaults.
        SceneObject help = FrameUi.Child(body, "Help", 290f, 0f);
        if (!myself)
        {
            UIButton on = FrameUi.Button(help, "On", "green", 230, 120, 3, 0f, 0f, item, nameof(TeamChattingHeartItem.OnClickedHelp));
            item.m_goHeartOn = on.SceneObject;
            item.m_goHeartOff = FrameUi.Sprite(help, "Off", game, "popup_button_grey_00", 230, 120, 3, 0f, 0f, UISprite.Type.Sliced).SceneObject;
            // One caption over both looks.
            LobbyUi.Key(help, "Text", KeyHelp, 38, 190, 80, 4, 0f, 4f, Color.white, 3f);
        }
        item.m_goTransCoinEffect = FrameUi.Child(help, "CoinFrom");
        // The fade runs on the body's carrier widget, so everything on the card fades together.
        body.AddComponent<UIWidget>().SetDimensions(1, 1);
        // A child of the root and not of the body, so the fade of the body does not reach it.
        SceneObject fade = FrameUi.Child(root, "DisableShow");
        item.m_goDisableShowTween = FrameUi.Alpha(body, 1f, 0f, 0.3f);
        // Switched off at once, or the card would start to fade as soon as it appears. It stays
        // visible until the tween is enabled.
        item.m_goDisableShowTween.Enabled = false;
        item.m_goDisableShow = fade;
        return root;
    }
}
