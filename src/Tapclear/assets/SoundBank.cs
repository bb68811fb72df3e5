using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// The game's synthesised sounds by clip name: every effect and music track is rendered on first use and
/// kept in memory; the rendered WAV files are cached under the user's data folder (in a folder named by
/// <see cref="SynthVersion"/>), so later starts only read them.
/// </summary>
public static class SoundBank
{
    /// <summary>Raise whenever a recipe changes, so cached sounds of older recipes are rendered anew.</summary>
    public const int SynthVersion = 2;

    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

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

    /// <summary>
    /// The clip of that name; a resource path such as "Sound/ButtonTouch" or "Sound\ButtonTouch.wav" is read by its
    /// file name. Null for an unknown name.
    /// </summary>
    public static AudioClip? Get(string? name)
    {
        string key = KeyOf(name);
        if (key.Length == 0)
            return null;
        AudioClip? clip;
        lock (s_lock)
        {
            if (s_clips.TryGetValue(key, out clip))
                return clip;
        }
        if (!Contains(key))
            return null;
        clip = UseDiskCache ? ReadCached(key) : null;
        if (clip == null)
        {
            clip = Render(key);
            if (clip == null)
                return null;
            if (UseDiskCache)
                WriteCached(clip);
        }
        lock (s_lock)
        {
            // Another thread may have made it meanwhile: keep the first, so callers share one clip.
            if (s_clips.TryGetValue(key, out AudioClip? first))
                return first;
            s_clips[key] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Makes every clip on a worker thread, so that the first start does not wait for the synthesiser when the
    /// game asks for a sound. Later starts only read the cached files.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        foreach (string name in Names.ToArray())
            Get(name);
    });

    /// <summary>Lets the resource manager load audio clips by path ("Sound/Sfx/ButtonTouch") from this bank.</summary>
    public static void RegisterLoader() => ResourceStore.RegisterLoader(typeof(AudioClip), path => Get(path));

    /// <summary>Renders the clip afresh, bypassing both caches.</summary>
    internal static AudioClip? Render(string key)
    {
        float[]? mono = SoundRecipes.Render(key);
        if (mono != null)
            return new AudioClip(key, Synth.ToPcm(mono), 1, SoundRecipes.SampleRate);
        (float[] Left, float[] Right)? music = MusicGenerator.Render(key);
        if (music != null)
            return new AudioClip(key, Synth.ToPcm(music.Value.Left, music.Value.Right), 2, MusicGenerator.SampleRate);
        return null;
    }

    /// <summary>Forgets the clips held in memory (tests).</summary>
    internal static void ClearMemory()
    {
        lock (s_lock)
            s_clips.Clear();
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

    private static void WriteCached(AudioClip clip)
    {
        try
        {
            Directory.CreateDirectory(CacheDir);
            string path = Path.Combine(CacheDir, clip.Name + ".wav");
            string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var fs = File.Create(tmp))
                WavFile.Write(clip, fs);
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[SoundBank] WriteCached : " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[SoundBank] WriteCached : " + e.Message);
        }
    }
}
