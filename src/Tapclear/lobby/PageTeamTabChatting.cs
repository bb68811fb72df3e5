/*
 * Shows the team chat as a column of rows whose total height is kept in m_height. Init rebuilds
 * the column from the model's current data; after that, changes come only from the model's event
 * queue. LateUpdate refreshes the header and then lets UpdateEvent take one event and run it as a
 * coroutine, with m_isUpdateEvent holding back the next until that one has ended. Sending a line,
 * asking for a heart and helping only talk to the server and add no rows themselves. Any code that
 * adds or removes a row must keep m_itemList, m_height and the scroll bounds in step.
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
/// The team chat with the members' open heart requests, oldest at the top. The game server's changes arrive as the
/// team model's events and play here one at a time: new lines slide in, full or replaced requests fade out and the
/// list closes the gap, and the view follows the end when the player was reading there.
/// </summary>
public sealed class PageTeamTabChatting : PageTeamTab
{
    public const string KeyLeftHours = "189";
    public const string KeyLeftMinutes = "190";
    public const float GapCloseSeconds = 0.2f;

    public UITexture? m_goIconTexture;
    public UILabel? m_goName;
    public UILabel? m_goConnectingCount;
    public SceneObject? m_parentItem;
    public string m_chatOtherTemplate = "";
    public string m_chatMyselfTemplate = "";
    public string m_heartOtherTemplate = "";
    public string m_heartMyselfTemplate = "";
    public readonly TeamChattingItemPool m_chatOther = new();
    public readonly TeamChattingItemPool m_chatMyself = new();
    public readonly TeamChattingItemPool m_heartOther = new();
    public readonly TeamChattingItemPool m_heartMyself = new();
    /// <summary>
    /// Sum of the heights of the listed rows, and so also the distance below the top at which the
    /// next row is placed.
    /// </summary>
    public float m_height;
    public UIScrollVertical? m_scrollVertical;
    /// <summary>
    /// The rows on show, from top to bottom. A removed row must leave this list, or lookups by nid
    /// and the gap closing would still find it.
    /// </summary>
    public readonly List<TeamChattingBaseItem> m_itemList = new();
    public SceneObject? m_goHeartAskOn;
    public SceneObject? m_goHeartAskOffHeartMax;
    public SceneObject? m_goHeartAskOffLeftTime;
    public UILabel? m_goHeartAskOffLeftTimeNum;
    /// <summary>
    /// True while an event coroutine runs. Each coroutine sets it on entry and clears it as its
    /// last step; one that left it set would stop the queue until the next InitItem.
    /// </summary>
    public bool m_isUpdateEvent;
    public SceneObject? m_goButtonMoveToBottom;
    public TweenController? m_goButtomMoveToBottomTween;
    public UIInput? m_goInputChatting;
    /// <summary>
    /// The request being helped, kept between sending and the reply because the reply carries only
    /// a result code.
    /// </summary>
    public TeamChattingHeartItem? m_targetHelpTeamHeart;

    // What the header shows now: it changes text only when these change, so steady frames make no strings.
    private long m_shownLeft = long.MinValue;
    private int m_shownOnline = -1;
    private int m_shownMembers = -1;
    private string? m_shownName;

    private static UserTeam? Team => UserData.InstOrNull?.team;

    /// <summary>
    /// Runs on every selection of the tab. The list is built before UpdateUI, since InitItem also
    /// clears the remembered header values and so makes UpdateUI write the texts afresh.
    /// </summary>
    public override void Init(PageTeam parent)
    {
        base.Init(parent);
        InitItem();
        m_goButtonMoveToBottom?.SetActive(false);
        m_isUpdateEvent = false;
        UpdateUI();
        if (m_goInputChatting != null)
        {
            m_goInputChatting.validation = UIInput.Validation.None;
            m_goInputChatting.characterLimit = CommonValue.TeamChattingMsgMax;
        }
    }

    /// <summary>Builds the list from the model's current state; the events it already holds are dropped.</summary>
    public void InitItem()
    {
        // Stopping comes first: an event cut off halfway would go on moving rows that are about to
        // be rebuilt. It also could not clear m_isUpdateEvent any more, so the flag is reset
        // below.
        StopAllCoroutines();
        m_shownName = null;
        m_shownOnline = m_shownMembers = -1;
        m_shownLeft = long.MinValue;
        m_isUpdateEvent = false;
        m_height = 0f;
        m_itemList.Clear();
        m_chatOther.Init(m_parentItem, m_chatOtherTemplate);
        m_chatMyself.Init(m_parentItem, m_chatMyselfTemplate);
        m_heartOther.Init(m_parentItem, m_heartOtherTemplate);
        m_heartMyself.Init(m_parentItem, m_heartMyselfTemplate);
        if (Team is not { } team)
            return;
        // The rows are built from the model as it is now, which already includes what the queued
        // events describe. Playing those afterwards would, for example, show a waiting chat line
        // twice.
        team.teamEvents.Clear();
        foreach (TeamChattingDataBase data in team.GetChattingData())
        {
            switch (data)
            {
                case TeamHeart heart:
                    AddHeartItem(heart);
                    break;
                case TeamChatting line:
                    AddChatItem(line);
                    break;
                default:
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabChatting] Invalid Type:{0}", data.type));
                    break;
            }
        }
        // The scroll bounds must know the new rows before the view is moved to one of its ends.
        UpdateTopBottomPos();
        ScrollToEndOrTop();
    }

    /// <summary>
    /// A list tall enough to scroll opens at its newest line; a shorter one stays at the top.
    /// </summary>
    private void ScrollToEndOrTop()
    {
        if (m_scrollVertical == null)
            return;
        if (m_scrollVertical.IsEnableScroll(m_height))
            m_scrollVertical.MoveToBottom();
        else
            m_scrollVertical.MoveToTop();
    }

    public override void InitTabForShowDisable()
    {
        // Only the selected tab is scrolled. ActiveSelf is the tab's own switch, which SetTab
        // sets.
        if (SceneObject.ActiveSelf)
            ScrollToEndOrTop();
    }

    public TeamChattingChatItem? AddChatItem(TeamChatting line)
    {
        // Own and other lines use different templates and so different pools. If the pool yields
        // no chat item the result is null, and neither the list nor the height has changed.
        TeamChattingItemPool pool = line.isMyself ? m_chatMyself : m_chatOther;
        if (pool.GetItem() is not TeamChattingChatItem item)
            return null;
        item.SceneObject.SetActive(true);
        item.Init(line, m_scrollVertical);
        Place(item);
        return item;
    }

    public TeamChattingHeartItem? AddHeartItem(TeamHeart heart)
    {
        TeamChattingItemPool pool = heart.isMyself ? m_heartMyself : m_heartOther;
        if (pool.GetItem() is not TeamChattingHeartItem item)
            return null;
        item.SceneObject.SetActive(true);
        // The row also gets this tab, along with the request and the scroll view. A null result
        // means the pool gave no heart item and nothing was added.
        item.Init(heart, m_scrollVertical, this);
        ForwardDrags(item.m_goCollider, m_scrollVertical);
        Place(item);
        return item;
    }

    private void Place(TeamChattingBaseItem item)
    {
        // Y falls going down the list. Rows 100 and 80 high land at y 0 and -100 and leave
        // m_height at 180, where the next one goes. The row's height must be final by now, so Init
        // has to come before Place.
        item.Transform.LocalPosition = new Vector3(0f, -m_height, 0f);
        m_height += item.height;
        m_itemList.Add(item);
    }

    public void UpdateTopBottomPos() => ChatListScroll.UpdateTopBottomPos(m_scrollVertical, m_parentItem, m_itemList, m_height);

    /// <summary>
    /// Returns the first heart row with this nid, or null. A replacing request carries the same nid
    /// as the one it replaces, so the old row has to be removed before the new one is added.
    /// </summary>
    public TeamChattingHeartItem? GetHeartItem(uint nid)
    {
        foreach (TeamChattingBaseItem item in m_itemList)
        {
            if (item is TeamChattingHeartItem heart && heart.nid == nid)
                return heart;
        }
        return null;
    }

    /// <summary>
    /// Hides the row and takes it out of the list, matching by nid. It leaves m_height and the rows
    /// below untouched; CoMoveUnderItem must follow to close the gap.
    /// </summary>
    public void DeleteHeartItem(TeamChattingHeartItem item)
    {
        item.SceneObject.SetActive(false);
        for (int i = 0; i < m_itemList.Count; i++)
        {
            if (m_itemList[i] is TeamChattingHeartItem heart && heart.nid == item.nid)
            {
                heart.SceneObject.SetActive(false);
                m_itemList.RemoveAt(i);
                return;
            }
        }
    }

    protected override void LateUpdate()
    {
        UpdateUI();
        UpdateEvent();
    }

    /// <summary>The header, and which of the three looks the ask button shows (by the game clock).</summary>
    public void UpdateUI()
    {
        if (Team is not { } team || UserData.InstOrNull is not { } user)
            return;
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(team.info.iconNum);
        // Comparing references is enough to skip unchanged frames; a new string instance with the
        // same text merely writes the label once more.
        if (m_goName != null && !ReferenceEquals(m_shownName, team.info.name))
        {
            m_shownName = team.info.name;
            m_goName.text = UILabel.Escape(team.info.name);
        }
        if (m_goConnectingCount != null && (m_shownOnline != team.teamOnlineCount || m_shownMembers != team.memberList.Count))
        {
            m_shownOnline = team.teamOnlineCount;
            m_shownMembers = team.memberList.Count;
            m_goConnectingCount.SetParam(m_shownOnline, m_shownMembers);
        }

        long now = user.GetUnixTimeNowUTC();
        if (team.memberMyself is { } me)
        {
            // A full heart box takes precedence over the waiting time, so exactly one of the three
            // looks is on. A next time equal to now still counts as waiting, with 0 left. Without
            // an own member entry the looks stay as they were.
            bool full = user.heartBox.GetListUsableHeartData().Count >= CommonValue.TeamHeartLimitHeartBox;
            bool waiting = !full && (long)me.heartNextTime >= now;
            SetActive(m_goHeartAskOffHeartMax, full);
            SetActive(m_goHeartAskOffLeftTime, waiting);
            SetActive(m_goHeartAskOn, !full && !waiting);
            long left = (long)me.heartNextTime - now;
            if (waiting && m_goHeartAskOffLeftTimeNum != null && left != m_shownLeft)
            {
                m_shownLeft = left;
                // The time left is in seconds and changes its unit at an hour: 3725 uses
                // KeyLeftHours with 1 and 2, and 3599 uses KeyLeftMinutes with 59 and 59. The key
                // is set before its parameters.
                bool hours = left >= 3600;
                m_goHeartAskOffLeftTimeNum.SetKey(hours ? KeyLeftHours : KeyLeftMinutes);
                if (hours)
                    m_goHeartAskOffLeftTimeNum.SetParam(left / 3600, left % 3600 / 60);
                else
                    m_goHeartAskOffLeftTimeNum.SetParam(left / 60, left % 60);
            }
        }
        // The jump button goes away by itself once the player has scrolled to the end.
        if (m_goButtonMoveToBottom != null && m_goButtonMoveToBottom.ActiveSelf && m_scrollVertical != null && m_scrollVertical.IsPosBottom())
            m_goButtonMoveToBottom.SetActive(false);
    }

    /// <summary>
    /// Switches the object only on a real change, since UpdateUI asks every frame.
    /// </summary>
    private static void SetActive(SceneObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on)
            go.SetActive(on);
    }

    /// <summary>Starts the next queued event once the last one ended and the list is still.</summary>
    public void UpdateEvent()
    {
        // A moving list also holds events back, so rows are not inserted or removed while the
        // player is scrolling. The events stay queued in order meanwhile.
        if (m_isUpdateEvent || m_scrollVertical != null && m_scrollVertical.IsMoving() || Team is not { } team || team.teamEvents.Count == 0)
            return;
        // The event leaves the queue before it is examined, so an unknown one is logged once and
        // cannot block those behind it.
        TeamEvent e = team.teamEvents[0];
        team.teamEvents.RemoveAt(0);
        // Heart events share one class and are told apart by their type. MoveToBottom has no class
        // of its own and is matched by type alone; whatever fits no arm becomes null.
        IEnumerator? task = e switch
        {
            TeamEventChatting chat => CoAddChatting(chat.teamChatting),
            TeamEventHeart { type: TeamEvent.Type.AskHeart } ask => CoAskHeart(ask.teamHeart),
            TeamEventHeart { type: TeamEvent.Type.HelpHeart } help => CoHelpHeart(help.teamHeart),
            TeamEventHeart { type: TeamEvent.Type.DeleteHeart } del => CoDeleteHeart(del.teamHeart),
            TeamEventHeart { type: TeamEvent.Type.DeleteAndAskHeart } ask => CoDeleteAndAskHeart(ask.teamHeart),
            TeamEventWaitTime wait => CoWaitTime(wait.waitTime),
            { type: TeamEvent.Type.MoveToBottom } => CoMoveToBottom(),
            _ => null,
        };
        if (task == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabChatting] Invalid Type:{0}", e.type));
            return;
        }
        StartCoroutine(task);
    }

    private IEnumerator CoAddChatting(TeamChatting line)
    {
        m_isUpdateEvent = true;
        // The height before the row is added tells the auto scroll where the previous end was. A
        // player reading there is taken along and one reading further up is left in place, but an
        // own line goes to the end regardless.
        float from = m_height;
        AddChatItem(line);
        UpdateTopBottomPos();
        yield return CoUpdateAutoScroll(from, m_height, line.isMyself);
        // Checked after scrolling, so the jump button appears only for a view that did not follow.
        ShowJumpButtonWhenNotAtEnd();
        m_isUpdateEvent = false;
    }

    private IEnumerator CoAskHeart(TeamHeart heart)
    {
        m_isUpdateEvent = true;
        // As with a chat line, the old height is kept for the follow test, and the player's own
        // request scrolls to the end.
        float from = m_height;
        AddHeartItem(heart);
        UpdateTopBottomPos();
        yield return CoUpdateAutoScroll(from, m_height, heart.isMyself);
        ShowJumpButtonWhenNotAtEnd();
        m_isUpdateEvent = false;
    }

    private IEnumerator CoHelpHeart(TeamHeart heart)
    {
        m_isUpdateEvent = true;
        // The row is updated in place, so height and scroll stay as they are, and a request no
        // longer listed is ignored. The closing yield break is what makes this method an iterator,
        // as it has nothing to wait for.
        GetHeartItem(heart.nid)?.SetTeamHeart(heart);
        m_isUpdateEvent = false;
        yield break;
    }

    private IEnumerator CoDeleteHeart(TeamHeart heart)
    {
        m_isUpdateEvent = true;
        TeamChattingHeartItem? item = GetHeartItem(heart.nid);
        if (item != null)
        {
            float from = m_height;
            // The bounds are updated only after the gap has closed, because m_height shrinks
            // inside this call. The scroll then gets false, so a removal does not force the view
            // to the end.
            yield return CoFadeAndRemove(item);
            UpdateTopBottomPos();
            yield return CoUpdateAutoScroll(from, m_height, false);
        }
        m_isUpdateEvent = false;
    }

    private IEnumerator CoDeleteAndAskHeart(TeamHeart heart)
    {
        m_isUpdateEvent = true;
        // Taken before the old request goes, so the follow test uses the end the player last saw.
        // With a total of 500 and an old and a new row of 120 each, from is 500, m_height drops to
        // 380 and returns to 500. If no old row is found, this works like a plain ask.
        float from = m_height;
        if (GetHeartItem(heart.nid) is { } item)
            yield return CoFadeAndRemove(item);
        AddHeartItem(heart);
        UpdateTopBottomPos();
        yield return CoUpdateAutoScroll(from, m_height, heart.isMyself);
        ShowJumpButtonWhenNotAtEnd();
        m_isUpdateEvent = false;
    }

    private IEnumerator CoFadeAndRemove(TeamChattingHeartItem item)
    {
        item.ShowDisable();
        // Waits out the fade, a frame at a time, before the row is taken away.
        while (item.IsShowDisable())
            yield return null;
        // Position and height are read while the row is still in use; after DeleteHeartItem it is
        // hidden and off the list. They tell CoMoveUnderItem which rows to lift and how far.
        float y = item.Transform.LocalPosition.Y;
        int h = item.height;
        DeleteHeartItem(item);
        yield return CoMoveUnderItem(y, h);
    }

    private IEnumerator CoWaitTime(float seconds)
    {
        m_isUpdateEvent = true;
        yield return new WaitForSeconds(seconds);
        m_isUpdateEvent = false;
    }

    private IEnumerator CoMoveToBottom()
    {
        m_isUpdateEvent = true;
        // Equal heights mean no new content; the last argument alone sends the view to the end.
        yield return CoUpdateAutoScroll(m_height, m_height, true);
        m_isUpdateEvent = false;
    }

    private void ShowJumpButtonWhenNotAtEnd()
    {
        // Does nothing when the view is at the end, so the button's opening tween plays only when
        // there is something to jump to.
        if (m_scrollVertical == null || m_goButtonMoveToBottom == null || m_scrollVertical.IsPosBottom())
            return;
        m_goButtonMoveToBottom.SetActive(true);
        m_goButtomMoveToBottomTween?.PlayTweenOpenAnim();
    }

    /// <summary>The items below a removed one slide up by its height in 0.2 s.</summary>
    public IEnumerator CoMoveUnderItem(float y0, int h)
    {
        // Start positions are stored so that each frame is computed from them and rounding does
        // not add up. Below means a smaller y, because the list grows towards negative y.
        var below = new List<(TeamChattingBaseItem item, Vector3 pos)>();
        foreach (TeamChattingBaseItem item in m_itemList)
        {
            if (item.Transform.LocalPosition.Y < y0)
                below.Add((item, item.Transform.LocalPosition));
        }
        // The total shrinks before the animation, not after it, and only here; DeleteHeartItem
        // does not do it.
        m_height -= h;
        float start = GameClock.Time;
        while (true)
        {
            // The share of the time that has passed. With a removed height of 100, 0.05 s gives t
            // = 0.25 and the rows stand 25 higher.
            float t = (GameClock.Time - start) / GapCloseSeconds;
            if (t >= 1f)
                break;
            foreach ((TeamChattingBaseItem item, Vector3 pos) in below)
                item.Transform.LocalPosition = pos + new Vector3(0f, h * t, 0f);
            yield return null;
        }
        // The loop leaves without drawing t = 1, so the exact end position is set here. Otherwise
        // the rows would stop slightly short and no longer match m_height.
        foreach ((TeamChattingBaseItem item, Vector3 pos) in below)
            item.Transform.LocalPosition = pos + new Vector3(0f, h, 0f);
    }

    /// <summary>Follows new content only when the view stood at the previous end (or always, to the end).</summary>
    public IEnumerator CoUpdateAutoScroll(float fromHeight, float toHeight, bool toBottom) =>
        ChatListScroll.CoAutoScroll(m_scrollVertical, fromHeight, toHeight, toBottom);

    public void OnClickedSendChatting()
    {
        // Only selects the input field; the text is sent by OnInputSubmitChatting.
        if (m_goInputChatting != null)
            m_goInputChatting.isSelected = true;
    }

    /// <summary>A line of only spaces is dropped; a sent line shows when the server pushes it back.</summary>
    public void OnInputSubmitChatting()
    {
        if (m_goInputChatting == null)
            return;
        string text = m_goInputChatting.value;
        // Cleared before the check, so a blank entry empties the field too. The check removes
        // spaces from a copy only: " hi " is sent with its spaces.
        m_goInputChatting.value = "";
        if (text.Replace(" ", "", StringComparison.Ordinal).Length == 0)
            return;
        GameServerManager.Inst?.OnSendPacketNoRecv(GameServerRequests.AddTeamChatting(text));
    }

    /// <summary>Asks when the game clock has passed the next allowed time (the same clock the button shows).</summary>
    public void OnClickedAskTeamHeart()
    {
        if (Team?.memberMyself is not { } me || UserData.InstOrNull is not { } user)
        {
            Debug.LogError("[PageTeamTabChatting] Error UserData.Inst.team.memberMyself = null!!");
            return;
        }
        long now = user.GetUnixTimeNowUTC();
        // The click checks the time itself and does not rely on the button's look. A negative
        // clock value is refused as well.
        if (now < 0 || now < me.heartNextTime)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PageTeamTabChatting] Ask heart too early now:{0} next:{1}", now, me.heartNextTime));
            return;
        }
        // Every path from here ends in the callback, which closes the loading popup; without a
        // manager it is called directly for that reason.
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.AskTeamHeart(), OnCallbackReqAskTeamHeart);
        else
            OnCallbackReqAskTeamHeart(RetCode.kNotConnect);
    }

    /// <summary>
    /// Closes the popup whatever the result. A granted request gets its row from the AskHeart or
    /// DeleteAndAskHeart event, not from here.
    /// </summary>
    public void OnCallbackReqAskTeamHeart(RetCode ret) => PopupManager.Inst?.CloseLoading();

    public void OnClickedHelpTeamHeart(TeamChattingHeartItem item)
    {
        PopupManager.Inst?.AddLoading();
        // Must be set before sending, because without a manager the callback runs before this
        // method returns.
        m_targetHelpTeamHeart = item;
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.HelpTeamHeart(item.nid), OnCallbackReqHelpTeamHeart);
        else
            OnCallbackReqHelpTeamHeart(RetCode.kNotConnect);
    }

    /// <summary>A help the server took gives one coin, flying from the helped request.</summary>
    public void OnCallbackReqHelpTeamHeart(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == RetCode.kSuccess)
        {
            // The start point is the helped row's coin anchor. If that is missing an error is
            // logged, and the coin is still given with no start position.
            Vector3[] from = [];
            if (m_targetHelpTeamHeart?.transCoinEffect is { } anchor)
                from = [anchor.Position];
            else
                Debug.LogError("[PageTeamTabChatting] Error m_targetHelpTeamHeart == null");
            LobbyStage.Inst?.PlayAnimationUpdateItem(CommonValue.ItemCategory.Coin, 0, 1, false, false, from);
            UserData.InstOrNull?.Save();
        }
        // Cleared after a failure too, so a later reply cannot use an old row.
        m_targetHelpTeamHeart = null;
    }

    public void OnClickedMoveToBottom()
    {
        // The jump is queued like any other event, so it waits for a running one and does not
        // compete with it for the scroll view. The button hides at once, before the jump has run.
        Team?.teamEvents.Add(new TeamEvent(TeamEvent.Type.MoveToBottom));
        m_goButtonMoveToBottom?.SetActive(false);
    }
}
