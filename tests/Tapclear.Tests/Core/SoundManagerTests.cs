/*
 * Checks how effects and music are started, limited, delayed, faded and switched off. The
 * constructor builds a headless host, a recording device, fake clips and five sound rows, then
 * creates the manager from its template with three effect sources. Tests ask for sounds by key,
 * step the host's clock to let delays, clips and fades run, and compare source indices, volumes
 * and recorded device events. The sound table, device, button sound and rig are shared static
 * state, so Dispose puts them back after each test.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Tests.Core;

/// <summary>The sound manager over a recording audio device, with a small sound table of its own.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private const CSVSoundInfo.Key Touch = CSVSoundInfo.Key.ButtonTouch;          // short, no limit
    private const CSVSoundInfo.Key Limited = CSVSoundInfo.Key.RocketLaunch;       // long, at most 2 at once
    private const CSVSoundInfo.Key Delayed = CSVSoundInfo.Key.TileToBooster;      // long, starts after 0.3 s
    private const CSVSoundInfo.Key Long = CSVSoundInfo.Key.BombLaunch;            // long, no limit
    private const CSVSoundInfo.Key Music = CSVSoundInfo.Key.BgmMain01;            // loops at volume 0.8

    private readonly HeadlessHost m_host;
    private readonly FakeAudioDevice m_device = new();
    private readonly SoundManager m_sound;

    public SoundManagerTests()
    {
        // The player data reaches the sound manager through the services the root connects.
        GameRig.Reset();
        TestContent.Use();
        m_host = new HeadlessHost();
        AudioSystem.Device = m_device;
        // The path's ending picks the length: "short" lasts 0.2 s and anything else 5 s. Tests can
        // thus outlast one clip while another is still playing.
        ResourceStore.RegisterLoader(typeof(AudioClip), path => Clip(path, path.EndsWith("short", StringComparison.Ordinal) ? 0.2f : 5f));
        OrderedDictionary<int, CSVSoundInfo> rows = CSVManager.Inst.m_soundInfo;
        // The table belongs to a shared manager, so rows left from elsewhere must go before these
        // are added.
        rows.Clear();
        Row(Touch, "Sound/short");
        Row(Limited, "Sound/limited", maxCount: 2);
        Row(Delayed, "Sound/delayed", delay: 0.3f);
        Row(Long, "Sound/long");
        Row(Music, "Sound/music", volume: 0.8f, loop: true);

        SoundManager.RegisterTemplate();
        SceneObject go = Templates.Instantiate(StageManager.TemplatePath(SoundManager.TemplateName))!;
        m_sound = go.GetComponent<SoundManager>()!;
        // Set before Init, which prepares the sources; three are few enough for a test to fill the
        // pool.
        m_sound.m_audioSfxCount = 3;
        m_sound.Init();
        // Drops what the setup itself caused, so a test sees only events from its own calls.
        m_device.ClearEvents();
    }

    /// <summary>
    /// One channel at 1000 samples a second makes the sample count equal the milliseconds: 0.2 s
    /// needs 200 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The defaults describe a plain effect: no limit on copies, no delay, full volume, no loop.
    /// The key is both the table index and a field of the row, and the two have to agree.
    /// </summary>
    private static void Row(CSVSoundInfo.Key key, string clip, int maxCount = 0, float delay = 0f, float volume = 1f, bool loop = false) =>
        CSVManager.Inst.m_soundInfo.Add((int)key, new CSVSoundInfo { key = (int)key, clipPath = clip, maxCount = maxCount, delay = delay, volume = volume, loop = loop });

    /// <summary>
    /// xUnit calls this after each test, including failed ones, so a later test class doesn't meet
    /// this table or device.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        CSVManager.Inst.m_soundInfo.Clear();
        AudioSystem.Device = new NullAudioDevice();
        SoundManager.buttonTouchSound = CSVSoundInfo.Key.None;
        GameRig.Reset();
    }

    [Fact]
    public void SourcesAreTakenRoundRobinAndAFullPoolCutsOffTheOneAtTheSearchStart()
    {
        Assert.Equal([0, 1, 2], new[] { m_sound.PlaySfx(Long), m_sound.PlaySfx(Long), m_sound.PlaySfx(Long) });
        m_device.ClearEvents();
        // All three sources are busy and the search begins after source 2, which wraps round to 0.
        // That source is stopped before it is reused, so "stop 0" has to be the first event.
        Assert.Equal(0, m_sound.PlaySfx(Touch));
        Assert.Equal("stop 0", m_device.Events[0]);
        Assert.Equal("play 0 Sound/short at 0.00 loop=False vol=1.00", m_device.Events.Last(e => e.StartsWith("play", StringComparison.Ordinal)));
        Assert.True(m_sound.IsPlayingSfx(1) && m_sound.IsPlayingSfx(2));

        // The search starts after the last source used and takes the first one that is free.
        m_sound.StopSfx(2);
        // Source 0 was used last, so the search begins at 1, finds it busy with a long clip, and
        // takes 2.
        Assert.Equal(2, m_sound.PlaySfx(Touch));
        // Long enough for the 0.2 s clips on 0 and 2 to end while the 5 s clip on 1 goes on. After
        // 2 the search wraps to 0, which is free again.
        m_host.StepSeconds(0.3f);
        Assert.Equal(0, m_sound.PlaySfx(Touch));
        // Indices just outside the pool count as not playing, and stopping them must not throw.
        // Callers may therefore pass on the -1 they got from a refused play.
        Assert.False(m_sound.IsPlayingSfx(-1) || m_sound.IsPlayingSfx(3));
        m_sound.StopSfx(-1);
        m_sound.StopSfx(99);
    }

    [Fact]
    public void AKeysLimitOfCopiesHoldsWhileTheyPlay()
    {
        int a = m_sound.PlaySfx(Limited), b = m_sound.PlaySfx(Limited);
        Assert.True(a >= 0 && b >= 0 && a != b);
        Assert.Equal(-1, m_sound.PlaySfx(Limited));
        // The limit counts copies of one key, so a different sound still gets the third source.
        Assert.True(m_sound.PlaySfx(Touch) >= 0);

        m_sound.StopSfx(a);
        Assert.True(m_sound.PlaySfx(Limited) >= 0);
        Assert.Equal(-1, m_sound.PlaySfx(Limited));
        // The clips last 5 s, so both copies have ended by themselves; the limit has to notice
        // that without any StopSfx call.
        m_host.StepSeconds(5.5f);
        Assert.True(m_sound.PlaySfx(Limited) >= 0);
    }

    [Fact]
    public void ADelayedEffectStartsAfterItsDelayUnlessItsSourceIsStoppedFirst()
    {
        int i = m_sound.PlaySfx(Delayed);
        // The source index is handed out at once, but the source isn't playing until 0.3 s have
        // passed: silent at 0.2 s, heard at 0.35 s.
        Assert.False(m_sound.IsPlayingSfx(i));
        m_host.StepSeconds(0.2f);
        Assert.False(m_sound.IsPlayingSfx(i));
        m_host.StepSeconds(0.15f);
        Assert.True(m_sound.IsPlayingSfx(i));

        m_device.ClearEvents();
        int j = m_sound.PlaySfx(Delayed);
        // Stopping during the wait must cancel the pending start, or the sound would come up later
        // on a source the caller believes is quiet.
        m_sound.StopSfx(j);
        m_host.StepSeconds(1f);
        Assert.False(m_sound.IsPlayingSfx(j));
        Assert.DoesNotContain(m_device.Events, e => e.StartsWith("play " + j, StringComparison.Ordinal));

        // Switching effects off also cancels a play still waiting for its delay.
        int k = m_sound.PlaySfx(Delayed);
        m_sound.SetEnableSfx(false);
        Assert.Equal(0, m_sound.audioSfxIdx);
        m_host.StepSeconds(1f);
        Assert.False(m_sound.IsPlayingSfx(k));
    }

    [Fact]
    public void EffectsSwitchedOffPlayNothingAndSwitchingThemOffSilencesWhatPlays()
    {
        UserData data = new SceneObject("UserData").AddComponent<UserData>();
        int playing = m_sound.PlaySfx(Long);
        // The setting is looked at on every request, so changing the field is enough to refuse new
        // effects without touching the device.
        data.stuff.sfxOn = false;
        m_device.ClearEvents();
        Assert.Equal(-1, m_sound.PlaySfx(Touch));
        Assert.Empty(m_device.Events);

        m_sound.SetEnableSfx(false);
        Assert.False(m_sound.IsPlayingSfx(playing));
        // This flag outranks the setting: effects are switched back on in the next line and the
        // request is still refused.
        m_sound.isNoPlaySound = true;
        data.stuff.sfxOn = true;
        Assert.Equal(-1, m_sound.PlaySfx(Touch));
    }

    [Fact]
    public void EveryButtonClickPlaysTheTouchSound()
    {
        var button = new SceneObject("Button").AddComponent<UIButton>();
        int clicks = 0;
        // The button gets only a click counter and no sound of its own, so the touch sound has to
        // come from behaviour that buttons share.
        button.onClick.Add(new EventDelegate(() => clicks++));
        button.OnClick();
        Assert.Equal(1, clicks);
        Assert.Contains(m_device.Events, e => e.Contains("Sound/short", StringComparison.Ordinal));
    }

    [Fact]
    public void MusicFollowsTheSettingAndFadesOverTheLastRequestedLength()
    {
        AudioSource music = m_sound.audioBgm!;
        UserData data = new SceneObject("UserData").AddComponent<UserData>();
        data.stuff.bgmOn = false;
        m_sound.PlayBgm(Music);
        // With music off the clip is still loaded into the source, which lets SetEnableBgm(true)
        // start it without a second PlayBgm.
        Assert.Equal("Sound/music", music.Clip?.Name);
        Assert.False(music.IsPlaying);
        m_sound.SetEnableBgm(true);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, music.Volume, 3);

        // No fade-out has run yet, so there is nothing to fade back from and the call is ignored.
        m_sound.SetBgmFadeIn();
        Assert.False(m_sound.isPlayingBgmFadeIn);

        m_sound.SetBgmFadeOut(SoundManager.FadeInOutTime.Long);
        // Half a second brings 0.8 down to 0.4, so the Long fade takes about one second. At 1.05 s
        // the volume is 0, yet the source keeps playing silently, ready for the fade-in.
        m_host.StepSeconds(0.5f);
        Assert.Equal(0.4f, music.Volume, 1);
        m_host.StepSeconds(0.55f);
        Assert.Equal((0f, false, true), (music.Volume, m_sound.isPlayingBgmFadeOut, music.IsPlaying));

        // A fade-in starts from silence and lasts as long as the last fade-out.
        m_sound.SetBgmFadeIn();
        m_host.StepSeconds(0.5f);
        Assert.Equal(0.4f, music.Volume, 1);
        m_host.StepSeconds(0.55f);
        Assert.Equal(0.8f, music.Volume, 3);

        m_sound.PlayBgm(CSVSoundInfo.Key.None);
        Assert.False(music.IsPlaying);
        // SetEnableBgm(true) earlier acted on the source only; the stored setting is still off, so
        // a new request stays silent until bgmOn is set.
        m_sound.PlayBgm(Music);
        Assert.False(music.IsPlaying);
        data.stuff.bgmOn = true;
        m_sound.PlayBgm(Music);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void StoredSettingsSwitchTheSoundWhileThePlayerDataLoads()
    {
        m_sound.PlayBgm(Music);
        int playing = m_sound.PlaySfx(Long);
        // Written straight to the preferences before the player data exists, so only Load can
        // carry the settings to the music and the effect already playing.
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameSfx, 0);
        SecurityPlayerPrefs.SetInt(UserStuff.PlayerPrefsNameBgm, 0);
        UserData data = new SceneObject("UserData").AddComponent<UserData>();
        data.Load();
        Assert.False(m_sound.audioBgm!.IsPlaying);
        Assert.False(m_sound.IsPlayingSfx(playing));
        Assert.Equal(-1, m_sound.PlaySfx(Touch));
    }

    [Fact]
    public void AnAnimationEventStopsTheSourceItsLastPlayUsed()
    {
        var ev = new SceneObject("Animated").AddComponent<AnimationSoundEvent>();
        // Stopping before any play must be harmless, and playing before Init has given a key
        // leaves the index at -1.
        ev.StopSound();
        ev.PlaySound00();
        Assert.Equal(-1, ev.m_soundIdx);

        ev.Init(Long);
        ev.PlaySound00();
        // The component remembers the source its play was given, and StopSound acts on that one.
        Assert.True(m_sound.IsPlayingSfx(ev.m_soundIdx));
        ev.StopSound();
        Assert.False(m_sound.IsPlayingSfx(ev.m_soundIdx));
    }
}
