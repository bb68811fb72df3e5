/*
 * Sends a Notify call over D-Bus and reports whether the service replied in time. Post takes the
 * connection from Connect, which opens it on first use and remembers the outcome, then has Notify
 * build the message and blocks until the reply or the time limit. The exception types caught on
 * the way become a log line and a false return.
 */
using Tapclear.Core;
using Tapclear.Services;
using Tmds.DBus.Protocol;

namespace Tapclear.Desktop.Services;

/// <summary>
/// Shows a notification through the desktop's notification service (org.freedesktop.Notifications on the
/// session bus). Without a session bus, or when the service cannot be reached, the notification only goes to
/// the log.
/// </summary>
public sealed class DBusNotificationPoster : INotificationPoster, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Tapclear";

    /// <summary>
    /// Applies to connecting and to the call separately, so a first Post can block for about 3 + 3
    /// = 6 seconds.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(3);

    private readonly string? m_address;
    private DBusConnection? m_connection;
    /// <summary>
    /// Set when there is no address or connecting fails, and not reset, so later posts return false
    /// at once instead of waiting again. A call that times out leaves it alone.
    /// </summary>
    private bool m_unavailable;

    /// <param name="address">The bus address; the session bus's when null.</param>
    public DBusNotificationPoster(string? address = null) => m_address = address;

    public bool Post(string title, string message, string icon)
    {
        DBusConnection? connection = Connect();
        if (connection == null)
        {
            Debug.Log("[DBusNotificationPoster] No notification service; the notification is only logged : " + title + " : " + message);
            return false;
        }
        try
        {
            // Away from the caller's thread, so no continuation waits for the thread that waits for it.
            Task<uint> reply = Task.Run(() => connection.CallMethodAsync(Notify(connection, title, message, icon),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null));
            // Wait gives false on a timeout but throws AggregateException when the call fails,
            // hence the InnerException in the catch. A timeout does not cancel the call, so the
            // notification may still appear after false is returned.
            if (!reply.Wait(s_timeout))
            {
                Debug.LogWarning("[DBusNotificationPoster] The notification service did not answer");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is AggregateException or DBusErrorReplyException or DBusConnectionException or InvalidOperationException)
        {
            Debug.LogWarning("[DBusNotificationPoster] The notification could not be shown : " + (e.InnerException ?? e).Message);
            return false;
        }
    }

    private static MessageBuffer Notify(DBusConnection connection, string title, string message, string icon)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // The writes below must follow this signature in order and type: s, u, s, s, s, as, a{sv},
        // i.
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify",
            signature: "susssasa{sv}i", flags: MessageFlags.None);
        writer.WriteString(AppName);
        // Replaces no earlier notification: 0 asks for a new one.
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(title);
        writer.WriteString(message);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        // -1 leaves the expiry time to the notification service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private DBusConnection? Connect()
    {
        if (m_connection != null)
            return m_connection;
        if (m_unavailable)
            return null;
        string? address = m_address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            m_unavailable = true;
            Debug.Log("[DBusNotificationPoster] No session bus");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            // A timeout is turned into an exception so that it shares the cleanup below with a
            // failed connect. The field is assigned only after success, so Dispose never meets a
            // half-open connection.
            if (!Task.Run(async () => await connection.ConnectAsync()).Wait(s_timeout))
                throw new TimeoutException("no answer from the session bus");
            m_connection = connection;
            return connection;
        }
        catch (Exception e) when (e is AggregateException or TimeoutException or DBusConnectionException or InvalidOperationException)
        {
            connection.Dispose();
            m_unavailable = true;
            Debug.LogWarning("[DBusNotificationPoster] The session bus cannot be reached : " + (e.InnerException ?? e).Message);
            return null;
        }
    }

    public void Dispose()
    {
        m_connection?.Dispose();
        m_connection = null;
    }
}
