using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// The shipped lobby against the local server: the web login and game-server list, the chat task's redirect to a
/// channel server of its own port, and a line a second client sends landing in the lobby's chat list.
/// </summary>
public sealed class LobbyChatRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public LobbyChatRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    public void Dispose() => Application.PersistentDataPath = null;

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    /// <summary>Steps frames with the clock held while the network answers (a limit of real time at most).</summary>
    private static bool Run(LobbyRig rig, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > LoopbackPeer.RealLimitSeconds)
                return false;
            rig.Host.StepFrame(0f);
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void TheLobbyTakesAChatChannelAndASecondClientsLineLandsInItsChatList()
    {
        using var rig = GameRig.OnlineLobby(Root, m_dataDir);
        GameServerManager manager = GameServerManager.Inst!;
        Assert.NotEmpty(manager.lsList);
        Assert.Equal(Server.GameServer.Port, manager.lsList[0].port);
        Assert.True(Run(rig, () => manager.channelType == GameServerManager.ChannelType.Chatting),
            "no chat channel: " + string.Join(" | ", rig.Log.Lines.Select(l => l.Text).Where(t => t.Contains("Game", StringComparison.Ordinal) || t.Contains("TCP", StringComparison.Ordinal) || t.Contains("CoConnect", StringComparison.Ordinal)).TakeLast(12)));
        GameServerListener channel = Server.Channels.Channels.Single(c => manager.IsCurrServer("", "127.0.0.1", c.Port));
        Assert.NotEqual(Server.GameServer.Port, channel.Port);
        Assert.True(rig.LevelPage.m_goChattingEnable!.ActiveSelf);

        // The channel list: both channels open, the closed one skipped but counted.
        var results = new List<RetCode>();
        manager.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), r => results.Add(r));
        Assert.True(Run(rig, () => results.Count == 1));
        Assert.Equal(RetCode.kSuccess, results[0]);
        Assert.Equal([0, 2], manager.chattingSvrList.Select(c => c.idx));
        Assert.NotNull(rig.LevelPage.GetLobbyChattingChannelInfo());

        using RawGameClient other = RawGameClient.Connect(channel.Port)!;
        other.Send(other.Build(enGeneralClientPacket.kcLogin, p =>
        {
            p.Encode4(rig.User.memberNo);
            p.EncodeString(rig.User.deviceID);
            p.Encode1(1);
            p.Encode1(1);
            p.Encode2(0);
            p.Encode2(0);
        }));
        Assert.Equal(1, other.Read()!.Decode1());
        other.Send(other.Build(enGeneralClientPacket.kcReqLobbyChatting, p =>
        {
            p.EncodeString("Raw");
            p.EncodeWString("hello [b]lobby");
            p.Encode1(0);
            p.Encode4(0);
            p.Encode4(0);
        }));
        Assert.True(Run(rig, () => rig.LevelPage.chattingList.Count > 0));
        Assert.Equal("hello [b]lobby", rig.LevelPage.chattingList[^1].message);
        Assert.Equal("Raw", rig.LevelPage.chattingList[^1].nickName);

        // The chat popup from the level page: the line as a row, then the player's own line once the channel echoes it.
        rig.LevelPage.OnClickedShowChattingPopup();
        var popup = rig.WaitOpen<Tapclear.Lobby.LobbyChattingListPopup>(Tapclear.Frame.PopupManager.PopupType.LobbyChattingList);
        Assert.Contains(popup.m_itemList.OfType<Tapclear.Lobby.LobbyChattingChatItem>(), r => r.m_info!.message == "hello [b]lobby");
        rig.User.levelInfo.UpdateNickName("Host");
        popup.m_goInputChatting!.value = "hi back";
        popup.OnInputSubmitChatting();
        Assert.True(rig.RunUntil(() => popup.m_itemList.OfType<Tapclear.Lobby.LobbyChattingChatItem>().Any(r => r.m_info!.message == "hi back" && r.m_isMyself), 10f));
        // Logging in, taking a channel and chatting against a working server is no fault (the rig runs without sounds).
        Assert.DoesNotContain(rig.Log.Errors, e => !e.StartsWith("[CSVSoundInfo]", StringComparison.Ordinal));
    }
}
