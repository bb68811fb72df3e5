using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Player;

namespace Tapclear.Services;

/// <summary>
/// The game's local notifications: one reminder that the hearts are full again, scheduled when the player
/// leaves with fewer than five, and seven daily play reminders, scheduled afresh at every start. Every
/// scheduling of a kind first cancels what was recorded for it.
/// </summary>
public static class NotificationManager
{
    public static readonly Color32 NotificationSmallIconColor = new(0, 151, 250, 255);

    public const string LargeIcon = "app_icon";
    public const string CustomSound = "ding";
    public const int HeartMax = 5;
    public const int SecondsPerHeart = 1800;
    public const int PlayCheckCount = 7;

    /// <summary>The first play reminder: 86,370 seconds minus 30 minutes after the start.</summary>
    public const int PlayCheckFirstSeconds = 86370 - 30 * 60;
    public const int PlayCheckStepSeconds = 86400;

    private static INotificationPlugin plugin => ThirdPartyServices.notifications;

    public static void Init()
    {
    }

    public static int SendCustomWithAppIcon(TimeSpan delay, string title, string message, Color32 smallIconColor,
        NotificationIcon smallIcon, bool silent, bool customSound)
    {
        var p = new LocalNotificationParams
        {
            id = plugin.NextId(),
            delay = delay,
            title = title,
            message = message,
            ticker = message,
            sound = !silent,
            customSound = customSound ? CustomSound : "",
            vibrate = !silent,
            vibrationPattern = [500, 500, 500, 500, 500, 500],
            light = true,
            smallIcon = smallIcon,
            smallIconColor = smallIconColor,
            largeIcon = LargeIcon,
            executeMode = NotificationExecuteMode.Inexact,
            importance = 5,
        };
        return plugin.Schedule(p);
    }

    public static void UnregisterAllLocalNotification(NotificationIdHandler.MessageType type)
    {
        foreach (int id in NotificationIdHandler.GetScheduledNotificaionsMesssage(type))
            plugin.Cancel(id);
        NotificationIdHandler.RemoveAllScheduledNotificaionsMessage(type);
    }

    public static void RemoveNotificationHeartFull() => UnregisterAllLocalNotification(NotificationIdHandler.MessageType.HeartFull);

    public static void CheckNotificationHeartFull()
    {
        UserData? data = UserData.InstOrNull;
        if (data != null && data.heart <= HeartMax - 1)
            SendNotificationHeartFull();
        else
            RemoveNotificationHeartFull();
    }

    private static string Text(int key) => ExLocalization.Inst != null ? ExLocalization.Inst.GetString(Const.StringKey(key)) : Const.StringKey(key);

    public static void SendNotificationHeartFull()
    {
        UnregisterAllLocalNotification(NotificationIdHandler.MessageType.HeartFull);
        UserData? data = UserData.InstOrNull;
        if (data == null)
            return;
        int seconds = data.dynamic.GetHeartChargeLeftTime() + (HeartMax - 1 - data.heart) * SecondsPerHeart;
        int id = SendCustomWithAppIcon(TimeSpan.FromSeconds(seconds), Text(308), Text(309), NotificationSmallIconColor,
            NotificationIcon.Pobble, false, false);
        NotificationIdHandler.AddScheduledNotificaionMessage(NotificationIdHandler.MessageType.HeartFull, id);
    }

    public static void SendNotificationPlayCheck()
    {
        // The earlier reminders are cancelled and the new ids recorded in their place in one save of the preferences,
        // not one save for the cancelling and one per reminder.
        // The schedule itself is saved once too, after the cancels and the new reminders.
        using IDisposable? hold = plugin.HoldSaving();
        List<int> ids = NotificationIdHandler.GetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.PlayCheck);
        foreach (int id in ids)
            plugin.Cancel(id);
        ids.Clear();
        for (int k = 0; k < PlayCheckCount; k++)
        {
            ids.Add(SendCustomWithAppIcon(TimeSpan.FromSeconds(PlayCheckFirstSeconds + (long)PlayCheckStepSeconds * k), Text(310), Text(311),
                NotificationSmallIconColor, NotificationIcon.Pobble, false, false));
        }
        NotificationIdHandler.SetScheduledNotificaionsMesssage(NotificationIdHandler.MessageType.PlayCheck, ids);
    }
}
