using System.Globalization;
using System.Text;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// The ids of the scheduled notifications, one list per kind, kept in the plain preferences under
/// "NotificationHelper.Scheduled.{kind}" as decimal ids joined with "|", so a later run can cancel them.
/// </summary>
public static class NotificationIdHandler
{
    public enum MessageType
    {
        HeartFull = 0,
        PlayCheck = 1,
    }

    public const string PlayerPrefsKeyBase = "NotificationHelper.Scheduled";

    public static string GetStringPlayerprefsKeyMessage(MessageType type) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}", PlayerPrefsKeyBase, type);

    /// <summary>The recorded ids; a missing entry is an empty list, and empty or unreadable parts are skipped.</summary>
    public static List<int> GetScheduledNotificaionsMesssage(MessageType type)
    {
        var list = new List<int>();
        string text = PreferenceStore.Current.GetString(GetStringPlayerprefsKeyMessage(type), "");
        foreach (string part in text.Split('|'))
        {
            if (part.Length == 0)
                continue;
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                list.Add(id);
        }
        return list;
    }

    public static void SetScheduledNotificaionsMesssage(MessageType type, List<int> list)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
                sb.Append('|');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        IPreferenceStore store = PreferenceStore.Current;
        store.SetString(GetStringPlayerprefsKeyMessage(type), sb.ToString());
        store.Flush();
    }

    public static void AddScheduledNotificaionMessage(MessageType type, int id)
    {
        List<int> list = GetScheduledNotificaionsMesssage(type);
        list.Add(id);
        SetScheduledNotificaionsMesssage(type, list);
    }

    public static void RemoveScheduledNotificaionMessage(MessageType type, int id)
    {
        List<int> list = GetScheduledNotificaionsMesssage(type);
        list.RemoveAll(x => x == id);
        SetScheduledNotificaionsMesssage(type, list);
    }

    public static void RemoveAllScheduledNotificaionsMessage(MessageType type) =>
        SetScheduledNotificaionsMesssage(type, new List<int>());
}
