/*
 * Converts the stored schedule between UTF-8 bytes and a list of entries, keeping no state between
 * calls. Read drops a leading byte order mark and ReadList walks the array, calling ReadEntry for
 * each object. One reader is passed by reference through these helpers: each stops on the last
 * token of what it consumed, and the following Next call moves on from there. Write goes the other
 * way and emits the five properties that ReadEntry looks for.
 */
using System.Text.Json;

namespace Tapclear.Services;

/// <summary>
/// The schedule file: a JSON array of objects with "id", "due", "title", "message" and "icon". Read and written
/// with the plain JSON reader and writer, so the first read at start sets up no serializer metadata; the text is
/// the one the serializer writes (same names, same order, the default escaping). Names are matched exactly,
/// others are skipped; a missing text is empty; anything that is not an array of such objects is a
/// <see cref="JsonException"/>.
/// </summary>
internal static class ScheduledNotificationsFile
{
    public static List<ScheduledNotifications.Entry> Read(ReadOnlySpan<byte> utf8)
    {
        // The mark takes three bytes in UTF-8, and the JSON reader would reject it as an invalid
        // start of a value.
        if (utf8.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        try
        {
            return ReadList(utf8);
        }
        catch (InvalidOperationException e)
        {
            // A text the reader cannot decode (bad UTF-8 or surrogates).
            throw new JsonException(e.Message, e);
        }
    }

    private static List<ScheduledNotifications.Entry> ReadList(ReadOnlySpan<byte> utf8)
    {
        var list = new List<ScheduledNotifications.Entry>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        // A top-level null counts as an empty schedule. Zero bytes do not: the reader holds its
        // whole input, so it throws a JsonException when there is no token at all.
        if (!reader.Read() || reader.TokenType == JsonTokenType.Null)
            return list;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("the schedule is not a list");
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
                break;
            // Null elements are dropped, so [null, {"id":1}] gives one entry.
            if (reader.TokenType == JsonTokenType.Null)
                continue;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException("a schedule entry is not an object");
            list.Add(ReadEntry(ref reader));
        }
        // Without this further read, "[] 5" would pass as an empty list; trailing white space is
        // accepted.
        if (reader.Read())
            throw new JsonException("text after the schedule");
        return list;
    }

    /// <summary>
    /// Expects the reader on the object's opening brace and returns with it on the matching closing
    /// brace.
    /// </summary>
    private static ScheduledNotifications.Entry ReadEntry(ref Utf8JsonReader reader)
    {
        // These defaults stand for absent properties, so {} becomes an entry with id 0 and due 0.
        // A repeated name overwrites: {"id":1,"id":2} gives 2.
        int id = 0;
        long due = 0;
        string title = "", message = "", icon = "";
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return new ScheduledNotifications.Entry(id, due, title, message, icon);
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException("a schedule entry is malformed");
            if (reader.ValueTextEquals("id"u8))
            {
                Next(ref reader);
                // The token type is tested first because TryGetInt32 throws on anything but a
                // number. It returns false for 1.5 or 2147483648, and a null is refused here,
                // unlike in the texts.
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out id))
                    throw new JsonException("a schedule entry's id is not a whole number");
            }
            else if (reader.ValueTextEquals("due"u8))
            {
                Next(ref reader);
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out due))
                    throw new JsonException("a schedule entry's due time is not a whole number");
            }
            else if (reader.ValueTextEquals("title"u8))
                title = ReadText(ref reader);
            else if (reader.ValueTextEquals("message"u8))
                message = ReadText(ref reader);
            else if (reader.ValueTextEquals("icon"u8))
                icon = ReadText(ref reader);
            else
            {
                // Moves from the name to its value; Skip then passes over a whole nested object or
                // array, so an "id" inside it is not taken for the entry's own.
                Next(ref reader);
                reader.Skip();
            }
        }
    }

    private static string ReadText(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString() ?? "",
            JsonTokenType.Null => "",
            _ => throw new JsonException("a schedule entry's text is not a string"),
        };
    }

    /// <summary>
    /// For places where a token must follow, so that running out of input ends the loops above with
    /// an exception.
    /// </summary>
    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("the schedule ends early");
    }

    public static byte[] Write(IReadOnlyList<ScheduledNotifications.Entry> entries)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        // The writer holds back bytes until it is flushed, which disposing does; the buffer is
        // therefore read only after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (ScheduledNotifications.Entry e in entries)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id"u8, e.id);
                writer.WriteNumber("due"u8, e.due);
                writer.WriteString("title"u8, e.title);
                writer.WriteString("message"u8, e.message);
                writer.WriteString("icon"u8, e.icon);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
