/*
 * Builds the chat popups, their rows and the level page's preview as object trees in code, wiring
 * buttons and fields to the components that run them. Register ties two popups and four rows to
 * template paths; the popups hold only the paths of their rows, so registration has to come before
 * a row is made. Both popups go through Window for the frame and Panels for the scrolling list,
 * then add their own parts on the cover panel or in the list. BuildTooltip stands apart: its
 * caller invokes it directly and gets a hidden preview back.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The lobby chat popup with its three row kinds, the channel list with its row, and the level page's preview.</summary>
public static class LobbyChatTemplates
{
    /// <summary>
    /// BuildList and BuildChannels hand these same constants to the popups, so a path changed here
    /// stays in step with its registration.
    /// </summary>
    public const string ChatMyselfPath = "Templates\\Lobby\\LobbyChattingChatItemMyself";
    public const string ChatOtherPath = "Templates\\Lobby\\LobbyChattingChatItemOther";
    public const string SystemPath = "Templates\\Lobby\\LobbyChattingSystemItem";
    public const string ChannelPath = "Templates\\Lobby\\LobbyChattingChannelItem";

    public const string KeyTitle = "2600";
    public const string KeyChannel = "2601";
    public const string KeyMessage = "2602";
    public const string KeySend = "2603";
    public const string KeyMuted = "2604";
    public const string KeyChannels = "2605";
    public const string KeyInUse = "2606";
    public const string KeyJoin = "2607";
    public const string KeyFull = "2608";
    public const string KeyPreviewName = "2609";

    public const int ListWidth = 880;
    public const int ListHeight = 1160;
    /// <summary>
    /// The plate of a channel row is 150 high, so this step leaves 20 between two rows.
    /// </summary>
    public const float ChannelRowHeight = 170f;

    public static void Register()
    {
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.LobbyChattingList), BuildList);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.LobbyChattingChannelList), BuildChannels);
        // One builder serves both sides of the chat; the lambdas fix its argument, as the other
        // registered builders take none.
        Templates.Register(ChatMyselfPath, () => BuildChatItem(true));
        Templates.Register(ChatOtherPath, () => BuildChatItem(false));
        Templates.Register(SystemPath, BuildSystemItem);
        Templates.Register(ChannelPath, BuildChannelItem);
    }

    /// <summary>
    /// Makes the frame shared by both popups and returns its root, with the popup component and the
    /// content object to build on. Positions in content count from the window's centre.
    /// </summary>
    private static SceneObject Window<T>(out T popup, out SceneObject content, int w, int h, string titleKey, out UILabel title) where T : Popup, new()
    {
        SceneObject root = PopupTemplates.Frame(typeof(T).Name, PopupTemplates.DimColor, out popup, out content);
        PopupTemplates.Window(content, w, h);
        // The ribbon sits 30 below the window's upper edge: for a height of 1640 that is 820 - 30
        // = 790. The title and the close button take their heights from it.
        float top = h / 2f - 30f;
        FrameUi.Sprite(content, "Ribbon", GameAtlases.Main, "popup_title", 700, 130, 4, 0f, top, UISprite.Type.Sliced);
        title = LobbyUi.Key(content, "Title", titleKey, 54, 560, 90, 5, 0f, top + 8f, Color.white, 4f);
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", GameAtlases.Main, "popup_bt_close", 112, 6, w / 2f - 40f, top - 10f, popup, nameof(Popup.OnClickedClose));
        return root;
    }

    /// <summary>The three panels of a popup's list (back, rows, cover) and the scroll helper over them.</summary>
    private static (UIPanel back, UIPanel scroll, UIPanel cover, UIScrollVertical vertical, SceneObject rows) Panels(SceneObject content, float centreY, int w, int h)
    {
        // Back, rows and cover get rising depths, so whatever a popup puts on the cover lies over
        // the scrolling rows.
        int popupDepth = PopupManager.PanelDepthMin + PopupManager.PanelDepthDiff;
        UIPanel back = LobbyUi.Panel(FrameUi.Child(content, "PanelBg"), popupDepth + 1);
        // The scroll panel stands at the view's top edge, its clip hanging below: the list's moves to its ends
        // count from there.
        SceneObject scrollGo = FrameUi.Child(content, "PanelScroll", 0f, centreY + h / 2f);
        UIPanel scroll = LobbyUi.Panel(scrollGo, popupDepth + 2);
        scroll.clipping = UIPanel.Clipping.SoftClip;
        // The clip's centre is half a height down, so the view runs from 0 to -h in the panel's
        // own space. For the chat list the panel stands at 20 + 580 = 600 and the view ends at
        // -560.
        scroll.SetRect(0f, -h / 2f, w, h);
        UIScrollView view = scrollGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        // The drag area has to cover the same rectangle as the clip, so it hangs from the top edge
        // by half a height too.
        UIWidget drag = FrameUi.Child(scrollGo, "DragArea", 0f, -h / 2f).AddComponent<UIWidget>();
        drag.SetDimensions(w, h);
        drag.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        drag.SceneObject.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
        // Rows start 10 below the view's top edge, and their y runs downwards from there.
        SceneObject rows = FrameUi.Child(scrollGo, "Rows", 0f, -10f);
        // Two bare widgets mark the lower and upper ends of the list for UIScrollVertical; they
        // have a size but no picture.
        UIWidget bottom = FrameUi.Child(scrollGo, "Bottom", 0f, -h).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 20);
        UIWidget top = FrameUi.Child(scrollGo, "Top", 0f, 0f).AddComponent<UIWidget>();
        top.SetDimensions(10, 10);
        UIScrollVertical vertical = scrollGo.AddComponent<UIScrollVertical>();
        vertical.m_goBackPanel = back;
        vertical.m_goScrollPanel = scroll;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = top.SceneObject;
        UIPanel cover = LobbyUi.Panel(FrameUi.Child(content, "PanelCover"), popupDepth + 3);
        return (back, scroll, cover, vertical, rows);
    }

    /// <summary>
    /// The parts are stacked about the window's centre: channel bar at 690, list from 600 to -560,
    /// input line at -690. A taller list needs the other two moved, and the window with them.
    /// </summary>
    public static SceneObject BuildList()
    {
        SceneObject root = Window(out LobbyChattingListPopup popup, out SceneObject content, 940, 1640, KeyTitle, out _);
        (popup.m_goPanelBg, popup.m_goPanelScroll, popup.m_goPanelCover, popup.m_scrollVertical, popup.m_parentItem) = Panels(content, 20f, ListWidth, ListHeight);
        popup.m_chatMyselfTemplate = ChatMyselfPath;
        popup.m_chatOtherTemplate = ChatOtherPath;
        popup.m_systemTemplate = SystemPath;
        // Readable only after the assignment from Panels above, which sets m_goPanelCover.
        SceneObject cover = popup.m_goPanelCover.SceneObject;
        popup.m_goChannelName = LobbyUi.Key(cover, "Channel", KeyChannel, 36, 300, 56, 2, -270f, 690f, LobbyUi.Brown);
        UIButton channels = FrameUi.Button(cover, "BtChannels", "blue", 250, 90, 2, 300f, 690f, popup, nameof(LobbyChattingListPopup.OnClickedChannelList));
        LobbyUi.Key(channels.SceneObject, "Text", KeyChannels, 34, 220, 70, 3, 0f, 3f, Color.white, 3f);

        // The input line and the muted plate further down share this spot, so only one of them
        // should be shown at a time.
        SceneObject enable = FrameUi.Child(cover, "Input", 0f, -690f);
        SceneObject inputGo = FrameUi.Child(enable, "Field", -120f, 0f);
        FrameUi.Sprite(inputGo, "Box", GameAtlases.Main, TeamPainter.InputBox, 620, 110, 1, type: UISprite.Type.Sliced);
        // The touch area is an object of its own: a press on the field itself would focus the input before the
        // tap asks for a nickname, and the tap's focus toggle would then take the focus away again.
        UIWidget touch = FrameUi.Child(inputGo, "Touch", 0f, 0f).AddComponent<UIWidget>();
        touch.SetDimensions(620, 110);
        LobbyUi.Touch(touch, popup, nameof(LobbyChattingListPopup.OnClickedChattingInput), tint: false);
        UIInput input = inputGo.AddComponent<UIInput>();
        // The text begins at -290 and is 580 wide, which leaves a margin of 20 on both sides of
        // the 620 wide box.
        input.label = LobbyUi.Left(FrameUi.Label(inputGo, "Text", "", 36, 580, 80, 2, -290f, 0f, FrameUi.TextDark));
        // The label is built empty and gets its prompt from this key.
        input.label.SceneObject.AddComponent<ExLocalize>().m_key = KeyMessage;
        input.activeTextColor = FrameUi.TextDark;
        input.placeholderColor = new Color(0.55f, 0.52f, 0.68f, 1f);
        // The limit is a shared constant of CommonValue, so changing it there changes this field
        // too.
        input.characterLimit = CommonValue.TeamChattingMsgMax;
        // Submitting from the keyboard and tapping the send button below end in the same method,
        // so it has to cope with both.
        input.onSubmit.Add(new EventDelegate(popup, nameof(LobbyChattingListPopup.OnInputSubmitChatting)));
        input.onChange.Add(new EventDelegate(popup, nameof(LobbyChattingListPopup.OnInputModifiedChatting)));
        popup.m_goInputChatting = input;
        UIButton send = FrameUi.Button(enable, "BtSend", "green", 220, 110, 2, 320f, 0f, popup, nameof(LobbyChattingListPopup.OnInputSubmitChatting));
        LobbyUi.Key(send.SceneObject, "Text", KeySend, 38, 190, 80, 3, 0f, 4f, Color.white, 3f);
        popup.m_goChattingEnable = enable;
        SceneObject disable = FrameUi.Child(cover, "Muted", 0f, -690f);
        FrameUi.Sprite(disable, "Plate", GameAtlases.Main, "popup_bg_inner", 860, 110, 1, type: UISprite.Type.Sliced);
        popup.m_goChattingDisableTime = LobbyUi.Key(disable, "Time", KeyMuted, 36, 820, 90, 2, 0f, 0f, FrameUi.TextDark);
        popup.m_goChattingDisable = disable;

        // The outer object is the one the popup holds and the tween scales, from 0.5 to 1; the
        // button and its arrow follow as children. It sits on the list's lower edge at -560.
        SceneObject jump = FrameUi.Child(cover, "BtMoveToBottom", 380f, -560f);
        UIButton jb = FrameUi.Button(jump, "Button", "yellow", 110, 110, 2, 0f, 0f, popup, nameof(LobbyChattingListPopup.OnClickedMoveToBottom));
        // The play icon doubles as the arrow: -90 degrees about z turns a shape that points right
        // so that it points down.
        FrameUi.Sprite(jb.SceneObject, "Arrow", FramePainter.Main, FramePainter.IconPlay, 60, 60, 3).Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        popup.m_goButtonMoveToBottom = jump;
        popup.m_goButtonMoveToBottomTween = FrameUi.Controller(jump, [FrameUi.Scale(jump, 0.5f, 1f, 0.25f, UITweener.Method.BounceOut)], []);
        return root;
    }

    /// <summary>
    /// Builds a row that hangs from its origin: the bubble's top edge is at 0 and everything else
    /// lies below it, so a longer message makes the row grow downwards only.
    /// </summary>
    public static SceneObject BuildChatItem(bool myself)
    {
        var root = new SceneObject(myself ? "LobbyChattingChatItemMyself" : "LobbyChattingChatItemOther");
        LobbyChattingChatItem item = root.AddComponent<LobbyChattingChatItem>();
        item.m_isMyself = myself;
        Atlas? game = GameAtlases.Main;
        string bubble = myself ? TeamPainter.BubbleMyself : TeamPainter.BubbleOther;
        // Own messages shift right and the others left. With bubbles 700 wide they span -270 to
        // 430 and -410 to 290, both inside the list's half width of 440.
        float x = myself ? 80f : -60f;
        const int w = 700;
        // Two bubbles of one-line height stand on the same spot, one for single-line and one for
        // longer messages. Only the second is also kept as a sprite, in m_goBgLineMultiSprite.
        UISprite one = FrameUi.Sprite(root, "BgSingle", game, bubble, w, ChatBubbles.BgHeight(myself, 1), 1, x, 0f, UISprite.Type.Sliced);
        one.rawPivot = UIWidget.Pivot.Top;
        item.m_goBgLineSingle = one.SceneObject;
        UISprite multi = FrameUi.Sprite(root, "BgMulti", game, bubble, w, ChatBubbles.BgHeight(myself, 1), 1, x, 0f, UISprite.Type.Sliced);
        // With the pivot at the top, a new height moves only the lower edge.
        multi.rawPivot = UIWidget.Pivot.Top;
        item.m_goBgLineMulti = multi.SceneObject;
        item.m_goBgLineMultiSprite = multi;
        // Other players' rows start the text lower to make room for the nickname, which is centred
        // at -32 and 44 high and so reaches down to -54.
        float textTop = myself ? -22f : -64f;
        if (!myself)
            item.m_goNickName = [LobbyUi.Left(FrameUi.Label(root, "Nick", "", 32, 440, 44, 2, x - w / 2f + 30f, -32f, new Color(0.2f, 0.4f, 0.8f)))];
        // The text starts 30 inside the bubble's left edge, at -240 for own rows and -380 for
        // others, and its width of w - 60 leaves the same 30 on the right.
        UILabel message = LobbyUi.Key(root, "Message", TeamPopupTemplates.KeyPlain, 36, w - 60, ChatBubbles.LabelHeightMax, 2, x - w / 2f + 30f, textTop, FrameUi.TextDark);
        message.rawPivot = UIWidget.Pivot.TopLeft;
        message.alignment = UILabel.Alignment.Left;
        // The width stays fixed and the height follows the wrapped text; together with the top
        // left pivot this keeps the first line in place.
        message.overflowMethod = UILabel.Overflow.ResizeHeight;
        item.m_goMessage = [message];
        return root;
    }

    public static SceneObject BuildSystemItem()
    {
        var root = new SceneObject("LobbyChattingSystemItem");
        LobbyChattingSystemItem item = root.AddComponent<LobbyChattingSystemItem>();
        // Centred at -50 and 100 high, the plate spans 0 to -100, so this row hangs from its
        // origin just as the chat rows do.
        UISprite frame = FrameUi.Sprite(root, "Frame", GameAtlases.Main, "popup_bg_inner", 800, 100, 1, 0f, -50f, UISprite.Type.Sliced);
        item.m_goWidget = frame;
        item.m_goMessage = LobbyUi.Key(root, "Message", "", 32, 760, 80, 2, 0f, -50f, new Color(0.75f, 0.2f, 0.2f));
        return root;
    }

    public static SceneObject BuildChannels()
    {
        SceneObject root = Window(out LobbyChattingChannelListPopup popup, out SceneObject content, 900, 1200, KeyChannels, out _);
        (popup.m_goPanelBg, popup.m_goPanelScroll, popup.m_goPanelCover, popup.m_scrollVertical, SceneObject rows) = Panels(content, -40f, 820, 980);
        // Channel rows are centred on their origin, unlike chat rows, so the grid starts half a
        // row lower. The first plate's top is then at -85 + 75 = -10 within the rows object.
        SceneObject gridGo = FrameUi.Child(rows, "Grid", 0f, -ChannelRowHeight / 2f);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // One cell per line turns the horizontal arrangement into a single column that steps down
        // by the cell height.
        grid.maxPerLine = 1;
        grid.cellWidth = 800f;
        grid.cellHeight = ChannelRowHeight;
        popup.m_goGrid = grid;
        popup.m_parentItem = gridGo;
        popup.m_itemTemplate = ChannelPath;
        return root;
    }

    /// <summary>
    /// The plate and the join button take taps separately, each with its own method on the item.
    /// The three state looks share the place at x = 250, so one at a time should be visible.
    /// </summary>
    public static SceneObject BuildChannelItem()
    {
        var root = new SceneObject("LobbyChattingChannelItem");
        LobbyChattingChannelItem item = root.AddComponent<LobbyChattingChannelItem>();
        Atlas? game = GameAtlases.Main;
        UISprite plate = FrameUi.Sprite(root, "Plate", game, TeamPainter.RowOther, 780, 150, 1, type: UISprite.Type.Sliced);
        LobbyUi.Touch(plate, item, nameof(LobbyChattingChannelItem.OnClickedItem), tint: false);
        item.m_goName = [LobbyUi.Left(LobbyUi.Key(root, "Name", KeyChannel, 46, 420, 70, 2, -350f, 0f, FrameUi.TextDark))];
        SceneObject inUse = FrameUi.Child(root, "Connecting", 250f, 0f);
        LobbyUi.Key(inUse, "Text", KeyInUse, 38, 240, 70, 2, 0f, 0f, new Color(0.2f, 0.55f, 0.25f));
        SceneObject open = FrameUi.Child(root, "Enable", 250f, 0f);
        UIButton move = FrameUi.Button(open, "BtMove", "green", 230, 110, 2, 0f, 0f, item, nameof(LobbyChattingChannelItem.OnClickedMove));
        LobbyUi.Key(move.SceneObject, "Text", KeyJoin, 38, 200, 80, 3, 0f, 4f, Color.white, 3f);
        SceneObject full = FrameUi.Child(root, "Disable", 250f, 0f);
        LobbyUi.Key(full, "Text", KeyFull, 38, 240, 70, 2, 0f, 0f, new Color(0.6f, 0.3f, 0.3f));
        // The array carries no names, so the order in use, open, full is all that tells the looks
        // apart; keep it in step with the code that indexes it.
        item.m_goState = [inUse, open, full];
        // Lists both objects of the row that take taps; a further button would belong here too.
        item.m_goCollider = [plate.SceneObject, move.SceneObject];
        item.m_goTweenClicked = FrameUi.Controller(root, [FrameUi.Scale(root, 0.95f, 1f, 0.18f, UITweener.Method.BounceOut)], []);
        return root;
    }

    /// <summary>
    /// The level page's preview of the newest lines, above its chat button and the play button (it stays open until
    /// tapped away, so it must leave the play button free) and clear of the chests at the page's sides.
    /// </summary>
    public static LobbyChattingTooltip BuildTooltip(SceneObject parent, PageLevel page)
    {
        // The plate is 560 wide, so it spans 130 to 690 across the parent. Its depth of 8 puts it
        // behind the texts at 9.
        SceneObject go = FrameUi.Child(parent, "ChattingTooltip", 410f, 215f);
        LobbyChattingTooltip tooltip = go.AddComponent<LobbyChattingTooltip>();
        FrameUi.Sprite(go, "Plate", GameAtlases.Main, "popup_bg_inner", 560, 190, 8, type: UISprite.Type.Sliced).color = new Color(1f, 1f, 1f, 0.88f);
        var rows = new LobbyChattingPreviewItem[3];
        for (int i = 0; i < rows.Length; i++)
        {
            // Three lines at 56, 0 and -56, from the top down, fill the plate's height of 190.
            SceneObject row = FrameUi.Child(go, "Line" + i, -260f, 56f - i * 56f);
            LobbyChattingPreviewItem item = row.AddComponent<LobbyChattingPreviewItem>();
            item.m_goName = LobbyUi.Left(LobbyUi.Key(row, "Name", KeyPreviewName, 28, 160, 44, 9, 0f, 0f, new Color(0.2f, 0.4f, 0.8f)));
            // The name takes 160 and the message starts at 170, running 350 to 520; from the
            // line's start at -260 that ends at 260, 20 short of the plate's edge.
            item.m_goMessage = LobbyUi.Left(LobbyUi.Key(row, "Message", TeamPopupTemplates.KeyPlain, 28, 350, 44, 9, 170f, 0f, FrameUi.TextDark));
            rows[i] = item;
        }
        tooltip.m_item = rows;
        // Hidden until some code switches it on through the returned component.
        go.SetActive(false);
        return tooltip;
    }
}
