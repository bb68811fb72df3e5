using System.Collections;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Frame;

/// <summary>
/// Plays the sound effects from a pool of sources and the music from one source, by the keys of the sound table.
/// It limits how many copies of one effect play at once, delays effects by their row's delay, fades the music in
/// and out, follows the player's sound settings and gives every button its touch sound.
/// </summary>
public sealed class SoundManager : BaseManager
{
    public enum FadeInOutTime
    {
        Short = 0,
        Long = 1,
        Max = 2,
    }

    public const string TemplateName = "SoundManager";
    public const int DefaultSfxCount = 10;

    public static SoundManager? Inst { get; private set; }

    /// <summary>The effect every button plays after its click handlers; None plays nothing.</summary>
    public static CSVSoundInfo.Key buttonTouchSound { get; set; } = CSVSoundInfo.Key.None;

    public SceneObject? m_parentAudio;
    public int m_audioSfxCount = DefaultSfxCount;
    public bool isNoPlaySound;

    private readonly List<AudioSource> m_audioSfx = new();
    private Coroutine?[] m_coPlaySfx = [];
    private int m_audioSfxIdx;
    private AudioSource? m_audioBgm;
    private float m_audioBgmVolume = 1f;
    private bool m_isPlayingBgmFadeIn;
    private bool m_isPlayingBgmFadeOut;
    private FadeInOutTime m_fadeInOutTime = FadeInOutTime.Short;
    private Coroutine? m_coFade;
    private Coroutine? m_coLoad;
    private Coroutine? m_coBgmWait;
    private readonly Dictionary<int, List<int>> m_checkCountList = new();
    private readonly List<int> m_emptyKeys = new();
    private readonly Stack<List<int>> m_freeLists = new();

    public IReadOnlyList<AudioSource> audioSfx => m_audioSfx;
    public AudioSource? audioBgm => m_audioBgm;
    public float audioBgmVolume => m_audioBgmVolume;
    public bool isPlayingBgmFadeIn => m_isPlayingBgmFadeIn;
    public bool isPlayingBgmFadeOut => m_isPlayingBgmFadeOut;
    public int audioSfxIdx => m_audioSfxIdx;

    /// <summary>Registers the manager's template, which the system manager makes at start.</summary>
    public static void RegisterTemplate() => Templates.Register(StageManager.TemplatePath(TemplateName), BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(TemplateName);
        SoundManager manager = root.AddComponent<SoundManager>();
        manager.m_parentAudio = new SceneObject("Audio", root.Transform);
        return root;
    }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst != this)
            return;
        Inst = null;
        if (UIButton.afterAnyClick == OnAnyButtonClick)
            UIButton.afterAnyClick = null;
    }

    public override void Init()
    {
        base.Init();
        buttonTouchSound = CSVSoundInfo.Key.ButtonTouch;
        UIButton.afterAnyClick = OnAnyButtonClick;
        if (m_coLoad == null)
            m_coLoad = StartCoroutine(CoUpdateLoad());
        LoadAudio();
    }

    private static void OnAnyButtonClick(UIButton button)
    {
        if (buttonTouchSound != CSVSoundInfo.Key.None)
            Inst?.PlaySfx(buttonTouchSound);
    }

    private void LoadAudio()
    {
        if (m_isInitComplete)
            return;
        Transform parent = (m_parentAudio ?? SceneObject).Transform;
        int count = Math.Max(1, m_audioSfxCount);
        for (int i = 0; i < count; i++)
        {
            var go = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AudioSfx_{0:00}", i), parent);
            m_audioSfx.Add(go.AddComponent<AudioSource>());
        }
        m_coPlaySfx = new Coroutine?[count];
        m_audioBgm = new SceneObject("AudioBgm", parent).AddComponent<AudioSource>();
        if (SceneObject.GetComponent<AudioListener>() == null)
            SceneObject.AddComponent<AudioListener>();
        m_isInitComplete = true;
    }

    /// <summary>
    /// Loads the clips of the sound table one row per frame, the first at once. A clip still being made on a
    /// worker is waited for, frame by frame, so the frame never stops for the synthesiser; the music tracks are
    /// left to the first time they play.
    /// </summary>
    private IEnumerator CoUpdateLoad()
    {
        foreach (CSVSoundInfo row in CSVManager.Inst.soundInfo.Values)
        {
            if (GameAtlases.UseAssets && SoundBank.IsMusic(row.clipPath))
                continue;
            while (SoundBank.IsPending(row.clipPath))
                yield return null;
            row.LoadClip();
            yield return null;
        }
        m_coLoad = null;
    }

    private static bool isSfxOn => UserData.InstOrNull?.stuff.sfxOn ?? true;

    private static bool isBgmOn => UserData.InstOrNull?.stuff.bgmOn ?? true;

    // ---- effects ---------------------------------------------------------------------------------------------

    /// <summary>Plays an effect and gives the index of the source used, or -1 when nothing plays.</summary>
    public int PlaySfx(CSVSoundInfo.Key key)
    {
        if (!isSfxOn || isNoPlaySound || m_audioSfx.Count == 0)
            return -1;
        CSVSoundInfo? row = CSVManager.Inst.GetSoundInfo(key);
        if (row == null)
        {
            Debug.LogError("[Sound] invalid SoundType:" + key);
            return -1;
        }
        PruneCheckCount();
        List<int>? playing = null;
        if (row.maxCount > 0 && m_checkCountList.TryGetValue(row.key, out playing) && playing.Count >= row.maxCount)
        {
            if (Const.Inst != null && Const.Inst.isLogSound)
                Debug.LogWarning("[debug] PlaySfx:" + key + " Ignore By MaxCount:" + row.maxCount);
            return -1;
        }

        int index = m_audioSfxIdx;
        for (int n = 0; n < m_audioSfx.Count; n++)
        {
            int i = (m_audioSfxIdx + n) % m_audioSfx.Count;
            if (!m_audioSfx[i].IsPlaying)
            {
                index = i;
                break;
            }
        }
        AudioSource source = m_audioSfx[index];
        source.Stop();
        StopPending(index);
        m_coPlaySfx[index] = null;
        // Without a delay the clip starts now, as the task's first step would, and no task is made.
        if (row.delay > 0f)
        {
            Coroutine task = StartCoroutine(CoPlaySfx(index, source, row));
            if (!task.IsDone)
                m_coPlaySfx[index] = task;
        }
        else
            StartSfx(source, row);

        if (row.maxCount > 0)
        {
            if (playing == null)
            {
                playing = m_freeLists.Count > 0 ? m_freeLists.Pop() : new List<int>(4);
                m_checkCountList.Add(row.key, playing);
            }
            playing.Add(index);
        }
        m_audioSfxIdx = index + 1 >= m_audioSfx.Count ? 0 : index + 1;
        if (Const.Inst != null && Const.Inst.isLogSound)
            Debug.LogWarning("[debug] PlaySfx:" + key);
        return index;
    }

    private IEnumerator CoPlaySfx(int index, AudioSource source, CSVSoundInfo row)
    {
        if (row.delay > 0f)
            yield return new WaitForSeconds(row.delay);
        StartSfx(source, row);
        m_coPlaySfx[index] = null;
    }

    private static void StartSfx(AudioSource source, CSVSoundInfo row)
    {
        source.Clip = row.clip;
        source.Volume = row.volume;
        source.Loop = row.loop;
        source.Time = 0f;
        source.Play();
    }

    private void StopPending(int index)
    {
        Coroutine? pending = m_coPlaySfx[index];
        if (pending == null)
            return;
        StopCoroutine(pending);
        m_coPlaySfx[index] = null;
    }

    /// <summary>Drops the sources that no longer play from the copy counts, and the keys left without any.</summary>
    private void PruneCheckCount()
    {
        if (m_checkCountList.Count == 0)
            return;
        foreach (KeyValuePair<int, List<int>> kv in m_checkCountList)
        {
            List<int> list = kv.Value;
            for (int i = list.Count - 1; i >= 0; i--)
                if (!m_audioSfx[list[i]].IsPlaying)
                    list.RemoveAt(i);
            if (list.Count == 0)
                m_emptyKeys.Add(kv.Key);
        }
        foreach (int key in m_emptyKeys)
        {
            m_freeLists.Push(m_checkCountList[key]);
            m_checkCountList.Remove(key);
        }
        m_emptyKeys.Clear();
    }

    /// <summary>Stops that source, and a play still waiting for its delay on it; an index outside the pool does nothing.</summary>
    public void StopSfx(int index)
    {
        if ((uint)index >= (uint)m_audioSfx.Count)
            return;
        StopPending(index);
        m_audioSfx[index].Stop();
    }

    public bool IsPlayingSfx(int index) => (uint)index < (uint)m_audioSfx.Count && m_audioSfx[index].IsPlaying;

    /// <summary>Off stops every effect (and their delayed plays) and moves the search start back to the first source.</summary>
    public void SetEnableSfx(bool enable)
    {
        if (enable)
            return;
        for (int i = 0; i < m_audioSfx.Count; i++)
            StopSfx(i);
        m_audioSfxIdx = 0;
    }

    public void SetMute(bool mute)
    {
        if (m_audioBgm != null)
            m_audioBgm.Mute = mute;
        foreach (AudioSource source in m_audioSfx)
            source.Mute = mute;
    }

    // ---- music -------------------------------------------------------------------------------------------

    private void EndFade()
    {
        m_isPlayingBgmFadeIn = false;
        m_isPlayingBgmFadeOut = false;
        if (m_coFade != null)
        {
            StopCoroutine(m_coFade);
            m_coFade = null;
        }
    }

    /// <summary>Plays that music at its row's volume; None leaves the music stopped.</summary>
    public void PlayBgm(CSVSoundInfo.Key key)
    {
        EndFade();
        StopBgmWait();
        if (m_audioBgm == null)
            return;
        m_audioBgm.Stop();
        if (key == CSVSoundInfo.Key.None)
            return;
        CSVSoundInfo? row = CSVManager.Inst.GetSoundInfo(key);
        if (row == null)
        {
            Debug.LogError("[Sound] invalid SoundType:" + key);
            return;
        }
        // A track is made the first time it plays, on a worker; it starts once it is there.
        if (GameAtlases.UseAssets && SoundBank.IsMusic(row.clipPath) && SoundBank.Request(row.clipPath) is { IsCompleted: false })
        {
            m_audioBgm.Clip = null;
            m_coBgmWait = StartCoroutine(CoPlayBgmWhenMade(row));
            return;
        }
        StartBgm(row);
    }

    private IEnumerator CoPlayBgmWhenMade(CSVSoundInfo row)
    {
        while (SoundBank.IsPending(row.clipPath))
            yield return null;
        m_coBgmWait = null;
        StartBgm(row);
    }

    private void StopBgmWait()
    {
        if (m_coBgmWait == null)
            return;
        StopCoroutine(m_coBgmWait);
        m_coBgmWait = null;
    }

    private void StartBgm(CSVSoundInfo row)
    {
        if (m_audioBgm == null)
            return;
        m_audioBgm.Clip = row.clip;
        m_audioBgmVolume = row.volume;
        m_audioBgm.Volume = row.volume;
        m_audioBgm.Loop = row.loop;
        if (isBgmOn && !isNoPlaySound)
            m_audioBgm.Play();
    }

    public void StopBgm()
    {
        EndFade();
        StopBgmWait();
        m_audioBgm?.Stop();
    }

    public void SetEnableBgm(bool enable)
    {
        if (m_audioBgm == null)
            return;
        if (enable)
            m_audioBgm.Play();
        else
            m_audioBgm.Stop();
    }

    public void SetBgmFadeIn()
    {
        if (m_audioBgm == null || m_isPlayingBgmFadeIn || m_audioBgm.Volume == m_audioBgmVolume)
            return;
        EndFade();
        m_coFade = StartCoroutine(CoUpdateBgmFadeInOut(false));
    }

    public void SetBgmFadeOut(FadeInOutTime time)
    {
        if (m_audioBgm == null || m_isPlayingBgmFadeOut || m_audioBgm.Volume == 0f)
            return;
        EndFade();
        m_fadeInOutTime = time;
        m_coFade = StartCoroutine(CoUpdateBgmFadeInOut(true));
    }

    private IEnumerator CoUpdateBgmFadeInOut(bool isFadeOut)
    {
        if (isFadeOut)
            m_isPlayingBgmFadeOut = true;
        else
            m_isPlayingBgmFadeIn = true;
        float duration = m_fadeInOutTime == FadeInOutTime.Long ? 1f : 0.5f;
        float from = isFadeOut ? 1f : 0f;
        float to = isFadeOut ? 0f : 1f;
        float start = GameClock.Time;
        AudioSource music = m_audioBgm!;
        while (true)
        {
            float t = GameClock.Time - start;
            if (t >= duration)
                break;
            music.Volume = (from + t / duration * (to - from)) * m_audioBgmVolume;
            yield return null;
        }
        music.Volume = m_audioBgmVolume * to;
        m_isPlayingBgmFadeIn = false;
        m_isPlayingBgmFadeOut = false;
        m_coFade = null;
    }
}
