/*
 * Tests the generated sounds: their length, loudness and loop point, and how SoundBank hands them
 * out from memory, from disk or by rendering. The tests of the sound itself use a set rendered
 * once for the class, which also serves as the reference when samples are read back later. The
 * tests of the bank change process-wide settings, so they clear its memory before they start and
 * again at the end, and restore the settings in a finally block.
 */
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Assets;

public class SoundBankTests
{
    // Every clip rendered once for the whole class: rendering all of them takes seconds.
    private static readonly Lazy<Dictionary<string, AudioClip>> s_all =
        new(() => SoundBank.Names.ToDictionary(n => n, n => SoundBank.Render(n)!));

    /// <summary>
    /// Root mean square as a share of full scale, so a steady level of 3277 gives about 0.1. A clip
    /// without samples gives NaN, which fails the loudness checks.
    /// </summary>
    private static double Rms(AudioClip clip)
    {
        // A double, because squares add up fast: three samples of 30000 already make 2.7 billion,
        // more than an int holds.
        double sum = 0;
        foreach (short v in clip.Samples)
            sum += v * (double)v;
        return Math.Sqrt(sum / clip.Samples.Length) / 32768.0;
    }

    /// <summary>
    /// Each row gives a clip's name and the shortest and longest length allowed, in seconds.
    /// </summary>
    public static IEnumerable<object[]> Effects() => new[]
    {
        new object[] { "ButtonTouch", 0.05f, 0.2f },
        new object[] { "TileDestroy1", 0.1f, 0.4f },
        new object[] { "BombLaunch", 0.4f, 1.5f },
        new object[] { "ClearLevelCelebrate", 1f, 3f },
        new object[] { "Description_Kippo00", 0.3f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_and_within_range(string name, float minSeconds, float maxSeconds)
    {
        AudioClip clip = s_all.Value[name];
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The lower limit catches near silence, the upper one a clip that is loud throughout.
        Assert.InRange(Rms(clip), 0.03, 0.5);
    }

    [Fact]
    public void Every_clip_renders_audible_and_music_loops_seamlessly()
    {
        foreach ((string name, AudioClip clip) in s_all.Value)
        {
            Assert.True(Rms(clip) > 0.03, name + " is silent");
            // The name's prefix decides what is music; the rest must be short and skips the loop
            // check.
            if (!name.StartsWith("Bgm", StringComparison.Ordinal))
            {
                Assert.True(clip.Length < 2.5f, name + " is too long");
                continue;
            }
            Assert.Equal(2, clip.Channels);
            Assert.InRange(clip.Length, 20f, 60f);
            // The step from the last frame back to the first is no bigger than ordinary steps inside the loop.
            short[] s = clip.Samples;
            // Counts samples of both channels, so there are n / 2 frames.
            int n = s.Length;
            // The channels alternate, left first, so the last frame is at n - 2 and n - 1. Each
            // side is compared with its own channel, and the larger jump counts.
            int wrapStep = Math.Max(Math.Abs(s[0] - s[n - 2]), Math.Abs(s[1] - s[n - 1]));
            long typical = 0;
            // Two samples back is the same channel one frame earlier. This keeps the largest step
            // found, so a jump of 900 at the loop point passes only if the music itself has a step
            // of 900 or more somewhere.
            for (int i = 2; i < n; i++)
                typical = Math.Max(typical, Math.Abs(s[i] - s[i - 2]));
            Assert.True(wrapStep <= typical, name + " clicks at the loop point");
        }
    }

    [Fact]
    public void Rendering_is_deterministic_and_unknown_names_give_nothing()
    {
        Assert.Equal(s_all.Value["RocketLaunch"].Samples, SoundBank.Render("RocketLaunch")!.Samples);
        Assert.Equal(s_all.Value["BgmInGame02"].Samples, SoundBank.Render("BgmInGame02")!.Samples);
        // Guards against numbered variants that all sound the same.
        Assert.NotEqual(s_all.Value["TileDestroy1"].Samples, s_all.Value["TileDestroy2"].Samples);
        Assert.Null(SoundBank.Get("NoSuchSound"));
        Assert.Null(SoundBank.Get(""));
        Assert.False(SoundBank.Contains(null));
    }

    [Fact]
    public void Clips_come_from_the_disk_cache_on_a_later_start_and_paths_resolve_by_file_name()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-sound-" + Guid.NewGuid().ToString("N"));
        string saved = Application.PersistentDataPath;
        try
        {
            Application.PersistentDataPath = dir;
            // Otherwise a clip left by another test could be returned, and no file would be
            // written to the new folder.
            SoundBank.ClearMemory();
            AudioClip first = SoundBank.Get("Sound/BoxDestroy")!;
            // Folder, either kind of slash and the .wav ending are ignored, so the three spellings
            // give one and the same object.
            Assert.Same(first, SoundBank.Get("BoxDestroy"));
            Assert.Same(first, SoundBank.Get("Sound\\BoxDestroy.wav"));
            SoundBank.RegisterLoader();
            Assert.Same(first, ResourceManager.Inst.LoadResource<AudioClip>("Sound/Sfx/BoxDestroy"));
            Assert.Null(ResourceManager.Inst.LoadResource<AudioClip>("Sound/Sfx/NoSuchSound"));
            // Single also checks that exactly one copy was written.
            string file = Directory.GetFiles(dir, "BoxDestroy.wav", SearchOption.AllDirectories).Single();

            SoundBank.ClearMemory();   // a later start: read back from the file
            // The old date serves as a marker: rendering and saving the clip again would replace
            // it, so finding it unchanged below shows that the file was only read.
            File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            AudioClip again = SoundBank.Get("BoxDestroy")!;
            // A different object shows that the clip really left memory.
            Assert.NotSame(first, again);
            Assert.Equal(first.Samples, again.Samples);
            Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(file));
        }
        finally
        {
            ResourceStore.Reset();
            // Comes before the path is restored, so that clips tied to this folder do not reach
            // other tests.
            SoundBank.ClearMemory();
            Application.PersistentDataPath = saved;
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Each_clip_is_made_once_however_many_threads_ask_and_the_warm_up_leaves_the_music_alone()
    {
        bool savedCache = SoundBank.UseDiskCache;
        try
        {
            // Without the disk a clip missing from memory has to be rendered, so the counter shows
            // each time one is made.
            SoundBank.UseDiskCache = false;
            SoundBank.ClearMemory();
            // The counter runs on across tests, so the checks below compare with this value and
            // not with zero.
            int before = SoundBank.RenderedCount;

            // A worker's request, the caller's own wait and eight threads at once all get the one clip.
            Task<AudioClip?> task = SoundBank.Request("Sound/RocketLaunch")!;
            var got = new AudioClip?[8];
            // The threads alternate between two spellings, which must lead to the same pending
            // clip.
            Parallel.For(0, got.Length, i => got[i] = SoundBank.Get(i % 2 == 0 ? "RocketLaunch" : "Sound\\RocketLaunch.wav"));
            AudioClip mine = SoundBank.Get("RocketLaunch")!;
            Assert.Same(mine, await task);
            Assert.All(got, c => Assert.Same(mine, c));
            // One request, eight threads and one direct call asked for it, yet the count went up
            // by one.
            Assert.Equal(before + 1, SoundBank.RenderedCount);
            Assert.Null(SoundBank.Request("NoSuchSound"));

            Task warm = SoundBank.WarmUpAsync();
            Assert.Same(warm, SoundBank.WarmUpAsync());   // asked again: nothing new starts
            await warm.WaitAsync(TimeSpan.FromSeconds(60));
            int effects = SoundRecipes.Names.Count();
            Assert.Equal((effects, effects), SoundBank.WarmUpCounts);
            // Every effect made once, the one asked for above not again, no music track at all.
            Assert.Equal(before + effects, SoundBank.RenderedCount);
            // Not pending either, so the warm-up has not even queued a track.
            Assert.All(MusicGenerator.Names, n => Assert.False(SoundBank.IsReady(n) || SoundBank.IsPending(n), n));
            Assert.True(SoundBank.IsMusic("Sound/BgmMain01") && !SoundBank.IsMusic("RocketLaunch"));
        }
        finally
        {
            SoundBank.ClearMemory();
            SoundBank.UseDiskCache = savedCache;
        }
    }

    [Fact]
    public async Task Warmed_effects_let_their_samples_go_and_read_the_same_ones_back_from_disk_or_render_them_again()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-sound-" + Guid.NewGuid().ToString("N"));
        string saved = Application.PersistentDataPath;
        try
        {
            Application.PersistentDataPath = dir;
            SoundBank.ClearMemory();
            await SoundBank.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
            AudioClip box = SoundBank.Get("BoxDestroy")!;
            // Checked before Samples is read, since reading brings the samples back. The frame
            // count below is likewise compared while they are gone.
            Assert.False(box.HoldsSamples);
            Assert.Equal(s_all.Value["BoxDestroy"].Frames, box.Frames);
            Assert.Equal(s_all.Value["BoxDestroy"].Samples, box.Samples);   // read back from its copy
            Assert.True(box.HoldsSamples);

            // A copy gone from the disk meanwhile: rendered again, the same sound.
            Assert.True(box.ReleaseSamples());
            // The samples were released first; had they still been held, the missing file would go
            // unnoticed.
            File.Delete(Directory.GetFiles(dir, "BoxDestroy.wav", SearchOption.AllDirectories).Single());
            // With neither samples nor a file left, this read has to render the clip, and it
            // matches because rendering is deterministic.
            Assert.Equal(s_all.Value["BoxDestroy"].Samples, box.Samples);
        }
        finally
        {
            SoundBank.ClearMemory();
            Application.PersistentDataPath = saved;
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
