namespace Tapclear.Engine;

/// <summary>A registered scene template: a factory that builds a fresh object tree.</summary>
public sealed class Template
{
    internal Template(string path, Func<SceneObject> factory)
    {
        Path = path;
        Factory = factory;
    }

    public string Path { get; }
    internal Func<SceneObject> Factory { get; }

    /// <summary>
    /// Builds the tree under the parent. Awake and OnEnable of its components run once the whole tree is
    /// built and placed, so the factory's field values are in place first.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null)
    {
        SceneObject? obj;
        using (SceneBuild.Begin())
        {
            try
            {
                obj = Factory();
            }
            catch (Exception e)
            {
                EngineLog.Error("[Templates] Instantiate : the factory of \"" + Path + "\" failed, " + e);
                return null;
            }
            if (obj == null)
            {
                EngineLog.Error("[Templates] Instantiate : the factory of \"" + Path + "\" made nothing");
                return null;
            }
            if (parent != null)
                obj.Transform.SetParent(parent, false);
        }
        return obj;
    }
}

/// <summary>
/// The scene templates the game loads by path. Paths are matched with "\" and "/" alike and without
/// regard to case; a missing template gives null and an error line.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> s_templates = new(StringComparer.OrdinalIgnoreCase);

    public static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    public static void Register(string path, Func<SceneObject> factory)
    {
        string key = Normalize(path);
        s_templates[key] = new Template(key, factory);
    }

    public static bool Exists(string path) => s_templates.ContainsKey(Normalize(path));

    public static IEnumerable<string> Paths => s_templates.Keys;

    /// <summary>The template at the path, or null (with an error line) when none is registered.</summary>
    public static Template? Load(string path)
    {
        if (path != null && s_templates.TryGetValue(Normalize(path), out Template? t))
            return t;
        EngineLog.Error("[Templates] Load : no template \"" + path + "\"");
        return null;
    }

    public static SceneObject? Instantiate(string path, Transform? parent = null) => Load(path)?.Instantiate(parent);

    public static void Unregister(string path) => s_templates.Remove(Normalize(path));
}
