/*
 * Builds the friends strip as one object tree and stores its pieces in the fields of
 * LevelRankingUI, which runs it from there. Register ties Build to Path; Build makes the
 * background, the dragged row panel and a cover panel with one look per state, and BuildRow makes
 * the single row that LevelRankingUI.InitFriendRank clones. The cell width, the grid's offset and
 * the half-cell slots in LevelRankingUI.ItemPosX depend on each other and must change together.
 */
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>The per-level friends strip: its four state looks, the dragged row strip and the row template.</summary>
public static class LevelRankingTemplates
{
    public const string KeyFacebookOff = "2610";
    public const string KeyWaitFriendList = "2611";
    public const string KeyDisconnect = "2612";
    /// <summary>
    /// The labels made with this key and the next get their values through SetParam in
    /// LevelRankingItem.Init.
    /// </summary>
    public const string KeyRecord = "2613";
    public const string KeyRankNum = "2614";

    public const int StripWidth = 1000;
    public const int StripHeight = 330;
    /// <summary>
    /// Five cells take 950 of the 960 units the clipped panel is wide, so five rows need no
    /// dragging; a wider cell would cut off the outer ones.
    /// </summary>
    public const float CellWidth = 190f;

    public static readonly string Path = StageManager.TemplatePath(LobbyTemplates.PageFolder + "LevelRankingUI");

    public static void Register() => Templates.Register(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("LevelRankingUI");
        LevelRankingUI ui = root.AddComponent<LevelRankingUI>();
        Atlas? game = GameAtlases.Main;
        ui.m_goBackground = FrameUi.Sprite(root, "Bg", game, "popup_bg", StripWidth, StripHeight, 0, type: UISprite.Type.Sliced).SceneObject;

        // The rows in a clipped, horizontally dragged panel; five fit, more scroll.
        SceneObject strip = FrameUi.Child(root, "Strip");
        // Depth 1 here and 2 for the cover hold only until LevelRankingUI.Init sets the caller's
        // depths.
        UIPanel panel = LobbyUi.Panel(strip, 1);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SetRect(0f, 0f, StripWidth - 40, StripHeight - 20);
        ui.m_goPanel = panel;
        UIScrollView view = strip.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        UIScrollPanel scroll = strip.AddComponent<UIScrollPanel>();
        scroll.m_goScrollPanel = panel;
        scroll.m_goScrollView = view;
        ui.m_goScrollPanel = scroll;
        // The touch area matches the clip, 960 by 310. InitFriendRank switches the whole object
        // off for five rows or fewer, which keeps a short strip still.
        UIWidget drag = FrameUi.Child(strip, "DragArea").AddComponent<UIWidget>();
        drag.SetDimensions(StripWidth - 40, StripHeight - 20);
        drag.SceneObject.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(StripWidth - 40, StripHeight - 20, 1f);
        drag.SceneObject.AddComponent<UIDragScrollView>().scrollView = view;
        ui.m_goDragScrollView = drag.SceneObject;
        // The grid starts two cells left of the middle, at -380. A lone row gets 190 * 4 / 2 = 380
        // from RowX and so lands on 0.
        SceneObject gridGo = FrameUi.Child(strip, "Grid", -2f * CellWidth, 0f);
        UIGrid grid = gridGo.AddComponent<UIGrid>();
        grid.cellWidth = CellWidth;
        grid.cellHeight = StripHeight;
        // The grid component stays off because InitFriendRank places the rows itself; it takes
        // only the cell width and the transform from here.
        grid.Enabled = false;
        ui.m_goGrid = grid;
        ui.m_goItemParent = gridGo;
        // The template hangs under the same parent as its clones, so LevelRankingUI.Awake has to
        // hide it or it would show as an extra row.
        ui.m_goItemTemplate = BuildRow(gridGo);
        // A bare widget with no picture, which InitFriendRank moves to the right edge of the last
        // row: for six rows, 190 * 5 + 95 = 1045 from the grid's origin.
        UIWidget right = FrameUi.Child(gridGo, "BgRight").AddComponent<UIWidget>();
        right.SetDimensions(10, 10);
        ui.m_goBgRightForScroll = right.SceneObject;

        SceneObject cover = FrameUi.Child(root, "Cover");
        ui.m_goPanelCover = LobbyUi.Panel(cover, 2);
        // The index is the State value, because SetState shows the entry whose index equals the
        // state.
        var states = new SceneObject?[(int)LevelRankingUI.State.Max];
        SceneObject off = FrameUi.Child(cover, "FacebookOff");
        LobbyUi.Key(off, "Text", KeyFacebookOff, 38, 900, 120, 2, 0f, 70f, FrameUi.TextDark);
        UIButton connect = FrameUi.Button(off, "BtConnect", "blue", 520, 120, 2, 0f, -70f, ui, nameof(LevelRankingUI.OnClickedFacebookConnect));
        LobbyUi.Key(connect.SceneObject, "Text", RankPageTemplates.KeyConnect, 40, 480, 90, 3, 0f, 4f, Color.white, 3f);
        states[(int)LevelRankingUI.State.FacebookOff] = off;
        SceneObject wait = FrameUi.Child(cover, "WaitFriendList");
        LobbyUi.Key(wait, "Text", KeyWaitFriendList, 40, 900, 100, 2, 0f, -90f, LobbyUi.Cream, 3f);
        LoadingUI spinner = FrameUi.Child(wait, "Loading", 0f, 40f).AddComponent<LoadingUI>();
        spinner.m_goCenter = FrameUi.Sprite(spinner.SceneObject, "Center", FramePainter.Main, FramePainter.Spinner, 120, 120, 3).SceneObject;
        spinner.m_rotationTime = 0.08f;
        spinner.m_angleRotZ = -30f;
        states[(int)LevelRankingUI.State.WaitFriendList] = wait;
        // An empty object fills this slot: once the rows are there, nothing may cover them.
        states[(int)LevelRankingUI.State.Complete] = FrameUi.Child(cover, "Complete");
        SceneObject disconnect = FrameUi.Child(cover, "Disconnect");
        FrameUi.Sprite(disconnect, "Plate", game, "popup_bg", StripWidth, StripHeight, 1, type: UISprite.Type.Sliced);
        LobbyUi.Key(disconnect, "Text", KeyDisconnect, 40, 900, 200, 2, 0f, 0f, FrameUi.TextDark);
        states[(int)LevelRankingUI.State.Disconnect] = disconnect;
        foreach (SceneObject? s in states)
            s?.SetActive(false);
        ui.m_goStateUI = states;
        return root;
    }

    /// <summary>
    /// Both covers stand on the same spot and LevelRankingItem.Init shows one of them. At 176 wide
    /// in a cell of 190 they leave a gap of 14 between neighbours.
    /// </summary>
    private static LevelRankingItem BuildRow(SceneObject parent)
    {
        SceneObject root = FrameUi.Child(parent, "LevelRankingItem");
        LevelRankingItem item = root.AddComponent<LevelRankingItem>();
        Atlas? game = GameAtlases.Main;
        item.m_goCoverOther = FrameUi.Sprite(root, "CoverOther", game, TeamPainter.RowOther, 176, 290, 1, type: UISprite.Type.Sliced).SceneObject;
        item.m_goCoverMyself = FrameUi.Sprite(root, "CoverMyself", game, TeamPainter.RowMyself, 176, 290, 1, type: UISprite.Type.Sliced).SceneObject;
        item.m_goBgLineLeft = FrameUi.Rect(root, "LineLeft", 4, 240, 2, new Color(0.45f, 0.27f, 0.1f, 0.35f)).SceneObject;
        // Half a cell to the left is the middle of the gap to the previous row.
        item.m_goBgLineLeft.Transform.LocalPosition = new System.Numerics.Vector3(-CellWidth / 2f, 0f, 0f);
        item.m_goRankNum = LobbyUi.Key(root, "RankNum", KeyRankNum, 40, 160, 50, 3, 0f, 112f, LobbyUi.Brown);

        SceneObject pictureGo = FrameUi.Child(root, "Picture", 0f, 20f);
        FacebookIconUI picture = pictureGo.AddComponent<FacebookIconUI>();
        picture.m_goIconOff = FrameUi.Sprite(pictureGo, "Off", game, "lobby_bt_team", 110, 110, 3).SceneObject;
        SceneObject on = FrameUi.Child(pictureGo, "On");
        picture.m_goIconOn = on;
        // The default picture lies at depth 2, behind the user's texture at 3, and hangs beside On
        // instead of under it, so switching On off does not hide it.
        picture.m_goIconProfileDefault = TeamPopupTemplates.Texture(pictureGo, "Default", 110, 110, 2, 0f, 0f);
        picture.m_goIconProfileUser = TeamPopupTemplates.Texture(on, "User", 110, 110, 3, 0f, 0f);
        FrameUi.Sprite(pictureGo, "Frame", game, TeamPainter.ProfileFrameOther, 124, 124, 4);
        item.m_goFacebookProfile = picture;

        item.m_goNickName = LobbyUi.Key(root, "NickName", TeamPopupTemplates.KeyPlain, 30, 170, 44, 3, 0f, -62f, FrameUi.TextDark);
        item.m_goRecord = LobbyUi.Key(root, "Record", KeyRecord, 28, 170, 40, 3, 0f, -106f, LobbyUi.Brown);
        return item;
    }
}
