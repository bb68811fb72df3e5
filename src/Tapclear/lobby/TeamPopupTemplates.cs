/*
 * Builds the scene objects of the team popups and their rows in code, and wires the parts into the
 * fields of the popup and item classes. Register pairs a template path with a builder, and
 * Templates.Instantiate later reaches a row through the same path. A popup builder starts with
 * Popup<T>, which makes the window and hands back the component and the content object, then adds
 * pieces from helpers such as Input, Stepper, OnOff, List and Card. Positions are offsets from the
 * parent, and a higher depth draws on top. Alternative looks are built on one spot, and the popup
 * or item switches between them when it is filled.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The team popups: create, edit and emblem choice, the own and other team cards with the member row, and the
/// team search with its team row.
/// </summary>
public static class TeamPopupTemplates
{
    /// <summary>
    /// A row path serves twice: Register pairs it with a builder, and a popup builder stores it in
    /// the popup's template field, from which the rows are instantiated. Using one constant for
    /// both keeps the two from drifting apart.
    /// </summary>
    public const string IconItemPath = "Templates\\Lobby\\TeamIconItem";
    public const string MemberItemPath = "Templates\\Lobby\\TeamMemberItem";
    public const string TeamItemPath = "Templates\\Lobby\\TeamSimpleInfoItem";

    /// <summary>
    /// These are text keys, not texts. Some serve in more than one place, so changing a text or key
    /// changes each of them: KeyCreateTitle is both the title and the button of the create popup,
    /// KeyEmblem is a caption there and the title of the emblem popup, and KeyType and
    /// KeyRequiredLevel label the steppers as well as the card.
    /// </summary>
    public const string KeyCreateTitle = "2400";
    public const string KeyEmblem = "2401";
    public const string KeyType = "2402";
    public const string KeyRequiredLevel = "2403";
    public const string KeyPrice = "2404";
    public const string KeyEditTitle = "2405";
    public const string KeySave = "2406";
    /// <summary>
    /// Given to labels that show a team's own name or description rather than a fixed caption.
    /// </summary>
    public const string KeyPlain = "2407";
    public const string KeyInfoTitle = "2408";
    public const string KeyEdit = "2409";
    public const string KeyLeave = "2410";
    public const string KeyJoin = "2411";
    public const string KeyMembers = "2412";
    public const string KeyScore = "2413";
    public const string KeyHelp = "2414";
    public const string KeySearchTitle = "2416";
    public const string KeySearch = "2417";
    public const string KeyNoResult = "2418";

    /// <summary>
    /// The row backgrounds are 140 high, so a cell of 150 leaves a gap of 10 between rows.
    /// </summary>
    public const float MemberRowHeight = 150f;
    public const float TeamRowHeight = 150f;
    /// <summary>
    /// The emblem plate is 184 wide and its selection ring 196, so rings in neighbouring cells stay
    /// 4 apart.
    /// </summary>
    public const float IconCell = 200f;

    /// <summary>
    /// Hands over the builder methods, not built objects. Popups are keyed by the path
    /// PopupTemplates derives from their type, rows by the constants above. A new popup or row
    /// needs its entry here before anything asks for its path.
    /// </summary>
    public static void Register()
    {
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamCreate), BuildCreate);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamEdit), BuildEdit);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamIcon), BuildIcon);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamInfoMyself), BuildInfoMyself);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamInfoOther), BuildInfoOther);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.TeamSearch), BuildSearch);
        Templates.Register(IconItemPath, BuildIconItem);
        Templates.Register(MemberItemPath, BuildMemberItem);
        Templates.Register(TeamItemPath, BuildTeamItem);
    }

    // ---- shared pieces -------------------------------------------------------------------------------------------

    internal static SceneObject Popup<T>(out T popup, out SceneObject content, int w, int h, string titleKey) where T : Popup, new()
    {
        // The root is named after the component type. T supplies both that name and the component
        // that comes back through the out parameter, so a builder chooses its popup only by the
        // type of its out variable.
        SceneObject root = PopupTemplates.Frame(typeof(T).Name, PopupTemplates.DimColor, out popup, out content);
        PopupTemplates.Window(content, w, h);
        // The ribbon's centre lies 30 below the window's top edge, and the title and close button
        // follow it. For h = 1500 that gives 720, with the title at 728 and the close button at
        // 710.
        float top = h / 2f - 30f;
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", 700, 130, 4, 0f, top, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Title", titleKey, 58, 540, 90, 5, 0f, top + 8f, Color.white, 4f);
        // The type is written as Frame.Popup because inside this class the bare name Popup finds
        // the method above instead.
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", GameAtlases.Main, "popup_bt_close", 112, 6, w / 2f - 40f, top - 10f, popup, nameof(Frame.Popup.OnClickedClose));
        return root;
    }

    /// <summary>
    /// Makes only the widget with its size and depth. No picture is set here, so the owner of the
    /// returned texture has to supply one.
    /// </summary>
    internal static UITexture Texture(SceneObject parent, string name, int w, int h, int depth, float x, float y)
    {
        UITexture t = FrameUi.Child(parent, name, x, y).AddComponent<UITexture>();
        t.SetDimensions(w, h);
        t.depth = depth;
        return t;
    }

    /// <summary>A text field: its box, the input with its label, and the pencil at its right end.</summary>
    private static UIInput Input(SceneObject parent, string name, int w, int h, float x, float y, int size, out SceneObject pencil)
    {
        SceneObject go = FrameUi.Child(parent, name, x, y);
        UISprite box = FrameUi.Sprite(go, "Box", GameAtlases.Main, TeamPainter.InputBox, w, h, 5, type: UISprite.Type.Sliced);
        // The touch box sits on the drawn box, so it takes the box's place above the window rather than below it.
        box.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        // The input shares an object with the collider, so a touch on the box reaches it.
        UIInput input = box.SceneObject.AddComponent<UIInput>();
        // The label is 110 narrower than the box and shifted 20 to the left to make room for the
        // pencil. For w = 520 it is 410 wide and spans -225 to 185, while the 56 wide pencil is
        // centred at 215 and starts at 187.
        UILabel label = FrameUi.Label(go, "Text", "", size, w - 110, h - 20, 6, -20f, 0f, FrameUi.TextDark);
        input.label = label;
        input.activeTextColor = FrameUi.TextDark;
        input.placeholderColor = new Color(0.55f, 0.52f, 0.68f, 1f);
        // The pencil is returned apart from the input so that a popup can hide it during editing,
        // as TeamPopupInputs.ShowPencil does.
        pencil = FrameUi.Sprite(go, "Pencil", GameAtlases.Main, TeamPainter.Pencil, 56, 56, 7, w / 2f - 45f, 0f).SceneObject;
        return input;
    }

    private static UIButton Arrow(SceneObject parent, string name, string text, float x, float y, Component target, string method)
    {
        // The text is drawn as given and is not a key, which suits signs such as < and > that need
        // no translation.
        UIButton b = FrameUi.Button(parent, name, "blue", 100, 96, 5, x, y, target, method);
        FrameUi.Label(b.SceneObject, "Text", text, 52, 80, 80, 6, 0f, 4f, Color.white, 3f);
        return b;
    }

    /// <summary>A caption with a value between two arrows (the team type, the minimum level).</summary>
    private static UILabel Stepper(SceneObject parent, string name, string captionKey, float y, Component target, string pre, string next)
    {
        // Only the row's y varies, so steppers stacked in one popup line up. Their x positions are
        // fixed for a window 940 wide, whose right edge is at 470.
        SceneObject row = FrameUi.Child(parent, name, 0f, y);
        // The caption ends short of the left arrow (which starts at -80); a long one shrinks on its one line.
        OneLine(LobbyUi.Left(LobbyUi.Key(row, "Caption", captionKey, 42, 300, 70, 5, -400f, 0f, FrameUi.TextDark)));
        // The right arrow ends inside the window's frame.
        FrameUi.Sprite(row, "Box", GameAtlases.Main, "popup_bg_inner", 280, 96, 4, 170f, 0f, UISprite.Type.Sliced);
        // The value box spans 30 to 310. The left arrow covers -80 to 20 and the right one 320 to
        // 420, which leaves 10 on either side of the box.
        Arrow(row, "BtPre", "<", -30f, 0f, target, pre);
        Arrow(row, "BtNext", ">", 370f, 0f, target, next);
        // The value starts empty and is returned for the popup to fill, for example through
        // TeamPopupInputs.ShowTypeAndLevel. The arrows only call the target's methods and do not
        // touch this label.
        return OneLine(FrameUi.Label(row, "Value", "", 44, 200, 70, 5, 170f, 0f, FrameUi.TextDark));
    }

    /// <summary>
    /// The caption gets the button's width less 40, so the default of 380 leaves 340 for the text.
    /// A narrower button needs a shorter text or a smaller one.
    /// </summary>
    internal static UIButton Wide(SceneObject parent, string name, string key, string colour, float x, float y, Component target, string method, int w = 380)
    {
        UIButton b = FrameUi.Button(parent, name, colour, w, 150, 5, x, y, target, method);
        LobbyUi.Key(b.SceneObject, "Text", key, 48, w - 40, 90, 6, 0f, 6f, Color.white, 4f);
        return b;
    }

    /// <summary>
    /// A button with a usable and a greyed look swapped by the popup; one caption stays over both, so it follows
    /// the language whichever look shows.
    /// </summary>
    internal static (SceneObject on, SceneObject off) OnOff(SceneObject parent, string name, string key, string colour, float x, float y, Component target, string method, int w)
    {
        SceneObject holder = FrameUi.Child(parent, name, x, y);
        // Both looks call the same method, so being grey does not by itself stop a tap. The
        // handler has to check the condition again, as TeamSearchPopup.OnClickedSearch does.
        UIButton on = FrameUi.Button(holder, "On", colour, w, 150, 5, 0f, 0f, target, method);
        UIButton off = FrameUi.Button(holder, "Off", "grey", w, 150, 5, 0f, 0f, target, method);
        LobbyUi.Key(holder, "Text", key, 48, w - 40, 90, 6, 0f, 6f, Color.white, 4f);
        // Only the two buttons are returned. The caption belongs to the holder, so it stays
        // visible even when both looks are switched off, which is why the erase button of the
        // search popup has to be drawn above it.
        return (on.SceneObject, off.SceneObject);
    }

    /// <summary>A vertical list in a clipped, dragged panel of its own, laid out one row a line.</summary>
    internal static (UIScrollVertical scroll, UIGrid grid, SceneObject parent) List(SceneObject content, float centreY, int w, int h, float cellW, float cellH, int perLine)
    {
        // The list's own back panel sits just above the popup's, the rows' panel above that (the popup sets both on opening).
        int popupDepth = PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff;
        // These depths match the ones set on opening: TeamSearchPopup.Init passes its panel depth
        // + 1 to the scroll and gives its cover panel + 3. A panel added to such a popup has to
        // fit into this order.
        UIPanel backPanel = LobbyUi.Panel(FrameUi.Child(content, "ListBack"), popupDepth + 1);
        SceneObject scrollGo = FrameUi.Child(content, "Scroll", 0f, 0f);
        UIPanel panel = LobbyUi.Panel(scrollGo, popupDepth + 2);
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The clip rectangle has its own centre while the scroll object stays at 0, 0. The grid
        // and the two marks below therefore add centreY themselves.
        panel.SetRect(0f, centreY, w, h);
        UIScrollView view = scrollGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;

        // Centre of the first row, placed so that its cell begins 10 below the clip's top edge. In
        // the search popup that is -90 + 650 - 75 - 10 = 475, so the cell's top is at 550 under an
        // edge at 560.
        float top = centreY + h / 2f - cellH / 2f - 10f;
        // Moves the first column left so that a full line is centred. Four emblems in cells of 200
        // start at -300 and stand at -300, -100, 100 and 300. A single column stays at 0.
        float left = perLine > 1 ? -cellW * (perLine - 1) / 2f : 0f;
        SceneObject gridGo = FrameUi.Child(scrollGo, "Grid", left, top);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.maxPerLine = perLine;
        grid.cellWidth = cellW;
        grid.cellHeight = cellH;

        // The marks tell UIScrollVertical where the content begins and ends. The bottom one starts
        // at the clip's lower edge and gets its real place once the rows are known, as in
        // TeamSearchPopup.InitItem.
        UIWidget bottom = FrameUi.Child(scrollGo, "Bottom", 0f, centreY - h / 2f).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 20);
        // Adding the half cell and the 10 back puts this mark exactly on the clip's top edge, 560
        // in the search popup.
        UIWidget topMark = FrameUi.Child(scrollGo, "Top", 0f, top + cellH / 2f + 10f).AddComponent<UIWidget>();
        topMark.SetDimensions(10, 10);
        UIScrollVertical vertical = scrollGo.AddComponent<UIScrollVertical>();
        vertical.m_goBackPanel = backPanel;
        vertical.m_goScrollPanel = panel;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = topMark.SceneObject;
        // The caller gets the grid both as a component, to reposition it, and as an object, to use
        // as the parent of new rows.
        return (vertical, grid, gridGo);
    }

    // The short delay keeps a row's reset at full size; only a tap plays the pop from the smaller start.
    internal static TweenController TapPop(SceneObject go) =>
        FrameUi.Controller(go, [FrameUi.Scale(go, 0.94f, 1f, 0.18f, UITweener.Method.BounceOut, RankPageTemplates.PressDelay)], []);

    // ---- create, edit, emblem ------------------------------------------------------------------------------------

    public static SceneObject BuildCreate()
    {
        SceneObject root = Popup(out TeamCreatePopup popup, out SceneObject content, 940, 1500, KeyCreateTitle);
        // The icon holder carries two looks on one spot, an empty slot and the chosen emblem.
        // Either one opens the emblem choice, so the emblem can still be changed after it has been
        // picked.
        SceneObject icon = FrameUi.Child(content, "Icon", -290f, 470f);
        UISprite empty = FrameUi.Sprite(icon, "Off", GameAtlases.Main, TeamPainter.EmptySlot, 200, 200, 5);
        LobbyUi.Touch(empty, popup, nameof(TeamCreatePopup.OnClickedChangeIcon));
        popup.m_goIconOff = empty.SceneObject;
        // The picture sits in a holder of its own, so the popup can switch the whole look through
        // m_goIconOn and set the image through m_goTexIcon.
        SceneObject on = FrameUi.Child(icon, "On");
        UITexture tex = Texture(on, "Texture", 200, 200, 5, 0f, 0f);
        LobbyUi.Touch(tex, popup, nameof(TeamCreatePopup.OnClickedChangeIcon), tint: false);
        popup.m_goIconOn = on;
        popup.m_goTexIcon = tex;
        LobbyUi.Key(icon, "Caption", KeyEmblem, 34, 260, 50, 5, 0f, -135f, FrameUi.TextDark);

        popup.m_goInputName = Input(content, "InputName", 520, 110, 140f, 500f, 44, out popup.m_goInputNameIcon);
        popup.m_goInputDescription = Input(content, "InputDescription", 820, 250, 0f, 200f, 38, out popup.m_goInputDescriptionIcon);
        // Input made this label 710 by 230; taking 10 off each way keeps several lines of text
        // further from the pencil. The label then ends at 330 and the pencil starts at 337. Input
        // has just set the label, so it cannot be null here.
        popup.m_goInputDescription.label!.SetDimensions(700, 220);

        popup.m_goTeamTypeText = Stepper(content, "Type", KeyType, -20f, popup, nameof(TeamCreatePopup.OnClickedTeamTypePre), nameof(TeamCreatePopup.OnClickedTeamTypeNext));
        popup.m_goRequiredLevelNumText = Stepper(content, "Level", KeyRequiredLevel, -170f, popup,
            nameof(TeamCreatePopup.OnClickedRequiredLevelNumPre), nameof(TeamCreatePopup.OnClickedRequiredLevelNumNext));

        (popup.m_goButtonCreateOn, popup.m_goButtonCreateOff) =
            OnOff(content, "Create", KeyCreateTitle, "green", 0f, -480f, popup, nameof(TeamCreatePopup.OnClickedCreate), 460);
        SceneObject price = FrameUi.Child(content, "Price", 0f, -600f);
        FrameUi.Sprite(price, "Coin", GameAtlases.Main, "icon_coin", 64, 64, 5, -70f, 0f);
        // The popup keeps its price labels in a list, so this one is added to it rather than
        // assigned.
        popup.m_goCoinPrice.Add(LobbyUi.Left(LobbyUi.Key(price, "Text", KeyPrice, 42, 300, 64, 5, -30f, 0f, FrameUi.TextDark)));
        return root;
    }

    public static SceneObject BuildEdit()
    {
        // Only the description, type and minimum level can be changed here. The emblem is a plain
        // texture without a touch handler and the name is a label, not an input.
        SceneObject root = Popup(out TeamEditPopup popup, out SceneObject content, 940, 1300, KeyEditTitle);
        popup.m_goIconTexture = Texture(content, "Icon", 180, 180, 5, -300f, 390f);
        popup.m_goName = LobbyUi.Left(LobbyUi.Key(content, "Name", KeyPlain, 52, 520, 90, 5, -170f, 390f, FrameUi.TextDark));
        popup.m_goInputDescription = Input(content, "InputDescription", 820, 250, 0f, 110f, 38, out popup.m_goInputDescriptionIcon);
        popup.m_goInputDescription.label!.SetDimensions(700, 220);
        popup.m_goTeamTypeText = Stepper(content, "Type", KeyType, -110f, popup, nameof(TeamEditPopup.OnClickedTeamTypePre), nameof(TeamEditPopup.OnClickedTeamTypeNext));
        popup.m_goRequiredLevelNumText = Stepper(content, "Level", KeyRequiredLevel, -260f, popup,
            nameof(TeamEditPopup.OnClickedRequiredLevelNumPre), nameof(TeamEditPopup.OnClickedRequiredLevelNumNext));
        // A single button without a greyed look, unlike the create popup, so there is no usable
        // state for the popup to switch.
        Wide(content, "BtSave", KeySave, "green", 0f, -470f, popup, nameof(TeamEditPopup.OnClickedSave), 420);
        return root;
    }

    public static SceneObject BuildIcon()
    {
        // The list shows 1040 of height, a little over five lines of emblems, and further lines
        // are reached by dragging.
        SceneObject root = Popup(out TeamIconPopup popup, out SceneObject content, 940, 1300, KeyEmblem);
        (UIScrollVertical scroll, UIGrid grid, SceneObject parent) = List(content, -60f, 860, 1040, IconCell, IconCell, 4);
        popup.m_scrollVertical = scroll;
        popup.m_goGrid = grid;
        popup.m_parent = parent;
        // The popup is given the path of its row, not a row, and the path has to be one that
        // Register knows.
        popup.m_itemTemplate = IconItemPath;
        return root;
    }

    public static SceneObject BuildIconItem()
    {
        var root = new SceneObject("TeamIconItem");
        TeamIconItem item = root.AddComponent<TeamIconItem>();
        // Depths build the item up: plate 2, ring 3, emblem 4, check mark 5. The ring is 12 larger
        // than the plate, so it shows as a border of 6 around it.
        UISprite plate = FrameUi.Sprite(root, "Plate", GameAtlases.Main, "popup_bg_inner", 184, 184, 2, type: UISprite.Type.Sliced);
        LobbyUi.Touch(plate, item, nameof(TeamIconItem.OnClickedSelect), tint: false);
        item.m_goCollider = plate.SceneObject;
        item.m_goTexIcon = Texture(root, "Icon", 150, 150, 4, 0f, 0f);
        // Has no children, so the unselected look adds nothing to the plate and emblem, yet the
        // item still has an object to switch against SelectOn.
        item.m_goSelectOff = FrameUi.Child(root, "SelectOff");
        SceneObject on = FrameUi.Child(root, "SelectOn");
        FrameUi.Sprite(on, "Ring", GameAtlases.Main, "lobby_menu_select", 196, 196, 3, type: UISprite.Type.Sliced);
        FrameUi.Sprite(on, "Check", FramePainter.Main, FramePainter.IconCheck, 64, 64, 5, 62f, -62f);
        item.m_goSelectOn = on;
        return root;
    }

    // ---- team cards ------------------------------------------------------------------------------------------

    /// <summary>The card: emblem, name, member count, score, help, type, minimum level and the description.</summary>
    private static TeamInfoUI Card(SceneObject content, float y)
    {
        // Everything on the card is placed relative to this object, so the two team cards share
        // one layout and differ only in y. The description box reaches 235 below it, which is what
        // has to stay free under the card.
        SceneObject go = FrameUi.Child(content, "TeamInfoUI", 0f, y);
        TeamInfoUI ui = go.AddComponent<TeamInfoUI>();
        ui.m_goIconTexture = Texture(go, "Icon", 180, 180, 5, -320f, 120f);
        ui.m_goName = LobbyUi.Left(LobbyUi.Key(go, "Name", KeyPlain, 52, 560, 80, 5, -200f, 170f, FrameUi.TextDark));
        ui.m_goMemberCount = LobbyUi.Left(LobbyUi.Key(go, "Members", KeyMembers, 36, 560, 56, 5, -200f, 100f, LobbyUi.Brown));
        // Two columns of caption and value, each on one line and shrunk to its box: a caption box ends short of
        // its value, a left value short of the right caption, the right value at the description box's edge.
        (float caption, int captionWidth, float value, int valueWidth)[] cols = [(-200f, 140, -50f, 120), (80f, 240, 330f, 80)];
        // The first column has its caption from -200 to -60 and its value from -50 to 70. The
        // second has its caption from 80 to 320 and its value from 330 to 410, where the 820 wide
        // description box ends. Widening one entry means moving the ones to its right.
        UILabel Caption(string name, string key, int col, float row) =>
            OneLine(LobbyUi.Left(LobbyUi.Key(go, name, key, 32, cols[col].captionWidth, 50, 5, cols[col].caption, row, LobbyUi.Brown)));
        UILabel Value(string name, int col, float row) =>
            OneLine(LobbyUi.Left(FrameUi.Label(go, name, "", 36, cols[col].valueWidth, 50, 5, cols[col].value, row, FrameUi.TextDark)));
        Caption("ScoreCaption", KeyScore, 0, 40f);
        // The values start empty and are kept in the card's fields to be filled later, while the
        // captions are fixed and need no field.
        ui.m_goTeamScore = Value("Score", 0, 40f);
        Caption("HelpCaption", KeyHelp, 1, 40f);
        ui.m_goTeamHelp = Value("Help", 1, 40f);
        Caption("TypeCaption", KeyType, 0, -20f);
        ui.m_goTeamTypeText = Value("Type", 0, -20f);
        Caption("LevelCaption", KeyRequiredLevel, 1, -20f);
        ui.m_goRequiredLevelNumText = Value("Level", 1, -20f);
        FrameUi.Sprite(go, "DescriptionBox", GameAtlases.Main, "popup_bg_inner", 820, 170, 4, 0f, -150f, UISprite.Type.Sliced);
        // Not limited to one line like the values above, since a description may need several. It
        // keeps 20 free at the sides of its box and 10 above and below.
        ui.m_goDescription = LobbyUi.Key(go, "Description", KeyPlain, 32, 780, 150, 5, 0f, -150f, FrameUi.TextDark);
        return ui;
    }

    /// <summary>
    /// Returns the label it was given, so the limit can be wrapped around the call that creates it.
    /// </summary>
    private static UILabel OneLine(UILabel label)
    {
        label.maxLineCount = 1;
        return label;
    }

    public static SceneObject BuildInfoMyself()
    {
        // No member list is built here, so this window is 900 high against the 1700 of the other
        // team's card.
        SceneObject root = Popup(out TeamInfoMyselfPopup popup, out SceneObject content, 940, 900, KeyInfoTitle);
        popup.m_goTeamInfoUI = Card(content, 130f);
        // Two button groups share this place: edit with leave, and leave alone. Both are built,
        // and the popup is meant to show one of them, since together they would overlap. Each
        // leave button calls the same method.
        SceneObject both = FrameUi.Child(content, "EditLeave", 0f, -290f);
        Wide(both, "BtEdit", KeyEdit, "blue", -210f, 0f, popup, nameof(TeamInfoMyselfPopup.OnClickedEdit));
        Wide(both, "BtLeave", KeyLeave, "red", 210f, 0f, popup, nameof(TeamInfoMyselfPopup.OnClickedLeave));
        popup.m_goMemberEditLeave = both;
        SceneObject leave = FrameUi.Child(content, "Leave", 0f, -290f);
        Wide(leave, "BtLeave", KeyLeave, "red", 0f, 0f, popup, nameof(TeamInfoMyselfPopup.OnClickedLeave));
        popup.m_goMemberLeave = leave;
        return root;
    }

    public static SceneObject BuildInfoOther()
    {
        SceneObject root = Popup(out TeamInfoOtherPopup popup, out SceneObject content, 940, 1700, KeyInfoTitle);
        // With the card at 500 its description box ends at 265, and the list below begins at -170
        // + 390 = 220.
        popup.m_goTeamInfoUI = Card(content, 500f);
        (UIScrollVertical scroll, UIGrid grid, SceneObject parent) = List(content, -170f, 860, 780, 860f, MemberRowHeight, 1);
        popup.m_scrollVertical = scroll;
        popup.m_goGridMember = grid;
        popup.m_parentMember = parent;
        popup.m_memberTemplate = MemberItemPath;
        // The join button lives in a panel one above the rows' panel, so the rows cannot be drawn
        // over it. The list ends at -560 and the button begins at -625.
        SceneObject cover = FrameUi.Child(content, "CoverPanel");
        popup.m_goPanelCover = LobbyUi.Panel(cover, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff + 3);
        (popup.m_goButtonJoinOn, popup.m_goButtonJoinOff) =
            OnOff(cover, "Join", KeyJoin, "green", 0f, -700f, popup, nameof(TeamInfoOtherPopup.OnClickedJoin), 420);
        return root;
    }

    public static SceneObject BuildMemberItem()
    {
        var root = new SceneObject("TeamMemberItem");
        TeamMemberItem item = root.AddComponent<TeamMemberItem>();
        // The two backgrounds have the same size, place and depth, and differ only in picture. The
        // item shows the one that fits the member.
        item.m_goBgMyself = FrameUi.Sprite(root, "BgMyself", GameAtlases.Main, TeamPainter.RowMyself, 840, 140, 1, type: UISprite.Type.Sliced).SceneObject;
        UISprite other = FrameUi.Sprite(root, "BgOther", GameAtlases.Main, TeamPainter.RowOther, 840, 140, 1, type: UISprite.Type.Sliced);
        item.m_goBgOther = other.SceneObject;
        // One touch box over the whole row, whichever background shows.
        UIWidget touch = FrameUi.Child(root, "Touch").AddComponent<UIWidget>();
        touch.SetDimensions(840, 140);
        // Higher than the depths of 1 to 3 used by the rest of the row, so no other part lies over
        // the touch area.
        touch.depth = 9;
        LobbyUi.Touch(touch, item, nameof(TeamMemberItem.OnClickedItem), tint: false);
        item.m_goCollider = touch.SceneObject;

        SceneObject medals = FrameUi.Child(root, "RankIcon", -360f, 0f);
        // All three medals share one spot, and index 0 holds the medal for place 1. ToArray runs
        // the lazy Select at once, so each sprite is created exactly once.
        item.m_goRankIconNum = new[] { 1, 2, 3 }.Select(p => FrameUi.Sprite(medals, "Medal" + p, GameAtlases.Main, TeamPainter.Medal(p), 96, 96, 3).SceneObject).ToArray();
        item.m_goRankIcon = medals;
        // Stands on the same spot as the medals, so a row shows either a medal or this number.
        SceneObject number = FrameUi.Child(root, "RankNum", -360f, 0f);
        item.m_goRankNumLabel = FrameUi.Label(number, "Num", "", 44, 100, 70, 3, 0f, 0f, LobbyUi.Brown);
        item.m_goRankNum = number;

        // The name's box runs from -280 to 100 and the heart starts at 102, so a wider name would
        // run into it.
        item.m_goNickName = [LobbyUi.Left(FrameUi.Label(root, "Nick", "", 42, 380, 64, 3, -280f, 22f, FrameUi.TextDark))];
        LobbyUi.Left(LobbyUi.Key(root, "LevelCaption", "179", 30, 130, 50, 3, -280f, -32f, LobbyUi.Brown));
        UILabel level = LobbyUi.Left(FrameUi.Label(root, "Level", "", 32, 160, 50, 3, -150f, -32f, LobbyUi.Brown));
        item.m_goLevelNum = [level];
        // Both hearts have the same picture and place but are separate objects, so the item can
        // switch them independently.
        item.m_goHelpMyself = FrameUi.Sprite(root, "HelpMyself", GameAtlases.Main, "icon_heart", 56, 56, 3, 130f, 0f).SceneObject;
        item.m_goHelpOther = FrameUi.Sprite(root, "HelpOther", GameAtlases.Main, "icon_heart", 56, 56, 3, 130f, 0f).SceneObject;
        item.m_goHelpCount = [LobbyUi.Left(FrameUi.Label(root, "Help", "", 38, 140, 60, 3, 170f, 0f, FrameUi.TextDark))];
        // One sprite per entry of TeamPainter.Grades, in the same order and on the same spot. The
        // index into m_goGrade therefore follows that list, and reordering it changes which badge
        // an index shows.
        item.m_goGrade = TeamPainter.Grades.Select((g, i) => FrameUi.Sprite(root, "Grade" + i, GameAtlases.Main, g, 72, 72, 3, 350f, 0f).SceneObject).ToArray();
        item.m_goSubMenu = FrameUi.Child(root, "SubMenu", 250f, 0f);
        // The tween scales the root, so the whole row pops together.
        item.m_goTweenClicked = TapPop(root);
        return root;
    }

    // ---- search ----------------------------------------------------------------------------------------------

    public static SceneObject BuildSearch()
    {
        SceneObject root = Popup(out TeamSearchPopup popup, out SceneObject content, 940, 1700, KeySearchTitle);
        // The pencil is built but not kept, because TeamSearchPopup has no field to switch it. The
        // field ends at 130 and the button beside it starts at 170.
        popup.m_goInputSearch = Input(content, "InputSearch", 560, 110, -150f, 640f, 44, out _);
        // The submit event of the input takes the same path as the button, including its length
        // check.
        popup.m_goInputSearch.onSubmit.Add(new EventDelegate(popup, nameof(TeamSearchPopup.OnInputSubmitSearch)));
        (popup.m_goBtSearchOn, popup.m_goBtSearchOff) =
            OnOff(content, "BtSearch", KeySearch, "green", 300f, 640f, popup, nameof(TeamSearchPopup.OnClickedSearch), 260);
        // Over the search button's caption while it shows.
        UIButton erase = FrameUi.Button(content, "BtErase", "red", 260, 150, 7, 300f, 640f, popup, nameof(TeamSearchPopup.OnClickedErase));
        FrameUi.ButtonIcon(erase, FramePainter.IconCross, 8);
        // Its depths of 7 and 8 lie above the caption's 6. The popup switches this button against
        // both search looks.
        popup.m_goBtErase = erase.SceneObject;
        (UIScrollVertical scroll, UIGrid grid, SceneObject parent) = List(content, -90f, 860, 1300, 860f, TeamRowHeight, 1);
        popup.m_scrollVertical = scroll;
        popup.m_goGridTeam = grid;
        popup.m_parentTeam = parent;
        popup.m_teamTemplate = TeamItemPath;
        SceneObject cover = FrameUi.Child(content, "CoverPanel");
        popup.m_goPanelCover = LobbyUi.Panel(cover, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff + 3);
        // Placed in the cover panel so that it shows above the list. The popup turns it on only
        // after a search that found nothing.
        popup.m_goResultEmpty = LobbyUi.Key(cover, "Empty", KeyNoResult, 44, 700, 80, 5, 0f, 100f, LobbyUi.Brown).SceneObject;
        return root;
    }

    public static SceneObject BuildTeamItem()
    {
        var root = new SceneObject("TeamSimpleInfoItem");
        TeamSimpleInfoItem item = root.AddComponent<TeamSimpleInfoItem>();
        // This row has one background, so the plate itself takes the touch and no separate touch
        // box is needed as in the member row.
        UISprite plate = FrameUi.Sprite(root, "Plate", GameAtlases.Main, TeamPainter.RowOther, 840, 140, 1, type: UISprite.Type.Sliced);
        LobbyUi.Touch(plate, item, nameof(TeamSimpleInfoItem.OnClickedItem), tint: false);
        // TeamSearchPopup.InitItem adds the drag component to this object, so the list can also be
        // dragged by its rows.
        item.m_goCollider = plate.SceneObject;
        item.m_goIconTexture = Texture(root, "Icon", 116, 116, 2, -340f, 0f);
        // One line that ends before the member count; a long name shrinks instead of running into it.
        item.m_goName = LobbyUi.Left(FrameUi.Label(root, "Name", "", 44, 380, 70, 2, -260f, 0f, FrameUi.TextDark));
        item.m_goName.maxLineCount = 1;
        // Centred at 270 and 260 wide, so it starts at 140, while the name's box ends at 120.
        item.m_goMemberCount = LobbyUi.Key(root, "Members", KeyMembers, 34, 260, 56, 2, 270f, 0f, LobbyUi.Brown);
        item.m_goTweenClicked = TapPop(root);
        return root;
    }
}
