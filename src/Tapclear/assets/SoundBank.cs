using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// The game's synthesised sounds by clip name: every effect and music track is rendered on first use and
/// kept (a clip with its copy on disk may let its samples go and reads them back when asked); the rendered WAV files are cached under the user's data folder (in a folder named by
/// <see cref="SynthVersion"/>), so later starts only read them. Each clip is made once: whoever asks first
/// starts its one task, and every later request, on any thread, waits for that task.
/// </summary>
public static class SoundBank
{
    /// <summary>Raise whenever a recipe changes, so cached sounds of older recipes are rendered anew.</summary>
    public const int SynthVersion = 2;

    private static readonly Dictionary<string, Task<AudioClip?>> s_clips = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static int s_warmTotal;
    private static int s_warmDone;
    private static int s_rendered;
    private static Task? s_warmUp;

    /// <summary>Clips rendered by the synthesiser since the start (tests).</summary>
    internal static int RenderedCount => Volatile.Read(ref s_rendered);

    /// <summary>When false, nothing is read from or written to the disk cache (tests).</summary>
    public static bool UseDiskCache { get; set; } = true;

    /// <summary>Every clip name the bank can make: the effects and the music tracks.</summary>
    public static IEnumerable<string> Names => SoundRecipes.Names.Concat(MusicGenerator.Names);

    /// <summary>True when the name (or the file name at the end of a resource path) is a known clip.</summary>
    public static bool Contains(string? name)
    {
        string key = KeyOf(name);
        return SoundRecipes.Contains(key) || MusicGenerator.Contains(key);
    }

    /// <summary>True when the name is one of the music tracks (made when first played, not at start).</summary>
    public static bool IsMusic(string? name) => MusicGenerator.Contains(KeyOf(name));

    /// <summary>
    /// The clip of that name; a resource path such as "Sound/ButtonTouch" or "Sound\ButtonTouch.wav" is read by its
    /// file name. Null for an unknown name. A clip nobody asked for yet is made on the calling thread; one being
    /// made elsewhere is waited for.
    /// </summary>
    public static AudioClip? Get(string? name)
    {
        string key = KeyOf(name);
        if (key.Length == 0 || !Contains(key))
            return null;
        TaskCompletionSource<AudioClip?>? mine = null;
        Task<AudioClip?>? task;
        lock (s_lock)
        {
            if (!s_clips.TryGetValue(key, out task))
            {
                mine = new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously);
                task = mine.Task;
                s_clips[key] = task;
            }
        }
        if (mine != null)
            mine.SetResult(Make(key));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The clip's one task, started on a worker thread when nobody has asked for the clip yet; null for an unknown
    /// name. It never faults: a clip that cannot be made gives null.
    /// </summary>
    public static Task<AudioClip?>? Request(string? name)
    {
        string key = KeyOf(name);
        if (key.Length == 0 || !Contains(key))
            return null;
        lock (s_lock)
        {
            if (s_clips.TryGetValue(key, out Task<AudioClip?>? task))
                return task;
            task = Task.Run(() => Make(key));
            s_clips[key] = task;
            return task;
        }
    }

    /// <summary>True when the clip has been made (or failed), so <see cref="Get"/> returns at once.</summary>
    public static bool IsReady(string? name)
    {
        string key = KeyOf(name);
        lock (s_lock)
            return s_clips.TryGetValue(key, out Task<AudioClip?>? task) && task.IsCompleted;
    }

    /// <summary>True while the clip's task runs: asked for, not made yet.</summary>
    public static bool IsPending(string? name)
    {
        string key = KeyOf(name);
        lock (s_lock)
            return s_clips.TryGetValue(key, out Task<AudioClip?>? task) && !task.IsCompleted;
    }

    /// <summary>
    /// Starts making every sound effect at once on the worker threads, so that the first start does not wait for
    /// the synthesiser when the game asks for a sound; the music tracks are made when first played. The effects
    /// whose copies are already cached are read on the workers too, but neither counted nor waited for: a later
    /// start waits for no sound, and a sound asked for before its copy is read waits only for that read. The task
    /// and the counts are those of the effects synthesised. Calling it again starts nothing new.
    /// </summary>
    public static Task WarmUpAsync()
    {
        lock (s_lock)
        {
            if (s_warmUp != null)
                return s_warmUp;
        }
        HashSet<string> cached = CachedNames();
        string[] names = SoundRecipes.Names.Where(n => !cached.Contains(n)).ToArray();
        foreach (string name in cached)
        {
            if (SoundRecipes.Contains(name))
                _ = Request(name);
        }
        var tasks = new List<Task>(names.Length);
        lock (s_lock)
        {
            s_warmTotal = names.Length;
            s_warmDone = 0;
        }
        foreach (string name in names)
        {
            Task<AudioClip?>? t = Request(name);
            if (t == null)
                continue;
            // A warmed effect with its copy on disk lets its samples go: its first use reads them back, as a later
            // start does, instead of every effect (most never played in a run) staying in memory.
            tasks.Add(t.ContinueWith(static done =>
            {
                done.Result?.ReleaseSamples();
                Interlocked.Increment(ref s_warmDone);
            }, TaskScheduler.Default));
        }
        Task all = Task.WhenAll(tasks);
        lock (s_lock)
            s_warmUp = all;
        return all;
    }

    /// <summary>Effects of the warm-up made so far and how many it asked for (0 and 0 before it starts).</summary>
    public static (int done, int total) WarmUpCounts => (Volatile.Read(ref s_warmDone), Volatile.Read(ref s_warmTotal));

    /// <summary>Read from the disk cache, else rendered and cached; never throws.</summary>
    private static AudioClip? Make(string key)
    {
        try
        {
            AudioClip? clip = UseDiskCache ? ReadCached(key) : null;
            bool onDisk = clip != null;
            if (clip == null)
            {
                clip = Render(key);
                onDisk = clip != null && UseDiskCache && WriteCached(clip);
            }
            // With a copy on disk the clip may let its samples go (once the sound device holds them, or after the
            // warm-up) and read them back when needed.
            if (clip != null && onDisk)
                clip.SetSampleSource(() => ReadBack(key));
            return clip;
        }
        catch (Exception e)
        {
            Debug.LogError("[SoundBank] Make " + key + " : " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The samples of a clip that let its own go (the sound device holds a copy): read from the disk cache, else
    /// rendered again; null when neither works.
    /// </summary>
    private static short[]? ReadBack(string key)
    {
        try
        {
            return (UseDiskCache ? ReadCached(key) : null)?.Samples ?? Render(key)?.Samples;
        }
        catch (Exception e)
        {
            Debug.LogError("[SoundBank] ReadBack " + key + " : " + e.Message);
            return null;
        }
    }

    /// <summary>Lets the resource manager load audio clips by path ("Sound/Sfx/ButtonTouch") from this bank.</summary>
    public static void RegisterLoader() => ResourceStore.RegisterLoader(typeof(AudioClip), path => Get(path));

    /// <summary>Renders the clip afresh, bypassing both caches.</summary>
    internal static AudioClip? Render(string key)
    {
        Interlocked.Increment(ref s_rendered);
        float[]? mono = SoundRecipes.Render(key);
        if (mono != null)
            return new AudioClip(key, Synth.ToPcm(mono), 1, SoundRecipes.SampleRate);
        (float[] Left, float[] Right)? music = MusicGenerator.Render(key);
        if (music != null)
            return new AudioClip(key, Synth.ToPcm(music.Value.Left, music.Value.Right), 2, MusicGenerator.SampleRate);
        return null;
    }

    /// <summary>Puts a task of the caller's in the clip's place, as if a worker were still making it (tests).</summary>
    internal static void Hold(string name, Task<AudioClip?> task)
    {
        lock (s_lock)
            s_clips[KeyOf(name)] = task;
    }

    /// <summary>Forgets the clips held in memory (tests).</summary>
    internal static void ClearMemory()
    {
        lock (s_lock)
        {
            s_clips.Clear();
            s_warmTotal = 0;
            s_warmDone = 0;
            s_warmUp = null;
        }
    }

    private static string KeyOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        int slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        string file = slash >= 0 ? name[(slash + 1)..] : name;
        return file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
    }

    private static string CacheDir =>
        Path.Combine(Application.PersistentDataPath, "cache", "sound", "v" + SynthVersion.ToString(CultureInfo.InvariantCulture));

    /// <summary>The clips with a copy in the disk cache (none when it is not used or cannot be read).</summary>
    private static HashSet<string> CachedNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!UseDiskCache)
            return names;
        try
        {
            string dir = CacheDir;
            if (!Directory.Exists(dir))
                return names;
            foreach (string file in Directory.EnumerateFiles(dir, "*.wav"))
                names.Add(Path.GetFileNameWithoutExtension(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[SoundBank] CachedNames : " + e.Message);
        }
        return names;
    }

    private static AudioClip? ReadCached(string key)
    {
        string path = Path.Combine(CacheDir, key + ".wav");
        try
        {
            if (!File.Exists(path))
                return null;
            return WavFile.Read(key, File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Debug.LogWarning("[SoundBank] ReadCached : " + e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[SoundBank] ReadCached : " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the clip's copy to the disk cache; false (after a warning) when it could not.</summary>
    private static bool WriteCached(AudioClip clip)
    {
        try
        {
            Directory.CreateDirectory(CacheDir);
            string path = Path.Combine(CacheDir, clip.Name + ".wav");
            string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var fs = File.Create(tmp))
                WavFile.Write(clip, fs);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (IOException e)
        {
            Debug.LogWarning("[SoundBank] WriteCached : " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[SoundBank] WriteCached : " + e.Message);
        }
        return false;
    }
}
