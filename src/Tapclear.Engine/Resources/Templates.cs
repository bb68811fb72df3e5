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
    /// <summary>When each path was last registered, in the order of the registrations.</summary>
    private static readonly Dictionary<string, long> s_registeredAt = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<OnDemand> s_onDemand = new();
    private static long s_sequence;
    /// <summary>While a registration on demand runs: its place in the order of the registrations, else -1.</summary>
    private static long s_runningAt = -1;

    private sealed record OnDemand(string[] Folders, Action Register, long At);

    public static string Normalize(string path) => path.Replace('\\', '/').Trim().Trim('/');

    public static void Register(string path, Func<SceneObject> factory)
    {
        string key = Normalize(path);
        // A registration on demand takes the place in the order where it was asked for: a path registered after
        // that keeps its own template, as it would have if the registration had run at once.
        if (s_runningAt >= 0 && s_registeredAt.TryGetValue(key, out long at) && at > s_runningAt)
            return;
        s_templates[key] = new Template(key, factory);
        s_registeredAt[key] = s_runningAt >= 0 ? s_runningAt : ++s_sequence;
        s_capture?.Add(key);
    }

    private static List<string>? s_capture;

    /// <summary>Runs a registration at once and gives every path it registered (checks of the content use it).</summary>
    public static List<string> PathsRegisteredBy(Action register)
    {
        var paths = new List<string>();
        List<string>? outer = s_capture;
        s_capture = paths;
        try
        {
            register();
        }
        finally
        {
            s_capture = outer;
        }
        return paths;
    }

    /// <summary>
    /// Registers templates only when they are first needed: <paramref name="register"/> runs (once) at the first
    /// look-up of a path under one of the <paramref name="folders"/> that is not registered yet, at the first look-up
    /// of any missing template, or when every path is listed. The templates then stand as if they had been
    /// registered here and now. Asking again for the same registration before it ran keeps one.
    /// </summary>
    public static void RegisterOnDemand(string[] folders, Action register)
    {
        s_onDemand.RemoveAll(d => d.Register.Equals(register));
        s_onDemand.Add(new OnDemand(Array.ConvertAll(folders, f => Normalize(f) + "/"), register, ++s_sequence));
    }

    /// <summary>Whether a registration on demand is still waiting (tests).</summary>
    public static bool HasRegistrationsOnDemand => s_onDemand.Count > 0;

    public static bool Exists(string path)
    {
        string key = Normalize(path);
        RunOnDemand(key, anyFolder: false);
        return s_templates.ContainsKey(key);
    }

    public static IEnumerable<string> Paths
    {
        get
        {
            RunOnDemand(null, anyFolder: true);
            return s_templates.Keys;
        }
    }

    /// <summary>The template at the path, or null (with an error line) when none is registered.</summary>
    public static Template? Load(string path)
    {
        if (path != null)
        {
            string key = Normalize(path);
            RunOnDemand(key, anyFolder: false);
            if (s_templates.TryGetValue(key, out Template? t)
                || RunOnDemand(key, anyFolder: true) && s_templates.TryGetValue(key, out t))
                return t;
        }
        EngineLog.Error("[Templates] Load : no template \"" + path + "\"");
        return null;
    }

    public static SceneObject? Instantiate(string path, Transform? parent = null) => Load(path)?.Instantiate(parent);

    public static void Unregister(string path)
    {
        RunOnDemand(null, anyFolder: true);
        string key = Normalize(path);
        s_templates.Remove(key);
        s_registeredAt.Remove(key);
    }

    /// <summary>
    /// Runs the registrations on demand that a look-up of the path needs, in the order they were asked for: those of
    /// its folder while the path is missing or was registered before the registration was asked for (a template
    /// registered earlier, by an earlier start or by a test's stand-in, would otherwise be taken in its place); all of
    /// them when <paramref name="anyFolder"/>. Tells whether any ran.
    /// </summary>
    private static bool RunOnDemand(string? key, bool anyFolder)
    {
        if (s_onDemand.Count == 0 || s_runningAt >= 0)
            return false;
        bool ran = false;
        for (int i = 0; i < s_onDemand.Count; i++)
        {
            OnDemand d = s_onDemand[i];
            if (!anyFolder && !(InFolders(d.Folders, key!)
                    && (!s_registeredAt.TryGetValue(key!, out long at) || at < d.At)))
                continue;
            s_onDemand.RemoveAt(i--);
            s_runningAt = d.At;
            try
            {
                d.Register();
            }
            catch (Exception e)
            {
                EngineLog.Error("[Templates] a registration on demand failed, " + e);
            }
            finally
            {
                s_runningAt = -1;
            }
            ran = true;
        }
        return ran;
    }

    private static bool InFolders(string[] folders, string key)
    {
        foreach (string f in folders)
        {
            if (key.StartsWith(f, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
