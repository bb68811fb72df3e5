using System.Text.Json;

namespace Tapclear.Engine;

/// <summary>
/// A preference store kept in one JSON file. The file is read once when the store is made; <see cref="Flush"/>
/// writes a temporary file beside it and renames it over the old one, so a crash at any moment leaves either the
/// previous complete file or the new complete file, never half of one. A missing or unreadable file starts empty.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private const string TempSuffix = ".tmp";

    public FilePreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[FilePreferenceStore] cannot read " + FilePath + " : " + e.Message);
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("root is not an object");
            if (doc.RootElement.TryGetProperty("strings", out JsonElement strings) && strings.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                        m_strings[p.Name] = p.Value.GetString() ?? "";
                }
            }
            if (doc.RootElement.TryGetProperty("ints", out JsonElement ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                        m_ints[p.Name] = v;
                }
            }
        }
        catch (JsonException e)
        {
            m_strings.Clear();
            m_ints.Clear();
            EngineLog.Error("[FilePreferenceStore] unreadable preference file " + FilePath + " : " + e.Message);
        }
    }

    protected override void OnFlush()
    {
        string temp = FilePath + TempSuffix;
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartObject("strings");
                    foreach (KeyValuePair<string, string> kv in m_strings)
                        writer.WriteString(kv.Key, kv.Value);
                    writer.WriteEndObject();
                    writer.WriteStartObject("ints");
                    foreach (KeyValuePair<string, int> kv in m_ints)
                        writer.WriteNumber(kv.Key, kv.Value);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[FilePreferenceStore] cannot write " + FilePath + " : " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
