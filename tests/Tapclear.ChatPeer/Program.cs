using System.Collections.Concurrent;
using System.Globalization;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Tests.Support;

// A second game client for the lobby chat tests. It boots the shipped lobby against the local server at the
// given root, with its own data folder and nickname, waits for its chat channel and opens the chat popup, then
// prints:
//   ready <member number> <channel port>
//   line <member number> <nickname> <message>      (tab-separated, one per line the level page receives)
//   muted <0|1>                                    (whenever the level page's mute starts or ends)
// and takes, one a line on its standard input:
//   say <text>    the text typed into the chat popup and submitted
//   quit          ends the process
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Tapclear.ChatPeer <server root> <data folder> <nickname>");
    return 2;
}
string root = args[0], dataDir = args[1], nickName = args[2];
Directory.CreateDirectory(dataDir);
Application.PersistentDataPath = dataDir;
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
var commands = new ConcurrentQueue<string>();
var reader = new Thread(() =>
{
    while (Console.In.ReadLine() is { } line)
        commands.Enqueue(line);
    commands.Enqueue("quit");
}) { IsBackground = true };
reader.Start();

using LobbyRig rig = GameRig.OnlineLobby(root, dataDir);
GameServerManager manager = GameServerManager.Inst!;
if (!rig.RunUntil(() => manager.channelType == GameServerManager.ChannelType.Chatting, 30f))
    return Fail("no chat channel");
rig.User.levelInfo.UpdateNickName(nickName);
// The chat button asks for the channel list and opens the chat.
rig.LevelPage.OnClickedShowChattingPopup();
if (!rig.RunUntil(() => rig.IsOpen(PopupManager.PopupType.LobbyChattingList), 30f) || rig.LevelPage.GetLobbyChattingChannelInfo() is not { } channel)
    return Fail("the chat did not open");
rig.RunUntil(() => false, 0.5f);
var popup = rig.Popup<LobbyChattingListPopup>(PopupManager.PopupType.LobbyChattingList);
output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {rig.User.memberNo} {channel.port}"));

PageLevel page = rig.LevelPage;
long lastSerial = 0;
bool muted = false;
var watch = System.Diagnostics.Stopwatch.StartNew();
TimeSpan last = watch.Elapsed;
while (true)
{
    while (commands.TryDequeue(out string? command))
    {
        if (command == "quit")
            return 0;
        if (command.StartsWith("say ", StringComparison.Ordinal))
        {
            popup.m_goInputChatting!.value = command.Substring(4);
            popup.OnInputSubmitChatting();
        }
    }
    foreach (LobbyChattingInfo line in page.chattingList)
    {
        if (line.serial <= lastSerial)
            continue;
        lastSerial = line.serial;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"line\t{line.m_nid}\t{Flat(line.nickName)}\t{Flat(line.message)}"));
    }
    if (page.isChattingIgnore != muted)
    {
        muted = page.isChattingIgnore;
        output.WriteLine(muted ? "muted 1" : "muted 0");
    }
    // Frames as long as the real time between them, as a player's are.
    Thread.Sleep(4);
    TimeSpan now = watch.Elapsed;
    rig.Host.StepFrame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
    last = now;
}

int Fail(string what)
{
    output.WriteLine("error " + what + ": " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));
    return 1;
}

static string Flat(string text) => text.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
