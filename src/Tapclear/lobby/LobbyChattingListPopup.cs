/*
 * Shows the lobby chat as a scrolling list and sends the player's lines. Init rebuilds the rows
 * from the level page's list and notes the page's last serial. LateUpdate then queues lines with a
 * higher serial and starts one queued event at a time, with m_isUpdateEvent holding back the next
 * until the coroutine ends. Rows come from three pools and are stacked at m_height. A sent line is
 * not added here; it appears once the level page has received it.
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

/// <summary>
/// The lobby chat: the channel's lines in a scrolling list, new ones played in one at a time as the level page
/// receives them, the view following the end when the reader is there; sending while not muted, and the channel list.
/// </summary>
public sealed class LobbyChattingListPopup : Popup
{
    public const int ItemMax = 100;
    public const int OpenLineMax = 50;

    public SceneObject? m_parentItem;
    public string m_chatOtherTemplate = "";
    public string m_chatMyselfTemplate = "";
    public string m_systemTemplate = "";
    public readonly LobbyChattingItemPool m_chatOther = new();
    public readonly LobbyChattingItemPool m_chatMyself = new();
    public readonly LobbyChattingItemPool m_systemMessage = new();
    /// <summary>
    /// Shown rows, oldest first; Place removes from the front.
    /// </summary>
    public readonly List<LobbyChattingBaseItem> m_itemList = new();
    /// <summary>
    /// Total height of the rows placed since Init, and so the offset of the next one. It does not
    /// shrink when old rows go, because the remaining rows do not move up.
    /// </summary>
    public float m_height;
    public UIScrollVertical? m_scrollVertical;
    public UIPanel? m_goPanelBg;
    public UIPanel? m_goPanelScroll;
    public UIPanel? m_goPanelCover;
    public PageLevel? m_parent;
    /// <summary>The newest line already taken from the level page.</summary>
    public long m_lastSerial;
    public UILabel? m_goChannelName;
    public ChattingServerInfo? m_svrInfo;
    public UIInput? m_goInputChatting;
    public SceneObject? m_goChattingEnable;
    public SceneObject? m_goChattingDisable;
    public UILabel? m_goChattingDisableTime;
    public SceneObject? m_goButtonMoveToBottom;
    public TweenController? m_goButtonMoveToBottomTween;
    /// <summary>
    /// Holds new lines and move-to-bottom requests together, so they play in the order they came.
    /// </summary>
    public readonly Queue<LobbyChattingEvent> m_chattingEvent = new();
    /// <summary>
    /// True while an event's coroutine plays. LateUpdate takes nothing from the queue until it is
    /// false again.
    /// </summary>
    public bool m_isUpdateEvent;

    /// <summary>
    /// Seconds last written to the mute label; -1 matches no time left from 0 up, so the first
    /// value gets written.
    /// </summary>
    private int m_shownMuteSeconds = -1;

    public override void Init(int panelDepth, PopupParam param)
    {
        // The popup's own tasks stop before the opening starts its own: stopped after, the opening never ends and
        // every button stays locked.
        StopAllCoroutines();
        base.Init(panelDepth, param);
        if (m_goPanelBg != null) m_goPanelBg.depth = panelDepth + 1;
        if (m_goPanelScroll != null) m_goPanelScroll.depth = panelDepth + 2;
        if (m_goPanelCover != null) m_goPanelCover.depth = panelDepth + 3;
        m_parent ??= LobbyStage.Inst?.GetPage(LobbyStage.Page.Level) as PageLevel;

        m_height = 0f;
        m_itemList.Clear();
        // Pool Init hides the rows of the last opening, which makes them free for reuse. The list
        // and the height are reset with them, so the first row lands at the top.
        m_chatOther.Init(m_parentItem, m_chatOtherTemplate);
        m_chatMyself.Init(m_parentItem, m_chatMyselfTemplate);
        m_systemMessage.Init(m_parentItem, m_systemTemplate);
        if (m_parent != null)
        {
            List<LobbyChattingInfo> lines = m_parent.chattingList;
            for (int i = 0; i < lines.Count && i < OpenLineMax; i++)
                AddChatItem(lines[i]);
        }
        UpdateTopBottomPos();
        if (m_scrollVertical != null)
        {
            // Rows too few to scroll stay at the top edge; otherwise the chat opens at its end.
            if (m_scrollVertical.IsEnableScroll(m_height))
                m_scrollVertical.MoveToBottom();
            else
                m_scrollVertical.MoveToTop();
        }
        m_shownMuteSeconds = -1;
        UpdateInput();
        // Moves the mark to the page's newest serial, so LateUpdate queues only lines that arrive
        // from now on.
        m_lastSerial = m_parent?.chattingLastSerial ?? 0;
        // A coroutine stopped at the start of Init does not reach its own reset; left true, the
        // flag would block the queue for good.
        m_isUpdateEvent = false;
        m_goButtonMoveToBottom?.SetActive(false);
        // Drops events left from an earlier opening, whose lines could otherwise be placed a
        // second time.
        m_chattingEvent.Clear();
        UpdateChannel();
        RefreshInputLock();
    }

    /// <summary>A tap beside the window does not close the chat.</summary>
    public override void OnClickedEmptySpace()
    {
    }

    public void AddChatItem(LobbyChattingInfo info)
    {
        if (info.isSystemMessage)
        {
            AddSystemMessage(info);
            return;
        }
        LobbyChattingItemPool pool = info.isMyself ? m_chatMyself : m_chatOther;
        // The pool logs a missing template and returns null; the line is then left out.
        if (pool.GetItem() is not LobbyChattingChatItem row)
            return;
        // Being active is what marks a row as taken: left hidden, the same row would be handed out
        // again for the next line.
        row.SceneObject.SetActive(true);
        // Must come before Place, which reads the row's height, and that depends on the message's
        // line count.
        row.Init(info);
        Place(row);
    }

    public void AddSystemMessage(LobbyChattingInfo info)
    {
        if (m_systemMessage.GetItem() is not LobbyChattingSystemItem row)
            return;
        row.SceneObject.SetActive(true);
        row.Init(info);
        Place(row);
    }

    /// <summary>Puts the row under the others; past 100 rows the oldest goes (the others keep their places).</summary>
    private void Place(LobbyChattingBaseItem row)
    {
        // With heights of 80 and 110, the first row sits at 0, the second at -80, and the next
        // will go to -190.
        row.Transform.LocalPosition = new Vector3(0f, -m_height, 0f);
        m_itemList.Add(row);
        m_height += row.height;
        if (m_itemList.Count > ItemMax)
        {
            // Hiding the row also returns it to its pool, where GetItem can find it again.
            m_itemList[0].SceneObject.SetActive(false);
            m_itemList.RemoveAt(0);
        }
    }

    public void AddNewChatting(LobbyChattingInfo info) => m_chattingEvent.Enqueue(new LobbyChattingEventChatting().Init(info));

    public void UpdateTopBottomPos() => ChatListScroll.UpdateTopBottomPos(m_scrollVertical, m_parentItem, m_itemList, m_height);

    protected override void LateUpdate()
    {
        if (m_parent != null && m_parent.chattingLastSerial > m_lastSerial)
        {
            foreach (LobbyChattingInfo line in m_parent.chattingList)
            {
                if (line.serial > m_lastSerial)
                    AddNewChatting(line);
            }
            m_lastSerial = m_parent.chattingLastSerial;
        }
        // Also covers a reader who scrolls down by hand instead of using the button.
        if (m_goButtonMoveToBottom != null && m_goButtonMoveToBottom.ActiveSelf && m_scrollVertical != null && m_scrollVertical.IsPosBottom())
            m_goButtonMoveToBottom.SetActive(false);
        // Starts at most one event per frame, and only when the last one has ended and the view is
        // at rest.
        if (!m_isUpdateEvent && (m_scrollVertical == null || !m_scrollVertical.IsMoving()) && m_chattingEvent.Count > 0)
        {
            LobbyChattingEvent e = m_chattingEvent.Dequeue();
            switch (e)
            {
                case LobbyChattingEventMoveToBottom:
                    StartCoroutine(CoUpdateEventMoveToBottom());
                    break;
                // A chatting event without a line does not match and falls to the error case. It
                // has already left the queue, so it cannot block later events.
                case LobbyChattingEventChatting { info: { } line }:
                    StartCoroutine(CoUpdateAddChatting(line));
                    break;
                default:
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LobbyChattingListPopup] Invalid Type:{0}", e.type));
                    break;
            }
        }
        UpdateInput();
        // Looks the channel up again while none is known or once the chat server has changed, so
        // the title follows a channel switch.
        if (m_svrInfo == null || GameServerManager.Inst is not { } manager || !manager.IsCurrServer(m_svrInfo.dns, m_svrInfo.ip, m_svrInfo.port))
            UpdateChannel();
    }

    /// <summary>The input, or the muted group with minutes and seconds left while the player is muted.</summary>
    private void UpdateInput()
    {
        if (m_parent == null)
            return;
        bool muted = m_parent.isChattingIgnore;
        if (m_goChattingEnable != null && m_goChattingEnable.ActiveSelf == muted)
            m_goChattingEnable.SetActive(!muted);
        if (m_goChattingDisable != null && m_goChattingDisable.ActiveSelf != muted)
            m_goChattingDisable.SetActive(muted);
        if (!muted || m_goChattingDisableTime == null)
            return;
        // The end time has to be on the real-time clock used here. Fractions are cut: 125.8
        // seconds left become 125, shown as 2 and 5.
        int left = (int)(m_parent.chattingIgnoreEndTime - GameClock.RealtimeSinceStartup);
        // Rewrites the label only when the whole second changes, not every frame.
        if (left == m_shownMuteSeconds)
            return;
        m_shownMuteSeconds = left;
        m_goChattingDisableTime.SetParam(left / 60, left % 60);
    }

    private void UpdateChannel()
    {
        m_svrInfo = m_parent?.GetLobbyChattingChannelInfo();
        m_goChannelName?.SetParam(m_svrInfo != null ? m_svrInfo.channelNum : "");
    }

    private IEnumerator CoUpdateAddChatting(LobbyChattingInfo info)
    {
        m_isUpdateEvent = true;
        // The heights before and after the new row tell the scroll how far the end moved. For the
        // player's own line the view is also asked to go to the bottom.
        float from = m_height;
        AddChatItem(info);
        float to = m_height;
        UpdateTopBottomPos();
        yield return CoUpdateAutoScroll(from, to, info.isMyself);
        // Still not at the end after the scroll means the reader is further up, so the button
        // offers the way down.
        if (m_scrollVertical != null && !m_scrollVertical.IsPosBottom() && m_goButtonMoveToBottom != null)
        {
            m_goButtonMoveToBottom.SetActive(true);
            m_goButtonMoveToBottomTween?.PlayTweenOpenAnim();
        }
        m_isUpdateEvent = false;
    }

    public IEnumerator CoUpdateAutoScroll(float fromHeight, float toHeight, bool toBottom) =>
        ChatListScroll.CoAutoScroll(m_scrollVertical, fromHeight, toHeight, toBottom);

    private IEnumerator CoUpdateEventMoveToBottom()
    {
        m_isUpdateEvent = true;
        // No row was added, so both heights are the same and the last argument alone asks for the
        // move.
        yield return CoUpdateAutoScroll(m_height, m_height, true);
        m_isUpdateEvent = false;
    }

    public void OnClickedMoveToBottom()
    {
        // Queued rather than started here, so it does not run alongside the scroll of a line being
        // added.
        m_chattingEvent.Enqueue(new LobbyChattingEventMoveToBottom().Init());
        m_goButtonMoveToBottom?.SetActive(false);
    }

    /// <summary>A player without a nickname picks one first.</summary>
    public void OnClickedChattingInput()
    {
        if (UserData.InstOrNull is { levelInfo.isNoNickName: true })
        {
            // The input opens only when the nickname popup returns Ok; after another result the
            // player has to tap again.
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.NickNameEdit, ret =>
            {
                if (ret == (int)Return.Ok)
                    InputMessage();
            }), false);
            return;
        }
        InputMessage();
    }

    public void InputMessage()
    {
        // Toggles, so a second tap takes the selection away again.
        if (m_goInputChatting != null)
            m_goInputChatting.isSelected = !m_goInputChatting.isSelected;
    }

    /// <summary>
    /// A message needs at least one character other than a space: "   " fails and " a " passes.
    /// </summary>
    public static bool IsValidChattingMessage(string text) => text.Replace(" ", "", StringComparison.Ordinal).Length > 0;

    public void OnInputModifiedChatting()
    {
    }

    /// <summary>The line goes out send-only; it shows when the server's line comes back to the level page.</summary>
    public void OnInputSubmitChatting()
    {
        // While muted, the typed text stays in the field.
        if (m_goInputChatting == null || m_parent is { isChattingIgnore: true })
            return;
        string text = m_goInputChatting.value;
        // Cleared before the check, so a line of spaces is wiped too, though the field then keeps
        // its focus.
        m_goInputChatting.value = "";
        if (!IsValidChattingMessage(text))
            return;
        GameServerManager.Inst?.OnSendPacketNoRecv(GameServerRequests.LobbyChatting(UserData.InstOrNull?.nickName ?? "", text));
        m_goInputChatting.RemoveFocus();
    }

    public void OnClickedChannelList()
    {
        PopupManager.Inst?.AddLoading();
        // With no manager the callback is called directly, so the loading cover still closes and
        // the notice appears.
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), OnCallbackChannelList);
        else
            OnCallbackChannelList(RetCode.kNotConnect);
    }

    private void OnCallbackChannelList(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        // The channel popup reads the server list in its Init, so it is opened only after the
        // request has succeeded.
        if (ret == RetCode.kSuccess)
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.LobbyChattingChannelList, null), false);
        else
            PopupManager.Inst?.AddNotice(PageLevel.ChattingChannelFailedKey, null, false);
    }
}
