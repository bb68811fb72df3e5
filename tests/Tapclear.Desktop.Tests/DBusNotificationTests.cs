/*
 * Runs the desktop notification poster against a real dbus-daemon started for the test, and
 * against addresses where no bus answers. PrivateBus owns the daemon process and gives its
 * address; FakeNotificationService is registered there under the poster's own service name and
 * object path, so the poster finds it as it would the desktop's service. Its recorded calls are
 * then compared with what was posted. DBusFact skips the bus test where the daemon is missing,
 * while the tests without a bus need no daemon.
 */
using System.Diagnostics;
using Tapclear.Desktop.Services;
using Tmds.DBus.Protocol;

namespace Tapclear.Desktop.Tests;

/// <summary>A test that needs dbus-daemon; skipped, saying so, where it is not installed.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    public DBusFactAttribute()
    {
        if (PrivateBus.DaemonPath == null)
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon): the private session bus cannot be started";
    }
}

/// <summary>A session bus of the test's own: a dbus-daemon started for it and ended with it.</summary>
public sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// Searches the PATH folders in order on every access and gives null when none holds the
    /// daemon. The constructor relies on it being non-null, which DBusFact checks first.
    /// </summary>
    public static string? DaemonPath => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);

    private readonly Process m_daemon;

    public PrivateBus()
    {
        // With --nofork the bus stays in the process that m_daemon holds, so killing that process
        // in Dispose ends the bus.
        m_daemon = Process.Start(new ProcessStartInfo(DaemonPath!, "--session --nofork --print-address")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Blocks until the daemon prints its address, which also means the bus is ready to be
        // named to clients. A daemon that exits first gives null, turned into an empty address
        // that the assertion reports.
        Address = m_daemon.StandardOutput.ReadLine()?.Trim() ?? "";
        Assert.False(string.IsNullOrEmpty(Address), "dbus-daemon gave no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        if (!m_daemon.HasExited)
            m_daemon.Kill();
        // Waits up to five seconds for the killed process to end before its handle is released.
        m_daemon.WaitForExit(5000);
        m_daemon.Dispose();
    }
}

/// <summary>A notification service on the bus that records every Notify call.</summary>
internal sealed class FakeNotificationService : IPathMethodHandler
{
    public readonly List<(string app, string icon, string summary, string body)> received = new();

    public string Path => DBusNotificationPoster.ObjectPath;

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString != "Notify")
        {
            // Answers other methods with an error, so a caller is not left waiting for a reply.
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        Reader reader = context.Request.GetBodyReader();
        string app = reader.ReadString();
        // The body must be read in the order it was written; this number is read and dropped to
        // bring the reader to the icon. Arguments after the body text are left unread.
        reader.ReadUInt32();
        string icon = reader.ReadString();
        string summary = reader.ReadString();
        string body = reader.ReadString();
        // Calls arrive on a connection thread while the test reads the list, so both sides take
        // this lock.
        lock (received)
            received.Add((app, icon, summary, body));
        using MessageWriter writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(7);
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }
}

/// <summary>The desktop's notification poster against a notification service on a private session bus, and without a bus.</summary>
public sealed class DBusNotificationTests
{
    [DBusFact]
    public async Task ANotificationReachesTheDesktopsNotificationService()
    {
        using var bus = new PrivateBus();
        var fake = new FakeNotificationService();
        // The service answers on the thread pool, as a separate process would.
        using DBusConnection service = await Task.Run(async () =>
        {
            var c = new DBusConnection(bus.Address);
            await c.ConnectAsync();
            c.AddMethodHandler(fake);
            // The name is requested after the handler is added, so whoever finds the service by
            // name also finds its Notify method.
            await c.RequestNameAsync(DBusNotificationPoster.ServiceName);
            return c;
        });

        using var log = new LogCapture();
        using var poster = new DBusNotificationPoster(bus.Address);
        Assert.True(poster.Post("Lives are full!", "Come back & <play>", "app_icon"), string.Join(" | ", log.Lines.Select(l => l.Text)));
        Assert.True(poster.Post("Second", "one", "app_icon"));

        lock (fake.received)
        {
            Assert.Equal([("Tapclear", "app_icon", "Lives are full!", "Come back & <play>"), ("Tapclear", "app_icon", "Second", "one")], fake.received);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/tapclear-bus")]
    public void WithoutAReachableBusTheNotificationIsOnlyLogged(string address)
    {
        // Post must return false without throwing, and must do so again on the second call, with a
        // log line carrying the title and text of both.
        using var log = new LogCapture();
        using var poster = new DBusNotificationPoster(address);
        Assert.False(poster.Post("Lives are full!", "Come back", "app_icon"));
        Assert.False(poster.Post("Again", "x", "app_icon"));
        Assert.Contains(log.Lines, l => l.Text.Contains("only logged : Lives are full! : Come back", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("only logged : Again : x", StringComparison.Ordinal));
    }
}
