/*
 * Runs the team page as a small state machine kept in m_state. Showing the page starts a
 * connect-and-join; its successful reply only marks WaitInitByDisable, and the next LateUpdate
 * turns that mark into the CoInitData coroutine, which waits for the team model, opens the default
 * tab and ends in InitSuccess. From then on LateUpdate watches the connection and the player's
 * membership and starts the whole path again when either no longer fits. The tabs are created once
 * in Init and rebuilt from the model each time SetTab selects one.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The team page. When shown it makes the game-server connection serve the player's team, waits until the team
/// model holds what the tabs need and opens the default tab: recommended teams without a team, the team chat with
/// one. While hidden it keeps the menu badge at the number of team mates' requests the player may still help.
/// </summary>
public sealed class PageTeam : PageBase
{
    /// <summary>
    /// The values index the tab list, the button arrays and the tweens, so the template and button
    /// arrays must be filled in this order. Max is the count, not a tab.
    /// </summary>
    public enum Tab
    {
        Teams = 0,
        Chatting = 1,
        MyTeam = 2,
        Max = 3,
    }

    /// <summary>
    /// The usual path is None, WaitInit, WaitInitByDisable, WaitInit again while the coroutine
    /// waits, then InitSuccess. InitFailed and None both connect when the page is next shown, and
    /// Disable is left only through CheckTeamDisable.
    /// </summary>
    public enum State
    {
        None = -1,
        WaitInit = 0,
        WaitInitByDisable = 1,
        InitSuccess = 2,
        InitFailed = 3,
        Disable = 4,
    }

    public SceneObject? m_goTopTabNoTeam;
    public SceneObject? m_goTopTabTeam;
    public SceneObject?[] m_goTopTabButtonOn = [];
    public SceneObject?[] m_goTopTabButtonOff = [];
    public TweenController?[] m_goTweenTab = [];
    public readonly List<PageTeamTab> m_tabList = new();
    public SceneObject? m_parentTab;
    /// <summary>The template paths of the tabs, in tab order.</summary>
    public string[] m_tabTemplates = [];
    public State m_state = State.None;
    public SceneObject? m_goLoading;
    public LoadingUI? m_goLoadingUI;
    public SceneObject? m_goWaitInit;
    public SceneObject? m_goInitFailed;
    public SceneObject? m_goDisable;
    /// <summary>
    /// Membership as it was when the tabs were last initialised. LateUpdate compares it with the
    /// live model to notice a join or a leave.
    /// </summary>
    public bool m_isTeam;
    public bool m_isShow;

    /// <summary>
    /// The running wait for team data, or null when none runs, so that at most one is active.
    /// </summary>
    private Coroutine? m_coInitData;

    public State state => m_state;

    protected override void Start()
    {
        CheckLength(m_goTopTabButtonOn.Length, nameof(m_goTopTabButtonOn));
        CheckLength(m_goTopTabButtonOff.Length, nameof(m_goTopTabButtonOff));
        CheckLength(m_tabTemplates.Length, nameof(m_tabTemplates));
        CheckLength(m_goTweenTab.Length, nameof(m_goTweenTab));
    }

    /// <summary>
    /// Only reports a wrong array length. SetTab and PlayTabTween therefore check each index
    /// themselves.
    /// </summary>
    private static void CheckLength(int length, string name)
    {
        if (length != (int)Tab.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeam] {0}.Length != (int)Tab.Max({1}/{2})", name, length, (int)Tab.Max));
    }

    public override void Init(PageList parent)
    {
        base.Init(parent);
        // The tabs are instantiated on the first Init only; later calls reuse them and just reset
        // what is shown. The drag forwarding is installed after the loop, once the tabs exist
        // under the page.
        if (m_tabList.Count == 0 && m_parentTab != null)
        {
            foreach (string path in m_tabTemplates)
            {
                PageTeamTab? tab = Templates.Instantiate(path, m_parentTab.Transform)?.GetComponent<PageTeamTab>();
                if (tab == null)
                {
                    Debug.LogError("[PageTeam] Init : no tab template " + path);
                    continue;
                }
                m_tabList.Add(tab);
            }
            InstallDragForward();
        }
        foreach (PageTeamTab tab in m_tabList)
            tab.SceneObject.SetActive(false);
        // Neither top bar until the tabs are built for a player with or without a team.
        m_goTopTabNoTeam?.SetActive(false);
        m_goTopTabTeam?.SetActive(false);
        foreach (TweenController? tween in m_goTweenTab)
            tween?.ResetTweenOpenAnim();
        // Runs last and sets the starting state: None for a player who may use teams, Disable for
        // one who may not or when there is no user data.
        CheckTeamDisable();
    }

    /// <summary>Teams are open to a player in a team or with 20 levels cleared.</summary>
    public void CheckTeamDisable()
    {
        // Overwrites whatever state the page was in, so a call during InitSuccess sends it back to
        // None and the next showing connects again.
        UserData? user = UserData.InstOrNull;
        bool enabled = user != null && (user.teamId != 0 || user.clearLevelNum >= CommonValue.TeamEnableClearLevelNumMin);
        SetState(enabled ? State.None : State.Disable);
    }

    public void SetState(State state)
    {
        m_state = state;
        switch (state)
        {
            case State.None:
            case State.WaitInit:
            case State.WaitInitByDisable:
                // The arguments are the wait, failed and disabled panels and then the loading
                // object. The three waiting states look alike, so moving between them changes
                // nothing visible except that the loading UI is initialised again.
                Show(true, false, false, true);
                m_goLoadingUI?.Init();
                break;
            case State.InitSuccess:
                // Every cover is switched off, which leaves the tabs visible.
                Show(false, false, false, false);
                break;
            case State.InitFailed:
                Show(false, true, false, false);
                break;
            case State.Disable:
                Show(false, false, true, false);
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeam] Invalid State:{0}", state));
                break;
        }
    }

    private void Show(bool waitInit, bool initFailed, bool disable, bool loading)
    {
        m_goWaitInit?.SetActive(waitInit);
        m_goInitFailed?.SetActive(initFailed);
        m_goDisable?.SetActive(disable);
        m_goLoading?.SetActive(loading);
    }

    /// <summary>
    /// Hiding resets the tabs' scroll and refreshes the badge. Showing first corrects a stale state
    /// and then acts on it: None and InitFailed connect, InitSuccess reopens the default tab, and
    /// the waiting states do nothing because their work is already under way.
    /// </summary>
    public override void ShowThisPage(bool isShow)
    {
        m_isShow = isShow;
        if (!isShow)
        {
            InitTabForShowDisable();
            SetMenuButtonCount(UserData.InstOrNull?.team.GetEnableHelpCount() ?? 0);
            return;
        }
        // Data that was ready is not enough if the connection now serves another channel, or if
        // there is no manager. Marking it InitFailed makes the switch below reconnect. Likewise, a
        // player who has meanwhile qualified goes from Disable to None here and connects in the
        // same call.
        if (m_state == State.InitSuccess && GameServerManager.Inst?.channelType != GameServerManager.ChannelType.Team)
            SetState(State.InitFailed);
        else if (m_state == State.Disable)
            CheckTeamDisable();
        switch (m_state)
        {
            case State.None:
            case State.InitFailed:
                ConnectServerAndInitData(OnCallbackLogin);
                break;
            case State.InitSuccess:
                InitTab();
                break;
        }
    }

    /// <summary>
    /// Rechecks access and then logs in and joins the team session. The callback gets the result,
    /// or kNotConnect straight away when there is no manager; it is not called when teams are
    /// disabled for the player.
    /// </summary>
    public void ConnectServerAndInitData(GameServerManager.Callback? callback)
    {
        CheckTeamDisable();
        if (m_state == State.Disable)
        {
            Debug.Log("[PageTeam] PageTeam InitData, but State.Disable");
            return;
        }
        SetState(State.WaitInit);
        if (GameServerManager.Inst is { } manager)
            manager.OnLoginAndJoinTeamSession(callback);
        else
            callback?.Invoke(RetCode.kNotConnect);
    }

    /// <summary>The end of the connect-and-join (and of a leave reply).</summary>
    public void OnCallbackLogin(RetCode ret)
    {
        if (ret != RetCode.kSuccess)
        {
            SetState(State.InitFailed);
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
            return;
        // A wait left from an earlier connection is stopped first, so two coroutines cannot both
        // open tabs. The new one is started by LateUpdate, not here.
        StopInitData();
        SetState(State.WaitInitByDisable);
    }

    private void StopInitData()
    {
        if (m_coInitData != null)
        {
            StopCoroutine(m_coInitData);
            m_coInitData = null;
        }
    }

    protected override void LateUpdate()
    {
        // Three exclusive cases in order: a shown, ready page is checked for staleness, a finished
        // login starts the data wait, and otherwise a hidden page keeps its badge current. The
        // login case comes before the hidden one, so loading continues even if the player has left
        // the page.
        UserTeam? team = UserData.InstOrNull?.team;
        if (m_isShow && m_state == State.InitSuccess)
        {
            // Stale means that membership differs from the snapshot or that the connection is
            // gone. For example, m_isTeam false with team.isTeam true after a join leads to
            // InitFailed, and ShowThisPage(true) then reconnects at once.
            if (team != null && team.isTeam != m_isTeam || GameServerManager.Inst is not { isConnected: true })
            {
                SetState(State.InitFailed);
                ShowThisPage(true);
            }
        }
        else if (m_state == State.WaitInitByDisable)
        {
            // The state must leave WaitInitByDisable before the coroutine starts, otherwise the
            // next frame would stop it and start it over.
            SetState(State.WaitInit);
            StopInitData();
            m_coInitData = StartCoroutine(CoInitData());
        }
        else if (!m_isShow)
        {
            // Until the team data is ready the count is 0, so the badge does not show numbers from
            // an unfinished model.
            SetMenuButtonCount(m_state == State.InitSuccess ? team?.GetEnableHelpCount() ?? 0 : 0);
        }
    }

    /// <summary>Waits, a frame at a time, until the team model holds what the tabs show.</summary>
    public IEnumerator CoInitData()
    {
        UserData? user = UserData.InstOrNull;
        if (user == null)
            yield break;
        UserTeam team = user.team;
        if (user.teamId == 0)
        {
            // The recommended list is requested only if the model does not have it yet. A player
            // in a team sends nothing here and just waits for the model to fill.
            if (!team.isInitRecommend)
            {
                team.SendTeamRecommendList();
                while (!team.isInitRecommend)
                    yield return null;
            }
        }
        else
        {
            while (!team.isInitForTeamPage)
                yield return null;
        }
        // The handle is dropped first, since from here the coroutine runs to its end without
        // waiting. The membership snapshot must precede InitTab, which picks the top bar and the
        // default tab from it.
        m_coInitData = null;
        m_isTeam = team.isTeam;
        InitTab();
        SetState(State.InitSuccess);
    }

    public void InitTab()
    {
        m_goTopTabNoTeam?.SetActive(!m_isTeam);
        m_goTopTabTeam?.SetActive(m_isTeam);
        SetTab(m_isTeam ? Tab.Chatting : Tab.Teams);
    }

    public void SetTab(Tab tab)
    {
        // Walks all tab values so that exactly the chosen one is on. SetTab(Chatting) turns on
        // index 1 of the tabs and the on-buttons, and the off-buttons at 0 and 2.
        for (int i = 0; i < (int)Tab.Max; i++)
        {
            bool on = i == (int)tab;
            if (i < m_tabList.Count)
                m_tabList[i].SceneObject.SetActive(on);
            if (i < m_goTopTabButtonOn.Length)
                m_goTopTabButtonOn[i]?.SetActive(on);
            if (i < m_goTopTabButtonOff.Length)
                m_goTopTabButtonOff[i]?.SetActive(!on);
        }
        // Init comes after activation and runs on every selection, even of the tab already open,
        // so the tab is rebuilt from the current model.
        if ((int)tab < m_tabList.Count)
            m_tabList[(int)tab].Init(this);
    }

    public void InitTabForShowDisable()
    {
        foreach (PageTeamTab tab in m_tabList)
            tab.InitTabForShowDisable();
    }

    public void SetMenuButtonCount(int count) => LobbyStage.Inst?.SetPageMenuButtonCount(LobbyStage.Page.Team, count);

    public void OnClickedChat()
    {
        PlayTabTween(Tab.Chatting);
        SetTab(Tab.Chatting);
    }

    public void OnClickedMyTeam()
    {
        PlayTabTween(Tab.MyTeam);
        SetTab(Tab.MyTeam);
    }

    private void PlayTabTween(Tab tab)
    {
        if ((int)tab < m_goTweenTab.Length)
            m_goTweenTab[(int)tab]?.PlayTweenOpenAnim();
    }

    public void OnClickedCreate() => PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.TeamCreate, null), false);

    public void OnClickedSearch() => PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.TeamSearch, null), false);

    public void OnClickedMyTeamInfo() => OpenMyTeamInfo();

    /// <summary>The own team's card.</summary>
    public static void OpenMyTeamInfo()
    {
        // Without user data nothing opens. The popup gets the model's id, info and member list;
        // the My Team tab's info button uses this method too.
        if (UserData.InstOrNull?.team is not { } team)
            return;
        PopupManager.Inst?.AddPopup(new TeamInfoParam(PopupManager.PopupType.TeamInfoMyself, team.teamId, team.info, team.memberList), false);
    }
}
