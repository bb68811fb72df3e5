/*
 * Builds the scene objects of the hearts page, its gift rows and the heart charge popup in code.
 * Register stores the three builders under their template paths, and each builder creates its
 * widgets and hands the ones that change at run time to the component's fields. Buttons are wired
 * by target component and method name. BuildList is a general helper that makes a scrolling list
 * from a size and a row height.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The hearts page with its gift rows and empty-box messages, and the heart charge popup.</summary>
public static class HeartTemplates
{
    /// <summary>
    /// The key the row builder is registered under and the one the page receives as m_itemTemplate;
    /// both must stay the same for rows to be found.
    /// </summary>
    public const string HeartRowPath = "Templates\\Lobby\\HeartItem";
    /// <summary>
    /// With the centre at ListViewY, the list runs from -40 + 580 = 540 down to -40 - 580 = -620.
    /// </summary>
    public const int ListViewHeight = 1160;
    public const float ListViewY = -40f;

    public const string KeyRowFromUser = "2203";
    public const string KeyRowFromSystem = "2204";
    public const string KeyGet = "2205";
    public const string KeyEmptyJoined = "2206";
    public const string KeyEmptyNotJoined = "2207";
    public const string KeyEmptyInitFailed = "2208";
    public const string KeyGoToTeam = "2209";
    public const string KeyChargeTitle = "2210";
    public const string KeyNextHeart = "2211";
    public const string KeyRefill = "2212";
    public const string KeyFreeHearts = "2213";

    /// <summary>
    /// Has to run before any of these templates is instantiated, since the paths lead to a builder
    /// only from then on.
    /// </summary>
    public static void Register()
    {
        Templates.Register(LobbyTemplates.PagePath(LobbyStage.Page.HeartBox), BuildPage);
        Templates.Register(HeartRowPath, BuildRow);
        Templates.Register(PopupTemplates.Path(PopupManager.PopupType.HeartCharge), BuildChargePopup);
    }

    public static SceneObject BuildPage()
    {
        SceneObject root = LobbyTemplates.PageRoot(LobbyTemplates.PageNames[(int)LobbyStage.Page.HeartBox], out PageHeartBox page);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(root, "Bg", game, LobbyStagePainter.PageBg[(int)LobbyStage.Page.HeartBox], LobbyTemplates.ScreenWidth, LobbyTemplates.ScreenHeight, 0);
        FrameUi.Sprite(root, "Ribbon", game, "popup_title", 700, 140, 4, 0f, 660f, UISprite.Type.Sliced);
        LobbyUi.Key(root, "Title", PageMenuButton.NameKey[(int)LobbyStage.Page.HeartBox], 62, 520, 96, 5, 0f, 668f, Color.white, 4f);

        SceneObject back = FrameUi.Child(root, "ListBack");
        // 40 taller than the list and on the same centre, which leaves a margin of 20 above and
        // below the clipped area.
        FrameUi.Sprite(back, "Box", game, "popup_bg_inner", 1000, ListViewHeight + 40, 1, 0f, ListViewY, UISprite.Type.Sliced);
        page.m_goListBack = back;

        // The row spacing comes from the page's own constant, so the first row and the end markers
        // match the step the page uses.
        page.m_scrollVertical = BuildList(root, 960, ListViewHeight, ListViewY, PageHeartBox.constHeartItemSpace, out SceneObject rows);
        page.m_goParentItem = rows;
        page.m_itemTemplate = HeartRowPath;

        // The three messages take the same place and all start hidden, so the page has to show one
        // at a time. Only the one for players without a team gets a button, which leads to the
        // team page.
        page.m_goNoHeartJoinedTeam = EmptyMessage(root, "NoHeartJoinedTeam", KeyEmptyJoined, null, null);
        page.m_goNoHeartNotJoinedTeam = EmptyMessage(root, "NoHeartNotJoinedTeam", KeyEmptyNotJoined, page, nameof(PageHeartBox.OnClickedGoToPageTeam));
        page.m_goNoHeartInitFailed = EmptyMessage(root, "NoHeartInitFailed", KeyEmptyInitFailed, null, null);
        return root;
    }

    /// <summary>A clipped vertical list under the parent: its panel, scroll view, rows' parent and end markers.</summary>
    public static UIScrollVertical BuildList(SceneObject parent, int width, int height, float y, float rowHeight, out SceneObject rows, int depth = 4)
    {
        SceneObject scrollGo = FrameUi.Child(parent, "ScrollPanel");
        UIPanel panel = LobbyUi.Panel(scrollGo, depth);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0f, y, width, height);
        UIScrollView view = scrollGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        // Centre of the first row, whose upper edge lies 10 below the panel's top. For y = -40,
        // height 1160 and a row height of 200 this is -40 + 580 - 100 - 10 = 430.
        float top = y + height / 2f - rowHeight / 2f - 10f;
        rows = FrameUi.Child(scrollGo, "Rows", 0f, top);
        // Starts one row height below the first row's centre, at 230 in the same example.
        UIWidget bottom = FrameUi.Child(scrollGo, "Bottom", 0f, top - rowHeight).AddComponent<UIWidget>();
        bottom.SetDimensions(10, 2);
        // Undoes the half row and the gap of 10, so the marker sits on the panel's top edge: 430 +
        // 100 + 10 = 540.
        UIWidget topMark = FrameUi.Child(scrollGo, "Top", 0f, top + rowHeight / 2f + 10f).AddComponent<UIWidget>();
        topMark.SetDimensions(10, 10);
        UIScrollVertical vertical = scrollGo.AddComponent<UIScrollVertical>();
        vertical.m_goScrollPanel = panel;
        vertical.m_goScrollView = view;
        vertical.m_goBgBottomForScroll = bottom.SceneObject;
        vertical.m_goBgTopForScroll = topMark.SceneObject;
        return vertical;
    }

    /// <summary>
    /// Builds one hidden message box; the button appears only when both a target and a method are
    /// given.
    /// </summary>
    private static SceneObject EmptyMessage(SceneObject root, string name, string key, Component? target, string? method)
    {
        SceneObject go = FrameUi.Child(root, name, 0f, 60f);
        Atlas? game = GameAtlases.Main;
        FrameUi.Sprite(go, "Box", game, "popup_bg_inner", 860, 520, 2, 0f, 0f, UISprite.Type.Sliced);
        FrameUi.Sprite(go, "Icon", game, ShopPainter.HeartEmpty, 200, 200, 3, 0f, 150f);
        // The text keeps clear of the heart above it and of the button below it, however many lines it takes.
        bool button = target != null && method != null;
        // With a button the text spans 45 to -105, between the heart's lower edge at 50 and the
        // button's upper edge at -115. Without one it may reach down to -125.
        LobbyUi.Key(go, "Text", key, 48, 760, button ? 150 : 170, 3, 0f, button ? -30f : -40f, FrameUi.TextDark).spacingY = 6;
        if (button)
        {
            UIButton bt = FrameUi.Button(go, "BtTeam", "blue", 420, 130, 3, 0f, -180f, target!, method!);
            LobbyUi.Key(bt.SceneObject, "Text", KeyGoToTeam, 46, 380, 90, 4, 0f, 6f, Color.white, 4f);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Builds both looks of a row, from a team mate and from the game, at the same place;
    /// HeartItem.Init shows one and hides the other. The plate and the button are separate touch
    /// targets that both end in the page's OnClickedGet.
    /// </summary>
    public static SceneObject BuildRow()
    {
        var root = new SceneObject("HeartItem");
        HeartItem item = root.AddComponent<HeartItem>();
        Atlas? game = GameAtlases.Main;
        UISprite plate = FrameUi.Sprite(root, "Plate", game, ShopPainter.RowPlate, 920, 200, 1, 0f, 0f, UISprite.Type.Sliced);
        LobbyUi.Touch(plate, item, nameof(HeartItem.OnClickedItem), tint: false);
        // Read after the Touch call, because GetComponent finds only a collider that is already on
        // the plate.
        item.m_goCollider = plate.SceneObject.GetComponent<BoxCollider>();
        // The tween sits on the plate alone; the icon, name and button are its siblings under the
        // root and do not move with it.
        item.m_goTweenClicked = LobbyUi.Pop(plate.SceneObject, 0.96f, 1f, 0.18f);

        SceneObject user = FrameUi.Child(root, "FromUser");
        FrameUi.Sprite(user, "Icon", game, ShopPainter.HeartFromUser, 160, 160, 2, -350f, 0f);
        // Kept on the item because Init fills the sender's name into this text; the system label
        // below has nothing to fill in, so no field holds it.
        item.m_goName = LobbyUi.Left(LobbyUi.Key(user, "Name", KeyRowFromUser, 44, 460, 120, 3, -250f, 0f, FrameUi.TextDark));
        item.m_goFromUser = user;

        SceneObject system = FrameUi.Child(root, "FromSystem");
        FrameUi.Sprite(system, "Icon", game, ShopPainter.HeartFromSystem, 160, 160, 2, -350f, 0f);
        LobbyUi.Left(LobbyUi.Key(system, "Name", KeyRowFromSystem, 44, 460, 120, 3, -250f, 0f, FrameUi.TextDark));
        item.m_goFromSystem = system;

        UIButton get = FrameUi.Button(root, "BtGet", "green", 230, 130, 3, 320f, 0f, item, nameof(HeartItem.OnClickedGet));
        FrameUi.Sprite(get.SceneObject, "Heart", game, "icon_heart", 60, 60, 4, -62f, 4f);
        LobbyUi.Key(get.SceneObject, "Text", KeyGet, 44, 130, 80, 4, 30f, 6f, Color.white, 4f);
        item.m_goBtGet = get;
        return root;
    }

    /// <summary>
    /// Lays the popup out and fills the fields that HeartChargePopup.CheckHeartCount updates:
    /// counts, description, time, and the refill button with its label, price and icon.
    /// </summary>
    public static SceneObject BuildChargePopup()
    {
        SceneObject root = PopupTemplates.Frame(nameof(HeartChargePopup), PopupTemplates.DimColor, out HeartChargePopup popup, out SceneObject content);
        Atlas? game = GameAtlases.Main;
        PopupTemplates.Window(content, 900, 1060);
        FrameUi.Sprite(content, "Ribbon", game, "popup_title", 700, 130, 4, 0f, 500f, UISprite.Type.Sliced);
        LobbyUi.Key(content, "Title", KeyChargeTitle, 58, 540, 90, 5, 0f, 508f, Color.white, 4f);
        popup.m_goBtClose = LobbyUi.IconButton(content, "BtClose", game, "popup_bt_close", 112, 6, 400f, 490f, popup, nameof(Popup.OnClickedClose));

        UISprite heart = FrameUi.Sprite(content, "Heart", game, "icon_heart", 300, 300, 3, 0f, 250f);
        LobbyUi.Breathe(heart.SceneObject, 0.05f, 1.4f);
        // The same number drawn 4 to the right and 6 lower, one depth behind the count;
        // CheckHeartCount sets both together.
        popup.m_goLbHeartCountShadow = LobbyUi.Key(content, "CountShadow", "1", 110, 200, 130, 4, 4f, 232f, new Color(0.45f, 0.05f, 0.1f, 0.6f));
        popup.m_goLbHeartCount = LobbyUi.Key(content, "Count", "1", 110, 200, 130, 5, 0f, 238f, Color.white, 4f);

        popup.m_goLbHeartDescription = LobbyUi.Key(content, "Description", HeartChargePopup.KeyDescription, 44, 760, 120, 4, 0f, 30f, FrameUi.TextDark);
        // The time label must stay a direct child of this object: the popup hides the label's
        // parent when the hearts are full, which takes the box and caption with it. Placed
        // directly under the content, the label would make the whole content vanish.
        SceneObject time = FrameUi.Child(content, "TimeLine", 0f, -80f);
        FrameUi.Sprite(time, "Box", game, "popup_bg_inner", 620, 96, 3, 0f, 0f, UISprite.Type.Sliced);
        LobbyUi.Left(LobbyUi.Key(time, "Caption", KeyNextHeart, 40, 330, 70, 4, -280f, 0f, FrameUi.TextDark));
        popup.m_goLbHeartChargeTime = LobbyUi.Key(time, "Time", HeartChargePopup.KeyTime, 46, 220, 70, 4, 170f, 0f, LobbyUi.Brown);

        UIButton refill = FrameUi.Button(content, "BtRefill", "yellow", 560, 160, 4, 0f, -250f, popup, nameof(HeartChargePopup.OnClickedRefill));
        popup.m_goLbRefill = LobbyUi.Key(refill.SceneObject, "Text", KeyRefill, 50, 260, 80, 5, -110f, 8f, Color.white, 4f);
        // The popup shows whether a refill is possible through effectColor, which here tints the
        // outline; the price label below follows the same rule.
        popup.m_goLbRefill.effectStyle = UILabel.Effect.Outline8;
        // Starts with the active coin; the popup swaps the sprite by name, so both coin sprites
        // have to be in this atlas.
        popup.m_goLbRefillIcon = FrameUi.Sprite(refill.SceneObject, "Coin", game, HeartChargePopup.IconCoin, 70, 70, 5, 80f, 6f);
        popup.m_goLbRefillCost = LobbyUi.Key(refill.SceneObject, "Cost", "1", 50, 150, 80, 5, 185f, 8f, Color.white, 4f);
        popup.m_goLbRefillCost.effectStyle = UILabel.Effect.Outline8;
        popup.m_goBtRefill = refill;

        // No field keeps this button, as its state does not depend on the heart count: it stays
        // usable with full hearts, when the refill button is disabled.
        UIButton free = FrameUi.Button(content, "BtFreeHearts", "blue", 560, 140, 4, 0f, -420f, popup, nameof(HeartChargePopup.OnClickedFreeHearts));
        LobbyUi.Key(free.SceneObject, "Text", KeyFreeHearts, 46, 480, 80, 5, 0f, 6f, Color.white, 4f);
        return root;
    }
}
