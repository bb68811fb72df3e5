/*
 * Builds the object trees for the ranking and team-chest popups, their notices and their list
 * rows, wiring each created widget into the fields of the component that will drive it. Register
 * ties template paths to builder methods. A popup builder makes the frame first, then the list,
 * and the ranking ones then hang the sub-menu on the list's cover panel. Popups refer to rows only
 * by template path, so the same path constants must appear in Register and in the popup's item
 * template fields. The class keeps no mutable state; it reads the current main atlas whenever a
 * builder needs a sprite.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The star-ranking, team-ranking and team-chest popups, their notices and rows.</summary>
public static class RankingPopupTemplates
{
    /// <summary>
    /// Each path is used twice: Register binds it to a row builder, and a popup builder stores it
    /// in an item template field. Sharing the constant keeps both ends equal; the doubled backslash
    /// is a C# escape for a single one.
    /// </summary>
    public const string StarItemPath = "Templates\\Lobby\\QuestStarRankingItem";
    public const string TeamItemPath = "Templates\\Lobby\\QuestTeamRankingTeamItem";
    public const string MemberItemPath = "Templates\\Lobby\\QuestTeamRankingMemberItem";
    public const string ChestItemPath = "Templates\\Lobby\\QuestTeamChestItem";

    /// <summary>
    /// These are text keys handed to the label helpers, not wording to display, so changing a value
    /// selects a different text rather than rewording this one.
    /// </summary>
    public const string KeyStarTitle = "2520";
    public const string KeyTeamTitle = "2521";
    public const string KeyChestTitle = "2522";
    public const string KeyNoReward = "2528";
    public const string KeyClaim = "2529";
    public const string KeyTabTeams = "2530";
    public const string KeyTabMembers = "2531";
    public const string KeyFinished = "2533";
    public const string KeyOpenChest = "2534";
    public const string KeyViewTeam = "2535";
    public const string KeyNoTeam = "2536";
    public const string KeyFindTeam = "2538";
    public const string KeyOk = "2539";
    public const string KeyChestFull = "2540";

    /// <summary>
    /// Popup size in layout units. Content is placed from the centre with y pointing up, so 1700
    /// gives a range of 850 to -850, and every y offset in the builders has to fit inside it.
    /// </summary>
    private const int W = 940;
    private const int H = 1700;
    private const int RowW = 840;
    private const int RowH = 140;
    /// <summary>
    /// Grid step for the lists. It is 10 more than RowH, which leaves a gap between neighbouring
    /// rows; raise both together if rows grow, or they will touch.
    /// </summary>
    private const float Cell = 150f;

    /// <summary>
    /// A property rather than a cached field, so each sprite gets the atlas that is current when
    /// its template is built. It can be null, and that null is passed on to the sprite helper
    /// unchanged.
    /// </summary>
    private static Atlas? game => GameAtlases.Main;

    /// <summary>
    /// Passes builders as delegates. Lambdas appear where a builder takes arguments or a type
    /// parameter; the parameterless builders go in as method groups. These paths have no builder
    /// from here until this has run.
    /// </summary>
    public static void Register()
    {
        // The three notices share one layout and differ in component type, title, text, button
        // caption and icon. The star notice uses KeyOk as its caption, while the two team notices
        // use KeyFindTeam.
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestStarRankingNotice),
            () => BuildNotice<QuestStarRankingNoticePopup>(KeyStarTitle, QuestRanking.KeyNotice, KeyOk, QuestPainter.IconStarRanking));
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTeamRankingNotice),
            () => BuildNotice<QuestTeamRankingNoticePopup>(KeyTeamTitle, QuestRanking.KeyNoticeTeam, KeyFindTeam, QuestPainter.IconTeamRanking));
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTeamChestNotice),
            () => BuildNotice<QuestTeamChestNoticePopup>(KeyChestTitle, QuestRanking.KeyNoticeChest, KeyFindTeam, QuestPainter.IconTeamChest));
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestStarRankingRanking), BuildStarRanking);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestStarRankingResult), BuildStarResult);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTeamRankingRanking), BuildTeamRanking);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTeamRankingResult), BuildTeamResult);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.QuestTeamChest), BuildTeamChest);
        Templates.Register(StarItemPath, BuildStarItem);
        Templates.Register(TeamItemPath, BuildTeamItem);
        // Member and chest rows come from the same generic builder, so a layout change there
        // affects both lists. The object name is passed in because it cannot be taken from the
        // path.
        Templates.Register(MemberItemPath, () => BuildMemberRow<QuestTeamRankingMemberItem>("QuestTeamRankingMemberItem"));
        Templates.Register(ChestItemPath, () => BuildMemberRow<QuestTeamChestItem>("QuestTeamChestItem"));
    }

    // ---- shared pieces -------------------------------------------------------------------------------------------

    private static UILabel Text(SceneObject parent, string name, string key, int size, int w, int h, float x, float y, Color colour, float outline = 0f) =>
        LobbyUi.Key(parent, name, key, size, w, h, 6, x, y, colour, outline);

    /// <summary>
    /// Returns the group as well as the label, so a popup can switch box and text together while
    /// updating the text alone. The label's depth of 6 from Text puts it over the box at 4.
    /// </summary>
    private static void Countdown(SceneObject content, float y, out SceneObject group, out UILabel label)
    {
        group = FrameUi.Child(content, "LeftTime", 0f, y);
        FrameUi.Sprite(group, "Box", game, "popup_bg_inner", 520, 80, 4, 0f, 0f, UISprite.Type.Sliced);
        label = Text(group, "Num", QuestRanking.KeyLeftTime, 40, 500, 64, 0f, 0f, FrameUi.TextDark);
    }

    /// <summary>
    /// Wraps the shared list builder with a fixed width of 880 and a single column, and adds a
    /// cover panel. The tuple order matters, because callers deconstruct it straight into popup
    /// fields.
    /// </summary>
    private static (UIScrollVertical scroll, UIGrid grid, SceneObject parent, UIPanel cover) List(SceneObject content, float centreY, int h)
    {
        (UIScrollVertical scroll, UIGrid grid, SceneObject parent) = TeamPopupTemplates.List(content, centreY, 880, h, 880f, Cell, 1);
        // The cover is a child of the content, not of the object that holds the rows, so what
        // hangs on it does not belong to the scrolling list. Its own panel depth ranks it
        // separately from the row widgets.
        SceneObject coverGo = FrameUi.Child(content, "CoverPanel");
        UIPanel cover = LobbyUi.Panel(coverGo, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff + 3);
        return (scroll, grid, parent, cover);
    }

    /// <summary>The "view team" menu in its two variants, opening up and down from the row's anchor.</summary>
    private static QuestRankingSubMenu SubMenu(SceneObject cover, float boundaryY)
    {
        // The menu hangs on the cover panel, so one instance serves the whole list instead of one
        // per row. Rows supply only an anchor transform for it.
        SceneObject go = FrameUi.Child(cover, "SubMenu");
        QuestRankingSubMenu menu = go.AddComponent<QuestRankingSubMenu>();
        // A full-size touch area behind the menu closes it.
        UIWidget closer = FrameUi.Child(go, "Closer").AddComponent<UIWidget>();
        // Larger than the 940 by 1700 popup, so a tap well outside the frame still reaches it.
        // Depth 20 keeps it under the menu's own widgets at 21 to 23; at a higher depth it would
        // cover the button.
        closer.SetDimensions(2000, 3000);
        closer.depth = 20;
        LobbyUi.Touch(closer, menu, nameof(QuestRankingSubMenu.OnClickedClose), tint: false);
        // Builds one box with its button. The box is 130 high and centred at dy, so dy = 80 covers
        // 15 to 145 above the anchor and dy = -80 mirrors that below, leaving the anchor's own
        // height uncovered.
        SceneObject Variant(string name, float dy)
        {
            SceneObject v = FrameUi.Child(go, name);
            SceneObject box = FrameUi.Child(v, "Box", -150f, dy);
            FrameUi.Sprite(box, "Bg", game, "popup_bg_inner", 320, 130, 21, 0f, 0f, UISprite.Type.Sliced);
            UIButton b = FrameUi.Button(box, "BtShow", "blue", 290, 100, 22, 0f, 0f, menu, nameof(QuestRankingSubMenu.OnClickedShowTeamInfo));
            LobbyUi.Key(b.SceneObject, "Text", KeyViewTeam, 38, 260, 70, 23, 0f, 4f, Color.white, 3f);
            return v;
        }
        menu.m_goSubMenuUp = Variant("Up", 80f);
        menu.m_goSubMenuDown = Variant("Down", -80f);
        // Parented to the cover instead of the menu, so it keeps its place when the menu is moved
        // or inactive. Callers pass the list's centre y, making it the middle line of the list.
        menu.m_goSubMenuUpDownBoundaryLine = FrameUi.Child(cover, "SubMenuBoundary", 0f, boundaryY).Transform;
        // Deactivated last, so the menu and its large touch area start out hidden and do not block
        // the rows.
        go.SetActive(false);
        return menu;
    }

    /// <summary>A rank: the three medals or the number in glyph sprites.</summary>
    private static UIRankNum RankNum(SceneObject row, float x)
    {
        // Medals and number sit at the same spot under separate parents, so the component can
        // switch between them as whole groups.
        SceneObject go = FrameUi.Child(row, "Rank", x, 0f);
        UIRankNum rank = go.AddComponent<UIRankNum>();
        SceneObject medals = FrameUi.Child(go, "RankIcon");
        // Index 0 holds the medal for rank 1, so a rank p maps to index p - 1. All three overlap
        // at one position, hence only one should be active at a time. ToArray runs the lazy Select
        // once, creating exactly three sprites.
        rank.m_goRankIconNum = new[] { 1, 2, 3 }.Select(p => (SceneObject?)FrameUi.Sprite(medals, "Medal" + p, game, TeamPainter.Medal(p), 96, 96, 3).SceneObject).ToArray();
        rank.m_goRankIcon = medals;
        SceneObject number = FrameUi.Child(go, "RankNum");
        UIImageLabel label = number.AddComponent<UIImageLabel>();
        label.m_parent = number;
        // The tag is the prefix of the digit sprite names: the glyph below uses the tag followed
        // by "0". The label and that glyph must use the same tag.
        label.m_tag = DigitPainter.NumberTag;
        label.m_depth = 3;
        label.m_color = LobbyUi.Brown;
        label.m_pivot = UIImageLabel.Pivot.Center;
        SceneObject glyph = FrameUi.Child(go, "Glyph");
        UIImageChar ch = glyph.AddComponent<UIImageChar>();
        ch.m_goSprite = FrameUi.Sprite(glyph, "Face", game, DigitPainter.NumberTag + "0", 40, 60, 3);
        ch.m_spriteScale = 0.55f;
        // The glyph is only a pattern for the label's characters. It is inactive so that its "0"
        // does not show up in the row itself.
        glyph.SetActive(false);
        label.m_template = glyph;
        rank.m_goRankNumLabel = label;
        rank.m_goRankNum = number;
        return rank;
    }

    /// <summary>
    /// Creates the parts common to every row type. The click handler is given by name, so callers
    /// use nameof to have the compiler catch a renamed method.
    /// </summary>
    private static (SceneObject bgMyself, SceneObject bgOther, SceneObject collider) RowBase(SceneObject root, Component item, string method)
    {
        // Both backgrounds have the same size, place and depth, so a row looks right only with one
        // of them active. They are returned separately to let the item choose.
        SceneObject mine = FrameUi.Sprite(root, "BgMyself", game, TeamPainter.RowMyself, RowW, RowH, 1, type: UISprite.Type.Sliced).SceneObject;
        SceneObject other = FrameUi.Sprite(root, "BgOther", game, TeamPainter.RowOther, RowW, RowH, 1, type: UISprite.Type.Sliced).SceneObject;
        UIWidget touch = FrameUi.Child(root, "Touch").AddComponent<UIWidget>();
        touch.SetDimensions(RowW, RowH);
        // Depth 9 lies above the row's visible widgets, which use 1 to 3, so the whole 840 by 140
        // area responds rather than just parts of it. New row content should stay below 9.
        touch.depth = 9;
        LobbyUi.Touch(touch, item, method, tint: false);
        return (mine, other, touch.SceneObject);
    }

    /// <summary>
    /// Puts the star at x and the count 36 to its right. The star is 56 wide, so for x = 90 it ends
    /// at 118 and the label is placed at 126, leaving 8 between them.
    /// </summary>
    private static UILabel Stars(SceneObject root, float x)
    {
        FrameUi.Sprite(root, "Star", game, "quest_star_fly", 56, 56, 3, x, 0f);
        return LobbyUi.Left(FrameUi.Label(root, "Stars", "", 40, 120, 60, 3, x + 36f, 0f, FrameUi.TextDark));
    }

    /// <summary>
    /// Groups box, icon and count under one object, so a row can hide its reward with a single
    /// switch. The icon starts as a coin and is returned so that the item can change it.
    /// </summary>
    private static (SceneObject group, UISprite icon, UILabel count) Reward(SceneObject root, float x)
    {
        SceneObject group = FrameUi.Child(root, "Reward", x, 0f);
        FrameUi.Sprite(group, "Box", game, "popup_bg_inner", 180, 110, 2, 0f, 0f, UISprite.Type.Sliced);
        UISprite icon = FrameUi.Sprite(group, "Icon", game, "item_icon_coin", 64, 64, 3, -48f, 0f);
        UILabel count = LobbyUi.Left(LobbyUi.Key(group, "Count", QuestRanking.KeyCount, 34, 110, 56, 3, -10f, 0f, FrameUi.TextDark));
        return (group, icon, count);
    }

    /// <summary>
    /// T supplies the concrete notice component, while the button calls the OnClickedOk named on
    /// Popup, so all notices share one click entry point whatever their caption says.
    /// </summary>
    private static SceneObject BuildNotice<T>(string titleKey, string textKey, string okKey, string icon) where T : QuestRankingNoticePopup, new()
    {
        SceneObject root = TeamPopupTemplates.Popup(out T popup, out SceneObject content, 900, 900, titleKey);
        SceneObject center = FrameUi.Child(content, "PanelCenter");
        // The centre part gets a panel of its own, one step above PanelDepthMin + PanelDepthDiff;
        // icon, text and button all belong to it.
        popup.m_goPanelCenter = LobbyUi.Panel(center, PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff + 1);
        FrameUi.Sprite(center, "Icon", game, icon, 220, 220, 5, 0f, 170f);
        Text(center, "Text", textKey, 44, 760, 200, 0f, -60f, FrameUi.TextDark);
        TeamPopupTemplates.Wide(center, "BtOk", okKey, "green", 0f, -300f, popup, nameof(Popup.OnClickedOk), 420);
        return root;
    }

    // ---- star ranking --------------------------------------------------------------------------------------------

    private static SceneObject StarFrame<T>(out T popup, out SceneObject content, float listY, int listH) where T : QuestStarRankingPopup, new()
    {
        // Common base of the running and the finished star ranking. Callers choose only the list's
        // centre and height, which decides how much room is left for a header above and a reward
        // strip below.
        SceneObject root = TeamPopupTemplates.Popup(out popup, out content, W, H, KeyStarTitle);
        (popup.m_scrollVertical, popup.m_goGridItem, popup.m_parentItem, popup.m_goPanelCover) = List(content, listY, listH);
        popup.m_itemTemplate = StarItemPath;
        // Must follow the List call, which creates the cover panel used here as parent. Passing
        // listY puts the up/down boundary at the middle of the list.
        popup.m_goSubMenu = SubMenu(popup.m_goPanelCover.SceneObject, listY);
        return root;
    }

    public static SceneObject BuildStarRanking()
    {
        // The list covers 600 down to -780 (-90 plus or minus 690). The countdown box at 690 is 80
        // high and ends at 650, so it clears the list by 50.
        SceneObject root = StarFrame(out QuestStarRankingRankingPopup popup, out SceneObject content, -90f, 1380);
        Countdown(content, 690f, out popup.m_goLeftTime, out UILabel left);
        popup.m_goLeftTimeNum = left;
        return root;
    }

    public static SceneObject BuildStarResult()
    {
        // A shorter list than in the running ranking: 30 plus or minus 570 gives 600 to -540. That
        // frees the bottom for the reward strip centred at -700, whose box reaches up to -635.
        SceneObject root = StarFrame(out QuestStarRankingResultPopup popup, out SceneObject content, 30f, 1140);
        UILabel rank = Text(content, "RankNum", QuestRanking.KeyRank, 48, 600, 70, 0f, 690f, FrameUi.TextDark);
        // The field takes a collection, and this layout supplies a single label, so the one label
        // is wrapped. The reward count is handled the same way.
        popup.m_goRankNum = [rank];
        ResultReward(content, popup, nameof(QuestStarRankingResultPopup.OnClickedReward),
            out popup.m_goRewardOn, out popup.m_goRewardOff, out popup.m_goRewardIcon, out UILabel count);
        popup.m_goRewardCount = [count];
        return root;
    }

    /// <summary>
    /// Serves both result popups, which is why the popup arrives as a plain Component together with
    /// the name of its claim handler. It builds both outcomes; showing the right one is left to the
    /// popup.
    /// </summary>
    private static void ResultReward(SceneObject content, Component popup, string method, out SceneObject? on, out SceneObject? off, out UISprite? icon, out UILabel count)
    {
        SceneObject rewardOn = FrameUi.Child(content, "RewardOn", 0f, -700f);
        FrameUi.Sprite(rewardOn, "Box", game, "popup_bg_inner", 300, 130, 4, -230f, 0f, UISprite.Type.Sliced);
        icon = FrameUi.Sprite(rewardOn, "Icon", game, "item_icon_coin", 96, 96, 5, -300f, 0f);
        count = LobbyUi.Left(LobbyUi.Key(rewardOn, "Count", QuestRanking.KeyCount, 44, 170, 70, 5, -240f, 0f, FrameUi.TextDark));
        TeamPopupTemplates.Wide(rewardOn, "BtReward", KeyClaim, "green", 170f, 0f, popup, method, 400);
        // Placed exactly where RewardOn is, so the two groups must not be active together, or the
        // "no reward" text would run across the claim button.
        SceneObject rewardOff = FrameUi.Child(content, "RewardOff", 0f, -700f);
        Text(rewardOff, "Text", KeyNoReward, 44, 800, 120, 0f, 0f, FrameUi.TextDark);
        on = rewardOn;
        off = rewardOff;
    }

    /// <summary>
    /// Content runs from the rank at -360 to the reward at 310, within the row's edges at -420 and
    /// 420. The item component is added first, because the touch area needs it as its target.
    /// </summary>
    public static SceneObject BuildStarItem()
    {
        var root = new SceneObject("QuestStarRankingItem");
        QuestStarRankingItem item = root.AddComponent<QuestStarRankingItem>();
        (item.m_goBgMyself, item.m_goBgOther, item.m_goCollider) = RowBase(root, item, nameof(QuestStarRankingItem.OnClickedItem));
        item.m_goRankNum = RankNum(root, -360f);
        item.m_goNickName = [LobbyUi.Left(FrameUi.Label(root, "Nick", "", 40, 330, 60, 3, -290f, 24f, FrameUi.TextDark))];
        // TeamOn and TeamOff share one position under the nickname. They are alternatives: emblem
        // with team name, or the fixed "no team" text.
        SceneObject teamOn = FrameUi.Child(root, "TeamOn", -290f, -32f);
        item.m_goTeamIconTexture = TeamPopupTemplates.Texture(teamOn, "Emblem", 48, 48, 3, 24f, 0f);
        item.m_goTeamName = LobbyUi.Left(FrameUi.Label(teamOn, "Name", "", 30, 270, 50, 3, 58f, 0f, LobbyUi.Brown));
        item.m_goTeamOn = teamOn;
        SceneObject teamOff = FrameUi.Child(root, "TeamOff", -290f, -32f);
        LobbyUi.Left(LobbyUi.Key(teamOff, "Text", KeyNoTeam, 30, 300, 50, 3, 0f, 0f, LobbyUi.Brown));
        item.m_goTeamOff = teamOff;
        item.m_goStarCount = Stars(root, 90f);
        (item.m_goReward, item.m_goRewardIcon, UILabel count) = Reward(root, 310f);
        item.m_goRewardCount = [count];
        // An empty anchor marking where the shared menu should open for this row. At x = 300, the
        // menu's 320-wide box, itself shifted by -150, stays inside the row's right edge.
        item.m_goSubMenu = FrameUi.Child(root, "SubMenu", 300f, 0f).Transform;
        item.m_goTweenClicked = TeamPopupTemplates.TapPop(root);
        return root;
    }

    // ---- team ranking --------------------------------------------------------------------------------------------

    private static SceneObject TeamFrame<T>(out T popup, out SceneObject content, float listY, int listH) where T : QuestTeamRankingPopup, new()
    {
        // Same order as the star frame, plus two tabs. Both tabs feed a single list, so the popup
        // receives two row templates instead of one.
        SceneObject root = TeamPopupTemplates.Popup(out popup, out content, W, H, KeyTeamTitle);
        // The tabs follow the list's top edge. For the running ranking: -150 + 1240 / 2 + 60 =
        // 530, so a 100-high tab covers 480 to 580 and sits 10 above the list top at 470.
        float tabY = listY + listH / 2f + 60f;
        (popup.m_goTabTeamOn, popup.m_goTabTeamOff, TweenController t0) = TabButton(content, "TabTeam", KeyTabTeams, -210f, tabY, popup, nameof(QuestTeamRankingPopup.OnClickedTabTeam));
        (popup.m_goTabMemberOn, popup.m_goTabMemberOff, TweenController t1) = TabButton(content, "TabMember", KeyTabMembers, 210f, tabY, popup, nameof(QuestTeamRankingPopup.OnClickedTabMember));
        // Order is team first, then member. Code that indexes this array relies on it.
        popup.m_goTweenTab = [t0, t1];
        (popup.m_scrollVertical, popup.m_goGridItem, popup.m_parentItem, popup.m_goPanelCover) = List(content, listY, listH);
        popup.m_teamItemTemplate = TeamItemPath;
        popup.m_memberItemTemplate = MemberItemPath;
        popup.m_goSubMenu = SubMenu(popup.m_goPanelCover.SceneObject, listY);
        return root;
    }

    /// <summary>
    /// The selected and unselected looks are two overlapping buttons with the same handler, so a
    /// tap on the tab already selected calls it too. The caption belongs to the holder, so it stays
    /// visible whichever button is active.
    /// </summary>
    private static (SceneObject on, SceneObject off, TweenController tween) TabButton(SceneObject content, string name, string key, float x, float y, Component target, string method)
    {
        SceneObject holder = FrameUi.Child(content, name, x, y);
        UIButton on = FrameUi.Button(holder, "On", "blue", 400, 100, 5, 0f, 0f, target, method);
        UIButton off = FrameUi.Button(holder, "Off", "grey", 400, 100, 5, 0f, 0f, target, method);
        LobbyUi.Key(holder, "Text", key, 40, 360, 70, 6, 0f, 4f, Color.white, 3f);
        return (on.SceneObject, off.SceneObject, TeamPopupTemplates.TapPop(holder));
    }

    public static SceneObject BuildTeamRanking()
    {
        // The list is lower and shorter than in the star ranking, topping out at 470 instead of
        // 600, to make room for the tab row under the countdown.
        SceneObject root = TeamFrame(out QuestTeamRankingRankingPopup popup, out SceneObject content, -150f, 1240);
        Countdown(content, 690f, out popup.m_goLeftTime, out UILabel left);
        popup.m_goLeftTimeNum = left;
        return root;
    }

    public static SceneObject BuildTeamResult()
    {
        // Has to fit both the tabs and the reward strip: the list covers 480 to -560, the tabs are
        // centred at 540, and the strip's box begins at -635.
        SceneObject root = TeamFrame(out QuestTeamRankingResultPopup popup, out SceneObject content, -40f, 1040);
        UILabel rank = Text(content, "RankNum", QuestRanking.KeyRank, 48, 600, 70, 0f, 690f, FrameUi.TextDark);
        popup.m_goRankNum = [rank];
        ResultReward(content, popup, nameof(QuestTeamRankingResultPopup.OnClickedReward),
            out popup.m_goRewardOn, out popup.m_goRewardOff, out popup.m_goRewardIcon, out UILabel count);
        popup.m_goRewardCount = [count];
        return root;
    }

    /// <summary>
    /// Like the star row but with the team as its subject: a larger emblem and one name line on the
    /// row's centre, with no separate team line below.
    /// </summary>
    public static SceneObject BuildTeamItem()
    {
        var root = new SceneObject("QuestTeamRankingTeamItem");
        QuestTeamRankingTeamItem item = root.AddComponent<QuestTeamRankingTeamItem>();
        (item.m_goBgMyself, item.m_goBgOther, item.m_goCollider) = RowBase(root, item, nameof(QuestTeamRankingTeamItem.OnClickedItem));
        item.m_goRankNum = RankNum(root, -360f);
        item.m_goIconTexture = TeamPopupTemplates.Texture(root, "Emblem", 90, 90, 3, -250f, 0f);
        item.m_goName = LobbyUi.Left(FrameUi.Label(root, "Name", "", 38, 280, 60, 3, -190f, 0f, FrameUi.TextDark));
        item.m_goStarCount = Stars(root, 110f);
        (item.m_goReward, item.m_goRewardIcon, UILabel count) = Reward(root, 310f);
        item.m_goRewardCount = [count];
        item.m_goSubMenu = FrameUi.Child(root, "SubMenu", 300f, 0f).Transform;
        item.m_goTweenClicked = TeamPopupTemplates.TapPop(root);
        return root;
    }

    /// <summary>
    /// Works through the base type QuestTeamMemberRow, so each field and handler used here must be
    /// declared there or above. These rows have no reward and no menu anchor, which allows a wider
    /// name and puts the stars further right at 200.
    /// </summary>
    private static SceneObject BuildMemberRow<T>(string name) where T : QuestTeamMemberRow, new()
    {
        var root = new SceneObject(name);
        T item = root.AddComponent<T>();
        (item.m_goBgMyself, item.m_goBgOther, item.m_goCollider) = RowBase(root, item, nameof(QuestTeamMemberRow.OnClickedItem));
        item.m_goRankNum = RankNum(root, -360f);
        item.m_goNickName = LobbyUi.Left(FrameUi.Label(root, "Nick", "", 40, 420, 60, 3, -280f, 0f, FrameUi.TextDark));
        item.m_goStarCount = Stars(root, 200f);
        item.m_goTweenClicked = TeamPopupTemplates.TapPop(root);
        return root;
    }

    // ---- team chest ----------------------------------------------------------------------------------------------

    public static SceneObject BuildTeamChest()
    {
        // Stacks three zones: the team header at 690, the chest state around 420, and the list
        // from 120 down to -780.
        SceneObject root = TeamPopupTemplates.Popup(out QuestTeamChestPopup popup, out SceneObject content, W, H, KeyChestTitle);
        SceneObject team = FrameUi.Child(content, "Team", 0f, 690f);
        popup.m_goTeamIconTexture = TeamPopupTemplates.Texture(team, "Emblem", 90, 90, 5, -200f, 0f);
        popup.m_goTeamName = LobbyUi.Left(FrameUi.Label(team, "Name", "", 46, 420, 70, 5, -140f, 0f, FrameUi.TextDark));

        SceneObject on = FrameUi.Child(content, "RewardOn", 0f, 420f);
        // The glow is at depth 3, behind the chest at 4, and centred on it. Its colour has an
        // alpha of 0.6, so it stays partly transparent.
        FrameUi.Sprite(on, "Glow", game, QuestPainter.Light, 420, 420, 3, -190f, 0f).color = new Color(1f, 0.9f, 0.6f, 0.6f);
        FrameUi.Sprite(on, "Chest", game, QuestPainter.ChestClosed(QuestPainter.ChestTeam), 260, 238, 4, -190f, 0f);
        Text(on, "Text", KeyChestFull, 40, 400, 110, 190f, 60f, FrameUi.TextDark);
        TeamPopupTemplates.Wide(on, "BtReward", KeyOpenChest, "green", 190f, -70f, popup, nameof(QuestTeamChestPopup.OnClickedReward), 380);
        popup.m_goRewardOn = on;

        // Occupies the same place as RewardOn, as the state for a chest that cannot be opened yet.
        // Only one of the two groups should be active.
        SceneObject off = FrameUi.Child(content, "RewardOff", 0f, 420f);
        FrameUi.Sprite(off, "Chest", game, QuestPainter.ChestClosed(QuestPainter.ChestTeam), 220, 200, 4, -300f, 20f);
        SceneObject bar = FrameUi.Child(off, "Bar", 110f, 50f);
        FrameUi.Sprite(bar, "GaugeBg", game, QuestPainter.GaugeBg, 500, 60, 5, 0f, 0f, UISprite.Type.Sliced);
        // Smaller than its 500 by 60 background, leaving a rim of 10 at the sides and 8 above and
        // below. The Filled type with a horizontal direction lets progress show without resizing
        // the sprite.
        UISprite fill = FrameUi.Sprite(bar, "Gauge", game, QuestPainter.GaugeFill, 480, 44, 6, 0f, 0f, UISprite.Type.Filled);
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        popup.m_goRewardOffGauge = fill;
        // Calls LobbyUi.Key directly because Text always uses depth 6, the same as the gauge fill;
        // 7 keeps the count readable on top of the bar.
        popup.m_goRewardOffCount = LobbyUi.Key(bar, "Count", QuestRanking.KeyChestCount, 38, 300, 56, 7, 0f, 0f, Color.white, 3f);
        SceneObject leftTime = FrameUi.Child(off, "LeftTime", 110f, -50f);
        popup.m_goRewardOffLeftTimeNum = Text(leftTime, "Num", QuestRanking.KeyLeftTime, 38, 500, 60, 0f, 0f, FrameUi.TextDark);
        popup.m_goRewardOffLeftTime = leftTime;
        // Shares its position with LeftTime, so the two lines replace each other: the remaining
        // time while the event runs, the red finished text afterwards.
        SceneObject finished = FrameUi.Child(off, "Finished", 110f, -50f);
        Text(finished, "Text", KeyFinished, 38, 500, 60, 0f, 0f, new Color(0.75f, 0.2f, 0.2f, 1f));
        popup.m_goRewardOffFinished = finished;
        popup.m_goRewardOff = off;

        (popup.m_scrollVertical, popup.m_goGridItem, popup.m_parentItem, popup.m_goPanelCover) = List(content, -330f, 900);
        // Chest rows carry no menu anchor, and no sub-menu is built for this popup, so the cover
        // panel from List is stored without a menu on it.
        popup.m_itemTemplate = ChestItemPath;
        return root;
    }
}
