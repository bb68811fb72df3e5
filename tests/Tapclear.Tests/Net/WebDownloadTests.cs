/*
 * Makes real downloads from a small in-process HTTP responder and checks the error and byte count
 * they end with. The requested path tells the responder what to send, so each theory row describes
 * its whole scenario in one string. The responder accepts connections on a background task until
 * it is disposed, and the test waits in real time for the download to finish.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tapclear.Engine;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The outside download's limits: checked redirects, at most three of them, at most 1 MiB.</summary>
public class WebDownloadTests
{
    /// <summary>A loopback HTTP responder: "/hop/n" redirects n times, "/away" redirects off the allow-list, "/big/n" sends n bytes.</summary>
    private sealed class TinyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; Root can read the real number because the
        /// constructor has already started the listener.
        /// </summary>
        private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);

        public TinyServer()
        {
            m_listener.Start();
            // Nothing awaits the loop; it ends when Dispose stops the listener and the pending
            // accept throws one of the two caught exceptions.
            _ = Task.Run(LoopAsync);
        }

        public string Root => "http://127.0.0.1:" + ((IPEndPoint)m_listener.LocalEndpoint).Port;

        private async Task LoopAsync()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await m_listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException)
                {
                    return;
                }
                _ = Task.Run(() => Answer(client));
            }
        }

        private static void Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    NetworkStream s = client.GetStream();
                    var reader = new StreamReader(s, Encoding.ASCII);
                    // The request line looks like "GET /hop/3 HTTP/1.1", so the second word is the
                    // path.
                    string path = reader.ReadLine()!.Split(' ')[1];
                    // The headers are read up to the blank line, since closing a socket with
                    // unread input can reset the connection before the client has the answer.
                    while (reader.ReadLine() is { Length: > 0 })
                    {
                    }
                    string[] p = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
                    string head;
                    byte[] body = [];
                    // For example, /hop/3 leads to /hop/2, /hop/1 and /hop/0; the last fails this
                    // test and gets the 200 answer, which makes three redirects.
                    if (p[0] == "hop" && int.Parse(p[1]) > 0)
                        head = "HTTP/1.1 302 Found\r\nLocation: /hop/" + (int.Parse(p[1]) - 1) + "\r\n";
                    else if (p[0] == "away")
                        head = "HTTP/1.1 302 Found\r\nLocation: http://elsewhere.invalid/x\r\n";
                    else
                    {
                        body = new byte[p[0] == "big" ? int.Parse(p[1]) : 5];
                        head = "HTTP/1.1 200 OK\r\n";
                    }
                    byte[] h = Encoding.ASCII.GetBytes(head + "Content-Length: " + body.Length + "\r\nConnection: close\r\n\r\n");
                    s.Write(h);
                    // A client that stops reading early can make this write throw an IOException,
                    // which is swallowed below because the test judges the client's side.
                    s.Write(body);
                }
                catch (IOException)
                {
                }
            }
        }

        public void Dispose() => m_listener.Stop();
    }

    /// <summary>
    /// The rows sit on both sides of each limit: three hops pass and four fail, 1048576 bytes (1024
    /// * 1024) pass and one more fails. A failed download leaves its bytes empty.
    /// </summary>
    [Theory]
    [InlineData("/hop/3", null, 5)]
    [InlineData("/hop/4", "too many redirects", 0)]
    [InlineData("/away", "redirect not allowed", 0)]
    [InlineData("/big/1048576", null, 1048576)]
    [InlineData("/big/1048577", "too large", 0)]
    public void RedirectsAndSizeStayWithinTheirLimits(string path, string? error, int length)
    {
        using var host = new HeadlessHost();
        using var server = new TinyServer();
        using WebDownload d = WebDownload.Get(server.Root + path, uri => uri.Host == "127.0.0.1");
        // No frames are stepped here, so the download has to finish without them; the ten seconds
        // bound a hang.
        Assert.True(SpinWait.SpinUntil(() => d.isDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(error, d.error);
        Assert.Equal(length, d.bytes.Length);
    }

    [Fact]
    public void AnAddressOffTheAllowListIsNeverAsked()
    {
        using var d = WebDownload.Get("http://127.0.0.1:1/x", _ => false);
        // There is no wait before this check: a refused address must be finished as soon as Get
        // returns.
        Assert.True(d.isDone);
        Assert.Equal("address not allowed", d.error);
    }
}
