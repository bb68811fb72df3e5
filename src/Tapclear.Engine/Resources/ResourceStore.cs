namespace Tapclear.Engine;

/// <summary>
/// Text and binary resources by path ("CSV/LevelInfo", "String/StringInfo_Eng"), read from the game's content
/// folder. A path names a file under <see cref="Root"/> without its extension; the first of
/// <see cref="Extensions"/> that exists is taken. "\\" and "/" are alike. Paths that leave the content folder
/// (rooted paths, ".." segments) find nothing. Scene templates come from <see cref="Templates"/>; other kinds
/// (textures, clips) are served by loaders registered per type.
/// </summary>
public static class ResourceStore
{
    /// <summary>File endings tried in order after the path as given.</summary>
    public static readonly string[] Extensions = { ".bytes", ".txt", ".xml" };

    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static readonly Dictionary<string, byte[]> s_memory = new(StringComparer.Ordinal);
    /// <summary>The content folder: <see cref="Application.ContentPath"/>.</summary>
    public static string Root
    {
        get => Application.ContentPath;
        set => Application.ContentPath = value;
    }

    /// <summary>Serves resources of the type (and its subclasses) through the loader, which gets the normalised path.</summary>
    public static void RegisterLoader(Type type, Func<string, object?> loader) => s_loaders[type] = loader;

    /// <summary>Holds a resource in memory under the path; it is found before the content folder (tests, tools).</summary>
    public static void AddMemory(string path, byte[] bytes) => s_memory[Normalize(path)] = bytes;

    /// <summary>Forgets the in-memory resources and the registered loaders.</summary>
    public static void Reset()
    {
        s_memory.Clear();
        s_loaders.Clear();
    }

    /// <summary>Path with "/" separators and no leading or trailing separator.</summary>
    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The resource of the wanted type, or null when there is none. Never throws.</summary>
    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (type == typeof(TextAsset))
            return LoadTextAsset(path);
        if (type == typeof(byte[]))
            return LoadBytes(path);
        if (type == typeof(string))
            return LoadTextAsset(path)?.Text;
        if (type == typeof(Template))
            return Templates.Load(path);
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (s_loaders.TryGetValue(t, out Func<string, object?>? loader))
                return loader(Normalize(path));
        }
        return null;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static TextAsset? LoadTextAsset(string path)
    {
        byte[]? bytes = LoadBytes(path);
        return bytes == null ? null : new TextAsset(Normalize(path), bytes);
    }

    public static byte[]? LoadBytes(string path)
    {
        string? file = FindFile(path, out byte[]? memory);
        if (memory != null)
            return memory;
        if (file == null)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[ResourceStore] cannot read " + file + " : " + e.Message);
            return null;
        }
    }

    public static bool Exists(string path) => FindFile(path, out byte[]? memory) != null || memory != null;

    private static string? FindFile(string path, out byte[]? memory)
    {
        memory = null;
        if (string.IsNullOrEmpty(path))
            return null;
        string norm = Normalize(path);
        if (s_memory.TryGetValue(norm, out memory))
            return null;
        if (!IsSafe(norm))
            return null;
        string root = Path.GetFullPath(Root);
        string basePath = Path.GetFullPath(Path.Combine(root, norm));
        if (!basePath.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(basePath))
            return basePath;
        foreach (string ext in Extensions)
        {
            string candidate = basePath + ext;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsSafe(string norm)
    {
        if (norm.Length == 0 || Path.IsPathRooted(norm) || norm.Contains(':'))
            return false;
        foreach (string segment in norm.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }
}
