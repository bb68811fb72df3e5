/*
 * Runs the local server as a child process, kills it and starts it again, to show how the client
 * notices the loss, fails while the server is down and connects afterwards. The ports and the
 * database path are fixed per test instance, so a second Start comes back at the same addresses.
 * Start and Stop share m_server, the one running process. The first test pumps a bare frame and
 * uses the sockets directly; the second goes through a lobby and the manager, with RunTimed tying
 * the game clock to real time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tapclear.Engine;
using Tapclear.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;

namespace Tapclear.Tests.Net;

/// <summary>The local server as a child process, killed by its process id and started again on the same ports.</summary>
public sealed class GameServerReconnectTests : IDisposable
{
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly int m_webPort = FreePort();
    private readonly int m_gamePort = FreePort();
    private readonly int m_chatPort1 = FreePort();
    private readonly int m_chatPort2 = FreePort();
    private Process? m_server;

    public void Dispose()
    {
        // The process has to end before its working directory and database can be deleted. A
        // directory that still cannot be removed is left behind without failing the test.
        Stop();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a port. The listener is stopped again so that the
    /// child process can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Starts the server's program beside the tests and waits until its game port listens.</summary>
    private void Start()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tapclear.LocalServer.dll");
        // Uses the host named by the environment if there is one, otherwise the dotnet command
        // found on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = m_dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "exec", dll, "--port", m_webPort.ToString(), "--game-port", m_gamePort.ToString(),
                     "--channel-ports", m_chatPort1 + "," + m_chatPort2, "--db", Path.Combine(m_dir, "server.db") })
            info.ArgumentList.Add(arg);
        var ready = new TaskCompletionSource();
        Process p = Process.Start(info)!;
        // Runs on another thread for each output line, with null at the end of the stream. The
        // line must name this test's game port to count as ready.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith("Local game server on 127.0.0.1:" + m_gamePort, StringComparison.Ordinal))
                ready.TrySetResult();
        };
        // The text is dropped, but the pipe must still be read: a full one would block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Stored before the wait, so Dispose still stops the process when it does not become ready
        // in time.
        m_server = p;
        Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(30)), "the local server did not start");
    }

    private void Stop()
    {
        // Does nothing when no server runs, so Dispose may follow a test that already stopped it.
        if (m_server == null)
            return;
        try
        {
            // A process that has already ended makes the lookup or the kill throw; both count as
            // stopped.
            Process.GetProcessById(m_server.Id).Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
        }
        // Waits for the exit so that the ports are free before the next Start binds them.
        m_server.WaitForExit(10_000);
        m_server.Dispose();
        m_server = null;
    }

    [Fact]
    public void AKilledServerIsReportedOnceAndTheNextAttemptReachesItsRestart()
    {
        using FrameRig rig = GameRig.Frame();
        UseLoopbackServer(rig.Host, new SocketServerInfo("", "127.0.0.1", m_gamePort));
        Start();
        GameSocket.Inst!.Connect();
        Assert.True(Pump(rig.Host, () => GameSocket.Inst.headerTypeSet), "no greeting");

        Stop();
        // The client learns of the loss only while frames run, and then drops its session.
        Assert.True(Pump(rig.Host, () => TCPSessionManager.Inst.session == null, 10));
        Assert.NotEqual(TCPSessionManager.enNetworkState.Connected, TCPSessionManager.Inst.netState);
        // A few more frames give a repeated report the chance to show up in the log.
        rig.Host.StepFrames(5);
        Assert.Single(rig.Log.Lines, l => l.Text.StartsWith("[TCPSessionMan] Log : Disconnected", StringComparison.Ordinal));

        // While it is down an attempt fails at once and leaves no session behind.
        var outcomes = new List<bool>();
        TCPSessionManager.Inst.InitTCPSocket(outcomes.Add);
        Assert.True(Pump(rig.Host, () => outcomes.Count > 0));
        Assert.Equal([false], outcomes);
        Assert.Null(TCPSessionManager.Inst.session);

        Start();
        GameSocket.Inst.Connect();
        Assert.True(Pump(rig.Host, () => GameSocket.Inst.headerTypeSet), "no greeting after the restart");
        Assert.True(TCPSessionManager.IsConnected);
        Assert.InRange(GameSocket.Inst.headerType, 1, 15);
    }

    /// <summary>
    /// Steps frames that last the real time between them (at most 0.1 s), waiting a little in real time between
    /// them, until the condition holds: the game's clock never runs ahead of the server process, however loaded the
    /// machine. False after <see cref="LoopbackPeer.RealLimitSeconds"/> of real time.
    /// </summary>
    private static bool RunTimed(StageRig rig, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        TimeSpan last = watch.Elapsed;
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(LoopbackPeer.RealLimitSeconds))
        {
            Thread.Sleep(2);
            TimeSpan now = watch.Elapsed;
            // A pause of 20 ms steps 0.02 s, while a stall of three seconds steps only 0.1 s. The
            // lower bound keeps the clock moving.
            rig.Host.StepFrame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
        // Asked again, so a condition met by the last frame before the limit still counts.
        return condition();
    }

    [Fact]
    public void WhileTheServerIsDownARequestEndsNotLoggedInAndAfterItsRestartTheSameChatServerIsBack()
    {
        Start();
        string dataDir = TestContent.NewTempDir();
        try
        {
            using LobbyRig rig = GameRig.OnlineLobby("http://127.0.0.1:" + m_webPort, dataDir);
            GameServerManager manager = GameServerManager.Inst!;
            Assert.True(RunTimed(rig, () => manager.channelType == GameServerManager.ChannelType.Chatting), "no chat channel");
            // Kept from before the kill, to compare with the server reached after the restart.
            SocketServerInfo chat = manager.GetServerInfo()!;
            Assert.Contains(chat.port, new[] { m_chatPort1, m_chatPort2 });

            Stop();
            var results = new List<RetCode>();
            // Nothing listens now, so the request cannot log in and ends with kNotLogin instead of
            // waiting forever.
            manager.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), results.Add);
            Assert.True(RunTimed(rig, () => results.Count == 1));
            Assert.Equal([RetCode.kNotLogin], results);

            Start();
            // The request alone brings the connection back; the test makes no connect or login
            // call of its own.
            manager.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), results.Add);
            Assert.True(RunTimed(rig, () => results.Count == 2));
            Assert.Equal(RetCode.kSuccess, results[1]);
            Assert.True(manager.isLogin);
            Assert.True(manager.IsCurrServer(chat.dns, chat.ip, chat.port));
        }
        finally
        {
            // The path is static and would carry over into later tests. The rig is disposed before
            // this runs.
            Application.PersistentDataPath = null;
        }
    }
}
