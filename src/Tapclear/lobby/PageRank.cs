/*
 * Shows the lobby's ranking lists in a fixed pool of reused rows. A tab, an area or the page being
 * shown leads to SetData, which takes a list still in date from the user's rank data or asks the
 * game server, and both paths end in SetState and SetUI, whose SetScroll fills the rows. m_tab and
 * m_area choose the ranking, so they must be set before SetData runs. Init has to run first, as it
 * builds the rows. Tapping a row can open a small menu leading to that row's team, and linking a
 * social account reloads the friends list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>A tab button of the ranking page: its two looks, its labels and its touch box.</summary>
public sealed class RankTabRadioButton
{
    public UIButton? m_goBtTab;
    public SceneObject? m_goSpActive;
    public SceneObject? m_goSpInactive;
    public UILabel?[] m_goLbText = new UILabel?[2];
    public BoxCollider? m_boxCollider;

    /// <summary>
    /// The touch box is looked up on the button's own object. With no button or no box, SetActive
    /// still changes the looks and skips the touch part.
    /// </summary>
    public void Init(UIButton? button, SceneObject? active, SceneObject? inactive, UILabel? text, UILabel? shadow)
    {
        m_goBtTab = button;
        m_goSpActive = active;
        m_goSpInactive = inactive;
        m_goLbText = [text, shadow];
        m_boxCollider = button?.SceneObject.GetComponent<BoxCollider>();
    }

    /// <summary>The current tab cannot be pressed again.</summary>
    public void SetActive(bool active)
    {
        m_goSpActive?.SetActive(active);
        m_goSpInactive?.SetActive(!active);
        // The slots are text and shadow; either may be null. Both fade together, to half opacity
        // on an inactive tab.
        foreach (UILabel? label in m_goLbText)
        {
            if (label != null)
                label.alpha = active ? 1f : 0.5f;
        }
        if (m_boxCollider != null)
            m_boxCollider.Enabled = !active;
    }
}

/// <summary>An area button (world, own country) of the ranking page.</summary>
public sealed class RankAreaRadioButton
{
    public UIButton? m_goBtArea;
    public SceneObject? m_goSpActive;
    public SceneObject? m_goSpInactive;
    public UILabel? m_goLbText;
    public BoxCollider? m_boxCollider;

    public void Init(UIButton? button, SceneObject? active, SceneObject? inactive, UILabel? text)
    {
        m_goBtArea = button;
        m_goSpActive = active;
        m_goSpInactive = inactive;
        m_goLbText = text;
        m_boxCollider = button?.SceneObject.GetComponent<BoxCollider>();
    }

    /// <summary>
    /// Works as on the tabs: the chosen area loses its touch box, so a tap cannot select it twice.
    /// </summary>
    public void SetActive(bool active)
    {
        m_goSpActive?.SetActive(active);
        m_goSpInactive?.SetActive(!active);
        if (m_boxCollider != null)
            m_boxCollider.Enabled = !active;
    }

    public void SetText(string text)
    {
        // Escaped because the text is data to be shown as it is, not label markup.
        if (m_goLbText != null)
            m_goLbText.text = UILabel.Escape(text);
    }
}

/// <summary>
/// The ranking page: the game server's rankings of players, teams and friends, world-wide or of the player's
/// country, up to 100 rows; a list is kept for the rest of its rank date. A row of another team offers a button
/// that opens that team's card; friends need a linked social account.
/// </summary>
public sealed class PageRank : PageBase
{
    /// <summary>
    /// The values index m_listBtTab and m_goTweenTab, and Max is the count, so a new tab must go
    /// before Max and needs its own scene entries.
    /// </summary>
    public enum Tab { Players = 0, Teams = 1, Friends = 2, Max = 3 }

    /// <summary>
    /// The values index m_listBtArea and m_goTweenArea. World must stay first, matching the order
    /// in which Awake adds the buttons.
    /// </summary>
    public enum Area { World = 0, Own = 1, Max = 2 }

    public enum State { None = -1, WaitInit = 0, InitSuccess = 1, InitFailed = 2 }

    /// <summary>
    /// Both the size of the row pool and the cap on rows drawn; SetScroll relies on the two being
    /// equal when it indexes the pool.
    /// </summary>
    public const int const_rankmax = 100;
    /// <summary>
    /// Distance between the origins of neighbouring rows in the parent's local units: row 0 lies at
    /// y 0, row 3 at -651.
    /// </summary>
    public const float const_rankItemSpace = 217f;
    /// <summary>Half a row's height: where the view-team menu meets the row it belongs to.</summary>
    public const float ViewTeamRowEdge = 100f;
    public const float FriendWaitSeconds = 2f;
    public const string KeyNotLoggedIn = "131";

    public SceneObject? m_goTopMenu;
    public UIButton?[] m_goBtTab = [];
    public SceneObject?[] m_goSpTabactive = [];
    public SceneObject?[] m_goSpTabinactive = [];
    public UILabel?[] m_goLbTabText = [];
    public UILabel?[] m_goLbTabShadowText = [];
    public TweenController?[] m_goTweenTab = [];
    public UIButton? m_goBtWorld;
    public SceneObject? m_goSpWorldActive;
    public SceneObject? m_goSpWorldInactive;
    public UILabel? m_goLbWorldText;
    public UIButton? m_goBtOwn;
    public SceneObject? m_goSpOwnActive;
    public SceneObject? m_goSpOwnInactive;
    public UILabel? m_goLbOwnText;
    public TweenController?[] m_goTweenArea = [];
    public UILabel? m_goLbFriendText;
    public SceneObject? m_goFacebookConnectGroup;
    public SceneObject? m_goFacebookOn;
    public SceneObject? m_goFacebookOff;
    public SceneObject? m_goNoFoundRankGroup;
    public SceneObject? m_goWaitInit;
    public SceneObject? m_goInitFailed;
    public SceneObject? m_goLoadingInit;
    public LoadingUI? m_goLoadingInitUI;
    public SceneObject? m_goLoading;
    public LoadingUI? m_goLoadingUI;
    public SceneObject? m_goViewTeamGroup;
    public UIButton? m_goBtViewTeam;
    public UISprite? m_goSpViewTeamBg;
    public UISprite? m_goSpViewTeamBgShadow;
    public TweenScale? m_goViewTeamBgTween;
    public SceneObject? m_goCoverShadowTop;
    public SceneObject? m_goViewTeamCenter;
    /// <summary>The list's bottom edge (the menu bar's shadow): rows below it are out of sight.</summary>
    public SceneObject? m_goMenuShadowBottom;
    /// <summary>
    /// Serves as the template for the copies and as the first visible row, so a change to it before
    /// MakeItems reaches each row.
    /// </summary>
    public RankItem? m_goRankItem;
    public SceneObject? m_goList;
    public UIScrollVertical? m_scrollVertical;

    public State m_state = State.None;
    public Tab m_tab = Tab.Players;
    public Area m_area = Area.World;
    public readonly List<RankTabRadioButton> m_listBtTab = new();
    public readonly List<RankAreaRadioButton> m_listBtArea = new();
    public readonly List<RankItem> m_listRankItem = new();
    /// <summary>
    /// The list on screen: one held by the user's rank data, or the single row built for an
    /// unlinked account. Null means there is nothing to draw, and SetScroll then leaves the rows
    /// alone.
    /// </summary>
    public List<RankDataBase>? m_listRankData;
    /// <summary>
    /// The row tapped last. It stays set when the menu is hidden, because OnClickedViewTeam hides
    /// the menu before reading the team from it.
    /// </summary>
    public RankItem? m_selectRankItem;
    public bool m_bMakeItem;

    /// <summary>
    /// Held while the friends request waits for friend info, so that a newer SetData on that tab
    /// can stop the older wait and avoid a second request.
    /// </summary>
    private Coroutine? m_coWaitFriendInfo;

    public State state => m_state;

    protected override void Awake()
    {
        base.Awake();
        // A wrong count is just logged. PressTab and PressArea check the length before they index,
        // so a short array costs the animation and not the tab change.
        if (m_goTweenTab.Length != (int)Tab.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageRank] Error m_goTweenTab.Length != (int)Tab.Max({0}/{1})", m_goTweenTab.Length, (int)Tab.Max));
        if (m_goTweenArea.Length != (int)Area.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageRank] Error m_goTweenArea.Length != (int)Area.Max({0}/{1})", m_goTweenArea.Length, (int)Area.Max));
        int max = (int)Tab.Max;
        // With too many entries no tab buttons are made at all, so none can stand for a tab that
        // does not exist. Fewer entries are accepted, and At fills the gaps with null.
        if (m_goBtTab.Length > max || m_goSpTabactive.Length > max || m_goSpTabinactive.Length > max || m_goLbTabShadowText.Length > max)
            Debug.LogError("[PageRank] : error count m_goBtTab.Length > (int)Tab.Max || m_goSpTabactive.Length > (int)Tab.Max || m_goSpTabinactive.Length > (int)Tab.Max || m_goLbTabShadowText.Length > (int)Tab.Max");
        else
        {
            for (int i = 0; i < m_goBtTab.Length; i++)
            {
                var b = new RankTabRadioButton();
                b.Init(m_goBtTab[i], At(m_goSpTabactive, i), At(m_goSpTabinactive, i), At(m_goLbTabText, i), At(m_goLbTabShadowText, i));
                m_listBtTab.Add(b);
            }
        }
        var world = new RankAreaRadioButton();
        world.Init(m_goBtWorld, m_goSpWorldActive, m_goSpWorldInactive, m_goLbWorldText);
        var own = new RankAreaRadioButton();
        own.Init(m_goBtOwn, m_goSpOwnActive, m_goSpOwnInactive, m_goLbOwnText);
        // The order of these two calls gives each button its index, which SetUIArea compares with
        // the Area value.
        m_listBtArea.Add(world);
        m_listBtArea.Add(own);
        m_goViewTeamGroup?.SetActive(false);
    }

    /// <summary>
    /// Returns null past the end of the array, so a tab with an unassigned part still works without
    /// it.
    /// </summary>
    private static T? At<T>(T?[] array, int i) where T : class => i < array.Length ? array[i] : null;

    public override void Init(PageList parent)
    {
        base.Init(parent);
        MakeItems();
        UserData? user = UserData.InstOrNull;
        // Names the own-country button after the player's country. Without user data the label
        // keeps its present text; with no localization it becomes empty.
        if (user != null && m_listBtArea.Count > (int)Area.Own)
            m_listBtArea[(int)Area.Own].SetText(ExLocalization.Inst?.GetString(UserLevelInfo.GetCountyNameStringKey(user.levelInfo.countryCode)) ?? "");
        SetUITab(m_tab);
        // The area returns to World here while the tab keeps its value; both are marked on the
        // buttons before SetUI reads the tab.
        m_area = Area.World;
        SetUIArea(m_area);
        SetUI();
        m_goLoading?.SetActive(false);
        foreach (TweenController? t in m_goTweenTab)
            t?.ResetTweenOpenAnim();
        foreach (TweenController? t in m_goTweenArea)
            t?.ResetTweenOpenAnim();
        // Must come after SetUI: when a list is present SetScroll switches m_goList on, and this
        // state hides it again until data is ready.
        SetState(State.WaitInit);
    }

    /// <summary>The 100 rows, once: the template is row 0, the rest are its copies under the same parent.</summary>
    private void MakeItems()
    {
        // The flag makes repeated Init calls harmless to the pool; without it each call would add
        // another 100 rows.
        if (m_bMakeItem || m_goRankItem == null)
            return;
        m_bMakeItem = true;
        UIScrollView? horizontal = scrollViewHorizontal;
        UIScrollView? vertical = m_scrollVertical?.scrollViewVertical;
        // Drags that start on a row's touch boxes are passed to both the vertical list and the
        // horizontal page scroll. This is set on the template before copying, so the copies have
        // it too; the argument true includes inactive children.
        foreach (BoxCollider box in m_goRankItem.SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            UIDragScrollViewDouble forward = box.SceneObject.GetComponent<UIDragScrollViewDouble>() ?? box.SceneObject.AddComponent<UIDragScrollViewDouble>();
            forward.scrollViewVertical = vertical;
            forward.scrollViewHorizontal = horizontal;
        }
        // Tapping or dragging the page's background closes the view-team menu.
        if (m_goPageCollider != null)
            Bind(m_goPageCollider.SceneObject, OnClickedWhiteSpace, OnDragWhiteSpace);
        Transform parent = m_goRankItem.Transform.Parent!;
        // Copies first, then each row's own handlers (a copy made after binding would carry row 0's).
        m_listRankItem.Add(m_goRankItem);
        for (int i = 1; i < const_rankmax; i++)
            m_listRankItem.Add(SceneObject.Instantiate(m_goRankItem.SceneObject, parent).GetComponent<RankItem>()!);
        for (int i = 0; i < m_listRankItem.Count; i++)
        {
            // Declared inside the loop so that each handler captures its own row; a variable
            // shared by the loop would make all handlers act on the same one.
            RankItem row = m_listRankItem[i];
            row.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "RankItem_{0:D2}", i);
            if (row.m_goBtBody != null)
            {
                // Removes any handler that came with the template, so a tap runs OnClickedItem
                // once.
                row.m_goBtBody.onClick.Clear();
                row.m_goBtBody.onClick.Add(new EventDelegate(() => OnClickedItem(row)));
                Bind(row.m_goBtBody.SceneObject, null, () => OnDragItem(row));
            }
            // Rows start hidden, and SetScroll turns on as many as the list needs.
            row.SceneObject.SetActive(false);
        }
    }

    /// <summary>Tap and drag callbacks on an object's event trigger (added when missing).</summary>
    private static void Bind(SceneObject go, Action? click, Action? drag)
    {
        UIEventTrigger trigger = go.GetComponent<UIEventTrigger>() ?? go.AddComponent<UIEventTrigger>();
        if (click != null)
            trigger.onClick.Add(new EventDelegate(click));
        if (drag != null)
            trigger.onDrag.Add(new EventDelegate(drag));
    }

    /// <summary>
    /// Records the state and shows its group of objects. It does not fill the list, so callers
    /// follow InitSuccess with SetUI. None has no case and leaves the objects as they are.
    /// </summary>
    public void SetState(State state)
    {
        m_state = state;
        switch (state)
        {
            case State.WaitInit:
                // The list and top menu stay hidden while the waiting panel and its spinner show.
                // The spinner is set up after its object has been made active.
                Show(true, false, false, true);
                m_goLoadingInitUI?.Init();
                break;
            case State.InitSuccess:
                Show(false, false, true, false);
                break;
            case State.InitFailed:
                Show(false, true, false, false);
                break;
        }
    }

    private void Show(bool wait, bool failed, bool shown, bool spinner)
    {
        m_goWaitInit?.SetActive(wait);
        m_goInitFailed?.SetActive(failed);
        m_goTopMenu?.SetActive(shown);
        m_goList?.SetActive(shown);
        m_goLoadingInit?.SetActive(spinner);
    }

    public void SetUITab(Tab tab)
    {
        // An index that matches no button turns them all inactive.
        for (int i = 0; i < m_listBtTab.Count; i++)
            m_listBtTab[i].SetActive(i == (int)tab);
    }

    public void SetUIArea(Area area)
    {
        for (int i = 0; i < m_listBtArea.Count; i++)
            m_listBtArea[i].SetActive(i == (int)area);
    }

    /// <summary>
    /// Friends have no area choice, so a label replaces the world and country buttons there. It
    /// then redraws the rows from m_listRankData, which also scrolls the list to the top.
    /// </summary>
    public void SetUI()
    {
        bool friends = m_tab == Tab.Friends;
        m_goBtWorld?.SceneObject.SetActive(!friends);
        m_goBtOwn?.SceneObject.SetActive(!friends);
        m_goLbFriendText?.SceneObject.SetActive(friends);
        SetScroll();
    }

    /// <summary>
    /// Showing loads the current tab. Hiding returns the page to Players and World and drops the
    /// shown list, so the next visit starts there. m_state is not reset, so a page that loaded once
    /// does not go back to the waiting panel.
    /// </summary>
    public override void ShowThisPage(bool isShow)
    {
        if (isShow)
        {
            SetData();
            return;
        }
        m_tab = Tab.Players;
        m_area = Area.World;
        SetUITab(m_tab);
        SetUIArea(m_area);
        m_scrollVertical?.MoveToTop();
        HideViewTeam();
        m_listRankData = null;
        UserData.InstOrNull?.rank.ResetRankDataFriend();
    }

    /// <summary>
    /// Combines tab and area into the key for stored lists and requests: Teams with Own gives
    /// TeamCountry. Friends ignores the area.
    /// </summary>
    public CommonValue.RankType GetRankType() => m_tab switch
    {
        Tab.Players => m_area == Area.World ? CommonValue.RankType.UserGlobal : CommonValue.RankType.UserCountry,
        Tab.Teams => m_area == Area.World ? CommonValue.RankType.TeamGlobal : CommonValue.RankType.TeamCountry,
        Tab.Friends => CommonValue.RankType.Friend,
        _ => InvalidTab(),
    };

    private CommonValue.RankType InvalidTab()
    {
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageRank] Invalid Tab:{0}", m_tab));
        return CommonValue.RankType.None;
    }

    /// <summary>Shows the current tab's list: kept when its date is today or later, else asked of the game server.</summary>
    public void SetData()
    {
        HideViewTeam();
        // Before the first result the top menu and list stay out of sight, since there is nothing
        // to choose from or show yet.
        if (m_state == State.WaitInit)
        {
            m_goTopMenu?.SetActive(false);
            m_goList?.SetActive(false);
        }
        if (UserData.InstOrNull is not { } user)
            return;
        // Checked before the stored lists, because without a linked account there is no friends
        // ranking to look up or request.
        if (m_tab == Tab.Friends && !user.isFacebookId)
        {
            NotConnectedFacebook(user);
            return;
        }
        CommonValue.RankType type = GetRankType();
        List<RankDataBase>? list = user.rank.GetData(type);
        // The date is compared in UTC. A list dated yesterday is requested again even if it still
        // has rows.
        if (list != null && user.rank.GetRankDate(type) >= Help.GetTodayDateUtc())
        {
            m_listRankData = list;
            StartCoroutine(CoInitSuccess());
            return;
        }
        // The friends request carries the friends' ids, so it must wait for them in a coroutine
        // instead of being sent at once like the others.
        if (m_tab == Tab.Friends)
        {
            // Stops an earlier wait that has not yet sent its request, so that just the newest one
            // goes on.
            if (m_coWaitFriendInfo != null)
                StopCoroutine(m_coWaitFriendInfo);
            m_coWaitFriendInfo = StartCoroutine(CoWaitFriendInfo());
            return;
        }
        // The country code is cut to its low 8 bits for the request, so 300 would be sent as 44. A
        // type with no request of its own gives null, and nothing is sent.
        SendPacket? packet = type switch
        {
            CommonValue.RankType.UserGlobal => GameServerRequests.RankUser(),
            CommonValue.RankType.UserCountry => GameServerRequests.RankUserCountry(unchecked((byte)user.levelInfo.countryCode)),
            CommonValue.RankType.TeamGlobal => GameServerRequests.RankTeam(),
            CommonValue.RankType.TeamCountry => GameServerRequests.RankTeamCountry(unchecked((byte)user.levelInfo.countryCode)),
            _ => null,
        };
        if (packet != null)
            SendRank(packet);
    }

    private void SendRank(SendPacket packet)
    {
        // The spinner stays on until OnCallbackRankData turns it off, which it does on success and
        // failure alike.
        m_goLoading?.SetActive(true);
        m_goLoadingUI?.Init();
        // With no server manager the callback is called directly with a failure code, so the page
        // shows its failed panel instead of waiting.
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(packet, OnCallbackRankData);
        else
            OnCallbackRankData(RetCode.kNotConnect);
    }

    /// <summary>Without a linked account the friends list is the player's own row alone.</summary>
    private void NotConnectedFacebook(UserData user)
    {
        // The single row matters beyond its content: SetScroll offers the connect group when an
        // unlinked friends list has exactly one row. The level is held at zero or above before the
        // cast, since -1 would turn into 4294967295. No request is sent and m_state is unchanged.
        m_listRankData =
        [
            new RankUserData
            {
                rankNum = 1,
                levelNum = (uint)Math.Max(0, user.clearLevelNum),
                nickName = CommonValue.GetShowNickName(user.nickName),
                nid = user.memberNo,
                teamIconNum = user.team.info.iconNum,
                teamName = user.team.info.name,
                teamId = user.teamId,
            },
        ];
        SetUI();
    }

    /// <summary>
    /// Used for a list already at hand. The spinner shows for half a second, then the state opens
    /// the list and SetUI fills it.
    /// </summary>
    private IEnumerator CoInitSuccess()
    {
        m_goLoading?.SetActive(true);
        m_goLoadingUI?.Init();
        yield return new WaitForSeconds(0.5f);
        SetState(State.InitSuccess);
        SetUI();
        m_goLoading?.SetActive(false);
    }

    private IEnumerator CoWaitFriendInfo()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            yield break;
        UserFriend friend = user.@friend;
        friend.RequestFriendList();
        // Waits frame by frame until the friend info is ready or 2 seconds have passed. After the
        // limit the request still goes out, with whatever ids are in the list by then. Info that
        // is already there skips the wait and the spinner.
        if (!friend.isInitFriendInfo)
        {
            friend.RequestFriendList();
            m_goLoading?.SetActive(true);
            m_goLoadingUI?.Init();
            float limit = GameClock.Time + FriendWaitSeconds;
            while (GameClock.Time < limit && !friend.isInitFriendInfo)
                yield return null;
            m_goLoading?.SetActive(false);
        }
        // Cleared before sending, as the wait is over and a later SetData has nothing left to
        // stop.
        m_coWaitFriendInfo = null;
        var friends = new List<uint>();
        // The keys are signed while the request takes unsigned ids. The unchecked cast keeps the
        // bits, so -1 becomes 4294967295, and SetScroll casts back the same way to find the
        // friend.
        foreach (int nid in friend.facebookFriendList.Keys)
            friends.Add(unchecked((uint)nid));
        SendRank(GameServerRequests.RankFriend(user.memberNo, friends));
    }

    /// <summary>
    /// The reply brings just a result code; the rows themselves are read from the user's rank data
    /// under the current rank type. A failure code or missing user data leads to the failed panel
    /// and leaves m_listRankData as it was.
    /// </summary>
    public void OnCallbackRankData(RetCode ret)
    {
        m_goLoading?.SetActive(false);
        if (ret != RetCode.kSuccess || UserData.InstOrNull is not { } user)
        {
            SetState(State.InitFailed);
            return;
        }
        user.Save();
        m_listRankData = user.rank.GetData(GetRankType());
        SetState(State.InitSuccess);
        SetUI();
    }

    /// <summary>Fills the rows from the shown list (at most 100).</summary>
    public void SetScroll()
    {
        if (m_listRankData == null)
            return;
        m_goList?.SetActive(true);
        UserData? user = UserData.InstOrNull;
        int n = Math.Min(m_listRankData.Count, const_rankmax);
        // False when there is no user, so the user access in the loop below is reached just with
        // one present.
        bool linked = user?.isFacebookId ?? false;
        for (int i = 0; i < n; i++)
        {
            RankItem item = m_listRankItem[i];
            item.Transform.LocalPosition = new Vector3(0f, -const_rankItemSpace * i, 0f);
            item.SceneObject.SetActive(true);
            // Stays null outside the friends tab, for unlinked accounts and for entries that are
            // not player rows.
            FriendFacebookData? facebook = null;
            if (m_tab == Tab.Friends && linked && m_listRankData[i] is RankUserData row)
                facebook = user!.@friend.GetFacebookData(unchecked((int)row.nid));
            item.Init(m_tab, m_listRankData[i], facebook);
        }
        // An empty friends list does not show this notice; it is kept for the player and team
        // rankings.
        m_goNoFoundRankGroup?.SetActive(n == 0 && m_tab != Tab.Friends);
        // One row on an unlinked friends tab is the player's own row from NotConnectedFacebook,
        // which leaves room for the invitation to connect.
        bool connect = n == 1 && m_tab == Tab.Friends && !linked;
        m_goFacebookConnectGroup?.SetActive(connect);
        if (connect)
        {
            // The switch picks which of the two connect looks appears; without Const the feature
            // counts as on.
            bool off = Const.Inst?.isFacebookOff ?? false;
            m_goFacebookOn?.SetActive(!off);
            m_goFacebookOff?.SetActive(off);
        }
        if (m_goRankItem != null && m_scrollVertical != null)
        {
            Transform parent = m_goRankItem.Transform.Parent!;
            // The scroll end is the point where the next row would start, turned from the parent's
            // local units into world space: 3 rows give y -651, and 100 rows give -21700.
            m_scrollVertical.UpdateBottomPos(parent.TransformPoint(new Vector3(0f, -const_rankItemSpace * n, 0f)));
        }
        // The pool is shared by the tabs, so rows left from a longer list must be hidden: going
        // from 100 rows to 20 turns off rows 20 to 99.
        for (int i = n; i < m_listRankItem.Count; i++)
            m_listRankItem[i].SceneObject.SetActive(false);
        m_scrollVertical?.MoveToTop();
    }

    // ---- tabs and areas ------------------------------------------------------------------------------------

    public void OnClickedPlayers() => PressTab(Tab.Players);
    public void OnClickedTeams() => PressTab(Tab.Teams);
    public void OnClickedFriends() => PressTab(Tab.Friends);

    /// <summary>
    /// Pressing the current tab does nothing, so no list is loaded twice. A new tab starts in
    /// World, and both fields are set before SetData because it derives the ranking from them.
    /// </summary>
    private void PressTab(Tab tab)
    {
        if (m_tab == tab)
            return;
        if ((int)tab < m_goTweenTab.Length)
            m_goTweenTab[(int)tab]?.PlayTweenOpenAnim();
        m_tab = tab;
        SetUITab(tab);
        m_area = Area.World;
        SetUIArea(m_area);
        SetData();
    }

    public void OnClickedWorld() => PressArea(Area.World);
    public void OnClickedOwn() => PressArea(Area.Own);

    /// <summary>
    /// Keeps the tab and changes just the area; as in PressTab, the field is set before SetData
    /// reads it.
    /// </summary>
    private void PressArea(Area area)
    {
        if (m_area == area)
            return;
        if ((int)area < m_goTweenArea.Length)
            m_goTweenArea[(int)area]?.PlayTweenOpenAnim();
        m_area = area;
        SetUIArea(area);
        SetData();
    }

    // ---- the view-team menu --------------------------------------------------------------------------------

    public void OnClickedItem(RankItem item)
    {
        m_selectRankItem = item;
        ShowViewTeam(item);
        item.PlayTweenClicked();
    }

    public void OnDragItem(RankItem item) => HideViewTeam();
    public void OnClickedWhiteSpace() => HideViewTeam();
    public void OnDragWhiteSpace() => HideViewTeam();

    private void HideViewTeam() => m_goViewTeamGroup?.SetActive(false);

    private void ShowViewTeam(RankItem item)
    {
        uint teamId = item.GetTeamId();
        // Id 0 counts as no team, and the player's own team gets no menu either. Tapping such a
        // row closes a menu left open by another row.
        if (teamId == 0 || teamId == (UserData.InstOrNull?.teamId ?? 0))
        {
            HideViewTeam();
            return;
        }
        float y = item.Transform.Position.Y;
        // The upper limit lies 30 local units below the cover shadow's origin. A missing edge
        // object gives an extreme value, so that side sets no limit.
        float top = m_goCoverShadowTop?.Transform.TransformPoint(new Vector3(0f, -30f, 0f)).Y ?? float.MaxValue;
        float bottom = m_goMenuShadowBottom?.Transform.Position.Y ?? float.MinValue;
        // Compares world heights, so a row whose origin lies under the top cover or the menu bar
        // opens no menu.
        if (y > top || y < bottom || m_goViewTeamGroup == null)
            return;
        m_goViewTeamGroup.Transform.Position = item.Transform.Position;
        m_goViewTeamGroup.SetActive(true);
        // A row above the centre opens its menu downwards and one at or below it upwards, so the
        // menu extends towards the middle of the page. Without a centre object, height 0 is used.
        bool down = (m_goViewTeamCenter?.Transform.Position.Y ?? 0f) < y;
        SetMenuDirection(down);
    }

    private void SetMenuDirection(bool down)
    {
        foreach (UISprite? s in new[] { m_goSpViewTeamBg, m_goSpViewTeamBgShadow })
        {
            if (s == null)
                continue;
            // The background is mirrored for the upward menu, and its pivot moves to the side
            // touching the row, so it grows away from the row.
            s.flip = down ? UISprite.Flip.Nothing : UISprite.Flip.Vertically;
            s.rawPivot = down ? UIWidget.Pivot.TopLeft : UIWidget.Pivot.BottomLeft;
        }
        // The menu hangs from the row's bottom edge (or stands on its top edge), so the row's names and score stay uncovered.
        float edge = down ? -ViewTeamRowEdge : ViewTeamRowEdge;
        if (m_goBtViewTeam != null)
        {
            Vector3 p = m_goBtViewTeam.Transform.LocalPosition;
            // The offsets place the button inside the background: downwards gives y -100 - 132 =
            // -232, upwards 100 + 136 = 236. X and Z are kept.
            m_goBtViewTeam.Transform.LocalPosition = new Vector3(p.X, edge + (down ? -132f : 136f), p.Z);
        }
        if (m_goSpViewTeamBg != null)
        {
            m_goSpViewTeamBg.Transform.LocalPosition = new Vector3(0f, edge, 0f);
            // Zero scale hides the background until the tween below opens it.
            m_goSpViewTeamBg.Transform.LocalScale = Vector3.Zero;
        }
        if (m_goSpViewTeamBgShadow != null)
            m_goSpViewTeamBgShadow.Transform.LocalPosition = new Vector3(0f, edge - 15f, 0f);
        if (m_goViewTeamBgTween != null)
        {
            // Rewound first, so the opening plays in full each time the menu moves to another row.
            m_goViewTeamBgTween.ResetToBeginning();
            m_goViewTeamBgTween.PlayForward();
        }
    }

    public void OnClickedViewTeam()
    {
        if (m_selectRankItem == null)
        {
            Debug.LogError("[ PageRank ] OnClickedViewTeam : null == m_selectRankItem");
            return;
        }
        HideViewTeam();
        // The id is taken from the row at the moment of the press, and the reply is handed on to
        // QuestRanking.
        QuestRanking.SendReqTeamInfo(m_selectRankItem.GetTeamId(), OnCallbackReqTeamInfo);
    }

    public void OnCallbackReqTeamInfo(RetCode ret) => QuestRanking.OnCallbackReqTeamInfo(ret);

    // ---- the social link -----------------------------------------------------------------------------------

    private const string LogTagSocial = "PageRank";

    public void OnClickedFacebookConnect() => SocialLinkFlow.Connect(LogTagSocial, OnCallbackFacebookLogin);

    public void OnCallbackFacebookLogin(bool ok) => SocialLinkFlow.SignedIn(LogTagSocial, ok, this, OnCallbackSaveFacebook);

    /// <summary>
    /// Last step of linking: 1 is the success value, and other results leave the page unchanged.
    /// The friends are requested first, then their ranking is loaded once they have arrived.
    /// </summary>
    public void OnCallbackSaveFacebook(int ret, ProtocolError error, int errorCode)
    {
        if (ret != 1 || UserData.InstOrNull is not { } user)
            return;
        user.@friend.RequestFriendList();
        StartCoroutine(CoWaitFriendRank(user.@friend));
    }

    /// <summary>
    /// Checks each frame for the friend info, then reloads through SetData, which picks the list
    /// for the tab current at that time.
    /// </summary>
    private IEnumerator CoWaitFriendRank(UserFriend friend)
    {
        m_goLoading?.SetActive(true);
        m_goLoadingUI?.Init();
        while (!friend.isInitFriendInfo)
            yield return null;
        m_goLoading?.SetActive(false);
        SetData();
    }
}
