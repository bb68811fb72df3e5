/*
 * Feeds chat packets into the hub as if the game server had sent them, and checks the popup's
 * rows, the muted input, the preview and the channel list. The level page keeps the received
 * lines, the popup queues them in m_chattingEvent and turns them into rows over several frames,
 * and the preview reads the page's list when told to. Tests therefore wait until that queue is
 * empty and m_isUpdateEvent is false before they judge the rows. The last test sends a line over a
 * real loopback connection to a scripted server.
 */
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Tests.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The lobby chat popup, its channel list and the level page's preview, over lines the game server pushes.</summary>
public sealed class LobbyChatTests : IDisposable
{
    private readonly LobbyRig m_rig = GameRig.Lobby();

    /// <summary>
    /// Lines from 77 count as the player's own, and the scripted server's login answer uses the
    /// same number.
    /// </summary>
    public LobbyChatTests() => m_rig.User.memberNo = 77;

    public void Dispose() => m_rig.Dispose();

    private PageLevel Page => m_rig.LevelPage;

    /// <summary>
    /// Packs one chat line and handles it at once on the calling thread, with no socket. The fields
    /// must stay in this order because the receiver reads them by position.
    /// </summary>
    private static void Line(uint nid, string nick, string message) =>
        NetServices.gameServerHub.ProcessReceivePacket(Received(enGeneralServerPacket.ksLobbyChatting,
            Bytes.Of(b => { b.U4(nid); b.Str(nick); b.WStr(message); b.U1(0); b.U4(0); b.U4(0); }), 0));

    private LobbyChattingListPopup OpenChat()
    {
        m_rig.Popups.AddPopup(new PopupParam(T.LobbyChattingList, null), false);
        return m_rig.WaitOpen<LobbyChattingListPopup>(T.LobbyChattingList);
    }

    /// <summary>
    /// System rows are left out, so an index in this list can differ from the one in m_itemList.
    /// </summary>
    private static List<string> Shown(LobbyChattingListPopup popup) =>
        popup.m_itemList.OfType<LobbyChattingChatItem>().Select(r => r.m_info!.message).ToList();

    [Fact]
    public void LinesArrivingTogetherAllPlayInOrderAndTheHundredAndFirstRowDropsTheOldest()
    {
        LobbyChattingListPopup popup = OpenChat();
        Assert.Empty(popup.m_itemList);
        // Two lines stamped in the same frame (the same real time as the popup's last look) both show.
        Line(5, "Ann", "one");
        Line(6, "Bo", "two");
        // Both conditions are needed: the count can already be 2 while the popup is still bringing
        // in the last row.
        Assert.True(m_rig.Host.RunUntil(() => popup.m_itemList.Count == 2 && !popup.m_isUpdateEvent, 5f));
        Assert.Equal(["one", "two"], Shown(popup));

        // Ten lines a frame: the level page keeps its newest 50 only.
        for (int i = 0; i < 100; i++)
        {
            Line(5, "Ann", "n" + i);
            // A frame runs at i = 9, 19 and so on, so the popup can take each ten lines before the
            // page's limit of 50 drops them.
            if (i % 10 == 9)
                m_rig.Host.StepFrame(Rig.Frame);
        }
        Assert.True(m_rig.Host.RunUntil(() => popup.m_chattingEvent.Count == 0 && !popup.m_isUpdateEvent, 60f));
        // 2 + 100 = 102 lines came in. With "n0" now the first row, "one" and "two" are the two
        // that were dropped.
        Assert.Equal(LobbyChattingListPopup.ItemMax, popup.m_itemList.Count);
        Assert.Equal(("n0", "n99"), (Shown(popup)[0], Shown(popup)[^1]));
    }

    [Fact]
    public void OwnLinesPastTheViewGlideTheListToShowTheNewest()
    {
        LobbyChattingListPopup popup = OpenChat();
        for (int i = 0; i < 14; i++)
            Line(77, "Me", "line " + i);
        Assert.True(m_rig.Host.RunUntil(() => popup.m_itemList.Count == 14 && popup.m_chattingEvent.Count == 0 && !popup.m_isUpdateEvent, 60f));
        // The rows are all in by now. The extra second lets the list finish its glide before
        // positions are read.
        m_rig.StepSeconds(1f);
        // Corner 0 gives the view's lower edge and corner 1 its upper edge.
        System.Numerics.Vector3[] clip = popup.m_goPanelScroll!.worldCorners;
        float Top(LobbyChattingBaseItem row) => row.Transform.Position.Y;
        // m_height is the height of the stacked rows, measured down from the parent's origin, so
        // this point is the newest row's bottom. It is turned into world space to compare with the
        // view's corners.
        float bottom = popup.m_parentItem!.Transform.TransformPoint(new System.Numerics.Vector3(0f, -popup.m_height, 0f)).Y;
        // The newest row's bottom sits inside the view, the oldest has gone out above it.
        Assert.InRange(bottom, clip[0].Y, clip[1].Y);
        Assert.True(Top(popup.m_itemList[0]) > clip[1].Y, "the oldest row is still in view");
        Assert.True(popup.m_scrollVertical!.IsPosBottom());
    }

    [Fact]
    public void AFloodRefusalMutesTheInputAndShowsTheTimeLeft()
    {
        LobbyChattingListPopup popup = OpenChat();
        NetServices.gameServerHub.ProcessReceivePacket(Received(enGeneralServerPacket.ksResLobbyChatting, [(byte)RetCode.kErrLobbyChattingTooMany], 0));
        // Set after the refusal so that this end time is the one the popup reads. The half second
        // is slack: after the 0.1 second step about 75.4 seconds remain, which still shows as
        // 1:15.
        Page.m_chattingIgnoreEndTime = GameClock.RealtimeSinceStartup + 75.5f;
        m_rig.StepSeconds(0.1f);
        Assert.False(popup.m_goChattingEnable!.ActiveSelf);
        Assert.True(popup.m_goChattingDisable!.ActiveSelf);
        Assert.Contains("1:15", popup.m_goChattingDisableTime!.text, StringComparison.Ordinal);
        // The refusal's own system line shows as a system row.
        Assert.True(m_rig.Host.RunUntil(() => popup.m_itemList.OfType<LobbyChattingSystemItem>().Any(), 5f));
    }

    [Fact]
    public void ThePreviewShowsTheNewestPlayerLinesAndHidesRowsItCannotFill()
    {
        LobbyChattingTooltip tooltip = Page.m_goChattingTooltip!;
        Line(5, "Ann", "l1");
        Line(6, "Bo", "l2");
        tooltip.Init(Page);
        // Two lines for three rows: the third row is switched off rather than left blank.
        Assert.Equal([true, true, false], tooltip.m_item.Select(r => r.SceneObject.ActiveSelf));
        NetServices.gameServerHub.ProcessReceivePacket(Received(enGeneralServerPacket.ksResLobbyChatting, [(byte)RetCode.kErrLobbyChattingTooMany], 0));
        for (int i = 3; i <= 5; i++)
            Line(5, "Ann", "l" + i);
        // The preview is filled again from the page's list. Five player lines have arrived for
        // three rows, so l1 and l2 fall out, and the order stays oldest to newest.
        tooltip.InitMessage(Page.chattingList);
        Assert.Equal(["l3", "l4", "l5"], tooltip.m_item.Select(r => r.m_goMessage!.text));
    }

    [Fact]
    public void ThePreviewLeavesThePlayButtonAndTheChestsFree()
    {
        Line(5, "Ann", "l1");
        LobbyChattingTooltip tooltip = Page.m_goChattingTooltip!;
        // The plate's place matters just while the preview can be seen, so that is checked first.
        Assert.True(tooltip.SceneObject.ActiveInHierarchy);
        var plate = tooltip.SceneObject.Transform.Find("Plate")!.SceneObject.GetComponent<UIWidget>()!;
        var area = Rect(plate);
        foreach (SceneObject other in new[] { Page.m_goLevelButton!, Page.m_goIconItemPobbleChest!.SceneObject, Page.m_goIconItemStarChest!.SceneObject })
        {
            // Hidden widgets are measured too, so a chest that is not showing still keeps its
            // space.
            var o = Rect(other.GetComponentInChildren<UIWidget>(includeInactive: true)!);
            // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
            // edges that meet pass: a preview ending at 10 beside a button starting at 10 is
            // clear.
            Assert.False(area.l < o.r && o.l < area.r && area.b < o.t && o.b < area.t, $"the preview {area} covers {other.Name} {o}");
        }
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so they give the whole rectangle. Min and Max keep
    /// l below r and b below t even if the widget is mirrored.
    /// </summary>
    private static (float l, float b, float r, float t) Rect(UIWidget w)
    {
        System.Numerics.Vector3[] c = w.worldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    [Fact]
    public void ChannelRowsShowTheOpenAndTheFullChannelsAndAFullOneTakesNoTap()
    {
        GameServerManager manager = GameServerManager.Inst!;
        // The manager's list may already hold channels, so it is emptied to make the two rows
        // below the whole list.
        manager.chattingSvrList.Clear();
        manager.chattingSvrList.AddRange([Channel(0, 6001, 10, 300), Channel(1, 6002, 300, 300)]);
        m_rig.Popups.AddPopup(new PopupParam(T.LobbyChattingChannelList, null), false);
        var list = m_rig.WaitOpen<LobbyChattingChannelListPopup>(T.LobbyChattingChannelList);
        // 10 of 300 users leaves the channel open, while 300 of 300 makes it full.
        Assert.Equal([LobbyChattingChannelItem.State.Enable, LobbyChattingChannelItem.State.Disable], list.m_itemList.Select(r => r.state));
        // The shown number is idx + 1, so idx 0 reads "Channel 1".
        Assert.Equal(("Channel 1", "Channel 2"), (list.m_itemList[0].m_goName[0].text, list.m_itemList[1].m_goName[0].text));
        list.m_itemList[1].OnClickedItem();
        // A tap on an open channel could start loading, so no loading here shows that the full row
        // ignored it.
        Assert.False(m_rig.Popups.isLoading);
    }

    private static ChattingServerInfo Channel(int idx, int port, int users, int max) =>
        new() { idx = idx, dns = "", ip = "127.0.0.1", port = port, userCount = users, userMax = max };

    [Fact]
    public void ALineOfSpacesIsNotSentButTheInputIsCleared_AndSendAndCloseTakeTapsOnceTheChatIsOpen()
    {
        using var server = new ScriptedGameServer();
        UseLoopbackSettings(m_rig.Host);
        // The server is chosen before the chat sends anything, since the connection is opened on
        // the first send.
        GameServerManager.Inst!.SetServerType(GameServerManager.SocketServerType.LS, server.Info);
        m_rig.User.levelInfo.UpdateNickName("Mo");
        LobbyChattingListPopup popup = OpenChat();
        // A tap on the field focuses it for typing.
        m_rig.TapButton(popup, nameof(LobbyChattingListPopup.OnClickedChattingInput));
        Assert.True(popup.m_goInputChatting!.isSelected);
        popup.m_goInputChatting.value = "   ";
        m_rig.TapButton(popup, nameof(LobbyChattingListPopup.OnInputSubmitChatting));
        Assert.Equal("", popup.m_goInputChatting.value);
        m_rig.StepSeconds(0.3f);
        // Sending would open the connection, so being unconnected after 0.3 seconds shows that the
        // spaces went nowhere.
        Assert.False(TCPSessionManager.IsConnected);

        popup.m_goInputChatting.value = "hi [b]all";
        m_rig.TapButton(popup, nameof(LobbyChattingListPopup.OnInputSubmitChatting));
        // One watch limits the three waits below to 20 seconds in total. Frames are stepped by
        // zero seconds because the socket works in real time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!TCPSessionManager.IsConnected && watch.Elapsed.TotalSeconds < 20)
            m_rig.Host.StepFrame(0f);
        // The order follows the exchange: accept and greet, wait for the client's login, answer
        // it, and then the held chat line arrives.
        server.AcceptAndGreet();
        while (!server.HasData && watch.Elapsed.TotalSeconds < 20)
            m_rig.Host.StepFrame(0f);
        server.AnswerLogin(memberNo: 77);
        while (!server.HasData && watch.Elapsed.TotalSeconds < 20)
            m_rig.Host.StepFrame(0f);
        ReceivePacket sent = server.ReadRequest();
        Assert.Equal((int)enGeneralClientPacket.kcReqLobbyChatting, (int)sent.packetType);
        // The brackets reach the server as typed, so nothing is stripped or escaped on the way
        // out.
        Assert.Equal(("Mo", "hi [b]all"), (new string(sent.DecodeString()), new string(sent.DecodeWString())));
        // Nothing is added before the server's line comes back.
        Assert.Empty(popup.m_itemList);
        m_rig.TapButton(popup, nameof(Popup.OnClickedClose));
        Assert.True(m_rig.Host.RunUntil(() => !m_rig.IsOpen(T.LobbyChattingList), 5f));
    }
}
