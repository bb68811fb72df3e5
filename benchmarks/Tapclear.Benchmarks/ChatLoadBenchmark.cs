/*
 * Measures chat delivery through a local server started in this process with a temporary database.
 * Clients connect and log in one after another, then a reading task for each of them starts before
 * the first line is sent. The senders run for the asked time, a settling wait lets late lines
 * arrive, and the sockets are closed so that the readers end. Only then are the received lists
 * compared with the first client's list and the figures printed. The settings held in
 * GameServerSettings.Current must be set first, because the server start and the clients' framing
 * follow.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Benchmarks;

/// <summary>
/// The lobby chat under load: clients (200 by default) log in on one chat channel of a fresh local server and
/// each sends a line every 2.2 s (under the flood limit of five in ten seconds) for the given time, while every
/// client reads every line. Checks that each client received every accepted line, in one order for all and in
/// each sender's own order, and prints the delivery latencies (send to arrival, one clock for all).
/// </summary>
public static class ChatLoadBenchmark
{
    /// <summary>
    /// With 200 clients this gives about 200 / 2.2 = 91 lines a second, and as each goes to all 200
    /// clients, about 18,000 deliveries a second.
    /// </summary>
    private static readonly TimeSpan LineInterval = TimeSpan.FromSeconds(2.2);

    /// <summary>
    /// Blocks until the run is over. The result is 0 when no line was lost, the orders agree and no
    /// connection closed early, otherwise 1.
    /// </summary>
    public static int Quick(int seconds, int clients = 200) => Run(seconds, clients).GetAwaiter().GetResult();

    private static async Task<int> Run(int seconds, int clients)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-chat-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameServerSettings.Current = GameServerSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "gameserver.xml")));
        // Port 0 lets the system pick free ports, so runs do not collide; the channel's real port
        // is read back below. The connection limit follows the client count, with 16 to spare.
        await using LocalServerHost server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            GameServerPort = 0,
            ChannelPorts = [0],
            DatabasePath = Path.Combine(dir, "load.db"),
            GameServer = new GameServerOptions { MaxConnections = clients + 16 },
        });
        int port = server.Channels.Channels[0].Port;
        var players = new LoadClient[clients];
        for (int i = 0; i < clients; i++)
        {
            // The account is made in the store directly, with a device id of its own for each
            // client; the id and device id are what the client then logs in with over the socket.
            Member m = server.Store.Login("chat-load-" + i.ToString(CultureInfo.InvariantCulture), "", "", 0, out _, out _);
            players[i] = await LoadClient.ConnectAndLogIn(port, m, i);
        }
        Console.WriteLine(clients.ToString(CultureInfo.InvariantCulture) + " clients logged in on channel port " + port.ToString(CultureInfo.InvariantCulture));
        // ToArray starts the read loops here. A bare Select is lazy and would leave them unstarted
        // until they are awaited at the end.
        Task[] readers = players.Select(p => p.ReadLoopAsync()).ToArray();

        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        // Client 100 of 200 first waits 2200 * 100 / 200 = 1100 ms. The time is checked before
        // each send, so the last wait of a client can run up to one interval past the end.
        await Task.WhenAll(players.Select(async p =>
        {
            // Spread over the interval, so the channel carries an even stream.
            await Task.Delay(TimeSpan.FromMilliseconds(LineInterval.TotalMilliseconds * p.Index / clients));
            while (clock.Elapsed < until)
            {
                p.SendLine();
                await Task.Delay(LineInterval);
            }
        }));
        // The number of lines each client should receive, its own included.
        int accepted = players.Sum(p => p.SentCount) - players.Sum(p => p.RefusedCount);
        // Every answer and line still on its way arrives within a few seconds.
        var settle = Stopwatch.StartNew();
        // Ends as soon as all clients have their lines and answers. After 20 s it gives up, and
        // what is still missing counts as lost.
        while (settle.Elapsed < TimeSpan.FromSeconds(20) && players.Any(p => p.Received.Count < accepted || p.AnswerCount < p.SentCount))
            await Task.Delay(100);
        double elapsed = clock.Elapsed.TotalSeconds;
        // The read loops end only when their connection does, so the sockets must be closed before
        // the readers are awaited.
        foreach (LoadClient p in players)
            p.Close();
        await Task.WhenAll(readers);

        List<(int Sender, int Seq)> order = players[0].Received;
        // Shortfalls are summed per client; the floor of 0 keeps a surplus at one client from
        // hiding a loss at another.
        int lost = players.Sum(p => Math.Max(0, accepted - p.Received.Count));
        int otherOrder = players.Count(p => !p.Received.SequenceEqual(order));
        // A sender's numbers must not fall, but gaps are allowed because a refused line uses up
        // its number too: 0, 1, 3 passes and 0, 3, 1 does not.
        int senderOrder = players.Count(p => p.Received.GroupBy(r => r.Sender).Any(g => !g.Select(r => r.Seq).SequenceEqual(g.Select(r => r.Seq).Order())));
        int refused = players.Sum(p => p.RefusedCount);
        int closed = players.Count(p => p.ClosedEarly);
        double[] all = players.SelectMany(p => p.LatenciesMs).Order().ToArray();
        // Picks from the sorted latencies by rank: for 1000 values, q = 0.5 takes index 500. The
        // cap keeps the index inside the array, and no deliveries give 0.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "lobby chat, {0} clients on one channel, {1:F1} s: {2} lines accepted ({3:F1}/s), {4} deliveries ({5:F0}/s); " +
            "lost {6}, clients with another order {7}, clients with a sender out of order {8}, refused with 19: {9}, connections closed early {10}",
            clients, elapsed, accepted, accepted / elapsed, all.Length, all.Length / elapsed, lost, otherOrder, senderOrder, refused, closed));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "delivery latency p50 {0:F2} ms, p90 {1:F2} ms, p99 {2:F2} ms, max {3:F2} ms", P(0.5), P(0.9), P(0.99), all.Length == 0 ? 0 : all[^1]));
        // The server is disposed only when the method returns, so its database may still be open;
        // a folder that cannot be deleted is left behind and does not fail the run.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        return lost == 0 && otherOrder == 0 && senderOrder == 0 && closed == 0 ? 0 : 1;
    }

    /// <summary>One chat client over a bare socket, with the game's own frame codecs and check bytes.</summary>
    private sealed class LoadClient
    {
        /// <summary>
        /// NoDelay sends each small frame at once; otherwise the system could hold it back to join
        /// it with later ones and inflate the latencies.
        /// </summary>
        private readonly Socket m_socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        private readonly object m_sendLock = new();
        private int m_sequence;
        private int m_headerType;
        /// <summary>
        /// Tells the reader, which may be on another thread, that the end of the connection was
        /// wanted.
        /// </summary>
        private volatile bool m_closing;

        private LoadClient(int index) => Index = index;

        public int Index { get; }
        public int SentCount { get; private set; }
        /// <summary>
        /// A field, as is AnswerCount, because Interlocked needs a reference to it.
        /// </summary>
        public int RefusedCount;
        public int AnswerCount;
        public bool ClosedEarly;
        /// <summary>
        /// Room for 32,768 lines, about six minutes at 91 a second, before the list has to grow
        /// while being timed.
        /// </summary>
        public readonly List<(int Sender, int Seq)> Received = new(1 << 15);
        public readonly List<double> LatenciesMs = new(1 << 15);

        private static GameServerSettings Settings => GameServerSettings.Current!;

        /// <summary>
        /// The greeting comes first and its first four bytes give the header type, which the login
        /// and all later frames need. A closed connection or a refused login throws IOException.
        /// </summary>
        public static async Task<LoadClient> ConnectAndLogIn(int port, Member m, int index)
        {
            var c = new LoadClient(index);
            await c.m_socket.ConnectAsync(IPAddress.Loopback, port);
            c.m_sequence = Settings.sendSeqStart;
            ReceivePacket greeting = await c.ReadAsync(0) ?? throw new IOException("no greeting");
            c.m_headerType = (int)greeting.Decode4();
            var login = new SendPacket(enGeneralClientPacket.kcLogin);
            login.Encode4(m.Nid);
            login.EncodeString(m.DeviceId);
            login.Encode1(1);
            login.Encode1(1);
            login.Encode2(1);
            login.Encode2(0);
            c.Send(login);
            ReceivePacket? result = await c.ReadAsync(c.m_headerType);
            if (result == null || result.packetType != enGeneralServerPacket.ksLoginResult || result.Decode1() != 1)
                throw new IOException("login refused");
            return c;
        }

        private void Send(SendPacket p)
        {
            // The check byte depends on the sequence number, so computing it, advancing the
            // sequence and sending stay together; frames then leave in sequence order.
            lock (m_sendLock)
            {
                // The cast keeps the low byte: sums of 300 and 5 give 300 ^ 5 = 297, sent as 41.
                byte check = (byte)((Settings.sendBase + m_sequence) ^ (m_headerType + Settings.modifier));
                p.PutPacket(m_headerType, check);
                m_sequence += Settings.sendSeqStep;
                m_socket.Send(p.bytes.AsSpan(0, p.offset));
            }
        }

        /// <summary>A line whose parameters name the sender and its line number and whose text is the send time.</summary>
        public void SendLine()
        {
            // ReadLoopAsync takes the fields back in this order, so both must change together.
            // Lines are numbered from 0, as SentCount is raised after it is encoded.
            var p = new SendPacket(enGeneralClientPacket.kcReqLobbyChatting);
            p.EncodeString("load" + Index.ToString(CultureInfo.InvariantCulture));
            p.EncodeWString(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            p.Encode1(0);
            p.Encode4((uint)Index);
            p.Encode4((uint)SentCount);
            SentCount++;
            Send(p);
        }

        public async Task ReadLoopAsync()
        {
            while (true)
            {
                ReceivePacket? r;
                try
                {
                    r = await ReadAsync(m_headerType);
                }
                catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
                {
                    // Disposing the socket makes a pending receive throw, which is treated like an
                    // ended stream.
                    r = null;
                }
                if (r == null)
                {
                    ClosedEarly = !m_closing;
                    return;
                }
                if (r.packetType == enGeneralServerPacket.ksResLobbyChatting)
                {
                    if (r.Decode1() != 1)
                        Interlocked.Increment(ref RefusedCount);
                    Interlocked.Increment(ref AnswerCount);
                }
                else if (r.packetType == enGeneralServerPacket.ksLobbyChatting)
                {
                    // Taken before decoding, so that parsing the line does not count as delivery
                    // time.
                    long now = Stopwatch.GetTimestamp();
                    // Fields are read in sequence, so the unused ones must still be decoded to
                    // reach those behind them.
                    r.Decode4();
                    r.DecodeString();
                    long sent = long.Parse(new string(r.DecodeWString()), CultureInfo.InvariantCulture);
                    r.Decode1();
                    int sender = (int)r.Decode4();
                    int seq = (int)r.Decode4();
                    lock (Received)
                    {
                        Received.Add((sender, seq));
                        LatenciesMs.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
                    }
                }
            }
        }

        private async Task<ReceivePacket?> ReadAsync(int row)
        {
            // The head's last four bytes hold the big-endian length of what follows: a value of 20
            // means a frame of 26 bytes. The packet is built from the whole frame, head included;
            // null means the connection ended.
            var head = new byte[6];
            if (!await ReadExactlyAsync(head))
                return null;
            int rest = (int)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(2));
            var frame = new byte[6 + rest];
            head.CopyTo(frame, 0);
            if (!await ReadExactlyAsync(frame.AsMemory(6)))
                return null;
            return new ReceivePacket(frame, frame.Length, row);
        }

        private async Task<bool> ReadExactlyAsync(Memory<byte> buffer)
        {
            // TCP may deliver a frame in pieces, so receiving goes on until the buffer is full.
            // Zero bytes mean the other side closed, and a partly filled buffer is then given up.
            int got = 0;
            while (got < buffer.Length)
            {
                int n = await m_socket.ReceiveAsync(buffer[got..], SocketFlags.None);
                if (n == 0)
                    return false;
                got += n;
            }
            return true;
        }

        public void Close()
        {
            // Set before the dispose, or the reader could wake first and report an early close.
            m_closing = true;
            m_socket.Dispose();
        }
    }
}
