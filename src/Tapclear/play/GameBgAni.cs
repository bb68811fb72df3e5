/*
 * Runs a figure's animation as a small mood machine. Callers set the mood, and LateUpdate starts
 * another clip from that mood's list once the current one has ended. PlayAnimation chooses between
 * a random draw and a stepped sequence, and both end in PlayState, which records the clip name
 * that LateUpdate checks. Taps reported through OnInputByUser restart the boredom timer or queue
 * the nervous look. Sound events from the clips stay silent until Init has run.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>
/// One figure behind the board (the character, Tumbo, the background piece): plays short clips of its mood, one
/// after another. Idle; bored after a while without a tap; nervous when few moves are left; cheering on a win, sad on
/// a loss. The level sets the mood; the figure picks the next clip whenever the current one has ended.
/// </summary>
public sealed class GameBgAni : Component
{
    public enum AnimationStateType
    {
        Idle = 0,
        Boring = 1,
        MoveLast5 = 2,
        LevelClear = 3,
        LevelFail = 4,
    }

    public enum SoundType
    {
        None = -1,
        Angry = 0,
        VictoryStart = 1,
        VictoryEnd = 2,
        Max = 3,
    }

    /// <summary>
    /// Seconds on GameClock without a qualifying tap before the figure may look bored.
    /// </summary>
    public const float const_boring_wait_time = 5.0f;

    // ---- set on the template ----------------------------------------------------------------------------------
    public Animator? m_goAni;
    public List<string> AniNameIdle = new();
    public List<string> AniNameBoring = new();
    public List<string> AniNameMoveLast = new();
    public List<string> AniNameLevelClear = new();
    public List<string> AniNameLevelFail = new();
    /// <summary>
    /// Indexed by the SoundType value that PlaySound receives, so the order here must match that
    /// enum.
    /// </summary>
    public CSVSoundInfo.Key[] m_soundKey = [CSVSoundInfo.Key.GameAni_Heum, CSVSoundInfo.Key.GameAni_Yeah, CSVSoundInfo.Key.GameAni_Rumdee];

    // The figures draw their clips from a source of their own, so the board's sequence never depends on them.
    private readonly RandomSource m_randomSource = new(1);
    private AnimationStateType m_animationStateType = AnimationStateType.Idle;
    /// <summary>
    /// GameClock time of the last timer restart; 0 means the timer is not running.
    /// </summary>
    private float m_boringTime;
    private bool m_random = true;
    /// <summary>
    /// Position of the next clip in sequence mode; it is shared by the moods, so switching to
    /// LevelClear resets it.
    /// </summary>
    private int m_sequenceIndex;
    private string m_lastAnimationName = "";
    private bool m_isSoundOn;

    public AnimationStateType animationStateType => m_animationStateType;
    public string lastAnimationName => m_lastAnimationName;
    public float boringTime => m_boringTime;
    public bool isRandom => m_random;
    public bool isSoundOn => m_isSoundOn;

    /// <summary>The list of the mood in use.</summary>
    public List<string> AniNamTarget => m_animationStateType switch
    {
        AnimationStateType.Boring => AniNameBoring,
        AnimationStateType.MoveLast5 => AniNameMoveLast,
        AnimationStateType.LevelClear => AniNameLevelClear,
        AnimationStateType.LevelFail => AniNameLevelFail,
        _ => AniNameIdle,
    };

    protected override void Awake()
    {
        if (m_soundKey.Length != (int)SoundType.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[GameBgAni] Error m_soundKey.Length != (int)SoundType.Max({0}/{1})", m_soundKey.Length, (int)SoundType.Max));
        }
    }

    public void Init()
    {
        m_isSoundOn = true;
    }

    public void PlayRandom()
    {
        List<string> list = AniNamTarget;
        if (list.Count == 0)
        {
            LogEmpty();
            return;
        }
        PlayState(list[m_randomSource.Range(0, list.Count)]);
    }

    /// <summary>
    /// Steps through the mood's list and wraps: with three clips the order is 0, 1, 2, 0.
    /// </summary>
    public void PlaySequence()
    {
        List<string> list = AniNamTarget;
        if (list.Count == 0)
        {
            LogEmpty();
            return;
        }
        // The index may have been left by a longer list, so it is checked against the present one
        // before use.
        if (m_sequenceIndex < 0 || m_sequenceIndex >= list.Count)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameBgAni] Error m_sequenceIndex >= AniName.Length, name:{0}", Name));
            return;
        }
        PlayState(list[m_sequenceIndex]);
        m_sequenceIndex = (m_sequenceIndex + 1) % list.Count;
    }

    private void PlayState(string name)
    {
        // The name is kept because LateUpdate compares it with the animator's current state.
        m_lastAnimationName = name;
        m_goAni?.Play(name, 0, 0f);
    }

    private void LogEmpty() =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameBgAni] Error AniName.Length == 0, name:{0}", Name));

    /// <summary>
    /// The clip is chosen while the mood still holds, and only then do Boring and MoveLast5 drop
    /// back to Idle, so the next clip comes from the idle list. LevelClear and LevelFail stay in
    /// force until another call changes the mood.
    /// </summary>
    public void PlayAnimation()
    {
        if (m_random)
            PlayRandom();
        else
            PlaySequence();
        // A bored or nervous look is one clip long.
        if (m_animationStateType is AnimationStateType.Boring or AnimationStateType.MoveLast5)
            m_animationStateType = AnimationStateType.Idle;
    }

    protected override void LateUpdate()
    {
        if (m_goAni == null || IsAnimatorPlaying())
            return;
        // While the animator reports a state other than the one last requested, that request has
        // not taken hold; choosing again now would replace a clip before it was seen.
        if (!m_goAni.GetCurrentAnimatorStateInfo(0).IsName(m_lastAnimationName))
            return;
        // Must come before PlayAnimation, so that a mood turned to Boring here already decides the
        // next clip.
        CheckBroingState();
        PlayAnimation();
    }

    /// <summary>The current clip has not reached its end yet.</summary>
    public bool IsAnimatorPlaying() => m_goAni != null && m_goAni.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f;

    /// <summary>
    /// Boredom only replaces Idle, and a figure without boring clips never enters it.
    /// </summary>
    public void CheckBroingState()
    {
        if (AniNameBoring.Count == 0 || m_animationStateType != AnimationStateType.Idle)
            return;
        // The comparison is strict: with a tap at 12.0 the figure turns bored at the first clip
        // end after 17.0, not at 17.0 itself.
        if (m_boringTime != 0f && m_boringTime + const_boring_wait_time < GameClock.Time)
        {
            m_animationStateType = AnimationStateType.Boring;
            // Stopping the timer makes the bored look happen once; it needs a new tap or
            // SetBoringTime to come round again.
            m_boringTime = 0f;
        }
    }

    /// <summary>
    /// Cuts into the running clip at once, unlike SetAnimationStateType, which waits for the clip
    /// to end. Asking for the mood already set does nothing, so repeated calls don't restart the
    /// clip.
    /// </summary>
    public void PlayAnimationStateType(AnimationStateType type)
    {
        if (m_animationStateType == type)
            return;
        SetAnimationStateType(type);
        PlayAnimation();
    }

    public void SetAnimationStateType(AnimationStateType type)
    {
        m_animationStateType = type;
        if (type == AnimationStateType.LevelClear)
        {
            // A win plays its clips in list order from the first; the other moods draw at random.
            m_random = false;
            m_sequenceIndex = 0;
        }
        else
        {
            m_random = true;
        }
    }

    /// <summary>
    /// Only sets the mood and timer; the running clip finishes first and LateUpdate then picks from
    /// the new list.
    /// </summary>
    public void OnInputByUser(int moveCount)
    {
        if (moveCount == GameStage.WarningLeftMove)
        {
            m_animationStateType = AnimationStateType.MoveLast5;
            // The timer stops here, so boredom cannot follow the nervous look until a later call
            // starts it again.
            m_boringTime = 0f;
            m_random = true;
            m_sequenceIndex = 0;
            return;
        }
        // Below two moves the mood and the timer are left as they are.
        if (moveCount < 2)
            return;
        m_boringTime = GameClock.Time;
        m_animationStateType = AnimationStateType.Idle;
    }

    public void SetBoringTime()
    {
        m_animationStateType = AnimationStateType.Idle;
        m_boringTime = GameClock.Time;
    }

    /// <summary>Called by the clips' sound events.</summary>
    public void PlaySound(int soundType)
    {
        // The number comes from clip events, so values outside the table, such as None (-1), are
        // ignored.
        if (!m_isSoundOn || soundType < 0 || soundType >= m_soundKey.Length)
            return;
        LevelServices.PlaySfx(m_soundKey[soundType]);
    }

    public void SetSoundOff() => m_isSoundOn = false;

    public void PlayModeRandom(bool random)
    {
        m_random = random;
        m_sequenceIndex = 0;
    }

    public void PlayCrossFade()
    {
        if (AniNamTarget.Count == 0)
            LogEmpty();
    }
}
