/*
 * Builds the ranking page's scene tree in code and wires it to its PageRank component. Register
 * files BuildPage under the Rank page's path; BuildPage creates the tabs, areas, scrolling list,
 * state displays and view-team menu, storing the parts the page needs in its fields as it goes.
 * Area, Plate and Spinner build repeated pieces, and BuildRow makes the template row with its
 * RankItem. Button handlers are passed by method name. Separate panels of rising depth keep the
 * displays above the list and the menu above both.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The ranking page: three tabs, two areas, the list of 100 rows, its state displays and the view-team menu.</summary>
public static class RankPageTemplates
{
    public const string KeyPlayers = "2500";
    public const string KeyTeams = "2501";
    public const string KeyFriends = "2502";
    public const string KeyWorld = "2503";
    public const string KeyFriendText = "2504";
    public const string KeyNoRank = "2505";
    public const string KeyConnect = "2506";
    public const string KeyConnectOff = "2507";
    public const string KeyLoading = "2508";
    public const string KeyFailed = "2509";
    public const string KeyViewTeam = "2510";

    /// <summary>
    /// The press tweens pop from a little smaller back to full size; their short delay makes the page's reset keep
    /// the full size instead of showing the tween's smaller start.
    /// </summary>
    public const float PressDelay = 0.01f;

    /// <summary>
    /// The list window runs from y 400 down to 400 - 1100 = -700. The clip, drag area, end marks
    /// and outer anchors are all computed from these two values, so change them here only.
    /// </summary>
    public const int ListTop = 400;
    public const int ListHeight = 1100;
    /// <summary>
    /// Panel depths must keep rising: list 4, state displays 5, and the view-team menu one more, 6.
    /// </summary>
    public const int ListDepth = 4;
    public const int OverListDepth = 5;

    public static void Register() => Templates.Register(LobbyTemplates.PagePath(LobbyStage.Page.Rank), BuildPage);

    public static SceneObject BuildPage()
    {
        // PageRoot also hands out the PageRank component, whose fields the rest of this method
        // fills.
        SceneObject root = LobbyTemplates.PageRoot(LobbyTemplates.PageNames[(int)LobbyStage.Page.Rank], out PageRank page);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)LobbyStage.Page.Rank], LobbyTemplates.ScreenWidth, LobbyTemplates.ScreenHeight, 0);

        SceneObject top = FrameUi.Child(root, "TopMenu", 0f, 640f);
        page.m_goTopMenu = top;
        // Keys and handlers are parallel and indexed by tab number, as are the page's arrays
        // below. Tab.Max sets the loop's length, so a new tab needs an entry in both, or the loop
        // runs past their end.
        string[] keys = [KeyPlayers, KeyTeams, KeyFriends];
        string[] handlers = [nameof(PageRank.OnClickedPlayers), nameof(PageRank.OnClickedTeams), nameof(PageRank.OnClickedFriends)];
        int tabs = (int)PageRank.Tab.Max;
        page.m_goBtTab = new UIButton?[tabs];
        page.m_goSpTabactive = new SceneObject?[tabs];
        page.m_goSpTabinactive = new SceneObject?[tabs];
        page.m_goLbTabText = new UILabel?[tabs];
        page.m_goLbTabShadowText = new UILabel?[tabs];
        page.m_goTweenTab = new TweenController?[tabs];
        for (int i = 0; i < tabs; i++)
        {
            // Tabs stand at x -330, 0 and 330; being 310 wide, they leave gaps of 20.
            SceneObject holder = FrameUi.Child(top, "Tab" + i, -330f + i * 330f, 0f);
            UIWidget touch = holder.AddComponent<UIWidget>();
            touch.SetDimensions(310, 130);
            page.m_goBtTab[i] = LobbyUi.Touch(touch, page, handlers[i], tint: false);
            // Active and inactive plates share place, size and depth, so only one of the two
            // should be switched on at a time.
            page.m_goSpTabactive[i] = FrameUi.Sprite(holder, "Active", game, "popup_button_yellow_00", 310, 130, 2, type: UISprite.Type.Sliced).SceneObject;
            page.m_goSpTabinactive[i] = FrameUi.Sprite(holder, "Inactive", game, "popup_button_blue_00", 310, 130, 2, type: UISprite.Type.Sliced).SceneObject;
            // The shadow sits at depth 3, below the text at 4, and is offset from it by (2, -4).
            page.m_goLbTabShadowText[i] = LobbyUi.Key(holder, "Shadow", keys[i], 46, 280, 90, 3, 2f, 0f, new Color(0f, 0f, 0f, 0.35f));
            page.m_goLbTabText[i] = LobbyUi.Key(holder, "Text", keys[i], 46, 280, 90, 4, 0f, 4f, Color.white, 3f);
            // The tween scales the holder, so plates, shadow and text pop together.
            page.m_goTweenTab[i] = FrameUi.Controller(holder, [FrameUi.Scale(holder, 0.9f, 1f, 0.2f, UITweener.Method.BounceOut, PressDelay)], []);
        }

        // The strip lies 140 below the tabs, at y 500 on the page. Its two buttons, 360 wide at x
        // -200 and 200, together span -380 to 380.
        SceneObject areas = FrameUi.Child(top, "Areas", 0f, -140f);
        (page.m_goBtWorld, page.m_goSpWorldActive, page.m_goSpWorldInactive, page.m_goLbWorldText) =
            Area(areas, "World", -200f, KeyWorld, page, nameof(PageRank.OnClickedWorld));
        (page.m_goBtOwn, page.m_goSpOwnActive, page.m_goSpOwnInactive, page.m_goLbOwnText) =
            Area(areas, "Own", 200f, "", page, nameof(PageRank.OnClickedOwn));
        // Index 0 is the world area and index 1 the player's own; the order has to be kept for
        // code that picks a tween by area.
        page.m_goTweenArea = [FrameUi.Controller(page.m_goBtWorld.SceneObject, [FrameUi.Scale(page.m_goBtWorld.SceneObject, 0.9f, 1f, 0.2f, UITweener.Method.BounceOut, PressDelay)], []),
            FrameUi.Controller(page.m_goBtOwn.SceneObject, [FrameUi.Scale(page.m_goBtOwn.SceneObject, 0.9f, 1f, 0.2f, UITweener.Method.BounceOut, PressDelay)], [])];
        // At 760 wide this text covers the same strip as the two area buttons, so it would overlap
        // them if shown together.
        page.m_goLbFriendText = LobbyUi.Key(areas, "FriendText", KeyFriendText, 42, 760, 80, 3, 0f, 0f, FrameUi.TextDark);

        // The list in a clipped, dragged panel of its own, between the page list's panel and the lobby's bars.
        SceneObject list = FrameUi.Child(root, "List");
        page.m_goList = list;
        UIPanel panel = LobbyUi.Panel(list, ListDepth);
        panel.clipping = UIPanel.Clipping.SoftClip;
        // Midpoint of the window: 400 - 1100 / 2 = -150. The clip, the drag area and the view-team
        // anchor all use it.
        float centre = ListTop - ListHeight / 2f;
        panel.SetRect(0f, centre, 960, ListHeight);
        UIScrollView view = list.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        // An invisible widget with a collider as large as the window gives drags a target where no
        // row lies, such as the gaps between rows.
        UIWidget dragArea = FrameUi.Child(list, "DragArea", 0f, centre).AddComponent<UIWidget>();
        dragArea.SetDimensions(960, ListHeight);
        dragArea.SceneObject.AddComponent<BoxCollider>().size = new Vector3(960f, ListHeight, 1f);
        dragArea.SceneObject.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
        // The holder sits half a row pitch below the window's top, so a first row centred on it
        // starts inside the window instead of being cut in half by the edge.
        SceneObject rows = FrameUi.Child(list, "Rows", 0f, ListTop - PageRank.const_rankItemSpace / 2f);
        page.m_goRankItem = BuildRow(rows);
        // Bottom and top marks stand at the window's two ends, y -700 and 400, and are given to
        // the vertical scroller as its limits.
        UIWidget bottom = FrameUi.Child(list, "Bottom", 0f, ListTop - ListHeight).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 20);
        UIWidget topMark = FrameUi.Child(list, "Top", 0f, ListTop).AddComponent<UIWidget>();
        topMark.SetDimensions(10, 10);
        UIScrollVertical vertical = list.AddComponent<UIScrollVertical>();
        vertical.m_goScrollPanel = panel;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = topMark.SceneObject;
        page.m_scrollVertical = vertical;
        // These three are empty anchors under the page root, not under the list, so scrolling does
        // not move them. They mark y 430 (30 above the window), -150 (its centre) and -700 (its
        // lower edge).
        page.m_goCoverShadowTop = FrameUi.Child(root, "CoverShadowTop", 0f, ListTop + 30f);
        page.m_goViewTeamCenter = FrameUi.Child(root, "ViewTeamCenter", 0f, centre);
        page.m_goMenuShadowBottom = FrameUi.Child(root, "MenuShadowBottom", 0f, ListTop - ListHeight);

        // The state displays get their own panel because the list's panel would clip them and
        // scroll them along with the rows.
        SceneObject over = FrameUi.Child(root, "Over");
        LobbyUi.Panel(over, OverListDepth);
        page.m_goNoFoundRankGroup = Plate(over, "NoRank", KeyNoRank, 0f);
        SceneObject connect = FrameUi.Child(over, "FacebookConnect", 0f, -60f);
        // The connect button and the Off plate share the group's origin, so they are alternatives.
        // The group object itself is stored as well, which lets both be hidden at once.
        UIButton connectOn = FrameUi.Button(connect, "On", "blue", 520, 140, 2, 0f, 0f, page, nameof(PageRank.OnClickedFacebookConnect));
        LobbyUi.Key(connectOn.SceneObject, "Text", KeyConnect, 44, 480, 90, 3, 0f, 4f, Color.white, 3f);
        page.m_goFacebookOn = connectOn.SceneObject;
        page.m_goFacebookOff = Plate(connect, "Off", KeyConnectOff, 0f);
        page.m_goFacebookConnectGroup = connect;
        // The waiting and failed plates lie on the same spot, with the first spinner 200 above
        // them; showing both would put one text over the other.
        page.m_goWaitInit = Plate(over, "WaitInit", KeyLoading, -120f);
        page.m_goInitFailed = Plate(over, "InitFailed", KeyFailed, -120f);
        (page.m_goLoadingInit, page.m_goLoadingInitUI) = Spinner(over, "LoadingInit", 80f);
        (page.m_goLoading, page.m_goLoadingUI) = Spinner(over, "Loading", -100f);

        SceneObject menu = FrameUi.Child(root, "ViewTeam");
        LobbyUi.Panel(menu, OverListDepth + 1);
        // The body is a child of the menu object, so it can be moved without moving the panel that
        // carries it.
        SceneObject menuBody = FrameUi.Child(menu, "Body", 60f, 0f);
        // The shadow reuses the background's sprite and size, 15 lower, one depth below and tinted
        // to 30 percent black. A change to the background's size has to be made here too.
        page.m_goSpViewTeamBgShadow = FrameUi.Sprite(menuBody, "BgShadow", game, "popup_bg", 330, 200, 1, 0f, -15f, UISprite.Type.Sliced);
        page.m_goSpViewTeamBgShadow.color = new Color(0f, 0f, 0f, 0.3f);
        page.m_goSpViewTeamBg = FrameUi.Sprite(menuBody, "Bg", game, "popup_bg", 330, 200, 2, 0f, 0f, UISprite.Type.Sliced);
        // Only the background grows from nothing; the shadow and the button are its siblings and
        // do not scale with it.
        page.m_goViewTeamBgTween = FrameUi.Scale(page.m_goSpViewTeamBg.SceneObject, 0f, 1f, 0.2f, UITweener.Method.EaseOut);
        page.m_goBtViewTeam = FrameUi.Button(menuBody, "BtViewTeam", "green", 290, 120, 3, 165f, -132f, page, nameof(PageRank.OnClickedViewTeam));
        LobbyUi.Key(page.m_goBtViewTeam.SceneObject, "Text", KeyViewTeam, 38, 260, 80, 4, 0f, 4f, Color.white, 3f);
        page.m_goViewTeamGroup = menu;
        return root;
    }

    private static (UIButton button, SceneObject active, SceneObject inactive, UILabel text) Area(SceneObject parent, string name, float x, string key, PageRank page, string method)
    {
        SceneObject holder = FrameUi.Child(parent, name, x, 0f);
        UIWidget touch = holder.AddComponent<UIWidget>();
        touch.SetDimensions(360, 110);
        UIButton button = LobbyUi.Touch(touch, page, method, tint: false);
        SceneObject active = FrameUi.Sprite(holder, "Active", GameAtlases.Main, "popup_button_green_00", 360, 110, 2, type: UISprite.Type.Sliced).SceneObject;
        SceneObject inactive = FrameUi.Sprite(holder, "Inactive", GameAtlases.Main, "popup_button_grey_00", 360, 110, 2, type: UISprite.Type.Sliced).SceneObject;
        // An empty key gives a plain label with no text, to be filled at run time. The own-area
        // button uses this, while the world button has a fixed key.
        UILabel text = key.Length > 0
            ? LobbyUi.Key(holder, "Text", key, 40, 330, 80, 3, 0f, 4f, Color.white, 3f)
            : FrameUi.Label(holder, "Text", "", 40, 330, 80, 3, 0f, 4f, Color.white, 3f);
        return (button, active, inactive, text);
    }

    private static SceneObject Plate(SceneObject parent, string name, string key, float y)
    {
        SceneObject go = FrameUi.Child(parent, name, 0f, y);
        // Text is limited to 760 by 160 on an 820 by 200 plate, which leaves margins of 30 and 20.
        FrameUi.Sprite(go, "Plate", GameAtlases.Main, "popup_bg", 820, 200, 1, type: UISprite.Type.Sliced);
        LobbyUi.Key(go, "Text", key, 42, 760, 160, 2, 0f, 0f, FrameUi.TextDark);
        return go;
    }

    private static (SceneObject go, LoadingUI ui) Spinner(SceneObject parent, string name, float y)
    {
        SceneObject go = FrameUi.Child(parent, name, 0f, y);
        // The component sits on the holder while its centre is the child sprite, so the returned
        // object can be switched as a whole.
        LoadingUI ui = go.AddComponent<LoadingUI>();
        ui.m_goCenter = FrameUi.Sprite(go, "Center", FramePainter.Main, FramePainter.Spinner, 140, 140, 3).SceneObject;
        ui.m_rotationTime = 0.08f;
        // Thirty degrees divides the circle evenly: twelve such turns bring the sprite back to
        // where it started.
        ui.m_angleRotZ = -30f;
        return (go, ui);
    }

    /// <summary>The row template (row 0 of the list).</summary>
    private static RankItem BuildRow(SceneObject parent)
    {
        SceneObject root = FrameUi.Child(parent, "RankItem");
        RankItem item = root.AddComponent<RankItem>();
        Atlas? game = GameAtlases.Main;
        // At 920 the row is 40 narrower than the list window, leaving 20 on each side. It starts
        // with the look for other players; Init picks the proper one.
        item.m_goSpBgSprite = FrameUi.Sprite(root, "Bg", game, TeamPainter.RowOther, 920, 200, 1, type: UISprite.Type.Sliced);
        // The background doubles as the touch area, so a press anywhere on the row reaches
        // PlayTweenClicked.
        item.m_goBtBody = LobbyUi.Touch(item.m_goSpBgSprite, item, nameof(RankItem.PlayTweenClicked), tint: false);
        item.m_goSpRankingTopIcon = FrameUi.Sprite(root, "Medal", game, TeamPainter.Medal(1), 110, 110, 3, -380f, 0f);
        // Medal and number share one spot at x -380; RankItem.Init shows exactly one of them.
        item.m_goILbRankingIcon = FrameUi.Label(root, "Place", "", 80, 160, 100, 3, -380f, 0f, LobbyUi.Brown, 3f);
        item.m_goSpTeamIconTexture = TeamPopupTemplates.Texture(root, "TeamIcon", 120, 120, 3, -280f, 0f);
        item.m_goSpTeamIconCover = FrameUi.Sprite(root, "TeamIconCover", game, "lobby_thumb_frame", 132, 132, 4, -280f, 0f, UISprite.Type.Sliced);
        item.m_goLbTeamsTeamname = LobbyUi.Left(FrameUi.Label(root, "TeamsTeamname", "", 48, 430, 70, 3, -200f, 0f, FrameUi.TextDark));
        // Both names start at the RankItem constants, the same positions Init restores, so
        // template and reused rows agree.
        item.m_goLbTeamname = LobbyUi.Left(FrameUi.Label(root, "Teamname", "", 34, 430, 50, 3, RankItem.posDefaultTeamname.X, RankItem.posDefaultTeamname.Y, LobbyUi.Brown));
        item.m_goLbPlayername = LobbyUi.Left(FrameUi.Label(root, "Playername", "", 44, 430, 64, 3, RankItem.posDefaultPlayerName.X, RankItem.posDefaultPlayerName.Y, FrameUi.TextDark));

        // The friend picture takes the place of the large team icon at x -280. That is why friends
        // get a second, smaller emblem further down.
        SceneObject friend = FrameUi.Child(root, "FriendIcon", -280f, 0f);
        item.m_goFriendIcon = friend;
        item.m_goFriendIconFacebookOff = FrameUi.Sprite(friend, "NoPicture", game, "lobby_bt_team", 110, 110, 3).SceneObject;
        SceneObject on = FrameUi.Child(friend, "Picture");
        item.m_goFriendIconFacebookOn = on;
        FacebookIconUI picture = on.AddComponent<FacebookIconUI>();
        picture.m_goIconOff = FrameUi.Sprite(on, "Off", game, "lobby_bt_team", 110, 110, 3).SceneObject;
        SceneObject pictureOn = FrameUi.Child(on, "On");
        picture.m_goIconOn = pictureOn;
        // The default picture hangs beside the On object rather than inside it, one depth lower,
        // so hiding On leaves it in place behind.
        picture.m_goIconProfileDefault = TeamPopupTemplates.Texture(on, "Default", 110, 110, 2, 0f, 0f);
        picture.m_goIconProfileUser = TeamPopupTemplates.Texture(pictureOn, "User", 110, 110, 3, 0f, 0f);
        item.m_goFacebookProfile = picture;
        // The frame belongs to the friend group, not to the picture object, so it surrounds the
        // placeholder as well. At 126 against 110 it stands out by 8 on each side.
        item.m_goSpFriendIconCover = FrameUi.Sprite(friend, "Cover", game, TeamPainter.ProfileFrameOther, 126, 126, 4);
        // The small emblem overlaps the picture's lower right corner; depths 5 and 6 keep it above
        // the picture's frame at 4.
        item.m_goSpFriendTeamIconTexture = TeamPopupTemplates.Texture(root, "FriendTeamIcon", 64, 64, 5, -220f, -44f);
        item.m_goSpFriendTeamIconCover = FrameUi.Sprite(root, "FriendTeamIconCover", game, "lobby_thumb_frame", 72, 72, 6, -220f, -44f, UISprite.Type.Sliced);

        // The key is only a starting value, since Init sets the title to match the tab.
        item.m_goLbTargetTitle = LobbyUi.Key(root, "TargetTitle", RankItem.KeyPlayerScore, 30, 200, 44, 3, 330f, 30f, LobbyUi.Brown);
        // Both score labels use the same plain key, so SetParam formats them alike; the shadow
        // lies (2, -4) away and one depth lower.
        item.m_goLbTargetValueShadow = LobbyUi.Key(root, "TargetValueShadow", TeamPopupTemplates.KeyPlain, 52, 220, 70, 3, 332f, -24f, new Color(0f, 0f, 0f, 0.3f));
        item.m_goLbTargetValue = LobbyUi.Key(root, "TargetValue", TeamPopupTemplates.KeyPlain, 52, 220, 70, 4, 330f, -20f, FrameUi.TextDark);
        // The tween acts on the row's root, so the whole row pops when pressed, and more mildly
        // than the tabs: from 0.95 instead of 0.9.
        item.m_goTweenClicked = FrameUi.Controller(root, [FrameUi.Scale(root, 0.95f, 1f, 0.18f, UITweener.Method.BounceOut, PressDelay)], []);
        return item;
    }
}
