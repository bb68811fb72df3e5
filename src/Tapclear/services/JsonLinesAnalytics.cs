/*
 * Builds each analytics record in memory as one JSON object, then appends it with a line feed to a
 * text file. The logging methods differ only in the callback they give to Append, which adds the
 * time, closes the object and does the file work. The file is opened and closed for each record,
 * so the calls need no set-up and no order. An I/O or access error costs that one record and a
 * logged warning, and the caller carries on.
 */
using System.Text;
using System.Text.Json;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// The analytics service of this platform: every event, user property and setting is appended as one JSON
/// line to "analytics.jsonl" in the user's data folder.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string? m_path;

    /// <param name="path">The file; the user's data folder's when null.</param>
    public JsonLinesAnalytics(string? path = null) => m_path = path;

    /// <summary>
    /// Worked out on each use, so the data folder is looked up when a record is written or read,
    /// not when the service is constructed.
    /// </summary>
    public string path => m_path ?? Path.Combine(Application.PersistentDataPath, FileName);

    public string eventPurchase => "purchase";

    public string eventLevelEnd => "level_end";

    /// <summary>
    /// There is nothing to check here, so the callback runs before this method returns.
    /// </summary>
    public void CheckAndFixDependencies(Action<bool, string> completed) => completed(true, "Available");

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        // The callback runs inside the object that Append has opened, so it writes properties only
        // and must close whatever it opens itself.
        Append(w =>
        {
            w.WriteString("type", "event");
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (AnalyticsParameter p in parameters)
            {
                switch (p.value)
                {
                    case string s:
                        w.WriteString(p.name, s);
                        break;
                    case long l:
                        w.WriteNumber(p.name, l);
                        break;
                    case double d:
                        w.WriteNumber(p.name, d);
                        break;
                    default:
                        // Takes the values that are neither text, long nor double: a boxed int 3
                        // is written as the text "3", and a null as an empty text.
                        w.WriteString(p.name, Convert.ToString(p.value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string property) => Append(w =>
    {
        w.WriteString("type", "user_property");
        w.WriteString("name", name);
        w.WriteString("value", property);
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => Append(w =>
    {
        w.WriteString("type", "setting");
        w.WriteString("name", "analytics_collection_enabled");
        w.WriteBoolean("value", enabled);
    });

    public void SetSessionTimeoutDuration(TimeSpan timeout) => Append(w =>
    {
        w.WriteString("type", "setting");
        w.WriteString("name", "session_timeout_seconds");
        // The cast drops the fraction: 90.5 seconds is written as 90.
        w.WriteNumber("value", (long)timeout.TotalSeconds);
    });

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the line feed is added, because disposing flushes the
        // JSON into the buffer; the buffer itself stays open.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DeviceClock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            string file = path;
            string? dir = Path.GetDirectoryName(file);
            // A bare file name has an empty directory part, which CreateDirectory would reject
            // with an exception.
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
            // Writing left the position at the end, from where CopyTo would copy nothing.
            buffer.Position = 0;
            buffer.CopyTo(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[JsonLinesAnalytics] The event could not be written : " + e.Message);
        }
    }

    /// <summary>The lines written so far (tests and the developer read them).</summary>
    public IReadOnlyList<string> ReadLines()
    {
        string file = path;
        return File.Exists(file) ? File.ReadAllLines(file, Encoding.UTF8) : [];
    }
}
