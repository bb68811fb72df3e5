using Tapclear.App;
using Tapclear.Assets;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;

namespace Tapclear.Tests.App;

public class LoadingScreenTests
{
    private static UILabel TextUnder(SceneObject root) =>
        root.GetComponentsInChildren<UILabel>(true).Single(l => l.Name == "LoadingText");

    [Fact]
    public void A_first_start_waits_for_its_sounds_on_a_moving_bar_and_makes_the_music_when_it_first_plays()
    {
        bool savedCache = SoundBank.UseDiskCache;
        try
        {
            using var rig = GameRig.Road();
            // An empty data folder: nothing made yet, nothing to read back.
            SoundBank.UseDiskCache = false;
            SoundBank.ClearMemory();
            // One effect is still being made on a worker until the test lets it finish.
            var held = new TaskCompletionSource<AudioClip?>();
            SoundBank.Hold("BoxDestroy", held.Task);
            var frames = new List<(bool loaded, float target, float shown, float assets)>();
            int musicAsked = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool released = false;
            while (!rig.IsOpen(PopupManager.PopupType.Terms) && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                rig.Host.StepFrame();
                if (LoginStage.Inst?.SceneObject.GetComponentInChildren<LoginLoadingBar>() is LoginLoadingBar bar)
                {
                    frames.Add((LoginStage.Inst.isLoadComplete, bar.target, bar.shown, StartupAssets.Progress));
                    UILabel text = TextUnder(LoginStage.Inst.SceneObject);
                    Assert.True(text.alpha == 0f || text.text == "Loading...", "the loading text shows \"" + text.text + "\"");
                }
                if (LoginStage.Inst is { isLoadComplete: false })
                    musicAsked = Math.Max(musicAsked, MusicGenerator.Names.Count(n => SoundBank.IsReady(n) || SoundBank.IsPending(n)));
                (int made, int total) = SoundBank.WarmUpCounts;
                if (!released && total > 0 && made == total - 1 && LoginStage.Inst?.loadStep == LoginStage.LoadStepCount - 1)
                {
                    // Everything else is made and the boot is at its last step: it waits, on a bar short of full.
                    rig.Host.StepFrames(10);
                    Assert.False(LoginStage.Inst.isLoadComplete);
                    Assert.True(StartupAssets.Progress < 1f);
                    Assert.True(LoginStage.Inst.SceneObject.GetComponentInChildren<LoginLoadingBar>()!.target < 0.9f);
                    held.SetResult(SoundBank.Render("BoxDestroy"));
                    released = true;
                }
            }
            Assert.True(released, "the start never got to wait for the held sound");
            Assert.True(rig.IsOpen(PopupManager.PopupType.Terms), "the start never reached the terms");

            // The boot went on once the last effect was there, with every effect made.
            (bool loaded, float target, float shown, float assets) first = frames.First(f => f.loaded);
            Assert.Equal(1f, first.assets);
            Assert.Equal(SoundBank.WarmUpCounts.total, SoundBank.WarmUpCounts.done);
            Assert.Contains(frames, f => !f.loaded && f.assets < 1f);
            for (int i = 1; i < frames.Count; i++)
            {
                Assert.True(frames[i].target >= frames[i - 1].target, "the bar's target went back at frame " + i);
                Assert.True(frames[i].shown >= frames[i - 1].shown, "the bar went back at frame " + i);
            }
            Assert.True(frames.Select(f => f.shown).Distinct().Count() > 5, "the bar hardly moved");
            Assert.Equal("Loading...", TextUnder(LoginStage.Inst!.SceneObject).text);

            // No music track is made while the start loads; the lobby's first track is made when it plays, and only that one.
            Assert.Equal(0, musicAsked);
            MainRoadTests.BootToLobby(rig);
            AudioSource music = SoundManager.Inst!.audioBgm!;
            // The track is made on a worker in real time; the fake clock may step any number of frames meanwhile.
            clock.Restart();
            while (!(music.Clip != null && music.IsPlaying) && clock.Elapsed < TimeSpan.FromSeconds(60))
                rig.Host.StepFrame();
            Assert.True(music.Clip != null && music.IsPlaying, "the lobby music never started");
            Assert.Equal(music.Clip!.Name, Assert.Single(MusicGenerator.Names, n => SoundBank.IsReady(n)));
        }
        finally
        {
            SoundBank.ClearMemory();
            SoundBank.UseDiskCache = savedCache;
        }
    }

    [Fact]
    public async Task A_first_start_paints_its_atlases_behind_a_loading_bar_that_climbs_in_many_steps()
    {
        string saved = Application.PersistentDataPath;
        using var gate = new SemaphoreSlim(0);
        try
        {
            await SoundBank.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // An empty data folder: no copy of any atlas, so they are painted while the loading screen shows.
            Application.PersistentDataPath = TestContent.NewTempDir();
            GameAtlases.Reset();
            LevelPainter.Reset();
            Tapclear.Frame.FramePainter.Reset();
            // The painting is paced, a few sprites a frame: the fake clock steps frames far faster than the painters.
            AtlasBuilder.BackgroundPaintGate = gate;
            using var rig = GameRig.RoadPaintingAtStart();

            var frames = new List<(float target, float shown, bool painting)>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (LoginStage.Inst is not { isLoadComplete: true } && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                gate.Release(12);
                rig.Host.StepFrame();
                if (LoginStage.Inst?.SceneObject.GetComponentInChildren<LoginLoadingBar>() is { SceneObject.ActiveInHierarchy: true } bar)
                    frames.Add((bar.target, bar.shown, !GameAtlases.IsReady || !LevelPainter.IsReady));
            }
            Assert.True(LoginStage.Inst is { isLoadComplete: true }, "the boot never finished");

            // The bar was up while the pictures were painted and climbed in many small steps, short of full.
            float[] painting = frames.Where(f => f.painting).Select(f => f.target).Distinct().ToArray();
            Assert.True(painting.Length >= 5, "the bar took " + painting.Length + " values while the atlases were painted");
            Assert.All(painting, t => Assert.InRange(t, 0.01f, 0.9f));
            Assert.True(frames.Where(f => f.painting).Select(f => f.shown).Distinct().Count() >= 5, "the bar hardly moved while painting");
            for (int i = 1; i < frames.Count; i++)
                Assert.True(frames[i].target >= frames[i - 1].target, "the bar's target went back at frame " + i);

            // The boot ends with every picture painted and drawable.
            foreach (Atlas atlas in new[] { GameAtlases.Main!, LevelPainter.Main! })
            {
                Assert.False(atlas.Texture.IsPending, atlas.Name);
                Assert.True(atlas.Sprites.Any(sp => Alpha(atlas, sp) > 0), atlas.Name + " is blank");
            }
        }
        finally
        {
            AtlasBuilder.BackgroundPaintGate = null;
            gate.Release(100_000);
            Application.PersistentDataPath = saved;
        }
    }

    private static int Alpha(Atlas atlas, AtlasSprite sprite) =>
        atlas.Texture.Pixels[((sprite.Y + sprite.Height / 2) * atlas.Texture.Width + sprite.X + sprite.Width / 2) * 4 + 3];

    [Fact]
    public async Task A_warm_start_waits_for_no_sound_copy_and_plays_each_effect_read_from_its_copy()
    {
        string saved = Application.PersistentDataPath;
        try
        {
            // An earlier start made and cached every effect in this data folder.
            Application.PersistentDataPath = TestContent.NewTempDir();
            SoundBank.ClearMemory();
            await SoundBank.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60));
            SoundBank.ClearMemory();
            // One copy is still being read for a long while (the disk is slow today).
            const string slow = "BoxDestroy";
            Task<AudioClip?> slowRead = Task.Delay(TimeSpan.FromSeconds(20)).ContinueWith(_ => SoundBank.Render(slow));
            SoundBank.Hold(slow, slowRead);

            using var rig = GameRig.Road();
            Assert.Equal((0, 0), SoundBank.WarmUpCounts);
            Assert.True(rig.Host.RunUntil(() => LoginStage.Inst is { isLoadComplete: true }, 30f), "the boot never finished");
            Assert.False(slowRead.IsCompleted, "the boot waited for a sound copy");

            // The others are read on the workers meanwhile; the first play of one starts at once, with its samples.
            CSVSoundInfo[] effects = CSVManager.Inst.soundInfo.Values
                .Where(r => !SoundBank.IsMusic(r.clipPath) && Path.GetFileName(r.clipPath) != slow).ToArray();
            CSVSoundInfo first = effects[0];
            Assert.True(rig.Host.RunUntil(() => SoundBank.IsReady(first.clipPath), 30f));
            int index = SoundManager.Inst!.PlaySfx((CSVSoundInfo.Key)first.key);
            AudioSource source = SoundManager.Inst.audioSfx[index];
            Assert.True(source.IsPlaying);
            Assert.Equal(SoundBank.Render(Path.GetFileName(first.clipPath))!.Samples, source.Clip!.Samples);
            Assert.True(rig.Host.RunUntil(() => effects.All(r => SoundBank.IsReady(r.clipPath)), 30f));
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("AudioClip", StringComparison.Ordinal) || e.Contains("[SoundBank]", StringComparison.Ordinal));
        }
        finally
        {
            SoundBank.ClearMemory();
            Application.PersistentDataPath = saved;
        }
    }

    [Fact]
    public void The_level_loading_cover_shows_the_loading_text_and_a_bar_that_fills_with_the_switch()
    {
        using var rig = GameRig.Level();
        rig.Data.lastLevelNum = 1;
        rig.Stages.ChangeStage(StageManager.Stage.Game);
        SceneObject cover = FadeInOutManager.Inst!.m_goToGameParent!;
        var widths = new List<float>();
        StageChangeBar bar = cover.GetComponentInChildren<StageChangeBar>(true)!;
        Assert.True(rig.Host.RunUntil(() =>
        {
            if (cover.ActiveInHierarchy)
                widths.Add(bar.shown);
            return !rig.Stages.isChangingStage;
        }, 10f));
        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        Assert.True(widths.Count > 30, "the cover was hardly shown");
        Assert.True(widths[0] < 0.2f && widths[^1] > 0.8f, $"the bar went from {widths[0]} to {widths[^1]}");
        for (int i = 1; i < widths.Count; i++)
            Assert.True(widths[i] >= widths[i - 1]);
        Assert.Equal("Loading...", TextUnder(cover).text);
        Assert.Equal(1f, rig.Stages.changeProgress);
    }
}
