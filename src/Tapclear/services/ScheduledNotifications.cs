using System.Globalization;
using System.Text.Json;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// Local notifications kept by the game itself: each scheduled one waits in a file of the user's data folder
/// (so a later run can cancel it by id) and is handed to the poster when it falls due while the game runs.
/// One that fell due while the game was closed is dropped at the next start, unshown.
/// </summary>
public sealed class ScheduledNotifications : INotificationPlugin
{
    public const string FileName = "notifications.json";

    /// <summary>One waiting notification as the file keeps it.</summary>
    public sealed record Entry(int id, long due, string title, string message, string icon);

    private readonly INotificationPoster m_poster;
    private readonly string? m_path;
    private readonly Random m_random = new();
    private List<Entry>? m_entries;
    private long m_nextDue = long.MaxValue;
    private int m_holds;
    private bool m_writeHeld;

    /// <param name="poster">Shows a notification that falls due.</param>
    /// <param name="path">The schedule file; the user's data folder's when null.</param>
    public ScheduledNotifications(INotificationPoster poster, string? path = null)
    {
        m_poster = poster;
        m_path = path;
    }

    public INotificationPoster poster => m_poster;

    private string path => m_path ?? Path.Combine(Application.PersistentDataPath, FileName);

    private static long Now => Help.GetUnixTimeNowUTC();

    /// <summary>The waiting notifications, read from the file on first use (past ones dropped).</summary>
    public IReadOnlyList<Entry> pending => Entries;

    private List<Entry> Entries
    {
        get
        {
            if (m_entries != null)
                return m_entries;
            m_entries = Read();
            int before = m_entries.Count;
            long now = Now;
            m_entries.RemoveAll(e => e.due <= now);
            if (m_entries.Count != before)
            {
                Debug.Log("[ScheduledNotifications] " + (before - m_entries.Count).ToString(CultureInfo.InvariantCulture)
                    + " notification(s) fell due while the game was closed and are not shown");
                Write();
            }
            UpdateNextDue();
            return m_entries;
        }
    }

    private List<Entry> Read()
    {
        try
        {
            if (!File.Exists(path))
                return new List<Entry>();
            return ScheduledNotificationsFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning("[ScheduledNotifications] The schedule could not be read, starting empty : " + e.Message);
            return new List<Entry>();
        }
    }

    private void Write()
    {
        if (m_entries == null)
            return;
        if (m_holds > 0)
        {
            m_writeHeld = true;
            return;
        }
        m_writeHeld = false;
        try
        {
            string file = path;
            string? dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, ScheduledNotificationsFile.Write(m_entries));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ScheduledNotifications] The schedule could not be written : " + e.Message);
        }
    }

    /// <summary>The file is written once when the scope ends, if anything changed within it (scopes may nest).</summary>
    public IDisposable HoldSaving()
    {
        m_holds++;
        return new Hold(this);
    }

    private sealed class Hold(ScheduledNotifications owner) : IDisposable
    {
        private bool m_released;

        public void Dispose()
        {
            if (m_released)
                return;
            m_released = true;
            if (--owner.m_holds == 0 && owner.m_writeHeld)
                owner.Write();
        }
    }

    private void UpdateNextDue()
    {
        m_nextDue = long.MaxValue;
        if (m_entries == null)
            return;
        foreach (Entry e in m_entries)
            m_nextDue = Math.Min(m_nextDue, e.due);
    }

    public int NextId()
    {
        List<Entry> entries = Entries;
        while (true)
        {
            int id = m_random.Next(0, int.MaxValue);
            if (!entries.Exists(e => e.id == id))
                return id;
        }
    }

    public int Schedule(LocalNotificationParams p)
    {
        List<Entry> entries = Entries;
        entries.RemoveAll(e => e.id == p.id);
        long due = Now + (long)Math.Ceiling(Math.Max(0, p.delay.TotalSeconds));
        entries.Add(new Entry(p.id, due, p.title, p.message, p.largeIcon));
        Write();
        UpdateNextDue();
        return p.id;
    }

    public void Cancel(int id)
    {
        List<Entry> entries = Entries;
        if (entries.RemoveAll(e => e.id == id) == 0)
            return;
        Write();
        UpdateNextDue();
    }

    /// <summary>Posts every notification that has fallen due (the game calls it every frame; nothing is done before the next due time).</summary>
    public void PostDue()
    {
        if (m_entries == null)
            _ = Entries;
        long now = Now;
        if (now < m_nextDue)
            return;
        PostDueAt(now);
    }

    // Apart from the per-frame test, so a frame with nothing due makes no closure.
    private void PostDueAt(long now)
    {
        var due = m_entries!.FindAll(e => e.due <= now);
        m_entries.RemoveAll(e => e.due <= now);
        Write();
        UpdateNextDue();
        foreach (Entry e in due)
        {
            if (!m_poster.Post(e.title, e.message, e.icon))
                Debug.LogWarning("[ScheduledNotifications] Notification " + e.id.ToString(CultureInfo.InvariantCulture) + " could not be shown");
        }
    }
}

/// <summary>A notification poster with no notification service: the notification goes to the log.</summary>
public sealed class LogNotificationPoster : INotificationPoster
{
    public bool Post(string title, string message, string icon)
    {
        Debug.Log("[Notification] " + title + " : " + message);
        return true;
    }
}
