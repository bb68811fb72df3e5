using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// Two game clients on one chat channel of the local server: this test's shipped lobby and a second one in a
/// process of its own. A flood mutes the sender for a minute on the server and in its chat, and nothing refused
/// reaches the other player.
/// </summary>
public sealed class LobbyChatFloodTests : IAsyncLifetime
{
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly StepClock m_serverClock = new();
    private LocalServerHost m_server = null!;

    public async Task InitializeAsync() =>
        m_server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            GameServerPort = 0,
            // One channel, so both players are on it.
            ChannelPorts = [0],
            DatabasePath = Path.Combine(m_dir, "server.db"),
            GameServer = new GameServerOptions { Clock = m_serverClock },
        });

    public async Task DisposeAsync()
    {
        Application.PersistentDataPath = null;
        await m_server.DisposeAsync();
    }

    private sealed class StepClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private string Root => m_server.BaseUrl.Substring(0, m_server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    /// <summary>Lets the game's clock run on by the seconds in short frames, each waiting a moment for the server's answers (its pings among them).</summary>
    private static void Pass(LobbyRig rig, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            rig.Host.StepFrame(0.25f);
            Thread.Sleep(2);
        }
    }

    private static string MuteLabel(PageLevel page)
    {
        int left = (int)(page.chattingIgnoreEndTime - GameClock.RealtimeSinceStartup);
        return string.Create(CultureInfo.InvariantCulture, $"{left / 60}:{left % 60:00}");
    }

    private static void Say(LobbyChattingListPopup popup, string text)
    {
        popup.m_goInputChatting!.value = text;
        popup.OnInputSubmitChatting();
    }

    [Fact]
    public void AFloodMutesTheSenderForAMinuteAndTheOtherPlayerNeverGetsARefusedLine()
    {
        using var bea = ChatPeer.Start(Root, Path.Combine(m_dir, "bea"), "Bea");
        using LobbyRig rig = GameRig.OnlineLobby(Root, Path.Combine(m_dir, "ann"));
        PageLevel page = rig.LevelPage;
        GameServerManager manager = GameServerManager.Inst!;
        Assert.True(rig.RunUntil(() => manager.channelType == GameServerManager.ChannelType.Chatting, 30f), "no chat channel");
        rig.User.levelInfo.UpdateNickName("Ann");
        page.OnClickedShowChattingPopup();
        Assert.True(rig.RunUntil(() => rig.IsOpen(PopupManager.PopupType.LobbyChattingList), 30f), "the chat did not open");
        var popup = rig.Popup<LobbyChattingListPopup>(PopupManager.PopupType.LobbyChattingList);
        Assert.Equal(bea.ChannelPort, page.GetLobbyChattingChannelInfo()!.port);

        // Six lines typed at once: the sixth is over the limit.
        for (int i = 0; i < 6; i++)
            Say(popup, "flood " + i);
        Assert.True(rig.RunUntil(() => page.isChattingIgnore, 20f), "no mute");
        Assert.True(rig.RunUntil(() => popup.m_itemList.OfType<LobbyChattingSystemItem>().Any(), 10f), "no system row for the refusal");
        int left = (int)(page.chattingIgnoreEndTime - GameClock.RealtimeSinceStartup);
        Assert.InRange(left, 58, 60);
        Assert.False(popup.m_goChattingEnable!.ActiveSelf);
        Assert.True(popup.m_goChattingDisable!.ActiveSelf);
        Assert.Contains(MuteLabel(page), popup.m_goChattingDisableTime!.text, StringComparison.Ordinal);
        Assert.True(rig.RunUntil(() => bea.Lines.Count >= 5, 20f), "the other player got " + bea.Lines.Count + " lines");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => ("Ann", "flood " + i)), bea.Lines);

        // The countdown runs; typing while muted sends nothing.
        Pass(rig, 15f);
        Assert.InRange((int)(page.chattingIgnoreEndTime - GameClock.RealtimeSinceStartup), left - 16, left - 14);
        Assert.Contains(MuteLabel(page), popup.m_goChattingDisableTime.text, StringComparison.Ordinal);
        Say(popup, "typed while muted");

        // Past the flood window the server still holds the mute: a line sent past the chat's own lock is refused too.
        m_serverClock.Now += TimeSpan.FromSeconds(30);
        int refusals = page.chattingList.Count(l => l.isSystemMessage);
        manager.OnSendPacketNoRecv(GameServerRequests.LobbyChatting("Ann", "sent around the lock"));
        Assert.True(rig.RunUntil(() => page.chattingList.Count(l => l.isSystemMessage) == refusals + 1, 20f), "the server let a muted line through");

        // A minute after the flood on the server, and once the chat's own time is up, the player chats again.
        m_serverClock.Now += TimeSpan.FromSeconds(31);
        Pass(rig, 61f);
        Assert.True(rig.RunUntil(() => !page.isChattingIgnore && popup.m_goChattingEnable.ActiveSelf, 5f));
        Assert.False(popup.m_goChattingDisable.ActiveSelf);
        Assert.Equal(GameServerManager.ChannelType.Chatting, manager.channelType);
        Say(popup, "after the mute");
        Assert.True(rig.RunUntil(() => popup.m_itemList.OfType<LobbyChattingChatItem>().Any(r => r.m_isMyself && r.m_info!.message == "after the mute"), 20f));

        bea.Say("welcome back");
        Assert.True(rig.RunUntil(() => page.chattingList.Any(l => l.nickName == "Bea" && l.message == "welcome back"), 20f));
        // The line after the first five is the one after the mute: nothing refused reached the other player.
        Assert.True(rig.RunUntil(() => bea.Lines.Count >= 7, 20f), "the other player got " + bea.Lines.Count + " lines");
        Assert.Equal([("Ann", "after the mute"), ("Bea", "welcome back")], bea.Lines.Skip(5));
        Assert.DoesNotContain(page.chattingList, l => l.message is "flood 5" or "typed while muted" or "sent around the lock");
    }
}

/// <summary>The second game client: the chat peer program, reporting the lines its level page receives.</summary>
internal sealed class ChatPeer : IDisposable
{
    private readonly Process m_process;
    private readonly BlockingCollection<string> m_lines = new();
    private readonly List<(string Nick, string Message)> m_received = new();

    private ChatPeer(Process process)
    {
        m_process = process;
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                m_lines.Add(line);
            m_lines.CompleteAdding();
        }) { IsBackground = true };
        reader.Start();
    }

    public int ChannelPort { get; private set; }

    public static ChatPeer Start(string serverRoot, string dataDir, string nickName)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tapclear.ChatPeer.dll"));
        start.ArgumentList.Add(serverRoot);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(nickName);
        start.Environment["XDG_DATA_HOME"] = dataDir;
        var peer = new ChatPeer(Process.Start(start)!);
        // The peer builds its content and boots into the lobby first.
        string ready = peer.Next(120);
        Assert.StartsWith("ready ", ready, StringComparison.Ordinal);
        peer.ChannelPort = int.Parse(ready.Split(' ')[2], CultureInfo.InvariantCulture);
        return peer;
    }

    private string Next(int seconds)
    {
        Assert.True(m_lines.TryTake(out string? line, TimeSpan.FromSeconds(seconds)), "the chat peer said nothing" + (m_process.HasExited ? ", and ended with " + m_process.ExitCode.ToString(CultureInfo.InvariantCulture) + ": " + m_process.StandardError.ReadToEnd() : ""));
        Assert.False(line!.StartsWith("error", StringComparison.Ordinal), line);
        return line;
    }

    /// <summary>The chat lines the peer's level page received so far, as nickname and message, oldest first.</summary>
    public List<(string Nick, string Message)> Lines
    {
        get
        {
            while (m_lines.TryTake(out string? line))
            {
                if (!line.StartsWith("line\t", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split('\t');
                m_received.Add((parts[2], parts[3]));
            }
            return m_received;
        }
    }

    public void Say(string text) => m_process.StandardInput.WriteLine("say " + text);

    public void Dispose()
    {
        try
        {
            m_process.StandardInput.WriteLine("quit");
            if (!m_process.WaitForExit(10_000))
                m_process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        catch (IOException)
        {
        }
        m_process.Dispose();
    }
}
