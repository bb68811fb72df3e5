/*
 * Lets the player change the chat channel and previews the lobby chat. The popup's Init fills one
 * row per server from GameServerManager's list, and the rows then check their own state in
 * LateUpdate. A tap on an open row goes back to the popup, which sets that server and starts the
 * connect and login coroutine; the callback closes the popup or shows a notice. The tooltip is
 * separate: it redraws from the level page's lines when the page's last serial has passed its own.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Lobby;

/// <summary>The lobby chat's channels: the one in use, the open ones to move to, and the full ones.</summary>
public sealed class LobbyChattingChannelListPopup : Popup
{
    public SceneObject? m_parentItem;
    public string m_itemTemplate = "";
    public UIGrid? m_goGrid;
    public UIScrollVertical? m_scrollVertical;
    public UIPanel? m_goPanelBg;
    public UIPanel? m_goPanelScroll;
    public UIPanel? m_goPanelCover;
    public readonly List<LobbyChattingChannelItem> m_itemList = new();

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        if (m_goPanelBg != null) m_goPanelBg.depth = panelDepth + 1;
        if (m_goPanelScroll != null) m_goPanelScroll.depth = panelDepth + 2;
        if (m_goPanelCover != null) m_goPanelCover.depth = panelDepth + 3;
        List<ChattingServerInfo> servers = GameServerManager.Inst?.chattingSvrList ?? new List<ChattingServerInfo>();
        // Rows stay in the list between openings, so only the shortfall is made: with 3 rows kept
        // and 5 servers, two are added.
        while (m_itemList.Count < servers.Count && m_parentItem != null)
        {
            LobbyChattingChannelItem? row = Templates.Instantiate(m_itemTemplate, m_parentItem.Transform)?.GetComponent<LobbyChattingChannelItem>();
            if (row == null)
            {
                Debug.LogError("[LobbyChattingChannelListPopup] Init : no row template " + m_itemTemplate);
                // Without this exit the count would not grow and the loop would not end.
                break;
            }
            m_itemList.Add(row);
        }
        for (int i = 0; i < m_itemList.Count; i++)
        {
            LobbyChattingChannelItem row = m_itemList[i];
            // Rows beyond the server count are hidden and kept for a later opening with more
            // channels.
            bool used = i < servers.Count;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(servers[i], this);
            foreach (SceneObject collider in row.goCollider)
            {
                // Reused rows already carry the drag component; without this check another would
                // be added at a later opening.
                if (collider.GetComponent<UIDragScrollViewDouble>() == null && m_scrollVertical?.scrollViewVertical is { } view)
                    collider.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
            }
        }
        m_goGrid?.Reposition();
        // Rows run downwards, so the end is a negative offset, counted by servers and not by kept
        // rows: 5 servers at a cell height of 100 give -500, then turned into a world point.
        if (m_goGrid != null && m_parentItem != null)
            m_scrollVertical?.UpdateBottomPos(m_parentItem.Transform.TransformPoint(new Vector3(0f, -m_goGrid.cellHeight * servers.Count, 0f)));
        m_scrollVertical?.MoveToTopForPopup();
        RefreshInputLock();
    }

    /// <summary>Moves the chat to the channel: its server becomes the chat server and the game logs in there.</summary>
    public void OnClickedItem(ChattingServerInfo info)
    {
        // Leaves before the loading cover opens, since no callback would come to close it.
        if (GameServerManager.Inst is not { } manager)
            return;
        PopupManager.Inst?.AddLoading();
        // The coroutine is given only a callback and no server, so the target has to be set before
        // it starts.
        manager.SetChattingServerInfo(new SocketServerInfo(info.dns, info.ip, info.port));
        StartCoroutine(manager.CoConnectAndLoginChattingSvr(CallbackConnectChattingSvr));
    }

    public void CallbackConnectChattingSvr(RetCode ret)
    {
        // Closes the cover from OnClickedItem on success and on failure alike. After a failure the
        // popup stays open, so another channel can be tried.
        PopupManager.Inst?.CloseLoading();
        if (ret == RetCode.kSuccess)
            ClosePopup();
        else
            PopupManager.Inst?.AddNotice(PageLevel.ChattingChannelFailedKey, null, false);
    }
}

/// <summary>One channel row: its number and one of three looks (in use, open, full).</summary>
public sealed class LobbyChattingChannelItem : Component
{
    public enum State
    {
        /// <summary>
        /// Start value that UpdateState does not compute, so a new row's first check sets its
        /// looks. The values 0 to 2 are indexes into m_goState.
        /// </summary>
        None = -1,
        Connecting = 0,
        Enable = 1,
        Disable = 2,
        Max = 3,
    }

    public UILabel[] m_goName = [];
    public SceneObject?[] m_goState = [];
    public State m_state = State.None;
    public LobbyChattingChannelListPopup? m_parent;
    public ChattingServerInfo? m_info;
    public SceneObject[] m_goCollider = [];
    public TweenController? m_goTweenClicked;

    public SceneObject[] goCollider => m_goCollider;
    public State state => m_state;

    public void Init(ChattingServerInfo info, LobbyChattingChannelListPopup parent)
    {
        m_info = info;
        m_parent = parent;
        // Needs m_info, set above; with null it would return and leave the old look.
        UpdateState();
        foreach (UILabel label in m_goName)
            label.SetParam(info.channelNum);
        m_goTweenClicked?.ResetTweenOpenAnim();
    }

    /// <summary>
    /// Login, current server and user counts can change without a call to the row, so they are
    /// checked here.
    /// </summary>
    protected override void LateUpdate() => UpdateState();

    public void UpdateState()
    {
        if (m_info == null)
            return;
        GameServerManager? manager = GameServerManager.Inst;
        // Being in use is tested before the counts: the current channel at 50 of 50 is Connecting,
        // while another is Disable at 50 and Enable at 49.
        State next = manager != null && manager.isLogin && manager.IsCurrServer(m_info.dns, m_info.ip, m_info.port)
            ? State.Connecting
            : m_info.userCount < m_info.userMax ? State.Enable : State.Disable;
        if (next == m_state)
            return;
        m_state = next;
        // Turns on the look whose index equals the state and turns off the others; empty slots are
        // skipped.
        for (int i = 0; i < m_goState.Length; i++)
            m_goState[i]?.SetActive(i == (int)next);
    }

    public void OnClickedItem()
    {
        // Taps on the channel in use and on full ones do nothing.
        if (m_state != State.Enable || m_info == null)
            return;
        m_goTweenClicked?.PlayTweenOpenAnim();
        m_parent?.OnClickedItem(m_info);
    }

    public void OnClickedMove()
    {
        if (m_state == State.Enable && m_info != null)
            m_parent?.OnClickedItem(m_info);
    }
}

/// <summary>The short preview under the level page's chat button: the newest lines, system lines left out.</summary>
public sealed class LobbyChattingTooltip : Component
{
    public PageLevel? m_parent;
    public LobbyChattingPreviewItem[] m_item = [];
    public long m_lastSerial;

    public void Init(PageLevel parent)
    {
        m_parent = parent;
        // m_parent must be set first, because InitMessage takes the page's last serial from it.
        InitMessage(parent.chattingList);
    }

    public void InitMessage(List<LobbyChattingInfo> list)
    {
        // System lines are dropped before the slots are shared out, so they do not push player
        // lines off the preview.
        var lines = new List<LobbyChattingInfo>(list.Count);
        foreach (LobbyChattingInfo line in list)
        {
            if (!line.isSystemMessage)
                lines.Add(line);
        }
        int first = Math.Max(0, lines.Count - m_item.Length);
        for (int i = 0; i < m_item.Length; i++)
        {
            int at = first + i;
            bool shown = at < lines.Count;
            m_item[i].SceneObject.SetActive(shown);
            if (shown)
                m_item[i].Init(lines[at]);
        }
        // This serial counts system lines too, so a new system line causes one redraw and not one
        // per frame.
        m_lastSerial = m_parent?.chattingLastSerial ?? 0;
    }

    protected override void LateUpdate()
    {
        if (m_parent != null && m_parent.chattingLastSerial > m_lastSerial)
            InitMessage(m_parent.chattingList);
    }
}

/// <summary>One preview line: nickname and message.</summary>
public sealed class LobbyChattingPreviewItem : Component
{
    public UILabel? m_goName;
    public UILabel? m_goMessage;

    public void Init(LobbyChattingInfo line)
    {
        // Escaped so that markup typed by a player shows as plain text.
        m_goName?.SetParam(UILabel.Escape(line.nickName));
        m_goMessage?.SetParam(UILabel.Escape(line.message));
    }
}
