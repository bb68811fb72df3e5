using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The hearts page: the gift hearts of the heart box (from team mates or from the game), oldest first, one heart
/// taken into the player's hearts per tap on a row while the hearts are not full. A player whose own heart request
/// was helped has the box refreshed from the web when the page is shown; leaving the page after taking gifts
/// saves and uploads them.
/// </summary>
public sealed class PageHeartBox : PageBase
{
    public const float constHeartItemSpace = 227f;
    public const string KeyHeartsFull = "195";

    /// <summary>The parent of the rows and the template path a row is made from.</summary>
    public SceneObject? m_goParentItem;
    public string m_itemTemplate = "";
    public SceneObject? m_goNoHeartJoinedTeam;
    public SceneObject? m_goNoHeartNotJoinedTeam;
    public SceneObject? m_goNoHeartInitFailed;
    /// <summary>The list's back panel, shown only while there are gifts.</summary>
    public SceneObject? m_goListBack;
    public UIScrollVertical? m_scrollVertical;
    public List<HeartItem> m_listHeartItem = new();
    public bool m_isShow;

    public override void Init(PageList parent)
    {
        base.Init(parent);
        m_isShow = false;
        InitItemList(-1);
    }

    public override void ShowThisPage(bool isShow)
    {
        UserData? user = UserData.InstOrNull;
        if (isShow)
        {
            m_isShow = true;
            if (user != null && user.team.IsModifiedAndResetTeamHeartMyself() && ProtocolManager.HasInst)
            {
                PopupManager.Inst?.AddLoading();
                // After the lobby's own refresh, when that one is still under way.
                ProtocolManager protocol = ProtocolManager.Inst;
                protocol.StartWhenIdle(() => StartCoroutine(protocol.GetUserTeamHeart(OnCallbackUserTeamHeart)));
            }
            else
            {
                InitItemList(-1);
            }
            return;
        }
        m_scrollVertical?.MoveToTop();
        SetMenuButtonLivesCount();
        if (m_isShow && user != null && user.isModifiedNormal)
        {
            user.Save();
            user.SaveToServer(null);
        }
        m_isShow = false;
    }

    public void OnCallbackUserTeamHeart(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
            InitItemList(-1);
        else if (ret != (int)ProtocolManager.ProtocolState.Error)
            Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The untaken gifts, oldest first.</summary>
    public static List<UserHeartBoxData> GetSortedGifts(UserHeartBox box)
    {
        List<UserHeartBoxData> list = box.GetListUsableHeartData();
        list.Sort((a, b) => a.sendTime.CompareTo(b.sendTime));
        return list;
    }

    /// <summary>Rebuilds the rows; <paramref name="removeIndex"/> is -1 for a plain rebuild, else the row just taken.</summary>
    public void InitItemList(int removeIndex)
    {
        UserData? user = UserData.InstOrNull;
        List<UserHeartBoxData> gifts = user != null ? GetSortedGifts(user.heartBox) : new List<UserHeartBoxData>();
        int n = gifts.Count;
        ShowEmptyMessage(user, n);
        m_goListBack?.SetActive(n > 0);
        if (n == 0)
        {
            foreach (HeartItem row in m_listHeartItem)
                row.SceneObject.SetActive(false);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            HeartItem? item = GetItem(i);
            if (item == null)
                return;
            item.Transform.LocalPosition = new Vector3(0f, -constHeartItemSpace * i, 0f);
            item.SceneObject.SetActive(true);
            item.Init(gifts[i], this);
        }
        if (m_goParentItem != null)
            m_scrollVertical?.UpdateBottomPos(m_goParentItem.Transform.TransformPoint(new Vector3(0f, -constHeartItemSpace * n, 0f)));
        for (int i = n; i < m_listHeartItem.Count; i++)
            m_listHeartItem[i].SceneObject.SetActive(false);
        Scroll(removeIndex, n);
    }

    private void ShowEmptyMessage(UserData? user, int gifts)
    {
        SceneObject? show = null;
        if (gifts == 0 && user != null)
        {
            if (user.team.isInitTeamId)
                show = user.team.isTeam ? m_goNoHeartJoinedTeam : m_goNoHeartNotJoinedTeam;
            else
                show = user.clearLevelNum < CommonValue.TeamEnableClearLevelNumMin ? m_goNoHeartNotJoinedTeam : m_goNoHeartInitFailed;
        }
        m_goNoHeartJoinedTeam?.SetActive(show == m_goNoHeartJoinedTeam && show != null);
        m_goNoHeartNotJoinedTeam?.SetActive(show == m_goNoHeartNotJoinedTeam && show != null);
        m_goNoHeartInitFailed?.SetActive(show == m_goNoHeartInitFailed && show != null);
    }

    /// <summary>Row i, made from the template when there are not enough rows yet.</summary>
    private HeartItem? GetItem(int i)
    {
        while (m_listHeartItem.Count <= i)
        {
            if (m_goParentItem == null)
                return null;
            SceneObject? go = Templates.Instantiate(m_itemTemplate, m_goParentItem.Transform);
            HeartItem? item = go?.GetComponent<HeartItem>();
            if (go == null || item == null)
            {
                Debug.LogError("[PageHeartBox] InitItemList : no row template " + m_itemTemplate);
                if (go != null)
                    SceneObject.Destroy(go);
                return null;
            }
            go.Name = string.Format(CultureInfo.InvariantCulture, "HeartItem_{0:D2}", m_listHeartItem.Count);
            foreach (BoxCollider box in go.GetComponentsInChildren<BoxCollider>(true))
            {
                UIDragScrollViewDouble drag = box.SceneObject.GetComponent<UIDragScrollViewDouble>() ?? box.SceneObject.AddComponent<UIDragScrollViewDouble>();
                drag.scrollViewVertical = m_scrollVertical?.scrollViewVertical;
                drag.scrollViewHorizontal = scrollViewHorizontal;
            }
            m_listHeartItem.Add(item);
        }
        return m_listHeartItem[i];
    }

    /// <summary>
    /// After a take from a list taller than its view whose view reaches below the new end less one row, the list
    /// springs so that its end meets the bottom of the view; in every other case it goes to its top.
    /// </summary>
    private void Scroll(int removeIndex, int n)
    {
        UIScrollVertical? vertical = m_scrollVertical;
        if (vertical == null)
            return;
        UIPanel? panel = vertical.scrollPanel;
        if (removeIndex == -1 || panel == null)
        {
            vertical.MoveToTop();
            return;
        }
        // Distances are measured down from the top of the view in the list's own space.
        float clipHeight = panel.baseClipRegion.W;
        float viewTop = panel.baseClipRegion.Y + clipHeight / 2f;
        float viewBottom = Math.Abs(panel.clipOffset.Y) + clipHeight;
        float bottomY = vertical.m_goBgBottomForScroll?.Transform.LocalPosition.Y ?? 0f;
        float end = Math.Abs(viewTop - bottomY);
        if (n * constHeartItemSpace >= clipHeight && viewBottom > end - constHeartItemSpace)
            vertical.MoveToPosFromInit(new Vector3(0f, end - clipHeight, 0f));
        else
            vertical.MoveToTop();
    }

    public void OnClickedGet(HeartItem item)
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        if (user.heart > CommonValue.HeartMax - 1)
        {
            m_parent?.ShowInstanceMesseage(KeyHeartsFull, item.Transform.Position);
            return;
        }
        UserHeartBoxData? data = item.userHeartBoxData;
        if (data == null)
        {
            Debug.LogError("[ PageHeartBox ] OnClickedGet - UserHeartBoxData data is null");
            return;
        }
        int index = m_listHeartItem.IndexOf(item);
        if (!data.isReceived)
        {
            data.SetReceived();
            Vector3 from = item.m_goName != null
                ? item.m_goName.Transform.TransformPoint(new Vector3(-110f, 25f, 0f))
                : item.Transform.Position;
            LobbyStage.Inst?.PlayAnimationUpdateItem(CommonValue.ItemCategory.Heart, 0, 1, false, false, [from]);
            user.Save();
        }
        InitItemList(index);
    }

    /// <summary>The hearts button's badge: the gifts waiting in the box.</summary>
    public void SetMenuButtonLivesCount()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            return;
        LobbyStage.Inst?.SetPageMenuButtonCount(LobbyStage.Page.HeartBox, user.heartBox.GetListUsableHeartData().Count);
    }

    public void OnClickedGoToPageTeam() => LobbyStage.Inst?.SetPage(LobbyStage.Page.Team);
}
