using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>The small icons of a notification: the service's own 0..19 and the game's own.</summary>
public enum NotificationIcon
{
    Default = 0,
    Pobble = 20,
}

public enum NotificationExecuteMode
{
    Inexact = 0,
    Exact = 1,
}

/// <summary>Everything one scheduled notification carries.</summary>
public sealed class LocalNotificationParams
{
    public int id;
    public TimeSpan delay;
    public string title = "";
    public string message = "";
    public string ticker = "";
    public bool sound;
    public string customSound = "";
    public bool vibrate;
    public int[] vibrationPattern = [];
    public bool light;
    public NotificationIcon smallIcon;
    public Color32 smallIconColor;
    public string largeIcon = "";
    public NotificationExecuteMode executeMode;
    public int importance;
}

/// <summary>The device's local notifications: schedule by id, cancel by id, and a fresh id.</summary>
public interface INotificationPlugin
{
    /// <summary>A random non-negative id that none of the scheduled notifications has.</summary>
    int NextId();

    /// <summary>Schedules the notification under its id and gives the id back.</summary>
    int Schedule(LocalNotificationParams p);

    void Cancel(int id);

    /// <summary>
    /// Holds the saving of the schedule until the scope given is disposed, for a run of cancels and schedules made
    /// together, which is then saved once; a service that saves nothing of its own gives none.
    /// </summary>
    IDisposable? HoldSaving() => null;
}

/// <summary>Shows one notification now (the desktop's notification service, or a log line).</summary>
public interface INotificationPoster
{
    /// <summary>Posts the notification; false when it could not be shown.</summary>
    bool Post(string title, string message, string icon);
}
